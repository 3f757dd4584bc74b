using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Events;
using Client.Scripts.Korvath.Components.Tutorial;
using Client.Scripts.Korvath.LevelObjects;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Ui;
using Client.Scripts.Tools.PlayerPrefsWrapper;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Tutorial;

/// <summary>
/// Runs the battle's scripted tutorials, after this frame's input and drags and before the rules act on them, so a
/// step can block what the player just did. The battle runs the tutorials its level file lists, then the four of every
/// level; completed ones are replayed silently at set-up and stay finished. Nothing runs in the first ten frames.
/// </summary>
/// <remarks>
/// The debug switch <c>DisableTutorial</c> on at set-up sets up no tutorial at all; switched on later it stops the
/// updates (and frees the tents' production) but leaves a running step's restrictions until the battle ends.
/// </remarks>
public sealed partial class TutorialSystem : IEcsInitSystem, IEcsRunSystem, IEcsDestroySystem
{
    /// <summary>The analytics id every registered tutorial reports its steps under.</summary>
    public const string AnalyticsId = "ftue";

    /// <summary>The runs after set-up that update nothing, so the battle's first frames settle first.</summary>
    public const int SkipFramesOnStart = 10;

    private readonly List<BaseTutorial> _tutorials = new();
    private readonly List<BaseTutorial> _availableTutorials = new();
    private readonly List<BaseTutorial> _alwaysAvailableTutorials = new();
    private EcsWorld _world = null!;
    private EcsFilter _corruptedSaveFilter = null!;
    private EcsFilter _tentBuildingFilters = null!;
    private EcsPool<TutorialDisableProduceComponent> _disableProduce = null!;
    private TutorialContext? _context;
    private int _skipFramesOnStart = SkipFramesOnStart;

    /// <summary>A new system with every tutorial of <see cref="Registry"/> built anew.</summary>
    public TutorialSystem()
        : this(Registry)
    {
    }

    /// <summary>A system over another registry (tests).</summary>
    internal TutorialSystem(IReadOnlyList<TutorialRegistryRow> registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        for (int i = 0; i < registry.Count; i++)
        {
            TutorialRegistryRow row = registry[i];
            if (row.Create == null)
            {
                continue;
            }

            BaseTutorial tutorial = row.Create(row.Id, AnalyticsId);
            (row.Listing == TutorialListing.Always ? _alwaysAvailableTutorials : _availableTutorials).Add(tutorial);
        }
    }

    /// <summary>This battle's tutorials in update order (a tutorial listed twice is there twice).</summary>
    internal IReadOnlyList<BaseTutorial> BattleTutorials => _tutorials;

    public void Init(EcsSystems systems)
    {
        _world = systems.GetWorld();
        _tentBuildingFilters = _world.Filter<TentComponent>().Inc<TutorialDisableProduceComponent>().End();
        _corruptedSaveFilter = _world.Filter<SaveCorruptedEventComponent>().End();
        _disableProduce = _world.GetPool<TutorialDisableProduceComponent>();
        if (!Data.Debug.DisableTutorial.Value)
        {
            SetupTutorials();
        }
    }

    public void Run(EcsSystems systems)
    {
        if (_skipFramesOnStart > 0)
        {
            _skipFramesOnStart--;
            return;
        }

        if (Data.Debug.DisableTutorial.Value)
        {
            foreach (int tent in _tentBuildingFilters)
            {
                _disableProduce.Del(tent);
            }

            return;
        }

        for (int i = 0; i < _tutorials.Count; i++)
        {
            BaseTutorial tutorial = _tutorials[i];
            if (!tutorial.IsFinished)
            {
                tutorial.Update();
            }
        }
    }

    /// <summary>
    /// The battle ends: every running tutorial's current step is de-initialised, in order (once for a tutorial listed
    /// twice), then every tween a tutorial left is killed, so none of them calls into the panels being torn down.
    /// </summary>
    public void Destroy(EcsSystems systems)
    {
        for (int i = 0; i < _tutorials.Count; i++)
        {
            BaseTutorial tutorial = _tutorials[i];
            if (tutorial.IsStarted && !tutorial.IsFinished && _tutorials.IndexOf(tutorial) == i)
            {
                tutorial.DeactivateTutorial();
            }
        }

        _tutorials.Clear();
        _context?.Tutorials.KillTweens();
    }

