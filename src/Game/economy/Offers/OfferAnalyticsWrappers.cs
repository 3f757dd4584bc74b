/*
 * Maps offer conditions and offer rewards to analytics names and values through two separate
 * tables, one keyed by ConditionType and one by OfferRewardType. Each CreateAll call builds a new
 * dictionary of wrappers that hold no state. The wrapper has to be looked up by the kind of the
 * very object passed to it, because the condition wrappers and some reward wrappers cast to a
 * concrete class and throw on a mismatch. Condition names are fixed per kind, while a reward's
 * name may come from the reward itself.
 */
using Client.Scripts.Korvath.Configs.OffersConfig.OfferRequirements;
using Client.Scripts.Korvath.Configs.OffersConfig.RewardVariant;
using Client.Scripts.Korvath.Sdk;

namespace Client.Scripts.Korvath.Configs.OffersConfig.AnalyticsLogWrappers;

// How conditions and rewards appear in the offer events: one small wrapper per kind gives the analytics name and the
// value reported. Condition values are the configured parameters (only the no-ads state is measured).

public abstract class BaseConditionAnalyticsWrapper
{
    /// <summary>
    /// Needs no condition instance, because the name depends on the kind alone.
    /// </summary>
    public abstract string AnalyticsName { get; }

    /// <summary>A boxed int, bool or text.</summary>
    public abstract object GetCheckedValue(BaseCondition condition);

    /// <summary>One wrapper per condition kind.</summary>
    public static Dictionary<ConditionType, BaseConditionAnalyticsWrapper> CreateAll() => new()
    {
        [ConditionType.DebugCondition] = new DebugConditionAnalyticsWrapper(),
        [ConditionType.LevelCondition] = new LevelWrapper(),
        [ConditionType.PortalNumberCondition] = new PortalBoxAnalyticsWrapper(),
        [ConditionType.DelayOfferCondition] = new DelayTimeConditionAnalyticsWrapper(),
        [ConditionType.ChunkCondition] = new ChunkConditionAnalyticsWrapper(),
        [ConditionType.TutorialCondition] = new TutorialAnalyticsWrapper(),
        [ConditionType.NoAdsCondition] = new NoAdsConditionAnalyticsWrapper(),
        [ConditionType.InterstitialNumber] = new InterstitialNumberConditionAnalyticsWrapper(),
        [ConditionType.ChunkTimeSec] = new ChunkTimeAnalyticsWrapper(),
        [ConditionType.OtherOfferSkip] = new OtherOfferSkipAnalyticsWrapper(),
        [ConditionType.OtherOfferBuy] = new OtherOfferBuyAnalyticsWrapper(),
        [ConditionType.OtherOfferShow] = new OtherOfferShowAnalyticsWrapper(),
        [ConditionType.OtherOfferHidden] = new OtherOfferHiddenAnalyticsWrapper(),
        [ConditionType.OtherOfferQty] = new OtherOfferQtyAnalyticsWrapper(),
        [ConditionType.ScreenClosed] = new ScreenClosedAnalyticsWrapper(),
        [ConditionType.NoActivityTimerSec] = new NoActivityTimerAnalyticsWrapper(),
        [ConditionType.HeroLevelCondition] = new HeroLevelConditionAnalyticsWrapper(),
        [ConditionType.HeroSummonCountCondition] = new HeroSummonCountConditionAnalyticsWrapper(),
        [ConditionType.HeroLevelUpCondition] = new HeroLevelUpConditionAnalyticsWrapper(),
    };
}

/// <summary>A wrapper of one condition class.</summary>
public abstract class ConditionAnalyticsWrapper<T> : BaseConditionAnalyticsWrapper
    where T : BaseCondition
{
    /// <summary>
    /// The one cast for all condition wrappers, sealed so that subclasses only supply the typed
    /// Value. A condition of another class throws InvalidCastException here.
    /// </summary>
    public sealed override object GetCheckedValue(BaseCondition condition) => Value((T)condition);

    protected abstract object Value(T condition);
}

public sealed class DebugConditionAnalyticsWrapper : ConditionAnalyticsWrapper<DebugCondition>
{
    public override string AnalyticsName => "debug";

    /// <summary>
    /// The condition has no parameter to report, so a constant stands in its place.
    /// </summary>
    protected override object Value(DebugCondition condition) => 0;
}

public sealed class LevelWrapper : ConditionAnalyticsWrapper<LevelCondition>
{
    public override string AnalyticsName => "level";

    /// <summary>
    /// LevelCondition passes on equality only, so for a condition that has just passed this is also
    /// the player's current level.
    /// </summary>
    protected override object Value(LevelCondition condition) => condition.Level;
}

public sealed class PortalBoxAnalyticsWrapper : ConditionAnalyticsWrapper<PortalNumberCondition>
{
    public override string AnalyticsName => "portal_box";

    /// <summary>
    /// Compared for equality with the battle's box count, so a passing condition reports the actual
    /// count too.
    /// </summary>
    protected override object Value(PortalNumberCondition condition) => condition.BoxNumber;
}

