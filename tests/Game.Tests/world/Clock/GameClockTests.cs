/*
 * Checks how TimeSystem and ResetTimeSystem move the battle clock, by starting them in a
 * BattleWorld and reading the clock after each simulated frame. TimeSystem comes first in the
 * system list and ResetTimeSystem last, so the rules placed between them see the frame's new
 * moment and can ask for the next stop. While time is skipped, the next frame goes to the earliest
 * requested stop, or to the end of the skip if there is none. The nested rule classes play the
 * part of game systems that make such requests or watch the result. Clock, time scale and battle
 * data are reached through statics, so the class shares the "Runtime" collection, whose tests do
 * not run in parallel.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Systems;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Game.Tests.World.Battle;

namespace Halvorn.Game.Tests.World.Clock;

/// <summary>The battle clock: fresh and restored starts, catch-up one moment per frame, time skips, and damaged or backward times.</summary>
[Collection("Runtime")]
public class GameClockTests
{
    /// <summary>
    /// One frame in whole ticks: 10,000,000 / 60 is cut to 166,666. Expected times multiply this
    /// cut value, so they match a device clock that is advanced frame by frame to the exact tick.
    /// </summary>
    private static readonly TimeSpan _frame = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 60);

    /// <summary>
    /// With no GameLoadedComponent in the world there is nothing to catch up, so the clock starts
    /// at the device time. DateTime.MaxValue is the value for "no stop requested".
    /// </summary>
    [Fact]
    public void AFreshBattleRunsOnlineFromTheFirstFrame()
    {
        using var world = new BattleWorld();
        world.StartSystems(new TimeSystem(), new ResetTimeSystem());

        Assert.False(world.Time.IsOffline);
        Assert.Equal(BattleWorld.Start, world.Time.CurrGameTimestamp);
        Assert.Equal(DateTime.MaxValue, world.Time.NextImportantUpdateTimestamp);

        world.Frame(TimeSpan.FromSeconds(1));

        Assert.Equal(BattleWorld.Start.AddSeconds(1), world.Clock.GetGameTimestamp());
        Assert.Equal(BattleWorld.Start.AddSeconds(1), world.Clock.GetSimulationTimestamp());
        Assert.Equal(TimeSpan.FromSeconds(1), world.Clock.GetGameDeltaTime());
        Assert.False(world.Clock.IsSkippingTime());
    }

    /// <summary>
    /// Frame 1 runs at the save time, where the rules ask for 5 s and 3 s, and the earlier one
    /// wins. Frame 2 runs at 3 s (requests 5 and 8), frame 3 at 5 s (request 8) and frame 4 at 8 s.
    /// Nothing is requested there, so frame 5 jumps to the device time and the battle goes online.
    /// </summary>
    [Fact]
    public void ARestoredBattleCatchesUpOneRequestedMomentPerFrameThenGoesOnline()
    {
        using var world = new BattleWorld();
        DateTime saved = BattleWorld.Start.AddMinutes(-1);
        var first = new MomentRule(saved.AddSeconds(5));
        var second = new MomentRule(saved.AddSeconds(3), saved.AddSeconds(8));
        world.StartSystems(w => Restored(w, saved), new TimeSystem(), first, second, new ResetTimeSystem());
        Assert.True(world.Time.IsOffline);

        var clock = new List<DateTime>();
        for (int i = 0; i < 5; i++)
        {
            world.Frame();
            clock.Add(world.Clock.GetGameTimestamp());
        }

        // The device clock keeps moving by one frame during the catch-up, so the last jump ends
        // five frames after the start and not at the start itself.
        DateTime device = BattleWorld.Start + (5 * _frame);
        Assert.Equal(new[] { saved, saved.AddSeconds(3), saved.AddSeconds(5), saved.AddSeconds(8), device }, clock);
        Assert.Equal(new[] { saved.AddSeconds(5) }, first.Hits);
        Assert.Equal(new[] { saved.AddSeconds(3), saved.AddSeconds(8) }, second.Hits);
        Assert.False(world.Time.IsOffline);
        Assert.Equal(DateTime.MaxValue, world.Time.NextImportantUpdateTimestamp);
        Assert.True(world.ErrorText.Length == 0, world.ErrorText);
    }

    /// <summary>
    /// The first frame still runs at the save time, which gives rules their chance to ask for a
    /// stop. As none does, the second frame covers the five hours in a single step.
    /// </summary>
    [Fact]
    public void ARestoredBattleWithoutRequestsReachesTheDeviceTimeInTwoFrames()
    {
        using var world = new BattleWorld();
        DateTime saved = BattleWorld.Start.AddHours(-5);
        world.StartSystems(w => Restored(w, saved), new TimeSystem(), new ResetTimeSystem());

        world.Frame();
        Assert.Equal(saved, world.Clock.GetGameTimestamp());
        Assert.True(world.Time.IsOffline);

        world.Frame();
        Assert.Equal(BattleWorld.Start + (2 * _frame), world.Clock.GetGameTimestamp());
        Assert.False(world.Time.IsOffline);
    }

    /// <summary>
    /// The second value is how many seconds the save lies ahead of the device: 0 is the boundary
    /// case, which must not be logged, and 3600 is the case that must be.
    /// </summary>
    public static TheoryData<string, double> SaveTimesAtOrAfterTheDevice => new()
    {
        { "equal", 0 },
        { "an hour ahead (damaged save or clock set back)", 3600 },
    };

    [Theory]
    [MemberData(nameof(SaveTimesAtOrAfterTheDevice))]
    public void ASaveTimeAtOrAfterTheDeviceTimeGoesOnlineAtOnceAndNeverRunsARuleBackwards(string label, double secondsAhead)
    {
        // The label only names the case in the test report; the discard keeps the parameter in
        // use.
        _ = label;
        using var world = new BattleWorld();
        DateTime saved = BattleWorld.Start.AddSeconds(secondsAhead);
        int timer = 0;
        world.StartSystems(
            w =>
            {
                Restored(w, saved);
                timer = w.NewEntity();
                // Add returns the new component by reference, so the assignment fills the stored
                // one. UpdateOffline is set so that a catch-up step would reach this timer too;
                // its untouched 30 s then rules out an offline step as well as a backward one.
                w.GetPool<CountdownTimerComponent>().Add(timer) = new CountdownTimerComponent { CurrentValue = TimeSpan.FromSeconds(30), UpdateOffline = true };
            },
            new TimeSystem(),
            new CountdownTimerSystem(),
            new ResetTimeSystem());

        // A frame of zero length keeps the device at the start time, so a step other than zero
        // could only come from the save time.
        world.Frame(TimeSpan.Zero);

        Assert.Equal(BattleWorld.Start, world.Clock.GetGameTimestamp());
        Assert.Equal(TimeSpan.Zero, world.Clock.GetGameDeltaTime());
        Assert.Equal(TimeSpan.Zero, world.Clock.GetSimulationDeltaTime());
        Assert.Equal(TimeSpan.FromSeconds(30), world.World.GetPool<CountdownTimerComponent>().Get(timer).CurrentValue);
        Assert.False(world.Time.IsOffline);
        Assert.Equal(secondsAhead > 0, world.Log.Errors.Any(e => e.StartsWith("TimeSystem.Init:", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The first frame takes the timer from 30 s to 29 s. The jump of ten minutes back counts as
    /// zero, so the timer stays at 29 s instead of gaining time.
    /// </summary>
    [Fact]
    public void ADeviceClockSetBackCountsAsAZeroStepAndIsLogged()
    {
        using var world = new BattleWorld();
        int timer = 0;
        world.StartSystems(
            w =>
            {
                timer = w.NewEntity();
                w.GetPool<CountdownTimerComponent>().Add(timer).CurrentValue = TimeSpan.FromSeconds(30);
            },
            new TimeSystem(),
            new CountdownTimerSystem(),
            new ResetTimeSystem());
        world.Frame(TimeSpan.FromSeconds(1));

        world.Frame(TimeSpan.FromMinutes(-10));

        Assert.Equal(TimeSpan.Zero, world.Clock.GetGameDeltaTime());
        Assert.Equal(TimeSpan.FromSeconds(29), world.World.GetPool<CountdownTimerComponent>().Get(timer).CurrentValue);
        Assert.Contains(world.Log.Errors, e => e.StartsWith("TimeSystem.Run: the device time went back", StringComparison.Ordinal));

        // The next step is measured from the set-back time. A clock that waited for the old device
        // time to return would give zero here for ten minutes.
        world.Frame(TimeSpan.FromSeconds(1));
        Assert.Equal(TimeSpan.FromSeconds(1), world.Clock.GetGameDeltaTime());
    }

    [Fact]
    public void ATimeSkipWithoutStopsCompletesInTwoFramesAndMarksItsEndForOneFrame()
    {
        using var world = new BattleWorld();
        var seen = new List<TimeSpan?>();
        var probe = new MarkerProbe(seen);
        // The probe runs before ResetTimeSystem, so a marker put on at the end of one frame first
        // shows up in the record of the next.
        world.StartSystems(new TimeSystem(), probe, new ResetTimeSystem());
        world.Frame();
        DateTime before = world.Clock.GetGameTimestamp();

        world.Clock.SetTimeskip(TimeSpan.FromMinutes(10));
        // Starting a skip also requests a first stop two smoothed frame lengths ahead. The first
        // skipped frame therefore moves only that far, and rules get a frame in which
        // IsSkippingTime holds and they can ask for their own stops.
        TimeSpan minimal = TimeSpan.FromSeconds(Time.SmoothDeltaTime + Time.SmoothDeltaTime);
        Assert.Equal(before + minimal, world.Time.NextImportantUpdateTimestamp);

        world.Frame();
        Assert.Equal(before + minimal, world.Clock.GetGameTimestamp());
        Assert.True(world.Clock.IsSkippingTime());

        // No further stop was requested, so this frame uses up the rest of the skip. The marker
        // must carry the full ten minutes that were asked for, not the part that was left for this
        // last step.
        world.Frame();
        DateTime device = world.Time.StartFrameTimestamp;
        Assert.Equal(TimeSpan.Zero, world.Time.Timeskip);
        Assert.Equal(TimeSpan.Zero, world.Time.StartTimeskip);
        Assert.Equal(device, world.Clock.GetGameTimestamp());
        Assert.Equal(TimeSpan.FromMinutes(10), world.World.GetPool<TimeskipResetComponent>().Get(world.StaticEntity).Duration);

        world.Frame();
        world.Frame();

        // The marker is put on at the end of the skip's last frame, seen by the whole next frame, and gone after it.
        Assert.Equal(new TimeSpan?[] { null, null, null, TimeSpan.FromMinutes(10), null }, seen);
        Assert.False(world.Has<TimeskipResetComponent>(world.StaticEntity));
    }

    /// <summary>
    /// The first frame makes only the short opening step, during which the rule asks for two
    /// minutes more; the second frame lands exactly there. Of the five minutes, those two and the
    /// short step are spent, so a little under three remain.
    /// </summary>
    [Fact]
    public void ASkipStopsAtTheEarliestRequestedMomentAndAdvancesTheGameClockAheadOfTheDevice()
    {
        using var world = new BattleWorld();
        var rule = new RelativeRule(TimeSpan.FromMinutes(2));
        world.StartSystems(new TimeSystem(), rule, new ResetTimeSystem());
        world.Frame();
        DateTime before = world.Clock.GetGameTimestamp();

        world.Clock.SetTimeskip(TimeSpan.FromMinutes(5));
        world.Frame();
        DateTime first = world.Clock.GetGameTimestamp();
        world.Frame();

        Assert.Equal(first + TimeSpan.FromMinutes(2), world.Clock.GetGameTimestamp());
        Assert.True(world.Clock.GetGameTimestamp() - before > TimeSpan.FromMinutes(2));
        Assert.True(world.Time.Timeskip > TimeSpan.FromMinutes(2));
    }

    [Fact]
    public void ANewSkipReplacesTheRunningOneAndItsMarkerCarriesTheNewLength()
    {
        using var world = new BattleWorld();
        world.StartSystems(new TimeSystem(), new ResetTimeSystem());
        world.Frame();
        world.Clock.SetTimeskip(TimeSpan.FromHours(1));
        world.Frame();

        // The new length replaces what is left of the hour and is not added to it; both the
        // remaining span and the start span must change, since the marker later reports the full
        // new length.
        world.Clock.SetTimeskip(TimeSpan.FromMinutes(3));
        Assert.Equal(TimeSpan.FromMinutes(3), world.Time.Timeskip);
        Assert.Equal(TimeSpan.FromMinutes(3), world.Time.StartTimeskip);
        // Stops as soon as the skip is used up, because the marker lasts only through the
        // following frame and one frame too many would remove it. The limit of three keeps a skip
        // that does not finish from looping forever.
        for (int i = 0; i < 3 && world.Time.Timeskip > TimeSpan.Zero; i++)
        {
            world.Frame();
        }

        Assert.Equal(TimeSpan.FromMinutes(3), world.World.GetPool<TimeskipResetComponent>().Get(world.StaticEntity).Duration);
    }

    [Fact]
    public void WithATimeScaleBothStepsAreScaledAndTheSkipShrinksByTheScaledStep()
    {
        using var world = new BattleWorld();
        world.StartSystems(new TimeSystem(), new ResetTimeSystem());
        Time.TimeScale = 2f;
        world.Frame(TimeSpan.FromSeconds(1));

        Assert.Equal(TimeSpan.FromSeconds(2), world.Clock.GetGameDeltaTime());
        Assert.Equal(TimeSpan.FromSeconds(2), world.Clock.GetSimulationDeltaTime());

        // The fields are set directly instead of through SetTimeskip, which would request its own
        // short first stop. This way the only pending stop is the one 10 s ahead, and the expected
        // numbers are round: 10 s times 2 is 20 s, leaving 3580 s of the hour.
        world.Time.Timeskip = TimeSpan.FromHours(1);
        world.Time.StartTimeskip = TimeSpan.FromHours(1);
        world.Time.NextImportantUpdateTimestamp = world.Clock.GetGameTimestamp().AddSeconds(10);
        world.Frame(TimeSpan.FromSeconds(1));

        // The skip step stops at the pending stop 10 s ahead; its game step counts twice against the skip.
        Assert.Equal(TimeSpan.FromSeconds(20), world.Clock.GetGameDeltaTime());
        Assert.Equal(TimeSpan.FromHours(1) - TimeSpan.FromSeconds(20), world.Time.Timeskip);
    }

    /// <summary>
    /// The second argument forces a request. Without it a request counts only while time is
    /// skipped; with it the earliest request is kept, so 5 s, then 9 s, then 2 s leaves first 5 s
    /// and then 2 s.
    /// </summary>
    [Fact]
    public void StopRequestsFollowTheirRules()
    {
        using var world = new BattleWorld();
        world.StartSystems(new TimeSystem(), new ResetTimeSystem());
        world.Frame();
        DateTime now = world.Clock.GetGameTimestamp();

        // Online, neither skipping nor forced: no effect.
        world.Clock.TrySetNextImportantUpdateTimestamp(TimeSpan.FromSeconds(5), false);
        Assert.Equal(DateTime.MaxValue, world.Time.NextImportantUpdateTimestamp);

        // Forced: taken; a later one is not, an earlier one is.
        world.Clock.TrySetNextImportantUpdateTimestamp(TimeSpan.FromSeconds(5), true);
        world.Clock.TrySetNextImportantUpdateTimestamp(TimeSpan.FromSeconds(9), true);
        Assert.Equal(now.AddSeconds(5), world.Time.NextImportantUpdateTimestamp);
        world.Clock.TrySetNextImportantUpdateTimestamp(TimeSpan.FromSeconds(2), true);
        Assert.Equal(now.AddSeconds(2), world.Time.NextImportantUpdateTimestamp);
        Assert.Equal(TimeSpan.FromSeconds(2), world.Clock.GetNextImportantUpdateDuration());

        // A negative span never puts the stop behind the game clock.
        world.Clock.TrySetNextImportantUpdateTimestamp(TimeSpan.FromSeconds(-30), true);
        Assert.Equal(now, world.Time.NextImportantUpdateTimestamp);

        // A stop at the current moment is dropped at the end of the frame like no request.
        new ResetTimeSystemHarness(world).RunEndOfFrame();
        Assert.Equal(DateTime.MaxValue, world.Time.NextImportantUpdateTimestamp);
    }

    [Fact]
    public void ASkipThatIsNotPositiveIsRefusedAndLogged()
    {
        using var world = new BattleWorld();
        world.StartSystems(new TimeSystem(), new ResetTimeSystem());

        world.Clock.SetTimeskip(TimeSpan.FromSeconds(-5));
        // Zero is refused just like a negative span, hence two log lines for the two calls.
        world.Clock.SetTimeskip(TimeSpan.Zero);

        Assert.Equal(TimeSpan.Zero, world.Time.Timeskip);
        Assert.Equal(2, world.Log.Errors.Count(e => e.StartsWith("TimestampService.SetTimeskip:", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The spans are set before the systems start, so the test fails if the start of TimeSystem
    /// clears them. Seven minutes remain of a nine-minute skip, and the two values must survive
    /// separately.
    /// </summary>
    [Fact]
    public void ARunningSkipGoesOnIntoTheNextBattle()
    {
        using var world = new BattleWorld();
        world.Time.Timeskip = TimeSpan.FromMinutes(7);
        world.Time.StartTimeskip = TimeSpan.FromMinutes(9);

        world.StartSystems(new TimeSystem(), new ResetTimeSystem());

        Assert.Equal(TimeSpan.FromMinutes(7), world.Time.Timeskip);
        Assert.Equal(TimeSpan.FromMinutes(9), world.Time.StartTimeskip);
    }

    /// <summary>
    /// The second case converts normally: 638,500,000,000,000,000 ticks less the
    /// 621,355,968,000,000,000 ticks up to the Unix epoch, divided by 10,000,000, gives
    /// 1,714,403,200 s. Zero ticks would lie far before the epoch and are answered with the clock's
    /// current time instead.
    /// </summary>
    [Theory]
    [InlineData(0L, 1714564800)]
    [InlineData(638_500_000_000_000_000L, 1714403200)]
    public void UtcSecondsOfTheZeroDateAreTheCurrentTime(long ticks, int expected)
    {
        using var world = new BattleWorld();
        Assert.Equal(expected, world.Clock.GetUtcSeconds(new DateTime(ticks, DateTimeKind.Utc)));
    }

    /// <summary>
    /// Adds the save record that makes TimeSystem start offline. It is called from the StartSystems
    /// callback because the systems look for the record when they are initialised; added later it
    /// would come too late.
    /// </summary>
    private static void Restored(EcsWorld world, DateTime saved)
    {
        int loaded = world.NewEntity();
        world.GetPool<GameLoadedComponent>().Add(loaded).SaveTimestamp = saved;
    }

    /// <summary>A timed rule with fixed moments of game time: records each one it reaches and, while time is skipped, asks for the next.</summary>
    private sealed class MomentRule : IEcsInitSystem, IEcsRunSystem
    {
        /// <summary>
        /// Moments must be given in ascending order, as only the head is looked at: an earlier
        /// moment behind a later one would wait until the later one is reached.
        /// </summary>
        private readonly Queue<DateTime> _moments;
        private TimestampService _clock = null!;

        public MomentRule(params DateTime[] moments)
        {
            _moments = new Queue<DateTime>(moments);
        }

        /// <summary>
        /// Holds the clock's time at the moment of the hit, not the planned moment, so a frame that
        /// overshoots shows up as a wrong value.
        /// </summary>
        public List<DateTime> Hits { get; } = new();

        public void Init(EcsSystems systems) => _clock = Service.Timestamp!;

        public void Run(EcsSystems systems)
        {
            DateTime now = _clock.GetGameTimestamp();
            // A loop, because one long step can pass several moments; each of them is then
            // recorded with the same time.
            while (_moments.Count > 0 && _moments.Peek() <= now)
            {
                Hits.Add(now);
                _moments.Dequeue();
            }

            // The reached moments are gone from the queue by now, so the head lies ahead of the
            // clock and the requested span is positive.
            if (_moments.Count > 0 && _clock.IsSkippingTime())
            {
                _clock.TrySetNextImportantUpdateTimestamp(_moments.Peek() - now, false);
            }
        }
    }

    /// <summary>A rule that, while time is skipped, always asks for a stop a fixed span ahead.</summary>
    private sealed class RelativeRule(TimeSpan span) : IEcsRunSystem
    {
        /// <summary>
        /// The span is counted from the current game time and asked for again in every skipped
        /// frame, so a long skip is cut into steps of at most this length.
        /// </summary>
        public void Run(EcsSystems systems)
        {
            TimestampService clock = Service.Timestamp!;
            if (clock.IsSkippingTime())
            {
                clock.TrySetNextImportantUpdateTimestamp(span, false);
            }
        }
    }

    /// <summary>Records, every frame, the time-skip end marker on the static entity (null when absent).</summary>
    private sealed class MarkerProbe(List<TimeSpan?> seen) : IEcsRunSystem
    {
        public void Run(EcsSystems systems)
        {
            EcsPool<TimeskipResetComponent> pool = systems.GetWorld().GetPool<TimeskipResetComponent>();
            int entity = Data.Battle.Empty.StaticEntity;
            // Has is asked before Get, so that a missing marker is recorded as null and each frame
            // adds exactly one entry.
            seen.Add(pool.Has(entity) ? pool.Get(entity).Duration : null);
        }
    }

    /// <summary>Runs the end-of-frame clock step alone on the world under test.</summary>
    private sealed class ResetTimeSystemHarness
    {
        private readonly EcsSystems _systems;

        public ResetTimeSystemHarness(BattleWorld world)
        {
            // A second system group over the same world: it shares the world's entities and
            // components but holds no TimeSystem, so running it leaves the game clock where it is.
            _systems = new EcsSystems(world.World);
            _systems.Add(new ResetTimeSystem());
            _systems.Init();
        }

        public void RunEndOfFrame() => _systems.Run();
    }
}
