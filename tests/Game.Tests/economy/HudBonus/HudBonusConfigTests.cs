/*
 * Covers the HUD bonus settings from the JSON text to the numbers read out of it. HudBonusConfig
 * parses a settings table and a rewards table; a broken settings rule discards both, while a
 * broken reward row is dropped alone. The later tests install a config through WithSettings and
 * query it through HudBonusService, GetPriceFactor and the price wrappers. HudBonusTables supplies
 * valid default tables, and each test changes just the keys it is about. The ConfigWorld has to
 * exist first, since it holds the active configs and collects the logged errors.
 */
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Configs.HudBonusConfigs;
using Client.Scripts.Tools.Services.HudBonus;
using Client.Scripts.Tools.Services.HudBonus.PriceWrappers;
using Halvorn.Game.Tests.Foundation.Configs;
using Newtonsoft.Json.Linq;

namespace Halvorn.Game.Tests.Economy.HudBonus;

/// <summary>The HUD bonus settings record, the load checks of both tables, the band and factor lookups and the row prices.</summary>
[Collection("Runtime")]
public class HudBonusConfigTests
{
    /// <summary>
    /// Values not set in the callback, such as the 30 second duration and 90 second cooldown, come
    /// from the default table of HudBonusTables, so changing those defaults breaks these asserts.
    /// </summary>
    [Fact]
    public void The_settings_are_read_into_their_record()
    {
        using var world = new ConfigWorld();
        var config = new HudBonusConfig(
            HudBonusTables.Settings(s =>
            {
                s["with_popup"] = true;
                s["tutor_steps_pause"] = 4;
                // The list mixes an enum name with a bare number to show that both forms are read;
                // 7 comes out as Timeskip.
                s["prohibit_repeat_rewards"] = JArray.Parse("[\"Crystal\", 7]");
            }),
            HudBonusTables.Rewards());

        HudBonusConfigData data = config.ConfigData!;
        Assert.Equal((30, 90, true, 4), (data.DurationSeconds, data.CooldownSeconds, data.WithPopup, data.TutorStepsPauseSeconds));
        Assert.Equal(new[] { RewardType.Crystal, RewardType.Timeskip }, data.ProhibitRepeatRewardTypes);
        Assert.Equal(SourceType.HardCurrency, data.AdaptiveQueue!.SourceInfos![2].SourceType);
        Assert.Equal(2, data.AdaptiveQueue.GetSourceInfo(SourceType.Ads)!.Interest);
        Assert.Equal(2000, data.HammersShowLimit![1].Limit);
        Assert.Equal(3, data.GoldWarriorsCountArray![1].Count);
        // An empty rewards table is legal: it gives an empty list and no error.
        Assert.Empty(config.RewardsData!.Rewards!);
        Assert.Empty(world.Log.Errors);
    }

    /// <summary>
    /// Pairs the end of the expected error with the edit that causes it. A removed key and an empty
    /// array are reported alike. The source_info entries are removed by position, with Ads at 1 and
    /// HardCurrency at 2, so reordering the default table would make these cases remove the wrong
    /// entry.
    /// </summary>
    public static TheoryData<string, Action<JObject>> BrokenSettings => new()
    {
        { "\"types_queue\" is missing or empty", s => s.Remove("types_queue") },
        { "\"types_queue\" is missing or empty", s => s["types_queue"] = new JArray() },
        { "\"warrior_price_factors\" is missing or empty", s => s["warrior_price_factors"] = new JArray() },
        { "\"hammers_show_limit\" is missing or empty", s => s.Remove("hammers_show_limit") },
        { "\"gold_warriors_count\" is missing or empty", s => s["gold_warriors_count"] = new JArray() },
        { "\"adaptive_queue\" is missing", s => s.Remove("adaptive_queue") },
        { "the adaptive queue has no \"source_info\" for HardCurrency", s => ((JArray)s["adaptive_queue"]!["source_info"]!).RemoveAt(2) },
        // A spend-cohort rise takes ads out of the queue even when none is queued.
        { "the adaptive queue has no \"source_info\" for Ads", s => { s["types_queue"] = JArray.Parse("[\"Free\"]"); ((JArray)s["adaptive_queue"]!["source_info"]!).RemoveAt(1); } },
    };

    [Theory]
    [MemberData(nameof(BrokenSettings))]
    public void Settings_that_break_a_rule_refuse_both_tables(string problem, Action<JObject> change)
    {
        using var world = new ConfigWorld();
        // The reward row is valid by itself, so RewardsData being null below shows that bad
        // settings take good rewards down with them.
        var config = new HudBonusConfig(HudBonusTables.Settings(change), HudBonusTables.Rewards(HudBonusTables.Row("t", "Timeskip", 0)));

        Assert.Null(config.ConfigData);
        Assert.Null(config.RewardsData);
        Assert.Equal(new[] { "HudBonusConfig: hud_bonus_config refused, the HUD bonus stays off: " + problem }, world.Log.Errors);
    }

