using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Audio;
using Client.Scripts.Tools.ObjectPool;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;
using Halvorn.Engine.UI;

namespace Client.Scripts.Ui.Controllers;

/// <summary>
/// The turning wheel of the fortune-wheel screen and the presentation of its prize. A spin picks one of the two spin
/// clips of "WheelContainer"; the clips' events drive the rest: "MaxSpin" turns "WheelParent" to the prize's cell
/// while the wheel is a blur, "Finished" puts the prize cell over the stopped one and starts the presentation clip,
/// "RewardCentered" asks for the grant and sends the prize's icons to the counters. While the wheel turns, each cell
/// passing the pointer ticks.
/// </summary>
public sealed class FortuneWheelAnimations
{
    public const string SpinTrigger = "Spin";
    public const string SpinIndexParameter = "SpinIndex";
    public const string IsShowParameter = "IsShow";
    public const string MaxSpinEvent = "MaxSpin";
    public const string FinishedEvent = "Finished";
    public const string RewardCenteredEvent = "RewardCentered";

    /// <summary>The seconds the time-skip result text takes to fade: alpha falls twice as fast as the 0.7 s tween.</summary>
    public const float TimeSkipFadeDuration = 0.7f;

    private const int _sectionsCount = FortuneWheelConfig.SlotCount;
    private const float _sectionAngle = 360f / _sectionsCount;
    private const int _spinAnimationsCount = 2;

    private readonly int _spinHash = Animator.StringToHash(SpinTrigger);
    private readonly int _spinIndexHash = Animator.StringToHash(SpinIndexParameter);
    private readonly int _isShowHash = Animator.StringToHash(IsShowParameter);
    private readonly Action _update;
    private readonly Action<string> _onAnimationEvent;
    private readonly Action _finishRewardDisplay;

    private Panel _panel = null!;
    private AnimatorBind _animator = null!;
    private AnimationMarkerBind _marker = null!;
    private Transform _wheel = null!;
    private Transform _wheelParent = null!;
    private Transform _center = null!;
    private SceneObject _rewardObject = null!;
    private PrizeAppearance _reward = null!;
    private LocalisedLabelBind _priceDescription = null!;
    private LabelBind _rewardText = null!;
    private SceneObject _rewardTextObject = null!;
    private CanvasGroupBind _timeSkipperContainer = null!;
    private IReadOnlyList<SceneObject?> _cells = Array.Empty<SceneObject?>();
    private ResourcesTopPanel? _resourcesTopPanel;
    private bool _animationIsRunning;
    private bool _wheelIsRotating;
    private FortuneWheelSlot? _currentSlot;
    private int _currentIndex;
    private int _lastWheelSection;
    private FortuneWheelSlot? _lastRewardSlot;
    private Tween? _restoreWheelTweener;
    private Tween? _finishRewardDisplayTimeTweener;
    private bool _listening;

    public FortuneWheelAnimations()
    {
        _update = Update;
        _onAnimationEvent = OnAnimationEvent;
        _finishRewardDisplay = FinishRewardDisplay;
    }

    /// <summary>The prize is drawn and to be granted.</summary>
    public event Action? ShouldGiveReward;

    /// <summary>The wheel stopped or the presentation ended: the screen's buttons change.</summary>
    public event Action? ShouldUpdateState;

    /// <summary>A spin or the presentation of its prize is under way.</summary>
    public bool AnimationIsRunning => _animationIsRunning;

    /// <summary>The wheel turns.</summary>
    public bool WheelIsRotating => _wheelIsRotating;

    /// <summary>The index of the slot spun to last.</summary>
    public int CurrentIndex => _currentIndex;

    /// <summary>The prize cell shown over the wheel.</summary>
    public PrizeAppearance Reward => _reward;

    /// <summary>The prize cells of the wheel in slot order.</summary>
    public IReadOnlyList<SceneObject?> Cells => _cells;

    /// <summary>The turning inner wheel.</summary>
    public Transform Wheel => _wheel;

    public Transform Center => _center;

    public string RewardText => _rewardText.Text;

    public float TimeSkipperAlpha => _timeSkipperContainer.Alpha;

