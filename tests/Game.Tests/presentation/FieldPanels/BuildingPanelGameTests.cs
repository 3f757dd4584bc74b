using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Ui;
using Client.Scripts.Korvath.Controllers;
using Client.Scripts.Korvath.Systems;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine.Ecs;
using Halvorn.Game.Tests.World.Level;

namespace Halvorn.Game.Tests.Presentation.FieldPanels;

/// <summary>The building panels on the booted first level: locked until captured, owned from the capture's frame.</summary>
[Collection("Runtime")]
public class BuildingPanelGameTests
{
    [Fact]
    public void ACapturedBuildingSwapsItsLockedPanelForItsOwnedPanelInTheFrameOfTheCapture()
    {
        using var world = BootedGame.Boot(out DefaultGameLevelController _, out DefaultBattleController battle);
        EcsWorld battleWorld = battle.World!;
        Pools pools = Data.Battle.Pools;
        world.RunFrames(2);
        foreach (int building in battleWorld.Filter<BuildingComponent>().Inc<BuildingUIComponent>().Exc<TowerComponent>().Exc<TentComponent>().End())
        {
            Assert.Equal(pools.BuildingPool.Get(building).Owned, pools.BuildingUIPool.Get(building).OwnedBuildingUi != null);
            Assert.Equal(!pools.BuildingPool.Get(building).Owned, pools.BuildingUIPool.Get(building).LockedBuildingUi != null);
        }

        int house = DevelopmentBattleTools.CaptureBuildingNearestTent(battleWorld);
        Assert.True(house >= 0, "the first level has no enemy building");
        LockedBuildingUi locked = pools.BuildingUIPool.Get(house).LockedBuildingUi!;
        Assert.Equal(BuildingUISystem.GetLockedUiPosition(house), locked.TargetPosition);
        Halvorn.Engine.SceneObject lockedObject = locked.Panel!.SceneObject;
        world.RunFrames(1);

        Assert.True(pools.BuildingPool.Get(house).Owned);
        Assert.Null(pools.BuildingUIPool.Get(house).LockedBuildingUi);
        BuildingUI owned = pools.BuildingUIPool.Get(house).OwnedBuildingUi!;
        Assert.Equal(BuildingUISystem.GetUiPosition(house), owned.TargetPosition);
        world.RunFrames(1);
        Assert.True(lockedObject.IsDestroyed);

        // A move request places the panel again in the next run.
        Halvorn.Engine.SceneObject buildingObject = pools.SceneObjectPool.Get(house).SceneObject!;
        buildingObject.Transform.Position += new System.Numerics.Vector3(0f, 0f, 2f);
        pools.UiUpdatePositionRequestPool.Add(house);
        world.RunFrames(1);
        Assert.False(pools.UiUpdatePositionRequestPool.Has(house));
        Assert.Equal(BuildingUISystem.GetUiPosition(house), owned.TargetPosition);
        BootedGame.AssertOnlyKnownErrors(world);
    }
}
