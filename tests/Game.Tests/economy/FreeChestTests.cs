/*
 * Checks the bank's free chests: how many are held, when the timer adds one, and which chest id
 * comes next. World sets the bank limits, level and stored count, sets up the saved data, starts
 * production and runs one frame; tests then move the clock with Battle.Frame and take chests
 * through FreeChestService. The count and timer live in Data.Meta.BankFreeChest, which production
 * and the service share, so a change made by either shows up in the other.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;

namespace Halvorn.Game.Tests.Economy;

[Collection("Runtime")]
public class FreeChestTests
{
    /// <summary>
    /// The opening pool "a", "b" is given once in order, then rounds follow from the random pool,
    /// where Count is the number of copies per round: c, c, d. The id "x;y" holds the separator and
    /// is refused, so it must never be given.
    /// </summary>
    private const string Bank = """
        {"Chests":[
          {"ChestId":"free","ChestType":0,"AnalyticsPlace":"bank_free","DefaultChestPool":["a","b"],"RandomChestPool":[{"Id":"c","Count":2},{"Id":"d","Count":1},{"Id":"x;y","Count":1}]},
          {"ChestId":"paid","ChestType":1,"CrystalsCost":60}
        ]}
        """;

    private static readonly TimeSpan Hour = TimeSpan.FromHours(1);

    /// <summary>
    /// The settings put the unlock level at 3 and the timer at 4 hours. A stored count has to be
    /// written before Setup and the first frame, as a saved game would have it; with null the
    /// player counts as new and starts with a full bank. The fixed shuffle seed keeps the rounds
    /// repeatable.
    /// </summary>
    private static EconomyWorld World(int level = 3, int max = 2, int? stored = null)
    {
        var world = new EconomyWorld(bank: Bank, settings: new VelbrinGameConfig { UnlockLevelBank = 3, MaxChestInBank = max, BankChestTimerPeriod = 4 }, shuffle: new SeededRandom(5));
        Data.Meta.CurrentLevel.Value = level;
        if (stored != null)
        {
            Data.Meta.BankFreeChest.FreeChestCount.Value = stored.Value;
        }

        Data.Meta.BankFreeChest.Setup();
        world.StartProduction();
        world.Battle.Frame();
        return world;
    }

    /// <summary>
    /// Read through Data on each use, because Restart replaces the player data and a kept reference
    /// would show the old count.
    /// </summary>
    private static int Count => Data.Meta.BankFreeChest.FreeChestCount.Value;

    [Fact]
    public void ANewPlayerHoldsAFullBankAndTheTimerStartsOnlyWhenAChestIsTaken()
    {
        using EconomyWorld world = World();
        List<AddFreeChestEvent> added = world.Battle.Record<AddFreeChestEvent>();
        Assert.Equal(2, Count);
        Assert.True(world.FreeChests.CanActivateFreeChest());
        // DateTime.MinValue means that no timer is running, which is the state of a full bank.
        Assert.Equal(DateTime.MinValue, Data.Meta.BankFreeChest.FreeChestReadyTime.Value);

        world.FreeChests.UseChest();
        Assert.Equal(1, Count);
        Assert.Equal(4 * Hour, world.FreeChests.GetLeftTime());

        world.Battle.Frame(Hour);
        // Taking a second chest must not restart the running timer: one of the four hours has
        // passed, so three are left.
        world.FreeChests.UseChest();
        Assert.Equal(0, Count);
        Assert.False(world.FreeChests.CanActivateFreeChest());
        Assert.Equal(3 * Hour, world.FreeChests.GetLeftTime());

        world.Battle.Frame(3 * Hour);
        Assert.Equal(1, Count);
        Assert.Equal(4 * Hour, world.FreeChests.GetLeftTime());
        world.Battle.Frame(4 * Hour);
        Assert.Equal(2, Count);
        // The bank is full again, so five more hours add nothing, and only two events are recorded
        // in all.
        world.Battle.Frame(5 * Hour);
        Assert.Equal(2, Count);
        Assert.Equal(2, added.Count);
        Assert.All(world.Errors, e => Assert.Contains("\"x;y\"", e, StringComparison.Ordinal));
    }

    /// <summary>
    /// The bank is empty and ten hours cover two full periods, so the level is the only thing that
    /// holds production back.
    /// </summary>
    [Fact]
    public void NothingIsProducedBelowTheBanksUnlockLevel()
    {
        using EconomyWorld world = World(level: 2, stored: 0);

        world.Battle.Frame(10 * Hour);

        Assert.Equal(0, Count);
        Assert.Equal(DateTime.MinValue, Data.Meta.BankFreeChest.FreeChestReadyTime.Value);
    }

    [Fact]
    public void AStoredSurplusAboveTheMaximumIsKeptAndProducesNothing()
    {
        using EconomyWorld world = World(stored: 3);

        world.Battle.Frame(10 * Hour);
        Assert.Equal(3, Count);

        // Going from 3 to 2 only brings the count down to the maximum, so the timer still does not
        // start.
        world.FreeChests.UseChest();
        world.Battle.Frame(10 * Hour);
        Assert.Equal(2, Count);
        Assert.Equal(DateTime.MinValue, Data.Meta.BankFreeChest.FreeChestReadyTime.Value);
    }

    [Fact]
    public void ATimerOfAnOlderVersionIsRestartedBeforeItCounts()
    {
        using EconomyWorld world = World(stored: 0);
        // A CurrentBankTime other than zero marks the old kind of timer. The ready time is set an
        // hour into the past, so without the restart the next frame would hand out a chest at
        // once.
        Data.Meta.BankFreeChest.CurrentBankTime.Value = 120f;
        Data.Meta.BankFreeChest.FreeChestReadyTime.Value = world.Battle.Clock.GetSimulationTimestamp() - Hour;
        Data.Meta.BankFreeChest.RewardShown.Value = true;

        world.Battle.Frame();

        Assert.Equal(0, Count);
        Assert.Equal(0f, Data.Meta.BankFreeChest.CurrentBankTime.Value);
        Assert.False(Data.Meta.BankFreeChest.RewardShown.Value);
        Assert.True(world.FreeChests.GetLeftTime() > 3.9 * Hour);
    }

    [Fact]
    public void ProductionGoesOnAcrossARestart()
    {
        using EconomyWorld world = World();
        world.FreeChests.UseChest();
        world.FreeChests.UseChest();

        world.Restart();
        // The first chest is due after four hours, so five cover it. Four more hours are enough
        // for the second, whether its period counts from the ready moment or from this frame.
        world.Battle.Frame(5 * Hour);

        Assert.Equal(1, Count);
        world.Battle.Frame(4 * Hour);
        Assert.Equal(2, Count);
    }

    [Fact]
    public void ALongTimeSkipStopsAtEveryReadyMomentSoEveryChestDueIsProduced()
    {
        using EconomyWorld world = World(stored: 0);
        world.Battle.Frame();
        DateTime start = world.Battle.Clock.GetGameTimestamp();
        var producedAt = new List<DateTime>();
        // Notes the game time at the moment of each chest. If the skip went by in one jump, both
        // chests would carry the same late time instead of about 4 and 8 hours.
        world.Battle.Events.AddListener<AddFreeChestEvent>(_ => producedAt.Add(world.Battle.Clock.GetGameTimestamp()));

        world.Battle.Clock.SetTimeskip(TimeSpan.FromHours(13));
        // The limit of 100 frames ends the loop if the skip never finishes, so the test cannot
        // hang.
        for (int i = 0; i < 100 && world.Battle.Clock.IsSkippingTime(); i++)
        {
            world.Battle.Frame();
        }

        Assert.Equal(2, Count);
        Assert.Equal(2, producedAt.Count);
        Assert.InRange(producedAt[0] - start, (4 * Hour) - TimeSpan.FromSeconds(1), (4 * Hour) + TimeSpan.FromSeconds(1));
        // The upper bound is a second wider than for the first chest, which leaves room for a late
        // first one to delay the second.
        Assert.InRange(producedAt[1] - start, (8 * Hour) - TimeSpan.FromSeconds(1), (8 * Hour) + TimeSpan.FromSeconds(2));
    }

    [Fact]
    public void TheChestsComeInTheOpeningOrderThenInShuffledRoundsThatSurviveARestart()
    {
        using EconomyWorld world = World(stored: 20, max: 50);
        var given = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            given.Add(world.FreeChests.GetCurrentChestId());
            world.FreeChests.UseChest();
        }

        // The restart falls inside the first random round, after two of its three chests, so the
        // last one can only fit if the remaining list is read back from the store.
        world.Restart();
        for (int i = 0; i < 5; i++)
        {
            given.Add(world.FreeChests.GetCurrentChestId());
            world.FreeChests.UseChest();
        }

        Assert.Equal(new[] { "a", "b" }, given.Take(2));
        Assert.Equal(new[] { "c", "c", "d" }, given.Skip(2).Take(3).Order());
        // Indices 5 to 7 are the second round; within a round the order is random, so the ids are
        // sorted before comparing. Index 8 already opens a third round.
        Assert.Equal(new[] { "c", "c", "d" }, given.Skip(5).Take(3).Order());
        Assert.Contains(given[8], new[] { "c", "d" });
        Assert.DoesNotContain(Data.Meta.BankFreeChest.RandomList, id => id.Contains(';', StringComparison.Ordinal));
        // One entry is expected even though the restart builds the bank configuration a second
        // time.
        Assert.Single(world.Errors, e => e.Contains("\"x;y\"", StringComparison.Ordinal));
    }

    [Fact]
    public void TheTextsShowTheTimeLeftBehindTheirPrefix()
    {
        using EconomyWorld world = World();
        Service.Register(new TimeService());
        // Returns the key and its values joined by bars, so the asserts see what is passed to the
        // text and not a translation. Only the start is compared, because the remaining time
        // follows it.
        LocalisedTextSource.Provider = (key, values) => key + "|" + string.Join("|", values);
        try
        {
            world.FreeChests.UseChest();

            Assert.StartsWith(FreeChestService.ChestTimeKey + "|\n<color=#FFFFFF><size=27.6>|", world.FreeChests.GetBankCardText(), StringComparison.Ordinal);
            Assert.StartsWith(FreeChestService.ChestTimeKey + "|<color=#FFFFFF>|", world.FreeChests.GetBankPopupText(), StringComparison.Ordinal);
        }
        finally
        {
            // The provider is static and would otherwise stay in place for the tests that run
            // later.
            LocalisedTextSource.Provider = null;
        }
    }
}
