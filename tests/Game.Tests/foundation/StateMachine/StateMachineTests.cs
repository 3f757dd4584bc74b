/*
 * Drives the player state machine frame by frame in a simulated engine and checks which state it
 * ends up in. The constructor builds a fresh world and controller for each test; a test then makes
 * a request such as Run or Jump, runs a frame and reads CurrentState. Log messages show which exit
 * paths were taken.
 */
using Client.Scripts.Korvath.StateMachine;
using Halvorn.Engine;

namespace Halvorn.Game.Tests.Foundation.StateMachineTests;

[Collection("Runtime")]
public sealed class StateMachineTests : IDisposable
{
    private readonly FoundationWorld _world;
    private readonly PlayerStateMachineController _player;
    /// <summary>
    /// A field initialiser runs before the constructor body, so the log already listens during
    /// set-up.
    /// </summary>
    private readonly MemoryLog _log = new();

    public StateMachineTests()
    {
        _world = new FoundationWorld();
        GameTypes.RegisterAll();
        _player = new PlayerStateMachineController(Resources.Load<Template>("Templates/StateMachine/Player")!);
    }

    public void Dispose()
    {
        _log.Dispose();
        _world.Dispose();
    }

    [Fact]
    public void TheStatesAreBuiltAtTheFirstStateEntryAndFollowTheAnimator()
    {
        Assert.Empty(_player.States);
        _world.RunFrame();
        Assert.Equal(3, _player.States.Count);
        Assert.IsType<IdleState>(_player.CurrentState);

        _player.Run();
        _world.RunFrame();
        Assert.IsType<RunState>(_player.CurrentState);
        _player.Idle();
        _world.RunFrame();
        Assert.IsType<IdleState>(_player.CurrentState);
        Assert.True(_log.Contains("Finish run animation"));
    }

    [Fact]
    public void AJumpTriggersOnceAndBreaksItselfAfterTwoSeconds()
    {
        _world.RunFrame();
        _player.Jump();
        _world.RunFrame();
        Assert.IsType<JumpState>(_player.CurrentState);
        // A request made during the jump must not leave the trigger set, or another jump would be
        // waiting in the animator.
        _player.Jump();
        Assert.False(_player.Animator.GetBool("Jump"));

        // Three frames of 0.5 s make 1.5 s, short of the two-second limit; two more make 2.5 s and
        // pass it.
        _world.DeltaTime = 0.5f;
        _world.RunFrames(3);
        Assert.IsType<JumpState>(_player.CurrentState);
        _world.RunFrames(2);
        Assert.IsType<IdleState>(_player.CurrentState);
        Assert.True(_log.Contains("Break jump"));
    }

    [Fact]
    public void TearingDownDuringAJumpDropsThePendingBreak()
    {
        _world.RunFrame();
        _player.Jump();
        _world.RunFrame();
        _player.DeInit();
        // Three seconds pass, more than a jump may last, so a break that was still pending would
        // have been logged by now.
        _world.DeltaTime = 1f;
        _world.RunFrames(3);
        Assert.False(_log.Contains("Break jump"));
        Assert.True(_log.Contains("Finish jump animation"));
        Assert.Equal(0, _world.Timer.Delay.GetListenersCount());
    }
}
