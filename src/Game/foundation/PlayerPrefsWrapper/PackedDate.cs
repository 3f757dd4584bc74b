using System.Globalization;

namespace Client.Scripts.Tools.PlayerPrefsWrapper;

/// <summary>
/// The stored form of a date: a signed 64-bit number whose bits 0 to 61 hold the ticks and bits 62 and 63 the kind
/// (none: unspecified; bit 62: UTC; bit 63: local, packed as the ticks of the same instant in UTC and unpacked into
/// the device's current time zone). Written as plain decimal digits; the zero date is "0".
/// </summary>
public static class PackedDate
{
    private const long MinUnixSeconds = -62135596800L;
    private const long MaxUnixSeconds = 253402300799L;

    public static long Pack(DateTime date) => date.ToBinary();

    /// <summary>The decimal text of <see cref="Pack"/>.</summary>
    public static string ToText(DateTime date) => date.ToBinary().ToString(CultureInfo.InvariantCulture);

    /// <summary>Unpacks a packed number; false when its ticks lie outside the calendar.</summary>
    public static bool TryUnpack(long packed, out DateTime date)
    {
        try
        {
            date = DateTime.FromBinary(packed);
            return true;
        }
        catch (ArgumentException)
        {
            date = default;
            return false;
        }
    }

    /// <summary>Parses decimal 64-bit text; false for anything else (missing, empty, not a number).</summary>
    public static bool TryParseNumber(string? text, out long packed) =>
        long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out packed);

    /// <summary>
    /// Whole seconds since 1970-01-01 00:00:00 UTC; a date that is not UTC converts through the device's zone.
    /// Fractions are dropped toward the earlier second.
    /// </summary>
    public static long ToUnixSeconds(DateTime date)
    {
        // ToUniversalTime clamps to the calendar instead of throwing for the zero date east of Greenwich.
        DateTime utc = date.Kind == DateTimeKind.Utc ? date : date.ToUniversalTime();
        return (utc.Ticks / TimeSpan.TicksPerSecond) - (DateTime.UnixEpoch.Ticks / TimeSpan.TicksPerSecond);
    }

    /// <summary>The UTC date of a Unix second; false when the second lies outside the calendar.</summary>
    public static bool TryFromUnixSeconds(long seconds, out DateTime date)
    {
        if (seconds < MinUnixSeconds || seconds > MaxUnixSeconds)
        {
            date = default;
            return false;
        }

        date = DateTimeOffset.FromUnixTimeSeconds(seconds).UtcDateTime;
        return true;
    }
}
