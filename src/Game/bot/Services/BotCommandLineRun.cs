using System.Diagnostics;
using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Configs.EditorConfigs;
using Client.Scripts.Korvath.Loading;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;
using Client.Scripts.Korvath.Components;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Client.Scripts.Korvath.Bot;

/// <summary>The outcome of one level of a command-line bot run.</summary>
public sealed class BotRunLevelRecord
{
    public const string Won = "won";
    public const string Stuck = "stuck";
    public const string NotReached = "not reached";

    public int Number { get; init; }

    public string? Name { get; set; }

    public string Outcome { get; set; } = NotReached;

    public int Retries { get; set; }

    public double GameSeconds { get; set; }

    public double RealSeconds { get; set; }

    public int GatesWon { get; set; }
}

/// <summary>
/// A bot run started from the command line: once the first battle runs it creates the bot's settings, applies
/// "Configs/BotAutoRunConfig" with the given level range and starts the bot; it follows the levels frame by frame,
/// counts the error and exception lines of the log, and ends when the bot has finished or the real-time limit has
/// passed. The host then writes the results file and takes <see cref="ExitCode"/>.
/// </summary>
public sealed class BotCommandLineRun : IDisposable
{
    /// <summary>The asset of the run's settings.</summary>
    public const string ConfigPath = "Configs/BotAutoRunConfig";

    /// <summary>The error and exception lines kept in the results.</summary>
    public const int KeptErrorLines = 20;

    private readonly Stopwatch _real = Stopwatch.StartNew();
    private readonly Stopwatch _levelReal = new();
    private readonly Action<string, string, LogType> _onLog;
    private readonly Action _onFinished;
    private readonly Action<string?> _onPublished;
    private readonly List<string> _errorLines = new();
    private readonly BotRunLevelRecord[] _levels;
    private readonly HashSet<int> _defeatedGates = new();
    private EcsWorld? _gatesWorld;
    private EcsFilter? _defeatedGatesFilter;
    private bool _started;
    private bool _finishRaised;
    private bool _awaitingPublish;
    private int _lastLevel = -1;
    private string _strategy = string.Empty;
    private float _timeScale = 1f;

    public BotCommandLineRun(int fromLevel, int toLevel, double timeoutSeconds, int? seed = null)
    {
        if (fromLevel < 1 || toLevel < fromLevel)
        {
            throw new ArgumentOutOfRangeException(nameof(toLevel), "the level range must run from 1 upward");
        }

        FromLevel = fromLevel;
        ToLevel = toLevel;
        TimeoutSeconds = timeoutSeconds;
        Seed = seed;
        _levels = new BotRunLevelRecord[toLevel - fromLevel + 1];
        for (int i = 0; i < _levels.Length; i++)
        {
            _levels[i] = new BotRunLevelRecord { Number = fromLevel + i };
        }

        _onLog = OnLog;
        _onFinished = OnFinished;
        _onPublished = OnPublished;
        EngineLog.MessageReceived += _onLog;
        BotService.BotHasFinished += _onFinished;
        BotService.ReportWasPublished += _onPublished;
    }

    public int FromLevel { get; }

    public int ToLevel { get; }

    public double TimeoutSeconds { get; }

    public int? Seed { get; }

    /// <summary>True once the run is over (finished, failed or timed out): the host quits after this frame.</summary>
    public bool IsOver { get; private set; }

    /// <summary>The real-time limit ended the run.</summary>
    public bool TimedOut { get; private set; }

    /// <summary>Error and exception lines logged since the run was created.</summary>
    public int ErrorCount { get; private set; }

    public IReadOnlyList<string> ErrorLines => _errorLines;

    public IReadOnlyList<BotRunLevelRecord> Levels => _levels;

    /// <summary>The report saved when the run stopped; null when the run recorded no level or the report could not be written.</summary>
    public string? ReportPath { get; private set; }

    /// <summary>Why the report could not be written, or null.</summary>
    public string? ReportProblem { get; private set; }

    /// <summary>The paste link of the published report, or null.</summary>
    public string? ReportLink { get; private set; }

    /// <summary>Every level of the range was won and no error or exception line was logged.</summary>
    public bool Successful => ErrorCount == 0 && Array.TrueForAll(_levels, l => l.Outcome == BotRunLevelRecord.Won);

    /// <summary>0 for a successful run, 1 when the report could not be written, 3 otherwise (the results file says why).</summary>
    public int ExitCode => ReportProblem != null ? 1 : Successful ? 0 : 3;

