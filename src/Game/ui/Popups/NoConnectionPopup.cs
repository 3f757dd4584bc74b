/*
 * Shows three fixed texts and an OK button that closes the popup; the sign-in button waits for
 * this popup to be hidden before it can be used again.
 */
using Client.Scripts.DataStorage;

namespace Client.Scripts.Ui;

/// <summary>"NoConnectionPopup": the message after a failed manual sign-in, closed by its OK button.</summary>
public sealed class NoConnectionPopup : BasePopup
{
    public const string Name = "NoConnectionPopup";
    public const string OkButtonId = "NoConnectionPopup_OkButton";

    private ActionBind _okButton = null!;

    public override string PopupName => Name;

    public override void Init(Panel panel)
    {
        base.Init(panel);
        _okButton = UiUtils.CreateActionBind(panel, "OkButton", OkButtonId, true);
        panel.Bind<LocalisedLabelBind>("HeaderText").SetLocalisation("UI.CloudSave.NoConnection.Header");
        panel.Bind<LocalisedLabelBind>("DescriptionText").SetLocalisation("UI.CloudSave.NoConnection.Description");
        panel.Bind<LocalisedLabelBind>("OkButtonText").SetLocalisation("UI.CloudSave.NoConnection.Ok");
        _okButton.Triggered += OnOk;
        // Keeps OK usable while the other buttons are disabled; DeInit takes the id off again.
        Data.Battle.UiButtons?.UiButtonsExcludedFromDisable.Add(OkButtonId);
    }

    public override void DeInit()
    {
        _okButton.Triggered -= OnOk;
        Data.Battle.UiButtons?.UiButtonsExcludedFromDisable.Remove(OkButtonId);
        base.DeInit();
    }

    /// <summary>
    /// Goes through the base class's close-button path, so OK acts as a press on the close button
    /// would.
    /// </summary>
    private void OnOk() => InvokeCloseButtonOnTriggered();
}
