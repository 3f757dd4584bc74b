/*
 * Shows one card's upgrade and carries it out, holding no copy of the level or the balances: they
 * are read from the player's data each time they are needed. Init must run first, because it fills
 * the binds that the other methods use, and Setup then gives the popup its card. UpdateState draws
 * level, values and button from that data, while a press goes through OnUpdateButtonClicked, where
 * IsAffordable supplies both the verdict and the costs to pay. A paid upgrade ends in a
 * CardUpdatedEvent, which makes the library's shelf cards of that id redraw.
 */
using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Commands;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Sdk;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine.UI;

namespace Client.Scripts.Ui.Controllers;

/// <summary>
/// The card upgrade popup of the library ("LibraryUpdateCardPopup"): the card's effect now and after the next level
/// and the cost in copies and hammers. An affordable upgrade pays hammers, then copies, raises the level and opens the
/// upgrade card screen over this popup, which stays open below it; a short one opens the not-enough-resources popup
/// while the bank is unlocked and only flashes a message while it is locked.
/// </summary>
public sealed class LibraryUpdateCardPopup : BaseCardPopup
{
    public const string PanelName = "LibraryUpdateCardPopup";
    /// <summary>
    /// Stands between the current and the next value in the income text, so the next value is drawn
    /// inside the font tag that NextLevelClosing ends.
    /// </summary>
    public const string NextLevelOpening = " <sprite=11> <color=#A5E046><font=\"MainSDF\" material=\"MainSDF 22\">";
    public const string NextLevelClosing = " </font>";
    public const string NotEnoughKey = "UI.Popup.Title.NotEnoughResources";

    /// <summary>
    /// Held in a field so that Init and DeInit hand the same delegate to the dispatcher.
    /// </summary>
    private readonly Action<NotEnoughResourcesPopupClosed> _onNotEnoughClosed;
    private LocalisedLabelBind _headerText = null!;
    private LocalisedLabelBind _levelText = null!;
    private LocalisedLabelBind _descriptionText = null!;
    private LocalisedLabelBind _boostedParameterDescription = null!;
    private LabelBind _incomeText = null!;
    private LocalisedLabelBind _buttonDisabledText = null!;
    private SceneObjectBind _buyTextObject = null!;
    private SceneObjectBind _ribbonSceneObjectBind = null!;
    private SceneObjectBind _tutorBox = null!;
    private SceneObjectBind _buttonEnabledObj = null!;
    private SceneObjectBind _buttonDisabledObj = null!;
    private BuyTextAppearance? _buyTextAppearance;
    private AnimatedMessage _notEnoughResourcesAnimatedMessage = null!;
    private SceneObjectBind _notEnoughObject = null!;
    private GlobalEventDispatcher _events = null!;

    public LibraryUpdateCardPopup()
    {
        _onNotEnoughClosed = OnNotEnoughResourcesPopupClosed;
    }

    public override string PopupName => PanelName;

    /// <summary>
    /// Null when the bound object's transform is not a RectTransform. Like the text and state
    /// getters below, it works only after Init has bound the fields.
    /// </summary>
    public RectTransform? TutorialBox => _tutorBox.SceneObject.Transform as RectTransform;

    public BuyTextAppearance? BuyText => _buyTextAppearance;

    public string HeaderText => _headerText.Text;

    public string LevelText => _levelText.Text;

    public string IncomeText => _incomeText.Text;

    public string DescriptionText => _descriptionText.Text;

    public string BoostedText => _boostedParameterDescription.Text;

    public string ButtonDisabledText => _buttonDisabledText.Text;

    public bool IsRibbonShown => _ribbonSceneObjectBind.SceneObject.ActiveSelf;

    public bool IsUpgradeButtonShown => _buttonEnabledObj.SceneObject.ActiveSelf;

    public bool IsButtonDisabledShown => _buttonDisabledObj.SceneObject.ActiveSelf;

    /// <summary>The flashing message's text as last shown (empty until it flashed).</summary>
    public string NotEnoughMessage { get; private set; } = string.Empty;

