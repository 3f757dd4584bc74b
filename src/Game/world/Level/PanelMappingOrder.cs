/*
 * Maps each panel name the game can show to the controller class that the panel manager creates
 * for it, kept as a fixed table instead of a run of calls. At level start the level controller's
 * InitUiMapping walks the rows from first to last and invokes each row's delegate with the current
 * panel manager, and the delegate does the registering through AddMapping. That step comes after
 * the services are registered, because the manager is one of the base services, and before the
 * init sequence starts, so the names are in place when the battle is being built. The table holds
 * no level state and serves every level start unchanged.
 */
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;

namespace Client.Scripts.Korvath.Controllers;

/// <summary>
/// One row of the level's panel-name table: its place, the panel name, the controller class the panel manager
/// creates for it, the game area that owns the controller, and the mapping itself. A row without a mapping belongs
/// to an area that is not in the game yet; showing that panel stays an error of the panel manager.
/// </summary>
public sealed record PanelMappingRow(int Number, string PanelName, string ControllerName, string Area, Action<UiManager>? Map)
{
    /// <summary>
    /// Worked out from Map on each read instead of being stored, so it can't disagree with the
    /// delegate, even in a copy made with a changed Map. The mapping loop of the level controller
    /// doesn't ask it: it calls Map through a null-conditional, so a row with a null Map is passed
    /// over there without an error and its name simply stays unmapped. In the present table all 70
    /// rows carry a delegate, so this is true for each of them.
    /// </summary>
    public bool IsPresent => Map != null;
}

