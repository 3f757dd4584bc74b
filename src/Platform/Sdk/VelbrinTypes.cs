namespace Halvorn.Platform.Sdk;

/// <summary>The SDK's start-up stages, in order.</summary>
public enum EInitState
{
    None = 0,
    Platform = 1,
    RemoteConfig = 2,
    Consent = 3,
    IDFA = 4,
    Gdpr = 5,
    Done = 6,
}

/// <summary>The SDK's languages, by its own numbers.</summary>
public enum VelbrinLanguage
{
    English = 10,
    French = 14,
    German = 15,
    Italian = 21,
    Japanese = 22,
    Korean = 23,
    Portuguese = 28,
    Russian = 30,
    Spanish = 34,
    Ukrainian = 38,
    ChineseSimplified = 40,
}

/// <summary>The SDK's answer to "does the data-protection consent apply to this player".</summary>
public enum GdprApplicability
{
    NoAnswer = 0,
    Yes = 1,
    No = 2,
}

/// <summary>
/// The SDK's start-up record. The game sets only the app key; the advert unit ids stay empty, the language override
/// is English and the analytics segment override is −1 (none).
/// </summary>
public sealed class VelbrinConfig
{
    public string appKey = string.Empty;
    public string bannerAdUnitId = string.Empty;
    public string interstitialAdUnitId = string.Empty;
    public string rewardedAdUnitId = string.Empty;
    public VelbrinLanguage overrideSystemLanguage = VelbrinLanguage.English;
    public int overrideAnalyticSegment = -1;

    public override string ToString() => "VelbrinConfig(appKey " + (appKey.Length > 0 ? "***" : "(not set)") + ")";
}

/// <summary>What the SDK reports of the running application.</summary>
public sealed class VelbrinRuntimeInfo
{
    public VelbrinRuntimeInfo(string version)
    {
        this.version = version;
    }

    /// <summary>The application's version text.</summary>
    public readonly string version;
}

/// <summary>What the SDK's remote configuration service reports besides the game record.</summary>
public sealed class VelbrinRemoteConfig
{
    public VelbrinRemoteConfig(int segment)
    {
        this.segment = segment;
    }

    /// <summary>The analytics segment the player falls in (0: none).</summary>
    public readonly int segment;
}

/// <summary>Language codes of the localisation tables (<c>content/Localisation/&lt;code&gt;.json</c>).</summary>
public static class VelbrinLanguages
{
    private static readonly (VelbrinLanguage Language, string Code)[] _codes =
    {
        (VelbrinLanguage.English, "en"),
        (VelbrinLanguage.French, "fr"),
        (VelbrinLanguage.German, "de"),
        (VelbrinLanguage.Italian, "it"),
        (VelbrinLanguage.Japanese, "ja"),
        (VelbrinLanguage.Korean, "ko"),
        (VelbrinLanguage.Portuguese, "pt"),
        (VelbrinLanguage.Russian, "ru"),
        (VelbrinLanguage.Spanish, "es"),
        (VelbrinLanguage.Ukrainian, "uk"),
        (VelbrinLanguage.ChineseSimplified, "zh-Hans"),
    };

    /// <summary>The table code of a language ("en" for one the SDK does not know).</summary>
    public static string CodeOf(VelbrinLanguage language)
    {
        foreach ((VelbrinLanguage l, string code) in _codes)
        {
            if (l == language)
            {
                return code;
            }
        }

        return "en";
    }

    /// <summary>The language of a table code (exact, or ignoring case).</summary>
    public static bool TryParse(string? code, out VelbrinLanguage language)
    {
        foreach ((VelbrinLanguage l, string c) in _codes)
        {
            if (string.Equals(c, code, StringComparison.OrdinalIgnoreCase))
            {
                language = l;
                return true;
            }
        }

        language = VelbrinLanguage.English;
        return false;
    }

    /// <summary>True for a number the SDK has a language for.</summary>
    public static bool IsKnown(VelbrinLanguage language)
    {
        foreach ((VelbrinLanguage l, _) in _codes)
        {
            if (l == language)
            {
                return true;
            }
        }

        return false;
    }
}
