using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;

namespace Client.Scripts.Ui.Controllers;

/// <summary>
/// The common base of the card popups: the card (drawn without a button) in "CardRoot", the rarity header in
/// "RarirtyHeader" and the upgrade button "UpdateButton". The popup closes at once when the bank opens.
/// </summary>
public abstract class BaseCardPopup : BasePopup
{
    public const string UpdateButtonId = "LibraryUpdateCardPopup_UpgradeButton";

    private static readonly string[] _headerKeys =
    [
        "UI.CardsUpgrade.Rarity1", "UI.CardsUpgrade.Rarity2", "UI.CardsUpgrade.Rarity3", "UI.CardsUpgrade.Rarity4",
    ];

    private readonly Action<BankScreenShownEvent> _onBankScreenShown;
    private ActionBind? _buyButton;
    private SceneObjectBind _cardRoot = null!;
    private SceneObjectBind _headerRoot = null!;
    private RarityHeader? _rarityHeader;
    private GlobalEventDispatcher _events = null!;

    protected BaseCardPopup()
    {
        _onBankScreenShown = OnBankScreenShown;
    }

    public CardInfo? Config { get; private set; }

    public CardInfo? CardInfo => Config;

    /// <summary>The card drawn in the popup; null before <see cref="Setup"/>.</summary>
    public LibraryShelfCard? Shelf { get; private set; }

    public ActionBind? Button => _buyButton;

    public RarityHeader? RarityHeader => _rarityHeader;

    public override void Init(Panel panel)
    {
        base.Init(panel);
        _cardRoot = panel.Bind<SceneObjectBind>("CardRoot");
        _headerRoot = panel.Bind<SceneObjectBind>("RarirtyHeader");
        _events = Service.GlobalEvent;
        _events.AddListener(_onBankScreenShown);
    }

    /// <summary>Shows the card <paramref name="cardId"/>; an id the card table lacks is logged and the popup stays empty.</summary>
    public virtual void Setup(string cardId)
    {
        ArgumentNullException.ThrowIfNull(cardId);
        Config = Data.Configs.CardsConfig?.GetCardInfoById(cardId);
        if (Config == null)
        {
            ErrorLog.Write(GetType().Name + ".Setup: no card " + cardId);
            return;
        }

        Shelf?.DeInit();
        if (Shelf != null && Shelf.Panel.IsAlive())
        {
            SceneObject.Destroy(Shelf.Panel.SceneObject);
        }

        string template = LibraryShelfUi.IsBuilding(cardId) ? LibraryShelfUi.BuildingCardSubpanel : LibraryShelfUi.CardSubpanel;
        Shelf = Service.UiManager.CreateSubpanel<LibraryShelfCard>(template, _cardRoot.SceneObject.Transform);
        Shelf.SetupCard(cardId, false);
        _rarityHeader = new RarityHeader();
        _rarityHeader.Init(LibraryShelfUi.PanelOf(_headerRoot.SceneObject));
        _rarityHeader.Setup(Config.RarityType, _headerKeys);
        UpdateState();
    }

    public abstract void UpdateState();

    /// <summary>The upgrade button's handler.</summary>
    public abstract void OnUpdateButtonClicked();

    public override void DeInit()
    {
        _events.RemoveListener(_onBankScreenShown);
        Shelf?.DeInit();
        if (_buyButton != null)
        {
            _buyButton.Triggered -= OnUpdateButtonClicked;
            _buyButton = null;
        }

        base.DeInit();
    }

    /// <summary>Binds the upgrade button anew (part of every state update).</summary>
    protected void SetupButton()
    {
        if (_buyButton != null)
        {
            _buyButton.Triggered -= OnUpdateButtonClicked;
        }

        _buyButton = UiUtils.CreateActionBind(Panel, "UpdateButton", UpdateButtonId, true);
        _buyButton.Triggered += OnUpdateButtonClicked;
    }

    private void OnBankScreenShown(BankScreenShownEvent shown) => Service.UiManager.Hide(PopupName);
}
