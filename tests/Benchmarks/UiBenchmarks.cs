using BenchmarkDotNet.Attributes;
using Halvorn.Engine;
using Halvorn.Engine.UI;
using Halvorn.Tests.Support;

namespace Halvorn.Benchmarks;

/// <summary>Builds interface screens for the interface benchmarks.</summary>
internal static class UiScreens
{
    public static RectTransform Rect(Transform parent, string name, Vector2 size, Vector2 position)
    {
        var rt = new RectTransform();
        _ = new SceneObject(name, rt, parent) { Layer = 5 };
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    public static Canvas Canvas()
    {
        var obj = new SceneObject("Canvas", new RectTransform()) { Layer = 5 };
        Canvas canvas = obj.AddComponent<Canvas>();
        canvas.Mode = CanvasMode.Overlay;
        return canvas;
    }

    /// <summary>
    /// A screen of 300 widgets and 50 labels: ten panels, each a vertical list of rows under a fitter; a row holds an
    /// icon, a button with a caption and a badge; every other row's caption is a rich label with an inline sprite.
    /// </summary>
    public static void BuildBusyScreen(Canvas canvas, out int widgets, out int labels)
    {
        widgets = 0;
        labels = 0;
        for (int p = 0; p < 10; p++)
        {
            RectTransform panel = Rect(canvas.Transform, "Panel" + p, new Vector2(500f, 0f), new Vector2(-270f + (p % 2) * 540f, 800f - (p / 2) * 380f));
            panel.SceneObject.AddComponent<Image>();
            VerticalLayoutGroup list = panel.SceneObject.AddComponent<VerticalLayoutGroup>();
            list.Spacing = 6f;
            list.Padding = new RectOffset(10f, 10f, 10f, 10f);
            list.ChildForceExpandHeight = false;
            panel.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
            widgets++;
            for (int r = 0; r < 5; r++)
            {
                RectTransform row = Rect(panel, "Row" + r, new Vector2(0f, 60f), Vector2.Zero);
                row.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 60f;
                HorizontalLayoutGroup h = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
                h.Spacing = 8f;
                h.ChildForceExpandWidth = false;
                widgets++;
                RectTransform icon = Rect(row, "Icon", new Vector2(60f, 60f), Vector2.Zero);
                icon.SceneObject.AddComponent<Image>();
                icon.SceneObject.AddComponent<LayoutElement>().PreferredWidth = 60f;
                widgets++;
                RectTransform button = Rect(row, "Button", new Vector2(300f, 60f), Vector2.Zero);
                button.SceneObject.AddComponent<Image>();
                button.SceneObject.AddComponent<Button>();
                button.SceneObject.AddComponent<LayoutElement>().FlexibleWidth = 1f;
                widgets++;
                RectTransform caption = Rect(button, "Caption", new Vector2(280f, 50f), Vector2.Zero);
                TextGraphic text = r % 2 == 0 ? caption.SceneObject.AddComponent<RichLabel>() : caption.SceneObject.AddComponent<Label>();
                text.FontSize = 30f;
                text.Text = r % 2 == 0 ? "<sprite=2> " + (p * 100 + r) + " <color=#FFD000>gold</color>" : "Upgrade " + (p * 10 + r);
                labels++;
                RectTransform badge = Rect(row, "Badge", new Vector2(40f, 40f), Vector2.Zero);
                badge.SceneObject.AddComponent<Image>();
                badge.SceneObject.AddComponent<LayoutElement>().PreferredWidth = 40f;
                widgets++;
                RectTransform dot = Rect(badge, "Dot", new Vector2(16f, 16f), Vector2.Zero);
                dot.SceneObject.AddComponent<Image>();
                widgets++;
            }
        }

        // Loose decorations up to 300 widgets.
        for (int i = 0; widgets < 300; i++)
        {
            RectTransform deco = Rect(canvas.Transform, "Deco" + i, new Vector2(20f, 20f), new Vector2(-500f + i * 4f, -900f));
            deco.SceneObject.AddComponent<Image>();
            widgets++;
        }
    }
}

/// <summary>
/// A screen of 300 widgets and 50 labels that does not change: the whole headless frame (input, layout step, draw
/// lists) and the layout step alone. Budget: no layout work, 0 B per frame.
/// </summary>
[MemoryDiagnoser]
public class UiLayoutBenchmark
{
    private TestRuntime _test = null!;
    private int _layouts;
    private int _texts;

    [GlobalSetup]
    public void Setup()
    {
        _test = TestRuntime.Create();
        UiScreens.BuildBusyScreen(UiScreens.Canvas(), out _, out _);
        _test.RunFrames(5);
        _layouts = _test.Runtime.Ui.LayoutRebuildCount;
        _texts = _test.Runtime.Ui.TextLayoutCount;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        bool idle = _test.Runtime.Ui.LayoutRebuildCount == _layouts && _test.Runtime.Ui.TextLayoutCount == _texts;
        _test.Dispose();
        if (!idle)
        {
            throw new InvalidOperationException("The unchanged screen was laid out again.");
        }
    }

