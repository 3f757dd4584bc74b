using Client.Scripts.Korvath.Components.Analytics;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Ui;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.ObjectPool;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.LevelObjects;

/// <summary>
/// The portal: a level object whose timer sends reward boxes onto the creation tiles; its progress panel stands at
/// <see cref="ProgressInitialPosition"/> under it.
/// </summary>
public sealed class Portal : LevelTile
{
    [Serialized]
    private Vector3 _progressInitialPosition = new(1.8f, 0f, 1f);

    public Vector3 ProgressInitialPosition
    {
        get => _progressInitialPosition;
        set => _progressInitialPosition = value;
    }

    /// <summary>The portal's record with nothing to spawn, its markers, object and animator, and its progress panel.</summary>
    public override void SetupEntity(int entity, EcsWorld world)
    {
        Pools pools = Data.Battle.Pools;
        pools.PortalPool.Add(entity).BoxToGenerate = 0;
        pools.MoveOnStageUnlockPool.Add(entity);
        pools.SceneObjectPool.GetOrAdd(entity).SceneObject = SceneObject;
        pools.AnimatorPool.GetOrAdd(entity).Animator = GetComponentInChildren<Animator>();
        PortalUi? panel = Service.Get<UiManager>().ShowWorld<PortalUi>(Panels.PortalUI, Transform, _progressInitialPosition);
        panel?.Setup(world, entity);
    }
}

/// <summary>
/// What the portal and stagecoach boxes share: the entity on its tile, which stops being a unit place while the box
/// stands there, the opening effect, and following the entity's tile.
/// </summary>
public abstract class RewardBoxObject : Behaviour, ISyncPosition
{
    [Serialized]
    private Transform? _spawnEffectsPoint = null;

    private Vector2Int _currentPosition;

    public int Entity { get; private set; } = -1;

    public EcsWorld? World { get; private set; }

    /// <summary>The tile the box was last placed on; (0, 0) before set-up.</summary>
    public Vector2Int CurrentPosition => _currentPosition;

    /// <summary>Registers the entity on the tile: occupied map, tile, object, no unit place there, the opening effect.</summary>
    protected void SetupOnTile(EcsWorld world, int entity, Vector2Int position)
    {
        Pools pools = Data.Battle.Pools;
        World = world;
        Entity = entity;
        _currentPosition = position;
        LevelMapService maps = Service.Get<LevelMapService>();
        maps.OccupiedMap.CreateNewEntity(entity, position);
        pools.PositionPool.GetOrAdd(entity).Position = position;
        Data.Battle.FightChanges.Changed(entity);
        pools.SceneObjectPool.GetOrAdd(entity).SceneObject = SceneObject;
        if (maps.HasMaps)
        {
            maps.UnitPlaceMap.RemoveUnitPlace(position);
        }

        ref SpawnOnDestroyComponent effect = ref pools.SpawnOnDestroyPool.GetOrAdd(entity);
        effect.PoolItem = PoolItemType.PortalBoxClick;
        effect.Position = EffectPoint();
    }

    /// <summary>Moves the box, its opening effect and its occupied record to the entity's tile when that changed.</summary>
    public void SyncPosition()
    {
        if (World == null || !World.IsAlive() || !World.IsEntityAlive(Entity) || !Data.Battle.Pools.PositionPool.Has(Entity))
        {
            return;
        }

        Vector2Int tile = Data.Battle.Pools.PositionPool.Get(Entity).Position;
        if (tile == _currentPosition)
        {
            return;
        }

        Vector2Int left = _currentPosition;
        _currentPosition = tile;
        Transform.Position = PivotWithHeight(tile);
        Pools pools = Data.Battle.Pools;
        if (pools.SpawnOnDestroyPool.Has(Entity))
        {
            pools.SpawnOnDestroyPool.Get(Entity).Position = EffectPoint();
        }

        LevelMapService maps = Service.Get<LevelMapService>();
        maps.OccupiedMap.MoveEntityToPosition(Entity, tile);
        Data.Battle.FightChanges.Changed(Entity);
        if (maps.HasMaps)
        {
            maps.UnitPlaceMap.RemoveUnitPlace(tile);

            // The tile the box left is a ground unit place again once nothing stands there, as when a box goes.
            if (FieldBounds.IsOnField(left) && maps.OccupiedMap.GetEntitiesAtPosition(left).Count == 0 && !maps.TilesLockMap.IsTileBlocked(left))
            {
                maps.UnitPlaceMap.AddGroundUnitPlace(left);
            }
        }
    }

    /// <summary>(column, the tile's height, row): the tile's pivot on its surface; height 0 without field maps.</summary>
    public static Vector3 PivotWithHeight(Vector2Int tile)
    {
        LevelMapService maps = Service.Get<LevelMapService>();
        return new Vector3(tile.Y, maps.HasMaps ? maps.Height.GetTileHeight(tile) : 0f, tile.X);
    }

