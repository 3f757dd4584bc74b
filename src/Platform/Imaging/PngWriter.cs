using StbImageWriteSharp;

namespace Halvorn.Platform.Imaging;

/// <summary>Encodes raw pixel rows as PNG; used by the screenshots that the game writes itself.</summary>
public static class PngWriter
{
    /// <summary>
    /// Encodes <paramref name="rgb"/>, rows of 3 bytes a pixel, top row first, as a PNG image of
    /// <paramref name="width"/> × <paramref name="height"/> pixels.
    /// </summary>
    public static byte[] EncodeRgb(byte[] rgb, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(rgb);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if ((long)width * height * 3 != rgb.Length)
        {
            throw new ArgumentException("the pixel data holds " + rgb.Length + " bytes, not " + ((long)width * height * 3) + " for " + width + "x" + height, nameof(rgb));
        }

        using var stream = new MemoryStream();
        new ImageWriter().WritePng(rgb, width, height, ColorComponents.RedGreenBlue, stream);
        return stream.ToArray();
    }

    /// <summary>Encodes the rows as PNG and writes them to <paramref name="path"/> (its folder is made when missing).</summary>
    public static void WriteRgb(string path, byte[] rgb, int width, int height)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        byte[] png = EncodeRgb(rgb, width, height);
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        File.WriteAllBytes(path, png);
    }
}
