namespace Client.Scripts.Tools.Services;

/// <summary>
/// Whether what the interface and the field keep from an earlier frame (a panel's texts and places, a button's kept
/// answer) is compared every frame with a fresh working-out, an error logged where they differ. Tests turn it on;
/// HALVORN_CHECK_RETAINED_UI=1 turns it on in development builds.
/// </summary>
internal static class RetainedStateChecks
{
    internal static bool Enabled { get; set; }
#if DEBUG
        = Environment.GetEnvironmentVariable("HALVORN_CHECK_RETAINED_UI") == "1";
#endif
}
