using System.Diagnostics;
using System.Globalization;
using Halvorn.Engine;
using Halvorn.Game;
using Halvorn.Platform.Sdk;
using Halvorn.Platform.Settings;
using Raylib_cs;

namespace Halvorn.Desktop;

/// <summary>
/// The composition root: resolves the folders, reads the deployment settings, opens the window (or the headless
/// stand-in), creates the devices and the engine, boots the game and runs the frame loop until quit.
/// </summary>
public sealed class GameHost : IDisposable
{
    private readonly DesktopOptions _options;
    private readonly InputScript? _script;
    private readonly List<IDisposable> _owned = new();
    private RaylibGraphics? _graphics;
    private RaylibInput? _windowInput;
    private ScriptInputSource? _headlessInput;
    private InputScriptPlayer? _scriptPlayer;
    private Runtime? _runtime;
    private Client.Scripts.Korvath.Bot.BotCommandLineRun? _bot;
    private string? _botResultsPath;
    private Client.Scripts.Korvath.DebugMenu.LevelScreenshotRun? _screenshots;

    public GameHost(DesktopOptions options, InputScript? script = null)
    {
        _options = options;
        _script = script;
    }

    public static string DefaultDataDir =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Halvorn");

    public int Run()
    {
        string dataDir = Path.GetFullPath(_options.DataDir ?? DefaultDataDir);
        string? dataProblem = PrepareDataDir(dataDir);
        if (dataProblem == null)
        {
            DataFolderLock? folderLock = DataFolderLock.TryTake(dataDir);
            if (folderLock == null)
            {
                Console.Error.WriteLine("Halvorn: the data folder " + dataDir + " is in use by another running game; close it first or give another --data-dir");
                return 1;
            }

            _owned.Add(folderLock);
        }

        string contentDir = Path.GetFullPath(_options.ContentDir ?? Path.Combine(AppContext.BaseDirectory, "content"));
        if (!Directory.Exists(contentDir))
        {
            Console.Error.WriteLine("Halvorn: content folder not found: " + contentDir);
            return 1;
        }

        SetUpLog(dataDir, fileLog: dataProblem == null);
        EngineLog.Log($"Halvorn {Version} starting; data {dataDir}; content {contentDir}");
        if (dataProblem != null)
        {
            // As for a read-only folder: the game runs, its store keeps everything in memory for this session.
            EngineLog.Error("data folder " + dataDir + " cannot be used (" + dataProblem + "); nothing is saved this session");
        }

        string? settingsFile = _options.SettingsFile != null ? Path.GetFullPath(_options.SettingsFile) : null;
        DeploymentSettings settings = DeploymentSettings.Load(dataDir, settingsFile);
        if (EngineLog.Level >= LogLevel.Debug)
        {
            EngineLog.Log(settings.Describe());
        }

        IWindow window;
        IGraphicsDevice graphics;
        IInputSource input;
        if (_options.Headless)
        {
            window = new HeadlessWindow(_options.Width, _options.Height, _options.Dpi);
            graphics = new NullGraphics();
            _headlessInput = new ScriptInputSource(window);
            input = _headlessInput;
        }
        else
        {
            var rw = new RaylibWindow(_options.Width, _options.Height, "Halvorn", 60, paced: _options.FixedDt == null);
            _owned.Add(rw);
            window = rw;
            _graphics = new RaylibGraphics(contentDir);
            graphics = _graphics;
            _windowInput = new RaylibInput { Window = rw };
            _graphics.Input = _windowInput;
            input = _windowInput;
        }

        IAudioDevice audio = CreateAudio();
        // With a fixed frame time the game's wall clock follows the frames too, so timed play repeats exactly.
        FixedStepClock? fixedClock = _options.FixedDt is float dt ? new FixedStepClock(dt, DateTime.UtcNow) : null;
        IFrameClock clock = fixedClock ?? (IFrameClock)new StopwatchFrameClock();
        _runtime = new Runtime(new RuntimeOptions
        {
            Window = window,
            Input = input,
            Graphics = graphics,
            Audio = audio,
            FrameClock = clock,
            SystemClock = fixedClock,
            Random = new SeededRandom(_options.Seed ?? Environment.TickCount),
            Store = new SqliteKeyValueStore(dataDir),
            UrlOpener = _options.Headless ? new LoggingUrlOpener() : new DesktopUrlOpener(),
            ContentPath = contentDir,
            PersistentDataPath = dataDir,
            Version = Version,
        });
        _runtime.InputState.MouseAsTouch = _options.TouchInput;

        // Every await in game code resumes on this thread, in a later frame's continuation step.
        SynchronizationContext.SetSynchronizationContext(_runtime.Dispatcher);
        if (_graphics != null)
        {
            _runtime.Clipboard = new RaylibClipboard();
        }

        if (_script != null)
        {
            _scriptPlayer = new InputScriptPlayer(_script, new GameInputScriptResolver(_runtime));
            if (_windowInput != null)
            {
                _windowInput.Script = _scriptPlayer;
            }
            else
            {
                _headlessInput!.Script = _scriptPlayer;
            }
        }

        if (_options.BotFrom is int from && _options.BotTo is int to)
        {
            // Counting the log's errors starts before the game boots, so that none of the run's lines is missed.
            _bot = new Client.Scripts.Korvath.Bot.BotCommandLineRun(from, to, _options.BotTimeout, _options.Seed);
            _owned.Add(_bot);
            _botResultsPath = Path.GetFullPath(_options.BotResults ?? Path.Combine(dataDir, "bot-results.json"));
        }

        if (_options.LevelScreenshotsFrom is int firstShot && _options.LevelScreenshotsTo is int lastShot)
        {
            _screenshots = new Client.Scripts.Korvath.DebugMenu.LevelScreenshotRun(firstShot, lastShot);
        }

        Boot(_runtime, settings);
        int code = Loop(_runtime, window);
        if (_screenshots != null)
        {
            return FinishScreenshotRun(code);
        }

        return _bot != null ? FinishBotRun(code) : code;
    }

