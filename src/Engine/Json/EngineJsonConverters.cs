/*
 * Converts the engine's vector, colour and rectangle values to and from JSON for the serializers
 * that EngineJson builds. On reading, a converter settles null itself, loads any other value as a
 * token tree and hands it to JsonValues, which checks its shape and fills a small stack buffer
 * from which the struct is built. The Try readers report a bad value as false plus a message; the
 * converters raise that message as a JsonSerializationException, which EngineJson's Try methods
 * log and turn into false. The converters hold no state between calls, and the readers share only
 * fixed tables of key names.
 */
using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Halvorn.Engine;

/// <summary>
/// Reads and writes <see cref="Vector2"/>, <see cref="Vector3"/>, <see cref="Vector4"/> and <see cref="Quaternion"/>
/// as number arrays ([x, y], [x, y, z], [x, y, z, w]); objects with x, y, z, w keys are read too.
/// </summary>
public sealed class VectorJsonConverter : JsonConverter
{
    public override bool CanConvert(Type objectType)
    {
        // Unwrapping Nullable lets one converter serve both Vector2 and Vector2?, so optional
        // fields use the same notation.
        Type t = Nullable.GetUnderlyingType(objectType) ?? objectType;
        return t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4) || t == typeof(Quaternion);
    }

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        Type? underlying = Nullable.GetUnderlyingType(objectType);
        if (reader.TokenType == JsonToken.Null)
        {
            // Null is accepted only where the target can hold it: a Vector3? becomes null, while a
            // plain Vector3 is refused rather than silently zeroed.
            if (underlying != null)
            {
                return null;
            }

            throw new JsonSerializationException($"null is not a {objectType.Name}");
        }

        Type t = underlying ?? objectType;
        // Vector2 takes 2 numbers and Vector3 takes 3; the 4 covers both Vector4 and Quaternion,
        // the only other types CanConvert lets through.
        int count = t == typeof(Vector2) ? 2 : t == typeof(Vector3) ? 3 : 4;
        Span<float> v = stackalloc float[4];
        // Loading the token consumes the whole value and leaves the reader on its last token,
        // where Json.NET expects a converter to stop. The length of the slice, not a separate
        // argument, tells the reader how many numbers to demand.
        JsonValues.ReadFloats(JToken.Load(reader), v[..count], t.Name, allowObjectKeys: true);
        if (t == typeof(Vector2))
        {
            return new Vector2(v[0], v[1]);
        }

        if (t == typeof(Vector3))
        {
            return new Vector3(v[0], v[1], v[2]);
        }

        return t == typeof(Vector4) ? new Vector4(v[0], v[1], v[2], v[3]) : new Quaternion(v[0], v[1], v[2], v[3]);
    }

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer)
    {
        switch (value)
        {
            case null:
                writer.WriteNull();
                return;
            case Vector2 a:
                JsonValues.WriteFloats(writer, a.X, a.Y);
                return;
            case Vector3 b:
                JsonValues.WriteFloats(writer, b.X, b.Y, b.Z);
                return;
            case Vector4 c:
                JsonValues.WriteFloats(writer, c.X, c.Y, c.Z, c.W);
                return;
            case Quaternion q:
                JsonValues.WriteFloats(writer, q.X, q.Y, q.Z, q.W);
                return;
            // The cases here must match the types in CanConvert; a type added only there could be
            // read but would end up in this throw when written.
            default:
                throw new JsonSerializationException("Not a vector: " + value.GetType().Name);
        }
    }
}

/// <summary>
/// Reads and writes <see cref="Color"/> as "#RRGGBB" or "#RRGGBBAA"; number arrays [r, g, b(, a)] in 0..1 and objects
/// with r, g, b, a keys are read too.
/// </summary>
public sealed class ColorJsonConverter : JsonConverter
{
    public override bool CanConvert(Type objectType) => (Nullable.GetUnderlyingType(objectType) ?? objectType) == typeof(Color);

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        if (reader.TokenType == JsonToken.Null)
        {
            if (Nullable.GetUnderlyingType(objectType) != null)
            {
                return null;
            }

            throw new JsonSerializationException("null is not a colour");
        }

