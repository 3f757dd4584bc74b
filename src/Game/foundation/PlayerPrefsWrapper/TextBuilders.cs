using System.Text;

namespace Client.Scripts.Tools.PlayerPrefsWrapper;

/// <summary>
/// One reusable text builder per thread for the stored forms of collections, so a write allocates only its final
/// text. Values are used on the main thread; a nested use gets a fresh builder.
/// </summary>
internal static class TextBuilders
{
    private const int MaxKeptCapacity = 16 * 1024;

    [ThreadStatic]
    private static StringBuilder? _cached;

    public static StringBuilder Acquire()
    {
        StringBuilder? builder = _cached;
        if (builder == null)
        {
            return new StringBuilder(256);
        }

        _cached = null;
        builder.Clear();
        return builder;
    }

    /// <summary>The builder's text; the builder goes back to the cache.</summary>
    public static string Release(StringBuilder builder)
    {
        string text = builder.ToString();
        if (builder.Capacity <= MaxKeptCapacity)
        {
            _cached = builder;
        }

        return text;
    }
}
