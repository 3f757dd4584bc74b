/*
 * Drives a level's CloudSaveService frame by frame and checks when it uploads the device's state,
 * when it offers a downloaded copy instead, and what the player's choice leaves in the emulator's
 * storage. A test opens a CloudWorld, prepares the cloud with SignIn or StoreCloudCopy where it
 * needs one, sets the device's values in the static Data and then calls StartLevel, because the
 * new service judges the download in its first frames. The emulator answers in real time while
 * continuations run in frames, so stored results are awaited with RunUntil. The world resets
 * process-wide statics, so tests must not overlap.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.PlayerPrefsWrapper;
using Halvorn.Tests.Support;

namespace Halvorn.Game.Tests.Persistence.Cloud;

/// <summary>The level's cloud-save service against the backend emulator on loopback, with the real manager and client.</summary>
[Collection("Runtime")]
public sealed class CloudSaveServiceTests
{
    /// <summary>
    /// The pending flag brackets the wait: it is still set after 1 + 55 frames and gone 10 frames
    /// later, so the quiet second ends between frame 56 and frame 66.
    /// </summary>
    [Fact]
    public void ChangesAreUploadedOnceAfterOneSecondOfUnscaledQuietAndDeInitFlushesTheLast()
    {
        using var world = new CloudWorld();
        SignIn(world);
        CloudSaveService service = StartLevel();
        // With the game's clock stopped, a countdown on scaled time would never end; the uploads
        // below prove it is unscaled.
        Halvorn.Engine.Time.TimeScale = 0f;

        // The first frame finds the empty download and collects a copy at its end; it waits for its second.
        world.RunFrames(1);
        Assert.True(service.UploadsOn);
        Assert.True(service.HasPendingUpload);
        world.RunFrames(55);
        Assert.True(service.HasPendingUpload);
        world.RunFrames(10);
        Assert.False(service.HasPendingUpload);
        // The flag only says that the copy was handed over; the emulator may store it some frames
        // later, so the stored object is awaited separately.
        RunUntil(world, () => world.Emulator.GetObjectValue(world.Manager.BackendPlayerId, "Save", "Save") != null);

        Crystals(3);
        world.RunFrames(30);
        // The second change restarts the second: 85 frames after the first one the upload is still
        // waiting. Only the value 5 is sent, which makes two puts in total, the initial copy and
        // this one.
        Crystals(5);
        world.RunFrames(55);
        Assert.True(service.HasPendingUpload);
        world.RunFrames(10);
        Assert.False(service.HasPendingUpload);
        RunUntil(world, () => StoredCopy(world).Header.CrystalsCount == 5);
        Assert.Equal(2, Puts(world));

        Crystals(8);
        // One frame is far short of the second, so the third put can only come from DeInit.
        world.RunFrames(1);
        service.DeInit();
        RunUntil(world, () => StoredCopy(world).Header.CrystalsCount == 8);
        Assert.Equal(3, Puts(world));
        // The download was empty, so there was no earlier cloud copy to keep.
        Assert.Null(world.Emulator.GetObjectValue(world.Manager.BackendPlayerId, "Backup", "Save"));
    }

    [Fact]
    public void ACopyFromAnotherDeviceIsOfferedAndKeepingTheDeviceUploadsItWithTheCloudCopyAsBackup()
    {
        using var world = new CloudWorld();
        string cloud = StoreCloudCopy(world, "other-device", level: 9);
        Data.Meta.CurrentLevel.Value = 2;
        CloudSaveService service = StartLevel();
        // Two frames let the service look at the finished download: level 9 from another device
        // against level 2 here becomes an offer, and uploads stay off until it is answered.
        world.RunFrames(2);

        Assert.NotNull(service.LastLoadedCloudSaveData);
        Assert.Equal(9, service.LastLoadedCloudSaveData!.Header.CurrentLevel);
        Assert.False(service.UploadsOn);
        int puts = Puts(world);

        service.ApplyDeviceSave();

        // The level tells the two copies apart: storage holds 9 until the device's 2 replaces it.
        RunUntil(world, () => StoredCopy(world).Header.CurrentLevel == 2);
        Assert.Equal(world.Manager.DeviceId, StoredCopy(world).Header.DeviceId);
        // The expected backup is the cloud text parsed and serialized again, so the comparison
        // does not depend on the exact text that was first stored.
        Assert.Equal(new CloudSaveData(cloud).Serialize(), world.Emulator.GetObjectValue(world.Manager.BackendPlayerId, "Backup", "Save"));
        Assert.Null(service.LastLoadedCloudSaveData);
        Assert.Null(Data.CloudSave.PendingRestoreCopy);
        Assert.True(service.UploadsOn);
        Assert.Equal("local", JObjectOf(world.ExtraOf("tmw_select_progress"))["save"]!.ToString());
    }

    [Fact]
    public void TakingTheCloudCopyAppliesItAndUploadsItUnderThisDevicesHeaderWithTheDeviceCopyAsBackup()
    {
        using var world = new CloudWorld();
        StoreCloudCopy(world, "other-device", level: 9, crystals: 70);
        Data.Meta.CurrentLevel.Value = 2;
        Data.Meta.Crystals.CrystalsCount.Value = 1;
        CloudSaveService service = StartLevel();
        world.RunFrames(2);
        int puts = Puts(world);

        // The device's copy has to be collected before the cloud's values overwrite it: the backup
        // checked below still holds level 2 and 1 crystal although Data already reads 9 and 70.
        Assert.True(service.ApplyCloudSave());

        Assert.Equal(9, Data.Meta.CurrentLevel.Value);
        Assert.Equal(70, Data.Meta.Crystals.CrystalsCount.Value);
        // Taking a copy clears this flag, while a refused copy leaves it true.
        Assert.False(Data.Battle.Empty.DeleteSaveOnSceneChange);
        // Waiting for the level would prove nothing, as it is 9 both before and after the upload;
        // only the device id changes.
        RunUntil(world, () => StoredCopy(world).Header.DeviceId == world.Manager.DeviceId);
        CloudSaveData stored = StoredCopy(world);
        Assert.Equal(world.Manager.DeviceId, stored.Header.DeviceId);
        Assert.Equal(9, stored.Header.CurrentLevel);
        CloudSaveData backup = new(world.Emulator.GetObjectValue(world.Manager.BackendPlayerId, "Backup", "Save")!);
        Assert.Equal(2, backup.Header.CurrentLevel);
        Assert.Equal(1, backup.Header.CrystalsCount);
        Assert.Null(service.LastLoadedCloudSaveData);
        // The first call used up the offer, so a second one returns false and logs the reason.
        Assert.False(service.ApplyCloudSave());
        Assert.Contains(world.Log.Entries, e => e.Message.Contains("Cloud Save is not loaded", StringComparison.Ordinal));
    }

    [Fact]
    public void ARefusedCloudCopyChangesNothingUploadsNothingAndKeepsTheOffer()
    {
        using var world = new CloudWorld();
        // Only LevelSaveData is bad here; the preferences still say level 9. The device staying at
        // level 2 therefore shows that a refusal leaves no part of the copy applied.
        StoreCloudCopy(world, "other-device", level: 9, levelSave: "!!!");
        Data.Meta.CurrentLevel.Value = 2;
        CloudSaveService service = StartLevel();
        world.RunFrames(2);
        int puts = Puts(world);

        Assert.False(service.ApplyCloudSave());

        world.RunFrames(5);
        Assert.Equal(2, Data.Meta.CurrentLevel.Value);
        Assert.Equal(puts, Puts(world));
        Assert.NotNull(service.LastLoadedCloudSaveData);
        Assert.True(Data.Battle.Empty.DeleteSaveOnSceneChange);
    }

    [Fact]
    public void AnUnansweredOfferOutlivesTheLevelAndUploadsStayOffUntilThePlayerChooses()
    {
        using var world = new CloudWorld();
        StoreCloudCopy(world, "other-device", level: 9);
        CloudSaveService first = StartLevel();
        world.RunFrames(2);
        first.DeInit();
        int puts = Puts(world);

        CloudSaveService next = StartLevel();
        Crystals(4);
        // Ninety frames after a change are more than the quiet second needs, so an unchanged put
        // count means that the open offer holds the upload back.
        world.RunFrames(90);

        Assert.Equal(9, next.LastLoadedCloudSaveData?.Header.CurrentLevel);
        Assert.False(next.UploadsOn);
        Assert.Equal(puts, Puts(world));

        next.ApplyDeviceSave();
        Assert.True(next.UploadsOn);
    }

    /// <summary>
    /// The device is at level 4. A copy from another device is offered even when it is older and no
    /// further; one from this device needs a later timestamp or a higher level, so level 5 from a
    /// minute ago is offered and level 4 from a minute ago is not.
    /// </summary>
    [Theory]
    [InlineData("same device, older", true, -1, 0, false)]
    [InlineData("same device, later", true, 1, 0, true)]
    [InlineData("same device, further level", true, -1, 1, true)]
    [InlineData("another device", false, -1, 0, true)]
    public void TheOfferFollowsTheHeaders(string why, bool sameDevice, int minutes, int levels, bool offered)
    {
        using var world = new CloudWorld();
        Data.Meta.CurrentLevel.Value = 4;
        StoreCloudCopy(world, sameDevice ? world.Manager.DeviceId : "other-device", level: 4 + levels, timestamp: world.Clock.Now.AddMinutes(minutes).Ticks);
        CloudSaveService service = StartLevel();
        world.RunFrames(2);

        Assert.True(offered == (service.LastLoadedCloudSaveData != null), why);
        // An open offer and running uploads exclude each other.
        Assert.Equal(!offered, service.UploadsOn);
    }

    [Fact]
    public void AnEmptyDownloadTurnsUploadsOnAndAnUnreadableOneIsKeptAsTheNextBackup()
    {
        using var world = new CloudWorld();
        SignIn(world);
        // This is valid JSON, but its Header is a text instead of an object, so it downloads well
        // and still cannot be read as a copy.
        world.Await(world.Manager.SendSave("{\"Header\":\"broken\"}", null));
        world.Await(world.Manager.LoginToGameService(true));
        CloudSaveService service = StartLevel();
        world.RunFrames(2);

        Assert.Null(service.LastLoadedCloudSaveData);
        Assert.True(service.UploadsOn);
        // Long enough for the first upload to fall due; it carries the unread text along unchanged
        // as the backup, and the kept text is then cleared.
        world.RunFrames(70);
        RunUntil(world, () => world.Emulator.GetObjectValue(world.Manager.BackendPlayerId, "Backup", "Save") != null);
        Assert.Equal("{\"Header\":\"broken\"}", world.Emulator.GetObjectValue(world.Manager.BackendPlayerId, "Backup", "Save"));
        Assert.Null(Data.CloudSave.UnreadCloudText);
    }

    [Fact]
    public void AFailedDownloadLeavesUploadsOffUntilTheNextChangeDownloadsAgainAndSigningOutStopsThem()
    {
        using var world = new CloudWorld();
        SignIn(world);
        Data.CloudSave.AuthLevelReached.Value = true;
        // Armed after SignIn, so that the single 401 meets the start-up started by Init and not
        // the earlier login.
        world.Emulator.FailNext(1, 401);
        world.Manager.Init();
        world.Await(world.Manager.InitTask);
        Assert.Equal(CloudSaveManager.CloudSaveLoadState.ErrorOnLoad, world.Manager.CloudSaveState);
        CloudSaveService service = StartLevel();
        world.RunFrames(90);
        Assert.False(service.UploadsOn);
        Assert.False(Data.CloudSave.LoadedCloudSaveProcessedSuccessfully);

        // Ninety frames alone brought no new attempt; it takes a change to start the download
        // again, and its success turns uploads on.
        Crystals(1);
        RunUntil(world, () => service.UploadsOn);
        // The service's BackendPlayerId is compared with the manager's BackendPlayerName, whereas
        // storage lookups in these tests use the manager's BackendPlayerId.
        Assert.Equal(world.Manager.BackendPlayerName, service.BackendPlayerId);

        service.LogOutFromGameServices();
        Crystals(2);
        world.RunFrames(90);

        Assert.False(service.UploadsOn);
        Assert.False(service.HasPendingUpload);
    }

    [Fact]
    public void WithCloudSaveOffTheServiceDoesNothing()
    {
        using var world = new CloudWorld();
        // SignIn switches cloud save on, so it must come before the switch is turned off below.
        // StartLevel would turn it on again, which is why its steps are spelled out here.
        SignIn(world);
        Service.Create();
        CloudWorld.RemoteConfig(false, 3);
        var service = new CloudSaveService();
        GameTables.RegisterServices(["GlobalEventDispatcher", "UiManager"], service);
        world.RunFrames(90);

        Assert.False(service.UploadsOn);
        Assert.False(service.CanShowLoginToGameServicesButton());
        Assert.False(Data.CloudSave.ConnectionAttemptDone);
    }

    [Fact]
    public void WithoutABackendTheSilentSignInIsNotTriedButThePlayersOwnIs()
    {
        using var world = new CloudWorld(configured: false);
        CloudSaveService service = StartLevel();

        // The silent attempt ends before the platform is asked and logs no failure, while the
        // player's own attempt below reaches the platform once.
        service.LoginToGameService(false);
        world.RunFrames(5);
        Assert.Equal(0, world.SignIn.Requests);
        Assert.DoesNotContain(world.Log.Entries, e => e.Message.Contains("Failed to authenticate", StringComparison.Ordinal));

        service.LoginToGameService(true);
        RunUntil(world, () => world.SignIn.Requests == 1);
    }

    private static void SignIn(CloudWorld world)
    {
        CloudWorld.RemoteConfig(true, 3);
        world.Await(world.Manager.LoginToGameService(true));
    }

    // Signs in, stores a copy as another session would have, and signs in again so that the manager has downloaded it.
    private static string StoreCloudCopy(CloudWorld world, string device, int level, int crystals = 0, string levelSave = "", long? timestamp = null)
    {
        SignIn(world);
        var copy = new CloudSaveData
        {
            Header = new CloudSaveHeader { CurrentLevel = level, CrystalsCount = crystals, DeviceId = device, MoneyCount = "0", HammersCount = "0", SaveTimestamp = timestamp ?? world.Clock.Now.Ticks },
            LevelSaveData = levelSave,
        };
        // The same numbers stand in the header and in the preferences, so the copy's summary
        // agrees with the values it carries.
        copy.PlayerPrefs!["Meta.CurrentLevel"] = level;
        copy.PlayerPrefs["Meta.CrystalsCount"] = crystals;
        string text = copy.Serialize();
        world.Await(world.Manager.SendSave(text, null));
        world.Await(world.Manager.LoginToGameService(true));
        // Stops a test at its set-up when the download failed, rather than at a later and
        // misleading assertion.
        Assert.Equal(CloudSaveManager.CloudSaveLoadState.LoadedSuccessfully, world.Manager.CloudSaveState);
        return text;
    }

    /// <summary>
    /// May be called twice in one test: the shared services are created only when missing, but the
    /// cloud-save service is new on every call, like that of a next level.
    /// </summary>
    private static CloudSaveService StartLevel()
    {
        if (!Service.IsReady())
        {
            Service.Create();
        }

        CloudWorld.RemoteConfig(true, 3);
        var service = new CloudSaveService();
        GameTables.RegisterServices(["GlobalEventDispatcher", "UiManager"], service);
        return service;
    }

    /// <summary>
    /// Sets the value that a copy's header reports and announces the change. It needs the global
    /// dispatcher, so call it after StartLevel.
    /// </summary>
    private static void Crystals(int count)
    {
        Data.Meta.Crystals.CrystalsCount.Value = count;
        Service.GlobalEvent!.Dispatch(new HardChangedEvent { Amount = count });
    }

    /// <summary>
    /// Counts from the emulator's start and so includes the put made by StoreCloudCopy; tests that
    /// use that helper compare with an earlier count.
    /// </summary>
    private static int Puts(CloudWorld world) => world.Emulator.Requests.Count(r => r == "PUT /v2/storage");

    /// <summary>
    /// Use it only once a Save object is known to exist, as the lookup gives null before the first
    /// upload.
    /// </summary>
    private static CloudSaveData StoredCopy(CloudWorld world) => new(world.Emulator.GetObjectValue(world.Manager.BackendPlayerId, "Save", "Save")!);

    private static Newtonsoft.Json.Linq.JObject JObjectOf(string json) => Newtonsoft.Json.Linq.JObject.Parse(json);

    /// <summary>
    /// Tests the condition before running a frame, so one that already holds costs no game time.
    /// The deadline is real time, not the world's manual clock, and the short sleep gives the
    /// emulator time to answer.
    /// </summary>
    private static void RunUntil(CloudWorld world, Func<bool> condition, int seconds = 20)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "the condition did not come true within " + seconds + " s");
            world.RunFrames(1);
            Thread.Sleep(1);
        }
    }
}
