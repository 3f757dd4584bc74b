using System.Text;
using BenchmarkDotNet.Attributes;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Configs.OffersConfig;
using Client.Scripts.Korvath.Services;
using Halvorn.Tests.Support;

namespace Halvorn.Benchmarks;

/// <summary>
/// The offers' own work: one interval pass over 30 offers of three conditions each that activates nothing (the
/// once-a-second cost; it allocates nothing), and a full load of the stored state with 10 active offers, 30 use
/// counts and last-shown times and recorded conditions for every offer.
/// </summary>
[MemoryDiagnoser]
public class OffersBenchmark
{
    private TestRuntime _test = null!;
    private OffersService _offers = null!;

    [GlobalSetup]
    public void Setup()
    {
        _test = TestRuntime.Create();
        Data.Create();
        GlobalService.Create();
        Service.Create();
        GameTables.RegisterServices("TimestampService");
        Data.Meta.CurrentLevel.Value = 3;
        Data.Battle.Time.CurrSimulationTimestamp = new DateTime(2030, 1, 1, 12, 0, 0, DateTimeKind.Utc);
        var items = new StringBuilder();
        for (int i = 0; i < 30; i++)
        {
            // Level and quantity pass; the delay fails for the first ten (shown a moment ago), the level for the rest.
            string level = i < 10 ? "3" : "9";
            items.Append(i == 0 ? string.Empty : ",").Append("{\"Id\":\"offer_").Append(i).Append("\",\"AccessTime\":600,\"Cohorts\":[{\"CohortId\":0,\"ProductId\":\"p")
                .Append(i).Append("\",\"Rewards\":[{\"RewardType\":1,\"Amount\":10}]}],\"StartConditions\":{\"AndConditions\":[")
                .Append("{\"ConditionType\":0,\"Level\":").Append(level).Append(",\"CheckEveryInterval\":true},")
                .Append("{\"ConditionType\":13,\"OtherOfferQty\":50,\"CheckEveryInterval\":true},")
                .Append("{\"ConditionType\":2,\"RepeatTime\":600,\"CheckEveryInterval\":true}]}}");
        }

        Data.Configs.OfferConfig = new OfferConfig("{\"OnScreenLimitLeft\":3,\"OnScreenLimitRight\":3,\"Items\":[" + items + "]}");
        BenchmarkStatics.RegisterShippedUi(_test.Runtime.Resources);
        GameTables.RegisterServices("GlobalEventDispatcher", "AnalyticsService", "PurchasesHistoryService", "PurchasesCohortService", "HeroService", "OffersService");
        _offers = Service.Get<OffersService>();
        for (int i = 0; i < 30; i++)
        {
            Data.Meta.Offers.LastShownTime["offer_" + i] = Data.Battle.Time.CurrSimulationTimestamp;
        }

        // Stored texts of a filled state for the load.
        for (int i = 0; i < 10; i++)
        {
            _offers.Activator.TryActivateOffer("offer_" + (20 + i), 0);
            _offers.DataManager.AddOfferConditions("offer_" + (20 + i), Data.Configs.OfferConfig.TryGetDataById("offer_" + (20 + i))!.StartConditions!.AndConditions!.Select(c => c!).ToList());
        }

        _offers.Deactivator.DeactivateOffer("offer_29", true);
    }

    [GlobalCleanup]
    public void Cleanup() => _test.Dispose();

    [Benchmark]
    public bool IntervalPassOverThirtyOffers() => _offers.Activator.TryActivateAndShowOffer(OfferTrigger.CheckInterval, false, true, false);

    [Benchmark]
    public int LoadFilledState()
    {
        _offers.DataManager.Load();
        return Data.Meta.Offers.ActiveOffers.Count;
    }
}
