namespace Halvorn.Engine.UI;

/// <summary>
/// The interface module of one runtime. In the frame's input step the event system delivers pointer and key
/// events; in the layout step canvases are placed, layout groups whose children were switched on or off are marked,
/// the marked layout roots (and only those) are rebuilt and scroll views keep their content in range; after the
/// camera lists are built, every root canvas writes its draw list into the frame.
/// </summary>
public sealed class UiSystem
{
    /// <summary>Parses kept per text before the cache starts afresh.</summary>
    public const int ParseCacheLimit = 2048;

    private readonly Runtime _runtime;
    private readonly List<RectTransform> _dirty = new();
    private readonly Dictionary<string, RichText> _richParses = new(StringComparer.Ordinal);
    private readonly Dictionary<string, RichText> _plainParses = new(StringComparer.Ordinal);
    private readonly UiBuilder _builder = new();
    private readonly List<Canvas> _roots = new();
    private readonly List<Canvas> _sorted = new();
    private SpriteAtlas? _textIcons;
    private bool _textIconsLoaded;
    private TextStyleTable? _styles;

    private UiBuilder? _checkBuilder;
    private UiDrawList? _checkList;

    // Draw passes run so far; what every kept draw list was drawn with (a new style table or icon atlas draws all anew).
    private int _pass;
    private int _drawEpoch;

    internal UiSystem(Runtime runtime)
    {
        _runtime = runtime;
        EventSystem = new EventSystem(this, runtime);
        runtime.AddHook(FramePhase.Input, EventSystem.RunFrame, "pointer events");
        runtime.AddHook(FramePhase.Layout, UpdateLayout, "interface layout");
        runtime.AddHook(FramePhase.RenderBuild, BuildDrawLists, "interface draw lists");
    }

    public EventSystem EventSystem { get; }

    /// <summary>Number of layout roots rebuilt since the runtime started (diagnostics).</summary>
    public int LayoutRebuildCount { get; internal set; }

    /// <summary>Number of label layouts made since the runtime started (diagnostics).</summary>
    public int TextLayoutCount { get; internal set; }

    /// <summary>The parser of every text the labels show: the cache's strings and the characters given to a label.</summary>
    internal RichText.Parser TextParser { get; } = new();

    /// <summary>Number of texts parsed (cache misses) since the runtime started (diagnostics).</summary>
    public int ParseCount { get; internal set; }

    /// <summary>The atlas of the inline sprites of rich text (loaded from the content on first use).</summary>
    public SpriteAtlas? TextIcons
    {
        get
        {
            if (!_textIconsLoaded)
            {
                _textIconsLoaded = true;
                _textIcons = SpriteAtlas.Load(_runtime.ContentPath, SpriteAtlas.TextIconsPath);
            }

            return _textIcons;
        }

        set
        {
            _textIcons = value;
            _textIconsLoaded = true;
            _drawEpoch++;
        }
    }

    /// <summary>The text style presets (loaded from the content on first use).</summary>
    public TextStyleTable Styles
    {
        get => _styles ??= TextStyleTable.Load(_runtime.ContentPath);
        set
        {
            _styles = value;
            _richParses.Clear();
            _drawEpoch++;
        }
    }

    internal List<Canvas> Canvases { get; } = new();

    /// <summary>
    /// When on, every draw pass also builds each canvas's list (and every kept render list) afresh and logs an error
    /// where the kept one differs in any bit (tests turn it on; so does HALVORN_CHECK_RETAINED_UI=1 in development
    /// builds).
    /// </summary>
    internal static bool CheckRetainedDrawing { get; set; }
#if DEBUG
        = Environment.GetEnvironmentVariable("HALVORN_CHECK_RETAINED_UI") == "1";
#endif

    internal List<LayoutGroup> LayoutGroups { get; } = new();

    internal List<ScrollView> ScrollViews { get; } = new();

    /// <summary>The parse of a text, from the cache when the same text was parsed before.</summary>
    public RichText GetParsed(string text, bool rich)
    {
        Dictionary<string, RichText> cache = rich ? _richParses : _plainParses;
        if (cache.TryGetValue(text, out RichText? parsed))
        {
            return parsed;
        }

        if (cache.Count >= ParseCacheLimit)
        {
            cache.Clear();
        }

        parsed = RichText.Parse(text, rich, rich ? Styles : null, TextParser);
        ParseCount++;
        cache[text] = parsed;
        return parsed;
    }

    /// <summary>Forgets every cached parse (benchmarks measure parsing with it).</summary>
    internal void ClearParseCache()
    {
        _richParses.Clear();
        _plainParses.Clear();
    }

