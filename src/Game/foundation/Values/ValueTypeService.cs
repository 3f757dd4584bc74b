namespace Client.Scripts.Korvath.Services;

/// <summary>Rounding of computed amounts that must become integers.</summary>
public sealed class ValueTypeService : IService
{
    private const double RoundMargin = 8e-14;

    /// <summary>
    /// Rounds a positive double to the nearest integer; values within a relative 8e-14 of an integer-and-a-half go
    /// to the even neighbour. Negative values are truncated toward zero.
    /// </summary>
    public int RoundValue(double value) => (int)RoundApproximate(value, 0, RoundMargin, MidpointRounding.ToEven);

    /// <summary>
    /// Rounds <paramref name="dbl"/> to <paramref name="digits"/> decimals, treating fractions within
    /// <paramref name="dbl"/> × <paramref name="margin"/> of one half as the midpoint.
    /// </summary>
    public double RoundApproximate(double dbl, int digits, double margin, MidpointRounding mode)
    {
        double p = Math.Pow(10d, digits);
        double t = Math.Truncate(p * dbl);
        double f = p * dbl - t;
        if (f == 0d)
        {
            return dbl;
        }

        double tolerance = dbl * margin;
        bool midpoint = f >= 0.5d - tolerance && f <= 0.5d + tolerance;
        if (!midpoint)
        {
            return f > 0.5d ? (t + 1d) / p : t / p;
        }

        if (mode == MidpointRounding.AwayFromZero)
        {
            return (t + 1d) / p;
        }

        return t % 2d == 0d ? t / p : (t + 1d) / p;
    }

    public void Init()
    {
    }

    public void DeInit()
    {
    }
}
