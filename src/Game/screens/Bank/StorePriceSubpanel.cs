using Client.Scripts.Korvath.Purchases;
using Halvorn.Engine;

namespace Client.Scripts.Ui.Controllers;

/// <summary>
/// The price label of a store product on the bank, offer and gem screens: the store's localised price text in the
/// label "PriceText"; empty (logged) for a product the store does not sell.
/// </summary>
public sealed class StorePriceSubpanel : ISubpanelController
{
    private LabelBind? _priceText;

    public void Init(Panel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        _priceText = panel.Bind<LabelBind>("PriceText");
    }

    /// <summary>Shows the product's price.</summary>
    public void SetProduct(string productId)
    {
        if (_priceText != null)
        {
            _priceText.Text = PriceText(productId);
        }
    }

    /// <summary>The store's price text of the product; "" (logged) when the store does not sell it.</summary>
    public static string PriceText(string productId)
    {
        string? text = StorePlatform.Store?.Get(productId)?.PriceText;
        if (text == null)
        {
            EngineLog.Error("StorePriceSubpanel: the store has no product " + productId);
        }

        return text ?? string.Empty;
    }

    public void DeInit() => _priceText = null;
}
