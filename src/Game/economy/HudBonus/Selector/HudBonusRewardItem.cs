using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Tools.Services.HudBonus.Selector.OptionLogic;

namespace Client.Scripts.Tools.Services.HudBonus.Selector;

/// <summary>A reward chosen to be offered: the row's id and the value its option logic produced.</summary>
public sealed record HudBonusRewardItem(string Id, LargeNumber Value);

/// <summary>One option logic shared by every row with the same reward type and option.</summary>
public sealed record HudBonusRewardOptionItem(RewardType RewardType, int Option, BaseOptionLogic Logic);
