using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Ui.Controllers;

/// <summary>
/// The world panel over a beaten gate ("GatesUi"): a claim button that lets the gate fall. A click on it moves the
/// gate from <see cref="GatesUnlockStage.RewardGiven"/> to <see cref="GatesUnlockStage.UnlockAnimationStart"/> and
/// marks it with <see cref="GatesUnlockAnimationStarted"/> for this frame, but only while
/// <see cref="GatesService.CanOpenGates"/> holds. Once the gate has fallen (<see cref="GatesUnlockStage.RewardPopup"/>)
/// the panel lets its reward be claimed: it moves the gate on to <see cref="GatesUnlockStage.RewardWillBeClaimed"/>,
/// asks for a save and removes itself as a world panel.
/// </summary>
/// <remarks>
/// The gate's reward popups (frontier and final) are not in the game yet: in their place the panel claims the reward
/// itself, and a click while the gate cannot be opened does nothing. Main thread only; the per-frame check is a
/// listener of the frame timer between <see cref="SetupWithData"/> and <see cref="DeInit"/>.
/// </remarks>
public class GatesUI : IPanelController
{
    /// <summary>Bind name of the claim button.</summary>
    public const string ClaimButtonBind = "ClaimButton";

    /// <summary>Bind name of the claim button's caption.</summary>
    public const string CaptionBind = "Caption";

    /// <summary>The claim button's id (the tutorial's allow list names buttons by it).</summary>
    public const string ClaimButtonId = "GatesClaimButton";

    /// <summary>Caption of the claim button on a gate that is not the last one.</summary>
    public const string OpenCaptionKey = "UI.Gates.Open";

    /// <summary>Caption of the claim button on the last gate of the level.</summary>
    public const string FinalCaptionKey = "UI.Gates.Final";

    private readonly Action _onUpdate;
    private Panel? _panel;
    private ActionBind? _claimButton;
    private LocalisedLabelBind? _caption;
    private EcsWorld? _world;
    private int _gate = -1;
    private bool _listening;

    public GatesUI()
    {
        _onUpdate = OnUpdate;
    }

    /// <summary>The gate the panel belongs to; -1 before <see cref="SetupWithData"/>.</summary>
    public int Gate => _gate;

    /// <summary>True when the panel stands over the last gate of the level.</summary>
    public bool IsFinalGates { get; private set; }

    /// <summary>The panel's object; null after <see cref="DeInit"/>.</summary>
    public Panel? Panel => _panel;

    public void Init(Panel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        _panel = panel;
        _claimButton = panel.Bind<ActionBind>(ClaimButtonBind);
        _claimButton.ButtonId = ClaimButtonId;
        _claimButton.SoundEnabled = true;
        _claimButton.Triggered += OnClaimButtonClicked;
        _caption = panel.Bind<LocalisedLabelBind>(CaptionBind);
    }

    /// <summary>Remembers the gate, captions the button for a last or a further gate and starts watching the gate's stage.</summary>
    public void SetupWithData(EcsWorld world, int entity, bool isFinalGates)
    {
        ArgumentNullException.ThrowIfNull(world);
        _world = world;
        _gate = entity;
        IsFinalGates = isFinalGates;
        _caption?.SetLocalisation(isFinalGates ? FinalCaptionKey : OpenCaptionKey);
        if (!_listening)
        {
            _listening = true;
            GlobalService.Timer.Update.AddListener(_onUpdate);
        }
    }

    /// <summary>
    /// The claim: a gate waiting for it (<see cref="GatesUnlockStage.RewardGiven"/>) that may be opened starts to fall.
    /// Anything else is left as it is.
    /// </summary>
    public void OnClaimButtonClicked()
    {
        if (!TryGetGate(out EcsPool<GatesComponent> gates))
        {
            return;
        }

        ref GatesComponent gate = ref gates.Get(_gate);
        if (gate.UnlockStage != GatesUnlockStage.RewardGiven)
        {
            return;
        }

        GatesService? service = Service.TryGet<GatesService>();
        if (service == null || !service.CanOpenGates(_gate))
        {
            return;
        }

        gate.UnlockStage = GatesUnlockStage.UnlockAnimationStart;
        _world!.GetPool<GatesUnlockAnimationStarted>().GetOrAdd(_gate);
        if (_claimButton != null)
        {
            _claimButton.IsInteractable = false;
        }
    }

    public void DeInit()
    {
        if (_listening)
        {
            _listening = false;
            GlobalService.Timer.Update.RemoveListener(_onUpdate);
        }

        if (_claimButton != null)
        {
            _claimButton.Triggered -= OnClaimButtonClicked;
            _claimButton = null;
        }

        if (_panel.IsAlive() && _panel!.SceneObject.IsAlive())
        {
            SceneObject.Destroy(_panel.SceneObject);
        }

        _panel = null;
        _caption = null;
        _world = null;
    }

    /// <summary>A fallen gate has its reward claimed at once: it goes on, a save is asked for and the panel goes.</summary>
    private void OnUpdate()
    {
        if (!TryGetGate(out EcsPool<GatesComponent> gates))
        {
            return;
        }

        ref GatesComponent gate = ref gates.Get(_gate);
        if (gate.UnlockStage != GatesUnlockStage.RewardPopup)
        {
            return;
        }

        gate.UnlockStage = GatesUnlockStage.RewardWillBeClaimed;
        Data.Battle.Empty.NeedSave = true;
        UiManager? ui = Service.TryGet<UiManager>();
        if (ui != null)
        {
            ui.DeInitWorldPanel(this);
        }
        else
        {
            DeInit();
        }
    }

    private bool TryGetGate(out EcsPool<GatesComponent> gates)
    {
        EcsWorld? world = _world;
        if (world == null || !world.IsAlive() || _gate < 0 || !world.IsEntityAlive(_gate))
        {
            gates = null!;
            return false;
        }

        gates = world.GetPool<GatesComponent>();
        return gates.Has(_gate);
    }
}