    private Vector3 EffectPoint() => (_spawnEffectsPoint ?? Transform).Position;
}

/// <summary>What the portal and stagecoach deliveries report of their boxes.</summary>
public static class DeliveredBoxes
{
    /// <summary>During a time skip, the boxes a delivery promised count toward the skip's analytics record.</summary>
    public static void CountForTimeSkip(int boxes)
    {
        if (Data.Battle.Time.Timeskip <= TimeSpan.Zero || boxes <= 0)
        {
            return;
        }

        int staticEntity = Data.Battle.Empty.StaticEntity;
        EcsWorld? world = Data.Battle.Empty.World;
        Pools pools = Data.Battle.Pools;
        if (world != null && world.IsAlive() && world.IsEntityAlive(staticEntity) && pools.TimeSkipperAnalyticsPool.Has(staticEntity))
        {
            pools.TimeSkipperAnalyticsPool.Get(staticEntity).BoxesSpawned += boxes;
        }
    }
}

/// <summary>A portal reward box: its reward group is chosen when it is opened; saved with its tile and analytics records.</summary>
public sealed class PortalRewardBox : RewardBoxObject
{
    public const string Prefix = "box_";

    private static bool[]? _persistentTypesMask;

    public static bool[] PersistentTypesMask =>
        _persistentTypesMask ??= LevelObjectSupport.PersistentMask(typeof(PositionComponent), typeof(PortalBoxAnalyticsComponent), typeof(CollectTimeAnalyticsComponent));

    /// <summary>A new box entity on the tile with an empty group and its generation time.</summary>
    public int SetupEntity(EcsWorld world, Vector2Int position, TimeSpan timeToOpen)
    {
        ArgumentNullException.ThrowIfNull(world);
        Pools pools = Data.Battle.Pools;
        int entity = world.NewEntity();
        pools.PortalRewardBoxPool.Add(entity);
        pools.PortalBoxAnalyticsPool.Add(entity).GenerationTime = timeToOpen;
        pools.CollectTimeAnalyticsPool.Add(entity).TimeFromCreation = TimeSpan.Zero;
        SetupOnTile(world, entity, position);
        SetupPersistentData(entity);
        return entity;
    }

    /// <summary>
    /// The id "box_" and a suffix unique within the battle (the packed game time and a counter), so boxes of a restored
    /// battle and new ones never share an id.
    /// </summary>
    public static void SetupPersistentData(int entity)
    {
        ref PersistentIdComponent id = ref Data.Battle.Pools.PersistentIdPool.GetOrAdd(entity);
        id.Id = Prefix + DraggableFieldObject.NextTimestampId(Data.Battle.Time.CurrGameTimestamp);
        id.TypesMask = PersistentTypesMask;
    }
}

/// <summary>A stagecoach box with a warrior inside; saved with its tile, its warrior level taken anew at load.</summary>
public sealed class StagecoachBox : RewardBoxObject
{
    public const string Prefix = "sbox_";

    private static bool[]? _persistentTypesMask;

    public static bool[] PersistentTypesMask => _persistentTypesMask ??= LevelObjectSupport.PersistentMask(typeof(PositionComponent));

    /// <summary>The level of the warrior a new box holds: the shop's level plus the delivery bonus, 1 below 2.</summary>
    public static int WarriorLevel()
    {
        int level = (Data.Configs.WarriorShopConfig?.CurrentWarriorLevel ?? 1) + RemoteConfigWrapper.WarriorDeliveryLevel;
        return level < 2 ? 1 : level;
    }

    /// <summary>A new closed box entity on the tile.</summary>
    public int SetupEntity(EcsWorld world, Vector2Int position)
    {
        ArgumentNullException.ThrowIfNull(world);
        Pools pools = Data.Battle.Pools;
        int entity = world.NewEntity();
        ref StagecoachRewardComponent reward = ref pools.StagecoachRewardPool.Add(entity);
        reward.Level = WarriorLevel();
        reward.Opened = false;
        SetupOnTile(world, entity, position);
        SetupPersistentData(entity, position);
        return entity;
    }

    /// <summary>"sbox_" + row + "_" + column: the separator keeps row 1, column 12 apart from row 11, column 2.</summary>
    public static string PersistentId(Vector2Int position) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{Prefix}{position.X}_{position.Y}");

    public static void SetupPersistentData(int entity, Vector2Int position)
    {
        ref PersistentIdComponent id = ref Data.Battle.Pools.PersistentIdPool.GetOrAdd(entity);
        id.Id = PersistentId(position);
        id.TypesMask = PersistentTypesMask;
    }
}
