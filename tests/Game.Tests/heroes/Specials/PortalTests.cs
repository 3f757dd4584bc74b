/*
 * Exercises the portal from its reward timer, through the boxes it drops, to the reward a tapped
 * box hands over, and checks how boxes count against the warrior cap. StartWithPortal starts a
 * SpecialsKit with a portal on the field and returns its entity; a test then changes config, timer
 * or boxes and calls Step, which runs the timer, the box clicks and the box rewards in that order.
 * NewBox makes a box directly, without the timer. Config and pools are static, so the Runtime
 * collection keeps these tests from running in parallel with each other.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Tutorial;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.LevelObjects;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Systems;
using Halvorn.Engine;
using Halvorn.Game.Tests.World.Field;

namespace Halvorn.Game.Tests.Heroes.Specials;

/// <summary>The portal's timer, its boxes and their opening; the warrior cap with portal boxes.</summary>
[Collection("Runtime")]
public class PortalTests
{
    private static readonly TimeSpan Interval = TimeSpan.FromSeconds(30);

    /// <summary>
    /// The count is timer / interval rounded down, at most 20: 105 / 30 gives 3, and 1500 / 30
    /// would be 50 but stops at 20. An interval of zero or less gives 0, and waiting mode turns the
    /// 50 into 1.
    /// </summary>
    [Theory]
    [InlineData(30d, 30d, false, 1)]
    [InlineData(105d, 30d, false, 3)]
    [InlineData(1500d, 30d, false, 20)]
    [InlineData(100000d, 30d, false, 20)]
    [InlineData(10d, 0d, false, 0)]
    [InlineData(10d, -5d, false, 0)]
    [InlineData(1500d, 30d, true, 1)]
    public void ADueTimerGivesTheWholeIntervalsUpToTwentyOrOneInWaitingMode(double timer, double interval, bool waiting, int boxes)
    {
        using var kit = new SpecialsKit();
        // BoxesFor takes no waiting argument; it depends on this shared config value, which
        // therefore has to be set before the call.
        SpecialsKit.Config.ShouldPortalWaitForBoxCollection = waiting ? 1 : 0;
        Assert.Equal(boxes, PortalUpdateBoxTimerSystem.BoxesFor(TimeSpan.FromSeconds(timer), TimeSpan.FromSeconds(interval)));
    }

    [Fact]
    public void SeveralDueIntervalsSpawnThatManyBoxesAtOnceOnTheCreationRowsAndANewIntervalStarts()
    {
        using var kit = new SpecialsKit();
        int portal = StartWithPortal(kit);
        Assert.InRange(Record(portal).NextRewardTimeout, TimeSpan.FromSeconds(20), TimeSpan.FromSeconds(40));
        // The drawn timeout lies anywhere from 20 to 40 seconds, so a fixed 30 makes the number of
        // boxes predictable: 105 seconds hold three.
        SpecialsKit.Pools.PortalPool.Get(portal).NextRewardTimeout = Interval;

        kit.Step(TimeSpan.FromSeconds(105));
        List<int> boxes = kit.All<PortalRewardBoxComponent>();
        Assert.Equal(new[] { new Vector2Int(4, 0), new Vector2Int(4, 1), new Vector2Int(4, 2) }, boxes.Select(b => SpecialsKit.Pools.PositionPool.Get(b).Position));
        Assert.All(boxes, b => Assert.True(SpecialsKit.Pools.JustSpawnedPool.Has(b)));
        // Record is read after the step, so the boxes carry the timeout of the interval that
        // starts now.
        Assert.All(boxes, b => Assert.Equal(Record(portal).NextRewardTimeout, SpecialsKit.Pools.PortalBoxAnalyticsPool.Get(b).GenerationTime));
        // A box takes away the unit place of its tile.
        Assert.All(boxes, b => Assert.False(FieldTestKit.Maps.UnitPlaceMap.HasAnyUnitPlace(SpecialsKit.Pools.PositionPool.Get(b).Position)));
        Assert.Equal(3, boxes.Select(b => SpecialsKit.Pools.PersistentIdPool.Get(b).Id).Distinct().Count());
        Assert.All(boxes, b => Assert.StartsWith("box_", SpecialsKit.Pools.PersistentIdPool.Get(b).Id, StringComparison.Ordinal));
        // The 15 seconds beyond the third interval are dropped, not carried over.
        Assert.Equal(TimeSpan.Zero, Record(portal).RewardTimer);
        Assert.Equal(0, Record(portal).BoxToGenerate);
        Assert.InRange(Record(portal).NextRewardTimeout, TimeSpan.FromSeconds(20), TimeSpan.FromSeconds(40));
    }

    /// <summary>
    /// The five minutes stepped here exceed the longest timeout of 40 seconds, so a running timer
    /// would have fallen due in each case.
    /// </summary>
    [Theory]
    [InlineData("offline")]
    [InlineData("tutorial")]
    [InlineData("wheel")]
    [InlineData("waiting")]
    public void TheTimerStandsStillWhileThePortalIsHeld(string hold)
    {
        using var kit = new SpecialsKit();
        int portal = StartWithPortal(kit);
        SpecialsKit.Config.ShouldPortalWaitForBoxCollection = hold == "waiting" ? 1 : 0;
        switch (hold)
        {
            case "offline":
                Data.Battle.Time.IsOffline = true;
                break;
            case "tutorial":
                // This hold and the wheel's sit on an entity of their own, not on the portal, so
                // their presence in the world is enough.
                kit.World.GetPool<TutorialDisablePortalComponent>().Add(kit.World.NewEntity());
                break;
            case "wheel":
                SpecialsKit.Pools.PortalDisabledPool.Add(kit.World.NewEntity());
                break;
            default:
                SpecialsKit.Pools.NewBox(kit, new Vector2Int(5, 4));
                break;
        }

        kit.Step(TimeSpan.FromMinutes(5));
        Assert.Equal(TimeSpan.Zero, Record(portal).RewardTimer);
        // The one box in the waiting case is the one placed above; the portal has added none.
        Assert.Equal(hold == "waiting" ? 1 : 0, kit.All<PortalRewardBoxComponent>().Count);
        // The offline and wheel holds stop the timer without showing the portal as disabled.
        Assert.Equal(hold is "tutorial" or "waiting", kit.PortalAnimation.ShownDisabled);
    }

    [Fact]
    public void AZeroPeriodIsClampedToOneSecondSoTheTimerNeverFallsDueEveryFrame()
    {
        using var kit = new SpecialsKit();
        // Replaced before the portal starts, because its first timeout is already set when
        // StartWithPortal returns.
        kit.Units.Kit.Configs.PortalConfig = new PortalConfig("""{"BoxCreatePeriodMin": 0, "BoxCreatePeriodMax": 0, "RewardsByLevels": []}""");
        int portal = StartWithPortal(kit);
        Assert.Equal(TimeSpan.FromSeconds(1), Record(portal).NextRewardTimeout);
        // Cleared so that the check below sees only a save asked for in the next frame, whose half
        // second stays under the 1-second timeout.
        Data.Battle.Empty.NeedSave = false;
        kit.Step(TimeSpan.FromSeconds(0.5));
        Assert.False(Data.Battle.Empty.NeedSave);
        Assert.Empty(kit.All<PortalRewardBoxComponent>());
    }

    [Fact]
    public void WithoutAFreeCreationTileTheTimerStandsAndADueTimerStartsAgain()
    {
        using var kit = new SpecialsKit();
        int portal = StartWithPortal(kit);
        FillCreationRows(kit);
        // Ten minutes is overdue for any timeout up to 40 seconds, but with the ten creation tiles
        // taken the timer goes back to zero without making a box.
        SpecialsKit.Pools.PortalPool.Get(portal).RewardTimer = TimeSpan.FromMinutes(10);
        kit.Step(TimeSpan.FromSeconds(1));
        Assert.Equal(TimeSpan.Zero, Record(portal).RewardTimer);
        Assert.Empty(kit.All<PortalRewardBoxComponent>());
        Assert.True(kit.PortalAnimation.ShownDisabled);
    }

    /// <summary>
    /// Zero steps run the systems without moving the clocks, and Frame deletes the touches at its
    /// end, so each tap is judged alone. RewardGroupData staying null shows that the box was not
    /// opened.
    /// </summary>
    [Fact]
    public void ABoxOpensByDownAndUpOnItsTileOnceItHasLandedAndHandsOverItsReward()
    {
        using var kit = new SpecialsKit(services: ["HeroService", "OffersService"]);
        StartWithPortal(kit);
        var tile = new Vector2Int(5, 1);
        int box = SpecialsKit.Pools.NewBox(kit, tile);

        // Still flying in: its tile is locked.
        FieldTestKit.Maps.TilesLockMap.LockPosition(tile);
        kit.Tap(tile, tile);
        kit.Step(TimeSpan.Zero);
        Assert.Null(SpecialsKit.Pools.PortalRewardBoxPool.Get(box).RewardGroupData);
        FieldTestKit.Maps.TilesLockMap.TryUnlockPosition(tile);

        // Down on the box, up elsewhere.
        kit.Tap(tile, new Vector2Int(5, 2));
        kit.Step(TimeSpan.Zero);
        Assert.Null(SpecialsKit.Pools.PortalRewardBoxPool.Get(box).RewardGroupData);

        // Down elsewhere, up on the box.
        kit.Tap(new Vector2Int(5, 2), tile);
        kit.Step(TimeSpan.Zero);
        Assert.Null(SpecialsKit.Pools.PortalRewardBoxPool.Get(box).RewardGroupData);

        // A level-start box: the shipped level-3 free groups begin with a free warrior by weight, the first roll draws it.
        Data.Meta.PortalLevelStartFreeBoxCountLeft.Value = 4;
        // Without a queued value the random source gives 0.9, which need not land on the first
        // group.
        kit.Random.Enqueue(0f);
        kit.Tap(tile, tile);
        kit.Step(TimeSpan.Zero);
        // The click system runs before the reward system, so one frame takes the box from tap to
        // destroyed and leaves a unit request on its tile.
        Assert.True(SpecialsKit.Pools.DestroyedPool.Has(box));
        int request = Assert.Single(kit.All<CreateUnitRequestComponent>());
        Assert.Equal(tile, SpecialsKit.Pools.PositionPool.Get(request).Position);
    }

    /// <summary>
    /// Room is the cap minus the warriors minus the boxes known to hold a warrior; once the
    /// warriors alone fill the cap, the boxes are left out.
    /// </summary>
    [Fact]
    public void TheWarriorCapCountsPortalBoxesThatPromiseAWarriorOnlyWhileThereIsRoom()
    {
        using var kit = new SpecialsKit(maxUnits: 10);
        StartWithPortal(kit);
        PortalRewardsGroup warriors = Group(RewardType.Warrior);
        PortalRewardsGroup gold = Group(RewardType.Gold);
        for (int i = 0; i < 8; i++)
        {
            // Fills row 6 and then three tiles of row 7, clear of the box tiles.
            kit.Warrior(new Vector2Int(6 + (i / 5), i % 5), 1);
        }

        Vector2Int[] tiles = [new(4, 0), new(4, 1), new(4, 3), new(4, 4), new(5, 0)];
        int[] boxes = tiles.Select(t => SpecialsKit.Pools.NewBox(kit, t)).ToArray();
        // 10 - 8 = 2, so boxes without a reward group take no room.
        Assert.Equal(2, kit.Counts.GetPossibleToSpawnWarriorCount());
        SpecialsKit.Pools.PortalRewardBoxPool.Get(boxes[0]).RewardGroupData = warriors;
        SpecialsKit.Pools.PortalRewardBoxPool.Get(boxes[1]).RewardGroupData = warriors;
        SpecialsKit.Pools.PortalRewardBoxPool.Get(boxes[2]).RewardGroupData = warriors;
        SpecialsKit.Pools.PortalRewardBoxPool.Get(boxes[2]).Opened = true;
        SpecialsKit.Pools.PortalRewardBoxPool.Get(boxes[3]).RewardGroupData = gold;
        // 10 - 8 - 3 = -1: the opened warrior box still counts, the gold box and the one without a
        // group do not, and the result may fall below zero.
        Assert.Equal(-1, kit.Counts.GetPossibleToSpawnWarriorCount());

        kit.Warrior(new Vector2Int(7, 3), 1);
        kit.Warrior(new Vector2Int(7, 4), 1);
        // 10 - 10 = 0; subtracting the three warrior boxes here too would give -3.
        Assert.Equal(0, kit.Counts.GetPossibleToSpawnWarriorCount());
    }

    private static PortalRewardsGroup Group(RewardType type) =>
        new() { GroupId = type.ToString(), Rewards = new List<PortalRewardData> { new() { Type = type } } };

    /// <summary>
    /// The component is a struct, so this returns a copy for reading; a test that changes a field
    /// writes through PortalPool.Get instead.
    /// </summary>
    private static PortalComponent Record(int portal) => SpecialsKit.Pools.PortalPool.Get(portal);

    /// <summary>
    /// The callback places the portal while the field is built, before the special systems start,
    /// and Assert.Single fails unless exactly one portal entity came of it.
    /// </summary>
    private static int StartWithPortal(SpecialsKit kit)
    {
        kit.Start(level => FieldTestKit.Place<Portal>(level, 0, 4, TileType.Blocked, p => p.SceneObject.AddComponent<Animator>()));
        return Assert.Single(kit.All<PortalComponent>());
    }

    /// <summary>
    /// Takes the ten tiles of the creation rows, which stays within the kit's default cap of 20
    /// units.
    /// </summary>
    private static void FillCreationRows(SpecialsKit kit)
    {
        for (int row = 4; row < 6; row++)
        {
            for (int column = 0; column < 5; column++)
            {
                kit.Warrior(new Vector2Int(row, column), 1);
            }
        }
    }
}

/// <summary>
/// The box starts without a reward group, so a test that needs a certain reward sets it on the
/// record itself.
/// </summary>
internal static class PortalBoxFixtures
{
    /// <summary>A landed portal box made from the shipped template on the tile.</summary>
    public static int NewBox(this Pools pools, SpecialsKit kit, Vector2Int tile)
    {
        // The template comes from the loaded game configuration, so the kit has to be built before
        // this call.
        SceneObject copy = Data.Configs.GameConfig!.PortalBoxTemplate!.Instantiate(null);
        return copy.GetComponent<PortalRewardBox>()!.SetupEntity(kit.World, tile, TimeSpan.FromSeconds(30));
    }
}
