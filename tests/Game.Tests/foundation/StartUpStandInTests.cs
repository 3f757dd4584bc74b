/*
 * Checks two pieces of start-up work against a fresh key-value store: the migration of saved dates
 * and the start of the cloud-save manager. The migration turns a date kept as whole Unix seconds
 * into the text of a DateTime in binary form, stores it under a versioned key and deletes the old
 * key. Both services come from GlobalService, which the FoundationWorld has to set up first.
 */
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;

namespace Halvorn.Game.Tests.Foundation;

/// <summary>The start-up work of the stand-in migration service and cloud-save manager.</summary>
[Collection("Runtime")]
public class StartUpStandInTests
{
    public static TheoryData<string, string> DateKeys => new()
    {
        { "Battle.LastPortalPoolUpdate", "Battle.LastPortalPoolUpdate_1.2.0" },
        { "Meta.DoubleIncomeActiveUntil", "Meta.DoubleIncomeActiveUntil_1.2.0" },
        { "Meta.LastWarriorButtonUpdateTime", "Meta.LastWarriorButtonUpdateTime_1.2.0" },
        { "Meta.TargetTimerTime", "Meta.TargetTimerTime_1.2.0" },
        { "Meta.FortuneWheel.NextSpinAtTimestampSeconds", "Meta.FortuneWheel.NextSpinAtTimestampSeconds_1.2.0" },
        { "Meta.FortuneWheel.FreeSpinBlockedUntilTimestampSeconds", "Meta.FortuneWheel.FreeSpinBlockedUntilTimestampSeconds_1.2.0" },
    };

    [Theory]
    [MemberData(nameof(DateKeys))]
    public void AnOldSecondsDateMovesToItsNewKeyAsAPackedDateWithoutAZoneMark(string oldKey, string newKey)
    {
        using var world = new FoundationWorld();
        IKeyValueStore store = world.Test.Runtime.Store;
        // Counted from the Unix epoch, 1,700,000,000 seconds give the 22:13:20 expected below, in
        // UTC.
        store.SetInt(oldKey, 1_700_000_000);

        GlobalService.Migration.MigratePlayerPrefs();

        Assert.False(store.HasKey(oldKey));
        DateTime date = DateTime.FromBinary(long.Parse(store.GetString(newKey), System.Globalization.CultureInfo.InvariantCulture));
        // Kind needs its own check, because DateTime equality compares only the ticks and would
        // accept a UTC or local value too.
        Assert.Equal(DateTimeKind.Unspecified, date.Kind);
        Assert.Equal(new DateTime(2023, 11, 14, 22, 13, 20), date);
    }

    [Fact]
    public void TheMigrationStoresTheVersionAndLeavesMigratedOrUnreadableKeysNeutral()
    {
        using var world = new FoundationWorld();
        IKeyValueStore store = world.Test.Runtime.Store;
        // Only the new key exists here, as after an earlier migration, so its text must come
        // through untouched.
        store.SetString("Meta.DoubleIncomeActiveUntil_1.2.0", "12345");
        // Text that is no number counts as 0 seconds: the new key receives the Unix epoch and the
        // old key is still removed.
        store.SetString("Meta.TargetTimerTime", "not a number");

        GlobalService.Migration.MigratePlayerPrefs();
        // Repeated because the migration must be harmless when it runs again on a store it has
        // already converted.
        GlobalService.Migration.MigratePlayerPrefs();

        Assert.Equal(Application.Version, store.GetString(MigrationService.LastApplicationVersionKey));
        Assert.Equal("12345", store.GetString("Meta.DoubleIncomeActiveUntil_1.2.0"));
        Assert.Equal(DateTime.UnixEpoch, DateTime.FromBinary(long.Parse(store.GetString("Meta.TargetTimerTime_1.2.0"), System.Globalization.CultureInfo.InvariantCulture)));
        Assert.False(store.HasKey("Meta.TargetTimerTime"));
    }

    [Fact]
    public void TheCloudSaveManagerStartsOnceWithoutABackend()
    {
        using var world = new FoundationWorld();
        using var capture = new MemoryLog();
        CloudSaveManager manager = GlobalService.CloudSaveManager;

        // Called twice on purpose: the single log entry checked at the end shows that the second
        // call does not start the manager again.
        manager.Init();
        manager.Init();
        manager.SendCachedAnalytics();
        world.RunFrames(2);

        // The client object exists even without a configured host; it answers every call with a neutral result.
        Assert.True(manager.IsStarted);
        Assert.True(manager.ClientCreated.Value);
        Assert.Equal(string.Empty, manager.BackendPlayerName);
        Assert.Single(capture.Entries, e => e.Message == "CloudSaveManager.Init: Backend not configured");
    }
}
