namespace Halvorn.Engine.UI;

/// <summary>
/// Something a canvas draws in its object's rect: the base of images and labels. Graphics draw in hierarchy order
/// (parents before children, earlier siblings first) and take pointer hits when <see cref="RaycastTarget"/> is on.
/// </summary>
public abstract class Graphic : Behaviour, IColorTarget
{
    private Color _color = Color.White;

    /// <summary>The tint of the selectable that drives this graphic (pressed, disabled).</summary>
    internal Color _tint = Color.White;

    /// <summary>The colour the graphic is drawn with (multiplied by canvas-group alpha and any selectable tint).</summary>
    public Color Color
    {
        get => _color;
        set
        {
            if (_color != value)
            {
                _color = value;
                MarkDrawn();
            }
        }
    }

    /// <summary>True when the graphic takes pointer hits (and so blocks what lies below).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The object's rect transform; null when the object has a plain transform (nothing is drawn then).</summary>
    public RectTransform? RectTransform => _owner?.Transform as RectTransform;

    /// <summary>Adds the graphic's commands for its current state.</summary>
    internal abstract void Emit(UiBuilder builder, RectTransform rect);

    /// <summary>Makes ahead, while the graphic is hidden, what its first draw would make (a label's parse and layout).</summary>
    internal virtual void Prepare()
    {
    }

    internal Color DrawColor(float alpha)
    {
        Color c = _color * _tint;
        c.A *= alpha;
        return c;
    }

    internal override void EngineEnable() => MarkLayout();

    internal override void EngineDisable() => MarkLayout();

    internal override void OnEnabledFlagChanged() => MarkDrawn();

    /// <summary>Sets the tint of the selectable that drives this graphic.</summary>
    internal void SetTint(Color tint)
    {
        if (_tint != tint)
        {
            _tint = tint;
            MarkDrawn();
        }
    }

    /// <summary>What the graphic draws changed: its canvas draws it anew at the next draw-list build.</summary>
    private protected void MarkDrawn() => _owner?.Transform.MarkDrawChanged();

    private protected void MarkLayout()
    {
        if (RectTransform is RectTransform rt)
        {
            LayoutRebuilder.MarkForRebuild(rt);
        }
    }
}

/// <summary>How an image fills its rect.</summary>
public enum ImageType
{
    /// <summary>The sprite stretched over the rect.</summary>
    Simple,

    /// <summary>Nine-slice: corners kept at their size, edges and centre stretched (by the sprite's border).</summary>
    Sliced,

    /// <summary>A part of the sprite shown by <see cref="Image.FillAmount"/> (progress bars, timers).</summary>
    Filled,
}

/// <summary>How a filled image grows.</summary>
public enum FillMethod
{
    /// <summary>From the left (origin 0) or the right (origin 1).</summary>
    Horizontal,

    /// <summary>From the bottom (origin 0) or the top (origin 1).</summary>
    Vertical,

    /// <summary>A sweep around the centre from the bottom (0), right (1), top (2) or left (3).</summary>
    Radial360,
}

/// <summary>A sprite (or a plain colour when it has none) in the rect: simple, nine-sliced or filled.</summary>
public sealed class Image : Graphic, ILayoutElement, IFillTarget
{
    private Sprite? _sprite;
    private float _fillAmount = 1f;
    private ImageType _imageType = ImageType.Simple;
    private FillMethod _fillMethod = FillMethod.Horizontal;
    private int _fillOrigin;
    private bool _fillClockwise = true;
    private bool _preserveAspect;
    private bool _fillCenter = true;
    private float _pixelsPerUnitMultiplier = 1f;

    public Sprite? Sprite
    {
        get => _sprite;
        set
        {
            if (ReferenceEquals(_sprite, value))
            {
                return;
            }

            _sprite = value;
            MarkLayout();
            MarkDrawn();
        }
    }

    public ImageType ImageType
    {
        get => _imageType;
        set => Set(ref _imageType, value);
    }

    public FillMethod FillMethod
    {
        get => _fillMethod;
        set => Set(ref _fillMethod, value);
    }

