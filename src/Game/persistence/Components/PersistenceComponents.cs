namespace Client.Scripts.Korvath.Components;

/// <summary>The persistent id of a saved entity and the mask of its saved component types.</summary>
public struct PersistentIdComponent
{
    public string? Id;
    public bool[]? TypesMask;
}

/// <summary>Marker: the entity was marked destroyed by the battle-save loader.</summary>
public struct DestroyedFromSaveComponent
{
}
