using Halvorn.Engine;

namespace Client.Scripts.Tools.Services;

/// <summary>The log logic in use: trace output that passes the mask goes to the engine's information log, errors
/// always go to the engine's error log.</summary>
public sealed class DebugLogLogic : IDebugLogLogic
{
    private DebugLogType _mask;

    public DebugLogLogic(DebugLogType mask)
    {
        _mask = mask;
    }

    public DebugLogType Mask => _mask;

    public void SetMask(DebugLogType mask) => _mask = mask;

    public void Log(string message, DebugLogType logType)
    {
        if ((logType & _mask) != 0)
        {
            EngineLog.Log(message);
        }
    }

    public void Log(Func<string> message, DebugLogType logType)
    {
        if ((logType & _mask) != 0)
        {
            EngineLog.Log(message());
        }
    }

    public void LogError(string message) => EngineLog.Error(message);
}

/// <summary>A log logic that drops everything.</summary>
public sealed class DebugLogEmptyLogic : IDebugLogLogic
{
    public void SetMask(DebugLogType mask)
    {
    }

    public void Log(string message, DebugLogType logType)
    {
    }

    public void Log(Func<string> message, DebugLogType logType)
    {
    }

    public void LogError(string message)
    {
    }
}
