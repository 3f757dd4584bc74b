using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Analytics;
using Client.Scripts.Korvath.Components.Animations;
using Client.Scripts.Korvath.Components.Dynamite;
using Client.Scripts.Korvath.Components.Ui;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools;
using Client.Scripts.Tools.ObjectPool;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.LevelObjects;

/// <summary>
/// A building tile: captured by the player it produces gold. A produce building (not owned, able to produce) reads
/// its footprint from its box colliders and its archer places from its appearance parts, so level files are written
/// with the footprint its shape gives.
/// </summary>
public class Building : LevelTile
{
    [Serialized]
    private bool _ownedByPlayer = false;

    [Serialized]
    private bool _canProduce = true;

    [Serialized]
    private Vector2 _uiOffset;

    [Serialized]
    private int _healthLevel = 1;

    [Serialized]
    private bool _generateArcherPlaces = true;

    // The damage animator; typed as a behaviour until the animator lands in the engine.
    [Serialized]
    private Animator? _damageAnimator;

    public bool OwnedByPlayer => _ownedByPlayer;

    public bool CanProduce
    {
        get => _canProduce;
        internal set => _canProduce = value;
    }

    public Vector2 UiOffset
    {
        get => _uiOffset;
        internal set => _uiOffset = value;
    }

    public int HealthLevel
    {
        get => _healthLevel;
        internal set => _healthLevel = value;
    }

    public bool GenerateArcherPlaces
    {
        get => _generateArcherPlaces;
        internal set => _generateArcherPlaces = value;
    }

    public Animator? DamageAnimator
    {
        get => _damageAnimator;
        internal set => _damageAnimator = value;
    }

    private static bool[]? _persistentTypesMask;

    private int _buildingEntity;

    public bool IsProduceBuilding => !_ownedByPlayer && _canProduce;

    public override Vector2Int[] AdditionalTilesOffsets
    {
        get
        {
            if (IsProduceBuilding && FootprintFromColliders() is { } derived)
            {
                base.AdditionalTilesOffsets = derived;
            }

            return base.AdditionalTilesOffsets;
        }

        set => base.AdditionalTilesOffsets = value;
    }

    public override ObstacleMapItem[] ObstacleMask
    {
        get
        {
            if (IsProduceBuilding)
            {
                base.ObstacleMask = MaskFromParts(AdditionalTilesOffsets);
            }

            return base.ObstacleMask;
        }

        set => base.ObstacleMask = value;
    }

    /// <summary>The persistent-type mask shared by every building, built on first use.</summary>
    public static bool[] GetPersistentTypesMask() =>
        _persistentTypesMask ??= LevelObjectSupport.PersistentMask(PersistentObjectTypes.Building);

    /// <summary>
    /// The building's components: ownership with a local level of 1, an empty id (the level set-up or the tower and
    /// tent scripts write it), panel slots, the level after modifiers, the look while owned and while the enemy's,
    /// its chest, the produce marker and its animators. Health comes from the level set-up.
    /// </summary>
    public override void SetupEntity(int entity, EcsWorld world)
    {
        Pools pools = Data.Battle.Pools;
        _buildingEntity = entity;

        ref BuildingComponent building = ref pools.BuildingPool.Add(entity);
        building.Owned = _ownedByPlayer;
        building.LocalLevel = new Observable<int>(1);
        pools.IdPool.Add(entity).Id = string.Empty;
        pools.BuildingUIPool.Add(entity);
        pools.CollectTimeAnalyticsPool.Add(entity);
        pools.SiegeTargetPool.Add(entity);
        pools.UiOffsetPool.Add(entity).Offset = _uiOffset;
        pools.SceneObjectPool.Add(entity).SceneObject = SceneObject;

        int level = LevelObjectSupport.ModifiedLevel(_healthLevel, entity, LevelModifierType.Building, null);
        pools.LevelPool.Add(entity).Level = level;
        pools.InitialLevelAnalyticsPool.Add(entity).Level = level;
        pools.BuildingProduceSpeedPool.Add(entity).TimestampDivider = 1f;

        var parts = new List<BuildingPartAppearance>();
        SceneObject.GetComponentsInChildren(parts);
        if (parts.Count > 0)
        {
            var owned = new SceneObject[parts.Count];
            var enemy = new SceneObject[parts.Count];
            for (int i = 0; i < parts.Count; i++)
            {
                owned[i] = parts[i].OwnedAppearance!;
                enemy[i] = parts[i].EnemyAppearance!;
            }

            ref BuildingAppearanceComponent appearance = ref pools.BuildingAppearancePool.Add(entity);
            appearance.OwnedAppearances = owned;
            appearance.EnemyAppearances = enemy;
        }

        SceneObject.GetComponent<ChestReward>()?.SetupEntity(world, entity);

        if (_canProduce)
        {
            pools.CanProducePool.Add(entity);
        }

        Animator[] animators = LevelObjectSupport.AnimatorsInChildren(this);
        if (animators.Length > 0)
        {
            pools.GroupAnimatorPool.Add(entity).Animators = animators;
            pools.DamageAnimationsPool.Add(entity).DestroyAfterDeathAnimation = false;
        }
    }

