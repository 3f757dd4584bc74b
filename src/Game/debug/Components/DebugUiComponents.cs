namespace Client.Scripts.Korvath.Components.Ui;

/// <summary>The entity's debug world panel.</summary>
public struct DebugUiComponent
{
}
