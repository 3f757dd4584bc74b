using Halvorn.Engine;

namespace Client.Scripts.Korvath.Components.Animations;

/// <summary>The entity's main animator.</summary>
public struct AnimatorComponent
{
    public Animator? Animator;
}

/// <summary>The object plays damage and death animations.</summary>
public struct DamageAnimationsComponent
{
    /// <summary>True when the entity is destroyed once its death animation ends.</summary>
    public bool DestroyAfterDeathAnimation;
}
