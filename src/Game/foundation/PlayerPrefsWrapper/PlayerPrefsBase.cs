namespace Client.Scripts.Tools.PlayerPrefsWrapper;

/// <summary>The kind of store slot a value's key uses.</summary>
public enum PlayerPrefsBaseType
{
    Int = 0,
    String = 1,
    Float = 2,
}

/// <summary>
/// A value bound to one store key. It registers with <see cref="PlayerPrefsRefresher"/> when created (the refresher
/// holds it weakly) and can be re-read from the store with <see cref="Refresh"/>.
/// </summary>
[PlayerPrefsMarker]
public abstract class PlayerPrefsBase : IDisposable
{
    protected PlayerPrefsBase(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        Key = key;
        PlayerPrefsRefresher.Instance.AddPlayerPrefs(this);
    }

    public string Key { get; }

    /// <summary>The kind of slot the value's stored form uses.</summary>
    public abstract PlayerPrefsBaseType GetBaseType();

    /// <summary>Replaces the cached value with the stored one (or the default when nothing usable is stored). Never writes.</summary>
    public abstract void Refresh();

    /// <summary>Unregisters the value from the refresher; the store keeps what was last written.</summary>
    public void Dispose()
    {
        PlayerPrefsRefresher.Instance.RemovePlayerPrefs(this);
        GC.SuppressFinalize(this);
    }
}

/// <summary>
/// A typed persistent value: reads its key when created and writes its whole stored form the moment an assignment
/// changes it. An assignment equal to the cached value (by the value's equality; identity for arrays and
/// collections) neither changes the cache nor writes.
/// </summary>
public abstract class PlayerPrefsValue<T> : PlayerPrefsBase
{
    protected PlayerPrefsValue(string key)
        : base(key)
    {
        RealtimeValue = default!;
    }

    /// <summary>The cached value. Collections may be changed in place; their own write operations store them.</summary>
    public T RealtimeValue { get; protected set; }

    public T Value
    {
        get => RealtimeValue;
        set
        {
            if (!ShouldSave(value))
            {
                return;
            }

            RealtimeValue = value;
            SaveToStorage(value);
        }
    }

    /// <summary>Writes the stored form of <paramref name="value"/> under <see cref="PlayerPrefsBase.Key"/>.</summary>
    protected abstract void SaveToStorage(T value);

    /// <summary>Whether assigning <paramref name="newValue"/> must store it: true when it differs from the cache.</summary>
    protected virtual bool ShouldSave(T newValue) => !EqualityComparer<T>.Default.Equals(newValue, RealtimeValue);
}
