using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Configs;

namespace Client.Scripts.Korvath.DebugMenu;

/// <summary>The page "Fortune Wheel": "Restore tries" sets the stock of ad spins to the full remote amount, whatever it was.</summary>
public static class FortuneWheelSubmenu
{
    public const string Title = "Fortune Wheel";

    public static void Create(DDMContext context) => DDMSubmenu.CreatePageEntry(context, Title, GenerateContent);

    public static void GenerateContent(DDMContext context) => DDMButton.Create(context, "Restore tries", RestoreTries);

    public static void RestoreTries() => Data.Meta.FortuneWheel.AvailableSpinsCount.Value = RemoteConfigWrapper.FortuneWheelSpinTotalAmount;
}
