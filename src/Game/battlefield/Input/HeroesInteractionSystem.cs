/*
 * Turns touch entities on the field into hero drags or ability use, one pass per frame in Run. A
 * touch begin either starts a drag at once or parks the hero in the waiting fields; later drag
 * steps may promote the parked hero to a drag, and the touch end closes running drags or fires the
 * parked ability. These steps communicate only through the private fields, which hold one gesture
 * at a time, and through the drag components on the hero. Init must run first, since it resolves
 * the services and builds the filters.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Tutorial;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Systems;

/// <summary>
/// Tells a tap on a hero from a drag. A touch on a hero without a ready active ability picks it up at once; a touch
/// on a hero with a ready ability waits: moving the finger farther than the hero asset's start distance over the
/// ground drags the hero, lifting it first uses the ability (or starts or cancels its target selection). Hero drags
/// follow the last collision point of the finger's ray and end through the usual drag records.
/// </summary>
public sealed class HeroesInteractionSystem : IEcsInitSystem, IEcsRunSystem
{
    private LevelMapService _levelMapService = null!;
    private InputService _inputService = null!;
    private EcsWorld _world = null!;
    private EcsFilter _touchFilter = null!;
    private EcsFilter _dragTouchFilter = null!;
    private EcsFilter _dragStartedFilter = null!;
    private EcsFilter _tutorialBlockers = null!;
    private EcsFilter _readyActiveAbilities = null!;
    private EcsFilter _destroyHeroFilter = null!;
    /// <summary>
    /// Anchors of the running drag, both written by StartDrag: the touch's first collision point
    /// here, and the scene object's ground position below. DragStep measures movement from them
    /// instead of accumulating per-frame deltas.
    /// </summary>
    private Vector3 _dragStartWorldPosition;
    private Vector3 _dragStartSceneObjectPos;
    /// <summary>
    /// −1 means no hero is waiting. TouchBegin sets it; it is cleared once the finger passes the
    /// start distance, and at every touch end.
    /// </summary>
    private int _entityWaitingForDrag = -1;
    /// <summary>
    /// Written together with _entityWaitingForDrag and read only while that field is set, so the
    /// value left over after a release is not used.
    /// </summary>
    private int _activeAbilityEntity = -1;
    private Vector2Int _waitingDragTilePosition;
    private Vector3 _waitingDragWorldPosition;
    /// <summary>
    /// Set by StartDrag and cleared at the touch end, where it keeps the release of a drag from
    /// also counting as a tap.
    /// </summary>
    private bool _dragStarted;

    public void Init(EcsSystems systems)
    {
        _levelMapService = Service.Require<LevelMapService>(nameof(HeroesInteractionSystem));
        _inputService = Service.Require<InputService>(nameof(HeroesInteractionSystem));
        _world = systems.GetWorld();
        _touchFilter = _world.Filter<TileTouchComponent>().End();
        _dragTouchFilter = _world.Filter<DragTouchComponent>().End();
        // Excluding DragEndComponent takes a released hero out of the carry, and keeps TouchEnd
        // from adding the end record to it twice.
        _dragStartedFilter = _world.Filter<DragStartComponent>().Inc<HeroComponent>().Exc<DragEndComponent>().End();
        _tutorialBlockers = _world.Filter<DisableUnitDragComponent>().End();
        // An ability counts as ready when it carries no countdown timer.
        _readyActiveAbilities = _world.Filter<HeroActiveAbilityComponent>().Exc<CountdownTimerComponent>().End();
        _destroyHeroFilter = _world.Filter<HeroComponent>().Inc<DestroyedComponent>().End();
    }

    /// <summary>
    /// Tutorial blockers do not stop the whole pass, only the start of drags, so a release is still
    /// handled while one exists. Touches come before drag steps, so a hero picked up in this frame
    /// can already follow the finger in it.
    /// </summary>
    public void Run(EcsSystems systems)
    {
        Pools pools = Data.Battle.Pools;
        foreach (int touch in _touchFilter)
        {
            TileTouchComponent tileTouch = pools.TileTouchPool.Get(touch);
            if (tileTouch.TouchStarted)
            {
                TouchBegin(tileTouch.TilePosition, tileTouch.WorldPositionLastCollision);
            }
            else
            {
                TouchEnd(tileTouch.TilePosition);
            }
        }

        foreach (int touch in _dragTouchFilter)
        {
            DragStep(ref pools.DragTouchPool.Get(touch));
        }

        foreach (int hero in _destroyHeroFilter)
        {
            CleanUp(hero);
        }
    }

    /// <summary>The first hero on the tile; −1 on a locked or shielded tile or when there is none.</summary>
    public int FindDraggableEntityAtPos(Vector2Int tile)
    {
        LevelMapService maps = _levelMapService;
        if (!maps.HasMaps || maps.TilesLockMap.IsTileBlocked(tile) || maps.ShieldMap.IsPointShielded(tile))
        {
            return -1;
        }

        List<int> occupants = maps.OccupiedMap.GetEntitiesAtPosition(tile);
        for (int i = 0; i < occupants.Count; i++)
        {
            if (CanDragEntity(occupants[i]))
            {
                return occupants[i];
            }
        }

        return -1;
    }

    /// <summary>
    /// The alive check comes first because a waiting hero is tested again in a later frame, by
    /// which time its entity may be gone.
    /// </summary>
    public bool CanDragEntity(int entity) =>
        _world.IsEntityAlive(entity) && Data.Battle.Pools.DraggablePool.Has(entity) && Data.Battle.Pools.HeroPool.Has(entity);

    /// <summary>The first ready active ability of the hero's abilities; −1 when none.</summary>
    public int GetHeroReadyActiveAbility(int heroEntity)
    {
        Pools pools = Data.Battle.Pools;
        string heroId = pools.IdPool.Has(heroEntity) ? pools.IdPool.Get(heroEntity).Id ?? string.Empty : string.Empty;
        // Abilities are entities of their own, linked to the hero only by id: the config lists the
        // hero's ability ids, and a ready ability matches when its id is among them. Without the
        // config the list is empty and the result is −1.
        string[] abilities = Data.Configs.HeroesConfig?.GetHeroAbilities(heroId) ?? Array.Empty<string>();
        foreach (int ability in _readyActiveAbilities)
        {
            if (pools.IdPool.Has(ability) && Array.IndexOf(abilities, pools.IdPool.Get(ability).Id) >= 0)
            {
                return ability;
            }
        }

        return -1;
    }

    /// <summary>
    /// Expects a hero that passed CanDragEntity. The tile and world point are those of the touch
    /// begin even when the drag starts later, so the distance covered while waiting is not lost.
    /// </summary>
    public void StartDrag(int heroEntity, Vector2Int tilePosition, Vector3 worldPosition)
    {
        Pools pools = Data.Battle.Pools;
        pools.DragJustStartedPool.GetOrAdd(heroEntity);
        pools.DragStartPool.GetOrAdd(heroEntity).Position = tilePosition;
        _dragStartWorldPosition = worldPosition;
        Vector3 origin = SceneObjectOf(heroEntity)?.Transform.Position ?? Vector3.Zero;
        _dragStartSceneObjectPos = new Vector3(origin.X, 0f, origin.Z);
        Content(heroEntity)?.SetLayer(DragSystem.CarriedLayer);
        _dragStarted = true;
    }

    public void DropDraggableObject(int entity) => DragSystem.PutDown(Content(entity));

    /// <summary>The carried visual ahead of or behind the finger's last collision point by its height on the screen.</summary>
    public void SetupWarriorOffsetFromScreenPosition(int entity, ref DragTouchComponent dragTouch) =>
        DragSystem.FloatAhead(Content(entity), dragTouch.ScreenPosition.Y, dragTouch.WorldPosLastCollision.Z);

    /// <summary>
    /// Uses a ready ability unless a tutorial step blocks it or an interface element took the tap: every other ready
    /// ability's selection is reset; an ability with a target starts its selection (a second tap cancels it), any
    /// other is triggered.
    /// </summary>
    public void HandleActiveAbilityActivation(int abilityEntity)
    {
        Pools pools = Data.Battle.Pools;
        if (!_world.IsEntityAlive(abilityEntity) || pools.TutorialPreventAbilityButtonInteractionPool.Has(abilityEntity)
            || _inputService.GetClickConsumersCount() > 0)
        {
            return;
        }

        // Runs before the tapped ability changes state, so no other ready ability keeps a
        // selection open beside it.
        foreach (int other in _readyActiveAbilities)
        {
            if (other != abilityEntity && pools.SelectAbilityTargetFromUiPool.Has(other))
            {
                pools.SelectAbilityTargetFromUiPool.Get(other).SelectState = SelectAbilityTargetState.None;
            }
        }

        if (pools.SelectAbilityTargetFromUiPool.Has(abilityEntity))
        {
            ref SelectAbilityTargetFromUiComponent select = ref pools.SelectAbilityTargetFromUiPool.Get(abilityEntity);
            // Only a selection in progress is cancelled; every other state, None included, leads
            // to SelectTargetStart.
            select.SelectState = select.SelectState switch
            {
                SelectAbilityTargetState.SelectTargetInProgress => SelectAbilityTargetState.None,
                _ => SelectAbilityTargetState.SelectTargetStart,
            };
        }
        else
        {
            pools.HeroActiveAbilityPool.Get(abilityEntity).Activated = true;
        }
    }

    /// <summary>A hero being destroyed ends the target selection of its ready ability.</summary>
    public void CleanUp(int destroyHeroEntity)
    {
        int ability = GetHeroReadyActiveAbility(destroyHeroEntity);
        if (ability >= 0 && Data.Battle.Pools.SelectAbilityTargetFromUiPool.Has(ability))
        {
            Data.Battle.Pools.SelectAbilityTargetFromUiPool.Get(ability).SelectState = SelectAbilityTargetState.None;
        }
    }

    private void TouchBegin(Vector2Int tile, Vector3 world)
    {
        int hero = FindDraggableEntityAtPos(tile);
        if (hero < 0 || Data.Battle.Pools.DragStartPool.Has(hero))
        {
            return;
        }

        int ability = GetHeroReadyActiveAbility(hero);
        // A blocked hero without a ready ability also waits, with ability −1: lifting the finger
        // then does nothing, but a drag can still start if the blocker disappears while the finger
        // is down.
        if (ability < 0 && _tutorialBlockers.Count == 0)
        {
            StartDrag(hero, tile, world);
            return;
        }

        _entityWaitingForDrag = hero;
        _activeAbilityEntity = ability;
        _waitingDragTilePosition = tile;
        _waitingDragWorldPosition = world;
    }

    private void DragStep(ref DragTouchComponent dragTouch)
    {
        Vector3 c = dragTouch.WorldPosLastCollision;
        if (_entityWaitingForDrag >= 0 && _tutorialBlockers.Count == 0)
        {
            float dx = c.X - _waitingDragWorldPosition.X;
            float dz = c.Z - _waitingDragWorldPosition.Z;
            // Compared with a squared distance, height ignored. The fallback 0.25 means 0.5 units:
            // a move of 0.5 in x and 0.2 in z gives 0.29 and starts the drag, while 0.3 and 0.2
            // give 0.13 and keep waiting.
            float startDistance = Data.Configs.HeroesObjectsConfig?.SqrDistanceToStartDrag ?? 0.25f;
            if ((dx * dx) + (dz * dz) > startDistance)
            {
                if (CanDragEntity(_entityWaitingForDrag))
                {
                    StartDrag(_entityWaitingForDrag, _waitingDragTilePosition, _waitingDragWorldPosition);
                }

                // Cleared even when the hero can no longer be dragged, so a release after a long
                // move does not use the ability.
                _entityWaitingForDrag = -1;
            }
        }

        foreach (int hero in _dragStartedFilter)
        {
            SceneObject? sceneObject = SceneObjectOf(hero);
            if (sceneObject != null)
            {
                Vector3 a = _dragStartWorldPosition;
                Vector3 o = _dragStartSceneObjectPos;
                // In x the start terms cancel, leaving c.X − 0.5, which offsets the 0.5 at which
                // PutDown rests the visual; z keeps the grab offset. With a = (3.2, 8.4), o = (3,
                // 8) and c = (5.2, 9.4) in x and z, the object goes to x 4.7, z 9.
                sceneObject.Transform.Position = new Vector3(a.X - o.X - 0.5f + (c.X - a.X + o.X), o.Y, c.Z - a.Z + o.Z);
            }

            // Must follow the move above: FloatAhead keeps the visual's current x, which comes
            // from the scene object, and replaces only its height and z.
            SetupWarriorOffsetFromScreenPosition(hero, ref dragTouch);
        }
    }

    private void TouchEnd(Vector2Int releaseTile)
    {
        Pools pools = Data.Battle.Pools;
        foreach (int hero in _dragStartedFilter)
        {
            pools.DragEndPool.Add(hero).Position = releaseTile;
            DropDraggableObject(hero);
        }

        // True only for a tap: no drag began, the finger stayed within the start distance, and the
        // waiting hero had a ready ability.
        if (!_dragStarted && _entityWaitingForDrag >= 0 && _activeAbilityEntity != -1)
        {
            HandleActiveAbilityActivation(_activeAbilityEntity);
        }

        _dragStarted = false;
        _entityWaitingForDrag = -1;
    }

    private static SceneObject? SceneObjectOf(int entity) =>
        Data.Battle.Pools.SceneObjectPool.Has(entity) ? Data.Battle.Pools.SceneObjectPool.Get(entity).SceneObject : null;

    private static Transform? Content(int entity) =>
        Data.Battle.Pools.ContentTransformPool.Has(entity) ? Data.Battle.Pools.ContentTransformPool.Get(entity).Content : null;
}
