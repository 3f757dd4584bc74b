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
