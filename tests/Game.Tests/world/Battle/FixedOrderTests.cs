/*
 * Pins the battle's start order with name lists written out by hand and compared with the game's
 * own BattleSystemOrder, LevelServiceOrder and PanelMappingOrder tables. Some tests read the
 * tables directly and check names and one-based numbers. The boot test and
 * AssertRegisteredInServiceOrder start from what was really added or registered, turn each class
 * name into its position in a list, and compare those positions with the row numbers. That works
 * only while numbers and positions agree, which the table tests check. The development tools
 * switch is static state, so the test that turns it on has to turn it off again.
 */
using Client.Scripts.Korvath.Controllers;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine.Ecs;
using Halvorn.Game.Tests.Foundation.Startup;
using Halvorn.Game.Tests.World.Level;

namespace Halvorn.Game.Tests.World.Battle;

/// <summary>
/// The fixed orders of the battle's systems, the level's services and the panel names. Each test holds the full list
/// on its own, so a row moved, dropped or inserted in the wrong place in the game's tables fails here, and so does a
/// system or service added outside its table.
/// </summary>
[Collection("Runtime")]
public class FixedOrderTests
{
    /// <summary>
    /// A name's row number is its index plus one, so "SetupLevelSytem" is row 1 and
    /// "ResetTimeSystem" row 150. The entries are matched exactly against the row names and the
    /// class names of running systems, so renaming a system class means changing its entry here and
    /// its table row together.
    /// </summary>
    public static readonly string[] SystemOrder =
    [
        "SetupLevelSytem", "LoadGameSystem", "MigrateSystem", "NewLevelStartSystem", "TimeSystem", "DelayedDestroySystem",
        "InputSystem", "DragCameraSystem", "DragSystem", "HeroesInteractionSystem", "TentMaxRowSystem", "TutorialSystem",
        "CountdownTimerSystem", "ReloadActiveAbilitiesSystem", "ActivateWarriorDiscountAbilitySystem", "ActivateGenerateCoinsAbilitySystem", "MoveUnitUnderDragSystem", "UnitDragPlaceSystem",
        "HeroDragPlaceSystem", "BafferDragPlaceSystem", "BombDragPlaceSystem", "RewardPieceDragPlaceSystem", "DynamiteHighlightSystem", "HighlightDragPlaceSystem",
        "HighlightMergeSystem", "HighlightArcherPlacesSystem", "HighlightAbilityTargetsSystem", "HighlightSystem", "HighlightBaffedEntitesSystem", "HighlightBafferSystem",
        "LinkedEffectsSystem", "HighlightKnightPassiveAbilitySystem", "HighlightMerchantPassiveAbilitySystem", "MergeEffectsSystem", "MergeSystem", "ApplySplashDamageFromAbilitySystem",
        "ExplodeDynamiteSystem", "ExplodeChainLightningSystem", "SelectAttackTargetSystem", "PlaceWarriorSystem", "CreateWarriorSystem", "CreateBafferSystem",
        "CreateHeroesSystem", "UnlockHeroAbilitiesSystem", "UpdateNeighboursSystem", "UpdateUnitsVisualSystem", "BombVisualSystem", "ShapeshiftSystem",
        "StartAttackSystem", "WarriorAttacksDamageSystem", "SplashDamageSystem", "ExplosionsDamageSystem", "ChainLightningDamageSystem", "DealDamageSystem",
        "CancelAttacksOnDestroyedEnemiesSystem", "FinishAttackSystem", "WarriorOrientationSystem", "CleanupPriorityAttacksSystem", "ProceduralAnimationsSystem", "WarriorHitEventsAnimationSystem",
        "AttackersAnimationSystem", "ExplosionSkeletonTryUsingSystem", "ImmediateDeathSystem", "StartDeathAnimationSystem", "FinishDeathAnimationSystem", "ExplosionSkeletonApplySystem",
        "ExplodeEventsAnimationSystem", "IdleAnimationsSystem", "KnightAnimationSystem", "SplashDamageEffectAnimationSystem", "DynamiteAnimationSystem", "MageAnimationSystem",
        "ChainLightningExplosionAnimationsSystem", "MagePassiveAbilityAnimationSystem", "ReloadAbilityOnEnemyKillSystem", "DestroyedEnemiesSystem", "CreateDynamiteSystem", "EnemyRewardsSystem",
        "BuildingRewardsSystem", "CollectRewardsSystem", "RewardPiecesSyncSystem", "RewardPiecesBubbleTouchSystem", "RewardPiecesBubbleSystem", "RewardPiecesUiSystem",
        "StagecoachSystem", "StagecoachCollectBoxes", "PortalUpdateBoxTimerSystem", "PortalHandleBoxClicksSystem", "PortalGiveOpenedBoxRewardsSystem", "PortalAnimationSystem",
        "IncreaseDamageSystem", "IncreaseBuildingIncomeSystem", "BankChestProduceSystem", "OffersSystem", "OffersNoInputSystem", "OffersStartPopupsSystem",
        "BafferSystem", "AdsIncomeRestoreSystem", "BuildingIncomeSystem", "BuildingUISystem", "BuildingAppearanceSystem", "InitialAnimationsSystem",
        "FortuneWheelOfflineSystem", "ProtectedBuildingsSystem", "GeneratorSystem", "AudioDragSystem", "AudioHitSystem", "AudioBoxSystem",
        "AudioExplosionSystem", "AudioDeathSystem", "AudioPrincessSystem", "AudioGeneratorSystem", "AudioBubbleSystem", "HudBonusInitSystem",
        "HudBonusUnfocusResumeRewardSystem", "HudBonusOfflineCooldownSystem", "HudBonusTutorPauseRewardSystem", "HudBonusTutorResumeRewardSystem", "HudBonusNoInputResetCooldownSystem", "HudBonusStartRewardSystem",
        "HudBonusFinishPrematureRewardSystem", "HudBonusFinishRewardSystem", "HudBonusFadingSystem", "OfferGemsResetSessionSystem", "GameStagesSystem", "HeroExpForEnemiesSystem",
        "HeroExpForBuildingsSystem", "HeroExpForGatesSystem", "UnitUiSystem", "WarriorUiSystem", "CageUiSystem", "DebugUiSystem",
        "DestroyableUISystem", "DestroyableUIMoveSystem", "GatesUiSystem", "GeneratorUiSystem", "AnalyticsUpdateSystem", "InterstitialBlockSystem",
        "DelayedInterstitialSystem", "HideShieldEnemySystem", "PlantBossLevelAnimationSystem", "AnalyticsSystem", "SpawnOnDestroySystem", "DestroyedHeroesSystem",
        "CleanupGameFocusedSystem", "CleanupEventComponentsSystem", "CleanupDestroyedSystem", "InputCleanupSystem", "SaveGameStateSystem", "ResetTimeSystem",
    ];

