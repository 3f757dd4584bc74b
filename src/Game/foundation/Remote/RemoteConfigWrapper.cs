/*
 * Chooses, setting by setting, between two VelbrinGameConfig records: the one assigned to
 * RemoteConfig and the one Local parses from a bundled resource. A property reads its field from
 * both records and passes the pair to GetConfig, or to Text for the table texts, which adds the
 * redirect step. IsLocalChosen is asked again at each read, so neither the choice nor the
 * resulting value is stored. The state kept is the two records, the editor flag and the runtime
 * for which the local record was parsed. A missing or unparsable resource is logged and ends in
 * default settings or an empty text.
 */
using Client.Scripts.Tools.PlayerPrefsWrapper;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;
using Newtonsoft.Json.Linq;

namespace Client.Scripts.Korvath.Configs;

/// <summary>
/// The game's only door to the remote configuration record: one read-only property per setting. Scalars are read
/// from the record at every use, so a change the SDK makes while the game runs shows at the next read; the JSON texts
/// are read when the configuration tables are built. A text may stand for a resource: "outfile:name" is replaced by
/// the whole text of the resource "Configs/name".
/// </summary>
/// <remarks>
/// Inside the development editor the local copy "Configs/default_velbrin_configs" replaces the SDK's record while the
/// stored integer "use_local_config" is 1 (its default). The local copy is parsed on first use in every build and
/// kept; it is one JSON object with the record's keys, or an object holding it under "game_settings".
/// </remarks>
public static class RemoteConfigWrapper
{
    private const string _configPath = "Configs/default_velbrin_configs";
    /// <summary>
    /// A key in PlayerPrefs, not in the configuration record. Any stored integer other than 1, such
    /// as 0 or 2, turns the local copy off.
    /// </summary>
    private const string _useLocalConfigKey = "use_local_config";
    /// <summary>
    /// Matched with ordinal comparison, so case counts: "Outfile:cards" is no redirect and is
    /// returned as it stands.
    /// </summary>
    private const string _redirectMarker = "outfile";
    /// <summary>
    /// Ends in a slash because Text joins it to the resource name by plain concatenation.
    /// </summary>
    private const string _redirectFolder = "Configs/";
    private const string _recordObjectKey = "game_settings";

    /// <summary>
    /// Never null: it starts as a new record and the setter replaces null, which lets the
    /// properties read its fields without a check.
    /// </summary>
    private static VelbrinGameConfig _remoteConfig = new();
    /// <summary>
    /// Null means not parsed yet, or dropped by ForgetLocalConfig. After a failed load it holds a
    /// record of defaults rather than null, so the load and its error message are not repeated at
    /// each read.
    /// </summary>
    private static VelbrinGameConfig? _localConfig;
    /// <summary>
    /// The runtime that was current when _localConfig was parsed. Local compares it by reference,
    /// so a copy parsed under an earlier runtime is not reused under a new one.
    /// </summary>
    private static Runtime? _localConfigRuntime;

    /// <summary>True when the game runs inside the development editor (set by the host; false in every player build).</summary>
    public static bool RunsInEditor { get; set; }

    /// <summary>
    /// The SDK's current record, stored by the SDK facade each time the SDK passes its remote-configuration stage.
    /// Until then it is a record with the constructor's defaults, so a setting read early yields its built-in default
    /// and never fails; setting null puts such a record back.
    /// </summary>
    public static VelbrinGameConfig RemoteConfig
    {
        get => _remoteConfig;
        // Swaps the whole record by reference and merges nothing: values of the previous record
        // are gone at the next read. Because the same object is kept, later changes to its fields
        // show through the properties too.
        set => _remoteConfig = value ?? new VelbrinGameConfig();
    }

    /// <summary>The stored integer "use_local_config" (default 1) equals 1; consulted only inside the editor.</summary>
    public static bool UseLocalConfig =>
        Runtime.Current == null || PlayerPrefs.GetInt(_useLocalConfigKey, 1) == 1;

    // JSON texts of the configuration tables.
    public static string BombsConfig => Text(Local.bombs_config, RemoteConfig.bombs_config, "bombs_config");

