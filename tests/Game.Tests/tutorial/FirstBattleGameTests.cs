using Client.Scripts.DataStorage;
using Client.Scripts.DataStorage.BattleData;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Tutorial;
using Client.Scripts.Korvath.Components.Ui;
using Client.Scripts.Korvath.Controllers;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Tutorial;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Engine.UI;
using Halvorn.Game.Tests.Foundation.Startup;
using Halvorn.Game.Tests.World.Level;

namespace Halvorn.Game.Tests.Tutorial;

/// <summary>
/// A new player's level 1 in the booted game, played by touches and clicks through the first battle's tutorials: after
/// each one the restrictions it leaves (and lifts) are what the next one expects, and the completed list grows in the
/// level's order. Replayed after completion, the set-up leaves only the library button off.
/// </summary>
[Collection("Runtime")]
public sealed class FirstBattleGameTests
{
    [Fact]
    public void ANewPlayerFollowsTheHintsThroughTheWholeChainAndEachTutorialLeavesWhatTheNextOneLifts()
    {
        using FirstBattlePlay play = FirstBattlePlay.Boot();
        int tiles = Data.Battle.Empty.MapRows * Data.Battle.Empty.MapColumns;
        UiButtonsData buttons = Data.Battle.UiButtons!;
        var completed = new List<string>();
        void Completed(string id)
        {
            play.UntilFinished(id);
            completed.Add(id);
            Assert.Equal(completed, Data.Meta.CompletedTutorials.Value);
        }

        // The first purchase: everything but the buy button is held, and the gold is exactly one warrior.
        play.UntilStarted(TutorialSystem.BuyUnitTutorial);
        Assert.Equal(new ChainState(false, 1, 1, true, 0, 0, true), play.Chain());
        Assert.Contains(WarriorButtonSubpanel.ButtonId, buttons.UiButtonsExcludedFromDisable);
        Assert.Equal(Data.Battle.Empty.WarriorCost, Data.Battle.Empty.MoneyCount.Value);
        Assert.Single(play.Tutorials.Fingers);
        Assert.True(play.Ui.IsShown(Panels.TutorialMessage));
        play.World.Driver.Click(BootedGame.BuyButton(play.Ui));
        Completed(TutorialSystem.BuyUnitTutorial);
        Assert.Equal(new ChainState(false, 1, 1, true, 0, 0, false), play.Chain());

        // The move: every tile but three is locked, the target highlighted; the warrior goes there under the swipe.
        play.UntilStarted(TutorialSystem.MoveUnitTutorial);
        int first = Assert.Single(play.Warriors());
        Assert.Equal(new ChainState(false, 1, 1, true, tiles - 3, 0, true), play.Chain());
        Assert.Single(play.Tutorials.Fingers);
        Assert.Contains(TutorialHighlights(play), h => h == MoveUnitTutorial.TargetPosition);
        BootedGame.Stroke(play.World, FirstBattlePlay.Camera, FirstBattlePlay.TileOf(first), MoveUnitTutorial.TargetPosition);
        Completed(TutorialSystem.MoveUnitTutorial);
        Assert.Equal(new ChainState(false, 1, 1, true, tiles - 3, 1, false), play.Chain());
        play.World.RunFrames(2);
        Assert.Empty(TutorialHighlights(play));

        // The warrior beats the skeleton in front of it; its gold becomes worth one warrior and is tapped up.
        play.UntilStarted(TutorialSystem.CollectGoldTutorial);
        int gold = Assert.Single(FieldRewards(play));
        Assert.Equal(MoveUnitTutorial.TileInFront, FirstBattlePlay.TileOf(gold));
        Assert.Equal(Data.Battle.Empty.WarriorCost, FirstBattlePlay.Pools.GoldRewardPool.Get(gold).Amount);
        Assert.Single(play.Tutorials.Fingers);
        BootedGame.TapTile(play.World, FirstBattlePlay.Camera, MoveUnitTutorial.TileInFront);
        Completed(TutorialSystem.CollectGoldTutorial);

        // The second purchase's wait for the coins starts in the same frame and holds the buttons.
        Assert.True(play.Tutorial(TutorialSystem.BuySecondUnitTutorial).IsStarted);
        Assert.Equal(new ChainState(false, 1, 1, true, tiles - 3, 2, true), play.Chain());

        // Once they have landed it frees the tiles and points at the buy button.
        play.UntilStarted(TutorialSystem.BuySecondUnitTutorial, step: 1);
        Assert.Equal(new ChainState(false, 1, 1, true, 0, 2, true), play.Chain());
        Assert.Single(play.Tutorials.Fingers);
        play.World.Driver.Click(BootedGame.BuyButton(play.Ui));
        Completed(TutorialSystem.BuySecondUnitTutorial);

        // The merge: drags are back, only the two warriors' tiles are free and the one in front cannot be picked up.
        var merge = (MergeTutorial.MergeTutorialStep)play.UntilStarted(TutorialSystem.MergeTutorial).CurrentStep!;
        Assert.Equal(new ChainState(false, 1, 1, true, tiles - 2, 0, true), play.Chain());
        Assert.Equal(first, merge.Pair.Target);
        Assert.False(FirstBattlePlay.Pools.DraggablePool.Has(merge.Pair.Target));
        BootedGame.Stroke(play.World, FirstBattlePlay.Camera, FirstBattlePlay.TileOf(merge.Pair.Dragged), FirstBattlePlay.TileOf(merge.Pair.Target));
        Completed(TutorialSystem.MergeTutorial);
        Assert.Equal(new ChainState(false, 1, 1, true, 0, 0, false), play.Chain());
        int merged = Assert.Single(play.Warriors());
        Assert.Equal(2, FirstBattlePlay.Pools.LevelPool.Get(merged).Level);

        // The merged warrior's next skeleton pays for the tent's first upgrade: the tent produces again and its
        // upgrade button is the one that reacts.
        var second = new Vector2Int(6, 3);
        play.Until(() => FieldRewards(play).Any(r => FirstBattlePlay.TileOf(r) == second), 900, "the second skeleton's drop");
        BootedGame.TapTile(play.World, FirstBattlePlay.Camera, second);
        play.UntilStarted(TutorialSystem.UpgradeTentTutorial, step: 1);
        Assert.Equal(new ChainState(true, 1, 1, true, 0, 0, true), play.Chain());
        Assert.Contains(ProduceBuildingUI.UpgradeButtonId, buttons.UiButtonsExcludedFromDisable);
        Assert.Single(play.Tutorials.Fingers);
        int tent = play.Field.Filter<TentComponent>().End().First();
        ProduceBuildingUI produce = FirstBattlePlay.Pools.BuildingUIPool.Get(tent).OwnedBuildingUi!.ProduceSubpanel!;
        play.World.Driver.Click(produce.Panel.Transform, "UpgradeButton");
        Completed(TutorialSystem.UpgradeTentTutorial);
        Assert.True(FirstBattlePlay.Pools.BuildingPool.Get(tent).LocalLevel!.Value >= 2);
        Assert.Equal(new ChainState(true, 1, 1, true, 0, 0, false), play.Chain());

        // A second warrior beside the first at the gate, once the tent has earned its price.
        BootedGame.Stroke(play.World, FirstBattlePlay.Camera, FirstBattlePlay.TileOf(merged), MoveUnitTutorial.TileInFront);
        play.Until(() => Data.Battle.Empty.MoneyCount.Value >= Data.Battle.Empty.WarriorCost, 1200, "the tent's gold for a warrior");
        play.World.Driver.Click(BootedGame.BuyButton(play.Ui));
        play.Until(() => play.Warriors().Count == 2, 300, "a third warrior");
        int third = play.Warriors().First(w => w != merged);
        play.Until(() => !FirstBattlePlay.Pools.AnimationInProgressPool.Has(third), 300, "the third warrior's landing");
        BootedGame.Stroke(play.World, FirstBattlePlay.Camera, FirstBattlePlay.TileOf(third), second);

        // The beaten gate: the camera glides to it, then only its claim button reacts, and the claim ends the
        // tutorial with the camera drag back.
        BaseTutorial gateReward = play.UntilStarted(TutorialSystem.NextChunkTutorial, maxFrames: 3000);
        Assert.True(buttons.UiButtonsDisabled);
        play.Until(() => play.Tutorials.Fingers.Count == 1, 120, "the finger on the claim button");
        Assert.Contains(ClaimGatesRewardSubpanel.ClaimButtonId, buttons.UiButtonsExcludedFromDisable);
        int gate = ((NextChunkTutorial.NextChunkTutorialInitialStep)gateReward.CurrentStep!).ShownGate;
        GatesUI panel = FirstBattlePlay.Pools.GatesUIPool.Get(gate).UI!;
        play.World.Driver.Click((RectTransform)panel.RewardSubpanel!.Panel!.Transform.Find("ClaimRewardButton")!);
        Completed(TutorialSystem.NextChunkTutorial);
        Assert.Equal(0, play.Chain().CameraDragTokens);

        // The gate's reward, then the portal: it works again, its box comes 3 s later and the finger points at it.
        ClaimTheGateReward(play);
        BaseTutorial portal = play.UntilStarted(TutorialSystem.PortalTutorial, step: 1, maxFrames: 900);
        Assert.Equal(0, play.Chain().PortalBlockers);
        play.Until(() => play.Tutorials.Fingers.Count == 1 && !play.Tutorials.IsFieldInputDisabled(), 120, "the finger on the box");
        int box = play.Field.Filter<PortalRewardBoxComponent>().End().First();
        int warriors = play.Warriors().Count;
        BootedGame.TapTile(play.World, FirstBattlePlay.Camera, FirstBattlePlay.TileOf(box));
        Completed(TutorialSystem.PortalTutorial);
        Assert.Equal(FirstBattlePlay.ChainIds, Data.Meta.CompletedTutorials.Value);
        Assert.Equal(new ChainState(true, 0, 0, true, 0, 0, false), play.Chain());
        Assert.Equal(0, FirstBattlePlay.Pools.TutorialPortalRewardPool.Count);
        play.Until(() => play.Warriors().Count == warriors + 1, 300, "the tutorial box's warrior");
        Assert.Empty(play.Tutorials.Fingers);
        Assert.False(play.Ui.IsShown(Panels.TutorialMessage));
        BootedGame.AssertOnlyKnownErrors(play.World);
    }

