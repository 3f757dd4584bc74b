using System.Globalization;

namespace Client.Scripts.Korvath.Services;

/// <summary>
/// The texts of a time skip's length wherever one is offered or granted: a short and a long duration text in hours
/// (whole hours, spare minutes dropped) or minutes, and a clock text of the part below one day. No state.
/// </summary>
public sealed class TimeSkipperService : IService
{
    public void Init()
    {
    }

    public void DeInit()
    {
    }

    public string GetShortLocale(int minutes) =>
        minutes >= 60 ? Localise("UI.TimerSkipper.Time.Short.Hours", minutes / 60) : Localise("UI.TimerSkipper.Time.Short.Minutes", minutes);

    public string GetPopupLocale(int minutes) =>
        minutes >= 60 ? Localise("UI.TimerSkipper.Time.Long.Hours", minutes / 60) : Localise("UI.TimerSkipper.Time.Long.Minutes", minutes);

    /// <summary>"hh:mm:ss" of the interval's hours, minutes and seconds components; whole days are dropped.</summary>
    public string GetScreenLocale(TimeSpan interval) =>
        interval.Hours.ToString("00", CultureInfo.InvariantCulture) + ":"
        + interval.Minutes.ToString("00", CultureInfo.InvariantCulture) + ":"
        + interval.Seconds.ToString("00", CultureInfo.InvariantCulture);

    private static string Localise(string key, int value)
    {
        string text = value.ToString(CultureInfo.InvariantCulture);
        return LocalisedTextSource.Get(key, text);
    }
}
