using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Tutorial;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Ui;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Engine.UI;

namespace Client.Scripts.Korvath.Tutorial;

/// <summary>
/// A step of a hero's active-ability tutorial: while it runs the hero's lifetime stands still and the camera cannot
/// be dragged (plus what the concrete step locks); the camera glides to the step's target, then a finger points at it
/// under the step's message. Its end gives everything back.
/// </summary>
/// <remarks>
/// A step without a target (none on the field when it starts) keeps the camera where it is and shows no hint. Ended
/// during the glide, the camera stays where it got to and no hint appears.
/// </remarks>
public abstract class ActiveAbilityTutorialStep : TutorialSequenceStep
{
    private readonly CameraDragToken _cameraDrag = new();
    private Sequence? _tutorialSequence;

    /// <summary>The id of the tutorial's hero.</summary>
    public abstract string HeroId { get; }

    /// <summary>The text of the step's message.</summary>
    public abstract string TutorialLocalisationKey { get; }

    /// <summary>The camera glide and hint of the current run; null before the step starts and after it ends.</summary>
    public Sequence? TutorialSequence => _tutorialSequence;

    public override void Init(EcsWorld world, bool fromSave)
    {
        base.Init(world, fromSave);
        if (fromSave)
        {
            return;
        }

        DisableHeroTimer(world);
        DisableInput(world);
        int target = GetTargetEntity(world);
        if (target < 0 || !Data.Battle.Pools.PositionPool.Has(target))
        {
            return;
        }

        Vector2Int tile = FirstBattle.TileOf(target);
        _tutorialSequence = Tutorials.CenterCamera(tile).AppendCallback(() =>
        {
            RectTransform? finger = Tutorials.InstantiateFinger(Ui.RootTransform, false, TutorialFingerType.Top);
            if (finger != null)
            {
                finger.AnchoredPosition = TutorialService.WorldToCanvasPoint(FieldService.TileToCenterWorldPosition(tile))
                    + (Data.Configs.TutorConfig?.FingerOffsetHeroAbilityTutorial ?? Vector2.Zero);
            }

            ShowMessage(TutorialLocalisationKey, TutorialMessagePlace.Top);
        });
    }

    public override void Deinit(EcsWorld world, bool fromSave)
    {
        if (!fromSave)
        {
            EnableHeroTimer(world);
            EnableInput(world);
            _tutorialSequence?.Kill();
            _tutorialSequence = null;
        }

        base.Deinit(world, fromSave);
    }

    /// <summary>The entity the camera centres on and the finger points at; −1 when there is none.</summary>
    public abstract int GetTargetEntity(EcsWorld world);

    /// <summary>Locks input for the step; this base only stops the camera drag.</summary>
    protected virtual void DisableInput(EcsWorld world) => _cameraDrag.Take(Context.Camera, world);

    /// <summary>Undoes <see cref="DisableInput"/>; this base only gives the camera drag back.</summary>
    protected virtual void EnableInput(EcsWorld world) => _cameraDrag.Release(Context.Camera, world);

    /// <summary>The first hero (destroyed ones included) whose id is <see cref="HeroId"/>; −1 when none.</summary>
    public int GetHeroEntity(EcsWorld world)
    {
        foreach (int hero in world.Filter<HeroComponent>().End())
        {
            if (string.Equals(BuildingTutorials.IdOf(hero), HeroId, StringComparison.Ordinal))
            {
                return hero;
            }
        }

        return -1;
    }

    /// <summary>The hero's lifetime stops: its offline count-down off and the timer marker on.</summary>
    public void DisableHeroTimer(EcsWorld world)
    {
        int hero = GetHeroEntity(world);
        if (hero < 0)
        {
            return;
        }

        Pools pools = Data.Battle.Pools;
        if (pools.DelayedDestroyPool.Has(hero))
        {
            pools.DelayedDestroyPool.Get(hero).OfflineUpdate = false;
        }

        if (!pools.TutorialPreventTimerUpdatePool.Has(hero))
        {
            pools.TutorialPreventTimerUpdatePool.Add(hero);
        }
    }

    /// <summary>The hero's lifetime runs again, also while the game is closed.</summary>
    public void EnableHeroTimer(EcsWorld world)
    {
        int hero = GetHeroEntity(world);
        if (hero < 0)
        {
            return;
        }

        Pools pools = Data.Battle.Pools;
        if (pools.DelayedDestroyPool.Has(hero))
        {
            pools.DelayedDestroyPool.Get(hero).OfflineUpdate = true;
        }

        if (pools.TutorialPreventTimerUpdatePool.Has(hero))
        {
            pools.TutorialPreventTimerUpdatePool.Del(hero);
        }
    }
}

