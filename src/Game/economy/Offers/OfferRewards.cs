using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Commands;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Analytics;
using Client.Scripts.Korvath.Purchases;
using Client.Scripts.Korvath.Sdk;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Newtonsoft.Json;

namespace Client.Scripts.Korvath.Configs.OffersConfig.RewardVariant;

// The offer rewards: the JSON keys of each kind, what it grants once a purchase of its offer completed, and the name
// under which the last purchase's content records it.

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

    /// <summary>Grants the reward as part of the variant of <paramref name="cohort"/> of the offer.</summary>
    public abstract void Award(OfferItemData offerItemData, int cohort);

    public abstract string GetRewardName();

    /// <summary>The store price of the offer's variant of the cohort as a number; 0 without a variant or a store.</summary>
    protected static float VariantPrice(OfferItemData offerItemData, int cohort)
    {
        CohortRewards? variant = offerItemData.TryGetCohortRewards(cohort);
        return variant == null ? 0f : StorePlatform.PriceOf(variant.ProductId);
    }
}

public sealed class CrystalsOfferReward : BaseReward
{
    public override OfferRewardType RewardType => OfferRewardType.Crystals;

    public override void Award(OfferItemData offerItemData, int cohort) =>
        new HardChangeCommand(Amount, offerItemData.AnalyticsOfferId, CurrencyActionType.Increase).Execute();

    public override string GetRewardName() => "Crystals";
}

public sealed class HammerOfferReward : BaseReward
{
    public override OfferRewardType RewardType => OfferRewardType.Hammers;

    public override void Award(OfferItemData offerItemData, int cohort) =>
        new SoftChangeCommand(Amount, offerItemData.AnalyticsOfferId, CurrencyActionType.Increase).Execute();

    public override string GetRewardName() => "Hammers";
}

public sealed class ChestOfferReward : BaseReward
{
    public string ChestId = string.Empty;

    /// <summary>The preview entity prepared for this chest, or -1; not read from the text.</summary>
    [JsonIgnore]
    public int Entity = -1;

    public override OfferRewardType RewardType => OfferRewardType.Chest;

    /// <summary>
    /// Puts a claimed chest off the field (the preview entity with its seed when the info popup prepared one, else a
    /// new entity); the field-reward collection then opens it on the chest screen.
    /// </summary>
    public override void Award(OfferItemData offerItemData, int cohort)
    {
        EcsWorld? world = Data.Battle.Empty.World;
        if (world == null || !world.IsAlive())
        {
            EngineLog.Error("ChestOfferReward.Award: no battle world; the chest " + ChestId + " of " + offerItemData.Id + " is not granted");
            return;
        }

        int entity = Entity != -1 && world.IsEntityAlive(Entity) ? Entity : world.NewEntity();
        Pools pools = Data.Battle.Pools;
        pools.FieldRewardPool.GetOrAdd(entity) = new FieldRewardComponent { Claimed = true, DestroyEntityOnClaim = true };
        pools.ChestRewardPool.GetOrAdd(entity).ChestId = ChestId;
        pools.PositionPool.GetOrAdd(entity).Position = new Vector2Int(999, 999);
        Data.Battle.FightChanges.Changed(entity);
        string analyticsId = offerItemData.AnalyticsOfferId;
        string itemSource = ChestService.ChestAnalyticsId(ChestId, analyticsId);
        pools.ChestAnalyticsDataPool.GetOrAdd(entity) = new ChestAnalyticsDataComponent
        {
            Source = analyticsId,
            CurrencyIncomePlace = itemSource,
            ItemSource = itemSource,
            ItemSourceType = SourceType.IAP,
        };
        // The preview's seed stays on the entity: the collection rolls the chest the info popup listed.
        Entity = -1;
    }

    public override string GetRewardName() => ChestId;
}

public sealed class NoAdsReward : BaseReward
{
    public override OfferRewardType RewardType => OfferRewardType.NoAds;

    public override void Award(OfferItemData offerItemData, int cohort)
    {
        if (!Velbrin.IsPremium)
        {
            Velbrin.EnablePremium();
        }
    }

    public override string GetRewardName() => "NoAds";
}

public sealed class CardOfferReward : BaseReward
{
    public string CardId = string.Empty;

    public override OfferRewardType RewardType => OfferRewardType.Cards;

    public override void Award(OfferItemData offerItemData, int cohort) =>
        new AddCardCommand(CardId, Amount, offerItemData.AnalyticsOfferId, SourceType.IAP).Execute();

    public override string GetRewardName() => CardId;
}

public sealed class HeroLevelOfferReward : BaseReward
{
    public string HeroId = string.Empty;

    public override OfferRewardType RewardType => OfferRewardType.HeroLevel;

    public override void Award(OfferItemData offerItemData, int cohort) =>
        Service.Get<HeroService>().HeroLevelupServiceComponent.SetLevel(
            HeroId, Amount, offerItemData.AnalyticsOfferId, VariantPrice(offerItemData, cohort), HeroService.HeroSummonCostType.IAP);

    public override string GetRewardName() => "HeroLevel";
}

public sealed class HeroExperienceOfferReward : BaseReward
{
    public string HeroId = string.Empty;

    public override OfferRewardType RewardType => OfferRewardType.HeroExperience;

    public override void Award(OfferItemData offerItemData, int cohort) =>
        Service.Get<HeroService>().HeroLevelupServiceComponent.AddExp(
            HeroId, Amount, offerItemData.AnalyticsOfferId, VariantPrice(offerItemData, cohort), HeroService.HeroSummonCostType.IAP);

    public override string GetRewardName() => "HeroExperience";
}
