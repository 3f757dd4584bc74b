using Client.Scripts.DataStorage;
using Halvorn.Engine;

namespace Client.Scripts.Ui.Controllers;

/// <summary>
/// One card of the bank's offers shelf, as far as the bank needs it: its panel and its height. The offer screens give
/// it its appearance and purchase button.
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
        Height = (panel.Transform as Halvorn.Engine.UI.RectTransform)?.Rect.Height ?? 0f;
    }

    public void Setup(ActiveOfferData activeOffer)
    {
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
