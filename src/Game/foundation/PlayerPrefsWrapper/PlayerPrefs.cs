using Halvorn.Engine;

namespace Client.Scripts.Tools.PlayerPrefsWrapper;

/// <summary>
/// The one door of the persistent values to the key-value store: the ambient runtime's store, or the store a caller
/// put in its place with <see cref="UseStore"/>. Writes take effect at once; committing to disk is the frame loop's
/// business, so nothing here saves or flushes.
/// </summary>
public static class PlayerPrefs
{
    private static IKeyValueStore? _store;

    /// <summary>The store the values read and write.</summary>
    public static IKeyValueStore Store => _store ?? Runtime.RequireCurrent().Store;

    /// <summary>
    /// Points every value at <paramref name="store"/> (null: back to the ambient runtime's store) until the returned
    /// scope is disposed, which restores the previous choice.
    /// </summary>
    public static IDisposable UseStore(IKeyValueStore? store)
    {
        var scope = new StoreScope(_store);
        _store = store;
        return scope;
    }

    public static bool HasKey(string key) => Store.HasKey(key);

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);

    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    public static void SetString(string key, string value) => Store.SetString(key, value);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    private sealed class StoreScope : IDisposable
    {
        private readonly IKeyValueStore? _previous;
        private bool _disposed;

        public StoreScope(IKeyValueStore? previous)
        {
            _previous = previous;
        }

        public void Dispose()
        {
            if (_disposed)
            {
                return;
            }

            _disposed = true;
            _store = _previous;
        }
    }
}
