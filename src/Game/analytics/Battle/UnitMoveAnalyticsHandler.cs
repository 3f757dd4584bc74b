using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Events;
using Halvorn.Engine.Ecs;
using Newtonsoft.Json;

namespace Client.Scripts.Korvath.Analytics;

/// <summary>
/// Reports warrior moves in the order they were raised, one frame later; a moved dynamite is not reported. A warrior
/// moved while attacking names its target as the purpose.
/// </summary>
public sealed class UnitMoveAnalyticsHandler : EventAnalyticsHandler<UnitMovedEvent>
{
    private readonly List<UnitMovedEvent> _eventsToSend = new();

    public override void DeInit(EcsWorld world)
    {
        base.DeInit(world);
        _eventsToSend.Clear();
    }

    public override void Update(EcsWorld world)
    {
        if (_eventsToSend.Count == 0)
        {
            return;
        }

        Pools pools = Data.Battle.Pools;
        foreach (UnitMovedEvent e in _eventsToSend)
        {
            int unit = e.MovedUnitEntity;
            // A unit gone since the move (merged away, destroyed) has nothing left to describe.
            if (unit < 0 || !world.IsEntityAlive(unit) || pools.BombPool.Has(unit))
            {
                continue;
            }

            string purpose = e.Purpose;
            if (pools.AttackPool.Has(unit))
            {
                int target = pools.AttackPool.Get(unit).TargetEntity;
                string targetId = world.IsEntityAlive(target) && pools.IdPool.Has(target) ? pools.IdPool.Get(target).Id ?? string.Empty : string.Empty;
                purpose = targetId + "_attack";
            }

            var payload = new UnitMoveExtraData
            {
                UnitId = pools.IdPool.Has(unit) ? pools.IdPool.Get(unit).Id : null,
                ActionCoord = pools.PositionPool.Has(unit) ? Analytics.GetFieldPointViewportPos(pools.PositionPool.Get(unit).Position) : string.Empty,
                Purporse = purpose,
            };
            int level = pools.LevelPool.Has(unit) ? pools.LevelPool.Get(unit).Level : 0;
            Analytics.SendTagEvent(EventNames.UnitMove, level, 0, 0, 0, payload.ToString());
        }

        _eventsToSend.Clear();
    }

    protected override void OnEvent(UnitMovedEvent e) => _eventsToSend.Add(e);

    /// <summary>The payload of "unit_move".</summary>
    public sealed class UnitMoveExtraData : BaseExtraData
    {
        [JsonProperty("item_id")]
        public string? UnitId;

        [JsonProperty("action_coord")]
        public string? ActionCoord;

        [JsonProperty("purporse")]
        public string? Purporse;
    }
}
