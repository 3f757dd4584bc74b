using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Bot;

/// <summary>
/// The occupancy tests and the baffer placement search that the bot's field play shares. A baffer goes where it boosts
/// the strongest group of fighting warriors.
/// </summary>
public static class BotPositionSelectUtils
{
    private static readonly Dictionary<Vector2Int, List<int>> _positionToWarriors = new();
    private static readonly List<Vector2Int> _positionOrder = new();
    private static readonly Dictionary<int, int> _warriorLevels = new();

    /// <summary>
    /// The tile where a baffer with the cell mask <paramref name="baffMask"/> reaches the attacking warriors of the
    /// highest summed real level; on a tie the tile found first. False (tile (0, 0)) when no attacking warrior leaves
    /// such a tile.
    /// </summary>
    public static bool FindPositionForBaffer(EcsWorld world, Vector2Int[] baffMask, out Vector2Int bafferPosition)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(baffMask);
        _positionToWarriors.Clear();
        _positionOrder.Clear();
        _warriorLevels.Clear();
        bafferPosition = new Vector2Int(0, 0);
        Pools pools = Data.Battle.Pools;
        EcsFilter warriors = world.Filter<AttackerComponent>()
            .Exc<TemporaryMovedComponent>().Exc<BotDragEmulationComponent>().Exc<DragEndComponent>().Exc<DestroyedComponent>().End();
        foreach (int warrior in warriors)
        {
            if (!pools.PositionPool.Has(warrior) || !IsAttacking(world, warrior))
            {
                continue;
            }

            Vector2Int tile = pools.PositionPool.Get(warrior).Position;
            for (int i = 0; i < baffMask.Length; i++)
            {
                AddPositionToCache(new Vector2Int(tile.X + baffMask[i].X, tile.Y + baffMask[i].Y), warrior);
            }
        }

        if (_positionOrder.Count == 0)
        {
            return false;
        }

        int bestScore = int.MinValue;
        for (int i = 0; i < _positionOrder.Count; i++)
        {
            Vector2Int p = _positionOrder[i];
            int score = 0;
            foreach (int w in _positionToWarriors[p])
            {
                score += _warriorLevels[w];
            }

            if (score > bestScore)
            {
                bestScore = score;
                bafferPosition = p;
            }
        }

        return true;
    }

    /// <summary>Notes that a baffer on <paramref name="p"/> would reach <paramref name="warriorEntity"/>, when a baffer may stand there.</summary>
    public static void AddPositionToCache(Vector2Int p, int warriorEntity)
    {
        if (!FieldBounds.IsOnField(p) || !CanPlaceBafferInPosition(p))
        {
            return;
        }

        if (!_positionToWarriors.TryGetValue(p, out List<int>? list))
        {
            list = new List<int>();
            _positionToWarriors[p] = list;
            _positionOrder.Add(p);
        }

        list.Add(warriorEntity);
        _warriorLevels[warriorEntity] = GetRealWarriorLevel(warriorEntity);
    }

    /// <summary>An enemy or a warrior stands on the tile.</summary>
    public static bool HasUnitInPosition(Vector2Int p) => BaseWarriorMoveStrategy.HasUnitInPosition(p);

    /// <summary>A bomb lies on the tile.</summary>
    public static bool HasBombInPosition(Vector2Int p) => BaseWarriorMoveStrategy.HasBombInPosition(p);

    /// <summary>A baffer stands on the tile (a hero does not count here).</summary>
    public static bool HasBafferInPosition(Vector2Int p)
    {
        Pools pools = Data.Battle.Pools;
        foreach (int entity in BaseWarriorMoveStrategy.Occupants(p))
        {
            if (pools.BafferPool.Has(entity))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The first entity on the tile that has health, or -1.</summary>
    public static int GetTargetInPosition(Vector2Int p)
    {
        Pools pools = Data.Battle.Pools;
        foreach (int entity in BaseWarriorMoveStrategy.Occupants(p))
        {
            if (pools.HealthPool.Has(entity))
            {
                return entity;
            }
        }

        return -1;
    }

    /// <summary>Some standing attack has this warrior as its attacker.</summary>
    public static bool IsAttacking(EcsWorld world, int warriorEntity)
    {
        ArgumentNullException.ThrowIfNull(world);
        Pools pools = Data.Battle.Pools;
        foreach (int attack in world.Filter<AttackComponent>().Exc<DestroyedComponent>().End())
        {
            if (pools.AttackPool.Get(attack).AttackerEntity == warriorEntity)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>No unit stands on the tile, it has a unit place and is neither shielded nor blocked.</summary>
    public static bool CanPlaceBafferInPosition(Vector2Int p)
    {
        return !HasUnitInPosition(p) && BaseWarriorMoveStrategy.IsEmptyPoint(p);
    }

    /// <summary>The warrior's level without a baffer's raise.</summary>
    public static int GetRealWarriorLevel(int warriorEntity) => BaseWarriorMoveStrategy.GetRealWarriorLevel(warriorEntity);
}
