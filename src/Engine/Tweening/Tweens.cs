namespace Halvorn.Engine;

/// <summary>
/// Makes tweens on the ambient runtime's <see cref="TweenManager"/>. Every tween plays at once and first advances
/// in the tween step of the frame it was made in (made in the input, load, start, update or routine steps) or of the
/// next frame (made later in the frame, including inside tween callbacks). See <see cref="Tween"/> for the update,
/// completion and kill rules.
/// </summary>
public static class Tweens
{
    /// <summary>
    /// The easing of every new tween that sets none: <see cref="Ease.OutQuad"/>. This is "the library's default"
    /// wherever game code relies on the default easing. Sequences have no easing of their own by default.
    /// </summary>
    public static Ease DefaultEase { get; set; } = Ease.OutQuad;

    private static TweenManager Manager => Runtime.RequireCurrent().TweenManager;

    /// <inheritdoc cref="TweenManager.Float"/>
    public static Tween Float(float from, float to, float duration, Action<float> onUpdate) => Manager.Float(from, to, duration, onUpdate);

    /// <inheritdoc cref="TweenManager.Move"/>
    public static Tween Move(Transform transform, Vector3 to, float duration) => Manager.Move(transform, to, duration);

    /// <inheritdoc cref="TweenManager.LocalMove"/>
    public static Tween LocalMove(Transform transform, Vector3 to, float duration) => Manager.LocalMove(transform, to, duration);

    /// <inheritdoc cref="TweenManager.Scale(Transform, Vector3, float)"/>
    public static Tween Scale(Transform transform, Vector3 to, float duration) => Manager.Scale(transform, to, duration);

    /// <inheritdoc cref="TweenManager.Scale(Transform, float, float)"/>
    public static Tween Scale(Transform transform, float to, float duration) => Manager.Scale(transform, to, duration);

    /// <inheritdoc cref="TweenManager.LocalRotate"/>
    public static Tween LocalRotate(Transform transform, Vector3 to, float duration, bool beyond360 = false) =>
        Manager.LocalRotate(transform, to, duration, beyond360);

    public static Tween Alpha(IAlphaTarget target, float to, float duration) => Manager.Alpha(target, to, duration);

    public static Tween Fill(IFillTarget target, float to, float duration) => Manager.Fill(target, to, duration);

    public static Tween Color(IColorTarget target, Color to, float duration) => Manager.Color(target, to, duration);

    /// <inheritdoc cref="TweenManager.DelayedCall"/>
    public static Tween DelayedCall(float seconds, Action action, bool unscaled = false) => Manager.DelayedCall(seconds, action, unscaled);

    /// <inheritdoc cref="TweenManager.Sequence"/>
    public static Sequence Sequence() => Manager.Sequence();

    /// <inheritdoc cref="TweenManager.Kill"/>
    public static int Kill(object target) => Manager.Kill(target);

    /// <inheritdoc cref="TweenManager.KillAll"/>
    public static int KillAll() => Manager.KillAll();
}

/// <summary>Settings and controls of tweens; each returns the tween itself for chaining.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease)
        where T : Tween
    {
        tween._ease = ease;
        tween._curve = null;
        return tween;
    }

    /// <summary>Eases by a curve over the time fraction [0, 1].</summary>
    public static T SetEase<T>(this T tween, AnimationCurve curve)
        where T : Tween
    {
        tween._curve = curve ?? throw new ArgumentNullException(nameof(curve));
        return tween;
    }

    /// <summary>Waits <paramref name="seconds"/> before the first loop (not between loops).</summary>
    public static T SetDelay<T>(this T tween, float seconds)
        where T : Tween
    {
        tween._delay = float.IsNaN(seconds) ? 0f : Math.Max(0f, seconds);
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> loops in all (−1: endless; 0 counts as 1).</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart)
        where T : Tween
    {
        tween._loops = loops < 0 ? -1 : Math.Max(1, loops);
        tween._loopType = loopType;
        return tween;
    }

    /// <summary>Advances by the unscaled frame time (ignores the time scale).</summary>
    public static T SetUnscaled<T>(this T tween, bool unscaled = true)
        where T : Tween
    {
        tween._unscaled = unscaled;
        return tween;
    }

    /// <summary>Multiplies the frame time of this tween.</summary>
    public static T SetTimeScale<T>(this T tween, float timeScale)
        where T : Tween
    {
        tween._timeScale = float.IsNaN(timeScale) ? 1f : Math.Max(0f, timeScale);
        return tween;
    }

    /// <summary>The object to kill the tween by (<see cref="Tweens.Kill(object)"/>); a destroyed scene object or
    /// component target kills the tween silently.</summary>
    public static T SetTarget<T>(this T tween, object? target)
        where T : Tween
    {
        tween._target = target;
        return tween;
    }

    /// <summary>Kills the tween silently once <paramref name="link"/> is destroyed.</summary>
    public static T SetLink<T>(this T tween, SceneObject? link)
        where T : Tween
    {
        tween._link = link;
        return tween;
    }

    /// <summary>Runs after every update that applied values (null clears it).</summary>
    public static T OnUpdate<T>(this T tween, Action? action)
        where T : Tween
    {
        tween._onUpdate = action;
        return tween;
    }

    /// <summary>Runs when the last loop has ended (null clears it).</summary>
    public static T OnComplete<T>(this T tween, Action? action)
        where T : Tween
    {
        tween._onComplete = action;
        return tween;
    }

    /// <summary>Runs when the tween stops after completing or by <see cref="Tween.Kill"/> (null clears it).</summary>
    public static T OnKill<T>(this T tween, Action? action)
        where T : Tween
    {
        tween._onKill = action;
        return tween;
    }

    public static T Play<T>(this T tween)
        where T : Tween
    {
        tween.PlayInternal();
        return tween;
    }

    public static T Pause<T>(this T tween)
        where T : Tween
    {
        tween.PauseInternal();
        return tween;
    }
}
