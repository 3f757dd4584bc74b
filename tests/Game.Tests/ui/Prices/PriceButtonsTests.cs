/*
 * Builds price buttons from their templates and checks when each can be pressed, what a press
 * takes from the balance and which callbacks it raises. NewWorld starts the services and the SDK
 * with adverts that succeed, and Create makes a button and binds it to a panel; a test then
 * subscribes, calls Setup and presses. Balances live in static Data and advert availability in the
 * world's SDK, so a button follows a change only once a frame has run. The last test drives
 * PricesSubpanel, which picks a button by source type and passes its results on as its own events.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Sdk;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Game.Tests.Ui.Popups;

namespace Halvorn.Game.Tests.Ui.Prices;

/// <summary>The price buttons over their shipped templates: affordability, presses and their callbacks, adverts, and the prices subpanel.</summary>
[Collection("Runtime")]
public class PriceButtonsTests
{
    private const string Placement = "ad_rewarded_generator";

    /// <summary>
    /// These strings select the button type, the setup call and the balance field. The helpers
    /// treat anything other than "gold" as hammers, so a new kind needs a branch of its own in each
    /// of them.
    /// </summary>
    public static TheoryData<string> BalanceKinds => new() { "gold", "hammers" };

    [Theory]
    [MemberData(nameof(BalanceKinds))]
    public void ABalanceButtonIsInteractableFromItsCostOnAndAPressTakesExactlyIt(string kind)
    {
        using var world = NewWorld();
        SetBalance(kind, 99);
        BalancePriceButton button = kind == "gold" ? Create<SoftPriceButton>(world) : Create<HammersPriceButton>(world);
        var results = new List<bool>();
        button.EventFinishedCallback += results.Add;
        // The two kinds share a base class for pressing and refreshing but not a Setup signature:
        // the hammers button also takes a name before its texts.
        if (button is SoftPriceButton soft)
        {
            soft.Setup(100, "100", "100");
        }
        else
        {
            ((HammersPriceButton)button).Setup(100, "Generator", "100", "100");
        }

        Assert.False(button.ButtonAction.IsInteractable);
        Assert.True(button.IsDisabledShown);
        // At 99 against a cost of 100 the press still reports back, with false, and leaves the
        // balance as it was.
        button.ButtonAction.InvokeButtonClick();
        Assert.Equal(new[] { false }, results);
        Assert.Equal(99d, Balance(kind));

        SetBalance(kind, 100);
        // Changing the balance alone does not update the button; the frame lets it compare 100
        // with its cost, and an equal amount is enough.
        world.RunFrames(1);
        Assert.True(button.ButtonAction.IsInteractable);
        Assert.False(button.IsDisabledShown);

        // Turned off by its owner, it is back at the next refresh.
        button.SetInteractable(false);
        Assert.False(button.ButtonAction.IsInteractable);
        world.RunFrames(1);
        Assert.True(button.ButtonAction.IsInteractable);

        // The full cost of 100 is taken from 100, which leaves 0 for the de-initialised check that
        // follows.
        button.ButtonAction.InvokeButtonClick();
        Assert.Equal(new[] { false, true }, results);
        Assert.Equal(0d, Balance(kind));

        // De-initialised, it neither refreshes (a live one would cover itself at a balance of 0) nor reacts.
        button.DeInit();
        world.RunFrames(1);
        Assert.False(button.IsDisabledShown);
        button.ButtonAction.InvokeButtonClick();
        Assert.Equal(2, results.Count);
    }

    [Fact]
    public void ACrystalButtonStaysInteractableAndAFailedPressRaisesNoCallback()
    {
        using var world = NewWorld();
        Data.Meta.CurrentLevel.Value = 1;
        Data.Meta.Crystals.CrystalsCount.Value = 5;
        CrystalsPriceButton button = Create<CrystalsPriceButton>(world);
        var results = new List<bool>();
        button.EventFinishedCallback += results.Add;
        // The second argument drops the amount: false gives the sprite and "10", true gives the
        // sprite alone.
        string text = CrystalsPriceButton.CreateText(10, false);
        button.Setup(10, "Generator", BankOpenReason.NotEnoughCrystals, text, text);

        Assert.Equal("<sprite=2> 10", button.EnabledText);
        Assert.Equal("<sprite=2>", CrystalsPriceButton.CreateText(10, true));
        // With 5 crystals against a cost of 10 the button looks disabled yet can be pressed. The
        // balance buttons differ on both counts: they stop being interactable, and a press they
        // refuse reports false where this one reports nothing.
        Assert.True(button.IsDisabledShown);
        Assert.True(button.ButtonAction.IsInteractable);
        button.ButtonAction.InvokeButtonClick();
        Assert.Empty(results);
        Assert.Equal(5, Data.Meta.Crystals.CrystalsCount.Value);

        Data.Meta.Crystals.CrystalsCount.Value = 12;
        world.RunFrames(1);
        Assert.False(button.IsDisabledShown);
        // 12 crystals less the cost of 10 leave the 2 checked below.
        button.ButtonAction.InvokeButtonClick();
        Assert.Equal(new[] { true }, results);
        Assert.Equal(2, Data.Meta.Crystals.CrystalsCount.Value);
        button.DeInit();
    }

    [Fact]
    public void AnAdvertButtonFollowsTheAdvertsAvailabilityAndKeepsItsOwnersInteractableState()
    {
        using var world = NewWorld();
        world.World.Sdk.SetPlacementAvailable(Placement, false);
        AdsPriceButton button = Create<AdsPriceButton>(world);
        // Both events write to one list, so the order of click and result is checked as well as
        // their number.
        var log = new List<string>();
        button.EventClick += () => log.Add("click");
        button.EventFinishedCallback += ok => log.Add("finished " + ok);
        button.Setup(Placement, "on", "off");

        Assert.False(button.Enabled);
        Assert.False(button.ButtonAction.IsInteractable);
        // Without an available advert the press is dropped before the click event, so neither
        // callback runs.
        button.InvokeAdsButton();
        Assert.Empty(log);

        world.World.Sdk.SetPlacementAvailable(Placement, true);
        world.RunFrames(1);
        Assert.True(button.Enabled);
        Assert.True(button.ButtonAction.IsInteractable);
        button.SetInteractable(false);
        // Two refreshes pass and the button stays off, whereas a balance button turned off in the
        // same way comes back after one frame.
        world.RunFrames(2);
        Assert.False(button.ButtonAction.IsInteractable);
        button.SetInteractable(true);
        world.RunFrames(1);
        Assert.True(button.ButtonAction.IsInteractable);

        // Of two availability queries the last one added decides.
        button.FuncIsClickAvailable += () => true;
        button.FuncIsClickAvailable += () => false;
        button.InvokeAdsButton();
        Assert.Empty(log);
        Assert.False(button.CheckIsAvailableClick());
        button.DeInit();

        // A new button is needed because the first one still carries the query that answers false.
        // The log is empty up to here, so a count of 2 means one click and one result.
        AdsPriceButton second = Create<AdsPriceButton>(world);
        second.EventClick += () => log.Add("click");
        second.EventFinishedCallback += ok => log.Add("finished " + ok);
        second.Setup(Placement, "on", "off");
        second.InvokeAdsButton();
        world.RunUntil(() => log.Count == 2, 30);
        Assert.Equal(new[] { "click", "finished True" }, log);

        // Its object destroyed under it, the button says so once and stops.
        SceneObject.Destroy(second.Panel.Transform.Find("ButtonObj")!.SceneObject);
        world.RunFrames(3);
        Assert.Single(world.World.Log.Errors, e => e.Contains("AdsPriceButton was destroyed! _placement=" + Placement, StringComparison.Ordinal));
        Assert.Equal(string.Empty, second.Placement);
    }

    [Fact]
    public void TheFreeButtonCarriesTheCrystalButtonsIdAndAlwaysPays()
    {
        using var world = NewWorld();
        FreePriceButton button = Create<FreePriceButton>(world);
        var results = new List<bool>();
        button.EventFinishedCallback += results.Add;
        button.Setup("Free");

        button.ButtonAction.InvokeButtonClick();

        Assert.Equal(CrystalsPriceButton.Id, button.ButtonAction.ButtonId);
        Assert.Equal("Free", button.Text);
        Assert.Equal(new[] { true }, results);
    }

    [Fact]
    public void ThePricesSubpanelShowsTheMatchingButtonAndAnEarlierOneStopsOnARepeatedSetup()
    {
        using var world = NewWorld();
        // More than the price of 20, so if the replaced crystal button still reacted to a press,
        // the balance would drop to 30 and show it.
        Data.Meta.Crystals.CrystalsCount.Value = 50;
        world.World.Sdk.SetPlacementAvailable(Placement, true);
        PricesSubpanel prices = world.Ui.CreateSubpanel<PricesSubpanel>("PricesSubpanel", world.Ui.RootTransform);
        var log = new List<string>();
        prices.EventClicked += () => log.Add("clicked");
        prices.EventCompleted += () => log.Add("completed");
        prices.EventFailed += () => log.Add("failed");

        // The source type picks the button class: hard currency gives the crystal button, adverts
        // the advert button, and free the free button.
        prices.Setup(SourceType.HardCurrency, Placement, "Generator", BankOpenReason.NotEnoughCrystals, 20, false, false);
        var crystals = Assert.IsType<CrystalsPriceButton>(prices.PriceButton);
        Assert.True(crystals.Panel.SceneObject.ActiveSelf);

        prices.Setup(SourceType.Ads, Placement, "Generator", BankOpenReason.NotEnoughCrystals, 20, false, true);
        var ads = Assert.IsType<AdsPriceButton>(prices.PriceButton);
        Assert.False(crystals.Panel.SceneObject.ActiveSelf);
        // The replaced button is pressed directly, past its hidden panel, to show that it neither
        // spends crystals nor reports through the subpanel any more.
        crystals.ButtonAction.InvokeButtonClick();
        Assert.Equal(50, Data.Meta.Crystals.CrystalsCount.Value);
        Assert.Empty(log);

        // Hidden on the press, it stays hidden after a watched advert.
        world.RunFrames(1);
        ads.InvokeAdsButton();
        Assert.False(ads.Panel.SceneObject.ActiveSelf);
        world.RunUntil(() => log.Count == 2, 30);
        Assert.Equal(new[] { "clicked", "completed" }, log);
        Assert.False(ads.Panel.SceneObject.ActiveSelf);

        // A source without a button is logged and changes nothing.
        prices.Setup(SourceType.SoftCurrency, Placement, "Generator", BankOpenReason.NotEnoughCrystals, 20, false, false);
        Assert.Same(ads, prices.PriceButton);
        Assert.Single(world.World.Log.Errors, e => e.Contains("PricesSubpanel", StringComparison.Ordinal));

        prices.Setup(SourceType.Free, Placement, "Generator", BankOpenReason.NotEnoughCrystals, 0, false, false);
        ((FreePriceButton)prices.PriceButton!).ButtonAction.InvokeButtonClick();
        Assert.Equal("completed", log[^1]);
        prices.DeInit();
        Assert.Null(prices.PriceButton);
    }

    /// <summary>
    /// The order matters: the world comes first, then the global service and the SDK, then a frame
    /// before any button is made. Money is static and is set to zero last, so each test starts from
    /// a known amount. The caller owns the world and disposes it.
    /// </summary>
    private static PopupWorld NewWorld()
    {
        var world = new PopupWorld("""{ "sdk": { "framesPerStage": 0 }, "ads": { "mode": "instant-success" } }""");
        GlobalService.Create();
        Velbrin.Init(new Halvorn.Platform.Sdk.VelbrinConfig());
        world.RunFrames(1);
        Data.Battle.Empty.MoneyCount.Value = LargeNumber.Zero;
        return world;
    }

    /// <summary>
    /// Loads the template named after the button class, for example "Templates/Ui/SoftPriceButton",
    /// and places it under the UI root. Init binds the button to the panel; Setup is left to the
    /// caller, so callbacks can be added before it.
    /// </summary>
    private static T Create<T>(PopupWorld world)
        where T : BasePriceButton, new()
    {
        string name = typeof(T) == typeof(AdsPriceButton) ? "AdsPriceButton" : typeof(T).Name;
        Template template = Resources.Load<Template>("Templates/Ui/" + name)!;
        Panel panel = template.Instantiate(world.Ui.RootTransform).GetComponent<Panel>()!;
        var button = new T();
        button.Init(panel);
        return button;
    }

    /// <summary>
    /// Writes only the stored amount. A button that is already set up shows the change after the
    /// next frame, so tests run one before checking it.
    /// </summary>
    private static void SetBalance(string kind, int amount)
    {
        if (kind == "gold")
        {
            Data.Battle.Empty.MoneyCount.Value = new LargeNumber(amount);
        }
        else
        {
            Data.Meta.HammersCount.Value = new LargeNumber(amount);
        }
    }

    /// <summary>
    /// The first Value reads the stored LargeNumber and the second its double.
    /// </summary>
    private static double Balance(string kind) => kind == "gold" ? Data.Battle.Empty.MoneyCount.Value.Value : Data.Meta.HammersCount.Value.Value;
}
