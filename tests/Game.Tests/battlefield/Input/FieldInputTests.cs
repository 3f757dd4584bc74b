/*
 * Checks how InputSystem turns a finger's begin, moves, release and tap into touch, drag and click
 * entities, and which tile each of them names. InputField sets up the rig and the map; StartInput
 * must follow before the world can be read or cleaned. Input then arrives in one of two ways:
 * scripted for coming engine frames and raised by the touch source in EngineFrame, or by calling
 * the system's handlers directly. The entities stay in the world until CleanUp runs the battle
 * systems, so a test cleans up between steps it wants to read apart.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Tutorial;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Systems;
using Client.Scripts.Korvath.TouchInput;
using Client.Scripts.Korvath.Tutorial;
using Client.Scripts.Tools;
using Client.Scripts.Ui;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Engine.UI;
using Halvorn.Game.Tests.World.CameraFraming;

namespace Halvorn.Game.Tests.Battlefield.Input;

/// <summary>
/// Touches entering the battle as input entities: a field of 30 rows by 5 columns on the level layer, seen through the
/// game's framed camera rig. Screen points are made from world points with the engine's projection.
/// </summary>
[Collection("Runtime")]
public class FieldInputTests
{
    [Fact]
    public void ATouchBecomesABeginTheFingersMovesAndAnEndAndATapAlsoNamesItsTile()
    {
        using var field = new InputField();
        field.StartInput();
        ScriptedInput input = field.Rig.Battle.Input;
        // Scripted input is bound to frame numbers, so it has to be written for frames that have
        // not run yet. The press falls in the first EngineFrame below, the move in the third and
        // the release in the fifth.
        long f = field.NextFrame;
        Vector3 a = field.ScreenOfTile(4, 1);
        Vector3 b = field.ScreenOfTile(6, 3);
        input.Press(f, a.X, a.Y).Move(f + 2, b.X, b.Y).Release(f + 4, b.X, b.Y);

        field.EngineFrame();
        Assert.Equal(new[] { (new Vector2Int(4, 1), true, false) }, field.Touches());
        Assert.Equal(new[] { new Vector2Int(4, 1) }, field.Drags());
        field.CleanUp();

        field.EngineFrame();
        field.CleanUp();
        field.EngineFrame();
        Assert.Equal(new[] { new Vector2Int(6, 3) }, field.Drags());
        Assert.Empty(field.Touches());
        field.CleanUp();
        field.EngineFrame();
        field.CleanUp();

        // The release: the end's drag and touch entities on the tile under the finger; no tap (the finger moved).
        field.EngineFrame();
        Assert.Equal(new[] { new Vector2Int(6, 3) }, field.Drags());
        Assert.Equal(new[] { (new Vector2Int(6, 3), false, false) }, field.Touches());
        Assert.Empty(field.Clicks());
        Vector3 ground = field.World.GetPool<TileTouchComponent>().Get(field.World.Filter<TileTouchComponent>().End().First()).WorldPosBaseLevel;
        Assert.Equal(6.5f, ground.Z, 2);
        field.CleanUp();
        Assert.Equal(0, field.World.Filter<DragTouchComponent>().End().Count + field.World.Filter<TileTouchComponent>().End().Count);

        // A tap: pressed and released in one frame; its release comes a frame later with the tap, the drag and the end.
        input.Tap(field.NextFrame, a.X, a.Y);
        field.EngineFrame();
        field.CleanUp();
        field.EngineFrame();
        Assert.Equal(new[] { new Vector2Int(4, 1) }, field.Clicks());
        Assert.Equal(new[] { (new Vector2Int(4, 1), false, true) }, field.Touches());
    }

    [Fact]
    public void AGestureThatBeginsOverTheInterfaceMakesNoFieldEntityEvenWhenItMovesOnToTheField()
    {
        using var field = new InputField();
        UiManager ui = field.RegisterInterfaceWithBottomBar(300f);
        field.StartInput();
        ScriptedInput input = field.Rig.Battle.Input;
        Vector3 onField = field.ScreenOfTile(6, 2);
        // The bar is 300 high; a tile whose point lay within it would be blocked for that reason,
        // and the later tap on it could not show that the field answers.
        Assert.True(onField.Y > 400f, "the tile lies under the bar");

        long f = field.NextFrame;
        // The gesture runs from f to f + 3 and the tap, released a frame after its press, from f +
        // 5 to f + 6, so the eight frames of the loop cover both and one more.
        input.Press(f, 540f, 100f).Move(f + 1, onField.X, onField.Y).Release(f + 3, onField.X, onField.Y);
        input.Tap(f + 5, 540f, 150f);
        for (int i = 0; i < 8; i++)
        {
            field.EngineFrame();
            Assert.Empty(field.Touches());
            Assert.Empty(field.Drags());
            Assert.Empty(field.Clicks());
            field.CleanUp();
        }

        // Above the bar the same field answers.
        input.Tap(field.NextFrame, onField.X, onField.Y);
        field.EngineFrame();
        Assert.Single(field.Touches());
        Assert.True(ui.Canvas.IsActiveAndEnabled);
        field.EngineFrame();
        field.CleanUp();

        // A modal panel on a screen canvas of its own blocks too; a world-space panel over the field does not.
        InputSystem system = field.System;
        SceneObject world = field.AddCanvas("WorldPanel", CanvasMode.WorldSpace);
        // Makes sure the panel really is the topmost interface hit at this point; without that,
        // the click getting through would say nothing about world-space canvases.
        Assert.True(EventSystem.Current!.RaycastTop(new Vector2(onField.X, onField.Y), out UiHit panel) && panel.Canvas.SceneObject == world, "the world panel is not under the finger");
        system.OnClick(onField);
        Assert.Single(field.Clicks());
        field.CleanUp();
        world.SetActive(false);
        field.AddCanvas("Modal", CanvasMode.Overlay);
        system.OnTouchBegin(onField);
        system.OnClick(onField);
        Assert.Empty(field.Touches());
        Assert.Empty(field.Clicks());
    }

    /// <summary>
    /// The two boxes cover a ranking and a tie. In the third row the left box is met first and the
    /// right one still wins, so rank goes before order; in the fourth the ranks are equal and the
    /// left one, met first, is kept.
    /// </summary>
    public static TheoryData<string, InputRaycastPriority?, InputRaycastPriority?, int> Priorities => new()
    {
        // label, target on the box over (8, 2), target on the box over (8, 3), column expected at the begin (-1: the ground's)
        { "no prioritised object: the ground under the finger", null, null, -1 },
        { "a draggable object beside the finger is picked", InputRaycastPriority.DraggableObject, null, 2 },
        { "a reward beats a draggable object", InputRaycastPriority.DraggableObject, InputRaycastPriority.Reward, 3 },
        { "the first of two equal priorities", InputRaycastPriority.Reward, InputRaycastPriority.Reward, 2 },
    };

    [Theory]
    [MemberData(nameof(Priorities))]
    public void AFingerLandingBesideAPrioritisedObjectStillPicksItsTile(string label, InputRaycastPriority? left, InputRaycastPriority? right, int column)
    {
        using var field = new InputField();
        InputSystem system = field.StartInput();
        // Each box reaches 0.15 from its centre: the left one from x = 2.6 to 2.9 in column 2, the
        // right one from 3.1 to 3.4 in column 3, both in row 8.
        field.AddBox("Left", new Vector3(2.75f, 0.3f, 8.5f), new Vector3(0.3f, 0.3f, 0.3f), left);
        field.AddBox("Right", new Vector3(3.25f, 0.3f, 8.5f), new Vector3(0.3f, 0.3f, 0.3f), right);

        // Half way between the two small boxes at their height, 0.1 from each: the finger's own ray misses both, and
        // both lie within the fan of rays around it (the first rays of the fan lean to the left).
        Vector3 screen = field.Rig.ScreenOf(new Vector3(3f, 0.3f, 8.5f));
        Assert.False(Physics.Raycast(field.Rig.Camera.ScreenPointToRay(screen), out RaycastHit direct, 100f) && direct.Collider.SceneObject.Name != "Ground");
        Vector3 under = field.Rig.GroundAt(screen);
        system.OnTouchBegin(screen);

        (Vector2Int tile, bool started, _) = Assert.Single(field.Touches());
        Assert.True(started);
        // Without a prioritised object the tile is read off the ground point by rounding down, row
        // from z and column from x. That point lies beyond the boxes, as the ray slants on down
        // from height 0.3.
        Vector2Int expected = column < 0 ? new Vector2Int((int)MathF.Floor(under.Z), (int)MathF.Floor(under.X)) : new Vector2Int(8, column);
        Assert.True(expected == tile, label + ": " + tile);
    }

    [Fact]
    public void ATouchOnARaisedObjectTakesTheTileBelowItUntilTheFingerHasMovedMoreThanTwentyPixels()
    {
        using var field = new InputField();
        InputSystem system = field.StartInput();
        // The box spans z from 15.2 to 15.8 and stands 2 high, so the point at height 1.5 and z =
        // 15.2 below lies on the face turned to the camera, within tile (15, 2).
        field.AddBox("Tower", new Vector3(2.5f, 1f, 15.5f), new Vector3(0.6f, 2f, 0.6f), null);
        Vector3 screen = field.Rig.ScreenOf(new Vector3(2.5f, 1.5f, 15.2f));
        Vector3 behind = field.Rig.GroundAt(screen);
        Assert.True(behind.Z > 16f, "the ray through the tower's face meets the ground behind its tile");

        system.OnTouchBegin(screen);
        TileTouchComponent begin = field.World.GetPool<TileTouchComponent>().Get(field.World.Filter<TileTouchComponent>().End().First());
        Assert.Equal(new Vector2Int(15, 2), begin.TilePosition);
        Assert.Equal(15.2f, begin.WorldPositionFirstCollision.Z, 2);
        Assert.Equal(behind.Z, begin.WorldPositionLastCollision.Z, 2);
        Assert.True(system.Context.HasInputPlane);
        // A level plane with its normal pointing up has its distance at minus its height, so the
        // touched height of 1.5 comes out by changing the sign.
        Assert.Equal(1.5f, -system.Context.InputPlane.Distance, 2);
        field.CleanUp();

        // 15 pixels up: still straight below where the finger's ray crosses the touched height.
        system.OnTouch(screen + new Vector3(0f, 15f, 0f));
        // Straight down from the crossing at height 1.5 is still row 15, while the ground seen
        // past the tower lies beyond z = 16.
        Assert.Equal(new[] { new Vector2Int(15, 2) }, field.Drags());
        Assert.False(system.Context.DragStarted);
        field.CleanUp();

        // 25 pixels: the drag has started, and the tile is the one the finger's ray meets on the level.
        Vector3 far = screen + new Vector3(0f, 25f, 0f);
        system.OnTouch(far);
        Vector3 hit = field.Rig.GroundAt(far);
        Assert.Equal(new[] { new Vector2Int((int)MathF.Floor(hit.Z), (int)MathF.Floor(hit.X)) }, field.Drags());
        Assert.True(system.Context.DragStarted);

        system.OnTouchEnd(far);
        Assert.False(system.Context.DragStarted);
    }

    /// <summary>
    /// The cases put the change of tile between 0.03 and 0.08 past an edge in x, and between 0.02
    /// and 0.1 in z: 2.03 still reports column 1 and 2.08 reports column 2. The last two lie off
    /// the field, whose columns run from x = 0 to 5, and keep the tile the finger came from.
    /// </summary>
    public static TheoryData<float, float, int, int> Borders => new()
    {
        // world x, world z of the moving finger, expected row and column (the finger came from (4, 1))
        { 2.03f, 4.5f, 4, 1 },
        { 1.97f, 4.5f, 4, 1 },
        { 2.08f, 4.5f, 4, 2 },
        { 1.5f, 5.02f, 4, 1 },
        { 1.5f, 5.1f, 5, 1 },
        { -0.4f, 4.5f, 4, 1 },
        { 5.6f, 4.5f, 4, 1 },
    };

    [Theory]
    [MemberData(nameof(Borders))]
    public void AFingerNearATilesEdgeKeepsTheTileItCameFromUntilItIsMoreThanAFiftiethInside(float x, float z, int row, int column)
    {
        using var field = new InputField();
        InputSystem system = field.StartInput();
        system.OnTouchBegin(field.ScreenOfTile(4, 1));
        field.CleanUp();

        system.OnTouch(field.Rig.ScreenOf(new Vector3(x, 0f, z)));

        Assert.Equal(new[] { new Vector2Int(row, column) }, field.Drags());
        Assert.Equal(new Vector2Int(row, column), system.Context.LastFieldPos);
    }

    /// <summary>
    /// The limit is inclusive: 0.15 s is still a click and 0.1500001 s, a few float steps later, is
    /// not. Time alone is not enough, as 0.1 s with the finger on another tile shows.
    /// </summary>
    public static TheoryData<float, bool, bool> ClickTimes => new()
    {
        // seconds between begin and release, released on the begin tile, IsClick
        { 0.15f, true, true },
        { 0.1500001f, true, false },
        { 0.1f, true, true },
        { 0.1f, false, false },
    };

    [Theory]
    [MemberData(nameof(ClickTimes))]
    public void AReleaseIsAClickOnTheBeginTileUpToExactlyFifteenHundredthsOfASecond(float seconds, bool sameTile, bool isClick)
    {
        using var field = new InputField();
        InputSystem system = field.StartInput();
        // The begin falls at time 0, so the time that has passed at the release equals the frame's
        // length without rounding. With a later start the subtraction could tip the case that sits
        // exactly on the limit.
        Assert.Equal(0f, Time.TimeSinceLevelLoad);
        system.OnTouchBegin(field.ScreenOfTile(4, 1));
        field.CleanUp();

        field.Rig.Battle.Test.Clock.Delta = seconds;
        field.Rig.Battle.Test.RunFrames(1);
        system.OnTouchEnd(field.ScreenOfTile(4, sameTile ? 1 : 3));

        Assert.Equal(isClick, Assert.Single(field.Touches()).IsClick);
    }

    [Fact]
    public void AReleaseOffTheScreenEndsOnTheLastReportedTileWithZeroWorldPoints()
    {
        using var field = new InputField();
        InputSystem system = field.StartInput();
        system.OnTouchBegin(field.ScreenOfTile(4, 1));
        system.OnTouch(field.ScreenOfTile(7, 3));
        field.CleanUp();

        // x = -20 lies to the left of the screen. The move to (7, 3) was the last to name a tile,
        // so the end takes that and not the begin's (4, 1).
        system.OnTouchEnd(new Vector3(-20f, 500f, 0f));

        DragTouchComponent drag = field.Single<DragTouchComponent>();
        TileTouchComponent end = field.Single<TileTouchComponent>();
        Assert.Equal(new Vector2Int(7, 3), drag.TilePosition);
        Assert.Equal(new Vector2Int(7, 3), end.TilePosition);
        Assert.Equal(Vector3.Zero, end.WorldPositionFirstCollision + end.WorldPositionLastCollision + end.WorldPosBaseLevel);
        Assert.Equal(Vector3.Zero, drag.WorldPosFirstCollision + drag.WorldPosLastCollision + drag.WorldPosBaseLevel);
        Assert.False(end.TouchStarted);
        Assert.False(end.IsClick);
        Assert.False(system.IsTouching);
    }

    [Fact]
    public void PausingMidDragEndsTheTouchWhereTheFingerLastWasAndResumingMakesNothing()
    {
        using var field = new InputField();
        InputSystem system = field.StartInput();
        Vector3 last = field.ScreenOfTile(9, 2);
        system.OnTouchBegin(field.ScreenOfTile(4, 1));
        system.OnTouch(last);
        field.CleanUp();

        // The system hears the pause directly, without a battle or engine frame in between. No
        // time has passed since the begin, but the finger is on another tile, so the end is not a
        // click.
        field.Rig.Battle.Events.Dispatch(new ApplicationPauseChangedEvent(true));
        Assert.Equal(new[] { (new Vector2Int(9, 2), false, false) }, field.Touches());
        Assert.Equal(last, field.Single<TileTouchComponent>().ScreenPosition);
        Assert.Equal(new[] { new Vector2Int(9, 2) }, field.Drags());
        field.CleanUp();

        field.Rig.Battle.Events.Dispatch(new ApplicationPauseChangedEvent(false));
        system.OnTouch(last);
        system.OnTouchEnd(last);
        Assert.Empty(field.Touches());
        Assert.Empty(field.Drags());
    }

    [Fact]
    public void ATapOverSeveralCollidersNamesEachDistinctTileOnceAndSkipsHitsBelowTheGround()
    {
        using var field = new InputField();
        InputSystem system = field.StartInput();
        var below = new SceneObject("BelowGround") { Layer = Layer.Level };
        BoxCollider plane = below.AddComponent<BoxCollider>();
        plane.Center = new Vector3(2.5f, -2f, 15f);
        plane.Size = new Vector3(20f, 0.1f, 60f);
        // The flag's box lies wholly inside the tower's, so either collider leads to tile (15, 2),
        // and that tile must come out once.
        field.AddBox("Tower", new Vector3(2.5f, 1f, 15.5f), new Vector3(0.9f, 2f, 0.9f), null);
        field.AddBox("Flag", new Vector3(2.5f, 1.5f, 15.3f), new Vector3(0.2f, 0.2f, 0.2f), null);
        Vector3 screen = field.Rig.ScreenOf(new Vector3(2.5f, 1.5f, 15.05f));
        Vector3 behind = field.Rig.GroundAt(screen);
        // Carries the finger's ray on from the ground to see where it meets the plane. The tile
        // there must differ from the one behind the tower, or a hit on the plane would be
        // swallowed as a duplicate and the skipping would go untested.
        var beneath = new Ray(behind, field.Rig.Camera.ScreenPointToRay(screen).Direction);
        Assert.True(plane.Raycast(beneath, out RaycastHit deep, 100f) && MathF.Floor(deep.Point.Z) > MathF.Floor(behind.Z), "the plane below is hit on a tile of its own");

        system.OnClick(screen);

        // The flag and the tower over (15, 2), then the ground behind; the plane below the ground does not count.
        Assert.Equal(new[] { new Vector2Int(15, 2), new Vector2Int((int)MathF.Floor(behind.Z), 2) }, field.Clicks());
    }

    public static TheoryData<string, bool, bool, bool, bool> Blockers => new()
    {
        // label, touches switched off, tutorial lock, begin accepted, tap accepted
        { "nothing blocks", false, false, true, true },
        { "touches switched off block the begin only", true, false, false, true },
        { "a tutorial's lock blocks both", false, true, false, false },
    };

    [Theory]
    [MemberData(nameof(Blockers))]
    public void TheTouchSwitchBlocksBeginsAndATutorialLockBlocksBeginsAndTaps(string label, bool touchesOff, bool tutorialLock, bool begin, bool tap)
    {
        using var field = new InputField();
        Service.Register(new TutorialService());
        InputSystem system = field.StartInput();
        Data.Battle.Empty.IsDisabledTouch = touchesOff;
        if (tutorialLock)
        {
            field.World.GetPool<TutorialDisableFieldInputComponent>().Add(field.World.NewEntity());
        }

        Vector3 screen = field.ScreenOfTile(4, 1);
        // All four handlers run without a clean-up in between, so the entities add up: an accepted
        // begin leaves two touches (begin and end) and two drags (move and end), and an accepted
        // tap leaves one click.
        system.OnTouchBegin(screen);
        system.OnTouch(screen);
        system.OnClick(screen);
        system.OnTouchEnd(screen);

        Assert.True(begin == (field.Touches().Count == 2), label);
        Assert.True(begin == (field.Drags().Count == 2), label);
        Assert.True(tap == (field.Clicks().Count == 1), label);
    }

    [Fact]
    public void TheCleanUpDeletesTheInputEntitiesAndTakesTheOneFrameDragMarkersOff()
    {
        using var field = new InputField();
        field.StartInput();
        EcsWorld world = field.World;
        int touch = world.NewEntity();
        world.GetPool<TileTouchComponent>().Add(touch);
        int drag = world.NewEntity();
        world.GetPool<DragTouchComponent>().Add(drag);
        int click = world.NewEntity();
        world.GetPool<TileClickComponent>().Add(click);
        int unit = world.NewEntity();
        // This component is not one the clean-up deals with: finding it afterwards shows that the
        // unit stays and loses only its two markers, unlike the touch, drag and click entities.
        world.GetPool<PositionComponent>().Add(unit);
        world.GetPool<DragJustStartedComponent>().Add(unit);
        world.GetPool<JustPlacedOnFieldComponent>().Add(unit);

        field.CleanUp();

        Assert.False(world.IsEntityAlive(touch));
        Assert.False(world.IsEntityAlive(drag));
        Assert.False(world.IsEntityAlive(click));
        Assert.True(world.IsEntityAlive(unit));
        Assert.False(world.GetPool<DragJustStartedComponent>().Has(unit));
        Assert.False(world.GetPool<JustPlacedOnFieldComponent>().Has(unit));
        Assert.True(world.GetPool<PositionComponent>().Has(unit));
    }

    [Fact]
    public void APriorityMarkWithoutAColliderIsReportedWhenTheObjectStarts()
    {
        using var field = new InputField();
        new SceneObject("Marked").AddComponent<RaycastPriorityTarget>();
        field.Rig.Battle.Test.RunFrames(1);

        Assert.Contains("Object is marked as RaycastPriorityTarget, but don't have collider", field.Rig.Battle.Log.Errors);
    }

    /// <summary>The camera rig over a 30 × 5 field, an input system and the input clean-up on the battle world.</summary>
    private sealed class InputField : IDisposable
    {
        /// <summary>
        /// Null until StartInput has run, so World, CleanUp and the methods that read entities fail
        /// before that.
        /// </summary>
        private EcsSystems? _systems;

        /// <summary>
        /// No systems are started here, which leaves a test room to register services before
        /// StartInput. The gate on row 29 and the 30 rows belong together, since rows count from 0;
        /// the camera is put at z = 0 after the framing.
        /// </summary>
        public InputField()
        {
            Rig = new CameraRig(maxGatesRow: 29, services: ["TouchService", "InputService", "TutorialService"]);
            Rig.Cameras.SetupCamerasForLevel();
            Rig.Z = 0f;
            Data.Battle.Empty.MapRows = 30;
            Data.Battle.Empty.MapColumns = 5;
        }

        public CameraRig Rig { get; }

        public EcsWorld World => _systems!.GetWorld();

        public long NextFrame => Rig.Battle.Test.Runtime.Time.FrameCount + 1;

        /// <summary>
        /// The bar stretches over the canvas's full width (anchors 0 to 1, no extra width) and
        /// grows up from its bottom edge to the given height, since its pivot and anchors sit at
        /// the bottom. The image gives the interface raycast something to hit.
        /// </summary>
        public UiManager RegisterInterfaceWithBottomBar(float height)
        {
            var ui = new UiManager(Resources.Load<Client.Scripts.Korvath.Configs.UiTemplates>(Client.Scripts.Korvath.Configs.ConfigPath.Ui));
            Service.Register(ui);
            var rect = new RectTransform();
            _ = new SceneObject("BottomBar", rect, ui.RootTransform) { Layer = 5 };
            rect.AnchorMin = new Vector2(0f, 0f);
            rect.AnchorMax = new Vector2(1f, 0f);
            rect.Pivot = new Vector2(0.5f, 0f);
            rect.SizeDelta = new Vector2(0f, height);
            rect.SceneObject.AddComponent<Image>();
            return ui;
        }

        public InputSystem System { get; private set; } = null!;

        /// <summary>
        /// Starts only the input system and its clean-up, in that order, with no step of its own
        /// for filling the world. Services the test wants the system to start with have to be
        /// registered before this call.
        /// </summary>
        public InputSystem StartInput()
        {
            System = new InputSystem();
            _systems = Rig.Start(null, System, new InputCleanupSystem());
            return System;
        }

        /// <summary>A canvas of its own covered by one image: screen-filling, or for a world canvas a panel over the field's middle.</summary>
        public SceneObject AddCanvas(string name, CanvasMode mode)
        {
            var rect = new RectTransform();
            var root = new SceneObject(name, rect) { Layer = mode == CanvasMode.WorldSpace ? 6 : 5 };
            Canvas canvas = root.AddComponent<Canvas>();
            canvas.Mode = mode;
            if (mode == CanvasMode.WorldSpace)
            {
                canvas.Camera = Rig.Camera;
                // Scaled by 0.01, the panel measures 20 by 40 world units, far wider than the
                // field's five columns. It takes the camera's rotation below, so it lies parallel
                // to the screen.
                rect.SizeDelta = new Vector2(2000f, 4000f);
                rect.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
                rect.Position = new Vector3(2.5f, 1f, 6f);
                rect.Rotation = Rig.Camera.Transform.Rotation;
            }

            var image = new RectTransform();
            _ = new SceneObject("Image", image, rect) { Layer = root.Layer };
            image.AnchorMin = Vector2.Zero;
            image.AnchorMax = Vector2.One;
            image.SizeDelta = Vector2.Zero;
            image.SceneObject.AddComponent<Image>();
            return root;
        }

        /// <summary>
        /// The object stays at the origin and the collider's own centre carries the position, so
        /// the centre is given in world units and the size is the full extent, not half of it.
        /// Without a priority the box is an ordinary collider.
        /// </summary>
        public void AddBox(string name, Vector3 centre, Vector3 size, InputRaycastPriority? priority)
        {
            var obj = new SceneObject(name);
            BoxCollider box = obj.AddComponent<BoxCollider>();
            box.Center = centre;
            box.Size = size;
            if (priority is { } p)
            {
                obj.AddComponent<RaycastPriorityTarget>().Priority = p;
            }
        }

        /// <summary>
        /// The row goes to z and the column to x, and 0.5 leads to the tile's middle: row 4, column
        /// 1 becomes (1.5, 0, 4.5). The middle also keeps clear of the edges, where a moving finger
        /// holds on to its former tile.
        /// </summary>
        public Vector3 ScreenOfTile(int row, int column) => Rig.ScreenOf(new Vector3(column + 0.5f, 0f, row + 0.5f));

        /// <summary>One engine frame: the touch source reads the scripted input and raises its events.</summary>
        public void EngineFrame() => Rig.Battle.Test.RunFrames(1);

        /// <summary>The battle systems once: the input clean-up deletes the frame's input entities.</summary>
        public void CleanUp() => _systems!.Run();

        /// <summary>
        /// Reads without deleting, so a second call gives the same list until CleanUp; a test that
        /// skips the clean-up sees the entities of earlier frames as well.
        /// </summary>
        public List<(Vector2Int Tile, bool Started, bool IsClick)> Touches()
        {
            var list = new List<(Vector2Int, bool, bool)>();
            EcsPool<TileTouchComponent> pool = World.GetPool<TileTouchComponent>();
            foreach (int e in World.Filter<TileTouchComponent>().End())
            {
                ref TileTouchComponent t = ref pool.Get(e);
                list.Add((t.TilePosition, t.TouchStarted, t.IsClick));
            }

            return list;
        }

        public List<Vector2Int> Drags()
        {
            var list = new List<Vector2Int>();
            EcsPool<DragTouchComponent> pool = World.GetPool<DragTouchComponent>();
            foreach (int e in World.Filter<DragTouchComponent>().End())
            {
                list.Add(pool.Get(e).TilePosition);
            }

            return list;
        }

        public List<Vector2Int> Clicks()
        {
            var list = new List<Vector2Int>();
            EcsPool<TileClickComponent> pool = World.GetPool<TileClickComponent>();
            foreach (int e in World.Filter<TileClickComponent>().End())
            {
                list.Add(pool.Get(e).TilePosition);
            }

            return list;
        }

        public T Single<T>()
            where T : struct
        {
            // The count is asserted first, so a missing or a second entity shows as a failed test
            // and not as a wrong value. The component is returned by value and stays readable
            // after a clean-up.
            EcsFilter filter = World.Filter<T>().End();
            Assert.Equal(1, filter.Count);
            return World.GetPool<T>().Get(filter.First());
        }

        public void Dispose() => Rig.Dispose();
    }
}
