using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Tutorial;
using Client.Scripts.Korvath.Components.Ui;
using Client.Scripts.Korvath.Controllers;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Loading;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Engine.UI;
using Halvorn.Game.Tests.Foundation.Startup;
using Halvorn.Game.Tests.World.Level;

namespace Halvorn.Game.Tests.World.Stages;

/// <summary>
/// The playable loop of a level, headless over the shipped content: the development key beats the nearest gate, the
/// claim button on its panel lets it fall, its stage opens, and the last gate wins the level, after which the game
/// scene loads the next level.
/// </summary>
[Collection("Runtime")]
public class LevelPlaythroughTests
{
    [Fact]
    public void TheFirstLevelIsPlayedGateByGateToItsWinAndTheSecondLevelStarts()
    {
        using StartupWorld world = BootedGame.Boot(out DefaultGameLevelController level, out DefaultBattleController battle, tutorials: TutorialsAtBoot.Off);
        var device = new ManualSystemClock(Data.Battle.Time.CurrGameTimestamp.AddSeconds(1));
        world.Test.Runtime.SystemClock = device;
        Assert.Equal(1, Data.Meta.CurrentLevel.Value);
        Assert.Equal(new[] { 0, 7, 12 }, Data.Battle.GatesPos);
        Assert.Equal(7, Data.Battle.ClosedGatesRow);
        int gateNumber = Data.Meta.GateNumber.Value;
        var completed = new List<GameStageCompleteEvent>();
        var finished = new List<BattleFinishedEvent>();
        Service.GlobalEvent!.AddListener<GameStageCompleteEvent>(completed.Add);
        Service.GlobalEvent.AddListener<BattleFinishedEvent>(finished.Add);
        EcsWorld battleWorld = battle.World!;
        Pools pools = Data.Battle.Pools;
        int tent = Single(battleWorld.Filter<TentComponent>().End());

        // The first gate: beaten by the key, claimed on its panel, fallen, opened.
        GatesUI first = GateFlow.BeatNearestGate(world, device, pools, expectedRow: 7);
        Assert.False(first.IsFinalGates);
        int firstGate = first.Gate;
        world.Driver.Click(GateFlow.ClaimButton(first));
        Assert.Equal(GatesUnlockStage.UnlockAnimationInProgress, pools.GatesPool.Get(firstGate).UnlockStage);
        Assert.True(Data.Battle.UiButtons!.UiButtonsDisabled);
        Assert.Equal(1, battleWorld.Filter<TutorialDisableFieldInputComponent>().End().Count);
        int chests = Data.Battle.Empty.ChestCount;
        FrontierGatesRewardPopup frontier = GateFlow.WaitForPopup<FrontierGatesRewardPopup>(world, device, Panels.FrontierPopup);
        Assert.Equal(2, frontier.ChestReward.Perks.Count);
        world.Driver.Click(GateFlow.PopupClaimButton(frontier));
        GateFlow.TapThroughRewardScreen(world, device);
        Assert.True(
            GateFlow.Play(world, device, () => !battleWorld.IsEntityAlive(firstGate) || !pools.GatesPool.Has(firstGate), 400),
            "the first gate never opened: " + world.ErrorText);

        // The gate's chest went through the reward collection.
        Assert.Equal(chests + 1, Data.Battle.Empty.ChestCount);

        Assert.Single(completed);
        Assert.Equal(12, Data.Battle.ClosedGatesRow);
        Assert.Equal(gateNumber + 1, Data.Meta.GateNumber.Value);
        Assert.Equal(7, pools.PositionPool.Get(tent).Position.X);
        Assert.Equal(7f, pools.SceneObjectPool.Get(tent).SceneObject!.Transform.Position.Z, 3);
        Assert.True(Service.Mappings!.UnitPlaceMap.HasGroundUnitPlace(new Vector2Int(8, 0)));
        Assert.False(Data.Battle.UiButtons!.UiButtonsDisabled);
        Assert.Equal(0, battleWorld.Filter<TutorialDisableFieldInputComponent>().End().Count);
        Assert.False(battle.IsFinished);

        // The last gate: its panel says so, and opening it wins the level.
        GatesUI last = GateFlow.BeatNearestGate(world, device, pools, expectedRow: 12);
        Assert.True(last.IsFinalGates);
        world.Driver.Click(GateFlow.ClaimButton(last));
        FinalGatesRewardPopup final = GateFlow.WaitForPopup<FinalGatesRewardPopup>(world, device, Panels.FinalGatesPopup);
        world.Driver.Click(GateFlow.PopupClaimButton(final));
        // Counted while the screen shows: its continue wins the level and the next battle starts its counts afresh.
        Assert.Equal(chests + 2, GateFlow.TapThroughRewardScreen(world, device));
        Assert.True(GateFlow.Play(world, device, () => battle.IsFinished, 400), "the level was never won: " + world.ErrorText);

        Assert.Equal(2, completed.Count);
        Assert.Single(finished);
        Assert.Equal(2, Data.Meta.CurrentLevel.Value);
        Assert.True(SceneLoader.IsActive);

        DefaultBattleController next = BootedGame.WaitForBattle(world, level);
        Assert.NotSame(battle, next);
        Assert.Equal(2, Data.Meta.CurrentLevel.Value);
        Assert.Equal(2, world.Test.Runtime.Store.GetInt("Meta.CurrentLevel"));
        Assert.Equal(2, Data.Meta.Analytics.LastLevelStartedNumber.Value);
        Assert.NotNull(world.ActiveScene.Find(Data.Battle.LoadedLevelName!));
        Assert.True(next.World!.Filter<GatesComponent>().End().Count > 0);
        BootedGame.AssertOnlyKnownErrors(world);
    }

    private static int Single(EcsFilter filter)
    {
        Assert.Equal(1, filter.Count);
        return filter.First();
    }
}
