/*
 * Runs the reveal from animation markers rather than from its own timer. Init binds the widgets
 * and subscribes to the markers, Setup stores the card and amount and fills the rarity header, and
 * OnAnimationEvent then calls ShowCard when the animator raises a known id. ShowCard builds the
 * card once and swaps the skip button for the close button, whose click hides the panel by name.
 * Setup needs the binds made in Init, and a marker that arrives before Setup shows nothing.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Audio;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;

namespace Client.Scripts.Ui.Controllers;

/// <summary>
/// The full-screen reveal of a card picked up on the field ("GeneratorCardScreen"): the screen's intro plays, then
/// "ShowCard" shows the card in its rarity frame with the copies received and counts up from the copies held before.
/// Skip fires "Force", whose "ShowCardForce" shows the card at its final count at once. The caller grants the copies;
/// the screen only unlocks a card seen for the first time. A card the table lacks offers only the close button.
/// </summary>
public sealed class GeneratorCardScreen : FullScreenPanelController
{
    public const string PanelName = "GeneratorCardScreen";
    public const string CloseButtonId = "RewardCard_Close";
    public const string SkipButtonId = "RewardCard_SkipButton";
    public const string ShowCardEvent = "ShowCard";
    public const string ShowCardForceEvent = "ShowCardForce";

    private const string _animationShowCardId = ShowCardEvent;
    private const string _animationShowCardForceId = ShowCardForceEvent;
    private static readonly int _uiAnimatorForceTrigger = Animator.StringToHash("Force");

    private ActionBind _closeButton = null!;
    private ActionBind _skipButton = null!;
    private SceneObjectBind _closeButtonObj = null!;
    private SceneObjectBind _skipButtonObj = null!;
    private SceneObjectBind _cardContainer = null!;
    private SceneObjectBind _rarityRoot = null!;
    private AnimationMarkerBind _animationMarker = null!;
    private AnimatorBind _animator = null!;
    private string _cardId = string.Empty;
    private int _cardsAmount;
    private PopupRewardAppearance? _rewardAppearance;
    private CardRarity? _frame;
    private RarityHeader? _rarityHeader;
    private CardInfo? _cardInfo;
    /// <summary>
    /// These two flags record whether each button's handler is attached. HideSkip runs from Setup,
    /// ShowCard and DeInit, so the flag keeps it to one unsubscribe; the close flag stops a second
    /// ShowClose from hiding the panel twice on one click.
    /// </summary>
    private bool _skipHandlerAdded;
    private bool _closeHandlerAdded;

    public ActionBind CloseButton => _closeButton;

    public ActionBind SkipButton => _skipButton;

    /// <summary>The card set up last; empty before <see cref="Setup"/>.</summary>
    public string CardId => _cardId;

    public int Amount => _cardsAmount;

    /// <summary>The card once it is shown.</summary>
    public PopupRewardAppearance? Card => _rewardAppearance;

    public bool IsCloseShown => _closeButtonObj.SceneObject.ActiveSelf;

    public bool IsSkipShown => _skipButtonObj.SceneObject.ActiveSelf;

    /// <summary>The cards shown under "ContainerCard" (one at most).</summary>
    public int CardsShown => _cardContainer.SceneObject.Transform.ChildCount;

    public override void Init(Panel panel)
    {
        base.Init(panel);
        _closeButton = UiUtils.CreateActionBind(panel, "CloseButton", CloseButtonId, false);
        _closeButtonObj = panel.Bind<SceneObjectBind>("CloseButton");
        _closeButtonObj.SceneObject.SetActive(false);
        _skipButton = UiUtils.CreateActionBind(panel, "SkipButton", SkipButtonId, false);
        _skipButtonObj = panel.Bind<SceneObjectBind>("SkipButton");
        _skipButton.Triggered += OnSkipButtonTriggered;
        _skipHandlerAdded = true;
        panel.Bind<LocalisedLabelBind>("TitleText").SetLocalisation("UI.CardReceived.Title");
        panel.Bind<LocalisedLabelBind>("ClaimText").SetLocalisation("UI.CardReceived.Ok");
        _rarityRoot = panel.Bind<SceneObjectBind>("RarityRoot");
        _cardContainer = panel.Bind<SceneObjectBind>("ContainerCard");
        _animationMarker = panel.Bind<AnimationMarkerBind>("Animator");
        _animator = panel.Bind<AnimatorBind>("Animator");
        _animationMarker.TriggeredWithId += OnAnimationEvent;
    }

    /// <summary>Sets the screen up with the card received; called right after the copies were granted.</summary>
    public void Setup(string cardId, int amount)
    {
        ArgumentNullException.ThrowIfNull(cardId);
        // Stored before the lookup, so CardId and Amount report the request even when the table
        // has no such card.
        _cardId = cardId;
        _cardsAmount = amount;
        _cardInfo = Data.Configs.CardsConfig?.GetCardInfoById(cardId);
        if (_cardInfo == null)
        {
            // Nothing to reveal: the player can only leave.
            ErrorLog.Write("GeneratorCardScreen.Setup: no card " + cardId + "; only the close button is offered");
            HideSkip();
            ShowClose();
            return;
        }

        _rarityHeader = new RarityHeader();
        _rarityHeader.Init(LibraryShelfUi.PanelOf(_rarityRoot.SceneObject));
        _rarityHeader.Setup(_cardInfo.RarityType, null);
    }

    /// <summary>
    /// Only sets the trigger. The card appears when the animation raises "ShowCardForce", so a skip
    /// still depends on that marker.
    /// </summary>
    public void OnSkipButtonTriggered() => _animator.SetTrigger(_uiAnimatorForceTrigger);

    public override void DeInit()
    {
        HideSkip();
        if (_closeHandlerAdded)
        {
            _closeButton.Triggered -= OnCloseButtonTriggered;
            _closeHandlerAdded = false;
        }

        _animationMarker.TriggeredWithId -= OnAnimationEvent;
        // Ends a count-up still running, whose updates write to labels on this panel, so it comes
        // before the panel is destroyed.
        _rewardAppearance?.DeInit();
        _rarityHeader?.DeInit();
        if (Panel.IsAlive() && Panel.SceneObject.IsAlive())
        {
            SceneObject.Destroy(Panel.SceneObject);
        }

        base.DeInit();
    }

    private void OnAnimationEvent(string id)
    {
        if (id == _animationShowCardId)
        {
            ShowCard();
        }
        else if (id == _animationShowCardForceId)
        {
            // ShowCard does not rebuild a card that is already up, so both cases end alike:
            // ShowForce kills the count-up, whether just started or halfway, and writes the final
            // count.
            ShowCard();
            _rewardAppearance?.ShowForce();
        }
    }

    private void ShowCard()
    {
        if (_cardInfo == null)
        {
            return;
        }

        // Must come before SetupCard, which draws a card that is not unlocked in its locked state,
        // with the progress bar hidden.
        if (!Data.Meta.Cards.IsCardUnlocked(_cardId))
        {
            Data.Meta.Cards.UnlockCard(_cardId);
        }

        // Both markers can reach this method in one showing; a second pass would add another frame
        // to the container.
        if (_rewardAppearance != null)
        {
            return;
        }

        // The appearance subtracts this amount from the copies owned now to find its start. With
        // 12 owned and 5 received it starts at 7 and counts up to 12; with 3 owned and 5 received
        // it starts at 0. It must be set before SetupCard, which otherwise switches the animator
        // off and draws the current count.
        var reward = new RewardData();
        reward.Cards[_cardId] = _cardsAmount;
        string? frame = CardRarity.FrameOf(_cardInfo.RarityType);
        // A rarity without a frame is logged and drawn in the common frame, so the player still
        // sees the card and gets the close button.
        if (frame == null)
        {
            ErrorLog.Write(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Unknown rarity :{0}", _cardInfo.RarityType));
            frame = CardRarity.Common;
        }

        _frame = Service.UiManager.CreateSubpanel<CardRarity>(frame, _cardContainer.SceneObject.Transform);
        var card = new PopupRewardAppearance { RewardData = reward };
        // The card has no panel of its own: it binds to the frame's panel, so the frame has to be
        // created first.
        card.Init(_frame.Panel);
        _rewardAppearance = card;
        card.SetupCard(_cardInfo);
        card.SetupText(_cardsAmount.ToString(System.Globalization.CultureInfo.InvariantCulture));
        card.SetActive(true);
        // Comes after SetupCard because the count-up starts from the bar fill and counter that
        // SetupCard left.
        card.ShowIdleAnimation();
        HideSkip();
        ShowClose();
        Service.TryGet<AudioManager>()?.Play(Sounds.CardScreenJingle);
    }

    private void HideSkip()
    {
        if (_skipHandlerAdded)
        {
            _skipButton.Triggered -= OnSkipButtonTriggered;
            _skipHandlerAdded = false;
        }

        _skipButtonObj.SceneObject.SetActive(false);
    }

    private void ShowClose()
    {
        if (!_closeHandlerAdded)
        {
            _closeButton.Triggered += OnCloseButtonTriggered;
            _closeHandlerAdded = true;
        }

        _closeButtonObj.SceneObject.SetActive(true);
    }

    private void OnCloseButtonTriggered() => Service.UiManager.Hide(PanelName);
}
