using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Animations;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Services.MappingComponents;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Bot;

/// <summary>
/// Plans an attack path, a chain of neighbouring targets from one the strongest warrior can attack now to a goal in
/// front of the next gate (the nearest cage or building, else a plant, tower, the gate or an enemy mage), keeps it in
/// <see cref="BotData.ShortAttackPath"/> and walks the strongest warrior along it, pushing weaker attackers of the
/// path's head aside. The tile (0, 0) stands for "no tile" in the search, so a target there never starts or ends a path.
/// </summary>
public sealed class ShortPathWarriorMoveStrategy : DefaultWarriorMoveStrategy
{
    /// <summary>The id of a building that is a tower: a goal only when nothing better is left.</summary>
    public const string TowerId = "tower";

    private readonly List<Vector2Int> _unoccupied = new();
    private EcsFilter _gatesFilter = null!;
    private EcsFilter _builingFilter = null!;
    private EcsFilter _cageFilter = null!;
    private EcsFilter _enemyMageFilter = null!;
    private bool _isLightLastTarget;

    /// <summary>The current path leads to a goal that is planned again on the next update.</summary>
    public bool IsLightLastTarget => _isLightLastTarget;

    public override void OnInit(EcsSystems systems)
    {
        base.OnInit(systems);
        _gatesFilter = World.Filter<GatesComponent>().Exc<DestroyedComponent>().End();
        _builingFilter = World.Filter<BuildingComponent>().Inc<HealthComponent>().Exc<DefeatedComponent>().Exc<DestroyedComponent>().End();
        _cageFilter = World.Filter<CageComponent>().Inc<HealthComponent>().Exc<DefeatedComponent>().Exc<DestroyedComponent>().End();
        _enemyMageFilter = World.Filter<EnemyMageComponent>().Exc<DestroyedComponent>().End();
        SetShortAttackPath(null);
    }

    public override void OnUpdate()
    {
        if (Data.Bot is not { } bot)
        {
            return;
        }

        KeepLiveTargets(bot.ShortAttackPath);
        int warrior = GetTargetWarrior();
        if (warrior < 0)
        {
            return;
        }

        if (bot.ShortAttackPath is { Count: > 0 } current && IsAttackState(warrior, out int attack)
            && Pools.AttackPool.Get(attack).TargetPosition == current[0])
        {
            // The strongest warrior already works on the path's head.
            return;
        }

        if (bot.ShortAttackPath is not { Count: > 0 } || _isLightLastTarget)
        {
            Plan(warrior);
        }

        if (bot.ShortAttackPath is not { Count: > 0 } path)
        {
            return;
        }

        Vector2Int first = path[0];
        CleaPlaceForWarrior(warrior, first);
        if (bot.WasFrameAction)
        {
            return;
        }

        if (MoveToAttackTargetPosition(warrior, [first]))
        {
            Pools.DragPriorityAttackPool.GetOrAdd(warrior).TargetPosition = first;
            Data.Battle.FightChanges.Changed(warrior);
        }
        else
        {
            base.OnUpdate();
        }
    }

    /// <summary>The strongest warrior that is not animating, the first of equals; -1 when none has a level.</summary>
    public int GetTargetWarrior()
    {
        int best = -1;
        int bestLevel = 0;
        foreach (int warrior in WarriorsFilter)
        {
            if (Pools.AnimationInProgressPool.Has(warrior))
            {
                continue;
            }

            int level = GetRealWarriorLevel(warrior);
            if (level >= 1 && level > bestLevel)
            {
                best = warrior;
                bestLevel = level;
            }
        }

        return best;
    }

    /// <summary>
    /// The live target of each occupied tile up to row <paramref name="maxPositionX"/> that is on the field, neither
    /// shielded nor blocked: the first occupant with health that is neither destroyed nor defeated.
    /// </summary>
    public OrderedDictionary<Vector2Int, int> GetAttackTargets(int maxPositionX)
    {
        LevelMapService maps = Maps;
        Pools pools = Pools;
        var targets = new OrderedDictionary<Vector2Int, int>();
        foreach (Vector2Int tile in maps.OccupiedMap.OccupiedPositions)
        {
            if (tile.X > maxPositionX || !FieldBounds.IsOnField(tile) || maps.ShieldMap.IsPointShielded(tile) || maps.TilesLockMap.IsTileBlocked(tile))
            {
                continue;
            }

            foreach (int entity in maps.OccupiedMap.GetEntitiesAtPosition(tile))
            {
                if (pools.HealthPool.Has(entity) && !pools.DestroyedPool.Has(entity) && !pools.DefeatedPool.Has(entity))
                {
                    targets[tile] = entity;
                    break;
                }
            }
        }

        return targets;
    }

