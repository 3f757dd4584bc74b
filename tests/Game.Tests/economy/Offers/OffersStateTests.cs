/*
 * Checks the texts in which the offer state is stored and what a new level start rebuilds from
 * them. Most tests build an OffersWorld over a small table, either trigger offers or write the
 * stored texts by hand, then call Restart and compare the maps in Meta with the answers of State.
 * Restart with newProcess also clears the in-memory active offers, expiry times and queue, so
 * those values can only come from the texts. Other tests cover the waiting queue, the weights and
 * ClearData.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Configs.OffersConfig;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.PlayerPrefsWrapper;

namespace Halvorn.Game.Tests.Economy.Offers;

/// <summary>The stored texts of the offer state, what a level start restores from them, and damaged texts.</summary>
[Collection("Runtime")]
public class OffersStateTests
{
    /// <summary>
    /// Two places on each side and weights switched on. "a" falls on the left, "b" and "c" on the
    /// right through group 1, so one trigger can activate all three.
    /// </summary>
    private static readonly string TwoSides = OffersWorld.Table(2, 2, true,
        ("a", "\"AccessTime\":600"), ("b", "\"AccessTime\":600,\"OnScreenGroup\":1"), ("c", "\"AccessTime\":600,\"OnScreenGroup\":1"));

    [Fact]
    public void TheTextsAreWrittenInTheirFormatsAndALevelStartRestoresTheState()
    {
        using var w = new OffersWorld(TwoSides);
        w.Trigger();
        DateTime expiry = w.Now.AddSeconds(600);
        // The three offers start at the same clock time with the same AccessTime of 600, so one
        // text serves for all their expiries.
        string t = PackedDate.ToText(expiry);
        // Deactivating "c" takes it out of the active, cohort, expiry and purchase texts, but its
        // history stays: one use, its conditions and a last-shown time. That time equals its
        // expiry, 600 seconds ahead of the clock, while the still active "a" and "b" have 0.
        w.Offers.Deactivator.TryDeactivateOffer("c", wasBought: false);

        Assert.Equal("a;b", w.Meta.ActiveOffersString.Value);
        Assert.Equal("0;0", w.Meta.ActiveOffersCohortString.Value);
        Assert.Equal("a:" + t + ";b:" + t + ";", w.Meta.ActiveOffersExpirationTimesString.Value);
        Assert.Equal("a:0;b:0;", w.Meta.ActiveOffersPurchaseString.Value);
        Assert.Equal("a:0;b:0;c:" + t + ";", w.Meta.LastShownOffersTimeString.Value);
        Assert.Equal("a:0;b:0;c:1", w.Meta.OfferUsesCountString.Value);
        Assert.Equal("a:level@3#;b:level@3#;c:level@3#;", w.Meta.AnalyticsOfferConditionsString.Value);
        Assert.Equal(new[] { "a_0", "b_0" }, w.Meta.AnalyticsActiveOfferIds.Value);

        w.Restart(newProcess: true);

        Assert.Equal(new[] { "a", "b" }, w.ActiveIds);
        Assert.Equal(1, w.State.GetActiveOffersCount(ScreenGroup.Left));
        Assert.Equal(1, w.State.GetActiveOffersCount(ScreenGroup.Right));
        Assert.Equal(expiry, OffersDataManager.GetOfferExpirationTime("b"));
        Assert.Equal(expiry, w.Meta.LastShownTime["c"]);
        Assert.Equal(1, w.Meta.OfferUsesCount["c"]);
        Assert.Equal(3, w.State.GetOfferAnalyticsConditions("c")["level"]);
    }

    [Fact]
    public void AnActiveIdNoLongerConfiguredIsDroppedWithItsCohortAndTheTextsAreRewritten()
    {
        using var w = new OffersWorld(TwoSides);
        // Ids and cohorts are paired by position: "x" with 1 and "b" with 2. "x" is not in the
        // table, so its cohort must go with it; otherwise "b" would come back with cohort 1.
        w.Meta.ActiveOffersString.Value = "x;b";
        w.Meta.ActiveOffersCohortString.Value = "1;2";

        w.Restart(newProcess: true);

        ActiveOfferData only = Assert.Single(w.Meta.ActiveOffers);
        Assert.Equal(("b", 2), (only.OfferId, only.Cohort));
        Assert.Equal(1, w.State.GetActiveOffersCount(ScreenGroup.Right));
        Assert.Equal("b", w.Meta.ActiveOffersString.Value);
        Assert.Equal("2", w.Meta.ActiveOffersCohortString.Value);
    }

    [Fact]
    public void AnActiveOfferWithoutAStoredExpiryIsOverdueAtOnceUnlessItIsPermanent()
    {
        // "a" has no AccessTime and "p" is permanent. Only the active ids are stored below, so
        // neither has an expiry after the restart.
        using var w = new OffersWorld(OffersWorld.Table(2, 2, false, ("a", string.Empty), ("p", "\"AccessPermanent\":true")));
        w.Meta.ActiveOffersString.Value = "a;p";

        w.Restart(newProcess: true);

        // A missing expiry reads as a date more than 100,000 days, about 273 years, before the
        // clock, so the offer counts as overdue.
        Assert.True(OffersDataManager.GetOfferSecondsLeft("a").TotalDays < -100_000);
        Assert.True(w.State.CanDeactivateOfferAutomatically("a"));
        Assert.False(w.State.CanDeactivateOfferAutomatically("p"));
    }

    [Fact]
    public void DamagedTextsSkipTheBadPiecesAndLoadTheRest()
    {
        using var w = new OffersWorld(TwoSides);
        string t = PackedDate.ToText(w.Now);
        // Each text mixes good and bad pieces. The unreadable cohort falls back to 0, and the bad
        // expiry of "a" and the bad purchase count of "b" leave no entry at all, while their good
        // neighbours still load.
        w.Meta.ActiveOffersString.Value = "a;b";
        w.Meta.ActiveOffersCohortString.Value = "zz";
        w.Meta.ActiveOffersExpirationTimesString.Value = "a:notanumber;b:" + t + ";junk;";
        w.Meta.ActiveOffersPurchaseString.Value = "a:1;b:x;";
        w.Meta.OfferUsesCountString.Value = "a:2;:5;b";
        // Conditions are separated by "#" and the name ends at "@". "broken" has no "@" and is
        // skipped, while the colon inside "x,y:2" must survive, so only the first colon may end
        // the offer id.
        w.Meta.AnalyticsOfferConditionsString.Value = "a:level@3#broken#other_offer_buy@x,y:2#;nocolon;";

        w.Restart(newProcess: true);

        Assert.Equal(new[] { "a", "b" }, w.ActiveIds);
        Assert.Equal(0, w.Meta.ActiveOffers[0].Cohort);
        Assert.False(w.Meta.ActiveOffersExpirationTimes.ContainsKey("a"));
        Assert.Equal(w.Now, OffersDataManager.GetOfferExpirationTime("b"));
        Assert.Equal(1, w.Meta.ActiveOfferPurchaseCount["a"]);
        Assert.False(w.Meta.ActiveOfferPurchaseCount.ContainsKey("b"));
        Assert.Equal(2, w.Meta.OfferUsesCount["a"]);
        Dictionary<string, object?> conditions = w.State.GetOfferAnalyticsConditions("a");
        Assert.Equal(3, conditions["level"]);
        Assert.Equal("x,y:2", conditions["other_offer_buy"]);
        Assert.NotEmpty(w.Battle.Log.Errors);
        // The shared prefix shows that the loader reported the damage itself and that nothing else
        // logged an error on the way.
        Assert.All(w.Battle.Log.Errors, e => Assert.StartsWith("OffersDataManager.Load:", e, StringComparison.Ordinal));
    }

    [Fact]
    public void RecordedConditionsReadBackAsIntBoolOrText()
    {
        using var w = new OffersWorld(TwoSides);
        w.Meta.AnalyticsOfferConditionsString.Value = "a:level@5#no_ads_condition@True#other_offer_buy@a,b:2#;";

        w.Restart();

        // "5" comes back as an int, "True" as a bool and anything else as text. An offer without a
        // record gives an empty dictionary, not null.
        Assert.Equal(new Dictionary<string, object?> { ["level"] = 5, ["no_ads_condition"] = true, ["other_offer_buy"] = "a,b:2" }, w.State.GetOfferAnalyticsConditions("a"));
        Assert.Empty(w.State.GetOfferAnalyticsConditions("b"));
    }

    [Fact]
    public void TheQueueOfASideAndItsEmptiness()
    {
        // With no room on either side, triggered offers cannot become active and go to the queue
        // instead.
        using var w = new OffersWorld(OffersWorld.Table(0, 0, false, ("a", string.Empty), ("b", "\"OnScreenGroup\":1"), ("c", "\"OnScreenGroup\":1")));
        Assert.True(w.State.HasQueueOffers(ScreenGroup.Left));

        w.Trigger();

        // True means nothing to show on that side.
        Assert.False(w.State.HasQueueOffers(ScreenGroup.Left));
        w.State.RemoveOfferFromQueue("a");
        Assert.True(w.State.HasQueueOffers(ScreenGroup.Left));
        Assert.False(w.State.HasQueueOffers(ScreenGroup.Right));
        Assert.Equal(new[] { "b", "c" }, w.State.GetQueueOffers(ScreenGroup.Right));
        // Queue positions count from 1, so "c" behind "b" is 2, and 0 means the offer is not
        // queued.
        Assert.Equal(2, w.State.GetOfferQueueOrder("c"));
        Assert.Equal(0, w.State.GetOfferQueueOrder("a"));
        Assert.Equal("b;c;", w.Meta.OffersWaitingInQueue.Value);
        // Removing an offer that is no longer queued, or asking for the cohort of an unknown one,
        // logs an error and carries on; the cohort then reads 0.
        w.State.RemoveOfferFromQueue("a");
        Assert.Contains("RemoveOfferFromQueue -> offerId=a", w.Battle.Log.Errors);
        Assert.Equal(0, w.State.GetQueueOfferCohort("zz"));
        Assert.Contains("GetQueueOfferCohort keyIntData is NULL! offerId=zz", w.Battle.Log.Errors);
    }

    [Fact]
    public void WeightsStartAtTheConfiguredWeightAndMoveByPurchasesAndRefusals()
    {
        using var w = new OffersWorld(OffersWorld.Table(1, 1, true, ("a", "\"AvailableCount\":5")));
        w.Trigger();

        // The offer is triggered only once, yet each of the three calls is counted: two purchases
        // and one refusal. The weight of 11 is their combined result, and it is stored as "a#11".
        w.Offers.Deactivator.TryDeactivateOffer("a", true);
        w.Offers.Deactivator.TryDeactivateOffer("a", true);
        w.Offers.Deactivator.TryDeactivateOffer("a", false);

        Assert.Equal(11, OffersDataManager.GetOfferWeight("a"));
        Assert.Equal(2, w.Meta.BoughtOffers.TryGetData("a")!.Value);
        Assert.Equal(1, w.Meta.SkippedOffers.TryGetData("a")!.Value);
        Assert.Equal("a#11", PlayerPrefs.GetString("Meta.Offer.OfferWeights"));
    }

    [Fact]
    public void ClearDataForgetsEveryOfferSoTheNextLevelStartRestoresNone()
    {
        using var w = new OffersWorld(TwoSides);
        w.Trigger();
        w.Offers.Deactivator.TryDeactivateOffer("a", true);

        // ClearData has to empty the store as well as the maps, because the Restart that follows
        // reads the texts again. The missing PlayerPrefs key confirms this.
        w.State.ClearData();
        w.Restart();

        Assert.Empty(w.ActiveIds);
        Assert.False(w.State.IsAnyOfferActivated());
        Assert.False(PlayerPrefs.HasKey("Meta.ActiveOffers"));
        Assert.Null(w.Meta.BoughtOffers.TryGetData("a"));
        Assert.Equal(0, w.Meta.OfferUsesCount["a"]);
    }
}
