using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Analytics;

/// <summary>
/// One kind of battle happening turned into analytics calls; every hook does nothing unless overridden. A handler is
/// made by the analytics system at the battle's start and takes the level's analytics service and event dispatcher
/// then.
/// </summary>
public abstract class BaseAnalyticsHandler
{
    protected BaseAnalyticsHandler()
    {
        Analytics = Service.Require<AnalyticsService>(GetType().Name);
        Events = Service.Require<GlobalEventDispatcher>(GetType().Name);
    }

    public virtual void PreInit(EcsWorld world)
    {
    }

    public virtual void Init(EcsWorld world)
    {
    }

    public virtual void DeInit(EcsWorld world)
    {
    }

    public virtual void Update(EcsWorld world)
    {
    }

    /// <summary>The level's analytics service.</summary>
    protected AnalyticsService Analytics { get; }

    protected GlobalEventDispatcher Events { get; }

    protected static int GateNumber => Data.Meta.GateNumber.Value;

    protected static string Invariant(double value) => value.ToString(CultureInfo.InvariantCulture);
}

/// <summary>A handler that listens to one global event from its init to its de-init.</summary>
public abstract class EventAnalyticsHandler<TEvent> : BaseAnalyticsHandler
    where TEvent : Client.Scripts.Korvath.Events.GlobalEvent
{
    private Action<TEvent>? _listener;

    public override void Init(EcsWorld world)
    {
        _listener ??= OnEvent;
        Events.AddListener(_listener);
    }

    public override void DeInit(EcsWorld world)
    {
        if (_listener != null)
        {
            Events.RemoveListener(_listener);
        }
    }

    protected abstract void OnEvent(TEvent e);
}
