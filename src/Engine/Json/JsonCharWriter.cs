using System.Globalization;

namespace Halvorn.Engine;

/// <summary>
/// Writes compact JSON into a kept character buffer, character for character what Newtonsoft's text writer writes
/// without indenting (its default escaping, integers as digits, doubles in their shortest round-trip form with a ".0"
/// where that has no point or exponent, NaN and the infinities as strings). Once the buffer has grown to a text's
/// length, writing that text again allocates nothing: for JSON made often on the frame, where the library makes a
/// writer, a string per number and the text itself each time.
/// </summary>
public sealed class JsonCharWriter
{
    private const int MaxDepth = 64;

    private char[] _chars;
    private int _length;

    // Per open container: whether it holds a value yet, so the next one is preceded by a comma.
    private readonly bool[] _hasValue = new bool[MaxDepth + 1];
    private int _depth;
    private bool _afterName;

    public JsonCharWriter(int capacity = 256)
    {
        _chars = new char[Math.Max(16, capacity)];
    }

    /// <summary>The JSON written since the last <see cref="Clear"/>.</summary>
    public ReadOnlySpan<char> Written => _chars.AsSpan(0, _length);

    /// <summary>Forgets what was written; the buffer stays.</summary>
    public void Clear()
    {
        _length = 0;
        _depth = 0;
        _afterName = false;
        _hasValue[0] = false;
    }

    public void StartObject() => Open('{');

    public void EndObject() => Close('}');

    public void StartArray() => Open('[');

    public void EndArray() => Close(']');

    public void PropertyName(ReadOnlySpan<char> name)
    {
        Separate();
        Quoted(name);
        Append(':');
        _afterName = true;
    }

    public void Null()
    {
        Separate();
        Append("null");
    }

    /// <summary>A string value; null writes null.</summary>
    public void Value(string? value)
    {
        if (value == null)
        {
            Null();
            return;
        }

        Value(value.AsSpan());
    }

    public void Value(ReadOnlySpan<char> value)
    {
        Separate();
        Quoted(value);
    }

    public void Value(bool value)
    {
        Separate();
        Append(value ? "true" : "false");
    }

    public void Value(long value)
    {
        Separate();
        Span<char> digits = stackalloc char[20];
        value.TryFormat(digits, out int written, default, CultureInfo.InvariantCulture);
        Append(digits[..written]);
    }

    public void Value(double value)
    {
        Separate();
        if (!double.IsFinite(value))
        {
            Append('"');
            Append(double.IsNaN(value) ? "NaN" : value > 0 ? "Infinity" : "-Infinity");
            Append('"');
            return;
        }

        Span<char> digits = stackalloc char[32];
        value.TryFormat(digits, out int written, "R", CultureInfo.InvariantCulture);
        Append(digits[..written]);
        if (digits[..written].IndexOfAny('.', 'E', 'e') < 0)
        {
            Append(".0");
        }
    }

    /// <summary>A string value holding a double as <see cref="double.ToString(IFormatProvider)"/> writes it (invariant).</summary>
    public void ValueAsText(double value)
    {
        Span<char> digits = stackalloc char[32];
        value.TryFormat(digits, out int written, default, CultureInfo.InvariantCulture);
        Value(digits[..written]);
    }

    private void Open(char bracket)
    {
        Separate();
        Append(bracket);
        if (_depth == MaxDepth)
        {
            throw new InvalidOperationException("JsonCharWriter: more than " + MaxDepth + " levels of nesting");
        }

        _hasValue[++_depth] = false;
    }

    private void Close(char bracket)
    {
        if (_depth == 0)
        {
            throw new InvalidOperationException("JsonCharWriter: no open object or array to close");
        }

        _depth--;
        Append(bracket);
    }

    // Before a value or a name: the comma after an earlier one in the same container (a property's value follows its name).
    private void Separate()
    {
        if (_afterName)
        {
            _afterName = false;
            return;
        }

        if (_hasValue[_depth])
        {
            Append(',');
        }

        _hasValue[_depth] = true;
    }

    private void Quoted(ReadOnlySpan<char> text)
    {
        Append('"');
        int start = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c >= ' ' && c != '"' && c != '\\' && c != '\u0085' && c != '\u2028' && c != '\u2029')
            {
                continue;
            }

            Append(text[start..i]);
            start = i + 1;
            switch (c)
            {
                case '\t':
                    Append("\\t");
                    break;
                case '\n':
                    Append("\\n");
                    break;
                case '\r':
                    Append("\\r");
                    break;
                case '\f':
                    Append("\\f");
                    break;
                case '\b':
                    Append("\\b");
                    break;
                case '\\':
                    Append("\\\\");
                    break;
                case '"':
                    Append("\\\"");
                    break;
                default:
                    Append("\\u");
                    Append(Hex(c >> 12));
                    Append(Hex(c >> 8));
                    Append(Hex(c >> 4));
                    Append(Hex(c));
                    break;
            }
        }

        Append(text[start..]);
        Append('"');
    }

    private static char Hex(int nibble)
    {
        nibble &= 0xF;
        return (char)(nibble < 10 ? '0' + nibble : 'a' + nibble - 10);
    }

    private void Append(char c)
    {
        if (_length == _chars.Length)
        {
            Grow(1);
        }

        _chars[_length++] = c;
    }

    private void Append(ReadOnlySpan<char> text)
    {
        if (_length + text.Length > _chars.Length)
        {
            Grow(text.Length);
        }

        text.CopyTo(_chars.AsSpan(_length));
        _length += text.Length;
    }

    private void Grow(int more) => Array.Resize(ref _chars, Math.Max(_chars.Length * 2, _length + more));
}
