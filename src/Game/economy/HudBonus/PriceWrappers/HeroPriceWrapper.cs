using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Services;

namespace Client.Scripts.Tools.Services.HudBonus.PriceWrappers;

/// <summary>
/// A hero's price: what its next timed summon costs, whatever the row says. A free summon costs 1 (free), an ad 0,
/// crystals their count. A value naming no hero of the hero list, or no hero service, gives no price.
/// </summary>
public sealed class HeroPriceWrapper : BasePriceWrapper
{
    public HeroPriceWrapper(LargeNumber value)
        : this(NextSummonPrice(value))
    {
    }

    public HeroPriceWrapper(SourceType sourceType, int amount)
        : base(sourceType, amount)
    {
    }

    private HeroPriceWrapper((SourceType Kind, int Amount) price)
        : base(price.Kind, price.Amount)
    {
    }

    private static (SourceType Kind, int Amount) NextSummonPrice(LargeNumber value)
    {
        string[] heroes = Data.Configs.HeroesConfig?.AvailableHeroes ?? Array.Empty<string>();
        double index = Math.Truncate(value.Value);
        if (index < 0 || index >= heroes.Length)
        {
            return (0, 0);
        }

        HeroService service = Service.Get<HeroService>();
        string hero = heroes[(int)index];
        SourceType kind = HeroAnalytics.ToSourceType(service.Summon.GetTemporalSummonCostType(hero));
        int amount = kind switch
        {
            SourceType.Free => 1,
            SourceType.Ads => 0,
            _ => service.Summon.GetTemporalSummonCost(hero),
        };
        return (kind, amount);
    }
}
