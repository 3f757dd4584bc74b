using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Systems;
using Halvorn.Engine;

namespace Client.Scripts.Korvath.DevelopmentScenes;

/// <summary>
/// A development scene ("--scene FieldCheck") that builds a level with the battle's set-up code alone: the field's
/// services, the tables read from the content's configuration files, the level file built and set up, a camera over
/// the field and the field overlay. No battle runs on it.
/// </summary>
public static class FieldCheckScene
{
    public const string Name = "FieldCheck";

    /// <summary>The level the scene builds.</summary>
    public const string LevelName = "Level_1";

    public static void Register(SceneManager scenes)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        scenes.Register(Name, Build);
    }

    public static void Build(Scene scene)
    {
        var controllerObject = new SceneObject("FieldCheck");
        controllerObject.AddComponent<FieldCheckController>();
    }

    /// <summary>Builds the level and its set-up when the scene is made and tears both down with the scene.</summary>
    [ExecutionOrder(-50)]
    private sealed class FieldCheckController : Behaviour
    {
        private FieldSetup? _setup;
        private Service? _locator;

        protected override void Awake()
        {
            Data.Create();
            GlobalService.Create();
            LoadTables(Data.Configs);

            var cameraObject = new SceneObject("FieldCamera") { Tag = Camera.MainCameraTag };
            Camera camera = cameraObject.AddComponent<Camera>();
            camera.FieldOfView = 45f;
            camera.Far = 200f;
            camera.Background = new Color(0.55f, 0.75f, 0.95f);

            var sun = new SceneObject("Sun");
            sun.AddComponent<Light>();
            sun.Transform.EulerAngles = new Vector3(55f, 35f, 0f);

            _locator = Service.Create();
            FieldSetup.RegisterServices();

            LevelTemplatesConfig? templates = Data.Configs.LevelTemplatesConfig;
            if (templates == null)
            {
                EngineLog.Error("FieldCheck: asset Configs/LevelTemplatesConfig is missing; no level is built");
                return;
            }

            SceneObject level = new LevelStorageService(templates).InstantiateLevelByName(LevelName);
            FieldSetup.StoreLevelFacts(level);
            _setup = FieldSetup.Run();

            int rows = Data.Battle.Empty.MapRows;
            int columns = Data.Battle.Empty.MapColumns;
            cameraObject.Transform.Position = new Vector3(columns * 0.5f, rows * 1.05f, -rows * 0.42f);
            cameraObject.Transform.LookAt(new Vector3(columns * 0.5f, 0f, rows * 0.45f), Vector3.UnitY);

            LevelMapService? maps = Service.Mappings;
            if (maps != null && maps.HasMaps)
            {
                FieldOverlay overlay = new SceneObject("FieldOverlay").AddComponent<FieldOverlay>();
                overlay.Camera = camera;
                overlay.Build(maps);
            }
        }

        protected override void OnDestroy()
        {
            _setup?.Dispose();
            _setup = null;
            _locator?.DeInit();
            _locator = null;
        }

        /// <summary>The assets and tables the set-up reads, from the content's files, where the holder has none yet.</summary>
        private static void LoadTables(Client.Scripts.DataStorage.Configs configs)
        {
            configs.GameConfig ??= Resources.Load<GameConfig>(ConfigPath.GameConfig);
            configs.Ui ??= Resources.Load<UiTemplates>(ConfigPath.Ui);
            if (configs.LevelTemplatesConfig == null)
            {
                LevelTemplatesConfig? templates = Resources.Load<LevelTemplatesConfig>(ConfigPath.LevelTemplatesConfig);
                templates?.Init();
                configs.LevelTemplatesConfig = templates;
            }

            configs.LevelConfig ??= new LevelConfig(Text(LevelConfig.Key));
            configs.EnemyConfig ??= new EnemyConfig(Text(EnemyConfig.Key));
            configs.GatesConfig ??= new GatesConfig(Text(GatesConfig.Key));
            configs.BuildingConfig ??= new BuildingConfig(Text(BuildingConfig.Key));
            configs.BuildingsAutomationConfig ??= new BuildingsAutomationConfig(Text(BuildingsAutomationConfig.Key));
            configs.CardsConfig ??= new CardsConfig(Text(CardsConfig.Key));
            configs.WarriorConfig ??= new WarriorConfig(Text(WarriorConfig.Key));
            configs.PortalConfig ??= new PortalConfig(Text(PortalConfig.Key));
        }

        private static string? Text(string key) => Resources.Load<TextAsset>("Configs/" + key)?.Text;
    }
}
