namespace Halvorn.Engine.UI;

/// <summary>The kind of a command of a canvas's draw list.</summary>
public enum UiCommandKind : byte
{
    /// <summary>A textured or plain quad (two triangles c0-c1-c2 and c0-c2-c3); nine-slice and filled images
    /// arrive as several quads, radial fills as triangles (a quad whose last two corners coincide).</summary>
    Quad,

    /// <summary>A run of text of one style on one line, drawn left to right from the box's upper-left corner.</summary>
    Text,

    /// <summary>Start clipping to the bounding box of the four corners (intersected with any clip in force).</summary>
    PushClip,

    /// <summary>End the clip of the matching <see cref="PushClip"/>.</summary>
    PopClip,
}

/// <summary>
/// One drawing step of a canvas. Corners run lower-left, upper-left, upper-right, lower-right of the drawn box: for
/// screen canvases in pixels from the screen's lower-left corner (z 0), for world canvases in world space (the host
/// projects them through the camera). Texture coordinates have their origin at the texture's lower-left corner.
/// </summary>
public struct UiCommand
{
    public UiCommandKind Kind;

    public Vector3 C0;
    public Vector3 C1;
    public Vector3 C2;
    public Vector3 C3;

    public Vector2 Uv0;
    public Vector2 Uv1;
    public Vector2 Uv2;
    public Vector2 Uv3;

    /// <summary>The colour (alpha included) the texture or the text is multiplied by.</summary>
    public Color Color;

    /// <summary>The texture of a quad; null for a plain colour.</summary>
    public Texture? Texture;

    /// <summary>The characters holding a text run (a string's or a label's own); the run is <see cref="TextStart"/>, <see cref="TextLength"/> of them.</summary>
    public ReadOnlyMemory<char> Text;

    public int TextStart;

    public int TextLength;

    /// <summary>Font name (null: the default font).</summary>
    public string? Font;

    /// <summary>Font size in canvas units; the box's height (c0 to c1) is <see cref="LineHeight"/> canvas units, so the
    /// drawn pixel size is FontSize × |c1 − c0| / LineHeight.</summary>
    public float FontSize;

    public float LineHeight;

    public bool Bold;

    public Color OutlineColor;

    /// <summary>Outline thickness in canvas units (0: none).</summary>
    public float OutlineWidth;

    public readonly ReadOnlySpan<char> TextSpan => Text.IsEmpty ? default : Text.Span.Slice(TextStart, TextLength);

    /// <summary>The index of the first command in which two lists differ in any bit, or -1 when they are the same.</summary>
    internal static int FirstDifference(ReadOnlySpan<UiCommand> a, ReadOnlySpan<UiCommand> b)
    {
        int n = Math.Min(a.Length, b.Length);
        for (int i = 0; i < n; i++)
        {
            if (!a[i].SameBits(b[i]))
            {
                return i;
            }
        }

        return a.Length == b.Length ? -1 : n;
    }

    private readonly bool SameBits(in UiCommand o) =>
        Kind == o.Kind && Same(C0, o.C0) && Same(C1, o.C1) && Same(C2, o.C2) && Same(C3, o.C3) &&
        Same(Uv0, o.Uv0) && Same(Uv1, o.Uv1) && Same(Uv2, o.Uv2) && Same(Uv3, o.Uv3) && Same(Color, o.Color) &&
        ReferenceEquals(Texture, o.Texture) && Text.Equals(o.Text) && TextStart == o.TextStart &&
        TextLength == o.TextLength && string.Equals(Font, o.Font, StringComparison.Ordinal) && Same(FontSize, o.FontSize) &&
        Same(LineHeight, o.LineHeight) && Bold == o.Bold && Same(OutlineColor, o.OutlineColor) && Same(OutlineWidth, o.OutlineWidth);

    private static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    private static bool Same(Vector2 a, Vector2 b) => Same(a.X, b.X) && Same(a.Y, b.Y);

    private static bool Same(Vector3 a, Vector3 b) => Same(a.X, b.X) && Same(a.Y, b.Y) && Same(a.Z, b.Z);

    private static bool Same(Color a, Color b) => Same(a.R, b.R) && Same(a.G, b.G) && Same(a.B, b.B) && Same(a.A, b.A);
}

