/*
 * Supplies the string keys by which UiManager finds what to build. A Panels key is looked up
 * twice: in the name table filled by AddMapping, for the controller class, and in the panel links
 * of UiTemplates, for the template. A Subpanels key is looked up only in the subpanel links, since
 * the caller of CreateSubpanel gives the controller type. Both lookups compare ordinally, so a
 * changed value must change in the template links' Id too. The constants are compiled into the
 * code that uses them, so an assembly referencing them must be rebuilt after a change.
 */
namespace Client.Scripts.Ui;

/// <summary>The names of the screen and world-space panels (each constant named like its value).</summary>
public static class Panels
{
    /// <summary>
    /// A screen panel's name also identifies its single shown instance: a second Show of it returns
    /// the existing controller, without another Init or shown event.
    /// </summary>
    public const string MainScreen = "MainScreen";

    public const string WarriorUI = "WarriorUI";

    public const string DestroyableObjectsUI = "DestroyableObjectsUI";

    /// <summary>
    /// Keys are matched whole, so this one and DestroyableObjectsUI, which is its beginning, stay
    /// separate entries, each needing its own mapping and template link.
    /// </summary>
    public const string DestroyableObjectsUIWithSeparating = "DestroyableObjectsUIWithSeparating";

    public const string ProduceBuildingUIVertical = "ProduceBuildingUIVertical";

    public const string WinScreen = "WinScreen";

    public const string UpgradeBuildingsScreen = "UpgradeBuildingsScreen";

    public const string CardRewardPopup = "CardRewardPopup";

    public const string BuildingInfoPopup = "BuildingInfoPopup";

    /// <summary>
    /// Case counts: this key ends in "Ui" while WarriorUI ends in "UI", and a lookup of "GatesUI"
    /// would not match it.
    /// </summary>
    public const string GatesUi = "GatesUi";

    public const string FrontierPopup = "FrontierPopup";

    public const string FinalGatesPopup = "FinalGatesPopup";

    public const string ActivateBuildingPopup = "ActivateBuildingPopup";

    public const string LibraryUpdateCardPopup = "LibraryUpdateCardPopup";

    public const string UpgradeCardScreen = "UpgradeCardScreen";

    public const string DebugUi = "DebugUi";

    public const string BafferUI = "BafferUI";

    public const string TutorialMessage = "TutorialMessage";

    public const string RewardScreen = "RewardScreen";

    public const string ReturnScreen = "ReturnScreen";

    public const string ReturnRewardScreen = "ReturnRewardScreen";

    public const string RateUsPopup = "RateUsPopup";

    public const string AdsPopup = "AdsPopup";

    public const string PortalAdsPopup = "PortalAdsPopup";

    public const string PortalAdsDoubleRewardsPopup = "PortalAdsDoubleRewardsPopup";

    public const string PortalUI = "PortalUI";

    public const string DestroyableUIPlantBoss = "DestroyableUIPlantBoss";

    public const string BankScreen = "BankScreen";

    public const string NotEnoughCrystalsPopup = "NotEnoughCrystalsPopup";

    public const string NotEnoughResourcesPopup = "NotEnoughResourcesPopup";

    public const string FreeChestPopup = "FreeChestPopup";

    public const string ChestPopup = "ChestPopup";

    public const string BuyHammersPopup = "BuyHammersPopup";

    public const string CardBuyPopupBank = "CardBuyPopupBank";

    public const string DoubleIncomePopup = "DoubleIncomePopup";

    public const string FortuneWheelScreen = "FortuneWheelScreen";

    public const string ClaimCageRewardPanel = "ClaimCageRewardPanel";

    public const string TimeSkipperPopup = "TimeSkipperPopup";

    public const string TimeSkipperScreen = "TimeSkipperScreen";

    /// <summary>
    /// The same text is also a Subpanels key. They do not clash, because GetPanelTemplate and
    /// GetSubpanelTemplate search separate link arrays; the method called decides which template is
    /// loaded.
    /// </summary>
    public const string OfferBeginnerPack = "OfferBeginnerPack";

