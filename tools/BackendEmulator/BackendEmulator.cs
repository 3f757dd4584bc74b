/*
 * Serves a small HTTP backend on the loopback address so that a client can sign in, refresh and
 * end sessions, and read and write stored objects. Start loads or creates the state, binds a port
 * and builds the instance, whose constructor launches the accept loop. The loop hands each request
 * to its own Serve task, which first picks an injected fault if one is pending, and otherwise
 * reads the body, lets Route choose a handler and sends the Reply. Handlers work on the shared
 * _state under _gate and call Persist after changing it. Dispose stops the listener and ends the
 * loop.
 */
using System.Globalization;
using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Halvorn.Tools.BackendEmulator;

/// <summary>How an emulator is started.</summary>
public sealed class BackendEmulatorOptions
{
    /// <summary>The port on 127.0.0.1; 0 picks a free one.</summary>
    public int Port { get; init; }

    /// <summary>The server key clients must present; required, there is no built-in key.</summary>
    public string ServerKey { get; init; } = string.Empty;

    /// <summary>How long a session token lives.</summary>
    public TimeSpan TokenLifetime { get; init; } = TimeSpan.FromHours(2);

    /// <summary>How long a refresh token lives.</summary>
    public TimeSpan RefreshTokenLifetime { get; init; } = TimeSpan.FromDays(30);

    /// <summary>The JSON file the state is kept in; null keeps it in memory only.</summary>
    public string? DataFile { get; init; }

    /// <summary>The emulator's clock (tests); null: the system clock.</summary>
    public Func<DateTimeOffset>? Clock { get; init; }

    /// <summary>Receives one line per request (method, path, status); never a body, token or key.</summary>
    public Action<string>? Log { get; init; }
}

/// <summary>
/// A stand-in for the game backend: a real HTTP server on 127.0.0.1 that answers the REST calls the backend client
/// library makes for custom-id and device-id authentication, session refresh and logout, the account, and storage
/// objects. Errors come back as the backend's JSON error bodies, so the client maps them as it would in production.
/// Faults can be injected: the next n requests fail with a status, or hang until the client gives up.
/// </summary>
public sealed class BackendEmulator : IDisposable
{
    /// <summary>
    /// These codes go into the "code" field of error bodies beside the HTTP status; CodeOf picks
    /// one for an injected status.
    /// </summary>
    private const int InvalidArgument = 3;
    private const int NotFound = 5;
    private const int AlreadyExists = 6;
    private const int PermissionDenied = 7;
    private const int Internal = 13;
    private const int Unauthenticated = 16;

    private readonly HttpListener _listener;
    private readonly BackendEmulatorOptions _options;
    private readonly EmulatorState _state;
    /// <summary>
    /// Guards _state, _requests and the fault fields. Handlers hold it from their first look at the
    /// state to the built reply, Persist included, so requests that use the state run one after
    /// another.
    /// </summary>
    private readonly object _gate = new();
    /// <summary>
    /// Cancelled once, by Dispose; it ends the accept loop's condition and wakes requests that are
    /// held by HangNext.
    /// </summary>
    private readonly CancellationTokenSource _stop = new();
    private readonly List<string> _requests = new();
    private readonly Task _loop;
    private readonly Func<DateTimeOffset> _clock;
    /// <summary>
    /// The fault fields down to _largeLength are set by the test methods and used up by Serve, both
    /// under _gate, so a count is never seen with the size or status of another call.
    /// </summary>
    private int _failCount;
    private int _failStatus;
    private int _hangCount;
    private int _largeCount;
    private long _largeBytes;
    private bool _largeLength;
    private bool _disposed;

    /// <summary>
    /// Expects a listener that is already started. The accept loop is launched last because it uses
    /// the fields set above it.
    /// </summary>
    private BackendEmulator(HttpListener listener, int port, BackendEmulatorOptions options, EmulatorState state)
    {
        _listener = listener;
        _options = options;
        _state = state;
        _clock = options.Clock ?? (() => DateTimeOffset.UtcNow);
        Port = port;
        _loop = Task.Run(AcceptLoop);
    }

    /// <summary>
    /// The port really bound, so it is the one to connect to when the options asked for 0.
    /// </summary>
    public int Port { get; }

    public string Host => "127.0.0.1";

    public string ServerKey => _options.ServerKey;

    /// <summary>The requests answered so far, as "METHOD /path" (no query), oldest first.</summary>
    public IReadOnlyList<string> Requests
    {
        get
        {
            lock (_gate)
            {
                // Copies the list, so a caller can go through the result while new requests are
                // being added.
                return _requests.ToArray();
            }
        }
    }

