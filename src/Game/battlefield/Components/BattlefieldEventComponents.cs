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

/// <summary>One-frame event entity: the blow of a warrior's attack clip landed.</summary>
public struct WarriorHitEventComponent
{
    public int WarriorEntity;

    /// <summary>The attack variant of the blow, which picks the target's hit reaction.</summary>
    public int AttackVariant;
}

/// <summary>One-frame event entity: a warrior's attack swing began.</summary>
public struct WarriorStartHitEventComponent
{
    public int WarriorEntity;
}
