using System.Globalization;
using Client.Scripts.Korvath.Services;

namespace Client.Scripts.Korvath.Services;

/// <summary>The baffer's level service: the short duration text of baffer rewards.</summary>
public sealed class BafferService : IService
{
    public const string HoursKey = "UI.TimerSkipper.Time.Short.Hours";
    public const string MinutesKey = "UI.TimerSkipper.Time.Short.Minutes";

    public void Init()
    {
    }

    public void DeInit()
    {
    }

    /// <summary>Whole hours from 60 minutes on, else the minutes, in their short localised form.</summary>
    public string GetShortLocale(int minutes)
    {
        bool hours = minutes >= 60;
        string value = (hours ? minutes / 60 : minutes).ToString(CultureInfo.InvariantCulture);
        string key = hours ? HoursKey : MinutesKey;
        return Service.Get<VelbrinService>().GetLocalisedString(key, value);
    }
}