/// <summary>
/// The draw commands of one canvas for one frame, in drawing order. The list is kept from frame to frame: a canvas
/// in which nothing changed keeps it as it is, and one in which something changed builds it again, copying the
/// commands of the unchanged subtrees from the previous build.
/// </summary>
public sealed class UiDrawList
{
    private UiCommand[] _commands = new UiCommand[64];

    // The previous build's commands while a build copies from them; otherwise the spare buffer.
    private UiCommand[] _previous = new UiCommand[64];
    private int _previousCount;

    // What the commands were built from: unchanged, a later build may keep them or copy parts of them.
    private RectTransform? _builtRoot;
    private Matrix4x4 _builtToTarget;
    private bool _builtIdentity;
    private int _builtEpoch;

    public int Count { get; private set; }

    public ReadOnlySpan<UiCommand> Commands => _commands.AsSpan(0, Count);

    public Canvas? Canvas { get; private set; }

    public CanvasMode Mode { get; private set; }

    /// <summary>True for a world-space canvas: the corners are world positions.</summary>
    public bool IsWorld => Mode == CanvasMode.WorldSpace;

    public int SortOrder { get; private set; }

    /// <summary>The canvas's camera (screen-space camera canvases) or event camera (world canvases).</summary>
    public Camera? Camera { get; private set; }

    /// <summary>The canvas's pixel rect on the screen (screen canvases).</summary>
    public Rect PixelRect { get; private set; }

    /// <summary>The draw clock's value when the commands were last built (changes stamped later are not in them).</summary>
    internal long BuiltAt { get; private set; }

    /// <summary>The interface's draw pass in which the list was last built or kept; -1 while it holds nothing usable.</summary>
    internal int ValidPass { get; private set; } = -1;

    /// <summary>Number of builds (diagnostics: a kept list does not count).</summary>
    internal int BuildCount { get; private set; }

    /// <summary>How many commands the last build copied from the one before (diagnostics).</summary>
    internal int CopiedLastBuild { get; private set; }

    /// <summary>The canvas's <see cref="Canvas.ScreenClip"/>: the host draws the list inside it only.</summary>
    public Rect? ScreenClip { get; private set; }

    /// <summary>Sets what the host reads beside the commands; the commands stay.</summary>
    internal void Describe(Canvas canvas, Camera? camera, Rect pixelRect)
    {
        Canvas = canvas;
        ScreenClip = canvas.ScreenClip;
        Mode = canvas.Mode;
        SortOrder = canvas.SortOrder;
        Camera = camera;
        PixelRect = pixelRect;
    }

    /// <summary>
    /// Whether the previous pass left this list built from <paramref name="root"/> with the same placement, so that
    /// its commands (or those of unchanged subtrees) still hold.
    /// </summary>
    internal bool CanReuse(RectTransform root, int pass, in Matrix4x4 toTarget, bool identity, int epoch) =>
        ValidPass == pass - 1 && ReferenceEquals(_builtRoot, root) && _builtIdentity == identity && _builtEpoch == epoch &&
        _builtToTarget == toTarget;

    /// <summary>The commands stay as they are for this pass.</summary>
    internal void Keep(int pass) => ValidPass = pass;

    /// <summary>Starts building afresh; the previous commands stay readable through <see cref="CopyPrevious"/>.</summary>
    internal void BeginBuild()
    {
        (_previous, _commands) = (_commands, _previous);
        _previousCount = Count;
        Count = 0;
        CopiedLastBuild = 0;
        ValidPass = -1;
    }

    /// <summary>Ends a build: the commands describe <paramref name="root"/> as of <paramref name="builtAt"/>.</summary>
    internal void EndBuild(RectTransform root, long builtAt, int pass, in Matrix4x4 toTarget, bool identity, int epoch)
    {
        _previousCount = 0;

        // The spare buffer becomes the next build's list: as large as this one now, it does not grow again in a later
        // frame (the first build happens while the screen loads; a rebuild can come at any moment of play).
        if (_previous.Length < _commands.Length)
        {
            _previous = new UiCommand[_commands.Length];
        }

        _builtRoot = root;
        _builtToTarget = toTarget;
        _builtIdentity = identity;
        _builtEpoch = epoch;
        BuiltAt = builtAt;
        ValidPass = pass;
        BuildCount++;
    }

