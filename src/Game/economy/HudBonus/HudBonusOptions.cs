namespace Client.Scripts.Korvath.Configs.HudBonusConfigs.Options;

/// <summary>Variants of a warrior row (values of "option").</summary>
public enum WarriorOption
{
    Undefined = 0,
    ButtonLevel = 1,
    MaxLevel = 2,
    NewMaxLevel = 3,
    AloneMinLevel = 4,
}

/// <summary>Variants of a gold row (values of "option").</summary>
public enum SoftCurrencyOptions
{
    Undefined = 0,
    BuildingPassive = 1,
    NotEnoughMoneyForWarrior = 2,
    MoneyForWarriorButton = 3,
    NotEnoughMoneyForSomeWarriors = 4,
}

/// <summary>Variants of a hammer row (values of "option").</summary>
public enum HammerOptions
{
    Undefined = 0,
    Random = 1,
    NotEnough = 2,
    UpgradeBuilding = 3,
}

/// <summary>Which pairs of reward type and option have an option logic.</summary>
public static class HudBonusOptionPairs
{
    /// <summary>Warriors and gold take options 1 to 4, hammers 1 to 3; the other known kinds take any option.</summary>
    public static bool HasLogic(RewardType rewardType, int option) => rewardType switch
    {
        RewardType.Warrior => option is >= (int)WarriorOption.ButtonLevel and <= (int)WarriorOption.AloneMinLevel,
        RewardType.Gold => option is >= (int)SoftCurrencyOptions.BuildingPassive and <= (int)SoftCurrencyOptions.NotEnoughMoneyForSomeWarriors,
        RewardType.Hammer => option is >= (int)HammerOptions.Random and <= (int)HammerOptions.UpgradeBuilding,
        RewardType.Baffer or RewardType.Dynamite or RewardType.Crystal or RewardType.Timeskip or RewardType.Hero => true,
        _ => false,
    };
}
