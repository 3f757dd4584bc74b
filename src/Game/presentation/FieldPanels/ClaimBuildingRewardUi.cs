/*
 * Ties a claim button to one building entity and watches that entity on the timer's Update. Init
 * binds the panel's controls and must come before SetupWithData, which hooks the button and starts
 * the polling. A press only opens the popup; the polling notices the claim by looking in
 * FieldRewardPool. BuildingUI answers the resulting event by calling DeInit, which drops the
 * listeners and destroys the panel's scene object.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Engine.UI;

namespace Client.Scripts.Ui.Controllers;

/// <summary>
/// The claim button over a captured building whose capture chest still waits ("ClaimBuildingRewardSubpanel"): one
/// press opens the activation popup with its claim. Once the reward is gone from the building the subpanel raises
/// <see cref="RewardClaimed"/> so that its owner can replace it.
/// </summary>
public sealed class ClaimBuildingRewardUi : ISubpanelController
{
    public const string ClaimButtonId = "ClaimBuildingRewardUi_Claim";
    public const string ClaimKey = "UI.Main.Button.ClaimReward";

    private readonly Action _onUpdate;
    private Panel? _panel;
    private ActionBind _claimRewardButton = null!;
    private SceneObjectBind _tutorialBox = null!;
    private LocalisedLabelBind _claimRewardButtonText = null!;
    private EcsWorld? _world;
    private int _buildingEntity = -1;
    private bool _listening;
    /// <summary>
    /// Kept apart from _listening because the button's listener ends at the press, while the
    /// polling runs on until DeInit.
    /// </summary>
    private bool _buttonListening;

    public ClaimBuildingRewardUi()
    {
        _onUpdate = OnUpdate;
    }

    /// <summary>Raised every frame in which the building no longer carries its reward.</summary>
    public event Action? RewardClaimed;

    /// <summary>
    /// Needs Init first; null when the bound object's transform is not a RectTransform.
    /// </summary>
    public RectTransform? TutorialBox => _tutorialBox.SceneObject.Transform as RectTransform;

    public ActionBind ClaimRewardButton => _claimRewardButton;

    public Panel? Panel => _panel;

    public void Init(Panel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        _panel = panel;
        _claimRewardButton = UiUtils.CreateActionBind(panel, "ClaimRewardButton", ClaimButtonId, true);
        _tutorialBox = panel.Bind<SceneObjectBind>("TutorialBox");
        _claimRewardButtonText = panel.Bind<LocalisedLabelBind>("ClaimRewardButtonText");
        _claimRewardButtonText.SetLocalisation(ClaimKey);
    }

    public void SetupWithData(EcsWorld world, int buildingEntity)
    {
        ArgumentNullException.ThrowIfNull(world);
        _world = world;
        _buildingEntity = buildingEntity;
        // The flags let a repeated call switch world and entity without subscribing twice.
        if (!_buttonListening)
        {
            _buttonListening = true;
            _claimRewardButton.Triggered += OnClaimRewardButton;
        }

        if (!_listening)
        {
            _listening = true;
            GlobalService.Timer.Update.AddListener(_onUpdate);
        }
    }

    /// <summary>One press per subpanel: the activation popup with its claim.</summary>
    public void OnClaimRewardButton()
    {
        // Unhooked before the popup opens, so a second press cannot open another one.
        RemoveButtonListener();
        Service.UiManager.Show<ActivateBuildingPopup>(ActivateBuildingPopup.Name).Setup(_buildingEntity, true);
    }

    public void DeInit()
    {
        RemoveButtonListener();
        if (_listening)
        {
            _listening = false;
            GlobalService.Timer.Update.RemoveListener(_onUpdate);
        }

        if (_panel.IsAlive() && _panel!.SceneObject.IsAlive())
        {
            SceneObject.Destroy(_panel.SceneObject);
        }

        _panel = null;
        // With no world, a late OnUpdate returns before it touches the entity.
        _world = null;
    }

    private void RemoveButtonListener()
    {
        if (_buttonListening)
        {
            _buttonListening = false;
            _claimRewardButton.Triggered -= OnClaimRewardButton;
        }
    }

    private void OnUpdate()
    {
        EcsWorld? world = _world;
        // A dead world is not a claim, so no event is raised.
        if (world == null || !world.IsAlive())
        {
            return;
        }

        // Entity life is tested before the pool lookup; a dead building also counts as having no
        // reward.
        if (!world.IsEntityAlive(_buildingEntity) || !Data.Battle.Pools.FieldRewardPool.Has(_buildingEntity))
        {
            // The handler may run DeInit during this call, so nothing after it should use the
            // panel or world.
            RewardClaimed?.Invoke();
        }
    }
}
