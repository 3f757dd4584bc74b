/*
 * Turns the rewards of a portal box's group into amounts, field objects and analytics, with one
 * wrapper class per reward kind. Where a kind rolls its amount, PrepareReward stores it in a
 * property inherited from the wrapper's base class and GiveReward reads it back, so both calls
 * must reach the same wrapper instance, in that order. What belongs to the box rather than the
 * wrapper lives in the battle's entity pools: PortalBox reads the reward group and the tile there
 * and writes the analytics record. GiveReward fills that record even when the box has no tile and
 * nothing can be placed.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Commands;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Analytics;
using Client.Scripts.Korvath.Components.Dynamite;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.ObjectPool;
using Client.Scripts.Tools.Services;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.RewardWrappers;

/// <summary>
/// A portal box's reward of one kind: rolls its amount when the box is opened, creates it on the box's tile when the
/// box is paid, and reports a reward the player let go.
/// </summary>
public interface IPortalRewardWrapper : IRewardWrapper
{
    /// <summary>
    /// Kinds that roll overwrite the wrapper's stored amount, so a second call rolls again and
    /// replaces the first result. Baffer, crystal and hero do nothing here and keep the value they
    /// already hold.
    /// </summary>
    void PrepareReward(int rewardBoxEntity, int rewardIndex);

    /// <summary>
    /// The cost reaches only the hero summon; the other kinds ignore it.
    /// </summary>
    void GiveReward(EcsWorld world, int rewardBoxEntity, SourceType sourceType, int cost, string source);

    void LoseReward(EcsWorld world, int rewardBoxEntity, SourceType sourceType, string source);
}

/// <summary>What the portal wrappers share: the box's reward, tile and analytics record, and the random roll of a range.</summary>
internal static class PortalBox
{
    /// <summary>
    /// Null covers a box without the reward component, a box without a group and an index outside
    /// the list. Roll and IsAdsBox both accept that null, so callers need no check of their own.
    /// </summary>
    public static PortalRewardData? Reward(int box, int rewardIndex)
    {
        Pools pools = Data.Battle.Pools;
        if (!pools.PortalRewardBoxPool.Has(box))
        {
            return null;
        }

        // The group itself may be null, because the selector stores null on the box when no pool
        // in the chain has anything available.
        List<PortalRewardData>? rewards = pools.PortalRewardBoxPool.Get(box).RewardGroupData?.Rewards;
        return rewards != null && rewardIndex >= 0 && rewardIndex < rewards.Count ? rewards[rewardIndex] : null;
    }

    /// <summary>The group's first reward is paid with an advert.</summary>
    public static bool IsAdsBox(int box) => Reward(box, 0)?.IsForAds == true;

    /// <summary>
    /// Null for a box without a position. The wrappers that place something test for it and skip
    /// the creation, while their analytics still go out.
    /// </summary>
    public static Vector2Int? Tile(int box) => Data.Battle.Pools.PositionPool.Has(box) ? Data.Battle.Pools.PositionPool.Get(box).Position : null;

    /// <summary>
    /// Adds an empty record when the box has none, so even reading through this changes the pool;
    /// test the pool with Has first where that matters. The ref return lets callers write straight
    /// into the stored record.
    /// </summary>
    public static ref PortalBoxAnalyticsComponent Record(int box) => ref Data.Battle.Pools.PortalBoxAnalyticsPool.GetOrAdd(box);

    /// <summary>
    /// Overwrites these six fields and leaves the rest of the record alone, so a super mark set
    /// while the reward was prepared survives the call.
    /// </summary>
    public static void Fill(int box, int unitCount, int unitLevel, LargeNumber gold, LargeNumber hammers, string itemType, string itemId)
    {
        ref PortalBoxAnalyticsComponent record = ref Record(box);
        record.UnitCount = unitCount;
        record.UnitLevel = unitLevel;
        record.Gold = gold;
        record.Hammers = hammers;
        record.ItemType = itemType;
        record.ItemId = itemId;
    }

    /// <summary>A whole number drawn uniformly from the reward's range, both ends included (a reversed range is read low to high).</summary>
    public static int Roll(PortalRewardData? reward)
    {
        // A missing reward rolls 0. Callers that need a positive amount apply their own minimum of
        // 1 afterwards.
        if (reward == null)
        {
            return 0;
        }

        int min = Math.Min(reward.MinValue, reward.MaxValue);
        int max = Math.Max(reward.MinValue, reward.MaxValue);
        // The random calls take an exclusive upper bound, hence the added 1: a range given as 5 to
        // 2 becomes min 2, upper 6, and yields 2, 3, 4 or 5. The sum is done in long because
        // int.MaxValue + 1 would wrap to a negative number.
        long upper = (long)max + 1;
        // With a maximum of int.MaxValue no exclusive bound fits in an int, so max is returned
        // without a draw. Otherwise the engine's random source is used, or the shared .NET one
        // when no runtime is current.
        return upper > int.MaxValue
            ? max
            : Runtime.Current?.Random.Range(min, (int)upper) ?? Random.Shared.Next(min, (int)upper);
    }

    public static AnalyticsService Analytics => Service.Get<AnalyticsService>();

    /// <summary>
    /// The same count PortalRewardAvailability compares with the unit cap.
    /// </summary>
    public static int WarriorCount => Service.Get<UnitService>().GetCurrentWarriorCount();

    public static int BafferCount => Service.Get<UnitService>().GetBafferCount();

    /// <summary>A gold, hammer or crystal reward on the tile, attributed to the source and collected at once when asked.</summary>
    public static void FieldReward(int entity, string source, bool claimImmediately)
    {
        // A negative id is no entity to tag, so it must not reach the pools below.
        if (entity < 0)
        {
            return;
        }

        Pools pools = Data.Battle.Pools;
        pools.ItemSourceAnalyticsPool.GetOrAdd(entity).Source = source;
        if (claimImmediately)
        {
            // The presence of the component is the whole signal; no data is written to it.
            pools.ClaimImmediatePool.GetOrAdd(entity);
        }
    }
}

public class WarriorsPortalRewardWrapper : WarriorsRewardWrapper, IPortalRewardWrapper
{
    public void PrepareReward(int rewardBoxEntity, int rewardIndex)
    {
        PortalRewardData? reward = PortalBox.Reward(rewardBoxEntity, rewardIndex);
        // The roll is an offset from the shop's warrior level, not a level itself. Shop level 7
        // with a roll of -2 gives 5; shop level 1 with a roll of -3 gives -2, which is raised to
        // 1. Without a shop configuration the base is 1.
        int shopLevel = Data.Configs.WarriorShopConfig?.CurrentWarriorLevel ?? 1;
        WarriorLevel = Math.Max(1, shopLevel + PortalBox.Roll(reward));
        // Only a free reward with the super box card unlocked can become super; in every other
        // case the level just computed is final.
        if (reward == null || reward.GetSourceType() != SourceType.Free || !Data.Meta.Cards.IsCardUnlocked(PerkCards.CardSuperBox))
        {
            return;
        }

        // The debug switch comes first, so the card's chance is not rolled while it is on. It does
        // not bypass the conditions above.
        bool super = Data.Debug.IsPortalSuperBox || Service.Get<CardsService>().IsProbabilisticCardSuccess(PerkCards.CardSuperBox);
        if (!super)
        {
            return;
        }

        WarriorLevel += CardsConfig.SuperBoxWarriorLevelBonus;
        // The mark is kept on the box because GiveReward and LoseReward look it up there to
        // attribute the warrior to the card.
        PortalBox.Record(rewardBoxEntity).IsSuper = 1;
        Data.Battle.Pools.SpawnOnDestroyPool.GetOrAdd(rewardBoxEntity).PoolItem = PoolItemType.PortalSuperBoxClick;
    }

    public void GiveReward(EcsWorld world, int rewardBoxEntity, SourceType sourceType, int cost, string source)
    {
        // Runs before the super test, but cannot clear the mark, since Fill does not touch
        // IsSuper.
        PortalBox.Fill(rewardBoxEntity, 1, WarriorLevel, LargeNumber.Zero, LargeNumber.Zero, "unit", "warrior");
        if (PortalBox.Record(rewardBoxEntity).IsSuper == 1)
        {
            source = ItemsSourcesNames.CardSuperBox;
        }

        // The warrior count is read before the creation request below, so the event carries the
        // count from before this warrior was asked for.
        PortalBox.Analytics.SendItemAnalytics("warrior", 1, PortalBox.WarriorCount, WarriorLevel, source, "unit", sourceType, string.Empty);
        if (PortalBox.Tile(rewardBoxEntity) is { } tile)
        {
            Service.Get<CreateUnitService>().CreateUnitRequest(WarriorLevel, tile);
        }
    }

    public void LoseReward(EcsWorld world, int rewardBoxEntity, SourceType sourceType, string source)
    {
        // Has is tested first because Record would add an empty record to a box that never had
        // one.
        if (Data.Battle.Pools.PortalBoxAnalyticsPool.Has(rewardBoxEntity) && PortalBox.Record(rewardBoxEntity).IsSuper == 1)
        {
            source = ItemsSourcesNames.CardSuperBox;
        }

        PortalBox.Analytics.SendItemLossAnalytics("warrior", 1, PortalBox.WarriorCount, WarriorLevel, source, "unit", sourceType, string.Empty);
    }
}

public class BafferPortalRewardWrapper : BafferRewardWrapper, IPortalRewardWrapper
{
    /// <summary>A baffer keeps the value it was made with (0: the default lifetime) unless the bonus logic sets one.</summary>
    public void PrepareReward(int rewardBoxEntity, int rewardIndex)
    {
    }

    public void GiveReward(EcsWorld world, int rewardBoxEntity, SourceType sourceType, int cost, string source)
    {
        if (PortalBox.Tile(rewardBoxEntity) is { } tile)
        {
            Service.Get<CreateUnitService>().CreateBafferAtPos(tile, Minutes);
        }

        // The baffer count is read after the creation call, the reverse of the warrior's order;
        // swapping the two can change the reported number.
        PortalBox.Analytics.SendItemAnalytics("buffer", 1, PortalBox.BafferCount, 1, source, "unit", sourceType, string.Empty);
        PortalBox.Fill(rewardBoxEntity, 1, 1, LargeNumber.Zero, LargeNumber.Zero, "unit", "buffer");
    }

    public void LoseReward(EcsWorld world, int rewardBoxEntity, SourceType sourceType, string source) =>
        PortalBox.Analytics.SendItemLossAnalytics("buffer", 1, PortalBox.BafferCount, 1, source, "unit", sourceType, string.Empty);
}

public class GoldPortalRewardWrapper : GoldRewardWrapper, IPortalRewardWrapper
{
    /// <summary>The automated buildings' income over the box's income time, times a roll of the range; at least 1.</summary>
    public void PrepareReward(int rewardBoxEntity, int rewardIndex)
    {
        float seconds = Data.Configs.PortalConfig?.ConfigData.PassiveIncomeTimeBox ?? 0f;
        // TimeSpan.FromSeconds throws on NaN and infinity, so those, like zero, negative or
        // missing settings, become an empty span.
        TimeSpan span = float.IsFinite(seconds) && seconds > 0f ? TimeSpan.FromSeconds(seconds) : TimeSpan.Zero;
        LargeNumber income = Service.Get<BuildingIncomeService>().GetSoftPassiveIncome(span);
        // The roll is a multiplier here: an income of 40 with a roll of 3 gives 120. A roll of 0,
        // as for a missing reward, gives 0, which the next line raises to 1.
        LargeNumber gold = income * PortalBox.Roll(PortalBox.Reward(rewardBoxEntity, rewardIndex));
        SoftReward = gold < 1d ? new LargeNumber(1d) : gold;
    }

    public void GiveReward(EcsWorld world, int rewardBoxEntity, SourceType sourceType, int cost, string source)
    {
        if (PortalBox.Tile(rewardBoxEntity) is { } tile)
        {
            // The source travels on the created entity; unlike the warrior and baffer, this method
            // sends no item event itself.
            PortalBox.FieldReward(Service.Get<FieldRewardService>().CreateSoftReward(tile, SoftReward), source, ClaimImmediately(rewardBoxEntity));
        }

        PortalBox.Fill(rewardBoxEntity, 0, 0, SoftReward, LargeNumber.Zero, "gold", "gold");
    }

    public void LoseReward(EcsWorld world, int rewardBoxEntity, SourceType sourceType, string source) =>
        PortalBox.Analytics.SendItemLossAnalytics("gold", SoftReward, source, "gold", sourceType);

    /// <summary>
    /// Decides whether the field reward is collected at once. The test looks at the group's first
    /// reward, whichever index this wrapper was prepared from; the bonus variant overrides it.
    /// </summary>
    protected virtual bool ClaimImmediately(int box) => PortalBox.IsAdsBox(box);
}

public class HammersPortalRewardWrapper : HammersRewardWrapper, IPortalRewardWrapper
{
    public const string HammerDropCard = "card_increase_hammer_drop";

    /// <summary>A roll of the range, at least 1, plus the hammer card's percent of it rounded down.</summary>
    public void PrepareReward(int rewardBoxEntity, int rewardIndex)
    {
        int n = Math.Max(1, PortalBox.Roll(PortalBox.Reward(rewardBoxEntity, rewardIndex)));
        if (Data.Meta.Cards.IsCardUnlocked(HammerDropCard))
        {
            double percent = Service.Get<CardsService>().GetParameterValue(HammerDropCard);
            // With n = 5, a card value of 30 gives floor(1.5) = 1 and a total of 6, while 10 gives
            // floor(0.5) = 0 and leaves n unchanged.
            double bonus = Math.Floor(percent / 100d * n);
            if (double.IsFinite(bonus) && bonus > 0d)
            {
                // The sum is a double and can exceed the int range, so it is capped before the
                // cast.
                n = (int)Math.Min(int.MaxValue, n + bonus);
            }
        }

        HummersCount = new LargeNumber(n);
    }

    public void GiveReward(EcsWorld world, int rewardBoxEntity, SourceType sourceType, int cost, string source)
    {
        if (PortalBox.Tile(rewardBoxEntity) is { } tile)
        {
            PortalBox.FieldReward(Service.Get<FieldRewardService>().CreateHammerReward(tile, HummersCount), source, ClaimImmediately(rewardBoxEntity));
        }

        PortalBox.Fill(rewardBoxEntity, 0, 0, LargeNumber.Zero, HummersCount, "soft", "hammers");
    }

    public void LoseReward(EcsWorld world, int rewardBoxEntity, SourceType sourceType, string source) =>
        PortalBox.Analytics.SendItemLossAnalytics("soft", HummersCount, source, "soft", sourceType);

    protected virtual bool ClaimImmediately(int box) => PortalBox.IsAdsBox(box);
}

public class DynamitePortalRewardWrapper : DynamiteRewardWrapper, IPortalRewardWrapper
{
    /// <summary>The bomb's level is rolled from the range like the other kinds' amounts, at least 1 (the bonus logic sets its value instead).</summary>
    public void PrepareReward(int rewardBoxEntity, int rewardIndex)
    {
        Level = Math.Max(1, PortalBox.Roll(PortalBox.Reward(rewardBoxEntity, rewardIndex)));
    }

    public void GiveReward(EcsWorld world, int rewardBoxEntity, SourceType sourceType, int cost, string source)
    {
        // Creating an entity needs a living world, so a dead one is treated like a missing tile:
        // no bomb, but the analytics below still run.
        if (PortalBox.Tile(rewardBoxEntity) is { } tile && world.IsAlive())
        {
            Pools pools = Data.Battle.Pools;
            // No bomb is made here. A new entity carries the request as three components: the unit
            // request marker, the dynamite's level and id, and the tile.
            int request = world.NewEntity();
            pools.CreateUnitRequestPool.Add(request);
            ref DynamiteRewardComponent dynamite = ref pools.DynamiteRewardPool.Add(request);
            dynamite.DynamiteLevel = Level;
            dynamite.BombId = "dynamite";
            pools.PositionPool.Add(request).Position = tile;
        }

        PortalBox.Analytics.SendItemAnalytics("dynamite", 1, AnalyticsService.LiveBombCount(), Level, source, "dynamite", sourceType, string.Empty);
        PortalBox.Fill(rewardBoxEntity, 1, Level, LargeNumber.Zero, LargeNumber.Zero, "dynamite", "dynamite");
    }

    public void LoseReward(EcsWorld world, int rewardBoxEntity, SourceType sourceType, string source)
    {
        PortalBoxAnalyticsComponent record = Data.Battle.Pools.PortalBoxAnalyticsPool.Has(rewardBoxEntity) ? PortalBox.Record(rewardBoxEntity) : default;
        PortalBox.Analytics.SendItemLossAnalytics("dynamite", record.UnitCount, AnalyticsService.LiveBombCount(), record.UnitLevel, source, "dynamite", sourceType, string.Empty);
    }
}

/// <summary>A time skip keeps its own header and text: the baffer's would name the princess in a time skip's popup.</summary>
public class TimeskipPortalRewardWrapper : TimeskipRewardWrapper, IPortalRewardWrapper
{
    /// <summary>The skip's minutes are rolled from the range (at least 1), so a plain box never skips zero time.</summary>
    public void PrepareReward(int rewardBoxEntity, int rewardIndex)
    {
        Minutes = Math.Max(1, PortalBox.Roll(PortalBox.Reward(rewardBoxEntity, rewardIndex)));
    }

    /// <summary>
    /// Needs no tile, because nothing is placed on the field: the skip takes effect whatever the
    /// box's position.
    /// </summary>
    public void GiveReward(EcsWorld world, int rewardBoxEntity, SourceType sourceType, int cost, string source)
    {
        var span = TimeSpan.FromMinutes(Minutes);
        Service.Get<TimestampService>().SetTimeskip(span);
        new ActivateTimeSkipperCommand(span, source, sourceType).Execute();
        // The screen is set up from a bank row, so one is built on the spot with the rolled
        // minutes and a price of 0.
        var row = new BankTimeSkipper { TimeSkipperActivationTime = Minutes, TimeSkipperPrice = 0 };
        Service.UiManager.Show<TimeSkipperShadowScreen>(TimeSkipperShadowScreen.ShadowPanelName).Setup(row, BigSprite);

        PortalBox.Fill(rewardBoxEntity, 0, 0, LargeNumber.Zero, LargeNumber.Zero, "booster", "boosters");
    }

    public void LoseReward(EcsWorld world, int rewardBoxEntity, SourceType sourceType, string source) =>
        PortalBox.Analytics.SendItemLossAnalytics("boosters", new LargeNumber(Minutes), source, "booster", sourceType);
}

public class CrystalPortalRewardWrapper : CrystalRewardWrapper, IPortalRewardWrapper
{
    /// <summary>
    /// The configured range is not rolled for crystals; GiveReward uses CrystalReward as it stands.
    /// </summary>
    public void PrepareReward(int rewardBoxEntity, int rewardIndex)
    {
    }

    public void GiveReward(EcsWorld world, int rewardBoxEntity, SourceType sourceType, int cost, string source)
    {
        // The field reward takes an int, so the fraction is dropped and the value clamped before
        // the cast: 12.9 becomes 12, -3 becomes 0, and 3 billion becomes int.MaxValue.
        int crystals = (int)Math.Clamp(Math.Truncate(CrystalReward.Value), 0d, int.MaxValue);
        if (PortalBox.Tile(rewardBoxEntity) is { } tile)
        {
            PortalBox.FieldReward(Service.Get<FieldRewardService>().CreateCrystalReward(tile, crystals), source, ClaimImmediately(rewardBoxEntity));
        }

        // Written directly because Fill has no crystal parameter. The record gets CrystalReward
        // itself, not the truncated number placed on the field.
        ref PortalBoxAnalyticsComponent record = ref PortalBox.Record(rewardBoxEntity);
        record.Crystals = CrystalReward;
        record.ItemType = "hard";
        record.ItemId = "crystalls";
    }

    public void LoseReward(EcsWorld world, int rewardBoxEntity, SourceType sourceType, string source) =>
        PortalBox.Analytics.SendItemLossAnalytics("hard", CrystalReward, source, "hard", sourceType);

    protected virtual bool ClaimImmediately(int box) => PortalBox.IsAdsBox(box);
}

public class HeroPortalRewardWrapper : HeroRewardWrapper, IPortalRewardWrapper
{
    public void PrepareReward(int rewardBoxEntity, int rewardIndex)
    {
    }

    public void GiveReward(EcsWorld world, int rewardBoxEntity, SourceType sourceType, int cost, string source)
    {
        // Both a hero id and a tile are required; if either is missing, the failure is logged and
        // no hero is summoned.
        if (HeroId.Length > 0 && PortalBox.Tile(rewardBoxEntity) is { } tile)
        {
            HeroesSummonServiceComponent summon = Service.Get<HeroService>().Summon;
            // The hero's lifetime is looked up by its id, and the event source is the fixed
            // "portal_box" rather than the source argument.
            summon.SummonTemporalHeroWithAnalytics(HeroId, summon.GetTemporalSummonLifetime(HeroId), tile, cost, sourceType, "portal_box");
        }
        else
        {
            ErrorLog.Write("HeroPortalRewardWrapper.GiveReward: no hero \"" + HeroId + "\" can be summoned for the box");
        }

        // Runs after a failed summon too, so the record names the hero in both cases.
        PortalBox.Fill(rewardBoxEntity, 1, 1, LargeNumber.Zero, LargeNumber.Zero, "hero", "hero_" + HeroId);
    }

    public void LoseReward(EcsWorld world, int rewardBoxEntity, SourceType sourceType, string source)
    {
    }
}

/// <summary>The HUD-bonus variant: the gold is always collected at once.</summary>
public sealed class GoldPortalBonusRewardWrapper : GoldPortalRewardWrapper
{
    protected override bool ClaimImmediately(int box) => true;
}

/// <summary>
/// Hammers collected at once even when the box is not paid with an advert; the roll and card bonus
/// are inherited.
/// </summary>
public sealed class HammersPortalBonusRewardWrapper : HammersPortalRewardWrapper
{
    protected override bool ClaimImmediately(int box) => true;
}

/// <summary>
/// Crystals collected at once whatever the box's first reward is.
/// </summary>
public sealed class CrystalPortalBonusRewardWrapper : CrystalPortalRewardWrapper
{
    protected override bool ClaimImmediately(int box) => true;
}
