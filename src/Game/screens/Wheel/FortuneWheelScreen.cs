/*
 * Runs the fortune-wheel screen from opening to closing. Init binds the panel, pairs each prize
 * cell with its slot and subscribes to the buttons, the ad button, the wheel animation and a
 * repeating timer. Both kinds of spin end in StartSpin, which records the prize, starts the
 * animation, uses up the spin and blocks the portal. GiveReward, reached from the animation's
 * event or from DeInit, pays the pending prize once and lifts the block. UpdateState derives what
 * is visible from the wheel service and the two animation flags, so it can be called at any time
 * after Init.
 */
using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Localisation;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Ui.Controllers;

/// <summary>The fortune-wheel screen was opened; reward flights still under way stop on it.</summary>
public sealed class FortuneWheelScreenShown : GlobalEvent
{
}

/// <summary>
/// The fortune-wheel screen ("FortuneWheelScreen"): the eight prize cells, the free spin or the ad spin, the ad-spin
/// stock and the time to its next refill. A spin draws and stores the prize first, holds the field portal, and then
/// lets the wheel's animation decide when the prize is granted. Closing the screen (also by the bank opening) grants
/// a prize still pending at once and frees the portal.
/// </summary>
public sealed class FortuneWheelScreen : FullScreenPanelController
{
    public const string PanelName = "FortuneWheelScreen";
    public const string CloseButtonId = "FortuneWheel_Close";
    public const string FreeSpinButtonId = "FortuneWheel_FreeSpin";
    public const string InfoButtonId = "FortuneWheel_InfoButton";
    public const string AdPlacement = "ad_rewarded_roulette_spin";
    /// <summary>
    /// The interval at which UpdateState is repeated while the screen is open, which keeps the
    /// countdown text and the spin buttons current without any input.
    /// </summary>
    public const float StateInterval = 1f;

    /// <summary>
    /// The four delegates are created once in the constructor, and the same instances are used to
    /// subscribe in Init and to unsubscribe in DeInit.
    /// </summary>
    private readonly Action _updateState;
    private readonly Action _giveReward;
    private readonly Action<bool> _onAdSpinFinished;
    private readonly Action<BankScreenShownEvent> _onBankScreenShown;

    /// <summary>
    /// Non-null from StartSpin until GiveReward takes it. It mirrors the slot index kept in
    /// Data.Meta.FortuneWheel, so both are set and cleared together.
    /// </summary>
    private FortuneWheelSlot? _rewardToGive;
    /// <summary>
    /// Counts free and ad spins alike over the life of this screen object. It is not reset after a
    /// prize, so the third spin is reported as 3.
    /// </summary>
    private int _spinsInRow;
    /// <summary>
    /// The entity that carries the portal block, or -1 for none. 0 counts as a held entity, which
    /// is why the checks compare with zero and not with a positive number.
    /// </summary>
    private int _portalBlockEntity = -1;
    /// <summary>
    /// The world the entity was made in. The entity number means nothing in another world, so the
    /// removal uses this one and does not read the current battle's world again.
    /// </summary>
    private EcsWorld? _portalBlockWorld;
    private FortuneWheelAnimations? _animations;
    private ResourcesTopPanel? _resourcesTopPanel;
    private AdsPriceButton? _spinPriceButton;
    private ActionBind _closeButton = null!;
    private ActionBind _freeSpinButton = null!;
    private ActionBind _infoButton = null!;
    private LocalisedLabelBind _descriptionText = null!;
    private LabelBind _spinsDescriptionText = null!;
    private SceneObject _spinsDescriptionObject = null!;
    private LabelBind _timerDescriptionText = null!;
    private SceneObject _timerDescriptionObject = null!;
    private SceneObject _spinButtonObject = null!;
    private SceneObject _closeButtonObject = null!;
    private SceneObject _freeSpinButtonObject = null!;
    private SceneObject _infoButtonObject = null!;
    private SceneObject _notReadyState = null!;
    private PrizeAppearance[] _cells = Array.Empty<PrizeAppearance>();
    private GlobalEventDispatcher _events = null!;
    private FortuneWheelService _wheel = null!;
    private AnalyticsService _analytics = null!;
    private TimeService _time = null!;
    /// <summary>
    /// Remembers that the timer listener was really added, as Init skips it when GlobalService does
    /// not exist.
    /// </summary>
    private bool _intervalListening;
    /// <summary>
    /// Set first in DeInit and not cleared again. UpdateState and both spin handlers test it, so a
    /// late callback, such as an ad finishing after the screen closed, changes nothing.
    /// </summary>
    private bool _closed;

