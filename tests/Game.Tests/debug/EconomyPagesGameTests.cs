using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Configs.HudBonusConfigs;
using Client.Scripts.Korvath.DebugMenu;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Purchases;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.PlayerPrefsWrapper;
using Client.Scripts.Tools.Services;
using Client.Scripts.Tools.Services.HudBonus;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Engine.UI;
using Halvorn.Game.Tests.Foundation.Startup;
using Halvorn.Game.Tests.World.Level;
using static Halvorn.Game.Tests.Debug.DebugPageKit;

namespace Halvorn.Game.Tests.Debug;

/// <summary>
/// The pages that drive the economy by hand (HUD bonus, offers, one-time gem offer, portal, wheel, chests, race
/// event), on the booted first level against the real services.
/// </summary>
[Collection("Runtime")]
public class EconomyPagesGameTests
{
    [Fact]
    public void TheHudBonusPageListsTypesAndTheirOptionsAndStartsOneBonusAtATime()
    {
        using StartupWorld world = BootedGame.Boot(out _, out _);
        HudBonusService bonuses = Service.Require<HudBonusService>(nameof(EconomyPagesGameTests));
        List<HudBonusRewardConfig> rewards = Data.Configs.HudBonusConfig!.RewardsData!.Rewards!;
        DDMMain menu = OpenPage(world, HudBonusSubmenu.Title);

        // The types in order of first appearance; a type's options follow the choice of the type.
        Dropdown types = Widget<Dropdown>(menu, "Reward type");
        Dropdown options = Widget<Dropdown>(menu, "Option");
        Assert.Equal(rewards.Select(r => r.RewardType.ToString()).Distinct(), types.Options);
        string other = types.Options[1];
        types.Value = 1;
        Assert.Equal(rewards.Where(r => r.RewardType.ToString() == other).Select(r => r.Option.ToString(CultureInfo.InvariantCulture)).Distinct(), options.Options);
        Assert.Equal(0, options.Value);

        // On level 1 every reward asks for a later level: "Try create" finds nothing available, and starts nothing.
        Assert.All(rewards, r => Assert.True(r.LevelRequired > Data.Meta.CurrentLevel.Value, r.Id));
        Press(world, menu, "Try create");
        Assert.False(bonuses.ExistCurrentBonus());

        // Without validation the first reward of the type and option starts at value 10, reported available; a second
        // press while it runs starts nothing more.
        HudBonusRewardConfig chosen = rewards.First(r => r.RewardType.ToString() == other && r.Option.ToString(CultureInfo.InvariantCulture) == options.Options[0]);
        Press(world, menu, "Create without validation");
        Assert.True(bonuses.ExistCurrentBonus());
        int running = bonuses.TryGetCurrentHudBonusRewardEntity();
        Assert.Equal(chosen.Id, Data.Battle.Pools.HudBonusRewardPool.Get(running).Id);
        Assert.Equal(new LargeNumber(HudBonusSubmenu.UnvalidatedValue), Data.Battle.Pools.HudBonusRewardPool.Get(running).Value);
        Assert.Single(world.Sink.Calls, c => c.Args.Length > 0 && (c.Args[0] as string) == "hud_bonus_available");
        int count = bonuses.AllBonusCount;
        Press(world, menu, "Create without validation");
        Tap(world, menu, Widget<Button>(Rows(menu, "Bonus ID")[0]));
        Assert.Equal(count, bonuses.AllBonusCount);

        // The bags: each configured reward joins its way of paying's list once, however often it is pressed, and only
        // in memory until that list is written next.
        PlayerPrefsHudBonusSourceTypePrevId bags = Data.Meta.HudBonusMeta.SourceTypesPrevId;
        SourceType kind = rewards[0].SourceType;
        bags.AddRewardId(kind, rewards[0].Id);
        string stored = PlayerPrefs.GetString(bags.Key, string.Empty);
        Press(world, menu, "Empty bags for refilling");
        Press(world, menu, "Empty bags for refilling");
        List<string> ids = bags.GetHudBonusSourceTypePrevIdData(kind)!.PrevIds;
        Assert.Equal(rewards.Where(r => r.SourceType == kind).Select(r => r.Id), ids);
        Assert.Equal(stored, PlayerPrefs.GetString(bags.Key, string.Empty));

        // The portal's forced bonus: an id, then the empty first option, which forces nothing.
        Transform portal = Rows(menu, "Bonus ID")[1];
        Assert.Equal(string.Empty, Widget<Dropdown>(portal).Options[0]);
        Choose(portal, rewards[1].Id);
        Assert.Equal(rewards[1].Id, Data.Debug.PortalHudBonusId);
        Widget<Dropdown>(portal).Value = 0;
        Assert.Equal(string.Empty, Data.Debug.PortalHudBonusId);

        Widget<Toggle>(menu, "Panel On/Off").IsOn = true;
        Assert.True(Data.Meta.HudBonusMeta.DebugPanelEnabled.Value);
        BootedGame.AssertOnlyKnownErrors(world);

        // A hero bonus's value is the index of its hero, which 10 is not: it comes from the row's option instead, and
        // the bonus shows a real price (here, with no hero unlocked yet, the option says so and offers the first).
        bonuses.DestroyReward(running, false);
        world.RunFrames(2);
        Choose(menu, "Reward type", nameof(RewardType.Hero));
        Press(world, menu, "Create without validation");
        world.RunFrames(10);
        Assert.True(bonuses.ExistCurrentBonus());
        Assert.Equal(LargeNumber.Zero, Data.Battle.Pools.HudBonusRewardPool.Get(bonuses.TryGetCurrentHudBonusRewardEntity()).Value);
        Assert.Equal(["HeroOptionLogic.GetRewardValue: maxHeroId is NULL!"], world.Log.Errors);
    }

