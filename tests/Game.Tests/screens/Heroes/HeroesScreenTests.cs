using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Controllers;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Client.Scripts.Ui.Controllers.Elements.HeroScreen;
using Client.Scripts.Ui.Controllers.Elements.HeroScreen.SummonButtons;
using Halvorn.Game.Tests.World.Level;
using CostType = Client.Scripts.Korvath.Services.HeroService.HeroSummonCostType;

namespace Halvorn.Game.Tests.Screens.Heroes;

/// <summary>
/// The booted game at level 8, past every hero's unlock level: the knight is on the field for good (the first-hero
/// gift), the merchant and the mage are the heroes that can be summoned for a time.
/// </summary>
internal sealed class HeroesGame : IDisposable
{
    public HeroesGame(int level = 8, string unlocked = "knight,merchant,mage")
    {
        World = BootedGame.Boot(out _, out DefaultBattleController battle, currentLevel: level);
        Battle = battle;
        Data.Meta.Heroes.UnlockedHeroes.Value = new List<string>(unlocked.Split(',', StringSplitOptions.RemoveEmptyEntries));
        Ui = Service.TryGet<UiManager>()!;
        Heroes = Service.TryGet<HeroService>()!;

        // The game clock follows the device clock: the tests move it by hand.
        Device = new Halvorn.Engine.ManualSystemClock(Data.Battle.Time.CurrGameTimestamp);
        World.Test.Runtime.SystemClock = Device;
        World.RunFrames(1);
    }

    public Halvorn.Engine.ManualSystemClock Device { get; }

    public Foundation.Startup.StartupWorld World { get; }

    public DefaultBattleController Battle { get; }

    public UiManager Ui { get; }

    public HeroService Heroes { get; }

    public MainScreen Main => MainScreen.TryGetShown()!;

    public HeroesScreen? Screen => Ui.TryGet<HeroesScreen>(HeroesScreen.PanelName);

    public List<T> Record<T>()
        where T : GlobalEvent
    {
        var list = new List<T>();
        Service.GlobalEvent!.AddListener<T>(list.Add);
        return list;
    }

    /// <summary>Presses the main screen's heroes button and runs a frame.</summary>
    public HeroesScreen Open()
    {
        Main.TryGetSubpanel<MainBottomButtons>()!.HeroesButton.Button.InvokeButtonClick();
        World.RunFrames(1);
        return Screen ?? throw new InvalidOperationException("the heroes screen did not open: " + World.ErrorText);
    }

    /// <summary>Pages right until the selected hero is <paramref name="heroId"/>.</summary>
    public void Select(HeroesScreen screen, string heroId)
    {
        for (int i = 0; i < 4 && screen.HeroesSubpanel.SelectedHeroId != heroId; i++)
        {
            screen.HeroesSubpanel.SelectorSubpanel.ButtonRight.InvokeButtonClick();
        }

        Assert.Equal(heroId, screen.HeroesSubpanel.SelectedHeroId);
    }

    /// <summary>Summons a timed hero through the service and runs the frames that create it.</summary>
    public void SummonNow(string heroId, TimeSpan lifetime)
    {
        Heroes.Summon.SummonTemporalHero(heroId, lifetime);
        World.RunFrames(2);
        Assert.True(Heroes.Summon.IsHeroSummoned(heroId), heroId + " was not created: " + World.ErrorText);
    }

    /// <summary>Moves the game clock on and runs the two frames that show it (the per-frame timers run before the clock steps).</summary>
    public void Advance(double seconds)
    {
        Device.Advance(TimeSpan.FromSeconds(seconds));
        World.RunFrames(2);
    }

    /// <summary>Closes what the test left open (full-screen screens count themselves process-wide), then the game.</summary>
    public void Dispose()
    {
        foreach (string panel in new[] { HeroBuyExpPopup.PanelName, HeroAbilityInfoPopup.PanelName, HeroesScreen.PanelName })
        {
            Ui.Hide(panel);
        }

        World.Dispose();
    }
}

