namespace Client.Scripts.Korvath.Components.Ui;

/// <summary>Asks for a debug world widget over the entity; <see cref="Ui"/> is none until the widget system makes it.</summary>
public struct DebugUiComponent
{
    public Client.Scripts.Ui.Controllers.DebugUi? Ui;
}
