namespace Client.Scripts.Korvath.Events;

/// <summary>A field unit changed its tile: "move" when it was placed elsewhere, "merge" when it merged into another.</summary>
public sealed class UnitMovedEvent : GlobalEvent
{
    public UnitMovedEvent(int movedUnitEntity, string purpose)
    {
        MovedUnitEntity = movedUnitEntity;
        Purpose = purpose;
    }

    public int MovedUnitEntity { get; }

    public string Purpose { get; }
}