    /// <summary>
    /// Both arguments are evaluated before the choice is made, so reading a setting goes through
    /// Local, and may trigger its first parse, even when the SDK's value wins. The last argument
    /// only names the setting in error messages.
    /// </summary>
    public static string BuildingConfig => Text(Local.building_config, RemoteConfig.building_config, "building_config");

    public static string BuildingsAutomationConfig => Text(Local.buildings_automation_config, RemoteConfig.buildings_automation_config, "buildings_automation_config");

    public static string CardsConfig => Text(Local.cards_config, RemoteConfig.cards_config, "cards_config");

    /// <summary>
    /// The record key is the plural "chests_config", unlike the property name; the same holds for
    /// LevelConfig and "levels_config".
    /// </summary>
    public static string ChestConfig => Text(Local.chests_config, RemoteConfig.chests_config, "chests_config");

    public static string ChestTypesConfig => Text(Local.chest_types_config, RemoteConfig.chest_types_config, "chest_types_config");

    public static string EnemyConfig => Text(Local.enemy_config, RemoteConfig.enemy_config, "enemy_config");

    public static string GatesConfig => Text(Local.gates_config, RemoteConfig.gates_config, "gates_config");

    public static string GeneratorConfig => Text(Local.generator_config, RemoteConfig.generator_config, "generator_config");

    public static string PerksConfig => Text(Local.perks_config, RemoteConfig.perks_config, "perks_config");

    /// <summary>
    /// This is the JSON text, not the PortalConfig object that PlayerPrefsPortalPool resolves its
    /// group ids against.
    /// </summary>
    public static string PortalConfig => Text(Local.portal_config, RemoteConfig.portal_config, "portal_config");

    public static string WarriorConfig => Text(Local.warrior_config, RemoteConfig.warrior_config, "warrior_config");

    public static string WarriorShopConfig => Text(Local.warrior_shop_config, RemoteConfig.warrior_shop_config, "warrior_shop_config");

    public static string LevelConfig => Text(Local.levels_config, RemoteConfig.levels_config, "levels_config");

    public static string BankConfig => Text(Local.bank_config, RemoteConfig.bank_config, "bank_config");

    public static string OffersConfig => Text(Local.offers_config, RemoteConfig.offers_config, "offers_config");

    public static string FortuneWheelConfig => Text(Local.fortune_wheel_config, RemoteConfig.fortune_wheel_config, "fortune_wheel_config");

    public static string HudBonusConfig => Text(Local.hud_bonus_config, RemoteConfig.hud_bonus_config, "hud_bonus_config");

    public static string HudBonusRewards => Text(Local.hud_bonus_rewards, RemoteConfig.hud_bonus_rewards, "hud_bonus_rewards");

    public static string CohortSettings => Text(Local.cohort_settings, RemoteConfig.cohort_settings, "cohort_settings");

    public static string RewardPiecesConfig => Text(Local.reward_pieces_config, RemoteConfig.reward_pieces_config, "reward_pieces_config");

    public static string OfferGemsOneTime => Text(Local.offer_gems_one_time, RemoteConfig.offer_gems_one_time, "offer_gems_one_time");

    public static string HeroesConfig => Text(Local.heroes_config, RemoteConfig.heroes_config, "heroes_config");

    public static string HeroesAbilityConfig => Text(Local.heroes_ability_config, RemoteConfig.heroes_ability_config, "heroes_ability_config");

    public static string RaceEventConfig => Text(Local.race_event_config, RemoteConfig.race_event_config, "race_event_config");

    // Scalar settings.
    public static int MaxUnits => GetConfig(Local.MaxUnits, RemoteConfig.MaxUnits);

    /// <summary>
    /// Scalars pass through without a range check, so a zero or negative number in the chosen
    /// record reaches the caller unchanged.
    /// </summary>
    public static int MinBossLevel => GetConfig(Local.MinBossLevel, RemoteConfig.MinBossLevel);

    public static int MaxDynamite => GetConfig(Local.MaxDynamite, RemoteConfig.MaxDynamite);

