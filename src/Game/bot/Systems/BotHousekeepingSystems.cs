using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Animations;
using Client.Scripts.Korvath.Components.Tutorial;
using Client.Scripts.Korvath.Components.Ui;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Bot;

/// <summary>
/// Keeps the camera over the front-most warrior while the bot steers it, and keeps the player's camera drag off
/// exactly while the setting hands the camera to the bot during a run (that part also while the main screen is
/// covered). With the bot off the player always keeps the camera, whatever the stored setting says.
/// </summary>
public sealed class BotCameraDragSystem : BaseOnlyMainScreenBotSystem, IEcsInitSystem, IEcsRunSystem
{
    private EcsWorld _world = null!;
    private EcsFilter _warriorsFilter = null!;
    private Vector2 _lastScreenPos;
    private Vector2 _touchScreenPosition;
    private bool _cachedCameraAutoDrag;
    private float _lastMaxPosX;
    private int _disableDragEntity = -1;

    /// <summary>The largest front row the camera has followed in this battle.</summary>
    public float LastMaxPosX => _lastMaxPosX;

    /// <summary>The entity that keeps the player's camera drag off; -1 when none.</summary>
    public int DisableDragEntity => _disableDragEntity;

    public void Init(EcsSystems systems)
    {
        _world = systems.GetWorld();
        _warriorsFilter = _world.Filter<AttackerComponent>().Exc<DragStartComponent>().Exc<DestroyedComponent>().End();
        int width = Runtime.Current != null ? Screen.Width : 0;
        int height = Runtime.Current != null ? Screen.Height : 0;
        _lastScreenPos = new Vector2(0f, height);
        _touchScreenPosition = new Vector2(width / 2f, height / 2f);
    }

    public void Run(EcsSystems systems)
    {
        bool autoDrag = Data.Bot is { } bot && bot.EnableBot.Value && bot.CameraAutoDrag.Value;
        if (_cachedCameraAutoDrag != autoDrag)
        {
            _cachedCameraAutoDrag = autoDrag;
            if (autoDrag)
            {
                EnableCameraDrag();
            }
            else
            {
                DisableCameraDrag();
            }
        }

        if (!IsActive || !_cachedCameraAutoDrag)
        {
            return;
        }

        Pools pools = Data.Battle.Pools;
        float front = 0f;
        bool found = false;
        foreach (int warrior in _warriorsFilter)
        {
            float row = pools.PositionPool.Has(warrior) ? pools.PositionPool.Get(warrior).Position.X : 0f;
            if (row != 0f && (!found || row > front))
            {
                front = row;
                found = true;
            }
        }

        if (!found || front <= _lastMaxPosX)
        {
            return;
        }

        _lastMaxPosX = front;
        Camera? camera = Data.Battle.Empty.MainCamera;
        Transform? container = Data.Battle.Empty.CameraContainer;
        if (camera == null)
        {
            return;
        }

        Vector3 screen = camera.WorldToScreenPoint(new Vector3(4.5f, 0f, front));
        _lastScreenPos = new Vector2(screen.X, screen.Y);
        if (Vector2.DistanceSquared(_lastScreenPos, _touchScreenPosition) < 1e-10f)
        {
            return;
        }

        Vector3 from = Physics.Raycast(camera.ScreenPointToRay(_lastScreenPos), out RaycastHit first, 100f, LayerMasks.Level) ? first.Point : Vector3.Zero;
        if (container != null
            && Physics.Raycast(camera.ScreenPointToRay(_touchScreenPosition), out RaycastHit centre, 100f, LayerMasks.Level))
        {
            Vector3 p = container.Position;
            container.Position = new Vector3(p.X, p.Y, Service.CameraService.ClampPositionZ(p.Z - (centre.Point.Z - from.Z)));
        }
    }

    /// <summary>Hands the camera to the bot: an entity that keeps the player's camera drag off.</summary>
    public void EnableCameraDrag()
    {
        _disableDragEntity = _world.NewEntity();
        Data.Battle.Pools.DisableCameraDragPool.Add(_disableDragEntity);
    }

    /// <summary>Gives the camera back: the blocking entity goes.</summary>
    public void DisableCameraDrag()
    {
        if (_disableDragEntity >= 0 && _world.IsEntityAlive(_disableDragEntity))
        {
            _world.DelEntity(_disableDragEntity);
        }

        _disableDragEntity = -1;
    }
}

/// <summary>Opens one portal box a frame (one not flying in nor opened by other means), or else one stagecoach box.</summary>
public sealed class BotBoxOpenSystem : BaseOnlyMainScreenBotSystem, IEcsInitSystem, IEcsRunSystem
{
    private EcsWorld _world = null!;
    private EcsFilter _portalRewardBoxFilter = null!;
    private EcsFilter _stagecoachRewardFilter = null!;
    private PortalService _portalService = null!;

    public void Init(EcsSystems systems)
    {
        _portalService = Service.Require<PortalService>(nameof(BotBoxOpenSystem));
        _world = systems.GetWorld();
        _portalRewardBoxFilter = _world.Filter<PortalRewardBoxComponent>().End();
        _stagecoachRewardFilter = _world.Filter<StagecoachRewardComponent>().End();
    }

    public void Run(EcsSystems systems)
    {
        if (!IsActive)
        {
            return;
        }

        Pools pools = Data.Battle.Pools;
        foreach (int box in _portalRewardBoxFilter)
        {
            if (!pools.AnimationInProgressPool.Has(box) && !pools.AutoOpenEntityPool.Has(box))
            {
                _portalService.OpenBox(box);
                return;
            }
        }

        foreach (int box in _stagecoachRewardFilter)
        {
            if (!pools.AnimationInProgressPool.Has(box))
            {
                pools.StagecoachRewardPool.Get(box).Opened = true;
                return;
            }
        }
    }
}

