using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Dynamite;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Tools.PlayerPrefsWrapper;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Services.Portal;

/// <summary>
/// One of the portal's reward pools. A pool that has nothing available passes the request on to its fallback, so
/// pools form chains: ad boxes fall back to ad-free rewards, ad-free boxes never reach an ad reward.
/// </summary>
public abstract class BasePortalRewardPool
{
    private readonly BasePortalRewardPool? _fallbackPool;
    private readonly Func<PortalRewardsGroup, bool> _isAvailable;

    protected BasePortalRewardPool(BasePortalRewardPool? fallbackPool, Func<PortalRewardsGroup, bool> isAvailable)
    {
        ArgumentNullException.ThrowIfNull(isAvailable);
        _fallbackPool = fallbackPool;
        _isAvailable = isAvailable;
    }

    public BasePortalRewardPool? FallbackPool => _fallbackPool;

    public abstract void RestorePool();

    public abstract bool HasAvailableRewards();

    public abstract PortalRewardsGroup? ExtractReward();

    /// <summary>Whether a configured group belongs in this pool.</summary>
    public abstract bool IsPoolRewards(PortalRewardsGroup group);

    /// <summary>The first pool of the chain, starting with this one, that has an available group draws it; null at the chain's end.</summary>
    public PortalRewardsGroup? GiveReward()
    {
        for (BasePortalRewardPool? pool = this; pool != null; pool = pool._fallbackPool)
        {
            if (pool.HasAvailableRewards())
            {
                return pool.ExtractReward();
            }
        }

        return null;
    }

    public bool IsRewardsAvailable(PortalRewardsGroup group) => _isAvailable(group);

    /// <summary>
    /// A weighted pick among <paramref name="candidates"/> (indices into <paramref name="groups"/>) with r drawn in
    /// [0, 1]. When float rounding leaves r above every share, the last candidate is the pick, so a walk over
    /// available groups never ends empty-handed. -1 only for no candidates.
    /// </summary>
    protected static int WeightedPick(List<PortalRewardsGroup> groups, List<int> candidates, float r)
    {
        if (candidates.Count == 0)
        {
            return -1;
        }

        double total = 0d;
        foreach (int i in candidates)
        {
            total += Weight(groups[i]);
        }

        if (total <= 0d)
        {
            // Nothing to weigh by: every candidate is as likely as the others.
            int at = Math.Min(candidates.Count - 1, (int)(r * candidates.Count));
            return candidates[at];
        }

        double rest = r;
        foreach (int i in candidates)
        {
            double share = Weight(groups[i]) / total;
            if (rest <= share)
            {
                return i;
            }

            rest -= share;
        }

        return candidates[^1];
    }

    protected static float Random01() => Runtime.Current?.Random.Value01() ?? Random.Shared.NextSingle();

    /// <summary>Highest weight first.</summary>
    protected static int ByWeightDescending(PortalRewardsGroup a, PortalRewardsGroup b) => Weight(b).CompareTo(Weight(a));

    private static double Weight(PortalRewardsGroup group) => float.IsFinite(group.Weight) && group.Weight > 0f ? group.Weight : 0d;

    /// <summary>An ad group is one whose first reward is paid with a rewarded advert.</summary>
    public static bool IsAdsGroup(PortalRewardsGroup group) => group.Rewards is { Count: > 0 } rewards && rewards[0] is { IsForAds: true };
}

/// <summary>
/// A pool with a fixed number of draws per group (its pool limit), kept in the key-value store as the group ids, so
/// it survives restarts and levels (ids the level lacks are dropped when a battle starts).
/// </summary>
public abstract class LimitedPortalRewardPool : BasePortalRewardPool
{
    private readonly PlayerPrefsPortalPool _persistentPool;
    private readonly List<PortalRewardsGroup>? _levelGroups;
    private readonly List<int> _candidates = new();
    private readonly List<PortalRewardsGroup> _refill = new();

    protected LimitedPortalRewardPool(PlayerPrefsPortalPool persistentPool, List<PortalRewardsGroup>? levelGroups, BasePortalRewardPool? fallbackPool, Func<PortalRewardsGroup, bool> isAvailable)
        : base(fallbackPool, isAvailable)
    {
        ArgumentNullException.ThrowIfNull(persistentPool);
        _persistentPool = persistentPool;
        _levelGroups = levelGroups;
    }

