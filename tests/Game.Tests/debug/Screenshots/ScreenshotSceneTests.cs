/*
 * Guards the screenshot scene against drifting from the game scene. Both JSON files are parsed,
 * the controller types are checked, then the game's controller is swapped into the screenshot
 * scene and the two trees must be equal.
 */
using Halvorn.Tests.Support;
using Newtonsoft.Json.Linq;

namespace Halvorn.Game.Tests.Debug.Screenshots;

public class ScreenshotSceneTests
{
    private static JObject Scene(string name) => JObject.Parse(File.ReadAllText(Path.Combine(TestRuntime.DefaultContentPath, "Scenes", name + ".scene.json")));

    [Fact]
    public void TheScreenshotSceneIsTheGameSceneWithTheScreenshotController()
    {
        JObject game = Scene("Game");
        JObject shots = Scene("LevelScreenshots");
        // The type is asserted before the swap, because Replace changes the shots tree in place.
        var controller = (JObject)shots.SelectToken("roots[0].components[0]")!;
        Assert.Equal("ScreenshotLevelController", (string?)controller["type"]);
        Assert.Equal("DefaultGameLevelController", (string?)game.SelectToken("roots[0].components[0].type"));

        // Everything else matches, so a change to the game scene that is not made here too fails this test.
        controller.Replace(game.SelectToken("roots[0].components[0]")!.DeepClone());
        // DeepEquals ignores the order of an object's properties but not the order of array items,
        // so reordered roots or components fail.
        Assert.True(JToken.DeepEquals(game, shots), "the screenshot scene differs from the game scene beyond its controller");
    }
}
