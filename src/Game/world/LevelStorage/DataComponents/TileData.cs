/*
 * Converts a tile's shape and an enemy sector's cells between live level objects and a compact
 * binary form. Each of the two classes can be built from a reader or from a live object, then
 * written with SaveData or put onto an object with ApplyData. The reading constructor and SaveData
 * must keep the same field order and widths, because the stream holds no names or tags. Fields are
 * set only during construction, and arrays and items are copied on the way in and out, so editing
 * a level object does not change the stored data.
 */
using Client.Scripts.Korvath.LevelObjects;
using Client.Scripts.Korvath.LevelObjects.EnemySectors;
using Halvorn.Engine;

namespace Client.Scripts.Korvath.LevelStorage.DataComponents;

/// <summary>A tile's type, its additional tile offsets and its obstacle mask.</summary>
public sealed class LevelTileData
{
    private readonly TileType _tileType;
    private readonly Vector2Int[] _additionalTilesOffsets;
    private readonly ObstacleMapItem[] _obstacleMask;

    public LevelTileData(BinaryReader reader)
    {
        // The type is stored as its number in one byte, so renumbering TileType would change the
        // meaning of saved levels.
        _tileType = (TileType)reader.ReadByte();
        int n = reader.ReadByte();
        _additionalTilesOffsets = new Vector2Int[n];
        for (int i = 0; i < n; i++)
        {
            // Offsets are signed bytes, so each axis covers -128 to 127; the byte 0xFE reads as
            // -2.
            int x = reader.ReadSByte();
            int y = reader.ReadSByte();
            _additionalTilesOffsets[i] = new Vector2Int(x, y);
        }

        int m = reader.ReadByte();
        _obstacleMask = new ObstacleMapItem[m];
        for (int i = 0; i < m; i++)
        {
            // A mask cell has its flag before x and y and takes three bytes. With two offsets and
            // one mask cell the whole block is 1 + 1 + 4 + 1 + 3 = 10 bytes.
            bool isObstacle = reader.ReadBoolean();
            int x = reader.ReadSByte();
            int y = reader.ReadSByte();
            _obstacleMask[i] = new ObstacleMapItem(new Vector2Int(x, y), isObstacle);
        }
    }

    public LevelTileData(TileType tileType, Vector2Int[] additionalTilesOffsets, ObstacleMapItem[] obstacleMask)
    {
        _tileType = tileType;
        // Cloning keeps later changes to the caller's array out of this object. Both arrays must
        // be non-null; empty ones are fine.
        _additionalTilesOffsets = (Vector2Int[])additionalTilesOffsets.Clone();
        _obstacleMask = Array.ConvertAll(obstacleMask, static m => new ObstacleMapItem(m.Offset, m.IsObstacle));
    }

    /// <summary>From a tile, through its properties (so derived footprints are what is stored).</summary>
    public LevelTileData(LevelTile tile)
        : this(tile.TileType, tile.AdditionalTilesOffsets, tile.ObstacleMask)
    {
    }

    public TileType TileType => _tileType;

    public IReadOnlyList<Vector2Int> AdditionalTilesOffsets => _additionalTilesOffsets;

    public IReadOnlyList<ObstacleMapItem> ObstacleMask => _obstacleMask;

    /// <summary>Sets the tile's type, then copies of the offsets and the mask through its properties.</summary>
    public void ApplyData(LevelTile tile)
    {
        tile.TileType = _tileType;
        // A fresh array per call lets the same data be applied to several tiles without them
        // sharing it.
        tile.AdditionalTilesOffsets = (Vector2Int[])_additionalTilesOffsets.Clone();
        tile.ObstacleMask = Array.ConvertAll(_obstacleMask, static m => new ObstacleMapItem(m.Offset, m.IsObstacle));
    }

    /// <summary>
    /// Mirrors the reading constructor. Each count precedes its entries because the reader sizes
    /// its array from it, and its single byte can express at most 255.
    /// </summary>
    public void SaveData(BinaryWriter writer)
    {
        LevelBinary.WriteByte(writer, (int)_tileType, "a tile type");
        LevelBinary.WriteByte(writer, _additionalTilesOffsets.Length, "the count of additional tiles");
        foreach (Vector2Int offset in _additionalTilesOffsets)
        {
            LevelBinary.WriteSByte(writer, offset.X, "a tile offset");
            LevelBinary.WriteSByte(writer, offset.Y, "a tile offset");
        }

        LevelBinary.WriteByte(writer, _obstacleMask.Length, "the count of obstacle mask cells");
        foreach (ObstacleMapItem item in _obstacleMask)
        {
            writer.Write(item.IsObstacle);
            LevelBinary.WriteSByte(writer, item.Offset.X, "an obstacle offset");
            LevelBinary.WriteSByte(writer, item.Offset.Y, "an obstacle offset");
        }
    }

