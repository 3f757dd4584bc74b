/*
 * Plays the opening of a reward chest and flies its contents, card by card, into slots. Setup
 * either builds the chest model, whose "Finish" animation event starts the SpawnCards routine, or
 * starts that routine at once. The routine queues one RewardChestCard per slot, then sends them
 * off singly, waiting until each reports its landing. A card's flight is a paused sequence that
 * plays once its appearance has ended its show animation. Skip stops the routine and snaps the
 * cards; both ways end in HandleAnimationsFinish, which brings up the continue button. Init must
 * run before Setup, which uses the bound scene objects.
 */
using Client.Scripts.Tools.Audio;
using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;

namespace Client.Scripts.Ui.Controllers;

/// <summary>Raised when the reward chest screen is created; the chest cards and the flying reward icons listen.</summary>
public sealed class ChestScreenShown : GlobalEvent
{
}

/// <summary>
/// The full-screen panel "RewardScreen" on which a chest opens: the chest model plays its opening, then one card per
/// reward item (gold, hammers, each card kind) flies from the middle into its slot, one after the other. Skip snaps
/// everything into place; once all cards are in, the continue button closes the screen and files the chest's
/// interstitial request or opens the frontier gate's buffs popup. The reward is granted by the caller; the screen
/// only unlocks the cards it shows for the first time.
/// </summary>
public sealed class RewardChestScreen : FullScreenPanelController
{
    public const string CloseButtonId = "RewardChest_Close";
    public const string SkipButtonId = "RewardChest_SkipButton";
    public const string CardSubpanel = "ChestRewardCard";
    public const string ChestCreakSound = "ChestCreak";
    public const string ChestCardSound = "ChestCard";
    /// <summary>
    /// Time scale for each flight: at 0.9 the default move of 0.4 s takes 0.4 / 0.9, about 0.44 s.
    /// </summary>
    public const float FlySpeed = 0.9f;

    private const string _chestAnimationFinishId = "Finish";
    private const string _chestAnimationOpenId = "Open";
    private const int UiLayer = 5;
    private static readonly int _uiAnimatorTrigger = Animator.StringToHash("RewardScr");
    private static readonly int _uiAnimatorHideTrigger = Animator.StringToHash("Hide");
    private static readonly int _uiAnimatorHideForceTrigger = Animator.StringToHash("HideForce");

    /// <summary>
    /// A card that was laid out is either here or in the queue, never in both, so going through the
    /// two collections reaches each one once.
    /// </summary>
    private readonly List<RewardChestCard> _cards = new();
    /// <summary>
    /// With 7 transforms collected there is room for 6 cards, at indexes 1 to 6.
    /// </summary>
    private readonly List<Transform> _roots = new();
    private readonly Queue<RewardChestCard> _rewardChestCardQueue = new();
    private ActionBind _closeButton = null!;
    private ActionBind _skipButton = null!;
    private SceneObjectBind _closeButtonObj = null!;
    private SceneObjectBind _skipButtonObj = null!;
    private SceneObjectBind _centerPoint = null!;
    private SceneObjectBind _cardsRoot = null!;
    private SceneObjectBind _textRoot = null!;
    private SceneObjectBind _textSkipObj = null!;
    private SceneObjectBind _chestParent = null!;
    private SceneObjectBind _markerObj = null!;
    private LocalisedLabelBind _chestNameText = null!;
    private AnimatorBind _textAnimator = null!;
    private RewardData _rewardData = new();
    private bool _isGatesReady;
    private string? _placement;
    private bool _skipSoftInterstitialBlock;
    private bool _showBuffsScreen;
    private AnimationMarkerTrigger? _animationMarker;
    /// <summary>
    /// Handed to the cards at layout, so it must be set before FillUpRewardContainer runs, by
    /// CreateChestModel or by the fallback in Setup.
    /// </summary>
    private Transform _spawnPoint = null!;
    private Animator? _chestAnimator;
    /// <summary>
    /// Cleared by SpawnCards at its end and by Skip; while it is set, a further "Finish" event
    /// starts nothing.
    /// </summary>
    private RoutineHandle? _spawnRoutine;
    private RewardChestCard? _currentFlyChestCard;
    /// <summary>
    /// Set by Skip and read in two places: it blocks a later "Finish" event and makes
    /// HandleAnimationsFinish delay the continue button.
    /// </summary>
    private bool _wasSkippedAnimaiton;
    private bool _closeHandlerAdded;
    private bool _skipHandlerAdded;
    private bool _laidOut;
    private Tween? _showContinueTween;

