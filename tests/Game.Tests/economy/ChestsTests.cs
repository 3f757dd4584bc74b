/*
 * Checks how ChestService turns a chest id, an owner entity and a seed into a RewardData, and how
 * the chest tables behind it are loaded. The tests that need a running battle call World, which
 * feeds small JSON texts to an EconomyWorld and starts its systems. Fixed chests come from the
 * Fixed table with listed rewards, while generated ones come from a row built by Type, whose
 * hammers and cards are computed and drawn. Expected values follow from those texts together with
 * the level, cards or random source a test sets on the shared Data and Runtime, so such settings
 * must come after the world is built and before the call under test.
 */
using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;

namespace Halvorn.Game.Tests.Economy;

/// <summary>
/// Tests of one xUnit collection do not run in parallel, which matters here because Data, Service
/// and Runtime are reached through static members that each new world replaces or changes.
/// </summary>
[Collection("Runtime")]
public class ChestsTests
{
    // Commons a, b, c (c opens late), rares r1, r2, epic e1, all in pool "p".
    private const string Cards = """
        {"CardInfos":[
          {"Id":"a","RarityType":0,"OpenLevel":1,"CardLevels":[{"Level":1,"ParametrValue":1}]},
          {"Id":"b","RarityType":0,"OpenLevel":1,"CardLevels":[{"Level":1,"ParametrValue":1}]},
          {"Id":"c","RarityType":0,"OpenLevel":50,"CardLevels":[{"Level":1,"ParametrValue":1}]},
          {"Id":"r1","RarityType":1,"OpenLevel":1,"CardLevels":[{"Level":1,"ParametrValue":1}]},
          {"Id":"r2","RarityType":1,"OpenLevel":1,"CardLevels":[{"Level":1,"ParametrValue":1}]},
          {"Id":"e1","RarityType":2,"OpenLevel":1,"CardLevels":[{"Level":1,"ParametrValue":1}]},
          {"Id":"card_sleight_hand","RarityType":2,"OpenLevel":1,"CardLevels":[{"Level":1,"ParametrValue":50},{"Level":2,"ParametrValue":1}]}
        ],"CardPools":[{"PoolId":"p","Cards":"a,b,c,r1,r2,e1"},{"PoolId":"commons","Cards":"a,b"}]}
        """;

    /// <summary>
    /// Each row drives a different path: "plain" repeats soft and house so that sums show, "perked"
    /// names its own perk, "bare" and "twice" have no variant and two variants instead of one, and
    /// "bad;id" carries the separator that gets a row refused at load. That refusal is logged, so a
    /// world built on this text already holds an error before a test acts.
    /// </summary>
    private const string Fixed = """
        {"config":[
          {"Id":"plain","VisualId":"wooden","Variants":[{"Rewards":[
            {"RewardType":"soft","Count":200},{"RewardType":"dummy","Count":9},{"RewardType":"hammer","Count":40},
            {"RewardType":"house","Count":2},{"RewardType":"soft","Count":50},{"RewardType":"house","Count":1}]}]},
          {"Id":"perked","VisualId":"golden","Variants":[{"Rewards":[{"RewardType":"soft","Count":10},{"RewardType":"income1","Count":1}]}]},
          {"Id":"bare","VisualId":"iron","Variants":[]},
          {"Id":"twice","VisualId":"iron","Variants":[{"Rewards":[{"RewardType":"soft","Count":1}]},{"Rewards":[{"RewardType":"soft","Count":2}]}]},
          {"Id":"bad;id","VisualId":"iron","Variants":[{"Rewards":[{"RewardType":"soft","Count":1}]}]}
        ]}
        """;

