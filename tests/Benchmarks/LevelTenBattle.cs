using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Controllers;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using Halvorn.Game;
using Halvorn.Platform.Settings;
using Halvorn.Tests.Support;

namespace Halvorn.Benchmarks;

/// <summary>The booted game in the running battle of level 10 (the largest shipped level) with six warriors attacking what is in reach.</summary>
internal static class LevelTenBattle
{
    /// <param name="clockFollowsFrames">
    /// The game's wall clock moves 1/60 s a frame, as the program's does with a fixed frame time, instead of with the
    /// real time: incomes, timers and reports then come as often in a run however fast the machine runs its frames.
    /// </param>
    public static TestRuntime Boot(bool clockFollowsFrames = false)
    {
        // The game boots as in a fresh process, whatever an earlier benchmark of this one left behind.
        BenchmarkStatics.Clear();
        TestRuntime test = TestRuntime.Create(systemClock: clockFollowsFrames ? new FrameWallClock(DateTime.UtcNow) : null);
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

    /// <summary>A frame profile attached to the runtime, the battle's systems and the frame timers' update lists.</summary>
    public static FrameProfile AttachProfile(TestRuntime test)
    {
        var profile = new FrameProfile();
        test.Runtime.Profile = profile;
        DefaultBattleController battle = test.Runtime.Scenes.ActiveScene.FindFirst<DefaultGameLevelController>()?.BattleController as DefaultBattleController
            ?? throw new InvalidOperationException("the level 10 battle has no battle controller");
        battle.Systems!.Profile = profile;
        GlobalService.Timer.Update.Profile = profile;
        GlobalService.Timer.Update.ProfileGroup = "timer update";
        GlobalService.Timer.LateUpdate.Profile = profile;
        GlobalService.Timer.LateUpdate.ProfileGroup = "timer late update";
        return profile;
    }

    /// <summary>A wall clock that moves with the current runtime's frames, 1/60 s each, from <c>start</c>.</summary>
    private sealed class FrameWallClock(DateTime start) : ISystemClock
    {
        public DateTime UtcNow => start + TimeSpan.FromTicks(TimeSpan.TicksPerSecond * Time.FrameCount / 60);

        public DateTime Now => UtcNow.ToLocalTime();

        public TimeZoneInfo LocalZone => TimeZoneInfo.Local;
    }
}
