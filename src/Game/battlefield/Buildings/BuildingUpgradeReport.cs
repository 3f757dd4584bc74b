using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;

namespace Client.Scripts.Korvath;

/// <summary>The report of a building's upgrade bought with gold, shared by the level-up and the automation.</summary>
public static class BuildingUpgradeReport
{
    /// <summary>
    /// Raises <see cref="ItemUpgradeEvent"/> for the building with the time since its last report, then starts that
    /// time again. Returns the building's place on the screen as the analytics write it.
    /// </summary>
    public static string Send(int building, string id, int prevLevel, int newLevel, double price)
    {
        Pools pools = Data.Battle.Pools;
        Vector2Int tile = pools.PositionPool.Has(building) ? pools.PositionPool.Get(building).Position : Vector2Int.Zero;
        string coord = Service.Get<AnalyticsService>().GetFieldPointViewportPos(tile);
        TimeSpan collectTime = pools.CollectTimeAnalyticsPool.Has(building) ? pools.CollectTimeAnalyticsPool.Get(building).TimeFromCreation : TimeSpan.Zero;
        Service.GlobalEvent.Dispatch(new ItemUpgradeEvent
        {
            UpgradeMethod = "buy",
            Currency = "gold",
            Id = id,
            PrevLevel = prevLevel,
            NewLevel = newLevel,
            Price = price,
            ItemType = "building",
            ItemId = id,
            Rarity = string.Empty,
            ActionCoord = coord,
            UpdateTime = collectTime,
        });

        if (pools.CollectTimeAnalyticsPool.Has(building))
        {
            pools.CollectTimeAnalyticsPool.Get(building).TimeFromCreation = TimeSpan.Zero;
        }

        return coord;
    }
}
