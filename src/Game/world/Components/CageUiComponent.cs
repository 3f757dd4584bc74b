using Client.Scripts.Ui.Controllers;

namespace Client.Scripts.Korvath.Components.Tutorial;

/// <summary>Slot for the cage's world panel.</summary>
public struct CageUiComponent
{
    public CageUi? CageUi;
}
