/*
 * Plain value structs that the benchmarks attach to entities; BenchMarker has no fields, so only
 * its presence matters.
 */
namespace Halvorn.Benchmarks;

internal struct BenchPosition
{
    public int X;
    public int Y;
}

internal struct BenchVelocity
{
    public int X;
    public int Y;
}

internal struct BenchHealth
{
    public int Value;
}

internal struct BenchAbsent
{
    public int Value;
}

internal struct BenchMarker
{
}

internal struct BenchEvent
{
    public int Source;
}
