/*
 * Covers three pieces of interface that share the PopupWorld setup: tutorial messages, the rate-us
 * popup and animated messages. The tests show or create a panel through the UI manager, act on it
 * by node path and read positions, texts and active flags back from the scene. For rate-us,
 * ShowRateUs swaps the runtime's link opener for a recording one and waits until the popup is
 * shown, so clicks arrive after its opening animation.
 */
using Client.Scripts.Ui;
using Halvorn.Engine;
using Halvorn.Engine.UI;

namespace Halvorn.Game.Tests.Ui.Popups;

[Collection("Runtime")]
public class MessageAndRatePopupTests
{
    /// <summary>
    /// The storePage value is the link the rate test expects to see opened; framesPerStage stays at
    /// the 0 that PopupWorld uses by default.
    /// </summary>
    private const string StoreSettings = """{ "sdk": { "framesPerStage": 0 }, "links": { "storePage": "https://store.example/halvorn", "openInBrowser": true } }""";

    /// <summary>
    /// The cast holds for UI nodes, which carry a RectTransform and so expose AnchoredPosition.
    /// </summary>
    private static RectTransform Node(Panel panel, string path) => (RectTransform)panel.Transform.Find(path)!;

    private static string Text(Panel panel, string path) => Node(panel, path).SceneObject.GetComponent<RichLabel>()!.Text;

    [Theory]
    [InlineData("TutorialMessage")]
    [InlineData("TutorialMessageFairy")]
    public void AMessageSitsInItsBoxAtTheDesignedPlacePlusTheLatestOffset(string panelName)
    {
        using var w = new PopupWorld();
        var message = w.Ui.Show<TutorialMessage>(panelName);
        Panel panel = w.Ui.RootTransform.Find(panelName + "(Clone)")!.SceneObject.GetComponent<Panel>()!;
        RectTransform center = Node(panel, "MessageCenter");
        RectTransform top = Node(panel, "MessageTop");
        // The designed positions are read before the first SetupWithText, because that call moves
        // the boxes.
        Vector2 designedCenter = center.AnchoredPosition;
        Vector2 designedTop = top.AnchoredPosition;

        message.SetupWithText("Tutorial.Message.Merge", TutorialMessagePlace.Center, new Vector2(0f, 400f));
        // Offsets count from the designed place and do not add up: after 400 and then -700 the box
        // sits at designed - 700, not at designed - 300.
        message.SetupWithText("Tutorial.Message.Merge", TutorialMessagePlace.Center, new Vector2(0f, -700f));

        Assert.Equal(designedCenter + new Vector2(0f, -700f), center.AnchoredPosition);
        Assert.True(center.SceneObject.ActiveSelf);
        Assert.False(top.SceneObject.ActiveSelf);
        Assert.Equal("Drag a warrior onto an equal one to merge them", Text(panel, "MessageCenter/MessageCenterText"));

        message.SetupWithText("Tutorial.Message.BuyWarrior", TutorialMessagePlace.Top, Vector2.Zero);
        Assert.False(center.SceneObject.ActiveSelf);
        Assert.True(top.SceneObject.ActiveSelf);
        Assert.Equal(designedTop, top.AnchoredPosition);
        Assert.Equal("Tap the button to buy a warrior", Text(panel, "MessageTop/MessageTopText"));

        // 7 is no place the boxes serve, so both are switched off, including the top one left on
        // by the call before.
        message.SetupWithText("Tutorial.Message.BuyWarrior", (TutorialMessagePlace)7, Vector2.Zero);
        Assert.False(center.SceneObject.ActiveSelf || top.SceneObject.ActiveSelf);

        w.Ui.Hide(panelName);
        w.RunFrames(1);
        Assert.False(panel.IsAlive());
    }

