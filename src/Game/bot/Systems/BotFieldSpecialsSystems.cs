using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Dynamite;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Systems;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Bot;

/// <summary>
/// Throws the bot's dynamite: first parts two bombs that ended up on one tile, then drags the first idle bomb onto
/// the attack path of the short-path strategy when the path's head can take a bomb, else onto the nearest target
/// that can (the tile of a live enemy, cage, gate or enemy building that a warrior could hit, or that archers on
/// captured towers reach). The game's own drop rule decides where the bomb lands.
/// </summary>
public sealed class BotDynamiteMoveSystem : BaseOnlyMainScreenBotSystem, IEcsInitSystem, IEcsRunSystem
{
    /// <summary>The most tiles of the towers' reach that are kept.</summary>
    public const int MaxTowerAttackZone = 100;

    private readonly HashSet<Vector2Int> _bombPositions = new();
    private readonly Vector2Int[] _towerAttackZone = new Vector2Int[MaxTowerAttackZone];
    private readonly List<Vector2Int> _targets = new();
    private readonly List<Vector2Int> _freePositions = new();
    private int _towerAttackZoneCount;
    private EcsWorld _world = null!;
    private EcsFilter _towerBuildings = null!;
    private EcsFilter _dynamitesFilter = null!;
    private EcsFilter _healthFilter = null!;
    private EcsFilter _enemyPlantFilter = null!;
    private EcsFilter _dynamiteExplosionFilter = null!;
    private LevelMapService _maps = null!;

    /// <summary>The towers' reach as last rebuilt, repeats included.</summary>
    public ReadOnlySpan<Vector2Int> TowerAttackZone => _towerAttackZone.AsSpan(0, _towerAttackZoneCount);

    public void Init(EcsSystems systems)
    {
        _world = systems.GetWorld();
        _towerBuildings = _world.Filter<BuildingComponent>().Inc<TileArcherPlacesComponent>().End();
        _dynamitesFilter = _world.Filter<BombComponent>().Inc<LevelComponent>()
            .Exc<DestroyedComponent>().Exc<DragStartComponent>().Exc<LastAvailableTileComponent>().End();
        _healthFilter = _world.Filter<HealthComponent>().End();
        _enemyPlantFilter = _world.Filter<EnemyPlantComponent>().Exc<DestroyedComponent>().End();
        _dynamiteExplosionFilter = _world.Filter<ExplosionComponent>().Exc<DestroyedComponent>().End();
        _maps = Service.Require<LevelMapService>(nameof(BotDynamiteMoveSystem));
    }

    public void Run(EcsSystems systems)
    {
        if (!IsActive || !_maps.HasMaps || TryFixDoubleBomb())
        {
            return;
        }

        int bomb = GetFirstDynamite();
        if (bomb < 0)
        {
            return;
        }

        UpdatePossibleTowerAttackTiles();
        List<Vector2Int>? path = Data.Bot!.ShortAttackPath;
        IReadOnlyList<Vector2Int> tiles = path is { Count: > 0 } && IsTileAvailableForBomb(-1, path[0]) ? path : GetAttackTargetPositions();
        if (tiles.Count == 0)
        {
            return;
        }

        Vector2Int at = Data.Battle.Pools.PositionPool.Get(bomb).Position;
        if (SearchNearestPosition(at, tiles, out Vector2Int nearest))
        {
            BaseWarriorMoveStrategy.OrderDrag(bomb, nearest);
        }
    }

    /// <summary>The second of two bombs on one tile goes to the nearest free ground tile; true when such a drag was ordered.</summary>
    public bool TryFixDoubleBomb()
    {
        _bombPositions.Clear();
        Pools pools = Data.Battle.Pools;
        foreach (int bomb in _dynamitesFilter)
        {
            Vector2Int at = pools.PositionPool.Get(bomb).Position;
            if (_bombPositions.Add(at) || HasExplosion(bomb) || pools.DragStartPool.Has(bomb))
            {
                continue;
            }

            if (SearchNearestPosition(at, GetFreePositionsList(), out Vector2Int free))
            {
                BaseWarriorMoveStrategy.OrderDrag(bomb, free);
                return true;
            }
        }

        return false;
    }

