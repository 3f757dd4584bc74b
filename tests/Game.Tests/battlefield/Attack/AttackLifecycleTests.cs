/*
 * Steps the attack systems through small fields and checks the components they leave behind. Each
 * test creates an AttackTestKit, places its entities in the populate callback of Start, and then
 * advances time with Frame or RunUntil. The first frame normally only starts an attack, and damage
 * follows as later frames fill its timer. Results are read from the kit and from the shared
 * component pools. Some tests hand Start their own list of systems, to look at one system alone or
 * into the middle of a frame.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Animations;
using Client.Scripts.Korvath.Controllers;
using Client.Scripts.Korvath.LevelObjects;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Game.Tests.World.Field;

namespace Halvorn.Game.Tests.Battlefield.Attack;

/// <summary>
/// Warriors attacking on small hand-built fields: an attack starts for a warrior with something in reach, hits on its
/// damage timer, ends when its target falls; enemies are defeated and leave the field, buildings are captured, gates
/// are beaten for the stage progression; and the development key that beats a gate does not fight the warriors.
/// </summary>
[Collection("Runtime")]
public class AttackLifecycleTests
{
    private static readonly TimeSpan Tenth = TimeSpan.FromSeconds(0.1);

    /// <summary>
    /// Looked up anew at each use instead of being stored, so a test reads the pools the kit
    /// exposes at that moment.
    /// </summary>
    private static Pools Pools => AttackTestKit.Pools;

    [Fact]
    public void AWarriorHitsTheEnemyInFrontOfItOnItsTimerUntilItIsDefeatedAndLeavesTheField()
    {
        using var kit = new AttackTestKit();
        // The -1 is a placeholder that the populate callback overwrites during Start; the ids mean
        // nothing before Start has returned.
        int warrior = -1;
        int enemy = -1;
        kit.Start(populate: world =>
        {
            warrior = AttackTestKit.Warrior(world, 2, 2);
            enemy = AttackTestKit.Enemy(world, 3, 2, health: 25);
        });

        // This frame only starts the attack. Health is still 25 after it, since no time has built
        // up on the damage timer.
        kit.Frame();
        Assert.Equal(new[] { (warrior, enemy) }, kit.RunningAttacks());
        Assert.Equal(25d, kit.Health(enemy));

        // Base damage 10 at level 1, one hit per second of game time.
        Assert.True(kit.RunUntil(() => kit.Health(enemy) < 25d, Tenth, 12));
        Assert.Equal(15d, kit.Health(enemy), 6);
        // Twelve steps of 0.1 s make 1.2 s: enough for one hit at one per second, too short for
        // two, so each wait isolates a single hit.
        Assert.True(kit.RunUntil(() => kit.Health(enemy) < 15d, Tenth, 12));
        Assert.Equal(5d, kit.Health(enemy), 6);

        // The third hit takes 10 from the 5 left. A fallen enemy loses its health component
        // altogether, so the wait checks for the component and not for a value of zero.
        Assert.True(kit.RunUntil(() => !kit.Has<HealthComponent>(enemy), Tenth, 12));
        Assert.Empty(kit.RunningAttacks());

        // Without a death animation to wait for, the defeated enemy is destroyed and removed in the frame of its fall.
        Assert.False(kit.Has<EnemyComponent>(enemy));
        Assert.DoesNotContain(enemy, FieldTestKit.Maps.OccupiedMap.GetEntitiesAtPosition(new Vector2Int(3, 2)));
        Assert.True(!kit.OwnErrors.Any(), kit.Kit.ErrorText);
    }

    [Fact]
    public void TheFrameOfTheDefeatMarksTheEnemyDefeatedWithoutHealthAndBothAttacksOnItEnd()
    {
        using var kit = new AttackTestKit();
        int left = -1;
        int right = -1;
        int enemy = -1;
        // Collects over both frames, so the single entry expected below also shows that the enemy
        // was not marked in the first one.
        var justDefeated = new List<int>();
        // Only the first seven attack systems run, with the probe after them, so the probe sees
        // the just-defeated mark in mid-frame. The number depends on the order of AttackSystems:
        // adding or moving a system there changes what the probe can see.
        kit.Start(AttackTestKit.NewLevelObject(), world =>
        {
            left = AttackTestKit.Warrior(world, 2, 1);
            right = AttackTestKit.Warrior(world, 2, 3);
            enemy = AttackTestKit.Enemy(world, 3, 2, health: 20);
        }, () => AttackTestKit.AttackSystems().Take(7).Append(new Probe(() =>
        {
            foreach (int e in Pools.JustDefeatedPool.GetWorld().Filter<JustDefeatedComponent>().End())
            {
                justDefeated.Add(e);
            }
        })).ToArray());

        kit.Frame();
        Assert.Equal(2, kit.RunningAttacks().Count);
        // One second brings one hit of 10 from each warrior, and together they use up exactly the
        // 20 health. Both attacks must then end, including the one whose hit was not the last.
        kit.Frame(TimeSpan.FromSeconds(1));

        Assert.Equal(new[] { enemy }, justDefeated);
        Assert.False(Pools.HealthPool.Has(enemy));
        Assert.True(Pools.DefeatedPool.Has(enemy));
        Assert.Empty(kit.RunningAttacks());
        // The defeat must also flag the battle data for saving.
        Assert.True(Data.Battle.Empty.NeedSave);
    }

    [Fact]
    public void NothingInTheAttackAreaOrOnAnotherFloorStartsNoAttack()
    {
        using var kit = new AttackTestKit();
        int warrior = -1;
        int behind = -1;
        int aside = -1;
        kit.Start(populate: world =>
        {
            // The default area reaches the row ahead, here row 3 with columns 1 to 3. Row 1 lies
            // behind the warrior and (2, 3) beside it, so neither enemy is a candidate although
            // both are on neighbouring tiles.
            warrior = AttackTestKit.Warrior(world, 2, 2);
            behind = AttackTestKit.Enemy(world, 1, 2, health: 10);
            aside = AttackTestKit.Enemy(world, 2, 3, health: 10);
        });

        kit.Frame(TimeSpan.FromSeconds(2));

        Assert.Empty(kit.RunningAttacks());
        Assert.Equal(10d, kit.Health(behind));
        Assert.Equal(10d, kit.Health(aside));
    }

    [Fact]
    public void ALongFrameSendsOneRequestWorthEveryWholeTimeoutAndKeepsTheRemainder()
    {
        using var kit = new AttackTestKit();
        int enemy = -1;
        kit.Start(populate: world =>
        {
            AttackTestKit.Warrior(world, 2, 2);
            // Health far above the damage of this test keeps the target standing, so the attack
            // and its timer still exist when they are read at the end.
            enemy = AttackTestKit.Enemy(world, 3, 2, health: 1000);
        });
        kit.Frame();
        int attack = kit.World.Filter<AttackComponent>().End().First();
        // Starting the timer at zero makes the sum exact: 3.5 s holds three whole one-second
        // timeouts, worth 3 x 10 = 30 damage (1000 to 970), and 0.5 s stays on the timer.
        Pools.AttackPool.Get(attack).DamageTimer = TimeSpan.Zero;

        kit.Frame(TimeSpan.FromSeconds(3.5));

        Assert.Equal(970d, kit.Health(enemy), 6);
        Assert.Equal(TimeSpan.FromSeconds(0.5), Pools.AttackPool.Get(attack).DamageTimer);
    }

    [Fact]
    public void ABuildingAtZeroIsCapturedAndStaysWithItsArcherPlacesOpenAndACageIsFreed()
    {
        using var kit = new AttackTestKit();
        int building = -1;
        int cage = -1;
        kit.Start(populate: world =>
        {
            AttackTestKit.Warrior(world, 2, 2);
            // The cage is a bare tile entity that gets its component and health by hand. With 3
            // health against the building's 5 it is the weaker of the two targets, and one hit of
            // 10 is enough for either.
            cage = AttackTestKit.OnTile(world, 3, 1);
            Pools.CagePool.Add(cage);
            ref HealthComponent cageHealth = ref Pools.HealthPool.Add(cage);
            cageHealth.MaxHealth = new LargeNumber(3);
            cageHealth.CurrentHealth = new LargeNumber(3);
            building = AttackTestKit.Building(world, 3, 2, health: 5);
            // Offsets count from the building's tile (3, 2). The first entry is no obstacle and
            // opens a unit place on (3, 2); the second is an obstacle, so (3, 3) must stay without
            // one.
            Pools.TileArcherPlacesPool.Add(building).Places = new[]
            {
                new ObstacleMapItem { Offset = new Vector2Int(0, 0), IsObstacle = false },
                new ObstacleMapItem { Offset = new Vector2Int(0, 1), IsObstacle = true },
            };
        });

        kit.Frame();
        // The single warrior has to bring down both targets one after the other, so the limit is
        // 30 tenths, or 3 s. Captured objects lose their health, as defeated ones do.
        Assert.True(kit.RunUntil(() => !Pools.HealthPool.Has(building) && !Pools.HealthPool.Has(cage), Tenth, 30));
        // Five more seconds would expose a late removal: a captured building has to stay alive,
        // owned and without the defeated mark.
        kit.Frame(TimeSpan.FromSeconds(5));

        Assert.True(kit.World.IsEntityAlive(building));
        Assert.True(Pools.BuildingPool.Get(building).Owned);
        Assert.False(Pools.DefeatedPool.Has(building));
        Assert.True(FieldTestKit.Maps.UnitPlaceMap.HasBuildingUnitPlace(new Vector2Int(3, 2)));
        Assert.False(FieldTestKit.Maps.UnitPlaceMap.HasBuildingUnitPlace(new Vector2Int(3, 3)));
        Assert.True(Pools.CagePool.Get(cage).Owned);
        Assert.False(Pools.DefeatedPool.Has(cage));
        Assert.Empty(kit.RunningAttacks());
    }

    [Fact]
    public void AGateBroughtDownIsBeatenAndStaysForTheStagesAndTheDevelopmentKeyFindsItBeatenAlready()
    {
        using var kit = new AttackTestKit();
        int gate = -1;
        kit.Start(populate: world =>
        {
            AttackTestKit.Warrior(world, 2, 2);
            gate = AttackTestKit.Gate(world, 3, 5, health: 15);
        });

        kit.Frame();
        // 15 health needs two hits of 10, which fit into the 3 s allowed.
        Assert.True(kit.RunUntil(() => Pools.DefeatedPool.Has(gate), Tenth, 30));
        // A fallen enemy is removed from the field, but a gate has to keep its entity and its
        // defeated mark, so the test lets time pass before looking.
        kit.Frame(TimeSpan.FromSeconds(5));

        Assert.True(kit.Has<DefeatedComponent>(gate));
        Assert.False(kit.Has<DestroyedComponent>(gate));
        Assert.False(Pools.HealthPool.Has(gate));
        Assert.Empty(kit.RunningAttacks());
        // -1 means that no gate was found to defeat; one that already carries the mark does not
        // count again.
        Assert.Equal(-1, DevelopmentBattleTools.DefeatNearestGate(kit.World));
    }

    [Fact]
    public void AGateBeatenByTheDevelopmentKeyIsNoLongerAttackedAndTheWarriorTurnsToTheNextTarget()
    {
        using var kit = new AttackTestKit();
        int gate = -1;
        int enemy = -1;
        kit.Start(populate: world =>
        {
            // The two offsets reach (3, 1), where the gate stands, and (2, 2), where the enemy
            // stands. Both have 1000 health, so neither can fall to ordinary hits during the test.
            AttackTestKit.Warrior(world, 2, 1, area: new[] { new Vector2Int(1, 0), new Vector2Int(0, 1) });
            gate = AttackTestKit.Gate(world, 3, 2, health: 1000);
            enemy = AttackTestKit.Enemy(world, 2, 2, health: 1000);
        });
        kit.Frame();
        Assert.Equal(gate, Assert.Single(kit.RunningAttacks()).Target);

        // The tool returns the entity of the gate it defeated. It is called between frames, while
        // the warrior's attack on that gate is still running.
        Assert.Equal(gate, DevelopmentBattleTools.DefeatNearestGate(kit.World));
        // These two one-second frames leave time to drop the beaten gate, start on the enemy and
        // land a hit on it.
        kit.Frame(TimeSpan.FromSeconds(1));
        kit.Frame(TimeSpan.FromSeconds(1));

        Assert.True(Pools.DefeatedPool.Has(gate));
        Assert.False(Pools.HealthPool.Has(gate));
        Assert.Equal(enemy, Assert.Single(kit.RunningAttacks()).Target);
        Assert.True(kit.Health(enemy) < 1000d);
    }

    /// <summary>
    /// The first argument is a sector number counted from 1. When sector 2 falls, sector 1 goes
    /// with it, and with none left standing the root falls too. When sector 1 falls alone, sector 2
    /// stays up and so does the root.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { true, true }, true)]
    [InlineData(1, new[] { true, false }, false)]
    public void AFallenOctopusSectorTakesTheLowerSectorsOfItsRootWithItAndTheRootFallsWithTheLast(int fallen, bool[] defeated, bool rootDefeated)
    {
        using var kit = new AttackTestKit();
        var sectors = new int[2];
        int root = -1;
        kit.Start(
            AttackTestKit.NewLevelObject(),
            world =>
            {
                root = world.NewEntity();
                // The root and its sectors are linked by nothing but this number, so the sectors
                // below must carry the same one.
                Pools.SectorRootPool.Add(root).RootNumber = 1;
                for (int i = 0; i < 2; i++)
                {
                    sectors[i] = AttackTestKit.Enemy(world, 3 + i, 2, 100);
                    ref Client.Scripts.Korvath.Components.SectorBasedEntities.EnemySectorComponent sector = ref Pools.EnemySectorPool.Add(sectors[i]);
                    sector.RootNumber = 1;
                    sector.SectorNumber = i + 1;
                    Pools.OctopusSectorPool.Add(sectors[i]);
                }

                // The health is zeroed before the first frame, and FinishAttackSystem is the only
                // system running. The fall is therefore settled without a warrior or an attack on
                // the field.
                Pools.HealthPool.Get(sectors[fallen - 1]).CurrentHealth = LargeNumber.Zero;
            },
            () => new IEcsSystem[] { new Client.Scripts.Korvath.Systems.FinishAttackSystem() });

        kit.Frame();

        Assert.Equal(defeated, sectors.Select(s => Pools.DefeatedPool.Has(s)).ToArray());
        Assert.Equal(rootDefeated, Pools.DefeatedPool.Has(root));
    }

    [Fact]
    public void AWarriorPickedUpLosesItsAttackAndStartsNoneWhileItIsDragged()
    {
        using var kit = new AttackTestKit();
        int warrior = -1;
        int enemy = -1;
        kit.Start(populate: world =>
        {
            warrior = AttackTestKit.Warrior(world, 2, 2);
            enemy = AttackTestKit.Enemy(world, 3, 2, health: 100);
        });
        kit.Frame();
        Assert.Single(kit.RunningAttacks());

        // The drag mark alone stops the attack. Three seconds would be enough for three hits, so
        // the untouched 100 health shows that none got through.
        Pools.DragStartPool.Add(warrior);
        kit.Frame(TimeSpan.FromSeconds(3));
        Assert.Empty(kit.RunningAttacks());
        Assert.Equal(100d, kit.Health(enemy));

        // Once the mark is gone, a single frame is enough to start the same attack again.
        Pools.DragStartPool.Del(warrior);
        kit.Frame();
        Assert.Equal(new[] { (warrior, enemy) }, kit.RunningAttacks());

        // Merged away: the attack ends in the frame the warrior goes, with it.
        Pools.DestroyedPool.Add(warrior);
        kit.Frame();
        // Counts the attack entities in the world itself, so a leftover one would show even if the
        // kit did not list it as running.
        Assert.Equal(0, kit.World.Filter<AttackComponent>().End().Count);
        Assert.False(kit.Has<AttackerComponent>(warrior));
    }

    [Fact]
    public void ADefeatedEnemyRestoredFromASaveIsDestroyedBeforeTheFirstFrame()
    {
        using var kit = new AttackTestKit();
        int enemy = -1;
        kit.Start(populate: world =>
        {
            // Rebuilds what a save holds for a beaten enemy: the defeated mark and no health.
            enemy = AttackTestKit.Enemy(world, 3, 2, health: 10);
            Pools.HealthPool.Del(enemy);
            Pools.DefeatedPool.Add(enemy);
        });

        // No frame has run yet, so the change from defeated to destroyed must happen within Start.
        Assert.True(Pools.DestroyedPool.Has(enemy));
        Assert.False(Pools.DefeatedPool.Has(enemy));
    }

    [Fact]
    public void WhileTimeIsSkippedADefeatedEnemyIsDestroyedAtOnceAndTheClockIsToldWhenTheTargetFalls()
    {
        using var kit = new AttackTestKit();
        int enemy = -1;
        kit.Start(populate: world =>
        {
            AttackTestKit.Warrior(world, 2, 2);
            enemy = AttackTestKit.Enemy(world, 3, 2, health: 100);
        });
        kit.Frame();
        // Set only after the attack has started. The skip is written through one TimestampService
        // and the clock read through another, so the clock's state must not live in the instance.
        new TimestampService().SetTimeskip(TimeSpan.FromMinutes(10));

        kit.Frame();
        // 100 health at 10 per second: 10 s, plus one second of margin.
        TimeSpan toStop = new TimestampService().GetNextImportantUpdateDuration();
        Assert.InRange(toStop.TotalSeconds, 0d, 11.01d);

        // Ten hits of 10 are needed at one per second; 40 steps of one second leave ample room.
        // Waiting for the enemy component to go covers the removal as well as the fall.
        Assert.True(kit.RunUntil(() => !kit.Has<EnemyComponent>(enemy), TimeSpan.FromSeconds(1), 40));
        
    }

    [Fact]
    public void AWarriorWithADragPriorityAttacksTheEnemyOnThePriorityTileAndKeepsThePriorityWhileItIsServed()
    {
        using var kit = new AttackTestKit();
        int warrior = -1;
        int right = -1;
        kit.Start(populate: world =>
        {
            warrior = AttackTestKit.Warrior(world, 2, 2);
            // With 5 health against 500 this enemy is the natural first choice, so a later switch
            // to the other can only come from the priority.
            AttackTestKit.Enemy(world, 3, 2, health: 5);
            right = AttackTestKit.Enemy(world, 3, 3, health: 500);
        });
        kit.Frame();
        Assert.NotEqual(right, Assert.Single(kit.RunningAttacks()).Target);

        // Given while an attack is already running: the priority must pull the warrior off its
        // current target, not wait for that target to fall.
        Pools.DragPriorityAttackPool.Add(warrior).TargetPosition = new Vector2Int(3, 3);
        kit.Frame();

        Assert.Equal(right, Assert.Single(kit.RunningAttacks()).Target);
        // The priority tile holds the enemy now under attack, so the priority is still being
        // served and must outlast the frame.
        Assert.True(Pools.DragPriorityAttackPool.Has(warrior));
    }

    [Fact]
    public void APriorityTowardAnEmptyTileSteersTheChoiceOnceAndIsGoneByTheEndOfTheFrame()
    {
        using var kit = new AttackTestKit();
        int warrior = -1;
        int right = -1;
        kit.Start(populate: world =>
        {
            warrior = AttackTestKit.Warrior(world, 2, 2);
            AttackTestKit.Enemy(world, 3, 2, health: 5);
            right = AttackTestKit.Enemy(world, 3, 3, health: 500);
            // No enemy stands on (2, 4), so the tile only gives a direction, towards higher
            // columns. (3, 3) lies partly that way and (3, 2) does not, so the enemy with 500
            // health is chosen over the one with 5.
            Pools.DragPriorityAttackPool.Add(warrior).TargetPosition = new Vector2Int(2, 4);
        });

        kit.Frame();

        Assert.Equal(right, Assert.Single(kit.RunningAttacks()).Target);
        // A priority without a target on its tile cannot be served, so it is dropped after this
        // one choice.
        Assert.False(Pools.DragPriorityAttackPool.Has(warrior));
    }

    /// <summary>
    /// The warrior's last tile is (2, 2). A drag from (1, 2) to (2, 3) moves by (1, 1), which leads
    /// from there to the enemy on (3, 3). A drag from (1, 2) to (2, 1) moves by (1, -1), to the
    /// entity without health on (3, 1). The middle case does not move at all.
    /// </summary>
    [Theory]
    [InlineData("toward an enemy", 1, 2, 2, 3, true)]
    [InlineData("released where it started", 2, 3, 2, 3, false)]
    [InlineData("toward a tile without health", 1, 2, 2, 1, false)]
    public void AFinishedDragTowardSomethingWithHealthSetsTheReleaseTileAsPriority(string drag, int startRow, int startColumn, int endRow, int endColumn, bool expected)
    {
        using var kit = new AttackTestKit();
        int warrior = -1;
        kit.Start(
            AttackTestKit.NewLevelObject(),
            world =>
            {
                warrior = AttackTestKit.Warrior(world, 2, 2);
                AttackTestKit.Enemy(world, 3, 3, 10);
                AttackTestKit.OnTile(world, 3, 1);
                Pools.DragStartPool.Add(warrior).Position = new Vector2Int(startRow, startColumn);
                Pools.DragEndPool.Add(warrior).Position = new Vector2Int(endRow, endColumn);
                Pools.LastAvailableTilePool.Add(warrior).TilePosition = new Vector2Int(2, 2);
            },
            () => new IEcsSystem[] { new Client.Scripts.Korvath.Systems.SelectAttackTargetSystem() });

        kit.Frame();

        Assert.True(expected == Pools.DragPriorityAttackPool.Has(warrior), drag);
        if (expected)
        {
            // What is stored is the release tile itself, (2, 3) in the first case, and not the
            // enemy's tile (3, 3).
            Assert.Equal(new Vector2Int(endRow, endColumn), Pools.DragPriorityAttackPool.Get(warrior).TargetPosition);
        }
    }

    [Fact]
    public void AWarriorTurnsTowardItsTargetAndBackWhenItStops()
    {
        using var kit = new AttackTestKit();
        int warrior = -1;
        Transform content = new SceneObject("Content").Transform;
        kit.Start(populate: world =>
        {
            // The only offset points one column up, so the warrior has to turn sideways to face
            // its target. Columns run along X, hence the expected Forward.X of 1.
            warrior = AttackTestKit.Warrior(world, 2, 2, area: new[] { new Vector2Int(0, 1) });
            Pools.ContentTransformPool.Add(warrior).Content = content;
            AttackTestKit.Enemy(world, 2, 3, health: 5);
        });

        kit.Frame();
        Assert.Equal(1f, content.Forward.X, 3);

        Assert.True(kit.RunUntil(() => kit.RunningAttacks().Count == 0, Tenth, 20));
        // The attack has just ended; this frame gives the warrior its turn back to the resting
        // direction, where Forward.Z is -1.
        kit.Frame();
        Assert.Equal(-1f, content.Forward.Z, 3);
    }

    /// <summary>Runs an action in its run step.</summary>
    private sealed class Probe : IEcsRunSystem
    {
        private readonly Action _action;

        public Probe(Action action) => _action = action;

        public void Run(EcsSystems systems) => _action();
    }
}
