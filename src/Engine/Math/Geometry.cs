/*
 * Provides float shapes for containment, overlap and ray tests: a 2D rectangle kept as corner and
 * size, a 3D box kept as centre and half size, a ray and a plane. The rectangle and box derive
 * their minimum and maximum from the stored fields on each read, and their tests compare those
 * limits. The ray and plane normalise their vectors when constructed, which lets Plane.Raycast
 * return a true distance that Ray.GetPoint turns into the hit position.
 */
using System.Globalization;

namespace Halvorn.Engine;

/// <summary>An axis-aligned rectangle: position of its minimum corner and size.</summary>
public struct Rect : IEquatable<Rect>
{
    public float X;
    public float Y;
    public float Width;
    public float Height;

    public Rect(float x, float y, float width, float height)
    {
        X = x;
        Y = y;
        Width = width;
        Height = height;
    }

    /// <summary>
    /// The corners are not sorted: a maximum below its minimum gives a negative size, and Contains
    /// is then false for every point.
    /// </summary>
    public static Rect MinMax(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    public readonly float XMin => X;
    public readonly float YMin => Y;
    public readonly float XMax => X + Width;
    public readonly float YMax => Y + Height;
    public readonly Vector2 Min => new(X, Y);
    public readonly Vector2 Max => new(X + Width, Y + Height);
    public readonly Vector2 Size => new(Width, Height);
    public readonly Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    /// <summary>
    /// Edges count as inside, so a point on the shared edge of two adjacent rectangles is in both.
    /// </summary>
    public readonly bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    /// <summary>
    /// Strict comparisons: rectangles that only touch do not overlap. X 0..2 against X 2..4 fails
    /// because 2 &gt; 2 is false.
    /// </summary>
    public readonly bool Overlaps(Rect o) => o.XMax > XMin && o.XMin < XMax && o.YMax > YMin && o.YMin < YMax;

    public static bool operator ==(Rect a, Rect b) => a.Equals(b);

    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);

    public readonly bool Equals(Rect other) => X == other.X && Y == other.Y && Width == other.Width && Height == other.Height;

    public override readonly bool Equals(object? obj) => obj is Rect r && Equals(r);

    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Width, Height);

    public override readonly string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"(x:{X}, y:{Y}, width:{Width}, height:{Height})");
}

/// <summary>An axis-aligned box given by centre and half extents.</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Vector3 Center;
    public Vector3 Extents;

    /// <summary>
    /// Takes the full size but stores half of it; code that sets Extents directly must halve first.
    /// </summary>
    public Bounds(Vector3 center, Vector3 size)
    {
        Center = center;
        Extents = size * 0.5f;
    }

    public readonly Vector3 Size => Extents * 2f;
    public readonly Vector3 Min => Center - Extents;
    public readonly Vector3 Max => Center + Extents;

    /// <summary>
    /// The constructor halves the size: min 1 and max 5 on an axis give centre 3, size 4 and extent
    /// 2.
    /// </summary>
    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    public readonly bool Contains(Vector3 p)
    {
        Vector3 min = Min;
        Vector3 max = Max;
        return p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y && p.Z >= min.Z && p.Z <= max.Z;
    }

    /// <summary>
    /// Boxes that only touch do intersect, unlike in Rect.Overlaps. A gap on any one axis is enough
    /// to make this false.
    /// </summary>
    public readonly bool Intersects(Bounds o)
    {
        Vector3 aMin = Min;
        Vector3 aMax = Max;
        Vector3 bMin = o.Min;
        Vector3 bMax = o.Max;
        return aMin.X <= bMax.X && aMax.X >= bMin.X && aMin.Y <= bMax.Y && aMax.Y >= bMin.Y && aMin.Z <= bMax.Z && aMax.Z >= bMin.Z;
    }

    /// <summary>Grows the box so that it contains the point.</summary>
    public void Encapsulate(Vector3 p)
    {
        // Both limits are taken before Center changes, since Min and Max are computed from it. A
        // box from -1 to 1 on X that takes in X = 3 ends with centre 1 and extent 2.
        Vector3 min = Vector3.Min(Min, p);
        Vector3 max = Vector3.Max(Max, p);
        Center = (min + max) * 0.5f;
        Extents = (max - min) * 0.5f;
    }

    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);

    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);

    public readonly bool Equals(Bounds other) => Center == other.Center && Extents == other.Extents;

    public override readonly bool Equals(object? obj) => obj is Bounds b && Equals(b);

    public override readonly int GetHashCode() => HashCode.Combine(Center, Extents);

    public override readonly string ToString() => $"Center: {Center}, Extents: {Extents}";
}

/// <summary>A half line from an origin along a unit direction.</summary>
public readonly struct Ray
{
    public readonly Vector3 Origin;
    public readonly Vector3 Direction;

    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        float len = direction.Length();
        // A zero direction cannot be normalised, so it becomes +Z rather than NaN.
        Direction = len > 0f ? direction / len : Vector3.UnitZ;
    }

    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    public override string ToString() => $"Origin: {Origin}, Dir: {Direction}";
}

/// <summary>A plane n·p + d = 0 with a unit normal.</summary>
public readonly struct Plane
{
    public readonly Vector3 Normal;
    public readonly float Distance;

    public Plane(Vector3 normal, Vector3 inPoint)
    {
        Normal = Vector3.Normalize(normal);
        // Uses the normalised Normal, so it must be set first. Normal (0,2,0) through (0,3,0)
        // gives (0,1,0) and -3.
        Distance = -Vector3.Dot(Normal, inPoint);
    }

    /// <summary>
    /// The distance is kept as given and not rescaled with the normal, so it must already belong to
    /// the unit normal.
    /// </summary>
    public Plane(Vector3 normal, float distance)
    {
        Normal = Vector3.Normalize(normal);
        Distance = distance;
    }

    /// <summary>
    /// Signed: positive on the side the normal points to, negative behind it and 0 on the plane.
    /// </summary>
    public float GetDistanceToPoint(Vector3 p) => Vector3.Dot(Normal, p) + Distance;

    /// <summary>
    /// Intersects the ray with the plane. True only for a crossing in front of the origin; <paramref name="enter"/>
    /// is the distance along the ray (0 and false when the ray is parallel).
    /// </summary>
    public bool Raycast(Ray ray, out float enter)
    {
        float denom = Vector3.Dot(ray.Direction, Normal);
        // This is the negated signed distance of the origin. From (0,5,0) straight down onto the
        // plane y = 3, num is -2 and denom is -1, so enter is 2.
        float num = -Vector3.Dot(ray.Origin, Normal) - Distance;
        if (MathF.Abs(denom) < 1e-7f)
        {
            enter = 0f;
            return false;
        }

        // A plane behind the origin leaves a negative distance in enter and returns false; an
        // origin exactly on the plane also returns false. The plane is hit from either side.
        enter = num / denom;
        return enter > 0f;
    }
}
