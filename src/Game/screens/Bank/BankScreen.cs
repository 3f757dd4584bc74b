using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;
using Halvorn.Engine.UI;

namespace Client.Scripts.Ui.Controllers;

/// <summary>The bank shelf to scroll to.</summary>
public enum BankShelfType
{
    Crystals = 0,
    Hammers = 1,
    Chests = 2,
    Offers = 3,
    TimeSkipper = 4,
}

/// <summary>The bank was shown, or moved to another shelf while open; full-screen screens and popups close on it.</summary>
public sealed class BankScreenShownEvent : GlobalEvent
{
}

/// <summary>A bank offer card's purchase attempt ended, completed or not; the open bank rebuilds its shelves.</summary>
public sealed class BankOfferPurchased : GlobalEvent
{
}

/// <summary>
/// The bank ("BankScreen"): one full-screen panel with a vertical scroll list of shelves, from top to bottom the
/// active offers (newest first, only while one is active), the chests, the time skippers, the hammer packs and the
/// crystal packs. Every opening scrolls to the requested shelf, reports why it opened and raises
/// <see cref="BankScreenShownEvent"/>, so that the other screens and popups close and the bank stays alone above the
/// main screen. A further <see cref="Show"/> while open re-targets the same screen.
/// </summary>
public sealed class BankScreen : FullScreenPanelController
{
    public const string PanelName = "BankScreen";
    public const string CloseButtonId = "BankScreen_Close";
    public const string AnalyticsScreenId = "ui_bank";
    public const string BankShelfTemplate = "BankShelf";
    public const string OfferShelfTemplate = "OfferShelf";

    /// <summary>Seconds before the scroll to the requested shelf starts, so that the layout has settled.</summary>
    public const float ScrollDelay = 0.2f;

    public const float ScrollDuration = 0.3f;

    // Built once: the shelves are kept in this order below the offers.
    private static readonly BankShelfType[] CardShelfOrder = { BankShelfType.Chests, BankShelfType.TimeSkipper, BankShelfType.Hammers, BankShelfType.Crystals };

    private readonly Dictionary<BankShelfType, BankShelfBase> _shelves = new();
    private readonly List<BankShelfBase> _shelfOrder = new();
    private readonly Action _onOfferPurchased;
    private readonly Action<ActiveOfferData> _onActivated;
    private readonly Action<ActiveOfferData, bool> _onDeactivated;
    private ActionBind? _closeButton;
    private SceneObjectBind _contentRoot = null!;
    private SceneObjectBind _scrollRectRoot = null!;
    private ScrollView? _scrollView;
    private ResourcesTopPanel? _resourcesTopPanel;
    private UiManager _ui = null!;
    private AnalyticsService _analytics = null!;
    private GlobalEventDispatcher _events = null!;
    private OffersService _offers = null!;
    private Tween? _moveToChildTween;
    private Tween? _delayedTween;

    public BankScreen()
    {
        _onOfferPurchased = OnOfferPurchaseCompleted;
        _onActivated = OffersOnActivated;
        _onDeactivated = OffersOnDeactivated;
    }

    /// <summary>True once the player's level has reached the remote bank unlock level; read anew at every use.</summary>
    public static bool IsBankEnabled => Data.Meta.CurrentLevel.Value >= RemoteConfigWrapper.UnlockLevelBank;

    /// <summary>The shelf of the last opening.</summary>
    public BankShelfType Shelf { get; private set; }

    /// <summary>The reason of the last opening.</summary>
    public BankOpenReason OpenReason { get; private set; }

    /// <summary>Every shelf, top to bottom.</summary>
    public IReadOnlyList<BankShelfBase> Shelves => _shelfOrder;

    public ActionBind? CloseButton => _closeButton;

    public ResourcesTopPanel? ResourcesTopPanel => _resourcesTopPanel;

    public ScrollView? ScrollView => _scrollView;

    /// <summary>The shelf of a kind, or null when the bank has none.</summary>
    public T? GetShelf<T>(BankShelfType type)
        where T : BankShelfBase => _shelves.TryGetValue(type, out BankShelfBase? shelf) ? shelf as T : null;

    /// <summary>
    /// Opens the bank on a shelf, or re-targets the open one; a locked bank ignores the call without a word.
    /// </summary>
    public static BankScreen? Show(BankShelfType shelf, BankOpenReason reason)
    {
        if (!IsBankEnabled)
        {
            return null;
        }

        BankScreen screen = Service.Get<UiManager>().Show<BankScreen>(PanelName);
        screen.Setup(shelf, reason);
        return screen;
    }

