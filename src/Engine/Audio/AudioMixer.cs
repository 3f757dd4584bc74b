using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Halvorn.Engine;

/// <summary>
/// A mixer: a tree of groups with volumes in dB, exposed parameters that set a group's volume by name, and snapshots
/// (group volumes) reached over a transition time. A source's gain is its volume × 10^(dB/20) of its group and of
/// every group above it; a group at or below −80 dB is silent.
/// </summary>
/// <remarks>
/// <para>File format (<c>content/Audio/MasterMixer.json</c>):</para>
/// <code>
/// { "groups": { "name": "Master", "volume": 0, "children": [ { "name": "Music" },
///                 { "name": "Sounds", "children": [ { "name": "Field" }, { "name": "Ui" } ] } ] },
///   "exposed": { "MusicVolume": "Music", "SoundVolume": "Sounds" },
///   "snapshots": { "Default": { "Music": 0, "Field": 0 }, "NoFieldSounds": { "Field": -80 } },
///   "startSnapshot": "Default" }
/// </code>
/// <para>A snapshot sets the groups it lists and leaves the others where they are, so snapshots for different groups
/// combine. <see cref="TransitionTo"/> moves each listed group linearly in dB from its current value to the snapshot's
/// over the given unscaled seconds (0: at once). An exposed parameter that was set overrides the snapshots for its
/// group until it is cleared; reading it gives the override, or else the group's current snapshot volume.</para>
/// </remarks>
public sealed class AudioMixer
{
    /// <summary>At or below this volume a group is silent.</summary>
    public const float SilentDb = -80f;

    private readonly Group[] _groups;
    private readonly Dictionary<string, int> _groupIndex;
    private readonly Dictionary<string, int> _exposed;
    private readonly Dictionary<string, (int Group, float Db)[]> _snapshots;

    private AudioMixer(string name, Group[] groups, Dictionary<string, int> groupIndex, Dictionary<string, int> exposed, Dictionary<string, (int, float)[]> snapshots)
    {
        Name = name;
        _groups = groups;
        _groupIndex = groupIndex;
        _exposed = exposed;
        _snapshots = snapshots;
    }

    public string Name { get; }

    /// <summary>The name of the top group.</summary>
    public string MasterGroup => _groups[0].Name;

    /// <summary>The clock of transitions, in unscaled seconds (the ambient runtime's unscaled time by default).</summary>
    internal Func<double> Clock { get; set; } = static () => Runtime.Current?.Time.UnscaledTimeExact ?? 0d;

    public bool HasGroup(string name) => name != null && _groupIndex.ContainsKey(name);

    public bool HasSnapshot(string name) => name != null && _snapshots.ContainsKey(name);

    public bool HasParameter(string name) => name != null && _exposed.ContainsKey(name);

    /// <summary>Sets an exposed parameter (dB); false when the mixer has no such parameter.</summary>
    public bool SetFloat(string name, float dB)
    {
        if (name == null || !_exposed.TryGetValue(name, out int g) || float.IsNaN(dB))
        {
            return false;
        }

        _groups[g].Override = dB;
        _groups[g].HasOverride = true;
        return true;
    }

    /// <summary>Reads an exposed parameter (dB): the value set, or else the group's current volume. False when unknown.</summary>
    public bool GetFloat(string name, out float dB)
    {
        if (name == null || !_exposed.TryGetValue(name, out int g))
        {
            dB = 0f;
            return false;
        }

        dB = GroupDb(g, Clock());
        return true;
    }

    /// <summary>Gives an exposed parameter's group back to the snapshots; false when unknown.</summary>
    public bool ClearFloat(string name)
    {
        if (name == null || !_exposed.TryGetValue(name, out int g))
        {
            return false;
        }

        _groups[g].HasOverride = false;
        return true;
    }

