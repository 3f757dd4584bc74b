using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Services;

/// <summary>
/// The gates' questions: the current gate (the standing gate nearest the camp), its number among the level's gate
/// rows, a gate by id, and whether a beaten gate may be opened. Builds its filters on first use in each battle world.
/// </summary>
public sealed class GatesService : IService
{
    private EcsWorld? _world;
    private EcsFilter? _gatesFilter;
    private EcsFilter? _allGatesFilter;
    private EcsFilter? _buildingFilter;
    private EcsFilter? _cageFilter;

    public void Init()
    {
    }

    public void DeInit()
    {
        _world = null;
        _gatesFilter = null;
        _allGatesFilter = null;
        _buildingFilter = null;
        _cageFilter = null;
    }

    /// <summary>The standing gate with the smallest row (the first found on equal rows); -1 when no gate stands.</summary>
    public int GetCurrentGateEntity()
    {
        if (!BindFilters())
        {
            return -1;
        }

        EcsPool<PositionComponent> positions = Data.Battle.Pools.PositionPool;
        int current = -1;
        int currentRow = int.MaxValue;
        foreach (int gate in _gatesFilter!)
        {
            if (!positions.Has(gate))
            {
                continue;
            }

            int row = positions.Get(gate).Position.X;
            if (current < 0 || row < currentRow)
            {
                current = gate;
                currentRow = row;
            }
        }

        return current;
    }

    /// <summary>The position (from 1) of the current gate's row among the level's gate rows; 0 when no gate stands or its row is not listed.</summary>
    public int GetCurrentGateNumber()
    {
        int gate = GetCurrentGateEntity();
        List<int>? rows = Data.Battle.GatesPos;
        if (gate < 0 || rows == null)
        {
            return 0;
        }

        int row = Data.Battle.Pools.PositionPool.Get(gate).Position.X;
        for (int i = 1; i < rows.Count; i++)
        {
            if (rows[i] == row)
            {
                return i;
            }
        }

        return 0;
    }

    /// <summary>The first gate, standing or not, with that id; -1 when there is none.</summary>
    public int GetGatesWithId(string id)
    {
        if (!BindFilters())
        {
            return -1;
        }

        EcsPool<IdComponent> ids = Data.Battle.Pools.IdPool;
        foreach (int gate in _allGatesFilter!)
        {
            if (ids.Has(gate) && string.Equals(ids.Get(gate).Id, id, StringComparison.Ordinal))
            {
                return gate;
            }
        }

        return -1;
    }

    /// <summary>
    /// True when every producing building at or before the gate's row belongs to the player and carries no unclaimed
    /// field reward, and no cage that is still shut stands before the gate's row. Entities destroyed in this frame count as gone already.
    /// False for an entity that is not a gate of the battle.
    /// </summary>
    public bool CanOpenGates(int gatesEntity)
    {
        if (!BindFilters() || !_world!.IsEntityAlive(gatesEntity))
        {
            return false;
        }

        Pools pools = Data.Battle.Pools;
        if (!pools.GatesPool.Has(gatesEntity) || !pools.PositionPool.Has(gatesEntity))
        {
            return false;
        }

        int gateRow = pools.PositionPool.Get(gatesEntity).Position.X;
        foreach (int building in _buildingFilter!)
        {
            if (!pools.PositionPool.Has(building) || pools.PositionPool.Get(building).Position.X > gateRow)
            {
                continue;
            }

            if (!pools.BuildingPool.Get(building).Owned || (pools.FieldRewardPool.Has(building) && !pools.FieldRewardPool.Get(building).Claimed))
            {
                return false;
            }
        }

        foreach (int cage in _cageFilter!)
        {
            // A cage the warriors broke open no longer holds the gate back, even while it still stands on the field.
            if (pools.PositionPool.Has(cage) && pools.PositionPool.Get(cage).Position.X < gateRow && !pools.CagePool.Get(cage).Owned)
            {
                return false;
            }
        }

        return true;
    }

    private bool BindFilters()
    {
        EcsWorld? world = BattleWorldAccess.Current;
        if (world == null)
        {
            return false;
        }

        if (ReferenceEquals(world, _world))
        {
            return true;
        }

        _world = world;
        _gatesFilter = world.Filter<GatesComponent>().Exc<DestroyedComponent>().End();
        _allGatesFilter = world.Filter<GatesComponent>().End();
        _buildingFilter = world.Filter<BuildingComponent>().Inc<CanProduceComponent>().Exc<DestroyedComponent>().End();
        _cageFilter = world.Filter<CageComponent>().Exc<DestroyedComponent>().End();
        return true;
    }
}
