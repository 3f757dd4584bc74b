using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;

namespace Client.Scripts.Korvath.Bot;

/// <summary>
/// Sends the strongest idle warrior to the nearest usable attack tile of any live target; after an attempt that
/// ordered nothing it waits a second of engine time before trying again.
/// </summary>
public class DefaultWarriorMoveStrategy : BaseWarriorMoveStrategy
{
    /// <summary>The pause after an attempt that moved nothing.</summary>
    public static readonly TimeSpan IdleWait = TimeSpan.FromSeconds(1);

    private TimeSpan _nextActionWait;

    /// <summary>Time left before the next attempt.</summary>
    public TimeSpan NextActionWait => _nextActionWait;

    public override void OnUpdate()
    {
        if (_nextActionWait > TimeSpan.Zero)
        {
            _nextActionWait -= Service.Get<TimestampService>().GetEngineDeltaTime();
            return;
        }

        int warrior = GetFreeWarriorWithMaxLevel();
        if (warrior < 0)
        {
            return;
        }

        MoveToAttackTargetPosition(warrior, GetAttackTargetPositions());
        if (Data.Bot is { WasFrameAction: true })
        {
            return;
        }

        _nextActionWait = IdleWait;
    }

    /// <summary>The targets this strategy goes for: every live target on the field.</summary>
    public virtual List<Vector2Int> GetAttackTargetPositions() => GetAttackTargetPositions(null);

    /// <summary>
    /// Drags the warrior to the nearest of its attack tiles; false when that is its own tile or a bomb, baffer or hero
    /// had to be moved off it first. Without any attack tile the warrior makes room at the front instead (true).
    /// </summary>
    public bool MoveToAttackTargetPosition(int freeWarriorEntity, List<Vector2Int> attackTargetPositions)
    {
        ArgumentNullException.ThrowIfNull(attackTargetPositions);
        Pools pools = Pools;
        Vector2Int position = pools.PositionPool.Get(freeWarriorEntity).Position;
        OrderedDictionary<Vector2Int, Vector2Int> attackTiles = GetFreePositionsDictionary(freeWarriorEntity, position, attackTargetPositions);
        if (attackTiles.Count == 0)
        {
            TryChangeFrontWarrior(freeWarriorEntity);
            return true;
        }

        var tiles = new Vector2Int[attackTiles.Count];
        attackTiles.Values.CopyTo(tiles, 0);
        SearchNearestPosition(position, tiles, out Vector2Int nearest);
        if (nearest == position || TryRepositionBomb(nearest) || TryRepositionBaffer(nearest))
        {
            return false;
        }

        foreach (int attack in AttacksFilter)
        {
            if (pools.AttackPool.Get(attack).AttackerEntity == freeWarriorEntity)
            {
                pools.DestroyedPool.Add(attack);
                break;
            }
        }

        OrderDrag(freeWarriorEntity, nearest);
        return true;
    }

    /// <summary>
    /// Target tile → the tile the warrior would attack it from: of the side neighbours whose floors reach each other
    /// and, on archer places, of the tiles two steps away, the last usable one. Only tiles from which the warrior's own
    /// attack area (on the ground, or on a building for archer places) covers the target count: warriors here strike
    /// forward, so a tile beside or in front of a target would leave them standing idle. A tile claimed for one target is never
    /// offered to a later one; a melee neighbour is claimed even when the warrior cannot stand there.
    /// </summary>
    public OrderedDictionary<Vector2Int, Vector2Int> GetFreePositionsDictionary(int warriorEntity, Vector2Int warriorPosition, List<Vector2Int> attackTargetPositions)
    {
        ArgumentNullException.ThrowIfNull(attackTargetPositions);
        LevelMapService maps = Maps;
        (Vector2Int[]? ground, Vector2Int[]? tower) = Reach(warriorEntity);
        var map = new OrderedDictionary<Vector2Int, Vector2Int>();
        var claimed = new HashSet<Vector2Int>();
        foreach (Vector2Int target in attackTargetPositions)
        {
            foreach (Vector2Int offset in MeleeAttackTileOffsets)
            {
                Vector2Int tile = target + offset;
                if (!Reaches(ground, offset) || !FieldBounds.IsOnField(tile) || (maps.Height.GetTileAttackerMask(target) & maps.Height.GetTileTargetMask(tile)) == 0 || !claimed.Add(tile))
                {
                    continue;
                }

                if (CanPlaceOnDragPosition(tile, warriorEntity) || tile == warriorPosition)
                {
                    map[target] = tile;
                }
            }

            foreach (Vector2Int offset in ArcherAttackTileOffsets)
            {
                Vector2Int tile = target + offset;
                if (Reaches(tower, offset) && !claimed.Contains(tile) && FieldBounds.IsOnField(tile) && IsArcherPlace(tile) && CanPlaceOnDragPosition(tile, warriorEntity))
                {
                    map[target] = tile;
                    claimed.Add(tile);
                }
            }
        }

        return map;
    }

    /// <summary>The warrior's attack areas on the ground and on a building; null (every side) for a unit without them.</summary>
    private static (Vector2Int[]? Ground, Vector2Int[]? Tower) Reach(int warriorEntity)
    {
        if (!Pools.ShapeshifterPool.Has(warriorEntity))
        {
            return (null, null);
        }

        ref ShapeshifterComponent shapeshifter = ref Pools.ShapeshifterPool.Get(warriorEntity);
        return (shapeshifter.GroundAttackMask, shapeshifter.TowerAttackMask);
    }

    /// <summary>A warrior standing at target + <paramref name="offset"/> reaches the target with <paramref name="area"/>.</summary>
    private static bool Reaches(Vector2Int[]? area, Vector2Int offset) => area == null || Array.IndexOf(area, new Vector2Int(-offset.X, -offset.Y)) >= 0;
}
