using Client.Scripts.Tools.ObjectPool;
using Client.Scripts.Tools.Services;

namespace Client.Scripts.Korvath.Services;

/// <summary>
/// The level-scoped service locator: one instance while the game scene is loaded, mapping each service's own
/// (most derived) runtime type to the service. A service is found only under its own class, never under a base
/// class or an interface it implements.
/// </summary>
/// <remarks>
/// <para>
/// The level controller creates the locator when the game scene starts, registers the level's services one by one
/// (each initialised at the moment it is registered, so an <see cref="IService.Init"/> may use only services
/// registered before it) and tears it down when the game scene is destroyed.
/// </para>
/// <para>
/// One lookup rule: a system or service resolves what it needs once, in its start, with <see cref="Require{T}"/>, and
/// everything else asks <see cref="Get{T}"/> or a typed shortcut; both fail when the service is missing or no locator
/// exists. Only the few services that really may be absent from a level the game builds (audio, the development
/// tools) are looked for with <see cref="TryGet{T}"/>; the architecture tests hold that list.
/// </para>
/// </remarks>
public sealed class Service
{
    private static Service? _instance;

    private readonly Dictionary<Type, IService> _services = new();

    // Keys in the order each was first added; a replaced entry keeps its first place.
    private readonly List<Type> _order = new();

    // Grows with every registration and at the teardown: a lookup kept from before then is looked up again.
    private int _registrations;

    // Services an area keeps beside the locator (not registered, not initialised here), one per class, in the order
    // each was first set; the area's own typed shortcut reads and sets its entry.
    private static readonly List<IService> Auxiliaries = new();

    private Service()
    {
    }

    // The typed shortcuts of the foundation's services; every area declares those of its own beside them. A shortcut
    // fails as Get does when its service is missing: a missing service is a wiring fault.
    public static Pool Pool => Get<Pool>();

    public static TouchService Touch => Get<TouchService>();

    public static GlobalEventDispatcher GlobalEvent => Get<GlobalEventDispatcher>();

    public static TimeScale TimeScale => Get<TimeScale>();

    public static InputService InputService => Get<InputService>();

    /// <summary>Number of registered services (diagnostics).</summary>
    public int Count => _order.Count;

    /// <summary>The types of the current locator's services in registration order (diagnostics); empty while none exists.</summary>
    internal static IReadOnlyList<Type> RegisteredTypes => _instance?._order ?? (IReadOnlyList<Type>)Array.Empty<Type>();

    /// <summary>Tears down the current locator, if any, then makes a new empty one current and returns it.</summary>
    public static Service Create()
    {
        _instance?.DeInit();
        var locator = new Service();
        _instance = locator;
        return locator;
    }

    /// <summary>
    /// Stores <paramref name="service"/> under its runtime type (replacing an entry of that type, which gets no
    /// <see cref="IService.DeInit"/>; the type keeps its first place in the order), then runs its
    /// <see cref="IService.Init"/> before returning.
    /// </summary>
    /// <exception cref="InvalidOperationException">No locator exists (the level controller creates one first).</exception>
    public static void Register(IService service)
    {
        ArgumentNullException.ThrowIfNull(service);
        Service locator = _instance ?? throw new InvalidOperationException("Service.Register: no service locator exists; call Service.Create first.");
        Type type = service.GetType();
        if (!locator._services.ContainsKey(type))
        {
            locator._order.Add(type);
        }

        locator._services[type] = service;
        locator._registrations++;
        service.Init();
    }

    /// <summary>The service registered under exactly <typeparamref name="T"/>.</summary>
    /// <exception cref="InvalidOperationException">No locator exists.</exception>
    /// <exception cref="KeyNotFoundException">No service of exactly that type was registered.</exception>
    public static T Get<T>()
        where T : class, IService
    {
        Service locator = _instance ?? throw new InvalidOperationException("Service.Get: no service locator exists, so there is no " + typeof(T).Name + ".");
        if (Found<T>.Last is { } last && ReferenceEquals(last.Locator, locator) && last.Registrations == locator._registrations)
        {
            return last.Service;
        }

        if (!locator._services.TryGetValue(typeof(T), out IService? service))
        {
            throw new KeyNotFoundException($"Service.Get: no service of type {typeof(T).Name} is registered.");
        }

        return Keep(locator, (T)service);
    }

