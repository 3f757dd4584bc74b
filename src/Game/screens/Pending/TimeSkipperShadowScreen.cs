using Client.Scripts.Korvath.Configs;
using Halvorn.Engine;

namespace Client.Scripts.Ui.Controllers;

/// <summary>
/// The time-skip result screen after a won time skip; only its name and set-up until the bank's screens come. Left
/// unmapped, so the HUD bonus's time skip runs without showing it.
/// </summary>
public sealed class TimeSkipperShadowScreen : IPanelController
{
    public const string ShadowPanelName = "TimeSkipperShadowScreen";

    public string PanelName => ShadowPanelName;

    public void Init(Panel panel)
    {
    }

    public void DeInit()
    {
    }

    public void Setup(BankTimeSkipper row, Sprite? sprite)
    {
    }
}
