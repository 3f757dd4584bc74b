/*
 * Checks the JSON converters that choose a class from a number or name in the data: offer
 * conditions, offer rewards and HUD bonus parameters. The offer helpers wrap entries in a
 * one-offer table and read them through OfferConfig, so both the converter's errors and the
 * table's summary reach the log. ReadRow runs the HUD bonus converter alone, while other tests
 * build a full HudBonusConfig. Tests open a ConfigWorld first, because it captures the log and
 * resets the static remote record that HudBonusConfig reads.
 */
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Configs.HudBonusConfigs;
using Client.Scripts.Korvath.Configs.HudBonusConfigs.Parameters;
using Client.Scripts.Korvath.Configs.OffersConfig;
using Client.Scripts.Korvath.Configs.OffersConfig.OfferRequirements;
using Client.Scripts.Korvath.Configs.OffersConfig.RewardVariant;
using Client.Scripts.Korvath.GameHelpers.Convertors;
using Halvorn.Game.Tests.Economy.HudBonus;
using Newtonsoft.Json.Linq;

namespace Halvorn.Game.Tests.Foundation.Configs;

[Collection("Runtime")]
public sealed class ConverterTests
{
    /// <summary>
    /// Pairs the numbers used in the data with their classes. They are part of the data format, so
    /// a class must keep its number; 7 has no class and is tested as unknown below.
    /// </summary>
    public static TheoryData<int, Type> ConditionKinds => new()
    {
        { 0, typeof(LevelCondition) }, { 1, typeof(PortalNumberCondition) }, { 2, typeof(DelayOfferCondition) },
        { 3, typeof(ChunkCondition) }, { 4, typeof(TutorialCondition) }, { 5, typeof(NoAdsCondition) },
        { 6, typeof(InterstitialNumberCondition) }, { 8, typeof(ChunkTimeCondition) }, { 9, typeof(OtherOfferSkipCondition) },
        { 10, typeof(OtherOfferBuyCondition) }, { 11, typeof(OtherOfferShowCondition) }, { 12, typeof(OtherOfferHiddenCondition) },
        { 13, typeof(OtherOfferQtyCondition) }, { 14, typeof(ScreenClosedCondition) }, { 15, typeof(NoActivityTimerCondition) },
        { 16, typeof(HeroLevelCondition) }, { 17, typeof(HeroSummonCountCondition) }, { 18, typeof(HeroLevelUpCondition) },
    };

    /// <summary>
    /// Reward numbers start at 1, so 0 is not a valid kind and is tested as an error below.
    /// </summary>
    public static TheoryData<int, Type> RewardKinds => new()
    {
        { 1, typeof(CrystalsOfferReward) }, { 2, typeof(HammerOfferReward) }, { 3, typeof(ChestOfferReward) },
        { 4, typeof(NoAdsReward) }, { 5, typeof(CardOfferReward) }, { 6, typeof(HeroLevelOfferReward) },
        { 7, typeof(HeroExperienceOfferReward) },
    };

    [Theory]
    [MemberData(nameof(ConditionKinds))]
    public void A_condition_gets_the_class_of_its_number_and_its_fields(int kind, Type expected)
    {
        using var world = new ConfigWorld();
        // One entry serves all the kinds: fields that the chosen class lacks, such as Level on a
        // hero condition, are skipped just like "Unknown", and no error is logged for them.
        BaseCondition? condition = ReadConditions("{\"ConditionType\":" + kind + ",\"CheckOnStart\":true,\"Level\":7,\"HeroId\":\"mage\",\"Unknown\":1}")[0];

        Assert.IsType(expected, condition);
        Assert.Equal((ConditionType)kind, condition!.ConditionType);
        Assert.True(condition.CheckOnStart);
        // Fields of their own are checked for two classes; for the others the class, the kind and
        // the shared CheckOnStart are enough.
        if (condition is LevelCondition level)
        {
            Assert.Equal(7, level.Level);
        }

        if (condition is HeroLevelUpCondition hero)
        {
            Assert.Equal("mage", hero.HeroId);
        }

        Assert.Empty(world.Log.Errors);
    }

