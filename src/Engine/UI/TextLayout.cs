/*
 * Turns parsed rich text into positioned boxes for drawing and for character lookup. Build
 * optionally searches for a shrink factor, measures once more at the chosen one and then places
 * the result. Each measurement resolves the styles, cuts the text into atoms (a character, a
 * sprite or a forced break) and groups them into lines. Placing walks those lines and fills the
 * public arrays. Atoms, lines and styles are shared buffers that every measurement overwrites, so
 * placing must directly follow the measurement it belongs to.
 */
namespace Halvorn.Engine.UI;

/// <summary>A laid-out run of text: one style, one line, consecutive characters of the source.</summary>
internal struct TextRun
{
    /// <summary>
    /// Index of the first character in the source text; Start + Length is the end, exclusive.
    /// </summary>
    public int Start;
    public int Length;
    /// <summary>
    /// Index into TextLayout.Styles.
    /// </summary>
    public int Style;

    /// <summary>The run's box relative to the rect's lower-left corner: the line's height, the run's advance.</summary>
    public Rect Box;
}

/// <summary>A laid-out inline sprite.</summary>
internal struct SpriteBox
{
    public int Sprite;
    public int Style;
    public Rect Box;
}

/// <summary>What a label asks of the text layout.</summary>
internal struct TextParams
{
    public string? Font;
    public float Size;
    public bool Bold;
    public TextStylePreset? Preset;
    public TextAnchor Alignment;
    public bool Wrap;
    /// <summary>
    /// Factor on each line's height; zero or less counts as 1.
    /// </summary>
    public float LineSpacing;
    public bool AutoSize;
    /// <summary>
    /// Smallest size for text at the label's base Size. It only sets the lowest factor: with Size
    /// 24 and MinSize 12 that is 0.5, so a span with its own size of 40 may shrink to 20.
    /// </summary>
    public float MinSize;
}

/// <summary>
/// Lays text out in a rect with the graphics device's metrics: characters advance by their measured width, lines
/// break at spaces when wrapping (inside a word that is wider than the rect), each line is as high as its highest
/// character times the line spacing, and lines are placed by the alignment. Auto-size shrinks every size of the text
/// by one factor until it fits (not below the minimum size). The results are kept for drawing, character rects and
/// caret placement; the arrays are reused.
/// </summary>
internal sealed class TextLayout
{
    private Atom[] _atoms = new Atom[64];
    private int _atomCount;
    private Line[] _lines = new Line[8];
    private int _lineCount;

    /// <summary>
    /// Only the first RunCount entries belong to the current layout, and the same holds for Sprites
    /// with SpriteCount; later entries are left over from earlier ones.
    /// </summary>
    public TextRun[] Runs = new TextRun[8];
    public int RunCount;
    public SpriteBox[] Sprites = new SpriteBox[2];
    public int SpriteCount;
    /// <summary>
    /// One box for each character or sprite in reading order. Forced breaks get none, so an index
    /// here is not an index into the source text.
    /// </summary>
    public Rect[] Chars = new Rect[64];
    public int CharCount;
    public ResolvedStyle[] Styles = new ResolvedStyle[4];

    /// <summary>The auto-size factor applied to every size (1 without shrinking).</summary>
    public float Scale = 1f;

    /// <summary>The widest line and the total height.</summary>
    public Vector2 Extent;

    public int LineCount => _lineCount;