    /// <summary>The shortest path to any entity of <paramref name="ecsFilter"/> up to row <paramref name="maxPositionX"/> (the first of equals); null when none yields one.</summary>
    public List<Vector2Int>? GenerateShortestPathToNearestEntity(int warriorEntity, EcsFilter ecsFilter, int maxPositionX, OrderedDictionary<Vector2Int, int> attackTargetPositions)
    {
        ArgumentNullException.ThrowIfNull(ecsFilter);
        List<Vector2Int>? best = null;
        foreach (int entity in ecsFilter)
        {
            if (RowOf(entity) <= maxPositionX)
            {
                Shorter(ref best, SearchShortestPath(warriorEntity, entity, attackTargetPositions));
            }
        }

        return best;
    }

    /// <summary>The shortest path to a building up to row <paramref name="maxPositionX"/>; towers count only when <paramref name="isTower"/> is set (then every building does).</summary>
    public List<Vector2Int>? GenerateShortestPathToNearestBuilding(int warriorEntity, int maxPositionX, bool isTower, OrderedDictionary<Vector2Int, int> attackTargetPositions)
    {
        List<Vector2Int>? best = null;
        foreach (int building in _builingFilter)
        {
            if (RowOf(building) <= maxPositionX && (isTower || !IsTower(building)))
            {
                Shorter(ref best, SearchShortestPath(warriorEntity, building, attackTargetPositions));
            }
        }

        return best;
    }

    public bool CheckEnemyPlantPath(int warriorEntity, int maxPositionX, OrderedDictionary<Vector2Int, int> attackTargetPositions) =>
        Store(GenerateShortestPathToNearestEntity(warriorEntity, EnemyPlantFilter, maxPositionX, attackTargetPositions));

    public bool CheckTowerPath(int warriorEntity, int maxPositionX, OrderedDictionary<Vector2Int, int> attackTargetPositions) =>
        Store(GenerateShortestPathToNearestBuilding(warriorEntity, maxPositionX, isTower: true, attackTargetPositions));

    public bool CheckGatesPath(int warriorEntity, int nextGatesEntity, OrderedDictionary<Vector2Int, int> attackTargetPositions) =>
        Store(SearchShortestPath(warriorEntity, nextGatesEntity, attackTargetPositions));

    public void CheckEnemyMagePath(int warriorEntity, int maxPositionX, OrderedDictionary<Vector2Int, int> attackTargetPositions) =>
        Store(GenerateShortestPathToNearestEntity(warriorEntity, _enemyMageFilter, maxPositionX, attackTargetPositions));

    /// <summary>
    /// The fewest-tile path from a target the warrior can attack now to one of the goal entity's tiles, through the
    /// neighbouring targets in the way; null when there is none. The goal tile's target becomes the goal entity.
    /// </summary>
    public List<Vector2Int>? SearchShortestPath(int warriorEntity, int entity, OrderedDictionary<Vector2Int, int> attackTargetPositions)
    {
        ArgumentNullException.ThrowIfNull(attackTargetPositions);
        OccupiedMap occupied = Maps.OccupiedMap;
        var keys = new List<Vector2Int>(attackTargetPositions.Keys);
        List<Vector2Int>? best = null;
        Vector2Int bestGoal = default;
        var weights = new OrderedDictionary<Vector2Int, int>();
        var links = new Dictionary<Vector2Int, Vector2Int>();
        foreach (Vector2Int goal in occupied.OccupiedPositions)
        {
            if (!attackTargetPositions.ContainsKey(goal) || !occupied.HasEntityAtPosition(goal, entity))
            {
                continue;
            }

            weights.Clear();
            links.Clear();
            SetWeightOfNearestTiles(goal, 0, keys, weights, links);
            weights[goal] = 0;
            Vector2Int start = SearchNearestPosition(warriorEntity, weights);
            if (start == default)
            {
                continue;
            }

            List<Vector2Int> path = GeneratePath(start, goal, attackTargetPositions, links);
            if (path.Count > 0 && (best == null || path.Count < best.Count))
            {
                best = path;
                bestGoal = goal;
            }
        }

        if (bestGoal == default)
        {
            return null;
        }

        attackTargetPositions[bestGoal] = entity;
        return best;
    }

