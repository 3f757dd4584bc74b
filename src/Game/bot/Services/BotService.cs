using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Systems;
using Client.Scripts.Tools;
using Client.Scripts.Tools.PlayerPrefsWrapper;
using Client.Scripts.Tools.Services;
using Client.Scripts.Ui;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Platform.Http;
using Halvorn.Platform.Settings;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Client.Scripts.Korvath.Bot;

/// <summary>
/// Run control of the automatic player, a level service of the development composition: starts a run, restarts a
/// level when the bot is stuck, stops the run, and tells the bot's screen systems which panel is on top. A run is a
/// chain of ordinary level plays: the bot sets the current level and raises the game's own restart, and a won level
/// runs the normal win sequence. What survives from level to level lives in <c>Data.Bot</c> and in the statics here.
/// </summary>
public sealed class BotService : IService
{
    /// <summary>The folder under the data folder that keeps the saved reports.</summary>
    public const string ReportsFolder = "Assets/BotReports";

    /// <summary>The copy of the latest saved report, beside the others.</summary>
    public const string LastReportName = "last_report.txt";

    /// <summary>The header that carries the paste service's key.</summary>
    public const string PasteAuthHeader = "X-Auth-Token";

    /// <summary>How long the paste service keeps a report: a week, in minutes.</summary>
    public const int PasteExpireMinutes = 10080;

    private static PasteSettings _paste = new();

    private readonly List<IPanelController> _shownPanels = new();
    private readonly Action<CurrentLevelUpdatedEvent> _onLevelComplete;
    private readonly Action<IPanelController> _onPanelShown;
    private readonly Action<IPanelController> _onPanelHidden;
    private UiManager? _ui;
    private GlobalEventDispatcher? _events;

    public BotService()
    {
        _onLevelComplete = OnLevelComplete;
        _onPanelShown = OnPanelShown;
        _onPanelHidden = OnPanelHidden;
    }

    /// <summary>The panel that is now on top: raised on every show, and on every hide that leaves a panel open.</summary>
    public event Action<IPanelController>? ScreenShown;

    /// <summary>Raised when a run stops.</summary>
    public static event Action? BotHasFinished;

    /// <summary>Raised with the link of a published report, or null when publishing failed.</summary>
    public static event Action<string?>? ReportWasPublished;

    /// <summary>When true, stopping a run builds and publishes its report.</summary>
    public static bool AutoPublishReport { get; set; } = true;

    /// <summary>The shown panels the service saw, in the order they were shown and not yet hidden.</summary>
    public IReadOnlyList<IPanelController> ShownPanels => _shownPanels;

    private static BotData? Bot => Data.IsCreated ? Data.Bot : null;

    /// <summary>True when the deployment names a paste service (address and key) for the reports.</summary>
    public static bool IsPublishingConfigured => _paste.IsConfigured;

    /// <summary>The paste service that reports are published to (the deployment settings' "paste" section).</summary>
    public static void UsePasteService(PasteSettings paste) => _paste = paste ?? throw new ArgumentNullException(nameof(paste));

    /// <summary>Forgets the listeners of the run's events and publishes reports again (a new runtime in the same process).</summary>
    internal static void Forget()
    {
        BotHasFinished = null;
        ReportWasPublished = null;
        AutoPublishReport = true;
        _paste = new PasteSettings();
    }

    public void Init()
    {
        if (Bot is not { } bot || !bot.EnableBot.Value)
        {
            return;
        }

        Data.Debug.DisableTutorial.Value = true;
        _events = Service.Require<GlobalEventDispatcher>(nameof(BotService));
        _events?.AddListener(_onLevelComplete);
        _ui = Service.Require<UiManager>(nameof(BotService));
        if (_ui != null)
        {
            _ui.EventPanelShown += _onPanelShown;
            _ui.EventPanelHidden += _onPanelHidden;
        }
    }

