namespace Client.Scripts.Korvath.Components.Events;

/// <summary>One-frame event entity: the player dragged the camera.</summary>
public struct CameraDraggedEventComponent
{
}

/// <summary>One-frame event entity: something exploded; the hit animations play on its targets.</summary>
public struct ExplodeEventComponent
{
    public int[]? TargetEntities;

    /// <summary>0 or 1, drawn with equal chance.</summary>
    public int AttackAnimationVariant;
}

/// <summary>One-frame event entity: a warrior hit its target.</summary>
public struct WarriorHitEventComponent
{
}

/// <summary>One-frame event entity: a warrior started a hit.</summary>
public struct WarriorStartHitEventComponent
{
}
