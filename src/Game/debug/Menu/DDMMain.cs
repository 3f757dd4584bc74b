using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Sdk;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Engine.UI;

namespace Client.Scripts.Korvath.DebugMenu;

/// <summary>
/// The debug menu's root on its own overlay canvas: the stack of pages (a covered page is only hidden, so it keeps its
/// state for Back), the battlefield's touches off while it exists, and a level restart on close when an entry asked
/// for one. Every page's Close closes the whole menu.
/// </summary>
public sealed partial class DDMMain : Behaviour, IDevelopmentOverlay
{
    /// <summary>The root page's title.</summary>
    public const string MainTitle = "Main menu";

    public Action? UpdateCallback;
    public Action? BackCallback;
    private readonly Stack<DDMPage> _pagesStack = new();
    private Action? _closeCallback;
    private DebugItemsConfig? _config;
    private DDMPage? _currentPage;
    private bool _isNeedRestart;
    private int[] _logTypeValues = Array.Empty<int>();
    private bool _closed;

    /// <summary>The page the main page opens from among its resource entries.</summary>
    public static DebugPageEntry SpawnPage { get; } = new(SpawnSubmenu.Title, SpawnSubmenu.Create, SpawnSubmenu.GenerateContent);

    /// <summary>The page entries near the end of the main page, in its order; "Hud Bonus" only while the HUD bonus is in use.</summary>
    public static IReadOnlyList<DebugPageEntry> PageEntries { get; } =
    [
        new(CheatsSubmenu.Title, CheatsSubmenu.Create, CheatsSubmenu.GenerateContent),
        new(BafferSubmenu.Title, BafferSubmenu.Create, BafferSubmenu.GenerateContent),
        new(HeroesSubmenu.Title, HeroesSubmenu.Create, HeroesSubmenu.GenerateContent),
        new(OffersSubmenu.Title, OffersSubmenu.Create, OffersSubmenu.GenerateContent),
        new(PerformanceSubmenu.Title, PerformanceSubmenu.Create, PerformanceSubmenu.GenerateContent),
        new(CardsSubmenu.Title, CardsSubmenu.Create, CardsSubmenu.GenerateContent),
        new(CloudSaveSubmenu.Title, CloudSaveSubmenu.Create, CloudSaveSubmenu.GenerateContent),
        new(PortalSubmenu.Title, PortalSubmenu.Create, PortalSubmenu.GenerateContent),
        new(FortuneWheelSubmenu.Title, FortuneWheelSubmenu.Create, FortuneWheelSubmenu.GenerateContent),
        new(ChestsSubmenu.Title, ChestsSubmenu.Create, ChestsSubmenu.GenerateContent),
        new(BotSubmenu.Title, BotSubmenu.Create, BotSubmenu.GenerateContent),
        new(RaceEventSubmenu.Title, RaceEventSubmenu.Create, RaceEventSubmenu.GenerateContent),
        new(HudBonusSubmenu.Title, HudBonusSubmenu.Create, HudBonusSubmenu.GenerateContent, HudBonusSubmenu.IsInUse),
        new(OfferGemsSubmenu.OneTimeOfferGemsTitle, OfferGemsSubmenu.Create, OfferGemsSubmenu.GenerateContent),
        new(BuildingsSubmenu.Title, BuildingsSubmenu.Create, BuildingsSubmenu.GenerateContent),
        new(GeneratorSubmenu.Title, GeneratorSubmenu.Create, GeneratorSubmenu.GenerateContent),
    ];

    /// <summary>Every page the main page opens, for opening one straight away by its title (<c>--debug-menu PAGE</c>).</summary>
    public static IReadOnlyList<DebugPageEntry> Pages { get; } = [SpawnPage, .. PageEntries];

    public DDMPage? CurrentPage => _currentPage;

    public int Depth => _pagesStack.Count + (_currentPage != null ? 1 : 0);

    public bool IsNeedRestart => _isNeedRestart;

    /// <summary>True from <see cref="Init"/> until the menu closes or goes with its scene.</summary>
    public bool IsOpen => _config != null && !_closed && this.IsAlive();

    public void Init(DebugItemsConfig config, Action? closeCallback)
    {
        ArgumentNullException.ThrowIfNull(config);
        _config = config;
        _closeCallback = closeCallback;
        _logTypeValues = LogTypeValues();
        Data.Battle.Empty.IsDisabledTouch = true;
        CreatePage(MainTitle, MainMenuContent, isRoot: true);
    }

    /// <summary>Opens a page over the current one (which is hidden, not destroyed) and fills it with <paramref name="contentGenerator"/>.</summary>
    public void CreatePage(string title, Action<DDMContext>? contentGenerator, bool isRoot)
    {
        if (_currentPage != null)
        {
            _pagesStack.Push(_currentPage);
            _currentPage.SceneObject.SetActive(false);
        }

        DebugItemsConfig config = _config ?? throw new InvalidOperationException("DDMMain.CreatePage before Init");
        _currentPage = DDMPage.Create(config, Transform, title, isRoot ? null : BackMenu, CloseMenu);
        var context = new DDMContext(this, _currentPage.ContentParent, config);
        if (contentGenerator == null)
        {
            return;
        }

        try
        {
            contentGenerator(context);
        }
        catch (Exception e)
        {
            // A page that fails to build stays open with what it made, and Back and Close still work.
            ErrorLog.Write("DDMMain.CreatePage: the page " + title + " failed to build: " + e.GetType().Name + ": " + e.Message);
        }
    }