    /// <summary>
    /// Places the canvases and rebuilds the marked layouts now (the frame's layout step does this; tests and
    /// controllers that need final sizes at once may call it).
    /// </summary>
    public void UpdateLayout()
    {
        FrameProfile? profile = _runtime.Profile;
        FrameProfile.Stamp start = profile != null ? FrameProfile.Now() : default;
        List<Canvas> canvases = Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            try
            {
                canvases[i].UpdatePlacement(_runtime);
            }
            catch (Exception e)
            {
                EngineLog.Exception("Canvas placement", e);
            }
        }

        start = profile?.Add(profile.Part("interface", "canvas placement"), start) ?? default;
        List<LayoutGroup> groups = LayoutGroups;
        for (int i = 0; i < groups.Count; i++)
        {
            groups[i].CheckChildren();
        }

        start = profile?.Add(profile.Part("interface", "layout group checks"), start) ?? default;
        RebuildDirty();
        start = profile?.Add(profile.Part("interface", "layout rebuilds"), start) ?? default;
        List<ScrollView> scrolls = ScrollViews;
        for (int i = 0; i < scrolls.Count; i++)
        {
            try
            {
                scrolls[i].UpdateContent();
            }
            catch (Exception e)
            {
                EngineLog.Exception("Scroll view", e);
            }
        }

