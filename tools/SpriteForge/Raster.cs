using System.Globalization;
using System.Numerics;

namespace Halvorn.Tools.SpriteForge;

/// <summary>A colour with straight (not premultiplied) channels in 0..1.</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static Rgba White => new(1f, 1f, 1f);

    /// <summary>"#RRGGBB" or "#RRGGBBAA".</summary>
    public static Rgba Hex(string hex)
    {
        ReadOnlySpan<char> s = hex.AsSpan().TrimStart('#');
        uint v = uint.Parse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return s.Length == 8
            ? new Rgba((v >> 24 & 0xFF) / 255f, (v >> 16 & 0xFF) / 255f, (v >> 8 & 0xFF) / 255f, (v & 0xFF) / 255f)
            : new Rgba((v >> 16 & 0xFF) / 255f, (v >> 8 & 0xFF) / 255f, (v & 0xFF) / 255f);
    }

    public Rgba WithAlpha(float a) => this with { A = a };

    public static Rgba Lerp(Rgba a, Rgba b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Rgba(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }
}

/// <summary>A signed distance: negative inside the shape, in drawing units.</summary>
public delegate float Sdf(Vector2 p);

/// <summary>The colour of a fill at a point.</summary>
public delegate Rgba Paint(Vector2 p);

/// <summary>
/// An RGBA image drawn with anti-aliased shapes. Shapes are given as signed distances in drawing units: one unit is
/// <see cref="Scale"/> pixels (icons are drawn in a unit square, interface pieces in pixels). Coverage is measured
/// with 4 × 4 samples per pixel; colours are composited "over" in premultiplied form.
/// </summary>
public sealed class Raster
{
    private const int Samples = 4;
    private readonly float[] _px;

