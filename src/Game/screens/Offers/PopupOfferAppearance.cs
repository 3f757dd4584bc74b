/*
 * Hides the panel that OffersVisualConfig maps to the offer once its purchase succeeds; after a
 * failed purchase, or without offer data, visual config or a mapped panel name, it does nothing.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Configs.OffersConfig;
using Client.Scripts.Korvath.Services;

namespace Client.Scripts.Ui.Controllers;

/// <summary>The offer in its own popup: a completed purchase hides the popup.</summary>
public sealed class PopupOfferAppearance : OfferAppearanceBase
{
    public override void OnPurchaseComplete(bool success)
    {
        if (!success || OfferItemData == null)
        {
            return;
        }

        OffersVisualConfig? visuals = Data.Configs.OffersVisualConfig;
        if (visuals != null && visuals.TryGetPanelNameByOfferId(OfferItemData.Id, out string panelName))
        {
            Service.UiManager.Hide(panelName);
        }
    }
}
