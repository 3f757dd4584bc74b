using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Analytics;
using Client.Scripts.Korvath.Components.Dynamite;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Services;

/// <summary>
/// The enemy side's rules that outlive one system: what a destroyed enemy drops, and a destroyed plant weakens the boss
/// gate it belongs to. Builds its filters on first use in each battle world.
/// </summary>
public sealed class EnemiesService : IService
{
    private LevelMapService _levelMapService = null!;
    private CreateUnitService _createUnitService = null!;
    private EcsWorld? _world;
    private EcsFilter? _bombs;

    public void Init()
    {
        _levelMapService = Service.Require<LevelMapService>(nameof(EnemiesService));
        _createUnitService = Service.Require<CreateUnitService>(nameof(EnemiesService));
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
        GatesService gates = Service.Require<GatesService>(nameof(EnemiesService));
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
        Data.Battle.HealthAndLevelChanges.Changed(gate);
        Data.Battle.FightChanges.Changed(gate);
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
        Data.Battle.FightChanges.Changed(gate);
    }

    /// <summary>The card that adds its percent to the gold an enemy drops.</summary>
    public const string GoldSkeletonCard = "card_gold_skeleton";

    /// <summary>
    /// The enemy's drop on one of its tiles: nothing on a locked tile; the chest it carries; otherwise one roll of its
    /// drop chances (a dynamite roll gives gold while the bombs on the field reach the remote cap).
    /// </summary>
    public void CreateReward(int enemyEntity, Vector2Int position)
    {
        BindFilters();
        LevelMapService maps = _levelMapService;
        if (maps.HasMaps && maps.TilesLockMap.IsTileBlocked(position))
        {
            return;
        }

        Pools pools = Data.Battle.Pools;
        if (pools.ChestPool.Has(enemyEntity))
        {
            CreateChestReward(pools.ChestPool.Get(enemyEntity).Chest, enemyEntity, position);
            return;
        }

        EnemyConfig? table = Data.Configs.EnemyConfig;
        string id = EnemyId(enemyEntity);
        FieldRewardType type = table?.GetEnemyRewardType(id) ?? FieldRewardType.Soft;
        switch (type)
        {
            case FieldRewardType.Soft:
                CreateSoftReward(enemyEntity, position);
                break;
            case FieldRewardType.Hammers:
                CreateHammerReward(enemyEntity, position);
                break;
            case FieldRewardType.Crystals:
                CreateCrystalsReward(enemyEntity, position);
                break;
            case FieldRewardType.Chest:
                CreateChestReward(table?.GetDroppedChestType(id), enemyEntity, position);
                break;
            case FieldRewardType.Dynamite:
                if (BombsCount < RemoteConfigWrapper.MaxDynamite)
                {
                    CreateDynamiteReward(position);
                }
                else
                {
                    CreateSoftReward(enemyEntity, position);
                }

                break;
            default:
                ErrorLog.Write("EnemiesService.CreateReward: Unsupported reward type " + type);
                break;
        }
    }

    /// <summary>Gold worth the enemy's money reward at its level, plus the gold card's percent once that card is unlocked.</summary>
    public int CreateSoftReward(int enemyEntity, Vector2Int position)
    {
        Pools pools = Data.Battle.Pools;
        int level = pools.LevelPool.Has(enemyEntity) ? pools.LevelPool.Get(enemyEntity).Level : 1;
        LargeNumber amount = Data.Configs.EnemyConfig?.GetMoneyReward(EnemyId(enemyEntity), level, SoftPassiveIncome) ?? LargeNumber.Zero;
        if (Data.Meta.Cards.IsCardUnlocked(GoldSkeletonCard))
        {
            amount = amount + amount * (Service.Require<CardsService>(nameof(EnemiesService)).GetParameterValue(GoldSkeletonCard) / 100d);
        }

        return WithAnalytics(Rewards()?.CreateSoftReward(position, amount) ?? -1, enemyEntity);
    }

