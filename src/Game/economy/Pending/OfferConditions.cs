using Newtonsoft.Json;

namespace Client.Scripts.Korvath.Configs.OffersConfig.OfferRequirements;

// The condition records of the offers as far as the offers table needs them to be read: their kinds and JSON keys.
// The offers work adds what each condition checks.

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
}

public sealed class LevelCondition : BaseCondition
{
    public int Level;

    public override ConditionType ConditionType => ConditionType.LevelCondition;
}

public sealed class PortalNumberCondition : BaseCondition
{
    public int BoxNumber;

    public override ConditionType ConditionType => ConditionType.PortalNumberCondition;
}

public sealed class DelayOfferCondition : BaseCondition
{
    /// <summary>Seconds.</summary>
    public int RepeatTime;

    public override ConditionType ConditionType => ConditionType.DelayOfferCondition;
}

public sealed class ChunkCondition : BaseCondition
{
    public int ChunkNumber;

    public override ConditionType ConditionType => ConditionType.ChunkCondition;
}

public sealed class TutorialCondition : BaseCondition
{
    public string TutorialId = string.Empty;

    public override ConditionType ConditionType => ConditionType.TutorialCondition;
}

public sealed class NoAdsCondition : BaseCondition
{
    public override ConditionType ConditionType => ConditionType.NoAdsCondition;
}

public sealed class InterstitialNumberCondition : BaseCondition
{
    public int InterstitialNumber;

    public override ConditionType ConditionType => ConditionType.InterstitialNumber;
}

public sealed class ChunkTimeCondition : BaseCondition
{
    /// <summary>Seconds.</summary>
    public int ChunkTimeSec;

    public override ConditionType ConditionType => ConditionType.ChunkTimeSec;
}

public sealed class OtherOfferSkipCondition : BaseCondition
{
    /// <summary>Offer ids joined by ",".</summary>
    public string OtherOfferSkip = string.Empty;

    public int OtherOfferSkipQty;

    public override ConditionType ConditionType => ConditionType.OtherOfferSkip;
}

public sealed class OtherOfferBuyCondition : BaseCondition
{
    /// <summary>Offer ids joined by ",".</summary>
    public string OtherOfferBuy = string.Empty;

    public int OtherOfferBuyQty;

    public override ConditionType ConditionType => ConditionType.OtherOfferBuy;
}

public sealed class OtherOfferShowCondition : BaseCondition
{
    /// <summary>Offer ids joined by ",".</summary>
    public string OtherOfferShow = string.Empty;

    public override ConditionType ConditionType => ConditionType.OtherOfferShow;
}

public sealed class OtherOfferHiddenCondition : BaseCondition
{
    /// <summary>Offer ids joined by ",".</summary>
    public string OtherOfferHidden = string.Empty;

    /// <summary>The ids of the listed offers that are active; not read from the text.</summary>
    [JsonIgnore]
    public HashSet<string> ActiveOfferIds = new(StringComparer.Ordinal);

    public override ConditionType ConditionType => ConditionType.OtherOfferHidden;
}

public sealed class OtherOfferQtyCondition : BaseCondition
{
    public int OtherOfferQty;

    public override ConditionType ConditionType => ConditionType.OtherOfferQty;
}

public sealed class ScreenClosedCondition : BaseCondition
{
    /// <summary>The class name of a panel controller.</summary>
    public string ScreenClosed = string.Empty;

    public override ConditionType ConditionType => ConditionType.ScreenClosed;
}

public sealed class NoActivityTimerCondition : BaseCondition
{
    /// <summary>Seconds.</summary>
    public int NoActivityTimerSec;

    public override ConditionType ConditionType => ConditionType.NoActivityTimerSec;
}

public sealed class HeroLevelCondition : BaseCondition
{
    public int LevelMin;
    public int LevelMax;
    public string HeroId = string.Empty;

    public override ConditionType ConditionType => ConditionType.HeroLevelCondition;
}

public sealed class HeroSummonCountCondition : BaseCondition
{
    public int SummonCount;
    public string HeroId = string.Empty;

    public override ConditionType ConditionType => ConditionType.HeroSummonCountCondition;
}

public sealed class HeroLevelUpCondition : BaseCondition
{
    public string HeroId = string.Empty;

    public override ConditionType ConditionType => ConditionType.HeroLevelUpCondition;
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