    /// <summary>The first bomb, in filter order, whose explosion is not under way; -1 when none.</summary>
    public int GetFirstDynamite()
    {
        foreach (int bomb in _dynamitesFilter)
        {
            if (!HasExplosion(bomb))
            {
                return bomb;
            }
        }

        return -1;
    }

    public bool HasExplosion(int dynamiteEntity)
    {
        EcsPool<ExplosionComponent> explosions = Data.Battle.Pools.ExplosionPool;
        foreach (int explosion in _dynamiteExplosionFilter)
        {
            if (explosions.Get(explosion).ExplosionSourceEntity == dynamiteEntity)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Rebuilds the tiles that warriors on the free archer places of captured towers reach, at most 100.</summary>
    public void UpdatePossibleTowerAttackTiles() => _towerAttackZoneCount = BombTargets.FillTowerAttackZone(_towerBuildings, _towerAttackZone);

    /// <summary>
    /// Whether the bot may throw a bomb at the tile: open and on the field, and everything on it (but
    /// <paramref name="bombEntity"/> and units being moved aside) lets a bomb in; an empty tile does.
    /// </summary>
    public bool IsTileAvailableForBomb(int bombEntity, Vector2Int position)
    {
        if (!FieldBounds.IsOnField(position) || _maps.ShieldMap.IsPointShielded(position) || _maps.TilesLockMap.IsTileBlocked(position))
        {
            return false;
        }

        bool inReach = TowerAttackZone.Contains(position);
        Pools pools = Data.Battle.Pools;
        foreach (int entity in _maps.OccupiedMap.GetEntitiesAtPosition(position))
        {
            if (entity == bombEntity || pools.TemporaryMovedPool.Has(entity))
            {
                continue;
            }

            if (!LetsBombIn(pools, entity, position, inReach))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The tiles of the live targets that can take a bomb, in the health filter's order.</summary>
    public List<Vector2Int> GetAttackTargetPositions()
    {
        _targets.Clear();
        Pools pools = Data.Battle.Pools;
        foreach (int entity in _healthFilter)
        {
            if (!pools.DamageAnalyticsPool.Has(entity) || !pools.PositionPool.Has(entity) || (pools.GatesPool.Has(entity) && HasAliveEnemyPlant(entity)))
            {
                continue;
            }

            Vector2Int tile = pools.PositionPool.Get(entity).Position;
            if (IsTileAvailableForBomb(-1, tile))
            {
                _targets.Add(tile);
            }
        }

        return _targets;
    }

    /// <summary>The nearest-tile search of the move strategies.</summary>
    public static bool SearchNearestPosition(Vector2Int targetPosition, IReadOnlyList<Vector2Int> positions, out Vector2Int nearestPosition) =>
        BaseWarriorMoveStrategy.SearchNearestPosition(targetPosition, positions, out nearestPosition);

    /// <summary>
    /// The ground unit places that are empty points holding no unit, bomb or baffer; unlike the move strategies' free
    /// tiles, a hero does not make a tile busy here.
    /// </summary>
    public List<Vector2Int> GetFreePositionsList()
    {
        _freePositions.Clear();
        List<Vector2Int> places = _maps.UnitPlaceMap.GroundUnitPlaces;
        for (int i = 0; i < places.Count; i++)
        {
            Vector2Int p = places[i];
            if (IsEmptyPoint(p) && !BotPositionSelectUtils.HasUnitInPosition(p) && !BotPositionSelectUtils.HasBombInPosition(p) && !BotPositionSelectUtils.HasBafferInPosition(p))
            {
                _freePositions.Add(p);
            }
        }

        return _freePositions;
    }

    /// <summary>A unit place of any kind, neither shielded nor blocked; occupants are not looked at.</summary>
    public static bool IsEmptyPoint(Vector2Int position) => BaseWarriorMoveStrategy.IsEmptyPoint(position);

    /// <summary>One of the entity's counted neighbour tiles is an empty point.</summary>
    public static bool HasEmptyNeighbour(int entity)
    {
        EcsPool<NeighboursComponent> pool = Data.Battle.Pools.NeighboursPool;
        if (!pool.Has(entity) || pool.Get(entity).Neighbours is not { } neighbours)
        {
            return false;
        }

        int count = Math.Min(pool.Get(entity).NeighboursCount, neighbours.Length);
        for (int i = 0; i < count; i++)
        {
            if (IsEmptyPoint(neighbours[i]))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The tile is no blocked cell of the sector, and a neighbour offset from it reaches an empty neighbour tile of the sector.</summary>
    public bool CanPlaceOnSectorPoint(int entityAtPos, Vector2Int position) => BombTargets.CanPlaceOnSectorPoint(_maps, entityAtPos, position);

    /// <summary>A tower counted as the building's neighbour has been captured.</summary>
    public bool CanPlaceBombOnBuilding(int entityAtPos) => BombTargets.HasOwnedNeighbourTower(_world, entityAtPos);

    private bool LetsBombIn(Pools pools, int entity, Vector2Int position, bool inReach)
    {
        bool alive = !pools.DefeatedPool.Has(entity);
        if (pools.CagePool.Has(entity) && pools.HealthPool.Has(entity))
        {
            return inReach || HasEmptyNeighbour(entity);
        }

        if (pools.EnemyPool.Has(entity) && alive)
        {
            return pools.EnemySectorPool.Has(entity) ? inReach || CanPlaceOnSectorPoint(entity, position) : inReach || HasEmptyNeighbour(entity);
        }

        if (pools.BuildingPool.Has(entity) && !pools.BuildingPool.Get(entity).Owned)
        {
            return HasEmptyNeighbour(entity) || CanPlaceBombOnBuilding(entity);
        }

        return pools.GatesPool.Has(entity) && pools.HealthPool.Has(entity) && HasEmptyNeighbour(entity);
    }

    private bool HasAliveEnemyPlant(int gatesEntity)
    {
        Pools pools = Data.Battle.Pools;
        if (!pools.IdPool.Has(gatesEntity))
        {
            return false;
        }

        string? gateId = pools.IdPool.Get(gatesEntity).Id;
        foreach (int plant in _enemyPlantFilter)
        {
            if (string.Equals(pools.EnemyPlantPool.Get(plant).BossId, gateId, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }
}

/// <summary>Keeps the baffer where it boosts the highest summed level of attacking warriors, when the bot uses baffers.</summary>
public sealed class BotBafferMoveSystem : BaseOnlyMainScreenBotSystem, IEcsInitSystem, IEcsRunSystem
{
    private EcsWorld _world = null!;
    private EcsFilter _bafferFilter = null!;

    public void Init(EcsSystems systems)
    {
        _world = systems.GetWorld();
        _bafferFilter = _world.Filter<BafferComponent>()
            .Exc<TemporaryMovedComponent>().Exc<DestroyedComponent>().Exc<BotDragEmulationComponent>().Exc<DragEndComponent>().End();
    }

    public void Run(EcsSystems systems)
    {
        if (!IsActive || !Data.Bot!.IsBafferActive.Value)
        {
            return;
        }

        int baffer = GetBaffer();
        Pools pools = Data.Battle.Pools;
        if (baffer < 0 || !pools.PositionPool.Has(baffer) || pools.BafferPool.Get(baffer).BaffMask is not { } mask)
        {
            return;
        }

        if (BotPositionSelectUtils.FindPositionForBaffer(_world, mask, out Vector2Int tile) && tile != pools.PositionPool.Get(baffer).Position)
        {
            BaseWarriorMoveStrategy.OrderDrag(baffer, tile);
        }
    }

    /// <summary>The first baffer that is not being moved; -1 when none.</summary>
    public int GetBaffer()
    {
        foreach (int baffer in _bafferFilter)
        {
            return baffer;
        }

        return -1;
    }
}
