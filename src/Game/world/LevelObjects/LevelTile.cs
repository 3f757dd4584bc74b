using Halvorn.Engine;

namespace Client.Scripts.Korvath.LevelObjects;

/// <summary>The kind of a level tile. There is no value 0 and no value 4.</summary>
public enum TileType
{
    Blocked = 1,
    Building = 2,
    Enemy = 3,
    Gates = 5,
    Dynamite = 6,
}

/// <summary>
/// One cell of an object's footprint, authored as (column offset, row offset). A cell that is not an obstacle is an
/// archer place: a tile on top of the object where a unit may stand.
/// </summary>
public sealed class ObstacleMapItem
{
    public Vector2Int Offset;

    public bool IsObstacle;

    public ObstacleMapItem()
    {
    }

    public ObstacleMapItem(Vector2Int offset, bool isObstacle)
    {
        Offset = offset;
        IsObstacle = isObstacle;
    }

    public override string ToString() =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "[{0} {1}={2} {3}={4}]", nameof(ObstacleMapItem), nameof(Offset), Offset, nameof(IsObstacle), IsObstacle);
}

/// <summary>
/// A level object that stands on the field: its tile kind, the tiles it covers besides its origin and its footprint
/// mask. Buildings, enemies, gates, cages, sector roots and generators are level tiles.
/// </summary>
public class LevelTile : Behaviour
{
    [Serialized]
    private TileType _tileType = TileType.Blocked;

    [Serialized]
    private Vector2Int[] _additionalTilesOffsets = Array.Empty<Vector2Int>();

    [Serialized]
    private ObstacleMapItem[] _obstacleMask = Array.Empty<ObstacleMapItem>();

    private int _entity;

    public TileType TileType
    {
        get => _tileType;
        internal set => _tileType = value;
    }

    /// <summary>Tiles covered besides the origin, authored as (column offset, row offset).</summary>
    public virtual Vector2Int[] AdditionalTilesOffsets
    {
        get => _additionalTilesOffsets;
        set => _additionalTilesOffsets = value ?? Array.Empty<Vector2Int>();
    }

    /// <summary>Footprint cells, offsets authored as (column offset, row offset).</summary>
    public virtual ObstacleMapItem[] ObstacleMask
    {
        get => _obstacleMask;
        set => _obstacleMask = value ?? Array.Empty<ObstacleMapItem>();
    }

    /// <summary>The entity made for this tile.</summary>
    public int Entity
    {
        get => _entity;
        protected set => _entity = value;
    }
}
