/*
 * Drives a start-up state machine from a per-frame hook and answers the game's requests for
 * configuration, texts, premium, consent and links. The constructor reads the settings, picks the
 * language and adds the hooks; Init arms the stages, and from then on each Tick may advance them.
 * Reaching a stage can switch GetGameConfig from defaults to the content's record, or show the
 * consent window, which halts the stages until a button calls AnswerConsent. Premium, language and
 * consent answers are kept in the runtime's store, the rest of the state in fields.
 */
using Halvorn.Engine;
using Halvorn.Engine.UI;
using Halvorn.Platform.Analytics;
using Halvorn.Platform.Settings;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Halvorn.Platform.Sdk;

/// <summary>
/// The publisher SDK on the desktop: the start-up stages paced by frames, the game record from the local content,
/// adverts simulated on a modal panel (or answered at once), texts from the content's tables, tracking calls written
/// to an analytics sink, and premium, banner, consent, rate-app and support steps kept and logged. Nothing goes over
/// the network.
/// </summary>
/// <remarks>
/// The SDK ticks in the platform step of every frame (<see cref="FramePhase.Platform"/>) and flushes its sink at the
/// end of the frame. Callbacks (advert closed, stage reached) are delivered in a platform step after the call that
/// caused them, never inside it. Main thread only.
/// </remarks>
public sealed partial class DesktopVelbrinSdk : IVelbrinSdk, IDisposable
{
    /// <summary>The SDK's own store key of the premium state (not part of the game's cloud copy).</summary>
    public const string PremiumKey = "Velbrin.Premium";

    /// <summary>The SDK's own store key of the language the player chose.</summary>
    public const string LanguageKey = "Velbrin.Language";

    /// <summary>The SDK's own store key of the consent answer (1 given, 0 refused).</summary>
    public const string ConsentKey = "Velbrin.Consent";

    public const string GameConfigPath = "Configs/default_velbrin_configs";

    public const string GameConfigObject = "game_settings";

    public const string ConsentPanelTemplate = "Templates/Sdk/ConsentPanel";

    public const string RatePanelTemplate = "Templates/Sdk/RatePanel";

    /// <summary>
    /// Divisor of InitializedProgress and the end of the stage walk, which goes up by one at a
    /// time; Done must therefore stay the highest stage.
    /// </summary>
    private const int _lastStage = (int)EInitState.Done;

    private readonly Runtime _runtime;
    private readonly SdkSettings _sdkSettings;
    private readonly AdsSettings _adsSettings;
    private readonly LinksSettings _links;
    private readonly IAnalyticsSink _sink;
    private readonly LocalisationTables _tables = new();
    private readonly SdkOverlay _overlay;
    /// <summary>
    /// Two caches, one for each side of the switch in _remoteConfigReady, so that a default handed
    /// out early is not returned once the record can be read.
    /// </summary>
    private readonly Dictionary<Type, object> _defaultConfigs = new();
    private readonly Dictionary<Type, object> _receivedConfigs = new();
    /// <summary>
    /// Both delegates are kept so that Dispose gives RemoveHook the same instances that AddHook
    /// received.
    /// </summary>
    private readonly Action _tick;
    private readonly Action _flush;
    private readonly VelbrinRuntimeInfo _runtimeInfo;
    private readonly VelbrinRemoteConfig _remoteConfig;

    private VelbrinConfig _config = new();
    private bool _initCalled;
    private EInitState _state = EInitState.None;
    /// <summary>
    /// Ticks counted since the last stage change; it stands still while the consent window shows.
    /// </summary>
    private int _framesInStage;
    /// <summary>
    /// Goes from false to true once, when the stage after RemoteConfig is reached, and is not
    /// reset.
    /// </summary>
    private bool _remoteConfigReady;
    private SceneObject? _consentPanel;
    /// <summary>
    /// While true, AdvanceStages returns at once, so start-up waits for the player's answer.
    /// </summary>
    private bool _consentShowing;
    private SceneObject? _ratePanel;
    private bool _bannerHidden;
    private VelbrinLanguage _language;
    private bool _disposed;

