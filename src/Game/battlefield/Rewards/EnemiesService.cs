using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Dynamite;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Tools.Services;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Services;

/// <summary>
/// The enemy side's rules that outlive one system: a destroyed plant weakens the boss gate it belongs to. Builds its
/// filters on first use in each battle world.
/// </summary>
public sealed class EnemiesService : IService
{
    private EcsWorld? _world;
    private EcsFilter? _bombs;

    public void Init()
    {
    }

    public void DeInit()
    {
        _world = null;
        _bombs = null;
    }

    /// <summary>The bombs on the field (the enemy drop rule caps them).</summary>
    public int BombsCount => BindFilters() ? _bombs!.Count : 0;

    /// <summary>
    /// When the current gate is the plant's boss and still stands with health: its level drops by the plant's levels
    /// (not below the lowest boss level), its maximum health becomes the gate table's health of the new level, and its
    /// current health is capped at that maximum.
    /// </summary>
    public void DestroyPlantEnemy(int plantEntity)
    {
        Pools pools = Data.Battle.Pools;
        GatesService gates = Service.TryGet<GatesService>() ?? new GatesService();
        int gate = gates.GetCurrentGateEntity();
        if (gate < 0 || pools.DestroyedPool.Has(gate) || !pools.HealthPool.Has(gate) || !pools.EnemyPlantPool.Has(plantEntity))
        {
            return;
        }

        EnemyPlantComponent plant = pools.EnemyPlantPool.Get(plantEntity);
        string? gateId = pools.IdPool.Has(gate) ? pools.IdPool.Get(gate).Id : null;
        if (!string.Equals(gateId, plant.BossId, StringComparison.Ordinal))
        {
            return;
        }

        ref LevelComponent level = ref pools.LevelPool.GetOrAdd(gate);
        level.Level = Math.Max(level.Level - plant.LevelToDecrease, RemoteConfigWrapper.MinBossLevel);
        GatesConfig? table = Data.Configs.GatesConfig;
        if (table == null)
        {
            ErrorLog.Write("EnemiesService.DestroyPlantEnemy: the gate table " + GatesConfig.Key + " is not built; boss gate " + gateId + " keeps its health");
            return;
        }

        var maximum = new LargeNumber(table.GetGatesHealth(level.Level));
        ref HealthComponent health = ref pools.HealthPool.Get(gate);
        if (health.CurrentHealth > maximum)
        {
            health.CurrentHealth = maximum;
        }

        health.MaxHealth = maximum;
    }

    private bool BindFilters()
    {
        EcsWorld? world = BattleWorldAccess.Current;
        if (world == null)
        {
            return false;
        }

        if (!ReferenceEquals(world, _world))
        {
            _world = world;
            _bombs = world.Filter<BombComponent>().End();
        }

        return true;
    }
}
