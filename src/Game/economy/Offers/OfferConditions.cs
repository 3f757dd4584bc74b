using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Configs.OffersConfig.RewardVariant;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Sdk;
using Client.Scripts.Tools.PlayerPrefsWrapper;
using Client.Scripts.Tools.Services;
using Client.Scripts.Ui;
using Halvorn.Engine;
using Newtonsoft.Json;

namespace Client.Scripts.Korvath.Configs.OffersConfig.OfferRequirements;

// The offer conditions: the JSON keys of each kind, what it checks on the simulation clock, and what it changes in
// the saved offer state once it took part in an activation.

/// <summary>The kinds of offer condition, by the integer under "ConditionType"; 7 is no kind.</summary>
public enum ConditionType
{
    DebugCondition = -1,
    LevelCondition = 0,
    PortalNumberCondition = 1,
    DelayOfferCondition = 2,
    ChunkCondition = 3,
    TutorialCondition = 4,
    NoAdsCondition = 5,
    InterstitialNumber = 6,
    ChunkTimeSec = 8,
    OtherOfferSkip = 9,
    OtherOfferBuy = 10,
    OtherOfferShow = 11,
    OtherOfferHidden = 12,
    OtherOfferQty = 13,
    ScreenClosed = 14,
    NoActivityTimerSec = 15,
    HeroLevelCondition = 16,
    HeroSummonCountCondition = 17,
    HeroLevelUpCondition = 18,
}

/// <summary>The base of every offer condition.</summary>
public abstract class BaseCondition
{
    /// <summary>The condition may take part in the once-a-second interval check.</summary>
    public bool CheckEveryInterval;

    /// <summary>The condition belongs to the on-start check only.</summary>
    public bool CheckOnStart;

    public abstract ConditionType ConditionType { get; }

    public abstract bool Check(OfferItemData offerItemData, int cohort);

    public virtual void Init(OfferItemData offerItemData)
    {
    }

    public virtual void DeInit()
    {
    }

    /// <summary>Called on every condition of the passing list when its offer is taken for activation.</summary>
    public virtual void OfferActivatedByCondition(OfferItemData offerItemData)
    {
    }

    protected static DateTime Now(string caller) => TimestampService.Resolve(caller).GetSimulationTimestamp();

    /// <summary>A comma list of offer ids, trimmed, empty pieces dropped.</summary>
    protected static List<string> ParseIds(string? text)
    {
        var ids = new List<string>();
        if (string.IsNullOrEmpty(text))
        {
            return ids;
        }

        foreach (string piece in text.Split(','))
        {
            string id = piece.Trim();
            if (id.Length > 0)
            {
                ids.Add(id);
            }
        }

        return ids;
    }
}

/// <summary>Always holds; made by development tools only.</summary>
public sealed class DebugCondition : BaseCondition
{
    public override ConditionType ConditionType => ConditionType.DebugCondition;

    public override bool Check(OfferItemData offerItemData, int cohort) => true;
}

public sealed class LevelCondition : BaseCondition
{
    public int Level;

    public override ConditionType ConditionType => ConditionType.LevelCondition;

    public override bool Check(OfferItemData offerItemData, int cohort) => Data.Meta.CurrentLevel.Value == Level;
}

public sealed class PortalNumberCondition : BaseCondition
{
    public int BoxNumber;

    public override ConditionType ConditionType => ConditionType.PortalNumberCondition;

    public override bool Check(OfferItemData offerItemData, int cohort) => Data.Battle.Empty.BoxCount == BoxNumber;
}

/// <summary>Holds once the offer was last shown at least <see cref="RepeatTime"/> seconds ago (never shown: always).</summary>
public sealed class DelayOfferCondition : BaseCondition
{
    /// <summary>Seconds.</summary>
    public int RepeatTime;

    public override ConditionType ConditionType => ConditionType.DelayOfferCondition;

    public override bool Check(OfferItemData offerItemData, int cohort)
    {
        DateTime lastShown = Data.Meta.Offers.LastShownTime.TryGetValue(offerItemData.Id, out DateTime shown) ? shown : DateTime.MinValue;
        return (Now(nameof(DelayOfferCondition)) - lastShown).TotalSeconds >= RepeatTime;
    }
}

