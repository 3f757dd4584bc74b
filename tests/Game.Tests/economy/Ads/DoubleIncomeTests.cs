/*
 * Exercises three features that share the runtime's global state: the double-income window, the
 * time-skip texts and the payout of pending offline income. The window is a single end instant in
 * Data.Meta, which DoubleIncomeService compares with the simulation clock. Each window test opens
 * a BattleWorld first and then calls Start to set that clock. The income tests store a text in
 * Data.Battle, run AdsIncomeRestoreSystem and look at the gold events recorded.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Systems;
using Halvorn.Game.Tests.World.Battle;

namespace Halvorn.Game.Tests.Economy.Ads;

/// <summary>The double-income window (start, extension, cap, end, period share), the time-skip texts and the ad-income restore.</summary>
[Collection("Runtime")]
public class DoubleIncomeTests
{
    private static readonly DateTime Now = new(2030, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Needs a live BattleWorld, since it writes to that battle's clock. The clock is fixed at Now,
    /// so every end instant in the tests can be written as an exact offset from it.
    /// </summary>
    private static DoubleIncomeService Start(BattleWorld w)
    {
        Data.Battle.Time.CurrSimulationTimestamp = Now;
        var service = new DoubleIncomeService();
        Service.Register(service);
        return service;
    }

    [Fact]
    public void TheFirstAdOpensTheWindowASecondExtendsItAndTheCapRefusesTheStepThatWouldReachIt()
    {
        using var w = new BattleWorld();
        DoubleIncomeService service = Start(w);
        Assert.True(service.CanIncreaseDoubleIncomeTime());

        service.IncreaseDoubleIncomeTime();
        Assert.Equal(Now.AddMinutes(180), Data.Meta.DoubleIncomeActiveUntil.Value);
        service.IncreaseDoubleIncomeTime();
        Assert.Equal(Now.AddMinutes(360), Data.Meta.DoubleIncomeActiveUntil.Value);

        // One step adds 180 minutes. From 539 it would reach 719 and is allowed; from 540 it would
        // reach exactly 720 and is refused.
        Data.Meta.DoubleIncomeActiveUntil.Value = Now.AddMinutes(539);
        Assert.True(service.CanIncreaseDoubleIncomeTime());
        Data.Meta.DoubleIncomeActiveUntil.Value = Now.AddMinutes(540);
        Assert.False(service.CanIncreaseDoubleIncomeTime());
        // Asking whether a step is possible logs nothing; only the refused increase below writes
        // an error, and it leaves the end instant as it was.
        Assert.Equal(string.Empty, w.ErrorText);

        service.IncreaseDoubleIncomeTime();
        Assert.Equal(Now.AddMinutes(540), Data.Meta.DoubleIncomeActiveUntil.Value);
        Assert.Contains("Can't Increase double income time!", w.ErrorText, StringComparison.Ordinal);
    }

    [Fact]
    public void TheWindowEndsAtItsEndInstantAndAClosedWindowStartsAfresh()
    {
        using var w = new BattleWorld();
        DoubleIncomeService service = Start(w);
        // The end instant itself is outside the window: at Now it is closed, one tick earlier it
        // is still open.
        Data.Meta.DoubleIncomeActiveUntil.Value = Now;

        Assert.False(service.IsDoubleIncomeActive(Now));
        Assert.True(service.IsDoubleIncomeActive(Now.AddTicks(-1)));
        Assert.False(service.IsDoubleIncomeActive());
        Assert.Equal(TimeSpan.Zero, service.GetDoubleIncomeTimeLeft());

        // The time left of a window that closed earlier is negative, not clamped to zero, so
        // callers must expect that. A new step counts from Now: adding 180 minutes to the old end
        // would give two hours ago.
        Data.Meta.DoubleIncomeActiveUntil.Value = Now.AddHours(-5);
        Assert.True(service.GetDoubleIncomeTimeLeft() < TimeSpan.Zero);
        service.IncreaseDoubleIncomeTime();
        Assert.Equal(Now.AddMinutes(180), Data.Meta.DoubleIncomeActiveUntil.Value);
    }

    /// <summary>
    /// With the window ending at minute 0, the period from -5 to 20 has 5 minutes inside it. A
    /// period starting at minute 1 lies wholly after the end and gives zero, not a negative share.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 0)]
    [InlineData(-30, -20, 10)]
    [InlineData(-5, 20, 5)]
    [InlineData(1, 20, 0)]
    [InlineData(0, 0, 0)]
    public void ThePeriodShareIsThePartBeforeTheWindowsEnd(int startMinutes, int endMinutes, int expectedMinutes)
    {
        using var w = new BattleWorld();
        DoubleIncomeService service = Start(w);
        Data.Meta.DoubleIncomeActiveUntil.Value = Now;
        DateTime start = Now.AddMinutes(startMinutes);
        DateTime end = Now.AddMinutes(endMinutes);

        TimeSpan share = service.GetDoubleIncomeInPeriod(start, end);

        Assert.Equal(TimeSpan.FromMinutes(expectedMinutes), share);
    }

    /// <summary>
    /// Below 60 the value stays in minutes; from 60 on it is divided into whole hours and the rest
    /// is dropped, so 119 reads as 1 hour.
    /// </summary>
    [Theory]
    [InlineData(59, "UI.TimerSkipper.Time.Short.Minutes", "UI.TimerSkipper.Time.Long.Minutes", "59")]
    [InlineData(60, "UI.TimerSkipper.Time.Short.Hours", "UI.TimerSkipper.Time.Long.Hours", "1")]
    [InlineData(119, "UI.TimerSkipper.Time.Short.Hours", "UI.TimerSkipper.Time.Long.Hours", "1")]
    [InlineData(180, "UI.TimerSkipper.Time.Short.Hours", "UI.TimerSkipper.Time.Long.Hours", "3")]
    public void TimeSkipTextsUseWholeHoursFromAnHourOn(int minutes, string shortKey, string longKey, string value)
    {
        // The provider echoes key and values, which lets the test see the chosen key without real
        // translations. It is static, so the finally block must clear it or later tests would get
        // the echo too.
        LocalisedTextSource.Provider = static (key, values) => key + "|" + string.Join(",", values);
        try
        {
            var skipper = new TimeSkipperService();
            Assert.Equal(shortKey + "|" + value, skipper.GetShortLocale(minutes));
            Assert.Equal(longKey + "|" + value, skipper.GetPopupLocale(minutes));
        }
        finally
        {
            LocalisedTextSource.Provider = null;
        }
    }

    /// <summary>
    /// Only the hours within the day are shown: 1 day and 1 hour reads 01:00:00, not 25:00:00.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, "00:00:00")]
    [InlineData(0, 3, 5, 9, "03:05:09")]
    [InlineData(1, 1, 0, 0, "01:00:00")]
    [InlineData(0, 23, 59, 59, "23:59:59")]
    public void TheClockTextDropsWholeDays(int days, int hours, int minutes, int seconds, string expected) =>
        Assert.Equal(expected, new TimeSkipperService().GetScreenLocale(new TimeSpan(days, hours, minutes, seconds)));

    [Fact]
    public void APendingOfflineIncomeIsPaidOnceWhenTheBattleComesFromItsSave()
    {
        using var w = new BattleWorld();
        List<GoldIncomeEvent> gold = w.RecordGold();
        Data.Battle.AwaitingOfflineIncome.Value = "1250.5";
        // The entity with GameLoadedComponent marks the battle as loaded from a save. Without it
        // the restore system leaves the pending income alone, as the next test shows.
        w.StartSystems(world => world.GetPool<GameLoadedComponent>().Add(world.NewEntity()), new AdsIncomeRestoreSystem());

        GoldIncomeEvent paid = Assert.Single(gold);
        Assert.Equal((1250.5d, "offline_income"), (paid.IncomeAmount.Value, paid.Reason));
        Assert.Equal(string.Empty, Data.Battle.AwaitingOfflineIncome.Value);

        // Paying empties the stored text, so a second Init finds nothing to pay and the event
        // count stays at one.
        new AdsIncomeRestoreSystem().Init(w.Systems);
        Assert.Single(gold);
    }

    [Fact]
    public void AFreshLevelLeavesThePendingIncomeForTheNextLoadedBattle()
    {
        using var w = new BattleWorld();
        List<GoldIncomeEvent> gold = w.RecordGold();
        Data.Battle.AwaitingOfflineIncome.Value = "300";
        w.StartSystems(new AdsIncomeRestoreSystem());

        // Nothing is paid and the text is kept, so the amount is still there for a later battle
        // that does come from a save.
        Assert.Empty(gold);
        Assert.Equal("300", Data.Battle.AwaitingOfflineIncome.Value);
    }

    [Fact]
    public void APendingIncomeThatIsNotANumberIsDroppedWithAnErrorAndTheSetUpGoesOn()
    {
        using var w = new BattleWorld();
        List<GoldIncomeEvent> gold = w.RecordGold();
        Data.Battle.AwaitingOfflineIncome.Value = "lots";
        w.StartSystems(world => world.GetPool<GameLoadedComponent>().Add(world.NewEntity()), new AdsIncomeRestoreSystem());

        Assert.Empty(gold);
        // The unreadable text is cleared as well as logged, so it cannot raise the same error at
        // the next load.
        Assert.Equal(string.Empty, Data.Battle.AwaitingOfflineIncome.Value);
        Assert.Contains("\"lots\" is not a number", w.ErrorText, StringComparison.Ordinal);
    }
}
