using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Systems;
using Client.Scripts.Tools.ObjectPool;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Game.Tests.Battlefield.Rewards;
using Halvorn.Game.Tests.Battlefield.Units;
using Halvorn.Tests.Support;

namespace Halvorn.Game.Tests.Heroes.Specials;

/// <summary>
/// The units kit (14 × 5 field, tent rows 0 to 3, creation rows 4 and 5, gate at row 9) with the shipped game
/// configuration and portal table, the clock, pool, baffer and portal services, and the field-special systems in
/// their frame order. <see cref="Step"/> moves the game and simulation clocks by chosen amounts and runs one frame.
/// </summary>
internal sealed class SpecialsKit : IDisposable
{
    /// <param name="services">Further rows of the level's service order a kit built on this one needs.</param>
    public SpecialsKit(int maxUnits = 20, int level = 3, string[]? services = null)
    {
        Random = new ScriptedRandom();
        Units = new UnitsTestKit(
            maxUnits: maxUnits,
            services: ["Pool", "TimestampService", "BafferService", "PortalService", .. services ?? []],
            prepare: k =>
            {
                Config.UnlockLevelBank = 3;
                Config.BafferLifetime = 30;
                Data.Meta.CurrentLevel.Value = level;
                k.Configs.PortalConfig = new PortalConfig(Resources.Load<TextAsset>("Configs/" + PortalConfig.Key)!.Text);
                k.Test.Runtime.Random = Random;
                Pool.RegisterComponentTypes();
            });
        Baffers = Service.Require<BafferService>(nameof(SpecialsKit));
        Portal = Service.Require<PortalService>(nameof(SpecialsKit));
        DateTime now = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
        TimeData clock = Data.Battle.Time;
        clock.LastGameTimestamp = clock.CurrGameTimestamp = clock.LastSimulationTimestamp = clock.CurrSimulationTimestamp = clock.StartFrameTimestamp = now;
        clock.NextImportantUpdateTimestamp = now;
    }

    public UnitsTestKit Units { get; }

    /// <summary>The engine's random source: the values the test enqueues, then 0.9.</summary>
    public ScriptedRandom Random { get; }

    public static VelbrinGameConfig Config => RemoteConfigWrapper.RemoteConfig;

    public BafferService Baffers { get; }

    public PortalService Portal { get; }

    public EcsWorld World => Units.World;

    public static Pools Pools => Data.Battle.Pools;

    public CreateUnitService Create => Units.Units;

    public UnitService Counts => Units.Counts;

    public EcsSystems Systems { get; private set; } = null!;

    public BafferSystem BafferSystem { get; private set; } = null!;

    public HighlightBafferSystem CellHighlights { get; private set; } = null!;

    public HighlightBaffedEntitesSystem Hearts { get; private set; } = null!;

    public StagecoachSystem Stagecoach { get; private set; } = null!;

    public PortalAnimationSystem PortalAnimation { get; private set; } = null!;

    /// <summary>Builds the field and starts the systems; <paramref name="beforeInit"/> runs before the special systems start.</summary>
    public void Start(Action<Client.Scripts.Korvath.LevelObjects.GameLevel>? extra = null, Action? beforeInit = null)
    {
        Units.Start(extra);
        Units.Frame();
        beforeInit?.Invoke();
        BafferSystem = new BafferSystem();
        CellHighlights = new HighlightBafferSystem();
        Hearts = new HighlightBaffedEntitesSystem();
        Stagecoach = new StagecoachSystem();
        PortalAnimation = new PortalAnimationSystem();
        Systems = new EcsSystems(World);
        Systems.Add(Hearts);
        Systems.Add(CellHighlights);
        Systems.Add(new CreateBafferSystem());
        Systems.Add(Stagecoach);
        Systems.Add(new StagecoachCollectBoxes());
        Systems.Add(new PortalUpdateBoxTimerSystem());
        Systems.Add(new PortalHandleBoxClicksSystem());
        Systems.Add(new PortalGiveOpenedBoxRewardsSystem());
        Systems.Add(PortalAnimation);
        Systems.Add(BafferSystem);
        Systems.Init();
    }

    /// <summary>Moves the game clock by <paramref name="game"/> and the simulation clock by <paramref name="simulation"/> (the game step when omitted), then runs one frame.</summary>
    public void Step(TimeSpan game, TimeSpan? simulation = null)
    {
        TimeData clock = Data.Battle.Time;
        clock.LastGameTimestamp = clock.CurrGameTimestamp;
        clock.LastSimulationTimestamp = clock.CurrSimulationTimestamp;
        clock.CurrGameTimestamp += game;
        clock.CurrSimulationTimestamp += simulation ?? game;
        clock.StartFrameTimestamp = clock.CurrSimulationTimestamp;
        if (clock.NextImportantUpdateTimestamp < clock.CurrGameTimestamp)
        {
            clock.NextImportantUpdateTimestamp = clock.CurrGameTimestamp;
        }

        Frame();
    }

    /// <summary>One frame without clock steps: the last frame's boost markers cleared, the units and special systems, this frame's touches cleared.</summary>
    public void Frame()
    {
        foreach (int marked in All<JustBuffedComponent>())
        {
            Pools.JustBuffedPool.Del(marked);
        }

        Units.Systems.Run();
        Systems.Run();
        Units.Kit.Test.RunFrames(1);
        foreach (int touch in All<TileTouchComponent>())
        {
            World.DelEntity(touch);
        }
    }

    /// <summary>Every entity with <typeparamref name="T"/>, in filter order.</summary>
    public List<int> All<T>()
        where T : struct
    {
        var list = new List<int>();
        foreach (int entity in World.Filter<T>().End())
        {
            list.Add(entity);
        }

        return list;
    }

    public int Warrior(Vector2Int tile, int level) => Create.CreateWarriorImmediately(World, tile, level, false);

    public int Baffer(Vector2Int tile, int durationMinutes = 0) => Create.CreateBafferAtPos(tile, durationMinutes);

    public static int Level(int entity) => Pools.LevelPool.Get(entity).Level;

    /// <summary>A touch begin and end on the tiles, the next frame's input.</summary>
    public void Tap(Vector2Int down, Vector2Int up)
    {
        Touch(down, true);
        Touch(up, false);
    }

    private void Touch(Vector2Int tile, bool started)
    {
        int touch = World.NewEntity();
        ref TileTouchComponent record = ref Pools.TileTouchPool.Add(touch);
        record.TilePosition = tile;
        record.TouchStarted = started;
    }

    /// <summary>Moves an entity to a tile as a drop does: its tile and its occupied record.</summary>
    public static void MoveTo(int entity, Vector2Int tile)
    {
        Pools.PositionPool.Get(entity).Position = tile;
        Service.Mappings!.OccupiedMap.MoveEntityToPosition(entity, tile);
    }

    public void Dispose()
    {
        Systems?.Destroy();
        Units.Dispose();
    }
}
