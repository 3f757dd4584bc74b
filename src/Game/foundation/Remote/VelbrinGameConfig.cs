namespace Client.Scripts.Korvath.Configs;

/// <summary>
/// The game-configuration record of the publisher SDK: the JSON texts of the configuration tables (snake_case
/// names) followed by the scalar settings (PascalCase names), each field named exactly as its key in the remote
/// object "game_settings". The constructor holds the built-in defaults that apply until a remote record arrives;
/// a field it does not set starts at 0, false or no text. Integer switches hold 0 for off.
/// </summary>
public sealed class VelbrinGameConfig
{
    // JSON texts of the configuration tables.
    public string? bombs_config;
    public string? building_config;
    public string? buildings_automation_config;
    public string? cards_config;
    public string? chests_config;
    public string? chest_types_config;
    public string? enemy_config;
    public string? gates_config;
    public string? generator_config;
    public string? perks_config;
    public string? portal_config;
    public string? warrior_config;
    public string? warrior_shop_config;
    public string? levels_config;
    public string? bank_config;
    public string? offers_config;
    public string? fortune_wheel_config;
    public string? hud_bonus_config;
    public string? hud_bonus_rewards;
    public string? cohort_settings;
    public string? reward_pieces_config;
    public string? offer_gems_one_time;
    public string? heroes_config;
    public string? heroes_ability_config;
    public string? race_event_config;

    // Scalar settings.
    public int MaxUnits;
    public int MinBossLevel = 1;
    public int MaxDynamite;
    public int CycledLevelStartIdx;
    public float OfflineIncomeMultiplier;
    public int MaxOfflineTimeMinutes;
    public int WarriorDeliveryGenerationTime;
    public int WarriorDeliveryLevel;
    public int OfflineMinutesToShowScreen;
    public float AutosavePeriod;
    public int SettingsAccessLevel = 1;
    public int DefaultMusic = 1;
    public int DefaultSounds = 1;
    public int DefaultFPS = 1;
    public int DisableVibro;
    public string? InterstitialShowDelay;
    public int PortalNoAdsRewardsCount = 1;
    public int ShouldPortalWaitForBoxCollection;
    public int ShouldUseGooglePlayAdPopup;
    public int UnlockLevelBank = 3;
    public int MaxChestInBank = 2;
    public int BankChestTimerPeriod = 4;
    public int DisableInterstitialAfterInApp = 1;
    public int AdShowAfterOffer;
    public int DoubleIncomeMultiplier = 2;
    public int DoubleIncomeTime = 180;
    public int DoubleIncomeTimeLimit = 720;
    public int DoubleIncomeUnlockLevel = 2;
    public int MaxActivatedOffersCount = 3;
    public int InterstitialMinimizeDelay = 30;
    public int InterstitialMinimizeDuration = 180;
    public int InterstitialChunkStartDelay = 120;
    public int FortuneWheelEnabled = 1;
    public int FortuneWheelFreeSpinCooldown = 1440;
    public int FortuneWheelSpinCooldown = 120;
    public int FortuneWheelSpinTotalAmount = 5;
    public float FortuneWheelItemDisplayTime = 3f;
    public float FortuneWheelTimeSkipDisplayTime = 1.5f;
    public int FortuneWheelUnlockLevel = 1;
    public int BafferLifetime = 30;
    public float TutorialPrincessStepDelay = 5f;
    public int PortalLevelStartFreeBoxCount = 4;
    public int LevelInterStart = 2;
    public int BalanceVersion = 1;
    public int BalanceResetLevel = 33;
    public int AdSignChest;
    public int HudBonusActive;
    public int HudBonusForPortal;
    public int CloudSaveActive = 1;
    public int CloudSaveButtonActive;
    public int CloudSaveAuthMinLevel = 3;
    public int CloudSaveAuthTutorialAfterPurchase;
    public int CloudSaveAuthTutorialStartLevel;
    public int CloudSaveTutorialReward = 20;
    public int EnableSleepTimeout;
    public int GeneratorsEnabledFromLevel;
    public float GeneratorTutorialDelay = 5f;
    public float GeneratorCapturedTutorialDelay = 5f;
    public int OfferGemsOneTimeActive;
    public int ShadowActive = 1;
    public int CardSkeletonDmg = 20;
    public int FirstHeroGift;
}
