using System.Buffers;
using System.Globalization;
using System.Text;
using Client.Scripts.Tools.Services;

namespace Client.Scripts.Korvath.Save;

/// <summary>
/// The primitive and time encodings of the battle save file over a little-endian reader and writer. Reads check
/// every length and count against the bytes left before allocating, so a damaged or hostile file fails the read
/// (<see cref="InvalidDataException"/> or <see cref="EndOfStreamException"/>) instead of exhausting memory. Writes
/// never produce what the reader would refuse: a value outside its field's range is clamped and logged by field name.
/// </summary>
public static class SavePrimitives
{
    /// <summary>The longest array the narrow (int8) counts of the generator codecs can carry.</summary>
    public const int MaxInt8Count = 127;

    private static readonly UTF8Encoding _utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    /// <summary>The encoding of every text of the file: UTF-8 without a byte-order mark.</summary>
    public static Encoding Utf8 => _utf8;

    /// <summary>Bytes between the reader's position and the end of its stream.</summary>
    public static long BytesLeft(this BinaryReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        Stream stream = reader.BaseStream;
        return stream.Length - stream.Position;
    }

    /// <summary>
    /// An int32 count of items of at least <paramref name="minItemBytes"/> bytes each. No writer makes a negative
    /// count, so one fails the read as damage, like a count whose items cannot fit into the bytes left.
    /// </summary>
    public static int ReadCount(this BinaryReader reader, int minItemBytes, string field)
    {
        int count = reader.ReadInt32();
        if (count < 0)
        {
            throw new InvalidDataException(string.Create(CultureInfo.InvariantCulture, $"{field}: the count {count} is negative"));
        }

        return CheckCount(reader, count, minItemBytes, field);
    }

    /// <summary>An int8 count (the generator arrays); the same checks as <see cref="ReadCount"/>, the sign kept for the caller.</summary>
    public static int ReadInt8Count(this BinaryReader reader, int minItemBytes, string field)
    {
        int count = reader.ReadSByte();
        return count <= 0 ? count : CheckCount(reader, count, minItemBytes, field);
    }

    /// <summary>Checks a count already read: 0 for none or negative, and a failed read when its items cannot fit.</summary>
    public static int CheckCount(this BinaryReader reader, int count, int minItemBytes, string field)
    {
        if (count <= 0)
        {
            return 0;
        }

        long needed = (long)count * Math.Max(1, minItemBytes);
        long left = reader.BytesLeft();
        if (needed > left)
        {
            throw new InvalidDataException(string.Create(CultureInfo.InvariantCulture, $"{field}: {count} items cannot fit into the {left} bytes left"));
        }

        return count;
    }

    /// <summary>A text: its UTF-8 byte count as a 7-bit variable-length integer, then the bytes.</summary>
    public static void WriteText(this BinaryWriter writer, string? text, string field)
    {
        ArgumentNullException.ThrowIfNull(writer);
        if (text == null)
        {
            ErrorLog.Write("SavePrimitives.WriteText: " + field + " has no text; an empty text is written");
            text = string.Empty;
        }

        int length = _utf8.GetByteCount(text);
        writer.Write7BitEncodedInt(length);
        if (length == 0)
        {
            return;
        }

        byte[] rented = ArrayPool<byte>.Shared.Rent(length);
        int written = _utf8.GetBytes(text, 0, text.Length, rented, 0);
        writer.Write(rented, 0, written);
        ArrayPool<byte>.Shared.Return(rented);
    }

    /// <summary>Reads a text; a malformed or negative length, or one longer than the bytes left, fails the read.</summary>
    public static string ReadText(this BinaryReader reader)
    {
        int length = reader.Read7BitEncodedInt();
        if (length < 0)
        {
            throw new InvalidDataException("A text length is negative");
        }

        if (length == 0)
        {
            return string.Empty;
        }

        if (length > reader.BytesLeft())
        {
            throw new EndOfStreamException("A text runs past the end of the save");
        }

        byte[] rented = ArrayPool<byte>.Shared.Rent(length);
        try
        {
            int read = reader.Read(rented, 0, length);
            if (read != length)
            {
                throw new EndOfStreamException("A text runs past the end of the save");
            }

            return _utf8.GetString(rented, 0, length);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(rented);
        }
    }