    /// <summary>
    /// Builds one generated chest row as JSON. The rewards, rarities and ranges arguments are raw
    /// fragments placed between square brackets, so they must carry their own quotes and commas. By
    /// default the three chances add up to 1 and every rarity listed also has a group range; a test
    /// that changes one argument keeps the rest valid.
    /// </summary>
    private static string Type(
        string id = "t",
        int minLevel = 1,
        float hammers = 1f,
        float cards = 1f,
        string rewards = "\"Hammers\",\"cards:p\"",
        string rarities = "{\"Rarity\":0,\"Chance\":0.65},{\"Rarity\":1,\"Chance\":0.25},{\"Rarity\":2,\"Chance\":0.1}",
        string ranges = "{\"Rarity\":0,\"Min\":1,\"Max\":2},{\"Rarity\":1,\"Min\":1,\"Max\":2},{\"Rarity\":2,\"Min\":1,\"Max\":1}",
        int threshold = 3) =>
        "{\"ChestType\":\"" + id + "\",\"MinLevelScale\":" + minLevel + ",\"ChestHammersCoefficient\":" + F(hammers)
        + ",\"ChestCardsCoefficient\":" + F(cards) + ",\"ChestRewardTypes\":[" + rewards + "],\"CardRarities\":[" + rarities
        + "],\"CardGroupsNumberRange\":[" + ranges + "],\"CardGroupsThreshold\":" + threshold + "}";

    private static string Types(params string[] types) => "{\"config\":[" + string.Join(",", types) + "]}";

