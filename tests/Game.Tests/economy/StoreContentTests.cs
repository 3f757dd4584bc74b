/*
 * Checks the shipped store catalogue against the shipped configuration tables, so that a product
 * named in a table but not sold fails here rather than at a purchase.
 */
using System.Text.RegularExpressions;
using Halvorn.Platform.Store;
using Halvorn.Tests.Support;
using Newtonsoft.Json.Linq;

namespace Halvorn.Game.Tests.Economy;

public sealed class StoreContentTests
{
    private static string Configs => Path.Combine(TestRuntime.DefaultContentPath, "Configs");

    [Fact]
    public void TheCatalogueSellsTheReferenceProductAndEveryProductTheShippedTablesName()
    {
        IReadOnlyList<StoreProduct> products = StoreCatalogue.Parse(File.ReadAllText(Path.Combine(Configs, "StoreProducts.json")));
        var named = new HashSet<string>(StringComparer.Ordinal);
        foreach (string table in new[] { "bank_config", "offers_config" })
        {
            // The search is recursive because product ids sit at different depths in these tables.
            foreach (JToken id in JToken.Parse(File.ReadAllText(Path.Combine(Configs, table + ".json"))).SelectTokens("$..ProductId"))
            {
                named.Add((string)id!);
            }
        }

        foreach (JToken row in JToken.Parse(File.ReadAllText(Path.Combine(Configs, "offer_gems_one_time.json")))["balance_params"]!)
        {
            named.Add((string)row["id"]!);
        }

        // Without this check, a renamed field would leave the set empty and the next assertion
        // would pass without comparing anything.
        Assert.NotEmpty(named);
        Assert.Empty(named.Except(products.Select(p => p.Id)));
        // Purchase values are divided by this product's price, so it must not be 0.
        Assert.True(products.Single(p => p.Id == "halvorn.cohortbase").Price > 0);
        Assert.All(products, p => Assert.Matches(new Regex(@"^\$\d+\.\d\d$"), p.PriceText));
    }
}