    /// <summary>
    /// The message prints the enum's name where the number has one, so -1 shows as DebugCondition,
    /// while 7 and 99 show as plain numbers. A name alone is not enough: DebugCondition has no
    /// class here either.
    /// </summary>
    [Theory]
    [InlineData(7, "ConditionConverter: unknown condition type 7")]
    [InlineData(-1, "ConditionConverter: unknown condition type DebugCondition")]
    [InlineData(99, "ConditionConverter: unknown condition type 99")]
    public void A_condition_of_no_class_is_logged_and_null_and_the_rest_is_read(int kind, string message)
    {
        using var world = new ConfigWorld();
        // The valid second entry shows that a bad one does not stop the rest of the list from
        // being read.
        List<BaseCondition?> conditions = ReadConditions("{\"ConditionType\":" + kind + "}", "{\"ConditionType\":0,\"Level\":2}");

        // A bad entry stays in the list as null at its own index, so code that walks the
        // conditions must expect nulls.
        Assert.Null(conditions[0]);
        Assert.Equal(2, Assert.IsType<LevelCondition>(conditions[1]).Level);
        // Two errors in this order: the converter reports the entry while reading, then the table
        // sums up the whole offer.
        Assert.Equal(new[] { message, UnreadableSummary(1, 0) }, world.Log.Errors);
    }

    [Fact]
    public void A_condition_without_its_kind_is_null_and_only_the_offers_table_logs_it_once()
    {
        using var world = new ConfigWorld();
        // Without a ConditionType the converter gives null silently. Both entries are affected, so
        // the single summary counts 2.
        Assert.Null(ReadConditions("{\"Level\":3}", "{\"Level\":4}")[0]);
        Assert.Equal(new[] { UnreadableSummary(2, 0) }, world.Log.Errors);
    }

    [Theory]
    [MemberData(nameof(RewardKinds))]
    public void An_offer_reward_gets_the_class_of_its_number(int kind, Type expected)
    {
        using var world = new ConfigWorld();
        // The kinds share one entry here too, and CardId means nothing to most of them.
        // PriorityType is given by number, and 3 reads as Main.
        BaseReward? reward = ReadRewards("{\"RewardType\":" + kind + ",\"Amount\":40,\"PriorityType\":3,\"CardId\":\"farm\"}")[0];

        Assert.IsType(expected, reward);
        Assert.Equal((OfferRewardType)kind, reward!.RewardType);
        Assert.Equal(40, reward.Amount);
        Assert.Equal(PriorityType.Main, reward.PriorityType);
        Assert.Empty(world.Log.Errors);
    }

    [Fact]
    public void A_chest_reward_starts_without_a_chest_entity()
    {
        using var world = new ConfigWorld();
        var chest = Assert.IsType<ChestOfferReward>(ReadRewards("{\"RewardType\":3,\"ChestId\":\"golden_chest\"}")[0]);
        // The entry names no entity, so -1 comes from the class itself and marks a reward whose
        // chest has not been created.
        Assert.Equal(-1, chest.Entity);
        Assert.Equal("golden_chest", chest.ChestId);
    }

    /// <summary>
    /// A written 0 is reported as an unknown type, unlike a condition whose kind is missing, which
    /// the converter passes over silently.
    /// </summary>
    [Theory]
    [InlineData("{\"RewardType\":9}", "OfferRewardConverter: unknown reward type 9")]
    [InlineData("{\"RewardType\":0}", "OfferRewardConverter: unknown reward type 0")]
    public void An_offer_reward_of_no_class_is_logged_and_null(string entry, string message)
    {
        using var world = new ConfigWorld();
        List<BaseReward?> rewards = ReadRewards(entry, "{\"RewardType\":1,\"Amount\":5}");

        Assert.Null(rewards[0]);
        Assert.IsType<CrystalsOfferReward>(rewards[1]);
        // Unreadable rewards are counted in the second number of the summary, apart from the
        // conditions.
        Assert.Equal(new[] { message, UnreadableSummary(0, 1) }, world.Log.Errors);
    }