    /// <summary>
    /// The source_info rule depends on the enabled flag: the same missing entries that refuse the
    /// tables above are accepted once the adaptive queue is switched off.
    /// </summary>
    [Fact]
    public void Without_the_adaptive_queue_its_source_infos_may_be_missing()
    {
        using var world = new ConfigWorld();
        var config = new HudBonusConfig(HudBonusTables.Settings(s => s["adaptive_queue"] = JObject.Parse("{\"enabled\":false}")), HudBonusTables.Rewards());

        Assert.NotNull(config.ConfigData);
        Assert.Empty(world.Log.Errors);
    }

    /// <summary>
    /// Each row breaks one rule, so the error can be matched exactly. Option numbers are checked
    /// per type: Warrior 0 and Gold 0 are refused here, while Gold 1 gets as far as the missing
    /// params check. The three characters are barred from ids wherever they stand in the text.
    /// </summary>
    public static TheoryData<string, JObject> BrokenRows => new()
    {
        { "the price must be Free, Ads or HardCurrency", HudBonusTables.Row("r", "Timeskip", 0, price: "SoftCurrency") },
        { "the price must be Free, Ads or HardCurrency", HudBonusTables.Row("r", "Timeskip", 0, price: "IAP") },
        { "the price must be Free, Ads or HardCurrency", Without(HudBonusTables.Row("r", "Timeskip", 0), "price") },
        { "the type is missing or unknown", Without(HudBonusTables.Row("r", "Timeskip", 0), "type") },
        { "\"params\" is missing", HudBonusTables.Row("r", "Gold", 1, parameters: null) },
        { "\"no_interest\" or \"show_limit\" is missing", Without(HudBonusTables.Row("r", "Crystal", 0), "no_interest") },
        { "\"no_interest\" or \"show_limit\" is missing", Without(HudBonusTables.Row("r", "Hero", 0, parameters: null), "show_limit") },
        { "no option logic serves this type and option", HudBonusTables.Row("r", "Warrior", 0) },
        { "no option logic serves this type and option", HudBonusTables.Row("r", "Warrior", 5) },
        { "no option logic serves this type and option", HudBonusTables.Row("r", "Gold", 0) },
        { "no option logic serves this type and option", HudBonusTables.Row("r", "Hammer", 4) },
        { "the id is missing or holds \"#\", \",\" or \"@\"", HudBonusTables.Row("r#1", "Timeskip", 0) },
        { "the id is missing or holds \"#\", \",\" or \"@\"", HudBonusTables.Row("r,1", "Timeskip", 0) },
        { "the id is missing or holds \"#\", \",\" or \"@\"", HudBonusTables.Row("r@1", "Timeskip", 0) },
    };

    [Theory]
    [MemberData(nameof(BrokenRows))]
    public void A_row_that_breaks_a_rule_is_left_out_with_a_logged_error(string problem, JObject row)
    {
        using var world = new ConfigWorld();
        // The broken row comes first, so the error must name index 0 and loading must carry on to
        // the second row. That second row has no params and still passes, which shows that a Hero
        // row does not need them.
        var config = new HudBonusConfig(HudBonusTables.Settings(), HudBonusTables.Rewards(row, HudBonusTables.Row("good", "Hero", 7, parameters: null)));

        Assert.Equal(new[] { "good" }, config.RewardsData!.Rewards!.Select(r => r.Id));
        string error = Assert.Single(world.Log.Errors);
        Assert.StartsWith("HudBonusConfig: reward row 0 (id \"" + (string?)row["id"] + "\"", error);
        Assert.EndsWith("refused: " + problem, error);
    }

    /// <summary>
    /// The limit is inclusive: 500 hammers pass and 501 fail. Level 5 still belongs to the 500
    /// band, level 6 starts the 2000 band, and level 11 lies beyond the bands and takes the largest
    /// limit, again 2000.
    /// </summary>
    [Theory]
    [InlineData(1, 500, true)]
    [InlineData(0, 500, true)]
    [InlineData(5, 501, false)]
    [InlineData(6, 2000, true)]
    [InlineData(6, 2001, false)]
    [InlineData(11, 2000, true)]
    [InlineData(11, 2001, false)]
    public void The_hammer_limit_is_that_of_the_level_band_or_else_the_largest(int level, double hammers, bool available)
    {
        using var world = WithSettings(HudBonusTables.Settings());
        Assert.Equal(available, new HudBonusService().IsAvailableHammersBonus(level, new LargeNumber(hammers)));
    }

