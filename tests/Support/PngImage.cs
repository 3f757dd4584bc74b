/*
 * Decodes a PNG file into a flat RGBA array so that tests can look at single pixels or gather
 * simple colour statistics. Load walks the chunks, joins and inflates the image data, undoes the
 * row filters with the help of Paeth, then widens each pixel to four bytes. The indexer, Count and
 * DistinctColours only read the finished array.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Halvorn.Tests.Support;

/// <summary>
/// A minimal PNG reader for checking screenshots: 8-bit greyscale, RGB or RGBA, not interlaced.
/// Pixels are kept as RGBA, top row first.
/// </summary>
public sealed class PngImage
{
    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Rgba { get; }

    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            // Four bytes a pixel, row by row: in an image 10 wide, pixel (3, 2) starts at byte (2
            // * 10 + 3) * 4 = 92.
            int o = (y * Width + x) * 4;
            return (Rgba[o], Rgba[o + 1], Rgba[o + 2], Rgba[o + 3]);
        }
    }

    public static PngImage Load(string path)
    {
        byte[] file = File.ReadAllBytes(path);
        if (file.Length < 8 || file[0] != 0x89 || file[1] != (byte)'P' || file[2] != (byte)'N' || file[3] != (byte)'G')
        {
            throw new InvalidDataException("not a PNG file: " + path);
        }

        // Chunks start after the 8-byte signature. Each has a big-endian length, a four-letter
        // type, its data and a CRC.
        int pos = 8;
        int width = 0;
        int height = 0;
        int colorType = 0;
        using var idat = new MemoryStream();
        while (pos + 8 <= file.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            ReadOnlySpan<byte> data = file.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                if (data[8] != 8 || data[12] != 0)
                {
                    throw new InvalidDataException("only 8-bit, non-interlaced PNG files are read");
                }

                colorType = data[9];
            }
            else if (type == "IDAT")
            {
                // One compressed stream may be split over several IDAT chunks, even in mid-row, so
                // they are joined before inflating.
                idat.Write(data);
            }
            else if (type == "IEND")
            {
                break;
            }

            // The 12 bytes are length, type and CRC, which the length field leaves out: a 13-byte
            // IHDR at 8 puts the next chunk at 33.
            pos += 12 + len;
        }

        int channels = colorType switch { 0 => 1, 2 => 3, 4 => 2, 6 => 4, _ => throw new InvalidDataException("colour type " + colorType) };
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        int stride = width * channels;
        // Every row is preceded by its filter byte: an RGB image 2 wide has a stride of 6 and
        // takes 7 bytes a row here.
        var raw = new byte[(stride + 1) * height];
        int read = 0;
        while (read < raw.Length)
        {
            // A decompressing stream may return less than asked for, so reading repeats until the
            // buffer is full; zero means the data ended early.
            int n = z.Read(raw, read, raw.Length - read);
            if (n == 0)
            {
                throw new InvalidDataException("truncated PNG data");
            }

            read += n;
        }

        var pixels = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            byte filter = raw[y * (stride + 1)];
            for (int x = 0; x < stride; x++)
            {
                // The neighbours are already decoded bytes: a is the same channel one pixel left,
                // b the byte above, c the one above left. Outside the image they count as 0. Rows
                // and bytes must therefore be decoded in ascending order.
                int a = x >= channels ? pixels[y * stride + x - channels] : 0;
                int b = y > 0 ? pixels[(y - 1) * stride + x] : 0;
                int c = x >= channels && y > 0 ? pixels[(y - 1) * stride + x - channels] : 0;
                int v = raw[y * (stride + 1) + 1 + x];
                v += filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException("filter " + filter),
                };
                // The cast keeps the low eight bits, as PNG filters add modulo 256: 200 + 100 is
                // stored as 44.
                pixels[y * stride + x] = (byte)v;
            }
        }

        var rgba = new byte[width * height * 4];
        for (int i = 0; i < width * height; i++)
        {
            switch (channels)
            {
                case 1:
                    rgba[i * 4] = rgba[i * 4 + 1] = rgba[i * 4 + 2] = pixels[i];
                    rgba[i * 4 + 3] = 255;
                    break;
                case 2:
                    rgba[i * 4] = rgba[i * 4 + 1] = rgba[i * 4 + 2] = pixels[i * 2];
                    rgba[i * 4 + 3] = pixels[i * 2 + 1];
                    break;
                case 3:
                    rgba[i * 4] = pixels[i * 3];
                    rgba[i * 4 + 1] = pixels[i * 3 + 1];
                    rgba[i * 4 + 2] = pixels[i * 3 + 2];
                    rgba[i * 4 + 3] = 255;
                    break;
                default:
                    Buffer.BlockCopy(pixels, i * 4, rgba, i * 4, 4);
                    break;
            }
        }

        return new PngImage(width, height, rgba);
    }

    /// <summary>Counts the pixels inside a rectangle for which the predicate holds.</summary>
    public int Count(int x0, int y0, int x1, int y1, Func<byte, byte, byte, bool> predicate)
    {
        int n = 0;
        // The right and bottom edges are exclusive and the rectangle is clipped to the image, so
        // one wholly outside counts 0.
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
        {
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
            {
                (byte r, byte g, byte b, _) = this[x, y];
                if (predicate(r, g, b))
                {
                    n++;
                }
            }
        }

        return n;
    }

    /// <summary>The number of distinct colours (a blank image has one).</summary>
    public int DistinctColours()
    {
        var set = new HashSet<int>();
        for (int i = 0; i < Width * Height; i++)
        {
            // Packs red, green and blue into one integer key; alpha is left out, so pixels that
            // differ only in alpha count as one colour.
            set.Add(Rgba[i * 4] << 16 | Rgba[i * 4 + 1] << 8 | Rgba[i * 4 + 2]);
        }

        return set.Count;
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 10, b =
        // 20, c = 12 the estimate is 18, the distances are 8, 2 and 6, and b is returned.
        int p = a + b - c;
        int pa = Math.Abs(p - a);
        int pb = Math.Abs(p - b);
        int pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
