/*
 * Boots the game at level 1, marks the nearest visible enemy as destroyed and lets the running
 * systems leave gold on its tile. The test then taps that tile and checks the wallet. The enemy
 * and its reward are separate entities, so the tile is what links one to the other.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Controllers;
using Client.Scripts.Korvath.Loading;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Game.Tests.Foundation.Startup;
using Halvorn.Game.Tests.World.Battle;
using Halvorn.Game.Tests.World.Level;

namespace Halvorn.Game.Tests.Battlefield.Rewards;

/// <summary>The booted game: an enemy's drop lies on its tile, and a scripted tap collects it into the shown wallet.</summary>
[Collection("Runtime")]
public class RewardsGameTests
{
    [Fact]
    public void ADestroyedEnemysGoldIsTappedIntoTheWalletInTheRunningBattle()
    {
        using var world = BootedGame.Boot(out _, out DefaultBattleController controller, currentLevel: 1);
        Camera camera = Data.Battle.Empty.MainCamera!;
        Pools pools = Data.Battle.Pools;

        // Every drop is gold, and the nearest visible enemy on one tile is destroyed.
        world.Test.Runtime.Random = new ScriptedRandom();
        int enemy = BootedGame.NearestEnemyOnScreen(controller, camera, out Vector2Int tile);
        Assert.True(enemy >= 0, "no enemy on screen");
        pools.DestroyedPool.Add(enemy);
        world.RunFrames(2);

        // No entity id is negative, so -1 means that no gold reward was found on the enemy's tile.
        int reward = -1;
        foreach (int candidate in controller.World!.Filter<FieldRewardComponent>().Inc<GoldRewardComponent>().End())
        {
            if (pools.PositionPool.Get(candidate).Position == tile)
            {
                reward = candidate;
            }
        }

        Assert.True(reward >= 0, "the enemy left no gold: " + world.ErrorText);
        // Amount and balance are read before the tap, since collecting takes the reward component
        // away and changes the wallet.
        LargeNumber amount = pools.GoldRewardPool.Get(reward).Amount;
        LargeNumber before = Data.Battle.Empty.MoneyCount.Value;
        Assert.True(amount.Value > 0d, "amount " + amount.Value);
        SceneObject model = pools.SceneObjectPool.Get(reward).SceneObject!;
        // A tile's X is its row and runs along world Z, its Y is the column along world X: tile
        // (3, 2) needs x 2, z 3. The model's own height is reused, so height is not checked.
        Assert.Equal(new Vector3(tile.Y, model.Transform.Position.Y, tile.X), model.Transform.Position);

        BootedGame.TapTile(world, camera, tile);

        Assert.False(controller.World.IsEntityAlive(reward) && pools.FieldRewardPool.Has(reward), "the tap did not collect the gold");
        Assert.Equal(before.Value + amount.Value, Data.Battle.Empty.MoneyCount.Value.Value, 6);
        Assert.True(Service.TryGet<UiManager>()!.IsShown(MainScreen.PanelName));
        Assert.Empty(world.Log.Errors);
    }
}
