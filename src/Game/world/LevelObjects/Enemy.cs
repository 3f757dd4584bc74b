using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Analytics;
using Client.Scripts.Korvath.Components.Animations;
using Client.Scripts.Korvath.Components.Ui;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.LevelObjects.Extensions;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.LevelObjects;

/// <summary>An enemy tile: warriors destroy it for rewards.</summary>
public class Enemy : LevelTile
{
    [Serialized]
    private string _id = string.Empty;

    [Serialized]
    private int _healthLevel = 1;

    [Serialized]
    private string _deathEffect = string.Empty;

    /// <summary>Enemy id in the enemy table.</summary>
    public string Id
    {
        get => _id;
        internal set => _id = value ?? string.Empty;
    }

    /// <summary>Base level before level modifiers.</summary>
    public int Level
    {
        get => _healthLevel;
        internal set => _healthLevel = value;
    }

    public string DeathEffect => _deathEffect;

    private static bool[]? _persistentTypesMask;

    /// <summary>The persistent-type mask shared by every kind of enemy, built on first use.</summary>
    public static bool[] GetPersistentTypesMask() =>
        _persistentTypesMask ??= LevelObjectSupport.PersistentMask(PersistentObjectTypes.Enemy);

    /// <summary>
    /// The enemy's components: marker, level after modifiers (its own modifier scripts included), object, health from
    /// the enemy table, id, panel and death-animation markers, its animators, its rewards, analytics and death effect.
    /// </summary>
    public override void SetupEntity(int entity, EcsWorld world)
    {
        Pools pools = Data.Battle.Pools;
        pools.EnemyPool.Add(entity);

        var modifiers = new List<EnemyHealthModifier>();
        SceneObject.GetComponents(modifiers);
        int level = LevelObjectSupport.ModifiedLevel(_healthLevel, entity, LevelModifierType.Enemy, modifiers.ToArray());
        pools.LevelPool.Add(entity).Level = level;
        pools.InitialLevelAnalyticsPool.Add(entity).Level = level;
        pools.SceneObjectPool.Add(entity).SceneObject = SceneObject;

        var health = new LargeNumber(EnemyHealth(_id, level));
        ref HealthComponent healthComponent = ref pools.HealthPool.Add(entity);
        healthComponent.MaxHealth = health;
        healthComponent.CurrentHealth = health;
        pools.IdPool.Add(entity).Id = _id;
        pools.DestroyableUiCreatedPool.Add(entity);
        pools.DamageAnimationsPool.Add(entity).DestroyAfterDeathAnimation = true;

        SetupAnimator(entity);

        SceneObject.GetComponent<ChestReward>()?.SetupEntity(world, entity);
        SceneObject.GetComponent<DynamiteReward>()?.SetupEntity(world, entity);
        pools.DamageAnalyticsPool.Add(entity);

        if (!string.IsNullOrEmpty(_deathEffect))
        {
            ref SpawnOnDestroyComponent spawn = ref pools.SpawnOnDestroyPool.Add(entity);
            spawn.PoolItem = _deathEffect;
            spawn.Position = Transform.Position;
        }
    }

    /// <summary>Every animator below the enemy, animated together; without any the error is logged and set-up goes on.</summary>
    public void SetupAnimator(int entity)
    {
        Animator[] animators = LevelObjectSupport.AnimatorsInChildren(this);
        if (animators.Length == 0)
        {
            ErrorLog.Write(SceneObject + " expecting animator/animators, but animator/animators not found");
            return;
        }

        Data.Battle.Pools.GroupAnimatorPool.Add(entity).Animators = animators;
    }

    /// <summary>"enemy_" + row + "_" + column of the enemy's tile (every kind of enemy).</summary>
    public override void SetupPersistentId(int entity, EcsWorld world)
    {
        Vector2Int tile = Data.Battle.Pools.PositionPool.Get(entity).Position;
        ref PersistentIdComponent id = ref Data.Battle.Pools.PersistentIdPool.Add(entity);
        id.Id = string.Create(CultureInfo.InvariantCulture, $"enemy_{tile.X}_{tile.Y}");
        id.TypesMask = GetPersistentTypesMask();
    }

