using Client.Scripts.Korvath.Abilities;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Tutorial;

/// <summary>
/// The mage's chain lightning, the first time it can be used: a finger on the mage until the tap opens the target
/// selection, then a finger on the strongest target the lightning can reach. Ends once a lightning strike exists.
/// </summary>
public sealed class MageActiveAbilityTutorial : BaseTutorial
{
    private const string _heroId = "mage";
    private const string _activeAbilityId = "mage_active";

    public MageActiveAbilityTutorial(string tutorialId, string? tutorialAnalyticsId)
        : base(tutorialId, tutorialAnalyticsId)
    {
    }

    public override void Setup(EcsWorld world)
    {
        base.Setup(world);
        StartCondition = new MageActiveTutorialStartCondition(world, Service.Require<HeroService>(nameof(MageActiveAbilityTutorial)));
        FinishCondition = new MageActiveTutorialFinishedCondition(world);
        TutorialSteps.Add(new MageActiveTutorialActivateAbilityStep(world));
        TutorialSteps.Add(new MageActiveTutorialApplyAbilityStep(world));
    }

    /// <summary>The common checks, with at least one enemy (destroyed ones count).</summary>
    public sealed class MageActiveTutorialStartCondition(EcsWorld world, HeroService heroes)
        : ActiveAbilityTutorialStartCondition(world, heroes, _heroId, _activeAbilityId)
    {
        private readonly EcsFilter _enemiesFilter = world.Filter<EnemyComponent>().End();

        protected override bool HasTargets(EcsWorld world) => _enemiesFilter.Count > 0;
    }

    /// <summary>A chain-lightning strike is on the field.</summary>
    public sealed class MageActiveTutorialFinishedCondition(EcsWorld world) : ITutorialFinishCondition
    {
        private readonly EcsFilter _lightningExplosionFilter = world.Filter<ChainLightningExplosionComponent>().End();

        public bool CanFinish(EcsWorld world) => _lightningExplosionFilter.Count > 0;
    }

    /// <summary>Tap the mage; no tile is locked.</summary>
    public sealed class MageActiveTutorialActivateAbilityStep(EcsWorld world) : ActiveAbilityTutorialActivateStep(world, _activeAbilityId)
    {
        public override string? AnalyticsStepData => "270: mage_active_step1";

        public override string HeroId => _heroId;

        public override string TutorialLocalisationKey => "UI.Tutorial.HeroMage.Active.Step1";
    }

    /// <summary>Tap a target: the finger on the lightning's possible target of highest level.</summary>
    public sealed class MageActiveTutorialApplyAbilityStep(EcsWorld world) : ActiveAbilityTutorialApplyStep(world, _activeAbilityId)
    {
        public override string? AnalyticsStepData => "280: mage_active_step2";

        public override string HeroId => _heroId;

        public override string TutorialLocalisationKey => "UI.Tutorial.HeroMage.Active.Step2";

        public override int GetTargetEntity(EcsWorld world)
        {
            new ChainLightningAbilityTargetSelector(world).GetPossibleAbilityTargets(out List<int> targets, out _);
            return HighestLevel(targets);
        }
    }
}
