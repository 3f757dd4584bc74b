using System.Globalization;
using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Halvorn.Engine;
using Halvorn.Tests.Support;

namespace Halvorn.Benchmarks;

/// <summary>
/// Instantiating a parsed 100-node template (a grid: root, 9 rows, 10 cells per row; every cell with a shape
/// renderer and a position, every row with a line renderer whose points are a fresh array per instance). Each
/// operation builds the tree and destroys it again; <see cref="ByHand"/> builds the same tree in code, as the floor
/// the template reader can approach. A frame runs between measured iterations so the woken behaviours' pending
/// starts are taken off the runtime's list, as they are in a running game.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(256)]
public class TemplateBenchmark
{
    private TestRuntime _runtime = null!;
    private Template _template = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = TestRuntime.Create();
        _runtime.Runtime.Resources.UseSource(new MemoryResources().Add("Templates/Grid.prefab.json", GridText()));
        _template = _runtime.Runtime.Resources.Load<Template>("Templates/Grid") ?? throw new InvalidOperationException("The grid template did not load.");
        if (_template.NodeCount != 100)
        {
            throw new InvalidOperationException("The grid template should have 100 nodes.");
        }
    }

    [IterationCleanup]
    public void RunFrame() => _runtime.RunFrames(1);

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark(Baseline = true)]
    public int Instantiate()
    {
        SceneObject root = _template.Instantiate(null);
        int count = root.Transform.ChildCount;
        SceneObject.DestroyImmediate(root);
        return count;
    }

    [Benchmark]
    public int ByHand()
    {
        var root = new SceneObject("Grid(Clone)");
        for (int r = 0; r < 9; r++)
        {
            var row = new SceneObject("Row" + r.ToString(CultureInfo.InvariantCulture), null, root.Transform);
            row.Transform.LocalPosition = new Vector3(0, r, 0);
            row.AddComponent<LineRenderer>().Points = new[] { Vector3.Zero, Vector3.UnitX };
            for (int c = 0; c < 10; c++)
            {
                var cell = new SceneObject("Cell" + c.ToString(CultureInfo.InvariantCulture), null, row.Transform);
                cell.Transform.LocalPosition = new Vector3(c, 0, 0);
                ShapeRenderer shape = cell.AddComponent<ShapeRenderer>();
                shape.Shape = Shape.Cube;
                shape.Color = Color.Green;
            }
        }

        int count = root.Transform.ChildCount;
        SceneObject.DestroyImmediate(root);
        return count;
    }

    private static string GridText()
    {
        var sb = new StringBuilder("{ \"format\": 1, \"root\": { \"name\": \"Grid\", \"children\": [");
        for (int r = 0; r < 9; r++)
        {
            sb.Append(r == 0 ? "" : ",").Append(CultureInfo.InvariantCulture, $"{{ \"name\": \"Row{r}\", \"transform\": {{ \"position\": [0, {r}, 0] }},");
            sb.Append("\"components\": [ { \"type\": \"LineRenderer\", \"points\": [[0,0,0],[1,0,0]] } ], \"children\": [");
            for (int c = 0; c < 10; c++)
            {
                sb.Append(c == 0 ? "" : ",").Append(CultureInfo.InvariantCulture, $"{{ \"name\": \"Cell{c}\", \"transform\": {{ \"position\": [{c}, 0, 0] }},");
                sb.Append("\"components\": [ { \"type\": \"ShapeRenderer\", \"shape\": \"Cube\", \"color\": \"#00FF00\" } ] }");
            }

            sb.Append("] }");
        }

        sb.Append("] } }");
        return sb.ToString();
    }
}