    /// <summary>The enemy table's health of an id at a level; 1 (the table logs the unknown id) without the table's row, 1 (logged) without the table.</summary>
    internal static double EnemyHealth(string id, int level)
    {
        EnemyConfig? table = Data.Configs.EnemyConfig;
        if (table == null)
        {
            LevelObjectSupport.ReportOnce("Level objects: the enemy table " + EnemyConfig.Key + " is not built; enemy " + RemoteResourceName.Quote(id) + " gets health 1");
            return 1d;
        }

        return table.GetEnemyHealth(id, level);
    }
}

/// <summary>An enemy that shields the tiles around it.</summary>
public sealed class EnemyMage : Enemy
{
    [Serialized]
    private int _attackPriority = 1;

    // A template here: the engine instantiates templates, so the shield prototype is one.
    [Serialized]
    private Template? _shieldPrototype = null;

    [Serialized]
    private Transform[] _shields = Array.Empty<Transform>();

    public int AttackPriority
    {
        get => _attackPriority;
        internal set => _attackPriority = value;
    }

    public Template? ShieldPrototype
    {
        get => _shieldPrototype;
        internal set => _shieldPrototype = value;
    }

    /// <summary>Child objects placed on the tiles the mage shields.</summary>
    public Transform[] Shields
    {
        get => _shields;
        internal set => _shields = value ?? Array.Empty<Transform>();
    }

    /// <summary>
    /// The enemy set-up, then its attack priority and the tiles it shields: the mage's tile plus each shield's local
    /// position rounded (halves to even), with the particle systems below each shield.
    /// </summary>
    public override void SetupEntity(int entity, EcsWorld world)
    {
        base.SetupEntity(entity, world);
        Pools pools = Data.Battle.Pools;
        pools.PriorityAttackPool.Add(entity).PriorityLevel = _attackPriority;

        Vector2Int tile = pools.PositionPool.Get(entity).Position;
        var shielded = new Vector2Int[_shields.Length];
        var particles = new List<ParticleEmitter>();
        var found = new List<ParticleEmitter>();
        for (int i = 0; i < _shields.Length; i++)
        {
            Transform? shield = _shields[i];
            if (shield == null)
            {
                shielded[i] = tile;
                continue;
            }

            Vector3 local = shield.LocalPosition;
            shielded[i] = new Vector2Int(tile.X + LevelObjectSupport.RoundToInt(local.Z), tile.Y + LevelObjectSupport.RoundToInt(local.X));
            found.Clear();
            shield.SceneObject.GetComponentsInChildren(found);
            particles.AddRange(found);
        }

        ref EnemyMageComponent mage = ref pools.EnemyMagePool.Add(entity);
        mage.ShieldedTiles = shielded;
        mage.ShieldedParticleSystems = particles.ToArray();
    }
}

/// <summary>An enemy tied to a boss gate: destroying it weakens the boss.</summary>
public sealed class EnemyPlant : Enemy
{
    [Serialized]
    private int _levelToDecrease;

    [Serialized]
    private string _bossId = "0";

    public int LevelToDecrease
    {
        get => _levelToDecrease;
        internal set => _levelToDecrease = value;
    }

    public string BossId => _bossId;

    /// <summary>The enemy set-up, then the levels it takes from its boss and the boss's id.</summary>
    public override void SetupEntity(int entity, EcsWorld world)
    {
        base.SetupEntity(entity, world);
        ref EnemyPlantComponent plant = ref Data.Battle.Pools.EnemyPlantPool.Add(entity);
        plant.LevelToDecrease = _levelToDecrease;
        plant.BossId = _bossId;
    }
}