    /// <summary>
    /// The invariant culture keeps the decimal point: under a culture with a decimal comma 0.5
    /// would be written as 0,5 and break the JSON.
    /// </summary>
    private static string F(float value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Without arguments the table holds the single default type "t", so a test may use that id
    /// without naming a type. The caller owns the returned world and has to dispose it.
    /// </summary>
    private static EconomyWorld World(params string[] types)
    {
        var world = new EconomyWorld(cards: Cards, chests: Fixed, chestTypes: Types(types.Length == 0 ? new[] { Type() } : types));
        world.Battle.StartSystems();
        return world;
    }

    /// <summary>
    /// The frontier perks need both conditions at once: the owner is a gate and the chest names no
    /// perk itself. "perked" on a gate therefore keeps only income1, and "plain" or "t" on a
    /// building or on no owner gives none.
    /// </summary>
    public static TheoryData<string, string, string[]> GateCases => new()
    {
        { "perked", "gate", new[] { "income1" } },
        { "plain", "gate", ChestService.GatePerks },
        { "plain", "building", Array.Empty<string>() },
        { "plain", "none", Array.Empty<string>() },
        { "t", "gate", ChestService.GatePerks },
        { "t", "building", Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(GateCases))]
    public void AGateChestWithoutPerksBringsTheTwoFrontierPerksAndNoOtherChestDoes(string chest, string owner, string[] perks)
    {
        using EconomyWorld world = World();
        // The kind of owner is told by the component on the entity; -1 stands for a chest that
        // belongs to no entity.
        int entity = owner switch
        {
            "gate" => world.Battle.NewEntity<GatesComponent>(),
            "building" => world.Battle.NewEntity<BuildingComponent>(),
            _ => -1,
        };

        Assert.Equal(perks, world.Chests.CreateRewardFromChest(chest, entity, 7).Perks);
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void AGateWithoutAChestIdGivesOnlyItsPerksAndLogsNothing(string? chest)
    {
        using EconomyWorld world = World();
        int gate = world.Battle.NewEntity<GatesComponent>();
        // Loading the Fixed table has already logged the refused "bad;id" row, so the test
        // compares counts before and after instead of expecting an empty log.
        int before = world.Errors.Count();

        RewardData reward = world.Chests.CreateRewardFromChest(chest, gate, -1);

        Assert.Equal(ChestService.GatePerks, reward.Perks);
        Assert.Equal(0d, reward.Soft.Value + reward.Hammer.Value);
        Assert.Empty(reward.Cards);
        Assert.Null(reward.ChestVisualId);
        Assert.Equal(before, world.Errors.Count());
    }

    [Fact]
    public void AFixedChestAddsItsGoldHammersAndBuildingCardsAndDropsDummyRows()
    {
        using EconomyWorld world = World();

        RewardData reward = world.Chests.CreateRewardFromChest("plain", -1, -1);

        // Rows of one type add up: 200 + 50 soft here, and 2 + 1 house cards below.
        Assert.Equal(250d, reward.Soft.Value);
        Assert.Equal(40d, reward.Hammer.Value);
        Assert.Equal(new Dictionary<string, int> { ["house"] = 3 }, reward.Cards);
        Assert.Empty(reward.Perks);
        Assert.Equal("wooden", reward.ChestVisualId);
        // Only the load refusal may be in the log, which also shows that the dummy row is dropped
        // without an error.
        Assert.All(world.Errors, e => Assert.Contains("\"bad;id\" contains", e, StringComparison.Ordinal));
    }

    /// <summary>
    /// The visual tells how far the lookup got. "bare" and "twice" are found, so their iron look
    /// survives although no reward list can be chosen; "missing" and "bad;id" are not in the loaded
    /// table, the second because it was refused, so no visual is known.
    /// </summary>
    public static TheoryData<string, string?, string> FixedFaults => new()
    {
        { "bare", "iron", "Chest bare has no rewards" },
        { "twice", "iron", "Chest twice has 2 reward variants" },
        { "missing", null, "No chest reward with id: missing" },
        { "bad;id", null, "No chest reward with id: bad;id" },
    };

    [Theory]
    [MemberData(nameof(FixedFaults))]
    public void AFixedChestWithoutOneRewardListGivesAnEmptyRewardWithItsVisualLogged(string chest, string? visual, string error)
    {
        using EconomyWorld world = World();

        RewardData reward = world.Chests.CreateRewardFromNoGateChest(chest, -1);

        Assert.Equal(0d, reward.Soft.Value + reward.Hammer.Value);
        Assert.Empty(reward.Cards);
        Assert.Empty(reward.Perks);
        Assert.Equal(visual, reward.ChestVisualId);
        Assert.Contains(world.Errors, e => e.StartsWith(error, StringComparison.Ordinal));
    }

    [Fact]
    public void AChestIdWithTheSequenceSeparatorIsRefusedAtLoad()
    {
        // Built without starting the battle, since the rows are refused while the configuration is
        // being set up. One bad id sits in each table, which gives the two errors counted below.
        using var world = new EconomyWorld(cards: Cards, chests: Fixed, chestTypes: Types(Type(), Type(id: "x;y")));

        Assert.False(Data.Configs.ChestsConfig!.HasChest("bad;id"));
        Assert.Equal(new[] { "t" }, Data.Configs.ChestTypesConfig!.ChestTypes);
        Assert.Equal(2, world.Errors.Count(e => e.Contains("contains \";\"", StringComparison.Ordinal)));
    }

    [Fact]
    public void TheHammerRangeIsTenPercentAroundTheFormulaAndTheDrawStaysBelowTheTop()
    {
        using EconomyWorld world = World(Type(minLevel: 10, hammers: 2f, rewards: "\"hammers\""));
        Data.Meta.CurrentLevel.Value = 5;
        ChestTypeData type = Data.Configs.ChestTypesConfig!.GetChestTypeConfig("t")!;

        (LargeNumber low, LargeNumber high) = ChestService.GetHammersRange(type);
        // Both bounds lie ten percent from 158: 158 * 0.9 = 142.2 and 158 * 1.1 = 173.8.
        Assert.Equal(142.2, low.Value, 3);
        Assert.Equal(173.8, high.Value, 3);

        var drawn = Enumerable.Range(0, 600).Select(seed => world.Chests.CreateRewardFromChest("t", -1, seed).Hammer.Value).ToHashSet();
        // Draws are whole numbers from 142 up to but not including 173, so 172 is the highest.
        // That leaves 31 possible values, and 600 seeds are enough for both ends to turn up; a
        // change to how the seed is used could upset this.
        Assert.Equal(142d, drawn.Min());
        Assert.Equal(172d, drawn.Max());
    }

    /// <summary>
    /// The base is coefficient times level with a floor of one card: 0.05 * 10 = 0.5 gives 1. The
    /// card's ParametrValue is a percentage on top, also worth at least one card: 50 percent of 10
    /// makes 15, while 1 percent of 10 is only 0.1 and still makes 11.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 10, 0, 1)]
    [InlineData(1f, 10, 0, 10)]
    [InlineData(1f, 10, 1, 15)]
    [InlineData(1f, 10, 2, 11)]
    [InlineData(1f, 1, 2, 2)]
    public void TheCardCountScalesWithTheLevelAndTheSleightHandAddsItsPercentAtLeastOne(float coefficient, int level, int sleightLevel, int expected)
    {
        using EconomyWorld world = World(Type(cards: coefficient));
        Data.Meta.CurrentLevel.Value = level;
        if (sleightLevel > 0)
        {
            // The card is unlocked first and then raised, because its level selects the
            // ParametrValue: 50 at level 1 and 1 at level 2.
            Data.Meta.Cards.UnlockCard(PerkCards.CardSleightHand);
            Data.Meta.Cards.SetCardLevel(PerkCards.CardSleightHand, sleightLevel);
        }

        Assert.Equal(expected, ChestService.GetCardsCount(Data.Configs.ChestTypesConfig!.GetChestTypeConfig("t")!));
    }

    /// <summary>
    /// Each share is the chance times the full count, rounded down but at least one: 10 cards give
    /// 6.5, 2.5 and 1, so 6, 2 and 1, and the tenth card is lost. A chance of 0.05 gives 0.5 and is
    /// raised to 1. Rarity 3 has no card in pool "p", so its 2 cards join the 2 common ones. In the
    /// last case 0.5 * 4 gives 2 rare cards, and the improve chance has no common card to work on.
    /// </summary>
    public static TheoryData<string, string, int, string> Splits => new()
    {
        { "floors lose a card", "{\"Rarity\":0,\"Chance\":0.65},{\"Rarity\":1,\"Chance\":0.25},{\"Rarity\":2,\"Chance\":0.1}", 10, "Common:6 Rare:2 Epic:1" },
        { "a small chance still gives one", "{\"Rarity\":0,\"Chance\":0.65},{\"Rarity\":1,\"Chance\":0.25},{\"Rarity\":2,\"Chance\":0.05}", 10, "Common:6 Rare:2 Epic:1" },
        { "entries sorted by rarity", "{\"Rarity\":2,\"Chance\":0.1},{\"Rarity\":0,\"Chance\":0.65},{\"Rarity\":1,\"Chance\":0.25}", 10, "Common:6 Rare:2 Epic:1" },
        { "a rarity without opened cards counts as common", "{\"Rarity\":0,\"Chance\":0.5},{\"Rarity\":3,\"Chance\":0.5}", 4, "Common:4" },
        { "no common entry and nothing to improve", "{\"Rarity\":1,\"Chance\":0.5,\"CardRarityImproveChance\":0.9}", 4, "Rare:2" },
    };

    [Theory]
    [MemberData(nameof(Splits))]
    public void TheRaritySplitTakesEachShareOfWhatRemains(string label, string rarities, int count, string expected)
    {
        // The label only names the case in the test list; the discard marks the parameter as used.
        _ = label;
        using EconomyWorld world = World(Type(rarities: rarities));
        ChestTypeData type = Data.Configs.ChestTypesConfig!.GetChestTypeConfig("t")!;
        Dictionary<RarityType, List<CardInfo>> pool = Data.Configs.CardsConfig!.GetCardsFromPoolGroupedByRarity("p");

        SortedDictionary<RarityType, int> split = ChestService.GetChestCardRaritiesSorted(count, type, pool);

        // The dictionary is sorted by rarity, so the joined text has a fixed order whatever the
        // order of the entries in the row.
        Assert.Equal(expected, string.Join(" ", split.Select(p => p.Key + ":" + p.Value)));
    }

    [Fact]
    public void AnImproveChanceTurnsOneCommonCardPerDrawBelowItIntoTheHigherRarity()
    {
        using EconomyWorld world = World(Type(rarities: "{\"Rarity\":0,\"Chance\":0.5},{\"Rarity\":1,\"Chance\":0.25,\"CardRarityImproveChance\":0.3}"));
        ChestTypeData type = Data.Configs.ChestTypesConfig!.GetChestTypeConfig("t")!;
        Dictionary<RarityType, List<CardInfo>> pool = Data.Configs.CardsConfig!.GetCardsFromPoolGroupedByRarity("p");
        // The split takes no seed and draws from the runtime's random source, so the sequence must
        // be in place before the call. Four cards split into 2 common and 1 rare first; the draws
        // 0.1 and 0.29 are below 0.3 and move both common cards up, which makes 3 rare. A draw of
        // 0.3 itself would not count as below.
        Runtime.RequireCurrent().Random = new SequenceRandom(0.1f, 0.29f, 0.3f, 0.9f);

        SortedDictionary<RarityType, int> split = ChestService.GetChestCardRaritiesSorted(4, type, pool);

        // The emptied rarity stays in the result with a zero; reading a removed key would throw.
        Assert.Equal(0, split[RarityType.Common]);
        Assert.Equal(3, split[RarityType.Rare]);
    }

    [Fact]
    public void TheSameSeedGivesTheSameRewardAndEveryCardGetsAtLeastOneCopy()
    {
        using EconomyWorld world = World(Type(cards: 1.5f));
        // Level 8 times the coefficient 1.5 makes 12 cards, which the default chances split into 7
        // common, 3 rare and 1 epic. That is the 11 expected below.
        Data.Meta.CurrentLevel.Value = 8;

        for (int seed = 0; seed < 200; seed++)
        {
            RewardData first = world.Chests.CreateRewardFromChest("t", -1, seed);
            // Moves the shared random source on between the two calls, so a reward that depended
            // on its state and not only on the seed would come out different.
            Runtime.RequireCurrent().Random.Value01();
            RewardData second = world.Chests.CreateRewardFromChest("t", -1, seed);

            Assert.Equal(first.Hammer, second.Hammer);
            Assert.Equal(first.Cards, second.Cards);
            Assert.Equal("t", first.ChestVisualId);
            Assert.All(first.Cards.Values, copies => Assert.True(copies >= 1));
            // Card "c" opens at level 50 and the player is at level 8, so it must stay out
            // although it is in the pool.
            Assert.DoesNotContain("c", first.Cards.Keys);
            Assert.Equal(11, first.Cards.Values.Sum());
        }
    }

    /// <summary>
    /// Both cards get one copy first, which leaves 5. The first then takes 1 to 4 of these and the
    /// second the rest, so the possible splits are 2 and 5, 3 and 4, 4 and 3, 5 and 2.
    /// </summary>
    [Fact]
    public void SevenCardsOverTwoPicksSplitWithTheFirstGettingOneToFourExtra()
    {
        using EconomyWorld world = World(Type(rarities: "{\"Rarity\":0,\"Chance\":1}", cards: 7f, rewards: "\"cards:commons\"", ranges: "{\"Rarity\":0,\"Min\":1,\"Max\":2}"));
        var firsts = new HashSet<int>();

        for (int seed = 0; seed < 200; seed++)
        {
            RewardData reward = world.Chests.CreateRewardFromChest("t", -1, seed);
            Assert.Equal(2, reward.Cards.Count);
            Assert.Equal(7, reward.Cards.Values.Sum());
            Assert.Equal(0d, reward.Hammer.Value);
            // The dictionary does not tell which card was picked first, so the smaller share is
            // collected; over the four splits it is 2 or 3. A 1 here would mean that one card had
            // received no extra copy.
            firsts.Add(reward.Cards.Values.Min());
        }

        Assert.Equal(new[] { 2, 3 }, firsts.Order());
    }

    /// <summary>
    /// The range asks for 5 or 6 different cards with a single copy to hand out. The number of
    /// picks has to shrink to the copies available, or some cards would be listed with zero.
    /// </summary>
    [Fact]
    public void AGroupMinimumAboveTheCardsToGiveNeverLeavesACardWithoutCopies()
    {
        using EconomyWorld world = World(Type(rarities: "{\"Rarity\":0,\"Chance\":1}", cards: 1f, rewards: "\"cards:p\"", ranges: "{\"Rarity\":0,\"Min\":5,\"Max\":6}"));

        RewardData reward = world.Chests.CreateRewardFromChest("t", -1, 3);

        Assert.Single(reward.Cards);
        Assert.Equal(1, reward.Cards.Values.Single());
    }

    [Theory]
    [InlineData("\"cards\"", "names no card pool")]
    [InlineData("\"cards:nowhere\"", "Unknown card pool id: nowhere")]
    public void ACardEntryWithoutAKnownPoolGivesNoCardsLogged(string rewards, string error)
    {
        using EconomyWorld world = World(Type(rewards: rewards));

        RewardData reward = world.Chests.CreateRewardFromChest("t", -1, 1);
        // A second opening with another seed shows that the fault is logged once and not on each
        // opening, since a single matching entry is expected below.
        world.Chests.CreateRewardFromChest("t", -1, 2);

        Assert.Empty(reward.Cards);
        Assert.Single(world.Errors, e => e.Contains(error, StringComparison.Ordinal));
    }

    /// <summary>
    /// A fixed chest ignores the postfix and puts its visual first. Any other id, even one in
    /// neither table, takes the postfix after an underscore, and an empty postfix adds no
    /// underscore.
    /// </summary>
    [Theory]
    [InlineData("t", "bank_free", "t_bank_free")]
    [InlineData("t", "", "t")]
    [InlineData("plain", "bank_free", "wooden_plain")]
    [InlineData("plain", "", "wooden_plain")]
    [InlineData("unknown", "boss", "unknown_boss")]
    public void TheAnalyticsIdOfAFixedChestIsItsVisualAndIdAndOfAGeneratedTypeItsIdAndPostfix(string chest, string postfix, string expected)
    {
        using EconomyWorld world = World();

        Assert.Equal(expected, world.Chests.GetChestAnalyticsId(chest, postfix));
    }

    [Fact]
    public void ASeedIsDrawnBelowTheLargestInteger()
    {
        using EconomyWorld world = World();
        // Feeds both ends of the random range. A draw of exactly 1 must still stay one below
        // int.MaxValue, and 0 gives 0.
        Runtime.RequireCurrent().Random = new SequenceRandom(1f, 0f);

        Assert.Equal(int.MaxValue - 1, world.Chests.GetRandomChestRewardsSeed());
        Assert.Equal(0, world.Chests.GetRandomChestRewardsSeed());
    }

    [Fact]
    public void AChestsLookComesByItsOwnIdThenItsFixedVisualThenTheDefault()
    {
        using EconomyWorld world = World();
        // This is the game's own visual table, while the ids it is asked about come partly from
        // Fixed: "bare" has no look of its own and is resolved through its VisualId, iron.
        var visuals = Resources.Load<ChestVisualConfig>("Configs/ChestVisualConfig")!;

        ChestVisualData fallback = visuals.GetVisual(string.Empty)!;
        Assert.Same(visuals.GetVisual("iron"), visuals.GetVisualForChest("bare"));
        Assert.Same(visuals.GetVisual("golden_chest"), visuals.GetVisualForChest("golden_chest"));
        Assert.Same(fallback, visuals.GetVisualForChest("nothing_like_it"));
        Assert.Same(fallback, visuals.GetVisual("nothing_like_it"));
        // The two lookups of the unknown id above leave one log entry between them.
        Assert.Single(world.Errors, e => e == "Unknown chest visual id: nothing_like_it");
    }
}
