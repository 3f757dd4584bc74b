using System.Globalization;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Ui.Controllers;

/// <summary>
/// The level number over a warrior or a bomb ("WarriorUI"): white by default, green and larger while a baffer or a
/// hero's aura raises it, in the ability font while a splash effect is linked, whose remaining life the timer bar shows.
/// The placing system writes the target position and forward; the panel applies them in the late frame.
/// </summary>
/// <remarks>
/// Only the placing moves the panel: a late frame with the target of the last one, under the unmoved parent, and the
/// panel still where that placing put it, would put it there again and leaves it as it is.
/// </remarks>
public class WarriorUI : IPanelController
{
    public const string PanelName = Panels.WarriorUI;
    public const string DefaultTextFormat = "<color=white>{0}</color>";
    public const string PassiveAbilityTextFormat = "<font=\"MainSDF\" material=\"MainSDF 47\"><color=#00FF00>{0}</color></font>";
    public const string ActiveAbilityTextFormat = "<font=\"MainSDF\" material=\"MainSDF 47\">{0}</font>";
    public const float LevelScaleAbility = 1.15f;

    private readonly Action _onUpdate;
    private readonly Action _onLateUpdate;
    private Panel? _panel;
    private EcsWorld? _world;
    private EcsFilter? _splashDamageFilter;
    private int _entity = -1;
    private LabelBind _levelLabel = null!;
    private SceneObjectBind _sleepIcon = null!;
    private ImageBind _splashDamageTimeLeftProgress = null!;
    private SceneObjectBind _levelObj = null!;
    private EcsPool<BaffedEntityComponent>? _baffedPool;
    private EcsPool<LevelComponent>? _levelPool;
    private EcsPool<IncreaseDamageComponent>? _increaseDamagePool;
    private EcsPool<PersistentEntityLinkComponent>? _linkPool;
    private EcsPool<DelayedDestroyComponent>? _delayedDestroyPool;
    private string? _oldLabelFormat;
    private int _oldWarriorLevel;
    private Transform? _transform;
    private Vector3 _targetPosition;
    private Vector3 _targetForward;
    private UprightFacing _facing;
    private bool _listening;

    // What the target was last worked out from: the placing system's version, the panel's and the unit's places and
    // the content's depth; nothing before the first placing.
    private bool _placingKept;
    private int _placingVersion;
    private Vector3 _placingFrom;
    private Vector3 _placingUnit;
    private float _placingDepth;

    // The target the late frame last applied, the parent's version and the local place that gave.
    private bool _applied;
    private Transform? _appliedParent;
    private Vector3 _appliedTarget;
    private int _appliedParentVersion;
    private Vector3 _appliedLocal;

    public WarriorUI()
    {
        _onUpdate = OnUpdate;
        _onLateUpdate = OnLateUpdate;
    }

    public Panel? Panel => _panel;

    public Transform? Transform => _transform;

    public int Entity => _entity;

    public string LabelText => _levelLabel?.Text ?? string.Empty;

    public float TimerFill => _splashDamageTimeLeftProgress?.FillAmount ?? 0f;

    public Vector3 LevelScale => _levelObj?.SceneObject.Transform.LocalScale ?? Vector3.One;

    public Vector3 TargetPosition => _targetPosition;

    public Vector3 TargetForward => _targetForward;

    public void Init(Panel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        _panel = panel;
        _levelLabel = panel.Bind<LabelBind>("LevelText");
        _sleepIcon = panel.Bind<SceneObjectBind>("SleepIcon");
        _splashDamageTimeLeftProgress = panel.Bind<ImageBind>("Timer");
        _levelObj = panel.Bind<SceneObjectBind>("Level");
        _transform = panel.Transform;
        _placingKept = false;
        _applied = false;
        if (!_listening)
        {
            _listening = true;
            GlobalService.Timer.Update.AddListener(_onUpdate);
            GlobalService.Timer.LateUpdate.AddListener(_onLateUpdate);
        }
    }

    public void SetupWithWarrior(EcsWorld world, int entity)
    {
        ArgumentNullException.ThrowIfNull(world);
        _world = world;
        _entity = entity;
        _splashDamageFilter = world.Filter<SplashDamageComponent>().End();
        _baffedPool = world.GetPool<BaffedEntityComponent>();
        _levelPool = world.GetPool<LevelComponent>();
        _increaseDamagePool = world.GetPool<IncreaseDamageComponent>();
        _linkPool = world.GetPool<PersistentEntityLinkComponent>();
        _delayedDestroyPool = world.GetPool<DelayedDestroyComponent>();
        _placingKept = false;
        _applied = false;
        _levelLabel.Text = Level().ToString(CultureInfo.InvariantCulture);
        _sleepIcon.SceneObject.SetActive(false);
    }

