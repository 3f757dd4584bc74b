using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.LevelObjects;
using Client.Scripts.Korvath.LevelObjects.Extensions;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Systems;
using Client.Scripts.Korvath;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Game.Tests.Economy;
using Halvorn.Game.Tests.World.Field;
using Halvorn.Tests.Support;

namespace Halvorn.Game.Tests.Battlefield.Units;

/// <summary>
/// A hand-built field of 14 rows and 5 columns with the tent at (0, 2) reaching <see cref="TentRows"/> rows deep and
/// a gate at row 9, the shipped warrior templates, a warrior shop table of the test's choosing, the unit services
/// and the tent-row and warrior-creation systems. <see cref="Frame"/> runs the systems once and one engine frame.
/// </summary>
internal sealed class UnitsTestKit : IDisposable
{
    public const int TentRows = 4;

    /// <param name="services">Further rows of the level's service order a kit built on this one needs.</param>
    /// <param name="prepare">What that kit puts in place before the services are registered.</param>
    public UnitsTestKit(
        string shopJson = "{\"PriceFirst\": 100, \"NextPriceMultiplier\": 1.5, \"Levels\": [{\"Level\": 1, \"BuyCountToNextLevel\": 3}, {\"Level\": 2, \"BuyCountToNextLevel\": 5}]}",
        int maxUnits = 20,
        string[]? services = null,
        Action<FieldTestKit>? prepare = null)
    {
        AnalyticsRecorder? recorder = null;
        Kit = new FieldTestKit(
            services: ["CreateUnitService", "UnitService", "TutorialService", "AnalyticsService", "PurchasesHistoryService", "PurchasesCohortService", "VelbrinService", "UnitShopService", .. services ?? []],
            prepare: k =>
            {
                GlobalService.Create();
                RemoteConfigWrapper.RemoteConfig = new VelbrinGameConfig { MaxUnits = maxUnits };
                k.Configs.AnimationsConfig = new AnimationsConfig();
                k.Configs.WarriorsConfig = Resources.Load<WarriorsConfig>(ConfigPath.WarriorsConfig);
                k.Configs.WarriorShopConfig = new WarriorShopConfig(shopJson);
                Data.Meta.Cards.Setup();
                recorder = new AnalyticsRecorder();
                prepare?.Invoke(k);
            });
        Recorder = recorder!;
        Analytics = Service.Require<AnalyticsService>(nameof(UnitsTestKit));
        Units = Service.Require<CreateUnitService>(nameof(UnitsTestKit));
        Counts = Service.Require<UnitService>(nameof(UnitsTestKit));
        Data.Battle.StartNewBattle();
    }

    public FieldTestKit Kit { get; }

    public AnalyticsService Analytics { get; }

    public AnalyticsRecorder Recorder { get; }

    /// <summary>The item gains sent so far.</summary>
    public List<ItemAnalyticsReport> Reports => Recorder.Items;

    public CreateUnitService Units { get; }

    public UnitService Counts { get; }

    public WarriorPriceService? Price { get; private set; }

    public EcsWorld World => Kit.Setup.World;

    public EcsSystems Systems { get; private set; } = null!;

    public Building Tent { get; private set; } = null!;

    public static Pools Pools => Data.Battle.Pools;

    /// <summary>Gives the card <paramref name="valueAtLevel"/> as its parameter and registers the card service that reads it.</summary>
    public void SetCardParameter(string cardId, Func<int, double> valueAtLevel)
    {
        Kit.Configs.CardsConfig = TestCards.WithParameter(cardId, valueAtLevel);
        GameTables.RegisterServices("CardsService");
    }

    /// <summary>Registers the price service (after the card and save state the test wants are in place).</summary>
    public WarriorPriceService RegisterPrice()
    {
        GameTables.RegisterServices("WarriorPriceService");
        Price = Service.Require<WarriorPriceService>(nameof(UnitsTestKit));
        return Price;
    }

    /// <summary>Builds the field, announces its world and starts the two systems (whose first run gives the tent its row).</summary>
    public void Start(Action<GameLevel>? extra = null)
    {
        GameLevel level = FieldTestKit.NewLevel(14, 5);
        Tent = SetupLevelTests.PlaceBuilding(level, 0, 2, owned: true);
        var offsets = new Vector2Int[TentRows - 1];
        for (int i = 0; i < offsets.Length; i++)
        {
            offsets[i] = new Vector2Int(0, i + 1);
        }

        Tent.AdditionalTilesOffsets = offsets;
        Tent.SceneObject.AddComponent<TentExtension>();
        FieldTestKit.PlaceGate(level, 9, 1);
        extra?.Invoke(level);
        Kit.RunSetup(level);
        Data.Battle.Empty.World = World;
        Systems = new EcsSystems(World);
        Systems.Add(new TentMaxRowSystem());
        Systems.Add(new CreateWarriorSystem());
        Systems.Init();
    }

    public void Frame()
    {
        Systems.Run();
        Kit.Test.RunFrames(1);
    }

    public int NewEntity<T>(Vector2Int? tile = null)
        where T : struct
    {
        int entity = World.NewEntity();
        World.GetPool<T>().Add(entity);
        if (tile != null)
        {
            Pools.PositionPool.Add(entity).Position = tile.Value;
        }

        return entity;
    }

    /// <summary>Every warrior, in filter order.</summary>
    public List<int> Warriors()
    {
        var warriors = new List<int>();
        foreach (int warrior in World.Filter<AttackerComponent>().End())
        {
            warriors.Add(warrior);
        }

        return warriors;
    }

    /// <summary>Every warrior's tile, in filter order.</summary>
    public List<Vector2Int> WarriorTiles()
    {
        var tiles = new List<Vector2Int>();
        foreach (int warrior in World.Filter<AttackerComponent>().End())
        {
            tiles.Add(Pools.PositionPool.Get(warrior).Position);
        }

        return tiles;
    }

    public void Dispose()
    {
        Systems?.Destroy();
        Recorder.Dispose();
        Kit.Dispose();
    }
}
