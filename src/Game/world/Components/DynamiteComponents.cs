using Halvorn.Engine;

namespace Client.Scripts.Korvath.Components.Dynamite;

/// <summary>A dynamite and the pool name of its explosion effect.</summary>
public struct BombComponent
{
    public string? ExplosionEffect;
}

/// <summary>The catapult's content and the transform that carries its projectile.</summary>
public struct CatapultObjectLinksComponent
{
    public Transform? Content;
    public Transform? BulletContainer;
}

/// <summary>Damage multiplier per cell of the dynamite's blast, by the index of the effect area.</summary>
public struct DamageModifiersComponent
{
    public float[]? Modifiers;
}
