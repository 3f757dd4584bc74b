/*
 * Checks how the camera service frames a level, limits and places the view, and hands out drag
 * locks. A test builds a CameraRig, usually frames it with SetupCamerasForLevel, then moves the
 * container along Z and reads where the view's edges meet the ground. The depth limits are static
 * members of CameraService, so the tests that read them frame their own rig first. Tests that need
 * entities also call the rig's Start, which gives them an ECS world for gates, tents, saved
 * positions and drag tokens.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Systems;
using Client.Scripts.Ui;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Halvorn.Game.Tests.World.CameraFraming;

/// <summary>
/// The camera service against the engine's camera: every expectation is measured with the engine's own view rays and
/// projections, not with the service's formulas.
/// </summary>
[Collection("Runtime")]
public class CameraServiceTests
{
    private const float Tolerance = 1e-3f;

    /// <summary>
    /// The aspect here is height over width, and the height is interpolated between two aspects and
    /// held outside them. For 1536 by 2048 the aspect is 1.3333, which is about 0.84 of the way
    /// from 1.7778 to 1.2489, so the height is 14 + 2 * 0.84 = 15.68. 1080 by 2400 (2.22) stays at
    /// 14 and the square screen (1.0) stays at 16.
    /// </summary>
    public static TheoryData<int, int, float> Screens => new()
    {
        // width, height, expected container height (heights 14..16 over aspects 1.7778..1.2489)
        { 1080, 1920, 14f },
        { 1080, 2400, 14f },
        { 1536, 2048, 14f + (2f * (1.3333333f - 1.777777f) / (1.248869f - 1.777777f)) },
        { 1000, 1000, 16f },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void TheCamerasAreFramedByTheScreenAspectAndTheLevelsCameraWidth(int width, int height, float expectedHeight)
    {
        using var rig = new CameraRig(width, height, cameraTileWidth: 8.5f);
        // Registered before the set-up call, because the span of this manager's camera is checked
        // afterwards as a result of that call.
        UiManager ui = RegisterInterface();
        // An orthographic camera under the same container must be passed over when the field of
        // view is set, so its 33 has to survive the framing.
        var orthographic = new SceneObject("Overlay", null, rig.Container).AddComponent<Camera>();
        orthographic.Orthographic = true;
        orthographic.FieldOfView = 33f;

        rig.Cameras.SetupCamerasForLevel();

        // Turned to the scene configuration's rotation; the height follows the screen's aspect.
        Assert.Equal(50f, rig.Container.EulerAngles.X, 3);
        Assert.Equal(expectedHeight, rig.Container.Position.Y, 3);

        // The camera width spans the screen on the ground straight below the container: a point w/2 to the side,
        // as far along the view axis as the container is high, lies on the screen's edge.
        Vector3 p = rig.Container.Position;
        // Moving p.Y along the view axis gives a point at depth p.Y, where half the visible width
        // must be 4.25. With a height of 14 the tangent of half the horizontal angle is therefore
        // 4.25 / 14, about 0.304; with 16 it is about 0.266.
        Vector3 edge = p + (rig.Camera.Transform.Forward * p.Y) + (rig.Camera.Transform.Right * (8.5f / 2f));
        Assert.Equal(1f, rig.Camera.WorldToViewportPoint(edge).X, 3);
        Assert.Equal(33f, orthographic.FieldOfView);

        // The interface camera spans the same width in world units, from (100, 0, 0).
        Camera uiCamera = ui.Camera!;
        Assert.Equal(new Vector3(100f, 0f, 0f), uiCamera.Transform.Position);
        // Both points lie at depth 1 on the left and right screen edges, so the subtraction
        // cancels the camera's own offset of 100 and leaves the visible width.
        float span = uiCamera.ViewportToWorldPoint(new Vector3(1f, 0.5f, 1f)).X - uiCamera.ViewportToWorldPoint(new Vector3(0f, 0.5f, 1f)).X;
        Assert.Equal(8.5f, span, 3);
        Assert.Equal(new Vector2Int(width, height), rig.Cameras.PrevScreenSize);
    }

    [Fact]
    public void TheDepthRangeLetsTheViewGoFromTwoRowsBeforeTheFieldToTenRowsBeyondTheFarthestGate()
    {
        // The far end of the view is the farthest gate plus ten rows plus the extra rows: 29 + 10
        // + 3 = 42.
        using var rig = new CameraRig(maxGatesRow: 29, extraRows: 3);
        rig.Cameras.SetupCamerasForLevel();

        Assert.True(rig.Cameras.CheckLimits());
        rig.Z = CameraService.MinPosition;
        // Viewport height 0 is the bottom edge of the screen and 1 the top edge, so the lower
        // limit is judged by the nearest visible row and the upper limit by the farthest.
        Assert.Equal(-2f, rig.GroundZAt(0.5f, 0f), 2);
        rig.Z = CameraService.MaxPosition;
        Assert.Equal(29f + 10f + 3f, rig.GroundZAt(0.5f, 1f), 2);

        // Centring puts the row's pivot line under the centre of the view, and a tile's pivot on the screen's centre.
        float centred = rig.Cameras.GetCameraPositionToCenterOnPos(new Vector2Int(15, 1));
        Assert.InRange(centred, CameraService.MinPosition, CameraService.MaxPosition);
        rig.Z = centred;
        Assert.Equal(15f, rig.GroundZAt(0.5f, 0.5f), 2);
        // In a tile position X is the row, which runs along world Z, and Y is the column, which
        // runs along world X. Tile (15, 1) reaches the screen's centre only with the container at
        // x = 1; its height is kept, since the framing depends on it.
        rig.Container.Position = new Vector3(1f, rig.Container.Position.Y, centred);
        Vector3 screen = rig.Cameras.FieldToScreenPos(new Vector2Int(15, 1));
        Assert.Equal(Screen.Width / 2f, screen.X, 1);
        Assert.Equal(Screen.Height / 2f, screen.Y, 1);

        // Beyond the range centring stops at its ends.
        Assert.Equal(CameraService.MinPosition, rig.Cameras.GetCameraPositionToCenterOnPos(new Vector2Int(-20, 0)));
        Assert.Equal(CameraService.MaxPosition, rig.Cameras.GetCameraPositionToCenterOnPos(new Vector2Int(200, 0)));
    }

    [Fact]
    public void WhenAShortLevelFitsOnATallScreenTheLimitsCrossAndClampingPicksAnEnd()
    {
        // A farthest gate at row 4 leaves only a short stretch to show, while this tall screen
        // sees more ground than that. The depth that puts the top edge at the far end is then
        // smaller than the depth that puts the bottom edge at the near end.
        using var rig = new CameraRig(1080, 2400, maxGatesRow: 4);
        rig.Cameras.SetupCamerasForLevel();
        float min = CameraService.MinPosition;
        float max = CameraService.MaxPosition;

        Assert.True(max < min, $"limits {min}..{max} do not cross");
        Assert.False(rig.Cameras.CheckLimits());
        // The lower limit is tested first: a value below min becomes min, even though min is above
        // max, and any other value above max becomes max. With min 5 and max 3, for example, 2 and
        // 4 give 5, while 5 and 10 give 3.
        Assert.Equal(min, rig.Cameras.ClampPositionZ(min - 1f));
        Assert.Equal(min, rig.Cameras.ClampPositionZ(max - 1f));
        Assert.Equal(max, rig.Cameras.ClampPositionZ(min));
        Assert.Equal(max, rig.Cameras.ClampPositionZ(min + 5f));
        Assert.Equal(max, rig.Container.Position.Z);
    }

    [Fact]
    public void AResizeReframesTheCamerasInTheFirstFrameWithTheNewSizeAndClampsTheDepth()
    {
        using var rig = new CameraRig(1080, 1920, maxGatesRow: 29);
        rig.Cameras.SetupCamerasForLevel();
        // Far below the range, so that the clamping done by the reframing shows in the container's
        // depth.
        rig.Z = -100f;
        float tallFov = rig.Camera.FieldOfView;
        float tallMin = CameraService.MinPosition;

        // Turned to landscape-like proportions: the next frame sees the new size and frames for it at once.
        rig.Battle.Test.Window.Width = 1000;
        rig.Battle.Test.Window.Height = 1000;
        // Setting the window's size changes nothing by itself; the framing is redone only when a
        // frame runs.
        Assert.Equal(tallFov, rig.Camera.FieldOfView);
        rig.Battle.Test.RunFrames(1);

        Assert.Equal(new Vector2Int(1000, 1000), rig.Cameras.PrevScreenSize);
        Assert.Equal(16f, rig.Container.Position.Y, 3);
        // The camera now stands higher, 16 instead of 14, yet spans the same level width, so its
        // angle must be narrower.
        Assert.True(rig.Camera.FieldOfView < tallFov);
        Assert.NotEqual(tallMin, CameraService.MinPosition);
        Assert.Equal(CameraService.MinPosition, rig.Container.Position.Z);
        Assert.Equal(-2f, rig.GroundZAt(0.5f, 0f), 2);

        // Without a change nothing is framed again; after the level's teardown no size change is watched.
        rig.Z = CameraService.MaxPosition + 5f;
        rig.Battle.Test.RunFrames(1);
        // A depth outside the range survives a frame without a size change, which shows that the
        // clamping belongs to the reframing and is not done every frame.
        Assert.Equal(CameraService.MaxPosition + 5f, rig.Z);
        rig.Cameras.DeInit();
        rig.Battle.Test.Window.Width = 1080;
        rig.Battle.Test.RunFrames(1);
        Assert.Equal(new Vector2Int(1000, 1000), rig.Cameras.PrevScreenSize);
    }

    /// <summary>
    /// The fresh case expects the bottom edge at the tent's row 3 minus 2, which is row 1. NaN is
    /// never compared, because the restored case checks the depth itself.
    /// </summary>
    public static TheoryData<string, bool, float, float> StartPositions => new()
    {
        // label, restored battle, saved depth, expected ground z of the view's bottom edge (NaN: the saved depth itself)
        { "fresh battle: the view starts two rows before the tent", false, 0f, 3f - 2f },
        { "restored battle: where it was left", true, 4.25f, float.NaN },
    };

    [Theory]
    [MemberData(nameof(StartPositions))]
    public void AtBattleStartTheCameraDragSystemSetsTheRangeFromTheGatesAndPlacesTheCamera(string label, bool restored, float saved, float bottomRow)
    {
        // The rig starts with gate row 0, so the 29 expected below can only come from the gates in
        // the world.
        using var rig = new CameraRig(maxGatesRow: 0, services: ["TouchService", "InputService", "LevelMapService"]);
        rig.Cameras.SetupCamerasForLevel();
        float framedX = rig.Container.Position.X;
        float framedY = rig.Container.Position.Y;

        rig.Start(
            world =>
            {
                // The farthest gate is added between two nearer ones, so neither the first nor the
                // last gate found gives the right answer by chance.
                AddAt<GatesComponent>(world, 7);
                AddAt<GatesComponent>(world, 29);
                AddAt<GatesComponent>(world, 15);
                AddAt<TentComponent>(world, 3);
                if (restored)
                {
                    world.GetPool<GameLoadedComponent>().Add(world.NewEntity()).CameraPosition = saved;
                }
            },
            new DragCameraSystem());

        Assert.Equal(29, Data.Battle.CameraMaxGatesRow);
        Assert.True(rig.Cameras.CheckLimits(), label);
        if (restored)
        {
            Assert.Equal(saved, rig.Z);
        }
        else
        {
            Assert.Equal(bottomRow, rig.GroundZAt(0.5f, 0f), 2);
        }

        rig.Z = CameraService.MaxPosition;
        // 29 + 10 with no extra rows.
        Assert.Equal(39f, rig.GroundZAt(0.5f, 1f), 2);
        Assert.Equal(framedX, rig.Container.Position.X);
        Assert.Equal(framedY, rig.Container.Position.Y);
    }

    [Fact]
    public void TheStartPositionIsTheSavedDepthOrTwoRowsBeforeTheTentClampedToTheRange()
    {
        using var rig = new CameraRig(maxGatesRow: 29);
        rig.Cameras.SetupCamerasForLevel();
        EcsSystems systems = rig.Start(null);
        EcsWorld world = systems.GetWorld();
        EcsFilter loaded = world.Filter<GameLoadedComponent>().End();

        // No entity matches the filter yet, so the tent's row decides: 3 - 2 = 1.
        rig.Cameras.SetupCameraInitialPos(loaded, 3);
        Assert.Equal(1f, rig.GroundZAt(0.5f, 0f), 2);

        int save = world.NewEntity();
        world.GetPool<GameLoadedComponent>().Add(save).CameraPosition = 4.25f;
        rig.Cameras.SetupCameraInitialPos(loaded, 3);
        Assert.Equal(4.25f, rig.Z);

        // A saved depth is clamped as well, so a save from a longer level cannot leave the view
        // beyond this one.
        world.GetPool<GameLoadedComponent>().Get(save).CameraPosition = 900f;
        rig.Cameras.SetupCameraInitialPos(loaded, 3);
        Assert.Equal(CameraService.MaxPosition, rig.Z);

        // A tent far back is clamped to the front end of the range.
        world.DelEntity(save);
        // With the saved entity deleted the filter is empty again and the tent counts; its row -30
        // asks for a bottom edge at -32, far before the first allowed row.
        rig.Cameras.SetupCameraInitialPos(loaded, -30);
        Assert.Equal(CameraService.MinPosition, rig.Z);
    }

    [Fact]
    public void TheDragStaysOffUntilEveryNestedTokenIsGivenBackOrAllAreClearedAtOnce()
    {
        using var rig = new CameraRig(maxGatesRow: 29);
        EcsSystems systems = rig.Start(null);
        EcsPool<DisableCameraDragComponent> tokens = systems.GetWorld().GetPool<DisableCameraDragComponent>();

        // A token is an entity carrying DisableCameraDragComponent, and its id is what the caller
        // must hand back.
        int outer = rig.Cameras.DisableCameraDrag();
        int inner = rig.Cameras.DisableCameraDrag();
        Assert.Equal(2, tokens.Count);

        rig.Cameras.EnableCameraDrag(inner);
        Assert.Equal(1, tokens.Count);
        // Giving the same token back twice must not take the outer one, or the drag would come on
        // while its holder still needs it off.
        rig.Cameras.EnableCameraDrag(inner);
        Assert.Equal(1, tokens.Count);
        rig.Cameras.EnableCameraDrag(outer);
        Assert.Equal(0, tokens.Count);

        rig.Cameras.DisableCameraDrag();
        rig.Cameras.DisableCameraDrag();
        rig.Cameras.DisableCameraDrag();
        rig.Cameras.EnableCameraDragCompletely();
        Assert.Equal(0, tokens.Count);
        Assert.Empty(rig.Battle.Log.Errors);
    }

    [Fact]
    public void CentringOnTheCurrentRowCallsBackAtOnceAndAGlideElsewhereHoldsATokenUntilItArrives()
    {
        using var rig = new CameraRig(maxGatesRow: 29);
        rig.Cameras.SetupCamerasForLevel();
        EcsSystems systems = rig.Start(null);
        EcsPool<DisableCameraDragComponent> tokens = systems.GetWorld().GetPool<DisableCameraDragComponent>();
        rig.Z = rig.Cameras.GetCameraPositionToCenterOnPos(new Vector2Int(10, 0));

        int calls = 0;
        // Only the row matters for the depth: column 4 differs, but row 10 is already centred, so
        // there is no glide and no token.
        rig.Cameras.DragCameraToPosition(new Vector2Int(10, 4), 1f, () => calls++);
        Assert.Equal(1, calls);
        Assert.Equal(0, tokens.Count);

        float target = rig.Cameras.GetCameraPositionToCenterOnPos(new Vector2Int(20, 0));
        float start = rig.Z;
        rig.Cameras.DragCameraToPosition(new Vector2Int(20, 0), 0.5f, () => calls++);
        Assert.Equal(1, tokens.Count);
        // The half-second glide is still under way after 15 frames and must have arrived after 31,
        // when the callback has run and the token is gone.
        rig.Battle.Test.RunFrames(15);
        Assert.Equal(1, calls);
        Assert.InRange(rig.Z, start, target);
        Assert.Equal(1, tokens.Count);

        rig.Battle.Test.RunFrames(16);
        Assert.Equal(2, calls);
        Assert.Equal(target, rig.Z, 4);
        Assert.Equal(0, tokens.Count);
    }

    private static UiManager RegisterInterface()
    {
        var ui = new UiManager(Resources.Load<Client.Scripts.Korvath.Configs.UiTemplates>(Client.Scripts.Korvath.Configs.ConfigPath.Ui));
        Service.Register(ui);
        return ui;
    }

    /// <summary>
    /// Puts an entity with the given component on a row in column 0; the row goes into X of the
    /// position.
    /// </summary>
    private static void AddAt<T>(EcsWorld world, int row)
        where T : struct
    {
        int entity = world.NewEntity();
        world.GetPool<T>().Add(entity);
        world.GetPool<PositionComponent>().Add(entity).Position = new Vector2Int(row, 0);
    }
}
