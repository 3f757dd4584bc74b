/*
 * Checks that a camera's conversions between world, screen and viewport agree with each other and
 * with the rays it casts, for perspective and orthographic projection and for partial viewports.
 * MakeCamera sets up a posed camera on a runtime whose screen size the test picks, and expected
 * values come from plain trigonometry. Screen and viewport points carry the depth along the
 * camera's forward in z, measured from the camera's position, while rays start on the near plane.
 * That gap is why some expected distances subtract Near.
 */
using System.Numerics;
using Halvorn.Engine.Tests.MathTests;
using Halvorn.Tests.Support;

namespace Halvorn.Engine.Tests.PhysicsTests;

[Collection("Runtime")]
public class CameraRayTests
{
    private static Camera MakeCamera(bool orthographic, Rect viewport, Vector3 position, Vector3 euler)
    {
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.Orthographic = orthographic;
        camera.Viewport = viewport;
        // Both sizes are set whichever projection is used; tests that depend on a particular value
        // set it again afterwards.
        camera.FieldOfView = 50f;
        camera.OrthographicSize = 6f;
        camera.Transform.Position = position;
        camera.Transform.EulerAngles = euler;
        return camera;
    }

    private static float DistanceToRay(Ray ray, Vector3 point)
    {
        Vector3 v = point - ray.Origin;
        // Takes away the part of v that runs along the ray and measures what is left. This needs a
        // direction of unit length.
        return (v - ray.Direction * Vector3.Dot(v, ray.Direction)).Length();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ScreenAndWorldPointsRoundTripThroughAPartialViewport(bool orthographic)
    {
        using var t = TestRuntime.Create(width: 1080, height: 1920);
        Camera camera = MakeCamera(orthographic, new Rect(0.25f, 0.1f, 0.5f, 0.6f), new Vector3(3, 12, -8), new Vector3(50, 20, 5));
        Vector3[] points = { new(3, 0, 4), new(0, 0, 0), new(6, 2, 10), new(-2, 1, 3) };
        foreach (Vector3 world in points)
        {
            Vector3 screen = camera.WorldToScreenPoint(world);
            Ray ray = camera.ScreenPointToRay(screen);
            Assert.True(DistanceToRay(ray, world) < 1e-3f, $"{world} is {DistanceToRay(ray, world)} off the ray through {screen}");
            // Distance to the line alone would also accept a point behind the camera, so the sign
            // is checked separately.
            Assert.True(Vector3.Dot(world - ray.Origin, ray.Direction) > 0f, "the point lies behind the ray's origin");

            // z is the distance along the camera's forward, so the screen point with it leads back to the world point.
            VectorAssert.Near(Vector3.Dot(world - camera.Transform.Position, camera.Transform.Forward), screen.Z, 1e-3f);
            VectorAssert.Near(world, camera.ScreenToWorldPoint(screen), 1e-3f);
            Vector3 viewport = camera.WorldToViewportPoint(world);
            VectorAssert.Near(world, camera.ViewportToWorldPoint(viewport), 1e-3f);
            VectorAssert.Near(viewport, camera.ScreenToViewportPoint(screen), 1e-4f);
        }

        // The pixel rect is the viewport times the screen: its corners are viewport (0, 0) and (1, 1).
        Assert.Equal(new Rect(270, 192, 540, 1152), camera.PixelRect);
        // The aspect comes from the pixel rect and not from the whole screen: 540 / 1152 is about
        // 0.47, against 1080 / 1920 = 0.5625.
        VectorAssert.Near(540f / 1152f, camera.Aspect);
        // Pixel (270, 192) is the rect's lower corner and maps to (0, 0); the depth of 2 passes
        // through unchanged.
        VectorAssert.Near(new Vector3(0, 0, 2), camera.ScreenToViewportPoint(new Vector3(270, 192, 2)));
        // The opposite corner is 270 + 540 = 810 and 192 + 1152 = 1344.
        VectorAssert.Near(new Vector3(1, 1, 0), camera.ScreenToViewportPoint(new Vector3(810, 1344, 0)));
        VectorAssert.Near(new Vector3(810, 1344, 0), camera.ViewportToScreenPoint(new Vector3(1, 1, 0)));
    }

    [Fact]
    public void PerspectiveEdgesLieAtHalfTheFieldOfView()
    {
        using var t = TestRuntime.Create(width: 1000, height: 500);
        Camera camera = MakeCamera(false, new Rect(0, 0, 1, 1), Vector3.Zero, Vector3.Zero);
        camera.FieldOfView = 60f;
        // The field of view is vertical, so the top edge rises 30° from the centre line, about
        // 5.77 units at depth 10.
        float tan = MathF.Tan(MathF.PI / 6f);

        VectorAssert.Near(new Vector3(0.5f, 1f, 10f), camera.WorldToViewportPoint(new Vector3(0, 10 * tan, 10)));
        // The screen is twice as wide as high, so the right edge at depth 10 lies at 2 * 10 * tan,
        // about 11.5.
        VectorAssert.Near(new Vector3(1f, 0.5f, 10f), camera.WorldToViewportPoint(new Vector3(20 * tan, 0, 10)));
        Ray corner = camera.ViewportPointToRay(new Vector3(0, 0, 0));
        // Viewport (0, 0) is the lower left, hence both x and y point to the negative side.
        VectorAssert.Near(Vector3.Normalize(new Vector3(-2 * tan, -tan, 1)), corner.Direction);

        // The ray starts on the near plane.
        VectorAssert.Near(camera.Near, Vector3.Dot(corner.Origin, Vector3.UnitZ));
        Ray centre = camera.ScreenPointToRay(new Vector2(500, 250));
        VectorAssert.Near(new Vector3(0, 0, camera.Near), centre.Origin);
        VectorAssert.Near(Vector3.UnitZ, centre.Direction);
    }

    [Fact]
    public void OrthographicRaysAreParallelAndSpanTheSize()
    {
        using var t = TestRuntime.Create(width: 1000, height: 500);
        Camera camera = MakeCamera(true, new Rect(0, 0, 1, 1), new Vector3(0, 20, 0), new Vector3(90, 0, 0));
        camera.OrthographicSize = 5f;
        // OrthographicSize is half the visible height: the top pixel row is 5 units from the
        // centre, and the right edge, at aspect 2, is 10 units away.
        Ray top = camera.ScreenPointToRay(new Vector2(500, 500));
        Ray right = camera.ScreenPointToRay(new Vector2(1000, 250));
        VectorAssert.Near(-Vector3.UnitY, top.Direction);
        VectorAssert.Near(-Vector3.UnitY, right.Direction);

        // Looking straight down, screen up is world +z and screen right is world +x.
        VectorAssert.Near(new Vector3(0, 20 - camera.Near, 5), top.Origin);
        VectorAssert.Near(new Vector3(10, 20 - camera.Near, 0), right.Origin);
        // The point is 20 below the camera, which gives the depth, and 5 up the screen, which
        // gives the top row.
        VectorAssert.Near(new Vector3(500, 500, 20), camera.WorldToScreenPoint(new Vector3(0, 0, 5)));
    }

    [Fact]
    public void TheScreenCentreOfAPitchedCameraFindsTheOriginOnTheGround()
    {
        using var t = TestRuntime.Create(width: 1080, height: 1920);
        Camera camera = MakeCamera(false, new Rect(0, 0, 1, 1), new Vector3(0, 10, -10), new Vector3(45, 0, 0));
        VectorAssert.Near(Vector3.Normalize(new Vector3(0, -1, 1)), camera.Transform.Forward);

        Ray ray = camera.ScreenPointToRay(new Vector2(540, 960));
        var ground = new Plane(Vector3.UnitY, Vector3.Zero);
        Assert.True(ground.Raycast(ray, out float enter));
        VectorAssert.Near(Vector3.Zero, ray.GetPoint(enter), 1e-4f);
        // The camera is √200, about 14.14, from the origin, but enter counts from the ray's start
        // on the near plane.
        VectorAssert.Near(MathF.Sqrt(200f) - camera.Near, enter, 1e-3f);

        // The same through a ground collider.
        var floor = new SceneObject("floor").AddComponent<BoxCollider>();
        // A box of no height still takes hits, and its upward face lies at y = 0, where the plane
        // is.
        floor.Size = new Vector3(100, 0, 100);
        Assert.True(Physics.Raycast(ray, out RaycastHit hit, 100f, LayerMask.Default));
        VectorAssert.Near(Vector3.Zero, hit.Point, 1e-4f);
        VectorAssert.Near(Vector3.UnitY, hit.Normal);

        // Screen up looks farther along the ground (+z), screen right to +x.
        Assert.True(ground.Raycast(camera.ScreenPointToRay(new Vector2(540, 1500)), out enter));
        Assert.True(camera.ScreenPointToRay(new Vector2(540, 1500)).GetPoint(enter).Z > 1f);
        Assert.True(ground.Raycast(camera.ScreenPointToRay(new Vector2(900, 960)), out enter));
        Assert.True(camera.ScreenPointToRay(new Vector2(900, 960)).GetPoint(enter).X > 1f);
        VectorAssert.Near(new Vector3(540, 960, MathF.Sqrt(200f)), camera.WorldToScreenPoint(Vector3.Zero), 1e-2f);
    }

    [Fact]
    public void ASideBySideViewportMapsScreenPixelsIntoItsHalf()
    {
        using var t = TestRuntime.Create(width: 1080, height: 1920);
        Camera right = MakeCamera(false, new Rect(0.5f, 0, 0.5f, 1), new Vector3(0, 10, -10), new Vector3(45, 0, 0));

        // The centre of the right half of the screen is the camera's centre.
        Ray ray = right.ScreenPointToRay(new Vector2(810, 960));
        Assert.True(new Plane(Vector3.UnitY, Vector3.Zero).Raycast(ray, out float enter));
        VectorAssert.Near(Vector3.Zero, ray.GetPoint(enter), 1e-4f);
        VectorAssert.Near(new Vector3(810, 960, MathF.Sqrt(200f)), right.WorldToScreenPoint(Vector3.Zero), 1e-2f);

        // Half the width at the same height halves the aspect of a full-screen camera.
        VectorAssert.Near(540f / 1920f, right.Aspect);
    }
}
