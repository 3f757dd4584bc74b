/*
 * Checks that warriors set up through Shapeshifter really defeat enemies on the first level's
 * field. The first class builds the level in a test kit, places warriors while the world starts,
 * and steps game time until the skeletons and then the gate are beaten. The second boots the whole
 * game and advances a manual device clock between frames until one skeleton is gone. Both wait for
 * a condition with an upper limit on steps, so a stalled fight fails with the collected error
 * text.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.LevelObjects.Characters;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Game.Tests.World.Field;

namespace Halvorn.Game.Tests.Battlefield.Attack;

/// <summary>
/// The first shipped level with warriors set up by the warrior object on the first stage: over game time they defeat
/// the skeletons in front of them, which leave the field, and beat the first gate, which stays for its stage.
/// </summary>
[Collection("Runtime")]
public class ShippedLevelAttackTests
{
    /// <summary>
    /// Four steps make one second, which is why the limits below are written as 4 times a number of
    /// seconds.
    /// </summary>
    private static readonly TimeSpan Step = TimeSpan.FromSeconds(0.25);

    private static Pools Pools => AttackTestKit.Pools;

    [Fact]
    public void WarriorsInFrontOfTheFirstStagesSkeletonsDefeatThemAndBeatTheFirstGate()
    {
        using var kit = new AttackTestKit();
        SceneObject level = kit.Kit.BuildShippedLevel("Level_1");
        var placed = new List<int>();
        kit.Start(level, world =>
        {
            // The skeletons stand at (3, 1), (6, 3) and (6, 4), the first gate across row 7.
            placed.Add(Warrior(world, new Vector2Int(2, 1)));
            // No warrior stands straight in front of the skeleton at (6, 4), so it can only fall
            // after the fight has moved on from the first targets.
            placed.Add(Warrior(world, new Vector2Int(5, 3)));
            placed.Add(Warrior(world, new Vector2Int(6, 1)));
        });
        // Index 1 holds the first gate's X, here 7. Enemies with a smaller X belong to the first
        // stage, and the gate is the one standing at exactly that X.
        int firstGateRow = Data.Battle.GatesPos![1];
        List<int> skeletons = kit.Kit.With<EnemyComponent>().Where(e => Pools.PositionPool.Get(e).Position.X < firstGateRow).ToList();
        int gate = kit.Kit.With<GatesComponent>().Single(g => Pools.PositionPool.Get(g).Position.X == firstGateRow);
        Assert.Equal(3, skeletons.Count);
        Assert.All(placed, w => Assert.True(Pools.AttackerPool.Get(w).DamageTimeout > TimeSpan.Zero));
        double gateHealth = kit.Health(gate);

        // A single frame must be enough to start one attack per placed warrior.
        kit.Frame();
        Assert.Equal(3, kit.RunningAttacks().Count);

        Assert.True(
            kit.RunUntil(() => skeletons.All(s => !kit.Has<EnemyComponent>(s)), Step, 4 * 60),
            "the skeletons were not defeated: " + kit.Kit.ErrorText);
        // Losing the enemy component is not enough: the tiles must be released in the occupied map
        // too.
        Assert.Empty(FieldTestKit.Maps.OccupiedMap.GetEntitiesAtPosition(new Vector2Int(3, 1)));
        Assert.Empty(FieldTestKit.Maps.OccupiedMap.GetEntitiesAtPosition(new Vector2Int(6, 3)));
        Assert.Empty(FieldTestKit.Maps.OccupiedMap.GetEntitiesAtPosition(new Vector2Int(6, 4)));

        Assert.True(kit.Health(gate) < gateHealth);
        Assert.True(kit.RunUntil(() => kit.Has<DefeatedComponent>(gate), Step, 4 * 600), "the gate was not beaten");
        // Ten more seconds give a late removal of the beaten gate time to show itself before the
        // checks.
        kit.Frame(TimeSpan.FromSeconds(10));

        Assert.True(kit.World.IsEntityAlive(gate) && Pools.GatesPool.Has(gate));
        Assert.False(kit.Has<DestroyedComponent>(gate));
        Assert.Empty(kit.RunningAttacks());
        Assert.True(!kit.OwnErrors.Any(), kit.Kit.ErrorText);
    }

    /// <summary>A warrior of level 1 as the warrior object sets it up on the tile.</summary>
    private static int Warrior(EcsWorld world, Vector2Int tile)
    {
        // The level is written after SetupEntity, on the component that call leaves on the entity.
        int entity = new SceneObject("Warrior").AddComponent<Shapeshifter>().SetupEntity(world, tile);
        Pools.LevelPool.Get(entity).Level = 1;
        return entity;
    }
}

/// <summary>The booted game: warriors on the first level's field attack through the battle's own systems and services.</summary>
[Collection("Runtime")]
public class GameAttackTests
{
    [Fact]
    public void InTheRunningGameAWarriorInFrontOfASkeletonDefeatsItAndTheSkeletonLeavesTheField()
    {
        using Halvorn.Game.Tests.Foundation.Startup.StartupWorld world =
            Halvorn.Game.Tests.World.Level.BootedGame.Boot(out _, out Client.Scripts.Korvath.Controllers.DefaultBattleController battle, tutorials: Halvorn.Game.Tests.World.Level.TutorialsAtBoot.Off);
        // From here on, time moves only through Advance, starting one second after the current
        // game time.
        var device = new ManualSystemClock(Data.Battle.Time.CurrGameTimestamp.AddSeconds(1));
        world.Test.Runtime.SystemClock = device;
        EcsWorld battleWorld = battle.World!;
        Pools pools = Data.Battle.Pools;
        int skeleton = -1;
        foreach (int enemy in battleWorld.Filter<EnemyComponent>().End())
        {
            if (pools.PositionPool.Get(enemy).Position == new Vector2Int(3, 1))
            {
                skeleton = enemy;
            }
        }

        Assert.True(skeleton >= 0, "the first level has no skeleton at (3, 1)");
        int warrior = new SceneObject("Warrior").AddComponent<Shapeshifter>().SetupEntity(battleWorld, new Vector2Int(2, 1));
        pools.LevelPool.Get(warrior).Level = 1;

        bool gone = false;
        // At most 600 steps of 0.1 seconds, so one minute of device time.
        for (int i = 0; i < 600 && !gone; i++)
        {
            device.Advance(TimeSpan.FromSeconds(0.1));
            world.RunFrames(1);
            // The pool is asked only while the entity is alive; either a dead entity or a lost
            // enemy component counts as gone.
            gone = !battleWorld.IsEntityAlive(skeleton) || !pools.EnemyPool.Has(skeleton);
        }

        Assert.True(gone, "the skeleton was never defeated: " + world.ErrorText);
        Assert.DoesNotContain(skeleton, Service.Mappings!.OccupiedMap.GetEntitiesAtPosition(new Vector2Int(3, 1)));
        Halvorn.Game.Tests.World.Level.BootedGame.AssertOnlyKnownErrors(world);
    }
}
