/*
 * Boots level 10, places warriors in front of its enemies and runs 1600 frames on a hand-driven
 * clock, building one text report that is compared whole with the expected one. While the frames
 * run, Standing appends the damage statistics of the attacked targets at chosen frames. The kill
 * lines come after the loop, from the analytics calls the recorder gathered meanwhile, so they
 * stand last in the report whatever frame they happened in. Entity numbers and row order are part
 * of the text, so a change in how entities are created or filtered shows up here as well as a
 * change in the statistics.
 */
using System.Globalization;
using System.Text;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Controllers;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Game.Tests.Foundation.Startup;
using Halvorn.Game.Tests.World.Level;
using Halvorn.Tests.Support;
using Newtonsoft.Json.Linq;

namespace Halvorn.Game.Tests.Analytics;

/// <summary>The damage statistics and kill reports of a whole fight on level 10, as the game has always given them.</summary>
[Collection("Runtime")]
public sealed class DamageAnalyticsFightTests
{
    /// <summary>
    /// Warriors of levels 3 to 5 on the free tiles straight and aslant in front of level 10's enemies, fighting for 80 s
    /// of game time at 0.05 s a frame: the statistics of every attacked target now and then, then every kill report's
    /// counts, levels and time to kill, as the game gave them before the damage per hit was kept between changes.
    /// </summary>
    private const string Expected = """
        frame 20: 7 attackers 3 archers 0 buff 0 levels 3,4,5 seconds 2 knight 0/1
        frame 20: 9 attackers 3 archers 0 buff 0 levels 3,4,5 seconds 2 knight 0/0
        frame 20: 16 attackers 2 archers 0 buff 0 levels 3,4 seconds 5 knight 0/0
        frame 40: 16 attackers 2 archers 0 buff 0 levels 3,4 seconds 5 knight 0/0
        frame 60: 16 attackers 2 archers 0 buff 0 levels 3,4 seconds 5 knight 0/0
        frame 80: 16 attackers 2 archers 0 buff 0 levels 3,4 seconds 5 knight 0/0
        frame 120: 14 attackers 1 archers 0 buff 0 levels 3 seconds 44 knight 0/0
        frame 140: 14 attackers 1 archers 0 buff 0 levels 3 seconds 44 knight 0/0
        frame 160: 14 attackers 1 archers 0 buff 0 levels 3 seconds 44 knight 0/0
        frame 180: 14 attackers 1 archers 0 buff 0 levels 3 seconds 44 knight 0/0
        frame 200: 14 attackers 1 archers 0 buff 0 levels 3 seconds 44 knight 0/0
        frame 400: 14 attackers 1 archers 0 buff 0 levels 3 seconds 44 knight 0/0
        frame 600: 14 attackers 1 archers 0 buff 0 levels 3 seconds 44 knight 0/0
        frame 800: 14 attackers 1 archers 0 buff 0 levels 3 seconds 44 knight 0/0
        kill skeleton level 11 attackers 3 archers 0 buff 0 levels 3,4,5 seconds 2 knight 0/1
        kill skeleton level 11 attackers 3 archers 0 buff 0 levels 3,4,5 seconds 2 knight 0/0
        kill skeleton level 11 attackers 2 archers 0 buff 0 levels 3,4 seconds 5 knight 0/0
        kill cage level 10 attackers 1 archers 0 buff 0 levels 3 seconds 44 knight 0/0
        """;

