/*
 * Checks the heroes screen, its two popups and the hero timers of the HUD in a HeroesGame built
 * anew for each test. The screen tests press buttons or change points, let the panel's animation
 * end, and compare levels, balances and labels; the timer tests summon heroes for a set time and
 * advance the clock past it. An AnalyticsRecorder is added where reported events matter. Helpers
 * build the expected texts, read labels by their bind name and turn interface rects into screen
 * pixels for the layout test. Heroes, balances and services are reached through static state,
 * which is why the class joins the "Runtime" collection.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Client.Scripts.Ui.Controllers.Elements.AbilityInfoPopup;
using Client.Scripts.Ui.Controllers.Elements.HeroScreen;
using Client.Scripts.Ui.Controllers.Elements.HeroScreen.Ability;
using Halvorn.Engine;
using Halvorn.Engine.UI;
using Halvorn.Game.Tests.World.Level;

namespace Halvorn.Game.Tests.Screens.Heroes;

/// <summary>The knight's ability blocks and info popup, the experience purchase, the panel's refresh, and the HUD hero timers.</summary>
[Collection("Runtime")]
public class HeroPanelTests
{
    /// <summary>
    /// Expected texts are looked up by key, so a change of wording or language does not break the
    /// tests, while a wrong key or value does.
    /// </summary>
    private static string T(string key, string? value = null) => Client.Scripts.Korvath.Services.LocalisedTextSource.Get(key, value);

    /// <summary>
    /// Keeps the recorded trackEvent calls whose first argument is "click" and returns their second
    /// argument in the order they were made, so callers can check sequence as well as content.
    /// </summary>
    private static string[] Clicks(AnalyticsRecorder recorder) =>
        recorder.Calls.Where(c => c.Call == "trackEvent" && (string?)c.Args[0] == "click").Select(c => (string)c.Args[1]!).ToArray();

    [Fact]
    public void Ability_blocks_show_locked_short_affordable_and_maximum_and_an_upgrade_spends_the_points_in_order()
    {
        using var g = new HeroesGame();
        using var recorder = new AnalyticsRecorder();
        HeroesScreen screen = g.Open();
        AbilitySubpanel passive = screen.HeroesSubpanel.Abilities[0];
        AbilitySubpanel active = screen.HeroesSubpanel.Abilities[1];
        Assert.Equal(("knight_passive", "knight_active"), (passive.AbilityId, active.AbilityId));

        // The active ability waits for hero level 2: the lock panel and the locked text in place of the upgrade.
        Assert.True(active.Info.IsLockedShown);
        Assert.False(active.ButtonEnabledIsActive);
        Assert.Equal(T("UI.HeroesScreen.AbilityButtonLocked"), active.ButtonDisabled.Text);

        // No points: the price of level 2 (1 point) is shown as unaffordable, without the arrow, and a press does nothing.
        Assert.True(passive.ButtonEnabledIsActive);
        // The button has one text for an affordable price and one for an unaffordable price; the
        // one that does not apply must be empty.
        Assert.Equal(string.Empty, passive.ButtonEnabled.PointsTextActive);
        Assert.Equal("<sprite=19> <size=35> 1 </size>", passive.ButtonEnabled.PointsTextInactive);
        Assert.False(passive.ButtonEnabled.IsArrowShown);
        passive.ButtonEnabled.Button.InvokeButtonClick();
        Assert.Equal(1, g.Heroes.AbilitiesServiceComponent.GetAbilityLevel("knight_passive"));

        // One point: affordable at once; the upgrade reports itself before the points go, then raises the level.
        var order = new List<string>();
        // The listener reads the balance while the event is being raised. That puts the order of
        // report and payment into the string, which a check after the click could not show.
        Service.GlobalEvent!.AddListener<ItemUpgradeEvent>(e =>
            order.Add($"{e.UpgradeMethod} {e.Currency} {e.Id} {e.PrevLevel}>{e.NewLevel} {e.Price} points {g.Heroes.AbilitiesServiceComponent.GetHeroAbilityPoints("knight")}"));
        g.Heroes.AbilitiesServiceComponent.AddAbilityPoints("knight", 1);
        // New points set off an animation on the panel; its end, within 60 frames, is awaited
        // before the button is read and pressed.
        Assert.True(g.World.RunUntil(() => !screen.HeroesSubpanel.IsAnimating, 60));
        Assert.True(passive.ButtonEnabled.IsArrowShown);
        Assert.Equal("<sprite=19> <size=35> 1 </size>", passive.ButtonEnabled.PointsTextActive);
        passive.ButtonEnabled.Button.InvokeButtonClick();
        // Read as: level 1 to 2, price 1, and one point still held when the event was raised. A
        // payment made before the report would end in "points 0".
        Assert.Equal(new[] { "ability_levelup skillpoints knight_passive 1>2 1 points 1" }, order);
        // Once the click returns, the point is gone and the level raised, with no frame run in
        // between.
        Assert.Equal((0, 2), (g.Heroes.AbilitiesServiceComponent.GetHeroAbilityPoints("knight"), g.Heroes.AbilitiesServiceComponent.GetAbilityLevel("knight_passive")));
        Assert.Single(recorder.Tagged("skillpoints_outcome"));
        Assert.Equal(T("UI.HeroesScreen.AbilityPointsCounter", "0"), Counter(screen));
        Assert.Contains("2", passive.Info.LevelText, StringComparison.Ordinal);

        // At its last row the block shows the maximum instead of a button.
        g.Heroes.AbilitiesServiceComponent.SetAbilityLevelCheats("knight_passive", 3);
        // Adding zero points leaves the balance unchanged, yet the block must show the new level
        // as soon as the call returns.
        g.Heroes.AbilitiesServiceComponent.AddAbilityPoints("knight", 0);
        Assert.False(passive.ButtonEnabledIsActive);
        Assert.Equal(T("UI.HeroesScreen.Ability.UpgradeButton.Max"), passive.ButtonDisabled.Text);
        BootedGame.AssertOnlyKnownErrors(g.World);
    }

    [Fact]
    public void The_info_popup_shows_the_locked_the_level_up_and_the_maximum_layouts_and_follows_an_upgrade_made_in_it()
    {
        using var g = new HeroesGame();
        HeroesScreen screen = g.Open();

        screen.HeroesSubpanel.Abilities[1].InfoButton.InvokeButtonClick();
        HeroAbilityInfoPopup popup = g.Ui.TryGet<HeroAbilityInfoPopup>(HeroAbilityInfoPopup.PanelName)!;
        // IsType demands the exact class, so it tells the locked, level-up and maximum layouts
        // apart.
        AbilityInfoPopupLockedSubpanel locked = Assert.IsType<AbilityInfoPopupLockedSubpanel>(popup.ParamsInfo);
        Assert.Equal(T("UI.Hero.AbilityInfo.Locked", "2"), locked.Text);
        Assert.False(popup.ButtonEnabledIsActive);
        // The popup is closed before it is opened for the other ability, and the instance is
        // fetched again afterwards.
        g.Ui.Hide(HeroAbilityInfoPopup.PanelName);

        // Three points pay for exactly two upgrades: 1 for level 2 and 2 for level 3.
        g.Heroes.AbilitiesServiceComponent.AddAbilityPoints("knight", 3);
        Assert.True(g.World.RunUntil(() => !screen.HeroesSubpanel.IsAnimating, 60));
        screen.HeroesSubpanel.Abilities[0].InfoButton.InvokeButtonClick();
        popup = g.Ui.TryGet<HeroAbilityInfoPopup>(HeroAbilityInfoPopup.PanelName)!;
        AbilityInfoPopupLevelupSubpanel levelup = Assert.IsType<AbilityInfoPopupLevelupSubpanel>(popup.ParamsInfo);
        // The expected rows come from the ability's own handler, for levels 1 and 2, so the test
        // holds no balance numbers that a config change would break.
        g.Heroes.AbilitiesServiceComponent.CreateAbilityHandler("knight_passive")!.GetAbilityParametersTexts(1, out List<string> icons, out List<string> now, out _);
        g.Heroes.AbilitiesServiceComponent.CreateAbilityHandler("knight_passive")!.GetAbilityParametersTexts(2, out _, out List<string> next, out _);
        var row = Assert.IsType<AbilityInfoPopupLevelupParamDataSubpanel>(Assert.Single(levelup.Rows));
        Assert.Equal((icons[0] + " " + now[0], icons[0] + " " + next[0]), (row.Current, row.Next));

        // The parameter tooltip opens and closes on the list.
        levelup.HintButton.InvokeButtonClick();
        Assert.True(levelup.Hint!.IsShown);
        // The passive ability has a single parameter, so the first of the three tooltip entries is
        // on and the others are off.
        Assert.Equal(new[] { true, false, false }, levelup.Hint.ParamObjects.Select(o => o.SceneObject.ActiveSelf));
        levelup.HintButton.InvokeButtonClick();
        Assert.False(levelup.Hint.IsShown);

        // Two upgrades in the popup: the rows move on to levels 2 and 3, then the maximum layout; the panel's counter follows.
        popup.ButtonEnabled.Button.InvokeButtonClick();
        // The layout is read from the popup again after the upgrade, not taken from the earlier
        // variable, so the check applies to what is shown now.
        levelup = Assert.IsType<AbilityInfoPopupLevelupSubpanel>(popup.ParamsInfo);
        // What was announced as the next value must now be the current one.
        Assert.Equal((icons[0] + " " + next[0]), ((AbilityInfoPopupLevelupParamDataSubpanel)levelup.Rows[0]).Current);
        Assert.Equal(T("UI.HeroesScreen.AbilityPointsCounter", "2"), popup.PointsText);
        Assert.Equal(popup.PointsText, Counter(screen));
        // This upgrade spends the remaining two points and reaches level 3, the last one, where
        // the popup offers no further upgrade.
        popup.ButtonEnabled.Button.InvokeButtonClick();
        Assert.IsType<AbilityInfoPopupMaxLevelSubpanel>(popup.ParamsInfo);
        Assert.False(popup.ButtonEnabledIsActive);
        Assert.Equal(0, g.Heroes.AbilitiesServiceComponent.GetHeroAbilityPoints("knight"));
    }

    [Fact]
    public void Every_shipped_hero_prices_its_abilities_with_its_own_sprite_and_another_hero_is_logged_once_without_one()
    {
        using var g = new HeroesGame();
        HeroesScreen screen = g.Open();
        g.Select(screen, "merchant");
        g.Select(screen, "mage");
        // Coming back to the merchant covers switching between heroes in both directions; the
        // sprite must be the merchant's 26 and not the knight's 19.
        g.Select(screen, "merchant");

        Assert.Equal("<sprite=26> <size=35> 1 </size>", screen.HeroesSubpanel.Abilities[0].ButtonEnabled.PointsTextInactive);
        Assert.Empty(g.World.Log.Errors);

        Assert.Equal("<size=35> {0} </size>", UpgradeAbilityEnabledButtonSubpanel.PriceFormat("ghost"));
        // The second identical call returns the same format without a sprite but must not log
        // again, which the single matching error below confirms.
        Assert.Equal("<size=35> {0} </size>", UpgradeAbilityEnabledButtonSubpanel.PriceFormat("ghost"));
        Assert.Single(g.World.Log.Errors, e => e.Contains("Unsupported Hero Id: ghost", StringComparison.Ordinal));
    }

    /// <summary>
    /// The level needs 100 experience and five points cost one crystal, rounded up: with 16 the
    /// hero misses 84, and 84 / 5 = 16.8 becomes 17. With 15 the missing 85 divides evenly and
    /// stays at 17, so rounding adds nothing to whole results.
    /// </summary>
    [Theory]
    [InlineData(16, 84, 17)]
    [InlineData(0, 100, 20)]
    [InlineData(15, 85, 17)]
    public void The_experience_on_sale_is_what_the_next_level_misses_at_the_price_rounded_up(int exp, int missing, int cost)
    {
        using var g = new HeroesGame();
        // Set before the screen opens, so that the panel and the popup start from this amount.
        Data.Meta.Heroes.Exp.Value["knight"] = exp;
        HeroesScreen screen = g.Open();
        screen.HeroesSubpanel.BuyExpButton.InvokeButtonClick();
        HeroBuyExpPopup popup = g.Ui.TryGet<HeroBuyExpPopup>(HeroBuyExpPopup.PanelName)!;

        Assert.Equal((missing, cost, "1", "2"), (popup.MissingExp, popup.GetCost(), popup.BadgeCurrent, popup.BadgeNext));
        // The button must show the same price as the one the popup calculates.
        Assert.Equal(cost, popup.Button.CrystalsCount);
        Assert.Equal(T("UI.Hero.BuyExpCurrency", missing.ToString(System.Globalization.CultureInfo.InvariantCulture)), popup.XpText);
    }

    [Fact]
    public void A_purchase_raises_one_level_reports_both_clicks_and_the_panel_animates_behind_its_input_locker()
    {
        using var g = new HeroesGame();
        using var recorder = new AnalyticsRecorder();
        // The knight has no experience yet, so the full 100 costs 20 crystals and 80 are left
        // after the purchase.
        Data.Meta.Crystals.CrystalsCount.Value = 100;
        HeroesScreen screen = g.Open();
        HeroSubpanel panel = screen.HeroesSubpanel;
        panel.BuyExpButton.InvokeButtonClick();
        HeroBuyExpPopup popup = g.Ui.TryGet<HeroBuyExpPopup>(HeroBuyExpPopup.PanelName)!;
        // Lets the popup settle over the screen before the model's visibility is checked.
        g.World.RunFrames(20);

        // The model is drawn in front of the interface: it steps aside while the popup is over the screen.
        Assert.False(panel.SelectorSubpanel.ModelRoot.SceneObject.ActiveSelf);

        popup.Button.ButtonAction.InvokeButtonClick();
        // Level, experience and crystals have all changed by the time the click returns; just the
        // display follows later.
        Assert.Equal((2, 0, 80), (g.Heroes.HeroLevelupServiceComponent.GetHeroLevel("knight"), g.Heroes.HeroLevelupServiceComponent.GetHeroExp("knight"), Data.Meta.Crystals.CrystalsCount.Value));
        // The order matters: opening the popup, buying, and then the close that the purchase
        // itself brings about.
        Assert.Equal(new[] { "ui_heroes:ui_heroes_add_xp", "ui_heroes_buy_xp:ui_heroes_level_up", "ui_heroes_buy_xp:ui_heroes_close" }, Clicks(recorder));

        // The old level shows until the pulse; the locker holds the panel for the length of the animation.
        Assert.True(panel.IsInputLocked);
        // The hero is already at level 2 here, but the label keeps the old level until the
        // animation updates it. A direct refresh on purchase would fail this line.
        Assert.Equal(T("UI.HeroesScreen.LevelCount", "1"), Label(screen, "LevelText"));
        Assert.True(g.World.RunUntil(() => !panel.IsInputLocked, 120), "the refresh never ended");
        Assert.Equal(T("UI.HeroesScreen.LevelCount", "2"), Label(screen, "LevelText"));
        // Reaching level 2 also brought one ability point, and the same refresh shows it.
        Assert.Equal(T("UI.HeroesScreen.AbilityPointsCounter", "1"), Counter(screen));
        Assert.True(g.World.RunUntil(() => !g.Ui.IsShown(HeroBuyExpPopup.PanelName), 60), "the popup did not close after the purchase");
        // With the popup gone the model may be drawn again.
        Assert.True(panel.SelectorSubpanel.ModelRoot.SceneObject.ActiveSelf);

        // The bank opening hides the popup at once.
        panel.BuyExpButton.InvokeButtonClick();
        Assert.True(g.Ui.IsShown(HeroBuyExpPopup.PanelName));
        Service.GlobalEvent!.Dispatch(new BankScreenShownEvent());
        // No frame runs between the event and this check, so the popup has to hide inside the
        // event handler and may not play a closing animation first.
        Assert.False(g.Ui.IsShown(HeroBuyExpPopup.PanelName));
    }

    [Fact]
    public void Hud_timers_list_the_heroes_refresh_on_game_seconds_time_out_close_and_make_room_for_a_new_summon()
    {
        using var g = new HeroesGame();
        HeroTimersSubpanel timers = g.Main.TryGetSubpanel<MainRightBottomSubpanel>()!.Timers;

        // The first frame listed the gifted knight: permanent, with its border.
        HeroTimeSubpanel knight = Assert.Single(timers.Items);
        Assert.Equal(("knight", true, T(HeroTimeSubpanel.PermanentKey)), (knight.HeroId, knight.IsPermanent, knight.Text));

        // A new hero gets one item; its text waits for the next game second, and frames within it change nothing.
        g.SummonNow("mage", TimeSpan.FromSeconds(62));
        HeroTimeSubpanel mage = Assert.Single(timers.Items, i => i.HeroId == "mage");
        Assert.Equal(2, timers.Items.Count);
        // Crosses one game second, which is when the item writes its text; about 60.8 seconds
        // remain.
        g.Advance(1.2);
        string minute = mage.Text;
        Assert.Equal(T(HeroTimeSubpanel.MinutesKey, Service.TryGet<TimeService>()!.SecondsToString(g.Heroes.Summon.GetLifetimeLeft("mage").TotalSeconds)), minute);
        // Now 1.7 seconds have passed. No new game second has begun, so the text must be the same
        // as before.
        g.Advance(0.5);
        Assert.Equal(minute, mage.Text);

        // Under a minute the seconds text; at zero the time-out, grey and closing.
        g.Advance(1.5);
        Assert.StartsWith("<color=#FF686C>", mage.Text, StringComparison.Ordinal);
        // Takes the total to 63.2 seconds, past the 62 of the summon. The further 1.1 seconds make
        // sure another game second begins, on which the item notices the end.
        g.Advance(60);
        g.Advance(1.1);
        Assert.True(mage.IsClosing, mage.Text);
        Assert.Equal(T(HeroTimeSubpanel.OutKey), mage.Text);
        // An item that has run out moves from the active list to the closing list; it must not be
        // in both.
        Assert.Same(mage, Assert.Single(timers.ClosingItems));
        Assert.DoesNotContain(mage, timers.Items);

        // A new summon during the closing replaces the closing item at once.
        g.SummonNow("mage", TimeSpan.FromSeconds(30));
        // The old item is dropped without waiting for its closing to end, so the hero never has
        // two items at once.
        Assert.Empty(timers.ClosingItems);
        HeroTimeSubpanel second = Assert.Single(timers.Items, i => i.HeroId == "mage");
        // The replaced item's scene object must be destroyed as well, not just taken off the list.
        Assert.False(mage.Panel.SceneObject.IsAlive());

        // Run out for good: the item greys, waits the hide time, closes and goes.
        g.Advance(31);
        g.Advance(1.1);
        Assert.True(second.IsClosing);
        // Allows six seconds at 60 frames each for the hide time and the closing animation.
        Assert.True(g.World.RunUntil(() => timers.ClosingItems.Count == 0, 60 * 6), "the closed item stayed");
        // The permanent knight outlives the other timers and keeps the same item throughout.
        Assert.Same(knight, Assert.Single(timers.Items));
        BootedGame.AssertOnlyKnownErrors(g.World);
    }

    [Fact]
    public void A_closing_timer_whose_animator_never_reaches_closed_goes_after_two_seconds()
    {
        using var g = new HeroesGame();
        HeroTimersSubpanel timers = g.Main.TryGetSubpanel<MainRightBottomSubpanel>()!.Timers;
        g.SummonNow("mage", TimeSpan.FromSeconds(30));
        HeroTimeSubpanel mage = timers.Items.Single(i => i.HeroId == "mage");

        // A template without the "Closed" state: the animator has no controller at all.
        mage.Panel.Transform.Find("Animator")!.SceneObject.GetComponent<Halvorn.Engine.Animator>()!.Controller = null;
        mage.Panel.Transform.Find("Animator")!.SceneObject.GetComponent<Halvorn.Engine.Animator>()!.RuntimeController = null;
        g.Advance(31);
        g.Advance(1.1);
        Assert.True(mage.IsClosing);

        // Hide time (3 s) and then at most two seconds of waiting.
        float hide = Data.Configs.HeroesConfig!.GetHeroIconHideTime();
        Assert.True(g.World.RunUntil(() => timers.ClosingItems.Count == 0, (int)((hide + HeroTimeSubpanel.ClosedStateTimeout + 0.5f) * 60)));
        Assert.False(mage.Panel.SceneObject.IsAlive());
    }

    [Fact]
    public void Hud_timers_and_the_bonus_button_stack_above_the_heroes_button_inside_the_screen_and_close_up_when_one_goes()
    {
        using var g = new HeroesGame();
        HeroTimersSubpanel timers = g.Main.TryGetSubpanel<MainRightBottomSubpanel>()!.Timers;
        // The merchant is given 40 seconds and the mage 300, so that the merchant alone runs out
        // later on. With the permanent knight there are three items.
        g.SummonNow("merchant", TimeSpan.FromSeconds(40));
        g.SummonNow("mage", TimeSpan.FromSeconds(300));
        Assert.Equal(3, timers.Items.Count);

        // Everything in the column: the three timers and the bonus button (laid out even while it plays hidden).
        HudBonusButton bonus = g.Main.TryGetSubpanel<HudBonusButton>()!;
        // The list holds the transforms, not measured rects, so each later check measures where
        // the items are at that time.
        var shown = timers.Items.Select(i => (Name: i.HeroId, Rect: (RectTransform)i.Panel.Transform)).ToList();
        shown.Add(("bonus", (RectTransform)bonus.Panel.Transform));
        // The button is measured once and serves as the lower limit for both checks.
        Rect heroesButton = OnScreen((RectTransform)g.Main.TryGetSubpanel<MainBottomButtons>()!.Panel.Transform.Find("HeroesButton")!);
        AssertStacked(shown, heroesButton);

        // What the items draw stays inside them: the permanent border, the icon and the whole time text.
        foreach (HeroTimeSubpanel item in timers.Items)
        {
            Rect outer = OnScreen((RectTransform)item.Panel.Transform);
            foreach (string part in new[] { "Animator/Back", "Animator/PermanentBorder", "Animator/HeroIcon", "Animator/TimeText" })
            {
                Rect inner = OnScreen((RectTransform)item.Panel.Transform.Find(part)!);
                // Half a pixel of tolerance on each side absorbs rounding in the conversion to
                // screen pixels.
                Assert.True(inner.XMin >= outer.XMin - 0.5f && inner.XMax <= outer.XMax + 0.5f && inner.YMin >= outer.YMin - 0.5f && inner.YMax <= outer.YMax + 0.5f, $"{item.HeroId} {part} {inner} leaves {outer}");
            }
        }

        // The merchant runs out and goes; the column closes up without a gap.
        g.Advance(41);
        g.Advance(1.1);
        Assert.True(g.World.RunUntil(() => timers.ClosingItems.Count == 0, 60 * 6), "the closed item stayed");
        // One more frame lets the column be laid out again after the item is gone.
        g.World.RunFrames(1);
        Assert.Equal(new[] { "knight", "mage" }, timers.Items.Select(i => i.HeroId));
        // The merchant's panel no longer exists, so its entry has to leave the list before the
        // rects are measured again.
        shown.RemoveAll(s => s.Name == "merchant");
        AssertStacked(shown, heroesButton);
        // Sorted from the bottom up, so that each rect can be compared with its lower neighbour
        // whatever order the list has.
        Rect[] column = shown.Select(s => OnScreen(s.Rect)).OrderBy(r => r.YMin).ToArray();
        for (int i = 1; i < column.Length; i++)
        {
            // Neighbours may be apart by less than a fifth of the upper one's height: for a height
            // of 100 pixels, under 20. The hole left by a whole missing item would be far larger.
            Assert.True(column[i].YMin - column[i - 1].YMax < column[i].Height * 0.2f, $"a gap between {column[i - 1]} and {column[i]}");
        }

        BootedGame.AssertOnlyKnownErrors(g.World);
    }

    /// <summary>The rect in screen pixels (lower-left origin) through its canvas.</summary>
    private static Rect OnScreen(RectTransform rect)
    {
        // Four corners are written to the stack; two opposite ones are enough to rebuild the rect.
        Span<System.Numerics.Vector3> corners = stackalloc System.Numerics.Vector3[4];
        rect.GetWorldCorners(corners);
        Canvas? canvas = null;
        for (Transform? t = rect; t != null; t = t.Parent)
        {
            // The walk goes on to the root and overwrites the canvas at each find, so a nested
            // canvas gives way to the topmost one. That one does the conversion.
            canvas = t.SceneObject.GetComponent<Canvas>() ?? canvas;
        }

        // The rect must lie under some canvas; without one, this line throws.
        System.Numerics.Vector2 a = canvas!.WorldToScreenPoint(corners[0]);
        System.Numerics.Vector2 b = canvas.WorldToScreenPoint(corners[2]);
        // Taking the minimum and the absolute difference gives a positive size whichever of the
        // two corners comes first.
        return new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    /// <summary>
    /// Checks each item by itself for size, screen bounds and height above the button, then all
    /// items against each other for overlap. The names go into the messages so that a failure tells
    /// which item is wrong.
    /// </summary>
    private static void AssertStacked(List<(string Name, RectTransform Rect)> items, Rect heroesButton)
    {
        var rects = items.Select(i => (i.Name, Rect: OnScreen(i.Rect))).ToList();
        var screen = new Rect(0f, 0f, Screen.Width, Screen.Height);
        foreach ((string name, Rect r) in rects)
        {
            // An empty rect would pass the other checks easily, for it overlaps hardly anything,
            // so each item must first have a real size.
            Assert.True(r.Width > 1f && r.Height > 1f, $"{name} has no size: {r}");
            Assert.True(r.XMin >= screen.XMin && r.XMax <= screen.XMax && r.YMin >= screen.YMin && r.YMax <= screen.YMax, $"{name} {r} is off the screen {screen}");
            Assert.True(r.YMin > heroesButton.YMax, $"{name} {r} is not above the heroes button {heroesButton}");
        }

        for (int i = 0; i < rects.Count; i++)
        {
            // Starting at i + 1 compares each pair once and no item with itself: four items give 6
            // pairs, three give 3.
            for (int j = i + 1; j < rects.Count; j++)
            {
                Assert.False(rects[i].Rect.Overlaps(rects[j].Rect), $"{rects[i].Name} {rects[i].Rect} overlaps {rects[j].Name} {rects[j].Rect}");
            }
        }
    }

    /// <summary>
    /// Finds the label by its bind name on the panel of "HeroPanel". Without a selector subpanel
    /// the result is an empty string, so a comparison with real text fails instead of throwing.
    /// </summary>
    private static string Label(HeroesScreen screen, string bind) => screen.HeroesSubpanel.SelectorSubpanel == null ? string.Empty
        : screen.Panel.Transform.Find("HeroPanel")!.SceneObject.GetComponent<Panel>()!.Bind<LabelBind>(bind).Text;

    private static string Counter(HeroesScreen screen) => Label(screen, "AbilityPointsText");
}
