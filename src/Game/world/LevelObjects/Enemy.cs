using Halvorn.Engine;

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
}
