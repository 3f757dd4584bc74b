using Halvorn.Engine;

namespace Halvorn.Tests.Support;

/// <summary>
/// A store that outlives the runtimes given it: several runs of the game in one test share it, as runs of the program
/// share the store's file. A runtime's dispose only commits what it queued; the store itself stays open.
/// </summary>
public sealed class KeptStore : IKeyValueStore
{
    private readonly MemoryKeyValueStore _inner = new();

    public IEnumerable<string> Keys => _inner.Keys;

    public bool HasKey(string k) => _inner.HasKey(k);

    public ValueKind? GetKind(string k) => _inner.GetKind(k);

    public int GetInt(string k, int def = 0) => _inner.GetInt(k, def);

    public float GetFloat(string k, float def = 0f) => _inner.GetFloat(k, def);

    public string GetString(string k, string def = "") => _inner.GetString(k, def);

    public void SetInt(string k, int v) => _inner.SetInt(k, v);

    public void SetFloat(string k, float v) => _inner.SetFloat(k, v);

    public void SetString(string k, string v) => _inner.SetString(k, v);

    public void DeleteKey(string k) => _inner.DeleteKey(k);

    public void DeleteAll() => _inner.DeleteAll();

    public void Save() => _inner.Save();

    public void Flush() => _inner.Flush();

    public void RunInTransaction(Action body) => _inner.RunInTransaction(body);

    public long BeginFlush() => _inner.BeginFlush();

    public void WaitForFlush(long flush) => _inner.WaitForFlush(flush);

    public void Dispose() => _inner.Flush();
}
