/*
 * Builds a PNG in memory from raw RGBA bytes: the signature, then the IHDR, IDAT and IEND chunks
 * in that order. Encode filters the pixel rows and compresses them into a single buffer, and hands
 * each chunk's content to WriteChunk, which frames it with its length and checksum. The checksum
 * runs over a lookup table that is built once, when the class is initialised, and only read after
 * that.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Halvorn.Tools.SpriteForge;

/// <summary>Writes 8-bit RGBA images as PNG files (one IDAT chunk, no interlacing, rows filtered with "Sub").</summary>
public static class PngWriter
{
    private static readonly uint[] _crcTable = BuildCrcTable();

    /// <summary>Encodes <paramref name="rgba"/> (rows top to bottom, four bytes per pixel).</summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba)
    {
        // A 2 x 3 image must come with exactly 2 * 3 * 4 = 24 bytes; row padding is not accepted.
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
        {
            throw new ArgumentException("The pixel data does not match the size.", nameof(rgba));
        }

        using var output = new MemoryStream();
        output.Write(stackalloc byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A });

        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        // Eight bits per channel and colour type 6 (RGBA); the zeros select deflate, the standard
        // filter set and no interlacing.
        header[8] = 8;
        header[9] = 6;
        header[10] = 0;
        header[11] = 0;
        header[12] = 0;
        WriteChunk(output, "IHDR", header);

        using var compressed = new MemoryStream();
        // The inner block disposes the compressor before the buffer is read, because disposal
        // writes the last compressed bytes; leaveOpen keeps the buffer usable afterwards.
        using (var zlib = new ZLibStream(compressed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            int stride = width * 4;
            var row = new byte[stride + 1];
            for (int y = 0; y < height; y++)
            {
                ReadOnlySpan<byte> src = rgba.Slice(y * stride, stride);
                // The row's filter type, 1 for "Sub", precedes its pixels, hence the extra byte in
                // the buffer.
                row[0] = 1;
                for (int i = 0; i < stride; i++)
                {
                    // The difference is to the same channel of the pixel before, and wraps modulo
                    // 256: 10 after 250 is stored as 16. The first pixel has no neighbour and is
                    // stored unchanged.
                    byte left = i >= 4 ? src[i - 4] : (byte)0;
                    row[i + 1] = (byte)(src[i] - left);
                }

                zlib.Write(row);
            }
        }

        WriteChunk(output, "IDAT", compressed.ToArray());
        WriteChunk(output, "IEND", ReadOnlySpan<byte>.Empty);
        return output.ToArray();
    }

    /// <summary>
    /// The length counts the data alone, while the checksum covers type and data. The type must
    /// have at least four ASCII characters.
    /// </summary>
    private static void WriteChunk(Stream output, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> length = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        output.Write(length);
        Span<byte> typeBytes = stackalloc byte[4];
        for (int i = 0; i < 4; i++)
        {
            typeBytes[i] = (byte)type[i];
        }

        output.Write(typeBytes);
        output.Write(data);
        // The running value passes from type to data without inversion in between; the inversion
        // belongs only to the start and the end.
        uint crc = Crc(Crc(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        Span<byte> crcBytes = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crcBytes, crc);
        output.Write(crcBytes);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (byte b in data)
        {
            crc = _crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }

        return crc;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
            {
                // The reflected CRC-32 polynomial, matching the right shift in Crc.
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }
}
