using System.Globalization;
using System.Text;
using Halvorn.Engine;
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

    private static readonly JsonSerializer _serializer = JsonSerializer.Create(new JsonSerializerSettings
    {
        Culture = CultureInfo.InvariantCulture,
        MaxDepth = 16,
        TypeNameHandling = TypeNameHandling.None,
        ReferenceLoopHandling = ReferenceLoopHandling.Ignore,
    });

    private readonly StringBuilder _pending = new();
    private readonly Func<long> _frame;
    private readonly Func<DateTime> _utcNow;
    private bool _writeFailed;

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
            json.WriteValue(_utcNow().ToUniversalTime().ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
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

    public void Flush()
    {
        if (_pending.Length == 0)
        {
            return;
        }

        string lines = _pending.ToString();
        _pending.Clear();
        try
        {
            string? folder = Path.GetDirectoryName(FilePath);
            if (folder != null)
            {
                Directory.CreateDirectory(folder);
            }

            var existing = new FileInfo(FilePath);
            if (existing.Exists && existing.Length > 0 && existing.Length + Encoding.UTF8.GetByteCount(lines) > RotateBytes)
            {
                File.Move(FilePath, RotatedPath, overwrite: true);
            }

            File.AppendAllText(FilePath, lines, new UTF8Encoding(false));
            _writeFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_writeFailed)
            {
                _writeFailed = true;
                EngineLog.Error("analytics: cannot write " + FilePath + ": " + e.Message + "; these calls are dropped");
            }
        }
    }

    public void Dispose() => Flush();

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
