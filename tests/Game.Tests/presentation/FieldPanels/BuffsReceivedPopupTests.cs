/*
 * Runs the popup of received perks twice, each time in a fresh PopupWorld with one income and one
 * warrior perk: one pass presses the skip, the other waits for the intro to end. Both passes must
 * lose the skip, close within a bounded number of frames and log no errors.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Game.Tests.Ui.Popups;

namespace Halvorn.Game.Tests.Presentation.FieldPanels;

/// <summary>The popup of the frontier perks just received: its perk lines and its skippable intro.</summary>
[Collection("Runtime")]
public class BuffsReceivedPopupTests
{
    [Fact]
    public void TheSkipJumpsPastTheIntroAndTheIntrosEndRemovesTheSkipByItself()
    {
        // The world is built inside the loop, so the second pass gets a new popup whose skip is
        // shown again.
        foreach (bool pressed in new[] { true, false })
        {
            using var world = new PopupWorld();
            Data.Configs.PerksConfig = new Client.Scripts.Korvath.Configs.PerksConfig(Resources.Load<TextAsset>("Configs/perks_config")!.Text);
            BuffsReceivedPopup popup = world.Ui.Show<BuffsReceivedPopup>(BuffsReceivedPopup.Name);
            popup.Setup(new RewardData { Perks = { "income1", "warrior1" } }, string.Empty, true);
            Assert.Equal("income1", popup.IncomePerk!.PerkId);
            Assert.Equal("warrior1", popup.WarriorPerk!.PerkId);
            Assert.True(popup.IsSkipShown);

            if (pressed)
            {
                popup.SkipButtonOnTriggered();
                // The skip is gone within the press itself, while the animator is given three
                // frames to reach its idle state.
                Assert.False(popup.IsSkipShown);
                world.RunFrames(3);
                Assert.True(popup.Panel.Bind<Client.Scripts.Ui.AnimatorBind>("PopupAnimator").IsStateActive("PopupIdle"));
            }
            else
            {
                Assert.True(world.RunUntil(() => !popup.IsSkipShown, 200), "the intro's end never removed the skip");
            }

            // Without a placement the close asks for no interstitial.
            popup.CloseButtonOnTriggered();
            Assert.True(world.RunUntil(() => !world.Ui.IsShown(BuffsReceivedPopup.Name), 60));
            Assert.Empty(world.World.Log.Errors);
        }
    }
}
