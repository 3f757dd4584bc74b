using System.Collections.Concurrent;
using System.Text;

namespace Halvorn.Engine;

/// <summary>Kinds of engine log messages, most severe first.</summary>
public enum LogType
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Log = 3,
    Exception = 4,
}

/// <summary>How much the engine log lets through to its outputs.</summary>
public enum LogLevel
{
    Error = 0,
    Warning = 1,
    Info = 2,
    Debug = 3,
}

/// <summary>Something that receives every engine log message that passes the filter.</summary>
public interface ILogOutput
{
    void Write(LogType type, string message, string stackTrace);
}

/// <summary>
/// The engine log. Every message is raised through <see cref="MessageReceived"/> (listeners such as the game's log
/// stream always see every message); messages that pass <see cref="Level"/> also go to the registered outputs
/// (stderr, the rotating log file, a test capture).
/// </summary>
public static class EngineLog
{
    private static readonly List<ILogOutput> _outputs = new();
    private static LogLevel _level = LogLevel.Info;

    /// <summary>Raised for every message: message text, stack trace (may be empty) and type.</summary>
    public static event Action<string, string, LogType>? MessageReceived;

    /// <summary>The filter level of the outputs. Errors and exceptions always pass.</summary>
    public static LogLevel Level
    {
        get => _level;
        set => _level = value;
    }

    public static void AddOutput(ILogOutput output)
    {
        if (!_outputs.Contains(output))
        {
            _outputs.Add(output);
        }
    }

    public static void RemoveOutput(ILogOutput output) => _outputs.Remove(output);

    public static void Log(string message) => Write(LogType.Log, message, string.Empty);

    public static void Warning(string message) => Write(LogType.Warning, message, string.Empty);

    public static void Error(string message) => Write(LogType.Error, message, string.Empty);

    public static void Exception(Exception exception) =>
        Write(LogType.Exception, exception.GetType().Name + ": " + exception.Message, exception.StackTrace ?? string.Empty);

    /// <summary>Logs an exception with the name of the operation that caught it first.</summary>
    public static void Exception(string operation, Exception exception) =>
        Write(LogType.Exception, operation + ": " + exception.GetType().Name + ": " + exception.Message, exception.StackTrace ?? string.Empty);

    public static bool Passes(LogType type) => type switch
    {
        LogType.Error or LogType.Exception or LogType.Assert => true,
        LogType.Warning => _level >= LogLevel.Warning,
        _ => _level >= LogLevel.Info,
    };

    public static void Write(LogType type, string message, string stackTrace)
    {
        try
        {
            MessageReceived?.Invoke(message, stackTrace, type);
        }
        catch (Exception listenerFault)
        {
            // A faulty listener must never take the log down; report it to the outputs only.
            WriteOutputs(LogType.Exception, "EngineLog listener: " + listenerFault.Message, string.Empty);
        }

        if (Passes(type))
        {
            WriteOutputs(type, message, stackTrace);
        }
    }

    private static void WriteOutputs(LogType type, string message, string stackTrace)
    {
        for (int i = 0; i < _outputs.Count; i++)
        {
            try
            {
                _outputs[i].Write(type, message, stackTrace);
            }
            catch (IOException)
            {
                // An output that cannot write (disk full, closed stream) drops the line.
            }
        }
    }
}

/// <summary>Writes log lines to standard error.</summary>
public sealed class StderrLogOutput : ILogOutput
{
    public void Write(LogType type, string message, string stackTrace)
    {
        Console.Error.WriteLine(LogFormat.Line(type, message));
    }
}

/// <summary>Captures log messages in memory, for tests.</summary>
public sealed class MemoryLog : IDisposable
{
    // Tests in other collections may log from their own threads while a capture listens.
    private readonly ConcurrentQueue<(LogType Type, string Message)> _entries = new();

    /// <summary>Creates the capture; it listens to every message (not only those the filter lets through).</summary>
    public MemoryLog()
    {
        EngineLog.MessageReceived += OnMessage;
    }

    public IReadOnlyList<(LogType Type, string Message)> Entries => _entries.ToArray();

    public IEnumerable<string> Errors =>
        _entries.Where(e => e.Type is LogType.Error or LogType.Exception or LogType.Assert).Select(e => e.Message);

    public IEnumerable<string> Warnings => _entries.Where(e => e.Type == LogType.Warning).Select(e => e.Message);

    public bool Contains(string fragment) => _entries.Any(e => e.Message.Contains(fragment, StringComparison.Ordinal));

    public void Clear() => _entries.Clear();

    public void Dispose() => EngineLog.MessageReceived -= OnMessage;

    private void OnMessage(string message, string stackTrace, LogType type) => _entries.Enqueue((type, message));
}

/// <summary>The one line form of a log message.</summary>
public static class LogFormat
{
    public static string Line(LogType type, string message)
    {
        var sb = new StringBuilder(message.Length + 32);
        sb.Append(DateTime.UtcNow.ToString("HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture));
        sb.Append(' ');
        sb.Append(type switch
        {
            LogType.Error => "ERROR",
            LogType.Assert => "ASSERT",
            LogType.Warning => "WARN",
            LogType.Exception => "EXCEPTION",
            _ => "INFO",
        });
        sb.Append(' ');
        sb.Append(message);
        return sb.ToString();
    }
}
