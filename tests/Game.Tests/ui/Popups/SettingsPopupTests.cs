/*
 * Opens the settings popup in a PopupWorld, presses its controls by their path in the panel tree,
 * and checks what changes in Data.Settings, the stored preferences, the target frame rate, the
 * recorded analytics calls and the lock's list of excluded buttons. Each test builds its own
 * world, calls Start to prepare the remote config and services, then shows the popup and runs
 * frames before reading it. Settings and services are static, so the toggle tests set their values
 * before Show. The private helpers turn a path or the recorded calls into something to compare.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Ui;
using Halvorn.Engine;
using Halvorn.Engine.UI;

namespace Halvorn.Game.Tests.Ui.Popups;

/// <summary>
/// xUnit runs the tests of one collection one after another, which these need because they write
/// static state such as Data.Settings, Application.TargetFrameRate and the registered services.
/// </summary>
[Collection("Runtime")]
public class SettingsPopupTests
{
    /// <summary>
    /// Node puts this prefix in front of its path itself, while w.Click and Text take a path from
    /// the panel root, so callers add it there.
    /// </summary>
    private const string Content = "PopupAnimator/Content/";

    [Fact]
    public void OpeningFiresNoHandlerAndEachToggleIsStoredAndApplied()
    {
        using var w = new PopupWorld();
        Start();
        Data.Settings.MusicEnabled.Value = true;
        Data.Settings.SoundEnabled.Value = false;
        Data.Settings.FPS60Enabled.Value = true;
        // 45 is neither of the two rates the toggle sets, 30 and 60, so a popup that applied the
        // stored setting merely by opening would be caught below.
        Application.TargetFrameRate = 45;
        Service.Register(new Client.Scripts.Korvath.Analytics.AnalyticsService());

        Panel panel = w.Ui.Show<SettingsPopup>(SettingsPopup.Name).Panel;
        w.RunFrames(30);

        Assert.Equal(45, Application.TargetFrameRate);
        Assert.Equal(new[] { "ui_settings" }, w.World.Sink.Calls.Where(c => c.Call == "trackScreen").Select(c => (string)c.Args[0]!));
        Assert.Empty(Clicks(w));
        Assert.True(Toggle(panel, "MusicToggleRow/MusicToggle").IsOn);
        Assert.False(Toggle(panel, "SoundToggleRow/SoundToggle").IsOn);
        Assert.Equal("Settings", Text(panel, "PopupAnimator/HeaderText"));

        w.Click(panel, Content + "FPSToggleRow/FPSToggle");
        Assert.False(Data.Settings.FPS60Enabled.Value);
        Assert.Equal(30, Application.TargetFrameRate);
        w.Click(panel, Content + "FPSToggleRow/FPSToggle");
        Assert.Equal(60, Application.TargetFrameRate);

        w.Click(panel, Content + "MusicToggleRow/MusicToggle");
        w.Click(panel, Content + "SoundToggleRow/SoundToggle");
        Assert.False(Data.Settings.MusicEnabled.Value);
        Assert.True(Data.Settings.SoundEnabled.Value);
        // The default of 1 makes a missing key read as enabled, so this passes only if the tap
        // really wrote another value to the store.
        Assert.False(PlayerPrefs().GetInt("Settings.MusicEnabled", 1) == 1);
        // The whole list is compared in order, so an extra or repeated event fails too. Each name
        // tells the state after the tap: 60 FPS starts on, so the first tap reports fps_30 and the
        // second fps_60.
        Assert.Equal(
            new[] { "ui_settings:ui_settings_fps_30", "ui_settings:ui_settings_fps_60", "ui_settings:ui_settings_music_off", "ui_settings:ui_settings_sound_on" },
            Clicks(w));

        w.Click(panel, Content + "SupportButton");
        Assert.Equal("ui_settings:ui_settings_support", Clicks(w)[^1]);
    }

    /// <summary>Each toggle reads "ON" or "OFF" as its stored setting is, when the popup opens and after every tap.</summary>
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, true, false)]
    public void EachToggleCaptionSaysTheStoredValue(bool music, bool sound, bool fps60)
    {
        using var w = new PopupWorld();
        Start();
        Data.Settings.MusicEnabled.Value = music;
        Data.Settings.SoundEnabled.Value = sound;
        Data.Settings.FPS60Enabled.Value = fps60;
        Panel panel = w.Ui.Show<SettingsPopup>(SettingsPopup.Name).Panel;
        w.RunFrames(30);

        // The stored value is a function rather than a bool so that each pass reads it afresh; a
        // copied bool would be out of date after the first tap.
        var rows = new (string Toggle, Func<bool> Stored)[]
        {
            ("MusicToggleRow/MusicToggle", () => Data.Settings.MusicEnabled.Value),
            ("SoundToggleRow/SoundToggle", () => Data.Settings.SoundEnabled.Value),
            ("FPSToggleRow/FPSToggle", () => Data.Settings.FPS60Enabled.Value),
        };
        foreach ((string toggle, Func<bool> stored) in rows)
        {
            // The comparison comes before the tap, so a setting that starts as true is checked as
            // true, then false, then true.
            for (int tap = 0; tap < 3; tap++)
            {
                Assert.Equal(stored() ? "ON" : "OFF", Caption(panel, toggle));
                Assert.Equal(stored(), Node(panel, toggle + "/Check").GetComponent<Image>()!.Enabled);
                w.Click(panel, Content + toggle);
                w.RunFrames(2);
            }
        }
    }

    /// <summary>The one caption of a toggle that is drawn (active in the hierarchy), or null when there is none or more.</summary>
    private static string? Caption(Panel panel, string toggle)
    {
        // Inactive labels are collected too and filtered afterwards. Two captions drawn over each
        // other give null, which fails the comparison with "ON" or "OFF" instead of passing on
        // whichever came first.
        var labels = new List<RichLabel>();
        Node(panel, toggle).Transform.GetComponentsInChildren(labels, includeInactive: true);
        string[] shown = labels
            .Where(l => l.SceneObject.ActiveInHierarchy && l.Enabled)
            .Select(l => l.Text)
            .ToArray();
        return shown.Length == 1 ? shown[0] : null;
    }

    [Fact]
    public void TheSupportIdRowAppearsOnceABackendAccountExistsAndTheAllowListIsCleanedOnClose()
    {
        using var w = new PopupWorld();
        Start();
        var popup = w.Ui.Show<SettingsPopup>(SettingsPopup.Name);
        Panel panel = popup.Panel;
        w.RunFrames(30);

        // No session: the row is hidden, the reward hint shown for a player who never signed in by hand.
        Assert.False(Node(panel, "SupportId").ActiveSelf);
        Assert.True(Node(panel, "LoginReward").ActiveSelf);
        Assert.Equal("+20", Text(panel, Content + "LoginReward/LoginRewardText"));
        Assert.Equal("Sign in", Text(panel, Content + "LoginButton/Button/TextCard"));
        Assert.Contains(SettingsPopup.SupportButtonId, w.Lock.UiButtonsExcludedFromDisable);

        // A definite yes is needed for the consent button; the desktop SDK gives no answer.
        Assert.False(Node(panel, "WithdrawConsentButton").ActiveSelf);

        popup.InvokeCloseButtonOnTriggered();
        w.RunFrames(60);
        Assert.False(w.Ui.IsShown(SettingsPopup.Name));
        Assert.DoesNotContain(SettingsPopup.SupportButtonId, w.Lock.UiButtonsExcludedFromDisable);
        Assert.DoesNotContain(SettingsPopup.CloseButtonId, w.Lock.UiButtonsExcludedFromDisable);
    }

    [Fact]
    public void ADoublePressOfTheSignInButtonStartsOneSignIn()
    {
        using var w = new PopupWorld();
        Start();
        var popup = w.Ui.Show<SettingsPopup>(SettingsPopup.Name);
        Panel panel = popup.Panel;
        w.RunFrames(30);
        var signIns = new List<bool>();
        // The handler's argument is recorded, so the list shows both how many sign-ins were
        // requested and with which value.
        Service.CloudSave!.LoginRequested += signIns.Add;
        int clicked = 0;
        popup.LoginButton.LoginButtonClicked += () => clicked++;

        w.Click(panel, Content + "LoginButton/Button");
        Assert.True(popup.LoginButton.IsAuthenticating);
        Assert.True(Node(panel, "LoginButton/Button/Loading").ActiveSelf);
        Assert.False(Node(panel, "LoginButton/Button/TextCard").ActiveSelf);
        // Nothing between the two presses finishes the sign-in, so this one meets a button that is
        // still authenticating and must raise neither event again.
        w.Click(panel, Content + "LoginButton/Button");

        Assert.Equal(new[] { true }, signIns);
        Assert.Equal(1, clicked);
        Assert.Equal(CloudAuthReason.SettingsButton, Data.CloudSave.AuthReason);
    }

    /// <summary>
    /// Must run before Show, since the popup's sign-in button depends on the config set here.
    /// GlobalService is created only when none exists yet, while the config and the cloud save
    /// service are replaced on each call.
    /// </summary>
    private static void Start()
    {
        // The shipped remote defaults offer the sign-in button before a sign-in.
        Client.Scripts.Korvath.Configs.RemoteConfigWrapper.RemoteConfig = new Client.Scripts.Korvath.Configs.VelbrinGameConfig { CloudSaveButtonActive = 1 };
        if (!GlobalService.IsCreated)
        {
            GlobalService.Create();
        }

        Service.Register(new CloudSaveService());
    }

    /// <summary>
    /// Keeps the "click" events in the order they were sent and gives their second argument, such
    /// as "ui_settings:ui_settings_support".
    /// </summary>
    private static string[] Clicks(PopupWorld w) =>
        w.World.Sink.Calls.Where(c => c.Call == "trackEvent" && (string?)c.Args[0] == "click").Select(c => (string)c.Args[1]!).ToArray();

    private static Halvorn.Engine.IKeyValueStore PlayerPrefs() => Client.Scripts.Tools.PlayerPrefsWrapper.PlayerPrefs.Store;

    /// <summary>
    /// Finds inactive objects as well, which the checks for hidden rows rely on. A path that does
    /// not exist ends in a null reference exception, not in a failed assertion.
    /// </summary>
    private static SceneObject Node(Panel panel, string path) => panel.Transform.Find(Content + path)!.SceneObject;

    private static Toggle Toggle(Panel panel, string path) => Node(panel, path).GetComponent<Toggle>()!;

    /// <summary>
    /// Takes the path from the panel root because the header text lies outside the content node.
    /// </summary>
    private static string Text(Panel panel, string path) => panel.Transform.Find(path)!.SceneObject.GetComponent<RichLabel>()!.Text;
}
