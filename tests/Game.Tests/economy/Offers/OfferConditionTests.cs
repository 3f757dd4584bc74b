/*
 * Checks which offers may activate, by parsing small JSON condition containers and reading the
 * verdict. Most tests open an OffersWorld on a one-off table, then either call CanActivate
 * directly, where its two flags choose the event, interval or on-start check, or run a whole
 * trigger pass and look at the active ids. Conditions read the global Data and Service registries,
 * so a world has to exist before game state is set or a condition is checked. The shared
 * collection keeps these tests from running in parallel with others that use the same globals.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Configs.OffersConfig;
using Client.Scripts.Korvath.Configs.OffersConfig.OfferRequirements;
using Client.Scripts.Korvath.Sdk;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.PlayerPrefsWrapper;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;

namespace Halvorn.Game.Tests.Economy.Offers;

/// <summary>The condition containers, the three kinds of check, each condition kind and what it does on activation.</summary>
[Collection("Runtime")]
public class OfferConditionTests
{
    /// <summary>
    /// Level 3 holds at the level the test world starts with and level 9 does not, so the rows
    /// below can mix a passing and a failing condition without touching the player's level.
    /// </summary>
    private const string Level3 = "{\"ConditionType\":0,\"Level\":3}";
    private const string Level9 = "{\"ConditionType\":0,\"Level\":9}";
    private const string Level3Interval = "{\"ConditionType\":0,\"Level\":3,\"CheckEveryInterval\":true}";
    private const string Level3OnStart = "{\"ConditionType\":0,\"Level\":3,\"CheckOnStart\":true}";

    /// <summary>
    /// An empty AND list, or no container content at all, passes the event check only. An OR list
    /// that is present but has no groups fails every check, because no group can pass, while an
    /// empty group inside the list does pass. A null entry in the AND list is skipped. An interval
    /// mark adds the interval check to the event check, but an on-start mark replaces the event
    /// check.
    /// </summary>
    public static TheoryData<string, bool, bool, bool> Containers => new()
    {
        // container, event check, interval check, on-start check
        { "{\"AndConditions\":[]}", true, false, false },
        { "{}", true, false, false },
        { "{\"AndConditions\":[" + Level3 + "],\"OrConditionGroups\":[]}", false, false, false },
        { "{\"AndConditions\":[" + Level3Interval + "]}", true, true, false },
        { "{\"AndConditions\":[" + Level3OnStart + "]}", false, false, true },
        { "{\"AndConditions\":[" + Level3 + "],\"OrConditionGroups\":[{\"Conditions\":[" + Level9 + "]},{\"Conditions\":[]}]}", true, false, false },
        { "{\"AndConditions\":[" + Level3 + "," + Level9 + "]}", false, false, false },
        { "{\"AndConditions\":[null," + Level3Interval + "]}", true, true, false },
    };

    /// <summary>
    /// The same offer is asked three times with the flags varied, so a row fails if a condition
    /// leaks into a check it is not marked for.
    /// </summary>
    [Theory]
    [MemberData(nameof(Containers))]
    public void AContainerPassesInTheChecksItsConditionsAllow(string container, bool onEvent, bool onInterval, bool onStart)
    {
        using var w = new OffersWorld(OffersWorld.Table(1, 1, false, ("o", "\"StartConditions\":" + container)));
        OfferItemData offer = Data.Configs.OfferConfig!.TryGetDataById("o")!;

        Assert.Equal(onEvent, offer.CanActivate(out _, 0, false, false));
        Assert.Equal(onInterval, offer.CanActivate(out _, 0, true, false));
        Assert.Equal(onStart, offer.CanActivate(out _, 0, false, true));
    }

    [Fact]
    public void ThePassingOrGroupAloneJoinsTheAndConditionsInTheSuccessList()
    {
        // Group one fails on level 9. Group two holds because no offer is active and 0 is below 5.
        // The success list must therefore carry the AND condition first and then only the second
        // group's condition.
        const string container = "{\"AndConditions\":[" + Level3 + "],\"OrConditionGroups\":[{\"Conditions\":[" + Level9 + "]},{\"Conditions\":[{\"ConditionType\":13,\"OtherOfferQty\":5}]}]}";
        using var w = new OffersWorld(OffersWorld.Table(1, 1, false, ("o", "\"StartConditions\":" + container)));

        Assert.True(Data.Configs.OfferConfig!.TryGetDataById("o")!.CanActivate(out List<BaseCondition> success, 0, false, false));

        Assert.Equal(new[] { typeof(LevelCondition), typeof(OtherOfferQtyCondition) }, success.Select(c => c.GetType()));
    }

    [Fact]
    public void EachKindChecksItsOwnPartOfTheGameState()
    {
        using var w = new OffersWorld(OffersWorld.Table(2, 2, false, ("a", string.Empty), ("b", string.Empty)));
        // Parses a separate one-offer table on each call, while the state it is judged against
        // stays that of w. Offer "t" has never been shown or activated.
        bool Check(string json) => new OfferConfig(OffersWorld.Table(1, 1, false, ("t", "\"StartConditions\":{\"AndConditions\":[" + json + "]}")))
            .TryGetDataById("t")!.CanActivate(out _, 0, false, false);

        Data.Battle.Empty.BoxCount = 4;
        Data.Meta.InterstitialNumber.Value = 2;
        Data.Meta.CompletedTutorials.Add("first_merge");
        // Activates b directly, without a trigger pass, so b is the active offer and a is not. The
        // list conditions below depend on that difference.
        w.Offers.Activator.TryActivateOffer("b", 0);
        w.Meta.BoughtOffers.Add(new KeyIntData { Key = "b", Value = 1 });
        w.Meta.BoughtOffers.Add(new KeyIntData { Key = "a", Value = 3 });
        w.Meta.SkippedOffers.Add(new KeyIntData { Key = "b", Value = 2 });

        Assert.True(Check("{\"ConditionType\":1,\"BoxNumber\":4}"));
        // With four boxes the number 3 fails, so the condition wants a match and not a minimum.
        Assert.False(Check("{\"ConditionType\":1,\"BoxNumber\":3}"));
        Assert.True(Check("{\"ConditionType\":6,\"InterstitialNumber\":2}"));
        Assert.True(Check("{\"ConditionType\":4,\"TutorialId\":\"first_merge\"}"));
        Assert.False(Check("{\"ConditionType\":4,\"TutorialId\":\"other\"}"));
        Assert.True(Check("{\"ConditionType\":5}"));
        // Names are trimmed, and one active offer among those listed is enough: x is unknown but b
        // is active. In the next check the blank entry between the commas matches nothing and a is
        // inactive, so it fails.
        Assert.True(Check("{\"ConditionType\":11,\"OtherOfferShow\":\" x , b \"}"));
        Assert.False(Check("{\"ConditionType\":11,\"OtherOfferShow\":\"x,,a\"}"));
        // The hidden condition is stricter than the shown one: a single active name in the list, b
        // in the second check, makes it fail.
        Assert.True(Check("{\"ConditionType\":12,\"OtherOfferHidden\":\"a,x\"}"));
        Assert.False(Check("{\"ConditionType\":12,\"OtherOfferHidden\":\"a,b\"}"));
        // One offer is active, so a limit of 2 holds and a limit of 1 does not: the count has to
        // stay below the number.
        Assert.True(Check("{\"ConditionType\":13,\"OtherOfferQty\":2}"));
        Assert.False(Check("{\"ConditionType\":13,\"OtherOfferQty\":1}"));
        Assert.True(Check("{\"ConditionType\":9,\"OtherOfferSkip\":\"b\",\"OtherOfferSkipQty\":2}"));
        // Offer a has no skip record at all, which counts as not reaching even a quantity of 1.
        Assert.False(Check("{\"ConditionType\":9,\"OtherOfferSkip\":\"a\",\"OtherOfferSkipQty\":1}"));
        Assert.True(Check("{\"ConditionType\":2,\"RepeatTime\":600}"));
        // An unknown screen name makes the condition fail without throwing.
        Assert.False(Check("{\"ConditionType\":14,\"ScreenClosed\":\"NoSuchScreen\"}"));
    }

    [Fact]
    public void ABuyConditionRemembersTheFirstListedCounterInStoredOrderAndResetsItWhenItsOfferActivates()
    {
        // The two listed counters are not added up. In stored order b comes first with 1, short of
        // the 2 required, so a with 3 is the one that satisfies the condition.
        const string buy = "{\"ConditionType\":10,\"OtherOfferBuy\":\"a,b\",\"OtherOfferBuyQty\":2}";
        // Offers a and b sit on the other side of the screen, so they cannot use up the places c
        // needs.
        using var w = new OffersWorld(OffersWorld.Table(3, 1, false, ("a", "\"OnScreenGroup\":1"), ("b", "\"OnScreenGroup\":1"),
            ("c", "\"StartConditions\":{\"AndConditions\":[" + buy + "]}")));
        w.Meta.BoughtOffers.Add(new KeyIntData { Key = "b", Value = 1 });
        w.Meta.BoughtOffers.Add(new KeyIntData { Key = "a", Value = 3 });

        w.Trigger();

        Assert.Contains("c", w.ActiveIds);
        // Activating c clears the counter that let it in, so the same purchases cannot open it
        // twice; b keeps its 1. The analytics text holds the configured list and quantity, 2, and
        // not the counter's 3.
        Assert.Equal(0, w.Meta.BoughtOffers.TryGetData("a")!.Value);
        Assert.Equal(1, w.Meta.BoughtOffers.TryGetData("b")!.Value);
        Assert.Equal("a,b:2", w.State.GetOfferAnalyticsConditions("c")["other_offer_buy"]);
    }

    /// <summary>
    /// The 65 s row guards against reading only the seconds part of the time span: 1 min 5 s has a
    /// seconds part of 5, which would wrongly fall short of 30.
    /// </summary>
    [Theory]
    [InlineData(30, 35, true)]
    [InlineData(30, 65, true)]
    [InlineData(30, 25, false)]
    [InlineData(90, 95, true)]
    [InlineData(90, 65, false)]
    public void TheInactivityConditionComparesTheWholeTimeSinceTheLastTouch(int limit, int idle, bool holds)
    {
        string condition = "{\"ConditionType\":15,\"NoActivityTimerSec\":" + limit + "}";
        using var w = new OffersWorld(OffersWorld.Table(1, 1, false, ("o", "\"StartConditions\":{\"AndConditions\":[" + condition + "]}")));
        // Sets the last touch to the current moment, so that idle is exactly the time that has
        // passed when the trigger runs.
        w.Meta.LastTouchDateTime = w.Now;
        w.Advance(idle);

        w.Trigger();

        Assert.Equal(holds, w.ActiveIds.Contains("o"));
        // Taking part in an activation counts as a touch.
        Assert.Equal(holds ? w.Now : w.Now.AddSeconds(-idle), w.Meta.LastTouchDateTime);
    }

    [Fact]
    public void ADelayConditionCountsFromTheLastShownTimeAndHoldsForAnOfferNeverShown()
    {
        // The same 600 s delay serves as start and as repeat condition. The first activation
        // passes since there is no last shown time yet; the second has to pass the repeat
        // container.
        const string repeat = "\"Repeatability\":true,\"RepeatabilityConditions\":{\"AndConditions\":[{\"ConditionType\":2,\"RepeatTime\":600}]}";
        using var w = new OffersWorld(OffersWorld.Table(1, 1, false,
            ("o", "\"AccessTime\":100," + repeat + ",\"StartConditions\":{\"AndConditions\":[{\"ConditionType\":2,\"RepeatTime\":600}]}")));
        w.Trigger();
        Assert.Equal(new[] { "o" }, w.ActiveIds);

        w.Offers.Deactivator.TryDeactivateOffer("o", wasBought: false);
        // The refusal came before the expiry: the delay counts from the expiry, 100 s on.
        w.Advance(650);
        // At 650 s only 550 s have passed since the expiry at 100 s, so the offer stays out.
        w.Trigger();
        Assert.Empty(w.ActiveIds);
        // Now at 700 s, exactly 600 s after the expiry: reaching the delay is enough, it need not
        // be exceeded.
        w.Advance(50);
        w.Trigger();
        Assert.Equal(new[] { "o" }, w.ActiveIds);
    }

    [Fact]
    public void AScreenClosedConditionHoldsInTheFrameOfTheHidingOfThatScreenOrOneDerivedFromIt()
    {
        Assert.Same(typeof(BankScreen), ScreenClosedCondition.PanelClasses["BankScreen"]);
        Assert.Same(typeof(FullScreenPanelController), ScreenClosedCondition.PanelClasses["FullScreenPanelController"]);
        // Names a base class on purpose: hiding any screen derived from it has to satisfy the
        // condition.
        var condition = new ScreenClosedCondition { ScreenClosed = "FullScreenPanelController" };
        using var w = new OffersWorld(OffersWorld.Table(1, 1, false, ("o", string.Empty)));
        var ui = new UiManager();
        // The manager is registered before Init, so that the condition can hear of hidden panels.
        // DeInit at the end pairs with Init.
        Service.Register(ui);
        OfferItemData offer = Data.Configs.OfferConfig!.TryGetDataById("o")!;
        condition.Init(offer);
        ui.AddMapping<StandInScreen>(StandInScreen.Name);

        Assert.False(condition.Check(offer, 0));
        HiddenEvent(ui, new StandInScreen());
        Assert.True(condition.Check(offer, 0));
        Assert.False(new ScreenClosedCondition { ScreenClosed = "BankScreen" }.Check(offer, 0));
        // A new frame ends the condition's truth, so a closed screen can start an offer only in
        // the frame in which it was hidden.
        w.Battle.Test.Runtime.RunFrame();
        Assert.False(condition.Check(offer, 0));
        condition.DeInit();
    }

    /// <summary>
    /// Derives from the full-screen base class, so it matches the condition by type and not by its
    /// own name.
    /// </summary>
    private sealed class StandInScreen : FullScreenPanelController
    {
        public const string Name = "StandInScreen";
    }

    private static void HiddenEvent(UiManager ui, IPanelController controller)
    {
        // Only the declaring class can raise an event, so the delegate is read from the private
        // field that backs it and has the same name. The field is null while nobody is subscribed,
        // so call this only after a condition's Init.
        var field = typeof(UiManager).GetField("EventPanelHidden", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!;
        ((Action<IPanelController>)field.GetValue(ui)!).Invoke(controller);
    }
}
