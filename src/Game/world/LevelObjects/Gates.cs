using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Analytics;
using Client.Scripts.Korvath.Components.Animations;
using Client.Scripts.Korvath.Components.Dynamite;
using Client.Scripts.Korvath.Components.Tutorial;
using Client.Scripts.Korvath.Components.Ui;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.LevelObjects;

/// <summary>A gate closing a stage of the field.</summary>
public class Gates : LevelTile
{
    [Serialized]
    private string _newId = string.Empty;

    [Serialized]
    private int _id;

    [Serialized]
    private int _healthLevel = 1;

    [Serialized]
    private Vector2 _uiOffset = default;

    /// <summary>The gate id; when empty the id is made from <see cref="Id"/>.</summary>
    public string NewId => _newId;

    /// <summary>Gate number.</summary>
    public int Id
    {
        get => _id;
        internal set => _id = value;
    }

    public int HealthLevel
    {
        get => _healthLevel;
        internal set => _healthLevel = value;
    }

    public Vector2 UiOffset => _uiOffset;

    private static bool[]? _persistentTypesMask;

    /// <summary>The gate's id: the new id when set, else "Frontier_" and the gate number.</summary>
    public string GatesId => string.IsNullOrEmpty(_newId) ? string.Create(CultureInfo.InvariantCulture, $"Frontier_{_id}") : _newId;

    /// <summary>The persistent-type mask shared by every gate, built on first use.</summary>
    public static bool[] GetPersistentTypesMask() =>
        _persistentTypesMask ??= LevelObjectSupport.PersistentMask(PersistentObjectTypes.Gates);

    /// <summary>
    /// The gate's components: id, level after modifiers, object, the locked unlock stage, its chest, panel offset,
    /// animation, what its stage clears, health from the gates table and the damage markers.
    /// </summary>
    public override void SetupEntity(int entity, EcsWorld world)
    {
        Pools pools = Data.Battle.Pools;
        int level = LevelObjectSupport.ModifiedLevel(_healthLevel, entity, LevelModifierType.Gate, null);
        pools.IdPool.Add(entity).Id = GatesId;
        pools.LevelPool.Add(entity).Level = level;
        pools.InitialLevelAnalyticsPool.Add(entity).Level = level;
        pools.SceneObjectPool.Add(entity).SceneObject = SceneObject;
        pools.GatesPool.Add(entity).UnlockStage = GatesUnlockStage.Locked;
        SceneObject.GetComponent<ChestReward>()?.SetupEntity(world, entity);
        pools.UiOffsetPool.Add(entity).Offset = _uiOffset;
        pools.DamageAnimationsPool.Add(entity).DestroyAfterDeathAnimation = false;
        pools.AnimatorPool.Add(entity).Animator = GetComponentInChildren<Animator>();
        SceneObject.GetComponent<ClearOnStageComplete>()?.SetupEntity(world, entity);

        var health = new LargeNumber(GatesHealth(level));
        ref HealthComponent healthComponent = ref pools.HealthPool.Add(entity);
        healthComponent.MaxHealth = health;
        healthComponent.CurrentHealth = health;
        pools.DestroyableUiCreatedPool.Add(entity);
        pools.DamageAnalyticsPool.Add(entity);
        pools.SiegeTargetPool.Add(entity);
    }

    /// <summary>"gates_" + row + "_" + column of the gate's tile.</summary>
    public override void SetupPersistentId(int entity, EcsWorld world)
    {
        Vector2Int tile = Data.Battle.Pools.PositionPool.Get(entity).Position;
        ref PersistentIdComponent id = ref Data.Battle.Pools.PersistentIdPool.Add(entity);
        id.Id = string.Create(CultureInfo.InvariantCulture, $"gates_{tile.X}_{tile.Y}");
        id.TypesMask = GetPersistentTypesMask();
    }

