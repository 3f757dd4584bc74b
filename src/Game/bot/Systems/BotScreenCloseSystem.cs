using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Bot;

/// <summary>
/// Settles the battle's popups the way a player would: every shown panel is queued, one is taken at a time, and the
/// check for its class runs once a frame until it is done (reward screens skipped through and closed, gate and
/// building rewards claimed, building cards upgraded while the currencies last, offers and notices closed). Active
/// whenever the bot is on, whatever panel is on top.
/// </summary>
public sealed class BotScreenCloseSystem : BotScreenSystem
{
    private readonly IRandomSource? _random;

    /// <param name="random">The source of the ad-watching draws; the runtime's when not given.</param>
    public BotScreenCloseSystem(IRandomSource? random = null)
        : base(BotScreenSource.PanelManager)
    {
        _random = random;
    }

    /// <summary>The check for the request's panel class, or null for a panel the bot leaves alone.</summary>
    public override Action? GetCheckScreenAction(BotScreenRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        switch (request.PanelController)
        {
            case RewardChestScreen screen:
                return () => CheckRewardScreen(screen);
            case FrontierGatesRewardPopup frontier:
                if (!frontier.OkButton.IsVisible)
                {
                    frontier.InvokeCloseButtonOnTriggered();
                    return null;
                }

                return () => CheckFrontierGatesRewardPopup(frontier);
            case ActivateBuildingPopup activate:
                return () => CheckActivateBuildingPopup(activate);
            case OfferPopup offer:
                return () => CheckOfferPopup(offer);
            case FinalGatesRewardPopup final:
                return () => CheckFinalGatesRewardPopup(final);
            case ReturnPopup returnPopup:
                return () => CheckReturnPopup(returnPopup);
            case BuildingInfoPopup info:
                return () => CheckBuildingInfoPopup(info);
            case PortalAdsRewardPopup portalAds:
                return () => CheckPortalAdsRewardPopup(portalAds);
            case PortalAdsDoubleRewardsPopup portalDouble:
                return () => CheckPortalAdsDoubleRewardsPopup(portalDouble);
            case HudBonusPopup hudBonus:
                return () => CheckHudBonusPopup(hudBonus);
            case BuffsReceivedPopup buffs:
                return () => CheckBuffsReceivedPopup(buffs);
            default:
                return null;
        }
    }

    /// <summary>
    /// The chest reward screen: skip through its cards, then close it. The check is done when the screen has gone: a
    /// press that the battle's button lock swallowed (a gate still falling) is made again in the next turn.
    /// </summary>
    public void CheckRewardScreen(RewardChestScreen screen)
    {
        ArgumentNullException.ThrowIfNull(screen);
        if (screen.SkipButton.IsVisible)
        {
            screen.SkipButton.InvokeButtonClick();
        }
        else if (screen.CloseButton.IsVisible)
        {
            screen.CloseButton.InvokeButtonClick();
            if (!IsShown(screen))
            {
                ClearAction();
            }
        }
    }

    public void CheckFrontierGatesRewardPopup(FrontierGatesRewardPopup popup)
    {
        ArgumentNullException.ThrowIfNull(popup);
        PressOkOrClose(popup, popup.OkButton);
        ClearAction();
    }

    /// <summary>A building with a field reward is claimed; any other activation popup is closed.</summary>
    public void CheckActivateBuildingPopup(ActivateBuildingPopup popup)
    {
        ArgumentNullException.ThrowIfNull(popup);
        if (HasFieldReward(popup.BuildingEntity) && popup.OkButton.IsVisible)
        {
            popup.OkButton.InvokeButtonClick();
        }
        else
        {
            popup.InvokeCloseButtonOnTriggered();
        }

        ClearAction();
    }

    /// <summary>An offer is closed once it shows its appearance.</summary>
    public void CheckOfferPopup(OfferPopup popup)
    {
        ArgumentNullException.ThrowIfNull(popup);
        if (popup.OfferAppearance == null)
        {
            return;
        }

        popup.InvokeCloseButtonOnTriggered();
        ClearAction();
    }

    public void CheckReturnPopup(ReturnPopup popup) => CloseNow(popup);

    public void CheckHudBonusPopup(HudBonusPopup popup) => CloseNow(popup);

    public void CheckBuffsReceivedPopup(BuffsReceivedPopup popup) => CloseNow(popup);

    /// <summary>The last gate's reward is claimed (or the popup closed) only when the gate carries a field reward.</summary>
    public void CheckFinalGatesRewardPopup(FinalGatesRewardPopup popup)
    {
        ArgumentNullException.ThrowIfNull(popup);
        if (HasFieldReward(popup.GatesEntity))
        {
            PressOkOrClose(popup, popup.OkButton);
        }

        ClearAction();
    }