    /// <summary>
    /// The entries are matched exactly against the table's row names and the class names of
    /// registered services. The first eight, "Pool" to "AudioManager", are the base services
    /// counted by BaseCount, so adding or removing one there also changes the expected count.
    /// </summary>
    public static readonly string[] ServiceOrder =
    [
        "Pool", "TouchService", "TimestampService", "BafferService", "GlobalEventDispatcher", "TimeScale",
        "UiManager", "AudioManager", "DoubleIncomeService", "DamageService", "CreateUnitService", "BuildingIncomeService",
        "FortuneWheelService", "UnitService", "FieldService", "ProcedureAnimationService", "ChestService", "CardsService",
        "GatesService", "InputService", "MergeService", "ValueTypeService", "TimeService", "TutorialService",
        "AnalyticsService", "VelbrinService", "LevelService", "LevelStorageService", "AttackService", "GlobalEventToComponentTranslator",
        "TimeSkipperService", "SaveLoadService", "UnitShopService", "LevelMapService", "FreeChestService", "InterstitialService",
        "WarriorPriceService", "DeferredRewardService", "PurchasesHistoryService", "PurchasesCohortService", "CloudSaveService", "EnemiesService",
        "SectorsService", "HudBonusService", "CameraService", "RewardPiecesService", "GeneratorService", "PortalService",
        "OfferGemsService", "HeroService", "OffersService", "OffersPurchaseService", "AttackAnimationService", "ProtectedBuildingService",
        "FieldRewardService", "RaceEventCohortHistoryService", "NotEnoughCrystalsPrompt",
    ];

