/*
 * Builds a whole WAV file in memory, a fixed 44-byte header followed by the samples as
 * little-endian 16-bit integers, and returns the bytes without touching the disk.
 */
using System.Buffers.Binary;

namespace Halvorn.Tools.SoundForge;

/// <summary>Writes 16-bit PCM mono RIFF/WAVE files.</summary>
public static class WavWriter
{
    public static byte[] Encode(double[] samples, int rate)
    {
        int dataSize = samples.Length * 2;
        var bytes = new byte[44 + dataSize];
        Span<byte> b = bytes;
        "RIFF"u8.CopyTo(b);
        // The RIFF size excludes the first 8 bytes, hence 36 rather than 44: 100 samples give 236
        // in a 244-byte array.
        BinaryPrimitives.WriteInt32LittleEndian(b[4..], 36 + dataSize);
        "WAVE"u8.CopyTo(b[8..]);
        "fmt "u8.CopyTo(b[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(b[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(b[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(b[24..], rate);
        BinaryPrimitives.WriteInt32LittleEndian(b[28..], rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(b[34..], 16);
        "data"u8.CopyTo(b[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[40..], dataSize);
        for (int i = 0; i < samples.Length; i++)
        {
            // Clamping before scaling makes samples beyond full scale flatten instead of
            // overflowing the short: 1.5 becomes 32767, -1 becomes -32767.
            short s = (short)Math.Round(Math.Clamp(samples[i], -1, 1) * short.MaxValue);
            BinaryPrimitives.WriteInt16LittleEndian(b[(44 + i * 2)..], s);
        }

        return bytes;
    }
}
