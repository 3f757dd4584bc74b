using System.Globalization;
using System.Text;
using Halvorn.Engine;
using Microsoft.Win32.SafeHandles;
using Newtonsoft.Json;

namespace Halvorn.Platform.Analytics;

/// <summary>
/// Appends each tracking call as one JSON line, <c>{"utc":"…","frame":n,"call":"trackTagEvent","args":[…]}</c>, to
/// <c>analytics.jsonl</c> in the data folder. Lines wait in memory until <see cref="Flush"/> (once per frame); a file
/// that would grow past <see cref="RotateBytes"/> is first renamed <c>analytics.1.jsonl</c> (replacing the older one).
/// Nothing is sent anywhere.
/// </summary>
public sealed class JsonLinesAnalyticsSink : IAnalyticsSink, IDisposable
{
    public const string FileName = "analytics.jsonl";

    public const string RotatedFileName = "analytics.1.jsonl";

    public const long DefaultRotateBytes = 10L * 1024 * 1024;

    private const string UtcFormat = "yyyy-MM-ddTHH:mm:ss.fffZ";

    private static readonly JsonSerializer _serializer = JsonSerializer.Create(new JsonSerializerSettings
    {
        Culture = CultureInfo.InvariantCulture,
        MaxDepth = 16,
        TypeNameHandling = TypeNameHandling.None,
        ReferenceLoopHandling = ReferenceLoopHandling.Ignore,
    });

    private static readonly UTF8Encoding _utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly StringBuilder _pending = new();
    private readonly JsonCharWriter _line = new(1024);
    private readonly Encoder _encoder = _utf8.GetEncoder();
    private byte[] _bytes = new byte[4096];
    private readonly Func<long> _frame;
    private readonly Func<DateTime> _utcNow;
    private bool _writeFailed;

    // The file stays open from flush to flush (a handle per flush was an allocation every time); it is opened again
    // when the path no longer shows it (removed, or moved aside by the rotation).
    private SafeFileHandle? _file;

    /// <param name="dataDir">The folder of the file.</param>
    /// <param name="frame">The current frame number.</param>
    /// <param name="utcNow">The current universal time.</param>
    /// <param name="rotateBytes">The size past which the file is rotated.</param>
    public JsonLinesAnalyticsSink(string dataDir, Func<long> frame, Func<DateTime> utcNow, long rotateBytes = DefaultRotateBytes)
    {
        ArgumentNullException.ThrowIfNull(dataDir);
        FilePath = Path.Combine(dataDir, FileName);
        RotatedPath = Path.Combine(dataDir, RotatedFileName);
        _frame = frame ?? throw new ArgumentNullException(nameof(frame));
        _utcNow = utcNow ?? throw new ArgumentNullException(nameof(utcNow));
        RotateBytes = rotateBytes;
    }

    public string FilePath { get; }

    public string RotatedPath { get; }

    public long RotateBytes { get; }

    public void Track(string call, object?[] args)
    {
        using var text = new StringWriter(_pending, CultureInfo.InvariantCulture);
        using (var json = new JsonTextWriter(text) { Formatting = Formatting.None, CloseOutput = false })
        {
            json.WriteStartObject();
            json.WritePropertyName("utc");
            json.WriteValue(_utcNow().ToUniversalTime().ToString(UtcFormat, CultureInfo.InvariantCulture));
            json.WritePropertyName("frame");
            json.WriteValue(_frame());
            json.WritePropertyName("call");
            json.WriteValue(call);
            json.WritePropertyName("args");
            json.WriteStartArray();
            foreach (object? arg in args)
            {
                WriteArgument(json, arg);
            }

            json.WriteEndArray();
            json.WriteEndObject();
        }

        _pending.Append('\n');
    }

