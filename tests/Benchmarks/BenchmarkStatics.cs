using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;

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

    /// <summary>The services, the process-wide services and the game data dropped.</summary>
    public static void Clear()
    {
        Service.Reset();
        GlobalService.Reset();
        Data.Reset();
    }
}