    [Fact]
    public void AHudBonusTableWithoutRewardsGivesEmptyListsAndButtonsThatDoNothing()
    {
        using StartupWorld world = BootedGame.Boot(out _, out _);
        Data.Configs.HudBonusConfig = new HudBonusConfig(RemoteConfigWrapper.HudBonusConfig, """{ "rewards": [] }""");
        world.Log.Clear();
        DDMMain menu = OpenPage(world, HudBonusSubmenu.Title);
        Assert.Single(world.Log.Errors, e => e.StartsWith("HudBonusSubmenu:", StringComparison.Ordinal));
        Assert.Empty(Widget<Dropdown>(menu, "Reward type").Options);
        Assert.Empty(Widget<Dropdown>(menu, "Option").Options);
        Press(world, menu, "Try create");
        Press(world, menu, "Create without validation");
        Press(world, menu, "Empty bags for refilling");
        Tap(world, menu, Widget<Button>(Rows(menu, "Bonus ID")[0]));
        Assert.False(Service.Require<HudBonusService>(nameof(EconomyPagesGameTests)).ExistCurrentBonus());
        Assert.Single(world.Log.Errors);
    }

    [Fact]
    public void TheOffersPageActivatesWithItsCohortAndTheRefusalsLeaveTheServicesLines()
    {
        using StartupWorld world = BootedGame.Boot(out _, out _, tutorials: TutorialsAtBoot.Off);
        OffersService offers = Service.Require<OffersService>(nameof(EconomyPagesGameTests));
        List<string> ids = Data.Configs.OfferConfig!.Data!.Items.Select(o => o.Id).ToList();
        DDMMain menu = OpenPage(world, OffersSubmenu.Title);
        Assert.Equal(ids, Widget<Dropdown>(menu, "Activate Offer").Options);

        // Activation: the always-met condition and the repeatable mark recorded, the offer active, its popup queued.
        string offer = ids[0];
        Press(world, menu, "Activate Offer");
        Assert.True(offers.DataManager.IsActiveOffer(offer));
        Assert.True(offers.DataManager.GetOfferAnalyticsIsRepeatability(offer));
        Assert.Equal(0, offers.DataManager.GetOfferAnalyticsConditions(offer).Count(c => c.Key != "debug"));
        world.RunFrames(2);
        Assert.Contains(Service.Require<UiManager>(nameof(EconomyPagesGameTests)).ShownScreensControllers, p => p is OfferPopup);
        Assert.Empty(world.Log.Errors);

        // Again: the service refuses it and the popup step finds nothing to show.
        Press(world, menu, "Activate Offer");
        Assert.Equal(["TryActivateOffer: " + offer + " has already activated!", "OffersActivator ShowOfferPopup activeOfferData is NULL!"], world.Log.Errors);

        // The cohort field keeps its number through a lone minus sign and takes -2, which no offer has a variant for.
        InputField cohort = Widget<InputField>(menu, "Show popup cohort");
        cohort.Text = "-";
        cohort.Text = "-2";
        world.Log.Clear();
        Choose(menu, "Activate Offer", ids[1]);
        Press(world, menu, "Activate Offer");
        Assert.Contains("TryActivateOffer: " + ids[1] + " doesn't have cohort=-2!", world.Log.Errors);
        Assert.False(offers.DataManager.IsActiveOffer(ids[1]));

        Press(world, menu, "Deactivate Offers");
        Assert.False(offers.DataManager.IsActiveOffer(offer));

        // "Show popup" opens the popup at once for the page's cohort without making the offer active.
        Choose(menu, "Show popup", ids[1]);
        Press(world, menu, "Show popup");
        OfferPopup popup = Service.Require<UiManager>(nameof(EconomyPagesGameTests)).ShownScreensControllers.OfType<OfferPopup>().Last();
        Assert.Equal(ids[1], popup.ActiveOffer!.OfferId);
        Assert.Equal(-2, popup.ActiveOffer.Cohort);
        Assert.False(offers.DataManager.IsActiveOffer(ids[1]));

        Assert.Contains("weight: " + OffersDataManager.GetOfferWeight(offer).ToString(CultureInfo.InvariantCulture), RowTexts(menu));
        offers.Activator.TryActivateOffer(offer, 0);
        Press(world, menu, "Clear data");
        Assert.Empty(Data.Meta.Offers.ActiveOffers);
    }

