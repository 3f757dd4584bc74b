using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Commands;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools;
using Client.Scripts.Tools.Audio;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Engine.UI;

namespace Client.Scripts.Ui.Controllers;

/// <summary>
/// The control panel of a captured, producing building ("ProduceBuildingSubpanel"): the gold of one period and how
/// far the period is; for a manual building the collect button once a period is complete; the level-up button that
/// buys as many local levels as the battle's gold covers, up to the end of the building's upgrade band; the
/// multiplier badge and the hammers at a band's end; the automation state with its popups; and a green tint while a
/// hero boosts the building.
/// </summary>
/// <remarks>
/// The gold is paid by the income rules; this panel only confirms a waiting period, shows the state and makes the
/// gold level-up purchase. The level-up offer is recomputed when the level or the gold changes, never per frame, and
/// the per-frame refresh allocates nothing while nothing changes. Main thread only.
/// </remarks>
public sealed class ProduceBuildingUI : ISubpanelController
{
    public const string PricePlaceholder = "<sprite=9>{0}";
    public const string DisabledPricePlaceholder = "<sprite=10>{0}";
    public const string IncomeButtonId = "ProduceBuildingUi_Income";
    public const string UpgradeButtonId = "ProduceBuildingUi_Upgrade";
    public const string AutomateButtonId = "ProduceBuildingUi_Automate";
    public const string UpgradeCardButtonId = "ProduceBuildingUi_CardUpgrade";
    public const string LevelsKey = "UI.Main.Button.UpBuilding";
    public const string HammerDropCard = "card_increase_hammer_drop";

    /// <summary>
    /// Most levels one purchase adds. Past the last band the count is bounded by the gold alone, which with cheap
    /// levels and much gold would mean billions of steps.
    /// </summary>
    public const int MaxLevelsPerPurchase = 5000;

    private static readonly Color _baffColor = new(0f, 1f, 0f, 1f);
    private static readonly Color _defaultColor = new(1f, 1f, 1f, 1f);

    private readonly int _highlightAnimationHash = Animator.StringToHash("highlight");
    private readonly int _resetAnimationHash = Animator.StringToHash("reset");
    private readonly int _multiplierTrigger = Animator.StringToHash("Show");
    private readonly LargeNumberCachedText _produceAmountUpdater = new();
    private readonly Action _onUpdate;
    private readonly Action<int, int> _onLevelChanged;
    private readonly Action<LargeNumber, LargeNumber> _onMoneyChanged;

    private Panel _panel = null!;
    private CardInfo? _config;
    private ImageBind _produceProgress = null!;
    private SliderBind _upgradeProgress = null!;
    private SliderBind _nextUpgradeProgress = null!;
    private LabelBind _produceAmountText = null!;
    private LabelBind _levelText = null!;
    private LabelBind _levelTextDisabled = null!;
    private ActionBind _incomeButtonClicked = null!;
    private SceneObjectBind _incomeButtonObject = null!;
    private SceneObjectBind _produceProgressObject = null!;
    private AnimatorBind _produceProgressAnimator = null!;
    private SceneObjectBind _progressBarBackObject = null!;
    private ActionBind _upgradeButtonClicked = null!;
    private SceneObjectBind _upgradeButtonEnabled = null!;
    private SceneObjectBind _upgradeButtonDisabled = null!;
    private SceneObjectBind _hammerRoot = null!;
    private SceneObjectBind _upgradeButtonTutorBox = null!;
    private SceneObjectBind _automateButtonTutorBox = null!;
    private SceneObjectBind _collectGoldTutorBox = null!;
    private LocalisedLabelBind _upgradeLevelsText = null!;
    private LocalisedLabelBind _upgradeLevelsTextDisabled = null!;
    private LabelBind _upgradeCostText = null!;
    private LabelBind _upgradeCostTextDisabled = null!;
    private ActionBind _automateButtonClicked = null!;
    private ActionBind _upgradeCardButtonClicked = null!;
    private SceneObjectBind _automateButtonStateEnoughAutomate = null!;
    private SceneObjectBind _automateButtonStateNotEnoughCards = null!;
    private SceneObjectBind _automateButtonStateEnoughCards = null!;
    private SceneObjectBind _automatedState = null!;
    private SceneObjectBind _nonAutomatedState = null!;
    private ImageBind _automatedStateImage = null!;
    private ImageBind _nonAutomatedStateImage = null!;
    private ImageBind _baffAutomatedStateImage = null!;
    private ImageBind _baffNonAutomatedStateImage = null!;
    private AnimatorBind _multiplierAnimator = null!;
    private LabelBind _multiplierText = null!;
    private int _buildingEntity = -1;
    private string _id = string.Empty;
    private EcsPool<BuildingComponent>? _buildingPool;
    private EcsPool<BuildingProduceComponent>? _producePool;
    private EcsPool<ConfirmRewardComponent>? _confirmPool;
    private EcsPool<AutomatedProduceComponent>? _automatedPool;
    private EcsPool<IncreaseBuildingIncomeComponent>? _increaseBuildingIncomePool;
    private Observable<int>? _localLevel;
    private bool _lastAutomatedState = true;
    private bool _wasNextProgressPercentAnimation;
    private bool _automateListening;
    private bool _listening;
    private bool _cardMissing;

