/*
 * Checks the backend emulator from three sides: through the Nakama client that the game's factory
 * makes, with raw HTTP requests, and through its command line. xUnit creates a new instance of the
 * class for each test, so the emulator in the field starts without accounts every time and ends in
 * Dispose. Client() connects to that emulator or to one passed in, which the tests of short tokens
 * and of restarts need. Most tests first collect the answers and the exceptions of refused calls
 * and only then compare status codes, messages and the emulator's own records.
 */
using Halvorn.Platform.Backend;
using Halvorn.Platform.Settings;
using Halvorn.Tools.BackendEmulator;
using Nakama;

namespace Halvorn.Platform.Tests.Backend;

/// <summary>
/// The emulator's contract, driven through the backend client library itself (made by the game's factory, so gzip
/// goes both ways) over loopback: what the game relies on of the real backend.
/// </summary>
public sealed class BackendEmulatorContractTests : IDisposable
{
    /// <summary>
    /// Used for the emulator and as the default of Client(), so a client made without arguments is
    /// accepted; the test of a wrong key passes another one.
    /// </summary>
    private const string Key = "contract-test-key";
    private readonly BackendEmulator _emulator = BackendEmulator.Start(new BackendEmulatorOptions { ServerKey = Key });

    public void Dispose() => _emulator.Dispose();

    [Fact]
    public async Task CustomIdAuthenticationCreatesOnceThenFindsTheAccountAndRefusesUnknownIdsWithoutCreate()
    {
        IClient client = Client();

        ISession created = await client.AuthenticateCustomAsync("player-000001", "Alda", true);
        // The user name counts only when the account is created: this call finds the account by
        // its id and must return the first name, not the new one.
        ISession again = await client.AuthenticateCustomAsync("player-000001", "SomeoneElse", true);
        var missing = await Assert.ThrowsAsync<ApiResponseException>(() => client.AuthenticateCustomAsync("player-unknown", null, false));

        Assert.True(created.Created);
        Assert.Equal("Alda", created.Username);
        Assert.False(again.Created);
        Assert.Equal(created.UserId, again.UserId);
        Assert.Equal("Alda", again.Username);
        Assert.Equal(404, missing.StatusCode);
        Assert.Equal("User account not found.", missing.Message);
        // The two checks enclose a token lifetime of two hours: still valid after 1.9 hours,
        // expired after 2.1. The margin of six minutes on each side absorbs the time the test
        // itself takes.
        Assert.False(created.HasExpired(DateTime.UtcNow.AddHours(1.9)));
        Assert.True(created.HasExpired(DateTime.UtcNow.AddHours(2.1)));
        // The first call created the only account. The second found it, and the refused third one
        // left none behind.
        Assert.Equal(1, _emulator.AccountCount);
    }

    /// <summary>
    /// The first id has only five characters; the other two are long enough but contain a space or
    /// a tab. The refusal must come before anything is stored, hence the account count of zero.
    /// </summary>
    [Theory]
    [InlineData("short", 400)]
    [InlineData("has space inside", 400)]
    [InlineData("tab\tinside!", 400)]
    public async Task BadCustomIdsAreRefused(string id, int status)
    {
        var e = await Assert.ThrowsAsync<ApiResponseException>(() => Client().AuthenticateCustomAsync(id, null, true));
        Assert.Equal(status, e.StatusCode);
        Assert.Equal(0, _emulator.AccountCount);
    }

    [Fact]
    public async Task AWrongServerKeyIsUnauthenticatedAndATakenUserNameConflicts()
    {
        // Gives the name to another id beforehand, so the conflict below is about the name while
        // the id itself is still free.
        _emulator.AddAccount("someone-else-1", "Taken");

        var wrongKey = await Assert.ThrowsAsync<ApiResponseException>(() => Client(serverKey: "not-the-key").AuthenticateCustomAsync("player-000002", null, true));
        var taken = await Assert.ThrowsAsync<ApiResponseException>(() => Client().AuthenticateCustomAsync("player-000002", "Taken", true));
        // The id whose first try was refused is used again, now without a name, and gets a
        // generated one of ten characters.
        ISession generated = await Client().AuthenticateCustomAsync("player-000002", null, true);

        Assert.Equal(401, wrongKey.StatusCode);
        Assert.Equal(409, taken.StatusCode);
        Assert.Equal(10, generated.Username.Length);
    }

