namespace Halvorn.Platform.Analytics;

/// <summary>Where the SDK's tracking calls go: the call's name and its arguments as the game gave them.</summary>
public interface IAnalyticsSink
{
    void Track(string call, object?[] args);

    /// <summary>
    /// The SDK's "trackTagEvent" call with two numbers, its two texts given as characters (a report built in kept
    /// buffers): a sink that writes them as they come makes no string of them; this form hands them on as strings.
    /// </summary>
    void TrackTagEvent(string eventName, string tag, int number1, int number2, ReadOnlySpan<char> text1, ReadOnlySpan<char> text2) =>
        Track("trackTagEvent", new object?[] { eventName, tag, number1, number2, text1.ToString(), text2.ToString() });

    /// <summary>Writes what was tracked since the last flush (once per frame).</summary>
    void Flush();
}

/// <summary>Keeps every tracking call in memory, for tests.</summary>
public sealed class MemoryAnalyticsSink : IAnalyticsSink
{
    private readonly List<(string Call, object?[] Args)> _calls = new();

    public IReadOnlyList<(string Call, object?[] Args)> Calls => _calls;

    /// <summary>Number of flushes so far.</summary>
    public int FlushCount { get; private set; }

    public void Track(string call, object?[] args) => _calls.Add((call, args));

    public void Flush() => FlushCount++;

    public void Clear() => _calls.Clear();
}