    public FortuneWheelScreen()
    {
        _updateState = UpdateState;
        _giveReward = GiveReward;
        _onAdSpinFinished = OnAdSpinFinished;
        _onBankScreenShown = OnBankScreenShown;
    }

    /// <summary>A spin or the presentation of its prize is under way.</summary>
    public bool IsAnimationRunning => _animations?.AnimationIsRunning == true;

    public ActionBind FreeSpinButton => _freeSpinButton;

    /// <summary>
    /// Null before Init and again after DeInit.
    /// </summary>
    public AdsPriceButton? SpinPriceButton => _spinPriceButton;

    public ActionBind CloseButton => _closeButton;

    public ActionBind InfoButton => _infoButton;

    public FortuneWheelAnimations? Animations => _animations;

    public ResourcesTopPanel? ResourcesTopPanel => _resourcesTopPanel;

    /// <summary>The prize cells of the wheel in slot order.</summary>
    public IReadOnlyList<PrizeAppearance> Cells => _cells;

    /// <summary>The prize drawn and not granted yet.</summary>
    public FortuneWheelSlot? RewardToGive => _rewardToGive;

    /// <summary>The screen holds the field portal.</summary>
    public bool IsPortalBlocked => _portalBlockEntity >= 0;

    public string DescriptionText => _descriptionText.Text;

    public string SpinsDescriptionText => _spinsDescriptionText.Text;

    public string TimerDescriptionText => _timerDescriptionText.Text;

    public bool SpinsDescriptionShown => _spinsDescriptionObject.ActiveSelf;

    public bool TimerDescriptionShown => _timerDescriptionObject.ActiveSelf;

    public bool SpinButtonShown => _spinButtonObject.ActiveSelf;

    public bool NotReadyShown => _notReadyState.ActiveSelf;

    public bool CloseButtonShown => _closeButtonObject.ActiveSelf;

    public bool InfoButtonShown => _infoButtonObject.ActiveSelf;

    public bool FreeSpinButtonShown => _freeSpinButtonObject.ActiveSelf;

