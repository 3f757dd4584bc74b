/*
 * Tests when buildings earn gold, how much, and how it is paid: per cycle, after a tap, or
 * gathered during skipped time and paid together. IncomeKit supplies a battle world, a small
 * building table with round numbers, and the clock and income systems. A test creates its
 * buildings first, then calls Start, then steps time with Frame, and reads the outcome from the
 * pools, the money count and the recorded gold events. Time comes from the kit's device clock, so
 * the cycle counts are exact.
 */
using Halvorn.Engine;
using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Tutorial;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Systems;
using Client.Scripts.Tools;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine.Ecs;
using Halvorn.Game.Tests.World.Battle;

namespace Halvorn.Game.Tests.Battlefield.Buildings;

/// <summary>Building income: cycle lengths and amounts, manual cycles waiting for their tap, automated whole cycles, and income gathered while time is skipped.</summary>
[Collection("Runtime")]
public class BuildingIncomeTests
{
    private const string Shop = "shop";
    /// <summary>
    /// The 2 and 3 are the two coefficients in the kit's table, 4 is the local level the tests
    /// pass, and 10 s is the default timer. Changing any of them changes the expected amounts
    /// throughout the class.
    /// </summary>
    private const double Cycle = 110d; // (2 × 4 + 3) × 10 s

    /// <summary>
    /// The period is the timer times the multiplier once per place: 10 s at the tent, 10 × 1.5 = 15
    /// s at place 1, and 15 × 1.5 = 22.5 s at place 2.
    /// </summary>
    [Fact]
    public void TheTentsCycleIsTheTimerAndEveryPlaceAwayFromTheTentLengthensIt()
    {
        using var kit = new IncomeKit(timer: 10, periodMultiplier: 1.5);
        int tent = kit.Building(owned: true, order: 0, tent: true);
        int first = kit.Building(owned: true, order: 1);
        int second = kit.Building(owned: true, order: 2);

        Assert.Equal(TimeSpan.FromSeconds(10), kit.Income.GetBuildingIncomePeriod(tent));
        Assert.Equal(TimeSpan.FromSeconds(15), kit.Income.GetBuildingIncomePeriod(first));
        Assert.Equal(TimeSpan.FromSeconds(22.5), kit.Income.GetBuildingIncomePeriod(second));
        kit.AssertNoErrors();
    }

    [Fact]
    public void OneCyclePaysTheLevelsIncomeDoubledWhileDoubleIncomeRunsAndAFasterBuildingStillPaysAFullCycle()
    {
        using var kit = new IncomeKit();
        int building = kit.Building(owned: true, order: 0, tent: true, localLevel: 4);

        Assert.Equal(Cycle, kit.Income.GetBuildingIncome(building).Value, 6);

        DateTime now = kit.Battle.Clock.GetGameTimestamp();
        // Doubling depends on the moment asked about: with one minute left, income now is 220,
        // while income two minutes ahead is back to 110.
        Data.Meta.DoubleIncomeActiveUntil.Value = now.AddMinutes(1);
        Assert.Equal(2 * Cycle, kit.Income.GetBuildingIncome(building).Value, 6);
        Assert.Equal(Cycle, kit.Income.GetBuildingIncome(building, now.AddMinutes(2)).Value, 6);
        // Ends the doubling, so the speed check below measures the divider alone.
        Data.Meta.DoubleIncomeActiveUntil.Value = now.AddMinutes(-1);

        // A divider of 2 halves the 10 s interval to 5 s but leaves the amount at 110, so the
        // building earns twice as much over the same time.
        kit.Battle.Add<BuildingProduceSpeedComponent>(building).TimestampDivider = 2f;
        Assert.Equal(TimeSpan.FromSeconds(5), BuildingIncomeSystem.ProduceInterval(building, kit.Income));
        Assert.Equal(Cycle, kit.Income.GetBuildingIncome(building).Value, 6);
        kit.AssertNoErrors();
    }

