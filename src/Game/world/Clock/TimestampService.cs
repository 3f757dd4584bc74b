using Client.Scripts.DataStorage;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;

namespace Client.Scripts.Korvath.Services;

/// <summary>
/// The battle's clock as every timed rule reads it: the game clock (what rules measure; it jumps during offline
/// catch-up and time skips) and the simulation clock (device time, never skipped), both kept in
/// <c>Data.Battle.Time</c>, and the stop requests that make a catch-up or skip halt at each important moment, one per
/// frame. A level service without state of its own (<see cref="Service.Timestamp"/>).
/// </summary>
/// <remarks>
/// <para>Steps of either clock are never negative: when the device time goes back, or a restored battle's save time
/// lies ahead of the device time, the clock's step for that frame counts as zero, so no countdown grows and no delay
/// lengthens.</para>
/// <para>A request for a stop a negative span ahead is taken as a request for the current moment, so a stop never
/// lies behind the game clock and a catch-up never runs it backwards.</para>
/// </remarks>
public sealed class TimestampService : IService
{
    private static readonly DateTime _unixEpoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    private static TimeData Clock => Data.Battle.Time;

    public void Init()
    {
    }

    public void DeInit()
    {
    }

    /// <summary>The device's current UTC time (the engine's system clock while a runtime exists).</summary>
    public static DateTime DeviceUtcNow => Runtime.Current?.SystemClock.UtcNow ?? DateTime.UtcNow;

    /// <summary>
    /// True while time is being skipped or caught up: a restored battle not yet caught up, a running time skip, or a
    /// catch-up step in progress (the simulation clock behind the frame's device time).
    /// </summary>
    public bool IsSkippingTime()
    {
        TimeData clock = Clock;
        return clock.IsOffline || clock.Timeskip > TimeSpan.Zero || clock.CurrSimulationTimestamp < clock.StartFrameTimestamp;
    }

    /// <summary>
    /// Asks that the clock stop at the current game time plus <paramref name="durationFromLastUpdate"/>. Ignored unless
    /// <paramref name="forceUpdate"/> is set or time is being skipped. Taken when no stop is pending beyond the
    /// current moment, or when it is earlier than the pending stop.
    /// </summary>
    public void TrySetNextImportantUpdateTimestamp(TimeSpan durationFromLastUpdate, bool forceUpdate)
    {
        if (!forceUpdate && !IsSkippingTime())
        {
            return;
        }

        TimeData clock = Clock;
        DateTime requested = Add(clock.CurrGameTimestamp, durationFromLastUpdate);
        if (clock.NextImportantUpdateTimestamp == clock.CurrGameTimestamp || requested < clock.NextImportantUpdateTimestamp)
        {
            clock.NextImportantUpdateTimestamp = requested;
        }
    }

    /// <summary>Forces (or, unforced, requests) a stop two smoothed frame times after the current game time.</summary>
    public void SetMinimalNextImportantUpdateTimestamp(bool forceUpdate)
    {
        float smooth = Runtime.Current != null ? Time.SmoothDeltaTime : 0f;
        TrySetNextImportantUpdateTimestamp(TimeSpan.FromSeconds(smooth + smooth), forceUpdate);
    }

    /// <summary>
    /// Starts a time skip of <paramref name="time"/>, replacing one that runs, and forces a stop two smoothed frame
    /// times ahead. A skip of zero or negative length is refused with an error log.
    /// </summary>
    public void SetTimeskip(TimeSpan time)
    {
        if (time <= TimeSpan.Zero)
        {
            ErrorLog.Write("TimestampService.SetTimeskip: a time skip of " + time + " is not positive; ignored");
            return;
        }

        TimeData clock = Clock;
        clock.Timeskip = time;
        clock.StartTimeskip = time;
        SetMinimalNextImportantUpdateTimestamp(true);
    }

    /// <summary>The span from the current game time to the pending stop.</summary>
    public TimeSpan GetNextImportantUpdateDuration()
    {
        TimeData clock = Clock;
        return clock.NextImportantUpdateTimestamp - clock.CurrGameTimestamp;
    }

    public DateTime GetGameTimestamp() => Clock.CurrGameTimestamp;

    /// <summary>This frame's step of the game clock, scaled by the time scale; never negative.</summary>
    public TimeSpan GetGameDeltaTime()
    {
        TimeData clock = Clock;
        return Scaled(clock.CurrGameTimestamp - clock.LastGameTimestamp);
    }

    public DateTime GetSimulationTimestamp() => Clock.CurrSimulationTimestamp;

    /// <summary>This frame's step of the simulation clock, scaled by the time scale; never negative.</summary>
    public TimeSpan GetSimulationDeltaTime()
    {
        TimeData clock = Clock;
        return Scaled(clock.CurrSimulationTimestamp - clock.LastSimulationTimestamp);
    }

    /// <summary>The engine's frame time (already scaled), for visual motion that must not jump with the game clock.</summary>
    public TimeSpan GetEngineDeltaTime() => Runtime.Current != null ? TimeSpan.FromSeconds(Time.DeltaTime) : TimeSpan.Zero;

    /// <summary>The Unix time in whole seconds of <paramref name="timestamp"/>; the zero date stands for the current time.</summary>
    public int GetUtcSeconds(DateTime timestamp)
    {
        DateTime moment = timestamp.Ticks == 0 ? DeviceUtcNow : timestamp;
        long seconds = (moment.Ticks - _unixEpoch.Ticks) / TimeSpan.TicksPerSecond;
        return (int)Math.Clamp(seconds, int.MinValue, int.MaxValue);
    }

    /// <summary>The level's registered service; a level without it is a wiring fault named with <paramref name="requiredBy"/>.</summary>
    internal static TimestampService Resolve(string requiredBy) => Service.Require<TimestampService>(requiredBy);

    /// <summary><paramref name="moment"/> plus <paramref name="span"/>, a negative span counted as zero, capped at the largest date.</summary>
    internal static DateTime Add(DateTime moment, TimeSpan span)
    {
        if (span <= TimeSpan.Zero)
        {
            return moment;
        }

        return span.Ticks >= DateTime.MaxValue.Ticks - moment.Ticks ? DateTime.MaxValue : moment + span;
    }

    private static TimeSpan Scaled(TimeSpan step)
    {
        if (step <= TimeSpan.Zero)
        {
            return TimeSpan.Zero;
        }

        float scale = Runtime.Current != null ? Time.TimeScale : 1f;
        return scale == 1f ? step : TimeSpan.FromTicks((long)(step.Ticks * (double)scale));
    }
}
