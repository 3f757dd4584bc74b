using Client.Scripts.DataStorage;

namespace Client.Scripts.Korvath.DebugMenu;

/// <summary>The page "Portal": "Restore bag" dates the last pool refill back to the zero date, so the portal refills its reward pools at its next update.</summary>
public static class PortalSubmenu
{
    public const string Title = "Portal";

    public static void Create(DDMContext context) => DDMSubmenu.CreatePageEntry(context, Title, GenerateContent);

    public static void GenerateContent(DDMContext context) => DDMButton.Create(context, "Restore bag", RestoreBag);

    public static void RestoreBag() => Data.Battle.LastPortalPoolUpdate.Clear();
}
