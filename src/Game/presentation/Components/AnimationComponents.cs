namespace Client.Scripts.Korvath.Components.Animations;

/// <summary>Marker: the entity's animation finished.</summary>
public struct AnimationFinishedComponent
{
}

/// <summary>Marker: the entity's animation is running.</summary>
public struct AnimationInProgressComponent
{
}

/// <summary>An attack animation; its record comes with the field animations.</summary>
public struct AttackAnimationComponent
{
}

/// <summary>A death animation; its record comes with the field animations.</summary>
public struct DeathAnimationComponent
{
}

/// <summary>A direct movement; its record comes with the field animations.</summary>
public struct DirectMovementAnimationComponent
{
}

/// <summary>A direct movement sequence; its record comes with the field animations.</summary>
public struct DirectSequenceAnimationComponent
{
}
