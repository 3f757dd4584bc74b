using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.DataStorage.BattleData;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools;
using Client.Scripts.Korvath.Localisation;
using Client.Scripts.Korvath.Sdk;
using Client.Scripts.Tools.Audio;
using Halvorn.Engine;
using Halvorn.Engine.UI;

namespace Client.Scripts.Ui.Controllers;

/// <summary>
/// The buy-warrior button in the middle of the bottom bar: the price of the next warrior (or the free warriors
/// left), the shop level with its progress, and an enabled or a disabled look chosen every frame. A press puts a
/// creation request on a free tile in front of the tent; the battle's next run turns it into a warrior.
/// </summary>
/// <remarks>Main thread only; the press runs in the button's click handler, outside the battle's system run.</remarks>
public sealed class WarriorButtonSubpanel : ISubpanelController
{
    public const string ButtonId = "MainScreen_Warrior";
    public const string InterstitialPlacement = "ad_interstitial_buy_unit";
    public const string GlobalPriceCardId = "card_warrior_price_reduce_global";
    public const string FrontierPriceCardId = "card_warrior_price_reduce_frontier";

    private readonly Action<bool, bool> _onCardUnlock;
    private readonly Action<int, int> _onCardLevel;
    private readonly Action<GameStageCompleteEvent> _onStageComplete;
    private readonly Action _onPerksChanged;
    private Panel _panel = null!;
    private SceneObjectBind _warriorButtonEnabled = null!;
    private SceneObjectBind _warriorButtonDisabled = null!;
    private SceneObjectBind _tutorialBox = null!;
    private ActionBind _warriorButton = null!;
    private WarriorButtonSubpanelContent _enabledState = null!;
    private WarriorButtonSubpanelContent _disabledState = null!;
    private PerkContainer? _perks;

    public WarriorButtonSubpanel()
    {
        _onCardUnlock = (_, _) => RefreshPrice();
        _onCardLevel = (_, _) => RefreshPrice();
        _onStageComplete = _ => RefreshPrice();
        _onPerksChanged = RefreshPrice;
    }

    /// <summary>The buy button (the automatic player presses it through the bind's click).</summary>
    public ActionBind WarriorButton => _warriorButton;

    public RectTransform TutorialBox => (RectTransform)_tutorialBox.SceneObject.Transform;

    public SceneObject EnabledObject => _warriorButtonEnabled.SceneObject;

    public SceneObject DisabledObject => _warriorButtonDisabled.SceneObject;

    public WarriorButtonSubpanelContentEnabled EnabledContent => (WarriorButtonSubpanelContentEnabled)_enabledState;

    public WarriorButtonSubpanelContentDisabled DisabledContent => (WarriorButtonSubpanelContentDisabled)_disabledState;

    public void Init(Panel panel)
    {
        _panel = panel;
        _warriorButtonEnabled = panel.Bind<SceneObjectBind>("BuyWarriorButton");
        _warriorButtonDisabled = panel.Bind<SceneObjectBind>("BuyWarriorButtonDisabled");
        _tutorialBox = panel.Bind<SceneObjectBind>("TutorialBox");
        _enabledState = new WarriorButtonSubpanelContentEnabled();
        _enabledState.Init(UiUtils.PanelOf(_warriorButtonEnabled));
        _disabledState = new WarriorButtonSubpanelContentDisabled();
        _disabledState.Init(UiUtils.PanelOf(_warriorButtonDisabled));
        // The look not shown first writes its texts now too: its labels' buffers are made with the screen, not in the
        // frame the look changes.
        _enabledState.UpdateButtonContents();
        _warriorButtonDisabled.SceneObject.SetActive(false);
        _warriorButton = UiUtils.CreateActionBind(panel, "BuyWarriorButton", ButtonId, true);
        _warriorButton.Triggered += OnBuyWarriorButtonPressed;

        _perks = Data.Battle.PerkContainer;
        if (_perks != null)
        {
            _perks.Changed += _onPerksChanged;
        }

        CardsMeta cards = Data.Meta.Cards;
        foreach (string card in new[] { GlobalPriceCardId, FrontierPriceCardId })
        {
            cards.AddCardUnlockListener(card, _onCardUnlock);
            Observable<int>? level = cards.GetCardLevel(card);
            if (level != null)
            {
                level.Changed += _onCardLevel;
            }
        }

        Service.GlobalEvent.AddListener(_onStageComplete);
        ForceUpdate();
    }

