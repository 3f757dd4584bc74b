using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Services;

namespace Client.Scripts.Ui.Controllers;

/// <summary>
/// An offer popup whose content is not built yet: the offer's title and a close button on the shared message popup
/// ("Header", "DescriptionText", "CloseButton"), so that an activated offer never meets an unmapped panel name.
/// The offer popups' own work replaces these classes under the same names.
/// </summary>
public abstract class PlainOfferPopup : OfferPopup
{
    private readonly string _panelName;

    protected PlainOfferPopup(string panelName)
    {
        _panelName = panelName;
    }

    public override string PopupName => _panelName;

    public override void Setup(ActiveOfferData activeOffer, string source)
    {
        base.Setup(activeOffer, source);
        OfferLocalizationData? texts = null;
        try
        {
            texts = Data.Configs.OffersVisualConfig?.GetOfferLocalization(activeOffer.OfferId ?? string.Empty);
        }
        catch (KeyNotFoundException)
        {
            // The content check demands every offer's texts; a gap shows the general title.
        }

        if (Panel.HasObjectToBind("Header"))
        {
            Panel.Bind<LocalisedLabelBind>("Header").SetLocalisation(texts?.Header is { Length: > 0 } header ? header : "UI.Offer.Title");
        }

        if (Panel.HasObjectToBind("DescriptionText"))
        {
            Panel.Bind<LocalisedLabelBind>("DescriptionText").SetLocalisation(texts?.Description is { Length: > 0 } text ? text : "UI.Offer.Title");
        }
    }
}

public sealed class OfferBeginnerPackPopup : PlainOfferPopup
{
    public OfferBeginnerPackPopup()
        : base(Panels.OfferBeginnerPack)
    {
    }
}

public sealed class OfferCardPackPopup : PlainOfferPopup
{
    public OfferCardPackPopup()
        : base(Panels.OfferCardPack)
    {
    }
}

public sealed class OfferNoAdsPackPopup : PlainOfferPopup
{
    public OfferNoAdsPackPopup()
        : base(Panels.OfferNoAdsPack)
    {
    }
}

public sealed class OfferSupplyPackPopup : PlainOfferPopup
{
    public OfferSupplyPackPopup()
        : base(Panels.OfferSupplyPack)
    {
    }
}
