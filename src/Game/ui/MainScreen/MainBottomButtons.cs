using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Localisation;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using Halvorn.Engine.UI;

namespace Client.Scripts.Ui.Controllers;

/// <summary>The bottom bar: bank, library, the buy-warrior button, fortune wheel and heroes.</summary>
public sealed class MainBottomButtons : BaseScreenSubpanel
{
    public const string TemplateName = "MainBottomButtons";

    private readonly Action _onUpdate;
    private SceneObjectBind _bankButtonObj = null!;
    private MainScreenBankButton _bankButton = null!;
    private SceneObjectBind _libraryButtonObj = null!;
    private MainScreenLibraryButton _libraryButton = null!;
    private SceneObjectBind _warriorButtonObj = null!;
    private WarriorButtonSubpanel _warriorButton = null!;
    private SceneObjectBind _fortuneWheelButtonObj = null!;
    private MainScreenFortuneWheelButton _fortuneWheelButton = null!;
    private MainScreenHeroesButton _heroesButton = null!;
    private bool _listening;

    public MainBottomButtons()
    {
        _onUpdate = Update;
    }

    public WarriorButtonSubpanel WarriorButton => _warriorButton;

    public MainScreenLibraryButton LibraryButton => _libraryButton;

    public MainScreenBankButton BankButton => _bankButton;

    public MainScreenFortuneWheelButton FortuneWheelButton => _fortuneWheelButton;

    public MainScreenHeroesButton HeroesButton => _heroesButton;

    public RectTransform LibraryTutorialBox => _libraryButton.TutorialBox;

    public override void Init(Panel panel)
    {
        base.Init(panel);
        _bankButtonObj = panel.Bind<SceneObjectBind>("BankButton");
        _libraryButtonObj = panel.Bind<SceneObjectBind>("UpgradeBuildingsButton");
        _warriorButtonObj = panel.Bind<SceneObjectBind>("BuyWarriorButton");
        _fortuneWheelButtonObj = panel.Bind<SceneObjectBind>("FortuneWheelButton");
        SceneObjectBind heroesObj = panel.Bind<SceneObjectBind>("HeroesButton");
        _bankButton = new MainScreenBankButton();
        _bankButton.Init(UiUtils.PanelOf(_bankButtonObj));
        _libraryButton = new MainScreenLibraryButton();
        _libraryButton.Init(UiUtils.PanelOf(_libraryButtonObj));
        _warriorButton = new WarriorButtonSubpanel();
        _warriorButton.Init(UiUtils.PanelOf(_warriorButtonObj));
        _fortuneWheelButton = new MainScreenFortuneWheelButton();
        _fortuneWheelButton.Init(UiUtils.PanelOf(_fortuneWheelButtonObj));
        _heroesButton = new MainScreenHeroesButton();
        _heroesButton.Init(UiUtils.PanelOf(heroesObj));
        if (GlobalService.IsCreated)
        {
            GlobalService.Timer.Update.AddListener(_onUpdate);
            _listening = true;
        }
    }

    public override void DeInit()
    {
        _bankButton.DeInit();
        _libraryButton.DeInit();
        _warriorButton.DeInit();
        _fortuneWheelButton.DeInit();
        _heroesButton.DeInit();
        if (_listening && GlobalService.IsCreated)
        {
            GlobalService.Timer.Update.RemoveListener(_onUpdate);
        }

        _listening = false;
        base.DeInit();
    }

    private void Update() => _warriorButton.ForceUpdate();
}

/// <summary>
/// One of the bar's four screen buttons: a lock until the feature is available, a badge when something waits there,
/// a caption and a press that opens a screen. Lock and badge follow the game every frame while a battle exists; a
/// press on a locked button reaches <see cref="OnButtonPressed"/>, which does nothing then.
/// </summary>
public abstract class MainScreenBottomButton : ISubpanelController
{
    private readonly Action _onUpdate;
    private readonly string _buttonId;
    private readonly string _localisationKey;
    private Panel? _panel;
    private ActionBind _button = null!;
    private SceneObjectBind _lockState = null!;
    private SceneObjectBind _contentState = null!;
    private SceneObjectBind _exclamation = null!;
    private SceneObjectBind _tutorialBox = null!;
    private bool _listening;