    public void DeInit()
    {
        _events?.RemoveListener(_onLevelComplete);
        _events = null;
        if (_ui != null)
        {
            _ui.EventPanelShown -= _onPanelShown;
            _ui.EventPanelHidden -= _onPanelHidden;
            _ui = null;
        }

        _shownPanels.Clear();
    }

    /// <summary>
    /// Starts a run: resets progress when asked, fixes the level range against the level list, switches the bot on
    /// with a fresh run state, makes the start level the current one, stops the battle save and restarts the level.
    /// </summary>
    public static void StartBot()
    {
        if (Bot is not { } bot)
        {
            ErrorLog.Write("BotService.StartBot: the bot's settings do not exist; no run starts");
            return;
        }

        if (bot.ClearProgress.Value)
        {
            ClearProgress();
        }

        int levelsCount = Data.Configs.LevelConfig?.GetLevelsCount() ?? 0;
        if (bot.StartLevel.Value <= 0)
        {
            bot.StartLevel.Value = 1;
        }

        if (bot.EndLevel.Value < bot.StartLevel.Value)
        {
            bot.EndLevel.Value = levelsCount;
        }

        Application.RunInBackground = true;
        bot.EnableBot.Value = true;
        bot.ShortAttackPath = null;
        bot.LevelRetriesCount = 0;
        bot.LevelResults = null;
        bot.Events = new List<string>();
        int start = bot.StartLevel.Value;
        Data.Meta.CurrentLevelIndx.Value = Service.Get<LevelService>().GetLevelIndex(start, levelsCount);

        Data.Meta.CurrentLevel.Value = start;
        Data.Debug.DisableSave = true;
        RestartCurrentLevel();
    }

    /// <summary>Stops the run and, when <see cref="AutoPublishReport"/> is on, publishes its report.</summary>
    public void StopAndGenerateReport()
    {
        StopBot();
        BotHasFinished?.Invoke();
        if (AutoPublishReport && Bot is { } bot && BotReportBuilder.GenerateResultTable() is { } report)
        {
            PublishResult(report, bot.StartLevel.Value, bot.EndLevel.Value);
        }
    }

    /// <summary>Restores the normal game settings. The camera drag setting and the tutorial switch are left off.</summary>
    public void StopBot()
    {
        Time.TimeScale = 1f;
        ChangeBuildingProduceTimescale(1f);
        if (Bot is { } bot)
        {
            bot.EnableBot.Value = false;
            bot.CameraAutoDrag.Value = false;
        }

        Data.Debug.DisableTutorial.Value = false;
        Data.Debug.DisableSave = false;
        Application.RunInBackground = false;
    }

    /// <summary>
    /// The watchdog's report that the level makes no progress: a screenshot, then a restart of the level, or after
    /// <see cref="BotData.LevelMaxRetries"/> restarts the end of the run with a failure event.
    /// </summary>
    public void NotifyBotIsStuck()
    {
        if (Bot is not { } bot || !bot.EnableBot.Value)
        {
            return;
        }

        MakeStuckScreenshot();
        bot.LevelRetriesCount++;
        bot.Events ??= new List<string>();
        string number = Data.Meta.CurrentLevel.Value.ToString(CultureInfo.InvariantCulture);
        string name = Data.Battle.LoadedLevelName ?? string.Empty;
        if (bot.LevelRetriesCount > BotData.LevelMaxRetries)
        {
            bot.Events.Add(string.Format(CultureInfo.InvariantCulture, "Bot failed on level {0} {1} ", number, name));
            StopAndGenerateReport();
            return;
        }

        bot.Events.Add(string.Format(CultureInfo.InvariantCulture, "Bot got stuck on level {0} {1}, restarting", number, name));
        RestartCurrentLevel();
    }

