using Client.Scripts.DataStorage;
using Client.Scripts.Tools.Services;

namespace Client.Scripts.Korvath.Configs;

/// <summary>
/// The generators, from "generator_config": each generator's sets of entries, which level has which generators (in
/// order), the crystal prices of successive refills, the skip price per second and the default bubble start set.
/// </summary>
public sealed class GeneratorConfig
{
    public const string Key = "generator_config";

    private readonly Dictionary<string, List<GeneratorData>> _levelNameToGeneratorConfigDataMapping = new(StringComparer.Ordinal);
    private readonly List<string> _levelNames = new();
    private readonly Dictionary<string, GeneratorData> _generatorsById = new(StringComparer.Ordinal);
    private readonly List<int> _refillPrices = new();
    private readonly float _skipPricePerSecond = 1f;
    private readonly int _defaultBubbleStartSet;

    public GeneratorConfig()
        : this(RemoteConfigWrapper.GeneratorConfig)
    {
    }

    public GeneratorConfig(string? json)
    {
        if (!ConfigJson.TryReadSimple(json, nameof(GeneratorConfig), Key, out GeneratorConfigData? data) || data!.Generators == null)
        {
            return;
        }

        data.Generators.RemoveAll(static g => g == null);
        Generators = data.Generators;
        foreach (GeneratorData generator in Generators)
        {
            string id = generator.Id ?? string.Empty;
            if (_generatorsById.ContainsKey(id))
            {
                ErrorLog.Write("GeneratorConfig. Duplicate ids: " + id);
            }

            _generatorsById[id] = generator;
        }

        foreach (GeneratorAssignmentData assignment in data.Assignment ?? new List<GeneratorAssignmentData>())
        {
            if (assignment == null)
            {
                continue;
            }

            if (!_generatorsById.TryGetValue(assignment.GeneratorId ?? string.Empty, out GeneratorData? generator))
            {
                ErrorLog.Write("GeneratorAssignmentConfig. Generator id not found in GeneratorConfig: " + assignment.GeneratorId);
                if (Generators.Count == 0)
                {
                    continue;
                }

                generator = Generators[0];
            }

            string levelName = assignment.LevelName ?? string.Empty;
            if (!_levelNameToGeneratorConfigDataMapping.TryGetValue(levelName, out List<GeneratorData>? list))
            {
                list = new List<GeneratorData>();
                _levelNameToGeneratorConfigDataMapping[levelName] = list;
                _levelNames.Add(levelName);
            }

            list.Add(generator);
        }

        _refillPrices.AddRange(data.RefillPrices ?? new List<int>());
        _skipPricePerSecond = data.SkipPricePerSecond;
        _defaultBubbleStartSet = data.DefaultBubbleStartSet;
    }

    /// <summary>Every generator, in the order of the text.</summary>
    public IReadOnlyList<GeneratorData> Generators { get; } = new List<GeneratorData>();

    public float SkipPricePerSecond => _skipPricePerSecond;

    public int DefaultBubbleStartSet => _defaultBubbleStartSet;

    /// <summary>
    /// The loaded level's generator of a 1-based number, clamped into the level's list (the first level's list,
    /// logged, when the level has none); the generator named by the debug switch instead while it is set.
    /// </summary>
    public GeneratorData? GetGeneratorData(int generatorId)
    {
        string? debugId = Data.Debug.DebugGeneratorId;
        if (!string.IsNullOrEmpty(debugId))
        {
            foreach (GeneratorData generator in Generators)
            {
                if (string.Equals(generator.Id, debugId, StringComparison.Ordinal))
                {
                    return generator;
                }
            }

            ErrorLog.Write("GeneratorConfig.GetGeneratorData: the debug generator id names no generator: " + debugId);
        }

        string levelName = Data.Battle.LoadedLevelName ?? string.Empty;
        if (!_levelNameToGeneratorConfigDataMapping.TryGetValue(levelName, out List<GeneratorData>? list))
        {
            ErrorLog.Write("GeneratorConfig. No data for level " + levelName);
            if (_levelNames.Count == 0)
            {
                ErrorLog.Write($"GeneratorConfig.GetGeneratorData: {Key} assigns no generator to any level");
                return null;
            }

            list = _levelNameToGeneratorConfigDataMapping[_levelNames[0]];
        }

        return list[Math.Clamp(generatorId - 1, 0, list.Count - 1)];
    }

