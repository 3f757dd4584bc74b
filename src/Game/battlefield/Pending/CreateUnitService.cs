using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services.MappingComponents;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Services;

/// <summary>
/// The unit-creation service, as far as the stages need it: the search for a free tile in a band of rows in front
/// of the tent, where warriors are created and reward boxes are put. The warrior creation itself comes with the
/// battlefield rules.
/// </summary>
public sealed class CreateUnitService : IService
{
    /// <summary>How many rows in front of the tent new warriors and boxes are put into.</summary>
    public const int RowsToCreateWarriors = 2;

    private GlobalEventDispatcher? _events;
    private EcsWorld? _world;
    private EcsFilter? _fieldRewards;
    private EcsFilter? _portalBoxes;
    private EcsFilter? _stagecoachBoxes;
    private EcsFilter? _creationRequests;

    /// <summary>The battle's world, once announced.</summary>
    public EcsWorld? World => _world;

    public void Init()
    {
        _events = Service.TryGet<GlobalEventDispatcher>();
        _events?.AddListener<WorldCreatedEvent>(OnWorldCreated);
    }

    public void DeInit()
    {
        _events?.RemoveListener<WorldCreatedEvent>(OnWorldCreated);
        _events = null;
        _world = null;
    }

    /// <summary>Takes the new battle's world and makes the filters of what stands on a tile besides its occupants.</summary>
    public void OnWorldCreated(WorldCreatedEvent worldCreated)
    {
        ArgumentNullException.ThrowIfNull(worldCreated);
        EcsWorld world = worldCreated.World;
        _world = world;
        _fieldRewards = world.Filter<FieldRewardComponent>().Inc<PositionComponent>().End();
        _portalBoxes = world.Filter<PortalRewardBoxComponent>().Inc<PositionComponent>().End();
        _stagecoachBoxes = world.Filter<StagecoachRewardComponent>().Inc<PositionComponent>().End();
        _creationRequests = world.Filter<CreateUnitRequestComponent>().Inc<PositionComponent>().End();
    }

    /// <summary>
    /// The first free tile scanning rows <paramref name="startRow"/> to <paramref name="endRow"/> − 1 and, within a
    /// row, the columns from 0: not locked, not shielded, not in <paramref name="ignoreCells"/>, every entity listed on
    /// it destroyed, and no field reward, portal box, stagecoach box or positioned creation request on it.
    /// (−1, −1) and false when there is none (or the battle's world and maps are not there).
    /// </summary>
    public bool FindPlaceForUnit(int startRow, int endRow, out Vector2Int result, ISet<Vector2Int>? ignoreCells)
    {
        result = new Vector2Int(-1, -1);
        LevelMapService? maps = Service.TryGet<LevelMapService>();
        if (_world == null || !_world.IsAlive() || maps == null || !maps.HasMaps)
        {
            return false;
        }

        int columns = Data.Battle.Empty.MapColumns;
        for (int row = startRow; row < endRow; row++)
        {
            for (int column = 0; column < columns; column++)
            {
                var tile = new Vector2Int(row, column);
                if (IsFree(maps, tile, ignoreCells))
                {
                    result = tile;
                    return true;
                }
            }
        }

        return false;
    }

    private bool IsFree(LevelMapService maps, Vector2Int tile, ISet<Vector2Int>? ignoreCells)
    {
        if (!FieldBounds.IsOnField(tile) || maps.TilesLockMap.IsTileBlocked(tile) || maps.ShieldMap.IsPointShielded(tile))
        {
            return false;
        }

        if (ignoreCells != null && ignoreCells.Contains(tile))
        {
            return false;
        }

        EcsPool<DestroyedComponent> destroyed = Data.Battle.Pools.DestroyedPool;
        List<int> occupants = maps.OccupiedMap.GetEntitiesAtPosition(tile);
        for (int i = 0; i < occupants.Count; i++)
        {
            if (!destroyed.Has(occupants[i]))
            {
                return false;
            }
        }

        return !StandsOn(_fieldRewards!, tile) && !StandsOn(_portalBoxes!, tile) && !StandsOn(_stagecoachBoxes!, tile) && !StandsOn(_creationRequests!, tile);
    }

    private static bool StandsOn(EcsFilter filter, Vector2Int tile)
    {
        EcsPool<PositionComponent> positions = Data.Battle.Pools.PositionPool;
        foreach (int entity in filter)
        {
            if (positions.Get(entity).Position == tile)
            {
                return true;
            }
        }

        return false;
    }
}
