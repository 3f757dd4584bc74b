namespace Client.Scripts.Korvath.Components;

/// <summary>One attack of a warrior; its record comes with the attack rules.</summary>
public struct AttackComponent
{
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

/// <summary>The target the player dragged a warrior toward; its record comes with the attack rules.</summary>
public struct DragPriorityAttackComponent
{
}

/// <summary>A catapult's projectile; its record comes with the attack rules.</summary>
public struct CatapultBulletComponent
{
}

/// <summary>A damage event; its record comes with the damage pipeline.</summary>
public struct DamageComponent
{
}

/// <summary>Who owns a damage event; its record comes with the damage pipeline.</summary>
public struct DamageOwnerComponent
{
}

/// <summary>Who sent a damage event; its record comes with the damage pipeline.</summary>
public struct DamageSenderComponent
{
}

/// <summary>Where a damage event comes from; its record comes with the damage pipeline.</summary>
public struct DamageSourceComponent
{
}

/// <summary>The target of a damage event; its record comes with the damage pipeline.</summary>
public struct DamageTargetComponent
{
}

/// <summary>A dynamite's explosion; its record comes with the explosive rules.</summary>
public struct DynamiteExplosionComponent
{
}

/// <summary>An explosion entity; its record comes with the explosive rules.</summary>
public struct ExplosionComponent
{
}
