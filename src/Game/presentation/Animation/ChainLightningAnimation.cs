using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Abilities;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Events;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Tools.ObjectPool;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Services;

/// <summary>
/// Shows a chain lightning: a start flash over the first target, then target by target a hit effect and a hit
/// reaction, with a glowing path between consecutive targets, paced by the heroes' interval table. When the last
/// strike has played, the explosion entity is marked finished.
/// </summary>
/// <remarks>Main thread only; referenced only by its sequence's callbacks.</remarks>
public sealed class ChainLightningAnimation
{
    public const string StartEffect = "LightningStart";
    public const string PathEffect = "LightningPathHighlight";
    public const string UnknownTargetType = "Unknown target type";

    private static readonly string[] _hitEffects = ["LightningHit_0", "LightningHit_1", "LightningHit_2", "LightningHit_3", "LightningHit_4"];
    private static readonly HashSet<HeroObjectsConfig> _reportedConfigs = new(ReferenceEqualityComparer.Instance);

    private readonly EcsWorld _world;
    private readonly int _explosionEntity;
    private readonly List<Vector3> _targetsPositions = new();
    private readonly int[] _targetEntities;
    private readonly Pool _pool;

    public ChainLightningAnimation(EcsWorld world, int chainLightningExplosionEntity)
    {
        _world = world;
        _explosionEntity = chainLightningExplosionEntity;
        _pool = Service.Pool;
        FieldService field = Service.FieldService;
        Pools pools = Data.Battle.Pools;
        int[] targets = pools.ChainLightningExplosionPool.Get(chainLightningExplosionEntity).TargetEntities ?? [];
        var kept = new List<int>();
        foreach (int target in targets)
        {
            if (!world.IsEntityAlive(target) || !pools.PositionPool.Has(target))
            {
                continue;
            }

            Vector2Int tile = pools.PositionPool.Get(target).Position;
            Vector3 pivot = field.TileToPivotWorldPositionWithHeight(tile);
            Vector3 offset = GetLightningEffectOffset(pools, target);
            float height = GetMarkerSettings(pools, target)?.Height ?? pivot.Y;
            _targetsPositions.Add(new Vector3(pivot.X + offset.X, height, pivot.Z + offset.Z));
            kept.Add(target);
        }

        _targetEntities = kept.ToArray();
    }

    /// <summary>The effect points, in strike order.</summary>
    public IReadOnlyList<Vector3> TargetsPositions => _targetsPositions;

    public void Start()
    {
        int n = _targetEntities.Length;
        if (n == 0)
        {
            Finish();
            return;
        }

        HeroObjectsConfig config = Data.Configs.HeroesObjectsConfig ?? new HeroObjectsConfig();
        IReadOnlyList<float> intervals = config.ChainLightningIntervals;
        int[] order = HitsOrder(config, n);
        bool faulty = intervals.Count < (2 * n) - 1 || order.Length < n;
        Sequence sequence = Tweens.Sequence();
        sequence.AppendCallback(() => Spawn(StartEffect, _targetsPositions[0]));
        sequence.AppendInterval(Interval(intervals, 0));
        for (int j = 0, k = 1; j < n; j++, k += 2)
        {
            int strike = j;
            int index = order.Length == 0 ? 0 : order[Math.Min(strike, order.Length - 1)];
            faulty |= index is < 0 or > 4;
            int effect = Math.Clamp(index, 0, _hitEffects.Length - 1);
            sequence.AppendCallback(() => Strike(strike, effect));
            if (j < n - 1)
            {
                sequence.AppendInterval(Interval(intervals, k));
                sequence.AppendCallback(() => Spawn(PathEffect, (_targetsPositions[strike] + _targetsPositions[strike + 1]) / 2f));
                sequence.AppendInterval(Interval(intervals, k + 1));
            }
        }

        sequence.AppendCallback(Finish);
        if (faulty && _reportedConfigs.Add(config))
        {
            EngineLog.Error(ConfigPath.HeroObjectsConfig + ": the chain lightning of " + n + " targets needs " + ((2 * n) - 1) + " intervals and " + n
                + " hit effects from 0 to 4; the last interval, the nearest smaller count's order and the nearest effect stand in");
        }
    }

    /// <summary>Interval <paramref name="i"/>, or the last one when the table is too short (none at all: no pause).</summary>
    private static float Interval(IReadOnlyList<float> intervals, int i) =>
        intervals.Count == 0 ? 0f : Math.Max(0f, intervals[Math.Min(i, intervals.Count - 1)]);

    /// <summary>The hit order for <paramref name="n"/> targets (3 below 4), else the nearest smaller count's, else the nearest larger one's.</summary>
    private static int[] HitsOrder(HeroObjectsConfig config, int n)
    {
        int wanted = n < 4 ? 3 : n;
        IReadOnlyDictionary<int, int[]> orders = config.ChainLightningHitsOrder;
        if (orders.TryGetValue(wanted, out int[]? exact) && exact != null)
        {
            return exact;
        }

        int smaller = orders.Keys.Where(c => c < wanted && orders[c] != null).DefaultIfEmpty(-1).Max();
        if (smaller >= 0)
        {
            return orders[smaller];
        }

        int larger = orders.Keys.Where(c => c > wanted && orders[c] != null).DefaultIfEmpty(-1).Min();
        return larger >= 0 ? orders[larger] : [];
    }

    private void Strike(int j, int effect)
    {
        Spawn(_hitEffects[effect], _targetsPositions[j]);
        if (!_world.IsAlive())
        {
            return;
        }

        Data.Battle.Pools.ExplodeEventPool.Add(_world.NewEntity()) = new ExplodeEventComponent
        {
            TargetEntities = [_targetEntities[j]],
            AttackAnimationVariant = Runtime.Current?.Random.Range(0, 2) ?? 0,
        };
    }

    private void Finish()
    {
        if (_world.IsAlive() && _world.IsEntityAlive(_explosionEntity))
        {
            Data.Battle.Pools.AnimationFinishedPool.GetOrAdd(_explosionEntity);
        }
    }

    private void Spawn(string effect, Vector3 at) => _pool.SpawnObject(effect, at, Quaternion.Identity);

    private static Vector3 GetLightningEffectOffset(Pools pools, int target) => AbilityMarkers.Offset(pools, target);

    /// <summary>The marker settings of the target's kind; null (logged) for no listed kind or no entry.</summary>
    private static HeroAbilityTargetMarkerSettings? GetMarkerSettings(Pools pools, int target)
    {
        // A cage has no key of its own; its strike stands as high as a tower's.
        string? key = AbilityMarkers.SettingsKey(pools, target) ?? (pools.CagePool.Has(target) ? AbilityMarkerSettingsIds.TowerId : null);
        if (key == null)
        {
            EngineLog.Error(UnknownTargetType);
            return null;
        }

        return AbilityMarkers.Settings(key);
    }
}
