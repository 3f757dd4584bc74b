/*
 * Drives the battle's analytics handlers through the ECS life cycle. PreInit builds the list, and
 * Init, Run and Destroy then walk it in the same order, handing the world to each handler. The
 * handlers' base constructor requires the analytics service and the event dispatcher, so both must
 * be registered before PreInit.
 */
using Client.Scripts.Korvath.Analytics;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Systems;

/// <summary>
/// The battle's analytics handlers: each watches one kind of battle happening and reports it. Every hook is passed
/// to the handlers in their fixed order.
/// </summary>
public sealed class AnalyticsSystem : IEcsPreInitSystem, IEcsInitSystem, IEcsRunSystem, IEcsDestroySystem
{
    private EcsWorld _world = null!;
    private readonly List<BaseAnalyticsHandler> _handlers = new();

    /// <summary>The handlers in hook order.</summary>
    public IReadOnlyList<BaseAnalyticsHandler> Handlers => _handlers;

    public void PreInit(EcsSystems systems)
    {
        _world = systems.GetWorld();
        // Emptied first so that a repeated PreInit leaves eleven handlers, not twenty-two.
        _handlers.Clear();
        // Stands before the portal handler, so the collect time reported for an opened box already
        // includes the current frame.
        _handlers.Add(new CollectTimeAnalyticsHandler());
        _handlers.Add(new PortalAnalyticsHandler());
        _handlers.Add(new OpenChestAnalyticsHandler());
        _handlers.Add(new EnemyAttackAnalyticsHandler());
        _handlers.Add(new GoldIncomeAnalyticsHandler());
        _handlers.Add(new UnitMoveAnalyticsHandler());
        _handlers.Add(new HardCurrencyAnalyticsHandler());
        _handlers.Add(new SoftCurrencyAnalyticsHandler());
        _handlers.Add(new UpgradeItemAnalyticsHandler());
        _handlers.Add(new TimeSkipperHandler());
        _handlers.Add(new HeroAnalyticsHandler());
        foreach (BaseAnalyticsHandler handler in _handlers)
        {
            handler.PreInit(_world);
        }
    }

    public void Init(EcsSystems systems)
    {
        foreach (BaseAnalyticsHandler handler in _handlers)
        {
            handler.Init(_world);
        }
    }

    public void Run(EcsSystems systems)
    {
        foreach (BaseAnalyticsHandler handler in _handlers)
        {
            handler.Update(_world);
        }
    }

    public void Destroy(EcsSystems systems)
    {
        foreach (BaseAnalyticsHandler handler in _handlers)
        {
            // Handlers drop their event listeners here, and the gold handler sends its remaining
            // sums.
            handler.DeInit(_world);
        }
    }
}