    /// <summary>
    /// Makes every producing building's cycle follow <paramref name="timeScale"/>: its divider is set and a running
    /// cycle restarts now with the interval for the new speed.
    /// </summary>
    public static void ChangeBuildingProduceTimescale(float timeScale)
    {
        if (!Data.IsCreated || Data.Battle.Empty.World is not EcsWorld world || !world.IsAlive())
        {
            return;
        }

        Pools pools = Data.Battle.Pools;
        BuildingIncomeService income = Service.Get<BuildingIncomeService>();
        DateTime now = Service.Get<TimestampService>().GetGameTimestamp();
        foreach (int building in world.Filter<BuildingProduceSpeedComponent>().End())
        {
            pools.BuildingProduceSpeedPool.Get(building).TimestampDivider = timeScale;
            if (pools.BuildingProducePool.Has(building))
            {
                ref BuildingProduceComponent produce = ref pools.BuildingProducePool.Get(building);
                produce.StartProduceTimestamp = now;
                produce.ProduceInterval = BuildingIncomeSystem.ProduceInterval(building, income);
            }
        }
    }

    /// <summary>
    /// Publishes a finished report to the paste service of the deployment settings (its description names the
    /// platform, the game's version, the level range and the time) and returns at once; the upload ends with exactly
    /// one <see cref="ReportWasPublished"/>, carrying the paste's link or null. Without the service's address and key
    /// nothing leaves the machine: a warning is logged and publishing counts as failed.
    /// </summary>
    public static void PublishResult(string tableResult, int fromLevel, int toLevel)
    {
        ArgumentNullException.ThrowIfNull(tableResult);
        string description = string.Format(CultureInfo.CurrentCulture, "Result for {0} {1} levels {2} - {3} at {4}",
            RuntimeInformation.RuntimeIdentifier, VersionUtils.GetVersionName(), fromLevel, toLevel, DateTime.Now.ToString("t", CultureInfo.CurrentCulture));
        var request = new JObject
        {
            ["description"] = description,
            ["expire"] = PasteExpireMinutes,
            ["sections"] = new JArray(new JObject { ["contents"] = tableResult }),
        };
        _ = PublishResultAsync(request.ToString(Formatting.None));
    }

    /// <summary>
    /// Posts the upload request <paramref name="data"/> and, when the service answers with a link, puts the link on
    /// the clipboard. Its continuations run on the frame's thread, so listeners of <see cref="ReportWasPublished"/> may
    /// touch the interface. Failures are logged (the key never is) and nothing is retried.
    /// </summary>
    public static async Task PublishResultAsync(string data)
    {
        ArgumentNullException.ThrowIfNull(data);
        PasteSettings paste = _paste;
        if (!paste.IsConfigured)
        {
            EngineLog.Warning("BotService.PublishResult: paste service not configured");
            ReportWasPublished?.Invoke(null);
            return;
        }

        if (!paste.TryGetPastesAddress(out Uri? address, out string problem))
        {
            ErrorLog.Write("BotService.PublishResult: " + problem + "; the report is not posted");
            ReportWasPublished?.Invoke(null);
            return;
        }

        string? link = null;
        try
        {
            HttpPostAnswer answer = await new HttpPoster().PostAsync(address!, data, "application/json", [new(PasteAuthHeader, paste.AuthToken)]);
            if (answer.IsSuccess)
            {
                link = JObject.Parse(answer.Body)["link"]?.Value<string>() ?? throw new InvalidDataException("the answer has no \"link\"");
                Runtime.Current?.Clipboard.SetText(link);
            }
            else
            {
                ErrorLog.Write(string.Format(CultureInfo.InvariantCulture, "Request failed. Error status code: {0}.", answer.StatusCode));
            }
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException or JsonException or InvalidDataException or InvalidCastException or FormatException or ArgumentException)
        {
            ErrorLog.Write("Exception while uploading report to " + DeploymentSettings.Printable(address!.ToString()) + ": + " + e.Message);
        }

        ReportWasPublished?.Invoke(link);
    }

