using BenchmarkDotNet.Attributes;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Ui;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Controllers;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Systems;
using Client.Scripts.Tools;
using Client.Scripts.Ui;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Engine.UI;
using Halvorn.Tests.Support;

namespace Halvorn.Benchmarks;

/// <summary>
/// One battle frame of 300 world panels over the field (the shipped templates): 200 health panels (half of them on
/// damaged enemies) and 100 warrior levels, with the panel systems run (the gate tap among them, idle without a tap), then the panels' per-frame and
/// late-frame listeners. Budget: 0 B per frame. A second benchmark runs one whole engine frame, render lists
/// included, with the same 300 panels on the field's world canvas.
/// </summary>
[MemoryDiagnoser]
public class WorldPanelsBenchmark
{
    private TestRuntime _runtime = null!;
    private EcsSystems _systems = null!;
    private Client.Scripts.Tools.Services.Timer _timer = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = TestRuntime.Create();
        BenchmarkStatics.Reset();
        GameTables.RegisterServices("TimestampService");
        ResourceSystem resources = _runtime.Runtime.Resources;
        var world = new EcsWorld();
        Data.Battle.Pools.Init(world);
        Data.Battle.Empty.World = world;
        BenchmarkStatics.RegisterShippedUi(resources);
        BenchmarkStatics.AnnounceWorld(world, "DamageService", "TouchService", "InputService", "AttackService", "LevelMapService");

        // The field's camera rig and world canvas, as the game scene has them.
        var container = new SceneObject("CameraContainer");
        container.Transform.Position = new Vector3(2.5f, 14f, -6f);
        container.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 50f * MathF.PI / 180f);
        var cameraObject = new SceneObject("Main Camera");
        cameraObject.Transform.SetParent(container.Transform, false);
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        var canvasObject = new SceneObject("Ui3dCanvas", new RectTransform()) { Layer = 6 };
        canvasObject.Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        Canvas canvas = canvasObject.AddComponent<Canvas>();
        canvas.Mode = CanvasMode.WorldSpace;
        canvas.Camera = camera;
        var images = new SceneObject("ImagesLayer", new RectTransform());
        images.Transform.SetParent(canvasObject.Transform, false);
        var texts = new SceneObject("TextsLayer", new RectTransform());
        texts.Transform.SetParent(canvasObject.Transform, false);
        Data.Battle.Empty.MainCamera = camera;
        Data.Battle.Empty.CameraContainer = container.Transform;
        Data.Battle.Empty.Ui3dCanvas = canvas;
        Data.Battle.Empty.Ui3dOnlyImagesRectTransform = (RectTransform)images.Transform;
        Data.Battle.Empty.Ui3dOnlyTextsRectTransform = (RectTransform)texts.Transform;

        Pools pools = Data.Battle.Pools;
        for (int i = 0; i < 300; i++)
        {
            int entity = world.NewEntity();
            var body = new SceneObject("unit" + i);
            body.Transform.Position = new Vector3(i % 6, 0f, i / 6 % 20);
            pools.SceneObjectPool.Add(entity).SceneObject = body;
            pools.LevelPool.Add(entity).Level = 1 + (i % 9);
            if (i < 200)
            {
                pools.EnemyPool.Add(entity);
                ref HealthComponent health = ref pools.HealthPool.Add(entity);
                health.MaxHealth = new LargeNumber(100);
                health.CurrentHealth = new LargeNumber(i % 2 == 0 ? 100 : 40);
                pools.DestroyableUiCreatedPool.Add(entity);
            }
            else
            {
                pools.WarriorUIPool.Add(entity);
                pools.InstantWarriorUiCreationPool.Add(entity);
            }
        }

        _systems = new EcsSystems(world);
        _systems.Add(new WarriorUiSystem()).Add(new DestroyableUISystem()).Add(new DestroyableUIMoveSystem()).Add(new GatesUiSystem());
        _systems.Init();
        _timer = GlobalService.Timer;

        // The creation frame and a few settled frames, as the first frames of a level.
        for (int i = 0; i < 3; i++)
        {
            PanelFrame();
        }

        if (_timer.Update.GetListenersCount() < 300)
        {
            throw new InvalidOperationException("the panels' listeners are missing: " + _timer.Update.GetListenersCount());
        }

        _runtime.RunFrames(3);
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark]
    public void PanelFrame()
    {
        _systems.Run();
        _timer.Update.Invoke();
        _timer.LateUpdate.Invoke();
    }

    [Benchmark]
    public void EngineFrameWithRenderLists() => _runtime.Runtime.RunFrame();
}
