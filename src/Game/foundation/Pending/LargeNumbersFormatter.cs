using System.Globalization;

namespace Client.Scripts.Tools;

/// <summary>
/// The on-screen text of an amount. Placeholder until the display formatter of the interface lands: the amount
/// rounded to <c>fractionDigitsCount</c> decimals in the invariant culture.
/// </summary>
public static class LargeNumbersFormatter
{
    public static string Format(double number, int fractionDigitsCount)
    {
        int digits = Math.Clamp(fractionDigitsCount, 0, 15);
        return number.ToString("F" + digits.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
    }
}
