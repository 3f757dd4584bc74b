using Client.Scripts.DataStorage;
using Client.Scripts.DataStorage.BattleData;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Tutorial;
using Client.Scripts.Korvath.Controllers;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Tutorial;
using Client.Scripts.Ui;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Game.Tests.Foundation.Startup;
using Halvorn.Game.Tests.World.Level;

namespace Halvorn.Game.Tests.Tutorial;

/// <summary>
/// The booted game: every battle runs the tutorial system as its 12th system, and a test tutorial added to the running
/// battle restricts the player through the real service, markers and button lock, one lift per step, played through
/// real strokes, taps and clicks.
/// </summary>
[Collection("Runtime")]
public sealed class TutorialRestrictionGameTests
{
    [Fact]
    public void TheBattlesTwelfthSystemIsTheTutorialSystemAndAFreshPlayersBattleRunsWithoutAnError()
    {
        using StartupWorld world = BootedGame.Boot(out _, out DefaultBattleController battle, currentLevel: 1);
        world.RunFrames(30);

        TutorialSystem system = TutorialKit.SystemOf(battle);
        int place = battle.AddedSystems.ToList().IndexOf(system);
        Assert.Equal("TentMaxRowSystem", battle.AddedSystems[place - 1].GetType().Name);
        Assert.Equal("CountdownTimerSystem", battle.AddedSystems[place + 1].GetType().Name);
        Assert.All(system.BattleTutorials, t => Assert.Contains(t.Id, TutorialSystem.Registry.Where(r => r.IsPresent).Select(r => r.Id)));
        BootedGame.AssertOnlyKnownErrors(world);
    }

    [Fact]
    public void ATestTutorialBlocksEachRestrictionAndItsStepsLiftThemOneByOne()
    {
        // Level 5's own tutorials and those of every level completed: a battle without a tutorial of its own (and
        // without the rate-us popup, which waits for the portal tutorial).
        string[] everyLevel = TutorialSystem.Registry.Where(r => r.Listing == TutorialListing.Always).Select(r => r.Id)
            .Append(TutorialSystem.BafferAppearTutorial).Append(TutorialSystem.BafferUseTutorial).ToArray();
        using StartupWorld world = BootedGame.Boot(out _, out DefaultBattleController battle, currentLevel: 5, completed: everyLevel);
        Pools pools = Data.Battle.Pools;
        EcsWorld field = battle.World!;
        Camera camera = Data.Battle.Empty.MainCamera!;
        UiManager ui = Service.UiManager!;
        TutorialService service = Service.Require<TutorialService>("test");
        UiButtonsData buttons = Data.Battle.UiButtons!;
        List<Vector2Int> free = BootedGame.FreeGroundTiles(4);
        Assert.Equal(4, free.Count);
        (Vector2Int a, Vector2Int b, Vector2Int c, Vector2Int g) = (free[0], free[1], free[2], free[3]);
        int warrior = Service.TryGet<CreateUnitService>()!.CreateWarriorImmediately(field, a, 1, false);
        int gold = Service.TryGet<FieldRewardService>()!.CreateSoftReward(g, new LargeNumber(5));
        Data.Battle.Empty.MoneyCount.Value = new LargeNumber(1e9);
        world.RunFrames(60);
        int Bought() => Data.Battle.Empty.WarriorsBought.Value;
        Vector2Int At() => pools.PositionPool.Get(warrior).Position;

        var log = new List<string>();
        var drill = new ScriptedTutorial("RestrictionDrill", log, "001:Block", "002:Input", "003:Tiles", "004:Loot", "005:Buttons") { MayStart = false };
        TutorialKit.SystemOf(battle).AddTutorial(drill);
        drill.Step(0).OnInit = (s, _) =>
        {
            buttons.UiButtonsDisabled = true;
            s.BlockFieldTiles(a, c);
            s.DisableFieldInput();
            s.EnableLootCollection(false);
            s.ShowFingerOverTile(a, Data.Configs.TutorConfig!.FingerOffsetCoinsTutorial);
        };
        drill.Step(1).OnInit = (s, _) => s.EnableFieldInput();
        drill.Step(2).OnInit = (s, _) => s.UnblockField();
        drill.Step(3).OnInit = (s, _) => s.EnableLootCollection(true);
        drill.Step(4).OnInit = (_, _) => buttons.UiButtonsDisabled = false;
        void Next(int step)
        {
            drill.Step(step - 1).Next = true;
            world.RunFrames(2);
            Assert.Equal(step, drill.CurrentStepIndex);
        }

        drill.MayStart = true;
        world.RunFrames(2);
        Assert.True(drill.IsStarted);

        // Everything is held: a finger points at the warrior, nothing on the field reacts, no interstitial may show.
        TutorialFinger finger = Assert.Single(service.Fingers);
        Assert.True(finger.SceneObject.ActiveInHierarchy && finger.Transform.Parent == ui.RootTransform);
        Assert.True(service.IsCanvasInputBlocked());
        Assert.True(pools.TutorialDisableInterstitialsPool.Count > 0);
        Assert.False(Service.VelbrinService!.CanShowInterstitial("field"));
        BootedGame.Stroke(world, camera, a, c);
        Assert.Equal(a, At());
        world.Driver.Click(BootedGame.BuyButton(ui));
        Assert.Equal(0, Bought());

        // Input back: only the two free tiles take the warrior.
        Next(1);
        Assert.Empty(service.Fingers);
        BootedGame.Stroke(world, camera, a, b);
        Assert.Equal(a, At());
        BootedGame.Stroke(world, camera, a, c);
        Assert.Equal(c, At());

        // Tiles back; the loot still lies where it is tapped.
        Next(2);
        BootedGame.Stroke(world, camera, c, b);
        Assert.Equal(b, At());
        BootedGame.TapTile(world, camera, g);
        Assert.True(field.IsEntityAlive(gold) && pools.FieldRewardPool.Has(gold) && !pools.FieldRewardPool.Get(gold).Claimed, "the blocked loot was collected");

        // Loot back; the buttons stay locked but for the ones on the allow list.
        Next(3);
        BootedGame.TapTile(world, camera, g);
        Assert.False(field.IsEntityAlive(gold) && pools.FieldRewardPool.Has(gold) && !pools.FieldRewardPool.Get(gold).Claimed, "the loot was not collected");
        world.Driver.Click(BootedGame.BuyButton(ui));
        Assert.Equal(0, Bought());
        buttons.UiButtonsExcludedFromDisable.Add("MainScreen_Warrior");
        world.Driver.Click(BootedGame.BuyButton(ui));
        Assert.Equal(1, Bought());

        // The step's end empties the allow list and the new step's init event has the top panel put the settings
        // button back; the last step lets every button react again.
        Next(4);
        Assert.Equal(["SettingsButton_Open"], buttons.UiButtonsExcludedFromDisable);
        world.Driver.Click(BootedGame.BuyButton(ui));
        Assert.Equal(2, Bought());

        drill.Done = true;
        world.RunFrames(2);
        Assert.True(drill.IsFinished);
        Assert.Contains("RestrictionDrill", Data.Meta.CompletedTutorials.Value);
        Assert.Equal(0, pools.TutorialDisableInterstitialsPool.Count);
        Assert.Equal(
            ["ftue/001:Block", "ftue/002:Input", "ftue/003:Tiles", "ftue/004:Loot", "ftue/005:Buttons"],
            world.Sink.Calls.Where(x => x.Call == "trackTutorialStep").Select(x => x.Args[0] + "/" + x.Args[1]));
        BootedGame.AssertOnlyKnownErrors(world);
    }
}
