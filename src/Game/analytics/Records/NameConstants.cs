/*
 * Gives the analytics events a fixed vocabulary of strings, grouped by the role a text plays, with
 * no logic or state. Senders hand event names straight to the tracking calls, so changing a value
 * changes the data sent, while renaming a field does not. Some things have one text as an item id
 * and another as an item type, so the class a constant comes from matters as much as its name.
 * Some senders, such as SendLoseHudBonusReward, write the same texts as literals, and a change
 * here does not reach those.
 */
namespace Client.Scripts.Korvath.Analytics;

// The texts analytics sends as they stand: event names, screen and button names, item types, ids and sources.

/// <summary>Names of the tag events.</summary>
public static class EventNames
{
    /// <summary>
    /// Its second number is the given span in whole seconds, truncated toward zero: 90.9 s goes out
    /// as 90.
    /// </summary>
    public const string LevelReturned = "level_returned";
    public const string GoldIncome = "gold_income";
    /// <summary>
    /// The payload carries the difference and the remainder as invariant-culture text, not as JSON
    /// numbers.
    /// </summary>
    public const string GoldOutcome = "gold_outcome";
    /// <summary>
    /// Shares SendAreaEvent with AreaCompleted, so both carry the gate, a 0 and the seconds since
    /// the given time, in that order.
    /// </summary>
    public const string AreaStarted = "area_started";
    public const string OpenBox = "open_portal_box";
    public const string ItemUpgrade = "item_upgrade";
    public const string OpenChest = "open_chest";
    public const string AreaCompleted = "area_completed";
    public const string EnemyKill = "enemy_kill";
    public const string Click = "click";
    /// <summary>
    /// Its first number is the integer value of BankOpenReason, so renumbering that enum changes
    /// what the event reports.
    /// </summary>
    public const string BankOpen = "bank_open";
    public const string EnemyAttack = "enemy_attack";
    public const string UnitMove = "unit_move";
    /// <summary>
    /// Goes through TrackEvent, without level tag or gate number. With a total of 5 spins,
    /// max_spins is 6; a free spin reports current_spin 6, and a paid one with 2 spins available
    /// reports 3.
    /// </summary>
    public const string FortuneWheelSpin = "roulette_spin";
    /// <summary>
    /// A time skip is given in minutes but named in seconds: 30 minutes gives the item id
    /// "timeskip_1800".
    /// </summary>
    public const string BoosterUsed = "booster_used";
    public const string OfferPopupShow = "offer_popup_show";
    public const string OfferPopupClose = "offer_popup_close";
    public const string OfferIconClick = "offer_icon_click";
    public const string OfferBankClick = "offer_bank_click";
    public const string OfferExpired = "offer_expired";
    /// <summary>
    /// Like OfferExpired, OfferWeightChange and OfferTriggered, this goes through SendOfferRecord,
    /// which sends the context and the offer record but neither the level tag nor any numbers.
    /// </summary>
    public const string OfferBuy = "offer_buy";
    public const string OfferWeightChange = "offer_weight_change";
    public const string OfferTriggered = "offer_triggered";
    /// <summary>
    /// The HUD bonus names also serve the portal bonus, so a change to one of them affects the
    /// senders of both kinds.
    /// </summary>
    public const string HudBonusAvailable = "hud_bonus_available";
    public const string HudBonusClick = "hud_bonus_click";
    public const string HudBonusExpired = "hud_bonus_expired";
    public const string HudBonusPurchased = "hud_bonus_purchased";
    public const string HudBonusPurchasedFailed = "hud_bonus_purchase_failed";
    /// <summary>
    /// Unlike the offer_ events sent through SendOfferRecord, the one-time offer events carry the
    /// level tag and the gate. Their price is scaled from a reference product: store prices of 500
    /// and 100 give 500 / 100 * 0.99 = 4.95.
    /// </summary>
    public const string OnetimeOfferPopup = "onetime_offer_popup";
    public const string OnetimeOfferClose = "onetime_offer_close";
    public const string OnetimeOfferBuy = "onetime_offer_buy";
    public const string OnetimeOfferClick = "onetime_offer_click";
    /// <summary>
    /// An OpenCost of 20 is reported as price 20 in "crystalls"; an OpenCost of 0 becomes price 1
    /// in "rewarded".
    /// </summary>
    public const string RewardPieceBubbleSpawn = "bubble_spawn";
    public const string RewardPieceBubbleOpen = "bubble_open";
    /// <summary>
    /// Here the price field holds the gold granted and the currency is "gold". Unlike spawn and
    /// open, it is sent even when the level has no bubble row.
    /// </summary>
    public const string RewardPieceBubbleExpired = "bubble_expired";
}

