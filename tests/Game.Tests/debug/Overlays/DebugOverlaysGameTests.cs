/*
 * Boots a level with the development tools on and follows three debug overlays through off, on and
 * off again. The test takes the overlays from the debug service instead of making them, then
 * writes only to the settings in the static player data. A setting takes effect when frames run,
 * so each change is followed by RunFrames before the overlays are checked.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Controllers;
using Client.Scripts.Korvath.DebugMenu;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using Halvorn.Game.Tests.Foundation.Startup;
using Halvorn.Game.Tests.World.Level;

namespace Halvorn.Game.Tests.Debug.Overlays;

/// <summary>The overlays as the debug service makes them in a development level, switched by their stored settings alone.</summary>
[Collection("Runtime")]
public class DebugOverlaysGameTests
{
    /// <summary>
    /// Inactive children are searched too, because an overlay may be hidden; Single throws when no
    /// object holds a T or when two do.
    /// </summary>
    private static T Overlay<T>(DebugService debug)
        where T : Component =>
        debug.DebugUis.Select(o => o.GetComponentInChildren<T>(includeInactive: true)).Single(c => c != null)!;

    [DevelopmentFact]
    public void TheLevelMakesTheThreeOverlaysAndEachFollowsItsSetting()
    {
        using StartupWorld world = BootedGame.Boot(out DefaultGameLevelController _, out DefaultBattleController _, developmentTools: true);
        DebugService debug = Service.TryGet<DebugService>()!;
        FpsCounterUi counter = Overlay<FpsCounterUi>(debug);
        TemperatureSensorUi temperature = Overlay<TemperatureSensorUi>(debug);
        HudBonusDebugPanelUi panel = Overlay<HudBonusDebugPanelUi>(debug);
        world.RunFrames(2);
        Assert.False(counter.IsShown || temperature.IsShown || panel.IsShown);

        Data.Settings.FpsCounterEnabled.Value = true;
        Data.Settings.TemperatureSensorEnabled.Value = true;
        Data.Meta.HudBonusMeta.DebugPanelEnabled.Value = true;
        // 70 frames of 1/60 s make about 1.17 s, enough for the counter to close its window of
        // just over one second and show a rate.
        world.RunFrames(70);
        Assert.True(counter.IsShown && temperature.IsShown && panel.IsShown);
        Assert.Matches(@"^(\d+ ){6}60\.0$", counter.Text);

        Data.Settings.FpsCounterEnabled.Value = false;
        Data.Settings.TemperatureSensorEnabled.Value = false;
        Data.Meta.HudBonusMeta.DebugPanelEnabled.Value = false;
        world.RunFrames(1);
        Assert.False(counter.IsShown || temperature.IsShown || panel.IsShown);
        BootedGame.AssertOnlyKnownErrors(world);
    }
}
