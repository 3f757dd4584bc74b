using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Tutorial;
using Client.Scripts.Korvath.LevelObjects;
using Client.Scripts.Ui;
using Halvorn.Engine;
using Halvorn.Game.Tests.World.Stages;

namespace Halvorn.Game.Tests.Presentation.FieldPanels;

/// <summary>The stagecoach bar under the tent: its fill, and the conditions that hide it.</summary>
[Collection("Runtime")]
public class DeliveryProgressUiTests
{
    public static TheoryData<int, bool, bool> Cases => new()
    {
        // level, a tutorial holds the portal, shown
        { 1, false, false },
        { 2, false, false },
        { 3, true, false },
        { 7, true, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheStagecoachBarFillsTowardItsBoxAndStaysHiddenOnTheFirstLevelsAndWhileATutorialHoldsThePortal(int level, bool tutorial, bool shown)
    {
        using var kit = new StageTestKit();
        Client.Scripts.Korvath.Services.Service.Register(new Client.Scripts.Korvath.Services.UnitService());
        Data.Meta.CurrentLevel.Value = level;
        GameLevel field = StageTestKit.NewLevel(out Building tent, out _);
        kit.Start(field, world =>
        {
            if (tutorial)
            {
                StageTestKit.Pools.TutorialDisablePortalPool.Add(world.NewEntity());
            }
        });
        ref StagecoachComponent stagecoach = ref StageTestKit.Pools.StagecoachPool.Get(tent.Entity);
        stagecoach.NextRewardTimeout = TimeSpan.FromSeconds(10);
        stagecoach.RewardTimer = TimeSpan.FromSeconds(2.5);

        // The visibility is looked at every 0.1 s of game time.
        for (int i = 0; i < 10; i++)
        {
            kit.Frame();
            kit.PanelFrame();
        }

        Panel panel = tent.Transform.GetComponentInChildren<Panel>() ?? throw new InvalidOperationException("the tent has no delivery panel");
        Assert.Equal(shown, panel.Bind<SceneObjectBind>("Progress").SceneObject.ActiveSelf);
        Assert.Equal(0.25f, panel.Bind<ImageBind>("Fill").FillAmount, 3);
    }
}