    public static int CycledLevelStartIdx => GetConfig(Local.CycledLevelStartIdx, RemoteConfig.CycledLevelStartIdx);

    /// <summary>
    /// The record's fields are floats here, so the float overload of GetConfig is picked and the
    /// fraction is kept.
    /// </summary>
    public static float OfflineIncomeMultiplier => GetConfig(Local.OfflineIncomeMultiplier, RemoteConfig.OfflineIncomeMultiplier);

    public static int MaxOfflineTimeMinutes => GetConfig(Local.MaxOfflineTimeMinutes, RemoteConfig.MaxOfflineTimeMinutes);

    public static int WarriorDeliveryGenerationTime => GetConfig(Local.WarriorDeliveryGenerationTime, RemoteConfig.WarriorDeliveryGenerationTime);

    public static int WarriorDeliveryLevel => GetConfig(Local.WarriorDeliveryLevel, RemoteConfig.WarriorDeliveryLevel);

    public static int OfflineMinutesToShowScreen => GetConfig(Local.OfflineMinutesToShowScreen, RemoteConfig.OfflineMinutesToShowScreen);

    public static float AutosavePeriod => GetConfig(Local.AutosavePeriod, RemoteConfig.AutosavePeriod);

    public static int SettingsAccessLevel => GetConfig(Local.SettingsAccessLevel, RemoteConfig.SettingsAccessLevel);

    /// <summary>
    /// The record holds switches as integers: 0 is false and any other number, also a negative one,
    /// is true. The other bool settings follow the same rule.
    /// </summary>
    public static bool DefaultMusic => GetConfig(Local.DefaultMusic, RemoteConfig.DefaultMusic) != 0;

    public static bool DefaultSounds => GetConfig(Local.DefaultSounds, RemoteConfig.DefaultSounds) != 0;

    public static bool DefaultFPS => GetConfig(Local.DefaultFPS, RemoteConfig.DefaultFPS) != 0;

    public static bool DisableVibro => GetConfig(Local.DisableVibro, RemoteConfig.DisableVibro) != 0;

    /// <summary>Handed out unchanged: no redirect, and a missing text stays missing.</summary>
    public static string? InterstitialShowDelay => GetConfig(Local.InterstitialShowDelay, RemoteConfig.InterstitialShowDelay);

    public static int PortalNoAdsRewardsCount => GetConfig(Local.PortalNoAdsRewardsCount, RemoteConfig.PortalNoAdsRewardsCount);

    public static bool ShouldPortalWaitForBoxCollection => GetConfig(Local.ShouldPortalWaitForBoxCollection, RemoteConfig.ShouldPortalWaitForBoxCollection) != 0;

    public static bool ShouldUseGooglePlayAdPopup => GetConfig(Local.ShouldUseGooglePlayAdPopup, RemoteConfig.ShouldUseGooglePlayAdPopup) != 0;

    public static int UnlockLevelBank => GetConfig(Local.UnlockLevelBank, RemoteConfig.UnlockLevelBank);

    public static int MaxChestInBank => GetConfig(Local.MaxChestInBank, RemoteConfig.MaxChestInBank);

    public static int BankChestTimerPeriod => GetConfig(Local.BankChestTimerPeriod, RemoteConfig.BankChestTimerPeriod);

    public static bool DisableInterstitialAfterInApp => GetConfig(Local.DisableInterstitialAfterInApp, RemoteConfig.DisableInterstitialAfterInApp) != 0;

    public static bool AdShowAfterOffer => GetConfig(Local.AdShowAfterOffer, RemoteConfig.AdShowAfterOffer) != 0;

    public static int DoubleIncomeMultiplier => GetConfig(Local.DoubleIncomeMultiplier, RemoteConfig.DoubleIncomeMultiplier);

    public static int DoubleIncomeTime => GetConfig(Local.DoubleIncomeTime, RemoteConfig.DoubleIncomeTime);

    public static int DoubleIncomeTimeLimit => GetConfig(Local.DoubleIncomeTimeLimit, RemoteConfig.DoubleIncomeTimeLimit);

    public static int DoubleIncomeUnlockLevel => GetConfig(Local.DoubleIncomeUnlockLevel, RemoteConfig.DoubleIncomeUnlockLevel);

