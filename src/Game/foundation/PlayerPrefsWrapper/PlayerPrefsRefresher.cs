using Halvorn.Engine;

namespace Client.Scripts.Tools.PlayerPrefsWrapper;

/// <summary>
/// Knows every live persistent value, in creation order, without keeping any alive, and re-reads them all after the
/// store was rewritten behind their backs (a cloud restore, a progress reset).
/// </summary>
public sealed class PlayerPrefsRefresher
{
    private const int MinimumSweepCount = 64;

    private static PlayerPrefsRefresher? _instance;

    private readonly List<WeakReference<PlayerPrefsBase>> _toRefresh = new();

    // Values that are dropped without Dispose leave dead entries; registration sweeps them out whenever the list
    // has doubled since the last sweep, so it stays proportional to the live values.
    private int _sweepAt = MinimumSweepCount;

    private PlayerPrefsRefresher()
    {
    }

    public static PlayerPrefsRefresher Instance => _instance ??= new PlayerPrefsRefresher();

    /// <summary>Forgets every registration (a new engine runtime in the same process, as tests make).</summary>
    internal static void Forget() => _instance = null;

    /// <summary>The number of registrations, dead ones not yet dropped included.</summary>
    internal int RegistrationCount => _toRefresh.Count;

    public void AddPlayerPrefs(PlayerPrefsBase value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (_toRefresh.Count >= _sweepAt)
        {
            RemoveDead(null);
        }

        _toRefresh.Add(new WeakReference<PlayerPrefsBase>(value));
    }

    /// <summary>Drops the value's registration and every registration whose value no longer exists.</summary>
    public void RemovePlayerPrefs(PlayerPrefsBase value)
    {
        ArgumentNullException.ThrowIfNull(value);
        RemoveDead(value);
    }

    /// <summary>
    /// Re-reads every live value in registration order. A value whose refresh fails is logged with its key and the
    /// walk goes on; entries whose value no longer exists are dropped afterwards.
    /// </summary>
    public void RefreshAll()
    {
        bool anyDead = false;
        for (int i = 0; i < _toRefresh.Count; i++)
        {
            if (!_toRefresh[i].TryGetTarget(out PlayerPrefsBase? value))
            {
                anyDead = true;
                continue;
            }

            try
            {
                value.Refresh();
            }
            catch (Exception e)
            {
                EngineLog.Exception("PlayerPrefsRefresher.RefreshAll: refresh failed for " + value.Key, e);
            }
        }

        if (anyDead)
        {
            RemoveDead(null);

            // The next sweep is due once the list has doubled from what is alive now, not from an older peak.
            _sweepAt = Math.Max(MinimumSweepCount, _toRefresh.Count * 2);
        }
    }

    private void RemoveDead(PlayerPrefsBase? alsoRemove)
    {
        _toRefresh.RemoveAll(entry => !entry.TryGetTarget(out PlayerPrefsBase? target) || ReferenceEquals(target, alsoRemove));

        // The next sweep follows the values alive now, not those alive at an earlier sweep.
        _sweepAt = Math.Max(MinimumSweepCount, _toRefresh.Count * 2);
    }
}
