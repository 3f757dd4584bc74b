using Client.Scripts.DataStorage;
using Halvorn.Engine;

namespace Client.Scripts.Ui.Controllers;

/// <summary>
/// One card of the bank's offers shelf, as far as the bank needs it: its panel, its height and the offer's title on
/// the stand-in template "OfferShelfItem". The offer screens give it its appearance and purchase button.
/// </summary>
public sealed class OfferBankCard : ISubpanelController
{
    private Panel? _panel;

    /// <summary>The card's height in layout units.</summary>
    public float Height { get; private set; }

    public void Init(Panel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        _panel = panel;
        if (panel.HasObjectToBind("CloseButton"))
        {
            panel.Bind<SceneObjectBind>("CloseButton").SceneObject.SetActive(false);
        }

        Height = (panel.Transform as Halvorn.Engine.UI.RectTransform)?.Rect.Height ?? 0f;
    }

    public void Setup(ActiveOfferData activeOffer)
    {
        ArgumentNullException.ThrowIfNull(activeOffer);
        if (_panel == null || !_panel.HasObjectToBind("Title"))
        {
            return;
        }

        string? header = null;
        try
        {
            header = Data.Configs.OffersVisualConfig?.GetOfferLocalization(activeOffer.OfferId ?? string.Empty)?.Header;
        }
        catch (KeyNotFoundException)
        {
            // The content check demands every offer's texts; a gap shows the general title.
        }

        _panel.Bind<LocalisedLabelBind>("Title").SetLocalisation(header is { Length: > 0 } ? header : "UI.Offer.Title");
    }

    public void DeInit()
    {
        if (_panel.IsAlive() && _panel!.SceneObject.IsAlive())
        {
            SceneObject.Destroy(_panel.SceneObject);
        }

        _panel = null;
    }
}
