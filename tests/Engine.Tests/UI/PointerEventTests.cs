/*
 * Drives simulated pointer input through UiFixture and checks which component reacts: buttons that
 * click, scroll views that drag, and the flag for a press begun over the interface. Each test
 * creates its own fixture first, builds a small canvas, then sends press, move, release or wheel
 * calls in gesture order and reads back counters and positions. The scroll tests share
 * ScrollFixture, whose item lies under the screen point Centre, so one press can become either a
 * click or a drag.
 */
using System.Numerics;
using Halvorn.Engine.UI;

namespace Halvorn.Engine.Tests.UI;

/// <summary>
/// xUnit runs classes of one collection one after another, so these tests do not overlap with
/// others in "Runtime".
/// </summary>
[Collection("Runtime")]
public class PointerEventTests
{
    /// <summary>
    /// Rects made with the default anchors and no offset are centred here; offsets added to it are
    /// screen pixels, with Y growing upwards.
    /// </summary>
    private static readonly Vector2 Centre = new(540f, 960f);

    private sealed class PressRecorder : Behaviour, IPointerDownHandler
    {
        public int Presses;

        public void OnPointerDown(PointerEvent e) => Presses++;
    }

    private sealed class Thrower : Behaviour, IPointerDownHandler
    {
        public void OnPointerDown(PointerEvent e) => throw new InvalidOperationException("bad handler");
    }

    [Fact]
    public void A_click_is_a_release_over_the_object_that_took_the_press()
    {
        using var ui = new UiFixture();
        Canvas canvas = UiFixture.Canvas();
        Button button = UiFixture.Button(canvas.Transform, "Button", new Vector2(300f, 100f));
        UiFixture.Image(canvas.Transform, "Elsewhere", new Vector2(100f, 100f), new Vector2(0f, 400f));
        int clicks = 0;
        int downs = 0;
        button.Clicked += () => clicks++;
        button.PointerDown += () => downs++;

        ui.Press(Centre);
        Assert.True(button.IsPressed);
        Assert.Equal(1, downs);
        Assert.Equal(0, clicks);
        ui.Release(Centre + new Vector2(5f, 0f));
        Assert.Equal(1, clicks);
        Assert.False(button.IsPressed);

        // Released elsewhere, or pressed elsewhere and released over it: no click.
        ui.Press(Centre);
        // The pointer ends 400 px up, over "Elsewhere", so the button took the press but not the
        // release. The next gesture is the reverse, and the click count must stay at 1 through
        // both.
        ui.MoveTo(Centre + new Vector2(0f, 400f));
        ui.Release(Centre + new Vector2(0f, 400f));
        ui.Press(Centre + new Vector2(0f, 400f));
        ui.MoveTo(Centre);
        ui.Release(Centre);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Every_handler_of_the_target_runs_and_a_throwing_one_is_logged()
    {
        using var ui = new UiFixture();
        using var log = new MemoryLog();
        Canvas canvas = UiFixture.Canvas();
        Button button = UiFixture.Button(canvas.Transform, "Button", new Vector2(300f, 100f));
        // Added before the recorder, so a dispatch in component order that stopped at the
        // exception would leave the recorder at 0 presses.
        button.SceneObject.AddComponent<Thrower>();
        PressRecorder recorder = button.SceneObject.AddComponent<PressRecorder>();
        int clicks = 0;
        // Subscribed first on purpose: a plain multicast invoke would end at this exception and
        // the counting subscriber would not run.
        button.Clicked += () => throw new InvalidOperationException("bad click");
        button.Clicked += () => clicks++;

        ui.Tap(Centre);

        Assert.Equal(1, recorder.Presses);
        Assert.Equal(1, clicks);
        // One entry comes from Thrower during the press, the other from the throwing Clicked
        // subscriber during the release.
        Assert.Equal(2, log.Entries.Count(e => e.Type == LogType.Exception));
    }

    /// <summary>A 400×400 viewport at the screen's centre over a 400×1200 content whose top starts at the viewport's top.</summary>
    private static (ScrollView Scroll, RectTransform Content, Button Button) ScrollFixture()
    {
        Canvas canvas = UiFixture.Canvas();
        RectTransform viewport = UiFixture.Rect(canvas.Transform, "Viewport", new Vector2(400f, 400f));
        viewport.SceneObject.AddComponent<RectMask>();
        viewport.SceneObject.AddComponent<Image>();
        ScrollView scroll = viewport.SceneObject.AddComponent<ScrollView>();
        // Anchored to the viewport's full top edge with a width delta of 0, so it is 400 wide. The
        // scroll range is 1200 - 400 = 800, the divisor in the expected positions below.
        RectTransform content = UiFixture.Rect(viewport, "Content", new Vector2(0f, 1200f), anchorMin: new Vector2(0f, 1f), anchorMax: Vector2.One, pivot: new Vector2(0.5f, 1f));
        scroll.Content = content;
        Button button = UiFixture.Button(content, "Item", new Vector2(300f, 100f));
        button.RectTransform!.AnchorMin = new Vector2(0.5f, 1f);
        button.RectTransform!.AnchorMax = new Vector2(0.5f, 1f);
        // Measured from the content's top edge, set by the anchors just above. 200 down is the
        // middle of the 400-high viewport, which puts the item under Centre.
        button.RectTransform!.AnchoredPosition = new Vector2(0f, -200f);
        return (scroll, content, button);
    }

    [Fact]
    public void A_small_movement_inside_a_scroll_view_still_clicks()
    {
        using var ui = new UiFixture();
        (ScrollView scroll, _, Button button) = ScrollFixture();
        int clicks = 0;
        button.Clicked += () => clicks++;

        ui.Press(Centre);
        // 6 px must stay below the drag threshold, while the next test's 20 px must exceed it; a
        // changed threshold has to remain between the two.
        ui.MoveTo(Centre + new Vector2(0f, 6f));
        ui.Release(Centre + new Vector2(0f, 6f));

        Assert.Equal(1, clicks);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 4);
    }

