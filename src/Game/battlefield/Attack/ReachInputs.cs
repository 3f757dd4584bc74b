using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Services.MappingComponents;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Services;

/// <summary>
/// Everything the attacks' starts and ends are worked out from, as versions: the fight's inputs
/// (<see cref="FightInputs"/>), every write of health or level (<see cref="Battle.HealthAndLevelChanges"/>) but the hits
/// that leave a health on the same side of zero and of the largest value (<see cref="Battle.HitsKeepingReach"/>),
/// which entities are destroyed, defeated, dragged, moved aside, given a drag or attack priority or an area, and the
/// field's shields, locks and heights. Two equal readings of one world mean that a walk of the attacks and the
/// attackers makes the same choices as at the first.
/// </summary>
internal readonly struct ReachInputs
{
    private readonly FightInputs _fight;
    private readonly int _healthWrites;
    private readonly int _destroyed;
    private readonly int _defeated;
    private readonly int _justDefeated;
    private readonly int _dragged;
    private readonly int _movedAside;
    private readonly int _dragPriorities;
    private readonly int _attackPriorities;
    private readonly int _areas;
    private readonly ShieldMap? _shields;
    private readonly int _shieldChanges;
    private readonly TilesLockMap? _locks;
    private readonly int _lockChanges;
    private readonly HeightMapping? _heights;
    private readonly int _heightChanges;

    private ReachInputs(EcsWorld world, Pools pools, LevelMapService maps)
    {
        _fight = FightInputs.Of(world);
        _healthWrites = Data.Battle.HealthAndLevelChanges.Latest - Data.Battle.HitsKeepingReach;
        _destroyed = pools.DestroyedPool.Version;
        _defeated = pools.DefeatedPool.Version;
        _justDefeated = pools.JustDefeatedPool.Version;
        _dragged = pools.DragStartPool.Version;
        _movedAside = pools.TemporaryMovedPool.Version;
        _dragPriorities = pools.DragPriorityAttackPool.Version;
        _attackPriorities = pools.PriorityAttackPool.Version;
        _areas = pools.EffectAreaPool.Version;
        if (maps.HasMaps)
        {
            _shields = maps.ShieldMap;
            _shieldChanges = _shields.Changes;
            _locks = maps.TilesLockMap;
            _lockChanges = _locks.Changes;
            _heights = maps.Height;
            _heightChanges = _heights.Changes;
        }
    }

    /// <summary>The inputs as they stand in <paramref name="world"/>, whose pools the battle's are, on the level's maps.</summary>
    public static ReachInputs Of(EcsWorld world, LevelMapService maps) => new(world, Data.Battle.Pools, maps);

    /// <summary>Whether both were read from the same world and maps with nothing they cover changed in between; never for a default reading.</summary>
    public bool Same(in ReachInputs other) =>
        _fight.Same(other._fight) && _healthWrites == other._healthWrites && _destroyed == other._destroyed && _defeated == other._defeated
        && _justDefeated == other._justDefeated && _dragged == other._dragged && _movedAside == other._movedAside
        && _dragPriorities == other._dragPriorities && _attackPriorities == other._attackPriorities && _areas == other._areas
        && ReferenceEquals(_shields, other._shields) && _shieldChanges == other._shieldChanges && ReferenceEquals(_locks, other._locks)
        && _lockChanges == other._lockChanges && ReferenceEquals(_heights, other._heights) && _heightChanges == other._heightChanges;
}