    /// <summary>
    /// Counts accounts loaded from the data file as well as those made since the start.
    /// </summary>
    public int AccountCount
    {
        get
        {
            lock (_gate)
            {
                return _state.Accounts.Count;
            }
        }
    }

    /// <summary>Starts listening; the state file, when given, is read first (a damaged one throws).</summary>
    public static BackendEmulator Start(BackendEmulatorOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        // The option defaults to an empty string, so a caller that forgets the key is stopped
        // here, before a port is bound.
        if (string.IsNullOrEmpty(options.ServerKey))
        {
            throw new ArgumentException("backend emulator: a server key is required", nameof(options));
        }

        // Without a data file, or when Load returns null, the emulator begins with an empty state.
        EmulatorState state = (options.DataFile != null ? EmulatorState.Load(options.DataFile) : null) ?? new EmulatorState();
        // Session and refresh tokens have separate keys of at least 32 bytes. If either is
        // shorter, as in a state that has none yet, both are replaced together. Nothing is written
        // here; the state is first saved at the next Persist.
        if (state.SessionKey.Length < 32 || state.RefreshKey.Length < 32)
        {
            state.SessionKey = RandomNumberGenerator.GetBytes(32);
            state.RefreshKey = RandomNumberGenerator.GetBytes(32);
        }

        // HttpListener cannot bind port 0, so a free port is found first; another process may take it in between,
        // hence a few tries.
        for (int attempt = 0; ; attempt++)
        {
            int port = options.Port != 0 ? options.Port : FreePort();
            var listener = new HttpListener();
            // HttpListener accepts only prefixes that end in a slash.
            listener.Prefixes.Add("http://127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture) + "/");
            try
            {
                listener.Start();
                return new BackendEmulator(listener, port, options, state);
            }
            catch (HttpListenerException) when (options.Port == 0 && attempt < 5)
            {
                // Reached only for a picked port on attempts 0 to 4, so at most six ports are
                // tried and the sixth failure goes to the caller. A fixed port gets one try, since
                // repeating it would ask for the same port again.
                listener.Close();
            }
        }
    }

    /// <summary>The next <paramref name="count"/> requests fail with <paramref name="status"/> (400 to 599).</summary>
    public void FailNext(int count, int status)
    {
        // Replaces what is left of an earlier call instead of adding to it; a count of 0 cancels
        // the fault. For example, FailNext(2, 503) gives two requests status 503 with code 13.
        lock (_gate)
        {
            _failCount = count;
            _failStatus = status;
        }
    }

    /// <summary>The next <paramref name="count"/> requests get no answer until the client gives up or the emulator stops.</summary>
    public void HangNext(int count)
    {
        // Replaces any count still pending. A hang is chosen before a large answer or a failure,
        // so those wait until the hangs are used up.
        lock (_gate)
        {
            _hangCount = count;
        }
    }

    /// <summary>
    /// The next <paramref name="count"/> requests are answered 200 with a body of <paramref name="bytes"/> bytes (a
    /// storage list whose one value never ends within it), sent uncompressed, its length announced or not.
    /// </summary>
    public void AnswerLargeNext(int count, long bytes, bool announceLength)
    {
        // Count, size and length flag are replaced together. Large answers are chosen after hangs
        // and before failures.
        lock (_gate)
        {
            _largeCount = count;
            _largeBytes = bytes;
            _largeLength = announceLength;
        }
    }

    /// <summary>The value of a stored object, or null (tests).</summary>
    public string? GetObjectValue(string userId, string collection, string key)
    {
        lock (_gate)
        {
            return FindObject(userId, collection, key)?.Value;
        }
    }

    /// <summary>The user name of an account found by its custom id, or null (tests).</summary>
    public string? UsernameOfCustomId(string customId)
    {
        lock (_gate)
        {
            return _state.Accounts.Find(a => a.CustomId == customId)?.Username;
        }
    }

    /// <summary>Creates an account with a custom id and user name (tests: a name that is already taken).</summary>
    public string AddAccount(string customId, string username)
    {
        lock (_gate)
        {
            // Adds the account without the checks Authenticate makes, so the caller chooses an id
            // and name that suit the test. Lookups return the first match, so a custom id already
            // in use would still find the older account.
            var account = new EmulatorAccount { UserId = Guid.NewGuid().ToString(), Username = username, CustomId = customId, CreateTime = _clock() };
            _state.Accounts.Add(account);
            Persist();
            return account.UserId;
        }
    }

    /// <summary>A session for an existing account whose token lives for <paramref name="lifetime"/> (tests).</summary>
    public (string Token, string RefreshToken) IssueSession(string userId, TimeSpan lifetime)
    {
        // The lifetime applies to the session token only; the refresh token gets the lifetime from
        // the options. A zero or negative lifetime yields a session token that has already
        // expired, which lets a test reach the expiry path without waiting.
        lock (_gate)
        {
            EmulatorAccount account = _state.Accounts.Find(a => a.UserId == userId) ?? throw new ArgumentException("no account " + userId, nameof(userId));
            return NewSession(account, lifetime);
        }
    }

    /// <summary>
    /// The order matters: cancelling first releases held requests and the loop condition, stopping
    /// the listener then ends the pending accept, and only after the wait are the listener and
    /// token source released. A second call returns at once.
    /// </summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _stop.Cancel();
        try
        {
            // Makes the pending GetContextAsync throw, which is how AcceptLoop gets out of its
            // wait; cancelling _stop alone would not wake it.
            _listener.Stop();
        }
        catch (ObjectDisposedException)
        {
        }

        try
        {
            // Waits five seconds at most, so a stuck loop cannot block the caller for good.
            _loop.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }

        _listener.Close();
        _stop.Dispose();
    }

