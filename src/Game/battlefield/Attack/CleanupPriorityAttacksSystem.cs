using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Systems;

/// <summary>
/// Drops a warrior's drag priority as soon as no attack of the warrior (ended ones included) was chosen on its tile:
/// a priority that found nothing there steers the choice once and is gone by the end of the frame.
/// </summary>
public sealed class CleanupPriorityAttacksSystem : IEcsInitSystem, IEcsRunSystem
{
    private EcsFilter _priorityAttacks = null!;
    private EcsFilter _attacks = null!;

    public void Init(EcsSystems systems)
    {
        ArgumentNullException.ThrowIfNull(systems);
        EcsWorld world = systems.GetWorld();
        _priorityAttacks = world.Filter<DragPriorityAttackComponent>().End();
        _attacks = world.Filter<AttackComponent>().End();
    }

    public void Run(EcsSystems systems)
    {
        if (_priorityAttacks.Count == 0)
        {
            return;
        }

        Pools pools = Data.Battle.Pools;
        foreach (int warrior in _priorityAttacks)
        {
            Vector2Int tile = pools.DragPriorityAttackPool.Get(warrior).TargetPosition;
            if (!IsServed(pools, warrior, tile))
            {
                pools.DragPriorityAttackPool.Del(warrior);
            }
        }
    }

    private bool IsServed(Pools pools, int warrior, Vector2Int tile)
    {
        foreach (int attack in _attacks)
        {
            ref AttackComponent record = ref pools.AttackPool.Get(attack);
            if (record.AttackerEntity == warrior && record.TargetPosition == tile)
            {
                return true;
            }
        }

        return false;
    }
}
