using Client.Scripts.Korvath.Controllers;
using Client.Scripts.Korvath.Sequences;

namespace Client.Scripts.Korvath.DebugMenu;

/// <summary>
/// The level controller of the level screenshot scene: the game's services, data and panels, an init sequence that
/// sets the level <see cref="LevelIndex"/> and starts the <see cref="ScreenshotService"/>, and empty win and restart
/// sequences, so the scene stays idle once the capture's restart has ended the battle. A pause saves nothing.
/// </summary>
public sealed class ScreenshotLevelController : DefaultGameLevelController
{
    /// <summary>The number (from 1) of the level to capture.</summary>
    public int LevelIndex = 1;

    /// <summary>True once the battle has ended (the capture's restart tore it down) and the empty sequence ran.</summary>
    public bool BattleEnded { get; private set; }

    protected override InitGameSequence GetInitGameSequence() => new LevelScreenshotInitSequence(LevelIndex);

    protected override GameSequence GetWinSequence() => Next();

    protected override GameSequence GetLoseSequence() => Next();

    protected override void OnApplicationPause(bool pauseStatus)
    {
    }

    private LevelScreenshotNextSequence Next()
    {
        BattleEnded = true;
        return new LevelScreenshotNextSequence();
    }
}
