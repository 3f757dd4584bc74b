/*
 * Tests the adverts of the desktop SDK in panel mode, in the two instant modes and with placements
 * switched off. A show call only starts the advert; the result reaches the callback in a later
 * frame, after a click on the panel or at the next tick. The tests therefore alternate show calls,
 * RunFrames and clicks, and collect results in lists or counters so that a missing or repeated
 * callback is noticed.
 */
using Halvorn.Engine;
using Halvorn.Engine.UI;
using Halvorn.Platform.Sdk;

namespace Halvorn.Platform.Tests.Sdk;

/// <summary>
/// Test classes with the same collection name do not run in parallel with each other, which matters
/// where they share process-wide state.
/// </summary>
[Collection("Runtime")]
public class AdvertTests
{
    /// <summary>
    /// One second keeps the countdown short: the tests run 61 or more frames to get past it before
    /// they use the buttons that end it.
    /// </summary>
    private const string PanelMode = """{ "ads": { "mode": "panel", "seconds": 1 } }""";

    [Theory]
    [InlineData("Window/FinishedButton", true)]
    [InlineData("Window/SkipButton", false)]
    public void ARewardedPanelClosedByAClickCallsBackOnceWithTheEarnedFlag(string button, bool earned)
    {
        using var world = new SdkWorld(PanelMode);
        using var log = new MemoryLog();
        var results = new List<bool>();

        world.Sdk.ShowRewarded("ad_rewarded_chest", results.Add);
        // Still empty here and after the countdown: neither the show call nor the elapsed time may
        // report a result, only the click.
        Assert.Empty(results);
        world.RunFrames(70);
        SceneObject panel = world.Sdk.AdPanel!;
        Assert.True(panel.ActiveInHierarchy);
        Assert.Equal("ad_rewarded_chest", world.Sdk.ShowingPlacement);
        Assert.Empty(results);

        world.Click(panel, button);
        world.RunFrames(5);

        // Comparing the whole list checks the flag and the number of calls together, since a
        // second callback would add a second element.
        Assert.Equal(new[] { earned }, results);
        Assert.False(panel.ActiveSelf);
        Assert.Single(log.Entries, e => e.Message == "AdsManager.OnRewardedClosed: rewarded=" + (earned ? "True" : "False"));
    }

    [Fact]
    public void TheFinishedButtonAppearsOnlyAfterTheCountdownWhileSkipIsThereFromTheStart()
    {
        using var world = new SdkWorld(PanelMode);
        world.Sdk.ShowRewarded("ad_rewarded_bonus_gold", _ => { });
        world.RunFrames(1);
        // Find also returns inactive children, so a hidden button can be looked up and its
        // ActiveSelf checked.
        Transform window = world.Sdk.AdPanel!.Transform.Find("Window")!;

        Assert.False(window.Find("FinishedButton")!.SceneObject.ActiveSelf);
        Assert.True(window.Find("SkipButton")!.SceneObject.ActiveSelf);
        Assert.False(window.Find("CloseButton")!.SceneObject.ActiveSelf);
        // The label shows the seconds left, here the 1 from the settings, and is emptied when the
        // countdown ends.
        Assert.Equal("1", window.Find("Countdown")!.SceneObject.GetComponent<RichLabel>()!.Text);

        world.RunFrames(61);

        Assert.True(window.Find("FinishedButton")!.SceneObject.ActiveSelf);
        Assert.Equal(string.Empty, window.Find("Countdown")!.SceneObject.GetComponent<RichLabel>()!.Text);
    }

    [Fact]
    public void AnInterstitialPanelClosesThroughItsCloseButtonAndCallsBackOnce()
    {
        using var world = new SdkWorld(PanelMode);
        using var log = new MemoryLog();
        int closed = 0;

        Assert.True(world.Sdk.ShowInterstitial("ad_interstitial_field_chest", () => closed++, 0));
        world.RunFrames(70);
        world.Click(world.Sdk.AdPanel!, "Window/CloseButton");
        world.RunFrames(5);
        // The panel is already closed, so this second click must not reach the callback again; the
        // count stays at 1.
        world.Click(world.Sdk.AdPanel!, "Window/CloseButton");

        Assert.Equal(1, closed);
        Assert.Single(log.Entries, e => e.Message == "AdsManager.OnInterstitialClosed");
    }

    [Fact]
    public void ThePanelBlocksTheInterfaceBelowIt()
    {
        using var world = new SdkWorld(PanelMode);
        var canvasRect = new RectTransform();
        var canvasObject = new SceneObject("Screen", canvasRect) { Layer = 5 };
        canvasObject.AddComponent<Canvas>().Mode = CanvasMode.Overlay;
        // Anchors from zero to one with no size delta stretch the button over the whole canvas, so
        // a click on it lands below the advert panel.
        var buttonRect = new RectTransform { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero };
        var buttonObject = new SceneObject("Under", buttonRect, canvasObject.Transform) { Layer = 5 };
        buttonObject.AddComponent<Image>();
        int clicks = 0;
        buttonObject.AddComponent<Button>().Clicked += () => clicks++;

        // This first click proves that the button can be reached without an advert. Otherwise the
        // unchanged count further down could come from a badly built canvas and not from the
        // panel.
        world.Driver.Click(buttonRect);
        Assert.Equal(1, clicks);

        world.Sdk.ShowInterstitial("ad_interstitial_buy_unit", null, 0);
        world.RunFrames(1);
        // The same click as before, now with the panel on top, must leave the count at 1.
        world.Driver.Click(buttonRect);

        Assert.Equal(1, clicks);
        Assert.Equal(SdkOverlaySortOrder, world.Sdk.AdPanel!.Transform.Parent!.SceneObject.GetComponent<Canvas>()!.SortOrder);
    }

