using Halvorn.Engine;
using Halvorn.Engine.UI;
using Halvorn.Platform.Sdk;
using Halvorn.Platform.Settings;

namespace Halvorn.Platform.Backend;

/// <summary>How a platform sign-in ended.</summary>
public enum SignInStatus
{
    Success,
    Canceled,
    Failed,
}

/// <summary>The answer to one sign-in request; the id and name are meaningful on success.</summary>
public sealed record SignInResult(SignInStatus Status, string StatusName, string PlayerId, string DisplayName)
{
    public static SignInResult Of(SignInStatus status, string playerId = "", string displayName = "") => new(status, status.ToString(), playerId, displayName);
}

/// <summary>The platform's player sign-in. Every request gets exactly one result; nothing is thrown.</summary>
public interface IPlatformSignIn
{
    /// <summary>
    /// Signs the player in; <paramref name="interactive"/> may ask the player. A cancelled request ends with
    /// <see cref="SignInStatus.Canceled"/>.
    /// </summary>
    Task<SignInResult> SignInAsync(bool interactive, CancellationToken cancellationToken);
}

/// <summary>Asks the player a yes/no question (the interactive sign-in's prompt).</summary>
public interface ISignInPrompt
{
    /// <summary>True for OK, false for Cancel or a cancelled request.</summary>
    Task<bool> AskAsync(string question, CancellationToken cancellationToken);
}

/// <summary>
/// The desktop's sign-in stand-in: a local profile. The player id comes from the settings, else a GUID made once per
/// installation and kept in the credential store; the display name from the settings, else the user name of the
/// operating system. A silent sign-in answers after 100 ms; an interactive one asks "Sign in as NAME?" when it has a
/// prompt. The settings' mode forces a failure, a cancellation or the id "0" for tests. It is no real platform, so
/// nothing proves the id belongs to the player: a deployment that needs that must verify a platform token server-side.
/// </summary>
public sealed class LocalProfileSignIn : IPlatformSignIn
{
    public const string PlayerIdKey = "LocalProfile.PlayerId";

    public static readonly TimeSpan SilentDelay = TimeSpan.FromMilliseconds(100);

    private readonly SignInSettings _settings;
    private readonly ICredentialStore _store;
    private readonly ISignInPrompt? _prompt;
    private readonly Func<string> _osUserName;

    public LocalProfileSignIn(SignInSettings settings, ICredentialStore store, ISignInPrompt? prompt = null, Func<string>? osUserName = null)
    {
        _settings = settings ?? throw new ArgumentNullException(nameof(settings));
        _store = store ?? throw new ArgumentNullException(nameof(store));
        _prompt = prompt;
        _osUserName = osUserName ?? (() => Environment.UserName);
    }

    /// <summary>The player id this installation signs in with.</summary>
    public string PlayerId
    {
        get
        {
            if (_settings.PlayerId.Length > 0)
            {
                return _settings.PlayerId;
            }

            string? stored = _store.Get(PlayerIdKey);
            if (!string.IsNullOrEmpty(stored))
            {
                return stored;
            }

            string made = Guid.NewGuid().ToString("N");
            _store.Set(PlayerIdKey, made);
            return made;
        }
    }

    /// <summary>The display name the profile signs in with.</summary>
    public string DisplayName
    {
        get
        {
            if (_settings.DisplayName.Length > 0)
            {
                return _settings.DisplayName;
            }

            string name = _osUserName();
            return string.IsNullOrWhiteSpace(name) ? "Player" : name;
        }
    }

    public async Task<SignInResult> SignInAsync(bool interactive, CancellationToken cancellationToken)
    {
        if (interactive && _settings.Mode == SignInMode.Success && _prompt != null)
        {
            string name = DisplayName;
            bool ok = await _prompt.AskAsync("Sign in as " + name + "?", cancellationToken);
            return ok && !cancellationToken.IsCancellationRequested ? SignInResult.Of(SignInStatus.Success, PlayerId, name) : SignInResult.Of(SignInStatus.Canceled);
        }

        try
        {
            await Task.Delay(SilentDelay, cancellationToken);
        }
        catch (OperationCanceledException)
        {
            return SignInResult.Of(SignInStatus.Canceled);
        }

        return _settings.Mode switch
        {
            SignInMode.Fail => SignInResult.Of(SignInStatus.Failed),
            SignInMode.Cancel => SignInResult.Of(SignInStatus.Canceled),
            SignInMode.ZeroId => SignInResult.Of(SignInStatus.Success, "0", DisplayName),
            _ => SignInResult.Of(SignInStatus.Success, PlayerId, DisplayName),
        };
    }
}

/// <summary>The sign-in question as a modal panel on the SDK's overlay canvas (OK / Cancel). Main thread only.</summary>
public sealed class OverlaySignInPrompt : ISignInPrompt
{
    public const string PanelTemplate = "Templates/Sdk/SignInPanel";

    private readonly SdkOverlay _overlay;

    public OverlaySignInPrompt(Runtime runtime)
    {
        _overlay = new SdkOverlay(runtime ?? throw new ArgumentNullException(nameof(runtime)));
    }

    /// <summary>The panel of the last question (gone once answered).</summary>
    public SceneObject? Panel { get; private set; }

    public Task<bool> AskAsync(string question, CancellationToken cancellationToken)
    {
        SceneObject? panel = _overlay.CreatePanel(PanelTemplate);
        if (panel == null)
        {
            return Task.FromResult(false);
        }

        Panel = panel;
        var answer = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        void Close(bool ok)
        {
            if (answer.TrySetResult(ok) && panel.IsAlive())
            {
                SceneObject.Destroy(panel);
            }
        }

        SdkOverlay.SetText(panel, "Window/Title", "Sign in");
        SdkOverlay.SetText(panel, "Window/Message", question);
        SdkOverlay.SetText(panel, "Window/CancelButton/Caption", "Cancel");
        SdkOverlay.SetText(panel, "Window/OkButton/Caption", "OK");
        Button? cancel = SdkOverlay.FindButton(panel, "Window/CancelButton");
        Button? ok = SdkOverlay.FindButton(panel, "Window/OkButton");
        if (cancel != null)
        {
            cancel.Clicked += () => Close(false);
        }

        if (ok != null)
        {
            ok.Clicked += () => Close(true);
        }

        // A cancelled request closes the panel from the main thread's next step, where engine objects may be touched.
        SynchronizationContext? main = SynchronizationContext.Current;
        cancellationToken.Register(() =>
        {
            if (main != null)
            {
                main.Post(_ => Close(false), null);
            }
            else
            {
                answer.TrySetResult(false);
            }
        });
        panel.Transform.SetAsLastSibling();
        panel.SetActive(true);
        return answer.Task;
    }
}
