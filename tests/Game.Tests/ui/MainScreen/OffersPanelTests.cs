/*
 * Checks which offer icons OffersPanel shows for a given config and list of active offers, and how
 * they change afterwards. OffersWorld puts the config and the active records into the shared Data,
 * registers the services, sets expiries and clock, and only then adds the panel, whose first build
 * reads all of that. Tests then edit the active list and raise the activator's or deactivator's
 * event, or move the clock and run a frame. The list has to be edited before the event is raised,
 * since the event makes the panel read it again.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Configs.OffersConfig;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Ui.Controllers;

namespace Halvorn.Game.Tests.Ui.MainScreens;

/// <summary>The offer icons down both sides: limits, order, rebuilds, timers and a damaged active-offer list.</summary>
[Collection("Runtime")]
public class OffersPanelTests
{
    // Left holds two icons, right one; "zero" has no access time and never gets an icon.
    private const string Offers = """
        { "OnScreenLimitLeft": 2, "OnScreenLimitRight": 1, "OfferWeightEnable": true, "Items": [
          { "Id": "a", "VisualId": "starter_pack", "AccessTime": 600, "OfferWeight": 5, "OnScreenGroup": 0 },
          { "Id": "b", "VisualId": "card_pack", "AccessTime": 600, "OfferWeight": 30, "OnScreenGroup": 0 },
          { "Id": "c", "VisualId": "card_pack", "AccessTime": 600, "OfferWeight": 20, "OnScreenGroup": 0 },
          { "Id": "zero", "VisualId": "no_ads", "AccessTime": 0, "OfferWeight": 90, "OnScreenGroup": 1 },
          { "Id": "r", "VisualId": "hero_exp", "AccessTime": 60, "AccessPermanent": true, "OnScreenGroup": 1 }
        ] }
        """;

    /// <summary>
    /// Takes the offer config as JSON and the ids to make active, in list order. Ids are stored as
    /// given, without a check, so a test can pass a duplicate or an unknown one.
    /// </summary>
    private sealed class OffersWorld : IDisposable
    {
        public OffersWorld(string json, params string[] active)
        {
            Hud = new HudWorld(level: 5, beforeShow: _ =>
            {
                Data.Configs.OfferConfig = new OfferConfig(json);
                Data.Configs.OffersVisualConfig = Halvorn.Engine.Resources.Load<Client.Scripts.Korvath.Configs.OffersVisualConfig>("Configs/OffersVisualConfig");
                // Emptied first so that the icons depend only on the ids passed in.
                Data.Meta.Offers.ActiveOffers.Clear();
                foreach (string id in active)
                {
                    Data.Meta.Offers.ActiveOffers.Add(new ActiveOfferData { OfferId = id });
                }
            });
            Service.Register(new TimeService());
            // Created after the config and records are in place. Its activator and deactivator are
            // kept so that tests can raise the events on the same instances the registered service
            // owns.
            var offers = new OffersService();
            Service.Register(offers);
            Activator = offers.Activator;
            Deactivator = offers.Deactivator;
            // Loading the stored state left the test's records in place; every active offer has an expiry.
            foreach (string id in active)
            {
                Data.Meta.Offers.ActiveOffersExpirationTimes[id] = new DateTime(2030, 1, 1, 12, 10, 0, DateTimeKind.Utc);
            }

            // Ten minutes before the expiry stamped above, so a timed offer starts with 600
            // seconds left. It is set before the panel is added, so the first build already finds
            // a running timer.
            Data.Battle.Time.CurrSimulationTimestamp = new DateTime(2030, 1, 1, 12, 0, 0, DateTimeKind.Utc);
            Panel = Hud.Add<OffersPanel>(OffersPanel.TemplateName);
        }

        public HudWorld Hud { get; }

        public OffersActivator Activator { get; }

        public OffersDeactivator Deactivator { get; }

        public OffersPanel Panel { get; }

        /// <summary>
        /// Takes the first record with this id out of the list and then raises the event, so a
        /// rebuild no longer finds it. An id that is not active makes First throw.
        /// </summary>
        public void Remove(string id)
        {
            ActiveOfferData record = Data.Meta.Offers.ActiveOffers.First(o => o.OfferId == id);
            Data.Meta.Offers.ActiveOffers.Remove(record);
            Deactivator.RaiseDeactivated(record, wasBought: false);
        }

        public void Dispose() => Hud.Dispose();
    }

    [Fact]
    public void EachSideShowsItsHighestOffersUpToItsLimitAndALowerOneMovesUpWhenOneIsDeactivated()
    {
        using var w = new OffersWorld(Offers, "a", "b", "c", "zero", "r");

        // On the left the weights are b 30, c 20 and a 5, and the limit of two drops a. On the
        // right only r qualifies: zero has the greatest weight, 90, but no access time. The ids
        // come out left side first.
        Assert.Equal(new[] { "b", "c", "r" }, w.Panel.ShownOfferIds);
        // Two icons for a limit of two are both in use, so the left pool has none to spare.
        Assert.Equal(0, w.Panel.PoolCount(ScreenGroup.Left));
        Assert.Null(w.Panel.TryGetOfferButton("zero"));
        Assert.Same(w.Panel.GetButtonRoot(ScreenGroup.Left), w.Panel.TryGetOfferButton("b")!.Panel.Transform.Parent);
        Assert.Same(w.Panel.GetButtonRoot(ScreenGroup.Right), w.Panel.TryGetOfferButton("r")!.Panel.Transform.Parent);

        // The permanent one has no timer; the timed ones do.
        Assert.False(w.Panel.TryGetOfferButton("r")!.TimerObject.ActiveSelf);
        Assert.True(w.Panel.TryGetOfferButton("b")!.TimerObject.ActiveSelf);
        Assert.NotNull(w.Panel.TryGetOfferButton("b")!.Panel.Transform.Find("BankButton/Icon")!.SceneObject.GetComponent<Halvorn.Engine.UI.Image>()!.Sprite);

        // A deactivation of an offer without an icon changes nothing; one with an icon rebuilds both sides.
        OfferButton before = w.Panel.TryGetOfferButton("b")!;
        // Offer a was cut by the limit and has no icon. The same button instance for b afterwards
        // shows that no rebuild took place.
        w.Remove("a");
        Assert.Equal(new[] { "b", "c", "r" }, w.Panel.ShownOfferIds);
        Assert.Same(before, w.Panel.TryGetOfferButton("b"));
        // Put back without raising an activation, so it is the rebuild caused by removing b that
        // picks it up: c (20) then a (5) fill the left side.
        Data.Meta.Offers.ActiveOffers.Add(new ActiveOfferData { OfferId = "a" });
        w.Remove("b");
        Assert.Equal(new[] { "c", "a", "r" }, w.Panel.ShownOfferIds);
        // The old button object may be reused for another offer, so being enabled is allowed; it
        // must not be enabled while b still has an icon.
        Assert.False(before.IsEnabled && w.Panel.TryGetOfferButton("b") != null);
    }

    [Fact]
    public void AnActivationRebuildsTheIconsAndASideWithALimitOfZeroHasNoIconObjects()
    {
        const string noRight = """
            { "OnScreenLimitLeft": 1, "OnScreenLimitRight": 0, "Items": [
              { "Id": "a", "VisualId": "starter_pack", "AccessTime": 600, "OnScreenGroup": 0 },
              { "Id": "r", "VisualId": "hero_exp", "AccessTime": 600, "OnScreenGroup": 1 }
            ] }
            """;
        using var w = new OffersWorld(noRight);
        Assert.Empty(w.Panel.ShownOfferIds);
        // No offer is active yet, so these child counts come from the limits alone: none for the
        // right, one pooled icon for the left.
        Assert.Equal(0, w.Panel.GetButtonRoot(ScreenGroup.Right).ChildCount);
        Assert.Equal(1, w.Panel.GetButtonRoot(ScreenGroup.Left).ChildCount);

        var r = new ActiveOfferData { OfferId = "r" };
        Data.Meta.Offers.ActiveOffers.Add(r);
        w.Activator.RaiseActivated(r);
        // The right side has no room for r, so its activation leaves the panel empty.
        Assert.Empty(w.Panel.ShownOfferIds);

        var a = new ActiveOfferData { OfferId = "a" };
        Data.Meta.Offers.ActiveOffers.Add(a);
        w.Activator.RaiseActivated(a);
        Assert.Equal(new[] { "a" }, w.Panel.ShownOfferIds);
    }

    [Fact]
    public void ATimedOffersTimerDisappearsWhenItsTimeIsUpWhileTheIconStays()
    {
        using var w = new OffersWorld(Offers, "b");
        DateTime now = Data.Battle.Time.CurrSimulationTimestamp;
        // Replaces the ten-minute expiry after the panel was built, which is why UpdateTimer is
        // called by hand before the first check.
        Data.Meta.Offers.ActiveOffersExpirationTimes["b"] = now.AddSeconds(90);
        OfferButton icon = w.Panel.TryGetOfferButton("b")!;

        icon.UpdateTimer();
        Assert.True(icon.TimerObject.ActiveSelf);
        Assert.NotEqual(string.Empty, icon.TimerText.Text);

        // One second past the 90-second expiry. The frame run next makes the icon update its own
        // timer; hiding the timer does not take the icon away.
        Data.Battle.Time.CurrSimulationTimestamp = now.AddSeconds(91);
        w.Hud.RunFrames(1);

        Assert.False(icon.TimerObject.ActiveSelf);
        Assert.True(icon.IsEnabled);
        Assert.Same(icon, w.Panel.TryGetOfferButton("b"));
    }

    [Fact]
    public void ADamagedActiveOfferListSkipsADuplicateAndAnUnknownIdWithOneErrorEachAndTheHudStillStarts()
    {
        // The second "b" is the duplicate and "ghost" has no entry in the config. Offer c comes
        // after both, so its icon shows that the build carries on past bad records.
        using var w = new OffersWorld(Offers, "b", "ghost", "b", "c");

        Assert.Equal(new[] { "b", "c" }, w.Panel.ShownOfferIds);
        Assert.Single(w.Hud.Popups.World.Log.Errors, e => e.Contains("ghost", StringComparison.Ordinal));
        Assert.Single(w.Hud.Popups.World.Log.Errors, e => e.Contains("listed twice", StringComparison.Ordinal));
    }
}