    public DesktopVelbrinSdk(Runtime runtime, DeploymentSettings settings, IAnalyticsSink sink)
    {
        _runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
        ArgumentNullException.ThrowIfNull(settings);
        _sink = sink ?? throw new ArgumentNullException(nameof(sink));
        _sdkSettings = settings.Sdk;
        _adsSettings = settings.Ads;
        _links = settings.Links;
        _overlay = new SdkOverlay(runtime);
        _runtimeInfo = new VelbrinRuntimeInfo(runtime.Version);
        _remoteConfig = new VelbrinRemoteConfig(_sdkSettings.Segment);
        AdsMode = _adsSettings.Mode;
        InterstitialAvailable = _adsSettings.InterstitialAvailable;
        RewardedAvailable = _adsSettings.RewardedAvailable;
        // Copied into the SDK's own set, so SetPlacementAvailable changes that set and leaves the
        // settings as they were.
        foreach (string place in _adsSettings.UnavailablePlacements)
        {
            _unavailablePlacements.Add(place);
        }

        // Needs _runtime and _sdkSettings, so it must come after both are assigned.
        _language = ChooseLanguage();
        _tick = Tick;
        _flush = _sink.Flush;
        // The hooks are added last, when the fields that Tick uses are set.
        runtime.AddHook(FramePhase.Platform, _tick);
        runtime.AddHook(FramePhase.EndOfFrame, _flush);
    }

    /// <summary>
    /// Raised in the platform step, once for each stage reached; with no frames per stage, one step
    /// can raise it several times in a row.
    /// </summary>
    public event Action<EInitState>? InitStateChanged;

    public bool IsInitialized => _state == EInitState.Done;

    /// <summary>
    /// The float cast matters: an integer division would give 0 at each stage before Done.
    /// </summary>
    public float InitializedProgress => (int)_state / (float)_lastStage;

    public VelbrinRuntimeInfo RuntimeInfo => _runtimeInfo;

    public VelbrinRemoteConfig RemoteConfig => _remoteConfig;

    public VelbrinConfig Config => _config;

    /// <summary>
    /// Read from the store on each call, so EnablePremium takes effect at once; a missing key
    /// counts as not premium.
    /// </summary>
    public bool IsPremium => _runtime.Store.GetInt(PremiumKey, 0) == 1;

    public bool IsBannerHidden => _bannerHidden;

    /// <summary>
    /// Gives the window even while it is inactive, and null when it was not made or has been
    /// destroyed.
    /// </summary>
    public SceneObject? ConsentWindow => _consentPanel != null && _consentPanel.IsAlive() ? _consentPanel : null;

    /// <summary>The analytics sink the tracking calls go to.</summary>
    public IAnalyticsSink Sink => _sink;

    /// <summary>
    /// Starts the stage count but reaches no stage itself; that happens in Tick. The first valid
    /// call wins, and a null config throws before anything is changed.
    /// </summary>
    public void Init(VelbrinConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        if (_initCalled)
        {
            EngineLog.Warning("Velbrin.Init: already started; the call is ignored");
            return;
        }

        _initCalled = true;
        _config = config;
        _framesInStage = 0;
        if (config.appKey.Length == 0)
        {
            EngineLog.Log("Velbrin.Init: no app key is configured (sdk.appKey); running without the publisher's services");
        }

        string hold = _sdkSettings.HoldAtStage is int h ? ((EInitState)h).ToString() : "none";
        EngineLog.Log("Velbrin.Init: app key " + DeploymentSettings.Mask(config.appKey) + ", " + _sdkSettings.FramesPerStage + " frames per stage, hold at " + hold + ", consent window " + (_sdkSettings.ConsentWindow ? "on" : "off"));
        if (_sdkSettings.ConsentWindow)
        {
            // Made now, inactive, so a scene can find the window before it shows.
            _consentPanel = _overlay.CreatePanel(ConsentPanelTemplate);
            // If the template gives no panel, the field stays null and OnStageReached passes the
            // consent stage without asking.
            if (_consentPanel != null)
            {
                WireConsentPanel(_consentPanel);
            }
        }
    }

    public EInitState GetInitState() => _state;

