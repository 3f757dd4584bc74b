using System.Diagnostics.CodeAnalysis;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services.MappingComponents;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Services;

/// <summary>
/// The battlefield's attack questions: what on a tile can be hit, which target a warrior picks from its attack area,
/// how long an entity still has under the attacks aimed at it, and what explosions reach. Holds no game state beyond
/// its filters and the scratch arrays of the target choice.
/// </summary>
/// <remarks>
/// Main thread only. <see cref="SelectAttackTarget"/> fills shared scratch arrays and is not re-entrant. The filters
/// do not exclude destroyed entities: an attack ended earlier in the frame still counts until the frame's clean-up.
/// </remarks>
public sealed class AttackService : BattleWorldService
{
    /// <summary>How many candidates one target choice collects at most; further ones are left out.</summary>
    public const int MaxTargetsCount = 20;

    /// <summary>The item type a bomb's blast is attributed to.</summary>
    public const string DynamiteItemType = "dynamite";

    private const float DirectionEpsilon = 1e-5f;

    private EcsFilter? _allAttacks;
    private EcsFilter? _attacksFilter;
    private EcsFilter? _priorityAttacksFilter;
    private EcsFilter? _splashDamageFilter;
    private readonly int[] _possibleTargets = new int[MaxTargetsCount];
    private readonly Vector2Int[] _possibleTargetPositions = new Vector2Int[MaxTargetsCount];
    private readonly HashSet<int> _distinctTargets = new();

    // The damage per second by target (GetLeftToDestroyTimeOfFrame), the targets given one, what the rates were worked
    // out from, and the frame, run and world they were last looked at for.
    private double[] _rates = new double[512];
    private readonly List<int> _rated = new(64);
    private FightInputs _ratesFrom;
    private long _ratesFrame = -1;
    private int _ratesRuns;
    private EcsWorld? _ratesWorld;
    private readonly Dictionary<int, double> _keptRates = new();

    /// <summary>The level's registered service; a level without it is a wiring fault named with <paramref name="requiredBy"/>.</summary>
    internal static AttackService Resolve(string requiredBy) => Service.Require<AttackService>(requiredBy);

    /// <summary>The entities with an attack that the queries see (ended attacks included).</summary>
    internal EcsFilter? Attacks => EnsureWorld() ? _attacksFilter : null;

    /// <summary>
    /// The first entity on the tile, in occupied-map order, that can be hit: not ignored, with health above 0, neither
    /// destroyed nor defeated, on a tile that is neither shielded nor locked. -1 when there is none.
    /// </summary>
    public int GetTargetEntityAtPos(Vector2Int tile, ISet<int>? ignore = null)
    {
        LevelMapService? maps = Maps();
        if (maps == null)
        {
            return -1;
        }

        List<int> occupants = maps.OccupiedMap.GetEntitiesAtPosition(tile);
        for (int i = 0; i < occupants.Count; i++)
        {
            if (IsHittable(maps, occupants[i], tile, ignore))
            {
                return occupants[i];
            }
        }

        return -1;
    }

    /// <summary>
    /// The attacker's target among the hittable entities of its attack area: toward its drag priority when it has one,
    /// else the best attack priority (lower level first), else the least health. False with -1 and (0, 0) when the
    /// area holds nothing to hit.
    /// </summary>
    public bool SelectAttackTarget(int attacker, out int targetEntity, out Vector2Int targetPosition, ISet<int>? ignore = null)
    {
        targetEntity = -1;
        targetPosition = Vector2Int.Zero;
        Pools pools = Data.Battle.Pools;
        if (!TryReach(attacker, out LevelMapService? maps, out Vector2Int origin, out Vector2Int[]? area))
        {
            return false;
        }

        int count = CollectCandidates(maps, origin, area, ignore);
        if (count == 0)
        {
            return false;
        }

        int chosen = -1;
        if (pools.DragPriorityAttackPool.Has(attacker))
        {
            chosen = SelectTowardPriority(maps, origin, pools.DragPriorityAttackPool.Get(attacker).TargetPosition, count);
        }

        if (chosen < 0)
        {
            chosen = SelectPriorityTarget(_possibleTargets, count);
        }

        if (chosen < 0)
        {
            chosen = SelectTargetWithLessHp(_possibleTargets, count);
        }

        if (chosen < 0)
        {
            return false;
        }

        targetEntity = _possibleTargets[chosen];
        targetPosition = _possibleTargetPositions[chosen];
        return true;
    }

