namespace Client.Scripts.Korvath.Components.Ui;

/// <summary>Marker: the unit's world panel is created at once instead of after its appear flight.</summary>
public struct InstantWarriorUiCreationComponent
{
}
