using BenchmarkDotNet.Attributes;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.TouchInput;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Tests.Support;

namespace Halvorn.Benchmarks;

/// <summary>
/// The booted game on the largest shipped level, with a few warriors bought: the touch converters and the shop's
/// checks as a frame calls them. <see cref="TouchBegin"/> is the touch-begin conversion on a warrior (the 16 scored
/// offset rays, then the all-layer cast and the ray down to the field); <see cref="TouchMove"/> is a moving finger
/// of a drag that began on that warrior (camera ray, the touch height's plane, the ray down).
/// <see cref="BuyButtonRefresh"/> is the buy button's per-frame refresh with <c>CanBuyWarrior</c> going all the way
/// (enough gold, a free creation tile); <see cref="FreePlacesCount"/> counts the free creation tiles.
/// Budgets: 50 µs, 10 µs, 5 µs and 20 µs, nothing allocated.
/// </summary>
[MemoryDiagnoser]
public class BattleInputBenchmark
{
    private BootedBattle _battle = null!;
    private TestRuntime _runtime = null!;
    private TouchStartInputConverter _start = null!;
    private TouchInProgressInputConverter _move = null!;
    private InputContext _context = null!;
    private WarriorPriceService _price = null!;
    private CreateUnitService _units = null!;
    private WarriorButtonSubpanel _button = null!;
    private Vector3 _touchScreen;
    private Vector3 _moveScreen;

    [GlobalSetup]
    public void Setup()
    {
        string folder = Path.Combine(TestRuntime.DefaultContentPath, "Storage", "Levels");
        FileInfo largest = new DirectoryInfo(folder).GetFiles("Level_*.bytes").MaxBy(f => f.Length) ?? throw new InvalidOperationException("No shipped levels.");
        int levelNumber = int.Parse(Path.GetFileNameWithoutExtension(largest.Name)["Level_".Length..], System.Globalization.CultureInfo.InvariantCulture);

        _battle = new BootedBattle(levelNumber);
        _runtime = _battle.Runtime;

        _price = Service.Require<WarriorPriceService>(nameof(BattleInputBenchmark));
        _units = Service.Require<CreateUnitService>(nameof(BattleInputBenchmark));
        _button = Service.Require<UiManager>(nameof(BattleInputBenchmark)).TryGet<MainScreen>(MainScreen.PanelName)?.TryGetSubpanel<MainBottomButtons>()?.WarriorButton ?? throw new InvalidOperationException("no buy button");

        // Three bought warriors settle on their tiles; the player then has gold for many more.
        Data.Battle.Empty.MoneyCount.Value = new LargeNumber(1e12);
        for (int i = 0; i < 3; i++)
        {
            _button.OnBuyWarriorButtonPressed();
            _runtime.RunFrames(5);
        }

        _runtime.RunFrames(120);
        Data.Battle.Empty.MoneyCount.Value = new LargeNumber(1e12);

        _context = new InputContext(new InputRaycastLogic());
        _start = new TouchStartInputConverter(_context);
        _move = new TouchInProgressInputConverter(_context, Service.Require<InputService>(nameof(BattleInputBenchmark)));

        Camera camera = Data.Battle.Empty.MainCamera ?? throw new InvalidOperationException("no field camera");
        Pools pools = Data.Battle.Pools;
        int warrior = -1;
        foreach (int entity in Data.Battle.Empty.World!.Filter<Client.Scripts.Korvath.Components.ShapeshifterComponent>().End())
        {
            warrior = entity;
        }

        if (warrior < 0)
        {
            throw new InvalidOperationException("no warrior was bought");
        }

        Vector2Int tile = pools.PositionPool.Get(warrior).Position;
        Vector3 screen = camera.WorldToScreenPoint(new Vector3(tile.Y + 0.5f, 0.4f, tile.X + 0.5f));
        _touchScreen = new Vector3(screen.X, screen.Y, 0f);
        _moveScreen = _touchScreen + new Vector3(60f, 140f, 0f);
        if (!_start.GetGamePositionsFromScreenTouch(_touchScreen, out InternalInputData begin) || begin.InputColliderHitPosition is not { } hit || begin.FieldPos != tile)
        {
            throw new InvalidOperationException("the touch begin did not take the warrior at " + tile);
        }

        // As the input system does after a touch begin on an object, then a drag well under way.
        _context.TouchStartScreePos = _touchScreen;
        _context.InputPlane = new Plane(Vector3.UnitY, hit);
        _context.HasInputPlane = true;
        _context.LastFieldPos = tile;
        _context.DragStarted = true;
        if (!_move.GetGamePositionsFromScreenTouch(_moveScreen, out _))
        {
            throw new InvalidOperationException("the move found no field");
        }

        if (!_price.CanBuyWarrior() || _units.GetFreePlacesCount() == 0)
        {
            throw new InvalidOperationException("the shop would not sell another warrior");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _battle.Dispose();

    [Benchmark]
    public Vector2Int TouchBegin()
    {
        _start.GetGamePositionsFromScreenTouch(_touchScreen, out InternalInputData data);
        return data.FieldPos;
    }

    [Benchmark]
    public Vector2Int TouchMove()
    {
        _move.GetGamePositionsFromScreenTouch(_moveScreen, out InternalInputData data);
        return data.FieldPos;
    }

    [Benchmark]
    public bool CanBuyWarrior() => _price.CanBuyWarrior();

    [Benchmark]
    public void BuyButtonRefresh() => _button.ForceUpdate();

    [Benchmark]
    public int FreePlacesCount() => _units.GetFreePlacesCount();
}