    /// <summary>
    /// Pairs a panel's name with the controller that serves it. Panel names are unique here, but a
    /// controller may serve two panels: "GeneratorPopup" style reuse appears with
    /// "GeneratorBuildingSkipPopup", which stands behind both "GeneratorSkipPopup" and
    /// "GeneratorRechargePopup".
    /// </summary>
    public static readonly (string Panel, string Controller)[] PanelOrder =
    [
        ("MainScreen", "MainScreen"),
        ("ProduceBuildingUIVertical", "BuildingUI"),
        ("ClaimCageRewardPanel", "CageUi"),
        ("GeneratorPanel", "GeneratorUi"),
        ("GatesUi", "GatesUI"),
        ("WarriorUI", "WarriorUI"),
        ("BafferUI", "BafferUi"),
        ("DestroyableObjectsUIWithSeparating", "DestroyableObjectUIWithSeparating"),
        ("UpgradeBuildingsScreen", "LibraryScreen"),
        ("BuildingInfoPopup", "BuildingInfoPopup"),
        ("FrontierPopup", "FrontierGatesRewardPopup"),
        ("FinalGatesPopup", "FinalGatesRewardPopup"),
        ("ActivateBuildingPopup", "ActivateBuildingPopup"),
        ("LibraryUpdateCardPopup", "LibraryUpdateCardPopup"),
        ("UpgradeCardScreen", "UpgradeCardScreen"),
        ("DebugUi", "DebugUi"),
        ("TutorialMessage", "TutorialMessage"),
        ("RewardScreen", "RewardChestScreen"),
        ("ReturnScreen", "ReturnPopup"),
        ("ReturnRewardScreen", "ReturnX2Popup"),
        ("RateUsPopup", "RateUsPopup"),
        ("AdsPopup", "InterstitialPopup"),
        ("PortalAdsPopup", "PortalAdsRewardPopup"),
        ("PortalAdsDoubleRewardsPopup", "PortalAdsDoubleRewardsPopup"),
        ("PortalUI", "PortalUi"),
        ("StagecoachUI", "StagecoachUi"),
        ("DestroyableUIPlantBoss", "DestroyableObjectUIPlantBoss"),
        ("BankScreen", "BankScreen"),
        ("NotEnoughCrystalsPopup", "NotEnoughCrystalsPopup"),
        ("NotEnoughResourcesPopup", "NotEnoughResourcesPopup"),
        ("FreeChestPopup", "BankFreeChestPopup"),
        ("ChestPopup", "BankPremiumChestPopup"),
        ("BuyHammersPopup", "BuyHammersPopup"),
        ("CardBuyPopupBank", "BuyCardBankPopup"),
        ("OfferBeginnerPack", "OfferBeginnerPackPopup"),
        ("OfferCardPack", "OfferCardPackPopup"),
        ("OfferSupplyPack", "OfferSupplyPackPopup"),
        ("OfferNoAdsPack", "OfferNoAdsPackPopup"),
        ("DoubleIncomePopup", "DoubleIncomePopup"),
        ("FortuneWheelScreen", "FortuneWheelScreen"),
        ("TimeSkipperPopup", "BuyTimeSkipperPopup"),
        ("TimeSkipperScreen", "TimeSkipperScreen"),
        ("TimeSkipperShadowScreen", "TimeSkipperShadowScreen"),
        ("CardInfoPopup", "CardInfoPopup"),
        ("ChestInfoPopup", "ChestInfoPopup"),
        ("LockedBuildingUi", "LockedBuildingUi"),
        ("SettingsPopup", "SettingsPopup"),
        ("UpgradeBuildingTemplate", "UpgradeBuildingPopup"),
        ("HudBonusPopup", "HudBonusPopup"),
        ("RestoreProgressPopup", "RestoreProgressPopup"),
        ("RestoreProgressConfirmationPopup", "RestoreProgressConfirmPopup"),
        ("OfferGemsPopup", "OfferGemsPopup"),
        ("LoginHelpPopup", "LoginHelpPopup"),
        ("ConfirmationPopup", "ConfirmationPopup"),
        ("TutorialFortuneWheelPopUp", "TutorialFortuneWheelPopUp"),
        ("GeneratorSkipPopup", "GeneratorBuildingSkipPopup"),
        ("GeneratorRechargePopup", "GeneratorBuildingSkipPopup"),
        ("GeneratorCardScreen", "GeneratorCardScreen"),
        ("CloudSaveTutorialPopup", "CloudSaveTutorialPopup"),
        ("CloudSaveClaimRewardPopup", "CloudSaveClaimRewardPopup"),
        ("RewardUnbubblePopup", "RewardUnbubblePopup"),
        ("HeroUi", "HeroUi"),
        ("HeroesScreen", "HeroesScreen"),
        ("GeneratorChainsPopup", "GeneratorChainsPopup"),
        ("RewardPieceUI", "RewardPieceUi"),
        ("NoConnectionPopup", "NoConnectionPopup"),
        ("BuffsTemplate", "BuffsReceivedPopup"),
        ("BuyExpPopup", "HeroBuyExpPopup"),
        ("HeroAbilityInfoPopup", "HeroAbilityInfoPopup"),
        ("TutorialMessageFairy", "TutorialMessage"),
    ];

