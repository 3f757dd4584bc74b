using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Ui;
using Halvorn.Engine;
using Halvorn.Engine.UI;
using Halvorn.Tests.Support;

namespace Halvorn.Benchmarks;

/// <summary>
/// Showing and hiding a 50-node popup through the panel manager: the template instantiated under the interface
/// canvas, the base popup's binds and show routine, then the hide (de-init, object destroyed). A frame runs between
/// measured iterations so the destroyed objects leave, as they do in a running game.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(256)]
public class PopupShowHideBenchmark
{
    private const string Name = "BenchPopup";

    private TestRuntime _runtime = null!;
    private UiManager _ui = null!;

    private sealed class BenchPopup : BasePopup
    {
        public override string PopupName => Name;
    }

    [GlobalSetup]
    public void Setup()
    {
        _runtime = TestRuntime.Create();
        // A popup listens on the level's event dispatcher while it is shown.
        BenchmarkStatics.Reset();
        _runtime.Runtime.Resources.UseSource(new MemoryResources()
            .Add("Templates/Bench/Canvas.prefab.json", """{ "format": 1, "root": { "name": "UiCanvas", "layer": 5, "rect": {}, "components": [ { "type": "Canvas", "mode": "Overlay" } ] } }""")
            .Add("Templates/Bench/Popup.prefab.json", PopupText()));
        var templates = new UiTemplates(
            _runtime.Runtime.Resources.Load<Template>("Templates/Bench/Canvas"),
            null,
            new[] { new PanelTemplateLink { Id = Name, TemplateLink = "Templates/Bench/Popup" } },
            Array.Empty<PanelTemplateLink>());
        _ui = new UiManager(templates);
        _ui.AddMapping<BenchPopup>(Name);
        Template popup = _runtime.Runtime.Resources.Load<Template>("Templates/Bench/Popup")!;
        if (popup.NodeCount != 50)
        {
            throw new InvalidOperationException("The bench popup should have 50 nodes, not " + popup.NodeCount);
        }
    }

    [IterationCleanup]
    public void RunFrame() => _runtime.RunFrames(1);

    [GlobalCleanup]
    public void Cleanup()
    {
        BenchmarkStatics.Clear();
        _runtime.Dispose();
    }

    [Benchmark]
    public bool ShowAndHide()
    {
        BenchPopup popup = _ui.Show<BenchPopup>(Name);
        _ui.Hide(Name);
        return popup.IsShown;
    }

    /// <summary>Root, "PopupAnimator" with its controller, a close button, and 47 texts and images in rows.</summary>
    private static string PopupText()
    {
        var children = new StringBuilder();
        for (int i = 0; i < 47; i++)
        {
            if (i > 0)
            {
                children.Append(", ");
            }

            string component = i % 2 == 0
                ? "{ \"type\": \"RichLabel\", \"text\": \"Row " + i.ToString(CultureInfo.InvariantCulture) + " <sprite=2> 1.23K\", \"fontSize\": 32 }"
                : "{ \"type\": \"Image\", \"sprite\": \"Sprites/Ui/Button\", \"imageType\": \"Sliced\" }";
            children.Append("{ \"name\": \"Item").Append(i).Append("\", \"rect\": { \"sizeDelta\": [400, 40], \"anchoredPosition\": [0, ")
                .Append(400 - i * 18).Append("] }, \"components\": [ ").Append(component).Append(" ] }");
        }

        return """
            { "format": 1, "root": { "name": "BenchPopup", "layer": 5, "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
              "components": [ { "type": "Image", "color": "#0A0F1E99" },
                { "type": "Panel", "_links": [ { "Name": "PopupAnimator", "Object": "@PopupAnimator" }, { "Name": "CloseButton", "Object": "@PopupAnimator/CloseButton" } ] } ],
              "children": [ { "name": "PopupAnimator", "rect": { "sizeDelta": [900, 1000] },
                "components": [ { "type": "Image", "sprite": "Sprites/Ui/PopupBack", "imageType": "Sliced" }, { "type": "CanvasGroup" }, { "type": "Animator", "controller": "Animations/Popup" } ],
                "children": [ { "name": "CloseButton", "rect": { "sizeDelta": [120, 120] }, "components": [ { "type": "Image" }, { "type": "Button" } ] },
            """ + children + " ] } ] } }";
    }
}

/// <summary>
/// Twenty heads-up counters refreshed with the values they already show, as every frame does between changes:
/// ten whole-number counters and ten amounts. Nothing is written and nothing is allocated.
/// </summary>
[MemoryDiagnoser]
public class CachedCountersBenchmark
{
    private TestRuntime _runtime = null!;
    private LabelBind[] _labels = null!;
    private IntegerCachedText[] _integers = null!;
    private LargeNumberCachedText[] _amounts = null!;
    private LargeNumber _amount;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = TestRuntime.Create();
        _labels = new LabelBind[20];
        for (int i = 0; i < _labels.Length; i++)
        {
            var obj = new SceneObject("Counter" + i, new RectTransform());
            obj.AddComponent<RichLabel>();
            _labels[i] = new LabelBind();
            _labels[i].Init(obj);
        }

        _integers = Enumerable.Range(0, 10).Select(_ => new IntegerCachedText()).ToArray();
        _amounts = Enumerable.Range(0, 10).Select(_ => new LargeNumberCachedText()).ToArray();
        _amount = new LargeNumber(123456.789);
        Refresh();
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark]
    public void Refresh()
    {
        for (int i = 0; i < 10; i++)
        {
            _integers[i].UpdateLargeFormatted(_labels[i], 4200 + i);
            _amounts[i].Update(_labels[10 + i], _amount);
        }
    }
}