    [Benchmark]
    public void Frame() => _test.Runtime.RunFrame();

    [Benchmark]
    public void LayoutStep() => _test.Runtime.Ui.UpdateLayout();
}

/// <summary>
/// Labels whose text changes: one label of a busy screen rewritten every frame (its parse cached, so the figure is
/// its relayout), and a 200-character rich label parsed and laid out from scratch, then unchanged.
/// Budgets: relayout ≤ 20 µs; parse and layout ≤ 50 µs, then cached.
/// </summary>
[MemoryDiagnoser]
public class RichTextBenchmark
{
    private const string Long =
        "<color=#FFD000>Daily reward</color>: come back tomorrow for <sprite=4> 500 and a <b>free</b> chest <sprite=16>!\n" +
        "Upgrade: 12 <sprite=11> <color=#A5E046><font=\"MainSDF\" material=\"MainSDF 22\">15 </font></color> <size=30>damage</size> <sprite=12>";

    private readonly string[] _counter = { "<sprite=4> 12.55K", "<sprite=4> 12.56K" };
    private TestRuntime _test = null!;
    private RichLabel _counterLabel = null!;
    private RichLabel _longLabel = null!;
    private string _longA = string.Empty;
    private string _longB = string.Empty;
    private int _round;

    [GlobalSetup]
    public void Setup()
    {
        _test = TestRuntime.Create();
        Canvas canvas = UiScreens.Canvas();
        UiScreens.BuildBusyScreen(canvas, out _, out _);
        _counterLabel = UiScreens.Rect(canvas.Transform, "Counter", new Vector2(300f, 60f), new Vector2(0f, 900f)).SceneObject.AddComponent<RichLabel>();
        _counterLabel.FontSize = 40f;
        _longLabel = UiScreens.Rect(canvas.Transform, "Long", new Vector2(800f, 400f), Vector2.Zero).SceneObject.AddComponent<RichLabel>();
        _longLabel.FontSize = 40f;
        _longA = Long + " ";
        _longB = Long + ".";
        _test.RunFrames(3);
        if (_longA.Length < 200)
        {
            throw new InvalidOperationException("The long text is shorter than 200 characters.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _test.Dispose();

    [Benchmark]
    public void ChangingLabelRelayout()
    {
        _counterLabel.Text = _counter[++_round & 1];
        _counterLabel.ForceLayout();
    }

    [Benchmark]
    public void LongRichLabelParseAndLayout()
    {
        _test.Runtime.Ui.ClearParseCache();
        _longLabel.Text = (++_round & 1) == 0 ? _longA : _longB;
        _longLabel.ForceLayout();
    }

    [Benchmark]
    public void LongRichLabelUnchanged()
    {
        _longLabel.Text = _longA;
        _longLabel.ForceLayout();
    }
}

/// <summary>500 graphics on one canvas: the topmost hit, and every hit, at a point covered by few and by many.</summary>
[MemoryDiagnoser]
public class HitTestBenchmark
{
    private readonly List<UiHit> _hits = new();
    private TestRuntime _test = null!;
    private EventSystem _events = null!;

    [GlobalSetup]
    public void Setup()
    {
        _test = TestRuntime.Create();
        Canvas canvas = UiScreens.Canvas();
        int count = 0;
        for (int p = 0; p < 50; p++)
        {
            RectTransform panel = UiScreens.Rect(canvas.Transform, "Panel" + p, new Vector2(200f, 180f), new Vector2(-440f + (p % 5) * 220f, 800f - (p / 5) * 190f));
            panel.SceneObject.AddComponent<Image>();
            count++;
            for (int i = 0; i < 9; i++)
            {
                RectTransform cell = UiScreens.Rect(panel, "Cell" + i, new Vector2(50f, 50f), new Vector2(-60f + (i % 3) * 60f, 60f - (i / 3) * 60f));
                cell.SceneObject.AddComponent<Image>();
                count++;
            }
        }

        if (count != 500)
        {
            throw new InvalidOperationException("Expected 500 graphics, built " + count);
        }

        _events = _test.Runtime.Ui.EventSystem;
        _test.RunFrames(2);
    }

    [GlobalCleanup]
    public void Cleanup() => _test.Dispose();

    /// <summary>A point outside every graphic: all 500 are tried.</summary>
    [Benchmark]
    public bool TopmostMiss() => _events.RaycastTop(new Vector2(540f, 1900f), out _);

    /// <summary>A point on the last panel drawn: found at once.</summary>
    [Benchmark]
    public bool TopmostOnLastPanel() => _events.RaycastTop(new Vector2(980f, 50f), out _);

    /// <summary>A point on a cell of the first panel, which lies under every later panel in drawing order.</summary>
    [Benchmark]
    public bool TopmostOnFirstPanel() => _events.RaycastTop(new Vector2(100f, 1760f), out _);

    [Benchmark]
    public int AllHits()
    {
        _events.RaycastAll(new Vector2(100f, 1760f), _hits);
        return _hits.Count;
    }
}
