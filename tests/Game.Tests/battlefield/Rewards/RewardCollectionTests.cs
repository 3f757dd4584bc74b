/*
 * Checks what makes a field reward count as claimed and what its collection then grants. A claim
 * comes from a touch end, from an object standing on the tile, from an immediate-claim mark or
 * from the Claimed flag set directly; the next kit.Frame() pays it out and removes the reward.
 * Results are read from the wallet, the chest counter, dispatched events, the shown screens and
 * the error log. Services and listeners are fetched after Start where a test needs them, and the
 * state behind Data and Service is static, so these tests share one xUnit collection.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Analytics;
using Client.Scripts.Korvath.Components.Tutorial;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Systems;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Game.Tests.Battlefield.Attack;
using Halvorn.Tests.Support;

namespace Halvorn.Game.Tests.Battlefield.Rewards;

/// <summary>How field rewards are claimed and what their collection grants.</summary>
[Collection("Runtime")]
public class RewardCollectionTests
{
    /// <summary>
    /// A property rather than a stored reference, so each access goes to the battle data loaded at
    /// that moment.
    /// </summary>
    private static Pools Pools => Data.Battle.Pools;

    [Fact]
    public void OneTapCollectsOneRewardOnceAndOnlyATouchEndCounts()
    {
        using var kit = new RewardsTestKit();
        kit.Start();
        int first = Gold(kit, 2, 1, 10);
        int second = Gold(kit, 2, 2, 20);

        // A touch that begins on the tile does not claim.
        kit.Touch(2, 1, started: true);
        kit.Frame();
        Assert.Equal(2, kit.RewardEntities().Count);

        // One tap whose ray crosses both tiles collects one of them and becomes the tap's consumer.
        kit.Click(2, 1);
        kit.Click(2, 2);
        kit.Frame();
        Assert.Equal(10d, kit.Gold, 6);
        Assert.Equal(new[] { second }, kit.RewardEntities());
        Assert.False(kit.World.IsEntityAlive(first));

        // The touch end in a new frame is a new tap and collects the remaining 20, for a total of
        // 30.
        kit.Touch(2, 2, started: false);
        kit.Frame();
        Assert.Equal(30d, kit.Gold, 6);
        Assert.Empty(kit.RewardEntities());

        // A tap on an empty tile later changes nothing.
        kit.Click(2, 2);
        kit.Frame();
        Assert.Equal(30d, kit.Gold, 6);
    }

    /// <summary>
    /// Loot on its drop flight is drawn away from the tile it lands on: a touch end on the loot as drawn collects it,
    /// though the finger's tile is another; one further than half a tile from it does not.
    /// </summary>
    [Fact]
    public void ATapOnLootWhereItIsDrawnCollectsItWhileItFlies()
    {
        using var kit = new RewardsTestKit();
        kit.Start();
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        // The camera hangs above the field and is turned 90 degrees about X to look straight down,
        // so a sideways step in the world is also a sideways step on the screen.
        camera.Transform.Position = new Vector3(2.5f, 10f, 2.5f);
        camera.Transform.Rotation = Rotations.Euler(new Vector3(90f, 0f, 0f));
        Data.Battle.Empty.MainCamera = camera;
        int reward = Gold(kit, 2, 1, 10);
        var view = new SceneObject("Loot");
        // The reward belongs to tile (2, 1), whose middle is (1.5, 0, 2.5), but it is drawn over
        // row 4, column 3.
        view.Transform.Position = new Vector3(3.5f, 1f, 4.5f);
        Pools.SceneObjectPool.GetOrAdd(reward).SceneObject = view;
        Vector3 drawn = camera.WorldToScreenPoint(view.Transform.Position);
        // The offset of 1.2 tiles is well past the half-tile limit, so this point must miss.
        Vector3 aside = camera.WorldToScreenPoint(view.Transform.Position + new Vector3(1.2f, 0f, 0f));

        // The touch is created on tile (0, 0), which has no loot, and its screen position is
        // overwritten before the frame runs. Only the drawn position can therefore lead to a hit.
        int miss = kit.Touch(0, 0, started: false);
        Pools.TileTouchPool.Get(miss).ScreenPosition = new Vector3(aside.X, aside.Y, 0f);
        kit.Frame();
        Assert.Single(kit.RewardEntities());

        int hit = kit.Touch(0, 0, started: false);
        Pools.TileTouchPool.Get(hit).ScreenPosition = new Vector3(drawn.X, drawn.Y, 0f);
        kit.Frame();
        Assert.Equal(10d, kit.Gold, 6);
        Assert.Empty(kit.RewardEntities());
    }

    /// <summary>
    /// Tutorial blocking is switched on by the mere existence of an entity with the blocking
    /// component. It stops taps but not units that stand on the loot.
    /// </summary>
    [Fact]
    public void AnObjectStandingOnTheTileCollectsAlsoWhileTheTutorialBlocksTaps()
    {
        using var kit = new RewardsTestKit();
        kit.Start();
        int blocker = kit.World.NewEntity();
        Pools.TutorialDisableLootCollectionPool.Add(blocker);
        Gold(kit, 3, 3, 7);
        Gold(kit, 3, 1, 5);

        kit.Click(3, 3);
        kit.Frame();
        Assert.Equal(0d, kit.Gold);

        // Only the reward under the warrior is paid, 7 gold; the one on (3, 1) stays on the field.
        AttackTestKit.Warrior(kit.World, 3, 3);
        kit.Frame();
        Assert.Equal(7d, kit.Gold, 6);
        Assert.Single(kit.RewardEntities());
    }

    [Fact]
    public void HammersAndCrystalsGoToTheWalletWithTheirSourceAsPlace()
    {
        using var kit = new RewardsTestKit();
        kit.Start();
        // The wallet may not start at zero, so the test compares with the amounts it held before.
        double hammersBefore = Data.Meta.HammersCount.Value.Value;
        int crystalsBefore = Data.Meta.Crystals.CrystalsCount.Value;
        var events = new List<string>();
        Service.TryGet<GlobalEventDispatcher>()!.AddListener<HardChangedEvent>(e => events.Add("hard " + e.Place));
        int hammer = kit.Rewards.CreateHammerReward(new Vector2Int(1, 1), new LargeNumber(4));
        Pools.ItemSourceAnalyticsPool.Add(hammer).Source = "skeleton";
        int crystal = kit.Rewards.CreateCrystalReward(new Vector2Int(1, 2), 5);
        Pools.ItemSourceAnalyticsPool.Add(crystal).Source = "skeleton";

        kit.Click(1, 1);
        kit.Frame();
        kit.Touch(1, 2, started: false);
        kit.Frame();

        Assert.Equal(hammersBefore + 4d, Data.Meta.HammersCount.Value.Value, 6);
        Assert.Equal(crystalsBefore + 5, Data.Meta.Crystals.CrystalsCount.Value);
        // One entry only: crystals raise this event with their source as the place, while hammers
        // do not raise it.
        Assert.Equal(new[] { "hard skeleton" }, events);
        Assert.True(Data.Battle.Empty.NeedSave);
    }

    /// <summary>
    /// Needs a shown main screen with a resources panel, because the icons fly to the positions of
    /// its counters. Distinct counter positions let the test tell the gold flight from the hammer
    /// flight.
    /// </summary>
    [Fact]
    public void AnImmediateClaimIsCollectedInTheNextRunAndItsIconsFlyWhenThereIsACounter()
    {
        using var kit = new RewardsTestKit();
        Halvorn.Game.GameTypes.RegisterAll();
        var ui = new UiManager(Resources.Load<UiTemplates>("Configs/UiTemplates"));
        Service.Register(ui);
        ui.AddMapping<MainScreen>(MainScreen.PanelName);
        MainScreen screen = ui.Show<MainScreen>(MainScreen.PanelName);
        ResourcesTopPanel resources = screen.AddSubpanel<ResourcesTopPanel>(ResourcesTopPanel.TemplateName, screen.TopParent);
        resources.MoneyCounterTransform.Position = new Vector3(9f, 9f, 9f);
        resources.HammerCounterTransform.Position = new Vector3(-7f, 8f, 0f);
        var flights = new List<(string Item, Vector3 From, Vector3 To)>();
        Action<FlyingMoney> started = flight => flights.Add((flight.PoolItem, flight.From, flight.To));
        FlyingMoney.Started += started;
        // Started is a static event, so the handler is removed on leaving the test, even after a
        // failed assert; otherwise it would go on listening during later tests.
        using var stopWatching = new Unsubscribe(() => FlyingMoney.Started -= started);
        kit.Start();
        int gold = Gold(kit, 4, 2, 12);
        Pools.ClaimImmediatePool.Add(gold);
        int hammer = kit.Rewards.CreateHammerReward(new Vector2Int(4, 3), new LargeNumber(1));
        Pools.ClaimImmediatePool.Add(hammer);

        // One frame collects both rewards without a tap, so the limit of one reward per tap does
        // not apply to immediate claims.
        kit.Frame();

        Assert.Equal(12d, kit.Gold, 6);
        Assert.Empty(kit.RewardEntities());
        // Flights begin at the middle of the reward's tile: row 4, column 2 gives (2.5, 0, 4.5).
        Assert.Equal(new[] { ("EnemyReward", new Vector3(2.5f, 0f, 4.5f), new Vector3(9f, 9f, 9f)), ("HammerReward", new Vector3(3.5f, 0f, 4.5f), new Vector3(-7f, 8f, 0f)) }, flights);
    }

    [Fact]
    public void ACollectedChestIsCountedShownAndAnnouncedUnlessItsOwnerShowsItsOwnScreen()
    {
        using var kit = new RewardsTestKit();
        var shown = new List<RewardChestScreen>();
        kit.Ui.EventPanelShown += panel =>
        {
            if (panel is RewardChestScreen screen)
            {
                shown.Add(screen);
            }
        };
        kit.Start();
        var opened = new List<int>();
        Service.TryGet<GlobalEventDispatcher>()!.AddListener<ChestOpenedEvent>(e => opened.Add(e.Entity));
        int chest = kit.Rewards.CreateChestReward(new Vector2Int(2, 2), "wooden");
        // Only the first chest gets analytics data; the marked one is collected without it.
        Pools.ChestAnalyticsDataPool.Add(chest).ItemSourceType = SourceType.Free;
        int cheat = kit.Rewards.CreateChestReward(new Vector2Int(2, 3), "wooden");
        Pools.CheatChestMarkerPool.Add(cheat);

        kit.Click(2, 2);
        kit.Frame();
        // Claimed through its flag instead of a tap, in a frame of its own, which also fixes the
        // order of the opened events.
        Pools.FieldRewardPool.Get(cheat).Claimed = true;
        kit.Frame();

        // Both chests are counted and announced, but only the unmarked one brings up the reward
        // screen.
        Assert.Equal(2, Data.Battle.Empty.ChestCount);
        Assert.Equal(new[] { chest, cheat }, opened);
        Assert.Equal(new string?[] { "ad_interstitial_field_chest" }, shown.Select(static s => s.Placement));
        kit.Ui.Hide(Panels.RewardScreen);
    }

    /// <summary>
    /// Calls the collector directly, with no reward entity on the field. Listeners for both
    /// currencies are in place first, so an event sent for a zero amount would show up in the list.
    /// </summary>
    [Fact]
    public void AChestWithoutGoldAndHammersIssuesOnlyItsCardsAndPerks()
    {
        using var kit = new RewardsTestKit();
        kit.Start();
        var events = new List<string>();
        GlobalEventDispatcher dispatcher = Service.TryGet<GlobalEventDispatcher>()!;
        dispatcher.AddListener<GoldIncomeEvent>(e => events.Add("gold"));
        dispatcher.AddListener<SoftChangedEvent>(e => events.Add("hammers"));
        var reward = new RewardData { Perks = { "income_boost" } };
        reward.Cards["house"] = 2;

        ChestRewardCollector.ApplyReward(reward, new ChestAnalyticsDataComponent { ItemSource = "wooden", ItemSourceType = SourceType.Free });

        Assert.Empty(events);
        Assert.Contains("income_boost", Data.Battle.PerkContainer.ActivePerks);
    }

    [Fact]
    public void ARewardWithoutAKindIsLoggedAndGrantsNothing()
    {
        using var kit = new RewardsTestKit();
        kit.Start();
        int odd = kit.World.NewEntity();
        // The entity has the reward and position components but none that says what it pays, and
        // it is already claimed so that the next frame tries to collect it.
        Pools.FieldRewardPool.Add(odd).Claimed = true;
        Pools.PositionPool.Add(odd).Position = new Vector2Int(1, 1);

        kit.Frame();

        Assert.Contains(kit.Attack.OwnErrors, e => e.Contains("Unknown reward type", StringComparison.Ordinal));
        Assert.Equal(0d, kit.Gold);
    }

    /// <summary>
    /// Creates gold through the factory only, with no source for analytics, and returns the entity
    /// so that a test can follow it.
    /// </summary>
    private static int Gold(RewardsTestKit kit, int row, int column, double amount) =>
        kit.Rewards.CreateSoftReward(new Vector2Int(row, column), new LargeNumber(amount));
}
