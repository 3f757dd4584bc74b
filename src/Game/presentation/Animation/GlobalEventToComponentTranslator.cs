using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components.Events;
using Client.Scripts.Korvath.Events;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Services;

/// <summary>
/// Brings the animation events of attack clips into the battle world as event entities, which the systems see in
/// their next run and the event clean-up deletes at its end. Without a battle world the events are dropped.
/// </summary>
public sealed class GlobalEventToComponentTranslator : IService
{
    private readonly Action<WarriorHitEvent> _onHit;
    private readonly Action<WarriorStartHitEvent> _onStartHit;
    private GlobalEventDispatcher? _events;

    public GlobalEventToComponentTranslator()
    {
        _onHit = OnWarriorHitEvent;
        _onStartHit = OnWarriorStartHitEvent;
    }

    public void Init()
    {
        _events = Service.Require<GlobalEventDispatcher>(nameof(GlobalEventToComponentTranslator));
        _events.AddListener(_onHit);
        _events.AddListener(_onStartHit);
    }

    public void DeInit()
    {
        _events?.RemoveListener(_onHit);
        _events?.RemoveListener(_onStartHit);
        _events = null;
    }

    private static void OnWarriorHitEvent(WarriorHitEvent e)
    {
        EcsWorld? world = Data.Battle.Empty.World;
        if (world == null || !world.IsAlive())
        {
            return;
        }

        Data.Battle.Pools.WarriorHitEventPool.Add(world.NewEntity()) = new WarriorHitEventComponent { WarriorEntity = e.WarriorEntity, AttackVariant = e.AttackVariant };
    }

    private static void OnWarriorStartHitEvent(WarriorStartHitEvent e)
    {
        EcsWorld? world = Data.Battle.Empty.World;
        if (world == null || !world.IsAlive())
        {
            return;
        }

        Data.Battle.Pools.WarriorStartHitEventPool.Add(world.NewEntity()).WarriorEntity = e.WarriorEntity;
    }
}
