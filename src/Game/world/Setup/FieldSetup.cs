using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Controllers;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.LevelObjects;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Services.Sectors;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Systems;

/// <summary>
/// Sets a built level up outside the battle controller: a world announced to the field's services, the pools bound,
/// and the two set-up systems run on their own systems list. Development scenes and tools use it; the battle itself
/// runs the same systems in its full table.
/// </summary>
public sealed class FieldSetup : IDisposable
{
    private bool _disposed;

    private FieldSetup(EcsWorld world, EcsSystems systems)
    {
        World = world;
        Systems = systems;
    }

    public EcsWorld World { get; }

    public EcsSystems Systems { get; }

    /// <summary>
    /// The rows of the level's service order the field needs: the object pool (the level objects' markers), the clock,
    /// the event dispatcher, the panel manager with what the portal's and the tent's delivery panels read to show or
    /// hide (unit creation, unit counts, the portal, and the analytics the portal reports its boxes to, with the
    /// building income analytics reads at its start and the spend cohort its reports carry), field geometry, gates,
    /// level, level maps and sectors.
    /// </summary>
    public static readonly string[] ServiceNames =
        ["Pool", "TimestampService", "GlobalEventDispatcher", "UiManager", "CreateUnitService", "UnitService", "BuildingIncomeService", "PurchasesHistoryService", "PurchasesCohortService", "AnalyticsService", "FieldService", "GatesService", "LevelService", "LevelMapService", "SectorsService", "PortalService"];

    /// <summary>
    /// Registers the field's services in the current (new) locator, each built by its row of the level's service order,
    /// and maps the game's panels on the panel manager.
    /// </summary>
    public static void RegisterServices()
    {
        foreach (LevelServiceRow row in LevelServiceOrder.Rows)
        {
            if (Array.IndexOf(ServiceNames, row.Name) >= 0 && row.Create?.Invoke() is { } service)
            {
                Service.Register(service);
            }
        }

        foreach (PanelMappingRow row in PanelMappingOrder.Rows)
        {
            row.Map?.Invoke(Service.UiManager);
        }
    }

    /// <summary>
    /// The stage rows of a level object as the level start stores them: 0, then the rounded depth of every gate below
    /// it (inactive ones included), ascending; [0] without a level object. Also counts its enemies.
    /// </summary>
    public static void StoreLevelFacts(SceneObject? levelObject)
    {
        var rows = new List<int> { 0 };
        int enemies = 0;
        if (levelObject != null)
        {
            var gates = new List<Gates>();
            levelObject.GetComponentsInChildren(gates, includeInactive: true);
            foreach (Gates gate in gates)
            {
                rows.Add(FieldService.RoundToInt(gate.Transform.Position.Z));
            }

            var found = new List<Enemy>();
            levelObject.GetComponentsInChildren(found, includeInactive: true);
            enemies = found.Count;
        }

        rows.Sort();
        Data.Battle.GatesPos = rows;
        Data.Battle.EnemyCount = enemies;
    }

    /// <summary>
    /// A new world announced through the level's event dispatcher, the battle's pools bound to it, and the level set-up
    /// and new-level systems initialised on it (the level object must be in the active scene).
    /// </summary>
    public static FieldSetup Run()
    {
        var world = new EcsWorld();
        Service.Get<GlobalEventDispatcher>().Dispatch(new WorldCreatedEvent(world));
        var systems = new EcsSystems(world);
        systems.Add(new SetupLevelSytem());
        systems.Add(new NewLevelStartSystem());
        Data.Battle.Pools.Init(world);
        systems.Init();
        return new FieldSetup(world, systems);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Systems.Destroy();
        if (World.IsAlive())
        {
            World.Destroy();
        }
    }
}
