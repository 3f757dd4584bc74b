#if DEBUG
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Controllers;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine.Ecs;
using Halvorn.Engine.UI;
using Halvorn.Game.Tests.World.Level;
using Halvorn.Engine;

namespace Halvorn.Game.Tests.Battlefield.Buildings;

/// <summary>The headless game over the shipped content: on the first level the tent's income pays for the first warrior within seconds.</summary>
[Collection("Runtime")]
public class TentIncomeGameTests
{
    [Fact]
    public void TheTentsGoldGrowsUntilTheFirstWarriorIsAffordableAndThenBuysIt()
    {
        using var world = GameSceneTests.Boot(out DefaultGameLevelController _, out DefaultBattleController battle);
        Assert.Equal(1, Data.Meta.CurrentLevel.Value);
        EcsWorld battleWorld = battle.World!;
        Pools pools = Data.Battle.Pools;
        int tent = -1;
        foreach (int entity in battleWorld.Filter<TentComponent>().Inc<BuildingProduceComponent>().End())
        {
            tent = entity;
        }

        Assert.True(tent >= 0, "the tent produces nothing");
        Assert.True(pools.AutomatedProducePool.Has(tent));
        Assert.Equal(0d, Data.Battle.Empty.MoneyCount.Value.Value, 6);

        var gold = new List<GoldIncomeEvent>();
        Service.GlobalEvent!.AddListener<GoldIncomeEvent>(gold.Add);
        var device = new ManualSystemClock(Data.Battle.Time.CurrGameTimestamp);
        world.Test.Runtime.SystemClock = device;
        DateTime start = device.UtcNow;
        double price = Data.Battle.Empty.WarriorCost.Value;
        Assert.True(price > 0d);
        bool affordable = world.RunUntil(
            () =>
            {
                device.Advance(TimeSpan.FromSeconds(0.25));
                return Data.Battle.Empty.MoneyCount.Value.Value >= price;
            },
            200);

        Assert.True(affordable, "the first warrior never became affordable: " + world.ErrorText);
        Assert.InRange((device.UtcNow - start).TotalSeconds, 1d, 5d);
        Assert.NotEmpty(gold);
        Assert.All(gold, g => Assert.Equal("tent", g.Reason));

        UiManager ui = Service.TryGet<UiManager>()!;
        WarriorButtonStandIn panel = ui.TryGet<WarriorButtonStandIn>(WarriorButtonStandIn.PanelName)!;
        world.Driver.Click((RectTransform)panel.Panel!.Transform.Find(WarriorButtonStandIn.BuyButtonBind)!);

        Assert.Equal(1, Data.Battle.Empty.WarriorsBought.Value);
        GameSceneTests.AssertOnlyKnownErrors(world);
    }
}
#endif
