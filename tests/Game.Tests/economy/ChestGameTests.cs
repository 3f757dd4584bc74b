using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Controllers;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Ui;
using Halvorn.Engine;
using Halvorn.Game.Tests.Battlefield.Rewards;
using Halvorn.Game.Tests.World.Level;

namespace Halvorn.Game.Tests.Economy;

/// <summary>The booted game on level 1: a chest an enemy leaves is tapped open and its hammers and cards reach the player.</summary>
[Collection("Runtime")]
public class ChestGameTests
{
    [Fact]
    public void ATappedFieldChestGivesItsHammersAndCardsFromTheChestTables()
    {
        using var world = BootedGame.Boot(out _, out DefaultBattleController controller, currentLevel: 1);
        Camera camera = Data.Battle.Empty.MainCamera!;
        Pools pools = Data.Battle.Pools;
        world.Test.Runtime.Random = new ScriptedRandom();

        int enemy = BootedGame.NearestEnemyOnScreen(controller, camera, out Vector2Int tile);
        Assert.True(enemy >= 0, "no enemy on screen");
        pools.ChestPool.Add(enemy).ChestType = "wooden_chest";
        pools.DestroyedPool.Add(enemy);
        world.RunFrames(2);

        int chest = -1;
        foreach (int candidate in controller.World!.Filter<FieldRewardComponent>().Inc<ChestRewardComponent>().End())
        {
            if (pools.PositionPool.Get(candidate).Position == tile)
            {
                chest = candidate;
            }
        }

        Assert.True(chest >= 0, "the enemy left no chest: " + world.ErrorText);

        // The chest on the field shows its kind's model: the wooden chest's crate, lid, bands and lock.
        var shapes = new List<ShapeRenderer>();
        pools.SceneObjectPool.Get(chest).SceneObject!.GetComponentsInChildren(shapes);
        Assert.Equal(5, shapes.Count);
        Assert.Contains(shapes, shape => shape.SceneObject.Name == "Crate");
        double hammers = Data.Meta.HammersCount.Value.Value;
        double gold = Data.Battle.Empty.MoneyCount.Value.Value;
        var opened = new List<ChestOpenedEvent>();
        Service.TryGet<GlobalEventDispatcher>()!.AddListener<ChestOpenedEvent>(opened.Add);

        BootedGame.TapTile(world, camera, tile);

        RewardData reward = Assert.Single(opened).Reward!;
        Assert.Equal("wooden_chest", reward.ChestVisualId);

        // Level 1 of the wooden chest: 22 to 26 hammers, one common card of the opened cards, no gold.
        Assert.InRange(reward.Hammer.Value, 22d, 26d);
        Assert.Equal(hammers + reward.Hammer.Value, Data.Meta.HammersCount.Value.Value, 6);
        Assert.Equal(gold, Data.Battle.Empty.MoneyCount.Value.Value, 6);
        KeyValuePair<string, int> card = Assert.Single(reward.Cards);
        Assert.Equal(1, card.Value);
        Assert.True(Data.Configs.CardsConfig!.GetCardInfoById(card.Key)!.IsOpened());
        Assert.Equal(1, Data.Meta.Cards.GetCardsCount(card.Key));
        Assert.Empty(world.Log.Errors);

        // The chest opens on the reward chest screen; closing it leaves no full-screen screen counted open.
        UiManager ui = Service.TryGet<UiManager>()!;
        Assert.True(ui.IsShown(Panels.RewardScreen));
        ui.Hide(Panels.RewardScreen);
    }
}
