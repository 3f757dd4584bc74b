/*
 * Answers most SDK calls with a fixed value or an empty body; only game configurations and texts
 * do real work. Configurations are made on demand and kept per type in the single instance. Both
 * text lookups go through Tables(), which ties one LocalisationTables to the engine current at the
 * call and replaces it when another engine takes over. No call order is needed, since Init changes
 * no state.
 */
using Halvorn.Engine;

namespace Halvorn.Platform.Sdk;

/// <summary>
/// The SDK before one is installed: never initialised, no adverts, texts from the English table of the running
/// engine's content (the key itself without an engine), tracking goes nowhere. The game's facade uses it until the
/// host installs the real SDK, so nothing the game asks early can fail.
/// </summary>
public sealed class NullVelbrinSdk : IVelbrinSdk
{
    /// <summary>
    /// Static fields are set in textual order, so the constructor runs while _runtimeInfo and
    /// _remoteConfig are still null; it must not read them.
    /// </summary>
    public static readonly NullVelbrinSdk Instance = new();

    private static readonly VelbrinRuntimeInfo _runtimeInfo = new("0.0.0");
    private static readonly VelbrinRemoteConfig _remoteConfig = new(0);
    /// <summary>
    /// Filled by GetGameConfig and never emptied, so a record and any change made to it last as
    /// long as this instance.
    /// </summary>
    private readonly Dictionary<Type, object> _configs = new();
    private readonly VelbrinConfig _config = new();
    private LocalisationTables? _tables;
    /// <summary>
    /// The engine _tables was made for; the two fields are set together.
    /// </summary>
    private Runtime? _tablesRuntime;

    private NullVelbrinSdk()
    {
    }

    public event Action<EInitState>? InitStateChanged
    {
        // The handler is dropped, not stored: the stage stays None, so there is no change to
        // raise, and this static instance keeps no subscriber alive.
        add
        {
        }

        remove
        {
        }
    }

    public bool IsInitialized => false;

    /// <summary>
    /// Agrees with GetInitState: None is 0 and Done is 6, so 0 / 6 = 0.
    /// </summary>
    public float InitializedProgress => 0f;

    public VelbrinRuntimeInfo RuntimeInfo => _runtimeInfo;

    public VelbrinRemoteConfig RemoteConfig => _remoteConfig;

    /// <summary>
    /// The same mutable record at each call; Init ignores its argument and does not replace it.
    /// </summary>
    public VelbrinConfig Config => _config;

    public bool IsPremium => false;

    public bool IsBannerHidden => false;

    public SceneObject? ConsentWindow => null;

    public void Init(VelbrinConfig config) => EngineLog.Warning("Velbrin.Init: no SDK is installed; nothing starts");

    public EInitState GetInitState() => EInitState.None;

    public T GetGameConfig<T>()
        where T : class, new()
    {
        if (!_configs.TryGetValue(typeof(T), out object? config))
        {
            // Runs once per type: a second call with the same T finds the stored object, so
            // callers share one record.
            config = new T();
            _configs[typeof(T)] = config;
        }

        return (T)config;
    }

    public bool IsInterstitialAvailable(string place, int countdown) => false;

    /// <summary>
    /// False tells the caller that onClose will not be called, so it must carry on by itself.
    /// </summary>
    public bool ShowInterstitial(string place, Action? onClose, int countdown) => false;

    public bool IsRewardedAvailable(string place) => false;

    public void ShowRewarded(string place, Action<bool>? onClose)
    {
    }

    public void HideBanner()
    {
    }

    public void EnablePremium()
    {
    }

    public bool ShowCustomRateAppPopup(int mode) => false;

    /// <summary>
    /// Without an engine the values are ignored and a null key gives the empty text.
    /// </summary>
    public string GetLocalizedString(string key, string? value1 = null, string? value2 = null, string? value3 = null, string? value4 = null, string? value5 = null) =>
        Tables() is { } tables ? tables.Get("en", key, value1, value2, value3, value4, value5) : key ?? string.Empty;

