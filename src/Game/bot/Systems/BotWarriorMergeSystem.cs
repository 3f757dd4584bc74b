/*
 * Each active turn looks for one pair of warriors to merge and orders a drag of one to the other's
 * position; the merge itself is not carried out here. Run asks GetWarriorsForMerging for the pair,
 * has MergeService confirm it, ends the dragged warrior's attack if it has one, then orders the
 * drag. Both filters are built in Init, which has to run before any other method.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Animations;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Bot;

/// <summary>
/// Merges two warriors of equal real level by dragging one onto the other, the lowest pair first; the shop's top level
/// and everything above it in the sorted list is never merged. An attacking warrior stays put and the other comes to it.
/// </summary>
public sealed class BotWarriorMergeSystem : BaseOnlyMainScreenBotSystem, IEcsInitSystem, IEcsRunSystem
{
    /// <summary>
    /// Scratch list, refilled on every search. Order is the index at insertion and breaks ties
    /// between equal levels.
    /// </summary>
    private readonly List<(int Level, int Order, int Entity)> _sorted = new();
    private EcsWorld _world = null!;
    private EcsFilter _warriorsFilter = null!;
    private EcsFilter _attacksFilter = null!;

    public void Init(EcsSystems systems)
    {
        _world = systems.GetWorld();
        // A warrior that is being dragged, merged or destroyed drops out here, so a later turn
        // cannot pick it again meanwhile.
        _warriorsFilter = _world.Filter<AttackerComponent>().Exc<MergedComponent>().Exc<UpdateUnitVisualComponent>()
            .Exc<BotDragEmulationComponent>().Exc<DragEndComponent>().Exc<DestroyedComponent>().End();
        _attacksFilter = _world.Filter<AttackComponent>().Exc<DestroyedComponent>().End();
    }

    public void Run(EcsSystems systems)
    {
        if (!IsActive || !GetWarriorsForMerging(out int dragged, out int target))
        {
            return;
        }

        if (!Service.Get<MergeService>().CanMerge(_world, dragged, target))
        {
            return;
        }

        // Finds a record only when both warriors attack, since otherwise the pair is arranged so
        // that the idle one is dragged.
        GetAttackEntity(dragged, out int attack);
        if (attack >= 0)
        {
            // The mark takes the record out of _attacksFilter, so the warrior no longer counts as
            // attacking.
            Data.Battle.Pools.DestroyedPool.Add(attack);
        }

        BaseWarriorMoveStrategy.OrderDrag(dragged, Data.Battle.Pools.PositionPool.Get(target).Position);
    }

    /// <summary>The pair to merge: <paramref name="warriorEntity1"/> is dragged onto <paramref name="warriorEntity2"/>; both -1 when there is none.</summary>
    public bool GetWarriorsForMerging(out int warriorEntity1, out int warriorEntity2)
    {
        warriorEntity1 = -1;
        warriorEntity2 = -1;
        Pools pools = Data.Battle.Pools;
        _sorted.Clear();
        foreach (int warrior in _warriorsFilter)
        {
            if (pools.LevelPool.Has(warrior) && !pools.AnimationInProgressPool.Has(warrior))
            {
                _sorted.Add((BaseWarriorMoveStrategy.GetRealWarriorLevel(warrior), _sorted.Count, warrior));
            }
        }

        if (_sorted.Count < 2)
        {
            return false;
        }

        // Stable: equal levels keep the filter's order.
        _sorted.Sort(static (a, b) => a.Level != b.Level ? a.Level.CompareTo(b.Level) : a.Order.CompareTo(b.Order));
        // Without a shop config no level acts as the cap.
        int top = Data.Configs.WarriorShopConfig?.MaxWarriorShopLevel ?? int.MaxValue;
        (int level, _, int candidate) = _sorted[0];
        for (int i = 1; i < _sorted.Count; i++)
        {
            (int otherLevel, _, int other) = _sorted[i];
            // Levels ascend, so nothing below the cap is left: with levels 2, 5, 5 and a cap of 5
            // the search ends at the first 5.
            if (otherLevel == top)
            {
                return false;
            }

            if (otherLevel != level)
            {
                // No partner at the lower level: for 1, 2, 2 the candidate moves from the 1 to the
                // first 2, which then pairs with the second.
                level = otherLevel;
                candidate = other;
                continue;
            }

            // A drag between equal positions would cover no distance; the candidate stays and is
            // tried against the next warrior of its level.
            if (pools.PositionPool.Get(other).Position == pools.PositionPool.Get(candidate).Position)
            {
                continue;
            }

            if (IsAttackWarrior(candidate))
            {
                warriorEntity1 = other;
                warriorEntity2 = candidate;
            }
            else
            {
                warriorEntity1 = candidate;
                warriorEntity2 = other;
            }

            return true;
        }

        return false;
    }

    public bool IsAttackWarrior(int warriorEntity)
    {
        GetAttackEntity(warriorEntity, out int attack);
        return attack >= 0;
    }

    /// <summary>The warrior's first live attack record; -1 when it attacks nothing.</summary>
    public void GetAttackEntity(int warriorEntity, out int targetAttackEntity)
    {
        EcsPool<AttackComponent> attacks = Data.Battle.Pools.AttackPool;
        foreach (int attack in _attacksFilter)
        {
            if (attacks.Get(attack).AttackerEntity == warriorEntity)
            {
                targetAttackEntity = attack;
                return;
            }
        }

        targetAttackEntity = -1;
    }
}
