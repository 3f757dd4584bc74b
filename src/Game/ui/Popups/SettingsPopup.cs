/*
 * Connects the settings panel's controls to stored settings and services for as long as the popup
 * is open. Init reads the stored values into the controls and then subscribes, so from there
 * control runs through events: a handler writes the new value to Data.Settings, applies it and
 * reports a click. Two pieces of the panel, the sign-in button and the support id, are subpanels
 * with controllers of their own that this class binds and shuts down. DeInit relies on fields that
 * Init fills, so it may only follow a completed Init.
 */
using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Analytics;
using Client.Scripts.DataStorage.BattleData;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Sdk;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Tutorial;
using Client.Scripts.Tools.Audio;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;
using Halvorn.Platform.Sdk;

namespace Client.Scripts.Ui;

/// <summary>
/// The settings: music, sounds and 60 or 30 frames per second (kept, applied at once), the support page, consent
/// withdrawal where consent rules apply, the cloud sign-in button with its reward hint, and the support id with a copy
/// button (shown once a backend account exists, checked every half second).
/// </summary>
public sealed class SettingsPopup : BasePopup
{
    public const string Name = "SettingsPopup";
    public const string CloseButtonId = "BasePopup_CloseButton";
    public const string RestoreButtonId = "Settings_RestoreButton";
    public const string SupportButtonId = "Settings_SupportButton";
    public const string WithdrawConsentButtonId = "Settings_WithdrawConsentButton";
    public const float SupportIdPollSeconds = 0.5f;

    private LocalisedLabelBind _headerText = null!;
    private LocalisedToggleBind _musicToggle = null!;
    private LocalisedToggleBind _soundToggle = null!;
    private LocalisedToggleBind _fpsToggle = null!;
    private ActionBind _supportButton = null!;
    /// <summary>
    /// Stays null unless Init found that consent rules apply, so DeInit has to check it before
    /// unsubscribing.
    /// </summary>
    private ActionBind? _withdrawConsentButton;
    private GameServicesLoginButton _loginButton = null!;
    private SceneObjectBind _loginReward = null!;
    private SceneObjectBind _supportIdObject = null!;
    private CopyToClipboardSubpanel _supportIdPanel = null!;

    public override string PopupName => Name;

    /// <summary>The sign-in button (tests).</summary>
    internal GameServicesLoginButton LoginButton => _loginButton;