/// <summary>Screen and button names for the screen and click reports.</summary>
public static class AnalyticsUiConstants
{
    /// <summary>
    /// These are static readonly, so they are read at run time and cannot serve as case labels or
    /// attribute arguments. The const fields of the other classes can, but their values are copied
    /// into the using code when it is compiled. SendClick joins two such names with a colon, as in
    /// "ui_library:ui_library_exit".
    /// </summary>
    public static readonly string Library = "ui_library";
    public static readonly string LibraryCard = "ui_library_card";
    public static readonly string ReturnScreen = "ui_game_return";
    public static readonly string MainScreen = "ui_main_screen";
    public static readonly string LibraryEnter = "ui_library_enter";
    public static readonly string LibraryExit = "ui_library_exit";
    public static readonly string LibraryCardTap = "ui_library_card_tap";
    public static readonly string ReturnButtonGetDoubleGold = "ui_game_return_get_double";
    public static readonly string Bank = "ui_bank";
    public static readonly string TimeSkipperScreen = "ui_timeskip_screen";
    public static readonly string FortuneWheel = "ui_roulette";
    public static readonly string FortuneWheelSpin = "ui_roulette_spin";
    public static readonly string NotEnoughCrystalsPopup = "ui_not_enough_crystals";
    public static readonly string OfferGems = "ui_offer_gems";
    public static readonly string HeroesScreen = "ui_heroes";
    public static readonly string GeneratorRefillScreen = "ui_gen_refill_popup";
    public static readonly string BankHammerPlus = "ui_bank_hammers_plus";
    public static readonly string BankCrystalsPlus = "ui_bank_crystalls_plus";
    public static readonly string BankBottomMenu = "ui_bank_down_menu";
    public static readonly string BankNotEnoughCrystals = "ui_bank_not_enough_crystals_popup";

    /// <summary>Followed by the shelf's product.</summary>
    public static readonly string BankInappPrefix = "ui_bank_show_";
    public static readonly string SettingsScreen = "ui_settings";
    public static readonly string SettingsSupport = "ui_settings_support";
    public static readonly string SettingsWithdrawConsent = "ui_settings_withdraw_consent";
    public static readonly string SettingsMusicOn = "ui_settings_music_on";
    public static readonly string SettingsMusicOff = "ui_settings_music_off";
    public static readonly string SettingsSoundOn = "ui_settings_sound_on";
    public static readonly string SettingsSoundOff = "ui_settings_sound_off";
    public static readonly string SettingsFPS30 = "ui_settings_fps_30";
    public static readonly string SettingsFPS60 = "ui_settings_fps_60";
    public static readonly string GeneratorInfoButton = "ui_gen_recipes";
    /// <summary>
    /// Has the same text as GeneratorRefillScreen, so the value alone does not tell the button from
    /// the screen; the kind of event does.
    /// </summary>
    public static readonly string GeneratorSkipButton = "ui_gen_refill_popup";
    public static readonly string GeneratorReadyButton = "ui_gen_drop";
    public static readonly string BubblePopup = "ui_bubble_popup";
    public static readonly string BubbleRewarded = "ui_bubble_rewarded";
    public static readonly string BubbleCrystals = "ui_bubble_crystalls";
    public static readonly string BubbleFree = "ui_bubble_free";
    public static readonly string BubbleClose = "ui_bubble_close";
    public static readonly string GeneratorRefillAdsButton = "ui_gen_refill_rewarded";
    public static readonly string GeneratorRefillCrystalsButton = "ui_gen_refill_crystalls";
    public static readonly string GeneratorRefillCloseButton = "ui_gen_refill_close";
}

/// <summary>Item types.</summary>
public static class ItemTypes
{
    public const string Card = "card";
    public const string Building = "building";
    public const string Unit = "unit";
    public const string Enemy = "enemy";
    public const string Chest = "chest";
    public const string PortalBox = "portal_box";
    public const string Gold = "gold";
    /// <summary>
    /// Soft and Hard are the types that go with the ids ItemsNames.Hammers and ItemsNames.Crystals,
    /// whose texts are also "soft" and "hard". The bonus payloads take their types from
    /// ToAnalyticsName instead, which gives "hammers" and "crystalls" for the same resources.
    /// </summary>
    public const string Soft = "soft";
    public const string Hard = "hard";
    public const string Booster = "booster";
    public const string Dynamite = "dynamite";
    public const string Hero = "hero";
    public const string RewardPiece = "pcs";
}

/// <summary>Item ids.</summary>
public static class ItemsNames
{
    /// <summary>
    /// The id is "warrior" while ItemTypes.Unit is "unit"; swapping the two compiles, as both are
    /// strings, but puts the wrong text under the key.
    /// </summary>
    public const string Unit = "warrior";
    public const string Dinamit = "dynamite";
    public const string Baffer = "buffer";
    public const string Cards = "cards";
    public const string Perks = "perks";
    public const string Money = "gold";
    /// <summary>
    /// Plural as an id, singular as ItemTypes.Booster: a lost time skip goes out with the id
    /// "boosters" and the type "booster".
    /// </summary>
    public const string Booster = "boosters";
    public const string Hammers = "soft";
    public const string Crystals = "hard";
    public const string PortalBox = "portal_box";
    public const string Hero = "hero";
}

/// <summary>The places of the currency changes.</summary>
public static class CurrencyPlacesNames
{
    public static readonly string Chest = "chest";
    public static readonly string Offline = "offline_income";
    public static readonly string Warrior = "warrior";
    public static readonly string CardsUpdate = "card_update";
    /// <summary>
    /// Equal to EventNames.FortuneWheelSpin but a separate value, so changing one leaves the other
    /// as it is.
    /// </summary>
    public static readonly string FortuneWheel = "roulette_spin";
    public static readonly string CloudLogin = "cloud_login";
}

/// <summary>What dealt the damage.</summary>
public static class DamageSourceNames
{
    public const string Bomb = "bomb";
    /// <summary>
    /// The text differs from the field name, so look for "mage_active" when matching reports to
    /// this source.
    /// </summary>
    public const string Lightning = "mage_active";
    public const string Warrior = "warrior";
    public const string CardExplodingSkeleton = "card_exploding_skeleton";
}

/// <summary>Where an offer was bought from.</summary>
public static class OfferSourcesNames
{
    public const string Popup = "popup";
    public const string Bank = "bank";
    public const string Icon = "icon";
}
