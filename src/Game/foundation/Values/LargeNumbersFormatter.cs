using System.Globalization;
using Halvorn.Engine;

namespace Client.Scripts.Tools;

/// <summary>
/// The short on-screen form of an amount: below 1000 the whole number; from 1000 on a mantissa truncated (not
/// rounded) to two decimals and the suffix of its power of a thousand: "K", "M", "B", "T", then "AA", "AB", ...
/// </summary>
/// <remarks>
/// Main thread only. The mantissa is computed in double precision as divide, times 100, floor, divide by 100, so 1150
/// reads "1.14K" (1.15 is not exact); the screens were laid out with that behaviour and it stays.
/// </remarks>
public static class LargeNumbersFormatter
{
    /// <summary>What a non-finite positive amount reads (idle income can overflow a double).</summary>
    public const string InfinityText = "∞";

    private static readonly int _charA = 65;
    private static readonly Dictionary<int, string> _units = new()
    {
        { 0, string.Empty },
        { 1, "K" },
        { 2, "M" },
        { 3, "B" },
        { 4, "T" },
    };

    // The number patterns ("0.", "0.#", "0.##", ...) by fraction digit count, made once: the counters and panels
    // shown together use different counts, and a pattern made per change of count was a string on the frame.
    private static readonly string[] _patterns = Enumerable.Range(0, 8).Select(digits => "0." + new string('#', digits)).ToArray();

    private static bool _nanLogged;
    private static bool _infinityLogged;

    /// <summary>Lets the next not-a-number or infinite amount be logged again (a new engine runtime in the same process, as tests make).</summary>
    internal static void ForgetLoggedFaults() => _nanLogged = _infinityLogged = false;

    public static string Format(double number, int fractionDigitsCount)
    {
        if (ConstantText(number) is { } constant)
        {
            return constant;
        }

        // Enough for any amount (at most three whole digits, the point, fifteen significant digits and two letters):
        // the plain form after it is never reached.
        Span<char> text = stackalloc char[32];
        return TryFormat(number, fractionDigitsCount, text, out int written) ? new string(text[..written]) : number.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Writes what <see cref="Format"/> gives into <paramref name="destination"/> without making a string; false (and
    /// nothing written) when it does not fit.
    /// </summary>
    public static bool TryFormat(double number, int fractionDigitsCount, Span<char> destination, out int written)
    {
        written = 0;
        if (ConstantText(number) is { } constant)
        {
            if (!constant.AsSpan().TryCopyTo(destination))
            {
                return false;
            }

            written = constant.Length;
            return true;
        }

        if (number < 1000)
        {
            return number.TryFormat(destination, out written, "###", CultureInfo.CurrentCulture);
        }

        int e = (int)Math.Floor(Math.Log(number) / Math.Log(1000));
        double p = Math.Pow(1000, e);
        double v = Math.Floor(number / p * 100) / 100;
        if (!v.TryFormat(destination, out int digits, Pattern(fractionDigitsCount), CultureInfo.InvariantCulture))
        {
            return false;
        }

        Span<char> suffix = destination[digits..];
        int letters;
        if (e < _units.Count)
        {
            string unit = _units[e];
            if (!unit.AsSpan().TryCopyTo(suffix))
            {
                return false;
            }

            letters = unit.Length;
        }
        else
        {
            if (suffix.Length < 2)
            {
                return false;
            }

            int k = e - _units.Count;
            suffix[0] = (char)(_charA + Math.Min(k / 26, 26));
            suffix[1] = (char)(_charA + (k % 26));
            letters = 2;
        }

        written = digits + letters;
        return true;
    }

    /// <summary>The text of an amount that reads the same whatever the digits: not a number, below one, infinite.</summary>
    private static string? ConstantText(double number)
    {
        if (double.IsNaN(number))
        {
            LogOnce(ref _nanLogged, "LargeNumbersFormatter: an amount is not a number; it reads 0");
            return "0";
        }

        if (number < 1)
        {
            return "0";
        }

        if (double.IsPositiveInfinity(number))
        {
            LogOnce(ref _infinityLogged, "LargeNumbersFormatter: an amount is infinite; it reads " + InfinityText);
            return InfinityText;
        }

        return null;
    }

    private static string Pattern(int fractionDigitsCount)
    {
        int digits = Math.Max(0, fractionDigitsCount);
        return digits < _patterns.Length ? _patterns[digits] : "0." + new string('#', digits);
    }

    private static void LogOnce(ref bool logged, string message)
    {
        if (logged)
        {
            return;
        }

        logged = true;
        EngineLog.Error(message);
    }
}