    public ProduceBuildingUI()
    {
        _onUpdate = OnUpdate;
        _onLevelChanged = OnBuildingLevelUpdated;
        _onMoneyChanged = OnMoneyCountChanged;
    }

    /// <summary>The building's component (read on each use).</summary>
    public ref BuildingComponent Building => ref _buildingPool!.Get(_buildingEntity);

    /// <summary>The building's produce component (read on each use).</summary>
    public ref BuildingProduceComponent ProduceComponent => ref _producePool!.Get(_buildingEntity);

    public int BuildingEntity => _buildingEntity;

    public Panel Panel => _panel;

    public RectTransform? UpgradeButtonTutorBox => _upgradeButtonTutorBox.SceneObject.Transform as RectTransform;

    public RectTransform? AutomateButtonTutorBox => _automateButtonTutorBox.SceneObject.Transform as RectTransform;

    public RectTransform? CollectGoldTransform => _collectGoldTutorBox.SceneObject.Transform as RectTransform;

    public ActionBind UpgradeButton => _upgradeButtonClicked;

    public ActionBind AutomateButton => _automateButtonClicked;

    public ActionBind IncomeButton => _incomeButtonClicked;

    public ActionBind UpgradeCardButton => _upgradeCardButtonClicked;

    /// <summary>The number of levels and the gold the level-up button offers, as last shown.</summary>
    public (int Levels, double Cost) ShownOffer { get; private set; }

    // The building level and offer the upgrade button's texts were written for; null: not written for this building.
    private (int Level, int Levels, double Total)? _textsShownFor;

    /// <summary>True while the offered level-up is affordable (its button is the enabled one).</summary>
    public bool IsUpgradeAffordable => _upgradeButtonEnabled.SceneObject.ActiveSelf;

    public float UpgradeProgress => _upgradeProgress.Value;

    public float NextUpgradeProgress => _nextUpgradeProgress.Value;

    public float ProduceProgress => _produceProgress.FillAmount;

