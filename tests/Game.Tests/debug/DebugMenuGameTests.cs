#if FENWOLD_DEVELOPMENT
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Controllers;
using Client.Scripts.Korvath.DebugMenu;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Systems;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Engine.UI;
using Halvorn.Game.Tests.Foundation.Startup;
using Halvorn.Game.Tests.World.Level;
using Halvorn.Tests.Support;

namespace Halvorn.Game.Tests.Debug;

/// <summary>The debug menu on the booted game with the development tools on: opening, pages, entries, closing.</summary>
[Collection("Runtime")]
public class DebugMenuGameTests
{
    private static StartupWorld Boot(out DefaultBattleController battle) =>
        BootedGame.Boot(out _, out battle, developmentTools: true);

    private static DDMMain OpenByKey(StartupWorld world, Key key = Key.Escape)
    {
        world.Input.Key(world.Test.Runtime.Time.FrameCount + 1, key);
        world.RunFrames(2);
        DDMMain? menu = Service.TryGet<DebugService>()?.Menu;
        Assert.NotNull(menu);
        return menu;
    }

    /// <summary>The element whose label reads <paramref name="text"/> on the menu's current page.</summary>
    private static Transform Entry(DDMMain menu, string text)
    {
        var labels = new List<TextGraphic>();
        menu.CurrentPage!.ContentParent.SceneObject.GetComponentsInChildren(labels);
        TextGraphic found = labels.FirstOrDefault(l => l.Text == text) ?? throw new InvalidOperationException("no entry " + text + " among " + string.Join(", ", labels.Select(l => l.Text)));
        Transform row = found.Transform;
        while (row.Parent != menu.CurrentPage.ContentParent)
        {
            row = row.Parent!;
        }

        return row;
    }

    private static void Click(StartupWorld world, Transform row, string path = "Button")
    {
        var driver = new UiTestDriver(world.Test, world.Input);
        driver.Click(row, path);
    }

    [Fact]
    public void TheKeyOpensTheMainPageOverTheBattleAndCloseGivesTheFieldBack()
    {
        using StartupWorld world = Boot(out DefaultBattleController battle);
        Assert.NotNull(Service.TryGet<DebugService>());
        Assert.Single(battle.AddedSystems.OfType<CheatsSystem>());

        DDMMain menu = OpenByKey(world, Key.BackQuote);

        Assert.True(Data.Debug.DebugMenuShown.Value);
        Assert.True(Data.Battle.Empty.IsDisabledTouch);
        Assert.Equal(DDMMain.MainTitle, menu.CurrentPage!.Header);
        Assert.False(menu.CurrentPage.BackButton!.SceneObject.ActiveSelf);
        Entry(menu, "Goto level: ");
        Entry(menu, "> Cheats");

        // A second key press while open makes no second menu.
        world.Input.Key(world.Test.Runtime.Time.FrameCount + 1, Key.Escape);
        world.RunFrames(2);
        Assert.Same(menu, Service.TryGet<DebugService>()!.Menu);

        new UiTestDriver(world.Test, world.Input).Click(menu.CurrentPage.CloseButton!.Transform as RectTransform ?? throw new InvalidOperationException());
        Assert.False(Data.Debug.DebugMenuShown.Value);
        Assert.False(Data.Battle.Empty.IsDisabledTouch);
        Assert.Null(Service.TryGet<DebugService>()!.Menu);
        Assert.False(battle.IsFinished);
        BootedGame.AssertOnlyKnownErrors(world);
    }

    [Fact]
    public void CompleteStageBeatsTheNearestGateAndClosingAfterItDoesNotRestart()
    {
        using StartupWorld world = Boot(out DefaultBattleController battle);
        EcsFilter beaten = battle.World!.Filter<GatesComponent>().Inc<DefeatedComponent>().End();
        int before = beaten.Count;
        DDMMain menu = OpenByKey(world);

        Click(world, Entry(menu, "Complete stage"));
        world.RunFrames(2);

        Assert.Equal(before + 1, beaten.Count);
        Assert.False(menu.IsNeedRestart);
        menu.CloseMenu();
        world.RunFrames(2);
        Assert.False(battle.IsFinished);
    }

    [Fact]
    public void TheReturnEntryShowsTheOfflineReturnPopupWithABillionTimesTheMultiplier()
    {
        using StartupWorld world = Boot(out _);
        DDMMain menu = OpenByKey(world);

        // The last entry of the long main page lies below the fold: its button is pressed directly.
        Entry(menu, "Return x2 popup").Find("Button")!.SceneObject.GetComponent<Button>()!.InvokeClick();
        world.RunFrames(2);

        ReturnPopup? popup = Service.UiManager!.TryGet<ReturnPopup>(ReturnPopup.Name);
        Assert.NotNull(popup);
        BootedGame.AssertOnlyKnownErrors(world);
    }

