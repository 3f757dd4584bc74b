using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.LevelObjects;
using Client.Scripts.Korvath.LevelObjects.Extensions;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;

namespace Client.Scripts.Korvath.Services;

/// <summary>What a level modifier applies to.</summary>
public enum LevelModifierType
{
    Enemy = 0,
    Building = 1,
    Gate = 2,
}

/// <summary>
/// The battle's view of the level as a whole: the player's level number as an entry of the level list (levels
/// repeat from a remote start index once the list is exhausted), the stage of a row, the difficulty level of an enemy,
/// building or gate, and the building ids by distance from the tent. Holds no state.
/// </summary>
public sealed class LevelService : IService
{
    /// <summary>The id handed out when the level's list and the fall-back list have run out.</summary>
    public const string LastResortBuildingId = "house";

    private readonly DataErrorLog _errors = new();

    public void Init()
    {
    }

    public void DeInit()
    {
    }

    /// <summary>
    /// The list index of a 1-based level number. A number below 1 is read as the first level and an empty list gives
    /// index 0, each logged.
    /// </summary>
    public int GetLevelIndex(int levelNumber, int levelsCount)
    {
        if (levelsCount <= 0)
        {
            _errors.Write(Text("LevelService.GetLevelIndex: the level list is empty; level {0} uses index 0", levelNumber));
            return 0;
        }

        if (levelNumber < 1)
        {
            _errors.Write(Text("LevelService.GetLevelIndex: level number {0} is below 1; the first level is used", levelNumber));
            levelNumber = 1;
        }

        int n = levelNumber - 1;
        if (n >= levelsCount)
        {
            n = GetCycledIndex(n, levelsCount);
        }

        return n % levelsCount;
    }

    /// <summary>The index a 0-based level number past the list repeats: s + ((n − count) mod (count − s)).</summary>
    public int GetCycledIndex(int levelNumber, int levelsCount)
    {
        if (levelsCount <= 0)
        {
            _errors.Write("LevelService.GetCycledIndex: the level list is empty; index 0 is used");
            return 0;
        }

        int start = CycledStart(levelsCount);
        return start + Modulo(levelNumber - levelsCount, levelsCount - start);
    }

    /// <summary>How many full repeats a 0-based level number past the list has made: (n − count) / (count − s).</summary>
    public int GetCycledLoopsCount(int levelNumber, int levelsCount)
    {
        if (levelsCount <= 0)
        {
            _errors.Write("LevelService.GetCycledLoopsCount: the level list is empty; no repeats are counted");
            return 0;
        }

        int start = CycledStart(levelsCount);
        return (levelNumber - levelsCount) / (levelsCount - start);
    }

    /// <summary>True once the player's level lies past the level list.</summary>
    public bool IsCycledSequenceStarted() => Data.Meta.CurrentLevel.Value - 1 >= LevelsCount;

    /// <summary>The absolute number of the stage being played, counted over the whole level list once it repeats.</summary>
    public int GetRealChunkNumber()
    {
        if (!IsCycledSequenceStarted())
        {
            return Data.Meta.GateNumber.Value;
        }

        int sum = 0;
        LevelConfig? config = Data.Configs.LevelConfig;
        int current = Data.Meta.CurrentLevelIndx.Value;
        for (int i = 0; config != null && i < current; i++)
        {
            sum += config.GetLevelData(i)?.ChunkLevelModifiers?.Count ?? 0;
        }

        int gate = Service.Get<GatesService>().GetCurrentGateNumber();
        return sum + gate + 1;
    }

    /// <summary>The stage of the entity's tile; the last stage index for an entity without a tile.</summary>
    public int GetChunkIndex(int entity)
    {
        var positions = Data.Battle.Pools.PositionPool;
        return GetChunkIndex(positions.Has(entity) ? positions.Get(entity).Position : Vector2Int.Zero);
    }