    public void Init(Panel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        _panel = panel;
        _produceProgress = panel.Bind<ImageBind>("ProduceProgress");
        _produceProgress.FillAmount = 0f;
        _upgradeProgress = panel.Bind<SliderBind>("UpgradeProgress");
        _upgradeProgress.Value = 0f;
        _nextUpgradeProgress = panel.Bind<SliderBind>("NextUpgradeProgress");
        _nextUpgradeProgress.Value = 0f;
        _produceAmountText = panel.Bind<LabelBind>("ProduceAmountText");
        _produceAmountText.Text = string.Empty;
        _levelText = panel.Bind<LabelBind>("LevelText");
        _levelTextDisabled = panel.Bind<LabelBind>("LevelTextDisabled");
        _levelText.Text = string.Empty;
        _levelTextDisabled.Text = string.Empty;
        _incomeButtonClicked = UiUtils.CreateActionBind(panel, "TakeMoneyButton", IncomeButtonId, true);
        _incomeButtonObject = panel.Bind<SceneObjectBind>("TakeMoneyButton");
        _incomeButtonObject.SceneObject.SetActive(false);
        _produceProgressObject = panel.Bind<SceneObjectBind>("ProduceProgress");
        _produceProgressAnimator = panel.Bind<AnimatorBind>("UpgradeProgressAnimator");
        _progressBarBackObject = panel.Bind<SceneObjectBind>("ProgressBack");
        _upgradeButtonClicked = UiUtils.CreateActionBind(panel, "UpgradeButton", UpgradeButtonId, true);
        _upgradeButtonEnabled = panel.Bind<SceneObjectBind>("UpgradeButton");
        _upgradeButtonDisabled = panel.Bind<SceneObjectBind>("UpgradeButtonDisabled");
        _hammerRoot = panel.Bind<SceneObjectBind>("HammerRoot");
        _upgradeButtonTutorBox = panel.Bind<SceneObjectBind>("UpgradeButtonTutorBox");
        _automateButtonTutorBox = panel.Bind<SceneObjectBind>("AutomateButtonTutorBox");
        _collectGoldTutorBox = panel.Bind<SceneObjectBind>("CollectGoldTutorBox");
        _upgradeLevelsText = panel.Bind<LocalisedLabelBind>("UpgradeLevelsText");
        _upgradeLevelsTextDisabled = panel.Bind<LocalisedLabelBind>("UpgradeLevelsTextDisabled");
        _upgradeCostText = panel.Bind<LabelBind>("UpgradeCostText");
        _upgradeCostTextDisabled = panel.Bind<LabelBind>("UpgradeCostTextDisabled");
        _automateButtonClicked = UiUtils.CreateActionBind(panel, "AutomateButton", AutomateButtonId, true);
        _upgradeCardButtonClicked = UiUtils.CreateActionBind(panel, "UpgradeCardButton", UpgradeCardButtonId, true);
        _automateButtonStateEnoughAutomate = panel.Bind<SceneObjectBind>("EnoughCardsButtonState");
        _automateButtonStateNotEnoughCards = panel.Bind<SceneObjectBind>("NotEnoughCardsButtonState");
        _automateButtonStateEnoughCards = panel.Bind<SceneObjectBind>("EnoughToUpgradeCardsButtonState");
        _automatedState = panel.Bind<SceneObjectBind>("AutomatedState");
        _nonAutomatedState = panel.Bind<SceneObjectBind>("NonAutomatedState");
        _automatedStateImage = panel.Bind<ImageBind>("BuildingAutomatedIcon");
        _nonAutomatedStateImage = panel.Bind<ImageBind>("BuildingNonAutomatedIcon");
        _baffAutomatedStateImage = panel.Bind<ImageBind>("BaffAutomateStateOn");
        _baffNonAutomatedStateImage = panel.Bind<ImageBind>("BaffAutomateStateOff");
        _multiplierAnimator = panel.Bind<AnimatorBind>("Multiplicator");
        _multiplierText = panel.Bind<LabelBind>("MultiplicatorText");

        _incomeButtonClicked.Triggered += OnIncomeButtonPressed;
        _upgradeButtonClicked.Triggered += UpgradeButtonPressed;
        _upgradeCardButtonClicked.Triggered += UpgradeCardButtonClickedOnTriggered;
        GlobalService.Timer.Update.AddListener(_onUpdate);
        _listening = true;
    }

    /// <summary>Shows the building: its icon, level, period gold, level-up offer, automation state and boost.</summary>
    public void SetupWithData(int buildingEntity)
    {
        _buildingEntity = buildingEntity;
        _textsShownFor = null;
        Pools pools = Data.Battle.Pools;
        _buildingPool = pools.BuildingPool;
        _producePool = pools.BuildingProducePool;
        _confirmPool = pools.ConfirmRewardPool;
        _automatedPool = pools.AutomatedProducePool;
        _increaseBuildingIncomePool = pools.IncreaseBuildingIncomePool;
        _id = pools.IdPool.Has(buildingEntity) ? pools.IdPool.Get(buildingEntity).Id ?? string.Empty : string.Empty;

        // The tent produces by itself from the start and only levels up here: its card is upgraded in the library,
        // so its panel shows neither automation nor card.
        bool tent = pools.TentPool.Has(buildingEntity);
        _config = tent ? null : Data.Configs.CardsConfig?.GetCardInfoById(_id);
        _cardMissing = _config == null;
        if (_cardMissing && !tent)
        {
            ErrorLog.Write("ProduceBuildingUI: " + CardsConfig.Key + " has no card \"" + _id + "\"; the building's automation and card stay hidden");
        }

        string? visualId = Data.Configs.BuildingConfig?.GetBuildingData(_id)?.VisualId;
        Sprite? icon = Data.Configs.BuildingsVisualConfig?.GetBuildingIconWithId(visualId ?? BuildingsVisualConfig.DefaultIconId);
        _automatedStateImage.Sprite = icon;
        _nonAutomatedStateImage.Sprite = icon;

        _localLevel = _buildingPool.Has(buildingEntity) ? _buildingPool.Get(buildingEntity).LocalLevel : null;
        WriteLevelLabels();
        LargeNumber income = Income();
        _produceAmountText.Text = LargeNumbersFormatter.Format(income.Value, 2);

        _lastAutomatedState = _automatedPool.Has(buildingEntity);
        if (!_lastAutomatedState)
        {
            AddAutomateListener();
        }

        UpdateWaitingReward();
        SetupUpgradeButton();
        SetupAutomateButton();
        UpdateStateGroups();
        UpdateBoostTint();

        if (_localLevel != null)
        {
            _localLevel.Changed += _onLevelChanged;
        }

        Data.Battle.Empty.MoneyCount.Changed += _onMoneyChanged;
    }

