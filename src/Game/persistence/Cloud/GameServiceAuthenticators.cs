using Halvorn.Platform.Backend;

namespace Client.Scripts.Korvath.Services;

/// <summary>The platform game service's sign-in, one instance per sign-in.</summary>
public interface IGameServiceAuthenticator
{
    /// <summary>Silent sign-in at start-up or at the level gate.</summary>
    Task<bool> TryAutoAuthenticate();

    /// <summary>Sign-in started by the player; a cancelled token ends it with false at once.</summary>
    Task<bool> TryManualAuthenticate(CancellationToken cancellationToken);

    /// <summary>Why the last sign-in failed; "" after a success.</summary>
    string GetError();

    string GetUserName();

    string GetUserId();

    AuthenticationType GetAuthenticationType();
}

/// <summary>
/// The sign-in through the platform's own service (on the desktop the local profile). A success with the player id
/// "0" is no sign-in; a manual sign-in waits for the platform on one background task that gives up as soon as the
/// token is cancelled, so a later answer from the platform changes only the error text. The desktop's platform is no
/// real game service, so its authentication type is <see cref="AuthenticationType.Unknown"/>.
/// </summary>
public sealed class PlatformGameServiceAuthenticator : IGameServiceAuthenticator
{
    public const string CancelledError = "Player cancelled previous authentication";

    private readonly IPlatformSignIn _platform;
    private volatile string _errorMessage = string.Empty;
    private string _userId = string.Empty;
    private string _userName = string.Empty;

    public PlatformGameServiceAuthenticator(IPlatformSignIn platform)
    {
        _platform = platform ?? throw new ArgumentNullException(nameof(platform));
    }

    public async Task<bool> TryAutoAuthenticate()
    {
        var completion = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        SignInResult status = await SignIn(interactive: false, CancellationToken.None);
        completion.TrySetResult(Answer(status, "Authentication finished with status: ", "Authentication: GPGS returned invalid user id '0', auth is cancelled"));
        return await completion.Task;
    }

    public async Task<bool> TryManualAuthenticate(CancellationToken cancellationToken)
    {
        var completion = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        _ = ManualRequest(completion, cancellationToken);

        // The only game code off the main thread: it touches the completion, the token and the error text alone.
        bool result = await Task.Run(async () =>
        {
            try
            {
                await completion.Task.WaitAsync(cancellationToken).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                if (!completion.Task.IsCompleted)
                {
                    _errorMessage = CancelledError;
                    completion.TrySetResult(false);
                }
            }

            return await completion.Task.ConfigureAwait(false);
        });
        return result;
    }

    public string GetError() => _errorMessage;

    public string GetUserName() => _userName;

    public string GetUserId() => _userId;

    public AuthenticationType GetAuthenticationType() => AuthenticationType.Unknown;

    private async Task ManualRequest(TaskCompletionSource<bool> completion, CancellationToken cancellationToken)
    {
        SignInResult status = await SignIn(interactive: true, cancellationToken);
        string error = status.Status == SignInStatus.Success ? string.Empty : "Manual authentication finished with status: " + status.StatusName;
        if (completion.Task.IsCompleted)
        {
            // The sign-in was cancelled meanwhile: a late answer only changes the error text.
            _errorMessage = error;
            return;
        }

        completion.TrySetResult(Answer(status, "Manual authentication finished with status: ", "Manual authentication: GPGS returned invalid user id '0', auth is cancelled"));
    }

    private async Task<SignInResult> SignIn(bool interactive, CancellationToken cancellationToken)
    {
        try
        {
            return await _platform.SignInAsync(interactive, cancellationToken);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return new SignInResult(SignInStatus.Failed, "Error (" + e.GetType().Name + ")", string.Empty, string.Empty);
        }
    }

    private bool Answer(SignInResult status, string errorPrefix, string zeroIdLog)
    {
        bool success = status.Status == SignInStatus.Success;
        _errorMessage = success ? string.Empty : errorPrefix + status.StatusName;
        if (!success)
        {
            return false;
        }

        _userId = status.PlayerId ?? string.Empty;
        _userName = status.DisplayName ?? string.Empty;
        if (_userId == "0")
        {
            CloudSaveLog.Error(zeroIdLog);
            return false;
        }

        return true;
    }
}

/// <summary>
/// A development sign-in that answers <c>success</c> after a wait, for a fixed player id. Nothing in the game makes
/// one: the manager's factory always makes the platform authenticator.
/// </summary>
public sealed class TestGameServiceAuthenticator : IGameServiceAuthenticator
{
    public static readonly TimeSpan AutoDelay = TimeSpan.FromMilliseconds(100);
    public static readonly TimeSpan ManualDelay = TimeSpan.FromMilliseconds(3000);

    private readonly bool _success;
    private readonly string _playerId;

    public TestGameServiceAuthenticator(bool success, string playerId)
    {
        _success = success;
        _playerId = playerId ?? string.Empty;
    }

    public async Task<bool> TryAutoAuthenticate()
    {
        await Task.Delay(AutoDelay);
        return _success;
    }

    /// <summary>Waits 3 s; a cancelled token ends the wait with a cancellation error.</summary>
    public async Task<bool> TryManualAuthenticate(CancellationToken cancellationToken)
    {
        await Task.Delay(ManualDelay, cancellationToken);
        return _success;
    }

    public string GetError() => _success ? string.Empty : "Failed";

    /// <summary>"Editor-" and the first eight characters of the id (the whole id when it is shorter).</summary>
    public string GetUserName() => "Editor-" + (_playerId.Length > 8 ? _playerId[..8] : _playerId);

    public string GetUserId() => _playerId;

    public AuthenticationType GetAuthenticationType() => AuthenticationType.Facebook;
}
