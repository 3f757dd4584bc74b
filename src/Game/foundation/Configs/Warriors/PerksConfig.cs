using Client.Scripts.Tools.Services;

namespace Client.Scripts.Korvath.Configs;

/// <summary>The effects a perk can have.</summary>
public enum PerkType
{
    IncomeBoost = 0,
    WarriorDiscount = 1,
}

/// <summary>The perks that the frontier grants, from "perks_config" (a bare JSON list).</summary>
public sealed class PerksConfig
{
    public const string Key = "perks_config";

    /// <summary>The perks in list order; null when the text could not be read.</summary>
    public List<PerkConfigItem>? PerkConfigItems;

    public PerksConfig()
        : this(RemoteConfigWrapper.PerksConfig)
    {
    }

    public PerksConfig(string? json)
    {
        if (ConfigJson.TryReadGeneral(json, nameof(PerksConfig), Key, ConfigJson.CreateGeneralReader(), out List<PerkConfigItem>? items))
        {
            items!.RemoveAll(static p => p == null);
            PerkConfigItems = items;
        }
    }

    /// <summary>The first perk with that id, or null (logged when the table could not be read).</summary>
    public PerkConfigItem? GetPerkInfoById(string id)
    {
        if (PerkConfigItems == null)
        {
            ErrorLog.Write($"PerksConfig.GetPerkInfoById: {Key} was not read; no perk {RemoteResourceName.Quote(id)}");
            return null;
        }

        foreach (PerkConfigItem perk in PerkConfigItems)
        {
            if (string.Equals(perk.Id, id, StringComparison.Ordinal))
            {
                return perk;
            }
        }

        return null;
    }
}

/// <summary>One perk: what it does, by how much, and its icon and texts (localisation keys).</summary>
public sealed class PerkConfigItem
{
    public string Id = string.Empty;
    public PerkType Type;
    public float Value;
    public string Icon = string.Empty;
    public string Description = string.Empty;
    public string TextFormat = string.Empty;
}
