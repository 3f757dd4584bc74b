using Client.Scripts.Korvath.Sdk;
using Halvorn.Engine;

namespace Client.Scripts.Tools;

/// <summary>The version text of the loading screen, the main screen's version line and the bot's reports.</summary>
public static class VersionUtils
{
    public const string BuildNumberPath = "build_number";

    /// <summary>The SDK's progress from which it can supply the application version.</summary>
    public const float VersionProgress = 0.4f;

    /// <summary>
    /// "v." + the SDK's application version (with "." and the analytics segment when it is not 0), or "0.0.0.0" before
    /// the SDK can supply it; then "." and the build number of the text resource "build_number" (line breaks removed)
    /// when there is one. Example: v.1.4.2.3.187.
    /// </summary>
    public static string GetVersionName()
    {
        string version;
        if (IsVelbrinReadyToProvideVersion())
        {
            version = Velbrin.RuntimeInfo.version;
            int segment = Velbrin.RemoteConfig.segment;
            if (segment != 0)
            {
                version += "." + segment.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
        }
        else
        {
            version = "0.0.0.0";
        }

        string text = "v." + version;
        TextAsset? buildNumber = Resources.Load<TextAsset>(BuildNumberPath);
        if (buildNumber != null)
        {
            string number = buildNumber.Text.Replace("\r", string.Empty, StringComparison.Ordinal).Replace("\n", string.Empty, StringComparison.Ordinal);
            if (number.Length > 0)
            {
                text += "." + number;
            }
        }

        return text;
    }

    /// <summary>True once the SDK's start-up progress has reached 0.4.</summary>
    public static bool IsVelbrinReadyToProvideVersion() => Velbrin.InitializedProgress >= VersionProgress;
}