    public ActionBind SkipButton => _skipButton;

    public ActionBind CloseButton => _closeButton;

    /// <summary>The reward shown; empty before <see cref="Setup"/>.</summary>
    public RewardData RewardData => _rewardData;

    public string? Placement => _placement;

    /// <summary>Whether the screen shows a last gate's chest (its closing then raises the gate event).</summary>
    public bool IsGates { get; private set; }

    /// <summary>Cards that have started to fly (or were snapped into place), in flight order.</summary>
    public IReadOnlyList<RewardChestCard> Cards => _cards;

    /// <summary>Cards laid out and not flown yet, in slot order.</summary>
    public int QueuedCardsCount => _rewardChestCardQueue.Count;

    /// <summary>
    /// The card FlyCard sent off last. It is null before the first flight and keeps its value after
    /// the landing.
    /// </summary>
    public RewardChestCard? CurrentFlyCard => _currentFlyChestCard;

    /// <summary>The chest model under "ChestParent"; null when the reward has no chest visual.</summary>
    public SceneObject? ChestModel => _chestAnimator?.SceneObject;

    public bool IsSkipShown => _skipButtonObj.SceneObject.ActiveSelf;

    public bool IsSkipHintShown => _textSkipObj.SceneObject.ActiveSelf;

    public bool IsContinueShown => _closeButtonObj.SceneObject.ActiveSelf && _textRoot.SceneObject.ActiveSelf;

    public bool IsInterstitialMarkerShown => _markerObj.SceneObject.ActiveSelf;

    public override void Init(Panel panel)
    {
        base.Init(panel);
        _closeButton = UiUtils.CreateActionBind(panel, "CloseButton", CloseButtonId, false);
        _skipButton = UiUtils.CreateActionBind(panel, "SkipButton", SkipButtonId, false);
        // Skip is live from here on, so it also works while the chest is still opening and no card
        // exists yet.
        _skipButton.Triggered += OnSkipButtonTriggered;
        _skipHandlerAdded = true;
        _closeButtonObj = panel.Bind<SceneObjectBind>("CloseButton");
        // Stays hidden until ShowContinue, so this button cannot close the screen while cards are
        // still to land.
        _closeButtonObj.SceneObject.SetActive(false);
        _skipButtonObj = panel.Bind<SceneObjectBind>("SkipButton");
        _centerPoint = panel.Bind<SceneObjectBind>("MiddlePoint");
        _cardsRoot = panel.Bind<SceneObjectBind>("CardsRoot");
        _textRoot = panel.Bind<SceneObjectBind>("TextRoot");
        _textSkipObj = panel.Bind<SceneObjectBind>("TextSkip");
        _chestParent = panel.Bind<SceneObjectBind>("ChestParent");
        _markerObj = panel.Bind<SceneObjectBind>("IntertitialMarker");
        panel.Bind<LocalisedLabelBind>("HeaderText").SetLocalisation("UI.OpenChest.Title");
        panel.Bind<LocalisedLabelBind>("ContinueText").SetLocalisation("UI.OpenChest.Button");
        panel.Bind<LocalisedLabelBind>("TextSkip").SetLocalisation("UI.OpenChest.SkipButton");
        _chestNameText = panel.Bind<LocalisedLabelBind>("ChestName");
        // "ChestName" is bound twice: as a label for the chest's title and as an animator for the
        // forced hide on Skip.
        _textAnimator = panel.Bind<AnimatorBind>("ChestName");
        _textRoot.SceneObject.SetActive(false);
        _textSkipObj.SceneObject.SetActive(false);
        // Must run before any card is created: cards are placed under these transforms and would
        // be collected as slots themselves.
        CollectRoots(_cardsRoot.SceneObject.Transform);
        // Sent as the last step, so listeners meet a fully bound screen, but RewardData is still
        // the empty default because Setup has not run.
        Service.GlobalEvent.Dispatch(new ChestScreenShown());
    }

