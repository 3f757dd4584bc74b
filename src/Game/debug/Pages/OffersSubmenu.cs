using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Configs.OffersConfig.OfferRequirements;
using Client.Scripts.Korvath.Purchases;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine.UI;

namespace Client.Scripts.Korvath.DebugMenu;

/// <summary>
/// The page "Offers": activate an offer (its conditions taken as met) and queue its popup, deactivate one, show a
/// popup without activating, forget every offer record, and the offers' weights. Activation and the shown popup use
/// the page's cohort, the player's own when the page is built.
/// </summary>
public static class OffersSubmenu
{
    public const string Title = "Offers";

    public static void Create(DDMContext context) => DDMSubmenu.CreatePageEntry(context, Title, GenerateContent);

    public static void GenerateContent(DDMContext context)
    {
        OffersService offers = Service.Require<OffersService>(nameof(OffersSubmenu));
        UiManager ui = Service.Require<UiManager>(nameof(OffersSubmenu));
        int cohort = Service.Require<PurchasesCohortService>(nameof(OffersSubmenu)).Cohort;
        List<string> ids = Data.Configs.OfferConfig?.Data?.Items.Select(o => o.Id).ToList() ?? [];

        DDMDropdownButton.Create(context, "Activate Offer", () => ids, id => ActivateOffer(offers, id, cohort));
        DDMDropdownButton.Create(context, "Deactivate Offers", () => ids, id =>
        {
            if (id.Length > 0)
            {
                offers.Deactivator.TryDeactivateOffer(id, wasBought: false);
            }
        });
        DDMInput.Create(context, "Show popup cohort", InputContentType.Integer, cohort.ToString(CultureInfo.InvariantCulture), text =>
        {
            if (DDMMain.TryParseWhole(text, out int typed))
            {
                cohort = typed;
            }
        });
        DDMDropdownButton.Create(context, "Show popup", () => ids, id => ShowPopup(ui, id, cohort));
        DDMButton.Create(context, "Clear data", offers.DataManager.ClearData);
        DDMLabel.Create(context, string.Empty);
        DDMLabel.Create(context, "Items:");
        foreach (string id in ids)
        {
            DDMLabel.Create(context, id);
            DDMLabel.Create(context, string.Format(CultureInfo.InvariantCulture, "weight: {0}", OffersDataManager.GetOfferWeight(id)));
            DDMLabel.Create(context, string.Empty);
        }
    }

    /// <summary>
    /// The offer with an always-met condition, marked repeatable, activated in <paramref name="cohort"/> and its popup
    /// queued on the main screen. A refused activation keeps the two records and leaves the service's error lines.
    /// </summary>
    public static void ActivateOffer(OffersService offers, string offerId, int cohort)
    {
        ArgumentNullException.ThrowIfNull(offers);
        if (offerId.Length == 0)
        {
            return;
        }

        offers.DataManager.AddOfferConditions(offerId, [new DebugCondition()]);
        offers.DataManager.SetOfferIsRepeatability(offerId, true);
        offers.Activator.ShowOfferPopup(offers.Activator.TryActivateOffer(offerId, cohort));
    }

    /// <summary>The offer's popup at once, for <paramref name="cohort"/>, without making the offer active.</summary>
    public static void ShowPopup(UiManager ui, string offerId, int cohort)
    {
        ArgumentNullException.ThrowIfNull(ui);
        if (offerId.Length == 0)
        {
            return;
        }

        if (Data.Configs.OffersVisualConfig is not { } visuals || !visuals.TryGetPanelNameByOfferId(offerId, out string panel))
        {
            ErrorLog.Write("OffersSubmenu.ShowPopup: the offer " + offerId + " has no popup");
            return;
        }

        ui.Show<OfferPopup>(panel).Setup(new ActiveOfferData { OfferId = offerId, Cohort = cohort }, OfferPopup.SourcePopup);
    }
}
