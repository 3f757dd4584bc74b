using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Ui.Controllers;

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