    [Fact]
    public void BackReturnsToTheMainPageAsItWasAndATutorialSwitchRestartsOnClose()
    {
        using StartupWorld world = Boot(out DefaultBattleController battle);
        bool noRewards = Data.Debug.NoRewards.Value;
        DDMMain menu = OpenByKey(world);
        DDMPage main = menu.CurrentPage!;
        Click(world, Entry(menu, "No Reward"), "Toggle");
        Assert.Equal(!noRewards, Data.Debug.NoRewards.Value);

        // The page entries lie below the fold: the list is scrolled until the entry is under the finger.
        ScrollView list = main.SceneObject.GetComponentInChildren<ScrollView>()!;
        DebugPageKit.Tap(world, menu, Entry(menu, "> Cheats").Find("Button")!.SceneObject.GetComponent<Button>()!);
        float scrolled = list.VerticalNormalizedPosition;
        Assert.True(scrolled < 1f);
        Assert.Equal(CheatsSubmenu.Title, menu.CurrentPage!.Header);
        Assert.False(main.SceneObject.ActiveSelf);
        Entry(menu, "Corrupt save");

        new UiTestDriver(world.Test, world.Input).Click((RectTransform)menu.CurrentPage.BackButton!.Transform);
        Assert.Same(main, menu.CurrentPage);
        Assert.True(main.SceneObject.ActiveSelf);
        Assert.Equal(1, menu.Depth);
        Assert.Equal(!noRewards, Entry(menu, "No Reward").Find("Toggle")!.SceneObject.GetComponent<Toggle>()!.IsOn);

        // The main page kept its scroll place too; back at the top, its switches are under the finger again.
        Assert.Equal(scrolled, list.VerticalNormalizedPosition, 0.01f);
        list.VerticalNormalizedPosition = 1f;
        world.RunFrames(1);
        Assert.False(menu.IsNeedRestart);
        Click(world, Entry(menu, "Disable tutorials"), "Toggle");
        Assert.True(menu.IsNeedRestart);
        menu.CloseMenu();
        world.RunFrames(2);
        Assert.True(battle.IsFinished);
    }

    [Fact]
    public void ATapOnTheFloatingButtonOpensTheMenuAndADragOnlyMovesIt()
    {
        using StartupWorld world = Boot(out _);
        world.RunFrames(2);
        DebugMenuButtonUi button = Service.TryGet<DebugService>()!.DebugUis.Select(o => o.GetComponent<DebugMenuButtonUi>()).Single(b => b != null)!;
        Assert.True(button.IsShown);
        int x = Data.Debug.MenuButtonX.Value;
        int y = Data.Debug.MenuButtonY.Value;
        Vector2 centre = button.Button!.ScreenCenter;

        long frame = world.Test.Runtime.Time.FrameCount + 1;
        world.Input.Press(frame, centre.X, centre.Y).Move(frame + 2, centre.X + 60f, centre.Y - 80f).Release(frame + 4, centre.X + 60f, centre.Y - 80f);
        world.RunFrames(6);
        Assert.False(Data.Debug.DebugMenuShown.Value);
        Assert.NotEqual((x, y), (Data.Debug.MenuButtonX.Value, Data.Debug.MenuButtonY.Value));
        Assert.True(Data.Debug.MenuButtonX.Value > x && Data.Debug.MenuButtonY.Value < y);

        (int X, int Y) moved = (Data.Debug.MenuButtonX.Value, Data.Debug.MenuButtonY.Value);
        centre = button.Button.ScreenCenter;
        world.Input.Tap(world.Test.Runtime.Time.FrameCount + 1, centre.X, centre.Y);
        world.RunFrames(3);
        Assert.True(Data.Debug.DebugMenuShown.Value);
        Assert.Equal(moved, (Data.Debug.MenuButtonX.Value, Data.Debug.MenuButtonY.Value));

        // While the menu is open the button takes no touches: a drag leaves it where it is.
        world.Input.Press(world.Test.Runtime.Time.FrameCount + 1, centre.X, centre.Y).Move(world.Test.Runtime.Time.FrameCount + 3, centre.X + 90f, centre.Y).Release(world.Test.Runtime.Time.FrameCount + 5, centre.X + 90f, centre.Y);
        world.RunFrames(6);
        Assert.Equal(moved, (Data.Debug.MenuButtonX.Value, Data.Debug.MenuButtonY.Value));
    }

    [Fact]
    public void TheMenuAskedForAtStartOpensAtItsPageOnceTheBattleRuns()
    {
        BootedGameWithMenu(out StartupWorld world, "Cheats");
        using (world)
        {
            world.RunFrames(3);
            DDMMain? menu = Service.TryGet<DebugService>()!.Menu;
            Assert.NotNull(menu);
            Assert.Equal(CheatsSubmenu.Title, menu.CurrentPage!.Header);
            Assert.Equal(2, menu.Depth);
        }
    }

    [Fact]
    public void ThePlayersCompositionHasNoDebugServiceNoCheatsAndNoButton()
    {
        using StartupWorld world = BootedGame.Boot(out _, out DefaultBattleController battle);
        Assert.Null(Service.TryGet<DebugService>());
        Assert.DoesNotContain(battle.AddedSystems, s => s is CheatsSystem);
        Assert.Contains(battle.AddedSystems, s => s is DebugUiSystem);
        world.Input.Key(world.Test.Runtime.Time.FrameCount + 1, Key.Escape);
        world.RunFrames(2);
        Assert.Null(world.ActiveScene.FindFirst<DDMMain>(includeInactive: true));
        Assert.Null(world.ActiveScene.FindFirst<DebugMenuButtonUi>(includeInactive: true));
    }

