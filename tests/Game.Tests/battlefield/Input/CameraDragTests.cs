/*
 * Checks how DragCameraSystem turns touch entities into camera movement, from a plain drag through
 * the range limits to the glide after a quick swipe. DragField builds a framed rig and adds one
 * entity for each begin, move or end; Frame then runs the battle systems once and returns the
 * events counted. Engine time passes only in RunFrames, which also drives the glide, so a test
 * sets a stroke's speed by the frames it runs between begin and move. The rig works on shared
 * Data, Service and GlobalService state, so each DragField is disposed with its test.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Events;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Systems;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Game.Tests.World.CameraFraming;

namespace Halvorn.Game.Tests.Battlefield.Input;

/// <summary>
/// The camera drag on the framed camera rig over a long field (gates up to row 29), fed with hand-made touch
/// entities; each battle frame counts the camera-dragged events before the end-of-frame clean-up deletes them.
/// </summary>
[Collection("Runtime")]
public class CameraDragTests
{
    private static readonly Vector3 Centre = new(540f, 960f, 0f);

    [Fact]
    public void DraggingPansAlongTheRowsSoThatTheGroundUnderTheFingerStaysUnderIt()
    {
        using var drag = new DragField();
        float x = drag.Rig.Container.Position.X;
        float y = drag.Rig.Container.Position.Y;
        drag.Rig.Z = 2f;
        drag.Begin(new Vector2Int(5, 2), Centre);
        Assert.Equal(0, drag.Frame());

        // Read before the move: the same screen point meets other ground once the camera has
        // shifted, so the grabbed point is kept in world terms and compared with what lies under
        // the finger afterwards.
        Vector3 grabbed = drag.Rig.GroundAt(Centre);
        Vector3 moved = Centre + new Vector3(0f, -300f, 0f);
        drag.Move(moved);
        Assert.Equal(1, drag.Frame());

        Assert.Equal(grabbed.Z, drag.Rig.GroundAt(moved).Z, 3);
        Assert.True(drag.Rig.Z > 2f, "a finger moving down the screen pulls the field down, so the camera goes forward");
        Assert.Equal(x, drag.Rig.Container.Position.X);
        Assert.Equal(y, drag.Rig.Container.Position.Y);

        // Held still: no movement and no event.
        drag.Move(moved);
        Assert.Equal(0, drag.Frame());
    }

    [Fact]
    public void ATouchThatBeginsOnADraggableObjectDoesNotPanTheCamera()
    {
        using var drag = new DragField();
        int unit = drag.World.NewEntity();
        drag.World.GetPool<DraggableComponent>().Add(unit);
        Service.Mappings!.OccupiedMap.CreateNewEntity(unit, new Vector2Int(5, 2));
        drag.Rig.Z = 2f;

        drag.Begin(new Vector2Int(5, 2), Centre);
        drag.Frame();
        drag.Move(Centre + new Vector3(0f, -300f, 0f));
        Assert.Equal(0, drag.Frame());
        Assert.Equal(2f, drag.Rig.Z);
        Assert.False(drag.System.IsDragging);

        // The tile next to it is free ground.
        drag.End(Centre + new Vector3(0f, -300f, 0f));
        // The end gets a battle frame of its own, because only the first touch of a frame is read
        // and the next begin would otherwise come second.
        drag.Frame();
        drag.Begin(new Vector2Int(5, 3), Centre);
        drag.Frame();
        drag.Move(Centre + new Vector3(0f, -300f, 0f));
        Assert.Equal(1, drag.Frame());
        Assert.NotEqual(2f, drag.Rig.Z);
    }

    [Fact]
    public void OnlyTheFirstTouchAndTheFirstDragOfAFrameAreUsed()
    {
        using var drag = new DragField();
        int unit = drag.World.NewEntity();
        drag.World.GetPool<DraggableComponent>().Add(unit);
        Service.Mappings!.OccupiedMap.CreateNewEntity(unit, new Vector2Int(5, 2));
        drag.Rig.Z = 2f;

        // The first begin lies on the object: the second, on free ground, does not start a drag either.
        drag.Begin(new Vector2Int(5, 2), Centre);
        drag.Begin(new Vector2Int(5, 4), Centre);
        drag.Frame();
        Assert.False(drag.System.IsDragging);
        drag.End(Centre);
        drag.Frame();

        drag.Begin(new Vector2Int(5, 4), Centre);
        drag.Frame();
        Vector3 grabbed = drag.Rig.GroundAt(Centre);
        Vector3 first = Centre + new Vector3(0f, -100f, 0f);
        drag.Move(first);
        // Both moves are in the world when the systems run. Had the second been used, the camera
        // would have followed a 400-pixel stroke and the grabbed ground would no longer lie under
        // the 100-pixel point.
        drag.Move(Centre + new Vector3(0f, -400f, 0f));
        drag.Frame();
        Assert.Equal(grabbed.Z, drag.Rig.GroundAt(first).Z, 3);
    }

    [Fact]
    public void TheCameraStaysInItsRangeAndFramesDraggedAgainstALimitStillCount()
    {
        using var drag = new DragField();
        // Half a unit short of the limit, so that the 500 pixels dragged below overrun it and the
        // later frames ask for movement the range does not allow.
        drag.Rig.Z = CameraService.MaxPosition - 0.5f;
        drag.Begin(new Vector2Int(5, 2), Centre);
        drag.Frame();
        var events = new List<int>();
        for (int i = 1; i <= 5; i++)
        {
            drag.Move(Centre + new Vector3(0f, -100f * i, 0f));
            events.Add(drag.Frame());
            Assert.InRange(drag.Rig.Z, CameraService.MinPosition, CameraService.MaxPosition);
        }

        Assert.Equal(CameraService.MaxPosition, drag.Rig.Z);
        Assert.Equal(new[] { 1, 1, 1, 1, 1 }, events);
    }

    [Fact]
    public void WhenTheFieldFitsOnTheScreenTheCameraNeverMoves()
    {
        // Three rows with the gate on the last one: CheckLimits returns false, which is the case
        // with no range to pan in.
        using var drag = new DragField(maxGatesRow: 2);
        Assert.False(drag.Rig.Cameras.CheckLimits());
        float z = drag.Rig.Z;

        drag.Begin(new Vector2Int(3, 2), Centre);
        drag.Frame();
        drag.Move(Centre + new Vector3(0f, -400f, 0f));
        Assert.Equal(0, drag.Frame());
        drag.End(Centre + new Vector3(0f, -800f, 0f));
        drag.Frame();
        drag.Rig.Battle.Test.RunFrames(30);

        Assert.Equal(z, drag.Rig.Z);
    }

    [Fact]
    public void ASlowDragStopsAtTheReleaseAndAQuickSwipeGlidesOnSlowingDownUntilTheNextTouch()
    {
        using var drag = new DragField();
        drag.Rig.Z = 2f;

        // Slow: 300 pixels (about 0.16 screen heights) in half a second.
        drag.Begin(new Vector2Int(5, 2), Centre);
        drag.Frame();
        drag.Rig.Battle.Test.RunFrames(30);
        drag.Move(Centre + new Vector3(0f, -300f, 0f));
        drag.Frame();
        drag.End(Centre + new Vector3(0f, -300f, 0f));
        drag.Frame();
        Assert.False(drag.System.IsGliding);

        // Quick: 600 pixels up in a tenth of a second glides on upward at 3.125 screen heights (6000 pixels) a second.
        drag.Rig.Z = CameraService.MaxPosition;
        Vector3 start = new(540f, 300f, 0f);
        drag.Begin(new Vector2Int(5, 2), start);
        drag.Frame();
        // Six frames of 1/60 s are 0.1 s, and 600 pixels in 0.1 s give the 6000 pixels a second
        // expected below.
        drag.Rig.Battle.Test.RunFrames(6);
        Vector3 release = start + new Vector3(0f, 600f, 0f);
        drag.Move(release);
        drag.Frame();
        drag.End(release);
        drag.Frame();
        Assert.True(drag.System.IsGliding);
        Assert.Equal(6000f, drag.System.CurrentDragSpeed, 0);

        float before = drag.Rig.Z;
        drag.Rig.Battle.Test.RunFrames(1);
        // The glide loses 7000 pixels a second in each second, so one frame of 1/60 s takes off
        // about 116.7 and leaves about 5883.3.
        Assert.Equal(6000f - (7000f / 60f), drag.System.CurrentDragSpeed, 1);
        Assert.True(drag.Rig.Z < before, "the glide carries the camera back");
        // The glide step ran in the engine frame above, and its event entity waited in the world
        // for this battle frame to count it.
        Assert.Equal(1, drag.Frame());

        // The next touch stops the glide at once.
        drag.Begin(new Vector2Int(5, 2), Centre);
        drag.Frame();
        Assert.False(drag.System.IsGliding);
        float stopped = drag.Rig.Z;
        drag.Rig.Battle.Test.RunFrames(5);
        Assert.Equal(stopped, drag.Rig.Z);
    }

    [Fact]
    public void AGlideStopsMovingWhenItsVirtualFingerLeavesTheScreenAndRunsOnUntilItsSpeedIsUsedUp()
    {
        using var drag = new DragField();
        drag.Rig.Z = CameraService.MaxPosition;
        Vector3 start = new(540f, 1000f, 0f);
        drag.Begin(new Vector2Int(5, 2), start);
        drag.Frame();
        drag.Rig.Battle.Test.RunFrames(6);
        drag.Move(start + new Vector3(0f, 600f, 0f));
        drag.Frame();
        drag.End(start + new Vector3(0f, 600f, 0f));
        drag.Frame();

        // A token does not hold the glide: it lives in the frame timer.
        drag.Rig.Cameras.DisableCameraDrag();
        float z = drag.Rig.Z;
        drag.Rig.Battle.Test.RunFrames(1);
        Assert.True(drag.Rig.Z < z);

        // From 1600 pixels the virtual finger passes the top of the 1920-pixel screen within a few frames.
        drag.Rig.Battle.Test.RunFrames(10);
        // The virtual finger moves about 100 pixels a frame at first, so the 320 left above 1600
        // are used up in the fourth frame and the camera has stopped well before this reading.
        float left = drag.Rig.Z;
        // A speed of 6000 that falls by 7000 a second lasts 6000 / 7000 = 0.857 s, about 52
        // frames. After 1 + 10 + 20 = 31 frames the glide is therefore still on, and the 30 that
        // follow take it past its end.
        drag.Rig.Battle.Test.RunFrames(20);
        Assert.Equal(left, drag.Rig.Z);
        Assert.True(drag.System.IsGliding);

        drag.Rig.Battle.Test.RunFrames(30);
        Assert.False(drag.System.IsGliding);
        // Compared with the count taken before the drag system was created, since other listeners
        // may sit on the same timer; a difference of zero means the glide has taken its own off.
        Assert.Equal(0, GlobalService.Timer.Update.GetListenersCount() - drag.TimerListenersBefore);
    }

    [Fact]
    public void WhileATokenExistsTouchesAreIgnoredAndTheBattlesEndRemovesAGlide()
    {
        using var drag = new DragField();
        drag.Rig.Z = 2f;
        int token = drag.Rig.Cameras.DisableCameraDrag();
        drag.Begin(new Vector2Int(5, 2), Centre);
        drag.Frame();
        drag.Move(Centre + new Vector3(0f, -300f, 0f));
        Assert.Equal(0, drag.Frame());
        Assert.False(drag.System.IsDragging);
        Assert.Equal(2f, drag.Rig.Z);

        drag.Rig.Cameras.EnableCameraDrag(token);
        Vector3 start = new(540f, 1400f, 0f);
        drag.Begin(new Vector2Int(5, 2), start);
        drag.Frame();
        drag.Rig.Battle.Test.RunFrames(3);
        drag.Move(start + new Vector3(0f, -600f, 0f));
        drag.Frame();
        drag.End(start + new Vector3(0f, -600f, 0f));
        drag.Frame();
        Assert.True(drag.System.IsGliding);

        // The glide hangs on the global timer and not on the battle's systems, so destroying them
        // has to take it off as well; otherwise the frames below would go on moving the camera.
        drag.Systems.Destroy();
        float z = drag.Rig.Z;
        drag.Rig.Battle.Test.RunFrames(5);
        Assert.Equal(z, drag.Rig.Z);
        Assert.False(drag.System.IsGliding);
    }

    /// <summary>The rig framed for a long field, the camera drag, an event counter and the end-of-frame clean-ups.</summary>
    private sealed class DragField : IDisposable
    {
        private readonly EventCounter _counter = new();

        public DragField(int maxGatesRow = 29)
        {
            Rig = new CameraRig(maxGatesRow: maxGatesRow, services: ["TouchService", "InputService", "LevelMapService"]);
            Rig.Cameras.SetupCamerasForLevel();
            Data.Battle.Empty.MapRows = maxGatesRow + 1;
            Data.Battle.Empty.MapColumns = 5;

            TimerListenersBefore = GlobalService.Timer.Update.GetListenersCount();
            System = new DragCameraSystem();
            Systems = Rig.Start(
                world =>
                {
                    Rig.Battle.Events.Dispatch(new WorldCreatedEvent(world));
                    int gate = world.NewEntity();
                    world.GetPool<GatesComponent>().Add(gate);
                    world.GetPool<PositionComponent>().Add(gate).Position = new Vector2Int(maxGatesRow, 0);
                },
                System,
                _counter,
                new InputCleanupSystem(),
                new CleanupEventComponentsSystem());
        }

        public CameraRig Rig { get; }

        public DragCameraSystem System { get; }

        public EcsSystems Systems { get; }

        public EcsWorld World => Systems.GetWorld();

        public int TimerListenersBefore { get; }

        public void Begin(Vector2Int tile, Vector3 screen) => Touch(tile, screen, true);

        /// <summary>
        /// The tile stays at its default, (0, 0): a release is told apart by TouchStarted being
        /// false, and the tests pass only the screen point.
        /// </summary>
        public void End(Vector3 screen) => Touch(default, screen, false);

        /// <summary>
        /// Adds a new entity on each call, so two calls before Frame put two drags into the same
        /// battle frame. Only the screen point is filled in.
        /// </summary>
        public void Move(Vector3 screen) => World.GetPool<DragTouchComponent>().Add(World.NewEntity()).ScreenPosition = screen;

        /// <summary>One battle frame; the camera-dragged events it made (glide steps since the last frame included).</summary>
        public int Frame()
        {
            Systems.Run();
            return _counter.Last;
        }

        public void Dispose() => Rig.Dispose();

        private void Touch(Vector2Int tile, Vector3 screen, bool started)
        {
            // Taken by ref, so the assignments below reach the component in the pool and not a
            // local copy.
            ref TileTouchComponent touch = ref World.GetPool<TileTouchComponent>().Add(World.NewEntity());
            touch.TilePosition = tile;
            touch.ScreenPosition = screen;
            touch.TouchStarted = started;
        }
    }

    /// <summary>
    /// Reads the number of event entities present at its place in the run order, behind the drag
    /// system and ahead of the clean-ups. Last is overwritten on each run and not summed up, so a
    /// frame without events brings it back to 0.
    /// </summary>
    private sealed class EventCounter : IEcsInitSystem, IEcsRunSystem
    {
        private EcsFilter _events = null!;

        public int Last { get; private set; }

        public void Init(EcsSystems systems) => _events = systems.GetWorld().Filter<CameraDraggedEventComponent>().End();

        public void Run(EcsSystems systems) => Last = _events.Count;
    }
}
