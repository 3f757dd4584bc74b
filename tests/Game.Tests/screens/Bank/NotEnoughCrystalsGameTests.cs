/*
 * Boots the game and follows one failed purchase from the bank through the hammer popup to the
 * crystal popup and back to the bank. It relies on the services the booted level provides instead
 * of the ones BankWorld assembles, and frames are run before each click so that the popup is ready
 * for it.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Controllers;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Game.Tests.Foundation.Startup;
using Halvorn.Game.Tests.World.Level;

namespace Halvorn.Game.Tests.Screens.Bank;

/// <summary>A crystal spend that falls short in the booted game: the level's own services answer it with the popup.</summary>
[Collection("Runtime")]
public sealed class NotEnoughCrystalsGameTests
{
    [Fact]
    public void A_hammer_pack_bought_with_too_few_crystals_opens_the_not_enough_crystals_popup_whose_button_opens_the_crystal_shelf()
    {
        using StartupWorld world = BootedGame.BootClearField(3, 540, 960, out DefaultBattleController _);
        UiManager ui = Service.Require<UiManager>(nameof(NotEnoughCrystalsGameTests));
        // One crystal is too few for the first hammer pack, yet not zero, so a partial payment
        // would show in the balance checked after the click.
        Data.Meta.Crystals.CrystalsCount.Value = 1;
        BankScreen bank = BankScreen.Show(BankShelfType.Hammers, BankOpenReason.HammersPlus)!;
        world.RunFrames(40);
        bank.GetShelf<BankCardShelf>(BankShelfType.Hammers)!.Cards[0].OnClick();
        BuyHammersPopup buy = ui.TryGet<BuyHammersPopup>(BuyHammersPopup.PanelName)!;
        world.RunFrames(30);

        world.Driver.Click(buy.Panel.Transform, "PopupAnimator/ButtonHammers");

        Assert.Equal(1, Data.Meta.Crystals.CrystalsCount.Value);
        NotEnoughCrystalsPopup? popup = ui.TryGet<NotEnoughCrystalsPopup>(NotEnoughCrystalsPopup.PanelName);
        Assert.NotNull(popup);
        Assert.Equal(BankOpenReason.NotEnoughCrystals, popup.BankOpenReason);
        world.RunFrames(30);
        world.Driver.Click(popup.Panel.Transform, "PopupAnimator/ButtonCrystals");
        Assert.False(ui.IsShown(NotEnoughCrystalsPopup.PanelName));
        // The bank was opened on the hammers shelf; the same instance must now hold the new shelf
        // and the popup's reason.
        Assert.Equal((BankShelfType.Crystals, BankOpenReason.NotEnoughCrystals), (bank.Shelf, bank.OpenReason));
        Assert.Empty(world.Log.Errors);
    }
}