    protected MainScreenBottomButton(string buttonId, string localisationKey)
    {
        _buttonId = buttonId;
        _localisationKey = localisationKey;
        _onUpdate = UpdateState;
    }

    public LocalisedLabelBind ButtonText { get; private set; } = null!;

    public RectTransform TutorialBox => (RectTransform)_tutorialBox.SceneObject.Transform;

    public bool ExclamationIsActive => _exclamation.SceneObject.ActiveSelf;

    public bool LockIsActive => _lockState.SceneObject.ActiveSelf;

    public bool ContentIsActive => _contentState.SceneObject.ActiveSelf;

    public ActionBind Button => _button;

    public virtual void Init(Panel panel)
    {
        _panel = panel;
        _button = UiUtils.CreateActionBind(panel, "Button", _buttonId, true);
        _button.Triggered += OnButtonPressed;
        ButtonText = panel.Bind<LocalisedLabelBind>("Text");
        ButtonText.SetLocalisation(_localisationKey);
        _lockState = panel.Bind<SceneObjectBind>("LockIcon");
        _contentState = panel.Bind<SceneObjectBind>("Content");
        _exclamation = panel.Bind<SceneObjectBind>("Exclamation");
        _tutorialBox = panel.Bind<SceneObjectBind>("TutorialBox");
        ApplyState();
        if (GlobalService.IsCreated)
        {
            GlobalService.Timer.Update.AddListener(_onUpdate);
            _listening = true;
        }
    }

    public virtual void DeInit()
    {
        _button.Triggered -= OnButtonPressed;
        if (_listening && GlobalService.IsCreated)
        {
            GlobalService.Timer.Update.RemoveListener(_onUpdate);
        }

        _listening = false;
        _panel = null;
    }

    /// <summary>One frame of badge, lock and caption; skipped while there is no battle world.</summary>
    public void UpdateState()
    {
        if (_panel == null || Data.Battle.Empty.World == null)
        {
            return;
        }

        ApplyState();
    }

    public abstract void OnButtonPressed();

    public abstract bool ShouldShowExclamation();

    public abstract bool IsButtonEnabled();

    protected virtual void Update()
    {
    }

    private void ApplyState()
    {
        UiUtils.SetActiveIfChanged(_exclamation.SceneObject, ShouldShowExclamation());
        bool enabled = IsButtonEnabled();
        UiUtils.SetActiveIfChanged(_lockState.SceneObject, !enabled);
        UiUtils.SetActiveIfChanged(_contentState.SceneObject, enabled);
        _button.SoundEnabled = enabled;
        Update();
    }
}

public sealed class MainScreenBankButton : MainScreenBottomButton
{
    public MainScreenBankButton()
        : base("MainScreen_Bank", "UI.Main.Tab.Bank")
    {
    }

    public override bool IsButtonEnabled() => Data.Meta.CurrentLevel.Value >= RemoteConfigWrapper.UnlockLevelBank;

    public override bool ShouldShowExclamation() => Service.Get<FreeChestService>().CanActivateFreeChest();

    public override void OnButtonPressed()
    {
        if (!IsButtonEnabled())
        {
            return;
        }

        Service.Get<AnalyticsService>().SendClick(AnalyticsUiConstants.MainScreen, AnalyticsUiConstants.BankBottomMenu);
        BankScreen.Show(BankShelfType.Chests, BankOpenReason.BottomMenuButton);
    }
}

/// <summary>
/// The library button; its badge says a card can be upgraded with the cards and hammers owned. The cards are walked
/// again only when the cards table, the player's cards or the hammers changed since the last walk.
/// </summary>
public sealed class MainScreenLibraryButton : MainScreenBottomButton
{
    private CardsConfig? _checkedConfig;
    private int _checkedCards = -1;
    private double _checkedHammers = double.NaN;
    private bool _upgradable;

    public MainScreenLibraryButton()
        : base("MainScreen_Library", "UI.Main.Tab.Library")
    {
    }

