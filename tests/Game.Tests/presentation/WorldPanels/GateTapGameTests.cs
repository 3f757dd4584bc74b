/*
 * Sends a tap through the real input path of the booted first level, first at a standing gate and
 * then at the same gate marked as beaten. NearestGateOnScreen picks a tile that the camera shows
 * and no other entity shares, and BootedGame.TapTile taps it. The first popup has to be closed
 * completely before the second tap, or it would be mistaken for a new one.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Controllers;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Game.Tests.World.Level;

namespace Halvorn.Game.Tests.Presentation.WorldPanels;

/// <summary>A real tap on a gate of the booted first level, through the field's input systems.</summary>
[Collection("Runtime")]
public class GateTapGameTests
{
    [Fact]
    public void ATapOnTheNearestStandingGateOpensItsInformationPopupAndABeatenOneDoesNot()
    {
        using var world = BootedGame.Boot(out DefaultGameLevelController _, out DefaultBattleController battle, tutorials: TutorialsAtBoot.Off);
        Camera camera = Data.Battle.Empty.MainCamera!;
        int gate = NearestGateOnScreen(battle, camera, out Vector2Int tile);
        Assert.True(gate >= 0, "no gate tile on screen");
        UiManager ui = Service.UiManager!;

        BootedGame.TapTile(world, camera, tile);

        // Which popup opens depends on whether the nearest gate is a frontier or the last one, so
        // both panels are tried; finding neither fails with the world's error text.
        GatesRewardPopupBase popup = (GatesRewardPopupBase?)ui.TryGet<FrontierGatesRewardPopup>(Panels.FrontierPopup)
            ?? ui.TryGet<FinalGatesRewardPopup>(Panels.FinalGatesPopup)
            ?? throw new Xunit.Sdk.XunitException("the tap opened no gate popup: " + world.ErrorText);
        Assert.Equal(gate, popup.GatesEntity);
        Assert.False(popup.CanTakeReward);
        popup.CloseButtonOnTriggered();
        Assert.True(world.RunUntil(() => !ui.IsShown(Panels.FrontierPopup) && !ui.IsShown(Panels.FinalGatesPopup), 240), "the popup never closed");

        // Beaten, the gate answers through its claim panel only.
        Data.Battle.Pools.DefeatedPool.GetOrAdd(gate);
        world.RunFrames(2);
        BootedGame.TapTile(world, camera, tile);
        Assert.False(ui.IsShown(Panels.FrontierPopup) || ui.IsShown(Panels.FinalGatesPopup), "a tap on a beaten gate opened a gate popup");
        BootedGame.AssertOnlyKnownErrors(world);
    }

    /// <summary>A tile of the nearest gate whose middle lies well inside the screen; -1 when there is none.</summary>
    private static int NearestGateOnScreen(DefaultBattleController battle, Camera camera, out Vector2Int tile)
    {
        Pools pools = Data.Battle.Pools;
        LevelMapService maps = Service.TryGet<LevelMapService>()!;
        int found = -1;
        tile = default;
        foreach (int gate in battle.World!.Filter<GatesComponent>().Inc<PositionComponent>().Exc<DefeatedComponent>().End())
        {
            // A gate can hold several tiles, and each record found is an entity id into
            // OccupiedTilePool, so each tile is weighed on its own.
            foreach (int record in maps.OccupiedMap.GetOccupiedTilesForEntity(gate))
            {
                Vector2Int at = pools.OccupiedTilePool.Get(record).Position;
                Vector3 screen = BootedGame.TileOnScreen(camera, at);
                bool inside = screen.Y > 400f && screen.Y < 1500f && screen.X > 200f && screen.X < 880f;
                // Nearest means the lowest X: of tiles at X 9 and X 4 the second is kept, in
                // whichever order they come. On an equal X the first one found stays, and a tile
                // shared with another entity is passed over.
                if (inside && maps.OccupiedMap.GetEntitiesAtPosition(at).Count == 1 && (found < 0 || at.X < tile.X))
                {
                    found = gate;
                    tile = at;
                }
            }
        }

        return found;
    }
}
