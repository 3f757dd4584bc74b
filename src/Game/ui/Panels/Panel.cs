using Halvorn.Engine;

namespace Client.Scripts.Ui;

/// <summary>
/// The table of a template's bindable children: controllers ask it for a child by bind name and get a typed bind
/// back. The table is built from <see cref="_links"/> on first use and never changes.
/// </summary>
public sealed class Panel : Behaviour
{
    public ObjectLink[] _links = Array.Empty<ObjectLink>();

    private Dictionary<string, SceneObject?>? _dictionary;

    /// <summary>A bindable child of a panel: its bind name and its object (which may be missing).</summary>
    public sealed class ObjectLink
    {
        public string Name = string.Empty;

        public SceneObject? Object;
    }

    /// <summary>Binds the child named <paramref name="bindName"/> as a <typeparamref name="T"/>.</summary>
    /// <exception cref="ArgumentException">The name is not in the table, or its object lacks what the bind needs.</exception>
    public T Bind<T>(string bindName)
        where T : IBind, new()
    {
        Dictionary<string, SceneObject?> table = Table;
        if (!table.TryGetValue(bindName, out SceneObject? obj))
        {
            throw new ArgumentException(
                "Panel " + Name + " not contains bind name: [" + bindName + "]; _dictionary=[" + string.Join(", ", table.Keys) + "]",
                nameof(bindName));
        }

        var bind = new T();
        if (obj == null || !bind.Init(obj))
        {
            throw new ArgumentException(
                string.Format(System.Globalization.CultureInfo.InvariantCulture, "Panel {0} incorrect binding: [{1}] to type {2}", Name, bindName, typeof(T).FullName),
                nameof(bindName));
        }

        return bind;
    }

    /// <summary>True when the name is in the table and its object is present.</summary>
    public bool HasObjectToBind(string bindName) => Table.TryGetValue(bindName, out SceneObject? obj) && obj.IsAlive();

    private Dictionary<string, SceneObject?> Table
    {
        get
        {
            if (_dictionary != null)
            {
                return _dictionary;
            }

            var table = new Dictionary<string, SceneObject?>(StringComparer.Ordinal);
            foreach (ObjectLink link in _links)
            {
                if (!table.TryAdd(link.Name, link.Object))
                {
                    throw new ArgumentException("Panel " + Name + " lists the bind name [" + link.Name + "] twice", nameof(_links));
                }
            }

            _dictionary = table;
            return table;
        }
    }
}

/// <summary>A typed wrapper around the one component of a bound child that a controller needs.</summary>
public interface IBind
{
    /// <summary>Takes the needed component from the object; true when it is there.</summary>
    bool Init(SceneObject sceneObject);
}

/// <summary>The bound child object itself.</summary>
public sealed class SceneObjectBind : IBind
{
    public SceneObject SceneObject { get; set; } = null!;

    public bool Init(SceneObject sceneObject)
    {
        SceneObject = sceneObject;
        return true;
    }
}

/// <summary>The child's own panel (a nested subpanel).</summary>
public sealed class SubpanelBind : IBind
{
    public Panel Panel { get; private set; } = null!;

    public bool Init(SceneObject sceneObject)
    {
        Panel? panel = sceneObject.GetComponent<Panel>();
        if (panel == null)
        {
            return false;
        }

        Panel = panel;
        return true;
    }
}
