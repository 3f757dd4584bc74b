/*
 * Turns playback positions into concrete values written to a setter, transform, opacity, fill
 * amount or colour. The base class handles startup, rendering and jumping to the end, while its
 * subclasses supply only how the start value is read (Capture) and how an eased fraction is
 * written (Apply). Capture has to run before the first Apply, because the transform, alpha, fill
 * and colour tweeners interpolate from the start it stores. A destroyed object or a thrown
 * exception sets the abort flag on Root, which makes TweenManager end that tween without
 * callbacks.
 */
namespace Halvorn.Engine;

/// <summary>A tween of one value from a start to an end over a duration.</summary>
internal abstract class Tweener : Tween
{
    private readonly float _duration;

    protected Tweener(float duration)
        : base(Tweens.DefaultEase)
    {
        // NaN needs its own test because NaN < 0 is false. A zero duration is valid, and Render
        // treats it as already at the end.
        _duration = float.IsNaN(duration) || duration < 0f ? 0f : duration;
    }

    internal override double LoopDuration => _duration;

    /// <summary>Reads the start value from the target.</summary>
    protected abstract void Capture();

    /// <summary>Writes the value at eased fraction <paramref name="e"/>.</summary>
    protected abstract void Apply(float e);

    /// <summary>False once the object this tween writes to was destroyed.</summary>
    protected virtual bool DrivenAlive => true;

    /// <summary>
    /// SetTarget can replace _target with an unrelated object, so the object really written to is
    /// checked separately through DrivenAlive.
    /// </summary>
    private bool Alive => TweenManager.IsAlive(_target) && DrivenAlive;

    private protected override void OnStartup()
    {
        if (!Alive)
        {
            // The manager reads the flag only on tweens without a parent, so a nested tween has to
            // raise it on Root, which stops the whole sequence.
            Root._abort = true;
            return;
        }

        try
        {
            Capture();
        }
        catch (Exception e)
        {
            EngineLog.Exception("Tween start", e);
            Root._abort = true;
        }
    }

    private protected override void Render(double position, bool backward, bool stateless)
    {
        // The zero case avoids dividing by zero and lands on the end value. Otherwise 0.5 s of a 2
        // s loop gives 0.25.
        float f = _duration > 0f ? (float)Math.Clamp(position / _duration, 0d, 1d) : 1f;
        if (backward)
        {
            // Mirroring comes before easing, so a backward loop retraces the forward values: 0.25
            // becomes 0.75 and gets the same eased value as 0.75 on the way out.
            f = 1f - f;
        }

        if (!Alive)
        {
            Root._abort = true;
            return;
        }

        // Apply can run caller code, such as the setter of a float tween. Catching here keeps one
        // failing tween from breaking off the manager's loop over the others.
        try
        {
            Apply(EaseValue(f));
        }
        catch (Exception e)
        {
            EngineLog.Exception("Tween update", e);
            Root._abort = true;
        }
    }

    private protected override void JumpContent(bool withCallbacks)
    {
        // The direction of the last loop decides where the jump ends: with 2 loops, index 1 is
        // tested, and if it runs backward the start value is written. A count that is not positive
        // has no last loop and counts as forward.
        int loops = EffectiveLoops;
        bool backward = loops > 0 && IsBackward(loops - 1);
        Render(_duration, backward, stateless: true);
    }
}

/// <summary>A virtual float from a fixed start to a fixed end, handed to a setter at every update.</summary>
internal sealed class FloatTweener : Tweener
{
    private readonly float _from;
    private readonly float _to;
    private readonly Action<float> _setter;

    public FloatTweener(float from, float to, float duration, Action<float> setter)
        : base(duration)
    {
        _from = from;
        _to = to;
        _setter = setter;
    }

    protected override void Capture()
    {
    }

    /// <summary>
    /// The fraction is not clamped after easing, so a curve that leaves [0, 1] overshoots. From 10
    /// to 20, 0.25 gives 12.5 and 1.1 gives 21.
    /// </summary>
    protected override void Apply(float e) => _setter(_from + (_to - _from) * e);
}

/// <summary>Which vector property of a transform a <see cref="TransformTweener"/> drives.</summary>
internal enum TransformProperty
{
    Position,
    LocalPosition,
    LocalScale,
    LocalEulerAngles,
}

internal sealed class TransformTweener : Tweener
{
    private readonly Transform _transform;
    private readonly TransformProperty _property;
    private readonly Vector3 _to;
    private readonly bool _beyond360;
    private Vector3 _from;
    /// <summary>
    /// Kept apart from _to because for angles _from + _delta may differ from _to by full turns.
    /// </summary>
    private Vector3 _delta;

