/*
 * Gives panel tests the real interface and tables without a running level. The constructor has a
 * fixed order: PopupWorld starts the services and loads the configs, then the shared static pools
 * are bound to a new ECS world, then the recorders are attached and one frame is run. Tests make
 * entities with Building, open panels on them through Ui or the helpers, and advance time with
 * RunFrames. Sounds and money flights land in lists that tests can read. No battle systems are run
 * here, so components change when a test or the interface changes them.
 */
using Halvorn.Tests.Support;
using System.Text.Json.Nodes;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools;
using Client.Scripts.Tools.Audio;
using Client.Scripts.Tools.ObjectPool;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Game.Tests.Ui.Popups;

namespace Halvorn.Game.Tests.Presentation.FieldPanels;

/// <summary>
/// The shipped interface and the shipped building and card tables over a bare battle world: buildings are made by
/// hand, the panels come from their templates, sounds and flights are recorded.
/// </summary>
internal sealed class FieldPanelWorld : IDisposable
{
    /// <summary>A building whose levels all cost the same: past its one band the count is bounded by the gold only.</summary>
    public const string CheapId = "cheap_fixture";

    /// <summary>
    /// The base cost and the cost multiplier are both 1, so the price does not grow with the level.
    /// The single band covers levels 1 to 10, and the visual id has no icon, which lets a test
    /// reach the fallback icon.
    /// </summary>
    private const string CheapRow = """
        {"Id": "cheap_fixture", "VisualId": "no_such_icon", "Income": {"HammersPerUpgradeMultiplier": 1, "BaseIncomeTimer": 10,
          "BaseIncomeTimerBuildingMultiplier": 1, "BaseIncomeCoefficientA": 0, "BaseIncomeCoefficientB": 10,
          "BaseLocalLevelUpgradeCost": 1, "LocalLevelUpgradeCostMultiplier": 1, "Upgrades": [
            {"Level": 1, "MinUpgradeLevel": 1, "MaxUpgradeLevel": 10, "LocalLevelUpgradeIncomeMultiplier": 1, "LocalLevelUpgradeIncomeMultiplierFinal": 1.5}]}}
        """;

    /// <summary>
    /// Kept in a field so that Dispose can take the same delegate off the static event; otherwise
    /// flights from later tests would still reach this instance.
    /// </summary>
    private readonly Action<FlyingMoney> _onFlight;

    public FieldPanelWorld()
    {
        W = new PopupWorld(
            services: ["Pool", "TouchService", "TimestampService", "AudioManager", "DoubleIncomeService", "BuildingIncomeService", "ChestService", "CardsService", "InputService", "ValueTypeService", "TutorialService"],
            prepare: w =>
            {
                // Guards against creating the global services a second time when PopupWorld has
                // already done so.
                if (!GlobalService.IsCreated)
                {
                    GlobalService.Create();
                }

                Halvorn.Game.GameTypes.RegisterAll();
                Configs configs = w.World.Configs;
                JsonNode buildings = JsonNode.Parse(Resources.Load<TextAsset>("Configs/" + BuildingConfig.Key)!.Text)!;
                // The extra row joins the shipped table before it is parsed, so real ids and the
                // fixture id go through the same BuildingConfig.
                buildings["config"]!.AsArray().Add(JsonNode.Parse(CheapRow));
                configs.BuildingConfig = new BuildingConfig(buildings.ToJsonString());
                configs.CardsConfig = new CardsConfig(Resources.Load<TextAsset>("Configs/" + CardsConfig.Key)!.Text);
                configs.BuildingsVisualConfig = Resources.Load<BuildingsVisualConfig>(ConfigPath.BuildingVisualConfig);
                configs.AnimationsConfig = Resources.Load<AnimationsConfig>("Configs/AnimationsConfig");
                // Runs after the card table has been set above.
                Data.Meta.Cards.Setup();
            });
        Income = Service.Require<BuildingIncomeService>(nameof(FieldPanelWorld));
        Input = Service.Require<InputService>(nameof(FieldPanelWorld));
        AudioManager audio = Service.Require<AudioManager>(nameof(FieldPanelWorld));
        audio.PlayRequested += (name, _) => Sounds.Add(name);
        World = new EcsWorld();
        // The pools are static and shared, so they must be bound to this world before the first
        // entity is made.
        Data.Battle.Pools.Init(World);
        Data.Battle.Empty.World = World;
        _onFlight = flight => Flights.Add(flight);
        FlyingMoney.Started += _onFlight;

        // The canvas is laid out in the first frame.
        W.RunFrames(1);
    }

    public PopupWorld W { get; }

    public UiManager Ui => W.Ui;

    public EcsWorld World { get; }

    public BuildingIncomeService Income { get; }

    public InputService Input { get; }

    public List<string> Sounds { get; } = new();

    public List<FlyingMoney> Flights { get; } = new();

    public static Pools Pools => Data.Battle.Pools;

    public static BuildingConfig Buildings => Data.Configs.BuildingConfig!;

    public static Observable<LargeNumber> Gold => Data.Battle.Empty.MoneyCount;

    /// <summary>An owned building of the table id at a local level, producing, manual unless automated later.</summary>
    public int Building(string id, int localLevel = 1, int automationLevel = 3, bool owned = true)
    {
        int entity = World.NewEntity();
        ref BuildingComponent building = ref Pools.BuildingPool.Add(entity);
        building.Owned = owned;
        building.LocalLevel = new Observable<int>(localLevel);
        Pools.IdPool.Add(entity).Id = id;
        Pools.CanProducePool.Add(entity);
        ref BuildingProduceComponent produce = ref Pools.BuildingProducePool.Add(entity);
        // Production starts now with an interval of ten seconds, so a new building begins its
        // cycle at zero.
        produce.StartProduceTimestamp = Data.Battle.Time.CurrGameTimestamp;
        produce.ProduceInterval = TimeSpan.FromSeconds(10);
        Pools.BuildingIncomeSettingsPool.Add(entity).AutomationLevel = automationLevel;
        // All buildings made here share the tile (2, 1); a test that depends on distinct places
        // must set them itself.
        Pools.PositionPool.Add(entity).Position = new Vector2Int(2, 1);
        return entity;
    }

    /// <summary>The produce subpanel of a building, on the interface root.</summary>
    public ProduceBuildingUI Panel(int building)
    {
        // Makes the production view directly, without the BuildingUI holder that would otherwise
        // choose and replace it.
        ProduceBuildingUI panel = Ui.CreateSubpanel<ProduceBuildingUI>(BuildingUI.ProduceSubpanelName, Ui.RootTransform);
        panel.SetupWithData(building);
        return panel;
    }

    /// <summary>The main screen with its resource bar, the target of the flights.</summary>
    public ResourcesTopPanel ResourceBar()
    {
        // The screen must be shown first, because the bar is attached to its top parent.
        MainScreen screen = Ui.Show<MainScreen>(MainScreen.PanelName);
        return screen.AddSubpanel<ResourcesTopPanel>(ResourcesTopPanel.TemplateName, screen.TopParent);
    }

    public void Click(Panel panel, string path) => W.Click(panel, path);

    public void RunFrames(int count) => W.RunFrames(count);

    public string ErrorText => W.World.ErrorText;

    /// <summary>
    /// Returns a copy, so errors logged later do not appear in a list already taken.
    /// </summary>
    public List<string> Errors => W.World.Log.Errors.ToList();

    public void Dispose()
    {
        // Lets go of the static event first, then destroys the entities while the interface and
        // services still stand, and ends those last.
        FlyingMoney.Started -= _onFlight;
        World.Destroy();
        W.Dispose();
    }
}
