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
    private string? _oldLabelFormat;
    private int _oldWarriorLevel;
    private Transform? _transform;
    private Vector3 _targetPosition;
    private Vector3 _targetForward;
    private UprightFacing _facing;
    private bool _listening;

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

    public void Init(Panel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        _panel = panel;
        _levelLabel = panel.Bind<LabelBind>("LevelText");
        _sleepIcon = panel.Bind<SceneObjectBind>("SleepIcon");
        _splashDamageTimeLeftProgress = panel.Bind<ImageBind>("Timer");
        _levelObj = panel.Bind<SceneObjectBind>("Level");
        _transform = panel.Transform;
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
        _levelLabel.Text = Level().ToString(CultureInfo.InvariantCulture);
        _sleepIcon.SceneObject.SetActive(false);
    }

    public void SetTargetPosition(Vector3 position) => _targetPosition = position;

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
        bool passive = _baffedPool!.Has(_entity) || _world!.GetPool<IncreaseDamageComponent>().Has(_entity);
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

        _transform.Position = _targetPosition;
        if (_targetForward.LengthSquared() >= 1e-10f)
        {
            _facing.Face(_transform, _targetForward);
        }
    }

    /// <summary>The first splash-damage effect linked to this warrior, or -1.</summary>
    private int GetSplashDamageEntity()
    {
        EcsPool<PersistentEntityLinkComponent> links = _world!.GetPool<PersistentEntityLinkComponent>();
        foreach (int effect in _splashDamageFilter!)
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
        EcsPool<DelayedDestroyComponent> delayed = _world!.GetPool<DelayedDestroyComponent>();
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
