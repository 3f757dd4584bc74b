/*
 * Drives the animator of a small hint bubble from two inputs: what its owner reports as enough,
 * and which panel is on top. Init binds the animator and subscribes to the panel events, Setup
 * stores the owner's report and picks the arrow side, and later panel events work out the open
 * state again from those stored values. Init must run before Setup, and DeInit ends the
 * subscription.
 */
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;

namespace Client.Scripts.Ui.Controllers;

/// <summary>
/// The speech bubble beside an upgrade's cost texts that points at what is missing. It is open only while the popup
/// it belongs to is the top panel, something is missing and the bank is unlocked.
/// </summary>
public sealed class NotEnoughResourcesBubble
{
    /// <summary>
    /// Animator parameters are addressed by hash; the names are hashed once and shared by all
    /// bubbles.
    /// </summary>
    private static readonly int _isOpen = Animator.StringToHash("is_open");
    private static readonly int _sideIndex = Animator.StringToHash("side_index");
    private static readonly int _reset = Animator.StringToHash("reset");

    private AnimatorBind _bubbleAnimatorBind = null!;
    /// <summary>
    /// Null until Setup, which keeps panel events from opening the bubble before its owner is
    /// known.
    /// </summary>
    private IPanelController? _parentPanelController;
    private bool _isResourcesEnough;
    private UiManager? _ui;

    /// <summary>The arrow's side: the values of "side_index".</summary>
    public enum BubbleArrowType
    {
        Left = -1,
        Mid = 0,
        Right = 1,
    }

    public bool IsOpen { get; private set; }

    public BubbleArrowType Side { get; private set; }

    public void Init(Panel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        panel.Bind<LocalisedLabelBind>("Description").SetLocalisation("UI.Return.Bubble");
        _bubbleAnimatorBind = panel.Bind<AnimatorBind>("Animator");
        SetOpen(false);
        _bubbleAnimatorBind.SetTrigger(_reset);
        _ui = Service.UiManager;
        _ui.EventPanelShown += OnPanelChanged;
        _ui.EventPanelHidden += OnPanelChanged;
    }

    public void Setup(IPanelController parentPanelController, bool isCardsEnough, bool isHammersEnough)
    {
        _parentPanelController = parentPanelController;
        _isResourcesEnough = isCardsEnough && isHammersEnough;
        // Decided at once instead of waiting for the next panel event, since the owner may already
        // be on top.
        SetOpen(!_isResourcesEnough && IsParentOnTop());
        Side = (isCardsEnough, isHammersEnough) switch
        {
            (false, false) => BubbleArrowType.Mid,
            (true, false) => BubbleArrowType.Right,
            (false, true) => BubbleArrowType.Left,
            _ => BubbleArrowType.Right,
        };
        _bubbleAnimatorBind.SetInteger(_sideIndex, (int)Side);
    }

    public void DeInit()
    {
        if (_ui != null)
        {
            // Without this the manager's events would keep the bubble alive and go on driving its
            // animator.
            _ui.EventPanelShown -= OnPanelChanged;
            _ui.EventPanelHidden -= OnPanelChanged;
            _ui = null;
        }
    }

    private bool IsParentOnTop() =>
        _parentPanelController != null && ReferenceEquals(Service.UiManager.TopPanelController, _parentPanelController);

    private void OnPanelChanged(IPanelController panel) =>
        SetOpen(IsParentOnTop() && !_isResourcesEnough && BankScreen.IsBankEnabled);

    /// <summary>
    /// The one place that changes the open state, so IsOpen and the animator's "is_open" stay
    /// equal.
    /// </summary>
    private void SetOpen(bool open)
    {
        IsOpen = open;
        _bubbleAnimatorBind.SetBool(_isOpen, open);
    }
}
