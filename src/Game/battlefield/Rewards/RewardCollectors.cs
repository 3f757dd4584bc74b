using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Commands;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Analytics;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;

namespace Client.Scripts.Korvath.Systems;

/// <summary>
/// Grants one kind of field reward and tells how its claim looks: whether icons fly to a counter (which pool item,
/// to which counter) and whether the claim must not ask for an interstitial. Stateless; a new one is made for every use.
/// </summary>
public abstract class BaseRewardCollector
{
    public abstract void GiveReward(int entity);

    public virtual bool ShouldFlyToUi => true;

    public virtual bool PreventInterstitial => false;

    public abstract string PoolItem { get; }

    public abstract Transform? FlyTarget { get; }

    /// <summary>The main screen's resource bar, whose counters the icons fly to; null while there is none.</summary>
    protected static ResourcesTopPanel? MainScreenResources => MainScreen.TryGetShown()?.TryGetSubpanel<ResourcesTopPanel>();

    /// <summary>The attribution of a gold, hammer or crystal reward; null without one.</summary>
    protected static string? ItemSource(int entity)
    {
        Pools pools = Data.Battle.Pools;
        return pools.ItemSourceAnalyticsPool.Has(entity) ? pools.ItemSourceAnalyticsPool.Get(entity).Source : null;
    }
}

public sealed class GoldRewardCollector : BaseRewardCollector
{
    public override void GiveReward(int entity)
    {
        string? source = ItemSource(entity);
        new AddGoldCommand(Data.Battle.Pools.GoldRewardPool.Get(entity).Amount, string.IsNullOrEmpty(source) ? null : source).Execute();
    }

    public override string PoolItem => "EnemyReward";

    public override Transform? FlyTarget => MainScreenResources?.MoneyCounterTransform;
}

public sealed class HammersRewardCollector : BaseRewardCollector
{
    public override void GiveReward(int entity) =>
        new SoftChangeCommand(Data.Battle.Pools.HammersRewardPool.Get(entity).Amount, ItemSource(entity) ?? string.Empty, CurrencyActionType.Increase).Execute();

    public override string PoolItem => "HammerReward";

    public override Transform? FlyTarget => MainScreenResources?.HammerCounterTransform;
}

public sealed class CrystalRewardCollector : BaseRewardCollector
{
    public override void GiveReward(int entity) =>
        new HardChangeCommand(Data.Battle.Pools.CrystalsRewardPool.Get(entity).Amount, ItemSource(entity) ?? string.Empty, CurrencyActionType.Increase).Execute();

    public override string PoolItem => "CrystalReward";

    public override Transform? FlyTarget => MainScreenResources?.CrystalCounterTransform;
}

/// <summary>Opens a chest: counts it, rolls its content, shows it (unless its owner shows its own screen) and applies it.</summary>
public sealed class ChestRewardCollector : BaseRewardCollector
{
    public override void GiveReward(int entity)
    {
        Pools pools = Data.Battle.Pools;
        Data.Battle.Empty.ChestCount++;
        // A chest shown before it was claimed (bank, offers) is rolled from its stored seed, so it gives what was
        // shown; every other chest draws afresh.
        int seed = pools.BankChestPool.Has(entity) ? pools.BankChestPool.Get(entity).RandomSeed : -1;
        string? chestId = pools.ChestRewardPool.Get(entity).ChestId;
        ChestAnalyticsDataComponent attribution = pools.ChestAnalyticsDataPool.Has(entity) ? pools.ChestAnalyticsDataPool.Get(entity) : default;
        ChestService chests = Service.Require<ChestService>(nameof(ChestRewardCollector));
        RewardData reward = chests.CreateRewardFromChest(chestId, entity, seed);
        // A bought offer's chest keeps its preview seed but has no screen of its own.
        bool bankChest = pools.BankChestPool.Has(entity) && attribution.ItemSourceType != SourceType.IAP;
        bool ownScreen = pools.GatesPool.Has(entity) || pools.BuildingPool.Has(entity) || bankChest || pools.CheatChestMarkerPool.Has(entity);
        if (!ownScreen)
        {
            string? placement = attribution.ItemSourceType == SourceType.Free ? Service.Get<VelbrinService>().InterstitialFieldChest : null;
            Service.Require<UiManager>(nameof(ChestRewardCollector)).Show<RewardChestScreen>(Panels.RewardScreen).Setup(reward, false, placement, false, false);
        }

        ApplyReward(reward, attribution);
        Service.Get<GlobalEventDispatcher>().Dispatch(new ChestOpenedEvent { Reward = reward, Entity = entity });
    }

    /// <summary>Gold and hammers with the chest's income place, cards with its item source, perks to the battle.</summary>
    public static void ApplyReward(RewardData reward, ChestAnalyticsDataComponent attribution)
    {
        ArgumentNullException.ThrowIfNull(reward);
        if (reward.Soft.Value > 0d)
        {
            new AddGoldCommand(reward.Soft, attribution.CurrencyIncomePlace).Execute();
        }

        if (reward.Hammer.Value > 0d)
        {
            new SoftChangeCommand(reward.Hammer, attribution.CurrencyIncomePlace, CurrencyActionType.Increase).Execute();
        }

        foreach (KeyValuePair<string, int> card in reward.Cards)
        {
            new AddCardCommand(card.Key, card.Value, attribution.ItemSource, attribution.ItemSourceType).Execute();
        }

        foreach (string perk in reward.Perks)
        {
            Data.Battle.PerkContainer.AddPerk(perk);
        }
    }

    public override bool ShouldFlyToUi => false;

    public override bool PreventInterstitial => true;

    public override string PoolItem => string.Empty;

    public override Transform? FlyTarget => null;
}

/// <summary>Shows the card screen and adds the cards.</summary>
public sealed class CardRewardCollector : BaseRewardCollector
{
    public override void GiveReward(int entity)
    {
        Pools pools = Data.Battle.Pools;
        CardRewardComponent card = pools.CardRewardPool.Get(entity);
        ChestAnalyticsDataComponent attribution = pools.ChestAnalyticsDataPool.Has(entity) ? pools.ChestAnalyticsDataPool.Get(entity) : default;
        string cardId = card.CardId ?? string.Empty;
        GeneratorCardScreen screen = Service.Require<UiManager>(nameof(CardRewardCollector)).Show<GeneratorCardScreen>(Panels.GeneratorCardScreen);
        new AddCardCommand(cardId, card.Amount, attribution.ItemSource ?? string.Empty, attribution.ItemSourceType).Execute();
        screen.Setup(cardId, card.Amount);
    }

    public override bool ShouldFlyToUi => false;

    public override bool PreventInterstitial => true;

    public override string PoolItem => string.Empty;

    public override Transform? FlyTarget => null;
}
