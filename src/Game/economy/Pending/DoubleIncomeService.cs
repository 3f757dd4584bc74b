using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Configs;

namespace Client.Scripts.Korvath.Services;

/// <summary>
/// The double-income service of the level, as far as building income needs it: the multiplier and whether a moment
/// falls inside the double-income period. The economy work adds starting the period by an ad.
/// </summary>
public sealed class DoubleIncomeService : IService
{
    public void Init()
    {
    }

    public void DeInit()
    {
    }

    public int GetDoubleIncomeMultiplier() => RemoteConfigWrapper.DoubleIncomeMultiplier;

    /// <summary>True while <paramref name="timestamp"/> is before the end of the double-income period.</summary>
    public bool IsDoubleIncomeActive(DateTime timestamp) => timestamp < Data.Meta.DoubleIncomeActiveUntil.Value;

    /// <summary>True while the simulation clock is before the end of the double-income period.</summary>
    public bool IsDoubleIncomeActive() => IsDoubleIncomeActive(TimestampService.Resolve(nameof(DoubleIncomeService)).GetSimulationTimestamp());

    /// <summary>The time left of the period as display text ("00:00" when it is over).</summary>
    public string GetDoubleIncomeTimeLeftText()
    {
        TimeSpan left = Data.Meta.DoubleIncomeActiveUntil.Value - TimestampService.Resolve(nameof(DoubleIncomeService)).GetSimulationTimestamp();
        double seconds = left < TimeSpan.Zero ? 0d : Math.Ceiling(left.TotalSeconds);
        return Service.TryGet<TimeService>()?.SecondsToString(seconds) ?? string.Empty;
    }
}

/// <summary>The locator's typed getter for the double-income service.</summary>
public static class DoubleIncomeServiceAccess
{
    extension(Service)
    {
        public static DoubleIncomeService? DoubleIncome => Service.Get<DoubleIncomeService>();
    }
}
