using BenchmarkDotNet.Attributes;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Controllers;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Tests.Support;

namespace Halvorn.Benchmarks;

/// <summary>
/// The automatic player's rows of the development tail over the running battle of level 1 grown to 1,000 entities
/// (warriors on the field's places, the rest plain attackers off the field): one frame with the bot off (budget 0 B)
/// and one with the bot on, moving warriors the default way, which plans no path (aim: 0.2 ms); the meta screens'
/// openers find nothing to open on level 1.
/// </summary>
[MemoryDiagnoser]
public class BotTailBenchmark
{
    private BootedBattle _battle = null!;
    private TestRuntime _runtime = null!;
    private EcsSystems _tail = null!;
    private BotData _bot = null!;

    [GlobalSetup]
    public void Setup()
    {
        _battle = new BootedBattle(1);
        _runtime = _battle.Runtime;
        EcsWorld world = Data.Battle.Empty.World ?? throw new InvalidOperationException("no battle world");
        CreateUnitService units = Service.Require<CreateUnitService>(nameof(BotTailBenchmark));
        LevelMapService maps = Service.Require<LevelMapService>(nameof(BotTailBenchmark));
        int placed = 0;
        foreach (Vector2Int tile in maps.UnitPlaceMap.GroundUnitPlaces.ToArray())
        {
            if (placed < 12 && maps.OccupiedMap.GetEntitiesAtPosition(tile).Count == 0 && !maps.TilesLockMap.IsTileBlocked(tile))
            {
                units.CreateWarriorImmediately(world, tile, 1 + (placed % 3), false);
                placed++;
            }
        }

        _runtime.RunFrames(10);
        Pools pools = Data.Battle.Pools;
        for (int i = world.GetAllocatedEntitiesCount(); i < 1000; i++)
        {
            int e = world.NewEntity();
            pools.AttackerPool.Add(e);
            pools.PositionPool.Add(e).Position = new Vector2Int(-10, i);
        }

        // The bot's rows as the development tail builds them, over the battle's world, with the service they report to.
        GameTables.RegisterServices("BotService");
        _bot = new BotData();
        Data.Bot = _bot;
        _bot.Timescale.Value = 1f;
        _bot.CollectAllCards.Value = false;
        _bot.MoveStrategy.Value = WarriorMoveStrategy.Default;

        // Nothing for the meta screens' openers on level 1 (no double income, no wheel spin), so the field rows play on.
        _bot.IsDoubleIncome.Value = false;
        _bot.IsWatchSpinningWheel.Value = false;
        Data.Meta.FortuneWheel.FreeSpinBlockedUntilTimestamp.Value = DateTime.UtcNow.AddYears(1);
        _tail = new EcsSystems(world);
        foreach (BattleSystemRow row in BattleSystemOrder.DevelopmentRows)
        {
            if (row.Area == "bot" && row.Create?.Invoke(null!) is IEcsSystem system)
            {
                _tail.Add(system);
            }
        }

        _tail.Init();
        _bot.EnableBot.Value = true;
        for (int i = 0; i < 30; i++)
        {
            _tail.Run();
        }

        _bot.EnableBot.Value = false;
        _tail.Run();
    }

    [GlobalCleanup]
    public void Cleanup() => _battle.Dispose();

    [Benchmark]
    public void BotOff()
    {
        _bot.EnableBot.Value = false;
        _tail.Run();
    }

    [Benchmark]
    public void BotOnWithoutPlanning()
    {
        _bot.EnableBot.Value = true;
        _tail.Run();
    }
}
