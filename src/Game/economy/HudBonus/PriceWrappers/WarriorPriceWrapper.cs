using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Configs.HudBonusConfigs;
using Client.Scripts.Korvath.Configs.HudBonusConfigs.Parameters;

namespace Client.Scripts.Tools.Services.HudBonus.PriceWrappers;

/// <summary>A warrior's price: the row's amount scaled by the warrior level's price factor and the row's amount factor.</summary>
public sealed class WarriorPriceWrapper : BasePriceWrapper
{
    public WarriorPriceWrapper(HudBonusRewardConfig rewardConfig, LargeNumber value)
        : base(rewardConfig.SourceType, ScaledAmount(rewardConfig, value, (rewardConfig.Parameters as WarriorRewardParameters)?.AmountFactor ?? 0f))
    {
    }

    public WarriorPriceWrapper(SourceType sourceType, int amount)
        : base(sourceType, amount)
    {
    }
}

/// <summary>A dynamite's price: as a warrior's, with the dynamite level and the dynamite row's amount factor.</summary>
public sealed class DynamitePriceWrapper : BasePriceWrapper
{
    public DynamitePriceWrapper(HudBonusRewardConfig rewardConfig, LargeNumber value)
        : base(rewardConfig.SourceType, ScaledAmount(rewardConfig, value, (rewardConfig.Parameters as DynamiteRewardParameters)?.AmountFactor ?? 0f))
    {
    }

    public DynamitePriceWrapper(SourceType sourceType, int amount)
        : base(sourceType, amount)
    {
    }
}
