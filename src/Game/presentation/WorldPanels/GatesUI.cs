using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Ui.Controllers;

/// <summary>
/// The world panel over a beaten gate ("GatesUi"). It holds the claim subpanel under "SubpanelParent" and waits for
/// the gate's reward popup to close: closed with the reward given while the gate may open, the gate moves on to
/// <see cref="GatesUnlockStage.RewardWillBeClaimed"/>, a save is asked for and the panel removes itself; the stage
/// rules then wait for the reward screen and open the next stretch.
/// </summary>
/// <remarks>Main thread only. The panel leaves the gate's <c>GatesUIComponent</c> as it is.</remarks>
public class GatesUI : IPanelController
{
    public const string SubpanelParentBind = "SubpanelParent";

    /// <summary>The claim subpanel's template (shared with the building claim button).</summary>
    public const string ClaimSubpanelName = "ClaimBuildingRewardSubpanel";

    private readonly Action<GatesRewardPopupClosed> _onRewardPopupClosed;
    private Panel? _panel;
    private SceneObjectBind? _subpanelsParent;
    private ClaimGatesRewardSubpanel? _claimSubpanel;
    private EcsWorld? _world;
    private int _gatesEntity = -1;
    private bool _listening;

    public GatesUI()
    {
        _onRewardPopupClosed = OnRewardPopupClosed;
    }

    /// <summary>The gate the panel belongs to; -1 before <see cref="SetupWithData"/>.</summary>
    public int Gate => _gatesEntity;

    /// <summary>True when the panel stands over the last gate of the level.</summary>
    public bool IsFinalGates { get; private set; }

    /// <summary>The panel's object; null after <see cref="DeInit"/>.</summary>
    public Panel? Panel => _panel;

    /// <summary>The claim subpanel; null before <see cref="SetupWithData"/> and after <see cref="DeInit"/>.</summary>
    public ClaimGatesRewardSubpanel? RewardSubpanel => _claimSubpanel;

    public void Init(Panel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        _panel = panel;
        _subpanelsParent = panel.Bind<SceneObjectBind>(SubpanelParentBind);
    }

    public void SetupWithData(EcsWorld world, int entity, bool isFinalGates)
    {
        ArgumentNullException.ThrowIfNull(world);
        _world = world;
        _gatesEntity = entity;
        IsFinalGates = isFinalGates;
        if (_claimSubpanel == null && _subpanelsParent != null)
        {
            _claimSubpanel = Service.UiManager.CreateSubpanel<ClaimGatesRewardSubpanel>(ClaimSubpanelName, _subpanelsParent.SceneObject.Transform);
        }

        _claimSubpanel?.SetupWithData(entity, isFinalGates);
        if (!_listening)
        {
            _listening = true;
            Service.GlobalEvent.AddListener(_onRewardPopupClosed);
        }
    }

    public void DeInit()
    {
        if (_listening)
        {
            _listening = false;
            Service.GlobalEvent.RemoveListener(_onRewardPopupClosed);
        }

        _claimSubpanel?.DeInit();
        _claimSubpanel = null;
        if (_panel.IsAlive() && _panel!.SceneObject.IsAlive())
        {
            SceneObject.Destroy(_panel.SceneObject);
        }

        _panel = null;
        _world = null;
    }

    /// <summary>A popup closed with the reward given, and the gate may open: stage 6, a save, and the panel goes.</summary>
    public void OnRewardPopupClosed(GatesRewardPopupClosed closed)
    {
        ArgumentNullException.ThrowIfNull(closed);
        EcsWorld? world = _world;
        if (!closed.CanGiveReward || world == null || !world.IsAlive() || _gatesEntity < 0 || !world.IsEntityAlive(_gatesEntity))
        {
            return;
        }

        EcsPool<GatesComponent> gates = world.GetPool<GatesComponent>();
        if (!gates.Has(_gatesEntity) || !Service.GatesService.CanOpenGates(_gatesEntity))
        {
            return;
        }

        gates.Get(_gatesEntity).UnlockStage = GatesUnlockStage.RewardWillBeClaimed;
        Data.Battle.Empty.NeedSave = true;
        Service.UiManager.DeInitWorldPanel(this);
    }
}
