using System.Numerics;
using BenchmarkDotNet.Attributes;
using Halvorn.Engine;
using Halvorn.Tests.Support;

namespace Halvorn.Benchmarks;

/// <summary>
/// One camera ray into a scene of 500 turned boxes over a 5,000-triangle field mesh (50 × 50 tiles of two triangles
/// with uneven heights): the nearest hit, and the ten nearest into a buffer. Budget: 50 µs, nothing allocated.
/// </summary>
[MemoryDiagnoser]
public class RaycastBenchmark
{
    private readonly RaycastHit[] _buffer = new RaycastHit[10];
    private TestRuntime _runtime = null!;
    private Ray[] _rays = null!;
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = TestRuntime.Create();
        var random = new Random(42);
        for (int i = 0; i < 500; i++)
        {
            var obj = new SceneObject("box" + i);
            obj.Transform.Position = new Vector3((float)random.NextDouble() * 50f, 1f + (float)random.NextDouble() * 3f, (float)random.NextDouble() * 50f);
            obj.Transform.EulerAngles = new Vector3(0f, (float)random.NextDouble() * 360f, 0f);
            var box = obj.AddComponent<BoxCollider>();
            box.Size = new Vector3(0.8f, 1.2f, 0.8f);
        }

        const int n = 50;
        var vertices = new Vector3[(n + 1) * (n + 1)];
        for (int z = 0; z <= n; z++)
        {
            for (int x = 0; x <= n; x++)
            {
                vertices[z * (n + 1) + x] = new Vector3(x, (float)random.NextDouble() * 0.5f, z);
            }
        }

        var triangles = new int[n * n * 6];
        int k = 0;
        for (int z = 0; z < n; z++)
        {
            for (int x = 0; x < n; x++)
            {
                int a = z * (n + 1) + x;
                triangles[k++] = a;
                triangles[k++] = a + n + 1;
                triangles[k++] = a + 1;
                triangles[k++] = a + 1;
                triangles[k++] = a + n + 1;
                triangles[k++] = a + n + 2;
            }
        }

        var field = new SceneObject("field") { Layer = LayerMask.LevelLayer };
        field.AddComponent<MeshCollider>().Mesh = new Mesh { Vertices = vertices, Triangles = triangles };

        // Rays from a camera above the near edge, pitched down over the field, through points spread over the screen.
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(25f, 25f, -10f);
        camera.Transform.EulerAngles = new Vector3(50f, 0f, 0f);
        _rays = new Ray[64];
        for (int i = 0; i < _rays.Length; i++)
        {
            _rays[i] = camera.ViewportPointToRay(new Vector3((float)random.NextDouble(), (float)random.NextDouble(), 0f));
        }

        // Builds the mesh's search tree outside the measurement.
        Physics.Raycast(_rays[0], out _);
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark]
    public float Nearest()
    {
        Ray ray = _rays[_next++ & 63];
        return Physics.Raycast(ray, out RaycastHit hit, 100f) ? hit.Distance : -1f;
    }

    [Benchmark]
    public int TenNearest() => Physics.RaycastAll(_rays[_next++ & 63], _buffer, 100f, Physics.DefaultRaycastLayers);

    [Benchmark]
    public float LevelLayerOnly()
    {
        Ray ray = _rays[_next++ & 63];
        return Physics.Raycast(ray, out RaycastHit hit, 100f, LayerMask.Level) ? hit.Distance : -1f;
    }
}
