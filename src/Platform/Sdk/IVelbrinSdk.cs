using Halvorn.Engine;

namespace Halvorn.Platform.Sdk;

/// <summary>
/// The publisher's advertising and analytics SDK. Main thread only. Callbacks never run inside the call that caused
/// them: they come in a later platform step of the frame loop.
/// </summary>
public interface IVelbrinSdk
{
    /// <summary>Raised (in a platform step) each time the start-up reaches a new stage.</summary>
    event Action<EInitState>? InitStateChanged;

    /// <summary>True once the start-up is done.</summary>
    bool IsInitialized { get; }

    /// <summary>The start-up stage divided by the last one, 0 to 1.</summary>
    float InitializedProgress { get; }

    VelbrinRuntimeInfo RuntimeInfo { get; }

    VelbrinRemoteConfig RemoteConfig { get; }

    /// <summary>The start-up record given to <see cref="Init"/> (a default record before).</summary>
    VelbrinConfig Config { get; }

    /// <summary>True while the premium (no-adverts) state is on.</summary>
    bool IsPremium { get; }

    /// <summary>True once the banner has been hidden.</summary>
    bool IsBannerHidden { get; }

    /// <summary>The consent window's object while the SDK has one (null otherwise); active while it shows.</summary>
    SceneObject? ConsentWindow { get; }

    /// <summary>Starts the SDK, once; later calls are logged and ignored.</summary>
    void Init(VelbrinConfig config);

    EInitState GetInitState();

    /// <summary>
    /// The game-configuration record: a record with <typeparamref name="T"/>'s defaults until the remote
    /// configuration stage has passed, then the received record (the same object at every call).
    /// </summary>
    T GetGameConfig<T>()
        where T : class, new();

    bool IsInterstitialAvailable(string place, int countdown);

    /// <summary>True: the advert shows and <paramref name="onClose"/> is called once when it closes; false: never called.</summary>
    bool ShowInterstitial(string place, Action? onClose, int countdown);

    bool IsRewardedAvailable(string place);

    /// <summary><paramref name="onClose"/> is called once when the advert closes, with true when the reward was earned.</summary>
    void ShowRewarded(string place, Action<bool>? onClose);

    void HideBanner();

    void EnablePremium();

    /// <summary>Shows the SDK's own rate-app step.</summary>
    bool ShowCustomRateAppPopup(int mode);

    /// <summary>The text of a key in the current language with "{0}".."{4}" replaced by the values.</summary>
    string GetLocalizedString(string key, string? value1 = null, string? value2 = null, string? value3 = null, string? value4 = null, string? value5 = null);

    /// <summary>
    /// The text <see cref="GetLocalizedString"/> gives with one value, written into <paramref name="destination"/>
    /// without making a string; false, with nothing written, when it does not fit.
    /// </summary>
    bool TryGetLocalizedString(string key, ReadOnlySpan<char> value1, Span<char> destination, out int written);

    VelbrinLanguage GetCurrentLanguage();

    void ChangeLanguage(VelbrinLanguage language);

    void RevokeGdprConsent();

    GdprApplicability IsGdprApplicable();

    void OpenSupportPage(string extra);

    /// <summary>Opens the game's page in the app store (the deployment's store link), for the player to rate it.</summary>
    void OpenStorePage();

    void SetCrashlyticsParam(string name, string value);

    void TrackApplicationLoaded();

    void TrackEvent(string eventName, string? text1 = null, string? text2 = null);

    void TrackTagEvent(string eventName, string tag, int number1, int number2, string? text1, string? text2);

    /// <summary>The same call with its texts as characters (built in kept buffers), so that no string is made of them.</summary>
    void TrackTagEvent(string eventName, string tag, int number1, int number2, ReadOnlySpan<char> text1, ReadOnlySpan<char> text2);

    void TrackTagEvent(string eventName, string tag, int number1, int number2, int number3, string? text1, string? text2);

    void TrackTagEvent(string eventName, string tag, int number1, int number2, int number3, int number4, string? text1, string? text2);

    void TrackLevelStarted(string tag, int level, int score, string? extra1, int number, string? extra2);

    void TrackLevelCompleted(string tag, int level, int score, string? extra1, int number, string? extra2);

    void TrackTutorialStep(string tutorialName, string stepName);

    void TrackTutorialCompleted();

    void TrackItem(string itemId, int ownedCount, Enum sourceType, IReadOnlyDictionary<string, object?>? customData);

    void TrackItemLoss(string itemId, int ownedCount, Enum sourceType, IReadOnlyDictionary<string, object?>? customData);

    void TrackScreen(string screenName);

    void TrackInterstitialOffer(string place, string? extra);

    void TrackRewardedOffer(string place, string? extra);

    void TrackSoftIncome(int amount, int total, string place, string? extra);

    void TrackSoftOutcome(int amount, int total, string place, string? extra);

    void TrackHardIncome(int amount, int total, string place, string? extra);

    void TrackHardOutcome(int amount, int total, string place, string? extra);
}
