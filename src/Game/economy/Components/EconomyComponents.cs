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

/// <summary>Marker: interstitials are blocked for now.</summary>
public struct InterstitialsBlockedComponent
{
}

/// <summary>A portal bonus box; its record comes with the portal rewards.</summary>
public struct PortalBonusBoxComponent
{
}

/// <summary>Marker: the bonus belongs to a portal box.</summary>
public struct PortalBonusRewardComponent
{
}

/// <summary>Marker: the portal is held while the fortune wheel is open.</summary>
public struct PortalDisabledComponent
{
}
