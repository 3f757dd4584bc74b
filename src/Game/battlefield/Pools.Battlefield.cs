/*
 * Gives battle code typed component storage, reached through Data.Battle.Pools and indexed by
 * entity id. One entity is described by its entries across several pools, so a gold pile has a
 * FieldReward, a Position and a GoldReward entry. Code tests Has before Get where an entry may be
 * missing. The null! initialisers only satisfy the nullable check: a field holds null until it is
 * bound, and using it earlier throws.
 */
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Dynamite;
using Client.Scripts.Korvath.Components.Events;
using Client.Scripts.Korvath.Components.Ui;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.DataStorage;

// The battle's pools of the battlefield area's components; the foundation's part describes the pools and binds them.
public sealed partial class Pools
{
    public EcsPool<AttackComponent> AttackPool = null!;
    public EcsPool<AutomatedProduceComponent> AutomatedProducePool = null!;
    public EcsPool<BuildingIncomeSettingsComponent> BuildingIncomeSettingsPool = null!;
    public EcsPool<BuildingProduceComponent> BuildingProducePool = null!;
    public EcsPool<BuildingTotalIncomeComponent> BuildingTotalIncomePool = null!;
    public EcsPool<CatapultBulletComponent> CatapultBulletPool = null!;
    public EcsPool<ClaimImmediateComponent> ClaimImmediatePool = null!;
    public EcsPool<ConfirmRewardComponent> ConfirmRewardPool = null!;
    /// <summary>
    /// A request is an entity of its own: EnemiesService.CreateDynamiteReward adds this entry to a
    /// new entity, then the dynamite data and the tile. Its level is at least 1, even when the
    /// highest unit level is 0.
    /// </summary>
    public EcsPool<CreateUnitRequestComponent> CreateUnitRequestPool = null!;
    public EcsPool<DefeatedComponent> DefeatedPool = null!;
    public EcsPool<DragEndComponent> DragEndPool = null!;
    public EcsPool<DragJustStartedComponent> DragJustStartedPool = null!;
    public EcsPool<DragPriorityAttackComponent> DragPriorityAttackPool = null!;
    /// <summary>
    /// The drop-rule systems filter on this component plus a kind component, such as HeroComponent
    /// or BafferComponent, so the kind selects the rule.
    /// </summary>
    public EcsPool<DragStartComponent> DragStartPool = null!;
    public EcsPool<DragTouchComponent> DragTouchPool = null!;
    /// <summary>
    /// Added by FieldReward.SetupEntity before the kind adds its amount, so an entry here doesn't
    /// yet guarantee an amount.
    /// </summary>
    public EcsPool<FieldRewardComponent> FieldRewardPool = null!;
    public EcsPool<JustDefeatedComponent> JustDefeatedPool = null!;
    public EcsPool<JustHitComponent> JustHitPool = null!;
    public EcsPool<JustLostProtection> JustLostProtectionPool = null!;
    public EcsPool<JustPlacedOnFieldComponent> JustPlacedOnFieldPool = null!;
    public EcsPool<LastAvailableTileComponent> LastAvailableTilePool = null!;
    public EcsPool<MergedComponent> MergedPool = null!;
    public EcsPool<RewardDropOffsetComponent> RewardDropOffsetPool = null!;
    public EcsPool<TemporaryBlockMergeComponent> TemporaryBlockMergePool = null!;
    public EcsPool<TentMaxRowComponent> TentMaxRowPool = null!;
    public EcsPool<TileClickComponent> TileClickPool = null!;
    public EcsPool<TileTouchComponent> TileTouchPool = null!;
    public EcsPool<UpdateUnitVisualComponent> UpdateUnitVisualPool = null!;
    public EcsPool<InstantWarriorUiCreationComponent> InstantWarriorUiCreationPool = null!;
    public EcsPool<CardRewardComponent> CardRewardPool = null!;
    public EcsPool<ChestRewardComponent> ChestRewardPool = null!;
    /// <summary>
    /// A whole count, where gold and hammers use LargeNumber. An enemy's draw excludes the upper
    /// limit: 2 to 5 gives 2, 3 or 4.
    /// </summary>
    public EcsPool<CrystalsRewardComponent> CrystalsRewardPool = null!;
    /// <summary>
    /// Enemy drops arrive with the gold card's bonus included: 50 at 20 percent is stored as 60.
    /// </summary>
    public EcsPool<GoldRewardComponent> GoldRewardPool = null!;
    /// <summary>
    /// For a known enemy the base is floored and at least 1, and the card bonus is floored
    /// separately: 7 at 20 percent gives 7 + 1 = 8.
    /// </summary>
    public EcsPool<HammersRewardComponent> HammersRewardPool = null!;
    public EcsPool<DynamiteExplosionComponent> DynamiteExplosionPool = null!;
    public EcsPool<ExplosionComponent> ExplosionPool = null!;
    public EcsPool<CameraDraggedEventComponent> CameraDraggedEventPool = null!;
    public EcsPool<ExplodeEventComponent> ExplodeEventPool = null!;
    public EcsPool<WarriorHitEventComponent> WarriorHitEventPool = null!;
    public EcsPool<WarriorStartHitEventComponent> WarriorStartHitEventPool = null!;
    public EcsPool<ExplodedSkeletonCardComponent> ExplodedSkeletonCardPool = null!;
    public EcsPool<ExplodingSkeletonCardComponent> ExplodingSkeletonCardPool = null!;
    public EcsPool<DamageComponent> DamagePool = null!;
    public EcsPool<DamageOwnerComponent> DamageOwnerPool = null!;
    public EcsPool<DamageSenderComponent> DamageSenderPool = null!;
    public EcsPool<DamageSourceComponent> DamageSourcePool = null!;
    public EcsPool<DamageTargetComponent> DamageTargetPool = null!;
}