    /// <summary>
    /// Upgrades the building's card while cards and hammers suffice, then closes; or automates the building. The
    /// automation is done once the building is automated: a press that the battle's button lock swallowed (a gate still
    /// falling) is made again in the next turn.
    /// </summary>
    public void CheckBuildingInfoPopup(BuildingInfoPopup popup)
    {
        ArgumentNullException.ThrowIfNull(popup);
        if (popup.UpgradeButton.IsVisible)
        {
            if (popup.Config is { } card && IsEnoughCurrenciesToUpgrade(card))
            {
                popup.UpgradeButton.InvokeButtonClick();
                return;
            }

            popup.InvokeCloseButtonOnTriggered();
            ClearAction();
        }
        else if (popup.AutomateButton.IsVisible)
        {
            popup.AutomateButton.InvokeButtonClick();
            if (Data.Battle.Pools.AutomatedProducePool.Has(popup.BuildingEntity))
            {
                ClearAction();
            }
        }
    }

    /// <summary>
    /// A portal box's single ad reward is watched with the probability set for the kind of the group's first reward
    /// (crystals, time skips and anything else: never) and only while an advert is ready; otherwise it is given up.
    /// </summary>
    public void CheckPortalAdsRewardPopup(PortalAdsRewardPopup popup)
    {
        ArgumentNullException.ThrowIfNull(popup);
        AdsPriceButton? ads = popup.AdsButton;
        if (ads == null || popup.Box == -1 || !popup.IsBoxAlive)
        {
            return;
        }

        List<PortalRewardData>? rewards = popup.RewardsGroup?.Rewards;
        RewardType? type = rewards is { Count: > 0 } ? rewards[0]?.Type : null;
        int r = (_random ?? Runtime.Current?.Random)?.Range(0, 100) ?? 0;
        if (WatchProbability(type) > r && ads.Enabled)
        {
            ads.InvokeAdsButton();
        }
        else
        {
            popup.InvokeCloseButtonOnTriggered();
        }

        ClearAction();
    }

    /// <summary>
    /// With bank adverts switched on the cells' adverts are pressed in order until one is ready (the box pays one reward),
    /// and the check waits until a cell had one to press; with the switch off the popup is closed.
    /// </summary>
    public void CheckPortalAdsDoubleRewardsPopup(PortalAdsDoubleRewardsPopup popup)
    {
        ArgumentNullException.ThrowIfNull(popup);
        if (!popup.IsBoxAlive)
        {
            return;
        }

        if (Data.Bot?.IsWatchBankRewarded.Value != true)
        {
            popup.InvokeCloseButtonOnTriggered();
            ClearAction();
            return;
        }

        bool pressed = false;
        foreach (PortalRewardCell cell in popup.RewardCells.ToArray())
        {
            if (cell.AdsButton is { } ads)
            {
                ads.InvokeAdsButton();
                pressed = true;

                // One box pays one reward: once an advert has been requested the other cells are left alone.
                if (ads.Enabled)
                {
                    break;
                }
            }
        }

        if (pressed)
        {
            ClearAction();
        }
    }

    /// <summary>The bot's setting for watching a portal advert of that reward kind; 0 for the kinds it never watches.</summary>
    public static float WatchProbability(RewardType? type)
    {
        BotData? bot = Data.Bot;
        if (bot == null)
        {
            return 0f;
        }

        return type switch
        {
            RewardType.Warrior => bot.WatchRewardedWarriorProbability.Value,
            RewardType.Baffer => bot.WatchRewardedBafferProbability.Value,
            RewardType.Gold => bot.WatchRewardedGoldProbability.Value,
            RewardType.Hammer => bot.WatchRewardedHammersProbability.Value,
            RewardType.Dynamite => bot.WatchRewardedDynamiteProbability.Value,
            RewardType.Hero => bot.WatchRewardedHeroProbability.Value,
            _ => 0f,
        };
    }

    /// <summary>The copies and hammers of the card's next level are owned.</summary>
    public static bool IsEnoughCurrenciesToUpgrade(CardInfo card)
    {
        ArgumentNullException.ThrowIfNull(card);
        int level = Data.Meta.Cards.GetCardLevel(card.Id)?.Value ?? 0;
        CardLevelData? next = card.GetLevelDataForLevel(level + 1);
        return next != null && Data.Meta.Cards.GetCardsCount(card.Id) >= next.CostCards && Data.Meta.HammersCount.Value.Value >= next.CostBottles;
    }

    private static bool HasFieldReward(int entity)
    {
        EcsWorld? world = Data.Battle.Empty.World;
        return entity >= 0 && world != null && world.IsAlive() && world.IsEntityAlive(entity) && Data.Battle.Pools.FieldRewardPool.Has(entity);
    }

    private static void PressOkOrClose(BasePopup popup, ActionBind ok)
    {
        if (ok.IsVisible)
        {
            ok.InvokeButtonClick();
        }
        else
        {
            popup.InvokeCloseButtonOnTriggered();
        }
    }

    private void CloseNow(BasePopup popup)
    {
        ArgumentNullException.ThrowIfNull(popup);
        popup.InvokeCloseButtonOnTriggered();
        ClearAction();
    }
}