    /// <summary>
    /// Depth-first relaxation of hop counts from <paramref name="position"/> over the target tiles: a side neighbour is
    /// one hop, a tile two steps away in a straight line too when it is an archer place.
    /// </summary>
    public static void SetWeightOfNearestTiles(Vector2Int position, int weight, List<Vector2Int> targetTiles, OrderedDictionary<Vector2Int, int> positionsWeight, Dictionary<Vector2Int, Vector2Int> tileConnections)
    {
        ArgumentNullException.ThrowIfNull(targetTiles);
        ArgumentNullException.ThrowIfNull(positionsWeight);
        ArgumentNullException.ThrowIfNull(tileConnections);
        int next = weight + 1;
        for (int i = 0; i < targetTiles.Count; i++)
        {
            Vector2Int tile = targetTiles[i];
            int dx = tile.X - position.X;
            int dy = tile.Y - position.Y;
            int squared = (dx * dx) + (dy * dy);
            if (squared != 1 && !(squared == 4 && IsArcherPlace(tile)))
            {
                continue;
            }

            if (positionsWeight.TryGetValue(tile, out int known) && next >= known)
            {
                continue;
            }

            positionsWeight[tile] = next;
            tileConnections[tile] = position;
            SetWeightOfNearestTiles(tile, next, targetTiles, positionsWeight, tileConnections);
        }
    }

    /// <summary>Of the weighted tiles the warrior has an attack tile for, in that map's order, the one of least weight (the first of equals); (0, 0) when none.</summary>
    public Vector2Int SearchNearestPosition(int warriorEntity, OrderedDictionary<Vector2Int, int> positionsWeight)
    {
        ArgumentNullException.ThrowIfNull(positionsWeight);
        OrderedDictionary<Vector2Int, Vector2Int> reachable = GetFreePositionsDictionary(warriorEntity, Pools.PositionPool.Get(warriorEntity).Position, new List<Vector2Int>(positionsWeight.Keys));
        Vector2Int nearest = default;
        int least = int.MaxValue;
        foreach (Vector2Int tile in reachable.Keys)
        {
            int weight = positionsWeight[tile];
            if (weight < least)
            {
                least = weight;
                nearest = tile;
            }
        }

        return nearest;
    }

    /// <summary>The chain of linked target tiles from <paramref name="nearestAttackTargetPosition"/> toward <paramref name="targetPosition"/>.</summary>
    public static List<Vector2Int> GeneratePath(Vector2Int nearestAttackTargetPosition, Vector2Int targetPosition, OrderedDictionary<Vector2Int, int> attackTargetPositions, Dictionary<Vector2Int, Vector2Int> tileConnections)
    {
        ArgumentNullException.ThrowIfNull(attackTargetPositions);
        ArgumentNullException.ThrowIfNull(tileConnections);
        var path = new List<Vector2Int> { nearestAttackTargetPosition };
        Vector2Int tile = nearestAttackTargetPosition;
        while (tile != targetPosition && tileConnections.TryGetValue(tile, out Vector2Int next) && attackTargetPositions.ContainsKey(next))
        {
            tile = next;
            path.Add(tile);
        }

        return path;
    }

    /// <summary>Drags the first weaker warrior attacking the path's head (below the warrior's visible level) to its nearest free tile.</summary>
    public void CleaPlaceForWarrior(int freeWarriorEntity, Vector2Int firstAttackTargetPosition)
    {
        int level = Pools.LevelPool.Has(freeWarriorEntity) ? Pools.LevelPool.Get(freeWarriorEntity).Level : 0;
        PushAsideFirst(freeWarriorEntity, level, (other, visible) => GetRealWarriorLevel(other) < visible, firstAttackTargetPosition);
    }