public sealed class ChunkCondition : BaseCondition
{
    public int ChunkNumber;

    public override ConditionType ConditionType => ConditionType.ChunkCondition;

    public override bool Check(OfferItemData offerItemData, int cohort) =>
        Service.Get<GatesService>().GetCurrentGateNumber() == ChunkNumber;
}

public sealed class TutorialCondition : BaseCondition
{
    public string TutorialId = string.Empty;

    public override ConditionType ConditionType => ConditionType.TutorialCondition;

    public override bool Check(OfferItemData offerItemData, int cohort) => Data.Meta.CompletedTutorials.Value.Contains(TutorialId);
}

/// <summary>Holds while the player has not bought the no-ads state.</summary>
public sealed class NoAdsCondition : BaseCondition
{
    public override ConditionType ConditionType => ConditionType.NoAdsCondition;

    public override bool Check(OfferItemData offerItemData, int cohort) => !Velbrin.IsPremium;
}

public sealed class InterstitialNumberCondition : BaseCondition
{
    public int InterstitialNumber;

    public override ConditionType ConditionType => ConditionType.InterstitialNumber;

    public override bool Check(OfferItemData offerItemData, int cohort) => Data.Meta.InterstitialNumber.Value == InterstitialNumber;
}

/// <summary>
/// Holds once per chunk, <see cref="ChunkTimeSec"/> seconds after the chunk started: the chunk that activated an offer
/// through this kind is remembered, so no other offer passes it until the real chunk number changes.
/// </summary>
public sealed class ChunkTimeCondition : BaseCondition
{
    /// <summary>Seconds.</summary>
    public int ChunkTimeSec;

    public override ConditionType ConditionType => ConditionType.ChunkTimeSec;

    public override bool Check(OfferItemData offerItemData, int cohort)
    {
        if (Data.Meta.Offers.LastChunkTimeConditionChunkId.Value == Service.Get<LevelService>().GetRealChunkNumber())
        {
            return false;
        }

        return Now(nameof(ChunkTimeCondition)) >= Data.Battle.StartChunkDateTime.Value.AddSeconds(ChunkTimeSec);
    }

    public override void OfferActivatedByCondition(OfferItemData offerItemData) =>
        Data.Meta.Offers.LastChunkTimeConditionChunkId.Value = Service.Get<LevelService>().GetRealChunkNumber();
}

/// <summary>
/// The shared part of the skip and buy conditions: some saved counter of a listed offer, walked in stored order, is at
/// least the quantity; the first such entry is remembered and reset to 0 when the offer activates.
/// </summary>
public abstract class OtherOfferCounterCondition : BaseCondition
{
    [JsonIgnore] private HashSet<string>? _ids;
    [JsonIgnore] private string? _remembered;

    protected abstract string IdsText { get; }

    protected abstract int Quantity { get; }

    protected abstract PlayerPrefsKeyIntStrings Counters { get; }

    public override bool Check(OfferItemData offerItemData, int cohort)
    {
        _ids ??= new HashSet<string>(ParseIds(IdsText), StringComparer.Ordinal);
        _remembered = null;
        foreach (KeyIntData entry in Counters.Value)
        {
            if (_ids.Contains(entry.Key) && entry.Value >= Quantity)
            {
                _remembered = entry.Key;
                return true;
            }
        }

        return false;
    }

    public override void OfferActivatedByCondition(OfferItemData offerItemData)
    {
        if (_remembered != null)
        {
            Counters.ResetValue(_remembered);
            _remembered = null;
        }
    }
}

public sealed class OtherOfferSkipCondition : OtherOfferCounterCondition
{
    /// <summary>Offer ids joined by ",".</summary>
    public string OtherOfferSkip = string.Empty;

    public int OtherOfferSkipQty;

    public override ConditionType ConditionType => ConditionType.OtherOfferSkip;

    protected override string IdsText => OtherOfferSkip;

    protected override int Quantity => OtherOfferSkipQty;

    protected override PlayerPrefsKeyIntStrings Counters => Data.Meta.Offers.SkippedOffers;
}

