using System.Globalization;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Client.Scripts.Korvath.Configs;

/// <summary>
/// The three readers of the configuration tables, each of which reports a text it cannot read as
/// "&lt;Table&gt;: cannot parse &lt;key&gt;: why" and leaves the caller with nothing:
/// <list type="bullet">
/// <item>the simple mapping: one JSON object read field by field (keys are the field names; a missing key keeps the
/// constructor's value);</item>
/// <item>the same mapping behind the {"config":[...]} wrapper, for lists;</item>
/// <item>the general reader: the same mapping with the table's own converters, any JSON value at the root.</item>
/// </list>
/// Type names in the text are never honoured.
/// </summary>
public static class ConfigJson
{
    private static readonly JsonSerializer _simple = EngineJson.CreateSerializer();

    /// <summary>A serializer of the general reader with the given converters.</summary>
    public static JsonSerializer CreateGeneralReader(params JsonConverter[] converters) => EngineJson.CreateSerializer(converters);

    /// <summary>Reads one object with the simple mapping.</summary>
    public static bool TryReadSimple<T>(string? text, string table, string key, out T? value)
        where T : class
    {
        value = null;
        if (!TryParseForTable(text, table, key, out JToken? token))
        {
            return false;
        }

        if (token is not JObject)
        {
            LogCannotParse(table, key, "the text is " + Describe(token!) + ", not a JSON object");
            return false;
        }

        return TryConvert(token, table, key, _simple, out value);
    }

    /// <summary>Reads the list inside {"config":[...]} with the simple mapping; a missing or null list is empty.</summary>
    public static bool TryReadWrapped<T>(string? text, string table, string key, out T[] items)
    {
        items = Array.Empty<T>();
        if (!TryReadSimple(text, table, key, out ConfigWrapper<T>? wrapper))
        {
            return false;
        }

        items = wrapper!.config ?? Array.Empty<T>();
        return true;
    }

    /// <summary>Reads any JSON value at the root with the general reader's serializer.</summary>
    public static bool TryReadGeneral<T>(string? text, string table, string key, JsonSerializer serializer, out T? value)
        where T : class
    {
        value = null;
        return TryParseForTable(text, table, key, out JToken? token) && TryConvert(token!, table, key, serializer, out value);
    }

    /// <summary>Checks that the text is JSON (of any shape) and hands back its token tree.</summary>
    public static bool TryReadToken(string? text, string table, string key, out JToken? token) =>
        TryParseForTable(text, table, key, out token);

    /// <summary>Parses a text that should be one JSON object; false with the reason otherwise. Logs nothing.</summary>
    public static bool TryParseObject(string? text, out JObject? root, out string? problem)
    {
        root = null;
        if (!TryParse(text, out JToken? token, out problem))
        {
            return false;
        }

        root = token as JObject;
        if (root == null)
        {
            problem = "the text is " + Describe(token!) + ", not a JSON object";
            return false;
        }

        return true;
    }

    /// <summary>Overwrites the fields named by the object's keys; false with the reason on a value of the wrong kind. Logs nothing.</summary>
    public static bool TryPopulate(JObject source, object target, out string? problem)
    {
        problem = null;
        try
        {
            using JsonReader reader = source.CreateReader();
            _simple.Populate(reader, target);
            return true;
        }
        catch (Exception e) when (IsContentFault(e))
        {
            problem = e.Message;
            return false;
        }
    }

    /// <summary>Logs "&lt;Table&gt;: cannot parse &lt;key&gt;: why".</summary>
    public static void LogCannotParse(string table, string key, string problem) =>
        ErrorLog.Write($"{table}: cannot parse {key}: {problem}");

    /// <summary>Exceptions that bad text, rather than a programming error, causes while reading.</summary>
    public static bool IsContentFault(Exception e) =>
        e is JsonException or FormatException or InvalidCastException or OverflowException or ArgumentException
            or InvalidOperationException or System.Reflection.TargetInvocationException;

    private static bool TryParseForTable(string? text, string table, string key, out JToken? token)
    {
        if (!TryParse(text, out token, out string? problem))
        {
            LogCannotParse(table, key, problem!);
            return false;
        }

        return true;
    }

    private static bool TryParse(string? text, out JToken? token, out string? problem)
    {
        token = null;
        problem = null;
        if (string.IsNullOrWhiteSpace(text))
        {
            problem = "the text is empty";
            return false;
        }

        try
        {
            using var reader = new JsonTextReader(new StringReader(text))
            {
                MaxDepth = EngineJson.MaxDepth,
                DateParseHandling = DateParseHandling.None,
                FloatParseHandling = FloatParseHandling.Double,
                Culture = CultureInfo.InvariantCulture,
            };
            token = JToken.ReadFrom(reader, new JsonLoadSettings { CommentHandling = CommentHandling.Ignore });
            while (reader.Read())
            {
                if (reader.TokenType != JsonToken.Comment)
                {
                    throw new JsonReaderException($"additional text after the JSON value, line {reader.LineNumber}, position {reader.LinePosition}");
                }
            }

            return true;
        }
        catch (Exception e) when (IsContentFault(e))
        {
            token = null;
            problem = e.Message;
            return false;
        }
    }

    private static bool TryConvert<T>(JToken token, string table, string key, JsonSerializer serializer, out T? value)
        where T : class
    {
        value = null;
        try
        {
            value = token.ToObject<T>(serializer);
        }
        catch (Exception e) when (IsContentFault(e))
        {
            LogCannotParse(table, key, e.Message);
            return false;
        }

        if (value == null)
        {
            LogCannotParse(table, key, "the text holds null");
            return false;
        }

        return true;
    }

    private static string Describe(JToken token) => token.Type switch
    {
        JTokenType.Array => "a list",
        JTokenType.String => "a text",
        JTokenType.Integer or JTokenType.Float => "a number",
        JTokenType.Boolean => "a flag",
        JTokenType.Null => "null",
        _ => token.Type.ToString().ToLowerInvariant(),
    };

    /// <summary>The {"config":[...]} form of a list.</summary>
    public sealed class ConfigWrapper<T>
    {
        public T[]? config;
    }
}
