/*
 * Init latches the save time of a loaded game and Run that of a regained focus, each under a flag
 * held until its time is handled. Run passes at most one of them per call to HandleTime, which has
 * OfferGemsService clear its session count and restart its cooldown. With the offer switched off
 * at Init, the filter and pool stay null and Run does nothing.
 */
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Systems;

/// <summary>
/// Starts a new session of the one-time crystal pack after the player was away long enough: measured from the save
/// time of a loaded battle or the pause time of a resume, to the simulation time once the clock has caught up.
/// </summary>
public sealed class OfferGemsResetSessionSystem : IEcsInitSystem, IEcsRunSystem
{
    private EcsFilter? _gameFocused;
    private EcsPool<GameFocusedComponent>? _focusedPool;
    private DateTime _loadDateTime;
    private DateTime _openDateTime;
    private bool _wasGameLoaded;
    private bool _wasGameOpened;

    public void Init(EcsSystems systems)
    {
        if (!RemoteConfigWrapper.OfferGemsOneTimeActive)
        {
            return;
        }

        EcsWorld world = systems.GetWorld();
        _gameFocused = world.Filter<GameFocusedComponent>().End();
        _focusedPool = world.GetPool<GameFocusedComponent>();
        EcsPool<GameLoadedComponent> loaded = world.GetPool<GameLoadedComponent>();
        foreach (int entity in world.Filter<GameLoadedComponent>().End())
        {
            _loadDateTime = loaded.Get(entity).SaveTimestamp;
            _wasGameLoaded = true;
            break;
        }
    }

    public void Run(EcsSystems systems)
    {
        if (_gameFocused == null || _focusedPool == null)
        {
            return;
        }

        // Latched once: while this time waits for the clock, a further focus does not replace it.
        if (!_wasGameOpened)
        {
            foreach (int entity in _gameFocused)
            {
                _openDateTime = _focusedPool.Get(entity).SaveTime;
                _wasGameOpened = true;
                break;
            }
        }

        if (!_wasGameLoaded && !_wasGameOpened)
        {
            return;
        }

        TimestampService clock = TimestampService.Resolve(nameof(OfferGemsResetSessionSystem));
        // Returning before either flag is cleared keeps the pending times for a later run.
        if (clock.IsSkippingTime())
        {
            return;
        }

        // The load goes first; a resume pending with it keeps its flag for the next run.
        if (_wasGameLoaded)
        {
            _wasGameLoaded = false;
            HandleTime(_loadDateTime);
        }
        else
        {
            _wasGameOpened = false;
            HandleTime(_openDateTime);
        }
    }

    public static void HandleTime(DateTime saveTime)
    {
        // Without config data the delay is about 68 years, so in practice nothing resets.
        int delay = Client.Scripts.DataStorage.Data.Configs.OfferGemsConfig?.Data?.NewSessionDelaySeconds ?? int.MaxValue;
        DateTime now = TimestampService.Resolve(nameof(OfferGemsResetSessionSystem)).GetSimulationTimestamp();
        // Inclusive: with a delay of 1800, 1800 seconds away resets and 1799 does not.
        if ((now - saveTime).TotalSeconds >= delay)
        {
            Service.Get<OfferGemsService>().ResetSessionData();
        }
    }
}
