using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Halvorn.Engine;

/// <summary>
/// The engine's JSON conventions: the field mapping of <see cref="FieldsOnlyContractResolver"/>, unknown keys
/// ignored, a missing key keeps the value the constructor gave, collections replaced rather than appended to, no type
/// names, at most 64 levels of nesting, dates left as text, invariant culture; vectors as number arrays and colours as
/// "#RRGGBB[AA]". The Try methods log a clear error naming the source and return false on bad text: content never
/// makes them throw.
/// </summary>
public static class EngineJson
{
    public const int MaxDepth = 64;

    private static readonly JsonSerializer _serializer = CreateSerializer();
    private static readonly JsonSerializer _indentedSerializer = CreateIndentedSerializer();

    /// <summary>Fresh settings with the engine's conventions, plus any converters of the caller.</summary>
    public static JsonSerializerSettings CreateSettings(params JsonConverter[] extraConverters)
    {
        var settings = new JsonSerializerSettings
        {
            ContractResolver = FieldsOnlyContractResolver.Instance,
            MissingMemberHandling = MissingMemberHandling.Ignore,
            ObjectCreationHandling = ObjectCreationHandling.Replace,
            TypeNameHandling = TypeNameHandling.None,
            MaxDepth = MaxDepth,
            DateParseHandling = DateParseHandling.None,
            FloatParseHandling = FloatParseHandling.Double,
            Culture = CultureInfo.InvariantCulture,
            CheckAdditionalContent = true,
            NullValueHandling = NullValueHandling.Include,
        };
        settings.Converters.Add(new VectorJsonConverter());
        settings.Converters.Add(new ColorJsonConverter());
        settings.Converters.Add(new RectJsonConverter());
        foreach (JsonConverter c in extraConverters)
        {
            settings.Converters.Add(c);
        }

        return settings;
    }

    /// <summary>A fresh serializer with the engine's conventions, plus any converters of the caller.</summary>
    public static JsonSerializer CreateSerializer(params JsonConverter[] extraConverters) =>
        JsonSerializer.Create(CreateSettings(extraConverters));

    /// <summary>Reads a <typeparamref name="T"/>; on bad text logs an error naming <paramref name="nameForErrors"/>.</summary>
    public static bool TryDeserialize<T>(string? text, string nameForErrors, out T? value)
    {
        if (TryDeserialize(text, typeof(T), nameForErrors, out object? boxed, null))
        {
            value = (T?)boxed;
            return true;
        }

        value = default;
        return false;
    }

    /// <summary>Reads an object of <paramref name="type"/> with the given serializer (null: the engine's).</summary>
    public static bool TryDeserialize(string? text, Type type, string nameForErrors, out object? value, JsonSerializer? serializer)
    {
        value = null;
        if (string.IsNullOrWhiteSpace(text))
        {
            EngineLog.Error($"JSON of '{nameForErrors}' is empty");
            return false;
        }

        try
        {
            using var reader = new JsonTextReader(new StringReader(text));
            value = (serializer ?? _serializer).Deserialize(reader, type);
            return true;
        }
        catch (Exception e) when (IsContentFault(e))
        {
            EngineLog.Error($"JSON of '{nameForErrors}' could not be read as {type.Name}: {e.Message}");
            value = null;
            return false;
        }
    }

    /// <summary>
    /// Overwrites the fields of an existing object from text: keys present replace the field's value, missing keys
    /// keep it. On bad text logs an error and returns false (fields read before the fault may have changed).
    /// </summary>
    public static bool TryPopulate(string? text, object target, string nameForErrors)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            EngineLog.Error($"JSON of '{nameForErrors}' is empty");
            return false;
        }

        try
        {
            using var reader = new JsonTextReader(new StringReader(text));
            _serializer.Populate(reader, target);
            return true;
        }
        catch (Exception e) when (IsContentFault(e))
        {
            EngineLog.Error($"JSON of '{nameForErrors}' could not be read into {target.GetType().Name}: {e.Message}");
            return false;
        }
    }

    /// <summary>Writes an object with the field mapping, compact or indented.</summary>
    public static string Serialize(object? value, bool indented = false)
    {
        using var writer = new StringWriter(CultureInfo.InvariantCulture);
        (indented ? _indentedSerializer : _serializer).Serialize(writer, value);
        return writer.ToString();
    }

    /// <summary>
    /// Parses text into a token tree (duplicate keys refused, line numbers kept for messages); on bad text logs an
    /// error naming <paramref name="nameForErrors"/> and returns false.
    /// </summary>
    public static bool TryParse(string? text, string nameForErrors, out JToken? token)
    {
        token = null;
        if (string.IsNullOrWhiteSpace(text))
        {
            EngineLog.Error($"JSON of '{nameForErrors}' is empty");
            return false;
        }

        try
        {
            using var reader = new JsonTextReader(new StringReader(text))
            {
                MaxDepth = MaxDepth,
                DateParseHandling = DateParseHandling.None,
                FloatParseHandling = FloatParseHandling.Double,
                Culture = CultureInfo.InvariantCulture,
            };
            var load = new JsonLoadSettings
            {
                DuplicatePropertyNameHandling = DuplicatePropertyNameHandling.Error,
                LineInfoHandling = LineInfoHandling.Load,
                CommentHandling = CommentHandling.Ignore,
            };
            token = JToken.ReadFrom(reader, load);
            while (reader.Read())
            {
                if (reader.TokenType != JsonToken.Comment)
                {
                    throw new JsonReaderException($"Additional text after the JSON value, line {reader.LineNumber}, position {reader.LinePosition}.");
                }
            }

            return true;
        }
        catch (Exception e) when (IsContentFault(e))
        {
            EngineLog.Error($"JSON of '{nameForErrors}' could not be parsed: {e.Message}");
            token = null;
            return false;
        }
    }

    /// <summary>Exceptions that bad text (rather than a programming error of the caller) can cause while reading.</summary>
    internal static bool IsContentFault(Exception e) =>
        e is JsonException or FormatException or InvalidCastException or OverflowException or ArgumentException
            or InvalidOperationException or System.Reflection.TargetInvocationException;

    private static JsonSerializer CreateIndentedSerializer()
    {
        JsonSerializerSettings settings = CreateSettings();
        settings.Formatting = Formatting.Indented;
        return JsonSerializer.Create(settings);
    }
}