    /// <summary>True when a tile carries the same type, offsets and mask.</summary>
    public bool SameAs(LevelTileData other)
    {
        // Equal lengths are established first, so the loops below can index both arrays with one
        // counter.
        if (_tileType != other._tileType || _additionalTilesOffsets.Length != other._additionalTilesOffsets.Length || _obstacleMask.Length != other._obstacleMask.Length)
        {
            return false;
        }

        for (int i = 0; i < _additionalTilesOffsets.Length; i++)
        {
            // Entries are compared by position: (1,0), (0,1) and (0,1), (1,0) count as different.
            if (_additionalTilesOffsets[i] != other._additionalTilesOffsets[i])
            {
                return false;
            }
        }

        for (int i = 0; i < _obstacleMask.Length; i++)
        {
            if (_obstacleMask[i].Offset != other._obstacleMask[i].Offset || _obstacleMask[i].IsObstacle != other._obstacleMask[i].IsObstacle)
            {
                return false;
            }
        }

        return true;
    }
}

/// <summary>An enemy sector's numbers, its enemy id and its cells.</summary>
public sealed class SectorTileData
{
    private readonly string _id;
    private readonly int _sectorNumber;
    private readonly int _tentacleNumber;
    private readonly SectorItem[] _items;

    /// <summary>
    /// The id is a length-prefixed string, so the block has no fixed size and the cell count can
    /// only be reached by reading the fields in order.
    /// </summary>
    public SectorTileData(BinaryReader reader)
    {
        _sectorNumber = reader.ReadByte();
        _tentacleNumber = reader.ReadByte();
        _id = reader.ReadString();
        int k = reader.ReadByte();
        _items = new SectorItem[k];
        for (int i = 0; i < k; i++)
        {
            bool blocked = reader.ReadBoolean();
            int x = reader.ReadSByte();
            int y = reader.ReadSByte();
            _items[i] = new SectorItem(new Vector2Int(x, y), blocked);
        }
    }

    /// <summary>From a sector: its cells as its accessor gives them (re-derived from its colliders when it has any).</summary>
    public SectorTileData(EnemySector sector)
    {
        SectorItem?[] items = sector.SectorItems;
        var kept = new List<SectorItem>(items.Length);
        foreach (SectorItem? item in items)
        {
            // Null slots are dropped and later cells move up: a cell, a null and a cell are stored
            // as two items, so the saved count is that of real cells, not of the accessor's slots.
            if (item != null)
            {
                kept.Add(new SectorItem(item.Offset, item.IsBlocked));
            }
        }

        _items = kept.ToArray();
        _id = sector.Id;
        _sectorNumber = sector.SectorNumber;
        _tentacleNumber = sector.TentacleNumber;
    }

    public string Id => _id;

    public int SectorNumber => _sectorNumber;

    public int TentacleNumber => _tentacleNumber;

    public IReadOnlyList<SectorItem> Items => _items;

    /// <summary>
    /// Sets the sector's numbers and enemy id, gives it a fresh array of as many cells as were stored, then writes each
    /// stored cell into the array its accessor returns (which re-derives the cells from its colliders first).
    /// </summary>
    public void ApplyData(EnemySector sector)
    {
        sector.SectorNumber = _sectorNumber;
        sector.TentacleNumber = _tentacleNumber;
        sector.Id = _id;
        // The cell array must be sized before the accessor is read below. With no stored cells
        // this is the last step.
        sector.ResetItems(_items.Length);
        for (int i = 0; i < _items.Length; i++)
        {
            SectorItem?[] cells = sector.SectorItems;
            // The sector decides how many cells there are. With three given and five stored, the
            // pass for i = 3 throws, by which time the numbers and the id are already set. More
            // cells than stored ones raise no error.
            if (i >= cells.Length)
            {
                throw new LevelBuildException($"the sector's colliders give {cells.Length} cells but {_items.Length} are stored");
            }

            cells[i] = new SectorItem(_items[i].Offset, _items[i].IsBlocked);
        }
    }

    public void SaveData(BinaryWriter writer)
    {
        LevelBinary.WriteByte(writer, _sectorNumber, "a sector number");
        LevelBinary.WriteByte(writer, _tentacleNumber, "a tentacle number");
        // The id must go out in the form ReadString expects, between the tentacle number and the
        // cell count.
        LevelBinary.WriteString(writer, _id);
        LevelBinary.WriteByte(writer, _items.Length, "the count of sector cells");
        foreach (SectorItem item in _items)
        {
            writer.Write(item.IsBlocked);
            LevelBinary.WriteSByte(writer, item.Offset.X, "a sector cell offset");
            LevelBinary.WriteSByte(writer, item.Offset.Y, "a sector cell offset");
        }
    }
}