    /// <summary>
    /// Reads the table without starting a battle, so it covers rows that are not present as well.
    /// </summary>
    [Fact]
    public void TheSystemTableKeepsEveryRowInOrder()
    {
        // The sequences are compared element by element and in length, so an extra row at the end
        // of the table fails too.
        Assert.Equal(SystemOrder, BattleSystemOrder.Rows.Select(r => r.Name));
        // Numbers must run 1, 2, 3 up to the list's length without a gap. The boot test relies on
        // this when it compares index plus one with a row's Number.
        Assert.Equal(Enumerable.Range(1, SystemOrder.Length), BattleSystemOrder.Rows.Select(r => r.Number));
    }

    /// <summary>
    /// Boots a battle without asking for development tools and translates each added system into
    /// its row number. A system from the development tail would fail here, because only the 150
    /// names of SystemOrder are looked up.
    /// </summary>
    [Fact]
    public void TheBattleRunsThePresentSystemsInTheRelativeOrderOfTheTable()
    {
        using StartupWorld world = BootedGame.Boot(out _, out DefaultBattleController controller, tutorials: TutorialsAtBoot.Off);
        IReadOnlyList<IEcsSystem> added = controller.AddedSystems;

        // Row numbers in the order the battle added its systems; no sorting happens on the way in,
        // as that order is what is being tested.
        var places = new List<int>();
        foreach (IEcsSystem system in added)
        {
            // IndexOf gives -1 for an unknown name, which becomes 0 here, while "TimeSystem" at
            // index 4 becomes 5.
            int number = Array.IndexOf(SystemOrder, system.GetType().Name) + 1;

            // Checked before the number is stored, so that an unlisted system is reported by its
            // class name and not as a stray 0 in a list of numbers.
            Assert.True(number > 0, system.GetType().Name + " is not a row of the system order");
            places.Add(number);
        }

        // Holds only if the numbers strictly rise: 3, 5, 4 differs from its sorted form, and 3, 5,
        // 5 loses an element to Distinct, so a system added twice fails as well.
        Assert.Equal(places.OrderBy(p => p).Distinct(), places);
        // Rising order alone would let a system go missing, so the exact set is compared too. A
        // row counts when it is present and its factory returns a system for this controller.
        // IsPresent has to be tested first, since Create is called with its null check suppressed.
        Assert.Equal(BattleSystemOrder.Rows.Where(r => r.IsPresent && r.Create!(controller) != null).Select(r => r.Number), places);
        // Rows 5 and 150 are "TimeSystem" and "ResetTimeSystem". Naming them keeps the test from
        // passing if table and battle both dropped one, which the comparison above would accept.
        Assert.Contains(5, places);
        Assert.Contains(150, places);
    }

