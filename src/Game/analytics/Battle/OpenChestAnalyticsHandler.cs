/*
 * Turns a chest-opened event into one tag event whose payload joins the event's reward with data
 * still held on the chest entity. Init keeps the world so that OnEvent can test whether that
 * entity is alive. OnEvent then reads the analytics pools, adds a key per rewarded card and sends
 * the result.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Analytics;

/// <summary>Reports every collected chest with its source, its time on the field and what it held.</summary>
public sealed class OpenChestAnalyticsHandler : EventAnalyticsHandler<ChestOpenedEvent>
{
    private EcsWorld? _world;

    public override void Init(EcsWorld world)
    {
        _world = world;
        base.Init(world);
    }

    protected override void OnEvent(ChestOpenedEvent e)
    {
        if (_world == null || !_world.IsAlive())
        {
            return;
        }

        Pools pools = Data.Battle.Pools;
        int chest = e.Entity;
        // The bounds test comes first so that a negative id never reaches the world. A dead chest
        // is still reported, with a null source and zero time, because the reward travels in the
        // event.
        bool alive = chest >= 0 && _world.IsEntityAlive(chest);
        string? source = alive && pools.ChestAnalyticsDataPool.Has(chest) ? pools.ChestAnalyticsDataPool.Get(chest).Source : null;
        string? chestId = alive && pools.ChestRewardPool.Has(chest) ? pools.ChestRewardPool.Get(chest).ChestId : null;
        TimeSpan onField = alive && pools.CollectTimeAnalyticsPool.Has(chest) ? pools.CollectTimeAnalyticsPool.Get(chest).TimeFromCreation : TimeSpan.Zero;
        RewardData reward = e.Reward ?? new RewardData();
        // The cast drops the fraction, so 12.9 seconds becomes 12. Hammers are floored, while gold
        // keeps its fraction.
        var payload = new Dictionary<string, object?>
        {
            ["source"] = source,
            ["item_id"] = ChestService.ChestAnalyticsId(chestId, string.Empty),
            ["open_time"] = (long)onField.TotalSeconds,
            ["gold"] = reward.Soft.Value,
            ["hammers"] = Math.Floor(reward.Hammer.Value),
        };
        CardsConfig? cards = Data.Configs.CardsConfig;
        if (cards != null)
        {
            foreach (CardInfo card in cards.AllCards)
            {
                // Unrewarded cards get no key at all, rather than a zero.
                if (reward.Cards.TryGetValue(card.Id, out int count))
                {
                    payload[card.Id] = count;
                }
            }
        }

        Analytics.SendTagEvent(EventNames.OpenChest, GateNumber, 0, payload);
    }
}
