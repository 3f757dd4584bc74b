using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Ui.Controllers;

/// <summary>
/// Stands in for the world panel over an owned producing building ("ProduceBuildingUIVertical") as far as income
/// needs it: a fill that shows how far the running cycle is, and, while a manual cycle waits, a collect button with
/// the cycle's gold whose tap confirms the cycle (the income system pays it in its next run); a card button that
/// shows what the building gives ("ActivateBuildingPopup", with the claim while its capture chest waits) and, until
/// the building is automated, an automate button that opens its card ("BuildingInfoPopup").
/// </summary>
public class ProduceBuildingUIStandIn : BuildingUI, IPanelController
{
    public const string PanelName = Panels.ProduceBuildingUIVertical;

    /// <summary>Bind name of the cycle's progress fill.</summary>
    public const string FillBind = "Fill";

    /// <summary>Bind name of the collect button.</summary>
    public const string CollectButtonBind = "CollectButton";

    /// <summary>Bind name of the collect button's caption.</summary>
    public const string CaptionBind = "Caption";

    /// <summary>The collect button's id (the tutorial's allow list names buttons by it).</summary>
    public const string CollectButtonId = "BuildingIncomeButton";

    /// <summary>Bind name of the card button.</summary>
    public const string CardButtonBind = "CardButton";

    /// <summary>Bind name of the automate button.</summary>
    public const string AutomateButtonBind = "AutomateButton";

    public const string CardButtonId = "ProduceBuildingUI_Card";
    public const string AutomateButtonId = "ProduceBuildingUI_Automate";

    /// <summary>Caption of the collect button, with the cycle's gold as argument.</summary>
    public const string CollectKey = "UI.Building.Collect";

    private Panel? _panel;
    private ImageBind? _fill;
    private ActionBind? _collectButton;
    private LocalisedLabelBind? _caption;
    private ActionBind? _cardButton;
    private ActionBind? _automateButton;
    private EcsWorld? _world;
    private int _building = -1;
    private double _shownIncome = double.NaN;

    /// <summary>The building the panel belongs to; -1 before <see cref="Setup"/>.</summary>
    public int Building => _building;

    /// <summary>The panel's object; null after <see cref="DeInit"/>.</summary>
    public Panel? Panel => _panel;

    /// <summary>True while the collect button is offered.</summary>
    public bool IsCollectShown => _collectButton?.IsVisible == true;

    public void Init(Panel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        _panel = panel;
        _fill = panel.Bind<ImageBind>(FillBind);
        _collectButton = panel.Bind<ActionBind>(CollectButtonBind);
        _collectButton.ButtonId = CollectButtonId;
        _collectButton.SoundEnabled = true;
        _collectButton.Triggered += OnIncomeButtonPressed;
        _collectButton.IsVisible = false;
        _caption = panel.Bind<LocalisedLabelBind>(CaptionBind);
        if (panel.HasObjectToBind(CardButtonBind))
        {
            _cardButton = UiUtils.CreateActionBind(panel, CardButtonBind, CardButtonId, true);
            _cardButton.Triggered += OnCardButtonPressed;
        }

        if (panel.HasObjectToBind(AutomateButtonBind))
        {
            _automateButton = UiUtils.CreateActionBind(panel, AutomateButtonBind, AutomateButtonId, true);
            _automateButton.Triggered += OnAutomateButtonPressed;
        }
    }

    /// <summary>Opens what the building gives, with the claim while its capture chest waits unclaimed.</summary>
    public void OnCardButtonPressed()
    {
        if (!IsBuildingAlive())
        {
            return;
        }

        EcsPool<FieldRewardComponent> rewards = Data.Battle.Pools.FieldRewardPool;
        bool claimable = rewards.Has(_building) && !rewards.Get(_building).Claimed;
        Service.UiManager?.Show<ActivateBuildingPopup>(ActivateBuildingPopup.Name).Setup(_building, claimable);
    }

    /// <summary>Opens the building's card, from which it is upgraded or automated.</summary>
    public void OnAutomateButtonPressed()
    {
        if (IsBuildingAlive())
        {
            Service.UiManager?.Show<BuildingInfoPopup>(BuildingInfoPopup.Name).SetBuildingEntity(_building);
        }
    }

    private bool IsBuildingAlive() => _world != null && _world.IsAlive() && _world.IsEntityAlive(_building);

    public void Setup(EcsWorld world, int building)
    {
        ArgumentNullException.ThrowIfNull(world);
        _world = world;
        _building = building;
        Refresh();
    }

    /// <summary>Shows the cycle's progress, or the collect button while a manual cycle waits for its tap.</summary>
    public void Refresh()
    {
        if (_world == null || !_world.IsAlive() || !_world.IsEntityAlive(_building) || _fill == null || _collectButton == null)
        {
            return;
        }

        Pools pools = Data.Battle.Pools;
        if (_automateButton != null)
        {
            _automateButton.IsVisible = !pools.AutomatedProducePool.Has(_building);
        }

        bool waiting = pools.ConfirmRewardPool.Has(_building) && !pools.ConfirmRewardPool.Get(_building).Confirmed;
        _collectButton.IsVisible = waiting;
        if (waiting)
        {
            _fill.FillAmount = 1f;
            BuildingIncomeService? income = Service.TryGet<BuildingIncomeService>();
            double amount = income?.GetBuildingIncome(_building).Value ?? 0d;
            if (!amount.Equals(_shownIncome))
            {
                _shownIncome = amount;
                _caption?.SetLocalisation(CollectKey, new LargeNumber(amount).ToStringFormatted(0));
            }

            return;
        }

        if (!pools.BuildingProducePool.Has(_building))
        {
            _fill.FillAmount = 0f;
            return;
        }

        ref BuildingProduceComponent produce = ref pools.BuildingProducePool.Get(_building);
        DateTime now = Service.TryGet<TimestampService>()?.GetGameTimestamp() ?? Data.Battle.Time.CurrGameTimestamp;
        double part = produce.ProduceInterval > TimeSpan.Zero ? (now - produce.StartProduceTimestamp) / produce.ProduceInterval : 0d;
        _fill.FillAmount = (float)Math.Clamp(part, 0d, 1d);
    }

    /// <summary>The tap on a waiting cycle: confirms it; the payment follows in the income system's next run.</summary>
    public void OnIncomeButtonPressed()
    {
        if (_world == null || !_world.IsAlive() || !_world.IsEntityAlive(_building))
        {
            return;
        }

        EcsPool<ConfirmRewardComponent> confirms = Data.Battle.Pools.ConfirmRewardPool;
        if (!confirms.Has(_building))
        {
            return;
        }

        confirms.Get(_building).Confirmed = true;
        if (_collectButton != null)
        {
            _collectButton.IsVisible = false;
        }
    }

    public void DeInit()
    {
        if (_collectButton != null)
        {
            _collectButton.Triggered -= OnIncomeButtonPressed;
            _collectButton = null;
        }

        if (_cardButton != null)
        {
            _cardButton.Triggered -= OnCardButtonPressed;
            _cardButton = null;
        }

        if (_automateButton != null)
        {
            _automateButton.Triggered -= OnAutomateButtonPressed;
            _automateButton = null;
        }

        if (_panel.IsAlive() && _panel!.SceneObject.IsAlive())
        {
            SceneObject.Destroy(_panel.SceneObject);
        }

        _panel = null;
        _fill = null;
        _caption = null;
        _world = null;
    }
}
