using Client.Scripts.Korvath.Services;
using Halvorn.Engine;

namespace Client.Scripts.Korvath.LevelStorage;

/// <summary>
/// The log the level files and their templates write to: the game's debug log once the process-wide services
/// exist, the engine log before that (tools, tests). Messages carry names read from level files, so control
/// characters in them are replaced before they reach a log line.
/// </summary>
public static class LevelLog
{
    public static void Error(string message)
    {
        message = WithoutControlCharacters(message);
        if (GlobalService.IsCreated)
        {
            GlobalService.Debug.LogError(message);
        }
        else
        {
            EngineLog.Error(message);
        }
    }

    public static void Log(string message) => EngineLog.Log(WithoutControlCharacters(message));

    /// <summary>The text with each control character (line breaks and escape sequences included) replaced by '?'.</summary>
    public static string WithoutControlCharacters(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!text.Any(char.IsControl))
        {
            return text;
        }

        return string.Create(text.Length, text, static (span, source) =>
        {
            for (int i = 0; i < source.Length; i++)
            {
                span[i] = char.IsControl(source[i]) ? '?' : source[i];
            }
        });
    }
}
