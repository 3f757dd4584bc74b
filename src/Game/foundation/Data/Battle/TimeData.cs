namespace Client.Scripts.DataStorage;

/// <summary>The game clock's record: the game and simulation timestamps and the time skip. Built once with the battle data.</summary>
public sealed class TimeData
{
    public bool IsOffline;
    public TimeSpan Timeskip;
    public TimeSpan StartTimeskip;
    public DateTime StartFrameTimestamp;
    public DateTime LastGameTimestamp = DateTime.UtcNow;
    public DateTime CurrGameTimestamp = DateTime.UtcNow;
    public DateTime LastSimulationTimestamp = DateTime.UtcNow;
    public DateTime CurrSimulationTimestamp = DateTime.UtcNow;
    public DateTime NextImportantUpdateTimestamp = DateTime.MaxValue;

    /// <summary>How much of the absence the simulation has still to catch up: the whole absence before a restored battle's first frame.</summary>
    public TimeSpan CatchUpLeft => StartFrameTimestamp - CurrSimulationTimestamp;
}
