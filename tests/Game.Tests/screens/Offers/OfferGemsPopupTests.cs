using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Purchases;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Platform.Settings;
using Halvorn.Platform.Store;

namespace Halvorn.Game.Tests.Screens.Offers;

/// <summary>The one-time crystal pack's popup: its delayed close button, its close, and the purchase's flight and end.</summary>
[Collection("Runtime")]
public class OfferGemsPopupTests
{
    private static OfferPopupWorld World(bool confirm, StoreMode mode = StoreMode.Complete)
    {
        var w = new OfferPopupWorld(Economy.Offers.OffersWorld.Table(2, 1, false), mode);
        RemoteConfigWrapper.RemoteConfig = new VelbrinGameConfig { OfferGemsOneTimeActive = 1 };
        Data.Configs.OfferGemsConfig = new OfferGemsConfig(
            "{ \"show_limit_session\": 1, \"close_icon_delay_seconds\": 2, \"close_popup\": " + (confirm ? "true" : "false")
            + ", \"balance_params\": [ { \"cohort\": 0, \"id\": \"offer_gems_0\", \"gems_amount\": 120, \"value\": 50 } ] }");
        PurchaseRewardLogic.Instance.SetupPurchaseRewards();

        // The crystal icons of the flight.
        Data.Configs.AnimationsConfig = Halvorn.Engine.Resources.Load<AnimationsConfig>("Configs/AnimationsConfig");
        Service.Register(new Client.Scripts.Tools.ObjectPool.Pool(Halvorn.Engine.Resources.Load<Client.Scripts.Tools.ObjectPool.PoolConfig>("Configs/PoolConfig")!));
        return w;
    }

    private static OfferGemsPopup Show(OfferPopupWorld w)
    {
        OfferGemsPopup popup = w.Ui.Show<OfferGemsPopup>(OfferGemsPopup.Name);
        popup.Setup(Data.Configs.OfferGemsConfig!.Data!.BalanceParams[0]);
        return popup;
    }

    [Fact]
    public void TheCloseButtonShowsAfterItsDelayAndWithoutConfirmationOneTapClosesWithOneCloseEvent()
    {
        using OfferPopupWorld w = World(confirm: false);
        OfferGemsPopup popup = Show(w);
        Assert.Equal("120", popup.CrystalsText);
        Assert.Single(w.Recorder.Tagged("onetime_offer_popup"));

        w.Settle(60);
        Assert.False(popup.CloseButtonObject!.SceneObject.ActiveSelf);
        w.Settle(90);
        Assert.True(popup.CloseButtonObject.SceneObject.ActiveSelf);

        w.Click(popup.Panel, "PopupAnimator/CloseButton");
        w.Settle();

        Assert.False(w.Ui.IsShown(OfferGemsPopup.Name));
        Assert.Single(w.Recorder.Tagged("onetime_offer_close"));
    }

    [Fact]
    public void WithConfirmationOnlyTheRefusalCloses()
    {
        using OfferPopupWorld w = World(confirm: true);
        OfferGemsPopup popup = Show(w);
        w.Settle(150);

        w.Click(popup.Panel, "PopupAnimator/CloseButton");
        w.Settle(30);
        w.Click(w.Ui.TryGet<ConfirmationPopup>(ConfirmationPopup.Name)!.Panel, "PopupAnimator/GreenButton");
        w.Settle();
        Assert.True(w.Ui.IsShown(OfferGemsPopup.Name));
        Assert.Empty(w.Recorder.Tagged("onetime_offer_close"));

        w.Click(popup.Panel, "PopupAnimator/CloseButton");
        w.Settle(30);
        w.Click(w.Ui.TryGet<ConfirmationPopup>(ConfirmationPopup.Name)!.Panel, "PopupAnimator/RedButton");
        w.Settle();
        Assert.False(w.Ui.IsShown(OfferGemsPopup.Name));
        Assert.Single(w.Recorder.Tagged("onetime_offer_close"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ABoughtPackFliesItsCrystalsAndClosesWhenTheFlightEndsEvenCutShort(bool cutShort)
    {
        using OfferPopupWorld w = World(confirm: true);
        OfferGemsPopup popup = Show(w);
        w.Settle(150);

        w.Click(popup.Panel, "PopupAnimator/BuyButton");
        w.Settle(3);

        // Granted by the purchase rewards; the popup's counter waits for the flight, the pack can no longer be closed.
        Assert.Equal(120, Data.Meta.Crystals.CrystalsCount.Value);
        Assert.True(popup.IsPurchaseCompleted);
        Assert.False(popup.IsBuyButtonShown);
        Assert.False(popup.CloseButton!.IsInteractable);
        Assert.False(popup.TopPanel.EnabledCrystalCounterUpdate);
        Assert.Single(w.Recorder.Tagged("onetime_offer_click"));

        if (cutShort)
        {
            // Any popup initialising stops the flight at once.
            Service.GlobalEvent!.Dispatch(new PopupInitialized());
        }

        w.Settle(300);
        Assert.Empty(w.Hud.Popups.World.Log.Errors);
        Assert.True(popup.TopPanel.EnabledCrystalCounterUpdate);
        Assert.False(w.Ui.IsShown(OfferGemsPopup.Name));
        Assert.Empty(w.Recorder.Tagged("onetime_offer_close"));
    }

    [Fact]
    public void AFailedPurchaseLetsTheCounterRunAgainAndKeepsThePackOpen()
    {
        using OfferPopupWorld w = World(confirm: false, StoreMode.Fail);
        OfferGemsPopup popup = Show(w);
        w.Settle(150);

        w.Click(popup.Panel, "PopupAnimator/BuyButton");
        w.Settle(3);

        Assert.False(popup.IsPurchaseCompleted);
        Assert.True(popup.IsBuyButtonShown);
        Assert.True(popup.TopPanel.EnabledCrystalCounterUpdate);
        Assert.True(w.Ui.IsShown(OfferGemsPopup.Name));
    }
}
