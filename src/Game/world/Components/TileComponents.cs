using Client.Scripts.Korvath.LevelObjects;
using Halvorn.Engine;

namespace Client.Scripts.Korvath.Components;

/// <summary>One tile occupied by <see cref="Entity"/>; lives on an entity of its own.</summary>
public struct OccupiedTileComponent
{
    public Vector2Int Position;
    public int Entity;
}

/// <summary>Every tile the object covers, relative to its origin tile, the origin last.</summary>
public struct AdditionalTilesOffsetsComponent
{
    public Vector2Int[]? Values;
}

/// <summary>Rows and columns spanned by the object.</summary>
public struct DimensionsComponent
{
    public Vector2Int Dimensions;
}

/// <summary>The tiles next to the object; only the first <see cref="NeighboursCount"/> entries count.</summary>
public struct NeighboursComponent
{
    public int NeighboursCount;
    public Vector2Int[]? Neighbours;
}

/// <summary>Marker asking the neighbour system to recompute the entity's neighbours.</summary>
public struct ShouldUpdateNeighboursComponent
{
}

/// <summary>The archer places on top of a building, offsets in tile order.</summary>
public struct TileArcherPlacesComponent
{
    public ObstacleMapItem[]? Places;
}

/// <summary>Floor index of a tile-height marker entity; 1 is ground level.</summary>
public struct TileHeightComponent
{
    public int HeightIndex;
}

/// <summary>Marker of a blocked level tile on the field; its tile is locked for good.</summary>
public struct PermanentlyBlockedTileComponent
{
}