    /// <summary>
    /// The stage of a row: i − 1 for the first band GatesPos[i − 1] &lt; row ≤ GatesPos[i]; the last index when no band
    /// holds the row (row 0 and rows past the last gate).
    /// </summary>
    public int GetChunkIndex(Vector2Int position)
    {
        List<int> gates = GatesPos;
        int row = position.X;
        for (int i = 1; i < gates.Count; i++)
        {
            if (gates[i - 1] < row && row <= gates[i])
            {
                return i - 1;
            }
        }

        return gates.Count - 1;
    }

    /// <summary>
    /// The rectangle (x rows, y columns) of the stage holding a row: [GatesPos[i − 1], GatesPos[i]) for the first band
    /// holding it, else [0, GatesPos[0] + 1); columns are always the whole field.
    /// </summary>
    public RectInt GetChunkBounds(Vector2Int position)
    {
        List<int> gates = GatesPos;
        int columns = Data.Battle.Empty.MapColumns;
        int row = position.X;
        for (int i = 1; i < gates.Count; i++)
        {
            if (gates[i - 1] <= row && row < gates[i])
            {
                return new RectInt(gates[i - 1], 0, gates[i] - gates[i - 1], columns);
            }
        }

        int height = gates.Count > 0 ? gates[0] + 1 : Data.Battle.Empty.MapRows;
        return new RectInt(0, 0, height, columns);
    }

    /// <summary>The stage just below the nearest closed gate; -1 when that gate's row is not listed (or is row 0's entry).</summary>
    public int GetCurrentChunk()
    {
        List<int> gates = GatesPos;
        int index = gates.IndexOf(Data.Battle.ClosedGatesRow);
        return index <= 0 ? -1 : index - 1;
    }

    /// <summary>The level-list entry of the level being played, or null (logged by the table) when there is none.</summary>
    public LevelConfigItemData? GetLevelsConfigItemData()
    {
        LevelConfig? config = Data.Configs.LevelConfig;
        if (config == null)
        {
            _errors.Write("LevelService.GetLevelsConfigItemData: the level table levels_config is not built");
            return null;
        }

        return config.GetLevelData(Data.Meta.CurrentLevelIndx.Value);
    }

    /// <summary>The difficulty level: the base level plus the cycled, global, stage and modifier-script terms.</summary>
    public int GetModifiedLevel(int baseLevel, int entity, LevelModifierType levelModifierType, EnemyHealthModifier[]? modifierComponents)
    {
        LevelConfigItemData? levelData = GetLevelsConfigItemData();
        int level = baseLevel + GetCycledAdditionalLevel(entity, levelModifierType);
        if (levelData != null)
        {
            level += GetGlobalAdditionalLevel(levelData, levelModifierType) + GetChunkAdditionalLevel(entity, levelData, levelModifierType);
        }

        if (modifierComponents != null)
        {
            level += GetModifierAdditionalLevel(modifierComponents);
        }

        return level;
    }

    /// <summary>(repeats + 1) × the stage's cycled modifier once the list repeats; 0 before, and for a stage without one.</summary>
    public int GetCycledAdditionalLevel(int entity, LevelModifierType levelModifierType)
    {
        List<CycledChunkLevelModifier>? modifiers = Data.Configs.LevelConfig?.LevelInfos?.CycledChunkLevelModifiers;
        int chunk = GetChunkIndex(entity);
        if (modifiers == null || chunk < 0 || chunk >= modifiers.Count || modifiers[chunk] == null || !IsCycledSequenceStarted())
        {
            return 0;
        }

        CycledChunkLevelModifier modifier = modifiers[chunk];
        int value = levelModifierType switch
        {
            LevelModifierType.Building => modifier.CycledChunkBuildingLevelModifier,
            LevelModifierType.Gate => modifier.CycledChunkGateLevelModifier,
            _ => modifier.CycledChunkEnemyLevelModifier,
        };
        int loops = GetCycledLoopsCount(Data.Meta.CurrentLevel.Value - 1, LevelsCount);
        return (loops + 1) * value;
    }

    public int GetGlobalAdditionalLevel(LevelConfigItemData levelData, LevelModifierType levelModifierType)
    {
        ArgumentNullException.ThrowIfNull(levelData);
        return levelModifierType switch
        {
            LevelModifierType.Building => levelData.GlobalBuildingLevelModifier,
            LevelModifierType.Gate => levelData.GlobalGateLevelModifier,
            _ => levelData.GlobalEnemyLevelModifier,
        };
    }

