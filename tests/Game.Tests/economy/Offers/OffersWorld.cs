using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Configs.OffersConfig;
using Client.Scripts.Korvath.Services;
using Halvorn.Game.Tests.World.Battle;
using Halvorn.Tests.Support;
using Newtonsoft.Json.Linq;

namespace Halvorn.Game.Tests.Economy.Offers;

/// <summary>
/// The offers service of a level over a table given as JSON, on a battle world with a settable simulation clock and
/// the analytics recorded. <see cref="Restart"/> ends the level's offers service and starts a new one over the same
/// store, as a new level start does.
/// </summary>
internal sealed class OffersWorld : IDisposable
{
    public OffersWorld(string json)
    {
        AnalyticsRecorder? recorder = null;
        Battle = new BattleWorld(services: ["AnalyticsService", "PurchasesHistoryService", "PurchasesCohortService", "UiManager", "HeroService", "OffersService"], prepare: _ =>
        {
            Data.Create();
            Data.Configs.Ui = Halvorn.Engine.Resources.Load<UiTemplates>(ConfigPath.Ui);
            Data.Meta.CurrentLevel.Value = 3;
            recorder = new AnalyticsRecorder();
            Data.Configs.OfferConfig = new OfferConfig(json);
            Data.Configs.OffersVisualConfig = Halvorn.Engine.Resources.Load<OffersVisualConfig>("Configs/OffersVisualConfig");
        });
        Recorder = recorder!;
        Now = BattleWorld.Start;
        Offers = Service.Require<OffersService>(nameof(OffersWorld));
    }

    public BattleWorld Battle { get; }

    public AnalyticsRecorder Recorder { get; }

    public OffersService Offers { get; private set; }

    public OffersDataManager State => Offers.DataManager;

    public Client.Scripts.DataStorage.Offers Meta => Data.Meta.Offers;

    public DateTime Now
    {
        get => Data.Battle.Time.CurrSimulationTimestamp;
        set => Data.Battle.Time.CurrSimulationTimestamp = value;
    }

    public IEnumerable<string> ActiveIds => Meta.ActiveOffers.Select(o => o.OfferId!);

    /// <summary>An event pass (no main-screen check).</summary>
    public bool Trigger(OfferTrigger trigger = OfferTrigger.TutorialStep) => Offers.Activator.TryActivateAndShowOffer(trigger, false, false, false);

    public bool Interval() => Offers.Activator.TryActivateAndShowOffer(OfferTrigger.CheckInterval, false, true, false);

    public void Advance(double seconds) => Now = Now.AddSeconds(seconds);

    /// <summary>The payloads of the offer events of one name, in order.</summary>
    public List<JObject> Events(string name) =>
        Recorder.Calls.Where(c => c.Call == "trackEvent" && (string?)c.Args[0] == name).Select(c => JObject.Parse((string)c.Args[2]!)).ToList();

    /// <summary>Ends this level's offers and starts the next level's from the stored texts (the in-memory maps are rebuilt).</summary>
    public void Restart(bool newProcess = false)
    {
        Offers.DeInit();
        if (newProcess)
        {
            Data.Meta.Offers.ActiveOffers.Clear();
            Data.Meta.Offers.ActiveOffersExpirationTimes.Clear();
            Data.Meta.Offers.OffersAwaiting.Clear();
        }

        Offers = new OffersService();
        Service.Register(Offers);
    }

    /// <summary>
    /// An offers table: the limits and weight flag, then each offer as its id and the rest of its JSON object. An offer
    /// without "Cohorts" gets cohort 0 with 10 crystals; without "StartConditions" it activates at level 3.
    /// </summary>
    public static string Table(int left, int right, bool weights, params (string Id, string Json)[] offers)
    {
        var items = offers.Select(o =>
        {
            string rest = o.Json.Length == 0 ? string.Empty : "," + o.Json;
            if (!o.Json.Contains("\"Cohorts\"", StringComparison.Ordinal))
            {
                rest += ",\"Cohorts\":[{\"CohortId\":0,\"ProductId\":\"" + o.Id + "_0\",\"Rewards\":[{\"RewardType\":1,\"Amount\":10,\"PriorityType\":3}]}]";
            }

            if (!o.Json.Contains("\"StartConditions\"", StringComparison.Ordinal))
            {
                rest += ",\"StartConditions\":{\"AndConditions\":[{\"ConditionType\":0,\"Level\":3}]}";
            }

            return "{\"Id\":\"" + o.Id + "\"" + rest + "}";
        });
        return "{\"ShowOnStartLimit\":2,\"OnScreenLimitLeft\":" + left + ",\"OnScreenLimitRight\":" + right + ",\"OfferWeightEnable\":"
            + (weights ? "true" : "false") + ",\"Items\":[" + string.Join(",", items) + "]}";
    }

    public void Dispose()
    {
        Recorder.Dispose();
        Battle.Dispose();
    }
}
