using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Configs.HudBonusConfigs;

namespace Client.Scripts.Tools.Services.HudBonus.PriceWrappers;

/// <summary>
/// What a HUD bonus costs: how it is paid (<see cref="SourceType"/>) and how much. Warriors and dynamite scale the
/// row's amount by the level's price factor, a hero costs what its next timed summon costs, every other kind costs
/// the row's amount.
/// </summary>
public class BasePriceWrapper
{
    public BasePriceWrapper(SourceType sourceType, int amount)
    {
        SourceType = sourceType;
        Amount = amount;
    }

    public SourceType SourceType { get; }

    public int Amount { get; }

    /// <summary>False for a price of no kind: a reward type outside the table's kinds, or a hero that is not in the hero list.</summary>
    public bool IsAvailable => SourceType != 0;

    /// <summary>The price of a row for a reward value (a level, an index or an amount, by the row's type).</summary>
    public static BasePriceWrapper ToPriceWrapper(HudBonusRewardConfig rewardConfig, LargeNumber value) => rewardConfig.RewardType switch
    {
        RewardType.Warrior => new WarriorPriceWrapper(rewardConfig, value),
        RewardType.Dynamite => new DynamitePriceWrapper(rewardConfig, value),
        RewardType.Hero => new HeroPriceWrapper(value),
        RewardType.Baffer or RewardType.Gold or RewardType.Hammer or RewardType.Crystal or RewardType.Timeskip =>
            new BasePriceWrapper(rewardConfig.SourceType, rewardConfig.Amount),
        _ => new BasePriceWrapper(0, 0),
    };

    /// <summary>A stored price, exactly as stored, in the class of its reward type.</summary>
    public static BasePriceWrapper ToPriceWrapper(RewardType rewardType, SourceType sourceType, int amount) => rewardType switch
    {
        RewardType.Warrior => new WarriorPriceWrapper(sourceType, amount),
        RewardType.Dynamite => new DynamitePriceWrapper(sourceType, amount),
        RewardType.Hero => new HeroPriceWrapper(sourceType, amount),
        _ => new BasePriceWrapper(sourceType, amount),
    };

    /// <summary>
    /// The row's amount times the level's price factor, times <paramref name="amountFactor"/> when above 0, each
    /// product in single precision, floored.
    /// </summary>
    internal static int ScaledAmount(HudBonusRewardConfig rewardConfig, LargeNumber level, float amountFactor)
    {
        int wholeLevel = (int)Math.Clamp(Math.Truncate(level.Value), int.MinValue, int.MaxValue);
        LevelPriceFactor? factor = Data.Configs.HudBonusConfig?.ConfigData?.GetPriceFactor(wholeLevel);

        // A checked table always has factors; without one the row's amount stands as it is.
        float amount = (factor?.Factor ?? 1f) * rewardConfig.Amount;
        if (amountFactor > 0f)
        {
            amount *= amountFactor;
        }

        return (int)Math.Clamp(MathF.Floor(amount), int.MinValue, int.MaxValue);
    }
}
