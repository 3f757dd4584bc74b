/*
 * Drives the per-frame visuals of heroes in battle: animator parameters, pooled tile highlights,
 * bottle effects over warriors, lightning animations and the mage's passive effect. The systems
 * look up filters, and the services they need, in Init; Run then reads component data through
 * Data.Battle.Pools. They share state through components rather than by calling each other.
 * MageAnimationSystem and ChainLightningExplosionAnimationsSystem both look for strikes without
 * the animation component, and the second adds it, so the mage's trigger has to be evaluated first
 * in a frame to see a new strike.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Animations;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.ObjectPool;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Events
{
    /// <summary>The mage's passive effect started (an enemy fell while the passive works); the mage's panel listens.</summary>
    public sealed class MagePassiveAbilityAnimationStartedEvent : GlobalEvent
    {
    }
}

namespace Client.Scripts.Korvath.Systems
{
    /// <summary>The knight's pose: "PassiveAbility" is on while any on-field cell of its area holds a warrior.</summary>
    public sealed class KnightAnimationSystem : IEcsInitSystem, IEcsRunSystem
    {
        /// <summary>
        /// Hashed once for the class, so the per-frame SetBool needs no string lookup. The text
        /// must match the animator's parameter name.
        /// </summary>
        private static readonly int _passiveAbility = Animator.StringToHash("PassiveAbility");

        private EcsFilter _knightPassiveAbilityFilter = null!;
        private LevelMapService _levelMapService = null!;

        public void Init(EcsSystems systems)
        {
            ArgumentNullException.ThrowIfNull(systems);
            _levelMapService = Service.Require<LevelMapService>(nameof(KnightAnimationSystem));
            _knightPassiveAbilityFilter = systems.GetWorld().Filter<IncreaseDamagePassiveAbilityComponent>().End();
        }

        public void Run(EcsSystems systems)
        {
            LevelMapService maps = _levelMapService;
            // Without maps the occupants of a cell cannot be read, so the pose keeps the value
            // last set.
            if (_knightPassiveAbilityFilter.Count == 0 || !maps.HasMaps)
            {
                return;
            }

            Pools pools = Data.Battle.Pools;
            foreach (int knight in _knightPassiveAbilityFilter)
            {
                Animator? animator = pools.AnimatorPool.Has(knight) ? pools.AnimatorPool.Get(knight).Animator : null;
                if (animator.IsAlive() && pools.PositionPool.Has(knight))
                {
                    // Written every frame with true or false, so the pose also ends in the first
                    // run after the last warrior has left the area.
                    animator!.SetBool(_passiveAbility, HasWarriorInArea(pools, maps, knight));
                }
            }
        }

        private static bool HasWarriorInArea(Pools pools, LevelMapService maps, int knight)
        {
            Vector2Int at = pools.PositionPool.Get(knight).Position;
            // A knight with no area component, or with a null mask, gets an empty mask: the loop
            // below does not run and the answer is false.
            Vector2Int[] mask = pools.EffectAreaPool.Has(knight) ? pools.EffectAreaPool.Get(knight).AreaMask ?? Array.Empty<Vector2Int>() : Array.Empty<Vector2Int>();
            foreach (Vector2Int offset in mask)
            {
                // Mask entries are relative to the knight: at (3, 4) the offset (1, 0) tests cell
                // (4, 4).
                if (HasWarrior(pools, maps, at + offset))
                {
                    return true;
                }
            }

            return false;
        }

        private static bool HasWarrior(Pools pools, LevelMapService maps, Vector2Int cell)
        {
            // The area of a knight near the edge reaches past the field, so cells are checked
            // before the occupancy map is asked about them.
            if (!FieldBounds.IsOnField(cell))
            {
                return false;
            }

            // A warrior may share its cell with a building, so the whole list is searched and not
            // just the first occupant.
            List<int> occupants = maps.OccupiedMap.GetEntitiesAtPosition(cell);
            for (int i = 0; i < occupants.Count; i++)
            {
                if (pools.ShapeshifterPool.Has(occupants[i]))
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>
    /// Tile highlights over a passive hero's area: the cells it could act on, around its tile or, while it is carried,
    /// around the last tile it could be dropped on (its own tile stays marked). One list of pooled objects serves every
    /// source; the field holds one hero of each kind.
    /// </summary>
    public abstract class HighlightPassiveAbilitySystem : IEcsInitSystem, IEcsRunSystem, IEcsDestroySystem
    {
        /// <summary>
        /// Added to the tile's height so that the highlight lies above the surface instead of in
        /// it.
        /// </summary>
        private const float _lift = 0.08f;

        /// <summary>
        /// Kept between frames: Run moves the first entries to the cells needed now, spawns what is
        /// lacking and returns the surplus to the pool.
        /// </summary>
        private readonly List<SceneObject> _highlights = new();
        private EcsFilter _sources = null!;
        private LevelMapService _levelMapService = null!;
        private Pool _pool = null!;

        /// <summary>The highlight objects shown, in placing order.</summary>
        public IReadOnlyList<SceneObject> Highlights => _highlights;

        /// <summary>
        /// Names the pool template, both for the preload in Init and for each spawn.
        /// </summary>
        protected abstract string PoolItem { get; }

        public void Init(EcsSystems systems)
        {
            ArgumentNullException.ThrowIfNull(systems);
            _levelMapService = Service.Require<LevelMapService>(GetType().Name);
            _pool = Service.Require<Pool>(GetType().Name);
            _sources = Sources(systems.GetWorld());

            // A hero standing on the field from the start shows its area in the battle's first frame.
            _pool.PreloadTemplate(PoolItem);
        }

        /// <summary>
        /// Called once, from Init. The matched entities need an effect area component, because Run
        /// reads it without asking Has first.
        /// </summary>
        protected abstract EcsFilter Sources(EcsWorld world);

        /// <summary>Whether a cell on the field, not the hero's own, is one the ability could act on.</summary>
        protected abstract bool IsPossiblePlace(Pools pools, LevelMapService maps, Vector2Int cell);

        public void Run(EcsSystems systems)
        {
            LevelMapService maps = _levelMapService;
            // With no passive hero left, or no maps, the whole list is handed back, so no
            // highlight outlives its source.
            if (_sources.Count == 0 || !maps.HasMaps)
            {
                ReturnFrom(0);
                return;
            }

            Pools pools = Data.Battle.Pools;
            foreach (int source in _sources)
            {
                if (!pools.PositionPool.Has(source))
                {
                    continue;
                }

                Vector2Int start = pools.PositionPool.Get(source).Position;
                // Both components are needed to move the centre. A hero lifted from (2, 2) whose
                // last available tile is (5, 3) shows offset (1, 0) at (6, 3); without either
                // component it shows at (3, 2).
                Vector2Int centre = pools.DragStartPool.Has(source) && pools.LastAvailableTilePool.Has(source)
                    ? pools.LastAvailableTilePool.Get(source).TilePosition
                    : start;
                // Counts the cells placed and is also the index of the next list entry to reuse.
                // It restarts for each source, which is why the filter should hold a single hero.
                int shown = 0;
                foreach (Vector2Int offset in pools.EffectAreaPool.Get(source).AreaMask ?? Array.Empty<Vector2Int>())
                {
                    Vector2Int cell = centre + offset;
                    // The hero's own tile skips both tests, yet it is marked only if the mask
                    // reaches it from the current centre. For other cells the field check comes
                    // first, so IsPossiblePlace receives only cells on the field.
                    if (cell != start && !(FieldBounds.IsOnField(cell) && IsPossiblePlace(pools, maps, cell)))
                    {
                        continue;
                    }

                    // The counter never passes the list's length, so a spawned object is appended
                    // at exactly the index being filled.
                    SceneObject? highlight = shown < _highlights.Count ? _highlights[shown] : Spawn();
                    // When the pool yields nothing, placing stops for this source; the cells
                    // already marked stay marked.
                    if (highlight == null)
                    {
                        break;
                    }

                    // Cell axes are swapped in the world: Y runs along world X and X along world
                    // Z, and 0.5 moves to the tile's middle. Cell (2, 5) lands at x 5.5, z 2.5.
                    highlight.Transform.Position = new Vector3(cell.Y + 0.5f, maps.Height.GetTileHeight(cell) + _lift, cell.X + 0.5f);
                    shown++;
                }

                // Trims what the last frame needed and this one does not: with nine objects listed
                // and six placed, indexes 8, 7 and 6 go back.
                ReturnFrom(shown);
            }
        }

        public void Destroy(EcsSystems systems) => ReturnFrom(0);

        /// <summary>
        /// Only a successful spawn enters the list, so its entries are never null.
        /// </summary>
        private SceneObject? Spawn()
        {
            SceneObject? highlight = _pool.SpawnObject(PoolItem);
            if (highlight != null)
            {
                _highlights.Add(highlight);
            }

            return highlight;
        }

        /// <summary>
        /// Goes from the end down, so RemoveAt does not shift entries still to be visited. An
        /// object already destroyed is dropped from the list without being returned to the pool.
        /// </summary>
        private void ReturnFrom(int index)
        {
            for (int i = _highlights.Count - 1; i >= index; i--)
            {
                SceneObject highlight = _highlights[i];
                if (!highlight.IsDestroyed)
                {
                    highlight.GetComponent<IPoolItem>()?.ReturnToPool();
                }

                _highlights.RemoveAt(i);
            }
        }

        /// <summary>A free cell no enemy mage shields.</summary>
        protected static bool IsEmptyUnshielded(LevelMapService maps, Vector2Int cell) =>
            maps.OccupiedMap.GetEntitiesAtPosition(cell).Count == 0 && !maps.ShieldMap.IsPointShielded(cell);
    }

    /// <summary>The knight's area: free unshielded cells, warriors, and owned buildings with archer places (with or without a warrior on them).</summary>
    public sealed class HighlightKnightPassiveAbilitySystem : HighlightPassiveAbilitySystem
    {
        protected override string PoolItem => PoolItemType.FieldHighlightKnight;

        protected override EcsFilter Sources(EcsWorld world) => world.Filter<IncreaseDamagePassiveAbilityComponent>().End();

        protected override bool IsPossiblePlace(Pools pools, LevelMapService maps, Vector2Int cell)
        {
            List<int> occupants = maps.OccupiedMap.GetEntitiesAtPosition(cell);
            // The number of occupants selects the rule, and the shield is consulted only for an
            // empty cell.
            switch (occupants.Count)
            {
                case 0:
                    return !maps.ShieldMap.IsPointShielded(cell);
                case 1:
                    return pools.ShapeshifterPool.Has(occupants[0]) || IsOwnedTower(pools, occupants[0]);
                // The order of the two occupants is not relied on, so both pairings of warrior and
                // tower are tried. Two warriors, or a warrior on a building that is not owned,
                // fail.
                case 2:
                    return (pools.ShapeshifterPool.Has(occupants[0]) && IsOwnedTower(pools, occupants[1]))
                        || (pools.ShapeshifterPool.Has(occupants[1]) && IsOwnedTower(pools, occupants[0]));
                // Three or more occupants rule the cell out, whatever they are.
                default:
                    return false;
            }
        }

        private static bool IsOwnedTower(Pools pools, int entity) =>
            pools.TileArcherPlacesPool.Has(entity) && pools.BuildingPool.Has(entity) && pools.BuildingPool.Get(entity).Owned;
    }

    /// <summary>The merchant's area: free unshielded cells only.</summary>
    public sealed class HighlightMerchantPassiveAbilitySystem : HighlightPassiveAbilitySystem
    {
        protected override string PoolItem => PoolItemType.FieldHighlightMerchant;

        protected override EcsFilter Sources(EcsWorld world) => world.Filter<IncreaseBuildingIncomePassiveAbilityComponent>().End();

        protected override bool IsPossiblePlace(Pools pools, LevelMapService maps, Vector2Int cell) => IsEmptyUnshielded(maps, cell);
    }

    /// <summary>The bottle over every warrior that some bottle effect links to; removed when no bottle links to it any more.</summary>
    public sealed class SplashDamageEffectAnimationSystem : IEcsInitSystem, IEcsRunSystem, IEcsDestroySystem
    {
        /// <summary>
        /// Runs parallel to _splashDamageEffects: the effect at index i belongs to the warrior at
        /// index i. Show and Hide change both lists together.
        /// </summary>
        private readonly List<int> _warriorsWithSplashDamage = new();
        private readonly List<SceneObject> _splashDamageEffects = new();
        private EcsFilter _warriors = null!;
        private EcsFilter _splashDamageFilter = null!;
        private Pool _pool = null!;

        /// <summary>The warriors that show the bottle.</summary>
        public IReadOnlyList<int> WarriorsWithSplashDamage => _warriorsWithSplashDamage;

        public void Init(EcsSystems systems)
        {
            ArgumentNullException.ThrowIfNull(systems);
            _pool = Service.Require<Pool>(nameof(SplashDamageEffectAnimationSystem));
            EcsWorld world = systems.GetWorld();
            _warriors = world.Filter<ShapeshifterComponent>().End();
            // Requiring the link component here lets HasSplash read the link of each effect
            // without a Has check.
            _splashDamageFilter = world.Filter<SplashDamageComponent>().Inc<PersistentEntityLinkComponent>().End();
        }

        public void Run(EcsSystems systems)
        {
            Pools pools = Data.Battle.Pools;
            // Both must be empty to stop early: after the last bottle effect is gone, the warriors
            // still listed need one more pass to lose theirs.
            if (_splashDamageFilter.Count == 0 && _warriorsWithSplashDamage.Count == 0)
            {
                return;
            }

            foreach (int warrior in _warriors)
            {
                bool splash = HasSplash(pools, warrior);
                int index = _warriorsWithSplashDamage.IndexOf(warrior);
                // Only a change causes work. If Show could not place a bottle, the warrior stays
                // unlisted and is tried again in the next run.
                if (splash && index < 0)
                {
                    Show(pools, warrior);
                }
                else if (!splash && index >= 0)
                {
                    Hide(index);
                }
            }

            // A warrior gone from the world takes its bottle with it.
            EcsWorld world = systems.GetWorld();
            // The loop above visits only entities that are still warriors, so those that vanished
            // are found here from the list itself. It runs backwards because Hide removes entries.
            for (int i = _warriorsWithSplashDamage.Count - 1; i >= 0; i--)
            {
                // Whether the entity is alive is asked first, so the component pool is queried
                // only for a living one.
                if (!world.IsEntityAlive(_warriorsWithSplashDamage[i]) || !pools.ShapeshifterPool.Has(_warriorsWithSplashDamage[i]))
                {
                    Hide(i);
                }
            }
        }

        public void Destroy(EcsSystems systems)
        {
            for (int i = _warriorsWithSplashDamage.Count - 1; i >= 0; i--)
            {
                Hide(i);
            }
        }

        /// <summary>
        /// One link is enough, so a warrior hit by two bottles shows a single effect and keeps it
        /// until both links are gone.
        /// </summary>
        private bool HasSplash(Pools pools, int warrior)
        {
            foreach (int effect in _splashDamageFilter)
            {
                if (pools.PersistentEntityLinkPool.Get(effect).LinkedEntity == warrior)
                {
                    return true;
                }
            }

            return false;
        }

        private void Show(Pools pools, int warrior)
        {
            SceneObject? owner = pools.SceneObjectPool.Has(warrior) ? pools.SceneObjectPool.Get(warrior).SceneObject : null;
            if (owner == null || owner.IsDestroyed)
            {
                return;
            }

            // Spawned under the warrior's own transform, so it follows the warrior without being
            // moved each frame.
            SceneObject? effect = _pool.SpawnObject(PoolItemType.SplashDamageEffect, owner.Transform);
            if (effect == null)
            {
                return;
            }

            // The position is relative to the warrior. Without a heroes objects config the height
            // falls back to 0.
            effect.Transform.LocalPosition = new Vector3(0.5f, Data.Configs.HeroesObjectsConfig?.SplashDamageEffectHeight ?? 0f, 0.5f);
            _warriorsWithSplashDamage.Add(warrior);
            _splashDamageEffects.Add(effect);
        }

        private void Hide(int index)
        {
            // Fetched before the removals below, which shift the indexes. An effect already
            // destroyed only loses its list entries.
            SceneObject effect = _splashDamageEffects[index];
            if (!effect.IsDestroyed)
            {
                effect.GetComponent<IPoolItem>()?.ReturnToPool();
            }

            _warriorsWithSplashDamage.RemoveAt(index);
            _splashDamageEffects.RemoveAt(index);
        }
    }

    /// <summary>The mage's casting trigger: "ActiveAbility" once per frame in which at least one new strike appeared.</summary>
    public sealed class MageAnimationSystem : IEcsInitSystem, IEcsRunSystem
    {
        private static readonly int _activeAbility = Animator.StringToHash("ActiveAbility");

        private EcsFilter _explodedLightnings = null!;
        private EcsFilter _heroes = null!;

        public void Init(EcsSystems systems)
        {
            ArgumentNullException.ThrowIfNull(systems);
            EcsWorld world = systems.GetWorld();
            // A strike counts as new until ChainLightningExplosionAnimationsSystem gives it the
            // animation component.
            _explodedLightnings = world.Filter<ChainLightningExplosionComponent>().Exc<ChainLightningExplosionAnimationComponent>().End();
            _heroes = world.Filter<HeroComponent>().Exc<DestroyedComponent>().End();
        }

        public void Run(EcsSystems systems)
        {
            // Only the presence of new strikes matters: three in one frame still set the trigger
            // once.
            if (_explodedLightnings.Count == 0)
            {
                return;
            }

            Pools pools = Data.Battle.Pools;
            // A negative result means that no live mage is on the field; the animator is then null
            // and nothing is triggered.
            int mage = HeroWorldComponent.FindHero(_heroes, HeroesIds.MageId);
            Animator? animator = mage >= 0 && pools.AnimatorPool.Has(mage) ? pools.AnimatorPool.Get(mage).Animator : null;
            if (animator.IsAlive())
            {
                animator!.SetTrigger(_activeAbility);
            }
        }
    }

    /// <summary>Starts the lightning animation of every new strike and marks a strike finished when its animation has ended.</summary>
    public sealed class ChainLightningExplosionAnimationsSystem : IEcsInitSystem, IEcsRunSystem
    {
        private EcsWorld _world = null!;
        private EcsFilter _explodedLightnings = null!;
        private EcsFilter _finishedExplosions = null!;

        public void Init(EcsSystems systems)
        {
            ArgumentNullException.ThrowIfNull(systems);
            _world = systems.GetWorld();
            // The two filters cannot overlap: a strike leaves the first when it gets the animation
            // component, which the second requires.
            _explodedLightnings = _world.Filter<ChainLightningExplosionComponent>().Exc<ChainLightningExplosionAnimationComponent>().End();
            _finishedExplosions = _world.Filter<ChainLightningExplosionComponent>().Inc<ChainLightningExplosionAnimationComponent>().Inc<AnimationFinishedComponent>().End();
        }

        public void Run(EcsSystems systems)
        {
            Pools pools = Data.Battle.Pools;
            foreach (int strike in _explodedLightnings)
            {
                // A strike that is already finished gets no animation, but it is still marked
                // below.
                if (!pools.ChainLightningExplosionPool.Get(strike).Finished)
                {
                    new ChainLightningAnimation(_world, strike).Start();
                }

                // Takes the strike out of the set of new ones; without it the animation would
                // start again in every run.
                pools.ChainLightningExplosionAnimationPool.Add(strike);
            }

            // Setting the flag again is harmless, so a strike that stays in this filter for
            // several frames needs no extra check.
            foreach (int strike in _finishedExplosions)
            {
                pools.ChainLightningExplosionPool.Get(strike).Finished = true;
            }
        }
    }

    /// <summary>The mage's passive effect: once per frame in which an enemy fell while the mage and its passive are there.</summary>
    public sealed class MagePassiveAbilityAnimationSystem : IEcsInitSystem, IEcsRunSystem
    {
        private EcsFilter _killedEnemiesFilter = null!;
        private EcsFilter _reloadOnKillAbility = null!;
        private EcsFilter _heroes = null!;
        private Pool _pool = null!;
        private GlobalEventDispatcher _globalEventDispatcher = null!;

        public void Init(EcsSystems systems)
        {
            ArgumentNullException.ThrowIfNull(systems);
            _pool = Service.Require<Pool>(nameof(MagePassiveAbilityAnimationSystem));
            _globalEventDispatcher = Service.Require<GlobalEventDispatcher>(nameof(MagePassiveAbilityAnimationSystem));
            EcsWorld world = systems.GetWorld();
            // Enemies removed while a save is loaded are left out, so loading does not set off the
            // effect.
            _killedEnemiesFilter = world.Filter<EnemyComponent>().Inc<DestroyedComponent>().Exc<DestroyedFromSaveComponent>().End();
            _reloadOnKillAbility = world.Filter<ReloadOnKillPassiveAbilityComponent>().End();
            _heroes = world.Filter<HeroComponent>().Exc<DestroyedComponent>().End();
        }

        public void Run(EcsSystems systems)
        {
            // Needs both a kill and a working passive. Two enemies falling in the same frame give
            // one effect and one event.
            if (_killedEnemiesFilter.Count == 0 || _reloadOnKillAbility.Count == 0)
            {
                return;
            }

            int mage = HeroWorldComponent.FindHero(_heroes, HeroesIds.MageId);
            if (mage < 0)
            {
                return;
            }

            Pools pools = Data.Battle.Pools;
            // The effect needs the mage's content transform to hang on. Without it only the visual
            // is skipped.
            Transform? root = pools.ContentTransformPool.Has(mage) ? pools.ContentTransformPool.Get(mage).Content : null;
            if (root != null)
            {
                _pool.SpawnObject(PoolItemType.MagePassiveAbility, root);
            }

            // Sent even when no effect could be spawned, so listeners depend on the kill and not
            // on the visual.
            _globalEventDispatcher.Dispatch(new MagePassiveAbilityAnimationStartedEvent());
        }
    }
}
