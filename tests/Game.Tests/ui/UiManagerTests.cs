/*
 * Exercises UiManager over a small in-memory content tree: a canvas, a camera, one panel template
 * shared by several ids, and a bare object without a Panel component. Make builds a StartupWorld
 * on that content and then a manager whose names map to a recording Controller; the tests show,
 * hide and tear down panels and read back the stack, the events and the log. The world has to come
 * first, because Templates loads through the static Resources. Controller.Log is static too, so it
 * is cleared in Make and again wherever only the later steps count.
 */
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Ui;
using Halvorn.Engine;
using Halvorn.Engine.UI;
using Halvorn.Game.Tests.Foundation.Startup;

namespace Halvorn.Game.Tests.Ui;

[Collection("Runtime")]
public class UiManagerTests
{
    /// <summary>
    /// The link named "Title" points at the child of that name, and Controller.Init binds by it, so
    /// the two must change together.
    /// </summary>
    private const string PanelTemplate = """
        { "format": 1, "root": { "name": "P", "layer": 5, "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1] },
          "components": [ { "type": "Panel", "_links": [ { "Name": "Title", "Object": "@Title" } ] } ],
          "children": [ { "name": "Title", "rect": {}, "components": [ { "type": "RichLabel", "text": "t" } ] } ] } }
        """;

    /// <summary>
    /// Keys carry the full ".prefab.json" ending, while loads ask for the path without it. "Bare"
    /// has no Panel component, which is what makes showing "Broken" fail.
    /// </summary>
    private static MemoryResources Content() => new MemoryResources()
        .Add("Templates/Ui/UiCamera.prefab.json", """{ "format": 1, "root": { "name": "UiCamera", "layer": 5, "components": [ { "type": "Camera", "orthographic": true, "depth": 10 } ] } }""")
        .Add("Templates/Ui/UiCanvas.prefab.json", """{ "format": 1, "root": { "name": "UiCanvas", "layer": 5, "rect": {}, "components": [ { "type": "Canvas" } ] } }""")
        .Add("Templates/Test/Panel.prefab.json", PanelTemplate)
        .Add("Templates/Test/Bare.prefab.json", """{ "format": 1, "root": { "name": "Bare", "rect": {} } }""");

    /// <summary>
    /// A, B and C use one template, so only the id tells them apart. "World" gives its link as a
    /// full asset path with an extension; the content has no such key, so the panel can be shown
    /// only if the link is cut down to "Templates/Test/Panel". "Sub" sits in the separate list that
    /// CreateSubpanel draws on.
    /// </summary>
    private static UiTemplates Templates() => new(
        Resources.Load<Template>("Templates/Ui/UiCanvas"),
        Resources.Load<Template>("Templates/Ui/UiCamera"),
        new[]
        {
            new PanelTemplateLink { Id = "A", TemplateLink = "Templates/Test/Panel" },
            new PanelTemplateLink { Id = "B", TemplateLink = "Templates/Test/Panel" },
            new PanelTemplateLink { Id = "C", TemplateLink = "Templates/Test/Panel" },
            new PanelTemplateLink { Id = "World", TemplateLink = "Assets/Client/Resources/Templates/Test/Panel.prefab" },
            new PanelTemplateLink { Id = "Broken", TemplateLink = "Templates/Test/Bare" },
        },
        new[] { new PanelTemplateLink { Id = "Sub", TemplateLink = "Templates/Test/Panel" } });

    /// <summary>
    /// Serves as screen, world panel and subpanel alike, writing its steps to one static log so
    /// that the order across instances can be compared.
    /// </summary>
    private sealed class Controller : IPanelController, ISubpanelController
    {
        public static readonly List<string> Log = new();

        public Panel? Panel { get; private set; }

        public void Init(Panel panel)
        {
            Panel = panel;
            panel.Bind<LabelBind>("Title");
            // Logs the parent's name at the moment of Init, so an entry such as "init Anchor" also
            // proves that the panel was attached before its controller was initialised.
            Log.Add("init " + panel.SceneObject.Transform.Parent?.SceneObject.Name);
        }

        public void DeInit()
        {
            // Logged ahead of the null check, so each call counts, even on a controller that had
            // no Init.
            Log.Add("deinit");
            if (Panel != null)
            {
                SceneObject.Destroy(Panel.SceneObject);
            }
        }
    }

    /// <summary>
    /// Not mapped to a name; it serves to ask for a shown panel under the wrong controller type.
    /// </summary>
    private sealed class OtherController : IPanelController
    {
        public void Init(Panel panel)
        {
        }

        public void DeInit()
        {
        }
    }

    /// <summary>
    /// The caller owns the returned world and must dispose it. "Broken" is mapped on purpose, so
    /// that its failure comes from the template and not from a missing mapping.
    /// </summary>
    private static (StartupWorld World, UiManager Manager) Make()
    {
        var world = new StartupWorld(content: Content());
        Controller.Log.Clear();
        var manager = new UiManager(Templates());
        manager.AddMapping<Controller>("A");
        manager.AddMapping<Controller>("B");
        manager.AddMapping<Controller>("C");
        manager.AddMapping<Controller>("World");
        manager.AddMapping<Controller>("Broken");
        return (world, manager);
    }

