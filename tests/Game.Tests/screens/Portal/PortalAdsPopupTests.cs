using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Controllers;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Game.Tests.Economy.Portal;
using Halvorn.Tests.Support;
using static Halvorn.Game.Tests.Economy.Portal.PortalKit;

namespace Halvorn.Game.Tests.Screens.Portal;

/// <summary>The portal's ad popups over the shipped templates: taking a reward, closing without one, the priced cells.</summary>
[Collection("Runtime")]
public class PortalAdsPopupTests
{
    private static readonly Vector2Int BoxTile = new(5, 1);

    private static Pools Pools => Data.Battle.Pools;

    [Fact]
    public void ClosingTheSinglePopupBeforeTheAdLosesTheBoxWithOneLossReport()
    {
        using var kit = Kit(Group("gold_ads", "Gold", ads: true, min: 2, max: 2));
        int box = kit.Box(BoxTile);
        PortalAdsRewardPopup popup = TapForPopup<PortalAdsRewardPopup>(kit, Panels.PortalAdsPopup);

        Assert.Equal(box, popup.Box);
        Assert.Equal(RewardType.Gold, popup.ShownLook);
        Assert.Equal("Gold", popup.Header);
        Assert.Equal("ad_rewarded_portal_chest_gold", popup.AdsButton!.Placement);

        popup.CloseButtonOnTriggered();
        kit.Specials.Step(TimeSpan.Zero);
        Assert.True(Pools.DestroyedPool.Has(box));
        Assert.Empty(kit.Specials.All<GoldRewardComponent>());
        object?[] loss = Assert.Single(kit.Specials.Units.Recorder.Calls, c => c.Call == "trackItemLoss").Args;
        Assert.Equal(("gold", SourceType.Ads), ((string)loss[0]!, (SourceType)loss[2]!));
    }