    /// <summary>Opens the page of the main page titled <paramref name="title"/> (the main page itself needs nothing); false when there is none.</summary>
    public bool OpenPage(string title)
    {
        if (string.Equals(title, MainTitle, StringComparison.OrdinalIgnoreCase))
        {
            return true;
        }

        foreach (DebugPageEntry page in Pages)
        {
            if (string.Equals(page.Title, title, StringComparison.OrdinalIgnoreCase))
            {
                CreatePage(page.Title, page.Generate, isRoot: false);
                return true;
            }
        }

        return false;
    }

    public void BackMenu()
    {
        if (_pagesStack.Count == 0 || _currentPage == null)
        {
            return;
        }

        SceneObject.Destroy(_currentPage.SceneObject);
        _currentPage = _pagesStack.Pop();
        _currentPage.SceneObject.SetActive(true);
        Run(BackCallback, nameof(BackCallback));
    }

    public void CloseMenu()
    {
        if (_closed)
        {
            return;
        }

        _closed = true;
        if (_isNeedRestart)
        {
            // The battle's own restart tears the level down in order and reloads the game scene behind its fade.
            Service.Get<GlobalEventDispatcher>().Dispatch(new RestartBattleEvent());
        }

        Data.Battle.Empty.IsDisabledTouch = false;
        SceneObject.Destroy(SceneObject);
        Run(_closeCallback, "close callback");
    }

    public void SetRestart(bool restart) => _isNeedRestart = restart;

    /// <summary>The version text, with the remote segment when it is not 0 and "p" in the premium state.</summary>
    public static string GetAppVersion()
    {
        string version = Velbrin.RuntimeInfo.version;
        int segment = Velbrin.RemoteConfig.segment;
        if (segment != 0)
        {
            version += "." + segment.ToString(CultureInfo.InvariantCulture);
        }

        return Velbrin.IsPremium ? version + "p" : version;
    }

    public static string GetBuildVersion() => "Version : " + GetAppVersion();

    /// <summary>Asks the cheats for "Complete level" in the running battle.</summary>
    public static void UnlockNextLevel()
    {
        if (DebugRequests.New(Data.Battle.Pools.UnlockNextLevelCheatPool) is int request)
        {
            Data.Battle.Pools.UnlockNextLevelCheatPool.Get(request).Step = UnlockLevelCheatSteps.DestroyGatesUi;
        }
    }

    /// <summary>Asks the cheats for "Complete stage" in the running battle.</summary>
    public static void UnlockNextStage()
    {
        if (DebugRequests.New(Data.Battle.Pools.UnlockNextStageCheatPool) is int request)
        {
            Data.Battle.Pools.UnlockNextStageCheatPool.Get(request).Step = UnlockNextStageSteps.DestroyEverythnig;
        }
    }

    /// <summary>
    /// An amount typed with an optional suffix: <paramref name="match"/> is the number part found in
    /// <paramref name="text"/>; what is left once every copy of it is taken out, trimmed and lower-cased, is the suffix:
    /// k, m, b and t multiply by a thousand per step, anything else leaves the number as it is. A number part that does
    /// not parse gives 0.
    /// </summary>
    public static LargeNumber GetPriceFromString(string match, string text)
    {
        ArgumentNullException.ThrowIfNull(match);
        ArgumentNullException.ThrowIfNull(text);
        string suffix = match.Length > 0 ? text.Replace(match, string.Empty, StringComparison.Ordinal) : text;
        suffix = suffix.Trim().ToLowerInvariant();
        if (!double.TryParse(match, NumberStyles.Float, CultureInfo.CurrentCulture, out double value))
        {
            return LargeNumber.Zero;
        }

        var number = new LargeNumber(value);
        int thousands = suffix switch
        {
            "k" => 1,
            "m" => 2,
            "b" => 3,
            "t" => 4,
            _ => 0,
        };
        for (int i = 0; i < thousands; i++)
        {
            number *= 1000;
        }

        return number;
    }

    /// <summary>The values of <see cref="DebugLogType"/> as unsigned numbers ascending: "None" first, "All" last.</summary>
    public static int[] LogTypeValues() =>
        Enum.GetValues<DebugLogType>().Select(v => (int)v).Distinct().OrderBy(v => (uint)v).ToArray();

    protected override void Update() => Run(UpdateCallback, nameof(UpdateCallback));

    protected override void OnDestroy()
    {
        if (!_closed && _config != null)
        {
            // Gone with its scene (a restart or the end of the level) without a Close: the field takes touches again.
            _closed = true;
            Data.Battle.Empty.IsDisabledTouch = false;
            Run(_closeCallback, "close callback");
        }
    }

    private static void Run(Action? action, string what)
    {
        if (action == null)
        {
            return;
        }

        try
        {
            action();
        }
        catch (Exception e)
        {
            ErrorLog.Write("DDMMain: the " + what + " failed: " + e.GetType().Name + ": " + e.Message);
        }
    }
}

