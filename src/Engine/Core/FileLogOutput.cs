using System.Text;

namespace Halvorn.Engine;

/// <summary>
/// Appends log lines to a file (normally <c>logs/engine.log</c> in the data folder), moving it aside to
/// <c>engine.log.1</c> (replacing the one before) once it passes the size limit, so the log never takes more than
/// about twice the limit. When the file cannot be moved aside it starts over empty instead. A file that cannot be
/// written disables the output quietly.
/// </summary>
public sealed class FileLogOutput : ILogOutput, IDisposable
{
    public const long DefaultMaxBytes = 5L * 1024 * 1024;

    private readonly string _path;
    private readonly long _maxBytes;
    private StreamWriter? _writer;
    private long _length;

    public FileLogOutput(string path, long maxBytes = DefaultMaxBytes)
    {
        _path = path;
        _maxBytes = maxBytes;
        Open();
    }

    public string FilePath => _path;

    public void Write(LogType type, string message, string stackTrace)
    {
        if (_writer == null)
        {
            return;
        }

        string line = LogFormat.Line(type, message);
        try
        {
            _writer.WriteLine(line);
            if (type is LogType.Exception && stackTrace.Length > 0)
            {
                _writer.WriteLine(stackTrace);
                _length += Encoding.UTF8.GetByteCount(stackTrace) + 1;
            }

            _length += Encoding.UTF8.GetByteCount(line) + 1;
            _writer.Flush();
            if (_length > _maxBytes)
            {
                Rotate();
            }
        }
        catch (IOException)
        {
            Close();
        }
    }

    public void Dispose() => Close();

    private void Open()
    {
        try
        {
            string? dir = Path.GetDirectoryName(_path);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }

            var stream = new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            _length = stream.Length;
            _writer = new StreamWriter(stream, new UTF8Encoding(false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("log: cannot write " + _path + ": " + e.Message);
            _writer = null;
        }
    }

    private void Rotate()
    {
        Close();
        try
        {
            File.Move(_path, _path + ".1", overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Kept, the file would grow without end: it starts over.
            Console.Error.WriteLine("log: cannot rotate " + _path + " (" + e.Message + "); it starts over");
            TryTruncate();
        }

        Open();
    }

    private void TryTruncate()
    {
        try
        {
            using var truncated = new FileStream(_path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    private void Close()
    {
        try
        {
            _writer?.Dispose();
        }
        catch (IOException)
        {
        }

        _writer = null;
    }
}
