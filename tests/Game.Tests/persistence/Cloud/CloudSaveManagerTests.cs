using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.PlayerPrefsWrapper;
using Halvorn.Platform.Backend;
using Newtonsoft.Json.Linq;

namespace Halvorn.Game.Tests.Persistence.Cloud;

[Collection("Runtime")]
public sealed class CloudSaveManagerTests
{
    [Theory]
    [InlineData(false, 3, true, true, false)]
    [InlineData(true, 3, false, true, false)]
    [InlineData(true, 3, true, false, true)]
    [InlineData(true, 0, true, false, false)]
    [InlineData(true, 0, false, true, true)]
    [InlineData(true, 0, false, false, false)]
    public void TheStartUpSignInFollowsTheLevelGateOrTheEarlierManualSignIn(bool active, int minLevel, bool levelReached, bool autoAuthenticate, bool expected)
    {
        using var world = new CloudWorld();
        CloudWorld.RemoteConfig(active, minLevel);
        Data.CloudSave.AuthLevelReached.Value = levelReached;
        Data.CloudSave.IsAutoAuthenticate.Value = autoAuthenticate;

        Assert.Equal(expected, world.Manager.CanAutoAuthenticate());
    }

    [Fact]
    public void StartUpSignsInSilentlyDownloadsOnceAndKeepsTheTokensOnlyInTheCredentialStore()
    {
        using var world = new CloudWorld();
        CloudWorld.RemoteConfig(true, 3);
        Data.CloudSave.AuthLevelReached.Value = true;
        world.SignIn.Next(ScriptedSignIn.Player("player-0001", "Alda"));
        int updates = 0;
        bool offMainThread = false;
        world.Manager.SessionUpdated += () =>
        {
            updates++;
            offMainThread |= !world.Test.Runtime.Dispatcher.IsMainThread;
        };

        world.Manager.Init();
        world.Await(world.Manager.InitTask);
        world.RunFrames(2);

        Assert.Equal(CloudSaveManager.CloudSaveLoadState.LoadedEmpty, world.Manager.CloudSaveState);
        Assert.Equal(GameServiceAuthState.Success, world.Manager.GameServiceAuthState);
        Assert.Equal("Alda", world.Manager.BackendPlayerName);
        Assert.False(string.IsNullOrEmpty(world.Manager.BackendPlayerId));
        Assert.Equal(world.Manager.Client.AuthToken, world.Credentials.Get(CloudSaveManager.AuthTokenKey));
        Assert.Equal(world.Manager.Client.RefreshToken, world.Credentials.Get(CloudSaveManager.RefreshTokenKey));
        Assert.False(PlayerPrefs.HasKey(CloudSaveManager.AuthTokenKey));
        Assert.False(PlayerPrefs.HasKey(CloudSaveManager.RefreshTokenKey));

        // With a custom-id sign-in the platform id is the credential: it is kept beside the tokens only.
        Assert.Equal("player-0001", world.Manager.PlatformPlayerId);
        Assert.Equal("player-0001", world.Credentials.Get(CloudSaveManager.PlatformPlayerIdKey));
        Assert.False(PlayerPrefs.HasKey(CloudSaveManager.PlatformPlayerIdKey));
        Assert.InRange(updates, 1, 2);
        Assert.False(offMainThread);
        Assert.Equal(new[] { "tmw_auth_platform_try", "tmw_auth_platform", "backend_token", "tmw_auth_backend" }, world.EventNames);
        Assert.Equal(world.Manager.BackendPlayerId, world.ArgsOf("backend_token")[1]);
        Assert.Equal("{\"type\":\"unknown\",\"reason\":\"silent\",\"trigger\":\"\",\"result\":\"success\",\"tmw_id\":\"" + world.Manager.BackendPlayerId + "\"}", world.ExtraOf("tmw_auth_backend"));
        Assert.Equal(1, world.ArgsOf("tmw_auth_backend")[2]);
        Assert.Equal(0, world.ArgsOf("tmw_auth_backend")[3]);
    }

    [Fact]
    public void SessionUpdatedIsRaisedOnceForSeveralChangesInOneFrame()
    {
        using var world = new CloudWorld();
        int updates = 0;
        world.Manager.SessionUpdated += () => updates++;

        world.Manager.Client.SetBackendSession(null);
        world.Manager.Client.SetBackendSession(null);
        Assert.Equal(0, updates);
        world.RunFrames(1);
        world.RunFrames(1);

        Assert.Equal(1, updates);
    }

