/*
 * Fills a panel with the texts of one card and offers a button that opens the bank on its chest
 * shelf. Init binds the labels and starts listening for the bank being shown, so it has to run
 * before Setup, which stores the card id and calls UpdateState. UpdateState can be called again
 * for the same card: it renews the button subscription and reads the card's config and level
 * afresh. DeInit takes back both the bank listener and the button handler.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Services;

namespace Client.Scripts.Ui.Controllers;

/// <summary>
/// The library's popup for a card that is found but not owned ("CardBuyPopupBank"): the card's texts and a button that
/// sends the player to the bank's chests, where such cards come from. It hides itself when the bank is shown.
/// </summary>
public sealed class BuyCardBankPopup : BasePopup
{
    public const string PanelName = "CardBuyPopupBank";
    public const string UpdateButtonId = "LibraryUpdateCardPopup_UpgradeButton";

    /// <summary>
    /// Kept in a field because DeInit must remove the very delegate that Init added; a second
    /// lambda with the same body would not match it.
    /// </summary>
    private readonly Action<BankScreenShownEvent> _onBankShown;
    private LocalisedLabelBind _headerText = null!;
    private LocalisedLabelBind _levelText = null!;
    private LocalisedLabelBind _descriptionText = null!;
    private LocalisedLabelBind _boostedText = null!;
    private LocalisedLabelBind _incomeText = null!;
    private ActionBind? _updateButton;

    public BuyCardBankPopup()
    {
        _onBankShown = _ => Service.UiManager.Hide(PanelName);
    }

    public override string PopupName => PanelName;

    public string? CardId { get; private set; }

    public ActionBind? UpdateButton => _updateButton;

    public string HeaderText => _headerText.Text;

    public string IncomeText => _incomeText.Text;

    public override void Init(Panel panel)
    {
        base.Init(panel);
        Service.GlobalEvent.AddListener(_onBankShown);
        panel.Bind<LocalisedLabelBind>("BankText").SetLocalisation("UI.CardFound.FindInChest");
        _headerText = panel.Bind<LocalisedLabelBind>("HeaderText");
        _levelText = panel.Bind<LocalisedLabelBind>("LevelText");
        _descriptionText = panel.Bind<LocalisedLabelBind>("DescriptionText");
        _boostedText = panel.Bind<LocalisedLabelBind>("BoostedText");
        panel.Bind<LocalisedLabelBind>("BuyButtonText").SetLocalisation("UI.CardFound.BuyButton");
        _incomeText = panel.Bind<LocalisedLabelBind>("IncomeText");
    }

    /// <summary>Shows a card's texts; an unknown card is logged and shows none.</summary>
    public void Setup(string cardId)
    {
        CardId = cardId ?? throw new ArgumentNullException(nameof(cardId));
        UpdateState();
    }

    public void UpdateState()
    {
        // UpdateState runs on each Setup and may run again later, so the old bind loses its
        // handler before a new bind is made. Without this, one press could open the bank twice.
        if (_updateButton != null)
        {
            _updateButton.Triggered -= OnUpdateButtonClicked;
        }

        _updateButton = UiUtils.CreateActionBind(Panel, "UpdateButton", UpdateButtonId, true);
        _updateButton.Triggered += OnUpdateButtonClicked;
        _levelText.SetLocalisation("UI.CardFound.Description");
        CardInfo? card = Data.Configs.CardsConfig?.GetCardInfoById(CardId);
        // By now the level text and the button are already set, so an unknown id still leaves a
        // working way to the bank; the description, boost, income and header labels keep what they
        // held.
        if (card == null)
        {
            Client.Scripts.Tools.Services.ErrorLog.Write("BuyCardBankPopup: unknown card " + CardId);
            return;
        }

        _descriptionText.SetLocalisation(card.Description);
        _boostedText.SetLocalisation(card.EffectTitle, card.CurrencyIcon);
        _incomeText.SetLocalisation(card.ValueFormat, card.GetFormattedValue(Data.Meta.Cards.GetCardLevelOrFirst(card.Id)));
        _headerText.SetLocalisation(card.Title);
    }

    public override void DeInit()
    {
        Service.GlobalEvent.RemoveListener(_onBankShown);
        if (_updateButton != null)
        {
            _updateButton.Triggered -= OnUpdateButtonClicked;
        }

        base.DeInit();
    }

    /// <summary>
    /// The popup is not hidden here: the BankScreenShownEvent listener does that once the bank is
    /// shown.
    /// </summary>
    private void OnUpdateButtonClicked() => BankScreen.Show(BankShelfType.Chests, BankOpenReason.LibraryFindCard);
}
