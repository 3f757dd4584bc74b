/*
 * Sends a scripted mouse click through the whole runtime to a button on a camera canvas and checks
 * that only the button under the pointer reacts. The same ScriptedInput goes to the runtime and to
 * the driver, which is how the click arrives.
 */
using Halvorn.Engine.UI;
using Halvorn.Tests.Support;

namespace Halvorn.Engine.Tests.UI;

[Collection("Runtime")]
public class ClickThroughInputTests
{
    [Fact]
    public void AOneFrameClickOfTheMouseClicksTheButtonUnderIt()
    {
        var input = new ScriptedInput();
        using var test = TestRuntime.Create(input: input, width: 540, height: 960);
        Camera camera = new SceneObject("UiCamera").AddComponent<Camera>();
        camera.Orthographic = true;
        Canvas canvas = UiFixture.Canvas(CanvasMode.ScreenSpaceCamera);
        canvas.Camera = camera;
        Button left = UiFixture.Button(canvas.Transform, "Left", new Vector2(300f, 200f), new Vector2(-300f, 0f));
        Button right = UiFixture.Button(canvas.Transform, "Right", new Vector2(300f, 200f), new Vector2(300f, 0f));
        int leftClicks = 0;
        int rightClicks = 0;
        left.Clicked += () => leftClicks++;
        right.Clicked += () => rightClicks++;

        new UiTestDriver(test, input).Click(canvas.Transform, "Right");

        Assert.Equal((0, 1), (leftClicks, rightClicks));
        // 270 is half the screen width, so the click landed off centre.
        Assert.True(UiTestDriver.ScreenCentre((RectTransform)right.Transform).X > 270f);
    }
}