    /// <summary>An amount as its invariant text, the form of the typed persistent values (written without allocating).</summary>
    public static void WriteNumberText(this BinaryWriter writer, LargeNumber value)
    {
        ArgumentNullException.ThrowIfNull(writer);
        Span<char> chars = stackalloc char[32];
        int charCount;
        double number = value.Value;
        if (number == 0d)
        {
            // Negative zero and zero share the one stored form.
            chars[0] = '0';
            charCount = 1;
        }
        else if (!number.TryFormat(chars, out charCount, "G15", CultureInfo.InvariantCulture))
        {
            writer.WriteText(value.GetPlayerPrefsString(), "number text");
            return;
        }

        // The invariant form is ASCII: one byte per char.
        Span<byte> bytes = stackalloc byte[32];
        for (int i = 0; i < charCount; i++)
        {
            bytes[i] = (byte)chars[i];
        }

        writer.Write7BitEncodedInt(charCount);
        writer.Write(bytes[..charCount]);
    }

    /// <summary>Reads an amount text: empty reads as 0; text that is not an invariant number fails the read.</summary>
    public static LargeNumber ReadNumberText(this BinaryReader reader)
    {
        string text = reader.ReadText();
        if (!LargeNumber.TryParsePlayerPrefsString(text, out LargeNumber amount))
        {
            throw new InvalidDataException("Not an amount: \"" + text + "\"");
        }

        return amount;
    }

    /// <summary>An int8: clamped to -128..127 (logged by field), read back sign-extended.</summary>
    public static void WriteInt8(this BinaryWriter writer, int value, string field) =>
        writer.Write((sbyte)Clamp(value, sbyte.MinValue, sbyte.MaxValue, field));

    /// <summary>An int16: clamped to -32768..32767 (logged by field).</summary>
    public static void WriteInt16(this BinaryWriter writer, int value, string field) =>
        writer.Write((short)Clamp(value, short.MinValue, short.MaxValue, field));

    /// <summary>A uint16: clamped to 0..65535 (logged by field).</summary>
    public static void WriteUInt16(this BinaryWriter writer, int value, string field) =>
        writer.Write((ushort)Clamp(value, ushort.MinValue, ushort.MaxValue, field));

    /// <summary>The number of elements of an int8-counted array that are written: at most 127 (the rest logged as dropped).</summary>
    public static int CapInt8Count(int count, string field)
    {
        if (count <= MaxInt8Count)
        {
            return count;
        }

        ErrorLog.Write(string.Create(CultureInfo.InvariantCulture, $"SavePrimitives: {field} has {count} elements; only the first {MaxInt8Count} are saved"));
        return MaxInt8Count;
    }

    private static int Clamp(int value, int min, int max, string field)
    {
        if (value >= min && value <= max)
        {
            return value;
        }

        int clamped = Math.Clamp(value, min, max);
        ErrorLog.Write(string.Create(CultureInfo.InvariantCulture, $"SavePrimitives: {field} = {value} is outside {min}..{max}; {clamped} is saved"));
        return clamped;
    }

    /// <summary>A duration as float32 seconds.</summary>
    public static void WriteSecondsF32(this BinaryWriter writer, TimeSpan value) => writer.Write((float)value.TotalSeconds);

    public static TimeSpan ReadSecondsF32(this BinaryReader reader) => FromMilliseconds(reader.ReadSingle() * 1000d);

    /// <summary>A duration as float32 milliseconds.</summary>
    public static void WriteMillisecondsF32(this BinaryWriter writer, TimeSpan value) => writer.Write((float)value.TotalMilliseconds);

