/*
 * Tests the game's advert, rating and text gateway against the desktop SDK, with adverts that
 * finish without a real one being shown. Each test builds a Gateway, which starts a world,
 * initialises the SDK and sets player data and remote settings so that interstitials are allowed.
 * A test then changes one condition, calls the service and compares return values, callbacks and
 * counters. Callbacks from the SDK need frames to run, while refusals and premium skips call back
 * inside the call, so where a test runs frames matters.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Tutorial;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Controllers;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Sdk;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Game.Tests.Foundation.Startup;
using Halvorn.Platform.Sdk;
using Halvorn.Tests.Support;

namespace Halvorn.Game.Tests.Foundation.Sdk;

/// <summary>
/// The SDK gateway over the desktop SDK in an instant advert mode; the gateway reads and writes the player data,
/// which each case sets, and the remote record stands in for the received one.
/// </summary>
[Collection("Runtime")]
public class VelbrinServiceTests
{
    /// <summary>
    /// Holds one test's world, service and counters. Its properties read and write the shared
    /// static player data directly, so a change made through them is what the service sees on its
    /// next call.
    /// </summary>
    internal sealed class Gateway : IDisposable
    {
        public Gateway(string ads = "instant-success", bool interstitialAvailable = true)
        {
            World = new StartupWorld("{ \"sdk\": { \"framesPerStage\": 0 }, \"ads\": { \"mode\": \"" + ads + "\", \"interstitialAvailable\": " + (interstitialAvailable ? "true" : "false") + " } }");
            Velbrin.Use(World.Sdk);
            // The SDK is put in place before Init uses it. With zero frames per stage, the single
            // frame run next is enough for startup.
            Velbrin.Init(new VelbrinConfig());
            World.RunFrames(1);
            Record = new VelbrinGameConfig { LevelInterStart = 2, AdShowAfterOffer = 0, DisableInterstitialAfterInApp = 1 };
            // Assigned after the startup frame, because the received record is handed to the same
            // place when the remote stage passes and would otherwise replace this one.
            RemoteConfigWrapper.RemoteConfig = Record;
            Data.Battle.StartNewBattle();
            Data.Battle.Empty.World = Battle;
            // Level 5 is above the start level of 2, the rate popup counts as shown and no offer
            // is required, so the interstitial gate is open unless a test closes it.
            Level = 5;
            RateShown = true;
            Service.Create();
            Events = new GlobalEventDispatcher();
            Service.Register(Events);
            Events.AddListener<InterCompletedEvent>(_ => InterCompleted++);
            World.Configs.Ui = Resources.Load<UiTemplates>(ConfigPath.Ui);
            Ui = new UiManager();
            Service.Register(Ui);
            // Only the two popups used here are mapped, each by looking up its row by panel name.
            // Single throws if a row is missing or repeated.
            PanelMappingOrder.Rows.Single(r => r.PanelName == Panels.RateUsPopup).Map!(Ui);
            PanelMappingOrder.Rows.Single(r => r.PanelName == Panels.AdsPopup).Map!(Ui);
            // Counts popups as the manager reports them shown, so a test can tell a popup that
            // appeared from a call that merely returned true.
            Ui.EventPanelShown += panel =>
            {
                if (panel is RateUsPopup)
                {
                    RatePopups++;
                }
                else if (panel is InterstitialPopup popup)
                {
                    AdsPopups.Add(popup);
                }
            };
            GameTables.RegisterServices(["AnalyticsService", "HeroService", "OffersService"], Service_);
        }

        public StartupWorld World { get; }

        public VelbrinGameConfig Record { get; }

        public VelbrinService Service_ { get; } = new();

        public GlobalEventDispatcher Events { get; }

        public UiManager Ui { get; }

        public int Level
        {
            get => Data.Meta.CurrentLevel.Value;
            set => Data.Meta.CurrentLevel.Value = value;
        }

        public bool RateShown
        {
            get => Data.Meta.IsRatePopupShown.Value;
            set => Data.Meta.IsRatePopupShown.Value = value;
        }

        public bool Premium
        {
            get => Data.Settings.IsPremium.Value;
            set => Data.Settings.IsPremium.Value = value;
        }

        public bool NoRewards
        {
            get => Data.Debug.NoRewards.Value;
            set => Data.Debug.NoRewards.Value = value;
        }

        public int Interstitials => Data.Meta.InterstitialNumber.Value;

        public int InterCompleted { get; set; }

        public int RatePopups { get; private set; }

        /// <summary>The pre-advert popups shown, in order.</summary>
        public List<InterstitialPopup> AdsPopups { get; } = new();

        /// <summary>The places of the interstitial offers reported to the SDK, in order.</summary>
        public IEnumerable<string> TrackedOffers => World.Sink.Calls.Where(c => c.Call == "trackInterstitialOffer").Select(c => (string)c.Args[0]!).ToArray();

        public EcsWorld Battle { get; } = new();

        public void CompleteTutorial(string tutorial) => Data.Meta.CompletedTutorials.Add(tutorial);

        public void ActivateOffer(string offerId) => Data.Meta.Offers.ActiveOffers.Add(new ActiveOfferData { OfferId = offerId });

        public void Dispose()
        {
            Battle.Destroy();
            World.Dispose();
        }
    }

    public static TheoryData<string, bool> Gates => new()
    {
        { "open", true },
        { "below the start level", false },
        { "rate popup not shown", false },
        { "tutorial block", false },
        { "offer needed and inactive", false },
        { "offer needed and active", true },
        { "no advert", false },
    };

    [Theory]
    [MemberData(nameof(Gates))]
    public void TheInterstitialGateChecksEachConditionInTurn(string gate, bool open)
    {
        // Advert availability is part of the SDK settings and fixed at construction, so this case
        // is set here and has no branch in the switch. The "open" case has none either and runs on
        // the defaults.
        using var g = new Gateway(interstitialAvailable: gate != "no advert");
        switch (gate)
        {
            case "below the start level":
                g.Level = 1;
                break;
            case "rate popup not shown":
                g.RateShown = false;
                break;
            case "tutorial block":
                // The block is a component in the battle world; one entity carrying it is enough
                // to close the gate.
                g.Battle.GetPool<TutorialDisableInterstitialsComponent>().Add(g.Battle.NewEntity());
                break;
            case "offer needed and inactive":
                g.Record.AdShowAfterOffer = 1;
                break;
            case "offer needed and active":
                g.Record.AdShowAfterOffer = 1;
                g.ActivateOffer(VelbrinService.NoAdsOfferId);
                break;
        }

        Assert.Equal(open, g.Service_.CanShowInterstitial("ad_interstitial_field_object"));
    }

    [Fact]
    public void AClosedGateCallsBackAtOnceAndCountsNothing()
    {
        using var g = new Gateway();
        g.Level = 1;
        int closed = 0;

        g.Service_.ShowInterstitial("ad_interstitial_field_chest", () => closed++);
        g.Service_.ShowInterstitial("ad_interstitial_field_chest", null);
        bool popup = g.Service_.ShowInterstitalPopup("ad_interstitial_field_chest", () => closed++);
        g.World.RunFrames(3);

        // Three calls are refused but only two passed a callback, so the count is 2. The call with
        // null must pass without throwing, and the frames run before this show that nothing
        // arrives later.
        Assert.Equal(2, closed);
        Assert.False(popup);
        Assert.Equal(0, g.Interstitials);
        Assert.Equal(0, g.InterCompleted);
        Assert.Empty(g.TrackedOffers);
    }

    [Fact]
    public void AnOpenGateReportsCountsAndAnnouncesRightAwayAndTheSdkClosesLaterOnce()
    {
        using var g = new Gateway();
        int closed = 0;

        g.Service_.ShowInterstitial("ad_interstitial_buy_unit", () => closed++);

        // The offer report, the stored counter and the completed event all happen inside the call,
        // before the SDK has closed the advert. Code that listens for the event must not take it
        // for the close callback.
        Assert.Equal(new[] { "ad_interstitial_buy_unit" }, g.TrackedOffers);
        Assert.Equal(1, g.Interstitials);
        Assert.Equal(1, g.World.Test.Runtime.Store.GetInt("Meta.InterstitialNumber"));
        Assert.Equal(1, g.InterCompleted);
        Assert.Equal(0, closed);
        // Only one frame step could be enough, but three are run so that a second close callback
        // would be caught as well.
        g.World.RunFrames(3);
        Assert.Equal(1, closed);
    }

    [Fact]
    public void APremiumPlayerGetsTrueAndAnImmediateCloseWithoutTheGateBeingAsked()
    {
        using var g = new Gateway();
        g.Premium = true;
        g.Level = 1;
        int closed = 0;

        // The gate is closed below the start level, so true can only come from the premium check before it.
        Assert.True(g.Service_.ShowInterstitalPopup("ad_interstitial_level_chest", () => closed++));
        Assert.Equal(1, closed);
        Assert.Equal(0, g.Interstitials);

        // With the setting off, premium no longer skips the gate. Level 1 is below the start
        // level, so the result turns false, yet the callback still runs and the count reaches 2.
        g.Record.DisableInterstitialAfterInApp = 0;
        Assert.False(g.Service_.ShowInterstitalPopup("ad_interstitial_level_chest", () => closed++));
        Assert.Equal(2, closed);
    }

    [Fact]
    public void ThePopupPathShowsThePreAdvertPopupWhenTheRemoteSettingAsks()
    {
        using var g = new Gateway();
        int closed = 0;

        g.Record.ShouldUseGooglePlayAdPopup = 1;
        Assert.True(g.Service_.ShowInterstitalPopup("ad_interstitial_frontier_chest", () => closed++));
        Assert.Equal(new[] { "ad_interstitial_frontier_chest" }, g.AdsPopups.Select(p => p.AdsPlacement));

        // The popup waits for its button; the interstitial it shows then closes it and calls back.
        Assert.True(g.Ui.IsShown(Panels.AdsPopup));
        // Showing the popup counts nothing. The interstitial counter rises to 1 only with the
        // button click below.
        Assert.Equal(0, g.Interstitials);
        g.World.RunFrames(30);
        g.World.Driver.Click(g.AdsPopups[0].Panel.Transform, "PopupAnimator/AdsButton");
        Assert.Equal(1, g.Interstitials);
        g.World.RunFrames(60);
        Assert.Equal(1, closed);
        Assert.False(g.Ui.IsShown(Panels.AdsPopup));

        // With the setting off the interstitial starts directly: the popup list stays at one entry
        // while the counter goes to 2.
        g.Record.ShouldUseGooglePlayAdPopup = 0;
        Assert.True(g.Service_.ShowInterstitalPopup("ad_interstitial_frontier_chest", () => closed++));
        Assert.Single(g.AdsPopups);
        Assert.Equal(2, g.Interstitials);
        g.World.RunFrames(2);
        Assert.Equal(2, closed);
    }

    [Fact]
    public void DelayedRequestsKeepOnePerPlacement()
    {
        using var g = new Gateway();

        g.Service_.CreateDelayedInterstitialRequest("ad_interstitial_field_object", skipSoftBlock: true);
        // The placement already has a request, so this one is dropped and the first keeps its
        // skipSoftBlock value of true.
        g.Service_.CreateDelayedInterstitialRequest("ad_interstitial_field_object", skipSoftBlock: false);
        g.Service_.CreateDelayedInterstitialRequest("ad_interstitial_bank_chest", skipSoftBlock: false);
        // Closes the gate, so the request for the level chest is never created and only two
        // placements remain.
        g.Level = 1;
        g.Service_.CreateDelayedInterstitialRequest("ad_interstitial_level_chest", skipSoftBlock: false);

        EcsPool<DelayedInterstitialComponent> pool = g.Battle.GetPool<DelayedInterstitialComponent>();
        var requests = new List<DelayedInterstitialComponent>();
        foreach (int e in g.Battle.Filter<DelayedInterstitialComponent>().End())
        {
            requests.Add(pool.Get(e));
        }

        Assert.Equal(new[] { "ad_interstitial_field_object", "ad_interstitial_bank_chest" }, requests.Select(r => r.Placement));
        Assert.True(requests[0].SkipSoftBlock);
        Assert.Equal(TimeSpan.Zero, requests[0].DelayTimer);
    }

    [Fact]
    public void TheRateUsStepWaitsForThePortalTutorialAndShowsOnceInALifetime()
    {
        using var g = new Gateway();
        // The fixture starts with the popup marked as shown, which would hide the effect of the
        // missing tutorial.
        g.RateShown = false;

        g.Service_.TryShowRateUs();
        Assert.Equal(0, g.RatePopups);

        g.CompleteTutorial(VelbrinService.PortalTutorial);
        g.Service_.TryShowRateUs();
        // The first call after the tutorial shows the popup and saves the flag; this second one
        // finds the flag set and does nothing.
        g.Service_.TryShowRateUs();

        Assert.Equal(1, g.RatePopups);
        Assert.True(g.RateShown);
        Assert.Equal(1, g.World.Test.Runtime.Store.GetInt("Meta.IsRatePopupShown"));
        // The panel has to be in the persistent scene, under the overlay, and not in the active
        // scene.
        Assert.NotNull(g.World.Test.Runtime.Scenes.PersistentScene.Find("VelbrinOverlay/RatePanel(Clone)"));
    }

    [Fact]
    public void RewardedAdvertsFollowTheDebugSwitchAndTheSdkAvailability()
    {
        using var g = new Gateway("instant-fail");
        var results = new List<bool>();

        // With this debug switch on, the reward is granted at once and without the SDK; in this
        // mode the SDK itself would have reported failure.
        g.NoRewards = true;
        g.Service_.ShowRewarded("ad_rewarded_chest", results.Add);
        Assert.Equal(new[] { true }, results);

        g.NoRewards = false;
        g.World.Sdk.SetPlacementAvailable("ad_rewarded_chest", false);
        Assert.False(g.Service_.CanShowRewarded("ad_rewarded_chest"));
        g.Service_.ShowRewarded("ad_rewarded_chest", results.Add);
        g.World.RunFrames(3);
        // An unavailable placement gets no callback at all, not even false, so a caller cannot
        // rely on one. The list still holds only the debug result.
        Assert.Single(results);

        g.World.Sdk.SetPlacementAvailable("ad_rewarded_chest", true);
        g.Service_.ShowRewarded("ad_rewarded_chest", results.Add);
        // Once the placement is available the SDK answers, but not inside the call: the false
        // arrives with the next frame.
        Assert.Single(results);
        g.World.RunFrames(1);
        Assert.Equal(new[] { true, false }, results);
    }

    [Fact]
    public void ThePlacementsAreFixedAndTextsComeFromTheSdk()
    {
        using var g = new Gateway();
        VelbrinService s = g.Service_;

        Assert.Equal("ad_rewarded_double_warrior", s.RewardedPortalChestWarriorExtended);
        Assert.Equal("ad_rewarded_bubble", s.RewardedRewardPieceUnbubble);
        Assert.Equal("ad_interstitial_buy_unit", s.InterstitialBuyUnit);
        // Counts the public string fields that are not constants, so adding or removing a
        // placement must be matched here.
        Assert.Equal(26, typeof(VelbrinService).GetFields().Count(f => f.FieldType == typeof(string) && !f.IsLiteral));
        Assert.Equal("Copied", s.GetLocalisedString("UI.Settings.Copied"));
        // A key without a text comes back unchanged.
        Assert.Equal("UI.Nothing", s.GetLocalisedString("UI.Nothing"));
    }

    [Fact]
    public void TheFacadeHandsTheReceivedRecordToTheConfigurationOnceTheRemoteStageHasPassed()
    {
        using var world = new StartupWorld("""{ "sdk": { "framesPerStage": 1 } }""");
        Velbrin.Use(world.Sdk);
        Velbrin.Init(new VelbrinConfig());

        world.RunFrames(2);
        // At one frame per stage the remote stage has not passed after two frames, so the record
        // still has 0 units. The third frame brings the received record with 20.
        Assert.Equal(0, RemoteConfigWrapper.RemoteConfig.MaxUnits);
        world.RunFrames(1);

        Assert.Equal(20, RemoteConfigWrapper.RemoteConfig.MaxUnits);
        // The configuration must hold the very object the facade exposes, not a copy with equal
        // values.
        Assert.Same(Velbrin.GameConfig, RemoteConfigWrapper.RemoteConfig);
    }
}
