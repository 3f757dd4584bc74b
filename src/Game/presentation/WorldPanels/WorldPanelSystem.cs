using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Systems;

/// <summary>
/// One world panel per entity of a filter: made once the entity can show one, kept over it every frame, and
/// de-initialised when the entity goes. A subclass says which entities, where their panel is kept, when an entity is
/// gone or may show its panel, and how the panel is made and placed.
/// </summary>
public abstract class WorldPanelSystem<TPanel> : IEcsInitSystem, IEcsRunSystem
    where TPanel : class, IPanelController
{
    private EcsFilter _entities = null!;

    protected EcsWorld World { get; private set; } = null!;

    protected UiManager Ui { get; private set; } = null!;

    /// <summary>Whether a panel made in this frame is placed in the same frame; otherwise it is first placed in the next.</summary>
    protected virtual bool PlaceWhenMade => true;

    public void Init(EcsSystems systems)
    {
        ArgumentNullException.ThrowIfNull(systems);
        Ui = Service.Require<UiManager>(GetType().Name);
        World = systems.GetWorld();
        _entities = Filter(World);
    }

    public void Run(EcsSystems systems)
    {
        if (_entities.Count == 0)
        {
            return;
        }

        Pools pools = Data.Battle.Pools;
        BeforePlacing();
        foreach (int entity in _entities)
        {
            TPanel? panel = PanelOf(pools, entity);
            if (IsGone(pools, entity))
            {
                Ui.DeInitWorldPanel(panel);
                Forget(pools, entity);
                continue;
            }

            if (!CanShow(pools, entity))
            {
                continue;
            }

            if (panel == null)
            {
                panel = Make(pools, entity);
                Keep(pools, entity, panel);
                if (panel == null || !PlaceWhenMade)
                {
                    continue;
                }
            }

            Place(pools, entity, panel);
        }
    }

    /// <summary>Called once a frame before the entities' panels are made and placed, while there are entities.</summary>
    protected virtual void BeforePlacing()
    {
    }

    /// <summary>The entities that have or may get a panel.</summary>
    protected abstract EcsFilter Filter(EcsWorld world);

    /// <summary>The entity's panel, or null while it has none.</summary>
    protected abstract TPanel? PanelOf(Pools pools, int entity);

    /// <summary>Keeps a panel just made (null when none could be) for the entity.</summary>
    protected abstract void Keep(Pools pools, int entity, TPanel? panel);

    /// <summary>After the entity's panel was de-initialised: forgets it.</summary>
    protected abstract void Forget(Pools pools, int entity);

    /// <summary>True once the entity is gone and its panel goes with it.</summary>
    protected virtual bool IsGone(Pools pools, int entity) => pools.DestroyedPool.Has(entity);

    /// <summary>Whether the entity, not gone, may show its panel in this frame (neither made nor placed otherwise).</summary>
    protected virtual bool CanShow(Pools pools, int entity) => true;

    /// <summary>The entity's new panel, or null while it cannot have one yet.</summary>
    protected abstract TPanel? Make(Pools pools, int entity);

    /// <summary>Holds the panel where it belongs over its entity.</summary>
    protected abstract void Place(Pools pools, int entity, TPanel panel);
}