        // The colour reader also supplies the reason for a refusal, so the exception text can
        // quote the offending value.
        if (!JsonValues.TryReadColor(JToken.Load(reader), out Color color, out string? problem))
        {
            throw new JsonSerializationException(problem ?? "unreadable value");
        }

        return color;
    }

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer)
    {
        if (value is Color c)
        {
            // The form used in the input is not remembered: a colour read from an array or an
            // object is written back as a string.
            writer.WriteValue(c.ToHex());
        }
        else
        {
            writer.WriteNull();
        }
    }
}

/// <summary>Reads and writes <see cref="Rect"/> as [x, y, width, height]; objects with those keys are read too.</summary>
public sealed class RectJsonConverter : JsonConverter
{
    public override bool CanConvert(Type objectType) => (Nullable.GetUnderlyingType(objectType) ?? objectType) == typeof(Rect);

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        if (reader.TokenType == JsonToken.Null)
        {
            if (Nullable.GetUnderlyingType(objectType) != null)
            {
                return null;
            }

            throw new JsonSerializationException("null is not a rect");
        }

        if (!JsonValues.TryReadRect(JToken.Load(reader), out Rect rect, out string? problem))
        {
            throw new JsonSerializationException(problem ?? "unreadable value");
        }

        return rect;
    }

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer)
    {
        if (value is Rect r)
        {
            JsonValues.WriteFloats(writer, r.X, r.Y, r.Width, r.Height);
        }
        else
        {
            // An empty Rect? arrives here boxed as null and is written as null, which ReadJson
            // accepts again for a nullable target.
            writer.WriteNull();
        }
    }
}

/// <summary>Small readers of JSON values shared by the converters and the template reader.</summary>
internal static class JsonValues
{
    /// <summary>
    /// Order matters in these tables: the key at index i fills slot i of the buffer, which is then
    /// passed to a constructor by position.
    /// </summary>
    private static readonly string[] _vectorKeys = { "x", "y", "z", "w" };
    private static readonly string[] _colorKeys = { "r", "g", "b", "a" };
    private static readonly string[] _rectKeys = { "x", "y", "width", "height" };

    /// <summary>
    /// Only JSON numbers count; a quoted "1" is a string token and is refused, not converted.
    /// </summary>
    public static bool IsNumber(JToken token) => token.Type is JTokenType.Integer or JTokenType.Float;

    /// <summary>Reads exactly <c>into.Length</c> numbers from an array (or from an object's x, y, z, w keys).</summary>
    public static void ReadFloats(JToken token, Span<float> into, string what, bool allowObjectKeys)
    {
        if (!TryReadFloats(token, into, allowObjectKeys ? _vectorKeys : null, out string? problem, what))
        {
            throw new JsonSerializationException(problem ?? "unreadable value");
        }
    }

    /// <summary>
    /// Passing null for objectKeys turns the object form off; otherwise the table needs at least as
    /// many entries as the buffer. On false, problem holds the reason and the buffer may already be
    /// partly filled, so callers must not use it.
    /// </summary>
    public static bool TryReadFloats(JToken token, Span<float> into, string[]? objectKeys, out string? problem, string what)
    {
        problem = null;
        if (token is JArray array)
        {
            // The count must match exactly: [1, 2, 3] read as a Vector2 gives "a Vector2 needs 2
            // numbers, found 3" instead of dropping the last one.
            if (array.Count != into.Length)
            {
                problem = $"a {what} needs {into.Length} numbers, found {array.Count}";
                return false;
            }

            for (int i = 0; i < into.Length; i++)
            {
                if (!IsNumber(array[i]))
                {
                    problem = $"a {what} needs numbers, found {Describe(array[i])}";
                    return false;
                }

                into[i] = array[i].Value<float>();
            }

            return true;
        }

        if (token is JObject obj && objectKeys != null)
        {
            for (int i = 0; i < into.Length; i++)
            {
                // The lower-case key is tried first, then the same key with a capital first
                // letter, so "width" falls back to "Width". A key present with a JSON null yields
                // a token, not a C# null, so it stops the fallback and fails the number check.
                JToken? part = obj[objectKeys[i]] ?? obj[char.ToUpperInvariant(objectKeys[i][0]) + objectKeys[i][1..]];
                if (part == null || !IsNumber(part))
                {
                    problem = $"a {what} needs a number '{objectKeys[i]}'";
                    return false;
                }

                into[i] = part.Value<float>();
            }

            return true;
        }

        problem = $"a {what} is written as an array of {into.Length} numbers, found {Describe(token)}";
        return false;
    }

