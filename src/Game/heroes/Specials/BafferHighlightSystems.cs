/*
 * Shows which warriors are boosted and which cells the baffers cover, using pooled scene objects
 * that are repositioned every frame. Both systems work the same way: they walk their entities,
 * take marker 0, 1, 2 and so on from their own list through BafferMarkers, and finally give back
 * the markers beyond the number used. A marker is therefore not tied to an entity and may jump to
 * another one between frames. Init must run before Run, and Destroy returns whatever is still
 * shown.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.ObjectPool;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Systems;

/// <summary>The pooled markers the baffer highlights use: spawned on need, reused in order, the rest given back.</summary>
internal static class BafferMarkers
{
    /// <summary>
    /// Falls back to ground level 0 without maps, which the heart system relies on because it does
    /// not check for maps itself.
    /// </summary>
    public static float Height(LevelMapService? maps, Vector2Int tile) => maps != null && maps.HasMaps ? maps.Height.GetTileHeight(tile) : 0f;

    /// <summary>The <paramref name="index"/>-th marker of the list, spawned and appended when the list is shorter; null without a pool.</summary>
    public static SceneObject? Take(List<SceneObject> markers, int index, string item)
    {
        // Callers ask for indexes in rising order from 0, so a missing index is the next free slot
        // and appending puts the new marker exactly there.
        if (index < markers.Count)
        {
            return markers[index];
        }

        SceneObject? spawned = Service.Get<Pool>().SpawnObject(item);
        // A failed spawn is not stored, so the list holds no null entries and the same index is
        // tried again on a later call.
        if (spawned != null)
        {
            markers.Add(spawned);
        }

        return spawned;
    }

    /// <summary>Gives back every marker from <paramref name="keep"/> on and drops them from the list.</summary>
    public static void ReturnFrom(List<SceneObject> markers, int keep)
    {
        // Runs from the end so that removal never shifts an entry still to be visited. With 9
        // markers and keep 6, indexes 8, 7 and 6 go back.
        for (int i = markers.Count - 1; i >= keep; i--)
        {
            Return(markers[i]);
            markers.RemoveAt(i);
        }
    }

    public static void Return(SceneObject? marker)
    {
        // A marker may have been destroyed with its scene before it is given back, so only a live
        // one is touched.
        if (marker.IsAlive())
        {
            marker!.GetComponent<IPoolItem>()?.ReturnToPool();
        }
    }
}

/// <summary>A heart over every boosted warrior, on the centre of its tile.</summary>
public sealed class HighlightBaffedEntitesSystem : IEcsInitSystem, IEcsRunSystem, IEcsDestroySystem
{
    public const string HeartItem = PoolItemType.BafferHeartFx;

    private readonly List<SceneObject> _hearts = new();
    private EcsFilter _baffed = null!;
    private LevelMapService _levelMapService = null!;

    /// <summary>The hearts shown now.</summary>
    public IReadOnlyList<SceneObject> Hearts => _hearts;

    public void Init(EcsSystems systems)
    {
        _levelMapService = Service.Require<LevelMapService>(nameof(HighlightBaffedEntitesSystem));
        // Requiring the position component here lets Run read each warrior's position without a
        // Has check.
        _baffed = systems.GetWorld().Filter<ShapeshifterComponent>().Inc<BaffedEntityComponent>().Inc<PositionComponent>().End();
    }

    public void Run(EcsSystems systems)
    {
        // Hearts left from the last frame must still be returned when the final boosted warrior is
        // gone, so both counts have to be zero to skip the work.
        if (_baffed.Count == 0 && _hearts.Count == 0)
        {
            return;
        }

        LevelMapService maps = _levelMapService;
        EcsPool<PositionComponent> positions = Data.Battle.Pools.PositionPool;
        int used = 0;
        foreach (int warrior in _baffed)
        {
            SceneObject? heart = BafferMarkers.Take(_hearts, used, HeartItem);
            if (heart == null)
            {
                // Take returns null only past the end of the list, so used equals the list's
                // length here and the hearts already placed stay.
                break;
            }

            Vector2Int tile = positions.Get(warrior).Position;
            // Tile X is the row and runs along world Z, while tile Y is the column and runs along
            // world X. Tile (2, 5) has its centre at x 5.5, z 2.5.
            heart.Transform.Position = new Vector3(tile.Y + 0.5f, BafferMarkers.Height(maps, tile), tile.X + 0.5f);
            used++;
        }

        BafferMarkers.ReturnFrom(_hearts, used);
    }

    public void Destroy(EcsSystems systems) => BafferMarkers.ReturnFrom(_hearts, 0);
}

/// <summary>
/// Marks the cells of every baffer: around its own tile at rest, and around the tile it would land on while it is
/// carried, where a position marker stands too. The markers of one frame are shown together.
/// </summary>
public sealed class HighlightBafferSystem : IEcsInitSystem, IEcsRunSystem, IEcsDestroySystem
{
    public const string CellItem = PoolItemType.FieldHighlight;
    public const string PositionItem = PoolItemType.DragUnitPlaceHighlight;

    /// <summary>
    /// Raises cell markers above the tile's height; the position marker is placed at that height
    /// without a lift.
    /// </summary>
    private const float CellLift = 0.15f;

    private readonly List<SceneObject> _cells = new();
    private SceneObject? _positionMarker;
    private EcsFilter _baffers = null!;
    private EcsFilter _resting = null!;
    private EcsFilter _dragged = null!;
    private EcsFilter _dropped = null!;
    private EcsFilter _mages = null!;
    /// <summary>
    /// Next free index in the cell list, shared by all baffers in a frame. Each MarkCells call
    /// continues where the previous one stopped.
    /// </summary>
    private int _used;
    private LevelMapService _levelMapService = null!;
    private Pool _pool = null!;

    /// <summary>The cell markers shown now.</summary>
    public IReadOnlyList<SceneObject> CellMarkers => _cells;

    /// <summary>The landing marker of a carried baffer; null when none is shown.</summary>
    public SceneObject? PositionMarker => _positionMarker;

    private static Pools Pools => Data.Battle.Pools;

    public void Init(EcsSystems systems)
    {
        _levelMapService = Service.Require<LevelMapService>(nameof(HighlightBafferSystem));
        _pool = Service.Require<Pool>(nameof(HighlightBafferSystem));
        EcsWorld world = systems.GetWorld();
        _baffers = world.Filter<BafferComponent>().End();
        _resting = world.Filter<BafferComponent>().Exc<DragStartComponent>().End();
        _dragged = world.Filter<BafferComponent>().Inc<DragStartComponent>().End();
        _dropped = world.Filter<BafferComponent>().Inc<DragEndComponent>().End();
        _mages = world.Filter<EnemyMageComponent>().End();
    }

    public void Run(EcsSystems systems)
    {
        if (_baffers.Count == 0)
        {
            // With no baffers left the markers are cleared once, and later frames fall through
            // without touching the pool.
            if (_cells.Count > 0 || _positionMarker != null)
            {
                BafferMarkers.ReturnFrom(_cells, 0);
                ReturnPositionMarker();
            }

            return;
        }

        LevelMapService maps = _levelMapService;
        if (!maps.HasMaps)
        {
            return;
        }

        Pools pools = Pools;
        _used = 0;
        foreach (int baffer in _dragged)
        {
            // A carried baffer without a recorded landing tile has nowhere to show its cells, and
            // its resting tile is not used instead.
            if (!pools.LastAvailableTilePool.Has(baffer))
            {
                continue;
            }

            Vector2Int tile = pools.LastAvailableTilePool.Get(baffer).TilePosition;
            if (!FieldBounds.IsOnField(tile))
            {
                continue;
            }

            // One marker is kept for the whole drag and only moved. If the pool gives none, the
            // cells are still marked and the spawn is tried again next frame.
            _positionMarker ??= _pool.SpawnObject(PositionItem);
            if (_positionMarker != null)
            {
                _positionMarker.Transform.Position = new Vector3(tile.Y + 0.5f, BafferMarkers.Height(maps, tile), tile.X + 0.5f);
            }

            MarkCells(baffer, tile, maps);
        }

        // Comes after the dragged loop, so a baffer carrying both the start and the end of a drag
        // does not keep a marker placed just above.
        if (_dropped.Count > 0)
        {
            ReturnPositionMarker();
        }

        foreach (int baffer in _resting)
        {
            // The resting filter does not demand a position, so it is checked before the read.
            if (pools.PositionPool.Has(baffer))
            {
                MarkCells(baffer, pools.PositionPool.Get(baffer).Position, maps);
            }
        }

        // Has to follow both loops, because only then does the count cover carried and resting
        // baffers alike.
        BafferMarkers.ReturnFrom(_cells, _used);
    }

    public void Destroy(EcsSystems systems)
    {
        BafferMarkers.ReturnFrom(_cells, 0);
        ReturnPositionMarker();
    }

    private void ReturnPositionMarker()
    {
        BafferMarkers.Return(_positionMarker);
        _positionMarker = null;
    }

    private void MarkCells(int baffer, Vector2Int tile, LevelMapService maps)
    {
        Vector2Int[] mask = Pools.BafferPool.Get(baffer).BaffMask ?? Array.Empty<Vector2Int>();
        for (int i = 0; i < mask.Length; i++)
        {
            // Mask entries are offsets: a baffer on (3, 4) with entry (0, -1) covers (3, 3). The
            // sum can leave the field, so the bounds are tested before the maps are asked about
            // the cell.
            Vector2Int cell = tile + mask[i];
            if (!FieldBounds.IsOnField(cell) || !IsPossiblePlace(maps, cell))
            {
                continue;
            }

            SceneObject? marker = BafferMarkers.Take(_cells, _used, CellItem);
            if (marker == null)
            {
                return;
            }

            marker.Transform.Position = new Vector3(cell.Y + 0.5f, BafferMarkers.Height(maps, cell) + CellLift, cell.X + 0.5f);
            // Counted only after a marker was really placed, so skipped cells leave no gap in the
            // list. A cell covered by two baffers takes two markers.
            _used++;
        }
    }

    /// <summary>
    /// A cell a warrior could stand on: empty and not under a mage's shield; or holding one warrior, one baffer or one
    /// captured building with archer places; or a warrior together with such a building.
    /// </summary>
    private bool IsPossiblePlace(LevelMapService maps, Vector2Int cell)
    {
        List<int> occupants = maps.OccupiedMap.GetEntitiesAtPosition(cell);
        switch (occupants.Count)
        {
            case 0:
                // Shields are looked up only for empty cells; an occupied cell is judged by its
                // occupants alone.
                return !IsMageShielded(cell);
            case 1:
                return IsWarrior(occupants[0]) || Pools.BafferPool.Has(occupants[0]) || IsArcherBuilding(occupants[0]);
            case 2:
                // The order of occupants in a tile is not assumed, so both arrangements are tried.
                return (IsWarrior(occupants[0]) && IsArcherBuilding(occupants[1])) || (IsWarrior(occupants[1]) && IsArcherBuilding(occupants[0]));
            default:
                return false;
        }
    }

    private static bool IsWarrior(int entity) => Pools.ShapeshifterPool.Has(entity);

    /// <summary>
    /// The Has test must come first, as it guards the read of the building record.
    /// </summary>
    private static bool IsArcherBuilding(int entity) =>
        Pools.BuildingPool.Has(entity) && Pools.BuildingPool.Get(entity).Owned && Pools.TileArcherPlacesPool.Has(entity);

    private bool IsMageShielded(Vector2Int cell)
    {
        foreach (int mage in _mages)
        {
            // A mage with no tile list shields nothing; one mage covering the cell is enough.
            Vector2Int[]? shielded = Pools.EnemyMagePool.Get(mage).ShieldedTiles;
            if (shielded != null && Array.IndexOf(shielded, cell) >= 0)
            {
                return true;
            }
        }

        return false;
    }
}
