/*
 * Offers the ways of opening a bubbled reward piece, takes the payment and hands the piece to
 * RewardPiecesService. Init binds the panel's controls; Setup then picks the piece, reads its
 * price, chooses the visible buttons and starts the timer and expiry listeners. The three button
 * handlers recheck the bubble through IsBubbled, because it can go while the popup is up, and meet
 * in Open, which unbubbles the piece and closes. These steps share _piece and _cost, and DeInit
 * removes the listeners and destroys the panel's scene object.
 */
using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Tutorial;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Ui.Controllers;

/// <summary>
/// The popup that opens a bubbled reward piece ("RewardUnbubblePopup"): for the bubble's crystals (hidden when the
/// bubble costs none), for a rewarded ad (unless the bubble refuses ads), or, while a tutorial hint blocks the
/// interface, only for free. It shows the bubble's remaining time, holds the bubble's lifetime while the ad runs and
/// closes when the piece is opened or its bubble expires. The pictures and animations come with the meta screens.
/// </summary>
public sealed class RewardUnbubblePopup : IPanelController
{
    public const string CrystalsButtonBind = "CrystalsButton";
    public const string CrystalsPriceBind = "CrystalsPrice";
    public const string AdsButtonBind = "AdsButton";
    public const string FreeButtonBind = "FreeButton";
    public const string CloseButtonBind = "CloseButton";
    public const string TimerBind = "Timer";
    public const string HeaderBind = "Header";
    public const string AdsCaptionBind = "AdsCaption";
    public const string FreeCaptionBind = "FreeCaption";

    public const string HeaderKey = "UI.RewardUnbubble.Title";
    public const string AdsKey = "UI.RewardUnbubble.Ads";
    public const string FreeKey = "UI.RewardUnbubble.Free";

    /// <summary>The wallet place of the crystals an opening takes.</summary>
    public const string CurrencyPlace = "bubble_open";

    /// <summary>
    /// Kept in a field so that DeInit hands RemoveListener the same delegate that Setup gave
    /// AddListener; _onExpired is held for the same reason.
    /// </summary>
    private readonly Action _onUpdate;
    private readonly Action<BubbledPieceExpiredEvent> _onExpired;
    private Panel? _panel;
    private ActionBind? _crystals;
    private ActionBind? _ads;
    private ActionBind? _free;
    private ActionBind? _close;
    private LabelBind? _price;
    private LabelBind? _timer;
    private GlobalEventDispatcher? _events;
    /// <summary>
    /// The entity whose bubble is shown. It is -1 until the first Setup, a value IsBubbled rejects,
    /// and DeInit leaves it unchanged.
    /// </summary>
    private int _piece = -1;
    /// <summary>
    /// Read from the config once per Setup and used for both the label and the charge, so the
    /// player pays the price that was shown.
    /// </summary>
    private int _cost;
    private bool _listening;

    public RewardUnbubblePopup()
    {
        _onUpdate = Refresh;
        _onExpired = OnExpired;
    }

    public int Piece => _piece;

    public bool IsCrystalsOffered => _crystals?.IsVisible == true;

    public bool IsAdsOffered => _ads?.IsVisible == true;

    public bool IsFreeOffered => _free?.IsVisible == true;

    public string TimerText => _timer?.Text ?? string.Empty;

    public void Init(Panel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        _panel = panel;
        _crystals = panel.Bind<ActionBind>(CrystalsButtonBind);
        _crystals.Triggered += OnCrystalsButton;
        _ads = panel.Bind<ActionBind>(AdsButtonBind);
        _ads.Triggered += OnAdsButton;
        _free = panel.Bind<ActionBind>(FreeButtonBind);
        _free.ButtonId = "RewardUnbubbleFreeButton";
        _free.Triggered += OnFreeButton;
        _close = panel.Bind<ActionBind>(CloseButtonBind);
        _close.Triggered += Close;
        _price = panel.Bind<LabelBind>(CrystalsPriceBind);
        _timer = panel.Bind<LabelBind>(TimerBind);
        Localise(panel, HeaderBind, HeaderKey);
        Localise(panel, AdsCaptionBind, AdsKey);
        Localise(panel, FreeCaptionBind, FreeKey);
    }

    /// <summary>Fills the popup for <paramref name="pieceEntity"/>'s bubble and starts following it.</summary>
    public void Setup(int pieceEntity)
    {
        _piece = pieceEntity;
        Pools pools = Data.Battle.Pools;
        // A piece without an id record is looked up under an empty id, and one without a level
        // record as level 1.
        string id = pools.IdPool.Has(pieceEntity) ? pools.IdPool.Get(pieceEntity).Id ?? string.Empty : string.Empty;
        int level = pools.LevelPool.Has(pieceEntity) ? pools.LevelPool.Get(pieceEntity).Level : 1;
        RewardPiecesBubbleData? bubble = Data.Configs.RewardPiecesConfig?.GetBubbleData(id, level);
        // Without bubble data the cost is 0, which hides the crystals button, yet the ads button
        // stays on offer, because null != false is true in the test below.
        _cost = bubble?.OpenCost ?? 0;
        bool tutorial = Service.TryGet<TutorialService>()?.IsCanvasInputBlocked() == true;
        SetVisible(_free, tutorial);
        SetVisible(_crystals, !tutorial && _cost > 0);
        SetVisible(_ads, !tutorial && bubble?.IsAvailableForAds != false);
        if (_price != null)
        {
            _price.Text = _cost.ToString(CultureInfo.InvariantCulture);
        }

        // A further Setup can switch to another piece without adding the listeners twice.
        if (!_listening)
        {
            _listening = true;
            if (GlobalService.IsCreated)
            {
                GlobalService.Timer.Update.AddListener(_onUpdate);
            }

            _events = Service.TryGet<GlobalEventDispatcher>();
            _events?.AddListener(_onExpired);
        }

        // Writes the time now, so the label does not wait for the next timer update.
        Refresh();
    }

