using Halvorn.Engine;
using Halvorn.Engine.UI;

namespace Halvorn.Tests.Support;

/// <summary>Checks the interface's kept draw lists against lists built afresh from the same trees.</summary>
public static class RetainedDrawing
{
    /// <summary>Fails when a canvas drawn in the last frame holds a list that differs in any bit from a fresh build of its tree now.</summary>
    public static void AssertKeptListsMatchFreshBuilds(Runtime runtime)
    {
        var builder = new UiBuilder();
        var fresh = new UiDrawList();
        foreach (UiDrawList list in runtime.Frame.AllCanvases)
        {
            Canvas canvas = list.Canvas!;
            canvas.BuildAnew(builder, fresh);
            int at = UiCommand.FirstDifference(list.Commands, fresh.Commands);
            Xunit.Assert.True(
                at < 0,
                "the kept list of canvas '" + canvas.SceneObject.Name + "' differs from a fresh build at command " + at + " (" + list.Count + " kept, " + fresh.Count + " fresh) in frame " + runtime.Time.FrameCount);
        }
    }

    /// <summary>How many times a canvas has built its list (a frame that kept it does not count).</summary>
    public static int Builds(UiDrawList list) => list.BuildCount;
}
