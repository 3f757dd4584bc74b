using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Configs.OffersConfig;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Sdk;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Game.Tests.Analytics;
using Halvorn.Game.Tests.Screens.Cards;

namespace Halvorn.Game.Tests.Screens.Bank;

/// <summary>
/// The shipped interface with the shipped bank, chest and card tables, the bank unlocked (level 5, unlock level 3),
/// the bank's services (among them the buildings' income the time skips show) and an analytics recorder. The offer
/// cards are the shipped ones.
/// </summary>
internal sealed class BankWorld : IDisposable
{
    // Two offers of the left side; the bank lists every active offer whatever its side.
    private const string OffersJson = """
        { "OnScreenLimitLeft": 3, "OnScreenLimitRight": 3, "Items": [
          { "Id": "starter_pack_a", "VisualId": "starter_pack", "AccessTime": 600, "OnScreenGroup": 0 },
          { "Id": "card_pack_b", "VisualId": "card_pack", "AccessTime": 600, "OnScreenGroup": 0 },
          { "Id": "daily_pack_c", "VisualId": "daily_pack", "AccessTime": 600, "OnScreenGroup": 1 }
        ] }
        """;

    public BankWorld(string adsMode = "instant-success", string? bankJson = null, bool recordAnalytics = true, params string[] activeOffers)
    {
        Chests = new ChestScreenWorld(
            adsMode,
            services: ["Pool", "TimestampService", "BuildingIncomeService", "ChestService", "TimeService", "AnalyticsService", "TimeSkipperService", "FreeChestService", "OffersService", "NotEnoughCrystalsPrompt"],
            prepare: configs =>
            {
                if (!GlobalService.IsCreated)
                {
                    GlobalService.Create();
                }

                RemoteConfigWrapper.RemoteConfig = new VelbrinGameConfig { LevelInterStart = 2, AdShowAfterOffer = 0, UnlockLevelBank = 3, ShouldUseGooglePlayAdPopup = 0 };
                configs.BankConfig = new BankConfig(bankJson ?? Resources.Load<TextAsset>("Configs/" + BankConfig.Key)!.Text);
                configs.ChestTypesConfig = new ChestTypesConfig(Resources.Load<TextAsset>("Configs/" + ChestTypesConfig.Key)!.Text);
                configs.OfferConfig = new OfferConfig(OffersJson);
                configs.OffersVisualConfig = Resources.Load<OffersVisualConfig>("Configs/OffersVisualConfig");
                Data.Meta.Offers.ActiveOffers.Clear();
                Data.Meta.Offers.ActivatedOffersCount.Clear();
                foreach (string id in activeOffers)
                {
                    Data.Meta.Offers.ActiveOffers.Add(new ActiveOfferData { OfferId = id });
                }

                Data.Meta.Crystals.CrystalsCount.Value = 0;
                Data.Meta.HammersCount.Value = Client.Scripts.Korvath.LargeNumber.Zero;
                Data.Battle.Time.CurrSimulationTimestamp = new DateTime(2030, 1, 1, 12, 0, 0, DateTimeKind.Utc);
                Data.Battle.Time.CurrGameTimestamp = Data.Battle.Time.CurrSimulationTimestamp;
                // Flights need the icon pool.
                Halvorn.Game.GameTypes.RegisterAll();
            });
        Offers = Service.Require<OffersService>(nameof(BankWorld));
        SetActiveCount(activeOffers.Length);
        // The recording SDK shows its adverts on the sandbox panel; ad tests keep the settings' instant adverts instead.
        Recorder = recordAnalytics ? new AnalyticsRecorder() : null;
        Events.AddListener<BankScreenShownEvent>(_ => BankShown++);
        Events.AddListener<HardChangedEvent>(e => CrystalSpends.Add(e.Place ?? string.Empty));
    }

    public ChestScreenWorld Chests { get; }

    public UiManager Ui => Chests.Ui;

    public GlobalEventDispatcher Events => Chests.W.Events;

    public OffersService Offers { get; }

    public AnalyticsRecorder? Recorder { get; }

    public int BankShown { get; private set; }

    /// <summary>The places of the crystal changes, in order.</summary>
    public List<string> CrystalSpends { get; } = new();

    /// <summary>The reasons of the "bank_open" reports, in order.</summary>
    public List<BankOpenReason> OpenReasons => Recorder!.Tagged("bank_open").Select(a => (BankOpenReason)Convert.ToInt32(a[2], System.Globalization.CultureInfo.InvariantCulture)).ToList();

    public BankScreen? Bank => Ui.TryGet<BankScreen>(BankScreen.PanelName);

    /// <summary>The side counts the offers' activation keeps; any count above zero means an offer is active.</summary>
    public static void SetActiveCount(int count)
    {
        Data.Meta.Offers.ActivatedOffersCount.Clear();
        Data.Meta.Offers.ActivatedOffersCount["0"] = count;
    }

    public void Activate(string id)
    {
        var offer = new ActiveOfferData { OfferId = id };
        Data.Meta.Offers.ActiveOffers.Add(offer);
        SetActiveCount(Data.Meta.Offers.ActiveOffers.Count);
        Offers.Activator.RaiseActivated(offer);
    }

    public void Deactivate(string id)
    {
        ActiveOfferData offer = Data.Meta.Offers.ActiveOffers.First(o => o.OfferId == id);
        Data.Meta.Offers.ActiveOffers.Remove(offer);
        SetActiveCount(Data.Meta.Offers.ActiveOffers.Count);
        Offers.Deactivator.RaiseDeactivated(offer, wasBought: false);
    }

    public BankScreen Open(BankShelfType shelf = BankShelfType.Chests, BankOpenReason reason = BankOpenReason.BottomMenuButton) =>
        BankScreen.Show(shelf, reason) ?? throw new InvalidOperationException("the bank did not open");

    /// <summary>The bank's shelf headers, top to bottom, as the content root orders them.</summary>
    public static List<string> ShelfHeaders(BankScreen bank) => bank.Shelves
        .OrderBy(s => s.Panel.Transform.SiblingIndex)
        .Select(s => s.HeaderText)
        .ToList();

    public void RunFrames(int count) => Chests.RunFrames(count);

    public bool RunUntil(Func<bool> condition, int maxFrames) => Chests.RunUntil(condition, maxFrames);

    public void Click(Panel panel, string path) => Chests.W.Click(panel, path);

    public void Dispose()
    {
        Recorder?.Dispose();
        Data.Meta.Offers.ActiveOffers.Clear();
        Data.Meta.Offers.ActivatedOffersCount.Clear();
        Chests.Dispose();
    }
}
