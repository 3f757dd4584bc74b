using Halvorn.Engine;

namespace Client.Scripts.Korvath.LevelObjects.Extensions;

/// <summary>A building shielded by protectors standing on other tiles.</summary>
public sealed class ProtectedBuildingExtension : Behaviour
{
    [Serialized]
    private ProtectorLink[] _protectorLinks = Array.Empty<ProtectorLink>();

    [Serialized]
    private SceneObject? _protectionObject = null;

    [Serialized]
    private SceneObject? _protectorAttachProto = null;

    // The protection's animator; typed as a behaviour until the animator lands in the engine.
    [Serialized]
    private Animator? _animator = null;

    public ProtectorLink[] ProtectorLinks => _protectorLinks;

    public SceneObject? ProtectionObject => _protectionObject;

    public SceneObject? ProtectorAttachProto => _protectorAttachProto;

    public Animator? Animator => _animator;

    /// <summary>One protector: its tile relative to the building (tile order) and the object linking the two.</summary>
    public sealed class ProtectorLink
    {
        public bool Active = true;

        public Vector2Int TileOffset;

        public SceneObject? LinkObject;
    }
}

/// <summary>On a protector: where the protection's attached object is parented.</summary>
public sealed class ProtectorEffectLinkExtension : Behaviour
{
    [Serialized]
    private Transform? _attachPoint = null;

    public Transform? AttachPoint => _attachPoint;
}

/// <summary>Marks a building as a tower.</summary>
public sealed class TowerExtension : Behaviour
{
    public string TowerId = string.Empty;
}

/// <summary>Marks the player's tent.</summary>
public sealed class TentExtension : Behaviour
{
}

/// <summary>Raises an enemy's level in one game mode.</summary>
public sealed class EnemyHealthModifier : Behaviour
{
    [Serialized]
    private int _healthLevelModifier;

    [Serialized]
    private GameLevelMode _gameModeCondition;

    public int HealthLevelModifier
    {
        get => _healthLevelModifier;
        internal set => _healthLevelModifier = value;
    }

    public GameLevelMode GameModeCondition
    {
        get => _gameModeCondition;
        internal set => _gameModeCondition = value;
    }
}

/// <summary>Content of an enemy hidden while a mage shields its tile.</summary>
public sealed class HideUnderFogExtension : Behaviour
{
    [Serialized]
    private Transform? _contentToHide = null;

    public Transform? ContentToHide => _contentToHide;
}

/// <summary>The effect linking a mage with the tiles it shields.</summary>
public sealed class MageLinkedEffectExtension : Behaviour
{
    [Serialized]
    private Transform? _linkedEffectRoot = null;

    [Serialized]
    private float _effectSpeed = 0f;

    [Serialized]
    private float _yOffset = 0.7f;

    public Transform? LinkedEffectRoot => _linkedEffectRoot;

    public float EffectSpeed => _effectSpeed;

    public float YOffset => _yOffset;
}

/// <summary>Marks the boss that plants weaken.</summary>
public sealed class PlantBossExtension : Behaviour
{
}

/// <summary>Marks an enemy sector as an octopus tentacle.</summary>
public sealed class OctopusExtension : Behaviour
{
}

/// <summary>Marks an enemy sector as a worm.</summary>
public sealed class WormExtension : Behaviour
{
}