    /// <summary>Lays the text out in a rect of the given size (relative to its lower-left corner).</summary>
    public void Build(RichText text, in TextParams p, Vector2 rectSize, IGraphicsDevice metrics, SpriteAtlas? atlas)
    {
        float limit = p.Wrap ? rectSize.X : float.PositiveInfinity;
        float scale = 1f;
        // A size of zero or less skips the search, which divides by it.
        if (p.AutoSize && p.Size > 0f)
        {
            Vector2 full = Measure(text, p, 1f, limit, metrics, atlas);
            if (!Fits(full, rectSize, p.Wrap))
            {
                // The clamp keeps the factor above zero, and at 1 when MinSize exceeds Size, so
                // auto-size never enlarges text.
                float lo = Math.Clamp(p.MinSize / p.Size, 0.01f, 1f);
                float hi = 1f;
                // If the text does not fit even at the lowest factor, that factor stays and the
                // text overflows the rect.
                scale = lo;
                if (Fits(Measure(text, p, lo, limit, metrics, atlas), rectSize, p.Wrap))
                {
                    // Bisection in which lo always fits and hi never did. Ten halvings shrink the
                    // gap by 1024, from 0.5 to about 0.0005, and taking lo at the end guarantees a
                    // factor that was tested as fitting.
                    for (int i = 0; i < 10; i++)
                    {
                        float mid = (lo + hi) * 0.5f;
                        if (Fits(Measure(text, p, mid, limit, metrics, atlas), rectSize, p.Wrap))
                        {
                            lo = mid;
                        }
                        else
                        {
                            hi = mid;
                        }
                    }

                    scale = lo;
                }
            }
        }

        Scale = scale;
        // This repeat is needed because the buffers still hold the last trial, which may have been
        // a factor that did not fit.
        Extent = Measure(text, p, scale, limit, metrics, atlas);
        Place(text, p, rectSize, atlas);
    }

    /// <summary>The widest line and total height of the text at a scale, breaking lines at <paramref name="limit"/>.</summary>
    public Vector2 Measure(RichText text, in TextParams p, float scale, float limit, IGraphicsDevice metrics, SpriteAtlas? atlas)
    {
        // The order matters: atoms are measured with the resolved styles, and lines are broken by
        // the atoms' advances.
        ResolveStyles(text, p, scale);
        BuildAtoms(text, metrics, atlas);
        BreakLines(limit, p.LineSpacing);
        float width = 0f;
        float height = 0f;
        for (int i = 0; i < _lineCount; i++)
        {
            width = MathF.Max(width, _lines[i].Width);
            height += _lines[i].Height;
        }

        return new Vector2(width, height);
    }

    /// <summary>
    /// Width is ignored when wrapping, since the line breaks already deal with it. The 0.01
    /// tolerance keeps rounding errors from causing a shrink.
    /// </summary>
    private static bool Fits(Vector2 extent, Vector2 rect, bool wrap) =>
        extent.Y <= rect.Y + 0.01f && (wrap || extent.X <= rect.X + 0.01f);

    private void ResolveStyles(RichText text, in TextParams p, float scale)
    {
        ReadOnlySpan<SpanStyle> spans = text.Styles;
        if (Styles.Length < spans.Length)
        {
            Styles = new ResolvedStyle[spans.Length];
        }

        for (int i = 0; i < spans.Length; i++)
        {
            SpanStyle s = spans[i];
            // A span's own preset replaces the label's. For the font, the span comes first, then
            // the preset, then the label.
            TextStylePreset? preset = s.Preset ?? p.Preset;
            // A span's absolute size replaces the label's size and SizeScale, but auto-size still
            // applies to it. With a label size of 20, a SizeScale of 1.5 and a scale of 0.5 the
            // result is 15.
            float size = s.Size > 0f ? s.Size : p.Size * s.SizeScale;
            ref ResolvedStyle r = ref Styles[i];
            r.Font = s.Font ?? preset?.Font ?? p.Font;
            r.Size = size * scale;
            r.HasColor = s.HasColor;
            r.Color = s.Color;
            r.Bold = s.Bold || p.Bold;
            r.OutlineColor = preset?.OutlineColor ?? Color.Black;
            r.OutlineWidth = (preset?.OutlineWidth ?? 0f) * scale;
        }
    }

