/*
 * Runs the popup in which a player frees a bubbled piece. Init binds the scene objects and
 * services, then Setup ties the popup to one piece entity, builds the price buttons on offer and
 * subscribes to the timer and to the expiry event. Each button's finished callback leads to
 * Unbubble, which reports the click, frees the piece and closes the popup. CloseButtonOnTriggered
 * and DeInit both release the buttons and listeners, and either may come first.
 */
using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Sdk;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Tutorial;
using Halvorn.Engine;
using Halvorn.Engine.UI;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Ui.Controllers;

/// <summary>
/// The popup that opens a bubbled reward piece ("RewardUnbubblePopup"): it shows how long the bubble lasts and offers
/// to open it for crystals (unless the bubble row costs none) or for a rewarded ad (unless the row refuses ads); while
/// a tutorial hint blocks the interface it offers only a free opening and cannot be closed. Opening only frees the
/// piece. The popup closes when the piece is opened or its bubble expires; a failed ad leaves it open.
/// </summary>
public sealed class RewardUnbubblePopup : BasePopup
{
    public const string PanelName = "RewardUnbubblePopup";
    public const string CrystalsPlace = "Bubble";
    /// <summary>
    /// The cost fills {0}: 25 gives "&lt;sprite=2&gt; 25".
    /// </summary>
    public const string CrystalsTextFormat = "<sprite=2> {0}";

    /// <summary>
    /// Kept in fields so that adding and removing a listener use the same delegate.
    /// </summary>
    private readonly Action _onUpdateTimeLeft;
    private readonly Action<BubbledPieceExpiredEvent> _onPieceExpired;
    private LabelBind _cooldownTimeText = null!;
    private SceneObjectBind _adsButtonObject = null!;
    private SceneObjectBind _crystalsButtonObject = null!;
    private SceneObjectBind _freeButtonObject = null!;
    private SceneObjectBind _buttonTutor = null!;
    private AdsPriceButton? _adsSkipButton;
    private CrystalsPriceButton? _crystalsSkipButton;
    private FreePriceButton? _freeSkipButton;
    /// <summary>
    /// -1 means no piece yet; IsAlive refuses negative ids, so the pools are not asked about it.
    /// </summary>
    private int _pieceEntity = -1;
    private bool _listening;
    private GlobalEventDispatcher _events = null!;
    private TimeService _time = null!;
    private AnalyticsService _analytics = null!;
    private RewardPiecesService _rewardPieces = null!;

    public RewardUnbubblePopup()
    {
        _onUpdateTimeLeft = OnUpdateTimeLeft;
        _onPieceExpired = OnPieceExpired;
    }

    public override string PopupName => PanelName;

    public int Piece => _pieceEntity;

    public RectTransform? ButtonRect => _buttonTutor.SceneObject.Transform as RectTransform;

    public AdsPriceButton? AdsButton => _adsSkipButton;

    public CrystalsPriceButton? CrystalsButton => _crystalsSkipButton;

    public FreePriceButton? FreeButton => _freeSkipButton;

    public bool IsCrystalsOffered => _crystalsButtonObject.SceneObject.ActiveSelf;

    public bool IsAdsOffered => _adsButtonObject.SceneObject.ActiveSelf;

    public bool IsFreeOffered => _freeButtonObject.SceneObject.ActiveSelf;

    public bool IsCloseOffered => CloseButtonObject?.SceneObject.ActiveSelf == true;

    public string TimerText => _cooldownTimeText.Text;

    public override void Init(Panel panel)
    {
        base.Init(panel);
        _events = Service.Require<GlobalEventDispatcher>(nameof(RewardUnbubblePopup));
        _time = Service.Require<TimeService>(nameof(RewardUnbubblePopup));
        _analytics = Service.Require<AnalyticsService>(nameof(RewardUnbubblePopup));
        _rewardPieces = Service.Require<RewardPiecesService>(nameof(RewardUnbubblePopup));
        _cooldownTimeText = panel.Bind<LabelBind>("TimeLeftText");
        panel.Bind<LocalisedLabelBind>("HeaderText").SetLocalisation("UI.OpenBubble.Title");
        panel.Bind<LocalisedLabelBind>("NextChargeText").SetLocalisation("UI.OpenBubble.Description");
        panel.Bind<LocalisedLabelBind>("UnlockForText").SetLocalisation("UI.OpenBubble.OpenVariants");
        _adsButtonObject = panel.Bind<SceneObjectBind>("AdsButton");
        _crystalsButtonObject = panel.Bind<SceneObjectBind>("CrystalsButton");
        _freeButtonObject = panel.Bind<SceneObjectBind>("FreeButton");
        _buttonTutor = panel.Bind<SceneObjectBind>("ButtonTutorBox");
        if (CloseButton != null)
        {
            // Bound to the button itself and not placed in CloseButtonOnTriggered, so Unbubble and
            // an expiry can close the popup without this handler reporting a close click.
            CloseButton.Triggered += OnCloseButton;
        }
    }

