/*
 * Runs building production on top of the income service, which supplies cycle lengths and amounts.
 * A run starts idle owned buildings by adding a produce component, measures elapsed game time
 * against the stored interval, then pays confirmed rewards and finally any total gathered during a
 * time skip. Progress lives in components: start time and interval on the building, a waiting
 * reward beside them, and the gathered total on the static entity. Init must come before Run,
 * because it fetches the services and builds the filters, and Destroy detaches the card listener
 * that Init may have attached.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Commands;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Analytics;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Tutorial;
using Client.Scripts.Tools;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Systems;

/// <summary>
/// Runs the production cycles of owned buildings. A manual building finishes a cycle and waits for the tap on its
/// panel; an automated one is paid for every whole cycle that passed. While the clock skips time, automated income is
/// gathered on the static entity and paid once the skip is over, times the offline multiplier, at once or through the
/// return screen after a long enough absence.
/// </summary>
public sealed class BuildingIncomeSystem : IEcsInitSystem, IEcsRunSystem, IEcsDestroySystem
{
    private const string OfflineIncomeReason = "offline_income";
    /// <summary>
    /// Below this level CollectTotalIncome returns before touching the gathered total, so the total
    /// stays on the static entity until the level is reached.
    /// </summary>
    private const int FirstLevelWithOfflineIncome = 3;

    private BuildingIncomeService _buildingIncomeService = null!;
    private TimestampService _timestampService = null!;
    private TutorialService _tutorialService = null!;
    private UiManager _uiManager = null!;
    private EcsWorld _world = null!;
    private EcsFilter _nonProducingBuildings = null!;
    private EcsFilter _producingBuildings = null!;
    private EcsFilter _confirmedRewards = null!;
    /// <summary>
    /// Read once in Init, so the same limit crops gathered production and caps the time passed to
    /// the return screen.
    /// </summary>
    private TimeSpan _maxOfflineTime;
    private Observable<int>? _hardWorkLevel;
    /// <summary>
    /// Kept in a field because Destroy must unsubscribe the same delegate instance that Init
    /// subscribed; a second lambda would not match it.
    /// </summary>
    private readonly Action<int, int> _onHardWorkLevelChanged;

    public BuildingIncomeSystem()
    {
        _onHardWorkLevelChanged = (_, _) => RecomputeIntervals();
    }

    public void Init(EcsSystems systems)
    {
        _buildingIncomeService = Service.Require<BuildingIncomeService>(nameof(BuildingIncomeSystem));
        _timestampService = Service.Require<TimestampService>(nameof(BuildingIncomeSystem));
        _tutorialService = Service.Require<TutorialService>(nameof(BuildingIncomeSystem));
        _uiManager = Service.Require<UiManager>(nameof(BuildingIncomeSystem));
        _world = systems.GetWorld();
        // This filter and the next split buildings that can produce by whether they hold a produce
        // component, so adding that component in TryStartProduction moves a building from one
        // group to the other.
        _nonProducingBuildings = _world.Filter<BuildingComponent>().Inc<CanProduceComponent>().Exc<BuildingProduceComponent>().End();
        _producingBuildings = _world.Filter<BuildingComponent>().Inc<CanProduceComponent>().Inc<BuildingProduceComponent>().End();
        _confirmedRewards = _world.Filter<ConfirmRewardComponent>().End();
        _maxOfflineTime = TimeSpan.FromMinutes(RemoteConfigWrapper.MaxOfflineTimeMinutes);

        // The incomes' gain event is made with the battle, not in the frame of its first income.
        AddGoldCommand.Prepare();

        // A restored battle pays its absence once its first frames have caught up, through the return screen after a
        // long one: its copy is made with the level, not in that frame.
        TimeData clock = Data.Battle.Time;
        if (clock.IsOffline && Data.Meta.CurrentLevel.Value >= FirstLevelWithOfflineIncome
            && clock.CatchUpLeft > TimeSpan.FromMinutes(RemoteConfigWrapper.OfflineMinutesToShowScreen))
        {
            _uiManager.PreparePanel(ReturnPopup.Name);
        }

        CardsMeta cards = Data.Meta.Cards;
        if (cards.HasCard(BuildingIncomeService.HardWorkCardId))
        {
            // The field stays null when the player has no such card or it has no level to observe,
            // and Destroy then has nothing to detach.
            _hardWorkLevel = cards.GetCardLevel(BuildingIncomeService.HardWorkCardId);
            if (_hardWorkLevel != null)
            {
                _hardWorkLevel.Changed += _onHardWorkLevelChanged;
            }
        }
    }

    public void Destroy(EcsSystems systems)
    {
        if (_hardWorkLevel != null)
        {
            _hardWorkLevel.Changed -= _onHardWorkLevelChanged;
            _hardWorkLevel = null;
        }
    }

    public void Run(EcsSystems systems)
    {
        BuildingIncomeService income = _buildingIncomeService;
        TimestampService clock = _timestampService;

        Pools pools = Data.Battle.Pools;
        int staticEntity = Data.Battle.Empty.StaticEntity;
        // The entity must be alive before a pool is asked about it. Without a static entity there
        // is nowhere to gather, so automated income is paid directly even during a skip.
        bool hasStatic = _world.IsEntityAlive(staticEntity) && pools.StaticPool.Has(staticEntity);
        TimeSpan skipReset = hasStatic && pools.TimeskipResetPool.Has(staticEntity)
            ? pools.TimeskipResetPool.Get(staticEntity).Duration
            : TimeSpan.Zero;

        foreach (int building in _nonProducingBuildings)
        {
            TryStartProduction(building, income, clock);
        }

        // Read once, so the buildings and the final payout of this run agree on whether time is
        // being skipped.
        bool skipping = clock.IsSkippingTime();
        foreach (int building in _producingBuildings)
        {
            if (skipReset != TimeSpan.Zero)
            {
                // Moving the start back lengthens the elapsed time by the same amount: a cycle
                // begun at 12:00 and seen at 12:05 with a reset of 10 minutes now starts at 11:50
                // and counts 15 minutes.
                pools.BuildingProducePool.Get(building).StartProduceTimestamp -= skipReset;
            }

            CheckIncome(building, income, clock, skipping, hasStatic ? staticEntity : -1);
        }

        foreach (int entity in _confirmedRewards)
        {
            Confirm(entity, income, clock);
        }

        if (hasStatic)
        {
            CollectTotalIncome(staticEntity, clock, skipping);
        }
    }

    /// <summary>A building's cycle length on the clock: its base cycle shortened by its production speed and the hard-work card.</summary>
    public static TimeSpan ProduceInterval(int building, BuildingIncomeService income)
    {
        Pools pools = Data.Battle.Pools;
        float divider = pools.BuildingProduceSpeedPool.Has(building) ? pools.BuildingProduceSpeedPool.Get(building).TimestampDivider : 1f;
        // The card parameter is a percentage and a locked card counts as 0. With a base cycle of
        // 10 s, a divider of 2 and a parameter of 25, the speed is 2 × 1.25 = 2.5 and the interval
        // 4 s.
        float hardWork = 1f + (float)((BuildingIncomeService.UnlockedCardParameter(BuildingIncomeService.HardWorkCardId) ?? 0d) * 0.01d);
        float speed = divider * hardWork;
        TimeSpan period = income.GetBuildingIncomePeriod(building);
        // A speed of zero or less keeps the base cycle, which avoids a division by zero or a
        // negative interval.
        return speed > 0f ? period / speed : period;
    }

    private void TryStartProduction(int building, BuildingIncomeService income, TimestampService clock)
    {
        Pools pools = Data.Battle.Pools;
        if (!pools.BuildingPool.Get(building).Owned || pools.TutorialDisableProducePool.Has(building))
        {
            return;
        }

        TimeSpan interval = ProduceInterval(building, income);
        if (interval <= TimeSpan.Zero)
        {
            // The table gives no cycle (logged by the income service); the building is asked again next run.
            return;
        }

        // The interval is stored with the cycle, and CheckIncome compares against this stored
        // value. A change of production speed therefore needs RecomputeIntervals to reach a
        // building already producing.
        ref BuildingProduceComponent produce = ref pools.BuildingProducePool.Add(building);
        produce.StartProduceTimestamp = clock.GetGameTimestamp();
        produce.ProduceInterval = interval;
    }

    private void CheckIncome(int building, BuildingIncomeService income, TimestampService clock, bool skipping, int staticEntity)
    {
        Pools pools = Data.Battle.Pools;
        bool automated = income.IsAutomated(building);
        // A manual building already waiting is left alone; going on would set Confirmed back to
        // false below and lose a tap not yet paid.
        if (!automated && pools.ConfirmRewardPool.Has(building))
        {
            return;
        }

        ref BuildingProduceComponent produce = ref pools.BuildingProducePool.Get(building);
        DateTime now = clock.GetGameTimestamp();
        TimeSpan elapsed = now - produce.StartProduceTimestamp;
        // The check for a zero interval also protects the division by its ticks further down.
        if (produce.ProduceInterval <= TimeSpan.Zero || elapsed < produce.ProduceInterval)
        {
            return;
        }

        if (!automated)
        {
            // The start time is left as it is; Confirm restarts the cycle when the reward is paid.
            pools.ConfirmRewardPool.GetOrAdd(building).Confirmed = false;
            if (pools.CollectTimeAnalyticsPool.Has(building))
            {
                pools.CollectTimeAnalyticsPool.Get(building).TimeFromCreation = TimeSpan.Zero;
            }

            return;
        }

        bool gathering = skipping && staticEntity >= 0;
        if (gathering)
        {
            elapsed = CropToOfflineLimit(elapsed, staticEntity, now);
        }

        // Integer division keeps whole cycles: 25 s at an interval of 10 s gives 2. The start then
        // moves on by 20 s, so the remaining 5 s count towards the next cycle.
        long cycles = elapsed.Ticks / produce.ProduceInterval.Ticks;
        // Reached with zero when cropping left less than one interval; the start time then stays
        // unchanged.
        if (cycles <= 0)
        {
            return;
        }

        produce.StartProduceTimestamp += TimeSpan.FromTicks(produce.ProduceInterval.Ticks * cycles);
        // The amount per cycle is worked out from the base period, not the shortened interval, so
        // faster production raises income per second. Double income is judged at the current game
        // time and applies to all these cycles alike.
        LargeNumber amount = income.GetBuildingIncome(building) * (double)cycles;
        if (gathering)
        {
            // The component exists here because CropToOfflineLimit, called under the same
            // condition, adds it when absent.
            pools.BuildingTotalIncomePool.Get(staticEntity).Income += amount;
            if (Data.Battle.Time.Timeskip > TimeSpan.Zero && pools.TimeSkipperAnalyticsPool.Has(staticEntity))
            {
                pools.TimeSkipperAnalyticsPool.Get(staticEntity).TotalIncome += amount;
            }

            return;
        }

        string id = pools.IdPool.Has(building) ? pools.IdPool.Get(building).Id ?? string.Empty : string.Empty;
        AddGoldCommand.Add(amount, id);
    }

    /// <summary>The production time that counts during a skip: none beyond the offline limit after gathering began.</summary>
    private TimeSpan CropToOfflineLimit(TimeSpan elapsed, int staticEntity, DateTime now)
    {
        ref BuildingTotalIncomeComponent total = ref Data.Battle.Pools.BuildingTotalIncomePool.GetOrAdd(staticEntity);
        // A default timestamp marks a total just created. The first building to gather sets the
        // start, and the others share it until the payout deletes the component.
        if (total.StartCollectTimestamp == default)
        {
            total.StartCollectTimestamp = Data.Battle.Time.LastGameTimestamp;
        }

        TimeSpan sinceStart = now - total.StartCollectTimestamp;
        if (sinceStart <= _maxOfflineTime)
        {
            return elapsed;
        }

        // Takes off the time beyond the limit. With a limit of 120 minutes, 150 minutes since
        // gathering began and 40 minutes elapsed, 30 are cut and 10 count.
        TimeSpan cropped = elapsed - (sinceStart - _maxOfflineTime);
        return cropped > TimeSpan.Zero ? cropped : TimeSpan.Zero;
    }

    private static void Confirm(int entity, BuildingIncomeService income, TimestampService clock)
    {
        Pools pools = Data.Battle.Pools;
        // A building automated while its reward was waiting is paid here without a tap.
        if (!pools.ConfirmRewardPool.Get(entity).Confirmed && !income.IsAutomated(entity))
        {
            return;
        }

        string id = pools.IdPool.Has(entity) ? pools.IdPool.Get(entity).Id ?? string.Empty : string.Empty;
        AddGoldCommand.Add(income.GetBuildingIncome(entity), id);
        if (pools.BuildingProducePool.Has(entity))
        {
            // Restarting from now pays a single cycle however long the reward waited for its tap.
            pools.BuildingProducePool.Get(entity).StartProduceTimestamp = clock.GetGameTimestamp();
        }

        // Removing the component lets CheckIncome offer the next finished cycle of a manual
        // building.
        pools.ConfirmRewardPool.Del(entity);
        Data.Battle.Empty.NeedSave = true;
    }

    private void CollectTotalIncome(int staticEntity, TimestampService clock, bool skipping)
    {
        if (skipping || Data.Meta.CurrentLevel.Value < FirstLevelWithOfflineIncome)
        {
            return;
        }

        // While the tutorial blocks input or shows its message, the total is kept and the payout
        // is tried again next run.
        if (_tutorialService.IsCanvasInputBlocked()
            || _uiManager.IsShown(Panels.TutorialMessage))
        {
            return;
        }

        Pools pools = Data.Battle.Pools;
        if (!pools.BuildingTotalIncomePool.Has(staticEntity))
        {
            return;
        }

        BuildingTotalIncomeComponent total = pools.BuildingTotalIncomePool.Get(staticEntity);
        if (total.Income.Value > 0d)
        {
            // The card's percentage becomes a share of the gathered income, added to the offline
            // multiplier rather than multiplied with it: for 1000 gathered, a multiplier of 0.5
            // and a parameter of 20, the payout is 500 + 200 = 700.
            double treasure = (BuildingIncomeService.UnlockedCardParameter(BuildingIncomeService.GrowingTreasureCardId) ?? 0d) * 0.01d;
            double multiplier = RemoteConfigWrapper.OfflineIncomeMultiplier;
            TimeSpan timePassed = clock.GetGameTimestamp() - total.StartCollectTimestamp;
            if (timePassed > TimeSpan.FromMinutes(RemoteConfigWrapper.OfflineMinutesToShowScreen))
            {
                if (timePassed > _maxOfflineTime)
                {
                    // The cap changes the duration handed to the return screen, not the amount,
                    // which was already cropped while gathering.
                    timePassed = _maxOfflineTime;
                }

                QueueReturnScreen(total.Income * multiplier, total.Income * treasure, timePassed);
            }
            else
            {
                new AddGoldCommand(total.Income * (multiplier + treasure), OfflineIncomeReason).Execute();
            }
        }

        // Deleted even when the income is zero, so the next skip starts with a fresh total and
        // start time.
        pools.BuildingTotalIncomePool.Del(staticEntity);
    }

    /// <summary>
    /// The return screen through the main screen's queue; it pays when closed. Without the main screen the income is
    /// paid at once, as for a short absence, so nothing earned while away is lost.
    /// </summary>
    private static void QueueReturnScreen(LargeNumber defaultIncome, LargeNumber perkIncome, TimeSpan timePassed)
    {
        MainScreen? main = MainScreen.TryGetShown();
        if (main == null)
        {
            new AddGoldCommand(defaultIncome + perkIncome, OfflineIncomeReason).Execute();
            return;
        }

        // Stored before the wait in the queue: a game closed before the popup shows keeps what was earned.
        ReturnPopup.StorePromise(defaultIncome + perkIncome);
        // The callback runs later, when the queue opens the panel, so it works with the amounts
        // captured here; the gathered component is gone by then.
        main.AddPanelToQueue(new PanelQueueRequest(ReturnPopup.Name, controller =>
        {
            if (controller is ReturnPopup popup)
            {
                popup.Setup(defaultIncome, perkIncome, timePassed, promiseStored: true);
            }
        }));
    }

    private void RecomputeIntervals()
    {
        BuildingIncomeService income = _buildingIncomeService;
        // This is called by the card's level event rather than by Run, so the world may no longer
        // be alive.
        if (!_world.IsAlive())
        {
            return;
        }

        foreach (int building in _producingBuildings)
        {
            // Start times are kept, so progress is not lost: a building 7 s into a 10 s cycle
            // whose interval drops to 6 s is finished at the next check.
            Data.Battle.Pools.BuildingProducePool.Get(building).ProduceInterval = ProduceInterval(building, income);
        }
    }
}
