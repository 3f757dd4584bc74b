/*
 * Checks which UI element a screen point hits, and which handler then gets the click. Each test
 * creates a UiFixture first and disposes of it at the end. Canvases and scene objects are made
 * without being handed the fixture, yet its Events finds them, so they meet through shared runtime
 * state. The tests either query through Top, RaycastAll and IsPointerOverUi, or drive Tap, Press
 * and Release and count clicks. Most points are Centre plus an offset, to be compared with an
 * element's half size.
 */
using System.Numerics;
using Halvorn.Engine.UI;

namespace Halvorn.Engine.Tests.UI;

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other, which keeps tests that
/// use the shared runtime state from overlapping.
/// </summary>
[Collection("Runtime")]
public class HitTestTests
{
    /// <summary>
    /// Elements placed without an offset are centred on this screen point, so on the overlay
    /// canvases an offset from it compares directly with half sizes.
    /// </summary>
    private static readonly Vector2 Centre = new(540f, 960f);

    /// <summary>
    /// Null means that nothing was hit, so a miss is asserted with Assert.Null.
    /// </summary>
    private static string? Top(UiFixture ui, Vector2 point) =>
        ui.Events.RaycastTop(point, out UiHit hit) ? hit.SceneObject.Name : null;

    [Fact]
    public void Later_siblings_and_children_lie_over_earlier_ones()
    {
        using var ui = new UiFixture();
        Canvas canvas = UiFixture.Canvas();
        Image back = UiFixture.Image(canvas.Transform, "Back", new Vector2(400f, 400f));
        UiFixture.Image(back.Transform, "BackChild", new Vector2(100f, 100f), new Vector2(-150f, 0f));
        UiFixture.Image(canvas.Transform, "Front", new Vector2(200f, 200f));

        var hits = new List<UiHit>();
        ui.Events.RaycastAll(Centre, hits);
        // The list runs from the topmost hit down. BackChild is 100 wide and shifted by -150, so
        // it spans -200 to -100 and misses the centre.
        Assert.Equal(new[] { "Front", "Back" }, hits.Select(h => h.SceneObject.Name));
        Assert.Equal("BackChild", Top(ui, Centre + new Vector2(-150f, 0f)));
        // An offset of 150 is outside Front, which reaches 100, but inside Back, which reaches
        // 200. The 300 in the next check is outside both.
        Assert.Equal("Back", Top(ui, Centre + new Vector2(150f, 150f)));
        Assert.Null(Top(ui, Centre + new Vector2(300f, 0f)));
    }

    public static TheoryData<string> WaysToLetHitsThrough => new() { "no raycast target", "inactive", "disabled", "group lets hits through" };

    [Theory]
    [MemberData(nameof(WaysToLetHitsThrough))]
    public void A_graphic_that_does_not_count_lets_the_one_below_take_the_hit(string how)
    {
        using var ui = new UiFixture();
        Canvas canvas = UiFixture.Canvas();
        UiFixture.Image(canvas.Transform, "Below", new Vector2(400f, 400f));
        // Same size and place as Below, so Above would take the hit at the centre unless the
        // chosen case rules it out.
        Image above = UiFixture.Image(canvas.Transform, "Above", new Vector2(400f, 400f));
        switch (how)
        {
            case "no raycast target":
                above.RaycastTarget = false;
                break;
            case "inactive":
                above.SceneObject.SetActive(false);
                break;
            case "disabled":
                above.Enabled = false;
                break;
            // Taken by "group lets hits through". A string added to WaysToLetHitsThrough without a
            // case of its own would land here too.
            default:
                above.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                break;
        }

        Assert.Equal("Below", Top(ui, Centre));
    }

    [Fact]
    public void A_rect_mask_clips_hits_of_its_subtree()
    {
        using var ui = new UiFixture();
        Canvas canvas = UiFixture.Canvas();
        RectTransform window = UiFixture.Rect(canvas.Transform, "Window", new Vector2(200f, 200f));
        window.SceneObject.AddComponent<RectMask>();
        // The image reaches 300 from the centre but the mask only 100, so offset 90 is a hit,
        // while offset 150 lies on the image and is still cut off.
        UiFixture.Image(window, "Inside", new Vector2(600f, 600f));

        Assert.Equal("Inside", Top(ui, Centre + new Vector2(90f, 90f)));
        Assert.Null(Top(ui, Centre + new Vector2(150f, 0f)));
        Assert.False(ui.Events.IsPointerOverUi(Centre + new Vector2(150f, 0f)));
        Assert.True(ui.Events.IsPointerOverUi(Centre));
    }

