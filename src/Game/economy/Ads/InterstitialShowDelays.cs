using System.Globalization;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Tools.Services;

namespace Client.Scripts.Korvath.Services;

/// <summary>
/// The per-placement delays of the remote text <c>InterstitialShowDelay</c> ("name:seconds" entries separated by
/// ","; every space removed first). The parse is kept for the text it came from, so frames re-read the setting
/// without allocating; an entry whose seconds do not read is skipped and logged once per text.
/// </summary>
public sealed class InterstitialShowDelays
{
    private string? _text;
    private (string Placement, TimeSpan Delay)[] _entries = [];

    /// <summary>The first matching entry's delay (placement names are case-sensitive); zero when none matches.</summary>
    public TimeSpan Get(string placement, string? text)
    {
        text ??= string.Empty;
        if (!string.Equals(text, _text, StringComparison.Ordinal))
        {
            _entries = Parse(text);
            _text = text;
        }

        foreach ((string name, TimeSpan delay) in _entries)
        {
            if (string.Equals(name, placement, StringComparison.Ordinal))
            {
                return delay;
            }
        }

        return TimeSpan.Zero;
    }

    private static (string, TimeSpan)[] Parse(string text)
    {
        string compact = text.Trim().Replace(" ", string.Empty, StringComparison.Ordinal);
        if (compact.Length == 0)
        {
            return [];
        }

        var entries = new List<(string, TimeSpan)>();
        foreach (string entry in compact.Split(','))
        {
            string[] parts = entry.Split(':');
            if (parts.Length < 2
                || !double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out double seconds)
                || !double.IsFinite(seconds) || seconds < 0d || seconds > TimeSpan.MaxValue.TotalSeconds / 2d)
            {
                if (entry.Length > 0)
                {
                    ErrorLog.Write("InterstitialShowDelay: the entry \"" + entry + "\" has no readable seconds; skipped");
                }

                continue;
            }

            entries.Add((parts[0], TimeSpan.FromSeconds(seconds)));
        }

        return entries.ToArray();
    }
}
