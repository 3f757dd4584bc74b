namespace Client.Scripts.Korvath.Components.Dynamite;

/// <summary>Marker: the exploding-skeleton card has triggered for the entity.</summary>
public struct ExplodedSkeletonCardComponent
{
}

/// <summary>Marker: the entity may explode through the exploding-skeleton card.</summary>
public struct ExplodingSkeletonCardComponent
{
}
