/*
 * Draws the current HUD bonus and turns taps into a popup or a grant. Init binds the panel and
 * hooks the frame timer; OnUpdate then asks HudBonusService for the bonus entity and passes its
 * state to TryChangeActivity, which builds, refreshes or tears down the view. Bonus state lives in
 * HudBonusRewardPool: the click and result handlers write AdsStarted, Accepted and Refused there,
 * and OnUpdate reads AdsStarted back to freeze the button during an ad. If the feature is off,
 * Init stops early and DeInit undoes just the base.
 */
using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Configs.HudBonusConfigs;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.RewardApplyValidators;
using Client.Scripts.Korvath.RewardWrappers;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;
using Client.Scripts.Tools.Services.HudBonus;
using Client.Scripts.Tools.Services.HudBonus.PriceWrappers;
using Halvorn.Engine;
using Halvorn.Engine.UI;

namespace Client.Scripts.Ui.Controllers;

/// <summary>
/// The HUD bonus offer on the main screen: the reward's icon and short text, a bar emptying until the bonus expires
/// and its price. In popup mode a tap opens the bonus popup; in direct mode the price button pays and grants at once.
/// It glows in the bonus's last seconds, fades under a dragged unit and hides at once in the background or when the
/// placement's ad stops being available.
/// </summary>
public sealed class HudBonusButton : BaseScreenSubpanel
{
    public const string TemplateName = "HudBonusButton";
    public const string PopupButtonId = "HudBonusPopupButton";

    // The single-precision value of 1e-10: a smaller move of the button is no move.
    private const float MovedSquaredDistance = 9.9999994e-11f;

    /// <summary>
    /// Child names under the prices panel that DeInitPrices looks up; they must match the template,
    /// since a name that isn't found is skipped silently.
    /// </summary>
    private static readonly string[] PriceButtonNames = ["AdsButton", "FreeButton", "CrystalsButton"];

    private readonly int _isShowHash = Animator.StringToHash("is_show");
    private readonly int _isFadedHash = Animator.StringToHash("is_faded");
    private readonly int _isHighlightHash = Animator.StringToHash("is_highlight");
    private readonly int _resetHash = Animator.StringToHash("reset");
    private readonly int _isForceHideHash = Animator.StringToHash("is_force_hide");
    private readonly Action _onUpdate;
    private readonly Action<ApplicationPauseChangedEvent> _onPause;
    private readonly Action _onButtonClicked;
    private readonly Action _onPriceButtonClicked;
    private readonly Action _onRewardAccepted;
    private readonly Action _onRewardFailed;
    private readonly Action<float> _onBar;
    private ActionBind? _button;
    private SceneObjectBind? _buttonObj;
    private SliderBind? _progress;
    private LocalisedLabelBind? _titleText;
    private AnimatorBind? _animatorBind;
    private SceneObjectBind? _animatorObj;
    private BaseRewardWrapper? _rewardWrapper;
    private PricesSubpanel? _pricesSubpanel;
    private Panel? _pricesPanel;
    private AnimatedMessage? _animatedMessage;
    /// <summary>
    /// This flag and the two below mirror what the animator was last told, so its parameters are
    /// set on a change and not in every frame.
    /// </summary>
    private bool _lastIsShowReward;
    private bool _lastIsHighlight;
    private bool _lastIsFaded;
    private DateTime _fadeIgnoreTime;
    private RectTransform? _fadingRectTransform;
    private Vector3 _fadingRectLastPosition;
    private Graphic[] _raycastTargets = [];
    private readonly List<IconUIItem> _iconUIItems = [];
    private Tween? _timerTweener;
    private BasePriceWrapper? _priceWrapper;
    private bool _isPaused;
    /// <summary>
    /// Empty until UpdateView has a price to set up; OnUpdate skips the ad availability check until
    /// then.
    /// </summary>
    private string _adsPlacement = string.Empty;
    private bool _prevCanShowRewarded;
    private bool _prevCanShowInterstitial;
    private bool _active;
    private bool _listenersAdded;
    private HudBonusService _hudBonus = null!;
    private TimestampService _timestamps = null!;
    private VelbrinService _velbrin = null!;
    private AnalyticsService _analytics = null!;
    private GlobalEventDispatcher _events = null!;

