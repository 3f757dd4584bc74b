using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services;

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

/// <summary>
/// The bank screen, as far as the wallet and the main screen need it: whether the bank is open to the player yet, and
/// a plain screen with its title and a close button, opened on a shelf. The meta screens give it its shelves.
/// </summary>
public sealed class BankScreen : PlainScreen
{
    public const string PanelName = "BankScreen";

    public BankScreen()
        : base(PanelName, "UI.Bank.Title")
    {
    }

    /// <summary>True once the player's level has reached the remote bank unlock level; read anew at every use.</summary>
    public static bool IsBankEnabled => Data.Meta.CurrentLevel.Value >= RemoteConfigWrapper.UnlockLevelBank;

    /// <summary>The shelf it was opened on.</summary>
    public BankShelfType Shelf { get; private set; }

    /// <summary>Why it was opened.</summary>
    public BankOpenReason OpenReason { get; private set; }

    /// <summary>Shows the bank on a shelf when the bank is enabled; nothing otherwise.</summary>
    public static BankScreen? Show(BankShelfType shelf, BankOpenReason reason)
    {
        if (!IsBankEnabled)
        {
            return null;
        }

        BankScreen? screen = Service.TryGet<UiManager>()?.Show<BankScreen>(PanelName);
        if (screen != null)
        {
            screen.Shelf = shelf;
            screen.OpenReason = reason;
        }

        return screen;
    }

    protected override void Announce() => Service.GlobalEvent?.Dispatch(new BankScreenShownEvent());
}
