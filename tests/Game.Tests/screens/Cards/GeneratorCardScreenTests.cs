/*
 * Drives the generator card screen through its three ways of revealing a card: letting the clip
 * play, pressing skip, and firing the clip's markers by hand. Show grants the copies and sets the
 * screen up; the tests then read the created card, its counter and which of the skip and close
 * buttons is offered. At most one card may be created per showing, and the counter runs from the
 * stock before the grant to the stock after it.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using static Halvorn.Game.Tests.Screens.Cards.LibraryWorld;

namespace Halvorn.Game.Tests.Screens.Cards;

/// <summary>The generator card screen over its shipped template and clip.</summary>
[Collection("Runtime")]
public sealed class GeneratorCardScreenTests
{
    /// <summary>The copies granted as the card collector grants them, then the screen set up.</summary>
    private static GeneratorCardScreen Show(LibraryWorld w, string id, int amount)
    {
        GeneratorCardScreen screen = w.Ui.Show<GeneratorCardScreen>(GeneratorCardScreen.PanelName);
        // The grant comes before Setup, so the stock already includes the new copies: house with 1
        // owned and 2 granted holds 3, yet its counter must start at 1. An id missing from the
        // table skips the grant and goes straight to Setup.
        if (Data.Meta.Cards.HasCard(id))
        {
            Data.Meta.Cards.AddCards(id, amount);
        }

        screen.Setup(id, amount);
        return screen;
    }

    private static AnimationMarkerTrigger Marker(GeneratorCardScreen screen) =>
        screen.Panel.Transform.Find("Animator")!.SceneObject.GetComponent<AnimationMarkerTrigger>()!;

    [Fact]
    public void TheIntroRevealsACardSeenForTheFirstTimeUnlocksItAndCountsUpFromNothing()
    {
        using var w = new LibraryWorld();
        GeneratorCardScreen screen = Show(w, "mill", 3);
        // Setup alone must leave the card locked; the unlock belongs to the reveal.
        Assert.False(Data.Meta.Cards.IsCardUnlocked("mill"));
        Assert.Equal((true, false, 0), (screen.IsSkipShown, screen.IsCloseShown, screen.CardsShown));

        Assert.True(w.Chest.W.RunUntil(() => screen.Card != null, 120));

        PopupRewardAppearance card = screen.Card!;
        Assert.True(Data.Meta.Cards.IsCardUnlocked("mill"));
        Assert.True(card.IsNewBadgeShown);
        Assert.Equal("x3", card.CountText);
        Assert.Equal((false, true), (screen.IsSkipShown, screen.IsCloseShown));
        // The counter needs frames to climb. It ends at 3/2 because the stock may exceed what the
        // next level costs.
        w.Chest.W.RunFrames(30);
        Assert.Equal("3/2", card.CounterText);

        screen.CloseButton.InvokeButtonClick();
        Assert.False(w.Ui.IsShown(GeneratorCardScreen.PanelName));
    }

    [Fact]
    public void SkippingBeforeTheRevealShowsTheCardAtOnceWithItsFinalCount()
    {
        using var w = new LibraryWorld();
        Own("house", level: 2, copies: 1);
        GeneratorCardScreen screen = Show(w, "house", 2);

        screen.SkipButton.InvokeButtonClick();
        w.Chest.W.RunFrames(3);

        Assert.NotNull(screen.Card);
        Assert.Equal(("3/4", 1), (screen.Card!.CounterText, screen.CardsShown));
        Assert.Equal((false, true), (screen.IsSkipShown, screen.IsCloseShown));
    }

    [Fact]
    public void ShowCardThenShowCardForceMakesOneCardAndOnlyForcesItsFinalLook()
    {
        using var w = new LibraryWorld();
        Own("house", level: 2, copies: 1);
        GeneratorCardScreen screen = Show(w, "house", 2);

        // No frame runs between the marker and the check, so the counter still shows the stock
        // before the grant, 3 - 2 = 1.
        Marker(screen).TriggerWithId(GeneratorCardScreen.ShowCardEvent);
        PopupRewardAppearance first = screen.Card!;
        Assert.Equal("1/4", first.CounterText);
        Marker(screen).TriggerWithId(GeneratorCardScreen.ShowCardForceEvent);
        // A marker id the screen does not know must neither add a card nor disturb the count.
        Marker(screen).TriggerWithId("SomethingElse");

        Assert.Same(first, screen.Card);
        Assert.Equal(("3/4", 1), (first.CounterText, screen.CardsShown));
    }

    [Fact]
    public void ACardTheTableLacksIsLoggedAndOnlyTheCloseButtonIsOffered()
    {
        using var w = new LibraryWorld();
        using var log = new MemoryLog();

        GeneratorCardScreen screen = Show(w, "no_such_card", 2);
        Marker(screen).TriggerWithId(GeneratorCardScreen.ShowCardForceEvent);
        w.Chest.W.RunFrames(90);

        Assert.Contains(log.Errors, e => e.Contains("no_such_card", StringComparison.Ordinal));
        Assert.Equal((false, true, 0), (screen.IsSkipShown, screen.IsCloseShown, screen.CardsShown));
        screen.CloseButton.InvokeButtonClick();
        Assert.False(w.Ui.IsShown(GeneratorCardScreen.PanelName));
    }
}
