using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Services;

/// <summary>
/// The generators' rules, without state of its own: whether the level runs in generator mode, which entry of the set
/// on offer comes out next, the final set made of the pieces still missing on the field, the configuration version
/// that restarts a saved generator, the skip price and the skip, and the debug menu's operations.
/// </summary>
/// <remarks>Main thread only. Entries are dispensed first fit, in entry order; nothing here is random.</remarks>
public sealed class GeneratorService : IService
{
    public const string CannotGenerateMessage = "GeneratorService. Can't generate";

    /// <summary>The rest the debug operations leave before the chosen set is applied.</summary>
    public static readonly TimeSpan DebugCooldown = TimeSpan.FromMilliseconds(200);

    /// <summary>The filler set size the debug menu proposes when there is no generator.</summary>
    public const int DebugDefaultFillerSetSize = 6;

    private const uint _versionSeed = 1234;
    private const uint _prime2 = 2246822519u;
    private const uint _prime1 = 2654435761u;
    private RewardPiecesService _rewardPiecesService = null!;
    private TimeService _timeService = null!;

    /// <summary>True when the remote "GeneratorsEnabledFromLevel" is above 0 and the player's level has reached it.</summary>
    public static bool GeneratorsEnabled
    {
        get
        {
            int from = RemoteConfigWrapper.GeneratorsEnabledFromLevel;
            return from > 0 && Data.IsCreated && Data.Meta.CurrentLevel.Value >= from;
        }
    }

    /// <summary>True when the generator table lists a generator for the loaded level.</summary>
    public static bool DoesCurrentLevelHaveGenerator()
    {
        string? level = Data.IsCreated ? Data.Battle.LoadedLevelName : null;
        return level != null && Data.Configs.GeneratorConfig?.DoesLevelHasGenerator(level) == true;
    }

    public void Init()
    {
        _rewardPiecesService = Service.Require<RewardPiecesService>(nameof(GeneratorService));
        _timeService = Service.Require<TimeService>(nameof(GeneratorService));
    }

    public void DeInit()
    {
    }

    /// <summary>
    /// Asks for one piece: a free tile around the generator and the next entry. Two calls before the generator system
    /// runs leave one request; the second answers true all the same. False, changing nothing, when the generator offers
    /// no set or no tile is free.
    /// </summary>
    public bool TryGenerate(int generatorEntity)
    {
        EcsWorld? world = BattleWorldAccess.Current;
        Pools pools = Data.Battle.Pools;
        if (world == null || !world.IsAlive() || !world.IsEntityAlive(generatorEntity) || !pools.GeneratorPool.Has(generatorEntity))
        {
            return false;
        }

        ref GeneratorComponent generator = ref pools.GeneratorPool.Get(generatorEntity);
        if (generator.State != GeneratorState.ReadyToGenerate)
        {
            return false;
        }

        RewardPiecesService pieces = _rewardPiecesService;
        if (!pools.PositionPool.Has(generatorEntity)
            || !pieces.TryFindEmptyPositionAround(pools.PositionPool.Get(generatorEntity).Position, out Vector2Int tile))
        {
            return false;
        }

        GenerationEntryData[] entries = GetGeneratorEntries(generatorEntity, generator);
        int index = RollEntryNoRepeats(entries, ref generator, true);
        if (index < 0)
        {
            // Every entry with pieces left came out in this round: a new round, first with the minimum index, then
            // without it, so entries whose index is out of reach still come out in the end.
            if (generator.EntriesUsedLastRound != null)
            {
                Array.Clear(generator.EntriesUsedLastRound);
            }

            index = RollEntryNoRepeats(entries, ref generator, true);
            if (index < 0)
            {
                index = RollEntryNoRepeats(entries, ref generator, false);
            }

            if (index < 0)
            {
                ErrorLog.Write(CannotGenerateMessage);
                return false;
            }
        }

        if (pools.GenerateRequestPool.Has(generatorEntity))
        {
            return true;
        }

        ref GenerateRequestComponent request = ref pools.GenerateRequestPool.Add(generatorEntity);
        request.Position = tile;
        request.PieceId = entries[index].EntryName;
        request.Level = entries[index].Level;
        request.InBubble = false;
        request.FromEntry = true;
        request.EntryIndex = index;
        return true;
    }

