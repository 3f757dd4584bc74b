using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Purchases;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;

namespace Client.Scripts.Korvath.DebugMenu;

/// <summary>
/// The page "One time OfferGems": the one-time crystal pack's switch, configuration and session state, the next
/// moment it may show (local date and time), a session reset that rebuilds the page, its popup queued by hand, and
/// every cohort's rows.
/// </summary>
public static class OfferGemsSubmenu
{
    public const string OneTimeOfferGemsTitle = "One time OfferGems";

    public static void Create(DDMContext context) => DDMSubmenu.CreatePageEntry(context, OneTimeOfferGemsTitle, GenerateContent);

    public static void GenerateContent(DDMContext context)
    {
        bool enabled = RemoteConfigWrapper.OfferGemsOneTimeActive;
        DDMLabel.Create(context, string.Format(CultureInfo.InvariantCulture, "IsEnabled: {0}", enabled));
        if (!enabled)
        {
            return;
        }

        OfferGemsService service = Service.Require<OfferGemsService>(nameof(OfferGemsSubmenu));
        int cohort = Service.Require<PurchasesCohortService>(nameof(OfferGemsSubmenu)).Cohort;
        OfferGemsConfigData config = Data.Configs.OfferGemsConfig?.Data ?? new OfferGemsConfigData();
        OfferGemsMeta meta = Data.Meta.OfferGemsMeta;
        int shown = meta.AppearedOffersCount.Value;

        DDMLabel.Create(context, string.Format(CultureInfo.InvariantCulture, "Level required: {0}/{1}", Data.Meta.CurrentLevel.Value, config.LevelRequired));
        DDMLabel.Create(context, string.Format(CultureInfo.InvariantCulture, "Session limit: {0}/{1}", shown, config.ShowLimitSession));
        DDMLabel.Create(context, "Start Cooldown (Minutes): " + config.StartCooldownMinutes.ToString(CultureInfo.InvariantCulture));
        DDMLabel.Create(context, "Repeat Cooldown (Minutes): " + config.RepeatCooldownMinutes.ToString(CultureInfo.InvariantCulture));
        DateTime next = meta.LastOfferAppearanceTime.Value.AddMinutes(shown != 0 ? config.RepeatCooldownMinutes : config.StartCooldownMinutes);
        DDMLabel.Create(context, "Next available offer: " + LocalDateAndTime(next));
        DDMLabel.Create(context, string.Format(CultureInfo.InvariantCulture, "User cohort: {0}", cohort));
        DDMButton.Create(context, "Reset progress", () =>
        {
            service.ResetSessionData();
            ResetContent(context.Main);
        });
        DDMButton.Create(context, "Show popup", () => ShowPopup(config));
        DDMLabel.Create(context, string.Empty);
        DDMLabel.Create(context, "Offers:");
        foreach (int rowCohort in config.BalanceParams.Select(r => r.Cohort).Distinct().Order())
        {
            // The "с" of "сohort" is the Cyrillic letter U+0441, as the label has always been written.
            DDMLabel.Create(context, string.Format(CultureInfo.InvariantCulture, "---\u0441ohort: {0} {1}", rowCohort, rowCohort == cohort ? "(current)" : string.Empty));
            int j = 0;
            foreach (OfferGemsBalanceParams row in config.BalanceParams.Where(r => r.Cohort == rowCohort))
            {
                DDMLabel.Create(context, string.Format(CultureInfo.InvariantCulture, "-={0}=-", j++));
                DDMLabel.Create(context, string.Format(CultureInfo.InvariantCulture, "amount: {0}", row.GemsAmount));
                DDMLabel.Create(context, string.Format(CultureInfo.InvariantCulture, "factor: {0}", row.Value));
                DDMLabel.Create(context, "iapId: " + row.ProductId);
            }

            DDMLabel.Create(context, string.Empty);
        }
    }

    /// <summary>The page closed and opened again, so every value is read anew.</summary>
    public static void ResetContent(DDMMain main)
    {
        ArgumentNullException.ThrowIfNull(main);
        main.BackMenu();
        main.CreatePage(OneTimeOfferGemsTitle, GenerateContent, isRoot: false);
    }

    /// <summary>A UTC moment in the device's zone, as its short date, a blank and its long time.</summary>
    public static string LocalDateAndTime(DateTime utc)
    {
        TimeZoneInfo zone = Runtime.Current?.SystemClock.LocalZone ?? TimeZoneInfo.Local;
        DateTime local = TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(utc, DateTimeKind.Utc), zone);
        return local.ToString("d", CultureInfo.CurrentCulture) + " " + local.ToString("T", CultureInfo.CurrentCulture);
    }

    /// <summary>Queues the pack's popup on the shown main screen with the first row; nothing without one.</summary>
    public static void ShowPopup(OfferGemsConfigData config)
    {
        ArgumentNullException.ThrowIfNull(config);
        if (config.BalanceParams.Count == 0)
        {
            ErrorLog.Write("OfferGemsSubmenu.ShowPopup: the one-time offer has no rows; nothing is shown");
            return;
        }

        OfferGemsBalanceParams first = config.BalanceParams[0];
        MainScreen.TryGetShown()?.AddPanelToQueue(new PanelQueueRequest(Panels.OfferGemsPopup, panel => (panel as OfferGemsPopup)?.Setup(first)));
    }
}
