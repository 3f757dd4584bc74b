using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Bot;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.PlayerPrefsWrapper;
using Client.Scripts.Tools.Services;
using Halvorn.Engine.UI;

namespace Client.Scripts.Korvath.DebugMenu;

/// <summary>
/// The page "Bot": starts or stops the automatic player (as the run stands when the page is built; the page is not
/// rebuilt when it changes) and edits its stored settings, each change written at once.
/// </summary>
public static class BotSubmenu
{
    public const string Title = "Bot";

    public static void Create(DDMContext context) => DDMSubmenu.CreatePageEntry(context, Title, GenerateContent);

    public static void GenerateContent(DDMContext context)
    {
        // The page is the tool that brings the bot's record into a development session.
        BotData bot = Data.Bot ??= new BotData();
        WarriorMoveStrategy[] strategies = Enum.GetValues<WarriorMoveStrategy>();
        HeroSummonStrategy[] summons = Enum.GetValues<HeroSummonStrategy>();
        if (bot.EnableBot.Value)
        {
            DDMButton.Create(context, "Stop bot", () => Service.TryGet<BotService>()?.StopAndGenerateReport());
        }
        else
        {
            DDMButton.Create(context, "Start bot", () =>
            {
                BotService.StartBot();
                context.Main.CloseMenu();
            });
            Checkbox(context, "Clear progress", bot.ClearProgress);
            Checkbox(context, "Apply all cards cheat", bot.CollectAllCards);
        }

        Checkbox(context, "Camera auto drag", bot.CameraAutoDrag);

        // Run state, not stored: a watched run restarts a level without progress, and fails it after the retries.
        DDMCheckbox.Create(context, "Watchdog", bot.EnableWatchdog, value => bot.EnableWatchdog = value);
        DDMSlider.Create(context, "Time scale", TruncatedTimescale(bot.Timescale.Value), 1, 100, 1, value => bot.Timescale.Value = value);
        IntInput(context, "Start level", bot.StartLevel);
        IntInput(context, "End level (0=All)", bot.EndLevel);
        DDMLabel.Create(context, "Common settings");
        Dropdown(context, "Warrior Move Strategy", strategies, bot.MoveStrategy);
        IntInput(context, "Card upgrade start level", bot.UpgradesCardsStartLevel);
        Checkbox(context, "Upgrade Common & Rare cards", bot.IsUpgradeCommonRareCards);
        Checkbox(context, "Upgrade Epic & Legendary cards", bot.IsUpgradeEpicLegendaryCards);
        Checkbox(context, "Automate buildings", bot.IsUpgradeBuildingAutomation);
        Checkbox(context, "Watch Bank Rewarded", bot.IsWatchBankRewarded);
        Checkbox(context, "Watch Spinning Wheel", bot.IsWatchSpinningWheel);
        Checkbox(context, "Double Income", bot.IsDoubleIncome);
        Checkbox(context, "Bot uses baffers", bot.IsBafferActive);
        DDMInput.Create(context, "Upgrade cost to income threshold", InputContentType.Decimal,
            bot.UpgradeBuildingCostThreshold.Value.ToString(CultureInfo.InvariantCulture), text => ParseFloatPref(text, bot.UpgradeBuildingCostThreshold));
        DDMLabel.Create(context, "Heroes");
        IntInput(context, "Number of heroes to spawn", bot.HeroesMaxCount);
        Dropdown(context, "Heroes summon Strategy", summons, bot.HeroesSummonStrategy);
        DDMLabel.Create(context, "Watch rewarded probabilities");
        Probability(context, "Warrior Probability", bot.WatchRewardedWarriorProbability);
        Probability(context, "Hammers Probability", bot.WatchRewardedHammersProbability);
        Probability(context, "Gold Probability", bot.WatchRewardedGoldProbability);
        Probability(context, "Baffer Probability", bot.WatchRewardedBafferProbability);
        Probability(context, "Hero Probability", bot.WatchRewardedHeroProbability);
        Probability(context, "Dynamite Probability", bot.WatchRewardedDynamiteProbability);
        DDMLabel.Create(context, "Report settings");
        Checkbox(context, "Include Completion Results", bot.ReportCompletionData);
        Checkbox(context, "Include Card Upgrades", bot.ReportCardUpgrades);
        Checkbox(context, "Include Hero Upgrades", bot.ReportHeroUpgrades);
        Checkbox(context, "Include Performance", bot.ReportPerformance);
        DDMCheckbox.Create(context, "Include Settings", bot.ReportBotConfig, value => bot.ReportBotConfig = value);
    }

    /// <summary>Stores the text's value when it is a whole number in the device's number format; anything else changes nothing.</summary>
    public static void ParseIntPref(string text, PlayerPrefsInt target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.CurrentCulture, out int value))
        {
            target.Value = value;
        }
    }

    /// <summary>
    /// Stores the text's value when it is a finite number with a decimal point (an exponent and sign allowed); anything
    /// else, infinities and not-a-number included, changes nothing.
    /// </summary>
    public static void ParseFloatPref(string text, PlayerPrefsFloat target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) && float.IsFinite(value))
        {
            target.Value = value;
        }
    }

    /// <summary>The stored time scale as the whole-number slider shows it: truncated toward zero, kept in the slider's range.</summary>
    internal static int TruncatedTimescale(float timescale) =>
        float.IsNaN(timescale) ? 1 : (int)Math.Clamp(MathF.Truncate(timescale), 1f, 100f);

    /// <summary>
    /// The position of <paramref name="value"/> among <paramref name="values"/>; a stored value outside the enumeration
    /// shows the first option (nothing is written until an option is chosen).
    /// </summary>
    internal static int OptionIndex<T>(T[] values, T value)
        where T : struct, Enum => Math.Max(0, Array.IndexOf(values, value));

    private static void IntInput(DDMContext context, string label, PlayerPrefsInt pref) =>
        DDMInput.Create(context, label, InputContentType.Integer, pref.Value.ToString(CultureInfo.CurrentCulture), text => ParseIntPref(text, pref));

    private static void Checkbox(DDMContext context, string label, PlayerPrefsBool pref) =>
        DDMCheckbox.Create(context, label, pref.Value, value => pref.Value = value);

    private static void Probability(DDMContext context, string label, PlayerPrefsFloat pref) =>
        DDMSlider.Create(context, label, pref.Value, 1f, 100f, 1f, value => pref.Value = value);

    private static void Dropdown<T>(DDMContext context, string label, T[] values, PlayerPrefsEnum<T> pref)
        where T : struct, Enum =>
        DDMDropdown.Create(context, label, () => values.Select(v => v.ToString()).ToList(), () => OptionIndex(values, pref.Value), index =>
        {
            if (index >= 0 && index < values.Length)
            {
                pref.Value = values[index];
            }
        });
}
