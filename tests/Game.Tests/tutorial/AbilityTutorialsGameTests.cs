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
using Halvorn.Game.Tests.World.Level;

namespace Halvorn.Game.Tests.Tutorial;

/// <summary>
/// The knight's and the mage's ability tutorials in the booted game: the hero's first chance to use its ability leads
/// the player's taps to the hero, then to a target, with the hero's lifetime standing still; one hero's tutorial
/// holds the other's back, and a hero below the ability's unlock level starts none.
/// </summary>
[Collection("Runtime")]
public sealed class AbilityTutorialsGameTests
{
    private const string Knight = "KnightActiveAbilityTutorial";
    private const string Mage = "MageActiveAbilityTutorial";

    [Fact]
    public void TheKnightsFirstBottleIsLedFromATapOnTheKnightToATapOnTheStrongestWarrior()
    {
        using FirstBattlePlay play = Level(5);
        int warrior = BuyWarrior(play);
        int hero = Summoned(play, "knight");
        Pools pools = FirstBattlePlay.Pools;

        // A timed knight whose lifetime does not count while the game is closed.
        pools.DelayedDestroyPool.GetOrAdd(hero) = new DelayedDestroyComponent { TimeLeft = TimeSpan.FromMinutes(2), InitialValue = TimeSpan.FromMinutes(2) };
        Data.Meta.Heroes.Levels.Value["knight"] = 2;
        BaseTutorial knight = play.UntilStarted(Knight);
        TimeSpan lifetime = pools.DelayedDestroyPool.Get(hero).TimeLeft;
        UiButtonsData buttons = Data.Battle.UiButtons!;

        // The knight's lifetime stands still, only its tile takes a touch, and neither buttons, loot nor drags react.
        Assert.True(pools.TutorialPreventTimerUpdatePool.Has(hero));
        Assert.False(pools.DelayedDestroyPool.Get(hero).OfflineUpdate);
        Assert.True(buttons.UiButtonsDisabled);
        Assert.Equal(Data.Battle.Empty.MapRows * Data.Battle.Empty.MapColumns - 1, play.Chain().LockedTiles);
        Assert.Equal(1, pools.DisableUnitDragPool.Count);
        Assert.Equal(1, pools.DisableCameraDragPool.Count);
        Assert.Equal(1, pools.HeroActiveAbilityTutorialInProgressPool.Count);
        play.Until(() => play.Tutorials.Fingers.Count == 1, 120, "the finger on the knight");
        Assert.Equal(lifetime, pools.DelayedDestroyPool.Get(hero).TimeLeft);

        // The mage's tutorial is held back while the knight's runs.
        Data.Meta.Heroes.Levels.Value["mage"] = 2;
        Assert.False(new MageActiveAbilityTutorial.MageActiveTutorialStartCondition(play.Field, Service.Require<HeroService>("test")).CanStart(play.Field));

        // Tapped once charged, the knight opens its target selection: the finger moves to the warrior.
        play.Until(() => TapOnce(play, FirstBattlePlay.TileOf(hero)) && knight.CurrentStepIndex == 1, 900, "the knight's target selection");
        int ability = ActiveAbilityTutorialActivateStep.FirstWithId(play.Field.Filter<HeroActiveAbilityComponent>().End(), "knight_active");
        Assert.True(pools.TutorialPreventAbilityButtonInteractionPool.Has(ability));
        Assert.True(pools.TutorialPreventAbilityDeselectionPool.Has(ability));
        Assert.True(pools.TutorialPreventTimerUpdatePool.Has(hero));
        Assert.Equal(0, play.Chain().LockedTiles);
        play.Until(() => play.Tutorials.Fingers.Count == 1, 120, "the finger on the warrior");

        // A second tap on the knight keeps the selection open; the warrior's tap ends the tutorial.
        BootedGame.TapTile(play.World, FirstBattlePlay.Camera, FirstBattlePlay.TileOf(hero));
        play.World.RunFrames(3);
        Assert.Equal(SelectAbilityTargetState.SelectTargetInProgress, pools.SelectAbilityTargetFromUiPool.Get(ability).SelectState);
        BootedGame.TapTile(play.World, FirstBattlePlay.Camera, FirstBattlePlay.TileOf(warrior));
        play.UntilFinished(Knight);
        Assert.Contains(Knight, Data.Meta.CompletedTutorials.Value);
        Assert.False(pools.TutorialPreventTimerUpdatePool.Has(hero));
        Assert.True(pools.DelayedDestroyPool.Get(hero).OfflineUpdate);
        Assert.False(pools.TutorialPreventAbilityButtonInteractionPool.Has(ability));
        Assert.Equal(0, pools.HeroActiveAbilityTutorialInProgressPool.Count);
        Assert.Equal(0, pools.DisableCameraDragPool.Count);
        Assert.False(buttons.UiButtonsDisabled);
        Assert.Empty(play.Tutorials.Fingers);
        BootedGame.AssertOnlyKnownErrors(play.World);
    }