public sealed class OtherOfferBuyCondition : OtherOfferCounterCondition
{
    /// <summary>Offer ids joined by ",".</summary>
    public string OtherOfferBuy = string.Empty;

    public int OtherOfferBuyQty;

    public override ConditionType ConditionType => ConditionType.OtherOfferBuy;

    protected override string IdsText => OtherOfferBuy;

    protected override int Quantity => OtherOfferBuyQty;

    protected override PlayerPrefsKeyIntStrings Counters => Data.Meta.Offers.BoughtOffers;
}

/// <summary>Holds while some listed offer is active.</summary>
public sealed class OtherOfferShowCondition : BaseCondition
{
    /// <summary>Offer ids joined by ",".</summary>
    public string OtherOfferShow = string.Empty;

    [JsonIgnore] private HashSet<string>? _ids;

    public override ConditionType ConditionType => ConditionType.OtherOfferShow;

    public override bool Check(OfferItemData offerItemData, int cohort)
    {
        _ids ??= new HashSet<string>(ParseIds(OtherOfferShow), StringComparer.Ordinal);
        List<ActiveOfferData> active = Data.Meta.Offers.ActiveOffers;
        for (int i = 0; i < active.Count; i++)
        {
            if (active[i].OfferId != null && _ids.Contains(active[i].OfferId!))
            {
                return true;
            }
        }

        return false;
    }
}

/// <summary>Holds while no listed offer is active.</summary>
public sealed class OtherOfferHiddenCondition : BaseCondition
{
    /// <summary>Offer ids joined by ",".</summary>
    public string OtherOfferHidden = string.Empty;

    [JsonIgnore] private List<string>? _ids;

    public override ConditionType ConditionType => ConditionType.OtherOfferHidden;

    public override bool Check(OfferItemData offerItemData, int cohort)
    {
        _ids ??= ParseIds(OtherOfferHidden);
        for (int i = 0; i < _ids.Count; i++)
        {
            if (OffersDataManager.IsActive(_ids[i]))
            {
                return false;
            }
        }

        return true;
    }
}

/// <summary>Holds while fewer than <see cref="OtherOfferQty"/> offers are active on both sides together.</summary>
public sealed class OtherOfferQtyCondition : BaseCondition
{
    public int OtherOfferQty;

    public override ConditionType ConditionType => ConditionType.OtherOfferQty;

    public override bool Check(OfferItemData offerItemData, int cohort)
    {
        int count = 0;
        foreach (int side in Data.Meta.Offers.ActivatedOffersCount.Values)
        {
            count += side;
        }

        return count < OtherOfferQty;
    }
}

/// <summary>
/// Holds in the frame in which a panel was hidden whose controller is the class named <see cref="ScreenClosed"/> or
/// derives from it. The conditions subscribe to hidden panels before the activator does, so a pass started by the
/// same hiding sees the panel.
/// </summary>
public sealed class ScreenClosedCondition : BaseCondition
{
    /// <summary>The class name of a panel controller.</summary>
    public string ScreenClosed = string.Empty;

    private static Dictionary<string, Type>? _panelClasses;

    [JsonIgnore] private Type? _lastHidden;
    [JsonIgnore] private long _lastHiddenFrame = -1;
    [JsonIgnore] private UiManager? _ui;
    [JsonIgnore] private Action<IPanelController>? _onHidden;

    public override ConditionType ConditionType => ConditionType.ScreenClosed;

    /// <summary>Every panel controller class of the game, by simple name; a later class of the same name wins.</summary>
    public static IReadOnlyDictionary<string, Type> PanelClasses => _panelClasses ??= BuildRegistry();

    public override void Init(OfferItemData offerItemData)
    {
        _ = PanelClasses;
        DeInit();
        _ui = Service.Require<UiManager>(nameof(ScreenClosedCondition));
        _onHidden ??= OnPanelHidden;
        _ui.EventPanelHidden += _onHidden;
    }

    public override void DeInit()
    {
        if (_ui != null && _onHidden != null)
        {
            _ui.EventPanelHidden -= _onHidden;
        }

        _ui = null;
    }

