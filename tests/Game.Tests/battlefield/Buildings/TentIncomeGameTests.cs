/*
 * Plays the first level of the booted game headlessly to check both ways a building pays gold: the
 * tent on its own and a captured house after a tap. Each test finds its building through an entity
 * filter, records gold events and swaps in a manual clock. It then runs frames until money or the
 * panel is ready, moving the clock in each check. Listeners are added before the clock advances so
 * that no payment in between is missed.
 */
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
        using var world = BootedGame.Boot(out DefaultGameLevelController _, out DefaultBattleController battle, tutorials: TutorialsAtBoot.Off);
        Assert.Equal(1, Data.Meta.CurrentLevel.Value);
        EcsWorld battleWorld = battle.World!;
        Pools pools = Data.Battle.Pools;
        int tent = -1;
        // Leaves -1 when nothing matches, which the assertion below turns into a readable failure.
        foreach (int entity in battleWorld.Filter<TentComponent>().Inc<BuildingProduceComponent>().End())
        {
            tent = entity;
        }

        Assert.True(tent >= 0, "the tent produces nothing");
        Assert.True(pools.AutomatedProducePool.Has(tent));
        // Starting from zero, the whole price has to be earned during the test.
        Assert.Equal(0d, Data.Battle.Empty.MoneyCount.Value.Value, 6);

        var gold = new List<GoldIncomeEvent>();
        // The values are copied into a new event, so the list does not depend on what becomes of
        // the sent one.
        Service.GlobalEvent!.AddListener<GoldIncomeEvent>(e => gold.Add(new GoldIncomeEvent { IncomeAmount = e.IncomeAmount, Reason = e.Reason }));
        var device = new ManualSystemClock(Data.Battle.Time.CurrGameTimestamp);
        world.Test.Runtime.SystemClock = device;
        DateTime start = device.UtcNow;
        double price = Data.Battle.Empty.WarriorCost.Value;
        Assert.True(price > 0d);
        bool affordable = world.RunUntil(
            () =>
            {
                // Time moves only here, a quarter second per check.
                device.Advance(TimeSpan.FromSeconds(0.25));
                return Data.Battle.Empty.MoneyCount.Value.Value >= price;
            },
            200);

        Assert.True(affordable, "the first warrior never became affordable: " + world.ErrorText);
        // At 0.25 s per check this means 4 to 20 checks, well below the limit of 200. The lower
        // bound catches income that comes too fast.
        Assert.InRange((device.UtcNow - start).TotalSeconds, 1d, 5d);
        Assert.NotEmpty(gold);
        // Assert.All also passes on an empty list, which is why the list is checked for entries
        // first.
        Assert.All(gold, g => Assert.Equal("tent", g.Reason));

        UiManager ui = Service.TryGet<UiManager>()!;
        RectTransform buyButton = BootedGame.BuyButton(ui);
        world.Driver.Click(buyButton);

        Assert.Equal(1, Data.Battle.Empty.WarriorsBought.Value);
        BootedGame.AssertOnlyKnownErrors(world);
    }

    [Fact]
    public void ACapturedHouseWaitsForTheTapOnItsPanelAndThenPaysItsCycle()
    {
        using var world = BootedGame.Boot(out DefaultGameLevelController _, out DefaultBattleController battle, tutorials: TutorialsAtBoot.Off);
        EcsWorld battleWorld = battle.World!;
        Pools pools = Data.Battle.Pools;
        int house = -1;
        // Tents are excluded because they pay without a tap.
        foreach (int entity in battleWorld.Filter<BuildingComponent>().Inc<CanProduceComponent>().Exc<TentComponent>().End())
        {
            house = entity;
        }

        Assert.True(house >= 0, "the first level has no building to capture");
        Assert.False(pools.BuildingProducePool.Has(house));
        // Ownership is set directly, so no fight is needed to capture the house.
        pools.BuildingPool.Get(house).Owned = true;
        string id = pools.IdPool.Get(house).Id!;

        var gold = new List<GoldIncomeEvent>();
        Service.GlobalEvent!.AddListener<GoldIncomeEvent>(e => gold.Add(new GoldIncomeEvent { IncomeAmount = e.IncomeAmount, Reason = e.Reason }));
        var device = new ManualSystemClock(Data.Battle.Time.CurrGameTimestamp);
        world.Test.Runtime.SystemClock = device;
        ProduceBuildingUI? panel = null;
        bool waiting = world.RunUntil(
            () =>
            {
                device.Advance(TimeSpan.FromSeconds(0.25));
                // The panel may not exist in the first frames, so it is looked up again in each
                // check and may be null.
                panel = pools.BuildingUIPool.Get(house).OwnedBuildingUi?.ProduceSubpanel;
                return panel != null && panel.IncomeButton.IsVisible;
            },
            200);

        Assert.True(waiting, "the house never offered its gold: " + world.ErrorText);
        Assert.True(pools.ConfirmRewardPool.Has(house));
        // The tent's gold may be in the list too, so events are told apart by the house's id.
        Assert.DoesNotContain(gold, g => g.Reason == id);
        // Read before the tap, so that the payment is compared with what was on offer.
        double cycle = Service.TryGet<BuildingIncomeService>()!.GetBuildingIncome(house).Value;
        Assert.True(cycle > 0d);

        world.Driver.Click((RectTransform)panel!.Panel.Transform.Find("TakeMoneyButton")!);
        // Gives the game a frame to handle the tap before the payment is checked.
        world.RunFrames(1);

        GoldIncomeEvent paid = Assert.Single(gold, g => g.Reason == id);
        Assert.Equal(cycle, paid.IncomeAmount.Value, 6);
        // Taking the gold ends the offer: both the waiting marker and the button have to go, or
        // the same cycle could be taken twice.
        Assert.False(pools.ConfirmRewardPool.Has(house));
        Assert.False(panel.IncomeButton.IsVisible);
        BootedGame.AssertOnlyKnownErrors(world);
    }
}
