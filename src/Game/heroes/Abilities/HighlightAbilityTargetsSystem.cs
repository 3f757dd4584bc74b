/*
 * Runs the choice of a target for a hero's active ability, frame by frame. Each run first closes a
 * selection whose state has gone back to none, then opens requested ones, rebuilds markers if a
 * target was destroyed, ends the selection of a destroyed hero and only then reads clicks. The
 * steps share the ability in selection, its marker entities and its clickable tiles. A pick only
 * hands over the target and removes the markers; the blocks are lifted by the first step of the
 * next run. Initialisation has to come first, since it fills the services, filters and selectors
 * used here.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Abilities;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;
using Client.Scripts.Korvath.Tutorial;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Systems;

/// <summary>
/// Target selection of the abilities that need a target: while one runs, every valid target has a marker, unit drags,
/// the interface buttons and loot collection are blocked, and a click on a marked tile hands the target to the ability
/// (<see cref="AbilityTargetComponent"/>, activated, selection state back to none). A cancel (state set to none by
/// the hero tap or the return from the background) or the hero's destruction ends the selection.
/// </summary>
public sealed class HighlightAbilityTargetsSystem : IEcsInitSystem, IEcsRunSystem
{
    public const string UnknownTargetType = "Unknown target type";

    /// <summary>
    /// Keyed by ability id with exact, case-sensitive comparison. An ability without an entry gets
    /// no markers, and clicks pick nothing for it.
    /// </summary>
    private readonly Dictionary<string, BaseAbilityTargetSelector> _selectors = new(StringComparer.Ordinal);
    private readonly List<int> _currentHighlights = new();
    /// <summary>
    /// Replaced by the selector's own list on each build, so it is not readonly, and emptied
    /// whenever the markers are removed.
    /// </summary>
    private List<Vector2Int> _targetsPositions = new();
    private EcsWorld _world = null!;
    private EcsFilter _abilitiesWithTargetSelector = null!;
    private EcsFilter _touchesFilter = null!;
    private EcsFilter _destroyedHeroes = null!;
    /// <summary>
    /// Entity 0 counts as a real ability, which is why the checks compare with &gt;= 0 and -1
    /// stands for none.
    /// </summary>
    private int _highlightedAbilityEntity = -1;
    /// <summary>
    /// Entity that carries the drag block while a selection is open; -1 when there is none to
    /// delete.
    /// </summary>
    private int _disableDragEntity = -1;
    private InputService _inputService = null!;
    private GlobalEventDispatcher _globalEventDispatcher = null!;
    private Analytics.AnalyticsService _analyticsService = null!;
    private LevelMapService _levelMapService = null!;

    /// <summary>The ability in selection; -1 when none.</summary>
    public int HighlightedAbilityEntity => _highlightedAbilityEntity;

    /// <summary>The marker request entities of the running selection.</summary>
    public IReadOnlyList<int> CurrentHighlights => _currentHighlights;

    /// <summary>The tiles whose click picks a target.</summary>
    public IReadOnlyList<Vector2Int> TargetsPositions => _targetsPositions;

    public void Init(EcsSystems systems)
    {
        ArgumentNullException.ThrowIfNull(systems);
        _inputService = Service.Require<InputService>(nameof(HighlightAbilityTargetsSystem));
        _globalEventDispatcher = Service.Require<GlobalEventDispatcher>(nameof(HighlightAbilityTargetsSystem));
        _analyticsService = Service.Require<Analytics.AnalyticsService>(nameof(HighlightAbilityTargetsSystem));
        _levelMapService = Service.Require<LevelMapService>(nameof(HighlightAbilityTargetsSystem));
        _world = systems.GetWorld();
        _abilitiesWithTargetSelector = _world.Filter<HeroActiveAbilityComponent>().Inc<SelectAbilityTargetFromUiComponent>().End();
        _touchesFilter = _world.Filter<TileTouchComponent>().End();
        _destroyedHeroes = _world.Filter<HeroComponent>().Inc<DestroyedComponent>().End();
        _selectors[HeroAbilitiesConfig.HeroAbilityIds.KnightActive] = new SplashDamageAbilityTargetSelector(_world);
        _selectors[HeroAbilitiesConfig.HeroAbilityIds.MageActive] = new ChainLightningAbilityTargetSelector(_world);
    }

    public void Run(EcsSystems systems)
    {
        Pools pools = Data.Battle.Pools;
        // Catches both a cancel and the pick made in the previous run. It stands before the start
        // loop so that a selection closed here deletes its drag block entity before a new one
        // stores its own in the same field.
        if (_highlightedAbilityEntity >= 0 && StateOf(pools, _highlightedAbilityEntity) == SelectAbilityTargetState.None)
        {
            EndSelection();
        }

        foreach (int ability in _abilitiesWithTargetSelector)
        {
            ref SelectAbilityTargetFromUiComponent select = ref pools.SelectAbilityTargetFromUiPool.Get(ability);
            if (select.SelectState == SelectAbilityTargetState.SelectTargetStart)
            {
                BeginSelection(ability);
                // Moves the state on through the ref, so the next run does not begin the same
                // selection again.
                select.SelectState = SelectAbilityTargetState.SelectTargetInProgress;
            }
        }

        if (_highlightedAbilityEntity >= 0 && Selector(pools, _highlightedAbilityEntity) is { } selector && selector.HasDestroyedTargets(_currentHighlights))
        {
            // Building appends to the marker list, so the old markers must go first or the
            // surviving targets would be marked twice.
            RemoveMarkers();
            BuildMarkers(_highlightedAbilityEntity);
        }

        // Goes before the clicks: if the hero is destroyed in the frame of a click, the selection
        // is already closed and the click does not activate the ability.
        EndForDestroyedHeroes(pools);
        HandleClicks(pools);
    }

    /// <summary>
    /// An ability that has lost its selection component reads as none, so its selection ends like a
    /// cancelled one.
    /// </summary>
    private static SelectAbilityTargetState StateOf(Pools pools, int ability) =>
        pools.SelectAbilityTargetFromUiPool.Has(ability) ? pools.SelectAbilityTargetFromUiPool.Get(ability).SelectState : SelectAbilityTargetState.None;

    private BaseAbilityTargetSelector? Selector(Pools pools, int ability)
    {
        string id = HeroEntities.IdOf(ability);
        return _selectors.TryGetValue(id, out BaseAbilityTargetSelector? selector) ? selector : null;
    }

    private void EndForDestroyedHeroes(Pools pools)
    {
        if (_highlightedAbilityEntity < 0 || _destroyedHeroes.Count == 0)
        {
            return;
        }

        string abilityId = HeroEntities.IdOf(_highlightedAbilityEntity);
        foreach (int hero in _destroyedHeroes)
        {
            string heroId = HeroEntities.IdOf(hero);
            // The ability is matched to its hero through the configured ability ids; without a
            // configuration the list is empty and the selection goes on.
            string[] abilities = Data.Configs.HeroesConfig?.GetHeroAbilities(heroId) ?? Array.Empty<string>();
            if (Array.IndexOf(abilities, abilityId) >= 0)
            {
                EndSelection();
                return;
            }
        }
    }

    private void HandleClicks(Pools pools)
    {
        if (_highlightedAbilityEntity < 0 || _touchesFilter.Count == 0)
        {
            return;
        }

        int ability = _highlightedAbilityEntity;
        BaseAbilityTargetSelector? selector = Selector(pools, ability);
        foreach (int touch in _touchesFilter)
        {
            TileTouchComponent tileTouch = pools.TileTouchPool.Get(touch);
            if (!tileTouch.IsClick || selector == null || !_targetsPositions.Contains(tileTouch.TilePosition))
            {
                continue;
            }

            int target = selector.GetTargetEntityAtPosition(tileTouch.TilePosition);

            // A marked tile whose target has gone or fallen picks nothing; the selection stays open.
            if (target < 0 || pools.DefeatedPool.Has(target))
            {
                continue;
            }

            _inputService.AddClickConsumer(this);
            ref AbilityTargetComponent picked = ref pools.AbilityTargetPool.GetOrAdd(ability);
            picked.TargetEntity = target;
            picked.TargetPosition = tileTouch.TilePosition;
            pools.HeroActiveAbilityPool.Get(ability).Activated = true;
            // Setting none does not close the selection here: the ability stays highlighted, with
            // input blocked, until the next run sees this state.
            pools.SelectAbilityTargetFromUiPool.Get(ability).SelectState = SelectAbilityTargetState.None;
            string abilityId = HeroEntities.IdOf(ability);
            _globalEventDispatcher.Dispatch(new HeroActiveAbilityUseEvent { AbilityId = abilityId });
            _analyticsService.Heroes.LogAbilityUse(ability);
            // Also empties the clickable tiles, so a second click in the same frame finds no tile
            // and cannot pick again.
            RemoveMarkers();
        }
    }

    private void BeginSelection(int ability)
    {
        SetBlocked(true);
        _disableDragEntity = _world.NewEntity();
        Data.Battle.Pools.DisableUnitDragPool.Add(_disableDragEntity);
        // Must precede the assignment below: with no ability highlighted it does nothing,
        // otherwise it clears the markers of the previous one.
        RemoveMarkers();
        _highlightedAbilityEntity = ability;
        BuildMarkers(ability);
    }

    private void EndSelection()
    {
        SetBlocked(false);
        if (_disableDragEntity >= 0 && _world.IsEntityAlive(_disableDragEntity))
        {
            _world.DelEntity(_disableDragEntity);
        }

        _disableDragEntity = -1;
        // Has to run before the ability is reset to -1, because the removal returns at once when
        // none is highlighted and the markers would stay.
        RemoveMarkers();
        _highlightedAbilityEntity = -1;
    }

    private static void SetBlocked(bool blocked)
    {
        if (Data.Battle.UiButtons is { } buttons)
        {
            buttons.UiButtonsDisabled = blocked;
        }

        // Loot collection is the inverse of the block and is switched even when there are no
        // interface buttons.
        Service.Get<TutorialService>().EnableLootCollection(!blocked);
    }

    private void RemoveMarkers()
    {
        if (_highlightedAbilityEntity < 0)
        {
            return;
        }

        Pools pools = Data.Battle.Pools;
        foreach (int marker in _currentHighlights)
        {
            if (_world.IsEntityAlive(marker))
            {
                // Markers are tagged as destroyed here, not deleted; one that already has the tag
                // is left as it is.
                pools.DestroyedPool.GetOrAdd(marker);
            }
        }

        _currentHighlights.Clear();
        _targetsPositions.Clear();
    }

    private void BuildMarkers(int ability)
    {
        Pools pools = Data.Battle.Pools;
        LevelMapService maps = _levelMapService;
        BaseAbilityTargetSelector? selector = Selector(pools, ability);
        if (selector == null || !maps.HasMaps)
        {
            return;
        }

        selector.GetPossibleAbilityTargets(out List<int> targets, out List<Vector2Int> positions);
        // Clicks are checked against these positions, while each marker is placed by its target's
        // own position component.
        _targetsPositions = positions;
        foreach (int target in targets)
        {
            Vector2Int tile = pools.PositionPool.Has(target) ? pools.PositionPool.Get(target).Position : Vector2Int.Zero;
            HeroAbilityTargetMarkerSettings settings = MarkerSettings(pools, target);
            bool gateOffset = pools.GatesPool.Has(target) && pools.EffectsOffsetsPool.Has(target);
            // Gates with their own effect offset replace the configured height with its Y but keep
            // the configured scale. With a tile height of 0.5 and an offset Y of 1.2 the marker
            // stands at 1.7.
            float lift = gateOffset ? pools.EffectsOffsetsPool.Get(target).HeroAbilityMarkerOffset.Y : settings.Height;
            int marker = HighlightRequests.Create(_world, selector.HighlightType, tile, AbilityMarkers.Offset(pools, target), settings.Scale,
                maps.Height.GetTileHeight(tile) + lift);
            pools.PersistentEntityLinkPool.Add(marker).LinkedEntity = target;
            _currentHighlights.Add(marker);
        }
    }

    /// <summary>
    /// The settings of the target's kind. A cage has no key of its own and is marked like an enemy; any other kind
    /// outside the table logs and stands at the tile's height at scale 1.
    /// </summary>
    private static HeroAbilityTargetMarkerSettings MarkerSettings(Pools pools, int target)
    {
        string? key = AbilityMarkers.SettingsKey(pools, target) ?? (pools.CagePool.Has(target) ? AbilityMarkerSettingsIds.EnemyId : null);
        if (key == null)
        {
            ErrorLog.Write(UnknownTargetType);
            return new HeroAbilityTargetMarkerSettings { Height = 0f, Scale = 1f };
        }

        // A known kind without settings gets the same height 0 and scale 1 as an unknown one, but
        // nothing is logged.
        return AbilityMarkers.Settings(key) ?? new HeroAbilityTargetMarkerSettings { Height = 0f, Scale = 1f };
    }
}
