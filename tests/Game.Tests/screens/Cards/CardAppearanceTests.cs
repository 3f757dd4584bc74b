/*
 * Checks what a card shows in the frame of its rarity, using the shipped card table and the player
 * data in Data.Meta. Tests first put the owned copies, level and hammers in place, then build the
 * card through the Card helper, because the card reads that state when it is set up. With a
 * reward, the card starts at the count held before it and ShowIdleAnimation counts up as frames
 * run.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;

namespace Halvorn.Game.Tests.Screens.Cards;

/// <summary>A card in its shipped rarity frame: its start state, its count-up after a reward and its locks.</summary>
[Collection("Runtime")]
public sealed class CardAppearanceTests
{
    /// <summary>
    /// Builds the card in the order it needs: the frame for its rarity, Init on that frame's panel,
    /// the reward, then SetupCard. The reward must be in place before SetupCard, since the start
    /// count is read right afterwards.
    /// </summary>
    private static PopupRewardAppearance Card(ChestScreenWorld w, string id, RewardData? reward = null)
    {
        CardInfo info = Data.Configs.CardsConfig!.GetCardInfoById(id)!;
        CardRarity frame = w.Ui.CreateSubpanel<CardRarity>(CardRarity.FrameOf(info.RarityType)!, w.Ui.RootTransform);
        var card = new PopupRewardAppearance();
        card.Init(frame.Panel);
        card.RewardData = reward;
        card.SetupCard(info);
        return card;
    }

    /// <summary>
    /// The price of leaving a level is stored with the next level's data, hence level + 1. The
    /// level passed in must therefore be below the card's maximum.
    /// </summary>
    private static int CostCards(string id, int level) =>
        Data.Configs.CardsConfig!.GetCardInfoById(id)!.GetLevelDataForLevel(level + 1)!.CostCards;

    [Fact]
    public void AFirstCopyFromAChestStartsAsANewCardAtZeroAndCountsUpToOne()
    {
        using var w = new ChestScreenWorld();
        Data.Meta.Cards.UnlockCard("house");
        RewardData reward = ChestScreenWorld.Reward(null, 0, 0, ("house", 1));
        // Granting puts the copy in the player's data before the card is built. One copy owned
        // minus one received gives the start count of 0.
        ChestScreenWorld.Grant(reward);
        int cost = CostCards("house", 1);

        PopupRewardAppearance card = Card(w, "house", reward);
        Assert.True(card.IsNewBadgeShown);
        Assert.False(card.IsLevelShown);
        Assert.Equal("0/" + cost, card.CounterText);
        Assert.Equal(0f, card.ProgressFill);

        card.ShowIdleAnimation();
        w.RunFrames(30);
        Assert.Equal("1/" + cost, card.CounterText);
        Assert.Equal(1f / cost, card.ProgressFill, 4);
        Assert.True(card.IsNewBadgeShown);
    }

    [Fact]
    public void CopiesSpentOnTheUnlockOrALevelUpNeverShowANegativeStartCount()
    {
        using var w = new ChestScreenWorld();
        // The chest's three copies were all spent (the unlock and a level-up): the card owns fewer than it received.
        Data.Meta.Cards.UnlockCard("house");
        Data.Meta.Cards.AddCards("house", 1);
        // This reward is not granted, so the card owns 1 copy but received 3. The difference of -2
        // has to be shown as 0.
        RewardData reward = ChestScreenWorld.Reward(null, 0, 0, ("house", 3));

        PopupRewardAppearance card = Card(w, "house", reward);
        Assert.Equal("0/" + CostCards("house", 1), card.CounterText);
        Assert.Equal(0f, card.ProgressFill);
    }

    [Fact]
    public void TheCountUpShowsOnlyWholeNumbersCutTowardZeroAndEndsExactlyOnTheCopiesOwned()
    {
        using var w = new ChestScreenWorld();
        Data.Meta.Cards.UnlockCard("farm");
        Data.Meta.Cards.SetCardLevel("farm", 5);
        Data.Meta.Cards.AddCards("farm", 3);
        RewardData reward = ChestScreenWorld.Reward(null, 0, 0, ("farm", 7));
        // The 3 copies held plus the 7 granted make 10, so the counter has to run from 3 to 10.
        ChestScreenWorld.Grant(reward);
        int cost = CostCards("farm", 5);
        PopupRewardAppearance card = Card(w, "farm", reward);
        Assert.Equal("3/" + cost, card.CounterText);

        var seen = new List<string>();
        card.ShowIdleAnimation();
        // Read frame by frame, so that a fraction or a step backwards in the middle of the count
        // is caught as well as a wrong end value.
        for (int i = 0; i < 30; i++)
        {
            w.RunFrames(1);
            seen.Add(card.CounterText);
        }

        Assert.All(seen, text => Assert.Matches(@"^\d+/\d+$", text));
        List<int> counts = seen.Select(t => int.Parse(t.Split('/')[0], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(counts.OrderBy(c => c), counts);
        Assert.Equal(10, counts[^1]);
        // At least one value between the ends proves that the counter ran and did not jump from 3
        // to 10.
        Assert.Contains(counts, c => c > 3 && c < 10);
    }

    [Fact]
    public void AtTheMaximumLevelTheCounterShowsOnlyTheCopiesAndTheBarIsFull()
    {
        using var w = new ChestScreenWorld();
        Data.Meta.Cards.UnlockCard("house");
        CardInfo info = Data.Configs.CardsConfig!.GetCardInfoById("house")!;
        // At the maximum there is no next level to pay for, so the counter has no cost part and
        // the bar is full whatever the number of copies.
        Data.Meta.Cards.SetCardLevel("house", info.MaxLevel);
        Data.Meta.Cards.AddCards("house", 4);

        PopupRewardAppearance card = Card(w, "house");
        Assert.Equal("4", card.CounterText);
        Assert.Equal(1f, card.ProgressFill);
    }

    [Fact]
    public void ACardAboveThePlayersLevelAndOneNeverFoundAreLockedWithTheirOwnTexts()
    {
        using var w = new ChestScreenWorld();
        // The barracks card is held back by the player's level, while the mill card is only
        // missing from the collection. Both count as locked, but the second has no padlock and its
        // own text.
        PopupRewardAppearance future = Card(w, "barracks");
        Assert.True(future.IsLocked);
        Assert.False(future.IsProgressShown);
        Assert.Equal("Unlocks at level 9", future.LockedText);

        PopupRewardAppearance notFound = Card(w, "mill");
        Assert.True(notFound.IsLocked);
        Assert.False(notFound.IsPadlockShown);
        Assert.Equal("Not found yet", notFound.LockedText);
    }

    /// <summary>
    /// Copies equal the exact cost in both cases, so the hammers alone decide. The arrow and the
    /// plain cards state exclude each other.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1000, true)]
    public void TheUpgradeArrowNeedsBothTheCopiesAndTheHammers(double hammers, bool arrow)
    {
        using var w = new ChestScreenWorld();
        Data.Meta.Cards.UnlockCard("house");
        Data.Meta.Cards.AddCards("house", CostCards("house", 1));
        Data.Meta.HammersCount.Value = new LargeNumber(hammers);

        PopupRewardAppearance card = Card(w, "house");
        Assert.Equal(arrow, card.IsUpgradeArrowShown);
        Assert.Equal(!arrow, card.IsCardsStateShown);
    }

    [Fact]
    public void TheResourceCardShowsItsAmountAfterAnX()
    {
        using var w = new ChestScreenWorld();
        CardResource frame = w.Ui.CreateSubpanel<CardResource>(CardResource.Name, w.Ui.RootTransform);
        var card = new ResourceCardAppearance();
        card.Init(frame.Panel);
        card.SetupText("12");
        Assert.Equal("x12", card.CountText);
    }
}
