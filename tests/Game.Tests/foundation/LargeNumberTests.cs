/*
 * Fixes the numeric rules of LargeNumber, a value wrapped around a double, and of the rounding in
 * ValueTypeService. Its two kinds of equality differ: the operator allows a tiny difference, while
 * Equals is exact and treats NaN as equal to itself. Stored text keeps fifteen digits, so a saved
 * amount may come back as a slightly different double. Random amounts use a scripted draw, which
 * makes their results exact.
 */
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;

namespace Halvorn.Game.Tests.Foundation;

public sealed class LargeNumberTests
{
    [Fact]
    public void The_operator_tolerates_only_a_float_epsilon_while_equals_is_exact()
    {
        // The sum is 0.30000000000000004, about 5.6e-17 away from 0.3 and far beyond a float
        // epsilon of about 1.4e-45.
        var sum = new LargeNumber(0.1) + new LargeNumber(0.2);
        Assert.False(sum == new LargeNumber(0.3));
        Assert.False(sum.Equals(new LargeNumber(0.3)));
        Assert.True(new LargeNumber(5) == 5.0);
        Assert.False(new LargeNumber(5) != 5.0);

        var nan = new LargeNumber(double.NaN);
        // Equals must accept NaN so that an unchanged NaN does not look like a change; the
        // operator follows the usual rule that NaN equals nothing.
        Assert.True(nan.Equals(new LargeNumber(double.NaN)));
        Assert.True(nan.Equals((object)new LargeNumber(double.NaN)));
        Assert.False(nan == new LargeNumber(double.NaN));

        Assert.True(new LargeNumber(0d).Equals(new LargeNumber(-0d)));
        // Equal values must share a hash, so both zeros need the same one although their bits
        // differ.
        Assert.Equal(new LargeNumber(0d).GetHashCode(), new LargeNumber(-0d).GetHashCode());
        Assert.False(new LargeNumber(1).Equals(null));
        Assert.False(new LargeNumber(1).Equals((object)1d));

        double tiny = double.Epsilon;
        Assert.True(new LargeNumber(1e-300) == new LargeNumber(1e-300 + tiny));
        // 1e-44 is several times the float epsilon, so even this tiny amount differs from zero.
        Assert.False(new LargeNumber(0) == new LargeNumber(1e-44));
    }

