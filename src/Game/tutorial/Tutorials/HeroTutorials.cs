using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Tutorial;

/// <summary>
/// The cage the first hero is freed from (the first cage, whatever it holds): camera, finger and message on it, then a
/// field touch after the hint or the baffer delay of game time ends it.
/// </summary>
/// <remarks>The tap flag is cleared at every set-up, so a run after its completion was forgotten shows its hint again.</remarks>
public sealed class HeroAppearTutorial : BaseTutorial
{
    public const string MessageKey = "UI.Tutorial.Hero.Step1";

    private static bool _canTap;

    public HeroAppearTutorial(string tutorialId, string? tutorialAnalyticsId)
        : base(tutorialId, tutorialAnalyticsId)
    {
    }

    public override void Setup(EcsWorld world)
    {
        base.Setup(world);
        _canTap = false;
        EcsFilter cages = world.Filter<CageComponent>().End();
        StartCondition = new HeroAppearTutorialStartCondition(cages);
        FinishCondition = new HeroAppearTutorialFinishCondition(Context.Timestamp, world.Filter<TileTouchComponent>().End());
        TutorialSteps.Add(new HeroAppearTutorialInitialStep(cages));
    }

    /// <summary>A cage is on the field.</summary>
    public sealed class HeroAppearTutorialStartCondition(EcsFilter cages) : ITutorialStartCondition
    {
        public bool CanStart(EcsWorld world) => cages.Count > 0;
    }

    /// <summary>The baffer delay (read at every call) has passed since the start, or a field touch after the hint.</summary>
    public sealed class HeroAppearTutorialFinishCondition(TimestampService clock, EcsFilter touches) : ITutorialFinishCondition
    {
        private readonly TapOrDelay _delay = new();

        public bool CanFinish(EcsWorld world) => _delay.Passed(clock.GetGameDeltaTime(), RemoteConfigWrapper.BafferTutorialDelay, _canTap, touches);
    }

    public sealed class HeroAppearTutorialInitialStep(EcsFilter cages) : FieldObjectStep
    {
        public override string? AnalyticsStepData => "195: Heroes_Target";

        public override void Init(EcsWorld world, bool fromSave)
        {
            base.Init(world, fromSave);
            if (fromSave || !TryFirstOnField(cages, out int cage, out Vector2Int tile))
            {
                return;
            }

            FreezeField(world, cage, tile);
            GlideAndPoint(world, tile, Data.Configs.TutorConfig?.FingerOffsetBafferTutorialBaffer ?? Vector2.Zero, MessageKey, static () => _canTap = true);
        }

        public override void Deinit(EcsWorld world, bool fromSave)
        {
            base.Deinit(world, fromSave);
            LiftFreeze(world, fromSave);
        }
    }
}

/// <summary>
/// The first hero on the field, explained in two messages while the camera holds on it; the tiles its warriors attack
/// stay free besides the hero's. Each step ends at a field touch after its hint or after the baffer delay.
/// </summary>
/// <remarks>The finish flag is cleared at every set-up, so a run after its completion was forgotten plays in full.</remarks>
public sealed class HeroUseTutorial : BaseTutorial
{
    public const string FreeMessageKey = "UI.Tutorial.Hero.Step2";
    public const string UseMessageKey = "UI.Tutorial.Hero.Step3";

    private static bool _canFinish;

    public HeroUseTutorial(string tutorialId, string? tutorialAnalyticsId)
        : base(tutorialId, tutorialAnalyticsId)
    {
    }

    public override void Setup(EcsWorld world)
    {
        base.Setup(world);
        _canFinish = false;
        EcsFilter heroes = world.Filter<HeroComponent>().End();
        StartCondition = new HeroUseTutorialStartCondition(heroes);
        FinishCondition = new HeroUseTutorialFinishCondition();
        TutorialSteps.Add(new HeroFreeStep(heroes));
        TutorialSteps.Add(new HeroUseStep(heroes));
    }

    /// <summary>The target tile of every attack under way, in filter order, duplicates kept.</summary>
    public static List<Vector2Int> GetActiveAttackTargetsPositions(EcsWorld world)
    {
        var tiles = new List<Vector2Int>();
        EcsPool<AttackComponent> attacks = world.GetPool<AttackComponent>();
        foreach (int attack in world.Filter<AttackComponent>().End())
        {
            tiles.Add(attacks.Get(attack).TargetPosition);
        }

        return tiles;
    }

    /// <summary>A hero is on the field.</summary>
    public sealed class HeroUseTutorialStartCondition(EcsFilter heroes) : ITutorialStartCondition
    {
        public bool CanStart(EcsWorld world) => heroes.Count > 0;
    }

    /// <summary>The second step has passed its test.</summary>
    public sealed class HeroUseTutorialFinishCondition : ITutorialFinishCondition
    {
        public bool CanFinish(EcsWorld world) => _canFinish;
    }

    public sealed class HeroFreeStep(EcsFilter heroes) : TimedFieldObjectStep(heroes, FreeMessageKey, "205: Heroes_Free")
    {
        public override bool CanGoToNextStep(EcsWorld world) => Test(world);

        protected override List<Vector2Int> ExtraFreeTiles(EcsWorld world) => GetActiveAttackTargetsPositions(world);
    }

    public sealed class HeroUseStep(EcsFilter heroes) : TimedFieldObjectStep(heroes, UseMessageKey, "215: Heroes_Use")
    {
        public override void Update(EcsWorld world)
        {
            if (Test(world))
            {
                _canFinish = true;
            }
        }

        protected override List<Vector2Int> ExtraFreeTiles(EcsWorld world) => GetActiveAttackTargetsPositions(world);
    }
}
