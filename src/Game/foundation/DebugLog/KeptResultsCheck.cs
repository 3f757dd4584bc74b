namespace Client.Scripts.Tools.Services;

/// <summary>
/// Whether what the frame keeps instead of working it out again (a health panel's shown values and its halves' places,
/// a warrior panel's target, the fight's sums, rates and settled attack starts, the buy button's free tile, a unit
/// panel's place, the HUD's field band) is also worked out afresh each frame and compared, an error logged where the
/// two differ: a write that was not noted where it should have been. HALVORN_CHECK_RETAINED_UI=1 turns it on in development builds; tests turn it on.
/// </summary>
internal static class KeptResultsCheck
{
    public static bool Enabled { get; set; }
#if DEBUG
        = Environment.GetEnvironmentVariable("HALVORN_CHECK_RETAINED_UI") == "1";
#endif
}