    public void OnCrystalsButton()
    {
        // The bubble is checked before the payment, so nothing is charged once it has gone. A
        // refused payment leaves the popup open.
        if (IsBubbled() && Data.Meta.Crystals.TrySpendCrystals(_cost, CurrencyPlace, BankOpenReason.NotEnoughCrystals))
        {
            Open(SourceType.HardCurrency);
        }
    }

    /// <summary>The bubble's lifetime stands still while the ad runs; a watched ad opens it.</summary>
    public void OnAdsButton()
    {
        VelbrinService? sdk = Service.TryGet<VelbrinService>();
        if (sdk == null || !IsBubbled())
        {
            return;
        }

        // The callback runs later, when Setup may have moved on to another piece. Its own copy
        // lets it release the hold on the piece it was put on, and open that piece only while it
        // is still the one shown and still bubbled.
        int piece = _piece;
        SetWaiting(piece, true);
        sdk.ShowRewarded(sdk.RewardedRewardPieceUnbubble, success =>
        {
            SetWaiting(piece, false);
            if (success && piece == _piece && IsBubbled())
            {
                Open(SourceType.Ads);
            }
        });
    }

    public void OnFreeButton()
    {
        if (IsBubbled())
        {
            Open(SourceType.Free);
        }
    }

    public void DeInit()
    {
        if (_listening)
        {
            _listening = false;
            if (GlobalService.IsCreated)
            {
                GlobalService.Timer.Update.RemoveListener(_onUpdate);
            }

            // Removes the listener from the dispatcher kept at Setup, not from whichever one is
            // registered by now.
            _events?.RemoveListener(_onExpired);
            _events = null;
        }

        if (_panel.IsAlive() && _panel!.SceneObject.IsAlive())
        {
            SceneObject.Destroy(_panel.SceneObject);
        }

        _panel = null;
    }

    private void Open(SourceType source)
    {
        Service.TryGet<RewardPiecesService>()?.UnbubblePiece(_piece, source);
        Close();
    }

    private void Close()
    {
        UiManager? ui = Service.TryGet<UiManager>();
        // A late call, such as an ad that ends after the popup has closed, finds nothing shown and
        // hides nothing.
        if (ui != null && ui.IsShown(Panels.RewardUnbubblePopup))
        {
            ui.Hide(Panels.RewardUnbubblePopup);
        }
    }

    private void OnExpired(BubbledPieceExpiredEvent expired)
    {
        // The event names the piece it concerns, so the expiry of another piece's bubble leaves
        // this popup open.
        if (expired.RewardPieceEntity == _piece)
        {
            Close();
        }
    }

    private void Refresh()
    {
        if (_timer == null || !IsBubbled())
        {
            return;
        }

        TimeSpan left = Data.Battle.Pools.RewardPieceBubblePool.Get(_piece).TimeLeft;
        // Without a TimeService the label shows whole seconds rounded up: 4.2 seconds left gives
        // 5, and 0 is not shown while time remains.
        _timer.Text = Service.TryGet<TimeService>()?.TimeSpanToString(left) ?? ((int)Math.Ceiling(left.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
    }

    private bool IsBubbled()
    {
        EcsWorld? world = Data.Battle.Empty.World;
        // Tests the world, then the entity, then its bubble record, so the pool is not asked about
        // an entity that is dead or belongs to a dead world.
        return world != null && world.IsAlive() && _piece >= 0 && world.IsEntityAlive(_piece) && Data.Battle.Pools.RewardPieceBubblePool.Has(_piece);
    }

    private static void SetWaiting(int piece, bool waiting)
    {
        EcsWorld? world = Data.Battle.Empty.World;
        if (world != null && world.IsAlive() && world.IsEntityAlive(piece) && Data.Battle.Pools.RewardPieceBubblePool.Has(piece))
        {
            // Get hands out the pool's own record, so this assignment changes the stored component
            // and not a copy.
            Data.Battle.Pools.RewardPieceBubblePool.Get(piece).WaitingForRewarded = waiting;
        }
    }

    private static void Localise(Panel panel, string bind, string key)
    {
        // A template without this label is accepted and goes without the text, unlike the buttons
        // in Init, which are bound unchecked.
        if (panel.HasObjectToBind(bind))
        {
            panel.Bind<LocalisedLabelBind>(bind).SetLocalisation(key);
        }
    }

    private static void SetVisible(ActionBind? button, bool visible)
    {
        if (button != null)
        {
            button.IsVisible = visible;
        }
    }
}