    [Fact]
    public void AWatchedAdOpensTheBoxAndItsRewardIsCollectedAtOnceInTheNextFrame()
    {
        using var kit = Kit(Group("gold_ads", "Gold", ads: true));
        int box = kit.Box(BoxTile);
        PortalAdsRewardPopup popup = TapForPopup<PortalAdsRewardPopup>(kit, Panels.PortalAdsPopup);
        Assert.False(Pools.DestroyedPool.Has(box));

        popup.OnAdsComplete(true);
        popup.CloseButtonOnTriggered();
        kit.Specials.Step(TimeSpan.Zero);
        int gold = Assert.Single(kit.Specials.All<GoldRewardComponent>());
        Assert.Equal(BoxTile, Pools.PositionPool.Get(gold).Position);
        Assert.True(Pools.ClaimImmediatePool.Has(gold));
        Assert.DoesNotContain(kit.Specials.Units.Recorder.Calls, c => c.Call == "trackItemLoss");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheDoublePopupPaysTheTakenCellAndReportsABuyOnlyForTheCrystalPrice(bool crystals)
    {
        using var kit = Kit(Double(PortalKit.Reward("w_ads", "Warrior", ads: true), PortalKit.Reward("w_gems", "Warrior", min: 2, max: 2, crystals: 50)));
        Data.Meta.Crystals.CrystalsCount.Value = 80;
        int box = kit.Box(BoxTile);
        PortalAdsDoubleRewardsPopup popup = TapForPopup<PortalAdsDoubleRewardsPopup>(kit, Panels.PortalAdsDoubleRewardsPopup);

        Assert.Equal(2, popup.RewardCells.Count);
        PortalRewardCell ads = popup.RewardCells[0];
        PortalRewardCell gems = popup.RewardCells[1];
        Assert.Equal(("ad_rewarded_double_warrior", false), (ads.AdsButton!.Placement, ads.IsPricedLook));
        Assert.Equal((50, true), (gems.CrystalsButton!.CrystalsCount, gems.IsPricedLook));
        Assert.Null(gems.AdsButton);
        Assert.Single(Offers(kit, "offer_popup_show"));

        if (crystals)
        {
            gems.CrystalsButton.ButtonAction.InvokeButtonClick();
        }
        else
        {
            ads.OnAdsComplete(true);
        }

        Assert.Equal((true, crystals ? 1 : 0), (BoxRecord(box).Opened, BoxRecord(box).RewardIndex));
        Assert.Equal(crystals ? 30 : 80, Data.Meta.Crystals.CrystalsCount.Value);
        List<object?[]> buys = Offers(kit, "offer_buy");
        Assert.Equal(crystals ? 1 : 0, buys.Count);
        if (crystals)
        {
            Assert.Contains("\"crystals\"", (string)buys[0][2]!, StringComparison.Ordinal);
            Assert.Contains("50", (string)buys[0][2]!, StringComparison.Ordinal);
        }

        kit.Specials.Step(TimeSpan.Zero);
        Assert.True(Pools.DestroyedPool.Has(box));
        Assert.Equal(crystals ? "crystalls" : "rewarded", Pools.PortalBoxAnalyticsPool.Get(box).Currency);
    }

    [Fact]
    public void TwoRewardsWithOneIdPayTheFirstFromEitherCellAndClosingLosesEveryReward()
    {
        using var kit = Kit(Double(PortalKit.Reward("same", "Gold", ads: true), PortalKit.Reward("same", "Hammer", soft: 10)));
        Config.PortalNoAdsRewardsCount = 0;
        int first = kit.Box(BoxTile);
        PortalAdsDoubleRewardsPopup popup = TapForPopup<PortalAdsDoubleRewardsPopup>(kit, Panels.PortalAdsDoubleRewardsPopup);
        Assert.NotNull(popup.RewardCells[1].SoftButton);
        popup.OnRewardApplied(popup.RewardCells[1]);
        Assert.Equal(0, BoxRecord(first).RewardIndex);

        // The popup closes with its animation before the next box is tapped.
        UiManager ui = Service.Require<UiManager>(nameof(PortalAdsPopupTests));
        UntilHidden(kit, ui, Panels.PortalAdsDoubleRewardsPopup);

        Assert.False(ui.IsShown(Panels.PortalAdsDoubleRewardsPopup));
        var tile = new Vector2Int(6, 1);
        int second = kit.Box(tile);
        popup = TapForPopup<PortalAdsDoubleRewardsPopup>(kit, Panels.PortalAdsDoubleRewardsPopup, tile);
        Assert.Equal(second, popup.BoxEntity);
        popup.CloseButtonOnTriggered();
        Assert.True(Pools.DestroyedPool.Has(second));
        Assert.Equal(2, kit.Specials.Units.Recorder.Calls.Count(c => c.Call == "trackItemLoss"));
        Assert.Single(Offers(kit, "offer_popup_close"));
    }

    private static string Double(params string[] rewards) =>
        "{\"GroupId\": \"double\", \"PoolLimit\": 0, \"Weight\": 1, \"Rewards\": [" + string.Join(",", rewards) + "]}";

    private static List<object?[]> Offers(PortalKit kit, string name) =>
        kit.Specials.Units.Recorder.Calls.Where(c => c.Call == "trackEvent" && (string?)c.Args[0] == name).Select(c => c.Args).ToList();

    /// <summary>A portal kit with the ad service and an offers table without offers; no level-start boxes left.</summary>
    private static PortalKit Kit(string groups)
    {
        var kit = new PortalKit(groups);
        Data.Meta.PortalLevelStartFreeBoxCountLeft.Value = 0;
        Service.Register(new VelbrinService());
        Data.Configs.OfferConfig = new Client.Scripts.Korvath.Configs.OffersConfig.OfferConfig(Halvorn.Game.Tests.Economy.Offers.OffersWorld.Table(1, 1, false));
        return kit;
    }

    /// <summary>The portal kit's panel manager, the game's panels mapped on it by the field kit.</summary>
    internal static UiManager PanelManager() => Service.UiManager;

    /// <summary>Runs frames until the closing popup's animation has hidden its panel.</summary>
    internal static void UntilHidden(PortalKit kit, UiManager ui, string panel)
    {
        for (int i = 0; i < 120 && ui.IsShown(panel); i++)
        {
            kit.Specials.Step(TimeSpan.FromSeconds(0.05));
        }
    }

    private static T TapForPopup<T>(PortalKit kit, string panel, Vector2Int? tile = null)
        where T : class, IPanelController
    {
        Vector2Int at = tile ?? BoxTile;
        kit.Specials.Tap(at, at);
        kit.Specials.Step(TimeSpan.Zero);
        return Service.Require<UiManager>(nameof(PortalAdsPopupTests)).TryGet<T>(panel) ?? throw new InvalidOperationException(panel + " is not shown");
    }
}

/// <summary>The portal's HUD-bonus mode: an ad box offers a HUD bonus reward in the HUD bonus popup.</summary>
[Collection("Runtime")]
public class PortalBonusModeTests
{
    private static readonly Vector2Int BoxTile = new(5, 1);

