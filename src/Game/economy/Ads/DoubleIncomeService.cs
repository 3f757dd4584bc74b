using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Tools.Services;

namespace Client.Scripts.Korvath.Services;

/// <summary>
/// Double income: a window on the simulation clock, bought with rewarded ads, during which building income is
/// multiplied. The window is one stored end date; an ad opens it at now plus a step or extends it by the step, as long
/// as the time left stays below the cap. Every rule reads the store and the remote settings afresh.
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

    /// <summary>True while <paramref name="timestamp"/> is before the end of the window.</summary>
    public bool IsDoubleIncomeActive(DateTime timestamp) => timestamp < Data.Meta.DoubleIncomeActiveUntil.Value;

    /// <summary>True while the simulation clock is before the end of the window.</summary>
    public bool IsDoubleIncomeActive() => IsDoubleIncomeActive(Now());

    /// <summary>The step one ad adds.</summary>
    public TimeSpan GetIncreaseTime() => TimeSpan.FromMinutes(RemoteConfigWrapper.DoubleIncomeTime);

    /// <summary>The cap of the time left after an extension.</summary>
    public TimeSpan GetLimitTime() => TimeSpan.FromMinutes(RemoteConfigWrapper.DoubleIncomeTimeLimit);

    /// <summary>The end of the window minus the simulation clock; negative once it has closed.</summary>
    public TimeSpan GetDoubleIncomeTimeLeft() => Data.Meta.DoubleIncomeActiveUntil.Value - Now();

    /// <summary>True when the window is closed, or when one more step keeps the time left strictly below the cap.</summary>
    public bool CanIncreaseDoubleIncomeTime() => !IsDoubleIncomeActive() || GetDoubleIncomeTimeLeft() + GetIncreaseTime() < GetLimitTime();

    /// <summary>One ad watched: opens the window at now plus the step, or extends it by the step while allowed.</summary>
    public void IncreaseDoubleIncomeTime()
    {
        DateTime now = Now();
        DateTime until = Data.Meta.DoubleIncomeActiveUntil.Value;
        if (until <= now)
        {
            Data.Meta.DoubleIncomeActiveUntil.Value = TimestampService.Add(now, GetIncreaseTime());
        }
        else if (CanIncreaseDoubleIncomeTime())
        {
            Data.Meta.DoubleIncomeActiveUntil.Value = TimestampService.Add(until, GetIncreaseTime());
        }
        else
        {
            ErrorLog.Write("Can't Increase double income time!");
        }
    }

    /// <summary>
    /// The part of [<paramref name="periodStart"/>, <paramref name="periodEnd"/>] before the end of the window; the
    /// window is taken to cover the whole period up to its end.
    /// </summary>
    public TimeSpan GetDoubleIncomeInPeriod(DateTime periodStart, DateTime periodEnd)
    {
        DateTime until = Data.Meta.DoubleIncomeActiveUntil.Value;
        if (periodStart > until)
        {
            return TimeSpan.Zero;
        }

        return periodEnd >= until ? until - periodStart : periodEnd - periodStart;
    }

    /// <summary>The time left as duration text, in whole seconds rounded up; a closed window reads as none left.</summary>
    public string GetDoubleIncomeTimeLeftText()
    {
        TimeSpan left = GetDoubleIncomeTimeLeft();
        double seconds = left < TimeSpan.Zero ? 0d : Math.Ceiling(left.TotalSeconds);
        return Service.Get<TimeService>().SecondsToString(seconds);
    }

    private static DateTime Now() => TimestampService.Resolve(nameof(DoubleIncomeService)).GetSimulationTimestamp();
}

/// <summary>The locator's typed getter for the double-income service.</summary>
public static class DoubleIncomeServiceAccess
{
    extension(Service)
    {
        public static DoubleIncomeService DoubleIncome => Service.Get<DoubleIncomeService>();
    }
}
