/*
 * Pins down the behaviour that popups share: opening and closing animations, the zoom from a
 * button, the delayed close button, the confirmation's colour buttons and their ids in the
 * interface lock. Most tests show a ConfirmationPopup in a PopupWorld, advance frames and compare
 * IsShown, the animator state and the Hidden list. Frame counts matter, since the zoom tests fix
 * the clock step and count up to the frame in which a state changes. The last test uses an
 * AudioWorld instead and checks how open full-screen panels mute the field sounds.
 */
using Client.Scripts.DataStorage;
using Halvorn.Game.Tests.Presentation;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Tutorial;
using Client.Scripts.Ui;
using Halvorn.Engine;
using Halvorn.Engine.UI;

namespace Halvorn.Game.Tests.Ui.Popups;

[Collection("Runtime")]
public class PopupTests
{
    private const string Animator = "PopupAnimator";

    /// <summary>A popup without a name of its own: its close animation plays and nothing hides it.</summary>
    private sealed class NamelessPopup : BasePopup
    {
        /// <summary>
        /// Makes the inherited delay method callable from the test.
        /// </summary>
        public void RevealCloseButtonAfter(float delay) => ShowCloseButtonAfterDelay(delay);
    }

    /// <summary>
    /// The animated child scales and moves, not the panel itself, so the zoom and scale checks read
    /// this node.
    /// </summary>
    private static Transform PopupRoot(BasePopup popup) => popup.Panel.Transform.Find(Animator)!;

    private static bool StateIs(BasePopup popup, string state) =>
        PopupRoot(popup).SceneObject.GetComponent<Halvorn.Engine.Animator>()!.GetCurrentStateInfo(0).IsName(state);

    [Fact]
    public void APopupAnnouncesItselfGrowsInThroughItsAnimatorAndShrinksOutBeforeItIsHidden()
    {
        using var w = new PopupWorld();
        int initialised = 0;
        w.Events.AddListener<PopupInitialized>(_ => initialised++);

        var popup = w.Ui.Show<ConfirmationPopup>(ConfirmationPopup.Name);
        popup.Setup("Leave?", "Your progress stays.", "No", "Yes");

        Assert.Equal(1, initialised);
        // The PopupInitialized event comes with Show, but IsShown turns true later, when the
        // opening animation is over.
        Assert.False(popup.IsShown);
        Assert.True(w.RunUntil(() => popup.IsShown, 60));
        Assert.True(StateIs(popup, "PopupIdle"));
        Assert.Equal(Vector3.One, PopupRoot(popup).LocalScale);

        popup.CloseButtonOnTriggered();
        // The close request starts the shrinking animation; the panel is still registered as shown
        // until that has played.
        Assert.True(w.Ui.IsShown(ConfirmationPopup.Name));
        Assert.True(w.RunUntil(() => !w.Ui.IsShown(ConfirmationPopup.Name), 60));

        Assert.Same(popup, Assert.Single(w.Hidden));
        Assert.False(popup.Panel.IsAlive());
    }

    [Fact]
    public void APopupGivenItsButtonRightAfterShowingZoomsFromItIn025sAndIsShownOnlyAfterwards()
    {
        using var w = new PopupWorld();
        // With 0.017 s per frame the 0.25 s zoom can be counted: 14 frames give 0.238 s and 15
        // give 0.255 s.
        w.World.Clock.Delta = 0.017f;
        RectTransform button = w.OpeningButton();

        var popup = w.Ui.Show<ConfirmationPopup>(ConfirmationPopup.Name);
        // Must follow Show directly, with no frame between, so that the zoom replaces the
        // animator's opening animation from the start.
        popup.SetAnimationRootTransform(button, playShownAnimation: true);
        Transform root = PopupRoot(popup);
        var animator = root.SceneObject.GetComponent<Halvorn.Engine.Animator>()!;

        Assert.Equal(button.Position, root.Position);
        Assert.Equal(Vector3.Zero, root.LocalScale);
        // The animator stays off during and after the zoom; if it ran, it would write the same
        // scale that the zoom is driving.
        Assert.False(animator.Enabled);
        float startDistance = root.LocalPosition.Length();
        Assert.True(startDistance > 100f);

        // Seven frames in (0.119 s of 0.25) the eased zoom is about halfway, in scale and on its way to the middle.
        w.RunFrames(7);
        Assert.InRange(root.LocalScale.X, 0.3f, 0.7f);
        Assert.InRange(root.LocalPosition.Length(), startDistance * 0.3f, startDistance * 0.7f);
        w.RunFrames(7);
        // After 14 frames, 0.238 s, the zoom is not finished, so the popup does not count as
        // shown.
        Assert.False(popup.IsShown);

        // 15 frames pass 0.25 s; the show routine sees the finished zoom in the frame after.
        w.RunFrames(2);
        Assert.True(popup.IsShown);
        Assert.Equal(Vector3.One, root.LocalScale);
        Assert.True(root.LocalPosition.Length() < 0.01f);
        Assert.False(animator.Enabled);
    }

