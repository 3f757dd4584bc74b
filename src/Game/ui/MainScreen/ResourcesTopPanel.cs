using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Tutorial;
using Client.Scripts.Tools;
using Halvorn.Engine;

namespace Client.Scripts.Ui.Controllers;

/// <summary>
/// The resource bar at the top: gold (through its <see cref="MoneySubpanel"/>), hammers and crystals with the bank's
/// plus icons, and the settings button. Its counters are where collected rewards fly to. The plus icons and the
/// settings button are decided once at <see cref="Init"/>: reaching their levels mid-battle shows them next level.
/// </summary>
public sealed class ResourcesTopPanel : BaseScreenSubpanel
{
    public const string TemplateName = "ResourcesPanel";
    public const string HammersButtonId = "HammerCounter_Click";
    public const string CrystalsButtonId = "CrystalCounter_Click";
    public const string SettingsButtonId = "SettingsButton_Open";

    private readonly Action _onUpdate;
    private readonly Action<TutorialSequenceStepInitEvent> _onTutorialStep;
    private readonly LargeNumberCachedText _hammersCounterUpdater = new();
    private readonly IntegerCachedText _crystalCounterUpdater = new();
    private MoneySubpanel _moneySubpanel = null!;
    private SceneObjectBind _moneyCounterObj = null!;
    private SceneObjectBind _hammerCounterObj = null!;
    private SceneObjectBind _crystalCounterObj = null!;
    private SceneObjectBind _crystalPlusIcon = null!;
    private SceneObjectBind _hammerPlusIcon = null!;
    private SceneObjectBind _settingsButtonRootObj = null!;
    private SceneObjectBind _settingsButtonObj = null!;
    private ActionBind _hammersClick = null!;
    private ActionBind _crystalsClick = null!;
    private ActionBind? _settingsButton;
    private LabelBind _hammersCounterText = null!;
    private LabelBind _crystalCounterText = null!;
    private Transform? _hammerCounterTransform;
    private Transform? _crystalCounterTransform;
    private string _analyticsScreenId = string.Empty;
    private bool _bankEnabled;
    private bool _areButtonsBlocked;
    private bool _listening;

    public ResourcesTopPanel()
    {
        _onUpdate = UpdateCounters;
        // An instance method: a lambda without captures is one shared delegate, and the dispatcher removes every slot
        // that holds it, so the bank's own bar closing would silence the main screen's bar.
        _onTutorialStep = OnTutorialStep;
    }

    /// <summary>False while a crystal flight is under way: the crystal text keeps its old value until the first crystal lands.</summary>
    public bool EnabledCrystalCounterUpdate { get; set; } = true;

    public Transform MoneyCounterTransform => _moneySubpanel.MoneyCounterTransform;

    public Transform HammerCounterTransform => _hammerCounterTransform ??= _hammerCounterObj.SceneObject.Transform;

    public Transform CrystalCounterTransform => _crystalCounterTransform ??= _crystalCounterObj.SceneObject.Transform;

    public string AnalyticsScreenId => _analyticsScreenId;

    public bool BankEnabled => _bankEnabled;

    /// <summary>The settings button, or null below the settings level.</summary>
    public ActionBind? SettingsButton => _settingsButton;

    public ActionBind HammersButton => _hammersClick;

    public ActionBind CrystalsButton => _crystalsClick;

    public MoneySubpanel Money => _moneySubpanel;

    public override void Init(Panel panel)
    {
        base.Init(panel);
        _bankEnabled = Data.Meta.CurrentLevel.Value >= RemoteConfigWrapper.UnlockLevelBank;
        _moneyCounterObj = panel.Bind<SceneObjectBind>("MoneyCounter");
        _hammerCounterObj = panel.Bind<SceneObjectBind>("HammerCounterText");
        _crystalCounterObj = panel.Bind<SceneObjectBind>("CrystalCounterText");
        _crystalPlusIcon = panel.Bind<SceneObjectBind>("CrystalPlusIcon");
        _hammerPlusIcon = panel.Bind<SceneObjectBind>("HammerPlusIcon");
        _crystalPlusIcon.SceneObject.SetActive(_bankEnabled);
        _hammerPlusIcon.SceneObject.SetActive(_bankEnabled);
        _moneySubpanel = new MoneySubpanel();
        _moneySubpanel.Init(UiUtils.PanelOf(_moneyCounterObj));
        _hammersCounterText = panel.Bind<LabelBind>("HammerCounterText");
        _crystalCounterText = panel.Bind<LabelBind>("CrystalCounterText");
        _hammersClick = UiUtils.CreateActionBind(panel, "HammerCounter", HammersButtonId, true);
        _crystalsClick = UiUtils.CreateActionBind(panel, "CrystalCounter", CrystalsButtonId, true);
        if (_bankEnabled)
        {
            _hammersClick.Triggered += OnHammersClick;
            _crystalsClick.Triggered += OnCrystalsClick;
        }

        _settingsButtonRootObj = panel.Bind<SceneObjectBind>("SettingsButtonRoot");
        _settingsButtonObj = panel.Bind<SceneObjectBind>("SettingsButton");
        if (Data.Meta.CurrentLevel.Value < RemoteConfigWrapper.SettingsAccessLevel)
        {
            _settingsButtonRootObj.SceneObject.SetActive(false);
        }
        else
        {
            _settingsButtonRootObj.SceneObject.SetActive(true);
            Service.GlobalEvent.AddListener(_onTutorialStep);
            ExcludeSettingsButtonFromDisable();
            _settingsButton = UiUtils.CreateActionBind(panel, "SettingsButton", SettingsButtonId, true);
            _settingsButton.Triggered += OpenSettings;
        }

        UpdateCounters();
        if (GlobalService.IsCreated)
        {
            GlobalService.Timer.Update.AddListener(_onUpdate);
            _listening = true;
        }
    }

