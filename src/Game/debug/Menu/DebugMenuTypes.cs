/*
 * Registers the menu's behaviours with the engine's ComponentRegistry: the root, the page frame,
 * the element kinds and the overlays, then lets DebugToolTypes add its own. A behaviour newly
 * named by a menu template needs its own line here.
 */
using Halvorn.Engine;

namespace Client.Scripts.Korvath.DebugMenu;

/// <summary>The component types the debug menu's templates name.</summary>
public static class DebugMenuTypes
{
    public static void Register()
    {
        ComponentRegistry.Register<DDMMain>();
        ComponentRegistry.Register<DDMPage>();
        ComponentRegistry.Register<DDMSubmenu>();
        ComponentRegistry.Register<DDMLabel>();
        ComponentRegistry.Register<DDMButton>();
        ComponentRegistry.Register<DDMCheckbox>();
        ComponentRegistry.Register<DDMCheckboxSave>();
        ComponentRegistry.Register<DDMDropdown>();
        ComponentRegistry.Register<DDMDropdownSave>();
        ComponentRegistry.Register<DDMDropdownButton>();
        ComponentRegistry.Register<DDMDropdownInput>();
        ComponentRegistry.Register<DDMInput>();
        ComponentRegistry.Register<DDMInputButton>();
        ComponentRegistry.Register<DDMLabelButton>();
        ComponentRegistry.Register<DDMHoldButton>();
        ComponentRegistry.Register<DDMSlider>();
        ComponentRegistry.Register<LongPressButton>();
        ComponentRegistry.Register<DebugMenuButtonUi>();
        // Only the two concrete handlers are registered; their base WidgetHandler is abstract, so
        // no instance of it can be made.
        ComponentRegistry.Register<WidgetPositionHandler>();
        ComponentRegistry.Register<WidgetSizeHandler>();
        ComponentRegistry.Register<DebugConsoleUi>();
        DebugToolTypes.Register();
    }
}
