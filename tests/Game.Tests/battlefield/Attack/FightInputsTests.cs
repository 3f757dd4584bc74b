/*
 * Checks when kept results of the fight may be reused. Two readings, one for the fight's sums and
 * one for the attacks' reach, are taken before and after a single write and compared with Same.
 * Adding or deleting components moves them by itself, but a field written in place has to be noted
 * through the battle's change lists, and the last test shows the error logged when that note is
 * missing. The attack kit supplies one warrior and one enemy within its reach.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Systems;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Game.Tests.World.Field;

namespace Halvorn.Game.Tests.Battlefield.Attack;

/// <summary>
/// What the fight's kept sums (<see cref="FightInputs"/>) and the attacks' settled starts (<see cref="ReachInputs"/>)
/// follow: every kind of write they are worked out from moves the reading, and what they do not read leaves it.
/// </summary>
[Collection("Runtime")]
public sealed class FightInputsTests
{
    /// <summary>The write, and whether it moves the fight's reading and the reach's reading.</summary>
    public static TheoryData<string, bool, bool> Writers => new()
    {
        { "an attack started", true, true },
        { "an attacker leaves the world", true, true },
        { "an attacker's level written in place and noted", true, true },
        { "an attacker's tile written in place and noted", true, true },
        { "a knight's area reaches an attacker", true, true },
        { "a baffer raises an attacker", true, true },
        { "the kill-at-once marker", true, true },
        { "a target marked as a siege target", true, true },
        { "a building set on a tile", true, true },
        { "a splash effect linked to an attacker", true, true },
        { "a loaded component put back", true, true },
        { "the player's cards loaded again", true, true },
        { "a hit lowers the target's health", false, true },
        { "a damage request leaves the target's health above zero", false, false },
        { "a damage request takes the target's health to zero", false, true },
        { "a damage request lowers the target's health from the largest value", false, true },
        { "a damage request raises the target's health from zero", false, true },
        { "an attack marked as ended", false, true },
        { "an attacker dragged", false, true },
        { "a tile shielded", false, true },
        { "a tile locked", false, true },
        { "an attack's timer advanced", false, false },
        { "a panel's health read", false, false },
    };

    /// <summary>
    /// Takes both readings, makes the one write named by the row, and takes them again. The row's
    /// flags say which of the two must differ.
    /// </summary>
    [Theory]
    [MemberData(nameof(Writers))]
    public void EveryWriterOfWhatTheFightReadsMovesItsReading(string writer, bool fight, bool reach)
    {
        using var kit = new AttackTestKit();
        int warrior = -1;
        int enemy = -1;
        kit.Start(populate: world =>
        {
            warrior = AttackTestKit.Warrior(world, 1, 2, level: 3, area: AttackTestKit.FrontArea);
            enemy = AttackTestKit.Enemy(world, 2, 2, health: 1e9);
        });
        // This frame starts the warrior's attack, which the rows about attacks need and
        // FirstAttack looks up.
        kit.Frame();
        EcsWorld w = kit.World;
        Pools pools = Data.Battle.Pools;
        LevelMapService maps = Service.Require<LevelMapService>(nameof(FightInputsTests));
        int attack = FirstAttack(w);
        // These rows start from an extreme health value. It is set and noted before the first
        // readings, so only the damage request itself can account for a difference.
        if (writer.Contains("from the largest value", StringComparison.Ordinal) || writer.Contains("from zero", StringComparison.Ordinal))
        {
            pools.HealthPool.Get(enemy).CurrentHealth = new LargeNumber(writer.Contains("largest", StringComparison.Ordinal) ? double.MaxValue : 0d);
            Data.Battle.HealthAndLevelChanges.Changed(enemy);
        }

        FightInputs fightBefore = FightInputs.Of(w);
        ReachInputs reachBefore = ReachInputs.Of(w, maps);

        // The labels must match the rows of Writers word for word. An unmatched label writes
        // nothing, and a row that expects no movement would then pass without testing anything.
        switch (writer)
        {
            case "an attack started":
                pools.AttackPool.Add(w.NewEntity()) = new AttackComponent { AttackerEntity = warrior, TargetEntity = enemy };
                break;
            case "an attacker leaves the world":
                w.DelEntity(warrior);
                break;
            case "an attacker's level written in place and noted":
                // The level is changed through a reference into the pool, which the pool cannot
                // notice, so the Changed call is what moves the readings.
                pools.LevelPool.Get(warrior).Level++;
                Data.Battle.FightChanges.Changed(warrior);
                break;
            case "an attacker's tile written in place and noted":
                pools.PositionPool.Get(warrior).Position = new Vector2Int(1, 3);
                Data.Battle.FightChanges.Changed(warrior);
                break;
            case "a knight's area reaches an attacker":
                pools.IncreaseDamagePool.Add(warrior).DamagePercent = 20f;
                break;
            case "a baffer raises an attacker":
                pools.BaffedEntityPool.Add(warrior);
                break;
            case "the kill-at-once marker":
                pools.KillImmediatelyPool.Add(warrior);
                break;
            case "a target marked as a siege target":
                pools.SiegeTargetPool.Add(enemy);
                break;
            case "a building set on a tile":
                // The building stands at (0, 0), away from both fighters, and still moves both
                // readings: they follow buildings as a whole and not just those near the fight.
                AttackTestKit.Building(w, 0, 0, health: 10d);
                break;
            case "a splash effect linked to an attacker":
                // The splash is an entity of its own that points to the warrior by a link; the
                // warrior's own components stay untouched.
                int splash = w.NewEntity();
                pools.SplashDamagePool.Add(splash).DamagePercent = 0.5f;
                pools.PersistentEntityLinkPool.Add(splash).LinkedEntity = warrior;
                break;
            case "a loaded component put back":
                // Unlike the level written in place above, this goes through the pool's own method
                // and needs no note.
                pools.LevelPool.SetRaw(warrior, new LevelComponent { Level = 7 });
                break;
            case "the player's cards loaded again":
                Data.Meta.Cards.Load();
                break;
            case "a hit lowers the target's health":
                pools.HealthPool.Get(enemy).CurrentHealth -= new LargeNumber(5d);
                Data.Battle.HealthAndLevelChanges.Changed(enemy);
                break;
            case "a damage request leaves the target's health above zero":
                // Leaves 1e9 - (1e9 - 1) = 1 health. The target can still be attacked, so neither
                // reading has a reason to move.
                Damage(w, enemy, 1e9 - 1d);
                break;
            case "a damage request takes the target's health to zero":
                // Takes exactly all the health, the boundary at which the target stops being one.
                Damage(w, enemy, 1e9);
                break;
            case "a damage request lowers the target's health from the largest value":
                // The amount has to be huge to show at all: near double.MaxValue, about 1.8e308, a
                // hit of 1e9 would vanish in rounding. Health stays far above zero, yet leaving
                // the largest value still counts for the reach.
                Damage(w, enemy, 1e300);
                break;
            case "a damage request raises the target's health from zero":
                // A negative amount heals: 0 - (-1) = 1, so the target crosses zero upwards.
                Damage(w, enemy, -1d);
                break;
            case "an attack marked as ended":
                pools.DestroyedPool.Add(attack);
                break;
            case "an attacker dragged":
                pools.DragStartPool.Add(warrior);
                break;
            case "a tile shielded":
                maps.ShieldMap.SwitchShield(new Vector2Int(2, 2), true);
                break;
            case "a tile locked":
                maps.TilesLockMap.LockPosition(new Vector2Int(2, 2));
                break;
            case "an attack's timer advanced":
                // Also written in place, but without a note, since neither reading depends on the
                // timer. If it moved them, a running attack would change them frame after frame.
                pools.AttackPool.Get(attack).DamageTimer += TimeSpan.FromSeconds(0.5);
                break;
            case "a panel's health read":
                _ = pools.HealthPool.Get(enemy).CurrentHealth;
                break;
        }

        Assert.Equal(fight, !FightInputs.Of(w).Same(fightBefore));
        Assert.Equal(reach, !ReachInputs.Of(w, maps).Same(reachBefore));
        // Two readings taken back to back must match; otherwise taking one would itself count as a
        // change and nothing kept could be reused.
        Assert.True(FightInputs.Of(w).Same(FightInputs.Of(w)), "a reading differs from one taken at once after it");
    }

    /// <summary>
    /// Statistics are keyed by entity id, and ids are used again after deletion. A kept result that
    /// compared ids alone would go on showing level 3 for the new warrior of level 5.
    /// </summary>
    [Fact]
    public void AnAttackerWhoseIdIsTakenByANewWarriorIsCountedWithTheNewWarriorsLevel()
    {
        using var kit = new AttackTestKit();
        int warrior = -1;
        int enemy = -1;
        kit.Start(populate: world =>
        {
            warrior = AttackTestKit.Warrior(world, 1, 2, level: 3, area: AttackTestKit.FrontArea);
            enemy = AttackTestKit.Enemy(world, 2, 2, health: 1e9);
        });
        EcsWorld w = kit.World;
        var statistics = new AnalyticsUpdateSystem();
        var systems = new EcsSystems(w);
        systems.Add(statistics);
        systems.Init();
        kit.Frame();
        systems.Run();
        Assert.Equal(3, Data.Battle.Pools.DamageAnalyticsPool.Get(enemy).WarriorsLevels![warrior]);

        // The warrior goes, its attack with it, and a warrior of another level takes its id and tile.
        w.DelEntity(FirstAttack(w));
        // The tile is cleared while the id still belongs to the old warrior, so that the new one
        // can be placed on the same tile.
        FieldTestKit.Maps.OccupiedMap.RemoveEntity(warrior);
        w.DelEntity(warrior);
        kit.Frame();
        var spares = new List<int>();
        int next;
        // Draws new entities until the world hands the old id out again. The spares stay alive
        // meanwhile so that their ids do not come round a second time. The limit of 1024 ends the
        // loop if the id never returns, and the comparison of the ids further down then fails.
        while ((next = w.NewEntity()) != warrior && spares.Count < 1024)
        {
            Data.Battle.Pools.DelayedInterstitialPool.Add(next);
            spares.Add(next);
        }

        AttackTestKit.WarriorOn(w, next, 1, 2, level: 5, area: AttackTestKit.FrontArea);
        spares.ForEach(w.DelEntity);
        kit.Frame();
        systems.Run();

        Assert.Equal(warrior, next);
        DamageAnalyticsComponent damage = Data.Battle.Pools.DamageAnalyticsPool.Get(enemy);
        // One attacker, not two: the old warrior's share is gone and not added to that of its
        // successor.
        Assert.Equal(1, damage.AttackersCount);
        Assert.Equal(5, damage.WarriorsLevels![next]);
        Assert.Empty(kit.OwnErrors);
    }

    /// <summary>A write in place left without its note, and the error the kept-results check then logs.</summary>
    public static TheoryData<string, string> UnnotedWrites => new()
    {
        { "an attacker's level", "AnalyticsUpdateSystem: the statistics of target" },
        { "the target's health taken to nothing", "StartAttackSystem: a run skipped as settled ends or starts an attack" },
    };

    /// <summary>
    /// Each row leaves out the note on purpose and names the start of the error expected from the
    /// system whose kept result has become wrong.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnnotedWrites))]
    public void TheKeptResultsCheckReportsAWriteLeftWithoutItsNote(string write, string error)
    {
        using var kit = new AttackTestKit();
        int warrior = -1;
        int enemy = -1;
        kit.Start(populate: world =>
        {
            warrior = AttackTestKit.Warrior(world, 1, 2, level: 3, area: AttackTestKit.FrontArea);
            enemy = AttackTestKit.Enemy(world, 2, 2, health: 1e9);
        });
        var systems = new EcsSystems(kit.World);
        systems.Add(new AnalyticsUpdateSystem());
        systems.Init();
        using (KeptResultsChecking.On())
        {
            // Three frames with correct notes have to stay free of errors first, so an error found
            // later can only come from the write below.
            for (int i = 0; i < 3; i++)
            {
                kit.Frame();
                systems.Run();
            }

            Assert.Empty(kit.OwnErrors);
            if (write == "an attacker's level")
            {
                Data.Battle.Pools.LevelPool.Get(warrior).Level++;
            }
            else
            {
                Data.Battle.Pools.HealthPool.Get(enemy).CurrentHealth = LargeNumber.Zero;
            }

            // Runs inside the using block because the comparison with the kept results happens
            // only while checking is switched on.
            kit.Frame();
            systems.Run();
        }

        Assert.Contains(kit.OwnErrors, e => e.StartsWith(error, StringComparison.Ordinal));
    }

    // One request through the frame's damage step, which tells the reach which hits it need not follow.
    private static void Damage(EcsWorld world, int target, double amount)
    {
        DamageRequests.Create(world, new LargeNumber(amount), -1, -1, target, null, null, null);
        // Runs the damage system alone and not a whole frame, so attack timers and other systems
        // cannot move the readings and hide the effect of the request.
        var step = new EcsSystems(world);
        step.Add(new DealDamageSystem());
        step.Init();
        step.Run();
    }

    /// <summary>
    /// Returns the first attack in filter order. It throws when there is none, so a setup that
    /// failed to start a fight is reported as such and not as a wrong reading.
    /// </summary>
    private static int FirstAttack(EcsWorld world)
    {
        foreach (int attack in world.Filter<AttackComponent>().End())
        {
            return attack;
        }

        throw new InvalidOperationException("no attack started");
    }
}
