using System.Numerics;
using Halvorn.Engine.UI;
using Halvorn.Tests.Support;

namespace Halvorn.Engine.Tests.UI;

/// <summary>A headless runtime with helpers that build interface trees in a few lines.</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture(int width = 1080, int height = 1920)
    {
        Test = TestRuntime.Create(width: width, height: height);
    }

    public TestRuntime Test { get; }

    public Runtime Runtime => Test.Runtime;

    public UiSystem Ui => Runtime.Ui;

    public EventSystem Events => Runtime.Ui.EventSystem;

    public static Canvas Canvas(CanvasMode mode = CanvasMode.Overlay, int sortOrder = 0, string name = "Canvas")
    {
        var obj = new SceneObject(name, new RectTransform()) { Layer = 5 };
        Canvas canvas = obj.AddComponent<Canvas>();
        canvas.Mode = mode;
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>A rect under <paramref name="parent"/>: centred anchors and pivot unless given.</summary>
    public static RectTransform Rect(
        Transform parent,
        string name,
        Vector2 size,
        Vector2? position = null,
        Vector2? anchorMin = null,
        Vector2? anchorMax = null,
        Vector2? pivot = null)
    {
        var rt = new RectTransform();
        _ = new SceneObject(name, rt, parent);
        if (anchorMin is Vector2 amin)
        {
            rt.AnchorMin = amin;
        }

        if (anchorMax is Vector2 amax)
        {
            rt.AnchorMax = amax;
        }

        if (pivot is Vector2 p)
        {
            rt.Pivot = p;
        }

        rt.SizeDelta = size;
        rt.AnchoredPosition = position ?? Vector2.Zero;
        return rt;
    }

    /// <summary>A plain image (no sprite) of a size at a position relative to the parent's centre.</summary>
    public static Image Image(Transform parent, string name, Vector2 size, Vector2? position = null) =>
        Rect(parent, name, size, position).SceneObject.AddComponent<Image>();

    public static Button Button(Transform parent, string name, Vector2 size, Vector2? position = null)
    {
        Image image = Image(parent, name, size, position);
        return image.SceneObject.AddComponent<Button>();
    }

    public static T Add<T>(RectTransform rect)
        where T : Component, new() => rect.SceneObject.AddComponent<T>();

    /// <summary>A press and release at one point in one call each (as two frames of the mouse).</summary>
    public void Tap(Vector2 point)
    {
        Events.Process(point, pressed: true, held: true, released: false, Vector2.Zero);
        Events.Process(point, pressed: false, held: false, released: true, Vector2.Zero);
    }

    public void Press(Vector2 point) => Events.Process(point, pressed: true, held: true, released: false, Vector2.Zero);

    public void MoveTo(Vector2 point) => Events.Process(point, pressed: false, held: true, released: false, Vector2.Zero);

    public void Release(Vector2 point) => Events.Process(point, pressed: false, held: false, released: true, Vector2.Zero);

    public void Wheel(Vector2 point, float delta) => Events.Process(point, false, false, false, new Vector2(0f, delta));

    /// <summary>The screen pixel at the centre of a rect.</summary>
    public static Vector2 CentreOf(RectTransform rect)
    {
        Assert.True(UiGeometry.LocalToScreen(rect, rect.Rect.Center, out Vector2 screen));
        return screen;
    }

    public void Dispose() => Test.Dispose();
}
