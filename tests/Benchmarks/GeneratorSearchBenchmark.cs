using BenchmarkDotNet.Attributes;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.LevelObjects;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Systems;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Tests.Support;

namespace Halvorn.Benchmarks;

/// <summary>
/// The generator's two field queries. <see cref="TryFindEmptyPositionAround"/> searches a stretch of 12 rows by 7
/// columns (larger than any shipped stretch) from its middle, every tile taken but the far corner, so the spiral runs
/// nearly to its end. <see cref="GetNoncollectablePiecesLeft"/> counts 100 pieces of four kinds. Budgets: 50 µs and
/// 0 B for the search, 20 µs for the count.
/// </summary>
[MemoryDiagnoser]
public class GeneratorSearchBenchmark
{
    private const int Rows = 12;
    private const int Columns = 7;

    private TestRuntime _runtime = null!;
    private FieldSetup _setup = null!;
    private RewardPiecesService _pieces = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = TestRuntime.Create();
        BenchmarkStatics.Clear();
        WorldComponents.Register();
        GlobalService.Create();
        Service.Create();
        GameTables.RegisterServices([.. GameTables.FieldServices, "BuildingIncomeService", "AnalyticsService", "RewardPiecesService", "FieldRewardService"]);
        GameTables.MapPanels();
        _pieces = Service.Require<RewardPiecesService>(nameof(GeneratorSearchBenchmark));
        Data.Configs.RewardPiecesConfig = new RewardPiecesConfig("""
            {"config": [{"Id": "a", "Levels": 5}, {"Id": "b", "Levels": 4}, {"Id": "c", "Levels": 6}, {"Id": "d", "Levels": 3}]}
            """);

        GameLevel level = new SceneObject("Level").AddComponent<GameLevel>();
        level.Height = Rows;
        level.Width = Columns;
        FieldSetup.StoreLevelFacts(level.SceneObject);

        // One stretch over the whole field, as between two gates.
        Data.Battle.GatesPos = [0, Rows];
        _setup = FieldSetup.Run();
        EcsWorld world = _setup.World;
        Data.Battle.Empty.World = world;
        LevelMapService maps = Service.Mappings!;
        string[] kinds = ["a", "b", "c", "d"];
        int made = 0;
        for (int row = 0; row < Rows; row++)
        {
            for (int column = 0; column < Columns; column++)
            {
                if (row == Rows - 1 && column == Columns - 1)
                {
                    continue;
                }

                int entity = world.NewEntity();
                maps.OccupiedMap.CreateNewEntity(entity, new Vector2Int(row, column));
                if (made < 100)
                {
                    Data.Battle.Pools.RewardPiecePool.Add(entity);
                    Data.Battle.Pools.IdPool.Add(entity).Id = kinds[made % kinds.Length];
                    Data.Battle.Pools.LevelPool.Add(entity).Level = 1 + (made % 3);
                    made++;
                }
            }
        }

        // The last 16 pieces stand off the field, so the count covers 100 pieces.
        while (made < 100)
        {
            int entity = world.NewEntity();
            Data.Battle.Pools.RewardPiecePool.Add(entity);
            Data.Battle.Pools.IdPool.Add(entity).Id = kinds[made % kinds.Length];
            Data.Battle.Pools.LevelPool.Add(entity).Level = 1 + (made % 3);
            made++;
        }

        if (!_pieces.TryFindEmptyPositionAround(new Vector2Int(Rows / 2, Columns / 2), out Vector2Int free) || free != new Vector2Int(Rows - 1, Columns - 1))
        {
            throw new InvalidOperationException("the search did not find the one free tile: " + free);
        }

        if (GetNoncollectablePiecesLeft() == 0)
        {
            throw new InvalidOperationException("the pieces add up to whole pieces");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _setup.Dispose();
        BenchmarkStatics.Clear();
        _runtime.Dispose();
    }

    [Benchmark]
    public bool TryFindEmptyPositionAround() => _pieces.TryFindEmptyPositionAround(new Vector2Int(Rows / 2, Columns / 2), out _);

    [Benchmark]
    public int GetNoncollectablePiecesLeft() => _pieces.GetNoncollectablePiecesLeft().Count;
}
