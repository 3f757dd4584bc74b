using System.Globalization;
using Halvorn.Engine;

namespace Client.Scripts.Tools.Services;

/// <summary>
/// A log logic that writes a text stream: the trace output that passes the mask, the game's errors and every message
/// of the engine log, each as one line after a header of the seconds since start-up ("F3") and the message kind
/// ("12.345 [Error] ..."); errors and exceptions of the engine log add their stack trace as a further line. The
/// writer is owned and closed by <see cref="Deinit"/>. Nothing in the game selects this logic.
/// </summary>
/// <remarks>
/// A game error is written once as an <c>Error</c> line of its own and then sent to the engine's error log, which
/// comes back through the log stream and is written again as an engine message.
/// </remarks>
public sealed class DebugLogStreamOutLogic : IDebugLogLogic
{
    private readonly TextWriter _writer;
    private readonly Func<double> _clock;
    private DebugLogType _mask;
    private bool _closed;

    /// <summary>Writes to <paramref name="writer"/> (which it owns) and subscribes to the engine's log stream.</summary>
    public DebugLogStreamOutLogic(TextWriter writer)
        : this(writer, static () => Runtime.Current?.Time.RealtimeSinceStartup ?? 0d)
    {
    }

    internal DebugLogStreamOutLogic(TextWriter writer, Func<double> clock)
    {
        _writer = writer ?? throw new ArgumentNullException(nameof(writer));
        _clock = clock;
        EngineLog.MessageReceived += OnEngineMessage;
    }

    /// <summary>Unsubscribes from the engine's log stream and closes the writer.</summary>
    public void Deinit()
    {
        if (_closed)
        {
            return;
        }

        _closed = true;
        EngineLog.MessageReceived -= OnEngineMessage;
        _writer.Dispose();
    }

    public void SetMask(DebugLogType mask) => _mask = mask;

    public void Log(string message, DebugLogType logType)
    {
        if ((logType & _mask) != 0)
        {
            WriteLine(LogType.Log, message);
        }
    }

    public void Log(Func<string> message, DebugLogType logType)
    {
        if ((logType & _mask) != 0)
        {
            WriteLine(LogType.Log, message());
        }
    }

    public void LogError(string message)
    {
        WriteLine(LogType.Error, message);
        EngineLog.Error(message);
    }

    private void OnEngineMessage(string message, string stackTrace, LogType type)
    {
        WriteLine(type, message);
        if (type is LogType.Error or LogType.Exception && !_closed)
        {
            _writer.WriteLine(stackTrace);
        }
    }

    private void WriteLine(LogType type, string message)
    {
        if (_closed)
        {
            return;
        }

        _writer.Write(_clock().ToString("F3", CultureInfo.InvariantCulture));
        _writer.Write(" [");
        _writer.Write(type.ToString());
        _writer.Write("] ");
        _writer.WriteLine(message);
    }
}