    /// <summary>Writes the bot run's results; the exit code is the run's unless the program failed or the file cannot be written.</summary>
    private int FinishBotRun(int loopCode)
    {
        if (!_bot!.WriteResults(_botResultsPath!, Version, out string? problem))
        {
            Console.Error.WriteLine("Halvorn: the bot results cannot be written to " + _botResultsPath + ": " + problem);
            return 1;
        }

        Console.WriteLine("Halvorn: bot results in " + _botResultsPath + (_bot.Successful ? " (every level won)" : " (the run failed)"));
        return loopCode != 0 ? loopCode : _bot.ExitCode;
    }

    /// <summary>The screenshot run's exit code: 0 when every level was captured, 1 when it failed or did not end.</summary>
    private int FinishScreenshotRun(int loopCode)
    {
        if (loopCode != 0)
        {
            return loopCode;
        }

        if (!_screenshots!.IsOver)
        {
            Console.Error.WriteLine("Halvorn: the level screenshots ended at level " + _screenshots.CurrentLevel + " before the run was over");
            return 1;
        }

        Console.WriteLine("Halvorn: level screenshots " + (_screenshots.Problem == null ? "written" : "failed: " + _screenshots.Problem) + " (" + _screenshots.ShotsWritten + " pictures)");
        return _screenshots.ExitCode;
    }

    public void Dispose()
    {
        _runtime?.Dispose();
        _graphics?.Dispose();
        for (int i = _owned.Count - 1; i >= 0; i--)
        {
            _owned[i].Dispose();
        }

        _owned.Clear();
    }

    private static string Version =>
        typeof(GameHost).Assembly.GetName().Version is { } v ? v.ToString(3) : "0.1.0";

    private void Boot(Runtime runtime, DeploymentSettings settings)
    {
#if DEBUG
        // The development scenes are only in the development build; the player's program starts the game.
        DemoScene.Register(runtime.Scenes);
        Client.Scripts.Korvath.DevelopmentScenes.FieldCheckScene.Register(runtime.Scenes);
#endif
        IVelbrinSdk sdk = GameEntry.Boot(runtime, new GameBootOptions
        {
            Settings = settings,
            FirstScene = _options.Scene,
            KeepEngineLogLevel = _options.LogLevelGiven,
            StartLevel = _options.Level,
#if FENWOLD_DEVELOPMENT
            DevelopmentTools = !_options.NoDevTools,
            DebugMenuPage = _options.DebugMenu,
            LevelScreenshots = _screenshots,
#endif
        });
        if (sdk is IDisposable disposable)
        {
            _owned.Insert(0, disposable);
        }

        if (_bot != null && sdk is DesktopVelbrinSdk desktop && desktop.AdsMode == AdsMode.Panel)
        {
            // Nobody sits through the sandbox panel during an automatic run: the bot's adverts are watched at once.
            desktop.AdsMode = AdsMode.InstantSuccess;
            EngineLog.Log("bot: adverts are answered at once as watched");
        }
    }

