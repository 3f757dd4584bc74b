using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Ui.Controllers;

/// <summary>
/// The health panel split in two halves: its images go under the world canvas's shared images parent and its texts
/// under the shared texts parent, so all health bars draw together and all their texts after them. Both halves are
/// placed at the same target.
/// </summary>
/// <remarks>
/// A panel reads its entity's health and level again only when their change stamp moved or the entity's id went to
/// another entity (every writer of health or level notes its entity in <see cref="Battle.HealthAndLevelChanges"/>); a
/// damaged one follows its time to destroy every frame all the same, as that depends on the attacks too (from the
/// damage rates its attack service works out once a frame, <see cref="AttackService.GetLeftToDestroyTimeOfFrame"/>). The halves
/// are placed again only when the target or their parent moved. With <see cref="KeptResultsCheck"/>
/// on, a frame that skips a panel's read compares what it shows with a fresh read and logs an error where they differ.
/// </remarks>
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
    private EntityChangeStamps? _changes;

    // The change stamp and generation of the entity when the panel last read it; no generation before the first read.
    private int _readStamp;
    private int _readGen;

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

        // The first update reads the entity in full: it may have been set up damaged.
        _changes = Data.Battle.HealthAndLevelChanges;
        _changes.Follow(entity);
        _readGen = 0;
    }

    public override void OnUpdate()
    {
        bool unchanged = Unchanged();
        if (!IsDamagedState && unchanged)
        {
            CheckStale();
            return;
        }

        if (!IsAlive())
        {
            return;
        }

        // A damaged look whose health and level stand as they were read follows only the time left, which the attacks move.
        if (IsDamagedState && unchanged)
        {
            _textsGroup.UpdateHealth();

            // The time left by its estimate: reading its label's text would make a string of the characters it was given.
            CheckStale(timeLeftText: false);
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

        _readStamp = _changes!.Of(Entity);
        _readGen = World!.GetEntityGen(Entity);
    }

    public override void OnLateUpdate()
    {
        if (_imagesPlaced.Unmoved(TargetPosition, TargetRotation) && _textsPlaced.Unmoved(TargetPosition, TargetRotation))
        {
            if (KeptResultsCheck.Enabled)
            {
                CheckPlaced(_imagesGroupTransform, _imagesPlaced);
                CheckPlaced(_textsGroupTransform, _textsPlaced);
            }

            return;
        }

        Place(_imagesGroupTransform, ref _imagesPlaced);
        Place(_textsGroupTransform, ref _textsPlaced);
    }

    /// <summary>
    /// What the panel shows that a fresh read of its entity would change: the undamaged look of a damaged entity, a
    /// level the level rule would write anew, a health bar off the health; null when it shows what a read would give
    /// (or its entity is gone). Without <paramref name="timeLeftText"/> the time left is compared by the estimate its text
    /// was written from, not by its text.
    /// </summary>
    internal string? StaleValue(bool timeLeftText = true)
    {
        if (!IsAlive())
        {
            return null;
        }

        bool damaged = IsDamaged(World!, Entity, out float fill);
        if (damaged && !IsDamagedState)
        {
            return "the undamaged look of a damaged entity";
        }

        if (_textsGroup.ShowsStaleLevel(out int shown, out int level))
        {
            return "level " + shown.ToString(CultureInfo.InvariantCulture) + " for an entity at level " + level.ToString(CultureInfo.InvariantCulture);
        }

        float bar = float.IsNaN(fill) ? 0f : Math.Clamp(damaged ? fill : 0f, 0f, 1f);
        if (IsDamagedState && _imagesGroup.HealthProgress is { } progress && progress.FillAmount != bar)
        {
            return "a health bar at " + progress.FillAmount.ToString(CultureInfo.InvariantCulture) + " for health at " + bar.ToString(CultureInfo.InvariantCulture);
        }

        if (timeLeftText && IsDamagedState && _textsGroup.ShowsStaleTimeLeft(out string shownLeft, out string left))
        {
            return "a time left of \"" + shownLeft + "\" for an estimate of \"" + left + "\"";
        }

        if (!timeLeftText && IsDamagedState && _textsGroup.ShowsStaleEstimate(out TimeSpan shownEstimate, out TimeSpan estimate))
        {
            return "a time left written from an estimate of " + shownEstimate.Ticks.ToString(CultureInfo.InvariantCulture) + " ticks for one of "
                + estimate.Ticks.ToString(CultureInfo.InvariantCulture);
        }

        return null;
    }

    private void CheckStale(bool timeLeftText = true)
    {
        if (KeptResultsCheck.Enabled && StaleValue(timeLeftText) is string stale)
        {
            ErrorLog.Write("DestroyableObjectUIWithSeparating: the panel of entity " + Entity + " shows " + stale + ", written without a change note");
        }
    }

    // The entity is the one last read (the same generation) and nothing wrote its health or level since.
    private bool Unchanged() =>
        World is { } world && world.IsAlive() && _changes!.Of(Entity) == _readStamp && world.GetEntityGen(Entity) == _readGen;

    private void CheckPlaced(Transform? half, in HalfPlacement placed)
    {
        if (half != null && half.SceneObject.IsAlive() && !placed.Holds(half, TargetPosition, TargetRotation))
        {
            ErrorLog.Write("DestroyableObjectUIWithSeparating: the half " + half.SceneObject.Name + " of entity " + Entity + "'s panel moved without being placed");
        }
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
    /// The target a half was last placed at, its parent then and the local place that gave under it: the same target
    /// under the unmoved parent gives the same place again, so it is not worked out anew every frame. Nothing but the
    /// placing moves a half.
    /// </summary>
    private readonly struct HalfPlacement
    {
        private readonly Vector3 _target;
        private readonly Quaternion _targetRotation;
        private readonly Transform? _parent;
        private readonly int _parentVersion;
        private readonly Vector3 _local;
        private readonly Quaternion _localRotation;
        private readonly bool _set;

        public HalfPlacement(Transform half, Vector3 target, Quaternion targetRotation)
        {
            _target = target;
            _targetRotation = targetRotation;
            _parent = half.Parent;
            _parentVersion = _parent?.Version ?? -1;
            _local = half.LocalPosition;
            _localRotation = half.LocalRotation;
            _set = true;
        }

        /// <summary>The same target under the same, unmoved parent; the half itself is not read.</summary>
        public bool Unmoved(Vector3 target, Quaternion targetRotation) =>
            _set && target == _target && targetRotation == _targetRotation && (_parent?.Version ?? -1) == _parentVersion;

        /// <summary>Unmoved, and the half still under that parent at the local place the placing gave it.</summary>
        public bool Holds(Transform half, Vector3 target, Quaternion targetRotation) =>
            Unmoved(target, targetRotation) && ReferenceEquals(half.Parent, _parent) && half.LocalPosition == _local && half.LocalRotation == _localRotation;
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
