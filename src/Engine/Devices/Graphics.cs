namespace Halvorn.Engine;

/// <summary>What the host knows of a loaded texture.</summary>
public readonly record struct TextureInfo(int Id, int Width, int Height);

/// <summary>
/// Drawing for the engine: textures and fonts by path, text metrics, drawing of a built render frame and
/// off-screen captures. The desktop host implements it with Raylib; <see cref="NullGraphics"/> serves headless runs.
/// </summary>
public interface IGraphicsDevice
{
    /// <summary>Loads (once) the texture at a content path without extension; null when missing.</summary>
    TextureInfo? LoadTexture(string contentPath, string filePath);

    /// <summary>Width in pixels of a run of text in a font (null: default font) at a size in pixels.</summary>
    float MeasureText(string? font, ReadOnlySpan<char> text, float size);

    /// <summary>Line height in pixels of a font at a size.</summary>
    float LineHeight(string? font, float size);

    /// <summary>Draws one built frame to the screen.</summary>
    void Draw(RenderFrame frame);

    /// <summary>Renders the given cameras into an off-screen target and returns RGB24 rows, top row first.</summary>
    byte[] Capture(IReadOnlyList<Camera> cameras, int width, int height);
}

/// <summary>
/// A headless graphics device with fixed metrics: a character advances half its size and a line is 1.2 times
/// the size, so layouts are deterministic in tests. Captures are flat images of the requested size.
/// </summary>
public sealed class NullGraphics : IGraphicsDevice
{
    private readonly Dictionary<string, TextureInfo> _textures = new(StringComparer.Ordinal);
    private int _nextId = 1;

    public int FramesDrawn { get; private set; }

    public RenderFrame? LastFrame { get; private set; }

    public TextureInfo? LoadTexture(string contentPath, string filePath)
    {
        if (_textures.TryGetValue(contentPath, out TextureInfo info))
        {
            return info;
        }

        if (!File.Exists(filePath))
        {
            return null;
        }

        (int w, int h) = PngHeader.ReadSize(filePath);
        info = new TextureInfo(_nextId++, w, h);
        _textures[contentPath] = info;
        return info;
    }

    public float MeasureText(string? font, ReadOnlySpan<char> text, float size) => text.Length * size * 0.5f;

    public float LineHeight(string? font, float size) => size * 1.2f;

    public void Draw(RenderFrame frame)
    {
        FramesDrawn++;
        LastFrame = frame;
    }

    public byte[] Capture(IReadOnlyList<Camera> cameras, int width, int height)
    {
        var bytes = new byte[Math.Max(0, width) * Math.Max(0, height) * 3];
        Array.Fill(bytes, (byte)128);
        return bytes;
    }
}

/// <summary>Reads the pixel size from a PNG file's header without decoding the image.</summary>
public static class PngHeader
{
    public static (int Width, int Height) ReadSize(string path)
    {
        try
        {
            using FileStream fs = File.OpenRead(path);
            Span<byte> head = stackalloc byte[24];
            if (fs.Read(head) < 24 || head[0] != 0x89 || head[1] != (byte)'P')
            {
                return (0, 0);
            }

            int w = (head[16] << 24) | (head[17] << 16) | (head[18] << 8) | head[19];
            int h = (head[20] << 24) | (head[21] << 16) | (head[22] << 8) | head[23];
            return (w, h);
        }
        catch (IOException)
        {
            return (0, 0);
        }
    }
}
