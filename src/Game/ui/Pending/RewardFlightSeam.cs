using Halvorn.Engine;

namespace Client.Scripts.Ui;

/// <summary>
/// What reward collection needs of the main screen's flying icons, which are not built yet. The wallet changes at
/// collection whatever the flight does; the counters the icons fly to are those of the main screen's resource bar.
/// </summary>
/// <remarks>Main thread only. Tests may assign the members and call <see cref="Reset"/> afterwards.</remarks>
public static class RewardFlightSeam
{
    /// <summary>
    /// Starts the icons' flight (pool item, from, to, animation phase, start offset) without a completion callback:
    /// becomes <c>new FlyingMoney(...).Start()</c> of the main screen.
    /// </summary>
    public static Action<string, Vector3, Vector3, float, Vector3> StartFlight { get; set; } = DefaultStartFlight;

    public static void Reset()
    {
        StartFlight = DefaultStartFlight;
    }

    private static void DefaultStartFlight(string poolItem, Vector3 from, Vector3 to, float phase, Vector3 offset)
    {
    }
}
