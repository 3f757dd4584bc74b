using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath;

namespace Client.Scripts.Korvath.Analytics;

/// <summary>Names of the places items come from, as analytics receives them.</summary>
public static class ItemsSourcesNames
{
    /// <summary>A reward collected from a field cell; the gold command's place when it is given none.</summary>
    public const string Cell = "cell";
}

/// <summary>The screen and element ids of the click and screen reports.</summary>
public static class AnalyticsUiConstants
{
    public const string MainScreen = "ui_main_screen";
    public const string BankBottomMenu = "ui_bank_down_menu";
    public const string LibraryEnter = "ui_library_enter";
    public const string FortuneWheel = "ui_roulette";
    public const string BankHammerPlus = "ui_bank_hammers_plus";
    public const string BankCrystalsPlus = "ui_bank_crystalls_plus";
}

/// <summary>One gold spend as the "gold_outcome" report receives it.</summary>
public readonly record struct GoldOutcomeReport(LargeNumber Remain, LargeNumber Difference, string ItemType, string ItemId, string ActionCoord);

/// <summary>One item gain as the item analytics receives it.</summary>
public readonly record struct ItemAnalyticsReport(
    string Id,
    int Amount,
    int Owned,
    int Level,
    string? Source,
    string ItemType,
    SourceType SourceType,
    string CardRarity);

/// <summary>
/// The level's analytics service, as far as the wallet commands, the level start and the stages need it: the item
/// report and the level, stage and area reports. The analytics work turns each report into the SDK's tracking call; until then a report
/// only reaches <see cref="ItemReported"/> or <see cref="LevelReported"/>.
/// </summary>
public sealed class AnalyticsService : IService
{
    public AnalyticsService()
    {
        Generator = new GeneratorAnalytics(Report);
        Heroes = new HeroAnalytics(Report);
    }

    /// <summary>Raised with every item report.</summary>
    public event Action<ItemAnalyticsReport>? ItemReported;

    /// <summary>Raised with every level, generator and area report.</summary>
    public event Action<LevelAnalyticsReport>? LevelReported;

    /// <summary>Raised with every engine exception report: its message and its JSON details.</summary>
    public event Action<string, string>? EngineExceptionReported;

    /// <summary>Raised with every click report's text: screen + ":" + element, or the element alone without a screen.</summary>
    public event Action<string>? ClickReported;

    /// <summary>Raised with every screen report.</summary>
    public event Action<string>? ScreenReported;

    /// <summary>Raised with every gold spend report.</summary>
    public event Action<GoldOutcomeReport>? GoldOutcomeReported;

    /// <summary>The generator reports.</summary>
    public GeneratorAnalytics Generator { get; }

    /// <summary>The hero reports.</summary>
    public HeroAnalytics Heroes { get; }

    public void Init()
    {
    }

    public void DeInit()
    {
    }

    /// <summary>
    /// The general analytics context that tag events carry beside their own members: the level being played. The
    /// analytics work adds its session members here.
    /// </summary>
    public Dictionary<string, object?> GetContextData() => new()
    {
        ["level"] = Client.Scripts.DataStorage.Data.IsCreated ? Client.Scripts.DataStorage.Data.Meta.CurrentLevel.Value : 0,
    };

    /// <summary>Reports an item gain: its id, the amount gained, the amount owned before, its level and where it came from.</summary>
    public void SendItemAnalytics(string id, int amount, int owned, int level, string? source, string itemType, SourceType sourceType, string cardRarity) =>
        ItemReported?.Invoke(new ItemAnalyticsReport(id, amount, owned, level, source, itemType, sourceType, cardRarity));

    /// <summary>Reports a handled fault of the engine side (a corrupted or oversize battle save) with its JSON details.</summary>
    public void SendEngineCustomException(string message, string details) => EngineExceptionReported?.Invoke(message, details);

    /// <summary>Reports a press on an interface element ("click").</summary>
    public void SendClick(string screen, string element) =>
        ClickReported?.Invoke(string.IsNullOrEmpty(screen) ? element : screen + ":" + element);

    /// <summary>Reports that a screen was opened.</summary>
    public void SendScreenEvent(string screenName) => ScreenReported?.Invoke(screenName);

    /// <summary>Reports gold spent ("gold_outcome"): what is left, what was spent, on what and where.</summary>
    public void SendOutcomeGold(LargeNumber remain, LargeNumber difference, string itemType, string itemId, string actionCoord) =>
        GoldOutcomeReported?.Invoke(new GoldOutcomeReport(remain, difference, itemType, itemId, actionCoord));

    /// <summary>Reports the start of the current level ("level_started").</summary>
    public void SendLevelStartedEvent() => Report(new LevelAnalyticsReport("level_started", default));

    /// <summary>Reports the completion of the current stage of the level ("level_completed").</summary>
    public void SendLevelCompleted() => Report(new LevelAnalyticsReport("level_completed", default));

    /// <summary>Reports the start of an area that began at <paramref name="start"/> ("area_started").</summary>
    public void SendAreaStartedEvent(DateTime start) => Report(new LevelAnalyticsReport("area_started", start));

    /// <summary>Reports the completion of an area that began at <paramref name="start"/> ("area_completed").</summary>
    public void SendAreaCompletedEvent(DateTime start) => Report(new LevelAnalyticsReport("area_completed", start));

    /// <summary>The battle camera's viewport point of the tile's centre on the ground as "x,y"; empty without a camera.</summary>
    public string GetFieldPointViewportPos(Halvorn.Engine.Vector2Int tile)
    {
        Halvorn.Engine.Camera? camera = Client.Scripts.DataStorage.Data.IsCreated ? Client.Scripts.DataStorage.Data.Battle.Empty.MainCamera : null;
        if (camera == null)
        {
            return string.Empty;
        }

        System.Numerics.Vector3 viewport = camera.WorldToViewportPoint(new System.Numerics.Vector3(tile.Y + 0.5f, 0f, tile.X + 0.5f));
        return viewport.X.ToString(System.Globalization.CultureInfo.CurrentCulture) + "," + viewport.Y.ToString(System.Globalization.CultureInfo.CurrentCulture);
    }

    private void Report(LevelAnalyticsReport report) => LevelReported?.Invoke(report);
}