    /// <summary>
    /// Returns one shared instance per type on each side of the switch, so a change made by one
    /// caller is seen by the others. A caller that took a config before the record was ready holds
    /// the defaults and must ask again afterwards.
    /// </summary>
    public T GetGameConfig<T>()
        where T : class, new()
    {
        Dictionary<Type, object> cache = _remoteConfigReady ? _receivedConfigs : _defaultConfigs;
        if (cache.TryGetValue(typeof(T), out object? cached))
        {
            return (T)cached;
        }

        T config = _remoteConfigReady ? ReadGameConfig<T>() : new T();
        // Defaults returned after a failed read are cached too, so the read and its error are not
        // repeated for that type.
        cache[typeof(T)] = config;
        return config;
    }

    public void HideBanner()
    {
        if (!_bannerHidden)
        {
            _bannerHidden = true;
            EngineLog.Log("Velbrin.HideBanner: the banner is hidden");
        }
    }

    public void EnablePremium()
    {
        _runtime.Store.SetInt(PremiumKey, 1);
        EngineLog.Log("Velbrin.EnablePremium: premium is on");
    }

    /// <summary>
    /// True means that the panel is shown, not that the player rated; false means that the panel
    /// could not be made.
    /// </summary>
    public bool ShowCustomRateAppPopup(int mode)
    {
        // The panel is reused while it lives. Wiring belongs to creation alone, since wiring the
        // same panel again would add second click handlers.
        if (_ratePanel == null || !_ratePanel.IsAlive())
        {
            _ratePanel = _overlay.CreatePanel(RatePanelTemplate);
            if (_ratePanel == null)
            {
                return false;
            }

            WireRatePanel(_ratePanel);
        }

        _ratePanel.Transform.SetAsLastSibling();
        _ratePanel.SetActive(true);
        EngineLog.Log("Velbrin.ShowCustomRateAppPopup: shown");
        return true;
    }

    /// <summary>
    /// The language is looked up on each call, so after ChangeLanguage new requests use the new
    /// table while texts already fetched stay as they are.
    /// </summary>
    public string GetLocalizedString(string key, string? value1 = null, string? value2 = null, string? value3 = null, string? value4 = null, string? value5 = null) =>
        _tables.Get(VelbrinLanguages.CodeOf(_language), key, value1, value2, value3, value4, value5);

    public bool TryGetLocalizedString(string key, ReadOnlySpan<char> value1, Span<char> destination, out int written) =>
        _tables.TryGet(VelbrinLanguages.CodeOf(_language), key, value1, destination, out written);

    public VelbrinLanguage GetCurrentLanguage() => _language;

    public void ChangeLanguage(VelbrinLanguage language)
    {
        // An enum can carry any number through a cast, so the value is checked before it reaches
        // the field or the store.
        if (!VelbrinLanguages.IsKnown(language))
        {
            EngineLog.Error("Velbrin.ChangeLanguage: unknown language " + (int)language + "; the language stays " + _language);
            return;
        }

        _language = language;
        // The field serves this instance; the stored number is what ChooseLanguage finds when the
        // next one is constructed.
        _runtime.Store.SetInt(LanguageKey, (int)language);
        EngineLog.Log("Velbrin.ChangeLanguage: " + language);
    }

    public void RevokeGdprConsent() => EngineLog.Log("Velbrin.RevokeGdprConsent");

    /// <summary>
    /// Follows the consent window setting alone; the player's stored answer plays no part.
    /// </summary>
    public GdprApplicability IsGdprApplicable() => _sdkSettings.ConsentWindow ? GdprApplicability.Yes : GdprApplicability.NoAnswer;

    public void OpenSupportPage(string extra) => OpenLink(_links.Support, "support page");

    public void OpenStorePage() => OpenLink(_links.StorePage, "store page");

    public void SetCrashlyticsParam(string name, string value) => EngineLog.Log("Velbrin.SetCrashlyticsParam: " + name);