/// <summary>The heroes screen: its opening, paging, closing, and its summon area through its buttons.</summary>
[Collection("Runtime")]
public class HeroesScreenTests
{
    [Fact]
    public void The_initial_hero_is_the_knight_unless_nothing_calls_for_it_and_the_mages_next_timed_summon_is_an_ad()
    {
        using var g = new HeroesGame();

        // Shipped rows with no timed hero out: [0, -1, 20]; the index 1 of that situation makes the next summon an ad.
        (int KnightPoints, int MageIndex, bool TimedHeroOut, string Expected)[] cases =
        [
            (0, 1, false, "mage"),
            (0, 0, false, "knight"),
            (0, 2, false, "knight"),
            (1, 1, false, "knight"),
            (0, 1, true, "knight"),
        ];
        foreach ((int points, int mageIndex, bool knightOut, string expected) in cases)
        {
            Data.Meta.Heroes.AbilityPoints.Value["knight"] = points;
            Data.Meta.Heroes.HeroCostIndexes.Value = new List<int> { mageIndex, 0, 0 };
            if (knightOut && !g.Heroes.Summon.IsHeroSummoned("merchant"))
            {
                g.SummonNow("merchant", TimeSpan.FromMinutes(5));
                Data.Meta.Heroes.HeroCostIndexes.Value = new List<int> { mageIndex, 0, 0 };
            }

            string[] heroes = Data.Configs.HeroesConfig!.AvailableHeroes;
            Assert.True(expected == heroes[HeroSelectorSubpanel.GetInitialHeroIndex()], $"{points} points, mage index {mageIndex}, timed hero out {knightOut}");
        }
    }

    [Fact]
    public void The_heroes_button_opens_the_screen_once_paging_wraps_both_ways_and_closing_leaves_no_listener()
    {
        using var g = new HeroesGame();
        List<HeroesScreenShown> shown = g.Record<HeroesScreenShown>();
        List<HeroSelectorSubpanel.HeroSelectedEvent> selected = g.Record<HeroSelectorSubpanel.HeroSelectedEvent>();
        int before = Service.GlobalEvent!.GetListenersCount<HeroSelectorSubpanel.HeroSelectedEvent>() - 1;

        HeroesScreen screen = g.Open();
        g.Open();
        Assert.Single(shown);
        Assert.Equal(new[] { "knight" }, selected.Select(e => e.HeroId));
        Assert.Equal(UiTexts("UI.HeroesScreen.Title"), screen.Panel.Bind<LocalisedLabelBind>("Title").Text);

        HeroSelectorSubpanel selector = screen.HeroesSubpanel.SelectorSubpanel;
        selector.ButtonLeft.InvokeButtonClick();
        selector.ButtonRight.InvokeButtonClick();
        selector.ButtonRight.InvokeButtonClick();
        selector.ButtonRight.InvokeButtonClick();
        selector.ButtonRight.InvokeButtonClick();
        Assert.Equal(new[] { "knight", "mage", "knight", "merchant", "mage", "knight" }, selected.Select(e => e.HeroId));

        // Both content parts follow every announcement: the panel shows the hero, the summon area rebuilt for it.
        Assert.Equal("knight", screen.HeroesSubpanel.SelectedHeroId);
        g.World.RunFrames(1);
        Assert.Equal(1, screen.HeroesSubpanel.SelectorSubpanel.ModelRoot.ChildCount);
        Assert.IsType<AlreadySummonedPermanentlySubpanel>(Assert.Single(screen.SummonButtonsSubpanel.SummonSubpanels));

        screen.CloseButton.InvokeButtonClick();
        Assert.False(g.Ui.IsShown(HeroesScreen.PanelName));
        Assert.Equal(before, Service.GlobalEvent!.GetListenersCount<HeroSelectorSubpanel.HeroSelectedEvent>() - 1);
        BootedGame.AssertOnlyKnownErrors(g.World);
    }

    [Fact]
    public void A_locked_hero_is_drawn_grey_with_its_unlock_level_and_cannot_be_summoned()
    {
        using var g = new HeroesGame(unlocked: "knight,merchant");
        HeroesScreen screen = g.Open();
        g.Select(screen, "mage");
        g.World.RunFrames(1);

        HeroSelectorSubpanel selector = screen.HeroesSubpanel.SelectorSubpanel;
        Assert.True(selector.IsLockedShown);
        var renderers = new List<Halvorn.Engine.Renderer>();
        selector.ModelRoot.SceneObject.GetComponentsInChildren(renderers, true);
        Assert.NotEmpty(renderers);
        Assert.All(renderers, r => Assert.Equal(0f, r.Material!.GetFloat("_Saturation")));
        Assert.All(renderers, r => Assert.Equal(5, r.SceneObject.Layer));
        UnavailableSummonSubpanel unavailable = Assert.IsType<UnavailableSummonSubpanel>(Assert.Single(screen.SummonButtonsSubpanel.SummonSubpanels));
        Assert.Contains("Mage", unavailable.Text, StringComparison.Ordinal);

        g.Select(screen, "knight");
        g.World.RunFrames(1);
        Assert.False(selector.IsLockedShown);
        selector.ModelRoot.SceneObject.GetComponentsInChildren(renderers, true);
        Assert.All(renderers, r => Assert.Equal(1f, r.Material!.GetFloat("_Saturation")));
    }

