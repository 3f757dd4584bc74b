namespace Client.Scripts.Ui.Controllers;

/// <summary>The settings popup; a plain screen with its title and a close button until its toggles are built.</summary>
public sealed class SettingsPopup : PlainScreen
{
    public const string PanelName = "SettingsPopup";

    public SettingsPopup()
        : base(PanelName, "UI.Settings.Title")
    {
    }

    /// <summary>The point the popup would grow out of; kept until the popup has its animation.</summary>
    public Halvorn.Engine.Transform? AnimationRoot { get; private set; }

    public void SetAnimationRootTransform(Halvorn.Engine.Transform? root, bool playShownAnimation) => AnimationRoot = root;
}