    public override void Init(Panel panel)
    {
        base.Init(panel);
        _headerText = panel.Bind<LocalisedLabelBind>("HeaderText");
        _levelText = panel.Bind<LocalisedLabelBind>("LevelText");
        _descriptionText = panel.Bind<LocalisedLabelBind>("DescriptionText");
        _boostedParameterDescription = panel.Bind<LocalisedLabelBind>("BoostedText");
        _incomeText = panel.Bind<LabelBind>("IncomeText");
        panel.Bind<LocalisedLabelBind>("RibbonText").SetLocalisation("UI.CardsUpgrade.ButtonDescription");
        _buttonDisabledText = panel.Bind<LocalisedLabelBind>("ButtonDisabledText");
        _buyTextObject = panel.Bind<SceneObjectBind>("BuyText");
        _ribbonSceneObjectBind = panel.Bind<SceneObjectBind>("Ribbon");
        _tutorBox = panel.Bind<SceneObjectBind>("TutorialBox");
        _buttonEnabledObj = panel.Bind<SceneObjectBind>("UpdateButton");
        _buttonDisabledObj = panel.Bind<SceneObjectBind>("ButtonDisabled");
        _notEnoughObject = panel.Bind<SceneObjectBind>("NotEnoughResources");
        _notEnoughObject.SceneObject.SetActive(true);
        _notEnoughResourcesAnimatedMessage = new AnimatedMessage();
        // PanelOf throws InvalidOperationException when the object carries no Panel, so a wrongly
        // built prefab fails here and not at the first flash.
        _notEnoughResourcesAnimatedMessage.Init(LibraryShelfUi.PanelOf(_notEnoughObject.SceneObject));
        Service.AnalyticsService.SendScreenEvent(AnalyticsUiConstants.LibraryCard);
        _events = Service.GlobalEvent;
        _events.AddListener(_onNotEnoughClosed);
    }

    public override void Setup(string cardId)
    {
        base.Setup(cardId);
        if (Config == null)
        {
            return;
        }

        // Setup can run again on the same popup, so the previous cost display is shut down before
        // a new one is bound to the same object.
        _buyTextAppearance?.DeInit();
        _buyTextAppearance = new BuyTextAppearance();
        _buyTextAppearance.Init(LibraryShelfUi.PanelOf(_buyTextObject.SceneObject));
        _buyTextAppearance.Setup(cardId, this);
    }

    /// <summary>
    /// Redraws everything that depends on the level; UpgradeCard calls it again once the level has
    /// gone up. Without a card it leaves the popup as it is.
    /// </summary>
    public override void UpdateState()
    {
        CardInfo? card = Config;
        if (card == null)
        {
            return;
        }

        SetupButton();
        _buttonDisabledObj.SceneObject.SetActive(false);
        _descriptionText.SetLocalisation(card.Description);
        _boostedParameterDescription.SetLocalisation(card.EffectTitle, card.CurrencyIcon);
        int level = Level();
        if (level < card.MaxLevel)
        {
            _buttonDisabledObj.SceneObject.SetActive(false);
            _buttonEnabledObj.SceneObject.SetActive(true);
            // Shows the value now and the value one level up: at level 3 of 10 these are the
            // values of levels 3 and 4. The check above keeps level + 1 within MaxLevel.
            _incomeText.Text = Localised(card.ValueFormat, card.GetFormattedValue(level)) + NextLevelOpening
                + Localised(card.ValueFormat, card.GetFormattedValue(level + 1)) + NextLevelClosing;
        }
        else
        {
            _buttonDisabledObj.SceneObject.SetActive(true);
            _buttonDisabledText.SetLocalisation("UI.CardsUpgrade.MaxLevel");
            _buttonEnabledObj.SceneObject.SetActive(false);
            // At the maximum there is no next value to show, so the text holds the current one
            // alone.
            _incomeText.Text = Localised(card.ValueFormat, card.GetFormattedValue(level));
        }

        _levelText.SetLocalisation("UI.CardsUpgrade.SubTitle", level.ToString(CultureInfo.InvariantCulture));
        _headerText.SetLocalisation(card.Title);
        // Only the verdict matters here, so both costs are discarded; at the maximum level the
        // verdict is false and the ribbon stays hidden.
        _ribbonSceneObjectBind.SceneObject.SetActive(IsAffordable(out _, out _));
    }

