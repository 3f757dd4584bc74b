namespace Client.Scripts.Korvath.Configs;

/// <summary>What a reward on the field pays out; reward-piece types name these values.</summary>
public enum FieldRewardType
{
    Soft = 0,
    Hammers = 1,
    Dynamite = 2,
    Chest = 3,
    Crystals = 4,
    Card = 5,
}

/// <summary>The kinds of reward that portal boxes, bonus rewards and reward views deal in.</summary>
public enum RewardType
{
    Undefined = 0,
    Warrior = 1,
    Baffer = 2,
    Gold = 3,
    Hammer = 4,
    Dynamite = 5,
    Crystal = 6,
    Timeskip = 7,
    Hero = 8,
}
