using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;

namespace Client.Scripts.Korvath.Bot;

/// <summary>
/// Clears everything in front of the current gate before the gate itself, and holds back the gate's reward claim
/// while targets are left in front of it.
/// </summary>
public sealed class KillAllWarriorMoveStrategy : DefaultWarriorMoveStrategy
{
    /// <summary>
    /// The targets in front of the current gate; when none is left, the gate's own tiles (none for a beaten gate).
    /// With no gate standing at all the list is empty and gate rewards may be claimed.
    /// </summary>
    public override List<Vector2Int> GetAttackTargetPositions()
    {
        BotData? bot = Data.Bot;
        int gate = Service.Get<GatesService>().GetCurrentGateEntity();
        if (gate < 0 || !Pools.PositionPool.Has(gate))
        {
            SetAllowClaim(bot, true);
            return new List<Vector2Int>();
        }

        int gateRow = Pools.PositionPool.Get(gate).Position.X;
        List<Vector2Int> list = GetAttackTargetPositions(tile => tile.X < gateRow);
        if (list.Count > 0)
        {
            SetAllowClaim(bot, false);
            return list;
        }

        SetAllowClaim(bot, true);
        if (Pools.DefeatedPool.Has(gate))
        {
            return list;
        }

        LevelMapService maps = Maps;
        foreach (Vector2Int tile in maps.OccupiedMap.OccupiedPositions)
        {
            if (FieldBounds.IsOnField(tile) && !maps.ShieldMap.IsPointShielded(tile) && !maps.TilesLockMap.IsTileBlocked(tile)
                && maps.OccupiedMap.HasEntityAtPosition(tile, gate))
            {
                list.Add(tile);
            }
        }

        return list;
    }

    private static void SetAllowClaim(BotData? bot, bool allow)
    {
        if (bot != null)
        {
            bot.AllowClaimGatesReward = allow;
        }
    }
}