    [Fact]
    public void The_summon_area_offers_by_the_heroes_on_the_field()
    {
        using var g = new HeroesGame();
        HeroesScreen screen = g.Open();
        IReadOnlyList<ISubpanelController> Offers() => g.Screen!.SummonButtonsSubpanel.SummonSubpanels;

        // Nobody out: the timed offer (free at the first index) and the long one.
        g.Select(screen, "merchant");
        Assert.Equal(new[] { typeof(SummonForTimeSubpanel), typeof(SummonLongTimeSubpanel) }, Offers().Select(o => o.GetType()));
        SummonForTimeSubpanel timed = (SummonForTimeSubpanel)Offers()[0];
        FreePriceButton free = Assert.IsType<FreePriceButton>(timed.Button);
        Assert.StartsWith(UiTexts("UI.HeroesScreen.SummonButton.SummonText") + " (", free.Text, StringComparison.Ordinal);
        Assert.EndsWith("\n" + UiTexts("UI.HeroesScreen.SummonButton.SummonFree"), free.Text, StringComparison.Ordinal);
        SummonLongTimeSubpanel longOffer = (SummonLongTimeSubpanel)Offers()[1];
        Assert.Equal(Data.Configs.HeroesConfig!.GetHeroLongtimeSummonCost("merchant"), longOffer.Button.CrystalsCount);

        // A timed mage out: the merchant gets only the long offer; the mage says it is out, with its time left.
        // The hero landing closes the screen; it is opened again.
        g.SummonNow("mage", TimeSpan.FromMinutes(3));
        Assert.Null(g.Screen);
        screen = g.Open();
        g.Select(screen, "merchant");
        Assert.IsType<SummonLongTimeSubpanel>(Assert.Single(Offers()));
        g.Select(screen, "mage");
        AlreadySummonedForTimeSubpanel already = Assert.IsType<AlreadySummonedForTimeSubpanel>(Assert.Single(Offers()));
        Assert.StartsWith(UiTexts("UI.HeroScreen.TimeLeftTitle") + "\n<sprite=13> ", already.Text, StringComparison.Ordinal);

        // The mage's entity leaving the field rebuilds the area into the offers (the long one: no timed hero is out now).
        g.Advance(181);
        Assert.False(g.Heroes.Summon.IsHeroSummoned("mage"));
        Assert.Equal(new[] { typeof(SummonForTimeSubpanel), typeof(SummonLongTimeSubpanel) }, Offers().Select(o => o.GetType()));

        // The gifted knight is only told to be on the field for good.
        g.Select(screen, "knight");
        Assert.IsType<AlreadySummonedPermanentlySubpanel>(Assert.Single(Offers()));
    }

    [Fact]
    public void A_timed_price_below_minus_one_shows_the_unavailable_offer_instead_of_a_price_button()
    {
        using var g = new HeroesGame();
        string json = Halvorn.Engine.Resources.Load<Halvorn.Engine.TextAsset>("Configs/" + HeroesConfig.Key)!.Text;
        var config = Newtonsoft.Json.Linq.JObject.Parse(json);
        config["Heroes"]![1]!["SummonCosts"]!["SummonForTimeCosts"]![0]!["SummonCostsLine"]![0] = -5;
        Data.Configs.HeroesConfig = new HeroesConfig(config.ToString());

        HeroesScreen screen = g.Open();
        g.Select(screen, "merchant");
        SummonForTimeSubpanel timed = Assert.IsType<SummonForTimeSubpanel>(screen.SummonButtonsSubpanel.SummonSubpanels[0]);
        Assert.Null(timed.Button);
        Assert.True(timed.Panel.Transform.Find("Unavailable")!.SceneObject.ActiveSelf);
        Assert.False(timed.Panel.Transform.Find("ButtonFree")!.SceneObject.ActiveSelf);
    }

    public static TheoryData<int, int, CostType, int, string> PaidSummons => new()
    {
        // cost index with no timed hero out, crystals owned, cost type, analytics cost, currency
        { 0, 0, CostType.Free, 0, "free" },
        { 2, 50, CostType.Crystals, 20, "crystalls" },
    };

