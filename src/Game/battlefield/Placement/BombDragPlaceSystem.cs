using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Dynamite;
using Client.Scripts.Korvath.Components.SectorBasedEntities;
using Client.Scripts.Korvath.LevelObjects;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Systems;

/// <summary>
/// The drop rule of a carried bomb: a tile is taken when everything on it is something the bomb may be thrown at
/// and that a warrior could hit (from an owned tower's attack zone or from a usable tile next to it), or when it
/// holds nothing. A refused tile keeps the last accepted one while the finger stays within two tiles of it; farther
/// away the bomb falls back to the tile where its drag began.
/// </summary>
public sealed class BombDragPlaceSystem : BaseDragPlaceSystem
{
    /// <summary>The most tiles the towers' attack zone holds; later towers' tiles are not considered.</summary>
    public const int MaxTowerAttackZone = 250;

    private readonly Vector2Int[] _towerAttackZone = new Vector2Int[MaxTowerAttackZone];
    private EcsFilter _towerBuildings = null!;
    private int _towerAttackZoneCount;

    /// <summary>The tiles of the attack zone as last rebuilt, repeats included.</summary>
    public ReadOnlySpan<Vector2Int> TowerAttackZone => _towerAttackZone.AsSpan(0, _towerAttackZoneCount);

    public override void Init(EcsSystems systems)
    {
        base.Init(systems);
        _towerBuildings = World.Filter<BuildingComponent>().Inc<TileArcherPlacesComponent>().End();
    }

    /// <summary>Rebuilds the tiles that warriors on the free places of owned towers could hit.</summary>
    public void UpdatePossibleTowerAttackTiles() => _towerAttackZoneCount = BombTargets.FillTowerAttackZone(_towerBuildings, _towerAttackZone);

    protected override EcsFilter GetHandledEntities() => World.Filter<DragStartComponent>().Inc<BombComponent>().End();

    protected override bool IsTileAvailable(int entity, Vector2Int tile)
    {
        LevelMapService maps = Service.Get<LevelMapService>();
        if (!maps.HasMaps || !IsOpen(maps, tile) || !FieldBounds.IsOnField(tile))
        {
            return false;
        }

        bool inZone = InZone(tile);
        List<int> occupants = maps.OccupiedMap.GetEntitiesAtPosition(tile);
        for (int i = 0; i < occupants.Count; i++)
        {
            int other = occupants[i];
            if (other == entity || Pools.TemporaryMovedPool.Has(other))
            {
                continue;
            }

            if (!IsAccepted(maps, other, tile, inZone))
            {
                return false;
            }
        }

        return true;
    }

    protected override Vector2Int GetNearestAvailableTile(Vector2Int tile, int entity)
    {
        UpdatePossibleTowerAttackTiles();
        if (tile.X <= Data.Battle.ClosedGatesRow && IsTileAvailable(entity, tile))
        {
            return tile;
        }

        Vector2Int last = LastAvailableTile(entity);
        int dr = tile.X - last.X;
        int dc = tile.Y - last.Y;
        if ((dr * dr) + (dc * dc) <= 4)
        {
            return last;
        }

        return Pools.DragStartPool.Get(entity).Position;
    }

    private bool IsAccepted(LevelMapService maps, int other, Vector2Int tile, bool inZone)
    {
        bool attackPoint = HasNeighbourAttackPoint(maps, other, tile);
        bool reach = inZone || attackPoint;
        bool alive = !Pools.DefeatedPool.Has(other);
        if (Pools.CagePool.Has(other) && Pools.HealthPool.Has(other) && reach)
        {
            return true;
        }

        if (Pools.EnemyPool.Has(other) && alive)
        {
            if (!Pools.EnemySectorPool.Has(other))
            {
                if (reach)
                {
                    return true;
                }
            }
            else if (inZone || CanPlaceOnSectorPoint(maps, other, tile))
            {
                return true;
            }
        }

        if (Pools.BuildingPool.Has(other) && !Pools.BuildingPool.Get(other).Owned && (attackPoint || CanPlaceBombOnBuilding(other)))
        {
            return true;
        }

        return Pools.GatesPool.Has(other) && Pools.HealthPool.Has(other) && attackPoint;
    }

    private bool InZone(Vector2Int tile)
    {
        for (int i = 0; i < _towerAttackZoneCount; i++)
        {
            if (_towerAttackZone[i] == tile)
            {
                return true;
            }
        }

        return false;
    }

    private static bool IsEmptyPoint(LevelMapService maps, Vector2Int tile) => BombTargets.IsEmptyPoint(maps, tile);

    /// <summary>A warrior could stand on a usable tile next to the entity and hit <paramref name="tile"/>.</summary>
    private bool HasNeighbourAttackPoint(LevelMapService maps, int other, Vector2Int tile)
    {
        if (!Pools.NeighboursPool.Has(other))
        {
            return false;
        }

        ref NeighboursComponent neighbours = ref Pools.NeighboursPool.Get(other);
        if (neighbours.Neighbours == null)
        {
            return false;
        }

        int targetMask = maps.Height.GetTileTargetMask(tile);
        int count = Math.Min(neighbours.NeighboursCount, neighbours.Neighbours.Length);
        for (int i = 0; i < count; i++)
        {
            Vector2Int n = neighbours.Neighbours[i];
            if (IsEmptyPoint(maps, n) && (maps.Height.GetTileAttackerMask(n) & targetMask) != 0)
            {
                return true;
            }
        }

        return false;
    }

    private static bool CanPlaceOnSectorPoint(LevelMapService maps, int sector, Vector2Int tile) => BombTargets.CanPlaceOnSectorPoint(maps, sector, tile);

    private bool CanPlaceBombOnBuilding(int building) => BombTargets.HasOwnedNeighbourTower(World, building);
}
