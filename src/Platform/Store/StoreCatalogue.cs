using System.Globalization;
using Halvorn.Engine;
using Newtonsoft.Json.Linq;

namespace Halvorn.Platform.Store;

/// <summary>The store's products, read from <c>Configs/StoreProducts</c>; a damaged entry is logged and left out.</summary>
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

        if (root["Products"] is not JArray entries)
        {
            EngineLog.Error("Store: the catalogue has no \"Products\" list; nothing can be bought");
            return products;
        }

        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (JToken entry in entries)
        {
            string? id = entry.Type == JTokenType.Object ? (string?)entry["Id"] : null;
            JToken? price = entry.Type == JTokenType.Object ? entry["Price"] : null;
            if (string.IsNullOrEmpty(id) || price == null || (price.Type != JTokenType.Float && price.Type != JTokenType.Integer) || !seen.Add(id))
            {
                EngineLog.Error("Store: a catalogue entry without a unique id and a numeric price is left out: " + entry.ToString(Newtonsoft.Json.Formatting.None));
                continue;
            }

            decimal value = (decimal)price;
            string currency = (string?)entry["Currency"] ?? "USD";
            string text = (string?)entry["PriceText"] ?? value.ToString("0.00", CultureInfo.InvariantCulture) + " " + currency;
            products.Add(new StoreProduct(id, (string?)entry["Kind"] ?? "consumable", text, value, currency));
        }

        return products;
    }
}
