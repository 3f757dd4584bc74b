using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Halvorn.Engine;

/// <summary>
/// Where the frames' time goes while it is attached (<see cref="Runtime.Profile"/>, <see cref="Ecs.EcsSystems.Profile"/>):
/// the time of each named part of the frame summed over the frames it ran in. Parts nest: the frame's steps, the
/// modules' hooks within them, the behaviours' updates by class, a system list's systems by class, the canvases by
/// name. Nothing is timed while no profile is attached, and a frame then pays one test per step.
/// </summary>
public sealed class FrameProfile
{
    private readonly Dictionary<(string Group, string Name), int> _byName = new();
    private readonly Dictionary<(string Group, Type Type), int> _byType = new();
    private readonly List<string> _names = new();
    private readonly List<string> _groups = new();
    private long[] _ticks = new long[64];
    private int[] _calls = new int[64];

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
        Type? type = callback.Method.DeclaringType;
        while (type != null && type.Name.StartsWith('<') && type.DeclaringType != null)
        {
            type = type.DeclaringType;
        }

        return Part(group, type ?? typeof(object));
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

    /// <summary>Adds the time since <paramref name="start"/> (a <see cref="Stopwatch.GetTimestamp"/>) to a part; returns now.</summary>
    public long Add(int part, long start)
    {
        long now = Stopwatch.GetTimestamp();
        _ticks[part] += now - start;
        _calls[part]++;
        return now;
    }

    /// <summary>Forgets the times measured so far (the parts stay known).</summary>
    public void Reset()
    {
        Array.Clear(_ticks);
        Array.Clear(_calls);
        Frames = 0;
    }

    /// <summary>The mean microseconds per frame of a part (0 when unknown).</summary>
    public double MicrosPerFrame(string group, string name) =>
        _byName.TryGetValue((group, name), out int id) ? Micros(id) : 0.0;

    /// <summary>
    /// A table of every part that ran, by group, each group's parts by descending time: the mean microseconds per
    /// frame, the share of the frame and the runs per frame.
    /// </summary>
    public string Report()
    {
        double frame = MicrosPerFrame("frame", "whole frame");
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"{Frames} frames, {frame:0.00} µs a frame\n");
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
                sb.Append(CultureInfo.InvariantCulture, $"  {micros,9:0.000} µs {share,5:0.0} % {runs,7:0.##}×  {_names[id]}\n");
            }
        }

        return sb.ToString();
    }

    private double Micros(int id) => Frames > 0 ? _ticks[id] * 1_000_000.0 / Stopwatch.Frequency / Frames : 0.0;
}