    public override void Init(Panel panel)
    {
        base.Init(panel);
        _ui = Service.Require<UiManager>(nameof(BankScreen));
        _analytics = Service.Require<AnalyticsService>(nameof(BankScreen));
        _events = Service.Require<GlobalEventDispatcher>(nameof(BankScreen));
        _offers = Service.Require<OffersService>(nameof(BankScreen));
        _closeButton = UiUtils.CreateActionBind(panel, "CloseButton", CloseButtonId, true);
        _closeButton.Triggered += OnClose;
        _contentRoot = panel.Bind<SceneObjectBind>("ContentRoot");
        _scrollRectRoot = panel.Bind<SceneObjectBind>("ScrollRectRoot");
        _scrollView = _scrollRectRoot.SceneObject.GetComponent<ScrollView>();
        panel.Bind<LocalisedLabelBind>("TitleDescription").Text = string.Empty;
        panel.Bind<LocalisedLabelBind>("Title").SetLocalisation("UI.BankTitle");
        _resourcesTopPanel = UiUtils.BindSubpanel<ResourcesTopPanel>(panel, "TopPanel");
        _resourcesTopPanel.Setup(AnalyticsScreenId);
        CreateShelves();
        RebuildContent();
        _analytics.SendScreenEvent(AnalyticsScreenId);
        _events.AddListener<BankOfferPurchased>(OnOfferPurchased);
        _offers.Activator.Activated += _onActivated;
        _offers.Deactivator.Deactivated += _onDeactivated;
    }

    /// <summary>Scrolls to the top, then (after <see cref="ScrollDelay"/>) to the shelf; reports the opening and raises the shown event.</summary>
    public void Setup(BankShelfType shelfType, BankOpenReason openReason)
    {
        Shelf = shelfType;
        OpenReason = openReason;
        StopScroll(jumpToEnd: false);
        if (_scrollView != null)
        {
            Layout.ForceRebuild((RectTransform)_scrollRectRoot.SceneObject.Transform);
            _scrollView.VerticalNormalizedPosition = 1f;
        }

        _delayedTween = Tweens.DelayedCall(ScrollDelay, () => StartScroll(shelfType), unscaled: true);
        _analytics.SendBankOpenEvent(openReason);
        _events.Dispatch(new BankScreenShownEvent());
    }

    public override void DeInit()
    {
        _events.RemoveListener<BankOfferPurchased>(OnOfferPurchased);
        StopScroll(jumpToEnd: true);
        DeInitShelves();
        _offers.Activator.Activated -= _onActivated;
        _offers.Deactivator.Deactivated -= _onDeactivated;

        if (_closeButton != null)
        {
            _closeButton.Triggered -= OnClose;
        }

        _resourcesTopPanel?.DeInit();
        if (Panel.IsAlive() && Panel.SceneObject.IsAlive())
        {
            SceneObject.Destroy(Panel.SceneObject);
        }

        base.DeInit();
    }

    private void StartScroll(BankShelfType shelfType)
    {
        _delayedTween = null;
        ScrollView? scroll = _scrollView;
        if (scroll == null || !_shelves.TryGetValue(shelfType, out BankShelfBase? shelf))
        {
            ErrorLog.Write("BankScreen: no shelf " + shelfType + " to scroll to; the bank stays at the top");
            return;
        }

        float from = scroll.VerticalNormalizedPosition;
        float to = UiUtils.GetTargetTop(scroll, shelf.ShelfRoot);
        _moveToChildTween = Tweens.Float(0f, 1f, ScrollDuration, v =>
        {
            if (scroll.IsActiveAndEnabled)
            {
                scroll.VerticalNormalizedPosition = from + Math.Clamp(v, 0f, 1f) * (to - from);
            }
        });
    }

    private void StopScroll(bool jumpToEnd)
    {
        if (jumpToEnd)
        {
            _moveToChildTween?.Complete();
        }
        else
        {
            _moveToChildTween?.Kill();
        }

        _delayedTween?.Kill();
        _moveToChildTween = null;
        _delayedTween = null;
    }

    private void CreateShelves()
    {
        if (IsAnyOfferActivated())
        {
            List<ActiveOfferData> active = Data.Meta.Offers.ActiveOffers;
            for (int i = active.Count - 1; i >= 0; i--)
            {
                AddOfferCard(active[i]);
            }
        }

        foreach (BankShelfType type in CardShelfOrder)
        {
            CreateCardShelf(type);
        }
    }

