using System.Diagnostics;

namespace Halvorn.Engine;

/// <summary>Gives the unscaled duration of each frame.</summary>
public interface IFrameClock
{
    /// <summary>Called once at the start of every frame; returns the unscaled frame time in seconds.</summary>
    float NextDelta();
}

/// <summary>Real frame times from a stopwatch, capped so a stall never becomes one enormous step.</summary>
public sealed class StopwatchFrameClock : IFrameClock
{
    public const float DefaultMaxDeltaTime = 0.3333333f;

    private readonly Stopwatch _watch = Stopwatch.StartNew();
    private long _last;
    private bool _first = true;

    public float MaxDeltaTime { get; set; } = DefaultMaxDeltaTime;

    public float NextDelta()
    {
        long now = _watch.ElapsedTicks;
        if (_first)
        {
            _first = false;
            _last = now;
            return 1f / 60f;
        }

        float dt = (float)((now - _last) / (double)Stopwatch.Frequency);
        _last = now;
        return Math.Clamp(dt, 0f, MaxDeltaTime);
    }
}

/// <summary>Every frame advances exactly the same time (repeatable runs).</summary>
public sealed class FixedFrameClock : IFrameClock
{
    public FixedFrameClock(float delta)
    {
        Delta = delta;
    }

    public float Delta { get; set; }

    public float NextDelta() => Delta;
}

/// <summary>A clock driven by the test: the next frame takes whatever <see cref="Delta"/> holds.</summary>
public sealed class ManualFrameClock : IFrameClock
{
    public float Delta { get; set; } = 1f / 60f;

    public float NextDelta() => Delta;
}

/// <summary>The device's wall clock.</summary>
public interface ISystemClock
{
    DateTime UtcNow { get; }

    DateTime Now { get; }

    TimeZoneInfo LocalZone { get; }
}

public sealed class SystemClock : ISystemClock
{
    public static readonly SystemClock Instance = new();

    public DateTime UtcNow => DateTime.UtcNow;

    public DateTime Now => DateTime.Now;

    public TimeZoneInfo LocalZone => TimeZoneInfo.Local;
}

/// <summary>A settable wall clock for tests, with its own time zone.</summary>
public sealed class ManualSystemClock : ISystemClock
{
    public ManualSystemClock(DateTime utcNow, TimeZoneInfo? zone = null)
    {
        UtcNow = DateTime.SpecifyKind(utcNow, DateTimeKind.Utc);
        LocalZone = zone ?? TimeZoneInfo.Utc;
    }

    public DateTime UtcNow { get; set; }

    public DateTime Now => DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(UtcNow, LocalZone), DateTimeKind.Local);

    public TimeZoneInfo LocalZone { get; set; }

    public void Advance(TimeSpan span) => UtcNow += span;
}
