/*
 * Maps each upgrade event to a JSON payload and one SDK tag event. The item's id and its old and
 * new levels travel as call arguments, while the other details go into the payload. Cohort and
 * floor count do not come from the event: they are read while it is handled, so they describe the
 * state at that moment.
 */
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Purchases;
using Client.Scripts.Korvath.Sdk;

namespace Client.Scripts.Korvath.Analytics;

/// <summary>Reports item upgrades: merges, shop levels, building and card upgrades.</summary>
public sealed class UpgradeItemAnalyticsHandler : EventAnalyticsHandler<ItemUpgradeEvent>
{
    protected override void OnEvent(ItemUpgradeEvent e)
    {
        var payload = new UpgradeItemExtraData
        {
            UpgradeTime = AnalyticsService.WholeSeconds(e.UpdateTime),
            UpgradeMethod = e.UpgradeMethod,
            Currency = e.Currency,
            Price = e.Price,
            ItemType = e.ItemType,
            ItemId = e.ItemId,
            Rarity = e.Rarity,
            ActionCoord = e.ActionCoord,
            Cohort = PurchasesCohortService.CurrentCohort,
            CountFloors = AnalyticsService.GetPayloadFloors(),
        };
        Velbrin.TrackTagEvent(EventNames.ItemUpgrade, AnalyticsService.LevelTag, GateNumber, e.PrevLevel, e.NewLevel, e.Id, payload.ToString());
    }
}