    /// <summary>Sets the screen up with a granted chest's content; called right after the screen is shown.</summary>
    public void Setup(RewardData rewardData, bool isGates, string? placement, bool skipSoftInterstitialBlock, bool showBuffsScreen)
    {
        ArgumentNullException.ThrowIfNull(rewardData);
        _rewardData = rewardData;
        _isGatesReady = isGates;
        IsGates = isGates;
        _placement = placement;
        _skipSoftInterstitialBlock = skipSoftInterstitialBlock;
        _showBuffsScreen = showBuffsScreen;
        // When a model is made, CreateChestModel also sets the spawn point and sees to the start
        // of the cards. Otherwise the chest parent serves as the spawn point and the cards start
        // now.
        if (!string.IsNullOrEmpty(rewardData.ChestVisualId) && CreateChestModel(rewardData.ChestVisualId))
        {
            return;
        }

        _spawnPoint = _chestParent.SceneObject.Transform;
        StartCardRoutine();
    }

    public override void DeInit()
    {
        // Raised on any teardown of a gate chest's screen, not only after the continue button, and
        // before the cards are taken down.
        if (_isGatesReady)
        {
            Service.GlobalEvent.Dispatch(new GatesRewardPopupClosed(true));
        }

        if (_closeHandlerAdded)
        {
            _closeButton.Triggered -= OnCloseButtonTriggered;
            _closeHandlerAdded = false;
        }

        RemoveSkipHandler();
        // Keeps a late animation event of the model from reaching a screen that is already torn
        // down.
        if (_animationMarker != null)
        {
            _animationMarker.TriggeredWithId -= OnChestAnimationEvent;
            _animationMarker = null;
        }

        foreach (RewardChestCard card in _cards)
        {
            card.DeInit();
        }

        // Cards that never took off are built in full at layout, so they need the same teardown as
        // the flown ones.
        foreach (RewardChestCard card in _rewardChestCardQueue)
        {
            card.DeInit();
        }

        // A pending ShowContinue or a running SpawnCards would otherwise go on after the cards are
        // gone.
        _showContinueTween?.Kill();
        _spawnRoutine?.Stop();
        _spawnRoutine = null;
        if (Panel.IsAlive() && Panel.SceneObject.IsAlive())
        {
            SceneObject.Destroy(Panel.SceneObject);
        }

        base.DeInit();
    }

    private void CollectRoots(Transform root)
    {
        // Every transform of the slot hierarchy in hierarchy order, the root itself first (slot 0 holds no card).
        _roots.Add(root);
        // Depth first: a child's whole branch is listed before its next sibling. A root with A
        // (holding A1) and B gives root, A, A1, B, and the cards fill the slots in that order.
        for (int i = 0; i < root.ChildCount; i++)
        {
            CollectRoots(root.GetChild(i));
        }
    }

    /// <summary>
    /// Returns false only when no model was made and the caller has to start the cards itself.
    /// </summary>
    private bool CreateChestModel(string visualId)
    {
        ChestVisualData? visual = Data.Configs.ChestVisualConfig?.GetVisual(visualId);
        // The UI template wins; the general chest template is used only when the visual has no UI
        // one.
        Template? template = visual?.UiChestTemplate ?? visual?.ChestTemplate;
        if (visual == null || template == null)
        {
            ErrorLog.Write("RewardChestScreen: no chest model for the visual " + visualId);
            return false;
        }

        SceneObject model = template.Instantiate(_chestParent.SceneObject.Transform);
        Transform t = model.Transform;
        t.LocalPosition = visual.UiChestOffset;
        t.LocalRotation = Rotations.Euler(visual.UiChestRotation);
        t.LocalScale = visual.UiChestScale;
        model.SetLayerRecursively(UiLayer);
        _chestNameText.SetLocalisation(visual.TitleRewardsScreenLocalisationKey);
        _chestAnimator = model.GetComponent<Animator>();
        _chestAnimator?.SetTrigger(_uiAnimatorTrigger);
        _animationMarker = model.GetComponent<AnimationMarkerTrigger>();
        if (_animationMarker != null)
        {
            _animationMarker.TriggeredWithId += OnChestAnimationEvent;
        }
        else
        {
            // A model without events could never start the cards.
            ErrorLog.Write("RewardChestScreen: the chest model of " + visualId + " has no animation events; the cards start at once");
            // Set before the routine starts, because laying out the cards reads it. This branch
            // returns true as well, or Setup would start a second routine.
            _spawnPoint = t;
            StartCardRoutine();
            return true;
        }

        _spawnPoint = t;
        return true;
    }