    private static Pools Pools => Data.Battle.Pools;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnAcceptedBonusIsPaidByThePortalInTheNextFrameAndARefusedOneLosesTheBox(bool accept)
    {
        using var kit = new PortalKit(Group("gold_ads", "Gold", ads: true));
        Data.Meta.PortalLevelStartFreeBoxCountLeft.Value = 0;
        Config.HudBonusForPortal = 1;
        Data.Configs.HudBonusConfig = new Client.Scripts.Korvath.Configs.HudBonusConfigs.HudBonusConfig(
            Halvorn.Game.Tests.Economy.HudBonus.HudBonusTables.Settings(),
            Halvorn.Game.Tests.Economy.HudBonus.HudBonusTables.Rewards(Halvorn.Game.Tests.Economy.HudBonus.HudBonusTables.Row("gems", "Crystal", 0, "Free", amount: 7)));
        var bonus = new Client.Scripts.Tools.Services.HudBonus.HudBonusService();
        Service.Register(bonus);
        bonus.Init();
        bonus.OnWorldCreated(new Client.Scripts.Korvath.Events.WorldCreatedEvent(kit.World));
        kit.Portal.OnWorldCreated(new Client.Scripts.Korvath.Events.WorldCreatedEvent(kit.World));
        Data.Debug.PortalHudBonusId = "gems";
        Service.Register(new VelbrinService());
        UiManager ui = PortalAdsPopupTests.PanelManager();

        Assert.IsType<PortalBonusRewardLogic>(kit.Portal.RewardLogic);
        int box = kit.Box(BoxTile);
        kit.Specials.Tap(BoxTile, BoxTile);
        kit.Specials.Step(TimeSpan.Zero);
        HudBonusPopup popup = ui.TryGet<HudBonusPopup>(Panels.HudBonusPopup) ?? throw new InvalidOperationException("no HUD bonus popup");
        Assert.Equal(bonus.TryGetCurrentPortalBonusRewardEntity(), Pools.PortalBonusBoxPool.Get(box).BonusRewardEntity);

        if (accept)
        {
            ((FreePriceButton)popup.Prices!.PriceButton!).ButtonAction.InvokeButtonClick();
        }
        else
        {
            popup.CloseButtonOnTriggered();
            PortalAdsPopupTests.UntilHidden(kit, ui, Panels.HudBonusPopup);
        }

        Assert.False(ui.IsShown(Panels.HudBonusPopup));
        Assert.Equal(accept, BoxRecord(box).Opened);
        Assert.Equal(!accept, Pools.DestroyedPool.Has(box));
        kit.Specials.Step(TimeSpan.Zero);
        Assert.True(Pools.DestroyedPool.Has(box));
        List<int> crystals = kit.Specials.All<CrystalsRewardComponent>();
        Assert.Equal(accept ? 1 : 0, crystals.Count);
        if (accept)
        {
            Assert.Equal("portal_box", Pools.ItemSourceAnalyticsPool.Get(crystals[0]).Source);
            Assert.True(Pools.ClaimImmediatePool.Has(crystals[0]));
            Assert.Equal(1, Pools.PortalBoxAnalyticsPool.Get(box).IsBonus);
        }
    }
}