    public void DeInit()
    {
        _warriorButton.Triggered -= OnBuyWarriorButtonPressed;
        if (_perks != null)
        {
            _perks.Changed -= _onPerksChanged;
        }

        CardsMeta cards = Data.Meta.Cards;
        foreach (string card in new[] { GlobalPriceCardId, FrontierPriceCardId })
        {
            cards.RemoveCardUnlockListener(card, _onCardUnlock);
            Observable<int>? level = cards.GetCardLevel(card);
            if (level != null)
            {
                level.Changed -= _onCardLevel;
            }
        }

        Service.GlobalEvent.RemoveListener(_onStageComplete);
        _enabledState.DeInit();
        _disabledState.DeInit();
    }

    /// <summary>Refreshes the look and texts; the bottom bar calls it every frame, tutorials before they point at it.</summary>
    public void ForceUpdate()
    {
        WarriorPriceService price = Service.Get<WarriorPriceService>();
        bool canBuy = Data.Battle.Empty.GameStarted.Value && price.CanBuyWarrior();
        UiUtils.SetActiveIfChanged(_warriorButtonEnabled.SceneObject, canBuy);
        UiUtils.SetActiveIfChanged(_warriorButtonDisabled.SceneObject, !canBuy);
        (canBuy ? _enabledState : _disabledState).UpdateButtonContents();
    }

    /// <summary>Buys the next warrior when one may be bought; otherwise nothing happens.</summary>
    public void OnBuyWarriorButtonPressed()
    {
        WarriorPriceService price = Service.Get<WarriorPriceService>();
        CreateUnitService units = Service.Get<CreateUnitService>();
        if (!price.CanBuyWarrior())
        {
            return;
        }

        WarriorShopConfig? shop = Data.Configs.WarriorShopConfig;
        int prevLevel = shop?.CurrentWarriorLevel ?? 1;
        Service.Get<VelbrinService>().CreateDelayedInterstitialRequest(InterstitialPlacement, false);
        units.FindPlaceForUnit(out Vector2Int position);
        units.CreateUnitRequestFromShop(position);
        EmptyBattle battle = Data.Battle.Empty;
        LargeNumber cost = battle.WarriorCost;
        if (cost != LargeNumber.Zero)
        {
            battle.MoneyCount.Value = battle.MoneyCount.Value - cost;
        }

        battle.NeedSave = true;
        Service.Get<AnalyticsService>().SendOutcomeGold(battle.MoneyCount.Value.Value, cost.Value, "unit", "warrior", string.Empty);
        battle.WarriorsBought.Value = battle.WarriorsBought.Value + 1;
        int newLevel = shop?.CurrentWarriorLevel ?? 1;
        if (newLevel != prevLevel)
        {
            DateTime now = TimestampService.Resolve(nameof(WarriorButtonSubpanel)).GetGameTimestamp();
            DateTime last = Data.Meta.LastWarriorButtonUpdateTime.Value;
            Service.GlobalEvent.Dispatch(new ItemUpgradeEvent
            {
                UpgradeMethod = "creating",
                Currency = "units",
                Id = "warrior",
                PrevLevel = prevLevel,
                NewLevel = newLevel,
                Price = battle.WarriorsBought.Value,
                ItemType = "unit",
                ItemId = "warrior",
                Rarity = string.Empty,
                ActionCoord = string.Empty,
                UpdateTime = last == default ? TimeSpan.Zero : now - last,
            });
            Data.Meta.LastWarriorButtonUpdateTime.Value = now;
        }

        battle.WarriorCost = price.CurrentWarriorCost;
        Service.TryGet<AudioManager>()?.Play(Sounds.WarriorBuy);
    }

