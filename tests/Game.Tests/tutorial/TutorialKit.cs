using Client.Scripts.DataStorage;
using Client.Scripts.DataStorage.BattleData;
using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.LevelObjects;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Tutorial;
using Client.Scripts.Ui;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Engine.UI;
using Halvorn.Game.Tests.World.Battle;
using Halvorn.Tests.Support;

namespace Halvorn.Game.Tests.Tutorial;

/// <summary>Small tutorial helpers for any fixture: the shipped tutorial config, a finger hint, the tutorial system of a booted battle.</summary>
internal static class TutorialKit
{
    /// <summary>Loads the shipped "Configs/TutorConfig" (finger template, timings, offsets) into the current config holder.</summary>
    public static TutorConfig UseShippedTutorConfig()
    {
        TutorConfig config = Resources.Load<TutorConfig>(ConfigPath.TutorConfig) ?? throw new InvalidOperationException("the shipped tutorial config does not load");
        Data.Configs.TutorConfig = config;
        return config;
    }

    /// <summary>A tap hint from the shipped template under a bare rect of its own, as a tutorial step shows one.</summary>
    public static TutorialFinger ShowFinger(TutorialService service)
    {
        if (Data.Configs.TutorConfig?.FingerTemplate == null)
        {
            UseShippedTutorConfig();
        }

        var parent = new SceneObject("Hints", new RectTransform());
        service.InstantiateFinger(parent.Transform, false, TutorialFingerType.Top);
        return service.Fingers[^1];
    }

    /// <summary>Builds the field maps and the tile-lock map of the level services over a new battle world.</summary>
    public static void BuildMaps(EcsWorld world)
    {
        LevelMapService maps = Service.Require<LevelMapService>("test");
        maps.OnWorldCreated(new Client.Scripts.Korvath.Events.WorldCreatedEvent(world));
        maps.TilesLockMap.BuildMap();
    }

    /// <summary>How many tiles of the battle's field a tutorial lock holds.</summary>
    public static int TutorialLockedTiles()
    {
        Client.Scripts.Korvath.Services.MappingComponents.TilesLockMap locks = Service.Require<LevelMapService>("test").TilesLockMap;
        int locked = 0;
        for (int row = 0; row < Data.Battle.Empty.MapRows; row++)
        {
            for (int column = 0; column < Data.Battle.Empty.MapColumns; column++)
            {
                locked += locks.IsTileBlockedByTutorial(new Vector2Int(row, column)) ? 1 : 0;
            }
        }

        return locked;
    }

    /// <summary>The tutorial system of a running battle (row 12 of its systems).</summary>
    public static TutorialSystem SystemOf(Client.Scripts.Korvath.Controllers.DefaultBattleController battle) =>
        battle.AddedSystems.OfType<TutorialSystem>().Single();
}

/// <summary>
/// A battle world with what the tutorial framework needs registered: the shipped interface (the tutorial message
/// panels mapped), the tutorial, analytics and camera services, the shipped tutorial config, the HUD-button lock and
/// an analytics recorder. <see cref="Start"/> builds a tutorial system over a registry of the test's own tutorials,
/// for a level that lists <c>levelTutorials</c> (null: a level without a list); <see cref="Frame"/> runs it once.
/// </summary>
internal sealed class TutorialWorld : IDisposable
{
    public TutorialWorld()
    {
        TutorConfig? config = null;
        AnalyticsRecorder? analytics = null;
        Battle = new BattleWorld(services: ["UiManager", "TutorialService", "AnalyticsService", "PurchasesHistoryService", "PurchasesCohortService", "CameraService"], prepare: _ =>
        {
            Data.Configs.Ui = Resources.Load<UiTemplates>(ConfigPath.Ui);
            config = TutorialKit.UseShippedTutorConfig();
            analytics = new AnalyticsRecorder();
        });
        Config = config!;
        Analytics = analytics!;
        Ui = Service.Require<UiManager>(nameof(TutorialWorld));
        Ui.AddMapping<TutorialMessage>(Panels.TutorialMessage);
        Ui.AddMapping<TutorialMessage>(Panels.TutorialMessageFairy);
        Tutorials = Service.Require<TutorialService>(nameof(TutorialWorld));
        Data.Battle.UiButtons = new UiButtonsData();
    }

    public BattleWorld Battle { get; }

    public UiManager Ui { get; }

    public TutorialService Tutorials { get; }

    public TutorConfig Config { get; }

    public AnalyticsRecorder Analytics { get; }

    public TutorialSystem System { get; private set; } = null!;

    public EcsWorld World => Battle.World;

    /// <summary>The ftue step texts sent so far, as "analyticsId/step".</summary>
    public IEnumerable<string> Steps => Analytics.Calls.Where(c => c.Call == "trackTutorialStep").Select(c => c.Args[0] + "/" + c.Args[1]);

