/*
 * Checks the draw commands that canvases produce: their corners, UVs, colours, order and the list
 * they end up in. A test first creates a UiFixture, builds canvases with images or labels, runs a
 * frame and then reads the lists, often through Overlay. In the default fixture a canvas unit is
 * one pixel and the screen centre is (540, 960), so expected corners are that centre plus or minus
 * half the size. Tests with a 540 by 960 fixture draw through a camera at half that scale.
 */
using System.Numerics;
using Halvorn.Engine.UI;

namespace Halvorn.Engine.Tests.UI;

/// <summary>
/// Tests in the same xUnit collection do not run in parallel, which matters because the running
/// Runtime is reached through a static member.
/// </summary>
[Collection("Runtime")]
public class DrawListTests
{
    /// <summary>
    /// Runs one frame and returns the overlay canvas at index, counted in drawing order. Call it
    /// again after a change: the list shows the state of the frame it ran.
    /// </summary>
    private static UiDrawList Overlay(UiFixture ui, int index = 0)
    {
        ui.Test.RunFrames(1);
        return ui.Runtime.Frame.OverlayCanvases[index];
    }

    /// <summary>
    /// Splits the quad along C0 to C2 and adds the areas of both triangles, each half the absolute
    /// cross product of two edges. Z is ignored, and a quad with two corners in one place still
    /// gives the right area.
    /// </summary>
    private static float Area(in UiCommand c)
    {
        static float Tri(Vector3 a, Vector3 b, Vector3 d) => MathF.Abs((b.X - a.X) * (d.Y - a.Y) - (d.X - a.X) * (b.Y - a.Y)) * 0.5f;
        return Tri(c.C0, c.C1, c.C2) + Tri(c.C0, c.C2, c.C3);
    }

    /// <summary>
    /// The bar spans x 340 to 740 and y 940 to 980. A quarter is 100 pixels across or 10 pixels
    /// down; origin 0 fills from the low edge and origin 1 from the high edge.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 540f - 200f, 540f - 200f + 100f, 960f - 20f, 960f + 20f)]
    [InlineData(FillMethod.Horizontal, 1, 540f + 200f - 100f, 540f + 200f, 960f - 20f, 960f + 20f)]
    [InlineData(FillMethod.Vertical, 0, 540f - 200f, 540f + 200f, 960f - 20f, 960f - 20f + 10f)]
    [InlineData(FillMethod.Vertical, 1, 540f - 200f, 540f + 200f, 960f + 20f - 10f, 960f + 20f)]
    public void A_linear_fill_draws_the_filled_part_of_the_bar(FillMethod method, int origin, float x0, float x1, float y0, float y1)
    {
        using var ui = new UiFixture();
        Image bar = UiFixture.Image(UiFixture.Canvas().Transform, "Bar", new Vector2(400f, 40f));
        bar.ImageType = ImageType.Filled;
        bar.FillMethod = method;
        bar.FillOrigin = origin;
        bar.FillAmount = 0.25f;

        UiDrawList list = Overlay(ui);

        Assert.Equal(1, list.Count);
        UiCommand q = list.Commands[0];
        Assert.Equal(new Vector3(x0, y0, 0f), q.C0);
        Assert.Equal(new Vector3(x1, y1, 0f), q.C2);
        float uvWidth = q.Uv2.X - q.Uv0.X;
        float uvHeight = q.Uv2.Y - q.Uv0.Y;
        // The texture is cropped along with the bar instead of being squeezed into it: a quarter
        // of the length shows a quarter of the UV range.
        Assert.Equal(0.25f, method == FillMethod.Horizontal ? uvWidth : uvHeight, 4);
    }

