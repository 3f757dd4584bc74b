/*
 * Runs the world panel of a cage up to the press that frees the prisoner. CageUi binds the panel's
 * parts in Init, and its Setup creates the claim subpanel under the bound parent and passes it the
 * world and the cage entity. The subpanel's button leads to OnClaimRewardButton, which reads the
 * prisoner and tile from the cage, hands them to CreateUnitFromCage and then marks the cage
 * destroyed. In both controllers Init must run before Setup, because Setup uses binds that Init
 * fills.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Ui.Controllers;

/// <summary>The world panel over a broken cage ("ClaimCageRewardPanel"): it holds the subpanel that frees the prisoner.</summary>
public class CageUi : IPanelController
{
    public const string PanelName = Panels.ClaimCageRewardPanel;
    public const string SubpanelName = Subpanels.ClaimCageRewardSubpanel;

    private Panel? _panel;
    private SceneObjectBind _subpanelsParent = null!;
    private CageUiSubpanel? _claimSubpanel;
    private Transform? _transform;

    public CageUiSubpanel? ClaimSubpanel => _claimSubpanel;

    public Transform? Transform => _transform;

    public Panel? Panel => _panel;

    public void Init(Panel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        _panel = panel;
        _subpanelsParent = panel.Bind<SceneObjectBind>("SubpanelParent");
        _transform = panel.Transform;
    }

    public void Setup(EcsWorld world, int entity)
    {
        _claimSubpanel = Service.UiManager.CreateSubpanel<CageUiSubpanel>(SubpanelName, _subpanelsParent.SceneObject.Transform);
        _claimSubpanel.Setup(world, entity);
    }

    public void DeInit()
    {
        // The subpanel goes first, so it drops its button handler and destroys its own object
        // before the panel around it is destroyed.
        _claimSubpanel?.DeInit();
        _claimSubpanel = null;
        if (_panel.IsAlive() && _panel!.SceneObject.IsAlive())
        {
            SceneObject.Destroy(_panel.SceneObject);
        }

        _panel = null;
        _transform = null;
    }
}

/// <summary>
/// The free button of a broken cage: a hero prisoner is summoned (for good when the first-hero gift applies, else for
/// a while), a baffer is asked for at the cage's tile, and the cage is destroyed. One press only.
/// </summary>
public sealed class CageUiSubpanel : ISubpanelController
{
    /// <summary>The same id as the building claim button: the tutorial and the bot press both alike.</summary>
    public const string ClaimButtonId = ClaimBuildingRewardUi.ClaimButtonId;
    public const string ButtonKey = "UI.BufferCage.Button";
    public const string BafferId = "baffer";
    public const string BafferItemId = "buffer";

    private Panel? _panel;
    private ActionBind _claimRewardButton = null!;
    private LocalisedLabelBind _claimRewardButtonText = null!;
    private EcsWorld? _world;
    private int _cageEntity = -1;
    private bool _listening;

    public ActionBind ClaimRewardButton => _claimRewardButton;

    public void Init(Panel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        _panel = panel;
        _claimRewardButton = UiUtils.CreateActionBind(panel, "ClaimRewardButton", ClaimButtonId, true);
        _claimRewardButtonText = panel.Bind<LocalisedLabelBind>("ClaimRewardButtonText");
        _claimRewardButtonText.SetLocalisation(ButtonKey);
    }

    public void Setup(EcsWorld world, int cageEntity)
    {
        ArgumentNullException.ThrowIfNull(world);
        _world = world;
        _cageEntity = cageEntity;
        // The flag keeps a repeated Setup from adding the handler twice, which would run one press
        // two times; such a call only changes the world and cage the press acts on.
        if (!_listening)
        {
            _listening = true;
            _claimRewardButton.Triggered += OnClaimRewardButton;
        }
    }

    public void DeInit()
    {
        StopListening();
        if (_panel.IsAlive() && _panel!.SceneObject.IsAlive())
        {
            SceneObject.Destroy(_panel.SceneObject);
        }

        _panel = null;
    }

    public void OnClaimRewardButton()
    {
        // Detaching comes before the checks, so a press uses up the button even when the cage is
        // already gone, and a second press cannot summon another unit. Only a new Setup attaches
        // it again.
        StopListening();
        EcsWorld? world = _world;
        if (world == null || !world.IsAlive() || !world.IsEntityAlive(_cageEntity))
        {
            return;
        }

        Pools pools = Data.Battle.Pools;
        // Position and unit id are read before the cage is marked destroyed; a cage without a
        // position uses the default tile (0, 0).
        Vector2Int tile = pools.PositionPool.Has(_cageEntity) ? pools.PositionPool.Get(_cageEntity).Position : default;
        string unitId = pools.CagePool.Has(_cageEntity) ? pools.CagePool.Get(_cageEntity).CreatedUnitId ?? string.Empty : string.Empty;
        CreateUnitFromCage(world, unitId, tile);
        pools.DestroyedPool.GetOrAdd(_cageEntity);
    }

    /// <summary>Frees the prisoner; an unknown one is logged. The cage-destroyed event follows in every case.</summary>
    public static void CreateUnitFromCage(EcsWorld world, string unitId, Vector2Int tile)
    {
        switch (unitId)
        {
            case HeroesIds.KnightId:
            case HeroesIds.MageId:
            case HeroesIds.MerchantId:
                CreateHeroRequest(unitId, tile);
                break;
            case BafferId:
                CreateBafferRequest(world, tile);
                break;
            default:
                ErrorLog.Write("Unknown cage unit id: " + unitId);
                break;
        }

        Service.GlobalEvent.Dispatch(new CageDestroyed());
    }

    private static void CreateHeroRequest(string heroId, Vector2Int tile)
    {
        HeroService heroes = Service.Get<HeroService>();
        float summonTime;
        // The gift needs both the remote setting and a count of zero permanent heroes. With the
        // setting on and a count of 0 the hero stays for good and analytics get -1; with a count
        // of 1 the hero is temporary, and a lifetime of one hour is reported as 3600 seconds.
        if (RemoteConfigWrapper.FirstHeroGift && heroes.Summon.PermanentlySummonedHeroesCount == 0)
        {
            int request = heroes.Summon.SummonPermanentHero(heroId);
            // A negative result gives no entity to place, so the tile and the change notice are
            // skipped, yet the analytics and the unlock below still run.
            if (request >= 0)
            {
                // SummonPermanentHero takes no tile, unlike the temporary call, so the tile is
                // written onto the returned entity before the change is reported.
                Data.Battle.Pools.PositionPool.GetOrAdd(request).Position = tile;
                Data.Battle.FightChanges.Changed(request);
            }

            summonTime = -1f;
        }
        else
        {
            TimeSpan lifetime = heroes.Summon.GetTemporalSummonLifetime(heroId);
            heroes.Summon.SummonTemporalHero(heroId, lifetime, tile);
            summonTime = (float)lifetime.TotalSeconds;
        }

        Service.Get<AnalyticsService>().Heroes?.HeroSummonAnalytics(heroId, 0, HeroService.HeroSummonCostType.Free, ItemsSourcesNames.Tutorial, summonTime);
        heroes.Unlock.UnlockHero(heroId);
    }

    private static void CreateBafferRequest(EcsWorld world, Vector2Int tile)
    {
        Pools pools = Data.Battle.Pools;
        // The request is a fresh entity, so plain Add is enough for its parts: the create request,
        // the baffer flag and the tile.
        int request = world.NewEntity();
        pools.CreateUnitRequestPool.Add(request).FromShop = false;
        world.GetPool<BafferRequestFlag>().Add(request);
        pools.PositionPool.Add(request).Position = tile;
        int owned = Service.Get<UnitService>().GetBafferCount();
        Service.Get<AnalyticsService>().SendItemAnalytics(BafferItemId, 1, owned, 1, ItemsSourcesNames.Cell, "unit", SourceType.Free, string.Empty);
    }

    /// <summary>
    /// Can be called repeatedly: after a press has detached the handler, DeInit calls this again
    /// and the flag makes it do nothing.
    /// </summary>
    private void StopListening()
    {
        if (_listening)
        {
            _listening = false;
            _claimRewardButton.Triggered -= OnClaimRewardButton;
        }
    }
}
