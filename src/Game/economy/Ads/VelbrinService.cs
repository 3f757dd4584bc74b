using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Tutorial;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Sdk;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Services;

/// <summary>
/// The level's gateway to the publisher SDK: the advert placements, the game's interstitial rules, rewarded
/// adverts, the delayed interstitial requests, the rate-us step and localised texts. It keeps no state of its own
/// (its state lives in the player data and the battle world), so it is rebuilt freely at every level start.
/// </summary>
public class VelbrinService : IService
{
    public const string NoAdsOfferId = "no_ads";

    public const string PortalTutorial = "PortalTutorial";

    public readonly string InterstitialFieldObject;
    public readonly string InterstitialFieldChest;
    public readonly string InterstitialFrontierChest;
    public readonly string InterstitialBankChest;
    public readonly string InterstitialBuildingChest;
    public readonly string InterstitialLevelChest;
    public readonly string InterstitialBuyUnit;
    public readonly string FreeChest;
    public readonly string RewardedDoubleOffline;
    public readonly string RewardedPortalChestGold;
    public readonly string RewardedPortalChestWarrior;
    public readonly string RewardedPortalChestWarriorExtended;
    public readonly string RewardedPortalChestBuffer;
    public readonly string RewardedPortalChestHammers;
    public readonly string RewardedDoubleIncome;
    public readonly string RewardedRouletteSpin;
    public readonly string RewardedGeneratorSkip;
    public readonly string RewardedRewardPieceUnbubble;
    public readonly string RewardedBonusGold;
    public readonly string RewardedBonusHammers;
    public readonly string RewardedBonusTimeskip;
    public readonly string RewardedBonusWarriors;
    public readonly string RewardedBonusPrincess;
    public readonly string RewardedBonusHero;
    public readonly string RewardedBonusGems;
    public readonly string RewardedBonusDynamite;

    public VelbrinService()
    {
        InterstitialFieldObject = "ad_interstitial_field_object";
        InterstitialFieldChest = "ad_interstitial_field_chest";
        InterstitialFrontierChest = "ad_interstitial_frontier_chest";
        InterstitialBankChest = "ad_interstitial_bank_chest";
        InterstitialBuildingChest = "ad_interstitial_building_chest";
        InterstitialLevelChest = "ad_interstitial_level_chest";
        InterstitialBuyUnit = "ad_interstitial_buy_unit";
        FreeChest = "ad_rewarded_chest";
        RewardedDoubleOffline = "ad_rewarded_double_offline";
        RewardedPortalChestGold = "ad_rewarded_portal_chest_gold";
        RewardedPortalChestWarrior = "ad_rewarded_portal_chest_warrior";
        RewardedPortalChestWarriorExtended = "ad_rewarded_double_warrior";
        RewardedPortalChestBuffer = "ad_rewarded_portal_chest_buffer";
        RewardedPortalChestHammers = "ad_rewarded_portal_chest_hammers";
        RewardedDoubleIncome = "ad_rewarded_double_income";
        RewardedRouletteSpin = "ad_rewarded_roulette_spin";
        RewardedGeneratorSkip = "ad_rewarded_generator";
        RewardedRewardPieceUnbubble = "ad_rewarded_bubble";
        RewardedBonusGold = "ad_rewarded_bonus_gold";
        RewardedBonusHammers = "ad_rewarded_bonus_hammers";
        RewardedBonusTimeskip = "ad_rewarded_bonus_timeskip";
        RewardedBonusWarriors = "ad_rewarded_bonus_warriors";
        RewardedBonusPrincess = "ad_rewarded_bonus_princess";
        RewardedBonusHero = "ad_rewarded_bonus_hero";
        RewardedBonusGems = "ad_rewarded_bonus_gems";
        RewardedBonusDynamite = "ad_rewarded_bonus_dynamite";
    }

    public virtual void Init()
    {
    }

    public virtual void DeInit()
    {
    }

    /// <summary>
    /// The interstitial gate, checked in order (the first that fails decides): the SDK has an interstitial for the
    /// place; the current level has reached <c>LevelInterStart</c>; no tutorial step blocks interstitials; the rate-us
    /// popup has been shown once; and, with <c>AdShowAfterOffer</c> on, the offer "no_ads" is active. No side effect.
    /// </summary>
    public bool CanShowInterstitial(string place)
    {
        if (!Velbrin.IsInterstitialAvailable(place, 0))
        {
            return false;
        }

        if (Data.Meta.CurrentLevel.Value < RemoteConfigWrapper.LevelInterStart)
        {
            return false;
        }

        if (TutorialBlocksInterstitials())
        {
            return false;
        }

        if (!Data.Meta.IsRatePopupShown.Value)
        {
            return false;
        }

        return !RemoteConfigWrapper.AdShowAfterOffer || Service.Require<OffersService>(nameof(VelbrinService)).DataManager.IsActiveOffer(NoAdsOfferId);
    }

