/*
 * Supplies the tunable numbers and curves of several field animations as private serialized fields
 * with read-only properties over them. Values pass through as stored: nothing is clamped,
 * converted or checked against a related value, so code that uses them must cope with a zero or
 * negative duration. The warrior arc is a nested object that its property creates on demand, while
 * the two curves may come back null.
 */
using Halvorn.Engine;

namespace Client.Scripts.Korvath.Configs;

/// <summary>
/// Designer timings of the field's animations: warriors appearing and looking around, coins flying to the wallet,
/// reward cards, and the arcs in which portal boxes and reward pieces fly onto the field. Durations in seconds.
/// </summary>
public sealed class AnimationsConfig
{
    [Serialized] private float _appearDuration = 1f;
    [Serialized] private float _lookAroundPeriod = 3f;
    [Serialized] private int _lookAroundCount = 1;
    [Serialized] private float _unitChangePlaceTime = 0.2f;
    [Serialized] private float _gatesFallDelay = 2f;
    [Serialized] private float _flyingMoneySpawnDelay = 0.1f;
    [Serialized] private float _flyingMoneySoundDelay = 0.15f;
    [Serialized] private float _flyingMoneySpawnMoveTime = 0.1f;
    [Serialized] private float _flyingMoneyTotalDuration = 1.4f;
    [Serialized] private int _flyingMoneyCoinsCount = 5;
    [Serialized] private float _flyingMoneySpawnRadius = 0.5f;
    [Serialized] private float _flyingMoneyDelayAndFlyTime = 0.2f;
    [Serialized] private float _flyingMoneyScaleTime = 0.8f;
    [Serialized] private float _flyingMoneyTargetScale = 0.5f;
    /// <summary>
    /// Null unless the asset provides a curve. The property hands the null on, so a reader needs
    /// its own fallback.
    /// </summary>
    [Serialized] private AnimationCurve? _flyingMoneyChildCurve = null;
    /// <summary>
    /// Signed and passed on as stored; flipping the sign moves the offset to the other side.
    /// </summary>
    [Serialized] private float _flyingMoneyZOffset = -250f;
    /// <summary>
    /// The card fields are published under RewardScreen names, so search for both names when
    /// tracing a value.
    /// </summary>
    [Serialized] private float _cardUpscaleValue = 1.1f;
    [Serialized] private float _cardFlyDuration = 1f;
    [Serialized] private float _rewardFlyDelay = 0.5f;
    [Serialized] private float _cardScaleDuration = 0.6f;
    [Serialized] private float _finishScale = 0f;
    [Serialized] private AnimationCurve? _scaleCurve = null;
    [Serialized] private float _skipSpeed = 2f;
    [Serialized] private float _portalBoxFlyDuration = 1f;
    [Serialized] private float _portalBoxHeightMax = 7f;
    /// <summary>
    /// Nothing enforces that this stays at or below the maximum scale; the defaults run from 0 to
    /// 1.1.
    /// </summary>
    [Serialized] private float _portalBoxScaleMin = 0f;
    [Serialized] private float _portalBoxScaleMax = 1.1f;
    [Serialized] private WarriorAppearAnimationConfig _warriorAppearAnimationConfig = new();
    /// <summary>
    /// Starts with the same duration, height and top scale as the portal box (1, 7 and 1.1) but is
    /// stored separately, so tuning one leaves the other alone. There is no minimum scale here.
    /// </summary>
    [Serialized] private float _rewardPieceFlyDuration = 1f;
    [Serialized] private float _rewardPieceHeightMax = 7f;
    [Serialized] private float _rewardPieceScaleMax = 1.1f;

    public float AppearDuration => _appearDuration;

    public float LookAroundPeriod => _lookAroundPeriod;

    public int LookAroundCount => _lookAroundCount;

    public float UnitChangePlaceTime => _unitChangePlaceTime;

    public float GatesFallDelay => _gatesFallDelay;

    public float FlyingMoneySpawnDelay => _flyingMoneySpawnDelay;

    public float FlyingMoneySoundDelay => _flyingMoneySoundDelay;

    public float FlyingMoneySpawnMoveTime => _flyingMoneySpawnMoveTime;

    public float FlyingMoneyTotalDuration => _flyingMoneyTotalDuration;

    public int FlyingMoneyCoinsCount => _flyingMoneyCoinsCount;

    public float FlyingMoneySpawnRadius => _flyingMoneySpawnRadius;

    public float FlyingMoneyDelayAndFlyTime => _flyingMoneyDelayAndFlyTime;

    public float FlyingMoneyScaleTime => _flyingMoneyScaleTime;

    public float FlyingMoneyTargetScale => _flyingMoneyTargetScale;

    public AnimationCurve? FlyingMoneyChildCurve => _flyingMoneyChildCurve;

    public float FlyingMoneyZOffset => _flyingMoneyZOffset;

    public float RewardScreenUpscaleValue => _cardUpscaleValue;

    public float RewardScreenFlyDuration => _cardFlyDuration;

    public float RewardFlyDelay => _rewardFlyDelay;

    public float RewardScreenScaleDuration => _cardScaleDuration;

    public float FinishScale => _finishScale;

    public AnimationCurve? ScaleCurve => _scaleCurve;

    public float SkipSpeed => _skipSpeed;

    public float PortalBoxFlyDuration => _portalBoxFlyDuration;

    public float PortalBoxMaxHeight => _portalBoxHeightMax;

    public float PortalBoxScaleMin => _portalBoxScaleMin;

    public float PortalBoxScaleMax => _portalBoxScaleMax;

    /// <summary>
    /// Replaces a null left by the stored data with a default arc (duration 1, height 7) and keeps
    /// it, so later reads return the same instance and callers need no null check.
    /// </summary>
    public WarriorAppearAnimationConfig WarriorAppearAnimationConfig => _warriorAppearAnimationConfig ??= new WarriorAppearAnimationConfig();

    public float RewardPieceFlyDuration => _rewardPieceFlyDuration;

    public float RewardPieceHeightMax => _rewardPieceHeightMax;

    public float RewardPieceScaleMax => _rewardPieceScaleMax;
}

/// <summary>The arc of a warrior that flies onto the field.</summary>
public sealed class WarriorAppearAnimationConfig
{
    /// <summary>
    /// Independent of the portal box and reward piece arcs, although the default numbers match
    /// theirs.
    /// </summary>
    [Serialized] private float _flyDuration = 1f;
    [Serialized] private float _heightMax = 7f;

    public float FlyDuration => _flyDuration;

    public float HeightMax => _heightMax;
}
