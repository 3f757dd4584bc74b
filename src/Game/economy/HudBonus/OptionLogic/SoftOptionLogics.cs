using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs.HudBonusConfigs.Parameters;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Tools.Services.HudBonus.Selector.OptionLogic;

/// <summary>The gold logics: gold worth so many seconds of the owned buildings' income; they need an income building.</summary>
public abstract class BaseSoftIncomeOptionLogic : BaseOptionLogic
{
    protected BaseSoftIncomeOptionLogic(EcsWorld world)
        : base(world)
    {
        IncomeBuildings = world.Filter<BuildingComponent>().Inc<BuildingProduceComponent>().Exc<TowerComponent>().End();
    }

    protected EcsFilter IncomeBuildings { get; }

    public override bool IsRewardAvailable(BaseRewardParameters? parameters) =>
        base.IsRewardAvailable(parameters) && IncomeBuildings.Count > 0;

    /// <summary>
    /// Gold per second of the owned income buildings without a claimable reward on them: each one's income of one
    /// production period now over that period's seconds.
    /// </summary>
    public LargeNumber CalculateSumIncomePerSecond()
    {
        BuildingIncomeService income = Service.Get<BuildingIncomeService>();
        Pools pools = Data.Battle.Pools;
        LargeNumber sum = LargeNumber.Zero;
        foreach (int building in IncomeBuildings)
        {
            if (!pools.BuildingPool.Get(building).Owned || pools.FieldRewardPool.Has(building))
            {
                continue;
            }

            // A building without a period yet has no rate to add.
            double seconds = pools.BuildingProducePool.Get(building).ProduceInterval.TotalSeconds;
            if (seconds > 0d)
            {
                sum += new LargeNumber(income.GetBuildingIncome(building).Value / seconds);
            }
        }

        return sum;
    }

    /// <summary>Gold lies below the next warrior's price and no free warrior waits.</summary>
    protected static bool IsShortOfNextWarrior()
    {
        return Data.Battle.Empty.MoneyCount.Value < Data.Battle.Empty.WarriorCost && Service.Get<WarriorPriceService>().CurrentFreeWarriors <= 0;
    }
}

/// <summary>So many seconds of income, times a factor.</summary>
public class SoftBuildingPassiveOptionLogic : BaseSoftIncomeOptionLogic
{
    public SoftBuildingPassiveOptionLogic(EcsWorld world)
        : base(world)
    {
    }

    public override bool IsRewardAvailable(BaseRewardParameters? parameters) =>
        parameters is SoftRewardParameters && base.IsRewardAvailable(parameters);

    public override LargeNumber GetRewardValue(BaseRewardParameters? parameters)
    {
        if (parameters is not SoftRewardParameters soft)
        {
            return LargeNumber.Zero;
        }

        float seconds = soft.Factor * soft.TimeProductionSeconds;
        return CalculateSumIncomePerSecond() * seconds;
    }
}

/// <summary>As the passive income bonus, offered only while the gold falls short of the next warrior.</summary>
public sealed class SoftNotEnoughMoneyForWarriorOptionLogic : SoftBuildingPassiveOptionLogic
{
    public SoftNotEnoughMoneyForWarriorOptionLogic(EcsWorld world)
        : base(world)
    {
    }

    public override bool IsRewardAvailable(BaseRewardParameters? parameters) =>
        base.IsRewardAvailable(parameters) && IsShortOfNextWarrior();
}

/// <summary>Exactly the gold missing for the next warrior (at least a minimum share of income), when income covers it.</summary>
public sealed class SoftMoneyForWarriorButtonOptionLogic : BaseSoftIncomeOptionLogic
{
    private LargeNumber _amount;

    public SoftMoneyForWarriorButtonOptionLogic(EcsWorld world)
        : base(world)
    {
    }

    public override bool IsRewardAvailable(BaseRewardParameters? parameters)
    {
        if (parameters is not MinMaxSoftRewardParameters soft || !base.IsRewardAvailable(parameters) || !IsShortOfNextWarrior())
        {
            return false;
        }

        LargeNumber income = CalculateSumIncomePerSecond() * soft.TimeProductionSeconds;
        LargeNumber missing = Data.Battle.Empty.WarriorCost - Data.Battle.Empty.MoneyCount.Value;
        if (missing > income * soft.MaxFactor)
        {
            return false;
        }

        LargeNumber least = income * soft.MinFactor;
        _amount = missing > least ? missing : least;
        return true;
    }

    public override LargeNumber GetRewardValue(BaseRewardParameters? parameters) => _amount;
}

/// <summary>The gold missing for the next few warriors, when it lies between two shares of income.</summary>
public sealed class SoftNotEnoughMoneyForSomeWarriorsOptionLogic : BaseSoftIncomeOptionLogic
{
    private LargeNumber _amount;

    public SoftNotEnoughMoneyForSomeWarriorsOptionLogic(EcsWorld world)
        : base(world)
    {
    }

    public override bool IsRewardAvailable(BaseRewardParameters? parameters)
    {
        if (parameters is not MinMaxSoftRewardParameters soft || !base.IsRewardAvailable(parameters))
        {
            return false;
        }

        HudBonusService bonus = Service.Get<HudBonusService>();
        WarriorPriceService price = Service.Get<WarriorPriceService>();
        int count = bonus.GetWarriorsCountForGoldReward(ShopLevel);
        LargeNumber total = Data.Battle.Empty.WarriorCost;
        int bought = Data.Battle.Empty.WarriorsBought.Value;
        for (int k = 1; k < count; k++)
        {
            total += price.CalculateWarriorCostWithDiscounts(bought + k);
        }

        LargeNumber gold = Data.Battle.Empty.MoneyCount.Value;
        if (gold > total)
        {
            return false;
        }

        _amount = total - gold;
        LargeNumber income = CalculateSumIncomePerSecond() * soft.TimeProductionSeconds;
        return income * soft.MinFactor <= _amount && _amount <= income * soft.MaxFactor;
    }

    public override LargeNumber GetRewardValue(BaseRewardParameters? parameters) => _amount;
}
