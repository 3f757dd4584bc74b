/*
 * Checks what ends up in each camera's render list, and which camera counts as the main one. The
 * list tests build a small scene, run a frame and read the runtime's views, which come in order of
 * camera depth. Renderers get distinct X positions, so a short text of kind and X is enough to
 * tell which items a list holds and in what order. The main camera test runs no frame, as it only
 * queries the registered cameras.
 */
using System.Numerics;
using Halvorn.Engine;
using Halvorn.Tests.Support;

namespace Halvorn.Engine.Tests.Rendering;

/// <summary>
/// Objects are created without being handed a runtime, so they depend on shared state. Classes in
/// the same xUnit collection do not run in parallel, which keeps one test's objects out of
/// another's runtime.
/// </summary>
[Collection("Runtime")]
public class RenderListTests
{
    private static ShapeRenderer Shape(string name, int layer, float x)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = new Vector3(x, 0f, 0f);
        return o.AddComponent<ShapeRenderer>();
    }

    private static Camera MakeCamera(string name, int mask, float depth)
    {
        Camera c = new SceneObject(name).AddComponent<Camera>();
        c.CullingMask = mask;
        c.Depth = depth;
        return c;
    }

    /// <summary>
    /// Turns an item into text such as "Shape@2", taking X from the world matrix. Keep the
    /// positions whole and distinct, or the expected strings become ambiguous.
    /// </summary>
    private static string[] Names(RenderList list) =>
        list.Items.ToArray().Select(i => i.Kind + "@" + i.World.Translation.X).ToArray();

    [Fact]
    public void EachCameraGetsTheRenderersOnItsLayersInRegistrationOrderAndFollowsLayerChanges()
    {
        using var t = TestRuntime.Create();
        MakeCamera("field", (1 << 3) | (1 << 0), 0);
        MakeCamera("world ui", 1 << 6, 1);
        MakeCamera("none", 1 << 9, 2);
        Shape("a", 3, 1);
        ShapeRenderer b = Shape("b", 6, 2);
        Shape("c", 0, 3);
        // No camera draws layer 5, so d is missing from all views until its layer changes.
        ShapeRenderer d = Shape("d", 5, 4);
        t.RunFrames(1);

        // Fetched once and read again after later frames, so the test also relies on the runtime
        // refilling this same list.
        List<RenderList> views = t.Runtime.Frame.Views;
        Assert.Equal(3, views.Count);
        Assert.Equal(["Shape@1", "Shape@3"], Names(views[0]));
        Assert.Equal(["Shape@2"], Names(views[1]));
        Assert.Empty(Names(views[2]));

        // A layer set on an enabled renderer's object counts from the next frame; a disabled renderer drops out.
        d.SceneObject.Layer = 6;
        b.SceneObject.Layer = 3;
        t.RunFrames(1);
        // Although b joined this layer last, it stands between a and c, because order follows
        // registration and not the time of the layer change.
        Assert.Equal(["Shape@1", "Shape@2", "Shape@3"], Names(views[0]));
        Assert.Equal(["Shape@4"], Names(views[1]));

        b.Enabled = false;
        d.SceneObject.Layer = 9;
        t.RunFrames(1);
        Assert.Equal(["Shape@1", "Shape@3"], Names(views[0]));
        Assert.Empty(Names(views[1]));
        Assert.Equal(["Shape@4"], Names(views[2]));
    }

    [Fact]
    public void AReusedSlotKeepsNothingOfTheItemItHeldLastFrame()
    {
        using var t = TestRuntime.Create();
        MakeCamera("field", 1, 0);
        var lineObject = new SceneObject("line");
        LineRenderer line = lineObject.AddComponent<LineRenderer>();
        line.Points = [new Vector3(1, 2, 3), new Vector3(4, 5, 6)];
        ShapeRenderer textured = Shape("textured", 0, 7);
        var material = new Material("Textures/stone") { Tint = new Color(0.5f, 1f, 1f) };
        material.SetFloat("_Saturation", 0.25f);
        textured.Material = material;
        ShapeRenderer plain = Shape("plain", 0, 8);
        plain.Shape = Engine.Shape.Sphere;
        t.RunFrames(1);

        // The array is a copy, taken while the line is in slot 0 and the textured shape in slot 1.
        // The asserts prove that both slots held distinctive values before being reused.
        RenderItem[] first = t.Runtime.Frame.Views[0].Items.ToArray();
        Assert.Equal(new Vector3(4, 5, 6), first[0].LineEnd);
        Assert.Equal(("Textures/stone", 0.25f, 0.5f), (first[1].Texture, first[1].Saturation, first[1].Color.R));

        // Both go: the plain sphere now writes into the line's slot.
        line.Enabled = false;
        textured.Enabled = false;
        t.RunFrames(1);
        RenderItem only = Assert.Single(t.Runtime.Frame.Views[0].Items.ToArray());
        // Comparing the whole item makes any leftover line end, texture, tint or saturation fail
        // the test, even a field nobody thought to check singly.
        Assert.Equal(new RenderItem(RenderKind.Shape, Engine.Shape.Sphere, plain.Transform.LocalToWorldMatrix, Color.White, null, null, 1f), only);
    }

    [Fact]
    public void ARendererThatFailsIsLoggedAndTheOthersAndTheOtherCamerasStillDraw()
    {
        using var t = TestRuntime.Create();
        MakeCamera("first", 1, 0);
        MakeCamera("second", 1, 1);
        Shape("before", 0, 1);
        LineRenderer broken = new SceneObject("broken").AddComponent<LineRenderer>();
        // A null point array makes this renderer fail when its item is collected. It is registered
        // between two good ones, so the second shape shows that collection goes on after the
        // failure.
        broken.Points = null!;
        Shape("after", 0, 2);
        var errors = new List<string>();
        void OnMessage(string message, string stack, LogType type)
        {
            if (type is LogType.Error or LogType.Exception)
            {
                errors.Add(message);
            }
        }

        EngineLog.MessageReceived += OnMessage;
        try
        {
            t.RunFrames(1);
        }
        finally
        {
            // The event is static and outlives the test, so the handler must be removed even if
            // the frame throws.
            EngineLog.MessageReceived -= OnMessage;
        }

        Assert.Equal(["Shape@1", "Shape@2"], Names(t.Runtime.Frame.Views[0]));
        Assert.Equal(["Shape@1", "Shape@2"], Names(t.Runtime.Frame.Views[1]));
        // One error for each of the two cameras, since both draw layer 0 and each meets the broken
        // renderer.
        Assert.Equal(2, errors.Count(e => e.Contains("Render of LineRenderer", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("", "")]
    [InlineData("a:2 b:1", "b")]
    [InlineData("a:2 b:1 c:5*", "c")]
    [InlineData("a:3* b:3* c:1", "a")]
    [InlineData("a:3* b:1*", "b")]
    [InlineData("a:0 b:0", "a")]
    public void The_main_camera_is_the_first_tagged_one_in_depth_order_else_the_first_one(string cameras, string main)
    {
        using var t = TestRuntime.Create();
        // A spec is name:depth, with a trailing * for the main camera tag. In "a:3* b:3* c:1", c
        // has the lowest depth but no tag, and a beats b because equal depths keep creation order.
        // An empty text creates no camera, so Main is null and compares as "".
        foreach (string spec in cameras.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            string[] parts = spec.TrimEnd('*').Split(':');
            var o = new SceneObject(parts[0]) { Tag = spec.EndsWith('*') ? Camera.MainCameraTag : "Untagged" };
            o.AddComponent<Camera>().Depth = float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
        }

        Assert.Equal(main, Camera.Main?.SceneObject.Name ?? "");

        // A tag given later counts at once.
        if (t.Runtime.Cameras.Sorted is [.., Camera last] && last.SceneObject.Tag != Camera.MainCameraTag)
        {
            last.SceneObject.Tag = Camera.MainCameraTag;
            Camera expected = t.Runtime.Cameras.Sorted.First(c => c.SceneObject.Tag == Camera.MainCameraTag);
            Assert.Same(expected, Camera.Main);
        }
    }
}
