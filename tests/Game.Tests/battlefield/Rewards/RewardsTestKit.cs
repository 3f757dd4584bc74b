using Halvorn.Game.Tests.World.Field;
using Halvorn.Tests.Support;
using System.Text.Json.Nodes;
using Client.Scripts.Tools;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Controllers;
using Client.Scripts.Korvath.LevelObjects.Rewards;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Systems;
using Client.Scripts.Ui;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Game.Tests.Battlefield.Attack;

namespace Halvorn.Game.Tests.Battlefield.Rewards;

/// <summary>
/// The attack kit with the reward systems in their frame place (after the destroyed enemies, before the late death
/// effects), the field-reward service, the touch source's tap ownership, the shipped reward templates, income worth
/// 10 gold a second and a random source the test scripts.
/// </summary>
internal sealed class RewardsTestKit : IDisposable
{
    public const double GoldPerSecond = 10d;

    /// <summary>The automated building off the field that pays the kit's passive income.</summary>
    public const string IncomeBuildingId = "income_fixture";

    private const string IncomeBuildingRow = """
        {"Id": "income_fixture", "Income": {"HammersPerUpgradeMultiplier": 1, "BaseIncomeTimer": 10, "BaseIncomeTimerBuildingMultiplier": 1,
          "BaseIncomeCoefficientA": 0, "BaseIncomeCoefficientB": 10, "Upgrades": [
            {"Level": 1, "MinUpgradeLevel": 1, "MaxUpgradeLevel": 100, "LocalLevelUpgradeIncomeMultiplier": 1, "LocalLevelUpgradeIncomeMultiplierFinal": 1}]}}
        """;

    /// <param name="services">Further rows of the level's service order a kit built on this one needs.</param>
    /// <param name="prepare">What that kit puts in place before the services are registered.</param>
    public RewardsTestKit(string[]? services = null, Action<FieldTestKit>? prepare = null)
    {
        Random = new ScriptedRandom();
        Attack = new AttackTestKit(
            services: ["TouchService", "BuildingIncomeService", "InputService", "VelbrinService", "FieldRewardService", .. services ?? []],
            prepare: k =>
            {
                FieldRewardTypes.Register();
                k.Test.Runtime.Random = Random;
                prepare?.Invoke(k);
            });
        Input = Service.Require<InputService>(nameof(RewardsTestKit));
        Rewards = Service.Require<FieldRewardService>(nameof(RewardsTestKit));
        Ui = Service.Require<UiManager>(nameof(RewardsTestKit));

        JsonNode buildings = JsonNode.Parse(Resources.Load<TextAsset>("Configs/" + BuildingConfig.Key)!.Text)!;
        buildings["config"]!.AsArray().Add(JsonNode.Parse(IncomeBuildingRow));
        Attack.Kit.Configs.BuildingConfig = new BuildingConfig(buildings.ToJsonString());
    }

    public AttackTestKit Attack { get; }

    /// <summary>The level's panel manager over the game's templates, with the game's panel table.</summary>
    public UiManager Ui { get; }

    public ScriptedRandom Random { get; }

    public InputService Input { get; }

    public FieldRewardService Rewards { get; }

    public EcsWorld World => Attack.World;

    public static Pools Pools => Data.Battle.Pools;

    /// <summary>The attack systems with the three reward systems in their place after the destroyed enemies.</summary>
    public static IEcsSystem[] Systems() => GameTables.Systems([.. AttackTestKit.AttackSystemNames, "EnemyRewardsSystem", "BuildingRewardsSystem", "CollectRewardsSystem"]);

    public void Start(int rows = 8, int columns = 5, Action<EcsWorld>? populate = null) =>
        Attack.Start(
            AttackTestKit.NewLevelObject(rows, columns),
            world =>
            {
                IncomeBuilding(world);
                populate?.Invoke(world);
            },
            Systems);

    /// <summary>An owned, automated building without a tile whose income is <see cref="GoldPerSecond"/>.</summary>
    internal static void IncomeBuilding(EcsWorld world)
    {
        int entity = world.NewEntity();
        ref BuildingComponent building = ref Pools.BuildingPool.Add(entity);
        building.Owned = true;
        building.LocalLevel = new Observable<int>(1);
        Pools.IdPool.Add(entity).Id = IncomeBuildingId;
        Pools.BuildingIncomeSettingsPool.Add(entity);
        Pools.AutomatedProducePool.Add(entity);
    }

    /// <summary>The live stand-alone and carried rewards, in filter order.</summary>
    public List<int> RewardEntities()
    {
        var list = new List<int>();
        foreach (int reward in World.Filter<FieldRewardComponent>().End())
        {
            list.Add(reward);
        }

        return list;
    }

    /// <summary>A tap's click entity on the tile (one frame: the test deletes it after the frame).</summary>
    public int Click(int row, int column)
    {
        int click = World.NewEntity();
        Pools.TileClickPool.Add(click).TilePosition = new Vector2Int(row, column);
        return click;
    }

    /// <summary>A touch begin or end on the tile.</summary>
    public int Touch(int row, int column, bool started)
    {
        int touch = World.NewEntity();
        ref TileTouchComponent record = ref Pools.TileTouchPool.Add(touch);
        record.TilePosition = new Vector2Int(row, column);
        record.TouchStarted = started;
        return touch;
    }

    /// <summary>One frame, then the frame's input entities are deleted and the tap ownership is freed, as the frame's end does.</summary>
    public void Frame()
    {
        Attack.Frame();
        foreach (int entity in World.Filter<TileClickComponent>().End())
        {
            World.DelEntity(entity);
        }

        foreach (int entity in World.Filter<TileTouchComponent>().End())
        {
            World.DelEntity(entity);
        }

        FreeTap();
    }

    /// <summary>Empties the tap ownership, as the input service does once a gesture has begun and ended.</summary>
    public void FreeTap()
    {
        var consumers = (List<object>)typeof(InputService)
            .GetField("_clickConsumers", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .GetValue(Input)!;
        consumers.Clear();
    }

    public double Gold => Data.Battle.Empty.MoneyCount.Value.Value;

    public void Dispose() => Attack.Dispose();
}

/// <summary>A random source that answers the queued unit values first, then 0.9 (a gold drop for every enemy).</summary>
internal sealed class ScriptedRandom : RandomSourceBase
{
    private readonly Queue<float> _values = new();

    public void Enqueue(params float[] values)
    {
        foreach (float value in values)
        {
            _values.Enqueue(value);
        }
    }

    public override void Reseed(int seed)
    {
    }

    public override float Value01() => _values.Count > 0 ? _values.Dequeue() : 0.9f;
}
