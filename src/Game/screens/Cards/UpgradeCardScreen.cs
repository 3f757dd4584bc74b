using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Sdk;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Audio;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;

namespace Client.Scripts.Ui.Controllers;

/// <summary>
/// The celebration over the card upgrade popup ("UpgradeCardScreen"): the card as it was before the upgrade, then,
/// driven by the screen's animation, the new level and copies ("Marker" on the card) and the new value ("TextMarker"
/// on the screen), in whichever order they come. Not a full-screen panel: field sounds and music are left alone.
/// </summary>
public sealed class UpgradeCardScreen : IPanelController
{
    public const string PanelName = "UpgradeCardScreen";
    public const string CloseButtonId = "UpgradeCardScreen_Close";

    private Panel _panel = null!;
    private CardInfo? _cardInfo;
    private SceneObjectBind _headerRootSceneObjectBind = null!;
    private SceneObjectBind _cardRootSceneObjectBind = null!;
    private LocalisedLabelBind _incomeText = null!;
    private LocalisedLabelBind _paramText = null!;
    private LocalisedLabelBind _continueText = null!;
    private LocalisedLabelBind _ribbonText = null!;
    private ActionBind _closeButton = null!;
    private AnimationMarkerBind _incomeTextTrigger = null!;
    private RarityHeader? _rarityHeader;
    private UpgradeCard? _card;

    public Panel Panel => _panel;

    public ActionBind CloseButton => _closeButton;

    public UpgradeCard? Card => _card;

    public RarityHeader? RarityHeader => _rarityHeader;

    public string IncomeText => _incomeText.Text;

    public string ParametrText => _paramText.Text;

    public void Init(Panel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        _panel = panel;
        _headerRootSceneObjectBind = panel.Bind<SceneObjectBind>("HeaderRoot");
        _cardRootSceneObjectBind = panel.Bind<SceneObjectBind>("CardRoot");
        _incomeText = panel.Bind<LocalisedLabelBind>("IncomeText");
        _paramText = panel.Bind<LocalisedLabelBind>("ParametrText");
        _continueText = panel.Bind<LocalisedLabelBind>("ContinueText");
        _ribbonText = panel.Bind<LocalisedLabelBind>("RibbonText");
        _incomeTextTrigger = panel.Bind<AnimationMarkerBind>("TextMarker");
        _incomeTextTrigger.Triggered += IncomeTextTriggerOnTriggered;
        _closeButton = UiUtils.CreateActionBind(panel, "CloseButton", CloseButtonId, true);
        _closeButton.Triggered += CloseButtonClicked;
    }

    /// <summary>Shows the upgraded card as it was before; an id the card table lacks is logged and only the button works.</summary>
    public void Setup(string cardId)
    {
        ArgumentNullException.ThrowIfNull(cardId);
        _cardInfo = Data.Configs.CardsConfig?.GetCardInfoById(cardId);
        if (_cardInfo == null)
        {
            ErrorLog.Write("UpgradeCardScreen.Setup: no card " + cardId);
            return;
        }

        _rarityHeader = new RarityHeader();
        _rarityHeader.Init(LibraryShelfUi.PanelOf(_headerRootSceneObjectBind.SceneObject));
        _rarityHeader.Setup(_cardInfo.RarityType, null);
        _card = new UpgradeCard();
        _card.Init(LibraryShelfUi.PanelOf(_cardRootSceneObjectBind.SceneObject));
        _card.SetupCard(cardId, true);
        SetupTexts(Level() - 1);
    }

    public void DeInit()
    {
        _closeButton.Triggered -= CloseButtonClicked;
        _incomeTextTrigger.Triggered -= IncomeTextTriggerOnTriggered;
        _rarityHeader?.DeInit();
        _card?.DeInit();
        if (_panel.IsAlive() && _panel.SceneObject.IsAlive())
        {
            SceneObject.Destroy(_panel.SceneObject);
        }
    }

    private int Level() => _cardInfo != null ? Data.Meta.Cards.GetCardLevelOrFirst(_cardInfo.Id) : 1;

    private void SetupTexts(int level)
    {
        CardInfo card = _cardInfo!;
        _incomeText.SetLocalisation(card.ValueFormat, card.GetFormattedValue(level));
        _paramText.SetLocalisation(card.EffectTitle, card.CurrencyIcon);
        _ribbonText.SetLocalisation("UI.CardUpgrade.Title");
        _continueText.SetLocalisation("UI.OpenChest.Button");
    }

