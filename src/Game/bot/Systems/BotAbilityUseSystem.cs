using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Abilities;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.SectorBasedEntities;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using static Client.Scripts.Korvath.Configs.HeroAbilitiesConfig;

namespace Client.Scripts.Korvath.Bot;

/// <summary>
/// Uses the heroes' abilities as a player would: asks the knight's bottle, the knight's damage area and the mage's
/// lightning, in that order, whether to act now; the first that acts ends the attempt. The next attempt comes 2 s of
/// game time after one that acted, 0.7 s after one that did not.
/// </summary>
public sealed class BotAbilityUseSystem : BaseOnlyMainScreenBotSystem, IEcsInitSystem, IEcsRunSystem
{
    public static readonly TimeSpan WaitAfterUse = TimeSpan.FromSeconds(2);
    public static readonly TimeSpan WaitAfterNothing = TimeSpan.FromSeconds(0.7);

    private BaseAbilityUseStrategy[] _strategies = [];
    private TimestampService _timestamp = null!;
    private TimeSpan _nextActionWait;

    /// <summary>The strategies in the order they are asked.</summary>
    public IReadOnlyList<BaseAbilityUseStrategy> Strategies => _strategies;

    /// <summary>Game time left before the next attempt.</summary>
    public TimeSpan NextActionWait => _nextActionWait;

    public void Init(EcsSystems systems)
    {
        _timestamp = Service.Require<TimestampService>(nameof(BotAbilityUseSystem));
        _strategies =
        [
            new SplashDamageUseStrategy(systems),
            new IncreaseDamageUseStrategy(systems),
            new ChainLightningUseStrategy(systems),
        ];
    }

    public void Run(EcsSystems systems)
    {
        if (!IsActive)
        {
            return;
        }

        if (_nextActionWait > TimeSpan.Zero)
        {
            _nextActionWait -= _timestamp.GetGameDeltaTime();
            return;
        }

        foreach (BaseAbilityUseStrategy strategy in _strategies)
        {
            if (strategy.TryUseAbility())
            {
                _nextActionWait = WaitAfterUse;
                return;
            }
        }

        _nextActionWait = WaitAfterNothing;
    }
}

/// <summary>An ability-use strategy: finds its ability's entity (a passive one, or a ready active one) and decides.</summary>
public abstract class BaseAbilityUseStrategy
{
    private readonly EcsFilter _passiveAbilityFilter;
    private readonly EcsFilter _activeAbilityFilter;

    protected BaseAbilityUseStrategy(EcsSystems systems, string abilityId)
    {
        ArgumentNullException.ThrowIfNull(systems);
        AbilityId = abilityId;
        World = systems.GetWorld();
        WarriorsFilter = World.Filter<AttackerComponent>()
            .Exc<TemporaryMovedComponent>().Exc<BotDragEmulationComponent>().Exc<DragEndComponent>().Exc<DestroyedComponent>().End();
        _passiveAbilityFilter = World.Filter<HeroPassiveAbilityComponent>()
            .Exc<DestroyedComponent>().Exc<BotDragEmulationComponent>().Exc<TemporaryMovedComponent>().End();
        _activeAbilityFilter = World.Filter<HeroActiveAbilityComponent>()
            .Exc<DestroyedComponent>().Exc<BotDragEmulationComponent>().Exc<TemporaryMovedComponent>().End();
    }

    public string AbilityId { get; }

    protected EcsWorld World { get; }

    protected EcsFilter WarriorsFilter { get; }

    protected static Pools Pools => Data.Battle.Pools;

    /// <summary>Hands the strategy's ability entity to <see cref="HandleAbility"/>; false when there is none, it reloads or it is already fired.</summary>
    public bool TryUseAbility()
    {
        Pools pools = Pools;
        foreach (int ability in _passiveAbilityFilter)
        {
            if (IsAbility(pools, ability))
            {
                return HandleAbility(ability);
            }
        }

        foreach (int ability in _activeAbilityFilter)
        {
            if (IsAbility(pools, ability) && !pools.CountdownTimerPool.Has(ability) && !pools.HeroActiveAbilityPool.Get(ability).Activated)
            {
                return HandleAbility(ability);
            }
        }

        return false;
    }

