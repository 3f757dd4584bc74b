namespace Client.Scripts.Korvath.Components;

/// <summary>Marker: the building produces by itself.</summary>
public struct AutomatedProduceComponent
{
}

/// <summary>A numbered building's income settings.</summary>
public struct BuildingIncomeSettingsComponent
{
    public int AutomationLevel;
    /// <summary>The building's place by distance from the tent, from 1.</summary>
    public int BuildingDistanceFromTentOrder;
}

/// <summary>A building's running production cycle on the game clock.</summary>
public struct BuildingProduceComponent
{
    public DateTime StartProduceTimestamp;
    public TimeSpan ProduceInterval;
}

/// <summary>On the static entity only: automated income gathered while time was skipped, and when gathering began.</summary>
public struct BuildingTotalIncomeComponent
{
    public DateTime StartCollectTimestamp;
    public LargeNumber Income;
}

/// <summary>Marker: the field reward is claimed at once.</summary>
public struct ClaimImmediateComponent
{
}

/// <summary>A manual building has one cycle's income waiting; the building panel's tap sets <see cref="Confirmed"/>.</summary>
public struct ConfirmRewardComponent
{
    public bool Confirmed;
}

/// <summary>A reward on the field that the player can claim.</summary>
public struct FieldRewardComponent
{
    public bool Claimed;
    public bool DestroyEntityOnClaim;
}

/// <summary>Where a destroyed object's rewards drop; its record comes with the field-reward rules.</summary>
public struct RewardDropOffsetComponent
{
}

/// <summary>A card reward on the field: copies of one card.</summary>
public struct CardRewardComponent
{
    public string? CardId;
    public int Amount;
}

/// <summary>A chest reward on the field.</summary>
public struct ChestRewardComponent
{
    public string? ChestId;
}

/// <summary>A crystals reward on the field.</summary>
public struct CrystalsRewardComponent
{
    public int Amount;
}

/// <summary>A gold reward on the field.</summary>
public struct GoldRewardComponent
{
    public LargeNumber Amount;
}

/// <summary>A hammers reward on the field.</summary>
public struct HammersRewardComponent
{
    public LargeNumber Amount;
}