    /// <summary>
    /// The two lookups share the band search but not the fallback, so the tables are built to make
    /// the largest value and the last value differ: 3000 against 1000 for hammers, 9 against 4 for
    /// warriors.
    /// </summary>
    [Fact]
    public void A_zero_band_and_a_level_beyond_the_bands_fall_back_to_the_largest_limit_and_the_last_count()
    {
        using var world = WithSettings(HudBonusTables.Settings(s =>
        {
            s["hammers_show_limit"] = JArray.Parse("[{\"level\":5,\"limit\":0},{\"level\":10,\"limit\":3000},{\"level\":15,\"limit\":1000}]");
            s["gold_warriors_count"] = JArray.Parse("[{\"warrior_level\":3,\"count\":0},{\"warrior_level\":6,\"count\":9},{\"warrior_level\":9,\"count\":4}]");
        }));
        var service = new HudBonusService();

        // Level 3 falls in the band up to 5, whose limit of 0 counts as unset, so the largest
        // limit of 3000 applies.
        Assert.True(service.IsAvailableHammersBonus(3, new LargeNumber(3000)));
        Assert.False(service.IsAvailableHammersBonus(3, new LargeNumber(3001)));
        // Level 12 has a band of its own with limit 1000, so the larger 3000 must not leak in.
        // Level 20 has none and gets 3000.
        Assert.False(service.IsAvailableHammersBonus(12, new LargeNumber(1001)));
        Assert.True(service.IsAvailableHammersBonus(20, new LargeNumber(3000)));

        // The last entry's count, not the largest.
        Assert.Equal(4, service.GetWarriorsCountForGoldReward(2));
        Assert.Equal(9, service.GetWarriorsCountForGoldReward(4));
        Assert.Equal(4, service.GetWarriorsCountForGoldReward(9));
        Assert.Equal(4, service.GetWarriorsCountForGoldReward(10));
    }

    /// <summary>
    /// Levels 1 to 3 give 2 and levels 4 to 6 give 3. Level 7 is past the last band and keeps the
    /// last count, 3.
    /// </summary>
    [Theory]
    [InlineData(1, 2)]
    [InlineData(3, 2)]
    [InlineData(4, 3)]
    [InlineData(6, 3)]
    [InlineData(7, 3)]
    public void The_gold_warrior_count_is_that_of_the_shop_level_band(int level, int count)
    {
        using var world = WithSettings(HudBonusTables.Settings());
        Assert.Equal(count, new HudBonusService().GetWarriorsCountForGoldReward(level));
    }

    [Fact]
    public void Without_settings_the_lookups_answer_no_bonus()
    {
        // Text that is not JSON leaves a config object whose ConfigData is null, and the lookups
        // must cope with that. Zero hammers would fit under a limit of zero or more, so the false
        // answer comes from the missing settings.
        using var world = WithSettings("not json");
        var service = new HudBonusService();

        Assert.False(service.IsAvailableHammersBonus(1, LargeNumber.Zero));
        Assert.Equal(0, service.GetWarriorsCountForGoldReward(1));
    }

    /// <summary>
    /// Level 5 appears twice in the table. An exact hit returns its first entry, 2.0, whereas
    /// levels 3 and 7 match nothing and take the last entry of the highest level, 3.0. The table is
    /// unsorted on purpose, so position alone cannot give the answer.
    /// </summary>
    [Theory]
    [InlineData(5, 2.0f)]
    [InlineData(1, 1.0f)]
    [InlineData(3, 3.0f)]
    [InlineData(7, 3.0f)]
    public void The_price_factor_is_the_exact_level_or_else_the_last_entry_of_the_largest_level(int level, float factor)
    {
        using var world = WithSettings(HudBonusTables.Settings(s =>
            s["warrior_price_factors"] = JArray.Parse("[{\"level\":5,\"factor\":2.0},{\"level\":1,\"factor\":1.0},{\"level\":5,\"factor\":3.0}]")));
        Assert.Equal(factor, world.Configs.HudBonusConfig!.ConfigData!.GetPriceFactor(level)!.Factor);
    }

