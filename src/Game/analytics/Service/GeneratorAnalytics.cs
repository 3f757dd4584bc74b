/*
 * Reports what happens to the field generators, from spawn to the last piece. The battle calls one
 * Send method per step; each asks Count for a snapshot of the generator's counters and passes it
 * to the shared analytics service, which sends the event. Only SendGeneratorSpawn walks the world
 * by itself, so it alone needs InitWithWorld to have run; the others take the generator's entity.
 * Nothing is remembered between events, so the numbers are those at the moment of the call.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Analytics;

/// <summary>
/// The life of the field generators: spawn, capture, drops, cooldowns, refills and the end. Every event carries the
/// generator's configuration id and its set counters: the number of configured sets (0 when they repeat), the set
/// index and the index it repeats as, and the pieces of the set on offer.
/// </summary>
public sealed class GeneratorAnalytics
{
    private readonly AnalyticsService _analytics;
    /// <summary>
    /// Null until InitWithWorld; SendGeneratorSpawn then sends nothing.
    /// </summary>
    private EcsFilter? _generatorEntities;

    internal GeneratorAnalytics(AnalyticsService analytics)
    {
        _analytics = analytics;
    }

    public void InitWithWorld(EcsWorld world) => _generatorEntities = world.Filter<GeneratorComponent>().End();

    /// <summary>"gen_spawn" for every generator of the current stage.</summary>
    public void SendGeneratorSpawn()
    {
        if (_generatorEntities == null || Data.Battle.Empty.World == null || !Data.Battle.Empty.World.IsAlive())
        {
            return;
        }

        int gate = Service.Get<GatesService>().GetCurrentGateNumber();
        LevelService level = Service.Get<LevelService>();
        foreach (int generator in _generatorEntities)
        {
            // Chunk indexes start at 0 and gate numbers at 1, hence the added one: a generator in
            // chunk 2 belongs to gate 3.
            if (level.GetChunkIndex(generator) + 1 == gate)
            {
                Counters counters = Count(generator);
                _analytics.SendTagEvent("gen_spawn", counters.Sets, 0, new Dictionary<string, object?> { ["gen_id"] = counters.GenId, ["pcs_total"] = counters.Pieces });
            }
        }
    }

    public void SendGeneratorCaptured(int generatorEntity)
    {
        Counters counters = Count(generatorEntity);
        // Like the spawn event, this sends 0 in place of the set index and gives no repeated
        // index; the later events send both.
        _analytics.SendTagEvent("gen_captured", counters.Sets, 0, new Dictionary<string, object?> { ["gen_id"] = counters.GenId, ["pcs_total"] = counters.Pieces });
    }

    public void SendGeneratorDrop(int generatorEntity, string droppedPieceId)
    {
        Counters counters = Count(generatorEntity);
        RewardPiecesConfig? pieces = Data.Configs.RewardPiecesConfig;
        // Without a piece configuration, or when it gives null, the item falls back to the general
        // reward piece type and the raw piece id.
        _analytics.SendTagEvent("gen_drop", counters.Sets, counters.SetIndex, counters.RepeatedIndex, new Dictionary<string, object?>
        {
            ["item_type"] = pieces?.GetAnalyticsItemType(droppedPieceId) ?? ItemTypes.RewardPiece,
            ["item_id"] = pieces?.GetAnalyticsItemId(droppedPieceId) ?? droppedPieceId,
            ["gen_id"] = counters.GenId,
            ["pcs_left"] = counters.Left,
            ["pcs_total"] = counters.Pieces,
        });
    }

    public void SendGeneratorCooldown(int generatorEntity)
    {
        Counters counters = Count(generatorEntity);
        _analytics.SendTagEvent("gen_cooldown", counters.Sets, counters.SetIndex, counters.RepeatedIndex, new Dictionary<string, object?> { ["gen_id"] = counters.GenId, ["pcs_total"] = counters.Pieces });
    }

    public void SendGeneratorRecharge(int generatorEntity, SourceType sourceType)
    {
        Counters counters = Count(generatorEntity);
        Pools pools = Data.Battle.Pools;
        // An entity without a generator record yields a default one, so the time left below is 0
        // and the event is still sent.
        GeneratorComponent generator = pools.GeneratorPool.Has(generatorEntity) ? pools.GeneratorPool.Get(generatorEntity) : default;
        // The cooldown configured for the current set; a missing configuration, generator or set
        // ends the chain as null and is reported as 0.
        int setCooldown = Data.Configs.GeneratorConfig?.GetGeneratorData(generator.Id)?.GetSet(generator.CurrentSetIndex)?.Cooldown ?? 0;
        _analytics.SendTagEvent("gen_refill", counters.Sets, counters.SetIndex, counters.RepeatedIndex, new Dictionary<string, object?>
        {
            ["gen_id"] = counters.GenId,
            ["time_total"] = setCooldown,
            ["time_left"] = (int)generator.Cooldown.TotalSeconds,
            ["currency"] = AnalyticsService.ToAnalyticsCurrency(sourceType),
        });
    }

    public void SendGeneratorEmpty(int generatorEntity)
    {
        // Only the id goes into the data here; the set numbers travel in the event's own
        // arguments.
        Counters counters = Count(generatorEntity);
        _analytics.SendTagEvent("gen_empty", counters.Sets, counters.SetIndex, counters.RepeatedIndex, new Dictionary<string, object?> { ["gen_id"] = counters.GenId });
    }

    /// <summary>The generator's counters; zeros and no id for an entity without a generator record.</summary>
    private static Counters Count(int generatorEntity)
    {
        // Works on a copy of the component, so nothing here changes the generator.
        Pools pools = Data.Battle.Pools;
        if (!pools.GeneratorPool.Has(generatorEntity))
        {
            return default;
        }

        GeneratorComponent generator = pools.GeneratorPool.Get(generatorEntity);
        GeneratorData? data = Data.Configs.GeneratorConfig?.GetGeneratorData(generator.Id);
        GeneratorService service = Service.Get<GeneratorService>();
        int pieces = 0;
        // Sums the pieces over all entries of the set: entries of 2 and 3 pieces give 5.
        foreach (GenerationEntryData entry in service.GetGeneratorEntries(generatorEntity, generator))
        {
            pieces += entry.Count;
        }

        // Without configuration data the id is null and the repeated index equals the set's own
        // index, while the set index still comes from the component.
        return new Counters(
            data?.Id,
            service.GetGeneratorSetsCount(generator.Id),
            generator.CurrentSetIndex,
            data?.GetRepeatedSetIndex(generator.CurrentSetIndex) ?? generator.CurrentSetIndex,
            pieces,
            GeneratorService.GetLeftToGenerateCount(generator));
    }

    /// <summary>
    /// An immutable snapshot whose default value, a null id and zeros, stands for an entity that
    /// has no generator record.
    /// </summary>
    private readonly record struct Counters(string? GenId, int Sets, int SetIndex, int RepeatedIndex, int Pieces, int Left);
}