    /// <summary>Moves the snapshot's groups to its volumes over <paramref name="seconds"/> of unscaled time, linearly in
    /// dB from where they are now. False (and nothing changes) when the mixer has no such snapshot.</summary>
    public bool TransitionTo(string snapshot, float seconds)
    {
        if (snapshot == null || !_snapshots.TryGetValue(snapshot, out (int Group, float Db)[]? values))
        {
            return false;
        }

        double now = Clock();
        double duration = float.IsNaN(seconds) ? 0d : Math.Max(0f, seconds);
        for (int i = 0; i < values.Length; i++)
        {
            ref Group g = ref _groups[values[i].Group];
            g.From = SnapshotDb(ref g, now);
            g.To = values[i].Db;
            g.Start = now;
            g.Duration = duration;
        }

        return true;
    }

    /// <summary>A group's current volume in dB (an exposed parameter's override included); 0 for an unknown group.</summary>
    public float GetGroupVolume(string group) =>
        group != null && _groupIndex.TryGetValue(group, out int g) ? GroupDb(g, Clock()) : 0f;

    /// <summary>The linear gain of a group and the groups above it (an unknown or empty name: the top group).</summary>
    public float GetGain(string? group) => GainOf(FindGroup(group) is var g && g >= 0 ? g : 0, Clock());

    /// <summary>Parses a mixer file; on bad data logs an error naming <paramref name="nameForErrors"/> and returns null.</summary>
    public static AudioMixer? Parse(string json, string nameForErrors)
    {
        try
        {
            JObject root;
            using (var reader = new JsonTextReader(new StringReader(json)) { DateParseHandling = DateParseHandling.None, MaxDepth = 64 })
            {
                root = JToken.ReadFrom(reader) as JObject ?? throw new FormatException("the file is not a JSON object");
            }

            foreach (JProperty p in root.Properties())
            {
                if (p.Name is not ("groups" or "exposed" or "snapshots" or "startSnapshot"))
                {
                    throw new FormatException($"unknown member \"{p.Name}\"");
                }
            }

            var groups = new List<Group>();
            var index = new Dictionary<string, int>(StringComparer.Ordinal);
            ReadGroup(root["groups"] as JObject ?? throw new FormatException("\"groups\" must be an object (the top group)"), -1, groups, index);

            var exposed = new Dictionary<string, int>(StringComparer.Ordinal);
            if (root["exposed"] is JToken ex && ex.Type != JTokenType.Null)
            {
                foreach (JProperty p in (ex as JObject ?? throw new FormatException("\"exposed\" must be an object")).Properties())
                {
                    string group = p.Value.Type == JTokenType.String ? (string)p.Value! : throw new FormatException($"exposed parameter '{p.Name}' must name a group");
                    exposed[p.Name] = index.TryGetValue(group, out int g) ? g : throw new FormatException($"exposed parameter '{p.Name}': no group '{group}'");
                }
            }

            var snapshots = new Dictionary<string, (int, float)[]>(StringComparer.Ordinal);
            if (root["snapshots"] is JToken sn && sn.Type != JTokenType.Null)
            {
                foreach (JProperty p in (sn as JObject ?? throw new FormatException("\"snapshots\" must be an object")).Properties())
                {
                    JObject values = p.Value as JObject ?? throw new FormatException($"snapshot '{p.Name}' must be an object of group volumes");
                    var list = new List<(int, float)>();
                    foreach (JProperty v in values.Properties())
                    {
                        int g = index.TryGetValue(v.Name, out int gi) ? gi : throw new FormatException($"snapshot '{p.Name}': no group '{v.Name}'");
                        list.Add((g, ReadDb(v.Value, $"snapshot '{p.Name}' group '{v.Name}'")));
                    }

                    snapshots[p.Name] = list.ToArray();
                }
            }

            var mixer = new AudioMixer(nameForErrors, groups.ToArray(), index, exposed, snapshots);
            if (root["startSnapshot"] is JToken st && st.Type != JTokenType.Null)
            {
                string start = st.Type == JTokenType.String ? (string)st! : throw new FormatException("\"startSnapshot\" must be a snapshot name");
                if (!snapshots.TryGetValue(start, out (int Group, float Db)[]? values))
                {
                    throw new FormatException($"start snapshot '{start}' does not exist");
                }

                for (int i = 0; i < values.Length; i++)
                {
                    ref Group g = ref mixer._groups[values[i].Group];
                    g.From = g.To = values[i].Db;
                }
            }

            return mixer;
        }
        catch (FormatException e)
        {
            EngineLog.Error($"Audio mixer '{nameForErrors}': {e.Message}");
        }
        catch (JsonException e)
        {
            EngineLog.Error($"Audio mixer '{nameForErrors}': bad JSON: {e.Message}");
        }

        return null;
    }

