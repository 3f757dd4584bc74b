using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Dynamite;
using Client.Scripts.Korvath.Components.Events;
using Client.Scripts.Korvath.Components.SectorBasedEntities;
using Client.Scripts.Korvath.Components.Tutorial;
using Client.Scripts.Korvath.Components.Ui;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.LevelObjects;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools;
using Client.Scripts.Tools.ObjectPool;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Systems;

/// <summary>
/// While a bomb is carried, a marker shows the tile where it would land: above the entity with health there (on the
/// carried objects' layer), or on the tile itself. The marker goes back to the pool when a bomb's drag ends and when
/// the battle's systems are torn down.
/// </summary>
public sealed class DynamiteHighlightSystem : IEcsInitSystem, IEcsRunSystem, IEcsDestroySystem
{
    public const string HighlightItem = PoolItemType.BombTargetHighlight;

    /// <summary>The layer of carried objects, on which the marker shows over a target.</summary>
    public const int TargetLayer = 6;

    private static readonly DataErrorLog _errors = new();

    private Pool _pool = null!;
    private EcsFilter _tutorialFilter = null!;
    private EcsFilter _dynamiteFilter = null!;
    private EcsFilter _draggedDynamiteEntities = null!;
    private SceneObject? _highlightInstance;

    private static Pools Pools => Data.Battle.Pools;

    /// <summary>The marker while it is shown, else null.</summary>
    public SceneObject? HighlightInstance => _highlightInstance;

    public void Init(EcsSystems systems)
    {
        _pool = Service.Require<Pool>(nameof(DynamiteHighlightSystem));
        ArgumentNullException.ThrowIfNull(systems);
        EcsWorld world = systems.GetWorld();
        _tutorialFilter = world.Filter<TutorialDisableFieldHighlightsComponent>().End();
        _dynamiteFilter = world.Filter<BombComponent>().Inc<DragStartComponent>().Inc<LastAvailableTileComponent>().Exc<DragEndComponent>().End();
        _draggedDynamiteEntities = world.Filter<BombComponent>().Inc<DragEndComponent>().End();
    }

    public void Run(EcsSystems systems)
    {
        if (_tutorialFilter.Count > 0)
        {
            return;
        }

        foreach (int bomb in _dynamiteFilter)
        {
            HighlightTile(Pools.LastAvailableTilePool.Get(bomb).TilePosition);
        }

        if (_draggedDynamiteEntities.Count > 0)
        {
            CleanupEffect();
        }
    }

    public void Destroy(EcsSystems systems) => CleanupEffect();

    /// <summary>Shows the marker over the tile: above its first entity with health on the target layer, else on the tile.</summary>
    public void HighlightTile(Vector2Int tile)
    {
        if (_highlightInstance == null || _highlightInstance.IsDestroyed)
        {
            _highlightInstance = _pool.SpawnObject(HighlightItem);
            if (_highlightInstance == null)
            {
                _errors.Write("DynamiteHighlightSystem: the pool gives no \"" + HighlightItem + "\"; a carried bomb shows no marker");
                return;
            }
        }

        int target = IsAboveDestroyableObject(tile);
        _highlightInstance.Transform.Position = GetEffectPosition(target, tile);
        _highlightInstance.Transform.SetLayer(target >= 0 ? TargetLayer : 0);
    }

    /// <summary>The first entity on the tile that has health; −1 when none.</summary>
    public static int IsAboveDestroyableObject(Vector2Int tile)
    {
        LevelMapService maps = Service.Mappings;
        if (!maps.HasMaps)
        {
            return -1;
        }

        List<int> occupants = maps.OccupiedMap.GetEntitiesAtPosition(tile);
        for (int i = 0; i < occupants.Count; i++)
        {
            if (Pools.HealthPool.Has(occupants[i]))
            {
                return occupants[i];
            }
        }

        return -1;
    }

