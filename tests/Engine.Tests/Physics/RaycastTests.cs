/*
 * Checks ray casts against box colliders, mesh colliders and planes, together with the layer masks
 * that filter them. Box and Quad build colliders in the current test runtime, and the static
 * Physics calls then search the ones that are enabled, active and on a masked layer. Distances are
 * in world units along a direction the ray normalizes. Colliders stay in the scene for the rest of
 * a test, so a test that builds several shapes in one place disables the earlier ones first. The
 * mesh search is also compared with BruteForce, a plain loop over the triangles.
 */
using System.Numerics;
using Halvorn.Engine.Tests.MathTests;
using Halvorn.Tests.Support;

namespace Halvorn.Engine.Tests.PhysicsTests;

[Collection("Runtime")]
public class RaycastTests
{
    private static readonly Vector3 Down = -Vector3.UnitY;

    private static BoxCollider Box(Vector3 position, Vector3 size, int layer = 0, Transform? parent = null, string name = "box")
    {
        var obj = parent == null ? new SceneObject(name) : new SceneObject(name, null, parent);
        obj.Layer = layer;
        // The position is set after parenting and is a world position, while Size is local: a
        // scaled parent enlarges the box but does not move its centre.
        obj.Transform.Position = position;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    /// <summary>A quad of two triangles in the local xz plane: (0,0)-(1,0)-(0,1) and (1,0)-(1,1)-(0,1), facing up.</summary>
    private static MeshCollider Quad(string name = "quad")
    {
        var collider = new SceneObject(name).AddComponent<MeshCollider>();
        collider.Vertices = new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(0, 0, 1), new Vector3(1, 0, 1) };
        // The index order sets the facing: for 0, 2, 1 the edges are +z and then +x, whose cross
        // product is +y.
        collider.Triangles = new[] { 0, 2, 1, 1, 2, 3 };
        return collider;
    }

    [Fact]
    public void BoxesFollowTheirTransformsRotationAndScale()
    {
        using var t = TestRuntime.Create();

        // Long along local x; turned 90° about y it lies along world z.
        BoxCollider turned = Box(new Vector3(0, 0, 0), new Vector3(4, 1, 1));
        turned.Transform.EulerAngles = new Vector3(0, 90, 0);
        Assert.True(Physics.Raycast(new Ray(new Vector3(0, 0, -10), Vector3.UnitZ), out RaycastHit hit));
        // The half length of 2 now runs along z, so the ray from z = -10 enters at -2 after 8
        // units.
        VectorAssert.Near(new Vector3(0, 0, -2), hit.Point);
        VectorAssert.Near(8f, hit.Distance);
        VectorAssert.Near(-Vector3.UnitZ, hit.Normal);
        Assert.Same(turned, hit.Collider);
        // Boxes have no triangles and report -1.
        Assert.Equal(-1, hit.TriangleIndex);
        // x = 1.5 would be inside the box before its turn, when it reached from -2 to 2; turned,
        // it only spans -0.5 to 0.5.
        Assert.False(Physics.Raycast(new Ray(new Vector3(1.5f, 0, -10), Vector3.UnitZ), out _));

        // A unit cube pitched 45°: the ray from above enters its local top face, whose normal is (0, 1, 1)/√2.
        turned.Enabled = false;
        BoxCollider pitched = Box(Vector3.Zero, Vector3.One);
        pitched.Transform.EulerAngles = new Vector3(45, 0, 0);
        Assert.True(Physics.Raycast(new Ray(new Vector3(0, 10, 0.2f), Down), out hit));
        // The tilted top face is the plane y + z = 0.5 * √2, about 0.707, so at z = 0.2 it is met
        // at y of about 0.507.
        float top = 0.5f / MathF.Sqrt(0.5f) - 0.2f;
        VectorAssert.Near(new Vector3(0, top, 0.2f), hit.Point);
        VectorAssert.Near(10f - top, hit.Distance);
        VectorAssert.Near(Vector3.Normalize(new Vector3(0, 1, 1)), hit.Normal);

        // Centre offset and non-uniform scale from a parent: world box x 4..6, y 0..4, z 4..6.
        pitched.Enabled = false;
        var parent = new SceneObject("parent");
        parent.Transform.LocalScale = new Vector3(2, 4, 2);
        BoxCollider scaled = Box(new Vector3(5, 0, 5), Vector3.One, parent: parent.Transform);
        // The offset is local: half a unit times the parent's y scale of 4 lifts the box by 2,
        // from -2..2 to 0..4.
        scaled.Center = new Vector3(0, 0.5f, 0);
        Assert.True(Physics.Raycast(new Ray(new Vector3(5.9f, 10, 5.9f), Down), out hit));
        VectorAssert.Near(new Vector3(5.9f, 4, 5.9f), hit.Point);
        VectorAssert.Near(Vector3.UnitY, hit.Normal);
        Assert.True(Physics.Raycast(new Ray(new Vector3(0, 1, 5), Vector3.UnitX), out hit));
        VectorAssert.Near(4f, hit.Distance);
        VectorAssert.Near(-Vector3.UnitX, hit.Normal);
        Assert.False(Physics.Raycast(new Ray(new Vector3(6.1f, 10, 5), Down), out _));
    }

