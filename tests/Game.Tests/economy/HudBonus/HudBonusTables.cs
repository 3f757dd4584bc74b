using Newtonsoft.Json.Linq;

namespace Halvorn.Game.Tests.Economy.HudBonus;

/// <summary>Small HUD bonus tables: settings that pass the load checks, and rows built with only what a test changes.</summary>
internal static class HudBonusTables
{
    /// <summary>Settings that keep every rule; <paramref name="change"/> edits them before they are written out.</summary>
    public static string Settings(Action<JObject>? change = null)
    {
        var settings = JObject.Parse("""
            {
              "duration_seconds": 30,
              "cooldown_seconds": 90,
              "types_queue": ["Free", "Ads", "HardCurrency"],
              "adaptive_queue": {
                "enabled": true,
                "source_info": [
                  { "type": "Free", "interest": 2, "ignore": 3, "default": 1 },
                  { "type": "Ads", "interest": 2, "ignore": 3, "default": 1 },
                  { "type": 4, "interest": 1, "ignore": 2, "default": 0 }
                ],
                "cohort_lvlup": 1
              },
              "warrior_price_factors": [ { "level": 1, "factor": 1.0 }, { "level": 5, "factor": 2.5 } ],
              "hammers_show_limit": [ { "level": 5, "limit": 500 }, { "level": 10, "limit": 2000 } ],
              "gold_warriors_count": [ { "warrior_level": 3, "count": 2 }, { "warrior_level": 6, "count": 3 } ]
            }
            """);
        change?.Invoke(settings);
        return settings.ToString();
    }

    /// <summary>A row that keeps every rule; <paramref name="parameters"/> null leaves "params" out.</summary>
    public static JObject Row(string id, object type, int option, string price = "Ads", string? parameters = "{}", int amount = 0)
    {
        var row = new JObject
        {
            ["id"] = id,
            ["type"] = JToken.FromObject(type),
            ["option"] = option,
            ["price"] = price,
            ["level_required"] = 1,
            ["chunk_required"] = 0,
            ["amount"] = amount,
            ["default_weight"] = 10,
            ["no_interest"] = JObject.Parse("{\"count\":3,\"cooldown_minutes\":30}"),
            ["show_limit"] = JObject.Parse("{\"count\":5,\"cooldown_minutes\":60}"),
        };
        if (parameters != null)
        {
            row["params"] = JObject.Parse(parameters);
        }

        return row;
    }

    public static string Rewards(params JObject[] rows) => new JObject { ["rewards"] = new JArray(rows) }.ToString();
}
