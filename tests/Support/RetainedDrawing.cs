using Halvorn.Engine;
using Halvorn.Engine.UI;

namespace Halvorn.Tests.Support;

/// <summary>Checks the interface's kept draw lists and the kept render lists against lists built afresh.</summary>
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

    /// <summary>Fails when a camera's render list of the last frame differs from one collected afresh from every renderer now.</summary>
    public static void AssertKeptRenderListsMatchFreshBuilds(Runtime runtime)
    {
        foreach (RenderList view in runtime.Frame.Views)
        {
            var fresh = new RenderList();
            fresh.Begin(view.Camera!);
            for (int i = 0; i < runtime.Renderers.Count; i++)
            {
                Renderer r = runtime.Renderers[i];
                if ((view.CullingMask & (1 << r.SceneObject.Layer)) != 0)
                {
                    fresh.Collect(r);
                }
            }

            ReadOnlySpan<RenderItem> kept = view.Items;
            ReadOnlySpan<RenderItem> built = fresh.Items;
            Xunit.Assert.True(kept.Length == built.Length, "camera '" + view.Camera!.Name + "' keeps " + kept.Length + " items, a fresh build has " + built.Length);
            for (int i = 0; i < kept.Length; i++)
            {
                Xunit.Assert.True(kept[i].Equals(built[i]), "camera '" + view.Camera.Name + "' keeps item " + i + " at " + kept[i].World.Translation + ", a fresh build draws it at " + built[i].World.Translation + " in frame " + runtime.Time.FrameCount);
            }
        }
    }

    /// <summary>How many times a canvas has built its list (a frame that kept it does not count).</summary>
    public static int Builds(UiDrawList list) => list.BuildCount;
}
