using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Tutorial;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Game.Tests.Screens.Cards;
using Halvorn.Game.Tests.Tutorial;

namespace Halvorn.Game.Tests.Screens;

/// <summary>
/// What the tutorial takes from the meta screens, checked against their own code: the unbubble popup offers only its
/// free button while a tutorial's finger hint is shown, and that button frees the piece; the chest screen counts as
/// shown from its opening until its continue closes it, its skip and continue buttons each shown only when usable.
/// </summary>
[Collection("Runtime")]
public sealed class TutorialContractTests
{
    [Fact]
    public void TheChestScreenIsShownFromItsOpeningUntilItsContinueAndOffersSkipAndContinueOnlyWhenUsable()
    {
        using var w = new ChestScreenWorld();
        Assert.False(w.Ui.IsShown(Panels.RewardScreen));

        RewardChestScreen screen = w.Open(ChestScreenWorld.Reward(null, 50, 10, ("house", 2)));
        Assert.True(w.Ui.IsShown(Panels.RewardScreen));
        Assert.False(screen.IsContinueShown);
        Assert.True(w.RunUntil(() => screen.IsSkipShown, 120), "the skip never showed while cards were still to come");
        Assert.True(w.RunUntil(() => screen.IsContinueShown, 900), "the continue never showed");
        Assert.False(screen.IsSkipShown);
        Assert.True(w.Ui.IsShown(Panels.RewardScreen));

        screen.CloseButton.InvokeButtonClick();
        w.RunFrames(30);
        Assert.False(w.Ui.IsShown(Panels.RewardScreen));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheUnbubblePopupSetUpWhileAHintIsShownOffersOnlyItsFreeButton(bool hint)
    {
        using LibraryWorld w = RewardUnbubblePopupTests.World();
        int piece = RewardUnbubblePopupTests.Piece(w, "gold_pile", 2);
        if (hint)
        {
            TutorialKit.ShowFinger(Service.TryGet<TutorialService>()!);
        }

        RewardUnbubblePopup popup = RewardUnbubblePopupTests.Open(w, piece);

        Assert.Equal((!hint, !hint, hint, !hint), (popup.IsCrystalsOffered, popup.IsAdsOffered, popup.IsFreeOffered, popup.IsCloseOffered));
        if (hint)
        {
            popup.FreeButton!.ButtonAction.InvokeButtonClick();
            w.Chest.W.RunFrames(40);
            Assert.False(Data.Battle.Pools.RewardPieceBubblePool.Has(piece));
        }
    }
}
