using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.StateMachine;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;

namespace Client.Scripts.Korvath.BattleSystems;

/// <summary>A battle feature that is started and stopped as a whole.</summary>
public interface IBattleSystem
{
    void Start();

    void Stop();
}

/// <summary>
/// Drives the template player with the arrow keys: right runs, left stands idle, up jumps. At most one of them acts
/// in a frame, in that order of preference; which state the player is in follows its animation controller.
/// </summary>
/// <remarks>Main thread only. Nothing of the game creates it; it belongs to the template game.</remarks>
public sealed class PlayerStateMachineSystem : IBattleSystem
{
    private readonly Action _onUpdate;
    private PlayerStateMachineController? _stateMachine;

    public PlayerStateMachineSystem()
    {
        _onUpdate = OnUpdate;
    }

    /// <summary>The player's state machine while the system runs; null before the start and after the stop.</summary>
    public PlayerStateMachineController? StateMachine => _stateMachine;

    /// <summary>
    /// Joins the frame timer's per-frame list and builds the player from the configured template. Without a template
    /// the failure is logged and the system stays stopped; a second start while running changes nothing.
    /// </summary>
    public void Start()
    {
        if (_stateMachine != null)
        {
            return;
        }

        Template? template = Data.Configs.StateMachine?.PlayerAnimator;
        if (template == null)
        {
            ErrorLog.Write("PlayerStateMachineSystem.Start: the state-machine configuration has no player template; the player is not built");
            return;
        }

        GlobalService.Timer.Update.AddListener(_onUpdate);
        _stateMachine = new PlayerStateMachineController(template);
    }

    /// <summary>Leaves the per-frame list and tears the player down (its current state ends); nothing when stopped.</summary>
    public void Stop()
    {
        GlobalService.Timer.Update.RemoveListener(_onUpdate);
        PlayerStateMachineController? stateMachine = _stateMachine;
        _stateMachine = null;
        stateMachine?.DeInit();
    }

    private void OnUpdate()
    {
        PlayerStateMachineController? stateMachine = _stateMachine;
        if (stateMachine == null)
        {
            return;
        }

        // Only keys that went down in this frame count; a held key does not repeat.
        if (Input.GetKeyDown(Key.Right))
        {
            stateMachine.Run();
        }
        else if (Input.GetKeyDown(Key.Left))
        {
            stateMachine.Idle();
        }
        else if (Input.GetKeyDown(Key.Up))
        {
            stateMachine.Jump();
        }
    }
}
