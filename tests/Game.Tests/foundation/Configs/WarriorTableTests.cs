/*
 * Tests the warrior, shop, reward piece, perk and grade tables on small JSON texts written to hold
 * awkward cases: unsorted levels, repeated ids, missing fields and levels out of range. Each test
 * builds a table directly from its text inside a ConfigWorld, which also collects the logged
 * errors. Where an answer depends on the player, the test first writes static state,
 * Data.Battle.Empty for the shop and Data.Meta.CurrentLevel for piece rewards, because the tables
 * read it when asked. Much of the contract lies in which fallbacks log an error and which stay
 * silent.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Configs;
using Halvorn.Engine;

namespace Halvorn.Game.Tests.Foundation.Configs;

[Collection("Runtime")]
public sealed class WarriorTableTests
{
    /// <summary>
    /// Level 2 stands before level 1 on purpose, so the shop has to sort before it can walk the
    /// levels.
    /// </summary>
    private const string Shop =
        "{\"PriceFirst\":10,\"NextPriceMultiplier\":1.1,\"Levels\":[{\"Level\":2,\"BuyCountToNextLevel\":5},{\"Level\":1,\"BuyCountToNextLevel\":3}]}";

    /// <summary>
    /// The reward MinLevels run 1, 10, 5, out of order; the id "p" occurs twice; the first "p" has
    /// two bubbles for level 2; and "late" needs player level 50. The tests below lean on each of
    /// these.
    /// </summary>
    private const string Pieces = """
        {"RewardPiecesCardPool":"pool","BubbleItemsLifeTime":60,"BubbleItemsCooldown":120,"BubbleItemsMaxCount":3,"config":[
          {"Id":"p","Levels":5,
           "Reward":[{"MinLevel":1,"Type":"Soft","Count":1},{"MinLevel":10,"Type":"Card:Epic","Count":2},{"MinLevel":5,"Type":"Chest:wooden_chest","Count":3}],
           "Bubbles":[{"Level":2,"OpenCost":4,"IsAvailableForAds":true},{"Level":2,"OpenCost":9},{"Level":3,"OpenCost":6,"RewardMultiplier":2.5}]},
          {"Id":"late","Levels":2,"Reward":[{"MinLevel":50,"Type":"Soft","Count":1}]},
          {"Id":"p","Levels":5,"Reward":[{"MinLevel":1,"Type":"Soft","Count":1},{"MinLevel":10,"Type":"Card:Epic","Count":2},{"MinLevel":5,"Type":"Chest:wooden_chest","Count":3}],
           "Bubbles":[{"Level":2,"OpenCost":4,"IsAvailableForAds":true},{"Level":3,"OpenCost":6,"RewardMultiplier":2.5}]}]}
        """;

    /// <summary>
    /// Damage is 10 * 1.5^(level - 1): level 3 gives 10 * 2.25 = 22.5. Levels of zero or below
    /// count as level 1 and give the base damage.
    /// </summary>
    [Theory]
    [InlineData(1, 10d)]
    [InlineData(0, 10d)]
    [InlineData(-3, 10d)]
    [InlineData(2, 15d)]
    [InlineData(3, 22.5d)]
    public void Damage_grows_by_the_multiplier_once_per_level_above_one(int level, double expected)
    {
        using var world = new ConfigWorld();
        var table = new WarriorConfig("{\"config\":[{\"Id\":\"w\",\"BaseDamage\":10,\"DamageTime\":1.5,\"DamageLevelMultiplier\":1.5}]}");

        Assert.Equal(expected, table.GetWarriorDamage("w", level).Value, 12);
        Assert.Equal(TimeSpan.FromSeconds(1.5), table.GetWarriorDamageTime("w"));
    }

    [Fact]
    public void Damage_that_overflows_is_the_largest_finite_double_and_an_unknown_warrior_deals_nothing()
    {
        using var world = new ConfigWorld();
        // The id "w" occurs twice and the later row must win. At level 3 the first row would give
        // 10 * 1e200, still finite, while the second gives 5 * 1e600, which overflows and is
        // capped.
        var table = new WarriorConfig("{\"config\":[{\"Id\":\"w\",\"BaseDamage\":10,\"DamageLevelMultiplier\":1e100},{\"Id\":\"w\",\"BaseDamage\":5,\"DamageLevelMultiplier\":1e300}]}");

        Assert.Equal(double.MaxValue, table.GetWarriorDamage("w", 3).Value);
        Assert.Equal(double.MaxValue, table.GetWarriorDamage("w", int.MaxValue).Value);
        Assert.Empty(world.Log.Errors);
        Assert.Equal(0d, table.GetWarriorDamage("archer", 2).Value);
        Assert.Contains("WarriorConfig.GetWarriorDamage: unknown warrior id \"archer\"", world.Log.Errors);
    }

    /// <summary>
    /// Level 1 takes 3 purchases and level 2 takes 5 more, so 3 bought reaches level 2 and 8 uses
    /// up the list. From there the cost decides: at 11, above PriceFirst, the shop is at level 2
    /// and maxed; at 10 it answers level 1 and not maxed.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 1, false)]
    [InlineData(2, 5, 1, false)]
    [InlineData(3, 5, 2, false)]
    [InlineData(7, 5, 2, false)]
    [InlineData(8, 11, 2, true)]
    [InlineData(8, 10, 1, false)]
    [InlineData(40, 11, 2, true)]
    public void The_shop_level_walks_the_purchases_through_the_sorted_levels(int bought, double cost, int level, bool maxed)
    {
        using var world = new ConfigWorld();
        var shop = new WarriorShopConfig(Shop);
        // Purchases and cost are not arguments: the shop reads them from the current battle, so
        // they are set before its properties are asked.
        Data.Battle.Empty.WarriorsBought.Value = bought;
        Data.Battle.Empty.WarriorCost = new LargeNumber(cost);

        Assert.Equal(level, shop.CurrentWarriorLevel);
        Assert.Equal(maxed, shop.ReachMaxLimit);
        Assert.Equal(2, shop.MaxWarriorShopLevel);
        Assert.Equal(new[] { 1, 2 }, shop.CurrentData.Levels.Select(l => l.Level));
        // The argument is a level number, not an index: 2 returns the entry that stood first in
        // the JSON.
        Assert.Equal(5, shop.GetWarriorShopLevelData(2)!.BuyCountToNextLevel);
    }

    [Fact]
    public void A_shop_level_outside_the_list_is_logged_and_clamped()
    {
        using var world = new ConfigWorld();
        var shop = new WarriorShopConfig(Shop);

        Assert.Equal(2, shop.GetWarriorShopLevelData(9)!.Level);
        Assert.Equal(1, shop.GetWarriorShopLevelData(0)!.Level);
        // Each of the two lookups out of range logs its own error, though both still return the
        // nearest level.
        Assert.Equal(2, world.Log.Errors.Count());
    }

    [Fact]
    public void A_shop_without_levels_sells_level_one_and_says_so_once()
    {
        using var world = new ConfigWorld();
        var shop = new WarriorShopConfig("{\"PriceFirst\":10}");

        Assert.Equal(1, shop.CurrentWarriorLevel);
        Assert.Equal(1, shop.CurrentWarriorLevel);
        Assert.Null(shop.GetWarriorShopLevelData(1));
        // Three lookups leave two errors, so they do not log one each; asking for the current
        // level repeatedly must not flood the log.
        Assert.Equal(2, world.Log.Errors.Count());
    }

    /// <summary>
    /// The piece has levels 1 to 5. Level 4 is valid but not last, so it answers false silently,
    /// while 0 and 6 lie outside and answer false with an error.
    /// </summary>
    [Theory]
    [InlineData(4, false, false)]
    [InlineData(5, true, false)]
    [InlineData(6, false, true)]
    [InlineData(0, false, true)]
    public void The_last_level_of_a_piece_is_its_top_level(int level, bool last, bool logged)
    {
        using var world = new ConfigWorld();
        var pieces = new RewardPiecesConfig(Pieces);

        Assert.Equal(last, pieces.IsLastLevelReached("p", level));
        Assert.Equal(logged ? new[] { $"Piece reward p has no level {level}" } : Array.Empty<string>(), world.Log.Errors);
    }

    /// <summary>
    /// The winner is the last entry in list order whose MinLevel is reached, not the one with the
    /// highest MinLevel. At player level 10 all three qualify, and the chest with MinLevel 5 wins
    /// because it stands last; at level 4 just the first qualifies.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(4, 0)]
    [InlineData(5, 2)]
    [InlineData(7, 2)]
    [InlineData(10, 2)]
    public void A_piece_pays_the_last_qualifying_reward_in_list_order_at_its_top_level(int playerLevel, int expectedIndex)
    {
        using var world = new ConfigWorld();
        var pieces = new RewardPiecesConfig(Pieces);
        Data.Meta.CurrentLevel.Value = playerLevel;
        string[] types = { "Soft", "Card:Epic", "Chest:wooden_chest" };

        Assert.Equal(types[expectedIndex], pieces.GetPieceReward("p", 5)!.Type);
        // Without a level the lookup answers as for the top level, here 5.
        Assert.Equal(types[expectedIndex], pieces.GetPieceReward("p")!.Type);
        // Below its top level a piece pays nothing, and "late" pays nothing even at its top level
        // because no player level used here reaches 50. Both answer null without a log.
        Assert.Null(pieces.GetPieceReward("p", 4));
        Assert.Null(pieces.GetPieceReward("late", 2));
        Assert.Empty(world.Log.Errors);
    }

    /// <summary>
    /// The text before the colon gives the kind and the text after it the sub-kind. The analytics
    /// type comes from the kind, the analytics id from the sub-kind or, without one, from the kind:
    /// "Card:Epic" gives "card_pcs" and "epic_pcs".
    /// </summary>
    [Theory]
    [InlineData("Card:Epic", FieldRewardType.Card, RarityType.Epic, "Epic", "card_pcs", "epic_pcs")]
    [InlineData("Soft", FieldRewardType.Soft, RarityType.Common, "", "soft_pcs", "soft_pcs")]
    [InlineData("Chest:wooden_chest", FieldRewardType.Chest, null, "wooden_chest", "chest_pcs", "wooden_chest_pcs")]
    public void A_reward_type_names_its_kind_sub_kind_and_analytics_names(string type, FieldRewardType kind, RarityType? rarity, string chestType, string analyticsType, string analyticsId)
    {
        using var world = new ConfigWorld();
        var reward = new RewardPiecesRewardData { Type = type };
        var pieces = new RewardPiecesConfig("{\"config\":[{\"Id\":\"x\",\"Levels\":1,\"Reward\":[{\"MinLevel\":0,\"Type\":\"" + type + "\"}]}]}");

        Assert.Equal(kind, reward.RewardType);
        // ChestType is simply the text after the colon, so a card reward answers "Epic" and a
        // plain "Soft" an empty string.
        Assert.Equal(chestType, reward.ChestType);
        Assert.Equal(analyticsType, pieces.GetAnalyticsItemType("x"));
        Assert.Equal(analyticsId, pieces.GetAnalyticsItemId("x"));
        // The chest row passes null for the rarity, so CardRarity is neither read nor compared for
        // it.
        if (rarity is RarityType r)
        {
            Assert.Equal(r, reward.CardRarity);
            Assert.Empty(world.Log.Errors);
        }
    }

    [Fact]
    public void Bubbles_unknown_pieces_and_duplicates()
    {
        using var world = new ConfigWorld();
        var pieces = new RewardPiecesConfig(Pieces);

        // The repeated "p" is listed once, at its first position.
        Assert.Equal(new[] { "p", "late" }, pieces.AllPieceIds);
        // Level 2 appears with costs 4 and 9 in the first "p" and with 4 alone in the second; the
        // answer must be 4.
        Assert.Equal(4, pieces.GetBubbleData("p", 2)!.OpenCost);
        // The JSON gives no multiplier for this bubble, so it falls back to 1 and the reward stays
        // unchanged.
        Assert.Equal(1f, pieces.GetBubbleData("p", 2)!.RewardMultiplier);
        Assert.Equal(2.5f, pieces.GetBubbleData("p", 3)!.RewardMultiplier);
        Assert.Null(pieces.GetBubbleData("p", 4));
        Assert.Null(pieces.GetBubbleData("late", 1));
        Assert.Equal("pool", pieces.CardPool);
        Assert.Equal(3, pieces.BubbleItemsMaxCount);
        Assert.Empty(world.Log.Errors);

        // An unknown id gets harmless defaults instead of an exception: top level 1, not last,
        // empty analytics name. The errors logged on the way must carry one and the same text.
        Assert.Equal(1, pieces.GetPieceMaxLevel("nope"));
        Assert.False(pieces.IsLastLevelReached("nope", 1));
        Assert.Equal(string.Empty, pieces.GetAnalyticsItemType("nope"));
        Assert.All(world.Log.Errors, e => Assert.Equal("No piece reward with id nope", e));
    }

    [Fact]
    public void Perks_are_found_by_id_and_an_unread_list_answers_none_with_a_log()
    {
        using var world = new ConfigWorld();
        var perks = new PerksConfig("[{\"Id\":\"income1\",\"Type\":0,\"Value\":10},{\"Id\":\"warrior1\",\"Type\":1,\"Value\":15}]");

        Assert.Equal(PerkType.WarriorDiscount, perks.GetPerkInfoById("warrior1")!.Type);
        Assert.Null(perks.GetPerkInfoById("x"));
        Assert.Empty(world.Log.Errors);

        // An object where a list is expected cannot be read. The items stay null, and a lookup
        // must cope with that and return null.
        var broken = new PerksConfig("{\"Id\":\"income1\"}");
        Assert.Null(broken.PerkConfigItems);
        Assert.Null(broken.GetPerkInfoById("income1"));
        // Looks at the first error alone, which leaves room for the lookup above to log one of its
        // own.
        Assert.StartsWith("PerksConfig: cannot parse perks_config", world.Log.Errors.First(), StringComparison.Ordinal);
    }

    /// <summary>
    /// The list holds grades 1 to 10. Levels below 1 clamp to grade 1 and log an error, while
    /// levels above 10 clamp to grade 10 silently.
    /// </summary>
    [Theory]
    [InlineData(0, 1, true)]
    [InlineData(-2, 1, true)]
    [InlineData(1, 1, false)]
    [InlineData(9, 9, false)]
    [InlineData(10, 10, false)]
    [InlineData(11, 10, false)]
    [InlineData(50, 10, false)]
    public void Warrior_grades_clamp_to_the_first_and_the_last(int level, int grade, bool logged)
    {
        using var world = new ConfigWorld();
        string grades = string.Join(",", Enumerable.Range(1, 10).Select(i => "{\"_level\":" + i + "}"));
        EngineJson.TryDeserialize("{\"_grades\":[" + grades + "]}", "grades", out WarriorsConfig? config);

        Assert.Equal(grade, config!.GetWarriorGradeData(level)!.Level);
        Assert.Equal(logged ? new[] { $"GetWarriorGradeData: level={level}!" } : Array.Empty<string>(), world.Log.Errors);
    }
}
