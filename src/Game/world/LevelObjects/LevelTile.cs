using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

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

/// <summary>Set-up that a script on a level tile's own object adds to the tile's entity.</summary>
public interface ILevelTileExtension
{
    void SetupEntity(int entity, EcsWorld world);
}

/// <summary>Set-up that runs after every tile of the level is set up and the field maps are built.</summary>
public interface ILevelTileLateExtension
{
    void LateSetupEntity(int entity);
}

/// <summary>
/// A level object that stands on the field: its tile kind, the tiles it covers besides its origin and its footprint
/// mask. Buildings, enemies, gates, cages, sector roots and generators are level tiles. Level set-up makes each one an
/// entity with <see cref="CreateTileData"/>, then, once the field maps are built, runs <see cref="CacheNeighborTowers"/>
/// and <see cref="LateSetup"/>.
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

    /// <summary>
    /// Makes the tile's entity: its tile from the object's pivot, the permanent block of a blocked tile on the field,
    /// the kind's own set-up, the extensions' set-up, the covered tiles with their neighbours and archer places, and
    /// the persistent id. Called once per tile by the level set-up.
    /// </summary>
    public void CreateTileData(EcsWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        Pools pools = Data.Battle.Pools;
        _entity = world.NewEntity();
        Vector2Int tile = FieldService.WorldToTile(Transform.Position);
        pools.PositionPool.Add(_entity).Position = tile;
        if (_tileType == TileType.Blocked && FieldBounds.IsOnField(tile))
        {
            pools.PermanentlyBlockedTilePool.Add(_entity);
        }

        SetupEntity(_entity, world);

        var extensions = new List<ILevelTileExtension>();
        SceneObject.GetComponents(extensions);
        foreach (ILevelTileExtension extension in extensions)
        {
            extension.SetupEntity(_entity, world);
        }

        SetupOccupiedTiles(world, tile);
        SetupPersistentId(_entity, world);
    }

    /// <summary>Runs the late set-up of every late extension on the tile's own object, in component order.</summary>
    public void LateSetup()
    {
        var extensions = new List<ILevelTileLateExtension>();
        SceneObject.GetComponents(extensions);
        foreach (ILevelTileLateExtension extension in extensions)
        {
            extension.LateSetupEntity(_entity);
        }
    }

    /// <summary>Runs after every tile of the level was set up; buildings collect the towers next to them.</summary>
    public virtual void CacheNeighborTowers(EcsWorld world)
    {
    }

    /// <summary>The kind's own components; nothing for a plain tile.</summary>
    public virtual void SetupEntity(int entity, EcsWorld world)
    {
    }

    /// <summary>The kind's persistent id; a plain tile has none.</summary>
    public virtual void SetupPersistentId(int entity, EcsWorld world)
    {
    }

    /// <summary>One occupied-tile record per covered tile (the origin last), the footprint, neighbours and archer places.</summary>
    private void SetupOccupiedTiles(EcsWorld world, Vector2Int origin)
    {
        Pools pools = Data.Battle.Pools;
        Vector2Int[] authored = _additionalTilesOffsets ?? Array.Empty<Vector2Int>();
        var offsets = new Vector2Int[authored.Length + 1];
        var covered = new Vector2Int[authored.Length + 1];
        int maxRow = 0;
        int maxColumn = 0;
        for (int i = 0; i < offsets.Length; i++)
        {
            Vector2Int columnRow = i < authored.Length ? authored[i] : Vector2Int.Zero;
            Vector2Int offset = LevelObjectSupport.Swap(columnRow);
            offsets[i] = offset;
            covered[i] = origin + offset;
            maxRow = Math.Max(maxRow, offset.X);
            maxColumn = Math.Max(maxColumn, offset.Y);

            int record = world.NewEntity();
            ref OccupiedTileComponent occupied = ref pools.OccupiedTilePool.Add(record);
            occupied.Position = covered[i];
            occupied.Entity = _entity;
        }

        pools.AdditionalTilesOffsetsPool.Add(_entity).Values = offsets;
        pools.DimensionsPool.Add(_entity).Dimensions = new Vector2Int(maxRow + 1, maxColumn + 1);

        IReadOnlyList<Vector2Int> neighbourOffsets = LevelObjectSupport.NeighbourOffsets;
        var neighbours = new List<Vector2Int>();
        foreach (Vector2Int tile in covered)
        {
            for (int n = 0; n < neighbourOffsets.Count; n++)
            {
                Vector2Int candidate = tile + neighbourOffsets[n];
                if (FieldBounds.IsOnField(candidate) && Array.IndexOf(covered, candidate) < 0)
                {
                    neighbours.Add(candidate);
                }
            }
        }

        ref NeighboursComponent neighboursComponent = ref pools.NeighboursPool.Add(_entity);
        neighboursComponent.NeighboursCount = neighbours.Count;
        neighboursComponent.Neighbours = neighbours.ToArray();
        pools.ShouldUpdateNeighboursPool.Add(_entity);

        var places = new List<ObstacleMapItem>();
        foreach (ObstacleMapItem item in _obstacleMask ?? Array.Empty<ObstacleMapItem>())
        {
            if (item != null && !item.IsObstacle)
            {
                places.Add(new ObstacleMapItem(LevelObjectSupport.Swap(item.Offset), false));
            }
        }

        if (places.Count > 0)
        {
            pools.TileArcherPlacesPool.Add(_entity).Places = places.ToArray();
        }
    }
}