    [Fact]
    public async Task ARefreshGivesANewSessionAndSpendsTheOldRefreshToken()
    {
        IClient client = Client();
        ISession first = await client.AuthenticateCustomAsync("player-000003", null, true);
        // The refresh works on a session restored from the tokens, so that first keeps the old
        // refresh token for the second try, whatever the library does to the session it is given.
        ISession restored = Session.Restore(first.AuthToken, first.RefreshToken);

        ISession refreshed = await client.SessionRefreshAsync(restored);
        // A refresh token works once: the same one that has just succeeded is now answered with
        // 401.
        var spent = await Assert.ThrowsAsync<ApiResponseException>(() => client.SessionRefreshAsync(Session.Restore(first.AuthToken, first.RefreshToken)));

        Assert.Equal(first.UserId, refreshed.UserId);
        Assert.NotEqual(first.RefreshToken, refreshed.RefreshToken);
        Assert.Equal(401, spent.StatusCode);
    }

    [Fact]
    public async Task StorageKeepsValuesUnchangedChecksVersionsAndOmitsAbsentObjects()
    {
        IClient client = Client();
        ISession session = await client.AuthenticateCustomAsync("player-000004", null, true);
        // The value is compared as text further down, so an emulator that parsed it and wrote it
        // out again with other spacing or order would fail.
        const string value = "{\"Header\":{\"CurrentLevel\":3},\"LevelSaveData\":\"AAEC\"}";

        IApiStorageObjectAcks acks = await client.WriteStorageObjectsAsync(session, new IApiWriteStorageObject[]
        {
            new WriteStorageObject { Collection = "Save", Key = "Save", Value = value },
            new WriteStorageObject { Collection = "Backup", Key = "Save", Value = "{}" },
        });
        // The acknowledgements are taken to follow the order of the writes, so the first belongs
        // to the Save object that is read and rewritten below.
        string version = acks.Acks.First().Version;
        IApiStorageObjects read = await client.ReadStorageObjectsAsync(session, new IApiReadStorageObjectId[]
        {
            new StorageObjectId { Collection = "Save", Key = "Save", UserId = session.UserId },
            new StorageObjectId { Collection = "Save", Key = "Missing", UserId = session.UserId },
        });

        Assert.Equal(2, acks.Acks.Count());
        // The missing key causes no error and no empty entry; it is left out, so two requested ids
        // give one object.
        IApiStorageObject only = Assert.Single(read.Objects);
        Assert.Equal(value, only.Value);
        Assert.Equal(version, only.Version);

        // Version "" writes unconditionally, "*" only when absent, a given version only when it still matches.
        await client.WriteStorageObjectsAsync(session, new IApiWriteStorageObject[] { new WriteStorageObject { Collection = "Save", Key = "Save", Value = "{\"a\":1}", Version = version } });
        // The write just before used this version and thereby replaced it, so the same version no
        // longer matches.
        var stale = await Assert.ThrowsAsync<ApiResponseException>(() => client.WriteStorageObjectsAsync(session, new IApiWriteStorageObject[] { new WriteStorageObject { Collection = "Save", Key = "Save", Value = "{\"a\":2}", Version = version } }));
        var exists = await Assert.ThrowsAsync<ApiResponseException>(() => client.WriteStorageObjectsAsync(session, new IApiWriteStorageObject[] { new WriteStorageObject { Collection = "Save", Key = "Save", Value = "{\"a\":3}", Version = "*" } }));
        // An array is valid JSON, yet it is refused with the JSON message: the top level of a
        // value has to be an object.
        var notJson = await Assert.ThrowsAsync<ApiResponseException>(() => client.WriteStorageObjectsAsync(session, new IApiWriteStorageObject[] { new WriteStorageObject { Collection = "Save", Key = "Save", Value = "[1,2]" } }));
        var badPermission = await Assert.ThrowsAsync<ApiResponseException>(() => client.WriteStorageObjectsAsync(session, new IApiWriteStorageObject[] { new WriteStorageObject { Collection = "Save", Key = "Save", Value = "{}", PermissionRead = 3 } }));

        Assert.Equal("Storage write rejected - version check failed.", stale.Message);
        Assert.Equal(400, exists.StatusCode);
        Assert.Equal("Object value must be JSON.", notJson.Message);
        Assert.Equal(400, badPermission.StatusCode);
        // The four refused writes must have left no trace: the stored value is still that of the
        // last accepted one.
        Assert.Equal("{\"a\":1}", _emulator.GetObjectValue(session.UserId, "Save", "Save"));
    }

