/*
 * Fills a popup's title, description and confirm label with fixed localisation keys, and lets an
 * optional confirm button share the inherited close handler. Init subscribes that handler and
 * DeInit removes it, so the two calls belong together.
 */
namespace Client.Scripts.Ui.Controllers;

/// <summary>"TutorialFortuneWheelPopUp": what the fortune wheel is, opened by the wheel screen's information button.</summary>
public sealed class TutorialFortuneWheelPopUp : BasePopup
{
    public const string Name = "TutorialFortuneWheelPopUp";

    /// <summary>
    /// Stays null when the panel has no "ConfirmButton" object, hence the check in DeInit.
    /// </summary>
    private ActionBind? _confirmButton;

    public override string PopupName => Name;

    public override void Init(Panel panel)
    {
        base.Init(panel);
        panel.Bind<LocalisedLabelBind>("TitleText").SetLocalisation("UI.SpinningWheel.Header");
        panel.Bind<LocalisedLabelBind>("DescriptionText").SetLocalisation("UI.SpinningWheel.Description.Default");
        panel.Bind<LocalisedLabelBind>("ConfirmText").SetLocalisation("UI.Building.Button");

        // The confirm button only closes, as the close button does.
        if (panel.HasObjectToBind("ConfirmButton"))
        {
            _confirmButton = UiUtils.CreateActionBind(panel, "ConfirmButton", "TutorialFortuneWheelPopUp_Confirm", true);
            _confirmButton.Triggered += CloseButtonOnTriggered;
        }
    }

    public override void DeInit()
    {
        base.DeInit();
        if (_confirmButton != null)
        {
            // Must name the same handler that Init added, or the subscription would remain.
            _confirmButton.Triggered -= CloseButtonOnTriggered;
        }
    }
}