    [Fact]
    public void Overlays_by_sort_order_then_camera_canvases_then_world_canvases()
    {
        using var ui = new UiFixture();
        var eye = new SceneObject("Eye") { Tag = Camera.MainCameraTag };
        Camera camera = eye.AddComponent<Camera>();
        eye.Transform.Position = new Vector3(0f, 0f, -10f);

        Canvas world = UiFixture.Canvas(CanvasMode.WorldSpace, name: "World");
        world.RectTransform!.SizeDelta = new Vector2(1000f, 1000f);
        // At this scale the 1000 canvas units make 10 world units, and the camera stands 10 units
        // away from the canvas.
        world.Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        UiFixture.Image(world.Transform, "WorldImage", new Vector2(1000f, 1000f));
        // The earlier canvases stay in place and still cover the centre, so each later assertion
        // shows the new canvas outranking them.
        Assert.Equal("WorldImage", Top(ui, Centre));

        // Sort order 100 is far above the 1 and 2 of the overlays added next, yet they win: the
        // canvas mode counts before the sort order.
        Canvas cameraCanvas = UiFixture.Canvas(CanvasMode.ScreenSpaceCamera, sortOrder: 100, name: "CameraCanvas");
        cameraCanvas.Camera = camera;
        UiFixture.Image(cameraCanvas.Transform, "CameraImage", new Vector2(300f, 300f));
        Assert.Equal("CameraImage", Top(ui, Centre));

        Canvas low = UiFixture.Canvas(sortOrder: 1, name: "Low");
        UiFixture.Image(low.Transform, "LowImage", new Vector2(300f, 300f));
        Canvas high = UiFixture.Canvas(sortOrder: 2, name: "High");
        UiFixture.Image(high.Transform, "HighImage", new Vector2(300f, 300f));
        Assert.Equal("HighImage", Top(ui, Centre));

        // No frame runs between this change and the query, so a new sort order counts from the
        // very next raycast.
        high.SortOrder = 0;
        Assert.Equal("LowImage", Top(ui, Centre));
    }

    [Fact]
    public void World_canvases_are_hit_through_their_camera_nearest_first()
    {
        using var ui = new UiFixture();
        var eye = new SceneObject("Eye") { Tag = Camera.MainCameraTag };
        eye.AddComponent<Camera>();
        eye.Transform.Position = new Vector3(0f, 0f, -10f);
        Canvas far = UiFixture.Canvas(CanvasMode.WorldSpace, name: "Far");
        far.Transform.LocalPosition = new Vector3(0f, 0f, 5f);
        far.Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        UiFixture.Image(far.Transform, "FarPanel", new Vector2(800f, 800f));
        Canvas near = UiFixture.Canvas(CanvasMode.WorldSpace, name: "Near");
        near.Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        // Scaled by 0.01, the panel spans x from 1 to 2 in the world, so the ray through the
        // screen centre passes it by and reaches FarPanel.
        Image nearPanel = UiFixture.Image(near.Transform, "NearPanel", new Vector2(100f, 100f), new Vector2(150f, 0f));

        Assert.Equal("FarPanel", Top(ui, Centre));
        // Projecting the panel's own centre gives a point that is sure to hit it. FarPanel reaches
        // 4 world units to each side, so the same ray meets both.
        Assert.True(UiGeometry.LocalToScreen(nearPanel.RectTransform!, Vector2.Zero, out Vector2 onNear));
        var hits = new List<UiHit>();
        ui.Events.RaycastAll(onNear, hits);
        Assert.Equal(new[] { "NearPanel", "FarPanel" }, hits.Select(h => h.SceneObject.Name));
        Assert.True(hits[0].Distance < hits[1].Distance);
        Assert.Equal(1.5f, hits[0].WorldPosition.X, 3);
    }

