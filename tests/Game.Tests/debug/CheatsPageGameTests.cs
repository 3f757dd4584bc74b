#if FENWOLD_DEVELOPMENT
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Controllers;
using Client.Scripts.Korvath.DebugMenu;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Systems;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Engine.UI;
using Halvorn.Game.Tests.Foundation.Startup;
using Halvorn.Game.Tests.World.Level;

namespace Halvorn.Game.Tests.Debug;

/// <summary>The "Cheats" page's entries on the booted first level, and the auto-collect's upgrades.</summary>
[Collection("Runtime")]
public class CheatsPageGameTests
{
    private static DDMMain OpenCheats(StartupWorld world) => DebugPageKit.Open(world, CheatsSubmenu.Title);

    private static T Widget<T>(DDMMain menu, string label, string path)
        where T : Component => DebugPageKit.Row(menu, label).Find(path)!.SceneObject.GetComponent<T>()!;

    private static List<int> Entities(EcsFilter filter)
    {
        var entities = new List<int>();
        foreach (int e in filter)
        {
            entities.Add(e);
        }

        return entities;
    }

    private static void Enter(DDMMain menu, string label, string text)
    {
        Widget<InputField>(menu, label, "Input").Text = text;
        Widget<Button>(menu, label, "Button").InvokeClick();
    }

    [Fact]
    public void TheLevelEntriesKeepTheirRangesAndTheSwitchesWriteRequestsInOrder()
    {
        using StartupWorld world = BootedGame.Boot(out _, out DefaultBattleController battle, developmentTools: true);
        EcsWorld w = battle.World!;
        Pools pools = Data.Battle.Pools;
        DDMMain menu = OpenCheats(world);
        EcsFilter levels = w.Filter<ChangeBuildingLevelCheatComponent>().End();

        var asked = new List<int>();
        foreach (string text in new[] { "5000", "0", "-3", "12" })
        {
            Enter(menu, "Increase building local level:", text);
            asked.AddRange(Entities(levels).Select(e => pools.ChangeBuildingLevelCheatPool.Get(e).Level));
            world.RunFrames(1);
        }

        Assert.Equal([1000, 1, 1, 12], asked);

        // The gameplay switch off and on: two requests, false then true, before the cheats run.
        EcsFilter switches = w.Filter<DisableDamageUiComponent>().End();
        Toggle gameplay = Widget<Toggle>(menu, "Enable Gameplay Ui:", "Toggle");
        Assert.True(gameplay.IsOn);
        gameplay.IsOn = false;
        gameplay.IsOn = true;
        Assert.Equal([false, true], Entities(switches).Select(e => pools.DisableDamageUiPool.Get(e).Enable));

        Enter(menu, "Increase building card level:", "99");
        Assert.All(Data.Configs.CardsConfig!.AllCards, c => Assert.Equal(Math.Max(1, c.CardLevels.Count), Data.Meta.Cards.GetCardLevelOrFirst(c.Id)));
        Enter(menu, "Increase building card level:", "0");
        Assert.All(Data.Configs.CardsConfig!.AllCards, c => Assert.True(Data.Meta.Cards.IsCardUnlocked(c.Id) && Data.Meta.Cards.GetCardLevelOrFirst(c.Id) == 1));

        // The free chest field takes decimals, but only a whole number adds chests.
        Data.Meta.BankFreeChest.FreeChestCount.Value = 0;
        Enter(menu, "Add free chest :", "2.5");
        Assert.Equal(0, Data.Meta.BankFreeChest.FreeChestCount.Value);

        Data.Meta.Crystals.CrystalsCount.Value = 40;
        Enter(menu, "Spend crystals:", "1000000");
        Assert.Equal(0, Data.Meta.Crystals.CrystalsCount.Value);
        Data.Meta.Crystals.CrystalsCount.Value = 40;
        Enter(menu, "Spend crystals:", "7.9");
        Assert.Equal(33, Data.Meta.Crystals.CrystalsCount.Value);

        // The duration formatter lives through 2^63 seconds, and the game runs on.
        Widget<Button>(menu, "Corrupt time converter", "Button").InvokeClick();
        world.RunFrames(2);
        Assert.False(battle.IsFinished);
        BootedGame.AssertOnlyKnownErrors(world);
    }

    [Fact]
    public void APageThatFailsToBuildIsLoggedAndTheMenuStillCloses()
    {
        using StartupWorld world = BootedGame.Boot(out _, out _, developmentTools: true);
        Service.TryGet<DebugService>()!.OpenMenu(null);
        world.RunFrames(2);
        DDMMain menu = Service.TryGet<DebugService>()!.Menu!;

        menu.CreatePage("Broken", _ => throw new InvalidOperationException("no such thing"), isRoot: false);
        Assert.Equal("Broken", menu.CurrentPage!.Header);
        Assert.Contains(world.Log.Errors, e => e.Contains("Broken failed to build", StringComparison.Ordinal));

        menu.BackMenu();
        Assert.Equal(DDMMain.MainTitle, menu.CurrentPage!.Header);
        menu.CloseMenu();
        Assert.False(Data.Debug.DebugMenuShown.Value);
    }

    [Fact]
    public void AutoCollectBuysLevelsOnlyWithGoldStrictlyAboveTheirCost()
    {
        using StartupWorld world = BootedGame.Boot(out _, out DefaultBattleController battle);
        EcsWorld w = battle.World!;
        Pools pools = Data.Battle.Pools;
        int house = DevelopmentBattleTools.CaptureBuildingNearestTent(w);
        Assert.True(house >= 0);
        world.RunFrames(2);
        string id = pools.IdPool.Get(house).Id!;
        int level = pools.BuildingPool.Get(house).LocalLevel!.Value;
        LargeNumber cost = Data.Configs.BuildingConfig!.GetBuildingLocalUpgradeCost(id, level + 1);

        Data.Battle.Empty.MoneyCount.Value = cost;
        CheatsSystem.TryUpgradeBuilding(house, Service.BuildingIncomeService);
        Assert.Equal(level, pools.BuildingPool.Get(house).LocalLevel!.Value);
        Assert.Equal(cost, Data.Battle.Empty.MoneyCount.Value);

        Data.Battle.Empty.MoneyCount.Value = cost + new LargeNumber(0.5);
        CheatsSystem.TryUpgradeBuilding(house, Service.BuildingIncomeService);
        Assert.Equal(level + 1, pools.BuildingPool.Get(house).LocalLevel!.Value);
        Assert.Equal(new LargeNumber(0.5), Data.Battle.Empty.MoneyCount.Value);
    }
}
#endif
