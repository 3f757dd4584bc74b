namespace Halvorn.Engine;

/// <summary>
/// A template (prefab): a stored object tree. Every <see cref="Instantiate(Transform?)"/> builds fresh objects from
/// the tree parsed once: the root keeps the template's local transform and is named after the template's root with
/// "(Clone)" appended; the behaviours of the new tree wake (awake, enable) in pre-order once every object, component,
/// value and reference is in place.
/// </summary>
public sealed partial class Template
{
    private readonly Func<Transform?, SceneObject>? _build;
    private TemplateTree? _tree;
    private string _cloneName;

    /// <summary>A template built by code rather than read from a file (tests, generated content).</summary>
    public Template(string path, Func<Transform?, SceneObject> build)
    {
        Path = path;
        _build = build ?? throw new ArgumentNullException(nameof(build));
        Name = ResourcePath.LastSegment(path);
        _cloneName = Name + "(Clone)";
    }

    internal Template(string path)
    {
        Path = path;
        Name = ResourcePath.LastSegment(path);
        _cloneName = Name + "(Clone)";
        IsParsing = true;
    }

    /// <summary>Content path of the template file, without extension.</summary>
    public string Path { get; }

    /// <summary>The name of the template's root object.</summary>
    public string Name { get; private set; }

    /// <summary>Number of objects one instance has (0 for code-built templates).</summary>
    public int NodeCount => _tree?.Nodes.Length ?? 0;

    internal bool IsParsing { get; private set; }

    internal TemplateTree? Tree => _tree;

    /// <summary>Builds a fresh copy under <paramref name="parent"/> (null: a root of the active scene).</summary>
    public SceneObject Instantiate(Transform? parent)
    {
        if (_build != null)
        {
            return _build(parent);
        }

        if (_tree == null)
        {
            return StandIn(parent);
        }

        return _tree.Instantiate(parent, _cloneName);
    }

    /// <summary>Builds a fresh copy under <paramref name="parent"/>, its root placed at a world position and rotation.</summary>
    public SceneObject Instantiate(Transform? parent, Vector3 position, Quaternion rotation)
    {
        if (_build != null)
        {
            SceneObject built = _build(parent);
            built.Transform.SetPositionAndRotation(position, rotation);
            return built;
        }

        if (_tree == null)
        {
            return StandIn(parent);
        }

        return _tree.Instantiate(parent, _cloneName, position, rotation);
    }

    /// <summary>
    /// Loads the controllers its animators name (kept by the runtime, as a first use would keep them), so that an
    /// instance's first animation does not read and parse one.
    /// </summary>
    public void LoadAnimatorControllers()
    {
        if (_tree == null)
        {
            return;
        }

        foreach (TemplateNode node in _tree.Nodes)
        {
            foreach (TemplateComponent component in node.Components)
            {
                if (component.Type.Type != typeof(Animator))
                {
                    continue;
                }

                foreach (TemplateAssignment assignment in component.Assignments)
                {
                    if (assignment.Member.Name == nameof(Animator.Controller) && assignment.Plan is ConstantPlan { Value: string { Length: > 0 } path })
                    {
                        AnimatorControllerLibrary.Load(path);
                    }
                }
            }
        }
    }

    public override string ToString() => Path;

    internal void Complete(TemplateTree? tree)
    {
        IsParsing = false;
        _tree = tree;
        if (tree != null)
        {
            Name = tree.Nodes[0].Name;
            _cloneName = Name + "(Clone)";
        }
    }

    private SceneObject StandIn(Transform? parent)
    {
        // Only reachable through a template that refers to itself from a field and then failed to load.
        EngineLog.Error($"Template '{Path}' has no object tree; an empty object stands in");
        return new SceneObject(_cloneName, null, parent);
    }
}