    public HudBonusButton()
    {
        _onUpdate = OnUpdate;
        _onPause = OnApplicationPauseChanged;
        _onButtonClicked = OnButtonClicked;
        _onPriceButtonClicked = OnPriceButtonClicked;
        _onRewardAccepted = OnRewardAccepted;
        _onRewardFailed = OnRewardFailed;
        _onBar = value =>
        {
            if (_progress != null)
            {
                _progress.Value = value;
            }
        };
    }

    /// <summary>The main screen's resource bar the bonus flies to.</summary>
    public ResourcesTopPanel? ResourcesTopPanel { get; private set; }

    /// <summary>Whether the button shows a bonus (the animator's "is_show").</summary>
    public bool IsShown => _lastIsShowReward;

    public bool IsHighlighted => _lastIsHighlight;

    public bool IsFaded => _lastIsFaded;

    public string Title => _titleText?.Text ?? string.Empty;

    public float Progress => _progress?.Value ?? 0f;

    public PricesSubpanel? Prices => _pricesSubpanel;

    /// <summary>The reward type whose icon is shown, or null.</summary>
    public RewardType? ShownIcon
    {
        get
        {
            foreach (IconUIItem item in _iconUIItems)
            {
                if (item.RewardIconObj != null && item.RewardIconObj.SceneObject.ActiveSelf)
                {
                    return item.RewardType;
                }
            }

            return null;
        }
    }

    private static HudBonusMeta Meta => Data.Meta.HudBonusMeta;

    /// <summary>
    /// A missing config counts as popup mode.
    /// </summary>
    private static bool WithPopup => Data.Configs.HudBonusConfig?.ConfigData?.WithPopup ?? true;

    private static DateTime Now => TimestampService.Resolve(nameof(HudBonusButton)).GetSimulationTimestamp();

    public void Setup(ResourcesTopPanel? resources) => ResourcesTopPanel = resources;

    public override void Init(Panel panel)
    {
        base.Init(panel);
        // _active stays false on this path, which tells DeInit that no listener, tween or service
        // was set up.
        if (!RemoteConfigWrapper.IsHudBonusActive)
        {
            return;
        }

        _active = true;
        _hudBonus = Service.Require<HudBonusService>(nameof(HudBonusButton));
        _timestamps = Service.Require<TimestampService>(nameof(HudBonusButton));
        _velbrin = Service.Require<VelbrinService>(nameof(HudBonusButton));
        _analytics = Service.Require<AnalyticsService>(nameof(HudBonusButton));
        _events = Service.Require<GlobalEventDispatcher>(nameof(HudBonusButton));
        _button = UiUtils.CreateActionBind(panel, "PopupButton", PopupButtonId, true);
        _buttonObj = panel.Bind<SceneObjectBind>("PopupButton");
        _pricesPanel = panel.Bind<SceneObjectBind>("PricesSubpanel").SceneObject.GetComponent<Panel>();
        _pricesSubpanel = new PricesSubpanel();
        if (_pricesPanel != null)
        {
            _pricesSubpanel.Init(_pricesPanel);
        }

        // Done before the first bonus so that no price button of the template is left active while
        // nothing is offered.
        DeInitPrices();

        _progress = panel.Bind<SliderBind>("TimerSlider");
        _titleText = panel.Bind<LocalisedLabelBind>("TitleText");
        _animatorBind = panel.Bind<AnimatorBind>("Animator");
        // ImmediatelyHide switches the animator's object off and it is later switched on again;
        // the parameters set before that have to survive.
        _animatorBind.KeepAnimatorControllerStateOnDisable = true;
        _animatorObj = panel.Bind<SceneObjectBind>("Animator");
        _animatorBind.SetTrigger(_resetHash);
        _fadingRectTransform = panel.Bind<SceneObjectBind>("FadingRect").SceneObject.Transform as RectTransform;
        StoreScreenRect();
        SceneObjectBind message = panel.Bind<SceneObjectBind>("AnimatedMessage");
        message.SceneObject.SetActive(true);
        Panel? messagePanel = message.SceneObject.GetComponent<Panel>();
        if (messagePanel != null)
        {
            _animatedMessage = new AnimatedMessage();
            _animatedMessage.Init(messagePanel);
        }

        foreach (RewardType type in Enum.GetValues<RewardType>())
        {
            // Icons are found by enum name, so RewardType.Hero needs an object called
            // RewardIconHero. A type without one is skipped and shows no icon.
            string name = "RewardIcon" + type.ToString();
            if (!panel.HasObjectToBind(name))
            {
                continue;
            }

            var item = new IconUIItem { RewardType = type, RewardIcon = panel.Bind<ImageBind>(name), RewardIconObj = panel.Bind<SceneObjectBind>(name) };
            item.RewardIconObj.SceneObject.SetActive(false);
            _iconUIItems.Add(item);
        }

        GlobalService.Timer.Update.AddListener(_onUpdate);
        // Inactive children are included, but just the graphics that are raycast targets now are
        // kept, so SetInteractable(true) can't make plain decoration catch touches.
        var graphics = new List<Graphic>();
        panel.SceneObject.GetComponentsInChildren(graphics, includeInactive: true);
        _raycastTargets = graphics.FindAll(static g => g.RaycastTarget).ToArray();
        _events.AddListener(_onPause);
    }