    public static TimeSpan ReadMillisecondsF32(this BinaryReader reader) => FromMilliseconds(reader.ReadSingle());

    /// <summary>A duration as float64 seconds.</summary>
    public static void WriteSecondsF64(this BinaryWriter writer, TimeSpan value) => writer.Write(value.TotalSeconds);

    public static TimeSpan ReadSecondsF64(this BinaryReader reader) => FromMilliseconds(reader.ReadDouble() * 1000d);

    /// <summary>A duration as float64 milliseconds.</summary>
    public static void WriteMillisecondsF64(this BinaryWriter writer, TimeSpan value) => writer.Write(value.TotalMilliseconds);

    public static TimeSpan ReadMillisecondsF64(this BinaryReader reader) => FromMilliseconds(reader.ReadDouble());

    /// <summary>A duration as whole int32 seconds, truncated toward zero (clamped to the int32 range).</summary>
    public static void WriteWholeSeconds(this BinaryWriter writer, TimeSpan value, string field)
    {
        double seconds = Math.Truncate(value.TotalSeconds);
        int whole = seconds > int.MaxValue || seconds < int.MinValue ? Clamp(seconds > 0 ? int.MaxValue : int.MinValue, int.MinValue, int.MaxValue, field) : (int)seconds;
        writer.Write(whole);
    }

    public static TimeSpan ReadWholeSeconds(this BinaryReader reader) => TimeSpan.FromSeconds(reader.ReadInt32());

    /// <summary>An instant as int64 milliseconds since 1970-01-01 UTC; a date without zone counts as local time.</summary>
    public static void WriteUnixMilliseconds(this BinaryWriter writer, DateTime value)
    {
        DateTime utc = value.Kind == DateTimeKind.Utc ? value : value.ToUniversalTime();
        writer.Write((utc.Ticks - DateTime.UnixEpoch.Ticks) / TimeSpan.TicksPerMillisecond);
    }

    /// <summary>Reads Unix milliseconds back as a UTC date; an instant outside the calendar fails the read.</summary>
    public static DateTime ReadUnixMilliseconds(this BinaryReader reader)
    {
        long milliseconds = reader.ReadInt64();
        const long minMs = -(62135596800L * 1000L);
        const long maxMs = (253402300799L * 1000L) + 999L;
        if (milliseconds < minMs || milliseconds > maxMs)
        {
            throw new InvalidDataException(string.Create(CultureInfo.InvariantCulture, $"{milliseconds} ms lies outside the calendar"));
        }

        return new DateTime(DateTime.UnixEpoch.Ticks + (milliseconds * TimeSpan.TicksPerMillisecond), DateTimeKind.Utc);
    }

    /// <summary>A date as its binary timestamp: ticks in bits 0-61, the zone kind in bits 62-63; the minimum date is 0.</summary>
    public static void WriteBinaryTimestamp(this BinaryWriter writer, DateTime value) => writer.Write(value.ToBinary());

    public static DateTime ReadBinaryTimestamp(this BinaryReader reader)
    {
        long packed = reader.ReadInt64();
        try
        {
            return DateTime.FromBinary(packed);
        }
        catch (ArgumentException e)
        {
            throw new InvalidDataException("A timestamp lies outside the calendar", e);
        }
    }

    /// <summary>A duration rebuilt from milliseconds, rounded to the nearest whole millisecond, halves away from zero.</summary>
    public static TimeSpan FromMilliseconds(double milliseconds)
    {
        double rounded = Math.Round(milliseconds, MidpointRounding.AwayFromZero);
        if (double.IsNaN(rounded) || rounded >= TimeSpan.MaxValue.TotalMilliseconds || rounded <= TimeSpan.MinValue.TotalMilliseconds)
        {
            throw new InvalidDataException("A duration is not a number or lies outside the duration range");
        }

        return TimeSpan.FromTicks((long)rounded * TimeSpan.TicksPerMillisecond);
    }
}