    /// <summary>
    /// Whether <see cref="SelectAttackTarget"/> would find a target for the attacker, settled at the first hittable
    /// candidate of its area instead of collecting and ranking the whole area: a candidate with less than the largest
    /// health always leaves the least-health choice a winner, and only any other is ranked in full.
    /// </summary>
    public bool HasTargetInReach(int attacker)
    {
        Pools pools = Data.Battle.Pools;
        if (!TryReach(attacker, out LevelMapService? maps, out Vector2Int origin, out Vector2Int[]? area) || area == null)
        {
            return false;
        }

        HeightMapping height = maps.Height;
        int attackerMask = height.GetTileAttackerMask(origin);
        for (int a = 0; a < area.Length; a++)
        {
            Vector2Int tile = origin + area[a];
            if (!FieldBounds.IsOnField(tile) || (attackerMask & height.GetTileTargetMask(tile)) == 0)
            {
                continue;
            }

            List<int> occupants = maps.OccupiedMap.GetEntitiesAtPosition(tile);
            for (int i = 0; i < occupants.Count; i++)
            {
                int entity = occupants[i];
                if (IsHittable(maps, entity, tile, null))
                {
                    return pools.HealthPool.Get(entity).CurrentHealth.Value < double.MaxValue
                        || SelectAttackTarget(attacker, out _, out _);
                }
            }
        }

        return false;
    }

    /// <summary>
    /// The candidate with the highest attack priority; on equal priority the lower level (none counts as 0), on equal
    /// levels the earlier one. Candidates without a priority never win. -1 when none has one.
    /// </summary>
    public int SelectPriorityTarget(int[] candidates, int count)
    {
        ArgumentNullException.ThrowIfNull(candidates);
        Pools pools = Data.Battle.Pools;
        int best = -1;
        int bestPriority = int.MinValue;
        int bestLevel = int.MaxValue;
        for (int i = 0; i < count; i++)
        {
            int entity = candidates[i];
            if (!pools.PriorityAttackPool.Has(entity))
            {
                continue;
            }

            int priority = pools.PriorityAttackPool.Get(entity).PriorityLevel;
            int level = pools.LevelPool.Has(entity) ? pools.LevelPool.Get(entity).Level : 0;
            if (priority > bestPriority || (priority == bestPriority && level < bestLevel))
            {
                best = i;
                bestPriority = priority;
                bestLevel = level;
            }
        }

        return best;
    }

    /// <summary>The candidate with the least current health; ties keep the earlier one. -1 when there is none.</summary>
    public int SelectTargetWithLessHp(int[] candidates, int count)
    {
        ArgumentNullException.ThrowIfNull(candidates);
        EcsPool<HealthComponent> health = Data.Battle.Pools.HealthPool;
        int best = -1;
        double least = double.MaxValue;
        for (int i = 0; i < count; i++)
        {
            double value = health.Has(candidates[i]) ? health.Get(candidates[i]).CurrentHealth.Value : 0d;
            if (value < least)
            {
                best = i;
                least = value;
            }
        }

        return best;
    }

    /// <summary>
    /// The time the entity still has under the attacks aimed at it (splash included): its health over the damage per
    /// second, plus one second of margin. Zero when nothing damages it; capped at the largest time span.
    /// </summary>
    public TimeSpan GetLeftToDestroyTime(EcsWorld world, int attacked)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (!EnsureWorld() || _attacksFilter == null)
        {
            return TimeSpan.Zero;
        }

        Pools pools = Data.Battle.Pools;
        DamageService damage = DamageService.Resolve(nameof(AttackService));
        double perSecond = 0d;
        bool splashes = _splashDamageFilter != null && _splashDamageFilter.Count != 0;
        foreach (int attack in _attacksFilter)
        {
            ref AttackComponent record = ref pools.AttackPool.Get(attack);
            int attacker = record.AttackerEntity;
            int target = record.TargetEntity;

            // An attack on another target adds only its splash: without a splash effect its damage is not needed.
            if ((target != attacked && !splashes) || !world.IsEntityAlive(attacker) || !pools.AttackerPool.Has(attacker))
            {
                continue;
            }

            double seconds = pools.AttackerPool.Get(attacker).DamageTimeout.TotalSeconds;
            if (seconds <= 0d)
            {
                continue;
            }

            double hit = damage.GetWarriorEntityDamage(world, attacker, target, 0).Value;
            if (target == attacked)
            {
                perSecond += hit / seconds;
            }

            perSecond += SplashShare(attacker, target, attacked, hit) / seconds;
        }

