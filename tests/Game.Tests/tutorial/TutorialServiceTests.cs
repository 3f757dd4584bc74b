/*
 * Exercises TutorialService inside a TutorialWorld that each test builds and disposes for itself.
 * The service reads shared state, such as the running world, the main camera and the tutorial
 * config held by Data, so a test puts these in place before the call that needs them. The tests
 * share the "Runtime" collection because xUnit does not run the tests of one collection in
 * parallel, which would mix up that state. Tests of movement and timing step frames by hand and
 * count 60 of them to a second.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Tutorial;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Services.MappingComponents;
using Client.Scripts.Korvath.Tutorial;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Engine.UI;

namespace Halvorn.Game.Tests.Tutorial;

/// <summary>The tutorial service: tile locks, the two blockers, finger hints from the shipped template, the canvas point, the glide and the tween register.</summary>
[Collection("Runtime")]
public sealed class TutorialServiceTests
{
    /// <summary>A 3 × 2 field with its maps built, inside a tutorial world without tutorials.</summary>
    private static (TutorialWorld World, TilesLockMap Locks) Field()
    {
        // The order matters: the map service is registered before the systems start, and the maps
        // are built last, once the world exists and the field size is set. The caller owns the
        // returned world and has to dispose it.
        var world = new TutorialWorld();
        var maps = new LevelMapService();
        Service.Register(maps);
        world.Start([], null);
        Data.Battle.Empty.MapRows = 3;
        Data.Battle.Empty.MapColumns = 2;
        maps.OnWorldCreated(new WorldCreatedEvent(world.World));
        maps.TilesLockMap.BuildMap();
        return (world, maps.TilesLockMap);
    }

    /// <summary>
    /// Draws the field as text, one group per row from row 0, with # for a tile held by a tutorial
    /// lock or an ordinary one. "##|.#|##" means that only row 1, column 0 is free.
    /// </summary>
    private static string Blocked(TilesLockMap locks)
    {
        var rows = new List<string>();
        for (int row = 0; row < 3; row++)
        {
            rows.Add(string.Concat(Enumerable.Range(0, 2).Select(c => locks.IsTileBlocked(new Vector2Int(row, c)) ? "#" : ".")));
        }

        return string.Join("|", rows);
    }

    [Fact]
    public void TileLocksStackAndOneUnblockReleasesThemAllButAnotherLockStays()
    {
        (TutorialWorld world, TilesLockMap locks) = Field();
        using (world)
        {
            var keep = new Vector2Int(1, 0);
            // An ordinary lock, taken outside the tutorial service, on a tile that the tutorial
            // calls below will lock as well.
            locks.LockPosition(new Vector2Int(2, 1));

            world.Tutorials.BlockFieldTiles(keep);
            // The second call puts a second lock on the five tiles other than keep, so the single
            // UnblockField below has to release two per tile.
            world.Tutorials.BlockFieldTiles(keep);
            Assert.Equal("##|.#|##", Blocked(locks));
            Assert.False(locks.IsTileBlockedByTutorial(keep));

            world.Tutorials.UnblockField();
            // Tile (2, 1) stays blocked by its ordinary lock alone; had UnblockField cleared locks
            // of both kinds, the last group would read "..".
            Assert.Equal("..|..|.#", Blocked(locks));
            Assert.False(locks.IsTileBlockedByTutorial(new Vector2Int(0, 0)));
        }
    }

    [Fact]
    public void AnExcludedTileThatHeldATutorialLockLosesItAndIsNotLockedAgain()
    {
        (TutorialWorld world, TilesLockMap locks) = Field();
        using (world)
        {
            // After this call the field reads ".#|##|##"; the next call changes three tiles of it
            // and leaves the rest blocked.
            world.Tutorials.BlockFieldTiles(new Vector2Int(0, 0));
            world.Tutorials.BlockFieldTiles(new Vector2Int(0, 1), new Vector2Int(2, 0));

            // (0, 1) and (2, 0) held one lock each from the first call and gave it up; (0, 0) took one from the second.
            Assert.Equal("#.|##|.#", Blocked(locks));

            world.Tutorials.UnblockField();
            Assert.Equal("..|..|..", Blocked(locks));
        }
    }

    [Fact]
    public void FieldInputAndLootBlockersStackButOneLiftRemovesEveryBlockerAlsoAnotherCallers()
    {
        using var world = new TutorialWorld();
        world.Start([], null);
        TutorialService service = world.Tutorials;

        service.DisableFieldInput();
        service.DisableFieldInput();
        // This blocker goes straight into the pool, past the service, so the lift below must clear
        // the whole pool and not just the entities the service made itself.
        world.World.GetPool<TutorialDisableFieldInputComponent>().Add(world.World.NewEntity());
        Assert.Equal(3, world.World.GetPool<TutorialDisableFieldInputComponent>().Count);
        service.EnableFieldInput();
        Assert.False(service.IsFieldInputDisabled());

        service.EnableLootCollection(false);
        service.EnableLootCollection(false);
        Assert.Equal(2, world.World.GetPool<TutorialDisableLootCollectionComponent>().Count);
        service.EnableLootCollection(true);
        Assert.Equal(0, world.World.GetPool<TutorialDisableLootCollectionComponent>().Count);

        // Outside a battle nothing changes and the call says why.
        Data.Battle.Empty.World = null;
        service.DisableFieldInput();
        Assert.False(service.IsFieldInputDisabled());
        Assert.Contains(world.Battle.Log.Errors, e => e.Contains("TutorialService.DisableFieldInput: no battle is running", StringComparison.Ordinal));
    }

    [Fact]
    public void TheCanvasIsBlockedFromTheFirstHintUntilTheHintsAreRemovedAndResetForgetsThemWithoutRemovingThem()
    {
        using var world = new TutorialWorld();
        TutorialService service = world.Tutorials;
        Assert.False(service.IsCanvasInputBlocked());

        TutorialFinger first = TutorialKit.ShowFinger(service);
        Assert.True(service.IsCanvasInputBlocked());
        service.Reset();
        Assert.False(service.IsCanvasInputBlocked());
        // Reset has emptied the service's list, so this call finds no hint to remove. The frame
        // run after it gives a delayed removal time to show before the hint is checked.
        service.DestroyFinger();
        world.Battle.Test.RunFrames(1);
        Assert.True(first.IsAlive(), "a reset leaves the old hints on the screen");

        TutorialFinger second = TutorialKit.ShowFinger(service);
        TutorialFinger third = TutorialKit.ShowFinger(service);
        // One hint is destroyed behind the service's back: the other must still keep the canvas
        // blocked, and DestroyFinger must cope with the dead entry in its list.
        SceneObject.DestroyImmediate(third.SceneObject);
        Assert.True(service.IsCanvasInputBlocked());
        service.DestroyFinger();
        world.Battle.Test.RunFrames(1);
        Assert.False(service.IsCanvasInputBlocked());
        Assert.False(second.IsAlive());
    }

    [Fact]
    public void AHintOnARectAnchorIsMadeFromTheShippedTemplateAndCentredOnTheAnchor()
    {
        using var world = new TutorialWorld();
        var root = (RectTransform)world.Ui.RootTransform;
        // Both anchors sit at the parent's centre, so (-300, 500) is an offset from there. The
        // hint becomes a child of the same root and is expected at the same numbers.
        var anchorRect = new RectTransform { AnchorMin = new Vector2(0.5f, 0.5f), AnchorMax = new Vector2(0.5f, 0.5f), SizeDelta = new Vector2(200f, 100f), AnchoredPosition = new Vector2(-300f, 500f) };
        _ = new SceneObject("Button", anchorRect, root) { Layer = 5 };

        RectTransform finger = world.Tutorials.InstantiateFinger(anchorRect, true, TutorialFingerType.Right)!;

        Assert.Same(root, finger.Parent);
        Assert.Equal("TutorialFinger(Clone)", finger.SceneObject.Name);
        Assert.Equal(-300f, finger.AnchoredPosition.X, 2);
        Assert.Equal(500f, finger.AnchoredPosition.Y, 2);
        Assert.Same(finger.SceneObject.GetComponent<TutorialFinger>(), Assert.Single(world.Tutorials.Fingers));
        Vector3 turn = finger.Find("Hand")!.LocalEulerAngles;
        // Adding 360 before the remainder makes equal turns compare equal: -90 becomes 270, and
        // 270 stays 270.
        Assert.Equal(270f, (turn.Z + 360f) % 360f, 1);
        Assert.Empty(world.Battle.Log.Errors);
    }

    [Fact]
    public void WithoutAFingerTemplateNoHintIsShownAndTheCallSaysWhy()
    {
        using var world = new TutorialWorld();
        // Replaces the shipped config that TutorialWorld loaded with an empty one; doing this
        // before the world is built would be undone by its constructor.
        Data.Configs.TutorConfig = new Client.Scripts.Korvath.Configs.TutorConfig();

        Assert.Null(world.Tutorials.InstantiateFinger(world.Ui.RootTransform, false, TutorialFingerType.Top));
        Assert.False(world.Tutorials.IsCanvasInputBlocked());
        Assert.Contains(world.Battle.Log.Errors, e => e.Contains("names no finger template", StringComparison.Ordinal));
    }

    [Fact]
    public void TheCanvasPointOfAWorldPointIsWhereTheFieldCameraShowsItRelativeToTheCanvasCentre()
    {
        using var world = new TutorialWorld();
        var cameraObject = new SceneObject("FieldCamera");
        cameraObject.Transform.Position = new Vector3(10f, 0f, -20f);
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 8f;
        Data.Battle.Empty.MainCamera = camera;
        // The orthographic size is half the visible height, so the camera shows 8 units above and
        // below its centre and 8 times the aspect ratio to either side.
        float halfWidth = 8f * camera.Aspect;
        Vector2 canvas = ((RectTransform)world.Ui.RootTransform).Rect.Size;

        Assert.Equal(Vector2.Zero, TutorialService.WorldToCanvasPoint(new Vector3(10f, 0f, 0f)));
        Vector2 corner = TutorialService.WorldToCanvasPoint(new Vector3(10f + halfWidth, 8f, 0f));
        Assert.Equal(canvas.X / 2f, corner.X, 2);
        Assert.Equal(canvas.Y / 2f, corner.Y, 2);
        // Half of the half-width to the left and 4 of the 8 units down land a quarter of the
        // canvas from its centre. The depth of 3 instead of 0 makes no difference, because an
        // orthographic camera has no perspective.
        Vector2 quarter = TutorialService.WorldToCanvasPoint(new Vector3(10f - (halfWidth / 2f), -4f, 3f));
        Assert.Equal(-canvas.X / 4f, quarter.X, 2);
        Assert.Equal(-canvas.Y / 4f, quarter.Y, 2);
        Assert.Equal(new Vector3(-canvas.X / 4f, -canvas.Y / 4f, 0f), world.Tutorials.GetCanvasPositionFromWorldPosition(new Vector3(10f - (halfWidth / 2f), -4f, 3f), false));

        // The tile form: the tile centre (column + 0.5, 0, row + 0.5) plus the offset, computed once.
        RectTransform finger = world.Tutorials.ShowFingerOverTile(new Vector2Int(0, 9), new Vector2(0f, -80f))!;
        // Tile (0, 9) is row 0, column 9, so its centre is x = 9.5 and z = 0.5. The expected point
        // is taken before the camera moves; a hint that followed the camera would no longer match
        // it.
        Vector2 expected = TutorialService.WorldToCanvasPoint(new Vector3(9.5f, 0f, 0.5f)) + new Vector2(0f, -80f);
        cameraObject.Transform.Position = new Vector3(0f, 0f, -20f);
        Assert.Equal(expected, finger.AnchoredPosition);
    }

    [Fact]
    public void ASwipeHintCrossesBetweenItsTwoFixedPointsOverTheSwipeTimeAgainAndAgainUntilItsHintIsRemoved()
    {
        using var world = new TutorialWorld();
        var cameraObject = new SceneObject("FieldCamera");
        cameraObject.Transform.Position = new Vector3(0f, 0f, -20f);
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        Data.Battle.Empty.MainCamera = camera;
        Vector2 offset = new(0f, -50f);
        // Both ends are worked out while the camera is still at its first position, with the same
        // offset added to each.
        Vector2 from = TutorialService.WorldToCanvasPoint(Vector3.Zero) + offset;
        Vector2 to = TutorialService.WorldToCanvasPoint(new Vector3(2f, 1f, 0f)) + offset;

        Tween swipe = world.Tutorials.StartFingerMoveAnimation(Vector3.Zero, new Vector3(2f, 1f, 0f), offset)!;
        var finger = (RectTransform)world.Tutorials.Fingers[0].Transform;
        Assert.Equal(from, finger.AnchoredPosition);
        Assert.Equal(world.Config.SwipeTime, swipe.Duration, 3);

        // The camera moves on; the hint keeps its two screen points.
        cameraObject.Transform.Position = new Vector3(5f, 0f, -20f);
        // The swipe time as a number of frames, rounded so that float error cannot drop one.
        int frames = (int)MathF.Round(world.Config.SwipeTime * 60f);
        world.Battle.Test.RunFrames(frames - 1);
        // One frame before the end the hint must be within 5 percent of the way from its target.
        Assert.True(Vector2.Distance(finger.AnchoredPosition, to) < Vector2.Distance(from, to) * 0.05f, finger.AnchoredPosition.ToString());
        world.Battle.Test.RunFrames(2);
        // Two frames later it is back near the start, which shows that the loop restarts from the
        // first point; a swipe that ran back and forth would still be close to the target here.
        Assert.True(Vector2.Distance(finger.AnchoredPosition, from) < Vector2.Distance(from, to) * 0.1f, finger.AnchoredPosition.ToString());
        Assert.Equal(1, world.Tutorials.RunningTweensCount);

        world.Tutorials.DestroyFinger();
        world.Battle.Test.RunFrames(2);
        // Nothing kills the tween directly: removing the hint must be enough to end it within the
        // two frames.
        Assert.False(swipe.IsActive);
        Assert.Empty(world.Battle.Log.Errors);
    }

    [Fact]
    public void TheGlideMovesOnlyTheContainersDepthOverTheCentringTimeAndRunsTheStepsCallbacksWhenItArrives()
    {
        using var world = new TutorialWorld();
        var container = new SceneObject("Cameras");
        container.Transform.Position = new Vector3(3f, 12f, 1f);
        Data.Battle.Empty.CameraContainer = container.Transform;
        bool arrived = false;

        // The callback is appended to the returned sequence, so it runs after the move; a tutorial
        // step can hang its own follow-up there in the same way.
        world.Tutorials.CenterCameraAt(9f).AppendCallback(() => arrived = true);
        int frames = (int)MathF.Round(world.Config.CenterCameraTime * 60f);
        world.Battle.Test.RunFrames(frames / 2);
        Vector3 halfway = container.Transform.Position;
        // The depth goes from 1 to 9. The range is wide because the test fixes no easing curve,
        // just that the move is under way and not finished at half time.
        Assert.InRange(halfway.Z, 1.5f, 8.9f);
        Assert.Equal((3f, 12f), (halfway.X, halfway.Y));
        Assert.False(arrived);

        // Half the frames have already run, so a full count more is sure to pass the end, and the
        // exact target shows that the glide does not overshoot or go on.
        world.Battle.Test.RunFrames(frames);
        Assert.Equal(new Vector3(3f, 12f, 9f), container.Transform.Position);
        Assert.True(arrived);
    }

    [Fact]
    public void KillingTheRegisterStopsEveryTutorialTweenWithoutItsCallbacksAndTheRegisterForgetsFinishedOnes()
    {
        using var world = new TutorialWorld();
        int completed = 0;
        // The delay of 0.01 seconds is shorter than one frame, so three frames are enough to
        // finish it. The callbacks add 1, 10 and 100, which lets the final sum tell which of them
        // ran.
        Tween shortOne = world.Tutorials.RegisterTween(Tweens.DelayedCall(0.01f, () => completed++));
        world.Battle.Test.RunFrames(3);
        Assert.False(shortOne.IsActive);
        Tween longOne = world.Tutorials.RegisterTween(Tweens.DelayedCall(5f, () => completed += 10));
        Sequence glide = world.Tutorials.CenterCameraAt(1f).AppendCallback(() => completed += 100);
        // The finished short tween is no longer counted; the long delay and the glide are.
        Assert.Equal(2, world.Tutorials.RunningTweensCount);

        world.Tutorials.KillTweens();
        // 400 frames are about 6.7 seconds, longer than the 5 second delay, so a tween that
        // survived the kill would have changed the sum.
        world.Battle.Test.RunFrames(400);
        Assert.Equal(1, completed);
        Assert.False(longOne.IsActive || glide.IsActive);
    }

    [Fact]
    public void RememberedEntitiesSkipADeletedOrRecycledIdAndADragTokenIsGivenBackOnce()
    {
        using var world = new TutorialWorld();
        world.Start([], null);
        EcsWorld w = world.World;
        EcsPool<DraggableComponent> draggable = w.GetPool<DraggableComponent>();
        int kept = w.NewEntity();
        int gone = w.NewEntity();
        var remembered = new RememberedEntities();
        remembered.Add(w, kept);
        remembered.Add(w, gone);
        w.DelEntity(gone);
        // The tick has to advance before the world hands a deleted id out again; the assert below
        // makes sure the reuse really happened, since the test proves nothing without it.
        w.AdvanceTick();
        int recycled = w.NewEntity();
        Assert.Equal(gone, recycled);
        w.GetPool<LevelComponent>().Add(recycled);

        // Neither entity has a DraggableComponent before this call. Comparing bare ids would give
        // one to the recycled entity too, so the remembered entry must also tell the old entity
        // from the new one.
        remembered.RestoreAndClear<DraggableComponent>(w);
        Assert.True(draggable.Has(kept));
        Assert.False(draggable.Has(recycled), "a new entity under an old id gets nothing back");
        Assert.Equal(0, remembered.Count);

        var camera = Service.Require<CameraService>("test");
        var token = new CameraDragToken();
        token.Take(camera, w);
        // Taking a token that is already held must not create a second blocker, as one release
        // could then leave the camera locked.
        token.Take(camera, w);
        Assert.Equal(1, w.GetPool<DisableCameraDragComponent>().Count);

        // Another caller deleted every token and a new one took the old id: releasing ours leaves theirs.
        camera.EnableCameraDragCompletely();
        w.AdvanceTick();
        int theirs = camera.DisableCameraDrag();
        // The first release must notice that its own entity is gone and leave the new one alone;
        // the second finds the token no longer held and does nothing.
        token.Release(camera, w);
        token.Release(camera, w);
        Assert.True(w.IsEntityAlive(theirs) && w.GetPool<DisableCameraDragComponent>().Has(theirs));
        Assert.False(token.IsHeld);
    }
}