    /// <summary>
    /// The type may be a name, a number or a number in quotes. For some kinds the option also
    /// decides: Gold takes plain soft parameters with 1 or 2 and min-max ones with 3 or 4, and
    /// Warrior with 3 takes the new-max-level class where 1 takes the ordinary one.
    /// </summary>
    [Theory]
    [InlineData("\"Gold\"", 4, typeof(MinMaxSoftRewardParameters))]
    [InlineData("\"Gold\"", 3, typeof(MinMaxSoftRewardParameters))]
    [InlineData("\"Gold\"", 1, typeof(SoftRewardParameters))]
    [InlineData("3", 2, typeof(SoftRewardParameters))]
    [InlineData("\"3\"", 1, typeof(SoftRewardParameters))]
    [InlineData("\"Warrior\"", 3, typeof(NewMaxLevelWarriorRewardParameters))]
    [InlineData("\"Warrior\"", 1, typeof(WarriorRewardParameters))]
    [InlineData("\"Baffer\"", 0, typeof(BafferRewardParameters))]
    [InlineData("\"Hammer\"", 2, typeof(HammerRewardParameters))]
    [InlineData("\"Dynamite\"", 0, typeof(DynamiteRewardParameters))]
    [InlineData("\"Crystal\"", 0, typeof(CrystalRewardParameters))]
    [InlineData("\"Timeskip\"", 0, typeof(TimeskipRewardParameters))]
    public void A_hud_bonus_row_gets_the_parameters_of_its_kind_and_option(string type, int option, Type expected)
    {
        using var world = new ConfigWorld();
        // The params object mixes keys of several classes; the chosen class reads its own and the
        // others cause no error.
        HudBonusRewardConfig? row = ReadRow("{\"id\":\"r1\",\"type\":" + type + ",\"option\":" + option
            + ",\"price\":\"Ads\",\"amount\":5,\"params\":{\"factor\":1.5,\"min_factor\":0.5,\"activation_time_seconds\":30}}");

        Assert.NotNull(row);
        Assert.IsType(expected, row!.Parameters);
        Assert.Equal("r1", row.Id);
        Assert.Equal(option, row.Option);
        Assert.Equal(SourceType.Ads, row.SourceType);
        Assert.Equal(5, row.Amount);
        if (row.Parameters is SoftRewardParameters soft)
        {
            Assert.Equal(1.5f, soft.Factor);
        }

        if (row.Parameters is NewMaxLevelWarriorRewardParameters warrior)
        {
            Assert.Equal(30, warrior.ActivationTimeSeconds);
        }

        Assert.Empty(world.Log.Errors);
    }

    [Fact]
    public void A_hero_row_keeps_no_parameters_and_a_row_without_params_is_kept_as_read()
    {
        using var world = new ConfigWorld();
        // A Hero row loses its params even though they are given, and this is not logged as a
        // mistake.
        HudBonusRewardConfig? hero = ReadRow("{\"id\":\"h\",\"type\":\"Hero\",\"option\":0,\"params\":{\"min\":1}}");
        // With no params key the row is still returned, with Parameters null, so readers of a Gold
        // row cannot count on having them.
        HudBonusRewardConfig? bare = ReadRow("{\"id\":\"g\",\"type\":\"Gold\",\"option\":1,\"no_interest\":{\"count\":3,\"cooldown_minutes\":30}}");

        Assert.Equal(RewardType.Hero, hero!.RewardType);
        Assert.Null(hero.Parameters);
        Assert.Equal(RewardType.Gold, bare!.RewardType);
        Assert.Null(bare.Parameters);
        // The no_interest block is read even though the row has no params, so the two do not
        // depend on each other.
        Assert.Equal(30, bare.NoInterestAdditionalBonusCooldown!.CooldownMinutes);
        Assert.Empty(world.Log.Errors);
    }

    /// <summary>
    /// Type names are matched with their case, so "gold" is unknown although "Gold" is valid. The
    /// message shows the enum's name for a number that has one, so 0 is reported as Undefined,
    /// while 42 is shown as it stands.
    /// </summary>
    [Theory]
    [InlineData("\"Fortune\"", "Fortune")]
    [InlineData("\"Undefined\"", "Undefined")]
    [InlineData("0", "Undefined")]
    [InlineData("42", "42")]
    [InlineData("\"gold\"", "gold")]
    public void A_hud_bonus_row_of_no_kind_is_logged_and_null(string type, string shown)
    {
        using var world = new ConfigWorld();
        HudBonusRewardConfig? row = ReadRow("{\"id\":\"x\",\"type\":" + type + ",\"option\":1,\"params\":{}}");

        Assert.Null(row);
        Assert.Equal(new[] { "HudBonusRewardParametersConverter: unknown reward type " + shown }, world.Log.Errors);
    }

