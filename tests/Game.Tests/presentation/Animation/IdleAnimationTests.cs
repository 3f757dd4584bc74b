/*
 * Runs two animation systems by hand on a booted game's battle world: one hides living enemies and
 * shows them again over time on a fresh level, the other counts down to the next look-around.
 * Enemies are made by the local Enemy helper with just enough components for those systems.
 * Whether a battle counts as restored depends on a GameLoaded entity, which must exist before
 * InitialAnimationsSystem.Init runs.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Controllers;
using Client.Scripts.Korvath.Systems;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Game.Tests.World.Level;

namespace Halvorn.Game.Tests.Presentation.Animation;

/// <summary>The enemies' pop-in on a fresh level, their idle start on a restored one, and the look-around timer.</summary>
[Collection("Runtime")]
public class IdleAnimationTests
{
    [Fact]
    public void OnAFreshLevelEnemiesHideAndPopInWithinTheAppearTimeAndAnObjectGoneByThenIsLeftAlone()
    {
        using var world = BootedGame.Boot(out DefaultGameLevelController _, out DefaultBattleController battle);
        EcsWorld w = battle.World!;
        SceneObject staying = Enemy(w, 100d);
        SceneObject leaving = Enemy(w, 100d);
        // Zero current health out of a maximum of 100: the system must pass it over and leave it
        // shown.
        SceneObject dead = Enemy(w, 0d);

        new InitialAnimationsSystem().Init(new EcsSystems(w));
        Assert.False(staying.ActiveSelf);
        Assert.False(leaving.ActiveSelf);
        Assert.True(dead.ActiveSelf, "an enemy without health does not pop in");
        // Destroyed while its pop-in is still pending; the error check at the end shows that the
        // delayed step copes with the missing object.
        SceneObject.Destroy(leaving);

        float appear = Data.Configs.AnimationsConfig!.AppearDuration;
        Assert.True(world.RunUntil(() => staying.ActiveSelf, 200), "the enemy never popped in");
        // Runs past the latest pop-in, counting a frame as 0.01 s: a duration of 0.5 would give 50
        // + 2 frames.
        world.RunFrames((int)(appear / 0.01f) + 2);
        BootedGame.AssertOnlyKnownErrors(world);
    }

    [Fact]
    public void ARestoredBattleLeavesItsEnemiesShownAndTheLookAroundRestartsAtItsPeriodDroppingTheOvershoot()
    {
        using var world = BootedGame.Boot(out DefaultGameLevelController _, out DefaultBattleController battle);
        EcsWorld w = battle.World!;
        SceneObject enemy = Enemy(w, 100d);
        Data.Battle.Pools.GameLoadedPool.Add(w.NewEntity());
        new InitialAnimationsSystem().Init(new EcsSystems(w));
        Assert.True(enemy.ActiveSelf);

        var idle = new IdleAnimationsSystem();
        var systems = new EcsSystems(w);
        idle.Init(systems);
        float period = Data.Configs.AnimationsConfig!.LookAroundPeriod;
        Assert.Equal(period, idle.TimeToNextLookAround);
        float before = idle.TimeToNextLookAround;
        bool restarted = false;
        // The timer falls on each run, so a rise means it restarted. The cap ends the loop if it
        // never does.
        for (int i = 0; i < 10000 && !restarted; i++)
        {
            idle.Run(systems);
            restarted = idle.TimeToNextLookAround > before;
            before = idle.TimeToNextLookAround;
        }

        Assert.True(restarted);
        // Exact equality is the point: a countdown that ends at -0.004 restarts at the full
        // period, not at the period less 0.004.
        Assert.Equal(period, idle.TimeToNextLookAround);
    }

    private static SceneObject Enemy(EcsWorld w, double health)
    {
        Pools pools = Data.Battle.Pools;
        int entity = w.NewEntity();
        pools.EnemyPool.Add(entity);
        ref HealthComponent h = ref pools.HealthPool.Add(entity);
        h.MaxHealth = new Client.Scripts.Korvath.LargeNumber(100d);
        h.CurrentHealth = new Client.Scripts.Korvath.LargeNumber(health);
        var body = new SceneObject("TestEnemyContent");
        // The body starts active, and its animator is the link through which the systems reach the
        // object.
        pools.GroupAnimatorPool.Add(entity).Animators = new[] { body.AddComponent<Animator>() };
        return body;
    }
}