    public static int MaxActivatedOffersCount => GetConfig(Local.MaxActivatedOffersCount, RemoteConfig.MaxActivatedOffersCount);

    public static int InterstitialMinimizeDelay => GetConfig(Local.InterstitialMinimizeDelay, RemoteConfig.InterstitialMinimizeDelay);

    public static int InterstitialMinimizeDuration => GetConfig(Local.InterstitialMinimizeDuration, RemoteConfig.InterstitialMinimizeDuration);

    public static int InterstitialChunkStartDelay => GetConfig(Local.InterstitialChunkStartDelay, RemoteConfig.InterstitialChunkStartDelay);

    public static bool FortuneWheelEnabled => GetConfig(Local.FortuneWheelEnabled, RemoteConfig.FortuneWheelEnabled) != 0;

    public static int FortuneWheelFreeSpinCooldown => GetConfig(Local.FortuneWheelFreeSpinCooldown, RemoteConfig.FortuneWheelFreeSpinCooldown);

    public static int FortuneWheelSpinCooldown => GetConfig(Local.FortuneWheelSpinCooldown, RemoteConfig.FortuneWheelSpinCooldown);

    public static int FortuneWheelSpinTotalAmount => GetConfig(Local.FortuneWheelSpinTotalAmount, RemoteConfig.FortuneWheelSpinTotalAmount);

    public static float FortuneWheelItemDisplayTime => GetConfig(Local.FortuneWheelItemDisplayTime, RemoteConfig.FortuneWheelItemDisplayTime);

    public static float FortuneWheelTimeSkipDisplayTime => GetConfig(Local.FortuneWheelTimeSkipDisplayTime, RemoteConfig.FortuneWheelTimeSkipDisplayTime);

    public static int FortuneWheelUnlockLevel => GetConfig(Local.FortuneWheelUnlockLevel, RemoteConfig.FortuneWheelUnlockLevel);

    /// <summary>Minutes a baffer lasts; the record holds an integer.</summary>
    public static float BafferLifetime => GetConfig(Local.BafferLifetime, RemoteConfig.BafferLifetime);

    /// <summary>The record key "TutorialPrincessStepDelay".</summary>
    public static float BafferTutorialDelay => GetConfig(Local.TutorialPrincessStepDelay, RemoteConfig.TutorialPrincessStepDelay);

    public static int PortalLevelStartFreeBoxCount => GetConfig(Local.PortalLevelStartFreeBoxCount, RemoteConfig.PortalLevelStartFreeBoxCount);

    public static int LevelInterStart => GetConfig(Local.LevelInterStart, RemoteConfig.LevelInterStart);

    public static int BalanceVersion => GetConfig(Local.BalanceVersion, RemoteConfig.BalanceVersion);

    public static int BalanceResetLevel => GetConfig(Local.BalanceResetLevel, RemoteConfig.BalanceResetLevel);

    /// <summary>The record key "AdSignChest".</summary>
    public static bool ShowAdSignChest => GetConfig(Local.AdSignChest, RemoteConfig.AdSignChest) != 0;

    /// <summary>The record key "HudBonusActive".</summary>
    public static bool IsHudBonusActive => GetConfig(Local.HudBonusActive, RemoteConfig.HudBonusActive) != 0;

    /// <summary>The record key "HudBonusForPortal".</summary>
    public static bool IsHudBonusPortal => GetConfig(Local.HudBonusForPortal, RemoteConfig.HudBonusForPortal) != 0;

    public static bool CloudSaveActive => GetConfig(Local.CloudSaveActive, RemoteConfig.CloudSaveActive) != 0;

    public static bool CloudSaveButtonActive => GetConfig(Local.CloudSaveButtonActive, RemoteConfig.CloudSaveButtonActive) != 0;

    public static int CloudSaveAuthMinLevel => GetConfig(Local.CloudSaveAuthMinLevel, RemoteConfig.CloudSaveAuthMinLevel);

