using BenchmarkDotNet.Attributes;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Controllers;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Tests.Support;

namespace Halvorn.Benchmarks;

/// <summary>
/// One frame of every HUD listener of the main screen with nothing changing: the resource bar and gold counter, the
/// warrior counter, the bottom bar (buy button, four buttons with their locks, badges and captions) and the offer
/// column, built from the shipped templates and the shipped card table. Budget: 0 B per frame. A second benchmark
/// times the library badge's walk over every card when none can be upgraded (the walk's worst case).
/// </summary>
[MemoryDiagnoser]
public class HudFrameBenchmark
{
    private TestRuntime _runtime = null!;
    private MainScreenLibraryButton _library = null!;
    private Client.Scripts.Tools.Services.Timer _timer = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = TestRuntime.Create();
        BenchmarkStatics.Reset();
        UiManager ui = BenchmarkStatics.RegisterShippedUi(_runtime.Runtime.Resources);
        // What the main screen's panels read: prices and counts, the bottom bar's badges and the offer column.
        GameTables.RegisterServices(
            "TimestampService", "DoubleIncomeService", "CreateUnitService", "FortuneWheelService", "UnitService", "AnalyticsService", "VelbrinService",
            "TimeService", "FreeChestService", "WarriorPriceService", "HeroService", "OffersService");
        Data.Configs.CardsConfig = new CardsConfig(_runtime.Runtime.Resources.Load<TextAsset>("Configs/cards_config")!.Text);
        Data.Configs.WarriorShopConfig = new WarriorShopConfig(_runtime.Runtime.Resources.Load<TextAsset>("Configs/warrior_shop_config")!.Text);
        Data.Meta.Cards.Setup();
        Data.Meta.CurrentLevel.Value = 5;
        Data.Battle.Empty.World = new EcsWorld();
        Data.Battle.Empty.GameStarted.Value = true;
        Data.Battle.Empty.MoneyCount.Value = new LargeNumber(1234);
        Data.Battle.Empty.WarriorCost = new LargeNumber(10);

        MainScreen screen = ui.Show<MainScreen>(MainScreen.PanelName);
        MainBottomButtons bar = screen.AddSubpanel<MainBottomButtons>(MainBottomButtons.TemplateName, screen.BottomParent);
        screen.AddSubpanel<CurrentLevelSubpanel>(CurrentLevelSubpanel.TemplateName, screen.TopParent);
        screen.AddSubpanel<WarriorsCounterSubpanel>(WarriorsCounterSubpanel.TemplateName, screen.UnderTopRightParent);
        screen.AddSubpanel<ResourcesTopPanel>(ResourcesTopPanel.TemplateName, screen.TopParent);
        screen.AddSubpanel<OffersPanel>(OffersPanel.TemplateName, screen.TopParent);
        screen.AddSubpanel<VersionSubpanel>(VersionSubpanel.TemplateName, screen.BottomParent);
        _library = bar.LibraryButton;
        _timer = GlobalService.Timer;
        if (_timer.Update.GetListenersCount() < 8)
        {
            throw new InvalidOperationException("the HUD listeners are missing: " + _timer.Update.GetListenersCount());
        }

        if (_library.ShouldShowExclamation())
        {
            throw new InvalidOperationException("a card can be upgraded, so the walk stops early");
        }

        // Settle every text once, as the first frames of a level do.
        for (int i = 0; i < 3; i++)
        {
            _timer.Update.Invoke();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark]
    public void HudListenersFrame() => _timer.Update.Invoke();

    [Benchmark]
    public bool LibraryBadgeWalk() => _library.ShouldShowExclamation();
}
