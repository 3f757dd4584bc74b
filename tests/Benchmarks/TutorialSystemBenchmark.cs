using BenchmarkDotNet.Attributes;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.LevelObjects;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Tutorial;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Tests.Support;

namespace Halvorn.Benchmarks;

/// <summary>
/// One run of the tutorial system in a 1,000-entity battle whose tutorials are all set up and waiting (the main screen
/// shown, nothing dragged, no start condition holding): over the game's registry for a level that lists every
/// tutorial, and over 29 waiting tutorials whose start conditions look at filters, as the game's do. Budget: 0 B per
/// frame and well under 20 µs.
/// </summary>
[MemoryDiagnoser]
public class TutorialSystemBenchmark
{
    private TestRuntime _runtime = null!;
    private EcsSystems _registry = null!;
    private EcsSystems _waiting = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = TestRuntime.Create();
        BenchmarkStatics.Reset();
        Service.Register(new TimestampService());
        UiManager ui = BenchmarkStatics.RegisterShippedUi(_runtime.Runtime.Resources);
        GameTables.RegisterServices("TutorialService", "AnalyticsService", "CameraService");
        Data.Battle.StartNewBattle();
        ui.Show<MainScreen>(MainScreen.PanelName);
        new SceneObject("Level").AddComponent<TutorialsList>().Tutorials =
            TutorialSystem.Registry.Where(r => r.Listing == TutorialListing.ByLevel).Select(r => r.Id).ToArray();

        _registry = Battle(new TutorialSystem());
        TutorialRegistryRow[] rows = Enumerable.Range(1, 29)
            .Select(i => new TutorialRegistryRow(i, TutorialSystem.Registry[i - 1].Id, TutorialSystem.Registry[i - 1].Listing, static (id, analytics) => new WaitingTutorial(id, analytics)))
            .ToArray();
        _waiting = Battle(new TutorialSystem(rows));
        for (int i = 0; i < TutorialSystem.SkipFramesOnStart + 2; i++)
        {
            _registry.Run();
            _waiting.Run();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark]
    public void RunOverTheRegistry() => _registry.Run();

    [Benchmark]
    public void RunWithTwentyNineWaiting() => _waiting.Run();

    /// <summary>A battle world of 1,000 entities (warriors, enemies, rewards on tiles) with the tutorial system started on it.</summary>
    private static EcsSystems Battle(TutorialSystem system)
    {
        var world = new EcsWorld();
        Data.Battle.Pools.Init(world);
        Data.Battle.Empty.World = world;
        for (int i = 0; i < 1000; i++)
        {
            int entity = world.NewEntity();
            world.GetPool<PositionComponent>().Add(entity).Position = new Vector2Int(i / 5, i % 5);
            switch (i % 3)
            {
                case 0:
                    world.GetPool<AttackerComponent>().Add(entity);
                    break;
                case 1:
                    world.GetPool<EnemyComponent>().Add(entity);
                    break;
                default:
                    world.GetPool<FieldRewardComponent>().Add(entity);
                    break;
            }
        }

        var systems = new EcsSystems(world);
        systems.Add(system);
        systems.Init();
        return systems;
    }

    /// <summary>A one-step tutorial that waits for exactly one warrior and no enemy, as a first-battle tutorial does.</summary>
    private sealed class WaitingTutorial(string id, string analytics) : BaseTutorial(id, analytics)
    {
        public override void Setup(EcsWorld world)
        {
            base.Setup(world);
            StartCondition = new Start(world.Filter<AttackerComponent>().End(), world.Filter<EnemyComponent>().End());
            TutorialSteps.Add(new Step());
        }

        private sealed class Start(EcsFilter warriors, EcsFilter enemies) : ITutorialStartCondition
        {
            public bool CanStart(EcsWorld world) => warriors.Count == 1 && enemies.Count == 0;
        }

        private sealed class Step : TutorialSequenceStep
        {
            public override string AnalyticsStepData => "000:Waiting";
        }
    }
}