    [Fact]
    public void A_drag_past_the_threshold_scrolls_and_takes_the_pointer_from_the_button()
    {
        using var ui = new UiFixture();
        (ScrollView scroll, RectTransform content, Button button) = ScrollFixture();
        ui.Ui.UpdateLayout();
        int clicks = 0;
        var positions = new List<float>();
        button.Clicked += () => clicks++;
        scroll.Changed += p => positions.Add(p.Y);

        ui.Press(Centre);
        Assert.True(button.IsPressed);
        ui.MoveTo(Centre + new Vector2(0f, 20f));
        Assert.False(button.IsPressed);
        ui.MoveTo(Centre + new Vector2(0f, 80f));
        // The content has moved up 60, so the pointer is just 20 px above the item's centre and
        // still over it. The missing click therefore shows that the drag took the press, not that
        // the release missed.
        ui.Release(Centre + new Vector2(0f, 80f));

        // The content follows the pointer from where the drag began (20 px up) to the release (80 px up).
        Assert.Equal(0, clicks);
        Assert.Equal(60f, content.AnchoredPosition.Y, 3);
        // 1 is the top and 0 the bottom, so 60 of 800 scrolled gives 0.925.
        Assert.Equal(1f - 60f / 800f, scroll.VerticalNormalizedPosition, 4);
        Assert.Equal(1f - 60f / 800f, positions[^1], 4);
    }

    [Fact]
    public void The_content_stays_clamped_and_the_wheel_scrolls()
    {
        using var ui = new UiFixture();
        (ScrollView scroll, RectTransform content, _) = ScrollFixture();

        // Dragging down at the top: the content does not leave the viewport's top.
        ui.Press(Centre);
        ui.MoveTo(Centre - new Vector2(0f, 200f));
        ui.Release(Centre - new Vector2(0f, 200f));
        Assert.Equal(0f, content.AnchoredPosition.Y, 3);

        // Two notches down move the content by 120, or 60 units a notch.
        ui.Wheel(Centre, -2f);
        Assert.Equal(120f, content.AnchoredPosition.Y, 3);

        // The bottom end: the content's top is 800 above the viewport's top. The wheel step after
        // it would reach 980 if it were not clamped.
        scroll.VerticalNormalizedPosition = 0f;
        Assert.Equal(800f, content.AnchoredPosition.Y, 3);
        ui.Wheel(Centre, -3f);
        Assert.Equal(800f, content.AnchoredPosition.Y, 3);

        scroll.VerticalNormalizedPosition = 7f;
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 4);
    }

    [Fact]
    public void A_disabled_scroll_view_neither_drags_nor_steals_the_click()
    {
        using var ui = new UiFixture();
        (ScrollView scroll, RectTransform content, Button button) = ScrollFixture();
        scroll.Enabled = false;
        int clicks = 0;
        button.Clicked += () => clicks++;

        ui.Press(Centre);
        // 60 px is past the drag threshold and outside the button's 50 px half height. The release
        // at 30 px is back over it, and since the content has not moved, the click still counts.
        ui.MoveTo(Centre + new Vector2(0f, 60f));
        ui.Release(Centre + new Vector2(0f, 30f));

        Assert.Equal(0f, content.AnchoredPosition.Y, 3);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_press_on_the_interface_is_known_while_held()
    {
        using var ui = new UiFixture();
        Canvas canvas = UiFixture.Canvas();
        UiFixture.Image(canvas.Transform, "Panel", new Vector2(200f, 200f));

        ui.Press(Centre);
        Assert.True(ui.Events.PressBeganOverUi);
        // (10, 10) is off the 200×200 panel. The flag records where the press began, so moving
        // away keeps it set until the release.
        ui.MoveTo(new Vector2(10f, 10f));
        Assert.True(ui.Events.PressBeganOverUi);
        ui.Release(new Vector2(10f, 10f));
        Assert.False(ui.Events.PressBeganOverUi);

        ui.Press(new Vector2(10f, 10f));
        Assert.False(ui.Events.PressBeganOverUi);
        ui.Release(new Vector2(10f, 10f));
    }
}