    public void Init(Panel panel)
    {
        _panel = panel ?? throw new ArgumentNullException(nameof(panel));
        _animator = panel.Bind<AnimatorBind>("WheelContainer");
        _animator.KeepAnimatorControllerStateOnDisable = true;
        _marker = panel.Bind<AnimationMarkerBind>("WheelContainer");
        _wheel = panel.Bind<SceneObjectBind>("Wheel").SceneObject.Transform;
        _cells = CellsOf(_wheel);
        _wheelParent = panel.Bind<SceneObjectBind>("WheelParent").SceneObject.Transform;
        _center = panel.Bind<SceneObjectBind>("Center").SceneObject.Transform;
        _rewardObject = panel.Bind<SceneObjectBind>("Reward").SceneObject;
        _reward = new PrizeAppearance();
        _reward.Init(UiUtils.PanelOf(panel.Bind<SceneObjectBind>("Reward")));
        _priceDescription = panel.Bind<LocalisedLabelBind>("PriceDescriptionText");
        _rewardText = panel.Bind<LabelBind>("RewardText");
        _rewardTextObject = panel.Bind<SceneObjectBind>("RewardText").SceneObject;
        _timeSkipperContainer = panel.Bind<CanvasGroupBind>("TimeSkipperContainer");
        _timeSkipperContainer.Alpha = 0f;
        _rewardObject.Transform.LocalScale = Vector3.Zero;
        _marker.TriggeredWithId += _onAnimationEvent;
        if (GlobalService.IsCreated)
        {
            GlobalService.Timer.Update.AddListener(_update);
            _listening = true;
        }
    }

    public void Setup(ResourcesTopPanel? resourcesTopPanel) => _resourcesTopPanel = resourcesTopPanel;

    // The wheel's children with a panel of their own, in order: cell i shows slot i.
    private static SceneObject?[] CellsOf(Transform wheel)
    {
        var cells = new List<SceneObject?>(_sectionsCount);
        for (int i = 0; i < wheel.ChildCount; i++)
        {
            SceneObject child = wheel.GetChild(i).SceneObject;
            if (child.GetComponent<Panel>() != null)
            {
                cells.Add(child);
            }
        }

        if (cells.Count != _sectionsCount)
        {
            ErrorLog.Write("FortuneWheelAnimations: the wheel has " + cells.Count + " prize cells, not " + _sectionsCount);
        }

        return cells.ToArray();
    }

    /// <summary>Stops listening and kills the running tweens; the screen grants what is still pending itself.</summary>
    public void DeInit()
    {
        _marker.TriggeredWithId -= _onAnimationEvent;
        if (_listening && GlobalService.IsCreated)
        {
            GlobalService.Timer.Update.RemoveListener(_update);
        }

        _listening = false;
        _restoreWheelTweener?.Kill();
        _restoreWheelTweener = null;
        _finishRewardDisplayTimeTweener?.Kill();
        _finishRewardDisplayTimeTweener = null;
        _reward.DeInit();
    }

    /// <summary>Starts one of the spin clips towards <paramref name="slot"/>'s cell.</summary>
    public void SpinToSlot(FortuneWheelSlot slot)
    {
        ArgumentNullException.ThrowIfNull(slot);
        _currentSlot = slot;
        _currentIndex = Service.Get<FortuneWheelService>().GetIndexBySlot(slot);
        _animationIsRunning = true;
        _wheelIsRotating = true;
        _lastWheelSection = GetSectionFromAngle(WheelAngle());
        int clip = Runtime.Current?.Random.Range(0, _spinAnimationsCount) ?? Random.Shared.Next(_spinAnimationsCount);
        _animator.SetInteger(_spinIndexHash, clip);
        _animator.SetTrigger(_spinHash);
    }

    /// <summary>Turns the wheel's holder so that, with the inner wheel at rest, cell <paramref name="index"/> is under the pointer.</summary>
    public void RotateToSlotByIndex(int index) => _wheelParent.LocalEulerAngles = new Vector3(0f, 0f, index * _sectionAngle);

    /// <summary>The cell under the pointer at a wheel angle: [22.5, 67.5) is 0, [337.5, 360) and [0, 22.5) are 7.</summary>
    public static int GetSectionFromAngle(float angle)
    {
        int section = (int)MathF.Floor((angle - (_sectionAngle / 2f)) / _sectionAngle) % _sectionsCount;
        return section < 0 ? section + _sectionsCount : section;
    }

    /// <summary>
    /// The per-frame tick check: while the wheel turns, a change of the section under the pointer plays one click.
    /// </summary>
    public void CheckClickSection()
    {
        if (!_wheelIsRotating)
        {
            return;
        }

        int section = GetSectionFromAngle(WheelAngle());
        if (section != _lastWheelSection)
        {
            _lastWheelSection = section;
            Service.TryGet<AudioManager>()?.Play(Sounds.FortuneWheelClick);
        }
    }

    private void Update() => CheckClickSection();

    private float WheelAngle() => Rotations.Wrap360(_wheel.LocalEulerAngles.Z);

    private void OnAnimationEvent(string id)
    {
        switch (id)
        {
            case MaxSpinEvent:
                RotateToSlotByIndex(_currentIndex);
                break;
            case FinishedEvent:
                OnSpinFinished();
                break;
            case RewardCenteredEvent:
                OnRewardCentered();
                break;
        }
    }

