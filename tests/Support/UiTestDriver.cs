using Halvorn.Engine;
using Halvorn.Engine.UI;

namespace Halvorn.Tests.Support;

/// <summary>
/// Clicks interface nodes the way a player would: a press and release at the node's centre on the screen, fed
/// through a scripted input source and the real frame loop.
/// </summary>
public sealed class UiTestDriver
{
    private readonly TestRuntime _test;
    private readonly ScriptedInput _input;

    public UiTestDriver(TestRuntime test, ScriptedInput input)
    {
        _test = test;
        _input = input;
    }

    /// <summary>The screen pixel at the centre of a rect.</summary>
    public static Vector2 ScreenCentre(RectTransform rect) => rect.ScreenCenter;

    /// <summary>Taps the centre of the node at <paramref name="path"/> below <paramref name="root"/>, then runs two frames.</summary>
    public void Click(Transform root, string path)
    {
        Transform node = root.Find(path) ?? throw new ArgumentException("no node at " + path + " below " + root.SceneObject.Name, nameof(path));
        Click((RectTransform)node);
    }

    public void Click(RectTransform rect)
    {
        _test.RunFrames(1);
        Vector2 p = ScreenCentre(rect);
        _input.Tap(_test.Runtime.Time.FrameCount + 1, p.X, p.Y);
        _test.RunFrames(2);
    }
}