    public const string OfferCardPack = "OfferCardPack";

    public const string OfferNoAdsPack = "OfferNoAdsPack";

    public const string OfferSupplyPack = "OfferSupplyPack";

    public const string ChestInfoPopup = "ChestInfoPopup";

    public const string CardInfoPopup = "CardInfoPopup";

    public const string StagecoachUI = "StagecoachUI";

    public const string LockedBuildingUi = "LockedBuildingUi";

    /// <summary>
    /// Shown after MainScreen, this makes ShownScreensCount 2 and becomes TopScreenName; hiding it
    /// removes its stack entry, and the last remaining one, MainScreen, is the top again.
    /// </summary>
    public const string SettingsPopup = "SettingsPopup";

    /// <summary>
    /// Despite its ending this is a panel key, not a resource path; the path comes from the
    /// TemplateLink of the link whose Id equals it.
    /// </summary>
    public const string UpgradeBuildingTemplate = "UpgradeBuildingTemplate";

    public const string RestoreProgressPopup = "RestoreProgressPopup";

    public const string RestoreProgressConfirmationPopup = "RestoreProgressConfirmationPopup";

    public const string HudBonusPopup = "HudBonusPopup";

    public const string TimeSkipperShadowScreen = "TimeSkipperShadowScreen";

    public const string OfferGemsPopup = "OfferGemsPopup";

    public const string LoginHelpPopup = "LoginHelpPopup";

    public const string GeneratorPanel = "GeneratorPanel";

    public const string ConfirmationPopup = "ConfirmationPopup";

    /// <summary>
    /// The capital U in "PopUp" is part of the key, unlike the "Popup" ending of the other popups,
    /// and the template link's Id has to repeat it.
    /// </summary>
    public const string TutorialFortuneWheelPopUp = "TutorialFortuneWheelPopUp";

    public const string GeneratorCardScreen = "GeneratorCardScreen";

    public const string GeneratorSkipPopup = "GeneratorSkipPopup";

    public const string RewardUnbubblePopup = "RewardUnbubblePopup";

    public const string GeneratorRechargePopup = "GeneratorRechargePopup";

    public const string RewardPieceUI = "RewardPieceUI";

    public const string CloudSaveTutorialPopup = "CloudSaveTutorialPopup";

    public const string CloudSaveClaimRewardPopup = "CloudSaveClaimRewardPopup";

    public const string HeroUi = "HeroUi";

    public const string HeroesScreen = "HeroesScreen";

    public const string GeneratorChainsPopup = "GeneratorChainsPopup";

    public const string NoConnectionPopup = "NoConnectionPopup";

    public const string BuffsTemplate = "BuffsTemplate";

    public const string BuyExpPopup = "BuyExpPopup";

    public const string HeroAbilityInfoPopup = "HeroAbilityInfoPopup";

    /// <summary>
    /// A key apart from TutorialMessage, so both can be shown at once, each with its own controller
    /// and stack entry.
    /// </summary>
    public const string TutorialMessageFairy = "TutorialMessageFairy";
}

/// <summary>The names of the subpanels (each constant named like its value).</summary>
public static class Subpanels
{
    /// <summary>
    /// Subpanel keys are not recorded as shown: each CreateSubpanel call with the same key makes
    /// another object and controller, which the owner must keep and later DeInit.
    /// </summary>
    public const string BuildingCardButton = "BuildingCardButton";

    public const string ProduceBuildingSubpanel = "ProduceBuildingSubpanel";

    public const string ClaimBuildingRewardSubpanel = "ClaimBuildingRewardSubpanel";

    public const string LibraryShelf = "LibraryShelf";

    public const string LibraryCardShelf = "LibraryCardShelf";

    public const string ChestRewardCard = "ChestRewardCard";

    public const string BankShelf = "BankShelf";