    private static double GatesHealth(int level)
    {
        GatesConfig? table = Data.Configs.GatesConfig;
        if (table == null)
        {
            LevelObjectSupport.ReportOnce("Level objects: the gates table " + GatesConfig.Key + " is not built; gates get health 1");
            return 1d;
        }

        return table.GetGatesHealth(level);
    }
}

/// <summary>A boss gate.</summary>
public sealed class GatesBoss : Gates
{
    /// <summary>The gate set-up, then the boss marker and the direct child named "Content" as the content (none without one).</summary>
    public override void SetupEntity(int entity, EcsWorld world)
    {
        base.SetupEntity(entity, world);
        Pools pools = Data.Battle.Pools;
        pools.GatesBossPool.Add(entity);
        Transform? content = null;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            Transform child = Transform.GetChild(i);
            if (string.Equals(child.SceneObject.Name, "Content", StringComparison.Ordinal))
            {
                content = child;
                break;
            }
        }

        pools.ContentTransformPool.Add(entity).Content = content;
    }
}

/// <summary>What a gate's opening clears from the field: tiles, decoration and animated decoration.</summary>
public sealed class ClearOnStageComplete : Behaviour
{
    [Serialized]
    private LevelTile?[] _tiles = Array.Empty<LevelTile?>();

    [Serialized]
    private SceneObject?[] _sceneObjects = Array.Empty<SceneObject?>();

    // Animators; typed as behaviours until the animator lands in the engine.
    [Serialized]
    private Animator?[] _animators = Array.Empty<Animator?>();

    public LevelTile?[] Tiles
    {
        get => _tiles;
        internal set => _tiles = value ?? Array.Empty<LevelTile?>();
    }

    public SceneObject?[] SceneObjects
    {
        get => _sceneObjects;
        internal set => _sceneObjects = value ?? Array.Empty<SceneObject?>();
    }

    public Animator?[] Animators
    {
        get => _animators;
        internal set => _animators = value ?? Array.Empty<Animator?>();
    }

    /// <summary>
    /// Every tile the listed level tiles cover (origin from each one's pivot, footprint read through its property, the
    /// origin last), with the decoration and the death animators.
    /// </summary>
    public void SetupEntity(EcsWorld world, int entity)
    {
        var tiles = new List<Vector2Int>();
        foreach (LevelTile? tile in _tiles)
        {
            if (tile == null || tile.IsDestroyed)
            {
                continue;
            }

            Vector2Int origin = FieldService.WorldToTile(tile.Transform.Position);
            foreach (Vector2Int offset in tile.AdditionalTilesOffsets)
            {
                tiles.Add(new Vector2Int(origin.X + offset.Y, origin.Y + offset.X));
            }

            tiles.Add(origin);
        }

        ref ClearOnStageCompleteComponent clear = ref Data.Battle.Pools.ClearOnStageCompletePool.Add(entity);
        clear.TilePositions = tiles.ToArray();
        clear.DecorObjects = Array.ConvertAll(_sceneObjects, static o => o!);
        clear.DeathAnimators = Array.ConvertAll(_animators, static a => a!);
    }
}

/// <summary>A cage holding a unit to be freed.</summary>
public sealed class UnitInCage : LevelTile
{
    [Serialized]
    private string _cageDeathFx = "CageDeath";

    [Serialized]
    private string _cageId = string.Empty;

    [Serialized]
    private string _createdUnitId = string.Empty;

    [Serialized]
    private int _cageHealthLevel = 1;

    [Serialized]
    private Vector2 _uiOffset = default;

    [Serialized]
    private Transform? _effectRoot = null;

    // The cage's animator; typed as a behaviour until the animator lands in the engine.
    [Serialized]
    private Animator? _animator = null;

    public string CageDeathFx => _cageDeathFx;

    public string CageId => _cageId;

    public string CreatedUnitId => _createdUnitId;

    public int CageHealthLevel
    {
        get => _cageHealthLevel;
        internal set => _cageHealthLevel = value;
    }

    public Vector2 UiOffset => _uiOffset;

    public Transform? EffectRoot => _effectRoot;

    public Animator? Animator => _animator;

