/*
 * Fills a help popup once in Init: fixed header texts, the version name and a numbered run of
 * instruction lines.
 */
using Client.Scripts.Tools;

namespace Client.Scripts.Ui;

/// <summary>"LoginHelpPopup": step-by-step sign-in instructions with the game's version.</summary>
public sealed class LoginHelpPopup : BasePopup
{
    public const string Name = "LoginHelpPopup";
    /// <summary>
    /// The panel needs a text element for each step up to this number, as Init binds them by name.
    /// </summary>
    public const int StepCount = 5;

    public override string PopupName => Name;

    public override void Init(Panel panel)
    {
        base.Init(panel);
        panel.Bind<LocalisedLabelBind>("HeaderText").SetLocalisation("UI.Settings.LoginInstruction.Header");
        panel.Bind<LocalisedLabelBind>("SubHeaderText").SetLocalisation("UI.Settings.LoginInstruction.Description_1");
        panel.Bind<LabelBind>("VersionText").Text = VersionUtils.GetVersionName();
        for (int step = 1; step <= StepCount; step++)
        {
            string number = step.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // The number forms both names: step 1 binds "InstructionStep1Text" and shows the key
            // ending in "Step1".
            panel.Bind<LocalisedLabelBind>("InstructionStep" + number + "Text")
                .SetLocalisation("UI.Settings.LoginInstruction.Instruction.Step" + number);
        }
    }
}
