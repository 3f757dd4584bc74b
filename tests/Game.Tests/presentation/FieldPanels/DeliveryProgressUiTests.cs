/*
 * Checks the progress bars of the tent's stagecoach and of the portal: how full they are and
 * whether they show. Each test builds a small field, writes the timer and its timeout straight
 * into the component, lets the panel update, and reads the bar through the panel's binds. The
 * stagecoach test runs whole frames of the stage kit; the portal test builds its own UiManager and
 * drives the global timer by hand. The fill is checked in hidden cases too, so hiding must not
 * stop it from following the timer.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Tutorial;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.LevelObjects;
using Client.Scripts.Ui;
using Halvorn.Engine;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;
using Client.Scripts.Ui.Controllers;
using Halvorn.Game.Tests.Heroes.Specials;
using Halvorn.Game.Tests.World.Field;
using Halvorn.Game.Tests.World.Stages;

namespace Halvorn.Game.Tests.Presentation.FieldPanels;

/// <summary>The stagecoach bar under the tent: its fill, and the conditions that hide it.</summary>
[Collection("Runtime")]
public class DeliveryProgressUiTests
{
    /// <summary>
    /// Each hidden row differs from a shown row in one value, so it points to a single cause: the
    /// level, the tutorial or the cap. No warriors stand, so a cap of 0 is already reached and a
    /// cap of 5 is not.
    /// </summary>
    public static TheoryData<int, bool, int, bool> Cases => new()
    {
        // level, a tutorial holds the portal, the warrior cap (no warriors stand), shown
        { 3, false, 5, true },
        { 7, false, 5, true },
        { 1, false, 5, false },
        { 2, false, 5, false },
        { 3, true, 5, false },
        { 7, true, 5, false },
        { 3, false, 0, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheStagecoachBarFillsTowardItsBoxAndStaysHiddenOnTheFirstLevelsAtTheCapAndWhileATutorialHoldsThePortal(int level, bool tutorial, int cap, bool shown)
    {
        using var kit = new StageTestKit();
        RemoteConfigWrapper.RemoteConfig = new VelbrinGameConfig { MaxUnits = cap };
        Service.Register(new UnitService());
        Data.Meta.CurrentLevel.Value = level;
        GameLevel field = StageTestKit.NewLevel(out Building tent, out _);
        kit.Start(field, world =>
        {
            // The marker's presence is what counts, so it sits on a new entity of its own.
            if (tutorial)
            {
                StageTestKit.Pools.TutorialDisablePortalPool.Add(world.NewEntity());
            }
        });
        // The tent's front row, as the tent row system would set it: warriors come on the rows after it.
        StageTestKit.Pools.TentMaxRowPool.GetOrAdd(tent.Entity).MaxRow = 0;
        // Proves that a warrior would find a free place, so a hidden bar cannot be blamed on a
        // full field.
        Assert.True(Service.Require<CreateUnitService>(nameof(DeliveryProgressUiTests)).FindPlaceForUnit(out _));
        ref StagecoachComponent stagecoach = ref StageTestKit.Pools.StagecoachPool.Get(tent.Entity);
        // A timer of 2.5 s against a timeout of 10 s gives the fill of 0.25 expected below.
        stagecoach.NextRewardTimeout = TimeSpan.FromSeconds(10);
        stagecoach.RewardTimer = TimeSpan.FromSeconds(2.5);

        // The visibility is looked at every 0.1 s of game time.
        for (int i = 0; i < 10; i++)
        {
            // The battle frame comes before the panel frame, so the panel reads what the systems
            // have just written.
            kit.Frame();
            kit.PanelFrame();
        }

        Panel panel = tent.Transform.GetComponentInChildren<Panel>() ?? throw new InvalidOperationException("the tent has no delivery panel");
        Assert.Equal(shown, panel.Bind<SceneObjectBind>("ProgressObj").SceneObject.ActiveSelf);
        Assert.Equal(0.25f, panel.Bind<ImageBind>("Progress").FillAmount, 3);
    }

    /// <summary>
    /// A waiting box hides the bar only together with the setting that makes the portal wait; the
    /// second and third rows differ in that setting alone.
    /// </summary>
    public static TheoryData<string, bool, bool, bool, bool, bool> PortalCases => new()
    {
        // because, a box waits, the portal waits for boxes, a tutorial holds the portal, no creation tile free, shown
        { "the portal works", false, true, false, false, true },
        { "a box waits and the portal waits for it", true, true, false, false, false },
        { "a box waits but the portal does not wait", true, false, false, false, true },
        { "a tutorial holds the portal", false, false, true, false, false },
        { "no creation tile is free", false, false, false, true, false },
    };

    [Theory]
    [MemberData(nameof(PortalCases))]
    public void ThePortalBarShowsExactlyWhileThePortalMayProduce(string because, bool box, bool waitForBox, bool tutorial, bool full, bool shown)
    {
        using var kit = new SpecialsKit();
        SpecialsKit.Config.ShouldPortalWaitForBoxCollection = waitForBox ? 1 : 0;
        kit.Start(level => FieldTestKit.Place<Portal>(level, 0, 4, TileType.Blocked, p => p.SceneObject.AddComponent<Animator>()));
        int portal = Assert.Single(kit.All<PortalComponent>());
        if (box)
        {
            SpecialsKit.Pools.NewBox(kit, new Vector2Int(5, 4));
        }

        if (tutorial)
        {
            SpecialsKit.Pools.TutorialDisablePortalPool.Add(kit.World.NewEntity());
        }

        if (full)
        {
            // Ten warriors, in columns 0 to 4 of rows 4 and 5, take up the tiles on which the
            // portal could create one.
            for (int row = 4; row <= 5; row++)
            {
                for (int column = 0; column < 5; column++)
                {
                    kit.Warrior(new Vector2Int(row, column), 1);
                }
            }
        }

        ref PortalComponent record = ref SpecialsKit.Pools.PortalPool.Get(portal);
        record.NextRewardTimeout = TimeSpan.FromSeconds(20);
        // 15 s of 20 s gives the fill of 0.75.
        record.RewardTimer = TimeSpan.FromSeconds(15);
        Halvorn.Game.GameTypes.RegisterAll();
        var ui = new UiManager(Resources.Load<UiTemplates>(ConfigPath.Ui));
        Service.Register(ui);
        // The panel type is mapped to its template name before ShowWorld asks for it.
        ui.AddMapping<PortalUi>(Panels.PortalUI);
        PortalUi panel = ui.ShowWorld<PortalUi>(Panels.PortalUI, ui.RootTransform, Vector3.Zero)!;
        panel.Setup(kit.World, portal);
        GlobalService.Timer.Update.Invoke();
        // No frames run in this test, so the timer events are raised by hand; 0.11 s is just over
        // a visibility interval of 0.1 s.
        GlobalService.Timer.Interval.Invoke(0.11f);

        // The comparison is wrapped in Assert.True because that overload takes a message, which
        // names the failing case.
        Assert.True(shown == panel.Panel!.Bind<SceneObjectBind>("ProgressObj").SceneObject.ActiveSelf, because);
        Assert.Equal(0.75f, panel.Panel.Bind<ImageBind>("Progress").FillAmount, 3);
        ui.DeInitWorldPanel(panel);
    }
}
