using System.Buffers.Binary;

namespace Halvorn.Engine;

/// <summary>
/// A sound by content path: an effect from a <c>.wav</c> file (its length read from the RIFF header) or a music track
/// streamed from an <c>.ogg</c> file (endless while playing). Clips are read-only and shared.
/// </summary>
public sealed class AudioClip
{
    internal AudioClip(string path, string filePath, bool isStream, double length, int channels, int sampleRate)
    {
        Path = path;
        FilePath = filePath;
        IsStream = isStream;
        LengthExact = length;
        Channels = channels;
        SampleRate = sampleRate;
    }

    /// <summary>The content path ("Audio/Sounds/ButtonClick").</summary>
    public string Path { get; }

    /// <summary>The name: the last segment of the path.</summary>
    public string Name => Path[(Path.LastIndexOf('/') + 1)..];

    /// <summary>The file the device plays.</summary>
    public string FilePath { get; }

    /// <summary>True for a streamed music track.</summary>
    public bool IsStream { get; }

    /// <summary>Seconds of one pass (infinite for a streamed track).</summary>
    public float Length => (float)LengthExact;

    public int Channels { get; }

    public int SampleRate { get; }

    internal double LengthExact { get; }

    /// <summary>An effect clip of a given length that has no file (tests and generated sounds).</summary>
    public static AudioClip CreateEffect(string name, float length) =>
        new(name, string.Empty, isStream: false, Math.Max(0f, length), 1, 44100);

    /// <summary>A streamed clip that has no file (tests).</summary>
    public static AudioClip CreateStream(string name) =>
        new(name, string.Empty, isStream: true, double.PositiveInfinity, 2, 44100);

    /// <summary>
    /// Reads the length of a PCM or IEEE-float RIFF/WAVE file from its header chunks ("fmt " and "data").
    /// False with a reason for anything else.
    /// </summary>
    public static bool TryReadWavHeader(ReadOnlySpan<byte> file, out double length, out int channels, out int sampleRate, out string error) =>
        TryReadWavHeader(file, file.Length, out length, out channels, out sampleRate, out error);

    /// <summary>As above, from the first bytes of a file of <paramref name="fileLength"/> bytes.</summary>
    public static bool TryReadWavHeader(ReadOnlySpan<byte> file, long fileLength, out double length, out int channels, out int sampleRate, out string error)
    {
        length = 0d;
        channels = 0;
        sampleRate = 0;
        if (file.Length < 12 || !file[..4].SequenceEqual("RIFF"u8) || !file.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            error = "not a RIFF/WAVE file";
            return false;
        }

        int byteRate = 0;
        int blockAlign = 0;
        long dataSize = -1;
        int offset = 12;
        while (offset + 8 <= file.Length)
        {
            ReadOnlySpan<byte> id = file.Slice(offset, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(offset + 4, 4));
            int body = offset + 8;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || body + 16 > file.Length)
                {
                    error = "the format chunk is too short";
                    return false;
                }

                ushort format = BinaryPrimitives.ReadUInt16LittleEndian(file.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(file.Slice(body + 2, 2));
                sampleRate = (int)BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(body + 4, 4));
                byteRate = (int)BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(body + 8, 4));
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(file.Slice(body + 12, 2));
                if (format is not (1 or 3 or 0xFFFE))
                {
                    error = $"unsupported sample format {format}";
                    return false;
                }
            }
            else if (id.SequenceEqual("data"u8))
            {
                // A streamed writer may leave the size open; take what the file holds.
                dataSize = Math.Max(0L, Math.Min(size, fileLength - body));
                break;
            }

            long next = (long)body + size + (size & 1);
            if (next > int.MaxValue)
            {
                break;
            }

            offset = (int)next;
        }

        if (byteRate <= 0 || channels <= 0 || sampleRate <= 0 || blockAlign <= 0)
        {
            error = "the format chunk is missing or invalid";
            return false;
        }

        if (dataSize < 0)
        {
            error = "the data chunk is missing";
            return false;
        }

        length = dataSize / (double)byteRate;
        error = string.Empty;
        return true;
    }
}

/// <summary>
/// Loads clips by content path: <c>&lt;path&gt;.wav</c> as an effect, else <c>&lt;path&gt;.ogg</c> as a streamed
/// track; once per path and runtime. Missing or bad files are logged and give null (also later, without a second log).
/// </summary>
public static class AudioClipLibrary
{
    public static AudioClip? Load(string path)
    {
        Runtime runtime = Runtime.RequireCurrent();
        Dictionary<string, AudioClip?> cache = runtime.ClipCache;
        if (path == null)
        {
            EngineLog.Error("Audio clip path refused: null");
            return null;
        }

        if (cache.TryGetValue(path, out AudioClip? cached))
        {
            return cached;
        }

        string? wav = MotionContentFiles.Resolve(runtime, path, ".wav");
        if (wav == null)
        {
            EngineLog.Error($"Audio clip path refused: '{path}'");
            return null;
        }

        AudioClip? clip = null;
        string ogg = System.IO.Path.ChangeExtension(wav, ".ogg");
        try
        {
            if (File.Exists(wav))
            {
                byte[] bytes = ReadHead(wav, out long fileLength);
                if (AudioClip.TryReadWavHeader(bytes, fileLength, out double length, out int channels, out int rate, out string error))
                {
                    clip = new AudioClip(path, wav, isStream: false, length, channels, rate);
                }
                else
                {
                    EngineLog.Error($"Audio clip '{path}': {error}");
                }
            }
            else if (File.Exists(ogg))
            {
                clip = new AudioClip(path, ogg, isStream: true, double.PositiveInfinity, 2, 44100);
            }
            else
            {
                EngineLog.Error($"Audio clip not found: '{path}'");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Audio clip '{path}' cannot be read: {e.Message}");
        }

        cache[path] = clip;
        return clip;
    }

    /// <summary>The file's first bytes (the header chunks) and its length.</summary>
    private static byte[] ReadHead(string file, out long fileLength)
    {
        using FileStream s = File.OpenRead(file);
        fileLength = s.Length;
        var head = new byte[(int)Math.Min(fileLength, 64 * 1024)];
        int read = 0;
        while (read < head.Length)
        {
            int n = s.Read(head, read, head.Length - read);
            if (n <= 0)
            {
                break;
            }

            read += n;
        }

        if (read < head.Length)
        {
            Array.Resize(ref head, read);
        }

        return head;
    }
}
