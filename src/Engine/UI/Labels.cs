namespace Halvorn.Engine.UI;

/// <summary>
/// The common part of <see cref="Label"/> and <see cref="RichLabel"/>: text, font, size, alignment, wrapping, line
/// spacing and auto-size. The text is laid out only when the text, a size, the font, a layout setting or the
/// rect's size changed; characters of the laid-out text can be located with <see cref="GetCharacterRect"/>.
/// </summary>
public abstract class TextGraphic : Graphic, ILayoutElement, IRectSizeListener, IAlphaTarget
{
    private readonly TextLayout _layout = new();

    // The text as a string; null while the text shown is the characters last given to SetText, kept in _own.
    private string? _text = string.Empty;
    private RichText? _own;
    private float _fontSize = 36f;
    private string? _font;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private bool _wrap = true;
    private float _lineSpacing = 1f;
    private bool _autoSize;
    private float _minFontSize = 10f;
    private bool _bold;
    private string? _style;
    private RichText? _parsed;
    private bool _layoutValid;
    private Vector2 _layoutSize;
    private float _preferredWidth = -1f;
    private float _preferredHeight = -1f;
    private float _preferredHeightFor = float.NaN;

    private InputField? _caretOwner;

    /// <summary>
    /// The text shown; for text given as characters, a string of them is made when first asked for (and kept until
    /// the characters change). Reading it leaves the label as it was: its text stays the characters and their parse.
    /// </summary>
    public string Text
    {
        get => _text ?? _own!.Source;
        set
        {
            value ??= string.Empty;
            if (value.AsSpan().SequenceEqual(ShownChars))
            {
                return;
            }

            _text = value;
            _parsed = null;
            Changed();
        }
    }

    /// <summary>
    /// Sets the text from characters. Characters that differ from the text shown are copied into the label's own
    /// buffer and parsed again into its own kept parse, so a text that changes often (a counter) makes no string.
    /// </summary>
    public void SetText(ReadOnlySpan<char> text)
    {
        // Made at the first call even when the text stays: a caller that writes its first text while the screen is
        // set up has the buffers before its first change in play.
        _own ??= RichText.Reusable();
        if (text.SequenceEqual(ShownChars))
        {
            return;
        }

        _own.SetChars(text);
        _text = null;
        _parsed = null;
        Changed();
    }

    private ReadOnlySpan<char> ShownChars => _text != null ? _text.AsSpan() : _own!.Chars.Span;

    /// <summary>Font size in canvas units.</summary>
    public float FontSize
    {
        get => _fontSize;
        set => Set(ref _fontSize, value);
    }

    /// <summary>Font name (null: the default font).</summary>
    public string? Font
    {
        get => _font;
        set
        {
            if (_font != value)
            {
                _font = value;
                Changed();
            }
        }
    }

    public TextAnchor Alignment
    {
        get => _alignment;
        set
        {
            if (_alignment != value)
            {
                _alignment = value;
                _layoutValid = false;
                MarkDrawn();
            }
        }
    }

    /// <summary>Break lines at the rect's width.</summary>
    public bool Wrap
    {
        get => _wrap;
        set
        {
            if (_wrap != value)
            {
                _wrap = value;
                Changed();
            }
        }
    }