    /// <summary>The generator's "BubblesStartSet", or the default when it is 0.</summary>
    public int GetBubbleStartSet(int generatorId)
    {
        GeneratorData? generator = GetGeneratorData(generatorId);
        if (generator == null || generator.BubblesStartSet == 0)
        {
            return _defaultBubbleStartSet;
        }

        return generator.BubblesStartSet;
    }

    /// <summary>The crystal price of a refill, the index clamped into the price list; 0 (logged) without prices.</summary>
    public int GetGeneratorRefillPrice(int refillIndex)
    {
        if (_refillPrices.Count == 0)
        {
            ErrorLog.Write($"GeneratorConfig.GetGeneratorRefillPrice: {Key} has no refill prices");
            return 0;
        }

        return _refillPrices[Math.Clamp(refillIndex, 0, _refillPrices.Count - 1)];
    }

    /// <summary>Whether the level has a generator assignment.</summary>
    public bool DoesLevelHasGenerator(string levelName) =>
        levelName != null && _levelNameToGeneratorConfigDataMapping.ContainsKey(levelName);
}

/// <summary>The root of "generator_config".</summary>
public sealed class GeneratorConfigData
{
    public List<GeneratorData>? Generators;
    public List<GeneratorAssignmentData> Assignment = new();

    /// <summary>Crystal prices of successive refills.</summary>
    public List<int> RefillPrices = new();

    public float SkipPricePerSecond = 1f;
    public int DefaultBubbleStartSet;
}

/// <summary>One generator: its sets of entries, and from which set they repeat after the last.</summary>
public sealed class GeneratorData
{
    public string Id = string.Empty;

    /// <summary>1-based set from which the sets repeat after the last one; 0: no repeat.</summary>
    public int RepeatFromSet;

    /// <summary>0: the default bubble start set.</summary>
    public int BubblesStartSet;

    public List<GeneratorSetData> Sets = new();

    private int SetCount => Sets?.Count ?? 0;

    /// <summary>True when the sets repeat or the index lies inside them.</summary>
    public bool HasSet(int index) => RepeatFromSet > 0 || index < SetCount;

    /// <summary>
    /// The index itself without repeat or inside the sets; past the end, R − 1 + ((index − N) mod (N − R + 1)), so
    /// the sets R to N repeat in order. A repeat start outside 1 to N logs and takes the last set.
    /// </summary>
    public int GetRepeatedSetIndex(int index)
    {
        int count = SetCount;
        if (RepeatFromSet == 0 || index < count)
        {
            return index;
        }

        if (RepeatFromSet < 0 || RepeatFromSet > count)
        {
            ErrorLog.Write($"GeneratorData.GetRepeatedSetIndex: generator {RemoteResourceName.Quote(Id)} repeats from set {RepeatFromSet} of {count}; the last set is used");
            return count - 1;
        }

        return RepeatFromSet - 1 + ((index - count) % (count - RepeatFromSet + 1));
    }

    /// <summary>The set at the repeated index, or null when there is none.</summary>
    public GeneratorSetData? GetSet(int index)
    {
        int repeated = GetRepeatedSetIndex(index);
        return repeated >= 0 && repeated < SetCount ? Sets[repeated] : null;
    }
}

/// <summary>One set of a generator: its cooldown and the entries it produces.</summary>
public sealed class GeneratorSetData
{
    public int Cooldown;
    public List<GenerationEntryData> Entries = new();
}

/// <summary>One produced entry: what, at which level, how many, and from which index on.</summary>
public sealed class GenerationEntryData
{
    public string EntryName = string.Empty;
    public int Level;
    public int Count;
    public int MinIndex;
}

/// <summary>Assigns a generator to a level; a level's generators are numbered in assignment order.</summary>
public sealed class GeneratorAssignmentData
{
    public string LevelName = string.Empty;
    public string GeneratorId = string.Empty;
}
