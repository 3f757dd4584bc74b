using System.Text;

namespace Client.Scripts.Korvath.LevelStorage;

/// <summary>
/// Readers and writers of level files: little-endian, strings as a 7-bit length and UTF-8 bytes. The reader refuses
/// malformed UTF-8 rather than replacing it. The writer helpers round half to even and refuse values that do not fit.
/// </summary>
public static class LevelBinary
{
    private static readonly UTF8Encoding _strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static BinaryReader CreateReader(Stream stream) => new(stream, _strictUtf8, leaveOpen: false);

    public static BinaryWriter CreateWriter(Stream stream) => new(stream, _strictUtf8, leaveOpen: true);

    /// <summary>Hundredths of <paramref name="value"/> as a 16-bit integer.</summary>
    public static short ToHundredths(float value, string what)
    {
        double scaled = Math.Round((double)value * 100d, MidpointRounding.ToEven);
        if (scaled < short.MinValue || scaled > short.MaxValue || double.IsNaN(scaled))
        {
            throw new LevelWriteException($"{what} {value} does not fit a level file (±327.67)");
        }

        return (short)scaled;
    }

    public static void WriteCount(BinaryWriter writer, int count, string what)
    {
        if (count < 0 || count > ushort.MaxValue)
        {
            throw new LevelWriteException($"{what}: {count} entries do not fit a level file (at most {ushort.MaxValue})");
        }

        writer.Write((ushort)count);
    }

    public static void WriteByte(BinaryWriter writer, int value, string what)
    {
        if (value < 0 || value > byte.MaxValue)
        {
            throw new LevelWriteException($"{what} {value} does not fit a level file (0 to 255)");
        }

        writer.Write((byte)value);
    }

    public static void WriteSByte(BinaryWriter writer, int value, string what)
    {
        if (value < sbyte.MinValue || value > sbyte.MaxValue)
        {
            throw new LevelWriteException($"{what} {value} does not fit a level file (-128 to 127)");
        }

        writer.Write((sbyte)value);
    }

    public static void WriteIndex(BinaryWriter writer, int index, string what)
    {
        if (index < 0 || index > ushort.MaxValue)
        {
            throw new LevelWriteException($"{what} {index} does not fit a level file");
        }

        writer.Write((ushort)index);
    }

    public static void WriteString(BinaryWriter writer, string? value) => writer.Write(value ?? string.Empty);
}
