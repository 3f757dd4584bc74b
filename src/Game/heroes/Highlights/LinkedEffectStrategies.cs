using Halvorn.Engine;

namespace Client.Scripts.Korvath.Systems;

/// <summary>How a linked effect's particle moves toward its point in one frame.</summary>
public interface ILinkedEffectUpdatePositionStrategy
{
    Vector3 UpdatePosition(Vector3 from, Vector3 to, float step);
}

/// <summary>Straight interpolation by the step, not clamped.</summary>
public sealed class LinearStrategy : ILinkedEffectUpdatePositionStrategy
{
    public Vector3 UpdatePosition(Vector3 from, Vector3 to, float step) => from + ((to - from) * step);
}

/// <summary>Spherical interpolation of the two points as directions from the world origin (angle and length), not clamped.</summary>
public sealed class SphericalStrategy : ILinkedEffectUpdatePositionStrategy
{
    public Vector3 UpdatePosition(Vector3 from, Vector3 to, float step)
    {
        float fromLength = from.Length();
        float toLength = to.Length();
        if (fromLength < 1e-6f || toLength < 1e-6f)
        {
            return from + ((to - from) * step);
        }

        Vector3 fromDirection = from / fromLength;
        Vector3 toDirection = to / toLength;
        float cos = Math.Clamp(Vector3.Dot(fromDirection, toDirection), -1f, 1f);
        float angle = MathF.Acos(cos);
        float sin = MathF.Sin(angle);
        float length = fromLength + ((toLength - fromLength) * step);
        if (sin < 1e-5f)
        {
            // Parallel (or opposite) directions: no plane to turn in, so the direction is interpolated straight.
            Vector3 straight = fromDirection + ((toDirection - fromDirection) * step);
            float straightLength = straight.Length();
            return straightLength < 1e-6f ? Vector3.Zero : straight / straightLength * length;
        }

        Vector3 direction = ((MathF.Sin((1f - step) * angle) / sin) * fromDirection) + ((MathF.Sin(step * angle) / sin) * toDirection);
        return direction * length;
    }
}

/// <summary>Moves toward the point by the step as a distance, stopping on it.</summary>
public sealed class TowardMoveStrategy : ILinkedEffectUpdatePositionStrategy
{
    public Vector3 UpdatePosition(Vector3 from, Vector3 to, float step)
    {
        Vector3 delta = to - from;
        float squared = delta.LengthSquared();
        if (squared == 0f || (step >= 0f && squared <= step * step))
        {
            return to;
        }

        float distance = MathF.Sqrt(squared);
        return from + (delta / distance * step);
    }
}