    private int Loop(Runtime runtime, IWindow window)
    {
        int frames = 0;
        // The window's refresh paces a window without a fixed frame time.
        FramePacer? pacer = (_options.FixedDt != null && _options.Paced) || (_options.FixedDt == null && _options.Headless) ? new FramePacer() : null;
        var running = Stopwatch.StartNew();
        var warmUp = new WarmUpReport();
        while (true)
        {
            warmUp.RunFrame(runtime, ++frames);
            if (_bot != null)
            {
                _bot.AfterFrame(runtime.Time.DeltaTime);
                if (_bot.IsOver)
                {
                    runtime.RequestQuit();
                }
            }

            if (_screenshots != null)
            {
                _screenshots.AfterFrame();
                if (_screenshots.IsOver)
                {
                    runtime.RequestQuit();
                }
            }

            if (_graphics != null && runtime.InputState.GetKeyDown(Key.F12))
            {
                string name = "screenshot-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + ".png";
                SaveScreenshot(Path.Combine(runtime.PersistentDataPath, "screenshots", name));
            }

            if (_scriptPlayer != null)
            {
                foreach (string file in _scriptPlayer.TakeScreenshots(runtime.Time.FrameCount))
                {
                    if (_graphics != null)
                    {
                        SaveScreenshot(file);
                    }
                }

                if (_scriptPlayer.TakeAudits(runtime.Time.FrameCount) > 0)
                {
                    // What the frame just drew: flat boxes where a picture belongs, labels whose text does not fit.
                    foreach (string problem in Halvorn.Engine.UI.UiAudit.Check(runtime))
                    {
                        EngineLog.Error("UI audit: " + problem);
                    }
                }

                if (_scriptPlayer.QuitRequested)
                {
                    break;
                }
            }

            if (_options.Frames is int limit && frames >= limit)
            {
                break;
            }

            if (window.CloseRequested || runtime.QuitRequested)
            {
                break;
            }

            if (_options.FixedDt is float fixedDt)
            {
                // Unpaced unless asked: a fixed frame time runs the game as fast as the machine goes.
                pacer?.EndFrame(fixedDt);
            }
            else if (_options.Headless)
            {
                // Without a window nothing paces the loop; keep to the target frame rate.
                pacer!.EndFrame(1.0 / Math.Max(1, window.TargetFrameRate));
            }
        }

        if (_options.Screenshot != null && _graphics != null)
        {
            if (!_graphics.SaveScreenshot(_options.Screenshot))
            {
                EngineLog.Error("screenshot: could not write " + _options.Screenshot);
                runtime.Shutdown();
                return 1;
            }
        }

        runtime.Shutdown();
        double seconds = running.Elapsed.TotalSeconds;
        EngineLog.Log(string.Format(CultureInfo.InvariantCulture, "Halvorn stopped after {0} frames in {1:0.0} s ({2:0.0} fps)", frames, seconds, seconds > 0 ? frames / seconds : 0));
        return 0;
    }

    private void SaveScreenshot(string path)
    {
        try
        {
            if (_graphics!.SaveScreenshot(path))
            {
                EngineLog.Log("screenshot saved: " + path);
                return;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            EngineLog.Error("screenshot: could not write " + path + ": " + e.Message);
            return;
        }

        EngineLog.Error("screenshot: could not write " + path);
    }

    private IAudioDevice CreateAudio()
    {
        if (_options.Headless || _options.Mute)
        {
            return new NullAudioDevice();
        }

        // Without a sound output the audio library would print a screenful of errors trying to open one.
        RaylibAudioDevice? device = AudioOutputProbe.System.HasOutput(OperatingSystem.IsLinux()) ? RaylibAudioDevice.TryCreate() : null;
        if (device == null)
        {
            EngineLog.Log("audio: no output device, running silent");
            return new NullAudioDevice();
        }

        _owned.Add(device);
        return device;
    }

    /// <summary>Creates the data folder; the reason it cannot be used, or null.</summary>
    private static string? PrepareDataDir(string dataDir)
    {
        if (File.Exists(dataDir))
        {
            return "it is a file";
        }

        try
        {
            Directory.CreateDirectory(dataDir);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }

    private void SetUpLog(string dataDir, bool fileLog)
    {
        EngineLog.Level = _options.LogLevel switch
        {
            "error" => LogLevel.Error,
            "warning" => LogLevel.Warning,
            "debug" => LogLevel.Debug,
            _ => LogLevel.Info,
        };
        EngineLog.AddOutput(new StderrLogOutput());
        if (!fileLog)
        {
            return;
        }

        var file = new FileLogOutput(Path.Combine(dataDir, "logs", "engine.log"));
        _owned.Add(file);
        EngineLog.AddOutput(file);
    }
}