    [Fact]
    public void ANewShowReplacesTheWaitingCallbackOfItsKind()
    {
        using var world = new SdkWorld(PanelMode);
        var first = new List<bool>();
        var second = new List<bool>();

        world.Sdk.ShowRewarded("ad_rewarded_chest", first.Add);
        world.RunFrames(2);
        // The second request arrives while the first panel is still open. The first callback is
        // dropped without any result, not even false, and the click answers only the second.
        world.Sdk.ShowRewarded("ad_rewarded_generator", second.Add);
        world.RunFrames(70);
        world.Click(world.Sdk.AdPanel!, "Window/FinishedButton");
        world.RunFrames(3);

        Assert.Empty(first);
        Assert.Equal(new[] { true }, second);
    }

    /// <summary>
    /// Both modes skip the panel; they differ only in the earned flag that the rewarded callback
    /// receives.
    /// </summary>
    public static TheoryData<string, bool> InstantModes => new()
    {
        { "instant-success", true },
        { "instant-fail", false },
    };

    [Theory]
    [MemberData(nameof(InstantModes))]
    public void InstantModesCloseAtTheNextTickNeverInsideTheCall(string mode, bool earned)
    {
        using var world = new SdkWorld("{ \"ads\": { \"mode\": \"" + mode + "\" } }");
        var rewarded = new List<bool>();
        int interstitials = 0;

        world.Sdk.ShowRewarded("ad_rewarded_chest", rewarded.Add);
        // A rewarded advert and an interstitial can wait at the same time, because each kind has
        // its own callback.
        Assert.True(world.Sdk.ShowInterstitial("ad_interstitial_field_object", () => interstitials++, 0));
        Assert.Empty(rewarded);
        Assert.Equal(0, interstitials);

        world.RunFrames(1);
        Assert.Equal(new[] { earned }, rewarded);
        Assert.Equal(1, interstitials);

        // More frames show that the callbacks were cleared after their first call and that no
        // panel was made later.
        world.RunFrames(5);
        Assert.Single(rewarded);
        Assert.Equal(1, interstitials);
        Assert.Null(world.Sdk.AdPanel);
    }

    [Fact]
    public void AvailabilityFollowsTheSettingsThePlacementListAndTheDebugSwitches()
    {
        using var world = new SdkWorld("""{ "ads": { "interstitialAvailable": false, "unavailablePlacements": ["ad_rewarded_bubble"] } }""");
        int closed = 0;
        var rewarded = new List<bool>();

        Assert.False(world.Sdk.IsInterstitialAvailable("ad_interstitial_field_object", 0));
        // A refused interstitial returns false and leaves its callback uncalled, so closed stays
        // 0.
        Assert.False(world.Sdk.ShowInterstitial("ad_interstitial_field_object", () => closed++, 0));
        Assert.False(world.Sdk.IsRewardedAvailable("ad_rewarded_bubble"));
        Assert.True(world.Sdk.IsRewardedAvailable("ad_rewarded_chest"));

        // A refused rewarded advert behaves differently: its callback still comes, with false, so
        // a caller waiting for it is not left hanging.
        world.Sdk.ShowRewarded("ad_rewarded_bubble", rewarded.Add);
        world.RunFrames(3);
        Assert.Equal(0, closed);
        Assert.Equal(new[] { false }, rewarded);

        // The switches override the loaded settings at run time. A placement turned off stays
        // unavailable even while interstitials in general are on.
        world.Sdk.InterstitialAvailable = true;
        world.Sdk.SetPlacementAvailable("ad_rewarded_bubble", true);
        world.Sdk.SetPlacementAvailable("ad_interstitial_bank_chest", false);
        Assert.True(world.Sdk.IsInterstitialAvailable("ad_interstitial_field_object", 0));
        Assert.False(world.Sdk.IsInterstitialAvailable("ad_interstitial_bank_chest", 0));
        Assert.True(world.Sdk.IsRewardedAvailable("ad_rewarded_bubble"));
    }

    [Fact]
    public void AFailingCloseCallbackIsLoggedAndTheSdkGoesOn()
    {
        using var world = new SdkWorld("""{ "ads": { "mode": "instant-success" } }""");
        using var log = new MemoryLog();
        var later = new List<bool>();

        // The exception is thrown during the tick, not in this call. It must end up in the log and
        // leave the next show working.
        world.Sdk.ShowRewarded("ad_rewarded_chest", _ => throw new InvalidOperationException("boom"));
        world.RunFrames(1);
        world.Sdk.ShowRewarded("ad_rewarded_chest", later.Add);
        world.RunFrames(1);

        Assert.Contains(log.Entries, e => e.Type == LogType.Exception && e.Message.Contains("boom", StringComparison.Ordinal));
        Assert.Equal(new[] { true }, later);
    }

    /// <summary>
    /// Written out here instead of read from the SDK, so a change of the overlay's order fails the
    /// blocking test.
    /// </summary>
    private const int SdkOverlaySortOrder = 1000;
}