    [Fact]
    public void AnAutomatedBuildingIsPaidForEveryWholeCycleAndItsStartMovesOnByThem()
    {
        using var kit = new IncomeKit();
        int building = kit.Building(owned: true, order: 0, tent: true, localLevel: 4, automated: true);
        List<GoldIncomeEvent> gold = kit.Battle.RecordGold();
        kit.Start();

        // The first frame only starts the cycle, stamping it with the current game time.
        kit.Frame();
        DateTime start = kit.Produce(building).StartProduceTimestamp;
        Assert.Equal(kit.Battle.Clock.GetGameTimestamp(), start);
        Assert.Equal(TimeSpan.FromSeconds(10), kit.Produce(building).ProduceInterval);

        // 35 s hold three whole cycles of 10 s. They are paid in one event of 330, and the start
        // moves on by 30 s rather than to now, so the remaining 5 s count towards the next cycle.
        kit.Frame(TimeSpan.FromSeconds(35));

        Assert.Equal(3 * Cycle, kit.Money, 6);
        Assert.Equal(start.AddSeconds(30), kit.Produce(building).StartProduceTimestamp);
        GoldIncomeEvent paid = Assert.Single(gold);
        Assert.Equal(Shop, paid.Reason);
        Assert.False(kit.Battle.Has<ConfirmRewardComponent>(building));
        kit.AssertNoErrors();
    }

    [Fact]
    public void AManualCycleWaitsForItsTapAndIsPaidOnceInTheRunAfterTheTap()
    {
        using var kit = new IncomeKit();
        int building = kit.Building(owned: true, order: 0, tent: true, localLevel: 4);
        kit.Start();
        kit.Frame();

        // Two and a half cycles pass, yet they leave a single unconfirmed reward, not two.
        kit.Frame(TimeSpan.FromSeconds(25));
        Assert.True(kit.Battle.Has<ConfirmRewardComponent>(building));
        Assert.False(kit.Pools.ConfirmRewardPool.Get(building).Confirmed);

        // However long it waits, one cycle stays waiting and nothing is paid.
        kit.Frame(TimeSpan.FromMinutes(5));
        Assert.Equal(0d, kit.Money, 6);

        // Cleared first, so that finding it set afterwards proves the payment asked for a save.
        Data.Battle.Empty.NeedSave = false;
        kit.Pools.ConfirmRewardPool.Get(building).Confirmed = true;
        kit.Frame();

        Assert.Equal(Cycle, kit.Money, 6);
        Assert.False(kit.Battle.Has<ConfirmRewardComponent>(building));
        // The new cycle starts at the payment, so time spent waiting for the tap earns nothing.
        Assert.Equal(kit.Battle.Clock.GetGameTimestamp(), kit.Produce(building).StartProduceTimestamp);
        Assert.True(Data.Battle.Empty.NeedSave);

        // Half a cycle later no new reward may be waiting yet.
        kit.Frame(TimeSpan.FromSeconds(5));
        Assert.False(kit.Battle.Has<ConfirmRewardComponent>(building));
        Assert.Equal(Cycle, kit.Money, 6);
        kit.AssertNoErrors();
    }

    [Fact]
    public void AWaitingCycleLostWithAReloadAsksForItsTapAgain()
    {
        using var kit = new IncomeKit();
        int building = kit.Building(owned: true, order: 0, tent: true, localLevel: 4);
        kit.Start();
        kit.Frame();
        // 12 s is just over one cycle, enough to leave a reward waiting.
        kit.Frame(TimeSpan.FromSeconds(12));
        Assert.True(kit.Battle.Has<ConfirmRewardComponent>(building));

        // The wait is not saved: after a reload only the cycle's start is there.
        kit.Pools.ConfirmRewardPool.Del(building);
        // The start timestamp still lies more than one cycle back, so the system finds the cycle
        // finished and adds the unconfirmed reward again without paying.
        kit.Frame();

        Assert.True(kit.Battle.Has<ConfirmRewardComponent>(building));
        Assert.False(kit.Pools.ConfirmRewardPool.Get(building).Confirmed);
        Assert.Equal(0d, kit.Money, 6);
    }

    /// <summary>
    /// The system adds the produce component itself once a building is owned and carries no
    /// tutorial block. Both buildings fail one condition first, then gain the component in the next
    /// frame after that condition is lifted.
    /// </summary>
    [Fact]
    public void ABuildingProducesOnlyWhileOwnedAndNotHeldBackByTheTutorial()
    {
        using var kit = new IncomeKit();
        int enemy = kit.Building(owned: false, order: 1);
        int heldBack = kit.Building(owned: true, order: 2);
        kit.Battle.Add<TutorialDisableProduceComponent>(heldBack);
        kit.Start();

        kit.Frame();
        Assert.False(kit.Battle.Has<BuildingProduceComponent>(enemy));
        Assert.False(kit.Battle.Has<BuildingProduceComponent>(heldBack));

        kit.Pools.BuildingPool.Get(enemy).Owned = true;
        kit.Pools.TutorialDisableProducePool.Del(heldBack);
        kit.Frame();
        Assert.True(kit.Battle.Has<BuildingProduceComponent>(enemy));
        Assert.True(kit.Battle.Has<BuildingProduceComponent>(heldBack));
    }

