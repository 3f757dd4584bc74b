using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Tutorial;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Tutorial;
using Client.Scripts.Ui;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Game.Tests.World.Level;

namespace Halvorn.Game.Tests.Tutorial;

/// <summary>
/// The field-object tutorials in the booted game over the shipped levels, played through real clicks and taps: the
/// cage introductions of levels 4 and 5, and the boss the plants of level 6 name.
/// </summary>
[Collection("Runtime")]
public sealed class FieldObjectGameTests
{
    [Fact]
    public void LevelFivesCageHintSwallowsAButtonPressEndsAtATapOnTheFieldAndFreesEverything()
    {
        // A player who has had the cloud-save invitation: it would open over the buy button once the hint ends.
        using FirstBattlePlay play = FirstBattlePlay.Boot(level: 5, completed: [.. FirstBattlePlay.ChainIds, TutorialSystem.CloudSaveLoginTutorial]);
        BaseTutorial appear = play.Tutorial(TutorialSystem.BafferAppearTutorial);
        play.Until(() => appear.IsStarted, 60, "the cage hint's start");
        var step = (AppearTutorialTargetStep)appear.TutorialSteps[0];
        play.Until(() => step.HintShown, 120, "the hint after the glide");
        Assert.True(play.Ui.IsShown(Panels.TutorialMessage));
        Assert.Single(play.Tutorials.Fingers);
        Assert.True(play.Field.GetPool<DisableCameraDragComponent>().Count > 0);

        // The buy button is locked and is no field touch.
        Data.Battle.Empty.MoneyCount.Value = new LargeNumber(1e6);
        int bought = Data.Battle.Empty.WarriorsBought.Value;
        play.World.Driver.Click(BootedGame.BuyButton(play.Ui));
        play.World.RunFrames(3);
        Assert.Equal(bought, Data.Battle.Empty.WarriorsBought.Value);
        Assert.False(appear.IsFinished);

        // A tap on the field between the HUD's bars (the camera glided to the cage; the rows next to the tent may now
        // lie under the bottom bar).
        float bandBottom = Service.TryGet<CameraService>()!.FieldView.Bottom * Screen.Height;
        var ground = new Vector2Int(2, 2);
        while (BootedGame.TileOnScreen(FirstBattlePlay.Camera, ground).Y < bandBottom + 40f && ground.X < 40)
        {
            ground += new Vector2Int(1, 0);
        }

        BootedGame.TapTile(play.World, FirstBattlePlay.Camera, ground);
        play.Until(() => appear.IsFinished, 10, "the cage hint's end");
        Assert.False(Data.Battle.UiButtons!.UiButtonsDisabled);
        Assert.Equal((0, 0), (play.Field.GetPool<DisableCameraDragComponent>().Count, play.Field.GetPool<TutorialDisableLootCollectionComponent>().Count));
        Assert.Empty(play.Tutorials.Fingers);
        Assert.False(play.Ui.IsShown(Panels.TutorialMessage));
        Assert.Contains(TutorialSystem.BafferAppearTutorial, Data.Meta.CompletedTutorials.Value);

        play.World.Driver.Click(BootedGame.BuyButton(play.Ui));
        play.Until(() => Data.Battle.Empty.WarriorsBought.Value == bought + 1, 30, "a purchase after the hint");
        BootedGame.AssertOnlyKnownErrors(play.World);
    }

    [Fact]
    public void LevelFourIntroducesTheKnightsCageAtItsStart()
    {
        using FirstBattlePlay play = FirstBattlePlay.Boot(level: 4, completed: FirstBattlePlay.ChainIds);
        BaseTutorial appear = play.Tutorial(TutorialSystem.HeroAppearTutorial);
        play.Until(() => appear.IsStarted, 60, "the hero cage hint's start");
        Assert.Equal(TutorialSystem.HeroAppearTutorial, play.System.BattleTutorials[0].Id);

        var held = new List<string?>();
        foreach (int cage in play.Field.Filter<CageComponent>().End())
        {
            held.Add(FirstBattlePlay.Pools.CagePool.Get(cage).CreatedUnitId);
        }

        Assert.Equal(["knight"], held);

        // Without the library and automation tutorials the tower tutorial waits.
        play.Until(() => appear.IsFinished, 8 * 60, "the hint's end by its delay");
        Assert.False(play.Tutorial(TutorialSystem.TowerTutorial).IsStarted);
        BootedGame.AssertOnlyKnownErrors(play.World);
    }

    [Fact]
    public void EveryPlantOfLevelSixNamesItsBossGate()
    {
        using FirstBattlePlay play = FirstBattlePlay.Boot(level: 6, completed: FirstBattlePlay.ChainIds);
        GatesService gates = Service.Require<GatesService>("test");
        EcsFilter plants = play.Field.Filter<EnemyPlantComponent>().End();

        Assert.Equal(3, plants.Count);
        foreach (int plant in plants)
        {
            int boss = gates.GetGatesWithId(FirstBattlePlay.Pools.EnemyPlantPool.Get(plant).BossId!);
            Assert.True(boss >= 0);
            Assert.Equal(21, FirstBattlePlay.TileOf(boss).X);
        }
    }
}