    public Raster(int width, int height, float scale)
    {
        Width = width;
        Height = height;
        Scale = scale;
        _px = new float[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    public float Scale { get; }

    public void Fill(Sdf shape, Rgba color) => Fill(shape, _ => color);

    public void Fill(Sdf shape, Paint paint)
    {
        float inv = 1f / Scale;
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                // A quick test at the centre skips pixels far outside.
                var centre = new Vector2((x + 0.5f) * inv, (y + 0.5f) * inv);
                if (shape(centre) > 1.5f * inv)
                {
                    continue;
                }

                int inside = 0;
                for (int sy = 0; sy < Samples; sy++)
                {
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        var p = new Vector2((x + (sx + 0.5f) / Samples) * inv, (y + (sy + 0.5f) / Samples) * inv);
                        if (shape(p) <= 0f)
                        {
                            inside++;
                        }
                    }
                }

                if (inside == 0)
                {
                    continue;
                }

                Rgba c = paint(centre);
                float a = c.A * inside / (Samples * Samples);
                int o = (y * Width + x) * 4;
                _px[o] = c.R * a + _px[o] * (1f - a);
                _px[o + 1] = c.G * a + _px[o + 1] * (1f - a);
                _px[o + 2] = c.B * a + _px[o + 2] * (1f - a);
                _px[o + 3] = a + _px[o + 3] * (1f - a);
            }
        }
    }

    /// <summary>A line of <paramref name="width"/> units centred on the shape's edge.</summary>
    public void Stroke(Sdf shape, float width, Rgba color) => Fill(p => MathF.Abs(shape(p)) - width * 0.5f, color);

    /// <summary>Moves every colour toward its grey value (1: fully grey), keeping alpha.</summary>
    public void Desaturate(float amount, float darken = 1f)
    {
        for (int i = 0; i < _px.Length; i += 4)
        {
            float grey = _px[i] * 0.299f + _px[i + 1] * 0.587f + _px[i + 2] * 0.114f;
            for (int k = 0; k < 3; k++)
            {
                _px[i + k] = (_px[i + k] + (grey - _px[i + k]) * amount) * darken;
            }
        }
    }

    /// <summary>Copies another raster in at a pixel offset (replacing what is there).</summary>
    public void Place(Raster source, int left, int top)
    {
        for (int y = 0; y < source.Height; y++)
        {
            Array.Copy(source._px, y * source.Width * 4, _px, ((top + y) * Width + left) * 4, source.Width * 4);
        }
    }

    /// <summary>Draws another raster over this one at a pixel offset, blending by its alpha; what falls outside is dropped.</summary>
    public void Over(Raster source, int left, int top)
    {
        ArgumentNullException.ThrowIfNull(source);
        for (int y = 0; y < source.Height; y++)
        {
            int ty = top + y;
            if (ty < 0 || ty >= Height)
            {
                continue;
            }

            for (int x = 0; x < source.Width; x++)
            {
                int tx = left + x;
                if (tx < 0 || tx >= Width)
                {
                    continue;
                }

                int s = (y * source.Width + x) * 4;
                int o = (ty * Width + tx) * 4;
                float a = source._px[s + 3];
                for (int k = 0; k < 3; k++)
                {
                    // The source is stored premultiplied by the way Fill blends.
                    _px[o + k] = source._px[s + k] + _px[o + k] * (1f - a);
                }

                _px[o + 3] = a + _px[o + 3] * (1f - a);
            }
        }
    }

    /// <summary>Straight-alpha RGBA bytes, rows top to bottom.</summary>
    public byte[] ToBytes()
    {
        var bytes = new byte[_px.Length];
        for (int i = 0; i < _px.Length; i += 4)
        {
            float a = _px[i + 3];
            float k = a > 1e-6f ? 1f / a : 0f;
            bytes[i] = ToByte(_px[i] * k);
            bytes[i + 1] = ToByte(_px[i + 1] * k);
            bytes[i + 2] = ToByte(_px[i + 2] * k);
            bytes[i + 3] = ToByte(a);
        }

        return bytes;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

/// <summary>Signed distance shapes and their combinations.</summary>
public static class Sd
{
    public static Sdf Circle(Vector2 c, float r) => p => Vector2.Distance(p, c) - r;

    public static Sdf Ellipse(Vector2 c, float rx, float ry)
    {
        float k = MathF.Min(rx, ry);
        return p =>
        {
            Vector2 q = (p - c) / new Vector2(rx, ry);
            return (q.Length() - 1f) * k;
        };
    }

    /// <summary>A box given by its upper-left corner and size, with rounded corners.</summary>
    public static Sdf Box(float x, float y, float w, float h, float radius = 0f)
    {
        var centre = new Vector2(x + w * 0.5f, y + h * 0.5f);
        return RotatedBox(centre, new Vector2(w * 0.5f, h * 0.5f), 0f, radius);
    }

    /// <summary>A rounded box around a centre, turned by <paramref name="degrees"/> (clockwise on screen).</summary>
    public static Sdf RotatedBox(Vector2 centre, Vector2 half, float degrees, float radius = 0f)
    {
        float a = degrees * MathF.PI / 180f;
        float cos = MathF.Cos(a);
        float sin = MathF.Sin(a);
        radius = MathF.Min(radius, MathF.Min(half.X, half.Y));
        return p =>
        {
            Vector2 d = p - centre;
            var local = new Vector2(d.X * cos + d.Y * sin, -d.X * sin + d.Y * cos);
            Vector2 q = Vector2.Abs(local) - half + new Vector2(radius, radius);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
        };
    }

    /// <summary>A line from <paramref name="a"/> to <paramref name="b"/> with round ends.</summary>
    public static Sdf Segment(Vector2 a, Vector2 b, float radius) => p =>
    {
        Vector2 pa = p - a;
        Vector2 ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length() - radius;
    };

    public static Sdf Polygon(params Vector2[] points) => p =>
    {
        float d = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
        {
            Vector2 a = points[j];
            Vector2 b = points[i];
            Vector2 e = b - a;
            Vector2 w = p - a;
            float h = Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, (w - e * h).LengthSquared());
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < a.X + (p.Y - a.Y) / (b.Y - a.Y) * (b.X - a.X))
            {
                inside = !inside;
            }
        }

        float dist = MathF.Sqrt(d);
        return inside ? -dist : dist;
    };

    /// <summary>A star of <paramref name="points"/> points, the first pointing up.</summary>
    public static Sdf Star(Vector2 c, float outer, float inner, int points = 5, float degrees = 0f)
    {
        var corners = new Vector2[points * 2];
        for (int i = 0; i < corners.Length; i++)
        {
            float a = (degrees - 90f + i * 180f / points) * MathF.PI / 180f;
            float r = i % 2 == 0 ? outer : inner;
            corners[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }

        return Polygon(corners);
    }

    public static Sdf Union(params Sdf[] shapes) => p =>
    {
        float d = float.MaxValue;
        foreach (Sdf s in shapes)
        {
            d = MathF.Min(d, s(p));
        }

        return d;
    };

    public static Sdf Intersect(Sdf a, Sdf b) => p => MathF.Max(a(p), b(p));

    public static Sdf Subtract(Sdf a, Sdf b) => p => MathF.Max(a(p), -b(p));

    /// <summary>The shape grown by <paramref name="by"/> units on every side (an outline's outer edge).</summary>
    public static Sdf Grow(Sdf a, float by) => p => a(p) - by;

    public static Sdf Move(Sdf a, Vector2 offset) => p => a(p - offset);

    /// <summary>The shape scaled by <paramref name="k"/> around <paramref name="centre"/>.</summary>
    public static Sdf ScaleAround(Sdf a, Vector2 centre, float k) => p => a((p - centre) / k + centre) * k;
}

/// <summary>Fills that vary over the shape.</summary>
public static class Paints
{
    /// <summary>From <paramref name="top"/> at y0 to <paramref name="bottom"/> at y1.</summary>
    public static Paint Vertical(Rgba top, Rgba bottom, float y0, float y1) =>
        p => Rgba.Lerp(top, bottom, (p.Y - y0) / (y1 - y0));

    /// <summary>From <paramref name="inner"/> at the centre to <paramref name="outer"/> at the radius.</summary>
    public static Paint Radial(Vector2 centre, float radius, Rgba inner, Rgba outer) =>
        p => Rgba.Lerp(inner, outer, Vector2.Distance(p, centre) / radius);
}
