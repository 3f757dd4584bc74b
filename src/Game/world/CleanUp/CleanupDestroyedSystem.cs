using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Ui;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Systems;

/// <summary>
/// Takes the frame's destroyed entities out of the world and removes what lives for one frame only. For every entity
/// marked destroyed: its occupied tiles are released, its scene object is destroyed, its persistent id is recorded
/// for the battle save, <see cref="EntityDestroyedEvent"/> is raised and the entity is deleted; an attack made by or
/// on a deleted entity is deleted with it. Then the restored-save marker entities are deleted, the static entity's
/// focus marker is removed, and the one-frame markers are removed from every entity, in a fixed order.
/// </summary>
/// <remarks>
/// A target destroyed after the attack choice of its frame (a sector's root falls once its last piece does) would
/// otherwise leave its attack behind past the deletion: the systems after this one, and the next frame's before the
/// attack choice, would read a gone entity, or one made since under the same number.
/// </remarks>
public sealed class CleanupDestroyedSystem : IEcsInitSystem, IEcsRunSystem
{
    private EcsWorld _world = null!;
    private EcsFilter _destroyed = null!;
    private EcsFilter _occupied = null!;
    private EcsFilter _loaded = null!;
    private EcsFilter _attacks = null!;
    private EcsPool<AttackComponent> _attackPool = null!;
    private readonly HashSet<int> _deleted = new();
    private EcsPool<OccupiedTileComponent> _occupiedPool = null!;
    private EcsPool<SceneObjectComponent> _sceneObjectPool = null!;
    private EcsPool<PersistentIdComponent> _persistentIdPool = null!;
    private EcsPool<DestroyedPersistentEntityComponent> _destroyedIdPool = null!;
    private EcsPool<GameFocusedComponent> _focusedPool = null!;
    private EcsPool<StaticComponent> _staticPool = null!;
    private IMarkerCleanup[] _markers = [];
    private GlobalEventDispatcher _events = null!;
    private LevelMapService _maps = null!;

    /// <summary>The one-frame markers, in the order they are removed.</summary>
    internal static readonly Type[] MarkerOrder =
    [
        typeof(MergedComponent),
        typeof(NewLevelStartedComponent),
        typeof(JustSpawnedComponent),
        typeof(JustDefeatedComponent),
        typeof(GatesUnlockAnimationStarted),
        typeof(JustBuffedComponent),
        typeof(JustCreatedUiComponent),
        typeof(JustHitComponent),
        typeof(JustLostProtection),
        typeof(JustGotReadyToGenerateComponent),
        typeof(JustGoneAwayGeneratorComponent),
        typeof(JustUnbubbledComponent),
        typeof(JustStartedSpawnComponent),
    ];

    private interface IMarkerCleanup
    {
        void Run();
    }

    public void Init(EcsSystems systems)
    {
        _events = Service.Require<GlobalEventDispatcher>(nameof(CleanupDestroyedSystem));
        _maps = Service.Require<LevelMapService>(nameof(CleanupDestroyedSystem));
        _world = systems.GetWorld();
        _destroyed = _world.Filter<DestroyedComponent>().End();
        _occupied = _world.Filter<OccupiedTileComponent>().End();
        _loaded = _world.Filter<GameLoadedComponent>().End();
        _attacks = _world.Filter<AttackComponent>().End();
        _attackPool = _world.GetPool<AttackComponent>();
        _occupiedPool = _world.GetPool<OccupiedTileComponent>();
        _sceneObjectPool = _world.GetPool<SceneObjectComponent>();
        _persistentIdPool = _world.GetPool<PersistentIdComponent>();
        _destroyedIdPool = _world.GetPool<DestroyedPersistentEntityComponent>();
        _focusedPool = _world.GetPool<GameFocusedComponent>();
        _staticPool = _world.GetPool<StaticComponent>();
        _markers =
        [
            new MarkerCleanup<MergedComponent>(_world),
            new MarkerCleanup<NewLevelStartedComponent>(_world),
            new MarkerCleanup<JustSpawnedComponent>(_world),
            new MarkerCleanup<JustDefeatedComponent>(_world),
            new MarkerCleanup<GatesUnlockAnimationStarted>(_world),
            new MarkerCleanup<JustBuffedComponent>(_world),
            new MarkerCleanup<JustCreatedUiComponent>(_world),
            new MarkerCleanup<JustHitComponent>(_world),
            new MarkerCleanup<JustLostProtection>(_world),
            new MarkerCleanup<JustGotReadyToGenerateComponent>(_world),
            new MarkerCleanup<JustGoneAwayGeneratorComponent>(_world),
            new MarkerCleanup<JustUnbubbledComponent>(_world),
            new MarkerCleanup<JustStartedSpawnComponent>(_world),
        ];
    }