    /// <summary>
    /// Ends a build that rewrote <paramref name="rewritten"/> commands in place and kept the others where they were:
    /// the commands describe their root as of <paramref name="builtAt"/>.
    /// </summary>
    internal void EndPatch(long builtAt, int pass, int rewritten)
    {
        BuiltAt = builtAt;
        ValidPass = pass;
        BuildCount++;
        CopiedLastBuild = Count - rewritten;
    }

    /// <summary>Moves the write position to <paramref name="start"/> to write kept commands again there; gives the end to go back to.</summary>
    internal int BeginRewrite(int start)
    {
        int end = Count;
        Count = start;
        return end;
    }

    /// <summary>Goes back to the end after a rewrite that wrote as many commands as were there.</summary>
    internal void EndRewrite(int end) => Count = end;

    /// <summary>Empties the list; nothing of it can be reused.</summary>
    internal void Clear()
    {
        Count = 0;
        _builtRoot = null;
        ValidPass = -1;
    }

    /// <summary>Appends <paramref name="count"/> commands of the previous build from <paramref name="start"/> on.</summary>
    internal void CopyPrevious(int start, int count)
    {
        if (count == 0)
        {
            return;
        }

        if ((uint)start > (uint)_previousCount || (uint)count > (uint)(_previousCount - start))
        {
            throw new InvalidOperationException("UiDrawList: a kept subtree lies outside the previous build.");
        }

        EnsureRoom(count);
        Array.Copy(_previous, start, _commands, Count, count);
        Count += count;
        CopiedLastBuild += count;
    }

    internal ref UiCommand Add()
    {
        if (Count == _commands.Length)
        {
            EnsureRoom(1);
        }

        ref UiCommand c = ref _commands[Count++];
        c = default;
        return ref c;
    }

    private void EnsureRoom(int more)
    {
        if (Count + more > _commands.Length)
        {
            Array.Resize(ref _commands, Math.Max(_commands.Length * 2, Count + more));
        }
    }
}

/// <summary>
/// The clock of the interface's retained drawing: a change of what an object draws is stamped with
/// <see cref="Pending"/>, which is above every build so far, and a draw-list build takes the next value, so a list
/// holds every change stamped up to its <see cref="UiDrawList.BuiltAt"/>. One clock serves every runtime of the
/// process: a value taken by another runtime only makes the stamps larger.
/// </summary>
internal static class DrawClock
{
    private static long _built;

    /// <summary>The stamp of a change made now.</summary>
    internal static long Pending => Volatile.Read(ref _built) + 1;

    /// <summary>The value of a build starting now.</summary>
    internal static long BeginBuild() => Interlocked.Increment(ref _built);
}

/// <summary>What one object of a canvas draws with, found once per change of its components, in component order.</summary>
internal sealed class DrawParts
{
    private DrawParts(int version, Graphic[] graphics, CanvasGroup[] groups, RectMask[] masks)
    {
        Version = version;
        Graphics = graphics;
        Groups = groups;
        Masks = masks;
    }

    internal int Version { get; }

    internal Graphic[] Graphics { get; }

    internal CanvasGroup[] Groups { get; }

    internal RectMask[] Masks { get; }

    /// <summary>The parts of the object of <paramref name="t"/>, sorted out again when its components changed.</summary>
    internal static DrawParts Of(Transform t)
    {
        SceneObject obj = t.SceneObject;
        DrawParts? parts = t._drawParts;
        if (parts != null && parts.Version == obj._componentVersion)
        {
            return parts;
        }

        List<Component> components = obj._components;
        int graphics = 0;
        int groups = 0;
        int masks = 0;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Graphic:
                    graphics++;
                    break;
                case CanvasGroup:
                    groups++;
                    break;
                case RectMask:
                    masks++;
                    break;
            }
        }

        Graphic[] g = graphics == 0 ? [] : new Graphic[graphics];
        CanvasGroup[] cg = groups == 0 ? [] : new CanvasGroup[groups];
        RectMask[] m = masks == 0 ? [] : new RectMask[masks];
        graphics = groups = masks = 0;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Graphic graphic:
                    g[graphics++] = graphic;
                    break;
                case CanvasGroup group:
                    cg[groups++] = group;
                    break;
                case RectMask mask:
                    m[masks++] = mask;
                    break;
            }
        }

        parts = new DrawParts(obj._componentVersion, g, cg, m);
        t._drawParts = parts;
        return parts;
    }
}

/// <summary>Writes the commands of one canvas: transforms local rect points into the list's space.</summary>
internal sealed class UiBuilder
{
    private UiDrawList _list = null!;
    private Matrix4x4 _toTarget;
    private bool _identity;

