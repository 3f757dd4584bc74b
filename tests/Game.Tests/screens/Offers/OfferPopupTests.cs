using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Configs.OffersConfig;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Platform.Settings;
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

        Assert.False(w.Ui.IsShown(Panels.OfferBeginnerPack));
        Assert.Equal(new[] { "offer_popup_show", "offer_popup_close" }, w.OfferEvents);
    }

    [Fact]
    public void AOneTimeOfferAsksBeforeItIsDismissedAndOnlyARefusalEndsIt()
    {
        using var w = new OfferPopupWorld(Table("starter_pack", "\"IsOneTimeOffer\":true,\"AccessPermanent\":true", Crystals));
        OfferBeginnerPackPopup popup = w.Show<OfferBeginnerPackPopup>("starter_pack");

        // Close, then "back to the offer": the offer stays, nothing is reported closed.
        w.Click(popup.Panel, "PopupAnimator/CloseButton");
        ConfirmationPopup confirmation = Assert.IsType<ConfirmationPopup>(w.Ui.TopPanelController);
        w.Settle(30);
        w.Click(confirmation.Panel, "PopupAnimator/GreenButton");
        w.Settle();
        Assert.True(w.Ui.IsShown(Panels.OfferBeginnerPack));
        Assert.False(w.Ui.IsShown(ConfirmationPopup.Name));
        Assert.DoesNotContain("offer_popup_close", w.OfferEvents);

        // Close, then refuse: one refusal ends the offer and its popup.
        w.Click(popup.Panel, "PopupAnimator/CloseButton");
        confirmation = Assert.IsType<ConfirmationPopup>(w.Ui.TopPanelController);
        w.Settle(30);
        w.Click(confirmation.Panel, "PopupAnimator/RedButton");
        w.Settle();
        Assert.False(w.Ui.IsShown(Panels.OfferBeginnerPack));
        Assert.False(w.Offers.DataManager.IsActiveOffer("starter_pack"));
        Assert.Equal(1, w.OfferEvents.Count(e => e == "offer_popup_close"));
    }

    [Fact]
    public void ATimedOfferRefreshesItsTimerUntilItRunsOutAndAnOfferWithoutTimerShowsNone()
    {
        using (var w = new OfferPopupWorld(Table("starter_pack", "\"AccessTime\":600", Crystals)))
        {
            PopupOfferAppearance look = w.Show<OfferBeginnerPackPopup>("starter_pack").OfferAppearance!;
            Assert.True(look.IsTimerRunning);
            Assert.True(look.IsTimerShown);
            string before = look.TimerText!;
            Assert.NotEmpty(before);

            Data.Battle.Time.CurrSimulationTimestamp += TimeSpan.FromMinutes(5);
            w.Settle(2);
            Assert.NotEqual(before, look.TimerText);

            // The offer does not end while its popup is shown; the timer hides itself.
            Data.Battle.Time.CurrSimulationTimestamp += TimeSpan.FromMinutes(6);
            w.Settle(2);
            Assert.False(look.IsTimerShown);
        }

        using (var w = new OfferPopupWorld(Table("starter_pack", "\"AccessPermanent\":true", Crystals)))
        {
            PopupOfferAppearance untimed = w.Show<OfferBeginnerPackPopup>("starter_pack").OfferAppearance!;
            Assert.False(untimed.IsTimerRunning);
            Assert.False(untimed.IsTimerShown);
        }
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(1, true)]
    public void ACompletedPurchaseGrantsTheVariantReportsTheBuyAndClosesThePopup(int availableCount, bool soldOut)
    {
        using var w = new OfferPopupWorld(Table("starter_pack", "\"AccessTime\":600", Crystals, Hammers).Replace("\"AvailableCount\":1", "\"AvailableCount\":" + availableCount, StringComparison.Ordinal));
        OfferBeginnerPackPopup popup = w.Show<OfferBeginnerPackPopup>("starter_pack");
        Assert.Equal("$2.99", popup.OfferAppearance!.PriceText);

        w.Click(popup.OfferAppearance.Panel, "PurchaseButton");
        w.Settle();

        Assert.Equal(150, Data.Meta.Crystals.CrystalsCount.Value);
        Assert.False(w.Ui.IsShown(Panels.OfferBeginnerPack));
        Assert.Equal(!soldOut, w.Offers.DataManager.IsActiveOffer("starter_pack"));
        Assert.Contains("offer_buy", w.OfferEvents);

        // Sold out, the offer's end closes the popup first, and that close is reported.
        Assert.Equal(soldOut, w.OfferEvents.Contains("offer_popup_close"));
    }

    [Fact]
    public void AFailedPurchaseChangesNothing()
    {
        using var w = new OfferPopupWorld(Table("starter_pack", "\"AccessTime\":600", Crystals), StoreMode.Fail);
        OfferBeginnerPackPopup popup = w.Show<OfferBeginnerPackPopup>("starter_pack");

        w.Click(popup.OfferAppearance!.Panel, "PurchaseButton");
        w.Settle();

        Assert.True(w.Ui.IsShown(Panels.OfferBeginnerPack));
        Assert.Equal(0, Data.Meta.Crystals.CrystalsCount.Value);
        Assert.DoesNotContain("offer_buy", w.OfferEvents);
    }

    [Theory]
    [InlineData(0, false, false)]
    [InlineData(1, true, false)]
    [InlineData(3, true, true)]
    public void AtMostTwoAdditionalRewardsShowInTheirSlots(int count, bool first, bool second)
    {
        string[] rewards = new[] { Crystals }.Concat(Enumerable.Range(1, count).Select(i => "{\"RewardType\":2,\"Amount\":" + (i * 100) + ",\"PriorityType\":2}")).ToArray();
        using var w = new OfferPopupWorld(Table("starter_pack", "\"AccessTime\":600", rewards));
        PopupOfferAppearance look = w.Show<OfferBeginnerPackPopup>("starter_pack").OfferAppearance!;

        Assert.Equal(count > 0, look.AreAdditionalRewardsShown);
        if (count > 0)
        {
            AdditionalRewardsAppearance slots = look.AdditionalRewardsAppearance!;
            Assert.Equal(first, slots.Slots[0].SceneObject.ActiveSelf);
            Assert.Equal(second, slots.Slots[1].SceneObject.ActiveSelf);
            Assert.Equal("100", slots.Shown[0]!.CountText);
        }
    }

    [Fact]
    public void ACardOfferOpensItsCardInfoAndACrystalOfferHasNoInfoButton()
    {
        using (var w = new OfferPopupWorld(Table("starter_pack", "\"AccessTime\":600", Crystals)))
        {
            Assert.False(w.Show<OfferBeginnerPackPopup>("starter_pack").OfferAppearance!.IsInfoButtonShown);
        }

        const string card = "{\"RewardType\":5,\"Amount\":3,\"CardId\":\"bakery\",\"PriorityType\":3}";
        using (var w = new OfferPopupWorld(Table("card_pack_1", "\"AccessTime\":600", card).Replace("starter_pack\",\"LocalizationId\":\"starter_pack", "card_pack\",\"LocalizationId\":\"card_pack", StringComparison.Ordinal)))
        {
            PopupOfferAppearance look = w.Show<OfferCardPackPopup>("card_pack_1").OfferAppearance!;
            Assert.True(look.IsInfoButtonShown);
            Assert.Equal("x3", Assert.IsType<CardMainRewardAppearance>(look.MainRewardAppearance).TitleText);

            w.Click(look.Panel, "MainRewardsRoot/InfoButton");
            CardInfoPopup info = Assert.IsType<CardInfoPopup>(w.Ui.TopPanelController);
            Assert.Equal("bakery", info.CardId);
            Assert.NotNull(info.CardView);
            Assert.Equal(LocalisedTextSource.Get("UI.CardFound.Description"), info.LevelText);

            // The offer ends behind it: the info popup closes too.
            w.Offers.Deactivator.DeactivateOffer("card_pack_1", false);
            w.Settle();
            Assert.False(w.Ui.IsShown(Panels.CardInfoPopup));
        }
    }

    [Fact]
    public void TheChestInfoListsTheRollThatTheBoughtChestThenOpensWith()
    {
        const string chest = "{\"RewardType\":3,\"Amount\":1,\"ChestId\":\"golden_chest\",\"PriorityType\":3}";
        using var w = new OfferPopupWorld(Table("starter_pack", "\"AccessTime\":600", chest));
        Data.Configs.ChestsConfig = new ChestsConfig(Economy.EconomyWorld.Shipped(ChestsConfig.Key));
        Data.Configs.ChestTypesConfig = new ChestTypesConfig(Economy.EconomyWorld.Shipped(ChestTypesConfig.Key));
        Data.Configs.ChestVisualConfig = Halvorn.Engine.Resources.Load<ChestVisualConfig>("Configs/ChestVisualConfig");
        Data.Meta.Cards.Setup();
        var world = new Halvorn.Engine.Ecs.EcsWorld();
        Data.Battle.Pools.Init(world);
        Data.Battle.Empty.World = world;
        Service.Register(new ChestService());
        Service.Register(new Client.Scripts.Korvath.Services.CardsService());
        PopupOfferAppearance look = w.Show<OfferBeginnerPackPopup>("starter_pack").OfferAppearance!;
        Assert.IsType<ChestMainRewardAppearance>(look.MainRewardAppearance);

        // Two looks at the info show one roll.
        w.Click(look.Panel, "MainRewardsRoot/InfoButton");
        ChestInfoPopup info = Assert.IsType<ChestInfoPopup>(w.Ui.TopPanelController);
        RewardData listed = info.Reward!;
        int entity = info.OfferChest!.Entity;
        w.Ui.Hide(Panels.ChestInfoPopup);
        w.Click(look.Panel, "MainRewardsRoot/InfoButton");
        Assert.Equal(listed.Cards, w.Ui.TryGet<ChestInfoPopup>(Panels.ChestInfoPopup)!.Reward!.Cards);
        w.Ui.Hide(Panels.ChestInfoPopup);

        // Bought: the claimed chest keeps the preview's seed, and its collection opens the chest screen with that roll.
        w.Click(look.Panel, "PurchaseButton");
        w.Settle(3);
        Assert.True(Data.Battle.Pools.FieldRewardPool.Get(entity).Claimed);
        new Client.Scripts.Korvath.Systems.ChestRewardCollector().GiveReward(entity);
        RewardChestScreen screen = Assert.IsType<RewardChestScreen>(w.Ui.TopPanelController);
        Assert.Equal(listed.Cards, screen.RewardData.Cards);
        Assert.Equal(listed.Hammer.Value, screen.RewardData.Hammer.Value);
    }

    [Fact]
    public void ABankCardReportsItsPressAndItsBuyAndHasTheBankRebuildAfterEveryAttempt()
    {
        foreach (StoreMode mode in new[] { StoreMode.Complete, StoreMode.Fail })
        {
            using var w = new OfferPopupWorld(Table("starter_pack", "\"AccessTime\":600", Crystals), mode);
            int rebuilt = 0;
            Action<BankOfferPurchased> onPurchased = _ => rebuilt++;
            w.Hud.Popups.Events.AddListener(onPurchased);
            ActiveOfferData active = w.Offers.Activator.TryActivateOffer("starter_pack", 0)!;
            OfferBankCard card = w.Ui.CreateSubpanel<OfferBankCard>(Subpanels.OfferShelfItem, w.Hud.Screen.TopParent);
            card.Setup(active);
            Assert.True(card.Height > 0f);

            w.Click(card.Appearance!.Panel, "PurchaseButton");
            w.Settle();

            Assert.Equal(1, rebuilt);
            Assert.Equal("offer_bank_click", w.OfferEvents[0]);
            Assert.Equal(mode == StoreMode.Complete, w.OfferEvents.Contains("offer_buy"));
            card.DeInit();
        }
    }
}
