/*
 * Registers the overlay components with the engine's component registry; call Register before
 * instantiating a template that names one of them, so the type can be found.
 */
using Halvorn.Engine;

namespace Client.Scripts.Korvath.DebugMenu;

/// <summary>The component types the debug overlays' templates name.</summary>
public static class DebugOverlayTypes
{
    public static void Register()
    {
        ComponentRegistry.Register<FpsCounterUi>();
        ComponentRegistry.Register<FrameTimesUi>();
        ComponentRegistry.Register<PerformanceLateUpdate>();
        ComponentRegistry.Register<TemperatureSensorUi>();
        ComponentRegistry.Register<HudBonusDebugPanelUi>();
    }
}
