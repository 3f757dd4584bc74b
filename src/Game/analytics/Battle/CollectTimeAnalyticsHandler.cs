/*
 * Keeps the time counters that other battle analytics read. PreInit takes the clock and double
 * income services, builds the filters and creates the entity that holds the level times. Update
 * then adds any absence since the save, the collectables' step and the frame's level times, and
 * clears the level times last if a defeated gate's reward has been claimed. The two private
 * helpers do the adding for collectables and for absences.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Analytics;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Analytics;

/// <summary>
/// Advances the collectables' time since creation and the gate's level times: game time, overall time (which also
/// counts absences), time under double income and time with a living baffer. The level times live on one entity,
/// "level_time_analytics", kept by the battle save, and start over once a gate's reward is claimed (the completion
/// report of that gate has been sent earlier in the frame).
/// </summary>
public sealed class CollectTimeAnalyticsHandler : BaseAnalyticsHandler
{
    public const string PersistentId = "level_time_analytics";

    /// <summary>
    /// Static, so the component mask is worked out on the first PreInit and reused by later
    /// battles.
    /// </summary>
    private static bool[]? _persistentTypesMask;

    private EcsFilter _collectTimeFilter = null!;
    private EcsFilter _gameLoadedFilter = null!;
    private EcsFilter _levelTimeFilter = null!;
    private EcsFilter _bafferFilter = null!;
    private EcsFilter _defeatedGatesFilter = null!;
    private TimestampService _clock = null!;
    private DoubleIncomeService _doubleIncome = null!;

    public override void PreInit(EcsWorld world)
    {
        _clock = Service.Require<TimestampService>(nameof(CollectTimeAnalyticsHandler));
        _doubleIncome = Service.Require<DoubleIncomeService>(nameof(CollectTimeAnalyticsHandler));
        _collectTimeFilter = world.Filter<CollectTimeAnalyticsComponent>().End();
        _levelTimeFilter = world.Filter<LevelTimeAnalyticsComponent>().End();
        _gameLoadedFilter = world.Filter<GameLoadedComponent>().End();
        // A baffer already marked destroyed no longer counts as living, even while its entity
        // still exists.
        _bafferFilter = world.Filter<BafferComponent>().Exc<DestroyedComponent>().End();
        _defeatedGatesFilter = world.Filter<GatesComponent>().Inc<DefeatedComponent>().End();

        _persistentTypesMask ??= PersistentTypeService.GetMask(typeof(LevelTimeAnalyticsComponent));
        int entity = world.NewEntity();
        world.GetPool<LevelTimeAnalyticsComponent>().Add(entity);
        ref PersistentIdComponent id = ref world.GetPool<PersistentIdComponent>().Add(entity);
        id.Id = PersistentId;
        id.TypesMask = _persistentTypesMask;
    }

    public override void Update(EcsWorld world)
    {
        Pools pools = Data.Battle.Pools;
        DateTime now = _clock.GetGameTimestamp();
        TimeSpan gameDelta = _clock.GetGameDeltaTime();

        foreach (int loaded in _gameLoadedFilter)
        {
            DateTime saved = pools.GameLoadedPool.Get(loaded).SaveTimestamp;
            // A save made at 10:00 and loaded at 12:00 adds 7200 s to the overall time; if double
            // income covered only the first 30 minutes, its counter grows by 1800 s. TimeGame and
            // BufferTime stay as they were.
            AddOfflineTime(now - saved, saved, now);
        }

        int staticEntity = Data.Battle.Empty.StaticEntity;
        if (staticEntity >= 0 && world.IsEntityAlive(staticEntity) && pools.GameFocusedPool.Has(staticEntity))
        {
            AddCollectTime(gameDelta);
            AddOfflineTime(gameDelta, now - gameDelta, now);
        }

        AddCollectTime(gameDelta);
        // The level times advance by the engine's frame time, while the collectables advance by
        // the game clock's delta, so the two steps need not be equal.
        double frame = Time.DeltaTime;
        bool doubled = _doubleIncome.IsDoubleIncomeActive();
        // Only presence matters: with two living baffers a 0.02 s frame still adds 0.02 s, not
        // 0.04 s.
        bool buffed = _bafferFilter.Count > 0;
        foreach (int entity in _levelTimeFilter)
        {
            ref LevelTimeAnalyticsComponent times = ref pools.LevelTimeAnalyticsPool.Get(entity);
            times.TimeGame += frame;
            times.TimeOverall += frame;
            times.DoubleIncomeTime += doubled ? frame : 0;
            times.BufferTime += buffed ? frame : 0;
        }

        // Runs after the additions, so this frame's time is wiped too. While a claimed gate stays
        // in the filter, the times return to zero on every Update.
        foreach (int gate in _defeatedGatesFilter)
        {
            if (pools.GatesPool.Get(gate).UnlockStage != GatesUnlockStage.RewardClaimed)
            {
                continue;
            }

            foreach (int entity in _levelTimeFilter)
            {
                // Overwrites the component in place through the returned reference; the entity and
                // its persistent id remain.
                pools.LevelTimeAnalyticsPool.Get(entity) = default;
            }
        }
    }

    private void AddCollectTime(TimeSpan step)
    {
        EcsPool<CollectTimeAnalyticsComponent> pool = Data.Battle.Pools.CollectTimeAnalyticsPool;
        foreach (int entity in _collectTimeFilter)
        {
            pool.Get(entity).TimeFromCreation += step;
        }
    }

    // An absence counts towards the overall time only, and towards double income as far as the window covered it.
    private void AddOfflineTime(TimeSpan span, DateTime periodStart, DateTime now)
    {
        double doubled = _doubleIncome.GetDoubleIncomeInPeriod(periodStart, now).TotalSeconds;
        foreach (int entity in _levelTimeFilter)
        {
            ref LevelTimeAnalyticsComponent times = ref Data.Battle.Pools.LevelTimeAnalyticsPool.Get(entity);
            times.TimeOverall += span.TotalSeconds;
            times.DoubleIncomeTime += doubled;
        }
    }
}