    /// <summary>
    /// Receives the ids of the model's animation events: "Open" only plays a sound, "Finish" lets
    /// the cards go, other ids do nothing.
    /// </summary>
    private void OnChestAnimationEvent(string id)
    {
        if (id == _chestAnimationFinishId)
        {
            // A skip before "Finish" has laid the cards out and ended the flights already.
            if (!_wasSkippedAnimaiton && _spawnRoutine == null)
            {
                StartCardRoutine();
            }
        }
        else if (id == _chestAnimationOpenId)
        {
            Service.TryGet<AudioManager>()?.Play(ChestCreakSound);
        }
    }

    private void StartCardRoutine() => _spawnRoutine = Panel.StartRoutine(SpawnCards());

    /// <summary>
    /// Runs as a routine, resumed frame by frame. With an empty reward the queue has no entries on
    /// the first pass, so the continue button appears without any flight.
    /// </summary>
    private IEnumerator<Wait?> SpawnCards()
    {
        _wasSkippedAnimaiton = false;
        _textSkipObj.SceneObject.SetActive(true);
        FillUpRewardContainer();
        while (true)
        {
            if (_rewardChestCardQueue.Count == 0)
            {
                // The routine is ending by itself here, so its handle is dropped and not stopped.
                _spawnRoutine = null;
                HandleAnimationsFinish();
                yield break;
            }

            // Tested before the last card leaves the queue: the chest begins to hide as that card
            // takes off, and Skip goes away because nothing is left to shorten but this flight.
            // With a single item this happens on the first pass.
            if (_rewardChestCardQueue.Count == 1)
            {
                if (_chestAnimator != null)
                {
                    _chestAnimator.SetTrigger(_uiAnimatorHideTrigger);
                }

                HideSkip();
            }

            RewardChestCard card = _rewardChestCardQueue.Dequeue();
            FlyCard(card);
            // Fly has just reset this flag to false. SetResultState turns it true at the landing,
            // and only then does the loop take the next card.
            while (!card.IsFlyAnimationFinished)
            {
                yield return null;
            }
        }
    }

    private void FlyCard(RewardChestCard card)
    {
        _currentFlyChestCard = card;
        // Fly builds the sequence that SetTimeScale acts on, so the order matters: the other way
        // round the flight would run at normal speed.
        card.Fly();
        card.SetTimeScale(FlySpeed);
        // The card joins the list at take-off, not at landing, so Skip and DeInit also reach one
        // still in the air.
        _cards.Add(card);
        Service.TryGet<AudioManager>()?.Play(ChestCardSound);
    }

