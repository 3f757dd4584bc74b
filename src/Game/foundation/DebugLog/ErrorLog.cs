using Client.Scripts.Korvath.Services;
using Halvorn.Engine;

namespace Client.Scripts.Tools.Services;

/// <summary>
/// Where the foundation's own error reports go: the debug log once the process-wide services exist, the engine's
/// error log before that (the debug log's logic writes there too).
/// </summary>
internal static class ErrorLog
{
    public static void Write(string message)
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
}