    /// <summary>A port on 127.0.0.1 that is free right now (another process may still take it before it is bound).</summary>
    public static int FreePort()
    {
        // Binding to port 0 makes the system assign a free port, which is read back before the
        // probe is closed.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>
    /// Drops fractions of a second, so token expiry works in whole seconds. A one-second token
    /// issued at 10.9 expires at 11.9, is stored as 11, and counts as expired from 11.0 on.
    /// </summary>
    private static long Unix(DateTimeOffset time) => time.ToUnixTimeSeconds();

    /// <summary>
    /// Converts to UTC and cuts the fraction: 10:30:15.9 at offset +02:00 becomes 08:30:15Z.
    /// </summary>
    private static string Timestamp(DateTimeOffset time) => time.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);

    /// <summary>
    /// The version depends on the value's text alone, so writing the same text again keeps the
    /// version, while a change in white space gives a new one.
    /// </summary>
    private static string VersionOf(string value) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(value)));

    /// <summary>
    /// The length is counted in UTF-8 bytes, not characters: "ééé" has three characters but six
    /// bytes and passes, while "abcde" has five bytes and fails.
    /// </summary>
    private static bool IsValidId(string id)
    {
        int bytes = Encoding.UTF8.GetByteCount(id);
        return bytes is >= 6 and <= 128 && !id.Any(c => char.IsWhiteSpace(c) || char.IsControl(c));
    }

    private static int StatusOf(int code) => code switch
    {
        InvalidArgument => 400,
        NotFound => 404,
        AlreadyExists => 409,
        PermissionDenied => 403,
        Unauthenticated => 401,
        _ => 500,
    };

    /// <summary>
    /// Gives an injected status the code that belongs to it; a status not listed, such as 429 or
    /// 503, gets Internal.
    /// </summary>
    private static int CodeOf(int status) => status switch
    {
        400 => InvalidArgument,
        401 => Unauthenticated,
        403 => PermissionDenied,
        404 => NotFound,
        409 => AlreadyExists,
        _ => Internal,
    };

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                // Ends with one of the caught exceptions when Dispose stops the listener, and the
                // loop then returns normally.
                context = await _listener.GetContextAsync().ConfigureAwait(false);
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }

            // Not awaited, so a hanging or slow request does not keep the next one from being
            // accepted. Serve turns handler errors into replies itself, as nobody observes this
            // task.
            _ = Task.Run(() => Serve(context));
        }
    }

    /// <summary>
    /// Takes one request from fault selection to answer. Hangs and large answers finish inside the
    /// try block and return; the other paths leave a Reply that is logged and sent at the end.
    /// </summary>
    private async Task Serve(HttpListenerContext context)
    {
        HttpListenerRequest request = context.Request;
        string path = request.Url?.AbsolutePath ?? "/";
        string name = request.HttpMethod + " " + path;
        bool hang;
        int failStatus = 0;
        long largeBytes = 0;
        bool largeLength = false;
        // One lock covers recording the request and choosing its fault, so parallel requests
        // cannot use up the same count. At most one fault is taken per request: with HangNext(1)
        // and FailNext(2, 503) pending, the first request hangs and the next two get 503.
        lock (_gate)
        {
            // Recorded before the fault is chosen, so requests that hang or fail appear in
            // Requests too.
            _requests.Add(name);
            hang = _hangCount > 0;
            if (hang)
            {
                _hangCount--;
            }
            else if (_largeCount > 0)
            {
                _largeCount--;
                largeBytes = _largeBytes;
                largeLength = _largeLength;
            }
            else if (_failCount > 0)
            {
                _failCount--;
                failStatus = _failStatus;
            }
        }

        Reply reply;
        try
        {
            if (hang)
            {
                try
                {
                    // Holds the request for up to five minutes, or until Dispose cancels _stop.
                    // The cancellation is swallowed so that the connection is still dropped below.
                    await Task.Delay(TimeSpan.FromMinutes(5), _stop.Token).ConfigureAwait(false);
                }
                catch (OperationCanceledException)
                {
                }

                // Drops the connection without a response, so the client sees a broken connection
                // and not a status.
                context.Response.Abort();
                return;
            }

            // The size doubles as the flag: it stays 0 unless a large answer was chosen above.
            if (largeBytes > 0)
            {
                await SendLarge(context.Response, largeBytes, largeLength).ConfigureAwait(false);
                return;
            }

            // An injected failure skips both the body and the handler, so it never changes the
            // state. Otherwise the body is read in full before Route runs, so a slow upload does
            // not hold _gate.
            reply = failStatus != 0
                ? Reply.Error(failStatus, CodeOf(failStatus), "Injected fault.")
                : Route(request, ReadBody(request));
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or IOException or ArgumentException or InvalidCastException or OverflowException or FormatException)
        {
            // Handlers let parse and conversion errors escape and rely on this to answer 400. A
            // body that is a JSON array, for example, makes ParseObject throw InvalidDataException
            // and ends here.
            reply = Reply.Error(400, InvalidArgument, "Malformed request body.");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Every request gets an answer, so a fault here never looks like a hang to the client.
            _options.Log?.Invoke(name + " failed: " + e.GetType().Name);
            reply = Reply.Error(500, Internal, "Internal error.");
        }

        // Hanging and large requests have returned by now and get no such line.
        _options.Log?.Invoke(name + " -> " + reply.Status.ToString(CultureInfo.InvariantCulture));
        await Send(context, reply).ConfigureAwait(false);
    }

    /// <summary>
    /// Returns an empty string when there is no body, which ParseObject turns into an empty object.
    /// </summary>
    private static string ReadBody(HttpListenerRequest request)
    {
        if (!request.HasEntityBody)
        {
            return string.Empty;
        }

        Stream body = request.InputStream;
        if (string.Equals(request.Headers["Content-Encoding"], "gzip", StringComparison.OrdinalIgnoreCase))
        {
            // The client may compress its body; the reader below closes this stream and the one
            // under it.
            body = new GZipStream(body, CompressionMode.Decompress);
        }

        using var reader = new StreamReader(body, Encoding.UTF8);
        return reader.ReadToEnd();
    }

    private static async Task Send(HttpListenerContext context, Reply reply)
    {
        HttpListenerResponse response = context.Response;
        try
        {
            // Status and headers must be set before the first write to the output stream, because
            // that write sends them.
            response.StatusCode = reply.Status;
            response.ContentType = "application/json";
            byte[] data = Encoding.UTF8.GetBytes(reply.Body.ToString(Formatting.None));
            string? accept = context.Request.Headers["Accept-Encoding"];
            // A substring test is enough for headers such as "gzip, deflate"; quality values are
            // not looked at.
            if (accept != null && accept.Contains("gzip", StringComparison.OrdinalIgnoreCase))
            {
                using var packed = new MemoryStream();
                // The inner block closes the gzip stream before the bytes are taken, since closing
                // writes the final block and trailer. Without that, the client would get a
                // truncated body.
                using (var gzip = new GZipStream(packed, CompressionLevel.Fastest, leaveOpen: true))
                {
                    gzip.Write(data);
                }

                data = packed.ToArray();
                response.AddHeader("Content-Encoding", "gzip");
            }

            // Taken after compression, because the announced length must match the bytes actually
            // sent.
            response.ContentLength64 = data.Length;
            await response.OutputStream.WriteAsync(data).ConfigureAwait(false);
            response.Close();
        }
        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or IOException or InvalidOperationException)
        {
            // The client went away (a time-out); nothing to answer.
        }
    }

    /// <summary>
    /// Streams the body from one reused 64 KiB buffer, so even a very large answer needs little
    /// memory here.
    /// </summary>
    private static async Task SendLarge(HttpListenerResponse response, long bytes, bool announceLength)
    {
        try
        {
            response.StatusCode = 200;
            response.ContentType = "application/json";
            if (announceLength)
            {
                response.ContentLength64 = bytes;
            }
            else
            {
                // Chunked transfer leaves out the length, so the client can only notice the size
                // while reading.
                response.SendChunked = true;
            }

            // Opens a storage list and stops inside the value's string. The filler never closes
            // it, so the JSON stays incomplete however much is read.
            byte[] head = Encoding.UTF8.GetBytes("{\"objects\":[{\"collection\":\"Save\",\"key\":\"Save\",\"value\":\"");
            byte[] chunk = new byte[64 * 1024];
            chunk.AsSpan().Fill((byte)'x');
            await response.OutputStream.WriteAsync(head).ConfigureAwait(false);
            // The head counts towards the total. With bytes = 100000 and a head of 55, 99945
            // remain: one chunk of 65536, then one of 34409, and the loop ends. The size should
            // therefore be no less than the head, which is written whole.
            for (long left = bytes - head.Length; left > 0; left -= chunk.Length)
            {
                await response.OutputStream.WriteAsync(chunk.AsMemory(0, (int)Math.Min(chunk.Length, left))).ConfigureAwait(false);
            }

            response.Close();
        }
        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or IOException or InvalidOperationException)
        {
            // The client stopped reading; nothing more to send.
        }
    }

    /// <summary>
    /// Matches method and path exactly, including case; the query is not part of the path. Handlers
    /// take _gate themselves, so none is held here.
    /// </summary>
    private Reply Route(HttpListenerRequest request, string body)
    {
        string path = request.Url?.AbsolutePath ?? "/";
        switch (request.HttpMethod, path)
        {
            case ("POST", "/v2/account/authenticate/custom"):
                return Authenticate(request, body, device: false);
            case ("POST", "/v2/account/authenticate/device"):
                return Authenticate(request, body, device: true);
            case ("POST", "/v2/account/session/refresh"):
                return Refresh(request, body);
            case ("POST", "/v2/session/logout"):
                // Logging out needs a valid session of its own; the tokens to revoke come from the
                // body, not from the header.
                return WithSession(request, account => Logout(body));
            case ("GET", "/v2/account"):
                return WithSession(request, GetAccount);
            // Storage uses one path for both directions: PUT writes objects and POST reads them.
            case ("PUT", "/v2/storage"):
                return WithSession(request, account => WriteObjects(account, body));
            case ("POST", "/v2/storage"):
                return WithSession(request, account => ReadObjects(account, body));
            default:
                return Reply.Error(404, NotFound, "Not found.");
        }
    }

    /// <summary>
    /// Expects Basic authentication with the server key as the user name. The decoded text "abc:"
    /// or "abc:pw" gives the key "abc"; the part after the first colon is ignored.
    /// </summary>
    private bool HasServerKey(HttpListenerRequest request)
    {
        string? header = request.Headers["Authorization"];
        if (header == null || !header.StartsWith("Basic ", StringComparison.Ordinal))
        {
            return false;
        }

        try
        {
            string decoded = Encoding.UTF8.GetString(Convert.FromBase64String(header[6..].Trim()));
            int colon = decoded.IndexOf(':', StringComparison.Ordinal);
            string key = colon < 0 ? decoded : decoded[..colon];
            // Compares in a time that does not depend on where the keys differ; keys of different
            // length give false.
            return CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(key), Encoding.UTF8.GetBytes(_options.ServerKey));
        }
        catch (FormatException)
        {
            // Caught here so that bad Base64 counts as a wrong key and gives 401; in Serve the
            // same exception would become a 400.
            return false;
        }
    }

    /// <summary>
    /// Checks the server key, then the input, then finds or creates the account and issues a
    /// session. The device flag decides which id field is searched and filled, so the same text
    /// used as a custom id and as a device id leads to two accounts.
    /// </summary>
    private Reply Authenticate(HttpListenerRequest request, string body, bool device)
    {
        if (!HasServerKey(request))
        {
            return Reply.Error(401, Unauthenticated, "Server key invalid");
        }

        JObject json = ParseObject(body);
        string id = (string?)json["id"] ?? string.Empty;
        // Creating is the default: only create=false in the query, in any case, turns it off.
        bool create = !string.Equals(request.QueryString["create"], "false", StringComparison.OrdinalIgnoreCase);
        string? username = request.QueryString["username"];
        string kind = device ? "Device" : "Custom";
        if (id.Length == 0)
        {
            return Reply.Error(400, InvalidArgument, kind + " ID is required.");
        }

        if (!IsValidId(id))
        {
            return Reply.Error(400, InvalidArgument, kind + " ID invalid, must be 6-128 bytes without spaces or control characters.");
        }

        if (!string.IsNullOrEmpty(username) && (username.Length > 128 || username.Any(c => char.IsWhiteSpace(c) || char.IsControl(c))))
        {
            return Reply.Error(400, InvalidArgument, "Username invalid, no spaces or control characters allowed.");
        }

        // Lookup and creation share one lock, so two parallel first logins with the same id cannot
        // both create an account.
        lock (_gate)
        {
            EmulatorAccount? account = _state.Accounts.Find(a => device ? a.DeviceId == id : a.CustomId == id);
            bool created = false;
            if (account == null)
            {
                if (!create)
                {
                    return Reply.Error(404, NotFound, "User account not found.");
                }

                // The requested name matters only for a new account; an existing one keeps its
                // name and the parameter has no effect.
                if (string.IsNullOrEmpty(username))
                {
                    username = RandomUsername();
                }
                else if (_state.Accounts.Exists(a => string.Equals(a.Username, username, StringComparison.OrdinalIgnoreCase)))
                {
                    // Names are compared without case, so "anna" is refused when "Anna" exists.
                    return Reply.Error(409, AlreadyExists, "Username is already in use.");
                }

                account = new EmulatorAccount
                {
                    UserId = Guid.NewGuid().ToString(),
                    Username = username,
                    CustomId = device ? null : id,
                    DeviceId = device ? id : null,
                    CreateTime = _clock(),
                };
                _state.Accounts.Add(account);
                created = true;
                // Saved only when an account was added, since issuing a session changes nothing in
                // the state.
                Persist();
            }

            (string token, string refresh) = NewSession(account, _options.TokenLifetime);
            return Reply.Ok(new JObject { ["created"] = created, ["token"] = token, ["refresh_token"] = refresh });
        }
    }

    /// <summary>
    /// Trades a refresh token for a new pair. It is authorised by the server key, not by a session,
    /// so it works after the session token has expired.
    /// </summary>
    private Reply Refresh(HttpListenerRequest request, string body)
    {
        if (!HasServerKey(request))
        {
            return Reply.Error(401, Unauthenticated, "Server key invalid");
        }

        string token = (string?)ParseObject(body)["token"] ?? string.Empty;
        lock (_gate)
        {
            TokenClaims? claims = EmulatorTokens.Verify(token, _state.RefreshKey);
            // A token is expired from the very second in ExpiresAt. The three refusals share one
            // message, so the client cannot tell them apart.
            if (claims == null || claims.ExpiresAt <= Unix(_clock()) || _state.RevokedTokenIds.Contains(claims.TokenId))
            {
                return Reply.Error(401, Unauthenticated, "Refresh token invalid or expired.");
            }

            EmulatorAccount? account = _state.Accounts.Find(a => a.UserId == claims.UserId);
            if (account == null)
            {
                return Reply.Error(404, NotFound, "User account not found.");
            }

            // Makes the refresh token good for one use. The session token issued with it carries
            // the same id, so it stops working too.
            _state.RevokedTokenIds.Add(claims.TokenId);
            Persist();
            (string newToken, string newRefresh) = NewSession(account, _options.TokenLifetime);
            return Reply.Ok(new JObject { ["created"] = false, ["token"] = newToken, ["refresh_token"] = newRefresh });
        }
    }

    /// <summary>
    /// Finds the account behind a Bearer token and runs the handler while _gate is held. Handlers
    /// passed in here can therefore read and change _state without locking.
    /// </summary>
    private Reply WithSession(HttpListenerRequest request, Func<EmulatorAccount, Reply> handler)
    {
        string? header = request.Headers["Authorization"];
        if (header == null || !header.StartsWith("Bearer ", StringComparison.Ordinal))
        {
            return Reply.Error(401, Unauthenticated, "Auth token required.");
        }

        lock (_gate)
        {
            TokenClaims? claims = EmulatorTokens.Verify(header[7..].Trim(), _state.SessionKey);
            // Checked before expiry, so a token that is both revoked and expired is reported as
            // invalid.
            if (claims == null || _state.RevokedTokenIds.Contains(claims.TokenId))
            {
                return Reply.Error(401, Unauthenticated, "Auth token invalid.");
            }

            if (claims.ExpiresAt <= Unix(_clock()))
            {
                return Reply.Error(401, Unauthenticated, "Auth token invalid or expired.");
            }

            EmulatorAccount? account = _state.Accounts.Find(a => a.UserId == claims.UserId);
            // A token can outlive its account, for instance when its user id is not in the loaded
            // state; that gives 404, not 401.
            return account == null ? Reply.Error(404, NotFound, "User account not found.") : handler(account);
        }
    }

    /// <summary>
    /// Runs under the lock of WithSession. Either token may be missing; one that does not verify is
    /// skipped, and the reply is 200 even when nothing was revoked.
    /// </summary>
    private Reply Logout(string body)
    {
        JObject json = ParseObject(body);
        foreach (string name in new[] { "token", "refresh_token" })
        {
            string text = (string?)json[name] ?? string.Empty;
            // Each token kind is checked with its own key, so a refresh token sent in the "token"
            // field is not accepted as a session token.
            TokenClaims? claims = EmulatorTokens.Verify(text, name == "token" ? _state.SessionKey : _state.RefreshKey);
            // Both tokens of a pair share one id, so the second usually finds it listed already;
            // the test keeps the list free of duplicates.
            if (claims != null && !_state.RevokedTokenIds.Contains(claims.TokenId))
            {
                _state.RevokedTokenIds.Add(claims.TokenId);
            }
        }

        Persist();
        return Reply.Ok(new JObject());
    }

    private Reply GetAccount(EmulatorAccount account)
    {
        var result = new JObject
        {
            ["user"] = new JObject { ["id"] = account.UserId, ["username"] = account.Username, ["create_time"] = Timestamp(account.CreateTime) },
        };
        // An id the account does not have is left out of the answer, not sent as null.
        if (account.CustomId != null)
        {
            result["custom_id"] = account.CustomId;
        }

        if (account.DeviceId != null)
        {
            result["devices"] = new JArray(new JObject { ["id"] = account.DeviceId });
        }

        return Reply.Ok(result);
    }

    /// <summary>
    /// Works in two passes under the lock of WithSession: the first validates all items into a
    /// list, the second stores them and builds one ack per write in request order.
    /// </summary>
    private Reply WriteObjects(EmulatorAccount account, string body)
    {
        if (ParseObject(body)["objects"] is not JArray objects || objects.Count == 0)
        {
            return Reply.Error(400, InvalidArgument, "No objects were submitted.");
        }

        // Every write is checked before any is applied: one rejected write leaves the storage as it was.
        var writes = new List<(string Collection, string Key, string Value, int Read, int Write)>();
        foreach (JToken item in objects)
        {
            string collection = (string?)item["collection"] ?? string.Empty;
            string key = (string?)item["key"] ?? string.Empty;
            string? value = (string?)item["value"];
            if (collection.Length == 0)
            {
                return Reply.Error(400, InvalidArgument, "Invalid collection.");
            }

            if (key.Length == 0)
            {
                return Reply.Error(400, InvalidArgument, "Invalid key.");
            }

            // The value is a string that itself holds JSON, and its top level must be an object:
            // "{}" passes, "[1]" and "5" do not.
            if (string.IsNullOrEmpty(value) || !IsJsonObject(value))
            {
                return Reply.Error(400, InvalidArgument, "Object value must be JSON.");
            }

            // A permission that is missing or not a JSON integer becomes 1, so the string "2" also
            // counts as 1. Integers outside the range are refused below: read allows 0 to 2, write
            // 0 or 1.
            int read = item["permission_read"] is { Type: JTokenType.Integer } r ? (int)r : 1;
            int write = item["permission_write"] is { Type: JTokenType.Integer } w ? (int)w : 1;
            if (read is < 0 or > 2)
            {
                return Reply.Error(400, InvalidArgument, "Invalid read permission value.");
            }

            if (write is < 0 or > 1)
            {
                return Reply.Error(400, InvalidArgument, "Invalid write permission value.");
            }

            string version = (string?)item["version"] ?? string.Empty;
            EmulatorObject? existing = FindObject(account.UserId, collection, key);
            // An empty version writes unconditionally, "*" demands that the object does not exist
            // yet, and other text must equal the stored version. A client holding an outdated
            // version is thus refused instead of overwriting newer data.
            bool versionOk = version.Length == 0
                || (version == "*" ? existing == null : existing != null && existing.Version == version);
            if (!versionOk)
            {
                return Reply.Error(400, InvalidArgument, "Storage write rejected - version check failed.");
            }

            writes.Add((collection, key, value, read, write));
        }

        var acks = new JArray();
        // Read once, so all objects of a batch carry the same time, and a new object's create and
        // update times agree.
        DateTimeOffset now = _clock();
        foreach ((string collection, string key, string value, int read, int write) in writes)
        {
            // Looked up again, not carried over from the first pass, because an earlier write in
            // this batch may have created the same object. The later write then replaces its
            // value.
            EmulatorObject? stored = FindObject(account.UserId, collection, key);
            if (stored == null)
            {
                stored = new EmulatorObject { UserId = account.UserId, Collection = collection, Key = key, CreateTime = now };
                _state.Objects.Add(stored);
            }

            stored.Value = value;
            stored.Version = VersionOf(value);
            stored.PermissionRead = read;
            stored.PermissionWrite = write;
            stored.UpdateTime = now;
            acks.Add(new JObject
            {
                ["collection"] = collection,
                ["key"] = key,
                ["version"] = stored.Version,
                ["user_id"] = account.UserId,
                ["create_time"] = Timestamp(stored.CreateTime),
                ["update_time"] = Timestamp(stored.UpdateTime),
            });
        }

        // One save after the whole batch, so the file is not written once per object.
        Persist();
        return Reply.Ok(new JObject { ["acks"] = acks });
    }

    /// <summary>
    /// Objects that are missing or not readable are left out without an error, so the client must
    /// compare the result with what it asked for. Without an "object_ids" array the list is empty.
    /// </summary>
    private Reply ReadObjects(EmulatorAccount account, string body)
    {
        var found = new JArray();
        if (ParseObject(body)["object_ids"] is JArray ids)
        {
            foreach (JToken id in ids)
            {
                // A missing or empty user_id means the caller's own object. Those are returned
                // whatever their read permission, even 0.
                string owner = (string?)id["user_id"] is { Length: > 0 } u ? u : account.UserId;
                EmulatorObject? stored = FindObject(owner, (string?)id["collection"] ?? string.Empty, (string?)id["key"] ?? string.Empty);

                // Another account's object is readable only when it is public.
                if (stored == null || (owner != account.UserId && stored.PermissionRead != 2))
                {
                    continue;
                }

                found.Add(new JObject
                {
                    ["collection"] = stored.Collection,
                    ["key"] = stored.Key,
                    ["user_id"] = stored.UserId,
                    ["value"] = stored.Value,
                    ["version"] = stored.Version,
                    ["permission_read"] = stored.PermissionRead,
                    ["permission_write"] = stored.PermissionWrite,
                    ["create_time"] = Timestamp(stored.CreateTime),
                    ["update_time"] = Timestamp(stored.UpdateTime),
                });
            }
        }

        return Reply.Ok(new JObject { ["objects"] = found });
    }

    /// <summary>
    /// An empty body counts as an object without fields, so callers meet it as missing values and
    /// answer with their own messages. Other JSON than an object throws, which Serve answers with
    /// 400.
    /// </summary>
    private static JObject ParseObject(string body)
    {
        if (body.Length == 0)
        {
            return new JObject();
        }

        return JToken.Parse(body) as JObject ?? throw new InvalidDataException("not an object");
    }

    private static bool IsJsonObject(string value)
    {
        try
        {
            return JToken.Parse(value) is JObject;
        }
        catch (JsonException)
        {
            // Catches the parse error here so that WriteObjects can give its specific message and
            // not the general one from Serve.
            return false;
        }
    }

    private static string RandomUsername()
    {
        const string letters = "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ";
        var name = new char[10];
        for (int i = 0; i < name.Length; i++)
        {
            // The upper bound is exclusive, so the index runs from 0 to 51 and covers both cases
            // of the alphabet.
            name[i] = letters[RandomNumberGenerator.GetInt32(letters.Length)];
        }

        return new string(name);
    }

    /// <summary>
    /// Owner, collection and key together identify an object, compared with case. Callers hold
    /// _gate, as the list may change otherwise.
    /// </summary>
    private EmulatorObject? FindObject(string userId, string collection, string key) =>
        _state.Objects.Find(o => o.UserId == userId && o.Collection == collection && o.Key == key);

    /// <summary>
    /// Issues a session and a refresh token that share one token id, so revoking that id ends both.
    /// Neither is recorded in _state; only revoked ids are kept there. The lifetime given applies
    /// to the session token alone.
    /// </summary>
    private (string Token, string RefreshToken) NewSession(EmulatorAccount account, TimeSpan lifetime)
    {
        DateTimeOffset now = _clock();
        string tokenId = Guid.NewGuid().ToString();
        string token = EmulatorTokens.Create(new TokenClaims(tokenId, account.UserId, account.Username, Unix(now + lifetime), Unix(now)), _state.SessionKey);
        string refresh = EmulatorTokens.Create(new TokenClaims(tokenId, account.UserId, account.Username, Unix(now + _options.RefreshTokenLifetime), Unix(now)), _state.RefreshKey);
        return (token, refresh);
    }

    /// <summary>
    /// Call it after changing _state and while holding _gate, so that the saved state is
    /// consistent. Without a data file it does nothing.
    /// </summary>
    private void Persist()
    {
        if (_options.DataFile != null)
        {
            _state.Save(_options.DataFile);
        }
    }

    /// <summary>
    /// Carries a handler's result to Send, which writes Status as the HTTP status and Body as JSON.
    /// Handlers never touch the response themselves, so a thrown exception can still be turned into
    /// an error reply.
    /// </summary>
    private readonly record struct Reply(int Status, JObject Body)
    {
        public static Reply Ok(JObject body) => new(200, body);

        public static Reply Error(int status, int code, string message) => new(status, new JObject { ["code"] = code, ["message"] = message });
    }
}