    /// <summary>The stage's modifier of the entry; 0 for a stage past its list.</summary>
    public int GetChunkAdditionalLevel(int entity, LevelConfigItemData levelData, LevelModifierType levelModifierType)
    {
        ArgumentNullException.ThrowIfNull(levelData);
        List<ChunkLevelModifiers>? modifiers = levelData.ChunkLevelModifiers;
        int chunk = GetChunkIndex(entity);
        if (modifiers == null || chunk < 0 || chunk >= modifiers.Count || modifiers[chunk] == null)
        {
            return 0;
        }

        ChunkLevelModifiers modifier = modifiers[chunk];
        return levelModifierType switch
        {
            LevelModifierType.Building => modifier.ChunkBuildingLevelModifier,
            LevelModifierType.Gate => modifier.ChunkGateLevelModifier,
            _ => modifier.ChunkEnemyLevelModifier,
        };
    }

    /// <summary>The modifiers that count in the generator mode, summed while generators are enabled; 0 otherwise.</summary>
    public int GetModifierAdditionalLevel(EnemyHealthModifier[] modifierComponents)
    {
        ArgumentNullException.ThrowIfNull(modifierComponents);
        if (!GeneratorService.GeneratorsEnabled)
        {
            return 0;
        }

        int sum = 0;
        foreach (EnemyHealthModifier modifier in modifierComponents)
        {
            if (modifier != null && modifier.GameModeCondition == GameLevelMode.WithGenerators)
            {
                sum += modifier.HealthLevelModifier;
            }
        }

        return sum;
    }

    /// <summary>
    /// The id of the <paramref name="order"/>-th building (from 1) of the level: from the level's list, else (logged)
    /// the next unused id of the fall-back list not in the level's list, else "house". Each fall-back pick advances
    /// <paramref name="usedFallbackIds"/>.
    /// </summary>
    public string GetBuildingIdByOrder(int order, ref int usedFallbackIds)
    {
        LevelConfigItemData? levelData = GetLevelsConfigItemData();
        List<string> list = levelData?.BuildingsList ?? new List<string>();
        if (order >= 1 && list.Count >= order)
        {
            return list[order - 1] ?? LastResortBuildingId;
        }

        ErrorLog.Write("Trying to get building out of BuildingList length!");
        List<string>? fallback = Data.Configs.LevelConfig?.LevelInfos?.BuildingsFallbackList;
        int wanted = usedFallbackIds;
        usedFallbackIds++;
        if (fallback != null)
        {
            int seen = 0;
            foreach (string id in fallback)
            {
                if (list.Contains(id))
                {
                    continue;
                }

                if (seen == wanted)
                {
                    return string.IsNullOrEmpty(id) ? LastResortBuildingId : id;
                }

                seen++;
            }
        }

        return LastResortBuildingId;
    }

    private static int LevelsCount => Data.Configs.LevelConfig?.GetLevelsCount() ?? 0;

    private static List<int> GatesPos => Data.Battle.GatesPos ?? _noGates;

    private static readonly List<int> _noGates = new();

    /// <summary>The remote start index of the repeats, clamped into the list (logged once when it lay outside).</summary>
    private int CycledStart(int levelsCount)
    {
        int start = RemoteConfigWrapper.CycledLevelStartIdx;
        if (start >= 0 && start < levelsCount)
        {
            return start;
        }

        int clamped = Math.Clamp(start, 0, levelsCount - 1);
        _errors.Write(string.Format(
            CultureInfo.InvariantCulture,
            "LevelService: CycledLevelStartIdx {0} is outside the level list of {1} levels; {2} is used",
            start,
            levelsCount,
            clamped));
        return clamped;
    }

    private static int Modulo(int value, int divisor)
    {
        int r = value % divisor;
        return r < 0 ? r + divisor : r;
    }

    private static string Text(string format, int value) => string.Format(CultureInfo.InvariantCulture, format, value);
}
