using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Ui;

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

/// <summary>The bank's shelves.</summary>
public enum BankShelfType
{
    Crystals = 0,
    Hammers = 1,
    Chests = 2,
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

    /// <summary>The shelf it was opened on.</summary>
    public BankShelfType Shelf { get; private set; }

    /// <summary>Why it was opened.</summary>
    public BankOpenReason OpenReason { get; private set; }

    /// <summary>True once the player's level has reached the remote bank unlock level.</summary>
    public static bool IsBankEnabled() => Data.Meta.CurrentLevel.Value >= RemoteConfigWrapper.UnlockLevelBank;

    /// <summary>Shows the bank on a shelf when the bank is enabled; nothing otherwise.</summary>
    public static BankScreen? Show(BankShelfType shelf, BankOpenReason reason)
    {
        if (!IsBankEnabled())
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

/// <summary>
/// The controller of the panel "NotEnoughCrystalsPopup", as far as the wallet needs it: the reason the bank is
/// opened from it. The meta screens give it its panel and buttons.
/// </summary>
public sealed class NotEnoughCrystalsPopup : Client.Scripts.Ui.IPanelController
{
    private Client.Scripts.Ui.Panel? _panel;

    /// <summary>The panel's name in the panel-name table.</summary>
    public const string PanelName = "NotEnoughCrystalsPopup";

    private BankOpenReason _bankOpenReason;

    /// <summary>Why the bank would be opened from this popup.</summary>
    public BankOpenReason BankOpenReason => _bankOpenReason;

    public void SetBankOpenReason(BankOpenReason reason) => _bankOpenReason = reason;

    public void Init(Client.Scripts.Ui.Panel panel) => _panel = panel;

    public void DeInit()
    {
        if (Halvorn.Engine.SceneObjectExtensions.IsAlive(_panel))
        {
            Halvorn.Engine.SceneObject.Destroy(_panel!.SceneObject);
        }

        _panel = null;
    }
}
