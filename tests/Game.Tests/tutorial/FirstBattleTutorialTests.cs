/*
 * Runs the first battle's tutorials one at a time, or as a replayed list, on a small hand-built
 * field and checks what they leave behind. Field builds the world and fills the static
 * Data.Battle.Empty and Service state that the tutorials read, so each test that needs a world
 * calls it first and sets prices or completed ids before starting. Start then sets up a level
 * listing one tutorial, adds the test's entities and runs frames until that tutorial has begun.
 * From there a test plays the player's part by deleting or editing entities and running a frame,
 * then reads component counts, tile locks, fingers and the error log. The theories on coin flight,
 * gate hints and unlifted restrictions call static functions and need no world.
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
using Client.Scripts.Tools;
using Client.Scripts.Ui;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Engine.UI;

namespace Halvorn.Game.Tests.Tutorial;

/// <summary>
/// The first battle's tutorials on a small field of their own: the gold top-up, the coin wait, which warrior the merge
/// drags, the gold rewritten at the start, the gate hint, the portal's start, the move without a warrior, and the
/// restrictions each replay leaves for the rest of the battle.
/// </summary>
[Collection("Runtime")]
public sealed class FirstBattleTutorialTests
{
    /// <summary>
    /// The field has 8 × 5 = 40 tiles, so a lock count of Rows * Columns - 2 means that 38 are
    /// locked and two stay free.
    /// </summary>
    internal const int Rows = 8;
    internal const int Columns = 5;

    /// <summary>
    /// The expected gold is the larger of the gold held and the price: 4 against a price of 10
    /// becomes 10, while 25 stays 25.
    /// </summary>
    [Theory]
    [InlineData(0d, 10d, 10d)]
    [InlineData(4d, 10d, 10d)]
    [InlineData(10d, 10d, 10d)]
    [InlineData(25d, 10d, 25d)]
    public void TheFirstPurchaseTopsTheGoldUpToExactlyOneWarriorAndNeverLowersIt(double gold, double price, double expected)
    {
        using TutorialWorld world = Field();
        // Price and gold go in before Start, because the top-up has already happened by the time
        // Start returns and the next assertion reads its result.
        Data.Battle.Empty.WarriorCost = new LargeNumber(price);
        Data.Battle.Empty.MoneyCount.Value = new LargeNumber(gold);
        Start(world, new BuyUnitTutorial(TutorialSystem.BuyUnitTutorial, TutorialSystem.AnalyticsId));

        Assert.Equal(expected, Data.Battle.Empty.MoneyCount.Value.Value);

        // No main screen in this world: the message shows without a finger.
        Assert.True(world.Ui.IsShown(Panels.TutorialMessage));
        Assert.Empty(world.Tutorials.Fingers);
        Assert.Equal(["ftue/010:Buy_First_Warrior"], world.Steps);
        // The whole list is compared, so a second button left clickable during this tutorial would
        // fail here too.
        Assert.Equal([WarriorButtonId], Data.Battle.UiButtons!.UiButtonsExcludedFromDisable);
        Assert.Empty(world.Battle.Log.Errors);
    }

    /// <summary>
    /// The wait is the duration of one flight plus one delay for each coin after the first: 10
    /// coins at 0.05 s give 9 × 0.05 + 1.0 = 1.45 s. With no coins the count of delays must stop at
    /// zero, since 0 - 1 would give 0.5 s instead of the expected 1.0 s.
    /// </summary>
    [Theory]
    [InlineData(1, 0.1, 1.0, 1.0)]
    [InlineData(10, 0.05, 1.0, 1.45)]
    [InlineData(3, 0.5, 0.25, 1.25)]
    [InlineData(0, 0.5, 1.0, 1.0)]
    public void TheSecondPurchaseWaitsForTheWholeFlightOfTheLastCoin(int coins, double delay, double duration, double expected)
    {
        TimeSpan wait = BuySecondUnitTutorial.CoinsFlightTime(coins, TimeSpan.FromSeconds(delay), TimeSpan.FromSeconds(duration));

        // Compared to six decimals, so rounding in the double and TimeSpan conversions does not
        // decide the result.
        Assert.Equal(expected, wait.TotalSeconds, 6);
    }

    /// <summary>
    /// The warrior on the lower row is the one dragged: rows 1 and 4 drag the first, rows 4 and 1
    /// the second. Equal rows (2 and 2) fall to the first, which keeps the choice the same from run
    /// to run.
    /// </summary>
    [Theory]
    [InlineData(1, 4, true)]
    [InlineData(4, 1, false)]
    [InlineData(2, 2, true)]
    public void TheMergeDragsTheWarriorFartherFromTheEnemyOntoTheOtherAndOnEqualRowsTheFirst(int firstRow, int secondRow, bool firstIsDragged)
    {
        using TutorialWorld world = Field();
        int first = -1;
        int second = -1;
        // The warriors are made in the callback, after set-up but before the tutorial starts,
        // because the step has picked its pair by the time Start returns. Their ids are captured
        // for the comparison below.
        Start(world, new MergeTutorial(TutorialSystem.MergeTutorial, TutorialSystem.AnalyticsId), w =>
        {
            first = Warrior(w, new Vector2Int(firstRow, 0));
            second = Warrior(w, new Vector2Int(secondRow, 3));
        });

        var step = (MergeTutorial.MergeTutorialStep)world.System.BattleTutorials[0].CurrentStep!;
        // The pair holds the dragged warrior first and the target second. Swapping the two would
        // make the finger's drag run the wrong way, so the order is checked as well as the
        // members.
        Assert.Equal(firstIsDragged ? (first, second) : (second, first), step.Pair);
        Assert.Equal(firstIsDragged, MergeTutorial.DragsFirst(firstRow, secondRow));
        // The target loses its draggable component while the step runs, so the player cannot pick
        // up the wrong warrior of the two; Warrior gave it to both.
        Assert.False(world.World.GetPool<DraggableComponent>().Has(step.Pair.Target));
        Assert.True(world.World.GetPool<DraggableComponent>().Has(step.Pair.Dragged));
        Assert.Equal(Rows * Columns - 2, TutorialKit.TutorialLockedTiles());
        Assert.Single(world.Tutorials.Fingers);

        // A merge leaves one level-2 warrior: every warrior can be picked up again and the tiles come free.
        world.World.DelEntity(step.Pair.Dragged);
        // The merge is imitated by hand: the dragged warrior is deleted and the target raised to
        // level 2. The next frame lets the step notice this and undo its restrictions.
        Data.Battle.Pools.LevelPool.Get(step.Pair.Target).Level = 2;
        world.Frame();
        Assert.True(world.System.BattleTutorials[0].IsFinished);
        Assert.True(world.World.GetPool<DraggableComponent>().Has(step.Pair.Target));
        Assert.Equal(0, TutorialKit.TutorialLockedTiles());
        Assert.Empty(world.Battle.Log.Errors);
    }

    [Fact]
    public void EveryGoldRewardBecomesWorthThePriceReadAtTheStartOtherKindsKeepTheirsAndTheFingerPointsAtTheLast()
    {
        using TutorialWorld world = Field();
        // The price is 11 when the tutorial starts and is raised to 20 afterwards. Rewards still
        // worth 11 after another frame show that the price was read once and is not followed
        // later.
        Data.Battle.Empty.WarriorCost = new LargeNumber(11d);
        (int Entity, TextGraphic Label) labelled = default;
        int hammers = -1;
        int bare = -1;
        int building = -1;
        Start(world, new CollectGoldTutorial(TutorialSystem.CollectGoldTutorial, TutorialSystem.AnalyticsId), w =>
        {
            // This reward has a model with a text label, so the rewrite from 4 to 11 can be
            // checked on screen text as well as in the component.
            labelled = GoldReward(w, new Vector2Int(3, 1), 4d);
            // A reward of another kind: its 7 hammers must survive the rewrite, yet it still
            // counts as a field reward to be collected before the tutorial ends.
            hammers = w.NewEntity();
            w.GetPool<FieldRewardComponent>().Add(hammers);
            w.GetPool<HammersRewardComponent>().Add(hammers).Amount = new LargeNumber(7d);
            w.GetPool<PositionComponent>().Add(hammers).Position = new Vector2Int(4, 2);
            // This gold reward has no scene object, so the rewrite must cope with a missing label.
            // It is also the last one made outside a building, which is why the finger is expected
            // on its tile (2, 4).
            bare = w.NewEntity();
            w.GetPool<FieldRewardComponent>().Add(bare);
            w.GetPool<GoldRewardComponent>().Add(bare).Amount = new LargeNumber(2d);
            w.GetPool<PositionComponent>().Add(bare).Position = new Vector2Int(2, 4);
            // Gold that belongs to a building: it keeps its 50 and does not stop the tutorial from
            // ending, even though it carries the same field-reward component as the others.
            building = w.NewEntity();
            w.GetPool<FieldRewardComponent>().Add(building);
            w.GetPool<BuildingComponent>().Add(building);
            w.GetPool<GoldRewardComponent>().Add(building).Amount = new LargeNumber(50d);
        });
        Data.Battle.Empty.WarriorCost = new LargeNumber(20d);
        world.Frame();

        EcsPool<GoldRewardComponent> gold = world.World.GetPool<GoldRewardComponent>();
        Assert.Equal((11d, 11d, 50d), (gold.Get(labelled.Entity).Amount.Value, gold.Get(bare).Amount.Value, gold.Get(building).Amount.Value));
        Assert.Equal(new LargeNumber(11d).ToString(), labelled.Label!.Text);
        Assert.Equal(7d, world.World.GetPool<HammersRewardComponent>().Get(hammers).Amount.Value);
        RectTransform finger = (RectTransform)Assert.Single(world.Tutorials.Fingers).Transform;
        // The expected point is worked out from the tile's centre through the same conversion to
        // canvas space, plus the configured offset, so the test holds if the config's offset
        // changes.
        Assert.Equal(TutorialService.WorldToCanvasPoint(FieldService.TileToCenterWorldPosition(new Vector2Int(2, 4))) + world.Config.FingerOffsetCoinsTutorial, finger.AnchoredPosition);
        Assert.Equal(1, world.World.GetPool<DisableUnitDragComponent>().Count);

        // Building rewards do not hold it: it ends with the last field reward.
        world.World.DelEntity(labelled.Entity);
        // With the labelled gold and the hammers gone, the bare reward still holds the tutorial
        // open; deleting that one ends it while the building's reward is still on the field.
        world.World.DelEntity(hammers);
        world.Frame();
        Assert.False(world.System.BattleTutorials[0].IsFinished);
        world.World.DelEntity(bare);
        world.Frame();
        Assert.True(world.System.BattleTutorials[0].IsFinished);
        // The drag blocker outlives the tutorial on purpose of the chain: it is the merge that
        // lifts it, so a count of 0 here would free the warriors too early.
        Assert.Equal(1, world.World.GetPool<DisableUnitDragComponent>().Count);
        Assert.Empty(world.Battle.Log.Errors);
    }

    /// <summary>
    /// The three expected values travel together as one tuple: message place, finger type and
    /// whether the upper box is used. A change to one branch of the choice therefore has to be
    /// matched in its row here.
    /// </summary>
    [Theory]
    [InlineData(true, TutorialMessagePlace.Center, TutorialFingerType.Top, true)]
    [InlineData(false, TutorialMessagePlace.Top, TutorialFingerType.Bottom, false)]
    public void TheLastGatesHintStandsInTheCentreOnTheUpperBoxAndAnotherGatesAtTheTopOnTheLowerOne(bool lastGate, TutorialMessagePlace place, TutorialFingerType finger, bool topBox)
    {
        Assert.Equal((place, finger, topBox), NextChunkTutorial.HintFor(lastGate));
    }

    [Fact]
    public void AGateWithItsRewardGivenButNoBeatenGateIsShownAndTheGlideEndsWithTheBattleWithoutItsHint()
    {
        using TutorialWorld world = Field();
        int gate = -1;
        Start(world, new NextChunkTutorial(TutorialSystem.NextChunkTutorial, TutorialSystem.AnalyticsId), w =>
        {
            gate = w.NewEntity();
            // The gate's reward is already given, so no gate is waiting in the beaten state. The
            // step is still expected to pick this gate as the one to show.
            w.GetPool<GatesComponent>().Add(gate).UnlockStage = GatesUnlockStage.RewardGiven;
            w.GetPool<PositionComponent>().Add(gate).Position = new Vector2Int(6, 0);
        });
        var step = (NextChunkTutorial.NextChunkTutorialInitialStep)world.System.BattleTutorials[0].CurrentStep!;
        Assert.Equal(gate, step.ShownGate);
        Assert.True(world.Tutorials.IsFieldInputDisabled());
        // One running tween is the camera's glide, and field input stays off while it lasts.
        Assert.Equal(1, world.Tutorials.RunningTweensCount);

        // The system is destroyed in mid-glide, then frames run past the moment the glide would
        // have ended, counting 60 frames to a second plus 5 to spare. A completion callback that
        // still fired would show the message and free the claim button, which the checks below
        // rule out.
        world.System.Destroy(world.Battle.Systems);
        world.Battle.Test.RunFrames((int)(world.Config.CenterCameraTime * 60f) + 5);
        Assert.Equal(0, world.Tutorials.RunningTweensCount);
        Assert.False(world.Ui.IsShown(Panels.TutorialMessage));
        Assert.DoesNotContain(ClaimButtonId, Data.Battle.UiButtons!.UiButtonsExcludedFromDisable);
        Assert.Empty(world.Battle.Log.Errors);
    }

    /// <summary>
    /// With one gate left the tutorial may start, with two it may not. The gate popup and the chest
    /// screen each hold it back even at the last gate, while the tutorial's own message panel does
    /// not.
    /// </summary>
    [Theory]
    [InlineData(null, 1, true)]
    [InlineData(null, 2, false)]
    [InlineData(Panels.FrontierPopup, 1, false)]
    [InlineData(Panels.RewardScreen, 1, false)]
    [InlineData(Panels.TutorialMessage, 1, true)]
    public void ThePortalTutorialWaitsForTheLastGateAndForTheGatePopupAndTheChestScreenToClose(string? shown, int gates, bool starts)
    {
        using TutorialWorld world = Field();
        // No tutorial is listed, so the start condition made below is the sole thing under test
        // and is asked directly, without running frames.
        world.Start([], null);
        for (int i = 0; i < gates; i++)
        {
            world.World.GetPool<GatesComponent>().Add(world.World.NewEntity());
        }

        if (shown is Panels.FrontierPopup or Panels.RewardScreen)
        {
            // The popup and the chest screen are mapped to a bare panel before Show, since the
            // condition depends on their being shown and not on what they contain.
            world.Ui.AddMapping<BarePanel>(shown);
        }

        if (shown != null)
        {
            world.Ui.Show(shown);
        }

        var start = new PortalTutorial.PortalTutorialStartCondition(world.World.Filter<GatesComponent>().End(), world.Ui);
        Assert.Equal(starts, start.CanStart(world.World));
    }

    [Fact]
    public void APortalBoxGoneDuringItsGlideGetsNoFingerAndTheOthersStillDo()
    {
        using TutorialWorld world = Field();
        world.Ui.AddMapping<BarePanel>(Client.Scripts.Ui.Controllers.MainScreen.PanelName);
        world.Ui.Show(Client.Scripts.Ui.Controllers.MainScreen.PanelName);
        int first = -1;
        int second = -1;
        var portal = new PortalTutorial(TutorialSystem.PortalTutorial, TutorialSystem.AnalyticsId);
        Start(world, portal, w =>
        {
            // A single gate meets the start condition's last-gate rule. Both boxes are on the
            // field from the start, so the tutorial can go straight to them without waiting for
            // the portal to make one.
            w.GetPool<GatesComponent>().Add(w.NewEntity());
            w.GetPool<PortalComponent>().Add(w.NewEntity());
            first = Box(w, new Vector2Int(1, 0));
            second = Box(w, new Vector2Int(1, 3));
        });
        // Start ends on the frame in which the tutorial begins; this further frame brings it to
        // step 1, where each of the two boxes has its own glide.
        world.Frame();
        Assert.Equal(1, portal.CurrentStepIndex);
        Assert.Equal(2, world.Tutorials.RunningTweensCount);
        Assert.True(world.Tutorials.IsFieldInputDisabled());

        // The box disappears while its glide is running. The run of frames then takes both glides
        // past their end, and the one finger left must stand on the second box's tile (1, 3).
        world.World.DelEntity(first);
        world.Battle.Test.RunFrames((int)(world.Config.CenterCameraTime * 60f) + 5);
        RectTransform finger = (RectTransform)Assert.Single(world.Tutorials.Fingers).Transform;
        Assert.Equal(TutorialService.WorldToCanvasPoint(FieldService.TileToCenterWorldPosition(new Vector2Int(1, 3))) + world.Config.FingerOffsetPortalTutorial, finger.AnchoredPosition);
        Assert.True(world.Ui.IsShown(Panels.TutorialMessage));
        Assert.False(world.Tutorials.IsFieldInputDisabled());
        // Field input is back so that the box can be tapped, but dragging warriors and the camera
        // stays blocked until the last box is gone.
        Assert.Equal((1, 1), (world.World.GetPool<DisableUnitDragComponent>().Count, world.World.GetPool<DisableCameraDragComponent>().Count));

        world.World.DelEntity(second);
        world.Frame();
        Assert.True(portal.IsFinished);
        // Ending the tutorial takes away both drag restrictions and the portal's tutorial reward
        // marker; one left over would affect the rest of the battle.
        Assert.Equal((0, 0, 0), (world.World.GetPool<DisableUnitDragComponent>().Count, world.World.GetPool<DisableCameraDragComponent>().Count, world.World.GetPool<TutorialPortalRewardComponent>().Count));
        Assert.Empty(world.Battle.Log.Errors);
    }

    [Fact]
    public void TheMoveStepWithoutAWarriorLogsItAndKeepsTheTargetAndTheTileInFrontOfItFree()
    {
        using TutorialWorld world = Field();
        var move = new MoveUnitTutorial(TutorialSystem.MoveUnitTutorial, TutorialSystem.AnalyticsId);
        // The world is started directly and not through the Start helper, because no frame may run
        // here: the test calls the step's method itself.
        world.Start(TutorialWorld.Rows([move]), [move.Id], TutorialKit.BuildMaps);
        var step = (MoveUnitTutorial.MoveUnitTutorialInitialStep)move.TutorialSteps[0];
        // The step needs its context before it can be used, and with no frames run nothing else
        // has attached it.
        step.Attach(TutorialContext.Resolve(world.World, "test"));

        step.BlockAllFieldTiles(world.World, MoveUnitTutorial.TargetPosition);

        Assert.Contains("No entities found", world.Battle.Log.Errors);
        TilesLockMap locks = Service.Require<LevelMapService>("test").TilesLockMap;
        // Two tiles stay free, the target and the one in front of it. With a warrior on the field
        // its own tile is free as well, which makes three.
        Assert.Equal(Rows * Columns - 2, TutorialKit.TutorialLockedTiles());
        Assert.False(locks.IsTileBlocked(MoveUnitTutorial.TargetPosition));
        Assert.False(locks.IsTileBlocked(MoveUnitTutorial.TileInFront));
    }

    /// <summary>
    /// The buy tutorial's replay stops the tents and adds one portal blocker and one camera token.
    /// Later replays undo these: the tent upgrade frees the tents, the gate tutorial the camera and
    /// the portal tutorial the portal. The first five ids end with the merge, so the move's drag
    /// blocker is gone (0) while the other restrictions remain; the full chain lifts them all.
    /// </summary>
    public static TheoryData<string[], bool, int, int, int> Replays => new()
    {
        // listed (all completed) → tents produce, portal blockers, camera-drag tokens, drag blockers (only the
        // move's replay leaves one: the gold tutorial's comes from its play)
        { [TutorialSystem.BuyUnitTutorial], false, 1, 1, 0 },
        { [TutorialSystem.BuyUnitTutorial, TutorialSystem.MoveUnitTutorial, TutorialSystem.CollectGoldTutorial], false, 1, 1, 1 },
        { FirstBattlePlay.ChainIds[..5], false, 1, 1, 0 },
        { [TutorialSystem.MoveUnitTutorial], true, 0, 0, 1 },
        { FirstBattlePlay.ChainIds, true, 0, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Replays))]
    public void EachReplayPutsInPlaceOrLiftsWhatItsTutorialLeavesInTheOrderOfTheList(string[] listed, bool produce, int portalBlockers, int cameraTokens, int dragBlockers)
    {
        using TutorialWorld world = Field();
        // The ids are marked completed before Start, which makes set-up replay these tutorials
        // instead of waiting to play them. No frame is run afterwards, so the results below come
        // from set-up alone.
        Data.Meta.CompletedTutorials.Value = new List<string>(listed);
        int tent = -1;
        int portal = -1;
        world.Start(TutorialWorld.Rows(TutorialSystem.Registry.Where(r => r.IsPresent).Select(r => r.Create!(r.Id, TutorialSystem.AnalyticsId))), listed, w =>
        {
            // Tent and portal are created in the set-up callback, not after Start as the helper
            // does, because the replays act on them during set-up.
            TutorialKit.BuildMaps(w);
            tent = w.NewEntity();
            w.GetPool<TentComponent>().Add(tent);
            portal = w.NewEntity();
            // The starting times of 20 s and 30 s differ from the values a portal replay writes,
            // so an untouched timer can be told from a reset one.
            w.GetPool<PortalComponent>().Add(portal) = new PortalComponent { NextRewardTimeout = TimeSpan.FromSeconds(30), RewardTimer = TimeSpan.FromSeconds(20) };
        });

        Assert.Equal(
            (produce, portalBlockers, cameraTokens, dragBlockers),
            (!world.World.GetPool<TutorialDisableProduceComponent>().Has(tent), world.World.GetPool<TutorialDisablePortalComponent>().Count,
                world.World.GetPool<DisableCameraDragComponent>().Count, world.World.GetPool<DisableUnitDragComponent>().Count));
        UiButtonsData buttons = Data.Battle.UiButtons!;
        // The library lock comes with the buy tutorial and is not lifted by the rest of the chain:
        // it stays on even in the row that lists all eight ids.
        Assert.Equal(listed.Contains(TutorialSystem.BuyUnitTutorial), buttons.LibraryButtonDisabled);
        // Restrictions that belong to playing a tutorial, such as the button lock, the locked
        // tiles and the input block, must not be left behind by a replay.
        Assert.False(buttons.UiButtonsDisabled);
        Assert.Empty(buttons.UiButtonsExcludedFromDisable);
        Assert.False(world.Tutorials.IsFieldInputDisabled());
        Assert.Equal(0, TutorialKit.TutorialLockedTiles());
        Assert.Equal(0, world.World.GetPool<TutorialPortalRewardComponent>().Count);

        // The portal's replay sets its timer back to 3 s when no box lies on the field.
        PortalComponent timer = world.World.GetPool<PortalComponent>().Get(portal);
        Assert.Equal(
            listed.Contains(TutorialSystem.PortalTutorial) ? (TimeSpan.Zero, PortalTutorial.TutorialPortalTimeout) : (TimeSpan.FromSeconds(20), TimeSpan.FromSeconds(30)),
            (timer.RewardTimer, timer.NextRewardTimeout));
        // The listed tutorials are expected at the head of the battle's list, hence the count
        // taken. A replay also reports no analytics steps, as the player did them in an earlier
        // battle.
        Assert.All(world.System.BattleTutorials.Take(listed.Length), t => Assert.True(t.IsFinished));
        Assert.Empty(world.Steps);
        Assert.Empty(world.Battle.Log.Errors);
    }

    /// <summary>
    /// Each row gives a list of ids and the exact messages expected, in order. A lift counts when
    /// it comes later in the list: move then merge is clean, but merge before move is reported. In
    /// the row with the buy and tent tutorials the tents' stop is lifted, so the portal and the
    /// camera drag are what remain.
    /// </summary>
    public static TheoryData<string[], string[]> Lists => new()
    {
        { FirstBattlePlay.ChainIds, [] },
        { [TutorialSystem.ActivateBuildingTutorial], [] },
        {
            [TutorialSystem.BuyUnitTutorial, TutorialSystem.UpgradeTentTutorial],
            ["\"BuyUnitTutorial\" leaves the portal off, and no later tutorial of the list lifts it (PortalTutorial)",
                "\"BuyUnitTutorial\" leaves the camera drag off, and no later tutorial of the list lifts it (NextChunkTutorial)"]
        },
        {
            [TutorialSystem.MergeTutorial, TutorialSystem.MoveUnitTutorial, TutorialSystem.BuySecondUnitTutorial],
            ["\"MoveUnitTutorial\" leaves nothing draggable, and no later tutorial of the list lifts it (MergeTutorial)"]
        },
        {
            [TutorialSystem.CollectGoldTutorial],
            ["\"CollectGoldTutorial\" leaves nothing draggable, and no later tutorial of the list lifts it (MergeTutorial)"]
        },
        { [TutorialSystem.MoveUnitTutorial, TutorialSystem.MergeTutorial], [] },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void AListLeavingAChainRestrictionThatNoLaterTutorialLiftsIsReported(string[] listed, string[] problems)
    {
        Assert.Equal(problems, FirstBattleChain.UnliftedRestrictions(listed));
    }

    private const string WarriorButtonId = Client.Scripts.Ui.Controllers.WarriorButtonSubpanel.ButtonId;

    private const string ClaimButtonId = Client.Scripts.Ui.Controllers.ClaimGatesRewardSubpanel.ClaimButtonId;

    /// <summary>A tutorial world over an 8 × 5 field with its maps, a field camera and a camera container.</summary>
    internal static TutorialWorld Field()
    {
        var world = new TutorialWorld();
        // Registered here because the tile-lock checks fetch this service by type through
        // Service.Require.
        Service.Register(new LevelMapService());
        // The map size is written to shared static data, so it must be in place before a test
        // starts its battle and builds the maps.
        Data.Battle.Empty.MapRows = Rows;
        Data.Battle.Empty.MapColumns = Columns;
        var cameraObject = new SceneObject("FieldCamera");
        cameraObject.Transform.Position = new Vector3(2.5f, 0f, -20f);
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 8f;
        Data.Battle.Empty.MainCamera = camera;
        Data.Battle.Empty.CameraContainer = new SceneObject("Cameras").Transform;
        return world;
    }

    /// <summary>
    /// Starts a battle whose level lists <paramref name="tutorial"/> alone, with <paramref name="field"/> put on the
    /// field after set-up, and runs until the tutorial has started.
    /// </summary>
    internal static void Start(TutorialWorld world, BaseTutorial tutorial, Action<EcsWorld>? field = null)
    {
        // The order matters: set-up first, then the test's entities, then the idle runs are
        // skipped and one frame lets the tutorial start with those entities on the field. The
        // closing assertion makes a tutorial that did not start fail here and not in a later, less
        // clear check.
        world.Start(TutorialWorld.Rows([tutorial]), [tutorial.Id], TutorialKit.BuildMaps);
        field?.Invoke(world.World);
        world.SkipIdleRuns();
        world.Frame();
        Assert.True(tutorial.IsStarted);
    }


    /// <summary>
    /// Makes a level 1 warrior from the components these tests use. A tile's first coordinate is
    /// its row and the second its column, so (4, 0) is row 4 in the first column.
    /// </summary>
    internal static int Warrior(EcsWorld w, Vector2Int tile)
    {
        int warrior = w.NewEntity();
        w.GetPool<AttackerComponent>().Add(warrior);
        w.GetPool<PositionComponent>().Add(warrior).Position = tile;
        w.GetPool<LevelComponent>().Add(warrior).Level = 1;
        w.GetPool<DraggableComponent>().Add(warrior);
        return warrior;
    }

    /// <summary>
    /// A box needs its marker to be found by the portal tutorial and a position for the glide and
    /// the finger to aim at.
    /// </summary>
    private static int Box(EcsWorld w, Vector2Int tile)
    {
        int box = w.NewEntity();
        w.GetPool<PortalRewardBoxComponent>().Add(box);
        w.GetPool<PositionComponent>().Add(box).Position = tile;
        return box;
    }

    /// <summary>
    /// Builds a gold reward with a model whose child text shows the starting amount, and returns
    /// the label so that a test can read the text after the tutorial has changed the amount.
    /// </summary>
    private static (int Entity, TextGraphic Label) GoldReward(EcsWorld w, Vector2Int tile, double amount)
    {
        int reward = w.NewEntity();
        w.GetPool<FieldRewardComponent>().Add(reward);
        w.GetPool<GoldRewardComponent>().Add(reward).Amount = new LargeNumber(amount);
        w.GetPool<PositionComponent>().Add(reward).Position = tile;
        var model = new SceneObject("Coins");
        var text = new SceneObject("Amount", new RectTransform());
        // The text hangs under the model because the reward entity refers to the model alone; the
        // label is reached through it.
        text.Transform.Parent = model.Transform;
        TextGraphic label = text.AddComponent<Label>();
        label.Text = amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        w.GetPool<SceneObjectComponent>().Add(reward).SceneObject = model;
        return (reward, label);
    }
}
