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
    public string Convert(double seconds)
    {
        TimeSpan duration;
        if (double.IsNaN(seconds))
        {
            duration = TimeSpan.Zero;
        }
        else
        {
            try
            {
                duration = TimeSpan.FromSeconds(seconds);
            }
            catch (OverflowException)
            {
                duration = seconds > 0 ? TimeSpan.MaxValue : TimeSpan.MinValue;
            }
        }

        return Convert(duration);
    }

    /// <summary>The text of a duration: its whole-day part and its hour, minute and second parts.</summary>
    public string Convert(TimeSpan duration) => Convert(duration.Days, duration.Hours, duration.Minutes, duration.Seconds);

    public abstract string Convert(double days, double hours, double minutes, double seconds);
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
        TimeMeasure mask = TimeMeasure.All;
        if (days > 0)
        {
            Append(text, DayKey, days);
            mask = TimeMeasure.Day | TimeMeasure.Hour;
        }

        if (hours > 0)
        {
            Append(text, HourKey, hours);
            if (mask == TimeMeasure.All)
            {
                mask = TimeMeasure.Hour | TimeMeasure.Minute;
            }
        }

        if (minutes > 0 && CheckMask(mask, TimeMeasure.Minute))
        {
            Append(text, MinuteKey, minutes);
            if (mask == TimeMeasure.All)
            {
                mask = TimeMeasure.Minute | TimeMeasure.Second;
            }
        }

        if (seconds > 0 && CheckMask(mask, TimeMeasure.Second))
        {
            Append(text, SecondKey, seconds);
        }

        return text.ToString().Trim();
    }

    private static bool CheckMask(TimeMeasure mask, TimeMeasure measure) => (measure & ~mask) == 0 || mask == TimeMeasure.All;

    private static void Append(StringBuilder text, string key, double value)
    {
        text.Append(' ');
        text.Append(LocalisedTextSource.Get(key, value.ToString(CultureInfo.InvariantCulture)));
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
}