    /// <summary>
    /// A tutorial system over <paramref name="rows"/>, for a level root listing <paramref name="levelTutorials"/>;
    /// <paramref name="beforeInit"/> runs on the new world before the systems initialise (tents, a damaged save).
    /// </summary>
    public TutorialSystem Start(IReadOnlyList<TutorialRegistryRow> rows, string[]? levelTutorials, Action<EcsWorld>? beforeInit = null)
    {
        if (levelTutorials != null)
        {
            new SceneObject("Level").AddComponent<TutorialsList>().Tutorials = levelTutorials;
        }

        System = new TutorialSystem(rows);
        Battle.StartSystems(beforeInit, System);
        return System;
    }

    /// <summary>A registry row per tutorial, listed by level unless its id is in <paramref name="always"/>.</summary>
    public static TutorialRegistryRow[] Rows(IEnumerable<BaseTutorial> tutorials, params string[] always) =>
        tutorials.Select((t, i) => new TutorialRegistryRow(i + 1, t.Id, always.Contains(t.Id) ? TutorialListing.Always : TutorialListing.ByLevel, (_, _) => t)).ToArray();

    /// <summary>Runs the systems once.</summary>
    public void Frame() => Battle.Frame();

    /// <summary>Runs past the ten runs after set-up that update nothing.</summary>
    public void SkipIdleRuns()
    {
        for (int i = 0; i < TutorialSystem.SkipFramesOnStart; i++)
        {
            Frame();
        }
    }

    public void Dispose()
    {
        Analytics.Dispose();
        Battle.Dispose();
    }
}

/// <summary>
/// A tutorial of the test's own: its start and finish conditions are switches the test sets, its steps are
/// <see cref="ScriptedStep"/>s, and everything the framework does to them is written to <see cref="Log"/> as
/// "id:init:0", "id:init:0:save", "id:update:1", "id:deinit:0", ...
/// </summary>
internal sealed class ScriptedTutorial : BaseTutorial
{
    private readonly string?[] _stepTexts;

    public ScriptedTutorial(string id, List<string> log, params string?[] stepTexts)
        : base(id, TutorialSystem.AnalyticsId)
    {
        Log = log;
        _stepTexts = stepTexts.Length == 0 ? ["010:" + id] : stepTexts;
    }

    public List<string> Log { get; }

    public bool MayStart { get; set; } = true;

    public bool Done { get; set; }

    public int SetupCount { get; private set; }

    public ScriptedStep Step(int index) => (ScriptedStep)TutorialSteps[index];

    public override void Setup(EcsWorld world)
    {
        base.Setup(world);
        SetupCount++;
        StartCondition = new Start(this);
        FinishCondition = new Finish(this);
        for (int i = 0; i < _stepTexts.Length; i++)
        {
            TutorialSteps.Add(new ScriptedStep(Id, i, _stepTexts[i], Log));
        }
    }

    private sealed class Start(ScriptedTutorial tutorial) : ITutorialStartCondition
    {
        public bool CanStart(EcsWorld world) => tutorial.MayStart;
    }

    private sealed class Finish(ScriptedTutorial tutorial) : ITutorialFinishCondition
    {
        public bool CanFinish(EcsWorld world)
        {
            tutorial.Log.Add(tutorial.Id + ":finish?");
            return tutorial.Done;
        }
    }
}

/// <summary>A step that logs what the framework does to it and moves on when the test says so.</summary>
internal sealed class ScriptedStep : TutorialSequenceStep
{
    private readonly string _prefix;
    private readonly List<string> _log;

    public ScriptedStep(string tutorialId, int index, string? analytics, List<string> log)
    {
        _prefix = tutorialId + ":";
        Index = index;
        AnalyticsStepData = analytics;
        _log = log;
    }

    public int Index { get; }

    public override string? AnalyticsStepData { get; }

    public bool Next { get; set; }

    /// <summary>Runs after the base initialisation (a test puts its restrictions here).</summary>
    public Action<TutorialService, bool>? OnInit { get; set; }

    /// <summary>Runs before the base de-initialisation.</summary>
    public Action<TutorialService, bool>? OnDeinit { get; set; }

    public override void Init(EcsWorld world, bool fromSave)
    {
        base.Init(world, fromSave);
        _log.Add(_prefix + "init:" + Index + (fromSave ? ":save" : string.Empty));
        OnInit?.Invoke(Tutorials, fromSave);
    }

    public override void Update(EcsWorld world) => _log.Add(_prefix + "update:" + Index);

    public override void Deinit(EcsWorld world, bool fromSave)
    {
        OnDeinit?.Invoke(Tutorials, fromSave);
        _log.Add(_prefix + "deinit:" + Index + (fromSave ? ":save" : string.Empty));
        base.Deinit(world, fromSave);
    }

    public override bool CanGoToNextStep(EcsWorld world) => Next;
}

/// <summary>A panel controller that only stands for its panel being shown.</summary>
internal sealed class BarePanel : IPanelController
{
    public void Init(Panel panel)
    {
    }

    public void DeInit()
    {
    }
}
