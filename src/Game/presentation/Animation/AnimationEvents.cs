namespace Client.Scripts.Korvath.Events;

/// <summary>The blow of a warrior's attack clip landed.</summary>
public sealed class WarriorHitEvent : GlobalEvent
{
    public int WarriorEntity { get; set; }

    public int AttackVariant { get; set; }
}

/// <summary>A warrior's attack swing began.</summary>
public sealed class WarriorStartHitEvent : GlobalEvent
{
    public int WarriorEntity { get; set; }
}
