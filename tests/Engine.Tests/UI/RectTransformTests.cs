/*
 * Checks the rectangle arithmetic of RectTransform and the sizing of canvases against numbers
 * worked out by hand. Each test creates a UiFixture before any scene object, then mostly places
 * children under the rect from Parent() and compares corners, local positions or anchored
 * positions through the Near helpers. The later tests use a canvas as the parent instead and call
 * UpdateLayout so that its root has its scale and size before children are measured.
 */
using System.Numerics;
using Halvorn.Engine.UI;

namespace Halvorn.Engine.Tests.UI;

[Collection("Runtime")]
public class RectTransformTests
{
    /// <summary>
    /// Passes when the distance between the points is strictly below eps, which allows for float
    /// rounding; the message prints both values because Assert.True alone would not show them.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float eps = 0.01f)
    {
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");
    }

    private static void Near(Vector2 expected, Vector2 actual, float eps = 0.01f)
    {
        Assert.True(Vector2.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");
    }

    /// <summary>A 1000×500 root rect with a centred pivot at the world origin.</summary>
    private static RectTransform Parent()
    {
        // The transform is handed to the scene object that owns it. With the centred pivot its
        // local rect runs from (-500, -250) to (500, 250), the base of the expected numbers in
        // this class.
        var rt = new RectTransform();
        _ = new SceneObject("Parent", rt);
        rt.SizeDelta = new Vector2(1000f, 500f);
        return rt;
    }

    /// <summary>
    /// Size is the anchor span plus sizeDelta; the pivot lies at the anchor point plus
    /// anchoredPosition. First row: the span is 1000×500, so the size is 900×450 and the corners
    /// are ±(450, 225). Second row: the anchor point is (500, 250), the pivot lands on (490, 230),
    /// and as the pivot is the upper-right corner, the lower-left one is (490 - 200, 230 - 100) =
    /// (290, 130).
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Vector2, Vector2> AnchorCases => new()
    {
        // anchorMin, anchorMax, pivot, sizeDelta, anchoredPosition -> lower-left corner, upper-right corner
        { new(0f, 0f), new(1f, 1f), new(0.5f, 0.5f), new(-100f, -50f), Vector2.Zero, new(-450f, -225f), new(450f, 225f) },
        { new(1f, 1f), new(1f, 1f), new(1f, 1f), new(200f, 100f), new(-10f, -20f), new(290f, 130f), new(490f, 230f) },
        { new(0f, 0f), new(0f, 0f), new(0f, 0f), new(200f, 100f), new(10f, 20f), new(-490f, -230f), new(-290f, -130f) },
        { new(0f, 1f), new(1f, 1f), new(0.5f, 1f), new(-40f, 80f), Vector2.Zero, new(-480f, 170f), new(480f, 250f) },
        { new(0.5f, 0f), new(0.5f, 1f), new(0.5f, 0f), new(300f, -100f), new(0f, 50f), new(-150f, -200f), new(150f, 200f) },
        { new(0.25f, 0.25f), new(0.75f, 0.75f), new(0f, 0f), Vector2.Zero, Vector2.Zero, new(-250f, -125f), new(250f, 125f) },
    };

    [Theory]
    [MemberData(nameof(AnchorCases))]
    public void Anchors_pivot_and_size_place_the_corners(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta, Vector2 position, Vector2 lowerLeft, Vector2 upperRight)
    {
        using var ui = new UiFixture();
        RectTransform child = UiFixture.Rect(Parent(), "Child", sizeDelta, position, anchorMin, anchorMax, pivot);

        // Corners are filled clockwise from the lower left: lower left, upper left, upper right,
        // lower right.
        Span<Vector3> corners = stackalloc Vector3[4];
        child.GetWorldCorners(corners);
        Near(new Vector3(lowerLeft, 0f), corners[0]);
        Near(new Vector3(lowerLeft.X, upperRight.Y, 0f), corners[1]);
        Near(new Vector3(upperRight, 0f), corners[2]);
        Near(new Vector3(upperRight.X, lowerLeft.Y, 0f), corners[3]);
        Near(upperRight - lowerLeft, child.Size);
        Near(new Vector3((lowerLeft + upperRight) / 2f, 0f), child.WorldCenter);
    }

    [Fact]
    public void Changing_the_pivot_moves_the_rect_around_a_fixed_anchored_point()
    {
        using var ui = new UiFixture();
        RectTransform child = UiFixture.Rect(Parent(), "Child", new Vector2(200f, 100f), pivot: Vector2.Zero);
        Assert.Equal(new Rect(0f, 0f, 200f, 100f), child.Rect);

        // Rect is expressed relative to the pivot, so its origin goes from (0, 0) to (-200, -100)
        // while the local position stays put. On screen the rect shifts by its whole size.
        child.Pivot = Vector2.One;

        Assert.Equal(new Rect(-200f, -100f, 200f, 100f), child.Rect);
        Near(Vector3.Zero, child.LocalPosition);
        Span<Vector3> corners = stackalloc Vector3[4];
        child.GetWorldCorners(corners);
        Near(new Vector3(-200f, -100f, 0f), corners[0]);
    }

    [Fact]
    public void A_parent_resize_keeps_the_anchored_position_and_stretches_the_child()
    {
        using var ui = new UiFixture();
        RectTransform parent = Parent();
        RectTransform corner = UiFixture.Rect(parent, "Corner", new Vector2(100f, 40f), new Vector2(10f, -10f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f));
        RectTransform band = UiFixture.Rect(parent, "Band", new Vector2(-20f, 50f), anchorMin: new Vector2(0f, 0.5f), anchorMax: new Vector2(1f, 0.5f));

        // The parent's upper-left corner moves from (-500, 250) to (-300, 150), so the corner
        // child sits at (-300 + 10, 150 - 10) = (-290, 140). The band spans the width, 600 - 20 =
        // 580, and keeps its height of 50 because its vertical anchors coincide.
        parent.SizeDelta = new Vector2(600f, 300f);

        Near(new Vector2(10f, -10f), corner.AnchoredPosition);
        Near(new Vector3(-290f, 140f, 0f), corner.LocalPosition);
        Near(new Vector2(580f, 50f), band.Size);
    }

    [Fact]
    public void A_local_position_written_directly_reads_back_as_anchored_position()
    {
        using var ui = new UiFixture();
        RectTransform child = UiFixture.Rect(Parent(), "Child", new Vector2(100f, 100f), anchorMin: Vector2.One, anchorMax: Vector2.One);
        Near(new Vector3(500f, 250f, 0f), child.LocalPosition);

        // The anchor point is the parent's upper-right corner, (500, 250), so the anchored
        // position becomes (450 - 500, 200 - 250) = (-50, -50). Depth has no anchored counterpart
        // and must survive unchanged.
        child.LocalPosition = new Vector3(450f, 200f, 3f);

        Near(new Vector2(-50f, -50f), child.AnchoredPosition);
        Assert.Equal(3f, child.LocalPosition.Z);
    }

    [Fact]
    public void A_rect_created_under_a_parent_takes_its_place_without_any_setter()
    {
        using var ui = new UiFixture();
        RectTransform parent = Parent();
        parent.Pivot = Vector2.Zero;
        // Built without UiFixture.Rect, so no anchor, size or position is assigned; the placement
        // has to come from the defaults and the parent alone.
        var child = new RectTransform();
        _ = new SceneObject("Child", child, parent);

        // Centred anchors in a 1000×500 rect whose pivot is its lower-left corner.
        Near(new Vector3(500f, 250f, 0f), child.WorldCenter);
    }

    [Fact]
    public void Reparenting_keeps_the_world_placement()
    {
        using var ui = new UiFixture();
        RectTransform a = Parent();
        RectTransform b = UiFixture.Rect(a, "B", new Vector2(200f, 200f), new Vector2(300f, 100f));
        RectTransform c = UiFixture.Rect(a, "C", new Vector2(50f, 50f), new Vector2(-200f, 0f));
        Vector3 before = c.WorldCenter;

        // B is centred at (300, 100) and C at (-200, 0). Keeping C where it is makes its offset
        // from B's centre (-500, -100).
        c.SetParent(b);

        Near(before, c.WorldCenter);
        Near(new Vector2(-500f, -100f), c.AnchoredPosition);
    }

    /// <summary>
    /// The root size is the screen size divided by the scale: 540 / 0.5 = 1080 and 1280 / 0.6666667
    /// = 1920. The third case shows a landscape screen of 1920×1080 also getting scale 1.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.5f, 1080f, 1920f)]
    [InlineData(1080, 1920, 1f, 1080f, 1920f)]
    [InlineData(1920, 1080, 1f, 1920f, 1080f)]
    [InlineData(1280, 720, 0.6666667f, 1920f, 1080f)]
    public void Screen_canvases_scale_to_the_reference_resolution(int width, int height, float scale, float rootWidth, float rootHeight)
    {
        using var ui = new UiFixture(width, height);
        Canvas canvas = UiFixture.Canvas();
        ui.Ui.UpdateLayout();

        Assert.Equal(scale, canvas.ScaleFactor, 4);
        Near(new Vector2(rootWidth, rootHeight), canvas.RectTransform!.Size, 0.1f);
        // The root sits at the middle of the screen in pixels, so world units of a screen canvas
        // are pixels.
        Near(new Vector3(width / 2f, height / 2f, 0f), canvas.Transform.Position);
    }

    [Fact]
    public void A_widget_of_the_reference_layout_lands_on_scaled_pixels()
    {
        using var ui = new UiFixture(540, 960);
        Canvas canvas = UiFixture.Canvas();
        ui.Ui.UpdateLayout();
        // At scale 0.5 the box covers 270×480 pixels around the screen centre (270, 480), hence X
        // from 135 to 405 and Y from 240 to 720.
        RectTransform box = UiFixture.Rect(canvas.Transform, "Box", new Vector2(540f, 960f));

        Span<Vector3> corners = stackalloc Vector3[4];
        box.GetWorldCorners(corners);
        Near(new Vector3(135f, 240f, 0f), corners[0]);
        Near(new Vector3(405f, 720f, 0f), corners[2]);
    }

    [Fact]
    public void A_camera_canvas_spans_the_view_at_its_plane_distance()
    {
        using var ui = new UiFixture(1080, 1920);
        var eye = new SceneObject("Eye");
        Camera camera = eye.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        eye.Transform.Position = new Vector3(1f, 2f, -5f);
        Canvas canvas = UiFixture.Canvas(CanvasMode.ScreenSpaceCamera);
        canvas.Camera = camera;
        canvas.PlaneDistance = 10f;
        ui.Ui.UpdateLayout();
        RectTransform full = UiFixture.Rect(canvas.Transform, "Full", Vector2.Zero, anchorMin: Vector2.Zero, anchorMax: Vector2.One);

        Span<Vector3> corners = stackalloc Vector3[4];
        full.GetWorldCorners(corners);
        // FieldOfView is the full vertical angle, so half of 60° gives 10 × tan 30° ≈ 5.77; the
        // aspect ratio then gives a half width of about 3.25. The plane lies at Z = -5 + 10 = 5,
        // centred on the camera's X and Y.
        float halfHeight = 10f * MathF.Tan(30f * MathF.PI / 180f);
        float halfWidth = halfHeight * 1080f / 1920f;
        Near(new Vector3(1f - halfWidth, 2f - halfHeight, 5f), corners[0]);
        Near(new Vector3(1f + halfWidth, 2f + halfHeight, 5f), corners[2]);
        // The round trip through the camera: the rect's upper-right corner must project to the
        // screen's upper-right pixel corner, within half a pixel.
        Assert.True(UiGeometry.LocalToScreen(full, full.Rect.Max, out Vector2 screen));
        Near(new Vector2(1080f, 1920f), screen, 0.5f);
    }
}