    public override bool IsButtonEnabled() => !(Data.Battle.UiButtons?.LibraryButtonDisabled ?? false);

    /// <summary>True as soon as one card, in table order, has a next level whose cards and hammers the player owns.</summary>
    public override bool ShouldShowExclamation()
    {
        if (!IsButtonEnabled())
        {
            return false;
        }

        CardsConfig? config = Data.Configs.CardsConfig;
        if (config == null)
        {
            return false;
        }

        CardsMeta cards = Data.Meta.Cards;
        double hammers = Data.Meta.HammersCount.Value.Value;
        if (!ReferenceEquals(config, _checkedConfig) || cards.Version != _checkedCards || !hammers.Equals(_checkedHammers))
        {
            _checkedConfig = config;
            _checkedCards = cards.Version;
            _checkedHammers = hammers;
            _upgradable = AnyUpgradable(config, cards, hammers);
        }

        return _upgradable;
    }

    public override void OnButtonPressed()
    {
        if (!IsButtonEnabled())
        {
            return;
        }

        Service.Get<AnalyticsService>().SendClick(AnalyticsUiConstants.MainScreen, AnalyticsUiConstants.LibraryEnter);
        Service.Get<UiManager>().Show(LibraryScreen.PanelName);
    }

    private static bool AnyUpgradable(CardsConfig config, CardsMeta cards, double hammers)
    {
        IReadOnlyList<CardInfo> all = config.AllCards;
        for (int i = 0; i < all.Count; i++)
        {
            CardInfo card = all[i];
            int next = (cards.GetCardLevel(card.Id)?.Value ?? 0) + 1;

            // Past the table the level lookup answers with the last level; a card at its top level has no upgrade.
            if (next > card.MaxLevel)
            {
                continue;
            }

            CardLevelData? level = card.GetLevelDataForLevel(next);
            if (level != null && cards.GetCardsCount(card.Id) >= level.CostCards && hammers >= level.CostBottles)
            {
                return true;
            }
        }

        return false;
    }
}

/// <summary>The fortune-wheel button; its caption is the free-spin text or the spins left, rewritten every frame.</summary>
public sealed class MainScreenFortuneWheelButton : MainScreenBottomButton
{
    public const string FreeSpinKey = "UI.SpinningWheel.Navbar.Button.FreeSpin";

    private int _shownSpins = int.MinValue;
    private int _shownTotal = int.MinValue;
    private bool _shownFree;

    public MainScreenFortuneWheelButton()
        : base("MainScreen_FortuneWheel", string.Empty)
    {
    }

    public override bool IsButtonEnabled() =>
        RemoteConfigWrapper.FortuneWheelEnabled && Data.Meta.CurrentLevel.Value >= RemoteConfigWrapper.FortuneWheelUnlockLevel;

    public override bool ShouldShowExclamation() => Service.Get<FortuneWheelService>().IsFreeSpinAvailable();

    public override void OnButtonPressed()
    {
        if (!IsButtonEnabled())
        {
            return;
        }

        Service.Get<AnalyticsService>().SendClick(AnalyticsUiConstants.MainScreen, AnalyticsUiConstants.FortuneWheel);
        Service.Get<UiManager>().Show(FortuneWheelScreen.PanelName);
    }

    protected override void Update()
    {
        bool free = Service.Get<FortuneWheelService>().IsFreeSpinAvailable();
        if (free)
        {
            // Written on a change only: the caption is read every frame, the text is laid out once.
            if (!_shownFree)
            {
                _shownFree = true;
                ButtonText.SetLocalisation(FreeSpinKey);
            }

            return;
        }

        // A new player's stock reads -1 until the wheel's first refill (none while its table is not ready): no spins.
        int spins = Math.Max(0, Data.Meta.FortuneWheel.AvailableSpinsCount.Value);
        int total = RemoteConfigWrapper.FortuneWheelSpinTotalAmount;
        if (_shownFree || spins != _shownSpins || total != _shownTotal)
        {
            _shownFree = false;
            _shownSpins = spins;
            _shownTotal = total;
            ButtonText.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", spins, total);
        }
    }
}

