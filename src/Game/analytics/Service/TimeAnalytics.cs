using Client.Scripts.Korvath.Configs;
using System.Text;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Services;

namespace Client.Scripts.Korvath.Analytics;

/// <summary>
/// Named start times on the game clock that survive restarts, kept in "Meta.Analytics.TimeAnalytics" as Base64 of a
/// little-endian block: a 32-bit count, then per measure its name (7-bit length-prefixed UTF-8) and its date as 64
/// bits (ticks in the low 62, the date kind in the top two).
/// </summary>
public sealed class TimeAnalytics
{
    private static readonly DataErrorLog _errors = new();

    private readonly Dictionary<string, DateTime> _times = new();

    public TimeAnalytics()
    {
        Load();
    }

    public bool HasMeasure(string id) => _times.ContainsKey(id);

    /// <summary>Starts a measure at game now; a running one is left as it is.</summary>
    public void StartTimeMeasure(string id)
    {
        if (_times.TryAdd(id, TimestampService.Resolve(nameof(TimeAnalytics)).GetGameTimestamp()))
        {
            Save();
        }
    }

    public void StopTimeMeasure(string id)
    {
        _times.Remove(id);
        Save();
    }

    /// <summary>Game time since the measure started; zero for a measure that is not running.</summary>
    public TimeSpan GetTimeSinceMeasureStart(string id) =>
        _times.TryGetValue(id, out DateTime start) ? TimestampService.Resolve(nameof(TimeAnalytics)).GetGameTimestamp() - start : TimeSpan.Zero;

    /// <summary>Reads the stored measures. A damaged text is logged; the measures read before the damage are kept.</summary>
    public void Load()
    {
        _times.Clear();
        if (!Data.IsCreated)
        {
            return;
        }

        string text = Data.Meta.Analytics.TimeAnalytics.Value;
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(text);
        }
        catch (FormatException)
        {
            _errors.Write("TimeAnalytics.Load: the stored measures are not Base64; they read empty");
            return;
        }

        try
        {
            using var reader = new BinaryReader(new MemoryStream(bytes), Encoding.UTF8);
            int count = reader.ReadInt32();
            if (count < 0)
            {
                throw new InvalidDataException("the count " + count + " is negative");
            }

            // A count beyond the bytes left ends at the cut with the measures before it kept.
            for (int i = 0; i < count; i++)
            {
                string name = reader.ReadString();
                long raw = reader.ReadInt64();
                _times[name] = new DateTime(raw & 0x3FFFFFFFFFFFFFFF, (DateTimeKind)((ulong)raw >> 62));
            }
        }
        catch (Exception e) when (e is IOException or InvalidDataException or ArgumentException)
        {
            _errors.Write("TimeAnalytics.Load: the stored measures are damaged (" + e.Message + "); " + _times.Count + " kept");
        }
    }

    public void Save()
    {
        if (!Data.IsCreated)
        {
            return;
        }

        Data.Meta.Analytics.TimeAnalytics.Value = Encode(_times);
    }

    /// <summary>The stored text of a set of measures.</summary>
    public static string Encode(IReadOnlyDictionary<string, DateTime> times)
    {
        if (times.Count == 0)
        {
            return string.Empty;
        }

        using var stream = new MemoryStream();
        using (var writer = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
        {
            writer.Write(times.Count);
            foreach (KeyValuePair<string, DateTime> pair in times)
            {
                writer.Write(pair.Key);
                writer.Write(pair.Value.Ticks | ((long)pair.Value.Kind << 62));
            }
        }

        return Convert.ToBase64String(stream.ToArray());
    }
}