/// <summary>
/// Presses the claim and collect buttons of the field's panels: every building's gold up to the first building with a
/// reward to claim, the first cage's reward, and (while the move strategy allows it) the first gate's reward.
/// </summary>
public sealed class BotRewardClaimSystem : BaseOnlyMainScreenBotSystem, IEcsInitSystem, IEcsRunSystem
{
    private EcsWorld _world = null!;
    private EcsFilter _buildingUiFilter = null!;
    private EcsFilter _cageUiFilter = null!;
    private EcsFilter _gatesUiFilter = null!;

    public void Init(EcsSystems systems)
    {
        _world = systems.GetWorld();
        _buildingUiFilter = _world.Filter<BuildingUIComponent>().Exc<TentComponent>().End();
        _cageUiFilter = _world.Filter<CageUiComponent>().Exc<TentComponent>().End();
        _gatesUiFilter = _world.Filter<GatesUIComponent>().Exc<TentComponent>().End();
    }

    public void Run(EcsSystems systems)
    {
        if (!IsActive)
        {
            return;
        }

        foreach (int building in _buildingUiFilter)
        {
            if (BotBuyOrUpgradeSystem.ShownPanel(building) is not { } panel)
            {
                continue;
            }

            if (panel.ClaimSubpanel is { } claim)
            {
                claim.ClaimRewardButton.InvokeButtonClick();
                break;
            }

            if (panel.ProduceSubpanel is { } produce && produce.IncomeButton.IsVisible)
            {
                produce.IncomeButton.InvokeButtonClick();
            }
        }

        Pools pools = Data.Battle.Pools;
        foreach (int cage in _cageUiFilter)
        {
            if (pools.CageUiPool.Get(cage).CageUi is { ClaimSubpanel: { } claim })
            {
                claim.ClaimRewardButton.InvokeButtonClick();
                break;
            }
        }

        if (Data.Bot is not { AllowClaimGatesReward: true })
        {
            return;
        }

        foreach (int gate in _gatesUiFilter)
        {
            if (pools.GatesUIPool.Get(gate).UI is { RewardSubpanel: { } claim } && claim.ClaimRewardButton.IsVisible)
            {
                claim.ClaimRewardButton.InvokeButtonClick();
                break;
            }
        }
    }
}

/// <summary>Marks every field reward that no warrior stands on for immediate collection; rewards of buildings and gates are claimed through their panels.</summary>
public sealed class BotRewardPickupSystem : BaseOnlyMainScreenBotSystem, IEcsInitSystem, IEcsRunSystem
{
    private EcsWorld _world = null!;
    private EcsFilter _rewardsFilter = null!;
    private EcsFilter _warriorsFilter = null!;

    public void Init(EcsSystems systems)
    {
        _world = systems.GetWorld();
        _rewardsFilter = _world.Filter<FieldRewardComponent>().End();
        _warriorsFilter = _world.Filter<AttackerComponent>().Exc<DestroyedComponent>().End();
    }

    public void Run(EcsSystems systems)
    {
        if (!IsActive)
        {
            return;
        }

        Pools pools = Data.Battle.Pools;
        foreach (int reward in _rewardsFilter)
        {
            if (pools.BuildingPool.Has(reward) || pools.GatesPool.Has(reward) || pools.ClaimImmediatePool.Has(reward)
                || (pools.PositionPool.Has(reward) && WarriorOn(pools, pools.PositionPool.Get(reward).Position)))
            {
                continue;
            }

            pools.ClaimImmediatePool.Add(reward);
        }
    }

    private bool WarriorOn(Pools pools, Vector2Int tile)
    {
        foreach (int warrior in _warriorsFilter)
        {
            if (pools.PositionPool.Has(warrior) && pools.PositionPool.Get(warrior).Position == tile)
            {
                return true;
            }
        }

        return false;
    }
}

/// <summary>Presses the automate button of the last building (in filter order) that can be automated, while the setting allows it.</summary>
public sealed class BotUpgradeBuildingAutomationSystem : BaseOnlyMainScreenBotSystem, IEcsInitSystem, IEcsRunSystem
{
    private EcsWorld _world = null!;
    private EcsFilter _builingUiFilter = null!;

    public void Init(EcsSystems systems)
    {
        _world = systems.GetWorld();
        _builingUiFilter = _world.Filter<BuildingUIComponent>().Exc<TentComponent>().End();
    }

    public void Run(EcsSystems systems)
    {
        if (!IsActive || Data.Bot is not { } bot || !bot.IsUpgradeBuildingAutomation.Value)
        {
            return;
        }

        int building = TryGetLastAvailableToUpgradeAutomationBuildingUiEntity();
        if (building >= 0)
        {
            UpgradeAutomationBuilding(building);
        }
    }

    public int TryGetLastAvailableToUpgradeAutomationBuildingUiEntity()
    {
        int result = -1;
        foreach (int building in _builingUiFilter)
        {
            if (BotBuyOrUpgradeSystem.ProducePanel(building) is { } produce && produce.CanAutomateBuilding() && produce.AutomateButton.IsVisible)
            {
                result = building;
            }
        }

        return result;
    }

    public static void UpgradeAutomationBuilding(int buildingEntity) => BotBuyOrUpgradeSystem.ProducePanel(buildingEntity)?.AutomateButton.InvokeButtonClick();
}