    [Fact]
    public void ARootGivenToAShownPopupReplaysNothingAndItsCloseShrinksIntoTheRoot()
    {
        using var w = new PopupWorld();
        RectTransform button = w.OpeningButton(900f, 1700f);
        var popup = w.Ui.Show<ConfirmationPopup>(ConfirmationPopup.Name);
        Assert.True(w.RunUntil(() => popup.IsShown, 60));
        Transform root = PopupRoot(popup);

        // The flag asks for the opening animation, but the popup is already shown, so the button
        // is kept just as the target of the closing zoom.
        popup.SetAnimationRootTransform(button, playShownAnimation: true);
        w.RunFrames(3);
        Assert.Equal(Vector3.One, root.LocalScale);
        Assert.True(StateIs(popup, "PopupIdle"));

        w.World.Clock.Delta = 0.017f;
        popup.CloseButtonOnTriggered();
        w.RunFrames(15);
        Assert.True(w.Ui.IsShown(ConfirmationPopup.Name));
        Assert.True((root.Position - button.Position).Length() < 0.01f);
        // The closing zoom shrinks X and Y to 0 and leaves Z at 1. This is the state after 15
        // frames, or 0.255 s; the panel is hidden one frame later.
        Assert.Equal(new Vector3(0f, 0f, 1f), root.LocalScale);
        w.RunFrames(1);
        Assert.False(w.Ui.IsShown(ConfirmationPopup.Name));
    }

    [Fact]
    public void TwoClosePressesHideOnceAndANamelessPopupStaysAfterItsCloseAnimation()
    {
        // Passing a map replaces the game's panel table, so the rate-us template can be driven by
        // NamelessPopup here.
        using var w = new PopupWorld(map: ui =>
        {
            ui.AddMapping<ConfirmationPopup>(ConfirmationPopup.Name);
            ui.AddMapping<NamelessPopup>(RateUsPopup.Name);
        });
        var confirmation = w.Ui.Show<ConfirmationPopup>(ConfirmationPopup.Name);
        var nameless = w.Ui.Show<NamelessPopup>(RateUsPopup.Name);
        Assert.True(w.RunUntil(() => confirmation.IsShown && nameless.IsShown, 60));

        confirmation.CloseButtonOnTriggered();
        w.RunFrames(1);
        // The second press falls into the running close animation and must not lead to a second
        // hide.
        confirmation.CloseButtonOnTriggered();
        w.Click(nameless.Panel, "PopupAnimator/CloseButton");
        w.RunFrames(60);

        Assert.Same(confirmation, Assert.Single(w.Hidden));
        Assert.True(w.Ui.IsShown(RateUsPopup.Name));
        // The animation has reached its end state while the panel is still registered, because a
        // popup without a name has nothing to hide itself by.
        Assert.True(StateIs(nameless, "Closed"));
        // A close request on a popup that is already hidden has to pass without an exception.
        confirmation.InvokeCloseButtonOnTriggered();
    }

    [Fact]
    public void TheCloseButtonAppearsAfterItsDelayInRealTime()
    {
        using var w = new PopupWorld(map: ui => ui.AddMapping<NamelessPopup>(RateUsPopup.Name));
        var popup = w.Ui.Show<NamelessPopup>(RateUsPopup.Name);
        SceneObject close = popup.CloseButtonObject!.SceneObject;
        close.SetActive(false);
        // Stopped game time proves that the delay runs on unscaled time; a delay on scaled time
        // would not end here.
        Halvorn.Engine.Time.TimeScale = 0f;
        try
        {
            popup.RevealCloseButtonAfter(0.5f);
            w.RunFrames(20);
            // 20 frames must stay below the 0.5 s delay and 40 must reach it, which ties this test
            // to a clock step of roughly 13 to 25 ms.
            Assert.False(close.ActiveSelf);
            w.RunFrames(20);
            Assert.True(close.ActiveSelf);
        }
        finally
        {
            // TimeScale is static, so it is restored even when an assertion fails; otherwise later
            // tests would run with stopped time.
            Halvorn.Engine.Time.TimeScale = 1f;
        }
    }

    [Fact]
    public void AGreenPressRaisesOnlyTheGreenEventOnceThenCloses()
    {
        using var w = new PopupWorld();
        var popup = w.Ui.Show<ConfirmationPopup>(ConfirmationPopup.Name);
        var events = new List<string>();
        // Records whether the popup is still shown at the moment of the event, which fixes the
        // order: event first, hiding afterwards.
        popup.EventGreenBtnClicked += p => events.Add("green shown=" + w.Ui.IsShown(ConfirmationPopup.Name));
        popup.EventRedBtnClicked += _ => events.Add("red");
        Assert.True(w.RunUntil(() => popup.IsShown, 60));

        w.Click(popup.Panel, "PopupAnimator/GreenButton");
        w.RunFrames(30);

        Assert.Equal(new[] { "green shown=True" }, events);
        Assert.False(w.Ui.IsShown(ConfirmationPopup.Name));
    }