/// <summary>
/// The heroes button. Its badge says an unlocked hero waits to be summoned for free, or an ability can be upgraded;
/// the ability part is never cleared by its own check, only by opening the screen, and resumes after a hero levels.
/// A check that found no upgrade is not made again until the points, the ability levels or the tables change.
/// </summary>
public sealed class MainScreenHeroesButton : MainScreenBottomButton
{
    private readonly Action<string, int> _onHeroLevelChanged;
    private HeroLevelupServiceComponent? _levelUpSubscription;
    private bool _canOpenByAbility;
    private bool _checkForAbility = true;

    // What the last check that found no upgrade read; no abilities service when there is none to trust.
    private HeroAbilitiesServiceComponent? _checkedAbilities;
    private int _checkedVersion;
    private HeroesConfig? _checkedHeroes;
    private HeroAbilitiesConfig? _checkedTable;

    public MainScreenHeroesButton()
        : base("MainScreen_Heroes", "UI.MainScreen.HeroesTab")
    {
        _onHeroLevelChanged = (_, _) => _checkForAbility = true;
    }

    public bool CanOpenByAbility => _canOpenByAbility;

    public override bool IsButtonEnabled() => Service.Get<HeroService>().Unlock.IsAnyHeroUnlocked();

    public override bool ShouldShowExclamation()
    {
        HeroService heroes = Service.Get<HeroService>();
        HeroesConfig? config = Data.Configs.HeroesConfig;
        if (config != null && heroes.Summon.TemporallySummonedHeroesCount == 0)
        {
            IReadOnlyList<string> available = config.AvailableHeroes;
            for (int i = 0; i < available.Count; i++)
            {
                string heroId = available[i];
                if (heroes.Unlock.IsHeroUnlocked(heroId) && !heroes.Summon.IsHeroSummoned(heroId)
                    && heroes.Summon.GetTemporalSummonCostType(heroId) == HeroService.HeroSummonCostType.Free)
                {
                    return true;
                }
            }
        }

        return _canOpenByAbility;
    }

    public override void OnButtonPressed()
    {
        HeroService heroes = Service.Get<HeroService>();
        if (!IsButtonEnabled())
        {
            return;
        }

        if (_canOpenByAbility)
        {
            _canOpenByAbility = false;
            _checkForAbility = false;
            if (_levelUpSubscription == null)
            {
                _levelUpSubscription = heroes.HeroLevelupServiceComponent;
                _levelUpSubscription.HeroLevelIncreased.Add(_onHeroLevelChanged);
            }
        }

        Service.Get<UiManager>().Show(HeroesScreen.PanelName);
    }

    public override void DeInit()
    {
        if (_levelUpSubscription != null)
        {
            _levelUpSubscription.HeroLevelIncreased.Remove(_onHeroLevelChanged);
            _levelUpSubscription = null;
        }

        base.DeInit();
    }

    protected override void Update()
    {
        // Once set, only a press clears the ability part: asking again could not change it.
        HeroesConfig? config = Data.Configs.HeroesConfig;
        if (!_checkForAbility || _canOpenByAbility || config == null)
        {
            return;
        }

        HeroAbilitiesServiceComponent service = Service.Get<HeroService>().AbilitiesServiceComponent;
        HeroAbilitiesConfig? table = Data.Configs.HeroAbilitiesConfig;
        int version = service.Version;
        if (ReferenceEquals(service, _checkedAbilities) && version == _checkedVersion && ReferenceEquals(config, _checkedHeroes)
            && ReferenceEquals(table, _checkedTable))
        {
            return;
        }

        // No early stop: every hero's every ability is asked, as the hero service expects.
        IReadOnlyList<string> available = config.AvailableHeroes;
        for (int i = 0; i < available.Count; i++)
        {
            IReadOnlyList<string> abilities = config.GetHeroAbilities(available[i]);
            for (int j = 0; j < abilities.Count; j++)
            {
                if (service.CanUpgradeAbility(abilities[j], available[i]))
                {
                    _canOpenByAbility = true;
                }
            }
        }

        _checkedAbilities = _canOpenByAbility ? null : service;
        _checkedVersion = version;
        _checkedHeroes = config;
        _checkedTable = table;
    }
}

