/*
 * Holds the table that fixes which systems a battle is built from and in what order. A row stores
 * a builder and not a system, so reading the table creates nothing; an instance appears only when
 * Create is called with a battle controller, and each call gives a new one. Composition picks the
 * list to use: the main rows alone, or a new list with the development rows added behind them. It
 * neither sorts nor filters, so the position in the list decides the order, and Number and Name
 * only describe the row and have to be kept in step by hand.
 */
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Systems;
using Client.Scripts.Korvath.Tutorial;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Controllers;

/// <summary>
/// One row of the battle's system order: its place, the system's class name, the game area that owns the system,
/// and how the battle controller builds it. A row without a builder belongs to an area that is not in the game yet
/// and is left out of the run; its place stays reserved, so the rows that run keep their relative order.
/// </summary>
public sealed record BattleSystemRow(int Number, string Name, string Area, Func<DefaultBattleController, IEcsSystem?>? Create)
{
    /// <summary>
    /// Worked out from the builder, so the two cannot disagree. Composition returns rows without
    /// testing this, so code that goes on to call Create has to check it first: a row with a null
    /// builder is a valid row, and invoking it would throw. Put null in place of the builder, and
    /// do not delete the row, to drop a system while keeping its number reserved.
    /// </summary>
    public bool IsPresent => Create != null;
}

