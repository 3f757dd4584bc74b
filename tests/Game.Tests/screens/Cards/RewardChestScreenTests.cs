/*
 * Checks how the reward chest screen lays out a reward and when it lets the player leave. Each
 * test builds its own ChestScreenWorld, opens a reward in it, steps frames and reads the screen's
 * state: the cards laid out, the one in flight, and whether the skip and continue buttons show.
 * Runs go from the optional chest model through the card flights, or a skip, to the continue
 * button, and the last test presses close to see what follows. Card data and the time scale are
 * static state, so the class sits in the "Runtime" collection, whose tests xUnit does not run in
 * parallel with each other.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;

namespace Halvorn.Game.Tests.Screens.Cards;

/// <summary>The reward chest screen over the shipped templates and clips: the flights, the skips and what closing leads to.</summary>
[Collection("Runtime")]
public sealed class RewardChestScreenTests
{
    /// <summary>
    /// Makes four items out of 50 gold, 10 hammers and two kinds of card, and the tests below count
    /// on that total. With a visual such as "wooden" a chest model opens before any card is laid
    /// out.
    /// </summary>
    private static RewardData FourItems(string? visual = null) =>
        ChestScreenWorld.Reward(visual, 50, 10, ("house", 2), ("farm", 1));

    /// <summary>Runs frames until every card has landed, noting each card as it starts and the skip's state then.</summary>
    private static List<(RewardChestCard Card, bool SkipShown)> FlyAll(ChestScreenWorld w, RewardChestScreen screen, int maxFrames = 600)
    {
        // The frame limit ends the loop when the screen gets stuck, so a hang shows up as a failed
        // assertion in the caller instead of a test that never returns.
        var started = new List<(RewardChestCard, bool)>();
        for (int i = 0; i < maxFrames && !screen.IsContinueShown; i++)
        {
            w.RunFrames(1);
            RewardChestCard? card = screen.CurrentFlyCard;
            // A card stays current for many frames, so it is compared by reference with the last
            // one noted and goes in once. The skip state is therefore the one seen on the first
            // frame of that card.
            if (card != null && (started.Count == 0 || !ReferenceEquals(started[^1].Item1, card)))
            {
                started.Add((card, screen.IsSkipShown));
            }
        }

        return started;
    }

    /// <summary>
    /// Building cards are named by their config id. A card without a config must carry a resource
    /// appearance, which reads for example "Gold x50 Coins": header, count, icon.
    /// </summary>
    private static string What(RewardChestCard card) =>
        card.Config?.Id ?? card.ResourceAppearance!.HeaderText + " " + card.ResourceAppearance.CountText + " " + card.ResourceAppearance.Icon?.Name;

    [Fact]
    public void CardsFlyOneAfterTheOtherGoldHammersThenTheCardsAndSkipGoesWhenTheLastOneStarts()
    {
        using var w = new ChestScreenWorld();
        var shownEvents = 0;
        // The listener has to be in place before Open, because the event is expected by the time
        // Open returns, with no frame run.
        w.W.Events.AddListener<ChestScreenShown>(_ => shownEvents++);
        RewardChestScreen screen = w.Open(FourItems());
        Assert.Equal(1, shownEvents);

        List<(RewardChestCard Card, bool SkipShown)> started = FlyAll(w, screen);

        Assert.Equal(new[] { "Gold x50 Coins", "Hammers x10 Hammer", "house", "farm" }, started.Select(s => What(s.Card)));
        // Skip is offered for the first three of the four cards and is gone once the fourth
        // starts, as nothing is left to skip to.
        Assert.Equal(new[] { true, true, true, false }, started.Select(s => s.SkipShown));
        Assert.All(screen.Cards, c => Assert.True(c.IsFlyAnimationFinished));
        Assert.All(screen.Cards, c => Assert.Equal(Vector3.Zero, c.Panel.Transform.LocalPosition));
        Assert.True(screen.IsContinueShown);
        Assert.False(screen.IsSkipHintShown);
    }

    [Fact]
    public void EachCardStartsFlyingOnlyAfterThePreviousOneLanded()
    {
        using var w = new ChestScreenWorld();
        RewardChestScreen screen = w.Open(FourItems());
        for (int i = 0; i < 600 && !screen.IsContinueShown; i++)
        {
            w.RunFrames(1);
            int flying = screen.Cards.Count(c => !c.IsFlyAnimationFinished);
            Assert.True(flying <= 1, "two cards in flight at once");
            // All cards but the newest must have landed. With no cards yet, Take(-1) yields an
            // empty sequence and the check passes.
            Assert.All(screen.Cards.Take(screen.Cards.Count - 1), c => Assert.True(c.IsFlyAnimationFinished));
        }

        // Without this count the loop could pass on a screen that never laid out a card.
        Assert.Equal(4, screen.Cards.Count);
    }

    [Fact]
    public void SkipDuringTheChestOpeningLaysEverythingOutAndTheContinueButtonFollowsAfterTheTapDelayOnUnscaledTime()
    {
        using var w = new ChestScreenWorld();
        RewardChestScreen screen = w.Open(FourItems("wooden"));
        // After two frames the chest model is there but no card is queued or laid out, which
        // places the skip inside the opening.
        w.RunFrames(2);
        Assert.NotNull(screen.ChestModel);
        Assert.Equal(0, screen.QueuedCardsCount + screen.Cards.Count);

        // Stopping scaled time proves that the delay before the continue button runs on unscaled
        // time; on the game clock it would never end.
        Time.TimeScale = 0f;
        try
        {
            screen.SkipButton.InvokeButtonClick();
            Assert.Equal(4, screen.Cards.Count);
            Assert.All(screen.Cards, c => Assert.True(c.IsFlyAnimationFinished));
            Assert.All(screen.Cards, c => Assert.Equal(Vector3.Zero, c.Panel.Transform.LocalPosition));
            // The layout is complete within the click itself, while the continue button still
            // waits for its delay.
            Assert.False(screen.IsContinueShown);
            Assert.False(screen.IsSkipShown);

            // 500 ms of the chest table at the test runtime's frame time, with the game clock stopped.
            Assert.True(w.RunUntil(() => screen.IsContinueShown, 120));
        }
        finally
        {
            // The time scale is static, so it is restored even when an assertion throws; otherwise
            // later tests would run with a stopped clock.
            Time.TimeScale = 1f;
        }

        // The chest leaves at once and its forced state never fires "Finish": no second layout, no flight.
        w.RunFrames(60);
        Assert.Equal(new Vector3(0f, 0f, 1f), screen.ChestModel!.Transform.Find("Model")!.LocalScale);
        Assert.Equal(4, screen.Cards.Count);
        Transform slots = screen.Panel.Transform.Find("CardsRoot")!;
        // Counts the slots that hold something. Four filled slots for four cards means that no two
        // cards share one and that no second layout filled more.
        Assert.Equal(4, Enumerable.Range(0, slots.ChildCount).Count(i => slots.GetChild(i).ChildCount > 0));
    }

    [Fact]
    public void SkipWhileTheSecondCardFliesSnapsItAndPutsTheRestInPlaceWithoutFlying()
    {
        using var w = new ChestScreenWorld();
        RewardChestScreen screen = w.Open(FourItems());
        // Waits for the moment when the first card has landed and the second is still on its way,
        // which is the state the skip has to handle.
        Assert.True(w.RunUntil(() => screen.Cards.Count == 2 && screen.CurrentFlyCard is { IsFlyAnimationFinished: false }, 600));
        RewardChestCard first = screen.Cards[0];
        RewardChestCard second = screen.Cards[1];
        Assert.True(first.IsFlyAnimationFinished);

        screen.SkipButton.InvokeButtonClick();

        Assert.Equal(4, screen.Cards.Count);
        // The skip must keep the cards already laid out: the same instances stay at the front and
        // the other two are added behind them.
        Assert.Same(first, screen.Cards[0]);
        Assert.Same(second, screen.Cards[1]);
        Assert.All(screen.Cards, c => Assert.True(c.IsFlyAnimationFinished));
        Assert.All(screen.Cards, c => Assert.Equal(Vector3.Zero, c.Panel.Transform.LocalPosition));
        Assert.False(screen.Cards[2].IsFlying);
        Assert.False(screen.Cards[3].IsFlying);
        // The extra frames would reveal a flight that is still running and pulls a snapped card
        // away from its slot.
        w.RunFrames(40);
        Assert.All(screen.Cards, c => Assert.Equal(Vector3.Zero, c.Panel.Transform.LocalPosition));
        Assert.True(screen.IsContinueShown);
    }

    /// <summary>A chest of two items shows them in the middle of their row, one each side of the centre.</summary>
    [Fact]
    public void TheCardsOfARowStandCentred()
    {
        using var w = new ChestScreenWorld();
        // Zero gold makes no item, so the hammers and one card give a row of two.
        RewardChestScreen screen = w.Open(ChestScreenWorld.Reward(null, 0, 10, ("house", 1)));
        Assert.True(w.RunUntil(() => screen.IsContinueShown, 900));

        Transform slots = screen.Panel.Transform.Find("CardsRoot")!;
        float[] filled = Enumerable.Range(0, slots.ChildCount).Select(slots.GetChild)
            .Where(slot => slot.ChildCount > 0)
            .Select(slot => ((Halvorn.Engine.UI.RectTransform)slot).AnchoredPosition.X)
            .ToArray();
        Assert.Equal(2, filled.Length);
        // Two slots placed evenly around the centre have opposite X positions, so their sum is
        // zero, compared to one decimal place.
        Assert.Equal(0f, filled[0] + filled[1], 1);
    }

    [Fact]
    public void TheLastCardCannotBeSkipped()
    {
        using var w = new ChestScreenWorld();
        RewardChestScreen screen = w.Open(ChestScreenWorld.Reward(null, 0, 10, ("house", 1)));
        Assert.True(w.RunUntil(() => screen.Cards.Count == 2, 600));
        RewardChestCard last = screen.Cards[1];
        Assert.False(last.IsFlyAnimationFinished);

        // The click is raised on the button directly, whether or not it is visible, so the screen
        // itself has to ignore it for the last card.
        screen.SkipButton.InvokeButtonClick();

        Assert.False(last.IsFlyAnimationFinished);
        Assert.False(screen.IsSkipShown);
        Assert.True(w.RunUntil(() => screen.IsContinueShown, 600));
    }

    [Fact]
    public void ARewardWithNothingInItGoesStraightToTheContinueButton()
    {
        using var w = new ChestScreenWorld();
        RewardChestScreen screen = w.Open(new RewardData());
        // One frame is enough: with nothing to fly there is no landing to wait for.
        w.RunFrames(1);

        Assert.Empty(screen.Cards);
        Assert.True(screen.IsContinueShown);
    }

    [Fact]
    public void ACardSeenForTheFirstTimeIsUnlockedWhenItIsLaidOut()
    {
        using var w = new ChestScreenWorld();
        // The card must start out locked, or the unlock below would prove nothing.
        Assert.False(Data.Meta.Cards.IsCardUnlocked("mill"));
        RewardChestScreen screen = w.Open(ChestScreenWorld.Reward(null, 0, 0, ("mill", 1)));
        w.RunFrames(1);

        Assert.True(Data.Meta.Cards.IsCardUnlocked("mill"));
        // After a single frame the card is still the current one, so the unlock does not wait for
        // the landing. The badge has to show even though the card already counts as unlocked by
        // then.
        PopupRewardAppearance card = screen.CurrentFlyCard!.CardAppearance!;
        Assert.True(card.IsNewBadgeShown);
    }

    [Fact]
    public void MoreItemsThanSlotsAreLoggedAndWhatFitsIsLaidOut()
    {
        using var w = new ChestScreenWorld();
        string[] ids = { "house", "farm", "mill", "bakery", "smithy", "tavern", "market", "barracks" };
        // Gold, hammers and eight cards make ten items, two more than the screen has slots for.
        RewardData reward = ChestScreenWorld.Reward(null, 5, 5, ids.Select(id => (id, 1)).ToArray());
        RewardChestScreen screen = w.Open(reward);
        w.RunFrames(1);

        Assert.Equal(8, screen.Cards.Count + screen.QueuedCardsCount);
        Assert.Contains(w.W.World.Log.Errors, e => e.Contains("10 items and the screen 8 slots", StringComparison.Ordinal));
    }

    public static TheoryData<bool, bool, string?, string[], bool> Closings => new()
    {
        // isGates, buffs, placement, requests filed by the screen, gate event
        { false, false, "ad_interstitial_field_chest", new[] { "ad_interstitial_field_chest" }, false },
        { false, false, null, Array.Empty<string>(), false },
        { true, false, "ad_interstitial_level_chest", new[] { "ad_interstitial_level_chest" }, true },
        // With the buffs popup the placement goes to it, and it files the request when it closes.
        { false, true, "ad_interstitial_frontier_chest", Array.Empty<string>(), false },
    };

    [Theory]
    [MemberData(nameof(Closings))]
    public void ClosingFilesTheInterstitialOrHandsItToTheBuffsPopupAndOnlyAFinalGateTellsTheGate(
        bool isGates, bool buffs, string? placement, string[] requests, bool gateEvent)
    {
        using var w = new ChestScreenWorld();
        // Collects the flag of each gate event, so the final comparison covers both the value and
        // the number of events; an ordinary chest must leave the list empty.
        var gate = new List<bool>();
        w.W.Events.AddListener<GatesRewardPopupClosed>(e => gate.Add(e.CanGiveReward));
        RewardChestScreen screen = w.Open(ChestScreenWorld.Reward(null, 0, 5), isGates, placement, skipSoft: isGates || buffs, buffs: buffs);
        Assert.True(w.RunUntil(() => screen.IsContinueShown, 600));
        // Reaching the continue button files nothing yet; the request belongs to the closing.
        Assert.Empty(w.Requests());

        screen.CloseButton.InvokeButtonClick();

        Assert.False(w.Ui.IsShown(Panels.RewardScreen));
        Assert.Equal(requests, w.Requests());
        // SingleOrDefault throws when there is more than one match, so this also fails if the
        // popup is shown twice.
        BuffsReceivedPopup? popup = w.Shown.OfType<BuffsReceivedPopup>().SingleOrDefault();
        Assert.Equal(buffs, popup != null);
        if (popup != null)
        {
            Assert.Equal(placement, popup.Placement);
        }

        Assert.Equal(gateEvent ? new[] { true } : Array.Empty<bool>(), gate);
    }
}
