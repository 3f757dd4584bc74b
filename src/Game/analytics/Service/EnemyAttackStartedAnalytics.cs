/*
 * Reports each attack started on an enemy as one event that describes the whole fight around the
 * target. InitWithWorld has to receive the battle's world first, since Count walks the filters
 * built there. LogAttackStarted asks Count for the tallies, adds values from the pools, the unit
 * and level services and the stored progress, and sends the result through Velbrin. CurrentChunk
 * gives the stage index that both methods compare targets against. Between events only the world
 * and its filters are kept.
 */
using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Purchases;
using Client.Scripts.Korvath.Sdk;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Analytics;

/// <summary>Builds "enemy_attack" each time something starts to attack an enemy target.</summary>
public sealed class EnemyAttackStartedAnalytics
{
    private readonly AnalyticsService _analytics;
    private EcsWorld? _world;
    /// <summary>
    /// Null until InitWithWorld, which sets the world and the filters together; Count relies on
    /// that when it uses them after checking the world alone.
    /// </summary>
    private EcsFilter? _allAttacks;
    private EcsFilter? _units;
    private EcsFilter? _splashDamage;

    internal EnemyAttackStartedAnalytics(AnalyticsService analytics)
    {
        _analytics = analytics;
    }

    public void InitWithWorld(EcsWorld world)
    {
        _world = world;
        // Attacks already marked destroyed stay out, so a finished attack no longer adds to the
        // tallies.
        _allAttacks = world.Filter<AttackComponent>().Exc<DestroyedComponent>().End();
        _units = world.Filter<ShapeshifterComponent>().End();
        _splashDamage = world.Filter<SplashDamageComponent>().End();
    }

    /// <summary>The attacks on one target, counted for a report.</summary>
    public sealed class AttackCounters
    {
        public int AttackersCount;
        public int ArchersCount;
        /// <summary>
        /// One entry per attack on the target, in filter order, repeats kept; an attacker without a
        /// level adds 0.
        /// </summary>
        public List<int> WarriorLevels = new();
        public int MaxWarriorLevel;
        public int BaffedCount;
        public int KnightPassiveCount;
        public int KnightActiveCount;
        /// <summary>
        /// Distinct attacked targets in the current stage, whichever target the report is about;
        /// AreaAttacked is the same without the stage limit.
        /// </summary>
        public int LevelAttacked;
        public int AreaAttacked;
    }

    /// <summary>Counts every attack on <paramref name="targetEntity"/> and the attacked targets of the field.</summary>
    public AttackCounters Count(int targetEntity)
    {
        var counters = new AttackCounters();
        // Without a live world every counter stays at zero, and LogAttackStarted still sends its
        // event with those zeros.
        if (_world == null || !_world.IsAlive())
        {
            return counters;
        }

        Pools pools = Data.Battle.Pools;
        FieldService field = Service.Get<FieldService>();
        LevelService level = Service.Get<LevelService>();
        int chunk = CurrentChunk();
        // Sets, because several attackers may share a target: three attacks on one enemy and one
        // on another make 2, not 4.
        var targets = new HashSet<int>();
        var stageTargets = new HashSet<int>();
        foreach (int attack in _allAttacks!)
        {
            ref AttackComponent component = ref pools.AttackPool.Get(attack);

            // An attack whose target left the world in this frame (a fallen tentacle's outer sectors) ends in the next.
            if (!_world.IsEntityAlive(component.TargetEntity))
            {
                continue;
            }

            targets.Add(component.TargetEntity);
            if (level.GetChunkIndex(component.TargetEntity) == chunk)
            {
                stageTargets.Add(component.TargetEntity);
            }

            // This check has to come after the sets are filled: they cover the whole field, while
            // everything below concerns the reported target only.
            if (component.TargetEntity != targetEntity)
            {
                continue;
            }

            int attacker = component.AttackerEntity;
            counters.AttackersCount++;
            // An attacker counts as an archer by where it stands, on a building's position; one
            // without a position is not counted.
            if (pools.PositionPool.Has(attacker) && field.IsBuildingAtPosition(pools.PositionPool.Get(attacker).Position))
            {
                counters.ArchersCount++;
            }

            // The field level is read for heroes too; the hero level that AttackerLevel returns
            // does not enter these tallies.
            int attackerLevel = pools.LevelPool.Has(attacker) ? pools.LevelPool.Get(attacker).Level : 0;
            counters.WarriorLevels.Add(attackerLevel);
            counters.MaxWarriorLevel = Math.Max(counters.MaxWarriorLevel, attackerLevel);
            if (pools.BaffedEntityPool.Has(attacker))
            {
                counters.BaffedCount++;
            }

            if (pools.IncreaseDamagePool.Has(attacker))
            {
                counters.KnightPassiveCount++;
            }

            // Each knight bottle effect is an entity of its own, tied to the warrior it splashes from.
            foreach (int splash in _splashDamage!)
            {
                // Effects are counted, not warriors: an attacker with two linked splash entities
                // adds 2.
                if (pools.PersistentEntityLinkPool.Has(splash) && pools.PersistentEntityLinkPool.Get(splash).LinkedEntity == attacker)
                {
                    counters.KnightActiveCount++;
                }
            }
        }

        counters.AreaAttacked = targets.Count;
        counters.LevelAttacked = stageTargets.Count;
        return counters;
    }

