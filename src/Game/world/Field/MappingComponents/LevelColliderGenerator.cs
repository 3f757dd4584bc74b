using Client.Scripts.Tools;
using Halvorn.Engine;

namespace Client.Scripts.Korvath.Services.MappingComponents;

/// <summary>
/// Builds the field's ray-cast surface from the height grid: each tile's top, inset from its edges, joined to its
/// neighbours by bridges, on the level layer and without a renderer, so a touch finds the raised tile it points at.
/// </summary>
public static class LevelColliderGenerator
{
    /// <summary>The name of the generated object.</summary>
    public const string ObjectName = "MapCollider (Generated)";

    private const float _tileIndent = 0.05f;

    /// <summary>
    /// A new object in the current scene holding the surface as a mesh collider; null (nothing made) for a field
    /// without rows or columns.
    /// </summary>
    public static MeshCollider? GenerateCollider(HeightMapping heightMapping)
    {
        ArgumentNullException.ThrowIfNull(heightMapping);
        int rows = heightMapping.Rows;
        int columns = heightMapping.Columns;
        if (rows <= 0 || columns <= 0)
        {
            return null;
        }

        var mesh = new Mesh
        {
            Vertices = BuildVertices(heightMapping, rows, columns),
            Triangles = BuildTriangles(rows, columns),
        };

        var obj = new SceneObject(ObjectName) { Layer = Layer.Level };
        MeshCollider collider = obj.AddComponent<MeshCollider>();
        collider.Mesh = mesh;
        return collider;
    }

    /// <summary>Four corners per tile: tile (r, c) starts at 4·C·r + 2·c with its near pair, its far pair 2·C further on.</summary>
    internal static Vector3[] BuildVertices(HeightMapping heights, int rows, int columns)
    {
        var vertices = new Vector3[4 * rows * columns];
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < columns; c++)
            {
                float y = heights.GetTileHeight(r, c);
                int b = (4 * columns * r) + (2 * c);
                float left = c + _tileIndent;
                float right = c + 1 - _tileIndent;
                float near = r + _tileIndent;
                float far = r + 1 - _tileIndent;
                vertices[b] = new Vector3(left, y, near);
                vertices[b + 1] = new Vector3(right, y, near);
                vertices[b + (2 * columns)] = new Vector3(left, y, far);
                vertices[b + (2 * columns) + 1] = new Vector3(right, y, far);
            }
        }

        return vertices;
    }

    /// <summary>(12·R − 6)·(2·C − 1) indices: tops, bridges to the next column and row, and the corner patches.</summary>
    internal static int[] BuildTriangles(int rows, int columns)
    {
        var triangles = new int[((12 * rows) - 6) * ((2 * columns) - 1)];
        int i = 0;
        int rowStride = 4 * columns;

        void Add(int a, int b, int c)
        {
            triangles[i++] = a;
            triangles[i++] = b;
            triangles[i++] = c;
        }

        int Near(int r, int c) => (rowStride * r) + (2 * c);

        for (int c = 0; c < columns - 1; c++)
        {
            for (int r = 0; r < rows - 1; r++)
            {
                int n = Near(r, c);
                int f = n + (2 * columns);
                int nn = n + rowStride;
                Add(n, f, n + 1);
                Add(f, f + 1, n + 1);
                Add(n + 1, f + 1, n + 2);
                Add(f + 1, f + 2, n + 2);
                Add(f, nn, f + 1);
                Add(nn, nn + 1, f + 1);
                Add(f + 1, nn + 1, f + 2);
                Add(nn + 1, nn + 2, f + 2);
            }
        }

        for (int r = 0; r < rows - 1; r++)
        {
            int n = Near(r, columns - 1);
            int f = n + (2 * columns);
            int nn = n + rowStride;
            Add(n, f, n + 1);
            Add(f, f + 1, n + 1);
            Add(f, nn, f + 1);
            Add(nn, nn + 1, f + 1);
        }

        for (int c = 0; c < columns - 1; c++)
        {
            int n = Near(rows - 1, c);
            int f = n + (2 * columns);
            Add(n, f, n + 1);
            Add(f, f + 1, n + 1);
            Add(n + 1, f + 1, n + 2);
            Add(f + 1, f + 2, n + 2);
        }

        int last = Near(rows - 1, columns - 1);
        int lastFar = last + (2 * columns);
        Add(last, lastFar, last + 1);
        Add(lastFar, lastFar + 1, last + 1);
        return triangles;
    }
}
