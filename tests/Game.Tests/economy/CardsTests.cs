/*
 * Covers card data from the JSON table to its effects in play: level rows, parameter values,
 * chance draws, pools, the library order, a perk multiplier, effect texts and rarity frames. Card
 * and Table build small JSON tables, which go either straight into CardsConfig or through
 * EconomyWorld when a test needs the service, the player's data or the error log. Player level,
 * card levels and unlocks live in the shared Data.Meta, so those tests create the world before
 * they change them.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;

namespace Halvorn.Game.Tests.Economy;

/// <summary>
/// Tests in one xUnit collection do not run in parallel, which matters here because they share
/// static state such as Data and Runtime.
/// </summary>
[Collection("Runtime")]
public class CardsTests
{
    /// <summary>
    /// Values are written in the invariant culture, because a decimal comma from the machine's
    /// locale would break the JSON. The two costs are fixed, as no test here looks at them.
    /// </summary>
    private static string Card(string id, int rarity, int openLevel, params (int Level, double Value)[] rows) =>
        "{\"Id\":\"" + id + "\",\"RarityType\":" + rarity + ",\"OpenLevel\":" + openLevel + ",\"CardLevels\":["
        + string.Join(",", rows.Select(r => "{\"Level\":" + r.Level + ",\"ParametrValue\":" + r.Value.ToString(System.Globalization.CultureInfo.InvariantCulture) + ",\"CostCards\":2,\"CostBottles\":10}"))
        + "]}";

    /// <summary>
    /// The pools argument is raw JSON placed inside the array; an empty string leaves a table
    /// without pools.
    /// </summary>
    private static string Table(string pools, params string[] cards) =>
        "{\"CardInfos\":[" + string.Join(",", cards) + "],\"CardPools\":[" + pools + "]}";

    public static TheoryData<string, int, int> Lookups => new()
    {
        { "rows 1, 2, 3: a row of its own", 2, 20 },
        { "rows 1, 2, 3: above the table reads the last row", 5, 30 },
        { "rows 1, 2, 3: level 0 has no row and reads the last row", 0, 30 },
        { "rows 1, 2, 3: a negative level reads the last row", -1, 30 },
    };

    [Theory]
    [MemberData(nameof(Lookups))]
    public void ALevelWithoutARowReadsTheLastRow(string label, int level, int expected)
    {
        // The label only describes the case in the test output; the discard marks the parameter as
        // used.
        _ = label;
        var card = new CardsConfig(Table(string.Empty, Card("a", 0, 1, (1, 10), (2, 20), (3, 30)))).GetCardInfoById("a")!;

        Assert.Equal(expected, card.GetLevelDataForLevel(level)!.ParametrValue);
        Assert.Equal(3, card.MaxLevel);
    }

    /// <summary>
    /// The fallback is the row listed last, not the one with the highest level: level 4 reads 25
    /// although level 3 has 30. When a level is listed twice the later row wins, so level 2 reads
    /// 25, not 20. GetLevel has no fallback and gives null, as does a card without rows.
    /// </summary>
    [Fact]
    public void RowsOutOfOrderAreFoundByTheirLevelAndTheLastListedRowIsTheFallBack()
    {
        var card = new CardsConfig(Table(string.Empty, Card("a", 0, 1, (3, 30), (1, 10), (2, 20), (2, 25)))).GetCardInfoById("a")!;

        Assert.Equal(30, card.GetLevelDataForLevel(3)!.ParametrValue);
        Assert.Equal(10, card.GetLevelDataForLevel(1)!.ParametrValue);
        Assert.Equal(25, card.GetLevelDataForLevel(2)!.ParametrValue);
        Assert.Equal(25, card.GetLevelDataForLevel(4)!.ParametrValue);
        Assert.Null(card.GetLevel(4));
        Assert.Null(new CardInfo().GetLevelDataForLevel(1));
    }

    [Fact]
    public void TheParameterIsReadAtThePlayersLevelOfTheCardAndAnUnknownCardReadsZeroLogged()
    {
        using var world = new EconomyWorld(cards: Table(string.Empty, Card("card_x", 0, 1, (1, 5), (2, 8))));

        // A card whose level was never raised reads row 1. The first increase moves to row 2, and
        // the second finds no further row, so the value stays at 8.
        Assert.Equal(5, world.Cards.GetParameterValue("card_x"));
        Data.Meta.Cards.IncreaseCardLevel("card_x");
        Assert.Equal(8, world.Cards.GetParameterValue("card_x"));
        Data.Meta.Cards.IncreaseCardLevel("card_x");
        Assert.Equal(8, world.Cards.GetParameterValue("card_x"));
        Assert.True(world.Cards.CardExist("card_x"));
        Assert.Empty(world.Errors);

        Assert.Equal(0, world.Cards.GetParameterValue("card_missing"));
        Assert.False(world.Cards.CardExist("card_missing"));
        Assert.Contains(world.Errors, e => e.Contains("no card card_missing", StringComparison.Ordinal));
    }

    /// <summary>
    /// The draw must be strictly below the percentage over 100: at 25 percent, 0.2 succeeds and
    /// 0.25 fails. At 100 or more the card succeeds even on a draw of 1, which that comparison
    /// alone would refuse.
    /// </summary>
    [Theory]
    [InlineData(0d, 0f, false)]
    [InlineData(0d, 1f, false)]
    [InlineData(25d, 0.2f, true)]
    [InlineData(25d, 0.25f, false)]
    [InlineData(100d, 1f, true)]
    [InlineData(250d, 1f, true)]
    public void AChanceCardSucceedsWhenItsPercentIsAboveTheDrawAndAlwaysFromAHundred(double parameter, float draw, bool success)
    {
        using var world = new EconomyWorld(cards: Table(string.Empty, Card("card_chance", 0, 1, (1, parameter))));
        var random = new SequenceRandom(draw);
        // Replaces the runtime's random source, so the service draws exactly the number of the
        // test case.
        Runtime.RequireCurrent().Random = random;

        Assert.Equal(success, world.Cards.IsProbabilisticCardSuccess("card_chance"));
    }

    [Fact]
    public void AQuarterChanceSucceedsAboutOneTimeInFour()
    {
        using var world = new EconomyWorld(cards: Table(string.Empty, Card("card_chance", 0, 1, (1, 25))));
        int hits = Enumerable.Range(0, 4000).Count(_ => world.Cards.IsProbabilisticCardSuccess("card_chance"));

        // 4000 draws at a quarter should give 1000 hits with a standard deviation of about 27. The
        // band of 150 either way is over five deviations wide, so chance alone will hardly ever
        // fail the test.
        Assert.InRange(hits, 850, 1150);
    }

    [Fact]
    public void APoolGivesItsOpenedCardsInPoolOrderAndSkipsUnknownIdsLoggedOnce()
    {
        string table = Table(
            "{\"PoolId\":\"p\",\"Cards\":\"c, a,ghost,b\"}",
            Card("a", 0, 1, (1, 1)), Card("b", 1, 10, (1, 1)), Card("c", 1, 3, (1, 1)));
        using var world = new EconomyWorld(cards: table);
        // At level 5, card b, which opens at 10, is left out, while c and a keep the pool's order
        // rather than the table's. The space before "a" in the list is ignored.
        Data.Meta.CurrentLevel.Value = 5;
        CardsConfig cards = Data.Configs.CardsConfig!;

        Assert.Equal(new[] { "c", "a" }, cards.GetOpenedCardsFromPool("p").Select(c => c.Id));
        Dictionary<RarityType, List<CardInfo>> grouped = cards.GetCardsFromPoolGroupedByRarity("p");
        Assert.Equal(new[] { "a" }, grouped[RarityType.Common].Select(c => c.Id));
        Assert.Equal(new[] { "c" }, grouped[RarityType.Rare].Select(c => c.Id));

        // The open level is inclusive: b appears at exactly level 10.
        Data.Meta.CurrentLevel.Value = 10;
        Assert.Equal(new[] { "c", "a", "b" }, cards.GetOpenedCardsFromPool("p").Select(c => c.Id));
        Assert.Empty(cards.GetOpenedCardsFromPool("nope"));
        // The pool was read three times by now, but its unknown id is reported once.
        Assert.Single(world.Errors, e => e.Contains("ghost", StringComparison.Ordinal));
        Assert.Single(world.Errors, e => e == "Unknown card pool id: nope");
    }

    [Fact]
    public void TheLibraryLeavesOutTheTowerAndPutsOwnedCardsFirstThenTheOthersByOpenLevel()
    {
        string table = Table(
            string.Empty,
            Card("late", 0, 9, (1, 1)), Card("tower", 0, 1, (1, 1)), Card("early", 0, 2, (1, 1)),
            Card("owned", 0, 5, (1, 1)), Card("rare", 1, 1, (1, 1)));
        using var world = new EconomyWorld(cards: table);
        // At level 6 the card "late", which opens at 9, is still locked and is listed all the
        // same. "owned" comes before "early" despite its higher open level, because ownership
        // sorts first.
        Data.Meta.CurrentLevel.Value = 6;
        Data.Meta.Cards.UnlockCard("owned");

        Dictionary<RarityType, List<CardInfo>> sorted = world.Cards.GetSortedCards();

        Assert.Equal(new[] { "owned", "early", "late" }, sorted[RarityType.Common].Select(c => c.Id));
        Assert.Equal(new[] { "rare" }, sorted[RarityType.Rare].Select(c => c.Id));
        Assert.DoesNotContain(sorted.Values.SelectMany(l => l), c => c.Id == "tower");
    }

    [Fact]
    public void TheHardWorkMultiplierAddsItsPercentOnlyWhileTheCardIsUnlocked()
    {
        using var world = new EconomyWorld(cards: Table(string.Empty, Card(PerkCards.CardHardWork, 3, 1, (1, 20))));
        world.Cards.Init();
        SuperBoxPerkService perk = world.Cards.GetPerkService<SuperBoxPerkService>()!;

        // The same perk object is asked before and after the unlock, so it must read the card's
        // state at each call. The 20 percent then gives 1 + 20 / 100 = 1.2, compared to five
        // decimals because it is a float.
        Assert.Equal(1f, perk.GetPerkHardWorkMultiplier());
        Data.Meta.Cards.UnlockCard(PerkCards.CardHardWork);
        Assert.Equal(1.2f, perk.GetPerkHardWorkMultiplier(), 5);
    }

    [Fact]
    public void TheEffectTextKeepsDecimalsThatTheAmountFormatterWouldRoundAway()
    {
        var card = new CardsConfig(Table(string.Empty, Card("a", 0, 1, (1, 1.5), (2, 1.125), (3, 2500)))).GetCardInfoById("a")!;

        // Small values keep all their decimals, as 1.125 does, while 2500 is still shortened to
        // 2.5K.
        Assert.Equal("1.5", card.GetFormattedValue(1));
        Assert.Equal("1.125", card.GetFormattedValue(2));
        Assert.Equal("2.5K", card.GetFormattedValue(3));
    }

    [Fact]
    public void ARarityWithoutAFrameTakesTheCommonFrameLoggedOnce()
    {
        using var world = new EconomyWorld();
        var visuals = Resources.Load<CardVisualConfig>("Configs/CardVisualConfig")!;
        CardVisualData common = visuals.GetVisual(RarityType.Common);

        Assert.NotSame(common, visuals.GetVisual(RarityType.Mythic));
        // Unknown has no frame of its own, so it gets the very same object as Common. The second
        // lookup checks that the error is not logged again.
        Assert.Same(common, visuals.GetVisual(RarityType.Unknown));
        Assert.Same(common, visuals.GetVisual(RarityType.Unknown));
        Assert.Single(world.Errors, e => e.Contains("No visual set for Rarity Type: Unknown", StringComparison.Ordinal));
    }
}
