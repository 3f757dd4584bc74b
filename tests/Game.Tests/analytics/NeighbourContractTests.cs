/*
 * Runs the analytics together with the real services around them, at three scales: a small battle
 * world for the service locator, a hero kit for ability points and summons, and a whole booted
 * level for the context, the inventory and the level starts. Results are read either from the
 * services directly or from the analytics calls a recorder has caught. The services and the data
 * are reached through static members, so each test disposes its world or kit when it ends. The
 * shared collection keeps these tests from running in parallel with others in it.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Commands;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Controllers;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services;
using Halvorn.Game.Tests.Heroes.Heroes;
using Halvorn.Game.Tests.World.Battle;
using Halvorn.Game.Tests.World.Level;
using Newtonsoft.Json.Linq;
using CostType = Client.Scripts.Korvath.Services.HeroService.HeroSummonCostType;

namespace Halvorn.Game.Tests.Analytics;

/// <summary>
/// What the analytics take from the foundation, the level world, the battlefield rules and the heroes, checked
/// against those areas' own code rather than against stand-ins: the answers the records are built from, the numbers
/// of the enumerations that travel as numbers, and the hooks through which the other areas call the analytics.
/// </summary>
[Collection("Runtime")]
public sealed class NeighbourContractTests
{
    [Fact]
    public void TheLocatorAccessorsAnswerTheRegisteredServicesAndFailWithoutALocator()
    {
        // The block disposes the world before the last two asserts, which need the locator to be
        // gone: the accessors must then throw instead of answering null.
        using (var world = new BattleWorld())
        {
            var analytics = LevelAnalytics.Start("HeroService");
            HeroService heroes = Service.Get<HeroService>();

            Assert.Same(analytics, Service.AnalyticsService);
            Assert.Same(heroes, Service.HeroService);
        }

        Assert.Throws<InvalidOperationException>(() => Service.AnalyticsService);
        Assert.Throws<InvalidOperationException>(() => Service.HeroService);
    }

    /// <summary>
    /// The records carry these members as plain numbers, so renumbering one would still compile and
    /// silently change what is sent. Each row sets the number the code has now beside the agreed
    /// one.
    /// </summary>
    [Theory]
    [InlineData(nameof(CurrencyActionType.Increase), (int)CurrencyActionType.Increase, 0)]
    [InlineData(nameof(CurrencyActionType.Decrease), (int)CurrencyActionType.Decrease, 1)]
    [InlineData(nameof(CostType.Ads), (int)CostType.Ads, -1)]
    [InlineData(nameof(CostType.Free), (int)CostType.Free, 0)]
    [InlineData(nameof(CostType.Crystals), (int)CostType.Crystals, 1)]
    [InlineData(nameof(CostType.IAP), (int)CostType.IAP, 2)]
    [InlineData(nameof(RarityType.Unknown), (int)RarityType.Unknown, -1)]
    [InlineData(nameof(RarityType.Common), (int)RarityType.Common, 0)]
    [InlineData(nameof(RarityType.Mythic), (int)RarityType.Mythic, 3)]
    public void TheEnumerationsTheRecordsCarryHoldTheirAgreedNumbers(string name, int value, int agreed)
    {
        // The message names the member that moved, which a bare comparison of two numbers would
        // not.
        Assert.True(value == agreed, name + " is " + value);
    }

    [Fact]
    public void TheBootedLevelGivesTheContextTheAnswersOfItsOwnServices()
    {
        using var world = BootedGame.Boot(out _, out DefaultBattleController battle);
        AnalyticsService analytics = Service.AnalyticsService!;
        // The expected values are asked of the owning services before the context is built, with
        // no frame run in between, so both sides describe the same moment.
        int gate = Service.Require<GatesService>(nameof(NeighbourContractTests)).GetCurrentGateNumber();
        int enemiesLeft = Service.Require<UnitService>(nameof(NeighbourContractTests)).GetEnemiesLeftCountOnStage();

        Dictionary<string, object?> context = analytics.GetContextData();

        // A fresh level stands before its first gate, whose stage has enemies left; the level's set-up counted them all.
        Assert.True(gate >= 1, "gate " + gate);
        Assert.True(enemiesLeft > 0);
        Assert.True(Data.Battle.EnemyCount >= enemiesLeft);
        // One floor entry per gate row (row 0 included), so at gate 0 the second-to-last entry is the last stage's.
        Assert.Equal(Data.Battle.GatesPos!.Count, Data.Battle.FloorsByChunk.Count);
        Assert.Equal(Service.Require<LevelService>(nameof(NeighbourContractTests)).GetRealChunkNumber(), context["true_lvl"]);
        Assert.Equal(Data.Battle.EnemyCount, context["enemies"]);
        // Gate numbers start at 1 here while the floor list starts at 0, so gate 1 reads entry 0.
        // The check above that the gate is at least 1 keeps this index in range.
        Assert.Equal(Data.Battle.FloorsByChunk[gate - 1], context["layers"]);
        Assert.Equal(enemiesLeft, context["enemies_left"]);
        Assert.Equal(Data.Battle.Empty.MoneyCount.Value.Value, context["gold"]);
        Assert.Equal(Data.Meta.HammersCount.Value.Value, context["hammers"]);
        Assert.True((int)context["buildings"]! > 0, "the level's buildings reach the context once the world is announced");

        // The inventory counts the world's warriors and lists every configured hero with its starting values.
        AnalyticsInventoryData inventory = analytics.GetInventarioData();
        int warriors = battle.World!.Filter<ShapeshifterComponent>().End().Count;
        // Only the total is compared: the inventory splits the warriors into several counts, and
        // their sum must equal the number of warriors in the world.
        Assert.Equal(warriors, inventory.Units["Warrior"].Count.Sum());
        Assert.Equal(Data.Configs.HeroesConfig!.AvailableHeroes, inventory.Heroes.Keys);
        BootedGame.AssertOnlyKnownErrors(world);
    }

    [Fact]
    public void ARestartOfTheSameLevelSendsNoLevelOrAreaStartAndTheNextLevelSendsOneOfEach()
    {
        using var world = BootedGame.Boot(out DefaultGameLevelController level, out _);
        // Created after the boot, so the starts sent by the first entry into the level are not in
        // it and cannot upset the asserts below.
        using var recorder = new AnalyticsRecorder();

        Service.GlobalEvent!.Dispatch(new RestartBattleEvent());
        world.RunFrames(1);
        DefaultBattleController battle = BootedGame.WaitForBattle(world, level);
        // Looked up again because the restart brings a new controller. The wait after the win is
        // given the controller of the level being left, which is this one and no longer the first.
        DefaultGameLevelController restarted = world.ActiveScene.FindFirst<DefaultGameLevelController>()!;
        // Two more frames give a late start event time to reach the recorder; without them its
        // absence would prove little.
        world.RunFrames(2);

        Assert.DoesNotContain("level_started", recorder.Names);
        Assert.DoesNotContain("area_started", recorder.Names);

        battle.WinLevel();
        world.RunFrames(1);
        BootedGame.WaitForBattle(world, restarted);
        world.RunFrames(2);

        // The recorder has not been emptied since the restart, so exactly one start over the whole
        // span, with none before the win, means that the win caused it.
        Assert.Single(recorder.Names, n => n == "level_started");
        Assert.Single(recorder.Names, n => n == "area_started");
        BootedGame.AssertOnlyKnownErrors(world);
    }

    [Fact]
    public void AbilityPointsGivenThroughTheHeroServiceStartTheUpgradeMeasureAndSpendingStopsIt()
    {
        using var kit = new HeroKit(HeroTablesTests.SmallHeroes);
        kit.Begin();
        HeroAbilitiesServiceComponent abilities = kit.Heroes.AbilitiesServiceComponent;
        // The measure's name is the ability's name with "_upgrade" added. The guard stops the test
        // if the ability starts above level 1, since the cost read next is that of level 2.
        string ability = abilities.GetAbilityLevel("knight_active") == 1 ? "knight_active_upgrade" : throw new InvalidOperationException("the knight's ability does not start at level 1");
        int cost = Data.Configs.HeroAbilitiesConfig!.GetAbilityLevel("knight_active", 2)!.PointsToUpgrade;
        Assert.Equal(0, abilities.GetHeroAbilityPoints("knight"));

        // Gives exactly the price of the next level, so this call is the one that makes the
        // upgrade affordable and starts the measure.
        abilities.AddAbilityPoints("knight", cost);
        DateTime started = kit.Now;
        kit.Now = started.AddMinutes(4);
        // One more point four minutes later must not start the measure afresh; if it did, the time
        // below would be zero instead of four minutes.
        abilities.AddAbilityPoints("knight", 1);

        Assert.Equal(TimeSpan.FromMinutes(4), kit.Units.Analytics.TimeAnalytics.GetTimeSinceMeasureStart(ability));

        // Takes back cost + 1, everything given so far, so the points return to 0 and the upgrade
        // is out of reach again.
        abilities.AddAbilityPoints("knight", -(cost + 1));
        Assert.False(kit.Units.Analytics.TimeAnalytics.HasMeasure(ability));
    }

    [Fact]
    public void ASummonThroughTheHeroServiceReportsTheItemAndTheSummonWithItsPriceAndSource()
    {
        using var kit = new HeroKit(HeroTablesTests.SmallHeroes);
        kit.Begin();

        // A summon for 5 minutes at a price of 30 produces two reports: the item gained and the
        // summon itself. The duration travels in seconds, so the payload must say 300.
        kit.Summon.SummonTemporalHeroWithAnalytics("knight", TimeSpan.FromMinutes(5), null, 30, SourceType.HardCurrency, "heroes_screen");

        ItemAnalyticsReport item = Assert.Single(kit.Units.Recorder.Items, i => i.Id == "knight");
        Assert.Equal((SourceType.HardCurrency, "hero", "heroes_screen"), (item.SourceType, item.ItemType, item.Source));
        object?[] summon = Assert.Single(kit.Units.Recorder.Tagged("hero_summon"));
        Assert.Equal((30, 0), ((int)summon[2]!, (int)summon[3]!));
        JObject payload = JObject.Parse((string)summon[5]!);
        // The strings are compared letter for letter as they are sent, including the spelling
        // "crystalls" that hard currency gets in this payload.
        Assert.Equal(("knight", "crystalls", "heroes_screen", 300d), ((string?)payload["item_id"], (string?)payload["currency"], (string?)payload["source"], (double)payload["summon_time_total"]!));
        Assert.Equal(1, (int)payload["summon_num"]!);
    }
}
