/*
 * Tests the panel of a producing building, from the number of levels it offers to the state of its
 * buttons. FieldPanelWorld holds the buildings, gold, pools, sounds, flights and errors; a test
 * sets these up, opens the panel with _f.Panel, acts, and reads the outcome back from the same
 * world. The order of calls rests on two ways of updating: gold and level changes reach the panel
 * at once, while components added to or removed from the pools show after a frame has run.
 * Expected prices are summed from the building config by Cost and Costs.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools;
using Client.Scripts.Tools.Audio;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Engine.UI;

namespace Halvorn.Game.Tests.Presentation.FieldPanels;

/// <summary>The produce panel of a captured building: its level-up offer and purchase, collect, automation and boost.</summary>
[Collection("Runtime")]
public sealed class ProduceBuildingUITests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so this world is not shared between
    /// tests and Dispose ends it after each one.
    /// </summary>
    private readonly FieldPanelWorld _f = new();

    public void Dispose() => _f.Dispose();

    private static double Cost(string id, int level) => FieldPanelWorld.Buildings.GetBuildingLocalUpgradeCost(id, level).Value;

    /// <summary>
    /// Sums the costs of both end levels and all between, and gives 0 when from is above to. The
    /// counter is a long because to may be int.MaxValue: an int would wrap to a negative number
    /// after the last level and the loop would not end.
    /// </summary>
    private static double Costs(string id, int from, int to)
    {
        double total = 0d;
        for (long k = from; k <= to; k++)
        {
            total += Cost(id, (int)k);
        }

        return total;
    }

    // The gold is the cost of levels goldFrom..goldTo plus extra, or huge; the offer is levels costFrom..costTo.
    public static TheoryData<string, int, (int From, int To, double Extra), int, (int From, int To)> Offers => new()
    {
        { "house", 1, (2, 4, 0.001), 3, (2, 4) },
        { "house", 1, (2, 4, 0d), 2, (2, 3) },
        { "house", 1, (2, 2, 0d), 1, (2, 2) },
        { "house", 1, (0, 0, 1e9), 9, (2, 10) },
        { "house", 10, (0, 0, 1e12), 15, (11, 25) },
        { "house", 100, (101, 103, 1d), 3, (101, 103) },
        { FieldPanelWorld.CheapId, 10, (0, 0, 1e300), ProduceBuildingUI.MaxLevelsPerPurchase, (11, 10 + ProduceBuildingUI.MaxLevelsPerPurchase) },
        { FieldPanelWorld.CheapId, int.MaxValue - 3, (0, 0, 1e300), 3, (int.MaxValue - 2, int.MaxValue) },
    };

    /// <summary>
    /// The first two rows pin the strict limit: with the cost of levels 2 to 4 plus 0.001 three
    /// levels are offered, with that exact cost just two. One level is offered even when the gold
    /// only equals its price. Ample gold stops at the band's end, 10 from level 1 and 25 from level
    /// 10, or at MaxLevelsPerPurchase, and the last row stops at int.MaxValue.
    /// </summary>
    [Theory]
    [MemberData(nameof(Offers))]
    public void TheOfferTakesTheLevelsWhoseTotalStaysStrictlyBelowTheGoldUpToTheBandsEnd(string id, int level, (int From, int To, double Extra) gold, int levels, (int From, int To) offer)
    {
        BuildingConfig config = FieldPanelWorld.Buildings;
        // A From of 0 marks a row whose gold is Extra alone, with no level costs added.
        double amount = (gold.From > 0 ? Costs(id, gold.From, gold.To) : 0d) + gold.Extra;
        (int offered, double total) = ProduceBuildingUI.CountLevels(config, id, level, config.GetNextFinalMultiplierLevel(id, level), amount);

        Assert.Equal(levels, offered);
        Assert.Equal(Costs(id, offer.From, offer.To), total, 6);
    }

    /// <summary>
    /// Each range seeds a chain with one direct cost and feeds every result into the next step, so
    /// a rounding error at one level could carry on to those after it. The comparison has no
    /// tolerance. From 9000 to 9005 that makes five steps.
    /// </summary>
    [Theory]
    [InlineData(2, 4096)]
    [InlineData(4090, 4110)]
    [InlineData(9000, 9005)]
    public void ChainedLevelCostsAreExactlyTheDirectOnes(int from, int to)
    {
        BuildingConfig config = FieldPanelWorld.Buildings;
        foreach (string id in new[] { "house", FieldPanelWorld.CheapId })
        {
            LargeNumber cost = config.GetBuildingLocalUpgradeCost(id, from);
            for (int k = from + 1; k <= to; k++)
            {
                cost = config.GetNextBuildingLocalUpgradeCost(id, k, cost);
                Assert.True(cost.Equals(config.GetBuildingLocalUpgradeCost(id, k)), id + " level " + k);
            }
        }
    }

    /// <summary>
    /// Gold equal to the price is not enough, by the same strict rule as in the offer. The panel
    /// still shows one level and its price, but disabled and with no progress preview.
    /// </summary>
    [Fact]
    public void GoldEqualToTheCostShowsTheDisabledButtonAndAPressBuysNothing()
    {
        int house = _f.Building("house");
        FieldPanelWorld.Gold.Value = new LargeNumber(Cost("house", 2));
        ProduceBuildingUI panel = _f.Panel(house);

        Assert.False(panel.IsUpgradeAffordable);
        Assert.Equal((1, Cost("house", 2)), panel.ShownOffer);
        Assert.Equal(0f, panel.NextUpgradeProgress);
        panel.UpgradeButton.InvokeButtonClick();
        // The handler is called directly as well, because it must refuse by itself and not rely on
        // the button being disabled.
        panel.UpgradeButtonPressed();

        Assert.Equal(1, FieldPanelWorld.Pools.BuildingPool.Get(house).LocalLevel!.Value);
        Assert.Equal(Cost("house", 2), FieldPanelWorld.Gold.Value.Value);

        // One coin more and the same level is offered, enabled.
        FieldPanelWorld.Gold.Value = new LargeNumber(Cost("house", 2) + 1);
        // No frame is run after the gold changes, so the panel has to refresh within the
        // assignment itself.
        Assert.True(panel.IsUpgradeAffordable);
        Assert.True(panel.Panel.Transform.Find("UpgradeButton")!.SceneObject.ActiveSelf);
        Assert.False(panel.Panel.Transform.Find("UpgradeButtonDisabled")!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void APurchaseBelowTheBandsEndReportsPaysAndRaisesTheLevelWithoutHammersOrSound()
    {
        int house = _f.Building("house");
        FieldPanelWorld.Gold.Value = new LargeNumber(Costs("house", 2, 4) + 5);
        ProduceBuildingUI panel = _f.Panel(house);
        var upgrades = new List<ItemUpgradeEvent>();
        var atReport = new List<(double Gold, int Level)>();
        // Gold and level are copied inside the callback, since after the purchase the order of the
        // steps could no longer be seen.
        _f.W.Events.AddListener<ItemUpgradeEvent>(e =>
        {
            upgrades.Add(e);
            atReport.Add((FieldPanelWorld.Gold.Value.Value, FieldPanelWorld.Pools.BuildingPool.Get(house).LocalLevel!.Value));
        });
        var atPayment = new List<int>();
        // One entry is expected in this list, so the gold has to change once for the whole
        // purchase and not once per level.
        FieldPanelWorld.Gold.Changed += (_, _) => atPayment.Add(FieldPanelWorld.Pools.BuildingPool.Get(house).LocalLevel!.Value);
        Assert.Equal(3, panel.ShownOffer.Levels);
        // The band ends at level 10: level 1 fills a tenth of the bar, and the three levels on
        // offer would bring it to 4 of 10.
        Assert.Equal((1f - 0f) / 10f, panel.UpgradeProgress, 4);
        Assert.Equal(4f / 10f, panel.NextUpgradeProgress, 4);
        Assert.Equal("<sprite=9>" + LargeNumbersFormatter.Format(Costs("house", 2, 4), 2), Text(panel, "UpgradeButton/UpgradeCostText"));
        Assert.Equal("+3 lvl", Text(panel, "UpgradeButton/UpgradeLevelsText"));
        double hammers = Data.Meta.HammersCount.Value.Value;

        _f.Click(panel.Panel, "UpgradeButton");

        // In order: the report (gold and level untouched), the payment (level still old), then the level.
        Assert.Equal(new[] { (Costs("house", 2, 4) + 5, 1) }, atReport);
        Assert.Equal(new[] { 1 }, atPayment);
        ItemUpgradeEvent upgrade = Assert.Single(upgrades);
        Assert.Equal(("buy", "gold", "house", 1, 4, "building"), (upgrade.UpgradeMethod, upgrade.Currency, upgrade.Id, upgrade.PrevLevel, upgrade.NewLevel, upgrade.ItemType));
        Assert.Equal(Costs("house", 2, 4), upgrade.Price, 6);
        Assert.Equal(5d, FieldPanelWorld.Gold.Value.Value, 6);
        Assert.Equal(4, FieldPanelWorld.Pools.BuildingPool.Get(house).LocalLevel!.Value);
        Assert.Equal("4", Text(panel, "UpgradeButton/LevelText"));
        // Level 4 lies inside the band, so the rewards for reaching its end stay away: no hammers,
        // no sound and no flight.
        Assert.Equal(hammers, Data.Meta.HammersCount.Value.Value);
        Assert.DoesNotContain(Client.Scripts.Tools.Audio.Sounds.BuildingLevelUp, _f.Sounds);
        Assert.Empty(_f.Flights);
    }

    [Fact]
    public void ReachingTheBandsEndHighlightsOnceThenShowsTheBadgeGrantsHammersAndFliesThem()
    {
        ResourcesTopPanel bar = _f.ResourceBar();
        int house = _f.Building("house", localLevel: 7);
        FieldPanelWorld.Gold.Value = new LargeNumber(1e9);
        ProduceBuildingUI panel = _f.Panel(house);
        Animator highlight = panel.Panel.Transform.Find("UpgradeProgressAnimator")!.SceneObject.GetComponent<Animator>()!;

        // From level 7 three levels reach 10, the band's end, so the preview fills the bar and the
        // highlight is raised.
        Assert.Equal(3, panel.ShownOffer.Levels);
        Assert.Equal(Costs("house", 8, 10), panel.ShownOffer.Cost, 6);
        Assert.Equal(1f, panel.NextUpgradeProgress, 5);
        Assert.True(highlight.GetBool("highlight"));

        // More gold keeps the same offer: the highlight stays raised, it is not raised again.
        FieldPanelWorld.Gold.Value = new LargeNumber(2e9);
        Assert.True(highlight.GetBool("highlight"));

        double hammersBefore = Data.Meta.HammersCount.Value.Value;
        _f.Click(panel.Panel, "UpgradeButton");
        // Asked after the press, with the building already at level 10. This test unlocks no
        // hammer card, so the amount is granted without an extra share.
        int expectedHammers = _f.Income.GetHammerAmount(house);

        Assert.Equal(10, FieldPanelWorld.Pools.BuildingPool.Get(house).LocalLevel!.Value);
        Assert.Equal("x1.5", Text(panel, "Multiplicator/MultiplicatorText"));
        Assert.Equal(hammersBefore + expectedHammers, Data.Meta.HammersCount.Value.Value);
        Assert.Contains(Client.Scripts.Tools.Audio.Sounds.BuildingLevelUp, _f.Sounds);
        FlyingMoney flight = Assert.Single(_f.Flights);
        Assert.Equal(("HammerReward", bar.HammerCounterTransform.Position), (flight.PoolItem, flight.To));

        // The next band starts: the offer runs to its end again and the highlight was reset by the level change.
        Assert.Equal(15, panel.ShownOffer.Levels);
    }

    [Fact]
    public void TheHammerCardAddsItsShareRoundedDown()
    {
        _f.ResourceBar();
        int house = _f.Building("house", localLevel: 9);
        Data.Meta.Cards.UnlockCard(ProduceBuildingUI.HammerDropCard);
        FieldPanelWorld.Gold.Value = new LargeNumber(1e9);
        ProduceBuildingUI panel = _f.Panel(house);
        double parameter = Service.TryGet<CardsService>()!.GetParameterValue(ProduceBuildingUI.HammerDropCard);
        // Pins the configured card value, as the expected 11 is worked out from it; a changed
        // config then fails here first.
        Assert.Equal(10d, parameter);
        // The order counts from 0, so 9 is the tenth building. It is set before the press because
        // the press grants the hammers.
        FieldPanelWorld.Pools.BuildingIncomeSettingsPool.Get(house).BuildingDistanceFromTentOrder = 9;
        double before = Data.Meta.HammersCount.Value.Value;

        panel.UpgradeButtonPressed();

        // The tenth building from the tent gets 10 base hammers at its first band's end: 10 % more is 1.
        int hammers = _f.Income.GetHammerAmount(house);
        Assert.Equal(10, hammers);
        Assert.Equal(before + 11d, Data.Meta.HammersCount.Value.Value);
    }

    [Fact]
    public void ACompletedManualPeriodShowsTheCollectButtonWhoseTapConfirmsItAndFliesGoldToTheCounter()
    {
        ResourcesTopPanel bar = _f.ResourceBar();
        int house = _f.Building("house");
        ProduceBuildingUI panel = _f.Panel(house);
        _f.RunFrames(1);
        Assert.True(Active(panel, "ProduceProgress") && Active(panel, "ProgressBack"));
        Assert.False(Active(panel, "TakeMoneyButton"));

        // Adding this component is how the test ends a production period. The panel notices it on
        // the next frame and swaps the progress bar for the button.
        FieldPanelWorld.Pools.ConfirmRewardPool.Add(house);
        _f.RunFrames(1);
        Assert.False(Active(panel, "ProduceProgress") || Active(panel, "ProgressBack"));
        Assert.True(Active(panel, "TakeMoneyButton"));

        _f.Click(panel.Panel, "TakeMoneyButton");

        Assert.True(FieldPanelWorld.Pools.ConfirmRewardPool.Get(house).Confirmed);
        FlyingMoney flight = Assert.Single(_f.Flights);
        Assert.Equal(("EnemyReward", panel.Panel.Transform.Find("TakeMoneyButton")!.Position, bar.MoneyCounterTransform.Position), (flight.PoolItem, flight.From, flight.To));
    }

    [Fact]
    public void WithoutAResourceBarTheCollectStillConfirmsButNothingFliesAndTheLackIsLogged()
    {
        int house = _f.Building("house");
        FieldPanelWorld.Pools.ConfirmRewardPool.Add(house);
        ProduceBuildingUI panel = _f.Panel(house);

        panel.OnIncomeButtonPressed();
        Assert.True(FieldPanelWorld.Pools.ConfirmRewardPool.Get(house).Confirmed);
        Assert.Empty(_f.Flights);
        // Without the main screen the missing bar logs no error; once MainScreen is shown below,
        // the same press does log it.
        Assert.DoesNotContain(_f.Errors, e => e.Contains("resourcesTopPanel", StringComparison.Ordinal));

        _f.Ui.Show<MainScreen>(MainScreen.PanelName);
        panel.OnIncomeButtonPressed();
        Assert.Empty(_f.Flights);
        Assert.Contains(_f.Errors, e => e.Contains("ProduceBuildingUI: resourcesTopPanel is NULL", StringComparison.Ordinal));
    }

    /// <summary>
    /// The rows give the prices: card level 1 to 2 takes 2 cards and 50 hammers, 2 to 3 takes 4
    /// cards and 120 hammers, so automating from level 1 takes 6 cards and 170 hammers. With 169
    /// the next upgrade is still open but automation is not. Holding the exact amount is enough,
    /// unlike gold for levels.
    /// </summary>
    public static TheoryData<int, int, double, bool, bool> Affordability => new()
    {
        // cards owned, card level, hammers, can automate (level 3), can upgrade
        { 0, 3, 0d, true, false },
        { 0, 1, 0d, false, false },
        { 2, 1, 50d, false, true },
        { 2, 1, 49d, false, false },
        { 6, 1, 170d, true, true },
        { 6, 1, 169d, false, true },
        { 4, 2, 120d, true, true },
    };

    [Theory]
    [MemberData(nameof(Affordability))]
    public void AutomationNeedsEveryLevelUpToTheAutomationLevelAndAnUpgradeOnlyTheNext(int cards, int cardLevel, double hammers, bool canAutomate, bool canUpgrade)
    {
        int house = _f.Building("house", automationLevel: 3);
        Data.Meta.Cards.AddCards("house", cards);
        Data.Meta.Cards.SetCardLevel("house", cardLevel);
        Data.Meta.HammersCount.Value = new LargeNumber(hammers);
        ProduceBuildingUI panel = _f.Panel(house);

        Assert.Equal((canAutomate, canUpgrade), (panel.CanAutomateBuilding(), panel.CanUpgradeCard()));
        // The three states exclude one another and automation comes first: with 6 cards and 170
        // hammers both answers are true, yet the upgrade state stays hidden.
        Assert.Equal(canAutomate, Active(panel, "NonAutomatedState/EnoughCardsButtonState"));
        Assert.Equal(!canAutomate && canUpgrade, Active(panel, "NonAutomatedState/EnoughToUpgradeCardsButtonState"));
        Assert.Equal(!canAutomate && !canUpgrade, Active(panel, "NonAutomatedState/NotEnoughCardsButtonState"));
    }

    [Fact]
    public void OnceAutomatedTheAutomateButtonGoesInertAndTheCardButtonOpensTheCardUpgrade()
    {
        int house = _f.Building("house");
        ProduceBuildingUI panel = _f.Panel(house);
        Assert.True(Active(panel, "NonAutomatedState"));
        Assert.False(Active(panel, "AutomatedState"));

        panel.AutomateButton.InvokeButtonClick();
        Assert.True(_f.Ui.IsShown(BuildingInfoPopup.Name));
        // Closed again so that the later check on IsShown can tell whether the second press opened
        // it.
        _f.Ui.Hide(BuildingInfoPopup.Name);

        FieldPanelWorld.Pools.AutomatedProducePool.Add(house);
        _f.RunFrames(1);
        Assert.False(Active(panel, "NonAutomatedState"));
        Assert.True(Active(panel, "AutomatedState"));
        panel.AutomateButton.InvokeButtonClick();
        Assert.False(_f.Ui.IsShown(BuildingInfoPopup.Name));

        _f.Click(panel.Panel, "AutomatedState/UpgradeCardButton");
        UpgradeBuildingPopup popup = _f.Ui.TryGet<UpgradeBuildingPopup>(UpgradeBuildingPopup.Name)!;
        Assert.Equal(house, popup.BuildingEntity);
    }

    [Fact]
    public void TheBoostTintIsGreenWhileAHeroBoostsTheBuilding()
    {
        int house = _f.Building("house");
        ProduceBuildingUI panel = _f.Panel(house);
        Image off = panel.Panel.Transform.Find("NonAutomatedState/BaffAutomateStateOff")!.SceneObject.GetComponent<Image>()!;
        Assert.Equal(new Color(1f, 1f, 1f, 1f), off.Color);

        // Boosting is the presence of this component: the tint follows it on the next frame, green
        // while it is there and white again once it is deleted.
        FieldPanelWorld.Pools.IncreaseBuildingIncomePool.Add(house);
        _f.RunFrames(1);
        Assert.Equal(new Color(0f, 1f, 0f, 1f), off.Color);

        FieldPanelWorld.Pools.IncreaseBuildingIncomePool.Del(house);
        _f.RunFrames(1);
        Assert.Equal(new Color(1f, 1f, 1f, 1f), off.Color);
    }

    [Fact]
    public void ABuildingWithoutACardLogsItOnceAndKeepsItsLevelUpButHidesItsCard()
    {
        int cheap = _f.Building(FieldPanelWorld.CheapId);
        FieldPanelWorld.Gold.Value = new LargeNumber(100);
        ProduceBuildingUI panel = _f.Panel(cheap);
        // Three frames are run so that a message logged on each refresh would show up more than
        // once and fail the Single below.
        _f.RunFrames(3);

        Assert.Single(_f.Errors, e => e.Contains(CardsConfig.Key, StringComparison.Ordinal) && e.Contains(FieldPanelWorld.CheapId, StringComparison.Ordinal));
        Assert.False(Active(panel, "NonAutomatedState") || Active(panel, "AutomatedState"));
        Assert.False(panel.CanAutomateBuilding() || panel.CanUpgradeCard());
        panel.UpgradeButtonPressed();
        Assert.Equal(10, FieldPanelWorld.Pools.BuildingPool.Get(cheap).LocalLevel!.Value);
    }

    [Fact]
    public void DeInitRemovesTheListenersAndTheObject()
    {
        int house = _f.Building("house");
        // Taken before the panel exists, so that the count after DeInit can be compared with it;
        // the panel itself adds one listener.
        int listeners = GlobalService.Timer.Update.GetListenersCount();
        ProduceBuildingUI panel = _f.Panel(house);
        Assert.Equal(listeners + 1, GlobalService.Timer.Update.GetListenersCount());
        SceneObject obj = panel.Panel.SceneObject;

        panel.DeInit();
        // Gold, level and a frame are all set off after DeInit, as a listener left behind would
        // then act on a destroyed panel.
        FieldPanelWorld.Gold.Value = new LargeNumber(1e6);
        FieldPanelWorld.Pools.BuildingPool.Get(house).LocalLevel!.Value = 3;
        _f.RunFrames(1);

        Assert.Equal(listeners, GlobalService.Timer.Update.GetListenersCount());
        Assert.True(obj.IsDestroyed);
    }

    /// <summary>
    /// The path starts at the panel's root. A path that isn't there ends in a null reference, which
    /// fails the test instead of passing as inactive.
    /// </summary>
    private static bool Active(ProduceBuildingUI panel, string path) => panel.Panel.Transform.Find(path)!.SceneObject.ActiveSelf;

    private static string Text(ProduceBuildingUI panel, string path) => panel.Panel.Transform.Find(path)!.SceneObject.GetComponent<RichLabel>()!.Text;
}