    /// <summary>
    /// Where the marker stands for <paramref name="entity"/> found on <paramref name="tile"/> (−1: none). Unlike the
    /// blast effect's place, it stands on the tile's height and over a building's collider.
    /// </summary>
    public static Vector3 GetEffectPosition(int entity, Vector2Int tile)
    {
        if (entity < 0)
        {
            return new Vector3(tile.Y + 0.5f, Height(tile), tile.X + 0.5f);
        }

        Pools pools = Pools;
        Vector2Int own = pools.PositionPool.Has(entity) ? pools.PositionPool.Get(entity).Position : tile;
        Vector3 o = pools.EffectsOffsetsPool.Has(entity) ? pools.EffectsOffsetsPool.Get(entity).DynamiteExplosionOffset : new Vector3(0f, 0.5f, 0f);
        if (pools.BuildingPool.Has(entity) && pools.SceneObjectPool.Has(entity))
        {
            BoxCollider? collider = pools.SceneObjectPool.Get(entity).SceneObject?.GetComponentInChildren<BoxCollider>();
            if (collider != null)
            {
                return collider.WorldBounds.Center + new Vector3(0f, 1f, 0f);
            }
        }

        if (pools.EnemySectorPool.Has(entity))
        {
            Vector2 u = pools.UiOffsetPool.Has(entity) ? pools.UiOffsetPool.Get(entity).Offset : Vector2.Zero;
            return new Vector3(u.X + 0.5f + own.Y, Height(tile), u.Y + 0.5f + own.X);
        }

        if (!pools.DimensionsPool.Has(entity))
        {
            return new Vector3(o.X + own.Y + 0.5f, o.Y + Height(own), o.Z + own.X + 0.5f);
        }

        Vector2Int size = pools.DimensionsPool.Get(entity).Dimensions;
        return new Vector3(o.X + (size.Y * 0.5f) + own.Y, o.Y + Height(own), o.Z + (size.X * 0.5f) + own.X);
    }

    /// <summary>Returns the marker to the pool and forgets it.</summary>
    public void CleanupEffect()
    {
        SceneObject? marker = _highlightInstance;
        _highlightInstance = null;
        if (marker == null || marker.IsDestroyed)
        {
            return;
        }

        IPoolItem? item = marker.GetComponent<IPoolItem>();
        if (item != null)
        {
            item.ReturnToPool();
        }
        else
        {
            SceneObject.Destroy(marker);
        }
    }

    private static float Height(Vector2Int tile)
    {
        LevelMapService maps = Service.Mappings;
        return maps.HasMaps ? maps.Height.GetTileHeight(tile) : 0f;
    }
}

/// <summary>
/// A bomb released on a tile holding something with health blows up there: its blast lists the targets with their
/// damage factors, and an event lets the hit animations play. A release on the start tile, on a shielded tile or on
/// something without health is an ordinary drop and is left to the placing.
/// </summary>
/// <remarks>
/// The bomb is the released entity itself and the target tile counts when it holds anything with health, the same
/// test the marker makes, not only when its first occupant has health: a drop where the marker shows a target blows up.
/// </remarks>
public sealed class ExplodeDynamiteSystem : IEcsInitSystem, IEcsRunSystem
{
    /// <summary>The reason the second attack report of a blast carries.</summary>
    public const string BombReason = "bomb";

    private LevelMapService _levelMapService = null!;
    private AttackService _attackService = null!;
    private AnalyticsService _analyticsService = null!;
    private readonly List<int> _targets = new();
    private readonly List<LargeNumber> _damages = new();
    private readonly List<float> _modifiers = new();
    private EcsWorld _world = null!;
    private EcsFilter _finishedDrags = null!;

    private static Pools Pools => Data.Battle.Pools;

    public void Init(EcsSystems systems)
    {
        _levelMapService = Service.Require<LevelMapService>(nameof(ExplodeDynamiteSystem));
        _attackService = Service.Require<AttackService>(nameof(ExplodeDynamiteSystem));
        _analyticsService = Service.Require<AnalyticsService>(nameof(ExplodeDynamiteSystem));
        ArgumentNullException.ThrowIfNull(systems);
        _world = systems.GetWorld();
        _finishedDrags = _world.Filter<DragStartComponent>().Inc<DragEndComponent>().End();
    }

