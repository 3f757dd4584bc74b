using Halvorn.Tests.Support;
using System.Numerics;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Configs.HudBonusConfigs;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools;
using Client.Scripts.Tools.Services.HudBonus;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Game.Tests.Battlefield.Units;

namespace Halvorn.Game.Tests.Economy.HudBonus;

/// <summary>
/// The units field (14 × 5, tent rows 0 to 3, warrior creation rows 4 and 5, a gate at row 9) with what the HUD bonus
/// option logics read: the HUD bonus service over the test settings, the building income service over a one-building
/// table, the warrior price service and the game clock. Random draws take the lowest or the highest value allowed.
/// </summary>
internal sealed class OptionLogicKit : IDisposable
{
    public const string Building = "shop";

    /// <summary>A building's income of one cycle at local level 4 on the kit's table: (2 × 4 + 3) × 10.</summary>
    public const double CycleIncome = 110d;

    public OptionLogicKit(string? settings = null, int maxUnits = 20, int maxDynamite = 3)
    {
        Random = new EdgeRandom();
        Units = new UnitsTestKit(
            maxUnits: maxUnits,
            services: ["TimestampService", "DoubleIncomeService", "BuildingIncomeService", "WarriorPriceService", "HudBonusService"],
            prepare: k =>
            {
                RemoteConfigWrapper.RemoteConfig = new VelbrinGameConfig { MaxUnits = maxUnits, MaxDynamite = maxDynamite };
                k.Configs.HudBonusConfig = new HudBonusConfig(settings ?? HudBonusTables.Settings(), HudBonusTables.Rewards());
                k.Configs.BuildingConfig = new BuildingConfig(BuildingTable);
                k.Test.Runtime.Random = Random;
            });
        Income = Service.Require<BuildingIncomeService>(nameof(OptionLogicKit));
        Bonus = Service.Require<HudBonusService>(nameof(OptionLogicKit));
        Units.RegisterPrice();
        Units.Start();
        Units.Frame();
        Income.OnWorldCreated(new Client.Scripts.Korvath.Events.WorldCreatedEvent(World));
        Now = new DateTime(2024, 5, 1, 12, 0, 0, DateTimeKind.Utc);
    }

    public UnitsTestKit Units { get; }

    public BuildingIncomeService Income { get; }

    public HudBonusService Bonus { get; }

    public EdgeRandom Random { get; }

    public Client.Scripts.DataStorage.Configs Configs => Units.Kit.Configs;

    public EcsWorld World => Units.World;

    public static Pools Pools => Data.Battle.Pools;

    public IReadOnlyList<string> Errors => Units.Kit.Log.Errors.ToList();

    /// <summary>The simulation clock.</summary>
    public DateTime Now
    {
        get => Data.Battle.Time.CurrSimulationTimestamp;
        set
        {
            Data.Battle.Time.CurrSimulationTimestamp = value;
            Data.Battle.Time.CurrGameTimestamp = value;
        }
    }

    public static LargeNumber Gold
    {
        set => Data.Battle.Empty.MoneyCount.Value = value;
    }

    public static LargeNumber WarriorCost
    {
        set => Data.Battle.Empty.WarriorCost = value;
    }

    /// <summary>A warrior on a tile outside the creation rows (rows 6 to 8) unless a tile is given.</summary>
    public int Warrior(int level, Vector2Int? tile = null)
    {
        tile ??= NextOutsideTile();
        return Units.Units.CreateWarriorImmediately(World, tile.Value, level, false);
    }

    /// <summary>Fills creation tiles until only <paramref name="free"/> of the ten are left.</summary>
    public void LeaveFreeCreationTiles(int free)
    {
        int filled = 0;
        for (int row = 4; row < 6; row++)
        {
            for (int column = 0; column < 5; column++)
            {
                if (filled++ < 10 - free)
                {
                    Units.Units.CreateWarriorImmediately(World, new Vector2Int(row, column), 1, false);
                }
            }
        }

        Assert.Equal(free, Units.Units.GetFreePlacesCount());
    }

    /// <summary>An income building of the kit's table at a row, owned unless told, with its cycle of <paramref name="seconds"/>.</summary>
    public int IncomeBuilding(int row, bool owned = true, double seconds = 10, int localLevel = 4, string id = Building)
    {
        int entity = World.NewEntity();
        ref BuildingComponent building = ref Pools.BuildingPool.Add(entity);
        building.Owned = owned;
        building.LocalLevel = new Observable<int>(localLevel);
        Pools.CanProducePool.Add(entity);
        Pools.IdPool.Add(entity).Id = id;
        Pools.PositionPool.Add(entity).Position = new Vector2Int(row, 4);
        Pools.BuildingProducePool.Add(entity).ProduceInterval = TimeSpan.FromSeconds(seconds);
        Pools.BuildingIncomeSettingsPool.Add(entity).BuildingDistanceFromTentOrder = 0;
        return entity;
    }

    public int NewEntity<T>()
        where T : struct => Units.NewEntity<T>();

    public void Dispose() => Units.Dispose();

    private int _outside;

    private Vector2Int NextOutsideTile()
    {
        int index = _outside++;
        return new Vector2Int(6 + index / 5, index % 5);
    }

    private const string BuildingTable = """
        {"config": [{"Id": "shop", "Income": {"HammersPerUpgradeMultiplier": 1, "BaseIncomeTimer": 10, "BaseIncomeTimerBuildingMultiplier": 1.5,
          "BaseIncomeCoefficientA": 2, "BaseIncomeCoefficientB": 3,
          "Upgrades": [{"Level": 1, "MinUpgradeLevel": 1, "MaxUpgradeLevel": 100, "LocalLevelUpgradeIncomeMultiplier": 1, "LocalLevelUpgradeIncomeMultiplierFinal": 1}]}}]}
        """;
}

/// <summary>Draws at one edge of every range: the lowest value, or the highest one allowed.</summary>
internal sealed class EdgeRandom : IRandomSource
{
    public bool High { get; set; }

    public void Reseed(int seed)
    {
    }

    public float Value01() => High ? 1f : 0f;

    public int Range(int minInclusive, int maxExclusive) => maxExclusive <= minInclusive ? minInclusive : High ? maxExclusive - 1 : minInclusive;

    public float Range(float min, float max) => High ? max : min;

    public Vector2 InsideUnitCircle() => Vector2.Zero;
}