        return LeftAt(pools, attacked, perSecond);
    }

    /// <summary>
    /// <see cref="GetLeftToDestroyTime"/> from the damage per second of every target worked out in one walk of the
    /// attacks and kept: the health panels ask it of every damaged target each frame, and each answer walked every
    /// attack. The rates are looked at again in a new frame, after the battle's systems ran, and worked out again only
    /// when something they are worked out from changed (<see cref="FightInputs"/>; with <see cref="KeptResultsCheck"/>
    /// on they are worked out anyway and compared); while the systems run (they change the attacks), with a splash
    /// effect on the field, or without the warrior table (whose absence every damage read logs), the answer is
    /// <see cref="GetLeftToDestroyTime"/>'s own.
    /// </summary>
    public TimeSpan GetLeftToDestroyTimeOfFrame(EcsWorld world, int attacked)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (!EnsureWorld() || _attacksFilter == null)
        {
            return TimeSpan.Zero;
        }

        int runs = Data.Battle.SystemsRuns;
        if ((runs & 1) != 0 || !ReferenceEquals(world, World) || (_splashDamageFilter != null && _splashDamageFilter.Count != 0)
            || Data.Configs.WarriorConfig == null)
        {
            return GetLeftToDestroyTime(world, attacked);
        }

        long frame = Time.FrameCount;
        if (frame != _ratesFrame || runs != _ratesRuns || !ReferenceEquals(world, _ratesWorld))
        {
            FightInputs inputs = FightInputs.Of(world);
            if (!inputs.Same(_ratesFrom))
            {
                WorkOutRates(world);
                _ratesFrom = inputs;
            }
            else if (KeptResultsCheck.Enabled)
            {
                CheckKeptRates(world);
            }

            _ratesFrame = frame;
            _ratesRuns = runs;
            _ratesWorld = world;
        }

        return LeftAt(Data.Battle.Pools, attacked, (uint)attacked < (uint)_rates.Length ? _rates[attacked] : 0d);
    }

    // The damage per second of each attacked target, added in the attacks' walk order as GetLeftToDestroyTime adds
    // those of one target (without a splash effect an attack adds only to its own target).
    private void WorkOutRates(EcsWorld world)
    {
        for (int i = 0; i < _rated.Count; i++)
        {
            _rates[_rated[i]] = 0d;
        }

        _rated.Clear();
        Pools pools = Data.Battle.Pools;
        DamageService damage = DamageService.Resolve(nameof(AttackService));
        foreach (int attack in _attacksFilter!)
        {
            ref AttackComponent record = ref pools.AttackPool.Get(attack);
            int attacker = record.AttackerEntity;
            int target = record.TargetEntity;
            if (target < 0 || !world.IsEntityAlive(attacker) || !pools.AttackerPool.Has(attacker))
            {
                continue;
            }

            double seconds = pools.AttackerPool.Get(attacker).DamageTimeout.TotalSeconds;
            if (seconds <= 0d)
            {
                continue;
            }

            double hit = damage.GetWarriorEntityDamage(world, attacker, target, 0).Value;
            if (target >= _rates.Length)
            {
                Array.Resize(ref _rates, Math.Max(target + 1, _rates.Length * 2));
            }

            _rates[target] += hit / seconds;
            _rated.Add(target);
        }
    }

    // The kept rates against a fresh working out, which then stands.
    private void CheckKeptRates(EcsWorld world)
    {
        _keptRates.Clear();
        foreach (int target in _rated)
        {
            _keptRates[target] = _rates[target];
        }

        WorkOutRates(world);
        bool same = true;
        foreach (int target in _rated)
        {
            same &= _keptRates.TryGetValue(target, out double kept) && kept.Equals(_rates[target]);
        }

        foreach (int target in _keptRates.Keys)
        {
            same &= target < _rates.Length && _rates[target].Equals(_keptRates[target]);
        }

        if (!same)
        {
            ErrorLog.Write("AttackService: the damage rates kept from an earlier frame differ from a fresh working out: a write to what they are worked out from was not noted");
        }
    }

    private static TimeSpan LeftAt(Pools pools, int attacked, double perSecond)
    {
        if (perSecond <= 0d)
        {
            return TimeSpan.Zero;
        }

        double health = pools.HealthPool.Has(attacked) ? pools.HealthPool.Get(attacked).CurrentHealth.Value : 0d;
        double left = (health / perSecond) + 1d;
        return left >= TimeSpan.MaxValue.TotalSeconds || double.IsNaN(left) ? TimeSpan.MaxValue : TimeSpan.FromSeconds(left);
    }

    /// <summary>The estimate of <see cref="GetLeftToDestroyTime"/> as duration text; empty when it is zero.</summary>
    public string GetLeftToDestroyTimeString(EcsWorld world, int attacked)
    {
        return LeftToDestroyTimeText(GetLeftToDestroyTime(world, attacked));
    }

    /// <summary>An estimate of <see cref="GetLeftToDestroyTime"/> as duration text; empty when it is zero.</summary>
    public static string LeftToDestroyTimeText(TimeSpan left)
    {
        if (left.TotalMilliseconds <= 0d)
        {
            return string.Empty;
        }

        TimeService time = Service.Get<TimeService>();
        return time.SecondsToString(left.TotalSeconds);
    }

    /// <summary>The text of <see cref="LeftToDestroyTimeText"/> as characters; false when only the string form can make it.</summary>
    public static bool TryWriteLeftToDestroyTime(TimeSpan left, Span<char> destination, out int written)
    {
        if (left.TotalMilliseconds <= 0d)
        {
            written = 0;
            return true;
        }

        return TimeService.TryWriteSeconds(left.TotalSeconds, destination, out written);
    }

    /// <summary>
    /// Adds the entities a blast at <paramref name="blastTile"/> reaches through the mask: the first entity of every
    /// reached tile that is on the field, neither shielded nor locked, has health and is not listed yet, with the bomb's
    /// damage times the offset's factor (an entity reached twice keeps its first factor).
    /// </summary>
    public void PrepareDynamiteExplosion(
        int bomb,
        Vector2Int blastTile,
        Vector2Int[] mask,
        float[] modifiers,
        List<int> targets,
        List<LargeNumber> damages,
        List<float> targetModifiers)
    {
        ArgumentNullException.ThrowIfNull(mask);
        ArgumentNullException.ThrowIfNull(modifiers);
        ArgumentNullException.ThrowIfNull(targets);
        ArgumentNullException.ThrowIfNull(damages);
        ArgumentNullException.ThrowIfNull(targetModifiers);
        LevelMapService? maps = Maps();
        if (maps == null)
        {
            return;
        }

        Pools pools = Data.Battle.Pools;
        string? bombId = pools.IdPool.Has(bomb) ? pools.IdPool.Get(bomb).Id : null;
        EnemyAttackStartedAnalytics? analytics = Service.Get<AnalyticsService>().AttackStartedAnalytics;
        for (int i = 0; i < mask.Length; i++)
        {
            int entity = ExplosionTargetAt(maps, blastTile + mask[i], targets);
            if (entity < 0)
            {
                continue;
            }

            float factor = i < modifiers.Length ? modifiers[i] : 1f;
            targets.Add(entity);
            damages.Add(DamageService.Resolve(nameof(AttackService)).GetBombDamage(bomb, entity) * factor);
            targetModifiers.Add(factor);
            analytics?.LogAttackStarted(bomb, bombId ?? string.Empty, entity, DynamiteItemType, bombId ?? string.Empty);
        }
    }

    /// <summary>Adds the entities on the tiles within <paramref name="radius"/> on both axes around the centre (the centre excluded), each with the damage.</summary>
    public void PrepareExplosionByRadius(Vector2Int center, int radius, LargeNumber damage, List<int> targets, List<LargeNumber> damages)
    {
        ArgumentNullException.ThrowIfNull(targets);
        ArgumentNullException.ThrowIfNull(damages);
        LevelMapService? maps = Maps();
        if (maps == null)
        {
            return;
        }

        for (int dx = -radius; dx <= radius; dx++)
        {
            for (int dy = -radius; dy <= radius; dy++)
            {
                if (dx == 0 && dy == 0)
                {
                    continue;
                }

                int entity = ExplosionTargetAt(maps, center + new Vector2Int(dx, dy), targets);
                if (entity >= 0)
                {
                    targets.Add(entity);
                    damages.Add(damage);
                }
            }
        }
    }

    /// <summary>Where the explosion effect on an entity is shown, in world space.</summary>
    public Vector3 GetExplosionEffectPosition(int exploded)
    {
        Pools pools = Data.Battle.Pools;
        Vector2Int tile = pools.PositionPool.Has(exploded) ? pools.PositionPool.Get(exploded).Position : Vector2Int.Zero;
        int row = tile.X;
        int column = tile.Y;
        if (pools.EnemySectorPool.Has(exploded))
        {
            Vector2 offset = pools.UiOffsetPool.Has(exploded) ? pools.UiOffsetPool.Get(exploded).Offset : Vector2.Zero;
            float height = Maps()?.Height.GetTileHeight(tile) ?? 0f;
            return new Vector3(offset.X + 0.5f + column, height + 0.5f, offset.Y + 0.5f + row);
        }

        Vector3 o = pools.EffectsOffsetsPool.Has(exploded) ? pools.EffectsOffsetsPool.Get(exploded).DynamiteExplosionOffset : new Vector3(0f, 0.5f, 0f);
        if (!pools.DimensionsPool.Has(exploded))
        {
            return new Vector3(o.X + column + 0.5f, o.Y, o.Z + row + 0.5f);
        }

        Vector2Int size = pools.DimensionsPool.Get(exploded).Dimensions;
        return new Vector3(o.X + (size.Y * 0.5f) + column, o.Y, o.Z + (size.X * 0.5f) + row);
    }

    /// <summary>The distinct targets of all attacks, and how many of them stand in the current stage.</summary>
    public void GetAttackedCount(out int levelAttackedCount, out int areaAttackedCount)
    {
        levelAttackedCount = 0;
        areaAttackedCount = 0;
        if (!EnsureWorld() || _allAttacks == null)
        {
            return;
        }

        LevelService levels = Service.Get<LevelService>();
        int currentChunk = levels.GetCurrentChunk();
        _distinctTargets.Clear();
        foreach (int attack in _allAttacks)
        {
            int target = Data.Battle.Pools.AttackPool.Get(attack).TargetEntity;
            if (!_distinctTargets.Add(target))
            {
                continue;
            }

            areaAttackedCount++;
            if (World!.IsEntityAlive(target) && levels.GetChunkIndex(target) == currentChunk)
            {
                levelAttackedCount++;
            }
        }

        _distinctTargets.Clear();
    }

    private int CollectCandidates(LevelMapService maps, Vector2Int origin, Vector2Int[]? area, ISet<int>? ignore)
    {
        if (area == null)
        {
            return 0;
        }

        HeightMapping height = maps.Height;
        int attackerMask = height.GetTileAttackerMask(origin);
        int count = 0;
        for (int a = 0; a < area.Length && count < MaxTargetsCount; a++)
        {
            Vector2Int tile = origin + area[a];
            if (!FieldBounds.IsOnField(tile) || (attackerMask & height.GetTileTargetMask(tile)) == 0)
            {
                continue;
            }

            List<int> occupants = maps.OccupiedMap.GetEntitiesAtPosition(tile);
            for (int i = 0; i < occupants.Count && count < MaxTargetsCount; i++)
            {
                if (IsHittable(maps, occupants[i], tile, ignore))
                {
                    _possibleTargets[count] = occupants[i];
                    _possibleTargetPositions[count] = tile;
                    count++;
                }
            }
        }

        return count;
    }

    /// <summary>
    /// The first candidate standing on the priority tile; else the one lying most nearly in the priority's direction
    /// (a later one only with a strictly larger dot product). -1 when every candidate lies exactly opposite.
    /// </summary>
    private int SelectTowardPriority(LevelMapService maps, Vector2Int origin, Vector2Int priorityTile, int count)
    {
        List<int> onPriority = maps.OccupiedMap.GetEntitiesAtPosition(priorityTile);
        for (int i = 0; i < count; i++)
        {
            if (onPriority.Contains(_possibleTargets[i]))
            {
                return i;
            }
        }

        Vector2 direction = Direction(origin, priorityTile);
        int best = -1;
        float bestDot = -1f;
        for (int i = 0; i < count; i++)
        {
            float dot = Vector2.Dot(direction, Direction(origin, _possibleTargetPositions[i]));
            if (dot > bestDot)
            {
                best = i;
                bestDot = dot;
            }
        }

        return best;
    }

    private static Vector2 Direction(Vector2Int from, Vector2Int to)
    {
        var d = new Vector2(to.X - from.X, to.Y - from.Y);
        float length = d.Length();
        return length <= DirectionEpsilon ? Vector2.Zero : d / length;
    }

    private double SplashShare(int attacker, int target, int attacked, double hit)
    {
        if (attacked == target || _splashDamageFilter == null || _splashDamageFilter.Count == 0)
        {
            return 0d;
        }

        Pools pools = Data.Battle.Pools;
        if (!pools.PositionPool.Has(attacker))
        {
            return 0d;
        }

        Vector2Int origin = pools.PositionPool.Get(attacker).Position;
        double share = 0d;
        foreach (int splash in _splashDamageFilter)
        {
            if (pools.PersistentEntityLinkPool.Get(splash).LinkedEntity != attacker || !pools.EffectAreaPool.Has(splash))
            {
                continue;
            }

            double amount = hit * pools.SplashDamagePool.Get(splash).DamagePercent;
            Vector2Int[]? area = pools.EffectAreaPool.Get(splash).AreaMask;
            if (area == null)
            {
                continue;
            }

            for (int i = 0; i < area.Length; i++)
            {
                if (GetTargetEntityAtPos(origin + area[i]) == attacked)
                {
                    share += amount;
                }
            }
        }

        return share;
    }

    private static int ExplosionTargetAt(LevelMapService maps, Vector2Int tile, List<int> listed)
    {
        if (!FieldBounds.IsOnField(tile) || maps.ShieldMap.IsPointShielded(tile) || maps.TilesLockMap.IsTileBlocked(tile))
        {
            return -1;
        }

        // The first occupant with health: a coin or a bomb listed before an enemy on its tile does not shield it.
        List<int> occupants = maps.OccupiedMap.GetEntitiesAtPosition(tile);
        EcsPool<HealthComponent> health = Data.Battle.Pools.HealthPool;
        for (int i = 0; i < occupants.Count; i++)
        {
            int entity = occupants[i];
            if (health.Has(entity))
            {
                return listed.Contains(entity) ? -1 : entity;
            }
        }

        return -1;
    }

    private static bool IsHittable(LevelMapService maps, int entity, Vector2Int tile, ISet<int>? ignore)
    {
        Pools pools = Data.Battle.Pools;
        if ((ignore != null && ignore.Contains(entity)) || !pools.HealthPool.Has(entity))
        {
            return false;
        }

        if (pools.DestroyedPool.Has(entity) || pools.DefeatedPool.Has(entity))
        {
            return false;
        }

        if (maps.ShieldMap.IsPointShielded(tile) || maps.TilesLockMap.IsTileBlocked(tile))
        {
            return false;
        }

        return pools.HealthPool.Get(entity).CurrentHealth > 0d;
    }

    /// <summary>The maps, the attacker's tile and its attack area; false when there are no maps or the attacker has no tile or area.</summary>
    private static bool TryReach(int attacker, [NotNullWhen(true)] out LevelMapService? maps, out Vector2Int origin, out Vector2Int[]? area)
    {
        Pools pools = Data.Battle.Pools;
        maps = Maps();
        origin = Vector2Int.Zero;
        area = null;
        if (maps == null || !pools.PositionPool.Has(attacker) || !pools.EffectAreaPool.Has(attacker))
        {
            return false;
        }

        origin = pools.PositionPool.Get(attacker).Position;
        area = pools.EffectAreaPool.Get(attacker).AreaMask;
        return true;
    }

    private static LevelMapService? Maps()
    {
        LevelMapService maps = Service.Get<LevelMapService>();
        return maps.HasMaps ? maps : null;
    }

    protected override void Bind(EcsWorld world)
    {
        _allAttacks = world.Filter<AttackComponent>().End();
        _attacksFilter = world.Filter<AttackComponent>().End();
        _priorityAttacksFilter = world.Filter<PriorityAttackComponent>().End();
        _splashDamageFilter = world.Filter<SplashDamageComponent>().Inc<PersistentEntityLinkComponent>().End();
    }
}
