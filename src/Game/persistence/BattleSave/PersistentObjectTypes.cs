/*
 * Fixes, for each kind of battle object, which component types count as its saved state.
 * PersistentTypeService.GetMask looks up every listed type in its own table and sets the bit at
 * that position, so a list here selects types but decides no bit number. A type added here must
 * also be appended to that table, or GetMask logs it and leaves it out of the mask. The arrays are
 * shared and readonly protects only the references, so callers must not change the elements.
 */
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Analytics;

namespace Client.Scripts.Korvath.Services;

/// <summary>
/// The component types each kind of saved object keeps in the battle save: the one list its mask is built from
/// (<see cref="PersistentTypeService.GetMask"/>). Lists may name the id and the destroyed marker, which set no bit.
/// </summary>
public static class PersistentObjectTypes
{
    public static readonly Type[] Building =
    [
        typeof(HealthComponent), typeof(LevelComponent), typeof(BuildingComponent), typeof(BuildingProduceComponent),
        typeof(AutomatedProduceComponent), typeof(FieldRewardComponent), typeof(PositionComponent), typeof(StagecoachComponent),
        typeof(DamageAnalyticsComponent), typeof(ChestRewardComponent), typeof(ChestAnalyticsDataComponent), typeof(GeneratorComponent),
    ];

    /// <summary>
    /// Health, defeat and damage analytics sit at positions 2, 4 and 14 of the type table, so the
    /// mask has just those three bits true.
    /// </summary>
    public static readonly Type[] Enemy = [typeof(HealthComponent), typeof(DefeatedComponent), typeof(DamageAnalyticsComponent)];

    public static readonly Type[] Gates =
        [typeof(HealthComponent), typeof(GatesComponent), typeof(DefeatedComponent), typeof(DamageAnalyticsComponent), typeof(LevelComponent)];

    public static readonly Type[] Generator = [typeof(PositionComponent), typeof(GeneratorComponent), typeof(GeneratorCustomSetComponent)];

    public static readonly Type[] UnitInCage = [typeof(HealthComponent), typeof(CageComponent), typeof(DamageAnalyticsComponent)];

    /// <summary>
    /// The destroyed marker has no bit, so GetMask returns an all-false mask for this list and logs
    /// nothing.
    /// </summary>
    public static readonly Type[] SectorRoot = [typeof(DestroyedComponent)];

    /// <summary>
    /// The baffed state is kept here, yet MigrationService strips it after loading a save of
    /// another version when heroes are on offer.
    /// </summary>
    public static readonly Type[] Warrior =
    [
        typeof(PositionComponent), typeof(LevelComponent), typeof(BaffedEntityComponent), typeof(CollectTimeAnalyticsComponent),
        typeof(DragPriorityAttackComponent),
    ];

    public static readonly Type[] Dynamite = [typeof(PositionComponent), typeof(LevelComponent)];

    /// <summary>
    /// CleanupBaffers finds loaded baffers by BafferComponent, so the old-version clean-up depends
    /// on this entry.
    /// </summary>
    public static readonly Type[] Baffer = [typeof(PositionComponent), typeof(BafferComponent)];

    public static readonly Type[] Hero = [typeof(PositionComponent), typeof(DelayedDestroyComponent)];

    /// <summary>
    /// Eleven types give ten bits, because IdComponent sets none.
    /// </summary>
    public static readonly Type[] FieldReward =
    [
        typeof(FieldRewardComponent), typeof(PositionComponent), typeof(IdComponent), typeof(CollectTimeAnalyticsComponent),
        typeof(ItemSourceAnalyticsComponent), typeof(ChestAnalyticsDataComponent), typeof(GoldRewardComponent), typeof(HammersRewardComponent),
        typeof(CrystalsRewardComponent), typeof(ChestRewardComponent), typeof(CardRewardComponent),
    ];

    public static readonly Type[] PortalRewardBox = [typeof(PositionComponent), typeof(PortalBoxAnalyticsComponent), typeof(CollectTimeAnalyticsComponent)];

    public static readonly Type[] StagecoachBox = [typeof(PositionComponent)];

    public static readonly Type[] RewardPiece =
        [typeof(PositionComponent), typeof(LevelComponent), typeof(RewardPieceBubbleComponent), typeof(DraggableComponent)];

    public static readonly Type[] ActiveHeroAbility = [typeof(HeroActiveAbilityComponent), typeof(CountdownTimerComponent)];

    public static readonly Type[] PassiveHeroAbility = [typeof(HeroAbilityAnalyticsComponent)];

    public static readonly Type[] BottleAbilityEffect = [typeof(PersistentEntityLinkComponent), typeof(DelayedDestroyComponent)];

    /// <summary>
    /// Only the level is kept: bit 5.
    /// </summary>
    public static readonly Type[] WarriorDiscountAbilityEffect = [typeof(LevelComponent)];

    public static readonly Type[] HudBonusReward = [typeof(HudBonusRewardComponent)];

    public static readonly Type[] LevelRewardPieceBubbleState = [typeof(LevelRewardPieceBubbleComponent)];

    public static readonly Type[] LevelTimeAnalytics = [typeof(LevelTimeAnalyticsComponent)];
}