    public static void SetShortAttackPath(List<Vector2Int>? shortAttackPath)
    {
        if (Data.Bot is { } bot)
        {
            bot.ShortAttackPath = shortAttackPath;
        }
    }

    private void Plan(int warrior)
    {
        _isLightLastTarget = false;
        int gate = NextGate();
        if (gate < 0)
        {
            return;
        }

        int maxX = RowOf(gate);
        OrderedDictionary<Vector2Int, int> targets = GetAttackTargets(maxX);
        if (targets.Count == 0)
        {
            return;
        }

        List<Vector2Int>? cage = GenerateShortestPathToNearestEntity(warrior, _cageFilter, maxX, targets);
        List<Vector2Int>? building = GenerateShortestPathToNearestBuilding(warrior, maxX, isTower: false, targets);
        if (cage != null || building != null)
        {
            SetShortAttackPath(cage == null ? building : building == null || cage.Count <= building.Count ? cage : building);
            return;
        }

        if (CheckEnemyPlantPath(warrior, maxX, targets))
        {
            return;
        }

        int buildings = 0;
        foreach (int entity in _builingFilter)
        {
            if (RowOf(entity) <= maxX && !IsTower(entity))
            {
                buildings++;
            }
        }

        int plants = 0;
        foreach (int plant in EnemyPlantFilter)
        {
            if (RowOf(plant) <= maxX)
            {
                plants++;
            }
        }

        if (buildings > 0 || plants > 0)
        {
            _isLightLastTarget = plants > 0;
            if (!CheckTowerPath(warrior, maxX, targets) && !CheckGatesPath(warrior, gate, targets))
            {
                CheckEnemyMagePath(warrior, maxX, targets);
            }

            return;
        }

        if (CheckGatesPath(warrior, gate, targets))
        {
            return;
        }

        if (CheckTowerPath(warrior, maxX, targets))
        {
            _isLightLastTarget = true;
            return;
        }

        CheckEnemyMagePath(warrior, maxX, targets);
    }

    /// <summary>Keeps, in order, only the path tiles still held by live targets that are not blocked.</summary>
    private void KeepLiveTargets(List<Vector2Int>? path)
    {
        if (path is not { Count: > 0 })
        {
            return;
        }

        LevelMapService maps = Maps;
        Pools pools = Pools;

        // Runs every frame while a path stands: the scratch list is kept between frames.
        List<Vector2Int> unoccupied = _unoccupied;
        unoccupied.Clear();
        unoccupied.AddRange(path);
        foreach (Vector2Int tile in maps.OccupiedMap.OccupiedPositions)
        {
            // The map keeps tiles whose occupants have all left; such a tile holds no target any more.
            List<int> occupants = maps.OccupiedMap.GetEntitiesAtPosition(tile);
            if (occupants.Count == 0)
            {
                continue;
            }

            unoccupied.Remove(tile);
            if (maps.TilesLockMap.IsTileBlocked(tile))
            {
                path.Remove(tile);
                continue;
            }

            foreach (int entity in occupants)
            {
                if (pools.DestroyedPool.Has(entity) || !pools.PositionPool.Has(entity) || !pools.HealthPool.Has(entity))
                {
                    path.Remove(tile);
                    break;
                }
            }
        }

        foreach (Vector2Int tile in unoccupied)
        {
            path.Remove(tile);
        }
    }

    private int NextGate()
    {
        int gate = -1;
        int row = int.MaxValue;
        foreach (int entity in _gatesFilter)
        {
            int at = RowOf(entity);
            if (gate < 0 || at < row)
            {
                gate = entity;
                row = at;
            }
        }

        return gate;
    }

    private static int RowOf(int entity) => Pools.PositionPool.Has(entity) ? Pools.PositionPool.Get(entity).Position.X : int.MaxValue;

    private static bool IsTower(int building) => Pools.IdPool.Has(building) && string.Equals(Pools.IdPool.Get(building).Id, TowerId, StringComparison.Ordinal);

    private static void Shorter(ref List<Vector2Int>? best, List<Vector2Int>? candidate)
    {
        if (candidate != null && (best == null || candidate.Count < best.Count))
        {
            best = candidate;
        }
    }

    private static bool Store(List<Vector2Int>? path)
    {
        if (path == null)
        {
            return false;
        }

        SetShortAttackPath(path);
        return true;
    }
}