    private static bool[]? _persistentTypesMask;

    /// <summary>The persistent-type mask shared by every cage, built on first use.</summary>
    public static bool[] GetPersistentTypesMask() =>
        _persistentTypesMask ??= LevelObjectSupport.PersistentMask(PersistentObjectTypes.UnitInCage);

    /// <summary>
    /// The cage's components: panel offset, the unit it holds, level after modifiers (analytics get the negated base
    /// level), object, id, health from the enemy table by the cage id, animation, break effect and damage markers.
    /// </summary>
    public override void SetupEntity(int entity, EcsWorld world)
    {
        Pools pools = Data.Battle.Pools;
        pools.UiOffsetPool.Add(entity).Offset = _uiOffset;
        ref CageComponent cage = ref pools.CagePool.Add(entity);
        cage.Owned = false;
        cage.CreatedUnitId = _createdUnitId;

        int level = LevelObjectSupport.ModifiedLevel(_cageHealthLevel, entity, LevelModifierType.Enemy, null);
        pools.LevelPool.Add(entity).Level = level;
        pools.InitialLevelAnalyticsPool.Add(entity).Level = -_cageHealthLevel;
        pools.SceneObjectPool.Add(entity).SceneObject = SceneObject;
        pools.IdPool.Add(entity).Id = _cageId;

        var health = new LargeNumber(Enemy.EnemyHealth(_cageId, level));
        ref HealthComponent healthComponent = ref pools.HealthPool.Add(entity);
        healthComponent.MaxHealth = health;
        healthComponent.CurrentHealth = health;
        pools.AnimatorPool.Add(entity).Animator = _animator;
        pools.DamageAnimationsPool.Add(entity).DestroyAfterDeathAnimation = true;

        if (!string.IsNullOrEmpty(_cageDeathFx))
        {
            ref SpawnOnDestroyComponent spawn = ref pools.SpawnOnDestroyPool.Add(entity);
            spawn.PoolItem = _cageDeathFx;
            spawn.Position = (_effectRoot ?? Transform).Position;
        }

        pools.CageUiPool.Add(entity);
        pools.DestroyableUiCreatedPool.Add(entity);
        pools.DamageAnalyticsPool.Add(entity);
        pools.SiegeTargetPool.Add(entity);
    }

    /// <summary>"cage_" + row + "_" + column of the cage's tile.</summary>
    public override void SetupPersistentId(int entity, EcsWorld world)
    {
        Vector2Int tile = Data.Battle.Pools.PositionPool.Get(entity).Position;
        ref PersistentIdComponent id = ref Data.Battle.Pools.PersistentIdPool.Add(entity);
        id.Id = string.Create(CultureInfo.InvariantCulture, $"cage_{tile.X}_{tile.Y}");
        id.TypesMask = GetPersistentTypesMask();
    }
}

/// <summary>The chest an object carries as its reward.</summary>
public sealed class ChestReward : Behaviour
{
    [Serialized]
    internal string[] chestIds = Array.Empty<string>();

    [Serialized]
    private string _chestType = string.Empty;

    [Serialized]
    private Transform[] _chestRoots = Array.Empty<Transform>();

    public string[] ChestIds => chestIds;

    public string ChestType
    {
        get => _chestType;
        internal set => _chestType = value ?? string.Empty;
    }

    public Transform[] ChestRoots => _chestRoots;

    /// <summary>The first chest id, or null when there is none.</summary>
    public string? FixedChestId => chestIds.Length > 0 ? chestIds[0] : null;

    /// <summary>The fixed chest id unless it is empty, else the chest type.</summary>
    public string Chest => string.IsNullOrEmpty(FixedChestId) ? _chestType : FixedChestId;

    /// <summary>The chest the entity carries as its reward.</summary>
    public void SetupEntity(EcsWorld world, int entity)
    {
        ref ChestComponent chest = ref Data.Battle.Pools.ChestPool.Add(entity);
        chest.FixedChestId = FixedChestId;
        chest.ChestType = _chestType;
    }