/// <summary>The game's 70 panel names in the order the level controller maps them; each name occurs once.</summary>
public static class PanelMappingOrder
{
    /// <summary>
    /// Built once, when the class is first used. The static lambdas capture nothing and get the
    /// manager as their argument, so the same rows work for a new manager at each level start. Only
    /// the lambda reaches the manager: its string and type argument decide the mapping, while
    /// PanelName and ControllerName merely repeat them, so change both together. Row 2, for
    /// example, maps "ProduceBuildingUIVertical" to BuildingUI. Names are unique but classes
    /// aren't: rows 56 and 57 share GeneratorBuildingSkipPopup, rows 17 and 70 TutorialMessage.
    /// List position sets the order, not Number, so renumber when inserting a row.
    /// </summary>
    public static IReadOnlyList<PanelMappingRow> Rows { get; } =
    [
        new(1, "MainScreen", "MainScreen", "ui", static ui => ui.AddMapping<MainScreen>("MainScreen")),
        new(2, "ProduceBuildingUIVertical", "BuildingUI", "presentation", static ui => ui.AddMapping<BuildingUI>("ProduceBuildingUIVertical")),
        new(3, "ClaimCageRewardPanel", "CageUi", "presentation", static ui => ui.AddMapping<CageUi>("ClaimCageRewardPanel")),
        new(4, "GeneratorPanel", "GeneratorUi", "presentation", static ui => ui.AddMapping<GeneratorUi>("GeneratorPanel")),
        new(5, "GatesUi", "GatesUI", "presentation", static ui => ui.AddMapping<GatesUI>("GatesUi")),
        new(6, "WarriorUI", "WarriorUI", "presentation", static ui => ui.AddMapping<WarriorUI>("WarriorUI")),
        new(7, "BafferUI", "BafferUi", "presentation", static ui => ui.AddMapping<BafferUi>("BafferUI")),
        new(8, "DestroyableObjectsUIWithSeparating", "DestroyableObjectUIWithSeparating", "presentation", static ui => ui.AddMapping<DestroyableObjectUIWithSeparating>("DestroyableObjectsUIWithSeparating")),
        new(9, "UpgradeBuildingsScreen", "LibraryScreen", "screens", static ui => ui.AddMapping<LibraryScreen>("UpgradeBuildingsScreen")),
        new(10, "BuildingInfoPopup", "BuildingInfoPopup", "battlefield", static ui => ui.AddMapping<BuildingInfoPopup>("BuildingInfoPopup")),
        new(11, "FrontierPopup", "FrontierGatesRewardPopup", "presentation", static ui => ui.AddMapping<FrontierGatesRewardPopup>("FrontierPopup")),
        new(12, "FinalGatesPopup", "FinalGatesRewardPopup", "presentation", static ui => ui.AddMapping<FinalGatesRewardPopup>("FinalGatesPopup")),
        new(13, "ActivateBuildingPopup", "ActivateBuildingPopup", "battlefield", static ui => ui.AddMapping<ActivateBuildingPopup>("ActivateBuildingPopup")),
        new(14, "LibraryUpdateCardPopup", "LibraryUpdateCardPopup", "screens", static ui => ui.AddMapping<LibraryUpdateCardPopup>("LibraryUpdateCardPopup")),
        new(15, "UpgradeCardScreen", "UpgradeCardScreen", "screens", static ui => ui.AddMapping<UpgradeCardScreen>("UpgradeCardScreen")),
        new(16, "DebugUi", "DebugUi", "ui", static ui => ui.AddMapping<DebugUi>("DebugUi")),
        new(17, "TutorialMessage", "TutorialMessage", "ui", static ui => ui.AddMapping<TutorialMessage>("TutorialMessage")),
        new(18, "RewardScreen", "RewardChestScreen", "screens", static ui => ui.AddMapping<RewardChestScreen>("RewardScreen")),
        new(19, "ReturnScreen", "ReturnPopup", "screens", static ui => ui.AddMapping<ReturnPopup>("ReturnScreen")),
        new(20, "ReturnRewardScreen", "ReturnX2Popup", "screens", static ui => ui.AddMapping<ReturnX2Popup>("ReturnRewardScreen")),
        new(21, "RateUsPopup", "RateUsPopup", "ui", static ui => ui.AddMapping<RateUsPopup>("RateUsPopup")),
        new(22, "AdsPopup", "InterstitialPopup", "screens", static ui => ui.AddMapping<InterstitialPopup>("AdsPopup")),
        new(23, "PortalAdsPopup", "PortalAdsRewardPopup", "screens", static ui => ui.AddMapping<PortalAdsRewardPopup>("PortalAdsPopup")),
        new(24, "PortalAdsDoubleRewardsPopup", "PortalAdsDoubleRewardsPopup", "screens", static ui => ui.AddMapping<PortalAdsDoubleRewardsPopup>("PortalAdsDoubleRewardsPopup")),
        new(25, "PortalUI", "PortalUi", "presentation", static ui => ui.AddMapping<PortalUi>("PortalUI")),
        new(26, "StagecoachUI", "StagecoachUi", "presentation", static ui => ui.AddMapping<StagecoachUi>("StagecoachUI")),
        new(27, "DestroyableUIPlantBoss", "DestroyableObjectUIPlantBoss", "presentation", static ui => ui.AddMapping<DestroyableObjectUIPlantBoss>("DestroyableUIPlantBoss")),
        new(28, "BankScreen", "BankScreen", "screens", static ui => ui.AddMapping<BankScreen>("BankScreen")),
        new(29, "NotEnoughCrystalsPopup", "NotEnoughCrystalsPopup", "screens", static ui => ui.AddMapping<NotEnoughCrystalsPopup>("NotEnoughCrystalsPopup")),
        new(30, "NotEnoughResourcesPopup", "NotEnoughResourcesPopup", "screens", static ui => ui.AddMapping<NotEnoughResourcesPopup>("NotEnoughResourcesPopup")),
        new(31, "FreeChestPopup", "BankFreeChestPopup", "screens", static ui => ui.AddMapping<BankFreeChestPopup>("FreeChestPopup")),
        new(32, "ChestPopup", "BankPremiumChestPopup", "screens", static ui => ui.AddMapping<BankPremiumChestPopup>("ChestPopup")),
        new(33, "BuyHammersPopup", "BuyHammersPopup", "screens", static ui => ui.AddMapping<BuyHammersPopup>("BuyHammersPopup")),
        new(34, "CardBuyPopupBank", "BuyCardBankPopup", "screens", static ui => ui.AddMapping<BuyCardBankPopup>("CardBuyPopupBank")),
        new(35, "OfferBeginnerPack", "OfferBeginnerPackPopup", "screens", static ui => ui.AddMapping<OfferBeginnerPackPopup>("OfferBeginnerPack")),
        new(36, "OfferCardPack", "OfferCardPackPopup", "screens", static ui => ui.AddMapping<OfferCardPackPopup>("OfferCardPack")),
        new(37, "OfferSupplyPack", "OfferSupplyPackPopup", "screens", static ui => ui.AddMapping<OfferSupplyPackPopup>("OfferSupplyPack")),
        new(38, "OfferNoAdsPack", "OfferNoAdsPackPopup", "screens", static ui => ui.AddMapping<OfferNoAdsPackPopup>("OfferNoAdsPack")),
        new(39, "DoubleIncomePopup", "DoubleIncomePopup", "screens", static ui => ui.AddMapping<DoubleIncomePopup>("DoubleIncomePopup")),
        new(40, "FortuneWheelScreen", "FortuneWheelScreen", "screens", static ui => ui.AddMapping<FortuneWheelScreen>("FortuneWheelScreen")),
        new(41, "TimeSkipperPopup", "BuyTimeSkipperPopup", "screens", static ui => ui.AddMapping<BuyTimeSkipperPopup>("TimeSkipperPopup")),
        new(42, "TimeSkipperScreen", "TimeSkipperScreen", "screens", static ui => ui.AddMapping<TimeSkipperScreen>("TimeSkipperScreen")),
        new(43, "TimeSkipperShadowScreen", "TimeSkipperShadowScreen", "screens", static ui => ui.AddMapping<TimeSkipperShadowScreen>("TimeSkipperShadowScreen")),
        new(44, "CardInfoPopup", "CardInfoPopup", "screens", static ui => ui.AddMapping<CardInfoPopup>("CardInfoPopup")),
        new(45, "ChestInfoPopup", "ChestInfoPopup", "screens", static ui => ui.AddMapping<ChestInfoPopup>("ChestInfoPopup")),
        new(46, "LockedBuildingUi", "LockedBuildingUi", "presentation", static ui => ui.AddMapping<LockedBuildingUi>("LockedBuildingUi")),
        new(47, "SettingsPopup", "SettingsPopup", "ui", static ui => ui.AddMapping<SettingsPopup>("SettingsPopup")),
        new(48, "UpgradeBuildingTemplate", "UpgradeBuildingPopup", "presentation", static ui => ui.AddMapping<UpgradeBuildingPopup>("UpgradeBuildingTemplate")),
        new(49, "HudBonusPopup", "HudBonusPopup", "screens", static ui => ui.AddMapping<HudBonusPopup>("HudBonusPopup")),
        new(50, "RestoreProgressPopup", "RestoreProgressPopup", "ui", static ui => ui.AddMapping<RestoreProgressPopup>("RestoreProgressPopup")),
        new(51, "RestoreProgressConfirmationPopup", "RestoreProgressConfirmPopup", "ui", static ui => ui.AddMapping<RestoreProgressConfirmPopup>("RestoreProgressConfirmationPopup")),
        new(52, "OfferGemsPopup", "OfferGemsPopup", "screens", static ui => ui.AddMapping<OfferGemsPopup>("OfferGemsPopup")),
        new(53, "LoginHelpPopup", "LoginHelpPopup", "ui", static ui => ui.AddMapping<LoginHelpPopup>("LoginHelpPopup")),
        new(54, "ConfirmationPopup", "ConfirmationPopup", "ui", static ui => ui.AddMapping<ConfirmationPopup>("ConfirmationPopup")),
        new(55, "TutorialFortuneWheelPopUp", "TutorialFortuneWheelPopUp", "screens", static ui => ui.AddMapping<TutorialFortuneWheelPopUp>("TutorialFortuneWheelPopUp")),
        new(56, "GeneratorSkipPopup", "GeneratorBuildingSkipPopup", "presentation", static ui => ui.AddMapping<GeneratorBuildingSkipPopup>("GeneratorSkipPopup")),
        new(57, "GeneratorRechargePopup", "GeneratorBuildingSkipPopup", "presentation", static ui => ui.AddMapping<GeneratorBuildingSkipPopup>("GeneratorRechargePopup")),
        new(58, "GeneratorCardScreen", "GeneratorCardScreen", "screens", static ui => ui.AddMapping<GeneratorCardScreen>("GeneratorCardScreen")),
        new(59, "CloudSaveTutorialPopup", "CloudSaveTutorialPopup", "ui", static ui => ui.AddMapping<CloudSaveTutorialPopup>("CloudSaveTutorialPopup")),
        new(60, "CloudSaveClaimRewardPopup", "CloudSaveClaimRewardPopup", "ui", static ui => ui.AddMapping<CloudSaveClaimRewardPopup>("CloudSaveClaimRewardPopup")),
        new(61, "RewardUnbubblePopup", "RewardUnbubblePopup", "screens", static ui => ui.AddMapping<RewardUnbubblePopup>("RewardUnbubblePopup")),
        new(62, "HeroUi", "HeroUi", "presentation", static ui => ui.AddMapping<HeroUi>("HeroUi")),
        new(63, "HeroesScreen", "HeroesScreen", "screens", static ui => ui.AddMapping<HeroesScreen>("HeroesScreen")),
        new(64, "GeneratorChainsPopup", "GeneratorChainsPopup", "presentation", static ui => ui.AddMapping<GeneratorChainsPopup>("GeneratorChainsPopup")),
        new(65, "RewardPieceUI", "RewardPieceUi", "presentation", static ui => ui.AddMapping<RewardPieceUi>("RewardPieceUI")),
        new(66, "NoConnectionPopup", "NoConnectionPopup", "ui", static ui => ui.AddMapping<NoConnectionPopup>("NoConnectionPopup")),
        new(67, "BuffsTemplate", "BuffsReceivedPopup", "presentation", static ui => ui.AddMapping<BuffsReceivedPopup>("BuffsTemplate")),
        new(68, "BuyExpPopup", "HeroBuyExpPopup", "screens", static ui => ui.AddMapping<HeroBuyExpPopup>("BuyExpPopup")),
        new(69, "HeroAbilityInfoPopup", "HeroAbilityInfoPopup", "screens", static ui => ui.AddMapping<HeroAbilityInfoPopup>("HeroAbilityInfoPopup")),
        new(70, "TutorialMessageFairy", "TutorialMessage", "ui", static ui => ui.AddMapping<TutorialMessage>("TutorialMessageFairy")),
    ];
}