    public void SetTargetPosition(Vector3 position) => _targetPosition = position;

    /// <summary>
    /// Whether a placing from the panel's place <paramref name="from"/>, the unit's place and the content's depth under
    /// the placing system's <paramref name="version"/> must work the target out: false when the last one was made from
    /// the same; they are kept for the next.
    /// </summary>
    internal bool KeepPlacing(int version, Vector3 from, Vector3 unit, float depth)
    {
        if (_placingKept && version == _placingVersion && from == _placingFrom && unit == _placingUnit && depth == _placingDepth)
        {
            return false;
        }

        _placingKept = true;
        _placingVersion = version;
        _placingFrom = from;
        _placingUnit = unit;
        _placingDepth = depth;
        return true;
    }

    public void SetTargetForward(Vector3 forward) => _targetForward = forward;

    public void DeInit()
    {
        if (_listening)
        {
            _listening = false;
            GlobalService.Timer.Update.RemoveListener(_onUpdate);
            GlobalService.Timer.LateUpdate.RemoveListener(_onLateUpdate);
        }

        if (_panel.IsAlive() && _panel!.SceneObject.IsAlive())
        {
            SceneObject.Destroy(_panel.SceneObject);
        }

        _panel = null;
        _transform = null;
    }

    public void OnUpdate()
    {
        if (!IsAlive())
        {
            return;
        }

        int splash = GetSplashDamageEntity();
        bool passive = _baffedPool!.Has(_entity) || _increaseDamagePool!.Has(_entity);
        string format = passive ? PassiveAbilityTextFormat : splash >= 0 ? ActiveAbilityTextFormat : DefaultTextFormat;
        int level = Level();
        if (!string.Equals(format, _oldLabelFormat, StringComparison.Ordinal) || level != _oldWarriorLevel)
        {
            _oldLabelFormat = format;
            _oldWarriorLevel = level;
            _levelLabel.Text = string.Format(CultureInfo.InvariantCulture, format, level);
            float scale = passive || splash >= 0 ? LevelScaleAbility : 1f;
            _levelObj.SceneObject.Transform.LocalScale = new Vector3(scale, scale, scale);
        }

        UpdateSplashDamageTimer(splash);
    }

    public void OnLateUpdate()
    {
        if (_transform == null || !_transform.SceneObject.IsAlive())
        {
            return;
        }

        Transform? parent = _transform.Parent;
        if (!_applied || _targetPosition != _appliedTarget || !ReferenceEquals(parent, _appliedParent) || (parent?.Version ?? -1) != _appliedParentVersion
            || _transform.LocalPosition != _appliedLocal)
        {
            _transform.Position = _targetPosition;
            _applied = true;
            _appliedParent = parent;
            _appliedTarget = _targetPosition;
            _appliedParentVersion = parent?.Version ?? -1;
            _appliedLocal = _transform.LocalPosition;
        }

        if (_targetForward.LengthSquared() >= 1e-10f)
        {
            _facing.Face(_transform, _targetForward);
        }
    }

    /// <summary>The first splash-damage effect linked to this warrior, or -1.</summary>
    private int GetSplashDamageEntity()
    {
        if (_splashDamageFilter!.Count == 0)
        {
            return -1;
        }

        EcsPool<PersistentEntityLinkComponent> links = _linkPool!;
        foreach (int effect in _splashDamageFilter)
        {
            if (links.Has(effect) && links.Get(effect).LinkedEntity == _entity)
            {
                return effect;
            }
        }

        return -1;
    }

    private void UpdateSplashDamageTimer(int splash)
    {
        float fill = 0f;
        EcsPool<DelayedDestroyComponent> delayed = _delayedDestroyPool!;
        if (splash >= 0 && delayed.Has(splash))
        {
            ref DelayedDestroyComponent life = ref delayed.Get(splash);
            fill = life.InitialValue > TimeSpan.Zero ? (float)(life.TimeLeft / life.InitialValue) : 0f;
        }

        _splashDamageTimeLeftProgress.FillAmount = fill;
    }

    private int Level() => IsAlive() && _levelPool!.Has(_entity) ? _levelPool.Get(_entity).Level : 0;

    private bool IsAlive() => _world != null && _world.IsAlive() && _entity >= 0 && _world.IsEntityAlive(_entity);
}
