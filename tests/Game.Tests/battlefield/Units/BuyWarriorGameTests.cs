/*
 * Boots the game, clicks the buy button and follows one warrior from purchase to landing. The free
 * tile is asked from CreateUnitService before the click, and the new warrior is then recognised by
 * standing on it. Wallet, price and warrior count are compared with values taken before the click,
 * and a second click with too little gold must change neither the purchase counter nor the number
 * of warriors.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Controllers;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Engine.UI;
using Halvorn.Game.Tests.World.Level;

namespace Halvorn.Game.Tests.Battlefield.Units;

/// <summary>The headless game over the shipped content: the buy button buys a warrior that flies onto a free tile in front of the tent.</summary>
[Collection("Runtime")]
public class BuyWarriorGameTests
{
    [Fact]
    public void AClickOnTheBuyButtonSpendsTheGoldAndAWarriorLandsOnTheFirstFreeCreationTile()
    {
        using var world = BootedGame.Boot(out DefaultGameLevelController _, out DefaultBattleController battle);
        EcsWorld battleWorld = battle.World!;
        Pools pools = Data.Battle.Pools;
        UiManager ui = Service.TryGet<UiManager>()!;
        RectTransform buyButton = BootedGame.BuyButton(ui);

        CreateUnitService units = Service.TryGet<CreateUnitService>()!;
        Assert.True(units.IsRowsInitialized);
        int tent = First(battleWorld.Filter<TentMaxRowComponent>().End());
        int maxRow = pools.TentMaxRowPool.Get(tent).MaxRow;
        Assert.True(units.FindPlaceForUnit(out Vector2Int expected));
        // Both bounds are inclusive: with a MaxRow of 3 and two creation rows, rows 4 and 5 pass.
        Assert.InRange(expected.X, maxRow + 1, maxRow + CreateUnitService.RowsToCreateWarriors);

        double price = Data.Battle.Empty.WarriorCost.Value;
        Assert.True(price >= 1d);
        // Five more than the price, so a balance of exactly 5 after the click shows that the old
        // price was taken and not the raised one.
        Data.Battle.Empty.MoneyCount.Value = new LargeNumber(price + 5d);
        int warriorsBefore = battleWorld.Filter<AttackerComponent>().End().Count;

        world.Driver.Click(buyButton);

        Assert.Equal(5d, Data.Battle.Empty.MoneyCount.Value.Value, 6);
        Assert.Equal(1, Data.Battle.Empty.WarriorsBought.Value);
        Assert.True(Data.Battle.Empty.WarriorCost.Value > price);
        // This filter is kept and counted again after the second click.
        EcsFilter warriors = battleWorld.Filter<AttackerComponent>().End();
        Assert.Equal(warriorsBefore + 1, warriors.Count);
        int warrior = -1;
        foreach (int entity in warriors)
        {
            if (pools.PositionPool.Get(entity).Position == expected)
            {
                warrior = entity;
            }
        }

        Assert.True(warrior >= 0, "no warrior stands on " + expected);
        Assert.Equal(1, pools.LevelPool.Get(warrior).Level);
        Assert.True(pools.ShapeshifterPool.Get(warrior).GroundForm!.ActiveSelf);
        Assert.False(pools.ShapeshifterPool.Get(warrior).TowerForm!.ActiveSelf);
        Assert.Contains(warrior, Service.Mappings!.OccupiedMap.GetEntitiesAtPosition(expected));

        // It flies out of the tent with its tile locked, and lands.
        Assert.True(pools.AnimationInProgressPool.Has(warrior));
        // The tile lock spans the flight: it is set right after the click and must be gone once
        // the animation has finished, for which the run allows 300 frames.
        Assert.True(Service.Mappings!.TilesLockMap.IsTileBlocked(expected));
        Assert.True(world.RunUntil(() => pools.AnimationFinishedPool.Has(warrior), 300), "the warrior never landed: " + world.ErrorText);
        Assert.False(Service.Mappings!.TilesLockMap.IsTileBlocked(expected));
        // The landing is checked on the Content child, not on the root object. It must end on the
        // tile's centre: tile (4, 2) means x 2.5 and z 4.5.
        Transform content = pools.SceneObjectPool.Get(warrior).SceneObject!.Transform.Find("Content")!;
        Assert.Equal(expected.Y + 0.5f, content.Position.X, 3);
        Assert.Equal(expected.X + 0.5f, content.Position.Z, 3);

        // Without the gold for the next one the click buys nothing.
        world.Driver.Click(buyButton);
        Assert.Equal(1, Data.Battle.Empty.WarriorsBought.Value);
        Assert.Equal(warriorsBefore + 1, warriors.Count);
        BootedGame.AssertOnlyKnownErrors(world);
    }

    /// <summary>
    /// Returns the first entity in filter order, and throws on an empty filter so that no made-up
    /// id reaches the pools.
    /// </summary>
    private static int First(EcsFilter filter)
    {
        foreach (int entity in filter)
        {
            return entity;
        }

        throw new InvalidOperationException("the filter is empty");
    }
}