    /// <summary>The alpha of the canvas groups above the current object.</summary>
    public float Alpha = 1f;

    /// <summary>The current graphic's local space to the list's space.</summary>
    public Matrix4x4 Matrix = Matrix4x4.Identity;

    public UiDrawList List => _list;

    /// <summary>Where a changed subtree is drawn first to count its commands before it is written into its list.</summary>
    internal UiDrawList Scratch { get; } = new();

    /// <summary>Subtrees changed no later than this may be copied from the previous build (MinValue: none may).</summary>
    public long KeptUpTo { get; private set; }

    public void Begin(UiDrawList list, in Matrix4x4 worldToTarget, bool identity, long keptUpTo)
    {
        _list = list;
        _toTarget = worldToTarget;
        _identity = identity;
        KeptUpTo = keptUpTo;
        Alpha = 1f;
    }

    /// <summary>Writes into another list from now on (the scratch list, and back), the rest of the state kept.</summary>
    internal void Retarget(UiDrawList list) => _list = list;

    public void SetTransform(Transform t) =>
        Matrix = _identity ? t.WorldMatrix() : t.WorldMatrix() * _toTarget;

    public Vector3 Point(Vector2 local) => Vector3.Transform(new Vector3(local.X, local.Y, 0f), Matrix);

    public void Quad(Rect r, Rect uv, Color color, Texture? texture)
    {
        if (r.Width == 0f || r.Height == 0f)
        {
            return;
        }

        ref UiCommand c = ref _list.Add();
        c.Kind = UiCommandKind.Quad;
        c.C0 = Point(new Vector2(r.X, r.Y));
        c.C1 = Point(new Vector2(r.X, r.YMax));
        c.C2 = Point(new Vector2(r.XMax, r.YMax));
        c.C3 = Point(new Vector2(r.XMax, r.Y));
        c.Uv0 = new Vector2(uv.X, uv.Y);
        c.Uv1 = new Vector2(uv.X, uv.YMax);
        c.Uv2 = new Vector2(uv.XMax, uv.YMax);
        c.Uv3 = new Vector2(uv.XMax, uv.Y);
        c.Color = color;
        c.Texture = texture;
    }

    public void Triangle(Vector2 a, Vector2 b, Vector2 d, Vector2 uvA, Vector2 uvB, Vector2 uvD, Color color, Texture? texture)
    {
        ref UiCommand c = ref _list.Add();
        c.Kind = UiCommandKind.Quad;
        c.C0 = Point(a);
        c.C1 = Point(b);
        c.C2 = Point(d);
        c.C3 = c.C2;
        c.Uv0 = uvA;
        c.Uv1 = uvB;
        c.Uv2 = uvD;
        c.Uv3 = uvD;
        c.Color = color;
        c.Texture = texture;
    }

    public void Text(Rect box, ReadOnlyMemory<char> text, int start, int length, in ResolvedStyle style, Color color)
    {
        ref UiCommand c = ref _list.Add();
        c.Kind = UiCommandKind.Text;
        c.C0 = Point(new Vector2(box.X, box.Y));
        c.C1 = Point(new Vector2(box.X, box.YMax));
        c.C2 = Point(new Vector2(box.XMax, box.YMax));
        c.C3 = Point(new Vector2(box.XMax, box.Y));
        c.Text = text;
        c.TextStart = start;
        c.TextLength = length;
        c.Font = style.Font;
        c.FontSize = style.Size;
        c.LineHeight = box.Height;
        c.Bold = style.Bold;
        c.Color = color;
        c.OutlineColor = style.OutlineColor.WithAlpha(style.OutlineColor.A * color.A);
        c.OutlineWidth = style.OutlineWidth;
    }

    public void PushClip(Rect r)
    {
        ref UiCommand c = ref _list.Add();
        c.Kind = UiCommandKind.PushClip;
        c.C0 = Point(new Vector2(r.X, r.Y));
        c.C1 = Point(new Vector2(r.X, r.YMax));
        c.C2 = Point(new Vector2(r.XMax, r.YMax));
        c.C3 = Point(new Vector2(r.XMax, r.Y));
    }

    public void PopClip()
    {
        ref UiCommand c = ref _list.Add();
        c.Kind = UiCommandKind.PopClip;
    }
}