    /// <summary>
    /// Handed out as the plain integer, not turned into a bool as CloudSaveActive is, so the caller
    /// has to interpret the number.
    /// </summary>
    public static int CloudSaveAuthTutorialAfterPurchase => GetConfig(Local.CloudSaveAuthTutorialAfterPurchase, RemoteConfig.CloudSaveAuthTutorialAfterPurchase);

    public static int CloudSaveAuthTutorialStartLevel => GetConfig(Local.CloudSaveAuthTutorialStartLevel, RemoteConfig.CloudSaveAuthTutorialStartLevel);

    public static int CloudSaveTutorialReward => GetConfig(Local.CloudSaveTutorialReward, RemoteConfig.CloudSaveTutorialReward);

    public static bool EnableSleepTimeout => GetConfig(Local.EnableSleepTimeout, RemoteConfig.EnableSleepTimeout) != 0;

    public static int GeneratorsEnabledFromLevel => GetConfig(Local.GeneratorsEnabledFromLevel, RemoteConfig.GeneratorsEnabledFromLevel);

    public static float GeneratorTutorialDelay => GetConfig(Local.GeneratorTutorialDelay, RemoteConfig.GeneratorTutorialDelay);

    public static float GeneratorCapturedTutorialDelay => GetConfig(Local.GeneratorCapturedTutorialDelay, RemoteConfig.GeneratorCapturedTutorialDelay);

    public static bool OfferGemsOneTimeActive => GetConfig(Local.OfferGemsOneTimeActive, RemoteConfig.OfferGemsOneTimeActive) != 0;

    public static bool ShadowActive => GetConfig(Local.ShadowActive, RemoteConfig.ShadowActive) != 0;

    public static int CardSkeletonDmg => GetConfig(Local.CardSkeletonDmg, RemoteConfig.CardSkeletonDmg);

    public static bool FirstHeroGift => GetConfig(Local.FirstHeroGift, RemoteConfig.FirstHeroGift) != 0;

    /// <summary>The local copy of the record, parsed on first use (a fresh record while no engine runtime exists).</summary>
    internal static VelbrinGameConfig Local
    {
        get
        {
            // Read once into a local, so that the null test, the comparison and the stored
            // reference below all concern the same runtime.
            Runtime? runtime = Runtime.Current;
            if (runtime == null)
            {
                // Without a runtime no resource is loaded. A copy parsed earlier is still served;
                // otherwise the new record is deliberately not stored, because keeping it would
                // pass for a parsed copy.
                return _localConfig ?? new VelbrinGameConfig();
            }

            // Parses when there is no copy yet or when the runtime has been replaced since the
            // last parse; otherwise the kept copy is returned.
            if (_localConfig == null || !ReferenceEquals(_localConfigRuntime, runtime))
            {
                _localConfig = LoadLocalConfig();
                // Recorded only after the load has returned. If the load threw, the old pair of
                // fields would stay as it was and the next read would try again.
                _localConfigRuntime = runtime;
            }

            return _localConfig;
        }
    }

    /// <summary>The value choice: the local copy inside the editor while it is enabled, the SDK's record otherwise.</summary>
    public static int GetConfig(int localValue, int sdkValue) => IsLocalChosen() ? localValue : sdkValue;

    /// <summary>
    /// The argument types pick the overload, not the property type: BafferLifetime passes two
    /// integers, goes through the int overload and is widened to float afterwards.
    /// </summary>
    public static float GetConfig(float localValue, float sdkValue) => IsLocalChosen() ? localValue : sdkValue;

    /// <summary>
    /// A null in the chosen record is returned as null and is not filled from the other one: with a
    /// local null and an SDK value of "30", the result is null while the local copy is chosen.
    /// </summary>
    public static string? GetConfig(string? localValue, string? sdkValue) => IsLocalChosen() ? localValue : sdkValue;

    /// <summary>The value choice, then the "outfile" redirect; a missing text is the empty text.</summary>
    public static string GetConfigWithOtherFile(string? localValue, string? sdkValue) =>
        Text(localValue, sdkValue, "a configuration text");

    /// <summary>Parses the local copy again at its next use (after the content changed).</summary>
    internal static void ForgetLocalConfig()
    {
        // Clearing the copy is what forces the next parse. The record the SDK supplied is not
        // touched.
        _localConfig = null;
        _localConfigRuntime = null;
    }

