/*
 * Checks the statistics that AnalyticsUpdateSystem keeps on attacked entities, in a small battle
 * world with one configured warrior. Each test calls NewWorld first, because the config, the
 * damage service and the pools that Stats reads are reached through static state. It then builds
 * targets with Enemy and warriors with Attacker, runs a frame so that the system recounts, and
 * reads the result through Stats. Nothing is recounted between frames, so a change to the
 * attackers shows only after the next call to Frame.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Systems;
using Halvorn.Game.Tests.World.Battle;

namespace Halvorn.Game.Tests.Analytics;

public sealed class DamageAnalyticsTests
{
    // Damage 10 a hit at level 1; the attackers below hit every 2 s, so each adds 5 a second.
    private static BattleWorld NewWorld()
    {
        var world = new BattleWorld();
        // Only the id "warrior" is configured. An attacker with another id is still an attacker
        // but brings no damage, which one of the tests relies on.
        Data.Configs.WarriorConfig = new WarriorConfig("{\"config\":[{\"Id\":\"warrior\",\"BaseDamage\":10,\"DamageTime\":2,\"DamageLevelMultiplier\":1}]}");
        Service.Register(new DamageService());
        world.StartSystems(new AnalyticsUpdateSystem());
        return world;
    }

    /// <summary>
    /// Maximum and current health start equal, so the expected times are simply health divided by
    /// the damage per second.
    /// </summary>
    private static int Enemy(BattleWorld world, double health)
    {
        int enemy = world.NewEntity<DamageAnalyticsComponent>();
        ref HealthComponent hp = ref world.Add<HealthComponent>(enemy);
        hp.MaxHealth = new LargeNumber(health);
        hp.CurrentHealth = new LargeNumber(health);
        return enemy;
    }

    /// <summary>
    /// The defaults give 10 damage every 2 s, or 5 a second. A shorter timeout raises the rate, and
    /// onGround: false makes the warrior count as an archer. The attack sits on the warrior's own
    /// entity and names both sides, so deleting that one component ends the attack and leaves the
    /// warrior in the world.
    /// </summary>
    private static int Attacker(BattleWorld world, int target, int level = 1, double timeout = 2, string id = "warrior", bool onGround = true)
    {
        int warrior = world.World.NewEntity();
        world.Add<IdComponent>(warrior).Id = id;
        world.Add<LevelComponent>(warrior).Level = level;
        world.Add<AttackerComponent>(warrior).DamageTimeout = TimeSpan.FromSeconds(timeout);
        world.Add<ShapeshifterComponent>(warrior).OnGround = onGround;
        ref AttackComponent attack = ref world.Add<AttackComponent>(warrior);
        attack.AttackerEntity = warrior;
        attack.TargetEntity = target;
        return warrior;
    }

    private static DamageAnalyticsComponent Stats(int enemy) => Data.Battle.Pools.DamageAnalyticsPool.Get(enemy);

    [Fact]
    public void AttackersAddTheirRatesThroughTheFlooredTimeToKill()
    {
        using BattleWorld world = NewWorld();
        int enemy = Enemy(world, 100);
        Attacker(world, enemy);
        world.Frame();
        // One attacker at 5 a second needs 100 / 5 = 20 s.
        Assert.Equal(20d, Stats(enemy).SecondToKill);

        Attacker(world, enemy);
        world.Frame();
        // The second attacker's rate is added to the one recovered from the time so far: 100 / 20
        // = 5, plus 5 is 10 a second, and 100 / 10 = 10 s.
        Assert.Equal(10d, Stats(enemy).SecondToKill);

        // 7 a second over 100: 100 / 7 = 14.28, floored; a second one then starts from 100 / 14.
        int other = Enemy(world, 100);
        // A hit of 10 every 10/7 s is 7 damage a second.
        Attacker(world, other, timeout: 10d / 7d);
        world.Frame();
        Assert.Equal(14d, Stats(other).SecondToKill);
        Attacker(world, other, timeout: 10d / 7d);
        world.Frame();
        // 100 / 14 is about 7.14, plus 7 is 14.14 a second; 100 / 14.14 is about 7.07, which is
        // floored to 7.
        Assert.Equal(Math.Floor(100 / ((100d / 14) + 7)), Stats(other).SecondToKill);
    }

    [Fact]
    public void TheCountsStartOverEveryFrameButTheAttackersLevelsStay()
    {
        using BattleWorld world = NewWorld();
        int enemy = Enemy(world, 100);
        // This warrior alone supplies the archer, the buff and the passive knight count expected
        // below; the one on the ground adds only to the attackers.
        int tower = Attacker(world, enemy, level: 3, onGround: false);
        world.Add<BaffedEntityComponent>(tower);
        world.Add<IncreaseDamageComponent>(tower);
        int ground = Attacker(world, enemy, level: 2);
        world.Frame();

        DamageAnalyticsComponent stats = Stats(enemy);
        Assert.Equal((2, 1, 1, 1), (stats.AttackersCount, stats.ArchersCount, stats.Buffed, stats.KnightPassiveCount));
        Assert.Equal(new Dictionary<int, int> { [tower] = 3, [ground] = 2 }, stats.WarriorsLevels);

        // Both attacks end, but the target and the warriors stay, so the next frame recounts a
        // target without attackers.
        world.World.GetPool<AttackComponent>().Del(tower);
        world.World.GetPool<AttackComponent>().Del(ground);
        world.Frame();

        stats = Stats(enemy);
        Assert.Equal((0, 0, 0, 0, 0, 0d), (stats.AttackersCount, stats.ArchersCount, stats.Buffed, stats.KnightPassiveCount, stats.KnightActiveCount, stats.SecondToKill));
        // The levels are keyed by warrior entity and gather whoever has attacked so far, so both
        // entries remain although the counts and the time are back at zero.
        Assert.Equal(2, stats.WarriorsLevels!.Count);
    }

    [Fact]
    public void KnightBottleEffectsCountForTheWarriorTheyAreLinkedTo()
    {
        using BattleWorld world = NewWorld();
        int enemy = Enemy(world, 100);
        int warrior = Attacker(world, enemy);
        int bystander = world.World.NewEntity();
        // Effects 0 and 1 are linked to the attacker and effect 2 to a warrior-less bystander, so
        // only two may count for the enemy.
        for (int i = 0; i < 3; i++)
        {
            int effect = world.NewEntity<SplashDamageComponent>();
            world.Add<PersistentEntityLinkComponent>(effect).LinkedEntity = i < 2 ? warrior : bystander;
        }

        // An effect with no link at all must be passed over without stopping the frame.
        world.NewEntity<SplashDamageComponent>();
        world.Frame();

        Assert.Equal(2, Stats(enemy).KnightActiveCount);
    }

    /// <summary>
    /// The unknown warrior raises the attacker count to 1 but has no rate to divide the health by,
    /// so the time stays 0. The second target never had the statistics component, and being
    /// attacked must not give it one.
    /// </summary>
    [Fact]
    public void AnAttackerWithoutDamageLeavesTheTimeAtZeroAndTargetsWithoutStatisticsAreSkipped()
    {
        using BattleWorld world = NewWorld();
        int enemy = Enemy(world, 100);
        Attacker(world, enemy, id: "unknown_warrior");
        int plain = world.World.NewEntity();
        Attacker(world, plain);
        world.Frame();

        Assert.Equal((1, 0d), (Stats(enemy).AttackersCount, Stats(enemy).SecondToKill));
        Assert.False(world.Has<DamageAnalyticsComponent>(plain));
    }
}