    public void Run(EcsSystems systems)
    {
        if (_finishedDrags.Count == 0)
        {
            return;
        }

        LevelMapService maps = _levelMapService;
        if (!maps.HasMaps)
        {
            return;
        }

        foreach (int dragged in _finishedDrags)
        {
            if (!Pools.LastAvailableTilePool.Has(dragged))
            {
                continue;
            }

            Vector2Int start = Pools.DragStartPool.Get(dragged).Position;
            Vector2Int target = Pools.LastAvailableTilePool.Get(dragged).TilePosition;
            if (start == target)
            {
                continue;
            }

            // The released entity is the bomb, and what the marker shows on the target tile is what it hits: a coin
            // left on the bomb's tile, or listed before an enemy on the target's, changes neither.
            int bomb = dragged;
            if (!Pools.BombPool.Has(bomb) || Pools.DestroyedPool.Has(bomb))
            {
                continue;
            }

            if (maps.ShieldMap.IsPointShielded(target) || DynamiteHighlightSystem.IsAboveDestroyableObject(target) < 0)
            {
                continue;
            }

            if (ExplodeBomb(bomb, target))
            {
                Pools.DragStartPool.Del(bomb);
                Pools.DragEndPool.Del(bomb);
            }
        }
    }

    /// <summary>Blows the bomb up on the tile with its own mask and factors; false when the blast reaches nothing.</summary>
    public bool ExplodeBomb(int bomb, Vector2Int tile)
    {
        Vector2Int[] mask = Pools.EffectAreaPool.Has(bomb) ? Pools.EffectAreaPool.Get(bomb).AreaMask ?? Array.Empty<Vector2Int>() : Array.Empty<Vector2Int>();
        float[] modifiers = Pools.DamageModifiersPool.Has(bomb) ? Pools.DamageModifiersPool.Get(bomb).Modifiers ?? Array.Empty<float>() : Array.Empty<float>();
        return ExplodeBomb(bomb, tile, mask, modifiers);
    }

    /// <summary>Blows the bomb up on the tile with the given mask and factors; false when the blast reaches nothing.</summary>
    public bool ExplodeBomb(int bomb, Vector2Int tile, Vector2Int[] mask, float[] modifiers)
    {
        _targets.Clear();
        _damages.Clear();
        _modifiers.Clear();
        _attackService.PrepareDynamiteExplosion(bomb, tile, mask, modifiers, _targets, _damages, _modifiers);
        if (_targets.Count == 0)
        {
            return false;
        }

        string? bombId = Pools.IdPool.Has(bomb) ? Pools.IdPool.Get(bomb).Id : null;
        int[] targets = _targets.ToArray();
        int explosion = _world.NewEntity();
        Pools.DynamiteExplosionPool.Add(explosion);
        ref ExplosionComponent record = ref Pools.ExplosionPool.Add(explosion);
        record.ExplosionSourceEntity = bomb;
        record.TargetEntities = targets;
        record.Damages = _damages.ToArray();
        record.DamageModifiers = _modifiers.ToArray();
        record.Finished = false;
        ref DamageSourceComponent source = ref Pools.DamageSourcePool.Add(explosion);
        source.Source = bombId;
        source.ItemType = AttackService.DynamiteItemType;
        source.ItemId = bombId;

        int explodeEvent = _world.NewEntity();
        ref ExplodeEventComponent shown = ref Pools.ExplodeEventPool.Add(explodeEvent);
        shown.AttackAnimationVariant = Runtime.Current?.Random.Range(0, 2) ?? 0;
        shown.TargetEntities = targets;

        EnemyAttackStartedAnalytics? analytics = _analyticsService.AttackStartedAnalytics;
        for (int i = 0; i < targets.Length; i++)
        {
            analytics?.LogAttackStarted(bomb, BombReason, targets[i], AttackService.DynamiteItemType, bombId ?? string.Empty);
        }

        _targets.Clear();
        _damages.Clear();
        _modifiers.Clear();
        return true;
    }
}