    public void DeInit()
    {
        if (_localLevel != null)
        {
            _localLevel.Changed -= _onLevelChanged;
        }

        Data.Battle.Empty.MoneyCount.Changed -= _onMoneyChanged;
        if (_panel == null)
        {
            return;
        }

        _incomeButtonClicked.Triggered -= OnIncomeButtonPressed;
        _upgradeButtonClicked.Triggered -= UpgradeButtonPressed;
        _upgradeCardButtonClicked.Triggered -= UpgradeCardButtonClickedOnTriggered;
        RemoveAutomateListener();
        if (_listening)
        {
            _listening = false;
            GlobalService.Timer.Update.RemoveListener(_onUpdate);
        }

        if (_panel.IsAlive() && _panel.SceneObject.IsAlive())
        {
            SceneObject.Destroy(_panel.SceneObject);
        }
    }

    /// <summary>
    /// True when the card already reaches the automation level, or when the cards and hammers of every card level up
    /// to it are owned.
    /// </summary>
    public bool CanAutomateBuilding()
    {
        if (_config == null)
        {
            return false;
        }

        int card = CardLevel();
        Pools pools = Data.Battle.Pools;
        int automation = pools.BuildingIncomeSettingsPool.Has(_buildingEntity) ? pools.BuildingIncomeSettingsPool.Get(_buildingEntity).AutomationLevel : 0;
        if (card >= automation)
        {
            return true;
        }

        long cards = 0;
        double hammers = 0d;
        for (int level = card + 1; level <= automation; level++)
        {
            CardLevelData? data = _config.GetLevelDataForLevel(level);
            if (data == null)
            {
                return false;
            }

            cards += data.CostCards;
            hammers += data.CostBottles;
        }

        return Data.Meta.Cards.GetCardsCount(_config.Id) >= cards && Data.Meta.HammersCount.Value.Value >= hammers;
    }

    /// <summary>True when the cards and hammers of the next card level are owned.</summary>
    public bool CanUpgradeCard()
    {
        if (_config == null)
        {
            return false;
        }

        CardLevelData? next = _config.GetLevelDataForLevel(CardLevel() + 1);
        return next != null && Data.Meta.Cards.GetCardsCount(_config.Id) >= next.CostCards && Data.Meta.HammersCount.Value.Value >= next.CostBottles;
    }

    /// <summary>
    /// The levels a purchase from local level <paramref name="level"/> adds and their gold: levels up to
    /// <paramref name="nextFinal"/> (at most <see cref="MaxLevelsPerPurchase"/>) whose running total stays strictly
    /// below <paramref name="gold"/>; one level at its cost when none fits or the level is already past the band.
    /// </summary>
    public static (int Levels, double Cost) CountLevels(BuildingConfig config, string id, int level, int nextFinal, double gold)
    {
        ArgumentNullException.ThrowIfNull(config);
        if (level >= int.MaxValue)
        {
            return (0, double.PositiveInfinity);
        }

        if (nextFinal < level + 1)
        {
            return (1, config.GetBuildingLocalUpgradeCost(id, level + 1).Value);
        }

        int levels = 0;
        double total = 0d;
        LargeNumber cost = LargeNumber.Zero;
        for (long k = level + 1L; k <= nextFinal && levels < MaxLevelsPerPurchase; k++)
        {
            cost = k == level + 1L ? config.GetBuildingLocalUpgradeCost(id, (int)k) : config.GetNextBuildingLocalUpgradeCost(id, (int)k, cost);

            // Written as "not below" so that a cost that is not a number ends the count too.
            if (!(total + cost.Value < gold))
            {
                break;
            }

            total += cost.Value;
            levels++;
        }

        return levels == 0 ? (1, config.GetBuildingLocalUpgradeCost(id, level + 1).Value) : (levels, total);
    }