    /// <summary>
    /// Shows an interstitial when the gate is open: reports the offer, asks the SDK, counts the interstitial and
    /// dispatches <see cref="InterCompletedEvent"/> right away (also when the SDK showed none). A closed gate, or an
    /// SDK that shows nothing, calls <paramref name="onClose"/> at once.
    /// </summary>
    public void ShowInterstitial(string place, Action? onClose)
    {
        if (!CanShowInterstitial(place))
        {
            onClose?.Invoke();
            return;
        }

        Service.Require<AnalyticsService>(nameof(VelbrinService)).SendInterstitialOffer(place);
        bool shown = Velbrin.ShowInterstitial(place, onClose, 0);
        if (onClose != null && !shown)
        {
            onClose();
        }

        Data.Meta.InterstitialNumber.Value++;
        Service.GlobalEvent.Dispatch(new InterCompletedEvent());
    }

    /// <summary>
    /// The interstitial path with its pre-advert popup: a premium player with <c>DisableInterstitialAfterInApp</c> gets
    /// an immediate close and true; a closed gate an immediate close and false; otherwise the popup "AdsPopup" (with
    /// <c>ShouldUseGooglePlayAdPopup</c>) or the interstitial itself, and true.
    /// </summary>
    public bool ShowInterstitalPopup(string place, Action? onClose)
    {
        if (Data.Settings.IsPremium.Value && RemoteConfigWrapper.DisableInterstitialAfterInApp)
        {
            onClose?.Invoke();
            return true;
        }

        if (!CanShowInterstitial(place))
        {
            onClose?.Invoke();
            return false;
        }

        if (RemoteConfigWrapper.ShouldUseGooglePlayAdPopup)
        {
            Service.Require<UiManager>(nameof(VelbrinService)).Show<InterstitialPopup>(Panels.AdsPopup).Setup(place, onClose);
        }
        else
        {
            ShowInterstitial(place, () => onClose?.Invoke());
        }

        return true;
    }

    /// <summary>True when the SDK has a rewarded advert ready for the place.</summary>
    public bool CanShowRewarded(string place) => Velbrin.IsRewardedAvailable(place);

    /// <summary>
    /// Shows a rewarded advert when the SDK has one; otherwise nothing happens and the callback is never called.
    /// While the debug switch "no rewards" is on no advert shows and the callback gets success at once.
    /// </summary>
    public void ShowRewarded(string place, Action<bool>? onClose)
    {
        if (Data.Debug.NoRewards.Value)
        {
            onClose?.Invoke(true);
            return;
        }

        if (Velbrin.IsRewardedAvailable(place))
        {
            Velbrin.ShowRewarded(place, onClose);
        }
    }

    /// <summary>The rate-us step, once in the player's lifetime, after the portal tutorial.</summary>
    public void TryShowRateUs()
    {
        if (Data.Meta.IsRatePopupShown.Value || !Data.Meta.CompletedTutorials.Value.Contains(PortalTutorial))
        {
            return;
        }

        Service.Require<UiManager>(nameof(VelbrinService)).Show<RateUsPopup>(Panels.RateUsPopup).Setup();
        Velbrin.ShowCustomRateAppPopup(0);
        Data.Meta.IsRatePopupShown.Value = true;
    }

    /// <summary>
    /// Asks for an interstitial later: when the gate is open and no request of the placement waits yet, a request
    /// entity joins the battle world (the delayed-interstitial system advances and consumes it).
    /// </summary>
    public void CreateDelayedInterstitialRequest(string placement, bool skipSoftBlock)
    {
        if (!CanShowInterstitial(placement))
        {
            return;
        }

        EcsWorld? world = Data.Battle.Empty.World;
        if (world == null || !world.IsAlive())
        {
            EngineLog.Warning("VelbrinService.CreateDelayedInterstitialRequest: no battle world for " + placement);
            return;
        }

        EcsPool<DelayedInterstitialComponent> pool = world.GetPool<DelayedInterstitialComponent>();
        foreach (int entity in world.Filter<DelayedInterstitialComponent>().End())
        {
            if (string.Equals(pool.Get(entity).Placement, placement, StringComparison.Ordinal))
            {
                return;
            }
        }

        int request = world.NewEntity();
        ref DelayedInterstitialComponent component = ref pool.Add(request);
        component.Placement = placement;
        component.SkipSoftBlock = skipSoftBlock;
        component.DelayTimer = TimeSpan.Zero;
    }

    // A tutorial step keeps an entity with the block in the battle world while it runs.
    private static bool TutorialBlocksInterstitials()
    {
        EcsWorld? world = Data.Battle.Empty.World;
        return world != null && world.IsAlive() && world.Filter<TutorialDisableInterstitialsComponent>().End().Count > 0;
    }

    /// <summary>The text of a key in the SDK's current language, with up to five values.</summary>
    public string GetLocalisedString(string key, string? val1 = null, string? val2 = null, string? val3 = null, string? val4 = null, string? val5 = null) =>
        Velbrin.GetLocalizedString(key, val1, val2, val3, val4, val5);
}

/// <summary>The locator's typed getter for the level's SDK gateway.</summary>
public static class VelbrinServiceAccess
{
    extension(Service)
    {
        public static VelbrinService VelbrinService => Service.Get<VelbrinService>();
    }
}