    private void IncomeTextTriggerOnTriggered()
    {
        if (_cardInfo != null)
        {
            SetupTexts(Level());
        }
    }

    private void CloseButtonClicked() => Service.UiManager.Hide(PanelName);
}

/// <summary>The card of the upgrade card screen; its "Marker" event switches it to the new level with "CardUpgrade".</summary>
public sealed class UpgradeCard : BaseCard
{
    private AnimationMarkerBind? _markerBind;

    public UpgradeCardAppearance? Appearance => CardAppearance as UpgradeCardAppearance;

    public override void Init(Panel panel)
    {
        base.Init(panel);
        _markerBind = panel.Bind<AnimationMarkerBind>("Marker");
        _markerBind.Triggered += MarkerBindOnTriggered;
    }

    public override BaseCardAppearance GetCardAppearance() => new UpgradeCardAppearance();

    public override void DeInit()
    {
        if (_markerBind != null)
        {
            _markerBind.Triggered -= MarkerBindOnTriggered;
            _markerBind = null;
        }

        base.DeInit();
    }

    private void MarkerBindOnTriggered()
    {
        if (Appearance == null)
        {
            return;
        }

        Appearance.SetupCurrentState();
        Service.TryGet<AudioManager>()?.Play(Sounds.CardUpgrade);
    }
}

/// <summary>The upgrade card screen's card: the state before the upgrade (with the arrow) and the state after it.</summary>
public sealed class UpgradeCardAppearance : BaseCardAppearance
{
    private ImageBind _progressIcon = null!;
    private SceneObjectBind _enoughCardsState = null!;
    private SceneObjectBind _notEnoughCardsState = null!;

    public float ProgressFill => _progressIcon.FillAmount;

    public bool IsUpgradeArrowShown => _enoughCardsState.SceneObject.ActiveSelf;

    public bool IsCardsStateShown => _notEnoughCardsState.SceneObject.ActiveSelf;

    /// <summary>The level last shown.</summary>
    public int ShownLevel { get; private set; }

    public override void Init(Panel panel)
    {
        base.Init(panel);
        _enoughCardsState = panel.Bind<SceneObjectBind>("UpdateArrow");
        _notEnoughCardsState = panel.Bind<SceneObjectBind>("Cards");
        _progressIcon = panel.Bind<ImageBind>("ProgressSlider");
        // The card itself does not animate here: the screen's clip drives it.
        panel.Bind<AnimatorBind>("Animator").SetActive(false);
        ShowProgressState(panel);
    }

    public override void DeInit()
    {
    }

    public override void SetupCard(CardInfo config)
    {
        base.SetupCard(config);
        SetupPrevState();
    }

    /// <summary>The level before the upgrade with the copies held before paying for it.</summary>
    public void SetupPrevState()
    {
        int level = CardLevel();
        int paid = Config.GetLevelDataForLevel(level)?.CostCards ?? 0;
        int before = Data.Meta.Cards.GetCardsCount(Config.Id) + paid;
        Show(level - 1, before);
        _enoughCardsState.SceneObject.SetActive(true);
        _notEnoughCardsState.SceneObject.SetActive(false);
        SetupProgressBar(level - 1, before);
    }

    public void SetupCurrentState()
    {
        int level = CardLevel();
        int copies = Data.Meta.Cards.GetCardsCount(Config.Id);
        Show(level, copies);
        _enoughCardsState.SceneObject.SetActive(false);
        _notEnoughCardsState.SceneObject.SetActive(true);
        SetupProgressBar(level, copies);
    }

    public void SetupProgressBar(int cardLevel, int cardsAvailable)
    {
        if (cardLevel == Config.MaxLevel)
        {
            _progressIcon.FillAmount = 1f;
            return;
        }

        int cost = Config.GetLevelDataForLevel(cardLevel + 1)?.CostCards ?? 0;
        _progressIcon.FillAmount = cost > 0 ? (float)cardsAvailable / cost : 1f;
    }

    private void Show(int level, int cards)
    {
        ShownLevel = level;
        SetupCardText(level);
        SetupCardCounterText(level, cards);
        SetupIcon();
        SetProgressText(level, cards);
    }

    private static void ShowProgressState(Panel panel)
    {
        // The frame starts locked or new in the template's own state; an upgraded card is always in progress.
        panel.Bind<SceneObjectBind>("LockedState").SceneObject.SetActive(false);
        panel.Bind<SceneObjectBind>("ProgressState").SceneObject.SetActive(true);
        panel.Bind<SceneObjectBind>("TextNewObj").SceneObject.SetActive(false);
    }
}