/// <summary>The right-bottom container: the hero timers, and the parent of the HUD-bonus button.</summary>
public sealed class MainRightBottomSubpanel : BaseScreenSubpanel
{
    public const string TemplateName = "MainRightBottomSubpanel";

    private SceneObjectBind _container = null!;
    private HeroTimersSubpanel _timersSubpanel = null!;

    public RectTransform Container => (RectTransform)_container.SceneObject.Transform;

    /// <summary>The hero timers.</summary>
    public HeroTimersSubpanel Timers => _timersSubpanel;

    public override void Init(Panel panel)
    {
        base.Init(panel);
        _container = panel.Bind<SceneObjectBind>("Container");
        _timersSubpanel = new HeroTimersSubpanel();
        _timersSubpanel.Init(UiUtils.PanelOf(_container));
    }

    public override void DeInit()
    {
        base.DeInit();
        _timersSubpanel.DeInit();
    }
}

/// <summary>
/// The double-income button of the offers column. Below its unlock level (decided at <see cref="Init"/>) it is hidden
/// for the whole level; otherwise its state and timer follow the double-income period once a second.
/// </summary>
public sealed class DoubleIncomeButtonSubpanel : ISubpanelController
{
    public const string ButtonId = "DoubleIncomeButton";
    public const string TimerColour = "<color=#FFE818>";

    private readonly Action _onInterval;
    private SceneObjectBind _buttonObject = null!;
    private SceneObjectBind _contentObject = null!;
    private ActionBind _buttonAction = null!;
    private SceneObjectBind _disabledState = null!;
    private SceneObjectBind _activeState = null!;
    private LabelBind _timerText = null!;
    private bool _initialized;
    private bool _listening;

    public DoubleIncomeButtonSubpanel()
    {
        _onInterval = UpdateState;
    }

    public bool IsInitialized => _initialized;

    public SceneObject ButtonObject => _buttonObject.SceneObject;

    public SceneObject ActiveState => _activeState.SceneObject;

    public SceneObject DisabledState => _disabledState.SceneObject;

    public LabelBind TimerText => _timerText;

    public ActionBind Button => _buttonAction;

    public void Init(Panel panel)
    {
        _buttonObject = panel.Bind<SceneObjectBind>("Button");
        if (Data.Meta.CurrentLevel.Value < RemoteConfigWrapper.DoubleIncomeUnlockLevel)
        {
            _buttonObject.SceneObject.SetActive(false);
            return;
        }

        _contentObject = panel.Bind<SceneObjectBind>("Content");
        _buttonAction = UiUtils.CreateActionBind(panel, "Button", ButtonId, true);
        _disabledState = panel.Bind<SceneObjectBind>("DisabledState");
        _activeState = panel.Bind<SceneObjectBind>("ActiveState");
        _timerText = panel.Bind<LabelBind>("TimerText");
        _initialized = true;
        _buttonAction.Triggered += OnPressed;
        if (GlobalService.IsCreated)
        {
            GlobalService.Timer.Interval.AddListener(_onInterval, 1f);
            _listening = true;
        }

        UpdateState();
    }

    public void DeInit()
    {
        if (!_initialized)
        {
            return;
        }

        _buttonAction.Triggered -= OnPressed;
        if (_listening && GlobalService.IsCreated)
        {
            GlobalService.Timer.Interval.RemoveListener(_onInterval);
        }

        _listening = false;
    }

    public void UpdateState()
    {
        DoubleIncomeService service = Service.Get<DoubleIncomeService>();
        bool active = service.IsDoubleIncomeActive();
        _disabledState.SceneObject.SetActive(!active);
        _activeState.SceneObject.SetActive(active);
        if (active)
        {
            _timerText.Text = TimerColour + service.GetDoubleIncomeTimeLeftText();
        }
    }

    private void OnPressed()
    {
        DoubleIncomePopup? popup = Service.Get<UiManager>().Show<DoubleIncomePopup>(DoubleIncomePopup.PanelName);
        popup?.SetAnimationRootTransform(_contentObject.SceneObject.Transform, true);
    }
}