    [Fact]
    public void AConfirmationOpenedWhileATutorialLocksTheInterfaceAcceptsItsButtonsAndGivesTheirIdsBack()
    {
        using var w = new PopupWorld();
        w.Lock.UiButtonsDisabled = true;
        w.Lock.UiButtonsExcludedFromDisable.Add("SomeTutorialButton");
        var popup = w.Ui.Show<ConfirmationPopup>(ConfirmationPopup.Name);
        int red = 0;
        popup.EventRedBtnClicked += _ => red++;
        Assert.True(w.RunUntil(() => popup.IsShown, 60));

        // A tutorial step may rebuild the allow list, so the popup enters its ids on this event as
        // well. The list keeps duplicates: by now the green and red ids stand in it twice.
        w.Events.Dispatch(new TutorialSequenceStepInitEvent());
        Assert.Equal(
            new[] { "SomeTutorialButton", ConfirmationPopup.GreenButtonId, ConfirmationPopup.RedButtonId, ConfirmationPopup.GreenButtonId, ConfirmationPopup.RedButtonId },
            w.Lock.UiButtonsExcludedFromDisable);

        w.Click(popup.Panel, "PopupAnimator/RedButton");
        Assert.Equal(1, red);
        Assert.True(w.RunUntil(() => !w.Ui.IsShown(ConfirmationPopup.Name), 60));
        w.Events.Dispatch(new TutorialSequenceStepInitEvent());

        // After the close and one more step event a single pair is left, and the tutorial's own
        // entry is untouched.
        Assert.Equal(new[] { "SomeTutorialButton", ConfirmationPopup.GreenButtonId, ConfirmationPopup.RedButtonId }, w.Lock.UiButtonsExcludedFromDisable);
    }

    [Fact]
    public void ALockedConfirmationButtonDoesNothingWhenItsIdsAreTakenOff()
    {
        using var w = new PopupWorld();
        var popup = w.Ui.Show<ConfirmationPopup>(ConfirmationPopup.Name);
        int green = 0;
        popup.EventGreenBtnClicked += _ => green++;
        Assert.True(w.RunUntil(() => popup.IsShown, 60));

        // The step that follows sets up its own lock and allow list, without the popup's ids.
        w.Lock.UiButtonsDisabled = true;
        // Runs after the popup has entered its ids, so the lock now applies to its buttons too and
        // the click raises nothing.
        w.Lock.UiButtonsExcludedFromDisable.Clear();
        w.Click(popup.Panel, "PopupAnimator/GreenButton");

        Assert.Equal(0, green);
        Assert.True(w.Ui.IsShown(ConfirmationPopup.Name));
    }

    [Fact]
    public void FieldAudioComesBackOnlyWhenTheLastFullScreenScreenCloses()
    {
        using var w = new AudioWorld(AudioWorld.Content());
        w.Manager.EnableMusic(true);
        w.Manager.EnableSounds(true);
        // AudioWorld brings no UI manager of its own to this test, so one is made and registered
        // before the screens, which count themselves in its FullScreenPanelsOpen.
        var ui = new UiManager(null);
        Service.Register(ui);
        var first = new Screen();
        var second = new Screen();

        first.Init(null!);
        w.RunFrames(15);
        Assert.Equal(AudioMixer.SilentDb, w.Mixer.GetGroupVolume("Field"));
        Assert.Equal(-12f, w.Mixer.GetGroupVolume("Music"));
        second.Init(null!);
        // Closing the first screen while the second is open lowers the count from 2 to 1, and the
        // sound must stay as it is. The 70 frames leave time for a wrongly started fade to show.
        first.DeInit();
        w.RunFrames(70);
        Assert.Equal(1, ui.FullScreenPanelsOpen);
        Assert.Equal(AudioMixer.SilentDb, w.Mixer.GetGroupVolume("Field"));
        Assert.Equal(-12f, w.Mixer.GetGroupVolume("Music"));

        second.DeInit();
        // The field group is back at 0 dB without a frame in between, while the music is checked
        // after 70 frames, which gives its fade time to finish.
        Assert.Equal(0f, w.Mixer.GetGroupVolume("Field"));
        w.RunFrames(70);

        Assert.Equal(0f, w.Mixer.GetGroupVolume("Music"));
        Assert.Equal(0f, w.Mixer.GetGroupVolume("Ui"));
        Assert.Equal(0, ui.FullScreenPanelsOpen);
    }

    /// <summary>
    /// Adds nothing to the base class; it gives the test a concrete type, so the behaviour under
    /// test is the base's own.
    /// </summary>
    private sealed class Screen : FullScreenPanelController
    {
    }
}
