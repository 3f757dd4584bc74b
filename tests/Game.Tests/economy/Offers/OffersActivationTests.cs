/*
 * Follows offers through their life: a trigger collects those whose conditions hold, the waiting
 * queue feeds the free places on each side of the screen, and a purchase, refusal or expiry ends
 * them. Tests drive this with Trigger and Interval on OffersWorld and with the activator and
 * deactivator directly, moving the clock by Advance. They then compare the active ids, the stored
 * offer data and the reported analytics events. The first two table arguments are the places per
 * side and the third turns weights on. The last tests check the analytics names and the offer
 * record.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Configs.OffersConfig;
using Client.Scripts.Korvath.Services;
using Newtonsoft.Json.Linq;

namespace Halvorn.Game.Tests.Economy.Offers;

/// <summary>Triggers, the waiting queue and its limits, show delays, purchases, refusals and expiry.</summary>
[Collection("Runtime")]
public class OffersActivationTests
{
    [Fact]
    public void WithOnePlacePerSideTheFirstOfTwoOffersBecomesActiveAndTheOtherWaitsUntilThePlaceIsFree()
    {
        // One place per side, and both offers belong to the left one by default, so they compete
        // for it.
        using var w = new OffersWorld(OffersWorld.Table(1, 1, false, ("a", "\"AccessTime\":600,\"AvailableCount\":1"), ("b", "\"AccessTime\":600,\"AvailableCount\":1")));
        var activated = new List<string>();
        w.Offers.Activator.Activated += o => activated.Add(o.OfferId!);

        // The result tells whether this pass activated something, not whether an offer was
        // collected: the later pass with a full side returns false.
        Assert.True(w.Trigger());

        Assert.Equal(new[] { "a" }, activated);
        Assert.Equal(new[] { "b" }, w.Meta.OffersAwaiting);
        Assert.Equal(1, w.State.GetActiveOffersCount(ScreenGroup.Left));
        Assert.Equal(w.Now.AddSeconds(600), OffersDataManager.GetOfferExpirationTime("a"));
        // A pass for a full side leaves the waiting offer in the queue.
        Assert.False(w.Trigger());
        Assert.Equal(new[] { "b" }, w.Meta.OffersAwaiting);

        w.Offers.Deactivator.TryDeactivateOffer("a", wasBought: false);
        // The interval pass that collects nothing does not look at the queue, even with room on the side.
        Assert.False(w.Interval());
        Assert.True(w.Trigger());
        Assert.Equal(new[] { "a", "b" }, activated);
        Assert.Empty(w.Meta.OffersAwaiting);
        // Two events for two collected offers. Even a, which became active at once, is reported as
        // queued, and b's later move from queue to screen adds no third event.
        Assert.Equal(new[] { "queue", "queue" }, w.Events("offer_triggered").Select(e => (string)e["result"]!));
    }

    [Fact]
    public void WithWeightsTheHeavierWaitingOfferIsActivatedFirst()
    {
        // The light offer comes first in the table, so only the weight, 20 against 5, can put the
        // heavy one ahead.
        using var w = new OffersWorld(OffersWorld.Table(1, 1, true, ("light", "\"OfferWeight\":5"), ("heavy", "\"OfferWeight\":20")));

        w.Trigger();

        Assert.Equal(new[] { "heavy" }, w.ActiveIds);
        Assert.Equal(new[] { "light" }, w.Meta.OffersAwaiting);
    }

    [Fact]
    public void AnOfferWithAShowDelayIsReportedAsDelayedAndJoinsTheQueueAtTheFirstEventPassAfterItsDueTime()
    {
        // Three places on the side, so that only the delays can keep these offers back.
        using var w = new OffersWorld(OffersWorld.Table(3, 1, false,
            ("late", "\"ShowDelaySec\":30"), ("early", "\"ShowDelaySec\":20")));

        w.Trigger();
        Assert.Empty(w.ActiveIds);
        Assert.True(w.State.IsDelayedOffer("late") && w.State.IsDelayedOffer("early"));
        // The delays come in table order and not in due order.
        Assert.Equal(new[] { 30, 20 }, w.Events("offer_triggered").Select(e => (int)e["show_delay"]!));
        Assert.All(w.Events("offer_triggered"), e => Assert.Equal("failed_delay", (string)e["result"]!));

        // Not yet due: reported with the seconds left; an interval pass never collects delayed offers.
        w.Advance(25);
        // 25 s in: "early" was due at 20 s and becomes active, while "late" has 30 - 25 = 5 s
        // left. That is reported as the third event, after the two of the first pass.
        w.Trigger();
        Assert.Equal(new[] { "early" }, w.ActiveIds);
        Assert.Equal(5, (int)w.Events("offer_triggered")[2]["show_delay"]!);
        w.Advance(10);
        // At 35 s "late" is overdue, yet an interval pass leaves it alone; only the event trigger
        // after it brings it in.
        Assert.False(w.Interval());
        Assert.True(w.Trigger());
        Assert.Equal(new[] { "early", "late" }, w.ActiveIds);
        Assert.False(w.State.IsDelayedOffer("late"));
    }

    [Fact]
    public void WithWeightsOffSeveralDueOffersEnterTheQueueInDueTimeOrder()
    {
        // At 60 s both are due. The table lists x first, but y was due at 10 s and x at 50 s, so y
        // goes ahead.
        using var w = new OffersWorld(OffersWorld.Table(3, 1, false, ("x", "\"ShowDelaySec\":50"), ("y", "\"ShowDelaySec\":10")));
        w.Trigger();
        w.Advance(60);

        w.Trigger();

        Assert.Equal(new[] { "y", "x" }, w.ActiveIds);
    }

    [Fact]
    public void TheIntervalCheckTakesOnlyConditionsMarkedForItAndAnEmptyAndListOnlyEventTriggers()
    {
        const string interval = "\"StartConditions\":{\"AndConditions\":[{\"ConditionType\":0,\"Level\":3,\"CheckEveryInterval\":true}]}";
        using var w = new OffersWorld(OffersWorld.Table(3, 1, false,
            ("plain", string.Empty), ("ticking", interval), ("empty", "\"StartConditions\":{\"AndConditions\":[]}")));

        // "plain" has no conditions and "empty" has an empty list. Both would pass an event check,
        // but neither has a condition marked for the interval.
        Assert.True(w.Interval());
        Assert.Equal(new[] { "ticking" }, w.ActiveIds);
        Assert.Equal("check_interval", (string)w.Events("offer_triggered").Single()["trigger"]!);

        w.Trigger();
        // "ticking" is already active and keeps its first place; the trigger adds the other two
        // behind it.
        Assert.Equal(new[] { "ticking", "plain", "empty" }, w.ActiveIds);
    }

    [Fact]
    public void AnEventTriggerDoesNothingUnlessTheMainScreenIsOnTop()
    {
        using var w = new OffersWorld(OffersWorld.Table(1, 1, false, ("a", string.Empty)));

        // The offer has no conditions and its side is free, so the screen alone holds it back. It
        // is not put in the queue for later either.
        Assert.False(w.Offers.Activator.TryActivateAndShowOffer(OfferTrigger.BankClosed, true, false, false));

        Assert.Empty(w.ActiveIds);
        Assert.Empty(w.Meta.OffersAwaiting);
    }

    [Fact]
    public void AnOfferThatEndedIsCollectedAgainOnlyThroughItsRepeatConditionsWhichNeedAnAndCondition()
    {
        // The group's level condition would hold, so "orOnly" stays out just because its repeat
        // container lacks an AND condition.
        const string repeat = "\"Repeatability\":true,\"RepeatabilityConditions\":{\"OrConditionGroups\":[{\"Conditions\":[{\"ConditionType\":0,\"Level\":3}]}]}";
        using var w = new OffersWorld(OffersWorld.Table(3, 1, false,
            ("once", string.Empty), ("orOnly", repeat),
            ("again", "\"Repeatability\":true,\"RepeatabilityConditions\":{\"AndConditions\":[{\"ConditionType\":0,\"Level\":3}]}")));
        w.Trigger();
        // Refuses all three, so that each is an ended offer when the next trigger runs.
        foreach (string id in new[] { "once", "orOnly", "again" })
        {
            w.Offers.Deactivator.TryDeactivateOffer(id, wasBought: false);
        }

        w.Trigger();

        // "once" is not repeatable and "orOnly" has no AND condition, which leaves "again", now
        // flagged as a repeat for analytics.
        Assert.Equal(new[] { "again" }, w.ActiveIds);
        Assert.True(w.State.GetOfferAnalyticsIsRepeatability("again"));
    }

    [Fact]
    public void AnOfferWithoutAVariantForTheCohortIsNeverCollectedAndCannotBeActivated()
    {
        // The only variant is for cohort 2, while the trigger looks for cohort 0.
        using var w = new OffersWorld(OffersWorld.Table(3, 1, false,
            ("other", "\"Cohorts\":[{\"CohortId\":2,\"ProductId\":\"p\",\"Rewards\":[]}]")));

        w.Trigger();
        Assert.Empty(w.ActiveIds);
        // Direct activation fails with null and a logged error, not an exception. With cohort 2
        // given it succeeds once, and a second call for the active offer is turned away in the
        // same manner.
        Assert.Null(w.Offers.Activator.TryActivateOffer("other", 0));
        Assert.Contains("TryActivateOffer: other doesn't have cohort=0!", w.Battle.Log.Errors);
        Assert.NotNull(w.Offers.Activator.TryActivateOffer("other", 2));
        Assert.Null(w.Offers.Activator.TryActivateOffer("other", 2));
        Assert.Contains("TryActivateOffer: other has already activated!", w.Battle.Log.Errors);
    }

    [Fact]
    public void TwoPurchasesOfAnOfferOfTwoEndItWithTheSoldOutReportAndCountBothAfterTheHandlers()
    {
        using var w = new OffersWorld(OffersWorld.Table(1, 1, true, ("a", "\"AvailableCount\":2")));
        w.Trigger();
        var ends = new List<(string, bool, int)>();
        // Reads the purchase counter from inside the handler, to pin down the order of handler and
        // count.
        w.Offers.Deactivator.Deactivated += (o, bought) => ends.Add((o.OfferId!, bought, Data.Meta.Offers.BoughtOffers.TryGetData("a")?.Value ?? 0));

        w.Offers.Deactivator.TryDeactivateOffer("a", wasBought: true);
        Assert.Equal(new[] { "a" }, w.ActiveIds);
        Assert.Equal(1, w.Meta.ActiveOfferPurchaseCount["a"]);
        // No weight is configured, so it starts at 10, and the first purchase adds 1. The offer
        // stays active because one of its two pieces is left.
        Assert.Equal(11, OffersDataManager.GetOfferWeight("a"));

        w.Offers.Deactivator.TryDeactivateOffer("a", wasBought: true);
        Assert.Empty(w.ActiveIds);
        // The handler still saw 1, although the counter ends at 2: the final purchase is counted
        // after the handlers have run. A handler that needs the full number has to allow for that.
        Assert.Equal(new[] { ("a", true, 1) }, ends);
        Assert.Equal(2, w.Meta.BoughtOffers.TryGetData("a")!.Value);
        Assert.Equal("sold_out", (string)w.Events("offer_expired").Single()["reason"]!);
        Assert.Equal(new[] { "buy", "buy" }, w.Events("offer_weight_change").Select(e => (string)e["reason"]!));
        Assert.Equal(w.Now, w.Meta.LastShownTime["a"]);
        // Uses count completed appearances, not purchases: two purchases in one appearance give 1.
        Assert.Equal(1, w.Meta.OfferUsesCount["a"]);

        // A late completion of the ended offer is ignored.
        w.Offers.Deactivator.TryDeactivateOffer("a", wasBought: true);
        Assert.Equal(2, w.Meta.BoughtOffers.TryGetData("a")!.Value);
    }

    [Fact]
    public void ARefusalEndsAnOfferOfOneWithoutTheSoldOutReportAndItsExpiryBecomesItsLastShownTime()
    {
        // The second offer sits on the other side, so both are active at once despite one place
        // per side.
        using var w = new OffersWorld(OffersWorld.Table(1, 1, true, ("a", "\"AvailableCount\":1,\"AccessTime\":300"), ("zero", "\"OnScreenGroup\":1")));
        w.Trigger();
        // Read while the offer is still active, since the refusal ends it.
        DateTime expiry = OffersDataManager.GetOfferExpirationTime("a");

        w.Offers.Deactivator.TryDeactivateOffer("a", wasBought: false);
        w.Offers.Deactivator.TryDeactivateOffer("zero", wasBought: false);

        Assert.Empty(w.ActiveIds);
        Assert.Empty(w.Events("offer_expired"));
        // A timed offer refused early keeps its planned expiry as last shown time, so refusing it
        // does not bring a repeat any closer. A sold-out offer, by contrast, takes the current
        // time.
        Assert.Equal(expiry, w.Meta.LastShownTime["a"]);
        Assert.Equal(1, w.Meta.SkippedOffers.TryGetData("a")!.Value);
        // A refusal lowers the weight by 1, from 10 to 9, where a purchase raises it.
        Assert.Equal(9, OffersDataManager.GetOfferWeight("a"));
        Assert.Equal(-1, (int)w.Events("offer_weight_change")[0]["weight_change"]!);
    }

    [Fact]
    public void AnOverdueOfferExpiresInTheFirstFrameWithoutAnOfferPopupAndAPermanentOneNever()
    {
        using var w = new OffersWorld(OffersWorld.Table(2, 1, false, ("timed", "\"AccessTime\":60"), ("forever", "\"AccessPermanent\":true")));
        w.Battle.StartSystems(new Client.Scripts.Korvath.Systems.OffersSystem());
        w.Trigger();
        // One second past the 60 s access time; the permanent offer sees the same clock and stays.
        w.Advance(61);
        // The battle world's frame moves the device clock; the offers read the simulation clock set here.
        w.Battle.Systems.Run();

        Assert.Equal(new[] { "forever" }, w.ActiveIds);
        JObject expired = w.Events("offer_expired").Single();
        Assert.Equal("time", (string)expired["reason"]!);
        // Analytics ids join the offer id and the cohort, here 0.
        Assert.Equal("timed_0", (string)expired["offer_id"]!);
        // Running out of time is counted as a skip, just like a refusal.
        Assert.Equal(1, w.Meta.SkippedOffers.TryGetData("timed")!.Value);
        // The recorded start conditions outlive the offer, so they can still be read after it has
        // ended.
        Assert.True(w.State.GetOfferAnalyticsConditions("timed").ContainsKey("level"));
    }

    /// <summary>
    /// The step goes into the name only for tutorial steps: the cage row passes 7 as well and gets
    /// no suffix.
    /// </summary>
    [Theory]
    [InlineData(OfferTrigger.CageDestroyed, 7, "hero_rescue")]
    [InlineData(OfferTrigger.TutorialStep, 7, "tutorial_step_7")]
    [InlineData(OfferTrigger.HeroActiveAbilityUse, 0, "hero_active")]
    [InlineData(OfferTrigger.OpenPortalBox, 0, "open_portal_box")]
    public void TriggersAreReportedByTheirAnalyticsNames(OfferTrigger trigger, int step, string name) =>
        Assert.Equal(name, OffersAnalyticsManager.GetTriggerName(trigger, step));

    [Fact]
    public void ANameOutsideTheTablesIsAnArgumentErrorNamingItsParameter()
    {
        // The casts make enum values outside the name tables. The checked parameter name makes
        // sure that the error comes from the table lookup itself.
        Assert.Equal("trigger", Assert.Throws<ArgumentOutOfRangeException>(() => OffersAnalyticsManager.GetTriggerName((OfferTrigger)99, 0)).ParamName);
        Assert.Equal("triggerResult", Assert.Throws<ArgumentOutOfRangeException>(() => OffersAnalyticsManager.GetTriggerResultName((OfferTriggerResult)9)).ParamName);
        Assert.Equal("expiredReason", Assert.Throws<ArgumentOutOfRangeException>(() => OffersAnalyticsManager.GetExpiredReasonName((OfferExpiredReason)9)).ParamName);
        Assert.Equal("weightChangeReason", Assert.Throws<ArgumentOutOfRangeException>(() => OffersAnalyticsManager.GetWeightChangeReasonName((OfferWeightChangeReason)9)).ParamName);
        Assert.Equal("sold_out", OffersAnalyticsManager.GetExpiredReasonName(OfferExpiredReason.SoldOut));
        Assert.Equal("timeout", OffersAnalyticsManager.GetWeightChangeReasonName(OfferWeightChangeReason.Timeout));
        Assert.Equal("failed_delay", OffersAnalyticsManager.GetTriggerResultName(OfferTriggerResult.FailedDelay));
    }

    [Fact]
    public void TheBaseRecordDescribesTheOfferAsShownWithItsQueuePlaceWhenWeightsAreOff()
    {
        // One place, so a is active while b and c wait in that order.
        using var w = new OffersWorld(OffersWorld.Table(1, 1, false,
            ("a", "\"AccessTime\":0,\"AvailableCount\":3,\"ShowOnStart\":true,\"Cohorts\":[{\"CohortId\":0,\"ProductId\":\"p\",\"Rewards\":["
                + "{\"RewardType\":1,\"Amount\":10},{\"RewardType\":1,\"Amount\":5},{\"RewardType\":7,\"Amount\":300,\"HeroId\":\"knight\"}]}]"),
            ("b", string.Empty), ("c", string.Empty)));
        w.Trigger();

        var record = w.Offers.AnalyticsManager.GetOfferAnalyticsData("a", 0, "real");
        Assert.Equal("a_0", record.Id);
        // With weights off the weight field holds the queue place instead: 0 for the active a, and
        // 2 for c below, which waits behind b.
        Assert.Equal((0, 1, 3, 1, 0), (record.IconShow, record.PopupShow, record.Available, record.OnStart, record.Weight));
        // Rewards of the same kind are summed, 10 + 5 crystals, and the hero's experience appears
        // both in the content and in its own field.
        Assert.Equal(new Dictionary<string, int> { ["crystal"] = 15, ["xp"] = 300 }, record.Content);
        Assert.Equal(300, record.Xp);
        Assert.Equal(new[] { "a_0" }, record.ActiveOffers);
        Assert.Equal(2, w.Offers.AnalyticsManager.GetOfferAnalyticsData("c", 0, "real").Weight);
        // Without a variant for the cohort the record is still built.
        var missing = w.Offers.AnalyticsManager.GetOfferAnalyticsData("a", 5, "real");
        // The price is an empty text and not null, and the experience is 0.
        Assert.Equal((string.Empty, 0), (missing.Price, missing.Xp));
    }
}
