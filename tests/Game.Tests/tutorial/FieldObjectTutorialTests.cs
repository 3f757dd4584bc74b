/*
 * Tests the field-object tutorials on a bare grid whose cages, warriors, towers, gates and plants
 * are placed by hand. Field builds the world with its services, camera and clock; Start registers
 * one tutorial, places its entities and runs the first frame; Tick then moves time and runs the
 * systems. Tests of a single choice or start condition skip Start and call it directly. Game time
 * stands still unless Tick or GameStep moves the timestamps in Data.Battle.Time. Data and Service
 * are process-wide, so a test calls Field before it writes to either.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.DataStorage.BattleData;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Tutorial;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Services.MappingComponents;
using Client.Scripts.Korvath.Tutorial;
using Client.Scripts.Ui;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Engine.UI;
using Halvorn.Game.Tests.World.Battle;

namespace Halvorn.Game.Tests.Tutorial;

/// <summary>
/// The tutorials that introduce field objects, on a small field of their own with a game clock the test moves: the
/// appear time test, the freeze and its undoing, the tower and mage choices, the flower boss's minions, the
/// generator's stretch and capture wait, the hero's free attack tiles, and the tutorials shown again after their
/// completion was forgotten.
/// </summary>
[Collection("Runtime")]
public sealed class FieldObjectTutorialTests
{
    /// <summary>
    /// 22 × 6 makes 132 tiles. The lock checks are written as that total less the tiles left free,
    /// such as 131 when one object stays usable.
    /// </summary>
    private const int Rows = 22;
    private const int Columns = 6;
    /// <summary>
    /// In tile vectors X is the row and Y the column, so this is row 3, column 1.
    /// </summary>
    private static readonly Vector2Int _cageTile = new(3, 1);

    /// <summary>
    /// The delay runs from the start of the tutorial, not from the end of the glide: 0.5 s ends it
    /// before any hint shows, while 1 s leaves just enough time for one. A touch counts only after
    /// the glide, so the one at 0.4 s is ignored and the 5 s delay decides, but the one at 1.2 s
    /// ends the hint at once.
    /// </summary>
    public static TheoryData<float, float, float, bool> AppearTimes => new()
    {
        // delay, touch at (s, −1: none), finished at (s), hint ever shown
        { 0.5f, -1f, 0.5f, false },
        { 0.5f, 0.3f, 0.5f, false },
        { 5f, 0.4f, 5f, true },
        { 5f, 1.2f, 1.2f, true },
        { 1f, -1f, 1f, true },
    };

    [Theory]
    [MemberData(nameof(AppearTimes))]
    public void AnAppearHintEndsAfterItsDelayOfGameTimeOrAtTheFirstFieldTouchAfterTheGlide(float delay, float touchAt, float finishedAt, bool hintShown)
    {
        using TutorialWorld world = Field();
        var probe = new AppearProbe(delay);
        Start(world, probe, w => Cage(w, _cageTile));
        var step = (AppearTutorialTargetStep)probe.TutorialSteps[0];

        // Seconds become frames at 60 a second, so 1.2 s is frame 72. The −1 for no touch never
        // matches, because the loop counts from 1.
        int touchFrame = touchAt < 0 ? -1 : (int)MathF.Round(touchAt * 60f);
        int finishedFrame = -1;
        bool everShown = false;
        // The longest case takes 300 frames. The limit of 400 makes a hint that never ends fail
        // with frame −1 instead of looping forever.
        for (int frame = 1; frame <= 400 && finishedFrame < 0; frame++)
        {
            Tick(world, touch: frame == touchFrame);
            // Gathered on every frame, because the hint, finger and message are gone again once
            // the tutorial has finished.
            everShown |= step.HintShown || world.Tutorials.Fingers.Count > 0 || world.Ui.IsShown(Panels.TutorialMessage);
            if (probe.IsFinished)
            {
                finishedFrame = frame;
            }
        }

        // One frame of slack, since sums of sixtieths of a second may cross the delay a frame
        // early or late.
        Assert.Equal((int)MathF.Round(finishedAt * 60f), finishedFrame, 1f);
        Assert.Equal(hintShown, everShown);
        Assert.Empty(world.Battle.Log.Errors);
    }

    [Fact]
    public void TheAppearStepFreezesAllButItsObjectAndGivesBackExactlyWhatItTookAlsoWhenAWarriorDiedMeanwhile()
    {
        using TutorialWorld world = Field();
        var probe = new AppearProbe(5f);
        int kept = -1;
        int dying = -1;
        int cage = -1;
        // Cage adds no draggable component, so it is added here: the step must leave it on its own
        // object and take it from the two warriors.
        Start(world, probe, w =>
        {
            cage = Cage(w, _cageTile);
            w.GetPool<DraggableComponent>().Add(cage);
            kept = Warrior(w, new Vector2Int(1, 0));
            dying = Warrior(w, new Vector2Int(1, 1));
        });

        EcsPool<DraggableComponent> draggable = world.World.GetPool<DraggableComponent>();
        Assert.Equal((true, false, false), (draggable.Has(cage), draggable.Has(kept), draggable.Has(dying)));
        // Only the cage's tile stays free: 132 − 1 = 131.
        Assert.Equal(Rows * Columns - 1, TutorialKit.TutorialLockedTiles());
        Assert.True(Data.Battle.UiButtons!.UiButtonsDisabled);
        Assert.Equal((1, 1), (world.World.GetPool<DisableCameraDragComponent>().Count, world.World.GetPool<TutorialDisableLootCollectionComponent>().Count));

        // The warrior dies and its id goes to a new entity that was never draggable.
        world.World.DelEntity(dying);
        // This relies on the world giving the freed id to the next entity. An undo that went by
        // the bare id would make the newcomer draggable, though the step took nothing from it.
        int recycled = world.World.NewEntity();
        world.World.GetPool<PositionComponent>().Add(recycled).Position = new Vector2Int(2, 2);
        // A second is enough for the glide to end and the hint to appear; before that the touch
        // below would be ignored.
        Tick(world, frames: 60);
        Assert.True(world.Ui.IsShown(Panels.TutorialMessage));
        RectTransform finger = (RectTransform)Assert.Single(world.Tutorials.Fingers).Transform;
        // The finger sits at the tile's center converted to canvas coordinates, plus the offset
        // from the config.
        Assert.Equal(TutorialService.WorldToCanvasPoint(FieldService.TileToCenterWorldPosition(_cageTile)) + world.Config.FingerOffsetBafferTutorialBaffer, finger.AnchoredPosition);

        Tick(world, touch: true);
        Assert.True(probe.IsFinished);
        // The cage kept its component throughout, the living warrior gets its own back, and the
        // entity with the recycled id stays without one.
        Assert.Equal((true, true, false), (draggable.Has(cage), draggable.Has(kept), draggable.Has(recycled)));
        Assert.Equal(0, TutorialKit.TutorialLockedTiles());
        Assert.False(Data.Battle.UiButtons!.UiButtonsDisabled);
        Assert.Equal((0, 0), (world.World.GetPool<DisableCameraDragComponent>().Count, world.World.GetPool<TutorialDisableLootCollectionComponent>().Count));
        Assert.Empty(world.Tutorials.Fingers);
        Assert.False(world.Ui.IsShown(Panels.TutorialMessage));
        Assert.Equal(["ftue/190: Princess_Target"], world.Steps);
        Assert.Empty(world.Battle.Log.Errors);
    }

    [Fact]
    public void AStepWhoseObjectIsGoneFreezesAndShowsNothingAndItsEndLiftsNoOtherTutorialsLocks()
    {
        using TutorialWorld world = Field();
        // Starts with no tutorial at all: only the maps and services are needed, and the step is
        // driven by hand through Attach, Init and Deinit.
        world.Start([], null, TutorialKit.BuildMaps);

        // The baffer ran out between the two steps: another tutorial's locks stay through the second one.
        var step = new BafferUseTutorial.PrincessUse(world.World.Filter<BafferComponent>().End(), BafferUseTutorial.UseMessageKey, "210: Princess_Use");
        step.Attach(TutorialContext.Resolve(world.World, "test"));
        // These three locks stand for another tutorial's and must be in place before Init, so that
        // the test can tell them from anything the step takes itself.
        Data.Battle.UiButtons!.UiButtonsDisabled = true;
        world.Tutorials.EnableLootCollection(false);
        world.Tutorials.BlockFieldTiles(new Vector2Int(0, 0));
        step.Init(world.World, false);
        Tick(world, frames: 60);
        Assert.Equal(0, world.Tutorials.RunningTweensCount);
        Assert.Empty(world.Tutorials.Fingers);
        Assert.False(world.Ui.IsShown(Panels.TutorialMessage));
        // Camera drag is the one restriction not set by hand above, so a count of 0 shows that the
        // step without an object froze nothing.
        Assert.Equal(0, world.World.GetPool<DisableCameraDragComponent>().Count);

        // The end may undo only what this step took, which is nothing: buttons, loot and the 131
        // locked tiles must stay as the other owner left them.
        step.Deinit(world.World, false);
        Assert.True(Data.Battle.UiButtons!.UiButtonsDisabled);
        Assert.Equal(1, world.World.GetPool<TutorialDisableLootCollectionComponent>().Count);
        Assert.Equal(Rows * Columns - 1, TutorialKit.TutorialLockedTiles());
        Assert.Empty(world.Battle.Log.Errors);
    }

    [Fact]
    public void TheBafferStepsMoveOnAtATouchAfterEachHintAndTheHeroStepsLeaveTheAttackedTilesFree()
    {
        using TutorialWorld world = Field();
        var baffer = new BafferUseTutorial(TutorialSystem.BafferUseTutorial, TutorialSystem.AnalyticsId);
        Start(world, baffer, w => Baffer(w, new Vector2Int(2, 2)));
        // This touch falls into the glide, before the hint shows, and must not move the tutorial
        // on.
        Tick(world, touch: true);
        Assert.Equal(0, baffer.CurrentStepIndex);
        // Each of the two steps has a glide of its own, so a second passes before each touch that
        // is meant to count.
        Tick(world, frames: 60);
        Tick(world, touch: true);
        Assert.Equal(1, baffer.CurrentStepIndex);
        Tick(world, frames: 60);
        Tick(world, touch: true);
        // One more frame lets the tutorial's finish follow the end of its last step.
        Tick(world);
        Assert.True(baffer.IsFinished);
        Assert.Equal(["ftue/200: Princess_Free", "ftue/210: Princess_Use"], world.Steps);

        using TutorialWorld heroes = Field();
        var hero = new HeroUseTutorial(TutorialSystem.HeroUseTutorial, TutorialSystem.AnalyticsId);
        // Two attacks share the tile (6, 2) on purpose, to show how doubled targets are treated by
        // the locks and by the list of positions.
        Start(heroes, hero, w =>
        {
            int knight = w.NewEntity();
            w.GetPool<HeroComponent>().Add(knight);
            w.GetPool<DraggableComponent>().Add(knight);
            w.GetPool<PositionComponent>().Add(knight).Position = new Vector2Int(1, 3);
            Attack(w, new Vector2Int(6, 2));
            Attack(w, new Vector2Int(6, 2));
            Attack(w, new Vector2Int(7, 4));
        });
        // The second Field registered its own map service over the first one, so these are the
        // locks of the hero's field.
        TilesLockMap locks = Service.Require<LevelMapService>("test").TilesLockMap;
        // Free are the hero's tile and the two distinct attacked tiles: 132 − 3 = 129. The doubled
        // attack frees one tile, though the list of target positions below keeps both entries.
        Assert.Equal(Rows * Columns - 3, TutorialKit.TutorialLockedTiles());
        Assert.All(new[] { new Vector2Int(1, 3), new Vector2Int(6, 2), new Vector2Int(7, 4) }, t => Assert.False(locks.IsTileBlocked(t)));
        Assert.Equal([new Vector2Int(6, 2), new Vector2Int(6, 2), new Vector2Int(7, 4)], HeroUseTutorial.GetActiveAttackTargetsPositions(heroes.World));

        // Each step ends by the delay too (5 s by default), the second one finishing the tutorial.
        Tick(heroes, frames: (5 * 60) + 2);
        Assert.Equal(1, hero.CurrentStepIndex);
        Tick(heroes, frames: (5 * 60) + 2);
        Assert.True(hero.IsFinished);
        Assert.Equal(0, TutorialKit.TutorialLockedTiles());
        Assert.Equal(["ftue/205: Heroes_Free", "ftue/215: Heroes_Use"], heroes.Steps);
        Assert.Empty(heroes.Battle.Log.Errors);
    }

    /// <summary>
    /// In the first row both warriors stand one tile from an owned tower, (9, 4) from the last and
    /// (4, 0) from the first. The tie goes to the earlier tower's warrior, so the tower and warrior
    /// chosen need not be each other's nearest. In the third row all three are two tiles away and
    /// the first wins.
    /// </summary>
    public static TheoryData<(int Row, int Column, bool Owned)[], (int Row, int Column)[], int, int> TowerChoices => new()
    {
        // towers, attackers → chosen tower, chosen warrior (indexes; −1 none)
        { [(5, 0, true), (10, 4, true)], [(9, 4), (4, 0)], 1, 1 },
        { [(5, 0, true), (10, 4, false)], [(9, 4), (3, 0)], 0, 1 },
        { [(5, 0, true)], [(5, 2), (3, 0), (7, 0)], 0, 0 },
        { [(5, 0, false)], [(4, 0)], -1, -1 },
        { [(5, 0, true)], [], 0, -1 },
    };

    [Theory]
    [MemberData(nameof(TowerChoices))]
    public void TheTowerStepShowsTheLastOwnedTowerAndTheAttackerNearestToAnyOwnedTowerTheFirstOfEquals((int Row, int Column, bool Owned)[] towers, (int Row, int Column)[] attackers, int tower, int warrior)
    {
        using TutorialWorld world = Field();
        world.Start([], null);
        // Entity ids are collected in the order of the rows, so an expected index can be turned
        // back into an id below.
        int[] towerIds = towers.Select(t => Tower(world.World, new Vector2Int(t.Row, t.Column), t.Owned)).ToArray();
        int[] warriorIds = attackers.Select(a => Warrior(world.World, new Vector2Int(a.Row, a.Column))).ToArray();

        TowerTutorial.SelectTowerAndWarrior(world.World.Filter<TowerComponent>().End(), world.World.Filter<AttackerComponent>().End(), out int chosenTower, out int chosenWarrior);

        // −1 means none and is compared as it is, since it has no entry in the id array.
        Assert.Equal(tower < 0 ? -1 : towerIds[tower], chosenTower);
        Assert.Equal(warrior < 0 ? -1 : warriorIds[warrior], chosenWarrior);
    }

    /// <summary>
    /// Both earlier tutorials must be recorded, and the record of the "Goblin" registration does
    /// not stand in for the plain automation one. The last two rows meet that condition and fail on
    /// the open popup and on the missing warrior.
    /// </summary>
    public static TheoryData<string[], bool, bool, bool> TowerStarts => new()
    {
        // completed, activation popup shown, a warrior on the field → starts
        { [TutorialSystem.LibraryUpgradeTutorial, TutorialSystem.AutomateBuildingTutorial], false, true, true },
        { [TutorialSystem.LibraryUpgradeTutorial, TutorialSystem.AutomateBuildingTutorialGoblin], false, true, false },
        { [TutorialSystem.AutomateBuildingTutorial], false, true, false },
        { [TutorialSystem.LibraryUpgradeTutorial, TutorialSystem.AutomateBuildingTutorial], true, true, false },
        { [TutorialSystem.LibraryUpgradeTutorial, TutorialSystem.AutomateBuildingTutorial], false, false, false },
    };

    [Theory]
    [MemberData(nameof(TowerStarts))]
    public void TheTowerTutorialWaitsForTheLibraryAndAutomationTutorialsTheClosedPopupAndAWarrior(string[] completed, bool popup, bool warrior, bool starts)
    {
        using TutorialWorld world = Field();
        Data.Meta.CompletedTutorials.Value = new List<string>(completed);
        world.Start([], null);
        // The popup is mapped even where it stays closed, so the cases differ only in whether it
        // is shown.
        world.Ui.AddMapping<BarePanel>(TowerTutorial.ActivateBuildingPopup);
        if (popup)
        {
            world.Ui.Show(TowerTutorial.ActivateBuildingPopup);
        }

        // An owned tower is present in every case, so a refusal can only come from the completed
        // list, the popup or the missing warrior.
        Tower(world.World, new Vector2Int(5, 0), true);
        if (warrior)
        {
            Warrior(world.World, new Vector2Int(2, 2));
        }

        var start = new TowerTutorial.TowerTutorialStartCondition(world.World.Filter<TowerComponent>().End(), world.World.Filter<AttackerComponent>().End(), world.Ui);
        Assert.Equal(starts, start.CanStart(world.World));
    }

    [Fact]
    public void TheTowerStepSwipesTheWarriorOntoTheTowerWithOnlyTheirTilesFreeAndAnyAttackerOnAnyTowerEndsIt()
    {
        using TutorialWorld world = Field();
        // Without these two records the tower tutorial would not start, and the check at the end
        // of Start would fail.
        Data.Meta.CompletedTutorials.Value = [TutorialSystem.LibraryUpgradeTutorial, TutorialSystem.AutomateBuildingTutorial];
        var tower = new TowerTutorial(TutorialSystem.TowerTutorial, TutorialSystem.AnalyticsId);
        int warrior = -1;
        int other = -1;
        int enemyTower = -1;
        // The warrior at (2, 5) is two tiles from the owned tower at (4, 5) and the one at (1, 0)
        // much farther, so the first is chosen. The tower that is not owned is left out of the
        // choice but still serves to end the step.
        Start(world, tower, w =>
        {
            Tower(w, new Vector2Int(4, 5), true);
            enemyTower = Tower(w, new Vector2Int(9, 0), false);
            warrior = Warrior(w, new Vector2Int(2, 5));
            other = Warrior(w, new Vector2Int(1, 0));
        });

        EcsPool<DraggableComponent> draggable = world.World.GetPool<DraggableComponent>();
        Assert.Equal((true, false), (draggable.Has(warrior), draggable.Has(other)));
        // Free are the chosen warrior's tile and the tower's: 132 − 2 = 130.
        Assert.Equal(Rows * Columns - 2, TutorialKit.TutorialLockedTiles());
        Tick(world, frames: 60);
        // The glide has ended; the swipe loops from the warrior to the tower.
        Assert.Single(world.Tutorials.Fingers);
        // The looping swipe is the one tween still running after a second; it does not end by
        // itself, so the step's end has to stop it, as checked below.
        Assert.Equal(1, world.Tutorials.RunningTweensCount);
        Assert.True(world.Ui.IsShown(Panels.TutorialMessage));

        // The other warrior lands on the enemy tower: any attacker on any tower ends it.
        Data.Battle.Pools.PositionPool.Get(other).Position = FirstBattlePlay.TileOf(enemyTower);
        Tick(world);
        Assert.True(tower.IsFinished);
        // The warrior that ended the step had been frozen by it, and must be draggable again.
        Assert.True(draggable.Has(other));
        Assert.Equal(0, TutorialKit.TutorialLockedTiles());
        Assert.Equal(0, world.Tutorials.RunningTweensCount);
        Assert.Equal(["ftue/170:Tower_Tutorial"], world.Steps);
        Assert.Empty(world.Battle.Log.Errors);
    }

    [Fact]
    public void TheMageHintWaitsFiveSecondsOfTestedGameTimeThenPointsAtTheTowerNearestTheFrontMageAndATouchEndsIt()
    {
        using TutorialWorld world = Field();
        var mage = new MageTutorial(TutorialSystem.MageTutorial, TutorialSystem.AnalyticsId);
        // There is no mage on the field yet, so the tutorial must not have started after the first
        // frame.
        Start(world, mage, expectStarted: false);
        // Six seconds exceed the five the condition waits for, which leaves the missing mage as
        // the only reason not to start.
        Tick(world, frames: 6 * 60);
        Assert.False(mage.IsStarted);

        // Time gathered without a mage counts: the first mage starts it at once.
        int back = Mage(world.World, new Vector2Int(15, 4));
        Mage(world.World, new Vector2Int(10, 2));
        // This tower is one tile from the mage at (15, 4), yet it must lose: the choice goes by
        // the front mage, the one in the lower row, at (10, 2).
        Tower(world.World, new Vector2Int(14, 4), false);
        Assert.True(world.World.IsEntityAlive(back));
        // From the mage at (10, 2) this tower is about 2.2 tiles away and the one at (12, 5) about
        // 3.6, so this one is chosen.
        int near = Tower(world.World, new Vector2Int(8, 3), false);
        Tower(world.World, new Vector2Int(12, 5), false);
        Tick(world);
        Assert.True(mage.IsStarted);
        Assert.Equal(near, MageTutorial.SelectMageAndTower(world.World.Filter<EnemyMageComponent>().End(), world.World.Filter<TowerComponent>().End()).Tower);
        RectTransform finger = (RectTransform)Assert.Single(world.Tutorials.Fingers).Transform;
        Assert.Equal(TutorialService.WorldToCanvasPoint(FieldService.TileToCenterWorldPosition(new Vector2Int(8, 3))) + world.Config.FingerOffsetMageTutorialTower, finger.AnchoredPosition);
        // Unlike the steps that freeze the field, this hint leaves the buttons usable and runs no
        // glide, which is why the touch below counts at once.
        Assert.False(Data.Battle.UiButtons!.UiButtonsDisabled);
        Assert.Equal(0, world.Tutorials.RunningTweensCount);

        Tick(world, touch: true);
        Assert.True(mage.IsFinished);
        Assert.Empty(world.Tutorials.Fingers);
        Assert.Empty(world.Battle.Log.Errors);
    }

    [Fact]
    public void TheMageStartTimeGrowsOnlyOnTestedFramesAndItsStartNeedsFiveWholeSeconds()
    {
        using TutorialWorld world = Field();
        world.Start([], null);
        Mage(world.World, new Vector2Int(10, 2));
        var start = new MageTutorial.MageTutorialStartCondition(world.World.Filter<EnemyMageComponent>().End(), world.Battle.Clock);
        bool started = false;
        // 299 sixtieths of a second are about 4.98 s, just short of the five needed. The condition
        // is asked after every step, since only tested frames add to its time.
        for (int i = 0; i < 299; i++)
        {
            GameStep(1f / 60f);
            started |= start.CanStart(world.World);
        }

        Assert.False(started);
        // One long step goes well past the limit, so the result does not hang on how the sixtieths
        // were rounded.
        GameStep(10f);
        Assert.True(start.CanStart(world.World));
    }

    [Fact]
    public void TheMinionTutorialStartsForTheFirstPlantsBossShowsEveryAttackedGateThenAFingerPerLiveMinionWithOneMessage()
    {
        using TutorialWorld world = Field();
        var minions = new MinionsTutorial(TutorialSystem.MinionsTutorial, TutorialSystem.AnalyticsId);
        int boss = -1;
        int other = -1;
        int defeated = -1;
        world.Start(TutorialWorld.Rows([minions]), [minions.Id], TutorialKit.BuildMaps);
        // The gate's id is what a plant's BossId refers to, so "3" ties the plants below to this
        // gate and not to the one with id "2".
        boss = Gate(world.World, new Vector2Int(21, 0), "3");
        other = Gate(world.World, new Vector2Int(14, 0), "2");
        Plant(world.World, new Vector2Int(16, 1), "3");
        Plant(world.World, new Vector2Int(16, 4), "3");
        // A defeated plant gets no finger: three plants are placed and two fingers are expected.
        defeated = Plant(world.World, new Vector2Int(18, 2), "3");
        world.World.GetPool<DefeatedComponent>().Add(defeated);
        // An attack on a gate that is not the plants' boss must not start the tutorial.
        AttackOn(world.World, other);
        world.SkipIdleRuns();
        world.Frame();
        Assert.False(minions.IsStarted);

        // Now both gates are under attack. The start needs the boss among the targets, while the
        // attack on the other gate still stands.
        AttackOn(world.World, boss);
        Tick(world);
        Assert.True(minions.IsStarted);
        Assert.True(world.Tutorials.IsFieldInputDisabled());
        Assert.True(Data.Battle.UiButtons!.UiButtonsDisabled);
        Assert.Equal(2, world.Tutorials.RunningTweensCount);

        // 3 s after the first glide arrives (0.8 s) the second step starts; a touch before its fingers does nothing.
        Tick(world, frames: (60 * 3) + 40);
        Assert.Equal(0, minions.CurrentStepIndex);
        // The second step is due after 0.8 + 3 = 3.8 s. The 220 frames above make about 3.67 s,
        // and these 20 bring it to 4 s.
        Tick(world, frames: 20);
        Assert.Equal(1, minions.CurrentStepIndex);
        Tick(world, touch: true);
        Assert.False(minions.IsFinished);
        Tick(world, frames: 60);
        Assert.Equal(2, world.Tutorials.Fingers.Count);
        Assert.True(world.Ui.IsShown(Panels.TutorialMessage));
        // The first step blocked field input; the second gives it back, as it ends by a touch on
        // the field.
        Assert.False(world.Tutorials.IsFieldInputDisabled());
        // Fingers follow the order of the plants, so the first belongs to the plant at (16, 1).
        RectTransform first = (RectTransform)world.Tutorials.Fingers[0].Transform;
        Assert.Equal(TutorialService.WorldToCanvasPoint(FieldService.TileToCenterWorldPosition(new Vector2Int(16, 1))) + world.Config.FingerOffsetMinionTutorial, first.AnchoredPosition);

        Tick(world, touch: true);
        Tick(world);
        Assert.True(minions.IsFinished);
        Assert.False(Data.Battle.UiButtons!.UiButtonsDisabled);
        Assert.Equal(["ftue/220:Flower_Boss_Step_First", "ftue/230:Flower_Boss_Step_Second"], world.Steps);
        Assert.Empty(world.Battle.Log.Errors);
    }

    [Fact]
    public void APlantWithoutABossIdStartsNoMinionTutorial()
    {
        using TutorialWorld world = Field();
        world.Start([], null);
        int boss = Gate(world.World, new Vector2Int(21, 0), "3");
        // The condition looks at the first plant only: the second names the attacked gate and
        // would start the tutorial if it were asked.
        Plant(world.World, new Vector2Int(16, 1), string.Empty);
        Plant(world.World, new Vector2Int(16, 4), "3");
        AttackOn(world.World, boss);
        var start = new MinionsTutorial.MinionsTutorialStartCondition(world.World.Filter<EnemyPlantComponent>().End(), world.World.Filter<AttackComponent>().End());
        Assert.False(start.CanStart(world.World));
    }

    [Fact]
    public void TheKillTutorialHoldsTheDefeatedMinionThenFliesFromItToTheBossAtFiveTilesASecond()
    {
        using TutorialWorld world = Field();
        var kill = new MinionsTutorialKill(TutorialSystem.MinionsTutorialKill, TutorialSystem.AnalyticsId);
        int minion = -1;
        world.Start(TutorialWorld.Rows([kill]), [kill.Id], TutorialKit.BuildMaps);
        // Replaces the positions set by Field so that they match the two gates placed here, at
        // rows 14 and 21.
        Data.Battle.GatesPos = [0, 14, 21];
        int gate = Gate(world.World, new Vector2Int(14, 0), "2");
        Gate(world.World, new Vector2Int(21, 0), "3");
        minion = Plant(world.World, new Vector2Int(18, 4), "3");
        // The minion is already defeated before the first frame, so only the defeated gate below
        // can hold the tutorial back.
        world.World.GetPool<DefeatedComponent>().Add(minion);

        // Not while the current gate is itself defeated.
        world.World.GetPool<DefeatedComponent>().Add(gate);
        world.SkipIdleRuns();
        world.Frame();
        Assert.False(kill.IsStarted);
        // With the gate standing again, the very next frame starts the tutorial.
        world.World.GetPool<DefeatedComponent>().Del(gate);
        Tick(world);
        Assert.True(kill.IsStarted);
        // The component keeps the dead minion on the field until the flight has begun; the step
        // must take it off again, or the minion would never be removed.
        Assert.True(world.World.GetPool<TutorialPreventDestroyAfterDeathComponent>().Has(minion));
        Assert.True(world.Tutorials.IsFieldInputDisabled());

        Tick(world, frames: 60);
        var step = (MinionsTutorialKill.MinionsTutorialKillInitialStep)kill.TutorialSteps[0];
        // The flight is made during this second, so it is null before and has to be checked before
        // its state is read below.
        Assert.NotNull(step.Flight);
        Assert.False(world.World.GetPool<TutorialPreventDestroyAfterDeathComponent>().Has(minion));
        Assert.True(kill.IsFinished);
        Assert.False(world.Tutorials.IsFieldInputDisabled());
        Assert.False(Data.Battle.UiButtons!.UiButtonsDisabled);

        // The flight outlasts the tutorial: 3 rows and 4 columns, 5 tiles at 5 a second.
        Assert.True(step.Flight!.IsActive);
        Assert.Equal(1f, step.Flight.Duration, 3);
        Assert.Empty(world.Battle.Log.Errors);
    }

    /// <summary>
    /// Row 16 lies between the gates at 14 and 21, so the third gate closes its stretch and only
    /// that one starts the tutorial. Row 3 lies before the gate at 7, so the first gate does.
    /// </summary>
    [Theory]
    [InlineData(16, 1, false)]
    [InlineData(16, 2, false)]
    [InlineData(16, 3, true)]
    [InlineData(3, 1, true)]
    public void TheGeneratorAppearsWhenTheGateClosingItsStretchIsTheCurrentGate(int row, int currentGate, bool starts)
    {
        using TutorialWorld world = Field();
        world.Start([], null);
        Data.Battle.GatesPos = [0, 7, 14, 21];
        int[] gates = [Gate(world.World, new Vector2Int(7, 0), "1"), Gate(world.World, new Vector2Int(14, 0), "2"), Gate(world.World, new Vector2Int(21, 0), "3")];
        // Destroying all the gates before the wanted one makes it the current gate: for 3 the
        // first two go, for 1 none.
        for (int i = 0; i < currentGate - 1; i++)
        {
            world.World.GetPool<DestroyedComponent>().Add(gates[i]);
        }

        Generator(world.World, new Vector2Int(row, 1), GeneratorState.UnderProtection, 0);
        var start = new GeneratorAppearTutorial.TutorialStartCondition(world.World.Filter<GeneratorComponent>().End(), Service.Require<LevelService>("test"), Service.Require<GatesService>("test"));
        Assert.Equal(starts, start.CanStart(world.World));
    }

    [Fact]
    public void TheCaptureHintWaitsOnlyWhileTheGeneratorIsReadyFollowsItAndEndsAfterTwoPieces()
    {
        using TutorialWorld world = Field();
        var capture = new GeneratorCaptureTutorial(TutorialSystem.GeneratorCaptureTutorial, TutorialSystem.AnalyticsId);
        int generator = -1;
        Start(world, capture, w => generator = Generator(w, new Vector2Int(5, 1), GeneratorState.NotProtected, 0), expectStarted: false);
        // A ref into the pool, so the writes below change the live component that the tutorial
        // reads.
        ref GeneratorComponent state = ref world.World.GetPool<GeneratorComponent>().Get(generator);

        // Six seconds in another state must not count towards the wait, or the hint would show as
        // soon as the generator became ready.
        Tick(world, frames: 6 * 60);
        Assert.False(capture.IsStarted);
        state.State = GeneratorState.ReadyToGenerate;
        // One piece given is below the two that end the hint, so the wait goes on as usual.
        state.GenerationIndex = 1;
        Tick(world, frames: 5 * 60);
        Assert.False(capture.IsStarted);
        // Exactly five seconds are not yet enough; two more frames take the wait past the limit.
        Tick(world, frames: 2);
        Assert.True(capture.IsStarted);

        // The finger follows the camera.
        RectTransform finger = (RectTransform)Assert.Single(world.Tutorials.Fingers).Transform;
        Transform container = Data.Battle.Empty.CameraContainer!;
        Vector2 before = finger.AnchoredPosition;
        // The camera is a child of the container, so moving the container moves the view and with
        // it the tile's place on the canvas.
        container.Position += new Vector3(1f, 0f, 0f);
        Tick(world);
        // Shows that the move really shifted the finger; the next check then ties it to the tile's
        // new place.
        Assert.NotEqual(before, finger.AnchoredPosition);
        Assert.Equal(TutorialService.WorldToCanvasPoint(FieldService.TileToCenterWorldPosition(new Vector2Int(5, 1))) + world.Config.FingerOffsetBafferTutorialBaffer, finger.AnchoredPosition);
        Assert.False(Data.Battle.UiButtons!.UiButtonsDisabled);

        world.World.GetPool<GeneratorComponent>().Get(generator).GenerationIndex = 2;
        Tick(world);
        Assert.True(capture.IsFinished);
        Assert.Empty(world.Tutorials.Fingers);
        Assert.Equal(["ftue/255:Fairy_Freed"], world.Steps);
        Assert.Empty(world.Battle.Log.Errors);
    }

    [Fact]
    public void AGeneratorThatGaveTwoPiecesStartsTheCaptureHintAtOnceAndItEndsInTheSameFrame()
    {
        using TutorialWorld world = Field();
        var capture = new GeneratorCaptureTutorial(TutorialSystem.GeneratorCaptureTutorial, TutorialSystem.AnalyticsId);
        // With two pieces already given, the start skips the five-second wait, and the finish
        // condition is met in the first frame that Start runs.
        Start(world, capture, w => Generator(w, new Vector2Int(5, 1), GeneratorState.Cooldown, 2));
        Assert.True(capture.IsFinished);
        Assert.Empty(world.Tutorials.Fingers);
    }

    [Fact]
    public void EachFlaggedTutorialRunsInFullAgainInALaterBattleOfTheSameRunOnceItsCompletionWasForgotten()
    {
        // Two rounds in one process: anything kept in static fields by the first would show up in
        // the second as a step skipped or a tutorial that does not start.
        for (int run = 0; run < 2; run++)
        {
            using TutorialWorld world = Field();
            // The first round records its completions, and they have to be cleared for the second
            // to run in full instead of as a replay.
            Data.Meta.CompletedTutorials.Value = [];
            var baffer = new BafferUseTutorial(TutorialSystem.BafferUseTutorial, TutorialSystem.AnalyticsId);
            var heroUse = new HeroUseTutorial(TutorialSystem.HeroUseTutorial, TutorialSystem.AnalyticsId);
            var heroAppear = new HeroAppearTutorial(TutorialSystem.HeroAppearTutorial, TutorialSystem.AnalyticsId);
            BaseTutorial[] all = [heroAppear, baffer, heroUse];
            world.Start(TutorialWorld.Rows(all), all.Select(t => t.Id).ToArray(), TutorialKit.BuildMaps);
            // Only the cage is placed at first, so the hero's appear tutorial runs alone; the
            // baffer and the hero come once it has finished.
            Cage(world.World, _cageTile);
            world.SkipIdleRuns();

            // The hero's cage: a touch during the glide does not end it.
            Tick(world);
            Tick(world, touch: true);
            Assert.False(heroAppear.IsFinished);
            Tick(world, frames: 60);
            Tick(world, touch: true);
            Assert.True(heroAppear.IsFinished);

            Baffer(world.World, new Vector2Int(2, 2));
            int hero = world.World.NewEntity();
            world.World.GetPool<HeroComponent>().Add(hero);
            world.World.GetPool<PositionComponent>().Add(hero).Position = new Vector2Int(1, 4);
            Tick(world);
            // The baffer and hero tutorials start in the same frame and run side by side.
            Assert.Equal((true, false, true, false), (baffer.IsStarted, baffer.IsFinished, heroUse.IsStarted, heroUse.IsFinished));
            // No touch is sent, so each of the two steps runs out its delay of 5 s: 10 s in all,
            // with a second to spare.
            Tick(world, frames: 11 * 60);
            Assert.True(baffer.IsFinished && heroUse.IsFinished, "run " + run);
            // One Princess_Free and one Princess_Use make 2, which shows that each step is
            // reported once per round.
            Assert.Equal(2, world.Steps.Count(s => s.EndsWith("Princess_Use", StringComparison.Ordinal)) + world.Steps.Count(s => s.EndsWith("Princess_Free", StringComparison.Ordinal)));
        }

        // The kill tutorial gets rounds of its own, since it needs a gate and a defeated minion
        // instead of cages and heroes.
        for (int run = 0; run < 2; run++)
        {
            using TutorialWorld world = Field();
            Data.Meta.CompletedTutorials.Value = [];
            var kill = new MinionsTutorialKill(TutorialSystem.MinionsTutorialKill, TutorialSystem.AnalyticsId);
            world.Start(TutorialWorld.Rows([kill]), [kill.Id], TutorialKit.BuildMaps);
            Gate(world.World, new Vector2Int(21, 0), "3");
            int minion = Plant(world.World, new Vector2Int(16, 1), "3");
            world.World.GetPool<DefeatedComponent>().Add(minion);
            world.SkipIdleRuns();
            Tick(world);
            Tick(world);
            Assert.True(kill.IsStarted);
            // Two frames are too few for the glide, so the tutorial is still running and must be
            // holding the minion in the second round as well.
            Assert.False(kill.IsFinished);
            Assert.True(world.World.GetPool<TutorialPreventDestroyAfterDeathComponent>().Has(minion));
        }
    }

    /// <summary>
    /// Serves both as the list of completed tutorials and as the filter over the registry, so the
    /// replay covers exactly these ids.
    /// </summary>
    private static readonly string[] _fieldObjectIds =
    [
        TutorialSystem.TowerTutorial, TutorialSystem.MageTutorial, TutorialSystem.MinionsTutorial, TutorialSystem.MinionsTutorialKill,
        TutorialSystem.BafferAppearTutorial, TutorialSystem.BafferUseTutorial, TutorialSystem.HeroAppearTutorial, TutorialSystem.HeroUseTutorial,
        TutorialSystem.GeneratorAppearTutorial, TutorialSystem.GeneratorCaptureTutorial,
    ];

    [Fact]
    public void TheReplaysOfTheFieldObjectTutorialsLeaveNothingRestrictedNothingShownAndEveryObjectDraggable()
    {
        using TutorialWorld world = Field();
        Data.Meta.CompletedTutorials.Value = new List<string>(_fieldObjectIds);
        int warrior = -1;
        // The tutorials come from the registry's own factories, in the registry's order, so the
        // replay covers them as they are registered there.
        world.Start(TutorialWorld.Rows(TutorialSystem.Registry.Where(r => _fieldObjectIds.Contains(r.Id)).Select(r => r.Create!(r.Id, TutorialSystem.AnalyticsId))), _fieldObjectIds, w =>
        {
            TutorialKit.BuildMaps(w);
            warrior = Warrior(w, new Vector2Int(2, 2));
            Cage(w, _cageTile);
        });
        world.SkipIdleRuns();
        world.Frame();

        Assert.All(world.System.BattleTutorials, t => Assert.True(t.IsFinished));
        Assert.False(Data.Battle.UiButtons!.UiButtonsDisabled);
        Assert.False(world.Tutorials.IsFieldInputDisabled());
        Assert.Equal(0, TutorialKit.TutorialLockedTiles());
        Assert.Equal((0, 0), (world.World.GetPool<DisableCameraDragComponent>().Count, world.World.GetPool<TutorialDisableLootCollectionComponent>().Count));
        // The warrior was draggable before the replays, and none of their freezes may leave it
        // without the component.
        Assert.True(world.World.GetPool<DraggableComponent>().Has(warrior));
        Assert.Empty(world.Tutorials.Fingers);
        Assert.Empty(world.Steps);
        Assert.Empty(world.Battle.Log.Errors);
    }

    /// <summary>An appear tutorial over the field's cages with a delay of the test's choice.</summary>
    private sealed class AppearProbe(float delay) : BaseTutorial("AppearProbe", TutorialSystem.AnalyticsId)
    {
        /// <summary>
        /// The finish condition and the step must receive the same context, which is their only
        /// link: through it the end can depend on how far the step has come. Two separate contexts
        /// would cut that link.
        /// </summary>
        public override void Setup(EcsWorld world)
        {
            base.Setup(world);
            var context = new AppearTutorialContext();
            EcsFilter cages = world.Filter<CageComponent>().End();
            StartCondition = AppearTutorialFactory.GetStartCondition(cages);
            FinishCondition = AppearTutorialFactory.GetTutorialFinishCondition(context, delay);
            TutorialSteps.Add(AppearTutorialFactory.GetTutorialSequenceStep(context, cages, BafferAppearTutorial.MessageKey, "190: Princess_Target"));
        }
    }

    /// <summary>A tutorial world over a 22 × 6 field with its maps, gates and level services, a field camera and a camera container.</summary>
    private static TutorialWorld Field()
    {
        // The world comes first, and the services and Data values are written after it. A test
        // that makes a second field therefore works with the second one's services from then on.
        var world = new TutorialWorld();
        Service.Register(new LevelMapService());
        Service.Register(new GatesService());
        Service.Register(new LevelService());
        Data.Battle.Empty.MapRows = Rows;
        Data.Battle.Empty.MapColumns = Columns;
        // Gate rows that split the field into the stretches 0 to 7, 7 to 14 and 14 to 21, the last
        // being the final row of the 22. Tests with other gates overwrite this.
        Data.Battle.GatesPos = [0, 7, 14, 21];
        var cameraObject = new SceneObject("FieldCamera");
        cameraObject.Transform.Position = new Vector3(3f, 0f, -20f);
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 8f;
        Data.Battle.Empty.MainCamera = camera;
        var container = new SceneObject("Cameras");
        // The camera hangs under a container, so a test can move the view by moving the container
        // alone.
        cameraObject.Transform.Parent = container.Transform;
        Data.Battle.Empty.CameraContainer = container.Transform;
        // Both timestamps start equal, so no game time has passed in the first frame and the first
        // Tick adds exactly one sixtieth.
        Data.Battle.Time.LastGameTimestamp = BattleWorld.Start;
        Data.Battle.Time.CurrGameTimestamp = BattleWorld.Start;
        return world;
    }

    /// <summary>
    /// Registers one tutorial, builds the maps, places the entities and runs one frame without
    /// moving game time, so the frames a test counts afterwards begin at zero. Pass expectStarted
    /// as false where the tutorial has to wait; the check fails the test early if it starts, or
    /// fails to start, against that.
    /// </summary>
    private static void Start(TutorialWorld world, BaseTutorial tutorial, Action<EcsWorld>? field = null, bool expectStarted = true)
    {
        world.Start(TutorialWorld.Rows([tutorial]), [tutorial.Id], TutorialKit.BuildMaps);
        field?.Invoke(world.World);
        world.SkipIdleRuns();
        world.Frame();
        Assert.Equal(expectStarted, tutorial.IsStarted);
    }

    /// <summary>One 60th of a second of game and engine time (tweens), then one run of the systems; a touch on the field in it when asked.</summary>
    private static void Tick(TutorialWorld world, bool touch = false, int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            // Game time and tweens move before the systems run, so a glide that ends in this frame
            // is already seen by them.
            GameStep(1f / 60f);
            world.Battle.Test.RunFrames(1);
            int touchEntity = -1;
            if (touch)
            {
                // The touch is written straight into the world as an entity, always on tile (4,
                // 4), and with several frames a new one is made for each.
                touchEntity = world.World.NewEntity();
                world.World.GetPool<TileTouchComponent>().Add(touchEntity).TilePosition = new Vector2Int(4, 4);
            }

            world.Frame();
            // A touch lasts one frame. The systems may have removed the entity already, so it is
            // deleted only if still alive; left over, it would count as a touch again in the next
            // frame.
            if (touchEntity >= 0 && world.World.IsEntityAlive(touchEntity))
            {
                world.World.DelEntity(touchEntity);
            }
        }
    }

    /// <summary>
    /// Moves game time only, not the tweens, which is enough for conditions asked directly. The old
    /// current time must be saved before it is advanced, as the length of the frame is the
    /// difference between the two.
    /// </summary>
    private static void GameStep(float seconds)
    {
        TimeData time = Data.Battle.Time;
        time.LastGameTimestamp = time.CurrGameTimestamp;
        time.CurrGameTimestamp += TimeSpan.FromSeconds(seconds);
    }


    /// <summary>
    /// Base of the helpers below: an entity with a default component of the given type and a
    /// position. Whatever else a tutorial reads, the helper has to add.
    /// </summary>
    private static int At<T>(EcsWorld w, Vector2Int tile)
        where T : struct
    {
        int entity = w.NewEntity();
        w.GetPool<T>().Add(entity);
        w.GetPool<PositionComponent>().Add(entity).Position = tile;
        return entity;
    }

    private static int Cage(EcsWorld w, Vector2Int tile) => At<CageComponent>(w, tile);

    /// <summary>
    /// Draggable from the start, unlike a cage.
    /// </summary>
    private static int Baffer(EcsWorld w, Vector2Int tile)
    {
        int baffer = At<BafferComponent>(w, tile);
        w.GetPool<DraggableComponent>().Add(baffer);
        return baffer;
    }

    private static int Mage(EcsWorld w, Vector2Int tile) => At<EnemyMageComponent>(w, tile);

    /// <summary>
    /// Draggable from the start, so a test can see whether a freeze took the component away and
    /// gave it back.
    /// </summary>
    private static int Warrior(EcsWorld w, Vector2Int tile)
    {
        int warrior = At<AttackerComponent>(w, tile);
        w.GetPool<LevelComponent>().Add(warrior).Level = 1;
        w.GetPool<DraggableComponent>().Add(warrior);
        return warrior;
    }

    /// <summary>
    /// The tower's owner is kept in its building component; with owned as false it is a tower the
    /// player has not captured.
    /// </summary>
    private static int Tower(EcsWorld w, Vector2Int tile, bool owned)
    {
        int tower = At<TowerComponent>(w, tile);
        w.GetPool<BuildingComponent>().Add(tower).Owned = owned;
        return tower;
    }

    /// <summary>
    /// The id has to equal the BossId of the plants that belong to this gate.
    /// </summary>
    private static int Gate(EcsWorld w, Vector2Int tile, string id)
    {
        int gate = At<GatesComponent>(w, tile);
        w.GetPool<IdComponent>().Add(gate).Id = id;
        return gate;
    }

    private static int Plant(EcsWorld w, Vector2Int tile, string bossId)
    {
        int plant = At<EnemyPlantComponent>(w, tile);
        // Get gives a reference to the component that At added, so the boss id is written in
        // place.
        w.GetPool<EnemyPlantComponent>().Get(plant).BossId = bossId;
        return plant;
    }

    /// <summary>
    /// The last argument sets how many pieces the generator has already given; two is the number
    /// that ends the capture hint.
    /// </summary>
    private static int Generator(EcsWorld w, Vector2Int tile, GeneratorState state, int generated)
    {
        int generator = At<GeneratorComponent>(w, tile);
        ref GeneratorComponent g = ref w.GetPool<GeneratorComponent>().Get(generator);
        g.State = state;
        g.GenerationIndex = generated;
        return generator;
    }

    /// <summary>
    /// An attack with only a target tile; −1 stands for no attacker and no target entity, as the
    /// hero's free tiles are found by position.
    /// </summary>
    private static void Attack(EcsWorld w, Vector2Int target)
    {
        int attack = w.NewEntity();
        w.GetPool<AttackComponent>().Add(attack) = new AttackComponent { AttackerEntity = -1, TargetEntity = -1, TargetPosition = target };
    }

    /// <summary>
    /// An attack on a given gate, for the condition that compares the target entity with the boss.
    /// The gate must already have its position, which is read here as the target tile.
    /// </summary>
    private static void AttackOn(EcsWorld w, int gate)
    {
        int attack = w.NewEntity();
        w.GetPool<AttackComponent>().Add(attack) = new AttackComponent { AttackerEntity = -1, TargetEntity = gate, TargetPosition = FirstBattlePlay.TileOf(gate) };
    }
}