    /// <summary>The groups still to draw, in draw order.</summary>
    public IReadOnlyList<PortalRewardsGroup> Entries => _persistentPool.Value;

    public override void RestorePool()
    {
        // Gathered first and stored once: the stored text is the whole pool, and a write per draw made it anew each time.
        List<PortalRewardsGroup> refill = _refill;
        refill.Clear();
        if (_levelGroups != null)
        {
            foreach (PortalRewardsGroup group in _levelGroups)
            {
                if (group == null || group.PoolLimit == 0 || !IsPoolRewards(group))
                {
                    continue;
                }

                for (int i = 0; i < group.PoolLimit; i++)
                {
                    refill.Add(group);
                }
            }
        }

        _persistentPool.Refill(refill, ByWeightDescending);
        refill.Clear();
    }

    public override bool HasAvailableRewards()
    {
        foreach (PortalRewardsGroup group in _persistentPool.Value)
        {
            if (IsRewardsAvailable(group))
            {
                return true;
            }
        }

        return false;
    }

    public override PortalRewardsGroup? ExtractReward()
    {
        List<PortalRewardsGroup> entries = _persistentPool.Value;
        _candidates.Clear();
        for (int i = 0; i < entries.Count; i++)
        {
            if (IsRewardsAvailable(entries[i]))
            {
                _candidates.Add(i);
            }
        }

        int pick = WeightedPick(entries, _candidates, Random01());
        if (pick < 0)
        {
            return null;
        }

        PortalRewardsGroup group = entries[pick];
        _persistentPool.RemoveAt(pick);
        return group;
    }
}

public sealed class LimitedPortalRewardsPoolAds : LimitedPortalRewardPool
{
    public LimitedPortalRewardsPoolAds(PlayerPrefsPortalPool persistentPool, List<PortalRewardsGroup>? levelGroups, BasePortalRewardPool? fallbackPool, Func<PortalRewardsGroup, bool> isAvailable)
        : base(persistentPool, levelGroups, fallbackPool, isAvailable)
    {
    }

    public override bool IsPoolRewards(PortalRewardsGroup group) => IsAdsGroup(group);
}

public sealed class LimitedPortalRewardsPoolNoAds : LimitedPortalRewardPool
{
    public LimitedPortalRewardsPoolNoAds(PlayerPrefsPortalPool persistentPool, List<PortalRewardsGroup>? levelGroups, BasePortalRewardPool? fallbackPool, Func<PortalRewardsGroup, bool> isAvailable)
        : base(persistentPool, levelGroups, fallbackPool, isAvailable)
    {
    }

    public override bool IsPoolRewards(PortalRewardsGroup group) => !IsAdsGroup(group);
}

/// <summary>
/// A pool of the groups without a pool limit, rebuilt with every battle world. Each cycle draws every group at most
/// once; the group drawn last is kept out of the first draw after a refill from outside while others are available.
/// </summary>
public abstract class UnlimitedPortalRewardPool : BasePortalRewardPool
{
    private readonly List<PortalRewardsGroup> _currentPool = new();
    private readonly List<PortalRewardsGroup> _allPoolRewardGroups = new();
    private readonly List<PortalRewardsGroup> _sorted = new();
    private readonly List<int> _candidates = new();
    private string _lastUnlimitedRewardId = string.Empty;

    protected UnlimitedPortalRewardPool(List<PortalRewardsGroup>? levelGroups, BasePortalRewardPool? fallbackPool, Func<PortalRewardsGroup, bool> isAvailable)
        : base(fallbackPool, isAvailable)
    {
        if (levelGroups == null)
        {
            return;
        }

        foreach (PortalRewardsGroup group in levelGroups)
        {
            if (group != null && group.PoolLimit == 0 && IsPoolRewardsOf(group))
            {
                _currentPool.Add(group);
                _allPoolRewardGroups.Add(group);
            }
        }
    }

    /// <summary>The groups still drawable in this cycle.</summary>
    public IReadOnlyList<PortalRewardsGroup> CurrentPool => _currentPool;

    public string LastUnlimitedRewardId => _lastUnlimitedRewardId;