    private static void RefreshPrice()
    {
        Data.Battle.Empty.WarriorCost = Service.Get<WarriorPriceService>().CurrentWarriorCost;
    }
}

/// <summary>What the enabled and the disabled buy button show: the price caption, the shop level and its progress.</summary>
public abstract class WarriorButtonSubpanelContent
{
    public const string LevelKey = "UI.Main.Button.BuyWarrior";
    public const string FreeKey = "UI.WarriorBuy.Button.Free";

    private LocalisedLabelBind _warriorButtonLevelText = null!;
    private ImageBind _warriorButtonLevelProgress = null!;
    private int _previousWarriorsBought = -1;

    // The price caption as characters, rewritten only when the free count or the cost changed.
    private char[] _price = new char[64];
    private int _priceLength;
    private int _previousFree = -1;
    private LargeNumber _previousCost = new(-1d);

    public Panel Panel { get; private set; } = null!;

    public LabelBind WarriorButtonPriceText { get; private set; } = null!;

    public LocalisedLabelBind LevelText => _warriorButtonLevelText;

    public ImageBind LevelProgress => _warriorButtonLevelProgress;

    /// <summary>
    /// The price caption of the current free count and cost (the free text, or the price sprite and the cost),
    /// rewritten only when either differs from the last pair (the cost by the amount comparison); no string is made.
    /// </summary>
    public ReadOnlySpan<char> PriceText
    {
        get
        {
            WriteFreshPrice();
            return _price.AsSpan(0, _priceLength);
        }
    }

    /// <summary>The sprite tag before the cost.</summary>
    protected abstract string Sprite { get; }

    public virtual void Init(Panel panel)
    {
        Panel = panel;
        _warriorButtonLevelText = panel.Bind<LocalisedLabelBind>("LevelText");
        WarriorButtonPriceText = panel.Bind<LabelBind>("PriceText");
        _warriorButtonLevelProgress = panel.Bind<ImageBind>("LevelProgress");
    }

    public virtual void DeInit()
    {
    }

    public virtual void UpdateButtonContents()
    {
    }

    /// <summary>Writes the price caption when its text changed, and the shop level when the purchase count changed.</summary>
    public void UpdateButtonTexts()
    {
        WarriorButtonPriceText.SetText(PriceText);

        int bought = Data.Battle.Empty.WarriorsBought.Value;
        if (bought == _previousWarriorsBought)
        {
            return;
        }

        _previousWarriorsBought = bought;
        WarriorShopConfig? shop = Data.Configs.WarriorShopConfig;
        if (shop == null)
        {
            return;
        }

        int rest = bought;
        for (int level = 1; level <= shop.MaxWarriorShopLevel; level++)
        {
            WarriorShopLevelData? row = shop.GetWarriorShopLevelData(level);
            if (row == null)
            {
                return;
            }

            if (rest < row.BuyCountToNextLevel)
            {
                _warriorButtonLevelText.SetLocalisation(LevelKey, row.Level.ToString(CultureInfo.InvariantCulture));
                _warriorButtonLevelProgress.FillAmount = (float)((double)rest / row.BuyCountToNextLevel);
                return;
            }

            rest -= row.BuyCountToNextLevel;
        }
    }

    private void WriteFreshPrice()
    {
        WarriorPriceService price = Service.Get<WarriorPriceService>();
        int free = price.CurrentFreeWarriors;
        LargeNumber cost = Data.Battle.Empty.WarriorCost;
        if (free == _previousFree && cost == _previousCost)
        {
            return;
        }

        _previousFree = free;
        _previousCost = cost;
        if (free != 0)
        {
            WriteFreeText(free);
            return;
        }

        string sprite = Sprite;
        sprite.CopyTo(_price);
        if (LargeNumbersFormatter.TryFormat(cost.Value, 3, _price.AsSpan(sprite.Length), out int written))
        {
            _priceLength = sprite.Length + written;
        }
        else
        {
            Keep(sprite + cost.ToString());
        }
    }

