using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Controllers;
using Client.Scripts.Tools.Services;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Engine.UI;
using Halvorn.Game.Tests.Foundation.Startup;
using Halvorn.Game.Tests.World.Level;

namespace Halvorn.Game.Tests.World.CameraFraming;

/// <summary>
/// The field band keeps the right-bottom row's drawn top from the last time the row changed: the gold counter changes
/// the resource bar every few frames, the row changes only when a hero timer or the HUD bonus comes, goes or moves.
/// With the retained-state checks on, every frame compares the kept band with a fresh measurement of every bar.
/// </summary>
[Collection("Runtime")]
public class HudFieldBandTests
{
    [Fact]
    public void TheBandFollowsTheRightBottomRowWhileTheGoldChangesEveryFrame()
    {
        using (KeptResultsChecking.On())
        {
            using StartupWorld world = BootedGame.BootClearField(8, 540, 960, out DefaultBattleController _);
            MainScreen screen = MainScreen.TryGetShown()!;
            DevelopmentBattleTools.SummonHero(DevelopmentBattleTools.SummonKeyHeroes[0]);
            RunWithGold(world, 60);
            float timers = screen.FieldView.Band!.Value.Bottom;

            // The row raised over the bar: the band starts higher by as much, though the gold changed in between.
            RectTransform row = screen.TryGetSubpanel<MainRightBottomSubpanel>()!.Container;
            row.LocalPosition += new Vector3(0f, 40f, 0f);
            RunWithGold(world, 10);
            float raised = screen.FieldView.Band!.Value.Bottom;
            Assert.True(raised > timers + 10f, $"the band starts at {raised} with the row raised, at {timers} before");

            row.LocalPosition -= new Vector3(0f, 40f, 0f);
            RunWithGold(world, 10);
            Assert.Equal(timers, screen.FieldView.Band!.Value.Bottom);
            BootedGame.AssertOnlyKnownErrors(world);
        }
    }

    private static void RunWithGold(StartupWorld world, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Data.Battle.Empty.MoneyCount.Value = Data.Battle.Empty.MoneyCount.Value + new LargeNumber(7);
            world.RunFrames(1);
        }
    }
}
