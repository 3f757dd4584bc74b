using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Tutorial;

/// <summary>The first unit cage on the field (whatever it holds): camera, finger and message on it, then a touch or the delay.</summary>
public sealed class BafferAppearTutorial : BaseTutorial
{
    public const string MessageKey = "UI.Tutorial.Princess.Step1";

    public BafferAppearTutorial(string tutorialId, string? tutorialAnalyticsId)
        : base(tutorialId, tutorialAnalyticsId)
    {
    }

    public override void Setup(EcsWorld world)
    {
        base.Setup(world);
        var context = new AppearTutorialContext();
        EcsFilter cages = world.Filter<CageComponent>().End();
        StartCondition = AppearTutorialFactory.GetStartCondition(cages);
        FinishCondition = AppearTutorialFactory.GetTutorialFinishCondition(context, RemoteConfigWrapper.BafferTutorialDelay);
        TutorialSteps.Add(AppearTutorialFactory.GetTutorialSequenceStep(context, cages, MessageKey, "190: Princess_Target"));
    }
}

/// <summary>
/// The first baffer on the field, explained in two messages while the camera holds on it; each step ends at a field
/// touch after its hint or after the delay of game time.
/// </summary>
/// <remarks>The finish flag is cleared at every set-up, so a run after its completion was forgotten plays in full.</remarks>
public sealed class BafferUseTutorial : BaseTutorial
{
    public const string FreeMessageKey = "UI.Tutorial.Princess.Step2";
    public const string UseMessageKey = "UI.Tutorial.Princess.Step3";

    private static bool _canFinish;

    public BafferUseTutorial(string tutorialId, string? tutorialAnalyticsId)
        : base(tutorialId, tutorialAnalyticsId)
    {
    }

    public override void Setup(EcsWorld world)
    {
        base.Setup(world);
        _canFinish = false;
        EcsFilter baffers = world.Filter<BafferComponent>().End();
        StartCondition = new BafferTutorialStartCondition(baffers);
        FinishCondition = new BafferTutorialFinishCondition();
        TutorialSteps.Add(new PrincessFreeStep(baffers, FreeMessageKey, "200: Princess_Free"));
        TutorialSteps.Add(new PrincessUse(baffers, UseMessageKey, "210: Princess_Use"));
    }

    /// <summary>A baffer is on the field.</summary>
    public sealed class BafferTutorialStartCondition(EcsFilter baffers) : ITutorialStartCondition
    {
        public bool CanStart(EcsWorld world) => baffers.Count > 0;
    }

    /// <summary>The second step has passed its test.</summary>
    public sealed class BafferTutorialFinishCondition : ITutorialFinishCondition
    {
        public bool CanFinish(EcsWorld world) => _canFinish;
    }

    /// <summary>The first message: moves on at a field touch after the hint, or after the delay.</summary>
    public sealed class PrincessFreeStep(EcsFilter baffers, string messageKey, string analytics) : TimedFieldObjectStep(baffers, messageKey, analytics)
    {
        public override bool CanGoToNextStep(EcsWorld world) => Test(world);
    }

    /// <summary>The second message: its test lets the tutorial finish.</summary>
    public sealed class PrincessUse(EcsFilter baffers, string messageKey, string analytics) : TimedFieldObjectStep(baffers, messageKey, analytics)
    {
        public override void Update(EcsWorld world)
        {
            if (Test(world))
            {
                _canFinish = true;
            }
        }
    }
}

/// <summary>
/// A step that freezes the field around the first entity of its filter, glides to it and shows its message, and
/// whose <see cref="Test"/> passes at a field touch after the hint or once the baffer delay has passed in this step.
/// Tiles left free besides the target's come from <see cref="ExtraFreeTiles"/>.
/// </summary>
public abstract class TimedFieldObjectStep(EcsFilter targets, string messageKey, string analytics) : FieldObjectStep
{
    private readonly TapOrDelay _delay = new();
    private float _limit;
    private EcsFilter? _touches;

    public override string? AnalyticsStepData => analytics;

    public string MessageKey => messageKey;

    public override void Init(EcsWorld world, bool fromSave)
    {
        base.Init(world, fromSave);
        if (fromSave)
        {
            return;
        }

        _limit = RemoteConfigWrapper.BafferTutorialDelay;
        if (!TryFirstOnField(targets, out int target, out Vector2Int tile))
        {
            return;
        }

        List<Vector2Int> free = ExtraFreeTiles(world);
        free.Add(tile);
        FreezeField(world, target, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(free));
        GlideAndPoint(world, tile, Data.Configs.TutorConfig?.FingerOffsetBafferTutorialBaffer ?? Vector2.Zero, messageKey);
    }

    public override void Deinit(EcsWorld world, bool fromSave)
    {
        LiftFreeze(world, fromSave);
        base.Deinit(world, fromSave);
    }

    /// <summary>Tiles that stay free besides the target's; none here.</summary>
    protected virtual List<Vector2Int> ExtraFreeTiles(EcsWorld world) => new();

    /// <summary>Adds this frame's game step and tests; run once per frame the step is current.</summary>
    protected bool Test(EcsWorld world)
    {
        _touches ??= world.Filter<TileTouchComponent>().End();
        return _delay.Passed(Context.Timestamp.GetGameDeltaTime(), _limit, HintShown, _touches);
    }
}
