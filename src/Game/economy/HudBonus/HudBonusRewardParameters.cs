/*
 * Defines the typed shapes that the "params" object of a reward row can take.
 * HudBonusRewardParametersConverter picks the class from the row's type and option and stores it
 * in the row's Parameters field, so code that casts that field must follow the same choice. Hero
 * rows keep null there; any other row without parameters is refused by the row checks.
 */
using Newtonsoft.Json;

namespace Client.Scripts.Korvath.Configs.HudBonusConfigs.Parameters;

// The parameter records of the HUD bonus reward rows, as far as the rows need them to be read.

/// <summary>The base of every parameter record; it has no fields.</summary>
public abstract class BaseRewardParameters
{
}

/// <summary>
/// Serves warrior options 1, 2 and 4; left unsealed because option 3 extends it.
/// </summary>
public class WarriorRewardParameters : BaseRewardParameters
{
    [JsonProperty("amount_factor")]
    public float AmountFactor;

    [JsonProperty("min_warrior_level")]
    public int MinWarriorLevel;

    [JsonProperty("max_warrior_level")]
    public int MaxWarriorLevel;
}

/// <summary>
/// Chosen for warrior option 3 only; the inherited keys are read from the same "params" object.
/// </summary>
public sealed class NewMaxLevelWarriorRewardParameters : WarriorRewardParameters
{
    [JsonProperty("activation_time_seconds")]
    public int ActivationTimeSeconds;
}

public sealed class BafferRewardParameters : BaseRewardParameters
{
    [JsonProperty("min_minutes")]
    public int MinMinutes;

    [JsonProperty("max_minutes")]
    public int MaxMinutes;
}

/// <summary>
/// Used by gold options 1 and 2, which have a single factor.
/// </summary>
public sealed class SoftRewardParameters : BaseRewardParameters
{
    [JsonProperty("time_production_seconds")]
    public int TimeProductionSeconds;

    [JsonProperty("factor")]
    public float Factor;
}

/// <summary>
/// Used by gold options 3 and 4, which carry a factor range instead, so a cast to
/// SoftRewardParameters fails for them.
/// </summary>
public sealed class MinMaxSoftRewardParameters : BaseRewardParameters
{
    [JsonProperty("time_production_seconds")]
    public int TimeProductionSeconds;

    [JsonProperty("min_factor")]
    public float MinFactor;

    [JsonProperty("max_factor")]
    public float MaxFactor;
}

public sealed class HammerRewardParameters : BaseRewardParameters
{
    [JsonProperty("min_x")]
    public long MinX;

    [JsonProperty("min_y")]
    public long MinY;

    [JsonProperty("min_a")]
    public float MinA;

    [JsonProperty("max_x")]
    public long MaxX;

    [JsonProperty("max_y")]
    public long MaxY;

    [JsonProperty("max_a")]
    public float MaxA;
}

public sealed class DynamiteRewardParameters : BaseRewardParameters
{
    [JsonProperty("amount_factor")]
    public float AmountFactor;

    [JsonProperty("min_level")]
    public int MinDynamiteLevel;

    [JsonProperty("max_level")]
    public int MaxDynamiteLevel;
}

public sealed class CrystalRewardParameters : BaseRewardParameters
{
    [JsonProperty("min")]
    public int Min;

    [JsonProperty("max")]
    public int Max;

    [JsonProperty("balance")]
    public int Balance;
}

/// <summary>
/// Also the converter's fallback for a kind without an arm of its own, so a new kind needs one
/// there.
/// </summary>
public sealed class TimeskipRewardParameters : BaseRewardParameters
{
    [JsonProperty("min_minutes")]
    public int MinMinutes;

    [JsonProperty("max_minutes")]
    public int MaxMinutes;
}
