using System.Diagnostics;
using Halvorn.Engine;
using Raylib_cs;

namespace Halvorn.Desktop;

/// <summary>
/// The fonts of the interface. A font name N is <c>content/Fonts/N.ttf</c> (or .otf; N-Bold for bold); a missing or
/// null name falls back to the first font in <c>content/Fonts</c>, then to the system's sans font (asked of
/// fontconfig, then looked for in the usual places), then to Raylib's built-in font. Each face is loaded as glyph
/// atlases of a few pixel sizes, so both body text and large display text are drawn from an atlas at least as big as
/// needed (scaled down with mipmaps). Widths come from one reference atlas and scale linearly with the size, so the
/// engine's layout and the drawn glyphs agree.
/// </summary>
public sealed unsafe class RaylibFonts : IDisposable
{
    /// <summary>The pixel sizes of the glyph atlases.</summary>
    public static readonly int[] AtlasSizes = { 16, 32, 64, 128 };

    private const int MetricsSize = 64;

    private static readonly string[] SystemSans =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/Library/Fonts/Arial.ttf",
        "C:\\Windows\\Fonts\\segoeui.ttf",
        "C:\\Windows\\Fonts\\arial.ttf",
    };

    private static readonly string[] SystemSansBold =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
        "C:\\Windows\\Fonts\\segoeuib.ttf",
        "C:\\Windows\\Fonts\\arialbd.ttf",
    };

    private readonly string _fontsFolder;
    private readonly Dictionary<(string? Name, bool Bold), FontFace> _faces = new();
    private readonly int[] _codepoints = BuildCodepoints();
    private string? _defaultFile;
    private string? _defaultBoldFile;
    private bool _defaultsResolved;

    public RaylibFonts(string contentPath)
    {
        _fontsFolder = Path.Combine(contentPath, "Fonts");
    }

    /// <summary>The face for a font name and weight (loaded on first use).</summary>
    public FontFace Face(string? name, bool bold)
    {
        if (_faces.TryGetValue((name, bold), out FontFace? face))
        {
            return face;
        }

        string? file = FindFile(name, bold);
        bool fauxBold = false;
        if (bold && file == null)
        {
            file = FindFile(name, bold: false);
            fauxBold = true;
        }

        face = new FontFace(file, fauxBold, this);
        _faces[(name, bold)] = face;
        return face;
    }

    public void Dispose()
    {
        foreach (FontFace face in _faces.Values)
        {
            face.Unload();
        }

        _faces.Clear();
    }

    private string? FindFile(string? name, bool bold)
    {
        if (!string.IsNullOrEmpty(name) && IsPlainName(name))
        {
            foreach (string candidate in bold ? new[] { name + "-Bold", name + "Bold" } : new[] { name })
            {
                foreach (string ext in new[] { ".ttf", ".otf" })
                {
                    string path = Path.Combine(_fontsFolder, candidate + ext);
                    if (File.Exists(path))
                    {
                        return path;
                    }
                }
            }
        }

        ResolveDefaults();
        return bold ? _defaultBoldFile : _defaultFile;
    }

    private void ResolveDefaults()
    {
        if (_defaultsResolved)
        {
            return;
        }

        _defaultsResolved = true;
        if (Directory.Exists(_fontsFolder))
        {
            var files = Directory.GetFiles(_fontsFolder, "*.ttf").Concat(Directory.GetFiles(_fontsFolder, "*.otf")).OrderBy(f => f, StringComparer.Ordinal).ToList();
            _defaultFile = files.FirstOrDefault(f => !Path.GetFileNameWithoutExtension(f).EndsWith("Bold", StringComparison.OrdinalIgnoreCase));
            _defaultBoldFile = files.FirstOrDefault(f => Path.GetFileNameWithoutExtension(f).EndsWith("Bold", StringComparison.OrdinalIgnoreCase));
        }

        _defaultFile ??= AskFontconfig("sans") ?? SystemSans.FirstOrDefault(File.Exists);
        _defaultBoldFile ??= AskFontconfig("sans:bold") ?? SystemSansBold.FirstOrDefault(File.Exists);
        EngineLog.Log("fonts: " + (_defaultFile ?? "built-in font") + (_defaultBoldFile != null ? ", bold " + _defaultBoldFile : string.Empty));
    }

    private static string? AskFontconfig(string pattern)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using Process? p = Process.Start(psi);
            if (p == null)
            {
                return null;
            }

            string output = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(2000))
            {
                p.Kill();
                return null;
            }

            string ext = Path.GetExtension(output);
            return p.ExitCode == 0 && File.Exists(output) && (ext.Equals(".ttf", StringComparison.OrdinalIgnoreCase) || ext.Equals(".otf", StringComparison.OrdinalIgnoreCase))
                ? output
                : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    private static bool IsPlainName(string name)
    {
        foreach (char c in name)
        {
            if (!char.IsLetterOrDigit(c) && c != ' ' && c != '_' && c != '-')
            {
                return false;
            }
        }

        return true;
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        for (int c = 160; c < 256; c++)
        {
            list.Add(c);
        }

        for (int c = 0x400; c < 0x460; c++)
        {
            list.Add(c);
        }

        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2192, 0x2605, 0x2713 });
        return list.ToArray();
    }

    /// <summary>One font file (or the built-in font) with its atlases and measured advances.</summary>
    public sealed class FontFace
    {
        private readonly string? _file;
        private readonly RaylibFonts _owner;
        private readonly Font?[] _atlases = new Font?[AtlasSizes.Length];
        private readonly float[] _advances = new float[0x500];
        private readonly Dictionary<int, float> _otherAdvances = new();
        private Font? _metricsFont;

        internal FontFace(string? file, bool fauxBold, RaylibFonts owner)
        {
            _file = file;
            _owner = owner;
            FauxBold = fauxBold;
            Array.Fill(_advances, float.NaN);
        }

        /// <summary>True when the face has no bold file and bold text is drawn twice, slightly apart.</summary>
        public bool FauxBold { get; }

        public bool IsBuiltIn => _file == null;

        /// <summary>Line height as a multiple of the size.</summary>
        public float LineFactor => 1.25f;

        /// <summary>Width of a character at size 1.</summary>
        public float Advance(int codepoint)
        {
            if (codepoint >= 0 && codepoint < _advances.Length && !float.IsNaN(_advances[codepoint]))
            {
                return _advances[codepoint];
            }

            float advance = MeasureAdvance(codepoint);
            if (codepoint >= 0 && codepoint < _advances.Length)
            {
                _advances[codepoint] = advance;
            }
            else
            {
                _otherAdvances[codepoint] = advance;
            }

            return advance;
        }

        /// <summary>The smallest atlas at least <paramref name="pixelSize"/> high (the largest when none is).</summary>
        public Font Atlas(float pixelSize)
        {
            if (IsBuiltIn)
            {
                return Raylib.GetFontDefault();
            }

            int index = AtlasSizes.Length - 1;
            for (int i = 0; i < AtlasSizes.Length; i++)
            {
                if (AtlasSizes[i] >= pixelSize)
                {
                    index = i;
                    break;
                }
            }

            return _atlases[index] ??= Load(AtlasSizes[index]);
        }

        internal void Unload()
        {
            for (int i = 0; i < _atlases.Length; i++)
            {
                if (_atlases[i] is Font f && _file != null)
                {
                    Raylib.UnloadFont(f);
                }

                _atlases[i] = null;
            }

            _metricsFont = null;
        }

        private float MeasureAdvance(int codepoint)
        {
            if (_otherAdvances.TryGetValue(codepoint, out float known))
            {
                return known;
            }

            Font font = _metricsFont ??= IsBuiltIn ? Raylib.GetFontDefault() : Atlas(MetricsSize);
            if (font.GlyphCount <= 0 || font.BaseSize <= 0)
            {
                return 0.5f;
            }

            int index = Raylib.GetGlyphIndex(font, codepoint);
            GlyphInfo glyph = font.Glyphs[index];
            float advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[index].Width + glyph.OffsetX;
            float unit = advance / font.BaseSize;

            // The built-in font is drawn with a gap of a tenth of the size between characters.
            return IsBuiltIn ? unit + 0.1f : unit;
        }

        private Font Load(int size)
        {
            Font font = Raylib.LoadFontEx(_file!, size, _owner._codepoints, _owner._codepoints.Length);
            if (!Raylib.IsFontValid(font) || font.GlyphCount == 0)
            {
                EngineLog.Error("fonts: could not load " + _file + "; using the built-in font");
                return Raylib.GetFontDefault();
            }

            Raylib.GenTextureMipmaps(ref font.Texture);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            return font;
        }
    }
}

/// <summary>Text metrics of the interface for the host's graphics device: widths and line heights of <see cref="RaylibFonts"/>.</summary>
public sealed class RaylibTextMetrics
{
    private readonly RaylibFonts _fonts;

    public RaylibTextMetrics(RaylibFonts fonts)
    {
        _fonts = fonts;
    }

    /// <summary>Width of a run of text in a font (null: the default font) at a size, in the size's units.</summary>
    public float MeasureText(string? font, ReadOnlySpan<char> text, float size)
    {
        RaylibFonts.FontFace face = _fonts.Face(font, bold: false);
        float width = 0f;
        for (int i = 0; i < text.Length; i++)
        {
            width += face.Advance(text[i]);
        }

        return width * size;
    }

    /// <summary><see cref="MeasureText(string?, ReadOnlySpan{char}, float)"/> for callers that hold a string.</summary>
    public float MeasureString(string? font, string text, float size) => MeasureText(font, text.AsSpan(), size);

    public float LineHeight(string? font, float size) => _fonts.Face(font, bold: false).LineFactor * size;
}