    /// <summary>Creates every card in its slot: gold, hammers, then each card kind in the reward's order.</summary>
    private void FillUpRewardContainer()
    {
        // SpawnCards or Skip may ask first; the flag keeps a second request from filling the slots
        // twice.
        if (_laidOut)
        {
            return;
        }

        _laidOut = true;
        UiManager ui = Service.Require<UiManager>(nameof(RewardChestScreen));
        Transform middle = _centerPoint.SceneObject.Transform;
        // Gold and hammers count as one item each whatever the amount, and so does each card kind:
        // 500 gold, no hammers and 3 kinds make 4 items.
        int items = (_rewardData.Soft > LargeNumber.Zero ? 1 : 0) + (_rewardData.Hammer > LargeNumber.Zero ? 1 : 0) + _rewardData.Cards.Count;
        if (items > _roots.Count - 1)
        {
            ErrorLog.Write(string.Format(CultureInfo.InvariantCulture,
                "RewardChestScreen: the reward has {0} items and the screen {1} slots; the rest is not shown", items, _roots.Count - 1));
        }

        // The next free slot; it moves on only when a card has been queued.
        int i = 1;
        if (_rewardData.Soft > LargeNumber.Zero && i < _roots.Count)
        {
            RewardChestCard card = ui.CreateSubpanel<RewardChestCard>(CardSubpanel, _roots[i]);
            card.SetupResource(_rewardData.Soft, _spawnPoint, middle, gold: true);
            _rewardChestCardQueue.Enqueue(card);
            i++;
        }

        if (_rewardData.Hammer > LargeNumber.Zero && i < _roots.Count)
        {
            RewardChestCard card = ui.CreateSubpanel<RewardChestCard>(CardSubpanel, _roots[i]);
            card.SetupResource(_rewardData.Hammer, _spawnPoint, middle);
            _rewardChestCardQueue.Enqueue(card);
            i++;
        }

        foreach (KeyValuePair<string, int> reward in _rewardData.Cards)
        {
            if (i >= _roots.Count)
            {
                break;
            }

            RewardChestCard card = ui.CreateSubpanel<RewardChestCard>(CardSubpanel, _roots[i]);
            // Done before SetupCard, so the card's appearance is built after the unlocking.
            if (!Data.Meta.Cards.IsCardUnlocked(reward.Key))
            {
                Data.Meta.Cards.UnlockCard(reward.Key);
            }

            // A rejected card leaves i unchanged, so the next kind takes the same slot and the row
            // gets no gap.
            if (card.SetupCard(_rewardData, reward.Key, reward.Value, _spawnPoint, middle))
            {
                _rewardChestCardQueue.Enqueue(card);
                i++;
            }
            else
            {
                card.DeInit();
            }
        }

        // i is the next free slot, so i - 1 slots are filled: gold plus 2 card kinds end with i =
        // 4 and 3 filled slots.
        CentreRows(i - 1);
    }

    /// <summary>
    /// Centres the filled slots row by row under the cards root: the template lays its slots out from the left, so a
    /// chest of two items would otherwise show them in the left half of the screen.
    /// </summary>
    private void CentreRows(int filled)
    {
        // Rows are keyed by the exact anchored Y, so slots share a row only when their Y values
        // are identical.
        var rows = new Dictionary<float, (float Min, float Max)>();
        for (int s = 1; s <= filled && s < _roots.Count; s++)
        {
            if (_roots[s] is Halvorn.Engine.UI.RectTransform slot)
            {
                float y = slot.AnchoredPosition.Y;
                float x = slot.AnchoredPosition.X;
                // The first slot of a row opens the span as (x, x) and later ones widen it: x
                // values 0, 200 and 400 give (0, 400).
                rows[y] = rows.TryGetValue(y, out (float Min, float Max) span) ? (MathF.Min(span.Min, x), MathF.Max(span.Max, x)) : (x, x);
            }
        }

        // A second pass is needed because the shift depends on the row's full span. Only X changes
        // here, so Y still finds the right row.
        for (int s = 1; s <= filled && s < _roots.Count; s++)
        {
            if (_roots[s] is Halvorn.Engine.UI.RectTransform slot && rows.TryGetValue(slot.AnchoredPosition.Y, out (float Min, float Max) span))
            {
                // Moves the middle of the span to 0: slots at 0 and 200 have the middle 100 and go
                // to -100 and 100.
                slot.AnchoredPosition -= new Vector2((span.Min + span.Max) * 0.5f, 0f);
            }
        }
    }

    /// <summary>
    /// Can run twice, for the last card and again in HandleAnimationsFinish; the handler flag keeps
    /// the repeat from unsubscribing again.
    /// </summary>
    private void HideSkip()
    {
        RemoveSkipHandler();
        _skipButtonObj.SceneObject.SetActive(false);
        _textSkipObj.SceneObject.SetActive(false);
    }

    private void RemoveSkipHandler()
    {
        if (_skipHandlerAdded)
        {
            _skipButton.Triggered -= OnSkipButtonTriggered;
            _skipHandlerAdded = false;
        }
    }

