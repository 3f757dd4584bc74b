namespace Halvorn.Engine;

/// <summary>The engine's clocks for one runtime; read through the <see cref="Time"/> facade.</summary>
public sealed class TimeState
{
    private float _timeScale = 1f;

    public float DeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>A moving average of the scaled frame time (factor 0.2 per frame).</summary>
    public float SmoothDeltaTime { get; private set; } = 1f / 60f;

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0f)
            {
                EngineLog.Error($"Time.TimeScale: refused {value}");
                return;
            }

            _timeScale = value;
        }
    }

    /// <summary>The fixed step; stored only (the game has no fixed-step update).</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    public float MaxDeltaTime { get; set; } = StopwatchFrameClock.DefaultMaxDeltaTime;

    /// <summary>Scaled seconds since start-up.</summary>
    public float TimeSinceStartup => (float)TimeSinceStartupExact;

    /// <summary>Unscaled seconds of frame time since start-up.</summary>
    public float UnscaledTime => (float)UnscaledTimeExact;

    /// <summary>Real seconds since the runtime started (wall time, not frame time).</summary>
    public float RealtimeSinceStartup => (float)RealtimeProvider();

    public long FrameCount { get; private set; }

    /// <summary>Scaled seconds since the last scene switch.</summary>
    public float TimeSinceLevelLoad { get; private set; }

    internal double TimeSinceStartupExact { get; private set; }

    internal double UnscaledTimeExact { get; private set; }

    internal Func<double> RealtimeProvider { get; set; } = () => 0d;

    internal void Advance(float unscaled)
    {
        if (float.IsNaN(unscaled) || unscaled < 0f)
        {
            unscaled = 0f;
        }

        FrameCount++;
        UnscaledDeltaTime = unscaled;
        DeltaTime = unscaled * _timeScale;
        SmoothDeltaTime += (DeltaTime - SmoothDeltaTime) * 0.2f;
        TimeSinceStartupExact += DeltaTime;
        UnscaledTimeExact += unscaled;
        TimeSinceLevelLoad += DeltaTime;
    }

    internal void ResetLevelTime() => TimeSinceLevelLoad = 0f;
}

/// <summary>The ambient runtime's clocks.</summary>
public static class Time
{
    private static TimeState State => Runtime.RequireCurrent().Time;

    public static float DeltaTime => State.DeltaTime;

    public static float UnscaledDeltaTime => State.UnscaledDeltaTime;

    public static float SmoothDeltaTime => State.SmoothDeltaTime;

    public static float TimeScale
    {
        get => State.TimeScale;
        set => State.TimeScale = value;
    }

    public static float FixedDeltaTime
    {
        get => State.FixedDeltaTime;
        set => State.FixedDeltaTime = value;
    }

    /// <summary>Scaled seconds since start-up.</summary>
    public static float TimeSinceStartup => State.TimeSinceStartup;

    public static float UnscaledTime => State.UnscaledTime;

    public static float RealtimeSinceStartup => State.RealtimeSinceStartup;

    public static long FrameCount => State.FrameCount;

    public static float TimeSinceLevelLoad => State.TimeSinceLevelLoad;
}