    /// <summary>
    /// The expected rows can be checked against each other: target 7 stands at frame 20 with 3
    /// attackers, 2 seconds and knight 0/1, and the first kill line carries the same numbers. A
    /// frame in which no living target has been attacked adds no row, which is why frame 100 is
    /// absent.
    /// </summary>
    [Fact]
    public void AFightOnLevelTenReportsTheKillsAndStatisticsItAlwaysHas()
    {
        using StartupWorld world = BootedGame.Boot(out _, out DefaultBattleController battle, currentLevel: 10, tutorials: TutorialsAtBoot.Off);
        // Must exist before the first frame runs, since the kill lines are built only from what it
        // has recorded by the end of the loop.
        using var recorder = new AnalyticsRecorder();
        // Starts one second past the battle's current time and moves only when the loop advances
        // it, so the result does not depend on how fast the test machine is.
        var device = new ManualSystemClock(Data.Battle.Time.CurrGameTimestamp.AddSeconds(1));
        world.Test.Runtime.SystemClock = device;
        EcsWorld w = battle.World!;
        int warriors = FrontLine.PlaceWarriorsBeforeEnemies(w);
        Assert.True(warriors > 2, "level 10 has room for only " + warriors + " warriors in front of its enemies");
        var report = new StringBuilder();
        // 1600 frames of 0.05 s make the 80 s of the fight. The clock is advanced before each
        // frame so that the frame sees its own step.
        for (int frame = 1; frame <= 1600; frame++)
        {
            device.Advance(TimeSpan.FromSeconds(0.05));
            world.RunFrames(1);
            // Samples every 20th frame up to 200 and every 200th after that: 180, 200, 400, 600
            // and so on, while 220 is left out because 220 % 200 is 20.
            if (frame % (frame <= 200 ? 20 : 200) == 0)
            {
                Standing(report, "frame " + frame.ToString(CultureInfo.InvariantCulture), w);
            }
        }

        foreach (object?[] kill in recorder.Tagged("enemy_kill"))
        {
            // The last argument of the call is a JSON text with the detailed counts; the level,
            // attacker count and enemy name are read from positions 2, 4 and 5 of the call itself.
            // A change in the argument order breaks these reads.
            JObject payload = JObject.Parse((string)kill[^1]!);
            report.Append("kill ").Append(kill[5]).Append(" level ").Append(kill[2]).Append(" attackers ").Append(kill[4])
                .Append(" archers ").Append(payload["archers"]).Append(" buff ").Append(payload["buff"])
                .Append(" levels ").Append(string.Join(",", payload["warrior_levels"]!.Select(l => (int)l)))
                .Append(" seconds ").Append(((double)payload["second_to_kill"]!).ToString("R", CultureInfo.InvariantCulture))
                .Append(" knight ").Append(payload["knight_active"]).Append('/').Append(payload["knight_passive"]).Append('\n');
        }

        string shown = report.ToString();
        // With the variable set, the report is written to that path before the asserts, so a run
        // that then fails still leaves its text behind. Without it the pattern does not match and
        // nothing is written.
        if (Environment.GetEnvironmentVariable("HALVORN_RECORD_FIXTURE") is string path)
        {
            File.WriteAllText(path, shown);
        }

        // Tells a fight that reported no kill at all apart from one whose numbers differ.
        Assert.Contains("kill ", shown, StringComparison.Ordinal);
        // The raw string takes its line ends from the source file while the report uses a bare
        // line feed, so the expected side is normalised first. Trimming drops the line feed after
        // the last row.
        Assert.Equal(Expected.ReplaceLineEndings("\n").Trim(), shown.Trim());
    }

    // The statistics of every target attacked at some time of its life, in filter order.
    private static void Standing(StringBuilder report, string when, EcsWorld w)
    {
        Pools pools = Data.Battle.Pools;
        foreach (int target in w.Filter<DamageAnalyticsComponent>().End())
        {
            DamageAnalyticsComponent damage = pools.DamageAnalyticsPool.Get(target);
            // The levels are null until a first attacker is noted. They outlast the attack, so a
            // target nobody attacks any more would still be listed, with its counts at zero.
            if (damage.WarriorsLevels == null)
            {
                continue;
            }

            report.Append(when).Append(": ").Append(target).Append(" attackers ").Append(damage.AttackersCount).Append(" archers ").Append(damage.ArchersCount)
                .Append(" buff ").Append(damage.Buffed).Append(" levels ").Append(string.Join(",", damage.WarriorsLevels.Values))
                .Append(" seconds ").Append(damage.SecondToKill.ToString("R", CultureInfo.InvariantCulture))
                .Append(" knight ").Append(damage.KnightActiveCount).Append('/').Append(damage.KnightPassiveCount).Append('\n');
        }
    }
}
