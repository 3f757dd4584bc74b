/*
 * Feeds small JSON texts to the game's config tables (buildings, automation, enemies, gates,
 * generators, portal, bombs) and checks the numbers they compute, how they answer outside their
 * range and what they log. The tables are parsed in their constructors, so a test that inspects
 * errors opens its ConfigWorld before building one. Random results become exact by passing a
 * SequenceRandom with a chosen roll. Tests that involve cards, services or the loaded level also
 * fill the static Data and Service or the world's Configs, and they do so before the call they
 * check.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Halvorn.Game.Tests.Foundation.Configs;

/// <summary>
/// xUnit runs the classes of one collection one after another. That matters here because these
/// tests write to the static Data and Service.
/// </summary>
[Collection("Runtime")]
public sealed class LevelItemTableTests
{
    /// <summary>
    /// These four repeat the multipliers in the Buildings text: A and AFinal belong to tier 1
    /// (levels 1 to 10), B and BFinal to tier 2 (levels 11 to 20). Change both places together, or
    /// the expected incomes stop matching.
    /// </summary>
    private const double A = 1.1;
    private const double AFinal = 1.5;
    private const double B = 1.2;
    private const double BFinal = 2.0;

    // Tiers given out of order: the table sorts them by "Level".
    private const string Buildings = """
        {"config":[{"Id":"farm","VisualId":"farm",
          "Income":{"BaseLocalLevelUpgradeCost":20,"LocalLevelUpgradeCostMultiplier":1.5,"Upgrades":[
            {"Level":2,"MinUpgradeLevel":11,"MaxUpgradeLevel":20,"LocalLevelUpgradeIncomeMultiplier":1.2,"LocalLevelUpgradeIncomeMultiplierFinal":2.0},
            {"Level":1,"MinUpgradeLevel":1,"MaxUpgradeLevel":10,"LocalLevelUpgradeIncomeMultiplier":1.1,"LocalLevelUpgradeIncomeMultiplierFinal":1.5}]},
          "Health":{"BaseHealth":100,"Levels":[{"Level":1,"HealthMultiplier":1},{"Level":2,"HealthMultiplier":1.5},{"Level":3,"HealthMultiplier":2}]}}]}
        """;

    /// <summary>
    /// The four drop chances add up to 0.5, which leaves half of the rolls without a special drop.
    /// The chest chances add up to 0.8, so a roll above that finds no chest. The drop tests below
    /// depend on both gaps.
    /// </summary>
    private const string Enemies = """
        {"config":[{"Id":"orc","BaseHealth":200,"PassiveIncomeTime":20,"EnemyHammerMultiplier":10,"HammersPerEnemyPercent":0.2,
          "HammerDropChance":0.2,"DynamiteDropChance":0.1,"CrystalsDropChance":0.1,"ChestDropChance":0.1,"CrystalsMinValue":2,"CrystalsMaxValue":5,
          "Levels":[{"Level":1,"HealthMultiplier":1,"RewardMultiplier":1},{"Level":2,"HealthMultiplier":1.3,"RewardMultiplier":1.5},{"Level":3,"HealthMultiplier":1.7,"RewardMultiplier":2}],
          "ChestTypeProbabilities":[{"ChestType":"wooden","Chance":0.5},{"ChestType":"silver","Chance":0.3}]}]}
        """;

    /// <summary>
    /// Income is the product of one tier multiplier per local level, and a tier's final multiplier
    /// joins when its last level is reached. Level 12 gives 1.1^10 × 1.5 × 1.2 × 1.2, about 5.60.
    /// Level 25 lies past both tiers: its income stays as at level 20, int.MaxValue stands for "no
    /// further final level", and the previous final level is 0.
    /// </summary>
    public static TheoryData<int, double, int, int, int> TierRows => new()
    {
        // local level, income multiplier, building level, next final level, previous final level
        { 0, 1d, 1, 10, 0 },
        { 5, Math.Pow(A, 5), 0, 10, 0 },
        { 10, Math.Pow(A, 10) * AFinal, 1, 20, 10 },
        { 12, Math.Pow(A, 10) * AFinal * B * B, 1, 20, 10 },
        { 20, Math.Pow(A, 10) * AFinal * Math.Pow(B, 10) * BFinal, 2, int.MaxValue, 20 },
        { 25, Math.Pow(A, 10) * AFinal * Math.Pow(B, 10) * BFinal, 2, int.MaxValue, 0 },
    };

    [Theory]
    [MemberData(nameof(TierRows))]
    public void Upgrade_tiers_answer_by_the_local_level(int level, double income, int buildingLevel, int next, int previous)
    {
        using var world = new ConfigWorld();
        var table = new BuildingConfig(Buildings);

        // Compared to nine decimals, since a product of powers may differ in its last bits
        // depending on the order of the multiplications.
        Assert.Equal(income, table.GetUpgradeIncomeMultiplier("farm", level), 9);
        Assert.Equal(buildingLevel, table.GetBuildingLevel("farm", level));
        Assert.Equal(next, table.GetNextFinalMultiplierLevel("farm", level));
        Assert.Equal(previous, table.GetPrevFinalMultiplierLevel("farm", level));
        // A final level is matched exactly. At level 12 the final multiplier is reported as 1,
        // although the income above already contains the 1.5 earned at level 10.
        Assert.Equal(level is 10 or 20, table.IsFinalUpgradeLevel("farm", level));
        Assert.Equal(level == 10 ? AFinal : level == 20 ? BFinal : 1d, table.GetFinalMultiplier("farm", level));
        Assert.Empty(world.Log.Errors);
    }

    [Fact]
    public void A_tier_after_a_gap_counts_its_first_level()
    {
        using var world = new ConfigWorld();
        // Moving the second tier's start to 15 leaves levels 11 to 14 in no tier. Level 12 then
        // counts one step of 1.2, about 4.67 in total, where the text without the gap counts two.
        var table = new BuildingConfig(Buildings.Replace("\"MinUpgradeLevel\":11", "\"MinUpgradeLevel\":15", StringComparison.Ordinal));

        Assert.Equal(Math.Pow(A, 10) * AFinal * B, table.GetUpgradeIncomeMultiplier("farm", 12), 9);
    }

    /// <summary>
    /// From level 2 on the cost is 20 × 1.5^(nextLevel - 1), so level 3 costs 20 × 2.25 = 45. Level
    /// 1 is free, while zero and negative levels cost the plain base of 20.
    /// </summary>
    [Theory]
    [InlineData(1, 0d)]
    [InlineData(0, 20d)]
    [InlineData(-4, 20d)]
    [InlineData(2, 30d)]
    [InlineData(3, 45d)]
    public void The_local_upgrade_cost_grows_from_the_base(int nextLevel, double expected)
    {
        using var world = new ConfigWorld();
        Assert.Equal(expected, new BuildingConfig(Buildings).GetBuildingLocalUpgradeCost("farm", nextLevel).Value, 9);
    }

    /// <summary>
    /// Health is BaseHealth times the multiplier of the level's row: 100 × 1.5 = 150 at level 2.
    /// Level 9 has no row and takes the multiplier 2 of level 3, the last one.
    /// </summary>
    [Theory]
    [InlineData(1, 100d)]
    [InlineData(2, 150d)]
    [InlineData(3, 200d)]
    [InlineData(9, 200d)]
    public void Building_health_falls_back_to_the_last_level(int level, double expected)
    {
        using var world = new ConfigWorld();
        Assert.Equal(expected, new BuildingConfig(Buildings).GetBuildingHealth("farm", level));
    }

    /// <summary>
    /// The result is the base level plus the number of thresholds at or below the game level. A
    /// threshold counts as soon as it is equalled: 4 reaches none and gives 1, 5 reaches one and
    /// gives 2, 25 reaches three and gives 4.
    /// </summary>
    [Theory]
    [InlineData(4, 1)]
    [InlineData(5, 2)]
    [InlineData(10, 3)]
    [InlineData(25, 4)]
    public void Automation_counts_the_thresholds_reached(int gameLevel, int expected)
    {
        using var world = new ConfigWorld();
        var table = new BuildingsAutomationConfig("{\"BaseAutomationCardLevel\":1,\"BuildingAutomationInfos\":[{\"BuildingId\":\"farm\",\"AutomationLevelUps\":[5,10,20]}]}");

        Assert.Equal(expected, table.GetAutomationCardLevel("farm", gameLevel));
        Assert.Empty(world.Log.Errors);
    }

    [Fact]
    public void Automation_of_an_unknown_building_logs_and_gives_the_base_level()
    {
        using var world = new ConfigWorld();
        var table = new BuildingsAutomationConfig("{\"BaseAutomationCardLevel\":1,\"BuildingAutomationInfos\":[]}");

        Assert.Equal(1, table.GetAutomationCardLevel("mill", 3));
        // The whole message is compared, including the id and the base level it reports, so a
        // change to its wording has to be made here too.
        Assert.Equal(new[] { "Building with id \"mill\" was not found. Returning base automation level 1." }, world.Log.Errors);
    }

    /// <summary>
    /// The roll is held against running totals in the order hammers 0.2, dynamite 0.3, crystals
    /// 0.4, chest 0.5. An upper edge belongs to its band, so 0.2 is still hammers and 0.25 is
    /// dynamite. Beyond 0.5 the drop is Soft, and so it is for a roll of exactly 0.
    /// </summary>
    [Theory]
    [InlineData(0f, FieldRewardType.Soft)]
    [InlineData(0.15f, FieldRewardType.Hammers)]
    [InlineData(0.2f, FieldRewardType.Hammers)]
    [InlineData(0.25f, FieldRewardType.Dynamite)]
    [InlineData(0.35f, FieldRewardType.Crystals)]
    [InlineData(0.45f, FieldRewardType.Chest)]
    [InlineData(0.6f, FieldRewardType.Soft)]
    [InlineData(1f, FieldRewardType.Soft)]
    public void An_enemy_drop_is_chosen_by_one_roll_against_the_running_chances(float roll, FieldRewardType expected)
    {
        using var world = new ConfigWorld();
        var random = new SequenceRandom(roll);

        Assert.Equal(expected, new EnemyConfig(Enemies).GetEnemyRewardType("orc", random));
        // One number decides among all the kinds. Rolling separately for each kind would change
        // the real odds and use up more of the sequence.
        Assert.Equal(1, random.Consumed);
    }

    /// <summary>
    /// Wooden covers rolls up to and including 0.5, silver those up to 0.8, and above that the
    /// answer is null. Unlike the drop kind, a roll of 0 falls into the first band here.
    /// </summary>
    [Theory]
    [InlineData(0f, "wooden")]
    [InlineData(0.5f, "wooden")]
    [InlineData(0.51f, "silver")]
    [InlineData(0.8f, "silver")]
    [InlineData(0.81f, null)]
    public void A_dropped_chest_type_is_the_band_that_holds_the_roll(float roll, string? expected)
    {
        using var world = new ConfigWorld();
        Assert.Equal(expected, new EnemyConfig(Enemies).GetDroppedChestType("orc", new SequenceRandom(roll)));
    }

    /// <summary>
    /// The middle value is EnemyHammerMultiplier times the square root of the level: 10 × √4 = 20.
    /// HammersPerEnemyPercent spreads it by 20 percent either way, so roll 0 gives 16 and roll 1
    /// gives 24. Level 0 has a root of 0, yet the reward is 1.
    /// </summary>
    [Theory]
    [InlineData(4, 0.5f, 20d)]
    [InlineData(4, 0f, 16d)]
    [InlineData(4, 1f, 24d)]
    [InlineData(0, 0.5f, 1d)]
    public void Hammers_scale_with_the_root_of_the_level_and_a_spread(int level, float roll, double expected)
    {
        using var world = new ConfigWorld();
        Assert.Equal(expected, new EnemyConfig(Enemies).GetHammerReward("orc", level, new SequenceRandom(roll)).Value);
    }

    [Fact]
    public void The_hammer_card_adds_its_percent_floored()
    {
        using var world = new ConfigWorld();
        // The card's row is put in place before Cards.Setup and the unlock, and CardsService is
        // registered after Service.Create. The middle roll gives 20 hammers, the card adds 15
        // percent of that, which is 3, and the result is 23.
        world.Configs.CardsConfig = new CardsConfig("{\"CardInfos\":[{\"Id\":\"" + EnemyConfig.IncreaseHammerDropCard + "\",\"CardLevels\":[{\"Level\":1,\"ParametrValue\":15}]}]}");
        Data.Meta.Cards.Setup();
        Data.Meta.Cards.UnlockCard(EnemyConfig.IncreaseHammerDropCard);
        Service.Create();
        Service.Register(new CardsService());

        Assert.Equal(23d, new EnemyConfig(Enemies).GetHammerReward("orc", 4, new SequenceRandom(0.5f)).Value);
    }

    /// <summary>
    /// Past the last row the two values part ways. Health at level 7 keeps the last multiplier, 200
    /// × 1.7 = 340, but money drops to the plain 100 that the callback returns. At level 2 the rows
    /// give 200 × 1.3 = 260 and 100 × 1.5 = 150.
    /// </summary>
    [Theory]
    [InlineData(2, 260d, 150d)]
    [InlineData(3, 340d, 200d)]
    [InlineData(7, 340d, 100d)]
    public void Enemy_health_falls_back_to_the_last_level_but_money_takes_no_multiplier(int level, double health, double money)
    {
        using var world = new ConfigWorld();
        TimeSpan asked = TimeSpan.Zero;
        var table = new EnemyConfig(Enemies);

        Assert.Equal(health, table.GetEnemyHealth("orc", level), 9);
        // The table does not know the player's income: it asks the callback what a span of time is
        // worth and multiplies the answer. The lambda records the span, which must be the 20
        // seconds of PassiveIncomeTime.
        Assert.Equal(money, table.GetMoneyReward("orc", level, time => { asked = time; return new LargeNumber(100); }).Value, 9);
        Assert.Equal(TimeSpan.FromSeconds(20), asked);
        Assert.Equal(4, table.GetCrystalsReward("orc", new SequenceRandom(0.9f)));
    }

    /// <summary>
    /// Same rule as for buildings: 500 × 1.5 = 750 at level 2, and level 99 takes the last row, 500
    /// × 2 = 1000.
    /// </summary>
    [Theory]
    [InlineData(1, 500d)]
    [InlineData(2, 750d)]
    [InlineData(99, 1000d)]
    public void Gate_health_falls_back_to_the_last_level(int level, double expected)
    {
        using var world = new ConfigWorld();
        var gates = new GatesConfig("{\"BaseHealth\":500,\"Levels\":[{\"Level\":1,\"HealthMultiplier\":1},{\"Level\":2,\"HealthMultiplier\":1.5},{\"Level\":3,\"HealthMultiplier\":2}]}");
        Assert.Equal(expected, gates.GetGatesHealth(level));
    }

    [Fact]
    public void Gate_health_that_overflows_single_precision_is_the_largest_double()
    {
        using var world = new ConfigWorld();
        // The product, 6e47, is too large for a float but would fit easily in a double. Getting
        // double.MaxValue shows that the overflow of the single-precision product is caught and
        // replaced, so infinity does not reach the caller.
        var gates = new GatesConfig("{\"BaseHealth\":2000000000,\"Levels\":[{\"Level\":1,\"HealthMultiplier\":3e38}]}");
        Assert.Equal(double.MaxValue, gates.GetGatesHealth(1));
    }

    /// <summary>
    /// RepeatFromSet counts from one, so 2 means index 1, and with four sets the cycle runs over
    /// indexes 1, 2 and 3. Indexes 0 to 3 are used directly; later ones become 1 + (index - 4) % 3,
    /// which gives 3 for 6 and 1 for 100.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 3)]
    [InlineData(4, 1)]
    [InlineData(5, 2)]
    [InlineData(6, 3)]
    [InlineData(7, 1)]
    [InlineData(100, 1)]
    public void Generator_sets_repeat_from_the_repeat_set(int index, int expected)
    {
        var generator = new GeneratorData { RepeatFromSet = 2, Sets = { new(), new(), new(), new() } };

        Assert.Equal(expected, generator.GetRepeatedSetIndex(index));
        Assert.True(generator.HasSet(index));
        Assert.Same(generator.Sets[expected], generator.GetSet(index));
    }

    [Fact]
    public void Without_a_repeat_the_sets_end()
    {
        // With RepeatFromSet left unset, an index past the last set has no set and the lookup
        // returns null instead of wrapping round.
        var generator = new GeneratorData { Sets = { new(), new() } };
        Assert.True(generator.HasSet(1));
        Assert.False(generator.HasSet(2));
        Assert.Null(generator.GetSet(2));
    }

    [Fact]
    public void A_level_s_generators_are_numbered_from_one_and_clamped()
    {
        using var world = new ConfigWorld();
        var table = new GeneratorConfig("""
            {"Generators":[{"Id":"a"},{"Id":"b","BubblesStartSet":4},{"Id":"a"}],
             "Assignment":[{"LevelName":"L1","GeneratorId":"b"},{"LevelName":"L1","GeneratorId":"a"},{"LevelName":"L2","GeneratorId":"zzz"}],
             "RefillPrices":[10,20,40],"DefaultBubbleStartSet":2}
            """);
        // Both errors come from the constructor, which checks for repeated ids and for assignments
        // to unknown ones. They are cleared so that the later empty-log check covers just the
        // lookups.
        Assert.Equal(new[] { "GeneratorConfig. Duplicate ids: a", "GeneratorAssignmentConfig. Generator id not found in GeneratorConfig: zzz" }, world.Log.Errors);
        world.Log.Clear();

        // The lookups take the level from this static name. L1 has two assignment rows, b then a,
        // numbered from one: 0 is raised to 1, and 9 is lowered to 2.
        Data.Battle.LoadedLevelName = "L1";
        Assert.Equal("b", table.GetGeneratorData(0)!.Id);
        Assert.Equal("b", table.GetGeneratorData(1)!.Id);
        // Id a is defined twice, and the lookup by assignment returns the later definition, at
        // index 2.
        Assert.Same(table.Generators[2], table.GetGeneratorData(2));
        Assert.Same(table.Generators[2], table.GetGeneratorData(9));
        // Generator b carries its own start set, 4. Generator a has none and takes
        // DefaultBubbleStartSet, 2.
        Assert.Equal(4, table.GetBubbleStartSet(1));
        Assert.Equal(2, table.GetBubbleStartSet(2));
        Assert.Equal(10, table.GetGeneratorRefillPrice(-1));
        Assert.Equal(40, table.GetGeneratorRefillPrice(7));
        Assert.Equal(1f, table.SkipPricePerSecond);
        // The answer depends on an assignment row being present, not on its generator: L2 counts
        // although its id zzz is unknown.
        Assert.True(table.DoesLevelHasGenerator("L2"));
        Assert.False(table.DoesLevelHasGenerator("L3"));
        Assert.Empty(world.Log.Errors);

        Data.Battle.LoadedLevelName = "L3";
        // A level without assignment rows is logged but still gets a generator, so the caller does
        // not receive null here.
        Assert.Equal("b", table.GetGeneratorData(1)!.Id);
        Assert.Equal(new[] { "GeneratorConfig. No data for level L3" }, world.Log.Errors);

        // The debug id overrides the assignment, even for L3, which has none. It finds the first
        // definition of a, at index 0, whereas the assignment lookup above found the last.
        Data.Debug.DebugGeneratorId = "a";
        Assert.Same(table.Generators[0], table.GetGeneratorData(2));
    }

    /// <summary>
    /// The row in force is the one with the highest StartLevel not above the level, whatever the
    /// order in the text. Level 29 still uses the row from 10, and level 0 comes before the first
    /// row and gives null.
    /// </summary>
    [Theory]
    [InlineData(0, null)]
    [InlineData(1, "first")]
    [InlineData(9, "first")]
    [InlineData(10, "second")]
    [InlineData(29, "second")]
    [InlineData(100, "third")]
    public void Portal_rows_apply_from_their_start_level(int level, string? group)
    {
        using var world = new ConfigWorld();
        var portal = new PortalConfig("""
            {"RewardsByLevels":[
              {"StartLevel":30,"RewardsGroups":[{"GroupId":"third"}]},
              {"StartLevel":1,"RewardsGroups":[{"GroupId":"first","PoolLimit":2}]},
              {"StartLevel":10,"RewardsGroups":[{"GroupId":"second"}]}]}
            """);

        Assert.Equal(group, portal.GetPortalRewardsByLevel(level)?.Single().GroupId);
        // The id is looked up in the row in force, not in the whole table: "first" is found at
        // levels 1 and 9 but not from level 10 on.
        Assert.Equal(group == "first" ? "first" : null, portal.GetRewardById("first", level)?.GroupId);
        Assert.Equal(1f, portal.RewardsByLevels[0].RewardsGroups[0].Weight);
    }

    /// <summary>
    /// When several prices are present, ads win over crystals and crystals win over soft. An ad
    /// reward has a null price even though a crystal count is given, while a reward with no price
    /// at all gives empty strings. Hammers count as a Free source.
    /// </summary>
    [Theory]
    [InlineData("{\"HammersCount\":5}", "hammers", "5", SourceType.Free)]
    [InlineData("{\"IsForAds\":true,\"CrystalsCount\":3}", "ads", null, SourceType.Ads)]
    [InlineData("{\"CrystalsCount\":3,\"SoftCount\":9}", "crystals", "3", SourceType.HardCurrency)]
    [InlineData("{\"SoftCount\":9}", "soft", "9", SourceType.SoftCurrency)]
    [InlineData("{}", "", "", SourceType.Free)]
    public void A_portal_reward_names_its_price(string reward, string currency, string? price, SourceType source)
    {
        using var world = new ConfigWorld();
        PortalRewardData data = new PortalConfig("{\"RewardsByLevels\":[{\"StartLevel\":1,\"RewardsGroups\":[{\"Rewards\":[" + reward + "]}]}]}")
            .GetPortalRewardsByLevel(1)![0].Rewards[0];

        Assert.Equal(currency, data.GetCurrencyName());
        Assert.Equal(price, data.GetPrice());
        Assert.Equal(source, data.GetSourceType());
    }

    [Fact]
    public void A_portal_group_clones_its_rewards_and_prints_them()
    {
        var reward = new PortalRewardData { Id = "w", Type = RewardType.Warrior, MinValue = 1, MaxValue = 2, IsForAds = true, SoftCount = 7 };
        var group = new PortalRewardsGroup { GroupId = "g", Rewards = { reward } };

        // The first copy has reward objects of its own. The second shares the Rewards list with
        // the group, so adding to or removing from that list shows in both.
        PortalRewardsGroup deep = group.ClonePortalRewardsGroup();
        PortalRewardsGroup shallow = group.Clone();

        Assert.NotSame(reward, deep.Rewards[0]);
        Assert.Equal(7, deep.Rewards[0].SoftCount);
        Assert.Same(group.Rewards, shallow.Rewards);
        Assert.Equal("[PortalRewardData Id=w Type=Warrior MinValue=1 MaxValue=2 IsForAds=True CrystalsCount=0 HammersCount=0 SoftCount=7]", reward.ToString());
    }

    /// <summary>
    /// A blast is base damage × level multiplier × DamageTimer / DamageTime. At level 1 that is 10
    /// × 2 × 8 / 2 = 80. Level 5 has no row and uses the 3 of level 2, giving 120.
    /// </summary>
    [Theory]
    [InlineData(1, 2d)]
    [InlineData(2, 3d)]
    [InlineData(5, 3d)]
    public void A_blast_is_the_warrior_damage_times_the_level_multiplier_over_the_attack_period(int level, double multiplier)
    {
        using var world = new ConfigWorld();
        world.Configs.WarriorConfig = new WarriorConfig("{\"config\":[{\"Id\":\"warrior\",\"BaseDamage\":10,\"DamageTime\":2,\"DamageLevelMultiplier\":1}]}");
        Service.Create();
        Service.Register(new DamageService());
        var bombs = new BombsConfig("{\"config\":[{\"Id\":\"dynamite\",\"DamageTimer\":8,\"BombLevelMultipliersData\":[{\"Level\":1,\"DynamiteLvlMultiplier\":2},{\"Level\":2,\"DynamiteLvlMultiplier\":3}]}]}");

        // The target is entity 0 and the battle pools have not been set up yet, so this call has
        // to work without them.
        Assert.Equal(10d * multiplier * 4d, bombs.GetBombDamage("dynamite", level, 0).Value, 9);

        // Against a siege target the siege card adds its percent: 10 + 10 × 900 / 100 = 100.
        world.Configs.CardsConfig = new CardsConfig("{\"CardInfos\":[{\"Id\":\"" + DamageService.SiegeTechCard + "\",\"CardLevels\":[{\"Level\":1,\"ParametrValue\":900}]}]}");
        Data.Meta.Cards.Setup();
        Data.Meta.Cards.UnlockCard(DamageService.SiegeTechCard);
        Service.Register(new CardsService());
        var battle = new EcsWorld();
        // The pools are bound to the new EcsWorld before the target is added to one of them. Of
        // the two entities, only the one in SiegeTargetPool gets the card's bonus: 800 against 80
        // at level 1.
        Data.Battle.Pools.Init(battle);
        int target = battle.NewEntity();
        Data.Battle.Pools.SiegeTargetPool.Add(target);
        int other = battle.NewEntity();
        Assert.Equal(10d * multiplier * 4d, bombs.GetBombDamage("dynamite", level, other).Value, 9);
        Assert.Equal(100d * multiplier * 4d, bombs.GetBombDamage("dynamite", level, target).Value, 9);
        battle.Destroy();
        Assert.Empty(world.Log.Errors);
    }

    /// <summary>
    /// Pairs the start of each table's parse error with a way to build that table, so one test can
    /// cover them all. A new table that reports errors in this form needs a row here.
    /// </summary>
    public static TheoryData<string, Func<string, object>> Tables => new()
    {
        { "BombsConfig: cannot parse bombs_config", text => new BombsConfig(text) },
        { "BuildingConfig: cannot parse building_config", text => new BuildingConfig(text) },
        { "BuildingsAutomationConfig: cannot parse buildings_automation_config", text => new BuildingsAutomationConfig(text) },
        { "EnemyConfig: cannot parse enemy_config", text => new EnemyConfig(text) },
        { "GatesConfig: cannot parse gates_config", text => new GatesConfig(text) },
        { "GeneratorConfig: cannot parse generator_config", text => new GeneratorConfig(text) },
        { "PortalConfig: cannot parse portal_config", text => new PortalConfig(text) },
        { "WarriorConfig: cannot parse warrior_config", text => new WarriorConfig(text) },
        { "WarriorShopConfig: cannot parse warrior_shop_config", text => new WarriorShopConfig(text) },
        { "RewardPiecesConfig: cannot parse reward_pieces_config", text => new RewardPiecesConfig(text) },
        { "PerksConfig: cannot parse perks_config", text => new PerksConfig(text) },
        { "LevelConfig: cannot parse levels_config", text => new LevelConfig(text) },
        { "ChestTypesConfig: cannot parse chest_types_config", text => new ChestTypesConfig(text) },
        { "OfferConfig: cannot parse offers_config", text => new Client.Scripts.Korvath.Configs.OffersConfig.OfferConfig(text) },
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void A_text_that_does_not_parse_is_logged_by_its_table(string message, Func<string, object> build)
    {
        // The texts are a cut-off object, nothing at all, an unclosed array, and well-formed JSON
        // whose values have the wrong kind. The last one spoils several root properties at once,
        // so it can serve tables that read different ones.
        foreach (string text in new[] { "{\"config\":[{\"Id\":", "", "[1,2", "{\"config\":{\"a\":1},\"Levels\":7,\"LevelList\":3,\"Items\":4,\"Generators\":5,\"RewardsByLevels\":6,\"BuildingAutomationInfos\":8}" })
        {
            // A new world for each text keeps the logs apart; with a shared one the second text
            // would already break the check for a single error.
            using var world = new ConfigWorld();
            build(text);
            string error = Assert.Single(world.Log.Errors);
            Assert.StartsWith(message, error, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// An empty array is valid JSON but is refused, because the root has to be an object. In these
    /// three cases HasData is false and one error is logged.
    /// </summary>
    [Theory]
    [InlineData("{\"CardInfos\":[", "CardsConfig: cannot parse cards_config")]
    [InlineData("[]", "CardsConfig: cannot parse cards_config: the text is not a JSON object")]
    [InlineData("", "CardsConfig: cannot parse cards_config: the text is empty")]
    public void A_table_kept_as_read_still_checks_its_form(string text, string message)
    {
        using var world = new ConfigWorld();
        Assert.False(new CardsConfig(text).HasData);
        Assert.StartsWith(message, Assert.Single(world.Log.Errors), StringComparison.Ordinal);
    }

    [Fact]
    public void Unreadable_tables_answer_neutrally()
    {
        using var world = new ConfigWorld();
        var shop = new WarriorShopConfig("oops");
        var gates = new GatesConfig("oops");
        var levels = new LevelConfig("oops");
        var pieces = new RewardPiecesConfig("oops");
        var generators = new GeneratorConfig("oops");
        var portal = new PortalConfig("oops");
        world.Log.Clear();

        Assert.Equal(0, shop.MaxWarriorShopLevel);
        // The current level is 1 even without data, while the maximum is 0, so code that compares
        // the two must not expect the current level to be the smaller.
        Assert.Equal(1, shop.CurrentWarriorLevel);
        Assert.Equal(0d, gates.GetGatesHealth(3));
        Assert.Equal(0, levels.GetLevelsCount());
        Assert.Empty(levels.GetLevelsList());
        Assert.Null(levels.GetLevelData(0));
        Assert.Empty(pieces.AllPieceIds);
        Assert.Null(pieces.CardPool);
        Assert.Null(generators.GetGeneratorData(1));
        Assert.Null(portal.GetPortalRewardsByLevel(5));
        Assert.Equal(0d, new BuildingConfig("oops").GetBuildingLocalUpgradeCost("farm", 3).Value);
        // With the Enemies text a roll of 0.1 would give Hammers. Without data there are no
        // chances to compare against, and the drop is Soft.
        Assert.Equal(FieldRewardType.Soft, new EnemyConfig("oops").GetEnemyRewardType("orc", new SequenceRandom(0.1f)));
    }
}
