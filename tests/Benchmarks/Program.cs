using BenchmarkDotNet.Running;

namespace Halvorn.Benchmarks;

/// <summary>
/// Entry point of the benchmark suite. Run every benchmark with
/// <c>dotnet run -c Release --project tests/Benchmarks -- --filter '*'</c>
/// or pick one class with <c>--filter '*FrameLoop*'</c>.
/// </summary>
public static class Program
{
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