    /// <summary>Fills the popup for the bubbled piece and starts following its bubble.</summary>
    public void Setup(int pieceEntity)
    {
        _pieceEntity = pieceEntity;
        // A repeated Setup changes the piece but must not subscribe a second time.
        if (!_listening)
        {
            _listening = true;
            if (GlobalService.IsCreated)
            {
                GlobalService.Timer.Update.AddListener(_onUpdateTimeLeft);
            }

            _events.AddListener(_onPieceExpired);
        }

        // In this branch only the free button is built, so the other two fields stay unset and
        // nothing can be bought.
        if (Service.TryGet<TutorialService>()?.IsCanvasInputBlocked() == true)
        {
            CloseButtonObject?.SceneObject.SetActive(false);
            _crystalsButtonObject.SceneObject.SetActive(false);
            _adsButtonObject.SceneObject.SetActive(false);
            _freeButtonObject.SceneObject.SetActive(true);
            _freeSkipButton = new FreePriceButton();
            _freeSkipButton.Init(LibraryShelfUi.PanelOf(_freeButtonObject.SceneObject));
            _freeSkipButton.Setup(Velbrin.GetLocalizedString("UI.Bank.FreeButton", string.Empty));
            _freeSkipButton.EventFinishedCallback += OnUnbubbleForFreeButton;
        }
        else
        {
            _freeButtonObject.SceneObject.SetActive(false);
            SetupBuyButtons();
        }

        // Fills in the time at once, without waiting for the first timer update.
        OnUpdateTimeLeft();
    }

    /// <summary>
    /// Also called from Unbubble, so it can run inside the finished callback of a button that it
    /// releases here.
    /// </summary>
    public override void CloseButtonOnTriggered()
    {
        ReleaseButtons();
        StopListening();
        base.CloseButtonOnTriggered();
    }

    public override void DeInit()
    {
        if (CloseButton != null)
        {
            CloseButton.Triggered -= OnCloseButton;
        }

        // Does nothing after a normal close: the button fields are already null and the listening
        // flag is down.
        ReleaseButtons();
        StopListening();
        base.DeInit();
    }

    private void SetupBuyButtons()
    {
        RewardPiecesBubbleData? row = BubbleRow();
        // No row and a cost of zero or less come out the same: the crystals button is hidden.
        int cost = row?.OpenCost ?? 0;
        if (cost <= 0)
        {
            _crystalsButtonObject.SceneObject.SetActive(false);
        }
        else
        {
            _crystalsButtonObject.SceneObject.SetActive(true);
            string text = string.Format(CultureInfo.InvariantCulture, CrystalsTextFormat, cost);
            _crystalsSkipButton = new CrystalsPriceButton();
            _crystalsSkipButton.Init(LibraryShelfUi.PanelOf(_crystalsButtonObject.SceneObject));
            _crystalsSkipButton.Setup(cost, CrystalsPlace, BankOpenReason.NotEnoughCrystals, text, text);
            _crystalsSkipButton.EventFinishedCallback += OnUnbubbleForCrystalsButton;
        }

        // A piece without a bubble row counts as free of crystals with the ad allowed.
        if (row != null && !row.IsAvailableForAds)
        {
            _adsButtonObject.SceneObject.SetActive(false);
        }
        else
        {
            _adsButtonObject.SceneObject.SetActive(true);
            _adsSkipButton = new AdsPriceButton();
            _adsSkipButton.Init(LibraryShelfUi.PanelOf(_adsButtonObject.SceneObject));
            string placement = Service.VelbrinService.RewardedRewardPieceUnbubble;
            _adsSkipButton.Setup(placement, Velbrin.GetLocalizedString("UI.Generator.Skip.Free", "<sprite=8>"), Velbrin.GetLocalizedString("UI.Generator.Skip.Free", string.Empty));
            // The click marks the bubble as waiting for the ad, and the finished callback clears
            // the mark whatever the outcome.
            _adsSkipButton.EventClick += OnUnbubbleForRewardStart;
            _adsSkipButton.EventFinishedCallback += OnUnbubbleForRewardFinished;
        }
    }