    /// <summary>The collect: confirms the waiting period (the income rules pay it) and flies its gold to the counter.</summary>
    public void OnIncomeButtonPressed()
    {
        if (!IsAlive() || !_confirmPool!.Has(_buildingEntity))
        {
            return;
        }

        _confirmPool.Get(_buildingEntity).Confirmed = true;
        StartFly("EnemyReward", _incomeButtonObject.SceneObject.Transform.Position, static top => top.MoneyCounterTransform);
    }

    /// <summary>Buys the offered levels when the gold is strictly above their cost.</summary>
    public void UpgradeButtonPressed()
    {
        BuildingConfig? config = Data.Configs.BuildingConfig;
        if (!IsAlive() || config == null || _localLevel == null)
        {
            return;
        }

        int level = _localLevel.Value;
        int nextFinal = config.GetNextFinalMultiplierLevel(_id, level);
        Observable<LargeNumber> money = Data.Battle.Empty.MoneyCount;
        (int levels, double total) = CountLevels(config, _id, level, nextFinal, money.Value.Value);
        if (!(total < money.Value.Value))
        {
            return;
        }

        int newLevel = level + levels;
        string coord = BuildingUpgradeReport.Send(_buildingEntity, _id, level, newLevel, total);
        money.Value = new LargeNumber(money.Value.Value - total);
        Service.Get<AnalyticsService>().SendOutcomeGold(money.Value.Value, total, "building", _id, coord);
        _localLevel.Value = newLevel;

        if (newLevel == nextFinal)
        {
            double multiplier = Service.BuildingIncomeService.GetLastRoundMultiplier(_buildingEntity);
            _multiplierText.Text = "x" + string.Format(CultureInfo.InvariantCulture, "{0:0.#}", multiplier);
            _multiplierAnimator.SetTrigger(_multiplierTrigger);
        }

        if (config.IsFinalUpgradeLevel(_id, newLevel))
        {
            GrantHammers();
        }
    }

    /// <summary>Opens the card-upgrade popup of the automated building.</summary>
    public void UpgradeCardButtonClickedOnTriggered()
    {
        if (IsAlive())
        {
            Service.UiManager.Show<UpgradeBuildingPopup>(UpgradeBuildingPopup.Name).Setup(_buildingEntity);
        }
    }

    /// <summary>Opens the automation popup of the building.</summary>
    public void OnAutomateButton()
    {
        if (IsAlive())
        {
            Service.UiManager.Show<BuildingInfoPopup>(BuildingInfoPopup.Name).SetBuildingEntity(_buildingEntity);
        }
    }

    private static LargeNumber Income(int entity) => Service.BuildingIncomeService.GetBuildingIncome(entity);

    private static bool NearlyOne(float value) =>
        Math.Abs(value - 1f) < Math.Max(1e-6f * Math.Max(Math.Abs(value), 1f), 8f * float.Epsilon);

    private LargeNumber Income() => Income(_buildingEntity);

    private bool IsAlive()
    {
        EcsWorld? world = _buildingPool?.GetWorld();
        return world != null && world.IsAlive() && world.IsEntityAlive(_buildingEntity) && _buildingPool!.Has(_buildingEntity);
    }

    private int CardLevel() => _config != null ? Data.Meta.Cards.GetCardLevelOrFirst(_config.Id) : 1;

    private void OnUpdate()
    {
        if (!IsAlive())
        {
            return;
        }

        UpdateWaitingReward();
        if (_producePool!.Has(_buildingEntity))
        {
            ref BuildingProduceComponent produce = ref _producePool.Get(_buildingEntity);
            DateTime now = Service.Timestamp.GetGameTimestamp();
            double part = produce.ProduceInterval > TimeSpan.Zero ? (now - produce.StartProduceTimestamp) / produce.ProduceInterval : 0d;
            _produceProgress.FillAmount = (float)Math.Clamp(part, 0d, 1d);
        }

        SetupAutomateButton();
        UpdateStateGroups();
        UpdateBoostTint();
        _produceAmountUpdater.Update(_produceAmountText, Income());
    }