    [Fact]
    public void NothingIsUploadedBeforeADownloadAndAfterOneTheCopyAndItsBackupAreWritten()
    {
        using var world = new CloudWorld();
        world.Await(world.Manager.SendSave("{\"early\":1}", null));
        Assert.Empty(world.Emulator.Requests);

        world.Await(world.Manager.LoginToGameService(true));
        world.Await(world.Manager.SendSave("{\"copy\":2}", "{\"old\":1}"));

        string userId = world.Manager.BackendPlayerId;
        Assert.Equal("{\"copy\":2}", world.Emulator.GetObjectValue(userId, "Save", "Save"));
        Assert.Equal("{\"old\":1}", world.Emulator.GetObjectValue(userId, "Backup", "Save"));

        world.Manager.LogOutFromGameServices();
        int before = world.Emulator.Requests.Count;
        world.Await(world.Manager.SendSave("{\"after\":3}", null));

        Assert.Equal(before, world.Emulator.Requests.Count);
        Assert.Equal(GameServiceAuthState.NotStarted, world.Manager.GameServiceAuthState);
        Assert.Equal(string.Empty, world.Manager.PlatformPlayerId);
        Assert.False(Data.CloudSave.IsAutoAuthenticate.Value);
        Assert.Null(world.Credentials.Get(CloudSaveManager.AuthTokenKey));
        Assert.Equal("tmw_logout_platform", world.EventNames[^1]);
    }

    [Fact]
    public void TheFirstManualSignInEarnsTheRewardAndADownloadFindsTheStoredCopy()
    {
        using var world = new CloudWorld();
        world.Await(world.Manager.LoginToGameService(true));
        world.Await(world.Manager.SendSave("{\"level\":7}", null));

        world.Await(world.Manager.LoginToGameService(true));

        Assert.True(Data.CloudSave.ShouldGiveLoginReward.Value);
        Assert.True(Data.CloudSave.LoggedInManually.Value);
        Assert.Equal(CloudSaveManager.CloudSaveLoadState.LoadedSuccessfully, world.Manager.CloudSaveState);
        Assert.Equal("{\"level\":7}", world.Manager.LastLoadedUnparsedSave);
    }

    [Fact]
    public void ASecondSignInCancelsAHangingFirstWhichEndsWithAnErrorBeforeTheSecondStoresItsResult()
    {
        using var world = new CloudWorld();
        world.SignIn.Next(null, ScriptedSignIn.Player("player-0002"));

        Task first = world.Manager.LoginToGameService(true);
        world.RunFrames(3);
        Task second = world.Manager.LoginToGameService(true);
        var states = new List<CloudSaveManager.CloudSaveLoadState>();
        first.ContinueWith(_ => states.Add(world.Manager.CloudSaveState), TaskScheduler.FromCurrentSynchronizationContext());
        world.Await(second);
        world.RunFrames(1);

        Assert.True(first.IsCompletedSuccessfully);
        Assert.Equal(new[] { CloudSaveManager.CloudSaveLoadState.ErrorOnLoad }, states);
        Assert.Equal(CloudSaveManager.CloudSaveLoadState.LoadedEmpty, world.Manager.CloudSaveState);
        Assert.Equal("player-0002", world.Manager.PlatformPlayerId);
        JObject cancelled = JObject.Parse(world.Sink.Calls.Where(c => (string)c.Args[0]! == "tmw_auth_platform").Select(c => (string)c.Args[4]!).First());
        Assert.Equal(PlatformGameServiceAuthenticator.CancelledError, (string?)cancelled["error"]);
    }

    [Fact]
    public void ADifferentPlatformPlayerClearsTheStoredTokensAndGetsItsOwnAccount()
    {
        using var world = new CloudWorld();
        world.SignIn.Next(ScriptedSignIn.Player("player-0001", "Alda"), ScriptedSignIn.Player("player-0003", "Brin"));
        world.Await(world.Manager.LoginToGameService(true));
        string firstUser = world.Manager.BackendPlayerId;
        string firstToken = world.Credentials.Get(CloudSaveManager.AuthTokenKey)!;

        world.Await(world.Manager.LoginToGameService(true));

        Assert.NotEqual(firstUser, world.Manager.BackendPlayerId);
        Assert.NotEqual(firstToken, world.Credentials.Get(CloudSaveManager.AuthTokenKey));
        Assert.Equal("Brin", world.Manager.BackendPlayerName);
        Assert.Equal("Brin", world.Manager.PlatformPlayerName);
    }

