/*
 * Keeps a world-space panel at a given place and turn, and owns the one subpanel that shows the
 * locked building. Init must come first, as it binds the parent under which Setup creates the
 * subpanel. The two setters only store their values; OnLateUpdate writes them to the transform on
 * each late update, until DeInit removes the listener and destroys the panel's object.
 */
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Ui.Controllers;

/// <summary>
/// The world panel over a building the player does not own yet ("LockedBuildingUi"): a holder of the
/// <see cref="LockedUiSubPanel"/>, standing upright at its target position, applied after the camera moved.
/// </summary>
public class LockedBuildingUi : IPanelController
{
    public const string PanelName = Panels.LockedBuildingUi;
    public const string SubpanelName = "LockedBuildingUi";

    private readonly Action _onLateUpdate;
    private Panel? _panel;
    private SceneObjectBind _subpanelsParent = null!;
    private LockedUiSubPanel? _subPanel;
    private Vector3 _targetPosition;
    /// <summary>
    /// Identity until SetTargetRotation is called, so the panel starts unrotated.
    /// </summary>
    private Quaternion _targetRotation = Quaternion.Identity;
    private Transform? _transform;
    private bool _listening;

    public LockedBuildingUi()
    {
        _onLateUpdate = OnLateUpdate;
    }

    public Transform? Transform => _transform;

    public LockedUiSubPanel? SubPanel => _subPanel;

    public Panel? Panel => _panel;

    public Vector3 TargetPosition => _targetPosition;

    public void Init(Panel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        _panel = panel;
        _subpanelsParent = panel.Bind<SceneObjectBind>("SubpanelParent");
        _transform = panel.Transform;
        _listening = true;
        // GlobalService must already exist here; its IsCreated flag is not checked.
        GlobalService.Timer.LateUpdate.AddListener(_onLateUpdate);
    }

    public void Setup(EcsWorld world, int buildingEntity)
    {
        // Only the first call counts. A later one, even for another building, is ignored until
        // DeInit has cleared the subpanel.
        if (_subPanel != null)
        {
            return;
        }

        _subPanel = Client.Scripts.Korvath.Services.Service.UiManager.CreateSubpanel<LockedUiSubPanel>(SubpanelName, _subpanelsParent.SceneObject.Transform);
        _subPanel.Setup(world, buildingEntity);
    }

    public void SetTargetPosition(Vector3 position) => _targetPosition = position;

    public void SetTargetRotation(Quaternion rotation) => _targetRotation = rotation;

    public void DeInit()
    {
        // The subpanel goes first, so its click handler and timer listener are detached before the
        // panel's object is destroyed.
        _subPanel?.DeInit();
        _subPanel = null;
        if (_listening)
        {
            _listening = false;
            GlobalService.Timer.LateUpdate.RemoveListener(_onLateUpdate);
        }

        if (_panel.IsAlive() && _panel!.SceneObject.IsAlive())
        {
            SceneObject.Destroy(_panel.SceneObject);
        }

        _panel = null;
        _transform = null;
    }

    private void OnLateUpdate()
    {
        // The scene object can be destroyed from elsewhere while the listener is still active.
        if (_transform == null || !_transform.SceneObject.IsAlive())
        {
            return;
        }

        _transform.Position = _targetPosition;
        if (_subPanel?.Transform is { } sub && sub.SceneObject.IsAlive())
        {
            // Holds the subpanel at its parent's origin, so it moves with the panel and gathers no
            // offset of its own.
            sub.LocalPosition = Vector3.Zero;
        }

        _transform.Rotation = _targetRotation;
    }
}
