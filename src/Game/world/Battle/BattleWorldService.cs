using Client.Scripts.Korvath.Events;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Services;

/// <summary>
/// A level service whose entity filters live on the battle's world: it binds them to every world announced by
/// <see cref="WorldCreatedEvent"/>, and binds them to the battle's current world on use when the announcement was
/// missed or another world has taken over since.
/// </summary>
public abstract class BattleWorldService : IService
{
    private GlobalEventDispatcher? _events;

    /// <summary>The world the filters are bound to; null before the first binding and after <see cref="DeInit"/>.</summary>
    protected EcsWorld? World { get; private set; }

    public virtual void Init()
    {
        _events = Service.Require<GlobalEventDispatcher>(GetType().Name);
        _events.AddListener<WorldCreatedEvent>(OnWorldCreated);
    }

    public virtual void DeInit()
    {
        _events?.RemoveListener<WorldCreatedEvent>(OnWorldCreated);
        _events = null;
        World = null;
    }

    public void OnWorldCreated(WorldCreatedEvent worldCreated)
    {
        ArgumentNullException.ThrowIfNull(worldCreated);
        BindWorld(worldCreated.World);
    }

    /// <summary>True when the battle has a live world, to which the filters are then bound.</summary>
    protected bool EnsureWorld()
    {
        EcsWorld? current = BattleWorldAccess.Current;
        if (current == null)
        {
            return false;
        }

        if (!ReferenceEquals(current, World))
        {
            BindWorld(current);
        }

        return true;
    }

    /// <summary>Builds the service's filters on <paramref name="world"/>.</summary>
    protected abstract void Bind(EcsWorld world);

    private void BindWorld(EcsWorld world)
    {
        World = world;
        Bind(world);
    }
}
