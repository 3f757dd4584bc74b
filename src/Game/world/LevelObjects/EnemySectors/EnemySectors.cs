using Halvorn.Engine;

namespace Client.Scripts.Korvath.LevelObjects.EnemySectors;

/// <summary>One cell of an enemy sector, authored as (column offset, row offset) from the sector's tile.</summary>
public sealed class SectorItem
{
    public Vector2Int Offset;

    /// <summary>An armoured cell: it locks its tile until the sector is cleared.</summary>
    public bool IsBlocked;

    public SectorItem()
    {
    }

    public SectorItem(Vector2Int offset, bool isBlocked)
    {
        Offset = offset;
        IsBlocked = isBlocked;
    }

    public override string ToString() =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "[{0} {1}={2} {3}={4}]", nameof(SectorItem), nameof(Offset), Offset, nameof(IsBlocked), IsBlocked);
}

/// <summary>
/// A piece of a long enemy laid over several cells. Its cells come from the box colliders below it when it has any
/// (an object named with "Armored" is an armoured cell); its footprint and mask are views of its cells.
/// </summary>
public sealed class EnemySector : Enemy
{
    [Serialized]
    private int _sectorNumber;

    [Serialized]
    private int _rootNumber;

    [Serialized]
    private Vector2 _uiOffset;

    [Serialized]
    private SectorItem?[] _items = Array.Empty<SectorItem?>();

    /// <summary>Order of the sector along its root, counted from the root.</summary>
    public int SectorNumber
    {
        get => _sectorNumber;
        internal set => _sectorNumber = value;
    }

    /// <summary>Number of the root the sector grows from.</summary>
    public int TentacleNumber
    {
        get => _rootNumber;
        internal set => _rootNumber = value;
    }

    public Vector2 UiOffset
    {
        get => _uiOffset;
        internal set => _uiOffset = value;
    }

    /// <summary>The sector's cells, first re-derived from its box colliders when it has any.</summary>
    public SectorItem?[] SectorItems
    {
        get
        {
            var colliders = new List<BoxCollider>();
            SceneObject.GetComponentsInChildren(colliders);
            if (colliders.Count > 0)
            {
                Vector3 origin = Transform.Position;
                int column = RoundToInt(origin.X);
                int row = RoundToInt(origin.Z);
                var items = new List<SectorItem?>(colliders.Count);
                foreach (BoxCollider collider in colliders)
                {
                    Vector3 centre = collider.WorldBounds.Center;
                    var offset = new Vector2Int(RoundToInt(centre.X - 0.5f) - column, RoundToInt(centre.Z - 0.5f) - row);
                    if (items.Exists(i => i!.Offset == offset))
                    {
                        continue;
                    }

                    items.Add(new SectorItem(offset, collider.SceneObject.Name.Contains("Armored", StringComparison.Ordinal)));
                }

                _items = items.ToArray();
            }

            return _items;
        }
    }

    internal void ResetItems(int count) => _items = new SectorItem?[count];

    public override Vector2Int[] AdditionalTilesOffsets
    {
        get
        {
            var offsets = new List<Vector2Int>(_items.Length);
            foreach (SectorItem? item in _items)
            {
                if (item != null && item.Offset != Vector2Int.Zero)
                {
                    offsets.Add(item.Offset);
                }
            }

            base.AdditionalTilesOffsets = offsets.ToArray();
            return base.AdditionalTilesOffsets;
        }

        set => base.AdditionalTilesOffsets = value;
    }

    public override ObstacleMapItem[] ObstacleMask
    {
        get
        {
            var mask = new List<ObstacleMapItem>(_items.Length);
            foreach (SectorItem? item in _items)
            {
                if (item != null)
                {
                    mask.Add(new ObstacleMapItem(item.Offset, true));
                }
            }

            base.ObstacleMask = mask.ToArray();
            return base.ObstacleMask;
        }

        set => base.ObstacleMask = value;
    }

    private static int RoundToInt(float value) => (int)Math.Round((double)value, MidpointRounding.ToEven);
}

/// <summary>The root a row of enemy sectors grows from.</summary>
public sealed class SectorRoot : LevelTile
{
    [Serialized]
    private int _rootNumber;

    public int RootNumber
    {
        get => _rootNumber;
        internal set => _rootNumber = value;
    }
}