    public override bool Check(OfferItemData offerItemData, int cohort)
    {
        if (_lastHidden == null || _lastHiddenFrame != Time.FrameCount || !PanelClasses.TryGetValue(ScreenClosed, out Type? named))
        {
            return false;
        }

        return named.IsAssignableFrom(_lastHidden);
    }

    private void OnPanelHidden(IPanelController controller)
    {
        _lastHidden = controller.GetType();
        _lastHiddenFrame = Time.FrameCount;
    }

    private static Dictionary<string, Type> BuildRegistry()
    {
        var classes = new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (Type type in typeof(ScreenClosedCondition).Assembly.GetTypes())
        {
            if (type.IsClass && typeof(IPanelController).IsAssignableFrom(type))
            {
                classes[type.Name] = type;
            }
        }

        return classes;
    }
}

/// <summary>
/// Holds once at least <see cref="NoActivityTimerSec"/> seconds have passed since the last counted touch; taking part
/// in an activation counts as a touch.
/// </summary>
/// <remarks>The total seconds are compared, so a value of a minute or more can hold as well.</remarks>
public sealed class NoActivityTimerCondition : BaseCondition
{
    /// <summary>Seconds.</summary>
    public int NoActivityTimerSec;

    public override ConditionType ConditionType => ConditionType.NoActivityTimerSec;

    public override bool Check(OfferItemData offerItemData, int cohort) =>
        (Now(nameof(NoActivityTimerCondition)) - Data.Meta.Offers.LastTouchDateTime).TotalSeconds >= NoActivityTimerSec;

    public override void OfferActivatedByCondition(OfferItemData offerItemData) =>
        Data.Meta.Offers.LastTouchDateTime = Now(nameof(NoActivityTimerCondition));
}

public sealed class HeroLevelCondition : BaseCondition
{
    public int LevelMin;
    public int LevelMax;
    public string HeroId = string.Empty;

    public override ConditionType ConditionType => ConditionType.HeroLevelCondition;

    public override bool Check(OfferItemData offerItemData, int cohort)
    {
        int level = Service.Get<HeroService>().HeroLevelupServiceComponent.GetHeroLevel(HeroId);
        return LevelMin <= level && level <= LevelMax;
    }
}

public sealed class HeroSummonCountCondition : BaseCondition
{
    public int SummonCount;
    public string HeroId = string.Empty;

    public override ConditionType ConditionType => ConditionType.HeroSummonCountCondition;

    public override bool Check(OfferItemData offerItemData, int cohort) =>
        Service.Get<HeroService>().Summon.GetSummonsCount(HeroId) == SummonCount;
}

/// <summary>
/// Holds when the offer's variant carries enough hero experience for the hero's next level: some experience reward
/// of the variant is at least the experience of the level after the current one.
/// </summary>
public sealed class HeroLevelUpCondition : BaseCondition
{
    public string HeroId = string.Empty;

    public override ConditionType ConditionType => ConditionType.HeroLevelUpCondition;

    public override bool Check(OfferItemData offerItemData, int cohort)
    {
        CohortRewards? variant = offerItemData.TryGetCohortRewards(cohort);
        if (variant?.Rewards == null)
        {
            return false;
        }

        int level = Service.Get<HeroService>().HeroLevelupServiceComponent.GetHeroLevel(HeroId);
        HeroesConfig.HeroLevelConfigData? next = Data.Configs.HeroesConfig?.GetHeroLevelConfig(level + 1);
        if (next == null)
        {
            return false;
        }

        foreach (BaseReward? reward in variant.Rewards)
        {
            if (reward is HeroExperienceOfferReward experience && experience.Amount >= next.Exp)
            {
                return true;
            }
        }

        return false;
    }
}

/// <summary>All of <see cref="AndConditions"/>, and, when groups are given, all conditions of at least one group.</summary>
public sealed class ConditionsContainer
{
    public List<BaseCondition?>? AndConditions;
    public List<ConditionsGroup>? OrConditionGroups;
}

/// <summary>Conditions that must all pass.</summary>
public sealed class ConditionsGroup
{
    public List<BaseCondition?>? Conditions;
}
