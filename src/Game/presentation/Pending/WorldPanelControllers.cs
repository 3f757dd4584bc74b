namespace Client.Scripts.Ui.Controllers;

// The world-panel controllers that entity components hold in their panel slots. The field presentation fills these
// classes with their panels' behaviour; until then they are the slot types only, and no slot is ever filled.

/// <summary>The base of the world panels over baffers and heroes.</summary>
public class BaseUnitUi
{
    /// <summary>The shown panel's transform, under which hints float; null while no panel is shown.</summary>
    public Halvorn.Engine.Transform? PanelTransform { get; protected set; }
}