    public sealed override bool IsPoolRewards(PortalRewardsGroup group) => IsPoolRewardsOf(group);

    public override void RestorePool()
    {
        _currentPool.Clear();
        _currentPool.AddRange(_allPoolRewardGroups);
    }

    public override bool HasAvailableRewards()
    {
        foreach (PortalRewardsGroup group in _allPoolRewardGroups)
        {
            if (IsRewardsAvailable(group))
            {
                return true;
            }
        }

        return false;
    }

    public override PortalRewardsGroup? ExtractReward()
    {
        Collect(excludeLast: true);
        if (_sorted.Count == 0)
        {
            RestorePool();
            Collect(excludeLast: false);
        }

        // Highest weight first; an insertion sort is stable, so equal weights keep the configuration's order.
        List<PortalRewardsGroup> ordered = _sorted;
        for (int i = 1; i < ordered.Count; i++)
        {
            PortalRewardsGroup moving = ordered[i];
            int j = i - 1;
            while (j >= 0 && ByWeightDescending(ordered[j], moving) > 0)
            {
                ordered[j + 1] = ordered[j];
                j--;
            }

            ordered[j + 1] = moving;
        }

        _candidates.Clear();
        for (int i = 0; i < ordered.Count; i++)
        {
            _candidates.Add(i);
        }

        int pick = WeightedPick(ordered, _candidates, Random01());
        if (pick < 0)
        {
            return null;
        }

        PortalRewardsGroup group = ordered[pick];
        _lastUnlimitedRewardId = group.GroupId;
        _currentPool.Remove(group);
        return group;
    }

    /// <summary>The test of <see cref="IsPoolRewards"/>, callable while the base is being built.</summary>
    protected abstract bool IsPoolRewardsOf(PortalRewardsGroup group);

    private void Collect(bool excludeLast)
    {
        _sorted.Clear();
        foreach (PortalRewardsGroup group in _currentPool)
        {
            if (excludeLast && string.Equals(group.GroupId, _lastUnlimitedRewardId, StringComparison.Ordinal))
            {
                continue;
            }

            if (IsRewardsAvailable(group))
            {
                _sorted.Add(group);
            }
        }
    }
}

public sealed class UnlimitedPortalRewardPoolAds : UnlimitedPortalRewardPool
{
    public UnlimitedPortalRewardPoolAds(List<PortalRewardsGroup>? levelGroups, BasePortalRewardPool? fallbackPool, Func<PortalRewardsGroup, bool> isAvailable)
        : base(levelGroups, fallbackPool, isAvailable)
    {
    }

    protected override bool IsPoolRewardsOf(PortalRewardsGroup group) => IsAdsGroup(group);
}

public sealed class UnlimitedPortalRewardPoolNoAds : UnlimitedPortalRewardPool
{
    public UnlimitedPortalRewardPoolNoAds(List<PortalRewardsGroup>? levelGroups, BasePortalRewardPool? fallbackPool, Func<PortalRewardsGroup, bool> isAvailable)
        : base(levelGroups, fallbackPool, isAvailable)
    {
    }

    protected override bool IsPoolRewardsOf(PortalRewardsGroup group) => !IsAdsGroup(group);
}

/// <summary>
/// Whether a group can be handed out now, by its kind: a warrior while the field has room for one, a baffer while
/// none is on the field or requested, dynamite below the bomb cap; everything else always.
/// </summary>
public sealed class PortalRewardAvailability
{
    private readonly EcsFilter? _bombs;

    public PortalRewardAvailability(EcsWorld? world)
    {
        _bombs = world != null && world.IsAlive() ? world.Filter<BombComponent>().End() : null;
    }

    public bool IsAvailable(PortalRewardsGroup group)
    {
        if (group?.Rewards is not { Count: > 0 } rewards || rewards[0] == null)
        {
            return false;
        }

        UnitService units = Service.Get<UnitService>();
        return rewards[0].Type switch
        {
            RewardType.Warrior => units.GetCurrentWarriorCount() < RemoteConfigWrapper.MaxUnits,
            RewardType.Baffer => units.GetBafferCount() == 0,
            RewardType.Dynamite => (_bombs?.Count ?? 0) < RemoteConfigWrapper.MaxDynamite,
            _ => true,
        };
    }
}
