using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Commands;

namespace Client.Scripts.Ui.Controllers;

/// <summary>What the return screen is asked to show: the offline income, the card's extra income and the time away.</summary>
public readonly record struct ReturnScreenRequest(LargeNumber DefaultIncome, LargeNumber PerkIncome, TimeSpan TimePassed);

/// <summary>
/// Stands in for the return screen until the meta screens come: it keeps the last request and pays its income at
/// once as offline income, so nothing earned while away is lost.
/// </summary>
public static class ReturnScreenStandIn
{
    public const string OfflineIncomeReason = "offline_income";

    /// <summary>The last request, or null since the process started or <see cref="Forget"/>.</summary>
    public static ReturnScreenRequest? LastRequest { get; private set; }

    public static void Queue(LargeNumber defaultIncome, LargeNumber perkIncome, TimeSpan timePassed)
    {
        LastRequest = new ReturnScreenRequest(defaultIncome, perkIncome, timePassed);
        new AddGoldCommand(defaultIncome + perkIncome, OfflineIncomeReason).Execute();
    }

    public static void Forget() => LastRequest = null;
}