    /// <summary>The stage being fought: the entry of the gate rows just before the closed gate's row; −1 when none.</summary>
    public static int CurrentChunk()
    {
        List<int>? rows = Data.Battle.GatesPos;
        if (rows == null)
        {
            return -1;
        }

        // IndexOf gives −1 for a row that is not listed, and index 0 has no entry before it, so
        // both end as −1. With rows 10, 20, 30 and the closed gate at 20, the index is 1 and the
        // stage is 0.
        int index = rows.IndexOf(Data.Battle.ClosedGatesRow);
        return index <= 0 ? -1 : index - 1;
    }

    // A hero's level is its hero level, not a field level.
    private static int AttackerLevel(int attacker)
    {
        Pools pools = Data.Battle.Pools;
        if (pools.HeroPool.Has(attacker) && pools.IdPool.Has(attacker))
        {
            return Service.Get<HeroService>().HeroLevelupServiceComponent.GetHeroLevel(pools.IdPool.Get(attacker).Id ?? string.Empty);
        }

        return pools.LevelPool.Has(attacker) ? pools.LevelPool.Get(attacker).Level : 0;
    }

    /// <summary>
    /// Count reads the attacks present at the moment of the call, so the new attack is in the
    /// numbers only if its entity already exists. The attacker's own level is looked up separately
    /// and sent beside the tallies.
    /// </summary>
    public void LogAttackStarted(int attackerEntity, string attackReason, int targetEntity, string itemType, string itemId)
    {
        Pools pools = Data.Battle.Pools;
        AttackCounters counters = Count(targetEntity);
        UnitService units = Service.Get<UnitService>();
        LevelService level = Service.Get<LevelService>();
        int targetLevel = pools.LevelPool.Has(targetEntity) ? pools.LevelPool.Get(targetEntity).Level : 0;
        int attackerLevel = AttackerLevel(attackerEntity);
        // Without a scene object or a main camera the event still goes out, with an empty
        // action_coord.
        SceneObject? attacker = pools.SceneObjectPool.Has(attackerEntity) ? pools.SceneObjectPool.Get(attackerEntity).SceneObject : null;
        Camera? camera = Data.Battle.Empty.MainCamera;
        // Levels 3, 0 and 5 are written as "3,0,5". is_prev_lvl is 1 whenever the target's stage
        // differs from the current one, in either direction, and so also when CurrentChunk gives
        // −1 and the target has a stage.
        var payload = new Dictionary<string, object?>
        {
            ["enemy_type"] = _analytics.GetDestroyedEntityTargetType(targetEntity),
            ["archers"] = counters.ArchersCount,
            ["warrior_levels"] = string.Join(",", counters.WarriorLevels.Select(l => l.ToString(CultureInfo.InvariantCulture))),
            ["max_warrior_level"] = counters.MaxWarriorLevel,
            ["level_targets"] = units.GetEnemiesLeftCountOnStage(),
            ["level_attacked"] = counters.LevelAttacked,
            ["area_targets"] = units.GetEnemiesLeftCount(),
            ["area_attacked"] = counters.AreaAttacked,
            ["units"] = _units?.Count ?? 0,
            ["spawn_level"] = pools.InitialLevelAnalyticsPool.Has(targetEntity) ? pools.InitialLevelAnalyticsPool.Get(targetEntity).Level : 0,
            ["death_level"] = targetLevel,
            ["buff"] = counters.BaffedCount,
            ["is_prev_lvl"] = level.GetChunkIndex(targetEntity) != CurrentChunk() ? 1 : 0,
            ["action_coord"] = camera != null && attacker != null ? AnalyticsService.ViewportText(camera.WorldToViewportPoint(attacker.Transform.Position)) : string.Empty,
            ["cohort"] = PurchasesCohortService.CurrentCohort,
            ["knight_passive"] = counters.KnightPassiveCount,
            ["knight_active"] = counters.KnightActiveCount,
            ["item_type"] = itemType,
            ["item_id"] = itemId,
            ["attack_reason"] = attackReason,
            ["layers"] = AnalyticsService.GetPayloadFloors(),
        };
        // Has to run before the payload is turned into JSON below, or the target's segment keys
        // would be missing from the event.
        _analytics.AddSegmentKeys(targetEntity, payload);
        Velbrin.TrackTagEvent(
            EventNames.EnemyAttack,
            Data.Meta.CurrentLevel.Value.ToString(CultureInfo.InvariantCulture),
            Data.Meta.GateNumber.Value,
            targetLevel,
            attackerLevel,
            counters.AttackersCount,
            _analytics.GetDestroyedEntityTargetId(targetEntity),
            BaseExtraData.ToJson(payload));
    }
}
