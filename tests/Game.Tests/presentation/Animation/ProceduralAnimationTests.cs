/*
 * Checks the timing and end behaviour of straight moves and multi-leg sequences. Rig joins a
 * battle world, the service that starts moves and the system that advances them; a test creates a
 * unit, starts a move, then calls Frame with a chosen length and looks at the position and the
 * components. Starting a move only stores a component, and the object is placed when the system
 * next runs. Elapsed time is kept in whole milliseconds, so the expected positions follow from
 * rounded frame times.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Animations;
using Client.Scripts.Korvath.LevelObjects;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Systems;
using Halvorn.Engine;
using Halvorn.Game.Tests.World.Battle;

namespace Halvorn.Game.Tests.Presentation.Animation;

/// <summary>Straight moves and chains of legs played on the engine's frame time, with their end actions.</summary>
[Collection("Runtime")]
public class ProceduralAnimationTests
{
    /// <summary>
    /// The points are 10 units apart, so a 100 ms move covers 0.1 unit per millisecond and
    /// positions can be read off as elapsed time.
    /// </summary>
    private static readonly Vector3 A = new(0f, 0f, 0f);
    private static readonly Vector3 B = new(10f, 0f, 0f);
    private static readonly Vector3 C = new(10f, 0f, 10f);

    private sealed class Rig : IDisposable
    {
        public Rig()
        {
            World = new BattleWorld();
            // Moves is filled by its initializer before this body runs; it is registered before
            // the systems start, so that they can look it up.
            Service.Register(Moves);
            World.StartSystems(new ProceduralAnimationsSystem());
        }

        public BattleWorld World { get; }

        public ProcedureAnimationService Moves { get; } = new();

        public static Pools Pools => Data.Battle.Pools;

        /// <summary>
        /// A unit needs nothing more than an entity linked to a scene object to be moved.
        /// </summary>
        public int Unit(Vector3 at, out SceneObject sceneObject)
        {
            sceneObject = new SceneObject("Unit");
            sceneObject.Transform.Position = at;
            int entity = World.World.NewEntity();
            Pools.SceneObjectPool.Add(entity).SceneObject = sceneObject;
            return entity;
        }

        /// <summary>One engine frame of <paramref name="seconds"/> (the engine's delta), then one run of the system.</summary>
        public void Frame(float seconds)
        {
            // The delta has to be set before the engine frame that picks it up. The system is then
            // run by hand, once per call.
            World.Test.Clock.Delta = seconds;
            World.Test.RunFrames(1);
            World.Systems.Run();
        }

        public void Dispose() => World.Dispose();
    }

    /// <summary>
    /// Stands in for a level object that corrects its own position after a move. It jumps to a
    /// point no tested move passes through, so finding the object there proves that the sync came
    /// after the final placement.
    /// </summary>
    private sealed class Syncing : Behaviour, ISyncPosition
    {
        public int Calls;

        public void SyncPosition()
        {
            Calls++;
            SceneObject.Transform.Position = new Vector3(-1f, -1f, -1f);
        }
    }

    [Fact]
    public void AMoveIsPlacedFirstInTheNextRunAdvancesInWholeMillisecondsAndEndsWithItsActions()
    {
        using var rig = new Rig();
        int unit = rig.Unit(A, out SceneObject obj);
        Syncing sync = obj.AddComponent<Syncing>();
        // This overload takes no start point: the move begins where the object stands.
        rig.Moves.DirectMove(unit, B, TimeSpan.FromMilliseconds(100), destroyAfterMove: true);
        Assert.Equal(A, obj.Transform.Position);

        // 1/60 s is 16.67 ms: taken as 17 ms.
        rig.Frame(1f / 60f);
        Assert.Equal(TimeSpan.FromMilliseconds(17), Rig.Pools.DirectMovementAnimationPool.Get(unit).TimePassed);
        Assert.Equal(1.7f, obj.Transform.Position.X, 4);

        // 17 + 82 = 99 of 100 ms, so the end actions must not have run yet.
        rig.Frame(0.082f);
        Assert.Equal(0, sync.Calls);
        Assert.False(rig.World.Has<DestroyedComponent>(unit));

        // The fraction is dropped, not carried over: together with the next frame it makes 1 ms,
        // and that millisecond comes from the next frame's own rounding.
        rig.Frame(0.0004f); // rounds to 0 ms: no step
        Assert.True(rig.World.Has<DirectMovementAnimationComponent>(unit));

        rig.Frame(0.0006f); // rounds to 1 ms: 100 ms reached, the move ends
        Assert.Equal(1, sync.Calls);
        Assert.Equal(new Vector3(-1f, -1f, -1f), obj.Transform.Position);
        Assert.True(rig.World.Has<DestroyedComponent>(unit));
        Assert.False(rig.World.Has<DirectMovementAnimationComponent>(unit));
        // The destroy flag adds only the destroyed marker; a finished marker has to be asked for
        // separately.
        Assert.False(rig.World.Has<AnimationFinishedComponent>(unit));
    }

    /// <summary>
    /// The start point is x = 0 and the target x = 10, so an x of 10 means the move has ended and 0
    /// that it has not advanced.
    /// </summary>
    public static TheoryData<string, int, float, float, bool> MoveCases => new()
    {
        // label, move ms, frame seconds, x after one frame, still moving
        { "zero duration ends in the first run at the target", 0, 0.016f, 10f, false },
        { "a frame landing exactly on the end ends it", 50, 0.05f, 10f, false },
        { "overshoot is clamped to the target", 50, 0.2f, 10f, false },
        { "time scale 0 (a zero frame) does not advance", 50, 0f, 0f, true },
    };

    [Theory]
    [MemberData(nameof(MoveCases))]
    public void AMoveAtFixedFrameTimes(string label, int ms, float frame, float x, bool moving)
    {
        // The label is only there to name the case in the test output.
        _ = label;
        using var rig = new Rig();
        int unit = rig.Unit(A, out SceneObject obj);
        rig.Moves.DirectMove(unit, A, B, TimeSpan.FromMilliseconds(ms), false);

        rig.Frame(frame);

        Assert.Equal(x, obj.Transform.Position.X, 4);
        Assert.Equal(moving, rig.World.Has<DirectMovementAnimationComponent>(unit));
    }

    [Fact]
    public void AtEngineTimeScaleZeroNoMoveAdvances()
    {
        using var rig = new Rig();
        int unit = rig.Unit(A, out SceneObject obj);
        rig.Moves.DirectMove(unit, B, TimeSpan.FromMilliseconds(50), false);
        // The frame below is still 0.1 s long, twice the move, so only the scale can hold it back.
        rig.World.Test.Runtime.Time.TimeScale = 0f;

        rig.Frame(0.1f);

        Assert.Equal(TimeSpan.Zero, Rig.Pools.DirectMovementAnimationPool.Get(unit).TimePassed);
        Assert.Equal(A, obj.Transform.Position);
    }

    [Fact]
    public void AReplacedMoveIsWarnedAboutSkipsItsEndActionsAndTheNewOneStartsWhereTheObjectStands()
    {
        using var rig = new Rig();
        int unit = rig.Unit(A, out SceneObject obj);
        // Started with the destroy flag, so that a wrongly executed end action would show up on
        // the unit.
        rig.Moves.DirectMove(unit, B, TimeSpan.FromMilliseconds(100), destroyAfterMove: true);
        rig.Frame(0.05f);
        Assert.Equal(5f, obj.Transform.Position.X, 4);

        rig.Moves.DirectMove(unit, C, TimeSpan.FromMilliseconds(100), false);

        Assert.Contains(rig.World.Log.Warnings, w => w.Contains(ProcedureAnimationService.MoveInProgressWarning, StringComparison.Ordinal));
        DirectMovementAnimationComponent move = Rig.Pools.DirectMovementAnimationPool.Get(unit);
        // The new move starts from the half-way point reached after 50 of 100 ms, not from the
        // first move's start or target.
        Assert.Equal(new Vector3(5f, 0f, 0f), move.From);
        Assert.Equal(TimeSpan.Zero, move.TimePassed);
        rig.Frame(0.2f);
        Assert.Equal(C, obj.Transform.Position);
        // The new move ends here, and the replaced one's destroy flag must not have been passed on
        // to it.
        Assert.False(rig.World.Has<DestroyedComponent>(unit));
    }

    [Fact]
    public void AFixedSpeedMoveLastsTheDistanceOverTheSpeedInWholeMilliseconds()
    {
        using var rig = new Rig();
        int unit = rig.Unit(A, out _);

        rig.Moves.DirectMoveWithFixedSpeed(unit, A, B, 3f, false);

        // 10 units at 3 per second take 3.3333 s, stored as 3333 ms.
        Assert.Equal(TimeSpan.FromMilliseconds(3333), Rig.Pools.DirectMovementAnimationPool.Get(unit).Time);
    }

    [Fact]
    public void ASequenceWalksItsLegsDrawsALegEndingExactlyOnTheRemainingTimeAndEndsTheFrameAfterWithoutMoving()
    {
        using var rig = new Rig();
        int unit = rig.Unit(A, out SceneObject obj);
        // The component is written straight into the pool, without the service; Add returns a
        // reference, so the assignment fills the stored component.
        Rig.Pools.DirectSequenceAnimationPool.Add(unit) = new DirectSequenceAnimationComponent
        {
            Steps =
            [
                new DirectSequenceAnimationStep { From = A, To = B, Time = TimeSpan.FromMilliseconds(100) },
                new DirectSequenceAnimationStep { From = B, To = C, Time = TimeSpan.FromMilliseconds(100) },
            ],
            NeedAnimationFinishedComponent = true,
        };

        rig.Frame(0.05f);
        Assert.Equal(new Vector3(5f, 0f, 0f), obj.Transform.Position);

        rig.Frame(0.05f); // exactly the first leg: drawn at its end
        Assert.Equal(B, obj.Transform.Position);

        rig.Frame(0.05f);
        // 150 ms in total: the first leg uses up 100, and the remaining 50 are half of the second.
        Assert.Equal(new Vector3(10f, 0f, 5f), obj.Transform.Position);

        rig.Frame(0.05f); // exactly the whole chain: the last leg's end, still running
        Assert.Equal(C, obj.Transform.Position);
        Assert.True(rig.World.Has<DirectSequenceAnimationComponent>(unit));

        // Moved away by hand, so that any further placement by the ending sequence would be
        // visible.
        obj.Transform.Position = A;
        // At 201 ms no leg is left for the remaining time, which ends the sequence without drawing
        // it.
        rig.Frame(0.001f);
        Assert.Equal(A, obj.Transform.Position);
        Assert.False(rig.World.Has<DirectSequenceAnimationComponent>(unit));
        Assert.True(rig.World.Has<AnimationFinishedComponent>(unit));
        // The finished marker was asked for and the destroyed one was not.
        Assert.False(rig.World.Has<DestroyedComponent>(unit));
    }
}
