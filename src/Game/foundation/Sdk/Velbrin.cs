using Client.Scripts.Korvath.Configs;
using Halvorn.Engine;
using Halvorn.Platform.Sdk;

namespace Client.Scripts.Korvath.Sdk;

/// <summary>
/// The game's only door to the publisher SDK. Every operation forwards its arguments unchanged to the installed SDK
/// and returns its result; the facade holds nothing else. Until the host installs an SDK (<see cref="Use"/>) it
/// forwards to <see cref="NullVelbrinSdk"/>: never initialised, no adverts, texts are their keys.
/// </summary>
/// <remarks>Main thread only; callbacks arrive on the main thread in a later frame step.</remarks>
public static class Velbrin
{
    private static IVelbrinSdk _sdk = NullVelbrinSdk.Instance;

    /// <summary>The installed SDK.</summary>
    public static IVelbrinSdk Sdk => _sdk;

    /// <summary>True once the SDK's start-up is done.</summary>
    public static bool IsInitialized => _sdk.IsInitialized;

    /// <summary>The start-up progress, 0 to 1; the version label is built from 0.4 on.</summary>
    public static float InitializedProgress => _sdk.InitializedProgress;

    /// <summary>The running application as the SDK reports it (its version text).</summary>
    public static VelbrinRuntimeInfo RuntimeInfo => _sdk.RuntimeInfo;

    /// <summary>The remote-configuration facts (the analytics segment number).</summary>
    public static VelbrinRemoteConfig RemoteConfig => _sdk.RemoteConfig;

    /// <summary>The start-up record the SDK was started with.</summary>
    public static VelbrinConfig Config => _sdk.Config;

    /// <summary>The game-configuration record; a record with the defaults until the remote one has arrived.</summary>
    public static VelbrinGameConfig GameConfig => _sdk.GetGameConfig<VelbrinGameConfig>();

    /// <summary>The SDK's consent window while it has one (active while it shows).</summary>
    public static SceneObject? ConsentWindow => _sdk.ConsentWindow;

    public static bool IsPremium => _sdk.IsPremium;

    /// <summary>
    /// Installs the SDK the game talks to (the host, at start-up; tests). From now on each time the SDK passes its
    /// remote-configuration stage the received game record becomes the configuration seam's record.
    /// </summary>
    public static void Use(IVelbrinSdk sdk)
    {
        ArgumentNullException.ThrowIfNull(sdk);
        _sdk.InitStateChanged -= OnInitStateChanged;
        _sdk = sdk;
        sdk.InitStateChanged += OnInitStateChanged;
        if (sdk.GetInitState() > EInitState.RemoteConfig)
        {
            RemoteConfigWrapper.RemoteConfig = GameConfig;
        }
    }

    /// <summary>Puts the stand-in back (tests); the configuration seam returns to the defaults.</summary>
    public static void Reset()
    {
        _sdk.InitStateChanged -= OnInitStateChanged;
        _sdk = NullVelbrinSdk.Instance;
        RemoteConfigWrapper.RemoteConfig = new VelbrinGameConfig();
    }

    public static void Init(VelbrinConfig config) => _sdk.Init(config);

    public static EInitState GetInitState() => _sdk.GetInitState();

    public static bool IsInterstitialAvailable(string place, int countdown = 0) => _sdk.IsInterstitialAvailable(place, countdown);

    public static bool ShowInterstitial(string place, Action? onClose, int countdown = 0) => _sdk.ShowInterstitial(place, onClose, countdown);

    public static bool IsRewardedAvailable(string place) => _sdk.IsRewardedAvailable(place);

    public static void ShowRewarded(string place, Action<bool>? onClose) => _sdk.ShowRewarded(place, onClose);

    public static void HideBanner() => _sdk.HideBanner();

    public static void EnablePremium() => _sdk.EnablePremium();

    public static bool ShowCustomRateAppPopup(int mode) => _sdk.ShowCustomRateAppPopup(mode);

    public static string GetLocalizedString(string key, string? value1 = null, string? value2 = null, string? value3 = null, string? value4 = null, string? value5 = null) =>
        _sdk.GetLocalizedString(key, value1, value2, value3, value4, value5);

    public static bool TryGetLocalizedString(string key, ReadOnlySpan<char> value1, Span<char> destination, out int written) =>
        _sdk.TryGetLocalizedString(key, value1, destination, out written);

    public static VelbrinLanguage GetCurrentLanguage() => _sdk.GetCurrentLanguage();

    public static void ChangeLanguage(VelbrinLanguage language) => _sdk.ChangeLanguage(language);

