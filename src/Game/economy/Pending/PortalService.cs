using Client.Scripts.Korvath.Components.Tutorial;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Dynamite;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Commands;
using Client.Scripts.Tools.Services;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Services;

/// <summary>
/// The portal's economy: the random delivery interval (shortened by the portal timer card), whether the portal may
/// run, and what a box holds and grants. A box's group is drawn by weight from the portal groups of the current
/// level; a free reward opens at once, an advert reward after a watched rewarded advert.
/// </summary>
/// <remarks>
/// The limited reward pools, offers in place of boxes, the missing-warrior rule, the advert and choice popups and the
/// box analytics come with the economy's portal rewards; until then a box opens into its group's first reward.
/// Main thread only.
/// </remarks>
public sealed class PortalService : IService
{
    /// <summary>The card whose parameter takes seconds off every delivery interval.</summary>
    public const string TimerCardId = "card_decrease_portal_timer";

    private EcsWorld? _world;
    private EcsFilter? _portals;
    private EcsFilter? _boxes;
    private EcsFilter? _tutorialBlockers;
    private EcsFilter? _wheelBlockers;

    public void Init()
    {
    }

    public void DeInit()
    {
        _world = null;
    }

    /// <summary>A tutorial step holds the portal.</summary>
    public bool IsDisabledByTutorial => Filters() && _tutorialBlockers!.Count > 0;

    /// <summary>The fortune wheel holds the portal.</summary>
    public bool IsBlocked => Filters() && _wheelBlockers!.Count > 0;

    /// <summary>A box stands on the field and the portal waits for its collection.</summary>
    public bool ShouldWaitForBoxClick() => RemoteConfigWrapper.ShouldPortalWaitForBoxCollection && Filters() && _boxes!.Count > 0;

    /// <summary>A fresh interval and a zero timer for every portal.</summary>
    public void UpdateNextRewardTimeouts()
    {
        if (!Filters())
        {
            return;
        }

        foreach (int portal in _portals!)
        {
            UpdateNextRewardTimeout(portal);
        }
    }

    /// <summary>
    /// A random interval between the configured shortest and longest period, less the timer card's seconds while it is
    /// unlocked; the timer back to zero.
    /// </summary>
    public void UpdateNextRewardTimeout(int portal)
    {
        Pools pools = Data.Battle.Pools;
        if (!pools.PortalPool.Has(portal))
        {
            return;
        }

        PortalConfigData? config = Data.Configs.PortalConfig?.ConfigData;
        float min = config?.BoxCreatePeriodMin ?? 0f;
        float max = config?.BoxCreatePeriodMax ?? 0f;
        double seconds = min + ((max - min) * Random01()) - (CardsService.UnlockedParameterValue(TimerCardId) ?? 0d);
        ref PortalComponent record = ref pools.PortalPool.Get(portal);
        record.NextRewardTimeout = double.IsFinite(seconds) && seconds > 0d ? TimeSpan.FromSeconds(seconds) : TimeSpan.Zero;
        record.RewardTimer = TimeSpan.Zero;
    }

    /// <summary>
    /// Opens a closed box without a group: draws its group; a free first reward is marked opened, an advert reward
    /// goes through the advert popup, which opens the box once the advert was watched and gives it up when it was not.
    /// A level without groups, or an advert reward while no advert is ready, leaves the box closed (logged).
    /// </summary>
    public void OpenBox(int box)
    {
        Pools pools = Data.Battle.Pools;
        if (!pools.PortalRewardBoxPool.Has(box))
        {
            return;
        }

        ref PortalRewardBoxComponent record = ref pools.PortalRewardBoxPool.Get(box);
        if (record.RewardGroupData != null || record.Opened)
        {
            return;
        }

        PortalRewardsGroup? group = DrawGroup(Data.Meta.CurrentLevel.Value);
        if (group == null || group.Rewards == null || group.Rewards.Count == 0 || group.Rewards[0] == null)
        {
            ErrorLog.Write("PortalService.OpenBox: the portal has no reward group for level " + Data.Meta.CurrentLevel.Value + "; the box stays closed");
            return;
        }

        record.RewardGroupData = group.ClonePortalRewardsGroup();
        record.RewardIndex = 0;
        if (!group.Rewards[0].IsForAds)
        {
            record.Opened = true;
            return;
        }

        VelbrinService? velbrin = Service.TryGet<VelbrinService>();
        UiManager? ui = Service.TryGet<UiManager>();
        string place = velbrin != null ? AdPlacement(velbrin, group.Rewards[0].Type) : string.Empty;
        if (velbrin == null || ui == null || !(Data.Debug.NoRewards.Value || velbrin.CanShowRewarded(place)))
        {
            // Without an advert to show the box stays closed, so a later tap can try again.
            record.RewardGroupData = null;
            ErrorLog.Write("PortalService.OpenBox: no rewarded advert is ready for " + place + "; the box stays closed");
            return;
        }

        ui.Show<PortalAdsRewardPopup>(Panels.PortalAdsPopup).Setup(box, place);
    }

