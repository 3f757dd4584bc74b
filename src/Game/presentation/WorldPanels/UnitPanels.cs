/*
 * Drives the panels that follow a hero or a baffer on the field. BaseUnitUi owns the panel object
 * and the unit, while HeroUi and BafferUi pass Init, SetupWithUnit and DeInit on to a helper,
 * HeroAbilityUi or BafferLifetimeUi, that does the drawing. The calls must come in that order:
 * Init binds the widgets, setup names the world and entity and registers the helper's OnUpdate
 * with the frame timer, and DeInit unregisters it. From then on each timer tick reads the unit's
 * components afresh and writes them to the bars, texts and animators.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Ui.Controllers;

/// <summary>
/// The base of the world panels over baffers and heroes: it keeps its panel object and the unit it follows, and
/// removes the object when de-initialised. The unit panel system creates and places it.
/// </summary>
public class BaseUnitUi : IPanelController
{
    /// <summary>The panel's object; null after <see cref="DeInit"/>.</summary>
    public Panel? Panel { get; private set; }

    public EcsWorld? World { get; private set; }

    /// <summary>The panel's scene object; null after <see cref="DeInit"/>.</summary>
    public Transform? Transform { get; private set; }

    /// <summary>The shown panel's transform, under which hints float; null while no panel is shown.</summary>
    public virtual Transform? PanelTransform => Panel.IsAlive() ? Panel!.Transform : null;

    /// <summary>The unit the panel belongs to; -1 before <see cref="SetupWithUnit"/>.</summary>
    public int Unit { get; private set; } = -1;

    public virtual void Init(Panel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        Panel = panel;
        Transform = panel.Transform;
    }

    /// <summary>Binds the panel to the unit.</summary>
    public virtual void SetupWithUnit(EcsWorld world, int unitEntity)
    {
        ArgumentNullException.ThrowIfNull(world);
        World = world;
        Unit = unitEntity;
    }

    /// <summary>
    /// Destroys the scene object only if both it and the panel are still alive, then clears the
    /// references and sets Unit back to -1, so UnitAlive is false from here on.
    /// </summary>
    public virtual void DeInit()
    {
        if (Panel.IsAlive() && Panel!.SceneObject.IsAlive())
        {
            SceneObject.Destroy(Panel.SceneObject);
        }

        Panel = null;
        Transform = null;
        World = null;
        Unit = -1;
    }

    /// <summary>
    /// The tests run from the outside in: the world must exist and be alive, and the index must not
    /// be -1, before the world is asked about the entity.
    /// </summary>
    protected bool UnitAlive => World != null && World.IsAlive() && Unit >= 0 && World.IsEntityAlive(Unit);
}

/// <summary>The world panel over a hero ("HeroUi"): the readiness of the hero's active ability.</summary>
public class HeroUi : BaseUnitUi
{
    public const string AbilityBind = "Ability";

    private HeroAbilityUi? _heroAbilityUi;

    public HeroAbilityUi? Ability => _heroAbilityUi;

    public override void Init(Panel panel)
    {
        base.Init(panel);
        _heroAbilityUi = UiUtils.BindSubpanel<HeroAbilityUi>(panel, AbilityBind);
    }

    public override void SetupWithUnit(EcsWorld world, int unitEntity)
    {
        base.SetupWithUnit(world, unitEntity);
        _heroAbilityUi?.SetupWithHero(world, unitEntity);
    }

    /// <summary>
    /// The ability part goes first, so its listeners are removed before the base destroys the scene
    /// object they write to.
    /// </summary>
    public override void DeInit()
    {
        _heroAbilityUi?.DeInit();
        _heroAbilityUi = null;
        base.DeInit();
    }
}

/// <summary>The world panel over a baffer ("BafferUI"): the lifetime left, as a bar and a duration.</summary>
public class BafferUi : BaseUnitUi
{
    /// <summary>
    /// Not a subpanel of its own: it binds its bar and text straight from the baffer's panel, so it
    /// is created with this object and has no scene object to destroy.
    /// </summary>
    private readonly BafferLifetimeUi _lifetimeUi = new();

    public BafferLifetimeUi Lifetime => _lifetimeUi;

    public override void Init(Panel panel)
    {
        base.Init(panel);
        _lifetimeUi.Init(panel);
    }

    public override void SetupWithUnit(EcsWorld world, int unitEntity)
    {
        base.SetupWithUnit(world, unitEntity);
        _lifetimeUi.SetupWithUnit(world, unitEntity);
    }

    public override void DeInit()
    {
        _lifetimeUi.DeInit();
        base.DeInit();
    }
}

/// <summary>A unit's remaining lifetime: a bar of the share left and the time left as text, empty once it has run out.</summary>
public abstract class UnitLifetimeUi
{
    private readonly Action _onUpdate;
    /// <summary>
    /// True while _onUpdate is registered; a second SetupWithUnit then only swaps the world and
    /// unit, and the callback still runs once per tick.
    /// </summary>
    private bool _listening;

    protected UnitLifetimeUi()
    {
        _onUpdate = OnUpdate;
    }

    public ImageBind? LifetimeProgress { get; private set; }

    public LabelBind? TimeLeftText { get; private set; }

    public int UnitEntity { get; private set; } = -1;

    protected EcsWorld? World { get; private set; }

    public virtual void Init(Panel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        LifetimeProgress = panel.Bind<ImageBind>("TimerProgress");
        TimeLeftText = panel.Bind<LabelBind>("TimerText");
    }

    /// <summary>
    /// Only stores the target and starts listening. The bar and the text are first written when the
    /// timer next fires, not within this call.
    /// </summary>
    public void SetupWithUnit(EcsWorld world, int unitEntity)
    {
        World = world;
        UnitEntity = unitEntity;
        if (!_listening)
        {
            _listening = true;
            GlobalService.Timer.Update.AddListener(_onUpdate);
        }
    }

    public virtual void DeInit()
    {
        if (_listening)
        {
            _listening = false;
            GlobalService.Timer.Update.RemoveListener(_onUpdate);
        }
    }

    /// <summary>
    /// The time left for UnitEntity. TimeSpan.Zero is the value on which OnUpdate empties the bar
    /// and blanks the text, so an implementation returns it when the unit has no lifetime to show.
    /// </summary>
    public abstract TimeSpan GetTimeLeft();

    /// <summary>
    /// The share of the lifetime still left, as a fill amount from 0 to 1. OnUpdate asks for it
    /// only when GetTimeLeft is not zero.
    /// </summary>
    public abstract float GetLifetimePercent();

    public void OnUpdate()
    {
        // With the world or unit gone the widgets keep their last values; this check also
        // guarantees the overrides a non-null World and a living entity.
        if (World == null || !World.IsAlive() || UnitEntity < 0 || !World.IsEntityAlive(UnitEntity))
        {
            return;
        }

        TimeSpan left = GetTimeLeft();
        bool running = left != TimeSpan.Zero;
        if (LifetimeProgress != null)
        {
            LifetimeProgress.FillAmount = running ? GetLifetimePercent() : 0f;
        }

        if (TimeLeftText != null)
        {
            TimeLeftText.Text = running ? Service.Get<TimeService>().SecondsToString(left.TotalSeconds) : string.Empty;
        }
    }
}

/// <summary>The baffer's lifetime: the bar empties as the baffer ages.</summary>
public sealed class BafferLifetimeUi : UnitLifetimeUi
{
    public override TimeSpan GetTimeLeft()
    {
        EcsPool<BafferComponent> baffers = World!.GetPool<BafferComponent>();
        if (!baffers.Has(UnitEntity))
        {
            return TimeSpan.Zero;
        }

        ref BafferComponent baffer = ref baffers.Get(UnitEntity);
        // TimeUntil is the whole lifetime and CurrentTime the age so far: with 30 s and 12 s, 18 s
        // are left.
        return baffer.TimeUntil - baffer.CurrentTime;
    }

    public override float GetLifetimePercent()
    {
        EcsPool<BafferComponent> baffers = World!.GetPool<BafferComponent>();
        if (!baffers.Has(UnitEntity))
        {
            return 0f;
        }

        ref BafferComponent baffer = ref baffers.Get(UnitEntity);
        // The second test keeps the division below from having a zero or negative lifetime as its
        // divisor.
        if (baffer.TimeUntil - baffer.CurrentTime <= TimeSpan.Zero || baffer.TimeUntil <= TimeSpan.Zero)
        {
            return 0f;
        }

        // Dividing two TimeSpans gives a plain ratio: at 12 s of 30 s it is 0.4, so the bar stands
        // at 0.6.
        return 1f - (float)(baffer.CurrentTime / baffer.TimeUntil);
    }
}

/// <summary>
/// The hero's active ability on its panel: hidden until the hero reaches the ability's unlock level and the ability
/// exists, then a reload bar that fills up, the ready animation once reloaded, and the cancel look while the player
/// chooses the ability's target. The mage's bar flashes when its passive effect starts.
/// </summary>
public sealed class HeroAbilityUi : ISubpanelController
{
    public const string AbilityReadyParameter = "AbilityReady";
    public const string HighlightTrigger = "Highlight";

    private static readonly int _abilityReadyBool = Animator.StringToHash(AbilityReadyParameter);
    private static readonly int _highlightTrigger = Animator.StringToHash(HighlightTrigger);

    private readonly Action _onUpdate;
    private readonly Action<MagePassiveAbilityAnimationStartedEvent> _onMagePassive;
    private Panel? _panel;
    private AnimatorBind _animatorRoot = null!;
    private SceneObjectBind _rootObject = null!;
    private AnimatorBind _progressAnimator = null!;
    private ImageBind _abilityProgress = null!;
    private ImageBind _progressHighlight = null!;
    private SceneObjectBind _progressHighlightObj = null!;
    private SceneObjectBind _abilityLockState = null!;
    private ImageBind _abilityIcon = null!;
    private ImageBind _abilityIconLocked = null!;
    private EcsWorld? _world;
    private EcsFilter? _abilities;
    private int _heroEntity = -1;
    /// <summary>
    /// The entity of the shown ability, or -1 while none has been found; OnUpdate keeps searching
    /// as long as it is -1 or dead.
    /// </summary>
    private int _abilityEntity = -1;
    /// <summary>
    /// Filled from the ability's config row by SetupActiveAbility, which must happen before
    /// IsAbilityLocked gives a meaningful answer.
    /// </summary>
    private int _abilityUnlockLevel;
    private string _heroId = string.Empty;
    private string? _activeAbilityId;
    /// <summary>
    /// Set when the config rows are missing and not cleared again; it stops OnUpdate from repeating
    /// the lookup and the error on each tick.
    /// </summary>
    private bool _broken;
    private bool _listening;

    public HeroAbilityUi()
    {
        _onUpdate = OnUpdate;
        _onMagePassive = OnMagePassiveAbilityAnimationStarted;
    }

    public bool IsRootShown => _rootObject.SceneObject.IsAlive() && _rootObject.SceneObject.ActiveSelf;

    public bool IsLockedStateShown => _abilityLockState.SceneObject.IsAlive() && _abilityLockState.SceneObject.ActiveSelf;

    public float Progress => _abilityProgress.FillAmount;

    public int AbilityEntity => _abilityEntity;

    /// <summary>
    /// Some names are bound twice, once as the widget to write to and once as the scene object to
    /// show or hide. The mage event is subscribed here without a flag, unlike the frame timer, so
    /// each Init needs exactly one DeInit.
    /// </summary>
    public void Init(Panel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        _panel = panel;
        _animatorRoot = panel.Bind<AnimatorBind>("AnimatorRoot");
        _rootObject = panel.Bind<SceneObjectBind>("AnimatorRoot");
        _progressAnimator = panel.Bind<AnimatorBind>("ProgressObj");
        _abilityProgress = panel.Bind<ImageBind>("Progress");
        _progressHighlight = panel.Bind<ImageBind>("ProgressHighlight");
        _progressHighlightObj = panel.Bind<SceneObjectBind>("ProgressHighlight");
        _abilityLockState = panel.Bind<SceneObjectBind>("AbilityLockedState");
        _abilityIcon = panel.Bind<ImageBind>("AbilityIcon");
        _abilityIconLocked = panel.Bind<ImageBind>("AbilityLockedState");
        _progressHighlightObj.SceneObject.SetActive(false);
        Service.GlobalEvent.AddListener(_onMagePassive);
    }

    public void SetupWithHero(EcsWorld world, int heroEntity)
    {
        ArgumentNullException.ThrowIfNull(world);
        _world = world;
        _heroEntity = heroEntity;
        _abilities = world.Filter<HeroActiveAbilityComponent>().End();
        EcsPool<IdComponent> ids = world.GetPool<IdComponent>();
        // The order matters from here: the hero id selects the ability id, and SetupActiveAbility
        // needs that id as well as the filter built above.
        _heroId = ids.Has(heroEntity) ? ids.Get(heroEntity).Id ?? string.Empty : string.Empty;
        _activeAbilityId = GetActiveAbilityId();
        SetupActiveAbility();
        if (!_listening)
        {
            _listening = true;
            GlobalService.Timer.Update.AddListener(_onUpdate);
        }
    }

    public void DeInit()
    {
        if (_listening)
        {
            _listening = false;
            GlobalService.Timer.Update.RemoveListener(_onUpdate);
        }

        Service.GlobalEvent.RemoveListener(_onMagePassive);
        // A null panel also makes the mage handler do nothing.
        _panel = null;
    }

    public void OnUpdate()
    {
        if (_broken || _world == null || !_world.IsAlive())
        {
            return;
        }

        // This retry is how the ability appears during play: while it is locked or its entity is
        // absent, each tick runs the setup again. When the entity is found, the bar and animator
        // follow from the next tick.
        if (_abilityEntity < 0 || !_world.IsEntityAlive(_abilityEntity))
        {
            _abilityEntity = -1;
            SetupActiveAbility();
            return;
        }

        if (IsAbilityLocked())
        {
            return;
        }

        EcsPool<CountdownTimerComponent> timers = _world.GetPool<CountdownTimerComponent>();
        // Readiness is the absence of a countdown: an ability that carries a
        // CountdownTimerComponent is still reloading.
        bool ready = !timers.Has(_abilityEntity);
        _animatorRoot.SetBool(_abilityReadyBool, ready);
        if (ready)
        {
            EcsPool<SelectAbilityTargetFromUiComponent> select = _world.GetPool<SelectAbilityTargetFromUiComponent>();
            bool choosing = select.Has(_abilityEntity) && select.Get(_abilityEntity).SelectState == SelectAbilityTargetState.SelectTargetInProgress;
            // Despite its name, this object is the cancel look: it carries the button's cancel
            // icon and is on only while a target is being chosen. A level lock hides the whole
            // root instead.
            _abilityLockState.SceneObject.SetActive(choosing);
            return;
        }

        ref CountdownTimerComponent timer = ref timers.Get(_abilityEntity);
        // The timer counts down while the bar fills up: with 4 s left of 10 s the fill is 1 - 0.4
        // = 0.6. An initial value of zero gives a full bar and avoids dividing by zero.
        float fill = timer.InitialValue > TimeSpan.Zero ? 1f - (float)(timer.CurrentValue.TotalMilliseconds / timer.InitialValue.TotalMilliseconds) : 1f;
        _abilityProgress.FillAmount = fill;
        // The highlight gets the same fill, so the flash covers just the part of the bar already
        // reloaded.
        _progressHighlight.FillAmount = fill;
    }

    /// <summary>Every mage panel flashes its bar when a mage's passive effect starts.</summary>
    private void OnMagePassiveAbilityAnimationStarted(MagePassiveAbilityAnimationStartedEvent e)
    {
        if (_panel != null && _heroId == HeroesIds.MageId)
        {
            _progressAnimator.SetTrigger(_highlightTrigger);
        }
    }

    /// <summary>
    /// Takes the first ability in the hero's configured list that is marked active. Without a
    /// config or an active entry it returns null, which SetupActiveAbility treats as a missing row.
    /// </summary>
    private string? GetActiveAbilityId()
    {
        HeroAbilitiesConfig? abilities = Data.Configs.HeroAbilitiesConfig;
        foreach (string id in Data.Configs.HeroesConfig?.GetHeroAbilities(_heroId) ?? Array.Empty<string>())
        {
            if (abilities?.GetAbilityConfig(id)?.IsActive == true)
            {
                return id;
            }
        }

        return null;
    }

    /// <summary>
    /// Shows the ability once it is unlocked and exists. A hero or ability without its table row or button row hides
    /// the ability for good, with one logged error, instead of failing every frame.
    /// </summary>
    private void SetupActiveAbility()
    {
        HeroAbilitiesConfig.HeroAbilityConfigItem? config = _activeAbilityId != null ? Data.Configs.HeroAbilitiesConfig?.GetAbilityConfig(_activeAbilityId) : null;
        HeroAbilityButtonConfig? button = _activeAbilityId != null ? Data.Configs.HeroesObjectsConfig?.GetAbilityButtonConfig(_activeAbilityId) : null;
        if (config == null || button == null)
        {
            _broken = true;
            _rootObject.SceneObject.SetActive(false);
            ErrorLog.Write("HeroAbilityUi: hero \"" + _heroId + "\" has no active ability with a table row and a button row; its panel shows no ability");
            return;
        }

        // Must be stored before the lock test on the next line, which compares against it.
        _abilityUnlockLevel = config.UnlockLevel;
        if (IsAbilityLocked())
        {
            _rootObject.SceneObject.SetActive(false);
            return;
        }

        _abilityEntity = GetActiveAbilityEntity();
        // An unlocked ability whose entity does not exist yet keeps the root hidden; OnUpdate then
        // tries again.
        _rootObject.SceneObject.SetActive(_abilityEntity >= 0);
        if (_abilityEntity >= 0)
        {
            _abilityIcon.Sprite = button.ButtonIcon;
            _abilityIconLocked.Sprite = button.ButtonCancelIcon;
            _abilityProgress.Color = button.ProgressColor;
        }
    }

    /// <summary>
    /// Asks for the hero's level on each call, so a level-up is noticed on the next tick. Reaching
    /// the unlock level is enough: for unlock level 5, a hero at 4 is locked and one at 5 is not.
    /// </summary>
    private bool IsAbilityLocked()
    {
        int level = Service.Get<HeroService>().HeroLevelupServiceComponent.GetHeroLevel(_heroId);
        return level < _abilityUnlockLevel;
    }

    /// <summary>
    /// Searches the active ability entities for the configured id and returns the first match, or
    /// -1. Only the ability id is compared, not the hero that owns it.
    /// </summary>
    private int GetActiveAbilityEntity()
    {
        EcsPool<IdComponent> ids = _world!.GetPool<IdComponent>();
        foreach (int ability in _abilities!)
        {
            if (ids.Has(ability) && ids.Get(ability).Id == _activeAbilityId)
            {
                return ability;
            }
        }

        return -1;
    }
}