    /// <summary>Where a fill starts; see <see cref="FillMethod"/>.</summary>
    public int FillOrigin
    {
        get => _fillOrigin;
        set => Set(ref _fillOrigin, value);
    }

    /// <summary>The shown part of a filled image, 0..1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => Set(ref _fillAmount, float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f));
    }

    /// <summary>Radial fills sweep clockwise (else counter-clockwise).</summary>
    public bool FillClockwise
    {
        get => _fillClockwise;
        set => Set(ref _fillClockwise, value);
    }

    /// <summary>Keep the sprite's aspect ratio inside the rect (simple and filled images).</summary>
    public bool PreserveAspect
    {
        get => _preserveAspect;
        set => Set(ref _preserveAspect, value);
    }

    /// <summary>Draw the centre of a sliced image.</summary>
    public bool FillCenter
    {
        get => _fillCenter;
        set => Set(ref _fillCenter, value);
    }

    /// <summary>Scales the sliced border: 2 draws the corners at half size.</summary>
    public float PixelsPerUnitMultiplier
    {
        get => _pixelsPerUnitMultiplier;
        set => Set(ref _pixelsPerUnitMultiplier, value);
    }

    public float MinWidth => ImageType == ImageType.Sliced && _sprite != null ? (_sprite.Border.X + _sprite.Border.Z) * BorderScale : 0f;

    public float MinHeight => ImageType == ImageType.Sliced && _sprite != null ? (_sprite.Border.Y + _sprite.Border.W) * BorderScale : 0f;

    public float PreferredWidth => _sprite == null ? 0f : _sprite.Rect.Width * BorderScale;

    public float PreferredHeight => _sprite == null ? 0f : _sprite.Rect.Height * BorderScale;

    public float FlexibleWidth => -1f;

    public float FlexibleHeight => -1f;

    public int LayoutPriority => 0;

    /// <summary>Canvas units per sprite pixel (sprites of 100 pixels per unit map one to one).</summary>
    private float BorderScale
    {
        get
        {
            float ppu = _sprite?.PixelsPerUnit ?? 100f;
            float mult = PixelsPerUnitMultiplier > 0f ? PixelsPerUnitMultiplier : 1f;
            return ppu > 0f ? 100f / (ppu * mult) : 1f;
        }
    }

    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }

    /// <summary>Sets the rect's size to the sprite's size in canvas units.</summary>
    public void SetNativeSize()
    {
        if (_sprite != null && RectTransform is RectTransform rt)
        {
            rt.SetSize(new Vector2(PreferredWidth, PreferredHeight));
        }
    }

    internal override void Emit(UiBuilder builder, RectTransform rect)
    {
        Color color = DrawColor(builder.Alpha);
        if (color.A <= 0f)
        {
            return;
        }

        Rect r = rect.Rect;
        Texture? texture = _sprite?.Texture;
        Rect uv = new(0f, 0f, 1f, 1f);
        if (_sprite != null && texture != null && texture.Width > 0 && texture.Height > 0)
        {
            Rect sr = _sprite.Rect;
            uv = new Rect(sr.X / texture.Width, sr.Y / texture.Height, sr.Width / texture.Width, sr.Height / texture.Height);
        }
        else
        {
            texture = null;
        }

        switch (ImageType)
        {
            case ImageType.Sliced when _sprite != null && texture != null && _sprite.Border != Vector4.Zero:
                EmitSliced(builder, r, uv, texture, color);
                break;
            case ImageType.Filled:
                EmitFilled(builder, Fit(r, rect.Pivot), uv, texture, color);
                break;
            default:
                builder.Quad(Fit(r, rect.Pivot), uv, color, texture);
                break;
        }
    }

    private void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            MarkDrawn();
        }
    }

    private Rect Fit(Rect r, Vector2 pivot)
    {
        if (!PreserveAspect || _sprite == null || _sprite.Rect.Height <= 0f || r.Height <= 0f)
        {
            return r;
        }

        float spriteRatio = _sprite.Rect.Width / _sprite.Rect.Height;
        float rectRatio = r.Width / r.Height;
        if (spriteRatio > rectRatio)
        {
            float h = r.Width / spriteRatio;
            return new Rect(r.X, r.Y + (r.Height - h) * pivot.Y, r.Width, h);
        }

        float w = r.Height * spriteRatio;
        return new Rect(r.X + (r.Width - w) * pivot.X, r.Y, w, r.Height);
    }

    private void EmitSliced(UiBuilder builder, Rect r, Rect uv, Texture texture, Color color)
    {
        Sprite sprite = _sprite!;
        Vector4 border = sprite.Border;
        float k = BorderScale;
        float bl = border.X * k;
        float bb = border.Y * k;
        float br = border.Z * k;
        float bt = border.W * k;
        if (bl + br > r.Width && bl + br > 0f)
        {
            float f = r.Width / (bl + br);
            bl *= f;
            br *= f;
        }

        if (bb + bt > r.Height && bb + bt > 0f)
        {
            float f = r.Height / (bb + bt);
            bb *= f;
            bt *= f;
        }

        // The grid lines in four-lane values rather than stack arrays: a sliced bar is drawn again with every move of
        // a pulsing panel, and stack arrays cost each call their clearing and checks.
        var xs = new Vector4(r.X, r.X + bl, r.XMax - br, r.XMax);
        var ys = new Vector4(r.Y, r.Y + bb, r.YMax - bt, r.YMax);
        float tw = texture.Width;
        float th = texture.Height;
        var us = new Vector4(uv.X, uv.X + border.X / tw, uv.XMax - border.Z / tw, uv.XMax);
        var vs = new Vector4(uv.Y, uv.Y + border.Y / th, uv.YMax - border.W / th, uv.YMax);
        for (int y = 0; y < 3; y++)
        {
            for (int x = 0; x < 3; x++)
            {
                if (x == 1 && y == 1 && !FillCenter)
                {
                    continue;
                }

                builder.Quad(
                    Rect.MinMax(xs[x], ys[y], xs[x + 1], ys[y + 1]),
                    Rect.MinMax(us[x], vs[y], us[x + 1], vs[y + 1]),
                    color,
                    texture);
            }
        }
    }

    private void EmitFilled(UiBuilder builder, Rect r, Rect uv, Texture? texture, Color color)
    {
        float amount = _fillAmount;
        if (amount <= 0f)
        {
            return;
        }

        switch (FillMethod)
        {
            case FillMethod.Horizontal:
            {
                float w = r.Width * amount;
                float uw = uv.Width * amount;
                if (FillOrigin == 1)
                {
                    builder.Quad(new Rect(r.XMax - w, r.Y, w, r.Height), new Rect(uv.XMax - uw, uv.Y, uw, uv.Height), color, texture);
                }
                else
                {
                    builder.Quad(new Rect(r.X, r.Y, w, r.Height), new Rect(uv.X, uv.Y, uw, uv.Height), color, texture);
                }

                break;
            }

            case FillMethod.Vertical:
            {
                float h = r.Height * amount;
                float uh = uv.Height * amount;
                if (FillOrigin == 1)
                {
                    builder.Quad(new Rect(r.X, r.YMax - h, r.Width, h), new Rect(uv.X, uv.YMax - uh, uv.Width, uh), color, texture);
                }
                else
                {
                    builder.Quad(new Rect(r.X, r.Y, r.Width, h), new Rect(uv.X, uv.Y, uv.Width, uh), color, texture);
                }

                break;
            }

            default:
                if (amount >= 1f)
                {
                    builder.Quad(r, uv, color, texture);
                }
                else
                {
                    EmitRadial(builder, r, uv, texture, color, amount);
                }

                break;
        }
    }

    private void EmitRadial(UiBuilder builder, Rect r, Rect uv, Texture? texture, Color color, float amount)
    {
        float hw = r.Width * 0.5f;
        float hh = r.Height * 0.5f;
        if (hw <= 0f || hh <= 0f)
        {
            return;
        }

        Vector2 centre = r.Center;
        float start = FillOrigin switch
        {
            1 => 0f,
            2 => MathF.PI * 0.5f,
            3 => MathF.PI,
            _ => -MathF.PI * 0.5f,
        };
        float dir = FillClockwise ? -1f : 1f;
        float sweep = MathF.Tau * amount;
        float cornerAngle = MathF.Atan2(hh, hw);

        // Corners passed by the sweep, by their distance from the start along the sweep.
        Span<float> cornerOffsets = stackalloc float[4];
        Span<Vector2> cornerPoints = stackalloc Vector2[4];
        int count = 0;
        for (int i = 0; i < 4; i++)
        {
            float angle = i switch
            {
                0 => cornerAngle,
                1 => MathF.PI - cornerAngle,
                2 => -MathF.PI + cornerAngle,
                _ => -cornerAngle,
            };
            Vector2 point = i switch
            {
                0 => new Vector2(r.XMax, r.YMax),
                1 => new Vector2(r.X, r.YMax),
                2 => new Vector2(r.X, r.Y),
                _ => new Vector2(r.XMax, r.Y),
            };
            float offset = (dir * (angle - start)) % MathF.Tau;
            if (offset < 0f)
            {
                offset += MathF.Tau;
            }

            if (offset > 0f && offset < sweep)
            {
                int at = count++;
                while (at > 0 && cornerOffsets[at - 1] > offset)
                {
                    cornerOffsets[at] = cornerOffsets[at - 1];
                    cornerPoints[at] = cornerPoints[at - 1];
                    at--;
                }

                cornerOffsets[at] = offset;
                cornerPoints[at] = point;
            }
        }

        Vector2 previous = BoundaryPoint(centre, hw, hh, start);
        Vector2 uvCentre = ToUv(centre, r, uv);
        for (int i = 0; i <= count; i++)
        {
            Vector2 next = i < count ? cornerPoints[i] : BoundaryPoint(centre, hw, hh, start + dir * sweep);
            builder.Triangle(centre, previous, next, uvCentre, ToUv(previous, r, uv), ToUv(next, r, uv), color, texture);
            previous = next;
        }
    }

    private static Vector2 BoundaryPoint(Vector2 centre, float hw, float hh, float angle)
    {
        float dx = MathF.Cos(angle);
        float dy = MathF.Sin(angle);
        float tx = MathF.Abs(dx) > 1e-6f ? hw / MathF.Abs(dx) : float.MaxValue;
        float ty = MathF.Abs(dy) > 1e-6f ? hh / MathF.Abs(dy) : float.MaxValue;
        float t = MathF.Min(tx, ty);
        return centre + new Vector2(dx, dy) * t;
    }

    private static Vector2 ToUv(Vector2 p, Rect r, Rect uv) =>
        new(uv.X + (p.X - r.X) / r.Width * uv.Width, uv.Y + (p.Y - r.Y) / r.Height * uv.Height);
}