    [Fact]
    public void StarsFillUpToTheChosenOneAndTheRateButtonUnlocksAtTheFirstChoice()
    {
        using var w = new PopupWorld(StoreSettings);
        (RateUsPopup popup, LoggingUrlOpener opener) = ShowRateUs(w);
        Panel panel = popup.Panel;
        SceneObject rate = Node(panel, "PopupAnimator/RateButton").SceneObject;
        SceneObject locked = Node(panel, "PopupAnimator/RateButtonLocked").SceneObject;

        Assert.Equal("Enjoying Halvorn?", Text(panel, "PopupAnimator/Header"));
        Assert.Equal("Rate", Text(panel, "PopupAnimator/RateButtonLocked/TextButtonDisabled"));
        Assert.Equal(string.Empty, Text(panel, "PopupAnimator/DescriptionText"));
        Assert.False(rate.ActiveSelf);
        // The locked button is pressed first to show that without a chosen star a press leaves the
        // popup open.
        w.Click(panel, "PopupAnimator/RateButtonLocked");
        Assert.True(w.Ui.IsShown(RateUsPopup.Name));
        Assert.All(popup.Stars!.Stars, s => Assert.False(s.IsFilled));

        w.Click(panel, "PopupAnimator/StartPanel/Star5/StarButton");
        // A later, lower choice takes stars away again: after Star5 and then Star2 the first two
        // are filled and the last three are empty. The rate button stays unlocked.
        w.Click(panel, "PopupAnimator/StartPanel/Star2/StarButton");

        Assert.Equal(new[] { true, true, false, false, false }, popup.Stars.Stars.Select(s => s.IsFilled));
        Assert.True(rate.ActiveSelf);
        Assert.False(locked.ActiveSelf);
        // Choosing stars opens no link by itself; that takes the press on the rate button.
        Assert.Empty(opener.Opened);
    }

    [Fact]
    public void SeveralStarChoicesThenOneRatePressOpenTheStoreOnceAndCloseOnce()
    {
        using var w = new PopupWorld(StoreSettings);
        (RateUsPopup popup, LoggingUrlOpener opener) = ShowRateUs(w);

        w.Click(popup.Panel, "PopupAnimator/StartPanel/Star3/StarButton");
        w.Click(popup.Panel, "PopupAnimator/StartPanel/Star4/StarButton");
        // The last choice is a single star, and the store link is still expected to open once.
        w.Click(popup.Panel, "PopupAnimator/StartPanel/Star1/StarButton");
        w.Click(popup.Panel, "PopupAnimator/RateButton");
        w.RunFrames(60);

        Assert.Equal(new[] { "https://store.example/halvorn" }, opener.Opened.Select(u => u.ToString()));
        // Hidden records each panel the UI manager reports as hidden, so a single entry proves
        // that the popup closed once.
        Assert.Same(popup, Assert.Single(w.Hidden));
    }

    [Fact]
    public void AnAnimatedMessageStaysForTheNextShowOrDestroysItselfAtTheEndOfItsAnimation()
    {
        using var w = new PopupWorld();
        var kept = w.Ui.CreateSubpanel<AnimatedMessage>("AnimatedMessage", w.Ui.RootTransform);
        var once = w.Ui.CreateSubpanel<AnimatedMessage>("AnimatedMessage", w.Ui.RootTransform);
        // Children come back in the order they were created, so objects[0] belongs to kept and
        // objects[1] to once.
        SceneObject[] objects = Enumerable.Range(0, w.Ui.RootTransform.ChildCount)
            .Select(i => w.Ui.RootTransform.GetChild(i).SceneObject)
            .Where(o => o.Name.StartsWith("AnimatedMessage", StringComparison.Ordinal))
            .ToArray();
        Assert.Equal(2, objects.Length);
        Assert.All(objects, o => Assert.False(o.ActiveSelf));

        kept.Show("+5 gold", destroyOnAnimationFinished: false);
        once.Show("Stage cleared", destroyOnAnimationFinished: true);
        Assert.Equal("+5 gold", objects[0].Transform.Find("MessageText")!.SceneObject.GetComponent<RichLabel>()!.Text);
        w.RunFrames(60);
        // The message is still alive after 60 frames and gone after 90, so its animation ends
        // between the two. A change to the animation's length or to the test clock's step can move
        // that end out of the window.
        Assert.True(objects[1].IsAlive());
        w.RunFrames(30);

        Assert.True(objects[0].IsAlive());
        Assert.True(objects[0].ActiveSelf);
        Assert.False(objects[1].IsAlive());
        kept.Show("+6 gold", destroyOnAnimationFinished: false);
        // Another 90 frames, the span in which the other message destroyed itself, show that a
        // replay with false does not destroy this one either.
        w.RunFrames(90);
        Assert.True(objects[0].IsAlive());
    }

    /// <summary>The rate-us popup set up and shown, with the links it opens recorded.</summary>
    private static (RateUsPopup Popup, LoggingUrlOpener Opener) ShowRateUs(PopupWorld w)
    {
        // The recording opener has to be set before the rate button is pressed; the runtime then
        // hands links to it and no browser starts.
        var opener = new LoggingUrlOpener();
        w.World.Test.Runtime.UrlOpener = opener;
        var popup = w.Ui.Show<RateUsPopup>(RateUsPopup.Name);
        popup.Setup();
        Assert.True(w.RunUntil(() => popup.IsShown, 60));
        return (popup, opener);
    }
}