    [Fact]
    public async Task AnotherAccountsPrivateObjectIsNotReadableAndALoggedOutSessionIsRefused()
    {
        IClient client = Client();
        ISession owner = await client.AuthenticateCustomAsync("player-000005", null, true);
        ISession other = await client.AuthenticateCustomAsync("player-000006", null, true);
        // No read permission is given, so the library's default applies, under which only the
        // owner may read the object.
        await client.WriteStorageObjectsAsync(owner, new IApiWriteStorageObject[] { new WriteStorageObject { Collection = "Save", Key = "Save", Value = "{\"mine\":true}" } });

        // Reading a foreign private object is not answered with an error but with an empty list,
        // just like an absent object.
        IApiStorageObjects seen = await client.ReadStorageObjectsAsync(other, new IApiReadStorageObjectId[] { new StorageObjectId { Collection = "Save", Key = "Save", UserId = owner.UserId } });
        // Has to come before the logout, after which the very same call is refused.
        IApiAccount account = await client.GetAccountAsync(owner);
        await client.SessionLogoutAsync(owner);
        // The token is far from its expiry at this point, so the 401 comes from the logout.
        var afterLogout = await Assert.ThrowsAsync<ApiResponseException>(() => client.GetAccountAsync(owner));

        Assert.Empty(seen.Objects);
        Assert.Equal("player-000005", account.CustomId);
        Assert.Equal(owner.UserId, account.User.Id);
        Assert.Equal(401, afterLogout.StatusCode);
    }

    [Fact]
    public async Task InjectedFaultsFailWithTheirStatusServerErrorsAreRetriedAndAHangEndsAtTheTimeOut()
    {
        // The short time-out bounds how long the hanging request below can hold up the test.
        IClient client = Client(timeoutSeconds: 1);

        _emulator.FailNext(1, 403);
        var refused = await Assert.ThrowsAsync<ApiResponseException>(() => client.AuthenticateCustomAsync("player-000007", null, true));
        _emulator.FailNext(1, 500);
        // The library repeats a request by itself after a server error, so the caller gets a
        // session and never sees the 500.
        ISession afterRetry = await client.AuthenticateCustomAsync("player-000007", null, true);
        _emulator.HangNext(1);
        var started = DateTime.UtcNow;
        Exception hung = await Assert.ThrowsAnyAsync<Exception>(() => client.AuthenticateCustomAsync("player-000007", null, true));

        Assert.Equal(403, refused.StatusCode);
        Assert.False(string.IsNullOrEmpty(afterRetry.UserId));
        // Four requests reach the emulator: one refused with 403, two for the 500 and its retry,
        // and one that hangs. Less the refused one that is 3, which also shows that neither the
        // 403 nor the time-out was retried.
        Assert.Equal(3, _emulator.Requests.Count(r => r == "POST /v2/account/authenticate/custom") - 1);
        Assert.IsType<TimeoutException>(hung);
        Assert.InRange(DateTime.UtcNow - started, TimeSpan.FromSeconds(0.8), TimeSpan.FromSeconds(10));
    }

    /// <summary>
    /// An announced length can be judged before the body is read; without one, the size only shows
    /// while reading. Both ways have to end in a failed request.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task AnAnswerLargerThanTheLimitFailsItsRequestInsteadOfBeingHeldInMemory(bool announceLength)
    {
        // The long time-out keeps a slow transfer from ending the request before the size limit
        // does.
        IClient client = Client(timeoutSeconds: 60);
        ISession session = await client.AuthenticateCustomAsync("player-000010", null, true);

        // 300 MB where a cloud copy is a few: every try the library makes gets such an answer.
        _emulator.AnswerLargeNext(10, 300L << 20, announceLength);
        // This counter covers the whole process and only grows, so memory that is collected in
        // between still counts, as does what the emulator allocates in the same process.
        long before = GC.GetTotalAllocatedBytes(precise: true);
        await Assert.ThrowsAnyAsync<Exception>(() => client.ReadStorageObjectsAsync(session, new IApiReadStorageObjectId[] { new StorageObjectId { Collection = "Save", Key = "Save", UserId = session.UserId } }));
        long allocated = GC.GetTotalAllocatedBytes(precise: true) - before;

        // Held whole, the answer alone would be 300 MB of bytes and twice that as text.
        Assert.True(allocated < 200L << 20, "reading the answer allocated " + (allocated >> 20) + " MB");
    }

