namespace Client.Scripts.Korvath.Components;

/// <summary>A request to show an interstitial later.</summary>
public struct DelayedInterstitialComponent
{
    public string? Placement;
    /// <summary>The time the request has waited.</summary>
    public TimeSpan DelayTimer;

    /// <summary>The request may show through a soft interstitial block.</summary>
    public bool SkipSoftBlock;
}
