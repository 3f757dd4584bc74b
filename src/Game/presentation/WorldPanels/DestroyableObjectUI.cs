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
            _timeLeftText.Text = LeftToDestroyText(World!, Entity);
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
        int level = LevelOf(world, entity);
        if (level != lastSetLevel && (world.GetPool<GatesComponent>().Has(entity) || !damaged))
        {
            lastSetLevel = level;
            label.Text = level.ToString(CultureInfo.InvariantCulture);
        }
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

    public static string LeftToDestroyText(EcsWorld world, int entity) =>
        Service.AttackService.GetLeftToDestroyTimeString(world, entity);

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

/// <summary>
/// The health panel split in two halves: its images go under the world canvas's shared images parent and its texts
/// under the shared texts parent, so all health bars draw together and all their texts after them. Both halves are
/// placed at the same target.
/// </summary>
public class DestroyableObjectUIWithSeparating : DestroyableObjectUI
{
    public const string PanelName = Panels.DestroyableObjectsUIWithSeparating;
    public const string ImagesGroupBind = "ImagesGroup";
    public const string TextsGroupBind = "TextsGroup";

    private SceneObjectBind _imagesGroupObj = null!;
    private SceneObjectBind _textsGroupObj = null!;
    private DestroyableObjectUIImages _imagesGroup = null!;
    private DestroyableObjectUITexts _textsGroup = null!;
    private Transform? _imagesGroupTransform;
    private Transform? _textsGroupTransform;
    private HalfPlacement _imagesPlaced;
    private HalfPlacement _textsPlaced;

    public DestroyableObjectUIImages Images => _imagesGroup;

    public DestroyableObjectUITexts Texts => _textsGroup;

    public Transform? ImagesTransform => _imagesGroupTransform;

    public Transform? TextsTransform => _textsGroupTransform;

    public override string ActiveLook => _imagesGroup.ActiveLook;

    public override bool IsActive => _imagesGroupObj.SceneObject.IsAlive() && _imagesGroupObj.SceneObject.ActiveSelf;

    public override void Init(Panel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        Panel = panel;
        IsDamagedState = false;
        _imagesGroupObj = panel.Bind<SceneObjectBind>(ImagesGroupBind);
        _imagesGroup = new DestroyableObjectUIImages();
        _imagesGroup.Init(PanelOf(_imagesGroupObj));
        _imagesGroupTransform = _imagesGroupObj.SceneObject.Transform;
        _textsGroupObj = panel.Bind<SceneObjectBind>(TextsGroupBind);
        _textsGroup = new DestroyableObjectUITexts();
        _textsGroup.Init(PanelOf(_textsGroupObj));
        _textsGroupTransform = _textsGroupObj.SceneObject.Transform;
        MoveUnder(_imagesGroupTransform, Data.Battle.Empty.Ui3dOnlyImagesRectTransform);
        MoveUnder(_textsGroupTransform, Data.Battle.Empty.Ui3dOnlyTextsRectTransform);
        Transform = panel.Transform;
        Listen();
    }

    public override void Setup(EcsWorld world, int entity)
    {
        ArgumentNullException.ThrowIfNull(world);
        World = world;
        Entity = entity;
        HealthPool = world.GetPool<HealthComponent>();
        _imagesGroup.Setup(world, entity);
        _textsGroup.Setup(world, entity);
        _imagesGroup.SetupAppearance();
        _textsGroup.SetupAppearance();
        _imagesGroup.UpdateHealthProgress();
        _textsGroup.UpdateHealth();
    }

    public override void OnUpdate()
    {
        if (!IsAlive())
        {
            return;
        }

        _textsGroup.UpdateLevel();
        if (!IsDamagedState && IsDamaged(World!, Entity, out _))
        {
            IsDamagedState = true;
            _imagesGroup.SetupAppearance();
            _textsGroup.SetupAppearance();
        }

        if (IsDamagedState)
        {
            _imagesGroup.UpdateHealthProgress();
            _textsGroup.UpdateHealth();
        }
    }

    public override void OnLateUpdate()
    {
        Place(_imagesGroupTransform, ref _imagesPlaced);
        Place(_textsGroupTransform, ref _textsPlaced);
    }

    public override void SetActive(bool isActive)
    {
        if (_imagesGroupObj.SceneObject.IsAlive())
        {
            _imagesGroupObj.SceneObject.SetActive(isActive);
        }

        if (_textsGroupObj.SceneObject.IsAlive())
        {
            _textsGroupObj.SceneObject.SetActive(isActive);
        }
    }

    public override void DeInit()
    {
        base.DeInit();
        _imagesGroup.DeInit();
        _textsGroup.DeInit();
        _imagesGroupTransform = null;
        _textsGroupTransform = null;
    }

    private void Place(Transform? half, ref HalfPlacement placed)
    {
        if (half == null || !half.SceneObject.IsAlive() || placed.Holds(half, TargetPosition, TargetRotation))
        {
            return;
        }

        half.Position = TargetPosition;
        half.Rotation = TargetRotation;
        placed = new HalfPlacement(half, TargetPosition, TargetRotation);
    }