    private void OnSkipButtonTriggered()
    {
        // Must be set before HandleAnimationsFinish reads it at the end of this method.
        _wasSkippedAnimaiton = true;
        // If the chest is still opening, no card has been laid out yet, so the cards are created
        // here and then snapped like the others.
        if (_rewardChestCardQueue.Count == 0)
        {
            FillUpRewardContainer();
        }

        HideSkip();
        // Stopped before the queue is drained, so the routine cannot launch another card.
        _spawnRoutine?.Stop();
        _spawnRoutine = null;
        // Ends the flight in progress; landed cards ignore the call. This loop must stay ahead of
        // the next one, which adds to _cards, since a list may not change while it is being
        // enumerated.
        foreach (RewardChestCard card in _cards)
        {
            card.SetForceResultState();
        }

        while (_rewardChestCardQueue.Count > 0)
        {
            RewardChestCard card = _rewardChestCardQueue.Dequeue();
            card.SetForceResultState();
            _cards.Add(card);
        }

        _chestAnimator?.SetTrigger(_uiAnimatorHideForceTrigger);
        _textAnimator.SetTrigger(_uiAnimatorHideForceTrigger);
        HandleAnimationsFinish();
    }

    private void HandleAnimationsFinish()
    {
        // Without a placement the marker is left as it is. The remote switch can keep it hidden
        // even when an interstitial could be shown.
        if (!string.IsNullOrEmpty(_placement))
        {
            bool canShow = Service.Get<InterstitialService>().CanShowInterstitial(_placement, _skipSoftInterstitialBlock);
            _markerObj.SceneObject.SetActive(canShow && RemoteConfigWrapper.ShowAdSignChest);
        }

        if (_wasSkippedAnimaiton)
        {
            // The config holds milliseconds and the tween takes seconds, so 500 becomes 0.5; a
            // missing config gives 0. During the delay a second quick tap after Skip finds no
            // continue button to press.
            float delay = (Data.Configs.ChestsConfig?.ConfigData.DelayTapToContinueMillisec ?? 0) * 0.001f;
            _showContinueTween?.Kill();
            // Unscaled, so the wait keeps its length when game time is slowed or halted.
            _showContinueTween = Tweens.DelayedCall(delay, ShowContinue, unscaled: true);
        }
        else
        {
            ShowContinue();
        }

        HideSkip();
        // Attached at once even when the button appears later; the flag prevents a double
        // subscription, which would handle one tap twice.
        if (!_closeHandlerAdded)
        {
            _closeButton.Triggered += OnCloseButtonTriggered;
            _closeHandlerAdded = true;
        }
    }

    private void ShowContinue()
    {
        _showContinueTween = null;
        // After a skip this runs from a delayed call, when the panel may already have been
        // destroyed.
        if (Panel.IsAlive() && _closeButtonObj.SceneObject.IsAlive())
        {
            _closeButtonObj.SceneObject.SetActive(true);
            _textRoot.SceneObject.SetActive(true);
        }
    }

    private void OnCloseButtonTriggered()
    {
        UiManager ui = Service.Require<UiManager>(nameof(RewardChestScreen));
        // The buffs popup receives the placement and the block flag, so no interstitial request is
        // filed here in that case.
        if (_showBuffsScreen)
        {
            ui.Show<BuffsReceivedPopup>(Panels.BuffsTemplate).Setup(_rewardData, _placement ?? string.Empty, _skipSoftInterstitialBlock);
        }
        else if (!string.IsNullOrEmpty(_placement))
        {
            Service.VelbrinService.CreateDelayedInterstitialRequest(_placement, _skipSoftInterstitialBlock);
        }

        ui.Hide(Panels.RewardScreen);
    }
}

/// <summary>One card of the reward chest screen: its frame, its appearance and its flight from the middle into its slot.</summary>
public sealed class RewardChestCard : ISubpanelController
{
    private readonly List<Sequence> _activeSequences = new();
    private Panel _panel = null!;
    private CardRarity? _rarity;
    private CardResource? _resource;
    private PopupRewardAppearance? _rewardAppearance;
    private ResourceCardAppearance? _resourceCardAppearance;
    private Vector3 _from;
    private Vector3 _middle;
    private Sequence? _flyComposite;
    /// <summary>
    /// The same object as one of the two appearances above, held through the interface that lets
    /// the flight code treat both sorts of card alike.
    /// </summary>
    private IChestRewardAppearance? _chestRewardAppearance;

