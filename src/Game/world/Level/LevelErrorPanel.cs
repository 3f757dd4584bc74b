using Client.Scripts.Korvath.Services;
using Client.Scripts.Ui;
using Halvorn.Engine;
using Halvorn.Engine.UI;

namespace Client.Scripts.Korvath.Controllers;

/// <summary>
/// A plain panel that tells the player on screen that the level could not be built, with the reason. Made from the
/// template "Templates/Ui/LevelErrorPanel" over the interface canvas (or a canvas of its own when the level has no
/// panel manager). It has no buttons: the battle goes on without the level, and the next level start tries again.
/// </summary>
public static class LevelErrorPanel
{
    public const string TemplatePath = "Templates/Ui/LevelErrorPanel";

    /// <summary>The panel's root, named like the template.</summary>
    public const string ObjectName = "LevelErrorPanel";

    /// <summary>Shows the panel with <paramref name="message"/>; returns its root, or null when the template is missing (logged).</summary>
    public static SceneObject? Show(string message)
    {
        Template? template = Resources.Load<Template>(TemplatePath);
        if (template == null)
        {
            EngineLog.Error("LevelErrorPanel: the template " + TemplatePath + " is missing; the level error stays in the log only");
            return null;
        }

        SceneObject root = template.Instantiate(Service.UiManager.RootTransform);
        root.Name = ObjectName;
        Panel? panel = root.GetComponent<Panel>();
        if (panel != null && panel.HasObjectToBind("MessageText"))
        {
            panel.Bind<LabelBind>("MessageText").Text = message;
        }

        return root;
    }
}
