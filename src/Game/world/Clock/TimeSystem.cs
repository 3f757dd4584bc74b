using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Systems;

/// <summary>
/// Advances the battle clock at the start of every frame: a catch-up step to the pending stop when it lies behind
/// the device time, else a skip step while a time skip runs, else an online step to the device time. Initialised
/// after the level set-up and the battle-save loader, it starts the clock afresh or from the save time of a restored
/// battle; a running time skip is kept.
/// </summary>
public sealed class TimeSystem : IEcsInitSystem, IEcsRunSystem
{
    private EcsFilter _loaded = null!;
    private EcsPool<GameLoadedComponent> _loadedPool = null!;
    private TimestampService _timestamp = null!;

    public void Init(EcsSystems systems)
    {
        EcsWorld world = systems.GetWorld();
        _loaded = world.Filter<GameLoadedComponent>().End();
        _loadedPool = world.GetPool<GameLoadedComponent>();
        _timestamp = TimestampService.Resolve(nameof(TimeSystem));

        TimeData clock = Data.Battle.Time;
        clock.StartFrameTimestamp = TimestampService.DeviceUtcNow;
        int loaded = _loaded.First();
        if (loaded < 0)
        {
            clock.IsOffline = false;
            clock.LastGameTimestamp = TimestampService.DeviceUtcNow;
            clock.CurrGameTimestamp = TimestampService.DeviceUtcNow;
            clock.LastSimulationTimestamp = TimestampService.DeviceUtcNow;
            clock.CurrSimulationTimestamp = TimestampService.DeviceUtcNow;
            clock.NextImportantUpdateTimestamp = DateTime.MaxValue;
            return;
        }

        DateTime saved = _loadedPool.Get(loaded).SaveTimestamp;
        if (saved > clock.StartFrameTimestamp)
        {
            // A damaged save or a device clock set back: the first step goes online to the device time, and that
            // step counts as zero for every timed rule.
            ErrorLog.Write("TimeSystem.Init: the saved game time " + saved.ToString("O") + " lies after the device time "
                + clock.StartFrameTimestamp.ToString("O") + "; the clock resumes from the device time");
        }

        clock.IsOffline = true;
        clock.LastGameTimestamp = saved;
        clock.CurrGameTimestamp = saved;
        clock.LastSimulationTimestamp = saved;
        clock.CurrSimulationTimestamp = saved;
        clock.NextImportantUpdateTimestamp = saved;
    }

    public void Run(EcsSystems systems)
    {
        TimeData clock = Data.Battle.Time;
        clock.StartFrameTimestamp = TimestampService.DeviceUtcNow;
        if (clock.NextImportantUpdateTimestamp < clock.StartFrameTimestamp)
        {
            OfflineTimeUpdate(clock);
        }
        else if (clock.Timeskip > TimeSpan.Zero)
        {
            SkipTimeUpdate(clock);
        }
        else
        {
            if (!clock.IsOffline && clock.StartFrameTimestamp < clock.CurrSimulationTimestamp)
            {
                ErrorLog.Write("TimeSystem.Run: the device time went back from " + clock.CurrSimulationTimestamp.ToString("O") + " to "
                    + clock.StartFrameTimestamp.ToString("O") + "; this frame's step counts as zero");
            }

            OnlineTimeUpdate(clock);
        }
    }

    private static void OfflineTimeUpdate(TimeData clock)
    {
        // A pending stop never lies behind the game clock (requests are never negative); should one do so, the
        // catch-up holds the clock where it is instead of running it back.
        DateTime stop = clock.NextImportantUpdateTimestamp < clock.CurrGameTimestamp ? clock.CurrGameTimestamp : clock.NextImportantUpdateTimestamp;
        clock.LastSimulationTimestamp = clock.CurrSimulationTimestamp;
        clock.CurrSimulationTimestamp = stop;
        clock.LastGameTimestamp = clock.CurrGameTimestamp;
        clock.CurrGameTimestamp = stop;
    }

    private void SkipTimeUpdate(TimeData clock)
    {
        clock.LastSimulationTimestamp = clock.CurrSimulationTimestamp;
        clock.CurrSimulationTimestamp = clock.StartFrameTimestamp;
        DateTime candidate = TimestampService.Add(TimestampService.Add(clock.CurrGameTimestamp, _timestamp.GetSimulationDeltaTime()), clock.Timeskip);
        if (candidate < clock.NextImportantUpdateTimestamp)
        {
            clock.NextImportantUpdateTimestamp = candidate;
        }

        clock.LastGameTimestamp = clock.CurrGameTimestamp;
        clock.CurrGameTimestamp = clock.NextImportantUpdateTimestamp;
    }

    private static void OnlineTimeUpdate(TimeData clock)
    {
        clock.LastSimulationTimestamp = clock.CurrSimulationTimestamp;
        clock.CurrSimulationTimestamp = clock.StartFrameTimestamp;
        clock.LastGameTimestamp = clock.CurrGameTimestamp;
        clock.CurrGameTimestamp = clock.StartFrameTimestamp;
    }
}
