using System.Globalization;
using Halvorn.Engine;
using Newtonsoft.Json.Linq;

namespace Halvorn.Platform.Store;

/// <summary>
/// The store's products, read from <c>Configs/StoreProducts</c>: an object whose "Products" list holds objects with a
/// text "Id" and a numeric "Price" (and optional texts "Kind", "Currency", "PriceText"). A catalogue of another shape
/// is logged and gives nothing to buy; a damaged entry is logged and left out.
/// </summary>
public static class StoreCatalogue
{
    public const string ContentPath = "Configs/StoreProducts";

    /// <summary>The catalogue of the content, empty (logged) when it is missing or damaged.</summary>
    public static IReadOnlyList<StoreProduct> Load(ResourceSystem resources)
    {
        TextAsset? asset = resources.Exists(ContentPath) ? resources.Load<TextAsset>(ContentPath) : null;
        if (asset == null)
        {
            EngineLog.Error("Store: the catalogue " + ContentPath + " is missing; nothing can be bought");
            return Array.Empty<StoreProduct>();
        }

        return Parse(asset.Text);
    }

    public static IReadOnlyList<StoreProduct> Parse(string json)
    {
        var products = new List<StoreProduct>();
        JToken root;
        try
        {
            root = JToken.Parse(json);
        }
        catch (Newtonsoft.Json.JsonException e)
        {
            EngineLog.Error("Store: the catalogue is not JSON (" + e.Message + "); nothing can be bought");
            return products;
        }

        if (root is not JObject catalogue || catalogue["Products"] is not JArray entries)
        {
            EngineLog.Error("Store: the catalogue is not an object with a \"Products\" list; nothing can be bought");
            return products;
        }

        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (JToken entry in entries)
        {
            StoreProduct? product = entry is JObject fields ? Product(fields) : null;
            if (product == null || !seen.Add(product.Id))
            {
                EngineLog.Error("Store: a catalogue entry without a unique text id, a price that fits an amount and texts for its kind, currency and price text is left out: " + Shortened(entry));
                continue;
            }

            products.Add(product);
        }

        return products;
    }

    // One entry; null when a field has the wrong type or the price does not fit an amount.
    private static StoreProduct? Product(JObject entry)
    {
        if (!TryText(entry, "Id", null, out string? id) || string.IsNullOrEmpty(id)
            || !TryText(entry, "Currency", "USD", out string? currency)
            || !TryText(entry, "Kind", "consumable", out string? kind)
            || !TryText(entry, "PriceText", null, out string? priceText)
            || entry["Price"] is not JValue { Type: JTokenType.Float or JTokenType.Integer } price)
        {
            return null;
        }

        decimal value;
        try
        {
            value = (decimal)price;
        }
        catch (OverflowException)
        {
            return null;
        }

        return new StoreProduct(id, kind!, priceText ?? value.ToString("0.00", CultureInfo.InvariantCulture) + " " + currency, value, currency!);
    }

    // A text field, or the fallback when it is absent; false when it holds anything but a text.
    private static bool TryText(JObject entry, string name, string? fallback, out string? text)
    {
        JToken? token = entry[name];
        text = token == null || token.Type == JTokenType.Null ? fallback : token.Type == JTokenType.String ? (string?)token : null;
        return token == null || token.Type is JTokenType.Null or JTokenType.String;
    }

    private static string Shortened(JToken entry)
    {
        string text = entry.ToString(Newtonsoft.Json.Formatting.None);
        return text.Length <= 200 ? text : text[..200] + "...";
    }
}
