using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Animations;
using Client.Scripts.Korvath.Components.Dynamite;
using Client.Scripts.Korvath.Services.MappingComponents;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Bot;

/// <summary>
/// What every way of moving the automatic player's warriors shares: the occupancy tests of a tile, the free tiles, the
/// nearest-tile search, the live targets on the field, and the moves that clear a tile or make room at the front.
/// A move is always an emulated drag: the entity gets a <see cref="BotDragEmulationComponent"/> with its drop tile and
/// the frame counts as acted.
/// </summary>
public abstract partial class BaseWarriorMoveStrategy
{
    /// <summary>The four side neighbours of a target, from which a warrior on the ground attacks it.</summary>
    public static readonly Vector2Int[] MeleeAttackTileOffsets = [new(0, -1), new(-1, 0), new(1, 0), new(0, 1)];

    /// <summary>The tiles two steps away in a straight line, from which a warrior on an archer place attacks.</summary>
    public static readonly Vector2Int[] ArcherAttackTileOffsets = [new(0, -2), new(0, 2), new(-2, 0), new(2, 0)];

    private EcsFilter _bombsFilter = null!;
    private EcsFilter _bafferFilter = null!;
    private EcsFilter _heroFilter = null!;

    protected EcsWorld World { get; private set; } = null!;

    /// <summary>Warriors that nothing else is moving: no push-aside mark, no emulated drag, no drag end, not destroyed.</summary>
    protected EcsFilter WarriorsFilter { get; private set; } = null!;

    protected EcsFilter AttacksFilter { get; private set; } = null!;

    protected EcsFilter EnemyPlantFilter { get; private set; } = null!;

    protected static Pools Pools => Data.Battle.Pools;

    protected static LevelMapService Maps => Service.Mappings;

    public virtual void OnInit(EcsSystems systems)
    {
        ArgumentNullException.ThrowIfNull(systems);
        World = systems.GetWorld();
        WarriorsFilter = World.Filter<AttackerComponent>().Exc<TemporaryMovedComponent>().Exc<BotDragEmulationComponent>()
            .Exc<DragEndComponent>().Exc<DestroyedComponent>().End();
        _bombsFilter = World.Filter<BombComponent>().Exc<DestroyedComponent>().End();
        _bafferFilter = World.Filter<BafferComponent>().Exc<DestroyedComponent>().End();
        _heroFilter = World.Filter<HeroComponent>().Exc<DestroyedComponent>().End();
        AttacksFilter = World.Filter<AttackComponent>().Exc<DestroyedComponent>().End();
        EnemyPlantFilter = World.Filter<EnemyPlantComponent>().Exc<DestroyedComponent>().End();
    }

    public abstract void OnUpdate();

    /// <summary>
    /// Every live target tile on the field, in the occupied map's order, that passes <paramref name="positionFilter"/>
    /// (when given) and is neither shielded nor blocked; a tile is listed once per target standing on it.
    /// </summary>
    public virtual List<Vector2Int> GetAttackTargetPositions(Func<Vector2Int, bool>? positionFilter)
    {
        LevelMapService maps = Maps;
        var positions = new List<Vector2Int>();
        foreach (Vector2Int tile in maps.OccupiedMap.OccupiedPositions)
        {
            if (!FieldBounds.IsOnField(tile) || (positionFilter != null && !positionFilter(tile))
                || maps.ShieldMap.IsPointShielded(tile) || maps.TilesLockMap.IsTileBlocked(tile))
            {
                continue;
            }

            AddTargetPositionToList(maps, tile, positions);
        }

        return positions;
    }

    /// <summary>Appends the tile once for every target on it: an entity with a position and health that is not a gate its plant boss still guards.</summary>
    public void AddTargetPositionToList(LevelMapService levelMapService, Vector2Int occupiedTilePosition, List<Vector2Int> attackTargetPositions)
    {
        ArgumentNullException.ThrowIfNull(levelMapService);
        ArgumentNullException.ThrowIfNull(attackTargetPositions);
        Pools pools = Pools;
        foreach (int entity in levelMapService.OccupiedMap.GetEntitiesAtPosition(occupiedTilePosition))
        {
            if (pools.PositionPool.Has(entity) && pools.HealthPool.Has(entity)
                && !(pools.GatesPool.Has(entity) && HasAliveEnemyPlant(entity)))
            {
                attackTargetPositions.Add(occupiedTilePosition);
            }
        }
    }

