using Halvorn.Engine;

namespace Client.Scripts.Ui;

/// <summary>The main screen's counters a collected reward flies to.</summary>
public enum RewardCounter
{
    Money = 0,
    Hammers = 1,
    Crystals = 2,
}

/// <summary>
/// What reward collection needs of the main screen, which is not built yet: the counters' transforms and the flying
/// icons. The wallet changes at collection whatever the flight does; until the main screen's resources panel exists
/// there is no counter to fly to, and no icon flies.
/// </summary>
/// <remarks>Main thread only. Tests may assign the members and call <see cref="Reset"/> afterwards.</remarks>
public static class RewardFlightSeam
{
    /// <summary>
    /// The counter's transform, or null: becomes <c>UiManager.TryGet&lt;MainScreen&gt;("MainScreen")</c>'s
    /// <c>ResourcesTopPanel</c> with its <c>MoneyCounterTransform</c>, <c>HammerCounterTransform</c> and
    /// <c>CrystalCounterTransform</c>.
    /// </summary>
    public static Func<RewardCounter, Transform?> CounterTransform { get; set; } = DefaultCounterTransform;

    /// <summary>
    /// Starts the icons' flight (pool item, from, to, animation phase, start offset) without a completion callback:
    /// becomes <c>new FlyingMoney(...).Start()</c> of the main screen.
    /// </summary>
    public static Action<string, Vector3, Vector3, float, Vector3> StartFlight { get; set; } = DefaultStartFlight;

    public static void Reset()
    {
        CounterTransform = DefaultCounterTransform;
        StartFlight = DefaultStartFlight;
    }

    private static Transform? DefaultCounterTransform(RewardCounter counter) => null;

    private static void DefaultStartFlight(string poolItem, Vector3 from, Vector3 to, float phase, Vector3 offset)
    {
    }
}