    /// <summary>The step after each frame: starts the bot at the first running battle, follows the levels, checks the limit.</summary>
    public void AfterFrame(float deltaTime)
    {
        if (IsOver)
        {
            return;
        }

        if (!_started)
        {
            if (BattleRuns())
            {
                Start();
            }
            else if (_real.Elapsed.TotalSeconds >= TimeoutSeconds)
            {
                EndByTimeout();
            }

            return;
        }

        Follow(deltaTime);

        // A report on its way to the paste service is waited for; the time limit still ends the wait.
        if (_finishRaised && !_awaitingPublish)
        {
            End();
            return;
        }

        if (_real.Elapsed.TotalSeconds >= TimeoutSeconds)
        {
            EndByTimeout();
        }
    }

    /// <summary>The results as the JSON text of "bot-results.json".</summary>
    public string ResultsJson(string version)
    {
        var levels = new JArray();
        foreach (BotRunLevelRecord l in _levels)
        {
            levels.Add(new JObject
            {
                ["number"] = l.Number,
                ["name"] = l.Name ?? LevelName(l.Number),
                ["outcome"] = l.Outcome,
                ["retries"] = l.Retries,
                ["gameTime"] = Math.Round(l.GameSeconds, 3),
                ["realTime"] = Math.Round(l.RealSeconds, 3),
                ["gatesWon"] = l.GatesWon,
            });
        }

        var root = new JObject
        {
            ["version"] = version,
            ["seed"] = Seed.HasValue ? new JValue(Seed.Value) : JValue.CreateNull(),
            ["range"] = new JObject { ["from"] = FromLevel, ["to"] = ToLevel },
            ["strategy"] = _strategy,
            ["timeScale"] = _timeScale,
            ["timedOut"] = TimedOut,
            ["realTime"] = Math.Round(_real.Elapsed.TotalSeconds, 3),
            ["levels"] = levels,
            ["report"] = ReportPath,
            ["reportLink"] = ReportLink,
            ["errorCount"] = ErrorCount,
            ["errors"] = new JArray(_errorLines),
            ["successful"] = Successful,
        };
        return root.ToString(Formatting.Indented);
    }

    /// <summary>
    /// Writes the results to <paramref name="path"/> through a temporary file beside it, so a reader never sees half a
    /// file; false (logged on the console by the caller) when it cannot be written.
    /// </summary>
    public bool WriteResults(string path, string version, out string? problem)
    {
        problem = null;
        string temporary = path + ".tmp";
        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            File.WriteAllText(temporary, ResultsJson(version));
            File.Move(temporary, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
            try
            {
                File.Delete(temporary);
            }
            catch (Exception cleanUp) when (cleanUp is IOException or UnauthorizedAccessException)
            {
                // Nothing more can be done about a folder that refuses even the clean-up.
            }

            return false;
        }
    }

    public void Dispose()
    {
        EngineLog.MessageReceived -= _onLog;
        BotService.BotHasFinished -= _onFinished;
        BotService.ReportWasPublished -= _onPublished;
    }

    private static bool BattleRuns() =>
        Data.IsCreated && Data.Battle.Empty.GameStarted.Value && !SceneLoader.IsActive && Service.TryGet<BotService>() != null;

    private void Start()
    {
        _started = true;
        Data.Bot ??= new BotData();
        BotAutoRunConfig config = Resources.Load<BotAutoRunConfig>(ConfigPath) ?? MissingConfig();
        config.AllLevels = false;
        config.LevelsRange = new Vector2Int(FromLevel, ToLevel);
        config.SetBotSettings();
        _strategy = Data.Bot.MoveStrategy.Value.ToString();
        _timeScale = Data.Bot.Timescale.Value;
        EngineLog.Log(string.Format(CultureInfo.InvariantCulture, "bot: playing levels {0} to {1} ({2}, time scale {3})", FromLevel, ToLevel, _strategy, _timeScale));
        BotService.StartBot();
    }

    private static BotAutoRunConfig MissingConfig()
    {
        ErrorLog.Write("BotCommandLineRun: " + ConfigPath + " is missing; the run uses the default settings");
        return new BotAutoRunConfig();
    }

