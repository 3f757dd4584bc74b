using Halvorn.Engine;

namespace Client.Scripts.Korvath.DebugMenu;

/// <summary>The component types the debug overlays' templates and the level screenshot scene name.</summary>
public static class DebugToolTypes
{
    public static void Register()
    {
        ComponentRegistry.Register<FpsCounterUi>();
        ComponentRegistry.Register<FrameTimesUi>();
        ComponentRegistry.Register<PerformanceLateUpdate>();
        ComponentRegistry.Register<TemperatureSensorUi>();
        ComponentRegistry.Register<HudBonusDebugPanelUi>();
        ComponentRegistry.Register<ScreenshotLevelController>();
    }
}