    public override void DeInit()
    {
        if (_active)
        {
            _timerTweener?.Kill();
            _timerTweener = null;
            if (GlobalService.IsCreated)
            {
                GlobalService.Timer.Update.RemoveListener(_onUpdate);
            }

            DeInitPrices();
            _events.RemoveListener(_onPause);
            _animatedMessage?.DeInit();
            _active = false;
        }

        base.DeInit();
    }

    /// <summary>One frame of the button; runs from the global timer.</summary>
    public void OnUpdate()
    {
        // Nothing is redrawn during a time skip; the first frame after it compares the resulting
        // state with the remembered flags and catches up in one step.
        if (_timestamps.IsSkippingTime())
        {
            return;
        }

        HudBonusService service = _hudBonus;
        int entity = service.TryGetCurrentHudBonusRewardEntity();
        if (_adsPlacement.Length > 0)
        {
            bool rewarded = _velbrin.CanShowRewarded(_adsPlacement);
            bool interstitial = _velbrin.CanShowInterstitial(_adsPlacement);
            // Hiding needs a drop between two checks: available before and unavailable now, for
            // either kind of ad. A placement that had no ad from the start doesn't hide the offer,
            // and once AdsStarted is set the drop is ignored.
            if (entity >= 0 && !Bonus(entity).AdsStarted && ((_prevCanShowRewarded && !rewarded) || (_prevCanShowInterstitial && !interstitial)))
            {
                ImmediatelyHide();
            }
            else if (entity >= 0 && _animatorObj != null && !_animatorObj.SceneObject.ActiveSelf)
            {
                _animatorObj.SceneObject.SetActive(true);
            }

            // Stored ahead of the pause check below, so the remembered availability stays current
            // while the app is paused.
            _prevCanShowRewarded = rewarded;
            _prevCanShowInterstitial = interstitial;
        }

        if (_isPaused)
        {
            return;
        }

        // A move of 0.001 units gives a squared distance of 0.000001 and stores the rectangle
        // anew; a move of 0.000001 units gives 1e-12 and is ignored.
        if (_fadingRectTransform != null && Vector3.DistanceSquared(_fadingRectTransform.Position, _fadingRectLastPosition) >= MovedSquaredDistance)
        {
            StoreScreenRect();
        }

        // While the ad runs the button is frozen: expiry or a changed reward isn't drawn until
        // AdsStarted is cleared.
        if (entity >= 0 && Bonus(entity).AdsStarted)
        {
            return;
        }

        bool isShowReward = service.IsShowReward(entity);
        // The whole condition before the question mark is one test. Force hide is true for an
        // entity in the delayed pool or when LastIsUnfocusPause is set, and otherwise equals
        // IsUnfocusPause; with no entity and both flags false it is false.
        bool isForceHide = (entity < 0 || !Data.Battle.Pools.DelayedPool.Has(entity)) && !Meta.LastIsUnfocusPause ? Meta.IsUnfocusPause : true;
        bool isRewardChanged = isShowReward && service.IsChangedReward(entity);
        TryChangeActivity(entity, isShowReward, isRewardChanged, isForceHide);
    }

