using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Events;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Configs.OffersConfig;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Systems;

/// <summary>Ends the offers whose time ran out (never while an offer popup is on screen), once per frame.</summary>
public sealed class OffersSystem : IEcsInitSystem, IEcsRunSystem
{
    private OffersService _offers = null!;

    public void Init(EcsSystems systems)
    {
        _offers = Service.Require<OffersService>(nameof(OffersSystem));
    }

    public void Run(EcsSystems systems)
    {
        if (_offers.DataManager.IsAnyOfferActivated())
        {
            _offers.Deactivator.DeactivateExpiredOffers();
        }
    }
}

/// <summary>
/// Keeps the last counted touch for the inactivity condition: a touch counts every frame once it was held longer than
/// 0.2 s, and again when the finger is lifted; a frame with a camera drag restarts the touch, and the lift that
/// follows a drag frame does not count.
/// </summary>
public sealed class OffersNoInputSystem : IEcsInitSystem, IEcsRunSystem
{
    private readonly float _checkCameraDragDuration = 0.2f;
    private EcsFilter _cameraDragged = null!;
    private bool _wasStartTouch;
    private bool _isIgnoreDragCamera;
    private DateTime _startTouchDateTime;

    public void Init(EcsSystems systems)
    {
        _cameraDragged = systems.GetWorld().Filter<CameraDraggedEventComponent>().End();
        Data.Meta.Offers.LastTouchDateTime = Now();
    }

    public void Run(EcsSystems systems) => Step(Input.TouchCount > 0 || Input.GetMouseButton(0), _cameraDragged.Count > 0, Now());

    /// <summary>One frame of the rule, with whether a finger is down and whether the camera was dragged this frame.</summary>
    public void Step(bool fingerDown, bool cameraDragged, DateTime now)
    {
        if (!fingerDown || _isIgnoreDragCamera)
        {
            if (!_wasStartTouch)
            {
                return;
            }

            _wasStartTouch = false;
            if (_isIgnoreDragCamera)
            {
                _isIgnoreDragCamera = false;
                return;
            }
        }
        else
        {
            if (!_wasStartTouch)
            {
                _wasStartTouch = true;
                _startTouchDateTime = now;
            }

            if (cameraDragged)
            {
                _isIgnoreDragCamera = true;
                return;
            }

            if ((now - _startTouchDateTime).TotalSeconds <= _checkCameraDragDuration)
            {
                return;
            }
        }

        Data.Meta.Offers.LastTouchDateTime = now;
    }

    private static DateTime Now() => TimestampService.Resolve(nameof(OffersNoInputSystem)).GetSimulationTimestamp();
}

/// <summary>
/// After a return to the game (a restored battle once its offline catch-up ended, or the application coming back to
/// the front) that lasted longer than the remote minutes, activates the on-start offers and reopens the popups of
/// the older active offers marked to show on start, within the start limit.
/// </summary>
public sealed class OffersStartPopupsSystem : IEcsInitSystem, IEcsRunSystem
{
    private EcsWorld _world = null!;
    private DateTime _loadDateTime;
    private bool _wasGameLoaded;
    private TimeSpan _offlineTimeSpan;
    private OffersService _offers = null!;
    private UiManager _ui = null!;

    public void Init(EcsSystems systems)
    {
        _offers = Service.Require<OffersService>(nameof(OffersStartPopupsSystem));
        _ui = Service.Require<UiManager>(nameof(OffersStartPopupsSystem));
        _world = systems.GetWorld();
        int loaded = _world.Filter<GameLoadedComponent>().End().First();
        if (loaded >= 0)
        {
            _wasGameLoaded = true;
            _loadDateTime = _world.GetPool<GameLoadedComponent>().Get(loaded).SaveTimestamp;
        }

        _offlineTimeSpan = TimeSpan.FromMinutes(RemoteConfigWrapper.OfflineMinutesToShowScreen);
    }

    public void Run(EcsSystems systems)
    {
        TimestampService clock = TimestampService.Resolve(nameof(OffersStartPopupsSystem));
        if (clock.IsSkippingTime())
        {
            return;
        }

        DateTime now = clock.GetSimulationTimestamp();
        if (_wasGameLoaded)
        {
            _wasGameLoaded = false;
            HandleOfflineTimeSpan(now - _loadDateTime);
            return;
        }

        EcsPool<GameFocusedComponent> focused = _world.GetPool<GameFocusedComponent>();
        int staticEntity = Data.Battle.Empty.StaticEntity;
        if (_world.IsEntityAlive(staticEntity) && focused.Has(staticEntity))
        {
            HandleOfflineTimeSpan(now - focused.Get(staticEntity).SaveTime);
        }
    }

    /// <summary>The on-start passes and the reopened popups after an absence of <paramref name="timePassed"/>.</summary>
    public void HandleOfflineTimeSpan(TimeSpan timePassed)
    {
        if (timePassed <= _offlineTimeSpan || _ui.TopPanelController is not MainScreen)
        {
            return;
        }

        List<ActiveOfferData> before = OffersDataManager.GetSortedActiveOffers();
        int limit = Data.Configs.OfferConfig?.Data?.ShowOnStartLimit ?? 0;
        while (limit > 0)
        {
            bool took = _offers.Activator.TryActivateAndShowOffer(OfferTrigger.Idle, false, false, true);
            limit--;
            if (!took)
            {
                // The empty pass gives its place back.
                limit++;
                break;
            }
        }

        DateTime now = TimestampService.Resolve(nameof(OffersStartPopupsSystem)).GetSimulationTimestamp();
        foreach (ActiveOfferData record in before)
        {
            if (limit <= 0)
            {
                break;
            }

            OfferItemData? offer = Data.Configs.OfferConfig?.TryGetDataById(record.OfferId);
            if (offer == null || !offer.ShowOnStart || OffersDataManager.GetOfferExpirationTime(offer.Id) <= now)
            {
                continue;
            }

            OffersActivator.QueueOfferPopup(record, OfferPopup.SourceIcon);
            limit--;
        }
    }
}