    [Fact]
    public async Task ShortLivedTokensMakeTheClientRefreshBeforeTheCall()
    {
        // A token of sixty seconds is already so close to its expiry that the library renews it
        // before the next call, although it is still valid.
        using var shortLived = BackendEmulator.Start(new BackendEmulatorOptions { ServerKey = Key, TokenLifetime = TimeSpan.FromSeconds(60) });
        IClient client = Client(shortLived);
        ISession session = await client.AuthenticateCustomAsync("player-000008", null, true);
        // Copied as text before the call, because the library writes the new tokens into the
        // session object it was given.
        string first = session.AuthToken;

        await client.GetAccountAsync(session);

        // The whole list is compared, so the refresh must come before the account request and no
        // other request may occur.
        Assert.Equal(new[] { "POST /v2/account/authenticate/custom", "POST /v2/account/session/refresh", "GET /v2/account" }, shortLived.Requests);
        Assert.NotEqual(first, session.AuthToken);
    }

    [Fact]
    public async Task TheJsonFileKeepsAccountsObjectsAndTokensAcrossRestarts()
    {
        string dir = Path.Combine(Path.GetTempPath(), "halvorn-emulator-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string file = Path.Combine(dir, "state.json");
        try
        {
            ISession session;
            // The block ends the first emulator before the second opens the same file, so
            // everything found later has come through that file.
            using (BackendEmulator first = BackendEmulator.Start(new BackendEmulatorOptions { ServerKey = Key, DataFile = file }))
            {
                session = await Client(first).AuthenticateCustomAsync("player-000009", "Keeper", true);
                await Client(first).WriteStorageObjectsAsync(session, new IApiWriteStorageObject[] { new WriteStorageObject { Collection = "Save", Key = "Save", Value = "{\"kept\":1}" } });
            }

            using BackendEmulator second = BackendEmulator.Start(new BackendEmulatorOptions { ServerKey = Key, DataFile = file });
            // The session was issued by the first emulator; that the second accepts it shows that
            // the tokens were kept too.
            IApiStorageObjects read = await Client(second).ReadStorageObjectsAsync(session, new IApiReadStorageObjectId[] { new StorageObjectId { Collection = "Save", Key = "Save", UserId = session.UserId } });
            // Without permission to create, this call can succeed only if the account itself was
            // kept.
            ISession found = await Client(second).AuthenticateCustomAsync("player-000009", null, false);

            Assert.Equal("{\"kept\":1}", Assert.Single(read.Objects).Value);
            Assert.Equal(session.UserId, found.UserId);
            Assert.Equal("Keeper", found.Username);
        }
        finally
        {
            // The second emulator belongs to the try block and is disposed at its end, so it no
            // longer uses the file when the directory is deleted.
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Makes a client as the game does, through the factory, with the host and port of the running
    /// emulator. Plain http is accepted because that host is the local machine. The factory answers
    /// a refused endpoint with null, which is turned into an exception here so that a test stops at
    /// the cause.
    /// </summary>
    private IClient Client(BackendEmulator? emulator = null, string serverKey = Key, int timeoutSeconds = 5)
    {
        emulator ??= _emulator;
        var host = new BackendHost { Scheme = "http", Host = emulator.Host, Port = emulator.Port, ServerKey = serverKey };
        return BackendClientFactory.Create(host, timeoutSeconds) ?? throw new InvalidOperationException("no client for the emulator");
    }
}

/// <summary>
/// Sends requests by hand that the client library would not form, and checks that a refusal is
/// still a JSON answer with a code.
/// </summary>
public sealed class BackendEmulatorRawRequestTests : IDisposable
{
    private readonly Halvorn.Tools.BackendEmulator.BackendEmulator _emulator = Halvorn.Tools.BackendEmulator.BackendEmulator.Start(new Halvorn.Tools.BackendEmulator.BackendEmulatorOptions { ServerKey = "raw-key" });

    public void Dispose() => _emulator.Dispose();

    /// <summary>
    /// The first two rows pass the key check and fail on the body: one is no JSON, the other has an
    /// object where the id should be text. Storage wants a session's token, so the server key alone
    /// gives 401, and an unknown path gives 404.
    /// </summary>
    [Theory]
    [InlineData("POST", "/v2/account/authenticate/custom?create=true", "not json", 400)]
    [InlineData("POST", "/v2/account/authenticate/custom?create=true", "{\"id\":{\"nested\":1}}", 400)]
    [InlineData("PUT", "/v2/storage", "{\"objects\":[]}", 401)]
    [InlineData("GET", "/v2/unknown", "", 404)]
    public async Task MalformedOrUnknownRequestsGetAJsonErrorAnswer(string method, string path, string body, int status)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        using var request = new HttpRequestMessage(new HttpMethod(method), "http://127.0.0.1:" + _emulator.Port + path);
        // Basic authentication joins user name and password with a colon; the server key is the
        // user name and the password stays empty, hence the colon at the end.
        request.Headers.TryAddWithoutValidation("Authorization", "Basic " + Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes("raw-key:")));
        if (body.Length > 0)
        {
            request.Content = new StringContent(body);
        }

        using HttpResponseMessage response = await http.SendAsync(request);
        string text = await response.Content.ReadAsStringAsync();

        Assert.Equal(status, (int)response.StatusCode);
        Assert.StartsWith("{\"code\":", text, StringComparison.Ordinal);
    }
}

/// <summary>The emulator's command line: where its key comes from, and a port that is taken.</summary>
public sealed class BackendEmulatorProgramTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "halvorn-emulator-program-" + Guid.NewGuid().ToString("N"));

    public BackendEmulatorProgramTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void TheKeyComesFromItsFileOrTheEnvironmentSoThatNoProcessListShowsIt()
    {
        string file = Path.Combine(_dir, "key");
        // Only the first line counts, without the spaces around it, so an editor's line end or a
        // note below the key does no harm.
        File.WriteAllText(file, "  from-the-file \nsecond line\n");

        // The key file wins over the environment variable; the next line shows that the
        // environment is used when no key option is given.
        Assert.Equal("from-the-file", Program.Parse(["--server-key-file", file], "from-the-environment", out _)!.ServerKey);
        Assert.Equal("from-the-environment", Program.Parse(["--port", "7351"], "from-the-environment", out _)!.ServerKey);
        Assert.Equal("on-the-line", Program.Parse(["--server-key", "on-the-line"], null, out _)!.ServerKey);

        // Parse does not throw on bad arguments: it returns null and hands the reason out as text.
        Assert.Null(Program.Parse([], null, out string? none));
        Assert.Contains("give a server key", none, StringComparison.Ordinal);
        Assert.Null(Program.Parse(["--server-key-file", Path.Combine(_dir, "absent")], null, out string? absent));
        Assert.Contains("cannot be read", absent, StringComparison.Ordinal);
        File.WriteAllText(file, new string('k', 5000));
        Assert.Null(Program.Parse(["--server-key-file", file], null, out string? huge));
        Assert.Contains("is longer than", huge, StringComparison.Ordinal);
    }

    [Fact]
    public void APortThatIsTakenEndsTheEmulatorWithASentenceAndExitCodeOne()
    {
        // Port 0 lets the system pick a free port. The listener stays open until the test ends, so
        // the port is surely taken when the emulator asks for it.
        using var taken = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        taken.Start();
        int port = ((System.Net.IPEndPoint)taken.LocalEndpoint).Port;
        string file = Path.Combine(_dir, "key");
        File.WriteAllText(file, "program-test-key");

        // A process of its own is needed because its exit code and error output are what is
        // checked. Redirecting the streams requires UseShellExecute to be false.
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (string a in new[] { Path.Combine(AppContext.BaseDirectory, "Halvorn.BackendEmulator.dll"), "--server-key-file", file, "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data", "memory" })
        {
            psi.ArgumentList.Add(a);
        }

        using var process = System.Diagnostics.Process.Start(psi)!;
        // Read to the end before waiting for the exit, since a process whose error pipe is full
        // would block and never finish.
        string errors = process.StandardError.ReadToEnd();
        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(30)), "the emulator kept running on a taken port");
        Assert.Equal(1, process.ExitCode);
        Assert.Contains("cannot listen on 127.0.0.1:" + port, errors, StringComparison.Ordinal);
        // The .NET runtime prints these words when a program crashes, so their absence shows that
        // the taken port was handled.
        Assert.DoesNotContain("Unhandled exception", errors, StringComparison.Ordinal);
    }
}