    /// <summary>The index of a group by name; −1 when unknown; the top group for null or empty.</summary>
    internal int FindGroup(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return 0;
        }

        return _groupIndex.TryGetValue(name, out int g) ? g : -1;
    }

    internal float GainOf(int group, double now)
    {
        float gain = 1f;
        for (int g = group; g >= 0; g = _groups[g].Parent)
        {
            float db = GroupDb(g, now);
            if (db <= SilentDb)
            {
                return 0f;
            }

            gain *= MathF.Pow(10f, db / 20f);
        }

        return gain;
    }

    private static float SnapshotDb(ref Group g, double now)
    {
        if (g.Duration <= 0d || now >= g.Start + g.Duration)
        {
            return g.To;
        }

        double f = Math.Clamp((now - g.Start) / g.Duration, 0d, 1d);
        return (float)(g.From + (g.To - g.From) * f);
    }

    private float GroupDb(int group, double now)
    {
        ref Group g = ref _groups[group];
        return g.HasOverride ? g.Override : SnapshotDb(ref g, now);
    }

    private static void ReadGroup(JObject obj, int parent, List<Group> groups, Dictionary<string, int> index)
    {
        foreach (JProperty p in obj.Properties())
        {
            if (p.Name is not ("name" or "volume" or "children"))
            {
                throw new FormatException($"unknown member \"{p.Name}\" in a group");
            }
        }

        string name = obj["name"] is JValue { Type: JTokenType.String } n && !string.IsNullOrEmpty((string?)n) ? (string)n! : throw new FormatException("every group needs a name");
        if (index.ContainsKey(name))
        {
            throw new FormatException($"group '{name}' is declared twice");
        }

        float volume = obj["volume"] is JToken v && v.Type != JTokenType.Null ? ReadDb(v, $"group '{name}' volume") : 0f;
        index[name] = groups.Count;
        groups.Add(new Group { Name = name, Parent = parent, From = volume, To = volume });
        int self = groups.Count - 1;
        if (obj["children"] is JToken c && c.Type != JTokenType.Null)
        {
            foreach (JToken child in c as JArray ?? throw new FormatException($"group '{name}': \"children\" must be an array"))
            {
                ReadGroup(child as JObject ?? throw new FormatException($"group '{name}': a child is not an object"), self, groups, index);
            }
        }
    }

    private static float ReadDb(JToken token, string where)
    {
        if (token.Type is JTokenType.Integer or JTokenType.Float)
        {
            float f = token.Value<float>();
            if (!float.IsNaN(f) && !float.IsInfinity(f))
            {
                return f;
            }
        }

        throw new FormatException($"{where} must be a number of dB");
    }

    private struct Group
    {
        public string Name;
        public int Parent;
        public float From;
        public float To;
        public double Start;
        public double Duration;
        public bool HasOverride;
        public float Override;
    }
}

/// <summary>Loads mixers by content path, once per path and runtime (a mixer has state: it is not shared between runtimes).</summary>
public static class AudioMixerLibrary
{
    public static AudioMixer? Load(string path) => Runtime.RequireCurrent().Audio.LoadMixer(path);
}
