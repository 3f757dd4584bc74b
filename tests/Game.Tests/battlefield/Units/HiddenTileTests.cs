using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Controllers;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Ui;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Game.Tests.Battlefield.Placement;
using Halvorn.Game.Tests.Foundation.Startup;
using Halvorn.Game.Tests.World.Level;

namespace Halvorn.Game.Tests.Battlefield.Units;

/// <summary>
/// What the game puts on the field by itself (bought warriors, a baffer from a reward) lands where the player sees it:
/// a tile that a tall object in front hides from the camera (the tile behind a tower) is taken only once every other
/// tile of the creation rows is.
/// </summary>
[Collection("Runtime")]
public class HiddenTileTests
{
    [Fact]
    public void TheTileBehindTheFirstLevelsTowerIsHiddenAndTheOneBesideItIsNot()
    {
        using StartupWorld world = Boot(1);
        LevelMapService maps = Service.Mappings!;
        Assert.True(CreateUnitService.IsHidden(maps, new Vector2Int(2, 4)), "the tower on (1, 4) does not hide (2, 4)");
        Assert.False(CreateUnitService.IsHidden(maps, new Vector2Int(2, 3)));
        Assert.False(CreateUnitService.IsHidden(maps, new Vector2Int(1, 0)));
    }

    [Theory]
    [MemberData(nameof(WarriorPlacementInvariantTests.ShippedLevels), MemberType = typeof(WarriorPlacementInvariantTests))]
    public void BoughtWarriorsAndARewardsBafferTakeTheHiddenTilesLast(int level)
    {
        using StartupWorld world = Boot(level);
        EcsWorld ecs = Data.Battle.Empty.World!;
        Pools pools = Data.Battle.Pools;
        LevelMapService maps = Service.Mappings!;
        CreateUnitService units = Service.Require<CreateUnitService>(nameof(HiddenTileTests));

        // A baffer a reward asks for lands on a tile the player sees.
        DevelopmentBattleTools.RequestBaffer(ecs);
        world.RunFrames(30);
        foreach (int baffer in ecs.Filter<BafferComponent>().Inc<PositionComponent>().End())
        {
            Assert.False(CreateUnitService.IsHidden(maps, pools.PositionPool.Get(baffer).Position), "the baffer stands hidden on " + pools.PositionPool.Get(baffer).Position);
        }

        // Warriors bought until the creation rows are full: no hidden tile while a seen one was free.
        int free = units.GetFreePlacesCount();
        Data.Battle.Empty.MoneyCount.Value = new LargeNumber(1e12);
        UiManager ui = Service.Require<UiManager>(nameof(HiddenTileTests));
        var landed = new List<(Vector2Int Tile, bool Hidden)>();
        var seen = new HashSet<int>();
        foreach (int warrior in ecs.Filter<ShapeshifterComponent>().End())
        {
            seen.Add(warrior);
        }

        for (int i = 0; i < free && units.FindPlaceForUnit(out _); i++)
        {
            world.Driver.Click(BootedGame.BuyButton(ui));
            world.RunFrames(3);
            foreach (int warrior in ecs.Filter<ShapeshifterComponent>().Inc<PositionComponent>().End())
            {
                if (seen.Add(warrior))
                {
                    Vector2Int tile = pools.PositionPool.Get(warrior).Position;
                    landed.Add((tile, CreateUnitService.IsHidden(maps, tile)));
                }
            }

            // The quick checks that need no tile agree with the searches, while only hidden tiles are left too.
            Assert.Equal(units.FindPlaceForUnit(out _), units.HasPlaceForUnit());
            Assert.Equal(units.FindEmptyPlaceForUnit(out _), units.HasEmptyPlaceForUnit());
        }

        Assert.False(units.HasPlaceForUnit(), "the creation rows are full, yet a place is reported");

        int firstHidden = landed.FindIndex(l => l.Hidden);
        Assert.True(firstHidden < 0 || landed.Skip(firstHidden).All(l => l.Hidden), "a seen tile was taken after a hidden one: " + string.Join(", ", landed));
    }

    private static StartupWorld Boot(int level)
    {
        StartupWorld world = BootedGame.BootClearField(level, 540, 960, out _);
        world.RunFrames(10);
        return world;
    }
}
