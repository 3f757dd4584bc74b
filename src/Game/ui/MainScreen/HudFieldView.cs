using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;
using Halvorn.Engine.UI;

namespace Client.Scripts.Ui.Controllers;

/// <summary>
/// The band of the screen that the main screen's bars leave for the field: from the top of the bottom bar (or of what
/// the right-bottom row of hero timers and the HUD bonus shows over it) to the bottom of the resource bar and the level
/// caption. Every frame the HUD is shown it hands the band to the camera, whose depth range and start fit it, and clips
/// the field's world panels to it, so none is drawn under a bar. The bars are measured again only when one of them
/// came or went, was shown or hidden, or changed what it draws or where, and the graphics of the right-bottom row only
/// when that row did. With <see cref="KeptResultsCheck"/> on, the kept band is compared with a fresh one every frame.
/// </summary>
public sealed class HudFieldView
{
    private const int Bars = 4;

    private readonly MainScreen _screen;
    private readonly Action _onUpdate;
    private readonly List<Graphic> _graphics = new();

    // What the last measurement read: the bars' roots (bottom bar, right-bottom row, resource bar, level caption),
    // whether each was active, what each drew then, and the band it gave.
    private readonly RectTransform?[] _bars = new RectTransform?[Bars];
    private readonly bool[] _barsActive = new bool[Bars];
    private readonly DrawChangeWatch[] _barsDrawn = new DrawChangeWatch[Bars];
    private readonly RectTransform?[] _current = new RectTransform?[Bars];
    private (float Bottom, float Top)? _measured;
    private float _rowTop;
    private bool _anyMeasured;
    private bool _listening;

    public HudFieldView(MainScreen screen)
    {
        _screen = screen ?? throw new ArgumentNullException(nameof(screen));
        _onUpdate = Update;
    }

    /// <summary>The band last measured, in pixels from the bottom of the screen; null before the bars are laid out.</summary>
    public (float Bottom, float Top)? Band { get; private set; }

    public void Start()
    {
        if (!_listening)
        {
            GlobalService.Timer.Update.AddListener(_onUpdate);
            _listening = true;
        }
    }

    public void Stop()
    {
        GlobalService.Timer.Update.RemoveListener(_onUpdate);
        _listening = false;
    }

    /// <summary>
    /// Measures the bars (while they are shown: a panel in front of the HUD hides them and the band stays as it was)
    /// and hands the band on.
    /// </summary>
    public void Update()
    {
        if (BarsChanged(out bool rowChanged))
        {
            // The row's graphics are walked only when the row changed: the resource bar changes with every gold amount.
            if (rowChanged)
            {
                _rowTop = _current[1] is { } row ? DrawnTop(row) : 0f;
            }

            _measured = Measure(_rowTop);
            NoteBars();
        }

        if (KeptResultsCheck.Enabled)
        {
            CheckMeasured();
        }

        if (_measured is not { } band)
        {
            return;
        }

        Band = band;

        // The camera service is the level's (a new one with every level, none while a level loads); the HUD outlives it.
        Service.TryGet<CameraService>()?.SetFieldView(band.Bottom, band.Top);
        if (Data.Battle.Empty.Ui3dCanvas is { } canvas && canvas.IsAlive())
        {
            canvas.ScreenClip = Rect.MinMax(0f, band.Bottom, Screen.Width, band.Top);
        }
    }

    /// <summary>
    /// Finds the bars' roots now and tells whether any differs from the last measurement in what it shows, and in
    /// <paramref name="rowChanged"/> whether the right-bottom row does.
    /// </summary>
    private bool BarsChanged(out bool rowChanged)
    {
        _current[0] = _screen.TryGetSubpanel<MainBottomButtons>()?.Panel.Transform as RectTransform;
        _current[1] = _screen.TryGetSubpanel<MainRightBottomSubpanel>()?.Container;
        _current[2] = _screen.TryGetSubpanel<ResourcesTopPanel>()?.Panel.Transform as RectTransform;
        _current[3] = _screen.TryGetSubpanel<CurrentLevelSubpanel>()?.Panel.Transform as RectTransform;
        bool changed = false;
        rowChanged = false;
        for (int i = 0; i < Bars; i++)
        {
            RectTransform? bar = _current[i];
            bool barChanged = !_anyMeasured || !ReferenceEquals(bar, _bars[i])
                || (bar != null && (bar.SceneObject.ActiveInHierarchy != _barsActive[i] || _barsDrawn[i].Changed(bar)));
            changed |= barChanged;
            rowChanged |= i == 1 && barChanged;
        }

        return changed;
    }