    /// <summary>
    /// With an amount of 10, level 5 has factor 2.5 and gives 25. An amount factor of 1.5 makes
    /// that 37.5, which is cut to 37. Amount factors of 0 and -1 leave the price unscaled, and
    /// level 7 is priced like level 5.
    /// </summary>
    [Theory]
    [InlineData("Warrior", 5, 0f, 25)]
    [InlineData("Warrior", 7, 0f, 25)]
    [InlineData("Warrior", 5.9, -1f, 25)]
    [InlineData("Warrior", 5, 1.5f, 37)]
    [InlineData("Warrior", 1, 1.5f, 15)]
    [InlineData("Dynamite", 5, 1.5f, 37)]
    [InlineData("Dynamite", 1, 0f, 10)]
    public void Warrior_and_dynamite_prices_scale_the_amount_by_the_level_factor_and_the_amount_factor(string type, double value, float amountFactor, int amount)
    {
        using var world = WithSettings(HudBonusTables.Settings());
        // The invariant culture keeps the decimal point; a culture that writes 1,5 would produce
        // broken JSON.
        string parameters = type == "Warrior"
            ? "{\"amount_factor\":" + amountFactor.ToString(System.Globalization.CultureInfo.InvariantCulture) + "}"
            : "{\"amount_factor\":" + amountFactor.ToString(System.Globalization.CultureInfo.InvariantCulture) + ",\"min_level\":1}";
        // Warrior uses option 1 because option 0 is refused at load, and the lookup on the next
        // line would then find no row.
        world.Configs.HudBonusConfig = new HudBonusConfig(HudBonusTables.Settings(), HudBonusTables.Rewards(HudBonusTables.Row("r", type, type == "Warrior" ? 1 : 0, "HardCurrency", parameters, amount: 10)));
        HudBonusRewardConfig row = world.Configs.HudBonusConfig.TryGetRewardConfig("r")!;

        BasePriceWrapper price = BasePriceWrapper.ToPriceWrapper(row, new LargeNumber(value));

        Assert.IsType(type == "Warrior" ? typeof(WarriorPriceWrapper) : typeof(DynamitePriceWrapper), price);
        Assert.Equal((SourceType.HardCurrency, amount), (price.SourceType, price.Amount));
    }

    /// <summary>
    /// ToPriceWrapper has two forms: one derives the price from a row and a value, the other takes
    /// a stored kind and amount and must not recompute them.
    /// </summary>
    [Fact]
    public void Other_kinds_cost_the_row_amount_and_a_stored_price_comes_back_exactly_as_stored()
    {
        using var world = WithSettings(HudBonusTables.Settings());
        var crystals = new HudBonusRewardConfig { RewardType = RewardType.Timeskip, SourceType = SourceType.HardCurrency, Amount = 15 };
        var none = new HudBonusRewardConfig { RewardType = RewardType.Undefined, SourceType = SourceType.Ads, Amount = 4 };

        // The value 20 is the size of the reward and has no effect on the price, which stays at
        // the row's 15.
        BasePriceWrapper skip = BasePriceWrapper.ToPriceWrapper(crystals, new LargeNumber(20));
        BasePriceWrapper nothing = BasePriceWrapper.ToPriceWrapper(none, new LargeNumber(1));

        Assert.Equal((SourceType.HardCurrency, 15, true), (skip.SourceType, skip.Amount, skip.IsAvailable));
        // For the Undefined type the row's Ads and 4 are ignored: kind and amount stay at zero and
        // the price is unavailable.
        Assert.Equal(((SourceType)0, 0, false), (nothing.SourceType, nothing.Amount, nothing.IsAvailable));

        // The stored kind and amount stand even when the factors would price it otherwise now.
        BasePriceWrapper warrior = BasePriceWrapper.ToPriceWrapper(RewardType.Warrior, SourceType.Ads, 99);
        Assert.Equal((SourceType.Ads, 99), (Assert.IsType<WarriorPriceWrapper>(warrior).SourceType, warrior.Amount));
        Assert.IsType<DynamitePriceWrapper>(BasePriceWrapper.ToPriceWrapper(RewardType.Dynamite, SourceType.HardCurrency, 3));
        Assert.IsType<HeroPriceWrapper>(BasePriceWrapper.ToPriceWrapper(RewardType.Hero, SourceType.Free, 1));
        BasePriceWrapper gold = BasePriceWrapper.ToPriceWrapper(RewardType.Gold, SourceType.Free, 7);
        // Comparing GetType shows that gold gets the base class itself and no subclass of its own.
        Assert.Equal((typeof(BasePriceWrapper), SourceType.Free, 7), (gold.GetType(), gold.SourceType, gold.Amount));
    }

    /// <summary>
    /// Installs the settings with an empty rewards table. The caller owns the returned world and
    /// must dispose it. Refused settings are installed as well, which the test of missing settings
    /// relies on.
    /// </summary>
    private static ConfigWorld WithSettings(string settings)
    {
        var world = new ConfigWorld();
        world.Configs.HudBonusConfig = new HudBonusConfig(settings, HudBonusTables.Rewards());
        return world;
    }

    /// <summary>
    /// Changes the given row in place and returns it for chaining, so pass a freshly built row and
    /// not a shared one.
    /// </summary>
    private static JObject Without(JObject row, string key)
    {
        row.Remove(key);
        return row;
    }
}
