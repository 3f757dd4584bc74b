using Client.Scripts.Korvath.LevelStorage;
using Halvorn.Engine;

namespace Client.Scripts.Korvath.Configs;

/// <summary>
/// The templates levels are built from, found by their object names: the level templates, the inner templates used
/// inside levels (sector pieces) and the tower template. Loaded from "Configs/LevelTemplatesConfig", whose template
/// fields are resource paths; <see cref="Init"/> builds the name lookups after loading.
/// </summary>
public sealed class LevelTemplatesConfig
{
    [Serialized]
    private List<Template?> _templates = new();

    [Serialized]
    private List<Template?> _innerTemplates = new();

    [Serialized]
    private Template? _towerTemplate = null;

    private readonly Dictionary<string, Template> _templatesDictionary;
    private readonly Dictionary<string, Template> _innerTemplatesDictionary;

    public LevelTemplatesConfig()
    {
        _templatesDictionary = new Dictionary<string, Template>(StringComparer.Ordinal);
        _innerTemplatesDictionary = new Dictionary<string, Template>(StringComparer.Ordinal);
    }

    /// <summary>A configuration made in code (tests and tools); <see cref="Init"/> still builds the lookups.</summary>
    internal LevelTemplatesConfig(IEnumerable<Template> templates, IEnumerable<Template> innerTemplates, Template? towerTemplate)
        : this()
    {
        _templates = new List<Template?>(templates);
        _innerTemplates = new List<Template?>(innerTemplates);
        _towerTemplate = towerTemplate;
    }

    /// <summary>The level templates in list order (entries whose file was missing are null).</summary>
    public IReadOnlyList<Template?> Templates => _templates;

    public IReadOnlyList<Template?> InnerTemplates => _innerTemplates;

    public Template? TowerTemplate => _towerTemplate;

    /// <summary>Builds the name lookups of both lists.</summary>
    public void Init()
    {
        Index(_templates, _templatesDictionary, "_templates");
        Index(_innerTemplates, _innerTemplatesDictionary, "_innerTemplates");
    }

    /// <summary>The name a level file stores for a template: its object name.</summary>
    public string GetTemplateId(Template template)
    {
        ArgumentNullException.ThrowIfNull(template);
        return template.Name;
    }

    /// <summary>The level template of that name; an unknown name is logged and the first template given instead.</summary>
    public Template? GetTemplateById(string id)
    {
        if (_templatesDictionary.TryGetValue(id, out Template? template))
        {
            return template;
        }

        LevelLog.Error("Template not found in LevelTemplatesConfig: " + id);
        return _templates.Count > 0 ? _templates[0] : null;
    }

    /// <summary>The inner template of that name; an unknown name is logged and the first inner template given instead.</summary>
    public Template? GetInnerTemplateById(string id)
    {
        if (_innerTemplatesDictionary.TryGetValue(id, out Template? template))
        {
            return template;
        }

        LevelLog.Error("Inner template not found in LevelTemplatesConfig: " + id);
        return _innerTemplates.Count > 0 ? _innerTemplates[0] : null;
    }

    /// <summary>Appends, in the given order, the templates not listed yet.</summary>
    public void AddTemplates(IEnumerable<Template> templates)
    {
        ArgumentNullException.ThrowIfNull(templates);
        var listed = new HashSet<Template>();
        foreach (Template? t in _templates)
        {
            if (t != null)
            {
                listed.Add(t);
            }
        }

        var collected = new List<Template>();
        foreach (Template t in templates)
        {
            if (!listed.Contains(t))
            {
                collected.Add(t);
            }
        }

        if (collected.Count == 0)
        {
            return;
        }

        var replaced = new List<Template?>(_templates.Count + collected.Count);
        replaced.AddRange(_templates);
        replaced.AddRange(collected);
        _templates = replaced;
    }

    public void Clear() => _templates.Clear();

    private static void Index(List<Template?> list, Dictionary<string, Template> dictionary, string field)
    {
        dictionary.Clear();
        for (int i = 0; i < list.Count; i++)
        {
            Template? template = list[i];
            if (template == null)
            {
                LevelLog.Error($"LevelTemplatesConfig.Init: entry {i} of {field} names no template");
                continue;
            }

            if (!dictionary.TryAdd(template.Name, template))
            {
                LevelLog.Error($"LevelTemplatesConfig.Init: two templates of {field} are named {template.Name}; the first is kept");
            }
        }
    }
}
