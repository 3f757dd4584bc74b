using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Tutorial;
using Client.Scripts.Ui.Controllers;
using Halvorn.Game.Tests.Screens.Cards;
using Halvorn.Game.Tests.Tutorial;

namespace Halvorn.Game.Tests.Screens;

/// <summary>
/// What the tutorial takes from the meta screens, checked against their own code: the unbubble popup offers only its
/// free button while a tutorial's finger hint is shown, and that button frees the piece.
/// </summary>
[Collection("Runtime")]
public sealed class TutorialContractTests
{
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
