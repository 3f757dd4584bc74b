using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Tutorial;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Ui.Controllers;

/// <summary>
/// The base of the delivery progress panels over the portal and the tent: every frame the bar shows the timer's
/// share of its interval; every 0.1 s the bar is shown or hidden by <see cref="ShouldShowProgress"/>.
/// </summary>
public abstract class DeliveryProgressUi : IPanelController
{
    /// <summary>The bar's fill image.</summary>
    public const string ProgressBind = "Progress";

    /// <summary>The bar's object, shown or hidden.</summary>
    public const string ProgressObjBind = "ProgressObj";
    public const float VisibilityPeriod = 0.1f;

    private readonly Action _onUpdate;
    private readonly Action _onVisibility;
    private ImageBind? _fill;
    private SceneObject? _progress;
    private bool _listening;

    protected DeliveryProgressUi()
    {
        _onUpdate = RefreshFill;
        _onVisibility = RefreshVisibility;
    }

    public Panel? Panel { get; private set; }

    public EcsWorld? World { get; private set; }

    /// <summary>The portal or tent the panel belongs to; -1 before <see cref="Setup"/>.</summary>
    public int Entity { get; private set; } = -1;

    /// <summary>The share of the interval shown.</summary>
    public float Progress { get; private set; }

    /// <summary>Whether the bar is shown.</summary>
    public bool ProgressShown { get; private set; }

    public void Init(Panel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        Panel = panel;
        _fill = panel.HasObjectToBind(ProgressBind) ? panel.Bind<ImageBind>(ProgressBind) : null;
        _progress = panel.HasObjectToBind(ProgressObjBind) ? panel.Bind<SceneObjectBind>(ProgressObjBind).SceneObject : null;
    }

    public void Setup(EcsWorld world, int entity)
    {
        ArgumentNullException.ThrowIfNull(world);
        World = world;
        Entity = entity;
        RefreshFill();
        RefreshVisibility();
        if (!_listening)
        {
            _listening = true;
            GlobalService.Timer.Update.AddListener(_onUpdate);
            GlobalService.Timer.Interval.AddListener(_onVisibility, VisibilityPeriod);
        }
    }

    public void DeInit()
    {
        if (_listening)
        {
            _listening = false;
            GlobalService.Timer.Update.RemoveListener(_onUpdate);
            GlobalService.Timer.Interval.RemoveListener(_onVisibility);
        }

        if (Panel.IsAlive() && Panel!.SceneObject.IsAlive())
        {
            SceneObject.Destroy(Panel.SceneObject);
        }

        Panel = null;
        World = null;
        Entity = -1;
        _fill = null;
        _progress = null;
    }

    protected bool EntityAlive => World != null && World.IsAlive() && Entity >= 0 && World.IsEntityAlive(Entity);

    /// <summary>The timer and its interval; false when the entity has no timer.</summary>
    protected abstract bool TryGetTimer(out TimeSpan timer, out TimeSpan interval);

    protected abstract bool ShouldShowProgress();

    private void RefreshFill()
    {
        if (StopWhenWorldIsGone())
        {
            return;
        }

        if (!EntityAlive || !TryGetTimer(out TimeSpan timer, out TimeSpan interval))
        {
            return;
        }

        Progress = interval > TimeSpan.Zero ? Math.Clamp((float)(timer / interval), 0f, 1f) : 0f;
        if (_fill != null)
        {
            _fill.FillAmount = Progress;
        }
    }

    /// <summary>Once the battle's world is destroyed the panel stops its per-frame and interval work by itself.</summary>
    private bool StopWhenWorldIsGone()
    {
        if (World == null || World.IsAlive())
        {
            return false;
        }

        if (_listening)
        {
            _listening = false;
            GlobalService.Timer.Update.RemoveListener(_onUpdate);
            GlobalService.Timer.Interval.RemoveListener(_onVisibility);
        }

        return true;
    }

    private void RefreshVisibility()
    {
        if (StopWhenWorldIsGone() || !EntityAlive)
        {
            return;
        }

        ProgressShown = ShouldShowProgress();
        _progress?.SetActive(ProgressShown);
    }
}

/// <summary>
/// The portal's progress panel ("PortalUI"): shown while the portal works (no tutorial holds it, a creation tile is
/// free, and in waiting mode no box stands on the field).
/// </summary>
public class PortalUi : DeliveryProgressUi
{
    protected override bool TryGetTimer(out TimeSpan timer, out TimeSpan interval)
    {
        EcsPool<PortalComponent> portals = World!.GetPool<PortalComponent>();
        bool has = portals.Has(Entity);
        timer = has ? portals.Get(Entity).RewardTimer : TimeSpan.Zero;
        interval = has ? portals.Get(Entity).NextRewardTimeout : TimeSpan.Zero;
        return has;
    }

    protected override bool ShouldShowProgress()
    {
        PortalService portal = Service.Get<PortalService>();
        return !portal.IsDisabledByTutorial && !portal.ShouldWaitForBoxClick() && Service.Get<CreateUnitService>().HasPlaceForUnit();
    }
}

/// <summary>
/// The tent's delivery panel ("StagecoachUI"): shown above level 2 while the warrior count is not at the cap, a
/// creation tile is free and no tutorial holds the portal.
/// </summary>
public class StagecoachUi : DeliveryProgressUi
{
    private EcsFilter? _tutorialBlockers;

    protected override bool TryGetTimer(out TimeSpan timer, out TimeSpan interval)
    {
        EcsPool<StagecoachComponent> stagecoaches = World!.GetPool<StagecoachComponent>();
        bool has = stagecoaches.Has(Entity);
        timer = has ? stagecoaches.Get(Entity).RewardTimer : TimeSpan.Zero;
        interval = has ? stagecoaches.Get(Entity).NextRewardTimeout : TimeSpan.Zero;
        return has;
    }

    protected override bool ShouldShowProgress()
    {
        _tutorialBlockers ??= World!.Filter<TutorialDisablePortalComponent>().End();
        if (Data.Meta.CurrentLevel.Value <= 2 || _tutorialBlockers.Count > 0)
        {
            return false;
        }

        return Service.Get<UnitService>().GetCurrentWarriorCount() != RemoteConfigWrapper.MaxUnits && Service.Get<CreateUnitService>().HasPlaceForUnit();
    }
}
