using Halvorn.Engine;

namespace Client.Scripts.Korvath.LevelStorage;

/// <summary>What the extensions of one manager share: the level root and the level's objects by index.</summary>
public sealed class SharedStorageData
{
    private readonly Dictionary<Template, SceneObject> _templateProbes = new();
    private SceneObject? _probeParent;
    private Dictionary<SceneObject, int>? _indexes;

    /// <summary>The level root; set before the extensions apply (or collect) their data.</summary>
    public Transform? Root { get; set; }

    /// <summary>The level's objects: the object record makes the array, the template record fills it.</summary>
    public SceneObject?[]? Objects { get; set; }

    /// <summary>Writer side: the template each object was made from, in object order.</summary>
    public Template[]? ObjectTemplates { get; set; }

    /// <summary>Writer side: the index of a level object, or −1 when the object is not one of them.</summary>
    public int IndexOf(SceneObject? obj)
    {
        if (obj == null || Objects == null)
        {
            return -1;
        }

        if (_indexes == null)
        {
            _indexes = new Dictionary<SceneObject, int>(Objects.Length);
            for (int i = 0; i < Objects.Length; i++)
            {
                if (Objects[i] is { } o)
                {
                    _indexes.TryAdd(o, i);
                }
            }
        }

        return _indexes.TryGetValue(obj, out int index) ? index : -1;
    }

    /// <summary>
    /// Writer side: an untouched instance of a template, made once and kept under an inactive holder, to compare a
    /// level object with the template it came from.
    /// </summary>
    public SceneObject GetTemplateProbe(Template template)
    {
        if (_templateProbes.TryGetValue(template, out SceneObject? probe))
        {
            return probe;
        }

        if (_probeParent == null)
        {
            _probeParent = new SceneObject("Template probes");
            _probeParent.SetActive(false);
        }

        probe = template.Instantiate(_probeParent.Transform);
        _templateProbes.Add(template, probe);
        return probe;
    }

    /// <summary>Writer side: removes the template probes and forgets the object indexes.</summary>
    public void ReleaseWriterState()
    {
        SceneObject.DestroyImmediate(_probeParent);
        _probeParent = null;
        _templateProbes.Clear();
        _indexes = null;
    }
}