    public const string BankCard = "BankCard";

    public const string OfferShelfItem = "OfferShelfItem";

    public const string OfferButton = "OfferButton";

    public const string OfferShelf = "OfferShelf";

    /// <summary>
    /// Resolved through the subpanel links, so this may name a different template from the equal
    /// key in Panels. Passing it to Show asks for the screen panel instead.
    /// </summary>
    public const string OfferBeginnerPack = "OfferBeginnerPack";

    public const string OfferCardPack = "OfferCardPack";

    public const string OfferNoAdsPack = "OfferNoAdsPack";

    public const string OfferSupplyPack = "OfferSupplyPack";

    public const string ClaimCageRewardSubpanel = "ClaimCageRewardSubpanel";

    /// <summary>
    /// Equal in text to Panels.LockedBuildingUi; the compiler cannot tell the two strings apart, so
    /// choose the class that fits the method called.
    /// </summary>
    public const string LockedBuildingUi = "LockedBuildingUi";

    public const string LibraryCardShelfBuilding = "LibraryCardShelfBuilding";

    /// <summary>
    /// Ends in "Panel" but belongs to CreateSubpanel; Show would look for it in the name table and
    /// throw ArgumentException if no controller is mapped to it.
    /// </summary>
    public const string ResourcesPanel = "ResourcesPanel";

    public const string WarriorsCounter = "WarriorsCounter";

    public const string LevelCounter = "LevelCounter";

    public const string MainOffersPanel = "MainOffersPanel";

    public const string MainBottomButtons = "MainBottomButtons";

    public const string HudBonusButton = "HudBonusButton";

    public const string VersionSubpanel = "VersionSubpanel";

    public const string ResourceCard = "ResourceCard";

    public const string RarityCardBlue = "RarityCardBlue";

    public const string RarityCardGold = "RarityCardGold";

    public const string RarityCardPink = "RarityCardPink";

    public const string RarityCardPurple = "RarityCardPurple";

    public const string GeneratorReadyUI = "GeneratorReadyUI";

    public const string GeneratorTimeoutUI = "GeneratorTimeoutUI";

    public const string HeroAbilityButton = "HeroAbilityButton";

    public const string HeroUnavailableSummon = "HeroUnavailableSummon";

    public const string SummonForTimeSubpanel = "SummonForTimeSubpanel";

    public const string AlreadySummonedForTimeSubpanel = "AlreadySummonedForTimeSubpanel";

    public const string SummonPermanentlySubpanel = "SummonPermanentlySubpanel";

    public const string AlreadySummonedPermanentSubpanel = "AlreadySummonedPermanentSubpanel";

    public const string MainRightBottomSubpanel = "MainRightBottomSubpanel";

    public const string HeroTimeSubpanel = "HeroTimeSubpanel";

    public const string UnitHintSubpanel = "UnitHintSubpanel";

    public const string AbilityInfoPopupLockedSubpanel = "AbilityInfoPopupLockedSubpanel";

    public const string AbilityInfoPopupLevelupSubpanel = "AbilityInfoPopupLevelupSubpanel";

    public const string AbilityInfoPopupLevelupParamDataSubpanel = "AbilityInfoPopupLevelupParamDataSubpanel";

    public const string AbilityInfoPopupMaxLevelSubpanel = "AbilityInfoPopupMaxLevelSubpanel";

    public const string AbilityInfoPopupMaxLevelParamDataSubpanel = "AbilityInfoPopupMaxLevelParamDataSubpanel";

    public const string HintAbilityInfo = "HintAbilityInfo";

    public const string GeneratorInfoButton = "GeneratorInfoButton";

    /// <summary>
    /// A subpanel key without a link is logged and gives a null template: PreloadSubpanel then does
    /// nothing more, while CreateSubpanel throws InvalidOperationException. A new key therefore
    /// needs its link before first use.
    /// </summary>
    public const string GeneratorHintSubpanel = "GeneratorHintSubpanel";
}
