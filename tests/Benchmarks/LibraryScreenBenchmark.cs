using BenchmarkDotNet.Attributes;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Controllers;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Tests.Support;

namespace Halvorn.Benchmarks;

/// <summary>
/// The library over the shipped templates and card table: building it with every shipped card (one shelf per
/// rarity, a frame and an appearance per card) from show to hide, and one frame while it stays open, which should
/// allocate nothing: the cards redraw only on a card's upgrade.
/// </summary>
[MemoryDiagnoser]
public class LibraryScreenBenchmark
{
    private TestRuntime _runtime = null!;
    private UiManager _ui = null!;

    [GlobalSetup(Target = nameof(BuildLibraryWithEveryCard))]
    public void Setup()
    {
        _runtime = TestRuntime.Create();
        BenchmarkStatics.Reset();
        Service.Register(new CardsService());
        Data.Configs.CardsConfig = new CardsConfig(_runtime.Runtime.Resources.Load<TextAsset>("Configs/cards_config")!.Text);
        Data.Configs.BuildingConfig = new BuildingConfig(_runtime.Runtime.Resources.Load<TextAsset>("Configs/" + BuildingConfig.Key)!.Text);
        Data.Meta.Cards.Setup();
        Data.Meta.CurrentLevel.Value = 6;
        foreach (string owned in new[] { "house", "farm", "bakery", "card_hero_exp" })
        {
            Data.Meta.Cards.UnlockCard(owned);
            Data.Meta.Cards.AddCards(owned, 3);
        }

        _ui = BenchmarkStatics.RegisterShippedUi(_runtime.Runtime.Resources);
        // The library reports its openings and clicks.
        GameTables.RegisterServices("AnalyticsService");
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [IterationCleanup(Target = nameof(BuildLibraryWithEveryCard))]
    public void RunFrame() => _runtime.RunFrames(1);

    [Benchmark]
    public int BuildLibraryWithEveryCard()
    {
        LibraryScreen library = _ui.Show<LibraryScreen>(LibraryScreen.PanelName);
        int cards = 0;
        foreach (LibraryShelfUi shelf in library.ShelfUis)
        {
            cards += shelf.CardUis.Count;
        }

        _ui.Hide(LibraryScreen.PanelName);
        return cards;
    }

    [GlobalSetup(Target = nameof(FrameWhileTheLibraryIsOpen))]
    public void SetupOpen()
    {
        Setup();
        _ui.Show<LibraryScreen>(LibraryScreen.PanelName);

        // Past the first layout passes and the frames' first animator steps.
        _runtime.RunFrames(30);
    }

    [Benchmark]
    public void FrameWhileTheLibraryIsOpen() => _runtime.RunFrames(1);
}