    private void TryChangeActivity(int entity, bool isShowReward, bool isRewardChanged, bool isForceHide)
    {
        if (!Panel.IsAlive() || _animatorBind == null)
        {
            return;
        }

        // With visibility unchanged, a new reward rebuilds the view and keeps the listeners, a
        // hidden button ends here, and an unchanged bonus goes on to the glow and fade checks.
        if (isShowReward == _lastIsShowReward)
        {
            if (isRewardChanged)
            {
                ResetAdditionalAnimations();
                SetBar(1f);
                UpdateView(entity);
                StartTimer(entity);
            }
            else if (!isShowReward)
            {
                return;
            }
        }
        else
        {
            _lastIsShowReward = isShowReward;
            // Both flags are in place before the first frame is updated, so the animator sees show
            // and force hide together.
            _animatorBind.SetBool(_isForceHideHash, isForceHide);
            _animatorBind.SetBool(_isShowHash, isShowReward);
            _animatorBind.UpdateFirstFrame();
            if (!isShowReward)
            {
                DeInitPrices();
                RemoveButtonListeners();
                return;
            }

            ResetAdditionalAnimations();
            SetBar(1f);
            UpdateView(entity);
            StartTimer(entity);
            AddButtonListeners();
            // The delay starts when the button appears, not when its reward changes. With 3
            // seconds and an appearance at second 10, fading is possible once the clock is past
            // second 13.
            int ignore = Data.Configs.HudBonusConfig?.ConfigData?.UnitIgnoreSeconds ?? 0;
            if (ignore > 0)
            {
                _fadeIgnoreTime = Now.AddSeconds(ignore);
            }
        }

        DateTime now = Now;
        HudBonusRewardComponent bonus = Bonus(entity);
        // With a duration of 10 the glow starts at exactly 10 seconds left and stays on when the
        // difference turns negative after the end. A missing config gives a duration of 0.
        bool highlight = (bonus.FinishBonusDateTime - now).TotalSeconds <= (Data.Configs.HudBonusConfig?.ConfigData?.EffectDurationSeconds ?? 0);
        if (highlight != _lastIsHighlight)
        {
            _lastIsHighlight = highlight;
            _animatorBind.SetBool(_isHighlightHash, highlight);
        }

        bool faded = Meta.IsFade && _fadeIgnoreTime < now;
        if (faded != _lastIsFaded)
        {
            _lastIsFaded = faded;
            _animatorBind.SetBool(_isFadedHash, faded);
            SetInteractable(!faded);
        }
    }

    /// <summary>
    /// Clears the remembered flags together with the animator's, so the checks at the end of
    /// TryChangeActivity set glow or fade again if they apply to the new reward.
    /// </summary>
    private void ResetAdditionalAnimations()
    {
        _lastIsHighlight = false;
        _lastIsFaded = false;
        _animatorBind?.SetBool(_isHighlightHash, false);
        _animatorBind?.SetBool(_isFadedHash, false);
        SetInteractable(true);
    }

    private void SetInteractable(bool value)
    {
        if (_button != null)
        {
            _button.IsInteractable = value;
        }
        else
        {
            _pricesSubpanel?.SetInteractable(value);
        }

        // The raycast targets are switched too, so touches pass through a faded button to what
        // lies under it.
        foreach (Graphic graphic in _raycastTargets)
        {
            graphic.RaycastTarget = value;
        }
    }

