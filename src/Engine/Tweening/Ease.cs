namespace Halvorn.Engine;

/// <summary>Easing functions of tweens: how the eased fraction follows the time fraction.</summary>
public enum Ease
{
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InExpo,
    OutExpo,
    InOutExpo,

    /// <summary>Overshoots the end a little, then settles (the eased value leaves [0, 1]).</summary>
    OutBack,
}

/// <summary>How a looping tween starts each new loop.</summary>
public enum LoopType
{
    /// <summary>Every loop runs from the start value to the end value.</summary>
    Restart,

    /// <summary>Loops alternate: forward, then backward from the end value to the start value.</summary>
    Yoyo,
}

/// <summary>The easing formulas.</summary>
public static class Eases
{
    private const float BackOvershoot = 1.70158f;

    /// <summary>The eased value of a time fraction <paramref name="f"/> in [0, 1].</summary>
    public static float Evaluate(Ease ease, float f)
    {
        switch (ease)
        {
            case Ease.Linear:
                return f;
            case Ease.InSine:
                return 1f - MathF.Cos(f * MathF.PI * 0.5f);
            case Ease.OutSine:
                return MathF.Sin(f * MathF.PI * 0.5f);
            case Ease.InOutSine:
                return -(MathF.Cos(MathF.PI * f) - 1f) * 0.5f;
            case Ease.InQuad:
                return f * f;
            case Ease.OutQuad:
                return 1f - (1f - f) * (1f - f);
            case Ease.InOutQuad:
                if (f < 0.5f)
                {
                    return 2f * f * f;
                }

                float q = -2f * f + 2f;
                return 1f - q * q * 0.5f;
            case Ease.InCubic:
                return f * f * f;
            case Ease.OutCubic:
                float c = 1f - f;
                return 1f - c * c * c;
            case Ease.InOutCubic:
                if (f < 0.5f)
                {
                    return 4f * f * f * f;
                }

                float c2 = -2f * f + 2f;
                return 1f - c2 * c2 * c2 * 0.5f;
            case Ease.InExpo:
                return f <= 0f ? 0f : MathF.Pow(2f, 10f * f - 10f);
            case Ease.OutExpo:
                return f >= 1f ? 1f : 1f - MathF.Pow(2f, -10f * f);
            case Ease.InOutExpo:
                if (f <= 0f)
                {
                    return 0f;
                }

                if (f >= 1f)
                {
                    return 1f;
                }

                return f < 0.5f ? MathF.Pow(2f, 20f * f - 10f) * 0.5f : (2f - MathF.Pow(2f, -20f * f + 10f)) * 0.5f;
            case Ease.OutBack:
                float b = f - 1f;
                return 1f + (BackOvershoot + 1f) * b * b * b + BackOvershoot * b * b;
            default:
                return f;
        }
    }
}
