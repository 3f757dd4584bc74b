/*
 * Checks the analytics events the game sends and the context, inventory and offer records that
 * travel with them. A typical test creates a BattleWorld, then an AnalyticsRecorder that takes the
 * place of the SDK, fills the process-wide Data, and gets the AnalyticsService from
 * LevelAnalytics.Start. Tests that count entities call StartSystems before creating them, and most
 * then hand the world over through InitWithWorld or a WorldCreatedEvent. Sent events are read back
 * by argument position, with the event name at index 0, so the order of the arguments is part of
 * what is tested. Many tests also fix the order of the JSON keys.
 */
using Client.Scripts.Korvath.Components.SectorBasedEntities;
using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Game.Tests.World.Battle;
using Newtonsoft.Json.Linq;
using CostType = Client.Scripts.Korvath.Services.HeroService.HeroSummonCostType;

namespace Halvorn.Game.Tests.Analytics;

public sealed class AnalyticsServiceTests
{
    /// <summary>
    /// A non-empty screen is put before the element with a colon; with an empty screen the element
    /// goes out alone, without a leading colon.
    /// </summary>
    [Theory]
    [InlineData("", "ui_bank_hammers_plus", "ui_bank_hammers_plus")]
    [InlineData("ui_bank", "ui_bank_hammers_plus", "ui_bank:ui_bank_hammers_plus")]
    public void AClickNamesItsScreenAndElementOrTheElementAlone(string screen, string element, string sent)
    {
        using var world = new BattleWorld();
        using var recorder = new AnalyticsRecorder();

        LevelAnalytics.Start().SendClick(screen, element);

        (string call, object?[] args) = Assert.Single(recorder.Calls);
        Assert.Equal("trackEvent", call);
        Assert.Equal(new object?[] { "click", sent }, args);
    }

    [Fact]
    public void ATutorialStepWithoutStepTextSendsNothing()
    {
        using var world = new BattleWorld();
        using var recorder = new AnalyticsRecorder();
        var analytics = LevelAnalytics.Start();

        // The call with the empty step must leave no record, because Assert.Single below fails on
        // two calls as well as on none.
        analytics.SendTutorialStepEvent("tutor_main", string.Empty);
        analytics.SendTutorialStepEvent("tutor_main", "buy_warrior");

        Assert.Equal(new object?[] { "tutor_main", "buy_warrior" }, Assert.Single(recorder.Calls).Args);
    }

    [Fact]
    public void TheAnalyticsRowBringsWhatItsStartAndItsContextNeedInTheGamesOrder()
    {
        using var world = new BattleWorld();
        Service.Create();

        AnalyticsService analytics = LevelAnalytics.Start();

        // The list is compared in order, so a service that is missing, extra or brought in at a
        // different moment fails the test. Service.Create above starts the locator, and everything
        // listed here was registered by starting the analytics.
        Assert.Equal(
            ["TimestampService", "GlobalEventDispatcher", "BuildingIncomeService", "UnitService", "GatesService", "AnalyticsService", "LevelService", "PurchasesHistoryService", "PurchasesCohortService"],
            Service.RegisteredTypes.Select(t => t.Name));
        Assert.Equal(1, analytics.GetContextData()["true_lvl"]);
    }

    [Fact]
    public void TheContextKeepsItsKeyOrderAndAtGateZeroReadsTheSecondToLastFloorEntry()
    {
        using var world = new BattleWorld(services: ["PurchasesHistoryService", "PurchasesCohortService"]);
        // The gate number stays at its fresh value of zero, where "layers" takes the
        // second-to-last entry: 3 out of 1, 2, 3, 4.
        Data.Battle.FloorsByChunk.AddRange(new[] { 1, 2, 3, 4 });
        Data.Meta.Crystals.CrystalsCount.Value = 12;
        Data.Battle.PerkContainer.AddPerk("perk_gold");
        var analytics = LevelAnalytics.Start();

        Dictionary<string, object?> context = analytics.GetContextData();

        // No world has been announced yet, so the keys that count its entities are absent and
        // these ten are the whole context.
        Assert.Equal(
            new[] { "area_version", "true_lvl", "enemies", "perks", "hammers", "gold", "crystalls", "chests", "cohort", "layers" },
            context.Keys);
        Assert.Equal(3, context["layers"]);
        // A fresh player's true level is the level service's first stage.
        Assert.Equal(
            """{"area_version":"1.0","true_lvl":1,"enemies":0,"perks":["perk_gold"],"hammers":0.0,"gold":0.0,"crystalls":12,"chests":0,"cohort":0,"layers":3}""",
            BaseExtraData.ToJson(context));
    }

