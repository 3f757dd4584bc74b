/*
 * Tests when a requested interstitial may show, with PacingWorld moving the clocks by hand.
 * Request creates a waiting entity with a timer; each Frame advances both clocks and runs the
 * block system, then the delayed system, which shows a due request or holds it back. Returning
 * from a long absence sets a hard block, while a new level or a claimed gate sets a soft one.
 * Shown and Requests reveal the outcome after each frame.
 */
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Services;
using Halvorn.Game.Tests.Foundation.Configs;

namespace Halvorn.Game.Tests.Economy.Ads;

/// <summary>Delays per placement, the three kinds of block, and the one show per frame of the delayed requests.</summary>
[Collection("Runtime")]
public class InterstitialPacingTests
{
    private const string BuyUnit = "ad_interstitial_buy_unit";
    private const string FieldObject = "ad_interstitial_field_object";
    private const string FieldChest = "ad_interstitial_field_chest";

    /// <summary>
    /// Entries are split at commas, trimmed and matched with case. An unreadable number is passed
    /// over, so "soon" followed by 7 gives 7, while of two readable entries the first wins. A
    /// placement without a readable entry has no delay.
    /// </summary>
    [Theory]
    [InlineData(null, BuyUnit, 0d)]
    [InlineData("", BuyUnit, 0d)]
    [InlineData("ad_interstitial_field_object:45,ad_interstitial_buy_unit:20", BuyUnit, 20d)]
    [InlineData("ad_interstitial_field_object:45,ad_interstitial_buy_unit:20", FieldChest, 0d)]
    [InlineData("  ad_interstitial_buy_unit : 2.5 , x:1 ", BuyUnit, 2.5d)]
    [InlineData("AD_INTERSTITIAL_BUY_UNIT:20", BuyUnit, 0d)]
    [InlineData("ad_interstitial_buy_unit:20,ad_interstitial_buy_unit:30", BuyUnit, 20d)]
    [InlineData("ad_interstitial_buy_unit:soon,ad_interstitial_buy_unit:7", BuyUnit, 7d)]
    [InlineData("ad_interstitial_buy_unit", BuyUnit, 0d)]
    public void TheDelayOfAPlacementIsItsFirstReadableEntry(string? text, string placement, double seconds)
    {
        var delays = new InterstitialShowDelays();
        Assert.Equal(TimeSpan.FromSeconds(seconds), delays.Get(placement, text));
    }