    /// <summary>"building_" + row + "_" + column of the building's tile.</summary>
    public override void SetupPersistentId(int entity, EcsWorld world)
    {
        Vector2Int tile = Data.Battle.Pools.PositionPool.Get(entity).Position;
        ref PersistentIdComponent id = ref Data.Battle.Pools.PersistentIdPool.Add(entity);
        id.Id = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"building_{tile.X}_{tile.Y}");
        id.TypesMask = GetPersistentTypesMask();
    }

    /// <summary>
    /// Lists the towers whose archer places lie near the building's tiles: once for a place in the same row within two
    /// columns, once more for one in the same column within two rows. The list is added also when empty.
    /// </summary>
    public override void CacheNeighborTowers(EcsWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        Pools pools = Data.Battle.Pools;
        var buildingTiles = new List<Vector2Int>();
        foreach (int record in world.Filter<OccupiedTileComponent>().End())
        {
            ref OccupiedTileComponent occupied = ref pools.OccupiedTilePool.Get(record);
            if (occupied.Entity == _buildingEntity)
            {
                buildingTiles.Add(occupied.Position);
            }
        }

        var archerPositions = new List<(Vector2Int Tile, int Owner)>();
        foreach (int owner in world.Filter<TileArcherPlacesComponent>().Inc<PositionComponent>().End())
        {
            if (owner == _buildingEntity)
            {
                continue;
            }

            Vector2Int origin = pools.PositionPool.Get(owner).Position;
            foreach (ObstacleMapItem place in pools.TileArcherPlacesPool.Get(owner).Places ?? Array.Empty<ObstacleMapItem>())
            {
                if (place != null && !place.IsObstacle)
                {
                    archerPositions.Add((origin + place.Offset, owner));
                }
            }
        }

        var neighbours = new List<int>();
        foreach ((Vector2Int a, int owner) in archerPositions)
        {
            foreach (Vector2Int b in buildingTiles)
            {
                if (a.X == b.X && Math.Abs(b.Y - a.Y) <= 2)
                {
                    neighbours.Add(owner);
                }

                if (a.Y == b.Y && Math.Abs(b.X - a.X) <= 2)
                {
                    neighbours.Add(owner);
                }
            }
        }

        ref NeighbourTowerComponent towers = ref pools.NeighbourTowerPool.GetOrAdd(_buildingEntity);
        towers.NeighbourEntities = neighbours;
    }

    /// <summary>Puts a pooled archer-place marker on every archer place of the footprint, unless switched off.</summary>
    protected override void Start()
    {
        if (!_generateArcherPlaces)
        {
            return;
        }

        foreach (ObstacleMapItem item in base.ObstacleMask)
        {
            if (item == null || item.IsObstacle)
            {
                continue;
            }

            SceneObject? marker = LevelObjectSupport.Spawn(PoolItemType.ArcherPlace, Transform);
            if (marker != null)
            {
                marker.Transform.LocalPosition = FieldService.TileToWorldOffset(item.Offset);
            }
        }
    }

    /// <summary>The offsets the box colliders below the building cover, or null when it has none.</summary>
    private Vector2Int[]? FootprintFromColliders()
    {
        var colliders = new List<BoxCollider>();
        SceneObject.GetComponentsInChildren(colliders);
        if (colliders.Count == 0)
        {
            return null;
        }

        var offsets = new List<Vector2Int>();
        foreach (BoxCollider collider in colliders)
        {
            Bounds bounds = collider.WorldBounds;
            Vector3 a = Transform.InverseTransformPoint(bounds.Min);
            Vector3 b = Transform.InverseTransformPoint(bounds.Max);
            int minX = RoundToInt(MathF.Min(a.X, b.X));
            int maxX = RoundToInt(MathF.Max(a.X, b.X));
            int minZ = RoundToInt(MathF.Min(a.Z, b.Z));
            int maxZ = RoundToInt(MathF.Max(a.Z, b.Z));
            for (int x = minX; x < maxX; x++)
            {
                for (int z = minZ; z < maxZ; z++)
                {
                    var offset = new Vector2Int(x, z);
                    if (offset != Vector2Int.Zero && !offsets.Contains(offset))
                    {
                        offsets.Add(offset);
                    }
                }
            }
        }

        return offsets.ToArray();
    }

    private ObstacleMapItem[] MaskFromParts(Vector2Int[] additional)
    {
        var mask = new List<ObstacleMapItem>(additional.Length + 1);
        foreach (Vector2Int offset in additional)
        {
            mask.Add(new ObstacleMapItem(offset, true));
        }

        mask.Add(new ObstacleMapItem(Vector2Int.Zero, true));

        var parts = new List<BuildingPartAppearance>();
        SceneObject.GetComponentsInChildren(parts);
        if (parts.Count == 0)
        {
            return mask.ToArray();
        }

        Vector3 origin = Transform.Position;
        foreach (BuildingPartAppearance part in parts)
        {
            Vector3 p = part.Transform.Position;
            var offset = new Vector2Int(RoundToInt(p.X) - RoundToInt(origin.X), RoundToInt(p.Z) - RoundToInt(origin.Z));
            if (offset == Vector2Int.Zero)
            {
                continue;
            }

            ObstacleMapItem? item = mask.Find(m => m.Offset == offset);
            if (item != null)
            {
                item.IsObstacle = false;
            }
            else
            {
                mask.Add(new ObstacleMapItem(offset, false));
            }
        }

        return mask.ToArray();
    }

    private static int RoundToInt(float value) => FieldService.RoundToInt(value);
}

