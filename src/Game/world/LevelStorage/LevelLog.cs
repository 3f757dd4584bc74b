using Halvorn.Engine;

namespace Client.Scripts.Korvath.LevelStorage;

/// <summary>The log the level files and their templates write to.</summary>
public static class LevelLog
{
    public static void Error(string message) => EngineLog.Error(message);

    public static void Log(string message) => EngineLog.Log(message);
}
