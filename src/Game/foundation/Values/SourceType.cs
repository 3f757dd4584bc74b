namespace Client.Scripts.Korvath;

/// <summary>The way a reward is paid for; stored as its integer.</summary>
public enum SourceType
{
    Free = 1,
    Ads = 2,
    SoftCurrency = 3,
    HardCurrency = 4,
    IAP = 5,
}
