/*
 * Creates hero entities on the battle field from request entities and clears the stored times of
 * heroes that are destroyed. At level start CreateHeroesSystem.Init queues requests for returning
 * heroes, and Run drains them along with requests from elsewhere, deleting each one, placing the
 * hero, attaching its lifetime and dispatching HeroSummonedEvent. The static creation methods also
 * serve callers that have no request. DestroyedHeroesSystem erases the summon timestamps that a
 * later Init reads through Data.Meta, so the two systems meet in saved data and not by direct
 * calls.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.LevelObjects.Characters;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Events
{
    /// <summary>A hero was created on the field (a new summon or one brought back at a level start).</summary>
    public sealed class HeroSummonedEvent : GlobalEvent
    {
        public HeroSummonedEvent(string heroId)
        {
            HeroId = heroId;
        }

        public string HeroId { get; }
    }
}

namespace Client.Scripts.Korvath.Systems
{
    /// <summary>
    /// Turns hero requests into heroes, and at every level start asks for the heroes that come back: the permanent
    /// ones and the timed ones whose time has not run out, each with the time it has left. Within a level the heroes
    /// come back from the battle save instead and are skipped here.
    /// </summary>
    public sealed class CreateHeroesSystem : IEcsInitSystem, IEcsRunSystem
    {
        /// <summary>
        /// Reused buffer for the request entities of one pass; it holds nothing of value between
        /// calls to HandleRequests.
        /// </summary>
        private readonly List<int> _pending = new();
        private EcsWorld _world = null!;
        private EcsFilter _requestsFilter = null!;
        /// <summary>
        /// Leaves out heroes marked destroyed, including those destroyed from a save, so the
        /// transfer analytics do not report them.
        /// </summary>
        private EcsFilter _createdHeroes = null!;
        /// <summary>
        /// Raised by NewRequest alone, so only heroes brought back at level start trigger the
        /// transfer report, not summons requested elsewhere.
        /// </summary>
        private bool _heroTransferAnalyticsNeeded;
        private HeroService _heroService = null!;
        private CreateUnitService _createUnitService = null!;
        private GlobalEventDispatcher _globalEventDispatcher = null!;

        public void Init(EcsSystems systems)
        {
            _heroService = Service.Require<HeroService>(nameof(CreateHeroesSystem));
            _createUnitService = Service.Require<CreateUnitService>(nameof(CreateHeroesSystem));
            _globalEventDispatcher = Service.Require<GlobalEventDispatcher>(nameof(CreateHeroesSystem));
            _world = systems.GetWorld();
            _requestsFilter = _world.Filter<CreateHeroRequestComponent>().End();
            _createdHeroes = _world.Filter<HeroComponent>().Exc<DestroyedComponent>().Exc<DestroyedFromSaveComponent>().End();
            // HeroService.Init must have run before this point, because the Summon getter throws
            // while its component is unset.
            HeroesSummonServiceComponent? summon = _heroService.Summon;
            if (summon == null)
            {
                return;
            }

            foreach (string heroId in summon.GetPermanentlySummonedHeroes().ToArray())
            {
                // Skips a hero that already stands on the field or already has a request waiting,
                // so one id is queued once.
                if (!string.IsNullOrEmpty(heroId) && !summon.IsHeroSummoned(heroId) && !IsRequested(heroId))
                {
                    NewRequest(heroId, false, TimeSpan.Zero);
                }
            }

            DateTime now = HeroService.Now;
            Dictionary<string, DateTime> destroyTimes = Data.Meta.Heroes.HeroDestroyTimestamps.Value;
            foreach (string heroId in Data.Configs.HeroesConfig?.AvailableHeroes ?? Array.Empty<string>())
            {
                // Permanent heroes were queued first, so a hero that also has a destroy time keeps
                // its request without a lifetime. The comparison is strict: with a destroy time of
                // 12:30, a clock at 12:10 queues the hero with 20 minutes left, while a clock at
                // 12:30 queues nothing.
                if (destroyTimes.TryGetValue(heroId, out DateTime destroyAt) && destroyAt > now && !summon.IsHeroSummoned(heroId) && !IsRequested(heroId))
                {
                    NewRequest(heroId, true, destroyAt - now);
                }
            }
        }

        public void Run(EcsSystems systems)
        {
            // Requests come before the report below, so heroes created in this pass are already in
            // _createdHeroes when it is read.
            if (_requestsFilter.Count > 0)
            {
                HandleRequests();
            }

            if (_heroTransferAnalyticsNeeded)
            {
                // Cleared before sending, so the report goes out once per level start. It covers
                // every live hero on the field, not just those that were requested.
                _heroTransferAnalyticsNeeded = false;
                EcsPool<IdComponent> ids = Data.Battle.Pools.IdPool;
                foreach (int hero in _createdHeroes)
                {
                    HeroService.Analytics.SendHeroTransferEvent(ids.Get(hero).Id ?? string.Empty);
                }
            }
        }

        /// <summary>Makes the hero on the tile, just spawned; -1 (logged) for an id without a template.</summary>
        public static int CreateHero(EcsWorld world, string heroId, Vector2Int tile)
        {
            int entity = SetUpHero(world, heroId, tile);
            if (entity >= 0)
            {
                // These two steps are what a saved hero must not get: the just-spawned mark and
                // the demand for a new save.
                Data.Battle.Pools.JustSpawnedPool.Add(entity);
                Data.Battle.Empty.NeedSave = true;
            }

            return entity;
        }

        /// <summary>
        /// The hero's template made and set up on the tile, nothing more: the save loader makes a saved hero this way
        /// and restores its saved components over it. -1 (logged) for an id without a template.
        /// </summary>
        public static int SetUpHero(EcsWorld world, string heroId, Vector2Int tile)
        {
            // A missing config asset ends in the same null as an unknown id, and so in the same
            // log line and -1.
            Template? template = Data.Configs.HeroesObjectsConfig?.GetHeroTemplate(heroId);
            if (template == null)
            {
                ErrorLog.Write("Unknown hero id: " + heroId);
                return -1;
            }

            SceneObject body = template.Instantiate(null);
            Hero? hero = body.GetComponent<Hero>();
            if (hero == null)
            {
                ErrorLog.Write("CreateHeroesSystem: the template " + template.Path + " of hero " + heroId + " has no Hero; no hero is created");
                // The body is already in the scene by now, so it is destroyed here or it would
                // stay behind without an entity.
                SceneObject.Destroy(body);
                return -1;
            }

            LevelMapService maps = Service.Get<LevelMapService>();
            float height = maps.HasMaps ? maps.Height.GetTileHeight(tile) : 0f;
            // Tile axes are swapped in the world: tile X runs along world Z and tile Y along world
            // X. Tile (3, 7) at height 0.5 gives position (7, 0.5, 3).
            body.Transform.Position = new Vector3(tile.Y, height, tile.X);
            return hero.SetupEntity(world, tile);
        }

        private void HandleRequests()
        {
            // The requests are copied out first, because the loop below deletes those entities and
            // so changes the filter it would be walking.
            _pending.Clear();
            foreach (int request in _requestsFilter)
            {
                _pending.Add(request);
            }

            Pools pools = Data.Battle.Pools;
            HeroesSummonServiceComponent? summon = _heroService.Summon;
            CreateUnitService units = _createUnitService;
            foreach (int request in _pending)
            {
                string heroId = pools.IdPool.Has(request) ? pools.IdPool.Get(request).Id ?? string.Empty : string.Empty;
                CreateHeroRequestComponent data = pools.CreateHeroRequestPool.Get(request);
                Vector2Int? tile = pools.PositionPool.Has(request) ? pools.PositionPool.Get(request).Position : null;
                // Id, data and tile are read before this, since the components go with the entity.
                // Deleting before the checks means a request that is dropped or fails is not tried
                // again next frame.
                _world.DelEntity(request);

                // One hero of a kind: two requests in one frame would otherwise make two.
                if (summon != null && summon.IsHeroSummoned(heroId))
                {
                    EngineLog.Warning("CreateHeroesSystem: hero " + heroId + " is on the field already; the request is dropped");
                    continue;
                }

                if (tile == null)
                {
                    // Only a request without a position searches for a free tile; a given tile is
                    // used as it is.
                    if (!units.FindEmptyPlaceForUnit(out Vector2Int free))
                    {
                        EngineLog.Warning("Can't find place to position hero");
                        continue;
                    }

                    tile = free;
                }

                int hero = CreateHero(_world, heroId, tile.Value);
                if (hero < 0)
                {
                    continue;
                }

                // Without a lifetime the hero gets no DelayedDestroyComponent. Both fields start
                // from the requested time, so a hero returning with 20 minutes left has 20 as its
                // initial value, not its full summon time.
                if (data.HasLifetime)
                {
                    ref DelayedDestroyComponent lifetime = ref pools.DelayedDestroyPool.Add(hero);
                    lifetime.TimeLeft = data.HeroLifetime;
                    lifetime.InitialValue = data.HeroLifetime;
                    lifetime.OfflineUpdate = true;
                }

                // Sent last, so listeners find the hero with its lifetime attached; dropped and
                // failed requests send nothing.
                _globalEventDispatcher.Dispatch(new HeroSummonedEvent(heroId));
            }
        }

        private bool IsRequested(string heroId)
        {
            EcsPool<IdComponent> ids = Data.Battle.Pools.IdPool;
            foreach (int request in _requestsFilter)
            {
                if (ids.Has(request) && ids.Get(request).Id == heroId)
                {
                    return true;
                }
            }

            return false;
        }

        /// <summary>
        /// Sets no position, so HandleRequests picks a free tile for the returning hero.
        /// </summary>
        private void NewRequest(string heroId, bool hasLifetime, TimeSpan lifetime)
        {
            Pools pools = Data.Battle.Pools;
            int request = _world.NewEntity();
            ref CreateHeroRequestComponent component = ref pools.CreateHeroRequestPool.Add(request);
            component.HasLifetime = hasLifetime;
            component.HeroLifetime = lifetime;
            pools.IdPool.Add(request).Id = heroId;
            _heroTransferAnalyticsNeeded = true;
        }
    }

    /// <summary>A hero leaving the field forgets its stored times, so a timed hero whose time ran out stays away at the next level.</summary>
    public sealed class DestroyedHeroesSystem : IEcsInitSystem, IEcsRunSystem
    {
        private EcsFilter _destroyedHeroes = null!;

        public void Init(EcsSystems systems) =>
            _destroyedHeroes = systems.GetWorld().Filter<HeroComponent>().Inc<DestroyedComponent>().End();

        public void Run(EcsSystems systems)
        {
            if (_destroyedHeroes.Count == 0)
            {
                return;
            }

            HeroesSummonServiceComponent? summon = Service.Get<HeroService>().Summon;
            EcsPool<IdComponent> ids = Data.Battle.Pools.IdPool;
            // This has to run while the destroyed entity still exists with its id. Otherwise a
            // destroy time still in the future would survive, and the next CreateHeroesSystem.Init
            // would bring the hero back.
            foreach (int hero in _destroyedHeroes)
            {
                if (ids.Has(hero) && ids.Get(hero).Id is string heroId)
                {
                    summon?.EraseSummonTimestamps(heroId);
                }
            }
        }
    }
}
