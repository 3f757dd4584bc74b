using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Ui.Controllers;

/// <summary>
/// The world panel over an owned building ("ProduceBuildingUIVertical"): the claim subpanel while the capture reward
/// lies on the building, then, once the building produces, the produce subpanel, which stays. The panel stands at its
/// target position, upright, applied after the camera moved.
/// </summary>
public class BuildingUI : IPanelController
{
    public const string PanelName = Panels.ProduceBuildingUIVertical;
    public const string ClaimSubpanelName = "ClaimBuildingRewardSubpanel";
    public const string ProduceSubpanelName = "ProduceBuildingSubpanel";

    private readonly Action _onUpdate;
    private readonly Action _onLateUpdate;
    private readonly Action _onRewardClaimed;
    private Panel? _panel;
    private SceneObjectBind _subpanelsParent = null!;
    private Vector3 _targetPosition;
    private Quaternion _targetRotation = Quaternion.Identity;
    private ProduceBuildingUI? _produceSubpanel;
    private ClaimBuildingRewardUi? _claimSubpanel;
    private EcsWorld? _world;
    private int _buildingEntity = -1;
    private Transform? _transform;
    private bool _listening;

    public BuildingUI()
    {
        _onUpdate = OnUpdate;
        _onLateUpdate = OnLateUpdate;
        _onRewardClaimed = OnRewardClaimed;
    }

    public Panel? Panel => _panel;

    public Transform? Transform => _transform;

    public ProduceBuildingUI? ProduceSubpanel => _produceSubpanel;

    public ClaimBuildingRewardUi? ClaimSubpanel => _claimSubpanel;

    public int BuildingEntity => _buildingEntity;

    public Vector3 TargetPosition => _targetPosition;

    public void Init(Panel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        _panel = panel;
        _subpanelsParent = panel.Bind<SceneObjectBind>("SubpanelParent");
        _transform = panel.Transform;

        // Loaded with the first panel, which the level's start makes: a subpanel made during play only copies them.
        UiManager ui = Service.UiManager;
        ui.PreloadSubpanel(ClaimSubpanelName);
        ui.PreloadSubpanel(ProduceSubpanelName);
    }

    public void SetupWithData(EcsWorld world, int entity)
    {
        ArgumentNullException.ThrowIfNull(world);
        _world = world;
        _buildingEntity = entity;
        if (!_listening)
        {
            _listening = true;
            GlobalService.Timer.Update.AddListener(_onUpdate);
            GlobalService.Timer.LateUpdate.AddListener(_onLateUpdate);
        }
    }

    /// <summary>
    /// Makes at once the subpanel the building's state calls for, which the panel's first update would make (the
    /// level's start makes the panels of the buildings it begins with whole, so the battle's first frame does not).
    /// </summary>
    public void MakeSubpanels() => OnUpdate();

    public void SetTargetPosition(Vector3 position) => _targetPosition = position;

    public void SetTargetRotation(Quaternion rotation) => _targetRotation = rotation;

    public void DeInit()
    {
        _produceSubpanel?.DeInit();
        _produceSubpanel = null;
        if (_claimSubpanel != null)
        {
            _claimSubpanel.RewardClaimed -= _onRewardClaimed;
            _claimSubpanel.DeInit();
            _claimSubpanel = null;
        }

        if (_listening)
        {
            _listening = false;
            GlobalService.Timer.Update.RemoveListener(_onUpdate);
            GlobalService.Timer.LateUpdate.RemoveListener(_onLateUpdate);
        }

        if (_panel.IsAlive() && _panel!.SceneObject.IsAlive())
        {
            SceneObject.Destroy(_panel.SceneObject);
        }

        _panel = null;
        _transform = null;
        _world = null;
    }

    private bool IsBuildingAlive() => _world != null && _world.IsAlive() && _world.IsEntityAlive(_buildingEntity);

    private void OnUpdate()
    {
        if (!IsBuildingAlive())
        {
            return;
        }

        if (!Data.Battle.Pools.FieldRewardPool.Has(_buildingEntity))
        {
            SetupProduceUi();
            return;
        }

        if (_claimSubpanel == null)
        {
            _claimSubpanel = Service.UiManager.CreateSubpanel<ClaimBuildingRewardUi>(ClaimSubpanelName, _subpanelsParent.SceneObject.Transform);
            _claimSubpanel.SetupWithData(_world!, _buildingEntity);
            _claimSubpanel.RewardClaimed += _onRewardClaimed;
        }
    }

    /// <summary>The produce subpanel, once the building can produce and has started to.</summary>
    private void SetupProduceUi()
    {
        Pools pools = Data.Battle.Pools;
        if (_produceSubpanel != null || !pools.CanProducePool.Has(_buildingEntity) || !pools.BuildingProducePool.Has(_buildingEntity))
        {
            return;
        }

        _produceSubpanel = Service.UiManager.CreateSubpanel<ProduceBuildingUI>(ProduceSubpanelName, _subpanelsParent.SceneObject.Transform);
        _produceSubpanel.SetupWithData(_buildingEntity);
    }

    private void OnRewardClaimed()
    {
        if (_claimSubpanel != null)
        {
            _claimSubpanel.RewardClaimed -= _onRewardClaimed;
            _claimSubpanel.DeInit();
            _claimSubpanel = null;
        }

        if (IsBuildingAlive())
        {
            SetupProduceUi();
        }
    }

    private void OnLateUpdate()
    {
        if (_transform == null || !_transform.SceneObject.IsAlive())
        {
            return;
        }

        _transform.Position = _targetPosition;
        _transform.Rotation = _targetRotation;
    }
}
