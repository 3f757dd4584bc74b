using System.Diagnostics;

namespace Halvorn.Desktop;

/// <summary>
/// Keeps a frame loop to real time where no window's vertical sync does: after each frame it sleeps to the next
/// frame boundary of a schedule counted from the pacer's start, as a display's refresh does, so a sleep's overshoot
/// never adds up over the frames; a frame that ran over its slot waits for the next boundary after it.
/// </summary>
internal sealed class FramePacer
{
    private readonly Func<long> _now;
    private readonly Action<TimeSpan> _sleep;
    private long _boundary;

    /// <summary>Starts the schedule now.</summary>
    public FramePacer()
        : this(Stopwatch.GetTimestamp, Thread.Sleep)
    {
    }

    /// <param name="now">The clock, in <see cref="Stopwatch"/> ticks.</param>
    /// <param name="sleep">Sleeps the given time.</param>
    internal FramePacer(Func<long> now, Action<TimeSpan> sleep)
    {
        _now = now;
        _sleep = sleep;
        _boundary = now();
    }

    /// <summary>Called when a frame has run: sleeps to the next boundary of frames of <paramref name="frameSeconds"/>.</summary>
    public void EndFrame(double frameSeconds)
    {
        long frame = Math.Max(1L, (long)(frameSeconds * Stopwatch.Frequency));
        long now = _now();
        _boundary += frame;
        if (_boundary < now)
        {
            // Over its slot: the frames missed meanwhile are dropped, not hurried through.
            _boundary += (now - _boundary + frame - 1) / frame * frame;
        }

        if (_boundary > now)
        {
            _sleep(TimeSpan.FromTicks((_boundary - now) * TimeSpan.TicksPerSecond / Stopwatch.Frequency));
        }
    }
}
