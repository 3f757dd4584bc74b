/*
 * Turns the list of active offers into tappable icons on two sides of the HUD. The panel's Init
 * creates the icon objects, subscribes to the activator and deactivator and does a first fill.
 * From then on their events drive a full rebuild: DisableAllOfferButtons returns the shown icons
 * to the pools, then TryShowTopOffers filters the sorted offers and deals them out per side. An
 * icon carries its own press handler and timer listener, attached by Setup through Enable and
 * dropped by Disable, so it has to be disabled before it is reused for another offer.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Configs.OffersConfig;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;

namespace Client.Scripts.Ui.Controllers;

/// <summary>
/// The offer icons down the left and the right side, and the double-income button. Each side has a fixed number of
/// icon objects (its limit, read at <see cref="Init"/>) that are reused in rotation: every rebuild puts all shown icons
/// back into their side's pool before the active offers choose again.
/// </summary>
public sealed class OffersPanel : BaseScreenSubpanel
{
    public const string TemplateName = "MainOffersPanel";

    /// <summary>
    /// Shown icons by offer id. Between rebuilds an icon sits either here or in one side's pool, so
    /// moving it means removing it from one and adding it to the other.
    /// </summary>
    private readonly Dictionary<string, OfferButton> _buttons = new(StringComparer.Ordinal);
    private readonly Dictionary<ScreenGroup, Queue<OfferButton>> _buttonsPools = new();
    private readonly Action<ActiveOfferData> _onActivated;
    private readonly Action<ActiveOfferData, bool> _onDeactivated;
    private SceneObjectBind _rootLeftObj = null!;
    private SceneObjectBind _rootRightObj = null!;
    private DoubleIncomeButtonSubpanel _doubleIncomeButton = null!;
    private OffersActivator? _activator;
    private OffersDeactivator? _deactivator;

    public OffersPanel()
    {
        _onActivated = OffersOnActivated;
        _onDeactivated = OffersOnDeactivated;
    }

    public DoubleIncomeButtonSubpanel DoubleIncomeButton => _doubleIncomeButton;

    /// <summary>The offer ids that have an icon, in the order they got it.</summary>
    public IEnumerable<string> ShownOfferIds => _buttons.Keys;

    public override void Init(Panel panel)
    {
        base.Init(panel);
        _rootLeftObj = panel.Bind<SceneObjectBind>("Root");
        _rootRightObj = panel.Bind<SceneObjectBind>("RootRight");
        UiManager ui = Service.Get<UiManager>();
        foreach (ScreenGroup group in new[] { ScreenGroup.Left, ScreenGroup.Right })
        {
            var pool = new Queue<OfferButton>();
            _buttonsPools[group] = pool;
            Transform root = GetButtonRoot(group);
            int limit = OffersDataManager.GetScreenOffersLimit(group);
            for (int i = 0; i < limit; i++)
            {
                OfferButton button = ui.CreateSubpanel<OfferButton>(OfferButton.TemplateName, root);
                // The template may come up active; disabling it here makes a pooled icon start out
                // off, which Enable needs in order to attach its handlers.
                button.Disable();
                pool.Enqueue(button);
            }
        }

        _doubleIncomeButton = UiUtils.BindSubpanel<DoubleIncomeButtonSubpanel>(panel, "DoubleIncomeButton");
        OffersService offers = Service.Get<OffersService>();
        // Both sources are kept in fields so that DeInit unsubscribes from the same objects,
        // whatever the service returns by then.
        _activator = offers.Activator;
        _deactivator = offers.Deactivator;
        if (_activator != null)
        {
            _activator.Activated += _onActivated;
        }

        if (_deactivator != null)
        {
            _deactivator.Deactivated += _onDeactivated;
        }

        // Offers that are already active raise no new event for this panel, so they are placed
        // here.
        TryShowTopOffers();
    }

    public override void DeInit()
    {
        if (_activator != null)
        {
            _activator.Activated -= _onActivated;
        }

        if (_deactivator != null)
        {
            _deactivator.Deactivated -= _onDeactivated;
        }

        // Only shown icons hold a press handler or timer listener, as pooled ones were disabled.
        // This runs before the panel's object is destroyed because Disable reads the icon's scene
        // object.
        foreach (OfferButton button in _buttons.Values)
        {
            button.DeInit();
        }

        _buttons.Clear();
        _doubleIncomeButton.DeInit();
        if (Panel.IsAlive() && Panel.SceneObject.IsAlive())
        {
            SceneObject.Destroy(Panel.SceneObject);
        }

        base.DeInit();
    }

    /// <summary>The shown icon of an offer, or null (the offer popup grows out of it).</summary>
    public OfferButton? TryGetOfferButton(string offerId) => _buttons.TryGetValue(offerId, out OfferButton? button) ? button : null;

    /// <summary>
    /// Any group other than Right resolves to the left root.
    /// </summary>
    public Transform GetButtonRoot(ScreenGroup group) =>
        (group == ScreenGroup.Right ? _rootRightObj : _rootLeftObj).SceneObject.Transform;

    /// <summary>The idle icons of a side.</summary>
    public int PoolCount(ScreenGroup group) => _buttonsPools.TryGetValue(group, out Queue<OfferButton>? pool) ? pool.Count : 0;

    private void OffersOnActivated(ActiveOfferData offer)
    {
        // The new offer may sort ahead of those shown and push one out, so the whole set is dealt
        // again instead of adding one icon.
        DisableAllOfferButtons();
        TryShowTopOffers();
    }

    private void OffersOnDeactivated(ActiveOfferData offer, bool wasBought)
    {
        // An offer without an icon held no slot, so its end changes nothing on screen and the
        // rebuild is skipped.
        if (offer.OfferId == null || !_buttons.ContainsKey(offer.OfferId))
        {
            return;
        }

        DisableAllOfferButtons();
        TryShowTopOffers();
    }

    /// <summary>
    /// Expects the shown icons to be back in their pools already: both early returns then leave the
    /// panel empty, and the adds below meet no old keys.
    /// </summary>
    private void TryShowTopOffers()
    {
        if (Data.Meta.Offers.ActiveOffers.Count == 0)
        {
            return;
        }

        OfferConfig? config = Data.Configs.OfferConfig;
        var kept = new List<(ActiveOfferData Record, OfferItemData Row)>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (ActiveOfferData offer in OffersDataManager.GetSortedActiveOffers())
        {
            // The list is a stored value a player or a cloud restore may have written: an id twice, or one without a
            // configuration row, is skipped with one error so that the rest of the HUD still starts.
            string id = offer.OfferId ?? string.Empty;
            // With no configuration loaded each row is null, so every active offer is logged and
            // none gets an icon.
            OfferItemData? row = config?.TryGetDataById(id);
            if (row == null)
            {
                ErrorLog.Write("OffersPanel: the active offer " + id + " has no configuration row; it gets no icon");
                continue;
            }

            // A repeated id must stop here, since adding the same key to the button dictionary
            // twice would throw.
            if (!seen.Add(id))
            {
                ErrorLog.Write("OffersPanel: the active offer " + id + " is listed twice; the second entry gets no icon");
                continue;
            }

            // A row whose access time is 0 is left out silently; it takes no slot on either side.
            if (row.AccessTime != 0)
            {
                kept.Add((offer, row));
            }
        }

        if (kept.Count == 0)
        {
            return;
        }

        AddOfferButtons(kept, ScreenGroup.Left);
        AddOfferButtons(kept, ScreenGroup.Right);
    }

    /// <summary>
    /// Walks the offers in sorted order and gives icons to those of this side until the limit is
    /// used up. With a limit of 2 and sides Left, Right, Left, Left, the left pass takes the first
    /// and third and stops before the fourth.
    /// </summary>
    private void AddOfferButtons(List<(ActiveOfferData Record, OfferItemData Row)> offers, ScreenGroup group)
    {
        int left = OffersDataManager.GetScreenOffersLimit(group);
        Queue<OfferButton> pool = _buttonsPools[group];
        for (int i = 0; i < offers.Count && left > 0; i++)
        {
            // The side is tested first, so an offer of the other side does not take an icon out of
            // the pool.
            if (offers[i].Row.OnScreenGroup != group || !pool.TryDequeue(out OfferButton? button))
            {
                continue;
            }

            button.Setup(offers[i].Row, offers[i].Record);
            _buttons.Add(offers[i].Row.Id, button);
            left--;
        }
    }

    private void DisableAllOfferButtons()
    {
        OfferConfig? config = Data.Configs.OfferConfig;
        foreach (KeyValuePair<string, OfferButton> entry in _buttons)
        {
            entry.Value.Disable();
            // The icon goes back to the side its row names. If the row can't be found, the icon's
            // own Group answers, which works because Disable leaves its data in place.
            ScreenGroup group = config?.TryGetDataById(entry.Key)?.OnScreenGroup ?? entry.Value.Group;
            _buttonsPools[group].Enqueue(entry.Value);
        }

        _buttons.Clear();
    }
}

/// <summary>One offer icon: the offer's picture and, for a timed offer, its time left; a tap opens the offer's popup.</summary>
public sealed class OfferButton : ISubpanelController
{
    public const string TemplateName = "OfferButton";
    public const string ButtonId = "OfferButton";

    /// <summary>
    /// One stored delegate, so that adding and removing the listener pass the same instance.
    /// </summary>
    private readonly Action _onTimer;
    private Panel _panel = null!;
    private LocalisedLabelBind _timerText = null!;
    private ImageBind _icon = null!;
    private SceneObjectBind _iconObj = null!;
    private SceneObjectBind _timerTextObj = null!;
    private ActionBind _bankButton = null!;
    private OfferItemData? _data;
    private ActiveOfferData? _activeOfferData;
    /// <summary>
    /// True only while the timer listener is attached; Enable skips it for an untimed offer or when
    /// the global service is missing.
    /// </summary>
    private bool _timerListening;

    public OfferButton()
    {
        _onTimer = UpdateTimer;
    }

    public Panel Panel => _panel;

    public bool IsEnabled => _panel.SceneObject.ActiveSelf;

    public OfferItemData? Data => _data;

    /// <summary>
    /// Left until the first Setup, then the side of the last offer, even while the icon is
    /// disabled.
    /// </summary>
    public ScreenGroup Group => _data?.OnScreenGroup ?? ScreenGroup.Left;

    public ImageBind Icon => _icon;

    public SceneObject TimerObject => _timerTextObj.SceneObject;

    public LabelBind TimerText => _timerText;

    public ActionBind Button => _bankButton;

    public void Init(Panel panel)
    {
        _panel = panel;
        _timerText = panel.Bind<LocalisedLabelBind>("TimerText");
        _icon = panel.Bind<ImageBind>("Icon");
        _iconObj = panel.Bind<SceneObjectBind>("Icon");
        _timerTextObj = panel.Bind<SceneObjectBind>("TimerObj");
        _bankButton = UiUtils.CreateActionBind(panel, "BankButton", ButtonId, true);
    }

    public void DeInit()
    {
        Disable();
        if (_panel.IsAlive() && _panel.SceneObject.IsAlive())
        {
            SceneObject.Destroy(_panel.SceneObject);
        }
    }

    /// <summary>
    /// Call it on a disabled icon: Enable does nothing on one that is already on, so the timer
    /// listener would stay as the previous offer left it.
    /// </summary>
    public void Setup(OfferItemData data, ActiveOfferData activeOfferData)
    {
        Enable(data);
        _data = data;
        _activeOfferData = activeOfferData;
        // The full name is needed because the Data property of this class hides the static Data
        // class.
        OfferVisualData? visual = Client.Scripts.DataStorage.Data.Configs.OffersVisualConfig?.GetVisual(data.VisualId);
        _icon.Sprite = visual?._mainUiSprite;
        // Written on each setup, with 1 as the fallback, because a reused icon would otherwise
        // keep the scale of its previous offer.
        float scale = visual?._mainSpriteScaleMultiplier ?? 1f;
        _iconObj.SceneObject.Transform.LocalScale = new Vector3(scale, scale, scale);
        _timerTextObj.SceneObject.SetActive(data.IsHasTimer);
        if (data.IsHasTimer)
        {
            // Fills in the text at once, so the previous offer's time isn't visible until the next
            // tick.
            UpdateTimer();
        }
    }

    public void Enable(OfferItemData data)
    {
        // Prevents a second subscription, which would make one tap open the popup twice.
        if (IsEnabled)
        {
            return;
        }

        _panel.SceneObject.SetActive(true);
        _bankButton.Triggered += OnPressed;
        if (data.IsHasTimer && GlobalService.IsCreated)
        {
            GlobalService.Timer.Update.AddListener(_onTimer);
            _timerListening = true;
        }
    }

    public void Disable()
    {
        if (!IsEnabled)
        {
            return;
        }

        _panel.SceneObject.SetActive(false);
        _bankButton.Triggered -= OnPressed;
        // If the global service is already gone there is nothing to remove from, and the flag is
        // still cleared below.
        if (_timerListening && GlobalService.IsCreated)
        {
            GlobalService.Timer.Update.RemoveListener(_onTimer);
        }

        _timerListening = false;
    }

    /// <summary>One frame of the timer: the time left, or no timer once the time has run out (the icon stays).</summary>
    public void UpdateTimer()
    {
        if (_data == null)
        {
            return;
        }

        // Only a negative remainder hides the timer: at exactly zero the text is still written, at
        // one second past it the timer object goes off.
        if (OffersDataManager.GetOfferSecondsLeft(_data.Id) < TimeSpan.Zero)
        {
            if (_timerTextObj.SceneObject.ActiveSelf)
            {
                _timerTextObj.SceneObject.SetActive(false);
            }

            return;
        }

        string text = OffersDataManager.GetOfferLocalizedTimeLeft(_data.Id);
        // Runs on each timer update, so the label is assigned only when the text differs.
        if (!string.Equals(_timerText.Text, text, StringComparison.Ordinal))
        {
            _timerText.Text = text;
        }
    }

    private void OnPressed()
    {
        if (_data != null)
        {
            Service.Get<OffersService>().Activator.ShowOfferPopup(_data.Id);
        }
    }
}