    /// <summary>
    /// The context can be produced in two ways: GetContextData builds a map that ToJson writes, and
    /// WriteContext writes characters directly. The two must agree to the character, so a key added
    /// to one of them has to be added to the other at the same place.
    /// </summary>
    [Fact]
    public void TheContextWrittenAsCharactersIsTheMapsJsonAsItsValuesChangeAndOnceTheWorldIsThere()
    {
        using var world = new BattleWorld(services: ["PurchasesHistoryService", "PurchasesCohortService"]);
        Data.Battle.FloorsByChunk.AddRange(new[] { 1, 2, 3, 4 });
        var analytics = LevelAnalytics.Start();
        var json = new JsonCharWriter(16);

        // The one writer serves every comparison, so it is cleared first; otherwise the text of
        // the previous round would stand before the new one. The map is built afresh each time, so
        // a stale value in the written text shows as a difference.
        void WrittenIsTheMapsJson()
        {
            json.Clear();
            analytics.WriteContext(json);
            Assert.Equal(BaseExtraData.ToJson(analytics.GetContextData()), json.Written.ToString());
        }

        WrittenIsTheMapsJson();
        Data.Battle.PerkContainer.AddPerk("perk_gold");
        // The quotes inside the perk's name have to be escaped the same way by both writers. The
        // values that follow do the same for a very large number, a fraction and a negative count.
        Data.Battle.PerkContainer.AddPerk("perk \"x\"");
        Data.Battle.Empty.MoneyCount.Value = new LargeNumber(1.5e21);
        Data.Meta.HammersCount.Value = new LargeNumber(0.25);
        Data.Meta.Crystals.CrystalsCount.Value = -3;
        WrittenIsTheMapsJson();

        world.StartSystems();
        world.NewEntity<BuildingComponent>();
        world.Events.Dispatch(new Client.Scripts.Korvath.Events.WorldCreatedEvent(world.World));
        // Changes a value after the world was announced, so the last comparison covers the added
        // world keys and a fresh change together.
        Data.Battle.Empty.MoneyCount.Value = new LargeNumber(12345.5);
        WrittenIsTheMapsJson();
        Assert.Contains("\"buildings\":1", json.Written.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void OnceTheWorldIsAnnouncedTheContextCountsBuildingsOtherThanTowersAndTheAutomatedOnes()
    {
        using var world = new BattleWorld();
        var analytics = LevelAnalytics.Start();
        world.StartSystems();
        // Three buildings are made: one automated house, one plain building and one tower. The
        // tower is left out, which gives 2 buildings, 1 of them automated.
        int house = world.NewEntity<BuildingComponent>();
        world.Add<AutomatedProduceComponent>(house);
        world.NewEntity<BuildingComponent>();
        world.Add<TowerComponent>(world.NewEntity<BuildingComponent>());

        world.Events.Dispatch(new Client.Scripts.Korvath.Events.WorldCreatedEvent(world.World));
        Dictionary<string, object?> context = analytics.GetContextData();

        // The first ten keys are those of the context without a world; the three that need the
        // world come after them.
        Assert.Equal(new[] { "enemies_left", "buildings", "automated" }, context.Keys.Skip(10));
        Assert.Equal((2, 1), ((int)context["buildings"]!, (int)context["automated"]!));
    }

    [Fact]
    public void AFloorListTooShortForGateZeroReadsZeroAndLogsOnce()
    {
        using var world = new BattleWorld(services: ["PurchasesHistoryService", "PurchasesCohortService"]);
        Data.Battle.FloorsByChunk.Add(5);
        var analytics = LevelAnalytics.Start();

        // One entry has no second-to-last neighbour, so the value falls back to 0 instead of
        // throwing. It is read twice because the error must be logged at the first reading and not
        // again at the second.
        Assert.Equal(0, analytics.GetContextData()["layers"]);
        Assert.Equal(0, analytics.GetContextData()["layers"]);

        Assert.Single(world.Log.Errors, e => e.Contains("\"layers\" reads 0", StringComparison.Ordinal));
    }

    /// <summary>
    /// The type and the id are separate texts: a warrior is of type "unit" with the id "warrior",
    /// and a timeskip is of type "booster". Undefined gives two empty texts. The amount passed to
    /// ToAnalyticsItemId appears in none of these ids.
    /// </summary>
    [Theory]
    [InlineData(RewardType.Warrior, "unit", "warrior")]
    [InlineData(RewardType.Baffer, "unit", "buffer")]
    [InlineData(RewardType.Gold, "gold", "gold")]
    [InlineData(RewardType.Hammer, "hammers", "hammers")]
    [InlineData(RewardType.Dynamite, "dynamite", "dynamite")]
    [InlineData(RewardType.Crystal, "crystalls", "crystalls")]
    [InlineData(RewardType.Timeskip, "booster", "timeskip")]
    [InlineData(RewardType.Undefined, "", "")]
    public void RewardTypesMapToTheirItemTypeAndId(RewardType type, string name, string itemId)
    {
        using var world = new BattleWorld();

        Assert.Equal(name, AnalyticsService.ToAnalyticsName(type));
        Assert.Equal(itemId, AnalyticsService.ToAnalyticsItemId(type, new LargeNumber(3)));
    }

    [Theory]
    [InlineData(SourceType.Free, "free")]
    [InlineData(SourceType.Ads, "rewarded")]
    [InlineData(SourceType.HardCurrency, "crystalls")]
    [InlineData(SourceType.SoftCurrency, "soft")]
    [InlineData(SourceType.IAP, "iap")]
    public void WaysOfPayingMapToTheirCurrencyWithoutThrowing(SourceType source, string currency)
    {
        using var world = new BattleWorld();

        Assert.Equal(currency, AnalyticsService.ToAnalyticsCurrency(source));
        // A value without a mapping does not throw but gives an empty text and logs an error, so
        // an empty log confirms that each of these values has its own entry.
        Assert.Empty(world.Log.Errors);
    }

    [Fact]
    public void AValueOutsideTheMappingsGivesAnEmptyTextAndLogsIt()
    {
        using var world = new BattleWorld();

        // Casting numbers the enums do not map reaches the fallback branch. The message carries
        // the number, and Assert.Contains compares the whole log entry, so a reworded message has
        // to be changed here too.
        Assert.Equal(string.Empty, AnalyticsService.ToAnalyticsCurrency((SourceType)99));
        Assert.Equal(string.Empty, AnalyticsService.ToAnalyticsName((RewardType)42));

        Assert.Contains("Unsopported value: 99", world.Log.Errors);
        Assert.Contains("Unsopported value: 42", world.Log.Errors);
    }

    [Fact]
    public void TheActionCoordinateUsesAPointEvenInADecimalCommaCulture()
    {
        CultureInfo previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            // German formatting writes 0.25 as "0,25", and since a comma also separates the two
            // coordinates, the text would read "0,25,0,5" and could not be split again. The third
            // component, 3, is not sent.
            Assert.Equal("0.25,0.5", AnalyticsService.ViewportText(new System.Numerics.Vector3(0.25f, 0.5f, 3f)));
        }
        finally
        {
            // The culture belongs to the thread and outlives the test, so it is put back even when
            // the assertion fails.
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void AnItemGainCarriesItsCustomDataInOrderWithTheCohort()
    {
        using var world = new BattleWorld(services: ["PurchasesHistoryService", "PurchasesCohortService"]);
        using var recorder = new AnalyticsRecorder();

        LevelAnalytics.Start().SendItemAnalytics("archer", 3, 1, 2, "chest", "card", SourceType.Free, "Epic");

        (string call, object?[] args) = Assert.Single(recorder.Calls);
        Assert.Equal("trackItem", call);
        // The call's own arguments carry the id, the owned count and the source type. The amount
        // of 3 travels in the custom data instead, and there as the text "3".
        Assert.Equal(("archer", 1, SourceType.Free), ((string)args[0]!, (int)args[1]!, (SourceType)args[2]!));
        var data = (IReadOnlyDictionary<string, object?>)args[3]!;
        Assert.Equal(new[] { "item_source", "item_type", "item_id", "amount", "item_level", "rarity", "cohort" }, data.Keys);
        Assert.Equal("3", data["amount"]);
    }

    [Fact]
    public void TheAreaEventsCountWholeGameSecondsFromTheirStart()
    {
        using var world = new BattleWorld(services: ["PurchasesHistoryService", "PurchasesCohortService"]);
        using var recorder = new AnalyticsRecorder();
        Data.Meta.GateNumber.Value = 2;
        Data.Meta.CurrentLevel.Value = 9;
        // The 75.9 seconds since the start must arrive as 75: the fraction is dropped, not rounded
        // up to 76.
        Data.Battle.Time.CurrGameTimestamp = BattleWorld.Start.AddSeconds(75.9);

        LevelAnalytics.Start().SendAreaCompletedEvent(BattleWorld.Start);

        object?[] args = Assert.Single(recorder.Tagged("area_completed"));
        // The level goes out as the text "9", while the gate number 2 and the seconds are numbers.
        // The context follows at index 5 and the inventory at index 6, both as JSON texts.
        Assert.Equal(new object?[] { "area_completed", "9", 2, 0, 75 }, args.Take(5));
        Assert.StartsWith("{\"area_version\"", (string)args[5]!, StringComparison.Ordinal);
        // With no world handed over and no cards or heroes recorded, the inventory still has its
        // "Warrior" entry, with empty lists.
        Assert.Equal("{\"buildings\":{},\"cards\":{},\"units\":{\"Warrior\":{\"levels\":[],\"count\":[]}},\"heroes\":{}}", args[6]);
    }

    [Fact]
    public void ABankOpeningSendsItsReasonAsTheFirstNumber()
    {
        using var world = new BattleWorld(services: ["PurchasesHistoryService", "PurchasesCohortService"]);
        using var recorder = new AnalyticsRecorder();

        LevelAnalytics.Start().SendBankOpenEvent(BankOpenReason.NotEnoughCrystals);

        // Index 0 is the event name and index 1 a text, so the first number stands at index 2. The
        // test ties NotEnoughCrystals to 6, and renumbering the reasons would change what is sent.
        Assert.Equal(6, Assert.Single(recorder.Tagged("bank_open"))[2]);
    }

    [Fact]
    public void TheWarriorsOfTheInventoryAreCountedPerLevelInAscendingOrder()
    {
        using var world = new BattleWorld();
        var analytics = LevelAnalytics.Start();
        world.StartSystems();
        foreach (int level in new[] { 3, 1, 3, 2 })
        {
            int warrior = world.NewEntity<ShapeshifterComponent>();
            world.Add<LevelComponent>(warrior).Level = level;
        }

        analytics.InitWithWorld(world.World);
        // Levels and Count are parallel lists: the warriors of levels 3, 1, 3, 2 give the levels
        // 1, 2, 3 with the counts 1, 1, 2. An entry of one list means nothing without the entry at
        // the same index of the other.
        WarriorData warriors = analytics.GetInventarioData().Units["Warrior"];

        Assert.Equal(new[] { 1, 2, 3 }, warriors.Levels);
        Assert.Equal(new[] { 1, 1, 2 }, warriors.Count);
    }

    [Fact]
    public void TheInventoryCardsCarryTheCopiesTheirNextLevelCostsAndTheLastLevelsCostPastTheTable()
    {
        using var world = new BattleWorld();
        Data.Configs.CardsConfig = new CardsConfig("""
            { "CardInfos": [
              { "Id": "archer", "RarityType": 2, "CardLevels": [ { "Level": 1 }, { "Level": 2, "CostCards": 4 }, { "Level": 3, "CostCards": 9 } ] },
              { "Id": "house", "RarityType": 0, "CardLevels": [ { "Level": 1 }, { "Level": 2, "CostCards": 6 } ] } ] }
            """);
        Data.Meta.Cards.Setup();
        Data.Meta.Cards.AddCards("archer", 3);
        // The house now stands at level 2, the last row of its table. There is no next level to
        // price, so the last row's 6 is reported. The archer at level 1 reports the 4 of its level
        // 2 row and the 3 copies it holds.
        Data.Meta.Cards.IncreaseCardLevel("house");

        Dictionary<string, CardsData> cards = LevelAnalytics.Start().GetInventarioData().Cards;

        Assert.Equal(new[] { "archer", "house" }, cards.Keys);
        Assert.Equal((1, 3, 4, "Epic"), (cards["archer"].CardLevel, cards["archer"].CardsAvailiable, cards["archer"].CardsToNextLevel, cards["archer"].Rarity));
        Assert.Equal((2, 6), (cards["house"].CardLevel, cards["house"].CardsToNextLevel));
        // In the written record the number of copies for the next level appears under "next_lvl".
        Assert.Contains("\"next_lvl\":4", LevelAnalytics.Start().GetInventarioData().ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void TheTargetIdOfABuildingsProtectorIsSkeletonGenAndOfAnyOtherEnemyItsId()
    {
        using var world = new BattleWorld();
        var analytics = LevelAnalytics.Start("ProtectedBuildingService");
        world.StartSystems();
        int hall = world.NewEntity<BuildingComponent>();
        // A protector is recognised by the tile it stands on. Both enemies have the id "skeleton",
        // but the first stands on the listed tile (4, 2) and is reported as "skeleton_gen", while
        // the one on (6, 2) keeps its id. The target type is "unit" for the protector all the
        // same.
        world.Add<ProtectedBuildingComponent>(hall).ProtectorTiles = new[] { new Vector2Int(4, 2) };
        int protector = Enemy(world, "skeleton", new Vector2Int(4, 2));
        int other = Enemy(world, "skeleton", new Vector2Int(6, 2));

        Assert.Equal("skeleton_gen", analytics.GetDestroyedEntityTargetId(protector));
        Assert.Equal("skeleton", analytics.GetDestroyedEntityTargetId(other));
        Assert.Equal("unit", analytics.GetDestroyedEntityTargetType(protector));
    }

    /// <summary>
    /// Makes an enemy with an id and a tile and returns its entity. Add hands back a reference to
    /// the stored component, so assigning to its field changes the world and not a copy.
    /// </summary>
    private static int Enemy(BattleWorld world, string id, Vector2Int tile)
    {
        int enemy = world.NewEntity<EnemyComponent>();
        world.Add<IdComponent>(enemy).Id = id;
        world.Add<PositionComponent>(enemy).Position = tile;
        return enemy;
    }
}

/// <summary>
/// Covers the hero events, reached through the Heroes member of the analytics service, and the hero
/// part of the inventory. Hero tables are set up with UseSmallHeroes where a test needs them.
/// </summary>
public sealed class HeroAnalyticsTests
{
    [Fact]
    public void ASummonPaidInTheStoreReportsCurrencyIapAndSourceTypeIap()
    {
        using var world = new BattleWorld(services: ["PurchasesHistoryService", "PurchasesCohortService"]);
        using var recorder = new AnalyticsRecorder();
        var analytics = LevelAnalytics.Start();

        analytics.Heroes.HeroSummonAnalytics("knight", 0, CostType.IAP, "heroes_screen", 60f);

        // A summon sends two records: an item gain, where the payment is an enum value at index 2,
        // and a "hero_summon" tag, where it is the text "iap" inside the JSON at index 5.
        object?[] item = recorder.Calls.Single(c => c.Call == "trackItem").Args;
        Assert.Equal(SourceType.IAP, item[2]);
        JObject summon = JObject.Parse((string)Assert.Single(recorder.Tagged("hero_summon"))[5]!);
        Assert.Equal("iap", (string?)summon["currency"]);
        Assert.Equal(
            new[] { "item_id", "hero_level", "xp", "to_next_level", "active_level", "passive_level", "skillpoints", "summon_num", "summon_time_total", "currency", "source" },
            summon.Properties().Select(p => p.Name));
    }

    /// <summary>
    /// With a price of 0 the currency and price keys are left out altogether, although a cost type
    /// is passed in both cases. A price of 5 is written as 5.0, and the comparison of the whole
    /// text fixes that form and the key order.
    /// </summary>
    [Theory]
    [InlineData(0, """{"hero_level":2,"item_source":"enemy"}""")]
    [InlineData(5, """{"hero_level":2,"item_source":"enemy","currency":"crystalls","price":5.0}""")]
    public void ExperienceIncomeNamesItsPriceOnlyWhenPaid(int price, string text1)
    {
        using var world = new BattleWorld();
        using var recorder = new AnalyticsRecorder();

        LevelAnalytics.Start().Heroes.SendExpIncomeEvent(40, 2, "enemy", price, CostType.Crystals);

        object?[] args = Assert.Single(recorder.Tagged("xp_income"));
        Assert.Equal((40, 0), ((int)args[2]!, (int)args[3]!));
        Assert.Equal(text1, args[4]);
    }

    [Fact]
    public void AHeroWithoutRecordedDatesIsTransferredWithMinusOneForBothTimes()
    {
        using var world = new BattleWorld(services: ["PurchasesHistoryService", "PurchasesCohortService"]);
        using var recorder = new AnalyticsRecorder();

        LevelAnalytics.Start().Heroes.SendHeroTransferEvent("knight");

        JObject data = JObject.Parse((string)Assert.Single(recorder.Tagged("hero_transfer"))[5]!);
        // No summon date was recorded for the knight, and -1 marks such a time as unknown, which
        // sets it apart from a hero summoned 0 seconds ago.
        Assert.Equal((-1, -1), ((int)data["summon_time_total"]!, (int)data["summon_time"]!));
    }

    [Fact]
    public void ACompletedGateTransfersEveryLivingHeroAndNoDestroyedOne()
    {
        using var world = new BattleWorld(services: ["PurchasesHistoryService", "PurchasesCohortService"]);
        using var recorder = new AnalyticsRecorder();
        var analytics = LevelAnalytics.Start();
        world.StartSystems();
        world.Add<IdComponent>(world.NewEntity<HeroComponent>()).Id = "knight";
        int gone = world.NewEntity<HeroComponent>();
        world.Add<IdComponent>(gone).Id = "merchant";
        // The merchant still exists as an entity but carries the destroyed mark. Assert.Single
        // below fails if a second transfer is sent for it.
        world.Add<DestroyedComponent>(gone);
        analytics.InitWithWorld(world.World);

        analytics.Heroes.HandleCompletedLevel();

        JObject data = JObject.Parse((string)Assert.Single(recorder.Tagged("hero_transfer"))[5]!);
        Assert.Equal("knight", (string?)data["item_id"]);
    }

    [Fact]
    public void GainingThePointsForAnUpgradeStartsItsMeasureOnceAndSpendingThemStopsIt()
    {
        using var world = new BattleWorld();
        // A knight whose active ability's second level costs one point (the shipped abilities).
        UseSmallHeroes();
        var analytics = LevelAnalytics.Start("HeroService");
        Data.Meta.Heroes.AbilityLevels.Value["knight_active"] = 1;
        Data.Battle.Time.CurrGameTimestamp = BattleWorld.Start;

        // Two points cover the cost of one, so the first check starts the measure. The second
        // check comes three game minutes later with the upgrade still available and must leave the
        // start alone; restarting it would give a time of zero.
        Data.Meta.Heroes.AbilityPoints.Value["knight"] = 2;
        analytics.Heroes.CheckAbilitiesUpgradeAvailable();
        Data.Battle.Time.CurrGameTimestamp = BattleWorld.Start.AddMinutes(3);
        analytics.Heroes.CheckAbilitiesUpgradeAvailable();

        // A newly made TimeAnalytics finds the measure, so measures are kept in shared state and
        // not in the instance that started them.
        Assert.Equal(TimeSpan.FromMinutes(3), new TimeAnalytics().GetTimeSinceMeasureStart("knight_active_upgrade"));

        Data.Meta.Heroes.AbilityPoints.Value["knight"] = 0;
        analytics.Heroes.CheckAbilitiesUpgradeAvailable();
        Assert.False(new TimeAnalytics().HasMeasure("knight_active_upgrade"));
    }

    [Fact]
    public void AFreshHeroReportsAbilityLevelsOneAndWithoutPointsNoUpgradeMeasureStarts()
    {
        using var world = new BattleWorld();
        UseSmallHeroes();
        var analytics = LevelAnalytics.Start("HeroService");

        analytics.Heroes.CheckAbilitiesUpgradeAvailable();

        Dictionary<string, object?> knight = analytics.Heroes.GetCommonHeroDataDictionary("knight");
        // Nothing was recorded for this hero, so the hero and both abilities read as level 1, not
        // 0, and the points read as 0.
        Assert.Equal((1, 1, 1, 0), ((int)knight["hero_level"]!, (int)knight["active_level"]!, (int)knight["passive_level"]!, (int)knight["skillpoints"]!));
        Assert.False(analytics.TimeAnalytics.HasMeasure("knight_active_upgrade"));
        Assert.False(analytics.TimeAnalytics.HasMeasure("knight_passive_upgrade"));
    }

    [Fact]
    public void TheInventoryHeroIsUnlockedFromItsUnlockLevelAndSummonedOnlyWhileItsEntityLives()
    {
        using var world = new BattleWorld();
        UseSmallHeroes();
        var analytics = LevelAnalytics.Start("HeroService");
        world.StartSystems();
        analytics.InitWithWorld(world.World);
        Data.Meta.Heroes.UnlockedHeroes.Add("knight");
        Data.Meta.Heroes.PermanentlySummonedHeroes.Add("knight");
        // One level below the unlock level, with the hero already on the unlocked and permanently
        // summoned lists. The first reading must still give 0 for both, so being on the lists is
        // not enough.
        Data.Meta.CurrentLevel.Value = Data.Configs.HeroesConfig!.GetHeroUnlockedLevel("knight") - 1;

        HeroData before = analytics.GetInventarioData().Heroes["knight"];
        // This reaches the unlock level exactly, which already counts as unlocked. The living hero
        // entity added next is what turns Summoned to 1.
        Data.Meta.CurrentLevel.Value += 1;
        world.Add<IdComponent>(world.NewEntity<HeroComponent>()).Id = "knight";
        HeroData after = analytics.GetInventarioData().Heroes["knight"];

        Assert.Equal((0, 0), (before.Unlocked, before.Summoned));
        Assert.Equal((1, 1), (after.Unlocked, after.Summoned));
        Assert.Equal((-1d, -1d), (after.SummonTimeTotal, after.SummonTime));
    }

    // The small hero table with the shipped abilities.
    private static void UseSmallHeroes()
    {
        // Callers run this after creating the BattleWorld and before LevelAnalytics.Start, so the
        // tables are in place when the HeroService starts.
        Data.Configs.HeroesConfig = new HeroesConfig(Halvorn.Game.Tests.Heroes.Heroes.HeroTablesTests.SmallHeroes);
        Data.Configs.HeroAbilitiesConfig = new HeroAbilitiesConfig(Resources.Load<TextAsset>("Configs/" + HeroAbilitiesConfig.Key)!.Text);
    }

    [Fact]
    public void TheCostTypeConversionsRejectValuesOutsideTheirTables()
    {
        Assert.Equal(SourceType.HardCurrency, HeroAnalytics.ToSourceType(CostType.Crystals));
        Assert.Equal(CostType.Ads, HeroAnalytics.ToHeroSummonCostType(SourceType.Ads));
        // IAP has no entry in either conversion, yet a summon paid in the store is reported with
        // SourceType.IAP, as the first test of this class shows. That path therefore cannot go
        // through ToSourceType.
        Assert.Throws<ArgumentOutOfRangeException>(() => HeroAnalytics.ToSourceType(CostType.IAP));
        Assert.Throws<ArgumentOutOfRangeException>(() => HeroAnalytics.ToHeroSummonCostType(SourceType.IAP));
    }
}

/// <summary>
/// Covers the "enemy_attack" event. Each running attack is an entity of its own whose
/// AttackComponent names the attacker and the target, and the event gathers the attacks that share
/// its target.
/// </summary>
public sealed class EnemyAttackAnalyticsTests
{
    [Fact]
    public void ThreeWarriorsOnOneEnemyReportTheirLevelsInAttackOrderAndTheirCount()
    {
        using var world = new BattleWorld(services: ["PurchasesHistoryService", "PurchasesCohortService"]);
        using var recorder = new AnalyticsRecorder();
        var analytics = LevelAnalytics.Start("FieldService", "ProtectedBuildingService");
        world.StartSystems();
        int enemy = world.NewEntity<EnemyComponent>();
        world.Add<LevelComponent>(enemy).Level = 4;
        world.Add<IdComponent>(enemy).Id = "skeleton";
        int other = world.NewEntity<EnemyComponent>();
        int first = 0;
        foreach (int level in new[] { 2, 5, 5 })
        {
            int warrior = world.NewEntity<ShapeshifterComponent>();
            world.Add<LevelComponent>(warrior).Level = level;
            // Keeps the first warrior made, the one of level 2, as the attacker to report; 0 means
            // none has been kept yet.
            first = first == 0 ? warrior : first;
            // Add returns a reference into the component storage. Without ref the two assignments
            // would fill a copy, and the stored attack would name nobody.
            ref AttackComponent attack = ref world.Add<AttackComponent>(world.World.NewEntity());
            attack.AttackerEntity = warrior;
            attack.TargetEntity = enemy;
        }

        // A fourth attack on a different enemy, which must not raise the count of 3 for the
        // reported one.
        world.Add<AttackComponent>(world.World.NewEntity()).TargetEntity = other;
        analytics.InitWithWorld(world.World);

        analytics.AttackStartedAnalytics.LogAttackStarted(first, "warrior", enemy, "unit", "warrior");

        object?[] args = Assert.Single(recorder.Tagged("enemy_attack"));
        // The numbers are the enemy's level 4, the reporting attacker's level 2 and the 3 attacks
        // on this enemy. The highest level among the warriors, 5, is found only in the payload.
        Assert.Equal((4, 2, 3), ((int)args[3]!, (int)args[4]!, (int)args[5]!));
        Assert.Equal("skeleton", args[6]);
        JObject payload = JObject.Parse((string)args[7]!);
        Assert.Equal("2,5,5", (string?)payload["warrior_levels"]);
        Assert.Equal(5, (int)payload["max_warrior_level"]!);
        Assert.Equal(2, (int)payload["area_attacked"]!);
        Assert.Equal("unit", (string?)payload["enemy_type"]);
        // The indexer gives null only for a missing key, as a JSON null would come back as a
        // token. An ordinary enemy's payload therefore has no such key at all.
        Assert.Null(payload["killed_segments"]);
    }

    [Fact]
    public void KnightBottlesLinkedToTheAttackerCountAsKnightActiveAndAHeroAttackerReportsItsHeroLevel()
    {
        using var world = new BattleWorld(services: ["PurchasesHistoryService", "PurchasesCohortService"]);
        using var recorder = new AnalyticsRecorder();
        Data.Meta.Heroes.Levels.Value["knight"] = 6;
        var analytics = LevelAnalytics.Start("HeroService", "FieldService", "ProtectedBuildingService");
        world.StartSystems();
        int enemy = world.NewEntity<EnemyComponent>();
        int warrior = world.NewEntity<ShapeshifterComponent>();
        world.Add<LevelComponent>(warrior).Level = 3;
        int hero = world.NewEntity<HeroComponent>();
        world.Add<IdComponent>(hero).Id = "knight";
        // The entity's level 1 differs on purpose from the 6 in the hero data above: for a hero
        // attacker the event must report the 6.
        world.Add<LevelComponent>(hero).Level = 1;
        foreach (int attacker in new[] { warrior, hero })
        {
            ref AttackComponent attack = ref world.Add<AttackComponent>(world.World.NewEntity());
            (attack.AttackerEntity, attack.TargetEntity) = (attacker, enemy);
        }

        // Two bottles are linked to the warrior and the third to a number that is neither
        // attacker, so the warrior's event must count 2 and not 3.
        foreach (int linked in new[] { warrior, warrior, hero + 1000 })
        {
            int bottle = world.NewEntity<SplashDamageComponent>();
            world.Add<PersistentEntityLinkComponent>(bottle).LinkedEntity = linked;
        }

        analytics.InitWithWorld(world.World);

        analytics.AttackStartedAnalytics.LogAttackStarted(warrior, "warrior", enemy, "unit", "warrior");
        analytics.AttackStartedAnalytics.LogAttackStarted(hero, "knight_active", enemy, "hero", "knight");

        List<object?[]> sent = recorder.Tagged("enemy_attack").ToList();
        Assert.Equal(2, (int)JObject.Parse((string)sent[0][7]!)["knight_active"]!);
        Assert.Equal((3, 6), ((int)sent[0][4]!, (int)sent[1][4]!));
    }
}

public sealed class BankScreenTests
{
    /// <summary>
    /// The bank is open from the unlock level on, the level itself included. The last step keeps
    /// the player at level 3 and raises the unlock level from 3 to 4, which must close the bank
    /// again; a limit remembered from the first use would leave it open.
    /// </summary>
    [Fact]
    public void TheBankOpensAtTheRemoteUnlockLevelReadAnewAtEveryUse()
    {
        using var world = new BattleWorld();
        Client.Scripts.Korvath.Configs.RemoteConfigWrapper.RemoteConfig = new Client.Scripts.Korvath.Configs.VelbrinGameConfig { UnlockLevelBank = 3 };
        Data.Meta.CurrentLevel.Value = 2;
        Assert.False(BankScreen.IsBankEnabled);

        Data.Meta.CurrentLevel.Value = 3;
        Assert.True(BankScreen.IsBankEnabled);

        Client.Scripts.Korvath.Configs.RemoteConfigWrapper.RemoteConfig = new Client.Scripts.Korvath.Configs.VelbrinGameConfig { UnlockLevelBank = 4 };
        Assert.False(BankScreen.IsBankEnabled);
    }
}

/// <summary>
/// Covers the "enemy_kill" event, for tentacle segments and for plain enemies, the "bubble_spawn"
/// event, and the bonus portal box record.
/// </summary>
public sealed class KillAndBubbleAnalyticsTests
{
    /// <summary>
    /// When segment 3 dies, segments 1 and 2 are already defeated and blocked, so the payload has 1
    /// plain and 2 armoured kills and the last-segment flag. When segment 1 dies, the other two
    /// still stand, so it counts itself alone and is not the last.
    /// </summary>
    [Theory]
    [InlineData(3, 1, 2, 1)]
    [InlineData(1, 1, 0, 0)]
    public void AKilledTentacleSegmentCountsTheKilledSegmentsAndSaysWhetherItWasTheLast(int killedNumber, int plain, int armored, int isLast)
    {
        using var world = new BattleWorld(services: ["PurchasesHistoryService", "PurchasesCohortService"]);
        using var recorder = new AnalyticsRecorder();
        var analytics = LevelAnalytics.Start("SectorsService");
        var sectors = Service.Get<Client.Scripts.Korvath.Services.Sectors.SectorsService>();
        world.StartSystems();
        int killed = -1;
        for (int number = 1; number <= 3; number++)
        {
            int sector = world.NewEntity<OctopusSectorComponent>();
            // The shared root number 7 makes the three segments one tentacle; the sector number
            // tells them apart.
            ref EnemySectorComponent data = ref world.Add<EnemySectorComponent>(sector);
            (data.RootNumber, data.SectorNumber) = (7, number);
            if (killedNumber == 3 && number < 3)
            {
                world.Add<BlockedSectorComponent>(sector);
                world.Add<DefeatedComponent>(sector);
            }

            killed = number == killedNumber ? sector : killed;
        }

        world.Events.Dispatch(new Client.Scripts.Korvath.Events.WorldCreatedEvent(world.World));
        analytics.SendEntityDieEvent(killed, "unit", "warrior", "warrior");

        object?[] args = Assert.Single(recorder.Tagged("enemy_kill"));
        // The call itself passes "unit" and "warrior", so "tentacle" has to come from the
        // components of the killed entity.
        Assert.Equal("tentacle", args[5]);
        JObject payload = JObject.Parse((string)args[6]!);
        Assert.Equal(
            (plain, armored, isLast),
            ((int)payload["killed_segments"]!, (int)payload["killed_armored_segments"]!, (int)payload["is_last_segment"]!));
        Assert.Equal("tentacle", (string?)payload["enemy_type"]);
    }

    [Fact]
    public void TheKillPayloadAtGateZeroReadsTheFirstFloorEntryAndListsTheWarriorLevels()
    {
        using var world = new BattleWorld(services: ["PurchasesHistoryService", "PurchasesCohortService"]);
        using var recorder = new AnalyticsRecorder();
        // At gate zero the kill payload takes the first entry, 4. The general context takes the
        // second-to-last one at the same gate, which would be 5 here, so the two readings must not
        // be merged.
        Data.Battle.FloorsByChunk.AddRange(new[] { 4, 5, 6 });
        var analytics = LevelAnalytics.Start("ProtectedBuildingService");
        world.StartSystems();
        int enemy = world.NewEntity<EnemyComponent>();
        world.Add<LevelComponent>(enemy).Level = 3;
        ref DamageAnalyticsComponent damage = ref world.Add<DamageAnalyticsComponent>(enemy);
        damage.AttackersCount = 2;
        // The values are the warriors' levels, and the payload lists them as 2 and 4 without the
        // keys.
        damage.WarriorsLevels = new Dictionary<int, int> { [11] = 2, [12] = 4 };

        analytics.SendEntityDieEvent(enemy, "unit", "warrior", "warrior");

        object?[] args = Assert.Single(recorder.Tagged("enemy_kill"));
        Assert.Equal((3, 0, 2), ((int)args[2]!, (int)args[3]!, (int)args[4]!));
        JObject payload = JObject.Parse((string)args[6]!);
        Assert.Equal(4, (int)payload["layers"]!);
        Assert.Equal(new[] { 2, 4 }, payload["warrior_levels"]!.Select(l => (int)l));
        Assert.Equal(new[] { "enemy_type", "archers", "death_reason", "warrior_levels" }, payload.Properties().Take(4).Select(p => p.Name));
    }

    /// <summary>
    /// A cost of 0 means the bubble is opened by an advertisement, reported as price 1 in the
    /// currency "rewarded". Any real cost, such as 15, goes out unchanged as crystals.
    /// </summary>
    [Theory]
    [InlineData(0, 1, "rewarded")]
    [InlineData(15, 15, "crystalls")]
    public void ABubbleThatCostsNothingReportsPriceOneAndTheRewardedCurrency(int cost, int price, string currency)
    {
        using var world = new BattleWorld(services: ["PurchasesHistoryService", "PurchasesCohortService"]);
        using var recorder = new AnalyticsRecorder();
        Data.Configs.RewardPiecesConfig = new RewardPiecesConfig(
            "{ \"BubbleItemsLifeTime\": 90, \"config\": [ { \"Id\": \"pcs_gold\", \"Levels\": 2, \"Bubbles\": [ { \"Level\": 1, \"OpenCost\": " + cost + " } ] } ] }");
        var analytics = LevelAnalytics.Start();

        analytics.SendRewardPieceBubbleSpawnEvent("pcs_gold", 1);
        // The table has a bubble for level 1 and none for level 2, so this call must send nothing;
        // Assert.Single below would fail on a second event.
        analytics.SendRewardPieceBubbleSpawnEvent("pcs_gold", 2);

        JObject payload = JObject.Parse((string)Assert.Single(recorder.Tagged("bubble_spawn"))[5]!);
        // The total time is the 90 of BubbleItemsLifeTime in the table above.
        Assert.Equal((price, currency, 90), ((int)payload["price"]!, (string?)payload["currency"], (int)payload["time_total"]!));
        Assert.Equal(new[] { "item_id", "item_type", "item_level", "time_total", "time_left", "price", "currency" }, payload.Properties().Select(p => p.Name));
    }

    [Fact]
    public void ABonusPortalBoxRecordStartsWithOneUnitOfLevelOneAndIsABonus()
    {
        // The record is written straight from its constructor, so these are its default values.
        JObject record = JObject.Parse(new BonusPortalBoxExtraData().ToString());

        Assert.Equal((1, 1, 1), ((int)record["unit"]!, (int)record["unit_level"]!, (int)record["is_bonus"]!));
        Assert.Equal("unit", record.Properties().First().Name);
    }
}

public sealed class OfferRecordTests
{
    [Fact]
    public void ADerivedOfferRecordKeepsItsBaseKeysFirstAndWritesUnsetTextsAsNull()
    {
        var offer = new OfferExtraData("starter_pack", 3600, 1, 1, 0, 2, null, null, new Dictionary<string, int> { ["crystalls"] = 300 }, 0, 10, new List<string> { "starter_pack" }, 1, 0);
        // The records wrap one another: the offer, then its conditions, then the purchase. Each
        // layer writes the keys of the one inside it first and adds its own at the end,
        // "conditions" and "is_repeatability" and then "source".
        var buy = new OfferBuyExtraData(new OfferConditionsExtraData(offer, new Dictionary<string, object?> { ["level"] = 4 }, 0), OfferSourcesNames.Bank);

        JObject record = JObject.Parse(buy.ToString());

        Assert.Equal(
            new[] { "offer_id", "access_time", "available", "popup_show", "icon_show", "current_offers", "currency", "price", "content", "on_start", "weight", "active_offers", "weight_enabled", "xp", "conditions", "is_repeatability", "source" },
            record.Properties().Select(p => p.Name));
        // The two nulls passed for the currency and the price must appear as keys with a JSON
        // null. Leaving the keys out would shift the record's fixed key list.
        Assert.Equal(JTokenType.Null, record["currency"]!.Type);
        Assert.Equal(JTokenType.Null, record["price"]!.Type);
        Assert.Equal("bank", (string?)record["source"]);
    }
}