    private void Follow(float deltaTime)
    {
        int current = Data.Meta.CurrentLevel.Value;
        if (_lastLevel >= 0 && current > _lastLevel && Record(_lastLevel) is { } won)
        {
            won.Outcome = BotRunLevelRecord.Won;
            // Winning is beating the last gate: every gate of the level counts.
            won.GatesWon = Math.Max(won.GatesWon, Data.Battle.GatesPos?.Count ?? 0);
        }

        if (current != _lastLevel)
        {
            _levelReal.Restart();
            _lastLevel = current;
        }

        if (Record(current) is not { } level)
        {
            return;
        }

        level.RealSeconds += _levelReal.Elapsed.TotalSeconds;
        _levelReal.Restart();
        if (!Data.Battle.Empty.GameStarted.Value)
        {
            return;
        }

        level.GameSeconds += deltaTime;
        level.Name = Data.Battle.LoadedLevelName ?? level.Name;
        // The count passes the limit with the report that ends the run: that one restarts nothing.
        level.Retries = Math.Max(level.Retries, Math.Min(Data.Bot?.LevelRetriesCount ?? 0, BotData.LevelMaxRetries));
        if (Data.Battle.Empty.World is { } world && world.IsAlive())
        {
            if (!ReferenceEquals(world, _gatesWorld))
            {
                _gatesWorld = world;
                _defeatedGatesFilter = world.Filter<GatesComponent>().Inc<DefeatedComponent>().End();
                _defeatedGates.Clear();
            }

            foreach (int gate in _defeatedGatesFilter!)
            {
                _defeatedGates.Add(gate);
            }

            level.GatesWon = Math.Max(level.GatesWon, _defeatedGates.Count);
        }
    }

    private void End()
    {
        IsOver = true;
        if (Record(Data.Meta.CurrentLevel.Value) is { Outcome: not BotRunLevelRecord.Won } open)
        {
            // The bot stopped inside the range: it failed on this level.
            open.Outcome = BotRunLevelRecord.Stuck;
        }

        // The game is about to quit: nothing of the last scene is saved either.
        Data.Debug.DisableSave = true;
        EngineLog.Log("bot: the run has finished");
    }

    private void EndByTimeout()
    {
        TimedOut = true;
        ErrorLog.Write(string.Format(CultureInfo.InvariantCulture, "bot: the run did not finish within {0} s of real time; it counts as failed", TimeoutSeconds));
        if (Record(Data.IsCreated ? Data.Meta.CurrentLevel.Value : FromLevel) is { Outcome: not BotRunLevelRecord.Won } open)
        {
            open.Outcome = BotRunLevelRecord.Stuck;
        }

        if (_started && Data.Bot is { } bot && bot.EnableBot.Value)
        {
            bool publish = BotService.AutoPublishReport;
            Service.TryGet<BotService>()?.StopAndGenerateReport();
            BotService.AutoPublishReport = publish;
        }

        IsOver = true;
        if (Data.IsCreated)
        {
            Data.Debug.DisableSave = true;
        }
    }

    private BotRunLevelRecord? Record(int number)
    {
        int i = number - FromLevel;
        return i >= 0 && i < _levels.Length ? _levels[i] : null;
    }

    private static string? LevelName(int number)
    {
        string[]? names = Data.IsCreated ? Data.Configs.LevelConfig?.GetLevelsList() : null;
        if (names == null || names.Length == 0)
        {
            return null;
        }

        int index = Service.Get<LevelService>().GetLevelIndex(number, names.Length);
        return index >= 0 && index < names.Length ? names[index] : null;
    }

    private void OnFinished()
    {
        _finishRaised = true;

        // The program quits after this frame: the battle that stopping the bot let save again writes nothing either.
        Data.Debug.DisableSave = true;
        SaveReport();
    }

    /// <summary>Saves the stopped run's report (a run without records has none); the upload that follows is waited for.</summary>
    private void SaveReport()
    {
        if (BotReportBuilder.GenerateResultTable() is not { } report)
        {
            return;
        }

        try
        {
            ReportPath = BotService.SaveResult(report, FromLevel, ToLevel);
            EngineLog.Log("bot: report saved to " + ReportPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            ReportProblem = e.Message;
            ErrorLog.Write("BotCommandLineRun: the report cannot be saved: " + e.Message);
        }

        // Published right after this event, when stopping publishes at all; the answer arrives in a later frame.
        _awaitingPublish = BotService.AutoPublishReport && BotService.IsPublishingConfigured;
    }

    private void OnPublished(string? link)
    {
        _awaitingPublish = false;
        ReportLink = link;
    }

    private void OnLog(string message, string stackTrace, LogType type)
    {
        if (type is not (LogType.Error or LogType.Exception or LogType.Assert))
        {
            return;
        }

        ErrorCount++;
        if (_errorLines.Count < KeptErrorLines)
        {
            _errorLines.Add(type == LogType.Exception && stackTrace.Length > 0 ? message + "\n" + stackTrace : message);
        }
    }
}