    [Theory]
    [MemberData(nameof(PaidSummons))]
    public void A_paid_timed_summon_reports_the_cost_read_before_it_and_closes_the_screen_in_the_next_frame(int index, int crystals, CostType type, int cost, string currency)
    {
        using var g = new HeroesGame();
        using var recorder = new AnalyticsRecorder();
        Data.Meta.Heroes.HeroCostIndexes.Value = new List<int> { index, 0, 0 };
        Data.Meta.Crystals.CrystalsCount.Value = crystals;
        HeroesScreen screen = g.Open();
        g.Select(screen, "merchant");
        SummonForTimeSubpanel timed = Assert.IsType<SummonForTimeSubpanel>(screen.SummonButtonsSubpanel.SummonSubpanels[0]);
        Assert.Equal(type, timed.CostType);
        TimeSpan lifetime = g.Heroes.Summon.GetTemporalSummonLifetime("merchant");

        switch (timed.Button)
        {
            case FreePriceButton f: f.ButtonAction.InvokeButtonClick(); break;
            case CrystalsPriceButton c: c.ButtonAction.InvokeButtonClick(); break;
            default: throw new InvalidOperationException("unexpected button " + timed.Button);
        }

        // The request is made; the screen waits for the hero to land.
        Assert.True(g.Ui.IsShown(HeroesScreen.PanelName));
        Assert.Equal(crystals - cost, Data.Meta.Crystals.CrystalsCount.Value);
        object?[] report = Assert.Single(recorder.Tagged("hero_summon"));
        var payload = Newtonsoft.Json.Linq.JObject.Parse((string)report[5]!);
        Assert.Equal((cost, currency, "heroes_screen", lifetime.TotalSeconds),
            (Convert.ToInt32(report[2], System.Globalization.CultureInfo.InvariantCulture), (string)payload["currency"]!, (string)payload["source"]!, (double)payload["summon_time_total"]!));
        g.World.RunFrames(2);
        Assert.True(g.Heroes.Summon.IsHeroSummonedForTime("merchant"));
        Assert.False(g.Ui.IsShown(HeroesScreen.PanelName));
    }

    [Fact]
    public void With_no_free_tile_every_hero_is_unavailable_even_one_on_the_field_and_a_freed_tile_brings_the_offers_back()
    {
        using var g = new HeroesGame();
        CreateUnitService units = Service.TryGet<CreateUnitService>()!;
        var locked = new List<Halvorn.Engine.Vector2Int>();
        while (units.FindEmptyPlaceForUnit(out Halvorn.Engine.Vector2Int tile) && locked.Count < 200)
        {
            Service.Mappings!.TilesLockMap.LockPosition(tile);
            locked.Add(tile);
        }

        Assert.NotEmpty(locked);
        Assert.False(HeroSummonButtonsSubpanel.HasPlaceToSummonHero());
        HeroesScreen screen = g.Open();
        IReadOnlyList<ISubpanelController> Offers() => g.Screen!.SummonButtonsSubpanel.SummonSubpanels;

        // The free-tile test comes before the on-the-field ones: the gifted knight is unavailable too.
        foreach (string heroId in new[] { "knight", "merchant", "mage" })
        {
            g.Select(screen, heroId);
            UnavailableSummonSubpanel unavailable = Assert.IsType<UnavailableSummonSubpanel>(Assert.Single(Offers()));
            Assert.Contains(UiTexts(Data.Configs.HeroesConfig!.GetHeroName(heroId)), unavailable.Text, StringComparison.Ordinal);
        }

        // One tile freed: the next hero shown gets its offers again, and nobody was summoned meanwhile.
        Service.Mappings!.TilesLockMap.TryUnlockPosition(locked[^1]);
        g.Select(screen, "merchant");
        Assert.Equal(new[] { typeof(SummonForTimeSubpanel), typeof(SummonLongTimeSubpanel) }, Offers().Select(o => o.GetType()));
        Assert.False(g.Heroes.Summon.IsHeroSummoned("merchant"));
        g.Select(screen, "knight");
        Assert.IsType<AlreadySummonedPermanentlySubpanel>(Assert.Single(Offers()));
    }

