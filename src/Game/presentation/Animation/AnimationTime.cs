namespace Client.Scripts.Korvath.Services;

/// <summary>
/// Durations of scripted field motion are whole milliseconds, so that a move lasts the same number of frames on
/// every machine whatever the float noise of the frame time.
/// </summary>
public static class AnimationTime
{
    /// <summary>Seconds taken to the nearest millisecond, halves away from zero.</summary>
    public static TimeSpan FromSeconds(double seconds)
    {
        if (double.IsNaN(seconds))
        {
            return TimeSpan.Zero;
        }

        double ms = Math.Round(seconds * 1000.0, MidpointRounding.AwayFromZero);
        double max = TimeSpan.MaxValue.Ticks / (double)TimeSpan.TicksPerMillisecond;
        return TimeSpan.FromTicks((long)Math.Clamp(ms, -max, max) * TimeSpan.TicksPerMillisecond);
    }

    /// <summary><paramref name="span"/> taken to the nearest millisecond, halves away from zero.</summary>
    public static TimeSpan WholeMilliseconds(TimeSpan span) => FromSeconds(span.TotalSeconds);

    /// <summary>The share of <paramref name="whole"/> that <paramref name="part"/> is, clamped to [0, 1]; a zero whole counts as done.</summary>
    public static float Fraction(TimeSpan part, TimeSpan whole) =>
        whole.Ticks <= 0 ? 1f : Math.Clamp((float)(part.Ticks / (double)whole.Ticks), 0f, 1f);
}