    [Fact]
    public void TheStackTopFollowsShowsAndHides()
    {
        (StartupWorld world, UiManager ui) = Make();
        using (world)
        {
            var a = ui.Show<Controller>("A");
            ui.Show("B");
            var c = ui.Show<Controller>("C");
            Assert.Equal("C", ui.TopScreenName);

            // Removes from the middle of the stack. The top stays C, and when C goes the top falls
            // back to A, skipping the B that is already gone.
            ui.Hide("B");
            Assert.Equal("C", ui.TopScreenName);
            Assert.Same(c, ui.TopPanelController);
            ui.Hide("C");
            Assert.Equal("A", ui.TopScreenName);
            Assert.Same(a, ui.TopPanelController);
            ui.Hide("A");

            Assert.Null(ui.TopScreenName);
            Assert.Null(ui.TopPanelController);
            Assert.Equal(0, ui.ShownScreensCount);
        }
    }

    [Fact]
    public void ShowingAShownNameReturnsTheSameControllerWithoutInitEventOrReorder()
    {
        (StartupWorld world, UiManager ui) = Make();
        using (world)
        {
            var shown = new List<IPanelController>();
            ui.EventPanelShown += shown.Add;
            var a = ui.Show<Controller>("A");
            ui.Show("B");

            // A repeated Show hands back the existing controller: the event count stays at 2, the
            // log keeps two inits, and A is not moved above B.
            Assert.Same(a, ui.Show<Controller>("A"));

            Assert.Equal("B", ui.TopScreenName);
            Assert.Equal(2, shown.Count);
            Assert.Equal(new[] { "init UiCanvas(Clone)", "init UiCanvas(Clone)" }, Controller.Log);
            Assert.Equal(new[] { "A", "B" }, ui.ShownScreensNames);
            Assert.Throws<InvalidCastException>(() => ui.Show<OtherController>("A"));
        }
    }

    [Fact]
    public void EventsSeeTheNewStateAndHidingAnUnshownNameChangesNothing()
    {
        (StartupWorld world, UiManager ui) = Make();
        using (world)
        {
            var seen = new List<string>();
            // The handlers query the manager while the event is being raised, so each string shows
            // whether the registry had already changed by then.
            ui.EventPanelShown += _ => seen.Add("shown top=" + ui.TopScreenName + " " + ui.IsShown("A"));
            ui.EventPanelHidden += _ => seen.Add("hidden top=" + (ui.TopScreenName ?? "none") + " " + ui.IsShown("A"));

            ui.Show("A");
            // B is mapped but not shown; hiding it must add no third entry to the list.
            ui.Hide("B");
            ui.Hide("A");

            Assert.Equal(new[] { "shown top=A True", "hidden top=none False" }, seen);
            Assert.Null(ui.TryGet<Controller>("A"));
        }
    }

    [Fact]
    public void UnmappedNamesThrowOnShowAndAreLoggedOnShowWorld()
    {
        (StartupWorld world, UiManager ui) = Make();
        using (world)
        {
            var e = Assert.Throws<ArgumentException>(() => ui.Show<Controller>("Missing"));
            // Only the start is compared, because ArgumentException appends the parameter name to
            // its message. The logged text further down has no such ending and is compared whole.
            Assert.StartsWith("Panel Missing not mapped to controller. Check LevelController.InitUiMapping()", e.Message, StringComparison.Ordinal);
            Assert.Equal("panelName", e.ParamName);

            // The same missing mapping does not throw here: ShowWorld returns null and logs the
            // error.
            Assert.Null(ui.ShowWorld<Controller>("Missing", ui.RootTransform, Vector3.Zero));
            Assert.Contains(world.Log.Errors, m => m == "Panel Missing not mapped to controller. Check LevelController.InitUiMapping()");
            Assert.Throws<ArgumentException>(() => ui.AddMapping<Controller>("A"));
        }
    }

    [Fact]
    public void WorldPanelsAreIndependentAndInvisibleToTheScreenRegistry()
    {
        (StartupWorld world, UiManager ui) = Make();
        using (world)
        {
            var parent = new SceneObject("Anchor");
            // Two calls with one name give two controllers, whereas Show would return the first
            // again.
            var first = ui.ShowWorld<Controller>("World", parent.Transform, new Vector3(1f, 2f, 3f))!;
            var second = ui.ShowWorld<Controller>("World", parent.Transform, Vector3.Zero)!;

            Assert.NotSame(first, second);
            Assert.False(ui.IsShown("World"));
            Assert.Null(ui.TryGet<Controller>("World"));
            Assert.Null(ui.TopScreenName);
            Assert.Equal(new Vector3(1f, 2f, 3f), first.Panel!.Transform.LocalPosition);

            ui.DeInitWorldPanel(first);
            // The second call logs an error yet still reaches the controller's DeInit, hence two
            // "deinit" entries for one panel. The other world panel is untouched.
            ui.DeInitWorldPanel(first);
            Assert.Contains(world.Log.Errors, m => m == "Trying to deinit panel that was not shown");
            Assert.Equal(new[] { "init Anchor", "init Anchor", "deinit", "deinit" }, Controller.Log);
        }
    }