    /// <summary>
    /// Covers the service table by itself; what a running level registers is compared through
    /// AssertRegisteredInServiceOrder.
    /// </summary>
    [Fact]
    public void TheServiceTableKeepsEveryRowInOrderWithTheBaseServicesFirst()
    {
        Assert.Equal(ServiceOrder, LevelServiceOrder.Rows.Select(r => r.Name));
        // AssertRegisteredInServiceOrder compares list positions with these numbers, so they have
        // to start at 1 and have no gaps.
        Assert.Equal(Enumerable.Range(1, ServiceOrder.Length), LevelServiceOrder.Rows.Select(r => r.Number));
        // The base services are the leading rows, so the count also marks where they end: row 8 is
        // "AudioManager" and row 9 "DoubleIncomeService".
        Assert.Equal(8, LevelServiceOrder.BaseCount);
    }

    /// <summary>The development tail after row 150 and the development services after the table, in order.</summary>
    public static readonly string[] DevelopmentSystemTail =
    [
        "CheatsSystem", "BotSustainSettingsSystem", "BotDragEmulationSystem", "BotCompleteSystem",
        "BotScreenCloseSystem", "BotBankScreenChestBuySystem", "BotDoubleIncomeBuySystem",
        "BotFortuneWheelSpinSystem", "BotLibraryScreenUpgradeSystem", "BotHeroBuySystem", "BotWarriorMergeSystem",
        "BotWarriorMoveSystem", "BotDynamiteMoveSystem", "BotBafferMoveSystem", "BotAbilityUseSystem",
        "BotBuyOrUpgradeSystem", "BotCameraDragSystem", "BotRewardPickupSystem", "BotBoxOpenSystem",
        "BotRewardClaimSystem", "BotUpgradeBuildingAutomationSystem", "BotBankScreenOpenSystem",
        "BotDoubleIncomeOpenSystem", "BotFortuneWheelOpenSystem", "BotLibraryScreenOpenSystem",
        "BotResultsCollectSystem", "BotWatchdogSystem",
    ];

    /// <summary>
    /// These follow the 57 table services, which makes "DebugService" number 58 and "BotService"
    /// number 59.
    /// </summary>
    public static readonly string[] DevelopmentServiceTail = ["DebugService", "BotService"];

    /// <summary>
    /// Composition(false) stands for the player's set and Composition(true) for the one with
    /// development tools; neither call needs a booted battle.
    /// </summary>
    [Fact]
    public void ThePlayersCompositionIsTheTablesAloneAndTheDevelopmentOneAddsItsTails()
    {
        // Same compares references, so the table itself must come back. A filtered or copied list
        // with equal rows would fail.
        Assert.Same(BattleSystemOrder.Rows, BattleSystemOrder.Composition(false));
        Assert.Same(LevelServiceOrder.Rows, LevelServiceOrder.Composition(false));

        IReadOnlyList<BattleSystemRow> systems = BattleSystemOrder.Composition(true);
        Assert.Equal(SystemOrder.Concat(DevelopmentSystemTail), systems.Select(r => r.Name));
        // The tail continues the table's numbering and does not restart: its 27 systems take 151
        // to 177.
        Assert.Equal(Enumerable.Range(1, SystemOrder.Length + DevelopmentSystemTail.Length), systems.Select(r => r.Number));
        // No tail row may be marked absent, because the full start test expects the added systems
        // to match the whole composition, with no filter on IsPresent.
        Assert.All(BattleSystemOrder.DevelopmentRows, r => Assert.True(r.IsPresent));

        IReadOnlyList<LevelServiceRow> services = LevelServiceOrder.Composition(true);
        Assert.Equal(ServiceOrder.Concat(DevelopmentServiceTail), services.Select(r => r.Name));
        Assert.Equal(Enumerable.Range(1, ServiceOrder.Length + DevelopmentServiceTail.Length), services.Select(r => r.Number));
    }

