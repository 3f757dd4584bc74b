using Newtonsoft.Json.Linq;

namespace Halvorn.Engine.UI;

/// <summary>A named text look: a font, an optional colour and an outline.</summary>
public sealed class TextStylePreset
{
    public TextStylePreset(string name, string? font, Color? color, Color outlineColor, float outlineWidth, bool bold)
    {
        Name = name;
        Font = font;
        Color = color;
        OutlineColor = outlineColor;
        OutlineWidth = outlineWidth;
        Bold = bold;
    }

    public string Name { get; }

    /// <summary>The font name (null: keep the label's font).</summary>
    public string? Font { get; }

    /// <summary>The text colour inside the style (null: keep the colour in force).</summary>
    public Color? Color { get; }

    public Color OutlineColor { get; }

    /// <summary>Outline thickness in canvas units (0: none).</summary>
    public float OutlineWidth { get; }

    public bool Bold { get; }
}

/// <summary>
/// The text style presets of <c>content/Fonts/styles.json</c>, by name. The file is an object whose "styles" key maps
/// a preset name to { "font", "color", "outlineColor", "outlineWidth", "bold" } (every key optional). A rich-text
/// font tag names a preset by its material, else by its font.
/// </summary>
public sealed class TextStyleTable
{
    public const string ContentPath = "Fonts/styles.json";

    private readonly Dictionary<string, TextStylePreset> _presets = new(StringComparer.Ordinal);

    public int Count => _presets.Count;

    public void Add(TextStylePreset preset) => _presets[preset.Name] = preset;

    public bool TryGet(string? name, out TextStylePreset preset)
    {
        if (name != null && _presets.TryGetValue(name, out TextStylePreset? found))
        {
            preset = found;
            return true;
        }

        preset = null!;
        return false;
    }

    /// <summary>Reads the table from the content folder; a missing file gives an empty table, a bad one an error and an empty table.</summary>
    public static TextStyleTable Load(string contentRoot)
    {
        string file = Path.Combine(contentRoot, ContentPath);
        if (!File.Exists(file))
        {
            return new TextStyleTable();
        }

        string text;
        try
        {
            text = File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"{ContentPath}: could not be read: {e.Message}");
            return new TextStyleTable();
        }

        return Parse(text, ContentPath);
    }

    /// <summary>Reads a table from JSON text; faults are logged with <paramref name="source"/> and skipped.</summary>
    public static TextStyleTable Parse(string text, string source)
    {
        var table = new TextStyleTable();
        JObject root;
        try
        {
            root = JObject.Parse(text);
        }
        catch (Newtonsoft.Json.JsonException e)
        {
            EngineLog.Error($"{source}: not valid JSON: {e.Message}");
            return table;
        }

        if (root["styles"] is not JObject styles)
        {
            EngineLog.Error($"{source}: a \"styles\" object is expected");
            return table;
        }

        foreach (JProperty entry in styles.Properties())
        {
            if (entry.Value is not JObject o)
            {
                EngineLog.Error($"{source}: style \"{entry.Name}\" is not an object");
                continue;
            }

            string? font = o["font"]?.Type == JTokenType.String ? (string?)o["font"] : null;
            Color? color = null;
            if (o["color"] is JToken ct && ct.Type == JTokenType.String)
            {
                if (Color.TryParseHex((string?)ct, out Color c))
                {
                    color = c;
                }
                else
                {
                    EngineLog.Error($"{source}: style \"{entry.Name}\": colour \"{ct}\" is not #RRGGBB or #RRGGBBAA");
                }
            }

            Color outline = Color.Black;
            if (o["outlineColor"] is JToken oc && oc.Type == JTokenType.String && !Color.TryParseHex((string?)oc, out outline))
            {
                EngineLog.Error($"{source}: style \"{entry.Name}\": outline colour \"{oc}\" is not #RRGGBB or #RRGGBBAA");
                outline = Color.Black;
            }

            float width = 0f;
            if (o["outlineWidth"] is JToken ow && ow.Type is JTokenType.Integer or JTokenType.Float)
            {
                width = Math.Max(0f, (float)ow);
            }

            bool bold = o["bold"]?.Type == JTokenType.Boolean && (bool)o["bold"]!;
            table.Add(new TextStylePreset(entry.Name, font, color, outline, width, bold));
        }

        return table;
    }
}

/// <summary>
/// A row of square icons in one texture, addressed by index: the inline sprites of rich text
/// (<c>Sprites/TextIcons</c>). The cell count comes from the sprite file's "cells" key, else width ÷ height.
/// </summary>
public sealed class SpriteAtlas
{
    private readonly Sprite[] _sprites;

    public SpriteAtlas(Texture texture, int cells)
    {
        Texture = texture;
        cells = Math.Max(1, cells);
        _sprites = new Sprite[cells];
        float w = texture.Width / (float)cells;
        for (int i = 0; i < cells; i++)
        {
            _sprites[i] = new Sprite(texture.Path + "#" + i, texture, new Rect(i * w, 0f, w, texture.Height), new Vector2(0.5f, 0.5f), Vector4.Zero);
        }
    }

    public const string TextIconsPath = "Sprites/TextIcons";

    public Texture Texture { get; }

    public int Count => _sprites.Length;

    public Sprite? Get(int index) => index >= 0 && index < _sprites.Length ? _sprites[index] : null;

    /// <summary>Loads an atlas from the content folder; null (and an error) when the image is missing or unreadable.</summary>
    public static SpriteAtlas? Load(string contentRoot, string path)
    {
        string png = Path.Combine(contentRoot, path + ".png");
        if (!File.Exists(png))
        {
            EngineLog.Error($"{path}.png: the sprite atlas is missing");
            return null;
        }

        (int w, int h) = PngHeader.ReadSize(png);
        if (w <= 0 || h <= 0)
        {
            EngineLog.Error($"{path}.png: not a readable PNG image");
            return null;
        }

        int cells = Math.Max(1, w / h);
        string meta = Path.Combine(contentRoot, path + ".sprite.json");
        if (File.Exists(meta))
        {
            try
            {
                JObject o = JObject.Parse(File.ReadAllText(meta));
                if (o["cells"] is JToken c && c.Type == JTokenType.Integer && (int)c > 0)
                {
                    cells = (int)c;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or Newtonsoft.Json.JsonException)
            {
                EngineLog.Error($"{path}.sprite.json: could not be read: {e.Message}");
            }
        }

        return new SpriteAtlas(new Texture(path, png, w, h), cells);
    }
}