    /// <summary>Some standing enemy plant names this gate as its boss.</summary>
    public bool HasAliveEnemyPlant(int gatesEntity)
    {
        Pools pools = Pools;
        if (!pools.IdPool.Has(gatesEntity))
        {
            return false;
        }

        string? gateId = pools.IdPool.Get(gatesEntity).Id;
        foreach (int plant in EnemyPlantFilter)
        {
            if (string.Equals(pools.EnemyPlantPool.Get(plant).BossId, gateId, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The first entity of <paramref name="filter"/> standing on <paramref name="position"/>; -1 and false when none.</summary>
    public static bool GetEntityByPosition(Vector2Int position, EcsFilter filter, out int entity)
    {
        ArgumentNullException.ThrowIfNull(filter);
        EcsPool<PositionComponent> positions = Pools.PositionPool;
        foreach (int candidate in filter)
        {
            if (positions.Has(candidate) && positions.Get(candidate).Position == position)
            {
                entity = candidate;
                return true;
            }
        }

        entity = -1;
        return false;
    }

    public bool GetBombEntity(Vector2Int position, out int entity) => GetEntityByPosition(position, _bombsFilter, out entity);

    /// <summary>A baffer on the tile, or else a hero: both are moved out of a warrior's way alike.</summary>
    public bool GetBafferEntity(Vector2Int position, out int entity) =>
        GetEntityByPosition(position, _bafferFilter, out entity) || GetEntityByPosition(position, _heroFilter, out entity);

    /// <summary>True when a bomb stands on the tile; it is then dragged to the nearest free ground tile unless it is already being dragged.</summary>
    public bool TryRepositionBomb(Vector2Int tile)
    {
        if (!GetBombEntity(tile, out int bomb))
        {
            return false;
        }

        MoveAside(bomb, GetFreePositionsList(canPlaceOnBuilding: false));
        return true;
    }

    /// <summary>True when a baffer or hero stands on the tile; it is then dragged to the nearest free tile of any kind unless it is already being dragged.</summary>
    public bool TryRepositionBaffer(Vector2Int tile)
    {
        if (!GetBafferEntity(tile, out int baffer))
        {
            return false;
        }

        MoveAside(baffer, GetFreePositionsList(canPlaceOnBuilding: true));
        return true;
    }

    /// <summary>The idle warrior (no animation, no counted attack) of the highest real level, the first of equals; -1 when none is idle.</summary>
    public int GetFreeWarriorWithMaxLevel()
    {
        Pools pools = Pools;
        int best = -1;
        int bestLevel = 0;
        foreach (int warrior in WarriorsFilter)
        {
            if (pools.AnimationInProgressPool.Has(warrior) || IsAttackState(warrior, out _))
            {
                continue;
            }

            int level = GetRealWarriorLevel(warrior);
            if (best < 0 || level > bestLevel)
            {
                best = warrior;
                bestLevel = level;
            }
        }

        return best;
    }

    /// <summary>
    /// The warrior's first live attack record; an attack on a gate that its plant boss still guards does not count
    /// (false), since such a gate takes no damage.
    /// </summary>
    public bool IsAttackState(int warriorEntity, out int resultAttackEntity)
    {
        resultAttackEntity = -1;
        EcsPool<AttackComponent> attacks = Pools.AttackPool;
        foreach (int attack in AttacksFilter)
        {
            ref AttackComponent record = ref attacks.Get(attack);
            if (record.AttackerEntity != warriorEntity)
            {
                continue;
            }

            // The bot's rows run after the frame's clean-up: a target deleted there leaves its attack for one frame.
            if (!World.IsEntityAlive(record.TargetEntity) || (Pools.GatesPool.Has(record.TargetEntity) && HasAliveEnemyPlant(record.TargetEntity)))
            {
                return false;
            }

            resultAttackEntity = attack;
            return true;
        }

        return false;
    }

    /// <summary>The warrior's level without a baffer's raise.</summary>
    public static int GetRealWarriorLevel(int warriorEntity)
    {
        Pools pools = Pools;
        if (pools.BaffedEntityPool.Has(warriorEntity))
        {
            return pools.BaffedEntityPool.Get(warriorEntity).RealLevel;
        }

        return pools.LevelPool.Has(warriorEntity) ? pools.LevelPool.Get(warriorEntity).Level : 0;
    }

    /// <summary>
    /// Makes room at the front for a warrior above level 1 that found no attack tile: the first weaker attacking
    /// warrior with a free tile to go to is dragged there.
    /// </summary>
    public void TryChangeFrontWarrior(int freeWarriorEntity)
    {
        int level = GetRealWarriorLevel(freeWarriorEntity);
        if (level == 1)
        {
            return;
        }

        PushAsideFirst(freeWarriorEntity, level, (warrior, _) => GetRealWarriorLevel(warrior) < level, null);
    }

    /// <summary>
    /// Drags the first other warrior that attacks (at <paramref name="targetPosition"/> when given), passes
    /// <paramref name="weaker"/> and is not being dragged to the free tile nearest to it; ends the scan there.
    /// </summary>
    protected void PushAsideFirst(int freeWarriorEntity, int level, Func<int, int, bool> weaker, Vector2Int? targetPosition)
    {
        EcsPool<BotDragEmulationComponent> drags = Pools.BotDragEmulationPool;
        List<Vector2Int>? free = null;
        foreach (int warrior in WarriorsFilter)
        {
            if (warrior == freeWarriorEntity || !IsAttackState(warrior, out int attack) || !weaker(warrior, level) || drags.Has(warrior))
            {
                continue;
            }

            if (targetPosition is { } target && Pools.AttackPool.Get(attack).TargetPosition != target)
            {
                continue;
            }

            free ??= GetFreePositionsList(canPlaceOnBuilding: true);
            if (SearchNearestPosition(Pools.PositionPool.Get(warrior).Position, free, out Vector2Int nearest))
            {
                OrderDrag(warrior, nearest);
                return;
            }
        }
    }

    /// <summary>Orders a drag of <paramref name="entity"/> to <paramref name="dropPosition"/> and marks the frame as acted.</summary>
    public static void OrderDrag(int entity, Vector2Int dropPosition)
    {
        Pools.BotDragEmulationPool.Add(entity).DropPosition = dropPosition;
        if (Data.Bot is { } bot)
        {
            bot.WasFrameAction = true;
        }
    }

    /// <summary>A warrior standing there attacks from a building.</summary>
    public static bool IsArcherPlace(Vector2Int position) => Maps.UnitPlaceMap.HasBuildingUnitPlace(position);

    /// <summary>
    /// The unit may be dropped on the tile: a place of its kind (any place for a unit that stands on buildings, else a
    /// ground place), not shielded, not blocked, and no unit there but itself.
    /// </summary>
    public static bool CanPlaceOnDragPosition(Vector2Int position, int unitEntity)
    {
        LevelMapService maps = Maps;
        bool place = Pools.CanPlaceOnBuildingsPool.Has(unitEntity) ? maps.UnitPlaceMap.HasAnyUnitPlace(position) : maps.UnitPlaceMap.HasGroundUnitPlace(position);
        if (!place || maps.ShieldMap.IsPointShielded(position) || maps.TilesLockMap.IsTileBlocked(position))
        {
            return false;
        }

        return !HasUnitInPosition(position) || (Pools.PositionPool.Has(unitEntity) && Pools.PositionPool.Get(unitEntity).Position == position);
    }

    private static void MoveAside(int entity, IReadOnlyList<Vector2Int> free)
    {
        if (Pools.BotDragEmulationPool.Has(entity))
        {
            return;
        }

        if (SearchNearestPosition(Pools.PositionPool.Get(entity).Position, free, out Vector2Int nearest))
        {
            OrderDrag(entity, nearest);
        }
    }
}
