/*
 * Carries out hero abilities in a battle: three systems spend a use of an active ability, and
 * three keep passive bonuses up to date. Init must come before Run, because it looks up the
 * services and builds the entity filters that Run walks; component data is reached through the
 * shared Data.Battle.Pools. An active use is a mark on the ability entity, either a target
 * component or the Activated flag, and the system that handles it removes the mark so that one use
 * acts once. The damage and income passives are worked out again from positions and area masks on
 * every run, so a bonus follows moving heroes, and both share the AreaCovers test. The reload
 * passive reacts to destroyed enemies instead.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Abilities;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Systems;

/// <summary>
/// The mage's lightning from the picked tile: every chain of distinct neighbouring entities with health that starts at
/// the target is searched, up to the chain length of the ability's level; one of the longest is drawn and becomes a
/// strike entity that the animation plays and the damage pipeline applies once it has finished.
/// </summary>
public sealed class ExplodeChainLightningSystem : IEcsInitSystem, IEcsRunSystem
{
    /// <summary>
    /// Null after the parameterless constructor; ChooseChain then asks the runtime for its source
    /// at each draw, and takes the first longest chain if there is none.
    /// </summary>
    private readonly IRandomSource? _random;
    /// <summary>
    /// The path from the target to the entity now being extended. Search and the recursive Extend
    /// share it together with the chain list, so one instance can run only one search at a time.
    /// </summary>
    private readonly List<int> _path = new();
    private readonly List<int[]> _chains = new();
    /// <summary>
    /// Set by Init, like the filter and the map service, so the public Strike, ChooseChain and
    /// Search also need Init to have run.
    /// </summary>
    private EcsWorld _world = null!;
    private EcsFilter _abilities = null!;
    private LevelMapService _levelMapService = null!;

    public ExplodeChainLightningSystem()
    {
    }

    /// <summary>A system that draws among the longest chains from <paramref name="random"/> (the engine's source otherwise).</summary>
    public ExplodeChainLightningSystem(IRandomSource random)
    {
        _random = random ?? throw new ArgumentNullException(nameof(random));
    }

    public void Init(EcsSystems systems)
    {
        ArgumentNullException.ThrowIfNull(systems);
        _levelMapService = Service.Require<LevelMapService>(nameof(ExplodeChainLightningSystem));
        _world = systems.GetWorld();
        _abilities = _world.Filter<ChainLightningAbilityComponent>().Inc<AbilityTargetComponent>().End();
    }

    public void Run(EcsSystems systems)
    {
        if (_abilities.Count == 0)
        {
            return;
        }

        Pools pools = Data.Battle.Pools;
        foreach (int ability in _abilities)
        {
            string id = HeroEntities.IdOf(ability);
            Strike(ability, pools.AbilityTargetPool.Get(ability).TargetPosition, AbilityEffectIds.CurrentLevel(id));
            // The target goes even when Strike returned -1, so a use without a level row is spent
            // and not tried again on the next run.
            pools.AbilityTargetPool.Del(ability);
        }
    }

    /// <summary>Searches the chains from the tile at the level and makes the strike entity of one of the longest; -1 when the level has no row.</summary>
    public int Strike(int ability, Vector2Int tile, int level)
    {
        // The number of entries in the damage table is also the greatest chain length: a row with
        // three damages searches chains of up to three entities. A missing row, a row of another
        // type and a null or empty table all end here, before an entity is made.
        if (AbilityEffectIds.Row(HeroAbilitiesConfig.HeroAbilityIds.MageActive, level) is not HeroAbilitiesConfig.ChainLightningAbilityLevelConfig row
            || row.AbsoluteDamageDefault is not { Length: > 0 } damages)
        {
            return -1;
        }

        int[] chain = ChooseChain(tile, damages.Length);
        int strike = _world.NewEntity();
        ref ChainLightningExplosionComponent explosion = ref Data.Battle.Pools.ChainLightningExplosionPool.Add(strike);
        explosion.ExplosionSourceEntity = ability;
        // The chain can be empty when nothing on the tile can be hit; the strike entity is still
        // made and returned, so readers of this component must accept an empty array.
        explosion.TargetEntities = chain;
        explosion.Finished = false;
        return strike;
    }

    /// <summary>One of the longest chains of at most <paramref name="length"/> entities from the tile, drawn uniformly.</summary>
    public int[] ChooseChain(Vector2Int tile, int length)
    {
        List<int[]> chains = Search(tile, length);
        if (chains.Count == 0)
        {
            return Array.Empty<int>();
        }

        // The draw takes separate passes: find the greatest length, count the chains that have it,
        // then walk to the drawn one. Shorter chains, which are dead ends of the search, therefore
        // take no part in the draw.
        int longest = 0;
        foreach (int[] chain in chains)
        {
            longest = Math.Max(longest, chain.Length);
        }

        int count = 0;
        foreach (int[] chain in chains)
        {
            count += chain.Length == longest ? 1 : 0;
        }

        // The draw is uniform over list entries, not over different chains: a chain that the
        // search found twice is counted twice and is twice as likely.
        IRandomSource? random = _random ?? Runtime.Current?.Random;
        int pick = random?.Range(0, count) ?? 0;
        foreach (int[] chain in chains)
        {
            // The length test comes first, so pick counts down only on longest chains. With
            // lengths 3, 2, 3 and pick 1, the first chain lowers pick to 0, the second is passed
            // over and the third is returned.
            if (chain.Length == longest && pick-- == 0)
            {
                return chain;
            }
        }

        // Reached only if the drawn number is outside 0 to count - 1; the first chain found is
        // then used, whatever its length.
        return chains[0];
    }

    /// <summary>
    /// Every chain from the tile in search order: paths of distinct entities, each next to the previous one, that hold
    /// <paramref name="length"/> entities or cannot be extended. An entity reached through two of its tiles is searched
    /// twice, so its chains appear twice.
    /// </summary>
    public List<int[]> Search(Vector2Int tile, int length)
    {
        _chains.Clear();
        _path.Clear();
        LevelMapService maps = _levelMapService;
        // A length below 1 must stop here: Extend ends a path when its count equals the length,
        // and a path that already holds one entity would never equal 0, so the limit would not
        // work.
        if (!maps.HasMaps || length < 1)
        {
            return new List<int[]>();
        }

        // Despite its name the call gives an entity number, with a negative one for no target. The
        // IsValidNextStep test is applied only to later tiles, not to this first one.
        int first = DynamiteHighlightSystem.IsAboveDestroyableObject(tile);
        if (first >= 0)
        {
            Extend(maps, tile, first, length);
        }

        // A copy, because the next search clears the shared list while a caller may still hold
        // this result.
        return new List<int[]>(_chains);
    }

    /// <summary>
    /// Depth-first search with backtracking: each call adds its entity to the path and takes it off
    /// again before every return, so the caller finds the path unchanged and can try its next
    /// neighbour. If A, B and C all touch each other, a search from A gives A-B and A-C for length
    /// 2, and A-B-C and A-C-B for length 3 or more.
    /// </summary>
    private void Extend(LevelMapService maps, Vector2Int tile, int entity, int length)
    {
        _path.Add(entity);
        if (_path.Count == length)
        {
            // The path is copied because the same list goes on changing as the search backs out
            // and tries other branches.
            _chains.Add(_path.ToArray());
            _path.RemoveAt(_path.Count - 1);
            return;
        }

        // Kept so that the end of the method can tell whether any deeper call stored a chain.
        int before = _chains.Count;
        Pools pools = Data.Battle.Pools;
        List<int> occupants = maps.OccupiedMap.GetEntitiesAtPosition(tile);
        // Neighbours are taken from each occupant of the tile that has both health and a neighbour
        // list, not just from the entity that was added to the path.
        for (int o = 0; o < occupants.Count; o++)
        {
            int holder = occupants[o];
            if (!pools.HealthPool.Has(holder) || !pools.NeighboursPool.Has(holder))
            {
                continue;
            }

            NeighboursComponent neighbours = pools.NeighboursPool.Get(holder);
            // The smaller of the stored count and the array length is used, so entries beyond the
            // count are not read and a null array gives 0, which skips the loop.
            int count = Math.Min(neighbours.NeighboursCount, neighbours.Neighbours?.Length ?? 0);
            for (int i = 0; i < count; i++)
            {
                Vector2Int next = neighbours.Neighbours![i];
                if (!IsValidNextStep(maps, next))
                {
                    continue;
                }

                int nextEntity = DynamiteHighlightSystem.IsAboveDestroyableObject(next);
                // Refusing entities already on the path keeps a chain from striking one twice, and
                // also ends the recursion where neighbours point back at each other.
                if (nextEntity >= 0 && !_path.Contains(nextEntity))
                {
                    Extend(maps, next, nextEntity, length);
                }
            }
        }

        // Every deeper call stores at least one chain, so an unchanged count means that no
        // neighbour could be added. The path is then a finished chain although it is shorter than
        // the limit.
        if (_chains.Count == before)
        {
            _chains.Add(_path.ToArray());
        }

        _path.RemoveAt(_path.Count - 1);
    }

    /// <summary>An unshielded tile with an entity that has health and is not a blocked sector.</summary>
    private static bool IsValidNextStep(LevelMapService maps, Vector2Int tile)
    {
        if (maps.ShieldMap.IsPointShielded(tile))
        {
            return false;
        }

        Pools pools = Data.Battle.Pools;
        List<int> occupants = maps.OccupiedMap.GetEntitiesAtPosition(tile);
        for (int i = 0; i < occupants.Count; i++)
        {
            // One and the same occupant must meet both conditions; a blocked sector on the tile
            // does not rule out another occupant that has health.
            if (pools.HealthPool.Has(occupants[i]) && !pools.BlockedSectorPool.Has(occupants[i]))
            {
                return true;
            }
        }

        return false;
    }
}

/// <summary>The knight's bottle: the picked warrior gets a bottle effect of the ability's current level.</summary>
public sealed class ApplySplashDamageFromAbilitySystem : IEcsInitSystem, IEcsRunSystem
{
    private readonly BottleAbilityEffect _effect = new();
    private EcsFilter _abilities = null!;
    private EcsWorld _world = null!;

    public void Init(EcsSystems systems)
    {
        ArgumentNullException.ThrowIfNull(systems);
        _world = systems.GetWorld();
        _abilities = _world.Filter<HeroActiveAbilityComponent>().Inc<AbilityTargetComponent>().Inc<SelectAbilityTargetFromUiComponent>().End();
    }

    public void Run(EcsSystems systems)
    {
        if (_abilities.Count == 0)
        {
            return;
        }

        Pools pools = Data.Battle.Pools;
        foreach (int ability in _abilities)
        {
            // The lightning's entity passes through this filter too while it has a target; it is left to its own system.
            if (!pools.IdPool.Has(ability) || pools.IdPool.Get(ability).Id != HeroAbilitiesConfig.HeroAbilityIds.KnightActive)
            {
                continue;
            }

            int warrior = pools.AbilityTargetPool.Get(ability).TargetEntity;
            // A warrior that is dead or has no persistent id gives an empty string, and the bottle
            // effect is made all the same. The alive test comes first so that the pool is not
            // asked about a dead entity.
            string persistentId = _world.IsEntityAlive(warrior) && pools.PersistentIdPool.Has(warrior) ? pools.PersistentIdPool.Get(warrior).Id ?? string.Empty : string.Empty;
            _effect.Apply(_world, warrior, persistentId, AbilityEffectIds.CurrentLevel(HeroAbilitiesConfig.HeroAbilityIds.KnightActive));
            // Without its target the ability no longer matches the filter, so one picked warrior
            // gets one bottle and not a new one on every run.
            pools.AbilityTargetPool.Del(ability);
        }
    }
}

/// <summary>The merchant's discount: each use adds one discount effect of the ability's current level.</summary>
public sealed class ActivateWarriorDiscountAbilitySystem : IEcsInitSystem, IEcsRunSystem
{
    private readonly WarriorDiscountAbilityEffect _effect = new();
    private EcsWorld _world = null!;
    private EcsFilter _abilitiesFilter = null!;

    public void Init(EcsSystems systems)
    {
        ArgumentNullException.ThrowIfNull(systems);
        _world = systems.GetWorld();
        _abilitiesFilter = _world.Filter<HeroActiveAbilityComponent>().Inc<WarriorDiscountAbilityComponent>().End();
    }

    public void Run(EcsSystems systems)
    {
        Pools pools = Data.Battle.Pools;
        foreach (int ability in _abilitiesFilter)
        {
            // Taken by reference so that clearing the flag below changes the stored component and
            // not a copy.
            ref HeroActiveAbilityComponent active = ref pools.HeroActiveAbilityPool.Get(ability);
            if (!active.Activated)
            {
                continue;
            }

            string id = HeroEntities.IdOf(ability);
            // The level is read for this ability's own id, while the effect takes its percentage
            // from the MerchantActive1 row of that level; a Value of 10 there becomes a discount
            // of 0.1.
            _effect.Apply(_world, AbilityEffectIds.CurrentLevel(id));
            // The flag is the request: left set, it would add another discount entity on every
            // run.
            active.Activated = false;
            Data.Battle.Empty.NeedSave = true;
        }
    }
}

/// <summary>
/// The merchant's coin piles: <c>Value</c> piles around every merchant on the field, nearest free tiles first, each
/// worth the automated buildings' income over <c>MerchantCoinsPeriod</c> minutes times the multiplier and <c>Value2</c>.
/// </summary>
public sealed class ActivateGenerateCoinsAbilitySystem : IEcsInitSystem, IEcsRunSystem
{
    public const string CoinsSource = "merchant";

    /// <summary>
    /// The eight tiles around a centre, without the centre itself, handed to the field's search for
    /// a free tile.
    /// </summary>
    private readonly Vector2Int[] _neighbourOffsets =
    [
        new(-1, 0), new(-1, -1), new(0, -1), new(1, -1), new(1, 0), new(1, 1), new(0, 1), new(-1, 1),
    ];

    private EcsFilter _abilitiesFilter = null!;
    private EcsFilter _coinsSourceFilter = null!;
    private FieldService _fieldService = null!;
    private FieldRewardService _fieldRewardService = null!;
    private BuildingIncomeService _buildingIncomeService = null!;

    public void Init(EcsSystems systems)
    {
        ArgumentNullException.ThrowIfNull(systems);
        _fieldService = Service.Require<FieldService>(nameof(ActivateGenerateCoinsAbilitySystem));
        _fieldRewardService = Service.Require<FieldRewardService>(nameof(ActivateGenerateCoinsAbilitySystem));
        _buildingIncomeService = Service.Require<BuildingIncomeService>(nameof(ActivateGenerateCoinsAbilitySystem));
        EcsWorld world = systems.GetWorld();
        _abilitiesFilter = world.Filter<GenerateCoinsAbilityComponent>().End();
        _coinsSourceFilter = world.Filter<GenerateCoinsAbilitySourceComponent>().Exc<DestroyedComponent>().End();
    }

    public void Run(EcsSystems systems)
    {
        Pools pools = Data.Battle.Pools;
        foreach (int ability in _abilitiesFilter)
        {
            // The filter asks only for the coin ability component, so the presence of the active
            // component has to be checked before its flag is read.
            if (!pools.HeroActiveAbilityPool.Has(ability) || !pools.HeroActiveAbilityPool.Get(ability).Activated)
            {
                continue;
            }

            // Cleared before the piles are made, so the use is spent even when the row is missing
            // or no free tile is found.
            pools.HeroActiveAbilityPool.Get(ability).Activated = false;
            string id = HeroEntities.IdOf(ability);
            HeroAbilitiesConfig.HeroAbilityLevelConfig? row = AbilityEffectIds.Row(id, AbilityEffectIds.CurrentLevel(id));
            DropPiles(pools, row);
            Data.Battle.Empty.NeedSave = true;
        }
    }

    private void DropPiles(Pools pools, HeroAbilitiesConfig.HeroAbilityLevelConfig? row)
    {
        HeroAbilitiesConfig? table = Data.Configs.HeroAbilitiesConfig;
        FieldService field = _fieldService;
        FieldRewardService rewards = _fieldRewardService;
        if (row == null || table == null)
        {
            return;
        }

        LargeNumber income = _buildingIncomeService.GetBuildingsIncome(TimeSpan.FromMinutes(table.MerchantCoinsPeriod));
        // This is the worth of each pile, not a sum shared among them: an income of 200 with a
        // multiplier of 1.5 and a Value2 of 2 makes every pile worth 600.
        LargeNumber amount = income * table.MerchantRewardsMultiplier * (double)row.Value2;
        float value = row.Value;
        // The fraction is dropped, so 2.9 gives 2 piles and 0.5 gives none; zero, negative,
        // infinite and not-a-number values give none either.
        int piles = float.IsFinite(value) && value > 0f ? (int)Math.Min(MathF.Truncate(value), int.MaxValue) : 0;
        foreach (int merchant in _coinsSourceFilter)
        {
            if (!pools.PositionPool.Has(merchant))
            {
                continue;
            }

            Vector2Int at = pools.PositionPool.Get(merchant).Position;
            for (int i = 0; i < piles; i++)
            {
                // The search runs again for each pile, starting from the merchant's tile. When it
                // finds nothing, only this merchant's remaining piles are given up and the next
                // merchant still gets a turn.
                if (!field.FindNearestEmptyTile(at, _neighbourOffsets, out Vector2Int tile))
                {
                    break;
                }

                int pile = rewards.CreateSoftReward(tile, amount);
                if (pile < 0)
                {
                    break;
                }

                pools.ItemSourceAnalyticsPool.GetOrAdd(pile).Source = CoinsSource;
                Data.Battle.Empty.NeedSave = true;
            }
        }
    }
}

/// <summary>
/// The knight's passive: every attacker standing in a knight's area gets the first such knight's damage percent; one
/// outside every area loses it. Opens and closes the working periods of "knight_passive" for analytics.
/// </summary>
public sealed class IncreaseDamageSystem : IEcsInitSystem, IEcsRunSystem
{
    private EcsFilter _increaseDamageSources = null!;
    private EcsFilter _increaseDamageTargets = null!;
    private EcsFilter _passiveAbilities = null!;
    private TimestampService _timestampService = null!;

    public void Init(EcsSystems systems)
    {
        ArgumentNullException.ThrowIfNull(systems);
        _timestampService = Service.Require<TimestampService>(nameof(IncreaseDamageSystem));
        EcsWorld world = systems.GetWorld();
        // A knight being dragged is left out, so its area gives no bonus until the drag component
        // is gone.
        _increaseDamageSources = world.Filter<IncreaseDamagePassiveAbilityComponent>().Inc<EffectAreaComponent>()
            .Exc<DragStartComponent>().Exc<DestroyedComponent>().End();
        _increaseDamageTargets = world.Filter<AttackerComponent>().Exc<DestroyedComponent>().End();
        _passiveAbilities = world.Filter<HeroPassiveAbilityComponent>().End();
    }

    public void Run(EcsSystems systems)
    {
        Pools pools = Data.Battle.Pools;
        foreach (int attacker in _increaseDamageTargets)
        {
            // An attacker without a position counts as outside every area and so loses a bonus it
            // had.
            int source = pools.PositionPool.Has(attacker) ? FindSource(pools, pools.PositionPool.Get(attacker).Position) : -1;
            if (source >= 0)
            {
                ref IncreaseDamageComponent raised = ref pools.IncreaseDamagePool.GetOrAdd(attacker);
                float percent = pools.IncreaseDamagePassiveAbilityPool.Get(source).IncreaseDamagePercent;
                // The fight is told of a change only when the percent differs, not on every run in
                // which the attacker stays covered.
                if (raised.DamagePercent != percent)
                {
                    raised.DamagePercent = percent;
                    Data.Battle.FightChanges.Changed(attacker);
                }

                ReportWorking(pools, true);
            }
            else if (pools.IncreaseDamagePool.Has(attacker))
            {
                pools.IncreaseDamagePool.Del(attacker);
                // One attacker losing the bonus closes the working period even if others are still
                // covered; the next covered attacker to be reported opens it again.
                ReportWorking(pools, false);
            }
        }
    }

    /// <summary>
    /// The first covering knight in filter order wins, even if a later one has a higher percent;
    /// bonuses of overlapping areas are not added up.
    /// </summary>
    private int FindSource(Pools pools, Vector2Int tile)
    {
        foreach (int source in _increaseDamageSources)
        {
            if (pools.PositionPool.Has(source) && AreaCovers(pools.EffectAreaPool.Get(source).AreaMask, pools.PositionPool.Get(source).Position, tile))
            {
                return source;
            }
        }

        return -1;
    }

    /// <summary>
    /// The mask holds offsets from the source's tile: with the centre at (4, 5), the offset (1, 0)
    /// covers (5, 5). The centre itself is covered only if the mask contains (0, 0), and a null
    /// mask covers nothing.
    /// </summary>
    internal static bool AreaCovers(Vector2Int[]? mask, Vector2Int centre, Vector2Int tile)
    {
        if (mask == null)
        {
            return false;
        }

        for (int i = 0; i < mask.Length; i++)
        {
            if (centre.X + mask[i].X == tile.X && centre.Y + mask[i].Y == tile.Y)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// DateTime.MaxValue as the activation time means that no period is open, which makes repeated
    /// reports in one run harmless. Opening replaces it with the current time, and later opening
    /// calls leave that start alone; closing adds the elapsed time and puts MaxValue back. A period
    /// opened at 10:00 and closed at 10:05 adds five minutes, and a second close adds nothing.
    /// </summary>
    private void ReportWorking(Pools pools, bool works)
    {
        foreach (int ability in _passiveAbilities)
        {
            if (!pools.IdPool.Has(ability) || pools.IdPool.Get(ability).Id != HeroAbilitiesConfig.HeroAbilityIds.KnightPassive || !pools.HeroAbilityAnalyticsPool.Has(ability))
            {
                continue;
            }

            DateTime now = _timestampService.GetGameTimestamp();
            ref Components.Analytics.HeroAbilityAnalyticsComponent record = ref pools.HeroAbilityAnalyticsPool.Get(ability);
            if (works && record.ActivationTimestamp > now)
            {
                record.ActivationTimestamp = now;
            }
            else if (!works && record.ActivationTimestamp != DateTime.MaxValue)
            {
                record.TotalActivatedTime += now - record.ActivationTimestamp;
                record.ActivationTimestamp = DateTime.MaxValue;
            }
        }
    }
}

/// <summary>
/// The merchant's passive: a captured producing building with any tile in a merchant's area earns the first such
/// merchant's percent more and produces without a tap (a waiting manual collection is dropped when the area first
/// covers it); one outside every area loses the bonus.
/// </summary>
public sealed class IncreaseBuildingIncomeSystem : IEcsInitSystem, IEcsRunSystem
{
    /// <summary>
    /// The footprint of a building that has no list of further tiles: just the tile it stands on.
    /// </summary>
    private static readonly Vector2Int[] _ownTileOnly = [Vector2Int.Zero];

    private EcsFilter _increaseBuidingIncomeSources = null!;
    private EcsFilter _increaseBuidingIncomeTargets = null!;

    public void Init(EcsSystems systems)
    {
        ArgumentNullException.ThrowIfNull(systems);
        EcsWorld world = systems.GetWorld();
        _increaseBuidingIncomeSources = world.Filter<IncreaseBuildingIncomePassiveAbilityComponent>().Inc<EffectAreaComponent>()
            .Exc<DragStartComponent>().Exc<DestroyedComponent>().End();
        // Leaving out buildings with health is what limits the bonus to captured ones.
        _increaseBuidingIncomeTargets = world.Filter<BuildingComponent>().Inc<CanProduceComponent>()
            .Exc<HealthComponent>().Exc<JustDefeatedComponent>().Exc<DestroyedComponent>().End();
    }

    public void Run(EcsSystems systems)
    {
        Pools pools = Data.Battle.Pools;
        foreach (int building in _increaseBuidingIncomeTargets)
        {
            float percent = Percent(pools, building);
            // float.Epsilon is the smallest positive float, so this holds only for 0, which stands
            // both for no covering merchant and for a merchant whose percent is 0.
            if (MathF.Abs(percent) < float.Epsilon)
            {
                if (pools.IncreaseBuildingIncomePool.Has(building))
                {
                    pools.IncreaseBuildingIncomePool.Del(building);
                }

                continue;
            }

            // This has to come before the bonus is added below, because the missing bonus is what
            // shows that the area covers the building for the first time. A collection that starts
            // waiting later, under an existing bonus, is not dropped here.
            if (!pools.IncreaseBuildingIncomePool.Has(building) && pools.ConfirmRewardPool.Has(building))
            {
                pools.ConfirmRewardPool.Del(building);
            }

            pools.IncreaseBuildingIncomePool.GetOrAdd(building).IncreaseIncomePercent = percent;
        }
    }

    private float Percent(Pools pools, int building)
    {
        if (!pools.PositionPool.Has(building))
        {
            return 0f;
        }

        Vector2Int at = pools.PositionPool.Get(building).Position;
        // The offsets are relative to the building's position, and a null list falls back to its
        // own tile.
        Vector2Int[] footprint = pools.AdditionalTilesOffsetsPool.Has(building) ? pools.AdditionalTilesOffsetsPool.Get(building).Values ?? _ownTileOnly : _ownTileOnly;
        // Merchants form the outer loop, so the first one in filter order that covers any tile
        // decides the percent. A building at (3, 3) with offsets (0, 0) and (1, 0) is covered by a
        // mask that reaches only (4, 3).
        foreach (int source in _increaseBuidingIncomeSources)
        {
            if (!pools.PositionPool.Has(source))
            {
                continue;
            }

            Vector2Int centre = pools.PositionPool.Get(source).Position;
            Vector2Int[]? mask = pools.EffectAreaPool.Get(source).AreaMask;
            for (int t = 0; t < footprint.Length; t++)
            {
                if (IncreaseDamageSystem.AreaCovers(mask, centre, at + footprint[t]))
                {
                    return pools.IncreaseBuildingIncomePassiveAbilityPool.Get(source).IncreaseIncomePercent;
                }
            }
        }

        return 0f;
    }
}

/// <summary>
/// The mage's passive: while a mage is on the field, each enemy killed in this frame takes the ability's seconds off
/// every running reload that shortens on kills, and counts them as the passive's working time.
/// </summary>
public sealed class ReloadAbilityOnEnemyKillSystem : IEcsInitSystem, IEcsRunSystem
{
    private EcsFilter _killedEnemiesFilter = null!;
    private EcsFilter _abilitiesToReload = null!;
    private EcsFilter _analyticsAbilities = null!;
    private EcsFilter _heroes = null!;

    public void Init(EcsSystems systems)
    {
        ArgumentNullException.ThrowIfNull(systems);
        EcsWorld world = systems.GetWorld();
        // Enemies destroyed while a save is loaded are left out, so loading a battle does not
        // shorten reloads.
        _killedEnemiesFilter = world.Filter<EnemyComponent>().Inc<DestroyedComponent>().Exc<DestroyedFromSaveComponent>().End();
        _abilitiesToReload = world.Filter<ReloadAbilityOnEnemyKillComponent>().End();
        _analyticsAbilities = world.Filter<ReloadOnKillPassiveAbilityComponent>().End();
        _heroes = world.Filter<HeroComponent>().End();
    }

    public void Run(EcsSystems systems)
    {
        if (_killedEnemiesFilter.Count == 0)
        {
            return;
        }

        Pools pools = Data.Battle.Pools;
        if (!HasMage(pools))
        {
            return;
        }

        // Each kill counts separately: two kills at 5 seconds take 10 seconds off every running
        // reload. Nothing here marks a kill as counted, so an enemy that still matches the filter
        // on the next run would count again.
        foreach (int _ in _killedEnemiesFilter)
        {
            foreach (int ability in _abilitiesToReload)
            {
                // An ability without a countdown is not reloading, so there is nothing to shorten
                // and no working time to record.
                if (!pools.CountdownTimerPool.Has(ability))
                {
                    continue;
                }

                TimeSpan decrease = pools.ReloadAbilityOnEnemyKillPool.Get(ability).TimeToDecreaseReload;
                // The result is not held at zero here, so a large decrease can leave the countdown
                // negative for whatever reads it next.
                pools.CountdownTimerPool.Get(ability).CurrentValue -= decrease;
                foreach (int passive in _analyticsAbilities)
                {
                    if (pools.HeroAbilityAnalyticsPool.Has(passive))
                    {
                        // Time is added once per shortened reload, not once per kill: one kill
                        // that takes 5 seconds off three reloads adds 15 seconds.
                        pools.HeroAbilityAnalyticsPool.Get(passive).TotalActivatedTime += decrease;
                    }
                }
            }
        }
    }

    private bool HasMage(Pools pools)
    {
        foreach (int hero in _heroes)
        {
            if (pools.IdPool.Has(hero) && pools.IdPool.Get(hero).Id == HeroesIds.MageId)
            {
                return true;
            }
        }

        return false;
    }
}
