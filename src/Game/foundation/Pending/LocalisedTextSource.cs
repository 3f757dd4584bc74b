using Client.Scripts.Tools.Services;
using Halvorn.Engine;
using Newtonsoft.Json.Linq;

namespace Client.Scripts.Korvath.Services;

/// <summary>
/// Localised texts until the SDK gateway exists (it becomes <c>VelbrinService.GetLocalisedString</c>): the English
/// table "Localisation/en" (one flat JSON object, key → text), with the placeholders "{0}" to "{4}" replaced by the
/// values (null → empty). A key the table lacks gives the key itself, logged once. The gateway can take over by
/// setting <see cref="Provider"/>.
/// </summary>
public static class LocalisedTextSource
{
    private const string _tablePath = "Localisation/en";

    private static readonly HashSet<string> _reportedKeys = new(StringComparer.Ordinal);
    private static JObject? _table;
    private static Runtime? _tableRuntime;

    /// <summary>Replaces the built-in lookup (key, values → text) when set.</summary>
    public static Func<string, string?[], string>? Provider { get; set; }

    public static string Get(string key, params string?[] values)
    {
        Func<string, string?[], string>? provider = Provider;
        if (provider != null)
        {
            return provider(key, values);
        }

        string? text = Table()?[key]?.Type == JTokenType.String ? (string?)Table()![key] : null;
        if (text == null)
        {
            if (_reportedKeys.Add(key))
            {
                ErrorLog.Write("LocalisedTextSource.Get: no text for the key " + key);
            }

            return key;
        }

        for (int i = 0; i < values.Length && i < 5; i++)
        {
            text = text.Replace("{" + (char)('0' + i) + "}", values[i] ?? string.Empty, StringComparison.Ordinal);
        }

        return text;
    }

    private static JObject? Table()
    {
        Runtime? runtime = Runtime.Current;
        if (runtime == null)
        {
            return null;
        }

        if (!ReferenceEquals(runtime, _tableRuntime))
        {
            _tableRuntime = runtime;
            _reportedKeys.Clear();
            TextAsset? asset = Resources.Load<TextAsset>(_tablePath);
            _table = null;
            if (asset == null)
            {
                ErrorLog.Write("LocalisedTextSource: the table " + _tablePath + " does not exist");
            }
            else if (!Client.Scripts.Korvath.Configs.ConfigJson.TryParseObject(asset.Text, out _table, out string? problem))
            {
                ErrorLog.Write("LocalisedTextSource: cannot parse " + _tablePath + ": " + problem);
            }
        }

        return _table;
    }
}