/// <summary>
/// When a hero's active-ability tutorial may start: heroes are configured, no other hero's ability tutorial is running,
/// the hero is on the field at the ability's unlock level, and the concrete tutorial's field test holds.
/// </summary>
public abstract class ActiveAbilityTutorialStartCondition : ITutorialStartCondition
{
    private readonly EcsFilter _startedAbilityTutorials;
    private readonly HeroService _heroes;
    private readonly string _heroId;
    private readonly string _abilityId;

    protected ActiveAbilityTutorialStartCondition(EcsWorld world, HeroService heroes, string heroId, string abilityId)
    {
        _startedAbilityTutorials = world.Filter<HeroActiveAbilityTutorialInProgressComponent>().End();
        _heroes = heroes;
        _heroId = heroId;
        _abilityId = abilityId;
    }

    public bool CanStart(EcsWorld world)
    {
        string[] available = Data.Configs.HeroesConfig?.AvailableHeroes ?? [];

        // A hero missing from a non-empty list has no level to look up.
        if (available.Length == 0 || Array.IndexOf(available, _heroId) < 0)
        {
            return false;
        }

        EcsPool<HeroActiveAbilityTutorialInProgressComponent> markers = Data.Battle.Pools.HeroActiveAbilityTutorialInProgressPool;
        foreach (int marker in _startedAbilityTutorials)
        {
            ref HeroActiveAbilityTutorialInProgressComponent running = ref markers.Get(marker);
            if (running.HeroId != _heroId || running.AbilityId != _abilityId)
            {
                return false;
            }
        }

        int level = _heroes.HeroLevelupServiceComponent.GetHeroLevel(_heroId);
        int unlock = Data.Configs.HeroAbilitiesConfig?.GetAbilityConfig(_abilityId)?.UnlockLevel ?? int.MaxValue;
        return _heroes.Summon.IsHeroSummoned(_heroId) && level >= unlock && HasTargets(world);
    }

    /// <summary>Whether the field holds something for the ability to work on.</summary>
    protected abstract bool HasTargets(EcsWorld world);
}

/// <summary>
/// Step 1 of an ability tutorial: a finger on the hero until the player's tap opens the ability's target selection.
/// Buttons, loot and unit drag are locked; it marks the tutorial as running.
/// </summary>
public abstract class ActiveAbilityTutorialActivateStep : ActiveAbilityTutorialStep
{
    private readonly EcsFilter _abilities;
    private readonly EcsFilter _heroes;
    private readonly string _abilityId;
    private int _disableUnitDragEntity = -1;

    protected ActiveAbilityTutorialActivateStep(EcsWorld world, string abilityId)
    {
        _abilities = world.Filter<HeroActiveAbilityComponent>().End();
        _heroes = world.Filter<HeroComponent>().Exc<DestroyedComponent>().End();
        _abilityId = abilityId;
    }

    public override void Init(EcsWorld world, bool fromSave)
    {
        base.Init(world, fromSave);
        if (!fromSave)
        {
            ref HeroActiveAbilityTutorialInProgressComponent marker = ref Data.Battle.Pools.HeroActiveAbilityTutorialInProgressPool.Add(world.NewEntity());
            marker.HeroId = HeroId;
            marker.AbilityId = _abilityId;
        }
    }

    public override int GetTargetEntity(EcsWorld world) => FirstWithId(_heroes, HeroId);

    public override bool CanGoToNextStep(EcsWorld world)
    {
        int ability = FirstWithId(_abilities, _abilityId);
        EcsPool<SelectAbilityTargetFromUiComponent> selections = Data.Battle.Pools.SelectAbilityTargetFromUiPool;
        return ability >= 0 && selections.Has(ability) && selections.Get(ability).SelectState == SelectAbilityTargetState.SelectTargetInProgress;
    }

    protected override void DisableInput(EcsWorld world)
    {
        base.DisableInput(world);
        Buttons.UiButtonsDisabled = true;
        Tutorials.EnableLootCollection(false);
        LockTiles(world);
        _disableUnitDragEntity = FirstBattle.AddBlocker<DisableUnitDragComponent>(world);
    }

