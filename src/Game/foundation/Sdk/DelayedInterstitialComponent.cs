namespace Client.Scripts.Korvath.Components;

/// <summary>
/// A request to show an interstitial later: the placement, the time the request has waited, and whether it may show
/// through a soft interstitial block. The SDK gateway creates these; the delayed-interstitial system advances and
/// consumes them.
/// </summary>
public struct DelayedInterstitialComponent
{
    public string Placement;
    public TimeSpan DelayTimer;
    public bool SkipSoftBlock;
}
