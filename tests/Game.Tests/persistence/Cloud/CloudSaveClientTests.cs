/*
 * Exercises the cloud save client, the platform sign-in and the cloud analytics inside a
 * CloudWorld, which stands in for everything outside the game. Its emulator answers and records
 * backend requests, its scripted sign-in gives prepared results, and its sink keeps the analytics
 * events. Faults and sign-in results have to be set up before the call they are meant for;
 * world.Await then brings the call to its end, and the test reads the client, the log, the
 * requests and the events. The classes share one xUnit collection, so their tests do not run in
 * parallel over the static Data and Service state.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Services;
using Halvorn.Platform.Backend;
using Halvorn.Tests.Support;
using Nakama;
using Newtonsoft.Json.Linq;

namespace Halvorn.Game.Tests.Persistence.Cloud;

[Collection("Runtime")]
public sealed class CloudSaveClientTests
{
    /// <summary>
    /// Signs in twice with the same custom id. The second call brings another display name, yet the
    /// account keeps "Alda": a name counts only when the account is created.
    /// </summary>
    [Fact]
    public void CustomIdAuthenticationCreatesTheAccountUnderTheDisplayNameThenFindsIt()
    {
        using var world = new CloudWorld();
        var client = new CloudSaveClient(new CloudSaveAnalytics(), BackendHost.Production, false);

        Assert.True(world.Await(client.TrySetupCloudConnection("player-1234", "Alda", "device")));
        // Copied at once, because the second sign-in sets IsNewUser again.
        bool created = client.IsNewUser;
        string userId = client.UserId;
        Assert.True(world.Await(client.TrySetupCloudConnection("player-1234", "Renamed", "device")));

        Assert.True(created);
        Assert.False(client.IsNewUser);
        Assert.Equal(userId, client.UserId);
        Assert.Equal("Alda", client.Username);
        // Index 0 of an event's arguments is its name, so the user id is at index 1.
        Assert.Equal(userId, world.ArgsOf("backend_token")[1]);
    }

    [Fact]
    public void ATakenDisplayNameIsRetriedOnceWithoutAName()
    {
        using var world = new CloudWorld();
        // Another account holds the name first, so the request with the name is refused. The
        // second of the two counted requests goes without one, and the client must then report the
        // username the backend chose.
        world.Emulator.AddAccount("someone-else", "Alda");
        var client = new CloudSaveClient(new CloudSaveAnalytics(), BackendHost.Production, false);

        Assert.True(world.Await(client.TrySetupCloudConnection("player-5678", "Alda", string.Empty)));

        Assert.NotEqual("Alda", client.Username);
        Assert.Equal(client.Username, world.Emulator.UsernameOfCustomId("player-5678"));
        Assert.Equal(2, world.Emulator.Requests.Count(r => r == "POST /v2/account/authenticate/custom"));
    }

    [Fact]
    public async Task WithoutABackendHostASignInFailsAtOnceWithoutAnErrorLine()
    {
        using var world = new Halvorn.Game.Tests.Foundation.Startup.StartupWorld();
        using var log = new Halvorn.Engine.MemoryLog();
        var client = new CloudSaveClient(null, BackendHost.Production, true);
        // The tasks are kept instead of awaited, so that the check below can prove both were
        // complete on return, without a frame or an answer from a network.
        Task<bool> withPlatformId = client.TrySetupCloudConnection("player-1234", "Alda", "device");
        Task<bool> withDeviceId = client.TrySetupCloudConnection(string.Empty, string.Empty, "device");

        Assert.False(client.IsConfigured);
        Assert.True(withPlatformId.IsCompleted && withDeviceId.IsCompleted);
        Assert.False(await withPlatformId);
        Assert.False(await withDeviceId);
        Assert.False(client.HasSession);
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// With neither a platform id nor a device id the client gives up before the network, so no
    /// request is made and the prepared fault stays unused. With an id, the one refused request is
    /// not retried.
    /// </summary>
    [Theory]
    [InlineData("", "No platform id to auth to backend", 0)]
    [InlineData("player-9999", "Injected fault.", 1)]
    public void AFailedAuthenticationIsReportedLoggedAndLeavesNoSession(string platformId, string error, int requests)
    {
        using var world = new CloudWorld();
        world.Emulator.FailNext(1, 403);
        var client = new CloudSaveClient(new CloudSaveAnalytics(), BackendHost.Production, false);

        Assert.False(world.Await(client.TrySetupCloudConnection(platformId, "Alda", string.Empty)));

        Assert.False(client.HasSession);
        Assert.Equal(requests, world.Emulator.Requests.Count);
        Assert.Equal(error, (string?)JObject.Parse(world.ExtraOf("tmw_auth_backend"))["error"]);
        // The token event is sent even after a failure, with an empty user id.
        Assert.Equal(string.Empty, world.ArgsOf("backend_token")[1]);
        Assert.Contains(world.Log.Errors, e => e == "Failed to auth to backend");
        // The detailed line belongs to a request that was refused, so it must be missing when none
        // was sent. Comparing two booleans covers both cases.
        Assert.Equal(requests > 0, world.Log.Errors.Contains("Failed to authenticate to cloud with game service. \n" + error));
    }

    [Fact]
    public void ReadsFindNoneOrTheStoredTextUnchangedAndAFailedReadDropsTheSessionWhileAFailedWriteKeepsIt()
    {
        using var world = new CloudWorld();
        var client = new CloudSaveClient(new CloudSaveAnalytics(), BackendHost.Production, false);
        world.Await(client.TrySetupCloudConnection("player-2468", string.Empty, string.Empty));
        var address = new StorageObjectId { Collection = "Save", Key = "Save", UserId = client.UserId };
        // The stored text must come back character for character. The ü would show a wrong
        // encoding, and the nested objects would show a copy that had been parsed and written
        // anew.
        string copy = "{\"Header\":{\"CurrentLevel\":4},\"PlayerPrefs\":{\"a\":\"ü\"},\"LevelSaveData\":\"AAE=\"}";

        IReadOnlyList<IApiStorageObject>? none = world.Await(client.GetObjects(address));
        bool wrote = world.Await(client.SendObjects(new[] { new WriteStorageObject { Collection = "Save", Key = "Save", Value = copy } }));
        IReadOnlyList<IApiStorageObject>? one = world.Await(client.GetObjects(address));
        world.Emulator.FailNext(1, 400);
        bool failedWrite = world.Await(client.SendObjects(new[] { new WriteStorageObject { Collection = "Save", Key = "Save", Value = "{}" } }));
        // Has to be read here, between the two failures, since the failed read that follows drops
        // the session.
        bool keptSession = client.HasSession;
        world.Emulator.FailNext(1, 401);
        IReadOnlyList<IApiStorageObject>? failedRead = world.Await(client.GetObjects(address));

        // An empty list means that nothing is stored, while null, checked below, means that the
        // read failed. Callers must keep the two apart.
        Assert.Empty(none!);
        Assert.True(wrote);
        Assert.Equal(copy, Assert.Single(one!).Value);
        Assert.False(failedWrite);
        Assert.True(keptSession);
        Assert.Null(failedRead);
        Assert.False(client.HasSession);
        Assert.Equal("Injected fault.", (string?)JObject.Parse(world.ExtraOf("tmw_write_storage_error"))["error"]);
        Assert.Equal("Injected fault.", (string?)JObject.Parse(world.ExtraOf("tmw_read_storage_error"))["error"]);
    }

    [Fact]
    public void AnAnswerLargerThanACloudCopyCanBeIsAFailedRead()
    {
        using var world = new CloudWorld();
        var client = new CloudSaveClient(new CloudSaveAnalytics(), BackendHost.Production, false);
        world.Await(client.TrySetupCloudConnection("player-1357", string.Empty, string.Empty));
        var address = new StorageObjectId { Collection = "Save", Key = "Save", UserId = client.UserId };

        // 64L << 20 is 67,108,864 bytes, or 64 MiB. The length is not announced, so the client
        // cannot refuse the answer by its header and has to notice the size while reading.
        world.Emulator.AnswerLargeNext(10, 64L << 20, announceLength: false);
        IReadOnlyList<IApiStorageObject>? read = world.Await(client.GetObjects(address));

        Assert.Null(read);
        Assert.False(client.HasSession);
        Assert.Contains("tmw_read_storage_error", world.EventNames);
    }

    /// <summary>
    /// Both tokens are turned down locally, the empty one and the one that cannot be parsed. The
    /// log is searched at every level, not only among the errors, because a token's text must not
    /// end up in it.
    /// </summary>
    [Fact]
    public void AnEmptyOrDamagedStoredTokenGivesFalseWithoutANetworkCall()
    {
        using var world = new CloudWorld();
        var client = new CloudSaveClient(new CloudSaveAnalytics(), BackendHost.Production, false);

        Assert.False(world.Await(client.TryRestoreSession(string.Empty, string.Empty)));
        Assert.False(world.Await(client.TryRestoreSession("not-a-token", "x")));

        Assert.Empty(world.Emulator.Requests);
        Assert.DoesNotContain(world.Log.Entries, e => e.Message.Contains("not-a-token", StringComparison.Ordinal));
    }

    [Fact]
    public void ADebugClientWithoutAnalyticsReportsNothingAndStillAnswersNeutrally()
    {
        using var world = new CloudWorld();
        var client = new CloudSaveClient(null, BackendHost.Dev, false);
        // The fault meets the sign-in, which leaves the client without a session. The read and the
        // write after it then answer null and false, the same values as for a failed call.
        world.Emulator.FailNext(1, 403);

        Assert.False(world.Await(client.TrySetupCloudConnection("player-1357", string.Empty, string.Empty)));
        Assert.Null(world.Await(client.GetObjects(new StorageObjectId { Collection = "Save", Key = "Save" })));
        Assert.False(world.Await(client.SendObjects(new[] { new WriteStorageObject { Collection = "Save", Key = "Save", Value = "{}" } })));

        Assert.Empty(world.EventNames);
    }
}

[Collection("Runtime")]
public sealed class GameServiceAuthenticatorTests
{
    /// <summary>
    /// The flag picks the manual or the automatic path. Both end alike and differ only in how the
    /// error text begins.
    /// </summary>
    [Theory]
    [InlineData(false, "Authentication finished with status: Failed")]
    [InlineData(true, "Manual authentication finished with status: Failed")]
    public void AFailedStatusGivesFalseWithTheStatusInTheError(bool manual, string error)
    {
        using var world = new CloudWorld();
        world.SignIn.Next(SignInResult.Of(SignInStatus.Failed));
        var authenticator = new PlatformGameServiceAuthenticator(world.SignIn);

        bool result = world.Await(manual ? authenticator.TryManualAuthenticate(CancellationToken.None) : authenticator.TryAutoAuthenticate());

        Assert.False(result);
        Assert.Equal(error, authenticator.GetError());
        Assert.Equal(AuthenticationType.Unknown, authenticator.GetAuthenticationType());
    }

    /// <summary>
    /// The platform reports success, but the id "0" is not accepted as a player. GetError stays
    /// empty in this case, so the reason is found only in the log.
    /// </summary>
    [Theory]
    [InlineData(false, "Authentication: GPGS returned invalid user id '0', auth is cancelled")]
    [InlineData(true, "Manual authentication: GPGS returned invalid user id '0', auth is cancelled")]
    public void ASuccessWithTheIdZeroIsNoSignIn(bool manual, string logged)
    {
        using var world = new CloudWorld();
        world.SignIn.Next(ScriptedSignIn.Player("0"));
        var authenticator = new PlatformGameServiceAuthenticator(world.SignIn);

        bool result = world.Await(manual ? authenticator.TryManualAuthenticate(CancellationToken.None) : authenticator.TryAutoAuthenticate());

        Assert.False(result);
        Assert.Equal(string.Empty, authenticator.GetError());
        Assert.Contains(logged, world.Log.Errors);
    }

    [Fact]
    public void AManualSignInCancelledWhileThePromptIsOpenEndsAtOnceAndALateAnswerChangesOnlyTheError()
    {
        using var world = new CloudWorld();
        var platform = new LatePlatform();
        var authenticator = new PlatformGameServiceAuthenticator(platform);
        using var cancel = new CancellationTokenSource();

        Task<bool> signIn = authenticator.TryManualAuthenticate(cancel.Token);
        // Lets the sign-in reach the point where it waits for the platform, so the cancellation
        // meets an open prompt and not a call that is just starting.
        world.RunFrames(2);
        cancel.Cancel();
        bool result = world.Await(signIn, 5);
        // Checked before the late answer arrives, because that answer replaces the error text.
        Assert.Equal(PlatformGameServiceAuthenticator.CancelledError, authenticator.GetError());
        platform.Answer.SetResult(SignInResult.Of(SignInStatus.Canceled));
        world.RunFrames(3);

        Assert.False(result);
        Assert.Equal("Manual authentication finished with status: Canceled", authenticator.GetError());
    }

    /// <summary>
    /// The name is "Editor-" and at most the first eight characters of the id: sixteen characters
    /// are cut to "01234567", while "abc" is used whole.
    /// </summary>
    [Theory]
    [InlineData("0123456789abcdef", "Editor-01234567")]
    [InlineData("abc", "Editor-abc")]
    public void TheTestAuthenticatorNamesThePlayerAfterTheIdAndAnswersAfterItsWait(string id, string name)
    {
        using var world = new CloudWorld();
        var ok = new TestGameServiceAuthenticator(true, id);
        var failing = new TestGameServiceAuthenticator(false, id);
        using var cancel = new CancellationTokenSource();
        cancel.Cancel();

        Assert.True(world.Await(ok.TryAutoAuthenticate()));
        // ThrowsAny also accepts derived types, such as the TaskCanceledException that a cancelled
        // wait throws.
        Assert.ThrowsAny<OperationCanceledException>(() => world.Await(ok.TryManualAuthenticate(cancel.Token)));
        Assert.Equal(name, ok.GetUserName());
        Assert.Equal(id, ok.GetUserId());
        Assert.Equal(string.Empty, ok.GetError());
        // No sign-in was tried on this one; its error is there from the start.
        Assert.Equal("Failed", failing.GetError());
        Assert.Equal(AuthenticationType.Facebook, ok.GetAuthenticationType());
    }

    /// <summary>
    /// Returns one shared task that the test completes by hand, and ignores the token. A sign-in
    /// that ends on cancellation therefore does so through the authenticator, not through the
    /// platform.
    /// </summary>
    private sealed class LatePlatform : IPlatformSignIn
    {
        public TaskCompletionSource<SignInResult> Answer { get; } = new();

        public Task<SignInResult> SignInAsync(bool interactive, CancellationToken cancellationToken) => Answer.Task;
    }
}

[Collection("Runtime")]
public sealed class CloudSaveAnalyticsTests
{
    /// <summary>
    /// The level is 2 when the events are raised and 5 when they are sent, and the sent event
    /// carries "5". A queued event thus reads the level on sending, while its own values, such as
    /// the user id, are those of the call.
    /// </summary>
    [Fact]
    public void EventsFromBeforeTheSdkIsReadyAreQueuedAndSentInOrderWithTheLevelAtSendingTime()
    {
        using var world = new CloudWorld(sdkReady: false);
        Data.Meta.CurrentLevel.Value = 2;
        var analytics = new CloudSaveAnalytics(world.Manager);

        analytics.SendTryAuthPlatform();
        analytics.SendAuthPlatform(string.Empty);
        analytics.SendBackendToken("user-1");
        Assert.Empty(world.EventNames);
        Data.Meta.CurrentLevel.Value = 5;
        analytics.SendCached();

        Assert.Equal(new[] { "tmw_auth_platform_try", "tmw_auth_platform", "backend_token" }, world.EventNames);
        Assert.Equal("5", world.ArgsOf("tmw_auth_platform")[1]);
        Assert.Equal(string.Empty, world.ArgsOf("tmw_auth_platform")[5]);
        Assert.Equal("user-1", world.ArgsOf("backend_token")[1]);
        Assert.Equal(0, analytics.CachedCount);
    }

    /// <summary>
    /// A null and an empty error both count as success. A trigger of None gives an empty text,
    /// whereas 9, which stands for a value outside the enum, gives "unknown". The JSON is compared
    /// as text, so the order of its fields is fixed too.
    /// </summary>
    [Theory]
    [InlineData(CloudAuthReason.Silent, CloudAuthTrigger.Level, null, "{\"type\":\"unknown\",\"reason\":\"silent\",\"trigger\":\"level\",\"result\":\"success\"}")]
    [InlineData(CloudAuthReason.SettingsButton, CloudAuthTrigger.Options, "Failed", "{\"type\":\"unknown\",\"reason\":\"button\",\"trigger\":\"options\",\"result\":\"error\",\"error\":\"Failed\"}")]
    [InlineData(CloudAuthReason.Popup, CloudAuthTrigger.None, "", "{\"type\":\"unknown\",\"reason\":\"popup\",\"trigger\":\"\",\"result\":\"success\"}")]
    [InlineData((CloudAuthReason)9, (CloudAuthTrigger)9, null, "{\"type\":\"unknown\",\"reason\":\"unknown\",\"trigger\":\"unknown\",\"result\":\"success\"}")]
    public void TheContextSaysHowAndWhyAndCarriesTheErrorLast(CloudAuthReason reason, CloudAuthTrigger trigger, string? error, string expected)
    {
        using var world = new CloudWorld();
        Data.CloudSave.AuthReason = reason;
        Data.CloudSave.AuthTrigger = trigger;

        new CloudSaveAnalytics(world.Manager).SendAuthPlatform(error);

        Assert.Equal(expected, world.ExtraOf("tmw_auth_platform"));
    }

    [Fact]
    public void TheEventsChangeTheirContextAsListedAndASessionAddsTheBackendId()
    {
        using var world = new CloudWorld();
        Data.CloudSave.AuthTriggerValue = "chest";
        var analytics = new CloudSaveAnalytics(world.Manager);
        // Must come before the events: the backend id it brings is what adds tmw_id to each of the
        // contexts below.
        world.Await(world.Manager.LoginToGameService(true));
        string id = world.Manager.BackendPlayerId;

        analytics.SendPlatformAuthBackend(true, false, AuthenticationType.GPGS, "boom");
        analytics.SendSelectProgress(ProgressSelectResult.Server);
        analytics.SendLoginPopupResult(true);
        analytics.SendLoginPopupResult(false);

        Assert.Equal("{\"type\":\"gpgs\",\"reason\":\"silent\",\"trigger\":\"\",\"result\":\"error\",\"trigger_value\":\"chest\",\"tmw_id\":\"" + id + "\",\"error\":\"boom\"}", world.ExtraOf("tmw_auth_backend"));
        Assert.Equal(1, world.ArgsOf("tmw_auth_backend")[2]);
        Assert.Equal("{\"type\":\"unknown\",\"reason\":\"silent\",\"trigger\":\"\",\"result\":\"success\",\"trigger_value\":\"chest\",\"tmw_id\":\"" + id + "\",\"save\":\"server\"}", world.ExtraOf("tmw_select_progress"));
        // Both popup results are sent under one event name, so they are picked from the raw calls
        // in sending order. Argument 4 holds the context, which for this event has no reason
        // field.
        string[] popup = world.Sink.Calls.Where(c => (string)c.Args[0]! == "tmw_auth_platform_popup").Select(c => (string)c.Args[4]!).ToArray();
        Assert.Equal("{\"type\":\"unknown\",\"trigger\":\"\",\"result\":\"login\",\"trigger_value\":\"chest\",\"tmw_id\":\"" + id + "\"}", popup[0]);
        Assert.Contains("\"result\":\"close\"", popup[1], StringComparison.Ordinal);
    }

    [Fact]
    public void InsideABattleTheGeneralAnalyticsContextGoesBesideTheEventAndOutsideItIsEmpty()
    {
        using var world = new CloudWorld();
        Data.Meta.CurrentLevel.Value = 6;
        Data.Meta.Crystals.CrystalsCount.Value = 7;
        var analytics = new CloudSaveAnalytics(world.Manager);
        analytics.SendShowProgressPopup();
        // From here on the game counts as inside a battle: the services exist, the analytics
        // service is registered and a world is set. The same analytics object is used before and
        // after, so the choice is made at each sending.
        Service.Create();
        GameTables.RegisterServices("AnalyticsService");
        Data.Battle.Empty.World = new Halvorn.Engine.Ecs.EcsWorld();

        analytics.SendShowProgressPopup();

        object?[][] sent = world.Sink.Calls.Where(c => (string)c.Args[0]! == "tmw_select_progress_popup").Select(c => c.Args).ToArray();
        // Argument 5 holds the general context. It is empty for the event sent before the battle,
        // and filled for the second with values such as the 7 crystals set above.
        Assert.Equal(string.Empty, sent[0][5]);
        Assert.StartsWith("{\"area_version\":\"1.0\",", (string)sent[1][5]!, StringComparison.Ordinal);
        Assert.Contains("\"crystalls\":7,", (string)sent[1][5]!, StringComparison.Ordinal);
        Assert.Equal("6", sent[1][1]);
    }
}
