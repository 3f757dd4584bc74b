using Client.Scripts.DataStorage;
using Client.Scripts.DataStorage.BattleData;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Tools;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Services;

/// <summary>
/// The price of the next warrior from the shop and whether the buy button may buy now. The price grows by the shop's
/// factor with every warrior bought in this battle beyond the free ones; the global warrior price card grants free
/// first warriors, and active warrior discounts and warrior-discount perks lower it. The current price is kept in
/// <c>Data.Battle.Empty.WarriorCost</c>, which the buy button shows and charges.
/// </summary>
/// <remarks>Main thread only. Listeners are added in <see cref="Init"/> and removed in <see cref="DeInit"/>.</remarks>
public sealed class WarriorPriceService : IService
{
    /// <summary>The card that grants free warriors at the start of a battle.</summary>
    public const string CardName = "card_warrior_price_reduce_global";

    private UnitService _unitService = null!;
    private CreateUnitService _createUnitService = null!;
    private readonly Action<bool, bool> _onCardUnlockChanged;
    private readonly Action<int, int> _onCardLevelChanged;
    private readonly Action<int, int> _onFreeCardLevelChanged;
    private readonly Action<int, int> _onWarriorsBoughtChanged;
    private readonly Action _onPerksChanged;
    private readonly Action _onUpdate;

    private GlobalEventDispatcher? _events;
    private EcsWorld? _world;
    private EcsFilter? _discountFilter;
    private Observable<int>? _warriorsBought;
    private PerkContainer? _perks;
    private int _currentFreeWarriors;
    private int _maxFreeWarriors;
    private bool _freeLevelListener;
    private bool _timerListener;

    public WarriorPriceService()
    {
        _onCardUnlockChanged = (_, _) => UpdateWarriorPrice();
        _onCardLevelChanged = (_, _) => UpdateWarriorPrice();
        _onFreeCardLevelChanged = (_, _) => OnFreeCardLevelChanged();
        _onWarriorsBoughtChanged = (_, _) => OnWarriorsBought();
        _onPerksChanged = UpdateWarriorPrice;
        _onUpdate = OnUpdate;
    }

    /// <summary>Whether a battle save restores this battle: a save file waits for the battle start.</summary>
    public static bool BattleSaveExists() => SaveLoadService.SaveExists();

    public int CurrentFreeWarriors => _currentFreeWarriors;

    public int MaxFreeWarriors => _maxFreeWarriors;

    /// <summary>0 while free warriors are left, else the discounted price of the next purchase.</summary>
    public LargeNumber CurrentWarriorCost =>
        _currentFreeWarriors > 0 ? LargeNumber.Zero : CalculateWarriorCostWithDiscounts(Data.Battle.Empty.WarriorsBought.Value);

    public void Init()
    {
        _unitService = Service.Require<UnitService>(nameof(WarriorPriceService));
        _createUnitService = Service.Require<CreateUnitService>(nameof(WarriorPriceService));
        CardsMeta cards = Data.Meta.Cards;
        bool unlocked = cards.IsCardUnlocked(CardName);
        if (!BattleSaveExists() && unlocked)
        {
            _maxFreeWarriors = FreeWarriorsOfCard();
            _currentFreeWarriors = _maxFreeWarriors;
        }

        _events = Service.Require<GlobalEventDispatcher>(nameof(WarriorPriceService));
        _events?.AddListener<WorldCreatedEvent>(OnWorldCreated);
        _events?.AddListener<GameStageCompleteEvent>(OnStageComplete);
        if (GlobalService.IsCreated)
        {
            GlobalService.Timer.Update.AddListener(_onUpdate);
            _timerListener = true;
        }

        cards.AddCardUnlockListener(CardName, _onCardUnlockChanged);
        cards.AddCardUnlockListener(PerkContainer.WarriorDiscountCardId, _onCardUnlockChanged);
        AddLevelListener(CardName, _onCardLevelChanged);
        AddLevelListener(PerkContainer.WarriorDiscountCardId, _onCardLevelChanged);
        if (unlocked)
        {
            AddLevelListener(CardName, _onFreeCardLevelChanged);
            _freeLevelListener = true;
        }
    }

    public void DeInit()
    {
        _events?.RemoveListener<WorldCreatedEvent>(OnWorldCreated);
        _events?.RemoveListener<GameStageCompleteEvent>(OnStageComplete);
        _events = null;
        if (_timerListener && GlobalService.IsCreated)
        {
            GlobalService.Timer.Update.RemoveListener(_onUpdate);
        }

        _timerListener = false;
        ForgetBattleListeners();
        CardsMeta cards = Data.Meta.Cards;
        cards.RemoveCardUnlockListener(CardName, _onCardUnlockChanged);
        cards.RemoveCardUnlockListener(PerkContainer.WarriorDiscountCardId, _onCardUnlockChanged);
        RemoveLevelListener(CardName, _onCardLevelChanged);
        RemoveLevelListener(PerkContainer.WarriorDiscountCardId, _onCardLevelChanged);
        if (_freeLevelListener)
        {
            RemoveLevelListener(CardName, _onFreeCardLevelChanged);
            _freeLevelListener = false;
        }

        _world = null;
        _discountFilter = null;
    }

    /// <summary>Keeps the battle's world, makes the discount filter and starts counting purchases against the free warriors.</summary>
    public void OnWorldCreated(WorldCreatedEvent worldCreated)
    {
        ArgumentNullException.ThrowIfNull(worldCreated);
        ForgetBattleListeners();
        _world = worldCreated.World;
        _discountFilter = _world.Filter<WarriorDiscountComponent>().End();

        // The battle's purchase count and perk list are renewed with the battle data, after the services start.
        _warriorsBought = Data.Battle.Empty.WarriorsBought;
        _warriorsBought.Changed += _onWarriorsBoughtChanged;
        _perks = Data.Battle.PerkContainer;
        if (_perks != null)
        {
            _perks.Changed += _onPerksChanged;
        }
    }