    private void UpdateView(int entity)
    {
        HudBonusRewardComponent bonus = Bonus(entity);
        HudBonusRewardConfig? row = Data.Configs.HudBonusConfig?.TryGetRewardConfig(bonus.Id ?? string.Empty);
        HudBonusService service = _hudBonus;
        // Without a config row the icon, text and price stay as they were.
        if (row == null)
        {
            return;
        }

        _rewardWrapper = BaseRewardWrapper.ToRewardWrapper(row.RewardType, bonus.Value);
        foreach (IconUIItem item in _iconUIItems)
        {
            bool shown = item.RewardType == row.RewardType;
            item.RewardIconObj?.SceneObject.SetActive(shown);
            // Warrior and hero icons take the picture of the particular reward, while other types
            // keep the sprite they have in the panel. The "is ... or ..." part is a single
            // pattern, so shown applies to both types.
            if (shown && row.RewardType is RewardType.Warrior or RewardType.Hero && item.RewardIcon != null && _rewardWrapper.SmallSprite != null)
            {
                item.RewardIcon.Sprite = _rewardWrapper.SmallSprite;
            }
        }

        if (_titleText != null)
        {
            _titleText.Text = _rewardWrapper.ShortText;
        }

        _priceWrapper = service.GetPriceWrapper(row.Id, bonus.Value);
        if (_priceWrapper == null || _pricesSubpanel == null)
        {
            return;
        }

        string place = service.CreateAnalyticSource(row, bonus.Value);
        // Besides going to the price buttons, this value switches on the availability check in
        // OnUpdate.
        _adsPlacement = AnalyticsService.ToHudBonusAdsPlacement(row.RewardType, bonus.Value);
        _pricesSubpanel.Setup(_priceWrapper.SourceType, _adsPlacement, place, BankOpenReason.HudBonus, _priceWrapper.Amount, WithPopup, false);
        // Direct mode puts the amount on a second line below the sprite, the same in the enabled
        // and disabled look, so 50 crystals read as the sprite with 50 under it.
        if (!WithPopup && _pricesSubpanel.PriceButton is CrystalsPriceButton crystals)
        {
            string text = string.Format(CultureInfo.InvariantCulture, "<sprite=2>\n{0}", _priceWrapper.Amount);
            crystals.UpdateTextEnabled(text);
            crystals.UpdateTextDisabled(text);
        }
    }

    // A bonus whose window is under a second long has a total of 0: the bar is left empty.
    private void StartTimer(int entity)
    {
        // Two tweens would write the bar by turns, so the old one ends first.
        _timerTweener?.Kill();
        _timerTweener = null;
        HudBonusRewardComponent bonus = Bonus(entity);
        int left = (int)(bonus.FinishBonusDateTime - Now).TotalSeconds;
        int total = (int)(bonus.FinishBonusDateTime - bonus.StartBonusDateTime).TotalSeconds;
        // With a 60 second window and 45 left, the bar starts at 0.75 and empties over 45 seconds.
        // The cast avoids integer division, which would give 0 here, and the clamp keeps the bar
        // between 0 and 1 if the clock is outside the window.
        float start = total <= 0 ? 0f : Math.Clamp((float)left / total, 0f, 1f);
        SetBar(start);
        if (left > 0 && total > 0)
        {
            _timerTweener = Tweens.Float(start, 0f, left, _onBar).SetEase(Ease.Linear).SetUnscaled();
        }
    }

    private void SetBar(float value)
    {
        if (_progress != null)
        {
            _progress.Value = value;
        }
    }

    private void AddButtonListeners()
    {
        // A second subscription would run the handlers twice per tap.
        if (_listenersAdded)
        {
            return;
        }

        _listenersAdded = true;
        _buttonObj?.SceneObject.SetActive(WithPopup);
        if (WithPopup)
        {
            if (_button != null)
            {
                _button.Triggered += _onButtonClicked;
            }
        }
        else if (_pricesSubpanel != null)
        {
            _pricesSubpanel.EventClicked += _onPriceButtonClicked;
            _pricesSubpanel.EventCompleted += _onRewardAccepted;
            _pricesSubpanel.EventFailed += _onRewardFailed;
            _pricesSubpanel.FuncIsClickAvailable = CheckIsClickAvailable;
        }
    }

    private void RemoveButtonListeners()
    {
        _listenersAdded = false;
        // The handlers of both modes are detached, so a change of WithPopup since they were added
        // leaves none behind; removing one that isn't attached does nothing.
        if (_button != null)
        {
            _button.Triggered -= _onButtonClicked;
        }

        if (_pricesSubpanel != null)
        {
            _pricesSubpanel.EventClicked -= _onPriceButtonClicked;
            _pricesSubpanel.EventCompleted -= _onRewardAccepted;
            _pricesSubpanel.EventFailed -= _onRewardFailed;
            _pricesSubpanel.FuncIsClickAvailable = null;
        }
    }

