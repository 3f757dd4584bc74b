using System.Globalization;
using Client.Scripts.Korvath.Services;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Animations;
using Client.Scripts.Korvath.Components.SectorBasedEntities;
using Client.Scripts.Korvath.Components.Ui;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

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

    /// <summary>
    /// The enemy set-up, then the sector's root and number, its panel offset and its cells: the tile of every item
    /// (the sector's tile plus the item's (column, row) offset) and the indexes of the armoured ones. A sector whose
    /// cells are all armoured (or that has none) hides its panel and is marked blocked.
    /// </summary>
    public override void SetupEntity(int entity, EcsWorld world)
    {
        base.SetupEntity(entity, world);
        Pools pools = Data.Battle.Pools;
        Vector2Int tile = pools.PositionPool.Get(entity).Position;
        var positions = new List<Vector2Int>(_items.Length);
        var blocked = new List<int>();
        for (int i = 0; i < _items.Length; i++)
        {
            SectorItem? item = _items[i];
            Vector2Int offset = item?.Offset ?? Vector2Int.Zero;
            positions.Add(new Vector2Int(tile.X + offset.Y, tile.Y + offset.X));
            if (item != null && item.IsBlocked)
            {
                blocked.Add(i);
            }
        }

        ref EnemySectorComponent sector = ref pools.EnemySectorPool.Add(entity);
        sector.RootNumber = _rootNumber;
        sector.SectorNumber = _sectorNumber;
        sector.Positions = positions.ToArray();
        sector.BlockedIndexes = blocked.ToArray();
        pools.UiOffsetPool.Add(entity).Offset = _uiOffset;

        if (blocked.Count == _items.Length)
        {
            pools.TemporaryHideUiPool.Add(entity);
            pools.BlockedSectorPool.Add(entity);
        }
    }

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

    private static bool[]? _persistentTypesMask;

    public int RootNumber
    {
        get => _rootNumber;
        internal set => _rootNumber = value;
    }

    /// <summary>The persistent-type mask shared by every root, built on first use.</summary>
    public static bool[] GetPersistentTypesMask() =>
        _persistentTypesMask ??= LevelObjectSupport.PersistentMask(PersistentObjectTypes.SectorRoot);

    /// <summary>The root's object and number, its death animation and every animator below it.</summary>
    public override void SetupEntity(int entity, EcsWorld world)
    {
        Pools pools = Data.Battle.Pools;
        pools.SceneObjectPool.Add(entity).SceneObject = SceneObject;
        pools.SectorRootPool.Add(entity).RootNumber = _rootNumber;
        pools.DamageAnimationsPool.Add(entity).DestroyAfterDeathAnimation = true;
        pools.GroupAnimatorPool.Add(entity).Animators = LevelObjectSupport.AnimatorsInChildren(this);
    }

    /// <summary>"sector_root" + row + "_" + column of the root's tile (no underscore before the row).</summary>
    public override void SetupPersistentId(int entity, EcsWorld world)
    {
        Vector2Int tile = Data.Battle.Pools.PositionPool.Get(entity).Position;
        ref PersistentIdComponent id = ref Data.Battle.Pools.PersistentIdPool.Add(entity);
        id.Id = string.Create(CultureInfo.InvariantCulture, $"sector_root{tile.X}_{tile.Y}");
        id.TypesMask = GetPersistentTypesMask();
    }
}
