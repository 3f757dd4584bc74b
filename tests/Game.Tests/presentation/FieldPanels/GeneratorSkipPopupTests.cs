/*
 * Covers one popup class, GeneratorBuildingSkipPopup, shown under two panel names: as the skip
 * popup during a cooldown and as the recharge popup in ReadyToSkip. Both tests take the single
 * piece of the first set to reach the state they need. They then show the popup and call Setup
 * with the same panel name and the generator entity, before any price button is read.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Game.Tests.Heroes.Generator;
using static Halvorn.Game.Tests.Heroes.Generator.GeneratorKit;

namespace Halvorn.Game.Tests.Presentation.FieldPanels;

/// <summary>The generator's skip and recharge popups over their price buttons.</summary>
[Collection("Runtime")]
public class GeneratorSkipPopupTests
{
    [Fact]
    public void TheSkipPopupOffersAnAdvertAndCrystalsAndClosesItselfWhenTheCooldownEnds()
    {
        using var kit = new GeneratorKit(Generators(Set(10, ("gold_pile", 1, 1, 1)) + "," + Set(10, ("gold_pile", 1, 1, 1))));
        kit.StartGenerating();
        kit.TakePiece();
        Assert.Equal(GeneratorState.Cooldown, kit.State.State);
        UiManager ui = kit.Rewards.Ui;

        GeneratorBuildingSkipPopup popup = ui.Show<GeneratorBuildingSkipPopup>(Panels.GeneratorSkipPopup);
        popup.Setup(Panels.GeneratorSkipPopup, kit.GeneratorEntity);

        // The skip popup carries both price buttons; under the recharge name the same class has no
        // advert button.
        Assert.NotNull(popup.AdsSkipButton);
        Assert.Equal("ad_rewarded_generator", popup.AdsSkipButton!.Placement);
        Assert.Equal(kit.Generator.GetSkipCrystalsPrice(kit.State), popup.CrystalsSkipButton!.CrystalsCount);
        Assert.NotEqual(string.Empty, popup.TimeLeftText);

        // Nobody presses anything: a step of 11 outlasts the cooldown, and the frames after it let
        // the popup close.
        kit.Frame(11);
        kit.Rewards.Attack.Kit.Test.RunFrames(30);
        Assert.False(ui.IsShown(Panels.GeneratorSkipPopup));
    }

    [Fact]
    public void APaidRechargeTakesTheCrystalsSkipsTheWaitAndClosesWhileTooFewCrystalsChangeNothing()
    {
        using var kit = new GeneratorKit(Generators(Set(0, ("chest_key", 1, 1, 1)) + "," + Set(5, ("gold_pile", 1, 2, 1))));
        kit.StartGenerating();
        kit.TakePiece();
        Assert.Equal(GeneratorState.ReadyToSkip, kit.State.State);
        UiManager ui = kit.Rewards.Ui;
        // One crystal short of the price of 5, so the first press must leave state and balance as
        // they are.
        Data.Meta.Crystals.CrystalsCount.Value = 4;

        GeneratorBuildingSkipPopup popup = ui.Show<GeneratorBuildingSkipPopup>(Panels.GeneratorRechargePopup);
        popup.Setup(Panels.GeneratorRechargePopup, kit.GeneratorEntity);
        Assert.Null(popup.AdsSkipButton);
        CrystalsPriceButton crystals = popup.CrystalsSkipButton!;
        Assert.Equal(5, crystals.CrystalsCount);

        crystals.ButtonAction.InvokeButtonClick();
        Assert.Equal(GeneratorState.ReadyToSkip, kit.State.State);
        Assert.Equal(4, Data.Meta.Crystals.CrystalsCount.Value);

        // 9 less the price of 5 leaves 4, and the skip count of 1 shows that the refused press was
        // not counted.
        Data.Meta.Crystals.CrystalsCount.Value = 9;
        crystals.ButtonAction.InvokeButtonClick();
        Assert.Equal(4, Data.Meta.Crystals.CrystalsCount.Value);
        Assert.Equal(1, kit.State.SkipsForCrystals);
        kit.Rewards.Attack.Kit.Test.RunFrames(30);
        kit.Frame();
        Assert.False(ui.IsShown(Panels.GeneratorRechargePopup));
        Assert.Equal(GeneratorState.ReadyToGenerate, kit.State.State);
    }
}
