using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Configs;

/// <summary>The dynamite kinds, from "bombs_config" ({"config":[...]}): how long each burns and its multiplier per level.</summary>
public sealed class BombsConfig
{
    public const string Key = "bombs_config";

    private readonly DataErrorLog _errors = new();

    /// <summary>The warrior kind whose damage a blast is measured in.</summary>
    public const string DamageWarriorId = "warrior";

    private readonly Dictionary<string, BombConfigData> _configs = new(StringComparer.Ordinal);

    public BombsConfig()
        : this(RemoteConfigWrapper.BombsConfig)
    {
    }

    public BombsConfig(string? json)
    {
        if (!ConfigJson.TryReadWrapped(json, nameof(BombsConfig), Key, out BombConfigData[] entries))
        {
            return;
        }

        foreach (BombConfigData entry in entries)
        {
            if (entry?.Id != null)
            {
                _configs[entry.Id] = entry;
            }
        }
    }

    /// <summary>The entry of a bomb id, or null.</summary>
    public BombConfigData? GetBombData(string bombId) =>
        bombId != null && _configs.TryGetValue(bombId, out BombConfigData? data) ? data : null;

    /// <summary>
    /// The damage of a blast: the damage of the warrior kind "warrior" at <paramref name="level"/> (siege bonus when
    /// the target is a siege target) times the level's multiplier times "DamageTimer" over the warrior's attack period.
    /// An unknown bomb, a bomb without multipliers or a warrior without an attack period logs and deals 0.
    /// </summary>
    public LargeNumber GetBombDamage(string bombId, int level, int targetEntity)
    {
        BombConfigData? bomb = GetBombData(bombId);
        if (bomb == null)
        {
            _errors.Write($"BombsConfig.GetBombDamage: unknown bomb id {RemoteResourceName.Quote(bombId)}");
            return LargeNumber.Zero;
        }

        BombLevelMultiplierData? multiplier = bomb.GetLevelDataForLevel(level);
        if (multiplier == null)
        {
            _errors.Write($"BombsConfig.GetBombDamage: bomb {RemoteResourceName.Quote(bombId)} has no level multipliers");
            return LargeNumber.Zero;
        }

        WarriorConfig? warriors = Data.Configs.WarriorConfig;
        if (warriors == null)
        {
            _errors.Write("BombsConfig.GetBombDamage: the warrior table is not built");
            return LargeNumber.Zero;
        }

        double period = warriors.GetWarriorDamageTime(DamageWarriorId).TotalSeconds;
        if (period <= 0d)
        {
            _errors.Write($"BombsConfig.GetBombDamage: warrior \"{DamageWarriorId}\" has no attack period");
            return LargeNumber.Zero;
        }

        LargeNumber damage = DamageService.Resolve(nameof(BombsConfig)).GetWarriorDamage(DamageWarriorId, level, false, IsSiegeTarget(targetEntity));
        return damage * (multiplier.DynamiteLvlMultiplier * (bomb.DamageTimer / period));
    }

    /// <summary>Whether a live entity of the current battle world carries the siege-target component.</summary>
    private static bool IsSiegeTarget(int entity)
    {
        EcsPool<SiegeTargetComponent>? pool = Data.Battle.Pools.SiegeTargetPool;
        return pool != null && pool.GetWorld().IsAlive() && pool.GetWorld().IsEntityAlive(entity) && pool.Has(entity);
    }
}

/// <summary>One dynamite kind.</summary>
public sealed class BombConfigData
{
    public string Id = string.Empty;

    /// <summary>Seconds of warrior attacks one blast is worth.</summary>
    public float DamageTimer;

    public List<BombLevelMultiplierData> BombLevelMultipliersData = new();

    /// <summary>The first entry of that level, or the last entry when none is; null when there is none.</summary>
    public BombLevelMultiplierData? GetLevelDataForLevel(int level)
    {
        List<BombLevelMultiplierData>? list = BombLevelMultipliersData;
        if (list == null || list.Count == 0)
        {
            return null;
        }

        foreach (BombLevelMultiplierData entry in list)
        {
            if (entry != null && entry.Level == level)
            {
                return entry;
            }
        }

        return list[^1];
    }
}

/// <summary>The damage multiplier of one dynamite level.</summary>
public sealed class BombLevelMultiplierData
{
    public int Level;
    public double DynamiteLvlMultiplier;
}
