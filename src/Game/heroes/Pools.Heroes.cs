/*
 * Gives systems and level objects typed access to the components of this area, reached through
 * Data.Battle.Pools. An entity carries a component when the matching pool has a record for it, so
 * code tests Has before Get unless a filter already guarantees the record. The fields start as
 * null and are usable only once the pools have been bound; the null! initialiser merely quiets the
 * nullable check.
 */
using Client.Scripts.Korvath.Components;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.DataStorage;

// The battle's pools of the heroes area's components; the foundation's part describes the pools and binds them.
public sealed partial class Pools
{
    /// <summary>
    /// Fields are named after the component type with its Component ending replaced by Pool; a type
    /// without that ending, as here, keeps its whole name.
    /// </summary>
    public EcsPool<AutoOpenEntity> AutoOpenEntityPool = null!;
    /// <summary>
    /// A record here, together with the shapeshifter and position components, is what makes
    /// HighlightBaffedEntitesSystem put a heart over an entity.
    /// </summary>
    public EcsPool<BaffedEntityComponent> BaffedEntityPool = null!;
    /// <summary>
    /// Baffer.SetupEntity adds the record with its own copy of the cell mask, and
    /// HighlightBafferSystem reads that mask each frame. Changing the template's mask later
    /// therefore does not alter a baffer already set up.
    /// </summary>
    public EcsPool<BafferComponent> BafferPool = null!;
    public EcsPool<BafferRequestFlag> BafferRequestFlagPool = null!;
    public EcsPool<GenerateRequestComponent> GenerateRequestPool = null!;
    public EcsPool<GeneratorComponent> GeneratorPool = null!;
    public EcsPool<GeneratorCustomSetComponent> GeneratorCustomSetPool = null!;
    public EcsPool<GeneratorUIComponent> GeneratorUIPool = null!;
    public EcsPool<JustBuffedComponent> JustBuffedPool = null!;
    public EcsPool<JustStartedSpawnComponent> JustStartedSpawnPool = null!;
    public EcsPool<PersistentEntityLinkComponent> PersistentEntityLinkPool = null!;
    public EcsPool<PortalComponent> PortalPool = null!;
    public EcsPool<PortalRewardBoxComponent> PortalRewardBoxPool = null!;
    public EcsPool<StagecoachComponent> StagecoachPool = null!;
    public EcsPool<StagecoachRewardComponent> StagecoachRewardPool = null!;
    public EcsPool<LevelRewardPieceBubbleComponent> LevelRewardPieceBubblePool = null!;
    public EcsPool<RewardPieceBubbleComponent> RewardPieceBubblePool = null!;
    public EcsPool<RewardPieceComponent> RewardPiecePool = null!;
    public EcsPool<RewardPieceJustUpdatedComponent> RewardPieceJustUpdatedPool = null!;
    public EcsPool<RewardPieceUiComponent> RewardPieceUiPool = null!;
    public EcsPool<ChainLightningExplosionAnimationComponent> ChainLightningExplosionAnimationPool = null!;
    public EcsPool<CreateHeroRequestComponent> CreateHeroRequestPool = null!;
    public EcsPool<HeroComponent> HeroPool = null!;
    public EcsPool<GenerateCoinsAbilitySourceComponent> GenerateCoinsAbilitySourcePool = null!;
    public EcsPool<IncreaseBuildingIncomeComponent> IncreaseBuildingIncomePool = null!;
    public EcsPool<IncreaseDamageComponent> IncreaseDamagePool = null!;
    public EcsPool<ReloadAbilityOnEnemyKillComponent> ReloadAbilityOnEnemyKillPool = null!;
    public EcsPool<SplashDamageComponent> SplashDamagePool = null!;
    public EcsPool<WarriorDiscountComponent> WarriorDiscountPool = null!;
    public EcsPool<AbilityTargetComponent> AbilityTargetPool = null!;
    public EcsPool<ChainLightningAbilityComponent> ChainLightningAbilityPool = null!;
    public EcsPool<GenerateCoinsAbilityComponent> GenerateCoinsAbilityPool = null!;
    public EcsPool<HeroActiveAbilityComponent> HeroActiveAbilityPool = null!;
    public EcsPool<HeroPassiveAbilityComponent> HeroPassiveAbilityPool = null!;
    /// <summary>
    /// A separate component type from IncreaseBuildingIncomeComponent: a record in one pool says
    /// nothing about the other. The same holds for the similarly named damage pools.
    /// </summary>
    public EcsPool<IncreaseBuildingIncomePassiveAbilityComponent> IncreaseBuildingIncomePassiveAbilityPool = null!;
    public EcsPool<IncreaseDamagePassiveAbilityComponent> IncreaseDamagePassiveAbilityPool = null!;
    public EcsPool<ReloadOnKillPassiveAbilityComponent> ReloadOnKillPassiveAbilityPool = null!;
    public EcsPool<SelectAbilityTargetFromUiComponent> SelectAbilityTargetFromUiPool = null!;
    public EcsPool<WarriorDiscountAbilityComponent> WarriorDiscountAbilityPool = null!;
    public EcsPool<ChainLightningExplosionComponent> ChainLightningExplosionPool = null!;
    public EcsPool<JustGoneAwayGeneratorComponent> JustGoneAwayGeneratorPool = null!;
    public EcsPool<JustGotReadyToGenerateComponent> JustGotReadyToGeneratePool = null!;
    public EcsPool<JustUnbubbledComponent> JustUnbubbledPool = null!;
}