/// <summary>
/// The battle's 150 systems in their fixed order, which is the order of every frame's run and the reverse of their
/// destruction. Every system is built without arguments except <c>GameStagesSystem</c>, which gets the controller's
/// win callback.
/// </summary>
public static class BattleSystemOrder
{
    /// <summary>
    /// Position decides when one system sees another's work. What MergeSystem (35) changes can be
    /// seen by DealDamageSystem (54) in the same frame, but by DragSystem (9) only in the next,
    /// since row 9 has already run. Moving a row across another that shares its data can therefore
    /// add or remove a frame of delay, and moving it past the cleanup rows 145 to 148 changes what
    /// it still finds. An inserted row shifts each later Number, including those of the development
    /// rows, which continue from 151. The list is built once, and Composition(false) returns this
    /// same instance.
    /// </summary>
    public static IReadOnlyList<BattleSystemRow> Rows { get; } =
    [
        new(1, "SetupLevelSytem", "world", _ => new SetupLevelSytem()),
        new(2, "LoadGameSystem", "persistence", _ => new LoadGameSystem()),
        new(3, "MigrateSystem", "persistence", _ => new MigrateSystem()),
        new(4, "NewLevelStartSystem", "world", _ => new NewLevelStartSystem()),
        new(5, "TimeSystem", "world", _ => new TimeSystem()),
        new(6, "DelayedDestroySystem", "world", _ => new DelayedDestroySystem()),
        new(7, "InputSystem", "battlefield", _ => new InputSystem()),
        new(8, "DragCameraSystem", "battlefield", _ => new DragCameraSystem()),
        new(9, "DragSystem", "battlefield", _ => new DragSystem()),
        new(10, "HeroesInteractionSystem", "battlefield", _ => new HeroesInteractionSystem()),
        new(11, "TentMaxRowSystem", "battlefield", _ => new TentMaxRowSystem()),
        new(12, "TutorialSystem", "tutorial", _ => new TutorialSystem()),
        new(13, "CountdownTimerSystem", "world", _ => new CountdownTimerSystem()),
        new(14, "ReloadActiveAbilitiesSystem", "heroes", _ => new ReloadActiveAbilitiesSystem()),
        new(15, "ActivateWarriorDiscountAbilitySystem", "heroes", _ => new ActivateWarriorDiscountAbilitySystem()),
        new(16, "ActivateGenerateCoinsAbilitySystem", "heroes", _ => new ActivateGenerateCoinsAbilitySystem()),
        new(17, "MoveUnitUnderDragSystem", "heroes", _ => new MoveUnitUnderDragSystem()),
        new(18, "UnitDragPlaceSystem", "battlefield", _ => new UnitDragPlaceSystem()),
        new(19, "HeroDragPlaceSystem", "battlefield", _ => new HeroDragPlaceSystem()),
        new(20, "BafferDragPlaceSystem", "battlefield", _ => new BafferDragPlaceSystem()),
        new(21, "BombDragPlaceSystem", "battlefield", _ => new BombDragPlaceSystem()),
        new(22, "RewardPieceDragPlaceSystem", "battlefield", _ => new RewardPieceDragPlaceSystem()),
        new(23, "DynamiteHighlightSystem", "battlefield", _ => new DynamiteHighlightSystem()),
        new(24, "HighlightDragPlaceSystem", "heroes", _ => new HighlightDragPlaceSystem()),
        new(25, "HighlightMergeSystem", "heroes", _ => new HighlightMergeSystem()),
        new(26, "HighlightArcherPlacesSystem", "heroes", _ => new HighlightArcherPlacesSystem()),
        new(27, "HighlightAbilityTargetsSystem", "heroes", _ => new HighlightAbilityTargetsSystem()),
        new(28, "HighlightSystem", "heroes", _ => new HighlightSystem()),
        new(29, "HighlightBaffedEntitesSystem", "heroes", _ => new HighlightBaffedEntitesSystem()),
        new(30, "HighlightBafferSystem", "heroes", _ => new HighlightBafferSystem()),
        new(31, "LinkedEffectsSystem", "heroes", _ => new LinkedEffectsSystem()),
        new(32, "HighlightKnightPassiveAbilitySystem", "heroes", _ => new HighlightKnightPassiveAbilitySystem()),
        new(33, "HighlightMerchantPassiveAbilitySystem", "heroes", _ => new HighlightMerchantPassiveAbilitySystem()),
        new(34, "MergeEffectsSystem", "battlefield", _ => new MergeEffectsSystem()),
        new(35, "MergeSystem", "battlefield", _ => new MergeSystem()),
        new(36, "ApplySplashDamageFromAbilitySystem", "heroes", _ => new ApplySplashDamageFromAbilitySystem()),
        new(37, "ExplodeDynamiteSystem", "battlefield", _ => new ExplodeDynamiteSystem()),
        new(38, "ExplodeChainLightningSystem", "heroes", _ => new ExplodeChainLightningSystem()),
        new(39, "SelectAttackTargetSystem", "battlefield", _ => new SelectAttackTargetSystem()),
        new(40, "PlaceWarriorSystem", "battlefield", _ => new PlaceWarriorSystem()),
        new(41, "CreateWarriorSystem", "battlefield", _ => new CreateWarriorSystem()),
        new(42, "CreateBafferSystem", "heroes", _ => new CreateBafferSystem()),
        new(43, "CreateHeroesSystem", "heroes", _ => new CreateHeroesSystem()),
        new(44, "UnlockHeroAbilitiesSystem", "heroes", _ => new UnlockHeroAbilitiesSystem()),
        new(45, "UpdateNeighboursSystem", "battlefield", _ => new UpdateNeighboursSystem()),
        new(46, "UpdateUnitsVisualSystem", "battlefield", _ => new UpdateUnitsVisualSystem()),
        new(47, "BombVisualSystem", "battlefield", _ => new BombVisualSystem()),
        new(48, "ShapeshiftSystem", "battlefield", _ => new ShapeshiftSystem()),
        new(49, "StartAttackSystem", "battlefield", _ => new StartAttackSystem()),
        new(50, "WarriorAttacksDamageSystem", "battlefield", _ => new WarriorAttacksDamageSystem()),
        new(51, "SplashDamageSystem", "battlefield", _ => new SplashDamageSystem()),
        new(52, "ExplosionsDamageSystem", "battlefield", _ => new ExplosionsDamageSystem()),
        new(53, "ChainLightningDamageSystem", "battlefield", _ => new ChainLightningDamageSystem()),
        new(54, "DealDamageSystem", "battlefield", _ => new DealDamageSystem()),
        new(55, "CancelAttacksOnDestroyedEnemiesSystem", "battlefield", _ => new CancelAttacksOnDestroyedEnemiesSystem()),
        new(56, "FinishAttackSystem", "battlefield", _ => new FinishAttackSystem()),
        new(57, "WarriorOrientationSystem", "battlefield", _ => new WarriorOrientationSystem()),
        new(58, "CleanupPriorityAttacksSystem", "battlefield", _ => new CleanupPriorityAttacksSystem()),
        new(59, "ProceduralAnimationsSystem", "presentation", _ => new ProceduralAnimationsSystem()),
        new(60, "WarriorHitEventsAnimationSystem", "presentation", _ => new WarriorHitEventsAnimationSystem()),
        new(61, "AttackersAnimationSystem", "presentation", _ => new AttackersAnimationSystem()),
        new(62, "ExplosionSkeletonTryUsingSystem", "battlefield", _ => new ExplosionSkeletonTryUsingSystem()),
        new(63, "ImmediateDeathSystem", "battlefield", _ => new ImmediateDeathSystem()),
        new(64, "StartDeathAnimationSystem", "presentation", _ => new StartDeathAnimationSystem()),
        new(65, "FinishDeathAnimationSystem", "presentation", _ => new FinishDeathAnimationSystem()),
        new(66, "ExplosionSkeletonApplySystem", "battlefield", _ => new ExplosionSkeletonApplySystem()),
        new(67, "ExplodeEventsAnimationSystem", "presentation", _ => new ExplodeEventsAnimationSystem()),
        new(68, "IdleAnimationsSystem", "presentation", _ => new IdleAnimationsSystem()),
        new(69, "KnightAnimationSystem", "heroes", _ => new KnightAnimationSystem()),
        new(70, "SplashDamageEffectAnimationSystem", "heroes", _ => new SplashDamageEffectAnimationSystem()),
        new(71, "DynamiteAnimationSystem", "battlefield", _ => new DynamiteAnimationSystem()),
        new(72, "MageAnimationSystem", "heroes", _ => new MageAnimationSystem()),
        new(73, "ChainLightningExplosionAnimationsSystem", "heroes", _ => new ChainLightningExplosionAnimationsSystem()),
        new(74, "MagePassiveAbilityAnimationSystem", "heroes", _ => new MagePassiveAbilityAnimationSystem()),
        new(75, "ReloadAbilityOnEnemyKillSystem", "heroes", _ => new ReloadAbilityOnEnemyKillSystem()),
        new(76, "DestroyedEnemiesSystem", "battlefield", _ => new DestroyedEnemiesSystem()),
        new(77, "CreateDynamiteSystem", "battlefield", _ => new CreateDynamiteSystem()),
        new(78, "EnemyRewardsSystem", "battlefield", _ => new EnemyRewardsSystem()),
        new(79, "BuildingRewardsSystem", "battlefield", _ => new BuildingRewardsSystem()),
        new(80, "CollectRewardsSystem", "battlefield", _ => new CollectRewardsSystem()),
        new(81, "RewardPiecesSyncSystem", "heroes", _ => new RewardPiecesSyncSystem()),
        new(82, "RewardPiecesBubbleTouchSystem", "heroes", _ => new RewardPiecesBubbleTouchSystem()),
        new(83, "RewardPiecesBubbleSystem", "heroes", _ => new RewardPiecesBubbleSystem()),
        new(84, "RewardPiecesUiSystem", "heroes", _ => new RewardPiecesUiSystem()),
        new(85, "StagecoachSystem", "heroes", _ => new StagecoachSystem()),
        new(86, "StagecoachCollectBoxes", "heroes", _ => new StagecoachCollectBoxes()),
        new(87, "PortalUpdateBoxTimerSystem", "heroes", _ => new PortalUpdateBoxTimerSystem()),
        new(88, "PortalHandleBoxClicksSystem", "heroes", _ => new PortalHandleBoxClicksSystem()),
        new(89, "PortalGiveOpenedBoxRewardsSystem", "heroes", _ => new PortalGiveOpenedBoxRewardsSystem()),
        new(90, "PortalAnimationSystem", "heroes", _ => new PortalAnimationSystem()),
        new(91, "IncreaseDamageSystem", "heroes", _ => new IncreaseDamageSystem()),
        new(92, "IncreaseBuildingIncomeSystem", "heroes", _ => new IncreaseBuildingIncomeSystem()),
        new(93, "BankChestProduceSystem", "economy", _ => new BankChestProduceSystem()),
        new(94, "OffersSystem", "economy", _ => new OffersSystem()),
        new(95, "OffersNoInputSystem", "economy", _ => new OffersNoInputSystem()),
        new(96, "OffersStartPopupsSystem", "economy", _ => new OffersStartPopupsSystem()),
        new(97, "BafferSystem", "heroes", _ => new BafferSystem()),
        new(98, "AdsIncomeRestoreSystem", "economy", _ => new AdsIncomeRestoreSystem()),
        new(99, "BuildingIncomeSystem", "battlefield", _ => new BuildingIncomeSystem()),
        new(100, "BuildingUISystem", "presentation", _ => new BuildingUISystem()),
        new(101, "BuildingAppearanceSystem", "battlefield", _ => new BuildingAppearanceSystem()),
        new(102, "InitialAnimationsSystem", "presentation", _ => new InitialAnimationsSystem()),
        new(103, "FortuneWheelOfflineSystem", "economy", _ => new FortuneWheelOfflineSystem()),
        new(104, "ProtectedBuildingsSystem", "battlefield", _ => new ProtectedBuildingsSystem()),
        new(105, "GeneratorSystem", "heroes", _ => new GeneratorSystem()),
        new(106, "AudioDragSystem", "presentation", _ => new AudioDragSystem()),
        new(107, "AudioHitSystem", "presentation", _ => new AudioHitSystem()),
        new(108, "AudioBoxSystem", "presentation", _ => new AudioBoxSystem()),
        new(109, "AudioExplosionSystem", "presentation", _ => new AudioExplosionSystem()),
        new(110, "AudioDeathSystem", "presentation", _ => new AudioDeathSystem()),
        new(111, "AudioPrincessSystem", "presentation", _ => new AudioPrincessSystem()),
        new(112, "AudioGeneratorSystem", "presentation", _ => new AudioGeneratorSystem()),
        new(113, "AudioBubbleSystem", "presentation", _ => new AudioBubbleSystem()),
        new(114, "HudBonusInitSystem", "economy", _ => new Client.Scripts.Korvath.Systems.HudBonus.HudBonusInitSystem()),
        new(115, "HudBonusUnfocusResumeRewardSystem", "economy", _ => new Client.Scripts.Korvath.Systems.HudBonus.HudBonusUnfocusResumeRewardSystem()),
        new(116, "HudBonusOfflineCooldownSystem", "economy", _ => new Client.Scripts.Korvath.Systems.HudBonus.HudBonusOfflineCooldownSystem()),
        new(117, "HudBonusTutorPauseRewardSystem", "economy", _ => new Client.Scripts.Korvath.Systems.HudBonus.HudBonusTutorPauseRewardSystem()),
        new(118, "HudBonusTutorResumeRewardSystem", "economy", _ => new Client.Scripts.Korvath.Systems.HudBonus.HudBonusTutorResumeRewardSystem()),
        new(119, "HudBonusNoInputResetCooldownSystem", "economy", _ => new Client.Scripts.Korvath.Systems.HudBonus.HudBonusNoInputResetCooldownSystem()),
        new(120, "HudBonusStartRewardSystem", "economy", _ => new Client.Scripts.Korvath.Systems.HudBonus.HudBonusStartRewardSystem()),
        new(121, "HudBonusFinishPrematureRewardSystem", "economy", _ => new Client.Scripts.Korvath.Systems.HudBonus.HudBonusFinishPrematureRewardSystem()),
        new(122, "HudBonusFinishRewardSystem", "economy", _ => new Client.Scripts.Korvath.Systems.HudBonus.HudBonusFinishRewardSystem()),
        new(123, "HudBonusFadingSystem", "economy", _ => new Client.Scripts.Korvath.Systems.HudBonus.HudBonusFadingSystem()),
        new(124, "OfferGemsResetSessionSystem", "economy", _ => new OfferGemsResetSessionSystem()),
        new(125, "GameStagesSystem", "world", static c => new GameStagesSystem(c.WinLevel)),
        new(126, "HeroExpForEnemiesSystem", "heroes", _ => new HeroExpForEnemiesSystem()),
        new(127, "HeroExpForBuildingsSystem", "heroes", _ => new HeroExpForBuildingsSystem()),
        new(128, "HeroExpForGatesSystem", "heroes", _ => new HeroExpForGatesSystem()),
        new(129, "UnitUiSystem", "heroes", _ => new UnitUiSystem()),
        new(130, "WarriorUiSystem", "presentation", _ => new WarriorUiSystem()),
        new(131, "CageUiSystem", "presentation", _ => new CageUiSystem()),
        new(132, "DebugUiSystem", "debug", _ => new DebugUiSystem()),
        new(133, "DestroyableUISystem", "presentation", _ => new DestroyableUISystem()),
        new(134, "DestroyableUIMoveSystem", "presentation", _ => new DestroyableUIMoveSystem()),
        new(135, "GatesUiSystem", "presentation", _ => new GatesUiSystem()),
        new(136, "GeneratorUiSystem", "heroes", _ => new GeneratorUiSystem()),
        new(137, "AnalyticsUpdateSystem", "analytics", _ => new AnalyticsUpdateSystem()),
        new(138, "InterstitialBlockSystem", "economy", _ => new InterstitialBlockSystem()),
        new(139, "DelayedInterstitialSystem", "economy", _ => new DelayedInterstitialSystem()),
        new(140, "HideShieldEnemySystem", "battlefield", _ => new HideShieldEnemySystem()),
        new(141, "PlantBossLevelAnimationSystem", "presentation", _ => new PlantBossLevelAnimationSystem()),
        new(142, "AnalyticsSystem", "analytics", _ => new AnalyticsSystem()),
        new(143, "SpawnOnDestroySystem", "battlefield", _ => new SpawnOnDestroySystem()),
        new(144, "DestroyedHeroesSystem", "heroes", _ => new DestroyedHeroesSystem()),
        new(145, "CleanupGameFocusedSystem", "world", _ => new CleanupGameFocusedSystem()),
        new(146, "CleanupEventComponentsSystem", "world", _ => new CleanupEventComponentsSystem()),
        new(147, "CleanupDestroyedSystem", "world", _ => new CleanupDestroyedSystem()),
        new(148, "InputCleanupSystem", "battlefield", _ => new InputCleanupSystem()),
        new(149, "SaveGameStateSystem", "persistence", _ => new SaveGameStateSystem()),
        new(150, "ResetTimeSystem", "world", _ => new ResetTimeSystem()),
    ];

