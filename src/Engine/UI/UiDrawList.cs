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

    /// <summary>The string holding a text run; the run is <see cref="TextStart"/>, <see cref="TextLength"/> of it.</summary>
    public string? Text;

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

    public readonly ReadOnlySpan<char> TextSpan => Text == null ? default : Text.AsSpan(TextStart, TextLength);
}

/// <summary>
/// The draw commands of one canvas for one frame, in drawing order (reused from frame to frame).
/// </summary>
public sealed class UiDrawList
{
    private UiCommand[] _commands = new UiCommand[64];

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

    /// <summary>The canvas's <see cref="Canvas.ScreenClip"/>: the host draws the list inside it only.</summary>
    public Rect? ScreenClip { get; private set; }

    internal void Begin(Canvas canvas, Camera? camera, Rect pixelRect)
    {
        Count = 0;
        Canvas = canvas;
        ScreenClip = canvas.ScreenClip;
        Mode = canvas.Mode;
        SortOrder = canvas.SortOrder;
        Camera = camera;
        PixelRect = pixelRect;
    }

    internal ref UiCommand Add()
    {
        if (Count == _commands.Length)
        {
            Array.Resize(ref _commands, _commands.Length * 2);
        }

        ref UiCommand c = ref _commands[Count++];
        c = default;
        return ref c;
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

    public void Begin(UiDrawList list, in Matrix4x4 worldToTarget, bool identity)
    {
        _list = list;
        _toTarget = worldToTarget;
        _identity = identity;
        Alpha = 1f;
    }

    public void SetTransform(Transform t) =>
        Matrix = _identity ? t.LocalToWorldMatrix : t.LocalToWorldMatrix * _toTarget;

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

    public void Text(Rect box, string text, int start, int length, in ResolvedStyle style, Color color)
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
