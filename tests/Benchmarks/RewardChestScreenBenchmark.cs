using BenchmarkDotNet.Attributes;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Controllers;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Tests.Support;

namespace Halvorn.Benchmarks;

/// <summary>
/// The reward chest screen over the shipped templates and tables: laying out the largest shipped chest (hammers and
/// six card kinds, the upper bound of the golden chest type) from show to hide, and one frame while a card flies,
/// which should allocate nothing beyond that flight's tweens (made when it started).
/// </summary>
[MemoryDiagnoser]
public class RewardChestScreenBenchmark
{
    private static readonly string[] Kinds = { "house", "farm", "mill", "bakery", "smithy", "tavern" };

    private TestRuntime _runtime = null!;
    private UiManager _ui = null!;
    private RewardData _reward = null!;

    [GlobalSetup(Target = nameof(LayOutLargestChest))]
    public void Setup()
    {
        _runtime = TestRuntime.Create();
        BenchmarkStatics.Reset();
        Data.Configs.CardsConfig = new CardsConfig(_runtime.Runtime.Resources.Load<TextAsset>("Configs/cards_config")!.Text);
        Data.Configs.AnimationsConfig = _runtime.Runtime.Resources.Load<AnimationsConfig>("Configs/AnimationsConfig");
        Data.Meta.Cards.Setup();
        Data.Meta.CurrentLevel.Value = 10;
        _ui = BenchmarkStatics.RegisterShippedUi(_runtime.Runtime.Resources);

        _reward = new RewardData { Hammer = new LargeNumber(900) };
        foreach (string kind in Kinds)
        {
            _reward.Cards[kind] = 3;
            Data.Meta.Cards.AddCards(kind, 3);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [IterationCleanup(Target = nameof(LayOutLargestChest))]
    public void RunFrame() => _runtime.RunFrames(1);

    [Benchmark]
    public int LayOutLargestChest()
    {
        RewardChestScreen screen = _ui.Show<RewardChestScreen>(Panels.RewardScreen);
        screen.Setup(_reward, false, null, false, false);
        _runtime.RunFrames(1);
        int laidOut = screen.Cards.Count + screen.QueuedCardsCount;
        _ui.Hide(Panels.RewardScreen);
        return laidOut;
    }

    [GlobalSetup(Target = nameof(FrameWhileACardFlies))]
    public void SetupFlight()
    {
        Setup();
        RewardChestScreen screen = _ui.Show<RewardChestScreen>(Panels.RewardScreen);
        screen.Setup(_reward, false, null, false, false);
        for (int i = 0; i < 200 && (screen.CurrentFlyCard == null || !screen.CurrentFlyCard.IsFlying); i++)
        {
            _runtime.RunFrames(1);
        }

        // Slowed almost to a stop, so the measured frames all fall inside the one flight.
        RewardChestCard card = screen.CurrentFlyCard ?? throw new InvalidOperationException("no card flies");
        _runtime.RunFrames(12);
        card.SetTimeScale(1e-6f);
        if (card.IsFlyAnimationFinished)
        {
            throw new InvalidOperationException("the card landed before the measurement");
        }
    }

    [Benchmark]
    public void FrameWhileACardFlies() => _runtime.RunFrames(1);
}