    private void CreateCardShelf(BankShelfType type)
    {
        BankCardShelf shelf = _ui.CreateSubpanel<BankCardShelf>(BankShelfTemplate, _contentRoot.SceneObject.Transform);
        Add(type, shelf);
        BankConfig? config = Data.Configs.BankConfig;
        switch (type)
        {
            case BankShelfType.Chests:
                shelf.SetHeader("UI.BankTitle.Chests");
                foreach (BankChestsData row in config?.Chests ?? Array.Empty<BankChestsData>())
                {
                    if (row.ChestType == BankChestType.Free)
                    {
                        shelf.CreateFreeBankCard().Setup(row);
                    }
                    else
                    {
                        shelf.CreateBankCard(row.ChestType).Setup(row);
                    }
                }

                break;
            case BankShelfType.TimeSkipper:
                shelf.SetHeader("UI.Shop.TimerSkipper");
                foreach (BankTimeSkipper row in config?.TimeSkippers ?? Array.Empty<BankTimeSkipper>())
                {
                    shelf.CreateBankTimeSkipperCard().Setup(row);
                }

                break;
            case BankShelfType.Hammers:
                shelf.SetHeader("UI.BankTitle.Hammers");
                foreach (BankHammersData row in config?.Hammers ?? Array.Empty<BankHammersData>())
                {
                    shelf.CreateBankCard().Setup(row, _resourcesTopPanel);
                }

                break;
            case BankShelfType.Crystals:
                shelf.SetHeader("UI.BankTitle.Gems");
                foreach (BankCrystalsInappData row in config?.Crystals ?? Array.Empty<BankCrystalsInappData>())
                {
                    shelf.CreateCrystalsCard().Setup(row, _resourcesTopPanel);
                }

                break;
        }

        Layout.ForceRebuild(shelf.Root);
    }

    private void AddOfferCard(ActiveOfferData activeOffer)
    {
        if (!_shelves.TryGetValue(BankShelfType.Offers, out BankShelfBase? found) || found is not OffersShelf shelf)
        {
            shelf = _ui.CreateSubpanel<OffersShelf>(OfferShelfTemplate, _contentRoot.SceneObject.Transform);
            shelf.SetHeader("UI.Bank.Subtitle.Offers");
            Add(BankShelfType.Offers, shelf);
        }

        OfferBankCard? card = shelf.CreateOfferCard(activeOffer.OfferId ?? string.Empty);
        card?.Setup(activeOffer);
        shelf.UpdateCardLayout();
    }

    private void Add(BankShelfType type, BankShelfBase shelf)
    {
        _shelves[type] = shelf;
        _shelfOrder.Add(shelf);
    }

    private void Remove(BankShelfType type)
    {
        if (_shelves.Remove(type, out BankShelfBase? shelf))
        {
            _shelfOrder.Remove(shelf);
            shelf.DeInit();
        }
    }

    private void DeInitShelves()
    {
        foreach (BankShelfBase shelf in _shelfOrder.ToArray())
        {
            shelf.DeInit();
        }

        _shelves.Clear();
        _shelfOrder.Clear();
    }

    private void RebuildContent()
    {
        if (_contentRoot.SceneObject.Transform is RectTransform content)
        {
            Layout.ForceRebuild(content);
        }
    }

    private void OffersOnActivated(ActiveOfferData activeOffer)
    {
        AddOfferCard(activeOffer);
        RebuildContent();
    }

    private void OffersOnDeactivated(ActiveOfferData activeOffer, bool wasBought)
    {
        if (IsAnyOfferActivated())
        {
            GetShelf<OffersShelf>(BankShelfType.Offers)?.RemoveOfferCard(activeOffer.OfferId ?? string.Empty);
        }
        else
        {
            Remove(BankShelfType.Offers);
        }

        RebuildContent();
    }

    // The scroll position stays where it was: the player bought from the offers shelf and looks at it still.
    private void OnOfferPurchaseCompleted()
    {
        DeInitShelves();
        CreateShelves();
        RebuildContent();
    }

    private void OnOfferPurchased(BankOfferPurchased purchased) => _onOfferPurchased();

    private bool IsAnyOfferActivated() => _offers.DataManager.IsAnyOfferActivated();

    private void OnClose() => _ui.Hide(PanelName);
}
