namespace Halvorn.Engine;

/// <summary>
/// A bounding-volume tree over a triangle list for ray casts: boxes split at the median along their longest axis,
/// up to <see cref="LeafSize"/> triangles per leaf. Triangles are stored in tree order as a corner and two edges,
/// ready for the Möller–Trumbore test.
/// </summary>
internal sealed class MeshTree
{
    public const int LeafSize = 4;

    private const int StackSize = 64;

    /// <summary>Barycentric slack of the triangle test.</summary>
    private const float EdgeSlack = 1e-6f;

    private Node[] _nodes = Array.Empty<Node>();
    private Vector3[] _corner = Array.Empty<Vector3>();
    private Vector3[] _edge1 = Array.Empty<Vector3>();
    private Vector3[] _edge2 = Array.Empty<Vector3>();
    private int[] _triangle = Array.Empty<int>();

    private MeshTree()
    {
    }

    public int TriangleCount => _triangle.Length;

    public int NodeCount => _nodes.Length;

    public Vector3 Min { get; private set; }

    public Vector3 Max { get; private set; }

    /// <summary>Builds the tree; <paramref name="skipped"/> counts triangles with an index outside the vertices.</summary>
    public static MeshTree Build(Vector3[] vertices, int[] triangles, out int skipped)
    {
        int total = triangles.Length / 3;
        skipped = triangles.Length % 3 != 0 ? 1 : 0;
        var ids = new List<int>(total);
        for (int i = 0; i < total; i++)
        {
            int a = triangles[3 * i];
            int b = triangles[3 * i + 1];
            int c = triangles[3 * i + 2];
            if ((uint)a >= (uint)vertices.Length || (uint)b >= (uint)vertices.Length || (uint)c >= (uint)vertices.Length)
            {
                skipped++;
                continue;
            }

            ids.Add(i);
        }

        var tree = new MeshTree();
        int count = ids.Count;
        if (count == 0)
        {
            return tree;
        }

        int[] order = ids.ToArray();
        var boxMin = new Vector3[total];
        var boxMax = new Vector3[total];
        var centroid = new Vector3[total];
        for (int k = 0; k < count; k++)
        {
            int i = order[k];
            Vector3 a = vertices[triangles[3 * i]];
            Vector3 b = vertices[triangles[3 * i + 1]];
            Vector3 c = vertices[triangles[3 * i + 2]];
            boxMin[i] = Vector3.Min(a, Vector3.Min(b, c));
            boxMax[i] = Vector3.Max(a, Vector3.Max(b, c));
            centroid[i] = (a + b + c) / 3f;
        }

        var nodes = new List<Node>(2 * count / LeafSize + 1) { default };
        var keys = new float[count];
        var builder = new Builder(nodes, order, keys, boxMin, boxMax, centroid);
        builder.BuildNode(0, 0, count);

        // The exact shape's box is kept for bounds; the search boxes grow by a margin so that rays running along a
        // face (flat meshes, rays on a tile edge) are inside the box rather than on its rim.
        tree.Min = nodes[0].Min;
        tree.Max = nodes[0].Max;
        Vector3 reach = Vector3.Max(Vector3.Abs(tree.Min), Vector3.Abs(tree.Max));
        var margin = new Vector3(1e-5f * (1f + MathF.Max(reach.X, MathF.Max(reach.Y, reach.Z))));
        for (int k = 0; k < nodes.Count; k++)
        {
            Node node = nodes[k];
            node.Min -= margin;
            node.Max += margin;
            nodes[k] = node;
        }

        tree._nodes = nodes.ToArray();
        tree._triangle = order;
        tree._corner = new Vector3[count];
        tree._edge1 = new Vector3[count];
        tree._edge2 = new Vector3[count];
        for (int k = 0; k < count; k++)
        {
            int i = order[k];
            Vector3 a = vertices[triangles[3 * i]];
            tree._corner[k] = a;
            tree._edge1[k] = vertices[triangles[3 * i + 1]] - a;
            tree._edge2[k] = vertices[triangles[3 * i + 2]] - a;
        }

        return tree;
    }

    /// <summary>The nearest triangle crossed by origin + t × direction with 0 ≤ t ≤ maxDistance; both faces count.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal, out int triangle)
    {
        distance = 0f;
        normal = default;
        triangle = -1;
        if (_nodes.Length == 0)
        {
            return false;
        }

        Vector3 inv = new(SafeInverse(direction.X), SafeInverse(direction.Y), SafeInverse(direction.Z));
        float best = maxDistance;
        int bestSlot = -1;

        Span<int> stack = stackalloc int[StackSize];
        Span<float> stackEnter = stackalloc float[StackSize];
        int sp = 0;
        if (!HitsBox(_nodes[0], origin, inv, best, out float rootEnter))
        {
            return false;
        }

        stack[sp] = 0;
        stackEnter[sp++] = rootEnter;
        Node[] nodes = _nodes;
        while (sp > 0)
        {
            sp--;
            if (stackEnter[sp] > best)
            {
                continue;
            }

            ref readonly Node node = ref nodes[stack[sp]];
            if (node.Count > 0)
            {
                int end = node.First + node.Count;
                for (int k = node.First; k < end; k++)
                {
                    if (IntersectTriangle(origin, direction, _corner[k], _edge1[k], _edge2[k], out float t) && t <= best)
                    {
                        best = t;
                        bestSlot = k;
                    }
                }

                continue;
            }

            int left = node.First;
            bool hitLeft = HitsBox(nodes[left], origin, inv, best, out float enterLeft);
            bool hitRight = HitsBox(nodes[left + 1], origin, inv, best, out float enterRight);

            // The nearer child goes on top so it is searched first and can shorten the far one's search.
            if (hitLeft && hitRight)
            {
                bool leftFirst = enterLeft <= enterRight;
                stack[sp] = leftFirst ? left + 1 : left;
                stackEnter[sp++] = leftFirst ? enterRight : enterLeft;
                stack[sp] = leftFirst ? left : left + 1;
                stackEnter[sp++] = leftFirst ? enterLeft : enterRight;
            }
            else if (hitLeft)
            {
                stack[sp] = left;
                stackEnter[sp++] = enterLeft;
            }
            else if (hitRight)
            {
                stack[sp] = left + 1;
                stackEnter[sp++] = enterRight;
            }
        }

        if (bestSlot < 0)
        {
            return false;
        }

        distance = best;
        normal = Vector3.Cross(_edge1[bestSlot], _edge2[bestSlot]);
        triangle = _triangle[bestSlot];
        return true;
    }