    public int CreateHammerReward(int enemyEntity, Vector2Int position)
    {
        Pools pools = Data.Battle.Pools;
        int level = pools.LevelPool.Has(enemyEntity) ? pools.LevelPool.Get(enemyEntity).Level : 1;
        LargeNumber amount = Data.Configs.EnemyConfig?.GetHammerReward(EnemyId(enemyEntity), level) ?? LargeNumber.Zero;
        return WithAnalytics(Rewards()?.CreateHammerReward(position, amount) ?? -1, enemyEntity);
    }

    public int CreateCrystalsReward(int enemyEntity, Vector2Int position)
    {
        int count = Data.Configs.EnemyConfig?.GetCrystalsReward(EnemyId(enemyEntity)) ?? 0;
        return WithAnalytics(Rewards()?.CreateCrystalReward(position, count) ?? -1, enemyEntity);
    }

    /// <summary>A chest reward, attributed to the enemy and free.</summary>
    public int CreateChestReward(string? chestId, int enemyEntity, Vector2Int position)
    {
        int reward = Rewards()?.CreateChestReward(position, chestId) ?? -1;
        if (reward < 0)
        {
            return reward;
        }

        string analyticsId = ChestService.ChestAnalyticsId(chestId, string.Empty);
        ref ChestAnalyticsDataComponent data = ref Data.Battle.Pools.ChestAnalyticsDataPool.Add(reward);
        data.Source = GetEnemyAnalyticsId(enemyEntity);
        data.CurrencyIncomePlace = analyticsId;
        data.ItemSource = analyticsId;
        data.ItemSourceType = SourceType.Free;
        return reward;
    }

    /// <summary>A request for a dynamite at the highest warrior level on the field.</summary>
    public int CreateDynamiteReward(Vector2Int position)
    {
        EcsWorld? world = BattleWorldAccess.Current;
        if (world == null)
        {
            return -1;
        }

        Pools pools = Data.Battle.Pools;
        int request = world.NewEntity();
        pools.CreateUnitRequestPool.Add(request);
        ref DynamiteRewardComponent dynamite = ref pools.DynamiteRewardPool.Add(request);
        dynamite.DynamiteLevel = Math.Max(1, _createUnitService.GetMaxUnitLevel());
        dynamite.BombId = "dynamite";
        pools.PositionPool.Add(request).Position = position;
        return request;
    }

    /// <summary>The automated buildings' income over the time, from the running level's building income; nothing outside a level.</summary>
    private static LargeNumber SoftPassiveIncome(TimeSpan time) => Service.Get<BuildingIncomeService>().GetSoftPassiveIncome(time);

    /// <summary>Attributes a gold, hammer or crystal reward to the enemy that dropped it.</summary>
    public void SetupRewardAnalyticsData(int rewardEntity, int enemyEntity)
    {
        Data.Battle.Pools.ItemSourceAnalyticsPool.GetOrAdd(rewardEntity).Source = GetEnemyAnalyticsId(enemyEntity);
    }

    /// <summary>Mages and plants by their id; tentacles ("armored_tentacle" when blocked); every other enemy "skeleton".</summary>
    public string GetEnemyAnalyticsId(int enemyEntity)
    {
        Pools pools = Data.Battle.Pools;
        if (pools.EnemyMagePool.Has(enemyEntity) || pools.EnemyPlantPool.Has(enemyEntity))
        {
            return EnemyId(enemyEntity);
        }

        if (!pools.OctopusSectorPool.Has(enemyEntity))
        {
            return "skeleton";
        }

        return pools.BlockedSectorPool.Has(enemyEntity) ? "armored_tentacle" : "tentacle";
    }

    private int WithAnalytics(int reward, int enemyEntity)
    {
        if (reward >= 0)
        {
            SetupRewardAnalyticsData(reward, enemyEntity);
        }

        return reward;
    }

    private static string EnemyId(int enemyEntity)
    {
        Pools pools = Data.Battle.Pools;
        return pools.IdPool.Has(enemyEntity) ? pools.IdPool.Get(enemyEntity).Id ?? string.Empty : string.Empty;
    }

    private static FieldRewardService? Rewards()
    {
        FieldRewardService rewards = Service.Get<FieldRewardService>();

        return rewards;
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
