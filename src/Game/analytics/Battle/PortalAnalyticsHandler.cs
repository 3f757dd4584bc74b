/*
 * Watches for portal boxes marked as destroyed and sends one tag event for each that had been
 * opened. Init builds the filter and Update walks it, copying the box's analytics record into a
 * payload object. The payload's class depends on a remote setting, which decides whether the bonus
 * keys appear in the JSON.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Analytics;
using Client.Scripts.Korvath.Configs;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Analytics;

/// <summary>Reports every opened portal box once, as it is removed, with what it paid out.</summary>
public sealed class PortalAnalyticsHandler : BaseAnalyticsHandler
{
    private EcsFilter _openedPortalBoxFilter = null!;

    public override void Init(EcsWorld world) =>
        _openedPortalBoxFilter = world.Filter<PortalBoxAnalyticsComponent>().Inc<DestroyedComponent>().Exc<DestroyedFromSaveComponent>().End();

    public override void Update(EcsWorld world)
    {
        if (_openedPortalBoxFilter.Count == 0)
        {
            return;
        }

        Pools pools = Data.Battle.Pools;
        foreach (int box in _openedPortalBoxFilter)
        {
            // A box can be destroyed without having been opened; it paid out nothing, so it is
            // skipped.
            if (!pools.PortalRewardBoxPool.Has(box) || !pools.PortalRewardBoxPool.Get(box).Opened)
            {
                continue;
            }

            // No Has check is needed here, since the filter already requires this component.
            ref PortalBoxAnalyticsComponent record = ref pools.PortalBoxAnalyticsPool.Get(box);
            // With the setting off, is_bonus, currency and price are absent from the JSON, not
            // null or zero.
            PortalBoxExtraData payload = RemoteConfigWrapper.IsHudBonusPortal
                ? new BonusPortalBoxExtraData { IsBonus = record.IsBonus, Currency = record.Currency, Price = record.Price }
                : new PortalBoxExtraData();
            payload.UnitCount = record.UnitCount;
            payload.UnitLevel = record.UnitLevel;
            payload.Golds = record.Gold.Value;
            payload.Hammers = record.Hammers.Value;
            payload.ItemType = record.ItemType;
            payload.ItemId = record.ItemId;
            payload.OpenTime = pools.CollectTimeAnalyticsPool.Has(box) ? AnalyticsService.WholeSeconds(pools.CollectTimeAnalyticsPool.Get(box).TimeFromCreation) : 0;
            payload.IsSuper = record.IsSuper;
            // ToString serialises by runtime type, so the bonus keys survive the base-typed
            // variable.
            Analytics.SendTagEvent(EventNames.OpenBox, GateNumber, AnalyticsService.WholeSeconds(record.GenerationTime), payload.ToString());
        }
    }
}
