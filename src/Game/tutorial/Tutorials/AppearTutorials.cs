using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Tutorial;

/// <summary>What the finish condition and the step of one appear tutorial share: whether the hint shows yet.</summary>
public sealed class AppearTutorialContext
{
    public bool CanTap { get; set; }
}

/// <summary>Starts once the trigger filter holds an entity.</summary>
public sealed class AppearTutorialStartCondition(EcsFilter triggerFilter) : ITutorialStartCondition
{
    public bool CanStart(EcsWorld world) => triggerFilter.Count > 0;
}

/// <summary>
/// Ends once the delay has passed in game time since the start (the glide included), or at a field touch once the
/// hint shows.
/// </summary>
public sealed class AppearTutorialFinishCondition : ITutorialFinishCondition
{
    private readonly AppearTutorialContext _context;
    private readonly float _tutorialDelay;
    private readonly TapOrDelay _currentDelay = new();
    private readonly TimestampService _clock;
    private EcsFilter? _touches;

    public AppearTutorialFinishCondition(AppearTutorialContext context, float tutorialDelay)
    {
        _context = context ?? throw new ArgumentNullException(nameof(context));
        _tutorialDelay = tutorialDelay;
        _clock = Service.Require<TimestampService>(nameof(AppearTutorialFinishCondition));
    }

    public bool CanFinish(EcsWorld world)
    {
        _touches ??= world.Filter<TileTouchComponent>().End();
        return _currentDelay.Passed(_clock.GetGameDeltaTime(), _tutorialDelay, _context.CanTap, _touches);
    }
}

/// <summary>
/// The one step of an appear tutorial: the field frozen but for the first entity of the target filter, the camera
/// glides to it, then a finger and the message. It never moves on: the finish condition ends its tutorial.
/// </summary>
public sealed class AppearTutorialTargetStep : FieldObjectStep
{
    private readonly AppearTutorialContext _context;
    private readonly EcsFilter _targetFilter;
    private readonly string _messageLocalizationKey;
    private readonly string _analyticsStepData;

    public AppearTutorialTargetStep(AppearTutorialContext context, EcsFilter targetFilter, string messageLocalizationKey, string analyticsStepData)
    {
        _context = context ?? throw new ArgumentNullException(nameof(context));
        _targetFilter = targetFilter ?? throw new ArgumentNullException(nameof(targetFilter));
        _messageLocalizationKey = messageLocalizationKey;
        _analyticsStepData = analyticsStepData;
    }

    public override string? AnalyticsStepData => _analyticsStepData;

    public string MessageKey => _messageLocalizationKey;

    public override void Init(EcsWorld world, bool fromSave)
    {
        base.Init(world, fromSave);
        if (fromSave || !TryFirstOnField(_targetFilter, out int target, out Vector2Int tile))
        {
            return;
        }

        FreezeField(world, target, tile);
        GlideAndPoint(world, tile, Data.Configs.TutorConfig?.FingerOffsetBafferTutorialBaffer ?? Vector2.Zero, _messageLocalizationKey, () => _context.CanTap = true);
    }

    public override void Deinit(EcsWorld world, bool fromSave)
    {
        LiftFreeze(world, fromSave);
        base.Deinit(world, fromSave);
    }
}

/// <summary>Builds the parts of an appear tutorial from its filters, delay, message and analytics text.</summary>
public static class AppearTutorialFactory
{
    public static ITutorialStartCondition GetStartCondition(EcsFilter triggerFilter) => new AppearTutorialStartCondition(triggerFilter);

    public static ITutorialFinishCondition GetTutorialFinishCondition(AppearTutorialContext context, float tutorialDelay) =>
        new AppearTutorialFinishCondition(context, tutorialDelay);

    public static AppearTutorialTargetStep GetTutorialSequenceStep(AppearTutorialContext context, EcsFilter targetFilter, string messageLocalizationKey, string analyticsStepData) =>
        new(context, targetFilter, messageLocalizationKey, analyticsStepData);
}