    public override void Init(Panel panel)
    {
        base.Init(panel);
        Service.GlobalEvent.AddListener<TutorialSequenceStepInitEvent>(OnTutorialSequenceStepInit);
        // Without battle button data there is no list, and the null-conditional call skips the
        // entry.
        Allowed()?.Add(CloseButtonId);
        _headerText = panel.Bind<LocalisedLabelBind>("HeaderText");
        _headerText.SetLocalisation("UI.Settings.Title");

        Settings settings = Data.Settings;
        _musicToggle = Toggle(panel, "MusicToggle", "UI.Settings.Subtitle.Music", settings.MusicEnabled.Value, OnMusicValueChanged);
        _soundToggle = Toggle(panel, "SoundToggle", "UI.Settings.Subtitle.Sounds", settings.SoundEnabled.Value, OnSoundValueChanged);
        _fpsToggle = Toggle(panel, "FPSToggle", "UI.Settings.Subtitle.FPS", settings.FPS60Enabled.Value, OnFPSValueChanged);

        _supportButton = UiUtils.CreateActionBind(panel, "SupportButton", SupportButtonId, true);
        Allowed()?.Add(SupportButtonId);
        _supportButton.Triggered += Support;
        panel.Bind<LocalisedLabelBind>("SupportButtonText").SetLocalisation("UI.Settings.Button.Support");

        // Only a definite yes shows the consent button; no answer keeps it hidden.
        bool consent = Velbrin.IsGdprApplicable() == GdprApplicability.Yes;
        // Set in both directions, so the panel's designed state does not matter. This is decided
        // once per opening; a later change of the consent answer does not show or hide the button.
        panel.Bind<SceneObjectBind>("WithdrawConsentButton").SceneObject.SetActive(consent);
        if (consent)
        {
            _withdrawConsentButton = UiUtils.CreateActionBind(panel, "WithdrawConsentButton", WithdrawConsentButtonId, true);
            Allowed()?.Add(WithdrawConsentButtonId);
            _withdrawConsentButton.Triggered += WithdrawConsent;
            panel.Bind<LocalisedLabelBind>("WithdrawConsentButtonText").SetLocalisation("UI.Settings.Button.Consent");
        }

        // Stored before the sign-in button is bound, so the settings context is in place before it
        // can be pressed. The trigger value is cleared so that none from an earlier prompt stays
        // beside the new reason. For a player already signed in, the stored values are left alone.
        if (!Service.CloudSave.IsLoggedToGameService())
        {
            Data.CloudSave.AuthReason = CloudAuthReason.SettingsButton;
            Data.CloudSave.AuthTrigger = CloudAuthTrigger.Options;
            Data.CloudSave.AuthTriggerValue = null;
        }

        UiManager ui = Service.UiManager;
        _loginButton = ui.BindSubpanel<GameServicesLoginButton>(panel.Bind<SceneObjectBind>("LoginButton").SceneObject);
        _loginButton.LoginStateChanged += OnLoginStateChanged;
        _loginReward = panel.Bind<SceneObjectBind>("LoginReward");
        // The reward hint depends on the manual sign-in flag, not on whether the player is signed
        // in now.
        _loginReward.SceneObject.SetActive(!Data.CloudSave.LoggedInManually.Value);
        panel.Bind<LocalisedLabelBind>("LoginRewardText").SetLocalisation("UI.CloudSave.Tutorial.Rewards.Tooltip", RemoteConfigWrapper.CloudSaveTutorialReward.ToString(CultureInfo.InvariantCulture));

        _supportIdObject = panel.Bind<SceneObjectBind>("SupportId");
        _supportIdPanel = ui.BindSubpanel<CopyToClipboardSubpanel>(panel.Bind<SceneObjectBind>("SupportIdPanel").SceneObject);
        _supportIdPanel.SetTitle(Velbrin.GetLocalizedString("UI.Settings.SupportID"));
        // Called once directly so the row is right as soon as the popup opens, not only after the
        // first timer tick. It uses the row and its subpanel, so both must be bound above.
        UpdateSupportId();
        Service.Get<AnalyticsService>().SendScreenEvent(AnalyticsUiConstants.SettingsScreen);
        // The backend id can arrive while the popup is open, so it is polled. DeInit must remove
        // this listener, or the timer would go on calling into a closed popup.
        GlobalService.Timer.Interval.AddListener(UpdateSupportId, SupportIdPollSeconds);
    }

    public override void DeInit()
    {
        base.DeInit();
        Service.GlobalEvent.RemoveListener<TutorialSequenceStepInitEvent>(OnTutorialSequenceStepInit);
        List<string>? allowed = Allowed();
        allowed?.Remove(CloseButtonId);
        // Init never adds this id, only the tutorial handler does. Removing an id that is not in
        // the list does nothing, so no check is needed here or for the consent id.
        allowed?.Remove(RestoreButtonId);
        allowed?.Remove(SupportButtonId);
        allowed?.Remove(WithdrawConsentButtonId);
        _musicToggle.EventValueChanged -= OnMusicValueChanged;
        _soundToggle.EventValueChanged -= OnSoundValueChanged;
        _fpsToggle.EventValueChanged -= OnFPSValueChanged;
        _supportButton.Triggered -= Support;
        if (_withdrawConsentButton != null)
        {
            _withdrawConsentButton.Triggered -= WithdrawConsent;
        }

        // Unsubscribed before the subpanel shuts down, so nothing it raises while closing reaches
        // this popup.
        _loginButton.LoginStateChanged -= OnLoginStateChanged;
        _loginButton.DeInit();
        _supportIdPanel.DeInit();
        GlobalService.Timer.Interval.RemoveListener(UpdateSupportId);
    }

    /// <summary>
    /// Looked up on each call instead of being kept, so callers get the current battle's list, or
    /// null when there is no button data.
    /// </summary>
    private static List<string>? Allowed() => Data.Battle.UiButtons?.UiButtonsExcludedFromDisable;

    /// <summary>
    /// Finds the caption by adding "Text" to the toggle's name: "MusicToggle" needs a label bound
    /// as "MusicToggleText" in the same panel.
    /// </summary>
    private static LocalisedToggleBind Toggle(Panel panel, string name, string captionKey, bool value, Action<LocalisedToggleBind, bool> handler)
    {
        LocalisedToggleBind toggle = panel.Bind<LocalisedToggleBind>(name);
        toggle.SetValue(value, force: true);
        // Subscribed only after the stored value is set, so filling in the toggle does not run the
        // handler, which would report a click and restart the music.
        toggle.EventValueChanged += handler;
        panel.Bind<LocalisedLabelBind>(name + "Text").SetLocalisation(captionKey);
        return toggle;
    }

