using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Controllers;
using Client.Scripts.Korvath.Loading;
using Halvorn.Engine;
using Halvorn.Game;
using Halvorn.Platform.Analytics;
using Halvorn.Platform.Sdk;
using Halvorn.Platform.Settings;
using Halvorn.Tests.Support;

namespace Halvorn.Benchmarks;

/// <summary>
/// The game booted headless over the shipped content at a level, with scripted input and the desktop SDK tracking
/// into memory, run until that level's battle runs and no fade is left. Disposing clears the game's statics.
/// </summary>
internal sealed class BootedBattle : IDisposable
{
    private readonly DesktopVelbrinSdk _sdk;

    public BootedBattle(int level)
    {
        // The game boots as in a fresh process, whatever an earlier benchmark of this one left behind.
        BenchmarkStatics.Clear();
        GameTypes.RegisterAll();
        Runtime = TestRuntime.Create(input: new ScriptedInput());
        DeploymentSettings settings = DeploymentSettings.FromJson("""{ "sdk": { "framesPerStage": 0 } }""", "benchmark settings");
        _sdk = new DesktopVelbrinSdk(Runtime.Runtime, settings, new MemoryAnalyticsSink());
        GameEntry.Boot(Runtime.Runtime, new GameBootOptions { Settings = settings, Sdk = _sdk, StartLevel = level });
        bool ready = Runtime.RunUntil(
            () => Runtime.Runtime.Scenes.ActiveScene.FindFirst<DefaultGameLevelController>()?.BattleController is DefaultBattleController { IsRunning: true } && !SceneLoader.IsActive,
            600);
        if (!ready || Data.Battle.LoadedLevelName != "Level_" + level)
        {
            throw new InvalidOperationException("the battle on level " + level + " never started");
        }
    }

    public TestRuntime Runtime { get; }

    public void Dispose()
    {
        _sdk.Dispose();
        BenchmarkStatics.Clear();
        Runtime.Dispose();
    }
}
