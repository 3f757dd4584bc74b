using Client.Scripts.DataStorage;
using Client.Scripts.Tools;
using Client.Scripts.Tools.PlayerPrefsWrapper;
using Halvorn.Engine;

namespace Client.Scripts.Korvath.Services;

/// <summary>
/// The process-wide migration service (<see cref="GlobalService.Migration"/>), as far as start-up needs it: the
/// migration of old preference keys, written through the live persistent values of the player-data container (which
/// is built before the process-wide services). The save subsystem adds the battle-world migrations.
/// </summary>
public sealed class MigrationService
{
    /// <summary>The application version of the last start.</summary>
    public const string LastApplicationVersionKey = "Meta.LastApplicationVersion";

    /// <summary>
    /// Called once by the loading scene's boot step: stores the application version when it changed, then carries
    /// each old integer-seconds date over to its new value as a universal date (0 seconds when unreadable) and
    /// deletes the old key. A key already migrated is left alone.
    /// </summary>
    public void MigratePlayerPrefs()
    {
        Data.Create();
        Meta meta = Data.Meta;
        string version = Application.Version;
        if (meta.LastApplicationVersion.Value != version)
        {
            meta.LastApplicationVersion.Value = version;
        }

        Data.Battle.LastPortalPoolUpdate.FallbackPropertyIntToDateTime("Battle.LastPortalPoolUpdate");
        meta.DoubleIncomeActiveUntil.FallbackPropertyIntToDateTime("Meta.DoubleIncomeActiveUntil");
        meta.LastWarriorButtonUpdateTime.FallbackPropertyIntToDateTime("Meta.LastWarriorButtonUpdateTime");
        meta.BankFreeChest.FreeChestReadyTime.FallbackPropertyIntToDateTime("Meta.TargetTimerTime");
        meta.FortuneWheel.NextSpinAtTimestamp.FallbackPropertyIntToDateTime("Meta.FortuneWheel.NextSpinAtTimestampSeconds");
        meta.FortuneWheel.FreeSpinBlockedUntilTimestamp.FallbackPropertyIntToDateTime("Meta.FortuneWheel.FreeSpinBlockedUntilTimestampSeconds");
    }
}
