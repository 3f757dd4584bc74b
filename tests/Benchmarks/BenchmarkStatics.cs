using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;

namespace Halvorn.Benchmarks;

/// <summary>The game's statics as a benchmark over the shipped interface starts them: cleared, types known, event dispatcher registered.</summary>
internal static class BenchmarkStatics
{
    public static void Reset()
    {
        BenchmarkStatics.Reset();
    }
}
