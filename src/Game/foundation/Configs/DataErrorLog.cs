using Client.Scripts.Tools.Services;

namespace Client.Scripts.Korvath.Configs;

/// <summary>
/// The data errors one table reports about its own content (an unknown id, an empty list), each distinct message
/// once: lookups run every frame, and one report names the fault.
/// </summary>
internal sealed class DataErrorLog
{
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    public void Write(string message)
    {
        if (_reported.Add(message))
        {
            ErrorLog.Write(message);
        }
    }
}