    /// <summary>
    /// Ten hours away are split by the 120 minute limit. The first two hours are 7200 s, or 720
    /// cycles, gathered and paid at the offline multiplier: 720 × 110 × 0.5 = 39600. The other
    /// eight hours are 2880 cycles, paid in full as ordinary shop income of 316800.
    /// </summary>
    [Fact]
    public void AfterALongAbsenceWithoutTheMainScreenTheOfflineIncomeIsPaidAtOnceAndTheRestAsPlainGold()
    {
        using var kit = new IncomeKit(maxOfflineMinutes: 120, minutesToShowScreen: 5, offlineMultiplier: 0.5f);
        // Level 3 is needed here: on levels 1 and 2 gathered income is not paid out.
        Data.Meta.CurrentLevel.Value = 3;
        DateTime saved = BattleWorld.Start.AddHours(-10);
        int building = kit.Building(owned: true, order: 0, tent: true, localLevel: 4, automated: true);
        // The cycle is put in as a save would restore it, starting at the save time, so the
        // absence counts as production time.
        kit.Battle.Add<BuildingProduceComponent>(building) = new BuildingProduceComponent
        {
            StartProduceTimestamp = saved,
            ProduceInterval = TimeSpan.FromSeconds(10),
        };
        List<GoldIncomeEvent> gold = kit.Battle.RecordGold();
        kit.Start(saved);

        // Two frames gather without paying. The total sits on the static entity, and the
        // building's start has moved on by the two capped hours only.
        kit.Frame();
        kit.Frame();
        Assert.Empty(gold);
        Assert.Equal(720 * Cycle, kit.Pools.BuildingTotalIncomePool.Get(kit.Battle.StaticEntity).Income.Value, 6);
        Assert.Equal(saved.AddHours(2), kit.Produce(building).StartProduceTimestamp);

        kit.Frame();

        // No main screen to queue the return screen on: nothing earned while away is lost.
        GoldIncomeEvent offline = Assert.Single(gold, g => g.Reason == "offline_income");
        Assert.Equal(720 * Cycle * 0.5, offline.IncomeAmount.Value, 6);
        Assert.False(kit.Battle.Has<BuildingTotalIncomeComponent>(kit.Battle.StaticEntity));
        GoldIncomeEvent plain = Assert.Single(gold, g => g.Reason == Shop);
        Assert.Equal(2880 * Cycle, plain.IncomeAmount.Value, 6);

        // A further frame must add no event, so neither part is paid twice.
        kit.Frame();
        Assert.Equal(2, gold.Count);
        kit.AssertNoErrors();
    }

    /// <summary>
    /// The copy needs both conditions: level 3 or higher and an absence that reaches the 5 minute
    /// setting. The rows fail them in turn: level 2, then 4 minutes away, then no save at all.
    /// </summary>
    [Theory]
    [InlineData(3, 180, true)]
    [InlineData(2, 180, false)]
    [InlineData(3, 4, false)]
    [InlineData(3, 0, false)]
    public void ABattleRestoredAfterAnAbsenceLongEnoughForTheReturnScreenMakesItsCopyAtItsStart(int level, int minutesAway, bool copied)
    {
        using var kit = new IncomeKit(maxOfflineMinutes: 120, minutesToShowScreen: 5, offlineMultiplier: 0.5f);
        Data.Meta.CurrentLevel.Value = level;
        UiManager ui = Service.Require<UiManager>(nameof(BuildingIncomeTests));

        // Zero minutes stands for a battle without a save, so no load marker is created.
        kit.Start(minutesAway > 0 ? BattleWorld.Start.AddMinutes(-minutesAway) : null);

        // Made in the systems' start, before any frame runs, and kept out of the canvas until the screen is shown.
        Assert.Equal(copied, ui.HasPreparedPanel(ReturnPopup.Name));
        Assert.Equal(0, ui.ShownScreensCount);
        kit.AssertNoErrors();
    }