    // A hidden button keeps no price button active: nothing (a script's click by name included) can reach one.
    private void DeInitPrices()
    {
        RemoveButtonListeners();
        _pricesSubpanel?.DeInit();
        if (_pricesPanel != null && _pricesPanel.IsAlive())
        {
            foreach (string child in PriceButtonNames)
            {
                _pricesPanel.Transform.Find(child)?.SceneObject.SetActive(false);
            }
        }
    }

    /// <summary>
    /// Clearing _lastIsShowReward makes the next showing count as an appearance, so
    /// TryChangeActivity rebuilds the view and attaches the listeners removed here. OnUpdate or the
    /// end of a pause turns the object on again.
    /// </summary>
    private void ImmediatelyHide()
    {
        _animatorBind?.SetBool(_isForceHideHash, true);
        _animatorBind?.SetBool(_isShowHash, false);
        _lastIsShowReward = false;
        DeInitPrices();
        _animatorObj?.SceneObject.SetActive(false);
    }

    /// <summary>
    /// The click is counted before the checks, so a tap with no bonus left, or one that validation
    /// refuses, is counted too.
    /// </summary>
    private void OnButtonClicked()
    {
        _analytics.SendHudBonusClick();
        int entity = _hudBonus.TryGetCurrentHudBonusRewardEntity();
        if (entity < 0)
        {
            return;
        }

        HudBonusRewardConfig? row = Data.Configs.HudBonusConfig?.TryGetRewardConfig(Bonus(entity).Id ?? string.Empty);
        if (row == null)
        {
            return;
        }

        if (BaseRewardApplyValidator.ToRewardApplyValidator(row.RewardType).Validate(out string message, out string reason) != RewardApplyResult.Success)
        {
            _analytics.SendHudBonusPurchasedFailed(reason);
            _animatedMessage?.Show(message, false);
            return;
        }

        // Set before the popup is created, so the bonus is already marked when the popup's Setup
        // receives its entity.
        Data.Battle.Pools.HudBonusRewardPool.Get(entity).PopupOpened = true;
        if (_rewardWrapper != null)
        {
            Service.UiManager.Show<HudBonusPopup>(Panels.HudBonusPopup).Setup(entity, _rewardWrapper, ResourcesTopPanel, true);
        }
    }

    // Direct mode asks the placement check before anything is paid, so a full field spends no crystals or ad.
    private bool CheckIsClickAvailable()
    {
        int entity = _hudBonus.TryGetCurrentHudBonusRewardEntity();
        HudBonusRewardConfig? row = entity < 0 ? null : Data.Configs.HudBonusConfig?.TryGetRewardConfig(Bonus(entity).Id ?? string.Empty);
        // With no current bonus or no config row the click is refused without a message; a failed
        // validation below reports its reason and shows one.
        if (row == null)
        {
            return false;
        }

        if (BaseRewardApplyValidator.ToRewardApplyValidator(row.RewardType).Validate(out string message, out string reason) == RewardApplyResult.Success)
        {
            return true;
        }

        _analytics.SendHudBonusPurchasedFailed(reason);
        _animatedMessage?.Show(message, false);
        return false;
    }

    private void OnPriceButtonClicked()
    {
        _analytics.SendHudBonusClick();
        int entity = _hudBonus.TryGetCurrentHudBonusRewardEntity();
        if (entity >= 0 && _priceWrapper?.SourceType == SourceType.Ads)
        {
            // From here OnUpdate leaves the button alone and a pause doesn't hide it, until
            // OnRewardAccepted or OnRewardFailed clears the flag.
            Data.Battle.Pools.HudBonusRewardPool.Get(entity).AdsStarted = true;
        }
    }

