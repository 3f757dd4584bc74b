/*
 * Drives ChainLightningAnimation against a small battle world and checks when each strike lands,
 * on which target, and what happens when the config is too short or a target's kind is unknown. A
 * test builds the world with Lightning, swaps in its own config, creates target and explosion
 * entities, then starts the animation and lets Play step the engine and record the outcome. Config
 * and pools live in static Data, so the config is set before the animation is constructed, and the
 * shared xUnit collection keeps these tests from running in parallel with others in it. The last
 * test reads the shipped table instead.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Animations;
using Client.Scripts.Korvath.Components.Events;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Game.Tests.World.Battle;

namespace Halvorn.Game.Tests.Presentation.Animation;

/// <summary>A chain lightning's strikes paced by the heroes' interval table, and the table the game ships.</summary>
[Collection("Runtime")]
public class ChainLightningAnimationTests
{
    /// <summary>
    /// Frame length in seconds. The intervals used below are whole multiples of it, so a strike's
    /// expected moment falls on a frame boundary.
    /// </summary>
    private const float Step = 0.01f;

    /// <summary>
    /// Read through the static on each use, so it follows the battle world the current test has
    /// just created.
    /// </summary>
    private static Pools Pools => Data.Battle.Pools;

    /// <summary>
    /// Parses through the engine's own JSON reader, so the private-style field names in the test
    /// JSON are matched as they are for a real config. A parse failure fails the test here.
    /// </summary>
    private static HeroObjectsConfig Config(string json)
    {
        Assert.True(EngineJson.TryDeserialize(json, "test", out HeroObjectsConfig? config));
        return config!;
    }

    // A started battle with what a lightning reaches: the pool its effects come from and the field, with its maps, that places them.
    private static BattleWorld Lightning()
    {
        var w = new BattleWorld(services: ["Pool", "FieldService", "LevelMapService"]);
        // The systems are started with a callback that announces the world, which is how the
        // listed services learn of it before a lightning asks them for positions.
        w.StartSystems(world => w.Events.Dispatch(new WorldCreatedEvent(world)));
        return w;
    }

    /// <summary>
    /// Position holds the row in x and the column in y; on the field the column becomes world x and
    /// the row world z, so row 1, column 0 has its centre at (0.5, 1.5).
    /// </summary>
    private static int Enemy(EcsWorld world, int row, int column)
    {
        int e = world.NewEntity();
        Pools.EnemyPool.Add(e);
        Pools.PositionPool.Add(e).Position = new Vector2Int(row, column);
        return e;
    }

    /// <summary>
    /// Only the target list is filled in; its order is the order in which the strikes are expected.
    /// </summary>
    private static int Explosion(EcsWorld world, params int[] targets)
    {
        int e = world.NewEntity();
        Pools.ChainLightningExplosionPool.Add(e).TargetEntities = targets;
        return e;
    }

    /// <summary>Runs engine frames of <see cref="Step"/> and notes, per strike, the frame time its explode event appeared, and when the explosion finished.</summary>
    private static (List<(float Time, int Target)> Strikes, float Finished) Play(BattleWorld w, int explosion, float seconds)
    {
        w.Test.Clock.Delta = Step;
        var strikes = new List<(float, int)>();
        // An event entity can still be in the filter on later frames; remembering its id counts it
        // once, at its first appearance.
        var seen = new HashSet<int>();
        float finished = -1f;
        EcsFilter events = w.World.Filter<ExplodeEventComponent>().End();
        // Time is computed as frame times Step rather than summed, so rounding errors do not build
        // up over the run.
        for (int frame = 1; frame * Step <= seconds; frame++)
        {
            w.Test.RunFrames(1);
            foreach (int e in events)
            {
                if (seen.Add(e))
                {
                    // Only the first target of an event is noted.
                    strikes.Add((frame * Step, Pools.ExplodeEventPool.Get(e).TargetEntities![0]));
                }
            }

            // Keeps the first frame on which the marker is seen; the result stays -1 if the
            // explosion never finishes within the given seconds.
            if (finished < 0f && Pools.AnimationFinishedPool.Has(explosion))
            {
                finished = frame * Step;
            }
        }

        return (strikes, finished);
    }

    [Fact]
    public void StrikesFollowTheIntervalsSkipDeadTargetsAndEachHitGoesToItsOwnTarget()
    {
        using BattleWorld w = Lightning();
        Data.Configs.HeroesObjectsConfig = Config("""
            { "_chainLightningIntervals": [0.1, 0.05, 0.15, 0.2, 0.3],
              "_chainLightningHitsOrder": { "3": [4, 2, 0] },
              "_abilityMarkerSettings": { "enemy": { "Height": 0.9 }, "gates": { "Height": 1.6 } } }
            """);
        int a = Enemy(w.World, 1, 0);
        int gone = Enemy(w.World, 2, 0);
        int b = Enemy(w.World, 3, 2);
        int gate = Enemy(w.World, 6, 1);
        // Swapping the kind component turns this entity into a gate, so its effect height must
        // come from the "gates" entry (1.6) and not "enemy" (0.9).
        Pools.EnemyPool.Del(gate);
        Pools.GatesPool.Add(gate);
        // Deleted before the lightning is built, while its id still goes into the target list
        // below.
        w.World.DelEntity(gone);
        int explosion = Explosion(w.World, a, gone, b, gate);

        var lightning = new ChainLightningAnimation(w.World, explosion);
        // Four ids give three positions, already known before Start. The gate at row 6, column 1
        // gives (1.5, 1.6, 6.5).
        Assert.Equal(new[] { new Vector3(0.5f, 0.9f, 1.5f), new Vector3(2.5f, 0.9f, 3.5f), new Vector3(1.5f, 1.6f, 6.5f) }, lightning.TargetsPositions);
        lightning.Start();
        (List<(float Time, int Target)> strikes, float finished) = Play(w, explosion, 1.5f);

        // I0 = 0.1, then 0.05 + 0.15 to the second, 0.2 + 0.3 to the third; finished with the last strike.
        Assert.Equal(new[] { a, b, gate }, strikes.Select(s => s.Target));
        // The sequence's first step comes in the frame after the start: every moment is one frame late.
        Assert.Equal(new[] { 0.1f, 0.3f, 0.8f }, strikes.Select(s => MathF.Round(s.Time - Step, 2)));
        Assert.Equal(0.8f, MathF.Round(finished - Step, 2));
        Assert.Empty(w.Log.Errors);
    }

    [Fact]
    public void AnExplosionWhoseTargetsAreAllGoneFinishesAtOnce()
    {
        using BattleWorld w = Lightning();
        int gone = Enemy(w.World, 1, 0);
        int explosion = Explosion(w.World, gone);
        w.World.DelEntity(gone);

        new ChainLightningAnimation(w.World, explosion).Start();

        // No frame is run between Start and this check, so the marker has to be added by Start or
        // the constructor itself.
        Assert.True(Pools.AnimationFinishedPool.Has(explosion));
    }

    [Fact]
    public void ATableTooShortForTheLightningIsLoggedOnceAndTheLastIntervalTheNearestSmallerOrderAndAClampedIndexStandIn()
    {
        using BattleWorld w = Lightning();
        // Five targets need nine intervals but get two, find no order under "5", and fall back to
        // one with three entries, of which 7 lies outside 0 to 4.
        Data.Configs.HeroesObjectsConfig = Config("""{ "_chainLightningIntervals": [0.1, 0.2], "_chainLightningHitsOrder": { "3": [7, 1, 2] } }""");
        int[] targets = Enumerable.Range(0, 5).Select(i => Enemy(w.World, i, 0)).ToArray();
        int first = Explosion(w.World, targets);
        int second = Explosion(w.World, targets);

        new ChainLightningAnimation(w.World, first).Start();
        new ChainLightningAnimation(w.World, second).Start();
        (List<(float Time, int Target)> strikes, float finished) = Play(w, first, 3f);

        // 0.1, then eight pauses of 0.2 (the last interval); both lightnings strike all five.
        Assert.Equal(10, strikes.Count);
        Assert.Equal(1.7f, MathF.Round(finished - Step, 2));
        // Two lightnings meet the same short table, yet one error naming the config is allowed.
        Assert.Single(w.Log.Errors, e => e.Contains(ConfigPath.HeroObjectsConfig, StringComparison.Ordinal));
    }

    [Fact]
    public void ATargetOfNoListedKindIsLoggedAndItsEffectUsesTheTileHeight()
    {
        using BattleWorld w = Lightning();
        Data.Configs.HeroesObjectsConfig = Config("""{ "_abilityMarkerSettings": { "enemy": { "Height": 0.9 } } }""");
        // The entity has a position but no kind component, so no marker settings can be picked for
        // it.
        int stone = w.World.NewEntity();
        Pools.PositionPool.Add(stone).Position = new Vector2Int(2, 3);

        var lightning = new ChainLightningAnimation(w.World, Explosion(w.World, stone));

        // The error is already logged by the constructor; the animation is never started.
        Assert.Contains(ChainLightningAnimation.UnknownTargetType, w.Log.Errors);
        Assert.Equal(new Vector3(3.5f, 0f, 2.5f), Assert.Single(lightning.TargetsPositions));
    }

    [Fact]
    public void TheShippedTableCoversEveryLightningUpToItsLargestCountAndEveryTargetKind()
    {
        using var w = new BattleWorld();
        HeroObjectsConfig? config = Resources.Load<HeroObjectsConfig>(ConfigPath.HeroObjectsConfig);
        Assert.NotNull(config);
        int largest = config.ChainLightningHitsOrder.Keys.Max();
        Assert.True(largest >= 5, "the table stops at " + largest + " targets");
        for (int n = 1; n <= largest; n++)
        {
            // The first strike uses one interval and each later one two, so five targets need 1 +
            // 4 * 2 = 9.
            Assert.True(config.ChainLightningIntervals.Count >= (2 * n) - 1, n + " targets need " + ((2 * n) - 1) + " intervals");
            // One or two targets use the order listed under 3, so the table needs no keys below
            // that.
            Assert.True(config.ChainLightningHitsOrder.TryGetValue(Math.Max(3, n), out int[]? order), "no hit order for " + n);
            Assert.True(order!.Length >= n && order.All(i => i is >= 0 and <= 4), "the hit order for " + n + " is short or outside 0 to 4");
        }

        Assert.All(AbilityMarkerSettingsIds.All, id => Assert.True(config.AbilityMarkerSettings.ContainsKey(id), "no marker settings for " + id));
    }
}