    /// <summary>
    /// Pins the edge where the absence equals the screen's limit. Gathering ends before the third
    /// frame, when slightly less than 300 s have passed, so 29 whole cycles count and not 30: 29 ×
    /// 110 × 0.5 = 1595.
    /// </summary>
    [Fact]
    public void AnAbsenceOfExactlyTheScreensMinutesIsPaidAtOnceTimesTheMultiplier()
    {
        using var kit = new IncomeKit(maxOfflineMinutes: 120, minutesToShowScreen: 5, offlineMultiplier: 0.5f);
        Data.Meta.CurrentLevel.Value = 3;
        // Must match the default step in Frame to the tick; otherwise the absence would miss five
        // minutes in the third frame.
        TimeSpan frame = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 60);

        // The gathered income is collected in the third frame; the absence ends exactly then.
        DateTime saved = BattleWorld.Start + (3 * frame) - TimeSpan.FromMinutes(5);
        int building = kit.Building(owned: true, order: 0, tent: true, localLevel: 4, automated: true);
        kit.Battle.Add<BuildingProduceComponent>(building) = new BuildingProduceComponent
        {
            StartProduceTimestamp = saved,
            ProduceInterval = TimeSpan.FromSeconds(10),
        };
        List<GoldIncomeEvent> gold = kit.Battle.RecordGold();
        kit.Start(saved);

        kit.Frame();
        kit.Frame();
        kit.Frame();