    /// <summary>
    /// The order matters: outside the editor the first test already fails, so PlayerPrefs is not
    /// read for each setting. Inside it the stored integer is read each time, so a change takes
    /// effect at the next read.
    /// </summary>
    private static bool IsLocalChosen() => RunsInEditor && UseLocalConfig;

    /// <summary>
    /// Turns the chosen value into the final text. Nothing is cached, so a redirect is resolved,
    /// and a broken one logged, at each read. A broken redirect yields the empty text, not the
    /// other record's value.
    /// </summary>
    private static string Text(string? localValue, string? sdkValue, string key)
    {
        string text = GetConfig(localValue, sdkValue) ?? string.Empty;
        // The marker counts anywhere in the text, not only at its start; a text without it is
        // returned unchanged.
        if (!text.Contains(_redirectMarker, StringComparison.Ordinal))
        {
            return text;
        }

        // "outfile:cards" splits into "outfile" and "cards" and loads "Configs/cards". A bare
        // "outfile" gives a single piece and ends in the error below.
        string[] pieces = text.Split(':');
        if (pieces.Length < 2)
        {
            ErrorLog.Write($"RemoteConfigWrapper: {key} holds \"{_redirectMarker}\" without \":\" and a resource name; the text is empty");
            return string.Empty;
        }

        // Only the piece between the first and second colon is used: "outfile:a:b" names the
        // resource "a".
        string name = pieces[1];
        // The name comes from configuration data, so it is checked before it becomes part of a
        // path. Null means the name was accepted; otherwise the string is the reason shown in the
        // log.
        string? problem = RemoteResourceName.Check(name);
        if (problem != null)
        {
            ErrorLog.Write($"RemoteConfigWrapper: {key} redirects to {RemoteResourceName.Quote(name)}, which is not a plain resource name ({problem}); the text is empty");
            return string.Empty;
        }

        string path = _redirectFolder + name;
        // Without a runtime the load is skipped and the null takes the same path as a missing
        // resource, so the message below appears in that case too.
        TextAsset? asset = Runtime.Current == null ? null : Resources.Load<TextAsset>(path);
        if (asset == null)
        {
            ErrorLog.Write($"RemoteConfigWrapper: {key} redirects to {path}, which does not exist; the text is empty");
            return string.Empty;
        }

        // The loaded text is not searched for another marker, so redirects do not chain.
        return asset.Text;
    }

    /// <summary>
    /// Returns a usable record in each handled case: the parsed values, or constructor defaults
    /// after logging the reason. Local calls it only while a runtime exists.
    /// </summary>
    private static VelbrinGameConfig LoadLocalConfig()
    {
        // Starts from the constructor's defaults, and the JSON is then applied on top. The SDK's
        // record plays no part in filling gaps.
        var config = new VelbrinGameConfig();
        TextAsset? asset = Resources.Load<TextAsset>(_configPath);
        if (asset == null)
        {
            ErrorLog.Write($"RemoteConfigWrapper: the local configuration {_configPath} does not exist; the built-in defaults apply");
            return config;
        }

        if (!ConfigJson.TryParseObject(asset.Text, out JObject? root, out string? problem))
        {
            ErrorLog.Write($"RemoteConfigWrapper: cannot parse {_configPath}: {problem}; the built-in defaults apply");
            return config;
        }

        // Accepts both layouts: {"game_settings":{"MaxUnits":5}} and {"MaxUnits":5} populate the
        // same field. If "game_settings" is absent or is not an object, the cast gives null and
        // the root itself is used.
        JObject record = root![_recordObjectKey] as JObject ?? root;
        if (!ConfigJson.TryPopulate(record, config, out problem))
        {
            ErrorLog.Write($"RemoteConfigWrapper: cannot parse {_configPath}: {problem}; the built-in defaults apply");
            // Returns a new record instead of config, because the failed populate may already have
            // written some fields; this way defaults and file values are never mixed after an
            // error.
            return new VelbrinGameConfig();
        }

        return config;
    }
}