    /// <summary>
    /// An amount of zero or below gives no command at all, not an empty quad; 1.5 is held at 1 and
    /// draws the full bar as one quad.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(-1f, 0)]
    [InlineData(1.5f, 1)]
    public void The_fill_amount_is_clamped(float amount, int commands)
    {
        using var ui = new UiFixture();
        Image bar = UiFixture.Image(UiFixture.Canvas().Transform, "Bar", new Vector2(400f, 40f));
        bar.ImageType = ImageType.Filled;
        bar.FillAmount = amount;

        Assert.InRange(bar.FillAmount, 0f, 1f);
        Assert.Equal(commands, Overlay(ui).Count);
    }

    [Theory]
    [InlineData(0.25f, 2)]
    [InlineData(0.5f, 2)]
    [InlineData(0.6f, 0)]
    [InlineData(0.9f, 3)]
    public void A_radial_fill_covers_its_share_of_the_rect(float amount, int origin)
    {
        using var ui = new UiFixture();
        Image dial = UiFixture.Image(UiFixture.Canvas().Transform, "Dial", new Vector2(200f, 100f));
        dial.ImageType = ImageType.Filled;
        dial.FillMethod = FillMethod.Radial360;
        dial.FillOrigin = origin;
        dial.FillAmount = amount;

        UiDrawList list = Overlay(ui);

        // The number of quads in a sweep is left open here, so the test adds up their areas and
        // checks only that the corners stay inside the dial, with 0.01 for rounding.
        float area = 0f;
        foreach (UiCommand c in list.Commands)
        {
            area += Area(c);
            foreach (Vector3 p in new[] { c.C0, c.C1, c.C2, c.C3 })
            {
                Assert.InRange(p.X, 440f - 0.01f, 640f + 0.01f);
                Assert.InRange(p.Y, 910f - 0.01f, 1010f + 0.01f);
            }
        }

        // The sweep's share of a rect is its share of the angle only for squares; check the two halves.
        if (amount is 0.25f or 0.5f)
        {
            // A quarter of 200 by 100 is 5000 and a half is 10000, compared after rounding to
            // whole square pixels.
            Assert.Equal(200f * 100f * amount, area, 0);
        }
        else
        {
            // For 0.6 and 0.9 only the bounds are certain: more than half the rect and no more
            // than all of it.
            Assert.InRange(area, 200f * 100f * 0.5f, 200f * 100f);
        }
    }

    [Fact]
    public void A_sliced_image_keeps_its_corners()
    {
        using var ui = new UiFixture();
        var texture = new Texture("Sprites/Ui/Panel", "none.png", 64, 64);
        // The last argument gives borders of 16 pixels on all four sides of the 64 pixel sprite.
        var sprite = new Sprite("Panel", texture, new Rect(0f, 0f, 64f, 64f), new Vector2(0.5f, 0.5f), new Vector4(16f, 16f, 16f, 16f));
        Image panel = UiFixture.Image(UiFixture.Canvas().Transform, "Panel", new Vector2(300f, 200f));
        panel.Sprite = sprite;
        panel.ImageType = ImageType.Sliced;

        UiDrawList list = Overlay(ui);

        // Two cuts in each direction give three by three quads. The first is a corner and the
        // fifth, at index 4, is the centre.
        Assert.Equal(9, list.Count);
        UiCommand corner = list.Commands[0];
        Assert.Equal(new Vector3(390f, 860f, 0f), corner.C0);
        // The corner keeps its 16 pixels however large the panel is: 390 + 16 = 406 and 860 + 16 =
        // 876. In the texture it covers 16 / 64 = 0.25.
        Assert.Equal(new Vector3(406f, 876f, 0f), corner.C2);
        Assert.Equal(new Vector2(0.25f, 0.25f), corner.Uv2);
        UiCommand centre = list.Commands[4];
        // The centre takes up the stretch: the 300 pixel width less both borders is 268.
        Assert.Equal(300f - 32f, centre.C2.X - centre.C0.X, 3);
        Assert.Same(texture, centre.Texture);
    }

