/*
 * Two benchmarks share one set-up, which fills the static configs and services, activates the
 * starter pack once and keeps the resulting offer in a field. The first shows the popup, binds
 * that same offer to it and hides it again on each call. The second starts from an extended set-up
 * that leaves the popup open and keeps its appearance, so a call costs only the appearance's own
 * update.
 */
using BenchmarkDotNet.Attributes;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Configs.OffersConfig;
using Client.Scripts.Korvath.Controllers;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Tests.Support;

namespace Halvorn.Benchmarks;

/// <summary>
/// The shipped starter pack's popup over the shipped templates: its set-up from show to hide (template, binds, the
/// main and additional reward looks, texts and price), and the per-frame timer refresh while the time shown does not
/// change, which should write nothing and allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class OfferPopupBenchmark
{
    private TestRuntime _runtime = null!;
    private UiManager _ui = null!;
    private ActiveOfferData _offer = null!;
    /// <summary>
    /// Assigned by SetupTimer alone, so only RefreshTimer may use it.
    /// </summary>
    private PopupOfferAppearance _look = null!;

    [GlobalSetup(Target = nameof(SetUpStarterPack))]
    public void Setup()
    {
        _runtime = TestRuntime.Create();
        BenchmarkStatics.Reset();
        Service.Register(new TimestampService());
        Service.Register(new TimeService());
        Data.Configs.OfferConfig = new OfferConfig(_runtime.Runtime.Resources.Load<TextAsset>("Configs/offers_config")!.Text);
        Data.Configs.OffersVisualConfig = _runtime.Runtime.Resources.Load<OffersVisualConfig>("Configs/OffersVisualConfig");
        Data.Configs.ChestVisualConfig = _runtime.Runtime.Resources.Load<ChestVisualConfig>("Configs/ChestVisualConfig");
        Data.Meta.CurrentLevel.Value = 2;
        // RefreshTimer neither sets this time nor runs a frame, so its calls meet the same time
        // left.
        Data.Battle.Time.CurrSimulationTimestamp = new DateTime(2030, 1, 1, 12, 0, 0, DateTimeKind.Utc);
        _ui = BenchmarkStatics.RegisterShippedUi(_runtime.Runtime.Resources);
        // The popup reports its shows and closes.
        GameTables.RegisterServices("AnalyticsService");

        var offers = new OffersService();
        Service.Register(offers);
        // A pack that does not activate stops the run here, before a null offer could reach the
        // popup's Setup.
        _offer = offers.Activator.TryActivateOffer(OffersIdConstants.StarterPack, 0) ?? throw new InvalidOperationException("the starter pack did not activate");
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    /// <summary>
    /// Lets the popups hidden during the iteration leave between measurements; the timer benchmark
    /// hides none and needs no such frame.
    /// </summary>
    [IterationCleanup(Target = nameof(SetUpStarterPack))]
    public void RunFrame() => _runtime.RunFrames(1);

    [Benchmark]
    public string SetUpStarterPack()
    {
        OfferBeginnerPackPopup popup = _ui.Show<OfferBeginnerPackPopup>(Panels.OfferBeginnerPack);
        popup.Setup(_offer, OfferPopup.SourcePopup);
        // Read while the popup is still shown, since Hide comes next.
        string header = popup.OfferAppearance!.HeaderText;
        _ui.Hide(Panels.OfferBeginnerPack);
        return header;
    }

    [GlobalSetup(Target = nameof(RefreshTimer))]
    public void SetupTimer()
    {
        Setup();
        OfferBeginnerPackPopup popup = _ui.Show<OfferBeginnerPackPopup>(Panels.OfferBeginnerPack);
        popup.Setup(_offer, OfferPopup.SourcePopup);
        _look = popup.OfferAppearance!;
        // The first update writes the timer text here, so the measured calls find it already in
        // place.
        _look.OnUpdate();
    }

    [Benchmark]
    public string? RefreshTimer()
    {
        _look.OnUpdate();
        return _look.TimerText;
    }
}
