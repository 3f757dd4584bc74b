/*
 * Puts questions to the kit's attack service on a field that Start has just filled, and checks the
 * answers and the lists it fills. Most tests never advance a frame, because choosing a target and
 * listing a blast need only the placed components and the tile maps. The time-left and
 * attacked-count tests do run one, since their answers come from attacks already under way. Two
 * theories take their cases from tables whose first column names the rule and serves as the
 * failure message.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Dynamite;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Game.Tests.World.Field;

namespace Halvorn.Game.Tests.Battlefield.Attack;

/// <summary>
/// The attack questions on a hand-built field: which candidate a warrior picks (priority, level, health, the order of
/// collection, a drag priority), what can be hit at all, the time an attacked entity still has, and what blasts reach.
/// </summary>
[Collection("Runtime")]
public class AttackQueriesTests
{
    private static Pools Pools => AttackTestKit.Pools;

    /// <summary>A candidate in front of the warrior at (2, 2): column, health, attack priority (0 = none), level.</summary>
    public static TheoryData<string, (int Column, double Health, int Priority, int Level)[], int> Choices => new()
    {
        { "least health wins", new[] { (2, 50d, 0, 1), (1, 20d, 0, 1), (3, 30d, 0, 1) }, 1 },
        { "equal health keeps the first collected", new[] { (2, 20d, 0, 1), (1, 20d, 0, 1) }, 0 },
        { "a priority wins over less health", new[] { (2, 5d, 0, 1), (1, 500d, 1, 9) }, 1 },
        { "the higher priority wins", new[] { (2, 5d, 1, 1), (1, 500d, 2, 9) }, 1 },
        { "equal priorities: the lower level wins", new[] { (2, 5d, 1, 5), (1, 500d, 1, 3) }, 1 },
        { "equal priorities and levels keep the first", new[] { (2, 500d, 1, 3), (1, 5d, 1, 3) }, 0 },
    };

    /// <summary>
    /// The expected number is an index into the candidates, not a column: in the first case 1 means
    /// the candidate on column 1 with 20 health. In the cases that end in a tie, the winner is on
    /// column 2, which is collected before column 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(Choices))]
    public void TheWarriorPicksItsTargetByPriorityThenLevelThenHealth(string rule, (int Column, double Health, int Priority, int Level)[] candidates, int expected)
    {
        using var kit = new AttackTestKit();
        int warrior = -1;
        var entities = new List<int>();
        kit.Start(populate: world =>
        {
            warrior = AttackTestKit.Warrior(world, 2, 2);
            foreach ((int column, double health, int priority, int level) in candidates)
            {
                int enemy = AttackTestKit.Enemy(world, 3, column, health, level);
                // Zero in the table means no priority component at all, not a component with level
                // 0.
                if (priority > 0)
                {
                    Pools.PriorityAttackPool.Add(enemy).PriorityLevel = priority;
                }

                entities.Add(enemy);
            }
        });

        Assert.True(kit.Attack.SelectAttackTarget(warrior, out int target, out Vector2Int tile), rule);
        Assert.Equal(entities[expected], target);
        // The tile returned with the target is the one it stands on, always in row 3 here.
        Assert.Equal(new Vector2Int(3, candidates[expected].Column), tile);
    }

    [Fact]
    public void ShieldedLockedDefeatedAndHealthlessEntitiesCannotBeHitAndNothingGivesMinusOne()
    {
        using var kit = new AttackTestKit();
        int warrior = -1;
        int shielded = -1;
        int locked = -1;
        int defeated = -1;
        kit.Start(populate: world =>
        {
            warrior = AttackTestKit.Warrior(world, 2, 2);
            shielded = AttackTestKit.Enemy(world, 3, 1, 5);
            locked = AttackTestKit.Enemy(world, 3, 2, 5);
            defeated = AttackTestKit.Enemy(world, 3, 3, 5);
            // This enemy keeps its 5 health, so only the defeated mark can rule it out.
            Pools.DefeatedPool.Add(defeated);
        });
        // Shields and locks belong to tiles, not to entities, so they are set on the maps once
        // Start has built the field.
        FieldTestKit.Maps.ShieldMap.SwitchShield(new Vector2Int(3, 1), true);
        FieldTestKit.Maps.TilesLockMap.LockPosition(new Vector2Int(3, 2));

        // With all three candidates ruled out, the method returns false and still fills its out
        // values: -1 for the entity and Vector2Int.Zero for the tile. Zero is also a valid
        // coordinate, so callers must go by the result or the -1.
        Assert.False(kit.Attack.SelectAttackTarget(warrior, out int target, out Vector2Int tile));
        Assert.Equal(-1, target);
        Assert.Equal(Vector2Int.Zero, tile);
        Assert.Equal(-1, kit.Attack.GetTargetEntityAtPos(new Vector2Int(3, 1)));
        Assert.Equal(-1, kit.Attack.GetTargetEntityAtPos(new Vector2Int(3, 2)));
        // Nothing was placed on this tile; an empty tile gives the same -1 as a blocked one.
        Assert.Equal(-1, kit.Attack.GetTargetEntityAtPos(new Vector2Int(7, 4)));

        // Lifting the shield makes the same enemy a target again, which proves that the shield
        // alone had ruled it out.
        FieldTestKit.Maps.ShieldMap.SwitchShield(new Vector2Int(3, 1), false);
        Assert.Equal(shielded, kit.Attack.GetTargetEntityAtPos(new Vector2Int(3, 1)));
        // Entities in the set passed in are skipped, even if they could be hit.
        Assert.Equal(-1, kit.Attack.GetTargetEntityAtPos(new Vector2Int(3, 1), new HashSet<int> { shielded }));
        // The health component stays in place at zero, so its presence alone is not enough to make
        // a target.
        Pools.HealthPool.Get(shielded).CurrentHealth = LargeNumber.Zero;
        Assert.Equal(-1, kit.Attack.GetTargetEntityAtPos(new Vector2Int(3, 1)));
        FieldTestKit.Maps.TilesLockMap.TryUnlockPosition(new Vector2Int(3, 2));
        Assert.Equal(locked, kit.Attack.GetTargetEntityAtPos(new Vector2Int(3, 2)));
    }

    /// <summary>
    /// A reach to answer: the candidates in front of the warrior at (2, 2) (column, health, defeated), a shielded tile
    /// of that row (0 = none), the warrior's drag priority tile (null = none), and whether anything is in reach.
    /// </summary>
    public static TheoryData<string, (int Column, double Health, bool Defeated)[], int, Vector2Int?, bool> Reaches => new()
    {
        { "nothing in the area", [], 0, null, false },
        { "one enemy", [(2, 5d, false)], 0, null, true },
        { "a defeated enemy and a healthless one", [(1, 5d, true), (2, 0d, false)], 0, null, false },
        { "a shielded enemy", [(1, 5d, false)], 1, null, false },
        { "an enemy behind a shielded one", [(1, 5d, false), (3, 5d, false)], 1, null, true },
        { "a priority pointing away from every candidate", [(2, 5d, false)], 0, new Vector2Int(1, 2), true },
        { "only the largest health, ranked in full", [(2, double.MaxValue, false)], 0, null, false },
        { "the largest health first, a smaller one next", [(1, double.MaxValue, false), (3, 5d, false)], 0, null, true },
    };

    /// <summary>
    /// A lone candidate whose health is double.MaxValue counts as nothing in reach, yet it does not
    /// hide a weaker one collected after it. A priority pointing backwards, to (1, 2), affects only
    /// the ranking and never empties the reach.
    /// </summary>
    [Theory]
    [MemberData(nameof(Reaches))]
    public void WhetherATargetIsInReachAnswersAsTheTargetChoiceDoes(string rule, (int Column, double Health, bool Defeated)[] candidates, int shieldedColumn, Vector2Int? priority, bool expected)
    {
        using var kit = new AttackTestKit();
        int warrior = -1;
        kit.Start(populate: world =>
        {
            warrior = AttackTestKit.Warrior(world, 2, 2);
            foreach ((int column, double health, bool defeated) in candidates)
            {
                int enemy = AttackTestKit.Enemy(world, 3, column, health);
                if (defeated)
                {
                    Pools.DefeatedPool.Add(enemy);
                }
            }

            if (priority is { } tile)
            {
                Pools.DragPriorityAttackPool.Add(warrior).TargetPosition = tile;
            }
        });
        // Column 0 stands for no shield, so the table cannot shield a tile in that column.
        if (shieldedColumn > 0)
        {
            FieldTestKit.Maps.ShieldMap.SwitchShield(new Vector2Int(3, shieldedColumn), true);
        }

        // The two methods are compared with each other before the expected value is checked.
        // HasTargetInReach must give the same answer as the full choice, so a new exclusion rule
        // has to go into both.
        Assert.Equal(kit.Attack.SelectAttackTarget(warrior, out _, out _), kit.Attack.HasTargetInReach(warrior));
        Assert.True(expected == kit.Attack.HasTargetInReach(warrior), rule);
    }

    [Fact]
    public void AnEntityOnTwoTilesOfTheAreaIsChosenWithTheTileItWasFirstCollectedOnEvenWhenThePriorityNamesTheOther()
    {
        using var kit = new AttackTestKit();
        int warrior = -1;
        int gate = -1;
        kit.Start(populate: world =>
        {
            // The order of the offsets decides the result: (1, 0) reaches the gate on (3, 2)
            // first, then (1, -1) reaches it again on (3, 1).
            warrior = AttackTestKit.Warrior(world, 2, 2, area: new[] { new Vector2Int(1, 0), new Vector2Int(1, -1) });
            gate = AttackTestKit.Gate(world, 3, 5, 100);
            Pools.DragPriorityAttackPool.Add(warrior).TargetPosition = new Vector2Int(3, 1);
        });

        Assert.True(kit.Attack.SelectAttackTarget(warrior, out int target, out Vector2Int tile));
        Assert.Equal(gate, target);
        // The gate is collected once, with its first tile. The priority names (3, 1) but cannot
        // swap the tile of an entity already collected.
        Assert.Equal(new Vector2Int(3, 2), tile);
    }

    [Fact]
    public void APriorityOnTheWarriorsOwnTileGivesEveryDirectionZeroAndTheFirstCandidateWins()
    {
        using var kit = new AttackTestKit();
        int warrior = -1;
        int first = -1;
        kit.Start(populate: world =>
        {
            warrior = AttackTestKit.Warrior(world, 2, 2);
            first = AttackTestKit.Enemy(world, 3, 2, 500);
            AttackTestKit.Enemy(world, 3, 1, 5);
            // From (2, 2) to itself the direction is (0, 0), so no candidate lies nearer to it
            // than another. The tie goes to the first one collected and not to the lower health:
            // 500 wins over 5.
            Pools.DragPriorityAttackPool.Add(warrior).TargetPosition = new Vector2Int(2, 2);
        });

        Assert.True(kit.Attack.SelectAttackTarget(warrior, out int target, out _));
        Assert.Equal(first, target);
    }

    [Fact]
    public void TheTimeLeftIsTheHealthOverTheDamagePerSecondPlusOneSecond()
    {
        using var kit = new AttackTestKit();
        int enemy = -1;
        kit.Start(populate: world =>
        {
            // Level 1 hits for 10; one hit every 2 s.
            AttackTestKit.Warrior(world, 2, 2, timeoutSeconds: 2);
            enemy = AttackTestKit.Enemy(world, 3, 2, 100);
        });
        // Nobody attacks the enemy before the first frame, so there is no damage rate to divide
        // by; the answers are zero time and an empty string.
        Assert.Equal(TimeSpan.Zero, kit.Attack.GetLeftToDestroyTime(kit.World, enemy));
        Assert.Equal(string.Empty, kit.Attack.GetLeftToDestroyTimeString(kit.World, enemy));

        kit.Frame();

        // 10 damage every 2 s is 5 per second, so 100 health lasts 20 s, and the extra second
        // makes 21.
        Assert.Equal(21d, kit.Attack.GetLeftToDestroyTime(kit.World, enemy).TotalSeconds, 3);
    }

    [Fact]
    public void TheAttackedCountsCountDistinctTargetsAndThoseOfTheCurrentStage()
    {
        using var kit = new AttackTestKit();
        kit.Start(12, 5, world =>
        {
            // This warrior reaches (2, 1) + (1, 0) = (3, 1), and the next one (2, 3) + (1, -2) =
            // (3, 1). Both hit the same enemy, which must count once.
            AttackTestKit.Warrior(world, 2, 1, area: new[] { new Vector2Int(1, 0) });
            AttackTestKit.Warrior(world, 2, 3, area: new[] { new Vector2Int(1, -2) });
            AttackTestKit.Enemy(world, 3, 1, 100);
            AttackTestKit.Warrior(world, 6, 2, area: new[] { new Vector2Int(1, 0) });
            AttackTestKit.Enemy(world, 7, 2, 100);
        });
        // With the closed gate on row 5, the enemy on row 3 belongs to the current stage and the
        // one on row 7 lies beyond it. Three attacks therefore give two targets everywhere and one
        // in the stage.
        Data.Battle.GatesPos = new List<int> { 0, 5, 10 };
        Data.Battle.ClosedGatesRow = 5;

        kit.Frame();
        kit.Attack.GetAttackedCount(out int inStage, out int everywhere);

        Assert.Equal(3, kit.RunningAttacks().Count);
        Assert.Equal(2, everywhere);
        Assert.Equal(1, inStage);
    }

    [Fact]
    public void ADynamiteBlastListsEachEntityOnceWithTheFactorOfTheFirstOffsetThatReachedIt()
    {
        using var kit = new AttackTestKit();
        int bomb = -1;
        int gate = -1;
        int enemy = -1;
        kit.Start(populate: world =>
        {
            bomb = world.NewEntity();
            Pools.BombPool.Add(bomb);
            gate = AttackTestKit.Gate(world, 4, 5, 100);
            enemy = AttackTestKit.Enemy(world, 3, 2, 10);
        });
        // The caller supplies the three lists and the method fills them in step: the same index in
        // each belongs to the same entity.
        var targets = new List<int>();
        var damages = new List<LargeNumber>();
        var factors = new List<float>();

        // Offsets are added to (4, 2) in order. (4, 1) reaches the gate with factor 0.5; (4, 2) is
        // the same gate again, so its factor 1 is ignored; (3, 2) reaches the enemy with factor 1;
        // (13, 11) lies off the field and adds nothing.
        kit.Attack.PrepareDynamiteExplosion(
            bomb,
            new Vector2Int(4, 2),
            new[] { new Vector2Int(0, -1), new Vector2Int(0, 0), new Vector2Int(-1, 0), new Vector2Int(9, 9) },
            new[] { 0.5f, 1f, 1f, 1f },
            targets,
            damages,
            factors);

        Assert.Equal(new[] { gate, enemy }, targets);
        Assert.Equal(new[] { 0.5f, 1f }, factors);
        Assert.Equal(2, damages.Count);
    }

    [Fact]
    public void ARadiusOneExplosionReachesTheEightNeighboursAndNeverTheCentre()
    {
        using var kit = new AttackTestKit();
        var around = new List<int>();
        int centre = -1;
        kit.Start(populate: world =>
        {
            centre = AttackTestKit.Enemy(world, 3, 2, 10);
            // Fills the 3 x 3 block around (3, 2) and leaves out its centre, which already holds
            // an enemy: eight neighbours, diagonals included.
            for (int r = 2; r <= 4; r++)
            {
                for (int c = 1; c <= 3; c++)
                {
                    if (r != 3 || c != 2)
                    {
                        around.Add(AttackTestKit.Enemy(world, r, c, 10));
                    }
                }
            }

            // Two rows from the centre and so outside radius 1; it is not added to the expected
            // list, and the comparison fails if the blast reaches it.
            AttackTestKit.Enemy(world, 5, 2, 10);
        });
        var targets = new List<int>();
        var damages = new List<LargeNumber>();

        kit.Attack.PrepareExplosionByRadius(new Vector2Int(3, 2), 1, new LargeNumber(7), targets, damages);

        // Both sides are sorted, because the order in which the blast lists its targets is not
        // part of the rule.
        Assert.Equal(around.OrderBy(e => e), targets.OrderBy(e => e));
        Assert.DoesNotContain(centre, targets);
        // Each target gets the full 7 passed in, with no loss towards the diagonals.
        Assert.All(damages, d => Assert.Equal(7d, d.Value));
    }

    [Fact]
    public void TheExplosionEffectStandsOnTheTileCentreOrTheMiddleOfALargerObject()
    {
        using var kit = new AttackTestKit();
        int enemy = -1;
        int big = -1;
        kit.Start(populate: world =>
        {
            enemy = AttackTestKit.Enemy(world, 3, 2, 10);
            big = AttackTestKit.Building(world, 5, 1, 10);
            // Dimensions are given as rows, then columns: this building covers 2 rows from row 5
            // and 3 columns from column 1.
            Pools.DimensionsPool.Add(big).Dimensions = new Vector2Int(2, 3);
        });

        // X comes from the column and Z from the row, each moved half a tile to the centre: (3, 2)
        // gives X 2.5 and Z 3.5.
        Assert.Equal(new Vector3(2.5f, 0.5f, 3.5f), kit.Attack.GetExplosionEffectPosition(enemy));
        // The middle is the first tile plus half the size: X = 1 + 3 / 2 = 2.5 and Z = 5 + 2 / 2 =
        // 6. The height stays 0.5 as for a single tile.
        Assert.Equal(new Vector3(2.5f, 0.5f, 6f), kit.Attack.GetExplosionEffectPosition(big));
    }
}
