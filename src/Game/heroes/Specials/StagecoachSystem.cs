/*
 * Delivers warrior boxes through a timer and a countdown. Run passes its gates (level, stagecoach,
 * warrior cap, free tile), then RunTimers advances the stagecoach's timer and sets
 * _boxesToGenerate, and SpawnBox uses up one of them per frame. The timer moves only in frames
 * that pass the gates. Init may prepare box copies for a battle catching up on time away; SpawnBox
 * hands that store to the instantiation and Destroy clears it.
 */
using Client.Scripts.Korvath.Components.Tutorial;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.LevelObjects;
using Client.Scripts.Korvath.LevelObjects.Characters;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.ObjectPool;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Systems;

/// <summary>
/// The tent's warrior delivery, from the bank level on: while the warrior cap leaves room and a creation tile is
/// free, the timer on the tent runs on the game clock; each due interval promises one box, and at most one box flies
/// out of the tent per frame.
/// </summary>
public sealed class StagecoachSystem : IEcsInitSystem, IEcsRunSystem, IEcsDestroySystem
{
    private readonly PreparedCopies _boxCopies = new("PreparedStagecoachBoxes");
    private EcsWorld _world = null!;
    private EcsFilter _stagecoaches = null!;
    private EcsFilter _tents = null!;
    /// <summary>
    /// RunTimers assigns this number instead of adding to it, and Run lowers it by one per frame;
    /// the timer arithmetic there relies on both.
    /// </summary>
    private int _boxesToGenerate;
    private UnitService _unitService = null!;
    private CreateUnitService _createUnitService = null!;
    private TimestampService _timestampService = null!;

    /// <summary>The boxes still to come; not saved.</summary>
    public int PendingBoxes => _boxesToGenerate;

    /// <summary>The box copies made with the level that still wait for a delivery.</summary>
    internal int PreparedBoxes => Data.Configs.GameConfig?.StagecoachBox is { } template ? _boxCopies.Count(template) : 0;

    public void Init(EcsSystems systems)
    {
        _unitService = Service.Require<UnitService>(nameof(StagecoachSystem));
        _createUnitService = Service.Require<CreateUnitService>(nameof(StagecoachSystem));
        _timestampService = Service.Require<TimestampService>(nameof(StagecoachSystem));
        _world = systems.GetWorld();
        _stagecoaches = _world.Filter<StagecoachComponent>().End();
        _tents = _world.Filter<TentComponent>().End();

        // A restored battle delivers the boxes its absence promised in its first frames, one a frame: their copies
        // (as many as the absence can promise, within the warrior cap) are made with the level, not in those frames.
        Template? template = Data.Configs.GameConfig?.StagecoachBox;
        TimeData clock = Data.Battle.Time;
        int minutes = RemoteConfigWrapper.WarriorDeliveryGenerationTime;
        if (template != null && clock.IsOffline && minutes > 0 && _stagecoaches.Count > 0 && Data.Meta.CurrentLevel.Value >= RemoteConfigWrapper.UnlockLevelBank)
        {
            TimeSpan away = clock.CatchUpLeft;
            // The extra one covers time already on the timer before the absence. At 10 minutes per
            // box, 25 minutes away gives 2 + 1 = 3 copies: with 8 minutes already counted, 33
            // minutes make three boxes due.
            long promised = away > TimeSpan.Zero ? ((long)away.TotalMinutes / minutes) + 1 : 0;
            int copies = (int)Math.Min(promised, _unitService.GetPossibleToSpawnWarriorCount());
            if (copies > 0)
            {
                _boxCopies.Prepare(template, copies);
            }
        }
    }

    public void Destroy(EcsSystems systems) => _boxCopies.Clear();

    public void Run(EcsSystems systems)
    {
        if (Data.Meta.CurrentLevel.Value < RemoteConfigWrapper.UnlockLevelBank || _stagecoaches.Count == 0)
        {
            return;
        }

        UnitService counts = _unitService;
        CreateUnitService units = _createUnitService;
        // At the cap the timer stands still and the pending boxes are kept, whereas a lack of free
        // tiles, checked next, discards them.
        if (counts.GetCurrentWarriorCount() == RemoteConfigWrapper.MaxUnits)
        {
            return;
        }

        if (!units.HasPlaceForUnit())
        {
            _boxesToGenerate = 0;
            return;
        }

        RunTimers(counts);
        if (_boxesToGenerate > 0)
        {
            SpawnBox(counts, units);
            // Lowered even when SpawnBox returned without a box, so a missing template is logged
            // once per promised box and not again each frame.
            _boxesToGenerate--;
        }
    }

