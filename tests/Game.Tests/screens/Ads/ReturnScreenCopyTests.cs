using System.Globalization;
using System.Text;
using Client.Scripts.Korvath.Controllers;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Engine.UI;
using Halvorn.Game.Tests.Foundation.Startup;
using Halvorn.Game.Tests.Tutorial;
using Halvorn.Game.Tests.World.Level;

namespace Halvorn.Game.Tests.Screens.Ads;

/// <summary>
/// The return screen's copy made with the level: shown from it, the screen joins the canvas where a copy made in its
/// frame would and draws, frame after frame through its show animation, exactly what that copy draws.
/// </summary>
[Collection("Runtime")]
public sealed class ReturnScreenCopyTests
{
    [Fact]
    public void A_return_screen_shown_from_its_copy_made_with_the_level_draws_what_one_copied_in_its_frame_draws()
    {
        (string fresh, int freshPlace, int freshChildren) = ShowReturnScreen(prepared: false);
        (string prepared, int preparedPlace, int preparedChildren) = ShowReturnScreen(prepared: true);

        Assert.Equal(freshChildren - 1, freshPlace);
        Assert.Equal(freshPlace, preparedPlace);
        Assert.Equal(freshChildren, preparedChildren);
        Assert.Contains("Welcome back!", fresh, StringComparison.Ordinal);
        Assert.Equal(fresh, prepared);
    }

    /// <summary>
    /// Boots level 10, shows the return screen a few frames in (from a copy made at the start when
    /// <paramref name="prepared"/>) and returns the interface canvas's commands of each frame that follows, the
    /// screen's place among the canvas root's children and their count.
    /// </summary>
    private static (string Commands, int Place, int Children) ShowReturnScreen(bool prepared)
    {
        using StartupWorld world = BootedGame.Boot(out _, out DefaultBattleController _, currentLevel: 10, tutorials: TutorialsAtBoot.Off, systemClock: new StoppedClock());
        UiManager ui = Service.TryGet<UiManager>()!;
        if (prepared)
        {
            ui.PreparePanel(ReturnPopup.Name);
            Assert.True(ui.HasPreparedPanel(ReturnPopup.Name));
        }

        world.RunFrames(5);
        var popup = ui.Show<ReturnPopup>(ReturnPopup.Name);
        popup.Setup(new LargeNumber(28_400d), new LargeNumber(600d), TimeSpan.FromHours(3));
        Assert.False(ui.HasPreparedPanel(ReturnPopup.Name));
        Transform screen = popup.Panel.Transform;
        Assert.Same(ui.RootTransform, screen.Parent);

        var commands = new StringBuilder();
        for (int frame = 0; frame < 40; frame++)
        {
            world.RunFrames(1);
            UiDrawList list = world.Test.Runtime.Frame.AllCanvases.Single(l => l.Canvas == ui.Canvas);
            commands.Append("frame ").Append(frame).Append('\n');
            foreach (UiCommand c in list.Commands)
            {
                commands.Append(CultureInfo.InvariantCulture, $"{c.Kind} {c.C0} {c.C1} {c.C2} {c.C3} {c.Uv0} {c.Uv2} {c.Color} {c.Texture} {c.Font} {c.FontSize} {c.OutlineColor} {c.OutlineWidth} [{c.TextSpan}]\n");
            }
        }

        Transform root = ui.RootTransform;
        int place = -1;
        for (int i = 0; i < root.ChildCount; i++)
        {
            if (root.GetChild(i) == screen)
            {
                place = i;
            }
        }

        return (commands.ToString(), place, root.ChildCount);
    }

    private sealed class StoppedClock : ISystemClock
    {
        public DateTime UtcNow { get; } = new(2026, 12, 29, 17, 0, 0, DateTimeKind.Utc);

        public DateTime Now => UtcNow;

        public TimeZoneInfo LocalZone => TimeZoneInfo.Utc;
    }
}