    /// <summary>True when every entry of the set on offer is used up (also before a set was applied).</summary>
    public static bool IsSetOver(in GeneratorComponent generator)
    {
        int[]? usage = generator.EntriesUsage;
        if (usage == null)
        {
            return true;
        }

        foreach (int left in usage)
        {
            if (left != 0)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The pieces still to dispense from the set on offer.</summary>
    public static int GetLeftToGenerateCount(in GeneratorComponent generator)
    {
        int sum = 0;
        foreach (int left in generator.EntriesUsage ?? Array.Empty<int>())
        {
            sum += left;
        }

        return sum;
    }

    /// <summary>The entries of the set on offer: the custom set's while the generator has one, else the configured set's.</summary>
    public GenerationEntryData[] GetGeneratorEntries(int generatorEntity, in GeneratorComponent generator)
    {
        EcsPool<GeneratorCustomSetComponent> custom = Data.Battle.Pools.GeneratorCustomSetPool;
        if (custom.Has(generatorEntity))
        {
            return custom.Get(generatorEntity).Entries ?? Array.Empty<GenerationEntryData>();
        }

        return GetGeneratorSetEntries(generator.Id, generator.CurrentSetIndex);
    }

    /// <summary>The entries of set <paramref name="setIndex"/> (repeating sets cycle); none for a missing set.</summary>
    public GenerationEntryData[] GetGeneratorSetEntries(int generatorId, int setIndex)
    {
        GeneratorSetData? set = Data.Configs.GeneratorConfig?.GetGeneratorData(generatorId)?.GetSet(setIndex);
        if (set?.Entries == null)
        {
            return Array.Empty<GenerationEntryData>();
        }

        // Rows dropped by a damaged table stay out of the rules.
        return set.Entries.Where(static e => e != null).ToArray();
    }

    /// <summary>The number of configured sets; 0 for a generator whose sets repeat.</summary>
    public int GetGeneratorSetsCount(int generatorId)
    {
        GeneratorData? data = Data.Configs.GeneratorConfig?.GetGeneratorData(generatorId);
        if (data == null || data.RepeatFromSet != 0)
        {
            return 0;
        }

        return data.Sets?.Count ?? 0;
    }

    /// <summary>
    /// The first entry, in entry order, with pieces left that did not come out in this round and (when
    /// <paramref name="checkMinIndex"/>) whose minimum index is reached; it is marked as used in this round. -1 when
    /// none qualifies.
    /// </summary>
    public int RollEntryNoRepeats(GenerationEntryData[] entries, ref GeneratorComponent generator, bool checkMinIndex)
    {
        ArgumentNullException.ThrowIfNull(entries);
        int[]? usage = generator.EntriesUsage;
        bool[]? used = generator.EntriesUsedLastRound;
        if (usage == null)
        {
            return -1;
        }

        if (used == null || used.Length != usage.Length)
        {
            used = new bool[usage.Length];
            generator.EntriesUsedLastRound = used;
        }

        int count = Math.Min(usage.Length, entries.Length);
        for (int i = 0; i < count; i++)
        {
            if (usage[i] >= 1 && !used[i] && (!checkMinIndex || generator.GenerationIndex >= entries[i].MinIndex - 1))
            {
                used[i] = true;
                return i;
            }
        }

        return -1;
    }

    /// <summary>
    /// The final set: exactly the level-1 value still missing to complete one more final piece of every kind on the
    /// field, merged pairwise (rotating over the kinds of the lowest level) down to at most <paramref name="itemsCount"/>
    /// pieces where the value allows. None when the field holds only whole final pieces.
    /// </summary>
    public GenerationEntryData[]? CreateCustomSet(int itemsCount)
    {
        RewardPiecesService pieces = _rewardPiecesService;
        RewardPiecesConfig? config = Data.Configs.RewardPiecesConfig;
        if (config == null)
        {
            return null;
        }

        Dictionary<string, int> left = pieces.GetNoncollectablePiecesLeft();
        if (left.Count == 0)
        {
            return null;
        }

        // A Dictionary keeps insertion order until a removal, and a later insertion takes the removed key's place.
        var working = new Dictionary<PieceData, int>();
        int sum = 0;
        foreach ((string id, int remainder) in left)
        {
            int missing = (1 << (config.GetPieceMaxLevel(id) - 1)) - remainder;
            working[new PieceData(id, 1)] = missing;
            sum += missing;
        }

        if (itemsCount < sum)
        {
            for (int mergeIdx = 0; mergeIdx < sum - itemsCount; mergeIdx++)
            {
                PieceData? found = FindPieceToMerge(working, mergeIdx);
                if (found == null)
                {
                    break;
                }

                PieceData piece = found.Value;
                int count = working[piece] - 2;
                if (count <= 0)
                {
                    working.Remove(piece);
                }
                else
                {
                    working[piece] = count;
                }

                var next = new PieceData(piece.PieceId, piece.Level + 1);
                working[next] = working.GetValueOrDefault(next) + 1;
            }
        }

        var entries = new GenerationEntryData[working.Count];
        int i = 0;
        foreach ((PieceData piece, int count) in working)
        {
            entries[i++] = new GenerationEntryData { EntryName = piece.PieceId, Level = piece.Level, Count = count, MinIndex = 1 };
        }

        return entries;
    }

    /// <summary>Among the keys with at least two pieces, those of the lowest level; the one at <paramref name="mergeIdx"/> modulo their number.</summary>
    public static PieceData? FindPieceToMerge(Dictionary<PieceData, int> working, int mergeIdx)
    {
        ArgumentNullException.ThrowIfNull(working);
        int lowest = int.MaxValue;
        int candidates = 0;
        foreach ((PieceData piece, int count) in working)
        {
            if (count < 2)
            {
                continue;
            }

            if (piece.Level < lowest)
            {
                lowest = piece.Level;
                candidates = 1;
            }
            else if (piece.Level == lowest)
            {
                candidates++;
            }
        }

        if (candidates == 0)
        {
            return null;
        }

        int wanted = mergeIdx % candidates;
        foreach ((PieceData piece, int count) in working)
        {
            if (count >= 2 && piece.Level == lowest && wanted-- == 0)
            {
                return piece;
            }
        }

        return null;
    }

    /// <summary>
    /// The generator's configuration version: its repeat start and every entry of every set mixed in order, unsigned
    /// 32-bit with wrap-around. Cooldowns and the bubble start set are not part of it.
    /// </summary>
    public int CalcConfigVersion(int generatorId)
    {
        GeneratorData? data = Data.Configs.GeneratorConfig?.GetGeneratorData(generatorId);
        return data == null ? 0 : CalcConfigVersion(data);
    }

    /// <summary>The version of one generator's data.</summary>
    public static int CalcConfigVersion(GeneratorData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        uint hash = CrcMix(_versionSeed, data.RepeatFromSet);
        foreach (GeneratorSetData set in data.Sets ?? new List<GeneratorSetData>())
        {
            foreach (GenerationEntryData entry in set?.Entries ?? new List<GenerationEntryData>())
            {
                if (entry == null)
                {
                    continue;
                }

                hash = CrcMix(hash, NameHash(entry.EntryName));
                hash = CrcMix(hash, entry.Level);
                hash = CrcMix(hash, entry.Count);
                hash = CrcMix(hash, entry.MinIndex);
            }
        }

        return unchecked((int)hash);
    }

    /// <summary>One xxHash32 round: rotate-left-13(hash + input × prime 2) × prime 1.</summary>
    public static uint CrcMix(uint hash, int input)
    {
        unchecked
        {
            uint mixed = hash + ((uint)input * _prime2);
            mixed = (mixed << 13) | (mixed >> 19);
            return mixed * _prime1;
        }
    }

    /// <summary>A fixed text hash over the 16-bit units: even and odd positions in two lanes, a zero unit ends it.</summary>
    public static int NameHash(string? text)
    {
        unchecked
        {
            int a = 5381;
            int b = a;
            string s = text ?? string.Empty;
            for (int i = 0; i < s.Length; i++)
            {
                char unit = s[i];
                if (unit == '\0')
                {
                    break;
                }

                if ((i & 1) == 0)
                {
                    a = ((a << 5) + a) ^ unit;
                }
                else
                {
                    b = ((b << 5) + b) ^ unit;
                }
            }

            return a + (b * 1566083941);
        }
    }

    /// <summary>
    /// The crystals a skip costs: a refill's price in <see cref="GeneratorState.ReadyToSkip"/>, the remaining rest's
    /// seconds times the price per second (rounded up) in <see cref="GeneratorState.Cooldown"/>; 0, logged, otherwise.
    /// </summary>
    public int GetSkipCrystalsPrice(in GeneratorComponent generator)
    {
        GeneratorConfig? config = Data.Configs.GeneratorConfig;
        switch (generator.State)
        {
            case GeneratorState.ReadyToSkip:
                return config?.GetGeneratorRefillPrice(generator.SkipsForCrystals) ?? 0;
            case GeneratorState.Cooldown:
                float perSecond = config?.SkipPricePerSecond ?? 0f;
                return (int)MathF.Ceiling(perSecond * (float)generator.Cooldown.TotalSeconds);
            default:
                ErrorLog.Write(string.Format(CultureInfo.InvariantCulture, "GeneratorService: skip price cannot be calculated in state {0}", generator.State));
                return 0;
        }
    }

    /// <summary>After payment: a refill turns into an ended rest (one more refill counted); a running rest ends. The next frame offers the next set.</summary>
    public void SkipGeneratorCooldown(int generatorEntity, ref GeneratorComponent generator)
    {
        switch (generator.State)
        {
            case GeneratorState.ReadyToSkip:
                generator.State = GeneratorState.Cooldown;
                generator.Cooldown = TimeSpan.Zero;
                generator.SkipsForCrystals++;
                Data.Battle.Empty.NeedSave = true;
                break;
            case GeneratorState.Cooldown:
                generator.Cooldown = TimeSpan.Zero;
                Data.Battle.Empty.NeedSave = true;
                break;
        }
    }

    /// <summary>The set index of the first live generator; 0 without one.</summary>
    public int DebugGetGeneratorSetIndex() =>
        TryGetFirstGenerator(out int generator) ? Data.Battle.Pools.GeneratorPool.Get(generator).CurrentSetIndex : 0;

    /// <summary>The first live generator's state and, while it rests, its cooldown; empty without one.</summary>
    public string DebugGetGeneratorStateString()
    {
        if (!TryGetFirstGenerator(out int entity))
        {
            return string.Empty;
        }

        GeneratorComponent generator = Data.Battle.Pools.GeneratorPool.Get(entity);
        string cooldown = generator.Cooldown.TotalMilliseconds > 0
            ? "Cooldown: " + _timeService.TimeSpanToString(generator.Cooldown)
            : string.Empty;
        return string.Format(CultureInfo.InvariantCulture, "{0} {1}", generator.State, cooldown);
    }

    /// <summary>The first live generator rests briefly and then offers set <paramref name="index"/>.</summary>
    public void DebugSetGeneratorSetIndex(int index)
    {
        if (!TryGetFirstGenerator(out int entity))
        {
            return;
        }

        ref GeneratorComponent generator = ref Data.Battle.Pools.GeneratorPool.Get(entity);
        generator.State = GeneratorState.Cooldown;
        generator.Cooldown = DebugCooldown;
        generator.CurrentSetIndex = index - 1;
    }

    /// <summary>The pieces of the first live generator's set; <see cref="DebugDefaultFillerSetSize"/> without one.</summary>
    public int DebugGetFillerSetSize() =>
        TryGetFirstGenerator(out int generator) ? Data.Battle.Pools.GeneratorPool.Get(generator).TotalCount : DebugDefaultFillerSetSize;

    /// <summary>The first live generator rests briefly and then builds a filler set of <paramref name="setSize"/> pieces.</summary>
    public void DebugSwitchToFillerSet(int setSize)
    {
        if (!TryGetFirstGenerator(out int entity))
        {
            return;
        }

        Pools pools = Data.Battle.Pools;
        ref GeneratorComponent generator = ref pools.GeneratorPool.Get(entity);
        generator.State = GeneratorState.Cooldown;
        generator.Cooldown = DebugCooldown;
        generator.TotalCount = setSize;
        pools.GeneratorCustomSetPool.GetOrAdd(entity);
    }

    /// <summary>Every protector of every guarded live generator falls, as the attack rules let it fall.</summary>
    public void DebugUnprotectGenerators()
    {
        EcsWorld? world = BattleWorldAccess.Current;
        ProtectedBuildingService protection = Service.Get<ProtectedBuildingService>();
        if (world == null || !world.IsAlive())
        {
            return;
        }

        Pools pools = Data.Battle.Pools;
        foreach (int entity in world.Filter<GeneratorComponent>().Exc<DestroyedComponent>().End())
        {
            if (pools.GeneratorPool.Get(entity).State != GeneratorState.UnderProtection || !pools.ProtectedBuildingPool.Has(entity))
            {
                continue;
            }

            foreach (int protector in protection.GetProtectors(pools.ProtectedBuildingPool.Get(entity)))
            {
                pools.JustDefeatedPool.GetOrAdd(protector);
                pools.DefeatedPool.GetOrAdd(protector);
            }
        }
    }

    private static bool TryGetFirstGenerator(out int generator)
    {
        generator = -1;
        EcsWorld? world = BattleWorldAccess.Current;
        if (world == null || !world.IsAlive())
        {
            return false;
        }

        foreach (int entity in world.Filter<GeneratorComponent>().Exc<DestroyedComponent>().End())
        {
            generator = entity;
            return true;
        }

        return false;
    }

    /// <summary>A kind and a level: the key of the custom set's working map.</summary>
    public readonly record struct PieceData(string PieceId, int Level);
}
