/*
 * Drives the merge-chains popup into tutorial mode, which hides its close button, and checks both
 * ways of getting the button back.
 */
using Client.Scripts.Ui.Controllers;
using Halvorn.Game.Tests.Ui.Popups;

namespace Halvorn.Game.Tests.Presentation.FieldPanels;

/// <summary>The merge-chains popup and its tutorial mode.</summary>
[Collection("Runtime")]
public class GeneratorChainsPopupTests
{
    [Fact]
    public void InTutorialModeTheCloseButtonStaysHiddenUntilTheTutorialAnimationsMarkerOrItsOwnClose()
    {
        foreach (bool tapped in new[] { true, false })
        {
            // Both passes need a fresh world, since the first one leaves the popup with its
            // tutorial already ended.
            using var world = new PopupWorld();
            GeneratorChainsPopup popup = world.Ui.Show<GeneratorChainsPopup>(GeneratorChainsPopup.Name);
            Assert.False(popup.IsTutorialShown);
            Assert.True(popup.CloseButtonObject!.SceneObject.ActiveSelf);

            popup.SetupForTutorial();
            Assert.True(popup.IsTutorialShown);
            Assert.False(popup.CloseButtonObject.SceneObject.ActiveSelf);

            if (tapped)
            {
                popup.HideTutorialAnimation();
                Assert.True(popup.CloseButtonObject.SceneObject.ActiveSelf);
            }
            else
            {
                // Nothing is called on the popup here: running the world must bring the button
                // back within the limit of 200.
                Assert.True(world.RunUntil(() => popup.CloseButtonObject.SceneObject.ActiveSelf, 200), "the tutorial animation's marker never showed the close button");
            }
        }
    }
}
