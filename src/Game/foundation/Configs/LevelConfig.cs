using System.Globalization;
using Client.Scripts.Tools.Services;

namespace Client.Scripts.Korvath.Configs;

/// <summary>
/// The levels in play order with their difficulty modifiers, built once from the remote text "levels_config". Each
/// level names its level template, which names the level file; a name that is not a plain resource name is logged
/// and kept as the empty name, so the level loads as missing.
/// </summary>
public sealed class LevelConfig
{
    public const string Key = "levels_config";

    private readonly List<string> _levelsNames = new();

    /// <summary>The parsed table; null when the text could not be read.</summary>
    public LevelConfigData? LevelInfos;

    public LevelConfig()
        : this(RemoteConfigWrapper.LevelConfig)
    {
    }

    public LevelConfig(string? json)
    {
        if (!ConfigJson.TryReadGeneral(json, nameof(LevelConfig), Key, ConfigJson.CreateGeneralReader(), out LevelConfigData? data))
        {
            return;
        }

        data!.LevelList ??= new List<LevelConfigItemData>();
        LevelInfos = data;
        for (int i = 0; i < data.LevelList.Count; i++)
        {
            LevelConfigItemData? item = data.LevelList[i];
            if (item == null)
            {
                item = new LevelConfigItemData();
                data.LevelList[i] = item;
                ErrorLog.Write($"LevelConfig: level {Number(i)} of {Key} is null; it loads as missing");
            }

            string? problem = RemoteResourceName.Check(item.LevelTemplate);
            if (problem != null)
            {
                ErrorLog.Write($"LevelConfig: level {Number(i)} of {Key} names {RemoteResourceName.Quote(item.LevelTemplate)}, which is not a plain resource name ({problem}); it loads as missing");
                item.LevelTemplate = string.Empty;
            }

            _levelsNames.Add(item.LevelTemplate ?? string.Empty);
        }
    }

    /// <summary>A copy of the level template names in play order, duplicates included.</summary>
    public string[] GetLevelsList() => _levelsNames.ToArray();

    /// <summary>The number of levels (0 when the table could not be read).</summary>
    public int GetLevelsCount() => LevelInfos?.LevelList?.Count ?? 0;

    /// <summary>
    /// The entry at <paramref name="levelIndex"/>, the last one at or past the end, the first one (logged) below 0;
    /// null (logged) when the table holds no level.
    /// </summary>
    public LevelConfigItemData? GetLevelData(int levelIndex)
    {
        List<LevelConfigItemData>? levels = LevelInfos?.LevelList;
        if (levels == null || levels.Count == 0)
        {
            ErrorLog.Write($"LevelConfig.GetLevelData: {Key} holds no level");
            return null;
        }

        if (levelIndex < 0)
        {
            ErrorLog.Write($"LevelConfig.GetLevelData: level index {Number(levelIndex)} is negative; the first level is used");
            return levels[0];
        }

        return levelIndex >= levels.Count ? levels[^1] : levels[levelIndex];
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}

/// <summary>The root of "levels_config".</summary>
public sealed class LevelConfigData
{
    public List<LevelConfigItemData> LevelList = new();
    public List<CycledChunkLevelModifier> CycledChunkLevelModifiers = new();
    public List<string> BuildingsFallbackList = new();
}

/// <summary>One level: its template and its difficulty modifiers.</summary>
public sealed class LevelConfigItemData
{
    public string LevelTemplate = string.Empty;
    public int GlobalEnemyLevelModifier;
    public int GlobalGateLevelModifier;
    public int GlobalBuildingLevelModifier;

    /// <summary>Building ids in order of distance from the tent.</summary>
    public List<string> BuildingsList = new();

    /// <summary>One entry per stage.</summary>
    public List<ChunkLevelModifiers> ChunkLevelModifiers = new();
}

/// <summary>The difficulty modifiers of one stage of a level.</summary>
public sealed class ChunkLevelModifiers
{
    public int ChunkEnemyLevelModifier;
    public int ChunkGateLevelModifier;
    public int ChunkBuildingLevelModifier;
}

/// <summary>The difficulty modifiers of one stage, added once per repeat after the level list has run out.</summary>
public sealed class CycledChunkLevelModifier
{
    public int CycledChunkGateLevelModifier;
    public int CycledChunkEnemyLevelModifier;
    public int CycledChunkBuildingLevelModifier;
}
