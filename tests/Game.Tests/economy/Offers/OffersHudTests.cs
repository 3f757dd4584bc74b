/*
 * Checks how offers reach the player on the main screen: which popups open, in what order, and
 * when an expired offer may leave. World builds the screen with the offer configs in place, then
 * sets a fixed clock, registers the services and records each OfferPopup that is shown. The tests
 * activate offers through the Activator or through OffersStartPopupsSystem, then close the popups
 * with CloseAll, whose list shows both their order and their source. Data and Service are static
 * and shared, so the class sits in the "Runtime" collection, whose tests xUnit does not run in
 * parallel with one another, and each test disposes its World.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Configs.OffersConfig;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Systems;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine.Ecs;
using Halvorn.Game.Tests.Ui.MainScreens;

namespace Halvorn.Game.Tests.Economy.Offers;

/// <summary>The offers on the shipped main screen: popups queued on activation, the expiry hold, the start popups.</summary>
[Collection("Runtime")]
public class OffersHudTests
{
    internal sealed class World : IDisposable
    {
        public World(string json)
        {
            // The offer configs are assigned inside beforeShow so that they exist before the main
            // screen is shown. The remaining services are registered only after the HudWorld
            // constructor has returned.
            Hud = new HudWorld(level: 3, beforeShow: _ =>
            {
                Data.Configs.OfferConfig = new OfferConfig(json);
                Data.Configs.OffersVisualConfig = Halvorn.Engine.Resources.Load<OffersVisualConfig>("Configs/OffersVisualConfig");
            });
            // A fixed clock makes expiry exact: tests move this timestamp by hand, so an
            // AccessTime runs out without any real waiting.
            Data.Battle.Time.CurrSimulationTimestamp = new DateTime(2030, 1, 1, 12, 0, 0, DateTimeKind.Utc);
            Service.Register(new TimeService());
            Recorder = new AnalyticsRecorder();
            Service.Register(new AnalyticsService());
            Offers = new OffersService();
            Service.Register(Offers);
            // The handler filters by type, so other event panels never enter Shown. It is attached
            // after the screen is up and therefore sees only panels shown from here on.
            Hud.Ui.EventPanelShown += c =>
            {
                if (c is OfferPopup popup)
                {
                    Shown.Add(popup);
                }
            };
        }

        public HudWorld Hud { get; }

        public AnalyticsRecorder Recorder { get; }

        public OffersService Offers { get; }

        public List<OfferPopup> Shown { get; } = new();

        /// <summary>Closes the offer popups one after the other as they come up; their offer ids and sources.</summary>
        public List<string> CloseAll()
        {
            var closed = new List<string>();
            // Hiding the top popup lets the next waiting one come up, so the loop drains the whole
            // queue and stops once something other than an OfferPopup is on top.
            while (Hud.Ui.TopPanelController is OfferPopup popup)
            {
                closed.Add(popup.ActiveOffer!.OfferId + "/" + popup.Source);
                Hud.Ui.Hide(popup.PopupName);
            }

            return closed;
        }

        public void Dispose()
        {
            Recorder.Dispose();
            Hud.Dispose();
        }
    }

    [Fact]
    public void AnActivatedOfferOpensItsPopupAndGetsItsIconWhileItsExpiryWaitsForThePopupToClose()
    {
        using var w = new World(OffersWorld.Table(1, 1, false, ("starter_pack", "\"AccessTime\":60")));
        OffersPanel panel = w.Hud.Add<OffersPanel>(OffersPanel.TemplateName);

        Assert.True(w.Offers.Activator.TryActivateAndShowOffer(OfferTrigger.TutorialStep, true, false, false));

        OfferPopup popup = Assert.Single(w.Shown);
        Assert.IsType<OfferBeginnerPackPopup>(popup);
        Assert.Equal(OfferPopup.SourcePopup, popup.Source);
        Assert.Contains(w.Recorder.Calls, c => c.Call == "trackEvent" && (string?)c.Args[0] == "offer_popup_show");
        Assert.Equal(new[] { "starter_pack" }, panel.ShownOfferIds);

        // AccessTime is 60 seconds, so 61 puts the offer one second past its expiry. The first
        // expiry pass must still leave it active because its popup is open; the same pass after
        // CloseAll removes both the offer and its icon.
        Data.Battle.Time.CurrSimulationTimestamp += TimeSpan.FromSeconds(61);
        w.Offers.Deactivator.DeactivateExpiredOffers();
        Assert.True(w.Offers.DataManager.IsActiveOffer("starter_pack"));

        w.CloseAll();
        w.Offers.Deactivator.DeactivateExpiredOffers();
        Assert.False(w.Offers.DataManager.IsActiveOffer("starter_pack"));
        Assert.Empty(panel.ShownOfferIds);
    }

    [Fact]
    public void AnOfferWithoutAPopupNameStaysActiveWithAnErrorAndNoPopup()
    {
        using var w = new World(OffersWorld.Table(1, 1, false, ("mystery", "\"AccessTime\":60")));

        w.Offers.Activator.TryActivateAndShowOffer(OfferTrigger.TutorialStep, true, false, false);

        Assert.True(w.Offers.DataManager.IsActiveOffer("mystery"));
        Assert.Empty(w.Shown);
        Assert.Contains(w.Hud.Popups.World.Log.Errors, e => e.Contains("mystery has no popup", StringComparison.Ordinal));
    }

    [Fact]
    public void AfterALongAbsenceOneOnStartPassActivatesAllThatFitAndTheEmptyPassGivesItsPlaceToAnOlderStartOffer()
    {
        // Level 3 matches the level World gives the screen, so this condition is met, and
        // CheckOnStart makes it count in the on-start pass.
        const string onStart = "\"StartConditions\":{\"AndConditions\":[{\"ConditionType\":0,\"Level\":3,\"CheckOnStart\":true}]}";
        // The left side has room for three offers and the right for one. no_ads is in group 1, the
        // right side, and the other three fall on the left, so all four can be active together.
        using var w = new World(OffersWorld.Table(3, 1, false,
            ("no_ads", "\"AccessTime\":600,\"ShowOnStart\":true,\"OnScreenGroup\":1"),
            ("card_pack_1", "\"AccessTime\":600," + onStart), ("card_pack_2", "\"AccessTime\":600," + onStart),
            ("starter_pack", "\"AccessTime\":600," + onStart)));
        w.Offers.Activator.TryActivateAndShowOffer(OfferTrigger.TutorialStep, true, false, false);
        w.CloseAll();
        var system = new OffersStartPopupsSystem();
        system.Init(new EcsSystems(new EcsWorld()));

        system.HandleOfflineTimeSpan(TimeSpan.FromDays(1));

        Assert.Equal(4, Data.Meta.Offers.ActiveOffers.Count);
        // The three newly activated offers come first with source "popup". no_ads was already
        // active and has ShowOnStart, so it follows with source "icon".
        Assert.Equal(new[] { "card_pack_1/popup", "card_pack_2/popup", "starter_pack/popup", "no_ads/icon" }, w.CloseAll());
    }

    [Fact]
    public void AShortAbsenceOrAStartLimitOfZeroShowsNothing()
    {
        // Table writes a ShowOnStartLimit of 2 into its JSON, so the limit is changed to 0 in the
        // finished text. The replacement depends on matching Table's exact spelling, without
        // spaces.
        using var w = new World(OffersWorld.Table(1, 1, false,
            ("a", "\"StartConditions\":{\"AndConditions\":[{\"ConditionType\":0,\"Level\":3,\"CheckOnStart\":true}]}")).Replace("\"ShowOnStartLimit\":2", "\"ShowOnStartLimit\":0"));
        var system = new OffersStartPopupsSystem();
        system.Init(new EcsSystems(new EcsWorld()));

        system.HandleOfflineTimeSpan(TimeSpan.FromDays(1));
        system.HandleOfflineTimeSpan(TimeSpan.Zero);

        Assert.Empty(Data.Meta.Offers.ActiveOffers);
    }
}
