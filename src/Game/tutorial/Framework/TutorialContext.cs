using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;
using Client.Scripts.Ui;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Tutorial;

/// <summary>
/// What the tutorials of one battle work with, resolved once when the tutorial system starts: the battle world and
/// the level services that the framework and most steps call. Every tutorial and every step of the battle shares it.
/// </summary>
public sealed class TutorialContext
{
    public TutorialContext(EcsWorld world, TutorialService tutorials, UiManager ui, GlobalEventDispatcher events, AnalyticsService analytics, CameraService camera, TimestampService timestamp)
    {
        World = world ?? throw new ArgumentNullException(nameof(world));
        Tutorials = tutorials ?? throw new ArgumentNullException(nameof(tutorials));
        Ui = ui ?? throw new ArgumentNullException(nameof(ui));
        Events = events ?? throw new ArgumentNullException(nameof(events));
        Analytics = analytics ?? throw new ArgumentNullException(nameof(analytics));
        Camera = camera ?? throw new ArgumentNullException(nameof(camera));
        Timestamp = timestamp ?? throw new ArgumentNullException(nameof(timestamp));
    }

    public EcsWorld World { get; }

    /// <summary>Finger hints, tile locks, field input, loot, camera glides and the tutorial's tweens.</summary>
    public TutorialService Tutorials { get; }

    public UiManager Ui { get; }

    public GlobalEventDispatcher Events { get; }

    public AnalyticsService Analytics { get; }

    public CameraService Camera { get; }

    /// <summary>The battle's game clock (its per-frame step is what tutorial delays count).</summary>
    public TimestampService Timestamp { get; }

    /// <summary>The context of <paramref name="world"/> from the level's registered services; a missing one fails loudly.</summary>
    public static TutorialContext Resolve(EcsWorld world, string requiredBy) => new(
        world,
        Service.Require<TutorialService>(requiredBy),
        Service.Require<UiManager>(requiredBy),
        Service.Require<GlobalEventDispatcher>(requiredBy),
        Service.Require<AnalyticsService>(requiredBy),
        Service.Require<CameraService>(requiredBy),
        Service.Require<TimestampService>(requiredBy));
}