    /// <summary>True when the ability was used or its hero moved.</summary>
    public abstract bool HandleAbility(int abilityEntity);

    /// <summary>
    /// Fires the active ability at a target, as a player's tap on a marked target does, and notes the use for the
    /// results (without the tap's event and analytics).
    /// </summary>
    protected void Fire(int abilityEntity, int target, Vector2Int targetPosition)
    {
        Pools pools = Pools;
        ref AbilityTargetComponent picked = ref pools.AbilityTargetPool.GetOrAdd(abilityEntity);
        picked.TargetEntity = target;
        picked.TargetPosition = targetPosition;
        pools.HeroActiveAbilityPool.Get(abilityEntity).Activated = true;
        if (Data.Bot is { } bot)
        {
            bot.LastUsedHeroAbilityId = AbilityId;
        }
    }

    private bool IsAbility(Pools pools, int entity) => pools.IdPool.Has(entity) && string.Equals(pools.IdPool.Get(entity).Id, AbilityId, StringComparison.Ordinal);
}

/// <summary>The knight's bottle goes to the highest-level warrior that can take it (the later of equals), level 2 or more.</summary>
public sealed class SplashDamageUseStrategy : BaseAbilityUseStrategy
{
    private readonly SplashDamageAbilityTargetSelector _targetsSelector;

    public SplashDamageUseStrategy(EcsSystems systems)
        : base(systems, HeroAbilityIds.KnightActive)
    {
        _targetsSelector = new SplashDamageAbilityTargetSelector(World);
    }

    public override bool HandleAbility(int abilityEntity)
    {
        _targetsSelector.GetPossibleAbilityTargets(out List<int> targets, out _);
        Pools pools = Pools;
        int best = -1;
        int bestLevel = int.MinValue;
        foreach (int warrior in WarriorsFilter)
        {
            if (!targets.Contains(warrior) || !pools.LevelPool.Has(warrior))
            {
                continue;
            }

            int level = pools.LevelPool.Get(warrior).Level;
            if (level >= bestLevel)
            {
                bestLevel = level;
                best = warrior;
            }
        }

        if (best < 0 || bestLevel < 2)
        {
            return false;
        }

        Fire(abilityEntity, best, new Vector2Int(0, 0));
        if (pools.SelectAbilityTargetFromUiPool.Has(abilityEntity))
        {
            pools.SelectAbilityTargetFromUiPool.Get(abilityEntity).SelectState = SelectAbilityTargetState.None;
        }

        return true;
    }
}

/// <summary>Drags the knight to where its damage area covers the highest summed level of attacking warriors.</summary>
public sealed class IncreaseDamageUseStrategy : BaseAbilityUseStrategy
{
    private readonly EcsFilter _heroesFilter;

    public IncreaseDamageUseStrategy(EcsSystems systems)
        : base(systems, HeroAbilityIds.KnightPassive)
    {
        _heroesFilter = World.Filter<HeroComponent>().Inc<IncreaseDamagePassiveAbilityComponent>().Inc<EffectAreaComponent>()
            .Exc<DestroyedComponent>().Exc<BotDragEmulationComponent>().Exc<TemporaryMovedComponent>().End();
    }

    public override bool HandleAbility(int abilityEntity)
    {
        Pools pools = Pools;
        foreach (int hero in _heroesFilter)
        {
            if (pools.EffectAreaPool.Get(hero).AreaMask is not { } mask || !pools.PositionPool.Has(hero))
            {
                return false;
            }

            if (BotPositionSelectUtils.FindPositionForBaffer(World, mask, out Vector2Int tile) && tile != pools.PositionPool.Get(hero).Position)
            {
                // The knight's walk is no field action of the frame: the flag stays as it is.
                pools.BotDragEmulationPool.Add(hero).DropPosition = tile;
                return true;
            }

            return false;
        }

        return false;
    }
}

