/*
 * Checks two behaviours that the ad popups build on. A controller queued on the main screen is
 * shown and passed to its handler, and a coin flight reports its end a single time. Both tests
 * drive a HudWorld at level 3.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Game.Tests.Ui.MainScreens;

namespace Halvorn.Game.Tests.Screens.Ads;

/// <summary>What the ad popups rely on of the main screen and the reward flights.</summary>
[Collection("Runtime")]
public class AdPopupContractTests
{
    [Fact]
    public void TheMainScreensQueueShowsTheReturnScreenAndHandsItsControllerToTheHandler()
    {
        using var w = new HudWorld(level: 3);
        Data.Battle.AwaitingOfflineIncome.Value = string.Empty;

        w.Screen.AddPanelToQueue(new PanelQueueRequest(ReturnPopup.Name, c => ((ReturnPopup)c).Setup(new LargeNumber(40), new LargeNumber(2), TimeSpan.FromHours(1))));

        ReturnPopup popup = Assert.IsType<ReturnPopup>(w.Ui.TopPanelController);
        // Setup adds its two amounts, 40 + 2 = 42, and stores the same sum as text.
        Assert.Equal(42d, popup.TotalMoney.Value);
        Assert.Equal("42", Data.Battle.AwaitingOfflineIncome.Value);
    }

    [Fact]
    public void AFlightEndsExactlyOnceWhetherItLandsOrAPopupOpensOverIt()
    {
        using var w = new HudWorld(level: 3);
        var counter = new Vector3(100f, 900f, 0f);
        int landed = 0;
        int ended = 0;
        new FlyingMoney(ReturnPopup.CoinPoolItem, Vector3.Zero, counter, 0f, Vector3.Zero).StartFly(() => landed++, () => ended++);
        w.RunFrames(300);
        Assert.Equal(1, ended);
        // Landing may be skipped, so the exact count is asked of the end callback.
        Assert.True(landed <= 1);

        int endedAgain = 0;
        new FlyingMoney(ReturnPopup.CoinPoolItem, Vector3.Zero, counter, 0f, Vector3.Zero).StartFly(null, () => endedAgain++);
        // No frame has run yet, so the popup opens over a flight that has just started.
        w.Ui.Show<DoubleIncomePopup>(DoubleIncomePopup.PanelName);
        w.RunFrames(300);
        Assert.Equal(1, endedAgain);
    }
}
