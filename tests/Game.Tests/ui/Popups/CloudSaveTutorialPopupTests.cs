/*
 * Exercises the sign-in invitation popup and its login button against a real CloudSaveService, and
 * checks the texts of the login help popup. The sign-in tests call Start to set the remote config
 * and register the service, show the popup, click, and poll with RunUntil because the answer
 * arrives from another thread. CanceledSignIn replaces the process-wide platform where a failure
 * is wanted; without it the same press succeeds. Services and platform are shared by the process,
 * so each test that changes the sign-in has to undo it.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools;
using Client.Scripts.Ui;
using Halvorn.Engine;
using Halvorn.Engine.UI;
using Halvorn.Platform.Backend;

namespace Halvorn.Game.Tests.Ui.Popups;

[Collection("Runtime")]
public class CloudSaveTutorialPopupTests
{
    [Fact]
    public void AFailedSignInOpensTheNoConnectionPopupAndTheButtonIsUsableOnlyOnceItIsClosed()
    {
        using var w = new PopupWorld();
        // Must be in place before the button is pressed, since its Canceled answer is what makes
        // this sign-in fail. Being declared after the world, it is disposed first, so the platform
        // is reset while the world still exists.
        using var platform = new CanceledSignIn();
        Start(new VelbrinGameConfig { CloudSaveButtonActive = 1, CloudSaveTutorialReward = 35 });
        var popup = w.Ui.Show<CloudSaveTutorialPopup>(CloudSaveTutorialPopup.Name);
        Panel panel = popup.Panel;
        w.RunFrames(30);
        Assert.Equal("+35", Text(panel, "PopupAnimator/RewardText"));
        Assert.Equal("Sign in", Text(panel, "PopupAnimator/LoginButton/Button/TextCard"));
        var states = new List<GameServiceAuthState>();
        // Subscribed before the press so that the list holds each state change the attempt raises.
        popup.LoginButton.LoginStateChanged += states.Add;

        // No backend here: the manual sign-in fails.
        w.Click(panel, "PopupAnimator/LoginButton/Button");
        Assert.True(RunUntil(w, () => w.Ui.IsShown(NoConnectionPopup.Name)), "sign-in state " + Service.CloudSave!.GameServiceAuthState);
        // The attempt counts as running until the player dismisses the failure popup, so no state
        // change has been raised yet although the platform has already answered.
        Assert.True(popup.LoginButton.IsAuthenticating);
        Assert.Empty(states);
        Assert.Contains(NoConnectionPopup.OkButtonId, w.Lock.UiButtonsExcludedFromDisable);
        Panel failure = w.Ui.TryGet<NoConnectionPopup>(NoConnectionPopup.Name)!.Panel;
        w.RunFrames(30);

        w.Click(failure, "PopupAnimator/OkButton");
        Assert.True(w.World.RunUntil(() => !w.Ui.IsShown(NoConnectionPopup.Name), 120));
        Assert.False(popup.LoginButton.IsAuthenticating);
        Assert.False(popup.LoginButton.IsLogOutState);
        // Exactly one change is reported for the whole attempt, and it is raised between the
        // opening and the closing of the failure popup's dismissal.
        Assert.NotEqual(GameServiceAuthState.Success, Assert.Single(states));
        Assert.True(Node(panel, "PopupAnimator/LoginButton/Button/TextCard").ActiveSelf);
        Assert.False(Node(panel, "PopupAnimator/LoginButton/Button/Loading").ActiveSelf);
        Assert.DoesNotContain(NoConnectionPopup.OkButtonId, w.Lock.UiButtonsExcludedFromDisable);

        // A failed sign-in leaves the invitation open; its close button closes it.
        Assert.True(w.Ui.IsShown(CloudSaveTutorialPopup.Name));
        w.Click(panel, "PopupAnimator/CloseButton");
        w.RunFrames(60);
        Assert.False(w.Ui.IsShown(CloudSaveTutorialPopup.Name));
        Assert.DoesNotContain(GameServicesLoginButton.ButtonId, w.Lock.UiButtonsExcludedFromDisable);
    }

    [Fact]
    public void ASuccessfulSignInFromTheInvitationClosesIt()
    {
        using var w = new PopupWorld();
        // No CanceledSignIn here, so the platform's default sign-in answers and the attempt ends
        // in Success.
        Start(new VelbrinGameConfig { CloudSaveButtonActive = 1 });
        var popup = w.Ui.Show<CloudSaveTutorialPopup>(CloudSaveTutorialPopup.Name);
        w.RunFrames(30);

        w.Click(popup.Panel, "PopupAnimator/LoginButton/Button");
        Assert.True(RunUntil(w, () => !w.Ui.IsShown(CloudSaveTutorialPopup.Name)));
        Assert.Equal(GameServiceAuthState.Success, Service.CloudSave!.GameServiceAuthState);
        Assert.False(w.Ui.IsShown(NoConnectionPopup.Name));
        Assert.True(Data.CloudSave.LoggedInManually.Value);

        // The process services outlive the test: the next one starts signed out.
        Service.CloudSave.LogOutFromGameServices();
    }

    [Fact]
    public void TheSignInButtonIsHiddenWhenCloudSaveIsOffRemotely()
    {
        using var w = new PopupWorld();
        // The two switches disagree on purpose: CloudSaveActive = 0 has to win over
        // CloudSaveButtonActive = 1.
        Start(new VelbrinGameConfig { CloudSaveActive = 0, CloudSaveButtonActive = 1 });
        var popup = w.Ui.Show<CloudSaveTutorialPopup>(CloudSaveTutorialPopup.Name);
        w.RunFrames(30);

        Assert.False(Node(popup.Panel, "PopupAnimator/LoginButton").ActiveSelf);
        Assert.DoesNotContain(GameServicesLoginButton.ButtonId, w.Lock.UiButtonsExcludedFromDisable);
        // Closes through the popup's own method instead of a click, which shows that the popup can
        // still be left when its sign-in button is hidden.
        popup.InvokeCloseButtonOnTriggered();
        w.RunFrames(60);
        Assert.False(w.Ui.IsShown(CloudSaveTutorialPopup.Name));
    }

    [Fact]
    public void TheLoginHelpPopupShowsItsStepsAndTheVersion()
    {
        using var w = new PopupWorld();
        Panel panel = w.Ui.Show<LoginHelpPopup>(LoginHelpPopup.Name).Panel;
        w.RunFrames(30);

        Assert.Equal("Signing in", Text(panel, "PopupAnimator/HeaderText"));
        Assert.StartsWith("1.", Text(panel, "PopupAnimator/InstructionStep1Text"), StringComparison.Ordinal);
        Assert.StartsWith("5.", Text(panel, "PopupAnimator/InstructionStep5Text"), StringComparison.Ordinal);
        Assert.Equal(VersionUtils.GetVersionName(), Text(panel, "PopupAnimator/VersionText"));
    }

    /// <summary>Frames until the condition holds; the sign-in answers on another thread, so real time passes too.</summary>
    private static bool RunUntil(PopupWorld w, Func<bool> condition)
    {
        // A wall-clock limit of 10 seconds replaces a frame count, because frames can run faster
        // than the other thread answers. The condition is tested after each frame, so at least one
        // frame passes even when it already holds, and the 5 ms sleep gives the other thread time
        // to work.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            w.RunFrames(1);
            if (condition())
            {
                return true;
            }

            Thread.Sleep(5);
        }

        return false;
    }

    /// <summary>
    /// Sets the config before the service is built, so the service cannot start on values left from
    /// elsewhere. GlobalService is created once and then kept by the process, whereas a new
    /// CloudSaveService is registered on each call.
    /// </summary>
    private static void Start(VelbrinGameConfig config)
    {
        RemoteConfigWrapper.RemoteConfig = config;
        if (!GlobalService.IsCreated)
        {
            GlobalService.Create();
        }

        Service.Register(new CloudSaveService());
    }

    /// <summary>A platform whose sign-in prompt the player cancels, for the life of the test.</summary>
    private sealed class CanceledSignIn : IPlatformSignIn, IDisposable
    {
        /// <summary>
        /// Installs itself as the platform's sign-in on construction; Dispose puts the platform
        /// back, so an instance belongs in a using declaration.
        /// </summary>
        public CanceledSignIn() => CloudSavePlatform.Use(new CloudSaveServices { SignIn = this });

        public async Task<SignInResult> SignInAsync(bool interactive, CancellationToken cancellationToken)
        {
            // Yielding first keeps the task from completing inside the call, so the button goes
            // through its waiting state as it does with a real prompt.
            await Task.Yield();
            return SignInResult.Of(SignInStatus.Canceled);
        }

        public void Dispose() => CloudSavePlatform.Reset();
    }

    /// <summary>
    /// Finds inactive objects too, which the checks on a hidden LoginButton or Loading node depend
    /// on. A wrong path fails with a null reference, not with an assertion message.
    /// </summary>
    private static SceneObject Node(Panel panel, string path) => panel.Transform.Find(path)!.SceneObject;

    private static string Text(Panel panel, string path) => Node(panel, path).GetComponent<RichLabel>()!.Text;
}