/// <summary>
/// The mage's lightning goes to a target that its first strike hurts without wasting it (health between 0.85 and 5
/// times the strike) and that stands in a cluster of more than three live targets.
/// </summary>
public sealed class ChainLightningUseStrategy : BaseAbilityUseStrategy
{
    public const double MaxHealthToDamage = 5d;
    public const double MinHealthToDamage = 0.85d;
    public const int MinClusterSize = 4;

    private readonly ChainLightningAbilityTargetSelector _targetsSelector;
    private readonly Queue<Vector2Int> _queue = new();
    private readonly HashSet<Vector2Int> _visited = new();
    private LevelMapService? _maps;

    public ChainLightningUseStrategy(EcsSystems systems)
        : base(systems, HeroAbilityIds.MageActive)
    {
        _targetsSelector = new ChainLightningAbilityTargetSelector(World);
    }

    private LevelMapService Maps => _maps ??= Service.Require<LevelMapService>(nameof(ChainLightningUseStrategy));

    public override bool HandleAbility(int abilityEntity)
    {
        _targetsSelector.GetPossibleAbilityTargets(out List<int> targets, out List<Vector2Int> positions);
        DamageService damage = DamageService.Resolve(nameof(ChainLightningUseStrategy));
        Pools pools = Pools;
        foreach (int target in targets)
        {
            if (!pools.HealthPool.Has(target) || TileOf(target, positions) is not { } tile)
            {
                continue;
            }

            LargeNumber strike = damage.GetChainLightningDamage(target, AbilityId, 0);
            LargeNumber health = pools.HealthPool.Get(target).CurrentHealth;
            if (health > strike * MaxHealthToDamage || health < strike * MinHealthToDamage || GetNeighboursCount(tile) < MinClusterSize)
            {
                continue;
            }

            Fire(abilityEntity, target, tile);
            return true;
        }

        return false;
    }

    /// <summary>How many tiles with live targets are connected to <paramref name="startPosition"/>, itself included.</summary>
    public int GetNeighboursCount(Vector2Int startPosition)
    {
        _queue.Clear();
        _visited.Clear();
        _queue.Enqueue(startPosition);
        Pools pools = Pools;
        while (_queue.Count > 0)
        {
            Vector2Int at = _queue.Dequeue();
            int entity = BotPositionSelectUtils.GetTargetInPosition(at);
            if (entity < 0 || !_visited.Add(at))
            {
                continue;
            }

            if (!pools.NeighboursPool.Has(entity) || pools.NeighboursPool.Get(entity).Neighbours is not { } neighbours)
            {
                continue;
            }

            int count = Math.Min(pools.NeighboursPool.Get(entity).NeighboursCount, neighbours.Length);
            for (int i = 0; i < count; i++)
            {
                Vector2Int next = neighbours[i];
                if (!_visited.Contains(next) && IsValidTargetPosition(next))
                {
                    _queue.Enqueue(next);
                }
            }
        }

        return _visited.Count;
    }

    /// <summary>The tile is not shielded and holds something with health that is no blocked sector.</summary>
    public bool IsValidTargetPosition(Vector2Int position)
    {
        LevelMapService maps = Maps;
        if (maps.ShieldMap.IsPointShielded(position))
        {
            return false;
        }

        Pools pools = Pools;
        foreach (int entity in maps.OccupiedMap.GetEntitiesAtPosition(position))
        {
            if (pools.HealthPool.Has(entity) && !pools.BlockedSectorPool.Has(entity))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The first offered tile that the target stands on: the selector lists a target once but may offer several of its
    /// tiles (all of a sector's); the lightning starts from the first.
    /// </summary>
    private Vector2Int? TileOf(int target, List<Vector2Int> positions)
    {
        LevelMapService maps = Maps;
        foreach (Vector2Int p in positions)
        {
            if (maps.OccupiedMap.GetEntitiesAtPosition(p).Contains(target))
            {
                return p;
            }
        }

        return null;
    }
}
