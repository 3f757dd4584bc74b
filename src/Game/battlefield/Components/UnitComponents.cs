using Halvorn.Engine;

namespace Client.Scripts.Korvath.Components;

/// <summary>A request for a new unit (warrior, baffer or dynamite); true only for a purchase in the shop.</summary>
public struct CreateUnitRequestComponent
{
    public bool FromShop;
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

/// <summary>On the tent: the highest row it occupies; new warriors are created in the rows after it.</summary>
public struct TentMaxRowComponent
{
    public int MaxRow;
}

/// <summary>Asks for a warrior's level model to be rebuilt.</summary>
public struct UpdateUnitVisualComponent
{
    /// <summary>The rebuild follows a merge.</summary>
    public bool IsMergeUpdate;
}