    /// <summary>
    /// The service registered under exactly <typeparamref name="T"/>, or null when none is (or no locator exists): only
    /// for a service that may be absent from a level the game builds.
    /// </summary>
    public static T? TryGet<T>()
        where T : class, IService
    {
        Service? locator = _instance;
        if (locator == null)
        {
            return null;
        }

        if (Found<T>.Last is { } last && ReferenceEquals(last.Locator, locator) && last.Registrations == locator._registrations)
        {
            return last.Service;
        }

        return locator._services.TryGetValue(typeof(T), out IService? service) ? Keep(locator, (T)service) : null;
    }

    // Many services are asked for every frame, several times: the type-keyed map is read once per class until the
    // registrations change, and the answer is kept beside the class.
    private static T Keep<T>(Service locator, T service)
        where T : class, IService
    {
        Found<T>.Last = new Lookup<T>(locator, locator._registrations, service);
        return service;
    }

    /// <summary>
    /// The service registered under exactly <typeparamref name="T"/>, for a system or service that cannot work without
    /// it; called at that system's or service's start, so a level built without the service fails there, loudly.
    /// </summary>
    /// <exception cref="InvalidOperationException">No locator exists or none holds the service; the message names both sides.</exception>
    public static T Require<T>(string requiredBy)
        where T : class, IService =>
        TryGet<T>() ?? throw new InvalidOperationException(
            requiredBy + " needs the level service " + typeof(T).Name + ", which is not registered" + (_instance == null ? " (no service locator exists)" : string.Empty));

    /// <summary>The auxiliary service of exactly <typeparamref name="T"/>, or null while none is set.</summary>
    public static T? GetAuxiliary<T>()
        where T : class, IService
    {
        int index = IndexOfAuxiliary(typeof(T));
        return index < 0 ? null : (T)Auxiliaries[index];
    }

    /// <summary>
    /// Sets the auxiliary service of exactly <typeparamref name="T"/> (a replaced one keeps its place and gets no
    /// <see cref="IService.DeInit"/>), or forgets it when <paramref name="service"/> is null.
    /// </summary>
    public static void SetAuxiliary<T>(T? service)
        where T : class, IService
    {
        int index = IndexOfAuxiliary(typeof(T));
        if (service == null)
        {
            if (index >= 0)
            {
                Auxiliaries.RemoveAt(index);
            }
        }
        else if (index >= 0)
        {
            Auxiliaries[index] = service;
        }
        else
        {
            Auxiliaries.Add(service);
        }
    }

    /// <summary>True while a locator exists.</summary>
    public static bool IsReady() => _instance != null;

    /// <summary>
    /// Teardown: every registered service's <see cref="IService.DeInit"/> in registration order (the locator is still
    /// current, so they can reach each other), then the map is emptied, the locator stops being current, and the
    /// auxiliary services are de-initialised, the last set first, and forgotten. Each de-initialisation runs on its own: one that fails is
    /// logged and the teardown goes on, so the next level can start.
    /// </summary>
    public void DeInit()
    {
        for (int i = 0; i < _order.Count; i++)
        {
            if (_services.TryGetValue(_order[i], out IService? service))
            {
                DeInitSafely(service);
            }
        }

        _services.Clear();
        _order.Clear();
        _registrations++;
        if (_instance == this)
        {
            _instance = null;
        }

        for (int i = Auxiliaries.Count - 1; i >= 0; i--)
        {
            DeInitSafely(Auxiliaries[i]);
        }

        Auxiliaries.Clear();
    }

    /// <summary>
    /// Forgets the current locator and the auxiliary services without tearing them down (a new engine runtime in
    /// the same process, as tests make).
    /// </summary>
    internal static void Reset()
    {
        _instance = null;
        Auxiliaries.Clear();
    }

    private static int IndexOfAuxiliary(Type type)
    {
        for (int i = 0; i < Auxiliaries.Count; i++)
        {
            if (Auxiliaries[i].GetType() == type)
            {
                return i;
            }
        }

        return -1;
    }

    private static void DeInitSafely(IService service)
    {
        try
        {
            service.DeInit();
        }
        catch (Exception e)
        {
            ErrorLog.Write("Service.DeInit: " + service.GetType().Name + ": " + e.GetType().Name + ": " + e.Message);
        }
    }

    /// <summary>The last lookup of a service class: the locator and its registration count then, and the service found.</summary>
    private sealed class Lookup<T>(Service locator, int registrations, T service)
        where T : class, IService
    {
        public Service Locator { get; } = locator;

        public int Registrations { get; } = registrations;

        public T Service { get; } = service;
    }

    private static class Found<T>
        where T : class, IService
    {
        public static Lookup<T>? Last;
    }
}