/// <summary>
/// Finishes at most one bomb explosion per frame: the first unfinished one that reached a target with the full
/// factor. Its effect is queued on the bomb, at that target, and spawned when the damage destroys the bomb.
/// </summary>
/// <remarks>
/// A blast that reached nothing with the full factor (a bomb template whose mask lacks it) would never finish and
/// its bomb would stay forever: such an explosion finishes with its first target instead, and this is logged once.
/// </remarks>
public sealed class DynamiteAnimationSystem : IEcsInitSystem, IEcsRunSystem
{
    private static readonly DataErrorLog _errors = new();

    private EcsFilter _explosionEntities = null!;

    private static Pools Pools => Data.Battle.Pools;

    public void Init(EcsSystems systems)
    {
        ArgumentNullException.ThrowIfNull(systems);
        _explosionEntities = systems.GetWorld().Filter<ExplosionComponent>().Inc<DynamiteExplosionComponent>().End();
    }

    public void Run(EcsSystems systems)
    {
        if (_explosionEntities.Count == 0)
        {
            return;
        }

        foreach (int explosion in _explosionEntities)
        {
            ref ExplosionComponent record = ref Pools.ExplosionPool.Get(explosion);
            if (record.Finished)
            {
                continue;
            }

            int[] targets = record.TargetEntities ?? Array.Empty<int>();
            int index = FullFactorIndex(record.DamageModifiers, targets.Length);
            if (index < 0)
            {
                if (targets.Length == 0)
                {
                    continue;
                }

                string bombId = Pools.IdPool.Has(record.ExplosionSourceEntity) ? Pools.IdPool.Get(record.ExplosionSourceEntity).Id ?? string.Empty : string.Empty;
                _errors.Write("DynamiteAnimationSystem: the blast of bomb \"" + bombId + "\" reached no target with the factor 1; it finishes on its first target");
                index = 0;
            }

            Finish(ref record, targets[index]);
            return;
        }
    }

    private static int FullFactorIndex(float[]? modifiers, int targetCount)
    {
        if (modifiers == null)
        {
            return -1;
        }

        int count = Math.Min(modifiers.Length, targetCount);
        for (int i = 0; i < count; i++)
        {
            if (Mathf.Approximately(modifiers[i], 1f))
            {
                return i;
            }
        }

        return -1;
    }

    private static void Finish(ref ExplosionComponent record, int target)
    {
        int bomb = record.ExplosionSourceEntity;
        if (Pools.BombPool.Has(bomb) && !Pools.SpawnOnDestroyPool.Has(bomb))
        {
            ref SpawnOnDestroyComponent spawn = ref Pools.SpawnOnDestroyPool.Add(bomb);
            spawn.PoolItem = Pools.BombPool.Get(bomb).ExplosionEffect;
            spawn.Position = AttackService.Resolve(nameof(DynamiteAnimationSystem)).GetExplosionEffectPosition(target);
        }

        record.Finished = true;
    }
}

/// <summary>
/// Puts bombs on the field: where an enemy carrying dynamite was destroyed in play, and for every dynamite request
/// (on its tile, or on the first free tile in front of the camp). Every request is consumed, also one restored or left
/// from before; a request that cannot be served is dropped. Bombs of an id without a template are logged once and not made.
/// </summary>
public sealed class CreateDynamiteSystem : IEcsInitSystem, IEcsRunSystem
{
    private static readonly DataErrorLog _errors = new();

    private LevelMapService _levelMapService = null!;
    private EcsWorld _world = null!;
    private EcsFilter _destroyedEnemies = null!;
    private EcsFilter _spawnFilter = null!;
    private EcsFilter _tentFilter = null!;

    private static Pools Pools => Data.Battle.Pools;

    public void Init(EcsSystems systems)
    {
        _levelMapService = Service.Require<LevelMapService>(nameof(CreateDynamiteSystem));
        ArgumentNullException.ThrowIfNull(systems);
        _world = systems.GetWorld();
        _destroyedEnemies = _world.Filter<EnemyComponent>().Inc<DestroyedComponent>().Inc<DynamiteRewardComponent>().Exc<DestroyedFromSaveComponent>().End();
        _spawnFilter = _world.Filter<CreateUnitRequestComponent>().Inc<DynamiteRewardComponent>().End();
        _tentFilter = _world.Filter<TentMaxRowComponent>().End();
    }