    /// <summary>
    /// Puts the report on the clipboard and writes it, UTF-8 without a byte-order mark, to
    /// "Assets/BotReports/bot_STRATEGY_FROM-TO_hh_mm.txt" under the data folder, then copies it to
    /// "Assets/BotReports/last_report.txt"; returns the file written. A failed write reaches the caller, and then no
    /// copy is made.
    /// </summary>
    public static string SaveResult(string tableResult, int fromLevel, int toLevel)
    {
        ArgumentNullException.ThrowIfNull(tableResult);
        Runtime.Current?.Clipboard.SetText(tableResult);
        string folder = Path.Combine(Application.PersistentDataPath, ReportsFolder);
        Directory.CreateDirectory(folder);
        string strategy = Bot?.MoveStrategy.Value.ToString() ?? WarriorMoveStrategy.Default.ToString();
        string path = Path.Combine(folder, string.Format(CultureInfo.InvariantCulture, "bot_{0}_{1}-{2}_{3:hh_mm}.txt", strategy, fromLevel, toLevel, DateTime.Now));
        File.WriteAllText(path, tableResult, new UTF8Encoding(false));
        File.Copy(path, Path.Combine(folder, LastReportName), overwrite: true);
        return path;
    }

    /// <summary>
    /// Replays the current level: the battle save goes, the level start date is cleared and the game's restart is
    /// raised, which ends the battle without raising the level and reloads the scene.
    /// </summary>
    internal static void RestartCurrentLevel()
    {
        Client.Scripts.Korvath.DebugMenu.DDMMain.DeleteBattleSave();
        Data.Battle.StartLevelDateTime.Clear();
        Service.Get<GlobalEventDispatcher>().Dispatch(new RestartBattleEvent());
    }

    /// <summary>
    /// Resets the meta progress for a run: the results, cards, offers, bank chest, wheel and heroes, every stored value
    /// re-read, the set-ups run again, no crystals, hammers or gold and no double income.
    /// </summary>
    internal static void ClearProgress()
    {
        if (Bot is { } bot)
        {
            bot.LevelResults = null;
        }

        OffersDataManager? offers = Service.Get<OffersService>().DataManager;
        Data.Meta.Cards.ClearData();
        offers?.ClearData();
        Data.Meta.BankFreeChest.ClearData();
        Data.Meta.FortuneWheel.ClearData();
        Data.Meta.Heroes.ClearData();
        PlayerPrefsRefresher.Instance.RefreshAll();
        Data.Meta.Cards.Setup();
        offers?.SetupData();
        Data.Meta.BankFreeChest.Setup();
        Data.Meta.Crystals.CrystalsCount.Value = 0;
        Data.Meta.HammersCount.Value = LargeNumber.Zero;
        Data.Battle.Empty.MoneyCount.Value = LargeNumber.Zero;
        Data.Meta.DoubleIncomeActiveUntil.Value = default;
    }

    /// <summary>
    /// Writes the frame of the battle camera, the world-space panels and the interface into
    /// "Logs/stuck_MM_dd_hh_mm_level_N.png" under the working folder.
    /// </summary>
    internal void MakeStuckScreenshot()
    {
        string name = string.Format(CultureInfo.InvariantCulture, "stuck_{0:MM_dd_hh_mm}_level_{1}.png", DateTime.Now, Data.Meta.CurrentLevel.Value);
        string path = Path.Combine("Logs", name);
        try
        {
            if (!BotScreenshot.Write(path))
            {
                ErrorLog.Write("BotService.MakeStuckScreenshot: nothing to capture");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            ErrorLog.Write("BotService.MakeStuckScreenshot: could not write " + path + ": " + e.Message);
        }
    }

    /// <summary>The current level was won: the retries start again.</summary>
    internal void OnLevelComplete(CurrentLevelUpdatedEvent levelUpdated)
    {
        if (Bot is { } bot)
        {
            bot.LevelRetriesCount = 0;
        }
    }

    internal void OnPanelShown(IPanelController panel)
    {
        _shownPanels.Add(panel);
        ScreenShown?.Invoke(panel);
    }

    internal void OnPanelHidden(IPanelController panel)
    {
        _shownPanels.Remove(panel);
        if (_shownPanels.Count > 0)
        {
            ScreenShown?.Invoke(_shownPanels[^1]);
        }
    }
}
