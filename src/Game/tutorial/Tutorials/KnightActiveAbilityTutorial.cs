using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Tutorial;

/// <summary>
/// The knight's bottle, the first time it can be used: a finger on the knight (the only tile that takes a touch) until
/// the tap opens the target selection, then a finger on the strongest warrior. Ends once a bottle effect exists.
/// </summary>
public sealed class KnightActiveAbilityTutorial : BaseTutorial
{
    private const string _knightHeroId = "knight";
    private const string _knightActiveAbilityId = "knight_active";

    public KnightActiveAbilityTutorial(string tutorialId, string? tutorialAnalyticsId)
        : base(tutorialId, tutorialAnalyticsId)
    {
    }

    public override void Setup(EcsWorld world)
    {
        base.Setup(world);
        StartCondition = new KnightActiveTutorialStartCondition(world, Service.Require<HeroService>(nameof(KnightActiveAbilityTutorial)));
        FinishCondition = new KnightActiveTutorialFinishedCondition(world);
        TutorialSteps.Add(new KnightActiveTutorialActivateAbilityStep(world));
        TutorialSteps.Add(new KnightActiveTutorialApplyAbilityStep(world));
    }

    /// <summary>The common checks, with at least one living warrior on the field.</summary>
    public sealed class KnightActiveTutorialStartCondition(EcsWorld world, HeroService heroes)
        : ActiveAbilityTutorialStartCondition(world, heroes, _knightHeroId, _knightActiveAbilityId)
    {
        private readonly EcsFilter _activeWarriorsEntities = world.Filter<ShapeshifterComponent>().Exc<DestroyedComponent>().End();

        protected override bool HasTargets(EcsWorld world) => _activeWarriorsEntities.Count > 0;
    }

    /// <summary>A bottle effect is on the field.</summary>
    public sealed class KnightActiveTutorialFinishedCondition(EcsWorld world) : ITutorialFinishCondition
    {
        private readonly EcsFilter _splashDamageFilter = world.Filter<SplashDamageComponent>().End();

        public bool CanFinish(EcsWorld world) => _splashDamageFilter.Count > 0;
    }

    /// <summary>Tap the knight: every tile but the knight's is locked.</summary>
    public sealed class KnightActiveTutorialActivateAbilityStep(EcsWorld world) : ActiveAbilityTutorialActivateStep(world, _knightActiveAbilityId)
    {
        public override string? AnalyticsStepData => "250: king_active_step1";

        public override string HeroId => _knightHeroId;

        public override string TutorialLocalisationKey => "UI.Tutorial.HeroKing.Active.Step1";

        protected override void LockTiles(EcsWorld world)
        {
            // Without a knight on the field there is nothing to keep free; no tile is locked then.
            int knight = GetTargetEntity(world);
            if (knight >= 0)
            {
                Tutorials.BlockFieldTiles([FirstBattle.TileOf(knight)]);
            }
        }
    }

    /// <summary>Tap a warrior: the finger on the one of highest level.</summary>
    public sealed class KnightActiveTutorialApplyAbilityStep(EcsWorld world) : ActiveAbilityTutorialApplyStep(world, _knightActiveAbilityId)
    {
        private readonly EcsFilter _warriors = world.Filter<ShapeshifterComponent>().End();

        public override string? AnalyticsStepData => "260: king_active_step2";

        public override string HeroId => _knightHeroId;

        public override string TutorialLocalisationKey => "UI.Tutorial.HeroKing.Active.Step2";

        public override int GetTargetEntity(EcsWorld world) => HighestLevel(_warriors);
    }
}