/// <summary>The look of one part of a building while it is the player's and while it is the enemy's.</summary>
public sealed class BuildingPartAppearance : Behaviour
{
    [Serialized]
    private SceneObject? _ownedAppearance = null;

    [Serialized]
    private SceneObject? _enemyAppearance = null;

    public SceneObject? OwnedAppearance => _ownedAppearance;

    public SceneObject? EnemyAppearance => _enemyAppearance;
}

/// <summary>A catapult standing on the field.</summary>
public sealed class Catapult : LevelTile
{
    [Serialized]
    private Transform? _content = null;

    [Serialized]
    private Transform? _bulletContainer = null;

    public Transform? Content => _content;

    public Transform? BulletContainer => _bulletContainer;

    /// <summary>The catapult's markers, its object, its first animator and its content links; it has no persistent id.</summary>
    public override void SetupEntity(int entity, EcsWorld world)
    {
        Pools pools = Data.Battle.Pools;
        pools.CatapultPool.Add(entity);
        pools.MoveOnStageUnlockPool.Add(entity);
        pools.SceneObjectPool.Add(entity).SceneObject = SceneObject;
        pools.AnimatorPool.Add(entity).Animator = GetComponentInChildren<Animator>();
        ref CatapultObjectLinksComponent links = ref pools.CatapultObjectLinksPool.Add(entity);
        links.Content = _content;
        links.BulletContainer = _bulletContainer;
    }
}