    [Fact]
    public void ANewPlayersFirstMessageAndFingerAreShownFromTheCopiesMadeWithTheLevel()
    {
        using StartupWorld world = BootedGame.BootUnrun(currentLevel: 1);
        Assert.True(world.RunUntil(() => world.ActiveScene.FindFirst<DefaultGameLevelController>()?.BattleController is DefaultBattleController { IsRunning: true }, 400), "the battle never started: " + world.ErrorText);
        UiManager ui = Service.UiManager!;

        TutorialService tutorials = Service.Require<TutorialService>(nameof(FirstBattleGameTests));

        // The battle runs, its tutorials wait their first frames: the copies wait, nothing is shown.
        Assert.True(ui.HasPreparedPanel(Panels.TutorialMessage));
        Assert.True(tutorials.HasPreparedFinger);
        Assert.False(ui.IsShown(Panels.TutorialMessage));
        Assert.Empty(tutorials.Fingers);

        Assert.True(world.RunUntil(() => ui.IsShown(Panels.TutorialMessage), TutorialSystem.SkipFramesOnStart + 20), "the first message never showed");
        Assert.False(ui.HasPreparedPanel(Panels.TutorialMessage));
        Assert.False(tutorials.HasPreparedFinger);
        TutorialFinger finger = Assert.Single(tutorials.Fingers);
        Assert.True(finger.SceneObject.ActiveInHierarchy);
        Assert.Same(ui.RootTransform, finger.Transform.Parent);
        BootedGame.AssertOnlyKnownErrors(world);
    }

