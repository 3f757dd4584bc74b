using Halvorn.Engine;
using Halvorn.Engine.UI;

namespace Halvorn.Tests.Support;

/// <summary>Checks the interface's kept draw lists and the kept render lists against lists built afresh.</summary>
public static class RetainedDrawing
{
    /// <summary>Fails when a canvas drawn in the last frame holds a list that differs in any bit from a fresh build of its tree now.</summary>
    public static void AssertKeptListsMatchFreshBuilds(Runtime runtime) =>
        Xunit.Assert.Null(runtime.Ui.FirstDrawListDifference());

    /// <summary>Fails when a camera's render list of the last frame differs from one collected afresh from every renderer now.</summary>
    public static void AssertKeptRenderListsMatchFreshBuilds(Runtime runtime) =>
        Xunit.Assert.Null(runtime.FirstRenderListDifference());

    /// <summary>How many times a canvas has built its list (a frame that kept it does not count).</summary>
    public static int Builds(UiDrawList list) => list.BuildCount;
}
