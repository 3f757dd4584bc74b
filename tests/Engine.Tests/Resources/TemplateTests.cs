/*
 * Covers templates: JSON node trees that are loaded as a Template and instantiated into scene
 * objects. Create sets up a runtime over in-memory files, and most tests then load a template,
 * instantiate it and inspect the result through Probe, a test component with many field types that
 * also records its wake order in the static Probe.Steps. The cases cover values, references,
 * nesting with overrides, asset fields and asynchronous loading. Loading is strict: a mistake in
 * the text logs an error naming file and node and yields no template, while an absent asset merely
 * leaves its field empty.
 */
using System.Numerics;
using Halvorn.Tests.Support;

namespace Halvorn.Engine.Tests.Resources;

[Collection("Runtime")]
public class TemplateTests
{
    /// <summary>
    /// References start with "@" and are followed by a path from the template root, so "@" alone is
    /// the root, and "#Probe" selects a component. Key case varies on purpose ("count" and
    /// "Speed"), and the partner reference on Bar points back up the tree.
    /// </summary>
    private const string Popup = """
        { "format": 1,
          "root": { "name": "Popup", "layer": 5,
            "transform": { "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": 2 },
            "components": [
              { "type": "Probe", "count": 3, "Speed": 1.5, "label": "hi", "flag": true, "mood": "Angry",
                "offset": [1, 0, 0], "tint": "#FF0000", "numbers": [1, 2], "words": ["a", "b"],
                "limits": { "Min": 1, "Max": 4 }, "title": "Settings",
                "target": "@Content/Bar", "targetTransform": "@Content", "partner": "@", "gauge": "@Content/Bar",
                "_links": [ { "Name": "Bar", "Object": "@Content/Bar" }, { "Name": "Nothing" } ] } ],
            "children": [
              { "name": "Content", "active": false, "children": [
                { "name": "Bar", "layer": 6, "components": [ { "type": "Gauge", "value": 0.25 },
                                                            { "type": "Probe", "partner": "@#Probe", "mood": 2 } ] },
                { "name": "Label" } ] } ] } }
        """;

    /// <summary>
    /// Component types must be registered before a template naming them is loaded, and the static
    /// step list is emptied so that wake order can be compared exactly. The caller owns the
    /// returned runtime and disposes it.
    /// </summary>
    private static TestRuntime Create(MemoryResources memory)
    {
        TestComponents.Register();
        Probe.Steps.Clear();
        TestRuntime t = TestRuntime.Create();
        t.Runtime.Resources.UseSource(memory);
        return t;
    }

    [Fact]
    public void AnInstanceCarriesEveryValueAndReference()
    {
        using TestRuntime t = Create(new MemoryResources().Add("Templates/Popup.prefab.json", Popup));
        using var log = new MemoryLog();
        Template template = Engine.Resources.Load<Template>("Templates/Popup")!;
        Assert.NotNull(template);
        Assert.Equal("Popup", template.Name);
        // Counts the nodes of the whole tree: Popup, Content, Bar and Label.
        Assert.Equal(4, template.NodeCount);

        var parent = new SceneObject("Canvas");
        // The parent is moved away from the origin so that the check below can show the template
        // position is applied as a local one, unaffected by the parent.
        parent.Transform.LocalPosition = new Vector3(100, 0, 0);
        SceneObject popup = SceneObject.Instantiate(template, parent.Transform);
        Assert.Empty(log.Errors);

        Assert.Equal("Popup(Clone)", popup.Name);
        Assert.Same(parent.Transform, popup.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 3), popup.Transform.LocalPosition);
        // A scale written as the single number 2 applies to all three axes.
        Assert.Equal(new Vector3(2, 2, 2), popup.Transform.LocalScale);
        Assert.Equal(90f, popup.Transform.LocalEulerAngles.Y, 3);
        Assert.Equal(5, popup.Layer);

        SceneObject content = popup.Transform.Find("Content")!.SceneObject;
        SceneObject bar = popup.Transform.Find("Content/Bar")!.SceneObject;
        SceneObject label = popup.Transform.Find("Content/Label")!.SceneObject;
        // Layers pass down from the nearest ancestor that sets one: Content and Label get 5 from
        // the root, while Bar states 6 itself.
        Assert.Equal(5, content.Layer);
        Assert.Equal(6, bar.Layer);
        Assert.Equal(5, label.Layer);
        Assert.False(content.ActiveSelf);
        // Bar is inactive through its parent. References into this inactive branch must still
        // resolve, as the checks on the root's Probe show.
        Assert.False(bar.ActiveInHierarchy);

