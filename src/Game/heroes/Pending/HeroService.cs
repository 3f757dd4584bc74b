namespace Client.Scripts.Korvath.Services;

/// <summary>The hero service, as far as the hero analytics needs it: how a summon was paid for.</summary>
public sealed class HeroService
{
    public enum HeroSummonCostType
    {
        Ads = -1,
        Free = 0,
        Crystals = 1,
        IAP = 2,
    }
}
