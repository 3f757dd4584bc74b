/*
 * Checks how transforms convert points, vectors, directions and Euler angles through a parent
 * chain, with shear and zero scale as the hard cases. Each test creates a TestRuntime before it
 * builds any scene object and disposes it on leaving. ShearedHierarchy supplies the awkward parent
 * and child that two of the tests work on, and results are compared through VectorAssert because
 * they carry float error.
 */
using System.Numerics;
using Halvorn.Tests.Support;

namespace Halvorn.Engine.Tests.MathTests;

[Collection("Runtime")]
public class TransformMathTests
{
    /// <summary>A turned child under a parent stretched along x: its world matrix shears.</summary>
    private static (Transform Parent, Transform Child) ShearedHierarchy()
    {
        var parent = new SceneObject("parent");
        // The stretch sits above the 45° turn, so the child's x and z axes become about (1.41, 0,
        // -0.71) and (1.41, 0, 0.71) in the world. Their dot product is 1.5, not 0, which no
        // rotation and scale alone can express.
        parent.Transform.LocalScale = new Vector3(2, 1, 1);
        parent.Transform.Position = new Vector3(1, 0, -1);
        var child = new SceneObject("child", null, parent.Transform);
        child.Transform.LocalEulerAngles = new Vector3(0, 45, 0);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        return (parent.Transform, child.Transform);
    }

    [Fact]
    public void InverseConversionsUndoTheWorldMatrix()
    {
        using var t = TestRuntime.Create();
        (_, Transform child) = ShearedHierarchy();
        var p = new Vector3(1, 2, 3);
        VectorAssert.Near(p, child.InverseTransformPoint(child.TransformPoint(p)));
        VectorAssert.Near(p, child.InverseTransformVector(child.TransformVector(p)));
        VectorAssert.Near(Vector3.Normalize(p), child.InverseTransformDirection(child.TransformDirection(Vector3.Normalize(p))));
    }

    [Fact]
    public void WorldPositionsSetUnderAShearedParentLandWhereAsked()
    {
        using var t = TestRuntime.Create();
        (_, Transform child) = ShearedHierarchy();
        var grandchild = new SceneObject("grandchild", null, child);
        grandchild.Transform.Position = new Vector3(5, 1, 7);
        VectorAssert.Near(new Vector3(5, 1, 7), grandchild.Transform.Position);

        var loose = new SceneObject("loose");
        loose.Transform.Position = new Vector3(-3, 2, 4);
        // Reparenting keeps the world position, so the local one has to be solved through the
        // sheared matrix.
        loose.Transform.SetParent(child);
        VectorAssert.Near(new Vector3(-3, 2, 4), loose.Transform.Position);
    }

    [Fact]
    public void AZeroScaleKeepsTheOtherAxesRight()
    {
        using var t = TestRuntime.Create();
        var flat = new SceneObject("flat");
        flat.Transform.Position = new Vector3(1, 2, 3);
        flat.Transform.LocalScale = new Vector3(2, 0, 4);
        // Per axis: (2 - 1) / 2 = 0.5 and (4 - 3) / 4 = 0.25; the flattened y gives 0 whatever the
        // input.
        VectorAssert.Near(new Vector3(0.5f, 0, 0.25f), flat.Transform.InverseTransformPoint(new Vector3(2, 9, 4)));
        // A matrix with a zero scale has no inverse and reads as identity, so the point above
        // cannot come from this matrix.
        Assert.Equal(Matrix4x4.Identity, flat.Transform.WorldToLocalMatrix);
    }

    [Fact]
    public void EulerAnglesReadThroughTheHierarchy()
    {
        using var t = TestRuntime.Create();
        var parent = new SceneObject("parent");
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        var child = new SceneObject("child", null, parent.Transform);
        child.Transform.LocalEulerAngles = new Vector3(30, 0, 0);
        VectorAssert.Near(new Vector3(30, 90, 0), child.Transform.EulerAngles, 1e-3f);
        VectorAssert.Near(new Vector3(MathF.Cos(MathF.PI / 6f), -0.5f, 0), child.Transform.Forward);

        child.Transform.EulerAngles = new Vector3(0, 45, 0);
        // World yaw 45 less the parent's 90 is -45, reported as 315.
        VectorAssert.Near(new Vector3(0, 315, 0), child.Transform.LocalEulerAngles, 1e-3f);
    }
}
