using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Tools.Services;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Ui.Controllers;

/// <summary>
/// The health panel over a destroyable field entity (enemy, sector, gate, cage, tower): one of five looks chosen by
/// the entity's kind and whether it is damaged, a health bar, the level and the time its attackers still need. The
/// move system writes <see cref="TargetPosition"/> and <see cref="TargetRotation"/>; the panel applies them in the
/// late frame, after the camera has moved.
/// </summary>
public class DestroyableObjectUI : IPanelController
{
    public const string EnemyNonDamagedBind = "EnemyNonDamaged";
    public const string EnemyDamagedBind = "EnemyDamaged";
    public const string BuildingNonDamagedBind = "BuildingNonDamaged";
    public const string BuildingDamagedBind = "BuildingDamaged";
    public const string GatesBind = "Gates";
    public const string HealthProgressBind = "HealthProgress";
    public const string LevelLabelBind = "LevelLabel";
    public const string TimeLeftTextBind = "TimeLeftText";

    protected readonly Action UpdateListener;
    protected readonly Action LateUpdateListener;

    public ImageBind? HealthProgress;
    public LabelBind? LevelLabel;
    public Vector3 TargetPosition;
    public Quaternion TargetRotation = Quaternion.Identity;
    public int Entity = -1;
    public bool IsDamagedState;
    public Transform? Transform;

    protected EcsWorld? World;
    protected EcsPool<HealthComponent>? HealthPool;
    private Panel? _panel;
    private LabelBind? _timeLeftText;
    private Looks _looks;
    private int _lastSetLevel = -1;
    private TimeSpan _shownLeft = NothingShown;
    private bool _listening;
    private bool _tilted;
    private Vector3 _tiltCamera;
    private float _tiltY;
    private float _tiltZ;
    private Quaternion _tilt;

    public DestroyableObjectUI()
    {
        UpdateListener = OnUpdate;
        LateUpdateListener = OnLateUpdate;
    }

    public Panel? Panel
    {
        get => _panel;
        set => _panel = value;
    }

    /// <summary>The look shown now (its scene object's name); empty before <see cref="Setup"/>.</summary>
    public virtual string ActiveLook => _looks.ActiveName;

    public virtual void Init(Panel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        _panel = panel;
        _looks = Looks.Bind(panel);
        Transform = panel.Transform;
        Listen();
    }

    public virtual void Setup(EcsWorld world, int entity)
    {
        ArgumentNullException.ThrowIfNull(world);
        World = world;
        Entity = entity;
        HealthPool = world.GetPool<HealthComponent>();
        SetupAppearance();
    }

    public virtual void DeInit()
    {
        StopListening();
        if (_panel.IsAlive() && _panel!.SceneObject.IsAlive())
        {
            SceneObject.Destroy(_panel.SceneObject);
        }

        _panel = null;
        Transform = null;
    }

    public virtual void OnUpdate()
    {
        if (_panel == null || !_panel.SceneObject.IsAlive() || !_panel.SceneObject.ActiveInHierarchy || !IsAlive())
        {
            return;
        }

        UpdateLevel();
        bool damaged = IsDamaged(World!, Entity, out float fill);
        if (damaged && !IsDamagedState)
        {
            SetupAppearance();
        }

        if (!IsDamagedState)
        {
            return;
        }

        if (HealthProgress != null)
        {
            HealthProgress.FillAmount = damaged ? fill : 0f;
        }

        if (_timeLeftText != null)
        {
            FollowLeftToDestroy(World!, Entity, _timeLeftText, ref _shownLeft);
        }
    }

    public virtual void OnLateUpdate()
    {
        if (Transform == null || !Transform.SceneObject.IsAlive())
        {
            return;
        }

        Transform.Position = TargetPosition;
        Transform.Rotation = TargetRotation;
    }

    public virtual void SetActive(bool isActive)
    {
        if (_panel.IsAlive() && _panel!.SceneObject.IsAlive())
        {
            _panel.SceneObject.SetActive(isActive);
        }
    }