    [Fact]
    public void WorldBoundsHoldTheTurnedShape()
    {
        using var t = TestRuntime.Create();
        BoxCollider box = Box(new Vector3(1, 2, 3), new Vector3(2, 2, 2));
        box.Center = new Vector3(0, 1, 0);
        box.Transform.EulerAngles = new Vector3(0, 45, 0);
        Bounds b = box.WorldBounds;
        // The centre offset lies on the turning axis, so the yaw leaves it alone and the centre
        // rises from 2 to 3.
        VectorAssert.Near(new Vector3(1, 3, 3), b.Center);
        // A square of side 2 turned 45° needs its diagonal, 2√2, on both x and z.
        VectorAssert.Near(new Vector3(2 * MathF.Sqrt(2), 2, 2 * MathF.Sqrt(2)), b.Size);

        MeshCollider quad = Quad();
        quad.Transform.Position = new Vector3(10, 1, 0);
        quad.Transform.LocalScale = new Vector3(3, 1, 2);
        b = quad.WorldBounds;
        VectorAssert.Near(new Vector3(10, 1, 0), b.Min);
        VectorAssert.Near(new Vector3(13, 1, 2), b.Max);

        var empty = new SceneObject("empty").AddComponent<MeshCollider>();
        empty.Transform.Position = new Vector3(4, 4, 4);
        // Without vertices the bounds shrink to a point at the transform's position.
        Assert.Equal(new Bounds(new Vector3(4, 4, 4), Vector3.Zero), empty.WorldBounds);
    }

