/*
 * Drives the template player's state machine with scripted key presses in a world stepped frame by
 * frame, and checks which state results. A test starts the system, takes the controller it
 * exposes, queues keys for the world's next frame number and then steps frames so that the input
 * is read and the transition settles. The constructor puts the player's config into the static
 * Data.Configs, which the system's start depends on, so the test of a failed start clears it
 * first. Dispose stops the system before the log and the world around it go.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.BattleSystems;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.StateMachine;
using Halvorn.Engine;
using Halvorn.Game.Tests.Foundation;

namespace Halvorn.Game.Tests.World.TemplateGame;

/// <summary>The template player driven by the arrow keys through scripted input.</summary>
[Collection("Runtime")]
public sealed class PlayerStateMachineSystemTests : IDisposable
{
    private readonly FoundationWorld _world;
    private readonly MemoryLog _log = new();
    private readonly PlayerStateMachineSystem _system = new();

    public PlayerStateMachineSystemTests()
    {
        _world = new FoundationWorld();
        GameTypes.RegisterAll();
        Data.Configs.StateMachine = Resources.Load<StateMachineConfig>(ConfigPath.StateMachine);
    }

    /// <summary>
    /// The rows spell out a priority: of the arrows that go down in one frame the first of right,
    /// left, up acts and the others are dropped. Left with up from running therefore ends idle
    /// without a jump.
    /// </summary>
    public static TheoryData<string, bool, Key[], bool, Type> KeyFrames => new()
    {
        // name, running before, keys going down in one frame, running after, state after
        { "right and left: only run", false, [Key.Right, Key.Left], true, typeof(RunState) },
        { "left and right: right still wins", false, [Key.Left, Key.Right], true, typeof(RunState) },
        { "right and up: run, no jump", false, [Key.Right, Key.Up], true, typeof(RunState) },
        { "left and up: idle, no jump", true, [Key.Left, Key.Up], false, typeof(IdleState) },
        { "up alone jumps", true, [Key.Up], true, typeof(JumpState) },
        { "another key while running", true, [Key.Space], true, typeof(RunState) },
        { "other keys while idle", false, [Key.Down, Key.A, Key.Enter], false, typeof(IdleState) },
    };

    public void Dispose()
    {
        // This also runs after tests that stopped the system themselves or whose start failed, so
        // Stop has to accept a system with nothing running.
        _system.Stop();
        _log.Dispose();
        _world.Dispose();
    }

    [Theory]
    [MemberData(nameof(KeyFrames))]
    public void AtMostOneArrowActsPerFrameRightBeforeLeftBeforeUp(string name, bool runningBefore, Key[] keys, bool runningAfter, Type stateAfter)
    {
        _system.Start();
        PlayerStateMachineController player = _system.StateMachine!;
        if (runningBefore)
        {
            player.Run();
        }

        _world.RunFrames(2);
        Assert.IsType(runningBefore ? typeof(RunState) : typeof(IdleState), player.CurrentState);

        // Read once before the loop, so that all keys of the row land in the same frame and
        // compete with each other.
        long frame = _world.NextFrame;
        foreach (Key key in keys)
        {
            _world.Input.Key(frame, key);
        }

        _world.RunFrames(2);

        // The run flag is checked apart from the state because a jump leaves it as it was: up
        // alone from running ends in JumpState with the flag still true.
        Assert.True(runningAfter == player.Animator.GetBool("Run"), name);
        Assert.IsType(stateAfter, player.CurrentState);
    }

    [Fact]
    public void AHeldKeyActsOnceOnlyInTheFrameItWentDown()
    {
        _system.Start();
        PlayerStateMachineController player = _system.StateMachine!;
        _world.RunFrame();
        _world.Input.KeyDown(_world.NextFrame, Key.Right);
        _world.RunFrames(2);
        Assert.IsType<RunState>(player.CurrentState);

        // While right stays down the player is sent idle: the held key does not send it back to running.
        player.Idle();
        _world.RunFrames(3);
        Assert.IsType<IdleState>(player.CurrentState);
    }

    [Fact]
    public void StopLeavesTheFrameListTearsThePlayerDownAndLaterKeysDoNothing()
    {
        // Counted before the start, so the checks below compare with what the world had registered
        // already and not with a fixed number.
        int listeners = _world.Timer.Update.GetListenersCount();
        _system.Start();
        Assert.Equal(listeners + 1, _world.Timer.Update.GetListenersCount());
        PlayerStateMachineController player = _system.StateMachine!;
        // Taken while the player lives, so that its destruction can still be checked some frames
        // after the stop.
        SceneObject copy = player.Animator.SceneObject;
        _world.RunFrame();
        _world.Input.Key(_world.NextFrame, Key.Up);
        _world.RunFrames(2);
        Assert.IsType<JumpState>(player.CurrentState);

        _system.Stop();

        Assert.Equal(listeners, _world.Timer.Update.GetListenersCount());
        Assert.Null(_system.StateMachine);
        Assert.Null(player.CurrentState);
        Assert.True(_log.Contains("Finish jump animation"));
        _world.Input.Key(_world.NextFrame, Key.Right);
        // One second per frame makes three seconds of game time, so a jump step still waiting
        // after the stop would come due here and show in the log.
        _world.DeltaTime = 1f;
        _world.RunFrames(3);
        Assert.False(copy.IsAlive());
        Assert.False(_log.Contains("Break jump"));
        Assert.Empty(_log.Errors);

        // Stopping again changes nothing; a new start builds a new player.
        _system.Stop();
        _system.Start();
        Assert.NotSame(player, _system.StateMachine);
        Assert.Equal(listeners + 1, _world.Timer.Update.GetListenersCount());
    }

    [Fact]
    public void WithoutAPlayerTemplateTheStartIsLoggedAndNothingListens()
    {
        Data.Configs.StateMachine = null;
        int listeners = _world.Timer.Update.GetListenersCount();

        _system.Start();
        _world.Input.Key(_world.NextFrame, Key.Right);
        _world.RunFrames(2);

        Assert.Null(_system.StateMachine);
        Assert.Equal(listeners, _world.Timer.Update.GetListenersCount());
        // The missing template is reported as an error line and not thrown, so the key and the
        // frames above run against a system without a player.
        Assert.Contains(_log.Errors, e => e.StartsWith("PlayerStateMachineSystem.Start:", StringComparison.Ordinal));
    }
}
