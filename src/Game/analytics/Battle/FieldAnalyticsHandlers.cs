/*
 * Turns happenings on the battlefield into analytics calls, in two ways. The portal, attack, time
 * skip and hero handlers poll component filters or the static entity in Update. The chest and move
 * handlers listen for events through their base class, which subscribes in Init and unsubscribes
 * in DeInit; a chest is reported inside the event, while moves wait in a list for the next Update.
 * Component reads are mostly guarded by a pool check, with a fallback value where the component is
 * absent.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Analytics;
using Client.Scripts.Korvath.Components.Dynamite;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine.Ecs;
using Newtonsoft.Json;

namespace Client.Scripts.Korvath.Analytics;

/// <summary>Reports every opened portal box once, as it is removed, with what it paid out.</summary>
public sealed class PortalAnalyticsHandler : BaseAnalyticsHandler
{
    /// <summary>
    /// Boxes removed while loading a save are left out. No reported marker is set, so a box must
    /// leave this filter before the next Update to be sent only once.
    /// </summary>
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
            // A box can also be removed unopened; that one paid nothing out and is passed over.
            if (!pools.PortalRewardBoxPool.Has(box) || !pools.PortalRewardBoxPool.Get(box).Opened)
            {
                continue;
            }

            ref PortalBoxAnalyticsComponent record = ref pools.PortalBoxAnalyticsPool.Get(box);
            // The bonus variant only adds its three fields; everything below is filled through the
            // shared base type, so both variants carry the common values.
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
            // The generation time travels as an argument of the event, apart from the open time,
            // which is inside the payload.
            Analytics.SendTagEvent(EventNames.OpenBox, GateNumber, AnalyticsService.WholeSeconds(record.GenerationTime), payload.ToString());
        }
    }
}

/// <summary>Reports every collected chest with its source, its time on the field and what it held.</summary>
public sealed class OpenChestAnalyticsHandler : EventAnalyticsHandler<ChestOpenedEvent>
{
    private EcsWorld? _world;

    public override void Init(EcsWorld world)
    {
        // Stored before the base class subscribes, because OnEvent is not passed a world and
        // returns early while this is null.
        _world = world;
        base.Init(world);
    }

    protected override void OnEvent(ChestOpenedEvent e)
    {
        AnalyticsService analytics = Analytics;
        if (_world == null || !_world.IsAlive())
        {
            return;
        }

        Pools pools = Data.Battle.Pools;
        int chest = e.Entity;
        // The event may name a negative or already dead entity. The chest is still reported then,
        // with a null source and zero time on the field, since the reward comes from the event
        // itself.
        bool alive = chest >= 0 && _world.IsEntityAlive(chest);
        string? source = alive && pools.ChestAnalyticsDataPool.Has(chest) ? pools.ChestAnalyticsDataPool.Get(chest).Source : null;
        string? chestId = alive && pools.ChestRewardPool.Has(chest) ? pools.ChestRewardPool.Get(chest).ChestId : null;
        TimeSpan onField = alive && pools.CollectTimeAnalyticsPool.Has(chest) ? pools.CollectTimeAnalyticsPool.Get(chest).TimeFromCreation : TimeSpan.Zero;
        RewardData reward = e.Reward ?? new RewardData();
        // Time and hammers are sent whole and gold as it is: 12.9 s becomes 12 and 2.7 hammers
        // become 2.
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
            // Walks the configured cards, not the reward's, so a rewarded card missing from the
            // config is not sent, and a configured card absent from the reward adds no key.
            foreach (CardInfo card in cards.AllCards)
            {
                if (reward.Cards.TryGetValue(card.Id, out int count))
                {
                    payload[card.Id] = count;
                }
            }
        }

        analytics.SendTagEvent(EventNames.OpenChest, GateNumber, 0, payload);
    }
}

/// <summary>Reports each warrior attack once, when it begins.</summary>
public sealed class EnemyAttackAnalyticsHandler : BaseAnalyticsHandler
{
    private EcsFilter _notProcessedAttack = null!;

    /// <summary>
    /// The marker added in Update excludes an attack from this filter, which is what limits it to
    /// one report.
    /// </summary>
    public override void Init(EcsWorld world) =>
        _notProcessedAttack = world.Filter<AttackComponent>().Exc<StartAttackAnalyticsComponent>().End();

    public override void Update(EcsWorld world)
    {
        if (_notProcessedAttack.Count == 0)
        {
            return;
        }

        AnalyticsService analytics = Analytics;
        Pools pools = Data.Battle.Pools;
        EcsPool<StartAttackAnalyticsComponent> reported = world.GetPool<StartAttackAnalyticsComponent>();
        foreach (int attack in _notProcessedAttack)
        {
            ref AttackComponent record = ref pools.AttackPool.Get(attack);
            int attacker = record.AttackerEntity;
            // Falls back to an empty id when the attacker is dead, has no id component or holds a
            // null id; the attack is logged all the same.
            string id = world.IsEntityAlive(attacker) && pools.IdPool.Has(attacker) ? pools.IdPool.Get(attacker).Id ?? string.Empty : string.Empty;
            analytics.AttackStartedAnalytics.LogAttackStarted(attacker, id, record.TargetEntity, "unit", id);
            reported.Add(attack);
        }
    }
}

/// <summary>
/// Reports warrior moves in the order they were raised, one frame later; a moved dynamite is not reported. A warrior
/// moved while attacking names its target as the purpose.
/// </summary>
public sealed class UnitMoveAnalyticsHandler : EventAnalyticsHandler<UnitMovedEvent>
{
    /// <summary>
    /// Filled by OnEvent between updates and emptied at the end of Update.
    /// </summary>
    private readonly List<UnitMovedEvent> _eventsToSend = new();

    public override void DeInit(EcsWorld world)
    {
        // Unsubscribes before clearing, so no move can be added afterwards. Moves still waiting
        // are dropped, not sent.
        base.DeInit(world);
        _eventsToSend.Clear();
    }

    public override void Update(EcsWorld world)
    {
        if (_eventsToSend.Count == 0)
        {
            return;
        }

        AnalyticsService analytics = Analytics;
        Pools pools = Data.Battle.Pools;
        // Position, level and target are read now, not when the move was raised, so a unit moved
        // twice since the last Update gives two reports with the same coordinates. Nothing in this
        // loop may lead to OnEvent, because adding to a list while it is enumerated throws.
        foreach (UnitMovedEvent e in _eventsToSend)
        {
            int unit = e.MovedUnitEntity;
            // A unit gone since the move (merged away, destroyed) has nothing left to describe.
            if (unit < 0 || !world.IsEntityAlive(unit) || pools.BombPool.Has(unit))
            {
                continue;
            }

            string purpose = e.Purpose;
            // The attack component sits on the attacking unit itself. A target with id "gate"
            // gives "gate_attack"; a dead target or one without an id gives just "_attack". The
            // purpose carried by the event is then ignored.
            if (pools.AttackPool.Has(unit))
            {
                int target = pools.AttackPool.Get(unit).TargetEntity;
                string targetId = world.IsEntityAlive(target) && pools.IdPool.Has(target) ? pools.IdPool.Get(target).Id ?? string.Empty : string.Empty;
                purpose = targetId + "_attack";
            }

            var payload = new UnitMoveExtraData
            {
                UnitId = pools.IdPool.Has(unit) ? pools.IdPool.Get(unit).Id : null,
                ActionCoord = pools.PositionPool.Has(unit) ? analytics.GetFieldPointViewportPos(pools.PositionPool.Get(unit).Position) : string.Empty,
                Purporse = purpose,
            };
            int level = pools.LevelPool.Has(unit) ? pools.LevelPool.Get(unit).Level : 0;
            analytics.SendTagEvent(EventNames.UnitMove, level, 0, 0, 0, payload.ToString());
        }

        _eventsToSend.Clear();
    }

    protected override void OnEvent(UnitMovedEvent e) => _eventsToSend.Add(e);

    /// <summary>The payload of "unit_move".</summary>
    public sealed class UnitMoveExtraData : BaseExtraData
    {
        /// <summary>
        /// The attribute fixes the JSON key, so renaming the field leaves the sent payload
        /// unchanged while changing this string does not.
        /// </summary>
        [JsonProperty("item_id")]
        public string? UnitId;

        [JsonProperty("action_coord")]
        public string? ActionCoord;

        [JsonProperty("purporse")]
        public string? Purporse;
    }
}

/// <summary>Reports one "booster_used" after each finished time skip, from the skip's counters on the static entity.</summary>
public sealed class TimeSkipperHandler : BaseAnalyticsHandler
{
    public override void Update(EcsWorld world)
    {
        int staticEntity = Data.Battle.Empty.StaticEntity;
        EcsPool<TimeSkipperAnalyticsComponent> pool = Data.Battle.Pools.TimeSkipperAnalyticsPool;
        // The counters stay untouched while a skip is still running, that is while Timeskip is not
        // zero. The entity checks come before the pool lookup, so a missing static entity ends the
        // update quietly.
        if (Data.Battle.Time.Timeskip != TimeSpan.Zero || staticEntity < 0 || !world.IsEntityAlive(staticEntity) || !pool.Has(staticEntity))
        {
            return;
        }

        TimeSkipperAnalyticsComponent skip = pool.Get(staticEntity);
        Analytics.SendTimeSkipperUsed(skip.Minutes, skip.BoxesSpawned, skip.TotalIncome.Value, skip.EnemiesKilled);
        // Removing the component makes this one report per skip; left in place, it would be sent
        // again every frame.
        pool.Del(staticEntity);
    }
}

/// <summary>Reports every hero that leaves the field with its lifetime; −1 for a permanent hero.</summary>
public sealed class HeroAnalyticsHandler : BaseAnalyticsHandler
{
    /// <summary>
    /// Heroes are not marked as reported, so each must leave this filter before the next Update to
    /// be sent only once.
    /// </summary>
    private EcsFilter _destroyedHeroes = null!;

    public override void Init(EcsWorld world)
    {
        _destroyedHeroes = world.Filter<HeroComponent>().Inc<DestroyedComponent>().End();
    }

    public override void Update(EcsWorld world)
    {
        if (_destroyedHeroes.Count == 0)
        {
            return;
        }

        Pools pools = Data.Battle.Pools;
        foreach (int hero in _destroyedHeroes)
        {
            string id = pools.IdPool.Has(hero) ? pools.IdPool.Get(hero).Id ?? string.Empty : string.Empty;
            // Sends the delay's initial value, not a measured time on the field: a hero given 5
            // minutes reports 300 even if it was removed sooner.
            double lifetime = pools.DelayedDestroyPool.Has(hero) ? pools.DelayedDestroyPool.Get(hero).InitialValue.TotalSeconds : -1;
            Analytics.Heroes.SendHeroExpiredEvent(id, lifetime);
        }
    }
}
