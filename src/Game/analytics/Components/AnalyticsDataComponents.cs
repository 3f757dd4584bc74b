using Client.Scripts.Korvath;

namespace Client.Scripts.Korvath.Components.Analytics;

/// <summary>Where a chest reward comes from, for analytics.</summary>
public struct ChestAnalyticsDataComponent
{
    public string? Source;
    public string? CurrencyIncomePlace;
    public string? ItemSource;
    public SourceType ItemSourceType;
}

/// <summary>A hero ability's analytics counters.</summary>
public struct HeroAbilityAnalyticsComponent
{
    /// <summary>When the passive ability started working; <see cref="DateTime.MaxValue"/> while it does not work.</summary>
    public DateTime ActivationTimestamp;
    public TimeSpan TotalActivatedTime;
}

/// <summary>An item's source, for analytics: the place of a gold, hammer or crystal reward's wallet change.</summary>
public struct ItemSourceAnalyticsComponent
{
    public string? Source;
}

/// <summary>Level time counters, for analytics.</summary>
public struct LevelTimeAnalyticsComponent
{
    public double TimeGame;
    public double TimeOverall;
    public double DoubleIncomeTime;
    public double BufferTime;
}

/// <summary>
/// A portal box's analytics record: the portal's timeout when the box was made, and what the box paid out (filled
/// when its reward is given); reported when the opened box is gone.
/// </summary>
public struct PortalBoxAnalyticsComponent
{
    public TimeSpan GenerationTime;
    public int UnitCount;
    public int UnitLevel;
    public LargeNumber Gold;
    public LargeNumber Hammers;
    public LargeNumber Crystals;
    public string? ItemType;
    public string? ItemId;
    public int IsSuper;
    public int IsBonus;
    public string? Currency;
    public int Price;
}

/// <summary>Marker: the start of the attack was reported.</summary>
public struct StartAttackAnalyticsComponent
{
}
