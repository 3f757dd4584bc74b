namespace Halvorn.Engine;

/// <summary>Loads content by path (stand-in until the resource layer lands).</summary>
public sealed partial class ResourceSystem
{
    private readonly Runtime _runtime;

    internal ResourceSystem(Runtime runtime, string contentPath)
    {
        _runtime = runtime;
        ContentPath = contentPath;
    }

    public string ContentPath { get; }

    internal void CompletePendingLoads()
    {
        _ = _runtime;
    }
}

/// <summary>A template (prefab): a stored object tree instantiated fresh each time.</summary>
public sealed partial class Template
{
    private readonly Func<Transform?, SceneObject> _build;

    public Template(string path, Func<Transform?, SceneObject> build)
    {
        Path = path;
        _build = build;
    }

    public string Path { get; }

    public SceneObject Instantiate(Transform? parent) => _build(parent);
}
