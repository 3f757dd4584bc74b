using Halvorn.Engine;

namespace Client.Scripts.Korvath.Components;

/// <summary>
/// One attack of a warrior, on an attack entity of its own (not saved): who attacks whom, the tile on which the target
/// was chosen, and the time gathered toward the next hit. The attack has ended once its entity is destroyed.
/// </summary>
public struct AttackComponent
{
    public int AttackerEntity;
    public int TargetEntity;
    public Vector2Int TargetPosition;
    public TimeSpan DamageTimer;
}

/// <summary>Marker: the entity's health reached zero and its death is pending.</summary>
public struct DefeatedComponent
{
}

/// <summary>One-frame marker: the entity was defeated in this frame.</summary>
public struct JustDefeatedComponent
{
}

/// <summary>One-frame marker: the entity was hit in this frame.</summary>
public struct JustHitComponent
{
}

/// <summary>One-frame marker: the building lost its protection in this frame.</summary>
public struct JustLostProtection
{
}

/// <summary>The tile the player dragged the warrior toward; it steers the warrior's next choice of target (saved).</summary>
public struct DragPriorityAttackComponent
{
    public Vector2Int TargetPosition;
}

/// <summary>A catapult's projectile; its record comes with the attack rules.</summary>
public struct CatapultBulletComponent
{
}

/// <summary>A damage request: the health its target loses. Requests live from their producer to the frame's damage step.</summary>
public struct DamageComponent
{
    public LargeNumber DamageAmount;
}

/// <summary>The entity a damage request is booked to.</summary>
public struct DamageOwnerComponent
{
    public int Entity;
}

/// <summary>The entity that sent a damage request.</summary>
public struct DamageSenderComponent
{
    public int Entity;
}

/// <summary>What a damage request (or an explosion) is attributed to: the death reason and the attacking item.</summary>
public struct DamageSourceComponent
{
    public string? Source;
    public string? ItemType;
    public string? ItemId;
}

/// <summary>The entity that takes a damage request.</summary>
public struct DamageTargetComponent
{
    public int Entity;
}

/// <summary>A dynamite's explosion; its record comes with the explosive rules.</summary>
public struct DynamiteExplosionComponent
{
}

/// <summary>
/// An explosion: its source (destroyed when the damage is applied), the entities reached with their damages, and,
/// when present, a damage factor per target from which the damage is recomputed at that moment. The damage waits
/// until the explosion is finished.
/// </summary>
public struct ExplosionComponent
{
    public int ExplosionSourceEntity;
    public int[]? TargetEntities;
    public LargeNumber[]? Damages;
    public float[]? DamageModifiers;
    public bool Finished;
}
