using Halvorn.Engine;

namespace Client.Scripts.Korvath.Components;

/// <summary>A request to create a warrior; its record comes with the warrior rules.</summary>
public struct CreateUnitRequestComponent
{
}

/// <summary>The tile where a carried object would land if it were let go now.</summary>
public struct LastAvailableTileComponent
{
    public Vector2Int TilePosition;
}

/// <summary>One-frame marker: the entity was made by a merge in this frame.</summary>
public struct MergedComponent
{
}

/// <summary>Marker: the entity does not merge for now.</summary>
public struct TemporaryBlockMergeComponent
{
}

/// <summary>The farthest row of the tent's stage; its record comes with the warrior rules.</summary>
public struct TentMaxRowComponent
{
}

/// <summary>Asks for a warrior's level model to be rebuilt.</summary>
public struct UpdateUnitVisualComponent
{
    /// <summary>The rebuild follows a merge.</summary>
    public bool IsMergeUpdate;
}