        profile?.Add(profile.Part("interface", "scroll views"), start);
    }

    internal void AddDirtyLayout(RectTransform root)
    {
        if (root._layoutDirty)
        {
            return;
        }

        root._layoutDirty = true;
        _dirty.Add(root);
    }

    /// <summary>The root canvases that are active, in the order pointer events try them.</summary>
    internal List<Canvas> CanvasesForEvents()
    {
        _sorted.Clear();
        List<Canvas> canvases = Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            Canvas c = canvases[i];
            if (!c.IsActiveAndEnabled || !c.IsRootCanvas)
            {
                continue;
            }

            c.UpdatePlacement(_runtime);
            c.SortKey = c.EffectiveMode == CanvasMode.WorldSpace ? DistanceToEye(c) : -c.SortOrder;
            _sorted.Add(c);
        }

        _sorted.Sort(EventOrder);
        return _sorted;
    }

    private void RebuildDirty()
    {
        if (_dirty.Count == 0)
        {
            return;
        }

        _dirty.Sort(DepthOrder);
        for (int i = 0; i < _dirty.Count; i++)
        {
            RectTransform root = _dirty[i];
            root._layoutDirty = false;
            if (root.IsDestroyed || root._owner == null || root.SceneObject.IsDestroyed || !root.SceneObject.ActiveInHierarchy)
            {
                continue;
            }

            LayoutRebuilder.Rebuild(root);
        }

        _dirty.Clear();
    }

    private void BuildDrawLists()
    {
        RenderFrame frame = _runtime.Frame;
        int pass = ++_pass;

        // A focused field's caret blinks with the clock: its label is drawn anew every pass.
        if (EventSystem.Focused?.TextComponent is TextGraphic caretLabel && caretLabel.IsAlive())
        {
            caretLabel.Transform.MarkDrawChanged();
        }

        _roots.Clear();
        List<Canvas> canvases = Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            Canvas c = canvases[i];
            if (c.IsActiveAndEnabled && c.IsRootCanvas)
            {
                _roots.Add(c);
            }
        }

        FrameProfile? profile = _runtime.Profile;
        for (int i = 0; i < _roots.Count; i++)
        {
            Canvas c = _roots[i];
            FrameProfile.Stamp start = profile != null ? FrameProfile.Now() : default;
            c.UpdatePlacement(_runtime);
            frame.AllCanvases.Add(c.Build(_builder, pass, _drawEpoch));
            profile?.Add(profile.Part("canvas", c.SceneObject.Name), start);
        }

        if (CheckRetainedDrawing)
        {
            CheckAgainstFreshBuilds();
        }

        // Overlays (and camera canvases without a camera) over everything, lowest sort order first.
        _sorted.Clear();
        for (int i = 0; i < _roots.Count; i++)
        {
            if (_roots[i].EffectiveMode == CanvasMode.Overlay)
            {
                _roots[i].SortKey = _roots[i].SortOrder;
                _sorted.Add(_roots[i]);
            }
        }

        _sorted.Sort(AscendingKey);
        for (int i = 0; i < _sorted.Count; i++)
        {
            frame.OverlayCanvases.Add(_sorted[i].DrawList);
        }

        List<RenderList> views = frame.Views;
        for (int v = 0; v < views.Count; v++)
        {
            RenderList view = views[v];
            Camera? camera = view.Camera;
            if (camera == null)
            {
                continue;
            }

            // World canvases on the camera's layers, farthest first.
            _sorted.Clear();
            Vector3 eye = camera.Transform.Position;
            for (int i = 0; i < _roots.Count; i++)
            {
                Canvas c = _roots[i];
                if (c.EffectiveMode == CanvasMode.WorldSpace && (camera.CullingMask & (1 << c.SceneObject.Layer)) != 0)
                {
                    c.SortKey = -Vector3.DistanceSquared(c.Transform.Position, eye);
                    _sorted.Add(c);
                }
            }

            _sorted.Sort(AscendingKey);
            for (int i = 0; i < _sorted.Count; i++)
            {
                view.Canvases.Add(_sorted[i].DrawList);
            }

            // Then the canvases that draw in front of this camera, lowest sort order first.
            _sorted.Clear();
            for (int i = 0; i < _roots.Count; i++)
            {
                Canvas c = _roots[i];
                if (c.EffectiveMode == CanvasMode.ScreenSpaceCamera && ReferenceEquals(c.Camera, camera))
                {
                    c.SortKey = c.SortOrder;
                    _sorted.Add(c);
                }
            }

            _sorted.Sort(AscendingKey);
            for (int i = 0; i < _sorted.Count; i++)
            {
                view.Canvases.Add(_sorted[i].DrawList);
            }
        }

        _sorted.Clear();
    }

    private void CheckAgainstFreshBuilds()
    {
        if (FirstDrawListDifference() is string difference)
        {
            EngineLog.Error("Retained drawing: " + difference);
        }
    }

    /// <summary>
    /// Where the first of the canvases drawn in the last frame holds a list that differs in any bit from a fresh build
    /// of its tree now, or null when none does.
    /// </summary>
    internal string? FirstDrawListDifference()
    {
        _checkBuilder ??= new UiBuilder();
        _checkList ??= new UiDrawList();
        List<UiDrawList> lists = _runtime.Frame.AllCanvases;
        for (int i = 0; i < lists.Count; i++)
        {
            Canvas c = lists[i].Canvas!;
            c.BuildAnew(_checkBuilder, _checkList);
            int at = UiCommand.FirstDifference(c.DrawList.Commands, _checkList.Commands);
            if (at >= 0)
            {
                return "the list of canvas '" + c.SceneObject.Name + "' differs from a fresh build at command " + at +
                    " (" + c.DrawList.Count + " kept, " + _checkList.Count + " fresh) in frame " + _runtime.Time.FrameCount;
            }
        }

        return null;
    }

    private static float DistanceToEye(Canvas c)
    {
        Camera? eye = c.EventCamera;
        return eye == null ? float.MaxValue : Vector3.Distance(eye.Transform.Position, c.Transform.Position);
    }

    private static int Group(CanvasMode mode) => mode switch
    {
        CanvasMode.Overlay => 0,
        CanvasMode.ScreenSpaceCamera => 1,
        _ => 2,
    };

    // The orders are cached delegates: List.Sort given an IComparer wraps its Compare in a new delegate on every call.
    private static readonly Comparison<Canvas> EventOrder = CompareForEvents;
    private static readonly Comparison<Canvas> AscendingKey = CompareByAscendingKey;
    private static readonly Comparison<RectTransform> DepthOrder = CompareByDepth;

    /// <summary>Overlays, then camera canvases (each by descending sort order), then world canvases nearest first.</summary>
    private static int CompareForEvents(Canvas a, Canvas b)
    {
        int ga = Group(a.EffectiveMode);
        int gb = Group(b.EffectiveMode);
        if (ga != gb)
        {
            return ga.CompareTo(gb);
        }

        int byKey = a.SortKey.CompareTo(b.SortKey);
        return byKey != 0 ? byKey : b.InstanceId.CompareTo(a.InstanceId);
    }

    private static int CompareByAscendingKey(Canvas a, Canvas b)
    {
        int byKey = a.SortKey.CompareTo(b.SortKey);
        return byKey != 0 ? byKey : a.InstanceId.CompareTo(b.InstanceId);
    }

    private static int CompareByDepth(RectTransform a, RectTransform b) => Depth(a).CompareTo(Depth(b));

    private static int Depth(Transform t)
    {
        int depth = 0;
        for (Transform? p = t.Parent; p != null; p = p.Parent)
        {
            depth++;
        }

        return depth;
    }
}
