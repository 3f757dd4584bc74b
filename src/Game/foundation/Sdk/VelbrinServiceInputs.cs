using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Tools.PlayerPrefsWrapper;
using Client.Scripts.Ui;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Services;

/// <summary>
/// What the SDK gateway reads and writes of the game's live state, until the subsystems that own it exist. Each
/// member names the place it becomes; owners assign their reader here at start-up (or the member is rewritten to
/// read them directly), and the gateway needs no change. The stand-ins read and write the persistent values' store
/// keys in their stored forms.
/// </summary>
/// <remarks>Main thread only. Tests assign readers and call <see cref="Reset"/> afterwards.</remarks>
public static class VelbrinServiceInputs
{
    public const string IsRatePopupShownKey = "Meta.IsRatePopupShown";
    public const string InterstitialNumberKey = "Meta.InterstitialNumber";
    public const string CompletedTutorialsKey = "Meta.CompetedTutorials";
    public const string IsPremiumKey = "Settings.IsPremium";
    public const string NoRewardsKey = "DebugData.NoRewards";

    /// <summary>The player's level number: <c>Data.Meta.CurrentLevel</c>.</summary>
    public static Func<int> CurrentLevel { get; set; } = DefaultCurrentLevel;

    /// <summary>The rate-us popup has been shown: <c>Data.Meta.IsRatePopupShown</c>.</summary>
    public static Func<bool> IsRatePopupShown { get; set; } = DefaultIsRatePopupShown;

    /// <summary>Stores that the rate-us popup has been shown: <c>Data.Meta.IsRatePopupShown</c>.</summary>
    public static Action<bool> SetRatePopupShown { get; set; } = DefaultSetRatePopupShown;

    /// <summary>Adds one to the interstitial count: <c>Data.Meta.InterstitialNumber</c>.</summary>
    public static Action AddInterstitial { get; set; } = DefaultAddInterstitial;

    /// <summary>A tutorial is in the completed list: <c>Data.Meta.CompletedTutorials</c>.</summary>
    public static Func<string, bool> IsTutorialCompleted { get; set; } = DefaultIsTutorialCompleted;

    /// <summary>The premium (no-adverts) state: <c>Data.Settings.IsPremium</c>.</summary>
    public static Func<bool> IsPremium { get; set; } = DefaultIsPremium;

    /// <summary>The debug switch that grants rewarded adverts without showing them: <c>Data.Debug.NoRewards</c>.</summary>
    public static Func<bool> NoRewards { get; set; } = DefaultNoRewards;

    /// <summary>An entity of the battle world carries the tutorial's interstitial block (tutorial subsystem).</summary>
    public static Func<bool> TutorialDisablesInterstitials { get; set; } = DefaultFalse;

    /// <summary>An offer is active: <c>OffersService.DataManager.IsActiveOffer</c>.</summary>
    public static Func<string, bool> IsOfferActive { get; set; } = DefaultIsOfferActive;

    /// <summary>The battle world that holds the delayed interstitial requests: <c>Data.Battle.Empty.World</c>.</summary>
    public static Func<EcsWorld?> BattleWorld { get; set; } = DefaultBattleWorld;

    /// <summary>Reports an interstitial offer: <c>AnalyticsService</c> (meanwhile the SDK's call directly).</summary>
    public static Action<string> TrackInterstitialOffer { get; set; } = DefaultTrackInterstitialOffer;

    /// <summary>
    /// Shows the panel "AdsPopup" and hands it the placement and close callback: <c>InterstitialPopup.Setup</c>.
    /// Meanwhile the panel is shown through the panel manager (which rejects the name while it is unmapped).
    /// </summary>
    public static Action<string, Action?> ShowAdsPopup { get; set; } = DefaultShowAdsPopup;

    /// <summary>Shows the panel "RateUsPopup" and sets it up: <c>RateUsPopup.Setup</c>.</summary>
    public static Action ShowRateUsPopup { get; set; } = DefaultShowRateUsPopup;

    /// <summary>Puts every reader back to its stand-in.</summary>
    public static void Reset()
    {
        CurrentLevel = DefaultCurrentLevel;
        IsRatePopupShown = DefaultIsRatePopupShown;
        SetRatePopupShown = DefaultSetRatePopupShown;
        AddInterstitial = DefaultAddInterstitial;
        IsTutorialCompleted = DefaultIsTutorialCompleted;
        IsPremium = DefaultIsPremium;
        NoRewards = DefaultNoRewards;
        TutorialDisablesInterstitials = DefaultFalse;
        IsOfferActive = DefaultIsOfferActive;
        BattleWorld = DefaultBattleWorld;
        TrackInterstitialOffer = DefaultTrackInterstitialOffer;
        ShowAdsPopup = DefaultShowAdsPopup;
        ShowRateUsPopup = DefaultShowRateUsPopup;
    }

    private static int DefaultCurrentLevel() => Data.IsCreated ? Data.Meta.CurrentLevel.Value : 1;

    // With the player-data container the live values are read and written, so their caches never go stale; before
    // it exists (tools, early tests) the store keys are used in the same stored forms.
    private static bool DefaultIsRatePopupShown() =>
        Data.IsCreated ? Data.Meta.IsRatePopupShown.Value : PlayerPrefs.GetInt(IsRatePopupShownKey, 0) == 1;

    private static void DefaultSetRatePopupShown(bool shown)
    {
        if (Data.IsCreated)
        {
            Data.Meta.IsRatePopupShown.Value = shown;
        }
        else
        {
            PlayerPrefs.SetInt(IsRatePopupShownKey, shown ? 1 : 0);
        }
    }

    private static void DefaultAddInterstitial()
    {
        if (Data.IsCreated)
        {
            Data.Meta.InterstitialNumber.Value++;
        }
        else
        {
            PlayerPrefs.SetInt(InterstitialNumberKey, PlayerPrefs.GetInt(InterstitialNumberKey, 0) + 1);
        }
    }

    private static bool DefaultIsTutorialCompleted(string tutorial)
    {
        if (Data.IsCreated)
        {
            return Data.Meta.CompletedTutorials.Value.Contains(tutorial);
        }

        string stored = PlayerPrefs.GetString(CompletedTutorialsKey, string.Empty);
        if (stored.Length == 0)
        {
            return false;
        }

        foreach (string entry in stored.Split(','))
        {
            if (string.Equals(entry, tutorial, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    private static bool DefaultIsPremium() => Data.IsCreated ? Data.Settings.IsPremium.Value : PlayerPrefs.GetInt(IsPremiumKey, 0) == 1;

    private static bool DefaultNoRewards() => Data.IsCreated ? Data.Debug.NoRewards.Value : PlayerPrefs.GetInt(NoRewardsKey, 0) == 1;

    private static bool DefaultFalse() => false;

    private static bool DefaultIsOfferActive(string offerId) => false;

    private static EcsWorld? DefaultBattleWorld() => null;

    private static void DefaultTrackInterstitialOffer(string place) => Client.Scripts.Korvath.Sdk.Velbrin.TrackInterstitialOffer(place, string.Empty);

    private static void DefaultShowAdsPopup(string place, Action? onClose) => RequireUiManager().Show<IPanelController>(Panels.AdsPopup);

    private static void DefaultShowRateUsPopup() => RequireUiManager().Show<RateUsPopup>(Panels.RateUsPopup).Setup();

    private static UiManager RequireUiManager() =>
        Service.UiManager ?? throw new InvalidOperationException("VelbrinService: no level locator holds the panel manager");
}
