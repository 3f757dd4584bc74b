using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Controllers;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Ui;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Tests.Support;

namespace Halvorn.Benchmarks;

/// <summary>The game's statics as a benchmark starts and leaves them.</summary>
internal static class BenchmarkStatics
{
    /// <summary>Cleared, the game's template types known, the services created and an event dispatcher registered.</summary>
    public static GlobalEventDispatcher Reset()
    {
        Clear();
        Halvorn.Game.GameTypes.RegisterAll();
        GlobalService.Create();
        Service.Create();
        var events = new GlobalEventDispatcher();
        Service.Register(events);
        return events;
    }

    /// <summary>The UI over the shipped templates, registered by its row of the level's service order, with every panel of the game mapped.</summary>
    public static UiManager RegisterShippedUi(ResourceSystem resources)
    {
        Data.Configs.Ui = resources.Load<UiTemplates>(ConfigPath.Ui);
        GameTables.RegisterServices("UiManager");
        return GameTables.MapPanels();
    }

    /// <summary>
    /// The named rows of the level's service order (and the event dispatcher) registered as the level registers them,
    /// then <paramref name="world"/> announced to them, as the battle announces its world: the maps are made for it.
    /// </summary>
    public static void AnnounceWorld(EcsWorld world, params string[] services)
    {
        GameTables.RegisterServices(["GlobalEventDispatcher", .. services]);
        Service.GlobalEvent.Dispatch(new WorldCreatedEvent(world));
    }

    /// <summary>Every process-wide static of the game forgotten, as between two tests.</summary>
    public static void Clear() => Halvorn.Tests.Support.GameStatics.Forget();
}
