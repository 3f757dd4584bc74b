/*
 * Drives one button through three looks: sign in, loading and sign out. A press starts the sign-in
 * on the cloud-save service, and a timer then calls Poll until the service's state is no longer
 * InProgress. Success goes straight to FinishLogin, while any other result shows a popup first and
 * reaches FinishLogin through OnPanelHidden. FinishLogin restores the normal look and raises
 * LoginStateChanged, which the owner listens to. Init must run before anything else, and DeInit
 * cancels whatever is still pending.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;

namespace Client.Scripts.Ui;

/// <summary>
/// The cloud copy's sign-in / sign-out button: a press signs in (loading look while the platform answers, polled every
/// half second) or, when signed in, signs out. A press while a sign-in is under way is ignored. A failed sign-in opens
/// "NoConnectionPopup"; the button is usable again once that popup is hidden. Hidden, and nothing bound, while the
/// cloud copy cannot be offered.
/// </summary>
public sealed class GameServicesLoginButton : ISubpanelController
{
    public const string ButtonId = "LoginButton";
    public const float PollSeconds = 0.5f;

    private ActionBind _button = null!;
    private SceneObjectBind _imageGPObject = null!;
    private SceneObjectBind _imageGCObject = null!;
    private SceneObjectBind _textCard = null!;
    private LocalisedLabelBind _text = null!;
    private SceneObjectBind _loadingObject = null!;
    /// <summary>
    /// The platform icon that SetLoadingState swaps with the loading picture; the other icon stays
    /// hidden.
    /// </summary>
    private SceneObjectBind _actualImageObject = null!;
    private bool _isAuthenticating;
    private bool _isLogOutState;
    private IPanelController? _noConnectionPopup;
    /// <summary>
    /// Set only when Init got past the availability check. The binds are null otherwise, so DeInit
    /// relies on this flag before touching them.
    /// </summary>
    private bool _bound;

    public event Action<GameServiceAuthState>? LoginStateChanged;

    public event Action? LoginButtonClicked;

    /// <summary>Whether the button offers to sign out.</summary>
    public bool IsLogOutState => _isLogOutState;

    /// <summary>
    /// Stays true after a failed sign-in until the failure popup is hidden, so it can outlast the
    /// service's own InProgress state.
    /// </summary>
    public bool IsAuthenticating => _isAuthenticating;

    public void Init(Panel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        if (!Service.CloudSave.CanShowLoginToGameServicesButton())
        {
            panel.SceneObject.SetActive(false);
            return;
        }

        _bound = true;
        _button = UiUtils.CreateActionBind(panel, "Button", ButtonId, true);
        Data.Battle.UiButtons?.UiButtonsExcludedFromDisable.Add(ButtonId);
        _imageGPObject = panel.Bind<SceneObjectBind>("ImageGP");
        _imageGCObject = panel.Bind<SceneObjectBind>("ImageGC");
        // The same element is bound twice: here as an object to show or hide, and below as the
        // label whose text changes.
        _textCard = panel.Bind<SceneObjectBind>("TextCard");
        _text = panel.Bind<LocalisedLabelBind>("TextCard");
        _loadingObject = panel.Bind<SceneObjectBind>("Loading");
        _imageGPObject.SceneObject.SetActive(false);
        _imageGCObject.SceneObject.SetActive(false);
        _loadingObject.SceneObject.SetActive(false);
        _textCard.SceneObject.SetActive(true);
        _button.Triggered += OnPressed;

        // The desktop is no Android device: its sign-in shows the other platform's icon.
        _actualImageObject = _imageGCObject;
        // Needs the icon chosen above, because it switches that icon on.
        SetLoadingState(false);
        SetLogOutState(Service.CloudSave.IsLoggedToGameService());
    }

    public void DeInit()
    {
        if (!_bound)
        {
            return;
        }

        _bound = false;
        _button.Triggered -= OnPressed;
        ForgetNoConnectionPopup();
        // Without this, closing the panel in the middle of a sign-in would leave the timer calling
        // Poll on a button that is no longer in use.
        GlobalService.Timer.Interval.RemoveListener(Poll);
        Data.Battle.UiButtons?.UiButtonsExcludedFromDisable.Remove(ButtonId);
    }

    private void OnPressed()
    {
        CloudSaveService service = Service.CloudSave;

        if (_isLogOutState)
        {
            service.LogOutFromGameServices();
            SetLogOutState(false);
            LoginStateChanged?.Invoke(GameServiceAuthState.NotStarted);
        }
        else if (service.GameServiceAuthState == GameServiceAuthState.Success)
        {
            // The service is already signed in although the button still offers a sign-in, so no
            // new attempt starts; listeners are told and the label catches up.
            LoginStateChanged?.Invoke(GameServiceAuthState.Success);
            SetLogOutState(true);
        }
        else if (!_isAuthenticating)
        {
            SetLoadingState(true);
            // Set before the event and the service call, so a press arriving during either one is
            // already ignored.
            _isAuthenticating = true;
            LoginButtonClicked?.Invoke();
            service.LoginToGameService(true);
            GlobalService.Timer.Interval.AddListener(Poll, PollSeconds);
        }
    }

    private void Poll()
    {
        GameServiceAuthState state = Service.CloudSave.GameServiceAuthState;
        if (state == GameServiceAuthState.InProgress)
        {
            return;
        }

        // Polling stops before the result is handled, so one sign-in gives one result and one
        // popup at most.
        GlobalService.Timer.Interval.RemoveListener(Poll);
        SetLogOutState(state == GameServiceAuthState.Success);
        if (state == GameServiceAuthState.Success)
        {
            FinishLogin();
            return;
        }

        GlobalService.Debug.LogError("GameServicesLoginButton: the sign-in ended as " + state);
        UiManager ui = Service.UiManager;

        // The loading look and the authenticating flag are left on here; OnPanelHidden clears them
        // once this popup goes away.
        _noConnectionPopup = ui.Show<IPanelController>(Panels.NoConnectionPopup);
        ui.EventPanelHidden += OnPanelHidden;
    }

    private void FinishLogin()
    {
        _isAuthenticating = false;
        SetLoadingState(false);
        LoginStateChanged?.Invoke(Service.CloudSave.GameServiceAuthState);
    }

    private void OnPanelHidden(IPanelController controller)
    {
        // The event reports other panels too, so only the popup remembered by Poll may finish the
        // sign-in.
        if (!ReferenceEquals(controller, _noConnectionPopup))
        {
            return;
        }

        ForgetNoConnectionPopup();
        FinishLogin();
    }

    private void ForgetNoConnectionPopup()
    {
        _noConnectionPopup = null;
        if (Service.UiManager is { } ui)
        {
            ui.EventPanelHidden -= OnPanelHidden;
        }
    }

    private void SetLoadingState(bool loading)
    {
        _textCard.SceneObject.SetActive(!loading);
        _actualImageObject.SceneObject.SetActive(!loading);
        _loadingObject.SceneObject.SetActive(loading);
    }

    private void SetLogOutState(bool logout)
    {
        _text.SetLocalisation(logout ? "UI.CloudSave.Tutorial.Rewards.Logout" : "UI.Settings.Button.Login");
        _isLogOutState = logout;
    }
}
