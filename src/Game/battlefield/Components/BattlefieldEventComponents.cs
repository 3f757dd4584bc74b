namespace Client.Scripts.Korvath.Components.Events;

/// <summary>One-frame event entity: the player dragged the camera.</summary>
public struct CameraDraggedEventComponent
{
}

/// <summary>One-frame event entity: something exploded.</summary>
public struct ExplodeEventComponent
{
}

/// <summary>One-frame event entity: a warrior hit its target.</summary>
public struct WarriorHitEventComponent
{
}

/// <summary>One-frame event entity: a warrior started a hit.</summary>
public struct WarriorStartHitEventComponent
{
}