    /// <summary>
    /// Removes the hooks first, then flushes once more for calls tracked since the last end of
    /// frame. The sink came from the caller and is not disposed here. A second call does nothing.
    /// </summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _runtime.RemoveHook(FramePhase.Platform, _tick);
        _runtime.RemoveHook(FramePhase.EndOfFrame, _flush);
        _sink.Flush();
    }

    /// <summary>The platform step: start-up stages, the advert countdown, then the closes that are due.</summary>
    private void Tick()
    {
        AdvanceStages();
        // An advert answered at once from a stage handler is stamped with this frame, and
        // TickAdverts delivers only closes from earlier frames, so its callback waits for the next
        // step.
        TickAdverts();
    }

    /// <summary>
    /// Moves at most one stage per tick when FramesPerStage is positive: with 3, two ticks only
    /// count and the third steps and resets the count. With 0, a single tick runs through the
    /// stages until Done, the hold stage or the consent window stops it.
    /// </summary>
    private void AdvanceStages()
    {
        if (!_initCalled || _state == EInitState.Done || _consentShowing)
        {
            return;
        }

        _framesInStage++;
        int perStage = _sdkSettings.FramesPerStage;
        while (_state < EInitState.Done)
        {
            // Tested before the step, so the state comes to rest on the hold stage itself and does
            // not pass it.
            if (_sdkSettings.HoldAtStage is int hold && (int)_state >= hold)
            {
                return;
            }

            if (perStage > 0 && _framesInStage < perStage)
            {
                return;
            }

            _framesInStage = 0;
            _state++;
            OnStageReached();
            // The consent window ends the loop even with 0 frames per stage; otherwise the stages
            // after it would be reached before the player answers.
            if (_consentShowing || perStage > 0)
            {
                return;
            }
        }
    }

    private void OnStageReached()
    {
        // The comparison is strict: during RemoteConfig itself the defaults still apply. The flag
        // is set before the event below, so a handler of the following stage already gets the
        // record.
        if (_state > EInitState.RemoteConfig && !_remoteConfigReady)
        {
            _remoteConfigReady = true;
        }

        // The fallback −1 stands for never answered; a stored 0 or 1 skips the window, so a
        // refusal is not asked about again.
        if (_state == EInitState.Consent && _consentPanel != null && _runtime.Store.GetInt(ConsentKey, -1) < 0)
        {
            _consentShowing = true;
            _consentPanel.Transform.SetAsLastSibling();
            _consentPanel.SetActive(true);
            EngineLog.Log("Velbrin: the consent window is showing");
        }

        if (_state == EInitState.Done)
        {
            EngineLog.Log("Velbrin: initialised");
        }

        Action<EInitState>? handler = InitStateChanged;
        if (handler != null)
        {
            // A handler's exception is logged here and does not reach Tick, so the stage walk and
            // the advert step go on.
            try
            {
                handler(_state);
            }
            catch (Exception e)
            {
                EngineLog.Exception("Velbrin.InitStateChanged", e);
            }
        }
    }

    /// <summary>
    /// Falls back to a new T when the asset is missing, when the JSON has the wrong shape, and when
    /// parsing or conversion throws a JsonException; other exceptions reach the caller of
    /// GetGameConfig.
    /// </summary>
    private T ReadGameConfig<T>()
        where T : class, new()
    {
        TextAsset? asset = _runtime.Resources.Load<TextAsset>(GameConfigPath);
        if (asset == null)
        {
            EngineLog.Error("Velbrin: the game record " + GameConfigPath + " is missing; the defaults apply");
            return new T();
        }

        try
        {
            // Without DateParseHandling.None the reader would turn strings that look like dates
            // into date values. Nesting deeper than MaxDepth throws a JsonException, which is
            // caught below.
            using var reader = new JsonTextReader(new StringReader(asset.Text)) { MaxDepth = EngineJson.MaxDepth, DateParseHandling = DateParseHandling.None };
            if (JToken.ReadFrom(reader) is not JObject root || root[GameConfigObject] is not JObject record)
            {
                EngineLog.Error("Velbrin: " + GameConfigPath + " has no object \"" + GameConfigObject + "\"; the defaults apply");
                return new T();
            }

            return record.ToObject<T>(EngineJson.CreateSerializer()) ?? new T();
        }
        catch (JsonException e)
        {
            EngineLog.Error("Velbrin: cannot read " + GameConfigPath + ": " + e.Message + "; the defaults apply");
            return new T();
        }
    }

    /// <summary>
    /// The player's stored choice comes first, then the setting, then English. A choice made from
    /// the setting is not stored, so the setting keeps its effect until ChangeLanguage is called.
    /// </summary>
    private VelbrinLanguage ChooseLanguage()
    {
        int stored = _runtime.Store.GetInt(LanguageKey, 0);
        // 0 is the fallback for a missing key, so it counts as no choice; a stored number that is
        // no longer a known language is passed over as well.
        if (stored != 0 && VelbrinLanguages.IsKnown((VelbrinLanguage)stored))
        {
            return (VelbrinLanguage)stored;
        }

        if (VelbrinLanguages.TryParse(_sdkSettings.Language, out VelbrinLanguage language))
        {
            return language;
        }

        EngineLog.Warning("Velbrin: unknown language setting sdk.language; English is used");
        return VelbrinLanguage.English;
    }

    private void WireConsentPanel(SceneObject panel)
    {
        SdkOverlay.SetText(panel, "Window/Title", "Your privacy");
        SdkOverlay.SetText(panel, "Window/Message", "Halvorn keeps its analytics on this computer. Do you agree to their use for improving the game?");
        Button? accept = SdkOverlay.FindButton(panel, "Window/AcceptButton");
        Button? decline = SdkOverlay.FindButton(panel, "Window/DeclineButton");
        SdkOverlay.SetText(panel, "Window/AcceptButton/Caption", "Accept");
        SdkOverlay.SetText(panel, "Window/DeclineButton/Caption", "Decline");
        if (accept != null)
        {
            accept.Clicked += () => AnswerConsent(true);
        }

        if (decline != null)
        {
            decline.Clicked += () => AnswerConsent(false);
        }
    }

    /// <summary>
    /// The guard lets one answer through per showing: a second click finds the flag cleared and
    /// changes nothing.
    /// </summary>
    private void AnswerConsent(bool given)
    {
        if (!_consentShowing)
        {
            return;
        }

        _runtime.Store.SetInt(ConsentKey, given ? 1 : 0);
        // Clearing the flag is what restarts the stages. The count is 0 at that point, so with 3
        // frames per stage the next stage comes on the third tick after the answer.
        _consentShowing = false;
        _consentPanel?.SetActive(false);
        EngineLog.Log("Velbrin: consent " + (given ? "given" : "refused"));
    }

    private void WireRatePanel(SceneObject panel)
    {
        SdkOverlay.SetText(panel, "Window/Title", "Rate Halvorn");
        SdkOverlay.SetText(panel, "Window/Message", "Enjoying Halvorn? A rating on the store page helps us a lot.");
        SdkOverlay.SetText(panel, "Window/LaterButton/Caption", "Later");
        SdkOverlay.SetText(panel, "Window/RateButton/Caption", "Rate");
        Button? later = SdkOverlay.FindButton(panel, "Window/LaterButton");
        Button? rate = SdkOverlay.FindButton(panel, "Window/RateButton");
        if (later != null)
        {
            // The handlers hold the panel they were wired to, not the _ratePanel field, so they
            // hide the right one even after a new panel is made.
            later.Clicked += () =>
            {
                panel.SetActive(false);
                EngineLog.Log("Velbrin: rate app later");
            };
        }

        if (rate != null)
        {
            rate.Clicked += () =>
            {
                panel.SetActive(false);
                OpenLink(_links.StorePage, "store page");
            };
        }
    }

    /// <summary>Opens a configured link in the browser when the deployment allows it, otherwise logs it.</summary>
    private void OpenLink(string link, string what)
    {
        if (link.Length == 0)
        {
            EngineLog.Log("Velbrin: no " + what + " link is configured");
            return;
        }

        // Refuses relative text such as "help/page" and schemes such as mailto. It runs before the
        // OpenInBrowser test, so a malformed link is reported even where links are not opened.
        if (!Uri.TryCreate(link, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            EngineLog.Error("Velbrin: the " + what + " link is not an http or https address; nothing is opened");
            return;
        }

        if (!_links.OpenInBrowser)
        {
            EngineLog.Log("Velbrin: " + what + " " + uri + " (not opened: links.openInBrowser is off)");
            return;
        }

        _runtime.UrlOpener.Open(uri);
    }
}