    /// <summary>
    /// Möller–Trumbore without back-face culling. Edges and corners count as inside, with a hair of slack so that a ray
    /// through an edge shared by two triangles cannot slip between them through rounding.
    /// </summary>
    private static bool IntersectTriangle(Vector3 origin, Vector3 direction, Vector3 corner, Vector3 edge1, Vector3 edge2, out float t)
    {
        t = 0f;
        Vector3 p = Vector3.Cross(direction, edge2);
        float det = Vector3.Dot(edge1, p);
        if (MathF.Abs(det) < 1e-20f)
        {
            return false;
        }

        float invDet = 1f / det;
        Vector3 s = origin - corner;
        float u = Vector3.Dot(s, p) * invDet;
        if (u < -EdgeSlack || u > 1f + EdgeSlack)
        {
            return false;
        }

        Vector3 q = Vector3.Cross(s, edge1);
        float v = Vector3.Dot(direction, q) * invDet;
        if (v < -EdgeSlack || u + v > 1f + EdgeSlack)
        {
            return false;
        }

        t = Vector3.Dot(edge2, q) * invDet;
        return t >= 0f;
    }

    private static bool HitsBox(in Node node, Vector3 origin, Vector3 inv, float maxDistance, out float enter)
    {
        Vector3 t0 = (node.Min - origin) * inv;
        Vector3 t1 = (node.Max - origin) * inv;
        Vector3 near = Vector3.Min(t0, t1);
        Vector3 far = Vector3.Max(t0, t1);
        enter = MathF.Max(MathF.Max(near.X, near.Y), MathF.Max(near.Z, 0f));
        float exit = MathF.Min(MathF.Min(far.X, far.Y), MathF.Min(far.Z, maxDistance));
        return enter <= exit;
    }

    /// <summary>
    /// 1 / d with zero and tiny components replaced, so box tests never meet 0 × ∞: a ray parallel to a slab gets an
    /// interval of ± a huge distance when it runs inside the slab and a far-away one when it runs outside.
    /// </summary>
    private static float SafeInverse(float d)
    {
        const float Tiny = 1e-20f;
        if (MathF.Abs(d) < Tiny)
        {
            d = d < 0f ? -Tiny : Tiny;
        }

        return 1f / d;
    }

    private struct Node
    {
        public Vector3 Min;
        public Vector3 Max;

        /// <summary>A leaf's first triangle slot, or an inner node's left child (the right one follows it).</summary>
        public int First;

        /// <summary>Triangles in a leaf; 0 for an inner node.</summary>
        public int Count;
    }

    private sealed class Builder
    {
        private readonly List<Node> _nodes;
        private readonly int[] _order;
        private readonly float[] _keys;
        private readonly Vector3[] _boxMin;
        private readonly Vector3[] _boxMax;
        private readonly Vector3[] _centroid;

        public Builder(List<Node> nodes, int[] order, float[] keys, Vector3[] boxMin, Vector3[] boxMax, Vector3[] centroid)
        {
            _nodes = nodes;
            _order = order;
            _keys = keys;
            _boxMin = boxMin;
            _boxMax = boxMax;
            _centroid = centroid;
        }

        public void BuildNode(int index, int start, int count)
        {
            Vector3 min = new(float.PositiveInfinity);
            Vector3 max = new(float.NegativeInfinity);
            Vector3 cMin = min;
            Vector3 cMax = max;
            for (int k = start; k < start + count; k++)
            {
                int i = _order[k];
                min = Vector3.Min(min, _boxMin[i]);
                max = Vector3.Max(max, _boxMax[i]);
                cMin = Vector3.Min(cMin, _centroid[i]);
                cMax = Vector3.Max(cMax, _centroid[i]);
            }

            Vector3 extent = cMax - cMin;
            int axis = extent.X >= extent.Y && extent.X >= extent.Z ? 0 : extent.Y >= extent.Z ? 1 : 2;
            if (count <= LeafSize || extent[axis] <= 0f)
            {
                _nodes[index] = new Node { Min = min, Max = max, First = start, Count = count };
                return;
            }

            for (int k = start; k < start + count; k++)
            {
                _keys[k] = _centroid[_order[k]][axis];
            }

            Array.Sort(_keys, _order, start, count);
            int left = _nodes.Count;
            _nodes.Add(default);
            _nodes.Add(default);
            _nodes[index] = new Node { Min = min, Max = max, First = left, Count = 0 };
            int half = count / 2;
            BuildNode(left, start, half);
            BuildNode(left + 1, start + half, count - half);
        }
    }
}