    /// <summary>Line height multiplier (1: the font's own line height).</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set => Set(ref _lineSpacing, value);
    }

    /// <summary>Shrink the text (down to <see cref="MinFontSize"/>) until it fits the rect.</summary>
    public bool AutoSize
    {
        get => _autoSize;
        set
        {
            if (_autoSize != value)
            {
                _autoSize = value;
                _layoutValid = false;
                MarkDrawn();
            }
        }
    }

    public float MinFontSize
    {
        get => _minFontSize;
        set
        {
            if (_minFontSize != value)
            {
                _minFontSize = value;
                _layoutValid = false;
                MarkDrawn();
            }
        }
    }

    public bool Bold
    {
        get => _bold;
        set
        {
            if (_bold != value)
            {
                _bold = value;
                _layoutValid = false;
                MarkDrawn();
            }
        }
    }

    /// <summary>A style preset of the text style table (outline, colour, font) for the whole label; null for none.</summary>
    public string? Style
    {
        get => _style;
        set
        {
            if (_style != value)
            {
                _style = value;
                Changed();
            }
        }
    }

    /// <summary>The input field whose caret this label shows, if any.</summary>
    internal InputField? CaretOwner
    {
        get => _caretOwner;
        set
        {
            if (!ReferenceEquals(_caretOwner, value))
            {
                _caretOwner = value;
                MarkDrawn();
            }
        }
    }

    /// <summary>The alpha of the label's colour.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    /// <summary>The number of visible characters (every character of the text runs; an inline sprite counts one).</summary>
    public int CharacterCount => Parsed.VisibleCount;

    /// <summary>The font size used after auto-size.</summary>
    public float EffectiveFontSize
    {
        get
        {
            EnsureLayout();
            return _fontSize * _layout.Scale;
        }
    }

    /// <summary>The laid-out text's widest line and total height.</summary>
    public Vector2 TextExtent
    {
        get
        {
            EnsureLayout();
            return _layout.Extent;
        }
    }

    public int LineCount
    {
        get
        {
            EnsureLayout();
            return _layout.LineCount;
        }
    }

    public float MinWidth => 0f;

    public float MinHeight => 0f;

    public float PreferredWidth
    {
        get
        {
            if (_preferredWidth < 0f)
            {
                _preferredWidth = MeasureText(float.PositiveInfinity).X;
            }

            return _preferredWidth;
        }
    }

    public float PreferredHeight
    {
        get
        {
            float width = _wrap && RectTransform is RectTransform rt ? rt.Rect.Width : float.PositiveInfinity;
            if (_preferredHeight < 0f || _preferredHeightFor != width)
            {
                _preferredHeight = MeasureText(width).Y;
                _preferredHeightFor = width;
            }

            return _preferredHeight;
        }
    }

    public float FlexibleWidth => -1f;

    public float FlexibleHeight => -1f;

    public int LayoutPriority => 0;

    /// <summary>True for labels that read tags.</summary>
    protected abstract bool IsRich { get; }

    internal TextLayout Layout => _layout;

    internal RichText Parsed
    {
        get
        {
            if (_parsed == null)
            {
                UiSystem? ui = Runtime.Current?.Ui;
                if (_text == null)
                {
                    // Characters given to SetText: parsed into the label's own parse (shared with no one).
                    _own!.Reparse(IsRich, ui?.Styles, ui?.TextParser ?? new RichText.Parser());
                    _parsed = _own;
                    if (ui != null)
                    {
                        ui.ParseCount++;
                    }
                }
                else
                {
                    _parsed = ui != null ? ui.GetParsed(_text, IsRich) : IsRich ? RichText.Parse(_text, null) : RichText.Plain(_text);
                }
            }

            return _parsed;
        }
    }

    /// <summary>
    /// The label-local rect (relative to the pivot) of visible character <paramref name="index"/>; the empty rect for
    /// an index out of range. The text is laid out first if it changed.
    /// </summary>
    public Rect GetCharacterRect(int index)
    {
        EnsureLayout();
        if (index < 0 || index >= _layout.CharCount || index >= _layout.Chars.Length || RectTransform is not RectTransform rt)
        {
            return default;
        }

        Rect r = _layout.Chars[index];
        Vector2 origin = rt.Rect.Min;
        return new Rect(r.X + origin.X, r.Y + origin.Y, r.Width, r.Height);
    }

    /// <summary>Lays the text out now if anything changed since the last layout.</summary>
    public void ForceLayout() => EnsureLayout();

    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }

    void IRectSizeListener.OnRectSizeChanged() => _layoutValid = false;

    internal void EnsureLayout()
    {
        Vector2 size = RectTransform?.Rect.Size ?? Vector2.Zero;
        if (_layoutValid && size == _layoutSize)
        {
            return;
        }

        UiSystem? ui = Runtime.Current?.Ui;
        TextParams p = Params(forMeasure: false);
        RichText parsed = Parsed;
        _layout.Build(parsed, p, size, Runtime.Current?.Graphics ?? FallbackMetrics, parsed.HasSprites ? ui?.TextIcons : null);
        _layoutValid = true;
        _layoutSize = size;
        if (ui != null)
        {
            ui.TextLayoutCount++;
        }
    }

    internal override void Prepare() => EnsureLayout();

    internal override void Emit(UiBuilder builder, RectTransform rect)
    {
        EnsureLayout();
        Vector2 origin = rect.Rect.Min;
        TextLayout layout = _layout;
        ReadOnlyMemory<char> source = Parsed.Chars;
        Color own = BaseColor();
        for (int i = 0; i < layout.RunCount; i++)
        {
            ref TextRun run = ref layout.Runs[i];
            ref ResolvedStyle style = ref layout.Styles[run.Style];
            Color c = style.HasColor ? new Color(style.Color.R, style.Color.G, style.Color.B, style.Color.A * own.A) : own;
            c *= _tint;
            c.A *= builder.Alpha;
            if (c.A <= 0f)
            {
                continue;
            }

            Rect box = run.Box;
            box.X += origin.X;
            box.Y += origin.Y;
            builder.Text(box, source, run.Start, run.Length, style, c);
        }

        if (layout.SpriteCount > 0 && Runtime.Current?.Ui.TextIcons is SpriteAtlas atlas)
        {
            Color c = Color.White * _tint;
            c.A = Color.A * builder.Alpha;
            Texture texture = atlas.Texture;
            for (int i = 0; i < layout.SpriteCount; i++)
            {
                ref SpriteBox s = ref layout.Sprites[i];
                Sprite? sprite = atlas.Get(s.Sprite);
                if (sprite == null || texture.Width <= 0 || texture.Height <= 0)
                {
                    continue;
                }

                Rect box = s.Box;
                box.X += origin.X;
                box.Y += origin.Y;
                Rect sr = sprite.Rect;
                builder.Quad(box, new Rect(sr.X / texture.Width, sr.Y / texture.Height, sr.Width / texture.Width, sr.Height / texture.Height), c, texture);
            }
        }

        if (_caretOwner != null && _caretOwner.CaretVisible)
        {
            Rect caret = CaretRect(_caretOwner.CaretPosition, rect);
            Color c = own * _tint;
            c.A *= builder.Alpha;
            builder.Quad(caret, new Rect(0f, 0f, 1f, 1f), c, null);
        }
    }

    /// <summary>The caret's rect (label-local) before visible character <paramref name="position"/>.</summary>
    internal Rect CaretRect(int position, RectTransform rect)
    {
        EnsureLayout();
        Rect r = rect.Rect;
        float size = _fontSize * _layout.Scale;
        float width = MathF.Max(2f, size * 0.08f);
        int count = Math.Min(_layout.CharCount, _layout.Chars.Length);
        if (count == 0)
        {
            float lineHeight = (Runtime.Current?.Graphics ?? FallbackMetrics).LineHeight(_font, size);
            float x = r.X + r.Width * AnchorMath.Horizontal(_alignment);
            float top = r.YMax - (r.Height - lineHeight) * AnchorMath.FromTop(_alignment);
            return new Rect(x, top - lineHeight, width, lineHeight);
        }

        Rect c = position <= 0 ? _layout.Chars[0] : _layout.Chars[Math.Min(position, count) - 1];
        float cx = position <= 0 ? c.X : c.XMax;
        return new Rect(r.X + cx, r.Y + c.Y, width, c.Height);
    }

    private static readonly NullGraphics FallbackMetrics = new();

    // Measuring for layout groups runs in its own scratch space so the drawn layout stays valid.
    private static readonly TextLayout _measurer = new();

    private TextStylePreset? Preset =>
        _style != null && Runtime.Current?.Ui.Styles is TextStyleTable table && table.TryGet(_style, out TextStylePreset found) ? found : null;

    /// <summary>
    /// The label's colour, with its style preset's colour in place of a white one: a label given a colour of its own
    /// keeps it (a red price on a white button caption stays red), the alphas multiply.
    /// </summary>
    private Color BaseColor()
    {
        Color color = Color;
        if (_style != null && Preset?.Color is Color presetColor)
        {
            bool white = color.R >= 1f && color.G >= 1f && color.B >= 1f;
            color = white
                ? new Color(presetColor.R, presetColor.G, presetColor.B, presetColor.A * color.A)
                : new Color(color.R, color.G, color.B, presetColor.A * color.A);
        }

        return color;
    }

    private TextParams Params(bool forMeasure)
    {
        TextStylePreset? preset = Preset;
        return new TextParams
        {
            Font = _font ?? preset?.Font,
            Size = _fontSize,
            Bold = _bold || preset?.Bold == true,
            Preset = preset,
            Alignment = _alignment,
            Wrap = _wrap,
            LineSpacing = _lineSpacing,
            AutoSize = _autoSize && !forMeasure,
            MinSize = _minFontSize,
        };
    }

    private Vector2 MeasureText(float limit)
    {
        UiSystem? ui = Runtime.Current?.Ui;
        TextParams p = Params(forMeasure: true);
        RichText parsed = Parsed;
        return _measurer.Measure(parsed, p, 1f, limit, Runtime.Current?.Graphics ?? FallbackMetrics, parsed.HasSprites ? ui?.TextIcons : null);
    }

    private void Set(ref float field, float value)
    {
        if (field == value)
        {
            return;
        }

        field = value;
        Changed();
    }

    private void Changed()
    {
        _layoutValid = false;
        _preferredWidth = -1f;
        _preferredHeight = -1f;
        MarkLayout();
        MarkDrawn();
    }
}

/// <summary>A label that draws its text literally (angle brackets included).</summary>
public sealed class Label : TextGraphic
{
    protected override bool IsRich => false;
}

/// <summary>
/// A label that reads rich-text tags: inline sprites of <c>Sprites/TextIcons</c>, colours, sizes, style presets,
/// bold and line breaks (see <see cref="RichText"/>).
/// </summary>
public sealed class RichLabel : TextGraphic
{
    protected override bool IsRich => true;
}
