namespace Halvorn.Engine;

/// <summary>An image file of the content tree (a .png), as the engine knows it before the host loads it.</summary>
public sealed class Texture
{
    public Texture(string path, string filePath, int width, int height)
    {
        Path = path;
        FilePath = filePath;
        Width = width;
        Height = height;
    }

    /// <summary>Content path without extension ("Sprites/Ui/PopupBack").</summary>
    public string Path { get; }

    /// <summary>Full file path of the image.</summary>
    public string FilePath { get; }

    public int Width { get; }

    public int Height { get; }
}

/// <summary>
/// A part of a texture drawn as an interface image or a sprite: its pixel rect in the texture (origin lower-left),
/// pivot, nine-slice border (left, bottom, right, top in pixels) and pixels per unit.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, Texture texture, Rect rect, Vector2 pivot, Vector4 border, float pixelsPerUnit = 100f)
    {
        Name = name;
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        Border = border;
        PixelsPerUnit = pixelsPerUnit;
    }

    public string Name { get; }

    public Texture Texture { get; }

    public Rect Rect { get; }

    public Vector2 Pivot { get; }

    /// <summary>Nine-slice border in pixels: x left, y bottom, z right, w top.</summary>
    public Vector4 Border { get; }

    public float PixelsPerUnit { get; }

    public Vector2 Size => Rect.Size;

    /// <summary>A sprite covering a whole texture with a centred pivot and no border.</summary>
    public static Sprite Whole(Texture texture) =>
        new(texture.Path, texture, new Rect(0f, 0f, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), Vector4.Zero);
}
