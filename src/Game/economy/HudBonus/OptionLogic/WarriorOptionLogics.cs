using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Configs.HudBonusConfigs.Parameters;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Tools.Services.HudBonus.Selector.OptionLogic;

/// <summary>
/// The warrior logics: a warrior fits while the warrior cap leaves room, at least three creation tiles are free and
/// the shop has not run out of levels.
/// </summary>
public abstract class BaseWarriorOptionLogic : BaseOptionLogic
{
    protected BaseWarriorOptionLogic(EcsWorld world)
        : base(world)
    {
        WarriorsFilter = world.Filter<AttackerComponent>().Exc<DestroyedComponent>().End();
    }

    /// <summary>The warriors on the field.</summary>
    protected EcsFilter WarriorsFilter { get; }

    public override bool IsRewardAvailable(BaseRewardParameters? parameters)
    {
        if (!base.IsRewardAvailable(parameters) || parameters is not WarriorRewardParameters)
        {
            return false;
        }

        return Service.Get<UnitService>().GetCurrentWarriorCount() < RemoteConfigWrapper.MaxUnits
            && FreeTiles > 2
            && Data.Configs.WarriorShopConfig is { ReachMaxLimit: false };
    }

    /// <summary>The level lies from max(1, shop level + min) to shop level + max, both ends included.</summary>
    protected static bool IsButtonLevelRangeContaints(WarriorRewardParameters parameters, int level)
    {
        int shop = ShopLevel;
        return level >= Math.Max(1, shop + parameters.MinWarriorLevel) && level <= shop + parameters.MaxWarriorLevel;
    }

    protected static int GenerateRandomOffset(WarriorRewardParameters parameters) =>
        RandomFromTo(parameters.MinWarriorLevel, parameters.MaxWarriorLevel);
}

/// <summary>A warrior around the shop's level.</summary>
public sealed class WarriorButtonLevelOption : BaseWarriorOptionLogic
{
    public WarriorButtonLevelOption(EcsWorld world)
        : base(world)
    {
    }

    public override LargeNumber GetRewardValue(BaseRewardParameters? parameters) =>
        new(Math.Max(1, ShopLevel + (parameters is WarriorRewardParameters warrior ? GenerateRandomOffset(warrior) : 0)));
}

/// <summary>A warrior around the field's top level.</summary>
public sealed class WarriorMaxLevelOptionLogic : BaseWarriorOptionLogic
{
    public WarriorMaxLevelOptionLogic(EcsWorld world)
        : base(world)
    {
    }

    public override bool IsRewardAvailable(BaseRewardParameters? parameters) =>
        base.IsRewardAvailable(parameters) && WarriorsFilter.Count > 0;

    public override LargeNumber GetRewardValue(BaseRewardParameters? parameters) =>
        new(Math.Max(1, TopWarriorLevel + (parameters is WarriorRewardParameters warrior ? GenerateRandomOffset(warrior) : 0)));
}

/// <summary>A warrior of the top level a merge has just reached, while that merge is fresh.</summary>
public sealed class WarriorNewMaxLevelOptionLogic : BaseWarriorOptionLogic
{
    private int _level;

    public WarriorNewMaxLevelOptionLogic(EcsWorld world)
        : base(world)
    {
    }

    public override bool IsRewardAvailable(BaseRewardParameters? parameters)
    {
        if (!base.IsRewardAvailable(parameters) || parameters is not NewMaxLevelWarriorRewardParameters newMax)
        {
            return false;
        }

        DateTime now = TimestampService.Resolve(nameof(WarriorNewMaxLevelOptionLogic)).GetSimulationTimestamp();
        if ((now - Data.Battle.LastMaxMergeTimestamp.Value).TotalSeconds > newMax.ActivationTimeSeconds)
        {
            return false;
        }

        int top = TopWarriorLevel;
        if (!IsButtonLevelRangeContaints(newMax, top))
        {
            return false;
        }

        _level = top;
        return true;
    }

    public override LargeNumber GetRewardValue(BaseRewardParameters? parameters) => new(_level);
}

/// <summary>A warrior to pair with the lowest level that stands alone (an odd count) below the top level.</summary>
public sealed class WarriorAloneMinLevelOptionLogic : BaseWarriorOptionLogic
{
    private int _level;
    private int[] _counts = Array.Empty<int>();

    public WarriorAloneMinLevelOptionLogic(EcsWorld world)
        : base(world)
    {
    }

    public override bool IsRewardAvailable(BaseRewardParameters? parameters)
    {
        if (!base.IsRewardAvailable(parameters) || WarriorsFilter.Count == 0 || parameters is not WarriorRewardParameters warrior)
        {
            return false;
        }

        UnitService units = Service.Get<UnitService>();
        int top = units.GetMaxWarriorLevel(true);
        if (top <= 1)
        {
            return false;
        }

        // One counter per level below the top; kept between calls only to spare the allocation.
        if (_counts.Length < top)
        {
            _counts = new int[top];
        }

        Array.Clear(_counts, 0, top);
        foreach (int entity in WarriorsFilter)
        {
            int level = units.GetLevel(entity, true);
            if (level != top && level >= 0 && level < top && IsButtonLevelRangeContaints(warrior, level))
            {
                _counts[level]++;
            }
        }

        for (int level = 1; level < top; level++)
        {
            if (_counts[level] % 2 == 1)
            {
                _level = level;
                return true;
            }
        }

        return false;
    }

    public override LargeNumber GetRewardValue(BaseRewardParameters? parameters) => new(_level);
}
