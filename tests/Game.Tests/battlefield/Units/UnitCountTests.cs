/*
 * Fills a hand-built field with warriors, requests, reward boxes, gates and enemies, then compares
 * the unit service's counts, levels and stage limits with figures worked out by hand. Each test
 * builds and disposes its own UnitsTestKit, because the services read the shared Data.Battle and
 * Service state that the kit sets up. Tests give entities their role by adding components straight
 * to the pools and query the service without running the systems again. Tiles are written as (row,
 * column), so Position.X is the row.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Dynamite;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;

namespace Halvorn.Game.Tests.Battlefield.Units;

/// <summary>What the unit service counts on the field, a warrior's level model, and the shop level of the purchases.</summary>
[Collection("Runtime")]
public class UnitCountTests
{
    [Fact]
    public void WarriorCountsIncludePromisedWarriorsButNotLeavingOnesWhileTheHighestLevelStillSeesThem()
    {
        using var kit = new UnitsTestKit(maxUnits: 10);
        kit.Start();
        kit.Frame();
        // With no warrior on the field the highest level is int.MinValue rather than 0, so a
        // caller has to expect that value.
        Assert.Equal(int.MinValue, kit.Counts.GetMaxWarriorLevel(false));
        Assert.Equal(0, kit.Counts.GetCurrentWarriorCount());

        int low = kit.Units.CreateWarriorImmediately(kit.World, new Vector2Int(4, 0), 2, false);
        int high = kit.Units.CreateWarriorImmediately(kit.World, new Vector2Int(4, 1), 6, false);
        // The destroyed mark takes the level 6 warrior out of the count, but the highest level
        // below is still 6.
        UnitsTestKit.Pools.DestroyedPool.Add(high);
        kit.Units.CreateUnitRequest(1);
        kit.NewEntity<StagecoachRewardComponent>(new Vector2Int(5, 0));
        // The baffer flag moves this request out of the warrior count, and the dynamite component
        // does the same for the next one.
        int baffer = kit.Units.CreateUnitRequest(1);
        UnitsTestKit.Pools.BafferRequestFlagPool.Add(baffer);
        int dynamite = kit.NewEntity<CreateUnitRequestComponent>(new Vector2Int(6, 0));
        UnitsTestKit.Pools.DynamiteRewardPool.Add(dynamite);
        kit.NewEntity<CageComponent>();
        kit.NewEntity<BafferComponent>();
        UnitsTestKit.Pools.DestroyedPool.Add(kit.NewEntity<BafferComponent>());

        // The live warrior, the shop-less request and the stagecoach box.
        Assert.Equal(3, kit.Counts.GetCurrentWarriorCount());
        Assert.Equal(6, kit.Counts.GetMaxWarriorLevel(false));
        Assert.Equal(6, kit.Units.GetMaxUnitLevel());
        Assert.Equal(3, kit.Counts.GetBafferCount());
        // Free room is the cap minus the current count: 10 - 3 = 7.
        Assert.Equal(7, kit.Counts.GetPossibleToSpawnWarriorCount());
        Assert.Equal(2, kit.Counts.GetLevel(low, true));

        for (int column = 2; column < 5; column++)
        {
            for (int row = 4; row < 7; row++)
            {
                kit.Units.CreateWarriorImmediately(kit.World, new Vector2Int(row, column), 1, false);
            }
        }

        Assert.Equal(12, kit.Counts.GetCurrentWarriorCount());
        // Nine more warriors raise the count from 3 to 12, and 10 - 12 = -2. Direct creation does
        // not stop at the cap, and the result is not clamped at zero.
        Assert.Equal(-2, kit.Counts.GetPossibleToSpawnWarriorCount());
    }

    [Fact]
    public void EnemiesOnTheStageAreThoseStrictlyBetweenThePreviousStageRowAndTheNearestStandingGate()
    {
        using var kit = new UnitsTestKit();
        kit.Start();
        Data.Battle.GatesPos = new List<int> { 0, 12, 24 };
        int first = kit.NewEntity<GatesComponent>(new Vector2Int(12, 0));
        kit.NewEntity<GatesComponent>(new Vector2Int(24, 0));
        // Taken as a baseline so that the check below does not depend on what the field already
        // holds.
        int enemiesBefore = kit.Counts.GetEnemiesLeftCount();
        foreach (int row in new[] { 5, 12, 13, 20, 23, 24, 30 })
        {
            kit.NewEntity<EnemyComponent>(new Vector2Int(row, 0));
        }

        UnitsTestKit.Pools.DestroyedPool.Add(kit.NewEntity<EnemyComponent>(new Vector2Int(14, 0)));
        Assert.Equal(enemiesBefore + 7, kit.Counts.GetEnemiesLeftCount());

        // With the gates at rows 9 and 12 destroyed, the nearest standing gate is at 24 and the
        // stage begins after row 12. Rows 13, 20 and 23 lie strictly between, which gives 3; the
        // enemy at 14 is destroyed and does not count.
        UnitsTestKit.Pools.DestroyedPool.Add(first);
        UnitsTestKit.Pools.DestroyedPool.Add(FieldGate(kit));
        Assert.Equal(3, kit.Counts.GetEnemiesLeftCountOnStage());
    }

    [Fact]
    public void ABaffedWarriorShowsTheModelOfItsOwnLevelInTheFormOfItsPlace()
    {
        using var kit = new UnitsTestKit();
        kit.Start();
        kit.Frame();
        int warrior = kit.Units.CreateWarriorImmediately(kit.World, new Vector2Int(4, 0), 5, false);
        Transform root = UnitsTestKit.Pools.UnitVisualPool.Get(warrior).VisualRoot!;
        Assert.StartsWith("WarriorGrade5", root.GetChild(0).SceneObject.Name, StringComparison.Ordinal);

        UnitsTestKit.Pools.BaffedEntityPool.Add(warrior).RealLevel = 4;
        // The ref local points into the pool, so the asserts below see what UpdateUnitVisual works
        // with and not an earlier copy.
        ref ShapeshifterComponent shapeshifter = ref UnitsTestKit.Pools.ShapeshifterPool.Get(warrior);
        shapeshifter.OnGround = false;
        kit.Counts.UpdateUnitVisual(warrior);
        // One frame passes before the child count is read, which gives the replaced model time to
        // leave the root.
        kit.Kit.Test.RunFrames(1);

        Assert.Equal(1, root.ChildCount);
        Assert.StartsWith("WarriorGrade4", root.GetChild(0).SceneObject.Name, StringComparison.Ordinal);
        Assert.Equal(4, kit.Counts.GetLevel(warrior, true));
        Assert.Equal(5, kit.Counts.GetLevel(warrior, false));
        Assert.Equal(4, kit.Counts.GetMaxWarriorLevel(true));
        Assert.True(shapeshifter.TowerForm!.ActiveSelf);
        Assert.False(shapeshifter.GroundForm!.ActiveSelf);
        Assert.Same(shapeshifter.TowerAnimator, UnitsTestKit.Pools.AnimatorPool.Get(warrior).Animator);
        Assert.Empty(kit.Kit.Log.Errors);
    }

    /// <summary>
    /// The kit's default shop needs 3 purchases for level 1 and 5 for level 2. Four purchases are
    /// therefore one of five into level 2, or 0.2, and from 3 + 5 = 8 on the level and the progress
    /// are both 0.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0f)]
    [InlineData(2, 1, 2f / 3f)]
    [InlineData(3, 2, 0f)]
    [InlineData(4, 2, 0.2f)]
    [InlineData(7, 2, 0.8f)]
    [InlineData(8, 0, 0f)]
    [InlineData(20, 0, 0f)]
    public void ThePurchasesOfTheBattleWalkTheShopLevels(int bought, int level, float progress)
    {
        using var kit = new UnitsTestKit();
        Data.Battle.Empty.WarriorsBought.Value = bought;
        var shop = new UnitShopService();
        Assert.Equal(level, shop.GetCurrentShopWarriorLevel());
        Assert.Equal(progress, shop.GetUnitLevelProgress(), 5);
    }

    /// <summary>
    /// Throws when no gate matches, so a changed field layout stops the test here instead of giving
    /// a wrong enemy count.
    /// </summary>
    private static int FieldGate(UnitsTestKit kit)
    {
        // The hand-built field's own gate at row 9 is not one of the stage rows of this test.
        foreach (int gate in kit.World.Filter<GatesComponent>().End())
        {
            if (UnitsTestKit.Pools.PositionPool.Get(gate).Position.X == 9)
            {
                return gate;
            }
        }

        throw new InvalidOperationException("the field has no gate at row 9");
    }
}
