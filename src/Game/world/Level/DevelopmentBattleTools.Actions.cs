using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Controllers;

/// <summary>
/// What the development keys do, in every build: the keys themselves exist in Debug builds only, and tests of a
/// Release build reach the same actions here.
/// </summary>
public sealed partial class DevelopmentBattleTools
{
    /// <summary>Asks for a restart of the running battle (the level replays through the ordered teardown and the fade).</summary>
    internal static void RestartBattle()
    {
        if (Data.Battle.Empty.GameStarted.Value)
        {
            Service.Get<GlobalEventDispatcher>().Dispatch(new RestartBattleEvent());
        }
    }

    /// <summary>
    /// Beats the nearest gate that still stands and is not beaten yet (it loses its health and gets
    /// <see cref="DefeatedComponent"/>, as when warriors bring it down) and
    /// does for its stage what the battlefield rules would have done before the gate may be opened: every cage before
    /// the gate's row breaks (is destroyed) and every producing building up to the gate's row becomes the player's.
    /// Returns the gate, or -1 when every standing gate is beaten already or none stands.
    /// </summary>
    internal static int DefeatNearestGate(EcsWorld world)
    {
        Pools pools = Data.Battle.Pools;
        int nearest = -1;
        int nearestRow = int.MaxValue;
        foreach (int gate in world.Filter<GatesComponent>().Inc<PositionComponent>().Exc<DestroyedComponent>().End())
        {
            int row = pools.PositionPool.Get(gate).Position.X;
            if (row < nearestRow)
            {
                nearest = gate;
                nearestRow = row;
            }
        }

        if (nearest < 0 || pools.DefeatedPool.Has(nearest))
        {
            return -1;
        }

        foreach (int cage in world.Filter<CageComponent>().Inc<PositionComponent>().Exc<DestroyedComponent>().End())
        {
            if (pools.PositionPool.Get(cage).Position.X < nearestRow)
            {
                pools.DestroyedPool.Add(cage);
            }
        }

        foreach (int building in world.Filter<BuildingComponent>().Inc<CanProduceComponent>().Inc<PositionComponent>().End())
        {
            if (pools.PositionPool.Get(building).Position.X <= nearestRow)
            {
                pools.BuildingPool.Get(building).Owned = true;
            }
        }

        // As a fall in battle: without health no warrior goes on attacking it.
        pools.HealthPool.Del(nearest);
        Data.Battle.HealthAndLevelChanges.Changed(nearest);
        pools.DefeatedPool.Add(nearest);
        pools.JustDefeatedPool.GetOrAdd(nearest);
        return nearest;
    }

    /// <summary>
    /// Brings the producing enemy building nearest the tent (by tile distance, then entity order) to zero health, so
    /// that the attack rules capture it in this frame as if warriors had beaten it. Returns the building, or -1 when
    /// every producing building is the player's already.
    /// </summary>
    internal static int CaptureBuildingNearestTent(EcsWorld world)
    {
        Pools pools = Data.Battle.Pools;
        Vector2Int tent = Vector2Int.Zero;
        foreach (int entity in world.Filter<TentComponent>().Inc<PositionComponent>().End())
        {
            tent = pools.PositionPool.Get(entity).Position;
        }

        int nearest = -1;
        float best = float.MaxValue;
        foreach (int building in world.Filter<BuildingComponent>().Inc<CanProduceComponent>().Inc<PositionComponent>().Inc<HealthComponent>().Exc<TentComponent>().End())
        {
            if (pools.BuildingPool.Get(building).Owned)
            {
                continue;
            }

            Vector2Int at = pools.PositionPool.Get(building).Position;
            float distance = Vector2.Distance(new Vector2(at.X, at.Y), new Vector2(tent.X, tent.Y));
            if (distance < best)
            {
                best = distance;
                nearest = building;
            }
        }

        if (nearest >= 0)
        {
            pools.HealthPool.Get(nearest).CurrentHealth = LargeNumber.Zero;
            Data.Battle.HealthAndLevelChanges.Changed(nearest);
        }

        return nearest;
    }

    /// <summary>
    /// Asks for a timed summon of the hero with the lifetime its next summon would have (the summon is counted like a
    /// free one); the request entity, or -1 when the hero is on the field already or no hero service runs.
    /// </summary>
    internal static int SummonHero(string heroId)
    {
        HeroesSummonServiceComponent? summon = Service.Get<HeroService>().Summon;
        return summon == null ? -1 : summon.SummonTemporalHero(heroId, summon.GetTemporalSummonLifetime(heroId));
    }
}
