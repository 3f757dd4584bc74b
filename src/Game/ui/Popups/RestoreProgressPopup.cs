/*
 * Puts two copies of the player's progress next to each other and carries out the choice.
 * RestoreProgressPopup fills one RestoreProgressSubpanel from the current data and one from the
 * last downloaded copy; a load button on either side leads to AskConfirmation, which opens
 * RestoreProgressConfirmPopup and hooks the matching action to its OnConfirmed. Confirming the
 * device side runs the same close path as the close button, while confirming the cloud side
 * applies that copy and dispatches a restart. The three classes each put their button ids on the
 * battle's allow list at opening and at every tutorial step.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.DataStorage.BattleData;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Tutorial;
using Client.Scripts.Tools;

namespace Client.Scripts.Ui;

/// <summary>
/// The choice between this device's progress and the downloaded cloud copy, side by side. Closing it keeps the
/// device's progress; either load button asks for a confirmation first. Taking the cloud copy restarts the level.
/// </summary>
public sealed class RestoreProgressPopup : BasePopup
{
    public const string Name = "RestoreProgressPopup";
    /// <summary>
    /// Used here only for the allow list; the close button itself belongs to the base class.
    /// </summary>
    public const string CloseButtonId = "BasePopup_CloseButton";

    private LocalisedLabelBind _headerText = null!;
    private LocalisedLabelBind _descriptionText = null!;
    private RestoreProgressSubpanel _deviceSavePanel = null!;
    private RestoreProgressSubpanel _cloudSavePanel = null!;
    private RestoreProgressConfirmPopup? _confirmation;
    /// <summary>
    /// The action hooked to the open question, kept because the same delegate is needed to unhook
    /// it.
    /// </summary>
    private Action? _pendingConfirmed;

    public override string PopupName => Name;

    /// <summary>The device side (tests).</summary>
    internal RestoreProgressSubpanel DeviceSide => _deviceSavePanel;

    /// <summary>The cloud side (tests).</summary>
    internal RestoreProgressSubpanel CloudSide => _cloudSavePanel;

    public override void Init(Panel panel)
    {
        base.Init(panel);
        _headerText = panel.Bind<LocalisedLabelBind>("HeaderText");
        _descriptionText = panel.Bind<LocalisedLabelBind>("DescriptionText");
        _headerText.SetLocalisation("UI.RestoreProgress.Header");
        _descriptionText.SetLocalisation("UI.RestoreProgress.Description");
        UiManager ui = Service.UiManager;
        _deviceSavePanel = ui.BindSubpanel<RestoreProgressSubpanel>(panel.Bind<SceneObjectBind>("DevicePanel").SceneObject);
        _cloudSavePanel = ui.BindSubpanel<RestoreProgressSubpanel>(panel.Bind<SceneObjectBind>("ServerPanel").SceneObject);
        // The device side is a header built from the data as it stands now, so it shows the
        // progress at the moment of opening.
        _deviceSavePanel.Setup(CloudSaveHeader.CreateFromData(), server: false);
        _deviceSavePanel.OnLoadClicked += UseDeviceSave;
        CloudSaveHeader? cloud = Service.CloudSave.LastLoadedCloudSaveData?.Header;
        // With no downloaded copy, a blank header keeps Setup from throwing on null and the side
        // shows default values.
        _cloudSavePanel.Setup(cloud ?? new CloudSaveHeader(), server: true);
        _cloudSavePanel.OnLoadClicked += UseCloudSave;
        Service.GlobalEvent.AddListener<TutorialSequenceStepInitEvent>(OnTutorialStepInit);
        // Called once by hand because the event only reports steps that start later; a step
        // already running would otherwise leave the close button locked.
        OnTutorialStepInit(null);
    }

    /// <summary>Closing keeps the device's progress (uploaded with the cloud copy as backup).</summary>
    public override void CloseButtonOnTriggered()
    {
        // Each way of closing that calls this method keeps the device's progress, including a
        // confirmed device choice. Code that must not do so has to avoid this method.
        Service.CloudSave.ApplyDeviceSave();
        base.CloseButtonOnTriggered();
    }

    public override void DeInit()
    {
        base.DeInit();
        Data.Battle.UiButtons?.UiButtonsExcludedFromDisable.Remove(CloseButtonId);
        Service.GlobalEvent.RemoveListener<TutorialSequenceStepInitEvent>(OnTutorialStepInit);
        _deviceSavePanel.OnLoadClicked -= UseDeviceSave;
        _cloudSavePanel.OnLoadClicked -= UseCloudSave;
        // Unhooks a question that is still open, so confirming it later cannot act on a popup that
        // has been shut down.
        ForgetConfirmation();
        _deviceSavePanel.DeInit();
        _cloudSavePanel.DeInit();
    }

    private void UseDeviceSave() => AskConfirmation(_deviceSavePanel.SaveDateText, UseDeviceSaveConfirmed);

    private void UseCloudSave() => AskConfirmation(_cloudSavePanel.SaveDateText, UseCloudSaveConfirmed);

    private void AskConfirmation(string dateText, Action confirmed)
    {
        // Drops the previous question first. If the player asked for the device side and then for
        // the cloud side, only the cloud action stays hooked.
        ForgetConfirmation();
        UiManager ui = Service.UiManager;

        _confirmation = ui.Show<RestoreProgressConfirmPopup>(RestoreProgressConfirmPopup.Name);
        // The question repeats the date of the chosen side, so the player can check which copy is
        // meant.
        _confirmation.Setup(dateText);
        _confirmation.OnConfirmed += confirmed;
        _pendingConfirmed = confirmed;
    }

    private void ForgetConfirmation()
    {
        // Both are set together in AskConfirmation; before the first question there is nothing to
        // unhook.
        if (_confirmation != null && _pendingConfirmed != null)
        {
            _confirmation.OnConfirmed -= _pendingConfirmed;
        }

        _confirmation = null;
        _pendingConfirmed = null;
    }

    private void UseDeviceSaveConfirmed() => CloseButtonOnTriggered();

    private void UseCloudSaveConfirmed()
    {
        // A refused copy changes nothing: the choice stays open so the device's progress can still be kept.
        if (Service.CloudSave.ApplyCloudSave())
        {
            Service.GlobalEvent.Dispatch(new RestartBattleEvent());
        }
    }

    private void OnTutorialStepInit(TutorialSequenceStepInitEvent? stepInit)
    {
        UiButtonsData? buttons = Data.Battle.UiButtons;
        // Adds nothing when there is no button data, for example outside a battle that provides
        // it.
        buttons?.UiButtonsExcludedFromDisable.Add(CloseButtonId);
    }
}

/// <summary>One side of the restore choice: the level, gold, hammers, crystals and save date of one copy, and its load button.</summary>
public sealed class RestoreProgressSubpanel : ISubpanelController
{
    private Panel _panel = null!;
    private LocalisedLabelBind _villageText = null!;
    private LabelBind _moneyText = null!;
    private LabelBind _hammersText = null!;
    private LabelBind _crystalText = null!;
    private LocalisedLabelBind _lastActivityText = null!;
    private LabelBind _lastActivityDate = null!;
    private LocalisedLabelBind _sourceText = null!;
    private ActionBind _loadButton = null!;
    private LocalisedLabelBind _loadButtonText = null!;
    private string _saveDateText = string.Empty;
    /// <summary>
    /// Built in Init and kept, because the allow list must be given the same text on adding and on
    /// removing.
    /// </summary>
    private string _loadButtonId = string.Empty;

    public event Action? OnLoadClicked;

    /// <summary>The formatted save date of the copy shown.</summary>
    public string SaveDateText => _saveDateText;

    /// <summary>The amount of a stored amount text; empty or unreadable text gives 0.</summary>
    public static LargeNumber ParseLargeNumber(string? text) =>
        LargeNumber.TryParsePlayerPrefsString(text, out LargeNumber amount) ? amount : LargeNumber.Zero;

    public void Init(Panel panel)
    {
        _panel = panel ?? throw new ArgumentNullException(nameof(panel));
        _villageText = panel.Bind<LocalisedLabelBind>("VillageText");
        _moneyText = panel.Bind<LabelBind>("MoneyText");
        _hammersText = panel.Bind<LabelBind>("HammersText");
        _crystalText = panel.Bind<LabelBind>("CrystalText");
        _lastActivityText = panel.Bind<LocalisedLabelBind>("LastActivityText");
        _lastActivityDate = panel.Bind<LabelBind>("LastActivityDate");
        _sourceText = panel.Bind<LocalisedLabelBind>("SourceText");
        // The object's name keeps the two sides apart: an object named "DevicePanel" gives
        // "DevicePanelLoadButton".
        _loadButtonId = panel.SceneObject.Name + "LoadButton";
        _loadButton = UiUtils.CreateActionBind(panel, "LoadButton", _loadButtonId, true);
        _loadButtonText = panel.Bind<LocalisedLabelBind>("LoadButtonText");
        _lastActivityText.SetLocalisation("UI.RestoreProgress.LastActivity");
        _loadButtonText.SetLocalisation("UI.RestoreProgress.Button.Load");
        _loadButton.Triggered += OnLoad;
        Service.GlobalEvent.AddListener<TutorialSequenceStepInitEvent>(OnTutorialStepInit);
        OnTutorialStepInit(null);
    }

    /// <summary>
    /// Needs Init first, as it writes to the bound labels. It may be called again, since it
    /// overwrites each value.
    /// </summary>
    public void Setup(CloudSaveHeader saveHeader, bool server)
    {
        ArgumentNullException.ThrowIfNull(saveHeader);
        _villageText.SetLocalisation("UI.RestoreProgress.Village", saveHeader.CurrentLevel.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // The header holds gold and hammers as text, so they are parsed before formatting, while
        // crystals are a plain number. An empty gold text becomes zero and is formatted like any
        // other amount.
        _moneyText.Text = LargeNumbersFormatter.Format(ParseLargeNumber(saveHeader.MoneyCount).Value, 2);
        _hammersText.Text = LargeNumbersFormatter.Format(ParseLargeNumber(saveHeader.HammersCount).Value, 2);
        _crystalText.Text = saveHeader.CrystalsCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Formatted once and kept, so the label here and the confirmation question show the same
        // date.
        _saveDateText = saveHeader.FormatSaveDate();
        _lastActivityDate.Text = _saveDateText;
        _sourceText.SetLocalisation(server ? "UI.RestoreProgress.Server" : "UI.RestoreProgress.Device");
    }

    public void DeInit()
    {
        _loadButton.Triggered -= OnLoad;
        Service.GlobalEvent.RemoveListener<TutorialSequenceStepInitEvent>(OnTutorialStepInit);
        Data.Battle.UiButtons?.UiButtonsExcludedFromDisable.Remove(_loadButtonId);
    }

    /// <summary>
    /// Only reports the press; the owning popup knows which side this is and asks for the
    /// confirmation.
    /// </summary>
    private void OnLoad() => OnLoadClicked?.Invoke();

    private void OnTutorialStepInit(TutorialSequenceStepInitEvent? stepInit) =>
        Data.Battle.UiButtons?.UiButtonsExcludedFromDisable.Add(_loadButtonId);
}

/// <summary>"Are you sure?" before one side of the restore choice is taken; cancelling returns to the choice.</summary>
public sealed class RestoreProgressConfirmPopup : BasePopup
{
    public const string Name = "RestoreProgressConfirmationPopup";
    public const string ConfirmButtonId = "RestoreProgress_Confirm";
    public const string CancelButtonId = "RestoreProgress_Cancel";

    private LocalisedLabelBind _headerText = null!;
    private LocalisedLabelBind _warningText = null!;
    private LocalisedLabelBind _descriptionText = null!;
    private LocalisedLabelBind _confirmButtonText = null!;
    private LocalisedLabelBind _cancelButtonText = null!;
    private ActionBind _confirmButton = null!;
    private ActionBind _cancelButton = null!;

    /// <summary>
    /// Raised on confirm only. Cancelling raises nothing, so the asking popup keeps its state and
    /// both sides stay available.
    /// </summary>
    public event Action? OnConfirmed;

    public override string PopupName => Name;

    public override void Init(Panel panel)
    {
        base.Init(panel);
        _headerText = panel.Bind<LocalisedLabelBind>("Header");
        _warningText = panel.Bind<LocalisedLabelBind>("WarningText");
        _descriptionText = panel.Bind<LocalisedLabelBind>("DescriptionText");
        _confirmButtonText = panel.Bind<LocalisedLabelBind>("ConfirmButtonText");
        _cancelButtonText = panel.Bind<LocalisedLabelBind>("CancelButtonText");
        _confirmButton = UiUtils.CreateActionBind(panel, "ConfirmButton", ConfirmButtonId, true);
        _cancelButton = UiUtils.CreateActionBind(panel, "CancelButton", CancelButtonId, true);
        _confirmButton.Triggered += ConfirmAction;
        // Cancel is wired straight to closing, with no handler between.
        _cancelButton.Triggered += CloseButtonOnTriggered;
        Service.GlobalEvent.AddListener<TutorialSequenceStepInitEvent>(OnTutorialStepInit);
        OnTutorialStepInit(null);
    }

    /// <summary>
    /// Call after Init; the texts are set here rather than there because the description needs the
    /// date of the chosen side.
    /// </summary>
    public void Setup(string dateText)
    {
        _headerText.SetLocalisation("UI.RestoreProgress.Confirmation.Header");
        _warningText.SetLocalisation("UI.RestoreProgress.Confirmation.Description1");
        _descriptionText.SetLocalisation("UI.RestoreProgress.Confirmation.Description2", dateText);
        _confirmButtonText.SetLocalisation("UI.RestoreProgress.Button.Confirm");
        _cancelButtonText.SetLocalisation("UI.RestoreProgress.Button.Cancel");
    }

    public override void DeInit()
    {
        base.DeInit();
        _confirmButton.Triggered -= ConfirmAction;
        _cancelButton.Triggered -= CloseButtonOnTriggered;
        Service.GlobalEvent.RemoveListener<TutorialSequenceStepInitEvent>(OnTutorialStepInit);
        List<string>? allowed = Data.Battle.UiButtons?.UiButtonsExcludedFromDisable;
        allowed?.Remove(ConfirmButtonId);
        allowed?.Remove(CancelButtonId);
    }

    private void ConfirmAction()
    {
        // The choice is carried out before this popup closes: the device side starts closing the
        // choice popup, and the cloud side applies the copy and may dispatch the restart. This
        // popup then closes even if the cloud copy was refused.
        OnConfirmed?.Invoke();
        CloseButtonOnTriggered();
    }

    private void OnTutorialStepInit(TutorialSequenceStepInitEvent? stepInit)
    {
        // Runs at opening and at each later tutorial step, so both answers stay usable if a step
        // starts while the question is open.
        List<string>? allowed = Data.Battle.UiButtons?.UiButtonsExcludedFromDisable;
        allowed?.Add(ConfirmButtonId);
        allowed?.Add(CancelButtonId);
    }
}
