using System.Globalization;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Ui.Controllers;

/// <summary>
/// The health panel of a plant-boss gate ("DestroyableUIPlantBoss"). Its counter shows the boss's level and steps it
/// down with the "Scale" animation each time a plant falls; the boss's real level drops at once, so while a step is
/// pending the panel stands still and shows the old level until the animation's marker.
/// </summary>
public class DestroyableObjectUIPlantBoss : DestroyableObjectUI
{
    public const string PanelName = Panels.DestroyableUIPlantBoss;
    public const string ScaleTrigger = "Scale";

    private readonly Action _onScaleTrigger;
    private readonly List<int> _awaitingLevelChanges = new();
    private AnimatorBind _gatesCounterAnimator = null!;
    private AnimationMarkerBind _scaleBind = null!;
    private int _initialLevel;
    private bool _animationInProgress;

    public DestroyableObjectUIPlantBoss()
    {
        _onScaleTrigger = OnScaleTrigger;
    }

    /// <summary>The level the counter shows.</summary>
    public int ShownLevel => _initialLevel;

    public int PendingSteps => _awaitingLevelChanges.Count;

    public bool IsAnimationInProgress => _animationInProgress;

    public override void Init(Panel panel)
    {
        base.Init(panel);
        _gatesCounterAnimator = panel.Bind<AnimatorBind>(GatesBind);
        _scaleBind = panel.Bind<AnimationMarkerBind>(GatesBind);
        _scaleBind.Triggered += _onScaleTrigger;
    }

    public override void Setup(EcsWorld world, int entity)
    {
        ArgumentNullException.ThrowIfNull(world);
        _initialLevel = LevelOf(world, entity);
        base.Setup(world, entity);
    }

    public override void OnUpdate()
    {
        if (IsAlive() && LevelOf(World!, Entity) >= _initialLevel)
        {
            base.OnUpdate();
        }
    }

    /// <summary>
    /// Queues one countdown step of <paramref name="levelsToDecrease"/> once the boss's level has dropped below the
    /// shown one; a step still animating is completed first. False when the level has not dropped.
    /// </summary>
    public bool TryChangeLevel(int levelsToDecrease)
    {
        if (_animationInProgress)
        {
            OnScaleTrigger();
        }

        if (!IsAlive() || LevelOf(World!, Entity) >= _initialLevel)
        {
            return false;
        }

        _awaitingLevelChanges.Add(levelsToDecrease);
        _gatesCounterAnimator.SetTrigger(ScaleTrigger);
        _animationInProgress = true;
        return true;
    }

    /// <summary>The animation reached its marker: the oldest waiting step is shown.</summary>
    public void OnScaleTrigger()
    {
        if (_awaitingLevelChanges.Count == 0)
        {
            return;
        }

        int d = _awaitingLevelChanges[0];
        UpdateCounterStateWithLevel(_initialLevel - d);
        _initialLevel -= d;
        _awaitingLevelChanges.RemoveAt(0);
        _animationInProgress = false;
    }

    public override void DeInit()
    {
        if (_scaleBind != null)
        {
            _scaleBind.Triggered -= _onScaleTrigger;
        }

        base.DeInit();
    }

    private void UpdateCounterStateWithLevel(int level)
    {
        if (LevelLabel != null)
        {
            LevelLabel.Text = level.ToString(CultureInfo.InvariantCulture);
        }

        if (HealthProgress != null && IsAlive())
        {
            HealthProgress.FillAmount = IsDamaged(World!, Entity, out float fill) ? fill : 0f;
        }
    }
}
