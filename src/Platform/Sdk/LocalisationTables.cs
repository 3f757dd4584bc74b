using Halvorn.Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Halvorn.Platform.Sdk;

/// <summary>
/// The SDK's texts: one table per language, the resource "Localisation/&lt;code&gt;" (a flat JSON object of key →
/// text, <c>content/Localisation/en.json</c> and its siblings), read when first needed.
/// </summary>
/// <remarks>
/// Placeholders are the literal texts "{0}" to "{4}"; each is replaced by the value of that number (a missing or
/// null value by the empty text). Other braces are plain text, and nothing a text holds makes a lookup throw. A key
/// missing in the current language falls back to English; a key missing there too gives the key itself, logged once.
/// </remarks>
public sealed class LocalisationTables
{
    public const string Folder = "Localisation/";

    private static readonly string[] _placeholders = { "{0}", "{1}", "{2}", "{3}", "{4}" };

    private readonly Dictionary<string, Dictionary<string, string>> _tables = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reportedKeys = new(StringComparer.Ordinal);

    /// <summary>The text of <paramref name="key"/> in the language <paramref name="code"/>, placeholders replaced.</summary>
    public string Get(string code, string? key, string? value1 = null, string? value2 = null, string? value3 = null, string? value4 = null, string? value5 = null)
    {
        if (!TryLookUp(code, key, out string text) || text.IndexOf('{', StringComparison.Ordinal) < 0)
        {
            return text;
        }

        // At most a third of the text is placeholders, each replaced by at most the longest value.
        int longest = Math.Max(Math.Max(Math.Max(value1?.Length ?? 0, value2?.Length ?? 0), Math.Max(value3?.Length ?? 0, value4?.Length ?? 0)), value5?.Length ?? 0);
        int room = text.Length + (text.Length / 3 * longest);
        Span<char> filled = room <= 512 ? stackalloc char[room] : new char[room];
        Fill(text, filled, value1, value2, value3, value4, value5, out int written);
        return new string(filled[..written]);
    }

    /// <summary>
    /// What <see cref="Get"/> gives with one value, written into <paramref name="destination"/> without making a
    /// string (a text that changes on the frame); false, with nothing written, when it does not fit.
    /// </summary>
    public bool TryGet(string code, string? key, ReadOnlySpan<char> value1, Span<char> destination, out int written)
    {
        if (TryLookUp(code, key, out string text))
        {
            return Fill(text, destination, value1, default, default, default, default, out written);
        }

        written = text.Length <= destination.Length ? text.Length : 0;
        return text.AsSpan().TryCopyTo(destination);
    }

    /// <summary>True when the language's table, or the English one, has the key.</summary>
    public bool Has(string code, string key) => Table(code).ContainsKey(key) || Table("en").ContainsKey(key);

    // The text of a key: false for no key (the empty text) or an unknown one (the key itself, logged once).
    private bool TryLookUp(string code, string? key, out string text)
    {
        if (string.IsNullOrEmpty(key))
        {
            text = string.Empty;
            return false;
        }

        if (Table(code).TryGetValue(key, out string? found) || Table("en").TryGetValue(key, out found))
        {
            text = found;
            return true;
        }

        if (_reportedKeys.Add(key))
        {
            EngineLog.Warning("Localisation: no text for the key " + key);
        }

        text = key;
        return false;
    }

    // The text with "{0}".."{4}" replaced by the values; false when it does not fit into the destination.
    private static bool Fill(
        string text, Span<char> destination, ReadOnlySpan<char> value1, ReadOnlySpan<char> value2, ReadOnlySpan<char> value3,
        ReadOnlySpan<char> value4, ReadOnlySpan<char> value5, out int written)
    {
        written = 0;
        int at = 0;
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '{' && i + 2 < text.Length && text[i + 2] == '}' && text[i + 1] is >= '0' and <= '4')
            {
                ReadOnlySpan<char> value = (text[i + 1] - '0') switch
                {
                    0 => value1,
                    1 => value2,
                    2 => value3,
                    3 => value4,
                    _ => value5,
                };
                if (!value.TryCopyTo(destination[at..]))
                {
                    return false;
                }

                at += value.Length;
                i += _placeholders[0].Length;
                continue;
            }

            if (at == destination.Length)
            {
                return false;
            }

            destination[at++] = c;
            i++;
        }

        written = at;
        return true;
    }

    private Dictionary<string, string> Table(string code)
    {
        if (_tables.TryGetValue(code, out Dictionary<string, string>? table))
        {
            return table;
        }

        table = new Dictionary<string, string>(StringComparer.Ordinal);
        _tables[code] = table;
        string path = Folder + code;
        TextAsset? asset = Resources.Exists(path) ? Resources.Load<TextAsset>(path) : null;
        if (asset == null)
        {
            if (code != "en")
            {
                EngineLog.Warning("Localisation: no table " + path + "; English texts are used");
            }
            else
            {
                EngineLog.Error("Localisation: the English table " + path + " is missing");
            }

            return table;
        }

        JObject obj;
        try
        {
            using var reader = new JsonTextReader(new StringReader(asset.Text)) { MaxDepth = 8, DateParseHandling = DateParseHandling.None };
            if (JToken.ReadFrom(reader) is not JObject parsed)
            {
                EngineLog.Error("Localisation: " + path + " is not one JSON object of key → text");
                return table;
            }

            obj = parsed;
        }
        catch (JsonException e)
        {
            EngineLog.Error("Localisation: cannot parse " + path + ": " + e.Message);
            return table;
        }

        foreach (JProperty property in obj.Properties())
        {
            if (property.Value.Type == JTokenType.String)
            {
                table[property.Name] = (string)property.Value!;
            }
            else
            {
                EngineLog.Error("Localisation: " + path + ": the value of " + property.Name + " is not a text");
            }
        }

        return table;
    }
}