    /// <summary>The card shown; null for a gold or hammers card.</summary>
    public CardInfo? Config { get; private set; }

    /// <summary>
    /// Polled by SpawnCards; true after a landing or a snap, and set back to false by Fly.
    /// </summary>
    public bool IsFlyAnimationFinished { get; private set; }

    public Panel Panel => _panel;

    public PopupRewardAppearance? CardAppearance => _rewardAppearance;

    public ResourceCardAppearance? ResourceAppearance => _resourceCardAppearance;

    /// <summary>The spawn point's position at the slot's depth; the flight starts from the middle, not from here.</summary>
    public Vector3 From => _from;

    /// <summary>The flight has started (it may still wait for the appearance's show animation).</summary>
    public bool IsFlying { get; private set; }

    public void Init(Panel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        _panel = panel;
    }

    public void DeInit()
    {
        // Comes first because it takes the listener off the appearance that is torn down next.
        StopFlight();

        _rewardAppearance?.DeInit();
        _resourceCardAppearance?.DeInit();
        _rarity?.DeInit();
        _resource?.DeInit();
    }

    /// <summary>A card kind: false (logged) when the card id or its rarity has no frame.</summary>
    public bool SetupCard(RewardData rewardData, string type, int value, Transform from, Transform middle)
    {
        ArgumentNullException.ThrowIfNull(rewardData);
        Config = Data.Configs.CardsConfig?.GetCardInfoById(type);
        string? frame = Config != null ? CardRarity.FrameOf(Config.RarityType) : null;
        // Checked before anything is built, so a rejected card has no subpanels to tear down.
        // Config may still be set when only the frame is missing.
        if (Config == null || frame == null)
        {
            ErrorLog.Write("RewardChestCard: no card frame for the card " + type);
            return false;
        }

        Setup(from, middle);
        UiManager ui = Service.Require<UiManager>(nameof(RewardChestCard));
        _rarity = ui.CreateSubpanel<CardRarity>(frame, _panel.Transform);
        _rarity.Panel.Transform.SetAsFirstSibling();
        var appearance = new PopupRewardAppearance();
        appearance.Init(_rarity.Panel);
        appearance.RewardData = rewardData;
        appearance.SetupCard(Config);
        _rewardAppearance = appearance;
        _chestRewardAppearance = appearance;
        appearance.SetActive(true);
        appearance.SetupText(value.ToString(CultureInfo.InvariantCulture));
        return true;
    }

    /// <summary>A gold or hammers card; both share the resource card, a gold one with the gold name and icon.</summary>
    public void SetupResource(LargeNumber value, Transform from, Transform middle, bool gold = false)
    {
        Setup(from, middle);
        UiManager ui = Service.Require<UiManager>(nameof(RewardChestCard));
        _resource = ui.CreateSubpanel<CardResource>(CardResource.Name, _panel.Transform);
        _resource.Panel.Transform.SetAsFirstSibling();
        var appearance = new ResourceCardAppearance();
        appearance.Init(_resource.Panel);
        // Without this call the appearance keeps its default look, which serves the hammers card.
        if (gold)
        {
            appearance.ShowGold();
        }

        _resourceCardAppearance = appearance;
        _chestRewardAppearance = appearance;
        appearance.SetActive(true);
        appearance.SetupText(value.ToString());
    }

