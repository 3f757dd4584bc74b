using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Services;

/// <summary>
/// The gates' level service, as far as the stages need it: the gate number read from the battle's stage rows (the
/// nearest closed gate is the one standing), and whether a beaten gate may be opened.
/// </summary>
public sealed class GatesService : IService
{
    private EcsWorld? _world;
    private EcsFilter? _producingBuildings;
    private EcsFilter? _cages;

    public void Init()
    {
    }

    public void DeInit()
    {
        _world = null;
        _producingBuildings = null;
        _cages = null;
    }

    /// <summary>The position (from 1) of the nearest closed gate's row among the stage rows; 0 when it is not listed.</summary>
    public int GetCurrentGateNumber()
    {
        List<int>? rows = Data.Battle.GatesPos;
        if (rows == null)
        {
            return 0;
        }

        int closed = Data.Battle.ClosedGatesRow;
        for (int i = 1; i < rows.Count; i++)
        {
            if (rows[i] == closed)
            {
                return i;
            }
        }

        return 0;
    }

    /// <summary>
    /// True when every producing building at or before the gate's row belongs to the player and carries no unclaimed
    /// field reward, and no cage stands before the gate's row. False for an entity that is not a gate of the battle.
    /// </summary>
    public bool CanOpenGates(int gatesEntity)
    {
        EcsWorld? world = Data.Battle.Empty.World;
        if (world == null || !world.IsAlive() || !world.IsEntityAlive(gatesEntity))
        {
            return false;
        }

        Pools pools = Data.Battle.Pools;
        if (!pools.GatesPool.Has(gatesEntity) || !pools.PositionPool.Has(gatesEntity))
        {
            return false;
        }

        BindFilters(world);
        int gateRow = pools.PositionPool.Get(gatesEntity).Position.X;
        foreach (int building in _producingBuildings!)
        {
            if (pools.PositionPool.Get(building).Position.X > gateRow)
            {
                continue;
            }

            if (!pools.BuildingPool.Get(building).Owned)
            {
                return false;
            }

            if (pools.FieldRewardPool.Has(building) && !pools.FieldRewardPool.Get(building).Claimed)
            {
                return false;
            }
        }

        foreach (int cage in _cages!)
        {
            if (pools.PositionPool.Get(cage).Position.X < gateRow)
            {
                return false;
            }
        }

        return true;
    }

    private void BindFilters(EcsWorld world)
    {
        if (ReferenceEquals(world, _world))
        {
            return;
        }

        _world = world;
        _producingBuildings = world.Filter<BuildingComponent>().Inc<CanProduceComponent>().Inc<PositionComponent>().Exc<DestroyedComponent>().End();
        _cages = world.Filter<CageComponent>().Inc<PositionComponent>().Exc<DestroyedComponent>().End();
    }
}
