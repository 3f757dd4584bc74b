namespace Client.Scripts.Korvath.Components.Animations;

/// <summary>Marker: the entity's scripted animation has played through; its reader removes it or the entity.</summary>
public struct AnimationFinishedComponent
{
}

/// <summary>Marker: the entity is still flying in to its tile.</summary>
public struct AnimationInProgressComponent
{
}

/// <summary>Marker: the attacker's attack loop has been started on its animator.</summary>
public struct AttackAnimationComponent
{
}

/// <summary>Marker: the death animation has been started. Not saved: a restored defeated entity starts it again.</summary>
public struct DeathAnimationComponent
{
}

/// <summary>One running straight move of an entity's scene object, advanced on the engine's frame time.</summary>
public struct DirectMovementAnimationComponent
{
    public Vector3 From;
    public Vector3 To;
    public TimeSpan Time;
    public TimeSpan TimePassed;
    public bool DestroyEntityAtTheEnd;
    public bool NeedAnimationFinishedComponent;
}

/// <summary>One straight leg of a <see cref="DirectSequenceAnimationComponent"/>.</summary>
public struct DirectSequenceAnimationStep
{
    public Vector3 From;
    public Vector3 To;
    public TimeSpan Time;
}

/// <summary>A chain of straight legs; <see cref="TimePassed"/> runs over the whole chain.</summary>
public struct DirectSequenceAnimationComponent
{
    public DirectSequenceAnimationStep[]? Steps;
    public TimeSpan TimePassed;
    public bool DestroyEntityAtTheEnd;
    public bool NeedAnimationFinishedComponent;
}
