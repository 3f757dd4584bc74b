/*
 * Holds JsonCharWriter to the output of Json.NET, character for character. The tests make the same
 * calls on both writers, with the helper Newtonsoft producing the expected text, and compare it
 * with Written. Escaping, number formats, nesting with its commas, and reuse after Clear are
 * covered this way; only the refusal of an unmatched close is checked without the library.
 */
using System.Globalization;
using System.Text;
using Halvorn.Engine;
using Newtonsoft.Json;

namespace Halvorn.Engine.Tests.Json;

public sealed class JsonCharWriterTests
{
    // The text Newtonsoft's writer makes of the same calls: what the character writer has to match.
    private static string Newtonsoft(Action<JsonTextWriter> write)
    {
        var sb = new StringBuilder();
        using (var text = new StringWriter(sb, CultureInfo.InvariantCulture))
        using (var json = new JsonTextWriter(text) { Formatting = Formatting.None })
        {
            // The callback has to close its own containers: Json.NET completes open ones when it
            // is disposed, which would hide a missing call.
            write(json);
        }

        return sb.ToString();
    }

    [Fact]
    public void EveryCharacterIsEscapedAsTheLibraryEscapesIt()
    {
        var all = new StringBuilder();
        // The counter is an int because a char would wrap from its maximum to 0 and the loop would
        // never end. The 65,536 values include the surrogates, nearly all of them unpaired.
        for (int c = 0; c <= char.MaxValue; c++)
        {
            all.Append((char)c);
        }

        string text = all.ToString();
        var writer = new JsonCharWriter();
        writer.StartObject();
        // The same text goes through both the name and the value, since each has its own method
        // that must escape.
        writer.PropertyName(text);
        writer.Value(text);
        writer.EndObject();

        string expected = Newtonsoft(json =>
        {
            json.WriteStartObject();
            json.WritePropertyName(text);
            json.WriteValue(text);
            json.WriteEndObject();
        });
        Assert.Equal(expected, writer.Written.ToString());
    }

    /// <summary>
    /// The values cover negative zero, whole numbers, exponents in both directions, the limits of
    /// the type, and the three values that JSON has no number for.
    /// </summary>
    public static readonly TheoryData<double> Doubles = new()
    {
        0d, -0d, 1d, -7d, 0.1, 1.5e6, 123456789012345d, 1e15, 1e16, 1.2345678901234567e21, 1e-7, double.MaxValue,
        double.Epsilon, double.NaN, double.PositiveInfinity, double.NegativeInfinity,
    };

    [Theory]
    [MemberData(nameof(Doubles))]
    public void DoublesAsNumbersAndAsTextReadAsTheLibraryAndToStringWriteThem(double value)
    {
        var writer = new JsonCharWriter();
        writer.StartArray();
        // The two forms differ: for 1 the library writes the number as 1.0, while the text form is
        // the plain ToString result, "1".
        writer.Value(value);
        writer.ValueAsText(value);
        writer.EndArray();

        string expected = Newtonsoft(json =>
        {
            json.WriteStartArray();
            json.WriteValue(value);
            json.WriteValue(value.ToString(CultureInfo.InvariantCulture));
            json.WriteEndArray();
        });
        Assert.Equal(expected, writer.Written.ToString());
    }

    [Fact]
    public void NestedContainersNumbersAndNullsMatchAndAClearedWriterWritesTheSameAgain()
    {
        // Write and Expected must stay in step call for call, or the comparison fails for no fault
        // of the writer. The sequence places commas after empty containers, nulls and nested
        // objects, for example in "list":["x",null,true,{},{"deep":-9223372036854775808}].
        static void Write(JsonCharWriter w, int n)
        {
            w.StartObject();
            w.PropertyName("a");
            w.Value(n);
            w.PropertyName("empty");
            w.StartArray();
            w.EndArray();
            w.PropertyName("list");
            w.StartArray();
            w.Value("x");
            w.Null();
            w.Value(true);
            w.StartObject();
            w.EndObject();
            w.StartObject();
            w.PropertyName("deep");
            w.Value(long.MinValue);
            w.EndObject();
            w.EndArray();
            w.PropertyName("none");
            // The cast selects the string overload, which has to write null and not an empty
            // string.
            w.Value((string?)null);
            w.PropertyName("max");
            w.Value(int.MaxValue);
            w.EndObject();
        }

        string Expected(int n) => Newtonsoft(json =>
        {
            json.WriteStartObject();
            json.WritePropertyName("a");
            json.WriteValue(n);
            json.WritePropertyName("empty");
            json.WriteStartArray();
            json.WriteEndArray();
            json.WritePropertyName("list");
            json.WriteStartArray();
            json.WriteValue("x");
            json.WriteNull();
            json.WriteValue(true);
            json.WriteStartObject();
            json.WriteEndObject();
            json.WriteStartObject();
            json.WritePropertyName("deep");
            json.WriteValue(long.MinValue);
            json.WriteEndObject();
            json.WriteEndArray();
            json.WritePropertyName("none");
            json.WriteValue((string?)null);
            json.WritePropertyName("max");
            json.WriteValue(int.MaxValue);
            json.WriteEndObject();
        });

        // A small buffer grows on the way; the second text is written over the first.
        var writer = new JsonCharWriter(16);
        Write(writer, -12);
        Assert.Equal(Expected(-12), writer.Written.ToString());
        // The second text is two characters shorter, 7 against -12, so anything left over from the
        // first would show at its end.
        writer.Clear();
        Write(writer, 7);
        Assert.Equal(Expected(7), writer.Written.ToString());
    }

    [Fact]
    public void ClosingWhatIsNotOpenIsRefused()
    {
        var writer = new JsonCharWriter();
        writer.StartArray();
        // The array is closed properly, so nothing is open any more and the extra EndObject must
        // throw.
        writer.EndArray();
        Assert.Throws<InvalidOperationException>(writer.EndObject);
    }
}