    public TransformTweener(Transform transform, TransformProperty property, Vector3 to, float duration, bool beyond360 = false)
        : base(duration)
    {
        _transform = transform;
        _property = property;
        _to = to;
        _beyond360 = beyond360;
        // Default key for Kill; SetTarget may change it without changing which transform is
        // driven.
        _target = transform;
    }

    protected override bool DrivenAlive => _transform.IsAlive();

    /// <summary>
    /// Reads the transform at startup rather than in the constructor, so movement between creation
    /// and startup is taken into account.
    /// </summary>
    protected override void Capture()
    {
        switch (_property)
        {
            case TransformProperty.Position:
                _from = _transform.Position;
                break;
            case TransformProperty.LocalPosition:
                _from = _transform.LocalPosition;
                break;
            case TransformProperty.LocalScale:
                _from = _transform.LocalScale;
                break;
            default:
                _from = _transform.LocalEulerAngles;
                break;
        }

        _delta = _to - _from;
        if (_property == TransformProperty.LocalEulerAngles && !_beyond360)
        {
            // From 350 to 10 the plain difference is -340, which becomes 20, so the axis ends at
            // 370, the same orientation as 10.
            _delta = new Vector3(ShortestAngle(_delta.X), ShortestAngle(_delta.Y), ShortestAngle(_delta.Z));
        }
    }

    protected override void Apply(float e)
    {
        // Computed from the stored start each time, so rounding errors do not build up and other
        // writes to the property are overwritten.
        Vector3 v = _from + _delta * e;
        switch (_property)
        {
            case TransformProperty.Position:
                _transform.Position = v;
                break;
            case TransformProperty.LocalPosition:
                _transform.LocalPosition = v;
                break;
            case TransformProperty.LocalScale:
                _transform.LocalScale = v;
                break;
            default:
                _transform.LocalEulerAngles = v;
                break;
        }
    }

    private static float ShortestAngle(float degrees)
    {
        // The remainder keeps the sign of its input, so one correction is enough to reach [-180,
        // 180]: 270 gives -90, -270 gives 90, and 720 gives 0, no turn at all.
        float a = degrees % 360f;
        if (a > 180f)
        {
            a -= 360f;
        }
        else if (a < -180f)
        {
            a += 360f;
        }

        return a;
    }
}

internal sealed class AlphaTweener : Tweener
{
    private readonly IAlphaTarget _alphaTarget;
    private readonly float _to;
    private float _from;

    public AlphaTweener(IAlphaTarget target, float to, float duration)
        : base(duration)
    {
        _alphaTarget = target;
        _to = to;
        _target = target;
    }

    /// <summary>
    /// Targets that are neither scene objects nor components always count as alive.
    /// </summary>
    protected override bool DrivenAlive => TweenManager.IsAlive(_alphaTarget);

    protected override void Capture() => _from = _alphaTarget.Alpha;

    protected override void Apply(float e) => _alphaTarget.Alpha = _from + (_to - _from) * e;
}

internal sealed class FillTweener : Tweener
{
    private readonly IFillTarget _fillTarget;
    private readonly float _to;
    private float _from;

    public FillTweener(IFillTarget target, float to, float duration)
        : base(duration)
    {
        _fillTarget = target;
        _to = to;
        _target = target;
    }

    protected override bool DrivenAlive => TweenManager.IsAlive(_fillTarget);

    protected override void Capture() => _from = _fillTarget.FillAmount;

    protected override void Apply(float e) => _fillTarget.FillAmount = _from + (_to - _from) * e;
}

internal sealed class ColorTweener : Tweener
{
    private readonly IColorTarget _colorTarget;
    private readonly Color _to;
    private Color _from;

    public ColorTweener(IColorTarget target, Color to, float duration)
        : base(duration)
    {
        _colorTarget = target;
        _to = to;
        _target = target;
    }

    protected override bool DrivenAlive => TweenManager.IsAlive(_colorTarget);

    protected override void Capture() => _from = _colorTarget.Color;

    /// <summary>
    /// All four channels are interpolated and written together, so a change made elsewhere to alpha
    /// alone is overwritten at the next update.
    /// </summary>
    protected override void Apply(float e) => _colorTarget.Color = new Color(
        _from.R + (_to.R - _from.R) * e,
        _from.G + (_to.G - _from.G) * e,
        _from.B + (_to.B - _from.B) * e,
        _from.A + (_to.A - _from.A) * e);
}