    private void BuildAtoms(RichText text, IGraphicsDevice metrics, SpriteAtlas? atlas)
    {
        _atomCount = 0;
        ReadOnlySpan<char> source = text.Chars.Span;
        ReadOnlySpan<TextItem> items = text.Items;
        for (int i = 0; i < items.Length; i++)
        {
            TextItem item = items[i];
            ref ResolvedStyle style = ref Styles[item.Style];
            float lineHeight = metrics.LineHeight(style.Font, style.Size);
            switch (item.Kind)
            {
                case TextItemKind.Text:
                    for (int k = item.Start; k < item.Start + item.Length; k++)
                    {
                        char c = source[k];
                        ref Atom a = ref NextAtom();
                        a.Kind = AtomKind.Char;
                        a.Source = k;
                        a.Style = item.Style;
                        // Each character is measured alone, so its advance does not depend on its
                        // neighbours and the width of a run is a plain sum.
                        a.Advance = metrics.MeasureText(style.Font, source.Slice(k, 1), style.Size);
                        a.LineHeight = lineHeight;
                        a.IsSpace = c == ' ' || c == '\t';
                    }

                    break;
                case TextItemKind.Sprite:
                {
                    Sprite? sprite = atlas?.Get(item.Sprite);
                    float h = style.Size;
                    // The sprite is as high as the text size and keeps its aspect ratio; an
                    // unknown one reserves a square. At size 20 a 64 by 32 sprite is 40 wide and
                    // advances 42, the extra tenth of the height being its margin.
                    float w = sprite != null && sprite.Rect.Height > 0f ? h * sprite.Rect.Width / sprite.Rect.Height : h;
                    ref Atom a = ref NextAtom();
                    a.Kind = AtomKind.Sprite;
                    a.Source = item.Start;
                    a.Style = item.Style;
                    a.SpriteIndex = item.Sprite;
                    a.SpriteWidth = w;
                    a.SpriteHeight = h;
                    a.Advance = w + h * 0.1f;
                    a.LineHeight = lineHeight;
                    a.IsSpace = false;
                    break;
                }

                default:
                {
                    ref Atom a = ref NextAtom();
                    a.Kind = AtomKind.Break;
                    a.Source = item.Start;
                    a.Style = item.Style;
                    a.Advance = 0f;
                    a.LineHeight = lineHeight;
                    a.IsSpace = false;
                    break;
                }
            }
        }
    }

    /// <summary>
    /// Returns a slot that may still hold values of an earlier layout, so the caller must set each
    /// field that is read later for its kind. The reference must not be used after the next call,
    /// which may move the atoms to a larger array.
    /// </summary>
    private ref Atom NextAtom()
    {
        if (_atomCount == _atoms.Length)
        {
            Array.Resize(ref _atoms, _atoms.Length * 2);
        }

        return ref _atoms[_atomCount++];
    }

    private void BreakLines(float limit, float lineSpacing)
    {
        _lineCount = 0;
        float spacing = lineSpacing > 0f ? lineSpacing : 1f;
        int start = 0;
        float x = 0f;
        int lastSpace = -1;
        // Greedy breaking. With a limit of 50 and advances of 10, "aaa bbb" overflows at the
        // second b, so the line ends after the space and x restarts at 10 for the first b, which
        // moves down.
        for (int a = 0; a < _atomCount; a++)
        {
            ref Atom atom = ref _atoms[a];
            if (atom.Kind == AtomKind.Break)
            {
                EndLine(start, a, spacing, atom.LineHeight);
                start = a + 1;
                x = 0f;
                lastSpace = -1;
                continue;
            }

            // Spaces never force a break and may hang over the edge. Requiring a > start puts at
            // least one atom on each line, so a character wider than the rect causes no empty
            // line.
            if (!atom.IsSpace && a > start && x + atom.Advance > limit)
            {
                if (lastSpace >= start)
                {
                    EndLine(start, lastSpace + 1, spacing, atom.LineHeight);
                    start = lastSpace + 1;
                    x = 0f;
                    for (int k = start; k < a; k++)
                    {
                        x += _atoms[k].Advance;
                    }
                }
                else
                {
                    // No space on this line, so the word itself is split before the current atom.
                    EndLine(start, a, spacing, atom.LineHeight);
                    start = a;
                    x = 0f;
                }

                lastSpace = -1;
            }

            x += atom.Advance;
            if (atom.IsSpace)
            {
                lastSpace = a;
            }
        }

        // A trailing break opens one more, empty line, which gives a caret after it somewhere to
        // stand. Empty text has no lines and an extent of zero.
        if (_atomCount > 0 && (start < _atomCount || _atoms[_atomCount - 1].Kind == AtomKind.Break))
        {
            float fallback = _atoms[_atomCount - 1].LineHeight;
            EndLine(start, _atomCount, spacing, fallback);
        }
    }

