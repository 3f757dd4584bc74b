/*
 * Checks the counters on the main screen: gold, crystals, hammers, level, version and warriors.
 * Each test creates a HudWorld, writes values into the shared Data state and adds the subpanel it
 * needs. The animated gold counter is driven by Step, which moves the game clock and updates the
 * counter by hand, so amounts can be worked out exactly. The others are read after creation or
 * after an explicit update, and the bar's buttons are judged by the screens they open.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Tutorial;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;

namespace Halvorn.Game.Tests.Ui.MainScreens;

/// <summary>The resource bar, the gold counter, and the level and warrior counters.</summary>
[Collection("Runtime")]
public class HudCountersTests
{
    /// <summary>
    /// A run lasts 0.5 s of game time and is linear. From 100 to 200 it shows 150 after 0.25 s and
    /// 160 after 0.3 s. The second change starts a new run of 0.5 s from there, so 0.25 s later the
    /// text is 160 + (300 - 160) / 2 = 230.
    /// </summary>
    [Fact]
    public void TheGoldCounterRunsOnGameTimeAndASecondChangeRunsOnFromTheAmountShown()
    {
        using var w = new HudWorld();
        Data.Battle.Empty.MoneyCount.Value = new LargeNumber(100);
        MoneySubpanel money = w.Add<ResourcesTopPanel>(ResourcesTopPanel.TemplateName).Money;
        Assert.Equal("100", money.Text);

        Data.Battle.Empty.MoneyCount.Value = new LargeNumber(200);
        Step(w, money, 0.25);
        Assert.Equal("150", money.Text);

        // 0.3 s after the first change a second one: the run goes on from the 160 on the screen.
        Step(w, money, 0.05);
        Data.Battle.Empty.MoneyCount.Value = new LargeNumber(300);
        Step(w, money, 0.25);
        Assert.Equal("230", money.Text);
        Assert.True(money.IsRunning);

        Step(w, money, 0.25);
        // The two quarter steps end exactly at 0.5 s; the extra 0.01 s keeps rounding from leaving
        // the run just short of its end.
        Step(w, money, 0.01);
        Assert.Equal("300", money.Text);
        Assert.False(money.IsRunning);

        // A frame without a step of the game clock (a paused game) moves nothing.
        Data.Battle.Empty.MoneyCount.Value = new LargeNumber(400);
        // The target is already 400, but with no game time passed the text has to stay at 300.
        Step(w, money, 0);
        Assert.Equal("300", money.Text);
    }

    [Fact]
    public void GoldRisingOftenNeverMakesTheCounterStepBack()
    {
        using var w = new HudWorld();
        Data.Battle.Empty.MoneyCount.Value = new LargeNumber(1000);
        MoneySubpanel money = w.Add<ResourcesTopPanel>(ResourcesTopPanel.TemplateName).Money;
        double last = 1000;
        // Income lands every third frame, as a building's does.
        for (int frame = 1; frame <= 120; frame++)
        {
            // Every third frame is every 0.05 s, so each new amount interrupts a run of 0.5 s
            // after a tenth of it.
            if (frame % 3 == 0)
            {
                Data.Battle.Empty.MoneyCount.Value = new LargeNumber(1000 + (frame * 20));
            }

            Step(w, money, 1d / 60d);
            // Turns the text back into a number: a trailing K is stripped and multiplies by 1000,
            // so 1.2K reads as 1200. The invariant culture keeps the decimal point independent of
            // the machine.
            double shown = double.Parse(money.Text.Replace("K", string.Empty, StringComparison.Ordinal), System.Globalization.CultureInfo.InvariantCulture) * (money.Text.EndsWith('K') ? 1000 : 1);
            Assert.True(shown >= last, $"frame {frame}: the counter went back from {last} to {shown}");
            last = shown;
        }

        // A counter stuck at 1000 would never step back either, so it must also have climbed. The
        // gold ends at 3400 and the text trails behind it, hence the lower bound of 2000.
        Assert.True(last > 2000, "the counter does not follow the gold");
    }

    /// <summary>
    /// The clock has to move first, because Update works out the shown amount from the game time.
    /// No frame is run, so nothing else advances the counter.
    /// </summary>
    private static void Step(HudWorld w, MoneySubpanel money, double seconds)
    {
        w.StepGameClock(seconds);
        money.Update();
    }

    /// <summary>
    /// The rows sit on both sides of the limit: 999999 is written out in full, one more switches to
    /// the short form with at most two decimals here.
    /// </summary>
    [Theory]
    [InlineData(999_999, "999999")]
    [InlineData(1_000_000, "1M")]
    [InlineData(1_234_567, "1.23M")]
    public void CrystalsShowAsAnIntegerBelowAMillionAndInTheShortFormFromThere(int crystals, string expected)
    {
        using var w = new HudWorld();
        Data.Meta.Crystals.CrystalsCount.Value = crystals;
        ResourcesTopPanel bar = w.Add<ResourcesTopPanel>(ResourcesTopPanel.TemplateName);

        Assert.Equal(expected, bar.CrystalCounterTransform.SceneObject.GetComponent<Halvorn.Engine.UI.RichLabel>()!.Text);
    }

    [Fact]
    public void WhileACrystalFlightIsUnderWayTheCrystalTextKeepsItsValue()
    {
        using var w = new HudWorld();
        Data.Meta.Crystals.CrystalsCount.Value = 5;
        Data.Meta.HammersCount.Value = new LargeNumber(10);
        ResourcesTopPanel bar = w.Add<ResourcesTopPanel>(ResourcesTopPanel.TemplateName);
        // Only the crystal text is frozen; the hammers changed in the same step must still come
        // through as 12.
        bar.EnabledCrystalCounterUpdate = false;
        Data.Meta.Crystals.CrystalsCount.Value = 25;
        Data.Meta.HammersCount.Value = new LargeNumber(12);

        bar.UpdateCounters();
        Assert.Equal("5", Text(bar.CrystalCounterTransform));
        Assert.Equal("12", Text(bar.HammerCounterTransform));

        // Lifting the freeze must not lose the change made meanwhile: the next UpdateCounters
        // shows 25.
        bar.RestoreEnabledCrystalCounterUpdate();
        bar.UpdateCounters();
        Assert.Equal("25", Text(bar.CrystalCounterTransform));
    }

    /// <summary>
    /// A missing label throws here and fails the test.
    /// </summary>
    private static string Text(Halvorn.Engine.Transform t) => t.SceneObject.GetComponent<Halvorn.Engine.UI.RichLabel>()!.Text;

    [Fact]
    public void BelowTheBankAndSettingsLevelsThePlusIconsAndSettingsButtonAreMissingAndTheCountersOpenNothing()
    {
        // One below the lower of the two levels, so bank and settings are both still closed.
        using var w = new HudWorld(level: Math.Min(RemoteConfigWrapper.SettingsAccessLevel, RemoteConfigWrapper.UnlockLevelBank) - 1);
        ResourcesTopPanel bar = w.Add<ResourcesTopPanel>(ResourcesTopPanel.TemplateName);

        Assert.False(bar.BankEnabled);
        Assert.False(Find(bar, "HammerCounter/HammerPlusIcon").ActiveSelf);
        Assert.False(Find(bar, "CrystalCounter/CrystalPlusIcon").ActiveSelf);
        // Below its level the button is not created at all, so neither the property nor the allow
        // list may mention it.
        Assert.Null(bar.SettingsButton);
        Assert.False(Find(bar, "SettingsButtonRoot").ActiveSelf);
        Assert.DoesNotContain(ResourcesTopPanel.SettingsButtonId, Data.Battle.UiButtons!.UiButtonsExcludedFromDisable);

        // Unlike a locked button in the bottom bar, the counter keeps its sound; its press merely
        // opens nothing.
        Assert.True(bar.HammersButton.SoundEnabled);
        bar.HammersButton.InvokeButtonClick();
        Assert.False(w.Ui.IsShown(BankScreen.PanelName));
    }

    [Fact]
    public void FromTheirLevelsThePlusButtonsOpenTheBankShelvesWithAClickReportAndTheSettingsButtonSurvivesATutorialLock()
    {
        // The higher of the two levels opens bank and settings together.
        using var w = new HudWorld(level: Math.Max(RemoteConfigWrapper.SettingsAccessLevel, RemoteConfigWrapper.UnlockLevelBank));
        Service.Register(new CloudSaveService());
        var analytics = new AnalyticsService();
        Service.Register(analytics);
        using var recorder = new AnalyticsRecorder();
        ResourcesTopPanel bar = w.Add<ResourcesTopPanel>(ResourcesTopPanel.TemplateName);
        // The name given here becomes the first half of the click identifiers, as in the expected
        // ui_main_screen:ui_bank_crystalls_plus.
        bar.Setup(AnalyticsUiConstants.MainScreen);

        Assert.True(Find(bar, "HammerCounter/HammerPlusIcon").ActiveSelf);
        bar.CrystalsButton.InvokeButtonClick();
        Assert.Equal(BankShelfType.Crystals, w.Ui.TryGet<BankScreen>(BankScreen.PanelName)!.Shelf);
        // The bank is closed first, otherwise the check after the blocked press would find the
        // screen opened by the crystals button.
        w.Ui.Hide(BankScreen.PanelName);
        bar.SetButtonsBlocked(true);
        bar.HammersButton.InvokeButtonClick();
        Assert.False(w.Ui.IsShown(BankScreen.PanelName));
        // Exactly one click is expected: the blocked hammers press must not be reported either.
        // The identifier's spelling is part of the comparison.
        Assert.Equal(new[] { "ui_main_screen:ui_bank_crystalls_plus" }, recorder.Calls.Where(c => c.Call == "trackEvent" && (string?)c.Args[0] == "click").Select(c => (string)c.Args[1]!));

        // A tutorial step renews the lock's allow list; the settings button puts itself back on it.
        Data.Battle.UiButtons!.UiButtonsExcludedFromDisable.Clear();
        w.Popups.Events.Dispatch(new TutorialSequenceStepInitEvent());
        Assert.Contains(ResourcesTopPanel.SettingsButtonId, Data.Battle.UiButtons.UiButtonsExcludedFromDisable);
        Assert.NotNull(bar.SettingsButton);
        bar.SettingsButton!.InvokeButtonClick();
        Assert.True(w.Ui.IsShown(SettingsPopup.Name));
        // The popup grows out of the settings button, so it must hold that very transform and not
        // a similar one.
        Assert.Same(Find(bar, "SettingsButtonRoot/SettingsButton").Transform, w.Ui.TryGet<SettingsPopup>(SettingsPopup.Name)!.AnimationRootTransform);
    }

    /// <summary>
    /// The path is relative to the subpanel's root object. Inactive objects are found too, which
    /// the checks on hidden icons rely on; a wrong path throws.
    /// </summary>
    private static Halvorn.Engine.SceneObject Find(BaseScreenSubpanel subpanel, string path) => subpanel.Panel.Transform.Find(path)!.SceneObject;

    [Fact]
    public void TheLevelCaptionTheVersionAndTheWarriorCountAgainstTheLimitReadWhenTheCounterWasMade()
    {
        using var w = new HudWorld(level: 7);
        CurrentLevelSubpanel level = w.Add<CurrentLevelSubpanel>(CurrentLevelSubpanel.TemplateName);
        VersionSubpanel version = w.Add<VersionSubpanel>(VersionSubpanel.TemplateName, MainScreenParent.BottomParent);
        WarriorsCounterSubpanel warriors = w.Add<WarriorsCounterSubpanel>(WarriorsCounterSubpanel.TemplateName, MainScreenParent.UnderTopRightParent);
        // The service arrives only after the counter was made, so creating the counter must work
        // without it.
        Service.Register(new UnitService());

        warriors.Update();

        Assert.Equal("Level 7", level.Text.Text);
        Assert.StartsWith("v.", Text(version.Panel.Transform.Find("VersionText")!));
        // No unit has been added, so the count is 0 in front of the configured limit.
        Assert.Equal("0/" + RemoteConfigWrapper.MaxUnits, warriors.Text.Text);
    }
}
