using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Game.Tests.World.Battle;
using Halvorn.Tests.Support;

namespace Halvorn.Game.Tests.World.CameraFraming;

/// <summary>
/// A battle world (<see cref="BattleWorld"/>) with the game scene's camera rig: a container carrying the perspective
/// field camera, linked into the battle data as the scene links do; the shipped scene and game configurations; the
/// camera service in the locator; and a flat ground collider on the level layer whose top is the plane y = 0.
/// </summary>
internal sealed class CameraRig : IDisposable
{
    /// <param name="services">Further rows of the level's service order, registered with the camera service in the game's order.</param>
    /// <param name="prepare">What is put in place before the services are registered.</param>
    public CameraRig(int width = 1080, int height = 1920, float cameraTileWidth = 7.5f, int maxGatesRow = 12, int extraRows = 0, string[]? services = null, Action? prepare = null)
    {
        Battle = new BattleWorld();
        if (width != Battle.Test.Window.Width || height != Battle.Test.Window.Height)
        {
            Resize(width, height);
        }

        Data.Configs.GameConfig = Resources.Load<GameConfig>(ConfigPath.GameConfig);
        Data.Configs.SceneConfig = Resources.Load<SceneConfig>(ConfigPath.SceneConfig);
        Data.Battle.CameraTileWidth = cameraTileWidth;
        Data.Battle.CameraMaxGatesRow = maxGatesRow;
        Data.Battle.CameraHeightTilesOffset = extraRows;

        var containerObject = new SceneObject("CameraContainer");
        containerObject.Transform.Position = new Vector3(2.5f, 10f, 0f);
        var cameraObject = new SceneObject("Main Camera", null, containerObject.Transform) { Tag = Camera.MainCameraTag };
        Camera = cameraObject.AddComponent<Camera>();
        Camera.FieldOfView = 40f;
        Container = containerObject.Transform;
        Data.Battle.Empty.MainCamera = Camera;
        Data.Battle.Empty.CameraContainer = Container;

        var ground = new SceneObject("Ground") { Layer = Layer.Level };
        BoxCollider box = ground.AddComponent<BoxCollider>();
        box.Center = new Vector3(2.5f, -0.05f, 20f);
        box.Size = new Vector3(200f, 0.1f, 400f);

        // The cameras keep the interface camera's view in step with theirs.
        Data.Configs.Ui = Resources.Load<UiTemplates>(ConfigPath.Ui);
        prepare?.Invoke();
        GameTables.RegisterServices(["UiManager", .. services ?? [], "CameraService"]);
        Cameras = Service.Require<CameraService>(nameof(CameraRig));
    }

    public BattleWorld Battle { get; }

    public Transform Container { get; }

    public Camera Camera { get; }

    public CameraService Cameras { get; }

    public float Z
    {
        get => Container.Position.Z;
        set => Container.Position = new Vector3(Container.Position.X, Container.Position.Y, value);
    }

    /// <summary>Gives the headless window a new size, taken over by the engine at the next frame (run here).</summary>
    public void Resize(int width, int height)
    {
        Battle.Test.Window.Width = width;
        Battle.Test.Window.Height = height;
        Battle.Test.RunFrames(1);
    }

    /// <summary>A battle world holding the camera service's world and the given systems (the world is the battle's).</summary>
    public EcsSystems Start(Action<EcsWorld>? beforeInit, params IEcsSystem[] systems) => Battle.StartSystems(beforeInit, systems);

    /// <summary>Where the field camera's ray through a viewport point meets the ground plane y = 0 (world z).</summary>
    public float GroundZAt(float viewportX, float viewportY)
    {
        Ray ray = Camera.ViewportPointToRay(new Vector3(viewportX, viewportY, 0f));
        Assert.True(new Plane(Vector3.UnitY, Vector3.Zero).Raycast(ray, out float enter), "the view ray does not meet the ground");
        return ray.GetPoint(enter).Z;
    }

    /// <summary>The screen point (z 0, as the touch source gives it) at which the field camera sees a world point.</summary>
    public Vector3 ScreenOf(Vector3 world)
    {
        Vector3 screen = Camera.WorldToScreenPoint(world);
        return new Vector3(screen.X, screen.Y, 0f);
    }

    /// <summary>The ground point seen at a screen position.</summary>
    public Vector3 GroundAt(Vector3 screen)
    {
        Ray ray = Camera.ScreenPointToRay(screen);
        Assert.True(Physics.Raycast(ray, out RaycastHit hit, 100f, LayerMasks.Level), "no ground under " + screen);
        return hit.Point;
    }

    public void Dispose() => Battle.Dispose();
}
