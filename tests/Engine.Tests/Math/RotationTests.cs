using System.Numerics;

namespace Halvorn.Engine.Tests.MathTests;

public class RotationTests
{
    /// <summary>Largest movement, in degrees of arc, of the basis vectors between two rotations.</summary>
    private static float Difference(Quaternion a, Quaternion b)
    {
        float worst = 0f;
        foreach (Vector3 axis in new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ })
        {
            worst = MathF.Max(worst, (Vector3.Transform(axis, a) - Vector3.Transform(axis, b)).Length());
        }

        return worst * Rotations.Rad2Deg;
    }

    // Euler (x, y, z), a local direction, where the rotation takes it.
    [Theory]
    [InlineData(0, 90, 0, 0, 0, 1, 1, 0, 0)]
    [InlineData(0, -90, 0, 0, 0, 1, -1, 0, 0)]
    [InlineData(0, 180, 0, 0, 0, 1, 0, 0, -1)]
    [InlineData(90, 0, 0, 0, 0, 1, 0, -1, 0)]
    [InlineData(-90, 0, 0, 0, 0, 1, 0, 1, 0)]
    [InlineData(90, 0, 0, 0, 1, 0, 0, 0, 1)]
    [InlineData(0, 0, 90, 1, 0, 0, 0, 1, 0)]
    [InlineData(0, 0, 90, 0, 1, 0, -1, 0, 0)]
    [InlineData(0, 90, 0, 1, 0, 0, 0, 0, -1)]
    // Composed: z first, then x, then y.
    [InlineData(90, 90, 0, 0, 0, 1, 0, -1, 0)]
    [InlineData(90, 90, 0, 1, 0, 0, 0, 0, -1)]
    [InlineData(0, 90, 90, 1, 0, 0, 0, 1, 0)]
    [InlineData(90, 0, 90, 1, 0, 0, 0, 0, 1)]
    [InlineData(45, 90, 0, 0, 0, 1, 0.70710677f, -0.70710677f, 0)]
    [InlineData(30, 0, 90, 0, 1, 0, -1, 0, 0)]
    public void EulerAnglesTurnDirectionsInTheEngineConvention(float x, float y, float z, float vx, float vy, float vz, float ex, float ey, float ez)
    {
        Quaternion q = Rotations.Euler(x, y, z);
        VectorAssert.Near(new Vector3(ex, ey, ez), Vector3.Transform(new Vector3(vx, vy, vz), q));

        // The order is y·x·z, the same as the yaw-pitch-roll constructor.
        Quaternion composed = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * Rotations.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * Rotations.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * Rotations.Deg2Rad);
        Assert.True(Difference(composed, q) < 1e-3f);
    }

    // Euler angles outside the gimbal band come back as given, each in [0, 360).
    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(0, 0, 0)]
    [InlineData(350, 200, 10)]
    [InlineData(80, 300, 270)]
    [InlineData(300, 45, 180)]
    [InlineData(89.5f, 30, 40)]
    [InlineData(271, 359, 1)]
    [InlineData(0, 359.99f, 0)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        Vector3 back = Rotations.ToEuler(Rotations.Euler(x, y, z));
        VectorAssert.Near(new Vector3(x, y, z), back, 2e-3f);
    }

    // Angles given in other ranges come back as an equal rotation in the canonical ranges.
    [Theory]
    [InlineData(120, 30, 40, 60, 210, 220)]
    [InlineData(-10, -20, -30, 350, 340, 330)]
    [InlineData(180, 0, 0, 0, 180, 180)]
    [InlineData(0, 720.5f, -360, 0, 0.5f, 0)]
    [InlineData(0, 359.9997f, 0, 0, 0, 0)]
    // Straight up or down the roll folds into the yaw: down yaw − roll, up yaw + roll.
    [InlineData(90, 30, 40, 90, 350, 0)]
    [InlineData(-90, 30, 40, 270, 70, 0)]
    [InlineData(270, 100, 300, 270, 40, 0)]
    public void EulerAnglesComeBackCanonical(float x, float y, float z, float ex, float ey, float ez)
    {
        Quaternion q = Rotations.Euler(x, y, z);
        Vector3 back = Rotations.ToEuler(q);
        VectorAssert.Near(new Vector3(ex, ey, ez), back, 2e-3f);
        Assert.True(Difference(q, Rotations.Euler(back)) < 1e-3f);
    }

    [Fact]
    public void ReadsNearTheGimbalKeepTheRotation()
    {
        var random = new Random(11);
        for (int i = 0; i < 5000; i++)
        {
            float offset = MathF.Pow(10f, -(float)random.NextDouble() * 6f) * (random.Next(2) == 0 ? 1f : -1f);
            var euler = new Vector3((random.Next(2) == 0 ? 90f : 270f) + offset, (float)random.NextDouble() * 360f, (float)random.NextDouble() * 360f);
            Quaternion q = Rotations.Euler(euler);
            Vector3 back = Rotations.ToEuler(q);
            Assert.True(Difference(q, Rotations.Euler(back)) < 2e-3f, $"{euler} read as {back}");
            foreach (float c in new[] { back.X, back.Y, back.Z })
            {
                Assert.True(c is >= 0f and < 360f && !float.IsNegative(c), $"{euler} read as {back}");
            }

            Assert.False(back.X is > 90f and < 270f, $"{euler} read as {back}");
        }
    }

    [Fact]
    public void LookRotationPointsForwardAndKeepsUpUp()
    {
        Quaternion q = Rotations.LookRotation(new Vector3(1, -1, 1), Vector3.UnitY);
        VectorAssert.Near(Vector3.Normalize(new Vector3(1, -1, 1)), Vector3.Transform(Vector3.UnitZ, q));
        Assert.True(Vector3.Transform(Vector3.UnitY, q).Y > 0f);
        Assert.Equal(0f, Vector3.Transform(Vector3.UnitX, q).Y, 5);

        // Pitched 45° down toward +z: the same as Euler (45, 0, 0).
        Assert.True(Difference(Rotations.Euler(45, 0, 0), Rotations.LookRotation(new Vector3(0, -1, 1))) < 1e-3f);
        Assert.Equal(Quaternion.Identity, Rotations.LookRotation(Vector3.Zero));
    }
}
