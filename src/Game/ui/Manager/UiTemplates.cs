using Client.Scripts.Tools;
using Halvorn.Engine;

namespace Client.Scripts.Korvath.Configs;

/// <summary>
/// The interface's templates (asset "Configs/UiTemplates"): the interface canvas and camera, and the templates of
/// the screen, world-space and subpanels by panel name. Panel templates are loaded by their resource path at every
/// lookup (the resource system caches the parsed file, not this asset).
/// </summary>
public sealed class UiTemplates
{
    [Serialized] private Template? _canvasTemplate = null;
    [Serialized] private Template? _cameraTemplate = null;
    [Serialized] private PanelTemplateLink[] _panelTemplateLinks = Array.Empty<PanelTemplateLink>();
    [Serialized] private PanelTemplateLink[] _subpanelTemplateLinks = Array.Empty<PanelTemplateLink>();

    public UiTemplates()
    {
    }

    /// <summary>A configuration made in code (tests and tools).</summary>
    internal UiTemplates(Template? canvasTemplate, Template? cameraTemplate, PanelTemplateLink[] panelTemplateLinks, PanelTemplateLink[] subpanelTemplateLinks)
    {
        _canvasTemplate = canvasTemplate;
        _cameraTemplate = cameraTemplate;
        _panelTemplateLinks = panelTemplateLinks;
        _subpanelTemplateLinks = subpanelTemplateLinks;
    }

    public Template? CanvasTemplate => _canvasTemplate;

    public Template? CameraTemplate => _cameraTemplate;

    public IReadOnlyList<PanelTemplateLink> PanelTemplateLinks => _panelTemplateLinks ?? Array.Empty<PanelTemplateLink>();

    public IReadOnlyList<PanelTemplateLink> SubpanelTemplateLinks => _subpanelTemplateLinks ?? Array.Empty<PanelTemplateLink>();

    /// <summary>The template of the first panel link with this id; null (logged) when none has it.</summary>
    public Template? GetPanelTemplate(string panelName) => Find(PanelTemplateLinks, panelName, "Not found panel with id: ");

    /// <summary>The template of the first subpanel link with this id; null (logged) when none has it.</summary>
    public Template? GetSubpanelTemplate(string panelName) => Find(SubpanelTemplateLinks, panelName, "Not found subpanel with id: ");

    private static Template? Find(IReadOnlyList<PanelTemplateLink> links, string name, string notFound)
    {
        for (int i = 0; i < links.Count; i++)
        {
            PanelTemplateLink link = links[i];
            if (link != null && string.Equals(link.Id, name, StringComparison.Ordinal))
            {
                return link.Load();
            }
        }

        EngineLog.Error(notFound + name);
        return null;
    }
}

/// <summary>A panel or subpanel name and the resource path of its template.</summary>
public sealed class PanelTemplateLink
{
    public string Id = string.Empty;

    /// <summary>The template's resource path ("Templates/Ui/SettingsPopup"), or its authoring path under a resource folder.</summary>
    public string TemplateLink = string.Empty;

    /// <summary>Loads the linked template (null, logged by the resource layer's caller, when it is missing).</summary>
    public Template? Load()
    {
        string path = TemplateLink ?? string.Empty;
        if (path.Contains("/Resources/", StringComparison.Ordinal))
        {
            path = AssetPath.ConvertToResourcesPath(path);
        }

        Template? template = path.Length > 0 ? Resources.Load<Template>(path) : null;
        if (template == null)
        {
            EngineLog.Error("UiTemplates: the template of " + Id + " (" + path + ") does not load");
        }

        return template;
    }
}