    public void Run(EcsSystems systems)
    {
        if (_destroyedEnemies.Count > 0)
        {
            foreach (int enemy in _destroyedEnemies)
            {
                CreateDynamite(enemy);
            }
        }

        if (_spawnFilter.Count == 0)
        {
            return;
        }

        foreach (int request in _spawnFilter)
        {
            ref DynamiteRewardComponent reward = ref Pools.DynamiteRewardPool.Get(request);
            if (Pools.PositionPool.Has(request))
            {
                CreateBombAtPos(reward.BombId, Pools.PositionPool.Get(request).Position, reward.DynamiteLevel);
            }
            else
            {
                CreateBombInAnyEmptyPosition(request);
            }

            _world.DelEntity(request);
        }
    }

    /// <summary>The bomb the destroyed enemy carried, on the enemy's tile.</summary>
    public int CreateDynamite(int enemy)
    {
        if (!Pools.PositionPool.Has(enemy))
        {
            return -1;
        }

        ref DynamiteRewardComponent reward = ref Pools.DynamiteRewardPool.Get(enemy);
        return CreateBombAtPos(reward.BombId, Pools.PositionPool.Get(enemy).Position, reward.DynamiteLevel);
    }

    /// <summary>A bomb of the id and level on the tile, made from the id's template; −1 when none can be made.</summary>
    public int CreateBombAtPos(string? bombId, Vector2Int tile, int level)
    {
        Template? template = Data.Configs.GameConfig?.GetBombTemplate(bombId ?? string.Empty);
        if (template == null)
        {
            _errors.Write("CreateDynamiteSystem: bomb \"" + bombId + "\" has no template in Configs/GameConfig; no bomb is created");
            return -1;
        }

        LevelMapService maps = _levelMapService;
        float height = maps.HasMaps ? maps.Height.GetTileHeight(tile) : 0f;
        SceneObject body = template.Instantiate(null);
        body.Transform.Position = new Vector3(tile.Y, height, tile.X);
        Dynamite? dynamite = body.GetComponent<Dynamite>();
        if (dynamite == null)
        {
            _errors.Write("CreateDynamiteSystem: the template " + template.Path + " of bomb \"" + bombId + "\" has no Dynamite; no bomb is created");
            SceneObject.Destroy(body);
            return -1;
        }

        int entity = dynamite.SetupEntity(_world, tile);
        Pools.LevelPool.GetOrAdd(entity).Level = Math.Max(1, level);
        Data.Battle.FightChanges.Changed(entity);
        Data.Battle.Empty.NeedSave = true;
        return entity;
    }

    /// <summary>A tile a bomb may be put on: neither shielded nor locked, and holding nothing.</summary>
    public static bool IsFreeTile(LevelMapService maps, Vector2Int tile)
    {
        ArgumentNullException.ThrowIfNull(maps);
        return !maps.ShieldMap.IsPointShielded(tile) && !maps.TilesLockMap.IsTileBlocked(tile) && maps.OccupiedMap.GetEntitiesAtPosition(tile).Count == 0;
    }

    /// <summary>
    /// The request's bomb on the first free tile in front of the camp: row by row from the one after the tent's front
    /// row up to the closed gate's row, column by column; none when every such tile is taken, shielded or locked.
    /// </summary>
    public int CreateBombInAnyEmptyPosition(int request)
    {
        LevelMapService maps = _levelMapService;
        if (!maps.HasMaps)
        {
            return -1;
        }

        int maxRow = -1;
        foreach (int tent in _tentFilter)
        {
            maxRow = Pools.TentMaxRowPool.Get(tent).MaxRow;
            break;
        }

        ref DynamiteRewardComponent reward = ref Pools.DynamiteRewardPool.Get(request);
        int columns = Data.Battle.Empty.MapColumns;
        for (int r = maxRow + 1; r <= Data.Battle.ClosedGatesRow; r++)
        {
            for (int c = 0; c < columns; c++)
            {
                var tile = new Vector2Int(r, c);
                if (IsFreeTile(maps, tile))
                {
                    return CreateBombAtPos(reward.BombId, tile, reward.DynamiteLevel);
                }
            }
        }

        return -1;
    }
}
