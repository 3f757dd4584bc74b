using Client.Scripts.Korvath;
using Client.Scripts.Tools;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;

namespace Client.Scripts.Korvath.Components;

/// <summary>The scene object that shows the entity.</summary>
public struct SceneObjectComponent
{
    public SceneObject? SceneObject;
}

/// <summary>Every animator in the object's children, animated together.</summary>
public struct GroupAnimatorComponent
{
    public Animator[]? Animators;
}

/// <summary>The transform that holds the object's visual content.</summary>
public struct ContentTransformComponent
{
    public Transform? Content;
}

/// <summary>The collider that receives the player's touches on a draggable object.</summary>
public struct InputColliderComponent
{
    public Collider? Collider;
}

/// <summary>Health of a destroyable entity.</summary>
public struct HealthComponent
{
    public LargeNumber MaxHealth;
    public LargeNumber CurrentHealth;
}

/// <summary>The entity's level: after level modifiers for enemies, gates, cages and buildings; the merge level for warriors and dynamites.</summary>
public struct LevelComponent
{
    public int Level;
}

/// <summary>Damage statistics about a target, filled and reported by analytics.</summary>
public struct DamageAnalyticsComponent
{
    public double SecondToKill;
    public int AttackersCount;
    public int ArchersCount;
    public int Buffed;
    public Dictionary<int, int>? WarriorsLevels;
    public int KnightActiveCount;
    public int KnightPassiveCount;
}

/// <summary>Marker of buildings, gates and cages: the siege damage bonus applies to them.</summary>
public struct SiegeTargetComponent
{
}

/// <summary>A pooled effect, by pool name, spawned at a world position when the entity is destroyed.</summary>
public struct SpawnOnDestroyComponent
{
    public string? PoolItem;
    public Vector3 Position;
}

/// <summary>Marker of an enemy.</summary>
public struct EnemyComponent
{
}

/// <summary>The tiles an enemy mage shields and the particle systems of its shields.</summary>
public struct EnemyMageComponent
{
    public Vector2Int[]? ShieldedTiles;
    public ParticleEmitter[]? ShieldedParticleSystems;
}

/// <summary>A plant enemy: the levels its destruction takes from its boss, and the boss's id.</summary>
public struct EnemyPlantComponent
{
    public int LevelToDecrease;
    public string? BossId;
}

/// <summary>Attack priority of a target.</summary>
public struct PriorityAttackComponent
{
    public int PriorityLevel;
}

/// <summary>Effects linking an entity to points, one particle system per point.</summary>
public struct LinkedEffectComponent
{
    public ParticleEmitter[]? LinkedSystems;
    public Vector3[]? LinkedPoints;
    public UpdateStrategyType UpdateStrategyType;
    public float EffectSpeed;
}

/// <summary>Marker: the object's content is hidden while an enemy mage shields its tile.</summary>
public struct HideUnderFogComponent
{
}

/// <summary>A building: captured by the player or not, and its local upgrade level.</summary>
public struct BuildingComponent
{
    public bool Owned;
    public Observable<int>? LocalLevel;
}

/// <summary>Slots for the building's world panels; empty until the panel system fills them.</summary>
public struct BuildingUIComponent
{
    public BuildingUI? OwnedBuildingUi;
    public LockedBuildingUi? LockedBuildingUi;
}

/// <summary>Parts shown while the building is the player's and while it is the enemy's.</summary>
public struct BuildingAppearanceComponent
{
    public SceneObject[]? OwnedAppearances;
    public SceneObject[]? EnemyAppearances;
}

/// <summary>Speed divider of the building's production.</summary>
public struct BuildingProduceSpeedComponent
{
    public float TimestampDivider;
}

/// <summary>Marker: the building can produce income.</summary>
public struct CanProduceComponent
{
}

/// <summary>Towers whose archer places lie near the building; an entity may appear more than once.</summary>
public struct NeighbourTowerComponent
{
    public List<int>? NeighbourEntities;
}

/// <summary>Marker of a tower building.</summary>
public struct TowerComponent
{
}

/// <summary>A building that protectors shield: whether it is protected now, and the tiles of its active protectors.</summary>
public struct ProtectedBuildingComponent
{
    public bool Protected;
    public Vector2Int[]? ProtectorTiles;
}

/// <summary>The visuals of a building's protection.</summary>
public struct ProtectedBuildingVisualComponent
{
    /// <summary>The template of the chain end fixed to each live protector.</summary>
    public Template? AttachObjectProto;

    public SceneObject? CentralObject;
    public Animator? Animator;
    public Vector2Int[]? ProtectorPositions;
    public SceneObject[]? LinkObjects;
    public SceneObject[]? AttachedObjects;
}

/// <summary>Marker of a catapult.</summary>
public struct CatapultComponent
{
}

/// <summary>Marker: the object moves forward when a new gate stage unlocks (catapult, portal, tent).</summary>
public struct MoveOnStageUnlockComponent
{
}

/// <summary>The stage of a gate's unlock.</summary>
public struct GatesComponent
{
    public GatesUnlockStage UnlockStage;
}

/// <summary>Marker of a boss gate.</summary>
public struct GatesBossComponent
{
}

/// <summary>Tiles, decorations and death animators cleared when the gate's stage completes.</summary>
public struct ClearOnStageCompleteComponent
{
    public Vector2Int[]? TilePositions;
    public SceneObject[]? DecorObjects;
    public Animator[]? DeathAnimators;
}

/// <summary>The chest an object carries as a reward.</summary>
public struct ChestComponent
{
    public string? FixedChestId;
    public string? ChestType;

    /// <summary>The fixed chest id when one is set, otherwise the chest type.</summary>
    public readonly string? Chest => string.IsNullOrEmpty(FixedChestId) ? ChestType : FixedChestId;
}

/// <summary>A unit cage: freed or not, and the id of the unit it holds.</summary>
public struct CageComponent
{
    public bool Owned;
    public string? CreatedUnitId;
}

/// <summary>Marker: the object merges with an equal one.</summary>
public struct MergeableComponent
{
}

/// <summary>Marker: the draggable may be dropped on buildings.</summary>
public struct CanPlaceOnBuildingsComponent
{
}

/// <summary>Offsets at which a dynamite explosion and a hero-ability marker are shown on the object.</summary>
public struct EffectsOffsetsComponent
{
    public Vector3 DynamiteExplosionOffset;
    public Vector3 HeroAbilityMarkerOffset;
}

/// <summary>A warrior with a ground form on the field and a tower form on a building, each with its attack area.</summary>
public struct ShapeshifterComponent
{
    public bool OnGround;
    public SceneObject? GroundForm;
    public SceneObject? TowerForm;
    public Animator? GroundAnimator;
    public Animator? TowerAnimator;
    public Vector2Int[]? GroundAttackMask;
    public Vector2Int[]? TowerAttackMask;
}

/// <summary>Root transform of a warrior's visual.</summary>
public struct UnitVisualComponent
{
    public Transform? VisualRoot;
}

/// <summary>Time between a warrior's hits.</summary>
public struct AttackerComponent
{
    public TimeSpan DamageTimeout;
}