    /// <summary>
    /// The expected values depend on InBuild, so the same test holds in a build with the tools and
    /// in one without them.
    /// </summary>
    [Fact]
    public void OnlyADevelopmentBuildCanSwitchTheToolsOn()
    {
        // The switch is static and outlives the test, so it is reset in the finally block even
        // when an assertion fails; otherwise later tests would boot with the tools on.
        try
        {
            Client.Scripts.Korvath.DebugMenu.DevelopmentTools.Use(true, "Cheats");
            // Asking for the tools is not enough: Enabled follows the request only where InBuild
            // is true.
            Assert.Equal(Client.Scripts.Korvath.DebugMenu.DevelopmentTools.InBuild, Client.Scripts.Korvath.DebugMenu.DevelopmentTools.Enabled);
            // Taking the menu name also uses it up, so this call must come before the one that
            // expects null. Without the tools in the build, the first call already gives null.
            Assert.Equal(Client.Scripts.Korvath.DebugMenu.DevelopmentTools.InBuild ? "Cheats" : null, Client.Scripts.Korvath.DebugMenu.DevelopmentTools.TakeMenuAtFirstBattle());
            Assert.Null(Client.Scripts.Korvath.DebugMenu.DevelopmentTools.TakeMenuAtFirstBattle());
        }
        finally
        {
            Client.Scripts.Korvath.DebugMenu.DevelopmentTools.Use(false);
        }

        // Stands after the finally block to check that Use(false) really switches the tools off,
        // whatever the build.
        Assert.False(Client.Scripts.Korvath.DebugMenu.DevelopmentTools.Enabled);
    }

    /// <summary>
    /// Compares panel and controller as one pair, so exchanging the controllers of two panels fails
    /// even though both columns still hold the same names.
    /// </summary>
    [Fact]
    public void ThePanelTableKeepsEveryNameOnceInOrder()
    {
        Assert.Equal(PanelOrder, PanelMappingOrder.Rows.Select(r => (r.PanelName, r.ControllerName)));
        // Only panel names are checked for repeats, since controllers such as "TutorialMessage"
        // rightly occur twice. This guards the list above, and through the equality before it the
        // table as well.
        Assert.Equal(PanelOrder.Length, PanelOrder.Select(p => p.Panel).Distinct().Count());
    }

    /// <summary>The rows of <paramref name="registered"/> (service class names in registration order) must rise in the service order.</summary>
    internal static void AssertRegisteredInServiceOrder(IReadOnlyList<Type> registered)
    {
        // Uses the same index plus one as the boot test, so a service class that is not in
        // ServiceOrder, such as a development service, becomes 0.
        var places = registered.Select(t => Array.IndexOf(ServiceOrder, t.Name) + 1).ToList();
        // Has to come before the order check: a single leading 0 would still count as rising
        // there.
        Assert.DoesNotContain(0, places);
        Assert.Equal(places.OrderBy(p => p).Distinct(), places);
        // Rising numbers still allow gaps, so the registered set must also equal the present rows.
        // The list passed in therefore has to be a full registration, not a selection of services.
        Assert.Equal(LevelServiceOrder.Rows.Where(r => r.IsPresent).Select(r => r.Number), places);
    }
}
