/*
 * Drives the stagecoach tent through SpecialsKit by stepping its clock and counting the reward
 * boxes that appear. Start fixes the interval and level settings before the kit starts, Step moves
 * time on by a chosen amount, and a step of zero gives the systems one more frame without adding
 * time. Elapsed intervals become pending boxes that land one per frame, limited by the unit cap
 * and the free creation tiles. The later tests tap landed boxes and look for the warrior request
 * that follows. Settings, pools and maps are static, so each test needs its own kit.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Tutorial;
using Client.Scripts.Korvath.LevelObjects;
using Halvorn.Engine;
using Halvorn.Game.Tests.World.Field;

namespace Halvorn.Game.Tests.Heroes.Specials;

/// <summary>The tent's warrior delivery and the opening of its boxes.</summary>
[Collection("Runtime")]
public class StagecoachTests
{
    private static readonly TimeSpan Frame = TimeSpan.FromSeconds(0.1);

    [Fact]
    public void ABacklogOfIntervalsArrivesOneBoxPerFrameAndLeavesTheRestOnTheTimer()
    {
        using SpecialsKit kit = Start(level: 3, intervalMinutes: 10);
        // 35 minutes hold three whole intervals of 10, yet this frame lands one box; the zero
        // steps below bring the other two, and the third of them shows that no fourth follows.
        kit.Step(TimeSpan.FromMinutes(35));
        Assert.Single(Boxes(kit));
        kit.Step(TimeSpan.Zero);
        kit.Step(TimeSpan.Zero);
        kit.Step(TimeSpan.Zero);
        Assert.Equal(3, Boxes(kit).Count);
        // 35 - 3 × 10 = 5 minutes stay on the timer and count towards the next box.
        Assert.Equal(TimeSpan.FromMinutes(5), Tent(kit).RewardTimer);
        Assert.Equal(TimeSpan.FromMinutes(10), Tent(kit).NextRewardTimeout);
        // No warrior was placed, so the count of 3 comes from the boxes: an unopened box already
        // takes a place under the unit cap.
        Assert.Equal(3, kit.Counts.GetCurrentWarriorCount());
        int box = Boxes(kit)[0];
        Assert.Equal(1, SpecialsKit.Pools.StagecoachRewardPool.Get(box).Level);
        Assert.True(SpecialsKit.Pools.AnimationInProgressPool.Has(box) || SpecialsKit.Pools.AnimationFinishedPool.Has(box));
    }

    [Fact]
    public void TheCapCutsTheBacklogAndAFullFieldHoldsTheTimer()
    {
        using SpecialsKit kit = Start(level: 3, intervalMinutes: 10, maxUnits: 3);
        // Row 6 lies outside the creation tiles, so these two use up the cap of 3 down to one
        // place without blocking a tile.
        kit.Warrior(new Vector2Int(6, 0), 1);
        kit.Warrior(new Vector2Int(6, 1), 1);
        kit.Step(TimeSpan.FromMinutes(25));
        kit.Step(TimeSpan.Zero);
        Assert.Single(Boxes(kit));
        // 25 minutes would give two boxes and 5 minutes over. With room for one box, the rest of
        // the backlog is cut and the timer goes to zero.
        Assert.Equal(TimeSpan.Zero, Tent(kit).RewardTimer);

        // At the cap the timer stands; one warrior fewer and it runs again.
        kit.Step(TimeSpan.FromMinutes(3));
        Assert.Equal(TimeSpan.Zero, Tent(kit).RewardTimer);
        // Marking the warrior as destroyed is enough to free its place; the next step counts its
        // full 3 minutes.
        SpecialsKit.Pools.DestroyedPool.Add(kit.Units.Warriors()[0]);
        kit.Step(TimeSpan.FromMinutes(3));
        Assert.Equal(TimeSpan.FromMinutes(3), Tent(kit).RewardTimer);
    }

    /// <summary>
    /// The copies are the whole intervals of the absence plus one, held down by the cap: 35 / 10
    /// gives 3, and 3 + 1 = 4; a cap of 2 leaves 2; with no absence none is made.
    /// </summary>
    [Theory]
    [InlineData(35, 20, 4)]
    [InlineData(35, 2, 2)]
    [InlineData(0, 20, 0)]
    public void ABattleRestoredAfterAnAbsenceMakesTheCopiesOfTheBoxesItCanPromiseWithTheLevelAndDeliversThem(int minutesAway, int maxUnits, int copies)
    {
        var kit = new SpecialsKit(maxUnits: maxUnits, level: 3);
        using (kit)
        {
            SpecialsKit.Config.WarriorDeliveryGenerationTime = 10;
            SpecialsKit.Config.WarriorDeliveryLevel = 0;
            // The clock must be changed before the systems initialise, because the copies are
            // counted from it at that point, ahead of the first step.
            kit.Start(beforeInit: () =>
            {
                // The clock of a restored battle: its simulation stands at the save time, the frames' start at now.
                TimeData clock = Data.Battle.Time;
                clock.IsOffline = minutesAway > 0;
                clock.StartFrameTimestamp = clock.CurrSimulationTimestamp + TimeSpan.FromMinutes(minutesAway);
            });
            Assert.Equal(copies, kit.Stagecoach.PreparedBoxes);
            // A yardstick for the instance ids: they rise as objects are made, so a box with a
            // lower id existed before play began.
            var madeInPlay = new SceneObject("made in play");

            kit.Step(TimeSpan.FromMinutes(minutesAway));
            kit.Step(TimeSpan.Zero);
            kit.Step(TimeSpan.Zero);

            // Three boxes (the cap's two) landed, each a copy made before the first frame.
            List<int> boxes = Boxes(kit);
            Assert.Equal(Math.Min(3, copies), boxes.Count);
            // Landing takes boxes from the prepared ones: 4 - 3 leaves 1, and under the cap of 2
            // nothing is left.
            Assert.Equal(copies - boxes.Count, kit.Stagecoach.PreparedBoxes);
            foreach (int box in boxes)
            {
                SceneObject shown = SpecialsKit.Pools.SceneObjectPool.Get(box).SceneObject!;
                Assert.True(shown.ActiveInHierarchy);
                Assert.Null(shown.Transform.Parent);
                Assert.True(shown.InstanceId < madeInPlay.InstanceId, "a box was copied in play");
            }
        }
    }

    /// <summary>
    /// The first case has a valid interval but too low a level, the second a high enough level but
    /// no interval, so each condition is tested alone.
    /// </summary>
    [Theory]
    [InlineData(2, 10)]
    [InlineData(3, 0)]
    public void BelowTheBankLevelOrWithAZeroIntervalNoBoxArrives(int level, int intervalMinutes)
    {
        using SpecialsKit kit = Start(level, intervalMinutes);
        // Each step spans three intervals of 10 minutes, so a box would have had ample time to
        // come.
        for (int i = 0; i < 3; i++)
        {
            kit.Step(TimeSpan.FromMinutes(30));
        }

        Assert.Empty(Boxes(kit));
    }

    [Fact]
    public void NoFreeCreationTileDropsThePendingBoxesAndHoldsTheTimer()
    {
        using SpecialsKit kit = Start(level: 3, intervalMinutes: 10);
        kit.Step(TimeSpan.FromMinutes(25));
        Assert.Single(Boxes(kit));
        Assert.Equal(1, kit.Stagecoach.PendingBoxes);
        // An interval is taken off the timer only when its box lands: 25 - 10 = 15, although a
        // second box is already pending.
        Assert.Equal(TimeSpan.FromMinutes(15), Tent(kit).RewardTimer);
        // Fills the nine creation tiles that the first box left free.
        foreach (Vector2Int tile in CreationTiles().Where(t => t != SpecialsKit.Pools.PositionPool.Get(Boxes(kit)[0]).Position))
        {
            kit.Warrior(tile, 1);
        }

        kit.Step(TimeSpan.FromMinutes(1));
        Assert.Equal(0, kit.Stagecoach.PendingBoxes);
        // Neither the dropped box nor the added minute changes the timer, so the time is kept for
        // when a tile is free again.
        Assert.Equal(TimeSpan.FromMinutes(15), Tent(kit).RewardTimer);
    }

    [Fact]
    public void AboveLevelTwoATapOpensABoxIntoAWarriorRequestOfItsLevelEvenWhileItFlies()
    {
        using SpecialsKit kit = Start(level: 3, intervalMinutes: 10);
        kit.Step(TimeSpan.FromMinutes(20));
        kit.Step(TimeSpan.Zero);
        List<int> boxes = Boxes(kit);
        Vector2Int first = SpecialsKit.Pools.PositionPool.Get(boxes[0]).Position;
        Vector2Int second = SpecialsKit.Pools.PositionPool.Get(boxes[1]).Position;
        // The lock stands for a box still in flight; the tap below has to open it all the same.
        FieldTestKit.Maps.TilesLockMap.LockPosition(first);
        // Delivered boxes have level 1 here, so a level of 4 shows that the request takes its
        // level from the box and not from the settings.
        SpecialsKit.Pools.StagecoachRewardPool.Get(boxes[0]).Level = 4;

        // From one box to the other opens neither.
        kit.Tap(first, second);
        kit.Step(TimeSpan.Zero);
        Assert.Empty(kit.All<CreateUnitRequestComponent>());

        kit.Tap(first, first);
        kit.Step(TimeSpan.Zero);
        Assert.True(SpecialsKit.Pools.DestroyedPool.Has(boxes[0]));
        int request = Assert.Single(kit.All<CreateUnitRequestComponent>());
        Assert.Equal(first, SpecialsKit.Pools.PositionPool.Get(request).Position);
        Assert.Equal(4, SpecialsKit.Pools.LevelPool.Get(request).Level);
        ItemAnalyticsReport report = Assert.Single(kit.Units.Reports, r => r.Source == "tent_box");
        Assert.Equal(4, report.Level);
    }

    [Fact]
    public void ADeliveredBoxStaysClosedUntilLevelThreeAndWhileTheTutorialHoldsTheLoot()
    {
        using SpecialsKit kit = Start(level: 2, intervalMinutes: 10);
        // Lowers the unlock level so that a box can arrive at level 2, which leaves the level rule
        // for opening as the thing under test.
        SpecialsKit.Config.UnlockLevelBank = 1;
        kit.Step(TimeSpan.FromMinutes(10));
        int box = Assert.Single(Boxes(kit));
        Vector2Int tile = SpecialsKit.Pools.PositionPool.Get(box).Position;
        kit.Tap(tile, tile);
        kit.Step(TimeSpan.Zero);
        Assert.False(SpecialsKit.Pools.StagecoachRewardPool.Get(box).Opened);

        Client.Scripts.DataStorage.Data.Meta.CurrentLevel.Value = 3;
        // The level now allows opening, so the blocker is the only reason left for the box to stay
        // closed.
        kit.World.GetPool<TutorialDisableLootCollectionComponent>().Add(kit.World.NewEntity());
        kit.Tap(tile, tile);
        kit.Step(TimeSpan.Zero);
        Assert.False(SpecialsKit.Pools.DestroyedPool.Has(box));
    }

    /// <summary>
    /// Without the separator, (1, 12) and (11, 2) would both give 112, and two boxes would share
    /// one saved identity.
    /// </summary>
    [Theory]
    [InlineData(1, 12, "sbox_1_12")]
    [InlineData(11, 2, "sbox_11_2")]
    [InlineData(4, 7, "sbox_4_7")]
    public void BoxIdsKeepRowAndColumnApart(int row, int column, string id) =>
        Assert.Equal(id, StagecoachBox.PersistentId(new Vector2Int(row, column)));

    /// <summary>
    /// The settings are written between making the kit and starting it, so that the systems see
    /// them from their first frame.
    /// </summary>
    private static SpecialsKit Start(int level, int intervalMinutes, int maxUnits = 20)
    {
        var kit = new SpecialsKit(maxUnits: maxUnits, level: level);
        SpecialsKit.Config.WarriorDeliveryGenerationTime = intervalMinutes;
        SpecialsKit.Config.WarriorDeliveryLevel = 0;
        kit.Start();
        return kit;
    }

    /// <summary>
    /// The ten tiles where boxes may land in this kit: rows 4 and 5, columns 0 to 4.
    /// </summary>
    private static IEnumerable<Vector2Int> CreationTiles()
    {
        for (int row = 4; row < 6; row++)
        {
            for (int column = 0; column < 5; column++)
            {
                yield return new Vector2Int(row, column);
            }
        }
    }

    /// <summary>
    /// An opened box can still exist with its destroyed mark, so it is filtered out here.
    /// </summary>
    private static List<int> Boxes(SpecialsKit kit) => kit.All<StagecoachRewardComponent>().Where(b => !SpecialsKit.Pools.DestroyedPool.Has(b)).ToList();

    private static StagecoachComponent Tent(SpecialsKit kit) => SpecialsKit.Pools.StagecoachPool.Get(Assert.Single(kit.All<StagecoachComponent>()));
}
