/*
 * Checks the safe-area, content-fitting, scrolling and world-canvas helpers against geometry
 * worked out by hand. The safe-area rule is first tested as a plain function of the reported
 * rectangle and the screen size, then through a component that turns it into anchors on its first
 * frame. The remaining tests build small object trees with FittedColumn and Target, whose fixed
 * sizes give the expected numbers. A test that needs scene objects creates its own TestRuntime
 * before them and disposes it at the end.
 */
using Client.Scripts.Ui;
using Halvorn.Engine;
using Halvorn.Engine.UI;
using Halvorn.Tests.Support;

namespace Halvorn.Game.Tests.Ui.Layout;

[Collection("Runtime")]
public class LayoutHelperTests
{
    /// <summary>
    /// Columns are screen width, screen height, reported area and expected area. The
    /// height-to-width ratio decides: 2400 / 1080 is about 2.22 and counts as tall, while 2100 /
    /// 1000 is exactly 2.1 and does not. In the adjusted row the area starts at about 100.49 and is
    /// 2400 - 204 = 2196 high, so it ends near 2296.49.
    /// </summary>
    public static TheoryData<int, int, Rect, Rect> SafeAreas => new()
    {
        // A tall screen without a cut-out loses its top band and 204 pixels.
        { 1080, 2400, new Rect(0, 0, 1080, 2400), new Rect(0, 0.04187192f * 2400, 1080, 2196) },

        // Exactly 2.0 and exactly 2.1 are not tall.
        { 1080, 2160, new Rect(0, 0, 1080, 2160), new Rect(0, 0, 1080, 2160) },
        { 1000, 2100, new Rect(0, 0, 1000, 2100), new Rect(0, 0, 1000, 2100) },

        // A reported cut-out is kept as it is.
        { 1080, 2400, new Rect(0, 80, 1080, 2250), new Rect(0, 80, 1080, 2250) },
    };

    [Theory]
    [MemberData(nameof(SafeAreas))]
    public void TheSafeAreaOfTallScreensWithoutACutOutLeavesRoomAtTheTop(int width, int height, Rect reported, Rect expected)
    {
        Rect area = AdjustToSafeArea.GetSafeArea(reported, width, height);

        Assert.Equal(expected.X, area.X);
        // Y is the product of a float fraction and the height, so it is compared to three
        // decimals; the other values are exact.
        Assert.Equal(expected.Y, area.Y, 3);
        Assert.Equal(expected.Width, area.Width);
        Assert.Equal(expected.Height, area.Height);
    }

    /// <summary>
    /// The last two columns are the expected anchor Y values as fractions of the screen height.
    /// Bottom and Top put both anchors on one edge, Stretch puts one on each. The banner lifts only
    /// the bottom edge, by 100 pixels at 160 dpi and therefore 100 × 480 / 160 = 300 at 480 dpi.
    /// The undefined alignment 9 must leave the starting anchors of 0.25 and 0.75 alone.
    /// </summary>
    public static TheoryData<int, int, float, SafeAreaAlign, bool, float, float> Alignments => new()
    {
        // 1080 × 2400 at 480 dpi: safe area y 100.49, top 2296.49; the banner is 300 pixels.
        { 1080, 2400, 480f, SafeAreaAlign.Bottom, true, (100.49261f + 300f) / 2400f, (100.49261f + 300f) / 2400f },
        { 1080, 2400, 480f, SafeAreaAlign.Bottom, false, 100.49261f / 2400f, 100.49261f / 2400f },
        { 1080, 2400, 480f, SafeAreaAlign.Top, true, 2296.4926f / 2400f, 2296.4926f / 2400f },
        { 1080, 2400, 480f, SafeAreaAlign.Stretch, true, (100.49261f + 300f) / 2400f, 2296.4926f / 2400f },
        { 1080, 1920, 160f, SafeAreaAlign.Stretch, true, 100f / 1920f, 1f },
        { 1080, 1920, 160f, SafeAreaAlign.Top, false, 1f, 1f },
        { 1080, 1920, 160f, (SafeAreaAlign)9, true, 0.25f, 0.75f },
    };

    [Theory]
    [MemberData(nameof(Alignments))]
    public void AnElementKeepsToItsEdgeOfTheSafeAreaWhenItStarts(int width, int height, float dpi, SafeAreaAlign align, bool banner, float min, float max)
    {
        using TestRuntime runtime = TestRuntime.Create(width: width, height: height);
        // The banner's pixel height depends on the dpi, so it has to be set before the frame in
        // which the component starts.
        runtime.Window.Dpi = dpi;
        var canvas = new SceneObject("Canvas", new RectTransform()) { Layer = 5 };
        canvas.AddComponent<Canvas>().Mode = CanvasMode.Overlay;
        // The starting Y anchors differ from the result of each defined alignment, so a component
        // that did nothing would fail those rows.
        var rect = new RectTransform { AnchorMin = new Vector2(0f, 0.25f), AnchorMax = new Vector2(1f, 0.75f) };
        var element = new SceneObject("Element", rect, canvas.Transform);
        AdjustToSafeArea adjust = element.AddComponent<AdjustToSafeArea>();
        adjust.Alignment = align;
        adjust.CanHaveVelbrinBanner = banner;

        // Alignment and banner flag are set after AddComponent; the first frame is what applies
        // them.
        runtime.RunFrames(1);

        Assert.Equal(min, rect.AnchorMin.Y, 4);
        Assert.Equal(max, rect.AnchorMax.Y, 4);
        // Only the vertical anchors may move; the horizontal ones keep the full width they were
        // given.
        Assert.Equal(0f, rect.AnchorMin.X);
        Assert.Equal(1f, rect.AnchorMax.X);
    }