    /// <summary>
    /// Fifteen digits are the limit for plain notation: 123456789012345 just fits, while 1e15 needs
    /// sixteen and turns to an exponent. Small numbers do so from 1E-05 down.
    /// </summary>
    [Theory]
    [InlineData(1234.5, "1234.5")]
    [InlineData(1e16, "1E+16")]
    [InlineData(1d / 3d, "0.333333333333333")]
    [InlineData(0d, "0")]
    [InlineData(1e15, "1E+15")]
    [InlineData(123456789012345d, "123456789012345")]
    [InlineData(0.00001, "1E-05")]
    [InlineData(-2.5e-7, "-2.5E-07")]
    [InlineData(1e300, "1E+300")]
    public void The_stored_text_is_the_invariant_general_form_of_fifteen_digits(double amount, string expected)
    {
        string text = new LargeNumber(amount).GetPlayerPrefsString();
        Assert.Equal(expected, text);

        var parsed = default(LargeNumber);
        parsed.ParsePlayerPrefsString(text);
        // Both sides are compared at fifteen digits, because a third loses its last digits in the
        // text.
        Assert.Equal(amount.ToString("G15", System.Globalization.CultureInfo.InvariantCulture), parsed.Value.ToString("G15", System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void Parsing_empty_text_gives_zero_and_other_text_fails()
    {
        // Starting from 9 shows that empty text overwrites the old amount with zero.
        var amount = new LargeNumber(9);
        amount.ParsePlayerPrefsString(string.Empty);
        Assert.Equal(0d, amount.Value);
        amount = new LargeNumber(9);
        amount.ParsePlayerPrefsString(null);
        Assert.Equal(0d, amount.Value);

        // Negative zero is stored without its sign.
        Assert.Equal("0", new LargeNumber(-0d).GetPlayerPrefsString());
        Assert.Throws<FormatException>(() => new LargeNumber(1).ParsePlayerPrefsString("twelve"));
        Assert.False(LargeNumber.TryParsePlayerPrefsString("1,5x", out _));
    }

    /// <summary>
    /// Rounding goes towards positive infinity, so -2.9 gives -2. 5e12 does not fit an int and is
    /// capped at 2147483647.
    /// </summary>
    [Theory]
    [InlineData(2.1, 3)]
    [InlineData(-2.9, -2)]
    [InlineData(5e12, int.MaxValue)]
    [InlineData(3d, 3)]
    public void Ceiling_caps_at_the_largest_integer(double amount, int expected)
    {
        Assert.Equal(expected, new LargeNumber(amount).CeilToInt());
    }

    /// <summary>
    /// A draw of 0.55 gives 10 + 0.55 * 10 = 15.5, cut to 15. A draw of 1 gives 20, so the upper
    /// bound can be reached.
    /// </summary>
    [Theory]
    [InlineData(0f, 10d)]
    [InlineData(0.55f, 15d)]
    [InlineData(0.99f, 19d)]
    [InlineData(1f, 20d)]
    public void A_random_amount_is_the_whole_part_between_the_bounds(float r, double expected)
    {
        LargeNumber amount = LargeNumber.RandomRange(new LargeNumber(10), new LargeNumber(20), new SequenceRandom(r));
        Assert.Equal(expected, amount.Value);
    }

    [Fact]
    public void Arithmetic_is_plain_double_arithmetic()
    {
        // Multiply and Div change the variable in place: 6 * 2 * 0.5 / 4 = 1.5.
        var a = new LargeNumber(6);
        a.Multiply(2);
        a.Multiply(0.5);
        a.Div(4);
        Assert.Equal(1.5, a.Value);
        Assert.Equal(12d, (new LargeNumber(3) * new LargeNumber(4)).Value);
        Assert.Equal(double.PositiveInfinity, (new LargeNumber(1) / LargeNumber.Zero).Value);
        Assert.Equal(7.5, LargeNumber.Lerp(new LargeNumber(5), new LargeNumber(10), 0.5).Value);
        // The factor is not clamped: 2 runs past the end value, 5 + 2 * 5 = 15.
        Assert.Equal(15d, LargeNumber.Lerp(new LargeNumber(5), new LargeNumber(10), 2).Value);
        Assert.True(new LargeNumber(2) < 2.5 && new LargeNumber(3) >= new LargeNumber(3));
    }

    /// <summary>
    /// A value very close to a half counts as one and goes to the even neighbour: 2.50000000000001
    /// gives 2 and 3.4999999999999 gives 4, where ordinary rounding would give 3 for both.
    /// </summary>
    [Theory]
    [InlineData(2.5, 2)]
    [InlineData(3.5, 4)]
    [InlineData(2.50000000000001, 2)]
    [InlineData(3.4999999999999, 4)]
    [InlineData(2.6, 3)]
    [InlineData(2.4, 2)]
    [InlineData(-2.7, -2)]
    [InlineData(7d, 7)]
    [InlineData(1234567.5, 1234568)]
    public void Rounding_sends_near_halves_to_the_even_neighbour(double value, int expected)
    {
        Assert.Equal(expected, new ValueTypeService().RoundValue(value));
    }

    [Fact]
    public void Approximate_rounding_keeps_digits_and_rounds_halves_away_when_asked()
    {
        var service = new ValueTypeService();
        // The even rule would give 2 here, so the mode passed in must be respected.
        Assert.Equal(3d, service.RoundApproximate(2.5, 0, 8e-14, MidpointRounding.AwayFromZero));
        Assert.Equal(1.25, service.RoundApproximate(1.25, 2, 8e-14, MidpointRounding.ToEven));
        Assert.Equal(1.3, service.RoundApproximate(1.26, 1, 8e-14, MidpointRounding.ToEven), 12);
    }
}