    [Fact]
    public void ARayStartingInsideABoxDoesNotHitIt()
    {
        using var t = TestRuntime.Create();
        BoxCollider box = Box(Vector3.Zero, new Vector3(2, 2, 2));
        // The face through which the ray leaves the box is not reported.
        Assert.False(Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitX), out _));
        Assert.False(Physics.Raycast(new Ray(new Vector3(0, 5, 0), Vector3.UnitY), out _));

        // Starting on the face and going in counts, at distance 0.
        Assert.True(Physics.Raycast(new Ray(new Vector3(0, 1, 0), Down), out RaycastHit hit));
        Assert.Equal(0f, hit.Distance);

        // Grazing along a face counts; passing beside it does not.
        Assert.True(Physics.Raycast(new Ray(new Vector3(-5, 1, 0), Vector3.UnitX), out hit));
        // The ray slides along the top face y = 1 and meets the box at x = -1, 4 units from its
        // start.
        VectorAssert.Near(4f, hit.Distance);
        Assert.False(Physics.Raycast(new Ray(new Vector3(-5, 1.001f, 0), Vector3.UnitX), out _));
        Assert.Same(box, hit.Collider);
    }

    [Fact]
    public void MeshTrianglesAreHitFromBothSides()
    {
        using var t = TestRuntime.Create();
        MeshCollider quad = Quad();
        quad.Transform.Position = new Vector3(10, 2, 0);
        // Scaled and moved, the quad covers x 10..12 and z 0..2 at height 2.
        quad.Transform.LocalScale = new Vector3(2, 2, 2);

        Assert.True(Physics.Raycast(new Ray(new Vector3(10.5f, 5, 0.9f), Down), out RaycastHit hit));
        VectorAssert.Near(new Vector3(10.5f, 2, 0.9f), hit.Point);
        VectorAssert.Near(3f, hit.Distance);
        VectorAssert.Near(Vector3.UnitY, hit.Normal);
        // The point is local (0.25, 0.45); the sum is below 1, which puts it on the first
        // triangle's side of the diagonal.
        Assert.Equal(0, hit.TriangleIndex);

        Assert.True(Physics.Raycast(new Ray(new Vector3(11.5f, -1, 1.5f), Vector3.UnitY), out hit));
        VectorAssert.Near(new Vector3(11.5f, 2, 1.5f), hit.Point);
        // Seen from below, the reported normal is flipped to face the ray. Local (0.75, 0.75) lies
        // past the diagonal, in triangle 1.
        VectorAssert.Near(-Vector3.UnitY, hit.Normal);
        Assert.Equal(1, hit.TriangleIndex);

        // Edges count; outside the quad nothing.
        Assert.True(Physics.Raycast(new Ray(new Vector3(12, 5, 1), Down), out _));
        Assert.False(Physics.Raycast(new Ray(new Vector3(12.01f, 5, 1), Down), out _));
        // The ray starts above the quad and goes up, so the surface lies behind it.
        Assert.False(Physics.Raycast(new Ray(new Vector3(11, 5, 1), Vector3.UnitY), out _));

        // Turned upright the quad faces -z; a ray along +z meets it from the front.
        quad.Transform.EulerAngles = new Vector3(-90, 0, 0);
        Assert.True(Physics.Raycast(new Ray(new Vector3(11, 3, -5), Vector3.UnitZ), out hit));
        // Local z now points up, so the quad stands at z = 0 over x 10..12 and y 2..4.
        VectorAssert.Near(new Vector3(11, 3, 0), hit.Point);
        VectorAssert.Near(-Vector3.UnitZ, hit.Normal);
    }

    [Fact]
    public void MeshRaysMatchATriangleByTriangleSearch()
    {
        using var t = TestRuntime.Create();
        // A fixed seed gives the same field and the same rays on each run, so a mismatch can be
        // reproduced.
        var random = new Random(7);
        const int n = 30;
        var vertices = new Vector3[(n + 1) * (n + 1)];
        for (int z = 0; z <= n; z++)
        {
            for (int x = 0; x <= n; x++)
            {
                vertices[z * (n + 1) + x] = new Vector3(x, (float)random.NextDouble() * 3f, z);
            }
        }

        var triangles = new List<int>();
        for (int z = 0; z < n; z++)
        {
            for (int x = 0; x < n; x++)
            {
                // Vertices lie in rows of n + 1. For x = 2, z = 1, a is 33, its right neighbour
                // 34, and the two in the next row 64 and 65.
                int a = z * (n + 1) + x;
                triangles.AddRange(new[] { a, a + n + 1, a + 1, a + 1, a + n + 1, a + n + 2 });
            }
        }

        // A second surface above the first, so that rays cross several triangles.
        int offset = vertices.Length;
        // The old length is kept in offset first, because Resize replaces the array: 961 vertices
        // become 1922, and the second half starts at 961.
        Array.Resize(ref vertices, offset * 2);
        for (int i = 0; i < offset; i++)
        {
            vertices[offset + i] = vertices[i] + new Vector3(0.3f, 4f, 0.2f);
        }

        // The count is taken before the loop, since the loop appends to the list it reads and
        // would otherwise never end.
        int single = triangles.Count;
        for (int i = 0; i < single; i++)
        {
            triangles.Add(triangles[i] + offset);
        }

        var mesh = new Mesh { Vertices = vertices, Triangles = triangles.ToArray() };
        var collider = new SceneObject("field").AddComponent<MeshCollider>();
        collider.Mesh = mesh;
        collider.Transform.Position = new Vector3(-3, 1, 2);
        collider.Transform.EulerAngles = new Vector3(10, 20, 5);
        collider.Transform.LocalScale = new Vector3(1.5f, 0.5f, 1f);
        // Read after the position, turn and scale are set, so that BruteForce works with the pose
        // the collider has.
        Matrix4x4 toWorld = collider.Transform.LocalToWorldMatrix;

        int hits = 0;
        for (int i = 0; i < 400; i++)
        {
            var origin = new Vector3((float)random.NextDouble() * 60f - 10f, 20f + (float)random.NextDouble() * 10f, (float)random.NextDouble() * 40f - 5f);
            var target = new Vector3((float)random.NextDouble() * 50f, (float)random.NextDouble() * 4f, (float)random.NextDouble() * 35f);
            var ray = new Ray(origin, target - origin);
            bool expected = BruteForce(ray, vertices, mesh.Triangles, toWorld, out float distance, out int triangle);
            bool actual = Physics.Raycast(ray, out RaycastHit hit);
            Assert.Equal(expected, actual);
            if (expected)
            {
                hits++;
                VectorAssert.Near(distance, hit.Distance, 1e-3f);
                // The triangle index is compared only if the distances agree to 1e-5; beyond that
                // the two searches may have settled on different triangles at nearly the same
                // depth.
                if (MathF.Abs(distance - hit.Distance) > 1e-5f)
                {
                    continue;
                }

                Assert.Equal(triangle, hit.TriangleIndex);
            }
        }

        // Rays that miss on both sides would agree too, so enough of them must really hit for the
        // comparison to mean something.
        Assert.True(hits > 200, $"only {hits} rays hit the field");
        // Two layers of 30 * 30 cells with two triangles each make 3600.
        Assert.Equal(2 * 2 * n * n, collider.TriangleCount);
    }

    /// <summary>
    /// Reference search: moves each triangle into world space, cuts its plane with the ray and
    /// keeps the nearest cut that lies inside. On a miss it returns false with an infinite distance
    /// and triangle -1.
    /// </summary>
    private static bool BruteForce(Ray ray, Vector3[] vertices, int[] triangles, Matrix4x4 toWorld, out float distance, out int triangle)
    {
        distance = float.PositiveInfinity;
        triangle = -1;
        for (int i = 0; i < triangles.Length / 3; i++)
        {
            Vector3 a = Vector3.Transform(vertices[triangles[3 * i]], toWorld);
            Vector3 b = Vector3.Transform(vertices[triangles[3 * i + 1]], toWorld);
            Vector3 c = Vector3.Transform(vertices[triangles[3 * i + 2]], toWorld);
            Vector3 n = Vector3.Cross(b - a, c - a);
            float denom = Vector3.Dot(n, ray.Direction);
            // A ray parallel to the plane, or a triangle without area, would divide by almost
            // zero.
            if (MathF.Abs(denom) < 1e-9f)
            {
                continue;
            }

            float tHit = Vector3.Dot(n, a - ray.Origin) / denom;
            // Drops cuts behind the origin and those no nearer than the best so far; at equal
            // distance the lower index stays.
            if (tHit < 0f || tHit >= distance)
            {
                continue;
            }

            Vector3 p = ray.GetPoint(tHit);
            // The point is inside when it lies on the inner side of all three edges. Comparing
            // with n, which follows the same winding, makes this hold for either facing, and >=
            // lets points on an edge count.
            if (Vector3.Dot(Vector3.Cross(b - a, p - a), n) >= 0 && Vector3.Dot(Vector3.Cross(c - b, p - b), n) >= 0 && Vector3.Dot(Vector3.Cross(a - c, p - c), n) >= 0)
            {
                distance = tHit;
                triangle = i;
            }
        }

        return triangle >= 0;
    }

    [Fact]
    public void MeshChangesAreNoticedAndBadTrianglesLeftOut()
    {
        using var t = TestRuntime.Create();
        // Collects log messages, so it has to exist before the cast that reports the bad triangle.
        using var log = new MemoryLog();
        MeshCollider quad = Quad();
        Assert.True(Physics.Raycast(new Ray(new Vector3(0.5f, 1, 0.5f), Down), out _));

        quad.Vertices = new[] { new Vector3(0, -1, 0), new Vector3(1, -1, 0), new Vector3(0, -1, 1), new Vector3(1, -1, 1) };
        Assert.True(Physics.Raycast(new Ray(new Vector3(0.2f, 1, 0.2f), Down), out RaycastHit hit));
        // The new vertices lie at y = -1, so the ray from y = 1 travels 2 instead of 1; the
        // collider must have dropped what it knew of the old ones.
        VectorAssert.Near(2f, hit.Distance);

        // A shared mesh: the collider follows its versions.
        var mesh = new Mesh { Vertices = quad.Vertices, Triangles = new[] { 0, 2, 1 } };
        quad.Mesh = mesh;
        // Only the first triangle is left, and 0.8 + 0.8 is past its diagonal.
        Assert.False(Physics.Raycast(new Ray(new Vector3(0.8f, 1, 0.8f), Down), out _));
        // Index 9 points beyond the four vertices. That triangle is skipped and logged, while the
        // two valid ones keep working.
        mesh.Triangles = new[] { 0, 2, 1, 1, 2, 3, 1, 2, 9 };
        Assert.True(Physics.Raycast(new Ray(new Vector3(0.8f, 1, 0.8f), Down), out hit));
        Assert.Equal(1, hit.TriangleIndex);
        Assert.Equal(2, quad.TriangleCount);
        Assert.True(log.Contains("MeshCollider on 'quad': left out 1 triangle(s)"));

        // Setting arrays on a collider with a shared mesh gives it its own mesh; the shared one is left alone.
        quad.Triangles = new[] { 0, 2, 1 };
        Assert.NotSame(mesh, quad.Mesh);
        Assert.Equal(9, mesh.Triangles.Length);
        // The collider's new mesh starts without vertices, since only the triangles were assigned;
        // the shared mesh still holds its nine indices.
        Assert.Empty(quad.Vertices);
    }

    [Fact]
    public void OnlyEnabledActiveCollidersOnMaskedLayersCount()
    {
        using var t = TestRuntime.Create();
        var ray = new Ray(new Vector3(0, 0, -10), Vector3.UnitZ);
        BoxCollider level = Box(new Vector3(0, 0, 5), Vector3.One, layer: LayerMask.LevelLayer, name: "level");
        BoxCollider near = Box(new Vector3(0, 0, 0), Vector3.One, layer: LayerMask.DefaultLayer, name: "near");
        level.IsTrigger = true;

        Assert.Same(near, Cast(ray, Physics.DefaultRaycastLayers));
        // The trigger flag does not hide a collider from a cast whose mask selects its layer.
        Assert.Same(level, Cast(ray, LayerMask.Level));
        Assert.Same(near, Cast(ray, LayerMask.Default));
        Assert.Null(Cast(ray, LayerMask.UI));
        Assert.Same(level, Cast(ray, LayerMask.GetMask("Level", "UI")));

        near.Enabled = false;
        Assert.Same(level, Cast(ray, Physics.AllLayers));
        near.Enabled = true;
        Assert.Same(near, Cast(ray, Physics.AllLayers));

        var holder = new SceneObject("holder");
        near.Transform.SetParent(holder.Transform);
        // Deactivating the parent is enough to take the collider out, although its own object and
        // Enabled are untouched.
        holder.SetActive(false);
        Assert.Same(level, Cast(ray, Physics.AllLayers));
        holder.SetActive(true);
        Assert.Same(near, Cast(ray, Physics.AllLayers));

        near.SceneObject.Layer = LayerMask.UILayer;
        // A layer change takes effect on the next cast: near is now on the UI layer, outside this
        // mask, so the box behind it is found.
        Assert.Same(level, Cast(ray, LayerMask.Default | LayerMask.Level));

        SceneObject.DestroyImmediate(level.SceneObject);
        Assert.Null(Cast(ray, LayerMask.Level));
        // Destroying the object also removes its collider from the runtime's list, leaving only
        // near.
        Assert.Equal(1, t.Runtime.Colliders.Count);

        // A collider created on an inactive object joins when the object becomes active.
        var later = new SceneObject("later");
        later.SetActive(false);
        later.AddComponent<BoxCollider>().Center = new Vector3(0, 0, -5);
        // The new box would be the closest at z = -5, so still hitting near shows that it has not
        // joined yet.
        Assert.Same(near, Cast(ray, Physics.AllLayers));
        later.SetActive(true);
        Assert.Equal("later", Cast(ray, Physics.AllLayers)?.Name);
    }

    /// <summary>
    /// Gives the nearest collider on the masked layers at any distance, or null when nothing is
    /// hit.
    /// </summary>
    private static Collider? Cast(Ray ray, int mask) => Physics.Raycast(ray, out RaycastHit hit, float.PositiveInfinity, mask) ? hit.Collider : null;

    [Fact]
    public void MaxDistanceIsInclusiveAndBadCastsHitNothing()
    {
        using var t = TestRuntime.Create();
        // The front face lies at 10.5 - 0.5 = 10, exactly the limit tried below.
        Box(new Vector3(0, 0, 10.5f), Vector3.One);
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);
        Assert.False(Physics.Raycast(ray, out _, 9.99f));
        Assert.True(Physics.Raycast(ray, out RaycastHit hit, 10f));
        Assert.Equal(10f, hit.Distance);
        Assert.False(Physics.Raycast(ray, out _, -1f));
        Assert.False(Physics.Raycast(ray, out _, float.NaN));
        Assert.False(Physics.Raycast(new Ray(new Vector3(float.NaN, 0, 0), Vector3.UnitZ), out _));
        Assert.Equal(0, Physics.RaycastAll(ray, new RaycastHit[4], 9.99f, Physics.AllLayers));
        Assert.Equal(1, Physics.RaycastAll(ray, new RaycastHit[4], 10f, Physics.AllLayers));
        // A buffer without room yields 0 hits and no exception, unlike a null buffer.
        Assert.Equal(0, Physics.RaycastAll(ray, Array.Empty<RaycastHit>(), 100f, Physics.AllLayers));
        Assert.Throws<ArgumentNullException>(() => Physics.RaycastAll(ray, null!, 1f, 1));
    }

    [Fact]
    public void RaycastAllKeepsTheNearestHitsInOrder()
    {
        using var t = TestRuntime.Create();
        var ray = new Ray(new Vector3(0.25f, 10, 0.25f), Down);

        // Fifteen thin boxes stacked below the ray's origin, made in a shuffled order.
        int[] heights = { 7, 2, 12, 0, 9, 4, 14, 1, 11, 5, 13, 3, 8, 6, 10 };
        var byHeight = new Dictionary<int, BoxCollider>();
        foreach (int h in heights)
        {
            // Box h has its top at h * 0.5 - 4.95, so a higher number is nearer to the ray's
            // origin: number 14 at 2.05, 7.95 away.
            byHeight[h] = Box(new Vector3(0, h * 0.5f - 5f, 0), new Vector3(1, 0.1f, 1), name: "box" + h);
        }

        // Two colliders at exactly the same distance: the older one comes first.
        BoxCollider twin = Box(new Vector3(0, 14 * 0.5f - 5f, 0), new Vector3(2, 0.1f, 2), name: "twin");

        // A mesh of two layers crossed twice by the ray gives one hit, its nearest.
        MeshCollider quads = Quad("quads");
        quads.Transform.Position = new Vector3(0, -6, 0);
        quads.Vertices = new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(0, 0, 1), new Vector3(0, -1, 0), new Vector3(1, -1, 0), new Vector3(0, -1, 1) };
        // The lower layer is listed first, so the nearest crossing belongs to triangle 1 and a
        // search that stopped at the first match would be caught.
        quads.Triangles = new[] { 3, 4, 5, 0, 2, 1 };

        var buffer = new RaycastHit[10];
        // There are 17 hits for 10 slots: the farther ones must be dropped, not the ones found
        // last.
        Assert.Equal(10, Physics.RaycastAll(ray, buffer, float.PositiveInfinity, Physics.AllLayers));
        Assert.Same(byHeight[14], buffer[0].Collider);
        Assert.Same(twin, buffer[1].Collider);
        for (int i = 2; i < 10; i++)
        {
            // Slots 0 and 1 hold box 14 and its twin, so slot 2 is box 13 and slot 9 is box 6.
            Assert.Same(byHeight[15 - i], buffer[i].Collider);
            Assert.True(buffer[i].Distance >= buffer[i - 1].Distance);
        }

        var big = new RaycastHit[40];
        // Fifteen boxes, the twin and one hit for the mesh.
        Assert.Equal(17, Physics.RaycastAll(ray, big, float.PositiveInfinity, Physics.AllLayers));
        Assert.Same(quads, big[16].Collider);
        Assert.Equal(1, big[16].TriangleIndex);
        // From y = 10 down to the upper layer at y = -6.
        VectorAssert.Near(16f, big[16].Distance);
        Assert.Same(byHeight[0], big[15].Collider);

        // Box 14 and the twin are 7.95 away and box 13 is 8.45; box 12, at 8.95, is past the
        // limit.
        Assert.Equal(3, Physics.RaycastAll(ray, big, 8.5f, Physics.AllLayers));
        Assert.True(Physics.Raycast(ray, out RaycastHit nearest));
        Assert.Same(byHeight[14], nearest.Collider);
    }

    [Fact]
    public void RayCastsAllocateNothing()
    {
        using var t = TestRuntime.Create();
        for (int i = 0; i < 20; i++)
        {
            Box(new Vector3(i, 0, 5), Vector3.One);
        }

        MeshCollider quad = Quad();
        quad.Transform.LocalScale = new Vector3(20, 1, 20);
        var buffer = new RaycastHit[10];
        var ray = new Ray(new Vector3(3, 10, -5), new Vector3(0.1f, -1, 1));
        // One call of each kind before measuring, so that one-time work on first use is not
        // counted in the loop.
        Physics.Raycast(ray, out _);
        Physics.RaycastAll(ray, buffer, 100f, Physics.AllLayers);

        // The counter covers this thread only, so allocations made by other threads do not disturb
        // the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        int hits = 0;
        for (int i = 0; i < 100; i++)
        {
            hits += Physics.Raycast(ray, out _) ? 1 : 0;
            hits += Physics.RaycastAll(ray, buffer, 100f, Physics.AllLayers);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Raycast alone can add at most 100, so passing this also needs hits from RaycastAll.
        Assert.True(hits > 100);
    }

    [Fact]
    public void LayerNamesAndMasks()
    {
        Assert.Equal(1, LayerMask.Default);
        // A mask is 1 shifted left by the layer number: Level is layer 3, so 8.
        Assert.Equal(8, LayerMask.Level);
        Assert.Equal(32, LayerMask.UI);
        Assert.Equal(64, LayerMask.WorldUI);
        Assert.Equal(0, LayerMask.NameToLayer("Default"));
        Assert.Equal(3, LayerMask.NameToLayer("Level"));
        Assert.Equal(5, LayerMask.NameToLayer("UI"));
        Assert.Equal(6, LayerMask.NameToLayer("WorldUI"));
        // Names are matched with their case, and an unknown or null name gives -1.
        Assert.Equal(-1, LayerMask.NameToLayer("level"));
        Assert.Equal(-1, LayerMask.NameToLayer(null));
        // The unknown name adds no bit and does not spoil the others.
        Assert.Equal(1 | 8 | 64, LayerMask.GetMask("Default", "Level", "WorldUI", "Nope"));
        Assert.Equal(0, LayerMask.GetMask());
        Assert.Equal("Level", LayerMask.LayerToName(3));
        Assert.Equal(string.Empty, LayerMask.LayerToName(12));
    }

    /// <summary>
    /// The last column is the signed distance to the plane, written even when the result is false:
    /// -10 for a plane behind the origin, 0 for a parallel ray or one that starts on the plane. The
    /// direction is normalized, so falling 10 units along (1, -1, 0) takes 10√2, about 14.14.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 0f, 0f, -1f, 0f, true, 10f)]
    [InlineData(0f, 10f, 0f, 0f, 1f, 0f, false, -10f)]
    [InlineData(0f, -4f, 0f, 0f, 1f, 0f, true, 4f)]
    [InlineData(0f, 10f, 0f, 1f, -1f, 0f, true, 14.142136f)]
    [InlineData(0f, 10f, 0f, 1f, 0f, 0f, false, 0f)]
    [InlineData(0f, 0f, 0f, 0f, -1f, 0f, false, 0f)]
    public void PlaneRaycastCountsOnlyCrossingsAheadOfTheOrigin(float ox, float oy, float oz, float dx, float dy, float dz, bool expected, float enter)
    {
        var ground = new Plane(Vector3.UnitY, Vector3.Zero);
        Assert.Equal(expected, ground.Raycast(new Ray(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz)), out float actual));
        VectorAssert.Near(enter, actual);
    }

    [Fact]
    public void PlaneRaycastWithAnOffsetPlane()
    {
        var raised = new Plane(Vector3.UnitY, new Vector3(5, 2, 5));
        Assert.True(raised.Raycast(new Ray(new Vector3(0, 10, 0), new Vector3(0, -1, 1)), out float enter));
        // The ray drops 8 units to reach y = 2 and moves as far along z, which gives z = 8.
        VectorAssert.Near(new Vector3(0, 2, 8), new Ray(new Vector3(0, 10, 0), new Vector3(0, -1, 1)).GetPoint(enter));
        Assert.False(raised.Raycast(new Ray(new Vector3(0, 1, 0), Down), out enter));
        // The plane is 1 above the origin of a ray going down, so it lies 1 behind it.
        VectorAssert.Near(-1f, enter);
    }
}