    [Fact]
    public void AnUnreadableEntryIsLoggedOncePerTextAndARepeatedLookupAllocatesNothing()
    {
        using var log = new ThreadLog();
        var delays = new InterstitialShowDelays();
        const string text = "ad_interstitial_buy_unit:x,ad_interstitial_field_object:3";

        delays.Get(BuyUnit, text);
        delays.Get(FieldObject, text);
        // The count starts after the two lookups above, which have already done the parsing and
        // logging for this text. The loop then measures only repeated lookups.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            delays.Get(FieldObject, text);
        }

        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        // Two placements were looked up in the same text, yet the bad entry is reported once.
        Assert.Single(log.Errors, e => e.Contains("ad_interstitial_buy_unit:x", StringComparison.Ordinal));
        Assert.Equal(TimeSpan.FromSeconds(3), delays.Get(FieldObject, text));
    }

    [Fact]
    public void ARequestShowsOnceItsDelayPassedOnTheSimulationClock()
    {
        using var w = new PacingWorld(delays: BuyUnit + ":20");
        w.Request(BuyUnit);
        w.Request(BuyUnit);
        // A second request for a placement that is already waiting adds no second entity.
        Assert.Single(w.Requests());

        // Nineteen one-second frames bring the timer to 19 of the 20 seconds; the next frame
        // reaches the delay and shows the ad.
        for (int i = 0; i < 19; i++)
        {
            w.Frame();
        }

        Assert.Equal(0, w.Shown);
        w.Frame();
        Assert.Equal(1, w.Shown);
        Assert.Empty(w.Requests());
    }

    [Theory]
    [InlineData(180, InterstitialBlockMode.None)]
    [InlineData(181, InterstitialBlockMode.Hard)]
    public void OnlyAnAbsenceLongerThanTheMinimizeDurationSetsTheHardBlock(double secondsAway, InterstitialBlockMode expected)
    {
        using var w = new PacingWorld();
        // ReturnAfter already counts in the one second of the following Frame, so the absence is
        // exactly secondsAway when the systems run. At 180 it only equals the limit and sets no
        // block.
        w.ReturnAfter(secondsAway);
        w.Frame();
        Assert.Equal(expected, w.Strongest);
    }

    [Fact]
    public void AHardBlockFreezesTheTimersResetOnReturnAndItsExpiryDropsTheWaitingRequests()
    {
        using var w = new PacingWorld(minimizeDelay: 30);
        w.Request(FieldChest);
        w.Frame(5);
        Assert.Equal(1, w.Shown);

        w.Request(BuyUnit);
        w.ReturnAfter(600);
        w.Frame();
        // The focus marker is meant to last one frame. Left in place, it would be found again by
        // the later frames, and the block is meant to run out in them.
        w.EndFocus();
        Assert.Equal(InterstitialBlockMode.Hard, w.Strongest);
        Assert.Equal([(BuyUnit, 0d)], w.Requests());

        // During these 30 seconds the request's timer stands at 0 although it has no delay to wait
        // for. The 31st frame ends the block and discards the request instead of showing it.
        for (int i = 0; i < 30; i++)
        {
            w.Frame();
        }

        Assert.Equal([(BuyUnit, 0d)], w.Requests());
        Assert.Equal(1, w.Shown);

        w.Frame();
        Assert.Equal(InterstitialBlockMode.None, w.Strongest);
        Assert.Empty(w.Requests());
        Assert.Equal(1, w.Shown);
    }

    [Fact]
    public void ASoftBlockLetsTimersGrowAndShowsOnlyRequestsThatMaySkipIt()
    {
        using var w = new PacingWorld(chunkDelay: 120);
        w.ClaimGateReward();
        w.Frame();
        Assert.Equal(InterstitialBlockMode.Soft, w.Strongest);

        w.Request(FieldObject);
        w.Frame(2);
        Assert.Equal(0, w.Shown);
        // Unlike under a hard block, the timer runs on, here to 2 seconds, but the request may not
        // show.
        Assert.Equal(2d, w.Requests().Single().Seconds, 6);

        w.Request(FieldChest, skipSoftBlock: true);
        w.Frame();
        Assert.Equal([FieldChest], w.ShownPlacements);
        // The show clears every waiting request, including FieldObject, which was still held by
        // the block.
        Assert.Empty(w.Requests());
        Assert.True(w.Interstitials.CanShowInterstitial(FieldChest, canSkipSoftBlock: true));
        Assert.False(w.Interstitials.CanShowInterstitial(FieldChest, canSkipSoftBlock: false));
    }

    [Fact]
    public void TwoSoftBlocksExpireSeparatelyAndTheFirstExpiryAlreadyDropsTheRequests()
    {
        using var w = new PacingWorld(chunkDelay: 10);
        w.World.GetPool<NewLevelStartedComponent>().Add(w.World.NewEntity());
        w.Frame();
        // The marker is removed by hand after one frame so that it stands for a single level
        // start, giving one block.
        w.DeleteAll<NewLevelStartedComponent>();
        w.Frame(4);
        w.ClaimGateReward();
        w.Frame();
        w.DeleteAll<GatesComponent>();
        Assert.Equal(2, w.World.Filter<InterstitialsBlockedComponent>().End().Count);

        w.Request(FieldObject);
        // The blocks were set at seconds 1 and 6 and last 10 seconds each. This frame lands on
        // second 12, past the first end at 11 but before the second at 16.
        w.Frame(6);
        Assert.Equal(1, w.World.Filter<InterstitialsBlockedComponent>().End().Count);
        Assert.Equal(InterstitialBlockMode.Soft, w.Strongest);
        Assert.Empty(w.Requests());
        Assert.Equal(0, w.Shown);
    }

    [Fact]
    public void ADragPostponesTheShowButNotTheTimer()
    {
        using var w = new PacingWorld(delays: FieldObject + ":3");
        w.Request(FieldObject);
        int dragged = w.World.NewEntity();
        w.World.GetPool<DragStartComponent>().Add(dragged);
        w.Frame(5);
        Assert.Equal(0, w.Shown);
        Assert.Equal(5d, w.Requests().Single().Seconds, 6);

        w.World.DelEntity(dragged);
        // The timer passed its 3 seconds during the drag, so a hundredth of a second is enough to
        // show the ad once the drag entity is gone.
        w.Frame(0.01);
        Assert.Equal(1, w.Shown);
    }

    [Fact]
    public void OnlyOneInterstitialShowsPerFrameAndTheOtherRequestsGoWithIt()
    {
        using var w = new PacingWorld();
        w.Startup.Sdk.SetPlacementAvailable(BuyUnit, false);
        w.Request(FieldObject);
        w.Request(FieldChest);
        w.Request("ad_interstitial_level_chest");
        w.Frame();

        Assert.Equal(1, w.Shown);
        Assert.Single(w.ShownPlacements);
        // The two requests that did not show are dropped with the one that did, so they cannot
        // follow in the next frames.
        Assert.Empty(w.Requests());
    }

    [Fact]
    public void ARefusedPlacementKeepsWaitingWhileTheNextDueOneShows()
    {
        using var w = new PacingWorld();
        w.Request(FieldObject);
        w.Request(FieldChest);
        // FieldObject is due as well but has no ad available. Its refusal must not use up the
        // frame's one show, which goes to FieldChest.
        w.Startup.Sdk.SetPlacementAvailable(FieldObject, false);
        w.Frame();

        Assert.Equal([FieldChest], w.ShownPlacements);
    }
}
