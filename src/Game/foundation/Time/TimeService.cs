using System.Globalization;
using System.Text;

namespace Client.Scripts.Korvath.Services;

/// <summary>The units a duration text may show.</summary>
[Flags]
public enum TimeMeasure
{
    None = 0,
    Second = 1,
    Minute = 2,
    Hour = 4,
    Day = 8,
    All = 15,
}

/// <summary>Turns a duration into text from its whole days, hours, minutes and seconds.</summary>
public abstract class BaseSecondsConverter
{
    /// <summary>
    /// The text of a number of seconds. NaN reads as no time; a number beyond what a duration can hold reads as the
    /// longest (or most negative) duration, so nothing throws.
    /// </summary>
    public string Convert(double seconds) => Convert(Duration(seconds));

    /// <summary>The text of <see cref="Convert(double)"/> as characters, when the converter can write it so.</summary>
    public bool TryConvert(double seconds, Span<char> destination, out int written) =>
        TryConvert(Duration(seconds), destination, out written);

    private static TimeSpan Duration(double seconds)
    {
        if (double.IsNaN(seconds))
        {
            return TimeSpan.Zero;
        }

        try
        {
            return TimeSpan.FromSeconds(seconds);
        }
        catch (OverflowException)
        {
            return seconds > 0 ? TimeSpan.MaxValue : TimeSpan.MinValue;
        }
    }

    /// <summary>The text of a duration: its whole-day part and its hour, minute and second parts.</summary>
    public string Convert(TimeSpan duration) => Convert(duration.Days, duration.Hours, duration.Minutes, duration.Seconds);

    public abstract string Convert(double days, double hours, double minutes, double seconds);

    /// <summary>The text of <see cref="Convert(TimeSpan)"/> as characters, when a converter can write it so.</summary>
    public virtual bool TryConvert(TimeSpan duration, Span<char> destination, out int written)
    {
        written = 0;
        return false;
    }
}

/// <summary>
/// The game's duration text: at most the two largest units, fixed by the first unit that is not zero (days and
/// hours, hours and minutes, minutes and seconds, or seconds alone); a zero unit inside the pair is left out.
/// </summary>
public sealed class GameSecondsConverter : BaseSecondsConverter
{
    public const string DayKey = "UI.FieldTimer_d";
    public const string HourKey = "UI.FieldTimer_h";
    public const string MinuteKey = "UI.FieldTimer_m";
    public const string SecondKey = "UI.FieldTimer_s";

    public override string Convert(double days, double hours, double minutes, double seconds)
    {
        var text = new StringBuilder();
        TimeMeasure shown = Shown(days, hours, minutes, seconds);
        AppendIf(text, shown, TimeMeasure.Day, DayKey, days);
        AppendIf(text, shown, TimeMeasure.Hour, HourKey, hours);
        AppendIf(text, shown, TimeMeasure.Minute, MinuteKey, minutes);
        AppendIf(text, shown, TimeMeasure.Second, SecondKey, seconds);
        return text.ToString().Trim();
    }

    /// <summary>
    /// The text of <see cref="BaseSecondsConverter.Convert(TimeSpan)"/> written into <paramref name="destination"/>
    /// without making a string (a countdown shown on many panels changes often); false when it cannot be made so (the
    /// text lookup is replaced, or the text does not fit), and the string form is to be used.
    /// </summary>
    public override bool TryConvert(TimeSpan duration, Span<char> destination, out int written)
    {
        written = 0;
        TimeMeasure shown = Shown(duration.Days, duration.Hours, duration.Minutes, duration.Seconds);
        int length = 0;
        if (!TryAppendIf(destination, ref length, shown, TimeMeasure.Day, DayKey, duration.Days)
            || !TryAppendIf(destination, ref length, shown, TimeMeasure.Hour, HourKey, duration.Hours)
            || !TryAppendIf(destination, ref length, shown, TimeMeasure.Minute, MinuteKey, duration.Minutes)
            || !TryAppendIf(destination, ref length, shown, TimeMeasure.Second, SecondKey, duration.Seconds))
        {
            return false;
        }

        ReadOnlySpan<char> trimmed = destination[..length].Trim();
        trimmed.CopyTo(destination);
        written = trimmed.Length;
        return true;
    }

    /// <summary>
    /// The units the text shows: the first unit that is not zero fixes the pair (days and hours, hours and minutes,
    /// minutes and seconds, or seconds alone), and a zero unit inside the pair is left out.
    /// </summary>
    private static TimeMeasure Shown(double days, double hours, double minutes, double seconds)
    {
        TimeMeasure shown = TimeMeasure.None;
        TimeMeasure mask = TimeMeasure.All;
        if (days > 0)
        {
            shown |= TimeMeasure.Day;
            mask = TimeMeasure.Day | TimeMeasure.Hour;
        }

        if (hours > 0)
        {
            shown |= TimeMeasure.Hour;
            if (mask == TimeMeasure.All)
            {
                mask = TimeMeasure.Hour | TimeMeasure.Minute;
            }
        }

        if (minutes > 0 && CheckMask(mask, TimeMeasure.Minute))
        {
            shown |= TimeMeasure.Minute;
            if (mask == TimeMeasure.All)
            {
                mask = TimeMeasure.Minute | TimeMeasure.Second;
            }
        }

        if (seconds > 0 && CheckMask(mask, TimeMeasure.Second))
        {
            shown |= TimeMeasure.Second;
        }

        return shown;
    }

    private static bool CheckMask(TimeMeasure mask, TimeMeasure measure) => (measure & ~mask) == 0 || mask == TimeMeasure.All;

    private static void AppendIf(StringBuilder text, TimeMeasure shown, TimeMeasure unit, string key, double value)
    {
        if ((shown & unit) != 0)
        {
            text.Append(' ');
            text.Append(LocalisedTextSource.Get(key, value.ToString(CultureInfo.InvariantCulture)));
        }
    }

    private static bool TryAppendIf(Span<char> destination, ref int length, TimeMeasure shown, TimeMeasure unit, string key, int value)
    {
        if ((shown & unit) == 0)
        {
            return true;
        }

        // A whole number of units reads the same as the string form's invariant text of the same double.
        Span<char> number = stackalloc char[11];
        if (length >= destination.Length
            || !value.TryFormat(number, out int digits, default, CultureInfo.InvariantCulture))
        {
            return false;
        }

        destination[length++] = ' ';
        if (!LocalisedTextSource.TryGet(key, number[..digits], destination[length..], out int written))
        {
            return false;
        }

        length += written;
        return true;
    }
}

/// <summary>Countdown texts: a number of seconds or a duration as short localised text with its two largest units.</summary>
public sealed class TimeService : IService
{
    private static readonly BaseSecondsConverter _converter = new GameSecondsConverter();

    public void Init()
    {
    }

    public void DeInit()
    {
    }

    public string SecondsToString(double seconds) => _converter.Convert(seconds);

    public string TimeSpanToString(TimeSpan timeSpan) => _converter.Convert(timeSpan);

    /// <summary>The text of <see cref="SecondsToString"/> into <paramref name="destination"/>; false when only the string form can make it.</summary>
    public static bool TryWriteSeconds(double seconds, Span<char> destination, out int written) =>
        _converter.TryConvert(seconds, destination, out written);
}
