/*
 * Adds area damage on top of the damage requests already waiting in the battle world. Init must
 * run first, since it looks up the services and builds the two filters that Run walks. Run copies
 * the waiting requests into a list, drops those whose sender does not qualify, and uses SplashOf
 * to find the effect linked to the sender. Spread then turns that effect's tile offsets into new
 * requests, which go into the same world as the ones being read.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Services.MappingComponents;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Systems;

/// <summary>
/// A warrior under a splash effect spreads a share of each of its hits of this frame over the hittable entities of
/// the effect's area around the warrior, the hit target excepted (one request per tile reached).
/// </summary>
public sealed class SplashDamageSystem : IEcsInitSystem, IEcsRunSystem
{
    private LevelMapService _levelMapService = null!;
    /// <summary>
    /// Reused between runs to spare an allocation; its entity numbers are meaningful only inside
    /// one Run.
    /// </summary>
    private readonly List<int> _hits = new();
    private EcsWorld _world = null!;
    private EcsFilter _damageRequests = null!;
    private EcsFilter _splashDamageFilter = null!;
    private AttackService _attackService = null!;


    public void Init(EcsSystems systems)
    {
        _attackService = Service.Require<AttackService>(nameof(SplashDamageSystem));
        _levelMapService = Service.Require<LevelMapService>(nameof(SplashDamageSystem));
        ArgumentNullException.ThrowIfNull(systems);
        _world = systems.GetWorld();
        _damageRequests = _world.Filter<DamageComponent>().End();
        _splashDamageFilter = _world.Filter<SplashDamageComponent>().Inc<PersistentEntityLinkComponent>().End();
    }

    public void Run(EcsSystems systems)
    {
        if (_splashDamageFilter.Count == 0 || _damageRequests.Count == 0)
        {
            return;
        }

        LevelMapService maps = _levelMapService;
        if (!maps.HasMaps)
        {
            return;
        }

        // Only the requests present when the pass begins: the splash never spreads its own requests.
        _hits.Clear();
        foreach (int request in _damageRequests)
        {
            _hits.Add(request);
        }

        Pools pools = Data.Battle.Pools;
        for (int i = 0; i < _hits.Count; i++)
        {
            int request = _hits[i];
            int sender = pools.DamageSenderPool.Get(request).Entity;
            // A request counts only when its sender is also its owner, so damage sent on another
            // entity's behalf does not splash.
            if (sender != pools.DamageOwnerPool.Get(request).Entity || !_world.IsEntityAlive(sender) || !pools.ShapeshifterPool.Has(sender))
            {
                continue;
            }

            int splash = SplashOf(sender);
            // Spread reads both pools without checking, so the area and the position are tested
            // here.
            if (splash < 0 || !pools.EffectAreaPool.Has(splash) || !pools.PositionPool.Has(sender))
            {
                continue;
            }

            Spread(maps, request, sender, splash);
        }

        _hits.Clear();
    }

    private void Spread(LevelMapService maps, int request, int warrior, int splash)
    {
        Pools pools = Data.Battle.Pools;
        Vector2Int[]? area = pools.EffectAreaPool.Get(splash).AreaMask;
        if (area == null)
        {
            return;
        }

        // DamagePercent is a plain factor and the share is not divided among the tiles: a hit of
        // 200 with 0.5 gives 100 for each tile reached.
        LargeNumber share = pools.DamagePool.Get(request).DamageAmount * (double)pools.SplashDamagePool.Get(splash).DamagePercent;
        int hitTarget = pools.DamageTargetPool.Get(request).Entity;
        Vector2Int origin = pools.PositionPool.Get(warrior).Position;
        int attackerMask = maps.Height.GetTileAttackerMask(origin);
        for (int i = 0; i < area.Length; i++)
        {
            Vector2Int tile = origin + area[i];
            // The bounds test comes first, so heights are looked up only for field tiles. The
            // masks must share a bit: 01 against 10 skips the tile, 11 against 10 passes.
            if (!FieldBounds.IsOnField(tile) || (attackerMask & maps.Height.GetTileTargetMask(tile)) == 0)
            {
                continue;
            }

            int entity = _attackService.GetTargetEntityAtPos(tile);
            if (entity >= 0 && entity != hitTarget)
            {
                DamageRequests.CreateFromWarrior(_world, share, warrior, entity);
            }
        }
    }

    /// <summary>
    /// The first linked effect in filter order wins, so a second one on the same warrior adds
    /// nothing.
    /// </summary>
    private int SplashOf(int warrior)
    {
        EcsPool<PersistentEntityLinkComponent> links = Data.Battle.Pools.PersistentEntityLinkPool;
        foreach (int splash in _splashDamageFilter)
        {
            if (links.Get(splash).LinkedEntity == warrior)
            {
                return splash;
            }
        }

        return -1;
    }
}