    public void Run(EcsSystems systems)
    {
        if (_destroyed.Count > 0)
        {
            _deleted.Clear();
            foreach (int entity in _destroyed)
            {
                _deleted.Add(entity);
                DestroyEntity(entity);
            }

            DeleteAttacksOfDeleted();
        }

        if (_loaded.Count > 0)
        {
            foreach (int entity in _loaded)
            {
                _world.DelEntity(entity);
            }
        }

        int staticEntity = Data.Battle.Empty.StaticEntity;
        if (_focusedPool.Count > 0 && _world.IsEntityAlive(staticEntity) && _staticPool.Has(staticEntity))
        {
            _focusedPool.Del(staticEntity);
        }

        IMarkerCleanup[] markers = _markers;
        for (int i = 0; i < markers.Length; i++)
        {
            markers[i].Run();
        }
    }

    private void DestroyEntity(int entity)
    {
        if (!_world.IsEntityAlive(entity))
        {
            return;
        }

        ClearOccupiedTiles(entity);
        if (_sceneObjectPool.Has(entity))
        {
            SceneObject? sceneObject = _sceneObjectPool.Get(entity).SceneObject;
            if (sceneObject.IsAlive())
            {
                SceneObject.Destroy(sceneObject!);
            }
        }

        if (_persistentIdPool.Has(entity))
        {
            string? id = _persistentIdPool.Get(entity).Id;
            int record = _world.NewEntity();
            _destroyedIdPool.Add(record).Id = id;
        }

        if (_events.GetListenersCount<EntityDestroyedEvent>() > 0)
        {
            _events.Dispatch(new EntityDestroyedEvent(entity));
        }

        if (_world.IsEntityAlive(entity))
        {
            _world.DelEntity(entity);
        }
    }

    /// <summary>Deletes the attacks whose attacker or target was deleted in this run (numbers taken before anything was made again).</summary>
    private void DeleteAttacksOfDeleted()
    {
        if (_attacks.Count == 0)
        {
            _deleted.Clear();
            return;
        }

        List<int>? orphans = null;
        foreach (int attack in _attacks)
        {
            ref AttackComponent record = ref _attackPool.Get(attack);
            if (!_deleted.Contains(attack) && (_deleted.Contains(record.AttackerEntity) || _deleted.Contains(record.TargetEntity)))
            {
                (orphans ??= new List<int>()).Add(attack);
            }
        }

        if (orphans != null)
        {
            foreach (int attack in orphans)
            {
                _world.DelEntity(attack);
            }
        }

        _deleted.Clear();
    }

    private void ClearOccupiedTiles(int entity)
    {
        if (_occupied.Count == 0)
        {
            return;
        }

        foreach (int record in _occupied)
        {
            if (_world.IsEntityAlive(record) && _occupiedPool.Has(record) && _occupiedPool.Get(record).Entity == entity)
            {
                ReleaseOccupiedTile(record);
            }
        }
    }

    /// <summary>
    /// The record's tile becomes a ground unit place again unless the tiles-lock map blocks it, and the record leaves
    /// the occupied map; without field maps the record entity is only deleted.
    /// </summary>
    private void ReleaseOccupiedTile(int record)
    {
        LevelMapService maps = _maps;
        if (!maps.HasMaps)
        {
            _world.DelEntity(record);
            return;
        }

        Vector2Int tile = _occupiedPool.Get(record).Position;
        if (!maps.TilesLockMap.IsTileBlocked(tile))
        {
            maps.UnitPlaceMap.AddGroundUnitPlace(tile);
        }

        maps.OccupiedMap.RemoveOccupiedEntity(record);
    }

    private sealed class MarkerCleanup<T> : IMarkerCleanup
        where T : struct
    {
        private readonly EcsFilter _filter;
        private readonly EcsPool<T> _pool;

        public MarkerCleanup(EcsWorld world)
        {
            _filter = world.Filter<T>().End();
            _pool = world.GetPool<T>();
        }

        public void Run()
        {
            if (_filter.Count == 0)
            {
                return;
            }

            foreach (int entity in _filter)
            {
                _pool.Del(entity);
            }
        }
    }
}
