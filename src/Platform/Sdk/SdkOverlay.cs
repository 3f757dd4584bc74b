using Halvorn.Engine;
using Halvorn.Engine.UI;

namespace Halvorn.Platform.Sdk;

/// <summary>
/// The SDK's own modal canvas: an overlay drawn over every camera view (sort order <see cref="SortOrder"/>), kept
/// across scene loads. Each panel on it covers the whole screen with a graphic that takes every pointer hit, so
/// nothing below reacts while a panel shows.
/// </summary>
internal sealed class SdkOverlay
{
    public const int SortOrder = 1000;

    public const string ObjectName = "VelbrinOverlay";

    private readonly Runtime _runtime;
    private SceneObject? _root;

    public SdkOverlay(Runtime runtime)
    {
        _runtime = runtime;
    }

    /// <summary>The overlay canvas's object (made on first use).</summary>
    public SceneObject Root
    {
        get
        {
            if (_root != null && _root.IsAlive())
            {
                return _root;
            }

            var rect = new RectTransform();
            var root = new SceneObject(ObjectName, rect) { Layer = 5 };
            Canvas canvas = root.AddComponent<Canvas>();
            canvas.Mode = CanvasMode.Overlay;
            canvas.SortOrder = SortOrder;
            _runtime.Scenes.KeepAcrossLoads(root);
            _root = root;
            return root;
        }
    }

    /// <summary>Makes an inactive panel from a template on the overlay; null (logged) when the template is missing.</summary>
    public SceneObject? CreatePanel(string templatePath)
    {
        Template? template = _runtime.Resources.Load<Template>(templatePath);
        if (template == null)
        {
            EngineLog.Error("Velbrin: the panel template " + templatePath + " is missing");
            return null;
        }

        SceneObject panel = template.Instantiate(Root.Transform);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>Sets the text of the label at <paramref name="path"/> below <paramref name="panel"/> (missing labels are skipped).</summary>
    public static void SetText(SceneObject panel, string path, string text)
    {
        TextGraphic? label = panel.Transform.Find(path)?.SceneObject.GetComponent<TextGraphic>();
        if (label != null)
        {
            label.Text = text;
        }
    }

    /// <summary>The button at <paramref name="path"/> below <paramref name="panel"/>; null (logged) when it is missing.</summary>
    public static Button? FindButton(SceneObject panel, string path)
    {
        Button? button = panel.Transform.Find(path)?.SceneObject.GetComponent<Button>();
        if (button == null)
        {
            EngineLog.Error("Velbrin: the panel " + panel.Name + " has no button " + path);
        }

        return button;
    }

    /// <summary>Shows or hides the object at <paramref name="path"/> below <paramref name="panel"/>.</summary>
    public static void SetActive(SceneObject panel, string path, bool active)
    {
        panel.Transform.Find(path)?.SceneObject.SetActive(active);
    }
}