    [Fact]
    public void TheGemOfferPageShowsItsStateInTheDevicesCultureAndZoneAndRebuildsAfterAReset()
    {
        CultureInfo culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            var clock = new ManualSystemClock(new DateTime(2024, 5, 1, 12, 0, 0, DateTimeKind.Utc), TimeZoneInfo.CreateCustomTimeZone("Test+3", TimeSpan.FromHours(3), "Test+3", "Test+3"));
            using StartupWorld world = BootedGame.Boot(out _, out _, systemClock: clock);
            OfferGemsConfigData config = Data.Configs.OfferGemsConfig!.Data!;
            OfferGemsMeta meta = Data.Meta.OfferGemsMeta;
            meta.AppearedOffersCount.Value = 1;
            meta.LastOfferAppearanceTime.Value = new DateTime(2024, 5, 1, 20, 30, 0, DateTimeKind.Utc);
            DDMMain menu = OpenPage(world, OfferGemsSubmenu.OneTimeOfferGemsTitle);
            List<string> rows = RowTexts(menu);

            Assert.Equal("IsEnabled: True", rows[0]);
            Assert.Equal("Session limit: 1/" + config.ShowLimitSession.ToString(CultureInfo.InvariantCulture), rows[2]);
            // A repeat: the last show plus the repeat cooldown, at UTC+3, in the German short date and long time.
            DateTime local = new DateTime(2024, 5, 1, 23, 30, 0).AddMinutes(config.RepeatCooldownMinutes);
            Assert.Equal("Next available offer: " + local.ToString("dd.MM.yyyy HH:mm:ss", CultureInfo.InvariantCulture), rows[5]);
            Assert.Equal("User cohort: 0", rows[6]);

            // The cohort heads carry the Cyrillic letter, the player's own marked current; four lines per row.
            int head = rows.IndexOf("---\u0441ohort: 0 (current)");
            Assert.True(head > 0, string.Join(" | ", rows));
            OfferGemsBalanceParams first = config.BalanceParams.First(r => r.Cohort == 0);
            Assert.Equal(["-=0=-", "amount: " + first.GemsAmount, "factor: " + first.Value, "iapId: " + first.ProductId], rows.Skip(head + 1).Take(4));
            Assert.Contains(rows, r => r.StartsWith("---\u0441ohort: 1 ", StringComparison.Ordinal) && !r.Contains("current", StringComparison.Ordinal));

            // A reset starts a new session and builds the page again with the new values.
            DDMPage before = menu.CurrentPage!;
            Press(world, menu, "Reset progress");
            Assert.NotSame(before, menu.CurrentPage);
            Assert.Equal(OfferGemsSubmenu.OneTimeOfferGemsTitle, menu.CurrentPage!.Header);
            Assert.Equal(0, meta.AppearedOffersCount.Value);
            Assert.Equal("Session limit: 0/" + config.ShowLimitSession.ToString(CultureInfo.InvariantCulture), RowTexts(menu)[2]);
            Assert.Equal(2, menu.Depth);

            // "Show popup" queues the pack's popup on the main screen with the first row.
            MainScreen main = MainScreen.TryGetShown()!;
            int queued = main.QueuedCount;
            Press(world, menu, "Show popup");
            Assert.True(main.QueuedCount > queued || Service.Require<UiManager>(nameof(EconomyPagesGameTests)).IsShown(Panels.OfferGemsPopup));
            BootedGame.AssertOnlyKnownErrors(world);
            menu.CloseMenu();

            // With the feature off the page is a single line.
            RemoteConfigWrapper.RemoteConfig.OfferGemsOneTimeActive = 0;
            Assert.Equal(["IsEnabled: False"], RowTexts(OpenPage(world, OfferGemsSubmenu.OneTimeOfferGemsTitle)));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void ThePortalAndWheelPagesRestoreTheirStocks()
    {
        using StartupWorld world = BootedGame.Boot(out _, out _, tutorials: TutorialsAtBoot.Off);
        Data.Battle.LastPortalPoolUpdate.Value = new DateTime(2024, 5, 1, 0, 0, 0, DateTimeKind.Utc);
        DDMMain portal = OpenPage(world, PortalSubmenu.Title);
        // The zero date lets the portal's next update refill the pools, which dates the refill now; twice is as once.
        DateTime set = Data.Battle.LastPortalPoolUpdate.Value;
        Press(world, portal, "Restore bag");
        DateTime refilled = Data.Battle.LastPortalPoolUpdate.Value;
        Assert.True(refilled > set, "the pools were not refilled");
        Press(world, portal, "Restore bag");
        Assert.InRange(Data.Battle.LastPortalPoolUpdate.Value, refilled, refilled.AddSeconds(1));
        portal.CloseMenu();

        // The full remote stock, also over a stock above it.
        Data.Meta.FortuneWheel.AvailableSpinsCount.Value = 9;
        DDMMain wheel = OpenPage(world, FortuneWheelSubmenu.Title);
        Press(world, wheel, "Restore tries");
        Assert.Equal(RemoteConfigWrapper.FortuneWheelSpinTotalAmount, Data.Meta.FortuneWheel.AvailableSpinsCount.Value);
        BootedGame.AssertOnlyKnownErrors(world);
    }

    [Fact]
    public void AChestRunPaysEveryChestThroughTheCommandsAndLogsOneTotal()
    {
        using StartupWorld world = BootedGame.Boot(out _, out _);
        EngineLog.Level = LogLevel.Info;
        GlobalService.Debug.SetMask(DebugLogType.Chests);
        var hammers = new List<LargeNumber>();
        var cards = new List<(string Id, int Count)>();
        GlobalEventDispatcher events = Service.Require<GlobalEventDispatcher>(nameof(EconomyPagesGameTests));
        events.AddListener<SoftChangedEvent>(e => hammers.Add(e.Amount));
        events.AddListener<CardsAddEvent>(e => cards.Add((e.CardId, e.Count)));
        LargeNumber held = Data.Meta.HammersCount.Value;
        DDMMain menu = OpenPage(world, ChestsSubmenu.Title);

        InputField count = Widget<InputField>(menu, "Chests count");
        Assert.Equal("1", count.Text);
        count.Text = "3";
        count.Text = "-";
        Assert.Equal(3, ChestsSubmenu.ChestsCount);
        Assert.Equal(Data.Configs.ChestTypesConfig!.ChestTypes, Widget<Dropdown>(menu, "Add Chest").Options);
        Press(world, menu, "Add Chest");

        // Three chests, each paid on its own; one line per chest with cards and one total.
        Assert.Equal(3, hammers.Count);
        Assert.Equal(held + hammers.Aggregate(LargeNumber.Zero, (a, b) => a + b), Data.Meta.HammersCount.Value);
        Assert.NotEmpty(cards);
        List<string> lines = world.Log.Messages.Where(m => m.StartsWith("Debug ", StringComparison.Ordinal)).ToList();
        Assert.Equal(3, lines.Count(l => l.StartsWith(ChestsSubmenu.ChestHead, StringComparison.Ordinal)));
        Assert.Single(lines, l => l.StartsWith(ChestsSubmenu.TotalHead, StringComparison.Ordinal));
        Assert.Equal(ChestsSubmenu.TotalHead, lines[^1][..ChestsSubmenu.TotalHead.Length]);

        // A count of 0 opens nothing.
        count.Text = "0";
        Press(world, menu, "Add Chest");
        Assert.Equal(3, hammers.Count);
        BootedGame.AssertOnlyKnownErrors(world);
    }

    [Fact]
    public void AChestsLogLineSumsItsCardsPerRarityAndBundlesWithoutCardsSayNothing()
    {
        using StartupWorld world = BootedGame.Boot(out _, out _);
        IReadOnlyList<CardInfo> all = Data.Configs.CardsConfig!.AllCards;
        CardInfo common = all.First(c => c.RarityType == RarityType.Common);
        CardInfo otherCommon = all.Last(c => c.RarityType == RarityType.Common);
        CardInfo epic = all.First(c => c.RarityType == RarityType.Epic);
        var reward = new RewardData { Hammer = new LargeNumber(150), Cards = { [common.Id] = 2, [epic.Id] = 1, [otherCommon.Id] = 1 } };
        Assert.NotEqual(common.Id, otherCommon.Id);
        Assert.Equal(
            "Debug Chest rewards: <color=#ffffff>hammers=" + new LargeNumber(150).ToStringFormatted(3) + "</color>; <color=#ffffff>cards => [<color=#00ff00>Common=3</color>, <color=#ff9900>Epic=1</color>]</color>;",
            ChestsSubmenu.RewardsText(ChestsSubmenu.ChestHead, reward));
        Assert.Null(ChestsSubmenu.RewardsText(ChestsSubmenu.TotalHead, new RewardData { Hammer = new LargeNumber(150) }));

        // The same perk in two chests of a run: paid twice, held once by the run's total.
        var chest = new RewardData { Perks = { "perk_gold" } };
        int perks = Data.Battle.PerkContainer.ActivePerks.Count;
        ChestsSubmenu.ApplyReward(chest);
        ChestsSubmenu.ApplyReward(chest);
        Assert.Equal(perks + 2, Data.Battle.PerkContainer.ActivePerks.Count);
        Assert.Single((chest + chest).Perks);
    }

    [Fact]
    public void TheRaceEventPageListsEveryKindWithTodayFirst()
    {
        using StartupWorld world = BootedGame.Boot(out _, out _);
        RaceEventCohortHistoryService history = Service.Require<RaceEventCohortHistoryService>(nameof(EconomyPagesGameTests));
        DDMMain menu = OpenPage(world, RaceEventSubmenu.Title);
        List<string> rows = RowTexts(menu);
        Assert.Equal(Enum.GetNames<RaceEventCohortHistoryEventType>(), rows.Select(r => r[..r.IndexOf(':', StringComparison.Ordinal)]));
        Assert.Equal(
            "ChunkCompleted: " + string.Concat(Enumerable.Range(0, history.GetDaysCount()).Select(d => history.GetDayEventCountByType(RaceEventCohortHistoryEventType.ChunkCompleted, d) + ", ")),
            rows[0]);
        Assert.True(history.GetDaysCount() > 0);

        // Without a kept day a line ends right after its colon.
        Assert.Equal("MageActiveAbilityUsed: ", RaceEventSubmenu.Line(new RaceEventCohortHistoryService(), RaceEventCohortHistoryEventType.MageActiveAbilityUsed));
    }
}
