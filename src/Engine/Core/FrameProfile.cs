using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Halvorn.Engine;

/// <summary>
/// Where the frames' time and allocations go while it is attached (<see cref="Runtime.Profile"/>,
/// <see cref="Ecs.EcsSystems.Profile"/>): the time and the bytes allocated on the main thread of each named part of
/// the frame, summed over the frames it ran in. Parts nest: the frame's steps, the modules' hooks within them, the
/// behaviours' updates by class, a system list's systems by class, the canvases by name. Nothing is timed while no
/// profile is attached, and a frame then pays one test per step.
/// </summary>
public sealed class FrameProfile
{
    // What the profiles' own look-ups allocated on the main thread, left out of every part's bytes.
    private static long _ownBytes;

    // Room for the parts of a whole game's frame from the start, so a part met for the first time late in a run does
    // not show the profile's own growth in its bytes.
    private const int Capacity = 1024;

    private readonly Dictionary<(string Group, string Name), int> _byName = new(Capacity);
    private readonly Dictionary<(string Group, Type Type), int> _byType = new(Capacity);
    private readonly Dictionary<(string Group, Delegate Callback), int> _byCallback = new(Capacity);
    private readonly List<string> _names = new(Capacity);
    private readonly List<string> _groups = new(Capacity);
    private long[] _ticks = new long[Capacity];
    private long[] _bytes = new long[Capacity];
    private int[] _calls = new int[Capacity];

    /// <summary>Frames run while the profile was attached.</summary>
    public int Frames { get; internal set; }

    /// <summary>The id of a part, made on first use; <paramref name="group"/> says what the part belongs to ("frame", "system", ...).</summary>
    public int Part(string group, string name)
    {
        if (_byName.TryGetValue((group, name), out int id))
        {
            return id;
        }

        id = _names.Count;
        _names.Add(name);
        _groups.Add(group);
        _byName[(group, name)] = id;
        if (id == _ticks.Length)
        {
            Array.Resize(ref _ticks, id * 2);
            Array.Resize(ref _bytes, id * 2);
            Array.Resize(ref _calls, id * 2);
        }

        return id;
    }

    /// <summary>
    /// The part of a callback in a group, by the class that wrote it (a lambda counts as its enclosing class's), so the
    /// listeners of a list are told apart.
    /// </summary>
    public int Part(string group, Delegate callback)
    {
        // A callback's method is looked up once per callback: the lookup allocates, and would show in the callback's bytes.
        if (_byCallback.TryGetValue((group, callback), out int known))
        {
            return known;
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        Type? type = callback.Method.DeclaringType;
        while (type != null && type.Name.StartsWith('<') && type.DeclaringType != null)
        {
            type = type.DeclaringType;
        }

        int id = Part(group, type ?? typeof(object));
        _byCallback[(group, callback)] = id;
        _ownBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        return id;
    }

    /// <summary>The part of a class in a group (a behaviour's update, a system), by the class's name.</summary>
    public int Part(string group, Type type)
    {
        if (!_byType.TryGetValue((group, type), out int id))
        {
            id = Part(group, type.Name);
            _byType[(group, type)] = id;
        }

        return id;
    }

    /// <summary>The moment a part starts: its clock reading and the bytes the thread has allocated so far.</summary>
    public static Stamp Now() => new(Stopwatch.GetTimestamp(), GC.GetAllocatedBytesForCurrentThread() - _ownBytes);

    /// <summary>Adds the time and the allocations since <paramref name="start"/> to a part; returns the stamp of now.</summary>
    public Stamp Add(int part, Stamp start)
    {
        Stamp now = Now();
        _ticks[part] += now.Ticks - start.Ticks;
        _bytes[part] += now.Bytes - start.Bytes;
        _calls[part]++;
        return now;
    }

    /// <summary>Forgets the times measured so far (the parts stay known).</summary>
    public void Reset()
    {
        Array.Clear(_ticks);
        Array.Clear(_bytes);
        Array.Clear(_calls);
        Frames = 0;
    }

    /// <summary>The mean microseconds per frame of a part (0 when unknown).</summary>
    public double MicrosPerFrame(string group, string name) =>
        _byName.TryGetValue((group, name), out int id) ? Micros(id) : 0.0;

    /// <summary>
    /// A table of every part that ran, by group, each group's parts by descending time: the mean microseconds per
    /// frame, the share of the frame, the runs per frame and the bytes allocated over all the frames.
    /// </summary>
    public string Report()
    {
        double frame = MicrosPerFrame("frame", "whole frame");
        long bytes = _byName.TryGetValue(("frame", "whole frame"), out int whole) ? _bytes[whole] : 0;
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"{Frames} frames, {frame:0.00} µs a frame, {bytes} B allocated\n");
        var ids = new List<int>();
        foreach (string group in _groups.Distinct())
        {
            ids.Clear();
            for (int i = 0; i < _names.Count; i++)
            {
                if (_groups[i] == group && _calls[i] > 0)
                {
                    ids.Add(i);
                }
            }

            ids.Sort((a, b) => _ticks[b].CompareTo(_ticks[a]));
            double sum = 0.0;
            foreach (int id in ids)
            {
                sum += Micros(id);
            }

            sb.Append(CultureInfo.InvariantCulture, $"{group} ({ids.Count} parts, {sum:0.00} µs a frame)\n");
            foreach (int id in ids)
            {
                double micros = Micros(id);
                double share = frame > 0.0 ? micros / frame * 100.0 : 0.0;
                double runs = Frames > 0 ? (double)_calls[id] / Frames : 0.0;
                sb.Append(CultureInfo.InvariantCulture, $"  {micros,9:0.000} µs {share,5:0.0} % {runs,7:0.##}× {_bytes[id],9} B  {_names[id]}\n");
            }
        }

        return sb.ToString();
    }

    /// <summary>
    /// Every part that allocated, by descending bytes: its group, name, the bytes over all the frames and the runs per
    /// frame. Parts nest, so a step's bytes include those of its hooks, systems and canvases.
    /// </summary>
    public string AllocationReport()
    {
        var ids = new List<int>();
        for (int i = 0; i < _names.Count; i++)
        {
            if (_bytes[i] > 0)
            {
                ids.Add(i);
            }
        }

        ids.Sort((a, b) => _bytes[b].CompareTo(_bytes[a]));
        var sb = new StringBuilder();
        foreach (int id in ids)
        {
            double runs = Frames > 0 ? (double)_calls[id] / Frames : 0.0;
            sb.Append(CultureInfo.InvariantCulture, $"{_bytes[id],9} B {runs,7:0.##}×  {_groups[id]}: {_names[id]}\n");
        }

        return sb.ToString();
    }

    /// <summary>A part's start: its clock reading and the thread's allocated bytes.</summary>
    public readonly record struct Stamp(long Ticks, long Bytes);

    private double Micros(int id) => Frames > 0 ? _ticks[id] * 1_000_000.0 / Stopwatch.Frequency / Frames : 0.0;
}
