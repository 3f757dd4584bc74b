using System.Collections.Concurrent;

namespace Halvorn.Engine;

/// <summary>A component type that templates may name: its name in template files, its type and how to create one.</summary>
public sealed class ComponentType
{
    internal ComponentType(string name, Type type, Func<Component> create)
    {
        Name = name;
        Type = type;
        Create = create;
    }

    public string Name { get; }

    public Type Type { get; }

    public Func<Component> Create { get; }

    public override string ToString() => Name;
}

/// <summary>
/// The closed table of component types templates may name in their "type" keys. The engine registers its own
/// (cameras, renderers, lights, colliders, animators, audio sources, particle emitters); the interface and game
/// layers register theirs at boot.
/// A template naming anything else does not load.
/// </summary>
/// <remarks>
/// Rect transforms: a template node with a "rect" gets its transform from <see cref="RectTransformFactory"/>
/// instead of a plain <see cref="Transform"/>; by default that is the interface's rect transform. When the created
/// transform implements <see cref="IRectTransformData"/> the node's rect values (anchors, pivot, size, anchored
/// position) are written to it, each only when the file gives it.
/// </remarks>
public static class ComponentRegistry
{
    private static readonly ConcurrentDictionary<string, ComponentType> _byName = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<Type, ComponentType> _byType = new();
    private static Func<Transform> _rectTransformFactory;

    static ComponentRegistry()
    {
        Register<Camera>();
        Register<ShapeRenderer>();
        Register<MeshRenderer>();
        Register<SpriteRenderer>();
        Register<LineRenderer>();
        Register<Light>();
        Register<BoxCollider>();
        Register<MeshCollider>();
        Register<Animator>();
        Register<AudioSource>();
        Register<ParticleEmitter>();
        foreach (Type ui in Halvorn.Engine.UI.UiComponents.Types)
        {
            Register(ui, () => (Component)Activator.CreateInstance(ui)!);
        }

        _rectTransformFactory = Halvorn.Engine.UI.UiComponents.CreateRectTransform;
    }

    /// <summary>
    /// Creates the transform of a template node that has a "rect" (see the class remarks); by default the
    /// interface's rect transform.
    /// </summary>
    public static Func<Transform> RectTransformFactory
    {
        get => _rectTransformFactory;
        set => _rectTransformFactory = value ?? CreatePlainTransform;
    }

    /// <summary>
    /// Registers <typeparamref name="T"/> under <paramref name="name"/> (default: the type's name). Registering the
    /// same type under the same name again does nothing; another type under a taken name is a programming error.
    /// </summary>
    public static ComponentType Register<T>(string? name = null)
        where T : Component, new() => Register(typeof(T), static () => new T(), name);

    /// <summary>Registers a component type with its own factory.</summary>
    public static ComponentType Register(Type type, Func<Component> create, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(create);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        }

        if (typeof(Transform).IsAssignableFrom(type))
        {
            throw new ArgumentException("Transforms are not components of a template node; use \"transform\" or \"rect\".", nameof(type));
        }

        name ??= type.Name;
        if (name.Length == 0)
        {
            throw new ArgumentException("A component type needs a name.", nameof(name));
        }

        var entry = new ComponentType(name, type, create);
        ComponentType stored = _byName.GetOrAdd(name, entry);
        if (stored.Type != type)
        {
            throw new InvalidOperationException($"The component name '{name}' is already registered for {stored.Type.FullName}.");
        }

        _byType.TryAdd(type, stored);
        return stored;
    }

    public static bool TryGet(string name, out ComponentType type)
    {
        bool found = _byName.TryGetValue(name, out ComponentType? entry);
        type = entry!;
        return found;
    }

    /// <summary>The registration of a type (the first name it was registered under), or null.</summary>
    public static ComponentType? Find(Type type) => _byType.TryGetValue(type, out ComponentType? entry) ? entry : null;

    public static bool IsRegistered(string name) => _byName.ContainsKey(name);

    /// <summary>Fills <paramref name="into"/> (cleared first) with the registered names, sorted.</summary>
    public static void GetNames(List<string> into)
    {
        into.Clear();
        into.AddRange(_byName.Keys);
        into.Sort(StringComparer.Ordinal);
    }

    private static Transform CreatePlainTransform() => new();
}

/// <summary>
/// The rect values of a transform that lays out in a parent rect. A rect transform implements it so template nodes
/// with a "rect" can set it up (see <see cref="ComponentRegistry.RectTransformFactory"/>).
/// </summary>
public interface IRectTransformData
{
    Vector2 AnchorMin { get; set; }

    Vector2 AnchorMax { get; set; }

    Vector2 Pivot { get; set; }

    Vector2 SizeDelta { get; set; }

    Vector2 AnchoredPosition { get; set; }
}

/// <summary>The rect values a template node gives; each is null when the file leaves it out.</summary>
public sealed class TemplateRect
{
    public Vector2? AnchorMin { get; init; }

    public Vector2? AnchorMax { get; init; }

    public Vector2? Pivot { get; init; }

    public Vector2? SizeDelta { get; init; }

    public Vector2? AnchoredPosition { get; init; }

    /// <summary>This rect with the values <paramref name="over"/> gives replacing its own.</summary>
    public TemplateRect OverriddenBy(TemplateRect? over)
    {
        if (over == null)
        {
            return this;
        }

        return new TemplateRect
        {
            AnchorMin = over.AnchorMin ?? AnchorMin,
            AnchorMax = over.AnchorMax ?? AnchorMax,
            Pivot = over.Pivot ?? Pivot,
            SizeDelta = over.SizeDelta ?? SizeDelta,
            AnchoredPosition = over.AnchoredPosition ?? AnchoredPosition,
        };
    }

    /// <summary>Writes the given values to a rect transform (anchors first, then pivot, size and position).</summary>
    public void ApplyTo(IRectTransformData target)
    {
        if (AnchorMin is { } amin)
        {
            target.AnchorMin = amin;
        }

        if (AnchorMax is { } amax)
        {
            target.AnchorMax = amax;
        }

        if (Pivot is { } pivot)
        {
            target.Pivot = pivot;
        }

        if (SizeDelta is { } size)
        {
            target.SizeDelta = size;
        }

        if (AnchoredPosition is { } pos)
        {
            target.AnchoredPosition = pos;
        }
    }
}
