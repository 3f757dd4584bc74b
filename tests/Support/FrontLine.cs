using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using Client.Scripts.Tools.Services;
using Halvorn.Engine.Ecs;

namespace Halvorn.Tests.Support;

/// <summary>
/// Puts warriors straight in front of a battle's enemies so that a fight starts at once: for every live enemy the free,
/// unlocked field tiles one row before it (left, in front, right; below the closed gates), each given a warrior of level
/// 3, 4, 5 in turn. Used where a fight has to be had without playing to it (benchmarks, recorded fights).
/// </summary>
public static class FrontLine
{
    /// <summary>Places the warriors; <paramref name="placed"/> hears each new warrior's entity. Gives how many were placed.</summary>
    public static int PlaceWarriorsBeforeEnemies(EcsWorld world, Action<int>? placed = null)
    {
        Pools pools = Data.Battle.Pools;
        CreateUnitService units = Service.Require<CreateUnitService>(nameof(FrontLine));
        LevelMapService maps = Service.Require<LevelMapService>(nameof(FrontLine));
        var enemies = new List<int>();
        foreach (int enemy in world.Filter<EnemyComponent>().Inc<PositionComponent>().Inc<HealthComponent>().Exc<DestroyedComponent>().End())
        {
            enemies.Add(enemy);
        }

        int warriors = 0;
        foreach (int enemy in enemies)
        {
            Vector2Int at = pools.PositionPool.Get(enemy).Position;
            for (int side = -1; side <= 1; side++)
            {
                Vector2Int tile = new(at.X - 1, at.Y + side);
                if (tile.X >= Data.Battle.ClosedGatesRow || !FieldBounds.IsOnField(tile) || maps.TilesLockMap.IsTileBlocked(tile)
                    || maps.OccupiedMap.GetEntitiesAtPosition(tile).Count != 0)
                {
                    continue;
                }

                int warrior = units.CreateWarriorImmediately(world, tile, 3 + (warriors % 3), fromShop: false);
                warriors++;
                placed?.Invoke(warrior);
            }
        }

        return warriors;
    }
}