    public static void RevokeGdprConsent() => _sdk.RevokeGdprConsent();

    public static GdprApplicability IsGdprApplicable() => _sdk.IsGdprApplicable();

    public static void OpenSupportPage(string extra) => _sdk.OpenSupportPage(extra);

    public static void OpenStorePage() => _sdk.OpenStorePage();

    public static void SetCrashlyticsParam(string name, string value) => _sdk.SetCrashlyticsParam(name, value);

    public static void TrackApplicationLoaded() => _sdk.TrackApplicationLoaded();

    public static void TrackEvent(string eventName, string? text1 = null, string? text2 = null) => _sdk.TrackEvent(eventName, text1, text2);

    public static void TrackTagEvent(string eventName, string tag, int number1, int number2, string? text1, string? text2) =>
        _sdk.TrackTagEvent(eventName, tag, number1, number2, text1, text2);

    public static void TrackTagEvent(string eventName, string tag, int number1, int number2, ReadOnlySpan<char> text1, ReadOnlySpan<char> text2) =>
        _sdk.TrackTagEvent(eventName, tag, number1, number2, text1, text2);

    public static void TrackTagEvent(string eventName, string tag, int number1, int number2, int number3, string? text1, string? text2) =>
        _sdk.TrackTagEvent(eventName, tag, number1, number2, number3, text1, text2);

    public static void TrackTagEvent(string eventName, string tag, int number1, int number2, int number3, int number4, string? text1, string? text2) =>
        _sdk.TrackTagEvent(eventName, tag, number1, number2, number3, number4, text1, text2);

    public static void TrackLevelStarted(string tag, int level, int score, string? extra1, int number, string? extra2) =>
        _sdk.TrackLevelStarted(tag, level, score, extra1, number, extra2);

    public static void TrackLevelCompleted(string tag, int level, int score, string? extra1, int number, string? extra2) =>
        _sdk.TrackLevelCompleted(tag, level, score, extra1, number, extra2);

    public static void TrackTutorialStep(string tutorialName, string stepName) => _sdk.TrackTutorialStep(tutorialName, stepName);

    public static void TrackTutorialCompleted() => _sdk.TrackTutorialCompleted();

    public static void TrackItem(string itemId, int ownedCount, SourceType sourceType, IReadOnlyDictionary<string, object?>? customData) =>
        _sdk.TrackItem(itemId, ownedCount, sourceType, customData);

    public static void TrackItemLoss(string itemId, int ownedCount, SourceType sourceType, IReadOnlyDictionary<string, object?>? customData) =>
        _sdk.TrackItemLoss(itemId, ownedCount, sourceType, customData);

    public static void TrackScreen(string screenName) => _sdk.TrackScreen(screenName);

    public static void TrackInterstitialOffer(string place, string? extra) => _sdk.TrackInterstitialOffer(place, extra);

    public static void TrackRewardedOffer(string place, string? extra) => _sdk.TrackRewardedOffer(place, extra);

    public static void TrackSoftIncome(int amount, int total, string place, string? extra) => _sdk.TrackSoftIncome(amount, total, place, extra);

    public static void TrackSoftOutcome(int amount, int total, string place, string? extra) => _sdk.TrackSoftOutcome(amount, total, place, extra);

    public static void TrackHardIncome(int amount, int total, string place, string? extra) => _sdk.TrackHardIncome(amount, total, place, extra);

    public static void TrackHardOutcome(int amount, int total, string place, string? extra) => _sdk.TrackHardOutcome(amount, total, place, extra);

    private static void OnInitStateChanged(EInitState state)
    {
        if (state > EInitState.RemoteConfig)
        {
            RemoteConfigWrapper.RemoteConfig = GameConfig;
        }
    }
}

/// <summary>
/// The start-up hook with the application's constants for the SDK. <see cref="Init"/> starts the SDK once per
/// process, before the first scene loads. The app keys and secrets are deployment settings, never part of the source.
/// </summary>
public static class VelbrinApp
{
    public const string AppNameIos = "Halvorn";

    public const string AppBundleIos = "com.halvorn";

    public const string PromoKeyIos = "";

    public const string AdInterstitial = "ad_interstitial";

    public const string AdRewarded = "ad_rewarded";

    public static readonly bool NotificationsEnabled = true;

    /// <summary>Starts the SDK with a start-up record holding the constructor's defaults and <paramref name="appKey"/>.</summary>
    public static void Init(string appKey)
    {
        var config = new VelbrinConfig { appKey = appKey ?? string.Empty };
        Velbrin.Init(config);
    }
}