    public override void Init(Panel panel)
    {
        base.Init(panel);
        _events = Service.Require<GlobalEventDispatcher>(nameof(FortuneWheelScreen));
        _wheel = Service.Require<FortuneWheelService>(nameof(FortuneWheelScreen));
        _analytics = Service.Require<AnalyticsService>(nameof(FortuneWheelScreen));
        _time = Service.Require<TimeService>(nameof(FortuneWheelScreen));
        _closeButton = UiUtils.CreateActionBind(panel, "CloseButton", CloseButtonId, true);
        _freeSpinButton = UiUtils.CreateActionBind(panel, "FreeSpinButton", FreeSpinButtonId, true);
        _infoButton = UiUtils.CreateActionBind(panel, "InfoButton", InfoButtonId, true);
        // These elements are bound twice: as an action for the press and as a scene object so that
        // UpdateState can show or hide them.
        _closeButtonObject = panel.Bind<SceneObjectBind>("CloseButton").SceneObject;
        _freeSpinButtonObject = panel.Bind<SceneObjectBind>("FreeSpinButton").SceneObject;
        _infoButtonObject = panel.Bind<SceneObjectBind>("InfoButton").SceneObject;
        _closeButton.Triggered += OnCloseButton;
        _freeSpinButton.Triggered += OnFreeSpinButton;
        _infoButton.Triggered += OnInfoButton;
        _descriptionText = panel.Bind<LocalisedLabelBind>("DescriptionText");
        panel.Bind<LocalisedLabelBind>("Title").SetLocalisation("UI.FortuneWheel.Title");
        panel.Bind<LocalisedLabelBind>("FreeSpinText").SetLocalisation("UI.SpinningWheel.Button.FreeSpin");
        panel.Bind<LocalisedLabelBind>("NotReadyText").SetLocalisation("UI.SpinningWheel.Button.Spin");
        _spinsDescriptionText = panel.Bind<LabelBind>("SpinsDescriptionText");
        _spinsDescriptionObject = panel.Bind<SceneObjectBind>("SpinsDescriptionText").SceneObject;
        _timerDescriptionText = panel.Bind<LabelBind>("TimerDescriptionText");
        _timerDescriptionObject = panel.Bind<SceneObjectBind>("TimerDescriptionText").SceneObject;
        _notReadyState = panel.Bind<SceneObjectBind>("NotReadyState").SceneObject;
        _spinButtonObject = panel.Bind<SceneObjectBind>("SpinButton").SceneObject;

        _resourcesTopPanel = UiUtils.BindSubpanel<ResourcesTopPanel>(panel, "TopPanel");
        _resourcesTopPanel.Setup(AnalyticsUiConstants.FortuneWheel);

        _spinPriceButton = UiUtils.BindSubpanel<AdsPriceButton>(panel, "SpinButton");
        string adText = "<sprite=8> " + Locale.GetLocalisedString("UI.SpinningWheel.Button.AdSpin");
        _spinPriceButton.Setup(AdPlacement, adText, adText);
        _spinPriceButton.EventFinishedCallback += _onAdSpinFinished;

        _animations = new FortuneWheelAnimations();
        _animations.Init(panel);
        IReadOnlyList<SceneObject?> cells = _animations.Cells;
        _cells = new PrizeAppearance[cells.Count];
        // The index ties three things together: cell i shows slot i, and the animation turns the
        // wheel to the index of the drawn slot. Reordering the cells would make the wheel stop on
        // a prize other than the one granted.
        for (int i = 0; i < cells.Count; i++)
        {
            var cell = new PrizeAppearance();
            Panel? cellPanel = cells[i]?.GetComponent<Panel>();
            if (cellPanel == null)
            {
                ErrorLog.Write("FortuneWheelScreen: prize cell " + i + " has no panel");
                // Skipping keeps the numbering: if cell 3 has no panel, cell 4 still shows slot 4.
                // The array entry for the skipped cell is left unset.
                continue;
            }

            cell.Init(cellPanel);
            FortuneWheelSlot? slot = _wheel.GetSlotByIndex(i);
            if (slot != null)
            {
                cell.Setup(slot);
            }

            _cells[i] = cell;
        }

        // The prize icons fly to the counters of this top panel, so it has to be bound before it
        // is handed over here.
        _animations.Setup(_resourcesTopPanel);
        _animations.ShouldGiveReward += _giveReward;
        _animations.ShouldUpdateState += _updateState;

        // Gives the first correct picture before any timer call. It must come after _animations is
        // assigned, because UpdateState returns at once while that is null.
        UpdateState();
        if (GlobalService.IsCreated)
        {
            GlobalService.Timer.Interval.AddListener(_updateState, StateInterval);
            _intervalListening = true;
        }

        _events.AddListener(_onBankScreenShown);
        _analytics.SendScreenEvent(AnalyticsUiConstants.FortuneWheel);
        // Sent last, when the screen is fully bound and listening.
        _events.Dispatch(new FortuneWheelScreenShown());
    }

