namespace Halvorn.Engine;

/// <summary>
/// Euler angles in the engine's convention. The world is left-handed: x to the right (columns), y up, z forward
/// (rows toward the enemy). Euler degrees (x, y, z) rotate about z first, then x, then y, so a rotation is
/// Qy·Qx·Qz, which is <see cref="Quaternion.CreateFromYawPitchRoll"/>(y, x, z). Yaw +90 turns forward (0,0,1) into
/// (1,0,0); pitch +90 turns it into (0,−1,0).
/// </summary>
public static class Rotations
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static Quaternion Euler(float x, float y, float z) =>
        Quaternion.CreateFromYawPitchRoll(y * Deg2Rad, x * Deg2Rad, z * Deg2Rad);

    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>
    /// Decomposes a rotation back into Euler degrees, each in [0, 360); x comes out in [0, 90] or [270, 360). Looking
    /// straight up or down (x at ±90) the roll folds into the yaw and z is 0.
    /// </summary>
    /// <remarks>
    /// Worked in double precision from the quaternion: close to ±90 pitch the yaw and roll depend on tiny matrix terms
    /// that float arithmetic would round away.
    /// </remarks>
    public static Vector3 ToEuler(Quaternion q)
    {
        double x = q.X;
        double y = q.Y;
        double z = q.Z;
        double w = q.W;
        double length = Math.Sqrt(x * x + y * y + z * z + w * w);
        if (!(length > 0d) || double.IsInfinity(length))
        {
            return Vector3.Zero;
        }

        x /= length;
        y /= length;
        z /= length;
        w /= length;

        // Forward, right and up as the rotation turns them (the needed components only).
        double fx = 2d * (x * z + w * y);
        double fy = 2d * (y * z - w * x);
        double fz = 1d - 2d * (x * x + y * y);
        double rx = 1d - 2d * (y * y + z * z);
        double ry = 2d * (x * y + w * z);
        double rz = 2d * (x * z - w * y);
        double uy = 1d - 2d * (x * x + z * z);

        // Forward is (cos x sin y, −sin x, cos x cos y); right.y = sin z cos x and up.y = cos z cos x.
        double cosX = Math.Sqrt(fx * fx + fz * fz);
        double pitch = Math.Atan2(-fy, cosX);
        double yaw;
        double roll;
        if (cosX > 1e-7)
        {
            yaw = Math.Atan2(fx, fz);
            roll = Math.Atan2(ry, uy);
        }
        else
        {
            // Looking straight up or down: only yaw − roll (down) or yaw + roll (up) is defined; it all goes to yaw.
            roll = 0d;
            yaw = Math.Atan2(-rz, rx);
        }

        const double toDegrees = 180d / Math.PI;
        return new Vector3(Wrap360((float)(pitch * toDegrees)), Wrap360((float)(yaw * toDegrees)), Wrap360((float)(roll * toDegrees)));
    }

    /// <summary>Maps degrees into [0, 360), snapping values within a hair of 360 to 0.</summary>
    public static float Wrap360(float degrees)
    {
        float d = degrees % 360f;
        if (d < 0f)
        {
            d += 360f;
        }

        if (d >= 359.9995f || d == 0f)
        {
            // Also turns −0 into 0.
            d = 0f;
        }

        return d;
    }

    /// <summary>
    /// The rotation whose forward is <paramref name="forward"/> and whose up lies as close to <paramref name="up"/>
    /// as possible. A zero forward gives the identity.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f)
        {
            return Quaternion.Identity;
        }

        Vector3 f = Vector3.Normalize(forward);
        Vector3 r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f)
        {
            // Up parallel to forward: pick any perpendicular right.
            r = Vector3.Cross(MathF.Abs(f.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX, f);
        }

        r = Vector3.Normalize(r);
        Vector3 u = Vector3.Cross(f, r);

        // Columns of the rotation are right, up and forward; System.Numerics matrices use row vectors, so they go
        // into the rows here.
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0f,
            u.X, u.Y, u.Z, 0f,
            f.X, f.Y, f.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>The rotation that turns <paramref name="from"/> onto <paramref name="to"/>.</summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        Vector3 a = Vector3.Normalize(from);
        Vector3 b = Vector3.Normalize(to);
        float d = Vector3.Dot(a, b);
        if (d > 0.999999f)
        {
            return Quaternion.Identity;
        }

        if (d < -0.999999f)
        {
            Vector3 axis = Vector3.Cross(Vector3.UnitX, a);
            if (axis.LengthSquared() < 1e-6f)
            {
                axis = Vector3.Cross(Vector3.UnitY, a);
            }

            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }

        Vector3 c = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(c, 1f + d));
    }

    /// <summary>The angle in degrees between two rotations.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return 2f * MathF.Acos(dot) * Rad2Deg;
    }
}

/// <summary>Small float helpers used across the engine and the game.</summary>
public static class Mathf
{
    public const float Epsilon = 1.401298E-45f;

    public static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;

    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;

    public static float InverseLerp(float a, float b, float v) => a == b ? 0f : Clamp01((v - a) / (b - a));

    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    /// <summary>True when the two values are equal within a relative float tolerance.</summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1E-06f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), Epsilon * 8f);

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Clamp01(t));
}