    /// <summary>Shows the chest's model, standing still, under each chest root.</summary>
    protected override void Start()
    {
        if (_chestRoots.Length == 0 || !Data.IsCreated)
        {
            return;
        }

        ChestVisualData? visual = Data.Configs.ChestVisualConfig?.GetVisualForChest(Chest);
        if (visual?.ChestTemplate == null)
        {
            return;
        }

        foreach (Transform root in _chestRoots)
        {
            if (root == null)
            {
                continue;
            }

            SceneObject model = SceneObject.Instantiate(visual.ChestTemplate, root);
            model.Transform.LocalPosition = visual.SkeletonChestOffset;
            model.Transform.LocalScale = visual.SkeletonChestScale;
            Animator? animator = model.GetComponent<Animator>();
            if (animator != null)
            {
                SceneObject.DestroyImmediate(animator);
            }
        }
    }
}

/// <summary>The dynamite an enemy leaves when it is destroyed.</summary>
public sealed class DynamiteReward : Behaviour
{
    [Serialized]
    private int _dynamiteLevel = 0;

    [Serialized]
    private string _bombId = string.Empty;

    public int DynamiteLevel => _dynamiteLevel;

    public string BombId => _bombId;

    /// <summary>The dynamite the enemy leaves when it is destroyed.</summary>
    public void SetupEntity(EcsWorld world, int entity)
    {
        ref DynamiteRewardComponent reward = ref Data.Battle.Pools.DynamiteRewardPool.Add(entity);
        reward.DynamiteLevel = _dynamiteLevel;
        reward.BombId = _bombId;
    }
}

/// <summary>
/// A generator standing on the field (only in generator mode): guarded at first, it dispenses reward pieces once
/// freed. Its template supplies the animator of its free, spawn and leave animations.
/// </summary>
public sealed class Generator : LevelTile
{
    public const string EntityId = "generator";

    private static bool[]? _persistentTypesMask;

    [Serialized]
    private int _generatorId;

    [Serialized]
    private Vector2 _uiOffset;

    [Serialized]
    private Animator? _animator;

    public int GeneratorId
    {
        get => _generatorId;
        internal set => _generatorId = value;
    }

    public Vector2 UiOffset
    {
        get => _uiOffset;
        internal set => _uiOffset = value;
    }

    public Animator? Animator
    {
        get => _animator;
        set => _animator = value;
    }

    /// <summary>The saved component types of every generator: tile, state and custom set.</summary>
    public static bool[] PersistentTypesMask => _persistentTypesMask ??= LevelObjectSupport.PersistentMask(PersistentObjectTypes.Generator);

    /// <summary>The generator's records, guarded and without a set; its number in the level's generator list comes from the level file.</summary>
    public override void SetupEntity(int entity, EcsWorld world)
    {
        Pools pools = Data.Battle.Pools;
        pools.IdPool.Add(entity).Id = EntityId;
        pools.UiOffsetPool.Add(entity).Offset = _uiOffset;
        pools.SceneObjectPool.Add(entity).SceneObject = SceneObject;
        pools.BuildingProduceSpeedPool.Add(entity).TimestampDivider = 1f;
        pools.AnimatorPool.Add(entity).Animator = _animator ?? SceneObject.GetComponent<Animator>();
        pools.GeneratorPool.Add(entity) = new GeneratorComponent { Id = _generatorId, State = GeneratorState.UnderProtection };
        pools.GeneratorUIPool.Add(entity);
    }

    /// <summary>"generator_" + row + "_" + column of its tile.</summary>
    public override void SetupPersistentId(int entity, EcsWorld world)
    {
        Vector2Int tile = Data.Battle.Pools.PositionPool.Get(entity).Position;
        ref PersistentIdComponent id = ref Data.Battle.Pools.PersistentIdPool.Add(entity);
        id.Id = string.Create(CultureInfo.InvariantCulture, $"generator_{tile.X}_{tile.Y}");
        id.TypesMask = PersistentTypesMask;
    }
}
