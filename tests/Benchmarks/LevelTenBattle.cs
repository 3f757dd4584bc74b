using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Controllers;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Game;
using Halvorn.Platform.Settings;
using Halvorn.Tests.Support;

namespace Halvorn.Benchmarks;

/// <summary>
/// The booted game in the running battle of level 10 (the largest shipped level): <see cref="Boot"/> with six warriors on
/// the first free tiles, where nothing is in their reach, so the battle stands idle; <see cref="BootFight"/> with a
/// warrior in front of each enemy of the open stages, so attacks, hits and damaged health panels run.
/// </summary>
internal static class LevelTenBattle
{
    /// <param name="clockFollowsFrames">
    /// The game's wall clock moves 1/60 s a frame, as the program's does with a fixed frame time, instead of with the
    /// real time: incomes, timers and reports then come as often in a run however fast the machine runs its frames.
    /// </param>
    /// <param name="warriors">How many warriors are put on the first free tiles.</param>
    public static TestRuntime Boot(bool clockFollowsFrames = false, int warriors = 6)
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
        for (int i = 0; i < warriors && units.FindEmptyPlaceForUnit(out Vector2Int tile); i++)
        {
            units.CreateWarriorImmediately(Data.Battle.Empty.World!, tile, 1 + (i % 3), fromShop: false);
        }

        test.RunFrames(120);
        return test;
    }

    /// <summary>
    /// Level 10 with warriors of levels 3 to 5 on the free tiles straight and aslant in front of the enemies of the open
    /// stages, the tiles a warrior's reach covers, the wall clock moving 1/60 s a frame as the program's
    /// does, and <paramref name="warmUpFrames"/> frames run: the warriors hit about once a second each, so some frame
    /// in every few holds a hit, and every frame walks the live attacks and follows the damaged panels. Level 10's
    /// enemies fall to such warriors in seconds, which would open the next stages and end the fight within any run;
    /// the attacked enemies' health is therefore set, as the level's set-up sets it (maximum and current, change
    /// noted), to <see cref="HealthScale"/> times their own, so that none falls for days of game time. Throws when after
    /// the warm-up no attack is live, no attacked enemy has lost health, or one would fall within a day of game time.
    /// </summary>
    public static TestRuntime BootFight(int warmUpFrames)
    {
        TestRuntime test = Boot(clockFollowsFrames: true, warriors: 0);
        EcsWorld world = Data.Battle.Empty.World!;
        Pools pools = Data.Battle.Pools;
        AttackService attack = Service.Require<AttackService>(nameof(LevelTenBattle));
        var attacked = new HashSet<int>();
        int warriors = FrontLine.PlaceWarriorsBeforeEnemies(world, warrior =>
        {
            if (attack.SelectAttackTarget(warrior, out int target, out _))
            {
                attacked.Add(target);
            }
        });

        foreach (int enemy in attacked)
        {
            ref HealthComponent health = ref pools.HealthPool.Get(enemy);
            health.MaxHealth = new LargeNumber(health.MaxHealth.Value * HealthScale);
            health.CurrentHealth = health.MaxHealth;
            Data.Battle.HealthAndLevelChanges.Changed(enemy);
            Data.Battle.FightChanges.Changed(enemy);
        }

        test.RunFrames(warmUpFrames);
        int live = world.Filter<AttackComponent>().Exc<DestroyedComponent>().End().Count;
        int damaged = 0;
        foreach (int enemy in attacked)
        {
            if (!world.IsEntityAlive(enemy) || !pools.HealthPool.Has(enemy))
            {
                throw new InvalidOperationException("an attacked enemy of the level 10 fight fell in the warm-up");
            }

            ref HealthComponent health = ref pools.HealthPool.Get(enemy);
            damaged += health.CurrentHealth.Value < health.MaxHealth.Value ? 1 : 0;
            TimeSpan left = attack.GetLeftToDestroyTime(world, enemy);
            if (left > TimeSpan.Zero && left < TimeSpan.FromDays(1))
            {
                throw new InvalidOperationException("an attacked enemy of the level 10 fight falls in " + left + " of game time, within a run");
            }
        }

        if (live == 0 || damaged == 0)
        {
            throw new InvalidOperationException("the level 10 fight does not fight: after " + warmUpFrames + " frames " + live + " attacks are live and "
                + damaged + " of the " + attacked.Count + " enemies in reach of " + warriors + " warriors have lost health");
        }

        return test;
    }

    /// <summary>How many times its own health an enemy in reach of the fight's warriors is given.</summary>
    public const double HealthScale = 1e5;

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
