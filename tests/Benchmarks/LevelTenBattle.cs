using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using Halvorn.Game;
using Halvorn.Platform.Settings;
using Halvorn.Tests.Support;

namespace Halvorn.Benchmarks;

/// <summary>The booted game in the running battle of level 10 (the largest shipped level) with six warriors attacking what is in reach.</summary>
internal static class LevelTenBattle
{
    public static TestRuntime Boot()
    {
        // The game boots as in a fresh process, whatever an earlier benchmark of this one left behind.
        BenchmarkStatics.Clear();
        TestRuntime test = TestRuntime.Create();
        DeploymentSettings settings = DeploymentSettings.FromJson("""{ "sdk": { "framesPerStage": 0 } }""", "benchmark");
        GameEntry.Boot(test.Runtime, new GameBootOptions { Settings = settings, StartLevel = 10 });
        if (!test.RunUntil(() => Data.Battle.Empty.GameStarted.Value && Data.Battle.Empty.World != null, 3000))
        {
            throw new InvalidOperationException("the level 10 battle never started");
        }

        CreateUnitService units = Service.Require<CreateUnitService>(nameof(LevelTenBattle));
        for (int i = 0; i < 6 && units.FindEmptyPlaceForUnit(out Vector2Int tile); i++)
        {
            units.CreateWarriorImmediately(Data.Battle.Empty.World!, tile, 1 + (i % 3), fromShop: false);
        }

        test.RunFrames(120);
        return test;
    }
}
