using Client.Scripts.Korvath.Sequences;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;
using Client.Scripts.Ui;

namespace Client.Scripts.Korvath.Controllers;

/// <summary>
/// The smallest game on the level-controller frame, a starting point for a new game mode: the base services, data
/// steps and pause handling, only the main screen in the panel-name table, an init sequence of four steps, and win
/// and restart sequences that do nothing, so a battle that ends stays on the scene. No scene of the game uses it.
/// </summary>
public class EmptyLevelController : LevelController
{
    protected override InitGameSequence GetInitGameSequence() => new EmptyInitGameSequence();

    protected override GameSequence GetWinSequence() => new EmptyDeinitGameSequence();

    protected override GameSequence GetLoseSequence() => new EmptyDeinitGameSequence();

    /// <summary>Maps the main screen only, through the same table row the game's controller uses.</summary>
    protected override void InitUiMapping()
    {
        base.InitUiMapping();
        UiManager ui = Service.UiManager;
        IReadOnlyList<PanelMappingRow> rows = PanelMappingOrder.Rows;
        for (int i = 0; i < rows.Count; i++)
        {
            if (string.Equals(rows[i].PanelName, Panels.MainScreen, StringComparison.Ordinal))
            {
                rows[i].Map?.Invoke(ui);
                return;
            }
        }
    }
}