public sealed class DelayTimeConditionAnalyticsWrapper : ConditionAnalyticsWrapper<DelayOfferCondition>
{
    public override string AnalyticsName => "delay_condition";

    /// <summary>
    /// The required delay in seconds, not the time elapsed: with 3600, an offer last shown 5000
    /// seconds ago still reports 3600.
    /// </summary>
    protected override object Value(DelayOfferCondition condition) => condition.RepeatTime;
}

public sealed class ChunkConditionAnalyticsWrapper : ConditionAnalyticsWrapper<ChunkCondition>
{
    public override string AnalyticsName => "chunk_number";

    /// <summary>
    /// ChunkCondition compares this with the gate number from GatesService, not with the real chunk
    /// number that ChunkTimeCondition uses.
    /// </summary>
    protected override object Value(ChunkCondition condition) => condition.ChunkNumber;
}

public sealed class TutorialAnalyticsWrapper : ConditionAnalyticsWrapper<TutorialCondition>
{
    public override string AnalyticsName => "tutorial_condition";

    /// <summary>
    /// Reported as text: the id that must be among the completed tutorials.
    /// </summary>
    protected override object Value(TutorialCondition condition) => condition.TutorialId;
}

public sealed class NoAdsConditionAnalyticsWrapper : ConditionAnalyticsWrapper<NoAdsCondition>
{
    public override string AnalyticsName => "no_ads_condition";

    /// <summary>
    /// Read at the moment of the call and not from the condition, using the same expression as
    /// NoAdsCondition.Check. If the premium state changes between the check and the report, the two
    /// differ.
    /// </summary>
    protected override object Value(NoAdsCondition condition) => !Velbrin.IsPremium;
}

public sealed class InterstitialNumberConditionAnalyticsWrapper : ConditionAnalyticsWrapper<InterstitialNumberCondition>
{
    public override string AnalyticsName => "interstitial_number";

    /// <summary>
    /// Matched by equality against the saved interstitial number, so a passing condition reports
    /// that number as well.
    /// </summary>
    protected override object Value(InterstitialNumberCondition condition) => condition.InterstitialNumber;
}

public sealed class ChunkTimeAnalyticsWrapper : ConditionAnalyticsWrapper<ChunkTimeCondition>
{
    public override string AnalyticsName => "chunk_time";

    /// <summary>
    /// The threshold in seconds after the chunk start. With 30, a pass at second 45 still reports
    /// 30.
    /// </summary>
    protected override object Value(ChunkTimeCondition condition) => condition.ChunkTimeSec;
}

public sealed class OtherOfferSkipAnalyticsWrapper : ConditionAnalyticsWrapper<OtherOfferSkipCondition>
{
    public override string AnalyticsName => "other_offer_skip";

    /// <summary>
    /// Joins the raw id list and the required quantity: ids "a,b" with quantity 2 give "a,b:2". The
    /// list is neither trimmed nor split, and the id whose counter matched is not singled out.
    /// </summary>
    protected override object Value(OtherOfferSkipCondition condition) => condition.OtherOfferSkip + ":" + condition.OtherOfferSkipQty;
}

public sealed class OtherOfferBuyAnalyticsWrapper : ConditionAnalyticsWrapper<OtherOfferBuyCondition>
{
    public override string AnalyticsName => "other_offer_buy";

    /// <summary>
    /// Same layout as the skip wrapper, but the quantity here is the minimum for the counters of
    /// bought offers.
    /// </summary>
    protected override object Value(OtherOfferBuyCondition condition) => condition.OtherOfferBuy + ":" + condition.OtherOfferBuyQty;
}

public sealed class OtherOfferShowAnalyticsWrapper : ConditionAnalyticsWrapper<OtherOfferShowCondition>
{
    public override string AnalyticsName => "other_offer_show";

    /// <summary>
    /// The whole configured list, so the value does not tell which of the listed offers was active.
    /// </summary>
    protected override object Value(OtherOfferShowCondition condition) => condition.OtherOfferShow;
}

public sealed class OtherOfferHiddenAnalyticsWrapper : ConditionAnalyticsWrapper<OtherOfferHiddenCondition>
{
    public override string AnalyticsName => "other_offer_hidden";

    /// <summary>
    /// The configured list again; the condition passes only when none of these offers is active, so
    /// there is no single matching id to report.
    /// </summary>
    protected override object Value(OtherOfferHiddenCondition condition) => condition.OtherOfferHidden;
}

public sealed class OtherOfferQtyAnalyticsWrapper : ConditionAnalyticsWrapper<OtherOfferQtyCondition>
{
    public override string AnalyticsName => "other_offer_qty";

    /// <summary>
    /// An exclusive limit, not the current count: with 3, the condition passes at 0, 1 or 2 active
    /// offers and reports 3 each time.
    /// </summary>
    protected override object Value(OtherOfferQtyCondition condition) => condition.OtherOfferQty;
}

public sealed class ScreenClosedAnalyticsWrapper : ConditionAnalyticsWrapper<ScreenClosedCondition>
{
    public override string AnalyticsName => "screen_closed";

    /// <summary>
    /// The configured controller class name. A hidden panel of a derived class also passes, so the
    /// panel's own class may have another name.
    /// </summary>
    protected override object Value(ScreenClosedCondition condition) => condition.ScreenClosed;
}

