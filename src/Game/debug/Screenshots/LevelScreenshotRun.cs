using Client.Scripts.Korvath.Services;
using Halvorn.Engine;

namespace Client.Scripts.Korvath.DebugMenu;

/// <summary>
/// A command-line capture of a range of levels: the loading scene hands over to the screenshot scene
/// (<see cref="SceneName"/>) with the first level; once a level's capture has restarted its battle, the scene is
/// loaded again with the next level; after the last the run is over. A capture that fails to write, or stalls past
/// <see cref="FrameBudget"/> frames, ends the run as failed, and so does a picture skipped for its name.
/// </summary>
public sealed class LevelScreenshotRun
{
    /// <summary>The scene holding the screenshot level controller.</summary>
    public const string SceneName = "LevelScreenshots";

    /// <summary>
    /// The default frames one level's capture may take, from the load of its scene (from the start for the first
    /// level) to the end of its battle.
    /// </summary>
    public const int DefaultFrameBudget = 6000;

    private SceneManager? _scenes;
    private ScreenshotLevelController? _controller;
    private int _framesThisLevel;
    private int _shotsWritten;
    private int _shotsSkipped;

    public LevelScreenshotRun(int fromLevel, int toLevel, int frameBudget = DefaultFrameBudget)
    {
        if (fromLevel < 1 || toLevel < fromLevel)
        {
            throw new ArgumentOutOfRangeException(nameof(toLevel), "the level range must run from 1 upward");
        }

        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frameBudget);
        FromLevel = fromLevel;
        ToLevel = toLevel;
        FrameBudget = frameBudget;
        CurrentLevel = fromLevel;
    }

    public int FromLevel { get; }

    public int ToLevel { get; }

    public int FrameBudget { get; }

    /// <summary>The level being captured (the last one once the run is over).</summary>
    public int CurrentLevel { get; private set; }

    public bool IsOver { get; private set; }

    /// <summary>Why the run failed; null while it runs or when every level was captured.</summary>
    public string? Problem { get; private set; }

    /// <summary>0 once every level of the range was captured whole, 1 when the run failed.</summary>
    public int ExitCode => IsOver && Problem == null ? 0 : 1;

    /// <summary>Pictures written by the levels finished so far.</summary>
    public int ShotsWritten => _shotsWritten;

    /// <summary>Registers the screenshot scene's builder, which sets the scene's level to <see cref="CurrentLevel"/>.</summary>
    public void Register(SceneManager scenes)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        _scenes = scenes;
        scenes.Register(SceneName, Build);
    }

    /// <summary>The step after each frame: follows the level's capture and loads the next level when it is done.</summary>
    public void AfterFrame()
    {
        if (IsOver)
        {
            return;
        }

        // Frames count from the level's load, so a start-up or a scene that never comes ends the run as well.
        _framesThisLevel++;
        if (_controller != null && !_controller.IsAlive())
        {
            // The scene went without its battle ending (another scene was loaded).
            _controller = null;
        }

        ScreenshotService? capture = _controller != null && Service.IsReady() ? Service.TryGet<ScreenshotService>() : null;
        if (capture?.Failure is { } failure)
        {
            Fail("level " + CurrentLevel + ": " + failure);
            return;
        }

        if (_controller is { BattleEnded: true })
        {
            _shotsWritten += capture?.ShotsWritten ?? 0;
            _shotsSkipped += capture?.ShotsSkipped ?? 0;
            EngineLog.Log("LevelScreenshotRun: level " + CurrentLevel + " captured (" + (capture?.ShotsWritten ?? 0) + " pictures)");
            NextLevel();
            return;
        }

        if (_framesThisLevel > FrameBudget)
        {
            Fail("level " + CurrentLevel + ": the capture did not end within " + FrameBudget + " frames (chunk " + ((capture?.ChunkIndex ?? 0) + 1) + ")");
        }
    }

    private void NextLevel()
    {
        _controller = null;
        _framesThisLevel = 0;
        if (CurrentLevel >= ToLevel)
        {
            IsOver = true;
            if (_shotsSkipped > 0)
            {
                Problem = _shotsSkipped + " pictures were skipped for their names";
            }

            EngineLog.Log("LevelScreenshotRun: levels " + FromLevel + " to " + ToLevel + " done, " + _shotsWritten + " pictures in " + ScreenshotService.CurrentFolder);
            return;
        }

        CurrentLevel++;
        _scenes?.Load(SceneName);
    }

    private void Fail(string problem)
    {
        Problem = problem;
        IsOver = true;
        EngineLog.Error("LevelScreenshotRun: " + problem);
    }

    private void Build(Scene scene)
    {
        Action<Scene>? fromFile = _scenes?.FileSceneResolver?.Invoke(SceneName);
        if (fromFile == null)
        {
            Fail("the scene file Scenes/" + SceneName + " is missing");
            return;
        }

        fromFile(scene);
        _controller = scene.FindFirst<ScreenshotLevelController>();
        if (_controller == null)
        {
            Fail("the scene " + SceneName + " has no ScreenshotLevelController");
            return;
        }

        _controller.LevelIndex = CurrentLevel;
        _framesThisLevel = 0;
    }
}
