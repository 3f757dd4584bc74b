/*
 * Checks when the one-time crystal pack appears after a player leaves the bank without buying.
 * World registers the services, forces a cohort and records a pack's product id when its popup is
 * hidden; SkipTheBank then plays the screen sequence that the service's trigger follows. Each test
 * runs that walk one or more times and compares Shown and the global count of appeared offers.
 * Time is the simulation timestamp, moved by hand through Pass, so cooldowns and session gaps can
 * be tested to the second. The session tests call the reset system directly or run it in a battle
 * world.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Commands;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Purchases;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Systems;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Game.Tests.Ui.MainScreens;

namespace Halvorn.Game.Tests.Economy.Offers;

/// <summary>The one-time crystal pack: the trigger path through the bank, availability, cooldowns, the rows of a cohort, sessions.</summary>
[Collection("Runtime")]
public class OfferGemsTests
{
    /// <summary>
    /// A fixed simulation time, so that the bounds do not depend on the machine's clock.
    /// </summary>
    private static readonly DateTime Now = new(2030, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    private sealed class World : IDisposable
    {
        /// <summary>
        /// The defaults let the pack through: level 5 is above the required 4, there are no
        /// cooldowns and cohort 2 has rows. A test changes only the argument it is about.
        /// </summary>
        public World(int start = 0, int repeat = 0, int limit = 3, int level = 5, int cohort = 2, bool active = true)
        {
            Hud = new HudWorld(level, services: ["BuildingIncomeService", "ChestService", "TimeSkipperService"]);
            RemoteConfigWrapper.RemoteConfig = new VelbrinGameConfig { OfferGemsOneTimeActive = active ? 1 : 0 };
            // The two rows of cohort 2 are split by one of cohort 3 and listed with offer_gems_2
            // first, so the order shown proves filtering by cohort and table order, not sorting by
            // id.
            Data.Configs.OfferGemsConfig = new OfferGemsConfig(
                "{ \"show_limit_session\": " + limit + ", \"start_cooldown_minutes\": " + start + ", \"repeat_cooldown_minutes\": " + repeat
                + ", \"level_required\": 4, \"new_session_delay_seconds\": 600, \"close_popup\": false, \"balance_params\": ["
                + "{ \"cohort\": 2, \"id\": \"offer_gems_2\", \"gems_amount\": 700, \"value\": 75 },"
                + "{ \"cohort\": 3, \"id\": \"offer_gems_3\", \"gems_amount\": 1600, \"value\": 100 },"
                + "{ \"cohort\": 2, \"id\": \"offer_gems_1\", \"gems_amount\": 300, \"value\": 60 } ] }");
            Data.Debug.IsForceCohort = true;
            Data.Debug.ForceCohort = cohort;
            Service.Register(new PurchasesCohortService());
            Service.Register(new AnalyticsService());
            // The clock is set before the service is created, because the start cooldown is
            // expected to run from this moment.
            Data.Battle.Time.CurrSimulationTimestamp = Now;
            Gems = new OfferGemsService();
            Service.Register(Gems);
            // Records on hiding, not on showing, so a pack left open is missing from Shown.
            Hud.Ui.EventPanelHidden += c =>
            {
                if (c is OfferGemsPopup popup)
                {
                    Shown.Add(popup.Row!.ProductId);
                }
            };
        }

        public HudWorld Hud { get; }

        public OfferGemsService Gems { get; }

        public List<string> Shown { get; } = new();

        public UiManager Ui => Hud.Ui;

        /// <summary>
        /// Moves the clock only; no system runs, so nothing reacts until the next bank visit or an
        /// explicit call.
        /// </summary>
        public void Pass(TimeSpan by) => Data.Battle.Time.CurrSimulationTimestamp += by;

        /// <summary>Not enough crystals, its bank button, then the bank closed; what is in between runs inside the bank.</summary>
        public void SkipTheBank(Action? inTheBank = null, bool fromThePopup = true)
        {
            if (fromThePopup)
            {
                Ui.Show<NotEnoughCrystalsPopup>(NotEnoughCrystalsPopup.PanelName);
            }

            // The bank opens while the popup is still up, and the popup is hidden afterwards. The
            // trigger recognises the path by these steps, so keep their order.
            Ui.Show<BankScreen>(BankScreen.PanelName);
            if (fromThePopup)
            {
                Ui.Hide(NotEnoughCrystalsPopup.PanelName);
            }

            inTheBank?.Invoke();
            Ui.Hide(BankScreen.PanelName);
            // Closing the bank may bring the pack up at once. It is closed here so that it gets
            // recorded and the next walk starts without it on top.
            if (Ui.TopPanelController is OfferGemsPopup)
            {
                Ui.Hide(OfferGemsPopup.Name);
            }
        }

        public void Dispose()
        {
            // The remote config is static and would outlive this world, so it is cleared for the
            // tests that follow.
            RemoteConfigWrapper.RemoteConfig = null!;
            Hud.Dispose();
        }
    }

    [Fact]
    public void LeavingTheBankOpenedForMissingCrystalsWithoutBuyingOffersThePackAndTheRowsOfTheCohortTakeTurns()
    {
        using var w = new World();

        w.SkipTheBank();
        w.SkipTheBank();
        w.SkipTheBank();

        // With two rows the third appearance wraps around to the first row again.
        Assert.Equal(new[] { "offer_gems_2", "offer_gems_1", "offer_gems_2" }, w.Shown);
        Assert.Equal(3, Data.Meta.OfferGemsMeta.AppearedOffersCount.Value);

        // The session's limit is reached.
        Assert.False(w.Gems.IsOfferGemsAvailable);
        // The limit of 3 is used up, so a fourth walk adds nothing.
        w.SkipTheBank();
        Assert.Equal(3, w.Shown.Count);
    }

    [Theory]
    [InlineData("bank from the menu")]
    [InlineData("crystals spent")]
    [InlineData("crystal pack bought")]
    public void WhatHappensOnTheWayCancelsTheOffer(string way)
    {
        using var w = new World();
        // The reward logic is a shared instance: it is reset before use and again in the finally
        // block, so that its registered rewards do not reach other tests even when a step throws.
        PurchaseRewardLogic.Reset();
        // The bank config has to be in place before the purchase rewards are set up.
        Data.Configs.BankConfig = new BankConfig(EconomyWorld.Shipped("bank_config"));
        PurchaseRewardLogic.Instance.SetupPurchaseRewards();
        // Gives the player enough for the spending case, which takes 10.
        Data.Meta.Crystals.CrystalsCount.Value = 100;

        try
        {
            switch (way)
            {
                case "bank from the menu":
                    w.SkipTheBank(fromThePopup: false);
                    break;
                case "crystals spent":
                    w.SkipTheBank(() => new HardChangeCommand(10, "bank_hammers", CurrencyActionType.Decrease).Execute());
                    break;
                default:
                    // Reports the purchase straight to the trigger, so no store is involved.
                    w.SkipTheBank(() => w.Gems.Trigger!.OnPurchaseCompleted("crystals_small"));
                    break;
            }
        }
        finally
        {
            PurchaseRewardLogic.Reset();
        }

        Assert.Empty(w.Shown);
        // The trigger is back at its resting step, so a cancelled walk does not carry over into
        // the next bank visit.
        Assert.Equal(SkipBankTrigger.TriggerStep.Undefined, w.Gems.Trigger!.Step);
    }

    /// <summary>
    /// Each row breaks one requirement and expects no pack: level 3 is below 4, cohort 0 has no
    /// rows, and the last has the switch off.
    /// </summary>
    [Theory]
    [InlineData(3, 2, true, true)]
    [InlineData(5, 0, true, false)]
    [InlineData(5, 2, false, false)]
    public void ThePackNeedsTheSwitchTheLevelAndACohortWithRows(int level, int cohort, bool active, bool shown)
    {
        using var w = new World(level: level, cohort: cohort, active: active);

        w.SkipTheBank();

        Assert.Equal(shown && level >= 4 ? 1 : 0, w.Shown.Count);
    }

    [Fact]
    public void TheFirstPackWaitsForTheStartCooldownAndTheNextForTheRepeatCooldown()
    {
        // The walks fall at minutes 0, 5, 34 and 35. The pack shows at 5 and at 35, when exactly 5
        // and 30 minutes have passed, so both cooldowns are over once reached.
        using var w = new World(start: 5, repeat: 30);

        w.SkipTheBank();
        Assert.Empty(w.Shown);

        w.Pass(TimeSpan.FromMinutes(5));
        w.SkipTheBank();
        Assert.Single(w.Shown);

        w.Pass(TimeSpan.FromMinutes(29));
        w.SkipTheBank();
        Assert.Single(w.Shown);

        w.Pass(TimeSpan.FromMinutes(1));
        w.SkipTheBank();
        Assert.Equal(2, w.Shown.Count);
    }

    [Fact]
    public void ANegativeCooldownCountsAsNone()
    {
        using var w = new World(start: -5);

        w.SkipTheBank();

        Assert.Single(w.Shown);
    }

    /// <summary>
    /// 599 s is still the same session and keeps both appearances; at 600 s the count returns to
    /// zero.
    /// </summary>
    [Theory]
    [InlineData(599, 2)]
    [InlineData(600, 0)]
    public void AnAbsenceOfTheSessionDelayMeasuredToTheCaughtUpClockStartsANewSession(int awaySeconds, int countAfter)
    {
        using var w = new World();
        w.SkipTheBank();
        w.SkipTheBank();
        DateTime saved = Now;

        // Catch-up moved the simulation clock on by the absence before the check.
        w.Pass(TimeSpan.FromSeconds(awaySeconds));
        // Has to come after the clock is moved: the absence is the distance from the saved time to
        // the current simulation time.
        OfferGemsResetSessionSystem.HandleTime(saved);

        Assert.Equal(countAfter, Data.Meta.OfferGemsMeta.AppearedOffersCount.Value);
    }

    [Fact]
    public void ALoadedBattleIsMeasuredOnlyOnceTheClockHasCaughtUp()
    {
        using var battle = new Halvorn.Game.Tests.World.Battle.BattleWorld();
        Data.Create();
        RemoteConfigWrapper.RemoteConfig = new VelbrinGameConfig { OfferGemsOneTimeActive = 1 };
        Data.Configs.OfferGemsConfig = new OfferGemsConfig("{ \"show_limit_session\": 1, \"new_session_delay_seconds\": 600, \"balance_params\": [] }");
        Service.Register(new OfferGemsService());
        Data.Meta.OfferGemsMeta.AppearedOffersCount.Value = 1;
        DateTime saved = Now.AddHours(-1);
        TimeData time = Data.Battle.Time;
        // The simulation stands an hour behind the start of the frame, which is how the system can
        // tell that catch-up is still going on.
        time.CurrSimulationTimestamp = saved;
        time.StartFrameTimestamp = Now;
        // The loaded-game component carries the save time the absence is measured from. The clock
        // values are set before the systems start.
        battle.StartSystems(w => w.GetPool<GameLoadedComponent>().Add(w.NewEntity()).SaveTimestamp = saved, new OfferGemsResetSessionSystem());

        // Still catching up: nothing is measured yet.
        battle.Systems.Run();
        Assert.Equal(1, Data.Meta.OfferGemsMeta.AppearedOffersCount.Value);

        // The clocks now agree, so the hour away is measured: 3600 s is past the 600 s delay and
        // the count is reset.
        time.CurrSimulationTimestamp = Now;
        battle.Systems.Run();
        Assert.Equal(0, Data.Meta.OfferGemsMeta.AppearedOffersCount.Value);
        RemoteConfigWrapper.RemoteConfig = null!;
    }
}
