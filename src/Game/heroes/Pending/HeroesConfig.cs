using Newtonsoft.Json.Linq;

namespace Client.Scripts.Korvath.Configs;

/// <summary>
/// The heroes, their summon costs and levels ("heroes_config", simple mapping), kept as read until the hero work gives
/// them their records; the offered heroes and their unlock levels are read from the tree already.
/// </summary>
public sealed class HeroesConfig : RawConfigTable
{
    public const string Key = "heroes_config";

    public HeroesConfig()
        : this(RemoteConfigWrapper.HeroesConfig)
    {
    }

    public HeroesConfig(string? json)
        : base(json, nameof(HeroesConfig), Key, RawConfigShape.Object)
    {
    }

    /// <summary>The ids of the heroes the game offers, in configuration order; empty without data.</summary>
    public IReadOnlyList<string> AvailableHeroes =>
        RawData?["AvailableHeroes"] is JArray ids ? ids.Where(t => t.Type == JTokenType.String).Select(t => (string)t!).ToArray() : Array.Empty<string>();

    public bool IsHeroAvailable(string heroId) => AvailableHeroes.Contains(heroId, StringComparer.Ordinal);

    /// <summary>The player's level from which the hero is unlocked; false when the table has no such hero.</summary>
    public bool TryGetHeroUnlockedLevel(string heroId, out int level)
    {
        level = 0;
        if (RawData?["Heroes"] is not JArray heroes)
        {
            return false;
        }

        foreach (JToken hero in heroes)
        {
            if (hero is JObject entry && string.Equals((string?)entry["Id"], heroId, StringComparison.Ordinal) && entry["UnlockLevel"]?.Type == JTokenType.Integer)
            {
                level = (int)entry["UnlockLevel"]!;
                return true;
            }
        }

        return false;
    }
}
