using System.Reflection;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.LevelObjects;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Systems;
using Client.Scripts.Korvath.Events;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Game.Tests.Foundation.Configs;
using Halvorn.Tests.Support;

namespace Halvorn.Game.Tests.World.Field;

/// <summary>
/// A headless engine with the player-data container, the shipped tables and assets the field reads, the field's
/// services in a fresh locator and a capture of this thread's log; levels are built from the shipped files or by hand.
/// A kit built on this one names the further rows of the level's service order it needs: they are registered with
/// the field's, in the game's order, after <c>prepare</c> has put the tables and clocks they read in place.
/// Disposing tears the set-up down and forgets every static.
/// </summary>
internal sealed class FieldTestKit : IDisposable
{
    private readonly IDisposable _configsScope;
    private FieldSetup? _setup;
    private EcsWorld? _world;

    public FieldTestKit(bool shippedTables = true, string[]? services = null, IService[]? given = null, Action<FieldTestKit>? prepare = null)
    {
        ForgetStatics();
        Test = TestRuntime.Create();
        // The panel templates the level objects show need every component type of the game.
        Halvorn.Game.GameTypes.RegisterAll();
        WorldComponents.Register();
        Client.Scripts.Korvath.LevelObjects.Rewards.FieldRewardTypes.Register();
        _ = new SceneObject("Sun").AddComponent<Light>();
        // The portal's rewards come with the field's services: the portal panel of a level reads the portal service.
        Configs = new Client.Scripts.DataStorage.Configs { Ui = Resources.Load<UiTemplates>(ConfigPath.Ui), PortalConfig = new PortalConfig(Text(PortalConfig.Key)) };
        _configsScope = Data.UseConfigs(Configs);
        if (shippedTables)
        {
            LoadShippedTables(Configs);
        }

        Log = new ThreadLog();
        GlobalService.Create();
        Service.Create();
        prepare?.Invoke(this);
        GameTables.RegisterServices([.. GameTables.FieldServices, .. services ?? []], given ?? []);
        GameTables.MapPanels();
    }

    public TestRuntime Test { get; }

    public Client.Scripts.DataStorage.Configs Configs { get; }

    public ThreadLog Log { get; }

    public string ErrorText => string.Join("\n", Log.Errors);

    public static Pools Pools => Data.Battle.Pools;

    public static LevelMapService Maps => Service.Mappings!;

    public static LevelService Levels => Service.LevelService!;

    public static FieldService Field => Service.FieldService!;

    public FieldSetup Setup => _setup ?? throw new InvalidOperationException("the level is not set up yet");

    /// <summary>The shipped tables, as the configuration loader builds them, and the field's assets.</summary>
    public static void LoadShippedTables(Client.Scripts.DataStorage.Configs configs)
    {
        configs.GameConfig = Resources.Load<GameConfig>(ConfigPath.GameConfig);
        LevelTemplatesConfig templates = Resources.Load<LevelTemplatesConfig>(ConfigPath.LevelTemplatesConfig)!;
        templates.Init();
        configs.LevelTemplatesConfig = templates;
        configs.LevelConfig = new LevelConfig(Text(LevelConfig.Key));
        configs.EnemyConfig = new EnemyConfig(Text(EnemyConfig.Key));
        configs.GatesConfig = new GatesConfig(Text(GatesConfig.Key));
        configs.BuildingConfig = new BuildingConfig(Text(BuildingConfig.Key));
        configs.BuildingsAutomationConfig = new BuildingsAutomationConfig(Text(BuildingsAutomationConfig.Key));
        configs.CardsConfig = new CardsConfig(Text(CardsConfig.Key));
        configs.WarriorConfig = new WarriorConfig(Text(WarriorConfig.Key));
    }

    /// <summary>A shipped level built from its file, with its stage rows stored as the level start stores them.</summary>
    public SceneObject BuildShippedLevel(string name) =>
        new LevelStorageService(Configs.LevelTemplatesConfig!).InstantiateLevelByName(name);

    /// <summary>An empty level root of the given size.</summary>
    public static GameLevel NewLevel(int rows, int columns)
    {
        var root = new SceneObject("Level");
        GameLevel level = root.AddComponent<GameLevel>();
        level.Height = rows;
        level.Width = columns;
        return level;
    }

    /// <summary>A child object of the level at the pivot of (row, column) carrying a new <typeparamref name="T"/>.</summary>
    public static T Place<T>(GameLevel level, int row, int column, TileType type, Action<T>? setup = null)
        where T : LevelTile, new()
    {
        var obj = new SceneObject(typeof(T).Name, null, level.Transform);
        obj.Transform.Position = new Vector3(column, 0f, row);
        T tile = obj.AddComponent<T>();
        tile.TileType = type;
        setup?.Invoke(tile);
        return tile;
    }

    /// <summary>A gate across the whole width of the level at <paramref name="row"/>.</summary>
    public static Gates PlaceGate(GameLevel level, int row, int number = 1) =>
        Place<Gates>(level, row, 0, TileType.Gates, g =>
        {
            g.Id = number;
            g.AdditionalTilesOffsets = Enumerable.Range(1, level.Width - 1).Select(c => new Vector2Int(c, 0)).ToArray();
        });

    /// <summary>Stores the level's stage rows and runs the set-up systems on a new world.</summary>
    public FieldSetup RunSetup(GameLevel? level) => RunSetup(level?.SceneObject);

    public FieldSetup RunSetup(SceneObject? levelObject)
    {
        FieldSetup.StoreLevelFacts(levelObject);
        _setup = FieldSetup.Run();
        return _setup;
    }

    /// <summary>The set-up's world, or a world of its own announced to the services and bound to the pools (made on first use).</summary>
    public EcsWorld World
    {
        get
        {
            if (_setup != null)
            {
                return _setup.World;
            }

            if (_world == null)
            {
                _world = new EcsWorld();
                Service.TryGet<GlobalEventDispatcher>()?.Dispatch(new WorldCreatedEvent(_world));
                Data.Battle.Pools.Init(_world);
            }

            return _world;
        }
    }

    /// <summary>Every entity of the set-up's world that carries <typeparamref name="T"/>, in filter order.</summary>
    public List<int> With<T>()
        where T : struct
    {
        var result = new List<int>();
        foreach (int entity in Setup.World.Filter<T>().End())
        {
            result.Add(entity);
        }

        return result;
    }

    /// <summary>The entity made for a level tile.</summary>
    public static int EntityOf(LevelTile tile) => tile.Entity;

    /// <summary>Sets a private serialised field of a behaviour or asset, as a template would.</summary>
    public static void SetField(object target, string name, object? value)
    {
        FieldInfo? field = null;
        for (Type? type = target.GetType(); type != null && field == null; type = type.BaseType)
        {
            field = type.GetField(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        }

        Assert.True(field != null, $"{target.GetType().Name} has no field {name}");
        field!.SetValue(target, value);
    }

    public void Dispose()
    {
        _setup?.Dispose();
        if (_world != null && _world.IsAlive())
        {
            _world.Destroy();
        }

        Log.Dispose();
        _configsScope.Dispose();
        ForgetStatics();
        Test.Dispose();
    }

    private static string? Text(string key) => Resources.Load<TextAsset>("Configs/" + key)?.Text;

    private static void ForgetStatics()
    {
        GameStatics.Forget();
        RemoteConfigWrapper.RemoteConfig = new VelbrinGameConfig();
    }
}
