using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Events;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Tutorial;

/// <summary>
/// A scripted tutorial: a start condition, a finish condition and an ordered list of steps. It waits until it may
/// start, runs its steps one after the other, and finishes when its finish condition holds (which wins over a step
/// change in the same frame); a finished id goes to the player's completed list, so a tutorial runs to its end at most
/// once per player. A completed tutorial is replayed silently at set-up instead.
/// </summary>
/// <remarks>
/// A concrete tutorial overrides <see cref="Setup"/>: it calls the base (which stores the world), creates its two
/// conditions (usually nested classes holding their entity filters) and appends its steps to
/// <see cref="TutorialSteps"/> in order. It is made once per battle, so every field lives for one battle.
/// </remarks>
public abstract class BaseTutorial
{
    /// <summary>The panels that may be shown while a tutorial starts; any other shown panel holds every start.</summary>
    private static readonly string[] _nonBlockingScreenNames = ["MainScreen", "RestoreProgressPopup", "RestoreProgressConfirmationPopup"];

    private readonly string _tutorialId;
    private readonly string? _tutorialAnalyticsId;
    private TutorialContext? _context;
    private EcsFilter? _drags;
    private bool _started;
    private bool _finished;
    private int _currentStepIndex = -1;

    protected BaseTutorial(string tutorialId, string? tutorialAnalyticsId)
    {
        _tutorialId = tutorialId ?? throw new ArgumentNullException(nameof(tutorialId));
        _tutorialAnalyticsId = tutorialAnalyticsId;
    }

    public string Id => _tutorialId;

    /// <summary>The id the steps are reported under: the analytics id, or the tutorial id when that is empty.</summary>
    public string AnalyticsId => string.IsNullOrEmpty(_tutorialAnalyticsId) ? _tutorialId : _tutorialAnalyticsId;

    public bool IsStarted => _started;

    public bool IsFinished => _finished;

    /// <summary>The current step's index; −1 while waiting.</summary>
    public int CurrentStepIndex => _currentStepIndex;

    /// <summary>The current step, or null while waiting.</summary>
    public TutorialSequenceStep? CurrentStep =>
        _currentStepIndex >= 0 && _currentStepIndex < TutorialSteps.Count ? TutorialSteps[_currentStepIndex] : null;

    /// <summary>Set by <see cref="Setup"/>; a tutorial without one never starts.</summary>
    public ITutorialStartCondition? StartCondition { get; protected set; }

    /// <summary>Set by <see cref="Setup"/>; a tutorial without one never finishes.</summary>
    public ITutorialFinishCondition? FinishCondition { get; protected set; }

    /// <summary>The steps in the order they run.</summary>
    public List<TutorialSequenceStep> TutorialSteps { get; } = new();

    /// <summary>The battle world, stored by <see cref="Setup"/>.</summary>
    protected EcsWorld _world = null!;

    /// <summary>The battle's tutorial context (set by the tutorial system before <see cref="Setup"/>).</summary>
    protected TutorialContext Context => _context ?? throw new InvalidOperationException(GetType().Name + " has no tutorial context: the tutorial system sets it up");

    /// <summary>Stores the world; a concrete tutorial then creates its conditions and appends its steps.</summary>
    public virtual void Setup(EcsWorld world)
    {
        _world = world ?? throw new ArgumentNullException(nameof(world));
    }

    /// <summary>
    /// For a completed tutorial: every step is initialised and de-initialised at once with <c>fromSave</c> true, in
    /// order, and the tutorial is finished for this battle. Does nothing for a tutorial not in the completed list.
    /// </summary>
    public void SetupAfterSave()
    {
        if (!Data.Meta.CompletedTutorials.Value.Contains(_tutorialId))
        {
            return;
        }

        for (int i = 0; i < TutorialSteps.Count; i++)
        {
            TutorialSequenceStep step = Attach(TutorialSteps[i]);
            step.Init(_world, true);
            step.Deinit(_world, true);
        }

        _started = true;
        _finished = true;
    }

    /// <summary>
    /// One frame: a waiting tutorial starts when it may (step 0 initialised and reported); a running one finishes when
    /// its finish condition holds (the current step de-initialised first), otherwise its step is updated and, when that
    /// step is done, the next one initialised and reported. The new step's update first runs in the next frame.
    /// </summary>
    public void Update()
    {
        if (!_started)
        {
            if (!CanStart())
            {
                return;
            }

            _started = true;
            _currentStepIndex = 0;
            BeginStep();
        }

        if (_finished)
        {
            return;
        }

        if (FinishCondition?.CanFinish(_world) == true)
        {
            Finish();
            return;
        }

        TutorialSequenceStep? step = CurrentStep;
        if (step == null)
        {
            return;
        }

        step.Update(_world);

        // The last step has nowhere to go: it stays current until the finish condition ends the tutorial.
        if (_currentStepIndex + 1 < TutorialSteps.Count && step.CanGoToNextStep(_world))
        {
            step.Deinit(_world, false);
            _currentStepIndex++;
            BeginStep();
        }
    }

    /// <summary>
    /// True when nothing but the main screen and the two restore-progress panels is shown, nothing is being dragged,
    /// and the start condition holds.
    /// </summary>
    public bool CanStart()
    {
        IReadOnlyList<string> shown = Context.Ui.ShownScreensNames;
        for (int i = 0; i < shown.Count; i++)
        {
            if (Array.IndexOf(_nonBlockingScreenNames, shown[i]) < 0)
            {
                return false;
            }
        }

        _drags ??= _world.Filter<DragStartComponent>().End();
        if (_drags.Count > 0)
        {
            return false;
        }

        return StartCondition?.CanStart(_world) == true;
    }

    /// <summary>The battle ends: the current step is de-initialised (nothing is stored).</summary>
    public void DeactivateTutorial() => CurrentStep?.Deinit(_world, false);

    internal void Attach(TutorialContext context) => _context = context;

    private TutorialSequenceStep Attach(TutorialSequenceStep step)
    {
        step.Attach(Context);
        return step;
    }

    private void BeginStep()
    {
        TutorialSequenceStep? step = CurrentStep;
        if (step == null)
        {
            return;
        }

        Attach(step).Init(_world, false);
        Context.Analytics.SendTutorialStepEvent(AnalyticsId, step.AnalyticsStepData ?? string.Empty);
    }

    private void Finish()
    {
        CurrentStep?.Deinit(_world, false);
        _finished = true;
        if (!Data.Meta.CompletedTutorials.Value.Contains(_tutorialId))
        {
            Data.Meta.CompletedTutorials.Add(_tutorialId);
            Context.Events.Dispatch(new TutorialFinishedEvent());
        }

        Context.Events.Dispatch(new TutorialCompletedEvent());
    }
}
