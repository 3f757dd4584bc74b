using Newtonsoft.Json.Linq;

namespace Client.Scripts.Korvath.Configs;

/// <summary>The heroes, their summon costs and levels ("heroes_config", simple mapping), kept as read until the hero work gives them their records.</summary>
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
        if (RawData is not JObject root)
        {
            return;
        }

        if (root["AvailableHeroes"] is JArray available)
        {
            foreach (JToken id in available)
            {
                if (id.Type == JTokenType.String)
                {
                    _availableHeroes.Add((string)id!);
                }
            }
        }

        if (root["Heroes"] is JArray heroes)
        {
            foreach (JToken hero in heroes)
            {
                if (hero is JObject fields && fields["Id"]?.Type == JTokenType.String)
                {
                    var abilities = new List<string>();
                    if (fields["Abilities"] is JArray list)
                    {
                        foreach (JToken ability in list)
                        {
                            if (ability.Type == JTokenType.String)
                            {
                                abilities.Add((string)ability!);
                            }
                        }
                    }

                    _abilities[(string)fields["Id"]!] = abilities;
                }
            }
        }
    }

    private readonly List<string> _availableHeroes = new();
    private readonly Dictionary<string, List<string>> _abilities = new(StringComparer.Ordinal);

    /// <summary>The heroes offered to the player, in table order.</summary>
    public IReadOnlyList<string> AvailableHeroes => _availableHeroes;

    /// <summary>The ability ids of a hero; empty for an unknown hero.</summary>
    public IReadOnlyList<string> GetHeroAbilities(string heroId) =>
        _abilities.TryGetValue(heroId, out List<string>? abilities) ? abilities : Array.Empty<string>();
}