    public static bool TryReadColor(JToken token, out Color color, out string? problem)
    {
        color = Color.White;
        problem = null;
        if (token.Type == JTokenType.String)
        {
            string text = token.Value<string>()!;
            // The leading '#' is required here, before the hex parser is asked, so bare digits or
            // a colour name are refused.
            if (text.Length > 0 && text[0] == '#' && Color.TryParseHex(text, out color))
            {
                return true;
            }

            problem = $"a colour is written \"#RRGGBB\" or \"#RRGGBBAA\", found \"{text}\"";
            return false;
        }

        Span<float> v = stackalloc float[4];
        // Alpha starts opaque and stays so unless the input supplies it: [1, 0, 0] becomes (1, 0,
        // 0, 1).
        v[3] = 1f;
        if (token is JArray array && (array.Count == 3 || array.Count == 4))
        {
            if (!TryReadFloats(token, v[..array.Count], null, out problem, "colour"))
            {
                return false;
            }
        }
        else if (token is JObject obj && obj["a"] == null && obj["A"] == null)
        {
            // Without an alpha key in either case, only three slots are read; asking for four
            // would refuse the object for its missing "a".
            if (!TryReadFloats(token, v[..3], _colorKeys, out problem, "colour"))
            {
                return false;
            }
        }
        else if (!TryReadFloats(token, v, _colorKeys, out problem, "colour"))
        {
            // Reached by objects that have an alpha key, arrays of other lengths and all remaining
            // token types. The specific reason is replaced by the expected notation, so a
            // two-number array reports "found an array".
            problem = $"a colour is written \"#RRGGBB\" or \"#RRGGBBAA\", found {Describe(token)}";
            return false;
        }

        color = new Color(v[0], v[1], v[2], v[3]);
        return true;
    }

    public static bool TryReadRect(JToken token, out Rect rect, out string? problem)
    {
        Span<float> v = stackalloc float[4];
        // Both [1, 2, 3, 4] and an object with x 1, y 2, width 3 and height 4 give the same rect;
        // all four values are required.
        if (!TryReadFloats(token, v, _rectKeys, out problem, "rect"))
        {
            rect = default;
            return false;
        }

        rect = new Rect(v[0], v[1], v[2], v[3]);
        return true;
    }

    /// <summary>
    /// The params span lets callers list two, three or four components without allocating an array
    /// for each value written.
    /// </summary>
    public static void WriteFloats(JsonWriter writer, params ReadOnlySpan<float> values)
    {
        writer.WriteStartArray();
        foreach (float f in values)
        {
            writer.WriteValue(f);
        }

        writer.WriteEndArray();
    }

    /// <summary>A short description of a token for error messages.</summary>
    public static string Describe(JToken token) => token.Type switch
    {
        JTokenType.String => "\"" + Shorten(token.Value<string>() ?? string.Empty) + "\"",
        JTokenType.Integer or JTokenType.Float or JTokenType.Boolean => Convert.ToString(((JValue)token).Value, CultureInfo.InvariantCulture) ?? "?",
        JTokenType.Null => "null",
        JTokenType.Array => "an array",
        JTokenType.Object => "an object",
        _ => token.Type.ToString(),
    };

    /// <summary>
    /// The cut text is 57 characters plus three dots, so the result never exceeds 60 and a long
    /// string cannot flood the log.
    /// </summary>
    public static string Shorten(string text) => text.Length <= 60 ? text : text[..57] + "...";
}
