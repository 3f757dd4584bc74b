namespace Halvorn.Engine;

/// <summary>
/// An object of a scene: a name, an active flag, a layer, a transform and an ordered list of components.
/// New objects become roots of the active scene unless given a parent.
/// </summary>
public sealed class SceneObject
{
    internal readonly List<Component> _components = new(4);
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private bool _suspended;
    private int _layer;

    /// <summary>Creates an active root object in the active scene.</summary>
    public SceneObject(string name = "Object")
        : this(name, null, suspended: false)
    {
    }

    /// <summary>Creates an object with a custom transform kind (for example a rect transform) under a parent.</summary>
    public SceneObject(string name, Transform? transform, Transform? parent = null)
        : this(name, transform, suspended: false, parent)
    {
    }

    internal SceneObject(string name, Transform? transform, bool suspended, Transform? parent = null)
    {
        Runtime runtime = Runtime.RequireCurrent();
        Name = name;
        InstanceId = InstanceIds.Next();
        _suspended = suspended;
        Transform = transform ?? new Transform();
        if (Transform._owner != null)
        {
            throw new ArgumentException("The transform already belongs to another object.", nameof(transform));
        }

        Transform._owner = this;
        _components.Add(Transform);
        Transform.OnAttached();

        if (parent != null)
        {
            Transform._parent = parent;
            parent.AddChild(Transform);
            parent.MarkDrawChanged();
            Scene = parent.SceneObject.Scene;
            _layer = parent.SceneObject._layer;
            _activeInHierarchy = parent.SceneObject._activeInHierarchy;
        }
        else
        {
            Scene = runtime.Scenes.ActiveScene;
            Scene.AddRoot(this);
            _activeInHierarchy = true;
        }
    }

    public string Name { get; set; }

    public int InstanceId { get; }

    /// <summary>A free tag; the main camera carries "MainCamera".</summary>
    public string Tag { get; set; } = "Untagged";

    public Transform Transform { get; }

    public Scene? Scene { get; private set; }

    public bool IsDestroyed { get; internal set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy && !IsDestroyed;

    /// <summary>True while the object is being built from a template and its behaviours have not woken yet.</summary>
    internal bool IsSuspended => _suspended;

    internal bool _pendingDestroy;

    /// <summary>Grows whenever a component is added or removed (the interface caches what an object draws by it).</summary>
    internal int _componentVersion;


    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Layers run from 0 to 31.");
            }

            if (_layer == value)
            {
                return;
            }

