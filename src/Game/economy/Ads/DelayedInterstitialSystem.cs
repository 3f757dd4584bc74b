using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Systems;

/// <summary>
/// Advances the delayed interstitial requests on the simulation clock and shows at most one per frame once its
/// placement's delay has passed and no block stands in the way. A hard block freezes the timers; a drag on the field
/// lets them grow but postpones the show; returning to the front starts every timer again.
/// </summary>
public sealed class DelayedInterstitialSystem : IEcsInitSystem, IEcsRunSystem
{
    private readonly InterstitialShowDelays _delays = new();
    private EcsWorld _world = null!;
    private EcsFilter _blocks = null!;
    private EcsFilter _requests = null!;
    private EcsFilter _drags = null!;
    private EcsPool<InterstitialsBlockedComponent> _blockPool = null!;
    private EcsPool<DelayedInterstitialComponent> _requestPool = null!;
    private EcsPool<GameFocusedComponent> _focusedPool = null!;
    private TimestampService _timestamps = null!;
    private VelbrinService _ads = null!;

    public void Init(EcsSystems systems)
    {
        _timestamps = Service.Require<TimestampService>(nameof(DelayedInterstitialSystem));
        _ads = Service.Require<VelbrinService>(nameof(DelayedInterstitialSystem));
        _world = systems.GetWorld();
        _blocks = _world.Filter<InterstitialsBlockedComponent>().End();
        _requests = _world.Filter<DelayedInterstitialComponent>().End();
        _drags = _world.Filter<DragStartComponent>().End();
        _blockPool = _world.GetPool<InterstitialsBlockedComponent>();
        _requestPool = _world.GetPool<DelayedInterstitialComponent>();
        _focusedPool = _world.GetPool<GameFocusedComponent>();
    }

    /// <summary>The placement's configured delay; zero when the setting has no entry for it.</summary>
    public TimeSpan GetInterstitialShowDelay(string placement) => _delays.Get(placement, RemoteConfigWrapper.InterstitialShowDelay);

    public void Run(EcsSystems systems)
    {
        if (_requests.Count == 0)
        {
            return;
        }

        int staticEntity = Data.Battle.Empty.StaticEntity;
        if (staticEntity >= 0 && _world.IsEntityAlive(staticEntity) && _focusedPool.Has(staticEntity))
        {
            foreach (int request in _requests)
            {
                _requestPool.Get(request).DelayTimer = TimeSpan.Zero;
            }
        }

        InterstitialBlockMode strongest = InterstitialBlocks.Strongest(_blocks, _blockPool);
        if (strongest == InterstitialBlockMode.Hard)
        {
            return;
        }

        TimeSpan step = _timestamps.GetSimulationDeltaTime();
        foreach (int request in _requests)
        {
            _requestPool.Get(request).DelayTimer += step;
        }

        if (_drags.Count > 0)
        {
            return;
        }

        foreach (int request in _requests)
        {
            DelayedInterstitialComponent waiting = _requestPool.Get(request);
            string placement = waiting.Placement ?? string.Empty;
            if (waiting.DelayTimer < GetInterstitialShowDelay(placement)
                || !InterstitialBlocks.Allows(strongest, waiting.SkipSoftBlock)
                || !_ads.CanShowInterstitial(placement))
            {
                continue;
            }

            if (_ads.ShowInterstitalPopup(placement, null))
            {
                foreach (int shown in _requests)
                {
                    _world.DelEntity(shown);
                }

                return;
            }
        }
    }
}
