using Client.Scripts.DataStorage;
using Client.Scripts.DataStorage.BattleData;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Tutorial;

namespace Client.Scripts.Ui;

/// <summary>
/// The generic two-button question "ConfirmationPopup". Its two buttons stay usable while a tutorial locks the
/// interface: their ids go on the battle's allow list when it opens and again at every tutorial step that starts while
/// it is open, and one occurrence of each comes off when it closes.
/// </summary>
public sealed class ConfirmationPopup : BasePopup
{
    public const string Name = "ConfirmationPopup";
    public const string GreenButtonId = "ConfirmationPopup_Green";
    public const string RedButtonId = "ConfirmationPopup_Red";

    private LabelBind _headerText = null!;
    private LabelBind _descriptionText = null!;
    private LabelBind _greenButtonText = null!;
    private LabelBind _redButtonText = null!;
    private ActionBind _greenButton = null!;
    private ActionBind _redButton = null!;

    /// <summary>Raised on a green press, before the close animation starts.</summary>
    public event Action<ConfirmationPopup>? EventGreenBtnClicked;

    /// <summary>Raised on a red press, before the close animation starts.</summary>
    public event Action<ConfirmationPopup>? EventRedBtnClicked;

    public override string PopupName => Name;

    public override void Init(Panel panel)
    {
        base.Init(panel);
        _headerText = panel.Bind<LabelBind>("Header");
        _descriptionText = panel.Bind<LabelBind>("DescriptionText");
        _greenButtonText = panel.Bind<LabelBind>("GreenButtonText");
        _redButtonText = panel.Bind<LabelBind>("RedButtonText");
        _greenButton = UiUtils.CreateActionBind(panel, "GreenButton", GreenButtonId, true);
        _redButton = UiUtils.CreateActionBind(panel, "RedButton", RedButtonId, true);
        _greenButton.Triggered += OnGreen;
        _redButton.Triggered += OnRed;
        Service.GlobalEvent.AddListener<TutorialSequenceStepInitEvent>(OnTutorialStepInit);
        OnTutorialStepInit(null);
    }

    /// <summary>The four texts, already localised by the caller.</summary>
    public void Setup(string header, string description, string redBtnTitle, string greenBtnTitle)
    {
        _headerText.Text = header;
        _descriptionText.Text = description;
        _redButtonText.Text = redBtnTitle;
        _greenButtonText.Text = greenBtnTitle;
    }

    public override void DeInit()
    {
        base.DeInit();
        _greenButton.Triggered -= OnGreen;
        _redButton.Triggered -= OnRed;
        Service.GlobalEvent.RemoveListener<TutorialSequenceStepInitEvent>(OnTutorialStepInit);
        List<string>? allowed = Data.Battle.UiButtons?.UiButtonsExcludedFromDisable;
        allowed?.Remove(GreenButtonId);
        allowed?.Remove(RedButtonId);
    }

    private void OnTutorialStepInit(TutorialSequenceStepInitEvent? stepInit)
    {
        UiButtonsData? buttons = Data.Battle.UiButtons;
        if (buttons == null)
        {
            return;
        }

        buttons.UiButtonsExcludedFromDisable.Add(GreenButtonId);
        buttons.UiButtonsExcludedFromDisable.Add(RedButtonId);
    }

    private void OnGreen()
    {
        EventGreenBtnClicked?.Invoke(this);
        CloseButtonOnTriggered();
    }

    private void OnRed()
    {
        EventRedBtnClicked?.Invoke(this);
        CloseButtonOnTriggered();
    }
}
