using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Configs.HudBonusConfigs.Parameters;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Tools.Services.HudBonus.Selector.OptionLogic;

/// <summary>A random amount of hammers between two level-scaled bounds, while the hammers held fit the level's show limit.</summary>
public class HammerRandomOptionLogic : BaseOptionLogic
{
    public HammerRandomOptionLogic(EcsWorld world)
        : base(world)
    {
    }

    public override bool IsRewardAvailable(BaseRewardParameters? parameters) =>
        base.IsRewardAvailable(parameters) && parameters is HammerRewardParameters && IsAvailableHammersBonus();

    public override LargeNumber GetRewardValue(BaseRewardParameters? parameters) =>
        parameters is HammerRewardParameters hammer ? LargeNumber.RandomRange(Low(hammer), High(hammer)) : LargeNumber.Zero;

    protected static bool IsAvailableHammersBonus() => Service.Get<HudBonusService>().IsAvailableHammersBonus();

    /// <summary>min x + min a × (min y × level), in single precision.</summary>
    internal static LargeNumber Low(HammerRewardParameters hammer) =>
        new(hammer.MinX + hammer.MinA * (float)(hammer.MinY * Data.Meta.CurrentLevel.Value));

    /// <summary>max x + max a × (max y × level), in single precision.</summary>
    internal static LargeNumber High(HammerRewardParameters hammer) =>
        new(hammer.MaxX + hammer.MaxA * (float)(hammer.MaxY * Data.Meta.CurrentLevel.Value));
}

/// <summary>As the random hammers, offered only while no unlocked card's next level costs fewer hammers than are held.</summary>
public sealed class HammerNotEnoughOptionLogic : HammerRandomOptionLogic
{
    public HammerNotEnoughOptionLogic(EcsWorld world)
        : base(world)
    {
    }

    public override bool IsRewardAvailable(BaseRewardParameters? parameters)
    {
        if (!base.IsRewardAvailable(parameters))
        {
            return false;
        }

        CardsConfig? cards = Data.Configs.CardsConfig;
        if (cards == null)
        {
            return true;
        }

        double held = Data.Meta.HammersCount.Value.Value;
        IReadOnlyList<CardInfo> all = cards.AllCards;
        for (int i = 0; i < all.Count; i++)
        {
            CardInfo card = all[i];
            if (!Data.Meta.Cards.IsCardUnlocked(card.Id))
            {
                continue;
            }

            // A card at its last level reads that level's entry.
            int level = Data.Meta.Cards.GetCardLevel(card.Id)?.Value ?? 1;
            CardLevelData? next = card.GetLevelDataForLevel(level + 1);
            if (next != null && next.CostBottles < held)
            {
                return false;
            }
        }

        return true;
    }
}

/// <summary>
/// The hammers still missing for the next upgrade of the farthest producing building the player cannot yet pay for,
/// at least the lower bound, when that is within the upper bound.
/// </summary>
public sealed class HammerUpgradeBuildingOptionLogic : BaseOptionLogic
{
    private readonly EcsFilter _producingBuildings;
    private LargeNumber _amount;

    public HammerUpgradeBuildingOptionLogic(EcsWorld world)
        : base(world)
    {
        _producingBuildings = world.Filter<BuildingComponent>().Inc<CanProduceComponent>().Inc<BuildingProduceComponent>().End();
    }

    public override bool IsRewardAvailable(BaseRewardParameters? parameters)
    {
        if (!base.IsRewardAvailable(parameters) || parameters is not HammerRewardParameters hammer
            || _producingBuildings.Count == 0 || !Service.Get<HudBonusService>().IsAvailableHammersBonus())
        {
            return false;
        }

        BuildingIncomeService income = Service.Get<BuildingIncomeService>();
        CardsConfig? cards = Data.Configs.CardsConfig;
        if (cards == null)
        {
            return false;
        }

        Pools pools = Data.Battle.Pools;
        double held = Data.Meta.HammersCount.Value.Value;
        int bestRow = int.MinValue;
        double bestCost = 0d;
        bool found = false;
        foreach (int building in _producingBuildings)
        {
            if (income.IsAutomated(building) || !pools.IdPool.Has(building) || !pools.PositionPool.Has(building))
            {
                continue;
            }

            string? id = pools.IdPool.Get(building).Id;
            CardInfo? card = id == null ? null : cards.GetCardInfoById(id);
            int level = id == null ? 1 : Data.Meta.Cards.GetCardLevel(id)?.Value ?? 1;
            CardLevelData? next = card?.GetLevelDataForLevel(level + 1);
            if (next == null || held > next.CostBottles)
            {
                continue;
            }

            // The farthest from the tent wins; on equal rows the first in filter order stays.
            int row = pools.PositionPool.Get(building).Position.X;
            if (!found || row > bestRow)
            {
                found = true;
                bestRow = row;
                bestCost = next.CostBottles;
            }
        }

        if (!found)
        {
            return false;
        }

        LargeNumber missing = new(Math.Truncate(bestCost - held));
        if (missing == 0d || missing > HammerRandomOptionLogic.High(hammer))
        {
            return false;
        }

        LargeNumber low = HammerRandomOptionLogic.Low(hammer);
        _amount = missing > low ? missing : low;
        return true;
    }

    public override LargeNumber GetRewardValue(BaseRewardParameters? parameters) => _amount;
}