    private void UpdateWaitingReward()
    {
        bool waiting = _confirmPool!.Has(_buildingEntity);
        SetActive(_produceProgressObject, !waiting);
        SetActive(_progressBarBackObject, !waiting);
        SetActive(_incomeButtonObject, waiting);
    }

    private static void SetActive(SceneObjectBind bind, bool active)
    {
        if (bind.SceneObject.ActiveSelf != active)
        {
            bind.SceneObject.SetActive(active);
        }
    }

    private void WriteLevelLabels()
    {
        Span<char> level = stackalloc char[11];
        (_localLevel?.Value ?? 1).TryFormat(level, out int written, default, CultureInfo.InvariantCulture);
        _levelText.SetText(level[..written]);
        _levelTextDisabled.SetText(level[..written]);
    }

    /// <summary>The level-up offer: cost, count, affordability and the two band progress bars.</summary>
    private void SetupUpgradeButton()
    {
        BuildingConfig? config = Data.Configs.BuildingConfig;
        if (config == null || _localLevel == null)
        {
            SetActive(_upgradeButtonEnabled, false);
            SetActive(_upgradeButtonDisabled, true);
            return;
        }

        int level = _localLevel.Value;
        int next = config.GetNextFinalMultiplierLevel(_id, level);
        int prev = config.GetPrevFinalMultiplierLevel(_id, level);
        double span = (double)next - prev;
        _upgradeProgress.Value = span > 0d ? (float)((level - prev) / span) : 0f;

        double gold = Data.Battle.Empty.MoneyCount.Value.Value;
        (int levels, double total) = CountLevels(config, _id, level, next, gold);
        ShownOffer = (levels, total);
        // Gold changes many times a minute, the offer seldom: its texts are made only when it changed.
        if (_textsShownFor != (level, levels, total))
        {
            _textsShownFor = (level, levels, total);
            SetPrice(_upgradeCostText, PricePlaceholder, total);
            SetPrice(_upgradeCostTextDisabled, DisabledPricePlaceholder, total);
            Span<char> count = stackalloc char[11];
            levels.TryFormat(count, out int digits, default, CultureInfo.InvariantCulture);
            _upgradeLevelsText.SetLocalisation(LevelsKey, count[..digits]);
            _upgradeLevelsTextDisabled.SetLocalisation(LevelsKey, count[..digits]);
        }

        bool affordable = total < gold;
        SetActive(_upgradeButtonEnabled, affordable);
        SetActive(_upgradeButtonDisabled, !affordable);
        float nextProgress = affordable && span > 0d ? (float)(((double)level + levels - prev) / span) : 0f;
        _nextUpgradeProgress.Value = nextProgress;
        UpdateHighlight(nextProgress);
    }

    /// <summary>Writes a price placeholder (which ends in "{0}") with the price in its place, as characters.</summary>
    private static void SetPrice(LabelBind label, string placeholder, double total)
    {
        ReadOnlySpan<char> prefix = placeholder.AsSpan(0, placeholder.Length - 3);
        Span<char> text = stackalloc char[prefix.Length + 32];
        prefix.CopyTo(text);
        if (LargeNumbersFormatter.TryFormat(total, 2, text[prefix.Length..], out int written))
        {
            label.SetText(text[..(prefix.Length + written)]);
        }
        else
        {
            label.Text = string.Format(CultureInfo.InvariantCulture, placeholder, LargeNumbersFormatter.Format(total, 2));
        }
    }

    /// <summary>Raises the highlight once while the offer reaches the band's end; otherwise resets it.</summary>
    private void UpdateHighlight(float nextProgress)
    {
        if (NearlyOne(nextProgress))
        {
            if (!_wasNextProgressPercentAnimation)
            {
                _wasNextProgressPercentAnimation = true;
                _produceProgressAnimator.SetBool(_highlightAnimationHash, true);
            }

            return;
        }

        ResetHighlight();
    }

    private void ResetHighlight()
    {
        _produceProgressAnimator.SetBool(_highlightAnimationHash, false);
        _produceProgressAnimator.SetTrigger(_resetAnimationHash);
        _wasNextProgressPercentAnimation = false;
    }

