using Client.Scripts.Tools.PlayerPrefsWrapper;

namespace Client.Scripts.Tools;

public static class PlayerPrefsExtension
{
    /// <summary>
    /// Carries a date kept in an old integer key (seconds since 1970-01-01 00:00 UTC; 0 when the slot holds no
    /// integer) over to <paramref name="value"/> as a UTC date, then deletes the old key. Nothing happens when the
    /// store does not hold <paramref name="key"/>.
    /// </summary>
    public static void FallbackPropertyIntToDateTime(this PlayerPrefsDateTime value, string key)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (!PlayerPrefs.HasKey(key))
        {
            return;
        }

        int seconds = PlayerPrefs.GetInt(key, 0);
        value.Value = DateTimeOffset.FromUnixTimeSeconds(seconds).UtcDateTime;
        PlayerPrefs.DeleteKey(key);
    }
}