    [Fact]
    public void TheMagesFirstLightningIsLedFromATapOnTheMageToATapOnTheStrongestTarget()
    {
        using FirstBattlePlay play = Level(4);
        Data.Meta.Heroes.Levels.Value["mage"] = 2;
        int hero = Summoned(play, "mage");
        BaseTutorial mage = play.UntilStarted(Mage);
        Pools pools = FirstBattlePlay.Pools;

        // No tile is locked for the mage; its lifetime stands still and the buttons are held.
        Assert.Equal(0, play.Chain().LockedTiles);
        Assert.True(pools.TutorialPreventTimerUpdatePool.Has(hero));
        Assert.True(Data.Battle.UiButtons!.UiButtonsDisabled);
        play.Until(() => play.Tutorials.Fingers.Count == 1, 120, "the finger on the mage");
        play.Until(() => TapOnce(play, FirstBattlePlay.TileOf(hero)) && mage.CurrentStepIndex == 1, 900, "the mage's target selection");

        var step = (MageActiveAbilityTutorial.MageActiveTutorialApplyAbilityStep)mage.CurrentStep!;
        int target = step.GetTargetEntity(play.Field);
        Assert.True(target >= 0);
        play.Until(() => play.Tutorials.Fingers.Count == 1, 120, "the finger on the target");
        BootedGame.TapTile(play.World, FirstBattlePlay.Camera, FirstBattlePlay.TileOf(target));
        play.UntilFinished(Mage, maxFrames: 120);
        Assert.False(pools.TutorialPreventTimerUpdatePool.Has(hero));
        Assert.Equal(0, pools.HeroActiveAbilityTutorialInProgressPool.Count);
        Assert.False(Data.Battle.UiButtons.UiButtonsDisabled);
        BootedGame.AssertOnlyKnownErrors(play.World);
    }

    [Fact]
    public void AKnightBelowTheAbilitysUnlockLevelStartsNoTutorialUntilItGetsThere()
    {
        using FirstBattlePlay play = Level(5);
        BuyWarrior(play);
        Summoned(play, "knight");
        play.World.RunFrames(120);
        Assert.False(play.Tutorial(Knight).IsStarted);

        Data.Meta.Heroes.Levels.Value["knight"] = 2;
        play.UntilStarted(Knight, maxFrames: 30);
    }

    /// <summary>The booted level for a player who has had every other tutorial (the level's hints, the cloud-save invitation).</summary>
    private static FirstBattlePlay Level(int level) => FirstBattlePlay.Boot(level, TutorialRegistryTests.Order.Where(id => id != Knight && id != Mage).ToArray());

    /// <summary>The hero on the field (summoned now unless the level brought it already).</summary>
    private static int Summoned(FirstBattlePlay play, string heroId)
    {
        HeroesSummonServiceComponent summon = Service.Require<HeroService>("test").Summon;
        if (!summon.IsHeroSummoned(heroId))
        {
            summon.SummonTemporalHero(heroId, TimeSpan.FromMinutes(2));
        }

        play.Until(() => summon.IsHeroSummoned(heroId), 120, "the " + heroId + " on the field");
        return ActiveAbilityTutorialActivateStep.FirstWithId(play.Field.Filter<HeroComponent>().End(), heroId);
    }

    private static int BuyWarrior(FirstBattlePlay play)
    {
        Data.Battle.Empty.MoneyCount.Value = new LargeNumber(1e6);
        play.World.Driver.Click(BootedGame.BuyButton(play.Ui));
        play.Until(() => play.Warriors().Count == 1 && FirstBattlePlay.Pools.AnimationInProgressPool.Count == 0, 300, "the warrior's landing");
        return play.Warriors()[0];
    }

    private static bool TapOnce(FirstBattlePlay play, Vector2Int tile)
    {
        BootedGame.TapTile(play.World, FirstBattlePlay.Camera, tile);
        play.World.RunFrames(10);
        return true;
    }
}