    [Fact]
    public void LevelOneReplayedAfterTheChainRunsItSilentlyAndEndsItsSetUpWithOnlyTheLibraryButtonOff()
    {
        using FirstBattlePlay play = FirstBattlePlay.Boot(completed: FirstBattlePlay.ChainIds);

        Assert.False(play.Ui.HasPreparedPanel(Panels.TutorialMessage));
        Assert.Equal(new ChainState(true, 0, 0, true, 0, 0, false), play.Chain());
        Assert.All(play.System.BattleTutorials.Take(8), t => Assert.True(t.IsFinished, t.Id));
        play.World.RunFrames(TutorialSystem.SkipFramesOnStart + 30);
        Assert.Empty(play.Tutorials.Fingers);
        Assert.False(play.Ui.IsShown(Panels.TutorialMessage));
        Assert.DoesNotContain(play.World.Sink.Calls, c => c.Call == "trackTutorialStep");
        BootedGame.AssertOnlyKnownErrors(play.World);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void BoxesAlreadyOnTheFieldKeepThePortalsTimerAndEachGetsAGlideAndAFingerAndTheTutorialReward(int boxes)
    {
        // Level 1 after its chain, down to its last gate: the portal works and nothing else runs.
        using FirstBattlePlay play = FirstBattlePlay.Boot(completed: FirstBattlePlay.ChainIds);
        int portal = play.Field.Filter<PortalComponent>().End().First();
        ref PortalComponent timer = ref FirstBattlePlay.Pools.PortalPool.Get(portal);
        timer.NextRewardTimeout = TimeSpan.FromHours(1);
        timer.BoxToGenerate = boxes;
        int farGate = play.Field.Filter<GatesComponent>().End().Last();
        FirstBattlePlay.Pools.GatesPool.Del(farGate);
        var box = play.Field.Filter<PortalRewardBoxComponent>().End();
        play.Until(() => box.Count == boxes && FirstBattlePlay.Pools.AnimationInProgressPool.Count == 0, 300, "the boxes' landing");

        var again = new PortalTutorial("PortalTutorialAgain", TutorialSystem.AnalyticsId);
        play.System.AddTutorial(again);
        play.Until(() => again.CurrentStepIndex == 1 && play.Tutorials.Fingers.Count == boxes, 300, "a finger on every box");
        Assert.Equal(TimeSpan.FromHours(1), FirstBattlePlay.Pools.PortalPool.Get(portal).NextRewardTimeout);
        Assert.Equal(1, FirstBattlePlay.Pools.TutorialPortalRewardPool.Count);
        Assert.False(play.Tutorials.IsFieldInputDisabled());

        // Each box is opened while the portal carries the tutorial's reward marker: a level-2 warrior comes out of it.
        int before = play.Warriors().Count;
        while (box.Count > 0)
        {
            Assert.False(again.IsFinished);
            Assert.Equal(1, FirstBattlePlay.Pools.TutorialPortalRewardPool.Count);
            int next = box.First();
            BootedGame.TapTile(play.World, FirstBattlePlay.Camera, FirstBattlePlay.TileOf(next));
            play.Until(() => !play.Field.IsEntityAlive(next) || !FirstBattlePlay.Pools.PortalRewardBoxPool.Has(next), 120, "the box's opening");
        }

        play.Until(() => again.IsFinished, 10, "the tutorial's end");
        play.Until(() => play.Warriors().Count == before + boxes, 300, "the boxes' warriors");
        Assert.Equal(boxes, play.Warriors().Count(w => FirstBattlePlay.Pools.LevelPool.Get(w).Level == 2));
        Assert.Equal(0, FirstBattlePlay.Pools.TutorialPortalRewardPool.Count);
        Assert.Equal(new ChainState(true, 0, 0, true, 0, 0, false), play.Chain());
        BootedGame.AssertOnlyKnownErrors(play.World);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AfterTheChainTheHudBonusButtonShowsPastItsStartCooldownWithTheTutorialOn(bool portalCompleted)
    {
        // Level 3's mage hint completed too: its message would stay until a touch on the field.
        string[] completed = [.. portalCompleted ? FirstBattlePlay.ChainIds : FirstBattlePlay.ChainIds[..^1], TutorialSystem.MageTutorial];
        using FirstBattlePlay play = FirstBattlePlay.Boot(level: 3, completed: completed);
        Assert.False(Data.Debug.DisableTutorial.Value);
        MainScreen screen = play.Ui.TryGet<MainScreen>(MainScreen.PanelName)!;

        // The start cooldown is 60 s of play.
        bool shown = play.World.RunUntil(() => screen.TryGetSubpanel<HudBonusButton>()?.IsShown == true, 75 * 60);

        Assert.Equal(portalCompleted, shown);
        BootedGame.AssertOnlyKnownErrors(play.World);
    }

    private static List<int> FieldRewards(FirstBattlePlay play)
    {
        var rewards = new List<int>();
        foreach (int reward in CollectGoldTutorial.FieldRewards(play.Field))
        {
            rewards.Add(reward);
        }

        return rewards;
    }

    private static List<Vector2Int> TutorialHighlights(FirstBattlePlay play)
    {
        var tiles = new List<Vector2Int>();
        foreach (int entity in play.Field.Filter<HighlightTileComponent>().Exc<DestroyedComponent>().End())
        {
            if (FirstBattlePlay.Pools.HighlightTilePool.Get(entity).HighlightType == HighlightType.TutorialHighlight)
            {
                tiles.Add(FirstBattlePlay.TileOf(entity));
            }
        }

        return tiles;
    }

    /// <summary>The fallen gate's popup claimed, its chest screen continued and the reinforcements closed.</summary>
    private static void ClaimTheGateReward(FirstBattlePlay play)
    {
        play.Until(() => play.Ui.TryGet<FrontierGatesRewardPopup>(Panels.FrontierPopup)?.IsShown == true, 600, "the gate's reward popup");
        FrontierGatesRewardPopup popup = play.Ui.TryGet<FrontierGatesRewardPopup>(Panels.FrontierPopup)!;
        play.World.Driver.Click((RectTransform)popup.Panel.Transform.Find("PopupAnimator/ClaimButton")!);
        play.Until(() => play.Ui.TryGet<RewardChestScreen>(Panels.RewardScreen)?.IsContinueShown == true, 2000, "the chest screen's continue");
        play.Ui.TryGet<RewardChestScreen>(Panels.RewardScreen)!.CloseButton.InvokeButtonClick();
        play.World.RunFrames(30);
        if (play.Ui.IsShown(Panels.BuffsTemplate))
        {
            play.Ui.Hide(Panels.BuffsTemplate);
        }
    }
}