    /// <summary>
    /// The development tail: systems that only a development composition runs, after row 150, in this order. The cheats
    /// come first so that the requests written during a frame are carried out in the next one. The automatic player's
    /// systems follow, all idle while the bot is off: the two that clear the frame-action flag (settings, drag
    /// emulation) before every system that orders an action; a drag end written here is resolved by the next frame's
    /// drag, drop, merge and placement rows.
    /// </summary>
    public static IReadOnlyList<BattleSystemRow> DevelopmentRows { get; } =
    [
        new(151, "CheatsSystem", "debug", _ => new CheatsSystem()),
        new(152, "BotSustainSettingsSystem", "bot", _ => new Client.Scripts.Korvath.Bot.BotSustainSettingsSystem()),
        new(153, "BotDragEmulationSystem", "bot", _ => new Client.Scripts.Korvath.Bot.BotDragEmulationSystem()),
        new(154, "BotCompleteSystem", "bot", _ => new Client.Scripts.Korvath.Bot.BotCompleteSystem()),
        new(155, "BotScreenCloseSystem", "bot", _ => new Client.Scripts.Korvath.Bot.BotScreenCloseSystem()),
        new(156, "BotWarriorMergeSystem", "bot", _ => new Client.Scripts.Korvath.Bot.BotWarriorMergeSystem()),
        new(157, "BotWarriorMoveSystem", "bot", _ => new Client.Scripts.Korvath.Bot.BotWarriorMoveSystem()),
        new(158, "BotBuyOrUpgradeSystem", "bot", _ => new Client.Scripts.Korvath.Bot.BotBuyOrUpgradeSystem()),
        new(159, "BotCameraDragSystem", "bot", _ => new Client.Scripts.Korvath.Bot.BotCameraDragSystem()),
        new(160, "BotRewardPickupSystem", "bot", _ => new Client.Scripts.Korvath.Bot.BotRewardPickupSystem()),
        new(161, "BotBoxOpenSystem", "bot", _ => new Client.Scripts.Korvath.Bot.BotBoxOpenSystem()),
        new(162, "BotRewardClaimSystem", "bot", _ => new Client.Scripts.Korvath.Bot.BotRewardClaimSystem()),
        new(163, "BotUpgradeBuildingAutomationSystem", "bot", _ => new Client.Scripts.Korvath.Bot.BotUpgradeBuildingAutomationSystem()),
    ];

    /// <summary>The rows a battle runs: the 150 alone for a player, followed by the development tail when the tools are on.</summary>
    public static IReadOnlyList<BattleSystemRow> Composition(bool development) => development ? [.. Rows, .. DevelopmentRows] : Rows;
}
