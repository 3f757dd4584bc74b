using System.Collections.Concurrent;
using System.Reflection;

namespace Halvorn.Engine;

/// <summary>Process-wide instance numbers for objects and components, counted from 1.</summary>
public static class InstanceIds
{
    private static int _last;

    public static int Next() => Interlocked.Increment(ref _last);
}

/// <summary>
/// Orders behaviours inside each frame phase (start, update, late update): lower runs first, ties by instance
/// number. Inherited by derived types.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class ExecutionOrderAttribute : Attribute
{
    public ExecutionOrderAttribute(int order)
    {
        Order = order;
    }

    public int Order { get; }
}

/// <summary>Something attached to a scene object.</summary>
public abstract class Component
{
    internal SceneObject? _owner;

    protected Component()
    {
        InstanceId = InstanceIds.Next();
        Info = ComponentTypeInfo.Get(GetType());
    }

    public int InstanceId { get; }

    public SceneObject SceneObject => _owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    public Transform Transform => SceneObject.Transform;

    public string Name => _owner?.Name ?? GetType().Name;

    public bool IsDestroyed { get; internal set; }

    internal ComponentTypeInfo Info { get; }

    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    public void GetComponents<T>(List<T> into)
        where T : class => SceneObject.GetComponents(into);

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false)
        where T : class => SceneObject.GetComponentsInChildren(into, includeInactive);

    public T? GetComponentInParent<T>()
        where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>Called by the engine right after the component joined its object (before any behaviour step).</summary>
    internal virtual void OnAttached()
    {
    }

    /// <summary>Called by the engine when the component is destroyed (after <c>OnDestroy</c>).</summary>
    internal virtual void OnDetached()
    {
    }

    public override string ToString() => $"{Name} ({GetType().Name})";
}

/// <summary>Facts about a component type, looked up once per type.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> _cache = new();

    private ComponentTypeInfo(Type type)
    {
        Order = type.GetCustomAttribute<ExecutionOrderAttribute>(true)?.Order ?? 0;
        HasUpdate = Overrides(type, "Update");
        HasLateUpdate = Overrides(type, "LateUpdate");
    }

    public int Order { get; }

    public bool HasUpdate { get; }

    public bool HasLateUpdate { get; }

    public static ComponentTypeInfo Get(Type type) => _cache.GetOrAdd(type, static t => new ComponentTypeInfo(t));

    private static bool Overrides(Type type, string name)
    {
        if (!typeof(Behaviour).IsAssignableFrom(type))
        {
            return false;
        }

        MethodInfo? m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, null, Type.EmptyTypes, null);
        return m != null && m.DeclaringType != typeof(Behaviour);
    }
}