    /// <summary>
    /// The target a half was last placed at and the local place that gave under its parent: the same target under an
    /// unmoved parent gives the same place again, so it is not worked out anew every frame.
    /// </summary>
    private readonly struct HalfPlacement
    {
        private readonly Vector3 _target;
        private readonly Quaternion _targetRotation;
        private readonly int _parentVersion;
        private readonly Vector3 _local;
        private readonly Quaternion _localRotation;
        private readonly bool _set;

        public HalfPlacement(Transform half, Vector3 target, Quaternion targetRotation)
        {
            _target = target;
            _targetRotation = targetRotation;
            _parentVersion = half.Parent?.Version ?? -1;
            _local = half.LocalPosition;
            _localRotation = half.LocalRotation;
            _set = true;
        }

        public bool Holds(Transform half, Vector3 target, Quaternion targetRotation) =>
            _set && target == _target && targetRotation == _targetRotation && (half.Parent?.Version ?? -1) == _parentVersion &&
            half.LocalPosition == _local && half.LocalRotation == _localRotation;
    }

    private static Panel PanelOf(SceneObjectBind bind) =>
        bind.SceneObject.GetComponent<Panel>() ?? throw new InvalidOperationException("DestroyableObjectUIWithSeparating: the half " + bind.SceneObject.Name + " has no panel");

    /// <summary>Keeps the half's world place while it changes parent; without the shared parent (no field scene) it stays where it is.</summary>
    private static void MoveUnder(Transform half, Transform? parent)
    {
        if (parent != null && parent.SceneObject.IsAlive())
        {
            half.SetParent(parent, true);
        }
    }
}

/// <summary>The images half of a split health panel: the looks and the health bar.</summary>
public sealed class DestroyableObjectUIImages
{
    private Panel? _panel;
    private ImageBind? _healthProgress;
    private DestroyableObjectUI.Looks _looks;
    private EcsWorld? _world;
    private int _entity = -1;
    private bool _isDamagedState;

    public ImageBind? HealthProgress => _healthProgress;

    public string ActiveLook => _looks.ActiveName;

    public void Init(Panel panel)
    {
        _panel = panel;
        _looks = DestroyableObjectUI.Looks.Bind(panel);
    }

    public void Setup(EcsWorld world, int entity)
    {
        _world = world;
        _entity = entity;
    }

    public void SetupAppearance()
    {
        if (_world == null)
        {
            return;
        }

        Panel? look = _looks.Show(_world, _entity, out _isDamagedState);
        _healthProgress = DestroyableObjectUI.Optional<ImageBind>(look, DestroyableObjectUI.HealthProgressBind);
    }

    public void UpdateHealthProgress()
    {
        if (_healthProgress != null && _world != null)
        {
            _healthProgress.FillAmount = DestroyableObjectUI.IsDamaged(_world, _entity, out float fill) ? fill : 0f;
        }
    }

    public void DeInit()
    {
        if (_panel.IsAlive() && _panel!.SceneObject.IsAlive())
        {
            SceneObject.Destroy(_panel.SceneObject);
        }

        _panel = null;
    }
}

/// <summary>The texts half of a split health panel: the level and the time to destroy.</summary>
public sealed class DestroyableObjectUITexts
{
    private Panel? _panel;
    private LabelBind? _levelLabel;
    private LabelBind? _timeLeftText;
    private DestroyableObjectUI.Looks _looks;
    private int _entity = -1;
    private bool _isDamagedState;
    private int _lastSetLevel = -1;

    public EcsWorld? World { get; private set; }

    public LabelBind? LevelLabel => _levelLabel;

    public LabelBind? TimeLeftText => _timeLeftText;

    public void Init(Panel panel)
    {
        _panel = panel;
        _looks = DestroyableObjectUI.Looks.Bind(panel);
    }

    public void Setup(EcsWorld world, int entity)
    {
        World = world;
        _entity = entity;
    }

    public void SetupAppearance()
    {
        if (World == null)
        {
            return;
        }

        Panel? look = _looks.Show(World, _entity, out _isDamagedState);
        _levelLabel = DestroyableObjectUI.Optional<LabelBind>(look, DestroyableObjectUI.LevelLabelBind);
        _timeLeftText = DestroyableObjectUI.Optional<LabelBind>(look, DestroyableObjectUI.TimeLeftTextBind);
        if (_levelLabel != null)
        {
            _lastSetLevel = DestroyableObjectUI.LevelOf(World, _entity);
            _levelLabel.Text = _lastSetLevel.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void UpdateLevel()
    {
        if (_levelLabel == null || World == null)
        {
            return;
        }

        DestroyableObjectUI.FollowLevel(World, _entity, _isDamagedState, _levelLabel, ref _lastSetLevel);
    }

    public void UpdateHealth()
    {
        if (_timeLeftText != null && World != null)
        {
            _timeLeftText.Text = DestroyableObjectUI.LeftToDestroyText(World, _entity);
        }
    }

    public void DeInit()
    {
        if (_panel.IsAlive() && _panel!.SceneObject.IsAlive())
        {
            SceneObject.Destroy(_panel.SceneObject);
        }

        _panel = null;
    }
}