    /// <summary>The same line as <see cref="Track"/> writes for this call, written into the kept buffers: no string, writer or boxed number.</summary>
    public void TrackTagEvent(string eventName, string tag, int number1, int number2, ReadOnlySpan<char> text1, ReadOnlySpan<char> text2)
    {
        JsonCharWriter json = _line;
        json.Clear();
        json.StartObject();
        json.PropertyName("utc");
        Span<char> utc = stackalloc char[32];
        _utcNow().ToUniversalTime().TryFormat(utc, out int length, UtcFormat, CultureInfo.InvariantCulture);
        json.Value(utc[..length]);
        json.PropertyName("frame");
        json.Value(_frame());
        json.PropertyName("call");
        json.Value("trackTagEvent");
        json.PropertyName("args");
        json.StartArray();
        json.Value(eventName);
        json.Value(tag);
        json.Value(number1);
        json.Value(number2);
        json.Value(text1);
        json.Value(text2);
        json.EndArray();
        json.EndObject();
        _pending.Append(json.Written).Append('\n');
    }

    public void Flush()
    {
        if (_pending.Length == 0)
        {
            return;
        }

        // The lines are encoded into a kept buffer and written through a handle: no text, stream or writer per flush.
        int length = Encode();
        _pending.Clear();
        try
        {
            try
            {
                Append(length);
            }
            catch (DirectoryNotFoundException) when (Path.GetDirectoryName(FilePath) is { } folder)
            {
                // The first write, or the folder was removed since.
                Directory.CreateDirectory(folder);
                Append(length);
            }

            _writeFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Close();
            if (!_writeFailed)
            {
                _writeFailed = true;
                EngineLog.Error("analytics: cannot write " + FilePath + ": " + e.Message + "; these calls are dropped");
            }
        }
    }

    /// <summary>The pending lines as UTF-8 (no byte-order mark) in <see cref="_bytes"/>; answers their length.</summary>
    private int Encode()
    {
        int needed = _utf8.GetMaxByteCount(_pending.Length);
        if (_bytes.Length < needed)
        {
            _bytes = new byte[Math.Max(needed, _bytes.Length * 2)];
        }

        _encoder.Reset();
        int length = 0;
        foreach (ReadOnlyMemory<char> chunk in _pending.GetChunks())
        {
            length += _encoder.GetBytes(chunk.Span, _bytes.AsSpan(length), flush: false);
        }

        return length + _encoder.GetBytes(ReadOnlySpan<char>.Empty, _bytes.AsSpan(length), flush: true);
    }

    /// <summary>Appends the encoded lines, first moving a file they would grow past <see cref="RotateBytes"/> aside.</summary>
    private void Append(int length)
    {
        if (_file != null && !File.Exists(FilePath))
        {
            Close();
        }

        _file ??= File.OpenHandle(FilePath, FileMode.OpenOrCreate, FileAccess.Write, FileShare.Read | FileShare.Delete);
        long size = RandomAccess.GetLength(_file);
        if (size == 0 || size + length <= RotateBytes)
        {
            RandomAccess.Write(_file, _bytes.AsSpan(0, length), size);
            return;
        }

        Close();
        File.Move(FilePath, RotatedPath, overwrite: true);
        _file = File.OpenHandle(FilePath, FileMode.CreateNew, FileAccess.Write, FileShare.Read | FileShare.Delete);
        RandomAccess.Write(_file, _bytes.AsSpan(0, length), 0);
    }

    private void Close()
    {
        _file?.Dispose();
        _file = null;
    }

    public void Dispose()
    {
        Flush();
        Close();
    }

    private static void WriteArgument(JsonTextWriter json, object? arg)
    {
        switch (arg)
        {
            case null:
                json.WriteNull();
                break;
            case string s:
                json.WriteValue(s);
                break;
            case bool b:
                json.WriteValue(b);
                break;
            case int i:
                json.WriteValue(i);
                break;
            case long l:
                json.WriteValue(l);
                break;
            case float f:
                json.WriteValue(f);
                break;
            case double d:
                json.WriteValue(d);
                break;
            case Enum e:
                json.WriteValue(Convert.ToInt64(e, CultureInfo.InvariantCulture));
                break;
            default:
                _serializer.Serialize(json, arg);
                break;
        }
    }
}