    public bool TryGetLocalizedString(string key, ReadOnlySpan<char> value1, Span<char> destination, out int written)
    {
        if (Tables() is { } tables)
        {
            return tables.TryGet("en", key, value1, destination, out written);
        }

        // Uses the same length test as the copy below, so both results agree: a key of 10
        // characters gives 0 and false for 8 places, 10 and true for 12.
        written = key.Length <= destination.Length ? key.Length : 0;
        return key.AsSpan().TryCopyTo(destination);
    }

    // No tables without an engine (the key is the text then).
    private LocalisationTables? Tables()
    {
        // Read at each call, because an engine may start or change between two lookups.
        Runtime? runtime = Runtime.Current;
        if (runtime == null)
        {
            return null;
        }

        // A new object also forgets which missing keys were reported, so they are logged again
        // under the new engine.
        if (_tables == null || !ReferenceEquals(runtime, _tablesRuntime))
        {
            // Each engine has its own content: the tables are read again for a new one.
            _tables = new LocalisationTables();
            _tablesRuntime = runtime;
        }

        return _tables;
    }

    /// <summary>
    /// Matches the "en" fixed in both text lookups; ChangeLanguage has no effect on either.
    /// </summary>
    public VelbrinLanguage GetCurrentLanguage() => VelbrinLanguage.English;

    public void ChangeLanguage(VelbrinLanguage language)
    {
    }

    public void RevokeGdprConsent()
    {
    }

    public GdprApplicability IsGdprApplicable() => GdprApplicability.NoAnswer;

    public void OpenSupportPage(string extra)
    {
    }

    public void OpenStorePage()
    {
    }

    public void SetCrashlyticsParam(string name, string value)
    {
    }

    public void TrackApplicationLoaded()
    {
    }

    public void TrackEvent(string eventName, string? text1 = null, string? text2 = null)
    {
    }

    public void TrackTagEvent(string eventName, string tag, int number1, int number2, string? text1, string? text2)
    {
    }

    /// <summary>
    /// The spans are neither read nor kept, so the caller may reuse its buffers at once.
    /// </summary>
    public void TrackTagEvent(string eventName, string tag, int number1, int number2, ReadOnlySpan<char> text1, ReadOnlySpan<char> text2)
    {
    }

    public void TrackTagEvent(string eventName, string tag, int number1, int number2, int number3, string? text1, string? text2)
    {
    }

    public void TrackTagEvent(string eventName, string tag, int number1, int number2, int number3, int number4, string? text1, string? text2)
    {
    }

    public void TrackLevelStarted(string tag, int level, int score, string? extra1, int number, string? extra2)
    {
    }

    public void TrackLevelCompleted(string tag, int level, int score, string? extra1, int number, string? extra2)
    {
    }

    public void TrackTutorialStep(string tutorialName, string stepName)
    {
    }

    public void TrackTutorialCompleted()
    {
    }

    public void TrackItem(string itemId, int ownedCount, Enum sourceType, IReadOnlyDictionary<string, object?>? customData)
    {
    }

    public void TrackItemLoss(string itemId, int ownedCount, Enum sourceType, IReadOnlyDictionary<string, object?>? customData)
    {
    }

    public void TrackScreen(string screenName)
    {
    }

    public void TrackInterstitialOffer(string place, string? extra)
    {
    }

    public void TrackRewardedOffer(string place, string? extra)
    {
    }

    public void TrackSoftIncome(int amount, int total, string place, string? extra)
    {
    }

    public void TrackSoftOutcome(int amount, int total, string place, string? extra)
    {
    }

    public void TrackHardIncome(int amount, int total, string place, string? extra)
    {
    }

    public void TrackHardOutcome(int amount, int total, string place, string? extra)
    {
    }
}
