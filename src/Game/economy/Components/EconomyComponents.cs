namespace Client.Scripts.Korvath.Components;

/// <summary>A chest roll entity: a chest shown before it is claimed (bank, offers) is rolled from this seed.</summary>
public struct BankChestComponent
{
    public int RandomSeed;
}

/// <summary>Marker: the HUD bonus is paused and waits to be resumed.</summary>
public struct DelayedComponent
{
}

/// <summary>A HUD bonus reward; its record comes with the HUD bonus.</summary>
public struct HudBonusRewardComponent
{
    public string? Id;
    public LargeNumber Value;
    public bool PopupOpened;
    public bool Accepted;
    public bool Refused;
    public DateTime StartBonusDateTime;
    public DateTime FinishBonusDateTime;
    public bool AdsStarted;
}

/// <summary>
/// An interstitial block: the hard one lives on the static entity (one at most), each soft one on an entity of its
/// own. Not saved with the battle.
/// </summary>
public struct InterstitialsBlockedComponent
{
    /// <summary>The block ends once the game clock is later than this.</summary>
    public DateTime BlockedUntilTimestamp;

    public InterstitialBlockMode BlockMode;
}

/// <summary>How strongly interstitials are held back; the strongest block is the largest value.</summary>
public enum InterstitialBlockMode
{
    None = 0,

    /// <summary>Requests that may skip a soft block still show.</summary>
    Soft = 1,

    /// <summary>Nothing shows and request timers stand still.</summary>
    Hard = 2,
}

/// <summary>A portal box whose reward is a HUD bonus choice (not saved).</summary>
public struct PortalBonusBoxComponent
{
    /// <summary>The HUD bonus entity started for the box; the box is paid with that bonus's reward.</summary>
    public int BonusRewardEntity;
}

/// <summary>Marker: the bonus belongs to a portal box.</summary>
public struct PortalBonusRewardComponent
{
}

/// <summary>Marker: the portal is held while the fortune wheel is open.</summary>
public struct PortalDisabledComponent
{
}