    [Fact]
    public void Commands_follow_the_hierarchy_with_clips_around_masked_subtrees()
    {
        using var ui = new UiFixture();
        Canvas canvas = UiFixture.Canvas();
        Image back = UiFixture.Image(canvas.Transform, "Back", new Vector2(500f, 500f));
        back.Color = Color.Red;
        RectTransform masked = UiFixture.Rect(back.Transform, "Masked", new Vector2(200f, 200f));
        masked.SceneObject.AddComponent<RectMask>();
        // Larger than its mask, yet it still becomes an ordinary quad; the clip around it does the
        // cutting.
        UiFixture.Image(masked, "Inner", new Vector2(400f, 400f)).Color = Color.Green;
        UiFixture.Image(canvas.Transform, "Front", new Vector2(50f, 50f)).Color = Color.Blue;

        UiDrawList list = Overlay(ui);

        // The masked rect has no graphic and adds only the clip pair. The clip must be popped
        // before Front, which is not under the mask and would otherwise be cut too.
        Assert.Equal(
            new[] { UiCommandKind.Quad, UiCommandKind.PushClip, UiCommandKind.Quad, UiCommandKind.PopClip, UiCommandKind.Quad },
            list.Commands.ToArray().Select(c => c.Kind));
        Assert.Equal(Color.Red, list.Commands[0].Color);
        // The clip is the 200 by 200 mask around the centre: 540 - 100 and 960 - 100.
        Assert.Equal(new Vector3(440f, 860f, 0f), list.Commands[1].C0);
        Assert.Equal(Color.Blue, list.Commands[4].Color);
    }

    [Fact]
    public void Canvas_group_alpha_multiplies_down_the_subtree()
    {
        using var ui = new UiFixture();
        Canvas canvas = UiFixture.Canvas();
        RectTransform panel = UiFixture.Rect(canvas.Transform, "Panel", new Vector2(500f, 500f));
        CanvasGroup outer = panel.SceneObject.AddComponent<CanvasGroup>();
        outer.Alpha = 0.5f;
        panel.SceneObject.AddComponent<Image>().Color = new Color(1f, 1f, 1f, 0.8f);
        RectTransform inner = UiFixture.Rect(panel, "Inner", new Vector2(100f, 100f));
        inner.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        inner.SceneObject.AddComponent<Image>();

        UiDrawList list = Overlay(ui);
        // The image's own alpha times its group: 0.8 * 0.5 = 0.4.
        Assert.Equal(0.4f, list.Commands[0].Color.A, 4);
        // Both groups apply to the inner image, 0.5 * 0.5 = 0.25. The 0.8 of the panel's image is
        // a colour, not a group, and is not inherited.
        Assert.Equal(0.25f, list.Commands[1].Color.A, 4);

        // A group at zero drops its whole subtree from the list instead of drawing it invisibly.
        outer.Alpha = 0f;
        Assert.Equal(0, Overlay(ui).Count);
    }