    private void OnMusicValueChanged(LocalisedToggleBind toggle, bool value)
    {
        Data.Settings.MusicEnabled.Value = value;
        // The audio manager may be missing; the choice is still stored and reported then.
        AudioManager? audio = Service.TryGet<AudioManager>();
        audio?.EnableMusic(value);
        SendClick(value ? AnalyticsUiConstants.SettingsMusicOn : AnalyticsUiConstants.SettingsMusicOff);
        // Restarting comes after enabling, and only when switching on; switching off needs nothing
        // more.
        if (value)
        {
            audio?.RestartMusic();
        }
    }

    private void OnSoundValueChanged(LocalisedToggleBind toggle, bool value)
    {
        Data.Settings.SoundEnabled.Value = value;
        Service.TryGet<AudioManager>()?.EnableSounds(value);
        SendClick(value ? AnalyticsUiConstants.SettingsSoundOn : AnalyticsUiConstants.SettingsSoundOff);
    }

    private void OnFPSValueChanged(LocalisedToggleBind toggle, bool value)
    {
        Data.Settings.FPS60Enabled.Value = value;
        Application.TargetFrameRate = value ? 60 : 30;
        SendClick(value ? AnalyticsUiConstants.SettingsFPS60 : AnalyticsUiConstants.SettingsFPS30);
    }

    private void Support()
    {
        // Reported before the page opens, so the report does not depend on how that call ends.
        SendClick(AnalyticsUiConstants.SettingsSupport);
        Velbrin.OpenSupportPage(string.Empty);
    }

    private void WithdrawConsent()
    {
        SendClick(AnalyticsUiConstants.SettingsWithdrawConsent);
        Velbrin.RevokeGdprConsent();
    }

    private static void SendClick(string element) => Service.Get<AnalyticsService>().SendClick(AnalyticsUiConstants.SettingsScreen, element);

    /// <summary>
    /// Ignores the reported state and reads the stored flag again: a sign-in that leaves the flag
    /// false keeps the hint visible.
    /// </summary>
    private void OnLoginStateChanged(GameServiceAuthState state) => _loginReward.SceneObject.SetActive(!Data.CloudSave.LoggedInManually.Value);

    /// <summary>
    /// A null or empty id hides the row. For example, with no id at opening the row is hidden; on
    /// the first tick after an id arrives, the row is shown, the layout refreshed and the id
    /// written; later ticks only write the id.
    /// </summary>
    private void UpdateSupportId()
    {
        string? id = Service.CloudSave.BackendPlayerId;
        bool show = !string.IsNullOrEmpty(id);
        SceneObject row = _supportIdObject.SceneObject;
        // Comparing with the row's current state limits the layout refresh to real changes instead
        // of running it twice a second.
        if (row.ActiveSelf != show)
        {
            row.SetActive(show);
            Panel.Bind<SceneObjectBind>("Content").SceneObject.GetComponent<ContentSizeFitterRefresher>()?.RefreshContentFitters();
        }

        if (show)
        {
            // Written on each call, so an id that changes while the row is visible is picked up
            // too.
            _supportIdPanel.SetValue(id!);
        }
    }

    /// <summary>
    /// Puts the popup's ids on the list again when a tutorial step starts while the popup is open,
    /// so its buttons stay exempt from disabling during that step.
    /// </summary>
    private void OnTutorialSequenceStepInit(TutorialSequenceStepInitEvent stepInit)
    {
        UiButtonsData? buttons = Data.Battle.UiButtons;
        if (buttons == null)
        {
            return;
        }

        // The restore button's id stays on the list although the popup has no such button (progress is restored from
        // the restore-progress popup).
        buttons.UiButtonsExcludedFromDisable.Add(CloseButtonId);
        buttons.UiButtonsExcludedFromDisable.Add(RestoreButtonId);
        buttons.UiButtonsExcludedFromDisable.Add(SupportButtonId);
        buttons.UiButtonsExcludedFromDisable.Add(WithdrawConsentButtonId);
    }
}