    private void OnBuildingLevelUpdated(int previous, int current)
    {
        ResetHighlight();
        WriteLevelLabels();
        SetupUpgradeButton();
    }

    private void OnMoneyCountChanged(LargeNumber previous, LargeNumber current) => SetupUpgradeButton();

    /// <summary>The automation badge and, once automated, the automate button going inert.</summary>
    private void SetupAutomateButton()
    {
        bool automated = _automatedPool!.Has(_buildingEntity);
        if (automated && !_lastAutomatedState)
        {
            RemoveAutomateListener();
        }

        if (!automated)
        {
            if (CanAutomateBuilding())
            {
                SetActive(_automateButtonStateEnoughAutomate, true);
                SetActive(_automateButtonStateEnoughCards, false);
                SetActive(_automateButtonStateNotEnoughCards, false);
            }
            else
            {
                SetActive(_automateButtonStateEnoughAutomate, false);
                bool upgrade = CanUpgradeCard();
                SetActive(_automateButtonStateEnoughCards, upgrade);
                SetActive(_automateButtonStateNotEnoughCards, !upgrade);
            }
        }
        else
        {
            SetActive(_automateButtonStateEnoughCards, false);
            SetActive(_automateButtonStateNotEnoughCards, false);
        }

        _lastAutomatedState = automated;
    }

    /// <summary>The automated or the manual group; neither for a building without a card.</summary>
    private void UpdateStateGroups()
    {
        SetActive(_automatedState, !_cardMissing && _lastAutomatedState);
        SetActive(_nonAutomatedState, !_cardMissing && !_lastAutomatedState);
    }

    private void UpdateBoostTint()
    {
        Color tint = _increaseBuildingIncomePool!.Has(_buildingEntity) ? _baffColor : _defaultColor;
        if (_baffAutomatedStateImage.Color != tint)
        {
            _baffAutomatedStateImage.Color = tint;
        }

        if (_baffNonAutomatedStateImage.Color != tint)
        {
            _baffNonAutomatedStateImage.Color = tint;
        }
    }

    private void AddAutomateListener()
    {
        if (!_automateListening)
        {
            _automateListening = true;
            _automateButtonClicked.Triggered += OnAutomateButton;
        }
    }

    private void RemoveAutomateListener()
    {
        if (_automateListening)
        {
            _automateListening = false;
            _automateButtonClicked.Triggered -= OnAutomateButton;
        }
    }

    /// <summary>The hammers of a band's end: the building's amount, more with the hammer card, flown to their counter.</summary>
    private void GrantHammers()
    {
        int hammers = Service.BuildingIncomeService.GetHammerAmount(_buildingEntity);
        if (Data.Meta.Cards.IsCardUnlocked(HammerDropCard))
        {
            double parameter = Service.Get<CardsService>().GetParameterValue(HammerDropCard);
            int bonus = (int)Math.Floor(parameter / 100d * hammers);
            int total = hammers + bonus;
            EngineLog.Log(string.Format(CultureInfo.InvariantCulture, "Hammers for upgrade: {0} {1} {2}", hammers, bonus, total));
            hammers = total;
        }

        new SoftChangeCommand(hammers, _id, CurrencyActionType.Increase).Execute();
        StartFly("HammerReward", _hammerRoot.SceneObject.Transform.Position, static top => top.HammerCounterTransform);
        Service.TryGet<AudioManager>()?.Play(Sounds.BuildingLevelUp);
    }

    /// <summary>Icons from a point of the panel to a counter of the main screen's resource bar.</summary>
    private void StartFly(string poolItem, Vector3 from, Func<ResourcesTopPanel, Transform> counter)
    {
        MainScreen? main = Service.UiManager.TryGet<MainScreen>(Panels.MainScreen);
        if (main == null)
        {
            return;
        }

        ResourcesTopPanel? top = main.TryGetSubpanel<ResourcesTopPanel>();
        if (top == null)
        {
            ErrorLog.Write("ProduceBuildingUI: resourcesTopPanel is NULL");
            return;
        }

        // The icons continue the collect button's coin in its current phase.
        Animator? animator = _incomeButtonObject.SceneObject.GetComponentInChildren<Animator>(includeInactive: true);
        float phase = animator != null ? animator.GetCurrentStateInfo(0).NormalizedTime : 0f;
        new FlyingMoney(poolItem, from, counter(top).Position, phase, Vector3.Zero).StartFly(null);
    }
}
