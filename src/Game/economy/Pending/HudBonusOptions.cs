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
