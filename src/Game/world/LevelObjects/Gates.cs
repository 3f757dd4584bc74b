using Halvorn.Engine;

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
}

/// <summary>A boss gate.</summary>
public sealed class GatesBoss : Gates
{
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
}

/// <summary>A generator standing on the field.</summary>
public sealed class Generator : LevelTile
{
    [Serialized]
    private int _generatorId;

    [Serialized]
    private Vector2 _uiOffset;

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
}