        Probe probe = popup.GetComponent<Probe>()!;
        Assert.Equal(3, probe.Count);
        Assert.Equal(1.5f, probe.Speed);
        Assert.Equal("hi", probe.Label);
        Assert.True(probe.Flag);
        Assert.Equal(Mood.Angry, probe.Mood);
        Assert.Equal(Vector3.UnitX, probe.Offset);
        Assert.Equal(Color.Red, probe.Tint);
        Assert.Equal(new[] { 1, 2 }, probe.Numbers);
        Assert.Equal(new List<string> { "a", "b" }, probe.Words);
        Assert.Equal(4f, probe.Limits.Max);
        Assert.Equal("Settings", probe.Title);
        Assert.Same(bar, probe.Target);
        Assert.Same(content.Transform, probe.TargetTransform);
        Assert.Same(probe, probe.Partner);
        Assert.Same(bar.GetComponent<Gauge>(), probe.Gauge);
        Assert.Equal(0.25f, probe.Gauge!.Value);
        Assert.Equal(2, probe.Links.Count);
        Assert.Same(bar, probe.Links[0].Object);
        Assert.Equal("Nothing", probe.Links[1].Name);
        // The second link omits "Object", which leaves the reference null and is not an error.
        Assert.Null(probe.Links[1].Object);

