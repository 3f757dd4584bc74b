using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Events;

namespace Client.Scripts.Ui.Controllers;

/// <summary>Why the bank screen is opened.</summary>
public enum BankOpenReason
{
    HammersPlus = 0,
    CrystalsPlus = 1,
    BottomMenuButton = 2,
    NotEnoughCards = 3,
    NotEnoughHammers = 4,
    NotEnoughCardsAndHammers = 5,
    NotEnoughCrystals = 6,
    LibraryFindCard = 7,
    OfferButton = 8,
    HudBonus = 9,
}

/// <summary>The bank shelf to scroll to.</summary>
public enum BankShelfType
{
    Crystals = 0,
    Hammers = 1,
    Chests = 2,
    Offers = 3,
    TimeSkipper = 4,
}

/// <summary>The bank was shown, or moved to another shelf while open; full-screen screens and popups close on it.</summary>
public sealed class BankScreenShownEvent : GlobalEvent
{
}

/// <summary>A bank offer card's purchase attempt ended, completed or not; the open bank rebuilds its shelves.</summary>
public sealed class BankOfferPurchased : GlobalEvent
{
}

/// <summary>The bank screen, as far as its neighbours need it: whether the bank is open to the player yet.</summary>
public sealed class BankScreen
{
    /// <summary>True once the player's level has reached the remote bank unlock level; read anew at every use.</summary>
    public static bool IsBankEnabled => Data.Meta.CurrentLevel.Value >= RemoteConfigWrapper.UnlockLevelBank;
}