    private void OnRewardAccepted()
    {
        HudBonusService service = _hudBonus;
        int entity = service.TryGetCurrentHudBonusRewardEntity();
        if (entity < 0 || service.RewardApplyLogic == null)
        {
            return;
        }

        ref HudBonusRewardComponent bonus = ref Data.Battle.Pools.HudBonusRewardPool.Get(entity);
        if (_priceWrapper?.SourceType == SourceType.Ads)
        {
            bonus.AdsStarted = false;
        }

        // Accepted is set before the grant, so if TryApplyReward fails during the call,
        // MarkRefused writes after this line and its result stands.
        bonus.Accepted = true;
        HudBonusRewardConfig? row = Data.Configs.HudBonusConfig?.TryGetRewardConfig(bonus.Id ?? string.Empty);
        if (row == null)
        {
            return;
        }

        // The popup button's rectangle serves for soft currency, crystals and hammers alike; it is
        // null if the object has no RectTransform.
        var from = _buttonObj?.SceneObject.Transform as RectTransform;
        int bonusEntity = entity;
        service.RewardApplyLogic.TryApplyReward(new RewardApplyData
        {
            HudBonusRewardConfig = row,
            Value = bonus.Value,
            RewardWrapper = _rewardWrapper,
            ResourcesTopPanel = ResourcesTopPanel,
            SoftRectTransform = from,
            CrystalsRectTransform = from,
            HammersRectTransform = from,
            SourceType = _priceWrapper?.SourceType ?? SourceType.Free,
            Cost = _priceWrapper?.Amount ?? 0,

            // A grant that fails after payment (the field filled in between) ends the bonus as refused.
            EventFailed = _ => MarkRefused(bonusEntity),
        });
    }

    private static void MarkRefused(int entity)
    {
        // The failure may be reported after the entity has left the pool, so the pool is asked
        // first.
        if (Data.Battle.Pools.HudBonusRewardPool.Has(entity))
        {
            ref HudBonusRewardComponent bonus = ref Data.Battle.Pools.HudBonusRewardPool.Get(entity);
            bonus.Accepted = false;
            bonus.Refused = true;
        }
    }

    private void OnRewardFailed()
    {
        _analytics.SendHudBonusPurchasedFailed("resources");
        int entity = _hudBonus.TryGetCurrentHudBonusRewardEntity();
        // A failed ad ends the offer as refused. With another kind of price the bonus stays as it
        // was, so the player can try again while it lasts.
        if (entity >= 0 && _priceWrapper?.SourceType == SourceType.Ads)
        {
            ref HudBonusRewardComponent bonus = ref Data.Battle.Pools.HudBonusRewardPool.Get(entity);
            bonus.AdsStarted = false;
            bonus.Refused = true;
        }
    }

    private void OnApplicationPauseChanged(ApplicationPauseChangedEvent pauseChanged)
    {
        _isPaused = pauseChanged.Paused;
        if (!_isPaused)
        {
            _animatorObj?.SceneObject.SetActive(true);
            return;
        }

        int entity = _hudBonus.TryGetCurrentHudBonusRewardEntity();
        // A pause during an ad leaves the button alone: hiding it would detach the direct mode
        // handlers that wait for the ad's result.
        if (entity >= 0 && !Bonus(entity).AdsStarted)
        {
            ImmediatelyHide();
        }
    }

    private void StoreScreenRect()
    {
        if (_fadingRectTransform == null)
        {
            return;
        }

        Span<Vector3> corners = stackalloc Vector3[4];
        _fadingRectTransform.GetWorldCorners(corners);
        Camera? camera = Service.UiManager.Camera;
        // Corners 0 and 2 lie opposite each other, so the two are enough to span the rectangle.
        // Without a camera the world corners are used as screen coordinates.
        Vector3 min = camera != null ? camera.WorldToScreenPoint(corners[0]) : corners[0];
        Vector3 max = camera != null ? camera.WorldToScreenPoint(corners[2]) : corners[2];
        // Corners at (300, 40) and (100, 120) give x from 100 to 300 and y from 40 to 120, so a
        // mirrored rectangle still has a positive size.
        Meta.ButtonScreenRect = Rect.MinMax(Math.Min(min.X, max.X), Math.Min(min.Y, max.Y), Math.Max(min.X, max.X), Math.Max(min.Y, max.Y));
        _fadingRectLastPosition = _fadingRectTransform.Position;
    }

    /// <summary>
    /// Meant for reading: an entity that is negative or not in the pool gives a default component,
    /// with its flags false, in place of a lookup. Code that changes a bonus goes to the pool
    /// itself.
    /// </summary>
    private static HudBonusRewardComponent Bonus(int entity) =>
        entity >= 0 && Data.Battle.Pools.HudBonusRewardPool.Has(entity) ? Data.Battle.Pools.HudBonusRewardPool.Get(entity) : default;
}