    private void RunTimers(UnitService counts)
    {
        Pools pools = Data.Battle.Pools;
        TimestampService clock = _timestampService;
        int minutes = RemoteConfigWrapper.WarriorDeliveryGenerationTime;
        // A setting of zero or less gives a zero interval. The timer is then restarted each frame
        // and count below stays 0, which also avoids dividing by zero.
        TimeSpan interval = TimeSpan.FromMinutes(Math.Max(0, minutes));
        foreach (int entity in _stagecoaches)
        {
            ref StagecoachComponent stagecoach = ref pools.StagecoachPool.Get(entity);
            // A zero timeout marks a stagecoach whose timer has not been started yet.
            if (stagecoach.NextRewardTimeout == TimeSpan.Zero)
            {
                stagecoach.NextRewardTimeout = interval;
                stagecoach.RewardTimer = TimeSpan.Zero;
            }

            stagecoach.RewardTimer += clock.GetGameDeltaTime();
            if (stagecoach.RewardTimer >= stagecoach.NextRewardTimeout)
            {
                // Whole intervals on the timer, capped before the cast so that a huge time span
                // cannot wrap to a negative number.
                int count = minutes > 0 ? (int)Math.Min(int.MaxValue, (long)stagecoach.RewardTimer.TotalMinutes / minutes) : 0;
                int possible = counts.GetPossibleToSpawnWarriorCount();
                _boxesToGenerate = Math.Min(count, possible);
                // Only one interval is taken off, even when several are due. With 10 minutes per
                // box and 25 on the timer, this frame sets 2 and spawns one; the next finds 15
                // minutes, sets 1 and spawns the second, leaving 5. When more are due than there
                // is room for, the timer restarts at zero and the surplus is dropped: 45 minutes
                // with room for 2 gives 2 boxes, not 4.
                if (count <= possible)
                {
                    stagecoach.RewardTimer -= stagecoach.NextRewardTimeout;
                }
                else
                {
                    stagecoach.RewardTimer = TimeSpan.Zero;
                }

                stagecoach.NextRewardTimeout = interval;
                DeliveredBoxes.CountForTimeSkip(_boxesToGenerate);
            }
            else
            {
                // Passes on the time left until the next box: 6 minutes when 4 of 10 have run.
                clock.TrySetNextImportantUpdateTimestamp(stagecoach.NextRewardTimeout - stagecoach.RewardTimer, false);
            }
        }
    }

    private void SpawnBox(UnitService counts, CreateUnitService units)
    {
        if (!units.FindPlaceForUnit(out Vector2Int tile) || counts.GetCurrentWarriorCount() >= RemoteConfigWrapper.MaxUnits)
        {
            return;
        }

        Template? template = Data.Configs.GameConfig?.StagecoachBox;
        if (template == null)
        {
            ErrorLog.Write("StagecoachSystem: the game configuration has no stagecoach box template; no box is delivered");
            return;
        }

        // Tile axes are swapped in the world: tile (3, 5) stands at x = 5, z = 3.
        StagecoachBox? box = LevelObjectSupport.InstantiateWith<StagecoachBox>(template, new Vector3(tile.Y, 0f, tile.X), _boxCopies);
        if (box == null)
        {
            ErrorLog.Write("StagecoachSystem: the stagecoach box template " + template.Path + " has no StagecoachBox; no box is delivered");
            return;
        }

        int entity = box.SetupEntity(_world, tile);
        Data.Battle.Pools.JustSpawnedPool.GetOrAdd(entity);
        Data.Battle.Empty.NeedSave = true;
        int tent = -1;
        foreach (int t in _tents)
        {
            tent = t;
            break;
        }

        // The first tent found is where the flight starts. Without a tent the box is still set up
        // on its tile, just with no flight.
        if (tent >= 0)
        {
            new StagecoachBoxAppearAnimation(tent, entity).StartFly();
        }
    }
}
