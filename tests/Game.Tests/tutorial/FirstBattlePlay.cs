using Client.Scripts.DataStorage;
using Client.Scripts.DataStorage.BattleData;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Tutorial;
using Client.Scripts.Korvath.Controllers;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Services.MappingComponents;
using Client.Scripts.Korvath.Tutorial;
using Client.Scripts.Ui;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Game.Tests.Foundation.Startup;
using Halvorn.Game.Tests.World.Level;

namespace Halvorn.Game.Tests.Tutorial;

/// <summary>
/// A booted level played as a player would, on a wall clock that follows the frames (so warriors hit, timers run and
/// coins land in game time): the tutorial system, the field and its services, and what the first battle's tutorials
/// have left in place (<see cref="Chain"/>).
/// </summary>
internal sealed class FirstBattlePlay : IDisposable
{
    /// <summary>The first battle's tutorials in the order level 1 lists them.</summary>
    public static readonly string[] ChainIds = TutorialRegistryTests.Order[..8];

    private FirstBattlePlay(StartupWorld world, DefaultBattleController battle)
    {
        World = world;
        Battle = battle;
        world.Test.Runtime.SystemClock = new FrameWallClock(world.Test);
        System = TutorialKit.SystemOf(battle);
        Ui = Service.UiManager!;
        Tutorials = Service.Require<TutorialService>(nameof(FirstBattlePlay));
    }

    public StartupWorld World { get; }

    public DefaultBattleController Battle { get; }

    public TutorialSystem System { get; }

    public UiManager Ui { get; }

    public TutorialService Tutorials { get; }

    public EcsWorld Field => Battle.World!;

    public static Pools Pools => Data.Battle.Pools;

    public static Camera Camera => Data.Battle.Empty.MainCamera!;

    /// <summary>Boots the game at <paramref name="level"/> for a player who has completed <paramref name="completed"/> (a fresh one by default).</summary>
    public static FirstBattlePlay Boot(int level = 1, string[]? completed = null) =>
        new(BootedGame.Boot(out _, out DefaultBattleController battle, currentLevel: level, completed: completed), battle);

    /// <summary>This battle's tutorial of the id.</summary>
    public BaseTutorial Tutorial(string id) => System.BattleTutorials.First(t => t.Id == id);

    /// <summary>Runs frames until <paramref name="done"/> holds; fails, saying <paramref name="what"/>, after <paramref name="maxFrames"/>.</summary>
    public void Until(Func<bool> done, int maxFrames, string what)
    {
        Assert.True(World.RunUntil(done, maxFrames), what + " never happened: " + Describe());
    }

    /// <summary>Runs until the tutorial of the id has started and, when its step is given, reached it.</summary>
    public BaseTutorial UntilStarted(string id, int step = 0, int maxFrames = 1200)
    {
        BaseTutorial tutorial = Tutorial(id);
        Until(() => tutorial.IsStarted && (tutorial.IsFinished || tutorial.CurrentStepIndex >= step), maxFrames, id + " at step " + step);
        return tutorial;
    }

    public void UntilFinished(string id, int maxFrames = 600)
    {
        BaseTutorial tutorial = Tutorial(id);
        Until(() => tutorial.IsFinished, maxFrames, id + " finishing");
    }

    /// <summary>The player's warriors, in filter order.</summary>
    public List<int> Warriors()
    {
        var warriors = new List<int>();
        foreach (int warrior in Field.Filter<AttackerComponent>().Exc<DestroyedComponent>().End())
        {
            warriors.Add(warrior);
        }

        return warriors;
    }

    public static Vector2Int TileOf(int entity) => Pools.PositionPool.Get(entity).Position;

    /// <summary>What the first battle's tutorials have left in place right now.</summary>
    public ChainState Chain()
    {
        TilesLockMap locks = Service.Require<LevelMapService>(nameof(FirstBattlePlay)).TilesLockMap;
        int locked = 0;
        for (int row = 0; row < Data.Battle.Empty.MapRows; row++)
        {
            for (int column = 0; column < Data.Battle.Empty.MapColumns; column++)
            {
                locked += locks.IsTileBlockedByTutorial(new Vector2Int(row, column)) ? 1 : 0;
            }
        }

        UiButtonsData buttons = Data.Battle.UiButtons!;
        return new ChainState(
            Field.Filter<TentComponent>().Inc<TutorialDisableProduceComponent>().End().Count == 0,
            Pools.TutorialDisablePortalPool.Count,
            Pools.DisableCameraDragPool.Count,
            buttons.LibraryButtonDisabled,
            locked,
            Pools.DisableUnitDragPool.Count,
            buttons.UiButtonsDisabled);
    }

    /// <summary>The tutorials' states, the chain and the log's errors, for a failure message.</summary>
    public string Describe() =>
        string.Join(", ", System.BattleTutorials.Select(t => t.Id + (t.IsFinished ? " done" : t.IsStarted ? " at " + t.CurrentStepIndex : " waiting")))
        + "; " + Chain() + "; shown " + string.Join(",", Ui.ShownScreensNames) + "; " + World.ErrorText;

    public void Dispose() => World.Dispose();
}

/// <summary>
/// What the first battle's tutorials leave for the rest of a battle: whether the tents produce, the portal blockers,
/// the camera-drag tokens, the library button's lock, the tutorial-locked tiles, the drag blockers and the button lock.
/// </summary>
internal sealed record ChainState(bool TentsProduce, int PortalBlockers, int CameraDragTokens, bool LibraryOff, int LockedTiles, int DragBlockers, bool ButtonsLocked);

/// <summary>A wall clock that moves with the frames: every frame advances it by the frame's time.</summary>
internal sealed class FrameWallClock : ISystemClock
{
    private readonly Halvorn.Tests.Support.TestRuntime _test;
    private readonly DateTime _start = DateTime.UtcNow;
    private readonly long _firstFrame;

    public FrameWallClock(Halvorn.Tests.Support.TestRuntime test)
    {
        _test = test;
        _firstFrame = test.Runtime.Time.FrameCount;
    }

    public DateTime UtcNow => _start + TimeSpan.FromSeconds((_test.Runtime.Time.FrameCount - _firstFrame) * (double)_test.Clock.Delta);

    public DateTime Now => DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(UtcNow, TimeZoneInfo.Local), DateTimeKind.Local);

    public TimeZoneInfo LocalZone => TimeZoneInfo.Local;
}