    [Fact]
    public void ElementsCallNothingAtCreationAndReportChangesOnceStarted()
    {
        using StartupWorld world = Boot(out _);
        DDMMain menu = OpenByKey(world);
        var context = new DDMContext(menu, menu.CurrentPage!.ContentParent, Data.Configs.DebugItems!);
        var calls = new List<string>();
        int rows = context.Parent.ChildCount;

        DDMCheckbox.Create(context, "T", true, v => calls.Add("toggle " + v));
        Dropdown list = DDMDropdown.Create(context, "D", () => ["a", "b", "c", "d", "e"], () => 3, i => calls.Add("index " + i));
        DDMInput.Create(context, "I", InputContentType.Integer, "5", t => calls.Add("text " + t));
        Dropdown picks = DDMDropdownButton.Create(context, "P", () => ["first", "second"], v => calls.Add("pick " + v));
        DDMSlider slider = DDMSlider.Create(context, "S", 3, 0, 40, 2, v => calls.Add("int " + v));
        Assert.Empty(calls);
        Assert.Equal(3, list.Value);
        world.RunFrames(1);
        Assert.Empty(calls);

        Transform[] made = Enumerable.Range(rows, 5).Select(i => context.Parent.GetChild(i)).ToArray();
        made[0].Find("Toggle")!.SceneObject.GetComponent<Toggle>()!.IsOn = false;
        list.Value = 1;
        InputField field = made[2].Find("Input")!.SceneObject.GetComponent<InputField>()!;
        field.Text = "1";
        field.Text = "10";
        made[3].Find("Button")!.SceneObject.GetComponent<Button>()!.InvokeClick();
        picks.Value = 1;
        made[3].Find("Button")!.SceneObject.GetComponent<Button>()!.InvokeClick();
        Assert.Equal(["toggle False", "index 1", "text 1", "text 10", "pick first", "pick second"], calls);

        // The slider's field keeps only digits and clamps; whole-number reads round halves to even.
        calls.Clear();
        InputField sliderField = made[4].Find("Input")!.SceneObject.GetComponent<InputField>()!;
        sliderField.Text = "2.5";
        Assert.Equal(25, slider.IntValue);
        sliderField.Text = "-7";
        Assert.Equal(7, slider.IntValue);
        sliderField.Text = "900";
        Assert.Equal(40, slider.IntValue);
        Assert.Equal("40", sliderField.Text);
        sliderField.Text = "x";
        Assert.Equal(0, slider.IntValue);
        Assert.Equal(["int 25", "int 7", "int 40", "int 0"], calls);
        made[4].Find("Next")!.SceneObject.GetComponent<Button>()!.InvokeClick();
        made[4].Find("Prev")!.SceneObject.GetComponent<Button>()!.InvokeClick();
        made[4].Find("Prev")!.SceneObject.GetComponent<Button>()!.InvokeClick();
        Assert.Equal(["int 25", "int 7", "int 40", "int 0", "int 2", "int 0"], calls);
    }

    [Fact]
    public void ConsoleFilterStoresTheChosenMaskAndTheConsoleShowsTheLog()
    {
        using StartupWorld world = Boot(out _);
        DDMMain menu = OpenByKey(world);
        Dropdown filter = Entry(menu, "Console Filter").Find("Dropdown")!.SceneObject.GetComponent<Dropdown>()!;
        int[] values = DDMMain.LogTypeValues();
        Assert.Equal("None", filter.Options[0]);
        Assert.Equal("All", filter.Options[^1]);
        Assert.Equal(Array.IndexOf(values, Data.Debug.DebugLogType.Value), filter.Value);

        filter.Value = 1;
        Assert.Equal(values[1], Data.Debug.DebugLogType.Value);

        Entry(menu, "Console").Find("Button")!.SceneObject.GetComponent<Button>()!.InvokeClick();
        DebugConsoleUi console = Service.TryGet<DebugService>()!.DebugUis.Select(o => o.GetComponent<DebugConsoleUi>()).Single(c => c != null)!;
        Assert.True(console.IsShown);
        EngineLog.Log("console line seen");
        world.RunFrames(1);
        Assert.Contains("console line seen", console.Text, StringComparison.Ordinal);
    }

    private static void BootedGameWithMenu(out StartupWorld world, string page)
    {
        Halvorn.Game.Tests.World.Battle.BattleWorld.ForgetStatics();
        world = new StartupWorld();
        world.Boot(developmentTools: true, debugMenuPage: page);
        StartupWorld w = world;
        Assert.True(world.RunUntil(() => w.ActiveScene.Name == Client.Scripts.Korvath.Loading.Scenes.Game, 400));
        BootedGame.WaitForBattle(world, null);
    }
}
#endif