    // The band kept, and the row's top kept in it, against a fresh measurement of every bar.
    private void CheckMeasured()
    {
        float row = _current[1] is { } corner ? DrawnTop(corner) : 0f;
        if (_anyMeasured && (row != _rowTop || !Nullable.Equals(Measure(row), _measured)))
        {
            ErrorLog.Write("HudFieldView: the field band kept (" + _measured + ", the right-bottom row's top " + _rowTop + ") differs from a fresh measurement ("
                + Measure(row) + ", " + row + ")");
        }
    }

    private void NoteBars()
    {
        _anyMeasured = true;
        for (int i = 0; i < Bars; i++)
        {
            RectTransform? bar = _current[i];
            _bars[i] = bar;
            _barsActive[i] = bar != null && bar.SceneObject.ActiveInHierarchy;
            if (bar != null)
            {
                _barsDrawn[i].Note(bar);
            }
        }
    }

    /// <summary>The band the bars give, the right-bottom row's drawn top being <paramref name="rowTop"/>.</summary>
    private (float Bottom, float Top)? Measure(float rowTop)
    {
        float bottom = 0f;
        float top = Screen.Height;
        bool any = false;
        if (Shown(_current[0], out _, out float barTop))
        {
            bottom = Math.Max(bottom, barTop);
            any = true;
        }

        if (_current[1] != null)
        {
            bottom = Math.Max(bottom, rowTop);
        }

        if (Shown(_current[2], out float resourcesBottom, out _))
        {
            top = Math.Min(top, resourcesBottom);
        }

        if (Shown(_current[3], out float captionBottom, out _))
        {
            top = Math.Min(top, captionBottom);
        }

        return any && top > bottom ? (bottom, top) : null;
    }

    /// <summary>The screen rows a shown rect covers, pixels from the bottom.</summary>
    private static bool Shown(RectTransform? rect, out float bottom, out float top)
    {
        bottom = top = 0f;
        if (rect == null || !rect.SceneObject.ActiveInHierarchy)
        {
            return false;
        }

        Rect local = rect.Rect;
        if (!UiGeometry.LocalToScreen(rect, new Vector2(local.XMin, local.YMin), out Vector2 low) || !UiGeometry.LocalToScreen(rect, new Vector2(local.XMax, local.YMax), out Vector2 high))
        {
            return false;
        }

        bottom = MathF.Min(low.Y, high.Y);
        top = MathF.Max(low.Y, high.Y);
        return true;
    }

    /// <summary>
    /// The top of what is drawn under the row, pixels from the bottom of the screen, 0 when nothing is (the HUD bonus
    /// button keeps its place while it hides its content, faded out or shrunk to nothing).
    /// </summary>
    private float DrawnTop(RectTransform row)
    {
        float top = 0f;
        _graphics.Clear();
        if (row.SceneObject.ActiveInHierarchy)
        {
            row.SceneObject.GetComponentsInChildren(_graphics);
        }

        foreach (Graphic graphic in _graphics)
        {
            if (graphic.IsActiveAndEnabled && graphic.Color.A * GroupAlpha(graphic.Transform, row) > 0.01f
                && Shown(graphic.RectTransform, out float low, out float high) && high - low > 0.5f)
            {
                top = Math.Max(top, high);
            }
        }

        _graphics.Clear();
        return top;
    }

    /// <summary>The alpha the canvas groups from <paramref name="from"/> up to <paramref name="row"/> give it.</summary>
    private static float GroupAlpha(Transform from, Transform row)
    {
        float alpha = 1f;
        for (Transform? t = from; t != null && t != row; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<CanvasGroup>() is { } group && group.IsActiveAndEnabled)
            {
                alpha *= group.Alpha;
            }
        }

        return alpha;
    }
}
