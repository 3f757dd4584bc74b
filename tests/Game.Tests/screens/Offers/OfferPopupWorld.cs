using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Configs.OffersConfig;
using Client.Scripts.Korvath.Purchases;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Game.Tests.Ui.MainScreens;
using Halvorn.Platform.Settings;
using Halvorn.Platform.Store;

namespace Halvorn.Game.Tests.Screens.Offers;

/// <summary>
/// The shipped main screen with an offer table of the test's, the shipped offer looks, the offer services, the
/// analytics recorder and the sandbox store answering as <see cref="StoreMode"/> says; clicks go through the driver.
/// </summary>
internal sealed class OfferPopupWorld : IDisposable
{
    public static readonly DateTime Now = new(2030, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    public OfferPopupWorld(string offersJson, StoreMode mode = StoreMode.Complete, int level = 3)
    {
        SandboxPurchaseStore? store = null;
        AnalyticsRecorder? recorder = null;
        Hud = new HudWorld(
            level,
            beforeShow: _ =>
            {
                Data.Configs.OfferConfig = new OfferConfig(offersJson);
                Data.Configs.OffersVisualConfig = Halvorn.Engine.Resources.Load<OffersVisualConfig>("Configs/OffersVisualConfig");
                Data.Configs.CardsConfig = new CardsConfig(Halvorn.Engine.Resources.Load<Halvorn.Engine.TextAsset>("Configs/" + CardsConfig.Key)!.Text);
            },
            services: ["TimeService", "AnalyticsService", "PurchasesHistoryService", "PurchasesCohortService", "OffersService", "OffersPurchaseService"],
            prepare: w =>
            {
                Data.Battle.Time.CurrSimulationTimestamp = Now;
                store = new SandboxPurchaseStore(w.World.Test.Runtime, new StoreSettings { Mode = mode });
                StorePlatform.Use(store);
                recorder = new AnalyticsRecorder();
            });
        Store = store!;
        Recorder = recorder!;
        Offers = Service.Require<OffersService>(nameof(OfferPopupWorld));
        Purchases = Service.Require<OffersPurchaseService>(nameof(OfferPopupWorld));
        PurchaseRewardLogic.Instance.SetupPurchaseRewards();
    }

    public HudWorld Hud { get; }

    public UiManager Ui => Hud.Ui;

    public SandboxPurchaseStore Store { get; }

    public AnalyticsRecorder Recorder { get; }

    public OffersService Offers { get; }

    public OffersPurchaseService Purchases { get; }

    /// <summary>The names of the offer events sent so far, in order.</summary>
    public List<string> OfferEvents => Recorder.Calls
        .Where(c => c.Call == "trackEvent" && c.Args[0] is string name && name.StartsWith("offer_", StringComparison.Ordinal))
        .Select(c => (string)c.Args[0]!)
        .ToList();

    /// <summary>Activates the offer and shows its popup from the main screen's queue.</summary>
    public T Show<T>(string offerId, int cohort = 0)
        where T : OfferPopup
    {
        ActiveOfferData active = Offers.Activator.TryActivateOffer(offerId, cohort)
            ?? throw new InvalidOperationException("the offer " + offerId + " did not activate");
        OffersActivator.QueueOfferPopup(active, OfferPopup.SourcePopup);
        T popup = Assert.IsType<T>(Ui.TopPanelController);
        Hud.RunFrames(60);
        return popup;
    }

    public void Click(Panel panel, string path)
    {
        Hud.Popups.Click(panel, path);
        Hud.RunFrames(2);
    }

    /// <summary>Lets the store answer and the close animations end.</summary>
    public void Settle(int frames = 90) => Hud.RunFrames(frames);

    public void Dispose()
    {
        Recorder.Dispose();
        Store.Dispose();
        StorePlatform.Reset();
        PurchaseRewardLogic.Reset();
        Hud.Dispose();
    }
}
