using Client.Scripts.Korvath.Configs.OffersConfig;
using Client.Scripts.Korvath.Services;

namespace Client.Scripts.Ui.Controllers;

/// <summary>The offer on a bank card: every purchase attempt, completed or not, has the bank rebuild its shelves.</summary>
public sealed class BankOfferAppearance : OfferAppearanceBase
{
    /// <summary>The card's height, read at <see cref="Init"/>.</summary>
    public float Height { get; private set; }

    public override void Init(Panel panel)
    {
        base.Init(panel);
        Height = panel.Transform is Halvorn.Engine.UI.RectTransform rect ? rect.Rect.Height : 0f;
    }

    public override void PurchaseButtonOnClick()
    {
        if (OfferItemData != null && CohortRewards != null)
        {
            Service.AnalyticsService.SendOfferEventWithConditions("offer_bank_click", OfferItemData.Id, CohortRewards.CohortId);
        }

        base.PurchaseButtonOnClick();
    }

    public override void OnPurchaseComplete(bool success) => Service.GlobalEvent.Dispatch(new BankOfferPurchased());
}
