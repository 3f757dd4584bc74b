using Client.Scripts.Korvath.Services;
using Halvorn.Engine;

namespace Client.Scripts.Korvath.StateMachine;

/// <summary>A state of a state machine: its code runs between entry and exit.</summary>
public interface IState
{
    void Init();

    void DeInit();
}

/// <summary>
/// Marks an animation state: it reports entering and leaving the state under <see cref="_name"/>, so the controller
/// object runs the state's code while the animation controller decides which state is active.
/// </summary>
public sealed class EmptyBehaviour : StateMachineBehaviour
{
    public string _name = string.Empty;

    public event Action<string>? Started;

    public event Action<string>? Finished;

    public string Name => _name;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Started?.Invoke(_name);

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Finished?.Invoke(_name);
}

/// <summary>
/// Runs the code of the state the animation controller is in: a copy of a template with an animator whose states
/// carry <see cref="EmptyBehaviour"/> markers.
/// </summary>
public abstract class StateMachineController
{
    private static readonly int _breakStateTrigger = Animator.StringToHash("BreakState");

    private readonly SceneObject _animatorObject;
    private readonly EmptyBehaviour[] _behaviours;
    private bool _isInit;

    protected StateMachineController(Template template)
    {
        _animatorObject = template.Instantiate(null);
        Animator = _animatorObject.GetComponentInChildren<Animator>(includeInactive: true)
            ?? throw new ArgumentException("The state-machine template " + template.Path + " has no animation controller", nameof(template));
        var markers = new List<EmptyBehaviour>();
        Animator.GetBehaviours(markers);
        _behaviours = markers.ToArray();
        foreach (EmptyBehaviour b in _behaviours)
        {
            b.Started += OnStateStarted;
            b.Finished += OnStateFinished;
        }
    }

    /// <summary>The states by name, built at the first state entry.</summary>
    public Dictionary<string, IState> States { get; } = new(StringComparer.Ordinal);

    public IState? CurrentState { get; private set; }

    public Animator Animator { get; }

    public void BreakState() => Animator.SetTrigger(_breakStateTrigger);

    public void DeInit()
    {
        foreach (EmptyBehaviour b in _behaviours)
        {
            b.Started -= OnStateStarted;
            b.Finished -= OnStateFinished;
        }

        CurrentState?.DeInit();
        CurrentState = null;
        SceneObject.Destroy(_animatorObject);
    }

    /// <summary>Fills <see cref="States"/>.</summary>
    protected abstract void InitStates();

    private void OnStateStarted(string stateName)
    {
        if (!_isInit)
        {
            InitStates();
            _isInit = true;
        }

        if (!States.TryGetValue(stateName, out IState? state))
        {
            EngineLog.Error("Unknown state in state machine: " + stateName);
            return;
        }

        CurrentState = state;
        state.Init();
    }

    private void OnStateFinished(string stateName)
    {
        if (!States.TryGetValue(stateName, out IState? state))
        {
            EngineLog.Error("Unknown state in state machine: " + stateName);
            return;
        }

        state.DeInit();
        if (ReferenceEquals(state, CurrentState))
        {
            CurrentState = null;
        }
    }
}

/// <summary>The template game's player: run, idle and jump.</summary>
public sealed class PlayerStateMachineController : StateMachineController
{
    private static readonly int _runProperty = Animator.StringToHash("Run");
    private static readonly int _jumpTrigger = Animator.StringToHash("Jump");

    public PlayerStateMachineController(Template template)
        : base(template)
    {
    }

    public void Run() => Animator.SetBool(_runProperty, true);

    public void Idle() => Animator.SetBool(_runProperty, false);

    public void Jump()
    {
        if (CurrentState is not JumpState)
        {
            Animator.SetTrigger(_jumpTrigger);
        }
    }

    protected override void InitStates()
    {
        States["Run"] = new RunState();
        States["Idle"] = new IdleState();
        States["Jump"] = new JumpState(BreakState);
    }
}

public sealed class RunState : IState
{
    public void Init() => EngineLog.Log("Start run animation");

    public void DeInit() => EngineLog.Log("Finish run animation");
}

public sealed class IdleState : IState
{
    public void Init() => EngineLog.Log("Start idle animation");

    public void DeInit() => EngineLog.Log("Finish idle animation");
}

/// <summary>The jump ends itself two seconds (scaled) after it began.</summary>
public sealed class JumpState : IState
{
    private readonly Action _breakAction;

    public JumpState(Action breakAction)
    {
        _breakAction = breakAction;
    }

    public void Init()
    {
        EngineLog.Log("Start jump animation");
        GlobalService.Timer.Delay.AddListener(OnJumpEnd, 2f);
    }

    public void DeInit()
    {
        EngineLog.Log("Finish jump animation");
        GlobalService.Timer.Delay.RemoveListener(OnJumpEnd);
    }

    private void OnJumpEnd()
    {
        EngineLog.Log("Break jump");
        _breakAction();
    }
}