    /// <summary>The screen part of the click analytics ("ui_main_screen" on the main screen).</summary>
    public void Setup(string analyticsScreenId) => _analyticsScreenId = analyticsScreenId ?? string.Empty;

    /// <summary>Blocks the two plus buttons (the owning screen's choice).</summary>
    public void SetButtonsBlocked(bool blocked) => _areButtonsBlocked = blocked;

    public void RestoreEnabledCrystalCounterUpdate() => EnabledCrystalCounterUpdate = true;

    /// <summary>Writes hammers and crystals when they changed since the last write.</summary>
    public void UpdateCounters()
    {
        _hammersCounterUpdater.Update(_hammersCounterText, Data.Meta.HammersCount.Value);
        if (!EnabledCrystalCounterUpdate)
        {
            return;
        }

        int crystals = Data.Meta.Crystals.CrystalsCount.Value;
        if (crystals < 1_000_000)
        {
            _crystalCounterUpdater.UpdateValue(_crystalCounterText, crystals);
        }
        else
        {
            _crystalCounterUpdater.UpdateLargeFormatted(_crystalCounterText, crystals);
        }
    }

    public override void DeInit()
    {
        Service.GlobalEvent.RemoveListener(_onTutorialStep);
        _hammersClick.Triggered -= OnHammersClick;
        _crystalsClick.Triggered -= OnCrystalsClick;
        if (_settingsButton != null)
        {
            _settingsButton.Triggered -= OpenSettings;
        }

        _moneySubpanel.DeInit();
        if (_listening && GlobalService.IsCreated)
        {
            GlobalService.Timer.Update.RemoveListener(_onUpdate);
        }

        _listening = false;
        base.DeInit();
    }

    private void OnTutorialStep(TutorialSequenceStepInitEvent step) => ExcludeSettingsButtonFromDisable();

    private static void ExcludeSettingsButtonFromDisable() => Data.Battle.UiButtons?.UiButtonsExcludedFromDisable.Add(SettingsButtonId);

    private void OnHammersClick()
    {
        if (_areButtonsBlocked)
        {
            return;
        }

        Service.Get<AnalyticsService>().SendClick(_analyticsScreenId, AnalyticsUiConstants.BankHammerPlus);
        BankScreen.Show(BankShelfType.Hammers, BankOpenReason.HammersPlus);
    }

    private void OnCrystalsClick()
    {
        if (_areButtonsBlocked)
        {
            return;
        }

        Service.Get<AnalyticsService>().SendClick(_analyticsScreenId, AnalyticsUiConstants.BankCrystalsPlus);
        BankScreen.Show(BankShelfType.Crystals, BankOpenReason.CrystalsPlus);
    }

    private void OpenSettings()
    {
        SettingsPopup? popup = Service.Get<UiManager>().Show<SettingsPopup>(SettingsPopup.Name);
        popup?.SetAnimationRootTransform(_settingsButtonObj.SceneObject.Transform, true);
    }
}

/// <summary>
/// The gold counter: it runs to a new amount over half a second of game time. A change while it runs starts the next
/// run from the amount on the screen, so the counter never steps back to an older amount when gold changes often (a
/// building's income every frame, automatic collecting).
/// </summary>
public sealed class MoneySubpanel : ISubpanelController
{
    private static readonly TimeSpan _moneyUpdateTime = TimeSpan.FromSeconds(0.5);

    private readonly Action _onUpdate;
    private readonly Action<LargeNumber, LargeNumber> _onMoneyChanged;
    private Panel _panel = null!;
    private LabelBind _moneyText = null!;
    private LargeNumber _currentMoneyPrice;
    private LargeNumber _shownMoney;
    private SceneObjectBind _moneyTextObj = null!;
    private TimeSpan _moneyUpdateTimer;
    private bool _updateMoneyCounter;
    private Transform? _moneyCounterTransform;
    private bool _listening;

    public MoneySubpanel()
    {
        _onUpdate = Update;
        _onMoneyChanged = (_, _) => OnMoneyAmountChanged();
    }

