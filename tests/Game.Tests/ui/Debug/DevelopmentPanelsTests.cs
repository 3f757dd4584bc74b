/*
 * Drives two development aids through real frames and checks what they show. The subpanel test
 * builds widgets under the names TestSubpanel works with, calls Init, taps and types, then calls
 * DeInit and presses once more. The overlay test boots the game, finds IncomeDebugPanel in the
 * active scene and flips Data.Debug.IncomeUI while counting frames. Both change the static Data,
 * and the Runtime collection keeps them from running in parallel.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Controllers;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Engine.UI;
using Halvorn.Game.Tests.World.Level;

namespace Halvorn.Game.Tests.Ui.Debug;

/// <summary>
/// The development pieces: the test subpanel over a panel built in code, and the income overlay of the shipped game
/// scene on the booted first level.
/// </summary>
[Collection("Runtime")]
public class DevelopmentPanelsTests
{
    [Fact]
    public void TheTestSubpanelCountsSwitchesItsObjectAndTheSoundsLogsItsInputAndLetsGoOnDeInit()
    {
        using var f = new PanelFixture();
        Button add = f.Button("AddButton", 540f, 200f);
        Button subtract = f.Button("SubtractButton", 540f, 350f);
        Button show = f.Button("ShowButton", 540f, 500f);
        Button hide = f.Button("HideButton", 540f, 650f);
        RichLabel counter = f.Child("CounterLabel", 540f, 1000f).AddComponent<RichLabel>();
        SceneObject testObject = f.Child("TestObject", 540f, 1300f);
        InputField input = f.Child("TestInput", 540f, 1600f).AddComponent<InputField>();
        var sub = new TestSubpanel();
        sub.Init(f.Panel);
        f.World.RunFrames(1);
        Assert.Equal("0", counter.Text);

        f.Tap(add.SceneObject);
        f.Tap(add.SceneObject);
        f.Tap(subtract.SceneObject);
        Assert.Equal("1", counter.Text);

        // Sound starts on so that the change made by the hide button can be seen; the show button
        // has to turn it back on.
        Data.Settings.SoundEnabled.Value = true;
        f.Tap(hide.SceneObject);
        Assert.False(Data.Settings.SoundEnabled.Value);
        Assert.False(testObject.ActiveSelf);
        f.Tap(show.SceneObject);
        Assert.True(testObject.ActiveSelf);
        Assert.True(Data.Settings.SoundEnabled.Value);

        input.Focus();
        input.Text = "abc";
        input.EndEdit();
        Assert.Contains("changed: abc", f.World.Log.Messages);
        Assert.Contains("submited: abc", f.World.Log.Messages);

        // Once let go, a late press reaches nothing and the panel's object is gone.
        sub.DeInit();
        add.InvokeClick();
        Assert.Equal(1, sub.Counter);
        f.World.RunFrames(1);
        Assert.False(f.Root.IsAlive());
    }

    [Fact]
    public void TheIncomeOverlayShowsTheIncomePerSecondOnlyWhileItsSwitchIsOnAndRewritesItOnceASecond()
    {
        using var world = BootedGame.Boot(out DefaultGameLevelController _, out DefaultBattleController _);
        IncomeDebugPanel overlay = world.ActiveScene.FindFirst<IncomeDebugPanel>() ?? throw new Xunit.Sdk.XunitException("the game scene has no income overlay");
        Data.Debug.IncomeUI.Value = false;
        world.RunFrames(90);
        Assert.False(overlay.IsShown);
        Assert.Equal(0f, overlay.UpdateTextTimer);

        Data.Debug.IncomeUI.Value = true;
        // Thirty frames bring the timer to about 0.5, so a frame lasts about 1/60 of a second. The
        // text is still empty because the first write waits for the full second.
        world.RunFrames(30);
        Assert.True(overlay.IsShown);
        Assert.Equal(string.Empty, overlay.Text);
        Assert.InRange(overlay.UpdateTextTimer, 0.4f, 0.6f);

        // 65 frames since the switch make about 1.08 seconds: past the rewrite, with the restarted
        // timer near 0.08 and so under the limit of 0.2.
        world.RunFrames(35);
        string expected = Service.TryGet<BuildingIncomeService>()!.GetBuildingsIncome(TimeSpan.FromSeconds(1)).ToString();
        Assert.Equal(expected, overlay.Text);
        Assert.True(overlay.UpdateTextTimer < 0.2f, "the timer did not start again after the rewrite");

        Data.Debug.IncomeUI.Value = false;
        world.RunFrames(1);
        Assert.False(overlay.IsShown);
        BootedGame.AssertOnlyKnownErrors(world);
    }
}