    public override void OnUpdateButtonClicked()
    {
        CardInfo? card = Config;
        if (card == null || Level() >= card.MaxLevel)
        {
            // The button is hidden at the maximum level; a stray press must not raise the level past the table.
            return;
        }

        // Both costs are filled in even when the answer is false, because the not-enough-resources
        // popup below needs them.
        if (IsAffordable(out int cards, out int hammers))
        {
            UpgradeCard(cards, hammers);
        }
        else if (BankScreen.IsBankEnabled)
        {
            // Passes the full price of the next level, not the missing part: with 3 of 5 copies
            // owned, cards is still 5.
            Service.UiManager.Show<NotEnoughResourcesPopup>(NotEnoughResourcesPopup.PanelName).Setup(card.Id, cards, hammers);
        }
        else
        {
            NotEnoughMessage = Localised(NotEnoughKey);
            _notEnoughResourcesAnimatedMessage.Show(NotEnoughMessage, false);
        }

        // Runs after each of the three outcomes, so the cost display follows a level or balance
        // that has just changed.
        _buyTextAppearance?.Setup(card.Id, this);
    }

    public override void DeInit()
    {
        // Unsubscribes first, so a closing resources popup cannot call back into parts that are
        // being shut down.
        _events.RemoveListener(_onNotEnoughClosed);
        _buyTextAppearance?.DeInit();
        _notEnoughResourcesAnimatedMessage.DeInit();
        base.DeInit();
    }

    /// <summary>
    /// Expects a card below its maximum level and the costs from IsAffordable, as its caller
    /// ensures.
    /// </summary>
    private void UpgradeCard(int cardsToNextLevel, int hammersToNextLevel)
    {
        CardInfo card = Config!;
        var pay = new SoftChangeCommand(new LargeNumber(hammersToNextLevel), card.Id, CurrencyActionType.Decrease);
        pay.Execute();
        // A refused hammer payment stops here, before any copies are spent or the level changes.
        if (!pay.Result)
        {
            return;
        }

        new IncreaseCardLevelCommand(card, cardsToNextLevel).Execute();
        UpdateState();
        Service.UiManager.Show<UpgradeCardScreen>(UpgradeCardScreen.PanelName).Setup(card.Id);
        // Sent after the level has been raised, because LibraryShelfCard rebuilds its frame from
        // the current progress on receiving it.
        Service.GlobalEvent.Dispatch(new CardUpdatedEvent { Id = card.Id });
    }

    /// <summary>
    /// Compares the next level's costs with what the player holds; an exact match is enough. With
    /// costs of 5 copies and 100 hammers, 5 and 100 pass while 5 and 99 fail. A missing level row
    /// gives costs of 0, which leaves the level check to decide.
    /// </summary>
    private bool IsAffordable(out int cards, out int hammers)
    {
        CardInfo card = Config!;
        CardLevelData? next = card.GetLevelDataForLevel(Level() + 1);
        cards = next?.CostCards ?? 0;
        hammers = next?.CostBottles ?? 0;
        // Nothing is affordable past the last level: the table's last row would otherwise light the ribbon there.
        return Level() < card.MaxLevel
            && Data.Meta.Cards.GetCardsCount(card.Id) >= cards && Data.Meta.HammersCount.Value >= new LargeNumber(hammers);
    }

    /// <summary>
    /// Reads the level afresh on each call and needs a non-null Config, which the public callers
    /// check first.
    /// </summary>
    private int Level() => Data.Meta.Cards.GetCardLevelOrFirst(Config!.Id);

    private void OnNotEnoughResourcesPopupClosed(NotEnoughResourcesPopupClosed closed)
    {
        if (Config == null)
        {
            return;
        }

        // Passing false redraws the card without setting up its button again.
        Shelf?.SetupCard(Config.Id, false);
        _buyTextAppearance?.Setup(Config.Id, this);
    }

    private static string Localised(string key, string? value = null) => Velbrin.GetLocalizedString(key, value);
}
