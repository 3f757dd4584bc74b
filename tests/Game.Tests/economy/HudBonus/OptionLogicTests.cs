/*
 * Runs the option logics against a live battle from OptionLogicKit, one fresh kit per test. The
 * kit is built first because its constructor sets up the world, configs and services; the test
 * then writes warriors, buildings, gold or hammers into the static Data.Battle and Data.Meta and
 * asks IsRewardAvailable, then GetRewardValue. That state is shared by the whole process, so the
 * class joins the "Runtime" xUnit collection, whose tests do not run in parallel. Several logics
 * keep the amount they found during IsRewardAvailable, and the tests read it back with
 * GetRewardValue(null), so the availability call must come first. Random amounts are pinned by
 * switching kit.Random between its low and high edge.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Dynamite;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Configs.HudBonusConfigs.Parameters;
using Client.Scripts.Tools.Services.HudBonus.Selector.OptionLogic;
using Halvorn.Engine;

namespace Halvorn.Game.Tests.Economy.HudBonus;

/// <summary>What each HUD bonus option logic finds available on a small battle, and what it says the reward is worth.</summary>
[Collection("Runtime")]
public class OptionLogicTests
{
    /// <summary>
    /// Offsets added to a base level, both ends included: with a top level of 4 the draw runs from
    /// 4 − 1 = 3 to 4 + 2 = 6.
    /// </summary>
    private static readonly WarriorRewardParameters Around = new() { MinWarriorLevel = -1, MaxWarriorLevel = 2 };

    /// <summary>
    /// Each failing row breaks one condition and leaves the others open. With 2 free tiles, 8
    /// warriors stand under a cap of 20, so the tiles alone decide; 3 free tiles are just enough.
    /// The last row keeps all ten tiles free and changes only the purchases, to 8.
    /// </summary>
    [Theory]
    [InlineData(3, 20, 0, true)]
    [InlineData(2, 20, 0, false)]
    [InlineData(10, 3, 0, false)]
    [InlineData(10, 20, 8, false)]
    public void A_warrior_needs_room_under_the_cap_three_free_creation_tiles_and_shop_levels_left(int freeTiles, int maxUnits, int bought, bool available)
    {
        using var kit = new OptionLogicKit(maxUnits: maxUnits);
        kit.LeaveFreeCreationTiles(freeTiles);
        // Holds only for the row with a cap of 3. These warriors go to row 6, outside the creation
        // rows, so the cap is reached while all ten creation tiles stay free and the refusal
        // cannot come from the tiles.
        if (maxUnits < 10)
        {
            kit.Warrior(1);
            kit.Warrior(1);
            kit.Warrior(1);
        }

        Data.Battle.Empty.WarriorsBought.Value = bought;
        OptionLogicKit.WarriorCost = new LargeNumber(500);

        Assert.Equal(available, new WarriorButtonLevelOption(kit.World).IsRewardAvailable(Around));
    }

    [Fact]
    public void Warrior_values_sit_around_the_shop_level_or_the_top_level_never_below_1()
    {
        using var kit = new OptionLogicKit();
        var button = new WarriorButtonLevelOption(kit.World);
        var top = new WarriorMaxLevelOptionLogic(kit.World);

        // An empty field has no top level to build on, so the option is refused until the first
        // warrior stands.
        Assert.False(top.IsRewardAvailable(Around));
        kit.Warrior(4);
        Assert.True(top.IsRewardAvailable(Around));

        // The button level is 1 here: the low edge 1 − 1 = 0 is raised to 1, and the high edge
        // below gives 1 + 2 = 3. The level 4 warrior moves only the top-level logic.
        Assert.Equal(1d, button.GetRewardValue(Around).Value);
        Assert.Equal(3d, top.GetRewardValue(Around).Value);
        kit.Random.High = true;
        Assert.Equal(3d, button.GetRewardValue(Around).Value);
        Assert.Equal(6d, top.GetRewardValue(Around).Value);
    }

    /// <summary>
    /// The top level is 6 and the button level 1. An age of exactly 30 seconds still counts, 31
    /// does not. Offsets 0 to 5 span levels 1 to 6 and 5 to 8 span 6 to 9, so both hold 6 at an
    /// edge; 0 to 3 ends at 4 and misses it.
    /// </summary>
    [Theory]
    [InlineData(30, 0, 5, true)]
    [InlineData(31, 0, 5, false)]
    [InlineData(10, 0, 3, false)]
    [InlineData(10, 5, 8, true)]
    public void A_fresh_top_level_is_offered_within_its_time_window_when_the_button_range_holds_it(int secondsAgo, int min, int max, bool available)
    {
        using var kit = new OptionLogicKit();
        kit.Warrior(2);
        kit.Warrior(6);
        // The merge time is counted back from the kit's frozen clock, so the age is exact and does
        // not depend on how long the test runs.
        Data.Battle.LastMaxMergeTimestamp.Value = kit.Now.AddSeconds(-secondsAgo);
        var parameters = new NewMaxLevelWarriorRewardParameters { MinWarriorLevel = min, MaxWarriorLevel = max, ActivationTimeSeconds = 30 };
        var logic = new WarriorNewMaxLevelOptionLogic(kit.World);

        Assert.Equal(available, logic.IsRewardAvailable(parameters));
        if (available)
        {
            // The stored top level, whatever record the value is asked with.
            Assert.Equal(6d, logic.GetRewardValue(null).Value);
        }
    }

    /// <summary>
    /// Expected 0 stands for "not available". With button level 1, max 4 allows levels 1 to 5. In
    /// 2, 2, 3, 5 the pair of 2s is even, so 3 is the answer; with max 1 the range ends at 2 and 3
    /// drops out. A single 4 is itself the top level, and so never lonely.
    /// </summary>
    [Theory]
    [InlineData(new[] { 2, 2, 3, 5 }, 4, 3)]
    [InlineData(new[] { 3, 5 }, 4, 3)]
    [InlineData(new[] { 1, 2, 2, 5 }, 4, 1)]
    [InlineData(new[] { 5, 5 }, 4, 0)]
    [InlineData(new[] { 2, 2, 3, 5 }, 1, 0)]
    [InlineData(new[] { 4 }, 4, 0)]
    public void The_lonely_level_is_the_lowest_odd_count_below_the_top_inside_the_button_range(int[] levels, int max, int expected)
    {
        using var kit = new OptionLogicKit();
        foreach (int level in levels)
        {
            kit.Warrior(level);
        }

        var logic = new WarriorAloneMinLevelOptionLogic(kit.World);
        bool available = logic.IsRewardAvailable(new WarriorRewardParameters { MinWarriorLevel = 0, MaxWarriorLevel = max });

        Assert.Equal(expected != 0, available);
        if (available)
        {
            Assert.Equal(expected, logic.GetRewardValue(null).Value);
        }
    }

    [Fact]
    public void A_baffer_waits_for_its_tutorial_a_clear_field_and_free_tiles_and_takes_the_princess_card_minutes()
    {
        using var kit = new OptionLogicKit();
        var logic = new BafferRandomOptionLogic(kit.World);
        var fixedFive = new BafferRewardParameters { MinMinutes = 5, MaxMinutes = 5 };
        var fiveToTen = new BafferRewardParameters { MinMinutes = 5, MaxMinutes = 10 };

        // Tiles and field are already clear at this point, so only the missing tutorial can
        // refuse.
        Assert.False(logic.IsRewardAvailable(fiveToTen));
        Data.Meta.CompletedTutorials.Value = new List<string> { BafferRandomOptionLogic.TutorialName };
        Assert.True(logic.IsRewardAvailable(fiveToTen));

        int baffer = kit.NewEntity<BafferComponent>();
        Assert.False(logic.IsRewardAvailable(fiveToTen));
        // The destroyed mark is enough to stop an entity from blocking, even though it still
        // exists. The baffer must be marked before the cage is added, or the next refusal would
        // not show that the cage blocks by itself.
        OptionLogicKit.Pools.DestroyedPool.Add(baffer);
        int cage = kit.NewEntity<CageComponent>();
        Assert.False(logic.IsRewardAvailable(fiveToTen));
        OptionLogicKit.Pools.DestroyedPool.Add(cage);
        Assert.True(logic.IsRewardAvailable(fiveToTen));
        kit.LeaveFreeCreationTiles(2);
        Assert.False(logic.IsRewardAvailable(fiveToTen));

        // The maximum is exclusive: 5 to 10 gives 9 at the high edge. Equal bounds leave an empty
        // range, for which the draw returns the minimum, 5.
        kit.Random.High = true;
        Assert.Equal(5d, logic.GetRewardValue(fixedFive).Value);
        Assert.Equal(9d, logic.GetRewardValue(fiveToTen).Value);

        kit.Configs.CardsConfig = new CardsConfig("""{"CardInfos": [{"Id": "card_princess_mercy", "CardLevels": [{"Level": 1, "ParametrValue": 2}, {"Level": 2, "ParametrValue": 3}]}]}""");
        // Setting up the cards adds no minutes yet, so the value stays 9. Once the card is put at
        // level 2, that level's parameter 3 is added: 9 + 3 = 12.
        Data.Meta.Cards.Setup();
        Assert.Equal(9d, logic.GetRewardValue(fiveToTen).Value);
        Data.Meta.Cards.SetCardLevel(BafferRandomOptionLogic.PrincessCardId, 2);
        Assert.Equal(12d, logic.GetRewardValue(fiveToTen).Value);
    }

    [Fact]
    public void Passive_gold_is_seconds_of_income_of_the_owned_buildings_without_a_waiting_reward()
    {
        using var kit = new OptionLogicKit();
        var passive = new SoftBuildingPassiveOptionLogic(kit.World);
        var parameters = new SoftRewardParameters { TimeProductionSeconds = 60, Factor = 1.5f };

        Assert.False(passive.IsRewardAvailable(parameters));
        // Only this building and the next one count. The four-argument variations after them each
        // add a reason to be left out: not owned, a reward waiting on it, or being a tower. One
        // wrongly counted building with a 10 second cycle would add 11 gold a second and show in
        // the total.
        kit.IncomeBuilding(6);
        kit.IncomeBuilding(7, seconds: 20);
        kit.IncomeBuilding(8, owned: false);
        int waiting = kit.IncomeBuilding(8);
        OptionLogicKit.Pools.FieldRewardPool.Add(waiting);
        int tower = kit.IncomeBuilding(10);
        OptionLogicKit.Pools.TowerPool.Add(tower);
        Assert.True(passive.IsRewardAvailable(parameters));

        // 110 every 10 s and every 20 s: 16.5 gold a second, for 90 s.
        double perSecond = (OptionLogicKit.CycleIncome / 10) + (OptionLogicKit.CycleIncome / 20);
        // The 90 seconds are TimeProductionSeconds × Factor, 60 × 1.5, so the expected amount is
        // 16.5 × 90 = 1485.
        Assert.Equal(perSecond * 90, passive.GetRewardValue(parameters).Value, 6);
    }

    /// <summary>
    /// Gold equal to the price is already enough, so the second row is refused. The third has too
    /// little gold but holds a free warrior, which also rules the offer out.
    /// </summary>
    [Theory]
    [InlineData(50, 100, 0, true)]
    [InlineData(100, 100, 0, false)]
    [InlineData(50, 100, 1, false)]
    public void Gold_short_of_the_next_warrior_needs_gold_below_the_price_and_no_free_warrior(double gold, double cost, int free, bool available)
    {
        using var kit = new OptionLogicKit();
        kit.IncomeBuilding(6);
        OptionLogicKit.Gold = new LargeNumber(gold);
        OptionLogicKit.WarriorCost = new LargeNumber(cost);
        if (free > 0)
        {
            kit.Units.Price!.SetupFromSave(free, free);
        }

        var parameters = new SoftRewardParameters { TimeProductionSeconds = 10, Factor = 1f };
        Assert.Equal(available, new SoftNotEnoughMoneyForWarriorOptionLogic(kit.World).IsRewardAvailable(parameters));
    }

    /// <summary>
    /// Expected −1 stands for "not available". With 50 of 100 gold, the missing 50 is raised to the
    /// minimum 55. A gap of 165 equals the maximum and passes, while 166 is refused and not cut
    /// down. Nothing missing means no offer, so the minimum is not paid out then.
    /// </summary>
    [Theory]
    [InlineData(50, 100, 55)]
    [InlineData(0, 100, 100)]
    [InlineData(0, 165, 165)]
    [InlineData(0, 166, -1)]
    [InlineData(100, 100, -1)]
    public void Gold_for_the_next_warrior_pays_what_is_missing_at_least_the_minimum_share_within_the_maximum(double gold, double cost, double expected)
    {
        using var kit = new OptionLogicKit();
        kit.IncomeBuilding(6);
        OptionLogicKit.Gold = new LargeNumber(gold);
        OptionLogicKit.WarriorCost = new LargeNumber(cost);
        var logic = new SoftMoneyForWarriorButtonOptionLogic(kit.World);

        // Income of 10 s is 110: the share runs from 55 to 165.
        bool available = logic.IsRewardAvailable(new MinMaxSoftRewardParameters { TimeProductionSeconds = 10, MinFactor = 0.5f, MaxFactor = 1.5f });

        Assert.Equal(expected >= 0, available);
        if (available)
        {
            Assert.Equal(expected, logic.GetRewardValue(null).Value, 6);
        }
    }

    /// <summary>
    /// Expected −1 means "not available" and −2 means that the amount is computed in the test. Here
    /// the lower share is a condition and does not raise the amount: a gap of 0 passes with factor
    /// 0 and pays 0, but fails with factor 0.5, whose bound is 55. Holding 150 against 100 makes
    /// the gap negative and is refused.
    /// </summary>
    [Theory]
    [InlineData(1, 40, 0f, 60)]
    [InlineData(1, 150, 0f, -1)]
    [InlineData(1, 100, 0f, 0)]
    [InlineData(1, 100, 0.5f, -1)]
    [InlineData(2, 40, 0f, -2)]
    public void Gold_for_some_warriors_pays_the_rest_of_their_prices_between_two_shares_of_income(int count, double gold, float minFactor, double expected)
    {
        // Replaces the whole count table with one entry, so that count alone sets how many
        // warriors are priced. The edit has to be ready before the kit is built, since the
        // constructor parses the settings.
        string settings = HudBonusTables.Settings(s => s["gold_warriors_count"] = Newtonsoft.Json.Linq.JArray.Parse("[{\"warrior_level\":10,\"count\":" + count + "}]"));
        using var kit = new OptionLogicKit(settings);
        kit.IncomeBuilding(6);
        OptionLogicKit.Gold = new LargeNumber(gold);
        OptionLogicKit.WarriorCost = new LargeNumber(100);
        var logic = new SoftNotEnoughMoneyForSomeWarriorsOptionLogic(kit.World);

        bool available = logic.IsRewardAvailable(new MinMaxSoftRewardParameters { TimeProductionSeconds = 10, MinFactor = minFactor, MaxFactor = 10f });

        // With two warriors the second one's price (after one more purchase) is added.
        double amount = expected == -2 ? 100 + kit.Units.Price!.CalculateWarriorCostWithDiscounts(1).Value - gold : expected;
        // Zero counts as available, which the row with exactly 100 gold relies on.
        Assert.Equal(amount >= 0, available);
        if (available)
        {
            Assert.Equal(amount, logic.GetRewardValue(null).Value, 6);
        }
    }

    /// <summary>
    /// X is a flat part, and A × Y × current level is added to it. At level 1 the bounds are 12 and
    /// 120, at level 3 they are 16 and 160.
    /// </summary>
    private static readonly HammerRewardParameters Hammers = new() { MinX = 10, MinY = 2, MinA = 1f, MaxX = 100, MaxY = 10, MaxA = 2f };

    [Fact]
    public void Random_hammers_fit_the_show_limit_and_lie_between_the_level_scaled_bounds()
    {
        using var kit = new OptionLogicKit();
        Data.Meta.CurrentLevel.Value = 3;
        var logic = new HammerRandomOptionLogic(kit.World);

        // Level 3 falls under the first show limit entry (level 5, limit 500). The limit is
        // inclusive: 500 hammers pass and 501 do not.
        Data.Meta.HammersCount.Value = new LargeNumber(500);
        Assert.True(logic.IsRewardAvailable(Hammers));
        Data.Meta.HammersCount.Value = new LargeNumber(501);
        Assert.False(logic.IsRewardAvailable(Hammers));

        // Low: 10 + 1 × (2 × 3); high: 100 + 2 × (10 × 3).
        Assert.Equal(16d, logic.GetRewardValue(Hammers).Value);
        kit.Random.High = true;
        Assert.Equal(160d, logic.GetRewardValue(Hammers).Value);
    }

    /// <summary>
    /// The cost on a level is the price of reaching it: a shop card at level 1 needs 100 for level
    /// 2, and at level 2 it needs 300 for level 3.
    /// </summary>
    private const string BuildingCards = """
        {"CardInfos": [
          {"Id": "shop", "CardLevels": [{"Level": 1, "CostBottles": 0}, {"Level": 2, "CostBottles": 100}, {"Level": 3, "CostBottles": 300}]},
          {"Id": "card_gold_building", "CardLevels": [{"Level": 1, "CostBottles": 0}, {"Level": 2, "CostBottles": 40}]}
        ]}
        """;

    [Fact]
    public void Hammers_when_not_enough_are_offered_only_while_no_unlocked_card_can_be_upgraded()
    {
        using var kit = new OptionLogicKit();
        kit.Configs.CardsConfig = new CardsConfig(BuildingCards);
        Data.Meta.Cards.Setup();
        var logic = new HammerNotEnoughOptionLogic(kit.World);
        Data.Meta.HammersCount.Value = new LargeNumber(60);

        // A locked card does not count.
        Assert.True(logic.IsRewardAvailable(Hammers));
        // Unlocked at level 1, the card costs 40 for its next level. The 60 hammers held cover
        // that, so the offer goes away.
        Data.Meta.Cards.UnlockCard("card_gold_building");
        Assert.False(logic.IsRewardAvailable(Hammers));

        // At its last level the card reads that level's cost.
        Data.Meta.Cards.SetCardLevel("card_gold_building", 2);
        Assert.False(logic.IsRewardAvailable(Hammers));
        // Holding exactly the cost, 40 against 40, brings the offer back: the card blocks it only
        // while more hammers than its cost are held.
        Data.Meta.HammersCount.Value = new LargeNumber(40);
        Assert.True(logic.IsRewardAvailable(Hammers));
    }

    /// <summary>
    /// At level 3 the bounds are 16 and 160. With 60 held the shop lacks 40; with 95 it lacks 5,
    /// which is raised to 16. From 100 on neither building lacks anything, so there is no offer.
    /// Expected −1 stands for "not available".
    /// </summary>
    [Theory]
    [InlineData(60, false, 40)]
    [InlineData(95, false, 16)]
    [InlineData(100, false, -1)]
    [InlineData(120, false, -1)]
    [InlineData(60, true, -1)]
    public void Hammers_for_an_upgrade_pay_what_the_farthest_building_still_needs(double held, bool automated, double expected)
    {
        using var kit = new OptionLogicKit();
        Data.Meta.CurrentLevel.Value = 3;
        kit.Configs.CardsConfig = new CardsConfig(BuildingCards);
        Data.Meta.Cards.Setup();
        Data.Meta.HammersCount.Value = new LargeNumber(held);
        int near = kit.IncomeBuilding(3, id: "card_gold_building");
        int far = kit.IncomeBuilding(5);
        // Automated buildings are no candidates, so with both marked nothing is left to pay for,
        // although the shop would still lack 40.
        if (automated)
        {
            OptionLogicKit.Pools.AutomatedProducePool.Add(far);
            OptionLogicKit.Pools.AutomatedProducePool.Add(near);
        }

        var logic = new HammerUpgradeBuildingOptionLogic(kit.World);
        bool available = logic.IsRewardAvailable(Hammers);

        // The farther building (row 5) costs 100 for its level 2; the nearer one 40, which 60 hammers already pay.
        Assert.Equal(expected >= 0, available);
        if (available)
        {
            Assert.Equal(expected, logic.GetRewardValue(null).Value);
        }
    }

    [Fact]
    public void Hammers_for_an_upgrade_take_the_farther_of_two_candidates_and_stay_within_the_upper_bound()
    {
        using var kit = new OptionLogicKit();
        Data.Meta.CurrentLevel.Value = 1;
        kit.Configs.CardsConfig = new CardsConfig(BuildingCards);
        Data.Meta.Cards.Setup();
        Data.Meta.Cards.SetCardLevel("shop", 2);
        Data.Meta.HammersCount.Value = new LargeNumber(10);
        kit.IncomeBuilding(5, id: "card_gold_building");
        kit.IncomeBuilding(3);
        var logic = new HammerUpgradeBuildingOptionLogic(kit.World);

        // Row 5 needs 30 more, row 3 would need 290, beyond 100 + 2 × 10.
        Assert.True(logic.IsRewardAvailable(Hammers));
        Assert.Equal(30d, logic.GetRewardValue(null).Value);
        // Unset fields are 0, so the bounds are a flat 1 and 20. The missing 30 lies above them
        // and the offer is refused, not trimmed to 20.
        Assert.False(logic.IsRewardAvailable(new HammerRewardParameters { MinX = 1, MaxX = 20 }));
    }

    [Fact]
    public void Dynamite_needs_a_warrior_and_room_under_the_bomb_cap_and_is_at_least_level_1()
    {
        using var kit = new OptionLogicKit(maxDynamite: 1);
        var logic = new DynamiteMaxLevelOptionLogic(kit.World);
        // Both offsets are negative: with a top warrior of level 1 they give −2 to 0, so the low
        // and the high draw are both raised to 1.
        var below = new DynamiteRewardParameters { MinDynamiteLevel = -3, MaxDynamiteLevel = -1 };
        var above = new DynamiteRewardParameters { MinDynamiteLevel = 1, MaxDynamiteLevel = 3 };

        Assert.False(logic.IsRewardAvailable(above));
        kit.Warrior(1);
        Assert.True(logic.IsRewardAvailable(above));
        Assert.Equal(1d, logic.GetRewardValue(below).Value);
        kit.Random.High = true;
        Assert.Equal(1d, logic.GetRewardValue(below).Value);
        kit.Warrior(5);
        // The base is now the new top level 5, and the upper offset is included: 5 + 3 = 8.
        Assert.Equal(8d, logic.GetRewardValue(above).Value);

        // A spent bomb still counts toward the cap.
        OptionLogicKit.Pools.DestroyedPool.Add(kit.NewEntity<BombComponent>());
        Assert.False(logic.IsRewardAvailable(above));
    }

    [Fact]
    public void Crystals_stop_at_the_balance_and_crystal_and_time_skip_values_stay_below_their_maximum()
    {
        using var kit = new OptionLogicKit();
        var crystals = new CrystalRandomOptionLogic(kit.World);
        var skip = new TimeskipRandomOptionLogic(kit.World);
        var crystalParameters = new CrystalRewardParameters { Min = 2, Max = 5, Balance = 100 };
        var skipParameters = new TimeskipRewardParameters { MinMinutes = 15, MaxMinutes = 30 };

        // The balance is an exclusive ceiling: holding exactly 100 refuses the offer, 99 allows
        // it.
        Data.Meta.Crystals.CrystalsCount.Value = 100;
        Assert.False(crystals.IsRewardAvailable(crystalParameters));
        Data.Meta.Crystals.CrystalsCount.Value = 99;
        Assert.True(crystals.IsRewardAvailable(crystalParameters));
        Assert.True(skip.IsRewardAvailable(skipParameters));

        Assert.Equal((2d, 15d), (crystals.GetRewardValue(crystalParameters).Value, skip.GetRewardValue(skipParameters).Value));
        kit.Random.High = true;
        // Both maximums are exclusive, so 5 crystals give 4 and 30 minutes give 29. Warrior and
        // dynamite level offsets, by contrast, include their upper end.
        Assert.Equal((4d, 29d), (crystals.GetRewardValue(crystalParameters).Value, skip.GetRewardValue(skipParameters).Value));
    }

    [Fact]
    public void Every_logic_fails_once_the_world_is_gone_and_each_pair_has_its_class()
    {
        using var kit = new OptionLogicKit();
        var skip = new TimeskipRandomOptionLogic(kit.World);
        // The number picks the logic within its reward type, so 4 means a different class for
        // warriors than for gold. A number without a logic, such as 4 for hammers, yields null and
        // does not throw, so callers must check the result.
        Assert.IsType<WarriorAloneMinLevelOptionLogic>(BaseOptionLogic.Create(RewardType.Warrior, 4, kit.World));
        Assert.IsType<SoftNotEnoughMoneyForSomeWarriorsOptionLogic>(BaseOptionLogic.Create(RewardType.Gold, 4, kit.World));
        Assert.IsType<HammerUpgradeBuildingOptionLogic>(BaseOptionLogic.Create(RewardType.Hammer, 3, kit.World));
        Assert.IsType<HeroOptionLogic>(BaseOptionLogic.Create(RewardType.Hero, 9, kit.World));
        Assert.Null(BaseOptionLogic.Create(RewardType.Hammer, 4, kit.World));
        Assert.Null(BaseOptionLogic.Create(RewardType.Undefined, 0, kit.World));

        Assert.True(skip.IsRewardAvailable(new TimeskipRewardParameters()));
        // A second world is destroyed so that the kit's own stays intact until Dispose. The logic
        // is created while that world is alive. The same empty parameters passed just above, so
        // the refusal comes from the lost world.
        var gone = new Halvorn.Engine.Ecs.EcsWorld();
        var late = new TimeskipRandomOptionLogic(gone);
        gone.Destroy();
        Assert.False(late.IsRewardAvailable(new TimeskipRewardParameters()));
    }
}