    /// <summary>Shows the buttons and texts the wheel's state calls for.</summary>
    public void UpdateState()
    {
        if (_closed || _animations == null)
        {
            return;
        }

        bool free = _wheel.IsFreeSpinAvailable();
        bool spin = _wheel.IsSpinAvailable();
        // Two different spans: rotating ends when the wheel stops, running lasts until the prize
        // presentation is over. Between them the close and info buttons are back, but no new spin
        // can start.
        bool rotating = _animations.WheelIsRotating;
        bool running = _animations.AnimationIsRunning;

        _resourcesTopPanel?.SetButtonsBlocked(rotating);
        UiUtils.SetActiveIfChanged(_closeButtonObject, !rotating);
        UiUtils.SetActiveIfChanged(_infoButtonObject, !rotating);
        // Exactly one of the free-spin button, the ad-spin button and the not-ready state is
        // shown. With free and spin both true and nothing running, the free button wins; while
        // running is true, only the not-ready state is left.
        UiUtils.SetActiveIfChanged(_freeSpinButtonObject, free && !running);
        UiUtils.SetActiveIfChanged(_spinButtonObject, spin && !free && !running);
        UiUtils.SetActiveIfChanged(_notReadyState, (!spin && !free) || running);
        _descriptionText.SetLocalisation(free ? "UI.SpinningWheel.Description.FreeSpin" : "UI.SpinningWheel.Description.Default");

        UiUtils.SetActiveIfChanged(_spinsDescriptionObject, !free);
        if (!free)
        {
            // A new player's stock reads -1 until the wheel's first refill: no spins.
            int count = Math.Max(0, Data.Meta.FortuneWheel.AvailableSpinsCount.Value);
            _spinsDescriptionText.Text = string.Format(CultureInfo.InvariantCulture, "{0} <color=orange>{1}/{2}",
                Locale.GetLocalisedString("UI.SpinningWheel.Description.Spins"), count, RemoteConfigWrapper.FortuneWheelSpinTotalAmount);
        }

        TimeSpan untilNext = _wheel.GetTimeUntilNextSpin();
        // A negative time hides the timer line, while exactly zero still shows it. A free spin
        // hides it whatever the time is.
        bool timer = !free && untilNext >= TimeSpan.Zero;
        UiUtils.SetActiveIfChanged(_timerDescriptionObject, timer);
        if (timer)
        {
            _timerDescriptionText.Text = Locale.GetLocalisedString("UI.SpinningWheel.Description.NextIn") + " <color=orange>"
                + _time.SecondsToString(untilNext.TotalSeconds);
        }
    }

    public override void DeInit()
    {
        // Comes before the teardown, so that any callback raised by the steps below finds the
        // screen closed.
        _closed = true;
        _closeButton.Triggered -= OnCloseButton;
        _freeSpinButton.Triggered -= OnFreeSpinButton;
        _infoButton.Triggered -= OnInfoButton;
        if (_intervalListening && GlobalService.IsCreated)
        {
            GlobalService.Timer.Interval.RemoveListener(_updateState);
        }

        _intervalListening = false;
        _events.RemoveListener(_onBankScreenShown);
        _resourcesTopPanel?.DeInit();
        _resourcesTopPanel = null;
        if (_spinPriceButton != null)
        {
            _spinPriceButton.EventFinishedCallback -= _onAdSpinFinished;
            _spinPriceButton.DeInit();
            _spinPriceButton = null;
        }

        if (_animations != null)
        {
            // Detached before the animation is torn down; from here on the prize is granted only
            // by the direct GiveReward call below.
            _animations.ShouldGiveReward -= _giveReward;
            _animations.ShouldUpdateState -= _updateState;
            _animations.DeInit();
        }

        // Closed mid-spin (the bank opened over it): the prize drawn is not lost.
        GiveReward();
        // The panel's object may already be destroyed, so both the panel and its object are
        // checked before it is destroyed here.
        if (Panel.IsAlive() && Panel.SceneObject.IsAlive())
        {
            SceneObject.Destroy(Panel.SceneObject);
        }

        base.DeInit();
    }

    private void OnFreeSpinButton()
    {
        FortuneWheelService wheel = _wheel;
        // Availability is asked again at the press, because the button's visibility only reflects
        // the last UpdateState.
        if (_closed || IsAnimationRunning || !wheel.IsFreeSpinAvailable())
        {
            return;
        }

        FortuneWheelSlot? reward = wheel.GetFreeSpinReward();
        // Without a prize nothing has been stored or used up yet, so the free spin is kept.
        if (reward == null)
        {
            return;
        }

        StartSpin(wheel, reward, free: true);
    }