        Probe barProbe = bar.GetComponent<Probe>()!;
        // Written on Bar as "@#Probe", this resolves from the template root, not from the node
        // that holds it; otherwise Bar's Probe would point to itself.
        Assert.Same(probe, barProbe.Partner);
        // An enum may be given by number as well as by name; here 2 was written.
        Assert.Equal(Mood.Sleepy, barProbe.Mood);
    }

    [Fact]
    public void InstancesAreIndependentAndWakeInPreOrderWithReferencesInPlace()
    {
        const string text = """
            { "format": 1, "root": { "name": "Row", "components": [ { "type": "Probe", "target": "@A/B", "partner": "@A/B" } ],
              "children": [ { "name": "A", "children": [ { "name": "B", "components": [ { "type": "Probe", "words": ["x"] } ] } ] },
                            { "name": "C", "components": [ { "type": "Probe" } ] } ] } }
            """;
        using TestRuntime t = Create(new MemoryResources().Add("Templates/Row.prefab.json", text));
        Template template = Engine.Resources.Load<Template>("Templates/Row")!;

        SceneObject first = template.Instantiate(null);
        // Pre-order visits Row, A, B, C. A has no Probe and so leaves no entry, and B, though
        // deeper, wakes before its uncle C.
        Assert.Equal(new[] { "awake Row(Clone)", "enable Row(Clone)", "awake B", "enable B", "awake C", "enable C" }, Probe.Steps);
        // The root's record already names B twice, although B awakes later, so references are in
        // place before the first Awake runs.
        Assert.Equal("B|B|-", first.GetComponent<Probe>()!.SeenOnAwake);

        SceneObject second = template.Instantiate(null);
        Assert.NotSame(first, second);
        Assert.Equal(2, Scenes.ActiveScene.RootCount);
        Probe firstB = first.Transform.Find("A/B")!.SceneObject.GetComponent<Probe>()!;
        Probe secondB = second.Transform.Find("A/B")!.SceneObject.GetComponent<Probe>()!;
        Assert.NotSame(firstB, secondB);
        // A reference inside the second copy leads to the second copy's own B, not to the template
        // or to the first instance.
        Assert.Same(secondB, second.GetComponent<Probe>()!.Partner);
        Assert.NotSame(firstB.Words, secondB.Words);
        // Changes one instance and then checks the other, which would expose a list or transform
        // shared through the template.
        firstB.Words.Add("changed");
        first.Transform.LocalPosition = Vector3.One;
        Assert.Equal(new List<string> { "x" }, secondB.Words);
        Assert.Equal(Vector3.Zero, second.Transform.LocalPosition);

        SceneObject.DestroyImmediate(first);
        Assert.True(second.IsAlive());
        Assert.True(secondB.IsAlive());
    }

    [Fact]
    public void NestedTemplatesTakeTheNodesOverridesAndKeepTheirOwnReferences()
    {
        // Gives its own layer, rect and an internal reference, so the test can tell which of them
        // a nesting node replaces and which survive.
        const string button = """
            { "format": 1, "root": { "name": "CloseButton", "layer": 2,
              "rect": { "anchorMin": [1, 1], "anchorMax": [1, 1], "sizeDelta": [80, 80], "anchoredPosition": [-10, -10] },
              "components": [ { "type": "Probe", "target": "@Icon", "label": "button" } ],
              "children": [ { "name": "Icon", "transform": { "position": [0, 0, 1] } } ] } }
            """;
        // Nests the button twice: once with a name, an active flag, a rect value and an extra
        // child, and once with no overrides.
        const string popup = """
            { "format": 1, "root": { "name": "Window", "rect": {},
              "components": [ { "type": "Probe", "target": "@Content/Close/Icon", "partner": "@Content/Close#Probe" } ],
              "children": [ { "name": "Content", "children": [
                { "name": "Close", "template": "Templates/Ui/CloseButton", "active": false,
                  "rect": { "anchoredPosition": [400, 560] }, "children": [ { "name": "Extra" } ] },
                { "template": "Templates/Ui/CloseButton" } ] } ] } }
            """;
        using TestRuntime t = Create(new MemoryResources()
            .Add("Templates/Ui/CloseButton.prefab.json", button)
            .Add("Templates/Ui/Window.prefab.json", popup));
        // The factory is static and outlives this test, so the previous one is kept and put back
        // in the finally block even when an assertion fails.
        Func<Transform> before = ComponentRegistry.RectTransformFactory;
        ComponentRegistry.RectTransformFactory = static () => new TestRect();
        try
        {
            SceneObject window = Engine.Resources.Load<Template>("Templates/Ui/Window")!.Instantiate(null);
            Assert.IsType<TestRect>(window.Transform);

            SceneObject close = window.Transform.Find("Content/Close")!.SceneObject;
            var rect = (TestRect)close.Transform;
            // Rects merge value by value: the node replaces anchoredPosition, the size and anchors
            // come from the button, and the pivot, given by neither, has its default of one half.
            Assert.Equal(new Vector2(400, 560), rect.AnchoredPosition);
            Assert.Equal(new Vector2(80, 80), rect.SizeDelta);
            Assert.Equal(new Vector2(1, 1), rect.AnchorMin);
            Assert.Equal(new Vector2(0.5f, 0.5f), rect.Pivot);
            Assert.False(close.ActiveSelf);
            Assert.Equal(2, close.Layer);
            // Children listed on the nesting node are added after the template's own, so Icon is
            // at index 0 and Extra at 1.
            Assert.Equal(2, close.Transform.ChildCount);
            Assert.Equal("Extra", close.Transform.GetChild(1).SceneObject.Name);

            SceneObject icon = close.Transform.Find("Icon")!.SceneObject;
            // Icon has a "transform" and no "rect", so it gets an ordinary transform even beneath
            // a rect parent.
            Assert.IsNotType<TestRect>(icon.Transform);
            Probe closeProbe = close.GetComponent<Probe>()!;
            Assert.Same(icon, closeProbe.Target);
            // The outer template can address nodes that exist only through nesting.
            Assert.Same(icon, window.GetComponent<Probe>()!.Target);
            Assert.Same(closeProbe, window.GetComponent<Probe>()!.Partner);

            // The second instance keeps the nested root's own name and values, and its references point inside it.
            SceneObject other = window.Transform.Find("Content")!.GetChild(1).SceneObject;
            // Without a name on the nesting node the template's root name is kept, and no
            // "(Clone)" is added, unlike for the outermost root.
            Assert.Equal("CloseButton", other.Name);
            Assert.Equal(new Vector2(-10, -10), ((TestRect)other.Transform).AnchoredPosition);
            Assert.Same(other.Transform.Find("Icon")!.SceneObject, other.GetComponent<Probe>()!.Target);
            Assert.True(other.ActiveSelf);
        }
        finally
        {
            ComponentRegistry.RectTransformFactory = before;
        }

        // By default rect nodes get the interface's rect transforms.
        SceneObject plain = Engine.Resources.Load<Template>("Templates/Ui/Window")!.Instantiate(null);
        // The factory is consulted at instantiation: repeated loads return the same template, yet
        // after the restore it produces the default transform type.
        Assert.Equal(typeof(Halvorn.Engine.UI.RectTransform), plain.Transform.GetType());
    }

    [Fact]
    public void AssetFieldsTakeResourcePaths()
    {
        // The "spawn" value names this very template. That is allowed because an asset field
        // merely refers to it, whereas a child node nesting its own template is refused.
        const string text = """
            { "format": 1, "root": { "name": "Shop",
              "components": [ { "type": "Probe", "icon": "Sprites/Coin", "spawn": "Templates/Shop", "notes": "Docs/Notes" },
                              { "type": "SpriteRenderer", "sprite": "Sprites/Coin", "size": [2, 1], "color": "#00000080" },
                              { "type": "ShapeRenderer", "shape": "Sphere", "material": { "Texture": "Sprites/Coin", "Tint": "#FFFFFF" } },
                              { "type": "Camera", "orthographic": true, "viewport": [0, 0, 0.5, 1], "clear": "Depth", "enabled": false } ] } }
            """;
        using TestRuntime t = Create(new MemoryResources()
            .Add("Templates/Shop.prefab.json", text)
            .Add("Sprites/Coin.png", ContentFolder.Png(16, 16))
            .Add("Docs/Notes.txt", "notes"));
        Template template = Engine.Resources.Load<Template>("Templates/Shop")!;
        SceneObject shop = template.Instantiate(null);
        Probe probe = shop.GetComponent<Probe>()!;
        Assert.Same(Engine.Resources.Load<Sprite>("Sprites/Coin"), probe.Icon);
        Assert.Same(template, probe.Spawn);
        Assert.Equal("notes", probe.Notes!.Text);
        // This field holds the path as text, while Probe.Icon above holds the loaded Sprite; the
        // same JSON string is treated according to the field's type.
        Assert.Equal("Sprites/Coin", shop.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.Equal(new Vector2(2, 1), shop.GetComponent<SpriteRenderer>()!.Size);
        ShapeRenderer shape = shop.GetComponent<ShapeRenderer>()!;
        Assert.Equal(Shape.Sphere, shape.Shape);
        Assert.Equal("Sprites/Coin", shape.Material!.Texture);
        Camera camera = shop.GetComponent<Camera>()!;
        Assert.True(camera.Orthographic);
        Assert.Equal(new Rect(0, 0, 0.5f, 1), camera.Viewport);
        Assert.Equal(ClearMode.Depth, camera.Clear);
        Assert.False(camera.Enabled);
        // The template switches the camera off, so the component exists on the object but is not
        // among the runtime's active cameras.
        Assert.Equal(0, t.Runtime.Cameras.Count);
    }

    /// <summary>
    /// Each text is stored as Templates/Bad and paired with a fragment of the expected message.
    /// Nested positions show up in the message, as in "R/C" for a child node or "_links[0].Objekt"
    /// for a list element. The row that nests Templates/Bad relies on that storage name to refer to
    /// itself.
    /// </summary>
    [Theory]
    [InlineData("""{ "format": 1, "root": { "name": "R", "components": [ { "type": "NoSuchWidget" } ] } }""",
        "node 'R', component 'NoSuchWidget': unknown component type")]
    [InlineData("""{ "format": 1, "root": { "name": "R", "children": [ { "name": "C", "components": [ { "type": "Probe", "spede": 1 } ] } ] } }""",
        "node 'R/C', component 'Probe', field 'spede': unknown field")]
    [InlineData("""{ "format": 1, "root": { "name": "R", "components": [ { "type": "Probe", "_links": [ { "Name": "a", "Objekt": "@" } ] } ] } }""",
        "node 'R', component 'Probe', field '_links[0].Objekt': unknown field")]
    [InlineData("""{ "format": 1, "root": { "name": "R", "components": [ { "type": "Probe", "target": "@Content/Missing" } ] } }""",
        "node 'R', component 'Probe', field 'target': reference \"@Content/Missing\" finds no node")]
    [InlineData("""{ "format": 1, "root": { "name": "R", "components": [ { "type": "Probe", "gauge": "@" } ] } }""",
        "field 'gauge': reference \"@\": the node has no Gauge")]
    [InlineData("""{ "format": 1, "root": { "name": "R", "components": [ { "type": "Probe", "partner": "@#Gauge" } ] } }""",
        "field 'partner': reference \"@#Gauge\": a Gauge is not a Probe")]
    [InlineData("""{ "format": 1, "root": { "name": "R", "components": [ { "type": "Probe", "target": "Content" } ] } }""",
        "field 'target': a SceneObject field takes an \"@path\" reference")]
    [InlineData("""{ "format": 1, "root": { "name": "R", "components": [ { "type": "Probe", "mood": "Happy" } ] } }""",
        "field 'mood': \"Happy\" is not a Mood")]
    [InlineData("""{ "format": 1, "root": { "name": "R", "components": [ { "type": "Probe", "count": 1.5 } ] } }""",
        "field 'count': expects a whole number")]
    [InlineData("""{ "format": 1, "root": { "name": "R", "components": [ { "type": "Probe", "tint": "red" } ] } }""",
        "field 'tint': a colour is written")]
    [InlineData("""{ "format": 1, "root": { "name": "R", "components": [ { "type": "Probe", "icon": "../Sprites/Coin" } ] } }""",
        "field 'icon': resource path \"../Sprites/Coin\" refused")]
    [InlineData("""{ "format": 2, "root": { "name": "R" } }""", "format 2 is newer than this build reads")]
    [InlineData("""{ "root": { "name": "R" } }""", "missing \"format\"")]
    [InlineData("""{ "format": 1, "root": { "name": "R", "colour": 1 } }""", "node 'R': unknown node key \"colour\"")]
    [InlineData("""{ "format": 1, "root": { "name": "R", "layer": 40 } }""", "node 'R': \"layer\" must be a whole number from 0 to 31")]
    [InlineData("""{ "format": 1, "root": { "name": "R", "children": [ { "template": "Templates/Nowhere" } ] } }""",
        "nested template \"Templates/Nowhere\" does not exist")]
    [InlineData("""{ "format": 1, "root": { "name": "R", "children": [ { "name": "Me", "template": "Templates/Bad" } ] } }""",
        "node 'R/Me': nested template \"Templates/Bad\" nests itself")]
    [InlineData("""{ "format": 1, "root": { "name": "R", "transform": { "position": [1, 2] } } }""",
        "node 'R': a position needs 3 numbers")]
    [InlineData("""{ "format": 1, "root": { "name": "R", """, "could not be parsed")]
    public void StrictLoadingNamesTheProblemAndLoadsNothing(string text, string expected)
    {
        using TestRuntime t = Create(new MemoryResources().Add("Templates/Bad.prefab.json", text));
        using var log = new MemoryLog();
        Assert.Null(Engine.Resources.Load<Template>("Templates/Bad"));
        // Both fragments must be in the same log entry, so a reader learns the file and the
        // problem together.
        Assert.Contains(log.Errors, e => e.Contains("Templates/Bad.prefab.json") && e.Contains(expected));
        Assert.Equal(0, Scenes.ActiveScene.RootCount);
    }

    [Fact]
    public void AMissingAssetLeavesItsFieldEmptyButTheTemplateLoads()
    {
        // The icon path is well formed but has no file behind it. A path refused by the rules,
        // such as "../Sprites/Coin", would instead reject the whole template.
        const string text = """{ "format": 1, "root": { "name": "R", "components": [ { "type": "Probe", "icon": "Sprites/Gone", "count": 2 } ] } }""";
        using TestRuntime t = Create(new MemoryResources().Add("Templates/R.prefab.json", text));
        using var log = new MemoryLog();
        SceneObject r = Engine.Resources.Load<Template>("Templates/R")!.Instantiate(null);
        Assert.Null(r.GetComponent<Probe>()!.Icon);
        // Reading goes on past the missing asset, so the "count" that follows it is still applied.
        Assert.Equal(2, r.GetComponent<Probe>()!.Count);
        Assert.Contains(log.Errors, e => e.Contains("Templates/R.prefab.json") && e.Contains("field 'icon'") && e.Contains("Sprites/Gone"));
    }

    [Fact]
    public void TemplatesNestingEachOtherInACycleDoNotLoad()
    {
        using TestRuntime t = Create(new MemoryResources()
            .Add("Templates/A.prefab.json", """{ "format": 1, "root": { "name": "A", "children": [ { "template": "Templates/B" } ] } }""")
            .Add("Templates/B.prefab.json", """{ "format": 1, "root": { "name": "B", "children": [ { "template": "Templates/A" } ] } }"""));
        using var log = new MemoryLog();
        Assert.Null(Engine.Resources.Load<Template>("Templates/A"));
        // Loading A leads to B, and B asks for A again while A is still being built. The cycle
        // closes in B, so its file is the one named.
        Assert.Contains(log.Errors, e => e.Contains("Templates/B.prefab.json") && e.Contains("nests itself"));
    }

    [Fact]
    public void ATemplateLoadedAsynchronouslyArrivesNextFrame()
    {
        using TestRuntime t = Create(new MemoryResources().Add("Templates/Popup.prefab.json", Popup));
        Template? loaded = null;
        Engine.Resources.LoadAsync<Template>("Templates/Popup", tpl => loaded = tpl);
        // The callback does not run inside the call; the template is delivered in the load step of
        // the next frame.
        Assert.Null(loaded);
        t.RunFrames(1);
        Assert.Same(Engine.Resources.Load<Template>("Templates/Popup"), loaded);
        // The position passed in takes the place of the template's own [1, 2, 3] for the root, and
        // is not added to it.
        Assert.Equal(new Vector3(5, 0, 0), loaded!.Instantiate(null, new Vector3(5, 0, 0), Quaternion.Identity).Transform.Position);
    }
}
