using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Animations;
using Client.Scripts.Korvath.Components.Dynamite;
using Client.Scripts.Korvath.Components.Events;
using Client.Scripts.Korvath.Components.SectorBasedEntities;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Systems;

/// <summary>
/// With the exploding-skeleton card unlocked, rolls for each plain enemy defeated in this frame whether it will
/// explode when it is destroyed; the first failed roll ends the pass, and an enemy not marked now never explodes
/// (its death starts later in the frame).
/// </summary>
public sealed class ExplosionSkeletonTryUsingSystem : IEcsInitSystem, IEcsRunSystem
{
    public const string Card = "card_exploding_skeleton";

    private EcsFilter _candidates = null!;

    public void Init(EcsSystems systems)
    {
        ArgumentNullException.ThrowIfNull(systems);
        _candidates = systems.GetWorld().Filter<EnemyComponent>().Inc<DefeatedComponent>()
            .Exc<EnemyMageComponent>().Exc<EnemyPlantComponent>().Exc<EnemySectorComponent>().Exc<DeathAnimationComponent>()
            .Exc<ExplodingSkeletonCardComponent>().Exc<ExplodedSkeletonCardComponent>().End();
    }

    public void Run(EcsSystems systems)
    {
        if (_candidates.Count == 0)
        {
            return;
        }

        EcsPool<ExplodingSkeletonCardComponent> marks = Data.Battle.Pools.ExplodingSkeletonCardPool;
        foreach (int enemy in _candidates)
        {
            if (!IsUseExplosionSkeleton())
            {
                return;
            }

            marks.Add(enemy);
        }
    }

    /// <summary>One roll: never with the card locked, always with the debug switch, otherwise the card's chance.</summary>
    public bool IsUseExplosionSkeleton()
    {
        if (!Data.Meta.Cards.IsCardUnlocked(Card))
        {
            return false;
        }

        if (Data.Debug.IsAlwaysExplodingSkeletons.Value)
        {
            return true;
        }

        return Service.Require<CardsService>(nameof(ExplosionSkeletonTryUsingSystem)).IsProbabilisticCardSuccess(Card);
    }
}

/// <summary>
/// A marked skeleton whose death has just ended stays one more frame and explodes: the entities on the tiles around
/// it take the card's share of its configured health, and its explosion effect is shown where it stood.
/// </summary>
public sealed class ExplosionSkeletonApplySystem : IEcsInitSystem, IEcsRunSystem
{
    public const string ExplosionEffect = "EnemyExplosion";
    public const string CardItemType = "card";

    private AttackService _attackService = null!;
    private readonly List<int> _targets = new();
    private readonly List<LargeNumber> _damages = new();
    private EcsWorld _world = null!;
    private EcsFilter _exploding = null!;

    public void Init(EcsSystems systems)
    {
        _attackService = Service.Require<AttackService>(nameof(ExplosionSkeletonApplySystem));
        ArgumentNullException.ThrowIfNull(systems);
        _world = systems.GetWorld();
        _exploding = _world.Filter<EnemyComponent>().Inc<DestroyedComponent>().Inc<ExplodingSkeletonCardComponent>().Exc<ExplodedSkeletonCardComponent>().End();
    }

    public void Run(EcsSystems systems)
    {
        if (_exploding.Count == 0)
        {
            return;
        }

        Pools pools = Data.Battle.Pools;
        foreach (int enemy in _exploding)
        {
            pools.DestroyedPool.Del(enemy);
            pools.ExplodedSkeletonCardPool.Add(enemy);
            UseExplosionSkeletonCard(enemy, 1, true);
        }
    }

    /// <summary>Issues one skeleton explosion around the enemy within <paramref name="radius"/>, with its effect when <paramref name="withFx"/>.</summary>
    public void UseExplosionSkeletonCard(int enemy, int radius, bool withFx)
    {
        Pools pools = Data.Battle.Pools;
        AttackService attack = _attackService;
        if (withFx)
        {
            ref SpawnOnDestroyComponent spawn = ref pools.SpawnOnDestroyPool.GetOrAdd(enemy);
            spawn.PoolItem = ExplosionEffect;
            spawn.Position = attack.GetExplosionEffectPosition(enemy);
        }

        _targets.Clear();
        _damages.Clear();
        if (pools.PositionPool.Has(enemy))
        {
            attack.PrepareExplosionByRadius(pools.PositionPool.Get(enemy).Position, radius, Damage(pools, enemy), _targets, _damages);
        }

        int[] targets = _targets.ToArray();
        int explosion = _world.NewEntity();
        ref ExplosionComponent record = ref pools.ExplosionPool.Add(explosion);
        record.ExplosionSourceEntity = enemy;
        record.TargetEntities = targets;
        record.Damages = _damages.ToArray();
        record.DamageModifiers = null;
        record.Finished = true;
        ref DamageSourceComponent source = ref pools.DamageSourcePool.Add(explosion);
        source.Source = ExplosionSkeletonTryUsingSystem.Card;
        source.ItemType = CardItemType;
        source.ItemId = ExplosionSkeletonTryUsingSystem.Card;

        int explodeEvent = _world.NewEntity();
        ref ExplodeEventComponent shown = ref pools.ExplodeEventPool.Add(explodeEvent);
        shown.AttackAnimationVariant = Runtime.Current?.Random.Range(0, 2) ?? 0;
        shown.TargetEntities = targets;
        _targets.Clear();
        _damages.Clear();
    }

    private static LargeNumber Damage(Pools pools, int enemy)
    {
        EnemyConfig? table = Data.Configs.EnemyConfig;
        if (table == null)
        {
            ErrorLog.Write("ExplosionSkeletonApplySystem: the enemy table " + EnemyConfig.Key + " is not built; the skeleton's explosion deals nothing");
            return LargeNumber.Zero;
        }

        string id = pools.IdPool.Has(enemy) ? pools.IdPool.Get(enemy).Id ?? string.Empty : string.Empty;
        int level = pools.LevelPool.Has(enemy) ? pools.LevelPool.Get(enemy).Level : 1;
        return new LargeNumber(table.GetEnemyHealth(id, level) * RemoteConfigWrapper.CardSkeletonDmg * 0.01);
    }
}