        GoldIncomeEvent offline = Assert.Single(gold, g => g.Reason == "offline_income");
        Assert.Equal(29 * Cycle * 0.5, offline.IncomeAmount.Value, 6);
        kit.AssertNoErrors();
    }

    /// <summary>
    /// 30 minutes make 180 cycles, which stay on the static entity while the money remains zero.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void OnTheFirstTwoLevelsGatheredIncomeStaysUnpaid(int level)
    {
        using var kit = new IncomeKit(maxOfflineMinutes: 120, minutesToShowScreen: 5, offlineMultiplier: 1f);
        Data.Meta.CurrentLevel.Value = level;
        DateTime saved = BattleWorld.Start.AddMinutes(-30);
        int building = kit.Building(owned: true, order: 0, tent: true, localLevel: 4, automated: true);
        kit.Battle.Add<BuildingProduceComponent>(building) = new BuildingProduceComponent
        {
            StartProduceTimestamp = saved,
            ProduceInterval = TimeSpan.FromSeconds(10),
        };
        kit.Start(saved);

        // Five frames go past the third, in which the level 3 tests see their payment.
        for (int i = 0; i < 5; i++)
        {
            kit.Frame();
        }

        Assert.Equal(0d, kit.Money, 6);
        Assert.Equal(180 * Cycle, kit.Pools.BuildingTotalIncomePool.Get(kit.Battle.StaticEntity).Income.Value, 6);
    }

    [Fact]
    public void ATimeSkipGathersTheIncomeAndPaysItOnceWhenItEnds()
    {
        // A multiplier of 1 leaves the paid amount a plain multiple of the cycle income, which the
        // whole-cycle check below relies on.
        using var kit = new IncomeKit(maxOfflineMinutes: 120, minutesToShowScreen: 60, offlineMultiplier: 1f);
        Data.Meta.CurrentLevel.Value = 3;
        int building = kit.Building(owned: true, order: 0, tent: true, localLevel: 4, automated: true);
        List<GoldIncomeEvent> gold = kit.Battle.RecordGold();
        kit.Start();
        kit.Frame();

        kit.Battle.Clock.SetTimeskip(TimeSpan.FromMinutes(10));
        // The loop stops at the reset marker that ends the skip. No gold may appear on the way,
        // and the limit of ten frames makes a skip that does not end fail at the next assertion.
        for (int i = 0; i < 10 && !kit.Battle.Has<TimeskipResetComponent>(kit.Battle.StaticEntity); i++)
        {
            kit.Frame();
            Assert.Empty(gold);
        }

        Assert.True(kit.Battle.Has<TimeskipResetComponent>(kit.Battle.StaticEntity), "the skip never ended");
        Assert.True(kit.Battle.Has<BuildingTotalIncomeComponent>(kit.Battle.StaticEntity));
        kit.Frame();
        kit.Frame();

        GoldIncomeEvent paid = Assert.Single(gold);
        Assert.Equal("offline_income", paid.Reason);
        // Ten minutes hold 60 cycles of 10 s. One fewer is accepted because the cycle under way at
        // the start need not line up with the skip, but a fraction is not.
        double cycles = paid.IncomeAmount.Value / Cycle;
        Assert.Equal(Math.Round(cycles), cycles, 6);
        Assert.InRange(cycles, 59, 60);
        Assert.False(kit.Battle.Has<BuildingTotalIncomeComponent>(kit.Battle.StaticEntity));

        // The clock went back to the device time and the cycle's start with it, so no cycle is paid twice.
        Assert.True(kit.Produce(building).StartProduceTimestamp <= kit.Battle.Clock.GetGameTimestamp());
        kit.Frame(TimeSpan.FromSeconds(1));
        Assert.Single(gold);
        kit.AssertNoErrors();
    }

    /// <summary>
    /// At building level 2 a multiplier of 8 gives 8 hammers at place 1 and 4 at place 0. A
    /// multiplier of 0 still gives 1, so the amount has a floor.
    /// </summary>
    [Theory]
    [InlineData(8d, 1, 8)]
    [InlineData(8d, 0, 4)]
    [InlineData(0d, 1, 1)]
    public void AFinalUpgradeLevelGivesHammersByTheBuildingsLevelAndPlace(double multiplier, int order, int expected)
    {
        using var kit = new IncomeKit(hammers: multiplier);
        int building = kit.Building(owned: true, order: order, localLevel: 2, id: "forge");

        // Confirms that the table puts local level 2 in building level 2, where it is also that
        // level's last upgrade; the expected amounts depend on it.
        Assert.Equal(2, Data.Configs.BuildingConfig!.GetBuildingLevel("forge", 2));
        Assert.Equal(expected, kit.Income.GetHammerAmount(building));
        kit.AssertNoErrors();
    }

    /// <summary>A battle clock with the income services, a one-row building table of the test's numbers and the income system between the clock systems.</summary>
    internal sealed class IncomeKit : IDisposable
    {
        private readonly IDisposable _configs;

        /// <summary>
        /// The offline settings default to zero, so tests about absence or skipping must pass their
        /// own.
        /// </summary>
        public IncomeKit(
            double timer = 10,
            double periodMultiplier = 1.5,
            double hammers = 1,
            int maxOfflineMinutes = 0,
            int minutesToShowScreen = 0,
            float offlineMultiplier = 0f)
        {
            // A lambda cannot assign a readonly field, so the handle goes through this local.
            // BattleWorld has to call prepare inside its constructor, or the field below would
            // receive null.
            IDisposable? configs = null;
            Battle = new BattleWorld(
                services: ["UiManager", "DoubleIncomeService", "BuildingIncomeService", "ValueTypeService", "TutorialService"],
                prepare: _ =>
                {
                    RemoteConfigWrapper.RemoteConfig = new VelbrinGameConfig
                    {
                        MaxOfflineTimeMinutes = maxOfflineMinutes,
                        OfflineMinutesToShowScreen = minutesToShowScreen,
                        OfflineIncomeMultiplier = offlineMultiplier,
                    };
                    configs = Data.UseConfigs(new Client.Scripts.DataStorage.Configs
                    {
                        BuildingConfig = new BuildingConfig(Table(timer, periodMultiplier, hammers)),
                        Ui = Resources.Load<UiTemplates>(ConfigPath.Ui),
                    });
                });
            _configs = configs!;
            Income = Service.Require<BuildingIncomeService>(nameof(IncomeKit));
            // The clock and income systems are not created here but in Start, which lets a test
            // add buildings and settings beforehand.
            Battle.StartSystems();
        }

        public BattleWorld Battle { get; }

        public BuildingIncomeService Income { get; }

        public Pools Pools => Data.Battle.Pools;

        public double Money => Data.Battle.Empty.MoneyCount.Value.Value;

        /// <summary>
        /// Null until Start has run. Frame requires it, while Dispose copes without it.
        /// </summary>
        private EcsSystems? _systems;

        /// <summary>A building on the kit's world.</summary>
        public int Building(bool owned, int order, bool tent = false, int localLevel = 1, bool automated = false, string id = Shop)
        {
            int entity = Battle.World.NewEntity();
            // The ref local writes straight into the pool's component; a plain copy would lose the
            // values set below.
            ref BuildingComponent building = ref Battle.Add<BuildingComponent>(entity);
            building.Owned = owned;
            building.LocalLevel = new Observable<int>(localLevel);
            Battle.Add<CanProduceComponent>(entity);
            Battle.Add<IdComponent>(entity).Id = id;
            Battle.Add<BuildingIncomeSettingsComponent>(entity).BuildingDistanceFromTentOrder = order;
            // The tent mark is independent of the order, so a caller wanting a usual tent passes
            // order 0 as well.
            if (tent)
            {
                Battle.Add<TentComponent>(entity);
            }

            if (automated)
            {
                Battle.Add<AutomatedProduceComponent>(entity);
            }

            return entity;
        }

        /// <summary>
        /// Returns the component by reference. It exists only after a frame in which the building
        /// may produce, or when a test has added it.
        /// </summary>
        public ref BuildingProduceComponent Produce(int building) => ref Pools.BuildingProducePool.Get(building);

        /// <summary>Starts the clock, the income system and the clock's end-of-frame system on the kit's world; restored from <paramref name="saved"/> when given.</summary>
        public void Start(DateTime? saved = null)
        {
            EcsWorld world = Battle.World;
            if (saved is { } time)
            {
                // The save marker must be in the world before Init, because the systems' start
                // already acts on it when it prepares the return screen.
                world.GetPool<GameLoadedComponent>().Add(world.NewEntity()).SaveTimestamp = time;
            }

            var systems = new EcsSystems(world);
            // Run order matters: the clock moves first, income then works with this frame's time,
            // and the reset comes last so it cannot take that time away early.
            systems.Add(new TimeSystem());
            systems.Add(new BuildingIncomeSystem());
            systems.Add(new ResetTimeSystem());
            systems.Init();
            _systems = systems;
        }

        /// <summary>Moves the device clock on by <paramref name="step"/> (default one 60th of a second), then runs the systems once.</summary>
        public void Frame(TimeSpan? step = null)
        {
            // The clock moves before the systems run, so the first Frame after Start already sees
            // time one step later.
            Battle.Device.Advance(step ?? TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 60));
            _systems!.Run();
        }

        public void AssertNoErrors() => Assert.True(Battle.ErrorText.Length == 0, Battle.ErrorText);

        public void Dispose()
        {
            // The systems go first, while their world still exists; the battle world goes last.
            _systems?.Destroy();
            _configs.Dispose();
            Battle.Dispose();
        }

        private static string Table(double timer, double periodMultiplier, double hammers)
        {
            // The invariant culture writes 1.5 with a point; under a culture with a decimal comma
            // the JSON would no longer parse. Doubled braces give literal ones.
            string Row(string id, string tiers) => string.Create(CultureInfo.InvariantCulture,
                $"{{\"Id\": \"{id}\", \"Income\": {{\"HammersPerUpgradeMultiplier\": {hammers}, \"BaseIncomeTimer\": {timer}, ")
                + string.Create(CultureInfo.InvariantCulture,
                $"\"BaseIncomeTimerBuildingMultiplier\": {periodMultiplier}, \"BaseIncomeCoefficientA\": 2, \"BaseIncomeCoefficientB\": 3, ")
                + "\"Upgrades\": [" + tiers + "]}}";
            // One tier spans upgrade levels 1 to 100 and both multipliers are 1, so the income
            // formula gets no extra factor.
            string flat = """{"Level": 1, "MinUpgradeLevel": 1, "MaxUpgradeLevel": 100, "LocalLevelUpgradeIncomeMultiplier": 1, "LocalLevelUpgradeIncomeMultiplierFinal": 1}""";
            // Narrow tiers make local levels 1 and 2 each the last upgrade of their own building
            // level, which the hammer test needs.
            string stepped = """
                {"Level": 1, "MinUpgradeLevel": 1, "MaxUpgradeLevel": 1, "LocalLevelUpgradeIncomeMultiplier": 1, "LocalLevelUpgradeIncomeMultiplierFinal": 1},
                {"Level": 2, "MinUpgradeLevel": 2, "MaxUpgradeLevel": 2, "LocalLevelUpgradeIncomeMultiplier": 1, "LocalLevelUpgradeIncomeMultiplierFinal": 1},
                {"Level": 3, "MinUpgradeLevel": 3, "MaxUpgradeLevel": 10, "LocalLevelUpgradeIncomeMultiplier": 1, "LocalLevelUpgradeIncomeMultiplierFinal": 1}
                """;
            return "{\"config\": [" + Row(Shop, flat) + ", " + Row("forge", stepped) + "]}";
        }
    }
}
