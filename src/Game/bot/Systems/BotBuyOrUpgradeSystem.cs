using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Bot;

/// <summary>
/// Spends the battle's gold through the player's own buttons: buys a warrior, or levels up a captured building whose
/// next level costs no more than the threshold's number of income periods, picking at random when both are possible.
/// A building found too dear is given up for the rest of the battle.
/// </summary>
public sealed class BotBuyOrUpgradeSystem : BaseOnlyMainScreenBotSystem, IEcsInitSystem, IEcsRunSystem
{
    private readonly HashSet<int> _finishedBuildingEntities = new();
    private EcsWorld _world = null!;
    private EcsFilter _buildingUiFilter = null!;
    private BuildingIncomeService _buildingIncomeService = null!;

    /// <summary>Buildings the bot has given up upgrading in this battle.</summary>
    public IReadOnlyCollection<int> FinishedBuildings => _finishedBuildingEntities;

    public void Init(EcsSystems systems)
    {
        _buildingIncomeService = Service.Require<BuildingIncomeService>(nameof(BotBuyOrUpgradeSystem));
        _world = systems.GetWorld();
        _buildingUiFilter = _world.Filter<BuildingUIComponent>().End();
    }

    public void Run(EcsSystems systems)
    {
        if (!IsActive)
        {
            return;
        }

        int building = TryGetLastAvailableToUpgradeBuildingUiEntity();
        bool canBuy = IsAvailableWarriorToBuy();
        if (building >= 0 && (!canBuy || (Runtime.Current?.Random.Value01() ?? 0f) > 0.5f))
        {
            UpgradeBuilding(building);
        }
        else if (canBuy)
        {
            BuyWarrior();
        }
    }

    /// <summary>The last building in filter order whose shown upgrade button is worth pressing; -1 when none.</summary>
    public int TryGetLastAvailableToUpgradeBuildingUiEntity()
    {
        Pools pools = Data.Battle.Pools;
        float threshold = Data.Bot?.UpgradeBuildingCostThreshold.Value ?? 30f;
        BuildingIncomeService income = _buildingIncomeService;
        BuildingConfig? config = Data.Configs.BuildingConfig;
        int result = -1;
        foreach (int building in _buildingUiFilter)
        {
            if (_finishedBuildingEntities.Contains(building) || ProducePanel(building) is not { } produce || !produce.UpgradeButton.IsVisible
                || config == null || !pools.IdPool.Has(building) || !pools.BuildingPool.Has(building))
            {
                continue;
            }

            int localLevel = pools.BuildingPool.Get(building).LocalLevel?.Value ?? 0;
            LargeNumber cost = config.GetBuildingLocalUpgradeCost(pools.IdPool.Get(building).Id ?? string.Empty, localLevel + 1);
            if (income.GetBuildingIncome(building) * threshold < cost)
            {
                _finishedBuildingEntities.Add(building);
                continue;
            }

            result = building;
        }

        return result;
    }

    /// <summary>The battle runs, the gold covers the price, the warrior limit leaves room, a tile is free and the shop is not used up.</summary>
    public static bool IsAvailableWarriorToBuy()
    {
        var battle = Data.Battle.Empty;
        if (!battle.GameStarted.Value || battle.MoneyCount.Value < battle.WarriorCost)
        {
            return false;
        }

        UnitService units = Service.Get<UnitService>();
        CreateUnitService create = Service.Get<CreateUnitService>();
        return units.GetCurrentWarriorCount() < RemoteConfigWrapper.MaxUnits
            && create.HasPlaceForUnit()
            && Data.Configs.WarriorShopConfig is { ReachMaxLimit: false };
    }

    /// <summary>Presses the main screen's buy-warrior button; nothing without the screen or its bottom bar.</summary>
    public static void BuyWarrior() =>
        Service.Get<Client.Scripts.Ui.UiManager>().TryGet<MainScreen>(MainScreen.PanelName)?.TryGetSubpanel<MainBottomButtons>()?.WarriorButton.WarriorButton.InvokeButtonClick();

    public static void UpgradeBuilding(int buildingEntity) => ProducePanel(buildingEntity)?.UpgradeButton.InvokeButtonClick();

    /// <summary>The produce subpanel of the building's own panel while that panel is shown; null otherwise.</summary>
    internal static ProduceBuildingUI? ProducePanel(int buildingEntity) =>
        ShownPanel(buildingEntity) is { ProduceSubpanel: { } produce } ? produce : null;

    /// <summary>The building's own panel while it exists and is active in the scene.</summary>
    internal static BuildingUI? ShownPanel(int buildingEntity)
    {
        EcsPool<BuildingUIComponent> panels = Data.Battle.Pools.BuildingUIPool;
        if (!panels.Has(buildingEntity) || panels.Get(buildingEntity).OwnedBuildingUi is not { } ui)
        {
            return null;
        }

        return ui.Panel is { } panel && panel.IsAlive() && panel.SceneObject.IsAlive() && panel.SceneObject.ActiveInHierarchy ? ui : null;
    }
}