    /// <summary>
    /// Finds the config row by the piece's id and level. A piece without a level component counts
    /// as level 1; a dead entity or a missing config gives null.
    /// </summary>
    private RewardPiecesBubbleData? BubbleRow()
    {
        Pools pools = Data.Battle.Pools;
        if (!IsAlive(_pieceEntity))
        {
            return null;
        }

        string id = pools.IdPool.Has(_pieceEntity) ? pools.IdPool.Get(_pieceEntity).Id ?? string.Empty : string.Empty;
        int level = pools.LevelPool.Has(_pieceEntity) ? pools.LevelPool.Get(_pieceEntity).Level : 1;
        return Data.Configs.RewardPiecesConfig?.GetBubbleData(id, level);
    }

    private void OnUpdateTimeLeft()
    {
        // The bubble may be gone while the popup is still open; the last text then stays.
        if (!IsBubbled())
        {
            return;
        }

        TimeSpan left = Data.Battle.Pools.RewardPieceBubblePool.Get(_pieceEntity).TimeLeft;
        string text = _time.TimeSpanToString(left);
        // Runs on each timer update, so the label is written only when the formatted time has
        // changed.
        if (!string.Equals(_cooldownTimeText.Text, text, StringComparison.Ordinal))
        {
            _cooldownTimeText.Text = text;
        }
    }

    private void OnPieceExpired(BubbledPieceExpiredEvent expired)
    {
        // The event is global and may concern another piece, so only this popup's own piece closes
        // it.
        if (expired.RewardPieceEntity == _pieceEntity)
        {
            CloseButtonOnTriggered();
        }
    }

    /// <summary>
    /// Without success nothing happens, and the popup stays open for another try.
    /// </summary>
    private void OnUnbubbleForCrystalsButton(bool success)
    {
        if (success)
        {
            Unbubble(AnalyticsUiConstants.BubbleCrystals, SourceType.HardCurrency);
        }
    }

    private void OnUnbubbleForRewardStart() => SetWaiting(true);

    private void OnUnbubbleForRewardFinished(bool success)
    {
        // Cleared before the result is looked at, so a failed ad does not leave the mark behind,
        // and before Unbubble frees the piece.
        SetWaiting(false);
        if (success)
        {
            Unbubble(AnalyticsUiConstants.BubbleRewarded, SourceType.Ads);
        }
    }

    private void OnUnbubbleForFreeButton(bool success) => Unbubble(AnalyticsUiConstants.BubbleFree, SourceType.Free);

    private void Unbubble(string click, SourceType source)
    {
        _analytics.SendClick(AnalyticsUiConstants.BubblePopup, click);
        // The entity id is still needed here, and closing comes last because it releases the
        // buttons and listeners.
        _rewardPieces.UnbubblePiece(_pieceEntity, source);
        CloseButtonOnTriggered();
    }

    private void OnCloseButton() => _analytics.SendClick(AnalyticsUiConstants.BubblePopup, AnalyticsUiConstants.BubbleClose);

    private void ReleaseButtons()
    {
        _adsSkipButton?.DeInit();
        _adsSkipButton = null;
        _crystalsSkipButton?.DeInit();
        _crystalsSkipButton = null;
        _freeSkipButton?.DeInit();
        _freeSkipButton = null;
    }

    private void StopListening()
    {
        // Makes a second call do nothing, since both closing and DeInit come through here.
        if (!_listening)
        {
            return;
        }

        _listening = false;
        if (GlobalService.IsCreated)
        {
            GlobalService.Timer.Update.RemoveListener(_onUpdateTimeLeft);
        }

        _events.RemoveListener(_onPieceExpired);
    }

    private void SetWaiting(bool waiting)
    {
        // The bubble can vanish while an ad is running; asking the pool for a missing component is
        // avoided this way.
        if (IsBubbled())
        {
            Data.Battle.Pools.RewardPieceBubblePool.Get(_pieceEntity).WaitingForRewarded = waiting;
        }
    }

    /// <summary>
    /// The entity is checked first, so the bubble pool is not queried with a dead or negative id.
    /// </summary>
    private bool IsBubbled() => IsAlive(_pieceEntity) && Data.Battle.Pools.RewardPieceBubblePool.Has(_pieceEntity);

    private static bool IsAlive(int entity)
    {
        EcsWorld? world = Data.Battle.Empty.World;
        // The order counts: the world must exist and be alive before it is asked about an entity,
        // and the id must not be negative.
        return world != null && world.IsAlive() && entity >= 0 && world.IsEntityAlive(entity);
    }
}
