using Halvorn.Engine;

namespace Client.Scripts.Korvath.DebugMenu;

/// <summary>The smallest page, the pattern new pages start from; no page adds its entry.</summary>
public static class EmptySubmenu
{
    public static void Create(DDMContext context) => DDMSubmenu.CreatePageEntry(context, "Test submenu", "HUD", GenerateContent);

    public static void GenerateContent(DDMContext context) =>
        DDMButton.Create(context, "Do nothing", () => EngineLog.Log("nothing"));
}