    public Transform MoneyCounterTransform => _moneyCounterTransform ??= _moneyTextObj.SceneObject.Transform;

    /// <summary>True while the counter runs toward the gold.</summary>
    public bool IsRunning => _updateMoneyCounter;

    public string Text => _moneyText.Text;

    public void Init(Panel panel)
    {
        _panel = panel;
        _moneyText = panel.Bind<LabelBind>("Text");
        _moneyTextObj = panel.Bind<SceneObjectBind>("Text");
        Observable<LargeNumber> money = Data.Battle.Empty.MoneyCount;
        // Characters from the start: the label's own text buffers are made with the screen, not at the first gain.
        _moneyText.SetText(money.Value.ToString());
        money.Changed += _onMoneyChanged;
        if (GlobalService.IsCreated)
        {
            GlobalService.Timer.Update.AddListener(_onUpdate);
            _listening = true;
        }

        _currentMoneyPrice = money.Value;
        _shownMoney = money.Value;
    }

    public void DeInit()
    {
        Data.Battle.Empty.MoneyCount.Changed -= _onMoneyChanged;
        if (_listening && GlobalService.IsCreated)
        {
            GlobalService.Timer.Update.RemoveListener(_onUpdate);
        }

        _listening = false;
    }

    /// <summary>One frame of the running counter (the frame timer calls it).</summary>
    public void Update()
    {
        if (!_updateMoneyCounter)
        {
            return;
        }

        _moneyUpdateTimer += TimestampService.Resolve(nameof(ResourcesTopPanel)).GetGameDeltaTime();
        double t = Math.Clamp(_moneyUpdateTimer / _moneyUpdateTime, 0d, 1d);
        LargeNumber shown = LargeNumber.Lerp(_currentMoneyPrice, Data.Battle.Empty.MoneyCount.Value, t);
        _shownMoney = shown;

        // The counter runs every frame for half a second after each change: a string only when the shown text changes.
        Span<char> text = stackalloc char[32];
        _moneyText.SetText(LargeNumbersFormatter.TryFormat(shown.Value, 3, text, out int written) ? text[..written] : shown.ToString());
        if (_moneyUpdateTimer > _moneyUpdateTime)
        {
            _updateMoneyCounter = false;
            _currentMoneyPrice = shown;
        }
    }

    private void OnMoneyAmountChanged()
    {
        _currentMoneyPrice = _shownMoney;
        _updateMoneyCounter = true;
        _moneyUpdateTimer = TimeSpan.Zero;
    }
}

/// <summary>The caption of the level being played, written once.</summary>
public sealed class CurrentLevelSubpanel : BaseScreenSubpanel
{
    public const string TemplateName = "LevelCounter";
    public const string CaptionKey = "UI.Main.LevelSign";

    public LocalisedLabelBind Text { get; private set; } = null!;

    public override void Init(Panel panel)
    {
        base.Init(panel);
        Text = panel.Bind<LocalisedLabelBind>("CurrentLevelText");
        Text.SetLocalisation(CaptionKey, Data.Meta.CurrentLevel.Value.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}

/// <summary>Warriors on the field against the warrior limit, which is read once when the counter is made.</summary>
public sealed class WarriorsCounterSubpanel : BaseScreenSubpanel
{
    public const string TemplateName = "WarriorsCounter";

    private readonly Action _onUpdate;
    private readonly IntegerCachedText _warriorsCountUpdater = new();
    private readonly int _maxWarriorsCount = RemoteConfigWrapper.MaxUnits;
    private LabelBind _warriorsCountText = null!;
    private bool _listening;

    public WarriorsCounterSubpanel()
    {
        _onUpdate = Update;
    }

    public LabelBind Text => _warriorsCountText;

    public override void Init(Panel panel)
    {
        base.Init(panel);
        _warriorsCountText = panel.Bind<LabelBind>("WarriorsCounterText");
        Update();
        if (GlobalService.IsCreated)
        {
            GlobalService.Timer.Update.AddListener(_onUpdate);
            _listening = true;
        }
    }

    public void Update()
    {
        _warriorsCountUpdater.UpdateCountFormatted(_warriorsCountText, Service.Get<UnitService>().GetCurrentWarriorCount(), _maxWarriorsCount);
    }

    public override void DeInit()
    {
        if (_listening && GlobalService.IsCreated)
        {
            GlobalService.Timer.Update.RemoveListener(_onUpdate);
        }

        _listening = false;
        base.DeInit();
    }
}

/// <summary>The version label; it stays while queued panels hide the rest of the HUD.</summary>
public sealed class VersionSubpanel : BaseScreenSubpanel
{
    public const string TemplateName = "VersionSubpanel";

    public override void Init(Panel panel)
    {
        base.Init(panel);
        panel.Bind<LabelBind>("VersionText").Text = VersionUtils.GetVersionName();
    }

    public override void SetActive(bool isActive)
    {
    }
}