    /// <summary>True while the panel is shown (the visibility rule may hide it).</summary>
    public virtual bool IsActive => _panel.IsAlive() && _panel!.SceneObject.ActiveSelf;

    public void SetupAppearance()
    {
        if (!IsAlive())
        {
            return;
        }

        Panel? look = _looks.Show(World!, Entity, out IsDamagedState);
        HealthProgress = Optional<ImageBind>(look, HealthProgressBind);
        LevelLabel = Optional<LabelBind>(look, LevelLabelBind);
        _timeLeftText = Optional<LabelBind>(look, TimeLeftTextBind);
        _shownLeft = NothingShown;
        if (LevelLabel != null)
        {
            _lastSetLevel = LevelOf(World!, Entity);
            LevelLabel.Text = _lastSetLevel.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The level follows the entity only on a gate or while undamaged: a damaged look keeps the level the damage began at.</summary>
    public void UpdateLevel()
    {
        if (LevelLabel == null || !IsAlive())
        {
            return;
        }

        FollowLevel(World!, Entity, IsDamagedState, LevelLabel, ref _lastSetLevel);
    }

    /// <summary>Writes the entity's level into <paramref name="label"/> when it changed, on a gate or while the look is undamaged.</summary>
    internal static void FollowLevel(EcsWorld world, int entity, bool damaged, LabelBind label, ref int lastSetLevel)
    {
        if (LevelToWrite(world, entity, damaged, lastSetLevel, out int level))
        {
            lastSetLevel = level;
            label.Text = level.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Whether the level rule writes the entity's <paramref name="level"/> over <paramref name="lastSetLevel"/>: it changed, on a gate or while undamaged.</summary>
    internal static bool LevelToWrite(EcsWorld world, int entity, bool damaged, int lastSetLevel, out int level)
    {
        level = LevelOf(world, entity);
        return level != lastSetLevel && (world.GetPool<GatesComponent>().Has(entity) || !damaged);
    }

    public void SetTargetPosition(Vector3 position) => TargetPosition = position;

    /// <summary>Whether <see cref="TargetRotation"/> is the tilt toward the camera container at <paramref name="camera"/> from height <paramref name="y"/> and depth <paramref name="z"/>.</summary>
    internal bool TiltFrom(Vector3 camera, float y, float z) =>
        _tilted && camera == _tiltCamera && y == _tiltY && z == _tiltZ && TargetRotation == _tilt;

    /// <summary>Sets the tilt worked out for the camera container, height and depth.</summary>
    internal void SetTilt(Vector3 camera, float y, float z, Quaternion tilt)
    {
        TargetRotation = tilt;
        _tilt = tilt;
        _tilted = true;
        _tiltCamera = camera;
        _tiltY = y;
        _tiltZ = z;
    }

    public void SetTargetRotation(Quaternion rotation) => TargetRotation = rotation;

    protected bool IsAlive() => World != null && World.IsAlive() && Entity >= 0 && World.IsEntityAlive(Entity);

    protected void Listen()
    {
        if (!_listening)
        {
            _listening = true;
            GlobalService.Timer.Update.AddListener(UpdateListener);
            GlobalService.Timer.LateUpdate.AddListener(LateUpdateListener);
        }
    }

    protected void StopListening()
    {
        if (_listening)
        {
            _listening = false;
            GlobalService.Timer.Update.RemoveListener(UpdateListener);
            GlobalService.Timer.LateUpdate.RemoveListener(LateUpdateListener);
        }
    }

    /// <summary>Damaged means current health below the maximum; the fill is their ratio then, 0 otherwise.</summary>
    public static bool IsDamaged(EcsWorld world, int entity, out float fill)
    {
        fill = 0f;
        EcsPool<HealthComponent> health = world.GetPool<HealthComponent>();
        if (!health.Has(entity))
        {
            return false;
        }

        ref HealthComponent h = ref health.Get(entity);
        if (!(h.CurrentHealth.Value < h.MaxHealth.Value))
        {
            return false;
        }

        fill = h.MaxHealth.Value > 0d ? (float)(h.CurrentHealth.Value / h.MaxHealth.Value) : 0f;
        return true;
    }

    public static int LevelOf(EcsWorld world, int entity)
    {
        EcsPool<LevelComponent> levels = world.GetPool<LevelComponent>();
        return levels.Has(entity) ? levels.Get(entity).Level : 0;
    }

    /// <summary>
    /// Writes the entity's time to destroy into <paramref name="label"/> when the estimate differs from
    /// <paramref name="shown"/>, the one its text was made from (<see cref="NothingShown"/> before the first). Between
    /// hits the estimate stays the same, and a damaged panel would otherwise make the same text anew every frame.
    /// </summary>
    internal static void FollowLeftToDestroy(EcsWorld world, int entity, LabelBind label, ref TimeSpan shown)
    {
        TimeSpan left = Service.AttackService.GetLeftToDestroyTimeOfFrame(world, entity);
        if (left != shown)
        {
            shown = left;
            Span<char> text = stackalloc char[64];
            if (AttackService.TryWriteLeftToDestroyTime(left, text, out int written))
            {
                // Each hit changes the seconds shown: characters, so a fight makes no string a hit.
                label.SetText(text[..written]);
            }
            else
            {
                label.Text = AttackService.LeftToDestroyTimeText(left);
            }
        }
    }

    /// <summary>The estimate a time-left label was made from before it shows any: the estimate is never negative.</summary>
    internal static readonly TimeSpan NothingShown = TimeSpan.MinValue;

    public static T? Optional<T>(Panel? look, string bind)
        where T : class, IBind, new() =>
        look != null && look.HasObjectToBind(bind) ? look.Bind<T>(bind) : null;

    /// <summary>The five looks of a health panel (or of one of its halves) and the rule that picks one.</summary>
    public struct Looks
    {
        public SceneObjectBind EnemyNotDamaged;
        public SceneObjectBind EnemyDamaged;
        public SceneObjectBind BuildingNotDamaged;
        public SceneObjectBind BuildingDamaged;
        public SceneObjectBind Gates;
        public string ActiveName;

        public static Looks Bind(Panel panel) => new()
        {
            EnemyNotDamaged = panel.Bind<SceneObjectBind>(EnemyNonDamagedBind),
            EnemyDamaged = panel.Bind<SceneObjectBind>(EnemyDamagedBind),
            BuildingNotDamaged = panel.Bind<SceneObjectBind>(BuildingNonDamagedBind),
            BuildingDamaged = panel.Bind<SceneObjectBind>(BuildingDamagedBind),
            Gates = panel.Bind<SceneObjectBind>(GatesBind),
            ActiveName = string.Empty,
        };

        /// <summary>
        /// Hides all looks and shows the one for the entity: a building's by damage, a gate's always (a gate counts
        /// as damaged), else an enemy's by damage. Gives the shown look's panel.
        /// </summary>
        public Panel? Show(EcsWorld world, int entity, out bool isDamagedState)
        {
            EnemyNotDamaged.SceneObject.SetActive(false);
            EnemyDamaged.SceneObject.SetActive(false);
            BuildingNotDamaged.SceneObject.SetActive(false);
            BuildingDamaged.SceneObject.SetActive(false);
            Gates.SceneObject.SetActive(false);
            isDamagedState = IsDamaged(world, entity, out _);
            SceneObjectBind shown;
            if (world.GetPool<BuildingComponent>().Has(entity))
            {
                shown = isDamagedState ? BuildingDamaged : BuildingNotDamaged;
            }
            else if (world.GetPool<GatesComponent>().Has(entity))
            {
                shown = Gates;
                isDamagedState = true;
            }
            else
            {
                shown = isDamagedState ? EnemyDamaged : EnemyNotDamaged;
            }

            shown.SceneObject.SetActive(true);
            ActiveName = shown.SceneObject.Name;
            return shown.SceneObject.GetComponent<Panel>();
        }
    }
}
