using Client.Scripts.Tools.PlayerPrefsWrapper;

namespace Client.Scripts.Tools;

public static class PlayerPrefsExtension
{
    /// <summary>
    /// Carries a date kept in an old integer key (seconds since 1970-01-01 00:00 UTC; 0 when the slot holds no
    /// integer) over to <paramref name="value"/> as that clock value without a zone mark, then deletes the old key.
    /// Nothing happens when the store does not hold <paramref name="key"/>. Values moved by earlier builds carry the
    /// UTC mark; both forms read as the same clock value, since the game compares them with its UTC clock directly.
    /// </summary>
    public static void FallbackPropertyIntToDateTime(this PlayerPrefsDateTime value, string key)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (!PlayerPrefs.HasKey(key))
        {
            return;
        }

        int seconds = PlayerPrefs.GetInt(key, 0);
        value.Value = new DateTime(DateTime.UnixEpoch.Ticks, DateTimeKind.Unspecified).AddSeconds(seconds);
        PlayerPrefs.DeleteKey(key);
    }
}
