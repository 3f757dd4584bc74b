using System.Globalization;

namespace Halvorn.Engine.UI;

internal enum TextItemKind : byte
{
    Text,
    Sprite,
    LineBreak,
}

/// <summary>A piece of parsed text: a run of characters of one style, an inline sprite, or a line break.</summary>
internal readonly record struct TextItem(TextItemKind Kind, int Start, int Length, int Style, int Sprite);

/// <summary>The look of a span relative to the label's own settings.</summary>
internal readonly record struct SpanStyle(bool HasColor, Color Color, float Size, float SizeScale, bool Bold, TextStylePreset? Preset, string? Font);

/// <summary>A span's look with the label's settings filled in.</summary>
internal struct ResolvedStyle
{
    public string? Font;
    public float Size;

    /// <summary>True when a tag or a preset gives the span's colour (its alpha multiplies the label's).</summary>
    public bool HasColor;
    public Color Color;
    public bool Bold;
    public Color OutlineColor;
    public float OutlineWidth;
}

/// <summary>
/// Text split into runs, inline sprites and line breaks. Rich text understands <c>&lt;sprite=N&gt;</c>,
/// <c>&lt;color=#RRGGBB&gt;</c>, <c>&lt;color=#RRGGBBAA&gt;</c>, named colours, <c>&lt;/color&gt;</c>,
/// <c>&lt;size=N&gt;</c> (canvas units, decimals allowed, or N%), <c>&lt;/size&gt;</c>,
/// <c>&lt;font="F" material="M"&gt;</c>…<c>&lt;/font&gt;</c> (a style preset named M, else F), <c>&lt;b&gt;</c>,
/// <c>&lt;/b&gt;</c> and line breaks; a closing tag with nothing open is dropped, and any other or malformed tag stays
/// in the text as written. A parse of a string is immutable and shared through the interface's parse cache; a
/// label given its text as characters parses it again into its own parse, whose buffers it keeps.
/// </summary>
public sealed class RichText
{
    private static readonly Dictionary<string, Color> _namedColors = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.White,
        ["black"] = Color.Black,
        ["red"] = new Color(1f, 0f, 0f),
        ["green"] = new Color(0f, 1f, 0f),
        ["blue"] = new Color(0f, 0f, 1f),
        ["yellow"] = new Color(1f, 1f, 0f),
        ["orange"] = Color.FromBytes(0xFF, 0x80, 0x00),
        ["purple"] = Color.FromBytes(0xA0, 0x20, 0xF0),
        ["grey"] = new Color(0.5f, 0.5f, 0.5f),
        ["gray"] = new Color(0.5f, 0.5f, 0.5f),
        ["cyan"] = new Color(0f, 1f, 1f),
        ["magenta"] = new Color(1f, 0f, 1f),
        ["brown"] = Color.FromBytes(0xA5, 0x2A, 0x2A),
        ["lightblue"] = Color.FromBytes(0xAD, 0xD8, 0xE6),
    };

    private static readonly Dictionary<string, Color>.AlternateLookup<ReadOnlySpan<char>> _namedColorsBySpan =
        _namedColors.GetAlternateLookup<ReadOnlySpan<char>>();

    // The text: a string when parsed from one; for a reusable parse the first _length characters of _chars (and a
    // string of them once asked for, until the next SetChars).
    private string? _source;
    private char[] _chars = [];
    private int _length;
    private TextItem[] _items = [];
    private int _itemCount;
    private SpanStyle[] _styles = [];
    private int _styleCount;
    private bool _reusable;

    private RichText()
    {
    }

    /// <summary>The text as it was given; made as a string only when first asked for, for a parse of characters.</summary>
    public string Source => _source ??= new string(_chars, 0, _length);

    /// <summary>Visible characters: every character of the text runs plus one per inline sprite (tags and breaks none).</summary>
    public int VisibleCount { get; private set; }

    public int ItemCount => _itemCount;

    /// <summary>True when the text holds at least one inline sprite.</summary>
    public bool HasSprites { get; private set; }

    /// <summary>
    /// The text's characters, without making a string of them. A reusable parse always hands out its own buffer, even
    /// once <see cref="Source"/> made a string: the draw lists keep this memory and compare it by what it refers to,
    /// so asking for the string must not change it.
    /// </summary>
    internal ReadOnlyMemory<char> Chars => _reusable ? _chars.AsMemory(0, _length) : _source!.AsMemory();

    internal ReadOnlySpan<TextItem> Items => _items.AsSpan(0, _itemCount);

    internal ReadOnlySpan<SpanStyle> Styles => _styles.AsSpan(0, _styleCount);

    /// <summary>The text as it is written: runs split only at line breaks.</summary>
    public static RichText Plain(string text) => FromString(text, rich: false, null, new Parser());

    /// <summary>Parses the tags of <paramref name="text"/>; font tags look their presets up in <paramref name="styles"/>.</summary>
    public static RichText Parse(string text, TextStyleTable? styles) => FromString(text, rich: true, styles, new Parser());

    /// <summary>A parse of <paramref name="text"/> of its own, read through <paramref name="parser"/> (the interface's).</summary>
    internal static RichText Parse(string text, bool rich, TextStyleTable? styles, Parser parser) => FromString(text, rich, styles, parser);

    /// <summary>
    /// An empty parse that a label fills with characters again and again (<see cref="SetChars"/>, <see cref="Reparse"/>),
    /// its buffers kept and grown as needed. Only its owner may hold it: a later parse changes it in place.
    /// </summary>
    internal static RichText Reusable() => new()
    {
        // Room for a counter's text from the start, so its first changes do not grow the buffers.
        _reusable = true,
        _chars = new char[32],
        _items = new TextItem[8],
        _styles = new SpanStyle[4],
    };

    /// <summary>Takes a copy of <paramref name="text"/> as the text; the parse is empty until <see cref="Reparse"/>.</summary>
    internal void SetChars(ReadOnlySpan<char> text)
    {
        if (_chars.Length < text.Length)
        {
            _chars = new char[Math.Max(text.Length, _chars.Length * 2)];
        }

        text.CopyTo(_chars);
        _length = text.Length;
        _source = null;
        _itemCount = 0;
        _styleCount = 0;
        VisibleCount = 0;
        HasSprites = false;
    }

    /// <summary>Parses the text given to <see cref="SetChars"/> into the kept buffers, through <paramref name="parser"/>.</summary>
    internal void Reparse(bool rich, TextStyleTable? styles, Parser parser)
    {
        if (!_reusable)
        {
            throw new InvalidOperationException("only a reusable parse can parse again");
        }

        parser.Run(Chars.Span, rich, styles);
        Take(parser, exact: false);
    }

    /// <summary>The kind, source span and inline sprite of item <paramref name="index"/> (for inspection and tests).</summary>
    public (string Kind, string Text, int Sprite) Describe(int index)
    {
        TextItem item = Items[index];
        return (item.Kind.ToString(), Source.Substring(item.Start, item.Length), item.Sprite);
    }

    /// <summary>The colour in force for item <paramref name="index"/>, or null when the label's own colour applies.</summary>
    public Color? ColorOf(int index)
    {
        SpanStyle s = Styles[Items[index].Style];
        return s.HasColor ? s.Color : null;
    }

    /// <summary>The absolute size set for item <paramref name="index"/>, or null when the label's size applies.</summary>
    public float? SizeOf(int index)
    {
        SpanStyle s = Styles[Items[index].Style];
        return s.Size > 0f ? s.Size : null;
    }

    public bool IsBold(int index) => Styles[Items[index].Style].Bold;

    /// <summary>The style preset in force for item <paramref name="index"/>, or null.</summary>
    public TextStylePreset? PresetOf(int index) => Styles[Items[index].Style].Preset;

    internal static bool TryNamedColor(string name, out Color color) => _namedColors.TryGetValue(name, out color);

    private static bool TryNamedColor(ReadOnlySpan<char> name, out Color color) => _namedColorsBySpan.TryGetValue(name, out color);

    private static RichText FromString(string text, bool rich, TextStyleTable? styles, Parser parser)
    {
        parser.Run(text, rich, styles);
        var parsed = new RichText { _source = text };
        parsed.Take(parser, exact: true);
        return parsed;
    }

    /// <summary>Copies the parser's items and styles in: into arrays of their size (a shared parse) or kept ones.</summary>
    private void Take(Parser parser, bool exact)
    {
        _itemCount = Copy(parser.ItemList, ref _items, exact);
        _styleCount = Copy(parser.StyleList, ref _styles, exact);
        VisibleCount = parser.Visible;
        bool sprites = false;
        for (int i = 0; i < _itemCount && !sprites; i++)
        {
            sprites = _items[i].Kind == TextItemKind.Sprite;
        }

        HasSprites = sprites;
    }

    private static int Copy<T>(List<T> from, ref T[] to, bool exact)
    {
        if (to.Length < from.Count || (exact && to.Length != from.Count))
        {
            to = exact ? new T[from.Count] : new T[Math.Max(from.Count, to.Length * 2)];
        }

        from.CopyTo(to);
        return from.Count;
    }

    /// <summary>
    /// Reads one text at a time into its lists, which the next text reuses; the interface keeps one for the labels'
    /// own parses, made with room for a label's text.
    /// </summary>
    internal sealed class Parser
    {
        private readonly List<TextItem> _items = new(16);
        private readonly List<SpanStyle> _styles = new(8);
        private readonly List<(Color Color, bool FromPreset)> _colors = new(4);
        private readonly List<(float Size, float Scale)> _sizes = new(4);
        private readonly List<(TextStylePreset? Preset, string? Font)> _fonts = new(4);
        private TextStyleTable? _table;
        private int _bold;
        private int _style;
        private int _visible;

        public List<TextItem> ItemList => _items;

        public List<SpanStyle> StyleList => _styles;

        public int Visible => _visible;

        public void Run(ReadOnlySpan<char> text, bool rich, TextStyleTable? table)
        {
            _table = table;
            _items.Clear();
            _styles.Clear();
            _colors.Clear();
            _sizes.Clear();
            _fonts.Clear();
            _bold = 0;
            _style = 0;
            _visible = 0;
            _styles.Add(default(SpanStyle) with { SizeScale = 1f });
            int runStart = 0;
            int i = 0;
            while (i < text.Length)
            {
                char ch = text[i];
                if (ch == '\n')
                {
                    Flush(runStart, i);
                    _items.Add(new TextItem(TextItemKind.LineBreak, i, 1, _style, -1));
                    i++;
                    runStart = i;
                    continue;
                }

                if (ch == '\r')
                {
                    Flush(runStart, i);
                    i++;
                    runStart = i;
                    continue;
                }

                if (rich && ch == '<')
                {
                    int close = text[(i + 1)..].IndexOf('>');
                    close = close < 0 ? -1 : close + i + 1;
                    if (close > i + 1)
                    {
                        ReadOnlySpan<char> body = text.Slice(i + 1, close - i - 1);
                        if (body.IndexOf('<') < 0 && TryTag(body, i, close + 1 - i, runStart))
                        {
                            i = close + 1;
                            runStart = i;
                            continue;
                        }
                    }
                }

                i++;
            }

            Flush(runStart, text.Length);
            _table = null;
        }

        private void Flush(int start, int end)
        {
            if (end > start)
            {
                _items.Add(new TextItem(TextItemKind.Text, start, end - start, _style, -1));
                _visible += end - start;
            }
        }

        /// <summary>Applies a well-formed tag (flushing the run before it) and returns true; false leaves it as text.</summary>
        private bool TryTag(ReadOnlySpan<char> body, int tagStart, int tagLength, int runStart)
        {
            if (Is(body, "b"))
            {
                Flush(runStart, tagStart);
                _bold++;
                Restyle();
                return true;
            }

            if (Is(body, "/b"))
            {
                Flush(runStart, tagStart);
                if (_bold > 0)
                {
                    _bold--;
                    Restyle();
                }

                return true;
            }

            if (Is(body, "/color"))
            {
                Flush(runStart, tagStart);
                PopColor(fromPreset: false);
                return true;
            }

            if (Is(body, "/size"))
            {
                Flush(runStart, tagStart);
                Pop(_sizes);
                return true;
            }

            if (Is(body, "/font"))
            {
                Flush(runStart, tagStart);
                if (_fonts.Count > 0)
                {
                    if (_fonts[^1].Preset?.Color != null)
                    {
                        PopColor(fromPreset: true);
                    }

                    Pop(_fonts);
                }

                return true;
            }

            if (StartsWith(body, "color="))
            {
                ReadOnlySpan<char> value = Unquote(body[6..]);
                Color color;
                if (value.Length > 0 && value[0] == '#')
                {
                    if (!Color.TryParseHex(value, out color))
                    {
                        return false;
                    }
                }
                else if (value.Length == 0 || !TryNamedColor(value, out color))
                {
                    return false;
                }

                Flush(runStart, tagStart);
                _colors.Add((color, false));
                Restyle();
                return true;
            }

            if (StartsWith(body, "size="))
            {
                ReadOnlySpan<char> value = Unquote(body[5..]);
                bool percent = value.Length > 0 && value[^1] == '%';
                if (percent)
                {
                    value = value[..^1];
                }

                if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float size) || !(size > 0f) || float.IsInfinity(size))
                {
                    return false;
                }

                Flush(runStart, tagStart);
                _sizes.Add(percent ? (0f, size / 100f) : (size, 1f));
                Restyle();
                return true;
            }

            if (StartsWith(body, "sprite="))
            {
                ReadOnlySpan<char> value = Unquote(body[7..]);
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int index))
                {
                    return false;
                }

                Flush(runStart, tagStart);
                _items.Add(new TextItem(TextItemKind.Sprite, tagStart, tagLength, _style, index));
                _visible++;
                return true;
            }

            if (StartsWith(body, "font="))
            {
                if (!TryFontTag(body[5..], out string font, out string? material))
                {
                    return false;
                }

                TextStylePreset? preset = null;
                if (_table != null && !(material != null && _table.TryGet(material, out preset)) && !_table.TryGet(font, out preset))
                {
                    preset = null;
                }

                Flush(runStart, tagStart);
                _fonts.Add((preset, preset?.Font ?? font));
                if (preset?.Color is Color presetColor)
                {
                    _colors.Add((presetColor, true));
                }

                Restyle();
                return true;
            }

            return false;
        }

        private void Pop<T>(List<T> stack)
        {
            if (stack.Count > 0)
            {
                stack.RemoveAt(stack.Count - 1);
                Restyle();
            }
        }

        private void Restyle()
        {
            bool hasColor = _colors.Count > 0;
            Color color = hasColor ? _colors[^1].Color : default;
            (float size, float scale) = _sizes.Count > 0 ? _sizes[^1] : (0f, 1f);
            (TextStylePreset? preset, string? font) = _fonts.Count > 0 ? _fonts[^1] : (null, null);
            var style = new SpanStyle(hasColor, color, size, scale, _bold > 0 || preset?.Bold == true, preset, font);
            int found = _styles.IndexOf(style);
            if (found < 0)
            {
                found = _styles.Count;
                _styles.Add(style);
            }

            _style = found;
        }

        /// <summary>Removes the newest colour layer opened by a colour tag (or by a style preset).</summary>
        private void PopColor(bool fromPreset)
        {
            for (int k = _colors.Count - 1; k >= 0; k--)
            {
                if (_colors[k].FromPreset == fromPreset)
                {
                    _colors.RemoveAt(k);
                    Restyle();
                    return;
                }
            }
        }

        private static bool Is(ReadOnlySpan<char> body, string name) => body.Equals(name, StringComparison.OrdinalIgnoreCase);

        private static bool StartsWith(ReadOnlySpan<char> body, string prefix) => body.StartsWith(prefix, StringComparison.OrdinalIgnoreCase);

        private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> value)
        {
            if (value.Length >= 2 && ((value[0] == '"' && value[^1] == '"') || (value[0] == '\'' && value[^1] == '\'')))
            {
                return value[1..^1];
            }

            return value;
        }

        /// <summary>Reads <c>"F"</c> or <c>F</c>, optionally followed by <c> material="M"</c>.</summary>
        private static bool TryFontTag(ReadOnlySpan<char> rest, out string font, out string? material)
        {
            font = string.Empty;
            material = null;
            if (!ReadValue(ref rest, out ReadOnlySpan<char> f) || f.Length == 0)
            {
                return false;
            }

            font = f.ToString();
            rest = rest.TrimStart(' ');
            if (rest.Length == 0)
            {
                return true;
            }

            if (!rest.StartsWith("material=", StringComparison.OrdinalIgnoreCase))
            {
                return false;
            }

            rest = rest[9..];
            if (!ReadValue(ref rest, out ReadOnlySpan<char> m) || m.Length == 0 || rest.Trim(' ').Length != 0)
            {
                return false;
            }

            material = m.ToString();
            return true;
        }

        private static bool ReadValue(ref ReadOnlySpan<char> rest, out ReadOnlySpan<char> value)
        {
            value = default;
            if (rest.Length == 0)
            {
                return false;
            }

            if (rest[0] == '"' || rest[0] == '\'')
            {
                char quote = rest[0];
                int end = rest[1..].IndexOf(quote);
                if (end < 0)
                {
                    return false;
                }

                value = rest.Slice(1, end);
                rest = rest[(end + 2)..];
                return true;
            }

            int space = rest.IndexOf(' ');
            value = space < 0 ? rest : rest[..space];
            rest = space < 0 ? default : rest[space..];
            return true;
        }
    }
}
