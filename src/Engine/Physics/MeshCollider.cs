namespace Halvorn.Engine;

/// <summary>
/// A triangle surface in the object's local space (no renderer needed), hit from both sides. The triangles come from
/// a shared <see cref="Mesh"/>, or from <see cref="Vertices"/> and <see cref="Triangles"/> set on the collider itself.
/// </summary>
/// <remarks>
/// A search tree over the triangles is built on the first ray cast after the mesh changed (a new mesh, new arrays or
/// a new mesh version). Changing array elements in place is not noticed: assign the arrays again afterwards.
/// Triangles that name missing vertices are reported once per build and left out.
/// </remarks>
public sealed class MeshCollider : Collider
{
    /// <summary>The mesh whose triangles are hit (may be shared with renderers and other colliders).</summary>
    public Mesh? Mesh;

    private Mesh? _ownMesh;
    private MeshTree? _tree;
    private Mesh? _treeMesh;
    private int _treeVersion;
    private Vector3[]? _treeVertices;
    private int[]? _treeTriangles;

    /// <summary>The mesh's vertices; setting them gives the collider a mesh of its own if it used a shared one.</summary>
    public Vector3[] Vertices
    {
        get => Mesh?.Vertices ?? Array.Empty<Vector3>();
        set => OwnMesh().Vertices = value;
    }

    /// <summary>The mesh's triangles as index triples; setting them gives the collider a mesh of its own.</summary>
    public int[] Triangles
    {
        get => Mesh?.Triangles ?? Array.Empty<int>();
        set => OwnMesh().Triangles = value;
    }

    /// <summary>The number of triangles that take part in ray casts.</summary>
    public int TriangleCount => GetTree()?.TriangleCount ?? 0;

    internal override bool TryGetLocalBounds(out Vector3 min, out Vector3 max)
    {
        MeshTree? tree = GetTree();
        if (tree == null || tree.TriangleCount == 0)
        {
            min = max = default;
            return false;
        }

        min = tree.Min;
        max = tree.Max;
        return true;
    }

    internal override bool RaycastLocal(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal, out int triangle)
    {
        MeshTree? tree = GetTree();
        if (tree == null)
        {
            distance = 0f;
            normal = default;
            triangle = -1;
            return false;
        }

        return tree.Raycast(origin, direction, maxDistance, out distance, out normal, out triangle);
    }

    private Mesh OwnMesh()
    {
        if (Mesh == null || Mesh != _ownMesh)
        {
            _ownMesh = new Mesh();
            Mesh = _ownMesh;
        }

        return _ownMesh;
    }

    private MeshTree? GetTree()
    {
        Mesh? mesh = Mesh;
        if (mesh == null)
        {
            return null;
        }

        if (_tree == null || _treeMesh != mesh || _treeVersion != mesh.Version || _treeVertices != mesh.Vertices || _treeTriangles != mesh.Triangles)
        {
            _treeMesh = mesh;
            _treeVersion = mesh.Version;
            _treeVertices = mesh.Vertices;
            _treeTriangles = mesh.Triangles;
            _tree = MeshTree.Build(_treeVertices, _treeTriangles, out int skipped);
            if (skipped > 0)
            {
                EngineLog.Error($"MeshCollider on '{Name}': left out {skipped} triangle(s) that name missing vertices");
            }
        }

        return _tree;
    }
}
