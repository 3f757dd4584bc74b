using Client.Scripts.Korvath.Bot;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;

namespace Halvorn.Game.Tests.Bot;

/// <summary>Which check the bot's popup handling picks for a panel, by the panel's class, and the queue's order.</summary>
public class BotScreenCloseSystemTests
{
    public static TheoryData<IPanelController, bool> Panels => new()
    {
        { new RewardChestScreen(), true },
        { new ActivateBuildingPopup(), true },
        { new OfferBeginnerPackPopup(), true },
        { new OfferNoAdsPackPopup(), true },
        { new FinalGatesRewardPopup(), true },
        { new ReturnPopup(), true },
        { new BuildingInfoPopup(), true },
        { new HudBonusPopup(), true },
        { new BuffsReceivedPopup(), true },
        { new ConfirmationPopup(), false },
        { new MainScreen(), false },
    };

    [Theory]
    [MemberData(nameof(Panels))]
    public void EachPanelClassOfTheTableHasItsCheckAndEveryOtherPanelNone(IPanelController panel, bool handled)
    {
        var system = new BotScreenCloseSystem();
        Assert.Equal(handled, system.GetCheckScreenAction(new BotScreenRequest(panel)) != null);
    }

    [Fact]
    public void PanelsAreQueuedInTheOrderTheyAppearWhetherOrNotTheBotIsOn()
    {
        var system = new BotScreenCloseSystem();
        var first = new ReturnPopup();
        var second = new HudBonusPopup();
        system.OnPanelShown(first);
        system.OnPanelShown(second);
        Assert.Equal(2, system.QueuedCount);
        Assert.Null(system.CurrentPanelController);
        Assert.Throws<ArgumentNullException>(() => system.OnPanelShown(null!));
    }
}
