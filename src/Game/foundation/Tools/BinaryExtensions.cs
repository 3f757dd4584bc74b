using Client.Scripts.Korvath;

namespace Client.Scripts.Tools;

/// <summary>The binary save form of a double: its 64 bits as two little-endian 32-bit words, the low word first.</summary>
public static class DoubleExtension
{
    public static void Write(this double value, BinaryWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        ulong bits = BitConverter.DoubleToUInt64Bits(value);
        writer.Write((uint)bits);
        writer.Write((uint)(bits >> 32));
    }

    public static double Read(BinaryReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        ulong low = reader.ReadUInt32();
        ulong high = reader.ReadUInt32();
        return BitConverter.UInt64BitsToDouble(low | (high << 32));
    }
}

/// <summary>The binary save form of an amount: its double in the form of <see cref="DoubleExtension"/>.</summary>
public static class LargeNumberExtension
{
    public static void Write(this LargeNumber value, BinaryWriter writer) => value.Value.Write(writer);

    public static LargeNumber Read(BinaryReader reader) => new(DoubleExtension.Read(reader));
}

public static class ArrayExtension
{
    public static bool IsNullOrEmpty<T>(this T[]? array) => array == null || array.Length == 0;
}