    private void EndLine(int start, int end, float spacing, float emptyHeight)
    {
        float width = 0f;
        float x = 0f;
        float height = 0f;
        for (int k = start; k < end; k++)
        {
            ref Atom a = ref _atoms[k];
            x += a.Advance;
            // The width stops at the last atom that is not a space, so trailing spaces do not
            // shift centred or right-aligned lines.
            if (!a.IsSpace)
            {
                width = x;
            }

            height = MathF.Max(height, a.LineHeight);
        }

        // A line without atoms takes the height passed in, otherwise blank lines would collapse.
        if (end <= start)
        {
            height = emptyHeight;
        }

        if (_lineCount == _lines.Length)
        {
            Array.Resize(ref _lines, _lines.Length * 2);
        }

        _lines[_lineCount++] = new Line(start, end, width, height * spacing);
    }

    private void Place(RichText text, in TextParams p, Vector2 rect, SpriteAtlas? atlas)
    {
        RunCount = 0;
        SpriteCount = 0;
        CharCount = 0;
        if (Chars.Length < text.VisibleCount)
        {
            Chars = new Rect[Math.Max(text.VisibleCount, Chars.Length * 2)];
        }

        float horizontal = AnchorMath.Horizontal(p.Alignment);
        float fromTop = AnchorMath.FromTop(p.Alignment);
        // Y grows upwards, so this is the top edge of the text block and each line steps down from
        // it. With a rect height of 100, a text height of 40 and fromTop 0.5 it is 70, and the
        // text fills 70 down to 30.
        float y = rect.Y - (rect.Y - Extent.Y) * fromTop;
        for (int l = 0; l < _lineCount; l++)
        {
            Line line = _lines[l];
            y -= line.Height;
            float bottom = y;
            float x = (rect.X - line.Width) * horizontal;
            int runOpen = -1;
            for (int a = line.Start; a < line.End; a++)
            {
                ref Atom atom = ref _atoms[a];
                if (atom.Kind == AtomKind.Break)
                {
                    continue;
                }

                // The box uses the atom's own line height without spacing and stands on the line's
                // bottom. Smaller styles therefore share that edge with larger ones, and extra
                // line spacing ends up above the characters.
                var box = new Rect(x, bottom, atom.Advance, atom.LineHeight);
                if (CharCount < Chars.Length)
                {
                    Chars[CharCount] = box;
                }

                CharCount++;
                if (atom.Kind == AtomKind.Sprite)
                {
                    // A sprite ends the open run. One missing from the atlas keeps its character
                    // box and its space but adds no sprite box.
                    runOpen = -1;
                    if (atlas?.Get(atom.SpriteIndex) != null)
                    {
                        if (SpriteCount == Sprites.Length)
                        {
                            Array.Resize(ref Sprites, Sprites.Length * 2);
                        }

                        float sx = x + (atom.Advance - atom.SpriteWidth) * 0.5f;
                        float sy = bottom + (atom.LineHeight - atom.SpriteHeight) * 0.5f;
                        Sprites[SpriteCount++] = new SpriteBox
                        {
                            Sprite = atom.SpriteIndex,
                            Style = atom.Style,
                            Box = new Rect(sx, sy, atom.SpriteWidth, atom.SpriteHeight),
                        };
                    }
                }
                else if (runOpen >= 0 && Runs[runOpen].Style == atom.Style && Runs[runOpen].Start + Runs[runOpen].Length == atom.Source)
                {
                    ref TextRun run = ref Runs[runOpen];
                    run.Length++;
                    run.Box.Width += atom.Advance;
                }
                else
                {
                    if (RunCount == Runs.Length)
                    {
                        Array.Resize(ref Runs, Runs.Length * 2);
                    }

                    runOpen = RunCount++;
                    Runs[runOpen] = new TextRun { Start = atom.Source, Length = 1, Style = atom.Style, Box = box };
                }

                x += atom.Advance;
            }
        }
    }

    private enum AtomKind : byte
    {
        Char,
        Sprite,
        Break,
    }

    private struct Atom
    {
        public AtomKind Kind;
        public bool IsSpace;
        public int Source;
        public int Style;
        public int SpriteIndex;
        public float Advance;
        public float LineHeight;
        public float SpriteWidth;
        public float SpriteHeight;
    }

    /// <summary>
    /// Atoms from Start up to but not including End; Width leaves out trailing spaces and Height
    /// includes the line spacing.
    /// </summary>
    private readonly record struct Line(int Start, int End, float Width, float Height);
}
