
namespace Client.Scripts.Korvath.Configs;

/// <summary>The gates' health, from "gates_config": a base value and a multiplier per level.</summary>
public sealed class GatesConfig
{
    public const string Key = "gates_config";

    private readonly DataErrorLog _errors = new();

    private readonly GatesConfigData _config;

    public GatesConfig()
        : this(RemoteConfigWrapper.GatesConfig)
    {
    }

    public GatesConfig(string? json)
    {
        if (!ConfigJson.TryReadSimple(json, nameof(GatesConfig), Key, out GatesConfigData? data))
        {
            data = new GatesConfigData();
        }

        data!.Levels ??= new List<GatesLevelConfig>();
        _config = data;
    }

    public GatesConfigData Config => _config;

    /// <summary>
    /// "BaseHealth" times the level's multiplier (the last entry when the level has none), computed in single
    /// precision, then widened and capped at the largest finite double.
    /// </summary>
    public double GetGatesHealth(int level)
    {
        List<GatesLevelConfig> levels = _config.Levels;
        float multiplier = 1f;
        if (levels.Count == 0)
        {
            _errors.Write($"GatesConfig.GetGatesHealth: {Key} has no levels; the base health is used");
        }
        else
        {
            GatesLevelConfig chosen = levels[^1];
            foreach (GatesLevelConfig entry in levels)
            {
                if (entry != null && entry.Level == level)
                {
                    chosen = entry;
                    break;
                }
            }

            multiplier = chosen?.HealthMultiplier ?? 1f;
        }

        float product = multiplier * _config.BaseHealth;
        double health = product;
        return health > double.MaxValue ? double.MaxValue : health;
    }
}

/// <summary>The root of "gates_config".</summary>
public sealed class GatesConfigData
{
    public int BaseHealth;
    public List<GatesLevelConfig> Levels = new();
}

/// <summary>The health multiplier of one gate level.</summary>
public sealed class GatesLevelConfig
{
    public int Level;
    public float HealthMultiplier;
}
