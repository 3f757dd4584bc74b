namespace Client.Scripts.Tools.Services;

/// <summary>The exchangeable back-end of the debug log.</summary>
public interface IDebugLogLogic
{
    void SetMask(DebugLogType mask);

    void Log(string message, DebugLogType logType);

    /// <summary>Like <see cref="Log(string, DebugLogType)"/>; the text is built only when the topic passes the mask.</summary>
    void Log(Func<string> message, DebugLogType logType);

    void LogError(string message);
}