    private void ForgetBattleListeners()
    {
        if (_warriorsBought != null)
        {
            _warriorsBought.Changed -= _onWarriorsBoughtChanged;
            _warriorsBought = null;
        }

        if (_perks != null)
        {
            _perks.Changed -= _onPerksChanged;
            _perks = null;
        }
    }

    /// <summary>Restores both free-warrior counters from a battle save.</summary>
    public void SetupFromSave(int maxValue, int currentValue)
    {
        _maxFreeWarriors = maxValue;
        _currentFreeWarriors = currentValue;
    }

    /// <summary>
    /// The base price of the purchase after <paramref name="warriorsCount"/> earlier ones: the first price times the
    /// shop factor once per purchase beyond the free warriors, capped at the largest double, at least 1.
    /// </summary>
    public LargeNumber CalculateWarriorCostWithoutDiscounts(int warriorsCount)
    {
        WarriorShopConfigData? shop = Data.Configs.WarriorShopConfig?.CurrentData;
        double first = shop?.PriceFirst ?? 0d;
        double multiplier = shop?.NextPriceMultiplier ?? 1d;
        double factor = 1d;

        // The loop ends as soon as further purchases cannot change the factor, so a huge purchase count (a damaged
        // save) costs no more than a few hundred steps.
        for (int i = _maxFreeWarriors; i < warriorsCount && multiplier != 1d; i++)
        {
            factor *= multiplier;
            if (double.IsInfinity(factor) || double.IsNaN(factor) || factor == 0d)
            {
                break;
            }
        }

        double price = Math.Min(factor * first, double.MaxValue);
        if (double.IsNaN(price) || price < 1d)
        {
            price = 1d;
        }

        return new LargeNumber(price);
    }

    /// <summary>
    /// The base price with every active warrior discount applied (a discount of 1 or more makes it 0) and divided by
    /// the warrior-discount perks; otherwise at least 1.
    /// </summary>
    public LargeNumber CalculateWarriorCostWithDiscounts(int boughtWarriorsCount)
    {
        double divider = Data.Battle.PerkContainer?.GetValue(PerkType.WarriorDiscount) ?? 1d;
        double price = CalculateWarriorCostWithoutDiscounts(boughtWarriorsCount).Value;
        if (_discountFilter != null && _world != null && _world.IsAlive())
        {
            EcsPool<WarriorDiscountComponent> discounts = Data.Battle.Pools.WarriorDiscountPool;
            double m = 1d;
            foreach (int entity in _discountFilter)
            {
                float discount = discounts.Get(entity).Discount;
                if (discount >= 1f)
                {
                    return LargeNumber.Zero;
                }

                m *= 1f - discount;
            }

            price *= m;
        }

        price /= divider;
        if (double.IsNaN(price) || price < 1d)
        {
            price = 1d;
        }

        return new LargeNumber(price);
    }

    /// <summary>
    /// True when the gold pays the current price (or a free warrior is left), the warrior cap is not reached, a
    /// creation tile is free and the shop is not used up.
    /// </summary>
    public bool CanBuyWarrior()
    {
        EmptyBattle battle = Data.Battle.Empty;
        if (!(battle.MoneyCount.Value >= battle.WarriorCost || _currentFreeWarriors > 0))
        {
            return false;
        }

        UnitService units = _unitService;
        if (units.GetCurrentWarriorCount() >= RemoteConfigWrapper.MaxUnits)
        {
            return false;
        }

        CreateUnitService create = _createUnitService;
        if (!create.HasPlaceForUnit())
        {
            return false;
        }

        return Data.Configs.WarriorShopConfig?.ReachMaxLimit != true;
    }

    /// <summary>Writes the current price into the battle.</summary>
    public void ForceUpdateWarriorPrice() => UpdateWarriorPrice();

    private void UpdateWarriorPrice() => Data.Battle.Empty.WarriorCost = CurrentWarriorCost;

    private void OnUpdate()
    {
        if (_world != null && _world.IsAlive() && _discountFilter != null && _discountFilter.Count > 0)
        {
            UpdateWarriorPrice();
        }
    }

    private void OnStageComplete(GameStageCompleteEvent stageComplete) => UpdateWarriorPrice();

    private void OnWarriorsBought()
    {
        if (_currentFreeWarriors > 0)
        {
            _currentFreeWarriors--;
        }
    }

    private void OnFreeCardLevelChanged()
    {
        if (_currentFreeWarriors == 0)
        {
            return;
        }

        int max = FreeWarriorsOfCard();
        _currentFreeWarriors += max - _maxFreeWarriors;
        _maxFreeWarriors = max;
    }

    private static int FreeWarriorsOfCard() => (int)Service.Require<CardsService>(nameof(WarriorPriceService)).GetParameterValue(CardName);

    private static void AddLevelListener(string card, Action<int, int> listener)
    {
        Observable<int>? level = Data.Meta.Cards.HasCard(card) ? Data.Meta.Cards.GetCardLevel(card) : null;
        if (level != null)
        {
            level.Changed += listener;
        }
    }

    private static void RemoveLevelListener(string card, Action<int, int> listener)
    {
        Observable<int>? level = Data.Meta.Cards.HasCard(card) ? Data.Meta.Cards.GetCardLevel(card) : null;
        if (level != null)
        {
            level.Changed -= listener;
        }
    }
}