    protected override void EnableInput(EcsWorld world)
    {
        base.EnableInput(world);
        if (_disableUnitDragEntity >= 0 && world.IsEntityAlive(_disableUnitDragEntity) && Data.Battle.Pools.DisableUnitDragPool.Has(_disableUnitDragEntity))
        {
            world.DelEntity(_disableUnitDragEntity);
        }

        _disableUnitDragEntity = -1;
        Buttons.UiButtonsDisabled = false;
        Tutorials.EnableLootCollection(true);
        Tutorials.UnblockField();
    }

    /// <summary>The field tiles the step locks; none by default.</summary>
    protected virtual void LockTiles(EcsWorld world)
    {
    }

    /// <summary>The first entity of <paramref name="filter"/> whose id is <paramref name="id"/>; −1 when none.</summary>
    internal static int FirstWithId(EcsFilter filter, string id)
    {
        foreach (int entity in filter)
        {
            if (string.Equals(BuildingTutorials.IdOf(entity), id, StringComparison.Ordinal))
            {
                return entity;
            }
        }

        return -1;
    }
}

/// <summary>
/// Step 2 of an ability tutorial: a finger on the best target while the selection stays open (hero taps and a
/// return from the background no longer close it) and loot is locked. Its end removes the running marker.
/// </summary>
public abstract class ActiveAbilityTutorialApplyStep : ActiveAbilityTutorialStep
{
    private readonly EcsFilter _abilities;
    private readonly string _abilityId;

    protected ActiveAbilityTutorialApplyStep(EcsWorld world, string abilityId)
    {
        _abilities = world.Filter<HeroActiveAbilityComponent>().End();
        _abilityId = abilityId;
    }

    public override void Deinit(EcsWorld world, bool fromSave)
    {
        EcsPool<HeroActiveAbilityTutorialInProgressComponent> markers = Data.Battle.Pools.HeroActiveAbilityTutorialInProgressPool;
        foreach (int marker in world.Filter<HeroActiveAbilityTutorialInProgressComponent>().End())
        {
            ref HeroActiveAbilityTutorialInProgressComponent running = ref markers.Get(marker);
            if (running.HeroId == HeroId && running.AbilityId == _abilityId)
            {
                world.DelEntity(marker);
            }
        }

        base.Deinit(world, fromSave);
    }

    /// <summary>Of <paramref name="candidates"/>, the one of highest level; the first of equals; −1 when there are none.</summary>
    public static int HighestLevel(IReadOnlyList<int> candidates)
    {
        int best = -1;
        for (int i = 0; i < candidates.Count; i++)
        {
            best = Better(best, candidates[i]);
        }

        return best;
    }

    /// <summary>As <see cref="HighestLevel(IReadOnlyList{int})"/>, over a filter in its order.</summary>
    public static int HighestLevel(EcsFilter candidates)
    {
        int best = -1;
        foreach (int entity in candidates)
        {
            best = Better(best, entity);
        }

        return best;
    }

    // Only a strictly higher level replaces the current choice.
    private static int Better(int best, int candidate)
    {
        EcsPool<LevelComponent> levels = Data.Battle.Pools.LevelPool;
        int LevelOf(int e) => levels.Has(e) ? levels.Get(e).Level : 0;
        return best < 0 || LevelOf(candidate) > LevelOf(best) ? candidate : best;
    }

    protected override void DisableInput(EcsWorld world)
    {
        base.DisableInput(world);
        Tutorials.EnableLootCollection(false);
        int ability = ActiveAbilityTutorialActivateStep.FirstWithId(_abilities, _abilityId);
        if (ability < 0)
        {
            return;
        }

        Pools pools = Data.Battle.Pools;
        if (!pools.TutorialPreventAbilityButtonInteractionPool.Has(ability))
        {
            pools.TutorialPreventAbilityButtonInteractionPool.Add(ability);
        }

        if (!pools.TutorialPreventAbilityDeselectionPool.Has(ability))
        {
            pools.TutorialPreventAbilityDeselectionPool.Add(ability);
        }
    }

    protected override void EnableInput(EcsWorld world)
    {
        base.EnableInput(world);
        int ability = ActiveAbilityTutorialActivateStep.FirstWithId(_abilities, _abilityId);
        if (ability >= 0)
        {
            Pools pools = Data.Battle.Pools;
            if (pools.TutorialPreventAbilityButtonInteractionPool.Has(ability))
            {
                pools.TutorialPreventAbilityButtonInteractionPool.Del(ability);
            }

            if (pools.TutorialPreventAbilityDeselectionPool.Has(ability))
            {
                pools.TutorialPreventAbilityDeselectionPool.Del(ability);
            }
        }

        Tutorials.EnableLootCollection(true);
    }
}
