/*
 * Drives the debug menu the way a person would: each test boots the game, opens a page by its
 * title, works its widgets by their labels, and then reads the outcome from the services, settings
 * or component pools. Several controls only put a request component on an entity, which the game's
 * systems take up on later frames. A test that wants to see the request therefore calls the
 * submenu method directly, and one that wants the result presses or types and lets frames run.
 * Booted state is reached through statics such as Data, Service and Application, and the tests
 * share the "Runtime" collection, so xUnit doesn't run them in parallel with one another.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Dynamite;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Controllers;
using Client.Scripts.Korvath.DebugMenu;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Ui;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Engine.UI;
using Halvorn.Game.Tests.Foundation.Startup;
using Halvorn.Game.Tests.World.Level;
using static Halvorn.Game.Tests.Debug.DebugPageKit;

namespace Halvorn.Game.Tests.Debug;

/// <summary>
/// The main page's page entries and the pages that act on the field and the device (heroes, baffer, cards, spawn,
/// buildings, generator, performance), on the booted game against its real services.
/// </summary>
[Collection("Runtime")]
public class FieldPagesGameTests
{
    /// <summary>
    /// Order and spelling both count: the main page must show these rows as one unbroken run, and
    /// the text after "&gt; " must equal the page's registered title, so "&gt; Cloud Save" stands
    /// for "Cloud Save". A new page needs its entry here at the same position.
    /// </summary>
    private static readonly string[] _pageEntries =
    [
        "> Cheats", "> Baffer", "> Heroes", "> Offers", "> Performance", "> Cards", "> Cloud Save", "> Portal", "> Fortune Wheel",
        "> Chests", "> Bot", "> Race event", "> Hud Bonus", "> One time OfferGems", "> Buildings", "> Generator",
    ];

    /// <summary>
    /// Copies the matching entity ids into a list, so the result is a snapshot: it can be counted
    /// again or indexed after frames have run, but it doesn't follow entities created or removed
    /// since.
    /// </summary>
    private static List<int> Entities<T>(EcsWorld world)
        where T : struct
    {
        var found = new List<int>();
        foreach (int e in world.Filter<T>().End())
        {
            found.Add(e);
        }

        return found;
    }

    [Fact]
    public void TheMainPageListsSpawnAmongTheResourcesAndThePagesInTheirOrderAndEveryPageBuildsCleanly()
    {
        using StartupWorld world = BootedGame.Boot(out _, out _);
        DDMMain menu = OpenPage(world, DDMMain.MainTitle);
        List<string> rows = RowTexts(menu);
        Assert.Equal("> Spawn", rows[rows.IndexOf("Reset resources") + 1]);
        // The position of "> Cheats" anchors both checks below: 16 entries are compared from
        // there, and the row right behind them, at first + 16, must be the popup button.
        int first = rows.IndexOf("> Cheats");
        Assert.Equal(_pageEntries, rows.Skip(first).Take(_pageEntries.Length));
        Assert.Equal("Return x2 popup", rows[first + _pageEntries.Length]);

        // Every page opens by its title, from the command line's option as from its entry, and builds without an error.
        Assert.Equal(_pageEntries.Select(e => e[2..]).Prepend("Spawn"), DDMMain.Pages.Select(p => p.Title));
        foreach (DebugPageEntry page in DDMMain.Pages)
        {
            Assert.True(menu.OpenPage(page.Title));
            // The frame lets a freshly built page go through an update, so errors that only show
            // up there reach the log checked after the loop.
            world.RunFrames(1);
            Assert.Equal(page.Title, menu.CurrentPage!.Header);
            Assert.True(menu.CurrentPage.ContentParent.ChildCount > 0, page.Title + " is empty");
            // Leaves the page before the next one is opened, so each title is opened from the same
            // starting point.
            menu.BackMenu();
        }

        world.RunFrames(1);
        BootedGame.AssertOnlyKnownErrors(world);

        // Without the HUD bonus and its portal use the main page leaves its entry out.
        menu.CloseMenu();
        // Both values have to be zero before the page is opened again, because the rows are put
        // together on opening; the menu still on screen would keep its old entry.
        RemoteConfigWrapper.RemoteConfig.HudBonusActive = 0;
        RemoteConfigWrapper.RemoteConfig.HudBonusForPortal = 0;
        DDMMain again = OpenPage(world, DDMMain.MainTitle);
        Assert.DoesNotContain("> Hud Bonus", RowTexts(again));
        // The entry that follows the omitted one must still be there, which shows that the list
        // goes on after the gap instead of ending at it.
        Assert.Contains("> One time OfferGems", RowTexts(again));
    }

    [Fact]
    public void TheShippedTablesHoldWhatThePagesList()
    {
        using StartupWorld world = BootedGame.Boot(out _, out _);
        // Superset takes the required subset first: each id the code knows must be in the shipped
        // table, while the table may hold further abilities.
        Assert.Superset(HeroAbilitiesConfig.HeroAbilityIds.All.ToHashSet(), Data.Configs.HeroAbilitiesConfig!.AllAbilities.ToHashSet());
        // The checks from here on guard against empty lists: a page fed by an empty table would
        // still open, but with nothing to choose from.
        Assert.NotEmpty(Data.Configs.HudBonusConfig!.RewardsData!.Rewards!);
        Assert.NotEmpty(Data.Configs.OfferGemsConfig!.Data!.BalanceParams);
        Assert.NotEmpty(Data.Configs.ChestTypesConfig!.ChestTypes);
        Assert.NotEmpty(Data.Configs.GeneratorConfig!.Generators);
        Assert.NotEmpty(Data.Configs.RewardPiecesConfig!.AllPieceIds);
        Assert.NotEmpty(Data.Configs.OfferConfig!.Data!.Items);
    }

    [Fact]
    public void TheHeroesPageSetsAbilityLevelsAsTypedAndAsksForPermanentHeroes()
    {
        using StartupWorld world = BootedGame.Boot(out _, out DefaultBattleController battle);
        HeroService heroes = Service.Require<HeroService>(nameof(FieldPagesGameTests));
        DDMMain menu = OpenPage(world, HeroesSubmenu.Title);
        Assert.Equal("1", Widget<InputField>(menu, "Mage passive ability level").Text);

        // Every keystroke counts: an emptied field, then 1, then 12; a fraction sets nothing (the field lets no letter in).
        InputField knight = Widget<InputField>(menu, "Knight active ability level");
        var seen = new List<int>();
        // Records the level at each change notice, so the list shows how many of the typed texts
        // were accepted as well as the final value. Of the four texts below only "1" and "12" may
        // raise a notice, giving [1, 12].
        heroes.AbilitiesServiceComponent.DataChanged.Add(() => seen.Add(heroes.AbilitiesServiceComponent.GetAbilityLevel(HeroAbilitiesConfig.HeroAbilityIds.KnightActive)));
        foreach (string text in new[] { string.Empty, "1", "12", "2.5" })
        {
            knight.Text = text;
        }

        Assert.Equal([1, 12], seen);
        Assert.Equal(12, heroes.AbilitiesServiceComponent.GetAbilityLevel(HeroAbilitiesConfig.HeroAbilityIds.KnightActive));
        // Called directly because the input field would filter the letters out before they got
        // this far; the method itself has to reject "7th" as a whole and not take the leading 7.
        HeroesSubmenu.SetAbilityLevel(heroes, "7th", HeroAbilitiesConfig.HeroAbilityIds.KnightActive);
        Assert.Equal(12, heroes.AbilitiesServiceComponent.GetAbilityLevel(HeroAbilitiesConfig.HeroAbilityIds.KnightActive));

        // A knight for good, without a tile: the hero system places it where it finds room (one hero of a kind, so a
        // second knight is dropped there), and the other two spawn buttons bring the merchant and the mage.
        EcsWorld w = battle.World!;
        // Calling the method instead of pressing the button runs no frame, so the request entity
        // is still there to be inspected. No lifetime on it means a permanent hero, and no
        // position means that no tile was asked for.
        HeroesSubmenu.SpawnHero(HeroesIds.KnightId);
        int request = Entities<CreateHeroRequestComponent>(w).Single();
        Assert.False(Data.Battle.Pools.CreateHeroRequestPool.Get(request).HasLifetime);
        Assert.Equal(HeroesIds.KnightId, Data.Battle.Pools.IdPool.Get(request).Id);
        Assert.False(Data.Battle.Pools.PositionPool.Has(request));
        world.RunFrames(3);
        // Taken after the first knight has been placed and used as the baseline: another knight
        // must leave it unchanged, while the merchant and the mage add one each, hence first + 2.
        int first = Entities<HeroComponent>(w).Count;
        Assert.True(first > 0);
        Press(world, menu, "Spawn knight");
        Assert.Equal(first, Entities<HeroComponent>(w).Count);
        Press(world, menu, "Spawn merchant");
        Press(world, menu, "Spawn mage");
        List<int> onField = Entities<HeroComponent>(w);
        Assert.Equal(first + 2, onField.Count);

        // Experience and points go to every hero on the field, negative amounts included; letters give nothing.
        string[] ids = onField.Select(e => Data.Battle.Pools.IdPool.Get(e).Id!).ToArray();
        // ToArray fixes the values before anything is typed. The Select in the assertion is only
        // evaluated there, so it reads the new values. "-50" counts once and "lots" not at all, so
        // a hero with 0 experience must end at -50, without a stop at zero.
        int[] exp = ids.Select(heroes.HeroLevelupServiceComponent.GetHeroExp).ToArray();
        Enter(world, menu, "Add exp", "-50");
        Enter(world, menu, "Add exp", "lots");
        Assert.Equal(exp.Select(e => e - 50), ids.Select(heroes.HeroLevelupServiceComponent.GetHeroExp));
        int[] points = ids.Select(heroes.AbilitiesServiceComponent.GetHeroAbilityPoints).ToArray();
        Enter(world, menu, "Add ability points", "3");
        Assert.Equal(points.Select(p => p + 3), ids.Select(heroes.AbilitiesServiceComponent.GetHeroAbilityPoints));

        // A reloading active ability is ready again at once (the knight's unlocks at a later hero level: one is made here).
        int ability = w.NewEntity();
        Data.Battle.Pools.HeroActiveAbilityPool.Add(ability).Activated = true;
        ref CountdownTimerComponent reload = ref Data.Battle.Pools.CountdownTimerPool.Add(ability);
        // Ten minutes is far longer than the few frames run here, so the timer can only be gone
        // because the button removed it, not because it ran out.
        reload.InitialValue = reload.CurrentValue = TimeSpan.FromMinutes(10);
        Press(world, menu, "Reload abilities");
        Assert.False(Data.Battle.Pools.HeroActiveAbilityPool.Get(ability).Activated);
        Assert.False(Data.Battle.Pools.CountdownTimerPool.Has(ability));

        Press(world, menu, "Unlock mage");
        Assert.Contains(HeroesIds.MageId, Data.Meta.Heroes.UnlockedHeroes.Value);
        // Checked here and not at the end, because the last step provokes an error on purpose.
        BootedGame.AssertOnlyKnownErrors(world);

        // An ability the table lacks: an empty field that does nothing, said once.
        var context = new DDMContext(menu, menu.CurrentPage!.ContentParent, Data.Configs.DebugItems!);
        // Built into the content of the page that is still open, so the added field can be found
        // by its label like the page's own.
        HeroesSubmenu.CreateAbilityLevelInput(context, heroes, "archer_active", "Archer active ability level");
        world.RunFrames(1);
        InputField archer = Widget<InputField>(menu, "Archer active ability level");
        Assert.Equal(string.Empty, archer.Text);
        archer.Text = "4";
        Assert.False(heroes.AbilitiesServiceComponent.AbilityLevels.ContainsKey("archer_active"));
        // By now the field has been created and typed into, and together these may log only one
        // error that names the id.
        Assert.Single(world.Log.Errors, e => e.Contains("archer_active", StringComparison.Ordinal));
    }

    [Fact]
    public void TheBafferPresetsReachEveryBafferAndTheCardsPageActsOnTheCollection()
    {
        // The presets are carried out by the cheats, which only a development composition runs.
        using StartupWorld world = BootedGame.Boot(out _, out DefaultBattleController battle, developmentTools: DevelopmentTools.InBuild);
        EcsWorld w = battle.World!;
        DDMMain spawn = OpenPage(world, SpawnSubmenu.Title);
        Press(world, spawn, "Spawn baffer");
        world.RunFrames(3);
        // Single also requires that the field held no other baffer, so the mask checks below look
        // at the one just spawned.
        int baffer = Entities<BafferComponent>(w).Single();
        spawn.CloseMenu();

        DDMMain menu = OpenPage(world, BafferSubmenu.Title);
        // Called directly so that the request stays unprocessed and its mask can be read.
        BafferSubmenu.SetCrossPreset();
        int request = Entities<BafferCheatComponent>(w).Single();
        // The comparison is by sequence, so the order of the four neighbouring offsets matters as
        // well as their values.
        Assert.Equal([new(0, 1), new(1, 0), new(-1, 0), new(0, -1)], Data.Battle.Pools.BafferCheatPool.Get(request).BaffMask!);
        if (DevelopmentTools.InBuild)
        {
            Press(world, menu, "Set Square Preset");
            // The cross request made directly above was still waiting when the square button was
            // pressed. Both must be used up, and the later one must decide the mask.
            Assert.Empty(Entities<BafferCheatComponent>(w));
            Assert.Equal(BafferSubmenu.SquarePreset, Data.Battle.Pools.BafferPool.Get(baffer).BaffMask!);
            // Going back from square to cross shows that the button changes the mask, which a
            // baffer that merely kept its earlier mask would not pass.
            Press(world, menu, "Set Cross Preset");
            Assert.Equal(BafferSubmenu.CrossPreset, Data.Battle.Pools.BafferPool.Get(baffer).BaffMask!);
        }

        menu.CloseMenu();

        CardsMeta cards = Data.Meta.Cards;
        IReadOnlyList<CardInfo> all = Data.Configs.CardsConfig!.AllCards;
        DDMMain page = OpenPage(world, CardsSubmenu.Title);
        Press(world, page, "Unlock card");
        Assert.All(all, c => Assert.True(cards.IsCardUnlocked(c.Id), c.Id));

        string id = all[1].Id;
        Choose(page, "Add cards", id);
        // The count is read once, so the numbers in the table are running totals against it, not
        // single steps: "1.5" and "5x" add nothing, " 7 " is accepted despite its spaces and gives
        // +7, and "-2" brings that down to +5.
        int held = cards.GetCardsCount(id);
        foreach ((string text, int added) in new[] { ("1.5", 0), ("5x", 0), (" 7 ", 7), ("-2", 5) })
        {
            Enter(world, page, "Add cards", text);
            // The typed text is passed as the message, so a failure names the input that caused
            // it.
            Assert.True(held + added == cards.GetCardsCount(id), text);
        }

        Choose(page, "Set cards level", id);
        Enter(world, page, "Set cards level", "3");
        Assert.Equal(3, cards.GetCardLevelOrFirst(id));

        Toggle superBox = Widget<Toggle>(page, "Super box On/Off");
        superBox.IsOn = true;
        Assert.True(Data.Debug.IsPortalSuperBox);
        Toggle skeletons = Widget<Toggle>(page, "Always Exploding skeletons On/Off");
        skeletons.IsOn = true;
        // Read from the stored preferences and not from the debug data, so the switch must also be
        // saved. The default of 0 makes a missing key fail, and renaming the key breaks this
        // check.
        Assert.True(Client.Scripts.Tools.PlayerPrefsWrapper.PlayerPrefs.GetInt("DebugData.IsAlwaysExplodingSkeletons", 0) == 1);
        BootedGame.AssertOnlyKnownErrors(world);
    }

    [Fact]
    public void TheSpawnPageAsksForWarriorsDynamiteAndPiecesOfTheTypedLevel()
    {
        using StartupWorld world = BootedGame.Boot(out _, out DefaultBattleController battle, tutorials: TutorialsAtBoot.Off);
        EcsWorld w = battle.World!;
        Pools pools = Data.Battle.Pools;
        DDMMain menu = OpenPage(world, SpawnSubmenu.Title);

        // Two presses with 3: two level-3 warriors where there is room; the field takes no letters, so nothing more.
        int LevelThree() => Entities<ShapeshifterComponent>(w).Count(e => pools.LevelPool.Get(e).Level == 3);
        // The field may already hold level 3 warriors, so only the difference is checked.
        int before = LevelThree();
        Enter(world, menu, "Spawn shapeshifter of lvl:", "3");
        Enter(world, menu, "Spawn shapeshifter of lvl:", "3");
        Enter(world, menu, "Spawn shapeshifter of lvl:", "x");
        Assert.Equal(before + 2, LevelThree());
        // No request may be left over: the two valid ones have been carried out, and "x" must not
        // have created one that waits.
        Assert.Empty(Entities<CreateUnitRequestComponent>(w));

        // A dynamite of level 0 is still asked for, without a tile, and the bomb system puts it on the field.
        SpawnSubmenu.SpawnDynamite(0);
        // The create request tells the new dynamite apart from other entities that carry the same
        // reward component.
        int dynamite = Entities<DynamiteRewardComponent>(w).Single(e => pools.CreateUnitRequestPool.Has(e));
        Assert.Equal(0, pools.DynamiteRewardPool.Get(dynamite).DynamiteLevel);
        Assert.Equal(SpawnSubmenu.DynamiteBombId, pools.DynamiteRewardPool.Get(dynamite).BombId);
        Assert.False(pools.PositionPool.Has(dynamite));
        world.RunFrames(3);
        // Counted after the first dynamite has landed, so the typed "0" has to add exactly one
        // more; a page that took level 0 for "nothing entered" would fail here.
        int bombs = Entities<BombComponent>(w).Count;
        Assert.True(bombs > 0);
        Enter(world, menu, "Spawn dynamite of lvl: ", "0");
        Assert.Equal(bombs + 1, Entities<BombComponent>(w).Count);

        // A reward piece of the chosen id and level, in a bubble once the switch is on.
        Transform pieceRow = Row(menu, "Spawn reward piece");
        // Nothing is chosen in the list, so the piece must come from the option it starts on,
        // which is expected to be the first.
        string pieceId = Widget<Dropdown>(pieceRow).Options[0];
        // Switched on before the level is entered, because entering it is what spawns the piece
        // and the bubble is decided with it.
        Widget<Toggle>(menu, "Spawn in bubble").IsOn = true;
        Enter(world, menu, pieceRow, "2");
        int piece = Entities<RewardPieceComponent>(w).Single();
        Assert.Equal(pieceId, pools.IdPool.Get(piece).Id);
        Assert.Equal(2, pools.LevelPool.Get(piece).Level);
        Assert.True(pools.RewardPieceBubblePool.Has(piece));
        BootedGame.AssertOnlyKnownErrors(world);
    }

    [Fact]
    public void TheBuildingsPageListsTheOwnedProducersWithBothIntervals()
    {
        using StartupWorld world = BootedGame.Boot(out _, out DefaultBattleController battle, tutorials: TutorialsAtBoot.Off);
        Pools pools = Data.Battle.Pools;
        int tent = Entities<TentComponent>(battle.World!).Single();
        Assert.True(pools.BuildingPool.Get(tent).Owned);
        DDMMain menu = OpenPage(world, BuildingsSubmenu.Title);
        List<string> rows = RowTexts(menu);
        // Taken from the component and not written out as a number, so a change of balance in the
        // tables doesn't break the test.
        double seconds = pools.BuildingProducePool.Get(tent).ProduceInterval.TotalSeconds;
        // The first row is reserved for the card's speed-up and stays empty without the card. That
        // is also why the building's row must be above 0 and not merely found.
        Assert.Equal(string.Empty, rows[0]);
        int at = rows.IndexOf(pools.PersistentIdPool.Get(tent).Id!);
        Assert.True(at > 0, string.Join(" | ", rows));
        // The page formats the number in the current culture, so the expected text must do the
        // same: 2.5 seconds read "2,5" where the comma is the decimal mark.
        Assert.Equal("Produce Interval: " + seconds.ToString(System.Globalization.CultureInfo.CurrentCulture) + " sec", rows[at + 1]);
        Assert.StartsWith("Default Produce Interval: ", rows[at + 2], StringComparison.Ordinal);
        // An empty row closes the building's block, which makes four rows in all: id, current
        // interval, default interval, blank.
        Assert.Equal(string.Empty, rows[at + 3]);
        menu.CloseMenu();

        // With the hard-work card the speed-up heads the page.
        Data.Meta.Cards.UnlockCard(BuildingsSubmenu.HardWorkCard);
        Assert.StartsWith("Perk Hard Work: +", RowTexts(OpenPage(world, BuildingsSubmenu.Title))[0], StringComparison.Ordinal);
    }

    [Fact]
    public void TheGeneratorPageDrivesTheFirstGeneratorAndTheSetChoiceStartsItOver()
    {
        using StartupWorld world = BootedGame.Boot(out _, out DefaultBattleController battle, currentLevel: 7);
        Pools pools = Data.Battle.Pools;
        int generator = Entities<GeneratorComponent>(battle.World!).First();
        DDMMain menu = OpenPage(world, GeneratorSubmenu.Title);
        // The state and the bubble counter are looked up by fixed row numbers, 2 and 6, so a row
        // added above them shifts both checks.
        Assert.Equal("State: " + Service.Require<GeneratorService>(nameof(FieldPagesGameTests)).DebugGetGeneratorStateString(), RowTexts(menu)[2]);
        Assert.StartsWith("Bubbles created: 0/", RowTexts(menu)[6], StringComparison.Ordinal);

        // The list shows the entry the generator uses; while it is still guarded a choice keeps its state.
        Dropdown sets = Widget<Dropdown>(menu, "Select generator set");
        Assert.Equal(Data.Configs.GeneratorConfig!.Generators.Select(g => g.Id), sets.Options);
        Assert.Equal(Data.Configs.GeneratorConfig.GetGeneratorData(pools.GeneratorPool.Get(generator).Id)!.Id, sets.Options[sets.Value]);
        // Remembered before the choice, since a guarded generator must only have the chosen id
        // stored for it while its state stays as it is.
        GeneratorState guarded = pools.GeneratorPool.Get(generator).State;
        sets.Value = sets.Options.Count - 1;
        Assert.Equal(sets.Options[^1], Data.Debug.DebugGeneratorId);
        Assert.Equal(guarded, pools.GeneratorPool.Get(generator).State);

        // Sets are typed counting from 1 and stored counting from 0, so "2" becomes index 1. This
        // also takes the generator out of its guarded state, which the last step of the test
        // relies on.
        Enter(world, menu, "Set generator active set", "2");
        Assert.Equal(GeneratorState.Cooldown, pools.GeneratorPool.Get(generator).State);
        // A range and not an exact value: the cooldown may already have lost up to 50 of its 200
        // milliseconds by the time it is read.
        Assert.InRange(pools.GeneratorPool.Get(generator).Cooldown, TimeSpan.FromMilliseconds(150), TimeSpan.FromMilliseconds(200));
        Assert.Equal(1, pools.GeneratorPool.Get(generator).CurrentSetIndex);
        Enter(world, menu, "Fill generator with extra set, desired item count:", "4");
        Assert.Equal(4, pools.GeneratorPool.Get(generator).TotalCount);

        // Past its protection, a choice starts it over.
        sets.Value = 0;
        Assert.Equal(GeneratorState.NotProtected, pools.GeneratorPool.Get(generator).State);
        Assert.Equal(sets.Options[0], Data.Debug.DebugGeneratorId);
        BootedGame.AssertOnlyKnownErrors(world);
    }

    [Fact]
    public void ThePerformancePageSwitchesTheOverlaySettingsTheCamerasShadowsAndTheFrameRate()
    {
        using StartupWorld world = BootedGame.Boot(out _, out DefaultBattleController battle);
        Settings settings = Data.Settings;
        Camera ui = Service.Require<UiManager>(nameof(FieldPagesGameTests)).Camera!;
        DDMMain menu = OpenPage(world, PerformanceSubmenu.Title);

        Widget<Toggle>(menu, "Fps On/Off").IsOn = true;
        Assert.True(settings.FpsCounterEnabled.Value);
        Widget<Toggle>(menu, "Temperature On/Off").IsOn = true;
        Assert.True(settings.TemperatureSensorEnabled.Value);

        Toggle main = Widget<Toggle>(menu, "Main ui on/off");
        // The switch must start from the camera's real state; were it shown as off, setting it to
        // false below would change nothing.
        Assert.True(main.IsOn);
        main.IsOn = false;
        Assert.False(ui.Enabled);
        main.IsOn = true;
        Assert.True(ui.Enabled);

        // The field has one camera, so the 3D-interface switch starts off and does nothing.
        Assert.Null(PerformanceSubmenu.Get3dUICamera());
        Toggle ui3d = Widget<Toggle>(menu, "3d ui on/off");
        Assert.False(ui3d.IsOn);
        // No assertion follows: the point is that switching it on without a camera doesn't throw,
        // and the error check at the end covers the log.
        ui3d.IsOn = true;

        Widget<Toggle>(menu, "Shadows on/off").IsOn = false;
        Assert.Equal(PerformanceSubmenu.ShadowsDisabled, Application.ShadowQuality);
        Widget<Toggle>(menu, "Shadows on/off").IsOn = true;
        Assert.Equal(PerformanceSubmenu.HardShadowsOnly, Application.ShadowQuality);

        Toggle limit = Widget<Toggle>(menu, "Limit FPS to 30");
        // The switch is the inverse of the stored setting, so limit on means FPS60Enabled is false
        // and a target of 30, and limit off means true and a target of 60.
        Assert.Equal(!settings.FPS60Enabled.Value, limit.IsOn);
        limit.IsOn = true;
        Assert.False(settings.FPS60Enabled.Value);
        Assert.Equal(30, Application.TargetFrameRate);
        limit.IsOn = false;
        Assert.True(settings.FPS60Enabled.Value);
        Assert.Equal(60, Application.TargetFrameRate);

        Widget<Toggle>(menu, "Skip Update ECS systems").IsOn = true;
        Assert.True(Data.Debug.SkipUpdateSystems);
        Press(world, menu, "Remove objects on next stages");
        Assert.Single(Entities<RemoveNextStagesCheatComponent>(battle.World!));
        // The battle has to live through further frames with the update systems skipped and the
        // removal request made.
        world.RunFrames(2);
        Assert.False(battle.IsFinished);
        BootedGame.AssertOnlyKnownErrors(world);
    }
}