    [Fact]
    public void TheRefresherSizesItsActiveSubtreeAndLeavesWhatLiesUnderAnInactiveObject()
    {
        using TestRuntime runtime = TestRuntime.Create();
        var root = new SceneObject("Root", new RectTransform());
        ContentSizeFitterRefresher refresher = root.AddComponent<ContentSizeFitterRefresher>();
        RectTransform active = FittedColumn("Active", root.Transform);
        var hiddenParent = new SceneObject("Hidden", new RectTransform(), root.Transform);
        RectTransform underHidden = FittedColumn("UnderHidden", hiddenParent.Transform);
        // The column under this object stays active itself, so only its inactive parent can keep
        // the refresher away from it.
        hiddenParent.SetActive(false);

        // No frame is run in this test, so the new height has to come from this call and not from
        // a regular layout pass.
        refresher.RefreshContentFitters();

        // Three items of 100 each give 300, while the skipped column keeps the 100 it was created
        // with.
        Assert.Equal(300f, active.Rect.Height);
        Assert.Equal(100f, underHidden.Rect.Height);
    }

    [Fact]
    public void TheTopOfATargetIsReachedWithinTheScrollRange()
    {
        using TestRuntime runtime = TestRuntime.Create();
        var canvas = new SceneObject("Canvas", new RectTransform { SizeDelta = new Vector2(1080f, 1920f) }) { Layer = 5 };
        canvas.AddComponent<Canvas>().Mode = CanvasMode.Overlay;
        var view = new SceneObject("Scroll", new RectTransform { SizeDelta = new Vector2(600f, 1000f) }, canvas.Transform);
        ScrollView scroll = view.AddComponent<ScrollView>();
        // Anchored and pivoted at its top edge, the content is 3000 high in a view of 1000, which
        // leaves a scroll range of 2000. Position 1 is the top and 0 the bottom.
        var content = new RectTransform { AnchorMin = new Vector2(0.5f, 1f), AnchorMax = new Vector2(0.5f, 1f), Pivot = new Vector2(0.5f, 1f), SizeDelta = new Vector2(600f, 3000f) };
        _ = new SceneObject("Content", content, view.Transform);
        scroll.Content = content;
        RectTransform atTop = Target(content, 0f);
        RectTransform halfway = Target(content, -1000f);
        // Its top lies 2500 down, beyond the range of 2000: 1 - 2500 / 2000 would be -0.25, so the
        // result has to be clamped to 0.
        RectTransform deep = Target(content, -2500f);
        runtime.RunFrames(1);

        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
        Assert.Equal(1f, UiUtils.GetTargetTop(scroll, atTop), 3);
        // 1000 of the 2000 units of range are scrolled away: 1 - 1000 / 2000 = 0.5.
        Assert.Equal(0.5f, UiUtils.GetTargetTop(scroll, halfway), 3);
        Assert.Equal(0f, UiUtils.GetTargetTop(scroll, deep));

        // Scrolling moves the content and its targets, yet the answers must stay the same, because
        // they describe a place in the content and not a distance from the current position.
        scroll.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(0.5f, UiUtils.GetTargetTop(scroll, halfway), 3);
        Assert.Equal(1f, UiUtils.GetTargetTop(scroll, atTop), 3);
        // The target's centre is 1000 + 250 down and the view's centre 500 down, so the content
        // scrolls by 750: 1 - 750 / 2000 = 0.625.
        Assert.Equal(0.5f + (250f / 2000f), UiUtils.GetTargetCenter(scroll, halfway), 3);
    }

    [Fact]
    public void AWorldCanvasSpansTheScreenInWorldUnitsOnTheWorldPanelLayer()
    {
        using TestRuntime runtime = TestRuntime.Create(width: 1080, height: 2400);
        var rect = new RectTransform();
        var canvas = new SceneObject("WorldCanvas", rect);
        // The child exists before the component is added, so the layer has to be passed on to
        // descendants already there.
        var child = new SceneObject("Bar", new RectTransform(), canvas.Transform);
        canvas.AddComponent<WorldUIElement>().CanvasUnitsInWorldUnit = 200f;

        runtime.RunFrames(1);

        Assert.Equal(new Vector2(1080f, 2400f), rect.Size);
        // One world unit holds 200 canvas units, so the scale is 1 / 200 = 0.005 on each axis.
        Assert.Equal(new Vector3(0.005f), canvas.Transform.LocalScale);
        Assert.Equal(WorldUIElement.WorldUiLayer, canvas.Layer);
        Assert.Equal(WorldUIElement.WorldUiLayer, child.Layer);
    }

    /// <summary>
    /// Builds a column that starts 100 high and prefers 3 × 100 = 300, so its height tells whether
    /// the fitter has run.
    /// </summary>
    private static RectTransform FittedColumn(string name, Transform parent)
    {
        var rect = new RectTransform { SizeDelta = new Vector2(200f, 100f) };
        var column = new SceneObject(name, rect, parent);
        column.AddComponent<VerticalLayoutGroup>();
        column.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (int i = 0; i < 3; i++)
        {
            var item = new SceneObject("Item" + i, new RectTransform(), column.Transform);
            item.AddComponent<LayoutElement>().PreferredHeight = 100f;
        }

        return rect;
    }

    /// <summary>
    /// With anchor and pivot at the top edge, top is the offset of the target's upper edge from the
    /// content's; negative values lie further down.
    /// </summary>
    private static RectTransform Target(RectTransform content, float top)
    {
        var rect = new RectTransform { AnchorMin = new Vector2(0.5f, 1f), AnchorMax = new Vector2(0.5f, 1f), Pivot = new Vector2(0.5f, 1f), SizeDelta = new Vector2(500f, 500f), AnchoredPosition = new Vector2(0f, top) };
        _ = new SceneObject("Target", rect, content);
        return rect;
    }
}