    [Fact]
    public void An_advert_paid_timed_summon_needs_a_watched_advert_reports_it_as_rewarded_and_closes_the_screen()
    {
        using var g = new HeroesGame();
        using var recorder = new AnalyticsRecorder();

        // The shipped timed prices with no timed hero out are [0, -1, 20]: the second one is an advert.
        Data.Meta.Heroes.HeroCostIndexes.Value = new List<int> { 1, 0, 0 };
        HeroesScreen screen = g.Open();
        g.Select(screen, "merchant");
        SummonForTimeSubpanel timed = Assert.IsType<SummonForTimeSubpanel>(screen.SummonButtonsSubpanel.SummonSubpanels[0]);
        Assert.Equal(CostType.Ads, timed.CostType);
        AdsPriceButton ads = Assert.IsType<AdsPriceButton>(timed.Button);
        Assert.Equal(Data.Configs.HeroesConfig!.GetHeroAdsPlacement("merchant"), ads.Placement);
        TimeSpan lifetime = g.Heroes.Summon.GetTemporalSummonLifetime("merchant");

        // No advert to show: the button is off and a press does nothing. (The recorder's SDK is the one installed.)
        var sdk = (Halvorn.Platform.Sdk.DesktopVelbrinSdk)Client.Scripts.Korvath.Sdk.Velbrin.Sdk;
        sdk.SetPlacementAvailable(ads.Placement, false);
        g.World.RunFrames(1);
        Assert.False(ads.ButtonAction.IsInteractable);
        ads.InvokeAdsButton();
        g.World.RunFrames(3);
        Assert.False(g.Heroes.Summon.IsHeroSummoned("merchant"));
        Assert.Empty(recorder.Tagged("hero_summon"));

        // With an advert the press shows it; a skipped one earns nothing: no hero, no report, the screen stays.
        sdk.SetPlacementAvailable(ads.Placement, true);
        g.World.RunFrames(1);
        Assert.True(ads.ButtonAction.IsInteractable);
        Halvorn.Engine.UI.Button? Shown(string button) =>
            sdk.AdPanel?.Transform.Find("Window/" + button) is { } t && t.SceneObject.ActiveInHierarchy ? t.SceneObject.GetComponent<Halvorn.Engine.UI.Button>() : null;
        Halvorn.Engine.UI.Button? Finished() => Shown("FinishedButton");
        ads.ButtonAction.InvokeButtonClick();
        Assert.Equal(ads.Placement, sdk.ShowingPlacement);
        Shown("SkipButton")!.InvokeClick();
        g.World.RunFrames(3);
        Assert.False(g.Heroes.Summon.IsHeroSummoned("merchant"));
        Assert.Empty(recorder.Tagged("hero_summon"));
        Assert.True(g.Ui.IsShown(HeroesScreen.PanelName));

        // Watched to its end: the hero comes with the advert's cost read before the summon, and the screen closes.
        ads.ButtonAction.InvokeButtonClick();
        Assert.True(g.World.RunUntil(() => Finished() != null, 60 * 5), "the advert never finished");
        Assert.False(g.Heroes.Summon.IsHeroSummoned("merchant"));
        Finished()!.InvokeClick();
        Assert.True(g.World.RunUntil(() => g.Heroes.Summon.IsHeroSummonedForTime("merchant"), 10), "no merchant after the advert: " + g.World.ErrorText);
        object?[] report = Assert.Single(recorder.Tagged("hero_summon"));
        var payload = Newtonsoft.Json.Linq.JObject.Parse((string)report[5]!);
        Assert.Equal((1, "rewarded", "heroes_screen", lifetime.TotalSeconds),
            (Convert.ToInt32(report[2], System.Globalization.CultureInfo.InvariantCulture), (string)payload["currency"]!, (string)payload["source"]!, (double)payload["summon_time_total"]!));
        g.World.RunFrames(2);
        Assert.False(g.Ui.IsShown(HeroesScreen.PanelName));
        BootedGame.AssertOnlyKnownErrors(g.World);
    }

    [Fact]
    public void The_bank_opening_and_a_hero_landing_from_elsewhere_close_the_screen()
    {
        using var g = new HeroesGame();
        g.Open();
        Service.GlobalEvent!.Dispatch(new BankScreenShownEvent());
        Assert.False(g.Ui.IsShown(HeroesScreen.PanelName));

        g.Open();
        Service.GlobalEvent!.Dispatch(new HeroSummonedEvent("merchant"));
        Assert.False(g.Ui.IsShown(HeroesScreen.PanelName));
        Assert.Equal(0, g.Ui.FullScreenPanelsOpen);
    }

    internal static string UiTexts(string key) => LocalisedTextSource.Get(key);

    internal static int FindHero(string heroId)
    {
        foreach (int hero in Data.Battle.Empty.World!.Filter<Client.Scripts.Korvath.Components.HeroComponent>().End())
        {
            if (Data.Battle.Pools.IdPool.Get(hero).Id == heroId)
            {
                return hero;
            }
        }

        return -1;
    }
}
