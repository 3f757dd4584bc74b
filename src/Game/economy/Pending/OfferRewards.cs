using Newtonsoft.Json;

namespace Client.Scripts.Korvath.Configs.OffersConfig.RewardVariant;

// The reward records of the offers as far as the offers table needs them to be read: their kinds and JSON keys.
// The offers work adds what each reward grants.

/// <summary>The kinds of offer reward, by the integer under "RewardType".</summary>
public enum OfferRewardType
{
    Crystals = 1,
    Hammers = 2,
    Chest = 3,
    NoAds = 4,
    Cards = 5,
    HeroLevel = 6,
    HeroExperience = 7,
}

/// <summary>How a reward is shown among the rewards of an offer; 0 when the text gives none.</summary>
public enum PriorityType
{
    None = 1,
    Additional = 2,
    Main = 3,
}

/// <summary>The base of every offer reward.</summary>
public abstract class BaseReward
{
    public int Amount;
    public PriorityType PriorityType;

    public abstract OfferRewardType RewardType { get; }
}

public sealed class CrystalsOfferReward : BaseReward
{
    public override OfferRewardType RewardType => OfferRewardType.Crystals;
}

public sealed class HammerOfferReward : BaseReward
{
    public override OfferRewardType RewardType => OfferRewardType.Hammers;
}

public sealed class ChestOfferReward : BaseReward
{
    public string ChestId = string.Empty;

    /// <summary>The preview entity prepared for this chest, or -1; not read from the text.</summary>
    [JsonIgnore]
    public int Entity = -1;

    public override OfferRewardType RewardType => OfferRewardType.Chest;
}

public sealed class NoAdsReward : BaseReward
{
    public override OfferRewardType RewardType => OfferRewardType.NoAds;
}

public sealed class CardOfferReward : BaseReward
{
    public string CardId = string.Empty;

    public override OfferRewardType RewardType => OfferRewardType.Cards;
}

public sealed class HeroLevelOfferReward : BaseReward
{
    public string HeroId = string.Empty;

    public override OfferRewardType RewardType => OfferRewardType.HeroLevel;
}

public sealed class HeroExperienceOfferReward : BaseReward
{
    public string HeroId = string.Empty;

    public override OfferRewardType RewardType => OfferRewardType.HeroExperience;
}
