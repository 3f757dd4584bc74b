/*
 * Checks which endpoints get a backend client, how credentials are stored, and how the local
 * profile answers a sign-in. The last two meet in the credential store, where the sign-in keeps
 * the player id it generates. The store's tests work in a new directory per test, which Dispose
 * removes. Several tests also search the captured log to make sure that keys and tokens do not
 * appear in it.
 */
using Halvorn.Engine;
using Halvorn.Platform.Backend;
using Halvorn.Platform.Settings;
using Nakama;

namespace Halvorn.Platform.Tests.Backend;

public sealed class BackendClientFactoryTests
{
    /// <summary>
    /// Https is accepted for a named host, http only when the host is the local machine, whether by
    /// name or by its IPv4 or IPv6 address. An address in a private network is refused over http
    /// like a public name, and ftp is refused even locally.
    /// </summary>
    [Theory]
    [InlineData("https", "backend.example.org", true)]
    [InlineData("http", "127.0.0.1", true)]
    [InlineData("http", "localhost", true)]
    [InlineData("http", "::1", true)]
    [InlineData("http", "backend.example.org", false)]
    [InlineData("http", "10.0.0.7", false)]
    [InlineData("ftp", "127.0.0.1", false)]
    [InlineData("https", "", false)]
    public void OnlyAConfiguredHostOverHttpsOrLoopbackHttpGetsAClient(string scheme, string host, bool made)
    {
        using var log = new MemoryLog();
        var endpoint = new BackendHost { Scheme = scheme, Host = host, Port = 7350, ServerKey = "key-that-never-shows" };

        IClient? client = BackendClientFactory.Create(endpoint, 7);

        // A refusal is a null result, not an exception. An empty host also gives null but counts
        // as not configured, so for that row no error line is expected, while the other refusals
        // must log one.
        Assert.Equal(made, client != null);
        if (client != null)
        {
            Assert.Equal(7, client.Timeout);
            Assert.True(client.AutoRefreshSession);
        }

        // Other tests log in parallel: only this host's lines count.
        Assert.Equal(!made && host.Length > 0, log.Errors.Any(e => e.StartsWith("backend:", StringComparison.Ordinal) && e.Contains("://" + host + ":", StringComparison.Ordinal)));
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains("key-that-never-shows", StringComparison.Ordinal));
    }
}

public sealed class CredentialStoreTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "halvorn-credentials-" + Guid.NewGuid().ToString("N"));

    public CredentialStoreTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Both stores go through the same steps, so code that holds only the interface can rely on the
    /// same behaviour from either.
    /// </summary>
    public static TheoryData<string> Kinds => new() { "memory", "file" };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void ValuesReadBackUnchangedAndDeletedOnesAreGone(string kind)
    {
        ICredentialStore store = kind == "file" ? new FileCredentialStore(_dir) : new MemoryCredentialStore();

        store.Set("a", "eyJ.token.text");
        store.Set("b", "x");
        // Setting a key again replaces its value, so y is expected below; deleting a key that does
        // not exist must pass without an exception.
        store.Set("b", "y");
        store.Delete("a");
        store.Delete("missing");

        Assert.Null(store.Get("a"));
        Assert.Equal("y", store.Get("b"));
    }

    [Fact]
    public void TheFileSurvivesARestartIsUserOnlyAndLeavesNoTemporaryFile()
    {
        using var log = new MemoryLog();
        new FileCredentialStore(_dir).Set("CloudSaveManager.AuthToken", "secret-token-value");

        // A new instance on the same directory shares no memory with the first, so the value it
        // returns has to come from the file.
        var reopened = new FileCredentialStore(_dir);

        Assert.Equal("secret-token-value", reopened.Get("CloudSaveManager.AuthToken"));
        // The directory must hold exactly the store's file; a temporary file left over from
        // writing would show up here.
        Assert.Equal(new[] { FileCredentialStore.FileName }, Directory.GetFiles(_dir).Select(Path.GetFileName));
        // Unix file modes do not exist on Windows, where reading them throws.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(reopened.FilePath));
        }

        Assert.DoesNotContain(log.Entries, e => e.Message.Contains("secret-token-value", StringComparison.Ordinal));
    }

    [Fact]
    public void WiderPermissionsAreResetAndADamagedFileIsSetAsideWithoutQuotingIt()
    {
        using var log = new MemoryLog();
        string path = Path.Combine(_dir, FileCredentialStore.FileName);
        // The text breaks off as JSON after a value that looks like a token, so the log check at
        // the end can tell whether the damaged content was quoted.
        File.WriteAllText(path, "{\"k\": \"secret-token-value\", broken");
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        }

        var store = new FileCredentialStore(_dir);

        // A damaged file makes the store start empty instead of failing, and its content stays
        // available under the new name.
        Assert.Null(store.Get("k"));
        Assert.True(File.Exists(path + ".damaged"));
        // Only lines that name this test's own directory are counted, since other tests may log at
        // the same time.
        Assert.Single(log.Errors, e => e.Contains(_dir, StringComparison.Ordinal));
        if (!OperatingSystem.IsWindows())
        {
            Assert.Single(log.Warnings, w => w.Contains(_dir, StringComparison.Ordinal) && w.Contains("user-only", StringComparison.Ordinal));
            // The file set aside may still contain tokens, so it too must be readable by the user
            // only.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path + ".damaged"));
        }

        Assert.DoesNotContain(log.Entries, e => e.Message.Contains("secret-token-value", StringComparison.Ordinal));
    }
}

