/*
 * Keeps typed values under string keys in a dictionary, so they last only as long as the store
 * object. Each key holds one value together with the kind it was last written as, and the typed
 * getters answer only for that kind.
 */
namespace Halvorn.Engine;

// Temporary stand-in until the store lands; replaced by Storage/.
public enum ValueKind
{
    Int = 1,
    Float = 2,
    String = 3,
}

public interface IKeyValueStore : IDisposable
{
    IEnumerable<string> Keys { get; }

    bool HasKey(string k);

    ValueKind? GetKind(string k);

    int GetInt(string k, int def = 0);

    float GetFloat(string k, float def = 0f);

    string GetString(string k, string def = "");

    void SetInt(string k, int v);

    void SetFloat(string k, float v);

    void SetString(string k, string v);

    void DeleteKey(string k);

    void DeleteAll();

    void Save();

    void Flush();

    void RunInTransaction(Action body);
}

public sealed class MemoryKeyValueStore : IKeyValueStore
{
    /// <summary>
    /// Only the tuple field matching Kind carries the value; the others are filler. Ordinal
    /// comparison makes keys case-sensitive.
    /// </summary>
    private readonly Dictionary<string, (ValueKind Kind, int I, float F, string S)> _slots = new(StringComparer.Ordinal);

    /// <summary>
    /// A live view: adding a key while enumerating it makes the enumeration throw.
    /// </summary>
    public IEnumerable<string> Keys => _slots.Keys;

    public bool HasKey(string k) => _slots.ContainsKey(k);

    public ValueKind? GetKind(string k) => _slots.TryGetValue(k, out var s) ? s.Kind : null;

    /// <summary>
    /// No conversion between kinds: after SetFloat("a", 2f), GetInt("a", 7) returns 7 although
    /// HasKey("a") is true.
    /// </summary>
    public int GetInt(string k, int def = 0) => _slots.TryGetValue(k, out var s) && s.Kind == ValueKind.Int ? s.I : def;

    public float GetFloat(string k, float def = 0f) => _slots.TryGetValue(k, out var s) && s.Kind == ValueKind.Float ? s.F : def;

    public string GetString(string k, string def = "") => _slots.TryGetValue(k, out var s) && s.Kind == ValueKind.String ? s.S : def;

    /// <summary>
    /// Replaces the whole slot, so an earlier value of another kind is gone.
    /// </summary>
    public void SetInt(string k, int v) => _slots[k] = (ValueKind.Int, v, 0f, string.Empty);

    public void SetFloat(string k, float v) => _slots[k] = (ValueKind.Float, 0, v, string.Empty);

    public void SetString(string k, string v) => _slots[k] = (ValueKind.String, 0, 0f, v);

    public void DeleteKey(string k) => _slots.Remove(k);

    public void DeleteAll() => _slots.Clear();

    public void Save()
    {
    }

    public void Flush()
    {
    }

    /// <summary>
    /// Runs body directly, without rollback: if it throws, writes already made stay and the
    /// exception reaches the caller.
    /// </summary>
    public void RunInTransaction(Action body) => body();

    public void Dispose()
    {
    }
}