    /// <summary>Sets up one more tutorial in this battle and runs it after the others (tests drive restrictions so).</summary>
    internal void AddTutorial(BaseTutorial tutorial)
    {
        SetUp(tutorial);
        _tutorials.Add(tutorial);
    }

    /// <summary>
    /// Forgets this level's tutorials in the completed list, so they run again as for a new player; ids of other
    /// levels and of the tutorials of every level stay.
    /// </summary>
    internal static void RemoveCompletedTutorials(string[] levelTutorials)
    {
        PlayerPrefsListString completed = Data.Meta.CompletedTutorials;
        for (int i = 0; i < levelTutorials.Length; i++)
        {
            if (completed.Value.Contains(levelTutorials[i]))
            {
                completed.Remove(levelTutorials[i]);
            }
        }
    }

    private void SetupTutorials()
    {
        TutorialsList? list = Runtime.Current?.Scenes.ActiveScene.FindFirst<TutorialsList>();
        if (list != null)
        {
            string[] ids = list.Tutorials;

            // A battle save that cannot be trusted (an old format without a current one, or a damaged one) may hold
            // a field the level's tutorials never prepared: they run again from scratch.
            if (OnlyAnOldFormatSaveExists())
            {
                RemoveCompletedTutorials(ids);
            }

            if (_corruptedSaveFilter.Count > 0)
            {
                RemoveCompletedTutorials(ids);
            }

            for (int i = 0; i < ids.Length; i++)
            {
                BaseTutorial? tutorial = Find(_availableTutorials, ids[i]);
                if (tutorial != null)
                {
                    _tutorials.Add(tutorial);
                }
            }

            // The first purchase's tutorial holds the tents until the tent tutorial lets them produce (completed or
            // not: the replays lift it again).
            if (Array.IndexOf(ids, BuyUnitTutorial) >= 0)
            {
                foreach (int tent in _world.Filter<TentComponent>().End())
                {
                    if (!_disableProduce.Has(tent))
                    {
                        _disableProduce.Add(tent);
                    }
                }
            }
        }

        // A game mode whose level registers no tutorial service (the empty template) has none of every level's
        // tutorials either; a level that lists one still needs the service.
        if (Service.TryGet<TutorialService>() != null)
        {
            _tutorials.AddRange(_alwaysAvailableTutorials);
        }
        else if (_alwaysAvailableTutorials.Count > 0)
        {
            EngineLog.Log("TutorialSystem: the level has no tutorial service; the tutorials of every level stay out of this battle");
        }

        for (int i = 0; i < _tutorials.Count; i++)
        {
            // A tutorial listed twice is updated twice per frame, but set up once: a second set-up would append its
            // steps again.
            if (_tutorials.IndexOf(_tutorials[i]) == i)
            {
                SetUp(_tutorials[i]);
            }
        }

        // A new player's first step shows its message and its finger as the tutorials start, ten frames in: their
        // copies are made with the level, not in that frame.
        if (_context != null && Find(_tutorials, BuyUnitTutorial) is { IsFinished: false })
        {
            _context.Ui.PreparePanel(Panels.TutorialMessage);
            _context.Tutorials.PrepareFinger();
        }
    }

    private void SetUp(BaseTutorial tutorial)
    {
        // Resolved with the first tutorial: a battle without any needs none of these services.
        _context ??= TutorialContext.Resolve(_world, nameof(TutorialSystem));
        tutorial.Attach(_context);
        tutorial.Setup(_world);
        tutorial.SetupAfterSave();
    }

    private static BaseTutorial? Find(List<BaseTutorial> tutorials, string id)
    {
        for (int i = 0; i < tutorials.Count; i++)
        {
            if (string.Equals(tutorials[i].Id, id, StringComparison.Ordinal))
            {
                return tutorials[i];
            }
        }

        return null;
    }

    private static bool OnlyAnOldFormatSaveExists() =>
        Runtime.Current != null && File.Exists(SaveLoadService.GetOldSavePath()) && !SaveLoadService.SaveExists();
}
