using System.Globalization;
using Client.Scripts.Tools.Services;

namespace Client.Scripts.Korvath.Configs;

/// <summary>
/// The automation card level of each building by game level, from "buildings_automation_config": the base level
/// plus the number of thresholds the player's level has reached.
/// </summary>
public sealed class BuildingsAutomationConfig
{
    public const string Key = "buildings_automation_config";

    private readonly BuildingsAutomationConfigData _data;

    public BuildingsAutomationConfig()
        : this(RemoteConfigWrapper.BuildingsAutomationConfig)
    {
    }

    public BuildingsAutomationConfig(string? json)
    {
        if (!ConfigJson.TryReadSimple(json, nameof(BuildingsAutomationConfig), Key, out BuildingsAutomationConfigData? data))
        {
            data = new BuildingsAutomationConfigData();
        }

        data!.BuildingAutomationInfos ??= new List<BuildingAutomationInfo>();
        _data = data;
    }

    public BuildingsAutomationConfigData Data => _data;

    /// <summary>
    /// "BaseAutomationCardLevel" plus the position of the building's first threshold above
    /// <paramref name="currentLevel"/> (the number of thresholds when none is); an unknown building logs and gets the
    /// base level.
    /// </summary>
    public int GetAutomationCardLevel(string buildingId, int currentLevel)
    {
        foreach (BuildingAutomationInfo info in _data.BuildingAutomationInfos)
        {
            if (info == null || !string.Equals(info.BuildingId, buildingId, StringComparison.Ordinal))
            {
                continue;
            }

            List<int> thresholds = info.AutomationLevelUps ?? new List<int>();
            for (int i = 0; i < thresholds.Count; i++)
            {
                if (thresholds[i] > currentLevel)
                {
                    return _data.BaseAutomationCardLevel + i;
                }
            }

            return _data.BaseAutomationCardLevel + thresholds.Count;
        }

        ErrorLog.Write(string.Format(CultureInfo.InvariantCulture, "Building with id \"{0}\" was not found. Returning base automation level {1}.", buildingId, _data.BaseAutomationCardLevel));
        return _data.BaseAutomationCardLevel;
    }
}

/// <summary>The root of "buildings_automation_config".</summary>
public sealed class BuildingsAutomationConfigData
{
    public int BaseAutomationCardLevel;
    public List<BuildingAutomationInfo> BuildingAutomationInfos = new();
}

/// <summary>One building's ascending game-level thresholds of automation.</summary>
public sealed class BuildingAutomationInfo
{
    public string BuildingId = string.Empty;
    public List<int> AutomationLevelUps = new();
}