    [Fact]
    public void AFailedPlatformSignInForgetsThePlayerAndDownloadsNothing()
    {
        using var world = new CloudWorld();
        world.SignIn.Next(SignInResult.Of(SignInStatus.Canceled));

        world.Await(world.Manager.LoginToGameService(false));

        Assert.Equal(GameServiceAuthState.Failed, world.Manager.GameServiceAuthState);
        Assert.Equal(CloudSaveManager.CloudSaveLoadState.ErrorOnLoad, world.Manager.CloudSaveState);
        Assert.Empty(world.Emulator.Requests);
        Assert.Equal("Authentication finished with status: Canceled", (string?)JObject.Parse(world.ExtraOf("tmw_auth_platform"))["error"]);
    }

    [Theory]
    [InlineData(25, new[] { "PUT /v2/storage" })]
    [InlineData(23, new[] { "POST /v2/account/session/refresh", "PUT /v2/storage" })]
    public void AStoredSessionValidForMoreThanADayIsReusedWithoutANetworkCallOrABackendEvent(int hoursLeft, string[] calls)
    {
        using var world = new CloudWorld();
        world.Await(world.Manager.LoginToGameService(true));
        (string token, string refresh) = world.Emulator.IssueSession(world.Manager.BackendPlayerId, TimeSpan.FromHours(hoursLeft));
        world.Manager.Client.CleanupSession();
        world.Credentials.Set(CloudSaveManager.AuthTokenKey, token);
        world.Credentials.Set(CloudSaveManager.RefreshTokenKey, refresh);
        world.Sink.Clear();
        int requests = world.Emulator.Requests.Count;

        world.Await(world.Manager.SendSave("{\"a\":1}", null));

        Assert.Equal(calls, world.Emulator.Requests.Skip(requests));
        Assert.DoesNotContain("tmw_auth_backend", world.EventNames);
        Assert.Equal(hoursLeft > 24, world.Credentials.Get(CloudSaveManager.AuthTokenKey) == token);
    }

    [Fact]
    public void AFailedReadDropsTheSessionAndTheReloadAuthenticatesAnew()
    {
        using var world = new CloudWorld();
        CloudWorld.RemoteConfig(true, 3);
        Data.CloudSave.AuthLevelReached.Value = true;
        world.Await(world.Manager.LoginToGameService(true));
        string token = world.Credentials.Get(CloudSaveManager.AuthTokenKey)!;
        world.Emulator.FailNext(1, 401);

        // The start-up sign-in keeps the session of the same player, so its download is the request that fails.
        world.Manager.Init();
        world.Await(world.Manager.InitTask);
        Assert.Equal(CloudSaveManager.CloudSaveLoadState.ErrorOnLoad, world.Manager.CloudSaveState);
        Assert.Null(world.Credentials.Get(CloudSaveManager.AuthTokenKey));
        Assert.Equal(string.Empty, world.Manager.BackendPlayerId);
        Assert.Contains("tmw_read_storage_error", world.EventNames);

        world.Await(world.Manager.ReloadSaveIfError());

        Assert.Equal(CloudSaveManager.CloudSaveLoadState.LoadedEmpty, world.Manager.CloudSaveState);
        Assert.NotEqual(token, world.Credentials.Get(CloudSaveManager.AuthTokenKey));
    }

    [Fact]
    public void TokensAndThePlatformIdLeftInTheKeyValueStoreByAnEarlierVersionMoveToTheCredentialStoreOnce()
    {
        using var world = new CloudWorld(beforeGlobals: () =>
        {
            PlayerPrefs.SetString(CloudSaveManager.AuthTokenKey, "old-auth-token");
            PlayerPrefs.SetString(CloudSaveManager.RefreshTokenKey, "old-refresh-token");
            PlayerPrefs.SetString(CloudSaveManager.PlatformPlayerIdKey, "player-0042");
        });

        Assert.Equal("old-auth-token", world.Credentials.Get(CloudSaveManager.AuthTokenKey));
        Assert.Equal("old-refresh-token", world.Credentials.Get(CloudSaveManager.RefreshTokenKey));
        Assert.Equal("player-0042", world.Credentials.Get(CloudSaveManager.PlatformPlayerIdKey));
        Assert.Equal("player-0042", world.Manager.PlatformPlayerId);
        Assert.True(world.Manager.HavePlatformID);
        Assert.False(PlayerPrefs.HasKey(CloudSaveManager.AuthTokenKey));
        Assert.False(PlayerPrefs.HasKey(CloudSaveManager.RefreshTokenKey));
        Assert.False(PlayerPrefs.HasKey(CloudSaveManager.PlatformPlayerIdKey));
    }

