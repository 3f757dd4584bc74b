/*
 * Checks how BotScreenCloseSystem queues shown panels, picks a check for them by class, and
 * carries that check out on the portal's ad popups. The first test class uses bare panel objects;
 * the second builds a portal kit, sets up the bot and taps a placed box so that a popup appears.
 * Order matters there: Init, then the box and the tap, then repeated Run calls, which first make
 * the popup current and later settle it. Outcomes are read from the box's record, the destroyed
 * pool and the count of random draws. Data.Bot is static state that these tests replace.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Bot;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Sdk;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.PlayerPrefsWrapper;
using Client.Scripts.Tools.Services;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Game.Tests.Economy.Portal;
using Halvorn.Game.Tests.Screens.Portal;
using Halvorn.Platform.Sdk;
using static Halvorn.Game.Tests.Economy.Portal.PortalKit;
using Halvorn.Tests.Support;

namespace Halvorn.Game.Tests.Bot;

/// <summary>Which check the bot's popup handling picks for a panel, by the panel's class, and the queue's order.</summary>
public class BotScreenCloseSystemTests
{
    /// <summary>
    /// The flag says whether a check is expected; for ConfirmationPopup and MainScreen the lookup
    /// has to give null. The rows are listed by hand, so a new panel class is covered only once it
    /// gets a row.
    /// </summary>
    public static TheoryData<IPanelController, bool> Panels => new()
    {
        { new RewardChestScreen(), true },
        { new ActivateBuildingPopup(), true },
        { new OfferBeginnerPackPopup(), true },
        { new OfferNoAdsPackPopup(), true },
        { new FinalGatesRewardPopup(), true },
        { new ReturnPopup(), true },
        { new BuildingInfoPopup(), true },
        { new PortalAdsRewardPopup(), true },
        { new PortalAdsDoubleRewardsPopup(), true },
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
        // Neither Init nor an enabled bot is needed for queueing: OnPanelShown fills the queue by
        // itself. Being shown does not make a panel current, so CurrentPanelController is still
        // null with two panels waiting.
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

/// <summary>The bot's handling of the portal's ad popups over a field with a portal box, the shipped templates and an ad SDK.</summary>
[Collection("Runtime")]
public class BotPortalPopupTests
{
    /// <summary>
    /// Used both to place the box and, in Tap, to tap it; the two have to agree or no popup
    /// appears.
    /// </summary>
    private static readonly Vector2Int BoxTile = new(5, 1);

    /// <summary>
    /// The comparison is strict: at 50 a draw of 0.49 gives r = 49 and watches, while 0.5 gives r =
    /// 50 and closes; at 0 even a draw of 0 closes. Timeskip closes despite the 100 because none of
    /// the six watch settings belongs to it, which leaves its probability at 0. The last row fails
    /// on the advert alone, since r = 0 is below 100.
    /// </summary>
    public static TheoryData<string, float, float, bool, bool> SingleCases => new()
    {
        // reward kind, every watch probability, unit draw (r = draw * 100), advert ready, watched
        { "Warrior", 100f, 0.99f, true, true },
        { "Baffer", 100f, 0.99f, true, true },
        { "Gold", 100f, 0.99f, true, true },
        { "Hammer", 100f, 0.99f, true, true },
        { "Timeskip", 100f, 0f, true, false },
        { "Gold", 0f, 0f, true, false },
        { "Gold", 50f, 0.49f, true, true },
        { "Gold", 50f, 0.5f, true, false },
        { "Gold", 100f, 0f, false, false },
    };

    /// <summary>
    /// Watching and closing leave opposite marks: a watched popup sets Opened on the box's record
    /// and keeps the box out of the destroyed pool, a closed one puts it there unopened. The bot
    /// stays switched on either way.
    /// </summary>
    [Theory]
    [MemberData(nameof(SingleCases))]
    public void TheSinglePopupIsWatchedByItsKindsProbabilityAndAReadyAdvertElseClosed(string kind, float probability, float draw, bool ready, bool watched)
    {
        using var kit = Kit(Group("one", kind, ads: true), ready);
        BotData bot = Bot(probability, watchBank: false);
        // One number is enough, because a single draw is taken in each row, even where the kind's
        // probability is 0 or no advert is ready.
        var random = new SequenceRandom(draw);
        var system = new BotScreenCloseSystem(random);
        // Init has to come before the tap: the test never hands the popup to OnPanelShown itself,
        // so the system must already be listening when the panel appears.
        system.Init(null!);
        int box = kit.Box(BoxTile);
        PortalAdsRewardPopup popup = Tap<PortalAdsRewardPopup>(kit, Panels.PortalAdsPopup);
        Assert.Equal(box, popup.Box);

        // The first Run takes the popup from the queue and makes it current; the second settles it
        // and clears CurrentPanelController.
        system.Run(null!);
        Assert.Same(popup, system.CurrentPanelController);
        system.Run(null!);

        Assert.Null(system.CurrentPanelController);
        Assert.Equal(1, random.Consumed);
        Assert.Equal(watched, BoxRecord(box).Opened);
        Assert.Equal(!watched, Data.Battle.Pools.DestroyedPool.Has(box));
        Assert.True(bot.EnableBot.Value);
    }

    /// <summary>
    /// Six different values expose a mix-up, such as Hammer answering 3 instead of 4. Kinds without
    /// a setting, and a null type, give 0, which no draw can get below.
    /// </summary>
    [Theory]
    [InlineData(RewardType.Warrior, 1f)]
    [InlineData(RewardType.Baffer, 2f)]
    [InlineData(RewardType.Gold, 3f)]
    [InlineData(RewardType.Hammer, 4f)]
    [InlineData(RewardType.Dynamite, 5f)]
    [InlineData(RewardType.Hero, 6f)]
    [InlineData(RewardType.Crystal, 0f)]
    [InlineData(RewardType.Timeskip, 0f)]
    [InlineData(RewardType.Undefined, 0f)]
    [InlineData(null, 0f)]
    public void EachRewardKindTakesItsOwnWatchSettingAndTheOthersNever(RewardType? type, float expected)
    {
        using var kit = new PortalKit();
        var bot = new BotData();
        Data.Bot = bot;
        bot.WatchRewardedWarriorProbability.Value = 1f;
        bot.WatchRewardedBafferProbability.Value = 2f;
        bot.WatchRewardedGoldProbability.Value = 3f;
        bot.WatchRewardedHammersProbability.Value = 4f;
        bot.WatchRewardedDynamiteProbability.Value = 5f;
        bot.WatchRewardedHeroProbability.Value = 6f;

        Assert.Equal(expected, BotScreenCloseSystem.WatchProbability(type));
    }

    [Fact]
    public void TheSinglePopupWaitsWithoutDrawingOnceItsBoxHasGone()
    {
        using var kit = Kit(Group("one", "Gold", ads: true), ready: true);
        Bot(100f, watchBank: false);
        var random = new SequenceRandom();
        var system = new BotScreenCloseSystem(random);
        system.Init(null!);
        int box = kit.Box(BoxTile);
        PortalAdsRewardPopup popup = Tap<PortalAdsRewardPopup>(kit, Panels.PortalAdsPopup);
        // Only the reward component goes, after the popup is already up, so the check has nothing
        // left to decide on. It neither watches nor closes: three Runs later the popup is still
        // current and the box is not marked destroyed.
        Data.Battle.Pools.PortalRewardBoxPool.Del(box);

        system.Run(null!);
        system.Run(null!);
        system.Run(null!);

        Assert.Same(popup, system.CurrentPanelController);
        Assert.Equal(0, random.Consumed);
        Assert.False(Data.Battle.Pools.DestroyedPool.Has(box));
    }

    /// <summary>
    /// A cell counts for watching when the advert is its sole price. In the last row the cells also
    /// carry soft: 10 and crystals: 50, so the popup is neither watched nor closed and stays
    /// current. With bank adverts off, the second row closes although its first cell has a ready
    /// advert.
    /// </summary>
    public static TheoryData<string, string, bool, bool, bool> DoubleCases => new()
    {
        // the two cells' rewards, bank adverts switched on, box opened, check done (done without opening: closed)
        { Reward("a", "Gold", ads: true), Reward("b", "Gold", crystals: 50), true, true, true },
        { Reward("a", "Gold", ads: true), Reward("b", "Gold", crystals: 50), false, false, true },
        { Reward("a", "Gold", ads: true), Reward("b", "Gold", ads: true), true, true, true },
        { Reward("a", "Gold", ads: true, soft: 10), Reward("b", "Hammer", ads: true, crystals: 50), true, false, false },
    };

    [Theory]
    [MemberData(nameof(DoubleCases))]
    public void TheDoublePopupWatchesOneAdvertCellWhenBankAdvertsAreOnElseCloses(string first, string second, bool watchBank, bool opened, bool done)
    {
        using var kit = Kit(Double(first, second), ready: true);
        // All six watch settings are 0, yet the first row still opens its box: the double popup
        // follows the bank advert switch and not the probabilities.
        Bot(0f, watchBank);
        var system = new BotScreenCloseSystem(new SequenceRandom());
        system.Init(null!);
        int box = kit.Box(BoxTile);
        PortalAdsDoubleRewardsPopup popup = Tap<PortalAdsDoubleRewardsPopup>(kit, Panels.PortalAdsDoubleRewardsPopup);

        system.Run(null!);
        system.Run(null!);
        system.Run(null!);

        Assert.Same(done ? null : popup, system.CurrentPanelController);
        Assert.Equal(opened, BoxRecord(box).Opened);

        // Both cells ready: only the first one's reward is paid.
        Assert.Equal(0, BoxRecord(box).RewardIndex);
        Assert.Equal(done && !opened, Data.Battle.Pools.DestroyedPool.Has(box));
    }

    /// <summary>
    /// The reward strings go into the array as they are, so each must already be a complete JSON
    /// object.
    /// </summary>
    private static string Double(params string[] rewards) =>
        "{\"GroupId\": \"double\", \"PoolLimit\": 0, \"Weight\": 1, \"Rewards\": [" + string.Join(",", rewards) + "]}";

    /// <summary>
    /// Gives all six watch settings the same percentage, so a row's probability applies whichever
    /// of those kinds its reward has.
    /// </summary>
    private static BotData Bot(float probability, bool watchBank)
    {
        var bot = new BotData();
        Data.Bot = bot;
        bot.EnableBot.Value = true;
        bot.IsWatchBankRewarded.Value = watchBank;
        foreach (PlayerPrefsFloat setting in new[]
        {
            bot.WatchRewardedWarriorProbability, bot.WatchRewardedBafferProbability, bot.WatchRewardedGoldProbability,
            bot.WatchRewardedHammersProbability, bot.WatchRewardedDynamiteProbability, bot.WatchRewardedHeroProbability,
        })
        {
            setting.Value = probability;
        }

        return bot;
    }

    /// <summary>A portal kit with the popups mapped; a watched advert pays at once (the debug switch "no rewards").</summary>
    private static PortalKit Kit(string groups, bool ready)
    {
        var kit = new PortalKit(groups);
        // With no free boxes left and no rewards without adverts, the tap leads to an ad popup,
        // which Tap depends on finding.
        Data.Meta.PortalLevelStartFreeBoxCountLeft.Value = 0;
        PortalKit.Config.PortalNoAdsRewardsCount = 0;
        ((DesktopVelbrinSdk)Velbrin.Sdk).RewardedAvailable = ready;
        Data.Debug.NoRewards.Value = true;
        Service.Register(new VelbrinService());
        return kit;
    }

    /// <summary>
    /// Needs a box already standing on BoxTile. The step of zero time lets the popup appear without
    /// moving timers on, and a panel that is not shown throws here instead of reaching the test as
    /// null.
    /// </summary>
    private static T Tap<T>(PortalKit kit, string panel)
        where T : class, IPanelController
    {
        kit.Specials.Tap(BoxTile, BoxTile);
        kit.Specials.Step(TimeSpan.Zero);
        return Service.Require<UiManager>(nameof(BotPortalPopupTests)).TryGet<T>(panel) ?? throw new InvalidOperationException(panel + " is not shown");
    }
}
