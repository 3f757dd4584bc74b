using System.Text;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Tools.PlayerPrefsWrapper;

namespace Client.Scripts.DataStorage;

/// <summary>The bank's free chest: its timer, the chests waiting, and the sequence of chests it gives.</summary>
public sealed class BankFreeChest
{
    private const string _randomSequenceKey = "Meta.RandomSequence";
    private const char _separator = ';';

    private static readonly string[] _keys =
    {
        "Meta.CurrentBankTime", "Meta.TargetTimerTime_1.2.0", "Meta.ReadyChestInBank", "Meta.BankChestRewardShown",
        "Meta.CurrentChest", "Meta.DefaultSequenceIndex", "Meta.RandomSequenceIndex", _randomSequenceKey,
    };

    /// <summary>A stored timer value: above 0 (or with no ready time) the bank restarts the free-chest timer.</summary>
    public readonly PlayerPrefsFloat CurrentBankTime = new("Meta.CurrentBankTime", -1f);

    /// <summary>When the next free chest is ready.</summary>
    public readonly PlayerPrefsDateTime FreeChestReadyTime = new("Meta.TargetTimerTime_1.2.0");

    /// <summary>Free chests waiting in the bank; -1 until first set.</summary>
    public readonly PlayerPrefsInt FreeChestCount = new("Meta.ReadyChestInBank", -1);
    public readonly PlayerPrefsBool RewardShown = new("Meta.BankChestRewardShown", false);

    /// <summary>The chest the free chest gives next.</summary>
    public readonly PlayerPrefsString CurrentChestId = new("Meta.CurrentChest", string.Empty);

    /// <summary>Position in the bank configuration's default chest pool.</summary>
    public readonly PlayerPrefsInt DefaultSequenceIndex = new("Meta.DefaultSequenceIndex", 0);

    /// <summary>Position in the random chest sequence once the default pool is used up.</summary>
    public readonly PlayerPrefsInt RandomSequenceIndex = new("Meta.RandomSequenceIndex", 0);

    private readonly List<string> _randomChestIds = new();
    private readonly PlayerPrefsString _randomSequence = new(_randomSequenceKey, string.Empty);

    /// <summary>The random chest sequence.</summary>
    public List<string> RandomList => _randomChestIds;

    /// <summary>
    /// Runs once after the configuration tables are built: appends the stored random sequence (empty pieces skipped)
    /// and gives a fresh install the remote number of free chests.
    /// </summary>
    public void Setup()
    {
        string stored = _randomSequence.Value;
        if (stored.Length > 0)
        {
            foreach (string id in stored.Split(_separator, StringSplitOptions.RemoveEmptyEntries))
            {
                _randomChestIds.Add(id);
            }
        }

        if (FreeChestCount.Value == -1)
        {
            FreeChestCount.Value = RemoteConfigWrapper.MaxChestInBank;
        }
    }

    /// <summary>Replaces the random list by a copy of <paramref name="newSequence"/> and stores it, each id followed by ";".</summary>
    public void SaveCurrentRandomSequence(List<string> newSequence)
    {
        ArgumentNullException.ThrowIfNull(newSequence);
        var copy = new List<string>(newSequence);
        _randomChestIds.Clear();
        _randomChestIds.AddRange(copy);
        var text = new StringBuilder();
        foreach (string id in copy)
        {
            text.Append(id).Append(_separator);
        }

        _randomSequence.Value = text.ToString();
    }

    /// <summary>Deletes the free chest's keys and empties the random list; the values read their defaults at the next refresh.</summary>
    public void ClearData()
    {
        foreach (string key in _keys)
        {
            PlayerPrefs.DeleteKey(key);
        }

        _randomChestIds.Clear();
    }
}