    private void OnAdSpinFinished(bool success)
    {
        FortuneWheelService wheel = _wheel;
        // Only a successful ad leads to a spin. As with the free spin, a null prize below ends the
        // handler before UseSpin is reached.
        if (!success || _closed || IsAnimationRunning)
        {
            return;
        }

        FortuneWheelSlot? reward = wheel.GetSpinReward();
        if (reward == null)
        {
            return;
        }

        StartSpin(wheel, reward, free: false);
    }

    // The prize is stored before the wheel turns, so that a game closed mid-spin still grants it on the next start.
    private void StartSpin(FortuneWheelService wheel, FortuneWheelSlot reward, bool free)
    {
        AnalyticsService analytics = _analytics;
        analytics.SendClick(AnalyticsUiConstants.FortuneWheel, AnalyticsUiConstants.FortuneWheelSpin);
        _rewardToGive = reward;
        // The saved index and the free flag let the pending prize be found again after a restart;
        // GiveReward sets the index back to -1.
        Data.Meta.FortuneWheel.SlotIndexToGive.Value = wheel.GetIndexBySlot(reward);
        Data.Meta.FortuneWheel.IsSlotIndexToGiveFree.Value = free;
        // Sets the animation's running and rotating flags at once, so the UpdateState call below
        // already hides the spin and close buttons.
        _animations!.SpinToSlot(reward);
        if (free)
        {
            wheel.UseFreeSpin();
        }
        else
        {
            wheel.UseSpin();
        }

        // Raised before it is reported, so the first spin is sent as 1.
        _spinsInRow++;
        analytics.SendFortuneWheelSpin(free, reward, _spinsInRow);
        UpdateState();
        BlockPortal();
    }

    private void GiveReward()
    {
        FortuneWheelSlot? reward = _rewardToGive;
        if (reward != null)
        {
            // Cleared before the grant, so a second call finds null and pays nothing. This matters
            // because the animation event and DeInit can both arrive here for the same spin.
            _rewardToGive = null;
            Data.Meta.FortuneWheel.SlotIndexToGive.Value = -1;
            _wheel.GiveReward(reward);
        }

        // Runs even with no prize pending, so closing the screen always lifts a block it holds.
        UnblockPortal();
    }

    private void BlockPortal()
    {
        // At most one block is held at a time; a second call keeps the first entity.
        if (_portalBlockEntity >= 0)
        {
            return;
        }

        EcsWorld? world = Data.Battle.Empty.World;
        // With no living battle world there is no portal to hold. The spin goes on, and
        // UnblockPortal later returns early because the entity is still -1.
        if (world == null || !world.IsAlive())
        {
            return;
        }

        int entity = world.NewEntity();
        world.GetPool<PortalDisabledComponent>().Add(entity);
        _portalBlockEntity = entity;
        _portalBlockWorld = world;
    }

    private void UnblockPortal()
    {
        if (_portalBlockEntity < 0)
        {
            return;
        }

        EcsWorld? world = _portalBlockWorld;
        int entity = _portalBlockEntity;
        // The fields are reset before the world is checked, so the screen forgets the block even
        // when the world or the entity is already gone.
        _portalBlockEntity = -1;
        _portalBlockWorld = null;

        // The battle may have ended (and its world gone) since the block was made.
        if (world != null && world.IsAlive() && world.IsEntityAlive(entity) && world.GetPool<PortalDisabledComponent>().Has(entity))
        {
            // Reached only if the entity still carries the portal component, so a living entity
            // with the same number but without that component is left alone.
            world.DelEntity(entity);
        }
    }

    /// <summary>
    /// Only asks for the screen to be hidden; the pending prize and the portal are settled in
    /// DeInit.
    /// </summary>
    private void OnCloseButton() => Service.UiManager.Hide(PanelName);

    private void OnInfoButton() => Service.UiManager.Show(TutorialFortuneWheelPopUp.Name);

    /// <summary>
    /// The close button is hidden while the wheel turns, but this path is not held back by that, so
    /// it can close the screen in the middle of a spin.
    /// </summary>
    private void OnBankScreenShown(BankScreenShownEvent shown) => Service.UiManager.Hide(PanelName);
}