    /// <summary>Starts the appearance's show animation; the flight follows when it ends.</summary>
    public void Fly()
    {
        // Needs a successful SetupCard or SetupResource first, since there is no appearance to
        // animate before that.
        IChestRewardAppearance appearance = _chestRewardAppearance ?? throw new InvalidOperationException("RewardChestCard.Fly before setup");
        AnimationsConfig? config = Data.Configs.AnimationsConfig;
        IsFlyAnimationFinished = false;
        // Does not go back to false on landing; IsFlyAnimationFinished tells a landed card from a
        // flying one.
        IsFlying = true;
        appearance.AddShowAnimationFinishedListener(OnShowAnimationFinished);
        appearance.ShowAppearanceAnimation();
        Transform card = _panel.Transform;
        Transform slot = card.Parent!;
        // The card waits here, at its upscaled size, while the show animation plays.
        card.Position = _middle;
        card.LocalScale = Vector3.One * (config?.RewardScreenUpscaleValue ?? 1f);
        // The middle point in the slot's own space, where the slot is zero, so the flight target
        // is simply Vector3.Zero.
        Vector3 start = slot.InverseTransformPoint(_middle);
        float finishScale = config?.FinishScale ?? 1f;
        Tween scale = Tweens.Scale(card, Vector3.One * finishScale, config?.RewardScreenScaleDuration ?? 0.3f);
        if (config?.ScaleCurve != null)
        {
            scale.SetEase(config.ScaleCurve);
        }

        // Goes in a straight line from start to zero: with start (300, -120, 0) the card is at
        // (225, -90, 0) when k is 0.25. The landing hangs on the end of this move, not of the
        // scaling; by default the scaling is over at 0.3 s and the move at 0.4 s.
        Tween move = Tweens.Float(0f, 1f, config?.RewardScreenFlyDuration ?? 0.4f, v =>
        {
            float k = Math.Clamp(v, 0f, 1f);
            card.LocalPosition = start + ((Vector3.Zero - start) * k);
        }).SetEase(Ease.Linear).OnComplete(SetResultState);
        // After the delay, scaling and move run together. The sequence is built paused and waits
        // for OnShowAnimationFinished to play it.
        Sequence sequence = Tweens.Sequence()
            .AppendInterval(config?.RewardFlyDelay ?? 0f)
            .Append(scale)
            .Join(move)
            .SetLink(_panel.SceneObject)
            .Pause();
        _flyComposite = sequence;
        _activeSequences.Add(sequence);
    }

    public void SetTimeScale(float scale)
    {
        _flyComposite?.SetTimeScale(scale);
        _chestRewardAppearance?.SetTimeScale(scale);
    }

    /// <summary>Snaps the card into its slot in its final look; nothing once it has landed.</summary>
    public void SetForceResultState()
    {
        if (IsFlyAnimationFinished)
        {
            return;
        }

        // Must come before the transform is written, or the running tweens would pull the card out
        // of its slot again.
        StopFlight();
        if (_chestRewardAppearance != null)
        {
            _chestRewardAppearance.ShowForce();
            // Undoes the FlySpeed scale that FlyCard may have set.
            _chestRewardAppearance.SetTimeScale(1f);
        }

        _panel.Transform.LocalPosition = Vector3.Zero;
        _panel.Transform.LocalScale = Vector3.One * (Data.Configs.AnimationsConfig?.FinishScale ?? 1f);
        IsFlyAnimationFinished = true;
    }

    /// <summary>Ends the flight without any of its callbacks and stops waiting for the show animation.</summary>
    private void StopFlight()
    {
        foreach (Sequence sequence in _activeSequences)
        {
            sequence.OnComplete(null);
            sequence.Kill();
        }

        _activeSequences.Clear();
        _flyComposite = null;
        // Also runs for queued cards that never took off and so never added the listener.
        _chestRewardAppearance?.RemoveShowAnimationFinishedListener(OnShowAnimationFinished);
    }

    private void Setup(Transform from, Transform middle)
    {
        // X and Y come from the given points and Z from the slot, which keeps the flight in the
        // slot's plane: a point (2, 5, -3) and a slot at depth 90 give (2, 5, 90).
        float depth = _panel.Transform.Parent?.Position.Z ?? 0f;
        Vector3 f = from.Position;
        Vector3 m = middle.Position;
        _from = new Vector3(f.X, f.Y, depth);
        _middle = new Vector3(m.X, m.Y, depth);
    }

    private void OnShowAnimationFinished()
    {
        // Each listener serves one flight, so it is removed before the paused sequence is played.
        _chestRewardAppearance?.RemoveShowAnimationFinishedListener(OnShowAnimationFinished);
        _flyComposite?.Play();
    }

    private void SetResultState()
    {
        _chestRewardAppearance?.ShowIdleAnimation();
        _chestRewardAppearance?.SetTimeScale(1f);
        // Releases the SpawnCards loop, which then takes the next card or finishes.
        IsFlyAnimationFinished = true;
    }
}
