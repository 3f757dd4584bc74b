/*
 * Checks how GatesService picks, numbers and looks up gates, and how EnemiesService lowers a boss
 * gate's level when a plant enemy falls. Each test starts an AttackTestKit, whose callback places
 * the gates and units, and then either asks a service directly or runs frames until the fight has
 * had its effect. Data, Service and the pools are reached through static members, so the classes
 * share one xUnit collection, which keeps them from running in parallel.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Services;
using Halvorn.Game.Tests.Battlefield.Attack;

namespace Halvorn.Game.Tests.Battlefield.Rewards;

/// <summary>The gates' questions (current gate, its number, a gate by id) and the plant boss rule, on hand-built fields.</summary>
[Collection("Runtime")]
public class EnemiesAndGatesQueriesTests
{
    private static Pools Pools => AttackTestKit.Pools;

    [Fact]
    public void TheCurrentGateIsTheNearestStandingOneNumberedByItsRowAmongTheGateRows()
    {
        using var kit = new AttackTestKit();
        int near = -1;
        int far = -1;
        kit.Start(12, 5, world =>
        {
            // The far gate is created first, so a query that simply returned the first entity
            // would fail the test.
            far = AttackTestKit.Gate(world, 10, 5, 100, "gates_far");
            near = AttackTestKit.Gate(world, 6, 5, 100, "gates_near");
        });
        // The gate number is the index of the gate's row in this list: row 6 gives 1 and row 10
        // gives 2.
        Data.Battle.GatesPos = new List<int> { 0, 6, 10 };
        var gates = Service.TryGet<GatesService>()!;

        Assert.Equal(near, gates.GetCurrentGateEntity());
        Assert.Equal(1, gates.GetCurrentGateNumber());
        Assert.Equal(far, gates.GetGatesWithId("gates_far"));
        Assert.Equal(-1, gates.GetGatesWithId("gates_none"));

        // A destroyed gate is passed over as the current one but can still be found by its id.
        Pools.DestroyedPool.Add(near);
        Assert.Equal(far, gates.GetCurrentGateEntity());
        Assert.Equal(2, gates.GetCurrentGateNumber());
        Assert.Equal(near, gates.GetGatesWithId("gates_near"));

        // The standing gate is in row 10, which this list lacks, so the number falls back to 0.
        Data.Battle.GatesPos = new List<int> { 0, 7 };
        Assert.Equal(0, gates.GetCurrentGateNumber());

        Pools.DestroyedPool.Add(far);
        Assert.Equal(-1, gates.GetCurrentGateEntity());
        Assert.Equal(0, gates.GetCurrentGateNumber());
    }

    [Fact]
    public void APlantOfTheBossLowersTheBossGatesLevelNotBelowTheLowestAndCapsItsHealthAtTheNewMaximum()
    {
        using var kit = new AttackTestKit();
        int gate = -1;
        int plant = -1;
        int stranger = -1;
        kit.Start(12, 5, world =>
        {
            // The huge health lies above the table's maximum, so the cap must visibly pull it
            // down.
            gate = AttackTestKit.Gate(world, 6, 5, 1e300, "boss");
            Pools.LevelPool.Get(gate).Level = 5;
            plant = AttackTestKit.Enemy(world, 3, 2, 10);
            ref EnemyPlantComponent p = ref Pools.EnemyPlantPool.Add(plant);
            p.LevelToDecrease = 3;
            p.BossId = "boss";
            stranger = AttackTestKit.Enemy(world, 3, 3, 10);
            ref EnemyPlantComponent s = ref Pools.EnemyPlantPool.Add(stranger);
            s.LevelToDecrease = 3;
            s.BossId = "another";
        });
        GatesConfig table = kit.Kit.Configs.GatesConfig!;
        var enemies = Service.TryGet<EnemiesService>()!;

        // This plant names another boss, so the gate keeps its level 5.
        enemies.DestroyPlantEnemy(stranger);
        Assert.Equal(5, Pools.LevelPool.Get(gate).Level);

        // 5 - 3 = 2, and both health values drop to the table's value for level 2.
        enemies.DestroyPlantEnemy(plant);
        Assert.Equal(2, Pools.LevelPool.Get(gate).Level);
        Assert.Equal(table.GetGatesHealth(2), Pools.HealthPool.Get(gate).MaxHealth.Value, 6);
        Assert.Equal(table.GetGatesHealth(2), Pools.HealthPool.Get(gate).CurrentHealth.Value, 6);

        // Health already under the new maximum must stay at 1. The level would be 2 - 3 = -1 and
        // stops at MinBossLevel.
        Pools.HealthPool.Get(gate).CurrentHealth = new LargeNumber(1);
        enemies.DestroyPlantEnemy(plant);
        Assert.Equal(RemoteConfigWrapper.MinBossLevel, Pools.LevelPool.Get(gate).Level);
        Assert.Equal(table.GetGatesHealth(1), Pools.HealthPool.Get(gate).MaxHealth.Value, 6);
        Assert.Equal(1d, Pools.HealthPool.Get(gate).CurrentHealth.Value);

        // After the boss gate fell nothing changes.
        Pools.HealthPool.Del(gate);
        Pools.DefeatedPool.Add(gate);
        Pools.LevelPool.Get(gate).Level = 4;
        enemies.DestroyPlantEnemy(plant);
        Assert.Equal(4, Pools.LevelPool.Get(gate).Level);
    }

    [Fact]
    public void APlantDefeatedByAWarriorWeakensItsBoss()
    {
        using var kit = new AttackTestKit();
        int gate = -1;
        kit.Start(12, 5, world =>
        {
            gate = AttackTestKit.Gate(world, 6, 5, 1e300, "boss");
            Pools.LevelPool.Get(gate).Level = 5;
            AttackTestKit.Warrior(world, 2, 2);
            int plant = AttackTestKit.Enemy(world, 3, 2, 5);
            ref EnemyPlantComponent p = ref Pools.EnemyPlantPool.Add(plant);
            p.LevelToDecrease = 2;
            p.BossId = "boss";
        });

        // Here the rule is reached through combat: the warrior has to kill the plant, and 5 - 2
        // leaves level 3.
        kit.Frame();
        Assert.True(kit.RunUntil(() => Pools.LevelPool.Get(gate).Level != 5, TimeSpan.FromSeconds(0.1), 15));
        Assert.Equal(3, Pools.LevelPool.Get(gate).Level);
    }
}