    private void OnSpinFinished()
    {
        Transform reward = _rewardObject.Transform;
        reward.LocalScale = Vector3.One;
        SceneObject? cell = _currentIndex >= 0 && _currentIndex < _cells.Count ? _cells[_currentIndex] : null;
        if (cell != null && cell.IsAlive())
        {
            Vector3 at = _center.InverseTransformPoint(cell.Transform.Position);
            reward.LocalPosition = new Vector3(at.X, at.Y, reward.LocalPosition.Z);
        }

        if (_currentSlot != null)
        {
            _reward.Setup(_currentSlot);
        }

        _wheelIsRotating = false;
        ShouldUpdateState?.Invoke();
        Service.TryGet<AudioManager>()?.Play(Sounds.FortuneWheelJingle);
        _animator.SetBool(_isShowHash, true);
    }

    private void OnRewardCentered()
    {
        FortuneWheelSlot? slot = _currentSlot;
        ShouldGiveReward?.Invoke();
        if (slot == null)
        {
            FinishRewardDisplay();
            return;
        }

        _lastRewardSlot = slot;
        float displayTime = ShowReward(slot);
        _finishRewardDisplayTimeTweener?.Kill();
        _finishRewardDisplayTimeTweener = Tweens.DelayedCall(displayTime, _finishRewardDisplay).SetTarget(this);
    }

    /// <summary>The flights of the prize; returns how long the prize stays in the centre.</summary>
    private float ShowReward(FortuneWheelSlot slot)
    {
        float itemTime = RemoteConfigWrapper.FortuneWheelItemDisplayTime;
        switch (slot.SlotType)
        {
            case FortuneWheelSlotType.Gems:
                Fly(PoolItemType.FortuneWheelCrystal, _resourcesTopPanel?.CrystalCounterTransform);
                return itemTime;
            case FortuneWheelSlotType.Hammers:
                Fly(PoolItemType.FortuneWheelHammer, _resourcesTopPanel?.HammerCounterTransform);
                return itemTime;
            case FortuneWheelSlotType.Soft:
                Fly(PoolItemType.FortuneWheelGold, _resourcesTopPanel?.MoneyCounterTransform);
                return itemTime;
            case FortuneWheelSlotType.TimeSkipper:
                ShowTimeSkip(slot);
                return RemoteConfigWrapper.FortuneWheelTimeSkipDisplayTime;
            default:
                return itemTime;
        }
    }

    private void ShowTimeSkip(FortuneWheelSlot slot)
    {
        LargeNumber income = Service.Get<BuildingIncomeService>().GetBuildingsIncome(TimeSpan.FromMinutes(slot.Value1));
        _priceDescription.SetLocalisation("UI.TimerSkipper.ResultSoft");
        _rewardText.Text = BaseBankCardAppearance.GoldSprite + income.ToStringFormatted(3);
        _timeSkipperContainer.Alpha = 1f;
        Transform? counter = _resourcesTopPanel?.MoneyCounterTransform;
        if (counter == null)
        {
            return;
        }

        // From the gold sign in front of the amount.
        Transform text = _rewardTextObject.Transform;
        TextGraphic? graphic = _rewardTextObject.GetComponent<TextGraphic>();
        Vector3 from = text.Position;
        if (graphic != null)
        {
            Rect first = graphic.GetCharacterRect(0);
            if (first.Width > 0f || first.Height > 0f)
            {
                from = text.TransformPoint(new Vector3(first.X + (first.Width / 2f), first.Y + (first.Height / 2f), 0f));
            }
        }

        float depth = FlightDepth();
        new FlyingMoney(PoolItemType.FortuneWheelGold, from, counter.Position, depth, depth).StartFly(null);
    }

    private void Fly(string poolItem, Transform? counter)
    {
        if (counter == null || _rewardObject.Transform is not RectTransform from)
        {
            return;
        }

        float depth = FlightDepth();
        new FlyingMoney(poolItem, from, counter, depth, depth).StartFly(null);
    }

    private static float FlightDepth() => (Data.IsCreated ? Data.Configs.AnimationsConfig : null)?.FlyingMoneyZOffset ?? -250f;

    private void FinishRewardDisplay()
    {
        _finishRewardDisplayTimeTweener = null;
        _animator.SetBool(_isShowHash, false);
        _animationIsRunning = false;
        ShouldUpdateState?.Invoke();
        if (_lastRewardSlot?.SlotType == FortuneWheelSlotType.TimeSkipper)
        {
            _restoreWheelTweener?.Kill();
            _restoreWheelTweener = Tweens.Float(0f, 1f, TimeSkipFadeDuration, v => _timeSkipperContainer.Alpha = Math.Clamp(1f - (2f * v), 0f, 1f))
                .SetEase(Ease.Linear).SetTarget(this).OnComplete(() => _restoreWheelTweener = null);
        }

        _lastRewardSlot = null;
    }
}
