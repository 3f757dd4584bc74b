using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.LevelObjects;
using Client.Scripts.Korvath.LevelObjects.Extensions;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Systems;
using Client.Scripts.Korvath.Tutorial;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Game.Tests.World.Field;

namespace Halvorn.Game.Tests.World.Stages;

/// <summary>
/// A hand-built level with the field's services, a device clock the test moves, the panel manager (the shipped gate
/// panel, and a stand-in reward screen), the tutorial, analytics, unit-creation and publisher services, and the stage system
/// between the clock and the frame clean-up. <see cref="Frame"/> moves the clock and runs those three systems once;
/// <see cref="PanelFrame"/> runs one engine frame, in which the gate panels look at their gates.
/// </summary>
internal sealed class StageTestKit : IDisposable
{
    public static readonly DateTime BattleStart = new(2024, 5, 1, 12, 0, 0, DateTimeKind.Utc);

    public static readonly TimeSpan FrameStep = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 60);

    public StageTestKit()
    {
        Halvorn.Game.GameTypes.RegisterAll();
        Device = new ManualSystemClock(BattleStart);
        AnalyticsRecorder? recorder = null;
        Kit = new FieldTestKit(
            services: ["TimestampService", "CreateUnitService", "ChestService", "TutorialService", "AnalyticsService", "UnitShopService", "VelbrinService"],
            prepare: k =>
            {
                Halvorn.Game.GameTypes.RegisterAll();
                GlobalService.Create();
                k.Test.Runtime.SystemClock = Device;
                k.Configs.AnimationsConfig = new AnimationsConfig();
                // The gate popups show the shipped chests and their frontier perks.
                k.Configs.ChestsConfig = new ChestsConfig(Resources.Load<TextAsset>("Configs/" + ChestsConfig.Key)!.Text);
                k.Configs.PerksConfig = new PerksConfig(Resources.Load<TextAsset>("Configs/perks_config")!.Text);
                k.Configs.ChestVisualConfig = Resources.Load<ChestVisualConfig>("Configs/ChestVisualConfig");
                recorder = new AnalyticsRecorder(Log.Add);
            });
        Recorder = recorder!;
        Ui = Service.Require<UiManager>(nameof(StageTestKit));
        Analytics = Service.Require<AnalyticsService>(nameof(StageTestKit));
        Service.GlobalEvent!.AddListener<GameStageCompleteEvent>(_ => Log.Add("stage complete"));
        Data.Battle.StartNewBattle();
    }

    public FieldTestKit Kit { get; }

    public ManualSystemClock Device { get; }

    public UiManager Ui { get; }

    public AnalyticsService Analytics { get; }

    public AnalyticsRecorder Recorder { get; }

    /// <summary>The analytics reports, the stage events and the win callback ("win"), in the order they came.</summary>
    public List<string> Log { get; } = new();

    public GameStagesSystem Stages { get; private set; } = null!;

    public EcsSystems Systems { get; private set; } = null!;

    public EcsWorld World => Kit.Setup.World;

    public int Wins => Log.Count(l => l == "win");

    public static Pools Pools => Data.Battle.Pools;

    public static Client.Scripts.Korvath.Services.MappingComponents.UnitPlaceMap Places => FieldTestKit.Maps.UnitPlaceMap;

    /// <summary>
    /// A level of 5 columns and 14 rows: the tent (two rows deep) at (0, 2), gates across the field at rows 4, 9 and
    /// 12, each with its panel offset (2.5, 1.5).
    /// </summary>
    public static GameLevel NewLevel(out Building tent, out Gates[] gates)
    {
        GameLevel level = FieldTestKit.NewLevel(14, 5);
        tent = SetupLevelTests.PlaceBuilding(level, 0, 2, owned: true);
        tent.AdditionalTilesOffsets = new[] { new Vector2Int(0, 1) };
        tent.SceneObject.AddComponent<TentExtension>();
        gates = new[] { FieldTestKit.PlaceGate(level, 4, 1), FieldTestKit.PlaceGate(level, 9, 2), FieldTestKit.PlaceGate(level, 12, 3) };
        foreach (Gates gate in gates)
        {
            FieldTestKit.SetField(gate, "_uiOffset", new Vector2(2.5f, 1.5f));
        }

        return level;
    }

    /// <summary>Gives each gate the shipped gate chest, which its popup shows and its claim hands out.</summary>
    public static void GiveChests(IEnumerable<Gates> gates)
    {
        foreach (Gates gate in gates)
        {
            gate.SceneObject.AddComponent<ChestReward>().chestIds = new[] { "gate_chest" };
        }
    }

    /// <summary>Sets the level up, lets <paramref name="restore"/> change the world as a restored save would, then starts the stage system.</summary>
    public void Start(GameLevel level, Action<EcsWorld>? restore = null)
    {
        Kit.RunSetup(level);
        Data.Battle.Empty.NeedSave = false;
        restore?.Invoke(World);
        Systems = new EcsSystems(World);
        Systems.Add(new TimeSystem());
        Stages = new GameStagesSystem(() => Log.Add("win"));
        Systems.Add(Stages);
        Systems.Add(new CleanupDestroyedSystem());
        Systems.Init();
    }

    /// <summary>Moves the device clock on by <paramref name="step"/> (one 60th of a second by default) and runs the systems once.</summary>
    public void Frame(TimeSpan? step = null)
    {
        Device.Advance(step ?? FrameStep);
        Systems.Run();
    }

    /// <summary>One engine frame: the frame timer's listeners run (the gate panels among them); the clock stays.</summary>
    public void PanelFrame() => Kit.Test.RunFrames(1);

    public GatesUnlockStage StageOf(Gates gate) => Pools.GatesPool.Get(gate.Entity).UnlockStage;

    public void SetStage(Gates gate, GatesUnlockStage stage) => Pools.GatesPool.Get(gate.Entity).UnlockStage = stage;

    public GatesUI? PanelOf(Gates gate) => Pools.GatesUIPool.Has(gate.Entity) ? Pools.GatesUIPool.Get(gate.Entity).UI : null;

    public bool IsAlive(Gates gate) => World.IsEntityAlive(gate.Entity) && Pools.GatesPool.Has(gate.Entity);

    public int FieldInputBlocks => World.Filter<Client.Scripts.Korvath.Components.Tutorial.TutorialDisableFieldInputComponent>().End().Count;

    /// <summary>Beats the gate and runs a frame: it shows its panel.</summary>
    public GatesUI Beat(Gates gate)
    {
        Pools.DefeatedPool.GetOrAdd(gate.Entity);
        Frame();
        return PanelOf(gate) ?? throw new InvalidOperationException("the beaten gate shows no panel");
    }

    /// <summary>Beats the gate, claims it on its panel and runs until it has fallen and its reward is claimed.</summary>
    public void Open(Gates gate)
    {
        GatesUI panel = Beat(gate);
        panel.RewardSubpanel!.OnClaimRewardButton();
        Frame(TimeSpan.FromSeconds(5));
        ClaimReward();
        Frame();
    }

    /// <summary>The shown gate popup, or null.</summary>
    public GatesRewardPopupBase? Popup =>
        (GatesRewardPopupBase?)Ui.TryGet<FrontierGatesRewardPopup>(Panels.FrontierPopup) ?? Ui.TryGet<FinalGatesRewardPopup>(Panels.FinalGatesPopup);

    /// <summary>
    /// One engine frame in which a fallen gate's panel opens its popup, then the popup's claim and the frames of its
    /// close: the gate moves on to the reward being claimed.
    /// </summary>
    public GatesRewardPopupBase ClaimReward()
    {
        PanelFrame();
        GatesRewardPopupBase popup = Popup ?? throw new InvalidOperationException("no gate popup was shown");
        popup.OnClaimButton();
        CloseFrames();
        return popup;
    }

    /// <summary>Engine frames until no gate popup is shown (its close animation has run).</summary>
    public void CloseFrames()
    {
        for (int i = 0; i < 120 && Popup != null; i++)
        {
            PanelFrame();
        }

        // The player taps through the reward chest screen the claim opened.
        if (Ui.IsShown(Panels.RewardScreen))
        {
            Ui.Hide(Panels.RewardScreen);
            PanelFrame();
        }
    }

    public void Dispose()
    {
        if (Systems != null)
        {
            Systems.Destroy();
        }

        Recorder.Dispose();
        Kit.Dispose();
    }
}
