/*
 * Drives the buy-warrior button in a fully booted game and checks what a press does to the shared
 * battle data, the request entities, analytics, sound and captions. The nested Game boots the
 * level and looks up the button and price service. Tests write gold, purchase counts and cost
 * straight into Data, call ForceUpdate or run a frame so that the button redraws, then press it. A
 * press changes gold and counters at once but leaves a request entity that waits for the battle's
 * next run, so requests have to be read before a frame is run.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Controllers;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Audio;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Game.Tests.World.Level;

namespace Halvorn.Game.Tests.Ui.MainScreens;

/// <summary>The buy-warrior button of the booted game's main screen: its press, its captions and its two looks.</summary>
[Collection("Runtime")]
public class WarriorButtonGameTests
{
    /// <summary>
    /// Holds one booted level with tutorials off. The lookups are null-forgiving, so the boot must
    /// already have shown the main screen with its bottom bar and registered the price service.
    /// Disposing the startup world ends it.
    /// </summary>
    private sealed class Game : IDisposable
    {
        public Game()
        {
            World = BootedGame.Boot(out _, out DefaultBattleController battle, tutorials: TutorialsAtBoot.Off);
            Battle = battle.World!;
            MainScreen screen = MainScreen.TryGetShown()!;
            Bar = screen.TryGetSubpanel<MainBottomButtons>()!;
            Button = Bar.WarriorButton;
            Price = Service.TryGet<WarriorPriceService>()!;
        }

        public Foundation.Startup.StartupWorld World { get; }

        public EcsWorld Battle { get; }

        public MainBottomButtons Bar { get; }

        public WarriorButtonSubpanel Button { get; }

        public WarriorPriceService Price { get; }

        /// <summary>
        /// Copies the ids of the waiting create-unit requests out of the filter, so a test can
        /// count them and use an id to read the component pools.
        /// </summary>
        public List<int> Requests()
        {
            var list = new List<int>();
            foreach (int e in Battle.Filter<CreateUnitRequestComponent>().End())
            {
                list.Add(e);
            }

            return list;
        }

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void TheLevelStartAddsTheHudInItsOrderTheBonusButtonInTheRightBottomContainerAndNoGeneratorButton()
    {
        using var g = new Game();
        MainScreen screen = MainScreen.TryGetShown()!;

        // Compares the whole sequence of types, so a missing, extra or reordered subpanel fails
        // here; this is also what rules out a generator button.
        Assert.Equal(
            new[] { typeof(MainBottomButtons), typeof(CurrentLevelSubpanel), typeof(WarriorsCounterSubpanel), typeof(ResourcesTopPanel), typeof(OffersPanel), typeof(MainRightBottomSubpanel), typeof(HudBonusButton), typeof(VersionSubpanel) },
            screen.Subpanels.Select(s => s.GetType()));
        Assert.Same(screen.TryGetSubpanel<ResourcesTopPanel>(), screen.TryGetSubpanel<HudBonusButton>()!.ResourcesTopPanel);
        Assert.Same(screen.TryGetSubpanel<MainRightBottomSubpanel>()!.Container, screen.TryGetSubpanel<HudBonusButton>()!.Panel.Transform.Parent);
        Assert.Equal(AnalyticsUiConstants.MainScreen, screen.TryGetSubpanel<ResourcesTopPanel>()!.AnalyticsScreenId);
        Assert.Same(screen.BottomParent, g.Bar.Panel.Transform.Parent);
        Assert.Same(screen.UnderTopRightParent, screen.TryGetSubpanel<WarriorsCounterSubpanel>()!.Panel.Transform.Parent);
        BootedGame.AssertOnlyKnownErrors(g.World);
    }

    [Fact]
    public void APressPutsAShopRequestOnTheFreeTileTakesTheGoldReportsItCountsThePurchaseAndPlaysTheSound()
    {
        using var g = new Game();
        using var recorder = new AnalyticsRecorder();
        LargeNumber cost = Data.Battle.Empty.WarriorCost;
        // Five more than the cost, so that exactly 5 gold remains after the purchase, too little
        // for the next warrior. The disabled look checked further down depends on this.
        Data.Battle.Empty.MoneyCount.Value = new LargeNumber(cost.Value + 5d);
        // Asked for before the press, while the tile is still free, to have the expected position
        // for the request.
        Assert.True(Service.TryGet<CreateUnitService>()!.FindPlaceForUnit(out Vector2Int tile));
        g.Button.ForceUpdate();
        Assert.True(g.Button.EnabledObject.ActiveSelf);
        Assert.Equal("<sprite=9>" + cost, g.Button.EnabledContent.WarriorButtonPriceText.Text);

        // The bind's click (a real click through the window runs the battle between press and release).
        g.Button.WarriorButton.InvokeButtonClick();

        // The request waits for the battle's next run.
        int request = Assert.Single(g.Requests());
        // The request is an entity whose parts lie in separate pools, all read with the same id.
        // This works only until the battle runs and takes the request away.
        Pools pools = Data.Battle.Pools;
        Assert.True(pools.CreateUnitRequestPool.Get(request).FromShop);
        Assert.Equal(tile, pools.PositionPool.Get(request).Position);
        Assert.Equal(Data.Configs.WarriorShopConfig!.CurrentWarriorLevel, pools.LevelPool.Get(request).Level);
        Assert.Equal(5d, Data.Battle.Empty.MoneyCount.Value.Value, 6);
        Assert.Equal(1, Data.Battle.Empty.WarriorsBought.Value);
        object?[] report = Assert.Single(recorder.Tagged("gold_outcome"));
        // The payload is a JSON string inside the report's arguments. Its numbers are strings too,
        // so they are parsed with the invariant culture to keep the result independent of the
        // machine's decimal separator.
        var payload = Newtonsoft.Json.Linq.JObject.Parse((string)report[5]!);
        Assert.Equal(("unit", "warrior", 5d, cost.Value), ((string)payload["item_type"]!, (string)payload["item_id"]!, double.Parse((string)payload["remain"]!, System.Globalization.CultureInfo.InvariantCulture), double.Parse((string)payload["difference"]!, System.Globalization.CultureInfo.InvariantCulture)));
        // The stored cost has already moved on to the next warrior, which is why the old one was
        // saved in a local before the press.
        Assert.True(Data.Battle.Empty.WarriorCost.Value > cost.Value, "the next warrior costs more");
        Assert.Contains(WarriorBuySources(), s => s.IsPlaying);

        // The next frame shows the next price, or the disabled look now the gold is short.
        g.World.RunFrames(1);
        // The frame let the battle take the request, and the button redrew itself without a
        // ForceUpdate.
        Assert.Empty(g.Requests());
        Assert.False(g.Button.EnabledObject.ActiveSelf);
        Assert.True(g.Button.DisabledObject.ActiveSelf);
        Assert.Equal("<sprite=10>" + Data.Battle.Empty.WarriorCost, g.Button.DisabledContent.WarriorButtonPriceText.Text);

        // A press that cannot buy does nothing.
        g.Button.OnBuyWarriorButtonPressed();
        // The handler was called directly, past the disabled look, so it has to refuse by itself:
        // no new request, and the purchase count and the report stay at one.
        Assert.Empty(g.Requests());
        Assert.Equal(1, Data.Battle.Empty.WarriorsBought.Value);
        Assert.Single(recorder.Tagged("gold_outcome"));
    }

    /// <summary>
    /// Collects the audio sources on the AudioManager's own object and keeps those whose clip name
    /// starts with the buy sound's name. A source without a clip gives null, which the comparison
    /// with true turns into a no.
    /// </summary>
    private static List<AudioSource> WarriorBuySources()
    {
        var sources = new List<AudioSource>();
        Service.TryGet<AudioManager>()!.SceneObject.GetComponents(sources);
        return sources.Where(s => s.Clip?.Name.StartsWith(Client.Scripts.Tools.Audio.Sounds.WarriorBuy, StringComparison.Ordinal) == true).ToList();
    }

    [Fact]
    public void FreeWarriorsShowTheFreeLookTakeNoGoldAndTheLastOneSwitchesTheCaptionToThePrice()
    {
        using var g = new Game();
        // A round amount that has to be unchanged after both free purchases.
        Data.Battle.Empty.MoneyCount.Value = new LargeNumber(1000);
        g.Price.SetupFromSave(2, 2);
        // The battle data keeps its own copy of the cost, so it is taken again from the price
        // service after the free warriors are set up.
        Data.Battle.Empty.WarriorCost = g.Price.CurrentWarriorCost;
        g.Button.ForceUpdate();
        WarriorButtonSubpanelContentEnabled look = g.Button.EnabledContent;
        Assert.True(look.FreeBackground.ActiveSelf);
        Assert.True(look.FreeTextObject.ActiveSelf);
        Assert.False(look.PriceObject.ActiveSelf);
        Assert.Equal("Free x2", look.FreeText.Text);

        g.Button.WarriorButton.InvokeButtonClick();
        // No frame is run between the presses, so the caption is brought up to date by hand.
        g.Button.ForceUpdate();
        Assert.Equal(1000d, Data.Battle.Empty.MoneyCount.Value.Value, 6);
        Assert.Equal(1, Data.Battle.Empty.WarriorsBought.Value);
        Assert.Equal("Free x1", look.FreeText.Text);

        g.Button.WarriorButton.InvokeButtonClick();
        g.Button.ForceUpdate();
        Assert.Equal(1000d, Data.Battle.Empty.MoneyCount.Value.Value, 6);
        // Free warriors count as bought, so they also move the shop towards its next level.
        Assert.Equal(2, Data.Battle.Empty.WarriorsBought.Value);
        Assert.False(look.FreeBackground.ActiveSelf);
        Assert.True(look.PriceObject.ActiveSelf);
        Assert.Equal("<sprite=9>" + Data.Battle.Empty.WarriorCost, look.WarriorButtonPriceText.Text);
        // With the free ones used up, the stored cost is a real price again.
        Assert.True(Data.Battle.Empty.WarriorCost.Value >= 1d);
    }

    [Fact]
    public void EachShopLevelChangeRaisesOneUpgradeEventTheFirstWithAZeroUpdateTimeAndTheLevelCaptionFollows()
    {
        using var g = new Game();
        var upgrades = new List<ItemUpgradeEvent>();
        Service.GlobalEvent!.AddListener<ItemUpgradeEvent>(upgrades.Add);
        // The default value stands for no earlier change, which is what makes the first event
        // report a zero update time.
        Data.Meta.LastWarriorButtonUpdateTime.Value = default;
        WarriorShopConfig shop = Data.Configs.WarriorShopConfig!;
        int firstStep = shop.GetWarriorShopLevelData(1)!.BuyCountToNextLevel;
        // Two short of the level's end, so the first press must stay silent and the second must
        // raise the event. With a step of 10, for instance, the count goes 8, 9, 10.
        Data.Battle.Empty.WarriorsBought.Value = firstStep - 2;
        Data.Battle.Empty.MoneyCount.Value = new LargeNumber(1e12);
        // The purchase counter was set directly, without a press, so the stored cost is refreshed
        // by hand.
        Data.Battle.Empty.WarriorCost = g.Price.CurrentWarriorCost;

        g.Button.WarriorButton.InvokeButtonClick();
        Assert.Empty(upgrades);
        // Lets the battle take the first request before the second press.
        g.World.RunFrames(1);
        g.Button.WarriorButton.InvokeButtonClick();

        ItemUpgradeEvent up = Assert.Single(upgrades);
        Assert.Equal(("creating", "units", "warrior", "unit", "warrior"), (up.UpgradeMethod, up.Currency, up.Id, up.ItemType, up.ItemId));
        // The event's price is the number of purchases that completed level 1, not an amount of
        // gold, in line with its "units" currency.
        Assert.Equal((1, 2, (double)firstStep), (up.PrevLevel, up.NewLevel, up.Price));
        Assert.Equal(TimeSpan.Zero, up.UpdateTime);
        // The level change also stored the game time; it is kept here as the starting point for
        // the second event's update time.
        DateTime stamped = Data.Meta.LastWarriorButtonUpdateTime.Value;
        Assert.Equal(Data.Battle.Time.CurrGameTimestamp, stamped);

        g.Button.ForceUpdate();
        Assert.Equal("Warrior Lv. 2", g.Button.EnabledContent.LevelText.Text);
        // Progress counts purchases within the current level, so it is back at zero right after
        // the change.
        Assert.Equal(0f, g.Button.EnabledContent.LevelProgress.FillAmount, 3);

        // The next change reports the game time since the last one.
        g.World.RunFrames(30);
        // The steps add up, so level 2 ends at the sum of the first two; one less leaves the
        // change to the next press. With steps of 10 and 15, for instance, the count goes from 24
        // to 25.
        Data.Battle.Empty.WarriorsBought.Value = firstStep + shop.GetWarriorShopLevelData(2)!.BuyCountToNextLevel - 1;
        g.Button.WarriorButton.InvokeButtonClick();
        Assert.Equal(2, upgrades.Count);
        Assert.Equal(Data.Battle.Time.CurrGameTimestamp - stamped, upgrades[1].UpdateTime);
        // The 30 frames moved the game clock on, so the difference cannot be zero as it was for
        // the first event.
        Assert.True(upgrades[1].UpdateTime > TimeSpan.Zero);
    }

    [Fact]
    public void BeforeTheBattleStartsAndAtTheShopsLimitTheDisabledLookShowsTheLastAlsoItsMaxState()
    {
        using var g = new Game();
        Data.Battle.Empty.MoneyCount.Value = new LargeNumber(1e6);
        // Gold is plentiful, so the stopped game alone causes the disabled look, and it shows the
        // buy state rather than the max state.
        Data.Battle.Empty.GameStarted.Value = false;
        g.Button.ForceUpdate();
        Assert.True(g.Button.DisabledObject.ActiveSelf);
        Assert.False(g.Button.EnabledObject.ActiveSelf);
        Assert.True(g.Button.DisabledContent.BuyState.ActiveSelf);
        Assert.False(g.Button.DisabledContent.MaxState.ActiveSelf);

        Data.Battle.Empty.GameStarted.Value = true;
        WarriorShopConfig shop = Data.Configs.WarriorShopConfig!;
        // Adds up the purchases needed for all the shop levels, the last one included, since the
        // limit is reached only when that one is complete too. Steps of 10, 15 and 20 would give
        // 45.
        int all = 0;
        for (int level = 1; level <= shop.MaxWarriorShopLevel; level++)
        {
            all += shop.GetWarriorShopLevelData(level)!.BuyCountToNextLevel;
        }

        Data.Battle.Empty.WarriorsBought.Value = all;
        Data.Battle.Empty.WarriorCost = g.Price.CurrentWarriorCost;
        Assert.True(shop.ReachMaxLimit);
        // Taken before the redraw to show that the max state leaves the level caption as it was,
        // although the purchase count has jumped to the end.
        string levelText = g.Button.DisabledContent.LevelText.Text;
        g.Button.ForceUpdate();

        Assert.True(g.Button.DisabledObject.ActiveSelf);
        Assert.True(g.Button.DisabledContent.MaxState.ActiveSelf);
        Assert.False(g.Button.DisabledContent.BuyState.ActiveSelf);
        Assert.Equal(levelText, g.Button.DisabledContent.LevelText.Text);
    }
}
