using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Configs.OffersConfig;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Platform.Store;

namespace Halvorn.Game.Tests.Screens.Offers;

/// <summary>The offer popups through real clicks: closing, the one-time confirmation, the timer, purchases.</summary>
[Collection("Runtime")]
public class OfferPopupTests
{
    private const string Crystals = "{\"RewardType\":1,\"Amount\":150,\"PriorityType\":3}";
    private const string Hammers = "{\"RewardType\":2,\"Amount\":1000,\"PriorityType\":2}";

    private static string Offer(string id, string extra, params string[] rewards) =>
        "\"VisualId\":\"starter_pack\",\"LocalizationId\":\"starter_pack\",\"AvailableCount\":1," + extra
        + (extra.Length > 0 ? "," : string.Empty)
        + "\"Cohorts\":[{\"CohortId\":0,\"ProductId\":\"starter_pack_0\",\"Rewards\":[" + string.Join(",", rewards) + "]}]";

    private static string Table(string id, string extra, params string[] rewards) =>
        Economy.Offers.OffersWorld.Table(2, 1, false, (id, Offer(id, extra, rewards)));

    [Fact]
    public void APlainOfferClosesAtOnceWithItsCloseEvent()
    {
        using var w = new OfferPopupWorld(Table("starter_pack", "\"AccessTime\":600", Crystals, Hammers));
        OfferBeginnerPackPopup popup = w.Show<OfferBeginnerPackPopup>("starter_pack");

        w.Click(popup.Panel, "PopupAnimator/CloseButton");
        w.Settle();

        Assert.False(w.Ui.IsShown(Panels.OfferBeginnerPack), string.Join(",", w.OfferEvents));
        Assert.Equal(new[] { "offer_popup_show", "offer_popup_close" }, w.OfferEvents);
    }
}
