using Client.Scripts.Korvath.Commands;

namespace Client.Scripts.Korvath.Events;

// The events the wallet commands raise for the analytics handlers and the cloud copy.

/// <summary>
/// Gold was added to the battle. Gold comes in every few frames, so the one event is raised again and again: a
/// listener reads it while it is dispatched and keeps what it needs of it, never the event.
/// </summary>
public sealed class GoldIncomeEvent : GlobalEvent
{
    public LargeNumber IncomeAmount;

    /// <summary>Where the gold came from.</summary>
    public string? Reason;
}

/// <summary>Base of the events of a currency change: where it happened and in which direction.</summary>
public class CurrencyChangedEvent : GlobalEvent
{
    public string? Place;

    public CurrencyActionType ActionType;
}

/// <summary>The hammers changed.</summary>
public sealed class SoftChangedEvent : CurrencyChangedEvent
{
    /// <summary>The balance before the change.</summary>
    public LargeNumber Total;

    public LargeNumber Amount;
}

/// <summary>The crystals changed.</summary>
public sealed class HardChangedEvent : CurrencyChangedEvent
{
    /// <summary>The balance before the change.</summary>
    public int Total;

    public int Amount;
}

/// <summary>An item is being upgraded; raised before the item changes.</summary>
public sealed class ItemUpgradeEvent : GlobalEvent
{
    public string? UpgradeMethod;
    public string? Currency;
    public string? Id;
    public int PrevLevel;
    public int NewLevel;
    public double Price;
    public string? ItemType;
    public string? ItemId;
    public string? Rarity;
    public string? ActionCoord;

    /// <summary>The game time since the item last changed.</summary>
    public TimeSpan UpdateTime;
}
