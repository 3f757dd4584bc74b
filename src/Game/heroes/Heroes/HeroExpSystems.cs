using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Systems;

/// <summary>Every enemy destroyed in this frame (not by the save loader) gives every hero on the field its experience.</summary>
public sealed class HeroExpForEnemiesSystem : IEcsInitSystem, IEcsRunSystem
{
    private EcsFilter _destroyedEnemies = null!;

    public void Init(EcsSystems systems) =>
        _destroyedEnemies = systems.GetWorld().Filter<EnemyComponent>().Inc<DestroyedComponent>().Exc<DestroyedFromSaveComponent>().End();

    public void Run(EcsSystems systems)
    {
        HeroLevelupServiceComponent? levels = HeroExp.Levels(_destroyedEnemies);
        if (levels == null)
        {
            return;
        }

        Pools pools = Data.Battle.Pools;
        foreach (int enemy in HeroExp.Snapshot(_destroyedEnemies))
        {
            string id = pools.IdPool.Has(enemy) ? pools.IdPool.Get(enemy).Id ?? string.Empty : string.Empty;
            int level = pools.LevelPool.Has(enemy) ? pools.LevelPool.Get(enemy).Level : 1;
            levels.GiveExpToHeroes(levels.GetExpForDestroyedTarget(id, level), id);
        }
    }
}

/// <summary>A building gives every hero on the field its experience once, in the frame it becomes the player's.</summary>
public sealed class HeroExpForBuildingsSystem : IEcsInitSystem, IEcsRunSystem
{
    private const string _towerTargetExpId = "tower";
    private const string _buildingTargetExpId = "buildings";

    private readonly Dictionary<int, bool> _buildingsOwnedStatus = new();
    private EcsFilter _buildings = null!;
    private EcsPool<TowerComponent> _towers = null!;
    private HeroService _heroService = null!;

    public void Init(EcsSystems systems)
    {
        _heroService = Service.Require<HeroService>(nameof(HeroExpForBuildingsSystem));
        _buildings = systems.GetWorld().Filter<BuildingComponent>().End();
        _towers = systems.GetWorld().GetPool<TowerComponent>();

        // The level's objects and the save are in place now: what is owned already pays nothing.
        foreach (int building in _buildings)
        {
            _buildingsOwnedStatus[building] = Data.Battle.Pools.BuildingPool.Get(building).Owned;
        }
    }

    public void Run(EcsSystems systems)
    {
        Pools pools = Data.Battle.Pools;
        HeroLevelupServiceComponent? levels = null;
        foreach (int building in _buildings)
        {
            bool owned = pools.BuildingPool.Get(building).Owned;
            bool known = _buildingsOwnedStatus.TryGetValue(building, out bool recorded);
            if (!owned || (known && recorded))
            {
                continue;
            }

            // Recorded before paying, and never set back: a building that is lost and taken again pays once.
            _buildingsOwnedStatus[building] = true;
            levels ??= _heroService.HeroLevelupServiceComponent;
            if (levels == null)
            {
                continue;
            }

            string kind = _towers.Has(building) ? _towerTargetExpId : _buildingTargetExpId;
            int level = pools.LevelPool.Has(building) ? pools.LevelPool.Get(building).Level : 1;
            string id = pools.IdPool.Has(building) ? pools.IdPool.Get(building).Id ?? kind : kind;
            levels.GiveExpToHeroes(levels.GetExpForDestroyedTarget(kind, level), id);
        }
    }
}

/// <summary>Every gate destroyed in this frame (not by the save loader) gives every hero on the field its experience.</summary>
public sealed class HeroExpForGatesSystem : IEcsInitSystem, IEcsRunSystem
{
    private const string _gatesTargetExpId = "gates";

    private EcsFilter _destroyedGates = null!;

    public void Init(EcsSystems systems) =>
        _destroyedGates = systems.GetWorld().Filter<GatesComponent>().Inc<DestroyedComponent>().Exc<DestroyedFromSaveComponent>().End();

    public void Run(EcsSystems systems)
    {
        HeroLevelupServiceComponent? levels = HeroExp.Levels(_destroyedGates);
        if (levels == null)
        {
            return;
        }

        Pools pools = Data.Battle.Pools;
        foreach (int gate in HeroExp.Snapshot(_destroyedGates))
        {
            int level = pools.LevelPool.Has(gate) ? pools.LevelPool.Get(gate).Level : 1;
            string id = pools.IdPool.Has(gate) ? pools.IdPool.Get(gate).Id ?? _gatesTargetExpId : _gatesTargetExpId;
            levels.GiveExpToHeroes(levels.GetExpForDestroyedTarget(_gatesTargetExpId, level), id);
        }
    }
}

internal static class HeroExp
{
    /// <summary>The experience component when the filter holds something to pay for.</summary>
    public static HeroLevelupServiceComponent? Levels(EcsFilter destroyed) =>
        destroyed.Count == 0 ? null : Service.Get<HeroService>().HeroLevelupServiceComponent;

    public static int[] Snapshot(EcsFilter filter)
    {
        var entities = new int[filter.Count];
        int i = 0;
        foreach (int entity in filter)
        {
            entities[i++] = entity;
        }

        return entities;
    }
}
