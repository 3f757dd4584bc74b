/*
 * Turns card and battle state into plain text labels. Create hands GenerateContent to the menu as
 * the page's content builder, and GenerateContent adds the labels from top to bottom, so call
 * order is display order. The card's percentage comes from CardsService, while the building
 * figures combine the world's component pools with the period from BuildingIncomeService.
 */
using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Services;

namespace Client.Scripts.Korvath.DebugMenu;

/// <summary>
/// The page "Buildings", read when it is built: the hard-work card's speed-up when it is unlocked, then for every
/// owned producing building its id, its current cycle and the cycle without the card.
/// </summary>
public static class BuildingsSubmenu
{
    public const string Title = "Buildings";

    public const string HardWorkCard = "card_hard_work";

    public static void Create(DDMContext context) => DDMSubmenu.CreatePageEntry(context, Title, GenerateContent);

    public static void GenerateContent(DDMContext context)
    {
        CardsService cards = Service.Require<CardsService>(nameof(BuildingsSubmenu));
        BuildingIncomeService income = Service.Require<BuildingIncomeService>(nameof(BuildingsSubmenu));
        if (Data.Meta.Cards.IsCardUnlocked(HardWorkCard))
        {
            DDMLabel.Create(context, string.Format(CultureInfo.CurrentCulture, "Perk Hard Work: +{0}% speed up", cards.GetParameterValue(HardWorkCard)));
        }

        DDMLabel.Create(context, string.Empty);
        // Without a world there are no buildings to list, so the page ends after the card line and
        // the spacer.
        if (DebugRequests.World is not { } world)
        {
            return;
        }

        Pools pools = Data.Battle.Pools;
        foreach (int building in world.Filter<BuildingComponent>().Inc<CanProduceComponent>().Inc<BuildingProduceComponent>().End())
        {
            // The filter matches on components alone; ownership is a value inside one, so it is
            // tested here.
            if (!pools.BuildingPool.Get(building).Owned)
            {
                continue;
            }

            // The speed component is not part of the filter, so its presence is checked before
            // reading; 1 leaves the period unchanged.
            float divider = pools.BuildingProduceSpeedPool.Has(building) ? pools.BuildingProduceSpeedPool.Get(building).TimestampDivider : 1f;
            // A period of 10 s with a divider of 2 shows 5 s; a zero, negative or NaN divider
            // counts as 1.
            double defaultSeconds = income.GetBuildingIncomePeriod(building).TotalSeconds / (divider > 0f ? divider : 1f);
            DDMLabel.Create(context, pools.PersistentIdPool.Has(building) ? pools.PersistentIdPool.Get(building).Id ?? string.Empty : string.Empty);
            DDMLabel.Create(context, string.Format(CultureInfo.CurrentCulture, "Produce Interval: {0} sec", pools.BuildingProducePool.Get(building).ProduceInterval.TotalSeconds));
            DDMLabel.Create(context, string.Format(CultureInfo.CurrentCulture, "Default Produce Interval: {0} sec", defaultSeconds));
            DDMLabel.Create(context, string.Empty);
        }
    }
}
