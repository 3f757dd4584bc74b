using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Analytics;

/// <summary>
/// The life of the field generators: spawn, capture, drops, cooldowns, refills and the end. The generator's set
/// counters join the payloads with the generator rules; until then the events carry the generator's id and zeros.
/// </summary>
public sealed class GeneratorAnalytics
{
    private readonly AnalyticsService _analytics;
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

        int gate = Service.TryGet<GatesService>()?.GetCurrentGateNumber() ?? 0;
        LevelService? level = Service.TryGet<LevelService>();
        foreach (int generator in _generatorEntities)
        {
            if (level != null && level.GetChunkIndex(generator) + 1 == gate)
            {
                _analytics.SendTagEvent("gen_spawn", 0, 0, new Dictionary<string, object?> { ["gen_id"] = GenId(generator), ["pcs_total"] = 0 });
            }
        }
    }

    public void SendGeneratorCaptured(int generatorEntity) =>
        _analytics.SendTagEvent("gen_captured", 0, 0, new Dictionary<string, object?> { ["gen_id"] = GenId(generatorEntity), ["pcs_total"] = 0 });

    public void SendGeneratorDrop(int generatorEntity, string droppedPieceId) =>
        _analytics.SendTagEvent("gen_drop", 0, 0, 0, new Dictionary<string, object?>
        {
            ["item_type"] = ItemTypes.RewardPiece,
            ["item_id"] = droppedPieceId,
            ["gen_id"] = GenId(generatorEntity),
            ["pcs_left"] = 0,
            ["pcs_total"] = 0,
        });

    public void SendGeneratorCooldown(int generatorEntity) =>
        _analytics.SendTagEvent("gen_cooldown", 0, 0, 0, new Dictionary<string, object?> { ["gen_id"] = GenId(generatorEntity), ["pcs_total"] = 0 });

    public void SendGeneratorRecharge(int generatorEntity, SourceType sourceType) =>
        _analytics.SendTagEvent("gen_refill", 0, 0, 0, new Dictionary<string, object?>
        {
            ["gen_id"] = GenId(generatorEntity),
            ["time_total"] = 0,
            ["time_left"] = 0,
            ["currency"] = AnalyticsService.ToAnalyticsCurrency(sourceType),
        });

    public void SendGeneratorEmpty(int generatorEntity) =>
        _analytics.SendTagEvent("gen_empty", 0, 0, 0, new Dictionary<string, object?> { ["gen_id"] = GenId(generatorEntity) });

    private static string? GenId(int generator)
    {
        Pools pools = Data.Battle.Pools;
        return pools.IdPool.Has(generator) ? pools.IdPool.Get(generator).Id : null;
    }
}