public sealed class NoActivityTimerAnalyticsWrapper : ConditionAnalyticsWrapper<NoActivityTimerCondition>
{
    public override string AnalyticsName => "no_activity_timer";

    /// <summary>
    /// The required idle seconds, not the measured idle time, which may be longer.
    /// </summary>
    protected override object Value(NoActivityTimerCondition condition) => condition.NoActivityTimerSec;
}

public sealed class HeroLevelConditionAnalyticsWrapper : ConditionAnalyticsWrapper<HeroLevelCondition>
{
    public override string AnalyticsName => "herolevel_condition";

    /// <summary>
    /// Only the hero is reported. Two conditions for the same hero with different LevelMin and
    /// LevelMax give the same value.
    /// </summary>
    protected override object Value(HeroLevelCondition condition) => condition.HeroId;
}

public sealed class HeroSummonCountConditionAnalyticsWrapper : ConditionAnalyticsWrapper<HeroSummonCountCondition>
{
    public override string AnalyticsName => "herosummon_condition";

    /// <summary>
    /// The reverse of the hero level wrapper: the count is reported without the hero, so equal
    /// counts for different heroes look alike.
    /// </summary>
    protected override object Value(HeroSummonCountCondition condition) => condition.SummonCount;
}

public sealed class HeroLevelUpConditionAnalyticsWrapper : ConditionAnalyticsWrapper<HeroLevelUpCondition>
{
    public override string AnalyticsName => "levelup_condition";

    /// <summary>
    /// Only the hero id; the experience needed is looked up from the hero configuration during the
    /// check and is not part of the value.
    /// </summary>
    protected override object Value(HeroLevelUpCondition condition) => condition.HeroId;
}

/// <summary>The analytics name and amount of a reward in an offer's content.</summary>
public abstract class BaseRewardAnalyticsWrapper
{
    /// <summary>
    /// Not virtual, so every reward type reports the Amount of the base class and subclasses can
    /// vary the name only.
    /// </summary>
    public int GetAmount(BaseReward reward) => reward.Amount;

    /// <summary>
    /// Takes the reward, unlike the condition name, because chest, card and hero level rewards are
    /// named by an id they carry.
    /// </summary>
    public abstract string GetAnalyticsName(BaseReward reward);

    /// <summary>One wrapper per reward type.</summary>
    public static Dictionary<OfferRewardType, BaseRewardAnalyticsWrapper> CreateAll() => new()
    {
        [OfferRewardType.Crystals] = new CrystalsAnalyticsWrapper(),
        [OfferRewardType.Hammers] = new HammerAnalyticsWrapper(),
        [OfferRewardType.Chest] = new ChestRewardAnalyticsWrappers(),
        [OfferRewardType.NoAds] = new NoAdsAnalyticsWrapper(),
        [OfferRewardType.Cards] = new CardRewardAnalyticsWrapper(),
        [OfferRewardType.HeroLevel] = new HeroLevelAnalyticsWrapper(),
        [OfferRewardType.HeroExperience] = new HeroExperienceAnalyticsWrapper(),
    };
}

public sealed class CrystalsAnalyticsWrapper : BaseRewardAnalyticsWrapper
{
    /// <summary>
    /// Does not look at the reward, so crystal rewards differ in analytics by amount alone.
    /// </summary>
    public override string GetAnalyticsName(BaseReward reward) => "crystal";
}

public sealed class HammerAnalyticsWrapper : BaseRewardAnalyticsWrapper
{
    public override string GetAnalyticsName(BaseReward reward) => "hammer";
}

public sealed class ChestRewardAnalyticsWrappers : BaseRewardAnalyticsWrapper
{
    /// <summary>
    /// Uses the chest's own id, so different chests appear under different names. The cast requires
    /// a ChestOfferReward.
    /// </summary>
    public override string GetAnalyticsName(BaseReward reward) => ((ChestOfferReward)reward).ChestId;
}

public sealed class NoAdsAnalyticsWrapper : BaseRewardAnalyticsWrapper
{
    public override string GetAnalyticsName(BaseReward reward) => "no_ads";
}

public sealed class CardRewardAnalyticsWrapper : BaseRewardAnalyticsWrapper
{
    /// <summary>
    /// Named by card id, with no prefix to mark it as a card; a reward of another class throws on
    /// the cast.
    /// </summary>
    public override string GetAnalyticsName(BaseReward reward) => ((CardOfferReward)reward).CardId;
}

public sealed class HeroLevelAnalyticsWrapper : BaseRewardAnalyticsWrapper
{
    /// <summary>
    /// The name is the bare hero id, so nothing in it says that the reward is a hero level.
    /// </summary>
    public override string GetAnalyticsName(BaseReward reward) => ((HeroLevelOfferReward)reward).HeroId;
}

public sealed class HeroExperienceAnalyticsWrapper : BaseRewardAnalyticsWrapper
{
    /// <summary>
    /// One shared name for hero experience, so the name does not show which hero receives it.
    /// </summary>
    public override string GetAnalyticsName(BaseReward reward) => "xp";
}
