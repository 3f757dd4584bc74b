/*
 * Boots the game to its first level and checks which panel each building holds in BuildingUIPool
 * as the battle runs. One test stops at the first battle frame to see that the tent's produce
 * subpanel is already there. The other captures a building and follows the pool from the locked
 * panel to the owned one, then asks for a new placement through a request component. Both read the
 * shared static pools in Data.Battle, so they need a booted battle first, and both end by checking
 * the error log.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Ui;
using Client.Scripts.Korvath.Controllers;
using Client.Scripts.Korvath.Systems;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine.Ecs;
using Halvorn.Game.Tests.Foundation.Startup;
using Halvorn.Game.Tests.World.Battle;
using Halvorn.Game.Tests.World.Level;

namespace Halvorn.Game.Tests.Presentation.FieldPanels;

/// <summary>The building panels on the booted first level: locked until captured, owned from the capture's frame.</summary>
[Collection("Runtime")]
public class BuildingPanelGameTests
{
    [Fact]
    public void TheLevelsStartMakesTheTentsPanelWithItsProduceSubpanelSoTheFirstBattleFrameMakesNone()
    {
        BattleWorld.ForgetStatics();
        using var world = new StartupWorld();

        // Without the first level's tutorial, which holds the tent's production back until it points at it.
        Data.Debug.DisableTutorial.Value = true;
        // The tutorial switch is set before the boot, so it already holds when the level starts.
        world.Boot();
        DefaultBattleController? battle = null;
        // The condition also stores the controller it finds. The pattern fails on null, so the
        // wait goes on through the loading scenes and ends once a battle controller has run a
        // frame, or gives up after 600.
        Assert.True(
            world.RunUntil(
                () => (battle = world.ActiveScene.FindFirst<DefaultGameLevelController>()?.BattleController as DefaultBattleController) is { FramesRun: > 0 },
                600),
            "the battle never ran: " + world.ErrorText);

        // The systems have run once: the level's start, before any panel's own update.
        Assert.Equal(1, battle!.FramesRun);
        // An entity may be 0, so -1 stands for "none found".
        int tent = -1;
        foreach (int entity in battle.World!.Filter<TentComponent>().Inc<BuildingUIComponent>().End())
        {
            tent = entity;
        }

        Assert.True(tent >= 0, "the first level has no tent with a panel");
        BuildingUI panel = Data.Battle.Pools.BuildingUIPool.Get(tent).OwnedBuildingUi!;
        Assert.NotNull(panel);
        ProduceBuildingUI produce = panel.ProduceSubpanel!;
        Assert.NotNull(produce);

        // The first battle frame keeps that subpanel instead of making one.
        world.RunFrames(1);
        // Comparing instances matters here: a subpanel thrown away and made again would still pass
        // a null check.
        Assert.Same(produce, panel.ProduceSubpanel);
        BootedGame.AssertOnlyKnownErrors(world);
    }

    [Fact]
    public void ACapturedBuildingSwapsItsLockedPanelForItsOwnedPanelInTheFrameOfTheCapture()
    {
        using var world = BootedGame.Boot(out DefaultGameLevelController _, out DefaultBattleController battle);
        EcsWorld battleWorld = battle.World!;
        Pools pools = Data.Battle.Pools;
        world.RunFrames(2);
        // Towers and tents are left out. Each other building must hold one panel of the two: the
        // owned one if it is owned, the locked one if not.
        foreach (int building in battleWorld.Filter<BuildingComponent>().Inc<BuildingUIComponent>().Exc<TowerComponent>().Exc<TentComponent>().End())
        {
            Assert.Equal(pools.BuildingPool.Get(building).Owned, pools.BuildingUIPool.Get(building).OwnedBuildingUi != null);
            Assert.Equal(!pools.BuildingPool.Get(building).Owned, pools.BuildingUIPool.Get(building).LockedBuildingUi != null);
        }

        int house = DevelopmentBattleTools.CaptureBuildingNearestTent(battleWorld);
        Assert.True(house >= 0, "the first level has no enemy building");
        LockedBuildingUi locked = pools.BuildingUIPool.Get(house).LockedBuildingUi!;
        Assert.Equal(BuildingUISystem.GetLockedUiPosition(house), locked.TargetPosition);
        // The scene object is kept now because the pool drops its reference to the locked panel in
        // the capture's frame, and the later check needs the object itself.
        Halvorn.Engine.SceneObject lockedObject = locked.Panel!.SceneObject;
        world.RunFrames(1);

        Assert.True(pools.BuildingPool.Get(house).Owned);
        Assert.Null(pools.BuildingUIPool.Get(house).LockedBuildingUi);
        BuildingUI owned = pools.BuildingUIPool.Get(house).OwnedBuildingUi!;
        Assert.Equal(BuildingUISystem.GetUiPosition(house), owned.TargetPosition);
        // The swap shows after one frame, and the old panel's object is checked for destruction
        // after a second.
        world.RunFrames(1);
        Assert.True(lockedObject.IsDestroyed);

        // A move request places the panel again in the next run.
        Halvorn.Engine.SceneObject buildingObject = pools.SceneObjectPool.Get(house).SceneObject!;
        buildingObject.Transform.Position += new System.Numerics.Vector3(0f, 0f, 2f);
        pools.UiUpdatePositionRequestPool.Add(house);
        world.RunFrames(1);
        // The request is used up by the run that answers it. The expected position is then
        // computed again from the moved building, not compared with the old value.
        Assert.False(pools.UiUpdatePositionRequestPool.Has(house));
        Assert.Equal(BuildingUISystem.GetUiPosition(house), owned.TargetPosition);
        BootedGame.AssertOnlyKnownErrors(world);
    }
}
