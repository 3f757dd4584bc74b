/*
 * Fails a test when two values lie farther apart than a tolerance. The vector overloads measure
 * the straight-line distance, so errors on several axes add up: 0.8e-4 on both x and y is about
 * 1.13e-4 and fails at the default. A difference equal to the tolerance passes.
 */
using System.Numerics;

namespace Halvorn.Engine.Tests.MathTests;

/// <summary>Component-wise float comparisons with a tolerance that name the vectors on failure.</summary>
internal static class VectorAssert
{
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        if (Vector3.Distance(expected, actual) > tolerance)
        {
            Assert.Fail($"Expected {expected}, got {actual} (off by {Vector3.Distance(expected, actual)}).");
        }
    }

    public static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-4f)
    {
        if (Vector2.Distance(expected, actual) > tolerance)
        {
            Assert.Fail($"Expected {expected}, got {actual} (off by {Vector2.Distance(expected, actual)}).");
        }
    }

    public static void Near(float expected, float actual, float tolerance = 1e-4f)
    {
        if (MathF.Abs(expected - actual) > tolerance)
        {
            Assert.Fail($"Expected {expected}, got {actual}.");
        }
    }
}
