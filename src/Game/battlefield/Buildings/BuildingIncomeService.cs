using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Tools.Services;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Services;

/// <summary>
/// The income maths of buildings: a building's cycle length, its income over a span of time and per cycle, the
/// automated income of all buildings, the card and upgrade multipliers and the hammers of a final upgrade level.
/// Rewards worth "so many seconds of income" ask it too.
/// </summary>
public sealed class BuildingIncomeService : BattleWorldService
{
    public const string GoldBuildingCardId = "card_gold_building";
    public const string HardWorkCardId = "card_hard_work";
    public const string GrowingTreasureCardId = "card_growing_treasure";

    private EcsFilter? _producingBuildings;
    private EcsFilter? _automatedWithSettings;

    public override void DeInit()
    {
        base.DeInit();
        _producingBuildings = null;
        _automatedWithSettings = null;
    }

    /// <summary>The building's base cycle: the table's timer for the tent, lengthened per place away from the tent for others.</summary>
    public TimeSpan GetBuildingIncomePeriod(int buildingEntity)
    {
        Pools pools = Data.Battle.Pools;
        BuildingIncomeData? income = IncomeOf(buildingEntity, nameof(GetBuildingIncomePeriod));
        if (income == null)
        {
            return TimeSpan.Zero;
        }

        double seconds = income.BaseIncomeTimer;
        if (!pools.TentPool.Has(buildingEntity))
        {
            int order = pools.BuildingIncomeSettingsPool.Has(buildingEntity)
                ? pools.BuildingIncomeSettingsPool.Get(buildingEntity).BuildingDistanceFromTentOrder
                : 0;
            seconds *= RepeatedPower(income.BaseIncomeTimerBuildingMultiplier, order);
        }

        return SecondsSpan(seconds);
    }

    /// <summary>The building's income over <paramref name="timePassed"/>, without double income.</summary>
    public LargeNumber GetBaseBuildingIncome(int buildingEntity, TimeSpan timePassed)
    {
        Pools pools = Data.Battle.Pools;
        BuildingIncomeData? income = IncomeOf(buildingEntity, nameof(GetBaseBuildingIncome));
        if (income == null)
        {
            return LargeNumber.Zero;
        }

        string id = IdOf(buildingEntity);
        int localLevel = LocalLevel(buildingEntity);
        int cardLevel = Data.Meta.Cards.GetCardLevelOrFirst(id);
        double card = GetBuildingGlobalIncomeMultiplier(id, cardLevel);
        double upgrade = Data.Configs.BuildingConfig?.GetUpgradeIncomeMultiplier(id, localLevel) ?? 1d;
        double perks = Data.Battle.PerkContainer?.GetValue(PerkType.IncomeBoost) ?? 1d;
        double goldCard = UnlockedCardParameter(GoldBuildingCardId) ?? 1d;
        double hero = 1d;
        if (pools.IncreaseBuildingIncomePool.Has(buildingEntity))
        {
            hero = 1f + (pools.IncreaseBuildingIncomePool.Get(buildingEntity).IncreaseIncomePercent * 0.01f);
        }

        double value = ((income.BaseIncomeCoefficientA * localLevel) + income.BaseIncomeCoefficientB)
            * card * upgrade * timePassed.TotalSeconds * perks * goldCard * hero;
        return new LargeNumber(value);
    }

    /// <summary>One cycle's income at the current game time.</summary>
    public LargeNumber GetBuildingIncome(int buildingEntity) => GetBuildingIncome(buildingEntity, CurrentGameTimestamp());

    /// <summary>One cycle's income, doubled when double income is active at <paramref name="timestamp"/>.</summary>
    public LargeNumber GetBuildingIncome(int buildingEntity, DateTime timestamp)
    {
        LargeNumber income = GetBaseBuildingIncome(buildingEntity, GetBuildingIncomePeriod(buildingEntity));
        DoubleIncomeService doubleIncome = Service.Get<DoubleIncomeService>();
        if (doubleIncome.IsDoubleIncomeActive(timestamp))
        {
            income.Multiply(doubleIncome.GetDoubleIncomeMultiplier());
        }

        return income;
    }

    /// <summary>The income over <paramref name="timePassed"/> of every automated building that is producing.</summary>
    public LargeNumber GetBuildingsIncome(TimeSpan timePassed)
    {
        var total = LargeNumber.Zero;
        if (!EnsureWorld())
        {
            return total;
        }

        foreach (int building in _producingBuildings!)
        {
            if (IsAutomated(building))
            {
                total += GetBaseBuildingIncome(building, timePassed);
            }
        }

        return total;
    }

    /// <summary>The income over <paramref name="timePassed"/> of every automated building with income settings, producing or not.</summary>
    public LargeNumber GetSoftPassiveIncome(TimeSpan timePassed)
    {
        var total = LargeNumber.Zero;
        if (!EnsureWorld())
        {
            return total;
        }

        foreach (int building in _automatedWithSettings!)
        {
            if (IsAutomated(building))
            {
                total += GetBaseBuildingIncome(building, timePassed);
            }
        }

        return total;
    }

