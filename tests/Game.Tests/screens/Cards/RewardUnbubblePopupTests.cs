/*
 * Checks the popup that frees a bubbled reward piece for crystals, for an ad, or for free during
 * the tutorial. A test first builds a world with World, then puts one bubbled piece in it with
 * Piece, and lastly shows the popup for that piece with Open. The outcome is read from the piece's
 * bubble component, the crystal balance, the shown panels and the recorded clicks. Config,
 * balances and pools are reached through the static Data, so that order of calls matters. The last
 * test leaves the popup aside and checks the tutorial service and two marker components.
 */
using Halvorn.Tests.Support;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Components.Tutorial;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Tutorial;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;

namespace Halvorn.Game.Tests.Screens.Cards;

/// <summary>The reward unbubble popup over its shipped template, with one bubbled piece in a battle world.</summary>
[Collection("Runtime")]
public sealed class RewardUnbubblePopupTests
{
    /// <summary>
    /// Bubble rows exist for levels 2 and 3 only, although the piece has four levels, so level 4
    /// exercises the case without a row.
    /// </summary>
    private const string Pieces = """
        {"BubbleItemsLifeTime": 60, "BubbleItemsCooldown": 5, "BubbleItemsMaxCount": 3, "config": [
          {"Id": "gold_pile", "Levels": 4, "Reward": [{"MinLevel": 1, "Type": "Soft", "Count": 50}],
           "Bubbles": [{"Level": 2, "OpenCost": 3, "IsAvailableForAds": true}, {"Level": 3, "OpenCost": 0, "IsAvailableForAds": false}]}]}
        """;

    /// <summary>
    /// Installs the config and creates an entity with an id, a level and a running bubble, the
    /// three components the tests depend on. The world must exist first, because the entity is
    /// created in it.
    /// </summary>
    internal static int Piece(LibraryWorld w, string id, int level, double secondsLeft = 42)
    {
        Data.Configs.RewardPiecesConfig = new RewardPiecesConfig(Pieces);
        var pools = Data.Battle.Pools;
        int piece = w.Chest.World.NewEntity();
        pools.IdPool.Add(piece).Id = id;
        pools.LevelPool.Add(piece).Level = level;
        pools.RewardPieceBubblePool.Add(piece).TimeLeft = TimeSpan.FromSeconds(secondsLeft);
        return piece;
    }

    /// <summary>
    /// Registers the services by name, among them the tutorial service that a test below fetches,
    /// and starts with 10 crystals, enough for the price of 3.
    /// </summary>
    internal static LibraryWorld World(string adsMode = "instant-success", int bankLevel = 3, bool record = true)
    {
        var w = new LibraryWorld(bankLevel, adsMode, record);
        GameTables.RegisterServices("BuildingIncomeService", "GatesService", "TimeService", "TutorialService", "LevelService", "LevelMapService", "RewardPiecesService");
        Data.Meta.Crystals.CrystalsCount.Value = 10;
        return w;
    }

    /// <summary>
    /// Show yields the popup instance and Setup then ties it to the piece, so the two calls cannot
    /// be swapped.
    /// </summary>
    internal static RewardUnbubblePopup Open(LibraryWorld w, int piece)
    {
        RewardUnbubblePopup popup = w.Ui.Show<RewardUnbubblePopup>(RewardUnbubblePopup.PanelName);
        popup.Setup(piece);
        return popup;
    }

    /// <summary>
    /// A piece counts as bubbled for as long as it has the component; freeing it means the
    /// component is removed.
    /// </summary>
    private static bool Bubbled(int piece) => Data.Battle.Pools.RewardPieceBubblePool.Has(piece);

    [Theory]
    [InlineData("gold_pile", 2, true, true)]    // a row with a cost and ads
    [InlineData("gold_pile", 3, false, false)]  // a row of cost 0 refusing ads: only the close button
    [InlineData("gold_pile", 4, false, true)]   // no row: free of crystals, the ad allowed
    public void TheBuyButtonsFollowTheBubbleRow(string id, int level, bool crystals, bool ads)
    {
        using LibraryWorld w = World();
        RewardUnbubblePopup popup = Open(w, Piece(w, id, level));

        // The third value is the free button, which stays hidden in all three cases: even the row
        // that costs 0 does not bring it up outside the tutorial.
        Assert.Equal((crystals, ads, false, true), (popup.IsCrystalsOffered, popup.IsAdsOffered, popup.IsFreeOffered, popup.IsCloseOffered));
        Assert.Equal(crystals, popup.CrystalsButton != null);
        if (crystals)
        {
            Assert.Equal("<sprite=2> 3", popup.CrystalsButton!.EnabledText);
        }

        Assert.False(string.IsNullOrEmpty(popup.TimerText));
    }

