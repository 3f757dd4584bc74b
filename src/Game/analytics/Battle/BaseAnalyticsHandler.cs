using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Analytics;

/// <summary>One kind of battle happening turned into analytics calls; every hook does nothing unless overridden.</summary>
public abstract class BaseAnalyticsHandler
{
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

    /// <summary>The level's analytics service; a battle without one reports nothing.</summary>
    protected static AnalyticsService? Analytics => Service.TryGet<AnalyticsService>();

    protected static GlobalEventDispatcher? Events => Service.TryGet<GlobalEventDispatcher>();

    protected static int GateNumber => Data.Meta.GateNumber.Value;

    protected static string Invariant(double value) => value.ToString(CultureInfo.InvariantCulture);
}

/// <summary>A handler that listens to one global event from its init to its de-init.</summary>
public abstract class EventAnalyticsHandler<TEvent> : BaseAnalyticsHandler
    where TEvent : Client.Scripts.Korvath.Events.GlobalEvent
{
    private GlobalEventDispatcher? _events;
    private Action<TEvent>? _listener;

    public override void Init(EcsWorld world)
    {
        _events = Events;
        _listener ??= OnEvent;
        _events?.AddListener(_listener);
    }

    public override void DeInit(EcsWorld world)
    {
        if (_listener != null)
        {
            _events?.RemoveListener(_listener);
        }

        _events = null;
    }

    protected abstract void OnEvent(TEvent e);
}