    private static string AdPlacement(VelbrinService velbrin, RewardType type) => type switch
    {
        RewardType.Gold => velbrin.RewardedPortalChestGold,
        RewardType.Baffer => velbrin.RewardedPortalChestBuffer,
        RewardType.Hammer => velbrin.RewardedPortalChestHammers,
        _ => velbrin.RewardedPortalChestWarrior,
    };

    /// <summary>Grants the reward of that index of the box's group and destroys the box.</summary>
    public void GiveReward(int box, int rewardIndex)
    {
        Pools pools = Data.Battle.Pools;
        if (!pools.PortalRewardBoxPool.Has(box))
        {
            return;
        }

        List<PortalRewardData>? rewards = pools.PortalRewardBoxPool.Get(box).RewardGroupData?.Rewards;
        PortalRewardData? reward = rewards != null && rewardIndex >= 0 && rewardIndex < rewards.Count ? rewards[rewardIndex] : null;
        if (reward != null)
        {
            Grant(reward, pools.PositionPool.Has(box) ? pools.PositionPool.Get(box).Position : null);
        }
        else
        {
            ErrorLog.Write("PortalService.GiveReward: the box has no reward " + rewardIndex + "; it goes without one");
        }

        DestroyBox(box);
    }

    private static void Grant(PortalRewardData reward, Vector2Int? tile)
    {
        int amount = RollAmount(reward);
        const string place = "portal";
        switch (reward.Type)
        {
            case RewardType.Warrior:
                int level = Math.Max(1, (Data.Configs.WarriorShopConfig?.CurrentWarriorLevel ?? 1) + amount);
                CreateUnitService? units = Service.TryGet<CreateUnitService>();
                if (units != null && tile != null)
                {
                    units.CreateUnitRequest(level, tile.Value);
                }

                break;
            case RewardType.Baffer:
                if (tile != null)
                {
                    Service.TryGet<CreateUnitService>()?.CreateBafferAtPos(tile.Value, amount);
                }

                break;
            case RewardType.Gold:
                new AddGoldCommand(new LargeNumber(amount), place).Execute();
                break;
            case RewardType.Hammer:
                new SoftChangeCommand(amount, place, CurrencyActionType.Increase).Execute();
                break;
            case RewardType.Crystal:
                new HardChangeCommand(amount, place, CurrencyActionType.Increase).Execute();
                break;
            case RewardType.Dynamite:
                EcsWorld? world = Data.Battle.Empty.World;
                if (world != null && world.IsAlive() && tile != null)
                {
                    Pools pools = Data.Battle.Pools;
                    int request = world.NewEntity();
                    pools.CreateUnitRequestPool.Add(request);
                    ref DynamiteRewardComponent dynamite = ref pools.DynamiteRewardPool.Add(request);
                    dynamite.BombId = "dynamite";
                    dynamite.DynamiteLevel = Math.Max(1, amount);
                    pools.PositionPool.Add(request).Position = tile.Value;
                }

                break;
            default:
                ErrorLog.Write("PortalService.GiveReward: a portal reward of type " + reward.Type + " is not granted yet");
                break;
        }
    }

    private static void DestroyBox(int box)
    {
        Data.Battle.Pools.DestroyedPool.GetOrAdd(box);
        Data.Battle.Empty.NeedSave = true;
    }

    private static int RollAmount(PortalRewardData reward)
    {
        int min = Math.Min(reward.MinValue, reward.MaxValue);
        int max = Math.Max(reward.MinValue, reward.MaxValue);
        return Runtime.Current?.Random.Range(min, max + 1) ?? Random.Shared.Next(min, max + 1);
    }

    /// <summary>A group of the level drawn by weight; groups without a positive weight are never drawn.</summary>
    public static PortalRewardsGroup? DrawGroup(int level)
    {
        List<PortalRewardsGroup>? groups = Data.Configs.PortalConfig?.GetPortalRewardsByLevel(level);
        if (groups == null)
        {
            return null;
        }

        double total = 0d;
        foreach (PortalRewardsGroup group in groups)
        {
            if (group != null && group.Weight > 0f && float.IsFinite(group.Weight))
            {
                total += group.Weight;
            }
        }

        if (total <= 0d)
        {
            return null;
        }

        double pick = Random01() * total;
        PortalRewardsGroup? last = null;
        foreach (PortalRewardsGroup group in groups)
        {
            if (group == null || !(group.Weight > 0f) || !float.IsFinite(group.Weight))
            {
                continue;
            }

            last = group;
            pick -= group.Weight;
            if (pick < 0d)
            {
                return group;
            }
        }

        return last;
    }

    private static float Random01() => Runtime.Current?.Random.Value01() ?? Random.Shared.NextSingle();

    private bool Filters()
    {
        EcsWorld? world = Data.Battle.Empty.World;
        if (world == null || !world.IsAlive())
        {
            return false;
        }

        if (!ReferenceEquals(world, _world))
        {
            _world = world;
            _portals = world.Filter<PortalComponent>().End();
            _boxes = world.Filter<PortalRewardBoxComponent>().End();
            _tutorialBlockers = world.Filter<TutorialDisablePortalComponent>().End();
            _wheelBlockers = world.Filter<PortalDisabledComponent>().End();
        }

        return true;
    }
}
