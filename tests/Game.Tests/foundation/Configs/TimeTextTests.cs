/*
 * Pins down how TimeService turns a duration into short text such as "2h 15m". TimeSpanToString
 * and SecondsToString are held to fixed texts, and TryWriteSeconds is then held to
 * SecondsToString, which serves as its reference. Two tests replace the static
 * LocalisedTextSource.Provider that supplies the unit texts.
 */
using Client.Scripts.Korvath.Services;

namespace Halvorn.Game.Tests.Foundation.Configs;

[Collection("Runtime")]
public sealed class TimeTextTests
{
    /// <summary>
    /// The second unit is the one directly below the first and is dropped when zero: 1 day, 0 hours
    /// and 5 minutes gives "1d", not "1d 5m".
    /// </summary>
    [Theory]
    [InlineData(1, 0, 5, 0, "1d")]
    [InlineData(1, 3, 5, 9, "1d 3h")]
    [InlineData(0, 1, 0, 30, "1h")]
    [InlineData(0, 2, 15, 30, "2h 15m")]
    [InlineData(0, 0, 59, 59, "59m 59s")]
    [InlineData(0, 0, 0, 7, "7s")]
    [InlineData(0, 0, 4, 0, "4m")]
    [InlineData(0, 0, 0, 0, "")]
    [InlineData(400, 23, 59, 59, "400d 23h")]
    public void A_duration_shows_its_two_largest_units(int days, int hours, int minutes, int seconds, string expected)
    {
        using var world = new ConfigWorld();
        var service = new TimeService();

        Assert.Equal(expected, service.TimeSpanToString(new TimeSpan(days, hours, minutes, seconds)));
        Assert.Empty(world.Log.Errors);
    }

    /// <summary>
    /// Fractions are cut, not rounded, so 3599.9 stays "59m 59s". Negative values and NaN give an
    /// empty text, and values too large for a TimeSpan stop at its maximum of 10675199 days and 2
    /// hours.
    /// </summary>
    [Theory]
    [InlineData(90061d, "1d 1h")]
    [InlineData(3599.9d, "59m 59s")]
    [InlineData(0.75d, "")]
    [InlineData(0d, "")]
    [InlineData(-30d, "")]
    [InlineData(double.NaN, "")]
    [InlineData(double.NegativeInfinity, "")]
    [InlineData(-1e300, "")]
    [InlineData(double.PositiveInfinity, "10675199d 2h")]
    [InlineData(1e300, "10675199d 2h")]
    public void Seconds_never_throw_and_show_whole_seconds(double seconds, string expected)
    {
        using var world = new ConfigWorld();
        Assert.Equal(expected, new TimeService().SecondsToString(seconds));
    }

    [Fact]
    public void Each_unit_is_localised_with_its_number()
    {
        using var world = new ConfigWorld();
        LocalisedTextSource.Provider = (key, values) => "<" + key + ":" + values[0] + ">";

        // 7500 seconds are 2 * 3600 + 5 * 60, so each unit text receives its own number.
        Assert.Equal("<UI.FieldTimer_h:2> <UI.FieldTimer_m:5>", new TimeService().SecondsToString(7500));
    }

    [Fact]
    public void Seconds_written_as_characters_read_as_the_string_form()
    {
        using var world = new ConfigWorld();
        var service = new TimeService();
        double[] cases = [0d, 0.75d, 1d, 7d, 59.9d, 60d, 61d, 3599.9d, 3600d, 3601d, 7500d, 86400d, 86401d, 90061d, 3.7e7d, -30d, double.NaN, 1e300];
        Span<char> text = stackalloc char[64];
        foreach (double seconds in cases)
        {
            Assert.True(TimeService.TryWriteSeconds(seconds, text, out int written), seconds.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Assert.Equal(service.SecondsToString(seconds), text[..written].ToString());
        }

        // Too small a buffer, or a replaced lookup, leaves it to the string form.
        Assert.False(TimeService.TryWriteSeconds(90061d, text[..3], out _));
        LocalisedTextSource.Provider = (key, values) => "<" + key + ":" + values[0] + ">";
        Assert.False(TimeService.TryWriteSeconds(7500d, text, out _));
        Assert.Empty(world.Log.Errors);
    }
}