    [Fact]
    public void DestroyingAllPanelsDeInitialisesEverythingAndEmptiesTheTable()
    {
        (StartupWorld world, UiManager ui) = Make();
        using (world)
        {
            int hidden = 0;
            ui.EventPanelHidden += _ => hidden++;
            ui.Show("A");
            ui.Show("B");
            ui.ShowWorld<Controller>("World", ui.RootTransform, Vector3.Zero);
            Controller.Log.Clear();

            ui.DestroyAllPanels();

            // Two screens and one world panel make three entries. EventPanelHidden stays silent
            // during this teardown, unlike with Hide.
            Assert.Equal(new[] { "deinit", "deinit", "deinit" }, Controller.Log);
            Assert.Equal(0, hidden);
            Assert.Null(ui.TopScreenName);
            // The teardown drops the mappings as well, so a name that worked before now throws
            // until it is mapped again.
            Assert.Throws<ArgumentException>(() => ui.Show<Controller>("A"));
            // A second teardown, with nothing left, must pass without throwing.
            ui.DestroyAllPanels();
        }
    }

    /// <summary>A panel that hides another panel, or drops a world panel, when it is de-initialised.</summary>
    private sealed class ClosingController : IPanelController
    {
        /// <summary>
        /// Must be set before an instance is de-initialised, since DeInit uses it unchecked.
        /// </summary>
        public static UiManager? Ui;

        public string? HideOnDeInit { get; set; }

        public IPanelController? DropOnDeInit { get; set; }

        public void Init(Panel panel)
        {
        }

        public void DeInit()
        {
            // Goes into Controller's log so that both classes' steps form one sequence.
            Controller.Log.Add("closing deinit");
            if (HideOnDeInit != null)
            {
                Ui!.Hide(HideOnDeInit);
            }

            // Also runs with null when nothing was assigned, as for panel C; the test expects no
            // logged error from that.
            Ui!.DeInitWorldPanel(DropOnDeInit);
        }
    }

    [Fact]
    public void APanelThatHidesAnotherInItsDeInitDoesNotBreakTheBattleEndTeardown()
    {
        // Set up by hand because "C" and "World" need ClosingController, which Make does not map.
        using var world = new StartupWorld(content: Content());
        Controller.Log.Clear();
        var ui = new UiManager(Templates());
        ui.AddMapping<Controller>("A");
        ui.AddMapping<ClosingController>("C");
        ui.AddMapping<Controller>("B");
        ui.AddMapping<ClosingController>("World");
        ClosingController.Ui = ui;
        ui.Show("A");
        ui.Show<ClosingController>("C").HideOnDeInit = "B";
        // B is shown after C, so it is still waiting for its own teardown when C hides it. The
        // registry therefore changes while DestroyAllPanels is working through it.
        ui.Show("B");
        var dropper = ui.ShowWorld<ClosingController>("World", ui.RootTransform, Vector3.Zero)!;
        // Created after its dropper for the same reason, this time among the world panels.
        dropper.DropOnDeInit = ui.ShowWorld<Controller>("A", ui.RootTransform, Vector3.Zero);
        Controller.Log.Clear();

        ui.DestroyAllPanels();

        // A; C, which hides B; then the world panels: the dropper, which drops the other one, once.
        Assert.Equal(new[] { "deinit", "closing deinit", "deinit", "closing deinit", "deinit" }, Controller.Log);
        Assert.Equal(0, ui.ShownScreensCount);
        // An empty error list shows that the dropped world panel was not de-initialised a second
        // time.
        Assert.Empty(world.Log.Errors);
    }

    [Fact]
    public void TheCameraAndCanvasComeFromTheTemplatesAndPanelsWithoutTemplatesFailBeforeRegistering()
    {
        (StartupWorld world, UiManager ui) = Make();
        using (world)
        {
            Assert.NotNull(ui.Camera);
            Assert.Same(ui.Camera, ui.Canvas.Camera);
            Assert.Same(ui.Canvas.Transform, ui.RootTransform);

            // Two different failures follow: "Unlisted" has a mapping but no template link,
            // "Broken" has a template but no Panel component. Neither may be left registered as
            // shown.
            ui.AddMapping<Controller>("Unlisted");
            Assert.ThrowsAny<Exception>(() => ui.Show<Controller>("Unlisted"));
            Assert.Contains(world.Log.Errors, m => m == "Not found panel with id: Unlisted");
            Assert.ThrowsAny<Exception>(() => ui.Show<Controller>("Broken"));
            Assert.False(ui.IsShown("Unlisted") || ui.IsShown("Broken"));

            Controller sub = ui.CreateSubpanel<Controller>("Sub", ui.RootTransform);
            Assert.NotNull(sub.Panel);
            // Binding wraps a new controller around a scene object that already exists, so it
            // needs no id.
            Assert.NotNull(ui.BindSubpanel<Controller>(sub.Panel!.SceneObject).Panel);
        }
    }
}
