using System.Globalization;
using Client.Scripts.Tools;
using Halvorn.Engine;

namespace Client.Scripts.Korvath;

/// <summary>
/// An amount that can grow without bound (gold, hammers, prices, incomes, health): one double with plain double
/// arithmetic. <c>==</c> tolerates a difference below the single-precision epsilon; <see cref="Equals(LargeNumber)"/>
/// is exact and is what observable and persistent values use to decide whether a value changed.
/// </summary>
public struct LargeNumber : IEquatable<LargeNumber>
{
    public static readonly LargeNumber Zero = new(0d);

    // The smallest positive single value: the tolerance of the approximate comparison.
    private const double ApproximateEpsilon = float.Epsilon;

    private double _value;

    public LargeNumber(double value)
    {
        _value = value;
    }

    public LargeNumber(LargeNumber other)
    {
        _value = other._value;
    }

    public readonly double Value => _value;

    public static LargeNumber operator +(LargeNumber a, LargeNumber b) => new(a._value + b._value);

    public static LargeNumber operator -(LargeNumber a, LargeNumber b) => new(a._value - b._value);

    public static LargeNumber operator *(LargeNumber a, int b) => new(a._value * b);

    public static LargeNumber operator *(LargeNumber a, double b) => new(a._value * b);

    public static LargeNumber operator *(LargeNumber a, LargeNumber b) => new(a._value * b._value);

    public static LargeNumber operator /(LargeNumber a, LargeNumber b) => new(a._value / b._value);

    public static bool operator <(LargeNumber a, LargeNumber b) => a._value < b._value;

    public static bool operator >(LargeNumber a, LargeNumber b) => a._value > b._value;

    public static bool operator <=(LargeNumber a, LargeNumber b) => a._value <= b._value;

    public static bool operator >=(LargeNumber a, LargeNumber b) => a._value >= b._value;

    public static bool operator <(LargeNumber a, double b) => a._value < b;

    public static bool operator >(LargeNumber a, double b) => a._value > b;

    public static bool operator <=(LargeNumber a, double b) => a._value <= b;

    public static bool operator >=(LargeNumber a, double b) => a._value >= b;

    public static bool operator ==(LargeNumber a, LargeNumber b) => Math.Abs(a._value - b._value) < ApproximateEpsilon;

    public static bool operator !=(LargeNumber a, LargeNumber b) => !(a == b);

    public static bool operator ==(LargeNumber a, double b) => Math.Abs(a._value - b) < ApproximateEpsilon;

    public static bool operator !=(LargeNumber a, double b) => !(a == b);

    /// <summary>a + (b − a) × p, without clamping p.</summary>
    public static LargeNumber Lerp(LargeNumber a, LargeNumber b, double p) => new(a._value + (b._value - a._value) * p);

    /// <summary>The whole part of a + (b − a) × r for a uniform r in [0, 1] from the engine's random source.</summary>
    public static LargeNumber RandomRange(LargeNumber a, LargeNumber b) => RandomRange(a, b, Runtime.RequireCurrent().Random);

    /// <summary>The whole part of a + (b − a) × r for a uniform r in [0, 1] from <paramref name="random"/>.</summary>
    public static LargeNumber RandomRange(LargeNumber a, LargeNumber b, IRandomSource random)
    {
        ArgumentNullException.ThrowIfNull(random);
        double r = random.Value01();
        return new LargeNumber(Math.Truncate(a._value + (b._value - a._value) * r));
    }

    /// <summary>Reads a stored amount text without throwing: false for text that is not an invariant number.</summary>
    public static bool TryParsePlayerPrefsString(string? text, out LargeNumber amount)
    {
        if (string.IsNullOrEmpty(text))
        {
            amount = Zero;
            return true;
        }

        // NaN, Infinity and numbers beyond a double (1e400) parse as not finite: no amount, like any other bad text.
        if (double.TryParse(text, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture, out double parsed) && double.IsFinite(parsed))
        {
            amount = new LargeNumber(parsed);
            return true;
        }

        amount = Zero;
        return false;
    }

    public void Multiply(double factor) => _value *= factor;

    public void Multiply(int factor) => _value *= factor;

    public void Div(double divisor) => _value /= divisor;

    /// <summary>The ceiling of the amount capped at <see cref="int.MaxValue"/>.</summary>
    public readonly int CeilToInt() => (int)Math.Ceiling(Math.Min(_value, int.MaxValue));

    /// <summary>
    /// The stored text: the invariant general form with at most 15 significant digits (1234.5, 0.333333333333333,
    /// 1E+16, 1E-05).
    /// </summary>
    public readonly string GetPlayerPrefsString()
    {
        // Negative zero equals zero; store it in the one form every reader expects.
        if (_value == 0d)
        {
            return "0";
        }

        return _value.ToString("G15", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Sets the amount from its stored text: 0 for null or empty text, otherwise the invariant number. Text that is
    /// not a number throws <see cref="FormatException"/>; readers of damaged stores use
    /// <see cref="TryParsePlayerPrefsString"/>.
    /// </summary>
    public void ParsePlayerPrefsString(string? text)
    {
        if (!TryParsePlayerPrefsString(text, out LargeNumber parsed))
        {
            throw new FormatException("The text is not an amount: \"" + text + "\".");
        }

        _value = parsed._value;
    }

    public readonly string ToStringFormatted(int fractionDigitsCount) => LargeNumbersFormatter.Format(_value, fractionDigitsCount);

    public override readonly string ToString() => ToStringFormatted(3);

    public readonly bool Equals(LargeNumber other) => _value.Equals(other._value);

    public override readonly bool Equals(object? obj) => obj is LargeNumber other && Equals(other);

    public override readonly int GetHashCode() => _value.GetHashCode();
}
