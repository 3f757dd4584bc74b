namespace Halvorn.Engine;

/// <summary>A loaded scene: a name and its ordered root objects.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    internal Scene(string name, bool persistent)
    {
        Name = name;
        IsPersistent = persistent;
    }

    public string Name { get; }

    /// <summary>True for the scene that holds objects kept across scene loads.</summary>
    public bool IsPersistent { get; }

    public bool IsLoaded { get; internal set; } = true;

    public int RootCount => _roots.Count;

    public SceneObject GetRoot(int index) => _roots[index];

    /// <summary>Fills <paramref name="into"/> (cleared first) with the root objects in order.</summary>
    public void GetRootObjects(List<SceneObject> into)
    {
        into.Clear();
        into.AddRange(_roots);
    }

    /// <summary>
    /// The first <typeparamref name="T"/> of the scene: the roots in order, each searched in pre-order.
    /// </summary>
    public T? FindFirst<T>(bool includeInactive = false)
        where T : class
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            T? found = _roots[i].GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Every <typeparamref name="T"/> of the scene in root order, pre-order inside each root.</summary>
    public void FindAll<T>(List<T> into, bool includeInactive = false)
        where T : class
    {
        into.Clear();
        var part = new List<T>();
        for (int i = 0; i < _roots.Count; i++)
        {
            _roots[i].GetComponentsInChildren(part, includeInactive);
            into.AddRange(part);
        }
    }

    /// <summary>A root object by name, or a descendant by a path whose first segment names a root.</summary>
    public SceneObject? Find(string path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return null;
        }

        int slash = path.IndexOf('/');
        string rootName = slash < 0 ? path : path[..slash];
        for (int i = 0; i < _roots.Count; i++)
        {
            if (_roots[i].Name == rootName)
            {
                if (slash < 0)
                {
                    return _roots[i];
                }

                Transform? t = _roots[i].Transform.Find(path[(slash + 1)..]);
                if (t != null)
                {
                    return t.SceneObject;
                }
            }
        }

        return null;
    }

    public override string ToString() => Name;

    internal void AddRoot(SceneObject obj)
    {
        if (!_roots.Contains(obj))
        {
            _roots.Add(obj);
        }
    }

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    internal int RootIndexOf(SceneObject obj) => _roots.IndexOf(obj);

    internal void MoveRoot(SceneObject obj, int index)
    {
        int current = _roots.IndexOf(obj);
        if (current < 0)
        {
            return;
        }

        _roots.RemoveAt(current);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), obj);
    }

    internal void CopyRoots(List<SceneObject> into)
    {
        into.Clear();
        into.AddRange(_roots);
    }
}

/// <summary>
/// Loads scenes by name. A load requested during a frame runs at the frame's last step: every loaded scene but the
/// persistent one is destroyed, the new scene is built (from a registered builder, or from
/// <c>content/Scenes/&lt;name&gt;.scene.json</c>), and <see cref="SceneLoaded"/> fires once its objects have woken.
/// </summary>
public sealed class SceneManager
{
    private readonly Runtime _runtime;
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly List<SceneObject> _scratch = new();
    private string? _requested;

    internal SceneManager(Runtime runtime)
    {
        _runtime = runtime;
        PersistentScene = new Scene("Persistent", persistent: true);
        ActiveScene = new Scene("Untitled", persistent: false);
    }

    /// <summary>Raised once a newly loaded scene's objects exist and have run their awake and enable steps.</summary>
    public event Action<Scene>? SceneLoaded;

    public Scene ActiveScene { get; private set; }

    /// <summary>The scene that keeps objects across loads (frame timer driver, audio manager, scene loader).</summary>
    public Scene PersistentScene { get; }

    /// <summary>True from a load request until the new scene is built.</summary>
    public bool IsLoading => _requested != null;

    /// <summary>
    /// Resolves a scene name to a builder when no code builder is registered (set by the resource layer to read
    /// scene files). Returns null for an unknown scene.
    /// </summary>
    public Func<string, Action<Scene>?>? FileSceneResolver { get; set; }

    /// <summary>Registers a code builder for a scene name (tests, demo scenes).</summary>
    public void Register(string name, Action<Scene> builder) => _builders[name] = builder;

    public bool HasScene(string name) => _builders.ContainsKey(name) || FileSceneResolver?.Invoke(name) != null;

    /// <summary>Requests a load; it replaces every loaded scene at the end of the frame.</summary>
    public void Load(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            EngineLog.Error("Scenes.Load: empty scene name");
            return;
        }

        _requested = name;
    }

    /// <summary>Moves a root object (and its subtree) into the persistent scene.</summary>
    public void KeepAcrossLoads(SceneObject root)
    {
        if (root.Transform.Parent != null)
        {
            root.Transform.SetParent(null, true);
        }

        if (root.Scene == PersistentScene)
        {
            return;
        }

        root.Scene?.RemoveRoot(root);
        root.MoveToScene(PersistentScene);
        PersistentScene.AddRoot(root);
    }

    /// <summary>
    /// Builds the first scene before the first frame runs (the host's boot). Later calls behave like
    /// <see cref="Load"/>.
    /// </summary>
    public void BootInto(string name)
    {
        Load(name);
        if (_runtime.Time.FrameCount == 0)
        {
            RunPendingLoad();
        }
    }

    internal bool HasPendingLoad => _requested != null;

    /// <summary>Runs a requested load now (the frame's scene-switch step).</summary>
    internal void RunPendingLoad()
    {
        string? name = _requested;
        if (name == null)
        {
            return;
        }

        _requested = null;
        Action<Scene>? builder = _builders.TryGetValue(name, out Action<Scene>? b) ? b : FileSceneResolver?.Invoke(name);

        Scene old = ActiveScene;
        old.CopyRoots(_scratch);
        for (int i = 0; i < _scratch.Count; i++)
        {
            _runtime.DestroyNow(_scratch[i]);
        }

        _scratch.Clear();
        old.IsLoaded = false;

        var scene = new Scene(name, persistent: false);
        ActiveScene = scene;
        _runtime.OnSceneSwitched();
        if (builder == null)
        {
            EngineLog.Error($"Scenes.Load: no scene named '{name}'");
        }
        else
        {
            try
            {
                builder(scene);
            }
            catch (Exception e)
            {
                EngineLog.Exception("Scenes.Load " + name, e);
            }
        }

        try
        {
            SceneLoaded?.Invoke(scene);
        }
        catch (Exception e)
        {
            EngineLog.Exception("SceneLoaded", e);
        }
    }
}
