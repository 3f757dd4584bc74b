namespace Halvorn.Engine;

/// <summary>The engine's uniform random source.</summary>
public interface IRandomSource
{
    /// <summary>Restarts the sequence from a seed.</summary>
    void Reseed(int seed);

    /// <summary>A float in [0, 1]; both ends are reachable.</summary>
    float Value01();

    /// <summary>An integer in [min, max); min when max ≤ min.</summary>
    int Range(int minInclusive, int maxExclusive);

    /// <summary>A float in [min, max], both ends inclusive.</summary>
    float Range(float min, float max);

    /// <summary>A point inside the unit circle.</summary>
    Vector2 InsideUnitCircle();
}

/// <summary>
/// Shared formulas so every source derives integers and ranges from its unit values the same way.
/// </summary>
public abstract class RandomSourceBase : IRandomSource
{
    public abstract void Reseed(int seed);

    public abstract float Value01();

    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive)
        {
            return minInclusive;
        }

        long span = (long)maxExclusive - minInclusive;
        long offset = (long)(Value01() * span);
        if (offset >= span)
        {
            offset = span - 1;
        }

        return (int)(minInclusive + offset);
    }

    public float Range(float min, float max) => min + (max - min) * Value01();

    public Vector2 InsideUnitCircle()
    {
        float angle = Value01() * 2f * MathF.PI;
        float radius = MathF.Sqrt(Value01());
        return new Vector2(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius);
    }
}

/// <summary>
/// A seeded source over <see cref="System.Random"/>: the same seed gives the same sequence on every run.
/// <see cref="Value01"/> is Next(0, 2^24 + 1) / 2^24, so exactly 0 and exactly 1 both occur.
/// </summary>
public sealed class SeededRandom : RandomSourceBase
{
    private const int Steps = 1 << 24;

    private Random _random;

    public SeededRandom(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    public int Seed { get; private set; }

    public override void Reseed(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    public override float Value01() => _random.Next(0, Steps + 1) / (float)Steps;
}

/// <summary>A test source that returns the given unit values in order and throws once they run out.</summary>
public sealed class SequenceRandom : RandomSourceBase
{
    private readonly float[] _values;
    private int _next;

    public SequenceRandom(params float[] values)
    {
        _values = values;
    }

    public int Consumed => _next;

    public override void Reseed(int seed) => _next = 0;

    public override float Value01()
    {
        if (_next >= _values.Length)
        {
            throw new InvalidOperationException($"SequenceRandom ran out after {_values.Length} values.");
        }

        return _values[_next++];
    }
}