    [Fact]
    public void A_world_canvas_with_a_screen_clip_is_hit_only_inside_it_and_hands_the_clip_to_its_draw_list()
    {
        using var ui = new UiFixture();
        var eye = new SceneObject("Eye") { Tag = Camera.MainCameraTag };
        eye.AddComponent<Camera>();
        eye.Transform.Position = new Vector3(0f, 0f, -10f);
        Canvas world = UiFixture.Canvas(CanvasMode.WorldSpace, name: "World");
        world.Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        // The panel is 40 world units wide and covers all the points tested, so the misses below
        // come from the clip alone.
        UiFixture.Image(world.Transform, "WorldPanel", new Vector2(4000f, 4000f));
        world.ScreenClip = Rect.MinMax(0f, 300f, 1080f, 1700f);

        Assert.Equal("WorldPanel", Top(ui, Centre));
        Assert.Null(Top(ui, new Vector2(540f, 1800f)));
        Assert.Null(Top(ui, new Vector2(540f, 200f)));
        // The clip is read from the frame's canvas list, so a frame has to run first.
        ui.Test.RunFrames(1);
        Assert.Equal(world.ScreenClip, ui.Runtime.Frame.AllCanvases.Single(l => l.Canvas == world).ScreenClip);

        world.ScreenClip = null;
        Assert.Equal("WorldPanel", Top(ui, new Vector2(540f, 1800f)));
    }

    [Fact]
    public void The_nearest_handler_above_the_hit_takes_the_click()
    {
        using var ui = new UiFixture();
        Canvas canvas = UiFixture.Canvas();
        Button button = UiFixture.Button(canvas.Transform, "Button", new Vector2(300f, 100f));
        // The caption lies over the button and has no click handler of its own, so it is the hit
        // while the click goes up to its parent.
        RectTransform caption = UiFixture.Rect(button.Transform, "Caption", new Vector2(200f, 60f));
        caption.SceneObject.AddComponent<Label>().Text = "OK";
        int clicks = 0;
        button.Clicked += () => clicks++;

        ui.Tap(Centre);

        Assert.Equal("Caption", Top(ui, Centre));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_non_interactable_button_still_blocks_the_one_below()
    {
        using var ui = new UiFixture();
        Canvas canvas = UiFixture.Canvas();
        Button below = UiFixture.Button(canvas.Transform, "Below", new Vector2(300f, 300f));
        Button above = UiFixture.Button(canvas.Transform, "Above", new Vector2(300f, 300f));
        above.Interactable = false;
        int clicks = 0;
        below.Clicked += () => clicks++;
        above.Clicked += () => clicks++;

        // Pressing and releasing apart leaves a moment to see that neither button went down. Both
        // handlers raise the same counter, so zero at the end rules out a click on either.
        ui.Press(Centre);
        Assert.False(above.IsPressed);
        Assert.False(below.IsPressed);
        ui.Release(Centre);

        Assert.Equal(0, clicks);
    }

    [Fact]
    public void A_non_interactable_group_disables_its_buttons_and_tints_them()
    {
        using var ui = new UiFixture();
        Canvas canvas = UiFixture.Canvas();
        RectTransform panel = UiFixture.Rect(canvas.Transform, "Panel", new Vector2(600f, 600f));
        // The group sits on the parent, so the button is switched off without its own Interactable
        // being touched.
        CanvasGroup group = panel.SceneObject.AddComponent<CanvasGroup>();
        Button button = UiFixture.Button(panel, "Button", new Vector2(300f, 100f));
        int clicks = 0;
        button.Clicked += () => clicks++;

        group.Interactable = false;
        ui.Tap(Centre);
        Assert.Equal(0, clicks);
        Assert.Equal(button.DisabledColor, button.TargetGraphic!._tint);

        group.Interactable = true;
        ui.Tap(Centre);
        // The first tap added nothing, so this one click comes from the tap after the group was
        // switched on again.
        Assert.Equal(1, clicks);
        Assert.Equal(button.NormalColor, button.TargetGraphic!._tint);
    }
}