    [Fact]
    public void Reading_stops_at_no_bad_row_of_the_hud_bonus_table()
    {
        using var world = new ConfigWorld();
        // The bad row comes first on purpose of the check: "b" and "h" can appear in the result
        // only if reading went on after it.
        var config = new HudBonusConfig(
            HudBonusTables.Settings(),
            HudBonusTables.Rewards(HudBonusTables.Row("a", "Nope", 1), HudBonusTables.Row("b", "Crystal", 0, parameters: "{\"min\":2,\"max\":5}"), HudBonusTables.Row("h", "Hero", 0, parameters: null)));

        // The row of no kind is left out; the others keep table order and the hero row carries no parameters.
        Assert.Equal(new[] { "b", "h" }, config.RewardsData!.Rewards!.Select(r => r.Id));
        Assert.Equal(5, Assert.IsType<CrystalRewardParameters>(config.TryGetRewardConfig("b")!.Parameters).Max);
        Assert.Null(config.TryGetRewardConfig(RewardType.Hero, 0)!.Parameters);
        // A lookup by type and option that finds nothing returns null and logs an error, so it
        // must run before the error list is compared; it accounts for the second message there.
        Assert.Null(config.TryGetRewardConfig(RewardType.Gold, 1));
        Assert.Equal(new[] { "HudBonusRewardParametersConverter: unknown reward type Nope", "Unknown bonus reward rewardType=Gold and option=1" }, world.Log.Errors);
        Assert.Equal(30, config.ConfigData!.DurationSeconds);
    }

    [Fact]
    public void With_the_hud_bonus_and_its_portal_use_off_nothing_is_read()
    {
        using var world = new ConfigWorld();
        // Neither text is valid JSON, so an attempt to parse one would show in the log. Both
        // switches are left at their defaults, and the empty log proves that the texts were not
        // touched.
        RemoteConfigWrapper.RemoteConfig = new VelbrinGameConfig { hud_bonus_config = "not json", hud_bonus_rewards = "not json" };

        var config = new HudBonusConfig();

        Assert.Null(config.ConfigData);
        Assert.Null(config.RewardsData);
        Assert.Empty(world.Log.Errors);
    }

    /// <summary>
    /// Builds the summary expected from OfferConfig. The offer id "o" in it must match the one that
    /// ReadConditions and ReadRewards write.
    /// </summary>
    private static string UnreadableSummary(int conditions, int rewards) =>
        "OfferConfig: the offer o has " + conditions + " unreadable conditions and " + rewards + " unreadable rewards; they are skipped";

    /// <summary>
    /// Either switch is enough on its own: the portal use needs the same tables as the bonus
    /// itself.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(0, 1)]
    public void With_either_hud_bonus_switch_on_both_tables_are_read(int active, int portal)
    {
        using var world = new ConfigWorld();
        RemoteConfigWrapper.RemoteConfig = new VelbrinGameConfig
        {
            HudBonusActive = active,
            HudBonusForPortal = portal,
            hud_bonus_config = HudBonusTables.Settings(),
            hud_bonus_rewards = HudBonusTables.Rewards(HudBonusTables.Row("g", "Gold", 2, parameters: "{\"time_production_seconds\":60,\"factor\":1.5}")),
        };

        // The constructor without arguments takes its texts and switches from the static remote
        // record, so the record has to be assigned first.
        var config = new HudBonusConfig();

        Assert.Equal(new[] { SourceType.Free, SourceType.Ads, SourceType.HardCurrency }, config.ConfigData!.TypesQueue);
        Assert.Equal(1.5f, Assert.IsType<SoftRewardParameters>(config.TryGetRewardConfig("g")!.Parameters).Factor);
        Assert.Empty(world.Log.Errors);
    }

    /// <summary>
    /// Places the entries as start conditions of a single offer, so an entry's index in the result
    /// is its index in the arguments, with null for an unreadable one.
    /// </summary>
    private static List<BaseCondition?> ReadConditions(params string[] entries)
    {
        var offers = new OfferConfig("{\"Items\":[{\"Id\":\"o\",\"StartConditions\":{\"AndConditions\":[" + string.Join(",", entries) + "]}}]}");
        return offers.TryGetDataById("o")!.StartConditions!.AndConditions!;
    }

    /// <summary>
    /// Rewards hang under a cohort and not directly under the offer, so the entries go into one
    /// cohort and are read back from index 0 of the cohort list.
    /// </summary>
    private static List<BaseReward?> ReadRewards(params string[] entries)
    {
        var offers = new OfferConfig("{\"Items\":[{\"Id\":\"o\",\"Cohorts\":[{\"CohortId\":0,\"Rewards\":[" + string.Join(",", entries) + "]}]}]}");
        return offers.TryGetDataById("o")!.Cohorts![0].Rewards!;
    }

    /// <summary>One row through the reward-row converter alone, before the table's own checks.</summary>
    private static HudBonusRewardConfig? ReadRow(string row) =>
        JToken.Parse(row).ToObject<HudBonusRewardConfig>(ConfigJson.CreateGeneralReader(new HudBonusRewardParametersConverter()));
}