public sealed class LocalProfileSignInTests
{
    [Fact]
    public async Task WithoutSettingsTheIdIsOneGuidPerInstallationAndTheNameIsTheSystemUser()
    {
        var store = new MemoryCredentialStore();
        var first = new LocalProfileSignIn(new SignInSettings(), store, osUserName: () => "alda");

        SignInResult a = await first.SignInAsync(false, CancellationToken.None);
        // A second sign-in object on the same store stands for a restart and must find the same
        // id; the one below has a store of its own, like another installation, and gets a
        // different id.
        SignInResult b = await new LocalProfileSignIn(new SignInSettings(), store, osUserName: () => "alda").SignInAsync(false, CancellationToken.None);
        SignInResult other = await new LocalProfileSignIn(new SignInSettings(), new MemoryCredentialStore()).SignInAsync(false, CancellationToken.None);

        Assert.Equal(SignInStatus.Success, a.Status);
        Assert.True(Guid.TryParse(a.PlayerId, out _));
        Assert.Equal(a.PlayerId, b.PlayerId);
        Assert.Equal(a.PlayerId, store.Get(LocalProfileSignIn.PlayerIdKey));
        Assert.NotEqual(a.PlayerId, other.PlayerId);
        Assert.Equal("alda", a.DisplayName);
    }

    /// <summary>
    /// The mode decides even though a player id is configured: Fail and Cancel return an empty id,
    /// and ZeroId reports success but with the id 0 in place of the configured one.
    /// </summary>
    [Theory]
    [InlineData(SignInMode.Success, SignInStatus.Success, "player-from-settings")]
    [InlineData(SignInMode.Fail, SignInStatus.Failed, "")]
    [InlineData(SignInMode.Cancel, SignInStatus.Canceled, "")]
    [InlineData(SignInMode.ZeroId, SignInStatus.Success, "0")]
    public async Task TheModeForcesTheAnswerAfterTheSilentDelay(SignInMode mode, SignInStatus status, string id)
    {
        var signIn = new LocalProfileSignIn(new SignInSettings { Mode = mode, PlayerId = "player-from-settings", DisplayName = "Brin" }, new MemoryCredentialStore());
        var clock = System.Diagnostics.Stopwatch.StartNew();

        SignInResult result = await signIn.SignInAsync(false, CancellationToken.None);

        // Only a lower bound is checked, so a slow machine cannot fail the test; 95 leaves a
        // little room for timer inaccuracy.
        Assert.True(clock.Elapsed >= TimeSpan.FromMilliseconds(95), "answered after " + clock.Elapsed);
        Assert.Equal(status, result.Status);
        Assert.Equal(status.ToString(), result.StatusName);
        Assert.Equal(id, result.PlayerId);
    }

    [Fact]
    public async Task TheInteractiveSignInAsksByNameAndCancelOrACancelledRequestIsCanceled()
    {
        var prompt = new ScriptedPrompt();
        var signIn = new LocalProfileSignIn(new SignInSettings { DisplayName = "Brin" }, new MemoryCredentialStore(), prompt);
        using var cancelled = new CancellationTokenSource();
        cancelled.Cancel();

        prompt.Answer = true;
        SignInResult ok = await signIn.SignInAsync(true, CancellationToken.None);
        prompt.Answer = false;
        SignInResult no = await signIn.SignInAsync(true, CancellationToken.None);
        // The token is cancelled before the call, which gives a Canceled result like a refused
        // prompt and does not throw.
        SignInResult silentCancelled = await signIn.SignInAsync(false, cancelled.Token);

        Assert.Equal("Sign in as Brin?", prompt.Question);
        Assert.Equal(SignInStatus.Success, ok.Status);
        Assert.Equal(SignInStatus.Canceled, no.Status);
        Assert.Equal(SignInStatus.Canceled, silentCancelled.Status);
    }

    /// <summary>
    /// Answers at once with the value of Answer, so a test sets that before each interactive
    /// sign-in; only the latest question is kept.
    /// </summary>
    private sealed class ScriptedPrompt : ISignInPrompt
    {
        public bool Answer { get; set; }

        public string Question { get; private set; } = string.Empty;

        public Task<bool> AskAsync(string question, CancellationToken cancellationToken)
        {
            Question = question;
            return Task.FromResult(Answer);
        }
    }
}
