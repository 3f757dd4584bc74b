/*
 * Boots the field check scene in a test runtime and follows a tap from the screen to a tile and on
 * to the overlay's TileClicked event. It then asks the overlay directly for a ground tile and for
 * a miss, and finally loads an empty scene to see that the battle world is gone. Static game state
 * is forgotten before and after, so nothing leaks between tests.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.DevelopmentScenes;
using Client.Scripts.Korvath.LevelObjects;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using Halvorn.Game.Tests.Foundation.Configs;
using Halvorn.Tests.Support;

namespace Halvorn.Game.Tests.World.Field;

[Collection("Runtime")]
public sealed class FieldCheckSceneTests
{
    [Fact]
    public void AClickOnARaisedArcherPlaceReportsThatTileThroughTheGeneratedColliderAndTheSceneTearsDownClean()
    {
        Forget();
        var input = new ScriptedInput();
        using TestRuntime test = TestRuntime.Create(input: input, width: 540, height: 960);
        using var log = new ThreadLog();
        try
        {
            Halvorn.Game.GameTypes.RegisterAll();
            FieldCheckScene.Register(test.Runtime.Scenes);
            test.Runtime.Scenes.BootInto(FieldCheckScene.Name);
            test.RunFrames(2);

            Assert.True(!log.Errors.Any(), string.Join("\n", log.Errors));
            FieldOverlay overlay = test.Runtime.Scenes.ActiveScene.FindFirst<FieldOverlay>()!;
            Assert.NotNull(overlay);
            Assert.Equal((13, 5), (Data.Battle.Empty.MapRows, Data.Battle.Empty.MapColumns));

            // The player's tower on tile (1, 4) lifts its archer place: the top of the raised tile is hit, where a
            // ray to the ground plane would land a row further on.
            float towerTop = Data.Configs.GameConfig!.TowerHeight;
            // A tile's centre has x = column + 0.5 and z = row + 0.5, so x 4.5 and z 1.5 mean tile
            // (1, 4).
            Vector3 screen = Camera.Main!.WorldToScreenPoint(new Vector3(4.5f, towerTop, 1.5f));
            Vector3 ground = Camera.Main.WorldToScreenPoint(new Vector3(4.5f, 0f, 1.5f));
            // Without a clear distance on the screen the tap could not tell the raised top from
            // the ground.
            Assert.True(screen.Y > ground.Y + 20f);
            var clicked = new List<Vector2Int>();
            overlay.TileClicked += clicked.Add;
            // The tap is planned for the coming frame; the runs that follow carry it out.
            input.Tap(test.Runtime.Time.FrameCount + 1, screen.X, screen.Y);
            test.RunFrames(3);

            Assert.Equal(new[] { new Vector2Int(1, 4) }, clicked);
            Assert.Equal(new Vector2Int(1, 4), overlay.LastClickedTile);
            Assert.Equal(new Vector2Int(0, 2), overlay.ClickAt(Camera.Main.WorldToScreenPoint(new Vector3(2.5f, 0f, 0.5f))));
            // A miss gives null and keeps the last clicked tile, as the next check shows.
            Assert.Null(overlay.ClickAt(new Vector3(270f, 955f, 0f)));
            Assert.Equal(new Vector2Int(0, 2), overlay.LastClickedTile);

            test.Runtime.Scenes.Register("Empty", _ => { });
            test.Runtime.Scenes.Load("Empty");
            test.RunFrames(1);
            Assert.Null(Data.Battle.Empty.World);
            Assert.True(!log.Errors.Any(), string.Join("\n", log.Errors));
        }
        finally
        {
            Forget();
        }
    }

    private static void Forget() => GameStatics.Forget();
}
