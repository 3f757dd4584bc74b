using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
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