/// <summary>
/// Fades and switches off a subtree: <see cref="Alpha"/> multiplies down the subtree, a non-interactable group
/// disables the selectables below it, and a group that does not block lets pointer hits through to what lies below.
/// </summary>
public sealed class CanvasGroup : Behaviour, IAlphaTarget
{
    private static readonly List<Selectable> _selectables = new();
    private float _alpha = 1f;
    private bool _interactable = true;

    public float Alpha
    {
        get => _alpha;
        set
        {
            float alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (alpha != _alpha)
            {
                _alpha = alpha;
                _owner?.Transform.MarkDrawChanged();
            }
        }
    }

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value)
            {
                return;
            }

            _interactable = value;
            RefreshSelectables();
        }
    }

    public bool BlocksRaycasts { get; set; } = true;

    internal override void EngineEnable() => RefreshSelectables();

    internal override void EngineDisable() => RefreshSelectables();

    internal override void OnEnabledFlagChanged() => _owner?.Transform.MarkDrawChanged();

    private void RefreshSelectables()
    {
        if (_owner == null)
        {
            return;
        }

        _owner.GetComponentsInChildren(_selectables, includeInactive: true);
        for (int i = 0; i < _selectables.Count; i++)
        {
            _selectables[i].RefreshTint();
        }

        _selectables.Clear();
    }
}

/// <summary>Clips the drawing and the pointer hits of its subtree to its rect (the host scissors).</summary>
public sealed class RectMask : Behaviour
{
    internal override void OnEnabledFlagChanged() => _owner?.Transform.MarkDrawChanged();
}
