using Halvorn.Engine;

namespace Client.Scripts.Korvath.Components.SectorBasedEntities;

/// <summary>An enemy sector: its root, its order on that root, its blocked cells and the tiles of all its cells.</summary>
public struct EnemySectorComponent
{
    public int RootNumber;
    public int SectorNumber;
    /// <summary>Indexes into <see cref="Positions"/>.</summary>
    public int[]? BlockedIndexes;

    public Vector2Int[]? Positions;
}

/// <summary>The root that a set of sectors grows from.</summary>
public struct SectorRootComponent
{
    public int RootNumber;
}

/// <summary>Marker: every cell of the sector is blocked.</summary>
public struct BlockedSectorComponent
{
}

/// <summary>Marker of a sector of the octopus kind.</summary>
public struct OctopusSectorComponent
{
}

/// <summary>Marker of a sector of the worm kind.</summary>
public struct WormSectorComponent
{
}