    [Fact]
    public void Labels_emit_runs_of_their_source_text_with_the_colours_of_their_tags()
    {
        using var ui = new UiFixture();
        RectTransform rt = UiFixture.Rect(UiFixture.Canvas().Transform, "Label", new Vector2(400f, 100f));
        RichLabel label = rt.SceneObject.AddComponent<RichLabel>();
        label.FontSize = 20f;
        label.Text = "Cost: <color=#FF0000>15</color>";

        UiDrawList list = Overlay(ui);

        // The tags split the text into two runs and are not drawn themselves.
        Assert.Equal(2, list.Count);
        UiCommand first = list.Commands[0];
        Assert.Equal(UiCommandKind.Text, first.Kind);
        Assert.Equal("Cost: ", first.TextSpan.ToString());
        Assert.Equal(20f, first.FontSize);
        // The line height is 1.2 times the font size of 20.
        Assert.Equal(24f, first.LineHeight);
        Assert.Equal(Color.White, first.Color);
        UiCommand second = list.Commands[1];
        Assert.Equal("15", second.TextSpan.ToString());
        Assert.Equal(new Color(1f, 0f, 0f), second.Color);
        // The coloured run begins at the x where the first run ends, so changing colour leaves no
        // gap.
        Assert.Equal(first.C2.X, second.C1.X, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_label_given_characters_draws_what_a_label_given_the_same_string_draws(bool rich)
    {
        using var ui = new UiFixture();
        Transform canvas = UiFixture.Canvas().Transform;
        // Both labels share one canvas and one rect, so their corners can be compared directly.
        // Siblings draw in order, which puts the commands of this label in the first half of the
        // list.
        TextGraphic fromString = AddLabel(canvas, "FromString", rich);
        TextGraphic fromChars = AddLabel(canvas, "FromChars", rich);

        // As a counter shows them: longer than the kept buffer, shorter again, tags, a sprite, breaks, nothing.
        string[] texts =
        [
            "7", "1,234,567 <color=#FF0000>gold</color> left", "12", "<b>Lv</b> 3\nnext <sprite=0> <size=50%>x</size>",
            "", "<color=red>9</color>\r\n<font=\"Main\">a</font>", "7",
        ];
        foreach (string text in texts)
        {
            // The labels are kept across all texts, so anything left from a longer text would show
            // up when a shorter one follows.
            fromString.Text = text;
            fromChars.SetText(text.ToCharArray());

            UiDrawList list = Overlay(ui);

            Assert.Equal(text, fromChars.Text);
            // An odd count would mean that one label drew more than the other, and the list could
            // not be split into halves.
            Assert.Equal(0, list.Count % 2);
            int half = list.Count / 2;
            for (int i = 0; i < half; i++)
            {
                AssertDrawnAlike(list.Commands[i], list.Commands[half + i]);
            }
        }
    }

    /// <summary>
    /// Gives each label the same size, place and font size, so that two labels can differ only in
    /// how they receive their text.
    /// </summary>
    private static TextGraphic AddLabel(Transform canvas, string name, bool rich)
    {
        RectTransform rt = UiFixture.Rect(canvas, name, new Vector2(300f, 120f));
        TextGraphic label = rich ? rt.SceneObject.AddComponent<RichLabel>() : rt.SceneObject.AddComponent<Label>();
        label.FontSize = 20f;
        return label;
    }

    /// <summary>
    /// Compares all that decides how a command looks. The text is compared by content, because the
    /// two labels need not share storage, while the texture must be the same object.
    /// </summary>
    private static void AssertDrawnAlike(in UiCommand a, in UiCommand b)
    {
        Assert.Equal(a.Kind, b.Kind);
        Assert.Equal((a.C0, a.C1, a.C2, a.C3), (b.C0, b.C1, b.C2, b.C3));
        Assert.Equal((a.Uv0, a.Uv1, a.Uv2, a.Uv3), (b.Uv0, b.Uv1, b.Uv2, b.Uv3));
        Assert.Equal(a.Color, b.Color);
        Assert.Same(a.Texture, b.Texture);
        Assert.Equal(a.TextSpan.ToString(), b.TextSpan.ToString());
        Assert.Equal((a.Font, a.FontSize, a.LineHeight, a.Bold), (b.Font, b.FontSize, b.LineHeight, b.Bold));
        Assert.Equal((a.OutlineColor, a.OutlineWidth), (b.OutlineColor, b.OutlineWidth));
    }

    [Fact]
    public void Canvases_go_to_the_overlay_list_or_to_the_cameras_that_draw_them()
    {
        using var ui = new UiFixture();
        var eye = new SceneObject("Eye");
        Camera camera = eye.AddComponent<Camera>();
        // This camera draws only layer 6, the layer the world canvas is put on below; the other
        // camera draws only layer 0.
        camera.CullingMask = 1 << 6;
        var other = new SceneObject("Other");
        Camera otherCamera = other.AddComponent<Camera>();
        otherCamera.CullingMask = 1;
        otherCamera.Depth = 1f;

        Canvas high = UiFixture.Canvas(sortOrder: 3, name: "High");
        Canvas low = UiFixture.Canvas(sortOrder: -1, name: "Low");
        Canvas camCanvas = UiFixture.Canvas(CanvasMode.ScreenSpaceCamera, name: "CameraCanvas");
        camCanvas.Camera = camera;
        Canvas world = UiFixture.Canvas(CanvasMode.WorldSpace, name: "World");
        world.SceneObject.Layer = 6;

        ui.Test.RunFrames(1);
        RenderFrame frame = ui.Runtime.Frame;

        // Overlay canvases go by rising sort order, so -1 comes before 3 although High was created
        // first.
        Assert.Equal(new[] { low, high }, frame.OverlayCanvases.Select(l => l.Canvas));
        RenderList view = frame.Views.Single(v => v.Camera == camera);
        // A world canvas joins a view through its layer, a camera canvas through the camera it
        // names.
        Assert.Equal(new[] { world, camCanvas }, view.Canvases.Select(l => l.Canvas));
        // The other camera gets neither: its mask leaves out layer 6, and the camera canvas
        // belongs to the first camera.
        Assert.Empty(frame.Views.Single(v => v.Camera == otherCamera).Canvases);
        Assert.Equal(4, frame.AllCanvases.Count);
    }

    [Fact]
    public void A_camera_canvas_draws_in_the_camera_s_pixels()
    {
        using var ui = new UiFixture(540, 960);
        var eye = new SceneObject("Eye");
        Camera camera = eye.AddComponent<Camera>();
        // The camera is moved and turned, so the box lands in the middle of the screen only if the
        // canvas is placed relative to the camera.
        eye.Transform.Position = new Vector3(3f, 1f, 0f);
        eye.Transform.EulerAngles = new Vector3(20f, 30f, 0f);
        Canvas canvas = UiFixture.Canvas(CanvasMode.ScreenSpaceCamera);
        canvas.Camera = camera;
        UiFixture.Image(canvas.Transform, "Box", new Vector2(540f, 960f));

        ui.Test.RunFrames(1);
        UiCommand box = ui.Runtime.Frame.Views[0].Canvases[0].Commands[0];

        // Half scale makes the 540 by 960 box 270 by 480 pixels. Around the centre (270, 480) it
        // runs from (135, 240) to (405, 720). Z is set to zero because only the pixel position
        // counts.
        Assert.True(Vector3.Distance(new Vector3(135f, 240f, 0f), box.C0 with { Z = 0f }) < 0.05f, box.C0.ToString());
        Assert.True(Vector3.Distance(new Vector3(405f, 720f, 0f), box.C2 with { Z = 0f }) < 0.05f, box.C2.ToString());
    }

    /// <summary>
    /// Hands out only the names, which xUnit can show and store; the test looks up the action by
    /// name.
    /// </summary>
    public static TheoryData<string> PlacementChanges() => new(PlacementChangeTable.Keys);

    /// <summary>
    /// Each entry changes one thing a camera canvas is placed from, or disturbs its root. The
    /// ending "(undone)" is read by the test: such an entry must leave the drawing as it was, and
    /// one without it must change the drawing.
    /// </summary>
    private static readonly Dictionary<string, Action<Camera, Canvas>> PlacementChangeTable = new()
    {
        ["the camera moved"] = (camera, _) => camera.Transform.Position += new Vector3(0.5f, -0.25f, 1f),
        ["the camera turned"] = (camera, _) => camera.Transform.EulerAngles = new Vector3(10f, 40f, 5f),
        ["the camera's field of view"] = (camera, _) => camera.FieldOfView = 45f,
        ["the plane distance"] = (_, canvas) => canvas.PlaneDistance = 6f,
        ["the reference resolution"] = (_, canvas) => canvas.ReferenceResolution = new Vector2(720f, 1280f),
        ["the camera switched off"] = (camera, _) => camera.Enabled = false,
        ["the root resized by someone else (undone)"] = (_, canvas) => canvas.RectTransform!.SizeDelta = new Vector2(100f, 100f),
        ["the root moved by someone else (undone)"] = (_, canvas) => canvas.RectTransform!.LocalPosition += new Vector3(1f, 0f, 0f),
        ["placed as a world canvas, then a camera canvas again (undone)"] = (_, canvas) =>
        {
            canvas.Mode = CanvasMode.WorldSpace;
            // Places the canvas as a world canvas right now; without this call the mode would be
            // back before any placement had seen the change.
            canvas.UpdatePlacement(Runtime.RequireCurrent());
            canvas.Mode = CanvasMode.ScreenSpaceCamera;
        },
    };

    [Theory]
    [MemberData(nameof(PlacementChanges))]
    public void A_camera_canvas_placed_again_follows_what_it_is_placed_from_in_the_frame_it_changes(string change)
    {
        using var ui = new UiFixture(540, 960);
        var eye = new SceneObject("Eye");
        Camera camera = eye.AddComponent<Camera>();
        eye.Transform.Position = new Vector3(3f, 1f, 0f);
        eye.Transform.EulerAngles = new Vector3(20f, 30f, 0f);
        Canvas kept = Placed(camera, "Kept");
        ui.Test.RunFrames(2);
        // Copied, because the list of kept is read again after the next frame and the old commands
        // are needed for comparison.
        UiCommand[] before = kept.DrawList.Commands.ToArray();

        // Changed, then drawn beside a canvas placed for the first time in the same frame.
        PlacementChangeTable[change](camera, kept);
        Canvas fresh = Placed(camera, "Fresh");
        // The change may have altered these two on kept, so fresh takes them over; then both
        // canvases are placed from the same values.
        fresh.PlaneDistance = kept.PlaneDistance;
        fresh.ReferenceResolution = kept.ReferenceResolution;
        ui.Test.RunFrames(1);

        Assert.Equal(fresh.WorldToTarget, kept.WorldToTarget);
        // A result of -1 means no difference. The fresh canvas has no earlier placement to reuse,
        // so it serves as the measure for the one placed again.
        Assert.Equal(-1, UiCommand.FirstDifference(fresh.DrawList.Commands, kept.DrawList.Commands));

        // A write to the root by someone else is undone: the canvas stands where it stood.
        bool moves = !change.EndsWith("(undone)", StringComparison.Ordinal);
        Assert.Equal(moves, UiCommand.FirstDifference(before, kept.DrawList.Commands) != -1);

        static Canvas Placed(Camera camera, string name)
        {
            Canvas canvas = UiFixture.Canvas(CanvasMode.ScreenSpaceCamera, name: name);
            canvas.Camera = camera;
            // The box sits off centre, so a shift or a flipped axis would change its corners.
            UiFixture.Image(canvas.Transform, "Box", new Vector2(300f, 500f), new Vector2(40f, -60f));
            return canvas;
        }
    }

    [Fact]
    public void A_canvas_inside_another_draws_as_part_of_it_and_keeps_its_rect()
    {
        using var ui = new UiFixture();
        Canvas root = UiFixture.Canvas();
        RectTransform panel = UiFixture.Rect(root.Transform, "Panel", new Vector2(200f, 100f));
        // Overlay mode on a canvas inside another has no effect on placement: the root still
        // collects its graphics, and the rect is not stretched to the screen.
        panel.SceneObject.AddComponent<Canvas>().Mode = CanvasMode.Overlay;
        panel.SceneObject.AddComponent<Image>();

        UiDrawList list = Overlay(ui);

        Assert.Single(ui.Runtime.Frame.AllCanvases);
        Assert.Equal(new Vector2(200f, 100f), panel.Size);
        // The panel's image is in the root's list at its normal place: 540 - 100 = 440 and 960 -
        // 50 = 910.
        Assert.Equal(new Vector3(440f, 910f, 0f), list.Commands[0].C0);
    }
}