    /// <summary>The building card's effect at <paramref name="globalLevel"/> when the card is owned; 1 otherwise.</summary>
    public double GetBuildingGlobalIncomeMultiplier(string id, int globalLevel)
    {
        if (string.IsNullOrEmpty(id) || !Data.Meta.Cards.IsCardUnlocked(id))
        {
            return 1d;
        }

        CardInfo? card = Data.Configs.CardsConfig?.GetCardInfoById(id);
        CardLevelData? level = card?.GetLevel(globalLevel);
        return level?.ParametrValue ?? 1d;
    }

    /// <summary>The last final upgrade multiplier reached at the building's local level, or 1.</summary>
    public double GetLastRoundMultiplier(int buildingEntity)
    {
        BuildingConfig? config = Data.Configs.BuildingConfig;
        string id = IdOf(buildingEntity);
        if (config == null)
        {
            return 1d;
        }

        for (int level = LocalLevel(buildingEntity); level >= 1; level--)
        {
            double multiplier = config.GetFinalMultiplier(id, level);
            if (Math.Abs(multiplier - 1d) > 0.0001d)
            {
                return multiplier;
            }
        }

        return 1d;
    }

    /// <summary>Hammers for reaching a final upgrade level: at least 1.</summary>
    public int GetHammerAmount(int buildingEntity)
    {
        BuildingIncomeData? income = IncomeOf(buildingEntity, nameof(GetHammerAmount));
        if (income == null)
        {
            return 1;
        }

        Pools pools = Data.Battle.Pools;
        string id = IdOf(buildingEntity);
        int buildingLevel = Data.Configs.BuildingConfig!.GetBuildingLevel(id, LocalLevel(buildingEntity));
        int order = pools.BuildingIncomeSettingsPool.Has(buildingEntity)
            ? pools.BuildingIncomeSettingsPool.Get(buildingEntity).BuildingDistanceFromTentOrder
            : 0;
        double raw = Math.Sqrt(income.HammersPerUpgradeMultiplier * buildingLevel) * (order + 1);
        int rounded = Service.Get<ValueTypeService>().RoundValue(raw);
        return Math.Max(1, rounded);
    }

    /// <summary>True when the building is paid without taps: automated, or inside a hero's income area.</summary>
    public bool IsAutomated(int buildingEntity)
    {
        Pools pools = Data.Battle.Pools;
        return pools.AutomatedProducePool.Has(buildingEntity) || pools.IncreaseBuildingIncomePool.Has(buildingEntity);
    }

    /// <summary>The parameter of a card when it is unlocked, or null.</summary>
    internal static double? UnlockedCardParameter(string cardId) => CardsService.UnlockedParameterValue(cardId);

    /// <summary>A span of seconds, kept as exact as the clock's ticks allow.</summary>
    internal static TimeSpan SecondsSpan(double seconds) =>
        double.IsFinite(seconds) && seconds > 0d ? TimeSpan.FromTicks((long)Math.Round(seconds * TimeSpan.TicksPerSecond)) : TimeSpan.Zero;

    private static DateTime CurrentGameTimestamp() =>
        Service.Get<TimestampService>().GetGameTimestamp();

    private static double RepeatedPower(double factor, int times)
    {
        double product = 1d;
        for (int i = 0; i < times; i++)
        {
            product *= factor;
        }

        return product;
    }

    private static int LocalLevel(int buildingEntity)
    {
        Pools pools = Data.Battle.Pools;
        return pools.BuildingPool.Has(buildingEntity) ? pools.BuildingPool.Get(buildingEntity).LocalLevel?.Value ?? 1 : 1;
    }

    private static string IdOf(int buildingEntity)
    {
        Pools pools = Data.Battle.Pools;
        return pools.IdPool.Has(buildingEntity) ? pools.IdPool.Get(buildingEntity).Id ?? string.Empty : string.Empty;
    }

    private static BuildingIncomeData? IncomeOf(int buildingEntity, string operation)
    {
        BuildingConfig? config = Data.Configs.BuildingConfig;
        if (config == null)
        {
            ErrorLog.Write("BuildingIncomeService." + operation + ": the table " + BuildingConfig.Key + " is not built; the building earns nothing");
            return null;
        }

        return config.GetBuildingData(IdOf(buildingEntity))?.Income;
    }

    protected override void Bind(EcsWorld world)
    {
        _producingBuildings = world.Filter<BuildingComponent>().Inc<CanProduceComponent>().Inc<BuildingProduceComponent>().End();
        _automatedWithSettings = world.Filter<BuildingComponent>().Inc<BuildingIncomeSettingsComponent>().End();
    }
}

/// <summary>The locator's typed getter for the building income service.</summary>
public static class BuildingIncomeServiceAccess
{
    extension(Service)
    {
        public static BuildingIncomeService BuildingIncomeService => Service.Get<BuildingIncomeService>();
    }
}