    [Fact]
    public void CrystalsFreeThePieceAndCloseThePopupWhileTooFewOfThemOfferTheBankAndLeaveItBubbled()
    {
        using LibraryWorld w = World();
        int piece = Piece(w, "gold_pile", 2);
        // Two crystals against a price of 3: the press must open the bank offer and leave both the
        // piece and this popup as they were.
        Data.Meta.Crystals.CrystalsCount.Value = 2;
        RewardUnbubblePopup popup = Open(w, piece);

        popup.CrystalsButton!.ButtonAction.InvokeButtonClick();
        Assert.True(Bubbled(piece));
        Assert.True(w.Ui.IsShown(NotEnoughCrystalsPopup.PanelName));
        Assert.True(w.Ui.IsShown(RewardUnbubblePopup.PanelName));
        w.Ui.Hide(NotEnoughCrystalsPopup.PanelName);

        // With 5 crystals the same button now succeeds and 5 - 3 = 2 remain, which also shows that
        // the failed press took nothing.
        Data.Meta.Crystals.CrystalsCount.Value = 5;
        popup.CrystalsButton!.ButtonAction.InvokeButtonClick();
        // Gives the popup's closing time to finish before its visibility is read.
        w.Chest.W.RunFrames(40);

        Assert.Equal(2, Data.Meta.Crystals.CrystalsCount.Value);
        Assert.False(Bubbled(piece));
        Assert.False(w.Ui.IsShown(RewardUnbubblePopup.PanelName));
        Assert.Contains("ui_bubble_popup:ui_bubble_crystalls", w.Clicks);
    }

    [Theory]
    [InlineData("instant-success", false)]
    [InlineData("instant-fail", true)]
    public void AWatchedAdFreesThePieceAndAFailedOneLeavesItBubbledWithTheClockRunningAgain(string mode, bool stays)
    {
        using LibraryWorld w = World(mode, record: false);
        int piece = Piece(w, "gold_pile", 2);
        RewardUnbubblePopup popup = Open(w, piece);

        // The ad button is pressed through its path in the template, so a renamed or moved object
        // breaks the test as well.
        w.Chest.W.Click(popup.Panel, "PopupAnimator/AdsButton/ButtonObj");
        w.Chest.W.RunFrames(40);

        Assert.Equal(stays, Bubbled(piece));
        Assert.Equal(stays, w.Ui.IsShown(RewardUnbubblePopup.PanelName));
        if (stays)
        {
            // The component can be read only while the piece is still bubbled, hence the
            // condition. A cleared waiting flag means the failed ad no longer holds the bubble's
            // clock.
            Assert.False(Data.Battle.Pools.RewardPieceBubblePool.Get(piece).WaitingForRewarded);
        }
    }

    [Fact]
    public void DuringTheTutorialOnlyTheFreeButtonIsOfferedAndItOpensTheBubble()
    {
        using LibraryWorld w = World();
        int piece = Piece(w, "gold_pile", 2);
        // The finger goes up before the popup opens, so that the popup is set up with the tutorial
        // already active.
        Halvorn.Game.Tests.Tutorial.TutorialKit.ShowFinger(Service.TryGet<TutorialService>()!);
        RewardUnbubblePopup popup = Open(w, piece);

        Assert.Equal((false, false, true, false), (popup.IsCrystalsOffered, popup.IsAdsOffered, popup.IsFreeOffered, popup.IsCloseOffered));
        Assert.NotNull(popup.ButtonRect);
        popup.FreeButton!.ButtonAction.InvokeButtonClick();
        w.Chest.W.RunFrames(40);

        Assert.False(Bubbled(piece));
        Assert.False(w.Ui.IsShown(RewardUnbubblePopup.PanelName));
        // The whole list is compared, so a second click report, or one under another name, fails.
        Assert.Equal(["ui_bubble_popup:ui_bubble_free"], w.Clicks);
    }

    [Fact]
    public void TheTutorialServiceBlocksTheInterfaceFromAFingerUntilItsFingersAreRemovedAndItsPortalMarkersAreBareMarkers()
    {
        using LibraryWorld w = World();
        // A fresh service is used here, not the registered one, and it must start out unblocked.
        var tutorial = new TutorialService();
        Assert.False(tutorial.IsCanvasInputBlocked());
        Halvorn.Game.Tests.Tutorial.TutorialKit.ShowFinger(tutorial);
        Assert.True(tutorial.IsCanvasInputBlocked());
        tutorial.DestroyFinger();
        Assert.False(tutorial.IsCanvasInputBlocked());

        foreach (Type marker in new[] { typeof(TutorialDisablePortalComponent), typeof(TutorialPortalRewardComponent) })
        {
            Assert.True(marker.IsValueType);
            // Non-public instance fields are included, so the backing field of an auto-property
            // would be found too. The markers carry meaning by their presence alone.
            Assert.Empty(marker.GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic));
        }
    }
}
