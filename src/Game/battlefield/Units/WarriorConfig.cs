
namespace Client.Scripts.Korvath.Configs;

/// <summary>The damage and attack period of each warrior kind, from "warrior_config" ({"config":[...]}).</summary>
public sealed class WarriorConfig
{
    public const string Key = "warrior_config";

    private readonly DataErrorLog _errors = new();

    // Above this many level steps the rest of the growth is one power; no real warrior level comes near it.
    private const int _stepByStepLevels = 4096;

    private readonly Dictionary<string, WarriorConfigData> _configs = new(StringComparer.Ordinal);

    public WarriorConfig()
        : this(RemoteConfigWrapper.WarriorConfig)
    {
    }

    public WarriorConfig(string? json)
    {
        if (!ConfigJson.TryReadWrapped(json, nameof(WarriorConfig), Key, out WarriorConfigData[] entries))
        {
            return;
        }

        foreach (WarriorConfigData entry in entries)
        {
            if (entry?.Id != null)
            {
                _configs[entry.Id] = entry;
            }
        }
    }

    /// <summary>The warrior kinds of the table.</summary>
    public IReadOnlyCollection<string> WarriorIds => _configs.Keys;

    /// <summary>The entry of a warrior kind, or null.</summary>
    public WarriorConfigData? GetWarriorData(string warriorId) =>
        warriorId != null && _configs.TryGetValue(warriorId, out WarriorConfigData? data) ? data : null;

    /// <summary>
    /// "BaseDamage" multiplied by "DamageLevelMultiplier" once per level above 1, one multiplication after the other,
    /// capped at the largest finite double. An unknown kind logs and deals 0.
    /// </summary>
    public LargeNumber GetWarriorDamage(string warriorId, int level)
    {
        WarriorConfigData? data = Find(warriorId, "GetWarriorDamage");
        if (data == null)
        {
            return LargeNumber.Zero;
        }

        double damage = data.BaseDamage;
        double multiplier = data.DamageLevelMultiplier;
        int steps = level - 1;
        for (int i = 0; i < steps; i++)
        {
            if (i == _stepByStepLevels)
            {
                damage *= Math.Pow(multiplier, steps - i);
                break;
            }

            damage *= multiplier;
            if (double.IsInfinity(damage) || damage == 0d)
            {
                break;
            }
        }

        if (damage > double.MaxValue)
        {
            damage = double.MaxValue;
        }
        else if (double.IsNaN(damage))
        {
            damage = 0d;
        }

        return new LargeNumber(damage);
    }

    /// <summary>The attack period ("DamageTime" seconds); zero (logged) for an unknown kind or an unusable period.</summary>
    public TimeSpan GetWarriorDamageTime(string warriorId)
    {
        WarriorConfigData? data = Find(warriorId, "GetWarriorDamageTime");
        if (data == null)
        {
            return TimeSpan.Zero;
        }

        double seconds = data.DamageTime;
        if (!double.IsFinite(seconds) || seconds < 0d || seconds > TimeSpan.MaxValue.TotalSeconds / 2)
        {
            _errors.Write($"WarriorConfig.GetWarriorDamageTime: warrior \"{warriorId}\" has an unusable DamageTime {seconds.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
            return TimeSpan.Zero;
        }

        return TimeSpan.FromSeconds(seconds);
    }

    private WarriorConfigData? Find(string warriorId, string operation)
    {
        WarriorConfigData? data = GetWarriorData(warriorId);
        if (data == null)
        {
            _errors.Write($"WarriorConfig.{operation}: unknown warrior id {RemoteResourceName.Quote(warriorId)}");
        }

        return data;
    }
}

/// <summary>One warrior kind.</summary>
public sealed class WarriorConfigData
{
    public string Id = string.Empty;

    /// <summary>Damage at level 1.</summary>
    public int BaseDamage;

    /// <summary>Attack period, in seconds.</summary>
    public float DamageTime;

    /// <summary>Damage factor per level above 1.</summary>
    public double DamageLevelMultiplier;
}
