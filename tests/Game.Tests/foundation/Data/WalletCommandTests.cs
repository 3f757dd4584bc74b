/*
 * Runs the wallet and card commands against the static Data of a DataWorld and checks each result
 * in several places: the balance, the stored text, the NeedSave flag, the raised event and the
 * log. The order is CreateData, then StartLevelServices, then the event listeners, then the
 * starting values, and only then Execute. Tests that check item reports also create a test runtime
 * with an AnalyticsRecorder before the services start. Commands report success through Result, and
 * bad input is expected to end in a logged error instead of an exception.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Commands;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine.Ecs;

namespace Halvorn.Game.Tests.Foundation.PlayerData;

/// <summary>The wallet and card commands: balances, save flags, events with the balance before, and bad input.</summary>
[Collection("Runtime")]
public class WalletCommandTests
{
    /// <summary>
    /// Archer's RarityType 2 appears as "Epic" in the reports and events checked below.
    /// </summary>
    private const string Cards = """
        { "CardInfos": [
          { "Id": "archer", "RarityType": 2, "CardLevels": [ { "Level": 1, "ParametrValue": 1 }, { "Level": 2, "ParametrValue": 2 } ] },
          { "Id": "house", "RarityType": 0, "CardLevels": [ { "Level": 1, "ParametrValue": 1 } ] } ] }
        """;

    /// <summary>
    /// The last value is the balance before the change, so it equals start in each row. Neither
    /// direction stops at zero: 2 - 5 gives -3, and increasing 0 by -4 gives -4.
    /// </summary>
    [Theory]
    [InlineData(10, 3, CurrencyActionType.Decrease, 7, 10)]
    [InlineData(7, 3, CurrencyActionType.Increase, 10, 7)]
    [InlineData(2, 5, CurrencyActionType.Decrease, -3, 2)]
    [InlineData(0, -4, CurrencyActionType.Increase, -4, 0)]
    public void A_crystal_change_is_stored_and_raises_its_event_with_the_balance_before(int start, int amount, CurrencyActionType action, int balance, int total)
    {
        using var world = new DataWorld();
        world.CreateData();
        world.StartLevelServices();
        List<HardChangedEvent> events = world.Record<HardChangedEvent>();
        // Writing the balance directly raises no HardChangedEvent; only the command does, which is
        // why a single event is expected below.
        Data.Meta.Crystals.CrystalsCount.Value = start;

        var command = new HardChangeCommand(amount, "bank", action);
        command.Execute();

        Assert.True(command.Result);
        Assert.Equal(balance, Data.Meta.Crystals.CrystalsCount.Value);
        // The new balance is in the store as soon as the command returns; NeedSave is set in
        // addition to that write.
        Assert.Equal(balance, world.Store.GetInt("Meta.CrystalsCount"));
        Assert.True(Data.Battle.Empty.NeedSave);
        HardChangedEvent raised = Assert.Single(events);
        // The amount is reported as it was passed in, without a sign for the direction: a decrease
        // of 3 has Amount 3 and its ActionType tells which way it went.
        Assert.Equal((total, amount, "bank", action), (raised.Total, raised.Amount, raised.Place, raised.ActionType));
    }

    [Fact]
    public void A_hammer_decrease_beyond_the_balance_leaves_it_negative()
    {
        using var world = new DataWorld();
        world.CreateData();
        world.StartLevelServices();
        List<SoftChangedEvent> events = world.Record<SoftChangedEvent>();
        Data.Meta.HammersCount.Value = new LargeNumber(30);

        new SoftChangeCommand(50, "upgrade", CurrencyActionType.Decrease).Execute();
        new SoftChangeCommand(new LargeNumber(2.5), null, CurrencyActionType.Increase).Execute();

        // 30 - 50 = -20, then -20 + 2.5 = -17.5. The debt is carried into the next change instead
        // of being cut off at zero.
        Assert.Equal(new LargeNumber(-17.5), Data.Meta.HammersCount.Value);
        Assert.Equal("-17.5", world.Store.GetString("Meta.HammersCount"));
        // Each event holds the balance before its own change, so the second one starts from the
        // negative -20.
        Assert.Equal(new[] { new LargeNumber(30), new LargeNumber(-20) }, events.Select(e => e.Total));
        Assert.Equal(new[] { new LargeNumber(50), new LargeNumber(2.5) }, events.Select(e => e.Amount));
        // A missing place reaches the listeners as null; no default is put in, unlike the reason
        // of a gold gain.
        Assert.Equal(new[] { "upgrade", null }, events.Select(e => e.Place));
        Assert.True(Data.Battle.Empty.NeedSave);
    }

    [Theory]
    [InlineData(null, "cell")]
    [InlineData("portal", "portal")]
    public void Gold_goes_to_the_battle_with_its_reason(string? reason, string expected)
    {
        using var world = new DataWorld();
        world.CreateData();
        world.StartLevelServices();
        List<GoldIncomeEvent> events = world.RecordGold();
        var seen = new List<LargeNumber>();
        Data.Battle.Empty.MoneyCount.Changed += (_, now) => seen.Add(now);

        new AddGoldCommand(new LargeNumber(40), reason).Execute();
        new AddGoldCommand(new LargeNumber(2), reason).Execute();

        // The balance listener sees running totals, 40 and then 40 + 2 = 42, whereas the events
        // carry only the gain of each command.
        Assert.Equal(new[] { new LargeNumber(40), new LargeNumber(42) }, seen);
        Assert.True(Data.Battle.Empty.NeedSave);
        Assert.All(events, e => Assert.Equal(expected, e.Reason));
        // This also fixes the number of events at two; Assert.All above would pass on an empty
        // list.
        Assert.Equal(new[] { new LargeNumber(40), new LargeNumber(2) }, events.Select(e => e.IncomeAmount));
    }

    [Fact]
    public void A_gain_raised_while_another_is_dispatched_leaves_the_first_as_its_later_listeners_read_it()
    {
        using var world = new DataWorld();
        world.CreateData();
        world.StartLevelServices();
        var events = world.Events!;
        // Must be registered before the reading listener below, so that the second gain is raised
        // while that one has yet to hear of the first.
        events.AddListener<GoldIncomeEvent>(e =>
        {
            if (e.Reason == "chest")
            {
                // Raises a nested event from inside the dispatch. The reason differs from "chest",
                // so the listener does not trigger itself again.
                AddGoldCommand.Add(new LargeNumber(5), "bonus");
            }
        });
        var read = new List<(string?, LargeNumber)>();
        events.AddListener<GoldIncomeEvent>(e => read.Add((e.Reason, e.IncomeAmount)));

        AddGoldCommand.Add(new LargeNumber(30), "chest");
        AddGoldCommand.Add(new LargeNumber(1), "cell");

        // The nested gain is dispatched in full before the outer one goes on, so "bonus" is read
        // before "chest". The chest entry must still say 30; if both gains shared one event
        // object, the later listener would read the bonus twice.
        Assert.Equal(new (string?, LargeNumber)[] { ("bonus", new LargeNumber(5)), ("chest", new LargeNumber(30)), ("cell", new LargeNumber(1)) }, read);
        // 30 + 5 + 1: the nested gain counts towards the balance like the others.
        Assert.Equal(new LargeNumber(36), Data.Battle.Empty.MoneyCount.Value);
    }

    [Fact]
    public void Adding_cards_unlocks_a_locked_card_and_reports_the_count_held_before()
    {
        using var world = new DataWorld();
        world.CreateData();
        // Built over the world's own store, so the analytics side and the player data work on the
        // same saved values.
        using var engine = Halvorn.Tests.Support.TestRuntime.Create(store: world.Store);
        using var recorder = new AnalyticsRecorder(runtime: engine.Runtime);
        world.StartLevelServices("AnalyticsService", "PurchasesHistoryService", "PurchasesCohortService");
        List<CardsAddEvent> events = world.Record<CardsAddEvent>();
        Data.Configs.CardsConfig = new CardsConfig(Cards);
        Data.Meta.Cards.Setup();
        // Fixed before the commands run, since the card's update time is compared with this clock
        // below.
        Data.Battle.Time.CurrGameTimestamp = new DateTime(2024, 2, 3, 4, 5, 6, DateTimeKind.Utc);

        var first = new AddCardCommand("archer", 3, "chest_gate", SourceType.Free);
        first.Execute();
        new AddCardCommand("archer", 2, "offer", SourceType.IAP).Execute();

        Assert.True(first.Result);
        Assert.True(Data.Meta.Cards.IsCardUnlocked("archer"));
        Assert.Equal(5, Data.Meta.Cards.GetCardsCount("archer"));
        Assert.Equal(Data.Battle.Time.CurrGameTimestamp, Data.Meta.Cards.GetLastUpdateTime("archer"));
        // Adding cards was enough to unlock archer; house and the tower stay locked.
        Assert.Equal("archer:1;house:0;tower:0;", world.Store.GetString("Meta.BuildingsUnlockState"));
        Assert.Equal("archer:5;house:0;tower:0;", world.Store.GetString("Meta.BuildingsCardsCount"));
        Assert.True(Data.Battle.Empty.NeedSave);
        // The third value is the count held before the command: 0 for the first, then 3 for the
        // second, although 5 are held by now.
        Assert.Equal(
            new[]
            {
                new ItemAnalyticsReport("archer", 3, 0, 1, "chest_gate", "card", SourceType.Free, "Epic"),
                new ItemAnalyticsReport("archer", 2, 3, 1, "offer", "card", SourceType.IAP, "Epic"),
            },
            recorder.Items);
        Assert.Equal(new[] { ("archer", 3), ("archer", 2) }, events.Select(e => (e.CardId, e.Count)));
    }

    [Fact]
    public void A_card_level_up_raises_its_event_before_the_card_changes_and_sets_no_save_flag()
    {
        using var world = new DataWorld();
        world.CreateData();
        world.StartLevelServices();
        Data.Configs.CardsConfig = new CardsConfig(Cards);
        Data.Meta.Cards.Setup();
        Data.Battle.Time.CurrGameTimestamp = new DateTime(2024, 2, 3, 0, 0, 0, DateTimeKind.Utc);
        Data.Meta.Cards.UnlockCard("archer");
        Data.Meta.Cards.AddCards("archer", 6);
        // Moves the clock on after the unlock and the card gain, so the event has a known gap of
        // five hours to report.
        Data.Battle.Time.CurrGameTimestamp += TimeSpan.FromHours(5);
        int levelDuringEvent = 0;
        var events = new List<ItemUpgradeEvent>();
        world.Events!.AddListener<ItemUpgradeEvent>(e =>
        {
            // Reads the level from inside the event, which shows whether the card has already
            // changed at that moment.
            levelDuringEvent = Data.Meta.Cards.GetCardLevel("archer")!.Value;
            events.Add(e);
        });

        var command = new IncreaseCardLevelCommand(Data.Configs.CardsConfig.GetCardInfoById("archer"), 4);
        command.Execute();

        Assert.True(command.Result);
        // Still the old level: the event goes out first, so listeners that look up the card see
        // its state before the upgrade.
        Assert.Equal(1, levelDuringEvent);
        ItemUpgradeEvent raised = Assert.Single(events);
        Assert.Equal(("cards", "cards", "archer", 1, 2, 4d), (raised.UpgradeMethod, raised.Currency, raised.Id, raised.PrevLevel, raised.NewLevel, raised.Price));
        Assert.Equal(("card", "archer", "Epic", string.Empty), (raised.ItemType, raised.ItemId, raised.Rarity, raised.ActionCoord));
        // Time since the card's previous change. It has to be worked out before the upgrade, which
        // moves the last update time to now.
        Assert.Equal(TimeSpan.FromHours(5), raised.UpdateTime);
        Assert.Equal(2, Data.Meta.Cards.GetCardLevel("archer")!.Value);
        // The price is paid in cards: 6 held - 4 spent leaves 2.
        Assert.Equal(2, Data.Meta.Cards.GetCardsCount("archer"));
        Assert.Equal(Data.Battle.Time.CurrGameTimestamp, Data.Meta.Cards.GetLastUpdateTime("archer"));
        Assert.False(Data.Battle.Empty.NeedSave);
    }

    [Fact]
    public void A_time_skip_puts_its_counters_on_the_static_entity_and_reports_the_booster()
    {
        using var world = new DataWorld();
        world.CreateData();
        using var engine = Halvorn.Tests.Support.TestRuntime.Create(store: world.Store);
        using var recorder = new AnalyticsRecorder(runtime: engine.Runtime);
        world.StartLevelServices("AnalyticsService", "PurchasesHistoryService", "PurchasesCohortService");
        List<GoldIncomeEvent> gold = world.RecordGold();
        List<SoftChangedEvent> soft = world.Record<SoftChangedEvent>();
        List<HardChangedEvent> hard = world.Record<HardChangedEvent>();
        var ecs = new EcsWorld();
        // The pools belong to an ECS world and must be initialised with it before a component can
        // be added through them.
        Data.Battle.Pools.Init(ecs);
        int staticEntity = ecs.NewEntity();
        ecs.GetPool<Client.Scripts.Korvath.Components.StaticComponent>().Add(staticEntity);
        Data.Battle.Empty.StaticEntity = staticEntity;
        // The component exists beforehand with a count of 9, so that the reset to 0 below can be
        // seen.
        Data.Battle.Pools.TimeSkipperAnalyticsPool.Add(staticEntity).EnemiesKilled = 9;

        var command = new ActivateTimeSkipperCommand(TimeSpan.FromMinutes(90.6), "hud_bonus", SourceType.Ads);
        command.Execute();

        Assert.True(command.Result);
        TimeSkipperAnalyticsComponent counters = Data.Battle.Pools.TimeSkipperAnalyticsPool.Get(staticEntity);
        // The minutes are cut, not rounded: 90.6 becomes 90. The kill count starts again from
        // zero.
        Assert.Equal((90, 0), (counters.Minutes, counters.EnemiesKilled));
        // The id carries the exact length in seconds, 90.6 * 60 = 5436, while the reported count
        // is the 90 whole minutes.
        Assert.Equal(new ItemAnalyticsReport("timeskip_5436", 90, 1, 1, "hud_bonus", "boosters", SourceType.Ads, string.Empty), Assert.Single(recorder.Items));
        Assert.False(Data.Battle.Empty.NeedSave);
        // The skip itself pays out nothing: no gold, hammer or crystal event may come from this
        // command.
        Assert.Empty(gold);
        Assert.Empty(soft);
        Assert.Empty(hard);
    }

    /// <summary>
    /// Level 3 is the first at which the popup appears; at level 2 the spending is refused in
    /// silence.
    /// </summary>
    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void Spending_more_crystals_than_held_refuses_and_shows_the_popup_once_the_bank_is_open(int level, bool popup)
    {
        using var world = new DataWorld();
        world.CreateData();
        using var engine = Halvorn.Tests.Support.TestRuntime.Create();
        Halvorn.Game.GameTypes.RegisterAll();
        var ui = new UiManager(Halvorn.Engine.Resources.Load<UiTemplates>("Configs/UiTemplates"));
        world.StartLevelServices(["NotEnoughCrystalsPrompt"], ui);
        // The panel name has to be mapped to its class before the refused spending asks for the
        // popup.
        ui.AddMapping<NotEnoughCrystalsPopup>(NotEnoughCrystalsPopup.PanelName);
        List<HardChangedEvent> events = world.Record<HardChangedEvent>();
        Data.Meta.CurrentLevel.Value = level;
        Data.Meta.Crystals.CrystalsCount.Value = 4;

        bool spent = Data.Meta.Crystals.TrySpendCrystals(5, "hero", BankOpenReason.HudBonus);

        Assert.False(spent);
        Assert.Equal(4, Data.Meta.Crystals.CrystalsCount.Value);
        Assert.Empty(events);
        NotEnoughCrystalsPopup? shown = ui.TryGet<NotEnoughCrystalsPopup>(NotEnoughCrystalsPopup.PanelName);
        Assert.Equal(popup, shown != null);
        // With no popup both sides fall back to the default reason, so this line only checks
        // something in the level 3 case.
        Assert.Equal(popup ? BankOpenReason.HudBonus : default, shown?.BankOpenReason ?? default);

        // Spending exactly the balance is allowed, and 4 - 4 leaves 0.
        Assert.True(Data.Meta.Crystals.TrySpendCrystals(4, "hero", BankOpenReason.HudBonus));
        Assert.Equal(0, Data.Meta.Crystals.CrystalsCount.Value);
        // Just one event for the two attempts, with the 4 crystals held before: the refused one
        // raised none.
        Assert.Equal(4, Assert.Single(events).Total);
    }

    [Fact]
    public void Commands_on_bad_input_log_and_change_nothing_but_never_throw()
    {
        using var world = new DataWorld();
        world.CreateData();
        world.StartLevelServices("AnalyticsService", "PurchasesHistoryService", "PurchasesCohortService");
        List<CardsAddEvent> added = world.Record<CardsAddEvent>();
        List<ItemUpgradeEvent> upgraded = world.Record<ItemUpgradeEvent>();
        Data.Configs.CardsConfig = new CardsConfig(Cards);
        Data.Meta.Cards.Setup();
        string countsBefore = world.Store.GetString("Meta.BuildingsCardsCount");

        var unknown = new AddCardCommand("no_such_card", 1, null, SourceType.Free);
        var none = new AddCardCommand(null!, 1, null, SourceType.Free);
        var noConfig = new IncreaseCardLevelCommand(null, 2);
        var unknownConfig = new IncreaseCardLevelCommand(new CardInfo { Id = "no_such_card" }, 2);
        // No ECS world or static entity is set up in this test, so the command finds nowhere to
        // put its counters.
        var noWorld = new ActivateTimeSkipperCommand(TimeSpan.FromMinutes(5), null, SourceType.Free);
        unknown.Execute();
        none.Execute();
        noConfig.Execute();
        unknownConfig.Execute();
        noWorld.Execute();
        Data.Meta.Crystals.CrystalsCount.Value = 5;
        Data.Meta.HammersCount.Value = new LargeNumber(8);
        // Decreasing by the smallest integer is an increase: 5 + 2147483648 = 2147483653, which is
        // above int.MaxValue, so the balance is held at 2147483647.
        new HardChangeCommand(int.MinValue, null, CurrencyActionType.Decrease).Execute();
        // NaN and infinity must be turned away before any arithmetic, as either would spoil the
        // balance for good.
        var notANumber = new SoftChangeCommand(new LargeNumber(double.NaN), null, CurrencyActionType.Decrease);
        var infinite = new AddGoldCommand(new LargeNumber(double.PositiveInfinity), null);
        notANumber.Execute();
        infinite.Execute();

        Assert.False(unknown.Result || none.Result || noConfig.Result || unknownConfig.Result || notANumber.Result || infinite.Result);
        // The exception among these commands: the missing battle entity is logged, but the time
        // skip still counts as carried out.
        Assert.True(noWorld.Result);
        Assert.Empty(added);
        Assert.Empty(upgraded);
        // Compared with the text taken before the commands, so that neither a changed count nor a
        // new entry for the unknown id goes unnoticed.
        Assert.Equal(countsBefore, world.Store.GetString("Meta.BuildingsCardsCount"));
        Assert.Equal(int.MaxValue, Data.Meta.Crystals.CrystalsCount.Value);
        Assert.Equal(new LargeNumber(8), Data.Meta.HammersCount.Value);
        Assert.Equal("8", world.Store.GetString("Meta.HammersCount"));
        Assert.Equal(LargeNumber.Zero, Data.Battle.Empty.MoneyCount.Value);
        Assert.Contains("AddCardCommand.Execute: no card no_such_card", world.Log.Errors);
        // A null card id and a null card configuration are both logged as "(none)".
        Assert.Contains("AddCardCommand.Execute: no card (none)", world.Log.Errors);
        Assert.Contains("IncreaseCardLevelCommand.Execute: no card (none)", world.Log.Errors);
        Assert.Contains("ActivateTimeSkipperCommand.Execute: no battle entity for the time skip's analytics", world.Log.Errors);
        Assert.Contains("HardChangeCommand.Execute: the crystals would leave the integer range; held at its end", world.Log.Errors);
        Assert.Contains("SoftChangeCommand.Execute: the amount NaN is not a finite number", world.Log.Errors);
        Assert.Contains("AddGoldCommand.Execute: the amount Infinity is not a finite number", world.Log.Errors);
    }

    [Fact]
    public void Two_reward_bundles_add_up_card_by_card_with_the_right_perks_added_once()
    {
        var left = new RewardData { Perks = { "a", "a" }, Cards = { ["x"] = 1 }, Soft = new LargeNumber(10), Hammer = new LargeNumber(1), ChestVisualId = "gold" };
        var right = new RewardData { Perks = { "a", "b" }, Cards = { ["x"] = 2, ["y"] = 1 }, Soft = new LargeNumber(5), Hammer = new LargeNumber(2) };

        RewardData sum = left + right;

        // The left list is kept as it is, with its own duplicate; from the right only perks not
        // yet present are added, so "a" is skipped and "b" appended.
        Assert.Equal(new[] { "a", "a", "b" }, sum.Perks);
        // Counts of the same card are summed, 1 + 2 = 3 for x, and a card found on one side only
        // is taken over.
        Assert.Equal(new Dictionary<string, int> { ["x"] = 3, ["y"] = 1 }, sum.Cards);
        Assert.Equal((new LargeNumber(15), new LargeNumber(3)), (sum.Soft, sum.Hammer));
        // The chest's look is not carried over, even when only one side has it.
        Assert.Null(sum.ChestVisualId);
        // The sum needs a dictionary of its own; adding into the left one would have turned this 1
        // into 3.
        Assert.Equal(1, left.Cards["x"]);
    }
}
