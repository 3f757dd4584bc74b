/*
 * Covers two separate kinds of time keeping. The first two tests send a level completion from a
 * small battle world and read the JSON the recorder caught, with and without an entity holding the
 * level's time counters. The others use TimeAnalytics on a data world, where named start times are
 * stored as Base64 text in the player's data and a new instance picks them up again after a
 * restart. Elapsed time there is measured on the battle's game timestamp, which the tests set by
 * hand.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Components.Analytics;
using Client.Scripts.Korvath.Services;
using Halvorn.Game.Tests.Foundation.PlayerData;
using Halvorn.Game.Tests.World.Battle;
using Newtonsoft.Json.Linq;

namespace Halvorn.Game.Tests.Analytics;

/// <summary>The level's time counters in the level completion, and named time measures across a restart of the game.</summary>
public sealed class TimeMeasureTests
{
    private static readonly DateTime Noon = new(2024, 5, 1, 12, 0, 0, DateTimeKind.Utc);

    [Fact]
    public void ALevelCompletionCarriesTheGateTimesTruncatedBeforeTheShopKeys()
    {
        using var world = new BattleWorld(services: ["PurchasesHistoryService", "PurchasesCohortService"]);
        using var recorder = new AnalyticsRecorder();
        var analytics = LevelAnalytics.Start("UnitShopService");
        world.StartSystems();
        // The fractions show that the values are cut and not rounded: 61.9 must give 61 and 30.99
        // must give 30. The 0.4 gives 0, and its key must still be written.
        world.Add<LevelTimeAnalyticsComponent>(world.World.NewEntity()) =
            new LevelTimeAnalyticsComponent { TimeGame = 61.9, TimeOverall = 7261.2, DoubleIncomeTime = 30.99, BufferTime = 0.4 };
        analytics.InitWithWorld(world.World);

        analytics.SendLevelCompleted();

        // The context is the fourth argument of the call, as JSON text. Single also fails the test
        // if the completion was sent twice.
        JObject context = JObject.Parse((string)Assert.Single(recorder.Calls, c => c.Call == "trackLevelCompleted").Args[3]!);
        List<string> keys = context.Properties().Select(p => p.Name).ToList();
        // The order of the keys is part of the check: the four times come directly after
        // "automated" and directly before the first shop key.
        Assert.Equal(
            new[] { "time_game", "time_overall", "double_income_time", "buffer_time", "unit_curr_lvl" },
            keys.Skip(keys.IndexOf("automated") + 1).Take(5));
        Assert.Equal(
            (61, 7261, 30, 0),
            ((int)context["time_game"]!, (int)context["time_overall"]!, (int)context["double_income_time"]!, (int)context["buffer_time"]!));
    }

    [Fact]
    public void ALevelCompletionWithoutALevelTimeEntityHasNoTimeKeys()
    {
        using var world = new BattleWorld(services: ["PurchasesHistoryService", "PurchasesCohortService"]);
        using var recorder = new AnalyticsRecorder();
        var analytics = LevelAnalytics.Start("UnitShopService");
        world.StartSystems();
        analytics.InitWithWorld(world.World);

        analytics.SendLevelCompleted();

        JObject context = JObject.Parse((string)Assert.Single(recorder.Calls, c => c.Call == "trackLevelCompleted").Args[3]!);
        // Indexing a JObject gives null only for a key that is absent; a key holding a JSON null
        // would give a token and fail here. The shop key below shows that the rest of the context
        // was still built.
        Assert.Null(context["time_game"]);
        Assert.NotNull(context["unit_curr_lvl"]);
    }

    [Fact]
    public void AMeasureStartedBeforeARestartKeepsItsStartOnTheGameClock()
    {
        using var data = new DataWorld();
        data.CreateData();
        data.StartLevelServices("TimestampService");
        Data.Battle.Time.CurrGameTimestamp = Noon;
        // The instance is dropped at once, so what the second one finds after the restart can only
        // come from the stored data.
        new TimeAnalytics().StartTimeMeasure("knight_active_upgrade");

        data.Restart();
        // The game time is set again after the restart, 90 minutes on, and the elapsed time is the
        // difference between the two timestamps.
        Data.Battle.Time.CurrGameTimestamp = Noon.AddMinutes(90);
        var measures = new TimeAnalytics();

        Assert.True(measures.HasMeasure("knight_active_upgrade"));
        Assert.Equal(TimeSpan.FromMinutes(90), measures.GetTimeSinceMeasureStart("knight_active_upgrade"));
        // Starting a measure that is already running keeps its first start, so the answer stays at
        // 90 minutes instead of falling to zero.
        measures.StartTimeMeasure("knight_active_upgrade");
        Assert.Equal(TimeSpan.FromMinutes(90), measures.GetTimeSinceMeasureStart("knight_active_upgrade"));
        // An unknown name answers zero without throwing. A measure started this instant would
        // answer the same, so HasMeasure is needed to tell the two apart.
        Assert.Equal(TimeSpan.Zero, measures.GetTimeSinceMeasureStart("mage_active_upgrade"));
        Assert.Empty(data.Log.Errors);
    }

    [Fact]
    public void AStoppedMeasureIsGoneAfterARestartAndClearingTheHeroesForgetsTheRest()
    {
        using var data = new DataWorld();
        data.CreateData();
        data.StartLevelServices("TimestampService");
        Data.Battle.Time.CurrGameTimestamp = Noon;
        var measures = new TimeAnalytics();
        measures.StartTimeMeasure("knight_active_upgrade");
        measures.StartTimeMeasure("mage_active_upgrade");
        // Stopping one measure must remove it from the stored data too, and leave the other in
        // place.
        measures.StopTimeMeasure("knight_active_upgrade");

        data.Restart();
        Assert.False(new TimeAnalytics().HasMeasure("knight_active_upgrade"));
        Assert.True(new TimeAnalytics().HasMeasure("mage_active_upgrade"));

        // Clearing the heroes' data takes the remaining upgrade measure with it; the restart
        // afterwards shows that it is gone from storage and not only from memory.
        Data.Meta.Heroes.ClearData();
        data.Restart();
        Assert.False(new TimeAnalytics().HasMeasure("mage_active_upgrade"));
    }

    [Fact]
    public void ATextCutShortInTheLastMeasureKeepsTheOnesBefore()
    {
        using var data = new DataWorld();
        data.CreateData();
        string whole = TimeAnalytics.Encode(new Dictionary<string, DateTime> { ["a"] = Noon, ["b"] = Noon.AddHours(1), ["c"] = Noon.AddHours(2) });
        byte[] bytes = Convert.FromBase64String(whole);
        // The bytes are cut and then encoded again, so the text is still valid Base64 and the
        // damage lies only in the last entry, that of "c".
        Data.Meta.Analytics.TimeAnalytics.Value = Convert.ToBase64String(bytes, 0, bytes.Length - 3);

        var measures = new TimeAnalytics();

        Assert.Equal(new[] { true, true, false }, new[] { "a", "b", "c" }.Select(measures.HasMeasure));
        // The damage is reported exactly once, and the message ends with the number of measures
        // saved: "a" and "b".
        Assert.Single(data.Log.Errors, e => e.StartsWith("TimeAnalytics.Load", StringComparison.Ordinal) && e.EndsWith("2 kept", StringComparison.Ordinal));
    }
}
