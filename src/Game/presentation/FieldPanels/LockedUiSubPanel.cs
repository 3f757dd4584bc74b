using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.DataStorage.BattleData;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Ui.Controllers;

/// <summary>
/// The content of a locked building's panel: its card (a tap opens what capturing it gives) and its health look,
/// the plain one with its level until the first loss of health, then the damaged one with the health bar and the
/// time left until it falls.
/// </summary>
public sealed class LockedUiSubPanel : ISubpanelController
{
    public const string CardButtonId = "LockedBuilding_CardButton";

    /// <summary>The id the tutorial's allow list must hold for the card to open its popup during a lock.</summary>
    public const string BuildingTapId = "BuildingUISystem_Building";

    private readonly Action _onUpdate;
    private Panel? _panel;
    private ActionBind _cardButton = null!;
    private ImageBind _buildingCard = null!;
    private ImageBind? _healthProgress;
    private LabelBind? _levelLabel;
    private LabelBind? _timeLeftText;
    private SceneObjectBind _buildingNotDamaged = null!;
    private SceneObjectBind _buildingDamaged = null!;
    private bool _isDamagedState;
    private int _entity = -1;
    private EcsWorld? _world;
    private EcsPool<HealthComponent>? _healthPool;
    private bool _listening;

    public LockedUiSubPanel()
    {
        _onUpdate = OnUpdate;
    }

    public Transform? Transform => _panel?.Transform;

    public Panel? Panel => _panel;

    public ActionBind CardButton => _cardButton;

    public bool IsDamagedState => _isDamagedState;

    /// <summary>The icon shown on the card.</summary>
    public Sprite? Icon { get; private set; }

    public void Init(Panel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        _panel = panel;
        _buildingCard = panel.Bind<ImageBind>("Icon");
        _cardButton = UiUtils.CreateActionBind(panel, "IconButton", CardButtonId, true);
        _cardButton.Triggered += CardButtonOnTriggered;
        _buildingDamaged = panel.Bind<SceneObjectBind>("BuildingDamaged");
        _buildingNotDamaged = panel.Bind<SceneObjectBind>("BuildingNonDamaged");
        _listening = true;
        GlobalService.Timer.Update.AddListener(_onUpdate);
    }

    public void Setup(EcsWorld world, int entity)
    {
        ArgumentNullException.ThrowIfNull(world);
        _world = world;
        _entity = entity;
        _healthPool = Data.Battle.Pools.HealthPool;
        SetupText();
        SetupImage();
    }

    public void DeInit()
    {
        if (_panel == null)
        {
            return;
        }

        _cardButton.Triggered -= CardButtonOnTriggered;
        if (_listening)
        {
            _listening = false;
            GlobalService.Timer.Update.RemoveListener(_onUpdate);
        }

        _panel = null;
    }

    /// <summary>
    /// The card: ignored while the tutorial locks the field without the building tap on its allow list, or when
    /// another handler already took the tap; otherwise takes the tap and shows what capturing the building gives.
    /// </summary>
    public void CardButtonOnTriggered()
    {
        UiButtonsData? buttons = Data.Battle.UiButtons;
        if (buttons != null && buttons.UiButtonsDisabled && !buttons.UiButtonsExcludedFromDisable.Contains(BuildingTapId))
        {
            return;
        }

        InputService input = Service.InputService;
        if (input.GetClickConsumersCount() > 0)
        {
            return;
        }

        input.AddClickConsumer(this);
        Service.UiManager.Show<ActivateBuildingPopup>(ActivateBuildingPopup.Name).Setup(_entity, false);
    }

    private bool IsAlive() => _world != null && _world.IsAlive() && _world.IsEntityAlive(_entity);

    private bool IsDamaged(out float fill)
    {
        fill = 0f;
        if (_healthPool == null || !IsAlive() || !_healthPool.Has(_entity))
        {
            return false;
        }

        ref HealthComponent health = ref _healthPool.Get(_entity);
        if (!(health.CurrentHealth.Value < health.MaxHealth.Value))
        {
            return false;
        }

        fill = health.MaxHealth.Value > 0d ? (float)(health.CurrentHealth.Value / health.MaxHealth.Value) : 0f;
        return true;
    }

    /// <summary>The plain or the damaged look, with the building's level written once.</summary>
    private void SetupText()
    {
        _buildingDamaged.SceneObject.SetActive(false);
        _buildingNotDamaged.SceneObject.SetActive(false);
        _isDamagedState = IsDamaged(out _);
        SceneObject shown = (_isDamagedState ? _buildingDamaged : _buildingNotDamaged).SceneObject;
        shown.SetActive(true);
        Panel? look = shown.GetComponent<Panel>();
        _healthProgress = look != null && look.HasObjectToBind("HealthProgress") ? look.Bind<ImageBind>("HealthProgress") : null;
        _levelLabel = look != null && look.HasObjectToBind("LevelLabel") ? look.Bind<LabelBind>("LevelLabel") : null;
        _timeLeftText = look != null && look.HasObjectToBind("TimeLeftText") ? look.Bind<LabelBind>("TimeLeftText") : null;
        if (_levelLabel != null)
        {
            Pools pools = Data.Battle.Pools;
            int level = IsAlive() && pools.LevelPool.Has(_entity) ? pools.LevelPool.Get(_entity).Level : 0;
            _levelLabel.Text = level.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void SetupImage()
    {
        Pools pools = Data.Battle.Pools;
        string id = IsAlive() && pools.IdPool.Has(_entity) ? pools.IdPool.Get(_entity).Id ?? string.Empty : string.Empty;
        string visualId = Data.Configs.BuildingConfig?.GetBuildingData(id)?.VisualId ?? BuildingsVisualConfig.DefaultIconId;
        Icon = Data.Configs.BuildingsVisualConfig?.GetBuildingIconWithId(visualId);
        _buildingCard.Sprite = Icon;
    }

    private void OnUpdate()
    {
        if (_panel == null || !_panel.SceneObject.ActiveInHierarchy || !_panel.IsActiveAndEnabled)
        {
            return;
        }

        bool damaged = IsDamaged(out float fill);
        if (damaged && !_isDamagedState)
        {
            SetupText();
        }

        if (!_isDamagedState)
        {
            return;
        }

        if (_healthProgress != null)
        {
            _healthProgress.FillAmount = damaged ? fill : 0f;
        }

        if (_timeLeftText != null && _world != null && IsAlive())
        {
            _timeLeftText.Text = Service.AttackService.GetLeftToDestroyTimeString(_world, _entity);
        }
    }
}