            _layer = value;
            for (int i = 0; i < _components.Count; i++)
            {
                if (_components[i] is Renderer r)
                {
                    r._renderSet?.LayerChanged(r, value);
                }
            }
        }
    }

    /// <summary>Sets the layer of this object and all its descendants.</summary>
    public void SetLayerRecursively(int layer)
    {
        Layer = layer;
        List<Transform> children = Transform._children;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].SceneObject.SetLayerRecursively(layer);
        }
    }

    public int ComponentCount => _components.Count;

    public Component GetComponentAt(int index) => _components[index];

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed)
        {
            return;
        }

        _activeSelf = value;
        RefreshActiveInHierarchy();
    }

    public T AddComponent<T>()
        where T : Component, new()
    {
        var component = new T();
        Attach(component);
        return component;
    }

    /// <summary>Attaches a component instance that was created elsewhere (template building, registries).</summary>
    public T AddComponent<T>(T component)
        where T : Component
    {
        Attach(component);
        return component;
    }

    public T GetOrAddComponent<T>()
        where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    /// <summary>The first component that is a <typeparamref name="T"/> (exact, derived or implementing it).</summary>
    public T? GetComponent<T>()
        where T : class
    {
        List<Component> list = _components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is T t && !list[i].IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) with every component that is a <typeparamref name="T"/>.</summary>
    public void GetComponents<T>(List<T> into)
        where T : class
    {
        into.Clear();
        AppendComponents(into);
    }

    /// <summary>The first <typeparamref name="T"/> on this object, then on its descendants in pre-order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        T? own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }

        List<Transform> children = Transform._children;
        for (int i = 0; i < children.Count; i++)
        {
            T? found = children[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// Fills <paramref name="into"/> (cleared first) with the <typeparamref name="T"/> components of this object and
    /// its descendants in pre-order; inactive objects are skipped unless <paramref name="includeInactive"/>.
    /// </summary>
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false)
        where T : class
    {
        into.Clear();
        CollectInChildren(into, includeInactive);
    }

    /// <summary>The first <typeparamref name="T"/> on this object or its nearest ancestor that has one.</summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        for (Transform? t = Transform; t != null; t = t._parent)
        {
            T? c = t.SceneObject.GetComponent<T>();
            if (c != null)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>Queues the object for destruction at the frame's destroy step.</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed)
        {
            return;
        }

        Runtime.RequireCurrent().QueueDestroy(obj);
    }

    /// <summary>Queues a single component for removal at the frame's destroy step.</summary>
    public static void Destroy(Component? component)
    {
        if (component == null || component.IsDestroyed)
        {
            return;
        }

        if (component is Transform t)
        {
            Destroy(t.SceneObject);
            return;
        }

        Runtime.RequireCurrent().QueueDestroy(component);
    }

    /// <summary>Destroys the object and its descendants now.</summary>
    public static void DestroyImmediate(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed)
        {
            return;
        }

        Runtime.RequireCurrent().DestroyNow(obj);
    }

    /// <summary>Removes a single component now: later lookups on its object no longer find it.</summary>
    public static void DestroyImmediate(Component? component)
    {
        if (component == null || component.IsDestroyed)
        {
            return;
        }

        if (component is Transform t)
        {
            DestroyImmediate(t.SceneObject);
            return;
        }

        Runtime.RequireCurrent().DestroyComponentNow(component);
    }

    /// <summary>Builds a fresh copy of a template under <paramref name="parent"/> (null: a root of the active scene).</summary>
    public static SceneObject Instantiate(Template template, Transform? parent = null) => template.Instantiate(parent);

    /// <summary>The slash-separated names from the root down to this object.</summary>
    public string GetPath()
    {
        if (Transform._parent == null)
        {
            return Name;
        }

        return Transform._parent.SceneObject.GetPath() + "/" + Name;
    }

    public override string ToString() => Name;

    internal void Attach(Component component)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add {component.GetType().Name} to destroyed '{Name}'.");
        }

        if (component._owner != null)
        {
            throw new InvalidOperationException($"{component.GetType().Name} already belongs to '{component._owner.Name}'.");
        }

        if (component is Transform)
        {
            throw new InvalidOperationException("An object has exactly one transform; pass it to the constructor.");
        }

        component._owner = this;
        _components.Add(component);
        _componentVersion++;
        Transform.MarkDrawChanged();
        component.OnAttached();
        if (component is Behaviour b && !_suspended && ActiveInHierarchy)
        {
            Runtime.RequireCurrent().Wake(b);
        }
    }

    internal void RemoveComponent(Component component)
    {
        _components.Remove(component);
        _componentVersion++;
        Transform.MarkDrawChanged();
    }

    internal void MoveToScene(Scene? scene)
    {
        if (Scene == scene)
        {
            return;
        }

        Scene = scene;
        List<Transform> children = Transform._children;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].SceneObject.MoveToScene(scene);
        }
    }

    /// <summary>Recomputes the in-hierarchy flag of this subtree and runs the enable or disable steps it implies.</summary>
    internal void RefreshActiveInHierarchy()
    {
        Transform? parent = Transform._parent;
        bool parentActive = parent == null || parent.SceneObject._activeInHierarchy;
        bool now = parentActive && _activeSelf;
        if (now == _activeInHierarchy)
        {
            return;
        }

        Runtime runtime = Runtime.RequireCurrent();
        _activeInHierarchy = now;
        Transform.MarkDrawChanged();
        if (now)
        {
            if (!_suspended)
            {
                runtime.WakeObject(this);
            }
        }
        else
        {
            runtime.SleepObject(this);
        }

        List<Transform> children = Transform._children;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].SceneObject.RefreshActiveInHierarchy();
        }
    }

    /// <summary>Ends template construction: the subtree's behaviours wake (awake, enable) in pre-order.</summary>
    internal void FinishConstruction()
    {
        Runtime runtime = Runtime.RequireCurrent();
        FinishConstructionRecursive(runtime);
    }

    private void FinishConstructionRecursive(Runtime runtime)
    {
        _suspended = false;
        Transform? parent = Transform._parent;
        _activeInHierarchy = (parent == null || parent.SceneObject._activeInHierarchy) && _activeSelf;
        Transform.MarkDrawChanged();
        if (_activeInHierarchy)
        {
            runtime.WakeObject(this);
        }

        List<Transform> children = Transform._children;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].SceneObject.FinishConstructionRecursive(runtime);
        }
    }

    /// <summary>Sets the active flag while the object is suspended (template building), without any step running.</summary>
    internal void SetActiveSelfSilently(bool value) => _activeSelf = value;

    internal void SetActiveInHierarchySilently(bool value)
    {
        _activeInHierarchy = value;
        Transform.MarkDrawChanged();
    }

    private void AppendComponents<T>(List<T> into)
        where T : class
    {
        List<Component> list = _components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is T t && !list[i].IsDestroyed)
            {
                into.Add(t);
            }
        }
    }

    private void CollectInChildren<T>(List<T> into, bool includeInactive)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        AppendComponents(into);
        List<Transform> children = Transform._children;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].SceneObject.CollectInChildren(into, includeInactive);
        }
    }
}

/// <summary>Liveness tests that read well at call sites.</summary>
public static class SceneObjectExtensions
{
    /// <summary>True when the object exists and has not been destroyed.</summary>
    public static bool IsAlive(this SceneObject? obj) => obj != null && !obj.IsDestroyed;

    /// <summary>True when the component exists, is attached and has not been destroyed.</summary>
    public static bool IsAlive(this Component? component) =>
        component != null && !component.IsDestroyed && component._owner != null && !component._owner.IsDestroyed;
}