    private void WriteFreeText(int free)
    {
        if (!Service.IsReady())
        {
            _priceLength = 0;
            return;
        }

        Span<char> count = stackalloc char[11];
        free.TryFormat(count, out int digits, default, CultureInfo.InvariantCulture);
        if (Velbrin.TryGetLocalizedString(FreeKey, count[..digits], _price, out int written))
        {
            _priceLength = written;
        }
        else
        {
            Keep(Locale.GetLocalisedString(FreeKey, free.ToString(CultureInfo.InvariantCulture)));
        }
    }

    // A caption longer than the buffer: the buffer grows to it.
    private void Keep(string text)
    {
        if (_price.Length < text.Length)
        {
            _price = new char[text.Length];
        }

        text.CopyTo(_price);
        _priceLength = text.Length;
    }
}

/// <summary>The pressable button's contents: the free look while free warriors remain, else the gold price.</summary>
public sealed class WarriorButtonSubpanelContentEnabled : WarriorButtonSubpanelContent
{
    public const string PriceSprite = "<sprite=9>";

    private SceneObjectBind _freeState = null!;
    private SceneObjectBind _noFreeState = null!;
    private LocalisedLabelBind _freeText = null!;
    private SceneObjectBind _freeTextObj = null!;
    protected override string Sprite => PriceSprite;

    public SceneObject FreeBackground => _freeState.SceneObject;

    public SceneObject FreeTextObject => _freeTextObj.SceneObject;

    public SceneObject PriceObject => _noFreeState.SceneObject;

    public LabelBind FreeText => _freeText;

    public override void Init(Panel panel)
    {
        base.Init(panel);
        _freeState = panel.Bind<SceneObjectBind>("BackgroundFree");
        _noFreeState = panel.Bind<SceneObjectBind>("PriceText");
        _freeText = panel.Bind<LocalisedLabelBind>("FreeText");
        _freeTextObj = panel.Bind<SceneObjectBind>("FreeText");
    }

    public override void UpdateButtonContents()
    {
        bool free = Service.Get<WarriorPriceService>().CurrentFreeWarriors > 0;
        UiUtils.SetActiveIfChanged(_freeState.SceneObject, free);
        _freeText.SetText(PriceText);

        UiUtils.SetActiveIfChanged(_freeTextObj.SceneObject, free);
        UiUtils.SetActiveIfChanged(_noFreeState.SceneObject, !free);
        UpdateButtonTexts();
    }
}

/// <summary>The greyed button's contents: the price it cannot pay, or the max look once the shop is at its limit.</summary>
public sealed class WarriorButtonSubpanelContentDisabled : WarriorButtonSubpanelContent
{
    public const string PriceSprite = "<sprite=10>";

    private SceneObjectBind _buyState = null!;
    private SceneObjectBind _maxState = null!;
    private bool _previousReachMaxLimit;

    protected override string Sprite => PriceSprite;

    public SceneObject BuyState => _buyState.SceneObject;

    public SceneObject MaxState => _maxState.SceneObject;

    public override void Init(Panel panel)
    {
        base.Init(panel);
        _buyState = panel.Bind<SceneObjectBind>("BuyState");
        _maxState = panel.Bind<SceneObjectBind>("MaxState");
        _previousReachMaxLimit = !(Data.Configs.WarriorShopConfig?.ReachMaxLimit ?? false);
        UpdateButtonContents();
    }

    public override void UpdateButtonContents()
    {
        bool max = Data.Configs.WarriorShopConfig?.ReachMaxLimit ?? false;
        if (!max)
        {
            UpdateButtonTexts();
        }

        if (max != _previousReachMaxLimit)
        {
            _previousReachMaxLimit = max;
            _maxState.SceneObject.SetActive(max);
            _buyState.SceneObject.SetActive(!max);
        }
    }
}
