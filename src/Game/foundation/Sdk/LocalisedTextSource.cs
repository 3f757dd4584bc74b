using Client.Scripts.Korvath.Sdk;

namespace Client.Scripts.Korvath.Services;

/// <summary>
/// Localised texts for code that formats outside the level's gateway (the time texts): the SDK's text of the key in
/// its current language, with the placeholders "{0}" to "{4}" replaced by the values. Tests may replace the lookup
/// through <see cref="Provider"/>.
/// </summary>
public static class LocalisedTextSource
{
    /// <summary>Replaces the SDK lookup (key, values → text) when set.</summary>
    public static Func<string, string?[], string>? Provider { get; set; }

    public static string Get(string key, params string?[] values)
    {
        Func<string, string?[], string>? provider = Provider;
        if (provider != null)
        {
            return provider(key, values);
        }

        return Velbrin.GetLocalizedString(key, Value(values, 0), Value(values, 1), Value(values, 2), Value(values, 3), Value(values, 4));
    }

    /// <summary>
    /// The text of a key with one value, written as characters into <paramref name="destination"/>; false when the
    /// lookup is replaced (the replacement takes strings) or the SDK cannot write it there.
    /// </summary>
    public static bool TryGet(string key, ReadOnlySpan<char> value1, Span<char> destination, out int written)
    {
        if (Provider != null)
        {
            written = 0;
            return false;
        }

        return Velbrin.TryGetLocalizedString(key, value1, destination, out written);
    }

    private static string? Value(string?[] values, int index) => index < values.Length ? values[index] : null;
}