    [Fact]
    public void WithoutABackendEverythingEndsNeutrallyAndQuietly()
    {
        using var world = new CloudWorld(configured: false);

        // A deployment without a backend is a normal one: the player's sign-in, a retried download and an upload
        // reach no backend, report no failed authentication and log no error.
        world.Await(world.Manager.LoginToGameService(true));
        world.Await(world.Manager.ReloadSaveIfError());
        world.Await(world.Manager.SendSave("{}", null));

        Assert.Equal(CloudSaveManager.CloudSaveLoadState.ErrorOnLoad, world.Manager.CloudSaveState);
        Assert.Equal(GameServiceAuthState.Success, world.Manager.GameServiceAuthState);
        Assert.Empty(world.Log.Errors);
        Assert.DoesNotContain(world.Sink.Calls, c => c.Call == "trackTagEvent" && (string)c.Args[0]! == "tmw_auth_backend");
    }

#if FENWOLD_DEVELOPMENT
    [Fact]
    public void TheDevelopmentOverrideSignsInWithTheGivenIdAndTheDebugOperationsReachThatCopy()
    {
        using var world = new CloudWorld();
        Assert.True(world.Await(world.Manager.DebugUpdateSave(BackendHost.Production, "support-case-42", "{\"support\":1}")));
        Assert.Equal("{\"support\":1}", world.Await(world.Manager.DebugLoadSave(BackendHost.Production, "support-case-42")));
        Assert.Null(world.Await(world.Manager.DebugLoadSave(BackendHost.Production, "nobody-at-all")));

        world.Manager.DebugSetPlayerId("support-case-42");
        world.Manager.CleanupSession();
        world.Await(world.Manager.LoginToGameService(true));

        Assert.Equal(0, world.SignIn.Requests);
        Assert.Equal("support-case-42", world.Manager.OverridePlatformPlayerId);
        Assert.Equal("{\"support\":1}", world.Manager.LastLoadedUnparsedSave);

        // The debug menu's empty text ends the override: the next sign-in asks the platform again.
        world.Manager.DebugSetPlayerId(string.Empty);
        world.Await(world.Manager.LoginToGameService(true));
        Assert.Equal(string.Empty, world.Manager.OverridePlatformPlayerId);
        Assert.Equal(1, world.SignIn.Requests);
        Assert.Equal("player-0001", world.Manager.PlatformPlayerId);
    }
#else
    [Fact]
    public void AReleaseBuildNeverReadsTheOverrideAndRefusesTheDebugOperations()
    {
        using var world = new CloudWorld(beforeGlobals: () =>
        {
            PlayerPrefs.SetInt(CloudSaveManager.PlatformPlayerIdOverrideKey, 1);
            PlayerPrefs.SetString(CloudSaveManager.PlatformPlayerIdKey, "someone-elses-id");
        });

        world.Manager.DebugSetPlayerId("support-case-42");
        world.Await(world.Manager.LoginToGameService(true));

        Assert.Equal(string.Empty, world.Manager.OverridePlatformPlayerId);
        Assert.Equal(1, world.SignIn.Requests);
        Assert.Equal("player-0001", world.Manager.PlatformPlayerId);
        Assert.Null(world.Await(world.Manager.DebugLoadSave(BackendHost.Production, "someone-elses-id")));
        Assert.False(world.Await(world.Manager.DebugUpdateSave(BackendHost.Production, "someone-elses-id", "{}")));
        Assert.Equal(1, world.Emulator.AccountCount);
    }
#endif

    [Fact]
    public void NoTokenOrKeyReachesALogLineOrAnEvent()
    {
        using var world = new CloudWorld(timeoutSeconds: 1);
        var secrets = new HashSet<string> { CloudWorld.ServerKey };
        void Collect()
        {
            foreach (string s in new[] { world.Manager.Client.AuthToken, world.Manager.Client.RefreshToken })
            {
                if (s.Length > 0)
                {
                    secrets.Add(s);
                }
            }
        }

        world.Await(world.Manager.LoginToGameService(true));
        Collect();
        world.Await(world.Manager.SendSave("{\"a\":1}", "{\"b\":2}"));
        world.Emulator.FailNext(1, 401);
        world.Await(world.Manager.SendSave("{\"a\":1}", null));
        world.Emulator.HangNext(1);
        world.Await(world.Manager.LoginToGameService(false));
        world.Emulator.FailNext(1, 401);
        world.Await(world.Manager.ReloadSaveIfError());
        Collect();
        world.Await(world.Manager.ReloadSaveIfError());
        Collect();
        world.RunFrames(2);

        string[] said = world.EverythingSaid().ToArray();
        Assert.True(secrets.Count >= 3, "the run made no session");
        Assert.Contains("tmw_write_storage_error", world.EventNames);
        foreach (string secret in secrets)
        {
            Assert.DoesNotContain(said, s => s.Contains(secret, StringComparison.Ordinal));
        }

        Assert.DoesNotContain(said, s => s.Contains("eyJ", StringComparison.Ordinal));
    }
}
