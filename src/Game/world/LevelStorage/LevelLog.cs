using Client.Scripts.Korvath.Services;
using Halvorn.Engine;

namespace Client.Scripts.Korvath.LevelStorage;

/// <summary>
/// The log the level files and their templates write to: the game's debug log once the process-wide services
/// exist, the engine log before that (tools, tests).
/// </summary>
public static class LevelLog
{
    public static void Error(string message)
    {
        if (GlobalService.IsCreated)
        {
            GlobalService.Debug.LogError(message);
        }
        else
        {
            EngineLog.Error(message);
        }
    }

    public static void Log(string message) => EngineLog.Log(message);
}
