using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using Halvorn.Game.Tests.Foundation.Startup;
using Halvorn.Tests.Support;

namespace Halvorn.Game.Tests.Debug.Overlays;

/// <summary>
/// A shipped overlay template made over the player data and a level's event dispatcher, on the manual clock: each
/// <see cref="Frames"/> call sets the frame time first.
/// </summary>
internal sealed class OverlayFixture : IDisposable
{
    public OverlayFixture()
    {
        World = new StartupWorld();
        Data.Create();
        Service.Create();
        GameTables.RegisterServices("GlobalEventDispatcher");
        Events = Service.Require<GlobalEventDispatcher>(nameof(OverlayFixture));
    }

    public StartupWorld World { get; }

    public GlobalEventDispatcher Events { get; }

    /// <summary>Makes the template and returns its <typeparamref name="T"/>; the overlay starts at the next frame.</summary>
    public T Make<T>(string template)
        where T : Component
    {
        Template loaded = Resources.Load<Template>(template) ?? throw new InvalidOperationException("no template " + template);
        return loaded.Instantiate(null).GetComponentInChildren<T>(includeInactive: true)
            ?? throw new InvalidOperationException(template + " has no " + typeof(T).Name);
    }

    /// <summary>Runs <paramref name="count"/> frames of <paramref name="seconds"/> each.</summary>
    public void Frames(int count, float seconds)
    {
        World.Clock.Delta = seconds;
        World.RunFrames(count);
    }

    public void CompleteStage() => Events.Dispatch(new GameStageCompleteEvent());

    public void Dispose() => World.Dispose();
}
