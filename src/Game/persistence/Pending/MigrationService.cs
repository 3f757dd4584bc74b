using System.Globalization;
using Halvorn.Engine;

namespace Client.Scripts.Korvath.Services;

/// <summary>
/// The process-wide migration service (<see cref="GlobalService.Migration"/>), as far as start-up needs it: the
/// migration of old preference keys. This stand-in works on the key-value store directly; the save subsystem replaces
/// it with the real service, which writes through the live persistent values.
/// </summary>
public sealed class MigrationService
{
    /// <summary>The application version of the last start.</summary>
    public const string LastApplicationVersionKey = "Meta.LastApplicationVersion";

    /// <summary>Dates that moved from integer seconds under an old key to the packed date text under a new key.</summary>
    private static readonly (string OldKey, string NewKey)[] _dateKeys =
    {
        ("Battle.LastPortalPoolUpdate", "Battle.LastPortalPoolUpdate_1.2.0"),
        ("Meta.DoubleIncomeActiveUntil", "Meta.DoubleIncomeActiveUntil_1.2.0"),
        ("Meta.LastWarriorButtonUpdateTime", "Meta.LastWarriorButtonUpdateTime_1.2.0"),
        ("Meta.TargetTimerTime", "Meta.TargetTimerTime_1.2.0"),
        ("Meta.FortuneWheel.NextSpinAtTimestampSeconds", "Meta.FortuneWheel.NextSpinAtTimestampSeconds_1.2.0"),
        ("Meta.FortuneWheel.FreeSpinBlockedUntilTimestampSeconds", "Meta.FortuneWheel.FreeSpinBlockedUntilTimestampSeconds_1.2.0"),
    };

    /// <summary>
    /// Called once by the loading scene's boot step: stores the application version when it changed, then carries
    /// each old integer-seconds date over to its new key as a universal date (0 when unreadable) and deletes the old
    /// key. A key already migrated is left alone.
    /// </summary>
    public void MigratePlayerPrefs()
    {
        IKeyValueStore store = Runtime.RequireCurrent().Store;
        string version = Application.Version;
        if (store.GetString(LastApplicationVersionKey, string.Empty) != version)
        {
            store.SetString(LastApplicationVersionKey, version);
        }

        for (int i = 0; i < _dateKeys.Length; i++)
        {
            (string oldKey, string newKey) = _dateKeys[i];
            if (!store.HasKey(oldKey))
            {
                continue;
            }

            int seconds = store.GetInt(oldKey, 0);
            DateTime date = DateTime.UnixEpoch.AddSeconds(seconds);
            store.SetString(newKey, date.ToBinary().ToString(CultureInfo.InvariantCulture));
            store.DeleteKey(oldKey);
        }
    }
}
