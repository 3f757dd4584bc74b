using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Controllers;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Game.Tests.World.Battle;

namespace Halvorn.Game.Tests.World.Level;

/// <summary>
/// The stand-ins of services and panels not built yet sit where the real ones will: a level service at its row of the
/// service order, a panel controller under its panel name in the panel table. The real class then replaces the body
/// and nothing that reaches it changes.
/// </summary>
[Collection("Runtime")]
public class StandInRegistrationTests
{
    public static TheoryData<int, Type> Services => new()
    {
        { 9, typeof(DoubleIncomeService) },
        { 16, typeof(ProcedureAnimationService) },
        { 17, typeof(ChestService) },
        { 18, typeof(CardsService) },
        { 25, typeof(AnalyticsService) },
        { 41, typeof(CloudSaveService) },
        { 47, typeof(GeneratorService) },
        { 51, typeof(OffersService) },
    };

    public static TheoryData<string, Type> PanelControllers => new()
    {
        { Panels.MainScreen, typeof(MainScreen) },
        { Panels.RewardScreen, typeof(RewardChestScreen) },
        { Panels.AdsPopup, typeof(InterstitialPopup) },
        { Panels.GeneratorCardScreen, typeof(GeneratorCardScreen) },
        { Panels.GatesUi, typeof(GatesUI) },
        { Panels.NotEnoughCrystalsPopup, typeof(NotEnoughCrystalsPopup) },
        { Panels.BuffsTemplate, typeof(BuffsReceivedPopup) },
    };

    [Theory]
    [MemberData(nameof(Services))]
    public void AStandInServiceIsBuiltByItsRowOfTheServiceOrder(int number, Type type)
    {
        using var world = new BattleWorld();
        LevelServiceRow row = LevelServiceOrder.Rows[number - 1];

        Assert.Equal(type.Name, row.Name);
        Assert.IsType(type, row.Create!());
    }

    [Theory]
    [MemberData(nameof(PanelControllers))]
    public void AStandInPanelIsShownByItsRowOfThePanelTable(string panelName, Type type)
    {
        using var world = new BattleWorld();
        Data.Configs.Ui = Resources.Load<UiTemplates>(ConfigPath.Ui);
        var ui = new UiManager();
        Service.Register(ui);
        PanelMappingRow row = Assert.Single(PanelMappingOrder.Rows, r => r.PanelName == panelName);

        row.Map!(ui);

        Assert.Equal(type.Name, row.ControllerName);
        Assert.IsType(type, ui.Show<IPanelController>(panelName));
        Assert.Empty(world.Log.Errors);

        // As at a battle's end: a full-screen screen left open would keep the process-wide count up.
        ui.DestroyAllPanels();
    }
}
